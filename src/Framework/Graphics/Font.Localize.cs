using DuvizUrurary.Util;
using LanguageState = DuvizUrurary.Language.Language;

namespace DuvizUrurary.Graphics;

/// <summary>
/// The localized size: under a non-Japanese base language text is drawn a little smaller. A stack of pushed
/// switches says whether the reduction may apply; a lock keeps nested measurements from reducing twice.
/// </summary>
public partial class Font
{
    /// <summary>While true no localized reduction applies.</summary>
    public static bool localizeSettingLock_;

    /// <summary>Pushed switches; entries are reused, never removed.</summary>
    public static readonly List<bool> localizeSettingStack_ = [];

    /// <summary>Live entries of <see cref="localizeSettingStack_"/>.</summary>
    public static int localizeSettingCount_;

    public static void LockLocalizeSetting() => localizeSettingLock_ = true;

    public static void UnlockLocalizeSetting() => localizeSettingLock_ = false;

    /// <summary>Pushes whether the reduction may apply.</summary>
    public static void PushLocalizeSetting(bool scale)
    {
        if (localizeSettingCount_ == localizeSettingStack_.Count)
        {
            localizeSettingStack_.Add(scale);
        }
        else
        {
            localizeSettingStack_[localizeSettingCount_] = scale;
        }

        localizeSettingCount_++;
    }

    public static void PopLocalizeSetting()
    {
        if (localizeSettingCount_ > 0)
        {
            localizeSettingCount_--;
        }
    }

    public static void ClearLocalizeSettings() => localizeSettingCount_ = 0;

    /// <summary>
    /// Whether this font is drawn at its localized size: the top switch (or <c>LOCALIZE_FONT_SCALE</c> with none) is
    /// on, nothing locks it, the base language is not Japanese and the size is above 5 points.
    /// </summary>
    public bool IsNeedLocalizeScale()
    {
        bool allowed = localizeSettingCount_ > 0 ? localizeSettingStack_[localizeSettingCount_ - 1] : Config.LOCALIZE_FONT_SCALE;
        return allowed && !localizeSettingLock_ && !LanguageState.Japanese() && usedSize_ > 5;
    }

    /// <summary>
    /// The localized size in points: 83 % (98 % for Korean and Chinese with <c>ASIA_FONT_SCALE</c>), and below 10
    /// points at most one point less.
    /// </summary>
    public int GetLocalizeScale()
    {
        float factor = 0.83f;
        if (Config.ASIA_FONT_SCALE)
        {
            string code = LanguageState.GetLanguageCode();
            if (code.StartsWith("ko", StringComparison.OrdinalIgnoreCase) || code.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
            {
                factor = 0.98f;
            }
        }

        int reduced = (int)((factor * usedSize_) + 0.1f);
        if (usedSize_ < 10)
        {
            reduced = Math.Max(reduced, usedSize_ - 1);
        }

        return reduced;
    }
}
