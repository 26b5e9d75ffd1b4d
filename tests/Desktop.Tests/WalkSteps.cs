using DuvizUrurary.App;
using DuvizUrurary.Form;
using Game;
using Game.Account;
using Game.Data;
using Game.Form;
using Game.View;
using static Desktop.Tests.FormOverBootRun;

namespace Desktop.Tests;

/// <summary>
/// The steps a player's walk through the executable's game takes on either backend: from a first start to the home,
/// and past the talks, scenes and notices that come in the way.
/// </summary>
internal static class WalkSteps
{
    public static FormBase? Top() => FormManager.GetInstance().GetTopForm();

    /// <summary>From the first start's terms through the title's Start and the new game's name and OK to the home in its main state.</summary>
    public static void ToHome(Player player, string name)
    {
        // The terms of a first start.
        player.Until(() => Top() is SubForm { type_: SubForm.TYPE_KIYAKU, frame_: >= 12 }, "the terms screen after the loading",
            TimeSpan.FromMinutes(2));
        player.Steps(4);
        player.ClickOn(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT + SubForm.KIYAKU_AGREE);

        // The title: a click ends its opening, then Start.
        player.Until(() => FormManager.GetInstance().GetCurrentForm() is TitleForm && Top() is TitleForm, "the title");
        player.Steps(4);
        int start = MyFormBase.Tv(GameView.VALUE_SELMENU, TitleForm.MENU_START);
        if (player.Do(() => Top() is not TitleForm { _finishTitleAnim: true }))
        {
            player.Click(120, 140);
            player.Until(() => Top() is TitleForm { _finishTitleAnim: true }, "the title's opening to end");
        }
        player.Steps(2);
        player.ClickOn(GameView.ID_GRADATION_BOX, start);

        // The new game: the name typed into the in-window entry, then OK.
        player.Until(() => Top() is SubForm { type_: SubForm.TYPE_NEW_GAME, feedInFrame_: > 2 }, "the new game screen",
            TimeSpan.FromMinutes(1));
        player.Steps(4);
        player.ClickOn(GameView.ID_GRADATION_BOX, MyFormBase.Tv(GameView.VALUE_SELECT, SubForm.NEW_GAME_SELECT_NAME));
        player.Until(() => IApplication.GetCurrentApp()!.GetGUI_Mode() == IApplication.GUI_MODE_INPUT, "the text entry");
        player.Type(name);
        player.Key("Return");
        player.Until(() => !IApplication.GetCurrentApp()!.IsGUIOpen() && !Canvas.GetInstance().CheckInputGuard(), "the entry to close");
        player.Steps(4);
        player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, SubForm.NEW_GAME_SELECT_OK));

        // The opening talks over the home, each clicked on until the home runs on its own.
        player.Until(() => Top() is GameForm or SubForm { type_: SubForm.TYPE_TALK }, "the home after OK", TimeSpan.FromMinutes(1));
        for (int i = 0; i < 100 && !player.Do(() => Top() is GameForm { state_: GameForm.STATE_MAIN }); i++)
        {
            PassOrWait(player);
        }
        player.Until(() => Top() is GameForm { state_: GameForm.STATE_MAIN }, "the home in its main state");
        player.Steps(4);
    }

    /// <summary>The battle in its main state on top, still there after a few frames: talks over it are passed.</summary>
    public static StageForm UntilBattleOnTop(Player player)
    {
        for (int i = 0; i < 400; i++)
        {
            if (player.Do(() => Top() is StageForm { state_: StageForm.STATE_MAIN }))
            {
                player.Steps(8);
                if (player.Do(() => Top() is StageForm { state_: StageForm.STATE_MAIN }))
                {
                    return player.Do(() => (StageForm)Top()!);
                }
            }
            PassOrWait(player);
        }
        throw new Xunit.Sdk.XunitException("the battle never stood on top in its main state: " + player.Do(() => Top()?.GetType().Name));
    }

    /// <summary>A talk, an event scene or a notice in the way is clicked on; anything else gets a few frames.</summary>
    public static void PassOrWait(Player player)
    {
        if (player.Do(() => Top() is SubForm { feedInFrame_: > 2, type_: SubForm.TYPE_DIALOG }))
        {
            // A dialog closes on its button.
            player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, 0));
        }
        else if (player.Do(() => Top() is SubForm { feedInFrame_: > 2 } sub && sub.type_ is SubForm.TYPE_TALK or SubForm.TYPE_EVENT
            or SubForm.TYPE_HONBU_LEVEL_UP or SubForm.TYPE_NEW_RESIDENT or SubForm.TYPE_ITEM_GET or SubForm.TYPE_TICKET_GET
            or SubForm.TYPE_NEWS))
        {
            player.Click(120, 200);
        }
        else
        {
            player.Steps(4);
        }
    }

    /// <summary>Passes what comes in the way until an area of the value is there, then clicks it.</summary>
    public static void ClickWhenThere(Player player, int value)
    {
        for (int i = 0; i < 400 && player.AreaOfValue(value) == null; i++)
        {
            PassOrWait(player);
        }
        player.Steps(2);
        player.ClickOnValue(value);
    }

    /// <summary>Frames until the top form is a sub-form of the kind past its slide-in, passing what comes in the way.</summary>
    public static void UntilKind(Player player, int kind)
    {
        for (int i = 0; i < 400 && !player.Do(() => Top() is SubForm { feedInFrame_: > 2 } sub && sub.type_ == kind); i++)
        {
            PassOrWait(player);
        }
        player.Until(() => Top() is SubForm { feedInFrame_: > 2 } sub && sub.type_ == kind, "kind " + kind);
        player.Steps(4);
    }
    /// <summary>"ﾒﾆｭｰ" → the others menu's "終了する" → "はい": the game saves and ends.</summary>
    public static void QuitFromMenu(Player player)
    {
        player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.BUTTON_MENU));
        UntilKind(player, SubForm.TYPE_MENU_OTHER);
        SubForm others = player.Do(() => (SubForm)Top()!);
        player.Until(() => others.selectMenu_ == -1 && GameView.GetInstance().GetComponent(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT | 4) != null,
            "the 終了する entry");
        player.ClickOn(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT | 4);
        UntilKind(player, SubForm.TYPE_DIALOG);
        DuvizUrurary.Surface.TouchComponent yes = player.AreaOfValue(MyFormBase.Tv(GameView.VALUE_SELECT, 0)) ?? throw new Xunit.Sdk.XunitException("no はい button");
        player.ClickToEnd(yes.x + (yes.width / 2), yes.y + (yes.height / 2), () => FormManager.GetInstance().Count == 0);
    }

    /// <summary>A restart over a saved game: the title's opening clicked to its end, Start, and what comes in the way passed up to the home.</summary>
    public static void ContinueToHome(Player player)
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
        player.Steps(4);
    }

    /// <summary>
    /// From the home: "出動" → the map group at <paramref name="group"/> of the list → its map at <paramref name="map"/>
    /// → "出動する" → the friend choice left with Escape → the sortie's "出動する", up to the battle screen on top.
    /// </summary>
    public static void Sortie(Player player, int group, int map)
    {
        player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.BUTTON_BATTLE));
        UntilKind(player, SubForm.TYPE_MAPGROUP_LIST);
        player.ClickOnValue(GameView.VALUE_SELECT | group);
        UntilKind(player, SubForm.TYPE_MAP_LIST);
        player.ClickOnValue(GameView.VALUE_SELECT | map);
        player.ClickOnValue(GameView.VALUE_SELECT3 | 1);
        UntilKind(player, SubForm.TYPE_FRIEND_SENTAKU_LIST);
        player.Key("Escape");
        UntilKind(player, SubForm.TYPE_SYUTUDOU_KAKUNIN);
        player.ClickOnValue(GameView.VALUE_SELECT2 + SubForm.LINEUP_SORTIE);
        player.Until(() => Top() is StageForm, "the battle screen");
    }

    /// <summary>"ﾒﾆｭｰ" → the others menu's "終了する", up to its question: the area of the question's "はい".</summary>
    public static DuvizUrurary.Surface.TouchComponent ToQuitQuestion(Player player)
    {
        player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.BUTTON_MENU));
        UntilKind(player, SubForm.TYPE_MENU_OTHER);
        SubForm others = player.Do(() => (SubForm)Top()!);
        int entry = Array.IndexOf(SubForm.MENU_OTHER_ENTRIES, SubForm.MENU_MENU_04);
        player.Until(() => others.selectMenu_ == -1 && GameView.GetInstance().GetComponent(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT | entry) != null,
            "the 終了する entry");
        player.ClickOn(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT | entry);
        UntilKind(player, SubForm.TYPE_DIALOG);
        return player.AreaOfValue(MyFormBase.Tv(GameView.VALUE_SELECT, 0)) ?? throw new Xunit.Sdk.XunitException("no はい button");
    }

    /// <summary>"出動" → the special tab → its first group → the team map → "出動する" → the sortie's "出動する", to the team battle.</summary>
    public static DantaisenForm ToTeamBattle(Player player)
    {
        player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.BUTTON_BATTLE));
        UntilKind(player, SubForm.TYPE_MAPGROUP_LIST);
        player.ClickOnValue(GameView.VALUE_PAGE + 1);
        player.Steps(4);
        player.ClickOnValue(GameView.VALUE_SELECT | 0);
        UntilKind(player, SubForm.TYPE_MAP_LIST);
        player.ClickOnValue(GameView.VALUE_SELECT | 0);
        player.ClickOnValue(GameView.VALUE_SELECT3 | 1);
        for (int i = 0; i < 400 && !player.Do(() => Top() is DantaisenForm); i++)
        {
            if (player.Do(() => Top() is SubForm { type_: SubForm.TYPE_FRIEND_SENTAKU_LIST, feedInFrame_: > 2 }))
            {
                player.Key("Escape");
            }
            else if (player.Do(() => Top() is SubForm { type_: SubForm.TYPE_SYUTUDOU_KAKUNIN, feedInFrame_: > 2 }))
            {
                player.Steps(4);
                player.ClickOnValue(GameView.VALUE_SELECT2 + SubForm.LINEUP_SORTIE);
            }
            else
            {
                PassOrWait(player);
            }
        }
        player.Until(() => Top() is DantaisenForm, "the team battle screen");
        return player.Do(() => (DantaisenForm)Top()!);
    }

    /// <summary>
    /// At the home: the club as its first battle would have left it, the first map cleared (which opens the school
    /// and, with the school's event, the first team map), saved so that the data folder holds it; up to the home
    /// after that event. The home.
    /// </summary>
    public static GameForm OpenTeamMap(Player player)
    {
        AppData app = player.Do(AppData.GetInstance);
        GameForm home = player.Do(() => (GameForm)Top()!);
        player.Do(() =>
        {
            app.mapData_[0]!.state_ = MapData.STATE_CLEAR;
            ZorviService.GetInstance().SaveAll();
        });
        for (int i = 0; i < 200 && !player.Do(() => app.CheckAlreadyEvent(45) && Top() == home && home.state_ == GameForm.STATE_MAIN); i++)
        {
            PassOrWait(player);
        }
        player.Until(() => app.CheckAlreadyEvent(45) && Top() == home, "the school's opening event at the home");
        return home;
    }
}
