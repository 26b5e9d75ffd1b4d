using Game.Battle;

namespace Game.Form;

/// <summary>
/// A sub-screen of one of the game's kinds: talks, news, event scenes, waits, reward windows, menus. It keeps the
/// values of its kind and, for a script that waits on it, the continuation that runs when it finishes.
/// </summary>
public partial class SubForm : MyFormBase
{
    public const int TYPE_TALK = 0;
    public const int TYPE_EVENT = 2;
    public const int TYPE_NEWS = 6;
    public const int TYPE_WAIT = 7;
    public const int TYPE_RESIDENT_BOX_KAKUTYOU = 27;
    public const int TYPE_MENU_FIRST = 32;
    public const int TYPE_MENU_LAST = 34;
    public const int TYPE_SYUGYOU_LIST = 44;
    public const int TYPE_NEW_RESIDENT = 48;
    public const int TYPE_ITEM_GET = 49;
    public const int TYPE_TICKET_GET = 66;
    public const int TYPE_RESEARCH_POINT_GET = 76;

    public int type_;
    public int value1_;
    public int value2_;
    public Human? human_;

    /// <summary>The rest of the script to run when this sub-screen finishes; none for most.</summary>
    public DelayEvent? delayEvent_;

    // The arguments of the factories, kept for the kind's set-up.
    public int msgId_ = -1;
    public int humanIndex_ = -1;
    public int wait_;
    public string? text_;
    public string? arg_;

    /// <summary>Every sub-screen made while a test records them, in the order made; none when nobody records.</summary>
    internal static List<SubForm>? made_;

    public SubForm(int kind) : base(AppData.FORMID_SUB)
    {
        type_ = kind;
        made_?.Add(this);
    }

    /// <summary>
    /// The sub-screen is done: the rest of the script waiting on it runs, with its talk speaker. A rest that cannot
    /// run is logged and dropped, so a broken script never keeps the window from closing.
    /// </summary>
    public override bool Finish()
    {
        DelayEvent? rest = delayEvent_;
        delayEvent_ = null;
        if (rest is not null && AppData.Current is { } app)
        {
            try
            {
                app.RunDelayEvent(rest);
            }
            catch (ScriptException e)
            {
                DuvizUrurary.Util.Log.Error("the script after sub-screen " + type_ + " (delay id " + rest.delayId_ + ", line " + rest.line_ + ") failed", e);
            }
        }
        return true;
    }

    internal static void ResetForTests() => made_ = null;

    /// <summary>Whether this is one of the menu kinds (32 to 34).</summary>
    public bool IsMenu() => type_ is >= TYPE_MENU_FIRST and <= TYPE_MENU_LAST;

    /// <summary>A talk of the talk table.</summary>
    public static SubForm MakeTalkForm(int msgId, string? arg) => new(TYPE_TALK) { msgId_ = msgId, arg_ = arg };

    /// <summary>A talk of the talk table spoken by the combatant with the id.</summary>
    public static SubForm MakeTalkHuman(int msgId, int humanIndex, string? arg) =>
        new(TYPE_TALK) { msgId_ = msgId, humanIndex_ = humanIndex, arg_ = arg, human_ = AppData.Current?.GetHuman(humanIndex) };

    /// <summary>A news window.</summary>
    public static SubForm MakeNews(int id, string? arg) => new(TYPE_NEWS) { msgId_ = id, arg_ = arg };

    /// <summary>An event scene of the pages' text.</summary>
    public static SubForm MakeEvent(string? pages, string? arg) => new(TYPE_EVENT) { text_ = pages, arg_ = arg };

    /// <summary>An invisible hold of a number of frames.</summary>
    public static SubForm MakeWait(int frames) => new(TYPE_WAIT) { wait_ = frames };
}
