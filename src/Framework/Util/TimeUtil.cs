using System.Diagnostics;
using System.Globalization;
using System.Text;
using DuvizUrurary.Lang;
using LanguageService = DuvizUrurary.Language.Language;

namespace DuvizUrurary.Util;

/// <summary>
/// The screens' time toolbox: the game's current time (the trusted clock plus a settable offset), a high-resolution
/// stopwatch time, calendar values in a settable zone, and the texts that show durations: phrases of days, hours,
/// minutes and seconds joined by "と", clock-style digits and rounded unit texts. The texts are built from Japanese
/// templates translated by the language service, "&lt;0&gt;" standing for the number.
/// </summary>
/// <remarks>
/// The texts are built on the main thread. Negative durations show as 0 in every text.
/// </remarks>
public static class TimeUtil
{
    private const long DayMillis = 86_400_000L;
    private const long HourMillis = 3_600_000L;
    private const long MinuteMillis = 60_000L;

    private static readonly string[] UnitTemplates = ["<0>日", "<0>時間", "<0>分", "<0>秒"];

    private static volatile JTimeZone? timezone_;
    private static long timeOffset_;

    private static long stopwatchStart_ = -1;

    // The unit texts, translated once per language and kept until the language changes.
    private static volatile UnitTexts? unitTexts_;

    private sealed record UnitTexts(string LanguageKey, string[] Texts);

    /// <summary>The stopwatch behind <see cref="GetTimeMillisF"/>: its tick reading and ticks per second.</summary>
    internal static Func<long> StopwatchTicks { get; set; } = Stopwatch.GetTimestamp;

    internal static long StopwatchFrequency { get; set; } = Stopwatch.Frequency;

    /// <summary>The zone of the calendar values; the device's zone until set.</summary>
    public static JTimeZone TimeZone
    {
        get => timezone_ ??= JTimeZone.GetDefault();
        set => timezone_ = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Milliseconds added to the trusted time; 0 at start.</summary>
    public static long TimeOffset
    {
        get => Interlocked.Read(ref timeOffset_);
        set => Interlocked.Exchange(ref timeOffset_, value);
    }

    /// <summary>The trusted time (<see cref="ClockTime.GetTime"/>) plus <see cref="TimeOffset"/>.</summary>
    public static long GetTimeMillis() => ClockTime.GetTime() + TimeOffset;

    /// <summary>Milliseconds since the first call, from a high-resolution stopwatch.</summary>
    public static float GetTimeMillisF()
    {
        long now = StopwatchTicks();
        long start = Interlocked.CompareExchange(ref stopwatchStart_, now, -1);
        if (start == -1)
        {
            start = now;
        }
        return (float)((now - start) * 1000.0 / StopwatchFrequency);
    }

    // ---- duration texts ----

    /// <summary>The duration as a phrase (<see cref="GetTimeText(long, bool)"/> without digits).</summary>
    public static string GetTimeText(long time) => GetTimeText(time, false);

    /// <summary>
    /// The duration as digits "HH:MM:SS" (prefixed by the days and "d " from one day on), or as a phrase of its two
    /// largest units joined by "と": a day or more shows days and hours, else hours and minutes, else minutes and
    /// seconds, the second part only when it is not 0.
    /// </summary>
    public static string GetTimeText(long time, bool digital)
    {
        Split(time, out long d, out long h, out long m, out long s);
        if (digital)
        {
            string clock = Two(h) + ":" + Two(m) + ":" + Two(s);
            return time >= DayMillis ? N(d) + "d " + clock : clock;
        }
        if (time >= DayMillis)
        {
            return LanguageService.LT("<0>日", d) + (h > 0 ? LanguageService.LT("と<0>時間", h) : "");
        }
        if (h > 0)
        {
            return LanguageService.LT("<0>時間", h) + (m > 0 ? LanguageService.LT("と<0>分", m) : "");
        }
        if (m > 0)
        {
            return LanguageService.LT("<0>分", m) + (s > 0 ? LanguageService.LT("と<0>秒", s) : "");
        }
        return LanguageService.LT("<0>秒", s);
    }

    /// <summary>
    /// Clock-style digits: from a day on "Dd HH:MM:SS"; else "H:MM:SS" when there are hours or <paramref name="hour"/>
    /// asks for them; else "M:SS" when there are minutes or <paramref name="minute"/> asks for them; else "SS".
    /// </summary>
    public static string GetTimeDigital(long time, bool hour, bool minute)
    {
        Split(time, out long d, out long h, out long m, out long s);
        if (time >= DayMillis)
        {
            return N(d) + "d " + Two(h) + ":" + Two(m) + ":" + Two(s);
        }
        if (h > 0 || hour)
        {
            return N(h) + ":" + Two(m) + ":" + Two(s);
        }
        if (m > 0 || minute)
        {
            return N(m) + ":" + Two(s);
        }
        return Two(s);
    }

    /// <summary>
    /// The duration in at most <paramref name="unitMax"/> units (days when <paramref name="useDay"/>, else hours
    /// beyond 23; hours, minutes, seconds), the last shown unit rounded up when anything smaller is cut off, carrying
    /// into the larger unit. With <paramref name="fig"/> every unit after the first is shown, its number padded to
    /// two characters with <paramref name="fill"/>. Units are separated by a blank unless the base language is
    /// Japanese.
    /// </summary>
    public static string GetTimeTextUnit(long time, bool useDay, int unitMax, bool fig, char fill)
    {
        Span<long> divisor = [useDay ? 86400L : 0L, 3600L, 60L, 1L];
        Span<long> count = stackalloc long[4];
        Span<long> remainder = stackalloc long[4];
        long s = Math.Max(0L, time) / 1000;
        for (int i = 0; i < 4; i++)
        {
            if (divisor[i] != 0)
            {
                count[i] = s / divisor[i];
                remainder[i] = s;
                s %= divisor[i];
            }
        }

        while (true)
        {
            int last = LastShown(count, unitMax);
            if (last < 0 || count[last] * divisor[last] >= remainder[last])
            {
                break;
            }
            count[last]++;
            if (last > 0 && divisor[last - 1] > 0 && divisor[last] * count[last] >= divisor[last - 1])
            {
                count[last - 1]++;
                count[last] = 0;
                remainder[last] = 0;
            }
        }

        string[] texts = GetUnitTexts();
        bool blank = !LanguageService.Japanese();
        var sb = new StringBuilder();
        int written = 0;
        for (int i = 0; i < 4 && written < unitMax; i++)
        {
            bool show = count[i] != 0 || (i == 3 && written == 0) || (fig && written > 0);
            if (!show)
            {
                continue;
            }
            if (written > 0 && blank)
            {
                sb.Append(' ');
            }
            string number = written > 0 && fig
                ? StringUtil.FormatString(count[i], 2, fill)
                : N(count[i]);
            sb.Append(LanguageService.LT(texts[i], number));
            written++;
        }
        return sb.ToString();
    }

    /// <summary>
    /// The unit at which, counting from the first unit with a count above 0, the number of units reaches
    /// <paramref name="unitMax"/>; −1 when the units run out first.
    /// </summary>
    private static int LastShown(ReadOnlySpan<long> count, int unitMax)
    {
        int n = 0;
        for (int i = 0; i < count.Length; i++)
        {
            if (n == 0 && count[i] <= 0)
            {
                continue;
            }
            n++;
            if (n == unitMax)
            {
                return i;
            }
        }
        return -1;
    }

    private static string[] GetUnitTexts()
    {
        string key = LanguageService.Get() + "/" + LanguageService.GetLanguageCode();
        UnitTexts? cached = unitTexts_;
        if (cached == null || cached.LanguageKey != key)
        {
            string[] texts = new string[UnitTemplates.Length];
            for (int i = 0; i < texts.Length; i++)
            {
                texts[i] = LanguageService.LT(UnitTemplates[i], "");
            }
            cached = new UnitTexts(key, texts);
            unitTexts_ = cached;
        }
        return cached.Texts;
    }

    // ---- elements and calendars ----

    /// <summary>The days, hours, minutes, seconds and milliseconds of the duration; negative counts as 0.</summary>
    /// <exception cref="OverflowException">The duration exceeds 32767 days.</exception>
    public static TimeElements GetTimeElements(long time) => new(Math.Max(0L, time));

    /// <summary>The calendar fields of the current game time.</summary>
    public static Calendar GetCalendar() => GetCalendar(GetTimeMillis());

    /// <summary>The calendar fields of <paramref name="time"/> (ms since 1970 UTC; negative counts as 0) in <see cref="TimeZone"/>.</summary>
    public static Calendar GetCalendar(long time)
    {
        var cal = new JCalendar(TimeZone);
        cal.SetTimeInMillis(Math.Max(0L, time));
        return new Calendar(cal);
    }

    /// <summary>
    /// The milliseconds since 1970 UTC of the local date and time in <see cref="TimeZone"/>, month 1 to 12;
    /// out-of-range values roll over into the next field.
    /// </summary>
    public static long GetCalendarTime(int year, int month, int day, int hour, int minute, int second, int ms)
    {
        var cal = new JCalendar(TimeZone);
        cal.SetTimeInMillis(GetTimeMillis());
        SetFields(cal, year, month, day, hour, minute, second, ms);
        return cal.GetTimeInMillis();
    }

    internal static void SetFields(JCalendar cal, int year, int month, int day, int hour, int minute, int second, int ms)
    {
        cal.Set(JCalendar.YEAR, year);
        cal.Set(JCalendar.MONTH, month - 1);
        cal.Set(JCalendar.DATE, day);
        cal.Set(JCalendar.HOUR_OF_DAY, hour);
        cal.Set(JCalendar.MINUTE, minute);
        cal.Set(JCalendar.SECOND, second);
        cal.Set(JCalendar.MILLISECOND, ms);
    }

    private static void Split(long time, out long d, out long h, out long m, out long s)
    {
        long t = Math.Max(0L, time);
        d = t / DayMillis;
        h = t / HourMillis % 24;
        m = t / MinuteMillis % 60;
        s = t / 1000 % 60;
    }

    private static string Two(long v) => StringUtil.FormatString(v, 2, '0');

    private static string N(long v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Back to the start: the device zone, no offset, a fresh stopwatch and unit texts.</summary>
    internal static void ResetForTests()
    {
        timezone_ = null;
        TimeOffset = 0;
        Interlocked.Exchange(ref stopwatchStart_, -1);
        unitTexts_ = null;
        StopwatchTicks = Stopwatch.GetTimestamp;
        StopwatchFrequency = Stopwatch.Frequency;
    }
}
