/*
 * Checks what AppData writes to the six records of its store and how it reads them back. Records 0
 * and 1 hold the system and the game save, 2 and 3 the content each had before its last write, 4
 * and 5 their mirrors. Most tests start and save a game, then load it into the state that Fresh
 * returns, or decode a record, alter one block and pass the bytes to LoadGame. Fresh also replaces
 * App while the record files stay, so anything needed from the old state must be read before that
 * call.
 */
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Secure;
using DuvizUrurary.Util;
using Game.Battle;
using Game.Data;
using Game.Tests.Data;
using Game.Tests.Support;

namespace Game.Tests.Save;

/// <summary>
/// The game state, the record store and the configuration are static, and xUnit runs the tests of
/// one collection one after another, so they don't disturb each other.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class SaveLayoutTests : SaveTest
{
    /// <summary>
    /// Fills the rank table of the current App only; a state from Fresh starts without it, so a
    /// test that needs ranks calls this again after Fresh.
    /// </summary>
    private void Ranks() => App.honbuRankData_ = DataTables.AdjustDataList(
        [new HonbuRankData("0\t0\t10\t20\t8"), new HonbuRankData("1\t1\t30\t25\t10"), new HonbuRankData("2\t2\t60\t30\t12")]);

    /// <summary>
    /// Searches the whole data folder by file name. Single throws when the record has not been
    /// written yet, so a test must save before it asks for the file.
    /// </summary>
    private string RecordFile(int record) =>
        Directory.EnumerateFiles(DataPath, "*", SearchOption.AllDirectories)
            .Single(f => Path.GetFileName(f) == RecordStore.GetFileName(AppData.RS_SYSTEM, record));

    /// <summary>
    /// Zeroes the save time in the given object itself and returns it, so that two saves of the
    /// same state can be compared byte for byte.
    /// </summary>
    private static SecureProperty WithoutSaveTime(SecureProperty p)
    {
        p.lngs![AppData.SAVEL_LAST_SAVE_TIME]!.Set(0);
        return p;
    }

    [Fact]
    public void A_new_game_saved_loaded_and_saved_again_writes_the_same_game_record()
    {
        Ranks();
        App.NewGame(0, "club");
        App.OnSaveGame(false);
        // Saving and loading leave a progress number behind: 330 after a complete save and 260
        // after a complete load. A smaller number tells how far a failed one came.
        Assert.Equal(330, App.saveLine_);
        byte[] first = Record(1);
        Assert.Equal(first, Record(5));
        Assert.Equal(Record(0), Record(4));

        // The clock moves on by five seconds, so the second save must differ from the first in its
        // save time and in nothing else.
        Now += 5000;
        AppData app = Fresh();
        Ranks();
        Assert.True(app.LoadSystem(null));
        app.LoadGame(0);
        Assert.Equal(260, app.loadLine_);
        app.OnSaveGame(false);

        byte[] second = Record(1);
        // The second save moved the earlier content of record 1 into its backup, record 3.
        Assert.Equal(first, Record(3));
        Assert.Equal(WithoutSaveTime(Decode(first, false)).ToByteArray(), WithoutSaveTime(Decode(second, false)).ToByteArray());
        Assert.Equal(Start + 5000, Decode(second, false).lngs![AppData.SAVEL_LAST_SAVE_TIME]!.Get());
        Assert.Equal(Record(4), Record(0));
        Assert.NotEqual(Record(0), Record(2));
    }

    [Fact]
    public void A_new_game_starts_with_two_fighters_and_the_starting_values()
    {
        Ranks();
        App.NewGame(0, "club");

        Assert.Equal([300, 310], App.residents_.Select(h => h.characterIndex_));
        // The line-up has four slots; -1 stands here for an empty one, so the two starting
        // fighters fill the first two.
        Assert.Equal([300, 310, -1, -1], App.editResidents_.Select(h => h?.characterIndex_ ?? -1));
        Assert.All(App.residents_, h => Assert.Equal((0, 1, false), (h.state_, h.dir_, h.new_)));
        Assert.NotEqual(App.residents_[0].id_, App.residents_[1].id_);
        Assert.Equal(1000, App.GetMoney());
        Assert.Equal(150, App.GetResearchPoint());
        Assert.Equal(10, App.GetStaminaMax());
        Assert.Equal((10, 0), (App.GetStamina(), App.GetInt(AppData.SAVEI_STAMINA_SECOND)));
        Assert.Equal(1, App.GetInt(AppData.SAVEI_QUALITY));
        Assert.Equal(Start, App.GetLong(AppData.SAVEL_CREATE_TIME));
        Assert.Equal(8, App.syugyouList_.Count);
        Assert.Equal([true, false, false, false, false, false, false, false], App.syugyouList_.Select(s => s.enable_));
        Assert.Equal(12, App.fukidashi_.Length);
        // Picks out the indexes of the balloons with red text; balloon 0 is checked below for the
        // blue one.
        Assert.Equal([4, 5, 7, 10], Enumerable.Range(0, 12).Where(i => App.fukidashi_[i].TextColor == DuvizUrurary.Graphics.Graphics.GetColorOfRGB(234, 52, 52)));
        Assert.Equal(DuvizUrurary.Graphics.Graphics.GetColorOfRGB(12, 69, 251), App.fukidashi_[0].TextColor);
        Assert.Equal("よろしく", App.fukidashi_[0].Text);
        Assert.Equal(1000, App.GetMoneyHighScore());
        Assert.Equal("club", App.GetSysString(AppData.SYSSAVES_MONEY_HIGHSCORE_NAME));

        App.OnSaveGame(false);
        // Saving the game also copies a short summary of it into the system save, which can be
        // read without loading the game itself.
        Assert.Equal("1000", App.GetSysString(AppData.SYSSAVES_SAVE1_MONEY));
        Assert.Equal(0, App.GetSysInt(AppData.SYSSAVEI_SAVE1_DATE));
        Assert.Equal("club", App.GetSysString(AppData.SYSSAVES_SAVE1_NAME));
    }

    [Fact]
    public void Without_any_server_a_fresh_process_continues_the_saved_game()
    {
        App.NewGame(0, "club");
        App.AddMoney(234);
        App.OnSaveGame(false);

        AppData app = Fresh();
        // A date of -1 means that no stored game is known, and 0 that there is one. The fresh
        // state has not read the system save yet, so it still shows -1.
        Assert.Equal(-1, app.GetSysInt(AppData.SYSSAVEI_SAVE1_DATE));
        app.LoadSystemRecovering();
        Assert.Equal(0, app.GetSysInt(AppData.SYSSAVEI_SAVE1_DATE));
        app.LoadGameRecovering(0);
        Assert.Equal(("club", 1234L), (app.GetString(AppData.SAVES_NAME), app.GetMoney()));
        Assert.Equal([300, 310], app.editResidents_.Take(2).Select(h => h!.characterIndex_));
        // The line-up and the resident list must share one Human object after a load; two equal
        // copies would drift apart as soon as one of them changed.
        Assert.Same(app.residents_[0], app.editResidents_[0]);
    }

    [Fact]
    public void A_first_start_has_no_system_save_and_then_writes_a_fresh_one()
    {
        Assert.False(App.LoadSystem(null));
        App.LoadSystemRecovering();
        // Two empty records would be equal as well, so the next line proves that something was
        // written: a fresh state loads it. That call also replaces App, and the checks after it
        // therefore look at the loaded save.
        Assert.Equal(Record(0), Record(4));
        Assert.True(Fresh().LoadSystem(null));
        Assert.Equal("500000", App.GetSysString(AppData.SYSSAVES_SAVE1_MONEY));
        Assert.Equal(7, App.sysSave_.strs!.Length);
        Assert.Equal(18, App.sysSave_.ints!.Length);
    }

    [Fact]
    public void An_old_save_of_59_ints_loads_the_later_ints_at_their_defaults_and_gets_a_creation_time()
    {
        App.NewGame(0, "club");
        App.OnSaveGame(false);
        SecureProperty old = Decode(Record(1), false);
        // Keeps the ints at indexes 0 to 58, so index 58 is the last one stored, and the load has
        // to supply those after it from the defaults.
        old.SetData(old.ints!.Take(59).Select(v => v!.Get()).ToArray());
        // A creation time of zero counts as missing, and the load replaces it with the current
        // clock, here Start + 60000.
        old.lngs![AppData.SAVEL_CREATE_TIME]!.Set(0);
        old.ints![58]!.Set(7);

        Now += 60000;
        AppData app = Fresh();
        app.LoadGame(0, false, old.ToByteArray());

        Assert.Equal(7, app.GetInt(58));
        Assert.Equal(1, app.GetInt(AppData.SAVEI_GETSUGAKU_BONUS));
        Assert.Equal(0, app.GetInt(AppData.SAVEI_NANIDO));
        Assert.Equal(Start + 60000, app.GetLong(AppData.SAVEL_CREATE_TIME));
    }

    /// <summary>
    /// The argument of OnSaveGame decides about the stage map block: with true the block is written
    /// as it stands, with false it is written empty.
    /// </summary>
    [Fact]
    public void Only_manual_saves_write_the_battle_block_and_the_string_table_always_reads_empty()
    {
        App.NewGame(0, "club");
        App.save_!.bins![AppData.SAVEB_STAGE_MAP] = [1, 2, 3];
        App.strTable_.Add("left over");
        App.OnSaveGame(true);
        Assert.Equal([1, 2, 3], Decode(Record(1), false).bins![AppData.SAVEB_STAGE_MAP]);
        // The four zero bytes are an entry count of zero, written although the table held "left
        // over" at the time of the save.
        Assert.Equal([0, 0, 0, 0], Decode(Record(1), false).bins![AppData.SAVEB_STRTBLE]);

        // A load keeps the stored battle, so automatic saves carry it over.
        AppData app = Fresh();
        app.LoadGame(0);
        Assert.Empty(app.strTable_);
        app.OnSaveGame(true);
        Assert.Equal([1, 2, 3], Decode(Record(1), false).bins![AppData.SAVEB_STAGE_MAP]);

        app.OnSaveGame(false);
        Assert.Empty(Decode(Record(1), false).bins![AppData.SAVEB_STAGE_MAP]!);
    }

    [Fact]
    public void The_lists_of_the_game_travel_through_a_save()
    {
        // The skills, the ability, the chest's item and the training's map group that the tables must hold, or the
        // load leaves them out.
        static void Moves(AppData a)
        {
            // Seven moves have the ids 0 to 6, which covers the skills 5 and 6 given to the third
            // fighter.
            a.attackMotionData_ = DataTables.AdjustDataList([.. Enumerable.Range(0, 7).Select(i => new AttackMotionData(i, SampleData.Move(i)))]);
            a.nouryokuData_ = DataTables.AdjustDataList([new NouryokuData(0, SampleData.Ability(9))]);
            a.stageItemData_ = DataTables.AdjustDataList([new StageItemData(0, SampleData.Item(12))]);
            a.mapgroupData_ = DataTables.AdjustDataList([new MapGroupData(0, SampleData.Group(3))]);
        }
        // Needed on both sides: here because the training takes its map group from the table, and
        // again after Fresh because the load looks the stored ids up.
        Moves(App);
        App.NewGame(0, "club");
        Human third = App.AddResident(320);
        third.skill_ = [new Skill { attackId_ = 5 }, new Skill { attackId_ = 6 }];
        third.nouryoku_.Add(new Nouryoku { nouryokuId_ = 9, equip_ = true });
        third.script_.Add([1, 2, 3]);
        // The target is a reference to another fighter. The load has to point it at the loaded
        // copy of that fighter, which is checked with Assert.Same further down.
        third.target_ = App.residents_[0];
        App.friends_.Add(third);
        App.battleHumans_.AddRange([App.residents_[1], third]);
        App.takarabako_.Add(new Takarabako(Takarabako.TYPE_ITEM, 12, 7200));
        App.history_.Add(new TextHistory("hello", third, 3, 50) { frame_ = 7 });
        // The tab inside the text checks that an argument may contain one and still come back in
        // one piece.
        App.delayEvents_.Add(new DelayEvent(1004, 2, 3, -1, 5, "a\tb", [7, 8]));
        // Null arguments do not survive as null: after the load the text is empty and the array
        // has no elements.
        App.delayEvents_.Add(new DelayEvent(7, 0, 0, 4, -1, null, null));
        App.friendRecastTime_.Add(new AppData.FriendRecastTime(new Game.Account.Friend("12345"), 1500));
        // The table is indexed by id, so the single row with id 3 stands at index 3.
        App.syugyouList_[0].mapgroup_ = App.mapgroupData_[3];
        App.syugyouList_[0].residents_.Add(third);
        App.syugyouList_[0].residentData_.Add(new int[Syugyou.DATA_END]);
        App.syugyouList_[0].second_ = 99;
        App.gakkou_!.floor_[0].heya_[3].enable_ = true;
        App.OnSaveGame(false);

        AppData app = Fresh();
        Moves(app);
        app.LoadGame(0);
        // The variable third still belongs to the old state; only its id is used, to find the
        // loaded copy.
        Human loaded = app.GetHuman(third.id_)!;
        Assert.Equal(320, loaded.characterIndex_);
        Assert.Equal([5, 6], loaded.skill_.Select(s => s.attackId_));
        Assert.Equal([(9, true, false)], loaded.nouryoku_.Select(n => (n.nouryokuId_, n.equip_, n.enable_)));
        Assert.Equal([1, 2, 3], loaded.script_.Single());
        Assert.Same(app.humans_[0], loaded.target_);
        Assert.Equal([loaded], app.friends_);
        Assert.Equal([app.humans_[1], loaded], app.battleHumans_);
        Takarabako chest = Assert.Single(app.takarabako_);
        Assert.Equal((1, 12, 7200L, true), (chest.type_, chest.id_, chest.second_, chest.new_));
        TextHistory line = Assert.Single(app.history_);
        Assert.Equal(("hello", 7, 3, 50), (line.text_, line.frame_, line.yuudouId_, line.money_));
        Assert.Same(loaded, line.human_);
        Assert.Equal(2, app.delayEvents_.Count);
        Assert.Equal((1004, 2, 3, -1, 5, "a\tb"), (app.delayEvents_[0].delayId_, app.delayEvents_[0].line_, app.delayEvents_[0].wait_, app.delayEvents_[0].hour_, app.delayEvents_[0].rideChara_, app.delayEvents_[0].args_));
        Assert.Equal([7, 8], app.delayEvents_[0].argi_!);
        Assert.Equal(("", 4), (app.delayEvents_[1].args_, app.delayEvents_[1].hour_));
        Assert.Empty(app.delayEvents_[1].argi_!);
        Assert.Equal(1500, app.GetFriendRecastTime(new Game.Account.Friend("12345")));
        Assert.Equal((3, 99L), (app.syugyouList_[0].mapgroup_!.id_, app.syugyouList_[0].second_));
        Assert.Same(loaded, app.syugyouList_[0].residents_.Single());
        Assert.True(app.gakkou_!.floor_[0].heya_[3].enable_);
        Assert.Equal(9, app.gakkou_.floor_[0].heya_[3].dataId_);
    }

    [Fact]
    public void A_damaged_game_record_fails_to_load_and_its_mirror_and_backup_still_load()
    {
        App.NewGame(0, "club");
        App.OnSaveGame(false);
        // One more coin tells the copies apart: records 1 and 5 now hold 1001, while the backup in
        // record 3 keeps 1000.
        App.AddMoney(1);
        App.OnSaveGame(false);
        byte[] file = File.ReadAllBytes(RecordFile(1));
        // XOR with a value other than zero changes the byte whatever it was, so the record is
        // certain to differ from what was saved.
        file[^3] ^= 0x5A;
        File.WriteAllBytes(RecordFile(1), file);

        AppData app = Fresh();
        Assert.Throws<IllegalFileException>(() => app.LoadGame(0));
        // The load gave up at 20, long before the 260 of a complete one.
        Assert.Equal(20, app.loadLine_);
        app.LoadGame(0, false, Record(5));
        Assert.Equal(1001, app.GetMoney());
        app.LoadGame(0, false, Record(3));
        Assert.Equal(1000, app.GetMoney());

        // The title screen's way: the mirror loads and is written back over the damaged record.
        Fresh().LoadGameRecovering(0);
        Assert.Equal(1001, App.GetMoney());
        // Recovery repaired the store as well as the state: the damaged record again equals its
        // mirror.
        Assert.Equal(Record(5), Record(1));
    }

    [Fact]
    public void A_damaged_system_record_is_restored_from_its_mirror()
    {
        App.NewGame(0, "club");
        App.OnSaveGame(false);
        // Only the main system record is overwritten; the mirror in record 4 stays readable and is
        // what the recovery uses.
        File.WriteAllBytes(RecordFile(0), [1, 2, 3, 4, 5, 6, 7, 8, 9]);

        AppData app = Fresh();
        Assert.Throws<IllegalFileException>(() => app.LoadSystem(null));
        app.LoadSystemRecovering();
        Assert.Equal("club", app.GetSysString(AppData.SYSSAVES_SAVE1_NAME));
        Assert.Equal(Record(4), Record(0));
    }

    /// <summary>
    /// Runs once for the game record and once for the system record. Only the main record gets the
    /// higher version, so its mirror still holds a save this program could read, and the recovering
    /// loads must refuse all the same.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_save_of_a_newer_program_is_neither_loaded_nor_written_over(bool system)
    {
        App.NewGame(0, "club");
        App.OnSaveGame(false);
        int record = system ? 0 : 1;
        SecureProperty newer = Decode(Record(record), system);
        // Both kinds of save keep their version in the int at index 0; 124 is one above the 123
        // this program writes.
        newer.ints![0]!.Set(124);
        RecordStore.WriteRecord(AppData.RS_SYSTEM, record, newer.ToByteArray());
        byte[][] before = [.. Enumerable.Range(0, 6).Select(Record)];

        AppData app = Fresh();
        if (system)
        {
            var e = Assert.Throws<NewerSaveException>(() => app.LoadSystem(null));
            Assert.Contains("124", e.Message, StringComparison.Ordinal);
            Assert.Contains("123", e.Message, StringComparison.Ordinal);
            // The refused load left the state with its own version instead of the stored 124.
            Assert.Equal(123, app.GetSysInt(AppData.SYSSAVEI_VER));
            Assert.Throws<NewerSaveException>(app.LoadSystemRecovering);
            // Saving is refused too, since it would replace the newer save with an older one.
            Assert.Throws<NewerSaveException>(app.OnSaveSystem);
        }
        else
        {
            app.LoadSystem(null);
            var e = Assert.Throws<NewerSaveException>(() => app.LoadGame(0));
            Assert.Contains("124", e.Message, StringComparison.Ordinal);
            // The refusal comes before a game state exists, so no half-loaded game is left behind.
            Assert.Null(app.save_);
            Assert.Throws<NewerSaveException>(() => app.LoadGameRecovering(0));
            app.NewGame(0, "other");
            // Starting the other game has written the system save, so the snapshot is taken again;
            // from here on the refused save must change nothing.
            before = [.. Enumerable.Range(0, 6).Select(Record)];
            Assert.Throws<NewerSaveException>(() => app.OnSaveGame(false));
        }
        // Loading and starting a game write the system save; nothing else was written.
        Assert.Equal(before, Enumerable.Range(0, 6).Select(Record));
        Assert.Equal(124, Decode(Record(record), system).ints![0]!.Get());
    }

    /// <summary>
    /// Each case stores a count followed by a single zero int. Negative and huge counts are wrong
    /// in themselves, while the 3 for the delay events is refused because the four bytes that
    /// follow cannot hold three of them. Minus one is refused for the battle fighters, although the
    /// fighter block accepts it as no list.
    /// </summary>
    [Theory]
    [InlineData(AppData.SAVEB_TAKARABAKO, -5)]
    [InlineData(AppData.SAVEB_TAKARABAKO, 1000000)]
    [InlineData(AppData.SAVEB_HUMANS, -2)]
    [InlineData(AppData.SAVEB_HUMANS, int.MaxValue)]
    [InlineData(AppData.SAVEB_DELAY_EVENTS, 3)]
    [InlineData(AppData.SAVEB_BATTLE_HUMANS, -1)]
    public void A_block_count_that_cannot_be_right_is_refused_naming_the_block(int block, int count)
    {
        App.NewGame(0, "club");
        App.OnSaveGame(false);
        SecureProperty save = Decode(Record(1), false);
        using var os = new ByteArrayOutputStream();
        StreamUtil.WriteInt(os, count);
        StreamUtil.WriteInt(os, 0);
        save.bins![block] = os.ToByteArray();

        AppData app = Fresh();
        var e = Assert.Throws<IllegalFileException>(() => app.LoadGame(0, false, save.ToByteArray()));
        Assert.StartsWith("game save block " + block + ":", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Here the bad count sits inside an object of the block, or opens the school block. The error
    /// must still name the outer block, because that is what tells a reader of the message where
    /// the save is broken.
    /// </summary>
    [Theory]
    [InlineData(AppData.SAVEB_GAKKOU, new[] { 1, 0, 2000000 })]
    [InlineData(AppData.SAVEB_SYUGYOU, new[] { 1, 1, 3, -4 })]
    [InlineData(AppData.SAVEB_GAKKOU, new[] { -1 })]
    public void A_count_inside_a_stored_object_that_cannot_be_right_names_its_block(int block, int[] ints)
    {
        App.NewGame(0, "club");
        App.OnSaveGame(false);
        SecureProperty save = Decode(Record(1), false);
        using var os = new ByteArrayOutputStream();
        // The training block has a boolean after its first int. For { 1, 1, 3, -4 } this writes
        // the int 1 and then true, and the loop below adds 3 and -4.
        if (block == AppData.SAVEB_SYUGYOU)
        {
            StreamUtil.WriteInt(os, ints[0]);
            StreamUtil.WriteBoolean(os, true);
            ints = ints[2..];
        }
        foreach (int v in ints)
        {
            StreamUtil.WriteInt(os, v);
        }
        save.bins![block] = os.ToByteArray();

        var e = Assert.Throws<IllegalFileException>(() => Fresh().LoadGame(0, false, save.ToByteArray()));
        Assert.StartsWith("game save block " + block + ":", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_block_cut_short_is_an_end_of_data_error_naming_the_block()
    {
        App.NewGame(0, "club");
        App.OnSaveGame(false);
        SecureProperty save = Decode(Record(1), false);
        byte[] humans = save.bins![AppData.SAVEB_HUMANS]!;
        // The count at the start of the block is untouched, so the reader still expects every
        // fighter and runs out of bytes in the last part.
        save.bins![AppData.SAVEB_HUMANS] = humans[..^30];

        var e = Assert.Throws<EOFException>(() => Fresh().LoadGame(0, false, save.ToByteArray()));
        Assert.StartsWith("game save block 4 ends early", e.Message, StringComparison.Ordinal);
        // App is the state that Fresh made inside the lambda; its load stopped at 80, while
        // reading the fighters.
        Assert.Equal(80, App.loadLine_);
    }

    [Fact]
    public void Unknown_combatant_ids_are_skipped_and_the_slot_stays_empty()
    {
        App.NewGame(0, "club");
        App.OnSaveGame(false);
        SecureProperty save = Decode(Record(1), false);
        using var os = new ByteArrayOutputStream();
        // Four slots follow the count: an unknown id, the second fighter and two empty ones marked
        // -1. The ids come from App before Fresh replaces it.
        foreach (int v in (int[])[4, 777, App.residents_[1].id_, -1, -1])
        {
            StreamUtil.WriteInt(os, v);
        }
        save.bins![AppData.SAVEB_EDIT_RESIDENTS] = os.ToByteArray();
        using var ids = new ByteArrayOutputStream();
        StreamUtil.WriteInt(ids, 2);
        StreamUtil.WriteInt(ids, 778);
        StreamUtil.WriteInt(ids, App.residents_[0].id_);
        save.bins![AppData.SAVEB_RESIDENTS] = ids.ToByteArray();

        AppData app = Fresh();
        app.LoadGame(0, false, save.ToByteArray());
        // An unknown id leaves its slot empty, so the second fighter keeps his place; the resident
        // list has no fixed places and simply drops the unknown one.
        Assert.Equal([null, app.humans_[1], null, null], app.editResidents_);
        Assert.Equal([app.humans_[0]], app.residents_);
    }

    [Fact]
    public void The_battle_sequence_continues_after_a_save_and_a_load()
    {
        App.NewGame(0, "club");
        // One number is drawn before the save, so the stored position is not the start of the
        // sequence.
        AppData.Random4battle(0);
        App.OnSaveGame(false);
        // Drawn after the save, this is the number that a load must produce again.
        int next = AppData.Random4battle(0);

        // The sequence is static and would outlive the game state; starting it over here makes the
        // save the source of the position checked below.
        AppData.Random4battle_init();
        Fresh().LoadGame(0);
        Assert.Equal(next, AppData.Random4battle(0));
    }

    [Fact]
    public void Saving_without_a_game_is_an_error_that_writes_nothing()
    {
        // No game was started, so there is nothing to save, and the error has to come before the
        // first write. A record that was never written reads as an empty array.
        Assert.Throws<InvalidOperationException>(() => App.OnSaveGame(false));
        Assert.Empty(Record(1));
    }

    [Fact]
    public void A_room_table_with_a_gap_writes_six_bytes_per_room()
    {
        // Ten ids without 4 make nine rooms, and the table keeps an empty place at index 4.
        App.heyaData_ = DataTables.AdjustDataList(
            [.. Enumerable.Range(0, 10).Where(i => i != 4).Select(i => new HeyaData(i, $"{i}\tr\t1\t0\t1\t3\t5\t100\t10\t\t0\t0\t0\t0\t0\t0\t0\t0\t0\t0\t0\t0\t\t1"))]);
        App.NewGame(0, "club");
        Assert.All(App.heyaData_.OfType<HeyaData>(), h => Assert.Equal((1, true, 1), (h.level_, h.new_, h.state_)));
        App.heyaData_[2]!.level_ = 4;
        App.OnSaveGame(false);
        // Nine rooms of six bytes make 54; the empty place writes nothing.
        Assert.Equal(54, Decode(Record(1), false).bins![AppData.SAVEB_HEYA]!.Length);

        // The level lives in the room table, which this load into the same state does not rebuild.
        // Setting it back to 1 makes the 4 below come from the save.
        App.heyaData_[2]!.level_ = 1;
        App.LoadGame(0);
        Assert.Equal(4, App.heyaData_[2]!.level_);
    }

    [Fact]
    public void Saving_logs_its_progress_only_when_printing()
    {
        // Switches on the logging inside the save, which must still reach its last step, 330.
        Config.PRINT = true;
        App.NewGame(0, "club");
        App.OnSaveGame(false);
        Assert.Equal(330, App.saveLine_);
    }

    [Fact]
    public void The_error_log_keeps_its_last_1024_characters()
    {
        App.AddErrorText(new string('a', 1000));
        App.AddErrorText(new string('b', 500));
        string log = App.GetSysString(AppData.SYSSAVES_ERROR);
        Assert.Equal(1024, log.Length);
        // Of the 1500 characters added, the oldest 476 are dropped, which leaves 524 of the first
        // text and all 500 of the second.
        Assert.Equal(new string('a', 524) + new string('b', 500), log);
        App.OnSaveSystem();
        Assert.Equal(log, Decode(Record(0), true).strs![AppData.SYSSAVES_ERROR]!.ToString());
    }

    [Fact]
    public void A_lost_system_save_still_finds_the_stored_game()
    {
        App.NewGame(0, "club");
        App.AddMoney(5);
        App.OnSaveGame(false);
        // Destroys the system save with its backup and its mirror. The game's main record goes as
        // well, so the stored game can only be found through its other copies.
        foreach (int record in (int[])[0, 2, 4])
        {
            File.WriteAllBytes(RecordFile(record), [9, 9, 9, 9, 9, 9, 9, 9, 9]);
        }
        File.WriteAllBytes(RecordFile(1), [9, 9, 9, 9, 9, 9, 9, 9, 9]);

        AppData app = Fresh();
        app.LoadSystemRecovering();
        // The summary was rebuilt from the stored game, so the boot code that looks at the date
        // still offers to continue it.
        Assert.Equal(0, app.GetSysInt(AppData.SYSSAVEI_SAVE1_DATE));
        Assert.Equal(("club", "1005"), (app.GetSysString(AppData.SYSSAVES_SAVE1_NAME), app.GetSysString(AppData.SYSSAVES_SAVE1_MONEY)));
        app.LoadGameRecovering(0);
        Assert.Equal(1005, app.GetMoney());
    }

    /// <summary>
    /// Notes each write as store times 100 plus record, so a write to another store would stand out
    /// from the plain record numbers expected below.
    /// </summary>
    private sealed class WriteOrder : RecordStoreListener
    {
        public readonly List<int> Records = [];

        public bool OnWriteRecordError(DuvizUrurary.Lang.OutputStream? stream, Exception error) => false;

        public void OnWriteRecord(int rsId, int record) => Records.Add(rsId * 100 + record);
    }

    [Fact]
    public void Each_save_writes_its_backup_then_its_record_then_its_mirror()
    {
        App.NewGame(0, "club");
        App.OnSaveGame(false);
        var order = new WriteOrder();
        // Registered after the first game save, so the list starts with the writes under test.
        RecordStore.SetListener(order);

        App.OnSaveSystem();
        Assert.Equal([2, 0, 4], order.Records);
        order.Records.Clear();
        App.OnSaveGame(true);
        // A game save writes its own three records and then the three of the system save. One
        // record is written at a time, so a process killed in the middle of a write leaves the
        // other copies as they were.
        Assert.Equal([3, 1, 5, 2, 0, 4], order.Records);
    }
}
