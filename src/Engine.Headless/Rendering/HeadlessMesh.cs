using Engine.Rendering;

namespace Engine.Headless.Rendering;

/// <summary>A mesh held in memory; indices are checked against the vertices.</summary>
public sealed class HeadlessMesh : IMesh
{
    private Vertex[] vertices = [];
    private int[] indices = [];

    public int VertexCount => vertices.Length;

    public int IndexCount => indices.Length;

    public bool IsDisposed { get; private set; }

    public ReadOnlySpan<Vertex> Vertices => vertices;

    public ReadOnlySpan<int> Indices => indices;

    public void SetVertices(ReadOnlySpan<Vertex> vertices)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        this.vertices = vertices.ToArray();
    }

    public void SetIndices(ReadOnlySpan<int> indices)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"a triangle list needs a multiple of 3 indices, got {indices.Length}",
                nameof(indices));
        }

        CheckIndices(indices, vertices.Length);
        this.indices = indices.ToArray();
    }

    public void Dispose() => IsDisposed = true;

    /// <summary>Raises <see cref="ArgumentException"/> when an index is not below the vertex count.</summary>
    internal void Validate()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        CheckIndices(indices, vertices.Length);
    }

    private static void CheckIndices(ReadOnlySpan<int> indices, int vertexCount)
    {
        for (int i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)vertexCount)
            {
                throw new ArgumentException(
                    $"index {i} is {indices[i]}, outside the mesh's {vertexCount} vertices", nameof(indices));
            }
        }
    }
}
