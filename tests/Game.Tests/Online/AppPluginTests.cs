/*
 * Checks that plug-in calls reach the configured classes on the main thread, whichever thread
 * makes them, and that the name panel hands its result to a callback. The constructor sets the
 * platform flags and starts a host over a minimal application, which all the tests share through
 * host_. OnWorker makes a call from another thread while the test thread keeps running frames, so
 * that work meant for the main thread can be carried out.
 */
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Util;
using Engine.Headless;
using Game.Tests.Support;
using TestSupport;

namespace Game.Tests.Online;

[Collection(GameGlobals.Name)]
public sealed class AppPluginTests : GameStateTest
{
    /// <summary>
    /// Supplies just a form stack holding one plain form. Updating and drawing do nothing, so
    /// frames can run without the game's own start-up.
    /// </summary>
    private sealed class BareApplication : IApplication
    {
        public BareApplication()
        {
            Forms = new FormManagerBase();
            Init(this);
            Forms.Push(new FormBase());
        }

        public FormManagerBase Forms { get; }

        protected override void OnUpdate()
        {
        }

        protected override void OnDraw()
        {
        }
    }

    /// <summary>A configuration class whose <c>finish</c> fails and that notes the thread of each call.</summary>
    private sealed class FailingConfig : AppPlugin.DesktopClass
    {
        /// <summary>
        /// One entry per call, added before the failure is thrown, so the failing call is noted
        /// too.
        /// </summary>
        public readonly List<bool> OnMain = [];

        protected override void OnCall(string method, object?[] args)
        {
            OnMain.Add(IApplication.GetCurrentApp()!.CheckUiThread());
            if (method == "finish")
            {
                throw new InvalidOperationException("plug-in failed");
            }
        }
    }

    private readonly TestHost host_;

    public AppPluginTests()
    {
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
        Config.ENGINE_EDITOR = false;
        host_ = new TestHost(new BareApplication(), new HeadlessOptions { FolderRoot = DataPath, PackagedResourcesPath = ResourcesPath });
    }

    /// <summary>
    /// Frames must run while the work is pending: a worker waiting for the main thread would never
    /// finish if this thread only waited for the task. GetResult then rethrows the worker's own
    /// exception, not wrapped in an AggregateException.
    /// </summary>
    private void OnWorker(Action work)
    {
        Task task = Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        host_.RunFramesUntil(() => task.IsCompleted);
        task.GetAwaiter().GetResult();
    }

    [Fact]
    public void Off_the_device_the_game_supplies_its_plug_in_classes_and_they_record_their_calls()
    {
        host_.Invoke(() => AppPlugin.Init(1, true, "third"));
        OnWorker(AppPlugin.Finish);
        OnWorker(() => AppPlugin.LaunchMailer("Join", "text"));

        var config = Assert.IsType<AppPlugin.DesktopConfig>(AppPlugin.Config);
        // One call came from the main thread and one from a worker, and both must be recorded, in
        // the order they were made.
        Assert.Equal(["init", "finish"], config.Calls.Select(c => c.Method));
        Assert.Equal(new object?[] { 1, true, "third" }, config.Calls[0].Args);
        var utility = Assert.IsType<AppPlugin.DesktopUtility>(AppPlugin.Utility);
        Assert.Equal(new object?[] { "Join", "text" }, Assert.Single(utility.Calls).Args);
    }

    [Fact]
    public void Calls_from_a_worker_run_on_the_main_thread_and_a_failure_inside_reaches_the_worker()
    {
        var config = new FailingConfig();
        AppPlugin.SetClasses(config, new AppPlugin.DesktopUtility());

        // The exception is thrown in OnCall on the main thread, comes out of Finish on the worker,
        // faults the task and is rethrown by OnWorker. Assert.Throws wants this exact type, so a
        // wrapped exception would fail the test.
        var error = Assert.Throws<InvalidOperationException>(() => OnWorker(AppPlugin.Finish));

        Assert.Equal("plug-in failed", error.Message);
        // A single true means the method was called once and on the main thread.
        Assert.Equal([true], config.OnMain);
    }

    [Fact]
    public void The_name_panel_takes_at_most_14_characters_in_input_mode_2_and_hands_back_the_entry()
    {
        // The panel measures its default text and checks the entry with the language and the font, which answer on
        // the main thread.
        MainPanel panel = null!;
        host_.Invoke(() => panel = new MainPanel("名前", "abc"));
        Assert.Equal((14, 2, "abc"), (panel.MaxLength, panel.InputMode, panel.GetTextBox()!.GetText()));
        int codeLength = 0;
        // A third argument replaces the default limit of 14.
        host_.Invoke(() => codeLength = new MainPanel("コード", "", 8).MaxLength);
        Assert.Equal(8, codeLength);

        // The filler text tells a callback that never ran from one that was handed null.
        string?[] results = ["unset", "unset"];
        host_.Invoke(() => panel.Show(DuvizUrurary.App.Canvas.GetInstance(), r => results[0] = r));
        host_.Invoke(() => panel.ComponentAction(panel.GetButton1()!, DuvizUrurary.Native.FepPanel.BUTTON_PRESSED, 0));
        // The panel is shown again for the second button, with its own callback. The first button
        // hands back the entry "abc" and the second hands back null.
        host_.Invoke(() => panel.Show(DuvizUrurary.App.Canvas.GetInstance(), r => results[1] = r));
        host_.Invoke(() => panel.ComponentAction(panel.GetButton2()!, DuvizUrurary.Native.FepPanel.BUTTON_PRESSED, 0));

        Assert.Equal(new string?[] { "abc", null }, results);
    }

    public override void Dispose()
    {
        // The host works on folders provided by the base class, so it is shut down before the base
        // cleans up.
        host_.Dispose();
        base.Dispose();
    }
}
