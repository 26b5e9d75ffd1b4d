namespace DuvizUrurary.Language;

/// <summary>
/// The per-language settings of the language archive's settings file: whether a language is offered, in which
/// order, and whether the player may switch language or make packs. Without a loaded file every code gets settings
/// with no priority and no flags set.
/// </summary>
public class LanguageConfig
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

        /// <summary>Whether the flags share a bit with <paramref name="flag"/>.</summary>
        public bool Check(Flag flag) => (flag_ & flag) != 0;
    }

    /// <summary>The settings for a code, always a new object.</summary>
    public virtual Settings GetLanguageSettings(string code)
    {
        ArgumentNullException.ThrowIfNull(code);
        return new Settings(code, -1, 0);
    }
}
