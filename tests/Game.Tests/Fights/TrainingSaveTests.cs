/*
 * Checks that a training slot, with its fighters, enemies and dropped rewards, comes back
 * unchanged from storage. Training fills slot 1 of an AppData with known numbers. One test takes
 * it through SaveGame and LoadGame, the others call Serialize and Deserialize on byte streams,
 * where the list of living fighters passed in decides which records are kept.
 */
using DuvizUrurary.Lang;
using Game.Battle;
using Game.Tests.Save;
using Game.Tests.Support;

namespace Game.Tests.Fights;

/// <summary>Training slots as block 14 of the game save keeps them, with the rewards their fights dropped.</summary>
[Collection(GameGlobals.Name)]
public sealed class TrainingSaveTests : SaveTest
{
    /// <summary>
    /// Row i carries its own index, so a mixed-up order shows: fighter 1 faces enemy 41, has 1 at
    /// index 1 and 101 at index 4 of its data, and its enemy's data has 1 at index 7.
    /// </summary>
    private static Syugyou Training(AppData app, params Human[] residents)
    {
        Syugyou slot = app.syugyouList_[1];
        slot.enable_ = true;
        slot.mapgroupId_ = 2;
        slot.residents_.AddRange(residents);
        slot.enemies_.AddRange(residents.Select((_, i) => 40 + i));
        slot.residentData_.AddRange(residents.Select((_, i) => new[] { 0, i, 0, 0, 100 + i, 200, 5, -1, 2, 0 }));
        slot.enemyData_.AddRange(residents.Select((_, i) => new[] { 3, 0, 0, 7, 0, 90, 4, i, 0, 12 }));
        slot.second_ = 1800;
        slot.waitAttackFrame_ = 60;
        slot.rewards_.Add(new Reward(Reward.TYPE_TAKARABAKO_CHARA, -1, -1, -1, -1, 350));
        slot.rewards_.Add(new Reward(Reward.TYPE_ITEM, -1, -1, -1, -1, 12));
        return slot;
    }

    [Fact]
    public void A_training_slot_keeps_the_rewards_its_fallen_enemies_dropped_through_a_save()
    {
        App.NewGame(0, "club");
        Training(App, App.AddResident(320), App.AddResident(330));
        App.SaveGame();

        AppData app = Fresh();
        app.LoadGame(0);
        Syugyou slot = app.syugyouList_[1];
        Assert.Equal((true, 2, 1800L, 60), (slot.enable_, slot.mapgroupId_, slot.second_, slot.waitAttackFrame_));
        Assert.Equal([320, 330], slot.residents_.Select(h => h.characterIndex_));
        Assert.Equal([40, 41], slot.enemies_);
        // The range 4..7 takes indices 4, 5 and 6, which Training set to 100 + 1, 200 and 5.
        Assert.Equal([101, 200, 5], slot.residentData_[1][4..7]);
        Assert.Equal(
            [(Reward.TYPE_TAKARABAKO_CHARA, 350, -1f), (Reward.TYPE_ITEM, 12, -1f)],
            slot.rewards_.Select(r => (r.type_, r.value_, r.tx_)));
    }

    [Fact]
    public void Residents_gone_from_the_fighter_list_take_the_oldest_records_with_them_and_a_slot_without_any_is_emptied()
    {
        App.NewGame(0, "club");
        Human a = App.AddResident(320), b = App.AddResident(330);
        Syugyou slot = Training(App, a, b);
        var stored = new ByteArrayOutputStream();
        // The slot still holds two enemies and two data rows while this list names b alone.
        // Reading must drop the first record of each list, or b would fight enemy 40 with a's
        // numbers.
        var fewer = new List<Human> { b };
        slot.Serialize(stored, fewer);

        var read = new Syugyou();
        read.Deserialize(new ByteArrayInputStream(stored.ToByteArray()), fewer);
        Assert.Equal([b], read.residents_);
        Assert.Equal([41], read.enemies_);
        Assert.Equal(1, read.residentData_[0][1]);
        Assert.Equal(1, read.enemyData_[0][7]);
        Assert.Equal(2, read.rewards_.Count);

        // The same bytes read with no fighters at all: enable_ stays set, but the rewards and both
        // timers are cleared although the stream carries them.
        var empty = new Syugyou();
        empty.Deserialize(new ByteArrayInputStream(stored.ToByteArray()), []);
        Assert.True(empty.enable_);
        Assert.False(empty.IsTraining);
        Assert.Empty(empty.rewards_);
        Assert.Equal((0L, 0), (empty.second_, empty.waitAttackFrame_));
    }

    [Fact]
    public void A_training_slot_whose_reward_count_overruns_the_block_is_refused()
    {
        App.NewGame(0, "club");
        Syugyou slot = Training(App, App.AddResident(320));
        var stored = new ByteArrayOutputStream();
        slot.Serialize(stored, App.humans_);
        byte[] bytes = stored.ToByteArray();
        // Counted from the end: 4 closing bytes, two reward records, then the 4-byte count before
        // them. Writing 9 into the last byte of that count announces nine rewards where two are
        // stored.
        int rewardCount = bytes.Length - 4 - (2 * Reward.SAVE_SIZE) - 4;
        bytes[rewardCount + 3] = 9;

        Assert.ThrowsAny<IOException>(() => new Syugyou().Deserialize(new ByteArrayInputStream(bytes), App.humans_));
    }
}
