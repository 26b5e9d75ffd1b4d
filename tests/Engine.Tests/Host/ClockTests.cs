/*
 * Checks the frame timing of HostTime and the waiting of the manual and stopwatch clocks. HostTime
 * runs on a ManualClock here, so time moves only when a test advances it and the expected values
 * are plain sums. StopwatchClock runs in real time, so its tests demand that a wait never ends
 * early and leave open how late it ends.
 */
using Engine.Host;

namespace Engine.Tests.Host;

public class ClockTests
{
    [Fact]
    public void Host_time_counts_frames_and_measures_deltas_on_its_clock()
    {
        var clock = new ManualClock(100);
        var time = new HostTime(clock);
        clock.Advance(0.5);

        time.BeginFrame();
        Assert.Equal(1, time.FrameCount);
        // The first frame has no earlier one to measure from, so its delta is one step of the
        // default rate of 60 and not the 0.5 s that passed.
        Assert.Equal(1f / 60, time.DeltaTime, 6);
        Assert.Equal(0.5, time.FrameTime, 9);

        clock.Advance(0.04);
        time.BeginFrame();
        Assert.Equal(2, time.FrameCount);
        Assert.Equal(0.04f, time.DeltaTime, 6);
        Assert.Equal(100.54, time.FrameStartTime, 9);

        clock.Advance(0.01);
        // Realtime is read live, 0.5 + 0.04 + 0.01, while the delta below stays as BeginFrame left
        // it.
        Assert.Equal(0.55, time.RealtimeSinceStartup, 9);
        Assert.Equal(0.04f, time.DeltaTime, 6);
    }

    [Fact]
    public void Host_time_defaults_and_refuses_a_step_that_is_no_time()
    {
        var time = new HostTime(new ManualClock());

        Assert.Equal(60, time.TargetFrameRate);
        Assert.Equal(0.02f, time.FixedDeltaTime);
        Assert.Throws<ArgumentOutOfRangeException>(() => time.FixedDeltaTime = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => time.FixedDeltaTime = float.NaN);

        // A rate of 0 has no 1/rate step, so the first delta becomes 0.02 s instead.
        time.TargetFrameRate = 0;
        time.BeginFrame();
        Assert.Equal(0.02f, time.DeltaTime);
    }

    [Fact]
    public void The_manual_clock_jumps_forward_and_never_back()
    {
        var clock = new ManualClock(1);

        clock.WaitUntil(3);
        // The clock already stands at 3, so this neither moves it nor counts as a wait.
        clock.WaitUntil(2);
        Assert.Equal(3, clock.Now);
        clock.Advance(0.25);
        Assert.Equal(3.25, clock.Now);
        Assert.Equal(1, clock.Waits);
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.Advance(-1));
    }

    [Fact]
    public void The_stopwatch_clock_waits_until_the_time_it_is_given()
    {
        var clock = new StopwatchClock();
        double previous = clock.Now;
        for (int i = 0; i < 5; i++)
        {
            double target = clock.Now + 0.003;
            clock.WaitUntil(target);
            double now = clock.Now;
            Assert.True(now >= target, $"woke at {now}, before {target}");
            Assert.True(now >= previous);
            previous = now;
        }

        // A time already past returns at once.
        clock.WaitUntil(0);
    }

    [Fact]
    public void The_stopwatch_clock_sleeps_at_least_until_the_time_it_is_given()
    {
        var clock = new StopwatchClock();
        foreach (double wait in new[] { 0.0001, 0.0005, 0.001, 0.0023 })
        {
            double target = clock.Now + wait;
            clock.SleepUntil(target);
            double now = clock.Now;
            Assert.True(now >= target, $"a sleep of {wait} s woke at {now}, before {target}");
        }

        // The clock's lateness figure has to stay between 0.2 and 4 ms whatever the sleeps above
        // did.
        Assert.InRange(clock.SleepLateness, 0.0002, 0.004);
        clock.SleepUntil(0);
    }
}
