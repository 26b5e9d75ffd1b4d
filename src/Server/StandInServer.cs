using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;

namespace FightingClub.Server;

/// <summary>
/// The stand-in for the maker's servers on 127.0.0.1. Replies are "OK" LF payload or "NG" LF code LF text, always
/// with status 200; the log holds method, script, status and time only.
/// </summary>
public sealed partial class StandInServer : IAsyncDisposable
{
    private const int MaxQuery = 64 * 1024;
    private const int MaxBody = 9 * 1024 * 1024;
    private const string SecretHeader = "X-User-Secret";

    private readonly ServerOptions options_;
    private readonly WebApplication app_;
    private readonly Scripts scripts_;
    private readonly Store store_;
    private readonly ConcurrentDictionary<string, Func<CancellationToken, Task<string>>> hooks_ = new(StringComparer.Ordinal);
    private readonly Action<string> log_;

    private StandInServer(ServerOptions options, Action<string>? log)
    {
        options_ = options;
        log_ = log ?? (_ => { });
        store_ = new Store(options.DataFolder);
        scripts_ = new Scripts(store_, options) { SupportLog = log_ };
        scripts_.CheckStagedFiles();
        scripts_.AddResidents(options.Residents);
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.Services.AddSingleton<IHostLifetime, QuietLifetime>();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(System.Net.IPAddress.Loopback, options.Port);
            k.Limits.MaxRequestLineSize = MaxQuery + 16 * 1024;
            k.Limits.MaxRequestHeadersTotalSize = MaxQuery + 32 * 1024;
            k.Limits.MaxRequestBodySize = MaxBody;
        });
        app_ = builder.Build();
        app_.Run(HandleAsync);
    }

    /// <summary>Starts a server; with port 0 the one picked is in <see cref="Port"/>.</summary>
    public static async Task<StandInServer> StartAsync(ServerOptions options, Action<string>? log = null)
    {
        var server = new StandInServer(options, log);
        try
        {
            await server.app_.StartAsync().ConfigureAwait(false);
        }
        catch
        {
            // A port that cannot be bound leaves nothing running behind it.
            await server.app_.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        string address = server.app_.Services.GetService(typeof(IServer)) is IServer s
            ? s.Features.Get<IServerAddressesFeature>()!.Addresses.First()
            : throw new InvalidOperationException("no server");
        server.Port = new Uri(address).Port;
        return server;
    }

    private int hanging_;
    private bool recording_;
    private readonly ConcurrentQueue<(string Script, IReadOnlyDictionary<string, string> Query)> received_ = new();

    /// <summary>From now on keeps every decoded request's script and plain parameters; in-process tests only.</summary>
    public void RecordRequests() => Volatile.Write(ref recording_, true);

    /// <summary>The decoded requests kept since <see cref="RecordRequests"/>, in arrival order.</summary>
    public IReadOnlyList<(string Script, IReadOnlyDictionary<string, string> Query)> Received => [.. received_];

    /// <summary>How many requests have entered a hang of <see cref="HangNext"/>.</summary>
    public int Hanging => Volatile.Read(ref hanging_);

    /// <summary>The bound port.</summary>
    public int Port { get; private set; }

    /// <summary>The base address, ending in "/".</summary>
    public string BaseUrl => $"http://127.0.0.1:{Port}/";

    /// <summary>Makes the next request to <paramref name="script"/> answer NG with <paramref name="code"/>.</summary>
    public void FailNext(string script, int code) =>
        hooks_[script] = _ => Task.FromResult($"NG\n{code}\ntest failure");

    /// <summary>
    /// Lets the next <paramref name="passing"/> requests to <paramref name="script"/> through and makes the one after
    /// them answer NG with <paramref name="code"/>.
    /// </summary>
    public void FailAfter(string script, int passing, int code)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(passing);
        int left = passing;
        failAfter_[script] = () => Interlocked.Decrement(ref left) < 0 ? $"NG\n{code}\ntest failure" : null;
    }

    private readonly ConcurrentDictionary<string, Func<string?>> failAfter_ = new(StringComparer.Ordinal);

    /// <summary>Makes the next request to <paramref name="script"/> answer <paramref name="raw"/> as it is.</summary>
    public void ReplyNext(string script, string raw) => hooks_[script] = _ => Task.FromResult(raw);

    /// <summary>
    /// Makes the next request to <paramref name="script"/> answer <paramref name="raw"/> as it is, and the one after it
    /// hang until it is cancelled.
    /// </summary>
    public void ReplyNextThenHang(string script, string raw) => hooks_[script] = _ =>
    {
        HangNext(script);
        return Task.FromResult(raw);
    };

    /// <summary>Makes the next request to <paramref name="script"/> hang until the request is cancelled.</summary>
    public void HangNext(string script) => hooks_[script] = async token =>
    {
        Interlocked.Increment(ref hanging_);
        await Task.Delay(Timeout.Infinite, token).ConfigureAwait(false);
        return "";
    };

    /// <summary>A counter's total (scope 0 common with user 0, 1 per user), or null when never counted; in-process only.</summary>
    public long? CounterTotal(int scope, long userId, string name)
    {
        using Microsoft.Data.Sqlite.SqliteConnection c = store_.Open();
        object? v = Store.Scalar(c, null, "SELECT total FROM counters WHERE scope = $s AND user_id = $u AND name = $n",
            ("$s", scope), ("$u", userId), ("$n", name));
        return v == null ? null : Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The number of registered users, the resident clubs not counted; in-process only.</summary>
    public long UserCount()
    {
        using Microsoft.Data.Sqlite.SqliteConnection c = store_.Open();
        return Convert.ToInt64(Store.Scalar(c, null, "SELECT COUNT(*) FROM users WHERE resident = 0"), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Every stored row as text in a fixed order, for checking that a request changed nothing; in-process only.</summary>
    internal string StoredData() => store_.Dump();

    /// <summary>The resident clubs as (user id, friend id, name), in friend-id order; in-process only.</summary>
    internal IReadOnlyList<(long UserId, long FriendId, string Name)> ResidentsOf() => scripts_.ResidentsOf();

    /// <summary>The friend ids of the resident clubs, in order; in-process only.</summary>
    internal IReadOnlyList<long> ResidentFriendIds() => scripts_.ResidentFriendIds();

    /// <summary>A user's latest backup, or null; in-process only.</summary>
    public byte[]? BackupOf(long userId) => scripts_.BackupOf(userId);

    /// <summary>A user's coin-log buckets (seconds, gain, loss) in time order; in-process only.</summary>
    public IReadOnlyList<(long Time, long Gain, long Loss)> CoinLogOf(long userId) => scripts_.CoinOf(userId);

    /// <summary>Bans the player of a friend id; false when no user has it. In-process administration only.</summary>
    public bool BanPlayer(long friendId) => scripts_.BanPlayer(friendId);

    /// <summary>A player's links as (other friend id, state from the player's side); in-process only.</summary>
    public IReadOnlyList<(long FriendId, int State)> FriendLinksOf(long friendId) => scripts_.LinksOf(friendId);

    /// <summary>A player's stored play minutes and last login, or null; in-process only.</summary>
    public (long Minutes, long LastLogin)? FriendMinutesOf(long friendId) => scripts_.MinutesOf(friendId);

    /// <summary>The encounters a player reported as (other friend id, join date, battle date); in-process only.</summary>
    public IReadOnlyList<(long FriendId, long Join, long Battle)> EncountersOf(long friendId) => scripts_.EncountersOf(friendId);

    /// <summary>A player's stored purchase report, or null; in-process only.</summary>
    public string? PurchaseReportOf(long friendId) => scripts_.PurchaseReportOf(friendId);

    /// <summary>A player's login date log, oldest first; in-process only.</summary>
    public IReadOnlyList<(string Login, string LastSave)> LoginLogOf(long friendId) => scripts_.LoginLogOf(friendId);

    public Task StopAsync() => app_.StopAsync();

    /// <summary>Stops serving; requests still running when <paramref name="token"/> fires are cut off.</summary>
    public Task StopAsync(CancellationToken token) => app_.StopAsync(token);

    public async ValueTask DisposeAsync()
    {
        await app_.StopAsync().ConfigureAwait(false);
        await app_.DisposeAsync().ConfigureAwait(false);
    }

    [GeneratedRegex("^/(?:android/)?gm(?<pid>[0-9]+)/cgi/(?<script>[A-Za-z0-9_]+\\.php)\\z")]
    private static partial Regex GamePath();

    [GeneratedRegex("^/(?:android/)?gm(?<pid>[0-9]+)/cgi/(?<folder>friend[0-9]{0,10})/(?<script>[A-Za-z0-9_]+\\.php)\\z")]
    private static partial Regex FriendPath();

    [GeneratedRegex("^/com/cgi/(?<script>[A-Za-z0-9_]+\\.php)\\z")]
    private static partial Regex CommonPath();

    [GeneratedRegex("^/cgi/(?<script>[A-Za-z0-9_]+\\.php)\\z")]
    private static partial Regex BackupPath();

    [GeneratedRegex("^/sp/(?<folder>[A-Za-z0-9_-]{1,64})/(?<script>save(?:_debug)?\\.php)\\z")]
    private static partial Regex SupportPath();

    [GeneratedRegex("(^|/)(\\.|%2e){2}(/|$|\\?)", RegexOptions.IgnoreCase)]
    private static partial Regex DotSegment();

    [GeneratedRegex("/{2,}")]
    private static partial Regex Slashes();

    private int requests_;

    /// <summary>How many requests reached the server, refused ones included.</summary>
    public int RequestCount => Volatile.Read(ref requests_);

    private async Task HandleAsync(HttpContext context)
    {
        Interlocked.Increment(ref requests_);
        long started = Stopwatch.GetTimestamp();
        string script = "-";
        int status = 200;
        try
        {
            (status, script) = await DispatchAsync(context).ConfigureAwait(false);
        }
        finally
        {
            double ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            log_($"{context.Request.Method} {script} {status} {ms:F0}ms");
        }
    }

    /// <summary>The server a path belongs to and its script, or null for a path this stand-in does not serve.</summary>
    internal Route? RouteOf(string path)
    {
        path = Slashes().Replace(path, "/");
        Match m = GamePath().Match(path);
        if (m.Success)
        {
            string script = m.Groups["script"].Value;
            return m.Groups["pid"].Value == options_.ProductId.ToString(System.Globalization.CultureInfo.InvariantCulture)
                && Scripts.GameScripts.Contains(script) ? new Route(Route.Game, script) : null;
        }
        m = FriendPath().Match(path);
        if (m.Success)
        {
            return m.Groups["pid"].Value == options_.ProductId.ToString(System.Globalization.CultureInfo.InvariantCulture)
                ? scripts_.FriendRoute(m.Groups["folder"].Value, m.Groups["script"].Value) : null;
        }
        m = CommonPath().Match(path);
        if (m.Success)
        {
            return Scripts.CommonScripts.Contains(m.Groups["script"].Value) ? new Route(Route.Common, m.Groups["script"].Value) : null;
        }
        m = BackupPath().Match(path);
        if (m.Success)
        {
            return Scripts.BackupScripts.Contains(m.Groups["script"].Value) ? new Route(Route.Backup, m.Groups["script"].Value) : null;
        }
        m = SupportPath().Match(path);
        if (m.Success && m.Groups["folder"].Value == options_.SupportFolder)
        {
            return new Route(Route.Support, m.Groups["script"].Value);
        }
        return path == "/web/external_zorvigame/zorvigame_migration.php" ? new Route(Route.Account, "zorvigame_migration.php") : null;
    }

    private async Task<(int Status, string Script)> DispatchAsync(HttpContext context)
    {
        HttpRequest request = context.Request;
        string raw = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? request.Path.Value ?? "";
        int q = raw.IndexOf('?', StringComparison.Ordinal);
        string rawPath = q < 0 ? raw : raw[..q];
        bool page = IsPagePath(rawPath);
        if (!page && !HttpMethods.IsGet(request.Method) && !HttpMethods.IsPost(request.Method))
        {
            // Every script is read with GET or sent with POST; nothing here answers another method.
            context.Response.Headers.Allow = "GET, POST";
            return await Status(context, 405, "-").ConfigureAwait(false);
        }
        if (DotSegment().IsMatch(rawPath))
        {
            return await Status(context, 400, "-").ConfigureAwait(false);
        }
        string host = request.Headers.Host.ToString();
        if (host != $"127.0.0.1:{Port}" && host != $"localhost:{Port}")
        {
            return await Status(context, 403, "-").ConfigureAwait(false);
        }
        if (request.Headers.ContainsKey("Origin")
            || (request.Headers.TryGetValue("Sec-Fetch-Site", out var site) && site.ToString() != "none"))
        {
            return await Status(context, 403, "-").ConfigureAwait(false);
        }
        string rawQuery = q < 0 ? "" : raw[(q + 1)..];
        if (rawQuery.Length > MaxQuery)
        {
            return await Status(context, 414, "-").ConfigureAwait(false);
        }
        if (page)
        {
            return await ServePageAsync(context, rawPath).ConfigureAwait(false);
        }
        if (await AccountAsync(context, rawPath, rawQuery).ConfigureAwait(false) is { } account)
        {
            return account;
        }
        Route? route = RouteOf(rawPath);
        if (route == null)
        {
            Match named = GamePath().Match(Slashes().Replace(rawPath, "/"));
            return await Status(context, 404, named.Success ? named.Groups["script"].Value : "-").ConfigureAwait(false);
        }
        string script = route.Script;
        byte[]? body = null;
        if (request.Method == "POST" || (request.ContentLength ?? 0) > 0)
        {
            int cap = Scripts.BodyCap(route);
            if (cap == 0 || (request.ContentLength ?? 0) > cap)
            {
                return await Status(context, 413, script).ConfigureAwait(false);
            }
            body = await ReadBodyAsync(request.Body, cap, context.RequestAborted).ConfigureAwait(false);
            if (body == null)
            {
                return await Status(context, 413, script).ConfigureAwait(false);
            }
        }
        byte[] reply;
        if (failAfter_.TryGetValue(script, out var counted) && counted() is { } failure)
        {
            failAfter_.TryRemove(script, out _);
            hooks_[script] = _ => Task.FromResult(failure);
        }
        if (hooks_.TryRemove(script, out var hook))
        {
            try
            {
                reply = Encoding.UTF8.GetBytes(await hook(context.RequestAborted).ConfigureAwait(false));
            }
            catch (OperationCanceledException)
            {
                return (499, script);
            }
        }
        else
        {
            string secret = request.Headers[SecretHeader].ToString();
            string client = context.Connection.RemoteIpAddress?.ToString() ?? "-";
            string staff = request.Headers[Scripts.StaffKeyHeader].ToString();
            reply = Answer(route, rawQuery, body, secret.Length == 0 ? null : secret, client, null, staff.Length == 0 ? null : staff);
        }
        context.Response.StatusCode = 200;
        context.Response.ContentType = route.Kind == Route.Support ? "application/octet-stream" : "text/plain; charset=utf-8";
        await context.Response.Body.WriteAsync(reply).ConfigureAwait(false);
        return (200, script);
    }

    // Reads at most cap bytes; null when the body is longer.
    private static async Task<byte[]?> ReadBodyAsync(Stream stream, int cap, CancellationToken token)
    {
        using var buffer = new MemoryStream();
        byte[] chunk = new byte[81920];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n == 0)
            {
                return buffer.ToArray();
            }
            if (buffer.Length + n > cap)
            {
                return null;
            }
            buffer.Write(chunk, 0, n);
        }
    }

    /// <summary>
    /// The whole reply to one request from the address <paramref name="client"/>: "OK" LF payload, or "NG" LF code LF
    /// text; the support server's replies are raw. <paramref name="batch"/> is set for a command inside a batch: its
    /// body carries no end mark, and it may name no user but the batch's own. <paramref name="staffKey"/> is the staff
    /// key a support request carries, if any.
    /// </summary>
    internal byte[] Answer(Route route, string rawQuery, byte[]? body, string? secret, string client, BatchOwner? batch, string? staffKey = null)
    {
        if (route.Kind == Route.Support)
        {
            if (Volatile.Read(ref recording_))
            {
                received_.Enqueue((route.Script, Scripts.LooseQuery(rawQuery)));
            }
            return scripts_.Support(rawQuery, body, secret, client, staffKey);
        }
        string language = "en";
        try
        {
            WireRequest wire = Scripts.IsPlainForm(route, rawQuery, body)
                ? WireRequest.Plain(rawQuery)
                : WireRequest.Decode(rawQuery, body, options_, batch == null);
            language = wire.Language;
            if (Volatile.Read(ref recording_))
            {
                received_.Enqueue((route.Script, wire.Query));
            }
            if (batch != null && wire.UserId != null && !string.Equals(wire.UserId, batch.UserId, StringComparison.Ordinal))
            {
                // The batch's secret vouches for the batch's user only.
                throw NgException.BadAuth();
            }
            byte[] payload = route.Script == "batch.php" && route.Kind == Route.Game
                ? Batch(wire, secret, client)
                : scripts_.Run(route, wire, secret, client);
            return [(byte)'O', (byte)'K', (byte)'\n', .. payload];
        }
        catch (NgException e)
        {
            return Encoding.UTF8.GetBytes($"NG\n{e.Code}\n{(language == "ja" ? e.Japanese : e.English)}");
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or InvalidDataException or InvalidCastException
            or FormatException or OverflowException or ArgumentException)
        {
            // A fault of this server is still an answer in the envelope; the log names its kind only, never the request.
            log_($"fault {route.Script} {e.GetType().Name}");
            return Encoding.UTF8.GetBytes(language == "ja" ? "NG\n104\nサーバーエラー" : "NG\n104\nServer error");
        }
    }

    /// <summary>Stages data for the support download under <paramref name="code"/>; in-process administration only.</summary>
    public void StageSupportData(string code, byte[] data) => scripts_.StageSupport(code, data);

    /// <summary>Whether data is staged under the code.</summary>
    public bool HasSupportData(string code) => scripts_.HasStaged(code);

    /// <summary>The support uploads grouped by transfer: (file, index, length) per piece, in arrival order.</summary>
    public IReadOnlyList<IReadOnlyList<(string File, int Index, int Length)>> SupportTransfers() => scripts_.Transfers();

    private static async Task<(int, string)> Status(HttpContext context, int status, string script)
    {
        context.Response.StatusCode = status;
        await context.Response.WriteAsync(status == 404 ? "404 Not Found" : status.ToString(System.Globalization.CultureInfo.InvariantCulture)).ConfigureAwait(false);
        return (status, script);
    }
}
