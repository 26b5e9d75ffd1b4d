using Game;
using Game.Battle;
using Game.Data;
using Game.Form;
using Game.View;
using static Desktop.Tests.ClubScreens;
using static Desktop.Tests.FormOverBootRun;
using static Desktop.Tests.WalkSteps;

namespace Desktop.Tests;

/// <summary>
/// A training walked through the executable's game over the shipped content, headless, with the game's clock moved on
/// by the test: the home's "修行" box, the first box's "修行に行く", the destination and the fighter chosen, the start
/// paid; an hour and a second later the result opens by itself, is turned to its details and closed, the fighter
/// gains experience and the box is free again; a closed box opened for its tickets runs the box's event.
/// </summary>
public sealed class ClubTrainingWalkTests : GameWalkTest
{
    private const string Name = "Kai";

    /// <summary>The set-up form's label column.</summary>
    private const int LabelColumn = 0xD2EAFF;

    /// <summary>The result's summary box and its fighter rows.</summary>
    private const int Pale = 0xEFFAFF;

    /// <summary>The shipped training group of one hour.</summary>
    private const int Group = 0;

    public ClubTrainingWalkTests()
        : base("training")
    {
    }

    /// <summary>What the walk saw: the money paid at the start, the box training, the result's kind, the fighter's experience gained, the box free after.</summary>
    private sealed record Trained(long Paid, bool Training, bool ResultOpened, bool ExpGained, bool FreeAfter, int BoxesOpen, bool BoxEvent);

    [Fact]
    public void Headless_a_training_is_chosen_started_and_collected_an_hour_later_and_a_closed_box_opens_for_its_tickets()
    {
        Trained seen = PlayGame(false, [], Home("walk"), Width, Height, player =>
        {
            ToHome(player, Name);
            AppData app = player.Do(AppData.GetInstance);
            // The destination's maps cleared and a fighter outside the line-up, as a few more sorties and a chest give them.
            (Human fighter, long cost) = player.Do(() =>
            {
                foreach (MapData? map in app.mapData_)
                {
                    if (map is { type_: MapData.TYPE_NORMAL } && map.mapgroup_ == Group)
                    {
                        map.state_ = MapData.STATE_CLEAR;
                    }
                }
                Human h = app.AddResident(app.residents_[0].GetCharacter()!.id_);
                app.AddMedal(1000, 0);
                return (h, (long)app.mapgroupData_[Group]!.syugyouMoney_);
            });
            for (int i = 0; i < 60; i++)
            {
                PassOrWait(player);
            }
            HomeNow(player);
            ClickWhenThere(player, MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.SELECT_SYUGYOU));
            SubForm boxes = Settle(player, SubForm.TYPE_SYUGYOU_LIST);

            // "修行に行く" of box 0 → the set-up form: the destination, then the fighter, then the start.
            player.ClickOn(GameView.ID_LIST, GameView.VALUE_SELECT | 0);
            SubForm setUp = Settle(player, SubForm.TYPE_SYUGYOU_CONFIRM);
            Sees(player, LabelColumn, "the set-up form's label column");
            player.ClickOn(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT + SubForm.SYUGYOU_CONFIRM_MAPGROUP);
            SubForm groups = Settle(player, SubForm.TYPE_SYUGYOU_MAPGROUP_LIST);
            int row = player.Do(() => Enumerable.Range(0, groups.ary1_!.Size()).First(i => groups.ary1_.ElementAt(i) is MapGroupData { id_: Group }));
            player.ClickOn(GameView.ID_LIST, GameView.VALUE_SELECT | row);
            player.Until(() => Top() == setUp && setUp.value1_ == Group, "the destination chosen");
            player.Steps(4);
            player.ClickOn(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT + SubForm.SYUGYOU_CONFIRM_RESIDENT);
            SubForm residents = Settle(player, SubForm.TYPE_SYUGYOU_RESIDENT_LIST);
            int cell = player.Do(() => Enumerable.Range(0, residents.ary3_!.Size()).First(i => ReferenceEquals(residents.ary3_.ElementAt(i), fighter)));
            player.ClickOn(GameView.ID_LIST, GameView.VALUE_SELECT | cell);
            player.Until(() => residents.ary2_ is { } marked && marked.Size() == 1, "the fighter marked");
            player.Steps(4);
            player.ClickOnValue(GameView.VALUE_SELECT2 + 2);
            player.Until(() => Top() == setUp && setUp.ary1_ is { } chosen && chosen.Size() == 1, "the fighter chosen");
            player.Steps(4);
            long money = player.Do(app.GetMoney);
            player.ClickOnValue(GameView.VALUE_SELECT + SubForm.SYUGYOU_CONFIRM_START);
            player.Until(() => Top() == boxes, "the boxes after the start");
            player.Steps(4);
            long paid = money - player.Do(app.GetMoney);
            bool training = player.Do(() => app.syugyouList_[0].IsTraining && app.IsSyugyouHuman(fighter));
            long exp = player.Do(() => fighter.exp_);

            // An hour and a second on: the result opens over the boxes, turned to its details and closed once all is handed out.
            player.Do(() => app.AddSecond(3601, false));
            for (int i = 0; i < 100 && !player.Do(() => Top() is SubForm { type_: SubForm.TYPE_SYUGYOU_RESULT, feedInFrame_: > 2 }); i++)
            {
                player.Steps(4);
            }
            bool opened = player.Do(() => Top() is SubForm { type_: SubForm.TYPE_SYUGYOU_RESULT, value1_: 0 });
            SubForm result = player.Do(() => (SubForm)Top()!);
            player.Steps(6);
            Sees(player, Pale, "the result's summary box");
            Sees(player, 0xFFD119, "the result's gold fight panel");
            player.Click(120, 200);
            player.Until(() => result.page_ == 1, "the result's details");
            player.Until(() => app.syugyouList_[0].IsResultFinish() && result.frame_ > SubForm.SYUGYOU_RESULT_WAIT, "the experience handed out");
            player.Steps(4);
            Sees(player, Pale, "the details' fighter rows");
            ClickWhenThere(player, GameView.VALUE_SELECT + SubForm.SYUGYOU_RESULT_CLOSE);
            for (int i = 0; i < 100 && !player.Do(() => Top() == boxes); i++)
            {
                PassOrWait(player);
            }
            player.Until(() => Top() == boxes, "the boxes after the result");
            bool gained = player.Do(() => fighter.exp_ > exp || fighter.level_ > 1);
            bool free = player.Do(() => !app.syugyouList_[0].IsTraining && !app.IsSyugyouHuman(fighter));

            // Box 1, closed: its price in tickets asked and paid, and the box's event.
            player.Steps(4);
            player.ClickOn(GameView.ID_LIST, GameView.VALUE_SELECT | 1);
            UntilKind(player, SubForm.TYPE_DIALOG);
            player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, 0));
            for (int i = 0; i < 100 && !player.Do(() => Top() == boxes && app.syugyouList_[1].enable_); i++)
            {
                PassOrWait(player);
            }
            for (int i = 0; i < 30; i++)
            {
                // The box's event talk comes over the list.
                PassOrWait(player);
            }
            player.Until(() => Top() == boxes, "the boxes after box 1 opened");
            int open = player.Do(() => app.syugyouList_.Count(b => b.enable_));
            bool boxEvent = player.Do(() => app.CheckAlreadyEvent(AppData.EVENT_SYUGYOU_BOX_HUETA));
            // Back home, where the talks the boxes' events left are passed.
            player.Key("Escape");
            player.Until(() => Top() != boxes, "the boxes closed");
            HomeNow(player);
            return new Trained(paid / cost, training, opened, gained, free, open, boxEvent);
        });
        Assert.Equal(new Trained(1, true, true, true, true, 2, true), seen);
    }
}
