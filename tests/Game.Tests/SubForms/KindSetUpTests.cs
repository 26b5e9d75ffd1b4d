/*
 * Checks what Init2 leaves in a sub-form's fields for each kind, without drawing it. A test first
 * arranges the game state in App, then SetUp makes the form, applies the preset and calls Init2,
 * and Geometry copies out the list numbers to compare. Kinds that need no particular view call
 * Init2 directly, and one case goes through the form stack because it is about closing. Presets
 * must be in place before Init2, which reads them to choose lists, titles and cursors.
 */
using DuvizUrurary.Lang;
using Game.Battle;
using Game.Data;
using Game.Form;
using Game.Tests.Data;
using Game.Tests.Support;

namespace Game.Tests.SubForms;

/// <summary>
/// The set-up of the game kinds on the default view (240 × 260 under the top bar): list geometry, titles,
/// cursors and the lists each kind builds from the game state of a new game over the sample tables. The set-up runs
/// on the main thread as Init hands it over, on the view of the home screen (the top bar 20 high).
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class KindSetUpTests : SubFormTest
{
    /// <summary>
    /// xUnit makes a new instance for each case, so changes a test makes to residents, saved
    /// numbers or maps start over from a new game.
    /// </summary>
    public KindSetUpTests() => NewGame();

    /// <summary>The kind with the preset, set up on the home screen's view.</summary>
    private SubForm SetUp(int kind, Action<SubForm>? preset = null) => Host.Invoke(() =>
    {
        // The view must be set before Init2, because positions such as MAP_LIST_TOP are worked out
        // from its height.
        var form = new SubForm(kind) { VIEW_Y = 20, VIEW_H = 260 };
        // Stands for what the opener of the form fills in, so it has to run between construction
        // and Init2.
        preset?.Invoke(form);
        form.Init2();
        return form;
    });

    /// <summary>
    /// Read in one call on the main thread; the tuple's order is the one the tests take apart, rows
    /// before columns.
    /// </summary>
    private (int ViewH, int Rows, int Columns, int BoxH, int Space, int Elements, int Scroll, int Select) Geometry(SubForm f) =>
        Host.Invoke(() => (f.listViewH_, f.numMaxViewH_, f.numMaxViewW_, f.listBoxHeight_, f.space_, f.numMaxElements_, f.touchScroll_, f.select_));

    [Fact]
    public void The_map_group_list_builds_three_category_lists_and_shows_the_normal_one()
    {
        SubForm f = SetUp(SubForm.TYPE_MAPGROUP_LIST);
        (int viewH, int rows, int columns, int boxH, int space, int elements, int scroll, int select) = Geometry(f);
        // The cursor of -1 means that no row is selected at first; the element count depends on
        // the sample table and is compared below.
        Assert.Equal((145, 4, 1, 28, 2, 0, -1), (viewH, rows, columns, boxH, space, scroll, select));
        Host.Invoke(() =>
        {
            Assert.Equal(0, f.page_);
            Assert.Equal(3, f.ary2_!.Size());
            // The same instance, not an equal copy: the shown list is the entry of ary2_ for page
            // 0.
            Assert.Same(f.ary2_.ElementAt(0), f.ary1_);
            Assert.Equal(App.GetMapGroupList(0).Count, elements);
            Assert.Equal(elements, f.numElements_);
        });
    }

    // Three maps of group 0; the states of each, and where the cursor opens.
    [Theory]
    [InlineData(new[] { MapData.STATE_FINDED, MapData.STATE_FINDED, MapData.STATE_FINDED }, 1)]
    [InlineData(new[] { MapData.STATE_CLEAR, MapData.STATE_CLEAR, MapData.STATE_FINDED }, 2)]
    [InlineData(new[] { MapData.STATE_CLEAR, MapData.STATE_CLEAR, MapData.STATE_CLEAR }, 0)]
    [InlineData(new[] { MapData.STATE_FINDED, MapData.STATE_CLEAR, MapData.STATE_CLEAR }, 0)]
    public void The_map_list_opens_on_the_first_uncleared_map_after_the_first_and_at_normal_difficulty(int[] states, int cursor)
    {
        Host.Invoke(() =>
        {
            // Replaces the whole map table, so the group holds just the states given by the case.
            App.mapData_ = [.. states.Select((s, i) =>
            {
                var m = new MapData(i, SampleData.Map(i));
                m.state_ = s;
                return m;
            })];
            // A difficulty other than 0 is stored first, so that the 0 read at the end proves that
            // opening the list resets it.
            App.SetInt(AppData.SAVEI_NANIDO, 2);
        });
        SubForm f = SetUp(SubForm.TYPE_MAP_LIST, s => s.value1_ = 0);
        (int viewH, int rows, int columns, int boxH, int space, int elements, int scroll, int select) = Geometry(f);
        // The search skips map 0: three uncleared maps give 1, two cleared and one not give 2.
        // When no later map is uncleared the cursor falls back to 0, even if map 0 itself is still
        // open, as in the last case.
        Assert.Equal((90, 2, 2, 28, 3, 3, 0, cursor), (viewH, rows, columns, boxH, space, elements, scroll, select));
        Host.Invoke(() =>
        {
            // The 278-unit layout is taller than the view, so its centred top is -9, and the list
            // begins 32 below that, at 23.
            Assert.Equal(((260 - 278) / 2) + 32, f.MAP_LIST_TOP);
            Assert.Equal(0, App.GetInt(AppData.SAVEI_NANIDO));
        });
    }

    [Fact]
    public void A_map_list_of_a_group_the_table_lacks_is_empty()
    {
        SubForm f = SetUp(SubForm.TYPE_MAP_LIST, s => s.value1_ = 99);
        Assert.Equal(0, Geometry(f).Elements);
        // The list is made but empty, so code that walks it needs no null check.
        Assert.Equal(0, Host.Invoke(() => f.ary1_!.Size()));
    }

    [Fact]
    public void The_sortie_confirmation_takes_the_four_slots_and_empties_the_battle_items()
    {
        // One item is put in beforehand; otherwise an empty list afterwards would prove nothing.
        Host.Invoke(() => App.toBattleItems_.Add(new StageItemData()));
        SubForm f = SetUp(SubForm.TYPE_SYUTUDOU_KAKUNIN);
        Host.Invoke(() =>
        {
            // Compared slot by slot with null allowed, so an empty slot keeps its place in the
            // list.
            Assert.Equal(App.editResidents_, f.ary1_!.List.Cast<Human?>());
            Assert.Empty(App.toBattleItems_);
            Assert.Equal(-1, f.select2_);
        });
        Assert.Equal(-1, Host.Invoke(() => SetUp(SubForm.TYPE_EDIT_TEAM).select2_));
    }

    [Fact]
    public void The_tactics_list_holds_the_available_tactics_and_the_one_in_force()
    {
        Host.Invoke(() =>
        {
            // The last column is 0 for tactic 2 only, and that is the one the list must leave out.
            App.sakusenData_ = [.. Enumerable.Range(0, 5).Select(i => new SakusenData(i, $"{i}\t作戦{i}\t0\t1\t{(i == 2 ? 0 : 1)}"))];
            App.SetInt(AppData.SAVEI_SAKUSEN, 3);
        });
        SubForm f = SetUp(SubForm.TYPE_SAKUSEN_LIST);
        Host.Invoke(() =>
        {
            Assert.Equal([0, 1, 3, 4], f.ary1_!.List.Cast<SakusenData>().Select(s => s.id_));
            // This is the saved number itself and not a place in the list: tactic 3 stands at
            // index 2 once tactic 2 is gone.
            Assert.Equal(3, f.value1_);
        });
    }

    // Kind, list height, rows shown, the title when the creator gives "元".
    [Theory]
    [InlineData(SubForm.TYPE_RESIDENT_LIST, 178, 3, "元")]
    [InlineData(SubForm.TYPE_GOUSEI_RESIDENT_LIST, 178, 3, "元")]
    [InlineData(SubForm.TYPE_RESIDENT_CELL_LIST, 151, 2, "誰を売却しますか？")]
    [InlineData(SubForm.TYPE_NOURYOKU_SYUUTOKU_RESIDENT_LIST, 178, 3, "誰に教えてもらいますか？")]
    [InlineData(SubForm.TYPE_SYUGYOU_RESIDENT_LIST, 151, 2, "誰が修行に行きますか？")]
    [InlineData(SubForm.TYPE_RESIDENT_RECYCLE_LIST, 151, 2, "")]
    [InlineData(SubForm.TYPE_RESIDENT_LIST_SKILL_RESET, 178, 3, "")]
    [InlineData(SubForm.TYPE_RESIDENT_LIST_NOURYOKU_RESET, 178, 3, "")]
    [InlineData(SubForm.TYPE_RESIDENT_POWERUP_LIST, 151, 2, "元")]
    public void A_fighter_list_is_a_four_column_grid_of_the_sorted_fighters(int kind, int viewH, int rows, string title)
    {
        // Every kind gets the same title, so the cases show which kinds keep the opener's text,
        // which put their own in its place and which blank it. value1_ carries the sort order.
        SubForm f = SetUp(kind, s =>
        {
            s.text_ = "元";
            s.value1_ = SubForm.EDIT_LIST_SHOW_LEVEL;
        });
        (int h, int r, int columns, int boxH, int space, int elements, int scroll, int select) = Geometry(f);
        // Columns, box height and gap are shared by all these kinds; only the list height differs,
        // 178 for three rows and 151 for two.
        Assert.Equal((viewH, r, 4, 44, 12, 0, -1), (h, rows, columns, boxH, space, scroll, select));
        Host.Invoke(() =>
        {
            // The expected order comes from the same sort with the same key, so this checks that
            // the form uses value1_ and not how the sort itself works.
            List<Human> sorted = App.SortResidentList(App.residents_, SubForm.EDIT_LIST_SHOW_LEVEL);
            Assert.Equal(sorted, f.ary3_!.List.Cast<Human>());
            Assert.Equal(sorted.Count, elements);
            // Two empty lists would also be equal, so the new game must really have fighters.
            Assert.NotEmpty(sorted);
            Assert.Equal(title, f.text_);
            Assert.Equal(10, f.selectButtons_!.Length);
            Assert.NotNull(f.ary2_);
            Assert.Equal(0, f.page_);
        });
    }

    [Fact]
    public void A_fighter_list_without_a_title_is_the_fighter_list()
    {
        // With no preset text_ is left unset, and only then does this kind supply its own title.
        Assert.Equal("ファイター一覧", Host.Invoke(() => SetUp(SubForm.TYPE_RESIDENT_LIST).text_));
    }

    [Fact]
    public void An_item_user_list_naming_no_item_is_empty()
    {
        // No item has the number 999. The list then comes out empty instead of failing, and the
        // title is still set.
        SubForm f = SetUp(SubForm.TYPE_ITEM_RESIDENT_LIST, s => s.value3_ = 999);
        Assert.Equal(0, Host.Invoke(() => f.ary3_!.Size()));
        Assert.Equal("アイテムを誰に使いますか？", Host.Invoke(() => f.text_));
    }

    [Fact]
    public void Fighter_details_without_a_fighter_close_before_their_first_frame()
    {
        var f = new SubForm(SubForm.TYPE_RESIDENT_INFO);
        // The form is pushed without waiting for it to settle, because it removes itself;
        // UntilGone then runs until it has left the stack.
        PushOnly(f);
        UntilGone(f);
        Assert.False(IsStacked(f));
        // The browse list was not built, so set-up gave up before reaching it when human_ was
        // missing.
        Assert.Null(Host.Invoke(() => f.ary1_));
    }

    // Kind, rows shown of the abilities, the jingle.
    [Theory]
    [InlineData(SubForm.TYPE_RESIDENT_INFO, 4, -1)]
    [InlineData(SubForm.TYPE_NEW_RESIDENT, 4, 7)]
    [InlineData(SubForm.TYPE_FRIEND_INFO, 6, -1)]
    public void Fighter_details_browse_the_one_fighter_and_list_its_equipped_abilities(int kind, int rows, int jingle)
    {
        Host.Invoke(() =>
        {
            Human fighter = App.residents_[0];
            var f = new SubForm(kind) { human_ = fighter };
            f.Init2();
            (int h, int r, int columns, int boxH, int space, int elements, int scroll, int select) = Geometry(f);
            // The height follows from the rows, 12 units each: four rows give 48 and six give 72.
            Assert.Equal((12 * rows, rows, 1, 12, 0, 0, -1), (h, r, columns, boxH, space, scroll, select));
            // With no list from the opener, the form makes one that holds just its own fighter.
            Assert.Equal([fighter], f.ary1_!.List.Cast<Human>());
            Assert.Equal(fighter.GetEquipNouryokuList(true).Count, elements);
            // -1 stands for no jingle; among these kinds only the new fighter's screen has one.
            Assert.Equal(jingle, f.jingle_);

            // A browsed list given by the opener stays.
            var browse = new Vector();
            // Empty on purpose: even an empty list counts as given and must not be replaced by one
            // with the fighter in it.
            var g = new SubForm(kind) { human_ = fighter, ary1_ = browse };
            g.Init2();
            Assert.Same(browse, g.ary1_);
        });
    }

    [Theory]
    [InlineData(SubForm.TYPE_CONTINUE)]
    [InlineData(SubForm.TYPE_STAMINA_KAIHUKU)]
    [InlineData(SubForm.TYPE_RESIDENT_BOX_KAKUTYOU)]
    [InlineData(SubForm.TYPE_ITEM_GET)]
    [InlineData(SubForm.TYPE_ITEM_SKILL_OBOETA)]
    [InlineData(SubForm.TYPE_ITEM_NOURYOKU_OBOETA)]
    public void The_jingle_kinds_play_the_happy_jingle(int kind)
    {
        // These kinds need neither a view nor a preset for their jingle, so Init2 is called on a
        // bare form.
        Assert.Equal(7, Host.Invoke(() =>
        {
            var f = new SubForm(kind);
            f.Init2();
            return f.jingle_;
        }));
    }

    /// <summary>
    /// The order matters, since a button is known by its index: the ticket notice has its refusal
    /// first, at 0, while the yes and no kinds have it at 1. xUnit reads this through MemberData,
    /// so it must stay public and static.
    /// </summary>
    public static TheoryData<int, string[]> Buttons => new()
    {
        { SubForm.TYPE_CANCEL, ["はい", "いいえ"] },
        { SubForm.TYPE_CONFIRM_CELL, ["はい", "いいえ"] },
        { SubForm.TYPE_HEYA_KAIHOU_CONFIRM, ["はい", "いいえ"] },
        { SubForm.TYPE_FRIEND_TOUROKU_KAKUNIN, ["はい", "いいえ"] },
        { SubForm.TYPE_TICKET_TARINAI, ["いいえ", "無料ﾁｹｯﾄGET"] },
        { SubForm.TYPE_RESIDENT_BOX_TARINAI, ["拡張", "強化", "売却"] },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void The_button_kinds_carry_their_captions_in_order(int kind, string[] captions)
    {
        var f = new SubForm(kind);
        Assert.Equal(captions, Host.Invoke(() =>
        {
            f.Init2();
            return f.selectButtons_!;
        }));
    }

    [Fact]
    public void The_text_chooser_has_one_entry_a_text_and_keeps_a_given_list()
    {
        Host.Invoke(() =>
        {
            // Tabs part the entries, so "a\tb\tc" gives three captions and, with no list1_ from
            // the opener, one 0 for each.
            var f = new SubForm(SubForm.TYPE_TERM_LIST) { text2_ = "a\tb\tc" };
            f.Init2();
            Assert.Equal(["a", "b", "c"], f.selectButtons_!);
            Assert.Equal([0, 0, 0], f.list1_!);
            int[] given = [5, 6, 7];
            var g = new SubForm(SubForm.TYPE_TERM_LIST) { text2_ = "a\tb\tc", list1_ = given };
            g.Init2();
            // The opener's array is used as it is and not copied, so both sides see later changes
            // to it.
            Assert.Same(given, g.list1_);
        });
    }

    // Kind, list height, columns, rows shown, row height, gap.
    [Theory]
    [InlineData(SubForm.TYPE_SKILL_LIST, 178, 1, 5, 28, 2)]
    [InlineData(SubForm.TYPE_NOURYOKU_LIST, 163, 1, 5, 28, 2)]
    [InlineData(SubForm.TYPE_EDIT_ITEM, 178, 4, 3, 50, 0)]
    [InlineData(SubForm.TYPE_ITEM_LIST, 178, 4, 3, 50, 0)]
    public void The_skill_ability_and_item_lists_have_their_geometry(int kind, int viewH, int columns, int rows, int boxH, int space)
    {
        // The fighter matters only to the skill and ability lists; the item lists count from App
        // and ignore the preset.
        Human fighter = Host.Invoke(() => App.residents_[0]);
        SubForm f = SetUp(kind, s => s.human_ = fighter);
        (int h, int r, int c, int b, int s, _, int scroll, int select) = Geometry(f);
        Assert.Equal((viewH, rows, columns, boxH, space, 0, -1), (h, r, c, b, s, scroll, select));
        // The ability list joins the equipped and the unequipped abilities, hence the sum of two
        // counts; the other kinds take a single list.
        int expected = Host.Invoke(() => kind switch
        {
            SubForm.TYPE_SKILL_LIST => fighter.skill_.Count,
            SubForm.TYPE_NOURYOKU_LIST => fighter.GetEquipNouryokuList(true).Count + fighter.GetEquipNouryokuList(false).Count,
            SubForm.TYPE_EDIT_ITEM => App.GetBattleItemList().Count,
            _ => App.GetResidentItemList().Count,
        });
        Assert.Equal(expected, Host.Invoke(() => f.ary1_!.Size()));
    }

    /// <summary>A finished stage of a normal map with the money, research points and experience given.</summary>
    private StageMap FinishedStage(long money, long research, int exp, int mapType = MapData.TYPE_NORMAL)
    {
        // The money value and number are fixed at 8 and 3, as the team battle test builds its
        // expected sum on them.
        var map = new MapData { type_ = mapType, exp_ = exp, moneyValue_ = 8, moneyNum_ = 3 };
        // Called after exp_ is set, so that the cached experience is taken from the value given.
        map.UpdateExpCache(false);
        var stage = new StageMap { mapData_ = map, rewardMoney_ = money, rewardResearchPoint_ = research };
        // The result screen finds its stage through App, so the stage must be stored before SetUp;
        // the returned object is the same one, and tests can add rewards to it or read what set-up
        // changed.
        Host.Invoke(() => App.stageMap_ = stage);
        return stage;
    }

    // Money, research points, stage experience, rank below the top: the frames of the lines and the end, the
    // experience left to count.
    [Theory]
    [InlineData(0L, 0L, 0, true, new[] { 0, 0, 0, 20 }, 0)]
    [InlineData(50L, 0L, 0, true, new[] { 20, 0, 0, 30 }, 0)]
    [InlineData(50L, 0L, 12, true, new[] { 20, 0, 30, 60 }, 12)]
    [InlineData(50L, 7L, 12, true, new[] { 20, 30, 40, 70 }, 12)]
    [InlineData(0L, 7L, 12, true, new[] { 0, 20, 30, 60 }, 12)]
    [InlineData(0L, 0L, 12, true, new[] { 0, 0, 20, 50 }, 12)]
    [InlineData(50L, 0L, 12, false, new[] { 20, 0, 0, 30 }, 0)]
    public void The_stage_result_times_its_lines_by_what_the_stage_gave(long money, long research, int exp, bool belowTop, int[] frames, int left)
    {
        FinishedStage(money, research, exp);
        // At the top rank there is nothing left to gain, so the experience line is dropped and
        // value3_ is 0 although the stage gave 12.
        Host.Invoke(() => App.SetInt(AppData.SAVEI_HONBU_RANK, belowTop ? 0 : App.GetMaxHonbuLevel()));
        // If the top rank were 0, the cases meant to be below it would be at the top.
        Assert.True(Host.Invoke(() => App.GetMaxHonbuLevel()) > 0);
        SubForm f = SetUp(SubForm.TYPE_STAGE_RESULT);
        Host.Invoke(() =>
        {
            // The first line that has something to show starts at frame 20 and each further one 10
            // later, while a line with nothing stays 0. The end is the next free place, plus 20
            // when experience is counted: 50, 7 and 12 give 20, 30 and 40, then 50 + 20 = 70.
            Assert.Equal(frames, f.list1_!);
            Assert.Equal(left, f.value3_);
        });
    }

    [Fact]
    public void The_stage_result_lists_the_collected_fighters_and_items_only()
    {
        StageMap stage = FinishedStage(0, 0, 0);
        // Four types that belong in the list and type 1, which must be left out even when
        // collected.
        int[] types = [Reward.TYPE_CHARA, Reward.TYPE_TAKARABAKO_CHARA, Reward.TYPE_TAKARABAKO_ITEM, Reward.TYPE_ITEM, 1];
        foreach (int type in types)
        {
            stage.rewards_.Add(new Reward { type_ = type, state_ = Reward.STATE_GETTED });
            // An uncollected twin of each reward, so a list that ignored the state would show
            // every type twice.
            stage.rewards_.Add(new Reward { type_ = type, state_ = 0 });
        }
        SubForm f = SetUp(SubForm.TYPE_STAGE_RESULT);
        Host.Invoke(() => Assert.Equal([0, 5, 6, 7], f.ary1_!.List.Cast<Reward>().Select(r => r.type_)));
    }

    [Fact]
    public void A_team_battle_result_fixes_its_money_and_research_points_from_the_battle_sequence()
    {
        // The difficulty enters into the team battle's money, so it is fixed here.
        Host.Invoke(() => App.SetInt(AppData.SAVEI_NANIDO, 2));
        var seen = new HashSet<long>();
        AppData.Random4battle_init();
        try
        {
            for (int round = 0; round < 40; round++)
            {
                // Both rewards start at 1, a value outside the expected results, so set-up must
                // have overwritten them.
                StageMap stage = FinishedStage(1, 1, 0, MapData.TYPE_DANTAISEN);
                SetUp(SubForm.TYPE_STAGE_RESULT);
                // 576 in every round: the money doesn't vary, unlike the research points.
                Assert.Equal(12L * 3 * 16, stage.rewardMoney_);
                Assert.InRange(stage.rewardResearchPoint_, 6, 14);
                seen.Add(stage.rewardResearchPoint_);
            }
        }
        finally
        {
            // The battle sequence is static and outlives this test, so it is initialised again
            // even when an assertion fails.
            AppData.Random4battle_init();
        }
        // Forty rounds must give at least two different amounts; a constant within 6 to 14 would
        // pass the range check alone.
        Assert.True(seen.Count > 1);

        // A stage battle's rewards stay as the battle left them.
        StageMap normal = FinishedStage(33, 4, 0);
        // Same difficulty as above, so only the map type explains why 33 and 4 are left alone.
        SetUp(SubForm.TYPE_STAGE_RESULT);
        Assert.Equal((33L, 4L), (normal.rewardMoney_, normal.rewardResearchPoint_));
    }

    [Fact]
    public void The_rank_up_notice_plays_the_happy_jingle_over_the_rank_up_scene()
    {
        Host.Invoke(() =>
        {
            var f = new SubForm(SubForm.TYPE_HONBU_LEVEL_UP);
            f.Init2();
            Assert.Equal(7, f.jingle_);
            Assert.Equal([SubForm.EVENT_RANKUP], f.eventIds_!);
            // The array has a place for each event number below EVENT_END, not just for the one
            // scene listed, so it can be indexed by event number.
            Assert.Equal(SubForm.EVENT_END, f.resEvents_!.Length);
        });
    }
}
