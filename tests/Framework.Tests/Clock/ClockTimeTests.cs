/*
 * Exercises ClockTime, a clock that counts on from a set time, with the device clock and the
 * sleeps under the test's control. The constructor installs a device clock read from device_ and
 * two stepped sleeps: ticks_ holds the counter thread, waits_ holds the refresh thread between
 * attempts. A test starts the counter, moves device_ while that thread is parked in its sleep,
 * then steps it, so the result of a tick can be read without a race. TimeService stands in as the
 * account service the refresh thread asks for the time. Dispose must see both threads ended before
 * the base class cleans up.
 */
using System.Globalization;
using DuvizUrurary.Account;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Framework.Tests.Support;
using TestSupport;

namespace Framework.Tests.Clock;

[Collection(FrameworkGlobals.Name)]
public class ClockTimeTests : FrameworkStateTest
{
    /// <summary>
    /// Differs from the starting value of device_, so a reading shows whether it was counted from a
    /// set time or taken from the device clock.
    /// </summary>
    private const long T = 1_500_000_000_000;

    private readonly SteppedSleep ticks_ = new();
    private readonly SteppedSleep waits_ = new();
    /// <summary>
    /// Read by the counter thread while the test moves it, hence the Interlocked access; only the
    /// test thread writes it, so its asserts can read it plainly.
    /// </summary>
    private long device_ = 1_700_000_000_000;

    public ClockTimeTests()
    {
        // The lambda reads the field at each call, so a later MoveDevice is seen without
        // installing the clock again.
        JSystem.SetClock(() => Interlocked.Read(ref device_));
        ClockTime.SetSleepers(ticks_.Sleep, waits_.Sleep);
    }

    public override void Dispose()
    {
        // Taken before Destroy, which sets Counter to null; without this reference the thread's
        // end could not be awaited.
        ClockTime.ClockTimeCounter? counter = ClockTime.Counter;
        ClockTime.Destroy();
        // Opening both sleeps lets parked threads return and notice the end. The waits below would
        // otherwise run into their time-out.
        ticks_.Dispose();
        waits_.Dispose();
        if (counter != null)
        {
            Wait.Until(() => !counter.IsRunning, "the counter thread ended");
        }
        Wait.Until(() => !ClockTime.IsServerTimeUpdating, "the refresh thread ended");
        base.Dispose();
    }

    private void MoveDevice(long ms) => Interlocked.Add(ref device_, ms);

    /// <summary>
    /// Returns once the counter thread is inside its first sleep, so whatever the device clock
    /// moves afterwards falls to the next tick. It uses up that sleep's arrival, which leaves Step
    /// to wait for the following one.
    /// </summary>
    private void StartCounter(long time = T)
    {
        ClockTime.SetTime(time, 10);
        ticks_.WaitArrival();
    }

    [Fact]
    public void BeforeAnyTimeIsSetTheDeviceClockCounts()
    {
        Assert.False(ClockTime.IsSetTime);
        Assert.Equal(device_, ClockTime.GetTime());
        // A step backwards shows through unchanged here; the limits on elapsed time apply to ticks
        // only.
        MoveDevice(-5000);
        Assert.Equal(device_, ClockTime.GetTime());
        Assert.Null(ClockTime.Counter);
    }

    /// <summary>
    /// The time added is the device's elapsed time held within 0 to 1000 ms: 1001 adds 1000, and an
    /// hour backwards adds 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(250, 250)]
    [InlineData(1000, 1000)]
    [InlineData(1001, 1000)]
    [InlineData(30_000, 1000)]
    [InlineData(3_600_000, 1000)]
    [InlineData(-3_600_000, 0)]
    public void ATickAddsTheDevicesElapsedTimeUpToOneSecond(long deviceStep, long added)
    {
        StartCounter();
        Assert.True(ClockTime.IsSetTime);
        Assert.Equal(T, ClockTime.GetTime());
        MoveDevice(deviceStep);
        ticks_.Step();
        Assert.Equal(T + added, ClockTime.GetTime());

        // The next tick counts from where the device clock stood at the last one.
        MoveDevice(400);
        // What the limit cut off is not made up later: after a step of 30,000 the first tick adds
        // 1000 and this one 400, giving T + 1400.
        ticks_.Step();
        Assert.Equal(T + added + 400, ClockTime.GetTime());
        Assert.All(ticks_.Requests, ms => Assert.Equal(10, ms));
    }

    [Fact]
    public void ALaterSetTimeResetsTheTimeWithoutASecondThread()
    {
        StartCounter();
        ClockTime.ClockTimeCounter counter = ClockTime.Counter!;
        // These 700 ms pass before the new time is set and must not count. If SetTime kept the old
        // reference point, the tick below would add 1000 and not 300.
        MoveDevice(700);
        ClockTime.SetTime(T + 60_000, 20);
        Assert.Equal(T + 60_000, ClockTime.GetTime());
        MoveDevice(300);
        ticks_.Step();
        Assert.Equal(T + 60_300, ClockTime.GetTime());
        Assert.Same(counter, ClockTime.Counter);
        Assert.Single(ticks_.Threads);
        // The sleep under way during SetTime was still asked for with 10 ms, so the new interval
        // shows up only in the sleep that begins after the step.
        Assert.Equal(20, ticks_.Requests.Last());
    }

    [Fact]
    public void ATickNeverOverwritesAFreshTime()
    {
        // Ticks run back to back while times are set; with the device clock standing still a tick adds nothing, so
        // each time set must read back unchanged until the next one.
        ClockTime.SetSleepers(_ => Thread.Yield(), waits_.Sleep);
        ClockTime.SetTime(T, 1);
        // Many rounds give a tick the chance to fall between a read and a write of the time. One
        // that wrote back a stale value would make the assert read T + k - 1.
        for (long k = 1; k <= 20_000; k++)
        {
            ClockTime.SetTime(T + k, 1);
            Assert.Equal(T + k, ClockTime.GetTime());
        }
    }

    [Fact]
    public void DestroyStopsTheCounterAndTheDeviceClockAnswersAgain()
    {
        StartCounter();
        ClockTime.ClockTimeCounter counter = ClockTime.Counter!;
        ClockTime.Destroy();
        Assert.Null(ClockTime.Counter);
        // The counter thread is still parked in its sleep when Destroy returns, and it can end
        // only after that sleep does.
        ticks_.Release();
        Wait.Until(() => !counter.IsRunning, "the counter thread ended");
        // Off the device the platform's clock is the device clock.
        Assert.Equal(device_, ClockTime.GetTime());
        // Destroy also takes away the set time, so a refresh is refused just as it is before the
        // first SetTime.
        ClockTime.UpdateServerTime();
        Assert.False(ClockTime.IsServerTimeUpdating);
    }

    [Fact]
    public void NoRefreshStartsBeforeATimeIsSet()
    {
        // Constructing the service is enough to make it the instance the clock asks, so Attempts
        // would show a request.
        var service = new TimeService();
        ClockTime.UpdateServerTime();
        Assert.False(ClockTime.IsServerTimeUpdating);
        Assert.Equal(0, service.Attempts);
    }

    [Fact]
    public void AFailingRefreshWaitsLongerEachTimeThenSetsTheServerTime()
    {
        StartCounter();
        var service = new TimeService { Failures = 5, ServerTime = 1_800_000_000_000 };
        ClockTime.UpdateServerTime();
        // Five failures give five waits, growing to 60 seconds and staying there; the sixth
        // attempt succeeds and is followed by no wait.
        long[] expected = [5000, 15000, 30000, 60000, 60000];
        for (int i = 0; i < expected.Length; i++)
        {
            // Once the wait has begun the refresh thread is parked, so the counts below cannot
            // change until Release.
            waits_.WaitArrival();
            Assert.Equal(expected[..(i + 1)], waits_.Requests);
            Assert.Equal(i + 1, service.Attempts);
            Assert.True(ClockTime.IsServerTimeUpdating);
            waits_.Release();
        }
        Wait.Until(() => !ClockTime.IsServerTimeUpdating, "the refresh ended");
        Assert.Equal(6, service.Attempts);
        // Exact equality holds because the counter is parked in its sleep and the device clock
        // stands still.
        Assert.Equal(1_800_000_000_000, ClockTime.GetTime());
        Assert.All(service.ConnectionsDuringAttempts, n => Assert.Equal(1, n));
        Assert.Equal(0, service.GetConnectionNum());
    }

    [Fact]
    public void A404EndsTheRefreshAtOnce()
    {
        Config.PRINT = true;
        StartCounter();
        // With failures that never run out, a refresh that ends after one attempt must have ended
        // because of the 404 text.
        var service = new TimeService { Failures = int.MaxValue, FailureText = "HTTP 404 Not Found" };
        ClockTime.UpdateServerTime();
        Wait.Until(() => !ClockTime.IsServerTimeUpdating, "the refresh ended");
        Assert.Equal(1, service.Attempts);
        Assert.Empty(waits_.Requests);
        Assert.Contains("time.php : HTTP 404 Not Found", LogLines);
        Assert.Equal(T, ClockTime.GetTime());
    }

    [Fact]
    public void OnlyOneRefreshRunsAtATime()
    {
        StartCounter();
        // Holds the first attempt inside CgiTime, so the refresh is certainly running when the
        // further calls arrive.
        using var gate = new ManualResetEventSlim(false);
        var service = new TimeService { Gate = gate, ServerTime = T + 5 };
        ClockTime.UpdateServerTime();
        // Without this wait the next two calls could come before the first attempt had begun.
        Wait.Until(() => service.Attempts == 1, "the first attempt began");
        ClockTime.UpdateServerTime();
        ClockTime.UpdateServerTime();
        gate.Set();
        Wait.Until(() => !ClockTime.IsServerTimeUpdating, "the refresh ended");
        Assert.Equal(1, service.Attempts);
        Assert.Equal(T + 5, ClockTime.GetTime());
    }

    [Fact]
    public void TheApplicationsEndStopsTheRefreshAtItsNextWait()
    {
        StartCounter();
        // The refresh now waits through JThread.Sleep, which heeds the abort request; the stepped
        // sleep knows nothing of it.
        ClockTime.SetSleepers(ticks_.Sleep, JThread.Sleep);
        var service = new TimeService { Failures = int.MaxValue };
        // Requested before the refresh starts, yet one attempt is still made, because the request
        // takes effect only at the wait that follows the failure.
        JThread.RequestAbort();
        ClockTime.UpdateServerTime();
        Wait.Until(() => !ClockTime.IsServerTimeUpdating, "the refresh ended");
        Assert.Equal(1, service.Attempts);
    }

    [Fact]
    public void TheServiceWithoutAServerSetsTheClockFromTheDevice()
    {
        ZorviBase.SetOfflineMode(true);
        var service = new TimeService();
        ZorviBase.GetInstance().ConnectTime();
        // An arrival proves that ConnectTime set a time and so started the counter; the device
        // clock would give the same reading without one.
        ticks_.WaitArrival();
        Assert.Equal(device_, ClockTime.GetTime());
        Assert.Same(service, ZorviBase.GetInstance());

        // Reply is returned before ServerTime is looked at, so the text itself reaches the number
        // parsing, whose exception comes out of ConnectTime.
        var garbled = new TimeService { ServerTime = -1, Reply = "<html>" };
        Assert.Throws<FormatException>(garbled.ConnectTime);
    }

    [Fact]
    public void ConnectionObjectsAreRegisteredUntilDisposed()
    {
        var service = new TimeService();
        ZorviBase.ConnectObject first = service.ReadyConnection();
        ZorviBase.ConnectObject second = service.ReadyConnection();
        Assert.Equal(2, service.GetConnectionNum());
        Assert.True(JThread.IsCurrentThread(first.thread_));
        Assert.Same(service, first.base_);
        first.Dispose();
        // The second Dispose must change nothing: the count stays at 1 for the other connection.
        first.Dispose();
        Assert.Equal(1, service.GetConnectionNum());
        second.Dispose();
        Assert.Equal(0, service.GetConnectionNum());
    }

    /// <summary>An account service whose time script fails a given number of times, then answers a server time.</summary>
    private sealed class TimeService : ZorviBase
    {
        private int attempts_;

        public int Failures { get; init; }

        public string FailureText { get; init; } = "timeout";

        /// <summary>
        /// Zero leaves the answer to the base class.
        /// </summary>
        public long ServerTime { get; init; }

        public string? Reply { get; init; }

        public ManualResetEventSlim? Gate { get; init; }

        public int Attempts => Volatile.Read(ref attempts_);

        public List<int> ConnectionsDuringAttempts { get; } = [];

        /// <summary>
        /// Runs on the refresh thread when a refresh asks for the time. The attempt is counted and
        /// noted before the gate, so a test can see it has begun while it is held. With Failures =
        /// 5, attempts 1 to 5 throw and the sixth answers.
        /// </summary>
        public override string CgiTime()
        {
            int attempt = Interlocked.Increment(ref attempts_);
            lock (ConnectionsDuringAttempts)
            {
                ConnectionsDuringAttempts.Add(GetConnectionNum());
            }
            // The time-out turns a gate left shut into a failed attempt, so the thread cannot
            // hang.
            if (Gate != null && !Gate.Wait(Wait.Timeout))
            {
                throw new TimeoutException("gate");
            }
            if (attempt <= Failures)
            {
                throw new IOException(FailureText);
            }
            if (Reply != null)
            {
                return Reply;
            }
            return ServerTime == 0 ? base.CgiTime() : ServerTime.ToString(CultureInfo.InvariantCulture);
        }
    }
}
