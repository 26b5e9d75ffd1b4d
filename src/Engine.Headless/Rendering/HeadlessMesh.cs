/*
 * Keeps a triangle mesh in two arrays that are replaced only when a larger one is needed, with
 * separate counts for the part in use. SetVertices has to come before SetIndices, because indices
 * are checked against the vertex count of that moment. Replacing the vertices leaves the indices
 * alone, so the device calls Validate again before it counts a draw.
 */
using Engine.Rendering;

namespace Engine.Headless.Rendering;

/// <summary>A mesh held in memory; indices are checked against the vertices. Its arrays are reused as it is refilled.</summary>
public sealed class HeadlessMesh : IMesh
{
    private readonly Action? disposed;
    private Vertex[] vertices = [];
    private int[] indices = [];
    /// <summary>
    /// Can be less than the array's length: 100 vertices followed by 40 leave 100 slots, of which
    /// the last 60 hold old data.
    /// </summary>
    private int vertexCount;
    private int indexCount;

    /// <param name="disposed">Called once, at the first <see cref="Dispose"/>.</param>
    internal HeadlessMesh(Action? disposed = null)
    {
        this.disposed = disposed;
    }

    public int VertexCount => vertexCount;

    public int IndexCount => indexCount;

    public bool IsDisposed { get; private set; }

    public ReadOnlySpan<Vertex> Vertices => vertices.AsSpan(0, vertexCount);

    public ReadOnlySpan<int> Indices => indices.AsSpan(0, indexCount);

    public void SetVertices(ReadOnlySpan<Vertex> source)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (vertices.Length < source.Length)
        {
            vertices = new Vertex[source.Length];
        }

        source.CopyTo(vertices);
        vertexCount = source.Length;
    }

    public void SetIndices(ReadOnlySpan<int> source)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (source.Length % 3 != 0)
        {
            throw new ArgumentException($"a triangle list needs a multiple of 3 indices, got {source.Length}",
                nameof(source));
        }

        // Checked before anything is stored, so a refused list leaves the previous indices in
        // place.
        CheckIndices(source, vertexCount);
        if (indices.Length < source.Length)
        {
            indices = new int[source.Length];
        }

        source.CopyTo(indices);
        indexCount = source.Length;
    }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        // Set before the callback, so a Dispose made from inside it returns early.
        IsDisposed = true;
        disposed?.Invoke();
    }

    /// <summary>Raises <see cref="ArgumentException"/> when an index is not below the vertex count.</summary>
    internal void Validate()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        CheckIndices(Indices, vertexCount);
    }

    private static void CheckIndices(ReadOnlySpan<int> indices, int vertexCount)
    {
        for (int i = 0; i < indices.Length; i++)
        {
            // The cast turns a negative index into a huge one (-1 becomes 4294967295), so one
            // comparison covers both ends.
            if ((uint)indices[i] >= (uint)vertexCount)
            {
                throw new ArgumentException(
                    $"index {i} is {indices[i]}, outside the mesh's {vertexCount} vertices", nameof(indices));
            }
        }
    }
}
