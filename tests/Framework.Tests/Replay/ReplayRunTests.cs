/*
 * Runs a headless application twice over the same folder and preferences: the first run records,
 * the second plays the recording back. Boot resets the framework and starts each run, and switches
 * stored in the preferences beforehand decide whether it records or plays. Shutting down the first
 * run writes the replay file that the second one loads. The tests compare touches, captures and
 * save files between the runs, and also cover older files and builds in which the switches have no
 * effect.
 */
using System.Globalization;
using System.Numerics;
using DuvizUrurary;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using Engine.Headless;
using Engine.Storage;
using Framework.Tests.Keys;
using Framework.Tests.Support;
using TestSupport;

namespace Framework.Tests.Replay;

/// <summary>A recording made by one run of the application and played back by the next.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class ReplayRunTests : FrameworkStateTest
{
    /// <summary>
    /// One folder for all boots of a test, so that files written by one run are found by the next.
    /// The random part of its name keeps tests apart.
    /// </summary>
    private readonly string root_ = Path.Combine(Path.GetTempPath(), "replay-run-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Shared by the boots like the folder; a test sets its switches here before calling Boot.
    /// </summary>
    private readonly MemoryPreferences prefs_ = new();

    public override void Dispose()
    {
        // The framework is taken down first and the folder deleted afterwards.
        base.Dispose();
        if (Directory.Exists(root_))
        {
            Directory.Delete(root_, true);
        }
    }

    /// <summary>
    /// Stays current while an older replay has to wait.
    /// </summary>
    private sealed class BootForm : FormBase
    {
    }

    /// <summary>
    /// Pushing this form is what lets an older replay begin.
    /// </summary>
    private sealed class HomeForm : FormBase
    {
    }

    /// <summary>An application whose first form is made current in its creation hook, as the game's boot form is.</summary>
    private TestHost Boot(bool developer, out TestApplication app, FormBase? first = null)
    {
        // Read before the reset and written back after it, so a value that a test set before
        // calling Boot still counts in the new run.
        int appliType = Config.APPLI_TYPE;
        FrameworkState.ResetAll();
        Config.LOWDEPTH_TEST = true;
        Config.APPLI_TYPE = appliType;
        var made = new TestApplication(withForm: false);
        // The form is pushed during creation, so it is already current when creation ends.
        made.OnCreateAction = () => made.Forms.Push(first ?? new FormBase());
        app = made;
        // Not started yet, because the developer flag has to be set before creation runs.
        var host = new TestHost(made, new HeadlessOptions { FolderRoot = root_, Preferences = prefs_ }, start: false);
        Config.ENGINE_EDITOR = developer;
        host.Start();
        return host;
    }

    /// <summary>
    /// Where the application keeps its records; the tests put save files here directly.
    /// </summary>
    private string RecordFolder(TestApplication app) => Path.Combine(app.GetDataPath()!, "rs");

    /// <summary>A surface over the whole 480 × 560 screen that notes each touch it gets with the frame it came in.</summary>
    private sealed class FrameSurface : SurfaceBase
    {
        public FrameSurface()
        {
            // Covers the full screen, so each position used by the scripts falls on this surface.
            SetLocation(0, 0);
            SetSize(480, 560);
        }

        public List<string> Touches { get; } = [];

        public override void OnReceiveTouchEvent(MotionEvent evt)
        {
            base.OnReceiveTouchEvent(evt);
            // The frame number is part of the text, so comparing two lists compares timing as well
            // as action and position. The invariant culture keeps the decimal separator the same
            // on any machine.
            Touches.Add(string.Create(CultureInfo.InvariantCulture,
                $"{IApplication.TotalFrames}: {evt.action} {evt.pointerPos[0]},{evt.pointerPos[1]}"));
        }
    }

    /// <summary>Each game step decides the keys, as the form stack's pre-update does, over a surface that notes the touches.</summary>
    private static FrameSurface SampleEachStep(TestHost host, TestApplication app)
    {
        var surface = new FrameSurface();
        var surfaces = new RecordingSurfaces();
        surfaces.Add(surface);
        host.Invoke(() => Canvas.GetInstance().SetSurfaceManager(surfaces));
        // Touches reach the surface when the key state is decided, so this has to happen in each
        // update for a frame number to mean the same in both runs.
        app.OnUpdateAction = () => Canvas.GetInstance().DecideKeyState();
        return surface;
    }

    /// <summary>A pointer position given from the top-left, as the engine takes it from the bottom-left.</summary>
    private static Vector2 At(float x, float yFromTop) => new(x, 560 - yFromTop);

    [Fact]
    public void Clicks_recorded_on_a_form_arrive_again_with_the_same_touch_values_in_the_same_frames_and_the_live_mouse_is_ignored()
    {
        prefs_.SetString(ActionReplay.RecordKey, "on");
        List<string> recorded;
        using (TestHost first = Boot(developer: true, out TestApplication app))
        {
            FrameSurface surface = SampleEachStep(first, app);
            // Script times are counted from the next frame, since booting may already have used
            // some.
            int n = first.NextFrame;
            // Two clicks, the first with a drag: down at n + 1, moved at n + 3, up at n + 5, then
            // down at n + 7 and up at n + 9. Running 12 frames covers them all.
            first.Script.MouseMove(n + 1, At(100, 200)).MouseDown(n + 1)
                .MouseMove(n + 3, At(110, 203))
                .MouseUp(n + 5)
                .MouseMove(n + 7, At(300, 50)).MouseDown(n + 7)
                .MouseUp(n + 9);
            first.RunFrames(12);
            // The recording is written on shutdown, so the second run can't be booted before this.
            first.Shutdown();
            recorded = surface.Touches;
        }
        Assert.Equal(5, recorded.Count);
        // Drops the frame number by cutting after the first space. The action comes next: 0 for
        // down, 2 for move, 1 for up. Each release carries the last position of its press.
        Assert.Equal(["0 100,200", "2 110,203", "1 110,203", "0 300,50", "1 300,50"], recorded.Select(t => t[(t.IndexOf(' ') + 1)..]));

        // The value is the name of the replay file without its extension.
        prefs_.SetString(ActionReplay.PlayKey, "default");
        using TestHost second = Boot(developer: true, out TestApplication replaying);
        FrameSurface replayed = SampleEachStep(second, replaying);
        // The player's own mouse meanwhile: the replay stands in for it.
        int m = second.NextFrame;
        // A press at a place that the recording never touches; if live input got through, it would
        // show up as extra entries.
        second.Script.MouseMove(m + 2, At(20, 20)).MouseDown(m + 2).MouseUp(m + 6);

        second.RunFramesUntil(replaying.IsTermination);

        // Equal including the frame numbers, so the replay has to start in the same frame as the
        // recording did.
        Assert.Equal(recorded, replayed.Touches);
        second.Shutdown();
    }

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
            // These bytes become part of the recording and must be what the replayed run finds.
            File.WriteAllBytes(Path.Combine(saves, "0000"), [1, 2, 3]);
            first.RunFrames(5);
            first.Shutdown();
            // One recorded frame for each frame run.
            Assert.Equal(5, ActionReplay.RecordedCount);
        }
        Assert.True(File.Exists(replay), replay);
        // The switch is used up by the run, so the next boot does not record again.
        Assert.False(prefs_.HasKey(ActionReplay.RecordKey));

        // The developer's own saves changed since the recording.
        File.WriteAllBytes(Path.Combine(saves, "0000"), [4, 5]);
        // A save that is not in the recording: it has to vanish during the replay and come back
        // afterwards.
        File.WriteAllBytes(Path.Combine(saves, "0001"), [6]);
        prefs_.SetString(ActionReplay.PlayKey, "default");
        using (TestHost second = Boot(developer: true, out TestApplication app))
        {
            Assert.Equal(ActionReplay.Modes.Play, ActionReplay.ActiveMode);
            // The exchange has happened by the time Boot returns, before the first frame runs.
            Assert.Equal([1, 2, 3], File.ReadAllBytes(Path.Combine(saves, "0000")));
            Assert.False(File.Exists(Path.Combine(saves, "0001")));

            int frames = second.RunFramesUntil(app.IsTermination);

            // Five recorded frames and one more, in which the replay finds nothing left and ends
            // the application.
            Assert.Equal(6, frames);
            Assert.False(second.RunFrame());
            second.Shutdown();
        }
        // The developer's saves return with the contents they had just before the replay, not
        // those from the time of the recording.
        Assert.Equal([4, 5], File.ReadAllBytes(Path.Combine(saves, "0000")));
        Assert.Equal([6], File.ReadAllBytes(Path.Combine(saves, "0001")));
    }

    [Fact]
    public void A_screenshot_taken_while_recording_is_taken_again_by_the_replay_when_the_replay_carries_captures()
    {
        prefs_.SetString(ActionReplay.RecordKey, "on");
        List<string> first = [];
        using (TestHost recording = Boot(developer: true, out TestApplication app))
        {
            SampleEachStep(recording, app);
            // Notes the name instead of writing an image, so the runs can be compared by the
            // captures they ask for.
            app.Forms.CaptureSaver = (name, _, _) => Saved(first, name);
            recording.RunFrames(2);
            recording.Invoke(() => Canvas.GetInstance().CaptureStart());
            // One request leads to three saved captures. Waiting for the running flag as well
            // makes sure the sequence is over before recording goes on.
            recording.RunFramesUntil(() => first.Count == 3 && !app.Forms.CaptureRunning);
            recording.RunFrames(2);
            recording.Shutdown();
        }

        prefs_.SetString(ActionReplay.PlayKey, "default");
        // The play switch alone is not enough for this test: captures in a replay have their own
        // switch.
        prefs_.SetString(ActionReplay.CaptureKey, "on");
        List<string> again = [];
        using TestHost replaying = Boot(developer: true, out TestApplication replay);
        SampleEachStep(replaying, replay);
        replay.Forms.CaptureSaver = (name, _, _) => Saved(again, name);

        replaying.RunFramesUntil(replay.IsTermination);

        // Checked before the comparison, since two empty lists would also be equal.
        Assert.Equal(3, first.Count);
        Assert.Equal(first, again);
        replaying.Shutdown();
    }

    private static string Saved(List<string> into, string name)
    {
        // Keeps the list consistent should the saver be called on a thread other than the test's.
        lock (into)
        {
            into.Add(name);
        }
        return name;
    }

    [Fact]
    public void A_developer_build_reads_its_switches_once_creation_is_done_without_warning_of_an_early_question()
    {
        prefs_.SetString(ActionReplay.RecordKey, "on");
        using TestHost host = Boot(developer: true, out _);

        Assert.Equal(ActionReplay.Modes.Record, ActionReplay.ActiveMode);
        // The boot puts the framework back to its start, log output included: its lines go to the engine's log.
        IReadOnlyList<string> lines = host.Engine.LogRecord.Messages(Engine.Platform.EngineLogLevel.Info);
        // Without this, an empty log would let the next check pass without proving anything.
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
        // Eleven older frames of 23 bytes each, five floats and three flags, all zero. The file
        // ends there, without a save section.
        DuvizUrurary.IO.StreamUtil.Write(file, new byte[11 * 23], false);
        using TestHost host = BootWithReplayFile(file.ToByteArray(), out TestApplication app);

        // With the boot form current no frame is queued, and running frames neither uses up the
        // replay nor ends the application.
        Assert.Equal(0, ActionReplay.ReplayCount);
        host.RunFrames(3);
        Assert.False(app.IsTermination());

        host.Invoke(() => app.Forms.Push(new HomeForm()));
        // The frames are queued as soon as the new form is pushed, before another frame runs.
        Assert.Equal(11, ActionReplay.ReplayCount);
        // The eleven frames and one more in which the end is noticed.
        Assert.Equal(12, host.RunFramesUntil(app.IsTermination));
    }

    /// <summary>A developer build started with the replay file "old" in its replay folder and a boot form first.</summary>
    private TestHost BootWithReplayFile(byte[] data, out TestApplication app)
    {
        // The data folder is known once an application of this module has been created once.
        using (TestHost probe = Boot(developer: true, out TestApplication first))
        {
            // Both boots use the same root folder, so the path learned from this first run holds
            // for the second.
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
        // Set before Boot, which carries it over its reset.
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
        using TestHost host = Boot(developer: false, out TestApplication app);
        string replayFolder = Path.Combine(app.GetDataPath()!, ActionReplay.ReplayFolder);
        Directory.CreateDirectory(replayFolder);
        // A complete file of version 1 with no frames and no saves, so if it is not played, that
        // is not because it is missing or damaged.
        File.WriteAllBytes(Path.Combine(replayFolder, "default.bin"), [0, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0, 0]);

        Assert.Equal(ActionReplay.Modes.None, ActionReplay.Mode);
        host.RunFrames(3);
        host.Shutdown();

        Assert.Equal(ActionReplay.Modes.None, ActionReplay.ActiveMode);
        Assert.Equal(0, ActionReplay.RecordedCount);
        // Only the file placed by the test is there: no recording was written in spite of the
        // record switch.
        Assert.Equal(["default.bin"], Directory.EnumerateFileSystemEntries(replayFolder).Select(Path.GetFileName));
        // A developer build would have removed the switch; here it is left untouched.
        Assert.True(prefs_.HasKey(ActionReplay.RecordKey));
    }
}
