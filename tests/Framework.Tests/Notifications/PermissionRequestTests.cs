/*
 * Follows permission requests through the application: RequestPermission checks, counts, explains
 * and asks through the fake plugin, and the request then waits until Permit or NotPermit plays the
 * platform's report. Answers reach the callbacks built by Record, which store them in answers_.
 * The order of plugin calls shows which steps were taken, and the counter in the preferences
 * decides whether a request is a first or a repeated one. OnTheDevice must run first in the tests
 * that expect plugin calls.
 */
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Native;
using DuvizUrurary.Util;
using Engine.Headless;
using Framework.Tests.Bridge;
using Framework.Tests.Locale;
using Framework.Tests.Support;
using TestSupport;

namespace Framework.Tests.Notifications;

/// <summary>
/// Runtime permission requests of the application on an Android device faked through the engine's class bridge: the
/// request counter, the refusal without asking, the platform's reports and the restart after a grant; and off the
/// device, where every permission counts as granted.
/// </summary>
[Collection(FrameworkGlobals.Name)]
public sealed class PermissionRequestTests : FrameworkStateTest
{
    private const string UtilityClass = "zorvi.android.plugin.Utility";
    private const string Storage = "android.permission.WRITE_EXTERNAL_STORAGE";
    /// <summary>
    /// The counter's key is "REQUEST_" plus the part of the permission name after its last dot.
    /// </summary>
    private const string CounterKey = "REQUEST_WRITE_EXTERNAL_STORAGE";

    private readonly FakeAndroidBridge bridge_ = new();
    private readonly PermissionApplication app_;
    private readonly TestHost host_;
    private readonly List<bool> answers_ = [];

    public PermissionRequestTests()
    {
        app_ = new PermissionApplication();
        host_ = new TestHost(app_, new HeadlessOptions { Android = bridge_ });
        bridge_.Class("zorvi.android.plugin.Config").Answer("init", null);
        // The default device: permission not held, no sign of an earlier refusal, and each dialog
        // answered with OK. Tests override single answers to leave this path.
        UtilityPlugin.Answer("setParam", null).Answer("requestPermission", null).Answer("showDetailsSettings", null)
            .Answer("showDialog", Dialog.BUTTON_OK).Answer("hasPermission", false).Answer("checkPermissionConfirmAfter", false);
    }

    private FakeJavaObject UtilityPlugin => bridge_.Class(UtilityClass);

    /// <summary>
    /// Reads the preferences on the main thread. -1 means that no counter was ever stored, which
    /// keeps "never counted" apart from a real count.
    /// </summary>
    private int Counter => host_.Invoke(() => host_.Engine.Preferences.GetInt(CounterKey, -1));

    public override void Dispose()
    {
        host_.Dispose();
        base.Dispose();
    }

    [Fact]
    public void AGrantedPermissionCallsBackTrueAtOnceWithoutCountingOrAsking()
    {
        OnTheDevice();
        UtilityPlugin.Answer("hasPermission", true);

        // An explanation and a restart are both asked for, yet neither shows up below, because a
        // permission already held skips everything but the callback.
        FromWorker(() => app_.RequestPermission(IApplication.Permissions.WRITE_EXTERNAL_STORAGE, "why", true, Record(false)));

        Assert.Equal([true], answers_);
        Assert.Equal(-1, Counter);
        Assert.Equal(["hasPermission"], UtilityPlugin.Calls.Select(c => c.Name));
        Assert.Equal(0, app_.GetWaitingPermissionCount());
    }

    [Fact]
    public void TheFirstRequestIsCountedExplainedAndAskedAndTheSecondIsRefusedWithoutAskingWhenThePlatformSaysSo()
    {
        OnTheDevice();

        FromWorker(() => app_.RequestPermission(Storage, "写真を保存します。", false, Record(false)));

        // The stored value is one more than the number of requests: 2 after the first, 3 after the
        // second.
        Assert.Equal(2, Counter);
        // The explanation comes before the system request. The platform's
        // checkPermissionConfirmAfter is not consulted on a first request.
        Assert.Equal(["hasPermission", "showDialog", "requestPermission"], UtilityPlugin.Calls.Select(c => c.Name));
        Assert.Equal(new object[] { Dialog.DIALOG_INFO, "確認", "写真を保存します。", null! }, UtilityPlugin.Calls.ElementAt(1).Args);
        Assert.Equal(1, app_.GetWaitingPermissionCount());
        Assert.Empty(answers_);

        UtilityPlugin.Calls.Clear();
        // From here on the platform reports true, which for a repeated request means answering
        // false without asking.
        UtilityPlugin.Answer("checkPermissionConfirmAfter", true);
        FromWorker(() => app_.RequestPermission(Storage, "写真を保存します。", false, Record(false)));

        Assert.Equal(3, Counter);
        Assert.Equal([false], answers_);
        Assert.Equal(["hasPermission", "checkPermissionConfirmAfter"], UtilityPlugin.Calls.Select(c => c.Name));
        // Still the first request, which has had no report; the refused one was answered at once
        // and never joined the waiting ones.
        Assert.Equal(1, app_.GetWaitingPermissionCount());
    }

    [Fact]
    public void ARepeatedRequestAsksAgainWhenThePlatformDoesNotSayOtherwise()
    {
        OnTheDevice();
        // Without an explanation no dialog is shown, and a null callback is accepted.
        FromWorker(() => app_.RequestPermission(Storage, null, false, null));
        FromWorker(() => app_.RequestPermission(Storage, null, false, null));

        Assert.Equal(3, Counter);
        Assert.Equal(2, UtilityPlugin.Calls.Count(c => c.Name == "requestPermission"));
        Assert.DoesNotContain(UtilityPlugin.Calls, c => c.Name == "showDialog");
    }

    [Fact]
    public void ARefusalWithAnExplanationShownAgainOpensTheSettingsPage()
    {
        OnTheDevice();
        UtilityPlugin.Answer("checkPermissionConfirmAfter", true);
        // A stored 2 is what one earlier request leaves behind, so the next request counts as a
        // repeated one.
        host_.Invoke(() => host_.Engine.Preferences.SetInt(CounterKey, 2));

        // The callback returns true here, which brings up the explanation again and, after its OK,
        // the settings page. With false, as in the test of the second request, neither appears.
        FromWorker(() => app_.RequestPermission(Storage, "設定から許可してください。", false, Record(true)));

        Assert.Equal([false], answers_);
        Assert.Equal(["hasPermission", "checkPermissionConfirmAfter", "showDialog", "showDetailsSettings"],
            UtilityPlugin.Calls.Select(c => c.Name));
    }

    [Theory]
    [InlineData(false, new string[0])]
    [InlineData(true, new[] { "ｴﾗｰ", IApplication.PermissionErrorText })]
    public void ARefusalShowsTheErrorOnlyWhenTheCallbackAsksForIt(bool showError, string[] dialog)
    {
        OnTheDevice();
        // The value the callback returns decides whether the error dialog follows a refusal.
        FromWorker(() => app_.RequestPermission(Storage, "理由", false, Record(showError)));
        // Clears the explanation dialog of the request itself, so that only a dialog caused by the
        // refusal is counted.
        UtilityPlugin.Calls.Clear();

        host_.Invoke(() => app_.NotPermit(Storage));

        Assert.Equal([false], answers_);
        // Flattens each dialog to its title and text, so an empty array stands for no dialog at
        // all.
        Assert.Equal(dialog, UtilityPlugin.Calls.Where(c => c.Name == "showDialog").SelectMany(c => new[] { (string)c.Args[1]!, (string)c.Args[2]! }));
        Assert.Equal(Storage, app_.GetLastNotPermitPermissionName());
        Assert.Equal(0, app_.GetWaitingPermissionCount());
    }

    [Fact]
    public void WaitingRequestsOfOneNameAreAnsweredOnePerReportOldestFirst()
    {
        OnTheDevice();
        var order = new List<string>();
        FromWorker(() => app_.RequestPermission(Storage, null, false, g => { order.Add("first " + g); return false; }));
        FromWorker(() => app_.RequestPermission(Storage, null, false, g => { order.Add("second " + g); return false; }));

        // Answers only the oldest of the two waiting requests.
        host_.Invoke(() => app_.Permit(Storage));
        // Nobody waits for this name, so no callback runs, but it is still kept as the last
        // permitted name.
        host_.Invoke(() => app_.Permit("android.permission.CAMERA"));
        host_.Invoke(() => app_.NotPermit(Storage));
        // Both requests have been answered by now, so this extra report finds nothing waiting and
        // changes nothing.
        host_.Invoke(() => app_.NotPermit(Storage));

        Assert.Equal(["first True", "second False"], order);
        Assert.Equal("android.permission.CAMERA", app_.GetLastPermitPermissionName());
    }

    [Fact]
    public void AGrantWithRestartAsksToRestartAndClosesEveryForm()
    {
        OnTheDevice();
        // The third argument asks for a restart once the permission is granted.
        FromWorker(() => app_.RequestPermission(Storage, null, true, Record(false)));

        host_.Invoke(() => app_.Permit(Storage));

        Assert.Equal([true], answers_);
        // No explanation was passed, so the single dialog must be the restart prompt, which the
        // fake answers with OK at once.
        var restart = Assert.Single(UtilityPlugin.Calls, c => c.Name == "showDialog");
        Assert.Equal(new object?[] { Dialog.DIALOG_INFO, "確認", IApplication.PermissionRebootText, null }, restart.Args);
        // The restart is carried out by setting the forms to finish; the first form stands for
        // them here.
        Assert.Equal(FormBase.PROCMODE_FINISH, app_.Forms.GetForm(0).formProcMode_);
    }

    [Fact]
    public void WithTheInGameDialogTheFormsCloseOnlyOnceTheRestartRequestIsAnswered()
    {
        OnTheDevice();
        // Sends dialogs to the in-game Dialog and not to the plugin's showDialog. That one does
        // not answer by itself, so the test can look at the time in between.
        Config.GUI_DIALOG = true;
        // The in-game dialog's form sizes its window to the device's screen.
        UtilityPlugin.Answer("getAppWidth", 480).Answer("getAppHeight", 560).Answer("getScaleRatio", 200f);
        FromWorker(() => app_.RequestPermission(Storage, null, true, null));

        host_.Invoke(() => app_.Permit(Storage));

        Dialog shown = Assert.IsType<Dialog>(Dialog.Current);
        Assert.Equal(IApplication.PermissionRebootText, shown.Message);
        // The prompt is open and unanswered, so the form must still be running.
        Assert.NotEqual(FormBase.PROCMODE_FINISH, app_.Forms.GetForm(0).formProcMode_);
        // Plays the player's OK; the forms may close only from here on.
        host_.Invoke(() => shown.Finish(Dialog.BUTTON_OK));
        Assert.Equal(FormBase.PROCMODE_FINISH, app_.Forms.GetForm(0).formProcMode_);
        Assert.DoesNotContain(UtilityPlugin.Calls, c => c.Name == "showDialog");
    }

    [Fact]
    public void AGrantWithRestartEndsTheApplicationAtOnceWhenNoFormIsLeft()
    {
        OnTheDevice();
        // On the main thread, before a frame's termination test could end the application without forms.
        host_.Invoke(() =>
        {
            // Without a form there is nothing to show a prompt on or to close, so the grant has to
            // end the application directly.
            app_.NoForms = true;
            app_.RequestPermission(Storage, null, true, null);
            app_.Permit(Storage);
        });

        Assert.True(app_.IsTermination());
    }

    [Fact]
    public void RequestsFromManyThreadsAreAllKeptAndAllAnswered()
    {
        OnTheDevice();
        // Counted with Interlocked, so the result holds whichever thread a callback runs on.
        int answered = 0;
        Task[] workers =
        [
            .. Enumerable.Range(0, 8).Select(_ => Task.Run(() =>
                app_.RequestPermission(Storage, null, false, _ => { Interlocked.Increment(ref answered); return false; }))),
        ];
        // Frames must run while the workers are busy, because their requests need the main thread
        // to finish.
        host_.RunFramesUntil(() => workers.All(w => w.IsCompleted));
        // Each report answers one waiting request, so eight reports are needed for eight requests.
        for (int i = 0; i < 8; i++)
        {
            host_.Invoke(() => app_.Permit(Storage));
        }

        Assert.Equal(8, answered);
        // 1 + 8 requests: a lower number would mean that two threads had overwritten each other's
        // count.
        Assert.Equal(9, Counter);
    }

    [Theory]
    [InlineData(Config.APPLITYPE_STEAM, false)]
    [InlineData(Config.APPLITYPE_ANDROID, true)]
    public void OffTheDeviceEveryPermissionIsGrantedAtOnce(int appliType, bool editor)
    {
        // Either condition alone takes the application off the device: a type other than Android,
        // or Android inside the editor.
        Config.APPLI_TYPE = appliType;
        Config.ENGINE_EDITOR = editor;

        FromWorker(() => app_.RequestPermission(Storage, "why", true, Record(false)));
        // The direct plugin request does nothing here, so answers_ holds just the one answer from
        // the application's request.
        FromWorker(() => ZorviPlugin.RequestPermission(Storage, true));

        Assert.Equal([true], answers_);
        Assert.Equal(-1, Counter);
        Assert.Equal(0, app_.GetWaitingPermissionCount());
        Assert.Empty(UtilityPlugin.Calls);
    }

    [Fact]
    public void OnlyTheStoragePermissionHasAName()
    {
        Assert.Equal(Storage, IApplication.GetPermissionName(IApplication.Permissions.WRITE_EXTERNAL_STORAGE));
        // A value without a name gives an empty string and no exception.
        Assert.Equal("", IApplication.GetPermissionName((IApplication.Permissions)1));
        Assert.Equal("REQUEST_CAMERA", IApplication.GetPermissionCounterKey("android.permission.CAMERA"));
        // A name without a dot is used whole, so both spellings share one counter.
        Assert.Equal("REQUEST_CAMERA", IApplication.GetPermissionCounterKey("CAMERA"));

        OnTheDevice();
        // The unnamed value leads to an empty permission name, which counts as granted even on the
        // device and without a plugin call.
        FromWorker(() => app_.RequestPermission((IApplication.Permissions)1, "why", false, Record(false)));
        Assert.Equal([true], answers_);
        Assert.Empty(UtilityPlugin.Calls);
    }

    /// <summary>
    /// Builds a callback that stores the answer and returns the given result, with which a test
    /// chooses whether a refusal is followed by a dialog.
    /// </summary>
    private IApplication.OnRequestPermissionResult Record(bool result) => granted =>
    {
        // Requests come from worker threads, but their answers must arrive on the main thread.
        Assert.Same(host_.Thread, Thread.CurrentThread);
        answers_.Add(granted);
        return result;
    };

    /// <summary>
    /// Opens the protected report handlers, so a test can play the platform's answer to a request.
    /// </summary>
    private sealed class PermissionApplication : TestApplication
    {
        public void Permit(string name) => OnPermit(name);

        public void NotPermit(string name) => OnNotPermit(name);
    }

    /// <summary>
    /// Makes the framework see an Android device outside the editor. Init runs on the main thread,
    /// and its plugin calls are cleared so that the exact call lists in the tests hold.
    /// </summary>
    private void OnTheDevice()
    {
        Config.APPLI_TYPE = Config.APPLITYPE_ANDROID;
        Config.ENGINE_EDITOR = false;
        host_.Invoke(() => ZorviPlugin.Init(0, false));
        UtilityPlugin.Calls.Clear();
    }

    /// <summary>
    /// Runs the call on a pool thread while this thread runs frames, which a request needs to get
    /// its main-thread work done. GetResult then rethrows whatever the call threw.
    /// </summary>
    private void FromWorker(Action call)
    {
        Task worker = Task.Run(call);
        host_.RunFramesUntil(() => worker.IsCompleted);
        worker.GetAwaiter().GetResult();
    }
}
