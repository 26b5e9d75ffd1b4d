using DuvizUrurary.App;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Framework.Tests.Support;
using TestSupport;

namespace Framework.Tests.Shell;

/// <summary>The optional frame pacing of the repaint pass, on a fake clock that the 1 ms sleeps move on.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class PacingTests : FrameworkStateTest
{
    private long now_ = 1_000;

    [Theory]
    // Target rate, ms the drawing takes, ms after the sampling until which each wait completes a task (-1: none),
    // and when the pass ends after the sampling.
    [InlineData(20, 10, -1, 35)]
    [InlineData(20, 10, 1_000, 50)]
    [InlineData(20, 10, 15, 40)]
    [InlineData(30, 0, 1_000, 33)]
    [InlineData(120, 0, 1_000, 8)]
    [InlineData(120, 0, -1, 4)]
    [InlineData(20, 60, 1_000, 60)]
    public void ThePassWaitsForTheIntervalAndGivesUpAfterHalfOfOneWithoutWork(int fps, int drawMs, int tasksUntil, int end)
    {
        JSystem.SetClock(() => Volatile.Read(ref now_));
        Config.FAST_LOADER = true;
        var app = new ShellApplication();
        using var host = new TestHost(app);
        app.Forms.SetTargetFps(fps);
        long sampled = 0;
        app.OnUpdateAction = () => sampled = now_;
        app.OnDrawAction = () => now_ += drawMs;
        IApplication.PacingSleep = ms =>
        {
            Interlocked.Add(ref now_, ms);
            if (now_ - sampled <= tasksUntil)
            {
                // Work handed over by another thread, as a worker waiting on the main thread does.
                Task.Run(() => app.RunOnUiThread(() => { }, false)).Wait();
            }
        };
        host.RunFrame();
        Assert.Equal(end, now_ - sampled);
    }

    [Fact]
    public void WithoutTheSwitchThePassDoesNotWait()
    {
        JSystem.SetClock(() => now_);
        var app = new ShellApplication();
        using var host = new TestHost(app);
        int sleeps = 0;
        IApplication.PacingSleep = _ => sleeps++;
        host.RunFrames(3);
        Assert.Equal(0, sleeps);
    }
}
