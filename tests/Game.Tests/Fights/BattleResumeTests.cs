using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using Game.Battle;
using Game.Tests.Data;
using Game.Tests.Support;

namespace Game.Tests.Fights;

/// <summary>
/// A running stage battle saved by hand and resumed by a new process through the real game save: the restored map
/// writes the saved block again byte for byte, and the battle plays on to its end.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class BattleResumeTests : ItemTest
{
    /// <summary>
    /// The map's enemies: two on stage 0 of character 1 (300 hit points), the first dropping the attack-up item by a
    /// stage command.
    /// </summary>
    private static (string, string?)[] Content =>
    [
        ("charas.txt", SampleData.Lines(Fighter(0), SampleData.Chara(1, (1, "スライム"), (CHp, 300)), Fighter(2, (CSpeed, 80)),
            Fighter(3, (CSpeed, 0)), SampleData.Chara(300), SampleData.Chara(310))),
        ("stage_item.txt", Items),
        ("attack_motion.txt", Moves),
        // Neither enemy runs away, so the battle is fought out.
        ("map_enemy.txt", SampleData.Lines(SampleData.Enemy(0, (2, 1), (9, 100), (10, "21," + IAttackUp), (11, -1)), SampleData.Enemy(1, (2, 1), (11, -1)))),
    ];

    /// <summary>A new game's battle on map 0 set up as the stage battle screen does it, the fighters already started.</summary>
    private AppData StartBattle()
    {
        AppData app = Begin(Content);
        Human.attackUniqueIdSeed_ = 0;
        Human leader = app.editResidents_[0] ?? throw new InvalidOperationException("the new game has no line-up");
        app.battleHumans_.Clear();
        foreach (Human? h in app.editResidents_)
        {
            if (h is not null)
            {
                app.battleHumans_.Add(h);
            }
        }
        var stage = new StageMap();
        app.stageMap_ = stage;
        stage.SetMap(app.mapData_[0]!, false);
        stage.Setup(false);
        for (int j = 0; j < app.editResidents_.Length; j++)
        {
            if (app.editResidents_[j] is not { } h)
            {
                continue;
            }
            int[] cell = stage.GetCellLocation(StageMap.CHARA_POS[j][0], StageMap.CHARA_POS[j][1] + StageMap.CHARA_WALK_TOP);
            int[] centre = stage.GetCellCenter(cell[0], cell[1]);
            h.InitBattle();
            (h.x_, h.y_) = (centre[0], centre[1]);
            h.ChangeState(Human.STATE_NORMAL);
        }
        stage.StartEnemies();
        app.frmStage_ = new Form.StageForm { finishStageWait_ = 120 };
        Assert.Same(leader, app.GetLeader());
        return app;
    }

    /// <summary>What happens on the field at some steps: a damage skill, a bomb, poison on an enemy and a clone.</summary>
    private static void Events(AppData app, int step)
    {
        StageMap stage = app.stageMap_!;
        Human leader = app.GetLeader()!;
        List<Human> enemies = stage.GetEnemies();
        Human? foe = enemies.Find(e => e.Visible() && e.GetHp() > 0);
        switch (step % 100)
        {
            case 20 when foe is not null:
                stage.UseItem(app.stageItemData_[IPoison], leader, foe, null);
                break;
            case 30:
                stage.UseItem(app.stageItemData_[IDamage], leader, null, SkillOf(6));
                break;
            case 33 when foe is not null:
                stage.UseItem(app.stageItemData_[IBomb], leader, foe, null);
                break;
            case 35 when step < 200:
                stage.UseItem(app.stageItemData_[IClone], leader, null, SkillOf(7));
                break;
            case 36:
                stage.AddCommandUseItem(40, IAttackUp);
                break;
        }
    }

    /// <summary>One step, and the trace of every battle fighter after it folded into <paramref name="hash"/>.</summary>
    private static void Step(AppData app, int step, ref long hash)
    {
        Events(app, step);
        StageStepper.Step(app);
        foreach (Human h in app.battleHumans_)
        {
            hash = unchecked((hash * 31) + h.id_);
            hash = unchecked((hash * 31) + BitConverter.SingleToInt32Bits(h.x_));
            hash = unchecked((hash * 31) + BitConverter.SingleToInt32Bits(h.y_));
            hash = unchecked((hash * 31) + h.state_);
            hash = unchecked((hash * 31) + h.GetHp());
        }
        hash = unchecked((hash * 31) + app.stageMap_!.script_.Count);
    }

    private static bool Over(AppData app) => app.stageMap_ is { } s && (s.IsStageLose() || s.IsStageFinish(s.stageIndex_));

    private static byte[] Serialize(StageMap stage)
    {
        using var os = new ByteArrayOutputStream();
        stage.Serialize(os);
        return os.ToByteArray();
    }

    /// <summary>A new process: the record store's game save loaded and the battle resumed from it, the attack seed set alike.</summary>
    private AppData Resume()
    {
        AppData app = Fresh();
        app.LoadData(new JarInflater(SampleData.Archive([.. Cast(Content)])));
        app.LoadGame(0);
        Human.attackUniqueIdSeed_ = 0;
        Assert.NotNull(app.RestoreStageMap(AppData.FORMID_STAGE));
        return app;
    }

    /// <summary>Plays the battle on to its end (at most 3000 steps) and answers the trace hash.</summary>
    private static long PlayOut(AppData app, int from)
    {
        long hash = 17;
        for (int step = from; step < from + 3000 && !Over(app); step++)
        {
            Step(app, step, ref hash);
        }
        Assert.True(Over(app), "the battle did not end");
        return hash;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(37)]
    [InlineData(100)]
    [InlineData(250)]
    public void A_battle_saved_by_hand_resumes_in_a_new_process_as_written_and_plays_to_its_end(int saveAt)
    {
        AppData app = StartBattle();
        long hash = 17;
        for (int step = 1; step <= saveAt; step++)
        {
            Step(app, step, ref hash);
        }
        if (saveAt == 37)
        {
            // The field holds what the save must carry: queued stage commands, running poison and a clone.
            Assert.Contains(app.stageMap_!.script_, c => c[0] == StageMap.SCR_USE_ITEM);
            Assert.Contains(app.stageMap_.script_, c => c[0] == StageMap.SCR_DAMAGE);
            Assert.Contains(app.battleHumans_, h => h.IsBunshin());
            Assert.Contains(app.battleHumans_, h => h.IsDoku());
        }
        app.OnSaveGame(false);
        byte[] saved = app.save_!.bins![AppData.SAVEB_STAGE_MAP]!;
        Assert.NotEmpty(saved);

        Assert.False(Over(app));
        AppData first = Resume();
        Assert.Empty(first.save_!.bins![AppData.SAVEB_STAGE_MAP]!);
        Assert.Equal(saved, Serialize(first.stageMap_!));
        long trace = PlayOut(first, saveAt + 1);

        AppData second = Resume();
        Assert.Equal(trace, PlayOut(second, saveAt + 1));
    }
}
