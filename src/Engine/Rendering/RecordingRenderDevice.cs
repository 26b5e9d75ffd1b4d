/*
 * Each device call goes to the wrapped device first and is then written down as a command, so a
 * call that throws there leaves no command behind. Base takes the state, projection and target
 * that every command carries, Draw adds the vertices, texture and shader name, and Add stores the
 * result while recording is on. Textures and targets are named by numbers from the two IndexOf
 * overloads, which share counters and weak tables that outlive ClearCommands. Like the device it
 * wraps, it is to be called on the main thread.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Rendering;

/// <summary>
/// Wraps any render device, records every call submitted to it as a <see cref="RenderCommand"/> and forwards the
/// call unchanged. Textures, targets, shaders and meshes are the inner device's own objects. Two backends given the
/// same calls record equal command lists, since textures and targets are recorded by first-seen order and size.
/// </summary>
public sealed class RecordingRenderDevice : IRenderDevice
{
    private readonly IRenderDevice inner;
    private readonly List<RenderCommand> commands = [];
    /// <summary>
    /// Compares textures by reference and does not keep them alive, so recording does not prolong a
    /// texture's life; the boxed number goes with its key.
    /// </summary>
    private readonly ConditionalWeakTable<ITexture, StrongBox<int>> textureIndex = new();
    private readonly ConditionalWeakTable<IRenderTarget, StrongBox<int>> targetIndex = new();
    /// <summary>
    /// The position in this list is the texture's number. Entries stay after their texture is
    /// collected, because removing one would shift the numbers after it; FindTexture then gives
    /// null.
    /// </summary>
    private readonly List<WeakReference<ITexture>> texturesByIndex = [];
    /// <summary>
    /// Equals the length of texturesByIndex, since both grow only in IndexOf.
    /// </summary>
    private int nextTexture;
    private int nextTarget;

    public RecordingRenderDevice(IRenderDevice inner)
    {
        ArgumentNullException.ThrowIfNull(inner);
        this.inner = inner;

        // The white texture is always texture 0.
        IndexOf(inner.White);
    }

    public IRenderDevice Inner => inner;

    /// <summary>Every command recorded since creation or the last <see cref="ClearCommands"/>.</summary>
    public IReadOnlyList<RenderCommand> Commands => commands;

    /// <summary>Whether calls are recorded; off, they are only forwarded.</summary>
    public bool Recording { get; set; } = true;

    /// <summary>Forgets the recorded commands; the numbering of textures and targets goes on.</summary>
    public void ClearCommands() => commands.Clear();

    /// <summary>The texture a command names by <see cref="RenderCommand.TextureIndex"/>, while it is alive.</summary>
    public ITexture? FindTexture(int index) =>
        index >= 0 && index < texturesByIndex.Count && texturesByIndex[index].TryGetTarget(out ITexture? texture)
            ? texture
            : null;

    public int MaxTextureSize => inner.MaxTextureSize;

    public ITexture White => inner.White;

    public IRenderTarget? Target => inner.Target;

    public int TargetWidth => inner.TargetWidth;

    public int TargetHeight => inner.TargetHeight;

    public Matrix4x4 Projection => inner.Projection;

    /// <summary>
    /// Setting the state makes no command of its own; the state shows up in the commands recorded
    /// after it, through Base.
    /// </summary>
    public RenderState State
    {
        get => inner.State;
        set => inner.State = value;
    }

    public RenderStats Stats => inner.Stats;

    public ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba = default,
        TextureFilter filter = TextureFilter.Point, TextureWrap wrap = TextureWrap.Clamp,
        TextureFormat format = TextureFormat.ARGB32)
    {
        ITexture texture = inner.CreateTexture(width, height, rgba, filter, wrap, format);
        // Numbered outside any recording check, so a texture made while recording is off still
        // takes its number and later ones are numbered the same either way.
        int index = IndexOf(texture);
        Add(Base(RenderCommandKind.CreateTexture) with
        {
            TextureIndex = index,
            TextureWidth = texture.Width,
            TextureHeight = texture.Height,
        });
        return texture;
    }

    /// <summary>
    /// Uses up two numbers, one for the target and one for its colour texture. On a new recorder
    /// the first target made is target 0 with texture 1, as white holds texture 0.
    /// </summary>
    public IRenderTarget CreateRenderTarget(int width, int height, TextureFilter filter = TextureFilter.Point)
    {
        IRenderTarget target = inner.CreateRenderTarget(width, height, filter);
        int index = IndexOf(target);
        int texture = IndexOf(target.Texture);
        // The target fields that Base filled from the bound target are replaced by those of the
        // new one, which is not bound by being made; state and projection remain the current ones.
        Add(Base(RenderCommandKind.CreateRenderTarget) with
        {
            TextureIndex = texture,
            TextureWidth = target.Width,
            TextureHeight = target.Height,
            TargetIndex = index,
            TargetWidth = target.Width,
            TargetHeight = target.Height,
        });
        return target;
    }

    public IShader CompileShader(string name, string fragmentSource, string? vertexSource = null)
    {
        IShader shader = inner.CompileShader(name, fragmentSource, vertexSource);
        Add(Base(RenderCommandKind.CompileShader) with { ShaderName = shader.Name });
        return shader;
    }

    public IMesh CreateMesh()
    {
        IMesh mesh = inner.CreateMesh();
        Add(Base(RenderCommandKind.CreateMesh));
        return mesh;
    }

    public void SetTarget(IRenderTarget? target)
    {
        // Forwarding must come before Base, which reads the target back from the inner device: the
        // command then names the target just set, along with the projection reset that came with
        // it.
        inner.SetTarget(target);
        if (Recording)
        {
            Add(Base(RenderCommandKind.SetTarget));
        }
    }

    public void SetProjection(Matrix4x4 projection)
    {
        // Forwarded first, so that the projection Base reads is the new one.
        inner.SetProjection(projection);
        if (Recording)
        {
            Add(Base(RenderCommandKind.SetProjection));
        }
    }

    public void Clear(ClearFlags flags, Color32 color, float depth = 1f, byte stencil = 0)
    {
        inner.Clear(flags, color, depth, stencil);
        if (Recording)
        {
            Add(Base(RenderCommandKind.Clear) with
            {
                ClearFlags = flags,
                ClearColor = color,
                ClearDepth = depth,
                ClearStencil = stencil,
            });
        }
    }

    public void DrawTriangles(ReadOnlySpan<Vertex> vertices, ITexture? texture = null, IShader? shader = null)
    {
        inner.DrawTriangles(vertices, texture, shader);
        // Add would drop the command anyway, but checking here spares the copy of the vertices
        // when recording is off.
        if (Recording)
        {
            Add(Draw(RenderCommandKind.Triangles, vertices, texture, shader));
        }
    }

    public void DrawLines(ReadOnlySpan<Vertex> vertices, IShader? shader = null)
    {
        inner.DrawLines(vertices, shader);
        if (Recording)
        {
            // Lines have no texture, so the command gets RenderCommand.None and a texture size of
            // 0x0.
            Add(Draw(RenderCommandKind.Lines, vertices, null, shader));
        }
    }

    public void DrawMesh(IMesh mesh, Matrix4x4 model, ITexture? texture = null, IShader? shader = null)
    {
        // Checked before forwarding because the mesh itself is read below to fill the command.
        ArgumentNullException.ThrowIfNull(mesh);
        inner.DrawMesh(mesh, model, texture, shader);
        if (Recording)
        {
            // Vertices and indices are copied as they stand at this draw, so replacing the mesh's
            // contents later leaves the command unchanged. VertexCount counts the mesh's vertices,
            // not the indices drawn: a quad of two triangles gives 4 and IndexCount 6.
            Add(Draw(RenderCommandKind.Mesh, mesh.Vertices, texture, shader) with
            {
                IndexCount = mesh.IndexCount,
                Indices = mesh.Indices.ToArray(),
                Model = model,
            });
        }
    }

    public void ReadPixels(RectInt area, Span<byte> rgba)
    {
        inner.ReadPixels(area, rgba);
        if (Recording)
        {
            // Only the area is kept; the pixels read go to the caller alone.
            Add(Base(RenderCommandKind.ReadPixels) with { Area = area });
        }
    }

    public ImageData CaptureFrame()
    {
        ImageData frame = inner.CaptureFrame();
        if (Recording)
        {
            Add(Base(RenderCommandKind.CaptureFrame));
        }

        return frame;
    }

    private void Add(RenderCommand command)
    {
        // The creating calls reach this point without a check of their own, so this one is what
        // keeps them out of the list when recording is off.
        if (Recording)
        {
            commands.Add(command);
        }
    }

    /// <summary>
    /// Reads the inner device at the moment of the call, so it has to run after the forwarded call
    /// whose effect the command should show. It can also number a target, when the bound one was
    /// not made through this recorder.
    /// </summary>
    private RenderCommand Base(RenderCommandKind kind)
    {
        IRenderTarget? target = inner.Target;
        return new RenderCommand
        {
            Kind = kind,
            State = inner.State,
            Projection = inner.Projection,
            TargetIndex = target == null ? RenderCommand.None : IndexOf(target),
            TargetWidth = inner.TargetWidth,
            TargetHeight = inner.TargetHeight,
        };
    }

    /// <summary>
    /// The span is valid only during the call, so its vertices are copied into an array the command
    /// can keep. A null texture is recorded as None, not as the white texture's 0, which keeps the
    /// two cases apart.
    /// </summary>
    private RenderCommand Draw(RenderCommandKind kind, ReadOnlySpan<Vertex> vertices, ITexture? texture,
        IShader? shader) => Base(kind) with
        {
            TextureIndex = texture == null ? RenderCommand.None : IndexOf(texture),
            TextureWidth = texture?.Width ?? 0,
            TextureHeight = texture?.Height ?? 0,
            ShaderName = shader?.Name,
            VertexCount = vertices.Length,
            Vertices = vertices.ToArray(),
        };

    /// <summary>
    /// Gives a texture its number on first sight and the same number from then on. The counter,
    /// table and list must change together, or FindTexture would return a different texture than
    /// the command named.
    /// </summary>
    private int IndexOf(ITexture texture)
    {
        if (!textureIndex.TryGetValue(texture, out StrongBox<int>? index))
        {
            index = new StrongBox<int>(nextTexture++);
            textureIndex.Add(texture, index);
            texturesByIndex.Add(new WeakReference<ITexture>(texture));
        }

        return index.Value;
    }

    /// <summary>
    /// Targets count from 0 separately from textures, so target 0 and texture 0 are unrelated.
    /// There is no list for looking a target up by its number.
    /// </summary>
    private int IndexOf(IRenderTarget target)
    {
        if (!targetIndex.TryGetValue(target, out StrongBox<int>? index))
        {
            index = new StrongBox<int>(nextTarget++);
            targetIndex.Add(target, index);
        }

        return index.Value;
    }
}
