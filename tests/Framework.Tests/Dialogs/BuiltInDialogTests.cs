/*
 * Drives the built-in dialog and input windows with scripted keys and checks the code each answer
 * returns. ShowSelection blocks its caller, so most dialog tests ask from a worker thread through
 * ShowOnWorker while the test thread runs frames, then poll answerBox. Other tests ask inside a
 * game step, where the dialog itself has to keep the window's frames going. The framework's state
 * is shared by the whole process, so the collection attribute keeps these classes from running in
 * parallel.
 */
using System.Runtime.CompilerServices;
using DuvizUrurary.App;
using Engine.Input;
using Framework.Tests.Support;

namespace Framework.Tests.Dialogs;

/// <summary>The platform dialog off the device: the built-in window in the game's window, answered by keys.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class BuiltInDialogTests : HostedApplicationTest
{
    public BuiltInDialogTests()
    {
        // With this off, a window stays open until the test's own keys or calls answer it.
        App.AnswerBuiltInWindows = false;
    }

    /// <summary>
    /// Null until ShowSelection has returned on the worker, so a non-null value tells the test
    /// thread that the dialog is over.
    /// </summary>
    private readonly StrongBox<int?> answerBox = new();

    /// <summary>
    /// Shows a dialog from a worker thread and runs frames until the window is open; each game step decides the keys,
    /// as a form stack's does.
    /// </summary>
    private Thread ShowOnWorker(Func<int> show)
    {
        App.OnUpdateAction = () => Canvas.GetInstance().DecideKeyState();
        var worker = new Thread(() => answerBox.Value = show()) { IsBackground = true };
        worker.Start();
        Host.RunFramesUntil(() => App.IsGUIOpen());
        return worker;
    }

    [Fact]
    public void AYesNoDialogFromAWorkerLetsFramesRunAndAnswersNoAfterRightAndReturn()
    {
        Thread worker = ShowOnWorker(() => new Dialog(Dialog.DIALOG_YESNO, "確認").ShowSelection());
        int frames = IApplication.TotalFrames;

        // Right only moves the selection from 0 (yes) to 1 (no), and the window must still be open
        // afterwards. Return is what answers.
        Host.Script.Tap(Host.NextFrame, KeyCode.RightArrow);
        Host.RunFrames(3);
        Assert.True(App.IsGUIOpen());
        Assert.Equal(1, App.GetGUI_Select());
        Host.Script.Tap(Host.NextFrame, KeyCode.Return);
        Host.RunFramesUntil(() => answerBox.Value != null);

        Assert.True(worker.Join(TimeSpan.FromSeconds(10)));
        Assert.Equal(Dialog.BUTTON_NO, answerBox.Value);
        Assert.True(IApplication.TotalFrames > frames);
    }

    [Fact]
    public void ADialogOnTheMainThreadHoldsTheFrameUntilReturnAnswersYes()
    {
        int? answer = null;
        int framesAtShow = -1;
        int framesAtAnswer = -1;
        bool shown = false;
        App.OnUpdateAction = () =>
        {
            // The update action runs again in later game steps, so without this guard the dialog
            // would be asked a second time.
            if (shown)
            {
                return;
            }
            shown = true;
            framesAtShow = IApplication.TotalFrames;
            // The key has to be scripted before ShowSelection, which does not return to this step
            // until the dialog is answered.
            Host.Script.Tap(Host.NextFrame + 3, KeyCode.Return);
            answer = new Dialog(Dialog.DIALOG_YESNO, "確認").ShowSelection();
            framesAtAnswer = IApplication.TotalFrames;
        };
        int engineFrames = Host.FrameCount;
        Host.RunFramesUntil(() => answer != null);

        Assert.Equal(Dialog.BUTTON_YES, answer);
        // TotalFrames stands still because the game step that asked has not ended, while the
        // host's own frame count goes on by at least the four frames up to the scripted Return.
        Assert.Equal(framesAtShow, framesAtAnswer);
        Assert.True(Host.FrameCount - engineFrames >= 4, "the pump keeps the window's frames going");
        Assert.False(App.IsGUIOpen());
    }

    [Fact]
    public void ClosingTheWindowWhileAMainThreadDialogWaitsAnswersNoAndQuits()
    {
        int? answer = null;
        App.OnUpdateAction = () =>
        {
            if (answer == null)
            {
                // Closing is scripted ahead for the same reason as a key: the next statement
                // blocks. The dismissed yes/no dialog answers no, and the program is then marked
                // as terminating.
                Host.Script.Close(Host.NextFrame + 2);
                answer = new Dialog(Dialog.DIALOG_YESNO, "確認").ShowSelection();
            }
        };
        Host.RunFrames(5);

        Assert.Equal(Dialog.BUTTON_NO, answer);
        Assert.True(App.termination_);
    }

    /// <summary>
    /// Kind 7 takes its labels from SetButtons and answers with a zero-based index. The expected
    /// value is that index plus one: two moves to the right choose "c", index 2, written here as 3.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    public void ASelectionOfThreeLabelsAnswersTheIndexOfTheChosenOne(int rights, int expectedPlusOne)
    {
        var dialog = new Dialog(7, "選択");
        dialog.SetButtons(["a", "b", "c"]);
        Thread worker = ShowOnWorker(dialog.ShowSelection);
        for (int i = 0; i < rights; i++)
        {
            Host.Script.Tap(Host.NextFrame, KeyCode.RightArrow);
            Host.RunFrames(2);
        }
        Host.Script.Tap(Host.NextFrame, KeyCode.Return);
        Host.RunFramesUntil(() => answerBox.Value != null);
        Assert.True(worker.Join(TimeSpan.FromSeconds(10)));
        Assert.Equal(expectedPlusOne - 1, answerBox.Value);
    }

    [Fact]
    public void AYesNoKindWithOneLabelIsAnArgumentErrorNamingTheKindAndCount()
    {
        var dialog = new Dialog(Dialog.DIALOG_YESNO, "確認");
        dialog.SetButtons(["only"]);
        // The label count is checked before a window opens, so the closing assertion finds none.
        // Assert.Throws needs the exact type, so Invoke must hand the exception on unwrapped.
        var error = Assert.Throws<ArgumentException>(() => Host.Invoke(() => dialog.ShowSelection()));
        Assert.Contains("kind 3", error.Message, StringComparison.Ordinal);
        Assert.Contains("has 1", error.Message, StringComparison.Ordinal);
        Assert.False(Host.Invoke(App.IsGUIOpen));
    }

    [Fact]
    public void ADialogAfterTerminationAnswersItsDismissingCodeAtOnce()
    {
        Host.Invoke(App.Terminate);
        // No key is scripted here, so a dialog that waited would have nothing to answer it. The
        // dismissing code depends on the kind: cancel here, no for a yes/no dialog.
        Assert.Equal(Dialog.BUTTON_CANCEL, Host.Invoke(() => new Dialog(Dialog.DIALOG_YESNOCANCEL, "t").ShowSelection()));
    }

    [Fact]
    public void TheInputBoxKeepsAtMostItsLimitOfTextAndNeverRunsIt()
    {
        // The 500 characters above the limit are cut when the box opens. The second text, full of
        // quotes and shell characters, must come back unchanged after OK.
        string longText = new('a', IApplication.INPUT_MAX_LENGTH + 500);
        Host.Invoke(() => App.StartGUI_Input("t", longText, 0, "OK", "NG"));
        Assert.Equal(IApplication.INPUT_MAX_LENGTH, Host.Invoke(App.GetGUI_InputText)!.Length);
        Host.Invoke(() => App.StartGUI_Input("t", "\"; rm -rf / <script>", 0, "OK", "NG"));
        Host.Invoke(() => App.EndGUI_InputOK());
        Assert.Equal("\"; rm -rf / <script>", Host.Invoke(App.GetGUI_InputText));
    }

    /// <summary>
    /// The division rounds down: 1080 / 240 = 4.5 gives 4, and 479 / 240 gives 1.
    /// </summary>
    [Theory]
    [InlineData(480, 560, 2)]
    [InlineData(1080, 1920, 4)]
    [InlineData(400, 700, 1)]
    [InlineData(479, 479, 1)]
    [InlineData(720, 800, 3)]
    public void TheGuiScaleIsTheSmallerSideOver240AndOneBelowTwo(int w, int h, int scale) =>
        Assert.Equal(scale, IApplication.GuiScale(w, h));
}
