using System.Net;

namespace TestSupport;

/// <summary>A web server of a test's own on 127.0.0.1, answering every request with the bytes a function gives then.</summary>
public static class BytesServer
{
    /// <summary>
    /// Listens on the first free port from <paramref name="firstPort"/> (moved by the process id, so parallel test
    /// processes meet less) and gives the address of <paramref name="file"/> there; stop the listener to end it.
    /// </summary>
    public static (string Url, HttpListener Listener) Serve(Func<byte[]> body, int firstPort, string file)
    {
        ArgumentNullException.ThrowIfNull(body);
        return Listen(firstPort, file, async response =>
        {
            byte[] bytes = body();
            response.ContentLength64 = bytes.Length;
            await response.OutputStream.WriteAsync(bytes);
        });
    }

    /// <summary>
    /// As <see cref="Serve"/>, answering the first request with <paramref name="length"/> zero bytes made as they are
    /// sent, in chunks and with no length announced; <c>Sent</c> ends with the bytes that went out before the reply
    /// was done or the client dropped it.
    /// </summary>
    public static (string Url, HttpListener Listener, Task<long> Sent) Stream(long length, int firstPort, string file)
    {
        var sent = new TaskCompletionSource<long>(TaskCreationOptions.RunContinuationsAsynchronously);
        (string url, HttpListener listener) = Listen(firstPort, file, async response =>
        {
            response.SendChunked = true;
            byte[] chunk = new byte[64 * 1024];
            long written = 0;
            try
            {
                while (written < length)
                {
                    int n = (int)Math.Min(chunk.Length, length - written);
                    await response.OutputStream.WriteAsync(chunk.AsMemory(0, n));
                    written += n;
                }
            }
            catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
            {
            }
            sent.TrySetResult(written);
        });
        return (url, listener, sent.Task);
    }

    private static (string Url, HttpListener Listener) Listen(int firstPort, string file, Func<HttpListenerResponse, Task> answer)
    {
        for (int port = firstPort + (Environment.ProcessId % 1000); ; port++)
        {
            var listener = new HttpListener();
            listener.Prefixes.Add("http://127.0.0.1:" + port + "/");
            try
            {
                listener.Start();
            }
            catch (HttpListenerException)
            {
                listener.Close();
                continue;
            }
            _ = Task.Run(async () =>
            {
                while (listener.IsListening)
                {
                    HttpListenerContext context;
                    try
                    {
                        context = await listener.GetContextAsync();
                    }
                    catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
                    {
                        return;
                    }
                    try
                    {
                        await answer(context.Response);
                        context.Response.Close();
                    }
                    catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
                    {
                    }
                }
            });
            return ("http://127.0.0.1:" + port + "/" + file, listener);
        }
    }
}
