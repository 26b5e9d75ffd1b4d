using DuvizUrurary.IO;
using DuvizUrurary.Secure;
using Game;
using Game.Data;
using Game.Form;
using Game.View;
using static Desktop.Tests.FormOverBootRun;
using static Desktop.Tests.WalkSteps;

namespace Desktop.Tests;

/// <summary>
/// The team battle walked in the executable's game at 480 × 560, in the window and headless, by mouse: a new game
/// whose first map is cleared (which opens the school and, with it, the first team map) goes "出動" → the special
/// tab → the team group → its map → "出動する" → "出動する"; the first battle is given up from its pause menu
/// ("あきらめる" → "はい") and changes no counter; the second is won with the panels clicked as they light, the
/// result's OK clicked, and the map is cleared, resting for the special groups' wait, with money and 6 to 14
/// research points added in the save read back from the data folder.
/// </summary>
public sealed class TeamWalkWindowTests : GameWalkTest
{
    private const string Name = "Dan";

    /// <summary>The first team map of the shipped tables.</summary>
    private const int TeamMap = 5;

    public TeamWalkWindowTests()
        : base("team")
    {
    }

    /// <summary>A save as read back from the data folder: the stage battles' wins and losses, money and research points.</summary>
    private sealed record Stored(int Wins, int Losses, long Money, int ResearchPoints);

    /// <summary>What the walk left: the saves before, after giving up and after the win; the map's state and rest after the win.</summary>
    private sealed record Walked(Stored Before, Stored GivenUp, Stored Won, bool Cleared, long Rest, bool ResultAfterGivingUp);

    [WindowFact]
    [Trait("Category", "Window")]
    public void A_team_battle_given_up_changes_nothing_and_one_won_clears_the_map_and_pays_in_the_window_as_headless()
    {
        Walked window = Walk(true, "window");
        Reset();
        Walked headless = Walk(false, "headless");
        Check(window);
        // The battle's draws and the clock differ between the runs: the win's takings and the rest left are the runs' own.
        Assert.Equal(headless with { Won = headless.Won with { Money = 0, ResearchPoints = 0 }, Rest = 0 },
            window with { Won = window.Won with { Money = 0, ResearchPoints = 0 }, Rest = 0 });
    }

    [Fact]
    public void Headless_a_team_battle_given_up_changes_nothing_and_one_won_clears_the_map_and_pays()
    {
        Check(Walk(false, "headless-only"));
    }

    private static void Check(Walked walked)
    {
        Assert.Equal(walked.Before, walked.GivenUp);
        Assert.False(walked.ResultAfterGivingUp, "giving up showed a result");
        // The team battle keeps no win or loss count: only the stage battle's end counts them.
        Assert.Equal((walked.Before.Wins, walked.Before.Losses), (walked.Won.Wins, walked.Won.Losses));
        Assert.True(walked.Won.Money > walked.Before.Money, "the win paid no money");
        Assert.InRange(walked.Won.ResearchPoints - walked.Before.ResearchPoints, 6, 14);
        Assert.True(walked.Cleared, "the team map is not cleared");
        // The rest counts down in real time from the special groups' wait (a window's seconds pass as it walks home).
        Assert.InRange(walked.Rest, SubForm.SPECIAL_MAP_WAIT_SECOND - 300, SubForm.SPECIAL_MAP_WAIT_SECOND);
    }

    private Walked Walk(bool inWindow, string label) =>
        PlayGame(inWindow, ["--offline"], Home(label), Width, Height, player =>
        {
            ToHome(player, Name);
            AppData app = player.Do(AppData.GetInstance);
            GameForm home = OpenTeamMap(player);
            player.Steps(4);
            Stored before = player.Do(Read);

            DantaisenForm first = ToTeamBattle(player);
            player.Until(() => first.state_ == DantaisenForm.STATE_MAIN, "the first team battle's main state");
            player.Steps(8);
            ClickWhenThere(player, GameView.VALUE_SELECT | DantaisenForm.SELECT_MENU);
            UntilKind(player, SubForm.TYPE_MENU_TYUUDAN);
            player.Steps(12);
            player.ClickOnValue(GameView.VALUE_SELECT | 0);
            UntilKind(player, SubForm.TYPE_CANCEL);
            player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, 0));
            bool result = false;
            for (int i = 0; i < 400 && !player.Do(() => Top() == home && FormManager.GetInstance().GetFormIndex(first) < 0); i++)
            {
                result |= player.Do(() => Top() is SubForm { type_: SubForm.TYPE_STAGE_RESULT });
                PassOrWait(player);
            }
            player.Until(() => Top() == home && FormManager.GetInstance().GetFormIndex(first) < 0, "the home after giving up");
            player.Steps(4);
            Stored givenUp = player.Do(Read);

            DantaisenForm second = ToTeamBattle(player);
            player.Until(() => second.state_ == DantaisenForm.STATE_MAIN, "the second team battle's main state");
            for (int i = 0; i < 20_000 && !player.Do(() => Top() is SubForm { type_: SubForm.TYPE_STAGE_RESULT }); i++)
            {
                int lit = player.Do(() => Enumerable.Range(0, 4).Select(e => GameView.VALUE_SELECT | (DantaisenForm.SELECT_SORTIE + e))
                    .FirstOrDefault(v => GameView.GetInstance().GetComponent(GameView.ID_GRADATION_BOX, v) != null, -1));
                if (lit != -1 && player.Do(() => Top() == second))
                {
                    player.ClickOnValue(lit);
                }
                else
                {
                    PassOrWait(player);
                }
            }
            player.Until(() => Top() is SubForm { type_: SubForm.TYPE_STAGE_RESULT }, "the team battle's result");
            SubForm sheet = player.Do(() => (SubForm)Top()!);
            player.Until(() => sheet.frame_ >= sheet.list1_![3] && sheet.value3_ <= 0 && sheet.frame2_ == 0 && Top() == sheet, "the result sheet's count");
            player.Steps(4);
            player.ClickOnValue(GameView.VALUE_SELECT | 0);
            for (int i = 0; i < 600 && !player.Do(() => Top() == home && FormManager.GetInstance().GetFormIndex(second) < 0 && home.state_ == GameForm.STATE_MAIN); i++)
            {
                PassOrWait(player);
            }
            player.Until(() => Top() == home && FormManager.GetInstance().GetFormIndex(second) < 0, "the home after the win");
            player.Steps(4);
            (bool cleared, long rest) = player.Do(() => (app.mapData_[TeamMap]!.state_ == MapData.STATE_CLEAR, app.mapData_[TeamMap]!.waitSecond_));
            return new Walked(before, givenUp, player.Do(Read), cleared, rest, result);
        });

    /// <summary>The game save as the data folder holds it: read back from its record, never from the running game.</summary>
    private static Stored Read()
    {
        SecureProperty save = AppData.ReadStoredGame(RecordStore.ReadRecord(AppData.RS_SYSTEM, AppData.currentSaveSlot_ + 1));
        return new Stored(save.ints![AppData.SAVEI_WIN_NUM]!.Get(), save.ints[AppData.SAVEI_LOSE_NUM]!.Get(), save.lngs![AppData.SAVEL_MONEY]!.Get(),
            save.ints[AppData.SAVEI_RESEARCH_POINT]!.Get());
    }
}
