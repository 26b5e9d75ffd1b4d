using DuvizUrurary;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Engine.Rendering;
using Game;
using Game.Form;
using Game.View;
using TestSupport;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using static Desktop.Tests.FormOverBootRun;
using static Desktop.Tests.WindowSupport;

namespace Desktop.Tests;

/// <summary>
/// The team battle screen over the shipped team map with the generated content, in the window at 480 × 560 (the
/// 240 × 280 view at 200 %): once the opening fade is over, the enemy's line in white on the lane and the cost
/// gauge's blue fill at full; while the interstitial runs, the whole screen black.
/// </summary>
[Trait("Category", "Window")]
public sealed class TeamBattleWindowTests : IDisposable
{
    private const int Width = 480;
    private const int Height = 560;

    /// <summary>The shipped team battle map.</summary>
    private const int TeamMap = 5;

    public TeamBattleWindowTests() => Reset();

    public void Dispose()
    {
        Reset();
        BootForm.holdLoader_ = false;
        GC.SuppressFinalize(this);
    }

    private static void Reset()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
        // The screen stands over the boot screen, whose loader is held so that nothing comes over it.
        BootForm.holdLoader_ = true;
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
    }

    [WindowFact]
    public void After_the_fade_the_lane_shows_the_enemys_line_and_the_full_cost_gauge_and_the_interstitial_blacks_the_screen()
    {
        var form = new LaneForm();
        ImageData? black = null;
        (ImageData frame, _) = InWindow(form, form, "team-battle", Width, Height, (_, failures, capture) =>
        {
            Wait.Until(() => form.state_ == DantaisenForm.STATE_MAIN || form.Failure != null || failures.Count > 0, "the opening fade to end");
            int seen = form.Draws;
            Wait.Until(() => form.Draws > seen + 3, "the lane to be drawn in the main state");
            form.th_ = new JThread(() => { });
            seen = form.Draws;
            Wait.Until(() => form.Draws > seen + 2, "the black picture to be drawn");
            black = capture();
            form.th_ = null;
            seen = form.Draws;
            Wait.Until(() => form.Draws > seen + 2, "the lane to come back");
        });
        Assert.Null(form.Failure);
        (int R, int G, int B) At(ImageData image, int x, int y) => Rgb(image, form.ToPixelX(x), form.ToPixelY(y));
        (int ox, int oy) = (DantaisenForm.VIEW_X - form.camX_, DantaisenForm.VIEW_Y - form.camY_);
        // The enemy's line, two units wide from x 220, low on the lane where no fighter stands yet.
        Is(AppData.COLOR_WHITE, At(frame, 220 + ox, 170 + oy), "the enemy's line");
        // The cost gauge starts full: its blue fill inside the white edge, fixed to the camera.
        Is(AppData.COLOR_BLUE, At(frame, form.camX_ + 70 + ox, 33 + oy), "the cost gauge's fill");
        ImageData dark = black ?? throw new InvalidOperationException("no frame was captured while the interstitial ran");
        foreach ((int x, int y) in (ReadOnlySpan<(int, int)>)[(220 + ox, 170 + oy), (form.camX_ + 70 + ox, 33 + oy), (120, 250), (5, 5), (235, 275)])
        {
            Is(0x000000, At(dark, x, y), "the screen while the interstitial runs");
        }
    }

    /// <summary>The real team battle over the generated content and a new game, its frames counted and its failure kept.</summary>
    private sealed class LaneForm : DantaisenForm, IDrawnForm
    {
        private volatile int draws_;
        private int viewX_, viewY_;
        private float viewScale_ = 100;

        public LaneForm() => FastForwardHeld = () => false;

        public int Draws => draws_;

        public Exception? Failure { get; private set; }

        public int ToPixelX(int x) => viewX_ + (int)((x + 0.5f) * viewScale_ / 100f);

        public int ToPixelY(int y) => viewY_ + (int)((y + 0.5f) * viewScale_ / 100f);

        public override bool Init()
        {
            try
            {
                AppData app = AppData.GetInstance();
                GameContent.Load(app);
                app.NewGame(0, "club");
                app.SetInt(AppData.SAVEI_MAP, TeamMap);
                // The first team battle's talk would stand over the lane.
                app.eventNum_[AppData.EVENT_HAZIMETE_DANTAISEN] = 1;
                return base.Init();
            }
            catch (Exception e)
            {
                Failure ??= e;
                return true;
            }
        }

        public override bool Update()
        {
            try
            {
                return base.Update();
            }
            catch (Exception e)
            {
                Failure ??= e;
                return true;
            }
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
            }
            catch (Exception e)
            {
                Failure ??= e;
            }
            draws_++;
        }
    }
}
