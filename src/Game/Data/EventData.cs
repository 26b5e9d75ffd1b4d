namespace Game.Data;

/// <summary>
/// One event of "events.txt": its kind, its condition and its action scripts. Also the script notation every table
/// cell uses and the event string table that scripts name their texts from.
/// </summary>
public class EventData : BaseData
{
    // Condition codes: the second int of a condition line (the first is its negation flag).
    public const int TERM_NG = 0;
    public const int TERM_MONEY = 1;
    public const int TERM_EVENT = 2;
    public const int TERM_MONTH = 4;
    public const int TERM_WEEK = 5;
    public const int TERM_DAY = 6;
    public const int TERM_DAY_OF_WEEK = 7;
    public const int TERM_DAY_OF_HOUR = 8;
    public const int TERM_RESEARCH_POINT = 10;
    public const int TERM_TICKET = 11;
    public const int TERM_RESIDENT_NUM = 12;
    public const int TERM_HONBU_RANK = 13;
    public const int TERM_MONEY_UNDER = 15;
    public const int TERM_RESEARCH_POINT_UNDER = 16;
    public const int TERM_TICKET_UNDER = 17;
    public const int TERM_FIND_CHARACTER = 20;
    public const int TERM_MAP = 26;
    public const int TERM_STAGE = 27;
    public const int TERM_MAP_CLEAR = 28;
    public const int TERM_STAGE_WIN = 29;
    public const int TERM_WIN_NUM = 32;
    public const int TERM_LOSE_NUM = 33;
    public const int TERM_MONTH_DAY_FROM = 34;
    public const int TERM_MONTH_DAY_TO = 35;
    public const int TERM_ANDROID = 37;

    /// <summary>The days the game was played on (the save's login day count), a value condition: "0,38,2" holds from the second day.</summary>
    public const int TERM_LOGIN_DAY = 38;

    // Action codes: the first int of an action line.
    public const int SCR_MONEY = 0;
    public const int SCR_EVENT = 1;
    public const int SCR_TALK = 2;
    public const int SCR_NEWS = 3;
    public const int SCR_EVTMSG = 4;
    public const int SCR_DELAY = 5;
    public const int SCR_WAIT = 6;
    public const int SCR_RESEARCH_POINT = 7;
    public const int SCR_TICKET = 8;
    public const int SCR_TALK_CHARACTER = 14;
    public const int SCR_TALK_LEADER = 15;
    public const int SCR_TAKARABAKO_ITEM = 17;
    public const int SCR_TAKARABAKO_CHARACTER = 18;
    public const int SCR_ITEM = 19;
    public const int SCR_CHARACTER = 20;
    public const int SCR_BATTLE_ITEM = 21;
    public const int SCR_RARE_TAKARABAKO_CHARACTER = 23;
    public const int SCR_RARE_TAKARABAKO_SKILL = 24;
    public const int SCR_RARE_TAKARABAKO_NOURYOKU = 25;
    public const int SCR_RARE_TAKARABAKO = 26;
    public const int SCR_RANDOM_ITEM = 27;
    public const int SCR_RESIDENT_NUM_UP = 28;

    /// <summary>The event string table: entry n is line n of "strtbl.txt".</summary>
    public static string[] stringTable_ = [];

    public int type_;
    public int[][] termsScript_ = [];
    public int[][] execsScript_ = [];

    public EventData()
    {
    }

    public EventData(string src)
    {
        Load(src);
    }

    public void Load(string src)
    {
        var line = new TableLine(src);
        id_ = line.Id();
        type_ = line.Int(1);
        termsScript_ = ReadScript(line.Text(2), 2);
        execsScript_ = ReadScript(line.Text(3), 3);
    }

    /// <summary>
    /// A script cell: commands separated by "&amp;", a command's ints separated by ","; an empty cell is an empty
    /// script.
    /// </summary>
    public static int[][] ReadScript(string? source) => ReadScript(source ?? "", 0);

    /// <summary>A script cell of column <paramref name="column"/> (named in a fault).</summary>
    public static int[][] ReadScript(string cell, int column) => TableLine.IntListListOf(cell, column);

    /// <summary>Whether some command of an action script has the code <paramref name="scrId"/>.</summary>
    public static bool CheckScript(int[][]? script, int scrId)
    {
        if (script is null)
        {
            return false;
        }
        foreach (int[] command in script)
        {
            if (command.Length > 0 && command[0] == scrId)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The index of the first record with id <paramref name="id"/>; -1 when there is none.</summary>
    public static int Search(EventData?[]? events, int id)
    {
        if (events is null)
        {
            return -1;
        }
        for (int i = 0; i < events.Length; i++)
        {
            if (events[i] is { } e && e.id_ == id)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>
    /// Installs the event string table from the whole text of "strtbl.txt": line n is entry n, trimmed; empty lines
    /// stay, so a final line feed gives an empty last entry.
    /// </summary>
    public static void LoadStringTable(string src)
    {
        ArgumentNullException.ThrowIfNull(src);
        stringTable_ = [.. src.Split('\n').Select(l => l.Trim())];
    }

    internal static void ResetStringTable() => stringTable_ = [];
}
