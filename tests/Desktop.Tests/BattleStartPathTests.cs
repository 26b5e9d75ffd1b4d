using System.Numerics;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Surface;
using Engine.Rendering;
using Game;
using Game.Data;
using Game.Form;
using Game.View;

namespace Desktop.Tests;

/// <summary>
/// The executable's game with its shipped content, headless, from a new game's home into the first stage battle
/// and back: "出動", the first map group, its first map, "出動する", the friend choice left with back, the sortie
/// confirmation's "出動する", the battle played to its end with the field clicked between the stages, the result
/// sheet's OK, and the home again with the win, the cleared map, the rewards and the spent stamina in the save.
/// Clicks go through the mouse on the areas the last repaint registered; a kind that registers none yet is
/// answered through its touch value and the select key, as its areas would.
/// </summary>
public sealed class BattleStartPathTests : StartPathServerTest
{
    private const int HostHeight = 560;

    private static FormBase? Top() => FormManager.GetInstance().GetTopForm();

    /// <summary>The area of the last repaint whose value is <paramref name="value"/>; none when there is none.</summary>
    private static TouchComponent? AreaOf(int value)
    {
        GameView view = GameView.GetInstance();
        for (int i = 0; i < view.GetComponentLength(); i++)
        {
            if (view.GetComponent(i) is { } c && c.value == value && c.width > 0 && c.height > 0)
            {
                return new TouchComponent(c);
            }
        }
        return null;
    }

    /// <summary>Clicks the middle of the area with the value through the mouse; false when there is no such area.</summary>
    private static bool Click(Run run, int value)
    {
        TouchComponent? c = run.Host.Invoke(() => AreaOf(value));
        if (c is null)
        {
            return false;
        }
        Vector2 at = run.Host.Invoke(() =>
        {
            int[] p = GameView.GetInstance().LocalTouchToScreen(c.x + (c.width / 2), c.y + (c.height / 2));
            return new Vector2(p[0], HostHeight - p[1]);
        });
        run.Host.Script.MouseMove(run.Host.NextFrame, at).MouseDown(run.Host.NextFrame);
        run.Host.RunFrames(2);
        run.Host.Script.MouseUp(run.Host.NextFrame);
        run.Host.RunFrames(3);
        return true;
    }

    /// <summary>Presses the select key on the top form, after <paramref name="set"/> has chosen what it confirms.</summary>
    private static void Select(Run run, Action? set = null)
    {
        run.Host.Invoke(() =>
        {
            set?.Invoke();
            Canvas.GetInstance().KeyClick(Canvas.KEY_SELECT);
        });
        run.Host.RunFrames(3);
    }

    /// <summary>Runs frames until the top form is a sub-form of the kind past its slide-in, clicking through talks and events on the way.</summary>
    private static SubForm UntilKind(Run run, int kind, int limit = 4000)
    {
        SubForm? found = null;
        int frames = 0;
        run.Host.RunFramesUntil(() =>
        {
            if (++frames > limit)
            {
                throw new Xunit.Sdk.XunitException("kind " + kind + " did not open; the top form is " + Top());
            }
            if (Top() is SubForm { feedInFrame_: > 2 } sub)
            {
                if (sub.type_ == kind)
                {
                    found = sub;
                    return true;
                }
                PassTalk(sub, frames);
            }
            return false;
        });
        return found!;
    }

    /// <summary>A talk, an event scene or a notice in the way: one select every few frames moves it on.</summary>
    private static void PassTalk(SubForm sub, int frames)
    {
        if (sub.type_ is SubForm.TYPE_TALK or SubForm.TYPE_EVENT or SubForm.TYPE_DIALOG or SubForm.TYPE_HONBU_LEVEL_UP
            or SubForm.TYPE_NEW_RESIDENT or SubForm.TYPE_ITEM_GET or SubForm.TYPE_TICKET_GET or SubForm.TYPE_NEWS && frames % 6 == 0)
        {
            Canvas.GetInstance().KeyClick(Canvas.KEY_SELECT);
        }
    }

    /// <summary>The title's Start, then the new game named "club" with its first leader, up to the home in its main state.</summary>
    private static GameForm NewGameHome(Run run)
    {
        UntilStarted(run);
        int frames = 0;
        run.Host.RunFramesUntil(() =>
        {
            FormManager forms = FormManager.GetInstance();
            if (forms.GetCurrentForm() is TitleForm title && forms.GetTopForm() == title && ++frames % 10 == 0)
            {
                title.SetTouchValue(GameView.VALUE_SELMENU, TitleForm.MENU_START);
                Canvas.GetInstance().KeyClick(Canvas.KEY_SELECT);
            }
            return forms.GetTopForm() is SubForm { type_: SubForm.TYPE_NEW_GAME, feedInFrame_: > 2 };
        });
        SubForm newGame = (SubForm)run.Host.Invoke(Top)!;
        Select(run, () =>
        {
            newGame.text2_ = "club";
            newGame.select_ = SubForm.NEW_GAME_SELECT_OK;
        });
        GameForm? home = null;
        frames = 0;
        run.Host.RunFramesUntil(() =>
        {
            if (++frames > 4000)
            {
                throw new Xunit.Sdk.XunitException("the home did not come up; the top form is " + Top());
            }
            if (Top() is SubForm { feedInFrame_: > 2 } sub)
            {
                PassTalk(sub, frames);
            }
            home = Top() as GameForm;
            return home is { state_: GameForm.STATE_MAIN };
        });
        return home!;
    }

    private static TestSupport.TestHost Host(Run run) => run.Host;

    /// <summary>Whether a draw of the frame has a vertex of the colour.</summary>
    private static bool HasColour(IEnumerable<RenderCommand> frame, int rgb) =>
        frame.Any(c => c.Vertices?.Any(v => ((v.Color.R << 16) | (v.Color.G << 8) | v.Color.B) == (rgb & 0xFFFFFF)) == true);

    /// <summary>Runs frames until the battle screen has been on top in its main state for eight frames, clicking through talks on the way.</summary>
    private static StageForm UntilMain(Run run)
    {
        StageForm? found = null;
        int frames = 0, steady = 0;
        run.Host.RunFramesUntil(() =>
        {
            if (++frames > 4000)
            {
                throw new Xunit.Sdk.XunitException("the battle did not reach its main state; the top form is " + Top());
            }
            if (Top() is SubForm { feedInFrame_: > 2 } sub)
            {
                PassTalk(sub, frames);
            }
            found = Top() as StageForm;
            steady = found is { state_: StageForm.STATE_MAIN } ? steady + 1 : 0;
            return steady >= 8;
        });
        return found!;
    }

    /// <summary>From the home's "出動" to the first map's battle in its main state, with no friend and no item chosen.</summary>
    private static StageForm ToFirstBattle(Run run)
    {
        Assert.True(Click(run, MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.BUTTON_BATTLE)), "no 出動 button on the home");
        UntilKind(run, SubForm.TYPE_MAPGROUP_LIST);
        Assert.True(Click(run, GameView.VALUE_SELECT | 0), "no row of the first map group");
        UntilKind(run, SubForm.TYPE_MAP_LIST);
        Assert.True(Click(run, GameView.VALUE_SELECT | 0), "no cell of the first map");
        Assert.True(Click(run, GameView.VALUE_SELECT3 | 1), "no 出動する button on the map list");
        UntilKind(run, SubForm.TYPE_FRIEND_SENTAKU_LIST);
        run.Host.Invoke(() => Canvas.GetInstance().KeyClick(Canvas.KEY_SOFT2));
        run.Host.RunFrames(3);
        UntilKind(run, SubForm.TYPE_SYUTUDOU_KAKUNIN);
        Assert.True(Click(run, GameView.VALUE_SELECT2 + SubForm.LINEUP_SORTIE), "no 出動する button on the sortie confirmation");
        return UntilMain(run);
    }

    [Fact]
    public void Giving_up_from_the_pause_menu_ends_the_battle_as_a_loss_and_goes_home()
    {
        Run run = Start(["--offline"]);
        GameForm home = NewGameHome(run);
        AppData app = run.Host.Invoke(AppData.GetInstance);
        StageForm stage = ToFirstBattle(run);
        Assert.True(Click(run, GameView.VALUE_SELECT | StageForm.SELECT_MENU), "no menu button");
        UntilKind(run, SubForm.TYPE_MENU_TYUUDAN);
        run.Host.RunFrames(12);
        Assert.True(Click(run, GameView.VALUE_SELECT | 0), "no あきらめる entry in the pause menu");
        SubForm cancel = UntilKind(run, SubForm.TYPE_CANCEL);
        Assert.Equal(0, cancel.select_);
        run.Host.Invoke(() => Canvas.GetInstance().KeyClick(Canvas.KEY_SELECT));
        int frames = 0;
        run.Host.RunFramesUntil(() =>
        {
            if (++frames > 4000)
            {
                throw new Xunit.Sdk.XunitException("the home did not come back; the top form is " + Top());
            }
            return Top() == home && FormManager.GetInstance().GetFormIndex(stage) < 0;
        });
        run.Host.Invoke(() =>
        {
            Assert.True(stage.confirmLose_);
            Assert.Equal((0, 1), (app.GetInt(AppData.SAVEI_WIN_NUM), app.GetInt(AppData.SAVEI_LOSE_NUM)));
            Assert.NotEqual(MapData.STATE_CLEAR, app.mapData_[0]!.state_);
            Assert.Null(app.stageMap_);
        });
        End(run);
    }

    [Fact]
    public void A_new_game_s_first_map_is_played_from_the_home_to_its_result_and_back()
    {
        Run run = Start(["--offline"]);
        GameForm home = NewGameHome(run);
        AppData app = run.Host.Invoke(AppData.GetInstance);
        (long money, int points, int stamina, int cost) = run.Host.Invoke(() =>
            (app.GetMoney(), app.GetResearchPoint(), app.GetStamina(), app.mapData_[0]!.GetStamina(0)));

        Assert.True(Click(run, MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.BUTTON_BATTLE)), "no 出動 button on the home");
        SubForm groups = UntilKind(run, SubForm.TYPE_MAPGROUP_LIST);
        Assert.True(Click(run, GameView.VALUE_SELECT | 0), "no row of the first map group");
        SubForm maps = UntilKind(run, SubForm.TYPE_MAP_LIST);
        Assert.Equal(0, maps.value1_);
        Assert.True(Click(run, GameView.VALUE_SELECT | 0), "no cell of the first map");
        Assert.True(Click(run, GameView.VALUE_SELECT3 | 1), "no 出動する button on the map list");
        SubForm friends = UntilKind(run, SubForm.TYPE_FRIEND_SENTAKU_LIST);
        run.Host.Invoke(() => Canvas.GetInstance().KeyClick(Canvas.KEY_SOFT2));
        run.Host.RunFrames(3);
        Assert.Equal(-1, friends.result_);
        SubForm sortie = UntilKind(run, SubForm.TYPE_SYUTUDOU_KAKUNIN);
        Assert.Equal(0, sortie.value1_);
        // The first empty item ring opens the item chooser; the first item chosen fills it.
        StageItemData[] carried = run.Host.Invoke(() => AppData.GetInstance().editStageItem_.ToArray());
        Assert.InRange(carried.Length, 0, SubForm.BATTLE_ITEMS_MAX - 1);
        Assert.True(Click(run, GameView.VALUE_SELECT2 + SubForm.LINEUP_ITEM_RING + carried.Length), "no empty item ring on the sortie confirmation");
        SubForm chooser = UntilKind(run, SubForm.TYPE_EDIT_ITEM);
        StageItemData? first = run.Host.Invoke(() => chooser.ary1_!.Size() > 0 ? chooser.ary1_.ElementAt(0) as StageItemData : null);
        Assert.NotNull(first);
        Assert.True(Click(run, GameView.VALUE_SELECT | 0), "no cell in the item chooser");
        UntilKind(run, SubForm.TYPE_SYUTUDOU_KAKUNIN);
        Assert.Equal([.. carried, first], run.Host.Invoke(() => AppData.GetInstance().editStageItem_.ToArray()));
        Assert.True(Click(run, GameView.VALUE_SELECT2 + SubForm.LINEUP_SORTIE), "no 出動する button on the sortie confirmation");

        // The battle in its main state: the tactic bar's face is drawn; the tactic bar opens the tactics, a row
        // chosen there stays after "戻る"; the menu button opens the pause menu and "再開する" resumes.
        StageForm stage = UntilMain(run);
        Host(run).RunFrame();
        RenderCommand[] frame = run.Host.Invoke(() => run.Host.Engine.RenderDevice.Commands.ToArray());
        Assert.True(HasColour(frame, StageForm.SAKUSEN_FACE), "no tactic bar face in the main state's frame");
        Assert.True(Click(run, GameView.VALUE_SELECT | StageForm.SELECT_SAKUSEN), "no tactic bar");
        SubForm tactics = UntilKind(run, SubForm.TYPE_SAKUSEN_LIST);
        Assert.True(Click(run, GameView.VALUE_SELECT + 1), "no second tactic row");
        run.Host.Invoke(() => Canvas.GetInstance().KeyClick(Canvas.KEY_SOFT2));
        run.Host.RunFrames(4);
        Assert.False(run.Host.Invoke(() => FormManager.GetInstance().GetFormIndex(tactics) >= 0));
        Assert.Equal(1, run.Host.Invoke(() => app.GetInt(AppData.SAVEI_SAKUSEN)));
        UntilMain(run);
        Assert.True(Click(run, GameView.VALUE_SELECT | StageForm.SELECT_MENU), "no menu button");
        SubForm pause = UntilKind(run, SubForm.TYPE_MENU_TYUUDAN);
        run.Host.RunFrames(12);
        Assert.True(Click(run, GameView.VALUE_SELECT | 3), "no 再開する entry in the pause menu");
        run.Host.RunFrames(SubForm.MENU_ACT_DELAY + 4);
        Assert.False(run.Host.Invoke(() => FormManager.GetInstance().GetFormIndex(pause) >= 0));
        Assert.Equal(-1, pause.result_);

        // The battle to its end: the field clicked whenever a stage is cleared, up to the result sheet.
        int frames = 0;
        run.Host.RunFramesUntil(() =>
        {
            if (++frames > 30_000)
            {
                throw new Xunit.Sdk.XunitException("the battle did not reach its result; the top form is " + Top());
            }
            switch (Top())
            {
                case SubForm { type_: SubForm.TYPE_STAGE_RESULT }:
                    return true;
                case SubForm { feedInFrame_: > 2 } sub:
                    PassTalk(sub, frames);
                    break;
                case StageForm { state_: StageForm.STATE_NEXT_STAGE } battle when frames % 10 == 0:
                    battle.OnTouchCamera(TouchEvent.TYPE_CLICK, 0, new TouchEvent());
                    break;
            }
            return false;
        });
        Assert.True(run.Host.Invoke(() => stage.clearMap_));
        SubForm result = UntilKind(run, SubForm.TYPE_STAGE_RESULT);
        run.Host.RunFramesUntil(() => result.frame_ >= result.list1_![3] && result.value3_ <= 0 && result.frame2_ == 0 && Top() == result);
        Assert.True(Click(run, GameView.VALUE_SELECT | 0), "no OK button on the result sheet");

        // Home again, after the notices and the first clear's event.
        frames = 0;
        run.Host.RunFramesUntil(() =>
        {
            if (++frames > 8000)
            {
                throw new Xunit.Sdk.XunitException("the home did not come back; the top form is " + Top());
            }
            if (Top() is SubForm { feedInFrame_: > 2 } sub)
            {
                PassTalk(sub, frames);
            }
            return Top() == home && FormManager.GetInstance().GetFormIndex(stage) < 0;
        });
        run.Host.Invoke(() =>
        {
            Assert.Equal(1, app.GetInt(AppData.SAVEI_WIN_NUM));
            Assert.Equal(0, app.GetInt(AppData.SAVEI_LOSE_NUM));
            Assert.Equal(MapData.STATE_CLEAR, app.mapData_[0]!.state_);
            Assert.True(app.mapData_[0]!.clear_);
            Assert.True(app.GetMoney() > money, "no money was won");
            Assert.True(app.GetResearchPoint() >= points);
            Assert.True(app.GetStamina() <= stamina - cost || app.GetRank() > 0, "the sortie's stamina was not spent");
            Assert.Null(app.stageMap_);
        });
        End(run);
    }
}
