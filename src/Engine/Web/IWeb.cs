namespace Engine.Web;

/// <summary>
/// Starts web requests. Every request has a time-out after which it fails with a time-out error. A GET or POST may
/// also be given the most bytes its reply may hold: a reply announced as longer fails before its body is read, and
/// one that grows past the limit fails as soon as it does, so no more than the limit (and one read) is ever held.
/// </summary>
public interface IWeb
{
    /// <summary>The reply limit that means none.</summary>
    public const long NoLimit = -1;

    TimeSpan Timeout { get; set; }

    IWebRequest Get(string url, IReadOnlyDictionary<string, string>? headers = null, long maxReplyBytes = NoLimit);

    IWebRequest Post(string url, byte[] body, string contentType = "application/octet-stream",
        IReadOnlyDictionary<string, string>? headers = null, long maxReplyBytes = NoLimit);

    /// <summary>Posts fields as "application/x-www-form-urlencoded".</summary>
    IWebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields,
        IReadOnlyDictionary<string, string>? headers = null);
}
