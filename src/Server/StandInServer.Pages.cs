using System.Globalization;

namespace FightingClub.Server;

/// <summary>
/// The game's own web pages: the terms of use in Japanese and in English and the privacy policy, read once from the
/// pages folder and served as they are to a GET. They name no user, so no secret is asked, and nothing is stored.
/// </summary>
public sealed partial class StandInServer
{
    public const string TermsJapaneseFile = "kiyaku_ja.html";
    public const string TermsEnglishFile = "kiyaku_en.html";
    public const string PrivacyFile = "priv.html";

    private Dictionary<string, byte[]>? pages_;

    /// <summary>The page paths of the product, each with the file of the pages folder that holds its page.</summary>
    internal IEnumerable<(string Path, string File)> PagePaths()
    {
        string pid = options_.ProductId.ToString(CultureInfo.InvariantCulture);
        yield return ("/android/policy/app_gm" + pid + "_kiyaku.html", TermsJapaneseFile);
        yield return ("/android/policy/en/app_gm" + pid + "_kiyaku.html", TermsEnglishFile);
        yield return ("/priv.html", PrivacyFile);
    }

    /// <summary>Whether the path names one of the pages, served or not.</summary>
    internal bool IsPagePath(string path) => PagePaths().Any(p => p.Path == Slashes().Replace(path, "/"));

    /// <summary>The page at the path; none for another path or a page the folder lacks.</summary>
    internal byte[]? PageOf(string path)
    {
        pages_ ??= LoadPages();
        return pages_.TryGetValue(Slashes().Replace(path, "/"), out byte[]? page) ? page : null;
    }

    private Dictionary<string, byte[]> LoadPages()
    {
        var pages = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        if (options_.PagesFolder is not { Length: > 0 } folder)
        {
            return pages;
        }
        foreach ((string path, string file) in PagePaths())
        {
            string full = Path.Combine(folder, file);
            try
            {
                pages[path] = File.ReadAllBytes(full);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log_($"the page {file} cannot be read from {folder}: {e.Message}");
            }
        }
        return pages;
    }

    /// <summary>A page request: GET answers the page as UTF-8 HTML; another method, or a page not there, 404.</summary>
    private async Task<(int Status, string Script)> ServePageAsync(HttpContext context, string rawPath)
    {
        if (!HttpMethods.IsGet(context.Request.Method) || PageOf(rawPath) is not { } page)
        {
            return await Status(context, 404, "page").ConfigureAwait(false);
        }
        context.Response.StatusCode = 200;
        context.Response.ContentType = "text/html; charset=utf-8";
        await context.Response.Body.WriteAsync(page).ConfigureAwait(false);
        return (200, "page");
    }
}
