/*
 * Plays one battle through without a screen. The constructor clears static state and gives storage
 * a user folder; the test then loads the packaged data and three sprite packages, starts a new
 * game and seats its line-up on the map. UpdateBattle is called until the stage is won, lost or
 * out of steps. The set-up order matters, because later steps use what earlier ones leave in the
 * shared AppData. The win must come from beaten enemies, not from ones that ran away.
 */
using DuvizUrurary.Graphics;
using DuvizUrurary.IO;
using DuvizUrurary.Resource;
using Engine.Headless.Rendering;
using Game;
using Game.Battle;
using Game.Form;
using DuvizUrurary;

namespace ContentBuilder.Tests;

/// <summary>A new game's line-up fights the opening map's first stage over the built content, as the stage battle screen runs it.</summary>
[Collection(ContentGlobals.Name)]
public sealed class OpeningBattleTests : IDisposable
{
    private readonly ContentFolder folder_ = new();

    public OpeningBattleTests()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
        Directory.CreateDirectory(DataFolder);
        Storage.DataPathSource = () => DataFolder;
    }

    private string DataFolder => Path.Combine(folder_.Root, "user");

    public void Dispose()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
        folder_.Dispose();
    }

    private static ResourceManager Package(string name)
    {
        var package = new ResourceManager();
        package.Load(Storage.Read(Storage.MEDIA_RESOURCE, false, name + ".dat")!, 3);
        return package;
    }

    [Fact]
    public void A_new_games_line_up_wins_the_first_stage_of_map_0()
    {
        AssetReader.PackagedFolderSource = () => Path.Combine(AppContext.BaseDirectory, "Resources");
        AppData.SetupPackagedData();
        AppData app = AppData.GetInstance();
        app.InitSystemSaveData();
        app.LoadData(AppData.OpenDataArchive());
        Image.StandaloneDevice = new HeadlessRenderDevice();
        app.resGakkou_ = Package("gakkou");
        app.resBody_ = Package("body");
        app.resGame_ = Package("game");
        app.NewGame(0, "club");
        app.SetInt(AppData.SAVEI_MAP, 0);

        // The stage battle screen's set-up of a fresh battle: the line-up into the battle, the map and its stage,
        // each fighter at its home cell and readied; then, as the feed-in ends, the fighters and enemies started.
        app.battleHumans_.Clear();
        foreach (Human? h in app.editResidents_)
        {
            if (h is not null)
            {
                app.battleHumans_.Add(h);
            }
        }
        Assert.NotEmpty(app.battleHumans_);
        var stage = new StageMap();
        app.stageMap_ = stage;
        app.frmStage_ = new StageForm { finishStageWait_ = 120 };
        stage.SetMap(app.mapData_[0]!, false);
        stage.Setup(false);
        // The index is the seat: an empty seat is skipped without closing the gap, so the fighters
        // after it still take their own CHARA_POS entry.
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
            h.dir_ = Human.DIR_RIGHT;
            h.ChangeState(Human.STATE_NORMAL);
        }
        foreach (Human e in stage.GetEnemies())
        {
            // Only visible enemies with hit points left are started, yet the last assertion
            // expects the whole enemy list to end in STATE_DEATH.
            if (e.GetHp() > 0 && e.Visible())
            {
                stage.StartEnemy(e);
            }
        }
        Assert.NotEmpty(stage.GetEnemies());

        int steps = 0;
        bool escaped = false;
        // The limit is 20 * 60 * 5 = 6000 steps, so a battle that stalls fails with its step count
        // and the pool left instead of hanging the run.
        for (; steps < 20 * 60 * 5 && !stage.IsStageFinish(0) && !stage.IsStageLose(); steps++)
        {
            stage.UpdateBattle(true);
            // Gathered at each step, because an enemy seen escaping may be in another state by the
            // time the loop ends.
            escaped |= stage.GetEnemies().Exists(e => e.state_ == Human.STATE_ESCAPE);
        }
        Assert.True(stage.IsStageFinish(0), "stage 0 was not won in " + steps + " steps; the line-up's pool is " + stage.residentHP_);
        Assert.False(stage.IsStageLose());
        Assert.False(escaped, "an enemy ran away instead of being beaten");
        Assert.All(stage.GetEnemies(), e => Assert.Equal(Human.STATE_DEATH, e.state_));
    }
}
