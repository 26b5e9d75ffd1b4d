using DuvizUrurary;
using DuvizUrurary.Graphics;
using DuvizUrurary.IO;
using DuvizUrurary.Resource;
using DuvizUrurary.Surface;
using Engine.Headless.Rendering;
using Game;
using Game.Data;
using Game.Form;
using Xunit.Abstractions;

namespace ContentBuilder.Tests;

/// <summary>
/// A new game's line-up fights the first normal map over the built content as the stage battle screen runs it,
/// without the boot: the screen set up over the packaged tables, stepped frame by frame, every cleared stage tapped
/// on, every window the battle opens (guide talks, the result) closed with its first answer, from a fixed list of
/// battle seeds (the battle sequence drawn on that many times before the battle). Every seed must win, and a loss
/// names its seed.
/// </summary>
[Collection(ContentGlobals.Name)]
public sealed class StageMapBattleTests : IDisposable
{
    private readonly ContentFolder folder_ = new();
    private readonly ITestOutputHelper output_;

    public StageMapBattleTests(ITestOutputHelper output)
    {
        output_ = output;
        FrameworkState.ResetAll();
        GameState.ResetAll();
        Directory.CreateDirectory(DataFolder);
        Storage.DataPathSource = () => DataFolder;
    }

    private string DataFolder => Path.Combine(folder_.Root, "user");

    public void Dispose()
    {
        ClearStack();
        FrameworkState.ResetAll();
        GameState.ResetAll();
        folder_.Dispose();
    }

    [Fact]
    public void The_first_normal_map_is_won_by_a_new_games_line_up_on_every_seed()
    {
        (int map, string? lost) = Play(folder_.Builder().Make(), null, output_.WriteLine);
        Assert.True(lost is null, "map " + map + ": " + lost);
    }

    [Fact]
    public void A_first_map_too_short_for_the_starting_line_up_fails_naming_the_seed()
    {
        // The builder refuses tables the line-up could not win, so the loaded map's time is cut instead.
        (_, string? lost) = Play(folder_.Builder().Make(), map => map.second_ = 2);
        Assert.NotNull(lost);
        Assert.StartsWith("seed 0 loses stage 0 ", lost, StringComparison.Ordinal);
    }

    /// <summary>The first normal map of the built tables and the first seed it loses on, described; none when every seed wins.</summary>
    private static (int Map, string? Lost) Play(SortedDictionary<string, byte[]> files, Action<MapData>? change = null, Action<string>? won = null)
    {
        AppData.SetupPackagedData();
        AppData app = AppData.GetInstance();
        app.InitSystemSaveData();
        app.LoadData(new JarInflater(files["xls.dat"]));
        Image.StandaloneDevice = new HeadlessRenderDevice();
        app.resGakkou_ = Package(files["gakkou.dat"]);
        app.resBody_ = Package(files["body.dat"]);
        app.resGame_ = Package(files["game.dat"]);
        MapData first = app.mapData_.OfType<MapData>().First(m => m.type_ == MapData.TYPE_NORMAL && (m.flag_ & MapData.FLAG_DUMMY) == 0);
        change?.Invoke(first);
        foreach (int seed in BattleSeeds.Seeds)
        {
            if (Fight(app, first, seed, out string how) is { } lost)
            {
                return (first.id_, "seed " + seed + " " + lost);
            }
            won?.Invoke("seed " + seed + " " + how);
        }
        return (first.id_, null);
    }

    /// <summary>One battle of the map from a new game; how it was lost, or none when won, with <paramref name="how"/> telling how.</summary>
    private static string? Fight(AppData app, MapData map, int seed, out string how)
    {
        how = "";
        ClearStack();
        BattleSeeds.NewGameAt(app, map, seed);
        var form = new StageForm { FastForwardHeld = () => false };
        app.frmStage_ = form;
        FormManager fm = FormManager.GetInstance();
        fm.Push(form);
        fm.ExecuteInitAndFinish();
        Assert.NotNull(app.stageMap_);
        int wins = app.GetInt(AppData.SAVEI_WIN_NUM), losses = app.GetInt(AppData.SAVEI_LOSE_NUM);
        // Every stage's time, the walks between stages and the end's waits.
        int limit = (Math.Max(map.second_, 90) * 20 * map.GetStageList().Count) + 2000;
        var opened = new List<int>();
        for (int f = 0; f < limit; f++)
        {
            fm.ExecuteInitAndFinish();
            if (!Enumerable.Range(0, fm.GetFormsNum()).Any(i => ReferenceEquals(fm.GetForm(i), form)))
            {
                if (app.GetInt(AppData.SAVEI_WIN_NUM) == wins + 1)
                {
                    how = "wins in " + f + " frames (windows " + string.Join(",", opened) + ")";
                    return null;
                }
                return "loses after " + f + " frames (losses " + losses + " -> " + app.GetInt(AppData.SAVEI_LOSE_NUM) + "; windows " + string.Join(",", opened) + ")";
            }
            if (fm.GetTopForm() is SubForm sub)
            {
                opened.Add(sub.type_);
                if (sub.type_ == SubForm.TYPE_CONFIRM_CONTINUE)
                {
                    return "loses stage " + app.stageMap_?.stageIndex_ + " after " + f + " frames with " + Standing(app) + " enemies standing";
                }
                sub.result_ = 0;
                fm.Pop(sub);
                continue;
            }
            if (form.state_ == StageForm.STATE_NEXT_STAGE)
            {
                form.OnTouchCamera(TouchEvent.TYPE_CLICK, 0, new TouchEvent());
            }
            form.Update();
        }
        return "neither wins nor loses in " + limit + " frames (state " + form.state_ + ", stage " + app.stageMap_?.stageIndex_ + ")";
    }

    private static int Standing(AppData app) => app.stageMap_?.GetEnemies().Count(e => e.GetHp() > 0) ?? 0;

    private static void ClearStack()
    {
        FormManager fm = FormManager.GetInstance();
        for (int i = fm.GetFormsNum() - 1; i >= 0; i--)
        {
            fm.Pop(fm.GetForm(i));
        }
        fm.ExecuteInitAndFinish();
    }

    private static ResourceManager Package(byte[] archive)
    {
        var package = new ResourceManager();
        package.Load(archive, PackageCheck.LoadVersion);
        return package;
    }
}
