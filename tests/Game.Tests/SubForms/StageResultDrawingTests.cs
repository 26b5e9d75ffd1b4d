/*
 * Checks what the stage result sub-form submits in one repaint, and which tap areas it registers,
 * against positions and figures worked out by hand. The constructor fills the shared App tables
 * for ranks, stage and stage items. Result then builds the sub-form with a fixed timeline, a
 * chosen step and a list of rewards, and puts it on top. A test sets the remaining counters,
 * repaints, and filters the drawn sprites by sheet, sprite and frame. Because the tables are
 * global state, the class runs in the shared globals collection.
 */
using DuvizUrurary.Lang;
using DuvizUrurary.Types;
using Game.Battle;
using Game.Data;
using Game.Form;
using Game.Tests.Support;
using Game.View;

namespace Game.Tests.SubForms;

/// <summary>
/// The stage result's drawing on what one repaint submits: the count-ups along the timeline, the rank block and its
/// gauge, the reward slots and their pages, the marks, the OK button and the page arrows. The window lies at (0, 40)
/// in the default view, its earnings panel at (10, 65) and 221 wide.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class StageResultDrawingTests : KindDrawingTest
{
    private const int Top = 40, Ax = 10, Ay = 65, Aw = 221;

    public StageResultDrawingTests()
    {
        // The experience of a row is what its rank needs for the next one: rank 1 with 30 held
        // lacks 200 - 30 = 170. Rank 2 names no amount and is the last row, which makes it the top
        // rank.
        App.honbuRankData_ = [new HonbuRankData { rank_ = 0, exp_ = 100 }, new HonbuRankData { rank_ = 1, exp_ = 200 }, new HonbuRankData { rank_ = 2 }];
        // Two different targets, so a count-up reading the wrong figure fails the test.
        App.stageMap_ = new StageMap { mapData_ = new MapData { name_ = "森" }, rewardMoney_ = 987, rewardResearchPoint_ = 654 };
        // A chest reward of the item type points into this array by its value: 0 teaches a skill,
        // 1 a nouryoku, and 2 exists but teaches nothing.
        App.stageItemData_ =
        [
            new StageItemData { type_ = StageItemData.TYPE_SKILL_OBOERU, skill_ = 1 },
            new StageItemData { type_ = StageItemData.TYPE_NOURYOKU_OBOERU, nouryoku_ = 1 },
            new StageItemData { type_ = 0 },
        ];
    }

    /// <summary>
    /// Builds the result at a given step of its timeline. The tests rely on the first three marks:
    /// money counts from step 20, research points from 30, and the OK button may appear from 40.
    /// The sub-form goes on top last, since it draws nothing under another one.
    /// </summary>
    private SubForm Result(int frame, params Reward[] rewards)
    {
        SubForm f = Kind(SubForm.TYPE_STAGE_RESULT);
        f.list1_ = [20, 30, 40, 70];
        f.frame_ = frame;
        f.ary1_ = new Vector();
        foreach (Reward r in rewards)
        {
            f.ary1_.AddElement(r);
        }
        OnTop(f);
        return f;
    }

    private static Reward Chest() => new() { type_ = Reward.TYPE_TAKARABAKO_CHARA };

    private static Reward[] Chests(int n) => [.. Enumerable.Range(0, n).Select(_ => Chest())];

    /// <summary>
    /// The rows sit on both sides of each mark: 19 and 20 for the start of the money, 30 for the
    /// research points, 39 and 40 for the end of the money's 20 steps.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(19)]
    [InlineData(20)]
    [InlineData(25)]
    [InlineData(30)]
    [InlineData(39)]
    [InlineData(40)]
    [InlineData(90)]
    public void The_money_and_the_research_points_count_up_from_their_places_in_the_timeline(int frame)
    {
        SubForm f = Result(frame);
        f.value4_ = 321;
        Drawn[] s = Sprites(f);
        // Before its mark a figure is drawn as 0 rather than left out; after it, the elapsed steps
        // are counted from that mark and not from the start of the window.
        Assert.Equal(frame < 20 ? 0 : Graph.Easing(0L, 987L, 20L, frame - 20L, 80), NumberAt(s, SubForm.NUM_RESULT_COUNT, Ay + 4));
        Assert.Equal(frame < 30 ? 0 : Graph.Easing(0L, 654L, 20L, frame - 30L, 80), NumberAt(s, SubForm.NUM_RESULT_COUNT, Ay + 18));
        // The third figure does not count up: it shows its full value even at step 0.
        Assert.Equal(321, NumberAt(s, SubForm.NUM_RESULT_COUNT, Ay + 32));
        // The left edge stays at 143 whether the money shows one digit or three.
        Assert.Equal(Ax + 133, NumberLeft(s, SubForm.NUM_RESULT_COUNT, Ay + 4));
        // The count lasts 20 steps from step 20, so from step 40 on the exact reward must stand
        // there, with no rounding left from the easing.
        if (frame >= 40)
        {
            Assert.Equal(987, NumberAt(s, SubForm.NUM_RESULT_COUNT, Ay + 4));
        }
    }

    /// <summary>
    /// Both conditions are needed: step 40 with 5 left and step 200 with 1 left give no button. A
    /// count of -1 is taken as nothing left, like 0.
    /// </summary>
    [Theory]
    [InlineData(39, 0, false)]
    [InlineData(40, 0, true)]
    [InlineData(40, 5, false)]
    [InlineData(200, 1, false)]
    [InlineData(200, -1, true)]
    public void The_OK_button_registers_only_once_the_hand_out_has_started_and_nothing_is_left(int frame, int left, bool enabled)
    {
        SubForm f = Result(frame);
        f.value3_ = left;
        Frame(f);
        Assert.Equal(enabled, Area(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT + 0) is not null);
    }

    /// <summary>
    /// Five is the number of slots on a page, so this is the largest hand-out that needs no paging.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 5)]
    public void Five_rewards_give_no_page_arrows(int unused, int rewards)
    {
        _ = unused;
        Frame(Result(0, Chests(rewards)));
        Assert.Empty(Areas(GameView.ID_DLGPAGE));
    }

    /// <summary>
    /// The sway grows by one unit every 5 drawn frames and starts again after 20: frame 15 gives 3,
    /// 19 still 3, and 20 gives 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 1)]
    [InlineData(15, 3)]
    [InlineData(19, 3)]
    [InlineData(20, 0)]
    public void Six_rewards_give_the_two_arrows_swaying_outwards_with_the_drawn_frames(int draw, int sway)
    {
        SubForm f = Result(0, Chests(6));
        f.draw_ = draw;
        Drawn[] s = Sprites(f);
        Assert.Equal([GameView.KEYID_LEFT, GameView.KEYID_RIGHT], Areas(GameView.ID_DLGPAGE).OrderBy(a => a.x).Select(a => a.value).ToArray());
        // The arrow picture is centred on the page arrow's frame: 43 wide here, the arrow itself 24.
        Drawn[] arrows = [.. Of(s, Ui, GameView.RESINTERFACE_SEB_ARROW).OrderBy(d => d.X)];
        // With a sway of 1 the left arrow lies at 0 - 1 + 18 + 21 - 12 = 26 and the right one at
        // 240 + 1 - 18 + 21 - 12 = 232, so they move apart.
        Assert.Equal([0 - sway + 18 + 21 - 12, 240 + sway - 18 + 21 - 12], arrows.Select(d => d.X).ToArray());
        Assert.Equal([3, 1], arrows.Select(d => d.Frame).ToArray());
    }

    /// <summary>
    /// Page 1 of seven rewards starts at the sixth and shows 2. Page 4 of three rewards starts past
    /// the end and must give empty slots, not an error.
    /// </summary>
    [Theory]
    [InlineData(7, 0, 5)]
    [InlineData(7, 1, 2)]
    [InlineData(3, 0, 3)]
    [InlineData(3, 4, 0)]
    public void A_page_fills_its_five_slots_from_its_first_reward_and_leaves_the_rest_empty(int rewards, int page, int shown)
    {
        SubForm f = Result(0, Chests(rewards));
        f.page_ = page;
        Drawn[] s = Sprites(f);
        // Slot centres are 44 units apart from x 32, and the slot picture begins 21 units left of
        // its centre: 11, 55, 99, 143, 187. The five slots are drawn whatever the number of
        // rewards.
        Assert.Equal(Enumerable.Range(0, 5).Select(k => (32 + (44 * k) - 21, Top + 105)), Of(s, Ui, SubForm.SEB_RESULT_SLOT).Select(d => (d.X, d.Y)));
        Assert.Equal(Enumerable.Range(0, shown).Select(k => 32 + (44 * k)),
            Of(s, Com, SubForm.SEB_RESULT_CHEST).Where(d => d.Frame == Takarabako.ICON_TAKARABAKO_CHARA).Select(d => d.X));
    }

    /// <summary>
    /// Columns are the reward's type, its value and the expected chest frame, with -1 for no chest.
    /// Value 9 lies outside the stage item array; plain items and fighters show no chest at all.
    /// </summary>
    public static TheoryData<int, int, int> RewardLooks => new()
    {
        { Reward.TYPE_TAKARABAKO_CHARA, 0, Takarabako.ICON_TAKARABAKO_CHARA },
        { Reward.TYPE_TAKARABAKO_ITEM, 0, Takarabako.ICON_TAKARABAKO_SKILL },
        { Reward.TYPE_TAKARABAKO_ITEM, 1, Takarabako.ICON_TAKARABAKO_NOURYOKU },
        { Reward.TYPE_TAKARABAKO_ITEM, 2, -1 },
        { Reward.TYPE_TAKARABAKO_ITEM, 9, -1 },
        { Reward.TYPE_ITEM, 2, -1 },
        { Reward.TYPE_CHARA, 5, -1 },
    };

    [Theory]
    [MemberData(nameof(RewardLooks))]
    public void Each_chest_shows_its_kind_and_its_mark_and_a_chest_that_teaches_nothing_only_its_slot(int type, int value, int chest)
    {
        SubForm f = Result(0, new Reward { type_ = type, value_ = value });
        Drawn[] s = Sprites(f);
        Drawn[] chests = Of(s, Com, SubForm.SEB_RESULT_CHEST);
        // Frame 1 of the label sprite is the chest's mark; other frames of that sprite are not
        // counted here.
        Drawn[] marks = [.. Of(s, Com, SubForm.SEB_RESULT_LABEL).Where(d => d.Frame == 1)];
        if (chest < 0)
        {
            Assert.Empty(chests);
            Assert.Empty(marks);
        }
        else
        {
            Assert.Equal(new Drawn(Com, SubForm.SEB_RESULT_CHEST, chest, 32, Top + 154), Assert.Single(chests));
            Assert.Equal((32, Top + 105), (Assert.Single(marks).X, Assert.Single(marks).Y));
        }
        // The first slot, at 32 - 21 = 11, is drawn in both cases.
        Assert.Single(Of(s, Ui, SubForm.SEB_RESULT_SLOT), d => d.X == 11);
    }

    /// <summary>
    /// The offset is the step count divided by ten, odd or even: 25 gives 2 and no offset, 31 gives
    /// 3 and an offset of 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(9, 0)]
    [InlineData(10, 1)]
    [InlineData(25, 0)]
    [InlineData(31, 1)]
    public void The_chest_and_rare_marks_bob_against_each_other_every_ten_steps(int update, int b)
    {
        SubForm f = Result(0, Chest(), new Reward { type_ = Reward.TYPE_ITEM, value_ = 0 });
        f.update_ = update;
        Drawn[] s = Sprites(f);
        Assert.Equal(Top + 105 + b, Assert.Single(Of(s, Com, SubForm.SEB_RESULT_LABEL), d => d.Frame == 1).Y);
        Drawn rare = Assert.Single(Of(s, Com, SubForm.SEB_RARE_MARK), d => d.Frame == 1);
        // The rare mark belongs to the second slot, 44 units on, and rises by the offset while the
        // chest mark sinks by it.
        Assert.Equal((32 + 44, Top + 105 - b), (rare.X, rare.Y));
    }

    /// <summary>The gauge fill's drawn width: the full fill is 25 units wide.</summary>
    private static int GaugeFill(Drawn[] s) =>
        Of(s, Com, AppData.RESCOM_SEB_GAUGE_EXP).Concat(s.Where(d => d.Sheet == Com && d.Y == Ay + 61 && d.Index < AppData.RESCOM_SEB_GAUGE_EXP))
            .Where(d => d.X == Ax + (Aw / 2)).Select(d => d.Index + 1).DefaultIfEmpty(0).Max();

    /// <summary>
    /// The fill is the share of 25 units, rounded down: 30 of 200 gives 3 and 50 of 100 gives 12. A
    /// pause above 0 overrides the held experience, showing a full gauge and 0 missing, even with
    /// one step of pause left.
    /// </summary>
    [Theory]
    [InlineData(1, 30, 0, 1, 170, 3)]
    [InlineData(1, 30, 20, 1, 0, 25)]
    [InlineData(1, 30, 1, 1, 0, 25)]
    [InlineData(0, 50, 0, 0, 50, 12)]
    public void The_rank_block_shows_the_rank_the_missing_experience_and_the_gauge_with_the_old_rank_full_during_the_pause(
        int rank, int exp, int pause, int shownRank, int missing, int fill)
    {
        App.SetInt(AppData.SAVEI_HONBU_RANK, rank);
        App.SetInt(AppData.SAVEI_EXP, exp);
        SubForm f = Result(0);
        f.frame2_ = pause;
        Drawn[] s = Sprites(f);
        Assert.Equal(shownRank, NumberAt(s, SubForm.NUM_RESULT_RANK, Ay + 45));
        Assert.Equal(missing, NumberAt(s, SubForm.NUM_RESULT_MISSING, Ay + 49));
        // One unit less is accepted. A partial fill is a sprite whose index is its width less one,
        // which is how GaugeFill reads the width; no fill sprite reads as 0.
        Assert.InRange(GaugeFill(s), fill - 1, fill);
        // The caption hangs 16 units left of the figure's first digit, so its expected place is
        // taken from the figure as drawn.
        int l = NumberLeft(s, SubForm.NUM_RESULT_MISSING, Ay + 49);
        Assert.Contains(Of(s, Com, SubForm.SEB_RESULT_MISSING), d => d.X == l - 16 && d.Y == Ay + 49);
    }

    /// <summary>
    /// Rank 2 has no next rank, so the figure and its caption must both be absent, while the OK
    /// button still registers at step 60.
    /// </summary>
    [Fact]
    public void At_the_top_rank_no_missing_figure_is_drawn_and_the_gauge_is_full()
    {
        App.SetInt(AppData.SAVEI_HONBU_RANK, 2);
        App.SetInt(AppData.SAVEI_EXP, 0);
        SubForm f = Result(60);
        f.value3_ = 0;
        Drawn[] s = Sprites(f);
        Assert.Equal(2, NumberAt(s, SubForm.NUM_RESULT_RANK, Ay + 45));
        Assert.DoesNotContain(s, d => d.Sheet == Num && d.Index == SubForm.NUM_RESULT_MISSING);
        Assert.Empty(Of(s, Com, SubForm.SEB_RESULT_MISSING));
        Assert.Equal(25, GaugeFill(s));
        Assert.NotNull(Area(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT + 0));
    }

    [Fact]
    public void Under_another_sub_form_nothing_of_the_result_is_drawn()
    {
        SubForm f = Result(60, Chests(3));
        // Proves the sub-form does draw while on top, so the empty result below comes from the
        // covering one.
        Assert.NotEmpty(Sprites(f));
        OnTop(Kind(SubForm.TYPE_CONTINUE));
        Assert.Empty(Sprites(f));
    }

    [Fact]
    public void A_reward_naming_a_fighter_outside_the_table_draws_only_its_slot_and_is_logged_once()
    {
        SubForm f = Result(0, new Reward { type_ = Reward.TYPE_CHARA, value_ = 40 });
        Drawn[] s = Sprites(f);
        // The second repaint is there to show that the same bad reward does not add a log line per
        // frame.
        Sprites(f);
        Assert.Equal(5, Of(s, Ui, SubForm.SEB_RESULT_SLOT).Length);
        Assert.Single(LogLines, l => l.Contains("fighter 40", StringComparison.Ordinal));
    }

    [Fact]
    public void Each_fighter_won_shows_its_own_character_s_bust_in_its_slot()
    {
        // the secretary (face 0) and three fighters to win, each with a face of its own
        App.characters_ = [.. new[] { 0, -1, 6, 7, 8 }.Select((talk, id) => new Character(id, Data.SampleData.Chara(id)) { talk_ = talk })];
        SubForm f = Result(0, [.. new[] { 4, 2, 3 }.Select(id => new Reward { type_ = Reward.TYPE_CHARA, value_ = id })]);

        Drawn[] busts = [.. Of(Sprites(f), Com, Character.ComSebTalk).OrderBy(d => d.X)];

        Assert.Equal([8, 6, 7], busts.Select(d => d.Frame));
        Assert.Equal(3, busts.Select(d => d.X).Distinct().Count());
    }
}
