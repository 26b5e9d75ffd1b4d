using DuvizUrurary;
using DuvizUrurary.IO;
using DuvizUrurary.Util;
using Engine.Headless;
using Engine.Platform;
using Game;
using Game.Form;
using Packer;
using TestSupport;

namespace ContentBuilder.Tests;

/// <summary>
/// The boot screen's loading on the built content, on a worker as on its loader thread: the 37 counted steps with
/// every package and table in place, and an archive lacking a file stopping at that file's step with what came
/// before kept.
/// </summary>
[Collection(ContentGlobals.Name)]
public sealed class BootLoadingTests : IDisposable
{
    private readonly string root_ = Directory.CreateTempSubdirectory("boot-loading-").FullName;

    public BootLoadingTests()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "Resources"), Resources);
        Directory.CreateDirectory(Data);
    }

    private string Resources => Path.Combine(root_, "Resources");

    private string Data => Path.Combine(root_, "user");

    public void Dispose()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
        Directory.Delete(root_, recursive: true);
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>Writes the packaged data archive again without <paramref name="file"/>.</summary>
    private void LeaveOut(string file)
    {
        Storage.DataPathSource = () => Data;
        AssetReader.PackagedFolderSource = () => Resources;
        AppData.SetupPackagedData();
        var archive = new ArchiveBuilder();
        using (JarInflater built = AppData.OpenDataArchive())
        {
            foreach (string name in built.GetFiles()!.Where(n => n != file))
            {
                archive.Add(name, built.GetData(name)!);
            }
        }
        new PackagedResources(Resources, "", RecordKey.GetBytes()).WriteArchive(Builder.DataArchive, archive);
        FrameworkState.ResetAll();
        GameState.ResetAll();
    }

    /// <summary>The game on the boot screen with its loader held, then the boot's loading run on a worker; its error if any.</summary>
    private (TestHost Host, BootForm Boot, Exception? Error) Load()
    {
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
        BootForm.holdLoader_ = true;
        var host = new TestHost(new Game.Main(), new HeadlessOptions { FolderRoot = Data, PackagedResourcesPath = Resources });
        host.RunFramesUntil(() => FormManager.GetInstance().GetCurrentForm() is BootForm);
        BootForm boot = host.Invoke(() =>
        {
            Config.PRINT = true;
            return AppData.GetInstance().frmBoot_!;
        });
        Task load = Task.Factory.StartNew(boot.Load, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        host.RunFramesUntil(() => load.IsCompleted);
        return (host, boot, load.Exception?.InnerException);
    }

    [Fact]
    public void A_load_of_the_built_content_counts_37_steps_puts_every_package_and_table_in_place_and_says_so_in_the_developer_log()
    {
        (TestHost host, BootForm boot, Exception? error) = Load();
        using (host)
        {
            Assert.Null(error);
            Assert.Equal(BootForm.LOAD_MAX, boot.loadCnt_);
            host.Invoke(() =>
            {
                AppData app = AppData.GetInstance();
                Assert.All(new object?[] { app.resSound_, app.resInterface_, app.resNum_, app.resCom_, app.resGame_, app.resBody_,
                    app.resBG_, app.resGakkou_ }, Assert.NotNull);
                Assert.All(new Array?[] { app.manualTexts_, app.talks_, app.newsTitles_, app.eventData_, app.eventMsgs_, app.characters_,
                    app.mapgroupData_, app.stageItemData_, app.attackMotionData_, app.mapData_, app.mapStageData_, app.mapEnemyData_,
                    app.sakusenData_, app.nouryokuData_, app.koseiData_, app.motionData_, app.honbuRankData_, app.levelUpData_,
                    app.zissekiData_, app.heyaData_, app.yuudouTextData_ }, a => Assert.NotEmpty(a!));
                // The music loops and is music; a sound effect is a sound effect.
                Assert.Equal(DuvizUrurary.Resource.SoundBase.LOOP_INFINITY, app.GetSound(AppData.BGM[0])!.GetLoop());
            });
            Assert.Contains("読み込み=37/37", host.Engine.LogRecord.Messages(EngineLogLevel.Info));
        }
    }

    [Fact]
    public void An_archive_without_the_news_stops_at_16_with_the_help_and_the_talks_kept()
    {
        LeaveOut("news.txt");
        (TestHost host, BootForm boot, Exception? error) = Load();
        using (host)
        {
            Assert.NotNull(error);
            Assert.Equal(16, boot.loadCnt_);
            host.Invoke(() =>
            {
                AppData app = AppData.GetInstance();
                Assert.NotEmpty(app.manualTexts_!);
                Assert.NotEmpty(app.talks_!);
                Assert.NotNull(app.resCom_);
            });
            // The developer log gives the step and names the file.
            IReadOnlyList<string> log = host.Engine.LogRecord.Messages(EngineLogLevel.Info);
            Assert.Contains(log, m => m.Contains("読み込み=16", StringComparison.Ordinal));
            Assert.Contains(log, m => m.Contains("news.txt", StringComparison.Ordinal));
            Assert.Contains("news.txt", error.Message, StringComparison.Ordinal);
        }
    }
}
