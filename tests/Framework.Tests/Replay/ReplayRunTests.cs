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

    /// <summary>An application whose first form is made current in its creation hook, as the game's boot form is.</summary>
    private TestHost Boot(bool developer, out TestApplication app)
    {
        int appliType = Config.APPLI_TYPE;
        FrameworkState.ResetAll();
        Config.LOWDEPTH_TEST = true;
        Config.APPLI_TYPE = appliType;
        var made = new TestApplication(withForm: false);
        made.OnCreateAction = () => made.Forms.Push(new FormBase());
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
