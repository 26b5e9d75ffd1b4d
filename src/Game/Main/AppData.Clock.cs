using DuvizUrurary.App;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Game.Battle;

namespace Game;

/// <summary>
/// The game clock: the play clock of the logic steps, the catch-up at game start, the day change, the calendar of
/// the game's zone and the bonus days. Every time-driven value moves through <see cref="AddSecond"/>.
/// </summary>
public partial class AppData
{
    private const long DayMillis = 86400000L;

    /// <summary>Where the game's time zone comes from: the device's default zone; tests put a zone of their own.</summary>
    public static Func<JTimeZone> TimeZoneSource { get; set; } = JTimeZone.GetDefault;

    /// <summary>Play seconds at the previous and at the current logic step.</summary>
    public long oldSecond_;
    public long currentSecond_;

    /// <summary>The shared result of <see cref="GetTimeElements"/>, overwritten by every call.</summary>
    public int[] getTimeElements_result = new int[5];

    /// <summary>
    /// The paid-up mark: the clock time (milliseconds) up to which the time-driven values have been paid. It starts
    /// from the stamps of the game loaded (the later of its last catch-up and its last save), is raised by the catch-up
    /// and by every second the play clock pays, never lowered, and stamped into every save; so time already paid is
    /// never paid again when the clock is set back, whether by the player or by a server time.
    /// </summary>
    public long paidUpTo_;

    /// <summary>The highest play second the play clock has paid; a play clock that goes back pays nothing until it passes it again.</summary>
    public long paidPlaySecond_;

    /// <summary>Set while a catch-up runs (on the main thread, under the save lock).</summary>
    internal volatile bool catchingUp_;

    /// <summary>Reports the login date and the last save date to the friend service (no service: nothing).</summary>
    partial void LoginDateLog(string loginDateTime, string lastSaveDateTime);

    /// <summary>Advances the friend service's play-time counter.</summary>
    partial void UpdatePlayTime();

    /// <summary>Counts the map waiting times down by the seconds; a wait below 0 becomes -1 (no wait).</summary>
    partial void AddSecondMaps(long add);

    /// <summary>The day change of every achievement record (daily and weekly counters).</summary>
    partial void ChangeDateAchievements();

    /// <summary>Whether the find conditions of a guide text hold and its finish conditions do not.</summary>
    partial void GuideTextHolds(int guideText, ref bool holds);

    // ---- now ----

    /// <summary>The trusted clock plus the save's time offset.</summary>
    public long GetTimeMillis() => GetTimeMillis(true);

    /// <summary>The trusted clock, plus the save's time offset when <paramref name="offset"/> is set and a game is loaded.</summary>
    public long GetTimeMillis(bool offset)
    {
        long now = ClockTime.GetTime();
        return offset && save_ is not null ? now + GetLong(SAVEL_OFFSETTIME) : now;
    }

    // ---- the play clock ----

    /// <summary>Starts the play clock once (the home screen calls it when it starts); later calls do nothing.</summary>
    public void UpdateGamePlaySec()
    {
        if (gameStartMillSecond_ == -1)
        {
            gameStartMillSecond_ = GetTimeMillis();
            if (gameStartMillSecond_ == -1)
            {
                gameStartMillSecond_ = JCalendar.GetInstance().GetTimeInMillis();
            }
        }
        oldSecond_ = currentSecond_ = GetGamePlaySec();
        // A restart skips the time the clock stood still, as before; it never lowers what has been paid.
        paidPlaySecond_ = Math.Max(paidPlaySecond_, currentSecond_);
    }

    /// <summary>Whole seconds since the play clock started; -1 before.</summary>
    public long GetGamePlaySec() => gameStartMillSecond_ == -1 ? -1 : (GetTimeMillis() - gameStartMillSecond_) / 1000;

    /// <summary>One logic step of the clock; <paramref name="frameCount"/> is the step's number within the frame.</summary>
    public void Update(int frameCount)
    {
        UpdateGameTime(frameCount);
        if (save_ is null)
        {
            return;
        }
        _tmp_year = _tmp_month = _tmp_day = _tmp_week_of_year = _tmp_youbi = _tmp_hour = int.MinValue;
        if (frameCount == 0)
        {
            foreach (Syugyou slot in syugyouList_)
            {
                slot.Update(false);
            }
        }
    }

    /// <summary>
    /// Advances the play clock and hands the play seconds above the highest already paid to <see cref="AddSecond"/>,
    /// raising the paid-up mark by them: a clock that goes back (a server time setting the trusted clock back) pays
    /// nothing until it has passed the second paid last.
    /// </summary>
    public void UpdateGameTime(int frameCount)
    {
        if (save_ is null || gameStartMillSecond_ == -1)
        {
            return;
        }
        UpdatePlayTime();
        if (Config.DEBUG_FAST && (Canvas.GetInstance().CheckKeyState(Canvas.KEY_4) || Canvas.GetInstance().CheckKeyState(Canvas.KEY_5)))
        {
            // The developer's fast-forward: one second per frame.
            if (frameCount == 0)
            {
                gameStartMillSecond_ -= 1000;
                PayPlaySeconds(1);
                paidPlaySecond_++;
            }
            else
            {
                AddSecond(0, false);
            }
            return;
        }
        oldSecond_ = currentSecond_;
        currentSecond_ = GetGamePlaySec();
        long pay = currentSecond_ - paidPlaySecond_;
        if (pay > 0)
        {
            paidPlaySecond_ = currentSecond_;
            PayPlaySeconds(pay);
        }
    }

    private void PayPlaySeconds(long seconds)
    {
        paidUpTo_ = seconds > (long.MaxValue - paidUpTo_) / 1000 ? long.MaxValue : paidUpTo_ + (seconds * 1000);
        AddSecond(seconds, false);
    }

    /// <summary>The time every game save stamps as its save time: the later of the clock and the paid-up mark.</summary>
    public long GetSaveStamp() => Math.Max(GetTimeMillis(), paidUpTo_);

    /// <summary>
    /// Advances every time-driven value by <paramref name="add"/> seconds: stamina, chests, map waits, the tuition
    /// box, friend re-use times, training. A zero or negative amount changes nothing, so a clock set back never takes
    /// anything back. <paramref name="boot"/> has no effect.
    /// </summary>
    public void AddSecond(long add, bool boot)
    {
        _ = boot;
        if (add <= 0 || save_ is null)
        {
            return;
        }
        AddSecondStamina(add);
        for (int i = takarabako_.Count - 1; i >= 0; i--)
        {
            takarabako_[i].AddSecond(add);
            if (takarabako_[i].second_ < 0)
            {
                takarabako_.RemoveAt(i);
            }
        }
        AddSecondMaps(add);
        long s = Math.Clamp(GetInt(SAVEI_JUGYOURYOU_SECOND) + add, 0, 3600);
        SetInt(SAVEI_JUGYOURYOU_SECOND, (int)s);
        int hourly = gakkou_?.GetJugyouryou() ?? 0;
        SetInt(SAVEI_JUGYOURYOU, s >= 3600 ? hourly : (int)(hourly / 3600.0f * s));
        for (int i = friendRecastTime_.Count - 1; i >= 0; i--)
        {
            friendRecastTime_[i].AddSecond(add);
            if (friendRecastTime_[i].second_ < 0)
            {
                friendRecastTime_.RemoveAt(i);
            }
        }
        foreach (Syugyou slot in syugyouList_)
        {
            slot.AddSecond(add);
        }
    }

    private void AddSecondStamina(long add)
    {
        int max = GetStaminaMax();
        int before = GetStamina();
        if (before >= max)
        {
            return;
        }
        // Rooms can shorten the period to nothing; a point per second is the fastest recovery there is.
        long period = Math.Max(1, GetStaminaRecoverySecond());
        long n = Math.Min(add / period, max);
        if (n >= 1)
        {
            AddStamina((int)n);
        }
        if (GetStamina() < max)
        {
            long timer = GetInt(SAVEI_STAMINA_SECOND);
            long r = (add - n * period) % period;
            long rest = ((timer % period) + period) % period;
            if (rest < r)
            {
                AddStamina(1);
                timer = Math.Max(0, period + rest - r);
            }
            else
            {
                timer = Math.Max(0, timer - r);
            }
            SetInt(SAVEI_STAMINA_SECOND, (int)Math.Min(timer, int.MaxValue));
        }
        if (GetStamina() >= max)
        {
            SetInt(SAVEI_STAMINA_SECOND, 0);
        }
        Log.Info("stamina: add " + add + " s, " + n + " points from the full periods");
        Log.Info("stamina: " + before + " -> " + GetStamina());
    }

    // ---- catch-up at game start ----

    /// <summary>
    /// The catch-up at game start, callable from a screen's worker thread: the time since the paid-up mark (the later
    /// of the last catch-up and the last save, which every save stamps with the mark) goes to <see cref="AddSecond"/>,
    /// a new calendar day since the last catch-up starts the day change, and the game is saved automatically. A clock
    /// set back before the mark pays nothing and moves neither the mark nor the last catch-up back. The catch-up and the save run on the main thread under the save lock while the
    /// caller waits, so no logic step sees them half done. False, changing nothing, when the clock cannot be read.
    /// </summary>
    public bool RefreshServerInfo()
    {
        long now;
        try
        {
            now = GetTimeMillis();
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            if (Config.DEBUG)
            {
                Log.Info("RefreshServerInfo: the clock cannot be read", e);
            }
            return false;
        }
        if (now == -1)
        {
            return false;
        }
        if (save_ is null)
        {
            throw new InvalidOperationException("no game is loaded, so there is nothing to catch up");
        }
        RunOnMainThread(() =>
        {
            Lock();
            try
            {
                CatchUp(now);
                // An immediate automatic save through the scheduler, so the service's save hooks run around it.
                SaveGame(true, true);
            }
            finally
            {
                Unlock(false);
            }
        });
        return true;
    }

    private static void RunOnMainThread(Action step)
    {
        IApplication? app = IApplication.GetCurrentApp();
        if (app is null)
        {
            step();
        }
        else
        {
            app.RunOnUiThread(step, true);
        }
    }

    private void CatchUp(long now)
    {
        catchingUp_ = true;
        try
        {
            long lastBoot = GetLong(SAVEL_LAST_BOOT_TIME);
            long since = Math.Max(lastBoot, GetLong(SAVEL_LAST_SAVE_TIME));
            paidUpTo_ = Math.Max(paidUpTo_, since);
            if (lastBoot != 0)
            {
                long pay = now > paidUpTo_ ? (now - paidUpTo_) / 1000 : 0;
                AddSecond(pay, false);
                paidUpTo_ = Math.Max(paidUpTo_, now);
                int days = CalendarDaysBetween(lastBoot, now);
                Log.Info("catch-up: now " + DateText(now) + ", last boot " + DateText(lastBoot) + ", " + pay + " s, " + days + " days");
                if (days >= 1)
                {
                    ChangeDate();
                }
                SetLong(SAVEL_LAST_BOOT_TIME, Math.Max(lastBoot, now));
                try
                {
                    LoginDateLog(LogDate(now), LogDate(since));
                }
                catch (Exception e) when (e is not JThreadAbortException)
                {
                    Log.Info("the login date log failed", e);
                }
            }
            else
            {
                paidUpTo_ = Math.Max(paidUpTo_, now);
                SetLong(SAVEL_LAST_BOOT_TIME, now);
                SetLong(SAVEL_LOGIN_DAY_COUNT_TOTAL, 1);
                if (Config.PRINT)
                {
                    Log.Info("first start of this game: " + DateText(now));
                }
            }
        }
        finally
        {
            catchingUp_ = false;
        }
    }

    /// <summary>
    /// The number of calendar days from the date of <paramref name="from"/> to that of <paramref name="to"/> in the
    /// game's zone. Counted on dates, not on 24-hour spans, so a 23-hour day at a clock change still counts as a day.
    /// </summary>
    public static int CalendarDaysBetween(long from, long to) => (int)(DateOf(to).DayNumber - (long)DateOf(from).DayNumber);

    private static DateOnly DateOf(long time)
    {
        JCalendar c = Calendar(time);
        return new DateOnly(c.Get(JCalendar.YEAR), c.Get(JCalendar.MONTH) + 1, c.Get(JCalendar.DAY_OF_MONTH));
    }

    private static string LogDate(long time)
    {
        JCalendar c = Calendar(time);
        return c.Get(JCalendar.YEAR).ToString("D4", global::System.Globalization.CultureInfo.InvariantCulture)
               + Two(c.Get(JCalendar.MONTH) + 1) + Two(c.Get(JCalendar.DAY_OF_MONTH)) + "_"
               + Two(c.Get(JCalendar.HOUR_OF_DAY)) + Two(c.Get(JCalendar.MINUTE)) + Two(c.Get(JCalendar.SECOND));
    }

    private static string Two(int v) => v.ToString("D2", global::System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A new calendar day: one more login day, the achievements' day change, the daily flags re-armed.</summary>
    public void ChangeDate()
    {
        SetLong(SAVEL_LOGIN_DAY_COUNT_TOTAL, GetLong(SAVEL_LOGIN_DAY_COUNT_TOTAL) + 1);
        ChangeDateAchievements();
        SetInt(SAVEI_GETSUGAKU_BONUS, 1);
        SetInt(SAVEI_INSTALL_BONUS_TOUCHED, 0);
        SetInt(SAVEI_TAPJOY_NEW, 0);
    }

    // ---- calendar ----

    /// <summary>The game's time zone, the device's default; its id is recorded in the system save once.</summary>
    public static JTimeZone GetTimeZone()
    {
        JTimeZone zone = TimeZoneSource();
        AppData? app = instance_;
        if (app?.sysSave_.strs is { } strs && strs.Length > SYSSAVES_TIME_ZONE && string.IsNullOrEmpty(strs[SYSSAVES_TIME_ZONE]?.ToString()))
        {
            strs[SYSSAVES_TIME_ZONE] = new DuvizUrurary.Secure.SecureString(zone.GetID());
            if (Config.DEBUG)
            {
                Log.Info("---- time zone=" + zone.GetID() + " -----");
            }
        }
        return zone;
    }

    // The instants the calendar reads in every zone: years 1 to 9999, with a day to spare at either end for the
    // zone's offset.
    private static readonly long FirstCalendarTime =
        (DateTime.MinValue.Ticks - JDate.UNIX_TIME.Ticks) / TimeSpan.TicksPerMillisecond + DayMillis;

    private static readonly long LastCalendarTime =
        (DateTime.MaxValue.Ticks - JDate.UNIX_TIME.Ticks) / TimeSpan.TicksPerMillisecond - DayMillis;

    /// <summary>
    /// Whether the calendar of any zone reads the instant: true from year 1 to 9999 (a day to spare at either end);
    /// a stored time outside them can only come from damaged data.
    /// </summary>
    public static bool IsCalendarTime(long time) => time >= FirstCalendarTime && time <= LastCalendarTime;

    private static JCalendar Calendar(long time)
    {
        JCalendar c = JCalendar.GetInstance(GetTimeZone());
        c.SetTimeInMillis(time);
        return c;
    }

    public static int GetYear(long time) => Calendar(time).Get(JCalendar.YEAR);

    /// <summary>The month, 1 to 12.</summary>
    public static int GetMonth(long time) => Calendar(time).Get(JCalendar.MONTH) + 1;

    public static int GetDate(long time) => Calendar(time).Get(JCalendar.DAY_OF_MONTH);

    public static int GetHour(long time) => Calendar(time).Get(JCalendar.HOUR_OF_DAY);

    public static int GetMinute(long time) => Calendar(time).Get(JCalendar.MINUTE);

    public static int GetSecond(long time) => Calendar(time).Get(JCalendar.SECOND);

    /// <summary>The day of week, 1 (Sunday) to 7 (Saturday).</summary>
    public static int GetDayOfWeek(long time) => Calendar(time).Get(JCalendar.DAY_OF_WEEK);

    public static int GetDayOfMonth(long time) => Calendar(time).Get(JCalendar.DAY_OF_MONTH);

    /// <summary>
    /// The week of the year of a time: numbered from the day of the year, aligned on the weekday of 1 February of the
    /// current year, so that week numbers change on Mondays.
    /// </summary>
    public int GetWeekOfYear(long time)
    {
        int d = Calendar(time).Get(JCalendar.DAY_OF_YEAR);
        JCalendar c = JCalendar.GetInstance(GetTimeZone());
        c.SetTimeInMillis(GetTimeMillis());
        c.Set(GetYear(), 1, 1);
        int w = c.Get(JCalendar.DAY_OF_WEEK);
        int b = 7 - ((w + 1) % 7);
        return ((d - (b % 7) + 7) / 7) + 1;
    }

    public int GetYear() => GetYear(GetTimeMillis());

    public int GetMonth() => GetMonth(GetTimeMillis());

    public int GetDate() => GetDate(GetTimeMillis());

    public int GetHour() => GetHour(GetTimeMillis());

    public int GetMinute() => GetMinute(GetTimeMillis());

    public int GetSecond() => GetSecond(GetTimeMillis());

    public int GetDayOfWeek() => GetDayOfWeek(GetTimeMillis());

    public int GetDayOfMonth() => GetDayOfMonth(GetTimeMillis());

    public int GetWeekOfYear() => GetWeekOfYear(GetTimeMillis());

    /// <summary>
    /// Milliseconds split into [milliseconds, seconds, minutes, hours, days] in the shared result array; a negative
    /// time counts as 0.
    /// </summary>
    public int[] GetTimeElements(long time)
    {
        time = Math.Max(0, time);
        int[] r = getTimeElements_result;
        r[0] = (int)(time % 1000);
        r[1] = (int)(time / 1000 % 60);
        r[2] = (int)(time / 60000 % 60);
        r[3] = (int)(time / 3600000 % 24);
        r[4] = (int)(time / DayMillis);
        return r;
    }

    /// <summary>Whether a time lies in a window; a window whose end is before its start wraps around.</summary>
    public static bool CheckTimeZone(int time, int start, int end) =>
        end < start ? time >= start || time < end : start <= time && time < end;

    // ---- bonus days ----

    public bool IsBonusDayTakarabako() => GetDayOfWeek() == JCalendar.SUNDAY;

    public bool IsBonusDayResearchPoint() => GetDayOfWeek() == JCalendar.MONDAY;

    public bool IsBonusDayGouseiExp() => GetDayOfWeek() == JCalendar.TUESDAY;

    public bool IsBonusDayRankExp() => GetDayOfWeek() == JCalendar.WEDNESDAY;

    public bool IsBonusDayKaitoriKakaku() => GetDayOfWeek() == JCalendar.THURSDAY;

    public bool IsBonusDayDropMoney() => GetDayOfWeek() == JCalendar.FRIDAY;

    public bool IsBonusDayStaminaHanbun() => GetDayOfWeek() == JCalendar.SATURDAY;

    /// <summary>The chest campaign: guide text 20 found and not finished.</summary>
    public bool IsBonusDayTakarabako100()
    {
        bool holds = false;
        GuideTextHolds(20, ref holds);
        return holds;
    }

    /// <summary>The chest-rank campaign: guide text 21 found and not finished.</summary>
    public bool IsBonusDayTakarabakoRank()
    {
        bool holds = false;
        GuideTextHolds(21, ref holds);
        return holds;
    }
}
