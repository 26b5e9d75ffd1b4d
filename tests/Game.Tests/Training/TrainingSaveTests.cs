/*
 * Checks how a training slot is turned into bytes and back, both through a whole game save and
 * through the slot's own Serialize and Deserialize. Training fills slot 1 of the running game with
 * known values, Bytes writes a slot out, and Read parses the result into a new slot against a
 * given fighter list. The tests then compare fields, sizes or bytes, some after altering the slot
 * or patching its bytes at fixed offsets. Residents are stored as positions in the fighter list,
 * so the list passed to Read decides who is still there. Damage that leaves the byte lengths
 * consistent empties the slot, while an impossible count throws.
 */
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Game.Battle;
using Game.Tests.Support;
using static Game.Battle.Syugyou;

namespace Game.Tests.Training;

/// <summary>Training slots as block 14 of the game save keeps them, with the rewards their fights dropped.</summary>
[Collection(GameGlobals.Name)]
public sealed class TrainingSaveTests : TrainingTest
{
    /// <summary>Slot 1 training the residents against map group 1, its records and rewards filled in.</summary>
    private Syugyou Training(params Human[] residents)
    {
        // This is the running game's own slot, not a new one, so a second call refills the same
        // object. Take its bytes before calling again.
        Syugyou slot = App.syugyouList_[1];
        slot.enable_ = true;
        slot.Setup(Group(1), residents);
        for (int i = 0; i < residents.Length; i++)
        {
            // The loop index goes into the records so that a mix-up shows: resident 1 gets frame 1
            // and 101 in the fifth place, enemy 1 gets 1 in the eighth.
            slot.residentData_[i] = [STATE_WAIT, i, PoseWait, 0, 100 + i, 200, 5, -1, 2, 0];
            slot.enemyData_[i] = [STATE_DEATH, 0, PoseKnockBack, 7, 0, 90, 4, i % 2, 0, 12];
        }
        slot.second_ = 1800;
        slot.waitAttackFrame_ = 60;
        slot.rewards_.Add(new Reward(Reward.TYPE_TAKARABAKO_CHARA, -1, -1, -1, -1, 6));
        slot.rewards_.Add(new Reward(Reward.TYPE_ITEM, -1, -1, -1, -1, 2));
        return slot;
    }

    private static byte[] Bytes(Syugyou slot, IReadOnlyList<Human> humans)
    {
        var os = new ByteArrayOutputStream();
        slot.Serialize(os, humans);
        return os.ToByteArray();
    }

    private static Syugyou Read(byte[] bytes, IReadOnlyList<Human> humans)
    {
        var slot = new Syugyou();
        slot.Deserialize(new ByteArrayInputStream(bytes), humans, 1);
        return slot;
    }

    [Fact]
    public void A_training_slot_keeps_its_fight_and_the_rewards_its_fallen_enemies_dropped_through_a_save()
    {
        Training(Resident(0), Resident(5));
        App.SaveGame();

        // Reopen builds a new AppData over the same folder, so what is checked below can only have
        // come from the stored save.
        AppData app = Reopen();
        app.LoadGame(0);
        Syugyou slot = app.syugyouList_[1];
        Assert.Equal((true, 1, 1800L, 60), (slot.enable_, slot.mapgroup_!.id_, slot.second_, slot.waitAttackFrame_));
        Assert.Equal([0, 5], slot.residents_.Select(h => h.characterIndex_));
        // Loaded residents have to be members of the loaded game's fighter list, not separate
        // look-alikes.
        Assert.All(slot.residents_, h => Assert.Contains(h, app.humans_));
        Assert.Equal([1, 2], slot.enemies_.Select(c => c.id_));
        Assert.Equal([STATE_WAIT, 1, PoseWait, 0, 101, 200, 5, -1, 2, 0], slot.residentData_[1]);
        Assert.Equal([STATE_DEATH, 0, PoseKnockBack, 7, 0, 90, 4, 1, 0, 12], slot.enemyData_[1]);
        Assert.Equal(
            [(Reward.TYPE_TAKARABAKO_CHARA, 6, -1f), (Reward.TYPE_ITEM, 2, -1f)],
            slot.rewards_.Select(r => (r.type_, r.value_, r.tx_)));
        Assert.All(app.syugyouList_.Where((_, i) => i != 1), s => Assert.False(s.IsTraining));
    }

    [Fact]
    public void A_slot_is_5_bytes_empty_133_with_one_resident_and_48_more_per_reward_and_reads_back_to_the_same_bytes()
    {
        var empty = new Syugyou { enable_ = true };
        // One byte for the open flag, then map group -1 as four 255 bytes; with no group, nothing
        // follows.
        Assert.Equal([1, 255, 255, 255, 255], Bytes(empty, App.humans_));

        Syugyou slot = Training(Resident());
        slot.rewards_.Clear();
        // 5 bytes of flag and group, 8 for the resident count and one position, 8 for the enemy
        // count and one id, 48 for each side's records (count 4, length 4, ten ints 40), 4 for the
        // reward count and 12 for the timers: 133.
        Assert.Equal(133, Bytes(slot, App.humans_).Length);
        slot.rewards_.Add(new Reward(Reward.TYPE_ITEM, -1, -1, -1, -1, 2));
        byte[] bytes = Bytes(slot, App.humans_);
        Assert.Equal(181, bytes.Length);
        Assert.Equal(bytes, Bytes(Read(bytes, App.humans_), App.humans_));
    }

    [Fact]
    public void The_result_is_not_stored()
    {
        Syugyou slot = Training(Resident());
        byte[] before = Bytes(slot, App.humans_);
        slot.Result();
        // The remaining time is stored, so it is put back to Training's value; any difference left
        // would come from the result itself.
        slot.second_ = 1800;
        Assert.Equal(before, Bytes(slot, App.humans_));
        Assert.Empty(Read(before, App.humans_).exp_);
    }

    [Fact]
    public void A_resident_gone_from_the_fighter_list_leaves_with_its_own_record_and_the_enemies_are_trimmed_from_the_front()
    {
        // a and c are the same character, so only their positions in the list tell them apart.
        Human a = Resident(0), b = Resident(5), c = Resident(0);
        Syugyou slot = Training(a, b, c);
        // Sold before the save: its position is stored as -1.
        App.humans_.Remove(b);
        byte[] bytes = Bytes(slot, App.humans_);

        Syugyou read = Read(bytes, App.humans_);
        Assert.Equal([a, c], read.residents_);
        // a and c keep their own records (frames 0 and 2), not the first two.
        Assert.Equal([0, 2], read.residentData_.Select(r => r[DATA_FRAME]));
        // Three enemies for two remaining residents: the first is dropped, and the other two keep
        // their own records, whose chest values were set to 1 % 2 and 2 % 2.
        Assert.Equal([slot.enemies_[1], slot.enemies_[2]], read.enemies_);
        Assert.Equal([1, 0], read.enemyData_.Select(r => r[DATA_TAKARABAKO]));
        Assert.Equal(2, read.rewards_.Count);
    }

    [Fact]
    public void A_slot_none_of_whose_residents_is_left_is_emptied_and_stays_open()
    {
        Syugyou slot = Training(Resident());
        // An empty fighter list makes the stored position 0 point at nobody.
        Syugyou read = Read(Bytes(slot, App.humans_), []);
        Assert.True(read.enable_);
        Assert.False(read.IsTraining);
        Assert.Empty(read.rewards_);
        Assert.Equal((0L, 0), (read.second_, read.waitAttackFrame_));
    }

    [Fact]
    public void A_resident_position_outside_the_fighter_list_counts_as_gone()
    {
        Human a = Resident(), b = Resident();
        Syugyou slot = Training(a, b);
        byte[] bytes = Bytes(slot, App.humans_);
        // The second position becomes 1000, the first stays.
        int at = 5 + 4 + 4;
        bytes[at] = 0;
        bytes[at + 1] = 0;
        bytes[at + 2] = 0x03;
        bytes[at + 3] = 0xE8;
        Assert.Equal([a], Read(bytes, App.humans_).residents_);
    }

    public static TheoryData<string> Damages => new()
    {
        "record length", "record state", "map group", "enemy", "record count",
    };

    /// <summary>Slot bytes of one resident with one thing damaged that the counts do not show.</summary>
    private byte[] Damaged(string what)
    {
        Syugyou slot = Training(Resident());
        switch (what)
        {
            case "record length":
                slot.residentData_[0] = [0, 0, 0];
                break;
            case "record state":
                slot.enemyData_[0][DATA_STATE] = 4;
                break;
            case "map group":
                slot.mapgroup_ = new Game.Data.MapGroupData { id_ = 77 };
                break;
            case "enemy":
                slot.enemies_[0] = new Game.Data.Character { id_ = 99 };
                break;
            case "record count":
                slot.enemyData_.Add(new int[DATA_END]);
                break;
        }
        return Bytes(slot, App.humans_);
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_slot_whose_fight_cannot_be_resumed_is_emptied_after_it_is_read_and_the_next_slot_still_reads(string what)
    {
        // Written first because Damaged refills the same slot 1. Its resident stays in the fighter
        // list, so both stored positions remain valid.
        byte[] next = Bytes(Training(Resident()), App.humans_);
        byte[] damaged = Damaged(what);
        List<string> warnings = [];
        // Both slots share one stream, so the second reads properly only if the first consumed
        // exactly its own bytes.
        var input = new ByteArrayInputStream([.. damaged, .. next]);
        var first = new Syugyou();
        var second = new Syugyou();
        Log.Output = warnings.Add;
        try
        {
            first.Deserialize(input, App.humans_, 3);
            second.Deserialize(input, App.humans_, 4);
        }
        finally
        {
            // The log output is static; left set, it would keep collecting later tests' messages
            // in this list.
            Log.Output = null;
        }

        Assert.True(first.enable_);
        Assert.False(first.IsTraining);
        Assert.True(second.IsTraining);
        Assert.Equal(1800, second.second_);
        Assert.Contains(warnings, w => w.Contains("training slot 3", StringComparison.Ordinal));
    }

    /// <summary>
    /// Offsets hold for a slot with one resident and one enemy. The rewards' count, for example,
    /// sits at 125, after both sides' records.
    /// </summary>
    public static TheoryData<string, int, int> Counts => new()
    {
        // The residents' count, the enemies' count, a record's length and the rewards' count, each overrunning the
        // bytes or negative.
        { "residents", 5, 0x7FFF0000 },
        { "enemies", 13, 0x7FFF0000 },
        { "resident record 0", 33, 0x7FFF0000 },
        { "rewards", 5 + 4 + 4 + 4 + 4 + 8 + 48 + 48, -1 },
    };

    /// <summary>
    /// A wrong count hides where the slot ends, so reading stops with an exception instead of
    /// emptying the slot and going on.
    /// </summary>
    [Theory]
    [MemberData(nameof(Counts))]
    public void A_count_beyond_the_bytes_or_below_zero_is_refused_naming_the_slot(string what, int at, int count)
    {
        byte[] bytes = Bytes(Training(Resident()), App.humans_);
        bytes[at] = (byte)(count >> 24);
        bytes[at + 1] = (byte)(count >> 16);
        bytes[at + 2] = (byte)(count >> 8);
        bytes[at + 3] = (byte)count;
        var e = Assert.ThrowsAny<IOException>(() => Read(bytes, App.humans_));
        Assert.Contains("training slot 1 " + what, e.Message, StringComparison.Ordinal);
    }
}
