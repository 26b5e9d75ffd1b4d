using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using FightingClub.Server;

namespace Server.Tests;

/// <summary>A stand-in on 127.0.0.1:0 with a fresh data folder, and a client that builds requests by hand.</summary>
public sealed class ServerFixture : IAsyncDisposable
{
    public static readonly byte[] Key = [1, 2, 3];

    private readonly string folder_ = Path.Combine(Path.GetTempPath(), "standin-" + Guid.NewGuid().ToString("N"));

    public List<string> Log { get; } = [];

    public StandInServer Server { get; private set; } = null!;

    public HttpClient Client { get; } = new();

    /// <summary>Whether the data folder outlives the fixture, for a later server over the same database.</summary>
    public bool KeepsFolder { get; set; }

    /// <summary>The folder that holds the server's database.</summary>
    public string Folder => folder_;

    /// <summary>The fixed time of the server's clock unless a test gives its own.</summary>
    public const long Now = 1_700_000_000_000;

    /// <remarks>No resident clubs unless told, so that a test's players are the only ones.</remarks>
    public static Task<ServerFixture> StartAsync(Func<long>? clock = null, int registrationsPerMinute = ServerOptions.DefaultRegistrationsPerMinute,
        string? staffKey = null, int residents = 0) =>
        LaunchAsync(new ServerFixture(), clock, registrationsPerMinute, staffKey, residents);

    /// <summary>A stand-in over the database already in <paramref name="folder"/>.</summary>
    public static Task<ServerFixture> StartInAsync(string folder, int residents = 0) =>
        LaunchAsync(new ServerFixture(folder), null, ServerOptions.DefaultRegistrationsPerMinute, null, residents);

    private ServerFixture()
    {
    }

    private ServerFixture(string folder) => folder_ = folder;

    private static async Task<ServerFixture> LaunchAsync(ServerFixture f, Func<long>? clock, int registrationsPerMinute, string? staffKey, int residents)
    {
        f.Server = await StandInServer.StartAsync(
            new ServerOptions
            {
                DataFolder = f.folder_, QueryKey = Key, Clock = clock ?? (() => Now), RegistrationsPerMinute = registrationsPerMinute,
                StaffKey = staffKey, Residents = residents,
            },
            line =>
            {
                lock (f.Log)
                {
                    f.Log.Add(line);
                }
            });
        return f;
    }

    /// <summary>The outer query for a plain query, as the client builds it.</summary>
    public static string Scramble(string plain, byte[]? body = null)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(plain);
        for (int i = 0; i < bytes.Length; i++)
        {
            bytes[i] ^= Key[i % Key.Length];
        }
        string b = Convert.ToBase64String(bytes);
        string query = "_1=" + Uri.EscapeDataString(b) + "&_2=" + Md5(Encoding.UTF8.GetBytes(b));
        if (body != null)
        {
            query += "&_3=" + Md5(body);
        }
        return query + "&hl=en&log=222&pkg=x.y";
    }

    public static string Md5(byte[] data) => Convert.ToHexStringLower(MD5.HashData(data));

    public async Task<(int Status, string Text)> GetAsync(string pathAndQuery, string? secret = null, Action<HttpRequestMessage>? edit = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, Server.BaseUrl.TrimEnd('/') + pathAndQuery);
        if (secret != null)
        {
            request.Headers.Add("X-User-Secret", secret);
        }
        edit?.Invoke(request);
        using HttpResponseMessage response = await Client.SendAsync(request);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>A body with the end mark every POST body carries.</summary>
    public static byte[] Marked(byte[] body)
    {
        var marked = new byte[body.Length + 4];
        body.CopyTo(marked, 0);
        BinaryPrimitives.WriteInt32BigEndian(marked.AsSpan(body.Length), 0x4D41524B);
        return marked;
    }

    /// <summary>The values as big-endian int32s.</summary>
    public static byte[] Ints(params int[] values)
    {
        var w = new byte[values.Length * 4];
        for (int i = 0; i < values.Length; i++)
        {
            BinaryPrimitives.WriteInt32BigEndian(w.AsSpan(i * 4), values[i]);
        }
        return w;
    }

    /// <summary>A text as an int32-length block of UTF-8.</summary>
    public static byte[] Block(string text) => [.. Ints(Encoding.UTF8.GetByteCount(text)), .. Encoding.UTF8.GetBytes(text)];

    /// <summary>Posts <paramref name="body"/> (marked unless told) to a script with a scrambled query.</summary>
    public async Task<(int Status, byte[] Reply)> PostAsync(string path, string plain, byte[] body, string? secret, bool mark = true)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, Server.BaseUrl.TrimEnd('/') + path + "?" + Scramble(plain, body))
        {
            Content = new ByteArrayContent(mark ? Marked(body) : body),
        };
        if (secret != null)
        {
            request.Headers.Add("X-User-Secret", secret);
        }
        using HttpResponseMessage response = await Client.SendAsync(request);
        return ((int)response.StatusCode, await response.Content.ReadAsByteArrayAsync());
    }

    /// <summary>A client whose connections come from another loopback address of this machine: another client address.</summary>
    public static HttpClient ClientFrom(string address) => new(new System.Net.Http.SocketsHttpHandler
    {
        ConnectCallback = async (context, token) =>
        {
            var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Stream,
                System.Net.Sockets.ProtocolType.Tcp);
            try
            {
                socket.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Parse(address), 0));
                await socket.ConnectAsync(System.Net.IPAddress.Loopback, context.DnsEndPoint.Port, token);
                return new System.Net.Sockets.NetworkStream(socket, true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    });

    /// <summary>
    /// A support request with its plain query: a POST of the marked body when one is given, else a GET, with the
    /// user's secret and the staff key in their headers when given, through <paramref name="client"/> or this one.
    /// </summary>
    public async Task<string> SupportAsync(string query, byte[]? body = null, string? secret = null, HttpClient? client = null, string? staffKey = null)
    {
        using var request = new HttpRequestMessage(body == null ? HttpMethod.Get : HttpMethod.Post, Server.BaseUrl + "sp/support/save.php?pid=318&" + query);
        if (body != null)
        {
            request.Content = new ByteArrayContent(Marked(body));
        }
        if (secret != null)
        {
            request.Headers.Add("X-User-Secret", secret);
        }
        if (staffKey != null)
        {
            request.Headers.Add("X-Staff-Key", staffKey);
        }
        using HttpResponseMessage response = await (client ?? Client).SendAsync(request);
        return await response.Content.ReadAsStringAsync();
    }

    /// <summary>A new user registered by the login: its id and secret.</summary>
    public async Task<(string User, string Secret)> RegisterAsync()
    {
        string[] lines = (await ScriptAsync("login.php", "c=JP&pid=318&ver=123&pkg=x.y")).Text.Split('\n');
        return (lines[3], lines[6]);
    }

    public Task<(int Status, string Text)> ScriptAsync(string script, string plain, string? secret = null) =>
        GetAsync("/gm318/cgi/" + script + "?" + Scramble(plain), secret);

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await Server.DisposeAsync();
        if (KeepsFolder)
        {
            return;
        }
        try
        {
            Directory.Delete(folder_, true);
        }
        catch (IOException)
        {
        }
    }
}
