using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Engine.Desktop.Gl;
using Engine.Rendering;
using Raylib_cs;
using TextureFilter = Engine.Rendering.TextureFilter;
using TextureWrap = Engine.Rendering.TextureWrap;

namespace Engine.Desktop.Rendering;

/// <summary>
/// The rendering device over raylib's rlgl batch, with raw GL for what rlgl lacks (stencil, depth function,
/// blend colour, colour mask, renderbuffers, read-back).
/// <para>
/// Everything is drawn into "the frame", our own framebuffer with a depth-stencil renderbuffer, because the
/// window's framebuffer has no stencil under a virtual screen; <see cref="PresentFrame(RectInt, int, int)"/> copies it to the
/// window. Per frame the platform calls <c>Raylib.BeginDrawing(); BeginFrame(w, h); …; PresentFrame();
/// Raylib.EndDrawing();</c>.
/// </para>
/// <para>
/// Triangles, lines and meshes go into rlgl's vertex batch; the batch is drawn before any GL state changes,
/// so each draw lands with the state that was current when it was made. Made and used only on the thread
/// that opened the window, after <c>Raylib.InitWindow</c>.
/// </para>
/// </summary>
public sealed unsafe partial class RaylibRenderDevice : IRenderDevice, IDisposable
{
    private readonly OwnerThread ownerThread;
    private readonly int maxTextureSize;
    private readonly int maxRenderbufferSize;
    [SuppressMessage("Usage", "CA2213", Justification = "Freed in Dispose through Destroy, which knows whether GL is current.")]
    private readonly RaylibTexture white;
    private readonly HashSet<object> live = [];

    private GlFramebuffer? frame;
    [SuppressMessage("Usage", "CA2213", Justification = "Borrowed: the bound target is one of the live resources, freed with them.")]
    private RaylibRenderTarget? target;
    private bool bound;
    private uint boundFbo;
    private Matrix4x4 projection;

    // The projection raylib holds, under which everything in its batch was given; it follows `projection` only
    // when a draw needs it.
    private Matrix4x4 loadedProjection;

    // What drawing into the frame starts with: the main camera's view given when the frame began.
    private Matrix4x4 frameProjection;
    private RenderState state = RenderState.Default;
    private RenderState applied;
    private bool appliedValid;
    private RaylibShader? currentShader;
    private int drawCalls;
    private int triangles;
    private int lines;
    private bool disposed;

    /// <summary>Makes the device in the window's GL context; call on the thread that called <c>Raylib.InitWindow</c>, after it.</summary>
    public RaylibRenderDevice()
    {
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException(
                "RaylibRenderDevice needs an open window: call Raylib.InitWindow first, on this thread.");
        }

        ownerThread = new OwnerThread();
        GlApi.Load();
        maxTextureSize = GlApi.GetInteger(GlEnum.MaxTextureSize);
        maxRenderbufferSize = GlApi.GetInteger(GlEnum.MaxRenderbufferSize);
        if (maxTextureSize <= 0)
        {
            throw new InvalidOperationException(
                "The GL context answers no maximum texture size: the window's GL context is not current on this thread.");
        }

        byte[] whitePixel = [255, 255, 255, 255];
        uint id;
        fixed (byte* p = whitePixel)
        {
            id = Rlgl.LoadTexture(p, 1, 1, PixelFormat.UncompressedR8G8B8A8, 1);
        }

        white = new RaylibTexture(this, id, 1, 1, whitePixel, TextureFilter.Point, TextureWrap.Repeat) { Permanent = true };
        projection = IRenderDevice.Ortho(Math.Max(1, Raylib.GetRenderWidth()), Math.Max(1, Raylib.GetRenderHeight()));
        frameProjection = projection;
    }

    public int MaxTextureSize => maxTextureSize;

    public ITexture White => white;

    public IRenderTarget? Target => target;

    public int TargetWidth => target?.Width ?? frame?.Width ?? Math.Max(1, Raylib.GetRenderWidth());

    public int TargetHeight => target?.Height ?? frame?.Height ?? Math.Max(1, Raylib.GetRenderHeight());

    public Matrix4x4 Projection => projection;

    public RenderState State
    {
        get => state;
        set => state = value;
    }

    public RenderStats Stats => new(drawCalls, triangles, lines);

    /// <summary>Width of the frame made by the last <see cref="BeginFrame"/>, 0 before the first.</summary>
    public int FrameWidth => frame?.Width ?? 0;

    /// <summary>Height of the frame made by the last <see cref="BeginFrame"/>, 0 before the first.</summary>
    public int FrameHeight => frame?.Height ?? 0;

    // ---- Frame ------------------------------------------------------------------------------------------

    /// <summary>
    /// Starts a frame: makes the frame framebuffer (again, when the window size changed) and directs drawing
    /// into it, with <paramref name="projection"/> (the projection of its pixels when null), which stays the frame's
    /// projection until the next frame, <see cref="RenderState.Default"/> and zeroed statistics.
    /// Call after <c>Raylib.BeginDrawing</c>.
    /// </summary>
    public void BeginFrame(int width, int height, Matrix4x4? projection = null)
    {
        CheckThread();
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        FlushBatch();
        EnsureFrame(width, height);
        target = null;
        BindCurrent();

        // raylib's own drawing may have left its shader, matrices and culling in any state.
        Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());
        currentShader = null;
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        frameProjection = projection ?? IRenderDevice.Ortho(width, height);
        LoadProjection(frameProjection);
        state = RenderState.Default;
        appliedValid = false;
        drawCalls = 0;
        triangles = 0;
        lines = 0;
    }

    /// <summary>
    /// Copies the frame to the window's framebuffer with blending off, at its own size at the window's top-left
    /// corner, then leaves the window's framebuffer bound with raylib's usual state, ready for
    /// <c>Raylib.EndDrawing</c>. Does nothing before the first frame.
    /// </summary>
    public void PresentFrame()
    {
        CheckThread();
        if (frame != null)
        {
            PresentFrame(new RectInt(0, 0, frame.Width, frame.Height), frame.Width, frame.Height, clearBars: false);
        }
    }

    /// <summary>
    /// Copies the frame into <paramref name="area"/> of a window of <paramref name="windowWidth"/> by
    /// <paramref name="windowHeight"/> pixels (the area in window pixels from the top-left corner), stretched when
    /// the sizes differ, and paints the rest of the window black. Does nothing before the first frame.
    /// </summary>
    public void PresentFrame(RectInt area, int windowWidth, int windowHeight) =>
        PresentFrame(area, windowWidth, windowHeight, clearBars: true);

    private void PresentFrame(RectInt area, int windowWidth, int windowHeight, bool clearBars)
    {
        CheckThread();
        if (frame == null)
        {
            return;
        }

        FlushBatch();
        int width = frame.Width;
        int height = frame.Height;
        GlApi.BindFramebuffer(GlEnum.Framebuffer, 0);
        bound = false;
        boundFbo = 0;
        GlApi.Disable(GlEnum.Blend);
        GlApi.Disable(GlEnum.DepthTest);
        GlApi.Disable(GlEnum.StencilTest);
        GlApi.Disable(GlEnum.ScissorTest);
        GlApi.ColorMask(1, 1, 1, 1);
        if (clearBars)
        {
            GlApi.Viewport(0, 0, Math.Max(1, windowWidth), Math.Max(1, windowHeight));
            GlApi.ClearColor(0, 0, 0, 1);
            GlApi.Clear(GlEnum.ColorBufferBit);
        }

        // A blit copies the pixels without running a fragment per pixel, which a textured quad over the whole
        // window would cost (as much as the frame's own drawing under a software GL). GL counts rows from the
        // bottom; the area from the top. Point sampling, as the frame's texture is drawn.
        int bottom = windowHeight - area.Y - area.Height;
        GlApi.BindFramebuffer(GlEnum.ReadFramebuffer, frame.Fbo);
        GlApi.BindFramebuffer(GlEnum.DrawFramebuffer, 0);
        GlApi.BlitFramebuffer(0, 0, width, height, area.X, bottom, area.X + Math.Max(1, area.Width),
            bottom + Math.Max(1, area.Height), GlEnum.ColorBufferBit, (uint)GlEnum.Nearest);
        GlApi.BindFramebuffer(GlEnum.Framebuffer, 0);
        Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());
        currentShader = null;
        RestoreRaylibDefaults();
    }

    // ---- Resources --------------------------------------------------------------------------------------

    public ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba = default,
        TextureFilter filter = TextureFilter.Point, TextureWrap wrap = TextureWrap.Clamp,
        TextureFormat format = TextureFormat.ARGB32)
    {
        CheckThread();
        CheckSize(width, height, maxTextureSize, "texture");
        long bytes = (long)width * height * 4;
        if (!rgba.IsEmpty && rgba.Length != bytes)
        {
            throw new ArgumentException(
                $"a texture of {width}x{height} needs {bytes} bytes of RGBA, got {rgba.Length}", nameof(rgba));
        }

        byte[] pixels = AllocatePixels(width, height, "texture");
        rgba.CopyTo(pixels);
        TexturePixels.KeepFormat(format, pixels);
        uint id = LoadGlTexture(width, height, pixels);
        var texture = new RaylibTexture(this, id, width, height, pixels, filter, wrap) { Format = format };
        live.Add(texture);
        return texture;
    }

    /// <summary>Pixels of a new size for a texture; the size is checked against the device's limit first.</summary>
    internal byte[] NewTexturePixels(int width, int height)
    {
        CheckSize(width, height, maxTextureSize, "texture");
        return AllocatePixels(width, height, "texture");
    }

    /// <summary>A GL texture holding <paramref name="pixels"/>; the pending batch is drawn first.</summary>
    internal uint LoadGlTexture(int width, int height, byte[] pixels)
    {
        CheckThread();
        FlushBatch();
        GlApi.DrainErrors();
        uint id;
        fixed (byte* p = pixels)
        {
            id = Rlgl.LoadTexture(p, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        }

        uint error = GlApi.GetError();
        if (id == 0 || error != GlEnum.NoError)
        {
            if (id != 0)
            {
                Rlgl.UnloadTexture(id);
            }

            throw new TextureCreateException($"texture {width}x{height} cannot be made: GL error 0x{error:X}");
        }

        return id;
    }

    public IRenderTarget CreateRenderTarget(int width, int height, TextureFilter filter = TextureFilter.Point)
    {
        CheckThread();
        CheckSize(width, height, Math.Min(maxTextureSize, maxRenderbufferSize), "render target");
        byte[] pixels = AllocatePixels(width, height, "render target");
        FlushBatch();
        GlFramebuffer buffers;
        try
        {
            buffers = GlFramebuffer.Create(width, height, filter, "render target");
        }
        finally
        {
            RestoreBindingAfterCreate();
        }

        var created = new RaylibRenderTarget(this, buffers, pixels, filter);
        live.Add(created);
        return created;
    }

    public IShader CompileShader(string name, string fragmentSource, string? vertexSource = null)
    {
        CheckThread();
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(fragmentSource);
        string? error = ShaderCheck.CompileError(GlEnum.FragmentShader, fragmentSource);
        if (error != null)
        {
            throw new ShaderCompileException($"shader '{name}': the fragment stage does not compile: {error}");
        }

        if (vertexSource != null)
        {
            error = ShaderCheck.CompileError(GlEnum.VertexShader, vertexSource);
            if (error != null)
            {
                throw new ShaderCompileException($"shader '{name}': the vertex stage does not compile: {error}");
            }
        }

        Shader shader = LoadShader(vertexSource, fragmentSource);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            if (shader.Id != 0 && shader.Locs != null && shader.Locs != Rlgl.GetShaderLocsDefault())
            {
                Raylib.UnloadShader(shader);
            }

            throw new ShaderCompileException(
                $"shader '{name}' does not link: {ShaderCheck.LinkError(vertexSource, fragmentSource)}");
        }

        var created = new RaylibShader(this, name, shader);
        live.Add(created);
        return created;
    }

    public IMesh CreateMesh()
    {
        CheckThread();
        return new RaylibMesh();
    }

    // ---- Target and projection ---------------------------------------------------------------------------

    public void SetTarget(IRenderTarget? renderTarget)
    {
        CheckThread();
        RaylibRenderTarget? next = renderTarget == null ? null : ResolveTarget(renderTarget);
        FlushBatch();
        target = next;
        if (next == null && frame == null)
        {
            EnsureFrame(Math.Max(1, Raylib.GetRenderWidth()), Math.Max(1, Raylib.GetRenderHeight()));
        }

        BindCurrent();
        // A target set between frames still has raylib's culling on, which would drop triangles of either winding.
        Rlgl.DisableBackfaceCulling();
        next?.ColorTexture.UploadIfDirty();
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        LoadProjection(next == null ? frameProjection : IRenderDevice.Ortho(TargetWidth, TargetHeight));
    }

    public void SetProjection(Matrix4x4 value)
    {
        CheckThread();
        // Immediate drawing saves the matrix, loads the pixel matrix and restores it around every shape. Only the
        // next draw takes the matrix, so shapes in a row under one matrix stay in one batch of raylib's.
        projection = value;
    }

    // ---- Drawing ----------------------------------------------------------------------------------------

    public void Clear(ClearFlags flags, Color32 color, float depth = 1f, byte stencil = 0)
    {
        CheckThread();
        EnsureBound();
        ApplyState();
        FlushBatch();
        MarkTargetDrawn();
        uint bits = 0;
        if ((flags & ClearFlags.Color) != 0)
        {
            GlApi.ColorMask(1, 1, 1, 1);
            GlApi.ClearColor(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f);
            bits |= GlEnum.ColorBufferBit;
        }

        // A whole-buffer depth or stencil clear waits until a draw tests or writes them; a scissored one cannot
        // wait, and goes after any waiting one so that the two land in order.
        GlFramebuffer buffers = CurrentBuffers;
        bool depthOrStencil = (flags & (ClearFlags.Depth | ClearFlags.Stencil)) != 0;
        if (depthOrStencil && applied.Scissor == null)
        {
            if ((flags & ClearFlags.Depth) != 0)
            {
                buffers.PendingClear |= GlEnum.DepthBufferBit;
                buffers.PendingDepth = Math.Clamp(depth, 0f, 1f);
            }

            if ((flags & ClearFlags.Stencil) != 0)
            {
                buffers.PendingClear |= GlEnum.StencilBufferBit;
                buffers.PendingStencil = stencil;
            }

            flags &= ~(ClearFlags.Depth | ClearFlags.Stencil);
        }
        else if (depthOrStencil)
        {
            ResolvePendingClear(buffers);
        }

        if ((flags & ClearFlags.Depth) != 0)
        {
            GlApi.DepthMask(1);
            GlApi.ClearDepth(Math.Clamp(depth, 0f, 1f));
            bits |= GlEnum.DepthBufferBit;
        }

        if ((flags & ClearFlags.Stencil) != 0)
        {
            GlApi.StencilMask(0xFF);
            GlApi.ClearStencil(stencil);
            bits |= GlEnum.StencilBufferBit;
        }

        if (bits == 0)
        {
            return;
        }

        GlApi.Clear(bits);

        // Put back the masks of the render state.
        byte colorWrite = GlApi.Bool(applied.Blend.ColorWrite);
        GlApi.ColorMask(colorWrite, colorWrite, colorWrite, colorWrite);
        GlApi.DepthMask(GlApi.Bool(applied.Depth.Write));
        GlApi.StencilMask(applied.Stencil.Enabled ? applied.Stencil.WriteMask : 0xFFu);
    }

    public void DrawTriangles(ReadOnlySpan<Vertex> vertices, ITexture? texture = null, IShader? shader = null)
    {
        if (vertices.Length % 3 != 0)
        {
            throw new ArgumentException(
                $"a triangle list needs three vertices a triangle, got {vertices.Length}", nameof(vertices));
        }

        RaylibTexture tex = texture == null ? white : Resolve(texture);
        RaylibShader? program = shader == null ? null : ResolveShader(shader);
        if (vertices.IsEmpty)
        {
            CheckThread();
            drawCalls++;
            return;
        }

        if (vertices.Length >= StreamMinVertices)
        {
            DrawStreamed(vertices, tex, program, Matrix4x4.Identity);
        }
        else
        {
            BeginDraw(DrawMode.Triangles, tex, program);
            Emit(vertices);
            Rlgl.End();
        }

        drawCalls++;
        triangles += vertices.Length / 3;
    }

    public void DrawLines(ReadOnlySpan<Vertex> vertices, IShader? shader = null)
    {
        if (vertices.Length % 2 != 0)
        {
            throw new ArgumentException($"a line list needs two vertices a line, got {vertices.Length}", nameof(vertices));
        }

        RaylibShader? program = shader == null ? null : ResolveShader(shader);
        if (vertices.IsEmpty)
        {
            CheckThread();
            drawCalls++;
            return;
        }

        BeginDraw(DrawMode.Lines, white, program);
        Emit(vertices);
        Rlgl.End();
        drawCalls++;
        lines += vertices.Length / 2;
    }

    public void DrawMesh(IMesh mesh, Matrix4x4 model, ITexture? texture = null, IShader? shader = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (mesh is not RaylibMesh source)
        {
            throw new ArgumentException("the mesh was not made by this device", nameof(mesh));
        }

        if (source.IsDisposed)
        {
            throw new ObjectDisposedException(nameof(IMesh));
        }

        if (source.MaxIndex >= source.VertexCount)
        {
            throw new InvalidOperationException(
                $"the mesh's index {source.MaxIndex} is not below its vertex count {source.VertexCount}: set the indices again");
        }

        RaylibTexture tex = texture == null ? white : Resolve(texture);
        RaylibShader? program = shader == null ? null : ResolveShader(shader);
        ReadOnlySpan<int> indices = source.Indices;
        if (indices.IsEmpty)
        {
            CheckThread();
            drawCalls++;
            return;
        }

        if (indices.Length >= StreamMinVertices)
        {
            DrawMeshStreamed(source.Vertices, indices, tex, program, model);
        }
        else
        {
            BeginDraw(DrawMode.Triangles, tex, program);
            EmitIndexed(source.Vertices, indices, model);
            Rlgl.End();
        }

        drawCalls++;
        triangles += indices.Length / 3;
    }

    // ---- Read-back --------------------------------------------------------------------------------------

    public void ReadPixels(RectInt area, Span<byte> rgba)
    {
        CheckThread();
        int width = TargetWidth;
        int height = TargetHeight;
        if (area.X < 0 || area.Y < 0 || area.Width < 0 || area.Height < 0 || area.Right > width || area.Top > height)
        {
            throw new ArgumentOutOfRangeException(nameof(area), area, $"area is outside the target {width}x{height}");
        }

        long bytes = (long)area.Width * area.Height * 4;
        if (rgba.Length != bytes)
        {
            throw new ArgumentException(
                $"an area of {area.Width}x{area.Height} needs {bytes} bytes of RGBA, got {rgba.Length}", nameof(rgba));
        }

        if (bytes == 0)
        {
            return;
        }

        EnsureBound();
        FlushBatch();
        target?.ColorTexture.UploadIfDirty();
        GlApi.PixelStorei(GlEnum.PackAlignment, 1);
        fixed (byte* p = rgba)
        {
            GlApi.ReadPixels(area.X, area.Y, area.Width, area.Height, GlEnum.Rgba, GlEnum.UnsignedByte, p);
        }
    }

    /// <summary>The frame's pixels, rows bottom-up, made opaque as the window shows them.</summary>
    public ImageData CaptureFrame()
    {
        CheckThread();
        if (frame == null)
        {
            throw new InvalidOperationException("No frame has begun yet: CaptureFrame needs BeginFrame first.");
        }

        FlushBatch();
        var image = new ImageData(frame.Width, frame.Height);
        GlApi.BindFramebuffer(GlEnum.ReadFramebuffer, frame.Fbo);
        GlApi.PixelStorei(GlEnum.PackAlignment, 1);
        fixed (byte* p = image.Pixels)
        {
            GlApi.ReadPixels(0, 0, frame.Width, frame.Height, GlEnum.Rgba, GlEnum.UnsignedByte, p);
        }

        GlApi.BindFramebuffer(GlEnum.ReadFramebuffer, bound ? boundFbo : 0);
        byte[] pixels = image.Pixels;
        for (int i = 3; i < pixels.Length; i += 4)
        {
            pixels[i] = 255;
        }

        return image;
    }

    // ---- Lifetime ---------------------------------------------------------------------------------------

    /// <summary>Frees every texture, target and shader this device made, and the frame.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        bool gl = ownerThread.IsCurrent && Raylib.IsWindowReady();
        if (gl)
        {
            FlushBatch();
            if (currentShader != null)
            {
                Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());
                currentShader = null;
            }

            GlApi.BindFramebuffer(GlEnum.Framebuffer, 0);
        }

        foreach (object resource in live)
        {
            switch (resource)
            {
                case RaylibTexture t:
                    t.Destroy(gl);
                    break;
                case RaylibRenderTarget rt:
                    rt.Destroy(gl);
                    break;
                case RaylibShader s:
                    s.Destroy(gl);
                    break;
            }
        }

        live.Clear();
        DestroyStream(gl);
        white.Destroy(gl);
        if (gl)
        {
            frame?.Delete();
        }

        frame = null;
        target = null;
        bound = false;
        disposed = true;
    }

    // ---- Internals shared with the resources ------------------------------------------------------------

    internal void CheckThread()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ownerThread.Check();
    }

    /// <summary>Draws what rlgl has collected so far, with the GL state as it is now.</summary>
    internal void FlushBatch()
    {
        if (!disposed)
        {
            Rlgl.DrawRenderBatchActive();
        }
    }

    internal bool IsCurrentShader(RaylibShader shader) => currentShader == shader;

    /// <summary>A uniform of a shader the pending batch uses must not change under it.</summary>
    internal void BeforeUniformChange(RaylibShader shader)
    {
        CheckThread();
        if (currentShader == shader)
        {
            FlushBatch();
        }
    }

    /// <summary>Reads a target's colour into its texture's CPU copy.</summary>
    internal void ReadTargetColor(RaylibRenderTarget owner, byte[] destination)
    {
        CheckThread();
        FlushBatch();
        GlApi.BindFramebuffer(GlEnum.ReadFramebuffer, owner.Buffers.Fbo);
        GlApi.PixelStorei(GlEnum.PackAlignment, 1);
        fixed (byte* p = destination)
        {
            GlApi.ReadPixels(0, 0, owner.Width, owner.Height, GlEnum.Rgba, GlEnum.UnsignedByte, p);
        }

        GlApi.BindFramebuffer(GlEnum.ReadFramebuffer, bound ? boundFbo : 0);
        owner.GpuNewer = false;
    }

    internal RaylibTexture Resolve(ITexture texture)
    {
        if (texture is not RaylibTexture t || t.Device != this)
        {
            throw new ArgumentException("the texture was not made by this render device", nameof(texture));
        }

        t.ThrowIfDisposed();
        return t;
    }

    internal void Release(RaylibTexture texture)
    {
        CheckThread();
        FlushBatch();
        live.Remove(texture);
        texture.Destroy(true);
    }

    internal void Release(RaylibRenderTarget renderTarget)
    {
        CheckThread();
        FlushBatch();
        bool wasCurrent = target == renderTarget;
        if (wasCurrent || boundFbo == renderTarget.Buffers.Fbo)
        {
            // Deleting a bound framebuffer would leave the window's bound: drawing falls back to the frame.
            target = null;
            bound = false;
            GlApi.BindFramebuffer(GlEnum.Framebuffer, 0);
        }

        live.Remove(renderTarget);
        renderTarget.Destroy(true);
        if (wasCurrent && frame != null)
        {
            BindCurrent();
            LoadProjection(frameProjection);
        }
    }

    internal void Release(RaylibShader shader)
    {
        CheckThread();
        FlushBatch();
        if (currentShader == shader)
        {
            Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());
            currentShader = null;
        }

        live.Remove(shader);
        shader.Destroy(true);
    }

    // ---- Private helpers --------------------------------------------------------------------------------

    private void BeginDraw(DrawMode mode, RaylibTexture texture, RaylibShader? shader)
    {
        CheckThread();
        EnsureBound();
        SyncProjection();
        ApplyState();
        ResolvePendingClearForDraw();
        texture.UploadIfDirty();
        MarkTargetDrawn();
        UseShader(shader);
        BeginEntry(mode, texture.GlId);
    }

    /// <summary>
    /// Opens an rlgl draw entry with this mode and texture. rlBegin resets the entry's texture when the mode
    /// changes, and rlSetTexture opens a fresh entry (in quad mode) when the texture changes, so the pair is
    /// given twice: whatever the previous entry was, the open one ends with both right.
    /// </summary>
    private static void BeginEntry(DrawMode mode, uint textureId)
    {
        Rlgl.Begin(mode);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(mode);
        Rlgl.SetTexture(textureId);
    }

    private static void Emit(ReadOnlySpan<Vertex> vertices)
    {
        uint lastColor = 0;
        float lastU = float.NaN;
        float lastV = float.NaN;
        for (int i = 0; i < vertices.Length; i++)
        {
            ref readonly Vertex v = ref vertices[i];
            uint color = Unsafe.As<Color32, uint>(ref Unsafe.AsRef(in v.Color));
            if (i == 0 || color != lastColor)
            {
                Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
                lastColor = color;
            }

            if (v.U != lastU || v.V != lastV)
            {
                Rlgl.TexCoord2f(v.U, v.V);
                lastU = v.U;
                lastV = v.V;
            }

            Rlgl.Vertex3f(v.X, v.Y, v.Z);
        }
    }

    private static void EmitIndexed(ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices, Matrix4x4 model)
    {
        bool identity = model.IsIdentity;
        uint lastColor = 0;
        float lastU = float.NaN;
        float lastV = float.NaN;
        for (int i = 0; i < indices.Length; i++)
        {
            ref readonly Vertex v = ref vertices[indices[i]];
            uint color = Unsafe.As<Color32, uint>(ref Unsafe.AsRef(in v.Color));
            if (i == 0 || color != lastColor)
            {
                Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
                lastColor = color;
            }

            if (v.U != lastU || v.V != lastV)
            {
                Rlgl.TexCoord2f(v.U, v.V);
                lastU = v.U;
                lastV = v.V;
            }

            if (identity)
            {
                Rlgl.Vertex3f(v.X, v.Y, v.Z);
            }
            else
            {
                Vector3 p = Vector3.Transform(new Vector3(v.X, v.Y, v.Z), model);
                Rlgl.Vertex3f(p.X, p.Y, p.Z);
            }
        }
    }

    private void UseShader(RaylibShader? shader)
    {
        if (shader == currentShader)
        {
            return;
        }

        FlushBatch();
        if (shader == null)
        {
            Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());
        }
        else
        {
            Shader raw = shader.Raw;
            Rlgl.SetShader(raw.Id, raw.Locs);
            shader.BindTextures();
        }

        currentShader = shader;
    }

    private void MarkTargetDrawn()
    {
        if (target != null)
        {
            target.ColorTexture.UploadIfDirty();
            target.GpuNewer = true;
        }
    }

    private void ApplyState()
    {
        RenderState next = state;
        if (appliedValid && next == applied)
        {
            return;
        }

        FlushBatch();
        bool all = !appliedValid;
        if (all || next.Blend != applied.Blend)
        {
            ApplyBlend(next.Blend);
        }

        if (all || next.Depth != applied.Depth)
        {
            ApplyDepth(next.Depth);
        }

        if (all || next.Stencil != applied.Stencil)
        {
            ApplyStencil(next.Stencil);
        }

        if (all || next.Scissor != applied.Scissor)
        {
            ApplyScissor(next.Scissor);
        }

        applied = next;
        appliedValid = true;
    }

    private static void ApplyBlend(BlendState blend)
    {
        if (blend.Enabled)
        {
            GlApi.Enable(GlEnum.Blend);
            Rlgl.SetBlendFactorsSeparate(
                (int)GlMap.Factor(blend.SrcColor), (int)GlMap.Factor(blend.DstColor),
                (int)GlMap.Factor(blend.SrcAlpha), (int)GlMap.Factor(blend.DstAlpha),
                (int)GlMap.Equation(blend.ColorEquation), (int)GlMap.Equation(blend.AlphaEquation));
            Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        }
        else
        {
            GlApi.Disable(GlEnum.Blend);
        }

        Color32 c = blend.Constant;
        GlApi.BlendColor(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
        byte write = GlApi.Bool(blend.ColorWrite);
        GlApi.ColorMask(write, write, write, write);
    }

    private static void ApplyDepth(DepthState depth)
    {
        if (!depth.Test && !depth.Write)
        {
            GlApi.Disable(GlEnum.DepthTest);
            GlApi.DepthMask(0);
            return;
        }

        // GL writes depth only with the test on: writing without testing is a test that always passes.
        GlApi.Enable(GlEnum.DepthTest);
        GlApi.DepthFunc(depth.Test ? GlMap.Compare(depth.Function) : GlEnum.Always);
        GlApi.DepthMask(GlApi.Bool(depth.Write));
    }

    private static void ApplyStencil(StencilState stencil)
    {
        if (!stencil.Enabled)
        {
            GlApi.Disable(GlEnum.StencilTest);
            GlApi.StencilMask(0xFF);
            return;
        }

        GlApi.Enable(GlEnum.StencilTest);
        GlApi.StencilFunc(GlMap.Compare(stencil.Function), stencil.Reference, stencil.ReadMask);
        GlApi.StencilOp(GlMap.Stencil(stencil.Fail), GlMap.Stencil(stencil.DepthFail), GlMap.Stencil(stencil.Pass));
        GlApi.StencilMask(stencil.WriteMask);
    }

    private static void ApplyScissor(RectInt? scissor)
    {
        if (scissor is not { } r)
        {
            GlApi.Disable(GlEnum.ScissorTest);
            return;
        }

        GlApi.Enable(GlEnum.ScissorTest);
        GlApi.Scissor(r.X, r.Y, Math.Max(0, r.Width), Math.Max(0, r.Height));
    }

    private void EnsureBound()
    {
        if (bound)
        {
            return;
        }

        if (target == null && frame == null)
        {
            EnsureFrame(Math.Max(1, Raylib.GetRenderWidth()), Math.Max(1, Raylib.GetRenderHeight()));
            frameProjection = IRenderDevice.Ortho(frame!.Width, frame.Height);
            projection = frameProjection;
        }

        // Drawing again after PresentFrame (or before any frame): raylib's state is back in place.
        BindCurrent();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        LoadProjection(projection);
    }

    private void EnsureFrame(int width, int height)
    {
        if (frame != null && frame.Width == width && frame.Height == height)
        {
            return;
        }

        FlushBatch();
        GlApi.BindFramebuffer(GlEnum.Framebuffer, 0);
        frame?.Delete();
        frame = null;
        bound = false;
        try
        {
            frame = GlFramebuffer.Create(width, height, TextureFilter.Point, "the frame");
        }
        finally
        {
            RestoreBindingAfterCreate();
        }
    }

    private GlFramebuffer CurrentBuffers => target?.Buffers ?? frame!;

    /// <summary>Does the waiting depth and stencil clear when the applied state is about to use them.</summary>
    private void ResolvePendingClearForDraw()
    {
        if (applied.Depth.Test || applied.Depth.Write || applied.Stencil.Enabled)
        {
            ResolvePendingClear(CurrentBuffers);
        }
    }

    private void ResolvePendingClear(GlFramebuffer buffers)
    {
        uint bits = buffers.PendingClear;
        if (bits == 0)
        {
            return;
        }

        // The clear covers the whole buffer, as asked, whatever scissor the draw that needs it has.
        buffers.PendingClear = 0;
        FlushBatch();
        if (applied.Scissor != null)
        {
            GlApi.Disable(GlEnum.ScissorTest);
        }

        GlApi.DepthMask(1);
        GlApi.ClearDepth(buffers.PendingDepth);
        GlApi.StencilMask(0xFF);
        GlApi.ClearStencil(buffers.PendingStencil);
        GlApi.Clear(bits);
        GlApi.DepthMask(GlApi.Bool(applied.Depth.Write));
        GlApi.StencilMask(applied.Stencil.Enabled ? applied.Stencil.WriteMask : 0xFFu);
        if (applied.Scissor != null)
        {
            GlApi.Enable(GlEnum.ScissorTest);
        }
    }

    private void BindCurrent()
    {
        uint fbo = target?.Buffers.Fbo ?? frame!.Fbo;
        GlApi.BindFramebuffer(GlEnum.Framebuffer, fbo);
        GlApi.Viewport(0, 0, TargetWidth, TargetHeight);
        boundFbo = fbo;
        bound = true;
    }

    /// <summary>Making a framebuffer rebinds and clears with its own state; put ours back.</summary>
    private void RestoreBindingAfterCreate()
    {
        appliedValid = false;
        if (bound && (target != null || frame != null))
        {
            BindCurrent();
        }
        else
        {
            GlApi.BindFramebuffer(GlEnum.Framebuffer, 0);
            bound = false;
            boundFbo = 0;
        }
    }

    /// <summary>Gives raylib the current projection when its batch was made under another.</summary>
    private void SyncProjection()
    {
        if (projection != loadedProjection)
        {
            FlushBatch();
            Rlgl.SetMatrixProjection(ToRlgl(projection));
            loadedProjection = projection;
        }
    }

    private void LoadProjection(Matrix4x4 value)
    {
        projection = value;
        loadedProjection = value;
        Rlgl.SetMatrixProjection(ToRlgl(value));
    }

    /// <summary>
    /// raylib's Matrix is laid out row by row of the column-vector matrix, System.Numerics row by row of the
    /// row-vector one: the same transform is the transpose in memory.
    /// </summary>
    private static Matrix4x4 ToRlgl(Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>The state raylib's own drawing expects between frames: its top-left projection, alpha blending, culling.</summary>
    private void RestoreRaylibDefaults()
    {
        int width = Math.Max(1, Raylib.GetRenderWidth());
        int height = Math.Max(1, Raylib.GetRenderHeight());
        GlApi.Viewport(0, 0, width, height);

        // rlOrtho(0, width, height, 0, 0, 1) as raylib sets it up, in System.Numerics' row-vector form.
        var raylibOrtho = new Matrix4x4(
            2f / width, 0, 0, 0,
            0, -2f / height, 0, 0,
            0, 0, -2f, 0,
            -1, 1, -1, 1);
        Rlgl.SetMatrixProjection(ToRlgl(raylibOrtho));
        loadedProjection = raylibOrtho;
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        GlApi.Enable(GlEnum.Blend);
        GlApi.BlendColor(0, 0, 0, 0);
        GlApi.DepthFunc(GlEnum.LessEqual);
        GlApi.DepthMask(1);
        GlApi.StencilMask(0xFF);
        Rlgl.EnableBackfaceCulling();
        appliedValid = false;
    }

    private static void CheckSize(int width, int height, int max, string what)
    {
        if (width <= 0 || height <= 0)
        {
            throw new TextureCreateException($"{what} {width}x{height}: width and height must be positive");
        }

        if (width > max || height > max)
        {
            throw new TextureCreateException($"{what} {width}x{height}: larger than the GPU's limit of {max} pixels a side");
        }
    }

    private static byte[] AllocatePixels(int width, int height, string what)
    {
        long bytes = (long)width * height * 4;
        if (bytes > Array.MaxLength)
        {
            throw new TextureCreateException($"{what} {width}x{height}: {bytes} bytes of pixels do not fit in memory");
        }

        try
        {
            return new byte[bytes];
        }
        catch (OutOfMemoryException)
        {
            throw new TextureCreateException($"{what} {width}x{height}: out of memory for {bytes} bytes of pixels");
        }
    }

    private RaylibRenderTarget ResolveTarget(IRenderTarget renderTarget)
    {
        if (renderTarget is not RaylibRenderTarget t || t.Device != this)
        {
            throw new ArgumentException("the render target was not made by this render device", nameof(renderTarget));
        }

        t.ThrowIfDisposed();
        return t;
    }

    private RaylibShader ResolveShader(IShader shader)
    {
        if (shader is not RaylibShader s || s.Device != this)
        {
            throw new ArgumentException("the shader was not made by this render device", nameof(shader));
        }

        s.ThrowIfDisposed();
        return s;
    }

    private static Shader LoadShader(string? vertexSource, string fragmentSource)
    {
        byte[]? vertex = vertexSource == null ? null : Encoding.UTF8.GetBytes(vertexSource + "\0");
        byte[] fragment = Encoding.UTF8.GetBytes(fragmentSource + "\0");
        fixed (byte* vs = vertex)
        fixed (byte* fs = fragment)
        {
            return Raylib.LoadShaderFromMemory((sbyte*)vs, (sbyte*)fs);
        }
    }
}
