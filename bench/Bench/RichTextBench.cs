/*
 * Measures what tagged text costs once its layout is cached, and what one fresh layout costs.
 * Scene fixes 30 strings, places and colours; CachedFrame draws them through TextLayout, while
 * Baseline splits them into blocks once, in its constructor, and then only draws the blocks. Both
 * use the same device, GUI and Graphics, so each frame must undo the state it pushes before the
 * other path runs. Every such frame goes BeginFrame, Prepare, drawing, PopFont, EndGUIGroup,
 * EndFrame. The miss timing follows after the frame timing and works on a separate paragraph.
 */
using System.Diagnostics;
using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using Engine.Desktop.Rendering;
using Engine.Gui;
using Engine.Media;
using Engine.Text;
using Font = DuvizUrurary.Graphics.Font;

namespace Bench;

/// <summary>
/// 30 tagged one-shot texts a frame through <see cref="TextLayout.Draw(Graphics, string, float, float, int, int)"/>
/// (laid out once, then found in the layout cache) in a 480×560 window, against the same block strings drawn
/// straight through their fonts at the blocks' places, in alternating rounds of one run. Prints frames per second,
/// the ratio to the baseline and the managed bytes allocated per frame, then the time of one cache miss: a
/// 200-character tagged paragraph laid out anew.
/// </summary>
internal static class RichTextBench
{
    private const int Width = 480;
    private const int Height = 560;
    private const int Count = 30;
    private const int FontSize = 16;
    /// <summary>
    /// Timed layouts that enter the mean; the warm-up runs come on top of these.
    /// </summary>
    private const int MissRuns = 200;

    // One repaint event for every frame, as the host's own object would be, so that the timing counts drawing only.

    private static readonly string[] Samples =
    [
        "HP <co=FF0000>1234</co>", "<co=00AA00>こうげき</co>力", "ABC<co=0000FF>あいう</co>漢字", "Level <si=20>12</si>",
        "道場<co=FFAA00>★</co>", "決定<br>もどる", "Stage <co=FF00FF>3-2</co>", "<st=1>体力</st> 80", "Gold <co=888800>98765</co>",
        "修行中…", "宝箱<co=00FFFF>×3</co>", "Rank <si=24>S</si>", "スキル<br>Lv.5", "MP <co=0000FF>77</co>", "<co=FF0000>勝利！</co>",
    ];

    /// <summary>
    /// Mixes Japanese and Latin text with several kinds of tag. The length printed with the result
    /// counts the characters of the tags too.
    /// </summary>
    private const string Paragraph =
        "<co=FF0000>今日</co>の修行は<si=20>道場</si>で行います。Every fighter of the club trains <co=0000FF>hard</co> " +
        "and rests well.<br>体力が<co=00AA00>回復</co>したら次の試合へ進みましょう。<bo=FFFFFF>Good luck</bo> in the " +
        "next stage, champion! 宝箱を開けると<co=FFAA00>ゴールド</co>が手に入ります。";

    public static int Run(string[] args) => BenchWindow.Run(args, "richtext", Width, Height, "rich text bench", frames =>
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
        // Built before the timing starts, so the cost of laying out its blocks falls in neither
        // result.
        var baseline = new Baseline(device, gui, g, scene);
        FrameRate[] results = FrameTimer.Measure(frames, f => CachedFrame(device, gui, g, scene, f), baseline.Frame);
        Console.WriteLine($"{Count} tagged one-shot texts a frame, {FontSize} px, {Width}x{Height} window, {frames} frames each");
        // Baseline rate over cached rate equals cached time over baseline time. With 400 frames
        // per second cached and 500 for the baseline it prints 1.25x, so lower is better here.
        Console.WriteLine($"cached layouts:       {results[0]}  {results[1].Fps / results[0].Fps:F2}x the baseline's time");
        Console.WriteLine($"block strings direct: {results[1]}");
        Console.WriteLine($"one cache miss ({Paragraph.Length} characters): {MissMicroseconds(g):F1} us");
    });

    /// <summary>
    /// Opens a GUI group and pushes a font. Each caller must balance this with PopFont and then
    /// EndGUIGroup before it ends the frame, or the state would pile up from frame to frame.
    /// </summary>
    private static void Prepare(Graphics g)
    {
        Graphics.InitGUIGroup();
        g.Init(null, null, null);
        g.ResetRender();
        g.PushFont(FontSize);
    }

    /// <summary>
    /// The frame number is not used: the strings, places and colours stay the same, so later frames
    /// can find their layouts in the cache.
    /// </summary>
    private static void CachedFrame(RaylibRenderDevice device, ImmediateGui gui, Graphics g, Scene scene, int frame)
    {
        TextEngine.BeginFrame(device, gui);
        Prepare(g);
        for (int i = 0; i < Count; i++)
        {
            // With the left and top anchors the scene's position is the text's top left corner,
            // the same origin to which Baseline adds its block offsets.
            TextLayout.Draw(g, scene.Text[i], scene.X[i], scene.Y[i], scene.Color[i], Graphics.ANCHOR_LEFT | Graphics.ANCHOR_TOP);
        }

        g.PopFont();
        Graphics.EndGUIGroup();
        TextEngine.EndFrame(device, gui);
    }

    // Lays the paragraph out anew, the way a cache miss does, and returns the mean time of one.
    private static double MissMicroseconds(Graphics g)
    {
        Font font = g.GetFont(null);
        font.SetSize(FontSize, true);
        double total = 0;
        // The first 10 runs let the code warm up and are left out of the total, so 210 runs are
        // made and the sum is divided by 200.
        for (int i = 0; i < MissRuns + 10; i++)
        {
            // A new layout object each time keeps the cache out of the measurement. Only SetText
            // lies between the two clock readings; construction, font size and disposal stay
            // outside.
            var layout = new TextLayout(true, true) { width_ = 300, height_ = 400, lineSpace_ = 2 };
            layout.SetFontSize(FontSize);
            long start = Stopwatch.GetTimestamp();
            layout.SetText(Paragraph);
            double us = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            if (i >= 10)
            {
                total += us;
            }

            layout.Dispose();
        }

        return total / MissRuns;
    }

    private sealed class Scene
    {
        public Scene()
        {
            // The fixed seed repeats the same places and colours on each run, which keeps runs
            // comparable.
            var random = new Random(12345);
            X = new float[Count];
            Y = new float[Count];
            Color = new int[Count];
            Text = new string[Count];
            for (int i = 0; i < Count; i++)
            {
                // The upper bound is exclusive, so X is 0 to 279 and Y 0 to 511. That leaves at
                // least 200 pixels to the right of the starting point and 48 below it.
                X[i] = random.Next(Width - 200);
                Y[i] = random.Next(Height - 48);
                // Sets the top byte to FF and fills the lower 24 bits at random. The constant
                // exceeds the int range, so the cast does not compile without unchecked.
                Color[i] = unchecked((int)0xFF000000) | random.Next(0x1000000);
                // There are 15 samples for 30 texts. Entries 15 to 29 repeat them with a trailing
                // space, so no two strings are equal and each needs its own layout.
                Text[i] = Samples[i % Samples.Length] + (i >= Samples.Length ? " " : "");
            }
        }

        public float[] X { get; }

        public float[] Y { get; }

        public int[] Color { get; }

        public string[] Text { get; }
    }

    /// <summary>The block strings of every text, each drawn straight through its block's font and colour at its place.</summary>
    private sealed class Baseline
    {
        private readonly RaylibRenderDevice device_;
        private readonly ImmediateGui gui_;
        private readonly Graphics g_;
        /// <summary>
        /// Positions are stored as final screen coordinates, so Frame has no layout arithmetic left
        /// to do.
        /// </summary>
        private readonly List<(string Text, Font Font, int Color, float X, float Y)> blocks_ = [];

        public Baseline(RaylibRenderDevice device, ImmediateGui gui, Graphics g, Scene scene)
        {
            device_ = device;
            gui_ = gui;
            g_ = g;
            TextEngine.BeginFrame(device, gui);
            Prepare(g);
            for (int i = 0; i < Count; i++)
            {
                var layout = new TextLayout(true, true) { color_ = scene.Color[i], lineSpace_ = Graphics.lineSpacing_ };
                layout.SetFontSize(FontSize);
                layout.SetText(scene.Text[i]);
                foreach (TextLayout.TextBlock b in layout.textBlocks_)
                {
                    // Blocks without text would add a draw call to the baseline and show nothing.
                    if (b.text_.Length > 0)
                    {
                        // A block's offset is relative to its layout: a block at x 24 in a text
                        // placed at 100 is stored at 124.
                        blocks_.Add((b.text_, new Font(b.font_), b.color_, scene.X[i] + b.x_, scene.Y[i] + b.y_));
                    }
                }
            }

            g.PopFont();
            Graphics.EndGUIGroup();
            TextEngine.EndFrame(device, gui);
        }

        public void Frame(int frame)
        {
            TextEngine.BeginFrame(device_, gui_);
            Prepare(g_);
            // Both settings are switched off only for this loop and popped in reverse order, so
            // that they do not carry over into the cached rounds that alternate with this one.
            Graphics.PushAutoTextLayout(false);
            Font.PushLocalizeSetting(false);
            foreach ((string text, Font font, int color, float x, float y) in blocks_)
            {
                // The colour is set for each block because tags can give the blocks of one text
                // different colours.
                g_.SetColor(color);
                font.Draw(g_, text, x, y);
            }

            Font.PopLocalizeSetting();
            Graphics.PopAutoTextLayout();
            g_.PopFont();
            Graphics.EndGUIGroup();
            TextEngine.EndFrame(device_, gui_);
        }
    }
}
