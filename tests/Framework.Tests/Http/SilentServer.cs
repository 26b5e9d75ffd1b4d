/*
 * Accepts loopback connections in a background loop and sends nothing back, which lets a test put
 * a client into a wait for a reply that does not come.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Framework.Tests.Http;

/// <summary>A port that accepts connections and never answers.</summary>
internal sealed class SilentServer : IDisposable
{
    private readonly TcpListener listener_ = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Keeps accepted clients referenced, so their sockets stay open until Dispose instead of being
    /// closed by finalization.
    /// </summary>
    private readonly ConcurrentBag<TcpClient> held_ = [];

    public SilentServer()
    {
        listener_.Start(16);
        BaseUrl = $"http://127.0.0.1:{((IPEndPoint)listener_.LocalEndpoint).Port}/";
        _ = Task.Run(AcceptAsync);
    }

    public string BaseUrl { get; }

    /// <summary>Released once for every connection accepted.</summary>
    public SemaphoreSlim Connected { get; } = new(0);

    public void Dispose()
    {
        // Closing the listener first makes the pending accept fail, which ends AcceptAsync through
        // its catch.
        listener_.Dispose();
        foreach (TcpClient client in held_)
        {
            client.Dispose();
        }
    }

    private async Task AcceptAsync()
    {
        while (true)
        {
            try
            {
                held_.Add(await listener_.AcceptTcpClientAsync());
                Connected.Release();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
        }
    }
}
