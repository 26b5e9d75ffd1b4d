using DuvizUrurary.App;
using DuvizUrurary.Util;

namespace DuvizUrurary.Lang;

/// <summary>A language and country pair in the manner of a phone runtime's locale, with its named constants.</summary>
public class JLocale
{
    /// <summary>The engine preference that, inside the developer build, stands in for the device's locale ("en-US").</summary>
    public const string LanguageEmulationKey = "LANGUAGE_EMULATION";

    public static readonly JLocale CANADA = new("en", "CA");
    public static readonly JLocale CANADA_FRENCH = new("fr", "CA");
    public static readonly JLocale CHINA = new("zh", "CN");
    public static readonly JLocale CHINESE = new("zh");
    public static readonly JLocale ENGLISH = new("en");
    public static readonly JLocale FRANCE = new("fr", "FR");
    public static readonly JLocale FRENCH = new("fr");
    public static readonly JLocale GERMAN = new("de");
    public static readonly JLocale GERMANY = new("de", "DE");
    public static readonly JLocale ITALIAN = new("it");
    public static readonly JLocale ITALY = new("it", "IT");
    public static readonly JLocale JAPAN = new("ja", "JP");
    public static readonly JLocale JAPANESE = new("ja");
    public static readonly JLocale KOREA = new("ko", "KR");
    public static readonly JLocale KOREAN = new("ko");
    public static readonly JLocale PRC = new("zh", "CN");
    public static readonly JLocale ROOT = new("");
    public static readonly JLocale SIMPLIFIED_CHINESE = new("zh", "CN");
    public static readonly JLocale TAIWAN = new("zh", "TW");
    public static readonly JLocale TRADITIONAL_CHINESE = new("zh", "TW");
    public static readonly JLocale UK = new("en", "GB");
    public static readonly JLocale US = new("en", "US");

    /// <summary>The device's locale, asked once and kept for the life of the process.</summary>
    private static volatile JLocale? defaultLocale;

    private readonly string language_ = "";
    private readonly string country_ = "";

    /// <summary>A locale of <paramref name="language"/> without a country.</summary>
    public JLocale(string language)
        : this(language, "")
    {
    }

    public JLocale(string language, string country)
    {
        language_ = language ?? "";
        country_ = country ?? "";
    }

    public string GetLanguage() => language_;

    public string GetCountry() => country_;

    /// <summary>
    /// The device's locale, cached from the first call on: inside the developer build the engine preference
    /// <see cref="LanguageEmulationKey"/> when it holds a text ("en-US": language, then country; a text without "-"
    /// is a language alone), otherwise the platform's answer (<see cref="JavaPlugin.GetDefaultLocale"/>). Later
    /// changes of the device setting are not seen.
    /// </summary>
    public static JLocale GetDefault()
    {
        JLocale? cached = defaultLocale;
        if (cached != null)
        {
            return cached;
        }
        string emulation = Config.ENGINE_EDITOR ? ReadEmulation() : "";
        string language;
        string country;
        if (emulation.Length == 0)
        {
            string[] pair = JavaPlugin.GetDefaultLocale();
            language = pair.Length > 0 ? pair[0] : "";
            country = pair.Length > 1 ? pair[1] : "";
        }
        else
        {
            string[] parts = emulation.Split('-');
            language = parts[0];
            country = parts.Length > 1 ? parts[1] : "";
        }
        var created = new JLocale(language, country);
        defaultLocale = created;
        return created;
    }

    /// <summary>Language and country equal (ordinal) to another locale's; for any other object, identity.</summary>
    public override bool Equals(object? obj) => obj is JLocale other
        ? string.Equals(language_, other.language_, StringComparison.Ordinal) && string.Equals(country_, other.country_, StringComparison.Ordinal)
        : ReferenceEquals(this, obj);

    /// <summary>Hashes language and country, so that equal locales hash alike.</summary>
    public override int GetHashCode() => HashCode.Combine(
        StringComparer.Ordinal.GetHashCode(language_), StringComparer.Ordinal.GetHashCode(country_));

    public static bool operator ==(JLocale? left, JLocale? right) =>
        left is not null && right is not null ? left.Equals(right) : ReferenceEquals(left, right);

    public static bool operator !=(JLocale? left, JLocale? right) => !(left == right);

    /// <summary>Language, "-" and country; the language alone when there is no country.</summary>
    public override string ToString() => country_.Length != 0 ? language_ + "-" + country_ : language_;

    /// <summary>The emulation preference, read on the main thread where the engine's objects live; "" when absent.</summary>
    private static string ReadEmulation()
    {
        IApplication? app = IApplication.GetCurrentApp();
        if (app?.Engine == null)
        {
            return "";
        }
        object? text = app.RunOnUiThread(() => app.Engine?.Preferences.GetString(LanguageEmulationKey, ""), true);
        return text as string ?? "";
    }

    internal static void ResetForTests() => defaultLocale = null;
}
