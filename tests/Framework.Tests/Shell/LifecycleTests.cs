/*
 * Drives a ShellApplication on a TestHost through focus loss, pause and resume, termination, quit,
 * game over and the saving of a replay. WithForms puts three RecordingForms on the application,
 * and they write into one shared queue, so the queue shows the order between the forms as well as
 * between events and hooks. The application's own hooks are read from app.Events instead. Calls
 * that act on the application go through host.Invoke, and host.Shutdown stands for the quit.
 */
using System.Collections.Concurrent;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.IO;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using Engine.Host;
using Framework.Tests.Support;
using TestSupport;

namespace Framework.Tests.Shell;

/// <summary>Focus, pause and resume through the forms, quit, the one-way termination and game over.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class LifecycleTests : FrameworkStateTest
{
    /// <summary>
    /// Passing forms: 0 leaves out the constructor's own form, so indexes 0 to 2 are bottom, middle
    /// and top. With the empty default for failing no name matches and no form throws.
    /// </summary>
    private static ShellApplication WithForms(ConcurrentQueue<string> log, string failing = "")
    {
        var app = new ShellApplication(forms: 0);
        foreach (string name in new[] { "bottom", "middle", "top" })
        {
            app.Forms.Push(new RecordingForm(name, log, name == failing));
        }
        for (int i = 0; i < 3; i++)
        {
            app.Forms.GetForm(i).formProcMode_ = FormBase.PROCMODE_UPDATE;
        }
        return app;
    }

    [Theory]
    [InlineData("")]
    [InlineData("middle")]
    public void PauseSuspendsAndResumeResumesTheFormsTopFirstEvenPastAFailingOne(string failing)
    {
        var log = new ConcurrentQueue<string>();
        var app = WithForms(log, failing);
        using var host = new TestHost(app);
        var component = (IEngineComponent)app;
        host.Invoke(() => component.Pause(true));
        host.Invoke(() => component.Pause(false));
        // Each change makes two passes from the top: the event to the forms, then Suspend or
        // Resume. RecordingForm logs before it throws, so the list is the same when "middle"
        // fails, and "bottom.suspend" after it shows that the exception did not end the pass.
        Assert.Equal(
        [
            "top.Hidden", "middle.Hidden", "bottom.Hidden",
            "top.suspend", "middle.suspend", "bottom.suspend",
            "top.Resume", "middle.Resume", "bottom.Resume",
            "top.resume", "middle.resume", "bottom.resume",
        ], log);
        // The four skipped entries are awake, create, start and restart, left by the host's start.
        Assert.Equal(["suspend", "resume"], app.Events.Skip(4));
    }

    [Fact]
    public void LosingFocusStopsAndSuspendsTheSound()
    {
        var app = new ShellApplication();
        using var host = new TestHost(app);
        host.Invoke(() => ((IEngineComponent)app).Focus(false));
        Assert.False(app.Visibe());
        Assert.Equal("stop", app.Events[^1]);
        Assert.True(SoundPlayer.GetInstance().IsSuspended());
    }

    [Fact]
    public void TerminateFinishesTheFormsAndSendsTheExitEventOnce()
    {
        var log = new ConcurrentQueue<string>();
        var app = WithForms(log);
        using var host = new TestHost(app);
        host.Invoke(app.Terminate);
        host.Invoke(app.Terminate);
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(FormBase.PROCMODE_FINISH, app.Forms.GetForm(i).formProcMode_));
        // Terminate changes the forms' mode but sends them no event. The later shutdown adds none
        // either, unlike in the quit test, where forms still in update mode each get Exit.
        Assert.Empty(log);
        host.Shutdown();
        Assert.Empty(log);
        Assert.Equal("destroy", app.Events[^1]);
    }

    [Fact]
    public void QuitSendsTheExitEventThenDestroys()
    {
        var log = new ConcurrentQueue<string>();
        var app = WithForms(log);
        using var host = new TestHost(app);
        host.Shutdown();
        Assert.Equal(["top.Exit", "middle.Exit", "bottom.Exit"], log);
        Assert.Equal("destroy", app.Events[^1]);
    }

    [Fact]
    public void GameOverOffAConsoleTerminatesAndTheNextFrameQuits()
    {
        var app = new ShellApplication();
        using var host = new TestHost(app);
        host.Invoke(app.Gameover);
        Assert.True(app.IsTermination());
        Assert.Equal(1, app.Forms.GetFormsNum());
        Assert.False(host.RunFrame());
        Assert.True(host.QuitSignal.IsRequested);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void ARecordedReplayIsSavedUnderTheDataFolderOnlyInADeveloperBuild(bool debug, bool saved)
    {
        string root = Path.Combine(Path.GetTempPath(), "shell-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The work sits in its own method so that its host is disposed before the finally
            // block deletes the folder.
            SaveReplay(root, debug, saved);
        }
        finally
        {
            if (Directory.Exists(root))
            {
                Directory.Delete(root, true);
            }
        }
    }

    private static void SaveReplay(string root, bool debug, bool saved)
    {
        var app = new ShellApplication();
        using var host = new TestHost(app, new Engine.Headless.HeadlessOptions { FolderRoot = root });
        // Set after the host has started, because the desktop start turns ENGINE_EDITOR off and
        // would overwrite it.
        Config.ENGINE_EDITOR = debug;
        ActionReplay.ActivateForTests(ActionReplay.Modes.Record);
        host.Invoke(() => PlayerPrefs.SetString(IApplication.ReplayRecordKey, "on"));
        // The shutdown is what writes the recording, so the mode and the preference must be set
        // before it.
        host.Shutdown();
        string file = Path.Combine(app.GetDataPath()!, IApplication.ReplayFolder, "default.bin");
        Assert.Equal(saved, File.Exists(file));
        if (saved)
        {
            // Version 1 and no recorded frame.
            Assert.Equal([0, 0, 0, 1, 0, 0, 0, 0], File.ReadAllBytes(file)[..8]);
            Assert.Equal(ActionReplay.Modes.None, ActionReplay.Mode);
            Assert.StartsWith(Path.GetFullPath(host.Engine.Folders.PersistentDataPath), Path.GetFullPath(file), StringComparison.Ordinal);
        }
        Assert.Empty(host.Engine.OpenedUrls);
    }
}
