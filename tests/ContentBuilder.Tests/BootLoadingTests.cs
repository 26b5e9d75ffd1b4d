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
/// every package and table in place, and an archive lacking a file or holding a broken row stopping at that file's
/// step with what came before kept.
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

    /// <summary>Writes the packaged data archive again with <paramref name="file"/> replaced by <paramref name="text"/>, or without it.</summary>
    private void Replace(string file, string? text)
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
            if (text != null)
            {
                archive.AddText(file, text);
            }
        }
        new PackagedResources(Resources, "", RecordKey.GetBytes()).WriteArchive(Builder.DataArchive, archive);
        FrameworkState.ResetAll();
        GameState.ResetAll();
    }

    /// <summary>
    /// The game on the boot screen with its loader held, then the boot's loading run on a worker (over the packaged
    /// folder <paramref name="resources"/>, the built one when none, after <paramref name="before"/> on the main
    /// thread); its error if any.
    /// </summary>
    private (TestHost Host, BootForm Boot, Exception? Error) Load(string? resources = null, Action<AppData>? before = null)
    {
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
        BootForm.holdLoader_ = true;
        var host = new TestHost(new Game.Main(), new HeadlessOptions { FolderRoot = Data, PackagedResourcesPath = resources ?? Resources });
        host.RunFramesUntil(() => FormManager.GetInstance().GetCurrentForm() is BootForm);
        BootForm boot = host.Invoke(() =>
        {
            Config.PRINT = true;
            before?.Invoke(AppData.GetInstance());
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

    [Theory]
    // the file, its text (none: left out), the step the loading stops at, what the error names
    [InlineData("news.txt", null, 16, "news.txt")]
    [InlineData("charas.txt", "0\tbroken\tnot a number", 20, "charas.txt")]
    [InlineData("yuudou.txt", null, 35, "yuudou.txt")]
    public void A_missing_file_or_a_broken_row_stops_the_loading_at_its_step_with_what_came_before_kept(string file, string? text, int step, string named)
    {
        Replace(file, text);
        (TestHost host, BootForm boot, Exception? error) = Load();
        using (host)
        {
            Assert.NotNull(error);
            Assert.Equal(step, boot.loadCnt_);
            host.Invoke(() =>
            {
                AppData app = AppData.GetInstance();
                Assert.NotEmpty(app.manualTexts_);
                Assert.NotEmpty(app.talks_);
                Assert.NotNull(app.resCom_);
            });
            // The developer log gives the step and names the file.
            IReadOnlyList<string> log = host.Engine.LogRecord.Messages(EngineLogLevel.Info);
            Assert.Contains(log, m => m.Contains("読み込み=" + step.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
            Assert.Contains(named, error.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_picture_package_whose_record_does_not_read_leaves_the_package_in_use_drawable()
    {
        // A screen above the boot screen already draws from a package of its own when the loader reaches that step.
        string empty = Directory.CreateDirectory(Path.Combine(root_, "no-resources")).FullName;
        Storage.DataPathSource = () => Data;
        AssetReader.PackagedFolderSource = () => Resources;
        AppData.SetupPackagedData();
        byte[] record = RecordStore.ReadRecord(AppData.RS_RESOURCE, AppData.RSRES_INTERFACE);
        FrameworkState.ResetAll();
        GameState.ResetAll();
        var inUse = new DuvizUrurary.Resource.ResourceManager();
        (TestHost host, _, Exception? error) = Load(empty, app =>
        {
            inUse.SetRecordNameBits(0);
            inUse.Load(record, 3);
            app.resInterface_ = inUse;
        });
        using (host)
        {
            Assert.NotNull(error);
            host.RunFrames(3);
            host.Invoke(() =>
            {
                AppData app = AppData.GetInstance();
                Assert.Same(inUse, app.resInterface_);
                Assert.NotEmpty(inUse.Images);
                Assert.All(inUse.Images, image => Assert.False(image.IsDisposed));
            });
        }
    }
}
