/*
 * Checks how a fighter becomes bytes in the game save and comes back, and how bad records are
 * refused. Tests call Begin for a loaded game, change a fighter, then go either directly through
 * Written and Read or through the whole save with OnSaveGame, StoredBlock and Reload. Loading has
 * two steps: Deserialize reads the fields and keeps other fighters as list positions, and
 * DeserializeFinal turns these into references once the list exists. Expected bytes are spelled
 * out with the Bytes builder. The game state is process-wide, so the shared xUnit collection keeps
 * these tests from running beside others of that collection.
 */
using System.Buffers.Binary;
using System.Text;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Secure;
using DuvizUrurary.Util;
using Game.Account;
using Game.Battle;
using Game.Tests.Data;
using Game.Tests.Support;

namespace Game.Tests.Fights;

/// <summary>The fighter record as the fighters' block (block 4) of the game save keeps it, and damaged records.</summary>
[Collection(GameGlobals.Name)]
public sealed class FighterSaveTests : FighterTest
{
    /// <summary>Big-endian bytes in the order they are added.</summary>
    private sealed class Bytes
    {
        private readonly List<byte> bytes_ = [];

        /// <summary>
        /// Returns this, as the other adders do, so that a record can be written as one chain in
        /// field order. Negative numbers go in as two's complement: -1 becomes FF FF FF FF.
        /// </summary>
        public Bytes Int(int v)
        {
            var b = new byte[4];
            BinaryPrimitives.WriteInt32BigEndian(b, v);
            bytes_.AddRange(b);
            return this;
        }

        /// <summary>
        /// Takes an int to spare callers the cast; the value has to fit 16 bits. -1, which marks
        /// "no fighter" in a position field, becomes FF FF.
        /// </summary>
        public Bytes Short(int v)
        {
            var b = new byte[2];
            BinaryPrimitives.WriteInt16BigEndian(b, (short)v);
            bytes_.AddRange(b);
            return this;
        }

        /// <summary>
        /// The unchecked cast keeps the low eight bits even in a checked build, so -1 gives FF
        /// instead of an OverflowException.
        /// </summary>
        public Bytes Byte(int v)
        {
            bytes_.Add(unchecked((byte)v));
            return this;
        }

        public Bytes Bool(bool v) => Byte(v ? 1 : 0);

        /// <summary>
        /// Sends the IEEE 754 bits through Int, which gives floats the same byte order: 40f becomes
        /// 42 20 00 00.
        /// </summary>
        public Bytes Float(float v) => Int(BitConverter.SingleToInt32Bits(v));

        /// <summary>
        /// Adds zeros, for the runs of coordinates and speeds that are 0 in a new fighter; another
        /// value needs Float.
        /// </summary>
        public Bytes Floats(int count)
        {
            for (int i = 0; i < count; i++)
            {
                Float(0);
            }
            return this;
        }

        public Bytes Ints(params int[] values)
        {
            foreach (int v in values)
            {
                Int(v);
            }
            return this;
        }

        /// <summary>
        /// Adds the bytes as they are, with no length in front; where the format wants a length or
        /// count, the caller adds it first with Int.
        /// </summary>
        public Bytes Raw(byte[] raw)
        {
            bytes_.AddRange(raw);
            return this;
        }

        public byte[] ToArray() => [.. bytes_];
    }

    /// <summary>
    /// The list turns references into numbers: Serialize stores another fighter as its position in
    /// it, so Read needs a list in the same order for the references to match. The result is the
    /// bare record, without the fighter count that starts the block.
    /// </summary>
    private static byte[] Written(Human h, IReadOnlyList<Human?> list)
    {
        using var os = new ByteArrayOutputStream();
        h.Serialize(os, list);
        return os.ToByteArray();
    }

    /// <summary>
    /// Deserialize has to run first, as it leaves the positions that DeserializeFinal looks up.
    /// Without a list the lookup runs against an empty one, which suits records that refer to no
    /// other fighter.
    /// </summary>
    private static Human Read(byte[] record, IReadOnlyList<Human?>? list = null)
    {
        var h = new Human();
        h.Deserialize(new ByteArrayInputStream(record));
        h.DeserializeFinal(list ?? []);
        return h;
    }

    /// <summary>The block 4 of the stored game record.</summary>
    private static byte[] StoredBlock() => Decode(Record(1), false).bins![AppData.SAVEB_HUMANS]!;

    /// <summary>A fresh game state, as a new process makes it, that reads the cast's tables and the stored game.</summary>
    private AppData Reload()
    {
        // The order matters: a fresh state, then the tables, then the game, because the fighters
        // in the save name characters, skills and abilities by number and these are looked up in
        // the tables. Cast() is given no replacement tables, so this fits tests that began with a
        // plain Begin().
        AppData app = Fresh();
        app.LoadData(new JarInflater(SampleData.Archive(Cast())));
        app.LoadGame(0);
        return app;
    }

    /// <summary>Every stored value of a fighter, other fighters by their position in the list.</summary>
    private static object[] Stored(Human h, List<Human> list) =>
    [
        h.id_, h.characterIndex_, h.friend_?.friendId ?? "", h.type_, h.new_, h.favorite_, (int)h.level_, (int)h.exp_,
        (int)h.kenkou_, h.x_, h.y_, h.z_, h.vx_, h.vy_, h.dir_, h.frame_, h.flag_, h.state_, h.skillIndex_,
        string.Join(",", h.skill_.Select(s => s.attackId_)),
        string.Join(",", h.nouryoku_.Select(n => (n.nouryokuId_, n.equip_, n.enable_))),
        Lists(h.script_), Lists(h.params_), Lists(h.effects_), Lists(h.items_),
        list.IndexOf(h.target_!), list.IndexOf(h.lock_!), h.attackId_, h.attackWait_, h.attackCnt_, h.attackUniqueIdOld_,
        h.attackUniqueId_, h.hp_, h.oldHp_, h.hpEffFrame_, h.damageSp_, h.spX_, h.spY_, h.spZ_, h.hpSpEffFrame_,
        h.damageSpWait_, h.critical_, h.jumpTopZ_, h.jumpTime_, h.jumpFrame_, h.jumpVx_, h.jumpVy_, h.jumpStopZ_,
        h.correctWait_, h.stageIndex_, h.stageEnemyIndex_, h.attackXi_, h.attackYi_,
        string.Join(",", h.excludeAttack_.Select(x => list.IndexOf(x))), h._damagePosIndex, list.IndexOf(h.lastDamageFrom_!),
    ];

    /// <summary>
    /// Flattens nested lists into text, so that snapshots compare by value and later changes to a
    /// list do not reach a snapshot already taken: [[1, 2], [3]] becomes 1,2|3.
    /// </summary>
    private static string Lists(List<int[]> lists) => string.Join("|", lists.Select(l => string.Join(",", l)));

    /// <summary>
    /// Pins the layout byte by byte. Of the 206 bytes 180 are fixed, two skills add 2 × 4, and
    /// three abilities add 3 × 6, an int and two bools each.
    /// </summary>
    [Fact]
    public void A_new_enemy_is_written_as_the_fixed_180_bytes_and_4_a_skill_and_6_an_ability()
    {
        Begin(("charas.txt", SampleData.Lines(Fighter(0), Fighter(5, (CKosei, 1), (CCost, 2)))));
        Human enemy = Enemy(5);

        // Follows the field order of Stored, with a count in front of each list. The Int(0) after
        // the character index is the length of an empty friend id. After the abilities come the
        // queue's int count and the one-byte counts of params_, effects_ and items_, then -1 twice
        // for no target_ and no lock_.
        byte[] expected = new Bytes()
            .Int(enemy.id_).Short(5).Int(0).Byte(1).Bool(true).Bool(false)
            .Ints(1, 0, 10).Floats(5).Byte(Human.DIR_DOWN).Int(0).Int(0).Byte(Human.STATE_HIDE)
            .Short(0).Short(2).Ints(1, 2)
            .Short(3).Int(0).Bool(true).Bool(true).Int(2).Bool(true).Bool(true).Int(3).Bool(false).Bool(true)
            .Int(0).Byte(0).Byte(0).Byte(0)
            .Short(-1).Short(-1).Ints(0, 0, 0, 0, 0, 0, 0, 0, 0).Floats(3).Ints(0, 0).Bool(false)
            .Float(40).Ints(40, 0).Floats(3).Ints(0, -1, -1, 0, 0)
            .Byte(0).Int(0).Short(-1)
            .ToArray();
        Assert.Equal(206, expected.Length);
        Assert.Equal(expected, Written(enemy, App.humans_));
    }

    [Fact]
    public void A_fighter_in_mid_battle_writes_reads_and_writes_again_to_the_same_bytes_with_its_references_resolved()
    {
        Begin();
        var friend = new Friend("12345") { name_ = "とも" };
        // The record keeps a friend as its id and loading looks that id up in MyFriend, so the
        // friend has to be registered. The singleton outlives Reload, which is why the loaded
        // fighter can hold this very object.
        MyFriend.GetInstance().friends_.Add(friend);
        Human h = Resident(), a = Enemy(1), b = Enemy(0);
        h.friend_ = friend;
        h.skillIndex_ = 1;
        h.script_ = [[Human.SCR_MOVE, 100, 140, 0], [Human.SCR_WAIT, 17, 0]];
        h.params_ = [[0, 5, 12]];
        h.effects_ = [[Human.EFF_HIGH_TENSION, 0, 0, 7, 0, 0], [Human.EFF_DAMAGE_SHORT, 1, 0, 0, 33, 4]];
        h.items_ = [[1, 20, 100, -1], [2, 5, -1, 3]];
        // target_ and lock_ differ, and excludeAttack_ is in reverse list order, so positions that
        // get swapped or sorted on the way would show.
        h.target_ = a;
        h.lock_ = b;
        h.lastDamageFrom_ = b;
        h.excludeAttack_ = [b, a];
        (h.x_, h.y_, h.z_, h.vx_, h.vy_) = (123.5f, 140.25f, 3f, -1.5f, 0.75f);
        (h.level_, h.exp_, h.kenkou_) = (7, 3, 22);
        (h.state_, h.frame_, h.dir_, h.flag_) = (Human.STATE_ATTACK, 9, Human.DIR_RIGHT, Human.FLAG_FRIEND | Human.FLAG_DASH);
        (h.attackId_, h.attackWait_, h.attackCnt_, h.hp_, h.critical_) = (4, 12, 3, 55, true);
        (h.attackXi_, h.attackYi_, h._damagePosIndex, h.correctWait_) = (2, -1, 2, 100);
        (h.jumpVx_, h.jumpVy_, h.jumpStopZ_, h.jumpFrame_) = (2f, -0.5f, 8f, 6);
        // Set on the target and not on h, so that a second record in the block carries values of
        // its own.
        a.stageIndex_ = 1;
        a.stageEnemyIndex_ = 4;
        // Not stored: these come back as the empty constructor leaves them.
        (h.damage_, h._cache_price, h._cache_gousei_exp, h.positionListNum_, h.positionIndex_) = (55, 9, 9, 2, 1);
        h.positionList_[0][0] = 3;
        (h.notMoveAttackCount_, h.moveCount_, h.fukidashiNo_, h.overwriteSeb_) = (4, 5, 3, 8);
        (int at, int ia, int ib) = (App.humans_.IndexOf(h), App.humans_.IndexOf(a), App.humans_.IndexOf(b));
        // The positions were noted beforehand because the loaded fighters are new objects, which
        // can be matched with the old ones by index but not by reference.
        App.OnSaveGame(false);
        byte[] first = StoredBlock();

        AppData app = Reload();
        Human loaded = app.humans_[at];
        List<Human> humans = app.humans_;
        // The references must lead into the newly loaded list. Pointing at the old a or b would
        // mix two copies of the game.
        Assert.Same(humans[ia], loaded.target_);
        Assert.Same(humans[ib], loaded.lock_);
        Assert.Same(humans[ib], loaded.lastDamageFrom_);
        Assert.Equal([humans[ib], humans[ia]], loaded.excludeAttack_);
        Assert.Same(friend, loaded.friend_);
        Assert.Equal("とも", loaded.GetName());
        Assert.Equal(1, loaded.skillIndex_);
        Assert.Equal([[Human.SCR_MOVE, 100, 140, 0], [Human.SCR_WAIT, 17, 0]], loaded.script_);
        Assert.Equal([[1, 20, 100, -1], [2, 5, -1, 3]], loaded.items_);
        Assert.Equal((4, 1), (humans[ia].stageEnemyIndex_, humans[ia].stageIndex_));
        Assert.Equal((0, -1, -1, 0, 0), (loaded.damage_, loaded._cache_price, loaded._cache_gousei_exp, loaded.positionListNum_, loaded.positionIndex_));
        Assert.Equal([0f, 0f], loaded.positionList_[0]);
        Assert.Equal((0, 0, -1, -1, -1), (loaded.notMoveAttackCount_, loaded.moveCount_, loaded.fukidashiNo_, loaded.overwriteSeb_, loaded.insertScriptIndex_));

        // Saving the loaded state again covers the stored fields that have no assert of their own:
        // one that the load altered would change the second block.
        app.OnSaveGame(false);
        Assert.Equal(first, StoredBlock());
    }

    [Fact]
    public void The_new_games_fighters_come_back_from_a_save_field_by_field()
    {
        Begin();
        // Taken before the save, as plain numbers and text. A null reference shows as -1, since
        // IndexOf finds no null in the list; the record uses the same value for none.
        List<object[]> before = [.. App.humans_.Select(h => Stored(h, App.humans_))];
        Assert.Equal(2, before.Count);
        App.OnSaveGame(false);
        byte[] first = StoredBlock();

        AppData app = Reload();
        Assert.Equal(before, app.humans_.Select(h => Stored(h, app.humans_)));
        app.OnSaveGame(false);
        Assert.Equal(first, StoredBlock());
    }

    [Fact]
    public void A_target_lock_or_hit_fighter_outside_the_list_is_written_as_none_and_loads_as_none()
    {
        Begin();
        Human h = Resident();
        // Built without Resident or Enemy, so it is not in App.humans_ and has no position to
        // store.
        var outsider = new Human(Human.TYPE_ENEMY, 0);
        (h.target_, h.lock_, h.lastDamageFrom_) = (outsider, outsider, outsider);
        h.excludeAttack_ = [outsider, App.humans_[0]];

        // Runs the two load steps one by one, because the positions that were read can be seen
        // between them and Read would hide that moment.
        var loaded = new Human();
        loaded.Deserialize(new ByteArrayInputStream(Written(h, App.humans_)));
        Assert.Equal((-1, -1, -1), (loaded.deserializeTarget_, loaded.deserializeLock_, loaded.deserializeLastDamageFrom_));
        Assert.Equal([-1, 0], loaded.deserializeExcludeHumans_);
        // A single reference with -1 becomes null, while a -1 in the exclusion list drops out, so
        // [-1, 0] leaves one fighter.
        loaded.DeserializeFinal(App.humans_);
        Assert.Null(loaded.target_);
        Assert.Null(loaded.lock_);
        Assert.Null(loaded.lastDamageFrom_);
        Assert.Equal([App.humans_[0]], loaded.excludeAttack_);
    }

    [Fact]
    public void A_stored_position_past_the_list_loads_as_none_and_is_logged()
    {
        Begin();
        Human h = Resident(), far = Resident();
        h.target_ = far;
        byte[] record = Written(h, App.humans_);
        // Begin makes two fighters, so h is at position 2 and far at 3. In a list cut to two
        // entries the stored 3 points past the end, which costs the reference and an error line
        // but does not stop the load.
        Human loaded = Read(record, App.humans_.Take(2).ToList());

        Assert.Null(loaded.target_);
        Assert.Contains(Errors, e => e.Contains("fighter " + h.id_, StringComparison.Ordinal)
                                     && e.Contains("target_ position 3", StringComparison.Ordinal));
    }

    [Fact]
    public void A_friend_the_friend_service_does_not_know_loads_as_no_friend()
    {
        Begin();
        Human h = Resident();
        // Not added to MyFriend, so the id finds no match at load. The record holds no name, so
        // GetName falls back to the character's.
        h.friend_ = new Friend("99999") { name_ = "だれ" };

        Human loaded = Read(Written(h, App.humans_));
        Assert.Null(loaded.friend_);
        Assert.Equal("剣士", loaded.GetName());
    }

    [Fact]
    public void Skills_abilities_and_items_the_tables_lack_are_left_out_and_logged_with_the_fighter()
    {
        Begin();
        Human h = Resident();
        // Entries the tables know stand next to ones they lack, to show that a bad entry is
        // skipped alone. The last item, [2, 5], has a known id but no columns for frames and uses.
        h.skill_ = [new Skill { attackId_ = 1 }, new Skill { attackId_ = 99 }];
        h.nouryoku_ = [new Nouryoku { nouryokuId_ = 0 }, new Nouryoku { nouryokuId_ = 98, equip_ = true }];
        h.items_ = [[1, 20, 100, -1], [97, 1, 1, 1], [2, 5]];

        Human loaded = Read(Written(h, App.humans_));
        Assert.Equal([1], loaded.skill_.Select(s => s.attackId_));
        Assert.Equal([0], loaded.nouryoku_.Select(n => n.nouryokuId_));
        Assert.Equal([[1, 20, 100, -1]], loaded.items_);
        // The log has to give the fighter's id, the list and the lost id, so that a maintainer can
        // trace the loss to its entry.
        foreach ((string list, string id) in new[] { ("skill_", "99"), ("nouryoku_", "98"), ("items_", "97") })
        {
            Assert.Contains(Errors, e => e.StartsWith("fighter " + h.id_ + ": " + list, StringComparison.Ordinal)
                                         && e.Contains(id, StringComparison.Ordinal));
        }
        Assert.Contains(Errors, e => e.StartsWith("fighter " + h.id_ + ": items_", StringComparison.Ordinal) && e.Contains("too short", StringComparison.Ordinal));
    }

    [Fact]
    public void Lists_of_127_entries_of_127_ints_are_the_most_a_record_holds_and_come_back_whole()
    {
        Begin();
        Human h = Resident();
        // Counts and inner lengths take one signed byte here, so 127 is the top value; 128 would
        // read back as -128. The exclusion list below repeats one fighter, as duplicates count and
        // are kept.
        h.params_ = [.. Enumerable.Range(0, 127).Select(i => new[] { i })];
        h.effects_ = [Enumerable.Range(0, 127).ToArray()];
        h.excludeAttack_ = [.. Enumerable.Repeat(App.humans_[0], 127)];

        Human loaded = Read(Written(h, App.humans_), App.humans_);
        Assert.Equal(h.params_, loaded.params_);
        Assert.Equal(h.effects_, loaded.effects_);
        Assert.Equal(127, loaded.excludeAttack_.Count);
    }

    /// <summary>
    /// The text of a case serves twice: it picks what to overfill, and it must then appear in the
    /// exception's message.
    /// </summary>
    [Theory]
    [InlineData("params_")]
    [InlineData("effects_")]
    [InlineData("items_")]
    [InlineData("excludeAttack_")]
    [InlineData("an entry of params_")]
    [InlineData("fighter list")]
    public void The_writer_refuses_what_the_record_cannot_hold_naming_the_fighter_and_the_list(string what)
    {
        Begin();
        Human h = Resident();
        List<Human?> list = [.. App.humans_];
        switch (what)
        {
            case "params_":
                h.params_ = [.. Enumerable.Range(0, 128).Select(_ => new int[3])];
                break;
            case "effects_":
                h.effects_ = [.. Enumerable.Range(0, 128).Select(_ => new int[6])];
                break;
            case "items_":
                h.items_ = [.. Enumerable.Range(0, 128).Select(_ => new[] { 1, 1, 1, 1 })];
                break;
            case "excludeAttack_":
                h.excludeAttack_ = [.. Enumerable.Repeat(App.humans_[0], 128)];
                break;
            case "an entry of params_":
                // The outer count of 1 fits; the inner length of 128 is what does not.
                h.params_ = [new int[128]];
                break;
            default:
                // Positions are 16-bit with 32767 as the top value. The nulls bring the list to
                // 32768 entries, one above it.
                list.AddRange(Enumerable.Repeat<Human?>(null, 32768 - list.Count));
                break;
        }

        var e = Assert.Throws<InvalidOperationException>(() => Written(h, list));
        Assert.StartsWith("fighter " + h.id_ + ": ", e.Message, StringComparison.Ordinal);
        Assert.Contains(what, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_fighter_the_record_cannot_hold_fails_the_game_save_and_the_stored_game_stays()
    {
        Begin();
        App.OnSaveGame(false);
        byte[] stored = Record(1);
        // One item entry too many makes the fighter's Serialize throw during the save, so all
        // fighters must have become bytes before a stored record is replaced.
        App.humans_[0].items_ = [.. Enumerable.Range(0, 128).Select(_ => new[] { 1, 1, 1, 1 })];

        Assert.Throws<InvalidOperationException>(() => App.OnSaveGame(false));
        Assert.Equal(stored, Record(1));
        // Record 5 holds the same bytes as record 1 after a good save, and it too has to survive
        // the failed one.
        Assert.Equal(stored, Record(5));
    }

    /// <summary>
    /// A record of character 0 without skills and abilities: the skill count at byte 57, the ability count at 59, the
    /// queue count at 61 and, with an empty queue, the parameter count at 65 (with one command, its length at 65).
    /// </summary>
    private byte[] PlainRecord(string variant)
    {
        // Begin must have run, as the constructor fills skills and abilities from the tables.
        // Clearing both lists fixes the offsets: 57 bytes of leading fields, two counts of 2
        // bytes, the queue's count of 4, then one byte for each of the other three lists.
        var h = new Human(Human.TYPE_RESIDENT, 0);
        h.skill_.Clear();
        h.nouryoku_.Clear();
        if (variant == "param")
        {
            // One entry puts a count of 1 at byte 65 and the entry's own length at byte 66.
            h.params_ = [[7]];
        }
        else if (variant == "command")
        {
            h.script_ = [[Human.SCR_WAIT, 9]];
        }
        return Written(h, []);
    }

    /// <summary>
    /// Width follows the field: 1 byte for params_ and effects_, 2 for skills, abilities and the
    /// character index, 4 for the queue. Byte 66 has two meanings: the effects_ count in the plain
    /// record, the first entry's length in the "param" one.
    /// </summary>
    [Theory]
    [InlineData("params_ count -1 is negative", "plain", 65, 1, -1)]
    [InlineData("effects_ count -16 is negative", "plain", 66, 1, -16)]
    [InlineData("params_ entry 0 count -128 is negative", "param", 66, 1, -128)]
    [InlineData("skill_ count -1 is negative", "plain", 57, 2, -1)]
    [InlineData("nouryoku_ count -2 is negative", "plain", 59, 2, -2)]
    [InlineData("script_: damaged save: script lines count -1", "plain", 61, 4, -1)]
    [InlineData("script_: damaged save: script lines count 1000000", "plain", 61, 4, 1000000)]
    [InlineData("script_: damaged save: script line count 1000000", "command", 65, 4, 1000000)]
    [InlineData("characterIndex_ 77 is not in the character table", "plain", 4, 2, 77)]
    public void A_damaged_fighter_record_fails_the_load_naming_its_position_and_the_field(string expected, string variant, int offset, int width, int value)
    {
        Begin();
        byte[] good = PlainRecord("plain");
        byte[] bad = PlainRecord(variant);
        switch (width)
        {
            case 1:
                bad[offset] = unchecked((byte)value);
                break;
            case 2:
                BinaryPrimitives.WriteInt16BigEndian(bad.AsSpan(offset), (short)value);
                break;
            default:
                BinaryPrimitives.WriteInt32BigEndian(bad.AsSpan(offset), value);
                break;
        }
        // A real save supplies valid surroundings, so that block 4 is the damaged part.
        App.OnSaveGame(false);
        SecureProperty save = Decode(Record(1), false);
        // The block is an int with the number of fighters and then their records without gaps. The
        // good record in front shows that the message counts from 0: "fighter 1 of 2" is the
        // second.
        save.bins![AppData.SAVEB_HUMANS] = new Bytes().Int(2).Raw(good).Raw(bad).ToArray();

        AppData app = Fresh();
        app.LoadData(new JarInflater(SampleData.Archive(Cast())));
        var e = Assert.Throws<IllegalFileException>(() => app.LoadGame(0, false, save.ToByteArray()));
        Assert.StartsWith("game save block 4: fighter 1 of 2: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        // The first record was readable, yet a failed load must leave no fighters behind.
        Assert.Empty(app.humans_);
    }

    [Fact]
    public void A_record_cut_short_is_an_end_of_data_error_naming_the_fighter()
    {
        Begin();
        byte[] record = PlainRecord("plain");
        App.OnSaveGame(false);
        SecureProperty save = Decode(Record(1), false);
        // The last field is the two-byte position of lastDamageFrom_. With its final byte gone the
        // data ends inside it, which gives an EOFException, whereas an impossible value gives an
        // IllegalFileException.
        save.bins![AppData.SAVEB_HUMANS] = new Bytes().Int(1).Raw(record[..^1]).ToArray();

        AppData app = Fresh();
        app.LoadData(new JarInflater(SampleData.Archive(Cast())));
        var e = Assert.Throws<EOFException>(() => app.LoadGame(0, false, save.ToByteArray()));
        Assert.Contains("block 4", e.Message, StringComparison.Ordinal);
        Assert.Contains("fighter 0 of 1", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_friends_id_travels_as_its_utf8_text()
    {
        Begin();
        var friend = new Friend("友12") { name_ = "x" };
        MyFriend.GetInstance().friends_.Add(friend);
        Human h = Resident();
        h.friend_ = friend;
        byte[] record = Written(h, App.humans_);
        byte[] id = Encoding.UTF8.GetBytes("友12");
        // The slice starts at 6, after the int id and the short character index, and covers the
        // 4-byte length and the text. The length counts bytes, not characters: 友12 takes 3 + 1 + 1
        // = 5, so the slice is 6..15.
        Assert.Equal(new Bytes().Int(id.Length).Raw(id).ToArray(), record[6..(10 + id.Length)]);
        Assert.Same(friend, Read(record).friend_);
    }
}
