using DuvizUrurary.Account;
using DuvizUrurary.Lang;
using DuvizUrurary.Native;

namespace DuvizUrurary.Util;

/// <summary>
/// The game's trusted clock, in milliseconds since 1970-01-01 UTC. Until a server time is set it is the device clock.
/// Once set, either the platform plug-in keeps the running clock, or a counter thread advances it by the device's
/// elapsed time, at most one second per tick, so that moving the device clock does not move the trusted time by more
/// than that. After a pause a background thread fetches the server time again, waiting longer after each failure.
/// </summary>
public static class ClockTime
{
    /// <summary>The waits between refresh attempts, in seconds; the last one repeats.</summary>
    private static readonly int[] RefreshWaits = [5, 15, 30, 60];

    /// <summary>Guards <see cref="counter_"/> and <see cref="thServer_"/>.</summary>
    private static readonly object lock_ = new();

    private static volatile bool isSetTime_;
    private static volatile ClockTimeCounter? counter_;
    private static volatile JThread? thServer_;
    private static volatile bool serverTimeUpdating_;

    // The counter's tick sleep and the refresh thread's waits. Tests replace them so that no test waits in real time.
    private static volatile Action<long> counterSleep_ = JThread.Sleep;
    private static volatile Action<long> refreshSleep_ = JThread.Sleep;

    /// <summary>Whether a time has been set since start.</summary>
    public static bool IsSetTime => isSetTime_;

    /// <summary>Whether the refresh thread is running.</summary>
    public static bool IsServerTimeUpdating => thServer_ != null;

    /// <summary>
    /// Sets the trusted time (ms since 1970 UTC), ticking every <paramref name="precision"/> ms. The platform plug-in
    /// is offered the time first; when it does not keep the clock, the counter (made on first use) takes it and its
    /// thread starts unless it runs. The account service calls this with precision 10.
    /// </summary>
    public static void SetTime(long time, int precision)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(precision);
        if (!ZorviPlugin.SetClockTime(time, precision))
        {
            ClockTimeCounter counter;
            lock (lock_)
            {
                counter = counter_ ??= new ClockTimeCounter();
            }
            counter.SetTime(time, precision);
        }
        isSetTime_ = true;
    }

    /// <summary>
    /// The trusted time: the device time while none has been set, the counter's time while a counter exists, else the
    /// platform plug-in's running clock.
    /// </summary>
    public static long GetTime()
    {
        if (!isSetTime_)
        {
            return JSystem.CurrentTimeMillis();
        }
        ClockTimeCounter? counter = counter_;
        return counter != null ? counter.GetTime() : ZorviPlugin.GetClockTime();
    }

    /// <summary>Stops the counter, when there is one, and forgets it. Called when the application terminates.</summary>
    public static void Destroy()
    {
        lock (lock_)
        {
            ClockTimeCounter? counter = counter_;
            if (counter != null)
            {
                counter.Stop();
                counter_ = null;
            }
        }
    }

    /// <summary>
    /// Starts the background refresh of the server time, unless one runs, no time was ever set, or the platform keeps
    /// the clock (there is no counter). Called when the application resumes from a pause.
    /// </summary>
    public static void UpdateServerTime()
    {
        lock (lock_)
        {
            if (thServer_ != null || !isSetTime_ || counter_ == null)
            {
                return;
            }
            var thread = new JThread(_updateServerTime);
            thServer_ = thread;
            thread.Start();
        }
    }

    /// <summary>
    /// The refresh loop: asks the account service for the server time until it succeeds, the server has no time page
    /// ("404" in the failure) or the application ends at one of the waits.
    /// </summary>
    private static void _updateServerTime()
    {
        try
        {
            int i = 0;
            ZorviBase service = ZorviBase.GetInstance();
            serverTimeUpdating_ = true;
            while (serverTimeUpdating_)
            {
                try
                {
                    using (service.ReadyConnection())
                    {
                        service.ConnectTime();
                    }
                    serverTimeUpdating_ = false;
                }
                catch (Exception e) when (e is not JThreadAbortException)
                {
                    if (e.Message.Contains("404", StringComparison.Ordinal))
                    {
                        if (Config.PRINT)
                        {
                            Log.Info("time.php : " + e.Message);
                        }
                        serverTimeUpdating_ = false;
                    }
                }
                if (serverTimeUpdating_)
                {
                    refreshSleep_(RefreshWaits[i] * 1000L);
                    i = Math.Min(i + 1, RefreshWaits.Length - 1);
                }
            }
        }
        finally
        {
            lock (lock_)
            {
                thServer_ = null;
            }
            serverTimeUpdating_ = false;
        }
    }

    /// <summary>
    /// The running trusted time while the platform does not keep it: a thread adds the device's elapsed time every
    /// tick, at most one second, and nothing when the device clock went back.
    /// </summary>
    /// <remarks>
    /// A tick and <see cref="SetTime"/> take one lock, so a fresh server time is never overwritten by a tick that
    /// started before it. <see cref="GetTime"/> reads the 64-bit time whole without the lock.
    /// </remarks>
    public sealed class ClockTimeCounter : JRunnable
    {
        /// <summary>The most a single tick adds, whatever the device clock did.</summary>
        public const long MaxStep = 1000;

        private readonly object tickLock_ = new();
        private long now_;
        private long lastUpdateTime_;
        private volatile int precision_;
        private volatile bool stop_;
        private JThread? th_;

        internal ClockTimeCounter()
        {
        }

        /// <summary>The trusted time in ms since 1970 UTC.</summary>
        public long GetTime() => Interlocked.Read(ref now_);

        /// <summary>The tick period in ms.</summary>
        public int GetPrecision() => precision_;

        /// <summary>Whether the counter thread is running.</summary>
        public bool IsRunning
        {
            get
            {
                lock (tickLock_)
                {
                    return th_ != null;
                }
            }
        }

        /// <summary>Sets the time and the tick period, counting from the device time now; starts the thread unless it runs.</summary>
        public void SetTime(long time, int precision)
        {
            lock (tickLock_)
            {
                Interlocked.Exchange(ref now_, time);
                lastUpdateTime_ = JSystem.CurrentTimeMillis();
                precision_ = precision;
                if (th_ == null && !stop_)
                {
                    th_ = new JThread(this);
                    th_.Start();
                }
            }
        }

        /// <summary>Asks the thread to end at its next wake.</summary>
        public void Stop() => stop_ = true;

        /// <summary>Ticks every <see cref="GetPrecision"/> ms until stopped.</summary>
        public void Run()
        {
            try
            {
                while (!stop_)
                {
                    Tick();
                    counterSleep_(precision_);
                }
            }
            finally
            {
                lock (tickLock_)
                {
                    th_ = null;
                }
            }
        }

        /// <summary>One tick: adds the device's elapsed time since the last tick, between 0 and <see cref="MaxStep"/>.</summary>
        internal void Tick()
        {
            lock (tickLock_)
            {
                long device = JSystem.CurrentTimeMillis();
                long d = Math.Clamp(device - lastUpdateTime_, 0, MaxStep);
                Interlocked.Exchange(ref now_, now_ + d);
                lastUpdateTime_ = device;
            }
        }
    }

    /// <summary>The counter, for inspection; null while none runs.</summary>
    internal static ClockTimeCounter? Counter => counter_;

    /// <summary>Replaces the counter's tick sleep and the refresh waits (null restores <see cref="JThread.Sleep"/>).</summary>
    internal static void SetSleepers(Action<long>? counterSleep, Action<long>? refreshSleep)
    {
        counterSleep_ = counterSleep ?? JThread.Sleep;
        refreshSleep_ = refreshSleep ?? JThread.Sleep;
    }

    /// <summary>Forgets every time and thread; a running counter is asked to stop.</summary>
    internal static void ResetForTests()
    {
        Destroy();
        isSetTime_ = false;
        serverTimeUpdating_ = false;
        lock (lock_)
        {
            thServer_ = null;
        }
        SetSleepers(null, null);
    }
}
