using System.Globalization;
using System.Text;
using DuvizUrurary.App;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;

namespace DuvizUrurary.Native;

/// <summary>
/// Reports page views to a web-analytics collection endpoint (<see cref="Config.ANALYTICS_URL"/>): each page view is
/// one hit address, sent as an HTTP GET. The hits wait in a queue that is saved in the preference store after every
/// change, and a sender thread sends them one at a time, oldest first, whenever a dispatch is asked for; a failed
/// send stays at the head of the queue with its retry count raised until the next dispatch.
/// </summary>
/// <remarks>
/// Inert until <see cref="Setup"/>, without the player's consent (<see cref="Consent"/>), without an endpoint, and (for sending) in the engine's editor. The queue is read
/// and changed only under its lock, which is re-entrant; the saved text is written on the main thread, so a worker
/// releases the lock before it saves.
/// </remarks>
public static class AnalyticsTracker
{
    /// <summary>The preference key of the saved queue.</summary>
    public const string ANALYTICS_KEY = "_AnalyticsTracker";

    public static readonly string[] HIT_TYPES =
        ["pageview", "screenview", "event", "transaction", "item", "social", "exception", "timing"];

    private static readonly Lock lock_ = new();
    private static List<AnalyticsData> analyticsBuffer_ = [];
    private static volatile JThread? thread_;
    private static volatile bool isSetup_;
    private static volatile bool consent_;

    /// <summary>
    /// Whether the player agreed to page views being reported; off until the application says so. While it is off
    /// no hit is recorded (the first start's included) and none is sent.
    /// </summary>
    public static bool Consent
    {
        get => consent_;
        set => consent_ = value;
    }

    /// <summary>The queued hits, oldest first (a copy).</summary>
    public static IReadOnlyList<AnalyticsData> Queue
    {
        get
        {
            lock (lock_)
            {
                return [.. analyticsBuffer_];
            }
        }
    }

    /// <summary>Whether a sender thread runs.</summary>
    public static bool IsSending => thread_ != null;

    private static bool HasEndpoint => Config.ANALYTICS_URL.Length != 0;

    /// <summary>
    /// Once per process, from the application's creation: loads the saved queue, or on the very first start records
    /// the hit that carries the install referrer; then dispatches. A corrupt saved queue keeps the hits before the bad
    /// line and skips this dispatch. Errors never reach the caller.
    /// </summary>
    public static void Setup()
    {
        if (isSetup_)
        {
            return;
        }
        isSetup_ = true;
        try
        {
            string? text = PlayerPrefs.HasKey(ANALYTICS_KEY) ? PlayerPrefs.GetString(ANALYTICS_KEY) : null;
            if (!string.IsNullOrEmpty(text))
            {
                if (Load(text[1..]))
                {
                    DispatchPageView();
                }
                return;
            }
            // Without an endpoint or consent no hit is recorded, so the plug-in is not asked for the referrer.
            string? referrer = HasEndpoint && consent_ ? ZorviPlugin.GetInstallReferrer(null) : null;
            lock (lock_)
            {
                analyticsBuffer_ = [];
                if (!string.IsNullOrEmpty(referrer))
                {
                    TrackPageView(true, Config.ANALYTICS_TRACKING_ID, "referrer", referrer);
                }
                else if (ZorviPlugin.IsOnDevice() && !Config.DEBUG)
                {
                    TrackPageView(true, Config.ANALYTICS_TRACKING_ID, "noreferrer", JLocale.GetDefault().ToString());
                }
                Save();
            }
            DispatchPageView();
        }
        catch (JThreadAbortException)
        {
            throw;
        }
        catch (Exception e)
        {
            Log.Info("[AnalyticsTracker.Setup] " + e.Message);
        }
    }

    /// <summary>Replaces the queue by the saved lines; false (the lines before the bad one kept) when a line cannot be read.</summary>
    private static bool Load(string lines)
    {
        lock (lock_)
        {
            analyticsBuffer_ = [];
            if (lines.Length == 0)
            {
                return true;
            }
            foreach (string line in lines.Split('\n'))
            {
                string[] fields = line.Split('\t');
                if (fields.Length < 3
                    || !int.TryParse(fields[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int retry)
                    || !long.TryParse(fields[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out long date))
                {
                    Log.Info("[AnalyticsTracker] the saved queue has an unreadable line; the hits before it are kept");
                    return false;
                }
                analyticsBuffer_.Add(new AnalyticsData(fields[0], retry, date));
            }
            return true;
        }
    }

    /// <summary>
    /// Queues a page view of the path made of <paramref name="segments"/> (joined by "/", with a leading "/", and
    /// with "/" and the package name in front when <paramref name="packageName"/> is set) and saves the queue. Sends
    /// nothing; nothing at all before <see cref="Setup"/>, without consent or without an endpoint.
    /// </summary>
    public static void TrackPageView(bool packageName, string? trackingId, params string?[] segments)
    {
        if (!isSetup_ || !consent_ || !HasEndpoint)
        {
            return;
        }
        string path = string.Join("/", segments ?? []);
        if (!path.StartsWith('/'))
        {
            path = "/" + path;
        }
        if (packageName)
        {
            path = "/" + PackageName() + path;
        }
        long now = ClockTime.GetTime();
        var url = new StringBuilder(Endpoint());
        url.Append("?&v=1");
        url.Append("&tid=").Append(trackingId);
        url.Append("&cid=").Append(MakeClientId());
        url.Append("&t=").Append(HIT_TYPES[(int)HitType.PageView]);
        url.Append("&dl=").Append(Encode(Config.ANALYTICS_SITE_URL));
        url.Append("&an=").Append(GetApplicationName());
        url.Append("&dp=").Append(Encode(path));
        url.Append("&z=").Append(new Random(unchecked((int)now)).Next().ToString(CultureInfo.InvariantCulture));
        lock (lock_)
        {
            analyticsBuffer_.Add(new AnalyticsData(url.ToString(), 0, now));
        }
        Save();
    }

    /// <summary>The endpoint, over https unless it is on this machine (the configuration's rule).</summary>
    private static string Endpoint()
    {
        string url = Config.ANALYTICS_URL;
        return Config.UsesHttps(url) && url.StartsWith("http://", StringComparison.OrdinalIgnoreCase)
            ? "https://" + url["http://".Length..]
            : url;
    }

    /// <summary>
    /// Starts the sender thread when the tracker is set up, has the player's consent and an endpoint and a queued hit, no sender runs and the
    /// program is not in the engine's editor; otherwise nothing.
    /// </summary>
    public static void DispatchPageView()
    {
        if (!isSetup_ || !consent_ || !HasEndpoint || Config.ENGINE_EDITOR)
        {
            return;
        }
        lock (lock_)
        {
            if (analyticsBuffer_.Count == 0 || thread_ != null)
            {
                return;
            }
            var thread = new JThread(Run);
            thread_ = thread;
            thread.Start();
        }
    }

    /// <summary>Writes the queue to the preference store on the main thread; nothing before <see cref="Setup"/>. Errors are swallowed.</summary>
    public static void Save()
    {
        if (!isSetup_)
        {
            return;
        }
        try
        {
            IApplication app = IApplication.GetCurrentApp()
                ?? throw new InvalidOperationException("the queue is saved in the preferences of a running application");
            app.RunOnUiThread(() =>
            {
                lock (lock_)
                {
                    PlayerPrefs.SetString(ANALYTICS_KEY, SavedText());
                }
                PlayerPrefs.Save();
            }, true);
        }
        catch (JThreadAbortException)
        {
            throw;
        }
        catch (Exception e)
        {
            Log.Info("[AnalyticsTracker.Save] " + e.Message);
        }
    }

    private static string SavedText()
    {
        var text = new StringBuilder("1");
        for (int i = 0; i < analyticsBuffer_.Count; i++)
        {
            if (i > 0)
            {
                text.Append('\n');
            }
            AnalyticsData d = analyticsBuffer_[i];
            text.Append(d.Url).Append('\t').Append(d.Retry.ToString(CultureInfo.InvariantCulture))
                .Append('\t').Append(d.Date.ToString(CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }

    /// <summary>A new random client identifier: 32 lower-case hexadecimal digits in groups 8-4-4-4-12.</summary>
    public static string MakeClientId() => Guid.NewGuid().ToString("D");

    /// <summary>Percent-encodes every character outside letters, digits, '-', '_', '.' and '~' as UTF-8 bytes.</summary>
    public static string Encode(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "";
        }
        var encoded = new StringBuilder();
        foreach (byte b in Encoding.UTF8.GetBytes(text))
        {
            char c = (char)b;
            if (c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '-' or '_' or '.' or '~')
            {
                encoded.Append(c);
            }
            else
            {
                encoded.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
            }
        }
        return encoded.ToString();
    }

    /// <summary>The package name after its last '.'.</summary>
    public static string GetApplicationName()
    {
        string name = PackageName();
        int dot = name.LastIndexOf('.');
        return dot < 0 ? name : name[(dot + 1)..];
    }

    private static string PackageName() => IApplication.GetCurrentApp()?.GetPackageName() ?? "";

    /// <summary>
    /// The sender thread: sends the oldest hit and, on success, drops it and goes on; on the first failure the hit's
    /// retry count goes up and the thread ends.
    /// </summary>
    public static void Run()
    {
        try
        {
            while (true)
            {
                AnalyticsData? head;
                lock (lock_)
                {
                    head = analyticsBuffer_.Count == 0 ? null : analyticsBuffer_[0];
                }
                if (head == null)
                {
                    return;
                }
                try
                {
                    new HttpObject(false).Connect(head.Url, null, false);
                }
                catch (JThreadAbortException)
                {
                    throw;
                }
                catch (Exception e)
                {
                    lock (lock_)
                    {
                        head.Retry++;
                    }
                    Save();
                    Log.Info("[AnalyticsTracker] the page view was not sent: " + e.Message);
                    return;
                }
                lock (lock_)
                {
                    analyticsBuffer_.Remove(head);
                }
                Save();
            }
        }
        finally
        {
            thread_ = null;
        }
    }

    internal static void ResetForTests()
    {
        lock (lock_)
        {
            analyticsBuffer_ = [];
        }
        thread_ = null;
        isSetup_ = false;
        consent_ = false;
    }
}
