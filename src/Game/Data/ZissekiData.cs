using DuvizUrurary.IO;
using DuvizUrurary.Lang;

namespace Game.Data;

/// <summary>
/// An achievement of "zisseki.txt": the counter it tracks, its rising target, its texts and its reward; per game
/// the number of claims and whether its weekly period was running.
/// </summary>
public class ZissekiData : BaseData, ISavedRecord
{
    /// <summary>The game state whose tables and counters the records reach: taken by the first record read while it exists.</summary>
    public static AppData? apdat_;

    public const int TYPE_NORMAL = 0;
    public const int TYPE_DAILY = 1;
    public const int TYPE_WEEKLY = 2;
    public const int POINTTYPE_TICKET = 0;
    public const int POINTTYPE_RESEARCH_POINT = 1;
    public const int POINTTYPE_SCRIPT = 2;
    public const int FLAG_INIT = 1;

    /// <summary>The bytes one achievement takes in the game save.</summary>
    public const int SAVE_SIZE = 3;
    public const int ID_LOGIN = 0;
    public const int ID_ENEMY = 1;
    public const int ID_STAGE = 2;
    public const int ID_STAGE_HARD = 3;
    public const int ID_STAGE_VERY_HARD = 4;
    public const int ID_STAGE_SPECIAL = 5;
    public const int ID_ENEMY_ELEMENT0 = 6;
    public const int ID_ENEMY_ELEMENT1 = 7;
    public const int ID_ENEMY_ELEMENT2 = 8;
    public const int ID_ENEMY_ELEMENT3 = 9;

    public static readonly string[] TEXT_UNIT =
        ["<0>日", "<0>体", "<0>コ", "<0>コ", "<0>コ", "<0>コ", "<0>体", "<0>体", "<0>体", "<0>体"];

    public static readonly string[] TYPE_NAME = ["通常", "デイリー", "期間限定"];

    public int sort_;
    public string name_ = "";
    public int type_;
    public int subtype_;
    public int[][] termScript_ = [];
    public int valueInit_;
    public int valueAdd_;
    public int valueMax_;
    public int pointType_;
    public int point_;
    public int[][] execScript_ = [];

    /// <summary>How many times the reward has been claimed (saved as 16 bits).</summary>
    public int count_;

    /// <summary>Whether the weekly period was running at the last check.</summary>
    public bool enableWeekly_;

    public ZissekiData()
    {
    }

    public ZissekiData(int no, string src)
    {
        sort_ = no;
        Load(src);
    }

    public void Load(string src)
    {
        apdat_ ??= AppData.Current;
        var line = new TableLine(src);
        id_ = line.Id();
        name_ = line.Text(1);
        type_ = line.Int(2);
        subtype_ = line.Int(3);
        termScript_ = EventData.ReadScript(line.Text(4), 4);
        valueInit_ = line.Int(5);
        valueAdd_ = line.Int(6);
        valueMax_ = line.Int(7);
        pointType_ = line.Int(8);
        point_ = line.Int(9);
        execScript_ = EventData.ReadScript(line.Text(10), 10);
        flag_ = line.Int(11);
    }

    public string GetName() => name_;

    /// <summary>Nothing to reset: claims carry over from the save or start at 0.</summary>
    public void NewGame()
    {
    }

    /// <summary>
    /// The part of the target that <paramref name="count"/> claims add: none for daily and weekly achievements;
    /// without a step limit claims times step; else the sum of each claim's step, each at most the limit. Computed
    /// in 64 bits and capped at the largest int, so a large claim count never wraps to a negative target.
    /// </summary>
    public int GetAddValue(int count)
    {
        if (type_ == TYPE_DAILY || type_ == TYPE_WEEKLY)
        {
            return 0;
        }
        if (count <= 0)
        {
            return 0;
        }
        long sum;
        if (valueMax_ == -1)
        {
            sum = (long)count * valueAdd_;
        }
        else
        {
            sum = 0;
            for (int i = 1; i <= count && sum < int.MaxValue; i++)
            {
                sum += Math.Min((long)i * valueAdd_, valueMax_);
            }
        }
        return (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
    }

    /// <summary>The current target: the first target plus what the claims so far added, at most the largest int.</summary>
    public int GetTermValue() => (int)Math.Min((long)valueInit_ + GetAddValue(count_), int.MaxValue);

    /// <summary>The game save int of the counter a weekly achievement of each subtype tracks; -1 for none.</summary>
    private static readonly int[] WeeklyCounter = [-1, AppData.SAVEI_WEEKLY_KILL_ENEMY, -1, -1, -1, -1,
        AppData.SAVEI_WEEKLY_KILL_ENEMY_ELEMENT0, AppData.SAVEI_WEEKLY_KILL_ENEMY_ELEMENT1,
        AppData.SAVEI_WEEKLY_KILL_ENEMY_ELEMENT2, AppData.SAVEI_WEEKLY_KILL_ENEMY_ELEMENT3];

    private static AppData App => GameState(ref apdat_);

    /// <summary>The game save int the achievement counts in (ids 1 and 5 to 9, weekly subtypes 1 and 6 to 9); -1 for another.</summary>
    public int GetCounterInt() => id_ switch
    {
        ID_ENEMY => AppData.SAVEI_KILL_ENEMY,
        ID_STAGE_SPECIAL => AppData.SAVEI_ZISSEKI_STAGE_SPECIAL,
        >= ID_ENEMY_ELEMENT0 and <= ID_ENEMY_ELEMENT3 => AppData.SAVEI_KILL_ENEMY_ELEMENT0 + (id_ - ID_ENEMY_ELEMENT0),
        >= 0 and <= ID_ENEMY_ELEMENT3 => -1,
        _ => type_ == TYPE_WEEKLY && subtype_ >= 0 && subtype_ < WeeklyCounter.Length ? WeeklyCounter[subtype_] : -1,
    };

    /// <summary>The current value of the tracked counter; none when the achievement tracks none.</summary>
    public long? GetCounter()
    {
        AppData app = App;
        switch (id_)
        {
            case ID_LOGIN:
                return app.GetLong(AppData.SAVEL_LOGIN_DAY_COUNT_TOTAL);
            case ID_STAGE:
                return app.mapData_.Count(m => m is { clear_: true });
            case ID_STAGE_HARD:
                return app.mapData_.Count(m => m is { clearHard_: true });
            case ID_STAGE_VERY_HARD:
                return app.mapData_.Count(m => m is { clearVeryHard_: true });
            default:
                int counter = GetCounterInt();
                return counter < 0 ? null : app.GetInt(counter);
        }
    }

    /// <summary>
    /// Whether the counter has reached the current target. An achievement outside the fixed ids is reached only when
    /// it is weekly and its period runs; one that tracks no counter never is.
    /// </summary>
    public bool IsTassei()
    {
        if (GetCounter() is not { } value)
        {
            return false;
        }
        if (id_ is < ID_LOGIN or > ID_ENEMY_ELEMENT3 && (type_ != TYPE_WEEKLY || !App.CheckTermScript(termScript_, null)))
        {
            return false;
        }
        return value >= GetTermValue();
    }

    /// <summary>The date change: a daily achievement can be claimed again, and a reached kill counter starts again from 0.</summary>
    public void ChangeDate()
    {
        if (type_ != TYPE_DAILY)
        {
            return;
        }
        count_ = 0;
        if (id_ is >= ID_STAGE_SPECIAL and <= ID_ENEMY_ELEMENT3 && IsTassei())
        {
            App.SetInt(GetCounterInt(), 0);
        }
    }

    private string UnitText() => TEXT_UNIT[type_ == TYPE_WEEKLY ? subtype_ : id_];

    /// <summary>The current target with its unit.</summary>
    public string GetTermText() => Form.MyFormBase.LT(UnitText(), GetTermValue());

    /// <summary>The current counter with its unit; none when the achievement tracks no counter.</summary>
    public string? GetGenzaiText() => GetCounter() is { } value ? Form.MyFormBase.LT(UnitText(), value) : null;

    /// <summary>The per-game state: claims (16 bits) and the weekly switch.</summary>
    public void Serialize(OutputStream os)
    {
        StreamUtil.WriteShort(os, (short)Math.Clamp(count_, short.MinValue, short.MaxValue));
        StreamUtil.WriteBoolean(os, enableWeekly_);
    }

    public void Deserialize(InputStream input)
    {
        count_ = StreamUtil.ReadShort(input);
        enableWeekly_ = StreamUtil.ReadBoolean(input);
    }
}
