/*
 * Runs dialogs inside a hosted application and checks their buttons, layout, keys, touches and
 * results, along with the packed touch values they rely on. Open puts a DialogForm on the
 * application's stack and initialises it, and Step then feeds it one round of keys and one update,
 * so most tests are a chain of those two. The answer is read from DialogForm's static result,
 * which all dialogs share and which reads -99 while the newest one is unanswered. Later tests go
 * through Dialog, which opens such a form itself, and through surfaces, whose touch hooks a form
 * adds and removes.
 */
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using Framework.Tests.Support;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Framework.Tests.Forms;

/// <summary>The framework's dialog form and the built-in form base: buttons, sizes, keys, taps, results and hooks.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class DialogFormTests : HostedApplicationTest
{
    /// <summary>A dialog opened as the top form of the application's stack.</summary>
    private DialogForm Open(int type, string? cmds = null, bool vertical = false, string message = "よろしいですか？") =>
        Host.Invoke(() =>
        {
            // The form is pushed before Init, so it is already the top of the stack while it
            // initialises, and the soft labels are updated only after that.
            var d = new DialogForm(type, "確認", message, cmds, vertical);
            App.Forms.Push(d);
            d.Init();
            DuvizUrurary.App.Canvas.GetInstance().UpdateSoftLabel();
            return d;
        });

    /// <summary>One logic step of <paramref name="d"/> with <paramref name="keys"/> pulsed.</summary>
    private void Step(DialogForm d, int keys = 0) => Host.Invoke(() =>
    {
        // A clicked key has to be in place before DecideKeyState settles the keys of this step,
        // and Update then reads them. In another order the dialog would not see the key in this
        // step.
        Canvas c = DuvizUrurary.App.Canvas.GetInstance();
        if (keys != 0)
        {
            c.KeyClick(keys);
        }
        c.DecideKeyState();
        d.Update();
    });

    /// <summary>
    /// Without labels the kind supplies both texts and codes, and kinds 0, 2, 7 and -1 all end up
    /// with one button answering 1. Given labels are split at commas and trimmed, and take the
    /// kind's codes by position, so kind 4 with two labels uses 4 and 8. Kind 7 with labels answers
    /// their positions from 0.
    /// </summary>
    [Theory]
    [InlineData(0, null, "了解", "1")]
    [InlineData(2, null, "了解", "1")]
    [InlineData(3, null, "はい いいえ", "4 8")]
    [InlineData(4, null, "はい いいえ 中止", "4 8 2")]
    [InlineData(7, null, "了解", "1")]
    [InlineData(-1, null, "了解", "1")]
    [InlineData(7, " a , b , c ", "a b c", "0 1 2")]
    [InlineData(3, "再試行,ｷｬﾝｾﾙ", "再試行 ｷｬﾝｾﾙ", "4 8")]
    [InlineData(4, "x,y", "x y", "4 8")]
    [InlineData(0, "再試行", "再試行", "1")]
    public void TheButtonsAreTheKindsOrTheGivenLabelsWithTheKindsCodes(int type, string? cmds, string labels, string codes)
    {
        DialogForm d = Open(type, cmds);
        Assert.Equal(labels, string.Join(" ", d.ButtonTexts));
        Assert.Equal(codes, string.Join(" ", d.ButtonResults));
    }

    [Fact]
    public void LabelsBeyondAKindsCodesAreNotShownAndTheKindIsNamed()
    {
        // Kind 3 has two codes, 4 and 8, so the third label has nothing to answer and is dropped.
        // The log line must name both the kind and the full label text.
        DialogForm d = Open(3, "a,b,c");
        Assert.Equal(["a", "b"], d.ButtonTexts);
        Assert.Contains(LogLines, l => l.Contains("kind 3", StringComparison.Ordinal) && l.Contains("a,b,c", StringComparison.Ordinal));
    }

    /// <summary>
    /// Side by side, the buttons get narrower as their number grows: 100, 93, then 60. Stacked
    /// vertically a button is 192 wide even when there are two.
    /// </summary>
    [Theory]
    [InlineData(0, false, 100)]
    [InlineData(3, false, 93)]
    [InlineData(4, false, 60)]
    [InlineData(3, true, 192)]
    public void ButtonWidthsFollowTheirCountAndDirection(int type, bool vertical, int width) =>
        Assert.Equal(width, Open(type, vertical: vertical).ButtonWidth);

    [Fact]
    public void TheLineSpaceShrinksWithTheLinesAndTheWindowIsCutToTheScreen()
    {
        DialogForm one = Open(3);
        Assert.Equal((6, (200, 76)), (one.LineSpaceOfMessage, one.WindowSize));
        Assert.Equal((184, 18), one.MessageSize);

        // Both "<br>" and a newline break the message, which gives three lines of 18 and a height
        // of 58 + 54 = 112.
        DialogForm three = Open(0, message: "a<br>b\nc");
        Assert.Equal((6, 58 + (3 * 18)), (three.LineSpaceOfMessage, three.WindowSize.Height));

        // Three stacked buttons take 21 each, so the height is 63 + 37 plus one message line of
        // 18, 118 in all.
        DialogForm vertical = Open(4, vertical: true);
        Assert.Equal((3 * 21) + 37 + 18, vertical.WindowSize.Height);

        (int w, int h) = Host.Invoke(() =>
        {
            // The ratio is a percentage, so the screen size is converted to the units of the
            // dialog's layout before the two are compared.
            IApplication app = IApplication.GetCurrentApp()!;
            float ratio = app.GetScaleRatio(false);
            return ((int)(app.GetWidth() * 100 / ratio), (int)(app.GetHeight() * 100 / ratio));
        });
        DialogForm thirty = Open(0, message: string.Join("<br>", Enumerable.Range(0, 30)));
        // With thirty lines the space falls from 6 to 1 and a line takes 13, so the window would
        // need 58 + 390 = 448. It is cut to the screen height less 20 on a wide screen or 60 on a
        // tall one.
        Assert.Equal(1, thirty.LineSpaceOfMessage);
        Assert.Equal(Math.Min(58 + (30 * 13), h - (w > h ? 20 : 60)), thirty.WindowSize.Height);
        Assert.True(58 + (30 * 13) > h - (w > h ? 20 : 60), "the screen is to cut the thirty lines");
    }

    [Fact]
    public void YesAndNoAnswerFourAndEightBackAnswersMinusOneAndTheResultWaitsUntilThen()
    {
        DialogForm yes = Open(3);
        Step(yes);
        // A step without keys decides nothing, and -99 is what an unanswered dialog reports.
        Assert.Equal(-99, DialogForm.GetResult());
        Step(yes, DuvizUrurary.App.Canvas.KEY_SELECT);
        Assert.Equal((4, 4, true), (DialogForm.GetResult(), yes.GetOwnResult(), yes.IsDecided));

        DialogForm no = Open(3);
        // The previous dialog left 4 in the shared result, so this shows that opening a new one
        // clears it.
        Assert.Equal(-99, DialogForm.GetResult());
        Step(no, DuvizUrurary.App.Canvas.KEY_RIGHT);
        Step(no, DuvizUrurary.App.Canvas.KEY_SELECT);
        Assert.Equal(8, DialogForm.GetResult());

        DialogForm back = Open(3);
        Step(back, DuvizUrurary.App.Canvas.KEY_SOFT2);
        Assert.Equal((-1, -1), (DialogForm.GetResult(), back.GetOwnResult()));

        // The step after the decision takes the dialog off the stack.
        Step(back);
        Assert.Equal(FormBase.PROCMODE_FINISH, back.GetProcessMode());
        // The answer stays readable after the dialog has finished.
        Assert.Equal(-1, DialogForm.Result);
    }

    /// <summary>
    /// Three steps right from 0 come back to 0, one left goes to 2, and two up go to 2 and then 1.
    /// A vertical dialog ignores the right key, so its selection stays at 0.
    /// </summary>
    [Theory]
    [InlineData(false, DuvizUrurary.App.Canvas.KEY_RIGHT, 3, 0)]
    [InlineData(false, DuvizUrurary.App.Canvas.KEY_LEFT, 1, 2)]
    [InlineData(true, DuvizUrurary.App.Canvas.KEY_DOWN, 3, 0)]
    [InlineData(true, DuvizUrurary.App.Canvas.KEY_UP, 2, 1)]
    [InlineData(true, DuvizUrurary.App.Canvas.KEY_RIGHT, 2, 0)]
    public void TheSelectionMovesWithTheKeysOfItsDirectionAndWraps(bool vertical, int key, int presses, int selected)
    {
        DialogForm d = Open(7, "a,b,c", vertical);
        for (int i = 0; i < presses; i++)
        {
            Step(d, key);
            // The step without keys separates the presses, so each one counts as a new press.
            Step(d);
        }
        Assert.Equal(selected, d.Select);
        Step(d, DuvizUrurary.App.Canvas.KEY_SELECT);
        // Kind 7 with given labels answers the position, so the result equals the selection.
        Assert.Equal(selected, DialogForm.GetResult());
    }

    [Fact]
    public void TheBackLabelNeverMatchesANullRightLabel()
    {
        DialogForm d = Open(3);
        Host.Invoke(() =>
        {
            Canvas c = DuvizUrurary.App.Canvas.GetInstance();
            c.SetSoftLabel("", null, null, null);
            c.UpdateSoftLabel();
            c.DecideKeyState();
            // The click comes after DecideKeyState, so it has to be the immediate kind to count in
            // the current state.
            c.KeyClickImmediate(DuvizUrurary.App.Canvas.KEY_SOFT2);
            // The right label is null here. Neither a text nor a null label may match it by label
            // alone, and only the key passed in the last call makes the answer true.
            Assert.False(d.IsPushSoftLabel("戻る", 0));
            Assert.False(d.IsPushSoftLabel(null, 0));
            Assert.True(d.IsPushSoftLabel(null, DuvizUrurary.App.Canvas.KEY_SOFT2));
        });
    }

    [Fact]
    public void AOneButtonDialogClosesOnATapAnywhereWithOne()
    {
        DialogForm d = Open(0);
        // The value carries no button selection, so the tap stands for the dialog's area as a
        // whole. With a single button that is enough to answer with its code 1.
        var area = new TouchComponent { id = LibraryFormBase.ID_DLGCMD, value = 0 };
        Host.Invoke(() => LibraryFormBase.OnTouchDlgCmd(TouchEvent.TYPE_UP, 0, new TouchEvent(TouchEvent.TYPE_UP, area)));
        Step(d);
        Assert.Equal(1, DialogForm.GetResult());
    }

    [Fact]
    public void EnteringAButtonSelectsItAndReleasingOnItConfirmsIt()
    {
        DialogForm d = Open(3);
        // The kind sits in the upper bits and the button's position in the lower ones, so this is
        // the second button.
        var second = new TouchComponent { id = LibraryFormBase.ID_DLGCMD, value = LibraryFormBase.VALUE_SELECT | 1 };
        Host.Invoke(() => d.OnTouchEvent(new TouchEvent(TouchEvent.TYPE_ENTER, second)));
        Assert.Equal(1, d.Select);
        Step(d);
        // Entering a button only moves the selection, so even after a step there is no answer.
        Assert.Equal(-99, DialogForm.GetResult());

        var first = new TouchComponent { id = LibraryFormBase.ID_DLGCMD, value = LibraryFormBase.VALUE_SELECT };
        // The second button is still selected, yet releasing on the first answers 4, so the button
        // under the release decides. The call returns false for the dialog's own area, while the
        // unrelated id 99 below gets true.
        Assert.False(Host.Invoke(() => d.OnTouchEvent(new TouchEvent(TouchEvent.TYPE_UP, first))));
        Step(d);
        Assert.Equal(4, DialogForm.GetResult());

        Assert.True(Host.Invoke(() => d.OnTouchEvent(new TouchEvent(TouchEvent.TYPE_UP, new TouchComponent { id = 99 }))));
    }

    /// <summary>
    /// Dialog and its form have to stay in step both ways. An answer given in the form reaches the
    /// callback and clears Dialog.Current, and an answer given to the Dialog marks the form as
    /// decided.
    /// </summary>
    [Fact]
    public void ADialogShownInGameIsAnsweredByItsFormAndAnAnswerGivenElsewhereClosesTheForm()
    {
        Config.GUI_DIALOG = true;
        var answers = new List<int>();
        var dialog = new Dialog(Dialog.DIALOG_YESNO, "確認");
        dialog.SetText("よろしいですか？");
        Host.Invoke(() => dialog.Show(answers.Add));
        DialogForm form = Assert.IsType<DialogForm>(Host.Invoke(() => App.Forms.GetTopForm()));
        Assert.Same(form, dialog.Form);
        Assert.False(Host.Invoke(DialogForm.IsEnd));

        // A built-in form's own question closing leaves the pending dialog alone.
        Host.Invoke(() => new DialogForm(0, "other", "", null, false).Finish());
        Assert.Same(dialog, Dialog.Current);

        Host.Invoke(() =>
        {
            // Decide takes the button's position, so 1 is the second button of a yes-no dialog and
            // gives the code 8.
            form.Decide(1);
            form.Finish();
        });
        Assert.Equal([8], answers);
        Assert.Null(Dialog.Current);
        Assert.Equal(8, dialog.Result);

        var second = new Dialog(Dialog.DIALOG_INFO, "x");
        Host.Invoke(() => second.Show(answers.Add));
        DialogForm secondForm = second.Form!;
        Host.Invoke(() => second.Finish(Dialog.BUTTON_OK));
        Assert.True(secondForm.IsDecided);
        // One entry for each dialog shows that each callback ran exactly once.
        Assert.Equal([8, 1], answers);
    }

    /// <summary>
    /// With no stack to open a form on, Show logs the fact and keeps the dialog as the current one
    /// with a null Form. A later Finish still reaches the callback, while starting a DialogForm
    /// directly throws.
    /// </summary>
    [Fact]
    public void WithoutAFormStackAnInGameDialogWaitsForAnAnswerInsteadOfFailing()
    {
        Config.GUI_DIALOG = true;
        App.NoForms = true;
        int answer = 0;
        var dialog = new Dialog(Dialog.DIALOG_INFO, "x");
        Host.Invoke(() => dialog.Show(a => answer = a));
        Assert.Same(dialog, Dialog.Current);
        Assert.Null(dialog.Form);
        Assert.Contains(LogLines, l => l.Contains("no form stack", StringComparison.Ordinal));
        Host.Invoke(() => dialog.Finish(Dialog.BUTTON_OK));
        Assert.Equal(1, answer);
        Assert.Throws<InvalidOperationException>(() => Host.Invoke(() => DialogForm.Start(0, "t", "m", null)));
    }

    /// <summary>
    /// The value is cut to its low sixteen bits and joined to the kind in the upper half. So -1
    /// becomes 0xFFFF and gives 0x1FFFF, and 0x12345 keeps only 0x2345.
    /// </summary>
    [Theory]
    [InlineData(LibraryFormBase.VALUE_SELECT, 5, 0x20005)]
    [InlineData(LibraryFormBase.VALUE_KEY, -1, 0x1FFFF)]
    [InlineData(LibraryFormBase.VALUE_SELMENU, 0x12345, 0x32345)]
    public void ATouchValueHoldsItsKindAndTheLowSixteenBits(int type, int value, int tv) =>
        Assert.Equal(tv, LibraryFormBase.Tv(type, value));

    /// <summary>
    /// A small kind such as 2 is moved up sixteen bits and an already shifted one is used as it is,
    /// so both give 0x20007. The kind -1 counts as small and fills the upper half with ones.
    /// </summary>
    [Theory]
    [InlineData(2, 7, 0x20007)]
    [InlineData(0x20000, 7, 0x20007)]
    [InlineData(5, -2, 0x5FFFE)]
    [InlineData(-1, 3, unchecked((int)0xFFFF0003))]
    public void JoinTakesAKindSmallOrShifted(int type, int v, int joined) => Assert.Equal(joined, LibraryFormBase.Join(type, v));

    [Fact]
    public void SetWritesTheKindAndTheExtendedValuesAsSignedHalvesAndGetReadsThem()
    {
        var va = new RecordingValues();
        var option = new TouchOption().ExtendValues([LibraryFormBase.Tv(0x70000, -3), 0x80002]);
        LibraryFormBase.Set(va, LibraryFormBase.Tv(LibraryFormBase.VALUE_SELECT, 0xFFFE), new TouchComponent { option = option });
        // The low half is read as a signed number, so 0xFFFE is written as -2. The kind's own
        // value goes first and the option's extended values follow in their order.
        Assert.Equal(["20000=-2", "70000=-3", "80000=2"], va.Written);

        va.Written.Clear();
        LibraryFormBase.Set(va, 0, 9, null);
        Assert.Empty(va.Written);

        // The low bits 0x1234 are removed before the accessor is asked, so it sees 0x30000 and
        // returns ten times that.
        Assert.Equal(0x30000 * 10, LibraryFormBase.Get(va, LibraryFormBase.VALUE_SELMENU | 0x1234));
    }

    [Fact]
    public void TheFormBaseAnswersItsSelectionAndClicksKeysWrittenToIt()
    {
        DialogForm d = Open(4);
        Host.Invoke(() =>
        {
            // The low bits of the kind, here 0x55, are ignored when the selection is written.
            d.SetTouchValue(LibraryFormBase.VALUE_SELECT | 0x55, 2);
            Assert.Equal(2, d.GetTouchValue(LibraryFormBase.VALUE_SELECT, 0));
            Assert.Equal(0, d.GetTouchValue(LibraryFormBase.VALUE_KEY, 0));
            d.SetTouchValue(LibraryFormBase.VALUE_KEY, 20); // KEY_SELECT is bit 20
        });
        // No key is passed, because the one written as a touch value is still waiting. It confirms
        // the third button of kind 4, whose code is the cancel one.
        Step(d);
        Assert.Equal(Dialog.BUTTON_CANCEL, DialogForm.GetResult());
    }

    [Fact]
    public void AFormHooksTheFirstGameViewWhileItIsOpen()
    {
        var other = new PlainSurface();
        var view = new GameViewSurface();
        // The plain surface stands first in the list, so the test shows that the form does not
        // simply take the first surface it finds.
        Host.Invoke(() => DuvizUrurary.App.Canvas.GetInstance().SetSurfaceManager(new Surfaces(other, view)));
        DialogForm d = Open(3);
        Assert.Same(view, d.View);
        Assert.Equal(1, Hooks(view));
        Assert.Equal(0, Hooks(other));
        Host.Invoke(() => d.Finish());
        Assert.Equal(0, Hooks(view));
    }

    /// <summary>
    /// Reads a private field by reflection, so renaming touchEventHooks_ breaks the tests at run
    /// time, not when compiling. The field is looked up on SurfaceBase itself, because a look-up on
    /// a derived type does not return private fields of its base.
    /// </summary>
    private static int Hooks(SurfaceBase s) =>
        ((System.Collections.ICollection)typeof(SurfaceBase).GetField("touchEventHooks_",
            System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(s)!).Count;

    /// <summary>
    /// No surface manager is set here, so View stays null, but keys must still be able to answer
    /// the dialog.
    /// </summary>
    [Fact]
    public void WithoutAGameViewAFormHooksNothingAndWorksByKeys()
    {
        DialogForm d = Open(3);
        Assert.Null(d.View);
        Step(d, DuvizUrurary.App.Canvas.KEY_SELECT);
        Assert.Equal(4, DialogForm.GetResult());
    }

    private sealed class RecordingValues : TouchValueAccessor
    {
        public List<string> Written { get; } = [];

        /// <summary>
        /// Returns a number made from the kind, so a test can tell from the answer which kind was
        /// asked for.
        /// </summary>
        public int GetTouchValue(int type, int index) => type * 10;

        public void SetTouchValue(int type, int value) => Written.Add($"{type:x}={value}");
    }

    private sealed class Surfaces : SurfaceManagerBase
    {
        /// <summary>
        /// Surfaces keep the order of the arguments, which matters to a test that checks which one
        /// is picked.
        /// </summary>
        public Surfaces(params SurfaceBase[] s) => surfaceList_.AddRange(s);
    }

    private sealed class PlainSurface : SurfaceBase
    {
        protected override void Draw(GraphicsContext g)
        {
        }
    }

    /// <summary>
    /// Draws nothing, just like PlainSurface, and exists only to be a different type from it.
    /// </summary>
    private sealed class GameViewSurface : SurfaceBase
    {
        protected override void Draw(GraphicsContext g)
        {
        }
    }
}
