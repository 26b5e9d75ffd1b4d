namespace Engine.Rendering;

/// <summary>A triangle-list mesh of positions, texture coordinates and colours with 32-bit indices.</summary>
public interface IMesh : IDisposable
{
    int VertexCount { get; }

    int IndexCount { get; }

    /// <summary>Replaces the vertices; the mesh keeps its own copy.</summary>
    void SetVertices(ReadOnlySpan<Vertex> vertices);

    /// <summary>Replaces the indices (three per triangle); each must be below <see cref="VertexCount"/>.</summary>
    void SetIndices(ReadOnlySpan<int> indices);

    ReadOnlySpan<Vertex> Vertices { get; }

    ReadOnlySpan<int> Indices { get; }
}
