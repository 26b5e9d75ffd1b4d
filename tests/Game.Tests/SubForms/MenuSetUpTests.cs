/*
 * Runs the set-up of many sub-form kinds directly, without pushing them on the stack, and reads
 * the fields it leaves behind. SetUp creates the form, lets the test preset fields as an opener
 * would, and then calls Init2; Geometry gathers the list measures for one comparison. Tests shape
 * the shared game tables first, because set-up reads them when it runs. Two notices that are
 * expected to close by themselves are pushed on the stack instead and run until they are gone.
 */
using Game.Account;
using Game.Battle;
using Game.Data;
using Game.Form;
using Game.Tests.Data;
using Game.Tests.Support;

namespace Game.Tests.SubForms;

/// <summary>
/// The set-up of the menu, reward, chest, training, achievement, friend and room kinds on the default view (240 × 260
/// under the top bar), read right after the set-up of a new game over the sample tables.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class MenuSetUpTests : SubFormTest
{
    public MenuSetUpTests() => NewGame();

    /// <summary>The kind with the preset, set up on the home screen's view.</summary>
    private SubForm SetUp(int kind, Action<SubForm>? preset = null) => Host.Invoke(() =>
    {
        var form = new SubForm(kind) { VIEW_Y = 20, VIEW_H = 260 };
        // Runs between construction and Init2, so a test can show which of the opener's values the
        // set-up uses and which it overwrites.
        preset?.Invoke(form);
        form.Init2();
        return form;
    });

    /// <summary>
    /// The tuple's order is view height, rows, columns, box height, spacing and element count; the
    /// expected tuples below follow it.
    /// </summary>
    private (int ViewH, int Rows, int Columns, int BoxH, int Space, int Elements) Geometry(SubForm f) =>
        Host.Invoke(() => (f.listViewH_, f.numMaxViewH_, f.numMaxViewW_, f.listBoxHeight_, f.space_, f.numMaxElements_));

    // Kind, the entries the opener put in, the entries after set-up, the title.
    [Theory]
    [InlineData(SubForm.TYPE_MENU_RESIDENT, true, new[] { 4, 0, 1, 2, 3, 5 }, "ファイター")]
    [InlineData(SubForm.TYPE_MENU_SHOP, true, new[] { 9, 7, 8, 10 }, "ショップ")]
    [InlineData(SubForm.TYPE_MENU_OTHER, true, new[] { 11, 12, 13, 14, 15, 16, 19, 20, 21 }, "その他")]
    [InlineData(SubForm.TYPE_MENU_OTHER, false, new[] { 11, 12, 13, 14, 15, 16, 19, 20, 21 }, "その他")]
    [InlineData(SubForm.TYPE_MENU_TYUUDAN, true, new[] { 99, 17, 13, 14, 18 }, null)]
    public void A_menu_lists_its_entries_in_order_each_open(int kind, bool preset, int[] ids, string? title)
    {
        // Entry 99 is a marker put in by the opener. The interrupt menu keeps it at the front,
        // while the other three kinds drop it and build their own entries.
        SubForm f = SetUp(kind, s =>
        {
            if (preset)
            {
                s.AddMenu(99, 0);
            }
        });
        Host.Invoke(() =>
        {
            Assert.Equal(ids, f.menus_!.Select(m => m[0]));
            // The marker is left out because it was added with 0 as its second value.
            Assert.All(f.menus_!.Where(m => m[0] != 99), m => Assert.Equal(1, m[1]));
            Assert.Equal(title, f.text_);
        });
    }

    [Fact]
    public void The_others_menus_captions_are_the_nine_entries_in_the_display_language()
    {
        SubForm f = SetUp(SubForm.TYPE_MENU_OTHER);
        // An entry's first number is its index into the caption table, so the seventh entry, id
        // 19, must read ランキング.
        string[] captions = Host.Invoke(() => f.menus_!.Select(m => SubForm.MENU_STR[m[0]]).ToArray());
        Assert.Equal(["フレンド", "登録名を変える", "設定", "遊び方", "終了する", "サイトへ", "ランキング", "お知らせ", "全国の旅館"], captions);
    }

    [Theory]
    [InlineData(SubForm.TYPE_ZISSEKI_GET, false)]
    [InlineData(SubForm.TYPE_TICKET_GET, false)]
    [InlineData(SubForm.TYPE_ZISSEKI_GET_RESEARCH_POINT, false)]
    [InlineData(SubForm.TYPE_GETSUGAKU_LOGIN_BONUS, false)]
    [InlineData(SubForm.TYPE_RESEARCH_POINT_GET, false)]
    [InlineData(SubForm.TYPE_ZISSEKI_GET, true)]
    public void A_reward_notice_saves_once_and_loads_the_happy_pictures_with_their_jingle(int kind, bool failingSave)
    {
        // The notice needs this archive for its pictures; without it, it closes, as the next test
        // shows.
        InstallEventArchive(0);
        // The failing row expects the same pictures, jingle and save count as the others: a failed
        // save must not stop the notice.
        Host.Invoke(() => Service.FailAt = failingSave ? 3 : -1);
        // Counted as a difference, because starting the new game may already have saved.
        int before = Service.SaveAlls;
        SubForm f = SetUp(kind);
        Host.Invoke(() =>
        {
            Assert.Equal(before + 1, Service.SaveAlls);
            // The array has room for all event pictures, though just the set with id 0 is asked
            // for here.
            Assert.Equal(SubForm.EVENT_END, f.resEvents_!.Length);
            Assert.NotNull(f.resEvents_[0]);
            Assert.Equal([0], f.eventIds_!);
            Assert.Equal(7, f.jingle_);
            Assert.Equal(0, f.frame_);
        });
    }

    [Fact]
    public void A_reward_notice_whose_pictures_do_not_load_closes()
    {
        // No event archive among the packaged files.
        SubForm notice = Push(new SubForm(SubForm.TYPE_TICKET_GET));
        UntilGone(notice);
        Assert.False(IsStacked(notice));
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(true, 2)]
    [InlineData(false, 2)]
    public void The_chest_list_puts_the_video_chest_first_once_event_30_has_run(bool event30, int chests)
    {
        Host.Invoke(() =>
        {
            // Index 30 needs at least 31 entries in both arrays.
            Array.Resize(ref App.eventData_, 31);
            Array.Resize(ref App.eventNum_, 31);
            App.eventNum_[30] = event30 ? 1 : 0;
            App.takarabako_ = [.. Enumerable.Range(0, chests).Select(i => new Takarabako(Takarabako.TYPE_ITEM, i, 100 + i))];
        });
        SubForm f = SetUp(SubForm.TYPE_TAKARABAKO_LIST);
        Host.Invoke(() =>
        {
            List<Takarabako> shown = [.. f.ary1_!.List.Cast<Takarabako>()];
            if (event30)
            {
                // The video chest is added for display and is not in the game's own list, so it is
                // checked and removed before the rest is compared in order.
                Assert.Equal((Takarabako.TYPE_DOUGA, long.MaxValue), (shown[0].type_, shown[0].second_));
                shown.RemoveAt(0);
            }
            Assert.Equal(App.takarabako_, shown);
            Assert.Equal((4, 2, -1, -1), (f.TAKARABAKO_LIST_X_NUM, f.TAKARABAKO_LIST_Y_NUM, f.select_, f.select2_));
        });
        // The video chest counts as an element: two chests give 3 once the event has run and 2
        // before it.
        Assert.Equal((164, 2, 4, 54, 14, chests + (event30 ? 1 : 0)), Geometry(f));
    }

    [Fact]
    public void The_training_lists_and_confirmation_open_empty_of_a_choice()
    {
        SubForm slots = SetUp(SubForm.TYPE_SYUGYOU_LIST);
        Host.Invoke(() =>
        {
            Assert.Equal(App.syugyouList_, slots.ary1_!.List.Cast<Syugyou>());
            Assert.Equal(-1, slots.select_);
        });
        Assert.Equal((178, 2, 1, 59, 3, Host.Invoke(() => App.syugyouList_.Count)), Geometry(slots));

        // The preset 5 shows that set-up discards an earlier choice and starts from -1.
        SubForm confirm = SetUp(SubForm.TYPE_SYUGYOU_CONFIRM, s => s.value1_ = 5);
        Host.Invoke(() =>
        {
            Assert.Equal(-1, confirm.value1_);
            Assert.Equal(0, confirm.ary1_!.Size());
        });
    }

    // Per group: its flag bits and whether its one map is cleared; the groups listed by descending sort.
    [Fact]
    public void The_training_places_are_the_cleared_normal_groups_with_the_training_flag_by_descending_sort()
    {
        Host.Invoke(() =>
        {
            (int Flag, bool Clear, int Sort)[] groups = [(3, true, 1), (1, true, 5), (3, false, 9), (3, true, 7)];
            // Group 1 lacks flag bit 2 and group 2 has an uncleared map, so both fall out although
            // their sorts are 5 and 9. Groups 3 (sort 7) and 0 (sort 1) remain, in that order.
            App.mapgroupData_ = [.. groups.Select((g, i) =>
            {
                var group = new MapGroupData(i, SampleData.Group(i, (9, g.Sort)));
                group.flag_ = g.Flag;
                group.sort_ = g.Sort;
                return group;
            })];
            // Each group gets one map, tied to it by mapgroup_, so that map's state alone decides
            // whether the group counts as cleared.
            App.mapData_ = [.. groups.Select((g, i) =>
            {
                var m = new MapData(i, SampleData.Map(i, (2, i)));
                m.mapgroup_ = i;
                m.state_ = g.Clear ? MapData.STATE_CLEAR : MapData.STATE_FINDED;
                return m;
            })];
        });
        // Page 2 is preset to show that the list returns to page 0.
        SubForm f = SetUp(SubForm.TYPE_SYUGYOU_MAPGROUP_LIST, s => s.page_ = 2);
        Host.Invoke(() =>
        {
            Assert.Equal([3, 0], f.ary1_!.List.Cast<MapGroupData>().Select(g => g.id_));
            Assert.Equal((0, 34, -1), (f.page_, f.SYUGYOU_MAPGROUP_LIST_TOP, f.select_));
        });
        Assert.Equal((180, 6, 1, 28, 0, 2), Geometry(f));
    }

    [Fact]
    public void The_training_result_works_out_the_slot_and_plays_its_sound()
    {
        var sound = new CountingSound();
        long limit = Host.Invoke(() =>
        {
            App.resSound_ = CountingSound.Package(31, sound);
            Syugyou slot = App.syugyouList_[0];
            slot.mapgroup_ = App.mapgroupData_[0];
            // The slot starts at zero and its limit is read beforehand; set-up is expected to
            // write that limit into the slot.
            slot.second_ = 0;
            return slot.mapgroup_!.GetSyugyouSecondLimit();
        });
        // Here value1_ is the index of the training slot, which is why 99 in the next test makes
        // the notice close.
        SetUp(SubForm.TYPE_SYUGYOU_RESULT, s => s.value1_ = 0);
        Assert.Equal(limit, Host.Invoke(() => App.syugyouList_[0].second_));
        Assert.Equal(1, sound.Plays);
    }

    [Fact]
    public void A_training_result_of_a_slot_that_does_not_exist_closes()
    {
        SubForm result = Push(new SubForm(SubForm.TYPE_SYUGYOU_RESULT) { value1_ = 99 });
        UntilGone(result);
        Assert.False(IsStacked(result));
    }

    [Fact]
    public void The_achievements_lead_each_tab_with_the_achieved_and_show_the_limited_only_in_their_term()
    {
        Host.Invoke(() =>
        {
            App.SetInt(AppData.SAVEI_KILL_ENEMY, 5);
            // Replaces the term check: a term script counts as running when its first number is 1.
            App.termScriptCheck_ = (terms, _) => terms[0][0] == 1;
            // id 1 counts the defeated enemies (5): a target of 3 is reached, 10 is not.
            ZissekiData Z(int sort, int type, int target, int count = 0, int term = -1) => new()
            {
                id_ = ZissekiData.ID_ENEMY, sort_ = sort, type_ = type, valueInit_ = target, valueMax_ = -1, count_ = count,
                termScript_ = term < 0 ? [] : [[term]],
            };
            // The type picks the tab. The last two entries differ just in their term, 1 running
            // and 0 not, so one of them must disappear from the third tab.
            App.zissekiData_ =
            [
                Z(0, 0, 10), Z(1, 0, 3), Z(2, 0, 3), Z(3, 1, 3, count: 1), Z(4, 1, 3), Z(5, 2, 3, term: 1), Z(6, 2, 3, term: 0),
            ];
        });
        SubForm f = SetUp(SubForm.TYPE_ZISSEKI);
        Host.Invoke(() =>
        {
            int[][] tabs = [.. f.ary2_!.List.Cast<DuvizUrurary.Lang.Vector>().Select(v => v.List.Cast<ZissekiData>().Select(z => z.sort_).ToArray())];
            // In the first tab sorts 2 and 1 have reached their target of 3 and stand before sort
            // 0, which needs 10. In the second the entry with a count of 1 follows the one
            // without.
            Assert.Equal([[2, 1, 0], [4, 3], [5]], tabs);
            // The shown list shares the first tab's vector, so a change to one is seen in the
            // other; its 3 entries give the element count below.
            Assert.Same(f.ary2_.ElementAt(0), f.ary1_);
            Assert.Equal(-1, f.select_);
        });
        Assert.Equal((145, 2, 1, 56, 0, 3), Geometry(f));
    }

    /// <summary>Three friends' fighters in play; the second has a friend record of its own.</summary>
    private Human[] FriendFighters() => Host.Invoke(() => Enumerable.Range(0, 3).Select(i =>
    {
        // Each of the three gets a friend record of its own, with ids 100 to 102.
        var h = new Human(Human.TYPE_RESIDENT, 0) { friend_ = new Friend("10" + i, "f" + i, Friend.STATE_FRIEND, 0, 0) };
        App.humans_.Add(h);
        return h;
    }).ToArray());

    [Fact]
    public void The_friend_choice_has_an_empty_service_tab_and_the_friends_in_play()
    {
        Human[] fighters = FriendFighters();
        // The preset 3 must be reset to 0, which selects the empty service tab and makes the
        // element count 0 below.
        SubForm f = SetUp(SubForm.TYPE_FRIEND_SENTAKU_LIST, s => s.value1_ = 3);
        Host.Invoke(() =>
        {
            var tabs = f.ary1_!.List.Cast<DuvizUrurary.Lang.Vector>().ToArray();
            Assert.Equal(2, tabs.Length);
            Assert.Equal(0, tabs[0].Size());
            Assert.Equal(fighters, tabs[1].List.Cast<Human>());
            Assert.Same(tabs[0], f.ary3_);
            Assert.Equal((0, -1), (f.value1_, f.select3_));
        });
        Assert.Equal((145, 3, 1, 44, 2, 0), Geometry(f));
    }

    [Theory]
    [InlineData(SubForm.TYPE_FRIEND_LIST, -1)]
    [InlineData(SubForm.TYPE_FRIEND_LIST, 1)]
    [InlineData(SubForm.TYPE_FRIEND_OWAKARE_LIST, 1)]
    public void The_friend_lists_leave_out_the_friend_given(int kind, int given)
    {
        Human[] fighters = FriendFighters();
        // The fighter given in human_ is left out of the list, and the field is cleared once it
        // has been used; -1 stands for no fighter.
        SubForm f = SetUp(kind, s => s.human_ = given < 0 ? null : fighters[given]);
        Human[] expected = [.. fighters.Where((_, i) => i != given)];
        Host.Invoke(() =>
        {
            Assert.Equal(expected, f.ary3_!.List.Cast<Human>());
            Assert.Equal(1, f.ary1_!.Size());
            Assert.Null(f.human_);
            Assert.Equal((34, -1), (f.FRIEND_SENTAKU_LIST_TOP, f.select3_));
        });
        Assert.Equal((178, 3, 1, 44, 2, expected.Length), Geometry(f));
    }

    [Fact]
    public void The_friend_bonus_pays_each_waiting_bonus_once_and_clears_its_flags_before_the_save()
    {
        Friend[] friends = Host.Invoke<Friend[]>(() =>
        {
            // Building a friend also adds it to the player's friends, in the order of the calls.
            Friend F(string id, int chara, int flag)
            {
                var f = new Friend(id, "n", 1, chara, 3, 0, "", 0, 0, 0, 0, 0) { flag_ = flag };
                MyFriend.GetInstance().friends_.Add(f);
                return f;
            }
            // Must come before the calls to F, which add to this same list.
            MyFriend.GetInstance().friends_.Clear();
            return [F("1", 0, Friend.FLAG_BONUS_JOIN | Friend.FLAG_SEND_JOIN), F("2", 0, 0), F("3", 1, Friend.FLAG_BONUS_BATTLE), F("4", 99, Friend.FLAG_BONUS_JOIN)];
        });
        int points = Host.Invoke(() => App.GetResearchPoint());
        int saves = Service.SaveAlls;
        SubForm f = SetUp(SubForm.TYPE_FRIEND_BONUS);
        Host.Invoke(() =>
        {
            Assert.Equal([friends[0].GetHuman(), friends[2].GetHuman()], f.ary3_!.List.Cast<Human>());
            Assert.Equal(points + 40, App.GetResearchPoint());
            // Friend 1 loses the join bonus but keeps its send flag, and friend 3 loses the battle
            // bonus. Friend 4, whose character number is 99, is neither listed nor paid and keeps
            // its flag. The two paid bonuses make the 40 points above.
            Assert.Equal([Friend.FLAG_SEND_JOIN, 0, 0, Friend.FLAG_BONUS_JOIN], friends.Select(x => x.flag_));
            Assert.Equal(34, f.FRIEND_BONUS_LIST_TOP);
        });
        Assert.Equal(saves + 1, Service.SaveAlls);
        Assert.Equal((180, 4, 1, 44, 0, 2), Geometry(f));

        // A second set-up finds nothing more to pay; friend 4's remaining flag still brings
        // neither a row nor points.
        SubForm again = SetUp(SubForm.TYPE_FRIEND_BONUS);
        Assert.Equal(0, Host.Invoke(() => again.ary3_!.Size()));
        Assert.Equal(points + 40, Host.Invoke(() => App.GetResearchPoint()));
    }

    // The room being placed, and the tab the list opens on.
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(99, 0)]
    public void The_room_list_opens_on_the_tab_of_the_size_being_placed(int room, int tab)
    {
        Host.Invoke(() =>
        {
            (int State, int Flag, int Size)[] rooms = [(1, 2, 1), (1, 2, 1), (1, 2, 2), (0, 2, 2), (1, 0, 2), (1, 3, 2)];
            // Room 3 falls out for its state 0 and room 4 for its flag 0. Room 5 stays with flag
            // 3, so an extra bit beside 2 does no harm.
            App.heyaData_ = [.. rooms.Select((r, i) => new HeyaData { id_ = i, sort_ = i, state_ = r.State, flag_ = r.Flag, size_ = r.Size })];
        });
        // Room 1 has size 1 and opens tab 0, room 2 has size 2 and opens tab 1; the unknown id 99
        // falls back to tab 0.
        SubForm f = SetUp(SubForm.TYPE_HEYA_LIST, s => s.value1_ = room);
        Host.Invoke(() =>
        {
            int[][] tabs = [.. f.ary2_!.List.Cast<DuvizUrurary.Lang.Vector>().Select(v => v.List.Cast<HeyaData>().Select(h => h.id_).ToArray())];
            Assert.Equal([[0, 1], [2, 5]], tabs);
            Assert.Equal(tab, f.page_);
            Assert.Same(f.ary2_.ElementAt(tab), f.ary1_);
        });
        // Both tabs hold two rooms, so the element count is 2 whichever is shown.
        Assert.Equal((145, 2, 1, 62, 4, 2), Geometry(f));
    }
}
