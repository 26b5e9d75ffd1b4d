using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Engine.Host;

/// <summary>
/// The system's monotonic high-resolution clock, counted from the clock's creation. An exact wait sleeps
/// while the wait is long and spins only through the last moment, as long as a sleep is seen to wake late,
/// because vsync cannot be relied upon to pace frames; <see cref="SleepUntil"/> only sleeps. On Unix a sleep
/// is asked for to the microsecond (nanosleep) and wakes some tens of microseconds late; elsewhere it is
/// counted in whole milliseconds and wakes up to a millisecond or two late.
/// </summary>
public sealed partial class StopwatchClock : IClock
{
    private const double MaximumLateness = 0.003;
    private static readonly double SecondsPerTick = 1.0 / Stopwatch.Frequency;

    // Cleared for good if the C library's sleep cannot be called.
    private static bool fineSleep = !OperatingSystem.IsWindows();

    private readonly long origin = Stopwatch.GetTimestamp();

    // How late a sleep wakes on this machine, learnt from the sleeps made so far.
    private double sleepLateness;

    static StopwatchClock()
    {
        // Windows rounds sleeps up to its 15.6 ms timer tick unless a finer one is asked for.
        if (OperatingSystem.IsWindows())
        {
            _ = TimeBeginPeriod(1);
        }
    }

    public double Now => (Stopwatch.GetTimestamp() - origin) * SecondsPerTick;

    /// <summary>How late a sleep may wake: what was seen so far, within a floor and a ceiling.</summary>
    public double SleepLateness => Lateness + (fineSleep ? 0 : 0.001); // plus the rounding up to a millisecond

    private static double MinimumLateness => fineSleep ? 0.0002 : 0.001;

    private double Lateness => Math.Clamp(sleepLateness, MinimumLateness, MaximumLateness);

    public void WaitUntil(double time)
    {
        while (true)
        {
            double remaining = time - Now;
            if (remaining <= 0)
            {
                return;
            }

            double spin = Lateness;
            if (remaining > spin)
            {
                Sleep(remaining - spin, roundUp: false);
            }
            else
            {
                Thread.Yield();
            }
        }
    }

    public void SleepUntil(double time)
    {
        double remaining;
        while ((remaining = time - Now) > 0)
        {
            Sleep(remaining, roundUp: true);
        }
    }

    private void Sleep(double seconds, bool roundUp)
    {
        double start = Now;
        double asked = seconds;
        if (!fineSleep || !TryFineSleep(seconds))
        {
            int milliseconds = roundUp ? (int)Math.Ceiling(seconds * 1000) : Math.Max(1, (int)(seconds * 1000));
            asked = milliseconds / 1000.0;
            Thread.Sleep(milliseconds);
        }

        Learn(Now - start - asked);
    }

    private void Learn(double late)
    {
        // Rise at once to a late wake-up, forget it slowly.
        late = Math.Max(0, late);
        sleepLateness = late > sleepLateness ? late : (sleepLateness * 0.95) + (late * 0.05);
    }

    private static bool TryFineSleep(double seconds)
    {
        long nanoseconds = (long)(seconds * 1e9);
        var request = new TimeSpec { Seconds = (nint)(nanoseconds / 1_000_000_000), Nanoseconds = (nint)(nanoseconds % 1_000_000_000) };
        try
        {
            // An interrupted sleep (EINTR) returns early; the caller's loop sleeps again for what is left.
            _ = NanoSleep(in request, IntPtr.Zero);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            fineSleep = false;
            return false;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        // time_t and long: the pointer's width on the 64-bit Unix systems .NET runs on.
        public nint Seconds;
        public nint Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "nanosleep")]
    private static partial int NanoSleep(in TimeSpec request, IntPtr remaining);

    [LibraryImport("winmm.dll", EntryPoint = "timeBeginPeriod")]
    private static partial uint TimeBeginPeriod(uint milliseconds);
}
