/*
 * Runs dialogs through a headless desk, where each one shown is a record that the test answers by
 * caption. Most tests ask in a game step through a callback, wait until the desk has a current
 * dialog, answer it and run a frame or more so that the answer is delivered. Steps counts game
 * steps and the host counts frames; comparing the two shows whether a dialog holds the game.
 * Dialogs asked by a worker block that worker alone, and termination dismisses dialogs without an
 * answer from the desk.
 */
using System.Runtime.CompilerServices;
using DuvizUrurary.App;
using Engine.Headless;
using Engine.Platform;
using Framework.Tests.Support;
using TestSupport;

namespace Framework.Tests.Dialogs;

/// <summary>
/// The platform dialog on a backend without a window that shows dialogs on a desk: a record to read and answer from
/// the test, the frames going on, the game's steps standing still while one asked on the main thread is open.
/// </summary>
[Collection(FrameworkGlobals.Name)]
public sealed class DeskDialogTests : FrameworkStateTest
{
    /// <summary>
    /// The same instance is given to the host as its dialog backend and kept here, so the test
    /// reads and answers exactly what the application shows.
    /// </summary>
    private readonly HeadlessDialogs desk_ = new();
    /// <summary>
    /// Assigned in the constructor, not by an initializer: C# runs field initializers before the
    /// base constructor, which would put the application ahead of the state reset.
    /// </summary>
    private readonly TestApplication app_;
    private readonly TestHost host_;

    public DeskDialogTests()
    {
        // Made after the base has reset the framework's state, which the application registers itself in.
        app_ = new TestApplication();
        host_ = new TestHost(app_, new HeadlessOptions { Dialogs = desk_ });
    }

    public override void Dispose()
    {
        // Torn down in the reverse order of construction: the host, which runs the application,
        // goes before the framework state beneath it.
        host_.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Recounted from the application's event log at each read, so tests keep an earlier value and
    /// compare with it.
    /// </summary>
    private int Steps => app_.Events.Count(e => e == "update");

    /// <summary>Shows <paramref name="dialog"/> with a callback in the next game step; the callback's answer and thread.</summary>
    private StrongBox<(int Answer, string? Thread)?> ShowInStep(Dialog dialog)
    {
        // Stays null until the callback has run, which separates "not answered yet" from an answer
        // whose code is 0.
        var heard = new StrongBox<(int, string?)?>();
        bool shown = false;
        app_.OnUpdateAction = () =>
        {
            // Game steps resume after the answer, and this action runs again in them. The flag
            // keeps it from asking a second dialog.
            if (!shown)
            {
                shown = true;
                dialog.Show(answer => heard.Value = (answer, Thread.CurrentThread.Name));
            }
        };
        host_.RunFramesUntil(() => desk_.Current != null);
        return heard;
    }

    /// <summary>
    /// Custom labels change the captions but not the codes: the second button of a yes/no dialog
    /// still answers BUTTON_NO when it reads "やめる". Kind 7 answers the position instead, so "緑",
    /// third of three, gives 2.
    /// </summary>
    [Theory]
    [InlineData(Dialog.DIALOG_INFO, null, "了解", Dialog.BUTTON_OK)]
    [InlineData(Dialog.DIALOG_YESNO, null, "はい", Dialog.BUTTON_YES)]
    [InlineData(Dialog.DIALOG_YESNO, null, "いいえ", Dialog.BUTTON_NO)]
    [InlineData(Dialog.DIALOG_YESNOCANCEL, null, "はい", Dialog.BUTTON_YES)]
    [InlineData(Dialog.DIALOG_YESNOCANCEL, null, "いいえ", Dialog.BUTTON_NO)]
    [InlineData(Dialog.DIALOG_YESNOCANCEL, null, "中止", Dialog.BUTTON_CANCEL)]
    [InlineData(Dialog.DIALOG_YESNO, "再試行,やめる", "やめる", Dialog.BUTTON_NO)]
    [InlineData(7, "赤,青,緑", "緑", 2)]
    public void A_dialog_asked_in_a_game_step_is_a_record_on_the_desk_and_its_button_answers_with_its_code(
        int type, string? labels, string caption, int code)
    {
        var dialog = new Dialog(type, "ﾒｯｾｰｼﾞ");
        dialog.SetText("システムデータも<br>上書きしますか？");
        dialog.SetButtons(labels?.Split(','));
        StrongBox<(int Answer, string? Thread)?> heard = ShowInStep(dialog);

        DeskDialog shown = desk_.Current!;
        // The half-width title is passed on unchanged, while the <br> in the text becomes a line
        // break.
        Assert.Equal(("ﾒｯｾｰｼﾞ", "システムデータも\n上書きしますか？"), (shown.Title, shown.Text));
        Assert.Equal(IApplication.DialogButtons(type, labels).Texts, shown.Buttons);
        desk_.Answer(caption);
        host_.RunFrame();

        // One frame after the button is pressed is enough for the callback, and it runs on the
        // thread named "main", where game code may go on.
        Assert.Equal((code, "main"), heard.Value);
    }

    [Fact]
    public void While_a_dialog_asked_on_the_main_thread_is_open_the_frames_go_on_without_a_game_step_and_resume_after_the_answer()
    {
        StrongBox<(int Answer, string? Thread)?> heard = ShowInStep(new Dialog(Dialog.DIALOG_YESNO, "確認"));
        int steps = Steps;
        int frames = host_.FrameCount;

        // Five frames pass with no new game step and no answer. The two after the answer bring the
        // host's count to 7, and the game steps again within them.
        Assert.Equal(5, host_.RunFrames(5));
        Assert.Equal(steps, Steps);
        Assert.True(app_.IsHeldByDialog);
        Assert.Null(heard.Value);

        desk_.Answer("はい");
        host_.RunFrames(2);
        Assert.Equal(Dialog.BUTTON_YES, heard.Value?.Answer);
        Assert.False(app_.IsHeldByDialog);
        Assert.True(Steps > steps, "the game steps again after the answer");
        Assert.Equal(7, host_.FrameCount - frames);
    }

    [Theory]
    [InlineData("はい", true)]
    [InlineData("いいえ", false)]
    public void The_address_of_a_desk_dialog_opens_on_yes_only(string caption, bool opens)
    {
        var dialog = new Dialog(Dialog.DIALOG_YESNO, "お知らせ");
        // The tab parts the message from the address. The address is compared by its beginning,
        // which leaves room for a query added when it is opened.
        dialog.SetText("見ますか？\thttps://example.test/news");
        ShowInStep(dialog);
        desk_.Answer(caption);
        host_.RunFrames(2);

        IReadOnlyList<string> opened = host_.Engine.OpenedUrls;
        if (opens)
        {
            Assert.StartsWith("https://example.test/news", Assert.Single(opened), StringComparison.Ordinal);
        }
        else
        {
            Assert.Empty(opened);
        }
    }

    [Fact]
    public void A_workers_dialog_goes_on_the_desk_and_the_worker_waits_for_the_answer_while_the_game_steps_go_on()
    {
        var answer = new StrongBox<int?>();
        var worker = new Thread(() => answer.Value = new Dialog(Dialog.DIALOG_YESNOCANCEL, "確認").ShowSelection())
        {
            IsBackground = true,
        };
        worker.Start();
        host_.RunFramesUntil(() => desk_.Current != null);
        int steps = Steps;
        host_.RunFrames(3);

        // Unlike a dialog asked on the main thread, this one blocks just the worker inside
        // ShowSelection. IsGUIOpen is false because the dialog is on the desk and not in the
        // built-in window.
        Assert.True(Steps > steps, "a worker's dialog holds no game step");
        Assert.False(app_.IsGUIOpen());
        Assert.True(worker.IsAlive);
        desk_.Answer("中止");
        host_.RunFramesUntil(() => answer.Value != null);

        Assert.True(worker.Join(host_.Patience));
        Assert.Equal(Dialog.BUTTON_CANCEL, answer.Value);
    }

    [Fact]
    public void A_worker_waiting_on_the_desk_stops_waiting_when_the_program_ends_first()
    {
        var answer = new StrongBox<int?>();
        bool aborted = false;
        var worker = new Thread(() =>
        {
            try
            {
                answer.Value = new Dialog(Dialog.DIALOG_YESNOCANCEL, "確認").ShowSelection();
            }
            catch (DuvizUrurary.Lang.JThreadAbortException)
            {
                // The termination reached the worker at its sleep: a framework thread ends there.
                aborted = true;
            }
        })
        {
            IsBackground = true,
        };
        worker.Start();
        host_.RunFramesUntil(() => desk_.Current != null);
        host_.Invoke(app_.Terminate);

        // Joining first makes the worker's writes to aborted and answer visible here. Either
        // ending is accepted: the abort exception, or a return with the dismissing code.
        Assert.True(worker.Join(host_.Patience));
        Assert.True(aborted || answer.Value == Dialog.BUTTON_CANCEL, $"the worker ended with {answer.Value}");

        // An answer given after the worker stopped waiting goes nowhere.
        desk_.Answer("はい");
        host_.RunFrame();
        Assert.NotEqual(Dialog.BUTTON_YES, answer.Value);
    }

    [Fact]
    public void Once_the_program_is_ending_a_dialog_asked_on_the_main_thread_is_dismissed_at_once_and_never_reaches_the_desk()
    {
        int? heard = null;
        bool shown = false;
        app_.OnUpdateAction = () =>
        {
            if (!shown)
            {
                shown = true;
                // Terminating before the dialog is asked, in the same step, means there is no
                // later frame to rely on. The callback must have its answer by the end of this
                // one, and the desk's record of shown dialogs stays empty.
                app_.Terminate();
                new Dialog(Dialog.DIALOG_YESNO, "確認").Show(answer => heard = answer);
            }
        };
        host_.RunFramesUntil(() => shown);

        Assert.Equal(Dialog.BUTTON_NO, heard);
        Assert.Empty(desk_.Shown);
        Assert.False(app_.IsHeldByDialog);
    }

    [Fact]
    public void A_failure_in_what_the_answer_continues_with_is_shown_as_a_failed_game_step()
    {
        bool shown = false;
        app_.OnUpdateAction = () =>
        {
            if (!shown)
            {
                shown = true;
                // The exception is thrown while the answer is being delivered, inside a later
                // RunFrame. It must not escape from there; it takes the desk as a new dialog
                // carrying the exception's message.
                new Dialog(Dialog.DIALOG_INFO, "完了").Show(_ => throw new InvalidOperationException("the answer's work failed"));
            }
        };
        host_.RunFramesUntil(() => desk_.Current != null);
        desk_.Answer("了解");
        host_.RunFrame();

        DeskDialog error = Assert.IsType<DeskDialog>(desk_.Current);
        Assert.Equal("ｴﾗｰ", error.Title);
        Assert.Contains("the answer's work failed", error.Text, StringComparison.Ordinal);
    }
}
