/*
 * Turns the offerwall balance into tickets, or holds the screen while the offer wall or a video
 * runs. The static entry points push a form of one type unless a usable one of that type is
 * already stacked; Init then starts the show request or takes a snapshot of the balance. For the
 * offer wall and the video, Update polls the state that the offerwall object's event handlers set,
 * and closes on dismissal or failure. For the report, Update counts frames and turns key presses
 * into the credit, while Draw derives the whole animation from that same frame count.
 */
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Resource;
using Game.Form;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Account;

/// <summary>
/// The offerwall's screen: it credits the currency that arrived from the service as tickets, with a short report
/// (type 0), or covers the screen while the offer wall (type 1) or a reward video (type 2) shows.
/// </summary>
public class TapjoyForm : MyFormBase
{
    public const int FORMID_TAPJOY = 907;

    public const int TYPE_GET_TAP_JOY = 0;
    public const int TYPE_OFFERWALL = 1;
    public const int TYPE_SHOWMOVIE = 2;

    /// <summary>The message shown when the offer wall or the video cannot be shown.</summary>
    public const string FAILED_TEXT = "通信に失敗しました";

    /// <summary>The report's title.</summary>
    public const string REPORT_TITLE = "報告";

    /// <summary>The report's message, the amount in "&lt;0&gt;".</summary>
    public const string REPORT_TEXT = "チケットを<co=25,85,255><0></co>枚手に入れた！！";

    private static readonly int BandOuter = GraphicsContext.GetColorOfRGB(115, 165, 195);
    private static readonly int BandFill = GraphicsContext.GetColorOfRGB(230, 100, 171);
    private static readonly int FrameColor = GraphicsContext.GetColorOfRGB(255, 209, 25);

    /// <summary>
    /// Chosen at construction; it selects the branch taken in Init, Update and Draw, and is what
    /// FindForm compares.
    /// </summary>
    public int type_;
    public Tapjoy? tapjoy_;
    /// <summary>
    /// The amount read once in Init. The report shows it and Credit uses it throughout, so the
    /// tickets given match the number the player saw even if the offerwall's own balance grows
    /// meanwhile.
    /// </summary>
    public int balance_;
    /// <summary>
    /// Updates counted while the report is usable; it times the sound, the text reveal, the cursor
    /// and the key handling.
    /// </summary>
    public int frame_;

    public TapjoyForm(int type) : base(FORMID_TAPJOY) => type_ = type;

    public override string ToString() => "TapjoyForm";

    public override bool CheckMainWindow() => false;

    /// <summary>
    /// Pushes the acquire screen when currency waits and none is open; true when it did. A credit left in progress
    /// by an earlier run is settled first against the loaded ticket log.
    /// </summary>
    public static bool AcquireBalance()
    {
        Tapjoy? tapjoy = Tapjoy.GetInstance();
        if (tapjoy is null)
        {
            return false;
        }
        // Settling needs the ticket log, so it is skipped until save data exists. It must come
        // before the balance is read below, since a credit whose tickets were already saved would
        // otherwise be paid again.
        if (AppData.Current?.save_ is not null && tapjoy.SettleCredit(MyCoin.GetInstance().GetLog()))
        {
            // A finished credit ends this call without a report; whatever balance is left is
            // picked up by the next call.
            return false;
        }
        FormManager fm = FormManager.GetInstance();
        if (tapjoy.balance_ < 1 || FindForm(fm, TYPE_GET_TAP_JOY))
        {
            return false;
        }
        fm.Push(new TapjoyForm(TYPE_GET_TAP_JOY));
        return true;
    }

    /// <summary>Opens the offer wall, unless it is already open.</summary>
    public static void ShowOfferwall() => Show(TYPE_OFFERWALL);

    /// <summary>Plays a reward video, unless one is already open.</summary>
    public static void ShowMovie() => Show(TYPE_SHOWMOVIE);

    private static void Show(int type)
    {
        _ = MyTapjoy.GetInstance();
        FormManager fm = FormManager.GetInstance();
        if (!FindForm(fm, type))
        {
            fm.Push(new TapjoyForm(type));
        }
    }

    private static bool FindForm(FormManagerBase fm, int type)
    {
        for (int i = 0; i < fm.GetFormsNum(); i++)
        {
            // A form that is already closing does not count, so a new one can be pushed while the
            // old one is still on the stack.
            if (fm.GetForm(i) is TapjoyForm t && t.type_ == type && t.CheckUsable())
            {
                return true;
            }
        }
        return false;
    }

    public override bool Init()
    {
        base.Init();
        tapjoy_ = MyTapjoy.GetInstance();
        switch (type_)
        {
            case TYPE_SHOWMOVIE:
                // The result is not needed here: a refused request leaves the state at Failed,
                // which Update reads.
                tapjoy_.ShowMovie();
                break;
            case TYPE_OFFERWALL:
                tapjoy_.ShowOffers();
                break;
            default:
                balance_ = tapjoy_.balance_;
                if (balance_ < 1)
                {
                    Pop();
                }
                break;
        }
        return true;
    }

    public override bool Update()
    {
        base.Update();
        Tapjoy tapjoy = tapjoy_ ??= MyTapjoy.GetInstance();
        if (type_ != TYPE_GET_TAP_JOY)
        {
            // Start and Disp match no case, so the form stays up while the request is pending or
            // the content shows.
            switch (tapjoy.offerState_)
            {
                case Tapjoy.OfferState.None:
                    Pop();
                    break;
                case Tapjoy.OfferState.Failed:
                    Push(SubForm.MakeDialog(ZorviText.LT(FAILED_TEXT)));
                    Pop();
                    break;
            }
            return true;
        }
        // Once Credit has popped the form, this stops a further key press from crediting the same
        // amount again.
        if (!CheckUsable())
        {
            return true;
        }
        AppData app = AppData.GetInstance();
        FormManager.GetInstance().DrawAllForms();
        if (frame_ == 0)
        {
            app.PlaySe(26);
        }
        frame_ = frame_ >= int.MaxValue ? 0 : frame_ + 1;
        // Advances the cursor animation whose current frame DrawReport reads.
        app.ComSeb(8)?.Frame();
        if (Canvas.GetInstance().CheckKeyPulse(Canvas.KEY_SELECT))
        {
            // The first early press only skips the animation, the next one credits. A press at
            // frame 12 jumps to 60, where the text is fully open; the next update counts 61, and a
            // press then gets through.
            if (frame_ > 59)
            {
                Credit(app, tapjoy);
            }
            else
            {
                frame_ = 60;
            }
        }
        return true;
    }

    // The amount goes to the tickets with the credit's receipt, everything is saved, and only then is the balance
    // lowered; a run that ends between the save and the lowering is settled by the receipt at the next start.
    private void Credit(AppData app, Tapjoy tapjoy)
    {
        int receipt = tapjoy.BeginCredit(balance_);
        // The receipt goes in as the only parameter under this log type, which is the exact shape
        // SettleCredit searches for.
        app.AddMedal(balance_, MyCoin.LOGTYPE_IN_GAME, [receipt]);
        ZorviService.GetInstance().SaveAll();
        // Subtracts the snapshot, not the whole balance: with 30 shown and 20 more arriving
        // meanwhile, 50 - 30 leaves 20 for a later report.
        tapjoy.SubBalance(balance_);
        Pop();
    }

    public override void Draw(GraphicsContext g)
    {
        base.Draw(g);
        GameView view = GameView.GetInstance();
        int w = view.GetGameWidth();
        int h = view.GetGameHeight();
        // Centres a 240 by 240 area, then shifts it down 13; a view 320 wide gives an x origin of
        // 40. The finally block resets it even when drawing throws.
        g.SetOrigin((w - 240) / 2, ((h - 240) / 2) + 13);
        try
        {
            if (type_ != TYPE_GET_TAP_JOY)
            {
                ConnectForm.DrawConnect(g);
            }
            else
            {
                DrawReport(g, AppData.GetInstance(), w);
            }
        }
        finally
        {
            g.SetOrigin(0, 0);
        }
    }

    private void DrawReport(GraphicsContext g, AppData app, int w)
    {
        g.SetRenderMode(1, 192, 63);
        int[] band = AppData.FillRect3(g, -3, 50, w + 6, 140, BandOuter, AppData.COLOR_WHITE, BandFill);
        int px = band[0], py = band[1], pw = band[2];
        g.SetRenderMode(0, 255, 0);
        int[] strip = AppData.FillRect(g, 0, py + 96, w, 36, AppData.COLOR_WHITE);
        int sx = strip[0], sy = strip[1], sw = strip[2], sh = strip[3];
        int[] frame = AppData.DrawRect(g, px + ((pw - 160) / 2), py + 30, 159, 58, FrameColor);
        int fx = frame[0], fy = frame[1], fw = frame[2], fh = frame[3];
        // Keeps the background picture inside the frame line just drawn.
        g.PushClip(fx + 1, fy + 1, fw - 1, fh - 1);
        try
        {
            app.resBG_?.DrawSeb(g, px + ((pw - 240) / 2) + 10, py - 33, 8);
        }
        finally
        {
            g.PopClip();
        }
        Seb? hands = app.ComSeb(65);
        app.DrawSebScale2(g, px + (pw / 2) - 48, py + 84, hands, 0, 100, null, null);
        app.DrawSebScale2(g, px + (pw / 2) + 48, py + 84, hands, 1, 100, null, null);
        app.DrawNumTicketImage(g, 20, "", balance_, "", px + (pw / 2), py + 50, 0, GraphicsContext.ANCHOR_CENTER);
        g.PushFont(10);
        try
        {
            g.DrawString(LT(REPORT_TITLE), px + (pw / 2), py + 18, GraphicsContext.ANCHOR_CENTER, AppData.COLOR_WHITE);
        }
        finally
        {
            g.PopFont();
        }
        DrawLooping(g, app, 111, frame_, px + (pw / 2), py - 8);
        DrawLooping(g, app, 167, frame_, fx - 22, fy - 8);
        // The added 3 and 6 put the copies out of step: at frame 10 of a 12-frame loop they show
        // frames 10, 1 and 4.
        DrawLooping(g, app, 167, frame_ + 3, fx - 10, fy + fh + 4);
        DrawLooping(g, app, 167, frame_ + 6, fx + fw + 12, fy - 16);
        DrawLooping(g, app, 167, frame_ + 6, fx + fw + 22, fy + fh - 4);
        if (frame_ >= 10)
        {
            // Plays through once from frame 10 and then stops, unlike the looping ones above.
            if (app.ComSeb(59) is { } once && frame_ - 10 < once.GetMaxFrame())
            {
                app.resCom_?.DrawSeb(g, px + (pw / 2), py + 55, 59, frame_ - 10);
            }
            // Reveals the text from the top by one pixel per frame: height 0 at frame 10, 20 at
            // frame 30, and all of a 36-pixel strip from frame 46.
            g.PushClip(sx, sy, sw, Math.Min(frame_ - 10, sh));
            g.PushFont(10);
            try
            {
                string text = ZorviText.LT(REPORT_TEXT, balance_);
                TextLayout.Draw(g, text, sx, sy, sw, sh, AppData.COLOR_BLACK, 0, 34);
            }
            finally
            {
                g.PopFont();
                g.PopClip();
            }
            if (frame_ >= 40 && app.ComSeb(8) is { } cursor)
            {
                app.resCom_?.DrawSeb(g, sx + sw - 5, sy + sh - 5, 8, cursor.GetCurFrame());
            }
        }
        GameView.AddTouch(GameView.ID_DLGCMD);
    }

    /// <summary>
    /// Draws nothing when the animation is missing or has no frames; the length check also keeps
    /// the remainder from dividing by zero.
    /// </summary>
    private static void DrawLooping(GraphicsContext g, AppData app, int index, int frame, int x, int y)
    {
        if (app.ComSeb(index) is { } seb && seb.GetMaxFrame() > 0)
        {
            app.resCom_?.DrawSeb(g, x, y, index, frame % seb.GetMaxFrame());
        }
    }

    public override bool Finish()
    {
        base.Finish();
        return true;
    }
}
