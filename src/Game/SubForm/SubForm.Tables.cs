using Game.View;

namespace Game.Form;

// The kinds and the class's static tables: the per-kind row (soft labels, page style, slide-in), the menu captions,
// the yes/no captions and the settings rows.
public partial class SubForm
{
    public const int TYPE_TALK = 0;
    public const int TYPE_DIALOG = 1;
    public const int TYPE_EVENT = 2;
    public const int TYPE_CONFIG = 3;
    public const int TYPE_MANUAL = 4;
    public const int TYPE_SAVE = 5;
    public const int TYPE_NEWS = 6;
    public const int TYPE_WAIT = 7;
    public const int TYPE_NO_MYMENU = 8;
    public const int TYPE_NOTES = 9;
    public const int TYPE_RESIDENT_INFO = 10;
    public const int TYPE_STAGE_RESULT = 11;
    public const int TYPE_MAPGROUP_LIST = 12;
    public const int TYPE_MAP_LIST = 13;
    public const int TYPE_CANCEL = 14;
    public const int TYPE_EDIT_TEAM = 15;
    public const int TYPE_SYUTUDOU_KAKUNIN = 16;
    public const int TYPE_RESIDENT_LIST = 17;
    public const int TYPE_RESIDENT_POWERUP_LIST = 18;
    public const int TYPE_RESIDENT_CELL_LIST = 19;
    public const int TYPE_CONFIRM_CELL = 20;
    public const int TYPE_CONFIRM_CONTINUE = 21;
    public const int TYPE_CONTINUE = 22;
    public const int TYPE_TICKET_TARINAI = 23;
    public const int TYPE_CONFIRM_STAMINA_KAIHUKU = 24;
    public const int TYPE_STAMINA_KAIHUKU = 25;
    public const int TYPE_CONFIRM_RESIDENT_BOX_KAKUTYOU = 26;
    public const int TYPE_RESIDENT_BOX_KAKUTYOU = 27;
    public const int TYPE_RESIDENT_BOX_TARINAI = 28;
    public const int TYPE_RESIDENT_GOUSEI = 29;
    public const int TYPE_RESIDENT_POWERUP = 30;
    public const int TYPE_TERM_LIST = 31;
    public const int TYPE_MENU_RESIDENT = 32;
    public const int TYPE_MENU_SHOP = 33;
    public const int TYPE_MENU_OTHER = 34;
    public const int TYPE_HONBU_LEVEL_UP = 35;
    public const int TYPE_SAKUSEN_LIST = 36;
    public const int TYPE_SKILL_LIST = 37;
    public const int TYPE_NOURYOKU_LIST = 38;
    public const int TYPE_EDIT_ITEM = 39;
    public const int TYPE_NOURYOKU_SYUUTOKU = 40;
    public const int TYPE_NOURYOKU_SYUUTOKU_LIST = 41;
    public const int TYPE_NOURYOKU_SYUUTOKU_RESIDENT_LIST = 42;
    public const int TYPE_TAKARABAKO_LIST = 43;
    public const int TYPE_SYUGYOU_LIST = 44;
    public const int TYPE_ITEM_SHOP = 45;
    public const int TYPE_ITEM_LIST = 46;
    public const int TYPE_ITEM_RESIDENT_LIST = 47;
    public const int TYPE_NEW_RESIDENT = 48;
    public const int TYPE_ITEM_GET = 49;
    public const int TYPE_ITEM_SKILL_OBOETA = 50;
    public const int TYPE_ITEM_NOURYOKU_OBOETA = 51;
    public const int TYPE_ZISSEKI = 52;
    public const int TYPE_ZISSEKI_GET = 53;
    public const int TYPE_MENU_TYUUDAN = 54;
    public const int TYPE_NEW_GAME = 55;
    public const int TYPE_FRIEND_SENTAKU_LIST = 56;
    public const int TYPE_FRIEND_LIST = 57;
    public const int TYPE_FRIEND_OWAKARE_LIST = 58;
    public const int TYPE_FRIEND_TOUROKU_KAKUNIN = 59;
    public const int TYPE_FRIEND_INFO = 60;
    public const int TYPE_FRIEND_BONUS = 61;
    public const int TYPE_SYUGYOU_MAPGROUP_LIST = 62;
    public const int TYPE_SYUGYOU_RESIDENT_LIST = 63;
    public const int TYPE_SYUGYOU_CONFIRM = 64;
    public const int TYPE_SYUGYOU_RESULT = 65;
    public const int TYPE_TICKET_GET = 66;
    public const int TYPE_GOUSEI_RESIDENT_LIST = 67;
    public const int TYPE_HEYA_LIST = 68;
    public const int TYPE_HEYA_LEVEL_UP = 69;
    public const int TYPE_HEYA_CONFIRM = 70;
    public const int TYPE_ZISSEKI_GET_RESEARCH_POINT = 71;
    public const int TYPE_DEBUG_TIMEADVANCE = 72;
    public const int TYPE_KIYAKU = 73;
    public const int TYPE_GETSUGAKU_LOGIN_BONUS = 75;
    public const int TYPE_RESEARCH_POINT_GET = 76;
    public const int TYPE_HEYA_KAIHOU_CONFIRM = 77;
    public const int TYPE_RECYCLE_SHOP_TOP = 78;
    public const int TYPE_RECYCLE_SHOP = 79;
    public const int TYPE_RESIDENT_RECYCLE_LIST = 80;
    public const int TYPE_ITEM_RECYCLE_LIST = 81;
    public const int TYPE_RESIDENT_LIST_SKILL_RESET = 82;
    public const int TYPE_RESIDENT_LIST_NOURYOKU_RESET = 83;

    /// <summary>The number of kinds; 74 and 84 are reserved numbers of which no sub-form is made.</summary>
    public const int TYPE_END = 85;

    // Columns of a per-kind row.
    public const int CONFIG_SOFT_LEFT = 0;
    public const int CONFIG_SOFT_RIGHT = 1;
    public const int CONFIG_RESERVED = 2;
    public const int CONFIG_PAGE_STYLE = 3;
    public const int CONFIG_FEED_IN = 4;

    /// <summary>The page style of an overlay: the form below stays visible.</summary>
    public const int PAGE_OVERLAY = -1;

    public const int MENU_RESIDENT_00 = 0;
    public const int MENU_RESIDENT_01 = 1;
    public const int MENU_RESIDENT_02 = 2;
    public const int MENU_RESIDENT_03 = 3;
    public const int MENU_RESIDENT_04 = 4;
    public const int MENU_RESIDENT_05 = 5;
    public const int MENU_SHOP_STAMINA = 7;
    public const int MENU_SHOP_ITEMBOX = 8;
    public const int MENU_SHOP_ITEM = 9;
    public const int MENU_SHOP_RECYCLE = 10;
    public const int MENU_MENU_00 = 11;
    public const int MENU_MENU_01 = 12;
    public const int MENU_MENU_02 = 13;
    public const int MENU_MENU_03 = 14;
    public const int MENU_MENU_04 = 15;
    public const int MENU_MENU_05 = 16;
    public const int MENU_BATTLE_00 = 17;
    public const int MENU_BATTLE_01 = 18;

    public const int CONFIG_QUALITY = 0;
    public const int CONFIG_BGM = 1;
    public const int CONFIG_SE = 2;
    public const int CONFIG_SPEED = 98;
    public const int CONFIG_ORIENTATION = 99;

    public const int RESIDENTINFO_LIST_TOP = 34;
    public const int TAKARABAKO_LIST_TOP = 46;

    /// <summary>The menu captions by menu id, untranslated; id 6 is a reserved number that no menu shows.</summary>
    public static readonly string[] MENU_TEXTS =
    [
        "ファイターの強化", "能力を覚える", "アイテムを使う", "売却する", "ボックスを見る", "フレンド一覧", "",
        "スタミナ回復", "ファイターBOX拡張", "アイテムショップ", "リサイクルショップ",
        "フレンド", "登録名を変える", "設定", "遊び方", "終了する", "サイトへ",
        "あきらめる", "再開する",
        "ランキング", "お知らせ", "全国の旅館",
    ];

    /// <summary>The settings rows' captions, untranslated.</summary>
    public static readonly string[] CONFIG_TEXTS = ["画面", "BG", "効果音"];

    /// <summary>The settings rows' value names, untranslated; empty for the levels.</summary>
    public static readonly string[][] CONFIG_VALUE_TEXTS = [["描画優先", "速度優先"], [], []];

    /// <summary>The per-kind rows: left and right soft label, reserved, page style, slide-in.</summary>
    public static int[][] configData_ = [];

    /// <summary>The menu captions by menu id, in the display language of the last build of the tables.</summary>
    public static string[] MENU_STR = [];

    /// <summary>The translated "はい" and "いいえ" joined by a tab: the buttons of the game's yes/no dialogs.</summary>
    public static string BUTTONSTR_HAI_IIE = "";

    public static string[] CONFIG_NAMES = [];
    public static int[] CONFIG_VALUES = [];
    public static int[] CONFIG_VALUE_MAX = [];
    public static bool[] CONFIG_VALUE_REVERSE = [];
    public static string[][] CONFIG_VALUE_NAMES = [];

    private static bool staticsBuilt_;

    /// <summary>
    /// Builds the static tables: the per-kind rows, the menu captions, the yes/no captions and the settings rows, in
    /// that order, every caption translated into the display language active now. It runs before the first use of
    /// the class and again after a change of language, so the captions follow the language.
    /// </summary>
    public static void InitStatics()
    {
        configData_ =
        [
        [AppData.SOFT_NONE, AppData.SOFT_NONE, 0, -1, 1], // 0 TYPE_TALK
        [AppData.SOFT_NONE, AppData.SOFT_MODORU, 0, -1, 1], // 1 TYPE_DIALOG
        [AppData.SOFT_NONE, AppData.SOFT_NONE, 0, -1, 1], // 2 TYPE_EVENT
        [AppData.SOFT_NONE, AppData.SOFT_MODORU, 0, 1, 1], // 3 TYPE_CONFIG
        [AppData.SOFT_NONE, AppData.SOFT_MODORU, 0, 2, 1], // 4 TYPE_MANUAL
        [AppData.SOFT_NONE, AppData.SOFT_MODORU, 0, -1, 1], // 5 TYPE_SAVE
        [AppData.SOFT_NONE, AppData.SOFT_MODORU, 0, 0, 0], // 6 TYPE_NEWS
        [AppData.SOFT_NONE, AppData.SOFT_NONE, 0, -1, 0], // 7 TYPE_WAIT
        [AppData.SOFT_NONE, AppData.SOFT_NONE, 0, 0, 0], // 8 TYPE_NO_MYMENU
        [AppData.SOFT_NONE, AppData.SOFT_MODORU, 0, 0, 0], // 9 TYPE_NOTES
        [AppData.SOFT_HOME, AppData.SOFT_MODORU, 0, 1, 0], // 10 TYPE_RESIDENT_INFO
        [AppData.SOFT_NONE, AppData.SOFT_NONE, 0, 2, 0], // 11 TYPE_STAGE_RESULT
        [AppData.SOFT_HOME, AppData.SOFT_MODORU, 0, 1, 0], // 12 TYPE_MAPGROUP_LIST
        [AppData.SOFT_HOME, AppData.SOFT_MODORU, 0, 1, 0], // 13 TYPE_MAP_LIST
        [AppData.SOFT_NONE, AppData.SOFT_NONE, 0, -1, 1], // 14 TYPE_CANCEL
        [AppData.SOFT_HOME, AppData.SOFT_MODORU, 0, 8, 0], // 15 TYPE_EDIT_TEAM
        [AppData.SOFT_HOME, AppData.SOFT_MODORU, 0, 8, 0], // 16 TYPE_SYUTUDOU_KAKUNIN
        [AppData.SOFT_NARABI, AppData.SOFT_MODORU, 0, 1, 0], // 17 TYPE_RESIDENT_LIST
        [AppData.SOFT_NARABI, AppData.SOFT_MODORU, 0, 1, 0], // 18 TYPE_RESIDENT_POWERUP_LIST
        [AppData.SOFT_NARABI, AppData.SOFT_MODORU, 0, 1, 0], // 19 TYPE_RESIDENT_CELL_LIST
        [AppData.SOFT_HOME, AppData.SOFT_MODORU, 0, -1, 1], // 20 TYPE_CONFIRM_CELL
        [AppData.SOFT_NONE, AppData.SOFT_NONE, 0, -1, 1], // 21 TYPE_CONFIRM_CONTINUE
        [AppData.SOFT_NONE, AppData.SOFT_NONE, 0, -1, 1], // 22 TYPE_CONTINUE
        [AppData.SOFT_NONE, AppData.SOFT_NONE, 0, -1, 1], // 23 TYPE_TICKET_TARINAI
        [AppData.SOFT_NONE, AppData.SOFT_NONE, 0, -1, 1], // 24 TYPE_CONFIRM_STAMINA_KAIHUKU
        [AppData.SOFT_NONE, AppData.SOFT_NONE, 0, -1, 1], // 25 TYPE_STAMINA_KAIHUKU
        [AppData.SOFT_NONE, AppData.SOFT_NONE, 0, -1, 1], // 26 TYPE_CONFIRM_RESIDENT_BOX_KAKUTYOU
        [AppData.SOFT_NONE, AppData.SOFT_NONE, 0, -1, 1], // 27 TYPE_RESIDENT_BOX_KAKUTYOU
        [AppData.SOFT_NONE, AppData.SOFT_NONE, 0, -1, 1], // 28 TYPE_RESIDENT_BOX_TARINAI
        [AppData.SOFT_HOME, AppData.SOFT_MODORU, 0, 2, 0], // 29 TYPE_RESIDENT_GOUSEI
        [AppData.SOFT_NONE, AppData.SOFT_NONE, 0, 2, 0], // 30 TYPE_RESIDENT_POWERUP
        [AppData.SOFT_HOME, AppData.SOFT_MODORU, 0, 1, 0], // 31 TYPE_TERM_LIST
        [AppData.SOFT_HOME, AppData.SOFT_MODORU, 0, 2, 0], // 32 TYPE_MENU_RESIDENT
        [AppData.SOFT_HOME, AppData.SOFT_MODORU, 0, 2, 0], // 33 TYPE_MENU_SHOP
        [AppData.SOFT_HOME, AppData.SOFT_MODORU, 0, 2, 0], // 34 TYPE_MENU_OTHER
        [AppData.SOFT_NONE, AppData.SOFT_NONE, 0, -1, 1], // 35 TYPE_HONBU_LEVEL_UP
        [AppData.SOFT_NONE, AppData.SOFT_MODORU, 0, 1, 0], // 36 TYPE_SAKUSEN_LIST
        [AppData.SOFT_HOME, AppData.SOFT_MODORU, 0, 1, 0], // 37 TYPE_SKILL_LIST
        [AppData.SOFT_HOME, AppData.SOFT_MODORU, 0, 1, 0], // 38 TYPE_NOURYOKU_LIST
        [AppData.SOFT_HOME, AppData.SOFT_MODORU, 0, 1, 0], // 39 TYPE_EDIT_ITEM
        [AppData.SOFT_HOME, AppData.SOFT_MODORU, 0, 1, 0], // 40 TYPE_NOURYOKU_SYUUTOKU
        [AppData.SOFT_HOME, AppData.SOFT_MODORU, 0, 1, 0], // 41 TYPE_NOURYOKU_SYUUTOKU_LIST
        [AppData.SOFT_NARABI, AppData.SOFT_MODORU, 0, 1, 0], // 42 TYPE_NOURYOKU_SYUUTOKU_RESIDENT_LIST
        [AppData.SOFT_HOME, AppData.SOFT_MODORU, 0, 3, 0], // 43 TYPE_TAKARABAKO_LIST
        [AppData.SOFT_HOME, AppData.SOFT_MODORU, 0, 1, 0], // 44 TYPE_SYUGYOU_LIST
        [AppData.SOFT_HOME, AppData.SOFT_MODORU, 0, 1, 0], // 45 TYPE_ITEM_SHOP
        [AppData.SOFT_HOME, AppData.SOFT_MODORU, 0, 1, 0], // 46 TYPE_ITEM_LIST
        [AppData.SOFT_NARABI, AppData.SOFT_MODORU, 0, 1, 0], // 47 TYPE_ITEM_RESIDENT_LIST
        [AppData.SOFT_NONE, AppData.SOFT_NONE, 0, 1, 1], // 48 TYPE_NEW_RESIDENT
        [AppData.SOFT_NONE, AppData.SOFT_NONE, 0, -1, 1], // 49 TYPE_ITEM_GET
        [AppData.SOFT_NONE, AppData.SOFT_NONE, 0, -1, 1], // 50 TYPE_ITEM_SKILL_OBOETA
        [AppData.SOFT_NONE, AppData.SOFT_NONE, 0, -1, 1], // 51 TYPE_ITEM_NOURYOKU_OBOETA
        [AppData.SOFT_HOME, AppData.SOFT_MODORU, 0, 1, 0], // 52 TYPE_ZISSEKI
        [AppData.SOFT_NONE, AppData.SOFT_NONE, 0, -1, 1], // 53 TYPE_ZISSEKI_GET
        [AppData.SOFT_NONE, AppData.SOFT_MODORU, 0, -1, 0], // 54 TYPE_MENU_TYUUDAN
        [AppData.SOFT_NONE, AppData.SOFT_NONE, 0, 2, 1], // 55 TYPE_NEW_GAME
        [AppData.SOFT_HOME, AppData.SOFT_MODORU, 0, 1, 0], // 56 TYPE_FRIEND_SENTAKU_LIST
        [AppData.SOFT_HOME, AppData.SOFT_MODORU, 0, 1, 0], // 57 TYPE_FRIEND_LIST
        [AppData.SOFT_NONE, AppData.SOFT_MODORU, 0, 1, 0], // 58 TYPE_FRIEND_OWAKARE_LIST
        [AppData.SOFT_NONE, AppData.SOFT_NONE, 0, -1, 1], // 59 TYPE_FRIEND_TOUROKU_KAKUNIN
        [AppData.SOFT_HOME, AppData.SOFT_MODORU, 0, 1, 0], // 60 TYPE_FRIEND_INFO
        [AppData.SOFT_NONE, AppData.SOFT_MODORU, 0, 1, 0], // 61 TYPE_FRIEND_BONUS
        [AppData.SOFT_HOME, AppData.SOFT_MODORU, 0, 1, 0], // 62 TYPE_SYUGYOU_MAPGROUP_LIST
        [AppData.SOFT_NARABI, AppData.SOFT_MODORU, 0, 1, 0], // 63 TYPE_SYUGYOU_RESIDENT_LIST (sorted as the other fighter lists are)
        [AppData.SOFT_HOME, AppData.SOFT_MODORU, 0, 1, 0], // 64 TYPE_SYUGYOU_CONFIRM
        [AppData.SOFT_NONE, AppData.SOFT_NONE, 0, 1, 1], // 65 TYPE_SYUGYOU_RESULT
        [AppData.SOFT_NONE, AppData.SOFT_NONE, 0, -1, 1], // 66 TYPE_TICKET_GET
        [AppData.SOFT_NARABI, AppData.SOFT_MODORU, 0, 1, 0], // 67 TYPE_GOUSEI_RESIDENT_LIST
        [AppData.SOFT_HOME, AppData.SOFT_MODORU, 0, 1, 0], // 68 TYPE_HEYA_LIST
        [AppData.SOFT_HOME, AppData.SOFT_MODORU, 0, 1, 1], // 69 TYPE_HEYA_LEVEL_UP
        [AppData.SOFT_HOME, AppData.SOFT_MODORU, 0, 1, 1], // 70 TYPE_HEYA_CONFIRM
        [AppData.SOFT_NONE, AppData.SOFT_NONE, 0, -1, 1], // 71 TYPE_ZISSEKI_GET_RESEARCH_POINT
        [AppData.SOFT_NONE, AppData.SOFT_NONE, 0, -1, 0], // 72 TYPE_DEBUG_TIMEADVANCE
        [AppData.SOFT_NONE, AppData.SOFT_NONE, 0, -1, 1], // 73 TYPE_KIYAKU
        [AppData.SOFT_NONE, AppData.SOFT_MODORU, 0, 2, 0], // 74 reserved
        [AppData.SOFT_NONE, AppData.SOFT_NONE, 0, -1, 1], // 75 TYPE_GETSUGAKU_LOGIN_BONUS
        [AppData.SOFT_NONE, AppData.SOFT_NONE, 0, -1, 1], // 76 TYPE_RESEARCH_POINT_GET
        [AppData.SOFT_HOME, AppData.SOFT_MODORU, 0, 1, 1], // 77 TYPE_HEYA_KAIHOU_CONFIRM
        [AppData.SOFT_HOME, AppData.SOFT_MODORU, 0, 1, 0], // 78 TYPE_RECYCLE_SHOP_TOP
        [AppData.SOFT_HOME, AppData.SOFT_MODORU, 0, 1, 0], // 79 TYPE_RECYCLE_SHOP
        [AppData.SOFT_NARABI, AppData.SOFT_MODORU, 0, 1, 0], // 80 TYPE_RESIDENT_RECYCLE_LIST
        [AppData.SOFT_HOME, AppData.SOFT_MODORU, 0, 1, 0], // 81 TYPE_ITEM_RECYCLE_LIST
        [AppData.SOFT_NARABI, AppData.SOFT_MODORU, 0, 1, 0], // 82 TYPE_RESIDENT_LIST_SKILL_RESET
        [AppData.SOFT_NARABI, AppData.SOFT_MODORU, 0, 1, 0], // 83 TYPE_RESIDENT_LIST_NOURYOKU_RESET
        [AppData.SOFT_NONE, AppData.SOFT_MODORU, 0, -1, 1], // 84 reserved
        ];
        MENU_STR = [.. MENU_TEXTS.Select(t => t.Length == 0 ? "" : LT(t))];
        BUTTONSTR_HAI_IIE = LT("はい") + "\t" + LT("いいえ");
        CONFIG_NAMES = [.. CONFIG_TEXTS.Select(t => LT(t))];
        CONFIG_VALUES = [GameView.VALUE_QUALITY, GameView.VALUE_BGM_VOLUME, GameView.VALUE_SE_VOLUME];
        CONFIG_VALUE_MAX = [2, 6, 6];
        CONFIG_VALUE_REVERSE = [true, false, false];
        CONFIG_VALUE_NAMES = [.. CONFIG_VALUE_TEXTS.Select(names => names.Select(t => LT(t)).ToArray())];
        staticsBuilt_ = true;
    }

    /// <summary>Builds the tables on first use; <paramref name="again"/> rebuilds them in the language now active.</summary>
    public static void InitStatics(bool again)
    {
        if (again || !staticsBuilt_)
        {
            InitStatics();
        }
    }

    private static void ResetStaticsForTests() => staticsBuilt_ = false;

    /// <summary>The row of a kind; a kind outside the table reads as a plain overlay without soft labels.</summary>
    public static int[] ConfigOf(int type)
    {
        InitStatics(false);
        return type >= 0 && type < configData_.Length ? configData_[type] : [0, 0, 0, PAGE_OVERLAY, 0];
    }

    /// <summary>The page style of a kind (-1 an overlay).</summary>
    public static int GetPageStyle(int type) => ConfigOf(type)[CONFIG_PAGE_STYLE];

    /// <summary>Whether a kind's page hides everything below it: every style but the overlay.</summary>
    public static bool IsCovering(int type) => GetPageStyle(type) != PAGE_OVERLAY;

    /// <summary>The index a settings row shows for a stored value: a reversed row swaps its two values.</summary>
    public static int ConfigShownIndex(int row, int stored) => CONFIG_VALUE_REVERSE[row] ? (stored + 1) % 2 : stored;

    /// <summary>The value a settings row stores for a shown index: a reversed row swaps its two values.</summary>
    public static int ConfigStoredValue(int row, int shown) => CONFIG_VALUE_REVERSE[row] ? (shown + 1) % 2 : shown;

    /// <summary>
    /// The ten translated sort-key captions, tab-separated, in the order of the sort keys: rarity, level, the seven
    /// parameters, the sale price.
    /// </summary>
    public static string TEXT_EDIT_SORT() =>
        DuvizUrurary.Util.StringUtil.Replace(string.Join("\t", SortTemplate.Split('\t').Select(t => LT(t))), string.Join("\t", Game.Data.Character.PARAM_NAME)) ?? "";

    /// <summary>The sort-key captions before translation; the language packs hold each caption on its own.</summary>
    private const string SortTemplate = "レア\tレベル\t<0>\t<1>\t<2>\t<3>\t<4>\t<5>\t<6>\t売却価格";
}
