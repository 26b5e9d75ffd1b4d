using DuvizUrurary.Util;
using Game.Account;

namespace Game.Form;

// The ticket spendings' steps: 24 the stamina recovery question, 26 the fighter box expansion question, and 23 the
// notice of too few tickets with its way to the offer wall. A short balance never spends anything: the notice opens
// above the question, which waits beneath it.
public partial class SubForm
{
    // The prices are the game's own (AppData.TICKET_STAMINA, AppData.TICKET_ITEMBOX), read by the questions' texts
    // and by these steps alike, so that what is shown is what is spent.

    /// <summary>The places a box expansion adds, shown by its question and its notice and added by its step.</summary>
    public const int RESIDENT_BOX_PLACES = 6;

    /// <summary>The usage counters of the two spendings.</summary>
    public const string STAMINA_KAIHUKU_COUNTER = "ticket_stamina_kaihuku";
    public const string RESIDENT_BOX_COUNTER = "ticket_fighter_box";

    /// <summary>The ticket notice's buttons, in caption order.</summary>
    public const int TICKET_TARINAI_IIE = 0;
    public const int TICKET_TARINAI_FREE = 1;

    /// <summary>
    /// The stamina recovery question: "はい" with enough tickets spends them, fills the stamina, restarts the
    /// recovery timer, counts the recovery, saves and leaves the recovered notice on top; "いいえ" closes with 1.
    /// </summary>
    private bool StepStaminaConfirm()
    {
        frame_ = NextFrame(frame_);
        MoveButtonHighlight();
        if (!IsConfirm())
        {
            return false;
        }
        AppData app = apdat_ ?? AppData.GetInstance();
        if (select_ == 0)
        {
            if (app.GetMedal() < AppData.TICKET_STAMINA)
            {
                Push(new SubForm(TYPE_TICKET_TARINAI));
                return true;
            }
            app.SubMedal(AppData.TICKET_STAMINA);
            app.AddStamina(app.GetStaminaMax());
            app.SetInt(AppData.SAVEI_STAMINA_SECOND, 0);
            app.SetInt(AppData.SAVEI_STAMINA_KAIHUKU_NUM, Inc(app.GetInt(AppData.SAVEI_STAMINA_KAIHUKU_NUM)));
            ZorviService.GetInstance().SaveAll();
            Push(new SubForm(TYPE_STAMINA_KAIHUKU));
            CountUsage(STAMINA_KAIHUKU_COUNTER);
        }
        result_ = select_;
        Pop();
        return true;
    }

    /// <summary>
    /// The box expansion question: "はい" with enough tickets spends them, adds six places up to the box's limit,
    /// leaves the expanded notice on top, counts the expansion and saves; "いいえ" closes with 1.
    /// </summary>
    private bool StepBoxConfirm()
    {
        frame_ = NextFrame(frame_);
        MoveButtonHighlight();
        if (!SelectPulse())
        {
            return false;
        }
        AppData app = apdat_ ?? AppData.GetInstance();
        if (select_ == 0)
        {
            if (app.GetMedal() < AppData.TICKET_ITEMBOX)
            {
                Push(new SubForm(TYPE_TICKET_TARINAI));
                return true;
            }
            app.SubMedal(AppData.TICKET_ITEMBOX);
            app.AddResidentBox(RESIDENT_BOX_PLACES);
            Push(new SubForm(TYPE_RESIDENT_BOX_KAKUTYOU));
            app.SetInt(AppData.SAVEI_RESIDENT_BOX_KAKUTYOU_NUM, Inc(app.GetInt(AppData.SAVEI_RESIDENT_BOX_KAKUTYOU_NUM)));
            ZorviService.GetInstance().SaveAll();
            CountUsage(RESIDENT_BOX_COUNTER);
        }
        result_ = select_;
        Pop();
        return true;
    }

    /// <summary>
    /// The notice of too few tickets: "無料ﾁｹｯﾄGET" opens the offer wall and the notice stays; "いいえ" closes it
    /// with -1.
    /// </summary>
    private bool StepTicketNotice()
    {
        MoveButtonHighlight();
        if (!IsConfirm())
        {
            return false;
        }
        if (select_ == TICKET_TARINAI_FREE)
        {
            TapjoyForm.ShowOfferwall();
            return true;
        }
        if (select_ == TICKET_TARINAI_IIE)
        {
            result_ = -1;
            Pop();
            return true;
        }
        Log.Info("ticket notice: button " + select_ + " is none of its two");
        return false;
    }
}
