using DuvizUrurary;
using Engine.Rendering;
using Game;
using Game.Form;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using static Desktop.Tests.FormOverBootRun;
using static Desktop.Tests.WindowSupport;

namespace Desktop.Tests;

/// <summary>
/// The settings screen drawn by the running game over its boot screen at 480 × 560: the chosen row's highlight, on
/// the BG row, and the time screen's offset box; the headless run of the same screen submits the same colours.
/// </summary>
[Trait("Category", "Window")]
public sealed class SettingsWindowTests : IDisposable
{
    private const int Width = 480;
    private const int Height = 560;

    private static readonly int Highlight = (149 << 16) | (221 << 8) | 254;

    public SettingsWindowTests()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
        DuvizUrurary.Util.Config.APPLI_TYPE = DuvizUrurary.Util.Config.APPLITYPE_STEAM;
    }

    public void Dispose()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
        GC.SuppressFinalize(this);
    }

    [WindowFact]
    public void The_chosen_settings_row_is_highlighted_in_the_window_and_headless()
    {
        var settings = new DrawnSubForm(SubForm.TYPE_CONFIG, SubForm.CONFIG_BGM);
        (ImageData frame, RenderCommand[] calls) = InWindow(settings, settings, "settings", Width, Height);
        Assert.NotEmpty(calls);
        // The highlight of row 1 stands 35 units under row 0's, 14 high from one unit above the row.
        int rowY = settings.BoxTop + 31 + SubForm.CONFIG_ROW_PITCH - 1 + 7;
        Is(Highlight, Rgb(frame, settings.ToPixelX(settings.BoxLeft + 20), settings.ToPixelY(rowY)), "the BG row's highlight");
        Assert.NotEqual(Channels(Highlight), Rgb(frame, settings.ToPixelX(settings.BoxLeft + 20), settings.ToPixelY(rowY - SubForm.CONFIG_ROW_PITCH)));

        // The headless run starts from a fresh process state, as the window's run ended its own.
        FrameworkState.ResetAll();
        GameState.ResetAll();
        DuvizUrurary.Util.Config.APPLI_TYPE = DuvizUrurary.Util.Config.APPLITYPE_STEAM;
        var again = new DrawnSubForm(SubForm.TYPE_CONFIG, SubForm.CONFIG_BGM);
        RenderCommand[] headless = Headless(again, again, "settings", Width, Height);
        Assert.True(HasColour(headless, Highlight), "the headless run submits no highlight");
        Assert.Equal((settings.BoxLeft, settings.BoxTop), (again.BoxLeft, again.BoxTop));
    }

    [WindowFact]
    public void The_time_screen_draws_its_offset_box_in_the_window()
    {
        var time = new DrawnSubForm(SubForm.TYPE_DEBUG_TIMEADVANCE, 0);
        (ImageData frame, _) = InWindow(time, time, "time", Width, Height);
        // The aqua box of the offset: 40 × 12 at x 100, 84 units under the window's box top; "+0" is drawn in its middle.
        Is(0x00FFFF, Rgb(frame, time.ToPixelX(103), time.ToPixelY(time.BoxTop + 86)), "the offset box");
        Assert.NotEqual(Channels(0x00FFFF), Rgb(frame, time.ToPixelX(97), time.ToPixelY(time.BoxTop + 86)));
    }

    private static bool HasColour(IEnumerable<RenderCommand> frame, int rgb) =>
        frame.Any(c => c.Vertices?.Any(v => ((v.Color.R << 16) | (v.Color.G << 8) | v.Color.B) == (rgb & 0xFFFFFF)) == true);

    /// <summary>A sub-screen of the kind on its row, counting its draws and keeping its window's box and the view's place.</summary>
    private sealed class DrawnSubForm(int kind, int row) : SubForm(kind), IDrawnForm
    {
        private volatile int draws_;
        private int viewX_, viewY_;
        private float viewScale_ = 100;

        public int Draws => draws_;

        public Exception? Failure { get; private set; }

        /// <summary>The window's box, in the view from its top-left (the sub-screen's origin included).</summary>
        public int BoxLeft { get; private set; }

        public int BoxTop { get; private set; }

        public int ToPixelX(int x) => viewX_ + (int)((x + 0.5f) * viewScale_ / 100f);

        public int ToPixelY(int y) => viewY_ + (int)((y + 0.5f) * viewScale_ / 100f);

        public override bool Init()
        {
            bool ok = base.Init();
            select_ = row;
            return ok;
        }

        public override void Draw(GraphicsContext g)
        {
            try
            {
                GameView view = GameView.GetInstance();
                viewX_ = view.GetX();
                viewY_ = view.GetY();
                viewScale_ = view.GetScaleRatio();
                base.Draw(g);
                if (drawWindow_tmp is { } r && feedInFrame_ > 2)
                {
                    BoxLeft = VIEW_X + r[WNDRET_BOX_LEFT];
                    BoxTop = VIEW_Y + r[WNDRET_BOX_TOP];
                }
            }
            catch (Exception e)
            {
                Failure ??= e;
            }
            if (feedInFrame_ > 2)
            {
                draws_++;
            }
        }
    }
}
