/*
 * Drives a five-page sequence with one field, page_, and one entry point, ChangePage, which sets
 * each page's text and puts the selection back to No. Update runs on the form's side: it turns key
 * presses into page changes and picks up the worker's outcome, while Draw paints the current page
 * and registers the touch areas that select a button or flip a lock. Entering page 3 starts a
 * thread on Run, which reports only through the volatile thState_, thException_ and thError_.
 * Update consumes that state once, moving on to page 4 or pushing a retry dialog whose answer it
 * reads on a later call.
 */
using System.Security.Cryptography;
using System.Text;
using DuvizUrurary.Account;
using DuvizUrurary.App;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace DuvizUrurary.Form;

/// <summary>
/// The account deletion wizard: a warning page, a page whose four corner locks must be opened before the delete
/// button shows, a final confirmation, the page shown while the request goes to the account server, and a closing
/// page after which the application ends. After the server confirmed the deletion the local save records are wiped
/// and the game's callback runs.
/// </summary>
/// <remarks>
/// The local save is wiped only after the service answered that the request was sent: a service that sent nothing
/// (no user id, a body it could not build, offline) is treated as a failed request, so the retry dialog shows and
/// the save stays. Key presses are ignored while the request runs (page 3).
/// </remarks>
public class AccountDeleteForm : LibraryFormBase, JRunnable
{
    public const int FRAME_MAX = 24;
    public const int TYPE_GAME_ACCOUNT = 0;

    public const int PAGE_0_SELECT = 0;
    public const int PAGE_1_FOURCORNERS = 1;
    public const int PAGE_2_FINALANSWER = 2;
    public const int PAGE_3_DELETE = 3;
    public const int PAGE_4_EXIT = 4;

    /// <summary>
    /// The selection values double as indexes into buttonTexts_, so the order of the button arrays
    /// must match them.
    /// </summary>
    public const int SELECT_YES = 0;
    public const int SELECT_NO = 1;

    public const int RESLUT_NONE = -1;
    public const int RESLUT_CANCEL = 0;
    public const int RESLUT_DELETE = 1;

    public const int TITLE_H = 21;
    public const int BUTTON_H = 21;
    public const int DEFAULT_WINDOW_W = 212;
    public const int BUTTON_PADING = 6;

    public const int THMODE_DELETE = 0;
    /// <summary>
    /// A request goes from RUN to SUCCEED or FAILURE on the worker, and Update sets it back to NONE
    /// once it has reacted.
    /// </summary>
    public const int THSTATE_NONE = -1;
    public const int THSTATE_RUN = 0;
    public const int THSTATE_SUCCEED = 1;
    public const int THSTATE_FAILURE = 2;

    /// <summary>The product numbers whose deletion code line also shows the request id (none of this system's games).</summary>
    public static readonly int[] RequestIdProducts = [];

    /// <summary>Runs on the worker thread after the local wipe.</summary>
    public delegate void DeleteFunc();

    /// <summary>
    /// Page texts are read when their page is entered, so a change to the current page's text shows
    /// only after SetText or ChangePage; the title is read at each draw.
    /// </summary>
    public string TITLE_MESSAGE = "";
    public string PAGE_0_MESSAGE = "";
    public string PAGE_1_MESSAGE = "";
    public string PAGE_2_MESSAGE = "";
    public string PAGE_3_MESSAGE = "";
    public string PAGE_4_MESSAGE = "";
    public string PAGE_0_MESSAGE_PASSWORD = "";
    public string PAGE_0_MESSAGE_DELETE_ID = "";

    protected int frame_;
    protected int type_;
    protected int page_;
    protected int result_ = RESLUT_NONE;
    /// <summary>
    /// Bit 0 of the index is the column and bit 1 the row, as Draw places them: 2 is bottom-left.
    /// </summary>
    protected readonly bool[] lock_ = [true, true, true, true];
    protected TextLayout? textLay_;
    protected int buttonWidth_;
    protected int[] buttonResults_ = [];
    protected string[] buttonTexts_ = [];
    protected readonly int[] windowSize_ = new int[2];
    protected readonly int[] messageSize_ = new int[2];

    private volatile JThread? thread_;
    private int thMode_;
    /// <summary>
    /// Hands the result from the worker to Update. The worker writes the exception and its text
    /// first and this field last, so whoever reads FAILURE here also sees both.
    /// </summary>
    private volatile int thState_ = THSTATE_NONE;
    private volatile Exception? thException_;
    private volatile string? thError_;
    /// <summary>
    /// Not null means a retry dialog was pushed and its answer is still to be read by Update.
    /// </summary>
    protected DialogForm? dialogForm_;
    protected readonly string sendInfoOperationMode_ = "";
    protected readonly string sendInfoOther_ = "";
    protected readonly int TOUCH_ID_DLGCMD = ID_DLGCMD;
    protected readonly int TOUCH_ID_SWITCH = ID_SWITCH;

    /// <summary>Only the texts and the id.</summary>
    public AccountDeleteForm()
        : base(FORMID_ACCOUNT_DELETE)
    {
        SetTexts();
    }

    /// <summary>
    /// A wizard that sends <paramref name="operation_mode"/> (and <paramref name="other"/> when not empty), with the
    /// touch-area ids of its buttons and of its corner switches.
    /// </summary>
    public AccountDeleteForm(int type, string operation_mode, string? other, int touchDlgCmd, int touchSwitch)
        : base(FORMID_ACCOUNT_DELETE)
    {
        // Must come first: ResizeWindow and ChangePage below lay out PAGE_0_MESSAGE.
        SetTexts();
        sendInfoOperationMode_ = operation_mode ?? "";
        sendInfoOther_ = other ?? "";
        TOUCH_ID_DLGCMD = touchDlgCmd;
        TOUCH_ID_SWITCH = touchSwitch;
        select_ = SELECT_NO;
        type_ = type;
        page_ = PAGE_0_SELECT;
        result_ = RESLUT_NONE;
        buttonTexts_ = [LT("はい"), LT("いいえ")];
        buttonResults_ = [Dialog.BUTTON_YES, Dialog.BUTTON_NO];
        // Two buttons and their padding must fit the window: (210 - 12) / 2 = 99, which is below
        // the cap of 100.
        buttonWidth_ = Math.Min(100, (210 - (BUTTON_PADING * 2)) / 2);
        dialogForm_ = null;
        // Creates the text layout, without which the SetText inside ChangePage does nothing.
        ResizeWindow(DEFAULT_WINDOW_W, 200, -1);
        ChangePage(PAGE_0_SELECT);
    }

    /// <summary>The game's callback after the local wipe; none by default.</summary>
    public DeleteFunc? deleteFunc_;

    public int Page => page_;

    public int Result => result_;

    /// <summary>Whether corner <paramref name="i"/> (0 top-left … 3 bottom-right) is locked.</summary>
    public bool IsLocked(int i) => lock_[i];

    /// <summary>Whether all four corner locks are open, so the delete button shows.</summary>
    public bool IsUnlocked => !lock_[0] && !lock_[1] && !lock_[2] && !lock_[3];

    public IReadOnlyList<string> ButtonTexts => buttonTexts_;

    /// <summary>Whether the request is running on the worker.</summary>
    public bool IsSending => thread_ != null;

    /// <summary>The error of the request that failed, until the next update has shown the retry dialog.</summary>
    public Exception? LastException => thException_;

    /// <summary>The text of the last failure of the request, or null.</summary>
    public string? LastError => thError_;

    /// <summary>The retry dialog while it is open or not yet handled.</summary>
    public DialogForm? RetryDialog => dialogForm_;

    /// <summary>
    /// Rebuilds the layout for a new window size; the default 212 x 200 leaves 204 x 138 for the
    /// message. It puts page 0's text back whatever page is current, so on another page the text
    /// has to be set again afterwards. The line spacing is fixed at 4 and lineSpace is ignored.
    /// </summary>
    public void ResizeWindow(int windowW, int windowH, int lineSpace)
    {
        _ = lineSpace;
        windowSize_[0] = windowW;
        windowSize_[1] = windowH;
        messageSize_[0] = windowW - 8;
        messageSize_[1] = windowH - 62;
        textLay_ = new TextLayout(true, true);
        textLay_.SetSize(messageSize_[0], messageSize_[1]);
        textLay_.lineSpace_ = 4;
        textLay_.color_ = BuiltInDrawing.TextColor;
        textLay_.SetText(LT(PAGE_0_MESSAGE));
        textLay_.Flush();
    }

    /// <summary>
    /// Does nothing while there is no layout, which is the case after the parameterless constructor
    /// and after Finish.
    /// </summary>
    public void SetText(string message)
    {
        if (textLay_ != null)
        {
            textLay_.SetText(LT(message));
            textLay_.Flush();
        }
    }

    /// <summary>
    /// Runs the entry actions of a page and then makes it current. Entering PAGE_3_DELETE has a
    /// side effect beyond the screen: it sends the request, on a retry as well.
    /// </summary>
    public void ChangePage(int page)
    {
        switch (page)
        {
            case PAGE_0_SELECT:
                SetText(PAGE_0_MESSAGE);
                break;
            case PAGE_1_FOURCORNERS:
                // Locks the corners again on every entry, also when the player steps back from the
                // final confirmation.
                Array.Fill(lock_, true);
                SetText(PAGE_1_MESSAGE);
                break;
            case PAGE_2_FINALANSWER:
                SetText(PAGE_2_MESSAGE);
                break;
            case PAGE_3_DELETE:
                SetText(PAGE_3_MESSAGE);
                StartThread(THMODE_DELETE);
                break;
            case PAGE_4_EXIT:
                buttonTexts_ = [LT("了解")];
                buttonResults_ = [Dialog.BUTTON_OK];
                // No back label may remain here: StepBack from page 4 would enter page 3 and send
                // the request again.
                SetSoftLabel("", "", null, null);
                SetText(PAGE_4_MESSAGE);
                break;
        }
        // Yes has to be chosen anew on each page, so one choice cannot carry through several
        // confirmations.
        select_ = SELECT_NO;
        page_ = page;
    }

    public override bool Init()
    {
        base.Init();
        frame_ = 0;
        SetSoftLabel("", "戻る", null, null);
        return true;
    }

    public override bool Update()
    {
        base.Update();
        Canvas canvas = canvas_ ?? Canvas.GetInstance();
        if (dialogForm_ != null)
        {
            DialogForm closed = dialogForm_;
            // Cleared before the answer is handled, so one closed dialog is acted on once.
            dialogForm_ = null;
            if (page_ == PAGE_3_DELETE)
            {
                // Any answer but Yes leaves the form; Yes enters page 3 again, which starts a new
                // worker.
                if (closed.GetOwnResult() != Dialog.BUTTON_YES)
                {
                    Pop();
                    return true;
                }
                ChangePage(PAGE_3_DELETE);
            }
        }
        frame_ = (frame_ + 1) % FRAME_MAX;
        if (page_ != PAGE_3_DELETE)
        {
            if (canvas.CheckKeyPulse(Canvas.KEY_SELECT))
            {
                // Tested before the selection, because select_ is No on this page and would
                // otherwise lead to StepBack.
                if (page_ == PAGE_4_EXIT)
                {
                    result_ = RESLUT_DELETE;
                    (GetFormManager() ?? FormManagerBase.GetInstance())?.RemoveAllForms();
                    return true;
                }
                if (select_ != SELECT_YES)
                {
                    StepBack();
                }
                else
                {
                    // Yes leads from page 0 to 1, from 1 to 2, and from 2 to 3, where the request
                    // starts.
                    ChangePage(page_ + 1);
                }
            }
            else if (IsPushSoftLabel("戻る", 0))
            {
                StepBack();
            }
        }
        // Read once, so that the tests below agree even if the worker changes the field meanwhile.
        int state = thState_;
        if (state == THSTATE_FAILURE || state == THSTATE_SUCCEED)
        {
            if (thMode_ == THMODE_DELETE)
            {
                if (state == THSTATE_FAILURE)
                {
                    dialogForm_ = new DialogForm(Dialog.DIALOG_YESNO, LT("メッセージ"), LT("エラーが発生しました<br>リトライしますか？"), null, false);
                    Push(dialogForm_);
                }
                else
                {
                    ChangePage(PAGE_4_EXIT);
                }
            }
            // Without this reset the next update would react to the same outcome again and push a
            // second dialog. thError_ stays readable until the next StartThread.
            thState_ = THSTATE_NONE;
            thException_ = null;
        }
        return true;
    }

    /// <summary>The worker: the deletion request, then the local wipe and the game's callback.</summary>
    public void Run()
    {
        try
        {
            if (thMode_ != THMODE_DELETE)
            {
                thState_ = THSTATE_SUCCEED;
                return;
            }
            try
            {
                // Runs on the worker, so the form keeps updating and drawing meanwhile. Offline
                // mode is tested first and skips the call; either refusal throws into the catch
                // below, past the wipe.
                if (ZorviBase.OfflineMode || !ZorviBase.GetInstance().ConnectUser(sendInfoOperationMode_, sendInfoOther_))
                {
                    throw new InvalidOperationException("the account deletion request was not sent");
                }
                RecordStore rs = RecordStore.OpenRecordStore(0);
                try
                {
                    rs.RemoveAllRecord();
                }
                finally
                {
                    rs.CloseRecordStore();
                }
                // An exception from the wipe or from this callback also counts as a failed
                // request, so the retry dialog shows and Yes sends the request again.
                deleteFunc_?.Invoke();
                thState_ = THSTATE_SUCCEED;
            }
            catch (Exception e) when (e is not JThreadAbortException)
            {
                thException_ = e;
                thError_ = e.Message;
                Log.Info("[AccountDeleteForm] " + e.Message, e);
                thState_ = THSTATE_FAILURE;
            }
        }
        finally
        {
            // Ends IsSending on every way out, including an abort.
            thread_ = null;
        }
    }

    /// <summary>
    /// Resets the outcome of the previous request before the worker starts, since a reset after
    /// Start could erase a result already reported.
    /// </summary>
    public void StartThread(int thMode)
    {
        SetSoftLabel("", "", null, null);
        thMode_ = thMode;
        thState_ = THSTATE_RUN;
        thException_ = null;
        thError_ = null;
        var thread = new JThread(this);
        // Stored before Start: a worker that ended at once would clear the field first, and a
        // later assignment would leave IsSending true.
        thread_ = thread;
        thread.Start();
    }

    /// <summary>
    /// The deletion code of page 0: the friend id followed by the user id, hashed (SHA-256, SHA-1 in developer
    /// builds), in lower-case hexadecimal, the 16 characters from position 22.
    /// </summary>
    public static string MakePassword()
    {
        ZorviBase service = ZorviBase.GetInstance();
        return MakePassword(service.GetFriendId(), service.GetUserId(), Config.DEBUG);
    }

    internal static string MakePassword(string friendId, string userId, bool debug)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(friendId + userId);
        byte[] digest = debug ? SHA1.HashData(bytes) : SHA256.HashData(bytes);
        // Characters 22 to 37 exist in both digests, as SHA-256 gives 64 hexadecimal digits and
        // SHA-1 gives 40.
        return Convert.ToHexStringLower(digest).Substring(22, 16);
    }

    /// <summary>
    /// The upper 16 bits of the type tell the kind of value; the lower ones carry the index that
    /// Draw combined into it. A lock index outside 0 to 3 reads as 0.
    /// </summary>
    public override int GetTouchValue(int type, int index) => (type & unchecked((int)0xFFFF0000)) switch
    {
        VALUE_KEY => 0,
        VALUE_SELECT => select_,
        VALUE_BOOL => index is >= 0 and < 4 && lock_[index] ? 1 : 0,
        _ => base.GetTouchValue(type, index),
    };

    /// <summary>
    /// For VALUE_BOOL the value is a corner index, not a new state: 2 flips the bottom-left lock,
    /// and an index outside 0 to 3 is ignored.
    /// </summary>
    public override void SetTouchValue(int type, int value)
    {
        if ((type & unchecked((int)0xFFFF0000)) == VALUE_BOOL)
        {
            if (value is >= 0 and < 4)
            {
                lock_[value] = !lock_[value];
            }
            return;
        }
        base.SetTouchValue(type & unchecked((int)0xFFFF0000), value);
    }

    public override bool OnTouchEvent(TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (e.component?.id == TOUCH_ID_DLGCMD)
        {
            OnTouchDlgCmd(e.type, e.component.value, e);
        }
        else if (e.component?.id == TOUCH_ID_SWITCH)
        {
            OnTouchLock(e.type, e.component.value, e);
        }
        return false;
    }

    public static void OnTouchLock(int type, int v, TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        // Only the release counts, so one tap flips a lock once and not again on press.
        if (type == TouchEvent.TYPE_UP)
        {
            Set(v, e.component);
        }
    }

    public override bool Resume() => true;

    public override bool Finish()
    {
        UnhookTouch();
        textLay_ = null;
        return true;
    }

    public override void Draw(GraphicsContext g)
    {
        ArgumentNullException.ThrowIfNull(g);
        base.Draw(g);
        float ox = g.GetOriginFX(), oy = g.GetOriginFY();
        // Positions below are computed from the whole render area, so the caller's origin is set
        // aside and restored in the finally.
        g.SetOrigin(0, 0);
        try
        {
            (int areaW, int areaH) = BuiltInDrawing.RenderArea(g);
            g.FillRect(0, 0, areaW, areaH, GraphicsContext.GetColorOfRGB(0, 0, 0));
            int w = windowSize_[0], h = windowSize_[1];
            int left = (int)((areaW * 0.5f) - (w / 2)), top = (int)((areaH * 0.5f) - (h / 2));
            DialogForm.DrawWindow(g, left, top, w, h);
            g.DrawString(LT(TITLE_MESSAGE), areaW * 0.5f, top + 5, GraphicsContext.ANCHOR_CENTER, BuiltInDrawing.TitleColor);
            textLay_?.Draw(g, left + 4, top + 28);
            int bw = buttonWidth_;
            switch (page_)
            {
                case PAGE_0_SELECT:
                    g.DrawString2(PasswordLine(), left + 4, top + 4 + messageSize_[1]);
                    DrawButtonRow(g, left, top, w, h);
                    break;
                case PAGE_3_DELETE:
                    Duvizuru.DrawConnectingAnim(g, false);
                    break;
                case PAGE_1_FOURCORNERS:
                    for (int i = 0; i < 4; i++)
                    {
                        // Corner 3 lands at left + 197, top + 180, and its touch area reaches 32
                        // to each side of that point.
                        int x = left + 16 + (i % 2 == 1 ? 181 : 0), y = top + 100 + (80 * (i / 2));
                        float lx = x, ly = y;
                        // Works on copies because the call may change them by reference, while the
                        // touch area below needs the unscaled x and y.
                        BuiltInDrawing.BeginScaled(g, 0.5f, ref lx, ref ly);
                        try
                        {
                            (lock_[i] ? Duvizuru.Linked : Duvizuru.Unlinked)?.Draw(g, lx, ly, 0, -1);
                        }
                        finally
                        {
                            BuiltInDrawing.EndScaled(g);
                        }
                        AddTouch(TOUCH_ID_SWITCH, x - 32, y - 32, 64, 64, VALUE_BOOL | i, null);
                    }
                    int bx = left + ((w - bw) / 2), by = top + 128;
                    DialogForm.DrawButton(g, bx, by, bw, IsUnlocked, LT(TITLE_MESSAGE));
                    if (IsUnlocked)
                    {
                        // The delete button carries index 0, SELECT_YES, and can be touched only
                        // while all locks are open.
                        AddTouch(TOUCH_ID_DLGCMD, bx, by - 12, bw, 40, VALUE_SELECT | 0, null);
                    }
                    break;
                default:
                    DrawButtonRow(g, left, top, w, h);
                    break;
            }
        }
        finally
        {
            g.SetOrigin(ox, oy);
        }
    }

    /// <summary>The deletion code line; the request id is shown only for the configured products, never the user id otherwise.</summary>
    private string PasswordLine()
    {
        // The code is hashed again at each draw of page 0, so it follows the current ids.
        string line = PAGE_0_MESSAGE_PASSWORD + "<co=0000ff>" + MakePassword() + "</co>";
        if (Array.IndexOf(RequestIdProducts, Config.PID) >= 0)
        {
            line += "<br>" + PAGE_0_MESSAGE_DELETE_ID + "<co=0000ff>" + ZorviBase.GetInstance().GetUserId() + "</co>";
        }
        return line;
    }

    private void DrawButtonRow(GraphicsContext g, int left, int top, int w, int h)
    {
        int n = buttonTexts_.Length, bw = buttonWidth_;
        int y = top + h - 22;
        for (int i = 0; i < n; i++)
        {
            // Centres the row as a whole. With w = 212, bw = 99 and two buttons, x is left + 56 -
            // 52 + 105 * i, so left + 4 and left + 109, with 4 free at both edges.
            int x = left + ((w - bw) / 2) - ((n - 1) * (bw + BUTTON_PADING) / 2) + ((bw + BUTTON_PADING) * i);
            DialogForm.DrawButton(g, x, y, bw, select_ == i, buttonTexts_[i]);
            if (n > 1)
            {
                AddTouch(TOUCH_ID_DLGCMD, x, y - 12, bw, 40, VALUE_SELECT | i, null);
            }
        }
        if (n <= 1)
        {
            AddTouch(TOUCH_ID_DLGCMD, null);
        }
    }

    /// <summary>
    /// Leaves the form from page 0 and otherwise goes back one page. Update does not call it on
    /// page 3, where the request is running.
    /// </summary>
    private void StepBack()
    {
        if (page_ == PAGE_0_SELECT)
        {
            Pop();
        }
        else
        {
            ChangePage(page_ - 1);
        }
    }

    private void SetTexts()
    {
        TITLE_MESSAGE = "アカウント削除";
        PAGE_0_MESSAGE = "<co=ff0000>アカウントの削除</co>を行います。<br><br>ゲーム内の全データが削除され、<br>有償アイテムの権利も全て失います。<br>※削除後は<co=ff0000>復旧不可</co>となります<br><br>アカウントを削除しますか？";
        PAGE_1_MESSAGE = "四隅の<co=0000ff>ロックを解除</co>してから、<br>中央の<co=ff0000>削除ボタン</co>を押してください。";
        PAGE_2_MESSAGE = "最終確認です。<br><br>本当に<co=ff0000>アカウントを削除</co>してもよろしいですか？";
        PAGE_3_MESSAGE = "通信中";
        PAGE_4_MESSAGE = "アカウントの削除が完了しました。<br>ゲームを終了します。";
        PAGE_0_MESSAGE_PASSWORD = "Password:";
        PAGE_0_MESSAGE_DELETE_ID = "RequestID:";
    }
}
