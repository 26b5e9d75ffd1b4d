/*
 * Loads the packaged data from the Resources folder beside the tests, starts a new game and sets
 * up every normal map at each of three difficulties. Enemies are checked twice per map: after
 * SetMap for a position still at the origin, and after Setup for one outside the stage's bounds.
 * Findings are gathered in one list, so a failure reports all of them together.
 */
using DuvizUrurary.IO;
using Game;
using Game.Battle;
using Game.Data;
using DuvizUrurary;
using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using Engine.Headless.Rendering;

namespace ContentBuilder.Tests;

/// <summary>The shipped maps built as the stage battle screen builds them: every enemy finds a cell of its own stage.</summary>
[Collection(ContentGlobals.Name)]
public sealed class StagePlacementCheckTests : IDisposable
{
    /// <summary>
    /// Supplies only the root for the user data folder; the maps under test do not come from it.
    /// </summary>
    private readonly ContentFolder folder_ = new();

    public StagePlacementCheckTests()
    {
        // The framework and game state is static, so it is cleared before the storage path is set
        // and again on disposal, keeping other tests' state out.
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

    [Theory]
    [InlineData(MapData.NANIDO_NORMAL)]
    [InlineData(MapData.NANIDO_HARD)]
    [InlineData(MapData.NANIDO_VERY_HARD)]
    public void Every_normal_map_places_each_enemy_inside_its_stage_s_band_and_none_at_the_origin(int difficulty)
    {
        // The resource folder has to be set before the data archive is opened below.
        AssetReader.PackagedFolderSource = () => Path.Combine(AppContext.BaseDirectory, "Resources");
        AppData.SetupPackagedData();
        AppData app = AppData.GetInstance();
        app.InitSystemSaveData();
        app.LoadData(AppData.OpenDataArchive());
        // A new game builds its school from the school package, whose pictures need a device to be made on.
        Image.StandaloneDevice = new HeadlessRenderDevice();
        app.resGakkou_ = new ResourceManager();
        app.resGakkou_.Load(Storage.Read(Storage.MEDIA_RESOURCE, false, "gakkou.dat")!, 3);
        app.NewGame(0, "club");
        var problems = new List<string>();
        int maps = 0, enemies = 0;
        foreach (MapData map in app.mapData_.OfType<MapData>().Where(m => m.type_ == MapData.TYPE_NORMAL))
        {
            maps++;
            app.SetInt(AppData.SAVEI_NANIDO, difficulty);
            // Initialised anew for each map, along with an emptied line-up, before SetMap runs.
            AppData.Random4battle_init();
            app.battleHumans_.Clear();
            var stage = new StageMap();
            app.stageMap_ = stage;
            stage.SetMap(map, false);
            // Exactly (0, 0) counts as not placed. This is looked at before Setup runs, and the
            // problem is recorded without stopping the loop.
            foreach (Human e in stage.stageEnemies_.SelectMany(l => l).Where(e => e.x_ == 0 && e.y_ == 0))
            {
                problems.Add("map " + map.id_ + ", placement " + e.stageEnemyIndex_ + ": no cell found");
            }
            stage.Setup(false);
            for (int s = 0; s < stage.stageEnemies_.Count; s++)
            {
                foreach (Human e in stage.stageEnemies_[s])
                {
                    enemies++;
                    int x = StageMap.Trunc(e.x_), y = StageMap.Trunc(e.y_);
                    // Stages lie 240 apart in x, with 240 of slack on either side of a 240 wide
                    // stage: stage 1 accepts 0 to 720, both included. In y the lower bound is
                    // included and the upper one is not.
                    if (y < StageMap.CHARA_WALK_TOP || y >= StageMap.CHARA_WALK_TOP + StageMap.CHARA_WALK_HEIGHT || x < (240 * s) - 240 || x > (240 * s) + 480)
                    {
                        problems.Add("map " + map.id_ + ", stage " + s + ", placement " + e.stageEnemyIndex_ + " stands at (" + x + ", " + y + ")");
                    }
                }
            }
            stage.Dispose();
            app.stageMap_ = null;
        }
        // Without this, content with no normal maps or no enemies would pass with nothing checked.
        Assert.True(maps > 0 && enemies > 0, "the content has no normal map with enemies");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
