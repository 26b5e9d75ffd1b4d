namespace DuvizUrurary.Native;

/// <summary>
/// The page-view analytics. This holds what the application shell calls of it: the set-up at start and the sending of
/// the queued page views when the application comes back from the background.
/// </summary>
public static class AnalyticsTracker
{
    /// <summary>Sets the analytics up; called once by start-up.</summary>
    public static void Setup()
    {
    }

    /// <summary>Sends the queued page views; nothing is queued yet.</summary>
    public static void DispatchPageView()
    {
    }
}
