using System.Collections.Concurrent;
using System.Net;
using System.Text;

namespace FightingClub.Server;

/// <summary>
/// The account server's form posts under "/ncmb/" and its pages under "/ncmb/html/" and "/web/", the news pictures,
/// and the analytics collection "/collect". Posts are answered in plain text, pages in minimal escaped HTML without scripts or links.
/// </summary>
public sealed partial class StandInServer
{
    /// <summary>The largest form an account script takes.</summary>
    private const int MaxAccountForm = 4 * 1024;

    /// <summary>The longest field of an account script's form or page's query.</summary>
    private const int MaxAccountField = 256;

    /// <summary>How many page paths the collection keeps.</summary>
    private const int MaxCollected = 1000;

    private static readonly Dictionary<string, string> AccountScripts = new(StringComparer.Ordinal)
    {
        ["/ncmb/getEncKeyOpenSSL.php"] = "getEncKeyOpenSSL.php",
        ["/ncmb/getUsrObjId.php"] = "getUsrObjId.php",
        ["/ncmb/ranking/accessRankData.php"] = "accessRankData.php",
    };

    private static readonly Dictionary<string, string> AccountPages = new(StringComparer.Ordinal)
    {
        ["/ncmb/html/login.html"] = "login.html",
        ["/web/mypage.php"] = "mypage.php",
        ["/web/friend_find.php"] = "friend_find.php",
        ["/web/ranking.php"] = "ranking.php",
        ["/web/retSetRanking.php"] = "retSetRanking.php",
        ["/web/scoreRanking.php"] = "scoreRanking.php",
    };

    /// <summary>Where the news pictures are read, raw, by their names.</summary>
    private const string NewsPictureFolder = "/com/gm310/news/res/";
    private const string NewsPictureScript = "getImgData.php";

    private readonly ConcurrentQueue<string> collected_ = new();

    /// <summary>Stages the news list of a language code ("enUS", "ja"); in-process administration only.</summary>
    public void StageNews(string language, string list) => scripts_.StageNews(language, Encoding.UTF8.GetBytes(list));

    /// <summary>Stages a news picture under its name; in-process administration only.</summary>
    public void StageNewsPicture(string name, byte[] picture) => scripts_.StageNewsPicture(name, picture);

    /// <summary>The page paths the collection received, oldest first, at most the last 1000; in-process only.</summary>
    public IReadOnlyList<string> CollectedPages => [.. collected_];

    /// <summary>Links a user to an account, as a second device of it; in-process administration only.</summary>
    private readonly ConcurrentDictionary<string, (string Field, string Value)> refusals_ = new(StringComparer.Ordinal);

    /// <summary>
    /// Makes the next post to the account script whose form field <paramref name="field"/> holds
    /// <paramref name="value"/> answer the empty text, as a refusal; in-process only, for tests.
    /// </summary>
    public void RefuseNext(string script, string field, string value) => refusals_[script] = (field, value);

    private bool RefusedByTest(string script, Dictionary<string, string> form) =>
        refusals_.TryGetValue(script, out var r) && form.GetValueOrDefault(r.Field) == r.Value && refusals_.TryRemove(script, out _);

    public void JoinAccount(long userId, string accountId) => scripts_.JoinAccount(userId, accountId);

    /// <summary>The account a user is linked to, or null; in-process only.</summary>
    public string? AccountOf(long userId) => scripts_.AccountOfUser(userId);

    // The account scripts, pages and the collection; null for any other path.
    private async Task<(int Status, string Script)?> AccountAsync(HttpContext context, string path, string rawQuery)
    {
        path = Slashes().Replace(path, "/");
        HttpRequest request = context.Request;
        if (path == "/collect")
        {
            return await CollectAsync(context, rawQuery).ConfigureAwait(false);
        }
        if (path.StartsWith(NewsPictureFolder, StringComparison.Ordinal))
        {
            // The game asks through the folder's picture script, naming the picture in "img"; the same checks apply.
            string name = path[NewsPictureFolder.Length..];
            if (name == NewsPictureScript)
            {
                name = request.Query["img"].Count == 1 ? Uri.EscapeDataString(request.Query["img"].ToString()) : "";
            }
            return await NewsPictureAsync(context, name).ConfigureAwait(false);
        }
        if (AccountScripts.TryGetValue(path, out string? script))
        {
            if (!HttpMethods.IsPost(request.Method) || (request.ContentLength ?? 0) > MaxAccountForm)
            {
                return await Status(context, HttpMethods.IsPost(request.Method) ? 413 : 405, script).ConfigureAwait(false);
            }
            byte[]? body = await ReadBodyAsync(request.Body, MaxAccountForm, context.RequestAborted).ConfigureAwait(false);
            if (body == null)
            {
                return await Status(context, 413, script).ConfigureAwait(false);
            }
            string reply;
            if (hooks_.TryRemove(script, out var hook))
            {
                reply = await hook(context.RequestAborted).ConfigureAwait(false);
            }
            else
            {
                Dictionary<string, string>? form = ParseForm(Encoding.UTF8.GetString(body));
                string secret = request.Headers[SecretHeader].ToString();
                reply = form == null || RefusedByTest(script, form) ? "" : scripts_.AccountScript(script, form, secret.Length == 0 ? null : secret);
            }
            context.Response.StatusCode = 200;
            context.Response.ContentType = "text/plain; charset=utf-8";
            await context.Response.WriteAsync(reply).ConfigureAwait(false);
            return (200, script);
        }
        if (AccountPages.TryGetValue(path, out string? page))
        {
            if (!HttpMethods.IsGet(request.Method) || (request.ContentLength ?? 0) > 0)
            {
                return await Status(context, 405, page).ConfigureAwait(false);
            }
            Dictionary<string, string>? query = ParseForm(rawQuery);
            (string title, IReadOnlyList<string> lines) = query == null ? ("", [Scripts.InvalidLink]) : scripts_.AccountPage(page, query);
            await WritePageAsync(context, title, lines).ConfigureAwait(false);
            return (200, page);
        }
        return null;
    }

    private async Task<(int, string)> NewsPictureAsync(HttpContext context, string name)
    {
        if (!HttpMethods.IsGet(context.Request.Method))
        {
            return await Status(context, 405, "news").ConfigureAwait(false);
        }
        if (scripts_.NewsPicture(Unescape(name) ?? "") is not { } picture)
        {
            return await Status(context, 404, "news").ConfigureAwait(false);
        }
        context.Response.StatusCode = 200;
        context.Response.ContentType = name.EndsWith(".png", StringComparison.Ordinal) ? "image/png" : "image/jpeg";
        context.Response.Headers.XContentTypeOptions = "nosniff";
        await context.Response.Body.WriteAsync(picture).ConfigureAwait(false);
        return (200, "news");
    }

    private async Task<(int, string)> CollectAsync(HttpContext context, string rawQuery)
    {
        if (!HttpMethods.IsGet(context.Request.Method))
        {
            return await Status(context, 405, "collect").ConfigureAwait(false);
        }
        foreach (string pair in rawQuery.Split('&'))
        {
            if (pair.StartsWith("dp=", StringComparison.Ordinal))
            {
                collected_.Enqueue(Unescape(pair[3..]) ?? "");
                while (collected_.Count > MaxCollected && collected_.TryDequeue(out _))
                {
                }
            }
        }
        context.Response.StatusCode = 200;
        return (200, "collect");
    }

    private static async Task WritePageAsync(HttpContext context, string title, IReadOnlyList<string> lines)
    {
        var html = new StringBuilder("<!DOCTYPE html>\n<html lang=\"ja\"><head><meta charset=\"utf-8\"><title>");
        html.Append(WebUtility.HtmlEncode(title)).Append("</title></head><body>\n");
        foreach (string line in lines)
        {
            html.Append("<p>").Append(WebUtility.HtmlEncode(line)).Append("</p>\n");
        }
        html.Append("</body></html>\n");
        HttpResponse response = context.Response;
        response.StatusCode = 200;
        response.ContentType = "text/html; charset=utf-8";
        response.Headers.ContentSecurityPolicy = "default-src 'none'";
        response.Headers.XContentTypeOptions = "nosniff";
        response.Headers.CacheControl = "no-store";
        response.Headers["Referrer-Policy"] = "no-referrer";
        await response.WriteAsync(html.ToString()).ConfigureAwait(false);
    }

    /// <summary>The fields of a form or query text; null when a field repeats, is too long or cannot be decoded.</summary>
    internal static Dictionary<string, string>? ParseForm(string text)
    {
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        if (text.Length == 0)
        {
            return fields;
        }
        foreach (string pair in text.Split('&'))
        {
            if (pair.Length == 0)
            {
                continue;
            }
            int eq = pair.IndexOf('=', StringComparison.Ordinal);
            string? name = Unescape(eq < 0 ? pair : pair[..eq]);
            string? value = Unescape(eq < 0 ? "" : pair[(eq + 1)..]);
            if (name == null || value == null || value.Length > MaxAccountField || !fields.TryAdd(name, value))
            {
                return null;
            }
        }
        return fields;
    }

    // A form-encoded text ("+" for a space); null when it is not well formed.
    private static string? Unescape(string text)
    {
        try
        {
            return Uri.UnescapeDataString(text.Replace('+', ' '));
        }
        catch (UriFormatException)
        {
            return null;
        }
    }
}
