/*
 * Starts a server process on a temporary folder, loads it over HTTP and prints throughput and
 * latency. Run owns the process and folder: StartServer waits until the server names its address,
 * then Drive registers one user per client and runs the Client loops in parallel. The loops share
 * the HttpClient and two clock marks, the end of warm-up and the end of the run, but each fills
 * its own ClientResult, which Drive merges once they have finished. Scramble builds the query of
 * each request, with the same key the server is given on its command line.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using FightingClub.Server;

namespace Bench;

/// <summary>
/// The standalone stand-in server on a fresh data folder, driven over loopback by many clients at once, each its own
/// registered user sending one request after another: a mix of counters (writes), game data (a row set, or the
/// numbers read back), time and version requests. Prints requests a second, the median, the 99th percentile and the
/// worst reply time, and the refused or failed requests.
/// </summary>
internal static class ServerLoadBench
{
    /// <summary>
    /// Passed to the server as hex and used by Scramble, so both sides stay in step. It must not be
    /// empty, since Scramble takes an index modulo its length.
    /// </summary>
    private static readonly byte[] Key = [1, 2, 3];
    private const string Std = "pid=318&ver=123&pkg=bench.load";
    private const double TargetP99Ms = 100;

    // The four bytes that end every POST body, as the server expects them by default.
    private const int EndMark = 0x4D41524B;

    /// <summary>
    /// Returns Drive's exit code. The finally block stops the server even when Drive throws, and
    /// waits for its exit before deleting the folder, because a live process could still hold files
    /// there. A folder that cannot be deleted for an IOException is left behind without changing
    /// the result.
    /// </summary>
    public static int Run(string[] args)
    {
        int clients = IntOption(args, "--clients", 200);
        int seconds = IntOption(args, "--seconds", 60);
        int warmup = IntOption(args, "--warmup", 10);
        string folder = Path.Combine(Path.GetTempPath(), "server-load-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        using Process server = StartServer(folder, clients, out string baseUrl);
        try
        {
            return Drive(baseUrl, clients, seconds, warmup).GetAwaiter().GetResult();
        }
        finally
        {
            server.Kill(entireProcessTree: true);
            server.WaitForExit();
            try
            {
                Directory.Delete(folder, true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// Takes the first occurrence of the name. A missing option, or one that is the last argument
    /// and so has no value, gives the fallback; a value that is not an integer throws.
    /// </summary>
    private static int IntOption(string[] args, string name, int fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
    }

    // The server's own executable beside this one, on a free port; its address from its first line.
    private static Process StartServer(string folder, int clients, out string baseUrl)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "FightingClub.Server.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Port 0 lets the system pick a free port, which is why the address has to be read back
        // from the server's output. With 200 clients the registration limit becomes 400 a minute.
        foreach (string arg in new[]
                 {
                     dll, "--port", "0", "--data", folder, "--key", Convert.ToHexString(Key),
                     // Every client registers once; the limit of a real server would refuse most of them.
                     "--registrations-per-minute", (clients * 2).ToString(CultureInfo.InvariantCulture),
                 })
        {
            start.ArgumentList.Add(arg);
        }
        Process process = Process.Start(start) ?? throw new InvalidOperationException("the server did not start");
        // Completed by whichever comes first, the address line or the process's exit; the Try
        // calls make the later one harmless.
        var address = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        // The server logs every request; the lines are read and dropped so that its output never blocks it.
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && line.StartsWith("serving on ", StringComparison.Ordinal))
            {
                address.TrySetResult(line["serving on ".Length..]);
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                Console.Error.WriteLine("server: " + e.Data);
            }
        };
        // The handlers are attached before events and reading are switched on below, so neither an
        // early exit nor the first line is missed.
        process.Exited += (_, _) => address.TrySetException(new InvalidOperationException("the server ended before serving"));
        process.EnableRaisingEvents = true;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // False only means the 30 seconds ran out. If the server exited first, Wait itself throws,
        // with the exit error wrapped in an AggregateException.
        if (!address.Task.Wait(TimeSpan.FromSeconds(30)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the server named no address within 30 s");
        }
        baseUrl = address.Task.Result;
        return process;
    }

    /// <summary>
    /// Fields of the registration reply: Id goes into the query, Friend into the set record as a
    /// number, and Secret into a request header.
    /// </summary>
    private sealed record User(string Id, string Friend, string Secret);

    private static async Task<int> Drive(string baseUrl, int clients, int seconds, int warmup)
    {
        // A client has one request in flight at a time, so twice as many connections as clients
        // keeps requests from queueing for one, which would count as reply time.
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = clients * 2, UseProxy = false };
        using var http = new HttpClient(handler) { BaseAddress = new Uri(baseUrl), Timeout = TimeSpan.FromSeconds(60) };
        var users = new User[clients];
        // Registration runs one user at a time and before the clock marks are taken, so it stays
        // out of the measurement.
        for (int i = 0; i < clients; i++)
        {
            users[i] = await Register(http);
        }
        Console.WriteLine($"{clients} clients on {baseUrl}, each its own user; {warmup} s warm-up, then {seconds} s measured");

        // Both marks are in Stopwatch ticks. With the defaults, warm-up ends 10 seconds from now
        // and the run 70 seconds from now.
        long warmEnd = Stopwatch.GetTimestamp() + (long)(warmup * (double)Stopwatch.Frequency);
        long end = warmEnd + (long)(seconds * (double)Stopwatch.Frequency);
        var results = new ClientResult[clients];
        await Task.WhenAll(Enumerable.Range(0, clients).Select(async i =>
        {
            // Each task writes only its own slot, so no lock is needed. The fixed seeds give a
            // client the same sequence of picks in each run.
            results[i] = await Client(http, users[i], new Random(1000 + i), warmEnd, end);
        }));

        double[] all = [.. results.SelectMany(r => r.Times)];
        Array.Sort(all);
        long failed = results.Sum(r => r.Failed);
        // Percentile needs at least one value, so an empty run stops here with exit code 1; the
        // check on own.Length below does the same for a kind that was never picked.
        if (all.Length == 0)
        {
            Console.WriteLine("no request finished in the measured time");
            return 1;
        }
        double p50 = Percentile(all, 0.50);
        double p99 = Percentile(all, 0.99);
        Console.WriteLine($"requests: {all.Length:N0} in {seconds} s = {all.Length / (double)seconds:N0} requests/s; refused or failed: {failed:N0}");
        foreach (string kind in Kinds)
        {
            double[] own = [.. results.SelectMany(r => r.ByKind[kind])];
            Array.Sort(own);
            if (own.Length > 0)
            {
                Console.WriteLine($"  {kind,-13} {own.Length,9:N0}  p50 {Percentile(own, 0.50),7:F1} ms  p99 {Percentile(own, 0.99),7:F1} ms  worst {own[^1],7:F1} ms");
            }
        }
        Console.WriteLine($"all            p50 {p50:F1} ms, p99 {p99:F1} ms, worst {all[^1]:F1} ms");
        Console.WriteLine($"target p99 under {TargetP99Ms:F0} ms: {(p99 < TargetP99Ms ? "met" : "missed")}");
        // The exit code follows failures alone; a missed latency target is only printed.
        return failed == 0 ? 0 : 1;
    }

    /// <summary>
    /// Nearest-rank percentile of a non-empty array sorted ascending. For 5 values, 0.50 gives
    /// ceil(2.5) - 1 = index 2 and 0.99 gives ceil(4.95) - 1 = index 4.
    /// </summary>
    private static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];

    /// <summary>
    /// These strings are the keys of ByKind and must match the kinds set in Client, where an
    /// unknown one would throw. Their order is the order of the report.
    /// </summary>
    private static readonly string[] Kinds = ["counter", "gamedata set", "gamedata num", "time", "version"];

    /// <summary>
    /// Filled by a single client task and read only after the tasks have ended, so the lists need
    /// no locking. A measured time goes into both Times and its kind's list.
    /// </summary>
    private sealed class ClientResult
    {
        public List<double> Times { get; } = [];

        public Dictionary<string, List<double>> ByKind { get; } = Kinds.ToDictionary(k => k, _ => new List<double>(), StringComparer.Ordinal);

        public long Failed { get; set; }
    }

    /// <summary>
    /// Sends one request after another, waiting for each reply, until the end mark has passed. The
    /// end is checked only before a request, so one already sent is still awaited and counted.
    /// </summary>
    private static async Task<ClientResult> Client(HttpClient http, User user, Random random, long warmEnd, long end)
    {
        string id = "userid=" + user.Id + "&" + Std;
        // These four queries never change for a user and are built once. The plus sign is
        // percent-encoded because the plain text is itself a query string, where a bare plus can
        // be read as a space.
        string counter = "gm318/cgi/counter.php?" + Scramble("values=load%2B1&" + id);
        string time = "gm318/cgi/time.php?" + Scramble(id);
        string version = "gm318/cgi/version.php?" + Scramble(id);
        string numbers = "gm318/cgi/gamedata.php?" + Scramble("mode=num&" + id);
        var result = new ClientResult();
        int step = 0;
        while (true)
        {
            long started = Stopwatch.GetTimestamp();
            if (started >= end)
            {
                return result;
            }
            // Out of 8 picks, counter, time and version get 2 each, and the two gamedata kinds 1
            // each.
            int pick = random.Next(8);
            string kind;
            HttpRequestMessage request;
            switch (pick)
            {
                case 0 or 1:
                    (kind, request) = ("counter", Get(counter, user));
                    break;
                case 2:
                    // The record number cycles through 0 to 9, advancing only on sets, so the
                    // eleventh set reuses number 0. The changing score means the body and its
                    // query must be rebuilt each time.
                    byte[] body = SetBody(user, step++ % 10, random.Next());
                    (kind, request) = ("gamedata set", Post("gm318/cgi/gamedata.php?" + Scramble("mode=set&" + id, body), body, user));
                    break;
                case 3:
                    (kind, request) = ("gamedata num", Get(numbers, user));
                    break;
                case 4 or 5:
                    (kind, request) = ("time", Get(time, user));
                    break;
                default:
                    (kind, request) = ("version", Get(version, user));
                    break;
            }
            bool ok;
            using (request)
            {
                try
                {
                    using HttpResponseMessage response = await http.SendAsync(request).ConfigureAwait(false);
                    byte[] reply = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
                    // A refusal can arrive with status 200, so the body must also start with OK
                    // and hold at least one byte more.
                    ok = response.StatusCode == HttpStatusCode.OK && reply.Length >= 3 && reply[0] == 'O' && reply[1] == 'K';
                }
                catch (HttpRequestException)
                {
                    ok = false;
                }
                catch (TaskCanceledException)
                {
                    // No cancellation token is passed, so this is the client's 60-second timeout.
                    ok = false;
                }
            }
            double ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            // The start time decides: a request begun during warm-up is dropped, failure included,
            // even if its reply came later. A failed request after warm-up keeps its time in the
            // lists as well as being counted.
            if (started < warmEnd)
            {
                continue;
            }
            result.Times.Add(ms);
            result.ByKind[kind].Add(ms);
            if (!ok)
            {
                result.Failed++;
            }
        }
    }

    /// <summary>
    /// Sends no user id, as the reply is what assigns one. The reply must have at least 7 lines
    /// with OK first; an error status already throws in GetStringAsync.
    /// </summary>
    private static async Task<User> Register(HttpClient http)
    {
        string reply = await http.GetStringAsync("gm318/cgi/login.php?" + Scramble("c=JP&" + Std)).ConfigureAwait(false);
        string[] lines = reply.Split('\n');
        if (lines.Length < 7 || lines[0] != "OK")
        {
            throw new InvalidOperationException("the registration was refused: " + reply.Replace('\n', ' '));
        }
        return new User(lines[3], lines[4], lines[6]);
    }

    private static HttpRequestMessage Get(string url, User user)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, url);
        request.Headers.Add("X-User-Secret", user.Secret);
        return request;
    }

    private static HttpRequestMessage Post(string url, byte[] body, User user)
    {
        // The mark goes onto a copy, and the fingerprint in _3 is taken over the body without it.
        var marked = new byte[body.Length + 4];
        body.CopyTo(marked, 0);
        BinaryPrimitives.WriteInt32BigEndian(marked.AsSpan(body.Length), EndMark);
        var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new ByteArrayContent(marked) };
        request.Headers.Add("X-User-Secret", user.Secret);
        return request;
    }

    // One set record of the user's own row: a level and a score.
    private static byte[] SetBody(User user, int number, int score)
    {
        // Integers are 4 bytes, big-endian; a text is its UTF-8 byte count followed by the bytes,
        // so "level" takes 4 + 5 = 9 bytes. The order of the calls below is the wire layout.
        var body = new List<byte>();
        void Int(int v)
        {
            var b = new byte[4];
            BinaryPrimitives.WriteInt32BigEndian(b, v);
            body.AddRange(b);
        }
        void Block(string text)
        {
            byte[] bytes = Encoding.UTF8.GetBytes(text);
            Int(bytes.Length);
            body.AddRange(bytes);
        }
        Int(1);
        Int(-1);
        Int(int.Parse(user.Friend, CultureInfo.InvariantCulture));
        Int(number);
        Int(2);
        Block("level");
        Block("12");
        Block("v0");
        Block(score.ToString(CultureInfo.InvariantCulture));
        return [.. body];
    }

    // The query as the game's client sends it: the plain parameters scrambled under the key in _1, the fingerprints
    // of _1 and of the body in _2 and _3.
    private static string Scramble(string plain, byte[]? body = null)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(plain);
        for (int i = 0; i < bytes.Length; i++)
        {
            // XOR with the key repeated: byte 3 uses key byte 0 again.
            bytes[i] ^= Key[i % Key.Length];
        }
        string b = Convert.ToBase64String(bytes);
        // The fingerprint covers the Base64 text before URL escaping, which is what the receiver
        // has after decoding the parameter.
        string query = "_1=" + Uri.EscapeDataString(b) + "&_2=" + WireRequest.Md5Hex(Encoding.UTF8.GetBytes(b));
        if (body != null)
        {
            query += "&_3=" + WireRequest.Md5Hex(body);
        }
        return query + "&hl=en";
    }
}
