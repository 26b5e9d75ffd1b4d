using System.Globalization;
using System.Text;

namespace DuvizUrurary.App;

/// <summary>
/// The extra values that the platform passed to the application at launch: text keys and text values, with typed
/// getters. Built from the platform's one-text form of the extras.
/// </summary>
/// <remarks>
/// That form is a run of tokens, key, value, key, value. Before a token, spaces, commas, "=" and the ideographic
/// space are skipped. A token in double quotes runs to the closing quote, separators included; spaces, commas, "="
/// and quotes before its first kept character are skipped too, so a quoted token is never empty. Any other token
/// runs up to the next separator. Inside a token backslash-quote stands for a quote and backslash-backslash for a
/// backslash; a quoted token's closing quote is the first one that such a pair does not take. A later pair with the
/// same key replaces an earlier one; a key at the end without a value gets the empty value.
/// </remarks>
public class Bundle
{
    private const char IdeographicSpace = '\u3000';

    private readonly Dictionary<string, string> data_ = new(StringComparer.Ordinal);

    /// <summary>An empty bundle.</summary>
    public Bundle()
    {
    }

    /// <summary>The bundle of the serialised form <paramref name="data"/>; null or empty gives an empty bundle.</summary>
    public Bundle(string? data)
    {
        if (string.IsNullOrEmpty(data))
        {
            return;
        }
        int pos = 0;
        while (true)
        {
            string? key = ReadToken(data, ref pos);
            if (key == null)
            {
                return;
            }
            data_[key] = ReadToken(data, ref pos) ?? "";
        }
    }

    public IEnumerable<string> Keys => data_.Keys;

    public bool ContainsKey(string key) => data_.ContainsKey(key);

    /// <summary>Whether the bundle has no entries.</summary>
    public bool IsEmpty() => data_.Count == 0;

    /// <summary>The value of <paramref name="key"/>.</summary>
    /// <exception cref="Exception">The key is missing.</exception>
    public string GetString(string key) =>
        data_.TryGetValue(key, out string? value) ? value : throw Missing(key);

    /// <summary>The value of <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is missing.</summary>
    public string GetString(string key, string defaultValue) =>
        data_.TryGetValue(key, out string? value) ? value : defaultValue;

    /// <summary>The value parsed as a decimal int.</summary>
    /// <exception cref="Exception">The key is missing or its value is not a decimal int.</exception>
    public int GetInt(string key) => Parse<int>(key, int.TryParse, NumberStyles.Integer, "int");

    /// <summary>The value parsed as a decimal int, or <paramref name="defaultValue"/> when it does not parse.</summary>
    /// <exception cref="Exception">The key is missing.</exception>
    public int GetInt(string key, int defaultValue) => ParseOr<int>(key, int.TryParse, NumberStyles.Integer, defaultValue);

    /// <summary>The value parsed as a decimal long.</summary>
    /// <exception cref="Exception">The key is missing or its value is not a decimal long.</exception>
    public long GetLong(string key) => Parse<long>(key, long.TryParse, NumberStyles.Integer, "long");

    /// <summary>The value parsed as a decimal long, or <paramref name="defaultValue"/> when it does not parse.</summary>
    /// <exception cref="Exception">The key is missing.</exception>
    public long GetLong(string key, long defaultValue) => ParseOr<long>(key, long.TryParse, NumberStyles.Integer, defaultValue);

    /// <summary>The value parsed as a decimal float.</summary>
    /// <exception cref="Exception">The key is missing or its value is not a decimal number.</exception>
    public float GetFloat(string key) => Parse<float>(key, float.TryParse, NumberStyles.Float, "float");

    /// <summary>The value parsed as a decimal float, or <paramref name="defaultValue"/> when it does not parse.</summary>
    /// <exception cref="Exception">The key is missing.</exception>
    public float GetFloat(string key, float defaultValue) => ParseOr<float>(key, float.TryParse, NumberStyles.Float, defaultValue);

    private delegate bool TryParser<T>(string? s, NumberStyles style, IFormatProvider? provider, out T result);

    private T Parse<T>(string key, TryParser<T> parser, NumberStyles style, string kind)
    {
        string text = GetString(key);
        if (!parser(text, style, CultureInfo.InvariantCulture, out T value))
        {
            // The platform's general exception, as every getter failure here, with what failed.
            throw new Exception($"Bundle value of key \"{key}\" is not a decimal {kind}: \"{text}\"");
        }
        return value;
    }

    private T ParseOr<T>(string key, TryParser<T> parser, NumberStyles style, T defaultValue) =>
        parser(GetString(key), style, CultureInfo.InvariantCulture, out T value) ? value : defaultValue;

    private static Exception Missing(string key) => new($"Bundle has no key \"{key}\"");

    private static bool IsSeparator(char c) => c is ' ' or ',' or '=' or IdeographicSpace;

    /// <summary>The next token from <paramref name="pos"/> on, with <paramref name="pos"/> moved past it; none at the end of the text.</summary>
    private static string? ReadToken(string text, ref int pos)
    {
        while (pos < text.Length && IsSeparator(text[pos]))
        {
            pos++;
        }
        if (pos >= text.Length)
        {
            return null;
        }
        var token = new StringBuilder();
        if (text[pos] == '"')
        {
            pos++;
            while (pos < text.Length && text[pos] is ' ' or ',' or '=' or '"')
            {
                pos++;
            }
            while (pos < text.Length && text[pos] != '"')
            {
                if (IsEscape(text, pos))
                {
                    token.Append(text[pos + 1]);
                    pos += 2;
                    continue;
                }
                token.Append(text[pos++]);
            }
            // The closing quote, when there is one.
            pos++;
            return token.ToString();
        }
        while (pos < text.Length && !IsSeparator(text[pos]))
        {
            if (IsEscape(text, pos))
            {
                token.Append(text[pos + 1]);
                pos += 2;
                continue;
            }
            token.Append(text[pos++]);
        }
        // The separator that ends it.
        pos++;
        return token.ToString();
    }

    /// <summary>Whether a backslash-quote or backslash-backslash pair begins at <paramref name="pos"/>.</summary>
    private static bool IsEscape(string text, int pos) =>
        text[pos] == '\\' && pos + 1 < text.Length && text[pos + 1] is '"' or '\\';
}
