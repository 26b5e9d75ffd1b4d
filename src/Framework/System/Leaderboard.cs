using System.Globalization;
using DuvizUrurary.Native;
using DuvizUrurary.Util;

namespace DuvizUrurary.Account;

/// <summary>
/// The platform's score boards, named by small ids: the application gives a table of their platform keys (a board
/// may be disabled), and sends, shows and loads the player's ranks through the platform bridge.
/// </summary>
public static class Leaderboard
{
    public const int RESULT_CONNECTING = -1;
    public const int RESULT_ERROR = -2;
    public const int RESULT_ERROR_OS = -3;
    public const int RESULT_ERROR_NODATA = -4;
    public const int RESULT_ERROR_CLOSE = -5;

    private static volatile LeaderboardData[]? leaderboardDatas_;

    /// <summary>One board: id, platform key, title, the last score and rank, and whether it is in use.</summary>
    public sealed class LeaderboardData
    {
        public int id_;
        public string key_ = "";
        public string title_ = "";
        public int score_;
        public int ranking_;
        public long date_ = -1;
        public bool enable_ = true;

        /// <summary>Fills the entry from a table line: id, key, then optionally an enable field (0 disables) and a title, TAB between.</summary>
        /// <exception cref="FormatException">Fewer than two fields, or a non-numeric id or enable field.</exception>
        public void Load(string line)
        {
            ArgumentNullException.ThrowIfNull(line);
            string[] fields = line.Split('\t');
            if (fields.Length < 2)
            {
                throw new FormatException("a leaderboard line needs an id and a key: \"" + line + "\"");
            }
            id_ = int.Parse(fields[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            key_ = fields[1];
            if (fields.Length >= 3 && int.Parse(fields[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture) == 0)
            {
                enable_ = false;
            }
            if (fields.Length > 3)
            {
                title_ = fields[3];
            }
        }
    }

    /// <summary>Makes a new table of one entry per line; a line that cannot be read raises and the table in place stays.</summary>
    /// <exception cref="FormatException">A line has fewer than two fields, or a non-numeric id or enable field.</exception>
    public static void SetData(string[]? lines)
    {
        if (lines == null)
        {
            return;
        }
        var table = new LeaderboardData[lines.Length];
        for (int i = 0; i < lines.Length; i++)
        {
            table[i] = new LeaderboardData();
            table[i].Load(lines[i]);
        }
        leaderboardDatas_ = table;
    }

    public static LeaderboardData[]? GetData() => leaderboardDatas_;

    public static bool IsLogin() => ZorviPlugin.IsAuthenticateNativeUser();

    public static void Show() => ZorviPlugin.ShowScores();

    /// <summary>Sends a score to the board at <paramref name="leaderboardId"/>; nothing for a bad id or a disabled board.</summary>
    public static void Send(int leaderboardId, long score)
    {
        string key = GetKey(leaderboardId);
        if (key.Length == 0)
        {
            return;
        }
        Print("Leaderboard.SendS( " + key + " / " + Text(score) + " )");
        ZorviPlugin.SendScore(key, score);
    }

    /// <summary>Starts loading the player's ranks on every usable board; false, asking nothing, when there is none.</summary>
    public static bool StartRankingLoad()
    {
        string keys = GetAllKey();
        Log.Info("StartRankingLoad(" + keys + ")");
        if (keys.Length == 0)
        {
            return false;
        }
        ZorviPlugin.StartRankingLoad(keys);
        return true;
    }

    /// <summary>The rank load's result code (<c>RESULT_</c>, or above 0 on success).</summary>
    public static int IsEndRankingLoad() => ZorviPlugin.IsEndRankingLoad();

    public static string GetResultRankingLoad() => ZorviPlugin.GetResultRankingLoad();

    /// <summary>The key of an enabled board; empty without a table, out of range or disabled.</summary>
    public static string GetKey(int leaderboardId)
    {
        LeaderboardData[]? table = leaderboardDatas_;
        string head = "Leaderboard.GetKey( " + Text(leaderboardId) + " )    [ERROR]";
        if (table == null)
        {
            Print(head + "Not Set Data");
            return "";
        }
        if (leaderboardId < 0 || leaderboardId >= table.Length)
        {
            Print(head + "Array Over(" + Text(leaderboardId) + "/" + Text(table.Length) + ")");
            return "";
        }
        if (!table[leaderboardId].enable_)
        {
            Print(head + "Flag Disable");
            return "";
        }
        return table[leaderboardId].key_;
    }

    /// <summary>The keys of the enabled boards that have one, in table order, joined by "|"; empty without a table.</summary>
    public static string GetAllKey()
    {
        LeaderboardData[]? table = leaderboardDatas_;
        if (table == null)
        {
            return "";
        }
        string keys = string.Join('|', table.Where(d => d != null && d.enable_ && d.key_.Length != 0).Select(d => d.key_));
        Print("GetAllKey(" + keys + ")");
        return keys;
    }

    private static string Text(long v) => v.ToString(CultureInfo.InvariantCulture);

    private static void Print(string text)
    {
        if (Config.PRINT)
        {
            Log.Print(text);
        }
    }

    internal static void ResetForTests() => leaderboardDatas_ = null;
}
