namespace Engine.Web;

/// <summary>Starts web requests. Every request has a time-out after which it fails with a time-out error.</summary>
public interface IWeb
{
    TimeSpan Timeout { get; set; }

    IWebRequest Get(string url, IReadOnlyDictionary<string, string>? headers = null);

    IWebRequest Post(string url, byte[] body, string contentType = "application/octet-stream",
        IReadOnlyDictionary<string, string>? headers = null);

    /// <summary>Posts fields as "application/x-www-form-urlencoded".</summary>
    IWebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields,
        IReadOnlyDictionary<string, string>? headers = null);
}
