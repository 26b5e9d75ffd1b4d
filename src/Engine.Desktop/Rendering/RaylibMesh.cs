/*
 * Holds vertices and triangle indices in arrays that grow when needed and are otherwise reused,
 * with separate counts marking the part in use. Vertices go in before indices, because SetIndices
 * checks each index against the current vertex count. Dispose empties the mesh, after which both
 * setters throw while the spans and counts read as empty.
 */
using Engine.Rendering;

namespace Engine.Desktop.Rendering;

/// <summary>
/// A triangle-list mesh kept on the CPU. raylib's meshes index with 16 bits; this one is expanded through
/// the index list into the immediate batch when drawn, so any vertex count works.
/// </summary>
internal sealed class RaylibMesh : IMesh
{
    private Vertex[] vertices = [];
    private int[] indices = [];
    private int vertexCount;
    private int indexCount;

    public int VertexCount => vertexCount;

    public int IndexCount => indexCount;

    public bool IsDisposed { get; private set; }

    public ReadOnlySpan<Vertex> Vertices => vertices.AsSpan(0, vertexCount);

    public ReadOnlySpan<int> Indices => indices.AsSpan(0, indexCount);

    /// <summary>The largest index, or −1 without indices.</summary>
    internal int MaxIndex { get; private set; } = -1;

    public void SetVertices(ReadOnlySpan<Vertex> source)
    {
        ThrowIfDisposed();
        // A smaller mesh reuses the array, so old vertices can remain past vertexCount; Vertices
        // cuts them off.
        if (vertices.Length < source.Length)
        {
            vertices = new Vertex[source.Length];
        }

        source.CopyTo(vertices);
        vertexCount = source.Length;
    }

    public void SetIndices(ReadOnlySpan<int> source)
    {
        ThrowIfDisposed();
        if (source.Length % 3 != 0)
        {
            throw new ArgumentException($"a triangle list needs three indices a triangle, got {source.Length}", nameof(source));
        }

        // The whole list is checked before anything is stored, so a rejected one leaves the
        // previous indices and MaxIndex as they were. An empty list passes and gives −1.
        int max = -1;
        for (int i = 0; i < source.Length; i++)
        {
            int index = source[i];
            // The unsigned comparison catches negatives as well: −1 becomes 4294967295, which is
            // never below the vertex count.
            if ((uint)index >= (uint)vertexCount)
            {
                throw new ArgumentOutOfRangeException(nameof(source),
                    $"index {index} at position {i} is not below the vertex count {vertexCount}");
            }

            max = Math.Max(max, index);
        }

        if (indices.Length < source.Length)
        {
            indices = new int[source.Length];
        }

        source.CopyTo(indices);
        indexCount = source.Length;
        MaxIndex = max;
    }

    public void Dispose()
    {
        // Calling this again is harmless, since it only sets the same empty state.
        IsDisposed = true;
        vertices = [];
        indices = [];
        vertexCount = 0;
        indexCount = 0;
        MaxIndex = -1;
    }

    private void ThrowIfDisposed()
    {
        if (IsDisposed)
        {
            throw new ObjectDisposedException(nameof(IMesh));
        }
    }
}
