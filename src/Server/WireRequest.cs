using System.Security.Cryptography;
using System.Text;
using System.Web;

namespace FightingClub.Server;

/// <summary>
/// A decoded request: the scrambled query <c>_1</c> checked against its fingerprint <c>_2</c>, unscrambled and split,
/// and the body checked against <c>_3</c> with its end mark stripped.
/// </summary>
public sealed class WireRequest
{
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    private WireRequest(Dictionary<string, string> query, byte[]? body, string language, string? clearUserId)
    {
        Query = query;
        Body = body;
        Language = language;
        ClearUserId = clearUserId;
    }

    /// <summary>The plain parameters carried in <c>_1</c>.</summary>
    public IReadOnlyDictionary<string, string> Query { get; }

    /// <summary>The body without its mark, or null for a request without one.</summary>
    public byte[]? Body { get; }

    /// <summary>"ja" or "en".</summary>
    public string Language { get; }

    /// <summary>The user id appended in the clear by the client's queue, or null.</summary>
    public string? ClearUserId { get; }

    /// <summary>The user the request names: the id inside <c>_1</c>, else the clear one, else null.</summary>
    public string? UserId => Get("userid") is { Length: > 0 } id ? id : ClearUserId;

    /// <summary>A parameter of <c>_1</c>, or null.</summary>
    public string? Get(string name) => Query.TryGetValue(name, out string? v) ? v : null;

    /// <summary>Decodes the raw query text (after "?") and body; a failed check raises <see cref="NgException"/>.</summary>
    public static WireRequest Decode(string rawQuery, byte[]? body, ServerOptions options) => Decode(rawQuery, body, options, true);

    /// <summary>As <see cref="Decode(string, byte[], ServerOptions)"/>; a body that travelled inside a batch has no end mark.</summary>
    public static WireRequest Decode(string rawQuery, byte[]? body, ServerOptions options, bool marked)
    {
        Dictionary<string, string> outer = SplitQuery(rawQuery, true);
        string language = outer.TryGetValue("hl", out string? hl) && hl == "ja" ? "ja" : "en";
        if (!outer.TryGetValue("_1", out string? b) || !outer.TryGetValue("_2", out string? fingerprint))
        {
            throw NgException.BadParameter();
        }
        if (!string.Equals(Md5Hex(Encoding.UTF8.GetBytes(b)), fingerprint, StringComparison.Ordinal))
        {
            throw NgException.BadCheck();
        }
        byte[] scrambled;
        try
        {
            scrambled = Convert.FromBase64String(b);
        }
        catch (FormatException)
        {
            throw NgException.BadParameter();
        }
        for (int i = 0; i < scrambled.Length; i++)
        {
            scrambled[i] ^= options.QueryKey[i % options.QueryKey.Length];
        }
        string plain;
        try
        {
            plain = StrictUtf8.GetString(scrambled);
        }
        catch (DecoderFallbackException)
        {
            throw NgException.BadParameter();
        }
        Dictionary<string, string> query = SplitQuery(plain, false);
        if (body != null)
        {
            if (options.PostMark && marked)
            {
                if (body.Length < 4 || !HasMark(body, options.Mark))
                {
                    throw NgException.BadCheck();
                }
                body = body[..^4];
            }
            if (!outer.TryGetValue("_3", out string? bodyPrint)
                || !string.Equals(Md5Hex(body), bodyPrint, StringComparison.Ordinal))
            {
                throw NgException.BadCheck();
            }
        }
        // A request queued before the player had an id names the user only in the clear; one that names it in both
        // places must name the same user.
        outer.TryGetValue("userid", out string? clear);
        if (clear != null && query.TryGetValue("userid", out string? inner) && !string.Equals(clear, inner, StringComparison.Ordinal))
        {
            throw NgException.BadParameter();
        }
        return new WireRequest(query, body, language, clear);
    }

    /// <summary>
    /// Whether the request came in the plain form of the score scripts: its parameters in the clear, no scrambled
    /// query, so it names no user.
    /// </summary>
    public bool IsPlain { get; private init; }

    /// <summary>Reads a request of the plain form: every parameter in the clear, none repeated, no body.</summary>
    public static WireRequest Plain(string rawQuery)
    {
        Dictionary<string, string> query = SplitQuery(rawQuery, true);
        query.Remove("userid");
        string language = query.TryGetValue("hl", out string? hl) && hl == "ja" ? "ja" : "en";
        return new WireRequest(query, null, language, null) { IsPlain = true };
    }

    /// <summary>The lower-case hex MD5 of the bytes.</summary>
    public static string Md5Hex(byte[] data) => Convert.ToHexStringLower(MD5.HashData(data));

    private static bool HasMark(byte[] body, int mark)
    {
        int n = body.Length;
        int tail = (body[n - 4] << 24) | (body[n - 3] << 16) | (body[n - 2] << 8) | body[n - 1];
        return tail == mark;
    }

    // The outer query may name a parameter twice only where the transport adds its own (the time stamp), which is
    // ignored; the plain query never may.
    private static Dictionary<string, string> SplitQuery(string text, bool outer)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string piece in text.Split('&'))
        {
            if (piece.Length == 0)
            {
                continue;
            }
            int eq = piece.IndexOf('=', StringComparison.Ordinal);
            string key = eq < 0 ? piece : piece[..eq];
            string value = eq < 0 ? "" : HttpUtility.UrlDecode(piece[(eq + 1)..], Encoding.UTF8);
            if (outer && key == "_ts")
            {
                continue;
            }
            if (!result.TryAdd(key, value))
            {
                throw NgException.BadParameter();
            }
        }
        return result;
    }
}
