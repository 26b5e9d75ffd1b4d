/*
 * Gives the rest of AppData, and the screens that use it, their shared numbers and lookup tables:
 * screen ids, package and animation indexes, sound clips, soft-key texts, grid offsets, event ids,
 * prices and limits. Most of the constants are positions in something else, so a number and the
 * table or package it points into must change together. For example, the drawing code hands an
 * animation index to SebOf with a package, and turns a soft-key text back into its position in
 * softLabels before it draws the button. The arrays are readonly in their reference alone: writing
 * to an element changes the table for every reader in the process, so treat them as read-only.
 * Static arrays are initialised from top to bottom, which matters where one table is built from
 * others.
 */
namespace Game;

#pragma warning disable CA2211 // Shared tables of the game, fixed at start-up.

public partial class AppData
{

    // Screens.
    public const int FORMID_BOOT = 0;
    public const int FORMID_TITLE = 1;
    public const int FORMID_GAME = 2;
    public const int FORMID_RANK = 3;
    public const int FORMID_SUB = 4;
    public const int FORMID_DEBUG = 5;
    public const int FORMID_PRINT = 6;
    public const int FORMID_STAGE = 7;
    public const int FORMID_GAKKOU = 8;
    public const int FORMID_DANTAISEN = 9;

    // Record stores and the packaged files of store 1.
    public const int RS_SYSTEM = 0;
    /// <summary>
    /// Selects row 1 of RSFILENAMESS, and the RSRES_ numbers 0 to 12 are the columns of that row.
    /// RSFILENAMESS[RS_RESOURCE][RSRES_GAME] is row 1, column 6, "game". A name inserted in the
    /// middle of the row shifts the later ones, so their constants have to move with it.
    /// </summary>
    public const int RS_RESOURCE = 1;
    public const int RSRES_XLS = 0;
    public const int RSRES_SOUND = 1;
    public const int RSRES_TITLE = 2;
    public const int RSRES_COM = 3;
    public const int RSRES_EVENT = 4;
    public const int RSRES_NUM = 5;
    public const int RSRES_GAME = 6;
    public const int RSRES_MAP = 7;
    public const int RSRES_HONBU = 8;
    public const int RSRES_BODY = 9;
    public const int RSRES_BG = 10;
    public const int RSRES_INTERFACE = 11;
    public const int RSRES_GAKKOU = 12;

    /// <summary>Row 0: the records of store 0; row 1: the packaged files of store 1, by their RSRES_ number.</summary>
    public static readonly string[][] RSFILENAMESS =
    [
        ["system", "save1"],
        ["xls", "sound", "title", "com", "event", "num", "game", "map", "honbu", "body", "bg", "interface", "gakkou"],
    ];

    // Data tables.
    public const int DATA_CHARA = 1;
    public const int DATA_EVENT = 2;
    public const int DATA_STAGEITEM = 3;
    public const int DATA_ATTACKMOTION = 4;
    public const int DATA_EQUIPMENT = 5;
    public const int DATA_OPERATION = 6;
    public const int DATA_MAP = 7;
    public const int DATA_MAPGROUP = 8;
    /// <summary>
    /// The numbering jumps from 8 to 12 here, so a loop over the range 1 to 22 meets numbers that
    /// have no constant in this list.
    /// </summary>
    public const int DATA_SAKUSEN = 12;
    public const int DATA_NOURYOKU = 13;
    public const int DATA_MAPSTAGE = 14;
    public const int DATA_MAPENEMY = 15;
    public const int DATA_HONBU_RANKUP_TABLE = 16;
    public const int DATA_LEVELUP_TABLE = 17;
    public const int DATA_KOSEI = 18;
    public const int DATA_MOTION = 19;
    public const int DATA_ZISSEKI = 20;
    public const int DATA_YUUDOU_TEXT = 21;
    public const int DATA_HEYA = 22;

    /// <summary>The application version, also the save version.</summary>
    public const int APPLI_VERSION = 123;

    // Animations of the game package, by index.
    public const int RESGAME_SEB_EFFECT_PRE_AURA = 22;
    /// <summary>
    /// The numbered hit effects lie in sequence in the package: the index is 103 plus the number in
    /// the name, so 01 is 104, 03 is 106 and 08 is 111. The indexes are looked up through GameSeb,
    /// which returns null and logs once when the package has no animation there. An index that
    /// points at another existing animation is not noticed and simply draws that picture.
    /// </summary>
    public const int RESGAME_SEB_EFFECT_HIT_01 = 104;
    public const int RESGAME_SEB_EFFECT_HIT_03 = 106;
    public const int RESGAME_SEB_EFFECT_HIT_06 = 109;
    public const int RESGAME_SEB_STR_BOSS = 23;
    public const int RESGAME_SEB_STR_GUARD = 31;
    public const int RESGAME_SEB_EFFECT_SKILL = 63;
    public const int RESGAME_SEB_EFFECT_POISON0 = 77;
    public const int RESGAME_SEB_EFFECT_HIT_07 = 110;
    public const int RESGAME_SEB_EFFECT_HIT_08 = 111;

    // Animations of the common package that the battle scenes draw: the fighters' aura, the rare-get caption.
    public const int RESCOM_SEB_AURA = 12;
    /// <summary>
    /// Goes to ComSeb, or to DrawCommonCharacter, which calls it. Until the boot screen has filled
    /// the common package the lookup returns null and nothing is drawn, without an exception.
    /// </summary>
    public const int RESCOM_SEB_GET = 17;
    public const int RESCOM_SEB_STR_RARE = 103;
    public const int RESCOM_SEB_KIRAKIRA00 = 167;

    // Animations of the common package that the training panel draws: the "left" caption of a time, the backdrop.
    public const int RESCOM_SEB_STR_ATO = 29;
    public const int RESCOM_SEB_CHARA_BACK01 = 94;

    // Sound clips: the index of the clip in the sound package.
    public const int RESSOUND_SND_FIGHT_BATTLE_START = 0;
    public const int RESSOUND_SND_FIGHT_BATTLEA = 1;
    public const int RESSOUND_SND_FIGHT_BATTLEB = 2;
    public const int RESSOUND_SND_FIGHT_BATTLEBOSS = 3;
    public const int RESSOUND_SND_FIGHT_ITEM_GOUSEI = 4;
    public const int RESSOUND_SND_FIGHT_KANASHIMI = 5;
    public const int RESSOUND_SND_FIGHT_PRE_BATTLE = 6;
    public const int RESSOUND_SND_FIGHT_YOROKOBI = 7;
    public const int RESSOUND_SND_SE_ATTACK01 = 8;
    public const int RESSOUND_SND_SE_COIN = 9;
    public const int RESSOUND_SND_SE_GAMEOVER01 = 10;
    public const int RESSOUND_SND_SE_INVADER01 = 11;
    public const int RESSOUND_SND_SE_INVADER02 = 12;
    public const int RESSOUND_SND_SE_ITO_GA_SURUSURU = 13;
    public const int RESSOUND_SND_SE_LAMU_CHAN01 = 14;
    public const int RESSOUND_SND_SE_PYUIIIIIN01 = 15;
    public const int RESSOUND_SND_SE_PYUIIIIIN02 = 16;
    public const int RESSOUND_SND_SE_QUESTION01 = 17;
    public const int RESSOUND_SND_SE_QUESTION02 = 18;
    public const int RESSOUND_SND_SE_SHUWAWAWAAAAN01 = 19;
    public const int RESSOUND_SND_SE_TREASURE_CHEST = 20;
    public const int RESSOUND_SND_NYUUKIN = 21;
    public const int RESSOUND_SND_SHUKKIN = 22;
    public const int RESSOUND_SND_SMILE = 23;
    public const int RESSOUND_SND_SETUP = 24;
    public const int RESSOUND_SND_REMOVE = 25;
    public const int RESSOUND_SND_SE01 = 26;
    public const int RESSOUND_SND_SE02 = 27;
    public const int RESSOUND_SND_SE_FANFALE = 28;
    public const int RESSOUND_SND_SE_06_DECIDE = 29;
    public const int RESSOUND_SND_SE_HEAL = 30;
    public const int RESSOUND_SND_SE_PINGPONG = 31;
    public const int RESSOUND_SND_RUNAWAY = 32;
    public const int RESSOUND_SND_SE_MAGICHEAL = 33;
    public const int RESSOUND_SND_SE_STONE_A = 34;
    public const int RESSOUND_SND_SE_STONE_B = 35;
    public const int RESSOUND_SND_SE_04_NYUKIN = 36;
    public const int RESSOUND_SND_SE_05_SHUKKIN = 37;
    public const int RESSOUND_SND_SE_ATTACK_MONSTER1 = 38;
    public const int RESSOUND_SND_SE_ATTACK_MONSTER2 = 39;
    public const int RESSOUND_SND_SE_ATTACK_SWORD = 40;
    public const int RESSOUND_SND_SE_DAMAGE = 41;
    public const int RESSOUND_SND_SE_DEATH = 42;
    public const int RESSOUND_SND_SE_SLASH = 43;
    public const int RESSOUND_SND_SE_SLIDE = 44;
    public const int RESSOUND_SND_BGM_BATTLE_BOSS = 45;
    public const int RESSOUND_SND_BGM_BATTLE1 = 46;
    public const int RESSOUND_SND_BGM_BATTLE2_A = 47;
    public const int RESSOUND_SND_BGM_BATTLE2_B = 48;
    public const int RESSOUND_SND_BGM_FIGHT_A = 49;
    public const int RESSOUND_SND_BGM_GAMEA = 50;
    public const int RESSOUND_SND_BGM_GAMEA2 = 51;
    public const int RESSOUND_SND_BGM_GAMEB = 52;
    public const int RESSOUND_SND_BGM_SATSUBATSU = 53;
    public const int RESSOUND_SND_BGM_MAIN2 = 54;
    public const int RESSOUND_SND_SE_CHIME = 55;
    /// <summary>
    /// Has the same value as RESSOUND_SND_BGM_MAIN2, so both names mean clip 54. Code that compares
    /// clip numbers cannot tell them apart, and a switch cannot hold both as case labels.
    /// </summary>
    public const int RESSOUND_SND_FIGHT_MAIN = 54;
    /// <summary>
    /// Shares clip 55 with RESSOUND_SND_SE_CHIME. This is the one clip that stands in both the BGM
    /// and the SE list below.
    /// </summary>
    public const int RESSOUND_SND_FIGHT_GAME_START = 55;
    public const int RESSOUND_SND_END = 56;

    /// <summary>
    /// Holds clip numbers, not positions: BGM[4] is clip 55. Clip 54 stands in it twice, so its 18
    /// entries name 17 different clips, and code that does something once per clip has to allow for
    /// the repeat. Go by the numbers rather than the constants' names when sorting a clip into a
    /// list: of the FIGHT clips, 5 and 7 are in SE while 0 to 4 and 6 are here.
    /// </summary>
    public static readonly int[] BGM = [0, 1, 2, 3, 55, 4, 54, 6, 45, 46, 47, 48, 49, 50, 51, 52, 53, 54];
    /// <summary>
    /// Clip 5, the unbroken run 7 to 44, and clip 55. Together with BGM this covers clips 0 to 55.
    /// Because 55 is in both lists, finding a clip here does not prove that it is absent from BGM.
    /// </summary>
    public static readonly int[] SE = [5, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26, 27, 28, 29, 30, 31, 32, 33, 34, 35, 36, 37, 38, 39, 40, 41, 42, 43, 44, 55];
    /// <summary>
    /// Clip 54, which BGM lists as well, so a pass over both arrays meets it again.
    /// </summary>
    public static readonly int[] MAINBGM = [54];

    // Soft-key texts by number; for 15 to 19 the names do not describe the texts stored there.
    public const int SOFT_NONE = 0;
    /// <summary>
    /// The SOFT_ numbers from 0 to 34 are positions in softLabels, and DrawSoftMenuButton takes
    /// such a position as its label. It also takes -1, for no button.
    /// </summary>
    public const int SOFT_KETTEI = 1;
    public const int SOFT_SYURYOU = 2;
    public const int SOFT_MODORU = 3;
    public const int SOFT_HAI = 4;
    public const int SOFT_IIE = 5;
    public const int SOFT_KAKUNIN = 6;
    public const int SOFT_SAVE = 7;
    public const int SOFT_MENU = 8;
    /// <summary>
    /// The drawing code keeps its own constant, SOFT_LABEL_SITE, with the same value 9, to choose
    /// the touch kind and the extra icon. If the label moves in the table, both constants must
    /// follow.
    /// </summary>
    public const int SOFT_SITE = 9;
    public const int SOFT_SYOUSAI = 10;
    public const int SOFT_KAITEN = 11;
    public const int SOFT_HINT = 12;
    public const int SOFT_SORT = 13;
    public const int SOFT_ROTATE = 14;
    /// <summary>
    /// From here to 19 a name stands one place after the text it suggests, except this one, whose
    /// text is at 19 and 26. SOFT_ALL is 16, for example, but softLabels[16] reads "ﾘｾｯﾄ" and "全て"
    /// is at 15. Choose these by the text in the table, not by the name.
    /// </summary>
    public const int SOFT_KAIMEI = 15;
    public const int SOFT_ALL = 16;
    public const int SOFT_RESET = 17;
    public const int SOFT_NEXT = 18;
    public const int SOFT_HAZUSU = 19;
    public const int SOFT_KIRIKAE = 20;
    public const int SOFT_ICHIRAN = 21;
    public const int SOFT_NENDO = 22;
    public const int SOFT_GETSUZI = 23;
    public const int SOFT_CANCEL = 24;
    public const int SOFT_MAIN = 25;
    public const int SOFT_RENAME = 26;
    public const int SOFT_PASSWORD = 27;
    public const int SOFT_MY = 28;
    public const int SOFT_HIGH_RANK = 29;
    public const int SOFT_HOME = 30;
    public const int SOFT_TETTAI = 31;
    public const int SOFT_NARABI = 32;
    /// <summary>
    /// Matches SOFT_LABEL_HISTORY in the drawing code, which gives this label a touch kind of its
    /// own. Renumbering it means changing both.
    /// </summary>
    public const int SOFT_RIREKI = 33;
    public const int SOFT_RESTORE = 34;
    /// <summary>
    /// One past the last label: softLabels has 35 entries, 0 to 34. It serves as an exclusive
    /// bound, and passing it to DrawSoftMenuButton as a label throws ArgumentOutOfRangeException.
    /// </summary>
    public const int SOFT_END = 35;
    /// <summary>
    /// DrawSoftMenu and DrawSoftMenuButton write the same 44 and 46 as literals for the button's
    /// position and touch area, so a new size has to be entered there too. In a view 240 units wide
    /// the right button starts at 240 - 44 = 196 and its text is centred at 196 + 22 = 218.
    /// </summary>
    public const int SOFT_MENU_W = 44;
    public const int SOFT_MENU_H = 46;

    /// <summary>
    /// Read in both directions: by position to get the text to draw, and by text to get the
    /// position. The text search is exact, so a half-width and a full-width spelling are different
    /// labels, and a text not found gives -1 and no button. It takes the last match: "改名" stands at
    /// 19 and 26 and resolves to 26. Changing a text here therefore also means changing the callers
    /// that pass that text, or their button disappears.
    /// </summary>
    public static readonly string[] softLabels =
    [
        "",
        "決定",
        "終了",
        "戻る",
        "はい",
        "いいえ",
        "確認",
        "セーブ",
        "メニュー",
        "ｻｲﾄ",
        "詳細",
        "回転",
        "ヒント",
        "順番",
        "反転",
        "全て",
        "ﾘｾｯﾄ",
        "次page",
        "外す",
        "改名",
        "切替",
        "一覧",
        "年度",
        "月次",
        "ｷｬﾝｾﾙ",
        "メイン",
        "改名",
        "ﾊﾟｽﾜｰﾄﾞ",
        "自分",
        "上位",
        "ホーム",
        "撤退",
        "ならび",
        "履歴",
        "復元",
    ];

    /// <summary>The six neighbour directions of the walk grid, in route-search order.</summary>
    public static readonly int[][] DIRECT_R = [[1, -1], [1, 0], [0, 1], [-1, 1], [-1, 0], [0, -1]];

    /// <summary><see cref="DIRECT_R"/> with both signs turned.</summary>
    public static readonly int[][] DIRECT_D = [[-1, 1], [-1, 0], [0, -1], [1, -1], [1, 0], [0, 1]];

    // Cell offsets {dx, dy} from a fighter's own cell: the cells its body covers, the cells next to the body on all
    // sides, and the front cells facing right and facing left; one table per body size.
    public static readonly int[][] BODY_CELLS0 = [[0, 0]];
    /// <summary>
    /// The grid is hexagonal, with the six neighbours listed in DIRECT_R, so these three cells all
    /// touch one another. The digit in these table names is not the body size: sizes 0 and 1 use
    /// the tables ending in 0, size 2 those ending in 1, and size 3 those ending in 2.
    /// </summary>
    public static readonly int[][] BODY_CELLS1 = [[0, 0], [0, -1], [1, -1]];
    /// <summary>
    /// Ten cells in rows of three, four and three: dx -1 to 1 at dy 0, -1 to 2 at dy -1, and 0 to 2
    /// at dy -2. The fighter's own cell is the middle of the dy 0 row, not the centre of the body.
    /// </summary>
    public static readonly int[][] BODY_CELLS2 = [[0, 0], [-1, 0], [1, 0], [-1, -1], [0, -1], [1, -1], [2, -1], [0, -2], [1, -2], [2, -2]];
    /// <summary>
    /// The same six neighbours as DIRECT_R in a different order. Code that takes the first fitting
    /// cell depends on the order, so the two tables are not interchangeable.
    /// </summary>
    public static readonly int[][] ATK_LOCATION0 = [[-1, 0], [1, 0], [-1, 1], [0, 1], [0, -1], [1, -1]];
    /// <summary>
    /// The first six cells lie outside the body; the last two, (0, -1) and (1, -1), belong to
    /// BODY_CELLS1. Do not assume that an entry is a cell the body leaves free.
    /// </summary>
    public static readonly int[][] ATK_LOCATION1 = [[-1, 0], [1, 0], [-1, 1], [0, 1], [-1, -1], [2, -1], [0, -1], [1, -1]];
    /// <summary>
    /// The first ten cells lie outside the body. The other nine, from (2, -2) on, are the cells of
    /// BODY_CELLS2 without the fighter's own (0, 0).
    /// </summary>
    public static readonly int[][] ATK_LOCATION2 =
    [
        [-2, 0], [2, 0], [-2, 1], [1, 1], [-2, -1], [3, -1], [-1, -2], [3, -2], [0, 1], [-1, 1], [2, -2], [0, -2], [1, 0],
        [-1, 0], [2, -1], [-1, -1], [1, -1], [0, -1], [1, -2],
    ];
    /// <summary>
    /// Together with DIRECT_ATK_D0 this splits ATK_LOCATION0 into two halves of three cells with
    /// none in common. Tables 1 and 2 split their lists in the same way, so a cell added to a
    /// surrounding list belongs in a front list as well.
    /// </summary>
    public static readonly int[][] DIRECT_ATK_R0 = [[1, 0], [0, 1], [1, -1]];
    /// <summary>
    /// Mirrors the right-facing table entry by entry: (dx, dy) becomes (-dx - dy, dy), because a
    /// step in dy also shifts a cell half a column sideways. So (0, 1) becomes (-1, 1) and (1, -1)
    /// becomes (0, -1). The tables ending in 1 and 2 follow the same rule; keep the pairs in step
    /// when editing, so that both facings search their cells in matching order.
    /// </summary>
    public static readonly int[][] DIRECT_ATK_D0 = [[-1, 0], [-1, 1], [0, -1]];
    public static readonly int[][] DIRECT_ATK_R1 = [[1, 0], [0, 1], [2, -1], [1, -1]];
    public static readonly int[][] DIRECT_ATK_D1 = [[-1, 0], [-1, 1], [-1, -1], [0, -1]];
    /// <summary>
    /// The last cell, (1, -2), lies on the mirror axis: -1 + 2 gives 1 again. It is therefore in
    /// the left-facing table too, and the two lists of ten cover the 19 cells of ATK_LOCATION2.
    /// </summary>
    public static readonly int[][] DIRECT_ATK_R2 = [[2, 0], [1, 1], [3, -1], [3, -2], [0, 1], [2, -2], [1, 0], [2, -1], [1, -1], [1, -2]];
    /// <summary>
    /// The by-size tables below store references to these arrays and are initialised after them.
    /// Moving this array beneath them would leave a null row for size 3. Sizes 0 and 1 share one
    /// array object, so a change to a cell of one would show in the other.
    /// </summary>
    public static readonly int[][] DIRECT_ATK_D2 = [[-2, 0], [-2, 1], [-2, -1], [-1, -2], [-1, 1], [0, -2], [-1, 0], [-1, -1], [0, -1], [1, -2]];

    /// <summary>The cells a body covers, by body size (small and normal share one).</summary>
    public static readonly int[][][] BODY_CELL_LOCATION = [BODY_CELLS0, BODY_CELLS0, BODY_CELLS1, BODY_CELLS2];

    /// <summary>The cells next to a body on all sides, by body size.</summary>
    public static readonly int[][][] ATK_LOCATION = [ATK_LOCATION0, ATK_LOCATION0, ATK_LOCATION1, ATK_LOCATION2];

    /// <summary>The front cells of a body facing right, by body size.</summary>
    public static readonly int[][][] ATK_LOCATION_R = [DIRECT_ATK_R0, DIRECT_ATK_R0, DIRECT_ATK_R1, DIRECT_ATK_R2];

    /// <summary>The front cells of a body facing left, by body size.</summary>
    public static readonly int[][][] ATK_LOCATION_D = [DIRECT_ATK_D0, DIRECT_ATK_D0, DIRECT_ATK_D1, DIRECT_ATK_D2];

    // Events started by game code.
    public const int EVENT_ED_START = 1;
    public const int EVENT_ED_HIGHSCORE = 2;
    public const int EVENT_ED_LOWSCORE = 3;
    public const int EVENT_HAZIMETE_SHISAN_MINUS = 4;
    public const int EVENT_KENKYUU_POINT_TARIMASEN = 5;
    public const int EVENT_ITEM_MOTTEMASEN = 6;
    /// <summary>
    /// The ids jump from 6 to 10 here, and 71 is also without a name further down, so the range
    /// cannot be walked as if each number had a constant.
    /// </summary>
    public const int EVENT_SAISYO_MAP_CLEAR = 10;
    public const int EVENT_HAZIMETE_TAKARABAKO_GET = 11;
    public const int EVENT_HAZIMETE_TAKARABAKO_GAMEN_HIRAKU = 12;
    public const int EVENT_HAZIMETE_CHARA_TAKARABAKO_HIRAITA = 13;
    public const int EVENT_HAZIMETE_HENSEI_MENYU_OSHITEKUDASAI = 14;
    public const int EVENT_HAZIMETE_CHARA_HUETA_HENSEI_GAMEN_HIRAITA = 15;
    public const int EVENT_CHARA_GOUSEI_SIMIMASYOU = 16;
    public const int EVENT_HAZIMETE_GOUSEI_FIGHTER_MENU_OSHITEKUDASAI = 17;
    public const int EVENT_HAZIMETE_GOUSEI_GOUSEI_MENU_OSHITEKUDASAI = 18;
    public const int EVENT_HAZIMETE_GOUSEI_GAMEN_HIRAKU = 19;
    public const int EVENT_HAZIMETE_GOUSEI_KYOUKAGO = 20;
    public const int EVENT_HAZIMETE_ZISSEKI_OPEN = 21;
    public const int EVENT_HAZIMETE_ZISSEKI_GAMEN_HIRAKU = 22;
    public const int EVENT_HAZIMETE_ZISSEKI_GET = 23;
    public const int EVENT_HAZIMETE_SKILL_ITEM_GET = 24;
    public const int EVENT_HAZIMETE_SKILL_ITEM_TSUKATTA = 25;
    public const int EVENT_HAZIMETE_NOURYOKU_ITEM_GET = 26;
    public const int EVENT_HAZIMETE_NOURYOKU_ITEM_TSUKATTA = 27;
    public const int EVENT_ITEM_SHOP_OPEN = 28;
    public const int EVENT_HAZIMETE_ITEM_SHOP_HIRAITA = 29;
    public const int EVENT_NOURYOKU_OBOERU_OPEN = 30;
    public const int EVENT_HAZIMETE_NOURYOKU_OBOERU_GAMEN_HIRAITA = 31;
    public const int EVENT_BATTLE_MAZUHA_NAGAMEMASYOU = 32;
    public const int EVENT_BATTLE_SKILL_TSUKATTEMIYOU = 33;
    public const int EVENT_BATTLE_SKILL_TSUKATTA = 34;
    public const int EVENT_BATTLE_COMBO_GAUGE_SETSUMEI = 35;
    public const int EVENT_BATTLE_FEVER = 36;
    public const int EVENT_BATTLE_KAIHUKU_SHITEMIYOU = 37;
    public const int EVENT_BATTLE_TAKARABAKOKEI_TEKI_SYUTUGEN = 38;
    public const int EVENT_BATTLE_TAKARABAKOKEI_NIGETA = 39;
    public const int EVENT_BATTLE_TAKARABAKOKEI_TEKI_TAOSHITA = 40;
    public const int EVENT_SYUGYOU_OPEN = 41;
    public const int EVENT_SYUGYOU_HAZIMETE_GAMEN_HYOUZI = 42;
    public const int EVENT_HAZIMETE_SYUTSUDOU_KAKUNIN_GAMEN = 43;
    public const int EVENT_ZOUCHIKU_KANRYOU = 44;
    public const int EVENT_GAKKOU_KAKUTYOU_OPEN = 45;
    public const int EVENT_GAKKOU_BAITEN_HIRAKU = 46;
    public const int EVENT_GAKKOU_BAITEN_HIRAITA = 47;
    public const int EVENT_SYUGYOU_BOX_HUETA = 48;
    public const int EVENT_HAZIMETE_METAL_SURAIMU_CHARA = 49;
    public const int EVENT_HAZIMETE_DANTAISEN = 50;
    public const int EVENT_ZOKUSEI_SETSUMEI = 51;
    public const int EVENT_HAZIMETE_NOURYOKU_OBOETA = 52;
    public const int EVENT_HAZIMETE_ZEHHUTYOU = 53;
    public const int EVENT_HAZIMETE_ZEKKOUTYOU = 54;
    public const int EVENT_HAZIMETE_TYOKINBAKO_MANTAN = 55;
    public const int EVENT_HAZIMETE_JYOUTAIIJYOU = 56;
    public const int EVENT_RECYCLE_SHOP_OPEN = 57;
    public const int EVENT_RECYCLE_SHOP2 = 58;
    public const int EVENT_RECYCLE_SHOP3 = 59;
    public const int EVENT_RECYCLE_SHOP4 = 60;
    public const int EVENT_MURYOU_DOUGA_DOUSEN = 61;
    public const int EVENT_ZORVI_CLUB_DOUSEN_ANDROID = 62;
    public const int EVENT_ZORVI_CLUB_DOUSEN_IOS = 63;
    public const int EVENT_REVIEW_DOUSEN = 64;
    public const int EVENT_CHAT_DOUSEN = 65;
    public const int EVENT_REVIEW_OREI = 66;
    public const int EVENT_REVIEW_MAE = 67;
    public const int EVENT_GETSUGAKU_PRESENT = 68;
    public const int EVENT_HAZIMETE_TATAKAI_RARE_GET = 69;
    public const int EVENT_HAZIMETE_OKANEGANAI = 70;
    public const int EVENT_B1_3_CLEAR = 72;
    public const int EVENT_HAZIMETE_RARE_GET = 73;

    // Events that open a menu: each equals the event that unlocks it.
    public const int MENU_EVENT_OTAKARA = 11;
    /// <summary>
    /// Written as a number of its own, not as a reference to EVENT_CHARA_GOUSEI_SIMIMASYOU, which
    /// is also 16. The compiler does not keep such a pair together, so renumbering an event means
    /// changing its menu constant as well.
    /// </summary>
    public const int MENU_EVENT_RESIDENT_GOUSEI = 16;
    public const int MENU_EVENT_ZISSEKI = 21;
    public const int MENU_EVENT_ITEM_ITEM_SHOP = 28;
    public const int MENU_EVENT_RESIDENT_NOURYOKU = 30;
    public const int MENU_EVENT_SYUGYOU_OPEN = 41;
    /// <summary>
    /// Pairs with EVENT_GAKKOU_KAKUTYOU_OPEN, also 45. The names differ, so search by number to
    /// find the partner.
    /// </summary>
    public const int MENU_EVENT_GAKUEN_OPEN = 45;
    public const int MENU_EVENT_RECYCLE_SHOP_OPEN = 57;
    public const int MENU_EVENT_RECYCLE_SHOP2 = 58;
    public const int MENU_EVENT_RECYCLE_SHOP3 = 59;
    public const int MENU_EVENT_RECYCLE_SHOP4 = 60;

    // Limits and prices. Each ticket price is read both by the question that shows it and by the step that spends it.
    public const int MAX_TICKET = 99999;
    public const int MAX_RESIDENT_STOCK = 9999;
    public const int STAMINA_RECOVERY_SECOND = 600;
    public const int ENDING_YEAR = 16;
    public const int FRIEND_LIMIT = 5;
    public const int CELL_LIMIT = 10;
    public const int SYUGYOU_LIMIT = 3;
    public const int TICKET_CONTINUE = 150;
    public const int TICKET_STAMINA = 100;
    public const int TICKET_ITEMBOX = 800;
    public const int TICKET_TAKARABAKO_CHARA = 500;
    public const int TICKET_TAKARABAKO_ITEM = 300;
    public const int TICKET_GETSUGAKU_BONUS = 500;
    public const int TICKET_HISTORY_MAX_NUM = 50;
    /// <summary>
    /// The grades rise from E at 0 to S at 5, so a higher number is a better grade and two grades
    /// can be compared directly with &lt; and &gt;.
    /// </summary>
    public const int GRADE_E = 0;
    public const int GRADE_D = 1;
    public const int GRADE_C = 2;
    public const int GRADE_B = 3;
    public const int GRADE_A = 4;
    public const int GRADE_S = 5;
    /// <summary>
    /// Good is 0 and "none" is 2, so a variable left at its default of 0 reads as a good affinity.
    /// Set it to ELEMENT_AFFINITY_NONE explicitly where neither side has an advantage.
    /// </summary>
    public const int ELEMENT_AFFINITY_GOOD = 0;
    public const int ELEMENT_AFFINITY_BAD = 1;
    public const int ELEMENT_AFFINITY_NONE = 2;
    public const int CHARA_HISYO = 0;
    /// <summary>
    /// The element numbers are positions in ELEMENT_TEXT, so reordering them means reordering the
    /// texts too.
    /// </summary>
    public const int ELEMENT_YELLOW = 0;
    public const int ELEMENT_BLUE = 1;
    public const int ELEMENT_RED = 2;
    public const int ELEMENT_GREEN = 3;
    /// <summary>
    /// The number of elements, not an element: loops run while the index is below it, and
    /// ELEMENT_TEXT[4] is out of range.
    /// </summary>
    public const int ELEMENT_END = 4;

    /// <summary>
    /// One text for each number below ELEMENT_END, in the order yellow, blue, red, green:
    /// ELEMENT_RED is 2 and gives "赤". A new element needs a text here and a higher ELEMENT_END.
    /// </summary>
    public static readonly string[] ELEMENT_TEXT = ["黄", "青", "赤", "緑"];
}
