/*
 * Checks FormBase mostly as a lone object, with a TestStack only where a label must reach the
 * Canvas and a TestHost only where frames have to be counted. A typical test builds a form, calls
 * one or two of its methods and compares its fields or getters with literal values. Several tests
 * write static settings such as Config and Joystick.AutoDisplayAssign, which outlive the form they
 * are meant for. That is why the class sits in the FrameworkGlobals collection: xUnit does not run
 * the classes of one collection in parallel.
 */
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Util;
using Framework.Tests.Support;
using TestSupport;

namespace Framework.Tests.Forms;

/// <summary>A single form: its defaults, frame rates, soft labels without a stack, pad-button key codes and kind.</summary>
[Collection(FrameworkGlobals.Name)]
public class FormTests : FrameworkStateTest
{
    [Fact]
    public void ANewFormHasTheDefaultsAndNoStack()
    {
        var form = new FormBase(7);
        Assert.Equal((7, FormBase.PROCMODE_INIT, -1, -1), (form.GetId(), form.GetProcessMode(), form.frameRate_, form.updateFrameRate_));
        Assert.Equal(("", "", null, null), (form.GetLeftSoftLabel(), form.GetRightSoftLabel(), form.GetSoftLabel3(), form.GetSoftLabel4()));
        Assert.Equal([271, 8, 109, 271], new[] { form.JoystickAKeycode, form.JoystickBKeycode, form.JoystickXKeycode, form.JoystickYKeycode });
        Assert.Null(form.GetFormManager());
        Assert.False(form.CheckUsable());
        Assert.Equal("FormBase", form.ToString());
    }

    [Fact]
    public void AFormNeverPushedChangesNothingThroughItsStackCalls()
    {
        var form = new FormBase();
        var other = new FormBase();
        // Both calls report success with no stack behind the form, so the return value alone does
        // not show that anything moved. The modes and the missing manager below do.
        Assert.True(form.Push(other));
        Assert.True(form.Pop());
        form.SetSoftLabel("a", "b", "c", "d");
        Assert.Equal(("", ""), (form.GetLeftSoftLabel(), form.GetRightSoftLabel()));
        Assert.Equal((FormBase.PROCMODE_INIT, FormBase.PROCMODE_INIT), (form.formProcMode_, other.formProcMode_));
        Assert.Null(other.GetFormManager());
    }

    [Fact]
    public void AStackedFormShowsItsLabelsUntilItFinishes()
    {
        var stack = new TestStack();
        var form = new FormBase();
        stack.Push(form);
        form.SetSoftLabel("戻る", "メニュー", null, "x");
        // The canvas takes the labels of the stacked form over in this call, so it has to come
        // before the canvas is read.
        Canvas.GetInstance().UpdateSoftLabel();
        Assert.Equal(("戻る", "メニュー"), (Canvas.GetInstance().GetSoftLabelL(), Canvas.GetInstance().GetSoftLabelR()));
        form.formProcMode_ = FormBase.PROCMODE_FINISH;
        // A form in PROCMODE_FINISH ignores new labels, so the left one set while it was live
        // stays.
        form.SetSoftLabel("no", "no", null, null);
        Assert.Equal("戻る", form.GetLeftSoftLabel());
    }

    [Theory]
    [InlineData(30, -1, 30, 30)]
    [InlineData(30, 10, 30, 10)]
    [InlineData(-1, -1, -1, -1)]
    [InlineData(-1, 15, -1, 15)]
    public void SetFrameRateTakesTheStepRateOrTheFrameRate(int frameRate, int updateRate, int frame, int update)
    {
        var form = new FormBase();
        form.SetFrameRate(frameRate, updateRate, true);
        Assert.Equal((frame, update, true), (form.frameRate_, form.updateFrameRate_, form.frameSkip_));
        form.SetFrameRate(false);
        Assert.False(form.frameSkip_);
    }

    [Theory]
    [InlineData(0, -1)]
    [InlineData(30, 0)]
    [InlineData(30, -2)]
    [InlineData(-5, -1)]
    public void SetFrameRateRefusesAStepRateThatCannotDivide(int frameRate, int updateRate)
    {
        var form = new FormBase();
        // Valid values go in first, so that the last assertion can show a refused call leaving all
        // three fields as they were.
        form.SetFrameRate(20, 20, true);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => form.SetFrameRate(frameRate, updateRate, false));
        Assert.Equal("updateFrameRate", e.ParamName);
        Assert.Equal((20, 20, true), (form.frameRate_, form.updateFrameRate_, form.frameSkip_));
    }

    [Fact]
    public void AnAutomaticallyCancelledPadButtonReadsNoKeyForFiveFrames()
    {
        var app = new TestApplication();
        using var host = new TestHost(app);
        // Starting at frame 100 exactly gives the loop below fixed bounds.
        host.RunFramesUntil(() => IApplication.TotalFrames >= 100);
        Joystick.AutoDisplayAssign = true;
        var form = new FormBase();
        var readings = new List<int>();
        host.Invoke(() =>
        {
            form.SetAutoCancelJoystick(1);
            // Indexes outside the four buttons are ignored here, whereas GetJoystickKeycode throws
            // for them. Only index 1, the B button, is cancelled, so A goes on reading 271.
            form.SetAutoCancelJoystick(7);
            form.SetAutoCancelJoystick(-1);
        });
        int start = IApplication.TotalFrames;
        Assert.Equal(100, start);
        // The key is read before each frame is run, which gives six readings for frames 100 to
        // 105. The cancel made at frame 100 hides the key through frame 104, and 8 is back at 105.
        while (IApplication.TotalFrames <= 105)
        {
            readings.Add(form.JoystickBKeycode);
            Assert.Equal(271, form.JoystickAKeycode);
            host.RunFrame();
        }
        Assert.Equal([0, 0, 0, 0, 0, 8], readings);

        // A button the form assigned itself is never cancelled.
        form.JoystickBKeycode = 42;
        form.SetAutoCancelJoystick(1);
        Assert.Equal(42, form.JoystickBKeycode);

        Joystick.AutoDisplayAssign = false;
        var off = new FormBase();
        // With automatic assignment off the cancel does nothing, and the default key is read at
        // once.
        off.SetAutoCancelJoystick(1);
        Assert.Equal(8, off.JoystickBKeycode);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void APadButtonOutsideTheFourIsAnArgumentError(int index)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new FormBase().GetJoystickKeycode(index));
        Assert.Equal("index", e.ParamName);
    }

    /// <summary>
    /// The class name matters: the test below expects IsSubFormEx to accept this class and a class
    /// derived from it, but not FormBase.
    /// </summary>
    private class SubFormEx : FormBase;

    private sealed class EditorForm : SubFormEx;

    [Fact]
    public void OnlyTheFormEditorKnowsSubFormsByTheirClassName()
    {
        Config.USE_FORMEDITOR = false;
        Assert.False(new EditorForm().IsSubFormEx());
        Config.USE_FORMEDITOR = true;
        Assert.True(new EditorForm().IsSubFormEx());
        Assert.True(new SubFormEx().IsSubFormEx());
        Assert.False(new FormBase().IsSubFormEx());
    }

    [Fact]
    public void AMainWindowKeepsTheBackKeyAndDrawsOverEverything()
    {
        // The flag decides whether a plain form counts as a main window. With false it does, and
        // it leaves the back key alone and fills the screen; with true all three answers turn
        // round.
        Config.FRAMEWORK = false;
        var form = new FormBase();
        Assert.Equal((true, false, true, false), (form.CheckMainWindow(), form.ProcessBackKey(), form.IsFilledScreen, form.IsShowLowerForm));
        Config.FRAMEWORK = true;
        Assert.Equal((false, true, false), (form.CheckMainWindow(), form.ProcessBackKey(), form.IsFilledScreen));
    }
}
