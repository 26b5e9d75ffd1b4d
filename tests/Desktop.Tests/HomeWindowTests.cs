/*
 * Runs the game's home screen in a real 480 by 560 window and checks its pixels, its clicks and
 * its draw submissions, the last two also against a headless run. DrawnHome is the real GameForm
 * with a draw counter, a kept failure and the view's offset and scale, which turn game units into
 * window pixels. The callbacks act on the running game from outside its main thread, so they wait
 * on conditions or draw counts before they click or read. The framework and the game hold static
 * state, which is reset before and after a test and again between a window run and its headless
 * twin.
 */
using DuvizUrurary;
using DuvizUrurary.Surface;
using Engine.Rendering;
using Game;
using Game.Account;
using Game.Form;
using Game.View;
using TestSupport;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using static Desktop.Tests.FormOverBootRun;
using static Desktop.Tests.WindowSupport;

namespace Desktop.Tests;

/// <summary>
/// The home screen drawn by the running game over its boot screen at 480 × 560, in its main state with a registered
/// name: the information panel is on screen.
/// </summary>
[Trait("Category", "Window")]
public sealed class HomeWindowTests : IDisposable
{
    private const int Width = 480;
    private const int Height = 560;

    public HomeWindowTests() => ResetState();

    /// <summary>A new process's state, of the desktop edition.</summary>
    private static void ResetState()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
        // Set after both resets, so that neither can undo the choice of edition.
        DuvizUrurary.Util.Config.APPLI_TYPE = DuvizUrurary.Util.Config.APPLITYPE_STEAM;
    }

    public void Dispose()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
        GC.SuppressFinalize(this);
    }

    [WindowFact]
    public void The_home_draws_its_information_panel_in_the_window()
    {
        var home = new DrawnHome();
        (ImageData frame, RenderCommand[] calls) = FormOverBootRun.InWindow(home, home, "home", Width, Height);
        Assert.NotEmpty(calls);
        // The panel: its outer outline on its top row and its dark fill inside, near its bottom.
        (int R, int G, int B) At(int x, int y) => Rgb(frame, home.ToPixelX(x), home.ToPixelY(y));
        Is(0x5AA0C1, At(120, home.PanelTop), "the information panel's outer outline");
        Is(0x221F64, At(120, home.PanelTop + 50), "the information panel's fill");
    }

    [WindowFact]
    public void The_new_game_screen_draws_its_name_box_over_the_home_in_the_window()
    {
        var home = new DrawnHome(named: false);
        (int X, int Y) box = default;
        (ImageData frame, _) = FormOverBootRun.InWindow(home, home, "home-new-game", Width, Height, walk =>
        {
            // Each wait also ends when the run has failed, so that a crash in the game is not
            // reported only as a slow timeout.
            Wait.Until(() => walk.Failures.Count > 0 || FormManager.GetInstance().GetTopForm() is SubForm { type_: SubForm.TYPE_NEW_GAME, feedInFrame_: > 2 },
                "the new game screen");
            WaitCount(walk.Draws, 3, walk.Failures, "the new game screen drawn");
            TouchComponent name = AreaOf(walk, GameView.ID_GRADATION_BOX, MyFormBase.Tv(GameView.VALUE_SELECT, SubForm.NEW_GAME_SELECT_NAME), "the name box");
            // Kept in game units; the frame is read after the run, when ToPixelX and ToPixelY turn
            // them into pixels.
            box = (name.paintX, name.paintY);
        });
        (int R, int G, int B) At(int x, int y) => Rgb(frame, home.ToPixelX(x), home.ToPixelY(y));
        // The label "登録名" sits on its pale blue plate, the name on its paler one, beside the prompt.
        Is(0xD2EAFF, At(box.X + 4, box.Y + 16), "the name label's plate");
        Is(0xEFFAFF, At(box.X + 212, box.Y + 16), "the name box");
    }

    [WindowFact]
    public void A_name_typed_in_the_in_window_entry_shows_in_blue_and_the_right_arrow_shows_the_next_candidate()
    {
        var home = new DrawnHome(named: false);
        SubForm? newGame = null;
        (int X, int Y) box = default;
        string typed = "";
        int page = -1;
        (ImageData frame, _) = FormOverBootRun.InWindow(home, home, "home-name", Width, Height, walk =>
        {
            Wait.Until(() => walk.Failures.Count > 0 || FormManager.GetInstance().GetTopForm() is SubForm { type_: SubForm.TYPE_NEW_GAME, feedInFrame_: > 2 },
                "the new game screen");
            newGame = (SubForm)FormManager.GetInstance().GetTopForm()!;
            int name = MyFormBase.Tv(GameView.VALUE_SELECT, SubForm.NEW_GAME_SELECT_NAME);
            // The arrows are sprites of the content, drawn once the boot has loaded it.
            TouchComponent right = AreaOf(walk, GameView.ID_KEYCLICK, GameView.KEYID_RIGHT, "the candidate's arrows");
            TouchComponent nameBox = AreaOf(walk, GameView.ID_GRADATION_BOX, name, "the name box");
            box = (nameBox.paintX, nameBox.paintY);
            // The click lands inside the name box, 110 units right of and 16 below its corner, and
            // opens the text entry.
            ClickGame(walk.Window, box.X + 110, box.Y + 16, walk.Draws, walk.Failures);
            Wait.Until(() => walk.Failures.Count > 0 || DuvizUrurary.App.IApplication.GetCurrentApp()?.GetGUI_Mode() == DuvizUrurary.App.IApplication.GUI_MODE_INPUT,
                "the in-window entry");
            ReplaceText("Kurabu", erase: 0);
            Engine.Desktop.Tests.Platform.XTool.Run("key", "Return");
            Wait.Until(() => walk.Failures.Count > 0 || !string.IsNullOrEmpty(newGame.text2_), "the typed name");
            // Read before the arrow is clicked, so that the comparison is with the entry's own
            // text and not with what the next candidate leaves there.
            typed = newGame.text2_ ?? "";
            // The centre of the arrow's area; at x 200 with width 30 this is 215.
            ClickGame(walk.Window, right.x + (right.width / 2), right.y + (right.height / 2), walk.Draws, walk.Failures);
            Wait.Until(() => walk.Failures.Count > 0 || newGame.page_ != 0, "the next candidate");
            page = newGame.page_;
            // Further draws are awaited so that the captured frame shows the state after the
            // arrow's click.
            WaitCount(walk.Draws, 3, walk.Failures, "the name drawn");
        }, ExecutableFolder.Path);
        // The accepted text carries the panel's end mark, so the bare name would not be equal.
        Assert.Equal("Kurabu" + DuvizUrurary.Form.Panel.FrameworkMainPanel.END_MARK, typed);
        Assert.Equal(1, page);
        // The accepted name is written in blue in its box: some pixel of the box's middle row is blue.
        int y = home.ToPixelY(box.Y + 16);
        // The second argument of Range is a count, so the right end is left out: with the box at
        // 0, no view offset and scale 200, pixels 161 to 420 are searched. One pixel that is
        // strong in blue and weak in red and green is enough, since the glyphs' exact places are
        // not known here.
        bool blue = Enumerable.Range(home.ToPixelX(box.X + 80), home.ToPixelX(box.X + 210) - home.ToPixelX(box.X + 80))
            .Select(x => Rgb(frame, x, y)).Any(c => c.B > 160 && c.R < 90 && c.G < 120);
        Assert.True(blue, "the name is not drawn in blue in its box");
    }

    /// <summary>A copy of an area of the screen's repaints, taken from outside the main thread: asked again until one is seen whole.</summary>
    private static TouchComponent AreaOf(WindowWalk walk, int id, int value, string what)
    {
        TouchComponent? seen = null;
        Wait.Until(() =>
        {
            if (walk.Failures.Count > 0)
            {
                // Ends the wait on a failed run; with nothing seen, the method then throws instead
                // of returning an area.
                return true;
            }
            try
            {
                // The main thread may be rebuilding the areas during this lookup. An exception
                // from that counts as not found, and the next poll tries again.
                seen = GameView.GetInstance().GetComponent(id, value) is { } c ? new TouchComponent(c) : null;
            }
            catch (InvalidOperationException)
            {
                seen = null;
            }
            catch (ArgumentOutOfRangeException)
            {
                seen = null;
            }
            // Rejects both a missing area and one that has no width yet.
            return seen is { width: > 0 };
        }, what);
        return seen ?? throw new Xunit.Sdk.XunitException("no " + what);
    }

    [WindowFact]
    public void A_held_click_on_the_menu_button_opens_the_other_menu_in_the_window_as_headless()
    {
        // The type of the sub-screen on top, or -1 while the home itself or another kind of form
        // is there.
        static int Pushed() => FormManager.GetInstance().GetTopForm() is SubForm { type_: var t } ? t : -1;
        var home = new DrawnHome();
        int inWindow = -1;
        int selectedInWindow = 0;
        FormOverBootRun.InWindow(home, home, "home-menu", Width, Height, walk =>
        {
            Wait.Until(() => walk.Failures.Count > 0 || home.Draws > 5, "the home drawn in its main state");
            // Bottom buttons are taken as 40 units wide, and 20 more gives the middle: a button of
            // index 2 would be clicked at x 100.
            ClickGame(walk.Window, 40 * GameForm.BUTTON_MENU + 20, home.ViewBottom - 22, walk.Draws, walk.Failures);
            Wait.Until(() => walk.Failures.Count > 0 || Pushed() != -1, "a sub-screen over the home");
            // Both values are taken while the game still runs; the assertions follow after its
            // end.
            inWindow = Pushed();
            selectedInWindow = home.select_;
        });
        Assert.Equal(SubForm.TYPE_MENU_OTHER, inWindow);
        Assert.Equal(-1, selectedInWindow);

        // The headless run must start from the same fresh state as the window run, or the two
        // results could not be compared.
        ResetState();
        var again = new DrawnHome();
        int headless = -1;
        FormOverBootRun.Headless(again, again, "home-menu", Width, Height, host =>
        {
            host.RunFramesUntil(() => again.Draws > 5);
            int[] p = host.Invoke(() => GameView.GetInstance().LocalTouchToScreen(40 * GameForm.BUTTON_MENU + 20, again.ViewBottom - 22));
            // The script's y runs the other way from the converted touch point: a y of 538 becomes
            // 22 at height 560.
            var at = new System.Numerics.Vector2(p[0], Height - p[1]);
            host.Script.MouseMove(host.NextFrame, at).MouseDown(host.NextFrame);
            // The button stays down over several frames before its release, which makes this a
            // held click.
            host.RunFrames(4);
            host.Script.MouseUp(host.NextFrame);
            host.RunFramesUntil(() => Pushed() != -1);
            headless = host.Invoke(() => Pushed());
            Assert.Equal(-1, again.select_);
        });
        Assert.Equal(inWindow, headless);
    }

    [WindowFact]
    public void The_home_frame_in_the_window_is_the_headless_one()
    {
        // Frozen, so that it does not matter which frame each of the two runs happens to capture.
        var home = new DrawnHome(frozen: true);
        (_, RenderCommand[] window) = FormOverBootRun.InWindow(home, home, "home-frame", Width, Height);
        ResetState();
        var again = new DrawnHome(frozen: true);
        AssertSameSubmissions(window, FormOverBootRun.Headless(again, again, "home-frame", Width, Height));
    }

    /// <summary>
    /// The home in its main state, with a name registered so that no new-game screen covers it (or without one, so
    /// that it does); a frozen one takes no steps, so that every frame it draws is the same.
    /// </summary>
    private sealed class DrawnHome(bool named = true, bool frozen = false) : GameForm, IDrawnForm
    {
        /// <summary>
        /// Volatile because the main thread counts while the test thread polls.
        /// </summary>
        private volatile int draws_;
        private int viewX_, viewY_;
        /// <summary>
        /// A percentage: 200 means two window pixels for each game unit. It is 100 until the first
        /// draw reads the view's own.
        /// </summary>
        private float viewScale_ = 100;

        public int Draws => draws_;

        public Exception? Failure { get; private set; }

        public int PanelTop => screen_.VIEW_Y + screen_.VIEW_H - 104;

        /// <summary>The game view's bottom, where the bottom buttons stand.</summary>
        public int ViewBottom => screen_.ViewHeight();

        /// <summary>
        /// Aims at the middle of a unit: at scale 200 and offset 0, unit 120 gives (int)(120.5 * 2)
        /// = 241.
        /// </summary>
        public int ToPixelX(int x) => viewX_ + (int)((x + 0.5f) * viewScale_ / 100f);

        public int ToPixelY(int y) => viewY_ + (int)((y + 0.5f) * viewScale_ / 100f);

        public override bool Init()
        {
            if (named)
            {
                // The name is registered before the base start-up, which therefore already finds
                // it.
                MyFriend.GetInstance().SetFriendName("club");
            }
            base.Init();
            if (named)
            {
                ChangeState(STATE_MAIN);
            }
            return true;
        }

        /// <summary>
        /// A frozen form reports true without running the game's step, so its state stays as Init
        /// left it.
        /// </summary>
        public override bool Update() => frozen || base.Update();

        public override void Draw(GraphicsContext g)
        {
            try
            {
                GameView view = GameView.GetInstance();
                // Taken at each draw, so that the pixel conversions match the place and scale of
                // the latest frame.
                viewX_ = view.GetX();
                viewY_ = view.GetY();
                viewScale_ = view.GetScaleRatio();
                base.Draw(g);
            }
            catch (Exception e)
            {
                // Only the first exception is kept and it is not rethrown; the draw is still
                // counted, so waits on the counter go on.
                Failure ??= e;
            }
            draws_++;
        }
    }
}
