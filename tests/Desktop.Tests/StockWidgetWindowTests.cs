using DuvizUrurary;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using Engine.Rendering;
using Packer;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using static Desktop.Tests.WindowSupport;

namespace Desktop.Tests;

/// <summary>
/// The stock widgets drawn in the desktop window from a fixture stock package and read back at chosen pixels over a
/// grey screen: the "new" mark, only glyph 7 of the pad glyphs without a controller, the touch
/// ripple at full strength and smallest size at its first frame and gone at its last, no payment notice in a
/// release build.
/// </summary>
[Trait("Category", "Window")]
public sealed class StockWidgetWindowTests : IDisposable
{
    private const int Width = 480;
    private const int Height = 560;

    private static readonly (int R, int G, int B) Red = (255, 0, 0);
    private static readonly (int R, int G, int B) Whites = (255, 255, 255);
    private static readonly (int R, int G, int B) Grey = (128, 128, 128);

    public StockWidgetWindowTests()
    {
        FrameworkState.ResetAll();
    }

    public void Dispose()
    {
        FrameworkState.ResetAll();
        GC.SuppressFinalize(this);
    }

    [WindowFact]
    public void The_widgets_show_their_rules_in_pixels()
    {
        ImageData frame = Run();

        Is(Red, Rgb(frame, 25, 24), "the new mark, frame 17 drawn as frame 1");
        Is(Grey, Rgb(frame, 65, 24), "pad glyph 3 without a controller");
        Is(Red, Rgb(frame, 105, 24), "pad glyph 7");
        Is(Red, Rgb(frame, 145, 24), "pad glyph 3 forced");
        Is(Whites, Rgb(frame, 200, 200), "ripple centre at its first frame");
        Is(Whites, Rgb(frame, 163, 200), "ripple, 37 units left of the centre: 80 units across");
        Is(Grey, Rgb(frame, 245, 200), "right of the ripple");
        Is(Grey, Rgb(frame, 60, 260), "a ripple at its last frame");
        Is(Grey, Rgb(frame, 25, 124), "no payment notice in a release build");
    }

    private static ImageData Run()
    {
        var app = new SceneWindowApplication(DrawScene);
        return FrameCapture.Run(app, "stock", Width, Height, () => app.Failure);
    }

    private static byte[] Picture(int width, int height, byte r, byte g, byte b)
    {
        byte[] rgba = new byte[width * height * 4];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (r, g, b, 255);
        }
        return PngWriter.Write(width, height, rgba);
    }

    /// <summary>A stock package: a 16 × 8 red picture drawn by every frame of the Sebs, and the white 80 × 80 ripple.</summary>
    private static ResourceManager Stock()
    {
        var w = new SebWriter(1, 16);
        w.AddLayer([.. Enumerable.Range(0, 16).Select(f => SebSprite.Image(f, 0, 0, 0, 0, 0, 16, 8))]);
        byte[] archive = new ArchiveBuilder()
            .AddText("img.inf", "0\tred.png\n25\tripple.png")
            .AddText("seb.inf", $"{Duvizuru.NEW}\tw.seb\n{Duvizuru.BUTTONS_SWITCH}\tw.seb\n{Duvizuru.CURRENCY_POLICY}\tw.seb")
            .Add("red.png", Picture(16, 8, 255, 0, 0)).Add("ripple.png", Picture(80, 80, 255, 255, 255))
            .Add("w.seb", w.ToArray()).ToArray();
        var stock = new ResourceManager();
        stock.Load(archive, 3);
        return stock;
    }

    internal static void DrawScene(GraphicsContext g)
    {
        Duvizuru.resource ??= Stock();
        Duvizuru.AutoCancelJoystick = false;
        // The desktop store edition in a release build, while the widgets draw.
        (int type, bool debug, bool editor) = (Config.APPLI_TYPE, Config.DEBUG, Config.ENGINE_EDITOR);
        (Config.APPLI_TYPE, Config.DEBUG, Config.ENGINE_EDITOR) = (Config.APPLITYPE_STEAM, false, false);
        try
        {
            DrawWidgets(g);
        }
        finally
        {
            (Config.APPLI_TYPE, Config.DEBUG, Config.ENGINE_EDITOR) = (type, debug, editor);
        }
    }

    private static void DrawWidgets(GraphicsContext g)
    {
        Duvizuru.DrawNewText(g, 20, 20, 17, 1f);
        Duvizuru.DrawButtons(g, 60, 20, 3, 0, false);
        Duvizuru.DrawButtons(g, 100, 20, 7, 0, false);
        Duvizuru.DrawButtons(g, 140, 20, 3, 0, false, true);
        Duvizuru.DrawTouchEffect(g, 200, 200, 0, 10);
        Duvizuru.DrawTouchEffect(g, 60, 260, 10, 10);
        Duvizuru.DrawCurrencyPolicy(g, 20, 120, 0, 0);
    }

    private static void Is((int R, int G, int B) want, (int R, int G, int B) got, string what) =>
        Assert.True(Math.Abs(want.R - got.R) <= 3 && Math.Abs(want.G - got.G) <= 3 && Math.Abs(want.B - got.B) <= 3,
            $"{what}: {got}, not {want}");
}
