using DuvizUrurary.App;
using DuvizUrurary.IO;
using Engine.Host;
using Game;
using Game.Account;
using Game.Form;
using Game.View;

namespace Desktop.Tests;

/// <summary>
/// The executable's game with its generated content, headless, on the home reached through the title's Start with a
/// new game: the free-ticket button without an offerwall library, and the ticket report of an offerwall object on the
/// scene object "Main" that holds waiting currency.
/// </summary>
public sealed class OfferwallStartPathTests : StartPathServerTest
{
    /// <summary>Start on the title's empty slot, the new player named, until the home is on top in its main state.</summary>
    private static GameForm Home(Run run)
    {
        UntilStarted(run);
        int frames = 0;
        run.Host.RunFramesUntil(() =>
        {
            FormManager forms = FormManager.GetInstance();
            // A click every few frames: the first ends the title's opening animation, a later one starts.
            if (forms.GetCurrentForm() is TitleForm title && forms.GetTopForm() == title && ++frames % 10 == 0)
            {
                title.SetTouchValue(GameView.VALUE_SELMENU, TitleForm.MENU_START);
                Canvas.GetInstance().KeyClick(Canvas.KEY_SELECT);
            }
            return forms.GetTopForm() is SubForm { type_: SubForm.TYPE_NEW_GAME };
        });
        run.Host.Invoke(() =>
        {
            // The new player's name as the new-game screen registers it; the opening talks are passed.
            MyFriend.GetInstance().SetFriendName("club");
            Array.Fill(AppData.GetInstance().eventNum_, 1);
            ((SubForm)FormManager.GetInstance().GetTopForm()!).Pop();
        });
        run.Host.RunFramesUntil(() => FormManager.GetInstance().GetTopForm() is GameForm { state_: GameForm.STATE_MAIN });
        return (GameForm)FormManager.GetInstance().GetTopForm()!;
    }

    // The choice as a tap on it gives it: the form's touch value, then the confirming key.
    private static void Select(Run run, DuvizUrurary.Form.FormBase form, int value) => run.Host.Invoke(() =>
    {
        form.SetTouchValue(GameView.VALUE_SELECT, value);
        Canvas.GetInstance().KeyClick(Canvas.KEY_SELECT);
    });

    // A held click in the middle of the screen, as the player taps the report.
    private static void Tap(Run run)
    {
        var middle = new System.Numerics.Vector2(run.Host.Engine.Screen.Width / 2f, run.Host.Engine.Screen.Height / 2f);
        run.Host.Script.MouseMove(run.Host.NextFrame, middle).MouseDown(run.Host.NextFrame);
        run.Host.RunFrames(4);
        run.Host.Script.MouseUp(run.Host.NextFrame);
        run.Host.RunFrames(3);
    }

    // The tickets of the game as saved, read back from its record.
    private static int SavedTickets(Run run) => run.Host.Invoke(() =>
    {
        AppData app = AppData.GetInstance();
        app.SaveGame(false, true);
        app.LoadGame(AppData.currentSaveSlot_);
        return app.GetMedal();
    });

    [Fact]
    public void The_free_ticket_button_says_the_request_failed_and_the_saved_game_keeps_its_tickets()
    {
        Run run = Start(["--offline"]);
        GameForm home = Home(run);
        int tickets = run.Host.Invoke(() => AppData.GetInstance().GetMedal());

        Select(run, home, GameForm.SELECT_TAPJOY);
        run.Host.RunFramesUntil(() => FormManager.GetInstance().GetTopForm() is SubForm { type_: SubForm.TYPE_DIALOG, feedInFrame_: > 2 });
        var dialog = (SubForm)run.Host.Invoke(() => FormManager.GetInstance().GetTopForm())!;
        Assert.Equal(ZorviText.LT(TapjoyForm.FAILED_TEXT), dialog.text_);
        Assert.False(run.Host.Invoke(() => PlayerPrefs.HasKey(Tapjoy.PREFS_KEY)));

        // "了解" closes it over the home.
        Select(run, dialog, 0);
        run.Host.RunFramesUntil(() => FormManager.GetInstance().GetTopForm() is GameForm);
        Assert.Equal(tickets, SavedTickets(run));
        End(run);
    }

    [Fact]
    public void Currency_waiting_on_the_offerwall_object_of_Main_is_reported_over_the_home_and_credited_by_the_second_tap()
    {
        Run run = Start(["--offline"]);
        GameForm home = Home(run);
        int tickets = run.Host.Invoke(() => AppData.GetInstance().GetMedal());
        run.Host.Invoke(() =>
        {
            var wall = new Tapjoy("", MyTapjoy.OFFEREALL_NAME, false);
            run.Host.Engine.Scene.FindOrCreate(Scene.ApplicationObjectName).AddBehaviour(wall);
            wall.AddBalance(30);
        });

        run.Host.RunFramesUntil(() => FormManager.GetInstance().GetTopForm() is TapjoyForm);
        var report = (TapjoyForm)run.Host.Invoke(() => FormManager.GetInstance().GetTopForm())!;
        Assert.Equal(30, report.balance_);
        Assert.Same(home, run.Host.Invoke(() => FormManager.GetInstance().GetForm(FormManager.GetInstance().GetFormsNum() - 2)));

        // A held click before step 60 completes the animation, the second credits.
        run.Host.RunFramesUntil(() => report.frame_ > 2);
        Tap(run);
        Assert.InRange(report.frame_, 60, 70);
        Assert.Equal(tickets, run.Host.Invoke(() => AppData.GetInstance().GetMedal()));
        Tap(run);
        run.Host.RunFramesUntil(() => FormManager.GetInstance().GetTopForm() is GameForm);

        Assert.Equal(0, run.Host.Invoke(() => Tapjoy.GetInstance()!.GetBalance()));
        Assert.Equal(tickets + 30, SavedTickets(run));
        End(run);
    }
}
