using System.Globalization;
using System.Text.RegularExpressions;
using DuvizUrurary.Util;

namespace DuvizUrurary.Language;

/// <summary>
/// The per-language settings of the language archive's settings file "config.inf": whether a language is offered, in
/// which order, and whether the player may switch language or make packs. What the file leaves open is filled with
/// defaults that depend on the build's language configuration.
/// </summary>
public partial class LanguageConfig
{
    /// <summary>Settings flags; <see cref="Empty"/> means no value and is never combined.</summary>
    [Flags]
    public enum Flag
    {
        Switch = 1,
        Create = 2,
        Disable = 4,
        Empty = 255,
    }

    /// <summary>The settings of one language.</summary>
    public class Settings
    {
        /// <summary>The language code, lower-cased and trimmed ("fr", "zh-tw").</summary>
        public string code_;

        /// <summary>Order of offer, higher first; -1 while not given.</summary>
        public int priority_;

        /// <summary>Flags; <see cref="Flag.Empty"/> while not given.</summary>
        public Flag flag_;

        public Settings(string code, int priority, Flag flag)
        {
            ArgumentNullException.ThrowIfNull(code);
            code_ = code.Trim().ToLowerInvariant();
            priority_ = priority;
            flag_ = flag;
        }

        public Settings(Settings other)
        {
            ArgumentNullException.ThrowIfNull(other);
            code_ = other.code_;
            priority_ = other.priority_;
            flag_ = other.flag_;
        }

        /// <summary>
        /// Whether the flags share a bit with <paramref name="flag"/>. Flags not given yet (<see cref="Flag.Empty"/>)
        /// hold no flag, so they answer false rather than sharing every bit; asking for <see cref="Flag.Empty"/>
        /// itself answers whether the flags are not given.
        /// </summary>
        public bool Check(Flag flag)
        {
            if (flag_ == Flag.Empty || flag == Flag.Empty)
            {
                return flag_ == flag;
            }
            return (flag_ & flag) != 0;
        }
    }

    public const string ErrorText = "Failed to load language setting.\r\n";

    /// <summary>"version" of the config section.</summary>
    public int version_;

    /// <summary>Flags of the applying global section.</summary>
    public Flag flag_ = Flag.Empty;

    /// <summary>Entries of the applying language sections, in file order.</summary>
    public List<Settings> settings_ = [];

    /// <summary>Some offered pack carries <see cref="Flag.Switch"/>.</summary>
    public bool switchable_;

    /// <summary>Some offered pack carries <see cref="Flag.Create"/>.</summary>
    public bool creatable_;

    /// <summary>The language archive exists.</summary>
    public bool enable_;

    [GeneratedRegex(@"\[\s*config\s*\]", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex ConfigSection();

    [GeneratedRegex(@"\[\s*global\s*settings\s*.?(ja|en|mu)?\s*\]", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex GlobalSection();

    [GeneratedRegex(@"\[\s*language\s*settings\s*.?(ja|en|mu)?\s*\]", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex LanguageSection();

    [GeneratedRegex(@"([a-zA-Z0-9]+)\s*=\s*(.*)", RegexOptions.CultureInvariant)]
    private static partial Regex ValueLine();

    private enum Section
    {
        None,
        Config,
        Global,
        Language,
    }

    /// <summary>
    /// Parses a settings file; does nothing for none. The entries read before a malformed line stay.
    /// </summary>
    /// <exception cref="FormatException">A malformed line, named by its number among the non-empty lines.</exception>
    public void Load(byte[]? src)
    {
        if (src == null)
        {
            return;
        }
        settings_ = [];
        flag_ = Flag.Empty;
        string tag = BuildTag();
        bool globalApplied = false;
        bool languageApplied = false;
        Section section = Section.None;
        bool applies = false;
        Settings? current = null;
        int number = 0;
        foreach (string raw in StringUtil.GetString(src).Split('\n'))
        {
            if (raw.Length == 0)
            {
                continue;
            }
            number++;
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith(';'))
            {
                continue;
            }
            string error = ErrorText + number.ToString(CultureInfo.InvariantCulture) + ":" + line.Replace('\t', ' ');
            if (ConfigSection().IsMatch(line))
            {
                section = Section.Config;
                applies = true;
                continue;
            }
            if (SectionApplies(GlobalSection().Match(line), tag, ref globalApplied) is { } global)
            {
                section = Section.Global;
                applies = global;
                continue;
            }
            if (SectionApplies(LanguageSection().Match(line), tag, ref languageApplied) is { } language)
            {
                section = Section.Language;
                applies = language;
                continue;
            }
            if (section == Section.None || !applies)
            {
                continue;
            }
            Match m = ValueLine().Match(line);
            if (!m.Success)
            {
                throw new FormatException(error);
            }
            string key = m.Groups[1].Value.Trim().ToLowerInvariant();
            string value = m.Groups[2].Value.Trim();
            switch (section, key)
            {
                case (Section.Config, "version"):
                    version_ = TryReadInt(value, out int version) ? version : throw new FormatException(error);
                    break;
                case (Section.Global, "flag"):
                    flag_ = TryReadFlag(value, out Flag globalFlag) ? globalFlag : throw new FormatException(error);
                    break;
                case (Section.Language, "code"):
                    bool disabled = value.Contains('!', StringComparison.Ordinal);
                    current = new Settings(value.Replace("!", "", StringComparison.Ordinal), -1, disabled ? Flag.Disable : Flag.Empty);
                    settings_.Add(current);
                    break;
                case (Section.Language, "priority"):
                    if (current == null || !TryReadInt(value, out int priority))
                    {
                        throw new FormatException(error);
                    }
                    current.priority_ = priority * 100;
                    break;
                case (Section.Language, "flag"):
                    if (current == null || !TryReadFlag(value, out Flag flag))
                    {
                        throw new FormatException(error);
                    }
                    current.flag_ = current.flag_ == Flag.Empty ? flag : current.flag_ | flag;
                    break;
            }
        }
        int n = settings_.Count;
        for (int i = 0; i < n; i++)
        {
            settings_[i].priority_ += n - i;
        }
    }

    // Null when the line is not a section of this kind; otherwise whether it applies to this build.
    private static bool? SectionApplies(Match m, string tag, ref bool applied)
    {
        if (!m.Success)
        {
            return null;
        }
        string own = m.Groups[1].Success ? m.Groups[1].Value.ToLowerInvariant() : "";
        bool applies = own == tag || (own.Length == 0 && !applied);
        applied |= applies;
        return applies;
    }

    private static string BuildTag() => Config.LANGUAGE switch
    {
        0 => "ja",
        1 => "en",
        _ => "mu",
    };

    /// <summary>A decimal value; an empty one gives -1 and true.</summary>
    public static bool TryReadInt(string value, out int v)
    {
        ArgumentNullException.ThrowIfNull(value);
        v = -1;
        string s = value.ToLowerInvariant().Trim();
        if (s.Length == 0)
        {
            return true;
        }
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed))
        {
            return false;
        }
        v = parsed;
        return true;
    }

    /// <summary>A flag list of the words switch, create and disable joined by "|"; an empty one gives <see cref="Flag.Empty"/>.</summary>
    public static bool TryReadFlag(string value, out Flag v)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.Trim().Length == 0)
        {
            v = Flag.Empty;
            return true;
        }
        v = 0;
        foreach (string raw in value.Split('|'))
        {
            string word = raw.Trim();
            if (word.Length == 0)
            {
                continue;
            }
            if (word.Equals("switch", StringComparison.OrdinalIgnoreCase))
            {
                v |= Flag.Switch;
            }
            else if (word.Equals("create", StringComparison.OrdinalIgnoreCase))
            {
                v |= Flag.Create;
            }
            else if (word.Equals("disable", StringComparison.OrdinalIgnoreCase))
            {
                v |= Flag.Disable;
            }
            else
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The settings for a code, always a new object: the last entry for the full code, else for its language part,
    /// else new settings; what stays open is filled from the global flags and the build's defaults.
    /// </summary>
    public virtual Settings GetLanguageSettings(string code)
    {
        ArgumentNullException.ThrowIfNull(code);
        string full = code.Trim().ToLowerInvariant();
        int dash = full.IndexOf('-', StringComparison.Ordinal);
        string lang = dash < 0 ? full : full[..dash];
        Settings? found = settings_.LastOrDefault(s => s.code_ == full) ?? settings_.LastOrDefault(s => s.code_ == lang);
        var result = found != null ? new Settings(found) : new Settings(full, -1, Flag.Empty);
        if (result.flag_ == Flag.Empty)
        {
            result.flag_ = flag_;
        }
        if (Default(lang) is var (priority, flags))
        {
            if (result.priority_ == -1)
            {
                result.priority_ = priority;
            }
            if (result.flag_ == Flag.Empty)
            {
                result.flag_ = flags;
            }
        }
        if (result.priority_ == -1)
        {
            result.priority_ = 0;
        }
        if (result.flag_ == Flag.Empty)
        {
            result.flag_ = 0;
        }
        return result;
    }

    // The build's default priority and flags for a language part; none for a build without defaults.
    private (int Priority, Flag Flags)? Default(string lang)
    {
        const Flag Both = Flag.Switch | Flag.Create;
        bool ja = lang == "ja";
        bool en = lang == "en";
        int build = Config.LANGUAGE;
        if (build == 0 || (build == -1 && !Config.LANG_EN_ENABLE))
        {
            if (ja)
            {
                return enable_ ? (200, Flag.Empty) : (0, 0);
            }
            return (0, Flag.Disable);
        }
        if (build == 1)
        {
            if (enable_)
            {
                return (ja ? 100 : en ? 200 : 0, Both);
            }
            return en ? (0, 0) : (0, Flag.Disable);
        }
        if (build == -1)
        {
            bool japanese = Language.Japanese();
            if (enable_)
            {
                return (ja ? (japanese ? 200 : 100) : en ? (japanese ? 100 : 200) : 0, Both);
            }
            if ((ja && japanese) || (en && !japanese))
            {
                return (200, 0);
            }
            return (0, Flag.Disable);
        }
        return null;
    }
}
