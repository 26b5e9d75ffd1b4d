using System.Runtime.CompilerServices;
using DuvizUrurary.Lang;
using DuvizUrurary.Secure;
using DuvizUrurary.Util;
using Game.Battle;
using Game.Data;

namespace Game;

/// <summary>
/// Condition scripts: when an event fires, a guidance text shows, a campaign runs or an achievement counts. Each line
/// is a negation flag, a condition id and its parameters, optionally followed by the lower and upper bound of the
/// condition's value.
/// </summary>
public partial class AppData
{
    /// <summary>The condition check tests install in place of the evaluation of non-empty lists; none for the evaluation.</summary>
    internal Func<int[][], int[]?, bool>? termScriptCheck_;

    /// <summary>Whether every line of a condition script holds, checked in order up to the first that fails; an empty script holds.</summary>
    public bool CheckTermScript(int[][]? terms, int[]? argi)
    {
        if (terms is null || terms.Length == 0)
        {
            return true;
        }
        if (termScriptCheck_ is { } check)
        {
            return check(terms, argi);
        }
        // One guarded loop over the lines: a line that faults is logged, holds, and the scan goes on after it.
        int i = 0;
        while (true)
        {
            try
            {
                for (; i < terms.Length; i++)
                {
                    if (!Evaluate(terms[i]))
                    {
                        return false;
                    }
                }
                return true;
            }
            catch (Exception e) when (e is not JThreadAbortException)
            {
                LogTermFault(terms[i], e);
                i++;
            }
        }
    }

    /// <summary>
    /// Whether one condition line holds. A line that cannot be evaluated (a missing record, a missing stage, too few
    /// elements) holds, and the fault is logged with the line.
    /// </summary>
    public bool CheckTermScript(int[]? terms, int[]? argi)
    {
        _ = argi;
        try
        {
            return Evaluate(terms!);
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            LogTermFault(terms, e);
            return true;
        }
    }

    private static void LogTermFault(int[]? terms, Exception e)
    {
        int id = terms is { Length: > 1 } ? terms[1] : -1;
        Log.Error("termId:" + id + " line " + (terms is null ? "none" : string.Join(",", terms)) + " does not evaluate; it holds", e);
    }

    /// <summary>
    /// A fresh game for checking content: a new game record and new per-game lists and table states, nothing saved
    /// and no service told. The check reads tables only, without the picture packages, so this game has no school
    /// building.
    /// </summary>
    internal void NewGameForCheck()
    {
        save_ = NewGameRecord();
        NewData(false);
    }

    /// <summary>Forgets the calendar values sampled for this logic step, and the money the conditions read.</summary>
    public void ResetCheckTermScript()
    {
        _tmp_year = _tmp_month = _tmp_day = _tmp_week_of_year = _tmp_youbi = _tmp_hour = int.MinValue;
        sampledMoneyCell_ = null;
    }

    // The money as the conditions last read it from the save, kept masked. A scan of a few hundred conditions reads it
    // once instead of unmasking the save's value under its lock for every line. Every write of the money through the
    // game state, a new save record and the next logic step make the conditions read it again.
    private SecureLong? sampledMoneyCell_;
    private long sampledMoney_;
    private long sampledMoneyMask_;
    private ulong moneyMaskState_ = 0x2545_F491_4F6C_DD1DUL;

    /// <summary>The game's money for the conditions: the save's value, read again only after it may have changed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private long TermMoney()
    {
        SecureLong? cell = save_?.lngs?[SAVEL_MONEY];
        return cell is not null && ReferenceEquals(cell, sampledMoneyCell_) ? sampledMoney_ ^ sampledMoneyMask_ : SampleMoney(cell);
    }

    private long SampleMoney(SecureLong? cell)
    {
        if (cell is null)
        {
            return 0;
        }
        moneyMaskState_ ^= moneyMaskState_ << 13;
        moneyMaskState_ ^= moneyMaskState_ >> 7;
        moneyMaskState_ ^= moneyMaskState_ << 17;
        sampledMoneyMask_ = unchecked((long)moneyMaskState_);
        long money = cell.Get();
        sampledMoney_ = money ^ sampledMoneyMask_;
        sampledMoneyCell_ = cell;
        return money;
    }

    /// <summary>The money changed: the conditions read it from the save again.</summary>
    private void MoneyChanged() => sampledMoneyCell_ = null;

    /// <summary>Evaluates one condition line, letting a fault through (the data check reports it).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool Evaluate(int[] t)
    {
        bool holds;
        long v = 0;
        int k = 3;
        switch (t[1])
        {
            case EventData.TERM_NG:
                holds = false;
                break;
            case EventData.TERM_MONEY:
                (holds, v, k) = (true, TermMoney(), 2);
                break;
            case EventData.TERM_EVENT:
                holds = CheckAlreadyEvent(t[2]);
                break;
            case EventData.TERM_MONTH:
                if (_tmp_year == int.MinValue)
                {
                    SampleCalendar();
                }
                holds = _tmp_month == t[2];
                break;
            case EventData.TERM_WEEK:
                if (_tmp_year == int.MinValue)
                {
                    SampleCalendar();
                }
                holds = _tmp_week_of_year == t[2];
                break;
            case EventData.TERM_DAY:
                holds = InDays(t[2], t.Length >= 4 ? t[3] : 1);
                k = t.Length >= 4 ? 4 : 3;
                break;
            case EventData.TERM_DAY_OF_WEEK:
                if (_tmp_year == int.MinValue)
                {
                    SampleCalendar();
                }
                holds = _tmp_youbi == t[2];
                break;
            case EventData.TERM_DAY_OF_HOUR:
                if (_tmp_year == int.MinValue)
                {
                    SampleCalendar();
                }
                holds = _tmp_hour == t[2];
                break;
            case EventData.TERM_RESEARCH_POINT:
                (holds, v, k) = (true, GetInt(SAVEI_RESEARCH_POINT), 2);
                break;
            case EventData.TERM_TICKET:
                (holds, v, k) = (true, GetMedal(), 2);
                break;
            case EventData.TERM_RESIDENT_NUM:
                (holds, v, k) = (true, residents_.Count, 2);
                break;
            case EventData.TERM_HONBU_RANK:
                (holds, v, k) = (true, GetRank(), 2);
                break;
            case EventData.TERM_MONEY_UNDER:
                holds = TermMoney() <= t[2];
                break;
            case EventData.TERM_RESEARCH_POINT_UNDER:
                holds = GetInt(SAVEI_RESEARCH_POINT) <= t[2];
                break;
            case EventData.TERM_TICKET_UNDER:
                holds = GetMedal() <= t[2];
                break;
            case EventData.TERM_FIND_CHARACTER:
                holds = characters_[t[2]]!.state_ == Character.STATE_FINDED;
                break;
            case EventData.TERM_MAP:
                holds = stageMap_ is { } onMap && onMap.mapData_.id_ == t[2];
                break;
            case EventData.TERM_STAGE:
                holds = stageMap_ is { } atStage && atStage.stageIndex_ == StageOf(atStage, t[2]);
                break;
            case EventData.TERM_MAP_CLEAR:
                holds = mapData_[t[2]]!.state_ == MapData.STATE_CLEAR;
                break;
            case EventData.TERM_STAGE_WIN:
                holds = stageMap_ is { } won && won.IsStageWin(StageOf(won, t[2]));
                break;
            case EventData.TERM_WIN_NUM:
                (holds, v, k) = (true, GetInt(SAVEI_WIN_NUM), 2);
                break;
            case EventData.TERM_LOSE_NUM:
                (holds, v, k) = (true, GetInt(SAVEI_LOSE_NUM), 2);
                break;
            case EventData.TERM_MONTH_DAY_FROM:
                if (_tmp_year == int.MinValue)
                {
                    SampleCalendar();
                }
                holds = _tmp_month > t[2] || (_tmp_month == t[2] && _tmp_day >= t[3]);
                k = 4;
                break;
            case EventData.TERM_MONTH_DAY_TO:
                if (_tmp_year == int.MinValue)
                {
                    SampleCalendar();
                }
                holds = _tmp_month < t[2] || (_tmp_month == t[2] && _tmp_day <= t[3]);
                k = 4;
                break;
            case EventData.TERM_ANDROID:
                holds = true;
                break;
            case EventData.TERM_LOGIN_DAY:
                (holds, v, k) = (true, GetLong(SAVEL_LOGIN_DAY_COUNT_TOTAL), 2);
                break;
            default:
                (holds, k) = (true, 2);
                break;
        }
        if (holds)
        {
            holds = (k >= t.Length || v >= t[k]) && (k + 1 >= t.Length || v <= t[k + 1]);
        }
        return t[0] == 1 ? !holds : holds;
    }

    /// <summary>A stage index of a condition: a negative one means the map's last stage.</summary>
    private static int StageOf(StageMap map, int index) => index < 0 ? map.stageList_.Count - 1 : index;

    // The local hour the calendar values were last read for: they stay the same until it ends.
    private long sampledHourStart_ = long.MaxValue;
    private long sampledHourEnd_ = long.MinValue;
    private int sampledMonth_, sampledDay_, sampledYoubi_, sampledHour_, sampledWeek_, sampledYear_;

    /// <summary>
    /// Reads the calendar of now once per logic step (the step clears the values). Month, day, week, weekday and hour
    /// stay the same within a local hour, so the calendar itself is only read again once the hour has ended.
    /// </summary>
    private void SampleCalendar()
    {
        if (_tmp_year != int.MinValue)
        {
            return;
        }
        long now = GetTimeMillis();
        if (now < sampledHourStart_ || now >= sampledHourEnd_)
        {
            JCalendar c = Calendar(now);
            sampledMonth_ = c.Get(JCalendar.MONTH) + 1;
            sampledDay_ = c.Get(JCalendar.DAY_OF_MONTH);
            sampledYoubi_ = c.Get(JCalendar.DAY_OF_WEEK);
            sampledHour_ = c.Get(JCalendar.HOUR_OF_DAY);
            sampledWeek_ = GetWeekOfYear(now);
            sampledYear_ = c.Get(JCalendar.YEAR);
            sampledHourStart_ = now - (c.Get(JCalendar.MINUTE) * 60000L) - (c.Get(JCalendar.SECOND) * 1000L) - c.Get(JCalendar.MILLISECOND);
            sampledHourEnd_ = sampledHourStart_ + 3600000L;
        }
        _tmp_month = sampledMonth_;
        _tmp_day = sampledDay_;
        _tmp_youbi = sampledYoubi_;
        _tmp_hour = sampledHour_;
        _tmp_week_of_year = sampledWeek_;
        _tmp_year = sampledYear_;
    }

    /// <summary>Whether now lies from 0:00 of day <paramref name="day"/> of this month for <paramref name="days"/> days.</summary>
    private bool InDays(int day, int days)
    {
        long now = GetTimeMillis();
        (long start, long end) = TermDayWindow(day, days);
        return now >= start && now < end;
    }

    /// <summary>The span of a day condition now: from 0:00 of day <paramref name="day"/> of this month, <paramref name="days"/> days long.</summary>
    internal (long Start, long End) TermDayWindow(int day, int days)
    {
        JCalendar c = Calendar(GetTimeMillis());
        c.Set(JCalendar.DAY_OF_MONTH, day);
        c.Set(JCalendar.HOUR_OF_DAY, 0);
        c.Set(JCalendar.MINUTE, 0);
        c.Set(JCalendar.SECOND, 0);
        c.Set(JCalendar.MILLISECOND, 0);
        long start = c.GetTimeInMillis();
        return (start, start + days * DayMillis);
    }
}
