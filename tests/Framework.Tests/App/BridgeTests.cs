/*
 * Checks what ZorviPlugin and Dialog answer when no device stands behind them. The tests enter the
 * main thread with Host.Invoke and pump frames when a worker's call needs the main thread to
 * finish. Key presses and window closings are scripted for a coming frame before the blocking
 * dialog opens. Config fields and the JSystem clock are static state, so the class shares the
 * FrameworkGlobals collection, whose classes xUnit does not run in parallel with each other.
 */
using Engine.Input;
using DuvizUrurary.App;
using DuvizUrurary.Lang;
using DuvizUrurary.Native;
using DuvizUrurary.Util;
using Engine.Platform;
using Framework.Tests.Support;

namespace Framework.Tests.App;

/// <summary>Off the device the platform bridge answers by itself, on the main thread.</summary>
[Collection(FrameworkGlobals.Name)]
public class BridgeTests : HostedApplicationTest
{

    [Fact]
    public void AToastFromAWorkerReachesTheEngineLogThroughTheMainThread()
    {
        Task toast = Task.Run(() => ZorviPlugin.ShowToast("saved", 0));
        // Blocking on the task here would stop the frames that serve it, so the test pumps frames
        // until the call has returned.
        Host.RunFramesUntil(() => toast.IsCompleted);
        Assert.Contains(Host.Engine.LogRecord.Messages(EngineLogLevel.Info), m => m == "saved");
    }

    [Fact]
    public void OffTheDeviceThePluginKeepsNothing()
    {
        Assert.False(ZorviPlugin.IsOnDevice());
        Host.Invoke(() => ZorviPlugin.PutPreference("k", [1, 2]));
        Assert.Null(Host.Invoke(() => ZorviPlugin.GetPreference("k")));
        Assert.Empty(ZorviPlugin.GetPreferenceKeys());
        Assert.True(ZorviPlugin.IsOwner());
        Assert.Equal(0, Host.Invoke(ZorviPlugin.GetSerialNumberForUser));
        Assert.False(Host.Invoke(() => ZorviPlugin.SetClockTime(5, 10)));
        Assert.Equal("", Host.Invoke(() => ZorviPlugin.GetParam("ENGINE_VERSION")));
    }

    [Fact]
    public async Task TheClockIsTheDeviceClockOffTheDevice()
    {
        long t = 1_700_000_000_000;
        JSystem.SetClock(() => t);
        Assert.Equal(t, Host.Invoke(ZorviPlugin.GetClockTime));
        Task<long> fromWorker = Task.Run(ZorviPlugin.GetClockTime);
        Host.RunFramesUntil(() => fromWorker.IsCompleted);
        Assert.Equal(t, await fromWorker);
    }

    /// <summary>
    /// A non-empty root keeps the keys that begin with it: a/ passes a/x and a/y but drops b/z and
    /// x. An empty root keeps only keys without a slash, so a/x and x leave x.
    /// </summary>
    [Theory]
    [InlineData("a/", new[] { "a/x", "a/y", "b/z", "x" }, new[] { "a/x", "a/y" })]
    [InlineData("", new[] { "a/x", "a/y", "b/z" }, new string[0])]
    [InlineData("", new[] { "a/x", "x" }, new[] { "x" })]
    public void PreferenceKeysBelongToTheRootFolder(string root, string[] keys, string[] expected)
    {
        Config.ROOT_FOLDER = root;
        Assert.Equal(expected, ZorviPlugin.FilterPreferenceKeys(keys));
    }

    /// <summary>
    /// Closing picks OK for the plain messages, NO for a yes/no question and CANCEL where that
    /// exists. Type 7 gives -1 even though three labels are passed.
    /// </summary>
    [Theory]
    [InlineData(Dialog.DIALOG_INFO, null, Dialog.BUTTON_OK)]
    [InlineData(Dialog.DIALOG_ERROR, null, Dialog.BUTTON_OK)]
    [InlineData(Dialog.DIALOG_YESNO, "retry,cancel", Dialog.BUTTON_NO)]
    [InlineData(Dialog.DIALOG_YESNOCANCEL, null, Dialog.BUTTON_CANCEL)]
    [InlineData(7, "a,b,c", -1)]
    public void ClosingTheWindowOverADialogTakesItsDismissingChoice(int type, string? buttons, int answer)
    {
        App.AnswerBuiltInWindows = false;
        Host.Script.Close(Host.NextFrame + 1);
        Assert.Equal(answer, Host.Invoke(() => ZorviPlugin.ShowDialog(type, "t", "m", buttons)));
    }

    [Fact]
    public void ADialogMessageSplitsOffItsLinkAndBreaksLines()
    {
        var dialog = new Dialog(Dialog.DIALOG_INFO, "a<br>title");
        // Tabs separate the fields: the first becomes the message, the second the link, the third
        // is dropped. Message and link are trimmed, and the message turns its break tag into a
        // newline while the title keeps its own.
        dialog.SetText(" first<br>second \t http://site.test/ \tignored");
        Assert.Equal("a<br>title", dialog.Title);
        Assert.Equal("first\nsecond", dialog.Message);
        Assert.Equal("http://site.test/", dialog.Url);
        dialog.SetText(null);
        Assert.Equal("", dialog.Message);
        Assert.Null(dialog.Url);
    }

    [Fact]
    public void APlatformDialogAnswersBeforeShowReturns()
    {
        var dialog = new Dialog(Dialog.DIALOG_YESNO, "q");
        dialog.SetButtons(["retry", "cancel"]);
        int? answer = null;
        App.AnswerBuiltInWindows = false;
        // The key press must be scheduled before Show, which holds the main thread until an answer
        // arrives.
        Host.Script.Tap(Host.NextFrame + 2, KeyCode.Return);
        Host.Invoke(() => dialog.Show(r => answer = r));
        Assert.Equal(Dialog.BUTTON_YES, answer);
    }

    [Fact]
    public void TheInGameDialogReturnsAtOnceAndAnswersWhenItFinishes()
    {
        Config.GUI_DIALOG = true;
        var dialog = new Dialog(Dialog.DIALOG_YESNO, "q");
        int? answer = null;
        dialog.Show(r => answer = r);
        Assert.Same(dialog, Dialog.Current);
        Assert.Null(answer);
        dialog.Finish(Dialog.BUTTON_YES);
        Assert.Equal(Dialog.BUTTON_YES, answer);
        Assert.Null(Dialog.Current);

        // ShowSelection gives -1 at once instead of waiting. The callback of the earlier Show is
        // not called again, so finishing with NO leaves the old YES in place.
        Assert.Equal(-1, dialog.ShowSelection());
        dialog.Finish(Dialog.BUTTON_NO);
        Assert.Equal(Dialog.BUTTON_YES, answer);
    }
}
