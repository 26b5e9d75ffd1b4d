using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Native;
using DuvizUrurary.Util;

namespace DuvizUrurary.Account;

/// <summary>Building the URLs of the service's requests and sending them.</summary>
public partial class ZorviBase
{
    /// <summary>The header that carries the per-user secret; never logged.</summary>
    public const string SecretHeader = "X-User-Secret";

    /// <summary>The log level of a script without one of its own.</summary>
    public const int DefaultLogLevel = 222;

    private static volatile byte[] queryKey_ = [0x5A, 0x33, 0xC1];

    private static volatile bool offlineMode_;

    /// <summary>Log levels by log key (the script name before ".php").</summary>
    protected readonly Dictionary<string, int> cgiLogLevel_ = new(StringComparer.Ordinal);

    /// <summary>The push registration id last registered with the server.</summary>
    protected string? gcmId_;

    /// <summary>The project's default query key; the executable may configure another, shared with its server.</summary>
    public static IReadOnlyList<byte> DefaultQueryKey { get; } = [0x5A, 0x33, 0xC1];

    /// <summary>The 3-byte key that scrambles every request's query; the server holds the same one.</summary>
    public static byte[] QueryKey
    {
        get => [.. queryKey_];
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length == 0)
            {
                throw new ArgumentException("the query key is empty", nameof(value));
            }
            queryKey_ = [.. value];
        }
    }

    /// <summary>Whether the service works without its servers: no login request, no counters, no requests.</summary>
    public static bool OfflineMode
    {
        get => offlineMode_;
        set => offlineMode_ = value;
    }

    [GeneratedRegex("/gm[0-9]+/cgi/")]
    private static partial Regex ProductFolder();

    /// <summary>"&amp;key=value" with the value URL-encoded, or "" when the value is null or empty.</summary>
    public static string MakeQuery(string key, string? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (string.IsNullOrEmpty(value))
        {
            return "";
        }
        string encoded = URLEncoder.Encode(value.Replace("\b", "", StringComparison.Ordinal), "UTF-8");
        if (!key.StartsWith('&'))
        {
            key = "&" + key;
        }
        if (!key.EndsWith('='))
        {
            key += "=";
        }
        return key + encoded;
    }

    /// <summary>The URL of a script of this service on its game server.</summary>
    public string MakeUrl(string cgi) => MakeUrl(cgi, null);

    /// <summary>The URL of a script of this service on its game server, with the fingerprint of <paramref name="send"/>.</summary>
    public string MakeUrl(string cgi, byte[]? send) => MakeUrl(this, appliVersion_, GetUserId(), host_ ?? "", cgi, send);

    /// <summary>
    /// Builds a request URL: the script's own and the standard parameters travel scrambled under the query key in
    /// <c>_1</c>, with the fingerprints <c>_2</c> (of <c>_1</c>) and <c>_3</c> (of the body), then the language, the
    /// log level and the package name in the clear.
    /// </summary>
    public static string MakeUrl(ZorviBase? service, int appliVersion, string? userId, string host, string cgi, byte[]? send)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(cgi);
        string? prefix = null;
        if (cgi.StartsWith("http://", StringComparison.Ordinal) || cgi.StartsWith("https://", StringComparison.Ordinal))
        {
            int slash = cgi.LastIndexOf('/');
            prefix = cgi[..(slash + 1)];
            cgi = cgi[(slash + 1)..];
        }
        string logKey = LogKey(cgi);
        int cut = cgi.IndexOf('?', StringComparison.Ordinal);
        if (cut < 0)
        {
            cut = cgi.IndexOf('&', StringComparison.Ordinal);
        }
        string path = cut < 0 ? cgi : cgi[..cut];
        string own = cut < 0 ? "" : cgi[(cut + 1)..];
        var p = new StringBuilder(own.Length == 0 ? "" : "&" + own);
        string package = service?.GetPackageName() ?? ZorviPlugin.GetPackageName();
        AddStandard(p, "pid", Config.PID.ToString(CultureInfo.InvariantCulture));
        AddStandard(p, "ver", appliVersion.ToString(CultureInfo.InvariantCulture));
        AddStandard(p, "userid", userId);
        AddStandard(p, "pkg", package);
        string query = p.ToString().Replace("&&", "&", StringComparison.Ordinal);
        string script = query.Length == 0 ? path : path + "?" + query[1..];
        string url;
        if (prefix != null)
        {
            url = prefix + script;
        }
        else
        {
            url = ProductFolder().IsMatch(script)
                ? host + script
                : host + (Config.APPLI_TYPE is 2 or 3 ? "android" : "") + "/gm"
                    + Config.PID.ToString(CultureInfo.InvariantCulture) + "/cgi/" + script;
            if (service != null)
            {
                url = service.Proc_changeUrl(url, script);
            }
        }
        var tail = new StringBuilder();
        int q = url.IndexOf('?', StringComparison.Ordinal);
        if (q >= 0)
        {
            byte[] bytes = Encoding.UTF8.GetBytes(url[(q + 1)..]);
            url = url[..q];
            Encrypter.Encode(bytes, queryKey_);
            string b = Base64.Encode(bytes);
            tail.Append("&_1=").Append(URLEncoder.Encode(b, "UTF-8")).Append("&_2=").Append(MD5.GetValue(Encoding.UTF8.GetBytes(b)));
        }
        if (send != null)
        {
            tail.Append("&_3=").Append(MD5.GetValue(send));
        }
        tail.Append("&hl=").Append(DuvizUrurary.Language.Language.Japanese() ? "ja" : "en");
        int level = DefaultLogLevel;
        if (service != null)
        {
            lock (service.cgiLogLevel_)
            {
                if (service.cgiLogLevel_.TryGetValue(logKey, out int own2))
                {
                    level = own2;
                }
            }
        }
        tail.Append("&log=").Append(level.ToString(CultureInfo.InvariantCulture));
        tail.Append("&pkg=").Append(package);
        return url + "?" + tail.ToString(1, tail.Length - 1);
    }

    private static void AddStandard(StringBuilder p, string name, string? value)
    {
        if (!p.ToString().Contains("&" + name + "=", StringComparison.Ordinal))
        {
            p.Append(MakeQuery(name, value));
        }
    }

    private static string LogKey(string cgi)
    {
        int end = cgi.IndexOf(".php", StringComparison.Ordinal);
        if (end < 0)
        {
            end = cgi.IndexOf(".cgi", StringComparison.Ordinal);
        }
        if (end < 0)
        {
            return cgi;
        }
        string front = cgi[..end];
        return front[(front.LastIndexOf('/') + 1)..];
    }

    /// <summary>Sets the log level of a script: send, receive and query digits, -1 giving 2, 2 and 3.</summary>
    public void SetLogLevel(string cgi, int send, int recv, int query)
    {
        ArgumentNullException.ThrowIfNull(cgi);
        int level = (send == -1 ? 200 : send * 100) + (recv == -1 ? 20 : recv * 10) + (query == -1 ? 3 : query);
        lock (cgiLogLevel_)
        {
            cgiLogLevel_[cgi] = level;
        }
    }

    /// <summary>May rewrite the URL of a script on the game server; unchanged in the base.</summary>
    public virtual string Proc_changeUrl(string url, string cgi) => url;

    /// <summary>The package name sent with every request.</summary>
    public virtual string GetPackageName() => ZorviPlugin.GetPackageName();

    /// <summary>The first reply part of a request with automatic login, or null.</summary>
    public static byte[]? Connect(string? cgi) => Connect(cgi, null, false, true)?[0];

    public static byte[]? Connect(string? cgi, byte[]? send) => Connect(cgi, send, false, true)?[0];

    public static byte[][]? Connect(string? cgi, bool split) => Connect(cgi, null, split, true);

    /// <summary>
    /// Sends a script of the service: logs in first when needed and <paramref name="autoLogin"/> is on, then runs the
    /// after-request work. In offline mode nothing is sent and the result is null (the callers take it as an empty reply).
    /// </summary>
    public static byte[][]? Connect(string? cgi, byte[]? send, bool split, bool autoLogin)
    {
        ZorviBase service = GetInstance();
        if (OfflineMode)
        {
            return null;
        }
        if (cgi != null && !service.login_ && autoLogin)
        {
            service.ConnectLogin(false, false);
        }
        byte[][]? result = cgi != null ? service.HttpConnect(service.MakeUrl(cgi, send), send, true, split) : null;
        if (autoLogin)
        {
            service.Connected(cgi, send, split);
        }
        return result;
    }

    /// <summary>The first reply part of an already built URL.</summary>
    public byte[] HttpConnect(string url, byte[]? send, bool check) => HttpConnect(url, send, check, false)[0];

    /// <summary>
    /// Sends an already built URL with the user's secret header, through the calling thread's connection object when
    /// it has one (which never asks the player to retry), else through the shared transport.
    /// </summary>
    public virtual byte[][] HttpConnect(string url, byte[]? send, bool check, bool split)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (OfflineMode)
        {
            // Every caller gives its offline result before this; nothing leaves the machine even if one does not.
            throw new IOException("offline");
        }
        if (IsConnectBatching && RegistConnectBatching(url, send, check, split) is { } stored)
        {
            return stored;
        }
        IReadOnlyDictionary<string, string>? headers = SecretHeaders();
        ConnectObject? own = null;
        JThread current = JThread.CurrentThread();
        lock (connectsLock_)
        {
            own = connects_.Find(c => c.thread_ == current);
        }
        if (own != null)
        {
            own.http_.Headers = headers;
            return own.http_.Connect(url, send, check, split);
        }
        return Http.Connect(url, send, check, split, headers);
    }

    /// <summary>
    /// The after-request work: a new push id is registered while the notification manager's push is on, then the
    /// pending access counters are sent, then the queued requests. Never raises.
    /// </summary>
    public virtual void Connected(string? cgi, byte[]? send, bool split)
    {
        try
        {
            if (NotifyManager.GetInstance() is { } manager && manager.IsPushEnable())
            {
                string? id = GetPushRegistrationId();
                if (!string.IsNullOrEmpty(id) && id != gcmId_)
                {
                    ConnectNotificationRegist(id);
                }
            }
        }
        catch (JThreadAbortException)
        {
            throw;
        }
        catch (Exception e)
        {
            Log.Info("[ZorviBase.Connected] push id: " + e.Message);
        }
        try
        {
            ConnectAccessCounter();
        }
        catch (JThreadAbortException)
        {
            throw;
        }
        catch (Exception e)
        {
            Log.Info("[ZorviBase.Connected] counters: " + e.Message);
        }
        try
        {
            ExecuteConnectTask();
        }
        catch (JThreadAbortException)
        {
            throw;
        }
        catch (Exception e)
        {
            Log.Info("[ZorviBase.Connected] queue: " + e.Message);
        }
    }

    /// <summary>The platform's push registration id; none off the device.</summary>
    protected virtual string? GetPushRegistrationId() => ZorviPlugin.GetGCMRegistrationId();

    // The error code of the calling thread's last request, from its connection object when it has one.
    private int LastErrorCode()
    {
        JThread current = JThread.CurrentThread();
        ConnectObject? own;
        lock (connectsLock_)
        {
            own = connects_.Find(c => c.thread_ == current);
        }
        return own != null ? own.http_.GetErrorCode() : Http.GetErrorCode();
    }

    /// <summary>
    /// The user this service acts as and the header carrying its secret, for requests of other routes that must
    /// name the same user (the account server's form posts); the header is null before the server issued a secret.
    /// </summary>
    internal (string UserId, IReadOnlyDictionary<string, string>? Headers) Identity() => (GetUserId(), SecretHeaders());

    private Dictionary<string, string>? SecretHeaders()
    {
        long secret = userSecret_;
        return secret == 0 ? null : new Dictionary<string, string> { [SecretHeader] = secret.ToString("x16", CultureInfo.InvariantCulture) };
    }
}
