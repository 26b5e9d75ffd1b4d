using System.Numerics;
using Engine.Rendering;

namespace Engine.Headless.Rendering;

/// <summary>
/// A render device with no GPU, for tests, tools and benchmarks. Textures and render targets are buffers in
/// memory that keep their pixels; a clear fills the current target's colour within the scissor, and reading pixels
/// or capturing the frame reads those buffers. Draw calls are checked (vertex counts, mesh indices, textures of
/// this device) and counted in <see cref="Stats"/>, but they are not rasterised: nothing drawn changes a pixel.
/// Every call is recorded in <see cref="Commands"/>, in the same form as <see cref="RecordingRenderDevice"/>
/// records any other backend, so a test can compare what two backends were given. Like the window's device it
/// belongs to the thread that made it (<see cref="OwnerThread"/>): a call from any other thread fails.
/// </summary>
public sealed class HeadlessRenderDevice : IRenderDevice
{
    public const int DefaultMaxTextureSize = 16384;

    private readonly OwnerThread owner = new();
    private readonly Core core;
    private readonly RecordingRenderDevice recorder;

    public HeadlessRenderDevice(int frameWidth = 640, int frameHeight = 480)
    {
        core = new Core(owner, frameWidth, frameHeight);
        recorder = new RecordingRenderDevice(core);
    }

    /// <summary>The calls recorded since the current frame began (or since creation, before the first frame).</summary>
    public IReadOnlyList<RenderCommand> Commands => recorder.Commands;

    /// <summary>Whether calls are recorded; turn it off for long runs that never look at them.</summary>
    public bool Recording
    {
        get => recorder.Recording;
        set => recorder.Recording = value;
    }

    public void ClearCommands() => recorder.ClearCommands();

    /// <summary>The texture a recorded command names, while it is alive.</summary>
    public HeadlessTexture? FindTexture(int index) => recorder.FindTexture(index) as HeadlessTexture;

    /// <summary>The meshes made by this device and not yet disposed, so that a test can see an engine mesh leak.</summary>
    public int LiveMeshes => core.LiveMeshes;

    /// <summary>Width and height of the frame (the window of a real backend).</summary>
    public int FrameWidth => core.Frame.Width;

    public int FrameHeight => core.Frame.Height;

    /// <summary>The frame's colour buffer.</summary>
    public HeadlessTexture FrameTexture => core.Frame;

    /// <summary>
    /// Starts a frame of the given size: drawing goes to the frame with <paramref name="projection"/> (its pixels when
    /// null), which stays the frame's projection until the next frame, and the default render state; the statistics
    /// restart, and the commands of the previous frame are dropped. The frame keeps its pixels while its size stays
    /// the same; a new size starts transparent black.
    /// </summary>
    public void BeginFrame(int width, int height, Matrix4x4? projection = null)
    {
        owner.Check();
        core.BeginFrame(width, height, projection);
        recorder.ClearCommands();
    }

    public int MaxTextureSize => core.MaxTextureSize;

    public ITexture White => core.White;

    public IRenderTarget? Target => core.Target;

    public int TargetWidth => core.TargetWidth;

    public int TargetHeight => core.TargetHeight;

    public Matrix4x4 Projection => core.Projection;

    public RenderState State
    {
        get => core.State;
        set => core.State = value;
    }

    public RenderStats Stats => core.Stats;

    // Each call is checked before it is recorded, so that a refused call leaves no trace in the commands.

    public ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba = default,
        TextureFilter filter = TextureFilter.Point, TextureWrap wrap = TextureWrap.Clamp,
        TextureFormat format = TextureFormat.ARGB32)
    {
        owner.Check();
        return recorder.CreateTexture(width, height, rgba, filter, wrap, format);
    }

    public IRenderTarget CreateRenderTarget(int width, int height, TextureFilter filter = TextureFilter.Point)
    {
        owner.Check();
        return recorder.CreateRenderTarget(width, height, filter);
    }

    public IShader CompileShader(string name, string fragmentSource, string? vertexSource = null)
    {
        owner.Check();
        return recorder.CompileShader(name, fragmentSource, vertexSource);
    }

    public IMesh CreateMesh()
    {
        owner.Check();
        return recorder.CreateMesh();
    }

    public void SetTarget(IRenderTarget? target)
    {
        owner.Check();
        recorder.SetTarget(target);
    }

    public void SetProjection(Matrix4x4 projection)
    {
        owner.Check();
        recorder.SetProjection(projection);
    }

    public void Clear(ClearFlags flags, Color32 color, float depth = 1f, byte stencil = 0)
    {
        owner.Check();
        recorder.Clear(flags, color, depth, stencil);
    }

    public void DrawTriangles(ReadOnlySpan<Vertex> vertices, ITexture? texture = null, IShader? shader = null)
    {
        owner.Check();
        recorder.DrawTriangles(vertices, texture, shader);
    }

    public void DrawLines(ReadOnlySpan<Vertex> vertices, IShader? shader = null)
    {
        owner.Check();
        recorder.DrawLines(vertices, shader);
    }

    public void DrawMesh(IMesh mesh, Matrix4x4 model, ITexture? texture = null, IShader? shader = null)
    {
        owner.Check();
        recorder.DrawMesh(mesh, model, texture, shader);
    }

    public void ReadPixels(RectInt area, Span<byte> rgba)
    {
        owner.Check();
        recorder.ReadPixels(area, rgba);
    }

    public ImageData CaptureFrame()
    {
        owner.Check();
        return recorder.CaptureFrame();
    }

    /// <summary>The device itself; the outer class adds the recording.</summary>
    private sealed class Core : IRenderDevice
    {
        private readonly OwnerThread owner;
        private int nextTextureId = 1;
        private int nextTargetId = 1;
        private int nextShaderId = 1;
        private HeadlessRenderTarget? target;
        private Matrix4x4 frameProjection;
        private int drawCalls;
        private int triangles;
        private int lines;
        private int liveMeshes;

        public Core(OwnerThread owner, int width, int height)
        {
            this.owner = owner;
            CheckSize(width, height, "frame");
            Frame = NewTexture(width, height, default, TextureFilter.Point, TextureWrap.Clamp);
            White = NewTexture(1, 1, [255, 255, 255, 255], TextureFilter.Point, TextureWrap.Clamp);
            frameProjection = IRenderDevice.Ortho(width, height);
            Projection = frameProjection;
        }

        public HeadlessTexture Frame { get; private set; }

        public int MaxTextureSize => DefaultMaxTextureSize;

        public ITexture White { get; }

        public IRenderTarget? Target => target;

        public int TargetWidth => target?.Width ?? Frame.Width;

        public int TargetHeight => target?.Height ?? Frame.Height;

        public Matrix4x4 Projection { get; private set; }

        public RenderState State { get; set; } = RenderState.Default;

        public RenderStats Stats => new(drawCalls, triangles, lines);

        public void BeginFrame(int width, int height, Matrix4x4? projection)
        {
            if (width != Frame.Width || height != Frame.Height)
            {
                CheckSize(width, height, "frame");
                Frame = NewTexture(width, height, default, TextureFilter.Point, TextureWrap.Clamp);
            }

            target = null;
            frameProjection = projection ?? IRenderDevice.Ortho(width, height);
            Projection = frameProjection;
            State = RenderState.Default;
            drawCalls = 0;
            triangles = 0;
            lines = 0;
        }

        public ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, TextureFilter filter,
            TextureWrap wrap, TextureFormat format)
        {
            CheckSize(width, height, "texture");
            return NewTexture(width, height, rgba, filter, wrap, format);
        }

        public IRenderTarget CreateRenderTarget(int width, int height, TextureFilter filter)
        {
            CheckSize(width, height, "render target");
            HeadlessTexture color = NewTexture(width, height, default, filter, TextureWrap.Clamp);
            color.IsTargetColor = true;
            return new HeadlessRenderTarget(nextTargetId++, color);
        }

        public IShader CompileShader(string name, string fragmentSource, string? vertexSource)
        {
            ArgumentNullException.ThrowIfNull(name);
            return new HeadlessShader(owner, nextShaderId++, name, fragmentSource, vertexSource);
        }

        public int LiveMeshes => Volatile.Read(ref liveMeshes);

        public IMesh CreateMesh()
        {
            Interlocked.Increment(ref liveMeshes);
            return new HeadlessMesh(() => Interlocked.Decrement(ref liveMeshes));
        }

        public void SetTarget(IRenderTarget? newTarget)
        {
            if (newTarget == null)
            {
                target = null;
            }
            else
            {
                var own = newTarget as HeadlessRenderTarget
                    ?? throw new ArgumentException($"{newTarget} does not belong to the headless device", nameof(newTarget));
                ObjectDisposedException.ThrowIf(own.IsDisposed, own);
                target = own;
            }

            Projection = target == null ? frameProjection : IRenderDevice.Ortho(TargetWidth, TargetHeight);
        }

        public void SetProjection(Matrix4x4 projection) => Projection = projection;

        public void Clear(ClearFlags flags, Color32 color, float depth, byte stencil)
        {
            HeadlessTexture buffer = CurrentBuffer();
            if ((flags & ClearFlags.Color) == 0)
            {
                // Depth and stencil are not kept: nothing is rasterised that would test them.
                return;
            }

            var area = new RectInt(0, 0, buffer.Width, buffer.Height);
            if (State.Scissor is { } scissor)
            {
                area = area.Intersect(scissor);
            }

            if (area.Width > 0 && area.Height > 0)
            {
                buffer.Fill(area, color);
            }
        }

        public void DrawTriangles(ReadOnlySpan<Vertex> vertices, ITexture? texture, IShader? shader)
        {
            if (vertices.Length % 3 != 0)
            {
                throw new ArgumentException($"a triangle list needs a multiple of 3 vertices, got {vertices.Length}",
                    nameof(vertices));
            }

            CheckDraw(texture, shader);
            drawCalls++;
            triangles += vertices.Length / 3;
        }

        public void DrawLines(ReadOnlySpan<Vertex> vertices, IShader? shader)
        {
            if (vertices.Length % 2 != 0)
            {
                throw new ArgumentException($"a line list needs an even number of vertices, got {vertices.Length}",
                    nameof(vertices));
            }

            CheckDraw(null, shader);
            drawCalls++;
            lines += vertices.Length / 2;
        }

        public void DrawMesh(IMesh mesh, Matrix4x4 model, ITexture? texture, IShader? shader)
        {
            var own = mesh as HeadlessMesh
                ?? throw new ArgumentException($"the mesh does not belong to the headless device", nameof(mesh));
            own.Validate();
            CheckDraw(texture, shader);
            drawCalls++;
            triangles += own.IndexCount / 3;
        }

        public void ReadPixels(RectInt area, Span<byte> rgba) => CurrentBuffer().GetPixels(area, rgba);

        public ImageData CaptureFrame()
        {
            // The frame as a window would show it: opaque, whatever alpha the drawing left behind.
            byte[] pixels = Frame.Pixels.ToArray();
            for (int i = 3; i < pixels.Length; i += 4)
            {
                pixels[i] = 255;
            }

            return new ImageData(Frame.Width, Frame.Height, pixels);
        }

        private HeadlessTexture CurrentBuffer()
        {
            if (target is { IsDisposed: true })
            {
                throw new ObjectDisposedException(target.ToString(), "the current render target was disposed");
            }

            return target?.ColorTexture ?? Frame;
        }

        private void CheckDraw(ITexture? texture, IShader? shader)
        {
            CurrentBuffer();
            if (texture != null)
            {
                var own = texture as HeadlessTexture
                    ?? throw new ArgumentException($"{texture} does not belong to the headless device", nameof(texture));
                ObjectDisposedException.ThrowIf(own.IsDisposed, own);
            }

            if (shader != null)
            {
                var own = shader as HeadlessShader
                    ?? throw new ArgumentException($"{shader} does not belong to the headless device", nameof(shader));
                ObjectDisposedException.ThrowIf(own.IsDisposed, own);
            }
        }

        private HeadlessTexture NewTexture(int width, int height, ReadOnlySpan<byte> rgba, TextureFilter filter,
            TextureWrap wrap, TextureFormat format = TextureFormat.ARGB32) =>
            new(owner, nextTextureId++, width, height, rgba, filter, wrap, format);

        private static void CheckSize(int width, int height, string what)
        {
            if (width <= 0 || height <= 0 || width > DefaultMaxTextureSize || height > DefaultMaxTextureSize)
            {
                throw new TextureCreateException(
                    $"a {what} of {width}x{height} cannot be made: each side must be 1 to {DefaultMaxTextureSize} pixels");
            }
        }
    }
}
