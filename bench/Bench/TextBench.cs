using DuvizUrurary.Graphics;
using Engine.Desktop.Rendering;
using Engine.Gui;
using Engine.Media;
using Engine.Rendering;
using Engine.Text;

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

    private static readonly string[] Texts =
    [
        "HP 1234", "こうげき", "ABCあいう漢字", "Level 12", "道場", "決定", "もどる", "Stage 3-2", "体力", "Gold 98765",
        "修行中", "宝箱", "Rank S", "スキル", "MP 77", "勝利！", "敗北", "Team A", "ねむい", "Lv.99",
    ];

    public static int Run(string[] args) => BenchWindow.Run(args, "text", Width, Height, "text bench", frames =>
    {
        DuvizUrurary.Util.Config.PRINT = false;
        DuvizUrurary.Util.Config.COUNT_ENABLE = false;
        using var device = new RaylibRenderDevice();
        var rasterizer = new RaylibFontRasterizer();
        string fontPath = FontLocator.FindJapaneseFont(null);
        using var text = new TextRenderer(device, rasterizer, rasterizer.Open(fontPath, File.ReadAllBytes(fontPath)));
        var gui = new ImmediateGui(device, text, () => Height);
        var engine = new PartialEngine(device) { Text = text, Gui = gui, Screen = new FixedScreen(Width, Height) };
        var scene = new Scene();
        TextEngine.BeginFrame(device, gui);
        var g = new Graphics(engine);
        TextEngine.EndFrame(device, gui);
        var raw = new RawPath(device, gui, scene);
        FrameRate[] results = FrameTimer.Measure(frames, f => ContextFrame(device, gui, g, scene, f, batch: false),
            f => ContextFrame(device, gui, g, scene, f, batch: true), raw.Frame);
        Console.WriteLine($"{PlainCount} DrawString and {BoldCount} DrawStringBold a frame, {FontSize} px, {Width}x{Height} window, {frames} frames each");
        Console.WriteLine($"drawing context:    {results[0]}  {results[0].Fps / results[2].Fps * 100:F0}% of raw");
        Console.WriteLine($"deferred in batch:  {results[1]}  {results[1].Fps / results[2].Fps * 100:F0}% of raw");
        Console.WriteLine($"raw GUI labels:     {results[2]}");
        Console.WriteLine($"missing glyphs:     {text.MissingCodepoints.Count}");
    });

    private static void ContextFrame(RaylibRenderDevice device, ImmediateGui gui, Graphics g, Scene scene, int frame,
        bool batch)
    {
        TextEngine.BeginFrame(device, gui);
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
        TextEngine.EndFrame(device, gui);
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
            TextEngine.BeginFrame(device, gui);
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

            TextEngine.EndFrame(device, gui);
        }
    }
}
