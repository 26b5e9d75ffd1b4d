using DuvizUrurary.Account;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Game.Account;

namespace Game.Form;

/// <summary>
/// The friend-ID entry of the friend choice before a battle (kind 56) and of the friend list (kind 57): the entry's
/// answer is checked on the main thread, the friend's record is looked up on a worker, and the kind's step takes
/// the outcome up (<see cref="StepFriendLookUp"/>).
/// </summary>
public partial class SubForm
{
    public const string FRIEND_ID_LABEL = "フレンドのID";
    public const string FRIEND_ID_OWN = "あなたのﾌﾚﾝﾄﾞIDです。";
    public const string FRIEND_ALREADY_RESIDENT = "既に入学しています。";
    public const string FRIEND_RESTING = "あと<0>後に\n利用できます。";
    public const string FRIEND_NOT_FOUND = "指定したIDのフレンドが\n見つかりませんでした。";
    public const string FRIEND_LIST_FULL = "フレンドがいっぱいです。";

    // The record the look-up found (none when the reply held none) and the error text of a failed one.
    private volatile Friend? lookedUp_;
    private volatile string lookUpError_ = "";

    /// <summary>The friend-ID entry as kinds 56 and 57 open it.</summary>
    public static InputPanel MakeFriendIdPanel()
    {
        string label = LT(FRIEND_ID_LABEL);
        return new InputPanel(label, "", 12, 0, label);
    }

    /// <summary>The friend-ID entry's answer in the friend choice before a battle: a resting friend is refused too.</summary>
    public void FriendIdForBattleDone(string? text) => FriendIdDone(text, true);

    /// <summary>The friend-ID entry's answer in the friend list.</summary>
    public void FriendIdForListDone(string? text) => FriendIdDone(text, false);

    private void FriendIdDone(string? text, bool battle)
    {
        if (text is not null)
        {
            if (string.Equals(text.Trim(), FriendData.GetFriendID(), StringComparison.Ordinal))
            {
                Push(MakeDialog(LT(FRIEND_ID_OWN)));
                return;
            }
            if (text.Length != 0)
            {
                text_ = text.Trim();
            }
        }
        if (string.IsNullOrWhiteSpace(text_))
        {
            return;
        }
        if (ZorviBase.OfflineMode)
        {
            Push(MakeDialog(LT(FriendForm.OFFLINE_TEXT)));
            return;
        }
        AppData app = AppData.GetInstance();
        if (MyFriend.GetInstance().GetFriend(text_!) is { } known)
        {
            if (known.GetHuman() is { } fighter && app.GetResidentFriendList().Contains(fighter))
            {
                Push(MakeDialog(LT(FRIEND_ALREADY_RESIDENT)));
                return;
            }
            long wait = app.GetFriendRecastTime(known);
            if (battle && wait >= 0)
            {
                Push(MakeDialog(LT(FRIEND_RESTING, AppData.GetTimeString(wait))));
                return;
            }
        }
        if (th_ is not null)
        {
            return;
        }
        human2_ = null;
        lookedUp_ = null;
        lookUpError_ = "";
        string id = text_!;
        threadState_ = THSTATE_RUN;
        var thread = new JThread(() => LookUpFriend(id));
        th_ = thread;
        thread.Start();
    }

    /// <summary>The look-up of one friend id; the record found is taken up by the step on the main thread.</summary>
    private void LookUpFriend(string id)
    {
        try
        {
            List<Friend> found = MyFriend.GetInstance().CgiGetFriendDataList([id], false);
            lookedUp_ = found.Count > 0 ? found[0] : null;
            threadState_ = THSTATE_SUCCESS;
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            if (Config.PRINT)
            {
                Log.Info("the friend look-up failed", e);
            }
            lookUpError_ = Http.PopErrorText() ?? "";
            threadState_ = THSTATE_FAILURE;
        }
        finally
        {
            th_ = null;
        }
    }

    /// <summary>
    /// The look-up's outcome for kinds 56 and 57, on the main thread: true while it runs or when it was taken up
    /// this step. A found friend joins the friend list once and its registration confirmation opens; none is told;
    /// a failure closes this sub-form once and shows the error above its parent.
    /// </summary>
    public bool StepFriendLookUp()
    {
        switch (threadState_)
        {
            case THSTATE_RUN:
                return true;
            case THSTATE_SUCCESS:
                threadState_ = THSTATE_NONE;
                EndInputCallback();
                Friend? found = lookedUp_;
                lookedUp_ = null;
                human2_ = found?.GetHuman();
                if (found is not null && human2_ is not null)
                {
                    List<Friend> friends = MyFriend.GetInstance().friends_;
                    if (!friends.Exists(f => string.Equals(f.friendId, found.friendId, StringComparison.Ordinal)))
                    {
                        friends.Add(found);
                    }
                    OpenChild(new SubForm(TYPE_FRIEND_TOUROKU_KAKUNIN) { human_ = human2_ });
                }
                else
                {
                    Push(MakeDialog(LT(FRIEND_NOT_FOUND)));
                }
                return true;
            case THSTATE_FAILURE:
                threadState_ = THSTATE_NONE;
                page_ = 0;
                string error = lookUpError_;
                Pop();
                FormManager.GetInstance().Push(MakeErrorDialog(error, null));
                return true;
            default:
                return false;
        }
    }

    /// <summary>Whether the friend-ID button shows: only while no look-up runs.</summary>
    public bool FriendIdButtonShown() => th_ is null && threadState_ == THSTATE_NONE;
}
