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
                    byte[] bytes = body();
                    context.Response.ContentLength64 = bytes.Length;
                    await context.Response.OutputStream.WriteAsync(bytes);
                    context.Response.Close();
                }
            });
            return ("http://127.0.0.1:" + port + "/" + file, listener);
        }
    }
}
