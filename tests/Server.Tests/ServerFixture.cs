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

    public static async Task<ServerFixture> StartAsync()
    {
        var f = new ServerFixture();
        f.Server = await StandInServer.StartAsync(
            new ServerOptions { DataFolder = f.folder_, QueryKey = Key, Clock = () => 1_700_000_000_000 },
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

    public Task<(int Status, string Text)> ScriptAsync(string script, string plain, string? secret = null) =>
        GetAsync("/gm318/cgi/" + script + "?" + Scramble(plain), secret);

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(folder_, true);
        }
        catch (IOException)
        {
        }
    }
}
