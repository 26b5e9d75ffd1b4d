using DuvizUrurary.Surface;
using Game;
using Game.Account;
using Game.Data;
using Game.Form;
using Game.View;
using static Desktop.Tests.FormOverBootRun;
using static Desktop.Tests.WalkSteps;

namespace Desktop.Tests;

/// <summary>
/// A player's walk through the executable's game at 480 × 560 with its built-in stand-in and a fresh home, by mouse
/// and keyboard: the terms, the title's Start, a new game named "Kai", the first map's sortie (the friend choice left
/// with Escape) and battle won, the first clear's talk and scene clicked through, "終了する" from the others menu; then a
/// restart over the same home continues the save. The same walk runs on the headless backend and reaches the same
/// saved state.
/// </summary>
public sealed class PlayerWalkWindowTests : GameWalkTest
{
    private const string Name = "Kai";

    public PlayerWalkWindowTests()
        : base("player")
    {
    }

    /// <summary>The saved state the walk compares: the name, wins and losses, money, residents, the first map cleared, event 10 run.</summary>
    private sealed record Saved(string Name, int Wins, int Losses, long Money, int Residents, bool FirstCleared, bool Event10);

    [WindowFact]
    [Trait("Category", "Window")]
    public void A_player_s_first_session_and_the_restart_walked_in_the_window_reach_the_same_saved_state_as_headless()
    {
        (Saved quit, Saved again) window = Walk(true, "window");
        Reset();
        (Saved quit, Saved again) headless = Walk(false, "headless");
        Assert.Equal(Name + DuvizUrurary.Form.Panel.FrameworkMainPanel.END_MARK, window.quit.Name);
        Assert.Equal((1, 0), (window.quit.Wins, window.quit.Losses));
        Assert.True(window.quit.FirstCleared && window.quit.Event10, "the first map's clear and its event are not saved");
        // The restart continues the save as it was left.
        Assert.Equal(window.quit, window.again);
        Assert.Equal(headless, window);
    }

    private static Saved Read() => WalkState();

    private static Saved WalkState()
    {
        AppData app = AppData.GetInstance();
        return new Saved(FriendData.GetInstance()?.GetFriendName() ?? "", app.GetInt(AppData.SAVEI_WIN_NUM), app.GetInt(AppData.SAVEI_LOSE_NUM),
            app.GetMoney(), app.residents_.Count, app.mapData_[0]!.state_ == MapData.STATE_CLEAR, app.CheckAlreadyEvent(10));
    }

    private (Saved Quit, Saved Again) Walk(bool inWindow, string label)
    {
        string home = Home(label);
        Saved quit = PlayGame(inWindow, [], home, Width, Height, player =>
        {
            ToHome(player, Name);
            long money = player.Do(() => AppData.GetInstance().GetMoney());
            WinFirstMap(player);
            Assert.True(player.Do(() => AppData.GetInstance().GetMoney()) > money, "no money was won");
            Saved saved = player.Do(Read);
            Quit(player);
            return saved;
        });
        Reset();
        Saved again = PlayGame(inWindow, [], home, Width, Height, player =>
        {
            player.Until(() => FormManager.GetInstance().GetCurrentForm() is TitleForm && Top() is TitleForm, "the title of the restart",
                TimeSpan.FromMinutes(2));
            if (player.Do(() => Top() is not TitleForm { _finishTitleAnim: true }))
            {
                player.Click(120, 140);
                player.Until(() => Top() is TitleForm { _finishTitleAnim: true }, "the title's opening to end");
            }
            player.Steps(2);
            player.ClickOn(GameView.ID_GRADATION_BOX, MyFormBase.Tv(GameView.VALUE_SELMENU, TitleForm.MENU_START));
            for (int i = 0; i < 200 && !player.Do(() => Top() is GameForm { state_: GameForm.STATE_MAIN }); i++)
            {
                PassOrWait(player);
            }
            player.Until(() => Top() is GameForm { state_: GameForm.STATE_MAIN }, "the home of the restart");
            return player.Do(Read);
        });
        return (quit, again);
    }

    /// <summary>
    /// "出動" → the first group → its first map → "出動する" → the friend choice (Escape) → "出動する" → the battle, the
    /// field clicked between its stages, up to the result's OK and the home with the first clear's talk and scene.
    /// </summary>
    private static void WinFirstMap(Player player)
    {
        GameForm home = player.Do(() => (GameForm)Top()!);
        player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.BUTTON_BATTLE));
        UntilKind(player, SubForm.TYPE_MAPGROUP_LIST);
        player.ClickOnValue(GameView.VALUE_SELECT | 0);
        UntilKind(player, SubForm.TYPE_MAP_LIST);
        player.ClickOnValue(GameView.VALUE_SELECT | 0);
        player.ClickOnValue(GameView.VALUE_SELECT3 | 1);
        UntilKind(player, SubForm.TYPE_FRIEND_SENTAKU_LIST);
        player.Key("Escape");
        UntilKind(player, SubForm.TYPE_SYUTUDOU_KAKUNIN);
        player.ClickOnValue(GameView.VALUE_SELECT2 + SubForm.LINEUP_SORTIE);
        player.Until(() => Top() is StageForm, "the battle screen");
        StageForm stage = player.Do(() => (StageForm)Top()!);

        // The battle to its result: the field clicked whenever a stage is cleared.
        for (int i = 0; i < 20_000 && !player.Do(() => Top() is SubForm { type_: SubForm.TYPE_STAGE_RESULT }); i++)
        {
            if (player.Do(() => Top() is StageForm { state_: StageForm.STATE_NEXT_STAGE }))
            {
                player.Click(120, 140);
            }
            else
            {
                PassOrWait(player);
            }
        }
        player.Until(() => Top() is SubForm { type_: SubForm.TYPE_STAGE_RESULT }, "the result sheet");
        SubForm result = player.Do(() => (SubForm)Top()!);
        player.Until(() => result.frame_ >= result.list1_![3] && result.value3_ <= 0 && result.frame2_ == 0 && Top() == result,
            "the result sheet's count");
        player.Steps(4);
        player.ClickOnValue(GameView.VALUE_SELECT | 0);
        for (int i = 0; i < 600 && !player.Do(() => Top() == home && FormManager.GetInstance().GetFormIndex(stage) < 0
            && home.state_ == GameForm.STATE_MAIN && AppData.GetInstance().CheckAlreadyEvent(10)); i++)
        {
            PassOrWait(player);
        }
        player.Until(() => Top() == home && FormManager.GetInstance().GetFormIndex(stage) < 0, "the home after the first clear");
        for (int i = 0; i < 40; i++)
        {
            PassOrWait(player);
        }
        player.Until(() => Top() == home, "the home after the first clear's event");
    }

    /// <summary>The others menu's "終了する", "はい": the game saves and ends.</summary>
    private static void Quit(Player player)
    {
        player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.BUTTON_MENU));
        UntilKind(player, SubForm.TYPE_MENU_OTHER);
        SubForm others = player.Do(() => (SubForm)Top()!);
        player.Until(() => others.selectMenu_ == -1 && GameView.GetInstance().GetComponent(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT | 4) != null,
            "the 終了する entry");
        player.ClickOn(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT | 4);
        UntilKind(player, SubForm.TYPE_DIALOG);
        TouchComponent yes = player.AreaOfValue(MyFormBase.Tv(GameView.VALUE_SELECT, 0)) ?? throw new Xunit.Sdk.XunitException("no はい button");
        player.ClickToEnd(yes.x + (yes.width / 2), yes.y + (yes.height / 2), () => FormManager.GetInstance().Count == 0);
    }
}
