using DuvizUrurary;
using Engine.Rendering;
using Game;
using Game.Form;
using Game.View;
using Packer;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using static Desktop.Tests.FixturePackages;
using static Desktop.Tests.FormOverBootRun;
using static Desktop.Tests.WindowSupport;

namespace Desktop.Tests;

/// <summary>
/// A sheet of the game's drawing kit (boxes, a menu row, a gradient box, the lantern, an HP gauge, separated digits,
/// a scroll bar, a shadowed text) drawn by the running game into its 240 x 280 view at 200 % from sprites of solid
/// colours made in code, read back at pixels the kit's rules name, and the same frame given to the renderer call for
/// call on the headless backend.
/// </summary>
[Trait("Category", "Window")]
public sealed class KitSheetWindowTests : IDisposable
{
    private const int Width = 480;
    private const int Height = 560;

    private const int Background = 0x000000;
    private const int LanternGround = 0x404040;
    private const int HpBack = 0x3060C0;
    private const int HpFill = 0x30C060;

    // A colour per glyph frame 0 to 10 (10: the separator).
    private static readonly int[] GlyphColours = [0x100000, 0xFF0000, 0x00FF00, 0x0000FF, 0xFFFF00, 0x00FFFF, 0xFF00FF, 0x808000, 0x008080, 0x800080, 0xFFFFFF];

    private static readonly int GradientTop = GraphicsContext.GetColorOfRGB(255, 0, 100);
    private static readonly int GradientBottom = GraphicsContext.GetColorOfRGB(0, 200, 30);

    public KitSheetWindowTests()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
        Steam();
    }

    // The desktop edition: no platform plug-in to bind.
    private static void Steam() => DuvizUrurary.Util.Config.APPLI_TYPE = DuvizUrurary.Util.Config.APPLITYPE_STEAM;

    public void Dispose()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
        GC.SuppressFinalize(this);
    }

    [WindowFact]
    public void The_kit_sheet_shows_each_rule_in_pixels_and_submits_the_same_calls_as_the_headless_backend()
    {
        (ImageData frame, RenderCommand[] window, SheetForm sheet) = RunInWindow();
        (int R, int G, int B) At(int x, int y) => Rgb(frame, sheet.ToPixelX(x), sheet.ToPixelY(y));

        // The standard box inside, and nothing at its cut corner.
        Is((132, 213, 255), At(40, 25), "inside the standard box");
        Is(Background, At(10, 10), "the standard box's cut corner");
        // A normal menu row: its fill, and its two shadow rows under the box.
        Is((54, 139, 255), At(120, 20), "a menu row's fill");
        Is((9, 46, 122), At(120, 28), "a menu row's first shadow row");
        Is((9, 46, 122), At(120, 29), "a menu row's second shadow row");
        // A gradient box's first band, just inside its two outlines, in the top colour.
        Is(Channels(GradientTop), At(200, 12), "a gradient box's first band");
        // The lantern at frame 0 adds its discs at 212/255 over the grey ground: all five at the centre, the widest
        // alone at its rim.
        (int R, int G, int B) centre = Lit(LanternGround, [(48, 48, 32), (32, 32, 24), (24, 24, 18), (24, 24, 18), (12, 12, 8)], 212);
        (int R, int G, int B) rim = Lit(LanternGround, [(12, 12, 8)], 212);
        Is(centre, At(40, 90), "the lantern's centre");
        Is(rim, At(51, 90), "the lantern's rim");
        Assert.True(At(40, 90).R > At(51, 90).R + 50, "the lantern is lighter at its centre than at its rim");
        // An HP gauge at 30 of 100: its 40-unit fill cut to 12 units, the back beyond.
        Is(HpFill, At(111, 81), "the HP gauge's last filled column");
        Is(HpBack, At(112, 81), "the HP gauge's back after its fill");
        // "1,234": the glyphs in order, the separator between 1 and 2.
        int[] columns = [21, 24, 27, 31, 35];
        int[] glyphs = [1, 10, 2, 3, 4];
        for (int i = 0; i < columns.Length; i++)
        {
            Is(GlyphColours[glyphs[i]], At(columns[i], 142), $"glyph {i} of 1,234");
        }
        // The scroll thumb from 123 + 20 (the bar at y 60) to the track's end at 160.
        Is((255, 141, 73), At(203, 143), "the thumb's first row");
        Is((255, 141, 73), At(203, 159), "the thumb's last row");
        Is((90, 59, 10), At(203, 142), "the bar above the thumb");
        Is((90, 59, 10), At(203, 160), "the bar's edge below the track");
        // A shadowed text: white ink with its red shadow right of and below it, none left of it.
        (int left, int top, int right, int bottom) ink = Ink(frame, sheet.ToPixelX(95), sheet.ToPixelY(195), sheet.ToPixelX(140), sheet.ToPixelY(240),
            c => c.R > 230 && c.G > 230 && c.B > 230);
        Assert.True(ink.left >= 0, "the shadowed text's ink is not drawn");
        static bool Red((int R, int G, int B) c) => c.R > 150 && c.G < 90 && c.B < 90;
        int middleY = (ink.top + ink.bottom) / 2, middleX = (ink.left + ink.right) / 2;
        Assert.True(Enumerable.Range(1, 3).Any(d => Red(Rgb(frame, ink.right + d, middleY))), "no shadow right of the ink");
        Assert.True(Enumerable.Range(1, 3).Any(d => Red(Rgb(frame, middleX, ink.bottom + d))), "no shadow below the ink");
        Assert.False(Enumerable.Range(1, 3).Any(d => Red(Rgb(frame, ink.left - d, middleY))), "a shadow left of the ink");

        FrameworkState.ResetAll();
        GameState.ResetAll();
        Steam();
        RenderCommand[] headless = RunHeadless();
        Assert.Contains(window, c => c.TextureIndex >= 0 && c.VertexCount > 0);
        AssertSameSubmissions(window, headless);
    }

    private static int Opaque(int rgb) => unchecked((int)0xFF000000) | rgb;

    // The ground with each disc's colour added at the ratio.
    private static (int R, int G, int B) Lit(int ground, (int R, int G, int B)[] discs, int ratio)
    {
        (float r, float g, float b) = Channels(ground);
        foreach ((int dr, int dg, int db) in discs)
        {
            (r, g, b) = (r + (dr * ratio / 255f), g + (dg * ratio / 255f), b + (db * ratio / 255f));
        }
        return ((int)MathF.Round(r), (int)MathF.Round(g), (int)MathF.Round(b));
    }

    private static (ImageData Frame, RenderCommand[] Calls, SheetForm Form) RunInWindow()
    {
        var sheet = new SheetForm();
        (ImageData frame, RenderCommand[] calls) = FormOverBootRun.InWindow(sheet, sheet, "kit", Width, Height);
        return (frame, calls, sheet);
    }

    private static RenderCommand[] RunHeadless()
    {
        var sheet = new SheetForm();
        return FormOverBootRun.Headless(sheet, sheet, "kit", Width, Height);
    }

    /// <summary>The kit sheet as a screen of the game: its packages made at its start, on the main thread.</summary>
    private sealed class SheetForm : MyFormBase, IDrawnForm
    {
        private volatile int draws_;
        private int viewX_, viewY_;
        private float viewScale_ = 100;

        public int Draws => draws_;

        public Exception? Failure { get; private set; }

        public int ToPixelX(int x) => viewX_ + (int)((x + 0.5f) * viewScale_ / 100f);

        public int ToPixelY(int y) => viewY_ + (int)((y + 0.5f) * viewScale_ / 100f);

        public override bool Init()
        {
            AppData app = AppData.GetInstance();
            app.resCom_ = Package([Solid(40, 4, HpBack), Solid(40, 4, HpFill)],
                (AppData.RESCOM_SEB_GAUGE_MINI_BG, SebFile(1, [SebSprite.Image(0, 0, 0, 0, 0, 0, 40, 4)])),
                (AppData.RESCOM_SEB_GAUGE_MINI, SebFile(1, [SebSprite.Image(0, 1, 0, 0, 0, 0, 40, 4)])));
            // Glyphs 4 x 6, the separator 2 wide; each frame its own colour.
            app.resNum_ = Package([Strip(4, 6, GlyphColours)],
                (AppData.RESNUM_SEB_BLUE, SebFile(11, [.. Enumerable.Range(0, 11).Select(f => SebSprite.Image(f, 0, 0, 0, 4 * f, 0, f == 10 ? 2 : 4, 6))])));
            return true;
        }

        public override void Draw(GraphicsContext g)
        {
            try
            {
                GameView view = GameView.GetInstance();
                viewX_ = view.GetX();
                viewY_ = view.GetY();
                viewScale_ = view.GetScaleRatio();
                AppData app = AppData.GetInstance();
                g.SetColor(Opaque(Background));
                g.FillRect(0, 0, 240, 280);
                AppData.DrawBox(g, 10, 10, 70, 40);
                AppData.DrawMenuBox(g, 80, 10, 80, 20, false, false);
                AppData.DrawGradationBox(g, 170, 10, 60, 30, GradientTop, GradientBottom);
                g.SetColor(Opaque(LanternGround));
                g.FillRect(10, 60, 60, 60);
                app.DrawLantern(g, 40, 90, 0, 0);
                app.DrawBattleHPGauge(g, 100, 80, 30, 100, 0);
                app.DrawNumConnmaImage(g, AppData.RESNUM_SEB_BLUE, "", 1234, "", 20, 140, 0, GraphicsContext.ANCHOR_LEFT);
                AppData.DrawVerticalScroll(g, 200, 60, 6, 100, 250, 300, 100);
                AppData.DrawStringShadow(g, "■", 100, 200, GraphicsContext.GetColorOfRGB(255, 255, 255), GraphicsContext.GetColorOfRGB(255, 0, 0),
                    GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 16);
            }
            catch (Exception e)
            {
                Failure ??= e;
            }
            draws_++;
        }
    }
}
