using System.Numerics;
using DuvizUrurary.App;
using DuvizUrurary.Util;
using Engine.Host;
using Engine.Rendering;

namespace DuvizUrurary.Graphics;

/// <summary>
/// An offscreen render target: a picture composed into a render texture of its own by a camera of its own, shown
/// by the screen as an ordinary image. It has a kept (static) layer, drawn into kept meshes and
/// redrawn only on demand, and a per-frame (dynamic) layer drawn anew at every composition; both are merged by render
/// queue under their own transforms each time the camera renders. It also renders a drawing into an image once
/// (<see cref="Render(Image, RenderMethod)"/>). The host renders the camera once a frame with the other cameras; the
/// application's late frame refits the texture to the layout (<see cref="HandleLateFrame"/>).
/// </summary>
public partial class Offscreen : IDisposable
{
    /// <summary>Draws into an offscreen; true when it drew a new picture.</summary>
    public delegate bool RenderMethod(Graphics g, Offscreen offscreen);

    /// <summary>Draws the numbered static part <paramref name="id"/>.</summary>
    public delegate bool MultiRenderMethod(Graphics g, Offscreen offscreen, int id);

    /// <summary>The wanted size in logical units, the texture format and the filter.</summary>
    public delegate void GetLayoutMethod(out int width, out int height, out Image.Format format, out Image.Filter filterMode);

    /// <summary>Name of every offscreen image.</summary>
    public const string ImageName = "Offscreen";

    /// <summary>The smallest side of an offscreen texture.</summary>
    public const int MinimumSide = 32;

    /// <summary>
    /// Depth range of the offscreen cameras: mesh depths run from 0 (nearest) to about 1.5e6, and the rest leaves
    /// room for the transforms' depth; 2.3e6 over a 24-bit buffer still parts the mesh builder's step of 0.1575.
    /// </summary>
    public const float CameraFarDepth = 2.3e6f;

    /// <summary>The depth-buffer bits of the screen measured by the canvas at start-up: 24 or 16; 0 before.</summary>
    public static int DepthBits;

    /// <summary>Largest texture side known to work; −1 until measured.</summary>
    public static int RESOLUTION_MAX = -1;

    /// <summary>The density warning has been logged.</summary>
    public static bool WARNING;

    private static bool rendering_;

    /// <summary>The dynamic drawing, called for every composition.</summary>
    public RenderMethod? DynamicRender;

    /// <summary>The static drawing (its answer is not used).</summary>
    public RenderMethod? StaticRedner;

    /// <summary>The layout, asked at creation and once a frame.</summary>
    public GetLayoutMethod? GetLayout;

    internal Image? image_;
    internal bool isEmpty_ = true;
    internal bool clear_ = true;
    internal bool dispose_;
    internal Matrix4x4[] staticTransform_ = [Matrix4x4.Identity];
    internal Matrix4x4 staticTransformGen_ = Matrix4x4.Identity;
    internal Matrix4x4 dynamicTransform_ = Matrix4x4.Identity;
    internal bool staticRenderd_;
    internal Graphics? graDynamics_;
    internal Graphics? graStatics_;

    /// <summary>Whether depths are scaled on a device with a 16-bit depth buffer.</summary>
    public bool useLowDepthScaling_ = true;

    internal int density_ = 1;
    internal int useDensity_ = 1;
    internal bool postRenderLocK_;

    private readonly IEngine? engine_;
    private readonly Camera? camera_;

    /// <summary>An offscreen bound to no engine: it has no picture, and every operation does nothing.</summary>
    public Offscreen()
    {
    }

    private Offscreen(IEngine engine, int order, bool registered)
    {
        engine_ = engine;
        camera_ = new Camera(engine.Screen)
        {
            Order = order,
            AfterRender = _ => HandlePostRender(),
        };
        camera_.SetDepthRange(0, CameraFarDepth);
        if (registered)
        {
            engine.Scene.Cameras.Add(camera_);
        }
    }

    /// <summary>The picture: the image wrapping the current render texture; null once destroyed.</summary>
    public Image? Image => image_;

    /// <summary>The picture must be drawn anew.</summary>
    public bool IsEmpty => isEmpty_;

    /// <summary>The requested pixel density (texture pixels per logical unit).</summary>
    public int Density => density_;

    /// <summary>The density in use, lowered when the texture would pass the largest side the device renders.</summary>
    public int UseDensity => useDensity_;

    /// <summary>Width of the picture in texture pixels.</summary>
    public int Width => image_?.Width ?? 0;

    /// <summary>Height of the picture in texture pixels.</summary>
    public int Height => image_?.Height ?? 0;

    /// <summary>The camera that renders the picture; null for an offscreen bound to no engine.</summary>
    public Camera? Camera => camera_;

    /// <summary>Disposal has begun.</summary>
    public bool IsDisposed => dispose_;

    /// <summary>The kept-layer context.</summary>
    public Graphics? StaticGraphics => graStatics_;

    /// <summary>The per-frame context, made anew by every new texture.</summary>
    public Graphics? DynamicGraphics => graDynamics_;

    /// <summary>The transform of the per-frame layer.</summary>
    public Matrix4x4 DynamicTransform => dynamicTransform_;

    /// <summary>The static transform of parts beyond those set one by one.</summary>
    public Matrix4x4 StaticTransform => staticTransformGen_;

    public int GetWidth() => Width;

    public int GetHeight() => Height;

    /// <summary>A composition is running.</summary>
    public static bool IsRendering() => rendering_;

    /// <summary>The depth-buffer bits measured at start-up; 0 before.</summary>
    public static int GetDepthBits() => DepthBits;

    /// <summary>The scale of drawing depths on a device with a 16-bit depth buffer; 1 unless changed.</summary>
    public static void SetLowDepthScaling(float scale) => MeshManager.LowDepthScale = scale;

    public static float GetLowDepthScaling() => MeshManager.LowDepthScale;

    /// <summary>
    /// Creates a live offscreen on the main thread, waiting for it: its camera renders with the other cameras in
    /// <paramref name="order"/> − 100; a density below 1 is 1, lowered when the layout would pass the largest texture
    /// the device renders (<see cref="AdjustDensity"/>).
    /// </summary>
    /// <exception cref="InvalidOperationException">No application with an engine runs.</exception>
    public static Offscreen CreateOffscreen(RenderMethod? dynamicRender, RenderMethod? staticRender, GetLayoutMethod? layout,
        int order, int density)
    {
        (IApplication app, IEngine engine) = RunningEngine();
        Offscreen? made = null;
        app.RunOnUiThread(() => made = CreateNow(engine, dynamicRender, staticRender, layout, order, density), true);
        return made!;
    }

    /// <summary>
    /// Creates a live offscreen on <paramref name="engine"/> on the calling thread, which must be the engine's main
    /// thread: for callers that hold the engine themselves, such as tools and benchmarks, where no application runs.
    /// </summary>
    public static Offscreen CreateOffscreen(IEngine engine, RenderMethod? dynamicRender, RenderMethod? staticRender,
        GetLayoutMethod? layout, int order, int density)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return CreateNow(engine, dynamicRender, staticRender, layout, order, density);
    }

    private static Offscreen CreateNow(IEngine engine, RenderMethod? dynamicRender, RenderMethod? staticRender,
        GetLayoutMethod? layout, int order, int density)
    {
        var made = new Offscreen(engine, order - 100, registered: true);
        density = Math.Max(1, density);
        made.DynamicRender = dynamicRender;
        made.StaticRedner = staticRender;
        made.GetLayout = layout;
        made.density_ = density;
        made.useDensity_ = density;
        Keep(made);
        made.image_ = made.NewImage(made.NewTarget(1, 1, Image.Filter.Point), Image.Format.ARGB32, Image.DEFAULT_FILTER);
        made.Layout(true);
        made.graStatics_ = new Graphics(engine, made, false);
        return made;
    }

    /// <summary>The application and its engine.</summary>
    /// <exception cref="InvalidOperationException">There is none.</exception>
    private static (IApplication App, IEngine Engine) RunningEngine()
    {
        IApplication app = IApplication.GetCurrentApp()
            ?? throw new InvalidOperationException("An offscreen renders through the application's engine, and there is no application");
        IEngine engine = app.Engine
            ?? throw new InvalidOperationException("An offscreen renders through the application's engine, and the application has none yet");
        return (app, engine);
    }

    /// <summary>
    /// The density to use for a layout of <paramref name="width"/> by <paramref name="height"/> units: the one asked,
    /// lowered while the texture would pass the largest side the device renders. That side is measured once, the
    /// first time a layout passes 1024 pixels.
    /// </summary>
    public static int AdjustDensity(int width, int height, int density)
    {
        if (RESOLUTION_MAX == -1 && ((long)width * density > 1024 || (long)height * density > 1024))
        {
            MeasureResolution();
        }

        if (RESOLUTION_MAX == -1)
        {
            return density;
        }

        int n = density;
        while (n > 1 && ((long)width * n > RESOLUTION_MAX || (long)height * n > RESOLUTION_MAX))
        {
            n--;
        }

        if (Config.DEBUG && n != density && !WARNING)
        {
            Log.Info("オフスクリーンの解像度が最大サイズを超えたため、density が " + density + " から " + n + " へ低下しました。");
            WARNING = true;
        }

        return n;
    }

    /// <summary>
    /// Whether the device renders a square target of that side: replaceable for tests. Null means the real probe (a
    /// target of that side cleared magenta by a composition, a corner block read back).
    /// </summary>
    internal static Func<int, bool>? ResolutionProbe { get; set; }

    private static void MeasureResolution()
    {
        RESOLUTION_MAX = 8192;
        Func<int, bool> works = ResolutionProbe ?? ProbeResolution;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            if (works(RESOLUTION_MAX))
            {
                return;
            }

            RESOLUTION_MAX /= 2;
        }
    }

    private static bool ProbeResolution(int side)
    {
        if (IApplication.GetCurrentApp()?.Engine == null)
        {
            // Without an application (a tool's own engine) the device's own limit is all there is to go by.
            return side <= (Graphics.CurrentDevice?.MaxTextureSize ?? side);
        }

        (IApplication app, IEngine engine) = RunningEngine();
        bool works = false;
        app.RunOnUiThread(() => works = ProbeNow(engine, side), true);
        return works;
    }

    private static bool ProbeNow(IEngine engine, int side)
    {
        var probe = new Offscreen(engine, 0, registered: false);
        probe.DynamicRender = (_, o) =>
        {
            o.Clear(255, 0, 255, 255);
            return true;
        };
        probe.image_ = probe.NewImage(probe.NewTarget(1, 1, Image.Filter.Point), Image.Format.ARGB32, Image.Filter.Point);
        try
        {
            try
            {
                probe.Resize(side, side, Image.Format.ARGB32, Image.Filter.Point, true);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or OutOfMemoryException)
            {
                // A side the device refuses to make does not work.
                return false;
            }

            probe.image_!.alphaType_ = Image.ALPHATYPE_OPAQUE;
            probe.RenderCamera();
            IRenderDevice device = engine.Renderer;
            if (probe.image_.GetImage() is not IRenderTarget target || target.Width != side)
            {
                return false;
            }

            // The engine keeps one row order in every edition: the block at the top, where the drawing starts.
            int y = target.Height - 32;
            byte[] block = new byte[32 * 32 * 4];
            IRenderTarget? previous = device.Target;
            Matrix4x4 projection = device.Projection;
            device.SetTarget(target);
            device.ReadPixels(new RectInt(0, y, 32, 32), block);
            device.SetTarget(previous);
            device.SetProjection(projection);
            int at = ((26 * 32) + 5) * 4;
            var pixel = new Color32(block[at], block[at + 1], block[at + 2], block[at + 3]);
            return Graphics.ColorToArgb(new Vector4(pixel.R, pixel.G, pixel.B, pixel.A) / 255f) == Graphics.GetColorOfRGB(255, 0, 255);
        }
        finally
        {
            probe.Dispose();
        }
    }

    /// <summary>
    /// Makes the texture fit <paramref name="width"/> by <paramref name="height"/> pixels (powers of two, at least 32
    /// a side) in <paramref name="format"/> with <paramref name="filterMode"/>: an equal size and render format only
    /// change the filter and the alpha type; otherwise, or when <paramref name="force"/>, a new texture is made, cleared
    /// before the next composition, with a new per-frame context. True when a new texture was made.
    /// </summary>
    public bool Resize(int width, int height, Image.Format format, Image.Filter filterMode, bool force)
    {
        if (image_ == null || dispose_ || engine_ == null)
        {
            return false;
        }

        if (format == Image.Format.Default)
        {
            format = Image.Format.ARGB32;
        }

        if (filterMode == Image.Filter.Default)
        {
            filterMode = Image.DEFAULT_FILTER;
        }

        IApplication? app = IApplication.GetCurrentApp();
        if (app == null || app.CheckUiThread())
        {
            return ResizeNow(width, height, format, filterMode, force);
        }

        return ResizeOnMain(app, width, height, format, filterMode, force);
    }

    private bool ResizeOnMain(IApplication app, int width, int height, Image.Format format, Image.Filter filterMode, bool force)
    {
        bool made = false;
        app.RunOnUiThread(() => made = ResizeNow(width, height, format, filterMode, force), true);
        return made;
    }

    private bool ResizeNow(int width, int height, Image.Format format, Image.Filter filterMode, bool force)
    {
        if (image_ == null || dispose_)
        {
            return false;
        }

        int w = Math.Max(MinimumSide, Image.GetPowerOf2Value(width));
        int h = Math.Max(MinimumSide, Image.GetPowerOf2Value(height));
        int alphaType = Image.IsAlphaFormat(format) ? 1 : 0;
        if (!force && w == image_.Width && h == image_.Height && Image.GetRenderTextureFormat(format) == image_.format_)
        {
            if (image_.filter_ != filterMode && image_.SampledTexture is { } texture)
            {
                texture.Filter = Image.EngineFilter(filterMode);
                image_.filter_ = filterMode;
                image_.requestFilter_ = filterMode;
            }

            image_.requestFormat_ = format;
            image_.alphaType_ = alphaType;
            return false;
        }

        camera_!.Target = null;
        image_.Dispose();
        image_ = null;
        IRenderTarget target = NewTarget(w, h, filterMode);
        image_ = NewImage(target, format, filterMode);
        image_.alphaType_ = alphaType;
        if (Config.PRINT && format != Image.Format.ARGB32)
        {
            // Every render texture is 8 bits a channel, whatever was asked for.
            Log.Info(format + " は使用しないでください。");
        }

        camera_.HalfHeight = h / 2;
        camera_.Position = new Vector3(w / 2, h / 2, camera_.Position.Z);
        camera_.Target = target;
        graDynamics_?.Dispose(false);
        graDynamics_ = new Graphics(engine_!, this, true);
        // The kept layer keeps its meshes; its context follows the new picture's size.
        graStatics_?.Init(null, image_, camera_);
        isEmpty_ = true;
        clear_ = true;
        return true;
    }

    private IRenderTarget NewTarget(int width, int height, Image.Filter filter) =>
        engine_!.Renderer.CreateRenderTarget(width, height, Image.EngineFilter(filter));

    private Image NewImage(IRenderTarget target, Image.Format format, Image.Filter filter)
    {
        return new Image(target)
        {
            name = ImageName,
            requestFormat_ = format,
            format_ = Image.GetRenderTextureFormat(format),
            requestFilter_ = filter,
            filter_ = filter,
        };
    }

    /// <summary>Asks the layout and fits the texture to it; the image's standard size stays in logical units.</summary>
    private void Layout(bool force)
    {
        int w = 0;
        int h = 0;
        Image.Format format = Image.Format.Default;
        Image.Filter filter = Image.Filter.Default;
        GetLayout?.Invoke(out w, out h, out format, out filter);
        useDensity_ = AdjustDensity(w, h, density_);
        Resize(useDensity_ * w, useDensity_ * h, format, filter, force);
        if (useDensity_ > 1 && image_ != null)
        {
            image_.SetStandardResolution(image_.Width / useDensity_, image_.Height / useDensity_);
        }
    }

    /// <summary>Once a frame after all updates: refits the texture to the layout and lets the next render compose.</summary>
    public void HandleLateFrame()
    {
        if (image_ == null || dispose_ || GetLayout == null)
        {
            return;
        }

        Layout(false);
        postRenderLocK_ = false;
    }

    /// <summary>The late frame of every live offscreen, oldest first.</summary>
    public static void HandleLateFrameAll() => RunLateFrames();

    /// <summary>Sets the transform of every static part: a translation in logical units, no rotation, a scale.</summary>
    public void SetStaticsTransform(float x, float y, float depth, float scaleX, float scaleY) =>
        SetStaticsTransform(Transform(useDensity_ * x, -(useDensity_ * y), -depth, scaleX, scaleY));

    public void SetStaticsTransform(Matrix4x4 matrix)
    {
        staticTransformGen_ = matrix;
        Array.Fill(staticTransform_, matrix);
    }

    /// <summary>Sets the transform of static part <paramref name="id"/>, the translation in whole units.</summary>
    public void SetMultiStaticsTransform(int id, int x, int y, int depth, float scaleX, float scaleY) =>
        SetMultiStaticsTransform(id, Transform(x * useDensity_, -(y * useDensity_), -depth, scaleX, scaleY));

    /// <exception cref="ArgumentOutOfRangeException"><paramref name="id"/> is negative.</exception>
    public void SetMultiStaticsTransform(int id, Matrix4x4 matrix)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(id);
        if (id >= staticTransform_.Length)
        {
            int old = staticTransform_.Length;
            Array.Resize(ref staticTransform_, id + 1);
            for (int i = old; i <= id; i++)
            {
                staticTransform_[i] = staticTransformGen_;
            }
        }

        staticTransform_[id] = matrix;
    }

    /// <summary>Sets the transform of the per-frame layer: a translation in logical units, no rotation, a scale.</summary>
    public void SetDynamicsTransform(float x, float y, float depth, float scaleX, float scaleY) =>
        dynamicTransform_ = Transform(useDensity_ * x, -(useDensity_ * y), -depth, scaleX, scaleY);

    public void SetDynamicsTransform(Matrix4x4 matrix) => dynamicTransform_ = matrix;

    /// <summary>The transform of static part <paramref name="id"/>: its own when set, else the general one.</summary>
    public Matrix4x4 GetStaticsTransform(int id) =>
        id >= 0 && id < staticTransform_.Length ? staticTransform_[id] : staticTransformGen_;

    // Translation, rotation and scale as one matrix applied to row vectors: scaled first, then moved.
    private static Matrix4x4 Transform(float x, float y, float z, float scaleX, float scaleY) =>
        Matrix4x4.CreateScale(scaleX, scaleY, 1) * Matrix4x4.CreateTranslation(x, y, z);

    /// <summary>
    /// Clears the colour (depth stays) of the target being drawn to an ARGB colour, opaque for an RGB24 or RGB565
    /// offscreen; inside a composition that target is the picture. The picture counts as empty.
    /// </summary>
    public void Clear(int color)
    {
        if (image_ == null || dispose_ || engine_ == null)
        {
            return;
        }

        Vector4 c = Graphics.ArgbToColor(color);
        if (image_.requestFormat_ is Image.Format.RGB24 or Image.Format.RGB565)
        {
            c.W = 1;
        }

        isEmpty_ = true;
        IApplication? app = IApplication.GetCurrentApp();
        if (app == null || app.CheckUiThread())
        {
            engine_.Renderer.Clear(ClearFlags.Color, Color32.FromFloats(c.X, c.Y, c.Z, c.W));
        }
        else
        {
            ClearOnMain(app, c);
        }
    }

    private void ClearOnMain(IApplication app, Vector4 c) =>
        app.RunOnUiThread(() => engine_!.Renderer.Clear(ClearFlags.Color, Color32.FromFloats(c.X, c.Y, c.Z, c.W)), true);

    /// <summary>Clears with <see cref="Graphics.GetColorOfRGB(int, int, int, int)"/> of the four channels.</summary>
    public void Clear(int r, int g, int b, int a) => Clear(Graphics.GetColorOfRGB(r, g, b, a));

    /// <summary>Draws the per-frame meshes gathered so far into the picture now, and goes on gathering.</summary>
    public void Flush()
    {
        if (image_ == null || dispose_ || graDynamics_ == null)
        {
            return;
        }

        Profiler.BeginSample("Offscreen.Flush");
        try
        {
            MeshManager dyn = graDynamics_.GetCurrentMeshManager();
            dyn.EndMesh();
            dyn.RenderMesh(dynamicTransform_);
            dyn.BeginMesh();
        }
        finally
        {
            Profiler.EndSample();
        }
    }

    /// <summary>
    /// Ends the offscreen on the main thread, waiting for it: its camera stops rendering, it leaves the live list, and
    /// the picture and both contexts are released at once (<see cref="HandleDestroy"/>). Every later operation does
    /// nothing.
    /// </summary>
    public virtual void Dispose()
    {
        GC.SuppressFinalize(this);
        if (dispose_)
        {
            return;
        }

        dispose_ = true;
        IApplication? app = IApplication.GetCurrentApp();
        if (engine_ == null || app == null || app.CheckUiThread())
        {
            DisposeNow();
        }
        else
        {
            app.RunOnUiThread(DisposeNow, true);
        }
    }

    private void DisposeNow()
    {
        if (camera_ != null)
        {
            camera_.Target = null;
            engine_!.Scene.Cameras.Remove(camera_);
        }

        Forget(this);
        HandleDestroy();
    }

    /// <summary>The destruction work: the picture and both contexts are released, both render callbacks dropped.</summary>
    public void HandleDestroy()
    {
        image_?.Dispose();
        image_ = null;
        graDynamics_?.Dispose(false);
        graDynamics_ = null;
        graStatics_?.Dispose(false);
        graStatics_ = null;
        DynamicRender = null;
        StaticRedner = null;
        blurObject_?.Release();
        isEmpty_ = true;
    }

    /// <summary>Forgets the measured depth bits, the measured largest side and the density warning.</summary>
    internal static void ResetForTests()
    {
        DepthBits = 0;
        RESOLUTION_MAX = -1;
        WARNING = false;
        rendering_ = false;
        ResolutionProbe = null;
    }
}
