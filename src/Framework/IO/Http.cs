using DuvizUrurary.App;
using DuvizUrurary.Lang;
using DuvizUrurary.Native;
using DuvizUrurary.Util;
using Engine.Web;

namespace DuvizUrurary.IO;

/// <summary>
/// The road to the servers: every calling thread gets its own request object for each request, and the error state
/// of its last request stays readable by that thread until its next request.
/// </summary>
/// <remarks>
/// Requests are made from worker threads (see <see cref="HttpObject"/>). <see cref="lock_"/> guards the entry table
/// and is never held while a request runs. The error accessors answer for the calling thread only: a thread that
/// has made no request reads no error, never another thread's.
/// </remarks>
public static class Http
{
    public const int HTTP_OK = 0;

    /// <summary>The error code of any failure that is not the server's own.</summary>
    public const int HTTP_NG = -98;

    /// <summary>From this many entries on, a new entry pushes out the idle one nearest the end.</summary>
    private const int TableLimit = 21;

    private const string MainThreadToast = "UIスレッドで通信が行われました。\niOS版ではフリーズします。\n";

    private static readonly object lock_ = new();

    /// <summary>One entry per calling thread, the most recently used first.</summary>
    private static readonly List<HttpThread> httpThreads_ = [];

    /// <summary>Old server hosts and the hosts that replace them in https addresses, applied in this order.</summary>
    private static readonly (string Old, string New)[] httpToHttps_ =
    [
        ("legacy-portal.example.com", "portal.example.com"),
        ("legacy-apps.example.com", "apps.example.com"),
        ("legacy-account.example.com", "account.example.com"),
        ("legacy-service.example.com", "service-dev.example.com"),
        ("legacy-notify.example.com", "notify.example.com"),
    ];

    private static volatile bool isRetryEnable_;

    /// <summary>The host pairs (old, new) that <see cref="GetHttpsUrl"/> applies.</summary>
    public static IReadOnlyList<(string Old, string New)> HTTP_TO_HTTPS => httpToHttps_;

    /// <summary>Whether the request objects made here ask the player to retry after a network failure; false by default.</summary>
    public static bool IsRetryEnable
    {
        get => isRetryEnable_;
        set => isRetryEnable_ = value;
    }

    /// <summary>The first part of <see cref="Connect(string, byte[], bool, bool)"/> with <c>split</c> off.</summary>
    public static byte[] Connect(string url, byte[]? send, bool check) => Connect(url, send, check, false)[0];

    /// <summary>
    /// Performs a request on the calling thread's fresh request object (<see cref="HttpObject.Connect(string, byte[], bool, bool)"/>);
    /// a failure reaches the caller, and its error state stays readable by this thread.
    /// </summary>
    public static byte[][] Connect(string url, byte[]? send, bool check, bool split) => Connect(url, send, check, split, null);

    /// <summary><see cref="Connect(string, byte[], bool, bool)"/> with <paramref name="headers"/> sent along (never logged).</summary>
    public static byte[][] Connect(string url, byte[]? send, bool check, bool split, IReadOnlyDictionary<string, string>? headers) =>
        Connect(url, send, check, split, headers, IWeb.NoLimit);

    /// <summary>
    /// <see cref="Connect(string, byte[], bool)"/> for a reply of at most <paramref name="maxReplyBytes"/> bytes: the
    /// engine stops reading a longer one, which fails with an <see cref="IOException"/> naming the limit.
    /// </summary>
    public static byte[] ConnectLimited(string url, byte[]? send, bool check, long maxReplyBytes) =>
        Connect(url, send, check, false, null, maxReplyBytes)[0];

    private static byte[][] Connect(string url, byte[]? send, bool check, bool split, IReadOnlyDictionary<string, string>? headers, long maxReplyBytes)
    {
        ArgumentNullException.ThrowIfNull(url);
        HttpThread entry = MakeHttp();
        entry.http_.Headers = headers;
        entry.http_.MaxReplyBytes = maxReplyBytes;
        try
        {
            if (Config.DEBUG && IApplication.GetCurrentApp() is { } app && app.CheckUiThread())
            {
                ZorviPlugin.ShowToast(MainThreadToast + Log.RedactQuery(url), 0);
            }
            return entry.http_.Connect(url, send, check, split);
        }
        finally
        {
            lock (lock_)
            {
                int at = httpThreads_.IndexOf(entry);
                if (at > 0)
                {
                    httpThreads_.RemoveAt(at);
                    httpThreads_.Insert(0, entry);
                }
                entry.connect_ = false;
            }
            entry.http_.Headers = null;
            entry.http_.MaxReplyBytes = IWeb.NoLimit;
        }
    }

    /// <summary>Interrupts every running request of every thread; a failure inside is ignored.</summary>
    public static void Interrupt()
    {
        lock (lock_)
        {
            foreach (HttpThread entry in httpThreads_)
            {
                if (!entry.connect_)
                {
                    continue;
                }
                try
                {
                    entry.http_.Interrupt();
                }
                catch (Exception e) when (e is not JThreadAbortException)
                {
                    // The other requests are interrupted all the same.
                }
            }
        }
    }

    /// <summary>The error code of the calling thread's last request; 0 when it has made none.</summary>
    public static int GetErrorCode() => Own(h => h.GetErrorCode(), 0);

    /// <summary>As <see cref="GetErrorCode"/>, and the code becomes 0.</summary>
    public static int PopErrorCode() => Own(h => h.PopErrorCode(), 0);

    /// <summary>The error text of the calling thread's last request (<see cref="HttpObject.GetErrorText"/>); "" when it has made none.</summary>
    public static string GetErrorText() => Own(h => h.GetErrorText(), "");

    /// <summary>As <see cref="GetErrorText"/>, and the text is cleared.</summary>
    public static string PopErrorText() => Own(h => h.PopErrorText(), "");

    /// <summary>The whole failed reply of the calling thread's last request; "" when there is none.</summary>
    public static string GetErrorText2() => Own(h => h.GetErrorText2() ?? "", "");

    /// <summary>The address of the calling thread's last failed request; "" when there is none.</summary>
    public static string GetErrorUrl() => Own(h => h.GetErrorUrl() ?? "", "");

    /// <summary>As <see cref="GetErrorUrl"/>, and the address is cleared.</summary>
    public static string PopErrorUrl() => Own(h => h.PopErrorUrl() ?? "", "");

    /// <summary>
    /// The address to request: unchanged when it does not go over https (<see cref="Config.UsesHttps"/>); otherwise
    /// every old host of <see cref="HTTP_TO_HTTPS"/> replaced by its new host, pair by pair, then every "http://" by
    /// "https://".
    /// </summary>
    public static string GetHttpsUrl(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (!Config.UsesHttps(url))
        {
            return url;
        }
        foreach ((string old, string replacement) in httpToHttps_)
        {
            url = url.Replace(old, replacement, StringComparison.Ordinal);
        }
        return url.Replace("http://", "https://", StringComparison.Ordinal);
    }

    /// <summary>How many thread entries the table holds.</summary>
    internal static int EntryCount
    {
        get
        {
            lock (lock_)
            {
                return httpThreads_.Count;
            }
        }
    }

    /// <summary>
    /// The calling thread's entry, moved (or added) to the front, with a fresh request object and marked running.
    /// A new entry that makes the table too long pushes out the idle entry nearest the end.
    /// </summary>
    private static HttpThread MakeHttp()
    {
        lock (lock_)
        {
            int at = httpThreads_.FindIndex(e => JThread.IsCurrentThread(e.thread_));
            HttpThread entry;
            if (at >= 0)
            {
                entry = httpThreads_[at];
                if (at > 0)
                {
                    httpThreads_.RemoveAt(at);
                    httpThreads_.Insert(0, entry);
                }
            }
            else
            {
                entry = new HttpThread(JThread.CurrentThread());
                httpThreads_.Insert(0, entry);
            }
            entry.http_ = new HttpObject(IsRetryEnable);
            // Marked before trimming, so that the entry just made is never the one pushed out.
            entry.connect_ = true;
            if (at < 0 && httpThreads_.Count >= TableLimit)
            {
                for (int i = httpThreads_.Count - 1; i >= 0; i--)
                {
                    if (!httpThreads_[i].connect_)
                    {
                        httpThreads_.RemoveAt(i);
                        break;
                    }
                }
            }
            return entry;
        }
    }

    private static T Own<T>(Func<HttpObject, T> read, T none)
    {
        lock (lock_)
        {
            HttpThread? entry = httpThreads_.Find(e => JThread.IsCurrentThread(e.thread_));
            return entry == null ? none : read(entry.http_);
        }
    }

    internal static void ResetForTests()
    {
        lock (lock_)
        {
            httpThreads_.Clear();
        }
        isRetryEnable_ = false;
        HttpObject.TimeoutMs = HttpObject.TIMEOUT_MS;
    }

    /// <summary>The entry of one calling thread.</summary>
    private sealed class HttpThread
    {
        public readonly JThread thread_;

        /// <summary>The thread's request object; a new one for every request.</summary>
        public HttpObject http_ = new(false);

        /// <summary>Set while a request of this entry runs; guarded by <see cref="lock_"/>.</summary>
        public bool connect_;

        public HttpThread(JThread thread)
        {
            thread_ = thread;
        }
    }
}
