using DuvizUrurary.Util;
using DuvizUrurary.Lang;
using DuvizUrurary.Types;
using Game.Battle;

namespace Game.Form;

// The fusion (29), where a base and up to four materials are chosen and the fusion is paid, and the power-up show
// (30), where the base strikes the materials one by one and their experience reaches it level by level. The materials
// and the money are gone when the show opens; the experience arrives only during the show.
public partial class SubForm
{
    /// <summary>The touch values of the fusion's controls besides the four material slots.</summary>
    public const int GOUSEI_SELECT_BUTTON = 6;
    public const int GOUSEI_SELECT_BASE = 7;

    /// <summary>The events of the first fusion and of the first finished power-up.</summary>
    public const int EVENT_GOUSEI = 19;
    public const int EVENT_POWERUP_END = 20;

    /// <summary>The sounds of a landing, of a material's last landing and of a level-up.</summary>
    public const int SE_POWERUP_HIT = 8;
    public const int SE_POWERUP_LAST_HIT = 15;
    public const int SE_POWERUP_LEVEL_UP = 19;

    /// <summary>The frames of the level-up display, and the frame at which its jingle is queued.</summary>
    public const int LEVEL_UP_FRAMES = 90;
    public const int LEVEL_UP_JINGLE_FRAME = 80;

    /// <summary>The frames over which the counted experience flows into the base.</summary>
    public const int POWERUP_TRANSFER_FRAMES = 60;

    // ---- fusion (29) ----

    /// <summary>The fusion: a closed list fills the slots or the base; a confirmed control opens a list or fuses.</summary>
    private bool StepGousei()
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        RunEventOnce(app, EVENT_GOUSEI);
        if (dialog_ is { } child)
        {
            dialog_ = null;
            AnswerGouseiChild(app, child);
        }
        AdvanceNextCursor();
        frame_ = NextFrame(frame_);
        if (select_ < 0 || !IsConfirm())
        {
            return false;
        }
        list1_ ??= [-1, -1, -1, -1];
        switch (select_)
        {
            case >= 0 and < GOUSEI_SENTAKU_NUM:
                return OpenChild(MaterialList(app, select_));
            case GOUSEI_SELECT_BASE:
                var materials = new Vector();
                foreach (int id in list1_)
                {
                    if (id != -1 && app.GetHuman(id) is { } m)
                    {
                        materials.AddElement(m);
                    }
                }
                return OpenChild(new SubForm(TYPE_GOUSEI_RESIDENT_LIST) { value2_ = 0, text_ = LT("誰を強化しますか？"), ary2_ = materials });
            case GOUSEI_SELECT_BUTTON:
                return Fuse(app);
            default:
                return false;
        }
    }

    private void AnswerGouseiChild(AppData app, SubForm child)
    {
        if (child.result_ == -1)
        {
            return;
        }
        if (child.type_ == TYPE_RESIDENT_POWERUP_LIST)
        {
            int[] slots = [-1, -1, -1, -1];
            int next = 0;
            foreach (int id in child.list1_ ?? [])
            {
                if (id != -1 && next < slots.Length)
                {
                    slots[next++] = id;
                }
            }
            list1_ = slots;
        }
        else if (child.type_ == TYPE_GOUSEI_RESIDENT_LIST && select_ == GOUSEI_SELECT_BASE)
        {
            if ((uint)child.result_ < (uint)app.residents_.Count)
            {
                human_ = app.residents_[child.result_];
            }
            else
            {
                Log.Info("fusion: kind " + child.type_ + " answered resident " + child.result_ + ", which the box lacks");
            }
        }
    }

    /// <summary>The material list for the touched slot: that slot emptied, the next one to fill the lowest empty at or below it.</summary>
    private SubForm MaterialList(AppData app, int slot)
    {
        int[] slots = (int[])list1_!.Clone();
        slots[slot] = -1;
        int next = slot;
        for (int i = 0; i <= slot; i++)
        {
            if (slots[i] == -1)
            {
                next = i;
                break;
            }
        }
        var lineUp = new Vector();
        foreach (Human? h in app.editResidents_)
        {
            if (h is not null)
            {
                lineUp.AddElement(h);
            }
        }
        return new SubForm(TYPE_RESIDENT_POWERUP_LIST)
        {
            text_ = LT("使うファイター"),
            human_ = human_,
            select_ = -1,
            ary2_ = lineUp,
            list1_ = slots,
            value2_ = next,
        };
    }

    /// <summary>What the fusion of the slots into the base gives and costs, over the slots that still name a resident.</summary>
    public static (int Exp, long Cost, List<Human> Materials) GouseiTotals(AppData app, Human? target, int[] slots)
    {
        var materials = new List<Human>();
        int exp = 0;
        long cost = 0;
        foreach (int id in slots)
        {
            if (id != -1 && app.GetHuman(id) is { } m)
            {
                materials.Add(m);
                exp = (int)Math.Min((long)exp + m.GetGouseiExp(target), int.MaxValue);
                cost += m.GetGouseiPrice();
            }
        }
        return (exp, cost, materials);
    }

    /// <summary>Why the fusion cannot be made, in the order it is checked; none when it can.</summary>
    public static string? GouseiRefusal(AppData app, Human? target, int[] slots)
    {
        if (target is null)
        {
            return "強化ファイターを\n選択してください。";
        }
        if (slots.All(id => id == -1))
        {
            return "ファイターを\n選択してください。";
        }
        if (target.GetLevel() >= target.GetLevelMax())
        {
            return "最大レベルです。";
        }
        long cost = GouseiTotals(app, target, slots).Cost;
        return cost < 0 || app.GetMoney() < cost ? NO_MONEY_TEXT : null;
    }

    /// <summary>The fusion button: the refusal as a message, or the materials and the money taken and the show opened.</summary>
    private bool Fuse(AppData app)
    {
        if (GouseiRefusal(app, human_, list1_!) is { } refusal)
        {
            Push(MakeDialog(LT(refusal)));
            return true;
        }
        (int exp, long cost, List<Human> materials) = GouseiTotals(app, human_, list1_!);
        var absorbed = new Vector();
        foreach (Human m in materials)
        {
            app.RemoveHuman(m);
            app.RemoveBattleResident(m);
            absorbed.AddElement(m);
        }
        app.SubMoney(cost);
        Push(new SubForm(TYPE_RESIDENT_POWERUP) { value1_ = exp, ary1_ = absorbed, human_ = human_ });
        list1_ = [-1, -1, -1, -1];
        return true;
    }

    // ---- power-up show (30) ----

    /// <summary>
    /// The power-up show: the track of strikes (all of it at once on select), then the experience flowing in with a
    /// display at each level-up, then a select closes (the first time through its event).
    /// </summary>
    private bool StepPowerUp()
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        if (dialog_ is not null)
        {
            dialog_ = null;
            Pop();
            return true;
        }
        AdvanceNextCursor();
        if (human_ is not { } target || qlist3_ is null || list2_ is null || list3_ is null)
        {
            return false;
        }
        if (target.GetLevel() >= target.GetLevelMax())
        {
            value3_ = 0;
            frame_ = value2_ + LEVEL_UP_FRAMES;
        }
        bool select = IsConfirm();
        if (frame2_ >= 1)
        {
            if (frame2_ == LEVEL_UP_JINGLE_FRAME + 1)
            {
                jingle_ = 7;
            }
            frame2_ = Math.Max(1, frame2_ - 1);
            if (select)
            {
                frame2_ = frame2_ >= 2 ? 1 : 0;
            }
            return true;
        }
        int steps = select && frame_ < value2_ ? value2_ - frame_ : 1;
        for (int s = 0; s < steps; s++)
        {
            PowerUpSubStep(app);
        }
        if (frame_ >= value2_ && value3_ > 0)
        {
            TransferExp(app, target);
        }
        else if (frame_ >= value2_ && value3_ == 0 && select)
        {
            if (app.CheckAlreadyEvent(EVENT_POWERUP_END))
            {
                Pop();
                return true;
            }
            dialog_ = app.ExecEvent(EVENT_POWERUP_END, null, null);
            if (dialog_ is null)
            {
                Pop();
            }
            return true;
        }
        return false;
    }

    /// <summary>One frame of the track: the materials bounce, the landings of this frame count, the base walks.</summary>
    private void PowerUpSubStep(AppData app)
    {
        frame_++;
        int n = qlist2_?.Length ?? 0;
        for (int k = 0; k < n; k++)
        {
            int[] bounce = qlist2_![k];
            if (frame_ < (4 * k) + 5 || bounce[1] > 2)
            {
                continue;
            }
            bounce[0]++;
            int number = bounce[1];
            float height = number == 0 ? 50 : 50 / (4 * number);
            int half = 20 / (number + 1);
            float before = flist1_![k];
            flist1_[k] = AppData.GetParabolaValue(height, half, bounce[0] % (half + 1));
            if (flist1_[k] <= 0 && before > 0)
            {
                bounce[0] = 0;
                bounce[1]++;
            }
        }
        int perMaterial = n == 0 ? 0 : list2_!.Length / n;
        for (int i = 0; i < list2_!.Length; i++)
        {
            if (list2_[i] != frame_)
            {
                continue;
            }
            app.PlaySe(perMaterial > 0 && i % perMaterial == perMaterial - 1 ? SE_POWERUP_LAST_HIT : SE_POWERUP_HIT);
            value1_ += list3_![i];
            value3_ += list3_[i];
        }
        for (int r = 0; r + 1 < qlist3_!.Length; r++)
        {
            int[] row = qlist3_[r], walk = qlist3_[r + 1];
            if (walk[0] == -2 && frame_ >= row[1] && frame_ < walk[1])
            {
                fvalue1_ += 30f / (walk[1] - row[1]);
                break;
            }
        }
    }

    /// <summary>A frame of the experience flowing into the base, never past what its next level needs.</summary>
    private void TransferExp(AppData app, Human target)
    {
        int d = frame_ - value2_;
        int a = Graph.Easing(0, value1_, POWERUP_TRANSFER_FRAMES, d - 1, 0);
        int b = Graph.Easing(0, value1_, POWERUP_TRANSFER_FRAMES, d, 0);
        int amount = a == b && d > POWERUP_TRANSFER_FRAMES ? value3_ : b - a;
        int next = target.GetNextExp(target.GetLevel());
        if (next >= 0)
        {
            amount = Math.Min(amount, Math.Max(0, next - target.exp_));
        }
        amount = Math.Min(amount, value3_);
        if (amount <= 0)
        {
            return;
        }
        int level = target.GetLevel();
        value3_ -= amount;
        target.AddExp(amount);
        if (target.GetLevel() != level)
        {
            frame2_ = LEVEL_UP_FRAMES;
            app.PlaySe(SE_POWERUP_LEVEL_UP);
        }
    }
}
