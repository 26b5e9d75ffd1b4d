using DuvizUrurary.Native;

namespace Game.Account;

/// <summary>
/// The game's front of the framework's page-view tracker: the game's property, and a list of path parts joined into
/// one page path. Queueing, saving and sending are the framework tracker's.
/// </summary>
public sealed class GameAnalyticsTracker
{
    /// <summary>The game's property at the web-analytics service.</summary>
    public const string PROPERTY_ID = "UA-60471933-2";

    /// <summary>Queues a page view of the game's property; see <see cref="TrackPageViewId"/>.</summary>
    public static void TrackPageView(bool packageName, params string?[] p) => TrackPageViewId(packageName, PROPERTY_ID, p);

    /// <summary>
    /// Queues a page view of the parts joined by "/" (no leading or trailing "/", empty parts kept), with "/" and the
    /// package name in front when <paramref name="packageName"/> is set.
    /// </summary>
    public static void TrackPageViewId(bool packageName, string? id, params string?[] p) =>
        AnalyticsTracker.TrackPageView(packageName, id, JoinPath(p));

    /// <summary>The parts joined by "/" in order, empty parts kept.</summary>
    public static string JoinPath(params string?[] p) => string.Join("/", p ?? []);

    /// <summary>Does nothing: the framework tracker dispatches its queue itself.</summary>
    public static void DispatchPageView()
    {
    }
}
