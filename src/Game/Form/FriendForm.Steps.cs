using DuvizUrurary.Account;
using DuvizUrurary.App;
using Game.Account;

namespace Game.Form;

/// <summary>
/// The friend screens' reactions: the arrows move the selection over the mode's rows and buttons (wrapping), the
/// select key or a touch confirms the selection, and back closes the screen. "Replaced by" puts the next screen
/// where this one stood.
/// </summary>
public partial class FriendForm
{
    public const string ABOUT_FRIEND_TEXT = "全国に散らばるユーザーを<br>フレンドとして最大<0>人まで<br>登録できます。<br>フレンドの合計ﾌﾟﾚｲ時間に<br>よって起動時にボーナスが<br>入ります。IDを聞いて友達<br>に申請してみましょう。";
    public const string NAME_LABEL = "名前(全角8文字)";
    public const string NAME_BLANK = "空白以外で入力してください";
    public const string NAME_INVALID = "利用できない文字があります";
    public const string SEARCH_LABEL = "フレンドのID";
    public const string OWN_ID_TEXT = "あなたのﾌﾚﾝﾄﾞIDです。";
    public const string NOT_FOUND_TEXT = "指定したIDのフレンドが\n見つかりませんでした。";
    public const string OFFLINE_TEXT = "オフラインでは利用できません";

    /// <summary>The rows of mode 2's buttons under the list: "ﾌﾚﾝﾄﾞ説明" and "IDを教える".</summary>
    public const int LIST_BUTTON_ABOUT = 0;
    public const int LIST_BUTTON_TELL_ID = 1;

    /// <summary>Mode 3's controls: the search box and "検索".</summary>
    public const int SEARCH_SELECT_BOX = 0;
    public const int SEARCH_SELECT_SEARCH = 1;

    /// <summary>Shows a text entry; the framework's panel by default, a test may answer it itself.</summary>
    internal static Action<FriendForm, InputPanel>? ShowInput;

    /// <summary>What a row of the friend list shows.</summary>
    public enum RowKind
    {
        None,
        Friend,
        Application,
        Empty,
    }

    /// <summary>
    /// What row <paramref name="row"/> of page <paramref name="page"/> shows, and its friend: with applications
    /// waiting and room in the list, one row is the application row (the last of a one-page list, the first of a
    /// paged one); rows past the friend limit show nothing.
    /// </summary>
    public static (RowKind Kind, Friend? Friend) Row(FriendData data, int page, int row)
    {
        int index = page * FRIEND_LIST_MAX + row;
        int max = data.FRIEND_MAX;
        if (index >= max)
        {
            return (RowKind.None, null);
        }
        List<Friend> friends = data.friendList_;
        int entry = index;
        if (data.applyList_.Count > 0 && friends.Count < max)
        {
            int applicationRow = max < 6 ? max - 1 : 0;
            if (index == applicationRow)
            {
                return (RowKind.Application, data.applyList_[0]);
            }
            if (max >= 6)
            {
                entry = index - 1;
            }
        }
        return entry < friends.Count ? (RowKind.Friend, friends[entry]) : (RowKind.Empty, null);
    }

    // How many selectable controls the mode has (rows first, then buttons); 0 when it takes the whole screen.
    private int Controls() => type_ switch
    {
        TYPE_INPUT_NAME or TYPE_RENAME => 2,
        TYPE_FRIEND_LIST => FRIEND_LIST_MAX + 2,
        TYPE_SEARCH => 2,
        TYPE_APPLY or TYPE_APPLY_CONFIRM or TYPE_APPROVE or TYPE_REFUSE or TYPE_REFUSE2 => 2,
        TYPE_PLAY_BONUS1 or TYPE_NEW_FRIEND_BONUS1 => 2,
        TYPE_ERROR_MSG or TYPE_ABOUT_FRIEND => 1,
        _ => 0,
    };

    // The friend list's pages: the friend limit's rows five to a page, at least one.
    private int ListPages() => Math.Max(1, ((friendData_ ?? FriendData.GetInstance() ?? MyFriend.GetInstance()).FRIEND_MAX + FRIEND_LIST_MAX - 1) / FRIEND_LIST_MAX);

    // Mode 2 keeps the buttons in select_ 5 and select2_; a flat index over both.
    private int Flat() => type_ == TYPE_FRIEND_LIST && select_ >= FRIEND_LIST_MAX ? FRIEND_LIST_MAX + select2_ : select_;

    private void SetFlat(int value)
    {
        if (type_ == TYPE_FRIEND_LIST && value >= FRIEND_LIST_MAX)
        {
            select_ = FRIEND_LIST_MAX;
            select2_ = value - FRIEND_LIST_MAX;
        }
        else
        {
            select_ = value;
        }
    }

    /// <summary>One step of a screen mode: the frame count, the friend list's refresh and paging, the keys.</summary>
    private void Step()
    {
        loopCounter_ = loopCounter_ >= int.MaxValue - 1 ? 0 : loopCounter_ + 1;
        if (type_ is TYPE_APPROVE2 or >= TYPE_PLAY_BONUS1 and <= TYPE_NEW_FRIEND_BONUS2)
        {
            frame_ = frame_ >= int.MaxValue - 1 ? frame_ : frame_ + 1;
        }
        FormManager fm = formMan_ ?? FormManager.GetInstance();
        if (type_ == TYPE_FRIEND_LIST && linkChanged_ && ReferenceEquals(fm.GetTopForm(), this) && !ZorviBase.OfflineMode)
        {
            linkChanged_ = false;
            StartServiceJob(JobRefreshFriendList, false);
            return;
        }
        Canvas canvas = canvas_ ?? Canvas.GetInstance();
        int n = Controls();
        if (n > 1)
        {
            if (canvas.CheckKeyRepeat(Canvas.KEY_UP) || (type_ != TYPE_FRIEND_LIST && canvas.CheckKeyRepeat(Canvas.KEY_LEFT)))
            {
                SetFlat((Flat() + n - 1) % n);
            }
            else if (canvas.CheckKeyRepeat(Canvas.KEY_DOWN) || (type_ != TYPE_FRIEND_LIST && canvas.CheckKeyRepeat(Canvas.KEY_RIGHT)))
            {
                SetFlat((Flat() + 1) % n);
            }
        }
        if (type_ == TYPE_FRIEND_LIST)
        {
            int pages = ListPages();
            if (canvas.CheckKeyRepeat(Canvas.KEY_LEFT))
            {
                page_ = (page_ + pages - 1) % pages;
            }
            else if (canvas.CheckKeyRepeat(Canvas.KEY_RIGHT))
            {
                page_ = (page_ + 1) % pages;
            }
            if (AppData.IsPushSoftLabel(AppData.SOFT_KAIMEI))
            {
                Open(new FriendForm(TYPE_RENAME));
                return;
            }
        }
        if (canvas.CheckKeyPulse(Canvas.KEY_SELECT))
        {
            Confirm();
            return;
        }
        if (AppData.IsPushSoftLabel(AppData.SOFT_MODORU) && type_ <= TYPE_ABOUT_FRIEND)
        {
            Pop();
        }
    }

    private bool missingFriendLogged_;

    /// <summary>Whether this is a screen about a friend (apply, approve, refuse and their reports) opened without one.</summary>
    private bool MissingFriend() => friend_ is null
        && type_ is TYPE_APPLY or TYPE_APPLY_CONFIRM or TYPE_APPROVE or TYPE_APPROVE2 or TYPE_REFUSE or TYPE_REFUSE2 or TYPE_NEW_FRIEND_BONUS2;

    /// <summary>The confirmation of the selected control (the select key, or a touch that wrote the selection).</summary>
    public void Confirm()
    {
        FriendData data = friendData_ ?? FriendData.GetInstance() ?? MyFriend.GetInstance();
        if (MissingFriend() && type_ is not (TYPE_APPROVE2 or TYPE_NEW_FRIEND_BONUS2))
        {
            // Nothing to apply to, approve or refuse: any control closes the screen.
            Pop();
            return;
        }
        switch (type_)
        {
            case TYPE_INPUT_NAME:
            case TYPE_RENAME:
                ConfirmName(data);
                break;
            case TYPE_FRIEND_LIST:
                ConfirmList(data);
                break;
            case TYPE_SEARCH:
                ConfirmSearch(data);
                break;
            case TYPE_APPLY:
                if (select_ == 0)
                {
                    if (!Action())
                    {
                        break;
                    }
                    Friend target = friend_!;
                    StartLinkJob(() => data.CgiApplyFriend(target.friendId), () => Replace(new FriendForm(TYPE_APPLY_CONFIRM) { friend_ = target }));
                }
                else
                {
                    Pop();
                }
                break;
            case TYPE_APPLY_CONFIRM:
                if (select_ == 0)
                {
                    _ = data.ActionSendMail(data.INTRODUCTION_APPLY_SUBJECT, Invitation(data.INTRODUCTION_APPLY_TEXT));
                }
                else
                {
                    Pop();
                }
                break;
            case TYPE_APPROVE:
                if (select_ == 0)
                {
                    Friend target = friend_!;
                    StartLinkJob(() => data.CgiApproveFriend(target.friendId), () => Replace(new FriendForm(TYPE_APPROVE2) { friend_ = target }));
                }
                else
                {
                    Replace(new FriendForm(TYPE_REFUSE) { friend_ = friend_ });
                }
                break;
            case TYPE_REFUSE:
                if (select_ == 0 && friend_ is { } refused)
                {
                    if (refused.state_ == Friend.STATE_FRIEND)
                    {
                        Replace(new FriendForm(TYPE_REFUSE2) { friend_ = refused });
                    }
                    else
                    {
                        StartLinkJob(() => data.CgiRefuseFriend(refused.friendId), () => Pop());
                    }
                }
                else
                {
                    Pop();
                }
                break;
            case TYPE_REFUSE2:
                if (select_ == 0 && friend_ is { } removed)
                {
                    StartLinkJob(() => data.CgiRefuseFriend(removed.friendId), () => Pop());
                }
                else
                {
                    Pop();
                }
                break;
            case TYPE_APPROVE2:
                if (frame_ >= PLAY_BONUS_END_FRAME)
                {
                    Pop();
                }
                break;
            case TYPE_ERROR_MSG:
            case TYPE_ABOUT_FRIEND:
                Pop();
                break;
            case TYPE_PLAY_BONUS1:
                ConfirmPlayBonus(data);
                break;
            case TYPE_NEW_FRIEND_BONUS1:
                ConfirmNewFriendBonus(data);
                break;
            case TYPE_PLAY_BONUS2:
            case TYPE_NEW_FRIEND_BONUS2:
                if (frame_ >= PLAY_BONUS2_END_FRAME)
                {
                    NextReport();
                }
                break;
        }
    }

    // An offline action tells so and starts nothing; true when it may go on.
    private bool Action()
    {
        if (!ZorviBase.OfflineMode)
        {
            return true;
        }
        Push(SubForm.MakeDialog(ZorviText.LT(OFFLINE_TEXT)));
        return false;
    }

    private void ConfirmName(FriendData data)
    {
        if (select_ == 0)
        {
            ShowEntry(new InputPanel(ZorviText.LT(NAME_LABEL), text_, 16, 2, ZorviText.LT(NAME_LABEL).Trim()), OnInputName);
            return;
        }
        if (text_.Trim().Length == 0)
        {
            Push(SubForm.MakeDialog(ZorviText.LT(NAME_BLANK)));
            return;
        }
        if (!FriendData.IsEffectiveRegistName(text_))
        {
            Push(SubForm.MakeDialog(ZorviText.LT(NAME_INVALID)));
            return;
        }
        if (!Action())
        {
            return;
        }
        string name = text_;
        data.SetFriendName(name);
        int minutes = type_ == TYPE_INPUT_NAME ? data.GetInt(FriendData.FRISAVEI_MINUTE_MY) : -1;
        bool rename = type_ == TYPE_RENAME;
        Friend? target = friend_;
        StartJob(() => data.CgiRegistFriend(name, minutes), () =>
        {
            if (rename)
            {
                Pop();
            }
            else
            {
                Replace(data.GetCurrentForm(target));
            }
        }, false);
    }

    /// <summary>The name entry's answer: the text taken as the name being entered; a cancel keeps the one before.</summary>
    public void OnInputName(string? text)
    {
        if (text is not null)
        {
            text_ = text;
        }
        SetSoftLabels();
    }

    private void ConfirmList(FriendData data)
    {
        if (select_ >= FRIEND_LIST_MAX)
        {
            if (select2_ == LIST_BUTTON_ABOUT)
            {
                Open(new FriendForm(TYPE_ABOUT_FRIEND));
            }
            else if (Action())
            {
                Open(new FriendForm(TYPE_SEARCH));
            }
            return;
        }
        if (!Action())
        {
            return;
        }
        switch (Row(data, page_, select_))
        {
            case (RowKind.Application, { } applicant):
                Open(new FriendForm(TYPE_APPROVE) { friend_ = applicant });
                break;
            case (RowKind.Friend, { } friend):
                Open(new FriendForm(TYPE_REFUSE) { friend_ = friend });
                break;
            case (RowKind.Empty, _):
                Open(new FriendForm(TYPE_SEARCH));
                break;
        }
    }

    private void ConfirmSearch(FriendData data)
    {
        if (select2_ != 0)
        {
            select2_ = 0;
            _ = data.ActionSendMail(data.INTRODUCTION_SUBJECT, Invitation(data.INTRODUCTION_TEXT));
            return;
        }
        if (select_ == SEARCH_SELECT_BOX)
        {
            ShowEntry(new InputPanel(ZorviText.LT(SEARCH_LABEL), "", 12, 0, ZorviText.LT(SEARCH_LABEL)), OnInputSearch);
            return;
        }
        Search(data);
    }

    /// <summary>The friend-ID entry's answer: the id to search for; a cancel keeps the one before.</summary>
    public void OnInputSearch(string? text)
    {
        if (text is not null)
        {
            text_ = text.Trim();
        }
        SetSoftLabels();
    }

    private void Search(FriendData data)
    {
        string id = text_.Trim();
        if (id.Length == 0)
        {
            return;
        }
        if (string.Equals(id, ZorviBase.GetInstance().GetFriendId(), StringComparison.Ordinal))
        {
            Push(SubForm.MakeDialog(ZorviText.LT(OWN_ID_TEXT)));
            return;
        }
        if (!Action())
        {
            return;
        }
        Friend? found = null;
        StartJob(() => found = data.CgiSearchFriend(id), () =>
        {
            if (found is not null)
            {
                Replace(new FriendForm(TYPE_APPLY) { friend_ = found });
            }
            else
            {
                Push(SubForm.MakeDialog(ZorviText.LT(NOT_FOUND_TEXT)));
            }
        }, false);
    }

    private void ConfirmPlayBonus(FriendData data)
    {
        if (frame_ < PLAY_BONUS_END_FRAME)
        {
            return;
        }
        if (select_ != 0)
        {
            Pop();
            return;
        }
        int bonus = data.GetPlayBonus();
        data.PlayBonus(bonus);
        data.SetInt(FriendData.FRISAVEI_MINUTE_DIFF, data.GetInt(FriendData.FRISAVEI_MINUTE_DIFF) - bonus * data.PLAY_BONUS_INTERVAL_MINUTE);
        ZorviBase.GetInstance().SaveAll();
        Replace(new FriendForm(TYPE_PLAY_BONUS2) { value1_ = bonus });
    }

    private void ConfirmNewFriendBonus(FriendData data)
    {
        if (frame_ < PLAY_BONUS_END_FRAME)
        {
            return;
        }
        if (select_ != 0)
        {
            Pop();
            return;
        }
        List<Friend> fresh = [.. data.newFriendList_];
        data.PlayBonus(data.PLAY_NEW_FRIEND_BONUS * fresh.Count);
        data.newFriendList_.Clear();
        ZorviBase.GetInstance().SaveAll();
        if (fresh.Count == 0)
        {
            Pop();
            return;
        }
        Replace(new FriendForm(TYPE_NEW_FRIEND_BONUS2) { friend_ = fresh[0], reports_ = fresh.GetRange(1, fresh.Count - 1) });
    }

    // The new friends still to report after this one.
    private List<Friend> reports_ = [];

    private void NextReport()
    {
        if (type_ == TYPE_NEW_FRIEND_BONUS2 && reports_.Count > 0)
        {
            Replace(new FriendForm(TYPE_NEW_FRIEND_BONUS2) { friend_ = reports_[0], reports_ = reports_.GetRange(1, reports_.Count - 1) });
            return;
        }
        Pop();
    }

    private static string Invitation(string text) =>
        text.Replace("<0>", ZorviBase.GetInstance().GetFriendId(), StringComparison.Ordinal);

    private void ShowEntry(InputPanel panel, InputPanel.OnFinishMethod onFinish)
    {
        if (ShowInput is { } show)
        {
            show(this, panel);
            return;
        }
        panel.Show(canvas_ ?? Canvas.GetInstance(), onFinish);
    }

    // A form above this one; this one stays.
    private void Open(FriendForm form) => (formMan_ ?? FormManager.GetInstance()).Push(this, form);

    // The next screen where this one stood.
    private void Replace(FriendForm form)
    {
        (formMan_ ?? FormManager.GetInstance()).Push(this, form);
        Pop();
    }
}
