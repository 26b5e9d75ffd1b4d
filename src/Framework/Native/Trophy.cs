using System.Globalization;
using DuvizUrurary.Util;

namespace DuvizUrurary.Native;

/// <summary>
/// The local table of achievements with their unlock times, grade points and desktop-store identifiers. It is active
/// only under a console or desktop platform code (<see cref="Config.Platform"/> 3 or 4); under code 0 every unlock
/// is ignored and every entry below <see cref="LimitNum"/> reads as locked. Main thread only.
/// </summary>
public static class Trophy
{
    public const int TROPHY_GRADE_BRONZE = 0;
    public const int TROPHY_GRADE_SILVER = 1;
    public const int TROPHY_GRADE_GOLD = 2;
    public const int TROPHY_GRADE_PLATINUM = 3;
    public const int TROPHY_GRADE_MAX = 4;

    public const int PLATINUM_UNKNOWN = -1;
    public const int PLATINUM_DISABLE = 0;
    public const int PLATINUM_ENABLE = 1;

    /// <summary>The number of desktop-store identifiers kept.</summary>
    public const int AchievementMax = 100;

    /// <summary>One achievement.</summary>
    public sealed class TrophyData
    {
        public int id_;
        public int grade_;
        public bool hide_;
        public string title_ = "";
        public string explain_ = "";

        /// <summary>The unlock time in ms; -1 while locked.</summary>
        public long getDate_ = -1;

        /// <summary>
        /// Reads the entry from tab-separated fields: id, grade, hide (1 hidden), title, description; a single field
        /// sets the id only.
        /// </summary>
        /// <exception cref="FormatException">Two to four fields, or a number that does not parse.</exception>
        public void Load(string text)
        {
            ArgumentNullException.ThrowIfNull(text);
            string[] fields = text.Split('\t');
            id_ = int.Parse(fields[0], NumberStyles.Integer, CultureInfo.InvariantCulture);
            if (fields.Length == 1)
            {
                return;
            }
            if (fields.Length < 5)
            {
                throw new FormatException("an achievement entry has one field or five: " + text);
            }
            grade_ = int.Parse(fields[1], NumberStyles.Integer, CultureInfo.InvariantCulture);
            hide_ = fields[2] == "1";
            title_ = fields[3];
            explain_ = fields[4];
        }
    }

    private static TrophyData[]? trophyDatas_;
    private static int[] trophyPoints_ = [3, 6, 18, 36];
    private static int platinumState_ = PLATINUM_UNKNOWN;

    /// <summary>The desktop-store achievement identifier per entry index; null or empty for none.</summary>
    public static string?[] STEAM_ACHIEVEMENT_IDS = new string?[AchievementMax];


    public static void Initialise()
    {
    }

    public static void Terminate()
    {
    }

    /// <summary>A new table of <paramref name="count"/> entries, entry i with the id i; a count below 1 changes nothing.</summary>
    public static void SetData(int count)
    {
        if (count < 1)
        {
            return;
        }
        var table = new TrophyData[count];
        for (int i = 0; i < count; i++)
        {
            table[i] = new TrophyData();
            table[i].Load(i.ToString(CultureInfo.InvariantCulture));
        }
        trophyDatas_ = table;
        IsPlatinum(true);
    }

    /// <summary>The table; null before <see cref="SetData"/>.</summary>
    public static TrophyData[]? GetData() => trophyDatas_;

    /// <summary>Replaces the grade points when exactly four are given; otherwise logs the mismatch.</summary>
    public static void SetPoints(int[]? points)
    {
        if (points is { Length: TROPHY_GRADE_MAX })
        {
            trophyPoints_ = [.. points];
            return;
        }
        if (Config.PRINT)
        {
            Log.Info("Trophy.SetPoints[ERROR]    points.Length = " + (points?.Length ?? 0).ToString(CultureInfo.InvariantCulture) + "(MISMATCH)");
        }
    }

    /// <summary>True only under the console (3) or desktop (4) platform code.</summary>
    public static bool IsEnable() => Config.Platform is Platforms.PS4 or Platforms.x86;

    /// <summary>The number of entries that count: 128 with a platinum table, else 10 on an Xbox, else 6.</summary>
    public static int LimitNum => IsPlatinum(false) ? 128 : Config.IsXbox() ? 10 : 6;

    /// <summary>
    /// Whether the table earns a platinum grade: exactly 19 entries, or no identifier at index 0 and one at index 1.
    /// Computed once; <paramref name="reCheck"/> computes it again.
    /// </summary>
    public static bool IsPlatinum(bool reCheck)
    {
        if (reCheck)
        {
            platinumState_ = PLATINUM_UNKNOWN;
        }
        if (platinumState_ == PLATINUM_UNKNOWN)
        {
            bool platinum = trophyDatas_ is { Length: 19 }
                || (STEAM_ACHIEVEMENT_IDS[0] == null && !string.IsNullOrEmpty(STEAM_ACHIEVEMENT_IDS[1]));
            platinumState_ = platinum ? PLATINUM_ENABLE : PLATINUM_DISABLE;
        }
        return platinumState_ == PLATINUM_ENABLE;
    }

    /// <summary>Stamps entry <paramref name="id"/> with the current time, once: an unlocked entry keeps its first time.</summary>
    public static void Unlock(int id, bool checkOnetime)
    {
        if (id >= LimitNum || !IsEnable())
        {
            return;
        }
        string suffix;
        if (trophyDatas_ == null)
        {
            suffix = ")    [ERROR]Not Set Data";
        }
        else if (checkOnetime && trophyDatas_[id].getDate_ != -1)
        {
            suffix = ")    ALREADY";
        }
        else
        {
            if (trophyDatas_[id].getDate_ == -1)
            {
                trophyDatas_[id].getDate_ = Lang.JSystem.CurrentTimeMillis();
            }
            suffix = ")";
        }
        if (Config.PRINT)
        {
            Log.Info("Trophy.Unlock(" + id.ToString(CultureInfo.InvariantCulture) + suffix);
        }
    }

    /// <summary>Whether entry <paramref name="id"/> is unlocked: always from <see cref="LimitNum"/> on, never while disabled.</summary>
    public static bool IsUnlock(int id)
    {
        if (id >= LimitNum)
        {
            return true;
        }
        if (!IsEnable())
        {
            return false;
        }
        if (trophyDatas_ != null)
        {
            return trophyDatas_[id].getDate_ != -1;
        }
        if (Config.PRINT)
        {
            Log.Info("Trophy.IsUnlock(" + id.ToString(CultureInfo.InvariantCulture) + ")    [ERROR]Not Set Data");
        }
        return false;
    }

    public static bool shouldUnlock(int id) => IsEnable() && !IsUnlock(id);

    public static void Lock(int id) => _ = id;

    public static void Clear()
    {
    }

    /// <summary>The per-frame update of the achievements; nothing on this platform.</summary>
    public static void Update()
    {
    }

    /// <summary>The points of a grade (taken modulo 4).</summary>
    public static int GetGradePoint(int grade) => trophyPoints_[((grade % TROPHY_GRADE_MAX) + TROPHY_GRADE_MAX) % TROPHY_GRADE_MAX];

    /// <summary>The points of entry <paramref name="id"/> when unlocked; for -1 the points of every unlocked entry.</summary>
    public static int GetUnlockPoint(int id)
    {
        if (id >= LimitNum)
        {
            return 0;
        }
        if (trophyDatas_ == null)
        {
            if (Config.PRINT)
            {
                Log.Info("Trophy._getUnlockPoint(" + id.ToString(CultureInfo.InvariantCulture) + ")    [ERROR]Not Set Data");
            }
            return 0;
        }
        if (id == -1)
        {
            return trophyDatas_.Where(t => t.getDate_ != -1).Sum(t => GetGradePoint(t.grade_));
        }
        TrophyData entry = trophyDatas_[id];
        return entry.getDate_ != -1 ? GetGradePoint(entry.grade_) : 0;
    }

    public static int GetUnlockPoint() => GetUnlockPoint(-1);

    /// <summary>Copies the desktop-store identifiers from index 0 (at most 100), then checks the platinum grade again.</summary>
    public static void StartAchievementSystem(string?[]? ids)
    {
        if (ids != null)
        {
            Array.Copy(ids, STEAM_ACHIEVEMENT_IDS, Math.Min(ids.Length, AchievementMax));
        }
        IsPlatinum(true);
    }

    /// <summary>The desktop-store identifier of entry <paramref name="id"/>; null past the table or for an empty entry.</summary>
    public static string? GetAchievementId(int id) =>
        id >= 0 && id < STEAM_ACHIEVEMENT_IDS.Length && !string.IsNullOrEmpty(STEAM_ACHIEVEMENT_IDS[id]) ? STEAM_ACHIEVEMENT_IDS[id] : null;

    /// <summary>The first index of <paramref name="achievementId"/>; -1 when none.</summary>
    public static int GetAchievementIndex(string? achievementId) =>
        string.IsNullOrEmpty(achievementId) ? -1 : Array.IndexOf(STEAM_ACHIEVEMENT_IDS, achievementId);

    internal static void ResetForTests()
    {
        trophyDatas_ = null;
        trophyPoints_ = [3, 6, 18, 36];
        platinumState_ = PLATINUM_UNKNOWN;
        STEAM_ACHIEVEMENT_IDS = new string?[AchievementMax];
    }
}
