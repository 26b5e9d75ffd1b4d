/*
 * Issues GET, POST and form requests and hands back an object the caller polls. The public methods
 * only prepare a body and then meet in Send, which checks the reply limit and address, builds the
 * message, sorts the caller's headers between message and body, and starts a PolledWebRequest with
 * the client and the current time-out. Arguments that fail these checks throw straight from the
 * call, before any request is started.
 */
using System.Net;
using System.Net.Http.Headers;

namespace Engine.Web;

/// <summary>
/// Web requests over one <see cref="HttpClient"/> shared by every instance: no cookies are kept, redirects
/// are followed as HttpClient does by default, and each request has its own time-out (<see cref="Timeout"/>
/// when it starts). Requests run on the thread pool and are polled; their state may be read from any thread.
/// </summary>
public sealed class HttpWeb : IWeb
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Created on the first use of the parameterless constructor; instances given their own client
    /// never touch it.
    /// </summary>
    private static readonly Lazy<HttpClient> Shared = new(CreateClient);

    private readonly HttpClient client;
    private TimeSpan timeout = DefaultTimeout;

    public HttpWeb()
        : this(Shared.Value)
    {
    }

    /// <summary>Over a given client; its own time-out should be infinite, as each request keeps its own.</summary>
    public HttpWeb(HttpClient client)
    {
        ArgumentNullException.ThrowIfNull(client);
        this.client = client;
    }

    public TimeSpan Timeout
    {
        get => timeout;
        set
        {
            // InfiniteTimeSpan is -1 ms, so without its own exemption the check for positive
            // values would refuse it.
            if (value <= TimeSpan.Zero && value != System.Threading.Timeout.InfiniteTimeSpan)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "a time-out must be positive or infinite");
            }

            timeout = value;
        }
    }

    public IWebRequest Get(string url, IReadOnlyDictionary<string, string>? headers = null, long maxReplyBytes = IWeb.NoLimit) =>
        Send(HttpMethod.Get, url, null, headers, maxReplyBytes);

    public IWebRequest Post(string url, byte[] body, string contentType = "application/octet-stream",
        IReadOnlyDictionary<string, string>? headers = null, long maxReplyBytes = IWeb.NoLimit)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentException.ThrowIfNullOrEmpty(contentType);
        var content = new ByteArrayContent(body);
        if (!content.Headers.TryAddWithoutValidation("Content-Type", contentType))
        {
            throw new ArgumentException($"\"{contentType}\" is not a content type", nameof(contentType));
        }

        return Send(HttpMethod.Post, url, content, headers, maxReplyBytes);
    }

    /// <summary>
    /// The form content sets its own Content-Type, which an entry in headers can replace. Fields
    /// are a list, not a dictionary, so a name may occur more than once and order is kept.
    /// </summary>
    public IWebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields,
        IReadOnlyDictionary<string, string>? headers = null)
    {
        ArgumentNullException.ThrowIfNull(fields);
        return Send(HttpMethod.Post, url, new FormUrlEncodedContent(fields), headers, IWeb.NoLimit);
    }

    private static HttpClient CreateClient()
    {
        // The client lives as long as the process, so pooled connections are retired after five
        // minutes; otherwise a reused connection could go on ignoring DNS changes.
        var handler = new SocketsHttpHandler
        {
            UseCookies = false,
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        return new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    private PolledWebRequest Send(HttpMethod method, string url, HttpContent? content,
        IReadOnlyDictionary<string, string>? headers, long maxReplyBytes)
    {
        ArgumentNullException.ThrowIfNull(url);
        // Zero is accepted as a limit. Until a message owns the content, each failing check must
        // dispose it itself.
        if (maxReplyBytes < 0 && maxReplyBytes != IWeb.NoLimit)
        {
            content?.Dispose();
            throw new ArgumentOutOfRangeException(nameof(maxReplyBytes), maxReplyBytes, "a reply limit is a count of bytes or none");
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            content?.Dispose();
            throw new ArgumentException($"\"{url}\" is not an absolute http or https address", nameof(url));
        }

        // From here the message owns the content, so disposing the message is enough when a header
        // is refused.
        var message = new HttpRequestMessage(method, uri) { Content = content };
        foreach (var (name, value) in headers ?? new Dictionary<string, string>())
        {
            AddHeader(message, name, value);
        }

        var request = new PolledWebRequest(url, method.Method, maxReplyBytes);
        request.Start(client, message, timeout);
        return request;
    }

    /// <summary>
    /// Request headers refuse the names of known content headers, so a Content-Type given to Get,
    /// which has no body, ends in the exception.
    /// </summary>
    private static void AddHeader(HttpRequestMessage message, string name, string value)
    {
        // Content headers (Content-Type and the like) belong to the body; everything else to the request.
        bool added = message.Content != null && IsContentHeader(name)
            ? ReplaceContentHeader(message.Content.Headers, name, value)
            : message.Headers.TryAddWithoutValidation(name, value);
        if (!added)
        {
            message.Dispose();
            throw new ArgumentException($"the header \"{name}: {value}\" cannot be sent", "headers");
        }
    }

    private static bool IsContentHeader(string name) =>
        name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase)
        || name.Equals("Expires", StringComparison.OrdinalIgnoreCase)
        || name.Equals("Last-Modified", StringComparison.OrdinalIgnoreCase)
        || name.Equals("Allow", StringComparison.OrdinalIgnoreCase);

    private static bool ReplaceContentHeader(HttpContentHeaders headers, string name, string value)
    {
        // Adding appends to existing values, so the old one goes first: Post's default
        // "application/octet-stream" with a "content-type: text/plain" entry sends only
        // text/plain.
        headers.Remove(name);
        return headers.TryAddWithoutValidation(name, value);
    }
}
