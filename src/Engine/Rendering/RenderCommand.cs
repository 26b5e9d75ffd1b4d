using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;

namespace Engine.Rendering;

public enum RenderCommandKind
{
    CreateTexture,
    CreateRenderTarget,
    CompileShader,
    CreateMesh,
    SetTarget,
    SetProjection,
    Clear,
    Triangles,
    Lines,
    Mesh,
    ReadPixels,
    CaptureFrame,
}

/// <summary>
/// One call submitted to a render device, as <see cref="RecordingRenderDevice"/> saw it. Textures and targets are
/// named by the order in which the recorder first saw them (creation order; the device's white texture is 0) and
/// by their size, never by a backend's own ids, so that two backends given the same calls record equal commands.
/// Commands compare by value, vertices and indices included.
/// </summary>
public sealed record RenderCommand
{
    /// <summary>The index of "no texture" and of the frame as target.</summary>
    public const int None = -1;

    public RenderCommandKind Kind { get; init; }

    /// <summary>The render state in force when the command was submitted.</summary>
    public RenderState State { get; init; }

    /// <summary>The projection in force when the command was submitted (the new one for SetProjection).</summary>
    public Matrix4x4 Projection { get; init; }

    /// <summary>The target drawn into: its creation index, or <see cref="None"/> for the frame.</summary>
    public int TargetIndex { get; init; } = None;

    public int TargetWidth { get; init; }

    public int TargetHeight { get; init; }

    /// <summary>The texture drawn with, or created (its index); <see cref="None"/> when the call gave none.</summary>
    public int TextureIndex { get; init; } = None;

    public int TextureWidth { get; init; }

    public int TextureHeight { get; init; }

    /// <summary>The shader's name, null for the default shader.</summary>
    public string? ShaderName { get; init; }

    public int VertexCount { get; init; }

    public int IndexCount { get; init; }

    /// <summary>A copy of the vertices of a draw (the mesh's for a mesh draw).</summary>
    public Vertex[]? Vertices { get; init; }

    /// <summary>A copy of the mesh's indices for a mesh draw.</summary>
    public int[]? Indices { get; init; }

    /// <summary>The model matrix of a mesh draw.</summary>
    public Matrix4x4 Model { get; init; } = Matrix4x4.Identity;

    public ClearFlags ClearFlags { get; init; }

    public Color32 ClearColor { get; init; }

    public float ClearDepth { get; init; }

    public byte ClearStencil { get; init; }

    /// <summary>The area read by ReadPixels.</summary>
    public RectInt Area { get; init; }

    public bool Equals(RenderCommand? other)
    {
        if (ReferenceEquals(this, other))
        {
            return true;
        }

        return other is not null
            && Kind == other.Kind
            && State == other.State
            && Projection == other.Projection
            && TargetIndex == other.TargetIndex
            && TargetWidth == other.TargetWidth
            && TargetHeight == other.TargetHeight
            && TextureIndex == other.TextureIndex
            && TextureWidth == other.TextureWidth
            && TextureHeight == other.TextureHeight
            && ShaderName == other.ShaderName
            && VertexCount == other.VertexCount
            && IndexCount == other.IndexCount
            && Model == other.Model
            && ClearFlags == other.ClearFlags
            && ClearColor == other.ClearColor
            && ClearDepth.Equals(other.ClearDepth)
            && ClearStencil == other.ClearStencil
            && Area == other.Area
            && SameVertices(Vertices, other.Vertices)
            && SameIndices(Indices, other.Indices);
    }

    public override int GetHashCode()
    {
        var hash = new HashCode();
        hash.Add(Kind);
        hash.Add(State);
        hash.Add(TargetIndex);
        hash.Add(TextureIndex);
        hash.Add(ShaderName);
        hash.Add(VertexCount);
        hash.Add(IndexCount);
        hash.Add(ClearColor);
        hash.Add(Area);
        return hash.ToHashCode();
    }

    public override string ToString()
    {
        var s = new StringBuilder(Kind.ToString());
        switch (Kind)
        {
            case RenderCommandKind.CreateTexture:
            case RenderCommandKind.CreateRenderTarget:
                s.Append(CultureInfo.InvariantCulture, $" #{TextureIndex} {TextureWidth}x{TextureHeight}");
                if (Kind == RenderCommandKind.CreateRenderTarget)
                {
                    s.Append(CultureInfo.InvariantCulture, $" target #{TargetIndex}");
                }

                break;
            case RenderCommandKind.CompileShader:
                s.Append(CultureInfo.InvariantCulture, $" '{ShaderName}'");
                break;
            case RenderCommandKind.SetTarget:
                s.Append(Target());
                break;
            case RenderCommandKind.SetProjection:
                s.Append(CultureInfo.InvariantCulture, $" {Projection}");
                break;
            case RenderCommandKind.Clear:
                s.Append(CultureInfo.InvariantCulture,
                    $" {ClearFlags} {ClearColor} depth {ClearDepth} stencil {ClearStencil}{Target()}");
                break;
            case RenderCommandKind.Triangles:
            case RenderCommandKind.Lines:
            case RenderCommandKind.Mesh:
                s.Append(CultureInfo.InvariantCulture, $" {VertexCount} vertices");
                if (Kind == RenderCommandKind.Mesh)
                {
                    s.Append(CultureInfo.InvariantCulture, $", {IndexCount} indices");
                }

                s.Append(TextureIndex == None ? " untextured" : $" texture #{TextureIndex} {TextureWidth}x{TextureHeight}");
                s.Append(ShaderName == null ? "" : $" shader '{ShaderName}'");
                s.Append(Target());
                break;
            case RenderCommandKind.ReadPixels:
                s.Append(CultureInfo.InvariantCulture, $" {Area}{Target()}");
                break;
        }

        return s.ToString();
    }

    private string Target() => TargetIndex == None
        ? $" into frame {TargetWidth}x{TargetHeight}"
        : $" into target #{TargetIndex} {TargetWidth}x{TargetHeight}";

    private static bool SameVertices(Vertex[]? a, Vertex[]? b) =>
        a == null || b == null
            ? a == b
            : MemoryMarshal.AsBytes(a.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(b.AsSpan()));

    private static bool SameIndices(int[]? a, int[]? b) =>
        a == null || b == null ? a == b : a.AsSpan().SequenceEqual(b);
}
