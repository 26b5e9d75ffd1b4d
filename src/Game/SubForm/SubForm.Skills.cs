using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Game.Battle;
using Game.Data;

namespace Game.Form;

// The ability kinds' steps: the ability list (38) that equips within the cost limit, the ability learning (40) where a
// teacher hands abilities to a learner and leaves the club, and the teacher's ability list (41). The skill list (37)
// closes with its row as the fighter cards' confirmation does.
public partial class SubForm
{
    /// <summary>The touch values of the ability learning's controls.</summary>
    public const int SYUUTOKU_SELECT_LEARNER = 100;
    public const int SYUUTOKU_SELECT_TEACHER = 200;
    public const int SYUUTOKU_SELECT_OK = 300;

    /// <summary>The pages of the ability learning: choosing, the transfer, the teacher leaving, learned.</summary>
    public const int SYUUTOKU_PAGE_CHOOSE = 0;
    public const int SYUUTOKU_PAGE_TRANSFER = 1;
    public const int SYUUTOKU_PAGE_LEAVE = 2;
    public const int SYUUTOKU_PAGE_LEARNED = 3;

    /// <summary>The frames an orb of the transfer lasts, and the delay of the first and between two.</summary>
    public const int SYUUTOKU_ORB_FRAMES = 48;
    public const int SYUUTOKU_ORB_DELAY = 4;
    public const int SYUUTOKU_ORB_GAP = 10;

    /// <summary>The frames the teacher takes to leave.</summary>
    public const int SYUUTOKU_LEAVE_FRAMES = 29;

    public const int EVENT_SYUUTOKU = 31;
    public const int EVENT_SYUUTOKU_END = 52;

    /// <summary>The OK value of the teacher's ability list's second selection.</summary>
    public const int SYUUTOKU_LIST_OK = 2;

    public const string NO_COST_TEXT = "コストが足りません。";

    // ---- ability list (38) ----

    /// <summary>A confirmed usable row toggles its ability, equipping only within the fighter's cost limit.</summary>
    private bool StepNouryokuList()
    {
        if (!IsConfirm() || select_ < 0)
        {
            return false;
        }
        if (ary1_?.ElementAt(select_) is not Nouryoku n || human_ is not { } fighter)
        {
            Log.Info("ability list: kind " + type_ + " row " + select_ + " names no ability");
            return false;
        }
        if (ToggleEquip(fighter, n) is { } refusal)
        {
            Push(MakeDialog(LT(refusal)));
            return true;
        }
        return false;
    }

    /// <summary>Unequips an equipped ability or equips one within the cost limit; a locked one is left. The refusal, if any.</summary>
    public static string? ToggleEquip(Human fighter, Nouryoku n)
    {
        if (!n.enable_)
        {
            return null;
        }
        if (n.equip_)
        {
            n.UnEquip();
            return null;
        }
        if ((long)fighter.GetCost() + n.GetCost() > fighter.GetCostMax())
        {
            return NO_COST_TEXT;
        }
        n.Equip();
        return null;
    }

    // ---- teacher's ability list (41) ----

    /// <summary>A row toggles its ability in the choice unless it cannot be taught; OK closes with the number chosen.</summary>
    private bool StepSyuutokuList()
    {
        if (!IsConfirm())
        {
            return false;
        }
        AppData app = apdat_ ?? AppData.GetInstance();
        ary3_ ??= new Vector();
        if (select2_ == 0)
        {
            if (ary1_?.ElementAt(select_) is NouryokuData data && !Holds(ary4_, data) && !Holds(ary5_, data) && !Holds(ary2_, data))
            {
                if (Holds(ary3_, data))
                {
                    ary3_.RemoveElement(data);
                }
                else
                {
                    ary3_.AddElement(data);
                }
            }
            return false;
        }
        if (ary3_.Size() == 0)
        {
            result_ = -1;
            Pop();
            return true;
        }
        if (app.GetMoney() < PriceOf(ary3_))
        {
            // A later row touch toggles its row again instead of repeating the OK.
            select2_ = 0;
            Push(MakeDialog(LT(NO_MONEY_TEXT)));
            return true;
        }
        result_ = ary3_.Size();
        Pop();
        return true;
    }

    private static bool Holds(Vector? v, object item) => v is not null && v.IndexOf(item) >= 0;

    /// <summary>The price of the chosen abilities, none counted below 0.</summary>
    public static long PriceOf(Vector? chosen)
    {
        long sum = 0;
        for (int i = 0; i < (chosen?.Size() ?? 0); i++)
        {
            if (chosen!.ElementAt(i) is NouryokuData d)
            {
                sum += Math.Max(0, d.money_);
            }
        }
        return sum;
    }

    // ---- ability learning (40) ----

    /// <summary>The ability learning: the teacher's leaving, the transfer, the children's answers, then the controls.</summary>
    private bool StepSyuutoku()
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        RunEventOnce(app, EVENT_SYUUTOKU);
        if (page_ == SYUUTOKU_PAGE_LEAVE)
        {
            StepTeacherLeaves(app);
        }
        if (page_ == SYUUTOKU_PAGE_TRANSFER)
        {
            StepTransfer(app);
        }
        if (dialog_ is { } child)
        {
            dialog_ = null;
            if (AnswerSyuutokuChild(app, child))
            {
                return true;
            }
        }
        if (page_ is not (SYUUTOKU_PAGE_CHOOSE or SYUUTOKU_PAGE_LEARNED) || !IsConfirm())
        {
            return false;
        }
        page_ = SYUUTOKU_PAGE_CHOOSE;
        frame_ = 0;
        switch (select_)
        {
            case SYUUTOKU_SELECT_LEARNER:
                return OpenChild(new SubForm(TYPE_RESIDENT_LIST) { value2_ = EDIT_LIST_MODE_SELECT_ALL, text_ = LT("誰が能力を覚えますか？") });
            case SYUUTOKU_SELECT_TEACHER:
                var learner = new Vector();
                if (human_ is not null)
                {
                    learner.AddElement(human_);
                }
                return OpenChild(new SubForm(TYPE_NOURYOKU_SYUUTOKU_RESIDENT_LIST) { value2_ = 0, ary2_ = learner });
            case SYUUTOKU_SELECT_OK:
                return StartTransfer(app);
            default:
                return false;
        }
    }

    /// <summary>The OK: the chosen abilities are paid and the orbs set off one after another.</summary>
    private bool StartTransfer(AppData app)
    {
        if (ary1_ is not { } chosen || chosen.Size() == 0 || human2_ is null)
        {
            return false;
        }
        long price = PriceOf(chosen);
        if (app.GetMoney() < price)
        {
            Push(MakeDialog(LT(NO_MONEY_TEXT)));
            return true;
        }
        app.SubMoney(price);
        page_ = SYUUTOKU_PAGE_TRANSFER;
        ary2_ = new Vector();
        for (int k = 0; k < chosen.Size(); k++)
        {
            ary2_.AddElement(new[] { 0, SYUUTOKU_ORB_DELAY + (SYUUTOKU_ORB_GAP * k) });
        }
        SetSoftLabel(AppData.softLabels[0], AppData.softLabels[0], null, null);
        return false;
    }

    /// <summary>A frame of the transfer: each orb waits out its delay, then lives its frames; the page ends with the last.</summary>
    private void StepTransfer(AppData app)
    {
        frame_ = NextFrame(frame_);
        ary2_ ??= new Vector();
        for (int i = ary2_.Size() - 1; i >= 0; i--)
        {
            if (ary2_.ElementAt(i) is not int[] orb)
            {
                ary2_.RemoveElementAt(i);
                continue;
            }
            if (orb[1] > 0)
            {
                orb[1]--;
                continue;
            }
            if (orb[0] == 0)
            {
                app.PlaySe(SE_PURCHASE);
            }
            orb[0]++;
            if (orb[0] >= SYUUTOKU_ORB_FRAMES)
            {
                ary2_.RemoveElementAt(i);
            }
        }
        if (ary2_.Size() == 0)
        {
            page_ = SYUUTOKU_PAGE_LEAVE;
            frame_ = 0;
        }
    }

    /// <summary>The teacher leaves: after its frames the learner holds the abilities and the teacher is gone from the club.</summary>
    private void StepTeacherLeaves(AppData app)
    {
        frame_ = NextFrame(frame_);
        if (frame_ == 1)
        {
            app.PlaySe(SE_POWERUP_LEVEL_UP);
        }
        if (frame_ <= SYUUTOKU_LEAVE_FRAMES)
        {
            return;
        }
        if (human_ is { } learner)
        {
            Teach(learner, ary1_);
        }
        page_ = SYUUTOKU_PAGE_LEARNED;
        frame_ = 0;
        if (human2_ is { } teacher)
        {
            app.RemoveHuman(teacher);
        }
        human2_ = null;
        ary1_ = null;
        ary2_ = null;
        RunEventOnce(app, EVENT_SYUUTOKU_END);
        int[] row = ConfigOf(type_);
        SetSoftLabel(AppData.softLabels[row[CONFIG_SOFT_LEFT]], AppData.softLabels[row[CONFIG_SOFT_RIGHT]], null, null);
    }

    /// <summary>The learner gains each ability: one it holds becomes usable, any other is added usable and unequipped.</summary>
    public static void Teach(Human learner, Vector? abilities)
    {
        for (int i = 0; i < (abilities?.Size() ?? 0); i++)
        {
            if (abilities!.ElementAt(i) is not NouryokuData data)
            {
                continue;
            }
            if (learner.nouryoku_.FirstOrDefault(n => n.nouryokuId_ == data.id_) is { } held)
            {
                held.enable_ = true;
            }
            else
            {
                learner.nouryoku_.Add(new Nouryoku(data, true));
            }
        }
    }

    /// <summary>The answer of the learning's child; true when a further sub-form opened.</summary>
    private bool AnswerSyuutokuChild(AppData app, SubForm child)
    {
        switch (child.type_)
        {
            case TYPE_RESIDENT_LIST when child.result_ != -1:
                if ((uint)child.result_ < (uint)app.residents_.Count)
                {
                    human_ = app.residents_[child.result_];
                }
                return false;
            case TYPE_NOURYOKU_SYUUTOKU_LIST:
                if (child.result_ == -1)
                {
                    human2_ = null;
                    ary1_ = null;
                }
                else
                {
                    ary1_ = child.ary3_;
                }
                return false;
            case TYPE_NOURYOKU_SYUUTOKU_RESIDENT_LIST when child.result_ != -1:
                if ((uint)child.result_ >= (uint)app.residents_.Count)
                {
                    Log.Info("ability learning: kind " + child.type_ + " answered resident " + child.result_ + ", which the box lacks");
                    return false;
                }
                human2_ = app.residents_[child.result_];
                return OpenChild(new SubForm(TYPE_NOURYOKU_SYUUTOKU_LIST) { human_ = human2_, human2_ = human_ });
            default:
                return false;
        }
    }
}
