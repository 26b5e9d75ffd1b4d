using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using Game.Battle;
using Game.Data;

namespace Game.Form;

/// <summary>
/// A sub-screen of one of the game's 85 kinds: talks, dialogs, event scenes, settings, waits, menus, fighter lists,
/// confirmations. The kind, fixed at creation, picks its row of the per-kind table and the branches of its set-up,
/// drawing and step. The opener keeps it in its own <c>dialog_</c> and reads <see cref="type_"/>,
/// <see cref="MyFormBase.result_"/> and <see cref="dialogId_"/> once it has closed. For a script that waits on it,
/// it holds the continuation that runs when it finishes.
/// </summary>
public partial class SubForm : MyFormBase
{
    // ---- class constants of the engine ----

    public const int FEED_IN_FRAME_END = 3;
    public const int NEWS_LINES = 6;
    public const int MENUHEIGHT_L = 26;
    public const int MENUHEIGHT_M = 24;
    public const int TITLE_HEIGHT = 16;
    public const int LIST_ROW_HEIHGT = 26;
    public const int NEW_RESIDENT_FRAME = 44;
    public const int POWERUP_FRAME = 90;

    public const int EDIT_LIST_MODE_SELECT = 0;
    public const int EDIT_LIST_MODE_SHOW = 1;
    public const int EDIT_LIST_MODE_SELECT_ALL = 2;

    public const int FRIEND_LIST_NORMAL = 0;
    public const int FRIEND_LIST_EDIT = 1;

    public const int FRIEND_INFO_MODE_SELECT = 0;
    public const int FRIEND_INFO_MODE_OWAKARE = 1;
    public const int FRIEND_INFO_MODE_NONE = 2;
    public const int FRIEND_INFO_MODE_BONUS = 3;

    public const int EDIT_LIST_SHOW_RARE = 0;
    public const int EDIT_LIST_SHOW_LEVEL = 1;
    public const int EDIT_LIST_SHOW_HP = 2;
    public const int EDIT_LIST_SHOW_MP = 3;
    public const int EDIT_LIST_SHOW_POWER = 4;
    public const int EDIT_LIST_SHOW_DEFENCE = 5;
    public const int EDIT_LIST_SHOW_CHIRYOKU = 6;
    public const int EDIT_LIST_SHOW_SPEED = 7;
    public const int EDIT_LIST_SHOW_COST = 8;
    public const int EDIT_LIST_SHOW_PRICE = 9;

    public const int THSTATE_NONE = 0;
    public const int THSTATE_RUN = 1;
    public const int THSTATE_SUCCESS = 2;
    public const int THSTATE_FAILURE = 3;

    // ---- kind, selection and results ----

    public int type_;
    public int select_;
    public int select2_;
    public int select3_;

    /// <summary>The menu id chosen in a menu kind and being opened; -1 none.</summary>
    public int selectMenu_ = -1;

    /// <summary>The position given at creation (sub-menus).</summary>
    public int x_;
    public int y_;

    /// <summary>The opener's own tag of this sub-form, read back with its result.</summary>
    public int dialogId_ = -1;

    // ---- timing and visibility ----

    /// <summary>Hidden until the first step has run.</summary>
    public bool untilActiveHide_ = true;

    /// <summary>Frames still to hold, hidden and without steps, before the sub-form starts.</summary>
    public int wait_;

    /// <summary>Step counter of the slide-in; 0, 1 and 2 mean sliding.</summary>
    public int feedInFrame_ = int.MaxValue;

    public int frame_;
    public int frame2_;

    /// <summary>Steps run, wrapping; it paces the cursor of the commands.</summary>
    public int loopCounter_;

    /// <summary>The jingle to play at the next step; -1 none.</summary>
    public int jingle_ = -1;

    // ---- view area and the kinds' list tops ----

    public int VIEW_X;
    public int VIEW_Y;
    public int VIEW_W = 240;
    public int VIEW_H = 240;

    public int MAPGROUP_LIST_TOP = 67;
    public int ITEMSHOP_LIST_TOP = 67;
    public int MAP_LIST_TOP = 70;
    public int TAKARABAKO_LIST_X_NUM = 4;
    public int TAKARABAKO_LIST_Y_NUM = 4;
    public int SYUGYOU_LIST_TOP = 34;
    public int FRIEND_SENTAKU_LIST_TOP = 67;
    public int FRIEND_BONUS_LIST_TOP = 70;
    public int SYUGYOU_MAPGROUP_LIST_TOP = 70;
    public int ZISSEKI_LIST_TOP = 67;
    public int TICKET_SHOP_LIST_X_NUM = 1;
    public int TICKET_SHOP_LIST_Y_NUM = 7;
    public int RECYCLE_SHOP_LIST_TOP = 67;

    // ---- texts, talk and event pages ----

    public string? text_;
    public string? text2_;
    public string[]? textAry_;
    public int textIdx_;
    public TextLayout? textLay_;
    public string[]? selectButtons_;
    public string? talkArg_;

    /// <summary>The talk-table entry the talk window shows now: its first entry, then each follow-up.</summary>
    public int talkEntry_ = -1;
    public int nextIndex_;

    /// <summary>The character index of the talk's speaker.</summary>
    public int humanCharaIndex_;

    public int[]? eventIds_;
    public string[]? eventTexts_;
    public int[]? eventAnim_;

    /// <summary>The loaded event picture sets by set id; freed when the sub-form finishes.</summary>
    public ResourceManager?[]? resEvents_;

    /// <summary>The rest of the script to run when this sub-screen finishes; none for most.</summary>
    public DelayEvent? delayEvent_;

    // ---- per-kind working values ----

    public int value1_;
    public int value2_;
    public int value3_;
    public int value4_;
    public int count_;
    public int mode_;
    public int saveState_;
    public float fvalue1_;
    public int page_;
    public int pagesNum_;
    public Human? human_;
    public Human? human2_;
    public Character? chara_;
    public int[]? list1_;
    public int[]? list2_;
    public int[]? list3_;
    public float[]? flist1_;
    public int[][]? qlist2_;
    public int[][]? qlist3_;
    public Vector? ary1_;
    public Vector? ary2_;
    public Vector? ary3_;
    public Vector? ary4_;
    public Vector? ary5_;

    // ---- menus ----

    /// <summary>The menu entries: menu id and state each.</summary>
    public int[][]? menus_;
    public SubForm? submenuParent_;
    public int submenuIndex_;
    public int menuHeight_ = MENUHEIGHT_L;

    // ---- worker threads ----

    public JThread? th_;
    public volatile int threadState_;
    public FriendForm? friendForm_;

    // ---- the factories' arguments, kept for the kinds' set-ups ----

    public int msgId_ = -1;
    public int humanIndex_ = -1;
    public string? arg_;

    /// <summary>Every sub-screen made while a test records them, in the order made; none when nobody records.</summary>
    internal static List<SubForm>? made_;

    /// <summary>A sub-form of kind 0; the factories set the kind afterwards.</summary>
    public SubForm() : base(AppData.FORMID_SUB)
    {
        InitStatics(false);
        made_?.Add(this);
    }

    /// <exception cref="ArgumentOutOfRangeException">The kind is not one of the <see cref="TYPE_END"/> kinds.</exception>
    public SubForm(int type) : this()
    {
        if ((uint)type >= TYPE_END)
        {
            made_?.Remove(this);
            throw new ArgumentOutOfRangeException(nameof(type), type, "there is no sub-form kind " + type + " (the kinds are 0 to " + (TYPE_END - 1) + ")");
        }
        type_ = type;
        select_ = 0;
    }

    public SubForm(int type, int x, int y) : this(type)
    {
        x_ = x;
        y_ = y;
    }

    internal static void ResetForTests()
    {
        made_ = null;
        disposed_ = null;
        ResetStaticsForTests();
    }

    /// <summary>"SubForm:" and the kind.</summary>
    public override string ToString() => "SubForm:" + type_.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A sub-form is never a main window: it takes the back key, so no quit question comes up over it.</summary>
    public override bool CheckMainWindow() => false;

    /// <summary>Whether this is one of the menu kinds (32 to 34).</summary>
    public bool IsMenu() => type_ is TYPE_MENU_RESIDENT or TYPE_MENU_SHOP or TYPE_MENU_OTHER;

    /// <summary>Nothing: the notes holder has no reader.</summary>
    public void GetNotes()
    {
    }
}
