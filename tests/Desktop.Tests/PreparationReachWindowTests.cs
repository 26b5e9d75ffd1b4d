/*
 * Opens the battle preparation the way a player does, with real pointer input sent to a game
 * window. Each test hosts a Home form, whose Init builds the game state and notes the expected
 * values, and whose Draw publishes the button centres once they can be found. The test body polls
 * those properties, clicks, then waits for the expected SubForm kind on top of the form stack.
 * What the opened sheet holds is compared with Home's values after the window run ends.
 */
using DuvizUrurary;
using DuvizUrurary.Form;
using Engine.Desktop.Tests.Platform;
using Game;
using Game.Account;
using Game.Form;
using Game.View;
using TestSupport;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using static Desktop.Tests.WindowSupport;

namespace Desktop.Tests;

/// <summary>
/// The battle preparation reached in a window as the player reaches it, with xdotool as the hand: over the game's
/// generated content and a new game, the home's "出動" opens the map groups and "編成" the line-up editor, and a long
/// press on a filled stand opens that fighter's details.
/// </summary>
[Trait("Category", "Window")]
public sealed class PreparationReachWindowTests : IDisposable
{
    public PreparationReachWindowTests() => Reset();

    public void Dispose()
    {
        Reset();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Runs before and after each test, since xUnit builds a new instance per test. APPLI_TYPE is
    /// set last, so it holds whatever the two resets leave behind.
    /// </summary>
    private static void Reset()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
        DuvizUrurary.Util.Config.APPLI_TYPE = DuvizUrurary.Util.Config.APPLITYPE_STEAM;
    }

    private static FormBase? Top() => FormManager.GetInstance().GetTopForm();

    private static bool TopIs(int kind) => Top() is SubForm { type_: var t } && t == kind;

    [WindowFact]
    public void The_battle_button_opens_the_map_groups_over_the_home()
    {
        var home = new Home();
        int groups = -1;
        FormOverBootRun.InWindow(home, home, "prep-reach-groups", 480, 560, (window, failures) =>
        {
            Wait.Until(() => home.Battle is not null, "the home's buttons");
            (int bx, int by) = home.Battle!.Value;
            ClickGame(window, bx, by, () => home.Draws, failures);
            // A recorded failure also ends the wait, so a broken run does not sit out the timeout.
            Wait.Until(() => TopIs(SubForm.TYPE_MAPGROUP_LIST) || failures.Count > 0, "the map groups over the home");
            groups = ((SubForm)Top()!).ary1_?.Size() ?? -1;
            // Index count - 2 is the form directly beneath the top one: with two forms open, index
            // 0.
            Assert.Same(home, FormManager.GetInstance().GetForm(FormManager.GetInstance().GetFormsNum() - 2));
        });
        Assert.Equal(home.MapGroups, groups);
    }

    [WindowFact]
    public void The_edit_button_opens_the_line_up_and_a_long_press_on_a_stand_opens_its_fighters_details()
    {
        var home = new Home();
        int details = -1;
        FormOverBootRun.InWindow(home, home, "prep-reach-edit", 480, 560, (window, failures) =>
        {
            Wait.Until(() => home.Edit is not null, "the home's buttons");
            (int ex, int ey) = home.Edit!.Value;
            ClickGame(window, ex, ey, () => home.Draws, failures);
            Wait.Until(() => TopIs(SubForm.TYPE_EDIT_TEAM) || failures.Count > 0, "the line-up editor over the home");
            var lineUp = (SubForm)Top()!;
            // Slot 0's stand in the standard window under the top bar.
            int top = ((280 - MyFormBase.WINDOW_WND_H - lineUp.VIEW_Y - 78) / 2) + 32;
            // The point is x = 39 and y = VIEW_Y + top + 69, taken from the open editor's own
            // VIEW_Y.
            MoveToGame(window, 13 + 26, lineUp.VIEW_Y + top + 22 + 47);
            // Lets three frames pass, so the game can see the pointer at its new place before the
            // press.
            WaitCount(() => home.Draws, 3, failures, "the pointer over the stand");
            XTool.Run("mousedown", "1");
            try
            {
                Wait.Until(() => TopIs(SubForm.TYPE_RESIDENT_INFO) || failures.Count > 0, "the fighter's details");
            }
            finally
            {
                // The button stays down until the details open; releasing it in the finally keeps
                // a timed-out wait from leaving it pressed for later tests.
                XTool.Run("mouseup", "1");
            }
            details = ((SubForm)Top()!).human_?.id_ ?? -1;
        });
        Assert.Equal(home.FirstSlot, details);
    }

    /// <summary>The home over the game's content and a new game past its opening, counting its frames and finding its two buttons.</summary>
    private sealed class Home : GameForm, IDrawnForm
    {
        private volatile int draws_;

        public int Draws => draws_;

        public Exception? Failure { get; private set; }

        public (int X, int Y)? Battle { get; private set; }

        public (int X, int Y)? Edit { get; private set; }

        /// <summary>
        /// Starts at -2 while the test's own result starts at -1, so two values that were never set
        /// cannot compare equal.
        /// </summary>
        public int MapGroups { get; private set; } = -2;

        public int FirstSlot { get; private set; } = -2;

        public override bool Init()
        {
            AppData app = AppData.GetInstance();
            // Content and the new game come before base.Init, so the form initialises over a
            // filled AppData.
            GameContent.Load(app);
            app.NewGame(0, "club");
            Array.Fill(app.eventNum_, 1);
            MyFriend.GetInstance().SetFriendName("club");
            MapGroups = app.GetMapGroupList(0).Count;
            FirstSlot = app.editResidents_[0]?.id_ ?? -1;
            base.Init();
            ChangeState(STATE_MAIN);
            return true;
        }

        public override void Draw(GraphicsContext g)
        {
            try
            {
                base.Draw(g);
                GameView view = GameView.GetInstance();
                // Looked up after base.Draw and retried each frame while null; the first centre
                // found is kept.
                Battle ??= Centre(view, BUTTON_BATTLE);
                Edit ??= Centre(view, BUTTON_EDIT);
            }
            catch (Exception e)
            {
                Failure ??= e;
            }
            // Counted even when drawing threw, so waits on the frame count still advance and the
            // first exception stays in Failure.
            draws_++;
        }

        /// <summary>
        /// Gives null while the view has no such component. Halves round down: x 100 and width 81
        /// give 140.
        /// </summary>
        private static (int X, int Y)? Centre(GameView view, int button) =>
            view.GetComponent(GameView.ID_GRADATION_BOX, Tv(GameView.VALUE_SELECT, button)) is { } c
                ? (c.x + (c.width / 2), c.y + (c.height / 2))
                : null;
    }
}
