using System.Globalization;
using DuvizUrurary.Graphics;
using Engine.Audio;
using Engine.Desktop;
using Engine.Desktop.Rendering;
using Engine.Gui;
using Engine.Host;
using Engine.Input;
using Engine.Media;
using Engine.Platform;
using Engine.Rendering;
using Engine.Storage;
using Engine.Text;
using Engine.Web;
using Raylib_cs;

namespace Bench;

/// <summary>
/// 200 <see cref="Graphics.DrawString(string, float, float)"/> and 50 <see cref="Graphics.DrawStringBold(string, float, float, int)"/>
/// labels a frame through the screen drawing context in a 480×560 window, against the same labels handed to the
/// engine's immediate GUI (a bold text there is its eight outline copies and the text), in alternating rounds of one
/// run; the context draws them once at once and once deferred inside a batch. Prints frames per second, the ratio to the raw frame rate and the managed bytes allocated per frame.
/// </summary>
internal static class TextBench
{
    private const int Width = 480;
    private const int Height = 560;
    private const int PlainCount = 200;
    private const int BoldCount = 50;
    private const int FontSize = 16;

    // One repaint event for every frame, as the host's own object would be, so that the timing counts drawing only.
    private static readonly GuiEvent RepaintEvent = GuiEvent.Repaint(default);

    private static readonly string[] Texts =
    [
        "HP 1234", "こうげき", "ABCあいう漢字", "Level 12", "道場", "決定", "もどる", "Stage 3-2", "体力", "Gold 98765",
        "修行中", "宝箱", "Rank S", "スキル", "MP 77", "勝利！", "敗北", "Team A", "ねむい", "Lv.99",
    ];

    public static int Run(string[] args)
    {
        int frames = 600;
        if (args.Length == 2 && args[0] == "--frames"
            && int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0)
        {
            frames = n;
        }
        else if (args.Length != 0)
        {
            Console.Error.WriteLine("usage: text [--frames N]");
            return 2;
        }

        string? problem = DisplayCheck.Problem();
        if (problem != null)
        {
            Console.Error.WriteLine(problem);
            return 1;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "text bench");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("the window could not be opened");
            return 1;
        }

        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);
        DuvizUrurary.Util.Config.PRINT = false;
        DuvizUrurary.Util.Config.COUNT_ENABLE = false;
        try
        {
            using var device = new RaylibRenderDevice();
            var rasterizer = new RaylibFontRasterizer();
            string fontPath = FontLocator.FindJapaneseFont(null);
            using var text = new TextRenderer(device, rasterizer, rasterizer.Open(fontPath, File.ReadAllBytes(fontPath)));
            var gui = new ImmediateGui(device, text, () => Height);
            var engine = new TextEngine(device, text, gui);
            var scene = new Scene();
            BeginFrame(device, gui);
            var g = new Graphics(engine);
            EndFrame(device, gui);
            var raw = new RawPath(device, gui, scene);
            FrameRate[] results = FrameTimer.Measure(frames, f => ContextFrame(device, gui, g, scene, f, batch: false),
                f => ContextFrame(device, gui, g, scene, f, batch: true), raw.Frame);
            Console.WriteLine($"{PlainCount} DrawString and {BoldCount} DrawStringBold a frame, {FontSize} px, {Width}x{Height} window, {frames} frames each");
            Console.WriteLine($"drawing context:    {results[0]}  {results[0].Fps / results[2].Fps * 100:F0}% of raw");
            Console.WriteLine($"deferred in batch:  {results[1]}  {results[1].Fps / results[2].Fps * 100:F0}% of raw");
            Console.WriteLine($"raw GUI labels:     {results[2]}");
            Console.WriteLine($"missing glyphs:     {text.MissingCodepoints.Count}");
        }
        finally
        {
            Raylib.CloseWindow();
        }

        return 0;
    }

    private static void ContextFrame(RaylibRenderDevice device, ImmediateGui gui, Graphics g, Scene scene, int frame,
        bool batch)
    {
        BeginFrame(device, gui);
        Graphics.InitGUIGroup();
        g.Init(null, null, null);
        g.ResetRender();
        g.PushFont(FontSize);
        if (batch)
        {
            g.BeginGLRender(true);
        }

        float drift = frame % 32;
        for (int i = 0; i < PlainCount; i++)
        {
            g.SetColor(scene.Color[i]);
            g.DrawString(scene.Text[i], scene.X[i] + drift, scene.Y[i]);
        }

        g.SetColor(Graphics.WHITE);
        for (int i = 0; i < BoldCount; i++)
        {
            g.DrawStringBold(scene.Text[i], scene.X[i] + drift, scene.Y[i], Graphics.BLACK);
        }

        if (batch)
        {
            g.EndGLRender(false);
        }

        g.PopFont();
        Graphics.EndGUIGroup();
        EndFrame(device, gui);
    }

    private static void BeginFrame(RaylibRenderDevice device, ImmediateGui gui)
    {
        Raylib.BeginDrawing();
        device.BeginFrame(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        device.Clear(ClearFlags.All, new Color32(128, 128, 128, 255));
        gui.BeginEvent(RepaintEvent);
    }

    private static void EndFrame(RaylibRenderDevice device, ImmediateGui gui)
    {
        gui.EndEvent();
        device.PresentFrame();
        Raylib.EndDrawing();
    }

    private sealed class Scene
    {
        public Scene()
        {
            var random = new Random(12345);
            X = new float[PlainCount];
            Y = new float[PlainCount];
            Color = new int[PlainCount];
            Text = new string[PlainCount];
            for (int i = 0; i < PlainCount; i++)
            {
                X[i] = random.Next(Width - 160);
                Y[i] = random.Next(Height - 24);
                Color[i] = unchecked((int)0xFF000000) | random.Next(0x1000000);
                Text[i] = Texts[random.Next(Texts.Length)];
            }
        }

        public float[] X { get; }

        public float[] Y { get; }

        public int[] Color { get; }

        public string[] Text { get; }
    }

    /// <summary>The same labels straight through the engine's immediate GUI, in one reused style.</summary>
    private sealed class RawPath(RaylibRenderDevice device, ImmediateGui gui, Scene scene)
    {
        private static readonly int[] Ring = [-1, -1, 0, -1, 1, -1, -1, 0, 1, 0, -1, 1, 0, 1, 1, 1];
        private readonly GuiStyle style = new() { FontSize = FontSize };

        public void Frame(int frame)
        {
            BeginFrame(device, gui);
            float drift = frame % 32;
            for (int i = 0; i < PlainCount; i++)
            {
                style.Normal.TextColor = Color32.FromArgb(scene.Color[i]);
                gui.Label(new RectF(scene.X[i] + drift, scene.Y[i], 1, 2 * FontSize), scene.Text[i], style);
            }

            for (int i = 0; i < BoldCount; i++)
            {
                style.Normal.TextColor = Color32.Black;
                for (int k = 0; k < Ring.Length; k += 2)
                {
                    gui.Label(new RectF(scene.X[i] + drift + Ring[k], scene.Y[i] + Ring[k + 1], 1, 2 * FontSize), scene.Text[i], style);
                }

                style.Normal.TextColor = Color32.White;
                gui.Label(new RectF(scene.X[i] + drift, scene.Y[i], 1, 2 * FontSize), scene.Text[i], style);
            }

            EndFrame(device, gui);
        }
    }

    /// <summary>An engine of a renderer, text and immediate GUI: what text drawing needs to run.</summary>
    private sealed class TextEngine(IRenderDevice renderer, ITextRenderer text, IGui gui) : IEngine
    {
        public IRenderDevice Renderer { get; } = renderer;

        public ITextRenderer Text { get; } = text;

        public IGui Gui { get; } = gui;

        public IScreen Screen { get; } = new FixedScreen();

        public ITime Time => throw Missing();

        public Camera MainCamera => throw Missing();

        public Engine.Host.Scene Scene => throw Missing();

        public IInput Input => throw Missing();

        public IAudio Audio => throw Missing();

        public IPreferences Preferences => throw Missing();

        public IFolders Folders => throw Missing();

        public IWeb Web => throw Missing();

        public IBrowser Browser => throw Missing();

        public IAndroidBridge Android => throw Missing();

        public IEngineLog Log => throw Missing();

        public string Version => EngineVersion.Text;

        public void Quit() => throw Missing();

        public void CaptureScreenshot(string path) => throw Missing();

        private static NotSupportedException Missing() => new("only the renderer, text and GUI are there");
    }

    private sealed class FixedScreen : IScreen
    {
        public int Width => TextBench.Width;

        public int Height => TextBench.Height;

        public RectInt Area => new(0, 0, TextBench.Width, TextBench.Height);

        public float Dpi => 96;

        public bool FullScreen { get; set; }

        public ScreenOrientation Orientation { get; set; } = ScreenOrientation.Portrait;

        public int SleepTimeout { get; set; }

        public void SetViewportShape(int width, int height)
        {
        }

        public void SetResolution(int width, int height, bool fullScreen)
        {
        }
    }
}
