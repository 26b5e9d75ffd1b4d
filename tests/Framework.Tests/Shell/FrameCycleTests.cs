/*
 * Drives a ShellApplication frame by frame through a headless TestHost and checks which steps ran,
 * in which frame, and what was asked of the screen. The application records its steps in Events,
 * and tests change its behaviour through OnUpdateAction and OnDrawAction. Code that touches the
 * engine or the framework's state mostly goes through host.Invoke, which runs it on the main
 * thread between frames. A screen size asked for in one place takes effect only between frames, so
 * many tests run an extra frame before they look.
 */
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Util;
using Engine.Headless;
using Framework.Tests.Support;
using TestSupport;

namespace Framework.Tests.Shell;

/// <summary>The frame cycle: the game step and its event, the termination test, errors, the built-in window and the resolution.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class FrameCycleTests : FrameworkStateTest
{
    [Fact]
    public void TheUpdatedEventFiresDuringTheSplashWhileTheGameStepDoesNot()
    {
        var app = new ShellApplication();
        using var host = new TestHost(app);
        int updated = 0;
        EventHandler handler = (_, _) => updated++;
        app.Updated += handler;
        // Adding the same handler again must not make it fire twice: two frames give 2 calls, not
        // 4.
        app.Updated += handler;
        bool queued = false;
        app.RunOnUiThread(() => queued = true, false);
        var splash = new CountingSplash(2);
        host.Invoke(() => IApplication.Splash = splash);

        host.RunFrames(2);
        Assert.Equal(2, updated);
        Assert.DoesNotContain("update", app.Events);
        Assert.False(queued);
        Assert.Equal(2, splash.Draws);
        // The splash was made for two draws and is dropped after the second, so the next frame is
        // the first to run the game step and the queued action.
        Assert.Null(IApplication.Splash);

        host.RunFrame();
        Assert.Equal(3, updated);
        Assert.Contains("update", app.Events);
        Assert.True(queued);
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(25, false)]
    public void AScreenHeightChangeEarlyOnSetsTheTouchOffset(int frame, bool offset)
    {
        var app = new ShellApplication();
        using var host = new TestHost(app);
        // The screen takes a new size between frames, so a size asked for after frame n - 1 is seen in frame n.
        host.RunFrames(frame - 1);
        host.Invoke(() => host.Engine.HeadlessScreen.SetResolution(480, 520, false));
        host.RunFrames(2);
        Assert.Equal(offset, app.TouchOffset);
    }

    [Fact]
    public void AnEmptyStackInTheFrameABrowserOpenedQuitsThreeFramesLaterWithoutGameSteps()
    {
        var app = new ShellApplication();
        using var host = new TestHost(app);
        host.RunFrames(2);
        app.OnUpdateAction = () =>
        {
            Canvas.GetInstance().NoteBrowserOpened();
            app.NoForms = true;
            // Clears itself so that the browser is noted and the forms vanish in one single step.
            app.OnUpdateAction = null;
        };
        host.RunFrame();
        // Counted after the frame that emptied the stack, so any later game step would show up as
        // a difference.
        int steps = app.Events.Count(e => e == "update");
        Assert.True(app.IsTermination());
        Assert.False(host.QuitSignal.IsRequested);

        // Termination is already decided, but two more frames run normally and only the third asks
        // the host to quit and returns false.
        Assert.True(host.RunFrame());
        Assert.True(host.RunFrame());
        Assert.False(host.QuitSignal.IsRequested);
        Assert.False(host.RunFrame());
        Assert.True(host.QuitSignal.IsRequested);
        Assert.Equal(steps, app.Events.Count(e => e == "update"));
    }

    [Fact]
    public void AFailingDrawShowsTheErrorAndTellsTheFormsToFinish()
    {
        var app = new ShellApplication(forms: 2);
        using var host = new TestHost(app);
        // The dialog lays its text out with the language and the font, which answer on the main thread.
        host.Invoke(() =>
        {
            var dialog = new DialogForm { formProcMode_ = FormBase.PROCMODE_UPDATE };
            app.Forms.Push(dialog);
            // Set again after the push, so the dialog is in update mode whatever the push did to
            // it.
            dialog.formProcMode_ = FormBase.PROCMODE_UPDATE;
        });
        app.OnDrawAction = () => throw new InvalidOperationException("draw broke");
        host.RunFrame();
        Assert.Contains(LogLines, l => l.StartsWith("[Dialog] ｴﾗｰ: System.InvalidOperationException: draw broke", StringComparison.Ordinal));
        // The two ordinary forms at 0 and 1 are told to finish, while the dialog on top stays in
        // update mode.
        Assert.Equal([FormBase.PROCMODE_FINISH, FormBase.PROCMODE_FINISH, FormBase.PROCMODE_UPDATE],
            [.. Enumerable.Range(0, 3).Select(i => app.Forms.GetForm(i).formProcMode_)]);
        Assert.True(app.IsTermination());
    }

    [Fact]
    public void WhileABuiltInWindowIsOpenALayoutEventRunsTheRepaintPass()
    {
        var app = new ShellApplication();
        using var host = new TestHost(app);
        host.RunFrame();
        Assert.Single(app.Events, "draw");

        app.SetGuiMode(1);
        host.RunFrame();
        // Each frame delivers a layout and a repaint event. The first frame drew once, on one of
        // them; with the window open both draw, so 1 + 2 = 3.
        Assert.Equal(3, app.Events.Count(e => e == "draw"));
    }

    [Fact]
    public void ARequestedResolutionWaitsForTheScreenThenSkipsTenEvents()
    {
        var app = new ShellApplication();
        using var host = new TestHost(app, new HeadlessOptions { Width = 1080, Height = 1920 });
        host.Invoke(() => app.SetResolutionScaleRatio(50));
        // Half of 1080 by 1920 is requested at once, but the ratio still reads 100 until the
        // screen has taken the new size.
        Assert.Equal((540, 960), (host.Engine.HeadlessScreen.RequestedWidth, host.Engine.HeadlessScreen.RequestedHeight));
        Assert.Equal(100f, app.GetResolutionScaleRatio());
        int draws = app.Events.Count(e => e == "draw");

        // The screen takes the size between frames; each frame delivers two GUI events (layout, repaint).
        host.RunFrames(5);
        Assert.Equal(50f, app.GetResolutionScaleRatio());
        // Five frames with two events each use up the ten skipped events, so the draw count stands
        // still until the sixth frame.
        Assert.Equal(draws, app.Events.Count(e => e == "draw"));
        // The camera follows the new 540 by 960 size: half the height is 480, and its centre is at
        // 270, 480.
        Assert.Equal((480f, 270f, 480f), host.Invoke(() => (host.Engine.MainCamera.HalfHeight, host.Engine.MainCamera.Position.X, host.Engine.MainCamera.Position.Y)));
        host.RunFrame();
        Assert.Equal(draws + 1, app.Events.Count(e => e == "draw"));
    }

    [Theory]
    [InlineData(600, 700)]
    [InlineData(960, 1120)]
    [InlineData(1280, 720)]
    [InlineData(360, 420)]
    public void AWindowResizedAfterItOpenedGivesTheApplicationItsSizeScaleAndCamera(int width, int height)
    {
        var app = new ShellApplication();
        using var host = new TestHost(app, new HeadlessOptions { Width = 480, Height = 560 });
        host.RunFrames(3);
        // The scale ratio is the shorter side over 240, in percent: 480 * 100 / 240 = 200.
        Assert.Equal((480, 560, 200f), host.Invoke(() => (app.GetWidth(), app.GetHeight(), app.GetScaleRatio(false))));

        host.Invoke(() => host.Engine.HeadlessScreen.ResizeWindow(width, height));
        host.RunFrames(2);

        (int w, int h) = host.Invoke(() => (host.Engine.HeadlessScreen.Width, host.Engine.HeadlessScreen.Height));
        // The size is read back from the screen instead of assuming the requested one was granted.
        // This check makes sure it changed at all, as the comparisons below would otherwise prove
        // nothing.
        Assert.NotEqual((480, 560), (w, h));
        Assert.Equal((w, h), host.Invoke(() => (app.GetWidth(), app.GetHeight())));
        Assert.Equal(Math.Min(w, h) * 100f / 240, host.Invoke(() => app.GetScaleRatio(false)), 3);
        Assert.Equal((h / 2f, w / 2f, h / 2f),
            host.Invoke(() => (host.Engine.MainCamera.HalfHeight, host.Engine.MainCamera.Position.X, host.Engine.MainCamera.Position.Y)));
    }

    [Fact]
    public void ThePendingPercentChangesNothingAndAPercentAboveTheMaximumRequestsTheMaximum()
    {
        var app = new ShellApplication();
        using var host = new TestHost(app, new HeadlessOptions { Width = 1000, Height = 2000 });
        host.Invoke(() => app.SetResolutionScaleRatio(100));
        Assert.Equal(1000, host.Engine.HeadlessScreen.RequestedWidth);
        host.Invoke(() =>
        {
            app.SetResolutionScaleMax(80);
            // The request for 95 is cut to the maximum of 80, which gives 800 by 1600.
            app.SetResolutionScaleRatio(95);
        });
        Assert.Equal((800, 1600), (host.Engine.HeadlessScreen.RequestedWidth, host.Engine.HeadlessScreen.RequestedHeight));
        // Puts 1000 into the requested size as a marker. Asking for 80 again, the percent already
        // pending, must send no request; if it did, the width would read 800.
        host.Invoke(() => host.Engine.HeadlessScreen.SetResolution(1000, 2000, false));
        host.Invoke(() => app.SetResolutionScaleRatio(80));
        Assert.Equal(1000, host.Engine.HeadlessScreen.RequestedWidth);
    }

    [Theory]
    [InlineData(0f, "0")]
    [InlineData(-20f, "-20")]
    [InlineData(float.NaN, "NaN")]
    public void ABadResolutionPercentIsRefusedNamingItAndRequestsNothing(float percent, string shown)
    {
        var app = new ShellApplication();
        using var host = new TestHost(app);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => host.Invoke(() => app.SetResolutionScaleRatio(percent)));
        Assert.Contains("not " + shown, e.Message, StringComparison.Ordinal);
        host.RunFrame();
        // Drawing goes on in the next frame, so the refused request did not start the event
        // skipping that follows an accepted one.
        Assert.Contains("draw", app.Events);
        Assert.Equal(480, host.Engine.HeadlessScreen.RequestedWidth);
    }

    [Fact]
    public void TheDrawLogsAreWrittenOnceAfterTheNextRepaint()
    {
        var app = new ShellApplication();
        using var host = new TestHost(app);
        app.OnDrawAction = () =>
        {
            Log.AddLogDrawCall("b", 3);
            Log.AddLogDrawCall("a", 12);
            Log.AddLogMesh(null, 1, 2, 0.5f);
        };
        host.Invoke(() =>
        {
            Log.StartLogDrawCall();
            Log.StartLogMesh();
        });
        // The draw action adds entries in both frames, yet each log appears once, so writing it
        // also ends the collecting.
        host.RunFrames(2);
        Assert.Single(LogLines, l => l.StartsWith("========== DrawCallLog", StringComparison.Ordinal));
        // The total is 12 + 3 = 15. Lines run from the highest count down, and the counts are
        // padded to equal width, although "b" was added first.
        Assert.Contains("========== DrawCallLog ==========\ncalls [15]\n[12] a\n[ 3] b", LogLines);
        Assert.Single(LogLines, l => l.StartsWith("========== Mesh", StringComparison.Ordinal));
    }

    [Fact]
    public void TheMeshLogGroupsRunsOfOneImageAndDepthHighestFirst()
    {
        List<Log.MeshLog> meshes =
        [
            new() { Image = "a", X = 1, Y = 2, Z = 0 },
            new() { Image = "b", X = 3, Y = 4, Z = 2.5f },
            new() { Image = "b", X = 5, Y = 6, Z = 2.5f },
            new() { Image = "a", X = 7, Y = 8, Z = 0 },
            new() { Image = "c", X = 9, Y = 1, Z = 2.5f },
        ];
        // Depth 2.5 comes before 0, and entries of equal depth keep their order. The sort brings
        // the two "a" entries together, so they share a line; "b" and "c" have the same depth but
        // different images and stay apart.
        Assert.Equal("========== Mesh ==========\n[2.5] b (3,4)(5,6)\n[2.5] c (9,1)\n[0] a (1,2)(7,8)",
            IApplication.MeshLogText(meshes));
    }
}
