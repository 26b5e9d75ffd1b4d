using System.Numerics;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Surface;
using Engine.Input;
using Game;
using Game.Account;
using Game.Data;
using Game.Form;
using Game.View;

namespace Desktop.Tests;

/// <summary>
/// The executable's game from the title's Start to the home: a first game asks the new player's name over it, the
/// name typed into the in-window entry, the leader chosen with the arrows, OK; the home then opens, and a second
/// start over the same data finds the name. Clicks are the mouse's, on the areas the screens registered.
/// </summary>
public sealed class HomeStartPathTests : StartPathServerTest
{
    private const string Typed = "Kurabu" + DuvizUrurary.Form.Panel.FrameworkMainPanel.END_MARK;

    /// <summary>The headless screen's height, in pixels (its default size).</summary>
    private static readonly int ScreenHeight = new Engine.Headless.HeadlessOptions().Height;

    /// <summary>Clicks the title's Start until the title has gone.</summary>
    private static void StartFromTitle(Run run, Func<FormManager, bool> until)
    {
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
            return until(forms);
        });
    }

    /// <summary>The screen point of the middle of the area of the kind and value that the last repaint registered.</summary>
    private static Vector2 Centre(Run run, int id, int value) => run.Host.Invoke(() =>
    {
        GameView view = GameView.GetInstance();
        TouchComponent c = view.GetComponent(id, value) ?? throw new Xunit.Sdk.XunitException($"no area of kind {id} and value 0x{value:X}");
        int[] p = view.LocalTouchToScreen(c.x + (c.width / 2), c.y + (c.height / 2));
        return new Vector2(p[0], ScreenHeight - p[1]);
    });

    /// <summary>A held click (pressed for a few frames) on the middle of an area, as a player clicks.</summary>
    private static void Click(Run run, int id, int value)
    {
        run.Host.RunFrames(2);
        Vector2 at = Centre(run, id, value);
        run.Host.Script.MouseMove(run.Host.NextFrame, at).MouseDown(run.Host.NextFrame);
        run.Host.RunFrames(3);
        run.Host.Script.MouseUp(run.Host.NextFrame);
        run.Host.RunFrames(3);
    }

    private static T Top<T>(Run run) where T : FormBase => Assert.IsType<T>(run.Host.Invoke(() => FormManager.GetInstance().GetTopForm()));

    /// <summary>Runs until the new-game screen is on top and past its fade-in.</summary>
    private static SubForm UntilNewGame(Run run)
    {
        StartFromTitle(run, forms => forms.GetTopForm() is SubForm { type_: SubForm.TYPE_NEW_GAME, feedInFrame_: > 2 });
        return Top<SubForm>(run);
    }

    /// <summary>Runs until the home is on top in its main state, answering a notice that comes up on the way.</summary>
    private static GameForm UntilHome(Run run)
    {
        run.Host.RunFramesUntil(() =>
        {
            FormManager forms = FormManager.GetInstance();
            return forms.GetTopForm() is GameForm { state_: GameForm.STATE_MAIN };
        });
        return Top<GameForm>(run);
    }

    [Fact]
    public void Start_on_the_title_of_a_first_game_opens_the_home_with_the_new_game_screen_over_it()
    {
        Run run = Start(["--offline"]);
        UntilStarted(run);
        SubForm newGame = UntilNewGame(run);
        run.Host.Invoke(() =>
        {
            FormManager forms = FormManager.GetInstance();
            FormBase below = forms.GetForm(forms.GetFormsNum() - 2);
            Assert.IsType<GameForm>(below);
            Assert.Same(AppData.GetInstance().frmGame_, below);
            Assert.Equal("", newGame.text_);
            Assert.Equal("", newGame.text2_);
            Assert.Equal(3, newGame.ary1_!.Size());
        });
        End(run);
    }

    [Fact]
    public void A_new_player_types_a_name_picks_a_leader_and_a_second_start_finds_the_name()
    {
        Run run = Start([]);
        UntilStarted(run);
        SubForm newGame = UntilNewGame(run);

        // The name box opens the in-window entry; the typed name comes back into the box.
        Click(run, GameView.ID_GRADATION_BOX, MyFormBase.Tv(GameView.VALUE_SELECT, SubForm.NEW_GAME_SELECT_NAME));
        run.Host.RunFramesUntil(() => IApplication.GetCurrentApp()!.GetGUI_Mode() == IApplication.GUI_MODE_INPUT);
        run.Host.Script.Type(run.Host.NextFrame, "Kurabu");
        run.Host.RunFrames(3);
        run.Host.Script.Tap(run.Host.NextFrame, KeyCode.Return);
        // The closed entry holds the keys back for a moment (of the wall clock, which these frames outrun).
        run.Host.RunFramesUntil(() => !IApplication.GetCurrentApp()!.IsGUIOpen() && !Canvas.GetInstance().CheckInputGuard());
        run.Host.RunFrames(3);
        // A typed name carries the end mark that keeps it from being translated.
        Assert.Equal(Typed, newGame.text2_);

        // The right arrow shows the second candidate.
        Click(run, GameView.ID_KEYCLICK, GameView.KEYID_RIGHT);
        Assert.Equal(1, newGame.page_);
        Character second = run.Host.Invoke(() => (Character)newGame.ary1_!.ElementAt(1)!);

        // OK: the service's new game, the leader, the upload; then the home's wipe and the home.
        int ok = MyFormBase.Tv(GameView.VALUE_SELECT, SubForm.NEW_GAME_SELECT_OK);
        TouchComponent? button = run.Host.Invoke(() => Enumerable.Range(0, GameView.GetInstance().GetComponentLength())
            .Select(i => GameView.GetInstance().GetComponent(i)).FirstOrDefault(c => c.value == ok));
        Assert.NotNull(button);
        Click(run, button.id, ok);
        GameForm home = UntilHome(run);
        run.Host.Invoke(() =>
        {
            AppData app = AppData.GetInstance();
            Assert.Equal(Typed, FriendData.GetInstance()!.GetFriendName());
            Assert.Equal(Array.IndexOf(app.characters_, second), app.GetLeader()!.characterIndex_);
            Assert.Same(app.frmGame_, home);
        });

        // "ﾒﾆｭｰ" opens the other menu above the home.
        Click(run, GameView.ID_GRADATION_BOX, MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.BUTTON_MENU));
        run.Host.RunFrames(2);
        SubForm menu = Top<SubForm>(run);
        Assert.Equal(SubForm.TYPE_MENU_OTHER, menu.type_);
        run.Host.Invoke(() => Assert.Same(home, FormManager.GetInstance().GetForm(FormManager.GetInstance().GetFormsNum() - 2)));
        run.Host.Invoke(() => menu.Pop());
        UntilHome(run);

        // The jar pays the tuition it holds.
        long money = run.Host.Invoke(() =>
        {
            AppData.GetInstance().SetInt(AppData.SAVEI_JUGYOURYOU, 120);
            return AppData.GetInstance().GetMoney();
        });
        Click(run, GameView.ID_GRADATION_BOX, MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.SELECT_JUGYOURYOU));
        run.Host.Invoke(() =>
        {
            Assert.Equal(money + 120, AppData.GetInstance().GetMoney());
            Assert.Equal(0, AppData.GetInstance().GetInt(AppData.SAVEI_JUGYOURYOU));
            Assert.Equal(120, AppData.GetInstance().effectAddMoney_);
        });

        // "出動" with the new club's line-up opens the map choice, which the home waits on.
        Click(run, GameView.ID_GRADATION_BOX, MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.BUTTON_BATTLE));
        run.Host.RunFrames(2);
        SubForm maps = Top<SubForm>(run);
        Assert.Equal(SubForm.TYPE_MAPGROUP_LIST, maps.type_);
        Assert.Same(maps, home.dialog_);
        End(run);

        // A second start over the same data: Start continues to the home without asking again.
        Reset();
        Run again = Start([]);
        UntilStarted(again);
        StartFromTitle(again, forms => forms.GetTopForm() is GameForm { state_: GameForm.STATE_MAIN }
            || forms.GetTopForm() is SubForm { type_: SubForm.TYPE_NEW_GAME });
        Top<GameForm>(again);
        again.Host.Invoke(() => Assert.Equal(Typed, FriendData.GetInstance()!.GetFriendName()));
        End(again);
    }
}
