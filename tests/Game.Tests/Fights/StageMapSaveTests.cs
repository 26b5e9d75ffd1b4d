using DuvizUrurary.Lang;
using DuvizUrurary.IO;
using DuvizUrurary.Util;
using Game.Battle;
using Game.Data;
using Game.Form;
using Game.Tests.Data;
using Game.Tests.Scripts;
using Game.Tests.Support;

namespace Game.Tests.Fights;

/// <summary>The battle in progress as the game save keeps it in block 12 and the battle screens read it back.</summary>
[Collection(GameGlobals.Name)]
public sealed class StageMapSaveTests : ScriptTest
{
    private static readonly string TwoMaps = SampleData.Lines(SampleData.Map(0), SampleData.Map(1, (3, MapData.TYPE_DANTAISEN)));

    private static readonly string ThreeStages = SampleData.Lines(SampleData.Stage(0), SampleData.Stage(1), SampleData.Stage(2));

    /// <summary>A battle on map 0 with two enemies, a reward, a projectile between a resident and an enemy, and the screen's part.</summary>
    private StageMap Battle(AppData app, int map = 0)
    {
        var enemyA = new Human(Human.TYPE_ENEMY, 1) { hp_ = 30 };
        var enemyB = new Human(Human.TYPE_ENEMY, 0) { hp_ = 0 };
        app.humans_.Add(enemyA);
        app.humans_.Add(enemyB);
        var stage = new StageMap();
        stage.SetMap(app.mapData_[map]!, false);
        stage.stageIndex_ = 1;
        stage.stageEnemies_ = [[enemyA], [enemyB, enemyA], []];
        stage.rewards_.Add(new Reward(Reward.TYPE_COINS, 10.5f, 130, 40, 150, 250) { id_ = 3, frame_ = 7 });
        stage.ballets_.Add(new Ballet { human_ = app.humans_[0], target_ = enemyA, attackId_ = 1, x_ = 12.25f, lostFrame_ = 30, critical_ = true, cnt_ = 2 });
        stage.rewardMoney_ = 5_000_000_000L;
        stage.residentHP_ = 812;
        stage.residentMP_ = 40;
        stage.params_.Add([1, 2, 3]);
        stage.script_.Add([0, 5, 1, 2, 99, 1]);
        stage.comboFever_ = true;
        stage.comboNum_ = 9;
        stage.elementHumans_[2].Add(enemyA);
        stage.queueEnemy_.Add(enemyB);
        stage.bonusReward_ = true;
        app.stageMap_ = stage;
        if (map == 0)
        {
            app.frmStage_ = new StageForm
            {
                state_ = 4, camX_ = 480, finishStageWait_ = 120, targetEnemy_ = enemyA, selectEnemy_ = 2,
                syouhiItems_ = [true, false, true, false, false], syouhiItemsFrame_ = [5, 0, 9, 0, 3], nokoriSecondFrame_ = 1234,
            };
        }
        else
        {
            app.frmDantaisen_ = new DantaisenForm { state_ = 2, camY_ = -8, clearMap_ = true, frameSecond_ = 77 };
        }
        return stage;
    }

    /// <summary>
    /// A fresh game state loads the save and reads block 12 into a new stage map, as the battle screen does, from the
    /// stream <paramref name="open"/> makes of the block (a byte-array stream when none is given).
    /// </summary>
    private StageMap Restore(Func<byte[], InputStream>? open = null)
    {
        AppData app = Fresh();
        app.LoadData(new JarInflater(SampleData.Archive(("map.txt", TwoMaps), ("map_stage.txt", ThreeStages))));
        app.LoadGame(0);
        byte[] block = app.save_!.bins![AppData.SAVEB_STAGE_MAP]!;
        Assert.NotEmpty(block);
        var stage = new StageMap();
        stage.Deserialize(open?.Invoke(block) ?? new ByteArrayInputStream(block));
        Assert.False(stage.loading_);
        return stage;
    }

    [Fact]
    public void A_manual_save_during_a_battle_stores_it_whole_and_a_new_process_reads_it_back()
    {
        AppData app = StartGame(("map.txt", TwoMaps), ("map_stage.txt", ThreeStages));
        Battle(app);
        app.OnSaveGame(false);

        StageMap stage = Restore();
        AppData loaded = AppData.Current!;
        List<Human> humans = loaded.humans_;
        Human enemyA = humans[2], enemyB = humans[3];
        Assert.Same(loaded.mapData_[0], stage.mapData_);
        Assert.Equal(3, stage.stageList_.Count);
        Assert.Equal(1, stage.stageIndex_);
        Assert.Equal([[enemyA], [enemyB, enemyA], []], stage.stageEnemies_);
        Reward reward = Assert.Single(stage.rewards_);
        Assert.Equal((3, 10.5f, 130f, 7, Reward.TYPE_COINS, 250, Reward.STATE_APPEAR, 40f, 150f),
            (reward.id_, reward.x_, reward.y_, reward.frame_, reward.type_, reward.value_, reward.state_, reward.tx_, reward.ty_));
        Ballet ballet = Assert.Single(stage.ballets_);
        Assert.Same(humans[0], ballet.human_);
        Assert.Same(enemyA, ballet.target_);
        Assert.Equal((1, 12.25f, 30, true, 2), (ballet.attackId_, ballet.x_, ballet.lostFrame_, ballet.critical_, ballet.cnt_));
        Assert.Equal(5_000_000_000L, stage.rewardMoney_);
        Assert.Equal((812, 40), (stage.residentHP_, stage.residentMP_));
        Assert.Equal([[1, 2, 3]], stage.params_);
        Assert.Equal([[0, 5, 1, 2, 99, 1]], stage.script_);
        Assert.True(stage.comboFever_);
        Assert.Equal(9, stage.comboNum_);
        Assert.Equal(4, stage.elementHumans_.Length);
        Assert.Equal([enemyA], stage.elementHumans_[2]);
        Assert.Equal([enemyB], stage.queueEnemy_);
        Assert.True(stage.bonusReward_);

        StageForm screen = loaded.frmStage_!;
        Assert.Equal((4, 480, 120, 2, 1234), (screen.state_, screen.camX_, screen.finishStageWait_, screen.selectEnemy_, screen.nokoriSecondFrame_));
        Assert.Same(enemyA, screen.targetEnemy_);
        Assert.Equal([true, false, true, false, false], screen.syouhiItems_);
        Assert.Equal([5, 0, 9, 0, 3], screen.syouhiItemsFrame_);
        Assert.Null(loaded.frmDantaisen_);
    }

    [Fact]
    public void A_stored_battle_reads_the_same_from_a_stream_that_cannot_tell_its_length()
    {
        AppData app = StartGame(("map.txt", TwoMaps), ("map_stage.txt", ThreeStages));
        Battle(app);
        app.OnSaveGame(false);
        byte[] block = app.save_!.bins![AppData.SAVEB_STAGE_MAP]!;

        StageMap stage = Restore(b => new UnknownLengthStream(b));
        Human enemyA = AppData.Current!.humans_[2];
        Assert.Equal([[enemyA], [AppData.Current.humans_[3], enemyA], []], stage.stageEnemies_);
        Assert.Equal(4, stage.elementHumans_.Length);
        Assert.Equal([enemyA], stage.elementHumans_[2]);
        Assert.Equal([[0, 5, 1, 2, 99, 1]], stage.script_);
        Assert.Equal([5, 0, 9, 0, 3], AppData.Current.frmStage_!.syouhiItemsFrame_);
        using var again = new ByteArrayOutputStream();
        stage.Serialize(again);
        Assert.Equal(block, again.ToByteArray());
    }

    [Fact]
    public void A_team_battle_stores_the_team_battle_screens_part()
    {
        AppData app = StartGame(("map.txt", TwoMaps), ("map_stage.txt", ThreeStages));
        Battle(app, map: 1);
        app.OnSaveGame(false);

        StageMap stage = Restore();
        DantaisenForm screen = AppData.Current!.frmDantaisen_!;
        Assert.Equal(1, stage.mapData_.id_);
        Assert.Equal((2, -8, true, 77), (screen.state_, screen.camY_, screen.clearMap_, screen.frameSecond_));
        Assert.Null(AppData.Current!.frmStage_);
    }

    [Fact]
    public void A_fighter_that_left_the_fighter_list_is_written_as_none_and_dropped_on_reading()
    {
        AppData app = StartGame(("map.txt", TwoMaps), ("map_stage.txt", ThreeStages));
        StageMap battle = Battle(app);
        var gone = new Human(Human.TYPE_ENEMY, 1);
        battle.stageEnemies_[0].Add(gone);
        battle.queueResident_.Add(gone);
        app.OnSaveGame(false);

        StageMap stage = Restore();
        Assert.Equal([AppData.Current!.humans_[2]], stage.stageEnemies_[0]);
        Assert.Empty(stage.queueResident_);
    }

    [Fact]
    public void A_save_without_a_battle_stores_an_empty_block_and_an_automatic_save_keeps_the_last_manual_one()
    {
        AppData app = StartGame(("map.txt", TwoMaps), ("map_stage.txt", ThreeStages));
        app.OnSaveGame(false);
        Assert.Empty(Decode(Record(1), false).bins![AppData.SAVEB_STAGE_MAP]!);

        Battle(app);
        app.OnSaveGame(false);
        byte[] stored = Decode(Record(1), false).bins![AppData.SAVEB_STAGE_MAP]!;
        Assert.NotEmpty(stored);
        app.stageMap_!.comboNum_ = 50;
        app.OnSaveGame(true);
        Assert.Equal(stored, Decode(Record(1), false).bins![AppData.SAVEB_STAGE_MAP]);
    }

    public static TheoryData<string, Func<byte[], byte[]>> Damaged => new()
    {
        { "cut short", b => b[..^3] },
        { "a fighter position beyond the list", b => Patch(b, 12, 40) },
        { "a map the table lacks", b => Patch(b, 0, 7) },
        { "a negative list count", b => Patch(b, 8, -2) },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_stored_battle_is_refused_and_the_reading_flag_is_cleared(string what, Func<byte[], byte[]> damage)
    {
        _ = what;
        AppData app = StartGame(("map.txt", TwoMaps), ("map_stage.txt", ThreeStages));
        Battle(app);
        app.OnSaveGame(false);
        byte[] block = damage(app.save_!.bins![AppData.SAVEB_STAGE_MAP]!);

        var stage = new StageMap();
        Exception? e = Xunit.Record.Exception(() => stage.Deserialize(new ByteArrayInputStream(block)));
        Assert.True(e is EOFException or IllegalFileException, e?.ToString());
        Assert.False(stage.loading_);
    }

    /// <summary>The block with the int at a byte offset replaced.</summary>
    private static byte[] Patch(byte[] block, int offset, int value)
    {
        byte[] copy = (byte[])block.Clone();
        copy[offset] = (byte)(value >> 24);
        copy[offset + 1] = (byte)(value >> 16);
        copy[offset + 2] = (byte)(value >> 8);
        copy[offset + 3] = (byte)value;
        return copy;
    }
}
