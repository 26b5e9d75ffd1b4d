/*
 * Keeps a client waiting for an answer, for tests of time-outs and cancelling: a background loop
 * accepts connections and stores them until Dispose closes them.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Engine.Tests.Web;

/// <summary>A TCP port that accepts connections, holds them open and never says a word.</summary>
internal sealed class SilentServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Holding the clients keeps them from being collected, which would close their sockets and end
    /// the silence.
    /// </summary>
    private readonly ConcurrentBag<TcpClient> held = [];

    public SilentServer()
    {
        // Must come before BaseUrl, as the system assigns the real port only on start.
        listener.Start(16);
        BaseUrl = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";
        _ = Task.Run(AcceptAsync);
    }

    public string BaseUrl { get; }

    /// <summary>Released once per connection accepted.</summary>
    public SemaphoreSlim Connected { get; } = new(0);

    public void Dispose()
    {
        // Stopping the listener first makes the pending accept throw and ends the loop.
        listener.Dispose();
        foreach (TcpClient client in held)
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
                held.Add(await listener.AcceptTcpClientAsync());
                Connected.Release();
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
        }
    }
}
