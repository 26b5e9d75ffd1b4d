/*
 * Steps a start-up state machine once per Update until the ready state installs the next form.
 * Left alone after Init it waits and then goes there; the game can enter another chain with
 * SetState, such as fade-in, achievements, broken-save check, ready, or platform splash, cloud
 * load, ready. The restart and exit states are visited twice, first to push a dialog and then,
 * with dialogForm_ set, to handle its closing. The resume check executes Run on a worker thread,
 * which reports through tagChange_ and th_. Draw only reads the state, and Finish puts back the
 * static switch changed in Init.
 */
using System.Globalization;
using DuvizUrurary.App;
using DuvizUrurary.Lang;
using DuvizUrurary.Native;
using DuvizUrurary.Resource;
using DuvizUrurary.Types;
using DuvizUrurary.Util;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace DuvizUrurary.Form;

/// <summary>
/// The framework's start-up screen: the mascot and "システム準備中" in the corner, a wait, then the game's next form.
/// A game drives it through its states (fade-in, achievements, the broken-save dialogs, the auto-save notice, the
/// platform splash and the cloud-save check) and hands it the next form with <see cref="SetNextForm"/>. The
/// automatic text layout switch of the drawing context is off from <see cref="Init"/> to <see cref="Finish"/>.
/// </summary>
public class SplashForm : LibraryFormBase, JRunnable
{
    public const int FADE_MAX = 8;

    /// <summary>
    /// The numbers are labels, not an order: the fade-in chain, for one, goes 1, 3, 2, 9.
    /// </summary>
    public const int STATE_SPLASHWAIT = 0;
    public const int STATE_FADEIN = 1;
    public const int STATE_CHECKBROKEN = 2;
    public const int STATE_TROPHYINIT = 3;
    public const int STATE_CHECKSPACE = 4;
    public const int STATE_CHECKSPACE_C = 5;
    public const int STATE_RESTART = 6;
    public const int STATE_RESTORE = 7;
    public const int STATE_AUTOSAVE = 8;
    public const int STATE_READY = 9;
    public const int STATE_EXITGAME = 10;
    public const int STATE_ARCADESPLASH = 11;
    public const int STATE_CLOUDLOAD = 12;
    public const int STATE_CLOUDWAIT = 13;
    public const int STATE_RESUMECHECK = 14;

    public const string SOFTLABEL_CANCEL = "ｷｬﾝｾﾙ";

    public const string ICLOUD_UPDATE_MESSAGE = "別の端末でiCloudのセーブデータが更新されました。<br>iCloudから受信すると現在のこの端末のデータに上書きされます。<br><br>このまま続けてプレイした後にセーブをすると、現在のデータがサーバーに上書きされます。";
    public const string ICLOUD_YES_RECEIVE = "データを受信してこの端末に上書きする";
    public const string ICLOUD_NO_CONTINUE = "このまま続けてプレイする";

    /// <summary>Rating patterns of a console edition; accepted and without effect here.</summary>
    public enum ZORVI_PS4_RATING
    {
        NORMAL = 0,
        PATTERN_1 = 1,
        PATTERN_2 = 2,
        PATTERN_3 = 3,
    }

    protected int frame_;
    protected int state_ = -1;
    protected int subState_;
    protected int colorBG_ = GraphicsContext.GetColorOfRGB(0, 0, 0);
    protected int colorFont_ = GraphicsContext.GetColorOfRGB(255, 255, 255);
    protected int colorBold_ = GraphicsContext.GetColorOfRGB(30, 30, 30);
    protected FormBase? nextForm_;
    protected DialogForm? dialogForm_;
    protected bool trophySkip_;
    /// <summary>
    /// Written by the worker in Run and read by ResumeCheck once th_ is null; SetState clears it
    /// before a check starts.
    /// </summary>
    protected volatile bool tagChange_;
    private volatile JThread? th_;
    private bool saveAutoTextLayout_;
    /// <summary>
    /// Keeps Finish from restoring a value that was never saved, if it is called without Init.
    /// </summary>
    private bool isInit_;

    public SplashForm()
        : base(FORMID_SPLASH)
    {
    }

    public int State => state_;

    /// <summary>Frames spent in the current state.</summary>
    public int Frame => frame_;

    /// <summary>The dialog this form pushed and has not handled yet.</summary>
    public DialogForm? PendingDialog => dialogForm_;

    /// <summary>The form that becomes current when the splash is ready.</summary>
    public void SetNextForm(FormBase? next) => nextForm_ = next;

    public override bool Init()
    {
        base.Init();
        frame_ = 0;
        state_ = STATE_SPLASHWAIT;
        SetSoftLabel(null, null, null, null);
        // The switch is static, so it reaches beyond this form; it is saved before it is turned
        // off. Init and Finish have to alternate, as a second Init would save the false set here.
        saveAutoTextLayout_ = GraphicsContext.autoTextLayout_;
        GraphicsContext.autoTextLayout_ = false;
        isInit_ = true;
        return true;
    }

    /// <summary>
    /// Resets the frame count, so the limits in Update count from the entry into the state. It runs
    /// no start-up step: states 11 and 14 have to be entered through SetState.
    /// </summary>
    public void ChangeState(int state)
    {
        frame_ = 0;
        state_ = state;
    }

    /// <summary>
    /// Enters <paramref name="state"/>; states 11 and 14 run their start-up step: the platform splash, and the
    /// cloud-save check on its thread with "ｷｬﾝｾﾙ" on the right soft key.
    /// </summary>
    public void SetState(int state)
    {
        ChangeState(state);
        if (state == STATE_ARCADESPLASH)
        {
            ZorviPlugin.StartArcadeSplash();
        }
        else if (state == STATE_RESUMECHECK)
        {
            SetSoftLabel("", SOFTLABEL_CANCEL, null, null);
            // The flag is cleared and th_ assigned before Start. Were th_ set afterwards, a quick
            // Run could clear it first, and the late assignment would keep ResumeCheck waiting
            // until the player cancels.
            tagChange_ = false;
            var thread = new JThread(this);
            th_ = thread;
            thread.Start();
        }
    }

    /// <summary>The number of achievements; -1 skips their initialisation, in developer builds only.</summary>
    public void SetTrophyData(int trophyMax)
    {
        Trophy.SetData(trophyMax);
        trophySkip_ = trophyMax == -1 && Config.DEBUG;
    }

    public bool TrophySkip => trophySkip_;

    public void SetZorviRating(ZORVI_PS4_RATING pattern) => _ = pattern;

    public void SetReserveSaveSize(int reserveSize) => _ = reserveSize;

    public override bool Update()
    {
        base.Update();
        // Counted up before the switch, so n is 1 in the first Update after a change of state.
        frame_++;
        int n = frame_;
        // A pending dialog is taken to be closed, as its result is read straight away; this relies
        // on the form not being updated while the dialog lies on top. Each state that handles one
        // sets dialogForm_ to null, or the next state would take the old answer as its own.
        DialogForm? closed = dialogForm_;
        switch (state_)
        {
            case STATE_SPLASHWAIT:
                if (n >= 61)
                {
                    ChangeState(STATE_READY);
                    GraphicsContext.SetOutlineWidth(0.5f);
                }
                break;
            case STATE_FADEIN:
                // The fade is eased over FADE_MAX = 8 frames, so frame 8 can still be drawn with
                // the black gone before the ninth Update moves on.
                if (n >= 9)
                {
                    ChangeState(STATE_TROPHYINIT);
                }
                break;
            case STATE_CHECKBROKEN:
                // With no dialog pending, the state passes to ready in one Update. Otherwise yes
                // leads to the restore state and any other answer to the question about deleting
                // the save.
                if (closed != null)
                {
                    dialogForm_ = null;
                    ChangeState(closed.GetOwnResult() == Dialog.BUTTON_YES ? STATE_RESTORE : STATE_RESTART);
                }
                else
                {
                    ChangeState(STATE_READY);
                }
                break;
            case STATE_TROPHYINIT:
                if (!trophySkip_)
                {
                    Print("ZorviPlugin.TrophyInitialise[Start]");
                    Trophy.Initialise();
                    Print("ZorviPlugin.TrophyInitialise[End]");
                }
                Print("trophySkip_(" + (trophySkip_ ? "True" : "False") + ")");
                ChangeState(STATE_CHECKBROKEN);
                break;
            case STATE_CHECKSPACE:
                ChangeState(STATE_READY);
                break;
            case STATE_RESTART:
                if (closed == null)
                {
                    PushDialog(new DialogForm(Dialog.DIALOG_YESNO, LT("メッセージ"), LT("破損したセーブデータを削除して<br>ゲームを開始しますか？"), null, false));
                }
                else
                {
                    dialogForm_ = null;
                    ChangeState(closed.GetOwnResult() == Dialog.BUTTON_YES ? STATE_READY : STATE_EXITGAME);
                }
                break;
            case STATE_RESTORE:
                if (closed != null)
                {
                    dialogForm_ = null;
                    ChangeState(STATE_RESTART);
                }
                else
                {
                    ChangeState(STATE_READY);
                }
                break;
            case STATE_AUTOSAVE:
                // Leaves 120 frames in which Draw shows the notice; the 121st Update moves on.
                if (n >= 121)
                {
                    ChangeState(STATE_READY);
                }
                break;
            case STATE_READY:
                // Without a next form, or without a form manager, only the Pop below happens.
                if (nextForm_ != null)
                {
                    (GetFormManager() ?? FormManagerBase.GetInstance())?.ChangeCurrentForm(nextForm_, false);
                }
                Pop();
                break;
            case STATE_EXITGAME:
                if (closed == null)
                {
                    PushDialog(new DialogForm(Dialog.DIALOG_INFO, LT("メッセージ"), LT("ゲームを終了してください。"), null, false));
                }
                else
                {
                    dialogForm_ = null;
                    // Back to the question: a player who refuses goes round between the two
                    // dialogs until yes is chosen.
                    ChangeState(STATE_RESTART);
                }
                break;
            case STATE_ARCADESPLASH:
                // Asked once per frame. The state must have been entered through SetState, because
                // that call starts the platform splash polled here.
                if (ZorviPlugin.IsEndArcadeSplash())
                {
                    ChangeState(STATE_CLOUDLOAD);
                    GraphicsContext.SetOutlineWidth(0.5f);
                }
                break;
            case STATE_CLOUDLOAD:
            case STATE_CLOUDWAIT:
                ChangeState(STATE_READY);
                break;
            case STATE_RESUMECHECK:
                ResumeCheck(closed);
                break;
        }
        return true;
    }

    private void ResumeCheck(DialogForm? closed)
    {
        if (closed != null)
        {
            dialogForm_ = null;
            // Yes stands for receiving the data, and all forms are removed; any other answer pops
            // this form alone, so play goes on.
            if (closed.GetOwnResult() == Dialog.BUTTON_YES)
            {
                (GetFormManager() ?? FormManagerBase.GetInstance())?.RemoveAllForms();
            }
            else
            {
                Pop();
            }
            return;
        }
        // A null th_ means the check is over. Run writes tagChange_ before it clears th_, and both
        // are volatile, so the flag read here is the final one.
        if (th_ == null)
        {
            if (tagChange_)
            {
                var dialog = new DialogForm(Dialog.DIALOG_YESNO, LT("メッセージ"), LT(ICLOUD_UPDATE_MESSAGE),
                    LT(ICLOUD_YES_RECEIVE) + "," + LT(ICLOUD_NO_CONTINUE), true);
                dialog.SetDrawBG(false);
                PushDialog(dialog);
                Print("STATE_RESUMECHECK    Change Dialog");
            }
            else
            {
                Print("STATE_RESUMECHECK    No Change Pop");
                Pop();
            }
        }
        else if (IsPushSoftLabel(SOFTLABEL_CANCEL, 0))
        {
            // Cancelling ends the wait, not the thread: Run goes on until its call returns.
            th_ = null;
            Pop();
        }
    }

    /// <summary>The cloud-save check.</summary>
    public void Run()
    {
        try
        {
            tagChange_ = ZorviPlugin.iCloudCheckUpdateSync();
        }
        finally
        {
            // Cleared even when the check throws, or ResumeCheck would go on waiting. tagChange_
            // is then still false from SetState, which reads as no change.
            th_ = null;
        }
    }

    public override bool Resume() => true;

    public override bool Finish()
    {
        UnhookTouch();
        SetSoftLabel(null, null, GetSoftLabel3(), GetSoftLabel4());
        if (isInit_)
        {
            GraphicsContext.autoTextLayout_ = saveAutoTextLayout_;
        }
        return true;
    }

    public override void Draw(GraphicsContext g)
    {
        ArgumentNullException.ThrowIfNull(g);
        base.Draw(g);
        int w = view_?.GetGameWidth() ?? LogicalScreen().Width, h = view_?.GetGameHeight() ?? LogicalScreen().Height;
        g.FillRect(0, 0, w, h, colorBG_);
        if (IsStatusLineShown)
        {
            Duvizuru.Devivure?.Draw(g, w - 24, h - 8, 0, -1);
            g.SetColor(colorFont_);
            g.DrawStringBold(LT("システム準備中"), w - 48, h - 14, colorBold_, GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_BOTTOM);
        }
        if (state_ == STATE_AUTOSAVE)
        {
            g.PushFont(10);
            try
            {
                TextLayout.Draw(g, LT("このゲームはオートセーブに対応しています。<br><br>このアイコンが表示されている間は<br>電源を切らないでください。"),
                    w / 2, (h / 2) - 12, colorFont_, GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_BOTTOM);
            }
            finally
            {
                g.PopFont();
            }
        }
        if (state_ == STATE_RESUMECHECK)
        {
            Duvizuru.DrawConnectingAnim(g, w / 2, (h / 2) + 12, false);
        }
        // Drawn last so that the black covers everything painted before it. Its alpha goes from
        // 255 at the start to 0 at frame 8.
        if (state_ == STATE_FADEIN)
        {
            g.FillRect(0, 0, w, h, GraphicsContext.GetColorOfRGB(0, 0, 0, Graph.Easing(255, 0, FADE_MAX, frame_, 0)));
        }
    }

    /// <summary>The mascot and the status line show but in state 14 and in the first 3 frames of state 0.</summary>
    public bool IsStatusLineShown => state_ != STATE_RESUMECHECK && !(state_ == STATE_SPLASHWAIT && frame_ < 3);

    public override string ToString() => "SplashForm:" + state_.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Holds a single dialog: a state must handle and clear the old one before it calls this, or
    /// the reference to it is overwritten and its answer lost.
    /// </summary>
    private void PushDialog(DialogForm dialog)
    {
        dialogForm_ = dialog;
        Push(dialog);
    }

    private static void Print(string line)
    {
        if (Config.PRINT)
        {
            Log.Info(line);
        }
    }
}
