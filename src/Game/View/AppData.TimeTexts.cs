using System.Globalization;
using Lang = DuvizUrurary.Language.Language;

namespace Game;

/// <summary>
/// The three texts of a number of seconds as a duration: translated words, then a clock form for long times, then a
/// short clock form. Minutes and seconds after a larger unit have two digits; hours and leading minutes are not padded.
/// </summary>
public partial class AppData
{
    /// <summary>"…秒", "…分…秒" or "…時間…分…秒", translated.</summary>
    public static string GetTimeString(long seconds)
    {
        var (h, m, s) = Split(seconds);
        if (h > 0)
        {
            return Lang.LT("<0>時間<1>分<2>秒", Digits(h) + "\t" + TwoDigits(m) + "\t" + TwoDigits(s));
        }
        return m > 0 ? Lang.LT("<0>分<1>秒", Digits(m) + "\t" + TwoDigits(s)) : Lang.LT("<0>秒", Digits(s));
    }

    /// <summary>As <see cref="GetTimeString"/> below an hour; from an hour on "h:mm:ss", not translated.</summary>
    public static string GetTimeString2(long seconds)
    {
        var (h, m, s) = Split(seconds);
        return h > 0 ? Clock(h, m, s) : GetTimeString(seconds);
    }

    /// <summary>"s:" below a minute, "m:ss" below an hour, "h:mm:ss" from an hour on.</summary>
    public static string GetTimeString3(long seconds)
    {
        var (h, m, s) = Split(seconds);
        if (h > 0)
        {
            return Clock(h, m, s);
        }
        return m > 0 ? Lang.LT("<0>:<1>", Digits(m) + "\t" + TwoDigits(s)) : Lang.LT("<0>:", Digits(s));
    }

    // Hours, the minutes of the hour and the seconds of the minute, by truncating division.
    private static (long H, long M, long S) Split(long seconds) => (seconds / 3600, seconds % 3600 / 60, seconds % 60);

    private static string Clock(long h, long m, long s) => Digits(h) + ":" + TwoDigits(m) + ":" + TwoDigits(s);

    private static string Digits(long value) => value.ToString(CultureInfo.InvariantCulture);

    private static string TwoDigits(long value) => value.ToString("00", CultureInfo.InvariantCulture);
}
