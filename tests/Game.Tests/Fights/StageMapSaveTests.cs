/*
 * Builds battles in progress, saves them with OnSaveGame and reads them back, either straight
 * through StageMap.Deserialize or through AppData.RestoreStageMap. A block refers to fighters by
 * their position in humans_, so the tables and the save are loaded before it is read. It also
 * carries the fields of one battle screen, frmStage_ or frmDantaisen_, by the type of the map. The
 * later tests damage a block at computed offsets and check that the battle is refused with its
 * field named and dropped with its enemies and clones. The offset helpers at the end fit only the
 * battle of StoreBattleWithFighters and have to change with it.
 */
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
    /// <summary>
    /// Column 3 makes map 1 a team battle. The type decides which screen's part is stored and which
    /// form id can resume the battle.
    /// </summary>
    private static readonly string TwoMaps = SampleData.Lines(SampleData.Map(0), SampleData.Map(1, (3, MapData.TYPE_DANTAISEN)));

    private static readonly string ThreeStages = SampleData.Lines(SampleData.Stage(0), SampleData.Stage(1), SampleData.Stage(2));

    /// <summary>A battle on map 0 with two enemies, a reward, a projectile between a resident and an enemy, and the screen's part.</summary>
    private StageMap Battle(AppData app, int map = 0)
    {
        var enemyA = new Human(Human.TYPE_ENEMY, 1) { hp_ = 30 };
        var enemyB = new Human(Human.TYPE_ENEMY, 0) { hp_ = 0 };
        // Fighters are stored as positions in this list, so the enemies must join it before the
        // save. They land at 2 and 3, where the tests look for them after loading.
        app.humans_.Add(enemyA);
        app.humans_.Add(enemyB);
        var stage = new StageMap();
        stage.SetMap(app.mapData_[map]!, false);
        stage.stageIndex_ = 1;
        // The first enemy stands in two lists, to show that both references come back as one
        // object. The empty third list shows that a stage without enemies is kept.
        stage.stageEnemies_ = [[enemyA], [enemyB, enemyA], []];
        stage.rewards_.Add(new Reward(Reward.TYPE_COINS, 10.5f, 130, 40, 150, 250) { id_ = 3, frame_ = 7 });
        stage.ballets_.Add(new Ballet { human_ = app.humans_[0], target_ = enemyA, attackId_ = 1, x_ = 12.25f, lostFrame_ = 30, critical_ = true, cnt_ = 2 });
        // More than an int can hold, so narrowing the sum to 32 bits anywhere between writing and
        // reading would show.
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
        // Reading the block looks up the map and the fighters in the current AppData, so the
        // tables and the saved fighters have to be in place first.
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
        // The block holds only the map's id, which is looked up on reading, hence the same object.
        // The three stages come from the rows of the stage table and not from the block.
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
        // Writing the restored battle again must give the same bytes, which also covers fields
        // that are not compared one by one.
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
        // This fighter is in the battle but not in humans_, so it has no position to store. The
        // reader drops the reference, and the list comes back with one fighter, not with a null
        // beside it.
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
        // The change comes after the manual save, so a block written anew would differ. The
        // automatic save must leave the stored 9 in place.
        app.stageMap_!.comboNum_ = 50;
        app.OnSaveGame(true);
        Assert.Equal(stored, Decode(Record(1), false).bins![AppData.SAVEB_STAGE_MAP]);
    }

    /// <summary>
    /// In the header the map id lies at byte 0, the stage index at 4 and the number of stage lists
    /// at 8. Cutting 3 bytes off the end leaves the last int incomplete, so the stream runs out
    /// inside it.
    /// </summary>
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
        // Deserialize is called directly, so the bare exception shows; RestoreStageMap wraps it in
        // a StoredBattleException. The loading_ flag has to be cleared on this failing path as
        // well as after a good read.
        Exception? e = Xunit.Record.Exception(() => stage.Deserialize(new ByteArrayInputStream(block)));
        Assert.True(e is EOFException or IllegalFileException, e?.ToString());
        Assert.False(stage.loading_);
    }

    // ---- sizes, order and encodings ----

    /// <summary>A stage battle on map 0 of one stage with nothing on the field, and its screen part with five item slots.</summary>
    private static StageMap EmptyBattle(AppData app, int map = 0)
    {
        var stage = new StageMap();
        stage.SetMap(app.mapData_[map]!, true);
        stage.stageEnemies_ = [[]];
        app.stageMap_ = stage;
        // Both screens exist, so it is the map's type that picks the one to be stored.
        app.frmStage_ = new StageForm();
        app.frmDantaisen_ = new DantaisenForm();
        return stage;
    }

    private static byte[] Bytes(StageMap stage)
    {
        // The result depends on the current AppData as well as on the map, since fighter positions
        // come from its humans_ and the screen's part from its forms.
        using var os = new ByteArrayOutputStream();
        stage.Serialize(os);
        return os.ToByteArray();
    }

    [Fact]
    public void Each_part_of_a_stored_battle_takes_its_set_number_of_bytes()
    {
        AppData app = StartGame(("map.txt", TwoMaps), ("map_stage.txt", ThreeStages));
        StageMap stage = EmptyBattle(app);
        Assert.Equal(235, Bytes(stage).Length);

        stage.stageEnemies_ = [[app.humans_[0]], []];
        // One fighter position of 4 bytes, and 4 for the count of the added second list.
        Assert.Equal(235 + 4 + 4, Bytes(stage).Length);
        stage.queueEnemy_.Add(app.humans_[0]);
        stage.elementHumans_[3].Add(app.humans_[0]);
        // The 16 holds the 8 from above and two more positions of 4, one in the queue and one in
        // an element list.
        Assert.Equal(235 + 16, Bytes(stage).Length);
        stage.rewards_.Add(new Reward(Reward.TYPE_COIN, 1, 2, 3, 4, 5));
        stage.ballets_.Add(new Ballet());
        stage.AddCommandDamage(5, 1, 2, 3, 4);
        stage.AddCommandUseItem(5, 0);
        stage.AddParamsRecovery(9);
        // A reward takes 48 bytes and a projectile 77. Commands and parameters take one byte for
        // their length and 4 for each int: the damage command has 6 ints, 1 + 24 = 25, and the
        // item command and the recovery have 3 each, 1 + 12 = 13.
        Assert.Equal(235 + 16 + 48 + 77 + 25 + 13 + 13, Bytes(stage).Length);

        StageMap team = EmptyBattle(app, 1);
        Assert.Equal(152 + 4 + 30, Bytes(team).Length);
    }

    [Fact]
    public void Fields_lie_at_their_offsets_big_endian_with_one_byte_counts_and_bools_true_only_for_1()
    {
        AppData app = StartGame(("map.txt", TwoMaps), ("map_stage.txt", ThreeStages));
        StageMap stage = EmptyBattle(app, 1);
        stage.stageIndex_ = 0x01020304;
        stage.rewardMoney_ = 0x0102030405060708L;
        stage.params_.Add([7, 8, 9]);
        stage.comboFever_ = true;
        stage.bonusReward_ = true;
        app.frmDantaisen_!.nokoriSecondFrame_ = -2;
        byte[] b = Bytes(stage);

        Assert.Equal(new byte[] { 0, 0, 0, 1, 1, 2, 3, 4, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0, 0 }, b[..20]);
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }, b[20..28]);
        // Five ints come first: map, stage index, number of stage lists, count of the one empty
        // list and number of rewards. Runs of 40 and 24 bytes follow, the first of them beginning
        // with the money at 20, so the parameters start at 84.
        const int ParamsOffset = 4 + 4 + 4 + 4 + 4 + 40 + 24;
        Assert.Equal(new byte[] { 1, 3, 0, 0, 0, 7, 0, 0, 0, 8, 0, 0, 0, 9 }, b[ParamsOffset..(ParamsOffset + 14)]);
        // The parameters take 14 bytes here: the count, the length 3 and three ints. The number of
        // projectiles (4), the number of commands (1) and 12 further bytes follow, which puts the
        // flag at 84 + 14 + 4 + 1 + 12 = 115.
        const int FeverOffset = ParamsOffset + 14 + 4 + 1 + 12;
        Assert.Equal(1, b[FeverOffset]);
        Assert.Equal(new byte[] { 0xFF, 0xFF, 0xFF, 0xFE }, b[^4..]);

        // A bool byte other than 1 reads as false.
        b[FeverOffset] = 2;
        // This battle refers to no fighter, so its block can be read with an empty fighter list.
        app.humans_.Clear();
        var read = new StageMap();
        read.Deserialize(new ByteArrayInputStream(b));
        Assert.False(read.comboFever_);
        Assert.True(read.bonusReward_);
        Assert.Equal(0x0102030405060708L, read.rewardMoney_);
    }

    [Fact]
    public void A_stored_target_of_none_leaves_the_chosen_enemy_as_it_is()
    {
        AppData app = StartGame(("map.txt", TwoMaps), ("map_stage.txt", ThreeStages));
        StageMap stage = EmptyBattle(app);
        byte[] b = Bytes(stage);
        Human chosen = app.humans_[0];
        // Set after the block was written without a target, so the reader meets an enemy already
        // chosen and must not overwrite it with null.
        app.frmStage_!.targetEnemy_ = chosen;
        new StageMap().Deserialize(new ByteArrayInputStream(b));
        Assert.Same(chosen, app.frmStage_.targetEnemy_);
    }

    [Fact]
    public void A_save_without_a_stage_map_leaves_nothing_to_resume()
    {
        AppData app = StartGame(("map.txt", TwoMaps), ("map_stage.txt", ThreeStages));
        app.OnSaveGame(false);
        Restart();
        Assert.False(App.HasStoredBattle());
        // An empty block means that there is no battle, so the answer is null and not an
        // exception.
        Assert.Null(App.RestoreStageMap(AppData.FORMID_STAGE));
        Assert.Null(App.stageMap_);
    }

    // ---- resuming ----

    /// <summary>A fresh game state loads the save of the record store, as the next start of the program does.</summary>
    private AppData Restart()
    {
        AppData app = Fresh();
        app.LoadData(new JarInflater(SampleData.Archive(("map.txt", TwoMaps), ("map_stage.txt", ThreeStages))));
        app.LoadGame(0);
        return app;
    }

    [Fact]
    public void The_restore_operation_resumes_the_stored_battle_and_empties_the_block()
    {
        AppData app = StartGame(("map.txt", TwoMaps), ("map_stage.txt", ThreeStages));
        Battle(app);
        app.OnSaveGame(false);
        byte[] block = app.save_!.bins![AppData.SAVEB_STAGE_MAP]!;

        AppData loaded = Restart();
        StageMap stage = loaded.RestoreStageMap(AppData.FORMID_STAGE)!;
        Assert.Same(stage, loaded.stageMap_);
        Assert.Empty(loaded.save_!.bins![AppData.SAVEB_STAGE_MAP]!);
        Assert.False(stage.loading_);
        Assert.Equal(1, stage.stageIndex_);
        // The bytes can match because Battle stores an end wait of 120. A wait of 0 or less in a
        // battle not lost would come back as 120 and change them.
        Assert.Equal(block, Bytes(stage));
    }

    /// <summary>
    /// A wait of 0 or less is raised to 120 unless the battle is lost, so -4 becomes 120. A
    /// positive wait such as 37 is kept, and so is 0 once the battle is lost.
    /// </summary>
    public static TheoryData<int, int, bool, int> EndWaitRows => new()
    {
        // Map (0 stage battle, 1 team battle), the stored end wait and lost flag, the end wait restored.
        { 0, 0, false, 120 },
        { 0, -4, false, 120 },
        { 0, 0, true, 0 },
        { 0, 37, false, 37 },
        { 1, 0, false, 120 },
        { 1, 0, true, 0 },
        { 1, 37, false, 37 },
    };

    [Theory]
    [MemberData(nameof(EndWaitRows))]
    public void A_resumed_battle_not_lost_without_an_end_wait_gets_120_and_the_rest_comes_back_as_stored(int map, int wait, bool lost, int restored)
    {
        AppData app = StartGame(("map.txt", TwoMaps), ("map_stage.txt", ThreeStages));
        EmptyBattle(app, map);
        // Both screens get the same values, though the block carries only the part that fits the
        // map. Each row can then be checked on whichever screen comes back.
        StageForm stage = app.frmStage_!;
        DantaisenForm team = app.frmDantaisen_!;
        (stage.finishStageWait_, stage.confirmLose_, stage.camX_, stage.camY_, stage.frameSecond_, stage.nokoriSecondFrame_) = (wait, lost, 480, -3, 61, 999);
        (team.finishStageWait_, team.confirmLose_, team.camX_, team.camY_, team.frameSecond_, team.nokoriSecondFrame_) = (wait, lost, 480, -3, 61, 999);
        app.OnSaveGame(false);

        AppData loaded = Restart();
        // The form id has to fit the map's type, or the restore is refused with a
        // StoredBattleException.
        loaded.RestoreStageMap(map == 0 ? AppData.FORMID_STAGE : AppData.FORMID_DANTAISEN);
        if (map == 0)
        {
            StageForm s = loaded.frmStage_!;
            Assert.Equal((restored, lost, 480, -3, 61, 999), (s.finishStageWait_, s.confirmLose_, s.camX_, s.camY_, s.frameSecond_, s.nokoriSecondFrame_));
        }
        else
        {
            DantaisenForm t = loaded.frmDantaisen_!;
            Assert.Equal((restored, lost, 480, -3, 61, 999), (t.finishStageWait_, t.confirmLose_, t.camX_, t.camY_, t.frameSecond_, t.nokoriSecondFrame_));
        }
    }

    /// <summary>
    /// A battle stored with its fighters in the battle list: the line-up, the two enemies and a resident's clone.
    /// Answers the block.
    /// </summary>
    private byte[] StoreBattleWithFighters(AppData app)
    {
        StageMap stage = Battle(app);
        Human clone = app.humans_[0].AddStageItemBunshin(app.stageItemData_[0]!, false);
        // The clone has already added itself to this list, so the others go in before it. The
        // enemies must be listed here because dropping a battle removes only enemies and clones
        // found in the battle list.
        app.battleHumans_.InsertRange(0, [app.humans_[0], app.humans_[2], app.humans_[3]]);
        Assert.Contains(clone, app.battleHumans_);
        app.editResidents_[0] = app.humans_[0];
        // Adds a second command behind the one from Battle, so an error can name command 1 of 2,
        // and the offset helpers count its 13 bytes.
        stage.AddCommandUseItem(4, 0);
        app.OnSaveGame(false);
        return app.save_!.bins![AppData.SAVEB_STAGE_MAP]!;
    }

    /// <summary>The fighters a battle's end keeps: all but the enemies and clones of the battle.</summary>
    private static List<Human> Kept(List<Human> humans, List<Human> battle) =>
        humans.FindAll(h => !(battle.Contains(h) && (h.type_ == Human.TYPE_ENEMY || h.IsBunshin())));

    /// <summary>After a refused restore: no map, no block, the enemies and the clone gone, and a saved game without a battle.</summary>
    private static void AssertDropped(AppData app, List<Human> kept)
    {
        Assert.Null(app.stageMap_);
        Assert.Empty(app.save_!.bins![AppData.SAVEB_STAGE_MAP]!);
        Assert.Empty(app.battleHumans_);
        Assert.Equal(kept, app.humans_);
        // The drop is written to the record store too, so the next start does not meet the refused
        // block again.
        Assert.Empty(Decode(Record(1), false).bins![AppData.SAVEB_STAGE_MAP]!);
    }

    [Fact]
    public void A_stored_battle_cut_short_anywhere_is_refused_by_name_and_dropped_with_its_fighters_and_a_new_battle_plays()
    {
        AppData app = StartGame(("map.txt", TwoMaps), ("map_stage.txt", ThreeStages));
        byte[] block = StoreBattleWithFighters(app);
        AppData loaded = Restart();
        // Copies are taken because a refused restore removes fighters from both lists in place.
        List<Human> humans = [.. loaded.humans_], battle = [.. loaded.battleHumans_];
        List<Human> kept = Kept(humans, battle);
        Assert.Equal(humans.Count - 4, kept.Count);

        // Cuts begin at 1, since an empty block counts as no battle and would throw nothing.
        for (int cut = 1; cut < block.Length; cut++)
        {
            // The refusal before this one has emptied the battle list, thinned out the fighters
            // and cleared the block, so the loaded state is put back before the next length is
            // tried.
            loaded.humans_.Clear();
            loaded.humans_.AddRange(humans);
            loaded.battleHumans_.Clear();
            loaded.battleHumans_.AddRange(battle);
            loaded.save_!.bins![AppData.SAVEB_STAGE_MAP] = block[..cut];

            var e = Assert.Throws<StoredBattleException>(() => loaded.RestoreStageMap(AppData.FORMID_STAGE));
            // The stream ends, or a count is refused for the bytes left.
            Assert.True(e.InnerException is EOFException or IllegalFileException, e.ToString());
            Assert.Contains("block 12", e.Message, StringComparison.Ordinal);
            // The offset is a position in the shortened block, so it cannot lie past the cut.
            Assert.InRange(e.Offset, 0, cut);
            Assert.False(string.IsNullOrEmpty(e.FieldName));
            AssertDropped(loaded, kept);
        }

        // A new start reads what the last refusal saved, which shows that the enemies and the
        // clone are gone from the record store as well as from memory. A new battle on the same
        // map must then run for 50 steps.
        AppData next = Restart();
        Assert.False(next.HasStoredBattle());
        Assert.Equal(kept.Count, next.humans_.Count);
        Assert.Empty(next.battleHumans_);
        var fresh = new StageMap();
        next.stageMap_ = fresh;
        fresh.SetMap(next.mapData_[0]!, false);
        fresh.Setup(false);
        for (int step = 0; step < 50; step++)
        {
            fresh.UpdateBattle(true);
        }
        Assert.NotEmpty(fresh.stageEnemies_);
    }

    /// <summary>
    /// The rows aim at values with a fixed range: a parameter has 3 values, and there are 4 element
    /// lists and 5 item slots. The last row counts back from the end: two ints, five frames of 4
    /// bytes with their count, five flags of 1 byte and the count of the flags, 41 bytes in all.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string, string> DamagedRows => new()
    {
        // The damage, the field named, and the entry named (none for a plain field).
        { "a count byte of 0xFF", b => PatchByte(b, ParamsAt(b), 0xFF), "19", "" },
        { "a stage command of code 7", b => Patch(b, ScriptAt(b), 7), "22", "stage command 1 of 2" },
        { "a projectile state of 9", b => Patch(b, BalletAt(b) + 52, 9), "21", "projectile 1 of 1" },
        { "a reward count of the largest int", b => Patch(b, RewardsAt(b), int.MaxValue), "5", "" },
        { "a parameter of 2 values", b => PatchByte(b, ParamsAt(b) + 1, 2), "19", "parameter 1 of 1" },
        { "five element lists", b => Patch(b, ElementsAt(b), 5), "31", "" },
        { "three used items", b => Patch(b, b.Length - 4 - 4 - 20 - 4 - 5 - 4, 3), "38.12", "" },
    };

    [Theory]
    [MemberData(nameof(DamagedRows))]
    public void A_damaged_stored_battle_is_refused_naming_the_field_and_dropped(string what, Func<byte[], byte[]> damage, string field, string entry)
    {
        _ = what;
        AppData app = StartGame(("map.txt", TwoMaps), ("map_stage.txt", ThreeStages));
        byte[] block = StoreBattleWithFighters(app);
        AppData loaded = Restart();
        // Worked out before the restore, because the refusal empties the battle list that Kept
        // reads.
        List<Human> kept = Kept(loaded.humans_, loaded.battleHumans_);
        loaded.save_!.bins![AppData.SAVEB_STAGE_MAP] = damage(block);

        var e = Assert.Throws<StoredBattleException>(() => loaded.RestoreStageMap(AppData.FORMID_STAGE));
        Assert.Equal(field, e.Field);
        Assert.Equal(entry, e.Position ?? "");
        Assert.IsAssignableFrom<IllegalFileException>(e.InnerException);
        Assert.Contains("field " + field + " (", e.Message, StringComparison.Ordinal);
        AssertDropped(loaded, kept);
    }

    [Fact]
    public void A_battle_of_the_other_screen_is_refused()
    {
        AppData app = StartGame(("map.txt", TwoMaps), ("map_stage.txt", ThreeStages));
        StoreBattleWithFighters(app);
        AppData loaded = Restart();
        var e = Assert.Throws<StoredBattleException>(() => loaded.RestoreStageMap(AppData.FORMID_DANTAISEN));
        // The mismatch is reported at the map id, field 1 at offset 0, since the map's type tells
        // which screen the battle belongs to.
        Assert.Equal(("1", 0L), (e.Field, e.Offset));
        Assert.Null(loaded.stageMap_);
    }

    // Offsets in the block of StoreBattleWithFighters: stage lists [[A], [B, A], []], one reward, one parameter, one
    // projectile, a damage and an item command; ScriptAt is the first command's code.
    private static int RewardsAt(byte[] b) => 12 + 8 + 12 + 4;

    /// <summary>
    /// Passes the number of rewards, one reward and the same runs of 40 and 24 bytes as in the test
    /// of the offsets.
    /// </summary>
    private static int ParamsAt(byte[] b) => RewardsAt(b) + 4 + Reward.SAVE_SIZE + 40 + 24;

    /// <summary>
    /// Passes the count byte, one parameter of 1 + 12 bytes and the four-byte number of
    /// projectiles, and so lands on the first byte of the projectile.
    /// </summary>
    private static int BalletAt(byte[] b) => ParamsAt(b) + 1 + 13 + 4;

    /// <summary>
    /// The two single bytes are the number of commands and the length of the first one.
    /// </summary>
    private static int ScriptAt(byte[] b) => BalletAt(b) + Ballet.SAVE_SIZE + 1 + 1;

    /// <summary>
    /// Passes the 6 ints of the damage command and the 13 bytes of the item command. The next 13
    /// bytes end with the fever flag, and 16 more come before the number of element lists.
    /// </summary>
    private static int ElementsAt(byte[] b) => ScriptAt(b) + 24 + 13 + 13 + 16;

    private static byte[] PatchByte(byte[] block, int offset, int value)
    {
        // The block passed in is the array held by the save's bins, so the change is made on a
        // copy.
        byte[] copy = (byte[])block.Clone();
        copy[offset] = (byte)value;
        return copy;
    }

    /// <summary>The block with the int at a byte offset replaced.</summary>
    private static byte[] Patch(byte[] block, int offset, int value)
    {
        byte[] copy = (byte[])block.Clone();
        // The highest byte goes first, as the block stores its ints.
        copy[offset] = (byte)(value >> 24);
        copy[offset + 1] = (byte)(value >> 16);
        copy[offset + 2] = (byte)(value >> 8);
        copy[offset + 3] = (byte)value;
        return copy;
    }
}
