/*
 * Runs sub-screens inside the booted game and checks the frames that come back. A test wraps a
 * SubForm type in DrawnKind and hands it to a runner from FormOverBootRun, which returns the frame
 * and its render commands. DrawnKind records where the view sits during Draw, so its At and AnyIn
 * can turn game units into window pixels once a frame exists. The game keeps its state in statics,
 * so they are reset around tests and again before a second run within one test.
 */
using DuvizUrurary;
using Engine.Rendering;
using Game;
using Game.Battle;
using Game.Form;
using DuvizUrurary.Surface;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using static Desktop.Tests.FormOverBootRun;
using static Desktop.Tests.WindowSupport;

namespace Desktop.Tests;

/// <summary>
/// The stage result, the fighter details, the new-fighter notice and two confirmations drawn by the running game in a
/// 480 × 560 window, read back at pixels their layouts name: the result's earnings panel, the portrait box's
/// border, the notice's message box, and the coloured parts of the confirmations' texts inside their boxes. One kind
/// is also drawn on the headless backend, which must submit the same calls.
/// </summary>
[Trait("Category", "Window")]
public sealed class SubScreenWindowTests : IDisposable
{
    private const int Width = 480;
    private const int Height = 560;

    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before every one. The application
    /// type is set after the resets so that they cannot overwrite it.
    /// </summary>
    public SubScreenWindowTests()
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
    public void The_stage_results_earnings_panel_is_pale_blue_inside_its_border()
    {
        var kind = new DrawnKind(SubForm.TYPE_STAGE_RESULT);
        (ImageData frame, _) = FormOverBootRun.InWindow(kind, kind, "result", Width, Height);
        // Fill and border are sampled on the same row, five units apart, so a panel shifted
        // sideways or drawn without its border fails one of the two checks.
        Is(0xEFFAFF, kind.At(frame, 15, 90), "the earnings panel's fill");
        Is(0x66A4C1, kind.At(frame, 10, 90), "the earnings panel's border");
    }

    [WindowFact]
    public void The_fighter_details_portrait_box_is_dark_blue()
    {
        var kind = new DrawnKind(SubForm.TYPE_RESIDENT_INFO) { human_ = new Human() };
        (ImageData frame, _) = FormOverBootRun.InWindow(kind, kind, "details", Width, Height);
        Is(0x343893, kind.At(frame, 14, 70), "the portrait box's border");
    }

    [WindowFact]
    public void The_new_fighters_message_box_is_white_under_the_window()
    {
        var kind = new DrawnKind(SubForm.TYPE_NEW_RESIDENT) { human_ = new Human() };
        (ImageData frame, _) = FormOverBootRun.InWindow(kind, kind, "newfighter", Width, Height);
        Is(0xFFFBF0, kind.At(frame, 10, 240), "the message box");
    }

    [WindowFact]
    public void A_click_on_the_favourite_button_marks_the_fighter_and_the_same_script_headless_meets_the_same_area()
    {
        (bool Marked, (int, int, int, int) Area) Run(bool window)
        {
            // Run is called twice in one test while the constructor runs once, so the statics are
            // reset here to keep the first run's state out of the second.
            FrameworkState.ResetAll();
            GameState.ResetAll();
            DuvizUrurary.Util.Config.APPLI_TYPE = DuvizUrurary.Util.Config.APPLITYPE_STEAM;
            // A new fighter per run, since the flag set by the first run would otherwise satisfy
            // the wait in the second without a click.
            var fighter = new Human();
            var kind = new DrawnKind(SubForm.TYPE_RESIDENT_INFO) { human_ = fighter };
            return Play(window, kind, kind, "favourite", Width, Height, p =>
            {
                int value = GameView.VALUE_SELECT + SubForm.RESIDENT_INFO_FAVORITE;
                // The area is read before the click, so the bounds compared between the two runs
                // are those of the button as it was clicked.
                TouchComponent area = p.Area(GameView.ID_GRADATION_BOX, value) ?? throw new Xunit.Sdk.XunitException("no favourite button");
                p.ClickOn(GameView.ID_GRADATION_BOX, value);
                p.Until(() => fighter.favorite_, "the click to mark the fighter");
                return (fighter.favorite_, (area.x, area.y, area.width, area.height));
            });
        }
        (bool marked, var inWindow) = Run(window: true);
        (bool markedHeadless, var headless) = Run(window: false);
        Assert.True(marked && markedHeadless);
        Assert.Equal(inWindow, headless);
    }

    [WindowFact]
    public void The_give_up_question_writes_its_warning_in_red_inside_its_box()
    {
        var kind = new DrawnKind(SubForm.TYPE_CANCEL);
        (ImageData frame, _) = FormOverBootRun.InWindow(kind, kind, "cancel", Width, Height);
        Assert.True(kind.AnyIn(frame, 16, 83, 225, 131, 0xEA3434), "no red warning in the box of the give-up question");
    }

    [WindowFact]
    public void The_continue_offer_shows_its_price_in_blue_and_the_balance_in_red()
    {
        var kind = new DrawnKind(SubForm.TYPE_CONFIRM_CONTINUE);
        (ImageData frame, RenderCommand[] window) = FormOverBootRun.InWindow(kind, kind, "continue", Width, Height);
        Assert.True(kind.AnyIn(frame, 16, 56, 225, 84, 0x1955FF), "no blue price in the offer's first text");
        Assert.True(kind.AnyIn(frame, 16, 105, 225, 117, 0xB70000), "no red balance in the offer's third text");
        // The 40 per channel tolerance cannot confuse the two colours: their reds are 0x19 (25)
        // and 0xB7 (183), 158 apart.
        Assert.False(kind.AnyIn(frame, 16, 56, 225, 84, 0xB70000), "the balance's red in the first text");
        FrameworkState.ResetAll();
        GameState.ResetAll();
        DuvizUrurary.Util.Config.APPLI_TYPE = DuvizUrurary.Util.Config.APPLITYPE_STEAM;
        // A new form is needed because the first one keeps its draw count and feed-in progress.
        var again = new DrawnKind(SubForm.TYPE_CONFIRM_CONTINUE);
        AssertSameSubmissions(window, FormOverBootRun.Headless(again, again, "continue", Width, Height));
    }

    /// <summary>A sub-screen of the kind pushed over the running game, counting its draws and mapping its view to pixels.</summary>
    private sealed class DrawnKind(int type) : SubForm(type), IDrawnForm
    {
        private volatile int draws_;
        private int viewX_, viewY_;
        /// <summary>
        /// A percentage: 200 means two window pixels per game unit. Until the first Draw it holds
        /// 100 with a zero offset.
        /// </summary>
        private float viewScale_ = 100;

        public int Draws => draws_;

        public Exception? Failure { get; private set; }

        /// <summary>
        /// Aims at the middle of the unit, then truncates: with offset 0 and scale 200, unit 15
        /// gives 15.5 * 2 = 31.
        /// </summary>
        private int PixelX(int x) => viewX_ + (int)((x + 0.5f) * viewScale_ / 100f);

        private int PixelY(int y) => viewY_ + (int)((y + 0.5f) * viewScale_ / 100f);

        /// <summary>The pixel at the point of the game's 240-unit screen.</summary>
        public (int R, int G, int B) At(ImageData frame, int x, int y) => Rgb(frame, PixelX(x), PixelY(y));

        /// <summary>Whether a pixel of the area of the game's screen is the colour, within 40 per channel.</summary>
        public bool AnyIn(ImageData frame, int x0, int y0, int x1, int y1, int rgb)
        {
            (int r, int g, int b) = Channels(rgb);
            // Steps through window pixels rather than game units, so thin strokes of text are not
            // skipped. Both ends are included: at offset 0 and scale 200, units 16 to 225 scan
            // pixels 33 to 451.
            for (int y = PixelY(y0); y <= PixelY(y1); y++)
            {
                for (int x = PixelX(x0); x <= PixelX(x1); x++)
                {
                    (int R, int G, int B) p = Rgb(frame, x, y);
                    if (Math.Abs(p.R - r) <= 40 && Math.Abs(p.G - g) <= 40 && Math.Abs(p.B - b) <= 40)
                    {
                        return true;
                    }
                }
            }
            return false;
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
                // Draws made while the form is hidden or feedInFrame_ is 2 or less are not
                // counted, so Draws stays at zero until the form is showing.
                if (!IsHidden() && feedInFrame_ > 2)
                {
                    draws_++;
                }
            }
            catch (Exception e)
            {
                // Keeps the first exception and stops it from leaving Draw. The draw still counts,
                // so code waiting on Draws can move on and look at Failure.
                Failure ??= e;
                draws_++;
            }
        }
    }
}
