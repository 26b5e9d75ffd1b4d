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
/// with Escape) and battle won, the first clear's talk and scene clicked through; the school its clear opened, the
/// team battle won; the achievements (the days goal paid), the training boxes, the chests when one was won, the
/// friend list, the recycle shop and the ranking, each looked at; "終了する" from the others menu; then a restart over
/// the same home continues the save. The same walk runs on the headless backend and reaches the same saved state.
/// </summary>
public sealed class PlayerWalkWindowTests : GameWalkTest
{
    private const string Name = "Kai";

    /// <summary>The shipped team map, open once the school is.</summary>
    private const int TeamMap = 5;

    public PlayerWalkWindowTests()
        : base("player")
    {
    }

    /// <summary>
    /// The saved state the walk compares: the name, wins and losses, money, residents, the first map cleared, event 10
    /// run, the school's event run, the team map cleared, the tickets and the days goal's payments.
    /// </summary>
    private sealed record Saved(string Name, int Wins, int Losses, long Money, int Residents, bool FirstCleared, bool Event10,
        bool School, bool TeamCleared, int Tickets, int DaysPaid, int Rank, bool RecycleShop);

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
        Assert.True(window.quit.School && window.quit.TeamCleared, "the school's event and the team map's clear are not saved");
        Assert.Equal(1, window.quit.DaysPaid);
        // The restart continues the save as it was left.
        Assert.Equal(window.quit, window.again);
        Assert.Equal(headless, window);
    }

    [Fact]
    public void Headless_a_player_s_first_session_reaches_the_school_the_team_battle_and_the_club_s_screens_and_the_restart_continues_it()
    {
        (Saved quit, Saved again) = Walk(false, "headless-only");
        Assert.Equal((1, 0, true, true, true, true, 1), (quit.Wins, quit.Losses, quit.FirstCleared, quit.Event10, quit.School, quit.TeamCleared, quit.DaysPaid));
        Assert.Equal(quit, again);
    }

    private static Saved Read() => WalkState();

    private static Saved WalkState()
    {
        AppData app = AppData.GetInstance();
        return new Saved(FriendData.GetInstance()?.GetFriendName() ?? "", app.GetInt(AppData.SAVEI_WIN_NUM), app.GetInt(AppData.SAVEI_LOSE_NUM),
            app.GetMoney(), app.residents_.Count, app.mapData_[0]!.state_ == MapData.STATE_CLEAR, app.CheckAlreadyEvent(10),
            app.CheckAlreadyEvent(AppData.EVENT_GAKKOU_KAKUTYOU_OPEN), app.mapData_[TeamMap]!.state_ == MapData.STATE_CLEAR, app.GetMedal(),
            app.zissekiData_[ZissekiData.ID_LOGIN]!.count_, app.GetRank(), SubForm.IsRecycleShopOpen(app, 0));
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
            VisitSchool(player);
            WinTeamBattle(player);
            ClubScreens.Visit(player);
            Saved saved = player.Do(Read);
            QuitFromMenu(player);
            return saved;
        });
        Reset();
        Saved again = PlayGame(inWindow, [], home, Width, Height, player =>
        {
            ContinueToHome(player);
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

    /// <summary>The school icon, there after the first clear: the school, its first talk clicked through, Escape home.</summary>
    private static void VisitSchool(Player player)
    {
        GameForm home = player.Do(() => (GameForm)Top()!);
        ClickWhenThere(player, MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.SELECT_GAKKOU));
        for (int i = 0; i < 200 && !player.Do(() => Top() is GakkouForm); i++)
        {
            PassOrWait(player);
        }
        player.Until(() => Top() is GakkouForm, "the school");
        for (int i = 0; i < 20; i++)
        {
            PassOrWait(player);
        }
        player.Until(() => Top() is GakkouForm, "the school after its talk");
        player.Key("Escape");
        for (int i = 0; i < 100 && !player.Do(() => Top() == home); i++)
        {
            PassOrWait(player);
        }
        player.Until(() => Top() == home, "the home after the school");
    }

    /// <summary>
    /// "出動" → the special tab → the team group → its map → "出動する" → "出動する" → the team battle, every element's
    /// panel clicked while it can send, up to the result's OK and the home.
    /// </summary>
    private static void WinTeamBattle(Player player)
    {
        GameForm home = player.Do(() => (GameForm)Top()!);
        int wins = player.Do(() => AppData.GetInstance().GetInt(AppData.SAVEI_WIN_NUM));
        player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.BUTTON_BATTLE));
        UntilKind(player, SubForm.TYPE_MAPGROUP_LIST);
        player.ClickOn(GameView.ID_GRADATION_PAGE, GameView.VALUE_PAGE + 1);
        player.Steps(6);
        player.ClickOnValue(GameView.VALUE_SELECT | 0);
        UntilKind(player, SubForm.TYPE_MAP_LIST);
        player.ClickOnValue(GameView.VALUE_SELECT | 0);
        player.ClickOnValue(GameView.VALUE_SELECT3 | 1);
        for (int i = 0; i < 200 && !player.Do(() => Top() is SubForm { type_: SubForm.TYPE_SYUTUDOU_KAKUNIN, feedInFrame_: > 2 }); i++)
        {
            if (player.Do(() => Top() is SubForm { type_: SubForm.TYPE_FRIEND_SENTAKU_LIST, feedInFrame_: > 2 }))
            {
                player.Key("Escape");
            }
            else
            {
                PassOrWait(player);
            }
        }
        UntilKind(player, SubForm.TYPE_SYUTUDOU_KAKUNIN);
        player.ClickOnValue(GameView.VALUE_SELECT2 + SubForm.LINEUP_SORTIE);
        player.Until(() => Top() is DantaisenForm, "the team battle screen");
        DantaisenForm team = player.Do(() => (DantaisenForm)Top()!);
        // The battle to its result: the element that fares best against the living enemies is sent whenever the gauge
        // covers its next fighter.
        AppData app = player.Do(AppData.GetInstance);
        for (int i = 0; i < 20_000 && player.Do(() => FormManager.GetInstance().GetFormIndex(team) >= 0 && Top() is not SubForm { type_: SubForm.TYPE_STAGE_RESULT }); i++)
        {
            if (player.Do(() => Top() != team))
            {
                PassOrWait(player);
                continue;
            }
            int element = player.Do(() => team.state_ == DantaisenForm.STATE_MAIN && app.stageMap_ is { } map ? Pick(team, app, map.cost_) : -1);
            if (element >= 0 && player.AreaOfValue(GameView.VALUE_SELECT | (DantaisenForm.SELECT_SORTIE + element)) is { } panel)
            {
                player.Click(panel.x + (panel.width / 2), panel.y + (panel.height / 2));
            }
            else
            {
                player.Steps(4);
            }
        }
        player.Until(() => Top() is SubForm { type_: SubForm.TYPE_STAGE_RESULT }, "the team battle's result");
        SubForm result = player.Do(() => (SubForm)Top()!);
        player.Until(() => result.frame_ >= result.list1_![3] && result.value3_ <= 0 && result.frame2_ == 0 && Top() == result,
            "the team result's count");
        player.Steps(4);
        player.ClickOnValue(GameView.VALUE_SELECT | 0);
        for (int i = 0; i < 600 && !player.Do(() => Top() == home && FormManager.GetInstance().GetFormIndex(team) < 0); i++)
        {
            PassOrWait(player);
        }
        player.Until(() => Top() == home && FormManager.GetInstance().GetFormIndex(team) < 0, "the home after the team battle");
        // The team battle counts no stage win; its map is cleared.
        Assert.Equal(wins, player.Do(() => AppData.GetInstance().GetInt(AppData.SAVEI_WIN_NUM)));
        Assert.True(player.Do(() => AppData.GetInstance().mapData_[TeamMap]!.state_ == MapData.STATE_CLEAR), "the team map is not cleared");
    }

    /// <summary>
    /// The element a player sends: of those with a fighter left, the one with the most good and the fewest bad
    /// matches against the living enemies; -1 while the gauge does not cover its next fighter.
    /// </summary>
    private static int Pick(DantaisenForm team, AppData app, int cost)
    {
        int order = app.GetInt(AppData.SAVEI_DANTAISEN_SAKUSEN_COST), level = app.GetInt(AppData.SAVEI_DANTAISEN_SAKUSEN_LEVEL);
        List<int> enemies = [.. app.battleHumans_.Where(h => h.type_ == Game.Battle.Human.TYPE_ENEMY && h.GetHp() > 0).Select(h => h.GetElement())];
        int best = -1, bestScore = int.MinValue;
        for (int e = 0; e < 4; e++)
        {
            if (team.GetNextHuman(order, level, e) is null)
            {
                continue;
            }
            int score = enemies.Sum(d => AppData.GetElementAffinity(e, d) switch
            {
                AppData.ELEMENT_AFFINITY_GOOD => 1,
                AppData.ELEMENT_AFFINITY_BAD => -1,
                _ => 0,
            });
            if (score > bestScore)
            {
                (best, bestScore) = (e, score);
            }
        }
        return best >= 0 && cost >= DantaisenForm.CostOf(team.GetNextHuman(order, level, best)!) ? best : -1;
    }
}
