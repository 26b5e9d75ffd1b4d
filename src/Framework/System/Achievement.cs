using System.Globalization;
using DuvizUrurary.Lang;
using DuvizUrurary.Native;
using DuvizUrurary.Util;

namespace DuvizUrurary.Account;

/// <summary>
/// The platform's achievements, named by small ids: the application gives a table of their platform keys, and
/// unlocking clamps the progress, stamps the unlock time and logs what is sent.
/// </summary>
public static class Achievement
{
    public const int ACHIEVEMENT_GRADE_BRONZE = 0;
    public const int ACHIEVEMENT_GRADE_SILVER = 1;
    public const int ACHIEVEMENT_GRADE_GOLD = 2;
    public const int ACHIEVEMENT_GRADE_MAX = 3;

    private static volatile AchievementData[]? achievementDatas_;

    /// <summary>One achievement: its id, its platform key and its unlock time (-1 while locked).</summary>
    public sealed class AchievementData
    {
        public int id_;
        public string key_ = "";

        /// <summary>The unlock time in milliseconds, -1 while locked; kept in memory only.</summary>
        public long getDate_ = -1;

        /// <summary>Fills the entry from a table line: the id and the key, separated by TAB.</summary>
        /// <exception cref="FormatException">The line has fewer than two fields, or its id is not a number.</exception>
        public void Load(string line)
        {
            ArgumentNullException.ThrowIfNull(line);
            string[] fields = line.Split('\t');
            if (fields.Length < 2)
            {
                throw new FormatException("an achievement line needs an id and a key: \"" + line + "\"");
            }
            id_ = int.Parse(fields[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            key_ = fields[1];
        }
    }

    /// <summary>
    /// Makes a new table of one entry per line. A line that cannot be read raises, and the table in place stays.
    /// Null lines change nothing.
    /// </summary>
    /// <exception cref="FormatException">A line has fewer than two fields or a non-numeric id.</exception>
    public static void SetData(string[]? lines)
    {
        if (lines == null)
        {
            return;
        }
        var table = new AchievementData[lines.Length];
        for (int i = 0; i < lines.Length; i++)
        {
            table[i] = new AchievementData();
            table[i].Load(lines[i]);
        }
        achievementDatas_ = table;
    }

    public static AchievementData[]? GetData() => achievementDatas_;

    /// <summary>Whether the player is signed in to the platform's game service.</summary>
    public static bool IsLogin() => ZorviPlugin.IsAuthenticateNativeUser();

    public static void Show() => ZorviPlugin.AchievementShow();

    public static void LoadAll() => ZorviPlugin.AchievementLoad();

    /// <summary>Locks every entry again, then resets the platform's achievements.</summary>
    public static void ResetAll()
    {
        if (achievementDatas_ is { } table)
        {
            foreach (AchievementData data in table)
            {
                data.getDate_ = -1;
            }
        }
        ZorviPlugin.AchievementResetAll();
    }

    /// <summary>
    /// Reports progress 0 to 100; at 100 a locked entry is stamped unlocked. With <paramref name="checkOnetime"/>
    /// an entry already unlocked sends nothing. A bad id sends nothing.
    /// </summary>
    public static void Unlock(int achievementId, int progress, bool checkOnetime)
    {
        string key = GetKey(achievementId);
        if (key.Length == 0)
        {
            return;
        }
        AchievementData data = achievementDatas_![achievementId];
        if (checkOnetime && data.getDate_ != -1)
        {
            Print("Achievement.Unlock( " + key + " )    ALREADY");
            return;
        }
        progress = Math.Clamp(progress, 0, 100);
        if (data.getDate_ == -1 && progress == 100)
        {
            data.getDate_ = JSystem.CurrentTimeMillis();
        }
        Print("Achievement.Unlock( " + key + " / " + Text(progress) + " )");
        ZorviPlugin.AchievementSend(key, progress);
    }

    /// <summary>The platform key of the entry at <paramref name="achievementId"/>; empty without a table or out of range.</summary>
    public static string GetKey(int achievementId)
    {
        AchievementData[]? table = achievementDatas_;
        if (table == null)
        {
            Print("Achievement.GetKey( " + Text(achievementId) + " )    [ERROR]Not Set Data");
            return "";
        }
        if (achievementId < 0 || achievementId >= table.Length)
        {
            Print("Achievement.GetKey( " + Text(achievementId) + " )    [ERROR]Array Over(" + Text(achievementId) + "/" + Text(table.Length) + ")");
            return "";
        }
        return table[achievementId].key_;
    }

    public static int GetUnlockPoint() => GetUnlockPoint(-1);

    /// <summary>Always 0.</summary>
    public static int GetUnlockPoint(int achievementId)
    {
        if (achievementDatas_ == null)
        {
            Print("Achievement._getUnlockPoint(" + Text(achievementId) + ")    [ERROR]Not Set Data");
        }
        return 0;
    }

    private static string Text(long v) => v.ToString(CultureInfo.InvariantCulture);

    private static void Print(string text)
    {
        if (Config.PRINT)
        {
            Log.Print(text);
        }
    }

    internal static void ResetForTests() => achievementDatas_ = null;
}
