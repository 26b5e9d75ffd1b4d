using DuvizUrurary;
using DuvizUrurary.App;
using DuvizUrurary.Util;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using Engine.Headless;
using Game;
using Game.Battle;
using Game.Data;
using Game.Form;
using TestSupport;

namespace ContentBuilder.Tests;

/// <summary>
/// The school, a chest and a training slot of a game over the built content, caught up after the game was closed for
/// an hour: the packaged tables and school, body and game packages, the game's record store in a folder of its own.
/// </summary>
[Collection(ContentGlobals.Name)]
public sealed class TrainingReachTests : IDisposable
{
    private const long Start = 1704844800000L;
    private const long Hour = 3600000L;

    private readonly string root_ = Directory.CreateTempSubdirectory("fightingclub-reach-").FullName;
    private long now_ = Start;

    public TrainingReachTests()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
        JSystem.SetClock(() => Interlocked.Read(ref now_));
    }

    /// <summary>The packaged resources the build step wrote beside this test assembly.</summary>
    private static string BesideTests => Path.Combine(AppContext.BaseDirectory, "Resources");

    public void Dispose()
    {
        JSystem.SetClock(null);
        FrameworkState.ResetAll();
        GameState.ResetAll();
        Directory.Delete(root_, recursive: true);
    }

    /// <summary>The game started over the folder, with the packaged tables and the packages the training and school read.</summary>
    private TestHost Boot()
    {
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
        // The game stays on the boot screen: its loader, which these checks do not need, is held.
        Game.Form.BootForm.holdLoader_ = true;
        var host = new TestHost(new Game.Main(), new HeadlessOptions { FolderRoot = root_, PackagedResourcesPath = BesideTests });
        host.RunFramesUntil(() => FormManager.GetInstance().GetCurrentForm() is BootForm);
        host.Invoke(() =>
        {
            IApplication.Splash = null;
            AppData app = AppData.Current!;
            app.InitSystemSaveData();
            app.LoadData(AppData.OpenDataArchive());
            app.resGakkou_ = Package("gakkou");
            app.resBody_ = Package("body");
            app.resGame_ = Package("game");
        });
        return host;
    }

    private static ResourceManager Package(string name)
    {
        var package = new ResourceManager();
        package.Load(DuvizUrurary.IO.Storage.Read(DuvizUrurary.IO.Storage.MEDIA_RESOURCE, false, name + ".dat")!, 3);
        return package;
    }

    /// <summary>The catch-up as the title screen asks for it, from a worker thread.</summary>
    private static void CatchUp(TestHost host)
    {
        bool? result = null;
        var worker = new Thread(() => result = AppData.Current!.RefreshServerInfo());
        worker.Start();
        host.RunFramesUntil(() => result != null);
        Assert.True(worker.Join(TimeSpan.FromSeconds(10)));
        Assert.True(result);
    }

    [Fact]
    public void A_slot_and_a_chest_of_a_new_game_over_the_built_content_are_caught_up_after_an_hour_closed()
    {
        int[][] startRecords;
        using (TestHost host = Boot())
        {
            host.Invoke(() => AppData.Current!.NewGame(0, "club"));
            CatchUp(host);
            startRecords = host.Invoke(() =>
            {
                AppData app = AppData.Current!;
                Assert.Equal(1, app.gakkou_!.GetHeyaCount(HeyaData.ID_GENKAN));
                Assert.Equal(1, app.gakkou_.GetHeyaCount(HeyaData.ID_KYOUSHITSU));
                MapGroupData group = app.mapgroupData_.OfType<MapGroupData>().First(g => g.Check(MapGroupData.FLAG_SYUGYOU));
                Syugyou slot = app.syugyouList_[0];
                slot.Setup(group, [app.residents_[0], app.residents_[1]]);
                Assert.NotEmpty(slot.enemies_);
                app.takarabako_.Add(new Takarabako(app.characters_[app.residents_[0].characterIndex_]!, Takarabako.SECOND_INIT));
                app.SaveGame();
                return slot.residentData_.Concat(slot.enemyData_).Select(r => (int[])r.Clone()).ToArray();
            });
        }

        FrameworkState.ResetAll();
        GameState.ResetAll();
        JSystem.SetClock(() => Interlocked.Read(ref now_));
        now_ = Start + Hour;
        using (TestHost host = Boot())
        {
            host.Invoke(() => AppData.Current!.LoadGame(0));
            CatchUp(host);
            host.Invoke(() =>
            {
                AppData app = AppData.Current!;
                Assert.Equal(3600, Assert.Single(app.takarabako_).second_);
                Syugyou slot = app.syugyouList_[0];
                Assert.True(slot.IsTraining);
                long limit = slot.mapgroup_!.GetSyugyouSecondLimit();
                Assert.Equal(Math.Min(3600, limit), Math.Min(slot.second_, limit));
                int[][] records = [.. slot.residentData_.Concat(slot.enemyData_)];
                Assert.Equal(startRecords.Length, records.Length);
                Assert.Contains(records.Zip(startRecords), p => p.First[Syugyou.DATA_HP] < p.Second[Syugyou.DATA_HP]);
            });
        }
    }
}
