using System.Globalization;
using DuvizUrurary.Account;
using DuvizUrurary.Form;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using Game.Account;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Form;

/// <summary>
/// The friend screens, one form for every mode: the nickname entry, the friend list, search, apply, approve and
/// refuse, the reports, the explanation of friends and the bonus notices, and three modes that only run friend work
/// on a worker under the communicating box (the list refresh of mode 2, the game-data upload, the random friends).
/// A job's outcome is written by the worker and taken up by the main thread's next step.
/// </summary>
public partial class FriendForm : MyFormBase
{
    public const int FORMID_FRIEND = 901;

    public const int TYPE_INPUT_NAME = 0;
    public const int TYPE_RENAME = 1;
    public const int TYPE_FRIEND_LIST = 2;
    public const int TYPE_SEARCH = 3;
    public const int TYPE_APPLY = 4;
    public const int TYPE_APPLY_CONFIRM = 5;
    public const int TYPE_APPROVE = 6;
    public const int TYPE_APPROVE2 = 7;
    public const int TYPE_REFUSE = 8;
    public const int TYPE_REFUSE2 = 9;
    public const int TYPE_ERROR_MSG = 10;
    public const int TYPE_ABOUT_FRIEND = 11;
    public const int TYPE_PLAY_BONUS1 = 12;
    public const int TYPE_PLAY_BONUS2 = 13;
    public const int TYPE_NEW_FRIEND_BONUS1 = 14;
    public const int TYPE_NEW_FRIEND_BONUS2 = 15;
    public const int TYPE_RESIST_MY_GAMEDATA = 16;
    public const int TYPE_UPDATE_RANDOM_FRIEND_LIST = 17;

    /// <summary>The play-time bonus notice (the first of its two screens).</summary>
    public const int TYPE_PLAY_BONUS = TYPE_PLAY_BONUS1;

    /// <summary>The new-friend bonus notice (the first of its two screens).</summary>
    public const int TYPE_NEW_FRIEND_BONUS = TYPE_NEW_FRIEND_BONUS1;

    /// <summary>The friend synchronisation after a continued game: the game-data upload.</summary>
    public const int TYPE_SYNC = TYPE_RESIST_MY_GAMEDATA;

    /// <summary>The sprites of the friend package by index.</summary>
    public const int RESFRIEND_SEB_TRIAL = 0;
    public const int RESFRIEND_SEB_STUDENT = 1;
    public const int RESFRIEND_SEB_OBJ01 = 2;
    public const int RESFRIEND_SEB_EXCLAMATION_MARK00 = 3;
    public const int RESFRIEND_SEB_EFFECT00 = 4;
    public const int RESFRIEND_SEB_FOUNDATION = 5;
    public const int RESFRIEND_SEB_JUMP_ASSIST00 = 6;
    public const int RESFRIEND_SEB_JUMP_ASSIST01 = 7;
    public const int RESFRIEND_SEB_TALK_ASSIST00D = 8;
    public const int RESFRIEND_SEB_TALK_ASSIST00R = 9;
    public const int RESFRIEND_SEB_TALK_ASSIST01D = 10;
    public const int RESFRIEND_SEB_TALK_ASSIST01R = 11;
    public const int RESFRIEND_SEB_CLAP_ASSIST00D = 12;
    public const int RESFRIEND_SEB_CLAP_ASSIST00R = 13;
    public const int RESFRIEND_SEB_CLAP_ASSIST01D = 14;
    public const int RESFRIEND_SEB_CLAP_ASSIST01R = 15;
    public const int RESFRIEND_SEB_TICKET = 16;
    public const int RESFRIEND_SEB_NUM_TICKET = 17;
    public const int RESFRIEND_SEB_GET = 18;

    /// <summary>Friend list rows per page.</summary>
    public const int FRIEND_LIST_MAX = 5;

    /// <summary>The bonus notices show their buttons from this frame.</summary>
    public const int PLAY_BONUS_END_FRAME = 24;

    /// <summary>The reports show their next-mark, and take a touch, from this frame.</summary>
    public const int PLAY_BONUS2_END_FRAME = 50;

    /// <summary>The touch kind of mode 3's ID box (written into <see cref="select2_"/>).</summary>
    public const int VALUE_ID_BOX = 1000 << 16;

    public static readonly int COLOR_WHITE = GraphicsContext.GetColorOfRGB(255, 255, 255);
    public static readonly int COLOR_BLACK = GraphicsContext.GetColorOfRGB(0, 0, 0);
    public static readonly int COLOR_RED = GraphicsContext.GetColorOfRGB(255, 0, 0);
    public static readonly int COLOR_GREEN = GraphicsContext.GetColorOfRGB(0, 255, 0);
    public static readonly int COLOR_BLUE = GraphicsContext.GetColorOfRGB(0, 0, 255);
    public static readonly int COLOR_AQUA = GraphicsContext.GetColorOfRGB(0, 128, 255);

    /// <summary>Per mode, the left and right soft labels while no job runs.</summary>
    public static readonly int[][] softLabels_ =
    [
        [AppData.SOFT_NONE, AppData.SOFT_MODORU], [AppData.SOFT_NONE, AppData.SOFT_MODORU],
        [AppData.SOFT_KAIMEI, AppData.SOFT_MODORU], [AppData.SOFT_NONE, AppData.SOFT_MODORU],
        [AppData.SOFT_NONE, AppData.SOFT_MODORU], [AppData.SOFT_NONE, AppData.SOFT_MODORU],
        [AppData.SOFT_NONE, AppData.SOFT_MODORU], [AppData.SOFT_NONE, AppData.SOFT_NONE],
        [AppData.SOFT_NONE, AppData.SOFT_MODORU], [AppData.SOFT_NONE, AppData.SOFT_MODORU],
        [AppData.SOFT_NONE, AppData.SOFT_MODORU], [AppData.SOFT_NONE, AppData.SOFT_MODORU],
        [AppData.SOFT_NONE, AppData.SOFT_NONE], [AppData.SOFT_NONE, AppData.SOFT_NONE],
        [AppData.SOFT_NONE, AppData.SOFT_NONE], [AppData.SOFT_NONE, AppData.SOFT_NONE],
        [AppData.SOFT_NONE, AppData.SOFT_NONE], [AppData.SOFT_NONE, AppData.SOFT_NONE],
    ];

    /// <summary>The friend package, loaded once per process; none when "friend.dat" did not load.</summary>
    public static ResourceManager? resFriend_;

    private static bool resourceTried_;

    /// <summary>Set when a job changed a friend link; a friend list on top again refreshes itself.</summary>
    public static volatile bool linkChanged_;

    public int type_;
    public int frame_;
    public int select_;
    public int select2_;
    public int page_;
    public int value1_;
    public int loopCounter_;
    public string text_ = "";
    public TextLayout? textLay_;
    public FriendData? friendData_;

    /// <summary>The friend an apply, approve, refuse or report mode is about; the opener may set it before pushing.</summary>
    public Friend? friend_;

    /// <summary>The running worker; none when no work runs. The job writes its outcome first and clears this last.</summary>
    public volatile JThread? th_;

    public FriendForm() : this(TYPE_INPUT_NAME)
    {
    }

    public FriendForm(int type) : base(FORMID_FRIEND)
    {
        type_ = type;
        select_ = 0;
    }

    public override string ToString() => "FriendForm:" + type_.ToString(CultureInfo.InvariantCulture);

    public override bool Init()
    {
        base.Init();
        friendData_ = FriendData.GetInstance() ?? MyFriend.GetInstance();
        SetSoftLabel(AppData.SOFT_NONE, AppData.SOFT_NONE);
        LoadResource();
        switch (type_)
        {
            case TYPE_INPUT_NAME:
            case TYPE_SEARCH:
                text_ = "";
                break;
            case TYPE_RENAME:
                text_ = friendData_.GetFriendName();
                break;
            case TYPE_FRIEND_LIST:
                InitFriendList();
                break;
            case TYPE_ABOUT_FRIEND:
                textLay_ = Layout(204, 128, ZorviText.LT(ABOUT_FRIEND_TEXT, friendData_.FRIEND_MAX.ToString(CultureInfo.InvariantCulture)));
                break;
            case TYPE_PLAY_BONUS1:
                friendData_.alreadyCheckPlayTimeBonus_ = true;
                break;
            case TYPE_NEW_FRIEND_BONUS1:
                friendData_.alreadyCheckNewFriendBonus_ = true;
                break;
            case TYPE_RESIST_MY_GAMEDATA:
            case TYPE_UPDATE_RANDOM_FRIEND_LIST:
                if (ZorviBase.OfflineMode || (type_ == TYPE_RESIST_MY_GAMEDATA && !ZorviBase.GetInstance().IsInit()))
                {
                    // Offline every request would give its empty result, and a service never set up has no server
                    // to upload to: the work is done at once, and the encounter marks stay for a start online.
                    result_ = 1;
                }
                else
                {
                    StartServiceJob(type_ == TYPE_RESIST_MY_GAMEDATA ? JobRegisterGameData : JobRandomFriends, true);
                }
                break;
        }
        SetSoftLabels();
        return true;
    }

    private void InitFriendList()
    {
        if (!ZorviBase.OfflineMode)
        {
            StartServiceJob(JobRefreshFriendList, false);
        }
        FriendData data = friendData_!;
        int flags = data.GetInt(FriendData.FRISAVEI_FLAG);
        if ((flags & FriendData.FRISAVE_FLAG_ABOUT_FRIEND) == 0)
        {
            data.SetInt(FriendData.FRISAVEI_FLAG, flags | FriendData.FRISAVE_FLAG_ABOUT_FRIEND);
            ZorviBase.GetInstance().Save();
            (formMan_ ?? FormManager.GetInstance()).Push(this, new FriendForm(TYPE_ABOUT_FRIEND));
        }
    }

    /// <summary>Shows the soft labels of those indices.</summary>
    public void SetSoftLabel(int left, int right) =>
        SetSoftLabel(AppData.softLabels[left], AppData.softLabels[right], null, null);

    // None while a job runs; the mode's pair otherwise.
    private void SetSoftLabels()
    {
        if (th_ is not null || type_ < 0 || type_ >= softLabels_.Length)
        {
            SetSoftLabel(AppData.SOFT_NONE, AppData.SOFT_NONE);
            return;
        }
        SetSoftLabel(softLabels_[type_][0], softLabels_[type_][1]);
    }

    public override bool Update()
    {
        try
        {
            base.Update();
            if (th_ is not null)
            {
                (formMan_ ?? FormManager.GetInstance()).DrawAllForms();
                return true;
            }
            if (TakeJobOutcome())
            {
                return true;
            }
            if (type_ is TYPE_RESIST_MY_GAMEDATA or TYPE_UPDATE_RANDOM_FRIEND_LIST)
            {
                // The job has ended: its result_ is written.
                return Pop();
            }
            Step();
            return true;
        }
        finally
        {
            SetSoftLabels();
        }
    }

    public override bool Finish()
    {
        base.Finish();
        return true;
    }

    public override bool OnTouchEvent(TouchEvent e) => true;

    public override int GetTouchValue(int type, int index) => (type & ~0xFFFF) switch
    {
        VALUE_ID_BOX => select2_,
        GameView.VALUE_SELECT => select_,
        GameView.VALUE_PAGE => page_,
        _ => base.GetTouchValue(type, index),
    };

    public override void SetTouchValue(int type, int value)
    {
        switch (type & ~0xFFFF)
        {
            case VALUE_ID_BOX:
                select2_ = value;
                break;
            case GameView.VALUE_PAGE when type_ == TYPE_FRIEND_LIST:
                // The list's pages, wrapping either way.
                int pages = ListPages();
                page_ = ((value % pages) + pages) % pages;
                break;
            case GameView.VALUE_SELECT:
                if (type_ == TYPE_FRIEND_LIST && value > FRIEND_LIST_MAX - 1)
                {
                    select_ = FRIEND_LIST_MAX;
                    select2_ = value - FRIEND_LIST_MAX;
                }
                else
                {
                    select_ = value;
                }
                break;
            default:
                base.SetTouchValue(type, value);
                break;
        }
    }

    public override void Draw(GraphicsContext g)
    {
        base.Draw(g);
        GameView view = view_ ?? GameView.GetInstance();
        try
        {
            g.SetOrigin((view.GetGameWidth() - 240) / 2, (view.GetGameHeight() - 240) / 2);
            DrawMode(g);
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            if (Config.PRINT)
            {
                Log.Info("type_" + type_.ToString(CultureInfo.InvariantCulture), e);
            }
        }
        finally
        {
            g.SetOrigin(0, 0);
        }
    }

    /// <summary>Loads the friend package once per process; a failure leaves none and is not passed on.</summary>
    public static void LoadResource()
    {
        if (resFriend_ is not null || resourceTried_)
        {
            return;
        }
        resourceTried_ = true;
        try
        {
            var package = new ResourceManager();
            package.SetRecordNameBits(0);
            package.Load(RESOURCE_FILE, 3);
            resFriend_ = package;
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            if (Config.PRINT)
            {
                Log.Info("the friend package did not load", e);
            }
            resFriend_ = null;
        }
    }

    /// <summary>The file of the friend package.</summary>
    public const string RESOURCE_FILE = "friend.dat";

    internal static void ResetForTests()
    {
        resFriend_ = null;
        resourceTried_ = false;
        linkChanged_ = false;
        ShowInput = null;
    }

    /// <summary>The dialog of a failed friend request with the default text.</summary>
    public static new FormBase MakeErrorDialog() => MakeErrorDialog(null, null);

    /// <summary>
    /// The form shown for a failed friend request: the text (the default one when none) with the friend limit and
    /// the arguments filled in and its line marks removed; a text of two parts split at "&amp;" gives the error
    /// screen of mode 10, one part a message dialog.
    /// </summary>
    public static new FormBase MakeErrorDialog(string? msg, string? args)
    {
        string[] pieces = ErrorPieces(msg, args);
        return pieces.Length < 2 ? SubForm.MakeDialog(pieces[0]) : MakeErrorMsgForm(pieces[0], pieces[1]);
    }

    /// <summary>The parts of a friend error text as the error dialog shows them.</summary>
    public static string[] ErrorPieces(string? msg, string? args)
    {
        string text = string.IsNullOrEmpty(msg) ? ZorviText.LT(CONNECT_ERROR_TEXT) : msg;
        int max = (FriendData.GetInstance() ?? MyFriend.GetInstance()).FRIEND_MAX;
        text = text.Replace("<friend_max>", max.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        if (args is not null)
        {
            text = StringUtil.Replace(text, args) ?? text;
        }
        text = text.Replace("|", "", StringComparison.Ordinal);
        return [.. text.Split('&').Select(p => p.Trim())];
    }

    /// <summary>The error screen: the message laid out in 140 by 44 and the second line under it.</summary>
    public static FriendForm MakeErrorMsgForm(string msg, string? msgSub) =>
        new(TYPE_ERROR_MSG) { textLay_ = Layout(140, 44, msg), text_ = msgSub ?? "" };

    private static TextLayout Layout(int w, int h, string text)
    {
        var layout = new TextLayout();
        layout.SetSize(w, h);
        layout.SetColor(COLOR_BLACK);
        layout.SetLineSpace(4);
        layout.SetAnchor(GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE);
        layout.SetText(text);
        layout.Flush();
        return layout;
    }
}
