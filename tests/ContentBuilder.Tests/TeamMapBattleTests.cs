using DuvizUrurary;
using DuvizUrurary.Graphics;
using DuvizUrurary.IO;
using DuvizUrurary.Resource;
using Engine.Headless.Rendering;
using Game;
using Game.Battle;
using Game.Data;
using Game.Form;

namespace ContentBuilder.Tests;

/// <summary>
/// A new game's line-up fights the first team map over the built content as the team battle screen's lane runs it,
/// every panel sent as soon as it lights, from a fixed list of battle seeds (the battle sequence drawn on that many
/// times before the battle): every seed must win, and a loss names its seed.
/// </summary>
[Collection(ContentGlobals.Name)]
public sealed class TeamMapBattleTests : IDisposable
{
    private readonly ContentFolder folder_ = new();

    public TeamMapBattleTests()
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

    [Fact]
    public void The_first_team_map_is_won_by_a_new_games_line_up_on_every_seed()
    {
        (int map, string? lost) = Play(folder_.Builder().Make());
        Assert.True(lost is null, "team map " + map + ": " + lost);
    }

    [Fact]
    public void A_team_map_whose_enemies_outlast_the_starting_line_up_fails_naming_the_seed()
    {
        foreach (string id in File.ReadAllLines(folder_.Source("tables/map_enemy.tsv")).Skip(1).Select(l => l.Split('\t')).Where(c => c[1] == "10").Select(c => c[0]))
        {
            folder_.SetCell("map_enemy", int.Parse(id, System.Globalization.CultureInfo.InvariantCulture), "addLevel", "60");
        }
        (_, string? lost) = Play(folder_.Builder().Make());
        Assert.NotNull(lost);
        Assert.StartsWith("seed 0 ", lost, StringComparison.Ordinal);
    }

    /// <summary>The first team map of the built tables and the first seed it loses on, described; none when every seed wins.</summary>
    private static (int Map, string? Lost) Play(SortedDictionary<string, byte[]> files)
    {
        AppData.SetupPackagedData();
        AppData app = AppData.GetInstance();
        app.InitSystemSaveData();
        app.LoadData(new JarInflater(files["xls.dat"]));
        Image.StandaloneDevice = new HeadlessRenderDevice();
        app.resGakkou_ = Package(files["gakkou.dat"]);
        app.resBody_ = Package(files["body.dat"]);
        app.resGame_ = Package(files["game.dat"]);
        MapData first = app.mapData_.OfType<MapData>().First(m => m.type_ == MapData.TYPE_DANTAISEN && (m.flag_ & MapData.FLAG_DUMMY) == 0);
        foreach (int seed in BattleSeeds.Seeds)
        {
            if (Fight(app, first, seed) is { } lost)
            {
                return (first.id_, "seed " + seed + " " + lost);
            }
        }
        return (first.id_, null);
    }

    /// <summary>One battle of the map from a new game; how it was lost, or none when won.</summary>
    private static string? Fight(AppData app, MapData map, int seed)
    {
        BattleSeeds.NewGameAt(app, map, seed);
        var form = new DantaisenForm { FastForwardHeld = () => false };
        app.frmDantaisen_ = form;
        form.Init();
        Assert.NotNull(app.stageMap_);
        int limit = (map.second_ * 20) + 40;
        for (int step = 0; step < limit; step++)
        {
            for (int e = 0; e < StageMap.ELEMENT_LISTS; e++)
            {
                form.Sortie(e);
            }
            form.Control();
            if (form.IsStageFinish())
            {
                return null;
            }
            if (form.IsLose())
            {
                int left = app.battleHumans_.Count(h => h.type_ == Human.TYPE_ENEMY && h.GetHp() > 0);
                return "loses at step " + step + " with " + left + " enemies standing" + string.Join(";", app.battleHumans_.Select(h => $" {h.type_}/{h.GetHp()}/{h.GetHpMax()}/{h.state_}/{h.x_:0}/{h.GetPower()}"));
            }
            if (form.nokoriSecondFrame_ > 0)
            {
                form.nokoriSecondFrame_--;
            }
        }
        return "neither wins nor loses in " + limit + " steps";
    }

    private static ResourceManager Package(byte[] archive)
    {
        var package = new ResourceManager();
        package.Load(archive, PackageCheck.LoadVersion);
        return package;
    }
}
