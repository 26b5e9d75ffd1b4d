/*
 * Exercises the canvas through a headless host: its height under a fixed ratio, the starting
 * cursor position, the lifetime of the drawing context, and the soft-key labels. Tests that depend
 * on the screen size start a host with that size and read the canvas through host.Invoke. The
 * label tests need no host and work on the canvas instance directly. Labels set together pass
 * through a pending state, so those tests call UpdateSoftLabel before reading them.
 */
using DuvizUrurary.App;
using Framework.Tests.Support;

namespace Framework.Tests.CanvasScreen;

/// <summary>The canvas's height with and without a fixed ratio, and its soft-key labels.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class CanvasScreenTests : FrameworkStateTest
{
    [Fact]
    public void AFixedRatioGivesTheHeightFromTheWidthUntilItIsLifted()
    {
        using var host = new TestSupport.TestHost(new TestApplication(), new Engine.Headless.HeadlessOptions { Width = 1080, Height = 1920 });
        var canvas = Canvas.GetInstance();

        Assert.Equal(1920, host.Invoke(canvas.GetHeight));
        canvas.SetAspectRatio(240, 280);
        // The height follows from the width: 1080 × 280 / 240 = 1260, whatever the real screen
        // height is.
        Assert.Equal(1260, host.Invoke(canvas.GetHeight));
        // Without arguments the ratio is lifted, and the screen's own 1920 comes back.
        canvas.SetAspectRatio();
        Assert.Equal(1920, host.Invoke(canvas.GetHeight));
    }

    [Theory]
    [InlineData(240, 280, 120, 140)]
    [InlineData(1081, 1921, 540, 960)]
    public void ThePointerAndTheCursorStartInTheMiddleOfTheScreen(int width, int height, float x, float y)
    {
        // No form before the start, so that the canvas is made by the start itself, with the screen there.
        var app = new TestApplication(withForm: false);
        using var host = new TestSupport.TestHost(app, new Engine.Headless.HeadlessOptions { Width = width, Height = height });
        Canvas canvas = host.Invoke(() => Canvas.GetInstance(false))!;

        // The cursor is read after this switch of controller type, which leaves the canvas in
        // screen-cursor mode.
        host.Invoke(canvas.ChangeControllerType);

        Assert.True(canvas.IsScreenCursor());
        // Odd sizes are halved in whole pixels: 1081 gives 540 and 1921 gives 960, not 540.5 and
        // 960.5.
        Assert.Equal([x, y], host.Invoke(() => canvas.GetScreenCursor()!.ToArray()));
    }

    [Fact]
    public void TheDrawingContextIsThereOnlyWhileAFrameIsPainted()
    {
        var app = new TestApplication();
        using var host = new TestSupport.TestHost(app);
        var canvas = Canvas.GetInstance();
        DuvizUrurary.Graphics.Graphics? opened = null, during = null, after = null;
        app.OnDrawAction = () =>
        {
            // The ??= keeps the first value that is not null over both frames. For "after" this
            // means that a context left open by either frame would stick and fail the check below.
            opened ??= canvas.BeginPaint();
            during ??= canvas.GetGraphicsInstance();
            canvas.EndPaint();
            after ??= canvas.GetGraphicsInstance();
        };

        host.RunFrames(2);

        Assert.NotNull(opened);
        Assert.Same(opened, during);
        Assert.Null(after);
        // Asked again between frames, where no painting is going on.
        Assert.Null(host.Invoke(canvas.GetGraphicsInstance));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-240)]
    public void AWidthOfZeroOrLessIsRefusedAndTheRatioStays(int width)
    {
        using var host = new TestSupport.TestHost(new TestApplication(), new Engine.Headless.HeadlessOptions { Width = 1080, Height = 1920 });
        var canvas = Canvas.GetInstance();
        canvas.SetAspectRatio(240, 280);

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => canvas.SetAspectRatio(width, 280));

        // The message must name the refused width, formatted independently of the machine's
        // culture.
        Assert.Contains(width.ToString(System.Globalization.CultureInfo.InvariantCulture), error.Message, StringComparison.Ordinal);
        // Still 1260, so the refused call left the earlier 240 : 280 ratio in force.
        Assert.Equal(1260, host.Invoke(canvas.GetHeight));
    }

    [Fact]
    public void RequestedLabelsShowAtTheUpdateWhileOneSetAloneShowsAtOnce()
    {
        var canvas = Canvas.GetInstance();

        canvas.SetSoftLabel("a", "b", "c", "d");
        // The four labels are only requested so far; the shown ones stay empty until
        // UpdateSoftLabel.
        Assert.Equal(("", ""), (canvas.GetSoftLabelL(), canvas.GetSoftLabelR()));
        canvas.UpdateSoftLabel();
        Assert.Equal(("a", "b", "c", "d"), (canvas.GetSoftLabelL(), canvas.GetSoftLabelR(), canvas.GetSoftLabel(2), canvas.GetSoftLabel(3)));

        // The overload for a single key skips the pending state, so no update is needed before
        // reading.
        canvas.SetSoftLabel(Canvas.SOFT_KEY_1, "x");
        Assert.Equal("x", canvas.GetSoftLabelL());
    }

    [Theory]
    [InlineData("Back", "CANCEL", Canvas.KEY_SOFT1)]
    [InlineData("CANCEL", "Back", Canvas.KEY_SOFT2)]
    [InlineData("ｷｬﾝｾﾙ", null, Canvas.KEY_SOFT1)]
    [InlineData("OK", "Menu", -1)]
    [InlineData(null, null, -1)]
    public void TheBackKeyIsTheOneShowingTheEarliestRegisteredBackLabel(string? left, string? right, int key)
    {
        var canvas = Canvas.GetInstance();
        canvas.SetSoftLabel(left, right, null, null);
        canvas.UpdateSoftLabel();

        // The order of registration decides, not the side of the screen: "Back" outranks "CANCEL"
        // in the first two rows, so the answer moves from KEY_SOFT1 to KEY_SOFT2 with it. -1 means
        // that neither label is a back label.
        Assert.Equal(key, canvas.GetShowBackSoftKey());
    }

    [Fact]
    public void LabelsRegisterOnceAndUnregisterIgnoringCase()
    {
        var canvas = Canvas.GetInstance();
        canvas.SetSoftLabel("Back", "Menu", null, null);
        canvas.UpdateSoftLabel();

        canvas.RegistBackSoftLabel("Back");
        // "Back" is registered from the start, and the line above registers it again. One removal
        // is enough to lose it, so a second entry was not kept, and the different case does not
        // matter.
        canvas.UnregistBackSoftLabel("BACK");
        Assert.Equal(-1, canvas.GetShowBackSoftKey());
        Assert.Equal(Canvas.KEY_SOFT2, canvas.GetShowMenuSoftKey());
        canvas.UnregistMenuSoftLabel("MENU");
        Assert.Equal(-1, canvas.GetShowMenuSoftKey());
    }
}
