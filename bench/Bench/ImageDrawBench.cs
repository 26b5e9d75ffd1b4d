using DuvizUrurary.Graphics;
using Engine.Desktop.Rendering;
using Engine.Gui;
using Engine.Input;
using Engine.Media;
using Engine.Rendering;
using Engine.Text;
using Raylib_cs;
using Image = DuvizUrurary.Graphics.Image;

namespace Bench;

/// <summary>
/// 2,000 image quads a frame through <see cref="Graphics.DrawImage(Image, float, float)"/> in a 480×560 window: once
/// at once (the immediate GUI's texture call, as the repaint draws), once inside one batch (mesh builders, the
/// repeated image appended through the render cache), against the same quads handed to the engine layer's
/// <see cref="IRenderDevice.DrawTriangles"/> one quad at a time, in alternating rounds of one run. The quads come from
/// 16 images of 16×16 pixels, 125 consecutive draws each. Prints frames per second, the ratio to the raw frame rate
/// and the managed bytes allocated per frame.
/// </summary>
internal static class ImageDrawBench
{
    private const int Width = 480;
    private const int Height = 560;
    private const int QuadCount = 2_000;
    private const int ImageCount = 16;
    private const int Side = 16;

    /// <summary>One repaint event for every frame: the harness itself allocates nothing per frame.</summary>
    private static readonly GuiEvent Repaint = GuiEvent.Repaint(default);

    public static int Run(string[] args) => BenchWindow.Run(args, "imagedraw", Width, Height, "image drawing bench", frames =>
    {
        DuvizUrurary.Util.Config.PRINT = false;
        DuvizUrurary.Util.Config.COUNT_ENABLE = false;
        using var device = new RaylibRenderDevice();
        string fontPath = FontLocator.FindJapaneseFont(null);
        IFontFace face = new RaylibFontRasterizer().Open(Path.GetFileName(fontPath), File.ReadAllBytes(fontPath));
        using var text = new TextRenderer(device, new RaylibFontRasterizer(), face);
        var gui = new ImmediateGui(device, text, () => Height);
        var scene = new Scene(device);
        BeginFrame(device);
        var g = new Graphics(new PartialEngine(device) { Gui = gui });
        EndFrame(device);
        Action<int> immediate = f => ContextFrame(device, gui, g, scene, f, batch: false);
        Action<int> batched = f => ContextFrame(device, gui, g, scene, f, batch: true);
        var raw = new RawPath(device, scene);
        FrameRate[] results = FrameTimer.Measure(frames, immediate, batched, raw.Frame);
        Console.WriteLine($"{QuadCount:N0} DrawImage quads a frame ({ImageCount} images of {Side}x{Side}), {Width}x{Height} window, {frames} frames each");
        Console.WriteLine($"immediate:          {results[0]}  {results[0].Fps / results[2].Fps * 100:F0}% of raw");
        Console.WriteLine($"one batch:          {results[1]}  {results[1].Fps / results[2].Fps * 100:F0}% of raw");
        Console.WriteLine($"raw DrawTriangles:  {results[2]}");
    });

    private static void ContextFrame(RaylibRenderDevice device, ImmediateGui gui, Graphics g, Scene scene, int frame,
        bool batch)
    {
        BeginFrame(device);
        gui.BeginEvent(Repaint);
        Graphics.InitGUIGroup();
        g.Init(null, null, null);
        g.ResetRender();
        if (batch)
        {
            g.BeginGLRender(true);
        }

        float drift = frame % 32;
        for (int i = 0; i < QuadCount; i++)
        {
            g.DrawImage(scene.Images[i * ImageCount / QuadCount], scene.X[i] + drift, scene.Y[i]);
        }

        if (batch)
        {
            g.EndGLRender(true);
        }

        Graphics.EndGUIGroup();
        gui.EndEvent();
        EndFrame(device);
    }

    private static void BeginFrame(RaylibRenderDevice device)
    {
        Raylib.BeginDrawing();
        device.BeginFrame(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        device.Clear(ClearFlags.All, Color32.Black);
    }

    private static void EndFrame(RaylibRenderDevice device)
    {
        device.PresentFrame();
        Raylib.EndDrawing();
    }

    private sealed class Scene
    {
        public Scene(RaylibRenderDevice device)
        {
            var random = new Random(12345);
            Textures = new ITexture[ImageCount];
            Images = new Image[ImageCount];
            for (int i = 0; i < ImageCount; i++)
            {
                Textures[i] = device.CreateTexture(Side, Side, CheckerTexture.Pixels(Side, 4 + (i % 4)));
                Images[i] = new Image(Textures[i]);
                Images[i].SetAlphaType(Image.ALPHATYPE_TRANSPARENT);
            }

            X = new float[QuadCount];
            Y = new float[QuadCount];
            for (int i = 0; i < QuadCount; i++)
            {
                X[i] = random.Next(Width - 64);
                Y[i] = random.Next(Height - 32);
            }
        }

        public ITexture[] Textures { get; }

        public Image[] Images { get; }

        public float[] X { get; }

        public float[] Y { get; }
    }

    /// <summary>The same quads, one engine-layer draw call per quad with its texture, as the immediate GUI makes them.</summary>
    private sealed class RawPath(RaylibRenderDevice device, Scene scene)
    {
        private readonly Vertex[] quad = new Vertex[6];

        public void Frame(int frame)
        {
            BeginFrame(device);
            float drift = frame % 32;
            for (int i = 0; i < QuadCount; i++)
            {
                float x = scene.X[i] + drift;
                float y = Height - scene.Y[i];
                Color32 c = Color32.White;
                quad[0] = new Vertex(x, y - Side, 0, 0, 0, c);
                quad[1] = new Vertex(x + Side, y - Side, 0, 1, 0, c);
                quad[2] = new Vertex(x + Side, y, 0, 1, 1, c);
                quad[3] = quad[0];
                quad[4] = quad[2];
                quad[5] = new Vertex(x, y, 0, 0, 1, c);
                device.DrawTriangles(quad, scene.Textures[i * ImageCount / QuadCount]);
            }

            EndFrame(device);
        }
    }
}
