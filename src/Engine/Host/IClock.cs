namespace Engine.Host;

/// <summary>A monotonic clock; replaced in tests so that nothing waits in real time.</summary>
public interface IClock
{
    /// <summary>Monotonic time in seconds.</summary>
    double Now { get; }

    /// <summary>Waits until <see cref="Now"/> reaches the given time (a manual clock simply jumps there).</summary>
    void WaitUntil(double time);

    /// <summary>
    /// Waits until about the given time without keeping a processor busy: never less, but possibly up to
    /// <see cref="SleepLateness"/> more. For waits whose end need not be exact, such as the pause between two
    /// reads of the window's events.
    /// </summary>
    void SleepUntil(double time) => WaitUntil(time);

    /// <summary>How much later than asked <see cref="SleepUntil"/> may end, in seconds.</summary>
    double SleepLateness => 0;
}
