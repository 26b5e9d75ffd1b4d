namespace Framework.Tests.Support;

/// <summary>Waits for a condition that another thread brings about, with a time-out instead of a fixed sleep.</summary>
public static class Wait
{
    public static void Until(Func<bool> condition, string what)
    {
        if (!SpinWait.SpinUntil(condition, MainThreadHost.Timeout))
        {
            throw new TimeoutException("Timed out waiting until " + what);
        }
    }
}
