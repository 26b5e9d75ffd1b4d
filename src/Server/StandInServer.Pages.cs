using System.Globalization;

namespace FightingClub.Server;

/// <summary>
/// The game's own web pages: the terms of use in Japanese and in English and the privacy policy, read once from the
/// pages folder and served as they are to a GET, and the short built-in pages of the game's other links. They name no user, so no secret is asked, and nothing is stored.
/// </summary>
public sealed partial class StandInServer
{
    public const string TermsJapaneseFile = "kiyaku_ja.html";
    public const string TermsEnglishFile = "kiyaku_en.html";
    public const string PrivacyFile = "priv.html";

    private Dictionary<string, byte[]>? pages_;

    /// <summary>
    /// The pages the game's other links open, each a short page of its own, so that no link of a game played against
    /// this server leads to a host that is not there: the game's site, the club application's guide in Japanese and
    /// in English, and the application portal (the review link).
    /// </summary>
    internal static readonly IReadOnlyDictionary<string, string> BuiltInPages = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["/site.html"] = SimplePage("ja", "Fighting Club",
            "ゲームのサイトです。このゲームはこのコンピューターの中のサーバーで遊んでいます。",
            "The game's site. This game is played against a server on this computer."),
        ["/android/zorviclub/guide.html"] = SimplePage("ja", "ゾルヴィクラブ",
            "ゾルヴィクラブのご案内です。このコンピューターにはゾルヴィクラブがないため、インストールボーナスは受け取れません。"),
        ["/android/zorviclub/guide_en.html"] = SimplePage("en", "Zorvi Club",
            "The club application's guide. The club application is not on this computer, so the install bonus cannot be received."),
        ["/apps/"] = SimplePage("ja", "Fighting Club",
            "アプリのページです。レビューはこのコンピューターの中のサーバーでは受け付けていません。",
            "The application's page. Reviews are not taken by the server on this computer."),
    };

    private static string SimplePage(string language, string title, params string[] lines) =>
        "<!DOCTYPE html>\n<html lang=\"" + language + "\">\n<head><meta charset=\"utf-8\"><title>" + title + "</title></head>\n<body>\n<h1>"
        + title + "</h1>\n" + string.Concat(lines.Select(l => "<p>" + l + "</p>\n")) + "</body>\n</html>\n";

    /// <summary>The page paths of the product, each with the file of the pages folder that holds its page.</summary>
    internal IEnumerable<(string Path, string File)> PagePaths()
    {
        string pid = options_.ProductId.ToString(CultureInfo.InvariantCulture);
        yield return ("/android/policy/app_gm" + pid + "_kiyaku.html", TermsJapaneseFile);
        yield return ("/android/policy/en/app_gm" + pid + "_kiyaku.html", TermsEnglishFile);
        yield return ("/priv.html", PrivacyFile);
    }

    /// <summary>Whether the path names one of the pages, served or not.</summary>
    internal bool IsPagePath(string path)
    {
        string clean = Slashes().Replace(path, "/");
        return BuiltInPages.ContainsKey(clean) || PagePaths().Any(p => p.Path == clean);
    }

    /// <summary>The page at the path; none for another path or a page the folder lacks.</summary>
    internal byte[]? PageOf(string path)
    {
        pages_ ??= LoadPages();
        return pages_.TryGetValue(Slashes().Replace(path, "/"), out byte[]? page) ? page : null;
    }

    private Dictionary<string, byte[]> LoadPages()
    {
        var pages = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach ((string path, string page) in BuiltInPages)
        {
            pages[path] = System.Text.Encoding.UTF8.GetBytes(page);
        }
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
