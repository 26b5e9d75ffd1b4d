using System.Diagnostics.CodeAnalysis;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;

namespace Engine.Web;

/// <summary>
/// One request in flight. The worker sets the fields in order and publishes completion last, so a reader who
/// sees <see cref="IsDone"/> sees the whole outcome.
/// </summary>
internal sealed class PolledWebRequest : IWebRequest
{
    private const int Running = 0;
    private const int TimedOut = 1;
    private const int Cancelled = 2;

    private static readonly IReadOnlyDictionary<string, string> NoHeaders = new Dictionary<string, string>();

    // Never disposed: the worker may still read its token after Dispose (which only cancels), and a source with no
    // timer and no wait handle holds nothing that disposing would free.
    [SuppressMessage("Usage", "CA2213", Justification = "Cancelled, not disposed; see above.")]
    private readonly CancellationTokenSource stop = new();
    private volatile bool done;
    private volatile string? error;
    private volatile int statusCode;
    private volatile byte[] data = [];
    private volatile IReadOnlyDictionary<string, string> headers = NoHeaders;
    private long received;
    private long expected = -1;
    private int stopReason = Running;
    private readonly long maxReplyBytes;

    public PolledWebRequest(string url, string method, long maxReplyBytes = IWeb.NoLimit)
    {
        Url = url;
        Method = method;
        this.maxReplyBytes = maxReplyBytes;
    }

    /// <summary>The error of a reply that holds, or announces, more bytes than its limit.</summary>
    internal static string TooLarge(long limit) => $"the reply is larger than {limit} bytes";

    public string Url { get; }

    public string Method { get; }

    public bool IsDone => done;

    public string? Error => done ? error : null;

    public int StatusCode => statusCode;

    public byte[] Data => done ? data : [];

    public string Text => Encoding.UTF8.GetString(Data);

    public IReadOnlyDictionary<string, string> ResponseHeaders => headers;

    public float Progress
    {
        get
        {
            if (done)
            {
                return 1f;
            }

            long total = Interlocked.Read(ref expected);
            return total > 0 ? Math.Clamp((float)Interlocked.Read(ref received) / total, 0f, 1f) : 0f;
        }
    }

    public void Start(HttpClient client, HttpRequestMessage message, TimeSpan timeout)
    {
        // Beyond what a timer can count (about 49 days) there is no practical difference from never.
        if (timeout != Timeout.InfiniteTimeSpan && timeout.TotalMilliseconds < uint.MaxValue - 1)
        {
            // The timer runs from the start: it covers connecting, the headers and the whole body.
            _ = Task.Delay(timeout, stop.Token).ContinueWith(
                t =>
                {
                    if (!t.IsCanceled && Interlocked.CompareExchange(ref stopReason, TimedOut, Running) == Running)
                    {
                        TryCancel();
                    }
                },
                CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }

        _ = Task.Run(() => RunAsync(client, message));
    }

    public void Cancel()
    {
        if (!done && Interlocked.CompareExchange(ref stopReason, Cancelled, Running) == Running)
        {
            TryCancel();
        }
    }

    public void Dispose() => Cancel();

    private async Task RunAsync(HttpClient client, HttpRequestMessage message)
    {
        string? failure = null;
        try
        {
            using (message)
            using (HttpResponseMessage response = await client
                       .SendAsync(message, HttpCompletionOption.ResponseHeadersRead, stop.Token)
                       .ConfigureAwait(false))
            {
                statusCode = (int)response.StatusCode;
                headers = CollectHeaders(response);
                long? announced = response.Content.Headers.ContentLength;
                Interlocked.Exchange(ref expected, announced ?? -1);
                if (maxReplyBytes != IWeb.NoLimit && announced > maxReplyBytes)
                {
                    throw new ReplyTooLargeException(TooLarge(maxReplyBytes));
                }

                data = await ReadBodyAsync(response.Content).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode)
                {
                    failure = $"HTTP {statusCode}";
                }
            }
        }
        catch (ReplyTooLargeException ex)
        {
            failure = ex.Message;
        }
        catch (OperationCanceledException)
        {
            failure = Volatile.Read(ref stopReason) == TimedOut ? "timed out" : "cancelled";
        }
        catch (HttpRequestException ex)
        {
            failure = Describe(ex);
        }
        catch (IOException ex)
        {
            failure = StoppedOr($"network error: {ex.Message}");
        }
        catch (Exception ex)
        {
            failure = $"request failed: {ex.Message}";
        }
        finally
        {
            error = failure;
            done = true;

            // Ends the time-out's timer; a cancel that comes now finds the request done.
            TryCancel();
        }
    }

    private async Task<byte[]> ReadBodyAsync(HttpContent content)
    {
        await using Stream body = await content.ReadAsStreamAsync(stop.Token).ConfigureAwait(false);
        var buffer = new MemoryStream();
        byte[] chunk = new byte[ChunkBytes];
        int n;
        while ((n = await body.ReadAsync(chunk, stop.Token).ConfigureAwait(false)) > 0)
        {
            // Checked before the bytes are kept: a reply past its limit is left unread, and the connection with it.
            if (maxReplyBytes != IWeb.NoLimit && buffer.Length + n > maxReplyBytes)
            {
                throw new ReplyTooLargeException(TooLarge(maxReplyBytes));
            }

            buffer.Write(chunk, 0, n);
            Interlocked.Add(ref received, n);
        }

        return buffer.ToArray();
    }

    /// <summary>The most bytes one read of the body asks for.</summary>
    internal const int ChunkBytes = 16 * 1024;

    private sealed class ReplyTooLargeException(string message) : Exception(message);

    private string Describe(HttpRequestException ex)
    {
        string reason = ex.InnerException is SocketException s ? s.Message : ex.Message;
        return ex.HttpRequestError switch
        {
            HttpRequestError.ConnectionError or HttpRequestError.NameResolutionError
                or HttpRequestError.SecureConnectionError => StoppedOr($"cannot connect: {reason}"),
            _ => StoppedOr($"network error: {reason}"),
        };
    }

    // A cancel or time-out can surface as a broken connection rather than as a cancellation.
    private string StoppedOr(string failure) => Volatile.Read(ref stopReason) switch
    {
        TimedOut => "timed out",
        Cancelled => "cancelled",
        _ => failure,
    };

    private void TryCancel()
    {
        try
        {
            stop.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var all = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        Add(all, response.Headers);
        Add(all, response.Content.Headers);
        return all;

        static void Add(Dictionary<string, string> all, HttpHeaders headers)
        {
            foreach (var (name, values) in headers)
            {
                all[name] = string.Join(", ", values);
            }
        }
    }
}
