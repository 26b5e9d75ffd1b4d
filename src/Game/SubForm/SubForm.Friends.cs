using DuvizUrurary.App;
using System.Globalization;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using DuvizUrurary.Account;
using Game.Account;
using Game.Battle;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Form;

// The friend kinds: 56 the friend to take into a battle (the online players and the own friends), 57 the friend
// list (the line-up's pick or the list to part from), 58 the friend to part with, 59 the registration question,
// 60 the friend details' buttons and 61 the friends that earned a cooperation bonus. The friend-ID look-up the
// lists start is the entry panel's (SubForm.FriendEntry.cs); the details are drawn with the fighter details.
public partial class SubForm
{
    /// <summary>The talk the friend choice runs the first time it opens.</summary>
    public const int EVENT_FRIEND_SENTAKU = 43;

    /// <summary>The touch value of the "ﾌﾚﾝﾄﾞIDを入力" button (the second selection set to 1).</summary>
    public const int FRIEND_ID_BUTTON = 1;

    /// <summary>The friend rows' size and pitch.</summary>
    public const int FRIEND_ROW_W = 196, FRIEND_ROW_H = 44, FRIEND_ROW_PITCH = 46;

    /// <summary>The pictures of the friend rows: the tabs (interface), the rank and level marks, the clock (common), the detail tag (interface).</summary>
    public const int SEB_FRIEND_RANK_MARK = 38, SEB_FRIEND_LEVEL_MARK = 40, SEB_FRIEND_DETAIL_TAG = 65;

    public const string FRIEND_FULL_PART_TEXT = "フレンドがいっぱいです。\n他のフレンドとお別れしますか？？";
    public const string FRIEND_PART_TEXT = "お別れしますか？";

    private static readonly int FriendBoxBorder = unchecked((int)0xFF66A4C1);
    private static readonly int FriendBoxFill = unchecked((int)0xFFEFFAFF);
    private static readonly int FriendRule2 = unchecked((int)0xFFA5C4D2);
    private static readonly int FriendRule3 = unchecked((int)0xFFDAEBF3);
    private static readonly int FriendTabText = unchecked((int)0xFF843200);
    private static readonly int FriendBattleText = unchecked((int)0xFFFF19FC);

    // ---- steps ----

    /// <summary>
    /// The friend to take into a battle: the look-up's outcome; the online players once the random list has come
    /// back; the first-visit talk; a registered or chosen friend from the child closes with it; the online list is
    /// asked for once; the ID button opens the entry, a row gives its friend unless it still rests.
    /// </summary>
    private bool StepFriendSentakuList()
    {
        if (StepFriendLookUp())
        {
            return true;
        }
        AppData app = apdat_ ?? AppData.GetInstance();
        if (friendForm_ is not null)
        {
            friendForm_ = null;
            TakeOnlineFriends();
        }
        if (!app.CheckAlreadyEvent(EVENT_FRIEND_SENTAKU))
        {
            app.ExecEvent(EVENT_FRIEND_SENTAKU, null, null);
        }
        if (dialog_ is { } child)
        {
            dialog_ = null;
            if ((child.type_ == TYPE_FRIEND_TOUROKU_KAKUNIN && child.result_ == 0) || (child.type_ == TYPE_FRIEND_INFO && child.result_ != -1))
            {
                human_ = child.human_;
                result_ = 1;
                Pop();
                return true;
            }
        }
        if (value1_ == 0)
        {
            value1_ = 1;
            if (ZorviBase.OfflineMode)
            {
                // Without the servers there is no one online to list: the tab stays empty.
                return false;
            }
            friendForm_ = new FriendForm(FriendForm.TYPE_UPDATE_RANDOM_FRIEND_LIST);
            Push(friendForm_);
            return true;
        }
        if (!SelectPulse())
        {
            return false;
        }
        if (select2_ != 0)
        {
            select2_ = 0;
            OpenFriendIdEntry(true);
            return true;
        }
        if ((ary3_?.Size() ?? 0) == 0)
        {
            // The tab lists no one: its one row goes on to the line-up without a friend, as the back key does.
            result_ = -1;
            Pop();
            return true;
        }
        if (ShownFriend(select_) is not { } h)
        {
            return false;
        }
        if (RestingSeconds(app, h) is long wait and >= 0)
        {
            Push(MakeDialog(LT(FRIEND_RESTING, AppData.GetTimeString(wait))));
            return true;
        }
        human_ = h;
        result_ = 1;
        Pop();
        return true;
    }

    /// <summary>
    /// The online tab takes every known friend whose fighter the own-friends tab does not hold, each once; the
    /// counts follow when the online tab is the one shown.
    /// </summary>
    private void TakeOnlineFriends()
    {
        if (ary1_ is not { } tabs || tabs.Size() < 2 || tabs.ElementAt(0) is not Vector online || tabs.ElementAt(1) is not Vector own)
        {
            return;
        }
        foreach (Friend f in MyFriend.GetInstance().friends_.ToArray())
        {
            if (f.GetHuman() is { } h && !own.Contains(h) && !online.Contains(h))
            {
                online.AddElement(h);
            }
        }
        if (ReferenceEquals(ary3_, online))
        {
            numElements_ = numMaxElements_ = online.Size();
        }
    }

    /// <summary>
    /// The friend list: the look-up's outcome; a registered friend joins the list, a parting refreshes it, a chosen
    /// friend closes it in the edit mode; the ID button opens the entry while the list has room, a row gives its
    /// friend (edit mode) or opens its details to part with it (normal mode).
    /// </summary>
    private bool StepFriendList()
    {
        if (StepFriendLookUp())
        {
            return true;
        }
        AppData app = apdat_ ?? AppData.GetInstance();
        if (dialog_ is { } child)
        {
            if (child.type_ == TYPE_FRIEND_TOUROKU_KAKUNIN)
            {
                if (child.result_ == 0 && child.human_ is { } added)
                {
                    ary3_?.AddElement(added);
                    RefreshFriendRows();
                }
                dialog_ = null;
            }
            else if ((ary3_?.Size() ?? 0) != (ary4_?.Size() ?? 0))
            {
                RefreshFriendRows();
            }
            else if (child.result_ != -1 && ShownFriend(select_) is { } picked)
            {
                human_ = picked;
                result_ = 1;
                Pop();
                return true;
            }
            else
            {
                dialog_ = null;
            }
        }
        if (!SelectPulse())
        {
            return false;
        }
        if (select2_ != 0)
        {
            select2_ = 0;
            if (app.friends_.Count < app.GetFriendLimitNum())
            {
                OpenFriendIdEntry(false);
            }
            else
            {
                Push(MakeDialog(LT(FRIEND_LIST_FULL)));
            }
            return true;
        }
        if (ShownFriend(select_) is not { } h)
        {
            return false;
        }
        if (value1_ == FRIEND_LIST_EDIT)
        {
            if (RestingSeconds(app, h) is long wait and >= 0)
            {
                Push(MakeDialog(LT(FRIEND_RESTING, AppData.GetTimeString(wait))));
                return true;
            }
            human_ = h;
            result_ = 1;
            Pop();
            return true;
        }
        ary4_ = CopyOf(ary3_!);
        return OpenChild(FriendDetails(h, FRIEND_INFO_MODE_OWAKARE));
    }

    /// <summary>The list again from its top with nothing chosen, after a friend joined or left it.</summary>
    private void RefreshFriendRows()
    {
        numElements_ = numMaxElements_ = ary3_?.Size() ?? 0;
        touchScroll_ = 0;
        scrollValue_ = 0;
        select_ = -1;
        dialog_ = null;
    }

    /// <summary>The friend to part with: the details' answer closes this list with it; a row opens its details.</summary>
    private bool StepFriendOwakareList()
    {
        if (dialog_ is { } child)
        {
            dialog_ = null;
            if (child.result_ != -1)
            {
                result_ = child.result_;
                human_ = child.human_;
            }
            Pop();
            return true;
        }
        if (SelectPulse() && ShownFriend(select_) is { } h)
        {
            return OpenChild(FriendDetails(h, FRIEND_INFO_MODE_OWAKARE));
        }
        return false;
    }

    /// <summary>
    /// The registration question: the parting offer of a full list leads to the list to part from; the arrows move
    /// the highlight; "いいえ" declines; "はい" registers the candidate, or offers parting when the list is full.
    /// </summary>
    private bool StepFriendTourokuKakunin()
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        if (dialog_ is { } child)
        {
            dialog_ = null;
            if (child.type_ == TYPE_DIALOG && child.result_ == 0)
            {
                return OpenChild(new SubForm(TYPE_FRIEND_OWAKARE_LIST) { human_ = human_ });
            }
        }
        frame_ = NextFrame(frame_);
        Canvas canvas = Keys();
        if (canvas.CheckKeyRepeat(Canvas.KEY_RIGHT) || canvas.CheckKeyRepeat(Canvas.KEY_LEFT))
        {
            // Two buttons: either arrow moves the highlight to the other one.
            select_ = select_ == 0 ? 1 : 0;
        }
        if (!SelectPulse())
        {
            return false;
        }
        if (select_ != 0)
        {
            result_ = 1;
            Pop();
            return true;
        }
        if (human_ is not { } candidate)
        {
            return false;
        }
        if (FriendListFull(app))
        {
            return OpenChild(MakeDialog(LT(FRIEND_FULL_PART_TEXT), BUTTONSTR_HAI_IIE));
        }
        if (candidate.friend_ is { } record)
        {
            record.flag_ |= Friend.FLAG_SEND_JOIN;
        }
        app.AddFriend(candidate);
        SaveLogged("a friend was registered");
        result_ = 0;
        Pop();
        return true;
    }

    /// <summary>
    /// Whether the friends have no room for the candidate: after a battle or a search the candidate may already
    /// stand among the friend fighters, so the list is full only above the limit; from the bonus list at it.
    /// </summary>
    private bool FriendListFull(AppData app)
    {
        int friends = app.GetResidentFriendList().Count, limit = app.GetFriendLimitNum();
        return mode_ == 0 ? friends > limit : friends >= limit;
    }

    /// <summary>
    /// The friend details: the parting question answered "はい" parts with the friend; otherwise the arrows page
    /// through the friends passed in, and the button parts (asking first), registers or chooses.
    /// </summary>
    private bool StepFriendInfo()
    {
        if (dialog_ is { } question)
        {
            dialog_ = null;
            if (question.result_ == 0)
            {
                PartWithFriend();
                return true;
            }
        }
        int before = page_;
        frame_ = NextFrame(frame_);
        Canvas canvas = Keys();
        int step = canvas.CheckKeyRepeat(Canvas.KEY_LEFT) ? -1 : canvas.CheckKeyRepeat(Canvas.KEY_RIGHT) ? 1 : 0;
        int n = ary1_?.Size() ?? 0;
        if (step != 0 && n > 0)
        {
            page_ = (page_ + n + step) % n;
            human_ = ary1_!.ElementAt(page_) as Human;
        }
        if (page_ != before)
        {
            RefreshAbilities();
        }
        if (!SelectPulse())
        {
            return false;
        }
        switch (select_)
        {
            case FRIEND_INFO_OWAKARE when value1_ == FRIEND_INFO_MODE_OWAKARE:
                return OpenChild(MakeDialog(LT(FRIEND_PART_TEXT), BUTTONSTR_HAI_IIE));
            case FRIEND_INFO_TOUROKU when value1_ == FRIEND_INFO_MODE_BONUS:
            case FRIEND_INFO_KETTEI when value1_ == FRIEND_INFO_MODE_SELECT:
                result_ = 1;
                Pop();
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Parts with the shown friend: out of the friend slot, the game, the registered friends and the list paged
    /// through; the details close with nothing chosen.
    /// </summary>
    private void PartWithFriend()
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        if (human_ is { } h)
        {
            if (app.editResidents_.Length > FRIEND_SLOT && ReferenceEquals(app.editResidents_[FRIEND_SLOT], h))
            {
                app.editResidents_[FRIEND_SLOT] = null;
            }
            app.RemoveHuman(h);
            ary1_?.RemoveElement(h);
            SaveLogged("a friend was parted with");
        }
        Pop();
    }

    /// <summary>
    /// The cooperation bonus list: "フレンド登録する" in a friend's details asks to register it; a row opens the
    /// details; "戻る" clears what bonus flags are left (the set-up cleared those it paid) and closes.
    /// </summary>
    private bool StepFriendBonus()
    {
        if (dialog_ is { } child)
        {
            dialog_ = null;
            if (child.type_ == TYPE_FRIEND_INFO && child.result_ != -1 && ShownFriend(select_) is { } h)
            {
                Push(new SubForm(TYPE_FRIEND_TOUROKU_KAKUNIN) { human_ = h, mode_ = 1 });
                return true;
            }
        }
        if (SelectPulse() && ShownFriend(select_) is { } row)
        {
            return OpenChild(FriendDetails(row, FRIEND_INFO_MODE_BONUS));
        }
        if (AppData.IsPushSoftLabel(AppData.SOFT_MODORU))
        {
            foreach (Human listed in Listed(ary3_))
            {
                if (listed.friend_ is { } f)
                {
                    f.flag_ &= ~(Friend.FLAG_BONUS_JOIN | Friend.FLAG_BONUS_BATTLE);
                }
            }
            Pop();
            return true;
        }
        return false;
    }

    // ---- helpers of the steps ----

    /// <summary>The fighter of the shown list's row; none outside it.</summary>
    private Human? ShownFriend(int row) => ary3_ is { } shown && row >= 0 && row < shown.Size() ? shown.ElementAt(row) as Human : null;

    /// <summary>The seconds a friend's fighter still rests before it can be taken; -1 when it can be taken now.</summary>
    private static long RestingSeconds(AppData app, Human h) => h.friend_ is { } f ? app.GetFriendRecastTime(f) : -1;

    private static IEnumerable<Human> Listed(Vector? list)
    {
        int n = list?.Size() ?? 0;
        for (int i = 0; i < n; i++)
        {
            if (list!.ElementAt(i) is Human h)
            {
                yield return h;
            }
        }
    }

    private static Vector CopyOf(Vector list)
    {
        var copy = new Vector();
        for (int i = 0; i < list.Size(); i++)
        {
            copy.AddElement(list.ElementAt(i));
        }
        return copy;
    }

    /// <summary>The details of a shown row's friend, paging through the shown list, in the mode of its button.</summary>
    private SubForm FriendDetails(Human h, int mode) => new(TYPE_FRIEND_INFO)
    {
        ary1_ = ary3_,
        human_ = h,
        page_ = select_,
        value1_ = mode,
    };

    /// <summary>
    /// Opens the friend-ID entry: the look-up's answer is taken by the kind's callback, after which the kind's soft
    /// labels come back whatever the callback did.
    /// </summary>
    private void OpenFriendIdEntry(bool battle)
    {
        text_ = "";
        InputPanel panel = MakeFriendIdPanel();
        if (ShowInput is { } show)
        {
            show(this, panel);
            return;
        }
        panel.Show(Keys(), battle ? FriendIdForBattleEntered : FriendIdForListEntered);
    }

    /// <summary>The friend-ID entry's answer in the friend choice before a battle, the soft labels restored after it.</summary>
    public void FriendIdForBattleEntered(string? text)
    {
        try
        {
            FriendIdForBattleDone(text);
        }
        finally
        {
            EndInputCallback();
        }
    }

    /// <summary>The friend-ID entry's answer in the friend list, the soft labels restored after it.</summary>
    public void FriendIdForListEntered(string? text)
    {
        try
        {
            FriendIdForListDone(text);
        }
        finally
        {
            EndInputCallback();
        }
    }

    /// <summary>Two arguments of a text, tab-separated as the texts take them.</summary>
    private static string Args(long a, long b) =>
        a.ToString(CultureInfo.InvariantCulture) + "\t" + b.ToString(CultureInfo.InvariantCulture);

    private static void SaveLogged(string what)
    {
        try
        {
            ZorviService.GetInstance().SaveAll();
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            Log.Info("the save after " + what + " failed", e);
        }
    }

    // ---- drawing ----

    /// <summary>
    /// The friend lists of kinds 56, 57 and 58: the title, kind 56's hint and tabs, the scrolling rows with their
    /// waiting times, and the friend-ID button of kinds 56 and 57 while no look-up runs.
    /// </summary>
    private void DrawFriendSentakuList(GraphicsContext g)
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        int x0 = (VIEW_W - FRIEND_ROW_W) / 2, top = FRIEND_SENTAKU_LIST_TOP;
        int n = ary3_?.Size() ?? 0;
        switch (type_)
        {
            case TYPE_FRIEND_SENTAKU_LIST:
                DrawFullScreenTitle(g, LT("フレンドを選択してください"));
                AppData.DrawString(g, LT("長押しで詳細"), VIEW_W - 1, 30, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_BOTTOM, 8);
                DrawFriendTabs(g, app, top);
                break;
            case TYPE_FRIEND_LIST:
                DrawFullScreenTitle(g, LT("フレンド一覧 <0>/<1>人", Args(n, app.GetFriendLimitNum())));
                break;
            default:
                DrawFullScreenTitle(g, LT("誰とお別れしますか？"));
                break;
        }
        ScrollList(FRIEND_ROW_H, FRIEND_ROW_PITCH - FRIEND_ROW_H);
        if (n > numMaxViewH_)
        {
            app.DrawVerticalScroll00(g, x0 + 197, top, 8, listViewH_, -touchScroll_, (n * FRIEND_ROW_PITCH) - 2, listViewH_);
        }
        g.PushClip(0, top, VIEW_W, listViewH_);
        AddListDragArea(g, x0, top, FRIEND_ROW_W, listViewH_);
        for (int i = 0; i < n; i++)
        {
            if (i < scrollValue_ - 1 || i > scrollValue_ + numMaxViewH_ + 1 || ary3_!.ElementAt(i) is not Human h)
            {
                continue;
            }
            int y = top + touchScroll_ + (FRIEND_ROW_PITCH * i);
            long wait = RestingSeconds(app, h);
            bool faded = type_ == TYPE_FRIEND_SENTAKU_LIST && wait >= 0;
            if (faded)
            {
                g.SetRenderMode(GraphicsContext.OP_ADD, 128, 127);
            }
            if (type_ == TYPE_FRIEND_SENTAKU_LIST)
            {
                DrawFriendRow(g, app, h, x0, y);
            }
            else
            {
                DrawFriendListRow(g, app, h, x0, y);
            }
            if (wait >= 0)
            {
                app.DrawTimeImage(g, wait, x0 + 42, y + 2, GraphicsContext.ANCHOR_LEFT, AppData.RESNUM_SEB_NUM00);
                app.resCom_?.DrawSeb(g, x0 + 42 - 16, y + 2, SEB_CLOCK, 0);
            }
            if (faded)
            {
                g.SetRenderMode(GraphicsContext.OP_REPL, 255, 0);
            }
            AddScrollListTouch(g, x0, y, FRIEND_ROW_W, FRIEND_ROW_H, top, listViewH_, i);
        }
        if (n == 0 && type_ == TYPE_FRIEND_SENTAKU_LIST)
        {
            DrawGoWithoutFriendRow(g, x0, top);
        }
        g.PopClip();
        if (type_ != TYPE_FRIEND_OWAKARE_LIST && FriendIdButtonShown())
        {
            AddCommandButton(g, ((VIEW_W - BUTTON_SIZE_BIG_WIDTH) / 2) + VIEW_X, VIEW_H - 38, LT("ﾌﾚﾝﾄﾞIDを入力"), BUTTON_SIZE_BIG,
                GameView.VALUE_SELECT2 + FRIEND_ID_BUTTON, null, true);
        }
    }

    /// <summary>What the friend choice's only row says when its tab lists no one.</summary>
    public const string GO_WITHOUT_FRIEND_TEXT = "フレンドを連れずに出動します";

    /// <summary>The friend choice's row when its tab lists no one: a box of a friend row's size that goes on without a friend.</summary>
    private void DrawGoWithoutFriendRow(GraphicsContext g, int x, int top)
    {
        AppData.FillRect2(g, x, top, FRIEND_ROW_W, FRIEND_ROW_H, FriendBoxBorder, FriendBoxFill);
        AppData.DrawString(g, LT(GO_WITHOUT_FRIEND_TEXT), x + (FRIEND_ROW_W / 2), top + (FRIEND_ROW_H / 2), AppData.COLOR_BLACK,
            GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE, 10);
        AddScrollListTouch(g, x, top, FRIEND_ROW_W, FRIEND_ROW_H, top, listViewH_, 0);
    }

    /// <summary>Kind 56's two tabs above the list, each touchable, and the band under them.</summary>
    private void DrawFriendTabs(GraphicsContext g, AppData app, int top)
    {
        string[] labels = [LT("ｵﾝﾗｲﾝ"), LT("お友達")];
        for (int i = 0; i < labels.Length; i++)
        {
            int centre = (i * 88) + ((VIEW_W - 176 + 30) / 2) + 29;
            bool shown = i == page_;
            app.resInterface_?.DrawSeb(g, centre - 29, top - 33, SEB_TAB, shown ? 0 : 1);
            AppData.DrawStringBold(g, labels[i], centre, top - 19, shown ? FriendTabText : AppData.COLOR_WHITE,
                shown ? AppData.COLOR_WHITE : AppData.COLOR_BLACK, GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE, 10);
            GameView.AddTouch(g, GameView.ID_GRADATION_PAGE, centre - 29, top - 33, 58, 28, GameView.VALUE_PAGE + i, TouchOption.Create().Margin(10, 10, 20, 10));
        }
        app.resInterface_?.DrawSeb(g, 0, top - 9, SEB_TAB, 2);
        app.DrawSebScale(g, 0, top - 5, app.InterfaceSeb(SEB_TAB_BAND), 0, 240, -1);
    }

    /// <summary>A row of the friend choice (and of the registration question): the card, the box, the rank and the fighter's panel.</summary>
    private void DrawFriendRow(GraphicsContext g, AppData app, Human h, int x, int y)
    {
        AppData.FillRect2(g, x + 38, y, FRIEND_ROW_W - 38, FRIEND_ROW_H, FriendBoxBorder, FriendBoxFill);
        DrawCharaBox01(g, x, y, h, false);
        int left = app.DrawNumImage(g, NUM_PANEL, h.friend_?.rank_ ?? 0, x + 41, y + 43, 0, GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_BOTTOM);
        app.resCom_?.DrawSeb(g, left, y + 34, SEB_FRIEND_RANK_MARK, 1);
        DrawResidentInfo(g, h, x + 38, y, FRIEND_ROW_W - 38, FRIEND_ROW_H);
    }

    /// <summary>A row of the friend list and the list to part from: level, name, last play, rank and the detail tag.</summary>
    private void DrawFriendListRow(GraphicsContext g, AppData app, Human h, int x, int y)
    {
        int bx = x + 38, bw = FRIEND_ROW_W - 38, right = bx + bw;
        AppData.FillRect2(g, bx, y, bw, FRIEND_ROW_H, FriendBoxBorder, FriendBoxFill);
        DrawCharaBox01(g, x, y, h, false);
        int left = app.DrawNumImage(g, NUM_PANEL, h.GetLevel(), x + 38, y + 31, 0, GraphicsContext.ANCHOR_RIGHT);
        app.resCom_?.DrawSeb(g, left - FrameSize(app.ComSeb(SEB_FRIEND_LEVEL_MARK), 1).W, y + 31, SEB_FRIEND_LEVEL_MARK, 1);
        AppData.FillRect(g, bx + 4, y + 20, 70, 1, FriendBoxBorder);
        AppData.FillRect(g, bx + 74, y + 20, 14, 1, FriendRule2);
        AppData.FillRect(g, bx + 88, y + 20, 7, 1, FriendRule3);
        AppData.DrawString(g, ShownName(h.GetName()), bx + 8, y + 8, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 10);
        AppData.DrawString(g, LT("最終プレイ:<0>", LastPlayText(h.friend_?.login_ ?? 0, JSystem.CurrentTimeMillis())), right - 7, y + 8,
            AppData.COLOR_BLACK, GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_TOP, 9);
        AppData.DrawString(g, LT("Rank:<0>", h.friend_?.rank_ ?? 0), bx + 8, y + 27, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 10);
        app.resInterface_?.DrawSeb(g, right - 69, y + 18, SEB_FRIEND_DETAIL_TAG, 0);
        AppData.DrawStringBold(g, LT("詳細"), right - 38, y + 23, FriendTabText, AppData.COLOR_WHITE, GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE, 10);
    }

    /// <summary>
    /// How long ago a friend last played: minutes under an hour, hours under a day, else the month and day of the
    /// login in the device's time zone. Both times are milliseconds since 1970; a login in the future counts as now.
    /// </summary>
    public static string LastPlayText(long loginMillis, long nowMillis)
    {
        long s = Math.Max(0, (nowMillis - loginMillis) / 1000);
        if (s < 3600)
        {
            return LT("<0>分前", s / 60);
        }
        if (s < 86400)
        {
            return LT("<0>時間前", s / 3600);
        }
        DateTime local = DateTimeOffset.FromUnixTimeMilliseconds(loginMillis).ToLocalTime().DateTime;
        return LT("<0>/<1>", Args(local.Month, local.Day));
    }

    /// <summary>The registration question: fading in over three frames, the window, the candidate's row, the texts and the two buttons.</summary>
    private void DrawFriendTourokuKakunin(GraphicsContext g)
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        bool fading = frame_ is >= 0 and <= 2;
        int s = Math.Min(Math.Max(frame_, 0) * 85, 255);
        try
        {
            if (fading)
            {
                g.SetRenderMode(GraphicsContext.OP_ADD, s, 255 - s);
            }
            int[] r = DrawWindow(g, 0, (VIEW_H - 220) / 2, 240, 200, LT("確認"), WNDFLAG_BOX);
            int bl = r[WNDRET_BOX_LEFT], bt = r[WNDRET_BOX_TOP], bw = r[WNDRET_BOX_WIDTH];
            if (human_ is { } h)
            {
                DrawFriendRow(g, app, h, (VIEW_W - FRIEND_ROW_W) / 2, bt + 7);
            }
            TextLayout.Draw(g, LT("フレンド一覧に\n登録しますか？"), bl + 3, bt + 62, bw - 6, 28, AppData.COLOR_BLACK, 4,
                GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE);
            g.PushFont(9);
            TextLayout.Draw(g, LT("登録しておくとバトルに\nいつでも連れていけるよ。"), bl + 3, bt + 112, bw - 6, 26, AppData.COLOR_BLACK, 4,
                GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE);
            g.PopFont();
            string[] buttons = selectButtons_ ?? [];
            for (int k = 0; k < buttons.Length; k++)
            {
                AddCommandButtonSmallCenter(g, 120 + (100 * k) - (50 * (buttons.Length - 1)), r[WNDRET_BOX_BOTTOM] + 6, buttons[k],
                    GameView.VALUE_SELECT + k, true, 0);
            }
        }
        finally
        {
            g.SetRenderMode(GraphicsContext.OP_REPL, 255, 0);
        }
    }

    /// <summary>The cooperation bonus list: the window, its hint, the research points and the friends' rows.</summary>
    private void DrawFriendBonus(GraphicsContext g)
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        int[] w = DrawFillWindow(g, LT("フレンドボーナス"), 0, 0, 0);
        AppData.DrawString(g, LT("タッチで詳細を見る"), w[WNDRET_LEFT] + w[WNDRET_WIDTH], w[WNDRET_TOP], AppData.COLOR_BLACK,
            GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_BOTTOM, 8);
        app.DrawNumResearchPointImage(g, 21, "", app.GetResearchPoint(), "", VIEW_W - 2, 17, 0, GraphicsContext.ANCHOR_RIGHT);
        ScrollList(FRIEND_ROW_H, 0);
        int x0 = (VIEW_W - FRIEND_ROW_W) / 2, top = FRIEND_BONUS_LIST_TOP;
        int n = ary3_?.Size() ?? 0;
        if (n > numMaxViewH_)
        {
            app.DrawVerticalScroll00(g, x0 + 197, top, 8, listViewH_, -touchScroll_, n * FRIEND_ROW_H, listViewH_);
        }
        g.PushClip(0, top, VIEW_W, listViewH_);
        AddListDragArea(g, x0, top, FRIEND_ROW_W, listViewH_);
        for (int i = 0; i < n; i++)
        {
            if (i < scrollValue_ - 1 || i > scrollValue_ + numMaxViewH_ + 1 || ary3_!.ElementAt(i) is not Human h)
            {
                continue;
            }
            int y = top + touchScroll_ + (FRIEND_ROW_H * i);
            int bx = x0 + 38, right = x0 + FRIEND_ROW_W;
            AppData.FillRect2(g, bx, y, FRIEND_ROW_W - 38, FRIEND_ROW_H, FriendBoxBorder, FriendBoxFill);
            DrawCharaBox01(g, x0, y, h, false);
            AppData.DrawString(g, LT("Rank:<0>", h.friend_?.rank_ ?? 0), bx + 8, y + 3, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 10);
            AppData.DrawString(g, ShownName(h.GetName()), bx + 50, y + 3, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 10);
            if (IsRegisteredFriend(app, h))
            {
                AppData.DrawString(g, LT("登録済"), right - 3, y + 3, AppData.COLOR_BLUE, GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_TOP, 10);
            }
            AppData.DrawString(g, LT("バトルで使いました!!"), bx + 8, y + 16, FriendBattleText, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 10);
            AppData.DrawString(g, LT("協力ﾎﾞｰﾅｽ"), bx + 8, y + 29, AppData.COLOR_BLUE, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 10);
            app.DrawNumResearchPointImage(g, 21, "", FRIEND_BONUS_POINT, "", right - 3, y + 29, 0, GraphicsContext.ANCHOR_RIGHT);
            AddScrollListTouch(g, x0, y, FRIEND_ROW_W, FRIEND_ROW_H, top, listViewH_, i);
        }
        g.PopClip();
    }
}
