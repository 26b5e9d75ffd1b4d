namespace TestSupport;

/// <summary>Waits for what another thread brings about, with a time-out instead of a fixed sleep.</summary>
public static class Wait
{
    /// <summary>How long a test waits for another thread before it calls the wait a hang.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    /// <summary>Spins (yielding) until <paramref name="condition"/> holds; a <see cref="TimeoutException"/> after <see cref="Timeout"/>.</summary>
    public static void Until(Func<bool> condition, string what)
    {
        ArgumentNullException.ThrowIfNull(condition);
        if (!SpinWait.SpinUntil(condition, Timeout))
        {
            throw new TimeoutException("Timed out waiting until " + what);
        }
    }
}
