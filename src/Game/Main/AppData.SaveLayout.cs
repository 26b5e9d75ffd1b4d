/*
 * Numbers the slots of the system save and the game save and supplies the values a new save starts
 * from. Both saves are split into sections by type, and a constant is an index within its own
 * section, so the same number recurs from section to section. The defaults are positional: entry n
 * is the starting value of slot n, so a constant and its table have to change together. Number and
 * system block defaults are shared static arrays, while the system texts and the game blocks are
 * built anew on each call. The script interpreter reaches the game save's ints through these
 * indexes with GetInt and SetInt.
 */
using DuvizUrurary.Language;

namespace Game;

#pragma warning disable CA2211 // Shared tables of the game, fixed at start-up.

/// <summary>The records of store 0, the sections of both saves and the defaults every save starts from.</summary>
public partial class AppData
{
    // Records of store 0: each save with its backup (the previous save) and its mirror (a second copy).
    public const int RSSYS_SYSSAVE = 0;
    public const int RSSYS_SAVE1 = 1;
    /// <summary>
    /// A backup's number is its save's number plus 2 and a mirror's is plus 4, so the system save
    /// holds records 0, 2 and 4 and the game save 1, 3 and 5.
    /// </summary>
    public const int RSSYS_SYSSAVE_BACKUP = 2;
    public const int RSSYS_SAVE_BACKUP = 3;
    public const int RSSYS_SYSSAVE_MIRROR = 4;
    public const int RSSYS_SAVE_MIRROR = 5;

    /// <summary>The layout version written into both saves; a stored save above it comes from a newer program.</summary>
    public const int SAVEDATA_VERSION = 123;

    // System save: ints.
    public const int SYSSAVEI_VER = 0;
    public const int SYSSAVEI_FLAG = 1;
    public const int SYSSAVEI_DLCNT = 2;
    public const int SYSSAVEI_BGM_LEVEL = 3;
    public const int SYSSAVEI_SE_LEVEL = 4;
    /// <summary>
    /// Slot 5 has no name, yet defSysSaveI still holds a 0 for it; dropping that entry would shift
    /// the default of this slot (-1) and of those after it.
    /// </summary>
    public const int SYSSAVEI_SAVE1_DATE = 6;
    public const int SYSSAVEI_CURRENT_SAVE = 7;
    public const int SYSSAVEI_OPEN_HIGHSPEED = 8;
    public const int SYSSAVEI_SCREEN_ORIENTATION = 9;
    public const int SYSSAVEI_CURRENCY = 10;
    public const int SYSSAVEI_PADMODE = 11;
    public const int SYSSAVEI_FIRST_BOOT = 12;
    public const int SYSSAVEI_BOOT_NUM = 13;
    public const int SYSSAVEI_ADMOB_OFF = 14;
    public const int SYSSAVEI_MIGRATION_STATE = 15;
    public const int SYSSAVEI_JUMP_REVIEW = 16;
    public const int SYSSAVEI_SUBSCRIPTION_ON = 17;
    /// <summary>
    /// Equals the length of defSysSaveI, 18 entries for slots 0 to 17. A new slot takes this
    /// number, raises it by one and needs an entry at the end of that table.
    /// </summary>
    public const int SYSSAVEI_END = 18;
    public const int SYSSAVE_FLAG_RES_DOWNLOADED = 1;

    // System save: longs, strings, blocks.
    public const int SYSSAVEL_HIGHSCORE = 0;
    public const int SYSSAVEL_NET_HIGHSCORE = 1;
    public const int SYSSAVEL_MONEY_HIGHSCORE = 2;
    public const int SYSSAVEL_MONEY_NET_HIGHSCORE = 3;
    public const int SYSSAVEL_END = 4;
    public const int SYSSAVES_HIGHSCORE_NAME = 0;
    public const int SYSSAVES_MONEY_HIGHSCORE_NAME = 1;
    public const int SYSSAVES_SAVE1_NAME = 2;
    /// <summary>
    /// Money is held as text here, unlike the game save's SAVEL_MONEY, which is a long.
    /// </summary>
    public const int SYSSAVES_SAVE1_MONEY = 3;
    public const int SYSSAVES_ERROR = 4;
    public const int SYSSAVES_TIME_ZONE = 5;
    /// <summary>
    /// Has the same number as SYSSAVES_END, so a loop that stops below that constant misses this
    /// slot; the length of DefSysSaveS(), 7, covers it.
    /// </summary>
    public const int SYSSAVES_MIGRATION_CODE = 6;

    /// <summary>The constant of the older layouts; the string section has one entry more (the migration code).</summary>
    public const int SYSSAVES_END = 6;
    public const int SYSSAVEB_ZORVI_SERVICE = 0;
    public const int SYSSAVEB_END = 1;
    public const int SYSSAVEP_END = 0;

    /// <summary>The longest error log the system save keeps (its last characters).</summary>
    public const int SYSSAVE_ERROR_MAX = 1024;

    // Game save: sub-records.
    public const int SAVEP_EVENT_NUM = 0;
    public const int SAVEP_END = 1;

    // Game save: ints.
    public const int SAVEI_SAVEDATA_VERSION = 0;
    public const int SAVEI_CURSOR_X = 1;
    public const int SAVEI_CURSOR_Y = 2;
    public const int SAVEI_FLAG = 3;
    public const int SAVEI_UPDATEITEM_WAIT = 4;
    /// <summary>
    /// The speaker of script talks, -1 at the start. Talk sets it for one window and puts the old
    /// value back even when opening fails. A delayed event stores it when queued, and RunDelayEvent
    /// writes it back before the script goes on.
    /// </summary>
    public const int SAVEI_RIDE_TALK_CHARA = 5;
    public const int SAVEI_MAIN_BGM = 6;
    public const int SAVEI_QUALITY = 7;
    public const int SAVEI_GAME_SPEED = 8;
    public const int SAVEI_ENDING = 9;
    public const int SAVEI_HUMAN_COUNT = 10;
    public const int SAVEI_LAMP_FRAME = 11;
    public const int SAVEI_RACK_MONEY_COUNT = 12;
    public const int SAVEI_RESEARCH_POINT = 13;
    /// <summary>
    /// Slot 14, just before this one, is unnamed but starts at 10 in defSaveI, so the number is not
    /// free for a slot that expects 0.
    /// </summary>
    public const int SAVEI_HONBU_RANK = 15;
    public const int SAVEI_EXP = 16;
    public const int SAVEI_STAMINA = 17;
    public const int SAVEI_STAMINA_SECOND = 18;
    public const int SAVEI_MAP = 19;
    public const int SAVEI_RESIDENT_STOCK_LIMIT = 20;
    /// <summary>
    /// Slot 21 is unnamed too and starts at 99.
    /// </summary>
    public const int SAVEI_WIN_NUM = 22;
    public const int SAVEI_LOSE_NUM = 23;
    public const int SAVEI_YEAR = 24;
    public const int SAVEI_MONTH = 25;
    public const int SAVEI_WEEK = 26;
    public const int SAVEI_SAKUSEN = 27;
    public const int SAVEI_COMBO_GAUGE = 28;
    public const int SAVEI_SAKUSEN_NERAUTEKI0 = 29;
    public const int SAVEI_SAKUSEN_NERAUTEKI1 = 30;
    public const int SAVEI_SAKUSEN_NERAUTEKI2 = 31;
    public const int SAVEI_SAKUSEN_NERAUTEKI3 = 32;
    public const int SAVEI_SAKUSEN_TATAKAIKATA0 = 33;
    public const int SAVEI_SAKUSEN_TATAKAIKATA1 = 34;
    public const int SAVEI_SAKUSEN_TATAKAIKATA2 = 35;
    public const int SAVEI_SAKUSEN_TATAKAIKATA3 = 36;
    public const int SAVEI_RANDOM0 = 37;
    /// <summary>
    /// Only the first and last of ten consecutive slots are named; entry k is SAVEI_RANDOM0 + k.
    /// They start as 0 to 9 in order, so entry 3 is slot 40 and holds 3.
    /// </summary>
    public const int SAVEI_RANDOM9 = 46;
    public const int SAVEI_RANDOM_HUGOU = 47;
    public const int SAVEI_RANDOM_ADD_IDNEX = 48;
    public const int SAVEI_KILL_ENEMY = 49;
    public const int SAVEI_DANTAISEN_SAKUSEN_COST = 50;
    public const int SAVEI_DANTAISEN_SAKUSEN_LEVEL = 51;
    public const int SAVEI_ZISSEKI_STAGE_SPECIAL = 52;
    public const int SAVEI_KILL_ENEMY_ELEMENT0 = 53;
    public const int SAVEI_KILL_ENEMY_ELEMENT1 = 54;
    public const int SAVEI_KILL_ENEMY_ELEMENT2 = 55;
    public const int SAVEI_KILL_ENEMY_ELEMENT3 = 56;
    public const int SAVEI_COMBO_GAUGE_LEVEL = 57;
    public const int SAVEI_METARU_SURAIMU_COUNT = 58;
    public const int SAVEI_GETSUGAKU_BONUS = 59;
    public const int SAVEI_INSTALL_BONUS_TOUCHED = 60;
    public const int SAVEI_OPEN_TAKARABAKO_NUM_CHARA = 61;
    public const int SAVEI_OPEN_TAKARABAKO_NUM_SKILL = 62;
    public const int SAVEI_OPEN_TAKARABAKO_NUM_NOURYOKU = 63;
    public const int SAVEI_CONTINUE_NUM = 64;
    public const int SAVEI_STAMINA_KAIHUKU_NUM = 65;
    public const int SAVEI_RESIDENT_BOX_KAKUTYOU_NUM = 66;
    /// <summary>
    /// Read by GetNanido; the default 0 makes a new game normal.
    /// </summary>
    public const int SAVEI_NANIDO = 67;
    public const int SAVEI_JUGYOURYOU = 68;
    public const int SAVEI_JUGYOURYOU_SECOND = 69;
    public const int SAVEI_PRESENT_RESIDENT = 70;
    public const int SAVEI_WEEKLY_KILL_ENEMY = 71;
    public const int SAVEI_WEEKLY_KILL_ENEMY_ELEMENT0 = 72;
    public const int SAVEI_WEEKLY_KILL_ENEMY_ELEMENT1 = 73;
    public const int SAVEI_WEEKLY_KILL_ENEMY_ELEMENT2 = 74;
    public const int SAVEI_WEEKLY_KILL_ENEMY_ELEMENT3 = 75;
    public const int SAVEI_KILL_ENEMY_TOTAL = 76;
    public const int SAVEI_KILL_ENEMY_METAL = 77;
    public const int SAVEI_TAPJOY_NEW = 78;
    public const int SAVEI_END = 79;

    // Game save: longs, strings.
    public const int SAVEL_MONEY = 0;
    public const int SAVEL_OFFSETTIME = 1;
    public const int SAVEL_LAST_BOOT_TIME = 2;
    public const int SAVEL_LAST_SAVE_TIME = 3;
    public const int SAVEL_LOGIN_DAY_COUNT_TOTAL = 4;
    public const int SAVEL_CREATE_TIME = 5;
    public const int SAVEL_END = 6;
    /// <summary>
    /// ExecEvent passes this text to a script when its caller gives null as the text argument.
    /// </summary>
    public const int SAVES_NAME = 0;
    public const int SAVES_LODGING = 1;
    public const int SAVES_BODYS = 2;
    public const int SAVES_END = 3;

    // Game save: byte blocks.
    public const int SAVEB_ZORVI_SERVICE = 0;
    public const int SAVEB_CHARAS = 1;
    public const int SAVEB_ITEMS = 2;
    public const int SAVEB_MAP = 3;
    public const int SAVEB_HUMANS = 4;
    public const int SAVEB_RESIDENTS = 5;
    public const int SAVEB_EDIT_RESIDENTS = 6;
    public const int SAVEB_EDIT_ITEMS = 7;
    public const int SAVEB_DELAY_EVENTS = 8;
    public const int SAVEB_STRTBLE = 9;
    public const int SAVEB_TAKARABAKO = 10;
    public const int SAVEB_FRIENDS = 11;
    public const int SAVEB_STAGE_MAP = 12;
    public const int SAVEB_ZISSEKI = 13;
    public const int SAVEB_SYUGYOU = 14;
    public const int SAVEB_YUUDOU_TEXT = 15;
    public const int SAVEB_TEXT_HISTORY = 16;
    public const int SAVEB_HEYA = 17;
    public const int SAVEB_BATTLE_HUMANS = 18;
    public const int SAVEB_GAKKOU = 19;
    public const int SAVEB_FRIEND_RECAST = 20;
    /// <summary>
    /// Sets how many blocks DefSaveB builds, so a block added above needs this raised, or its index
    /// falls one past the end of the array.
    /// </summary>
    public const int SAVEB_END = 21;

    /// <summary>Slots of the line-up.</summary>
    public const int EDIT_RESIDENT_NUM = 4;

    /// <summary>The system save's ints; every defaults table is sized by its entries.</summary>
    public static readonly int[] defSysSaveI = [123, 0, 0, 5, 5, 0, -1, 0, 0, -1, 0, 3, 0, 0, 0, -1, 0, 0];

    /// <summary>
    /// As with the other static tables, readonly fixes only the reference: writing to an element
    /// changes the default for every later reader in the process.
    /// </summary>
    public static readonly long[] defSysSaveL = [0, 0, 0, 0];

    public static readonly byte[][] defSysSaveB = [[]];

    /// <summary>
    /// The index is the row's first number plus the column. In row 10-19 the fourth value, 150, is
    /// slot 13 (research points) and the eighth, 10, is slot 17 (stamina). Slot 0, the version,
    /// starts at 0 here, whereas the system save's table starts it at 123. The 79 entries match
    /// SAVEI_END; inserting one in the middle would shift all later defaults.
    /// </summary>
    public static readonly int[] defSaveI =
    [
        0, 0, 0, 0, 0, -1, 54, 1, 0, 0, // 0-9
        0, 0, 0, 150, 10, 1, 0, 10, -1, -1, // 10-19
        6, 99, 0, 0, 0, 3, 0, 0, 0, 0, // 20-29
        0, 0, 0, 0, 0, 0, 0, 0, 1, 2, // 30-39
        3, 4, 5, 6, 7, 8, 9, 0, 0, 0, // 40-49
        0, 0, 0, 0, 0, 0, 0, 0, 0, 1, // 50-59
        0, 0, 0, 0, 0, 0, 0, 0, 0, 0, // 60-69
        0, 0, 0, 0, 0, 0, 0, 0, 0, // 70-78
    ];

    /// <summary>
    /// Only slot 0 is filled: a new game starts with 1000 money.
    /// </summary>
    public static readonly long[] defSaveL = [1000, 0, 0, 0, 0, 0];

    public static readonly string[] defSaveS = ["", "", ""];

    /// <summary>
    /// The system save's texts: both high-score names "記録がありません" in the player's language, the slot's name
    /// and money, the error log, the time zone and the migration code.
    /// </summary>
    public static string[] DefSysSaveS()
    {
        // Looked up on each call, so the text follows the language in use at that moment, where a
        // static table would keep the one from type initialisation. A null translation falls back
        // to the Japanese text.
        string none = Language.TranslateText("記録がありません", false) ?? "記録がありません";
        // The order follows the SYSSAVES_ constants, 0 to 6; "500000" is slot 3, the slot's money.
        // The array is new on each call, so a caller may change it without touching the defaults.
        return [none, none, "", "500000", "", "", ""];
    }

    /// <summary>The game save's byte blocks: 21 empty ones.</summary>
    public static byte[][] DefSaveB() => [.. Enumerable.Range(0, SAVEB_END).Select(_ => Array.Empty<byte>())];
}
