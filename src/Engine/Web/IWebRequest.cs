namespace Engine.Web;

/// <summary>
/// One asynchronous HTTP request, polled from the main thread. It is done when the reply has fully arrived,
/// when it failed, or when it was cancelled; <see cref="Error"/> is null only for a reply that arrived.
/// </summary>
public interface IWebRequest : IDisposable
{
    string Url { get; }

    string Method { get; }

    bool IsDone { get; }

    /// <summary>Null on success; otherwise a text naming the failure (refused, time-out, cancelled, HTTP status).</summary>
    string? Error { get; }

    /// <summary>The HTTP status code, 0 when no reply arrived.</summary>
    int StatusCode { get; }

    /// <summary>The reply body; empty until done.</summary>
    byte[] Data { get; }

    /// <summary>The reply body as UTF-8 text.</summary>
    string Text { get; }

    IReadOnlyDictionary<string, string> ResponseHeaders { get; }

    /// <summary>0..1 of the reply's announced length; 1 when done.</summary>
    float Progress { get; }

    /// <summary>Stops the request; it becomes done with the error "cancelled".</summary>
    void Cancel();
}
