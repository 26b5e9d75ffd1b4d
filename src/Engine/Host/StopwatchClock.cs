using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Engine.Host;

/// <summary>
/// The system's monotonic high-resolution clock, counted from the clock's creation. Waiting sleeps while the
/// wait is long and spins only through the last millisecond or so, because a sleep wakes late by up to about
/// a millisecond and vsync cannot be relied upon to pace frames.
/// </summary>
public sealed partial class StopwatchClock : IClock
{
    private const double MinimumSpin = 0.001;
    private const double MaximumSpin = 0.003;
    private static readonly double SecondsPerTick = 1.0 / Stopwatch.Frequency;

    private readonly long origin = Stopwatch.GetTimestamp();

    // How late a sleep wakes on this machine, learnt from the sleeps made so far.
    private double sleepLateness = MinimumSpin;

    static StopwatchClock()
    {
        // Windows rounds sleeps up to its 15.6 ms timer tick unless a finer one is asked for.
        if (OperatingSystem.IsWindows())
        {
            _ = TimeBeginPeriod(1);
        }
    }

    public double Now => (Stopwatch.GetTimestamp() - origin) * SecondsPerTick;

    public void WaitUntil(double time)
    {
        while (true)
        {
            double now = Now;
            double remaining = time - now;
            if (remaining <= 0)
            {
                return;
            }

            double spin = Math.Clamp(sleepLateness, MinimumSpin, MaximumSpin);
            if (remaining > spin)
            {
                int milliseconds = Math.Max(1, (int)((remaining - spin) * 1000));
                Thread.Sleep(milliseconds);
                Learn(Now - now - (milliseconds / 1000.0));
            }
            else
            {
                Thread.Yield();
            }
        }
    }

    private void Learn(double late)
    {
        // Rise at once to a late wake-up, forget it slowly.
        late = Math.Max(0, late);
        sleepLateness = late > sleepLateness ? late : (sleepLateness * 0.95) + (late * 0.05);
    }

    [LibraryImport("winmm.dll", EntryPoint = "timeBeginPeriod")]
    private static partial uint TimeBeginPeriod(uint milliseconds);
}
