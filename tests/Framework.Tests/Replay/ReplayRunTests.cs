using DuvizUrurary;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Util;
using Engine.Headless;
using Engine.Storage;
using Framework.Tests.Support;
using TestSupport;

namespace Framework.Tests.Replay;

/// <summary>A recording made by one run of the application and played back by the next.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class ReplayRunTests : FrameworkStateTest
{
    private readonly string root_ = Path.Combine(Path.GetTempPath(), "replay-run-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryPreferences prefs_ = new();

    public override void Dispose()
    {
        base.Dispose();
        if (Directory.Exists(root_))
        {
            Directory.Delete(root_, true);
        }
    }

    private sealed class BootForm : FormBase
    {
    }

    private sealed class HomeForm : FormBase
    {
    }

    /// <summary>An application whose first form is made current in its creation hook, as the game's boot form is.</summary>
    private TestHost Boot(bool developer, out TestApplication app, FormBase? first = null)
    {
        int appliType = Config.APPLI_TYPE;
        FrameworkState.ResetAll();
        Config.LOWDEPTH_TEST = true;
        Config.APPLI_TYPE = appliType;
        var made = new TestApplication(withForm: false);
        made.OnCreateAction = () => made.Forms.Push(first ?? new FormBase());
        app = made;
        var host = new TestHost(made, new HeadlessOptions { FolderRoot = root_, Preferences = prefs_ }, start: false);
        Config.ENGINE_EDITOR = developer;
        host.Start();
        return host;
    }

    private string RecordFolder(TestApplication app) => Path.Combine(app.GetDataPath()!, "rs");

    [Fact]
    public void A_recorded_run_plays_back_to_its_end_quits_by_itself_and_leaves_the_saves_as_they_were()
    {
        prefs_.SetString(ActionReplay.RecordKey, "on");
        string saves;
        string replay;
        using (TestHost first = Boot(developer: true, out TestApplication app))
        {
            Assert.Equal(ActionReplay.Modes.Record, ActionReplay.ActiveMode);
            saves = RecordFolder(app);
            replay = Path.Combine(app.GetDataPath()!, ActionReplay.ReplayFolder, "default.bin");
            Directory.CreateDirectory(saves);
            File.WriteAllBytes(Path.Combine(saves, "0000"), [1, 2, 3]);
            first.RunFrames(5);
            first.Shutdown();
            Assert.Equal(5, ActionReplay.RecordedCount);
        }
        Assert.True(File.Exists(replay), replay);
        Assert.False(prefs_.HasKey(ActionReplay.RecordKey));

        // The developer's own saves changed since the recording.
        File.WriteAllBytes(Path.Combine(saves, "0000"), [4, 5]);
        File.WriteAllBytes(Path.Combine(saves, "0001"), [6]);
        prefs_.SetString(ActionReplay.PlayKey, "default");
        using (TestHost second = Boot(developer: true, out TestApplication app))
        {
            Assert.Equal(ActionReplay.Modes.Play, ActionReplay.ActiveMode);
            Assert.Equal([1, 2, 3], File.ReadAllBytes(Path.Combine(saves, "0000")));
            Assert.False(File.Exists(Path.Combine(saves, "0001")));

            int frames = second.RunFramesUntil(app.IsTermination);

            Assert.Equal(6, frames);
            Assert.False(second.RunFrame());
            second.Shutdown();
        }
        Assert.Equal([4, 5], File.ReadAllBytes(Path.Combine(saves, "0000")));
        Assert.Equal([6], File.ReadAllBytes(Path.Combine(saves, "0001")));
    }

    [Fact]
    public void A_developer_build_reads_its_switches_once_creation_is_done_without_warning_of_an_early_question()
    {
        prefs_.SetString(ActionReplay.RecordKey, "on");
        using TestHost host = Boot(developer: true, out _);

        Assert.Equal(ActionReplay.Modes.Record, ActionReplay.ActiveMode);
        // The boot puts the framework back to its start, log output included: its lines go to the engine's log.
        IReadOnlyList<string> lines = host.Engine.LogRecord.Messages(Engine.Platform.EngineLogLevel.Info);
        Assert.NotEmpty(lines);
        Assert.DoesNotContain(lines, l => l.StartsWith("アプリケーションの初期化が完了していません。", StringComparison.Ordinal));
        host.Shutdown();
    }

    [Fact]
    public void An_older_layout_replay_starts_at_the_first_form_that_is_neither_a_boot_nor_a_title_form()
    {
        prefs_.SetString(ActionReplay.PlayKey, "old");
        var file = new DuvizUrurary.Lang.ByteArrayOutputStream();
        DuvizUrurary.IO.StreamUtil.WriteInt(file, 11);
        DuvizUrurary.IO.StreamUtil.Write(file, new byte[11 * 23], false);
        using TestHost host = BootWithReplayFile(file.ToByteArray(), out TestApplication app);

        Assert.Equal(0, ActionReplay.ReplayCount);
        host.RunFrames(3);
        Assert.False(app.IsTermination());

        host.Invoke(() => app.Forms.Push(new HomeForm()));
        Assert.Equal(11, ActionReplay.ReplayCount);
        Assert.Equal(12, host.RunFramesUntil(app.IsTermination));
    }

    /// <summary>A developer build started with the replay file "old" in its replay folder and a boot form first.</summary>
    private TestHost BootWithReplayFile(byte[] data, out TestApplication app)
    {
        // The data folder is known once an application of this module has been created once.
        using (TestHost probe = Boot(developer: true, out TestApplication first))
        {
            string replayFolder = Path.Combine(first.GetDataPath()!, ActionReplay.ReplayFolder);
            Directory.CreateDirectory(replayFolder);
            File.WriteAllBytes(Path.Combine(replayFolder, "old.bin"), data);
            probe.Shutdown();
        }
        return Boot(developer: true, out app, new BootForm());
    }

    [Fact]
    public void Outside_a_developer_build_every_switch_is_ignored_and_nothing_is_read_or_written()
    {
        prefs_.SetString(ActionReplay.RecordKey, "on");
        prefs_.SetString(ActionReplay.PlayKey, "default");
        prefs_.SetString(ActionReplay.CaptureKey, "on");
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
        using TestHost host = Boot(developer: false, out TestApplication app);
        string replayFolder = Path.Combine(app.GetDataPath()!, ActionReplay.ReplayFolder);
        Directory.CreateDirectory(replayFolder);
        File.WriteAllBytes(Path.Combine(replayFolder, "default.bin"), [0, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0, 0]);

        Assert.Equal(ActionReplay.Modes.None, ActionReplay.Mode);
        host.RunFrames(3);
        host.Shutdown();

        Assert.Equal(ActionReplay.Modes.None, ActionReplay.ActiveMode);
        Assert.Equal(0, ActionReplay.RecordedCount);
        Assert.Equal(["default.bin"], Directory.EnumerateFileSystemEntries(replayFolder).Select(Path.GetFileName));
        Assert.True(prefs_.HasKey(ActionReplay.RecordKey));
    }
}
