/*
 * Gives tests a real HTTP endpoint whose answers they script. The constructor finds a port, starts
 * the listener and leaves ServeAsync accepting in the background; each request then gets its own
 * AnswerAsync, which records it in Received and runs the handler. Closing the listener in Dispose
 * is what ends the loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Engine.Tests.Web;

/// <summary>What the loopback server received.</summary>
internal sealed record ReceivedRequest(string Method, string Path, string? ContentType, byte[] Body, WebHeaderCollection Headers);

/// <summary>An HTTP server on 127.0.0.1 that answers each request with the test's handler.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener listener;
    private readonly Func<ReceivedRequest, HttpListenerResponse, Task> handler;

    public LoopbackServer(Func<ReceivedRequest, HttpListenerResponse, Task> handler)
    {
        this.handler = handler;
        // Attempts 0 to 9 swallow a failed start and try again; the filter no longer matches on
        // attempt 10, so the eleventh failure reaches the test.
        for (int attempt = 0; ; attempt++)
        {
            // A port free a moment ago may be taken meanwhile: try another.
            int port = FreePort();
            // A closed listener cannot be started again, so each attempt needs a new one.
            listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                BaseUrl = $"http://127.0.0.1:{port}/";
                break;
            }
            catch (HttpListenerException) when (attempt < 10)
            {
                listener.Close();
            }
        }

        _ = Task.Run(ServeAsync);
    }

    public string BaseUrl { get; }

    public ConcurrentQueue<ReceivedRequest> Received { get; } = new();

    /// <summary>
    /// Port 0 lets the system choose. The port is released before returning, so it is free but not
    /// reserved, which also suits tests that want a refused connection.
    /// </summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose() => listener.Close();

    private async Task ServeAsync()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Closing the listener makes the pending accept throw, which is the normal way
                // out.
                return;
            }

            // Not awaited, so a slow handler does not hold up the next request.
            _ = Task.Run(() => AnswerAsync(context));
        }
    }

    private async Task AnswerAsync(HttpListenerContext context)
    {
        var body = new MemoryStream();
        await context.Request.InputStream.CopyToAsync(body);
        var request = new ReceivedRequest(context.Request.HttpMethod, context.Request.Url!.AbsolutePath,
            context.Request.ContentType, body.ToArray(), (WebHeaderCollection)context.Request.Headers);
        // Recorded before the handler replies, so a test that has seen its request answered finds
        // it in the queue.
        Received.Enqueue(request);
        try
        {
            await handler(request, context.Response);
            context.Response.Close();
        }
        catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException)
        {
        }
    }
}
