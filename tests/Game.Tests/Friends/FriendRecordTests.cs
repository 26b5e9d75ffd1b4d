/*
 * Checks the friend data without a server: parsing replies into Friend records, turning a record
 * into a Human that can fight, and carrying the friend block through Write and Load. The
 * constructor installs a fresh MyFriend and fills App with small move and ability tables, whose
 * limits decide which skills and abilities the fighter tests accept. Tests that need a running
 * game call App.NewGame before asking for a fighter. Round trips load into a second Friends
 * object, so nothing can pass merely because it was still in memory.
 */
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Game.Account;
using Game.Battle;
using Game.Data;
using Game.Tests.Data;
using Game.Tests.Save;
using Game.Tests.Support;

namespace Game.Tests.Friends;

/// <summary>The friend records, how replies are read into them, their fighters and the friend block.</summary>
[Collection(GameGlobals.Name)]
public sealed class FriendRecordTests : SaveTest
{
    /// <summary>
    /// Adds nothing of its own; it gives the tests instances they can create freely, one installed
    /// as current and others to load into.
    /// </summary>
    private sealed class Friends : MyFriend;

    private readonly Friends friends_ = new();

    public FriendRecordTests()
    {
        // The static Friend.GetFriend searches the installed instance, so this has to be the same
        // object the tests fill.
        MyFriend.SetInstanceForTests(friends_);
        // Moves 0 to 6 exist, so skills 4 and 5 below are valid and 50 is not. The only abilities
        // are 9 and 4.
        App.attackMotionData_ = DataTables.AdjustDataList([.. Enumerable.Range(0, 7).Select(i => new AttackMotionData(i, SampleData.Move(i)))]);
        App.nouryokuData_ = DataTables.AdjustDataList([new NouryokuData(0, SampleData.Ability(9)), new NouryokuData(1, SampleData.Ability(4))]);
    }

    /// <summary>
    /// Fields are split at "|" and trimmed, and the name is percent-decoded. Fields left off the
    /// end take defaults: "9" alone gives an empty name plus the mark, state 1, and 0 for minute
    /// and updated. A name that already ends in the mark, written raw or as %08, does not get a
    /// second one, and a sixth field is ignored.
    /// </summary>
    [Theory]
    [InlineData("123|%E3%81%82|3|480|0", "123", "あ\b", 3, 480, 0)]
    [InlineData(" 77 | x |1|5|0 ", "77", "x\b", 1, 5, 0)]
    [InlineData("9", "9", "\b", 1, 0, 0)]
    [InlineData("9|Kai\b", "9", "Kai\b", 1, 0, 0)]
    [InlineData("9|Kai%08|2", "9", "Kai\b", 2, 0, 0)]
    [InlineData("9||3|12|1|extra", "9", "\b", 3, 12, 1)]
    public void A_list_record_gives_its_fields_and_a_name_ending_once_in_the_mark(string text, string id, string name, int state, int minute, int updated)
    {
        var f = new Friend(text);

        Assert.Equal((id, name, state, minute, updated), (f.friendId, f.name_, f.state_, f.minute_, f.updated_));
        // A list record carries no character or skill, so skill_ stays at -1 and there is no
        // fighter to build.
        Assert.Equal(-1, f.skill_);
        Assert.Null(f.GetHuman());
    }

    /// <summary>
    /// A field may be left out but not left empty: "9|x" takes the default state, while the
    /// trailing "|" in "9|x|3|" fails. A number too large for an int gives FormatException as well,
    /// so callers have one exception type to catch.
    /// </summary>
    [Theory]
    [InlineData("9|x|three")]
    [InlineData("9|x|3|")]
    [InlineData("9|x|3|99999999999")]
    [InlineData("9|%ZZ|3")]
    public void A_list_record_with_a_number_or_a_name_that_does_not_read_fails(string text)
    {
        Assert.Throws<FormatException>(() => new Friend(text));
    }

    /// <summary>
    /// Commas separate records and "|" separates fields. The three leading mark bytes are skipped,
    /// a reply of white space alone has no records, and the empty middle field of "1||3" is kept,
    /// so later fields do not shift.
    /// </summary>
    [Theory]
    [InlineData(new byte[0], 0)]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, (byte)'1', (byte)',', (byte)'2' }, 2)]
    [InlineData(new byte[] { (byte)' ', (byte)'\n' }, 0)]
    [InlineData(new byte[] { (byte)'1', (byte)'|', (byte)'|', (byte)'3' }, 1)]
    public void A_reply_splits_into_records_after_its_byte_order_mark(byte[] reply, int records)
    {
        List<string[]> split = FriendReply.Split(reply);

        Assert.Equal(records, split.Count);
        if (records == 1)
        {
            Assert.Equal(["1", "", "3"], split[0]);
        }
    }

    /// <summary>
    /// Unlike a list record, a player record takes no defaults: one field short fails, as does a
    /// number that is not whole.
    /// </summary>
    [Theory]
    [InlineData("5|n|1|300|2|3|0&1|77", true)]
    [InlineData("5|n|1|300|2|3|0&1", false)]
    [InlineData("5|n|1|300|x|3|0&1|77", false)]
    [InlineData("5|n|1|300|2|3|0&1|77.5", false)]
    public void A_player_record_reads_whole_or_fails(string record, bool reads)
    {
        string[] fields = FriendReply.SplitFields(record);
        if (reads)
        {
            object?[] v = FriendReply.Read(fields, FriendReply.PlayerRecord, true);
            // The name gains its mark, the ability list stays as raw text, and the last field is
            // read as a long where the other numbers are ints.
            Assert.Equal(["5", "n\b", 1, 300, 2, 3, "0&1", 77L], v);
        }
        else
        {
            Assert.Throws<FormatException>(() => FriendReply.Read(fields, FriendReply.PlayerRecord, true));
        }
    }

    /// <summary>
    /// The bonus needs a date that differs from the one held and a taken value of exactly 0. Date 5
    /// with taken 0 raises it; taken -1 or 1 does not, and neither does date 0, which the record
    /// already has.
    /// </summary>
    [Theory]
    [InlineData(0L, 0, 0)]
    [InlineData(5L, 0, Friend.FLAG_BONUS_JOIN)]
    [InlineData(5L, -1, 0)]
    [InlineData(5L, 1, 0)]
    public void Set_raises_the_join_bonus_only_for_a_new_date_not_yet_taken(long joinDate, int taken, int raised)
    {
        var f = new Friend("5", "n", 1, 300, 2, 3, "", 0, 0, -1, -1, 0);
        Assert.Equal(0, f.flag_);

        f.Set("5", "n", 1, 300, 2, 3, "", joinDate, 0, taken, -1, 0, 0);

        Assert.Equal(raised, f.flag_);
        // The same date again raises nothing.
        f.Set("5", "n", 1, 300, 2, 3, "", joinDate, 0, taken, -1, 0, 0);
        // The flag is gone after the second call, so Set does not accumulate: flag_ becomes the
        // flags passed in plus whatever this call raises.
        Assert.Equal(0, f.flag_);
    }

    /// <summary>
    /// The battle date 9 is new and its taken value is 0, so the battle bonus joins the flag passed
    /// in. State 3, minute 480 and updated 1 stay as the list record gave them, while the name is
    /// replaced.
    /// </summary>
    [Fact]
    public void Set_raises_the_battle_bonus_and_keeps_state_minute_and_updated()
    {
        var f = new Friend("5|n|3|480|1");
        f.Set("5", "m", 1, 300, 2, 3, "", 0, 9, -1, 0, 0, Friend.FLAG_SEND_JOIN);

        Assert.Equal(Friend.FLAG_SEND_JOIN | Friend.FLAG_BONUS_BATTLE, f.flag_);
        Assert.Equal((3, 480, 1, "m\b"), (f.state_, f.minute_, f.updated_, f.name_));
    }

    /// <summary>
    /// Of the listed abilities only 9 and 4 are in the table. 77 and 2 are unknown, -1 is negative
    /// and "x" is no number, and each is skipped without failing the rest; the order of the list is
    /// kept.
    /// </summary>
    [Fact]
    public void A_fighter_takes_the_friends_character_level_skill_and_listed_abilities()
    {
        App.NewGame(0, "club");
        var f = new Friend("8", "n", 1, 320, 7, 4, "9&4&77&-1&x&2", 0, 0, -1, -1, 0);

        Human h = f.GetHuman()!;

        // The fighter is built once and then reused, so a second call must return the same object.
        Assert.Same(h, f.GetHuman());
        Assert.Same(f, h.friend_);
        Assert.Equal((320, 7), (h.characterIndex_, h.level_.Get()));
        Assert.Equal([4], h.skill_.Select(s => s.attackId_));
        Assert.Equal(0, h.skillIndex_);
        Assert.Equal([9, 4], h.nouryoku_.Select(n => n.nouryokuId_));
        Assert.All(h.nouryoku_, n => Assert.True(n.IsEquip()));
        // Asking for a fighter does not add it to the player's own people; that takes a separate
        // call such as AddFriend.
        Assert.DoesNotContain(h, App.humans_);
    }

    /// <summary>
    /// A newer record with the same friend id does not produce a second fighter. GetHuman finds the
    /// one already lent and writes character 330, level 9 and skill 5 into it, so references held
    /// elsewhere see the new values.
    /// </summary>
    [Fact]
    public void A_fighter_already_lent_by_that_friend_is_refreshed_in_place()
    {
        App.NewGame(0, "club");
        var first = new Friend("8", "n", 1, 320, 7, 4, "", 0, 0, -1, -1, 0);
        Human lent = App.AddFriend(first.GetHuman()!);

        var again = new Friend("8", "n", 1, 330, 9, 5, "", 0, 0, -1, -1, 0);

        // This call does the refreshing, so it has to come before the values are compared.
        Assert.Same(lent, again.GetHuman());
        Assert.Equal((330, 9, 5), (lent.characterIndex_, lent.level_.Get(), lent.skill_[0].attackId_));
    }

    /// <summary>
    /// Either value out of range, above or below, gives null and not an exception, so callers must
    /// expect a friend without a fighter.
    /// </summary>
    [Theory]
    [InlineData(999, 4)]
    [InlineData(320, 50)]
    [InlineData(-5, 4)]
    public void A_record_whose_character_or_skill_is_outside_the_tables_has_no_fighter(int chara, int skill)
    {
        var f = new Friend("8", "n", 1, chara, 7, skill, "", 0, 0, -1, -1, 0);

        Assert.Null(f.GetHuman());
    }

    /// <summary>
    /// After loading, the total of 700 minutes also stands as the previous minutes, while the
    /// difference of 40 comes back as it was saved.
    /// </summary>
    [Fact]
    public void The_friend_block_keeps_its_three_lists_and_copies_the_total_into_the_previous_minutes()
    {
        friends_.friendHistory_.Add(new FriendPlayTimeData("11", 300, 3));
        friends_.friendHistory_.Add(new FriendPlayTimeData("12", 5, -1));
        friends_.newFriendList_.Add(new Friend("11|a|3|300|0"));
        var lent = new Friend("13", "b", 4, 320, 7, 4, "0&1", 5, 6, 0, 1, 1_700_000_000_000L) { flag_ = Friend.FLAG_BONUS_JOIN };
        friends_.friends_.Add(lent);
        friends_.SetInt(FriendData.FRISAVEI_MINUTE_TOTAL, 700);
        friends_.SetInt(FriendData.FRISAVEI_MINUTE_DIFF, 40);
        friends_.SetFriendName("Kai\b");

        byte[] bytes = friends_.Write();
        var loaded = new Friends();
        loaded.Load(bytes);

        Assert.Equal([("11", 300, 3), ("12", 5, -1)], loaded.friendHistory_.Select(h => (h.friendId_, h.minute_, h.state_)));
        Assert.Equal(["11"], loaded.newFriendList_.Select(f => f.friendId));
        Friend back = Assert.Single(loaded.friends_);
        // Compares the serialised bytes, which covers every value Serialize writes without naming
        // them one by one.
        Assert.Equal(Stream(lent), Stream(back));
        Assert.Equal(700, loaded.GetInt(FriendData.FRISAVEI_MINUTE_PREVIOUS));
        Assert.Equal(40, loaded.GetInt(FriendData.FRISAVEI_MINUTE_DIFF));
        Assert.Equal("Kai\b", loaded.GetFriendName());
        Assert.True(loaded.CheckRegistFriend());
    }

    private static byte[] Stream(Friend f)
    {
        using var os = new ByteArrayOutputStream();
        f.Serialize(os);
        return os.ToByteArray();
    }

    /// <summary>
    /// Each row damages one of the three lists, and the error has to name that list.
    /// </summary>
    [Theory]
    [InlineData(FriendData.FRISAVEB_FRIEND_HISTORY, "friend history")]
    [InlineData(FriendData.FRISAVEB_NEW_FRIEND, "new friends")]
    [InlineData(FriendData.FRISAVEB_FRIENDS, "friends")]
    public void A_list_whose_count_runs_past_its_bytes_fails_the_load_and_changes_nothing(int block, string name)
    {
        friends_.friendHistory_.Add(new FriendPlayTimeData("11", 300, 3));
        friends_.friends_.Add(new Friend("13|b|3|0|0"));
        byte[] good = friends_.Write();
        var damaged = new DuvizUrurary.Secure.SecureProperty(friends_.friSave_);
        // The count at the front claims far more entries than the three bytes behind it can hold.
        damaged.bins![block] = [0x7F, 0, 0, 0, 1, 2, 3];
        var loaded = new Friends();
        // A good load comes first so that there is something to lose: after the failure both lists
        // must still hold their one entry.
        loaded.Load(good);

        var e = Assert.Throws<IllegalFileException>(() => loaded.Load(damaged.ToByteArray()));

        Assert.Contains(name, e.Message, StringComparison.Ordinal);
        Assert.Single(loaded.friendHistory_);
        Assert.Single(loaded.friends_);
    }

    /// <summary>
    /// The id is kept as text through saving and loading, even when it cannot be read as a number.
    /// </summary>
    [Fact]
    public void A_saved_friend_whose_id_is_not_decimal_loads_as_it_was_with_no_reuse_time()
    {
        var odd = new Friend("x7", "b", 4, 320, 7, 4, "0&1", 5, 6, 0, 1, 1_700_000_000_000L);
        friends_.friends_.Add(odd);
        friends_.friendHistory_.Add(new FriendPlayTimeData("x7", 12, 3));
        // A reuse time for friend "7" is present on purpose. The -1 at the end then shows that
        // "x7" is not mistaken for "7", which an empty list could not show.
        App.friendRecastTime_.Add(new AppData.FriendRecastTime(new Friend("7"), 900));

        var loaded = new Friends();
        loaded.Load(friends_.Write());

        Friend back = Assert.Single(loaded.friends_);
        Assert.Equal("x7", back.friendId);
        Assert.Equal(Stream(odd), Stream(back));
        Assert.Equal([("x7", 12, 3)], loaded.friendHistory_.Select(h => (h.friendId_, h.minute_, h.state_)));
        Assert.Equal(-1, App.GetFriendRecastTime(back));
    }

    [Fact]
    public void An_empty_history_block_unpacks_nothing_and_an_empty_block_loads_the_defaults()
    {
        var loaded = new Friends();
        loaded.Load(FriendData.NewFriendBlock().ToByteArray());
        Assert.Empty(loaded.friends_);
        // Loading null is allowed and resets to the defaults: not registered, and 0 minutes.
        loaded.Load(null);
        Assert.False(loaded.CheckRegistFriend());
        Assert.Equal(0, loaded.GetInt(FriendData.FRISAVEI_MINUTE_MY));
    }

    /// <summary>
    /// A maximum of -1 sets no limit. Otherwise the limit is inclusive: the three letters of "Kai"
    /// fail at 2 and pass at 3.
    /// </summary>
    [Theory]
    [InlineData(null, -1, false)]
    [InlineData("", -1, false)]
    [InlineData("   ", -1, false)]
    [InlineData("Kai", 2, false)]
    [InlineData("Kai", 3, true)]
    [InlineData("カイ", -1, true)]
    public void A_name_is_registrable_when_not_blank_not_too_long_and_encodable(string? name, int max, bool effective)
    {
        Assert.Equal(effective, FriendData.IsEffectiveRegistName(name, max));
    }

    /// <summary>
    /// "14" is only in friendList_, which the lookup does not search, and "1" shows that the whole
    /// id must match, not just its beginning.
    /// </summary>
    [Fact]
    public void GetFriend_finds_only_the_friends_taken_in()
    {
        var f = new Friend("13|b|3|0|0");
        friends_.friends_.Add(f);
        friends_.friendList_.Add(new Friend("14|c|3|0|0"));

        Assert.Same(f, Friend.GetFriend("13"));
        Assert.Null(friends_.GetFriend("14"));
        Assert.Null(friends_.GetFriend("1"));
    }

    /// <summary>
    /// A difference of 1000 minutes still gives a bonus of 20. Without a nickname the first screen
    /// asks for one, with a nickname it is the list, and a given friend leads to the application
    /// screen holding that friend.
    /// </summary>
    [Fact]
    public void Play_bonus_is_capped_and_an_application_made_friends_mode_follows_the_nickname()
    {
        friends_.SetInt(FriendData.FRISAVEI_MINUTE_DIFF, 1000);
        Assert.Equal(20, friends_.GetPlayBonus());
        Assert.Equal(Game.Form.FriendForm.TYPE_INPUT_NAME, friends_.GetCurrentForm().type_);
        friends_.SetFriendName("Kai\b");
        Assert.Equal(Game.Form.FriendForm.TYPE_FRIEND_LIST, friends_.GetCurrentForm().type_);
        var f = new Friend("13");
        Game.Form.FriendForm form = friends_.GetCurrentForm(f);
        Assert.Equal((Game.Form.FriendForm.TYPE_APPLY, f), (form.type_, form.friend_));
    }

    [Fact]
    public void The_purchase_report_lists_each_entry_in_its_order_under_its_condition()
    {
        App.NewGame(0, "club");
        App.SetInt(AppData.SAVEI_CONTINUE_NUM, 3);
        // Entries whose condition is not met are left out altogether, so a new game with three
        // continues reports just that one.
        Assert.Equal("continue&0&3", MyFriend.MakeKounyuuReport(App));

        // AdjustDataList files entries under their own id, not their place in the list, which is
        // why the two items are reached as [2] and [5].
        App.stageItemData_ = DataTables.AdjustDataList([new StageItemData(0, SampleData.Item(2)), new StageItemData(1, SampleData.Item(5))]);
        App.stageItemData_[2]!.purchaseType_ = StageItemData.PURCHASETYPE_TICKET;
        App.stageItemData_[2]!.buyNum_ = 4;
        App.stageItemData_[5]!.purchaseType_ = StageItemData.PURCHASETYPE_TICKET;
        App.syugyouList_[1].enable_ = true;
        App.syugyouList_[2].enable_ = true;
        App.SetInt(AppData.SAVEI_OPEN_TAKARABAKO_NUM_CHARA, 1);
        App.SetInt(AppData.SAVEI_RESIDENT_BOX_KAKUTYOU_NUM, 2);
        App.mapData_ = DataTables.AdjustDataList([new MapData(0, SampleData.Map(0)), new MapData(1, SampleData.Map(1)), new MapData(2, SampleData.Map(2))]);
        App.mapData_[0]!.clear_ = true;
        App.mapData_[1]!.clear_ = true;
        App.mapData_[1]!.type_ = MapData.TYPE_NORMAL;
        App.mapData_[2]!.clear_ = true;
        App.mapData_[2]!.type_ = 1;
        App.mapData_[0]!.type_ = MapData.TYPE_NORMAL;

        // Entries are kind, id and figure joined by "&", with commas between them. Item 2, a
        // ticket purchase with buyNum_ 4, gives "item&2&4"; item 5 has no purchases set and is
        // left out. Entries 1 and 2 of syugyouList_ enabled give 2. The map figure is 1 with maps
        // 0 and 1 cleared as normal and map 2 cleared as type 1.
        Assert.Equal("item&2&4,syugyou_open&0&2,takarabako_chara&0&1,continue&0&3,fighter_box&0&2,map&0&1", MyFriend.MakeKounyuuReport(App));
    }

    [Fact]
    public void Off_the_device_a_mail_comes_up_in_the_text_entry_for_copying()
    {
        MailPanel panel = friends_.ActionSendMail(friends_.INTRODUCTION_SUBJECT, "ID <0>\b")!;

        Assert.Same(panel, DuvizUrurary.Native.FepPanel.Current);
        Assert.Equal(friends_.INTRODUCTION_SUBJECT, panel.GetLabel()!.text_);
        // The trailing mark is dropped for display, but "<0>" stays: putting in the friend id is
        // the caller's job.
        Assert.Equal("ID <0>", panel.GetTextBox()!.text_);
        Assert.False(panel.Closed);
        Assert.Equal(FriendTexts.ApplySubjectJa, friends_.INTRODUCTION_APPLY_SUBJECT);
        Assert.DoesNotContain("/friend/", friends_.INTRODUCTION_TEXT, StringComparison.Ordinal);
    }

    /// <summary>
    /// An empty host gives no page at all, and a host with or without a closing slash gives the
    /// same address with a single slash. The number passed in ends up as gm.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("https://dl.example/", "https://dl.example/friend/?gm=318&dl=store")]
    [InlineData("https://dl.example", "https://dl.example/friend/?gm=318&dl=store")]
    public void The_invitation_names_the_download_page_only_on_a_configured_host(string host, string? page)
    {
        Assert.Equal(page, FriendTexts.DownloadPage(host, 318));
    }

    /// <summary>
    /// GetFriendName takes the text the caller already holds and returns that same object while it
    /// still equals the nickname, hence the check by reference.
    /// </summary>
    [Fact]
    public void The_nickname_read_against_a_kept_text_answers_that_text_while_it_is_the_nickname_and_the_new_one_after_a_change()
    {
        Assert.Equal("", friends_.GetFriendName("old"));
        friends_.SetFriendName("Kai");
        string first = friends_.GetFriendName("");
        Assert.Equal("Kai", first);
        Assert.Same(first, friends_.GetFriendName(first));

        // The changes cover the ways a shortcut comparison could go wrong: same length with
        // another last letter, the old name as a beginning of the new one, and an empty name.
        friends_.SetFriendName("Kaz");
        Assert.Equal("Kaz", friends_.GetFriendName(first));
        friends_.SetFriendName("Kai2");
        Assert.Equal("Kai2", friends_.GetFriendName(first));
        friends_.SetFriendName("");
        Assert.Equal("", friends_.GetFriendName(first));
    }
}
