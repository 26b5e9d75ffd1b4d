/*
 * Runs a small HTTP server inside the test process, so client code can be tested against chosen
 * reply bytes. The constructor finds a port, starts the listener and leaves ServeAsync running in
 * the background, which hands each request to its own AnswerAsync task. Requests are kept in
 * Received for the test to inspect. Dispose closes the listener, which makes the pending accept
 * fail and so ends the loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Framework.Tests.Http;

/// <summary>What the loopback server was sent.</summary>
internal sealed record SentRequest(string Method, string PathAndQuery, byte[] Body);

/// <summary>
/// An HTTP server on 127.0.0.1 (a free port) that answers every request with the bytes the test chose, under the
/// status the test chose (200 unless told).
/// </summary>
internal sealed class ReplyServer : IDisposable
{
    private readonly HttpListener listener_;
    /// <summary>
    /// Called on thread pool threads, and by several requests at once if they overlap, so a
    /// delegate that changes shared state must guard it.
    /// </summary>
    private readonly Func<SentRequest, byte[]> reply_;
    private readonly int status_;

    public ReplyServer(Func<SentRequest, byte[]> reply, int status = 200)
    {
        reply_ = reply;
        status_ = status;
        // A port found by FreePort is no longer held when the listener starts. Failures of
        // attempts 0 to 9 are retried with a new port and a new listener; the eleventh failure
        // leaves the constructor as an exception.
        for (int attempt = 0; ; attempt++)
        {
            int port = FreePort();
            listener_ = new HttpListener();
            listener_.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener_.Start();
                BaseUrl = $"http://127.0.0.1:{port}/";
                break;
            }
            catch (HttpListenerException) when (attempt < 10)
            {
                // Taken between the probe and the start: try another port.
                listener_.Close();
            }
        }
        _ = Task.Run(ServeAsync);
    }

    public ReplyServer(byte[] reply)
        : this(_ => reply)
    {
    }

    public string BaseUrl { get; }

    public ConcurrentQueue<SentRequest> Received { get; } = new();

    public void Dispose() => listener_.Close();

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        // Port 0 lets the system pick, so the number is known only after Start and must be read
        // before Stop.
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task ServeAsync()
    {
        while (listener_.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener_.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            // Not awaited, so a slow reply does not hold up the next accept.
            _ = Task.Run(() => AnswerAsync(context));
        }
    }

    private async Task AnswerAsync(HttpListenerContext context)
    {
        try
        {
            var body = new MemoryStream();
            await context.Request.InputStream.CopyToAsync(body);
            var sent = new SentRequest(context.Request.HttpMethod, context.Request.Url!.PathAndQuery, body.ToArray());
            // Queued before any answer is written, so a client that has its reply can count on
            // finding its request in Received.
            Received.Enqueue(sent);
            byte[] answer = reply_(sent);
            context.Response.StatusCode = status_;
            context.Response.ContentLength64 = answer.Length;
            await context.Response.OutputStream.WriteAsync(answer);
            context.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException)
        {
        }
    }
}
