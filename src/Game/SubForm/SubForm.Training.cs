using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Game.Account;
using Game.Battle;
using Game.Data;

namespace Game.Form;

// The training kinds: 44 the eight training boxes, 62 the destinations, 64 the set-up of one training and 65 its
// result. A box trains on the game clock; the list opens the result of the first box that has finished.
public partial class SubForm
{
    /// <summary>The first-visit talk of the training boxes and the talk after a box is opened.</summary>
    public const int EVENT_SYUGYOU_LIST = 42, EVENT_SYUGYOU_OPEN = 48;

    /// <summary>The set-up form's controls: the destination, the fighters and the start button.</summary>
    public const int SYUGYOU_CONFIRM_MAPGROUP = 100, SYUGYOU_CONFIRM_RESIDENT = 200, SYUGYOU_CONFIRM_START = 300;

    /// <summary>The result's answers: close, or train the same party again.</summary>
    public const int SYUGYOU_RESULT_CLOSE = 0, SYUGYOU_RESULT_AGAIN = 1;

    /// <summary>The frames the result's second page waits before it hands out experience.</summary>
    public const int SYUGYOU_RESULT_WAIT = 20;

    /// <summary>The rows of the box list and of the destinations.</summary>
    public const int SYUGYOU_ROW_H = 59, SYUGYOU_ROW_PITCH = 62, SYUGYOU_MAPGROUP_ROW_H = 28;

    public const string SYUGYOU_OPEN_TEXT = "チケットを<0>枚使って\n修行BOXを増やしますか？";
    public const string MONEY_SHORT_TEXT = "お金が足りません。";

    /// <summary>The box list: a closed child's answer, the first finished box's result, then the touched box.</summary>
    private bool StepSyugyouList()
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        if (!app.CheckAlreadyEvent(EVENT_SYUGYOU_LIST))
        {
            app.ExecEvent(EVENT_SYUGYOU_LIST, null, null);
        }
        if (dialog_ is { } child)
        {
            dialog_ = null;
            TakeSyugyouChild(app, child);
        }
        for (int i = 0; i < app.syugyouList_.Count; i++)
        {
            if (app.syugyouList_[i].IsFinish())
            {
                Push(new SubForm(TYPE_SYUGYOU_RESULT) { value1_ = i });
                return true;
            }
        }
        if (!SelectPulse() || SyugyouAt(app, select_) is not { } box)
        {
            return false;
        }
        if (box.enable_)
        {
            return box.IsTraining || OpenChild(new SubForm(TYPE_SYUGYOU_CONFIRM) { result_ = -1 });
        }
        int price = box.GetOpenCost();
        if (app.GetMedal() < price)
        {
            Push(new SubForm(TYPE_TICKET_TARINAI));
            return true;
        }
        return OpenChild(MakeDialog(LT(SYUGYOU_OPEN_TEXT, price), LT("はい") + "\t" + LT("いいえ")));
    }

    private static Syugyou? SyugyouAt(AppData app, int index) =>
        index >= 0 && index < app.syugyouList_.Count ? app.syugyouList_[index] : null;

    /// <summary>The answer of the set-up form (a training starts) or of the opening question (the box opens).</summary>
    private void TakeSyugyouChild(AppData app, SubForm child)
    {
        if (SyugyouAt(app, select_) is not { } box)
        {
            return;
        }
        if (child.type_ == TYPE_SYUGYOU_CONFIRM && child.result_ != -1)
        {
            if (MapGroupAt(app, child.value1_) is { } group && child.ary1_ is { } chosen && chosen.Size() > 0)
            {
                box.Setup(group, [.. Humans(chosen)]);
            }
        }
        else if (child.type_ == TYPE_DIALOG && child.result_ == 0 && !box.enable_)
        {
            int price = box.GetOpenCost();
            if (app.GetMedal() < price)
            {
                // The balance fell while the question was open.
                Push(new SubForm(TYPE_TICKET_TARINAI));
                return;
            }
            app.SubMedal(price);
            box.enable_ = true;
            app.ExecEvent(EVENT_SYUGYOU_OPEN, null, null);
            SaveQuietly("a training box opened");
            CountUsage("ticket_syugyou_open");
        }
    }

    private static MapGroupData? MapGroupAt(AppData app, int index) =>
        index >= 0 && index < app.mapgroupData_.Length ? app.mapgroupData_[index] : null;

    private static IEnumerable<Human> Humans(Vector list)
    {
        for (int i = 0; i < list.Size(); i++)
        {
            if (list.ElementAt(i) is Human h)
            {
                yield return h;
            }
        }
    }

    /// <summary>Saves the game; a failing save is only logged, the change it follows stays.</summary>
    private static void SaveQuietly(string what)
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

    /// <summary>The destinations: the touched group is the answer; back answers none.</summary>
    private bool StepSyugyouMapGroupList()
    {
        if (SelectPulse() && ary1_ is { } groups && select_ >= 0 && select_ < groups.Size() && groups.ElementAt(select_) is MapGroupData group)
        {
            result_ = group.id_;
            Pop();
            return true;
        }
        if (AppData.IsPushSoftLabel(AppData.SOFT_MODORU))
        {
            result_ = -1;
            Pop();
            return true;
        }
        return false;
    }

    /// <summary>The set-up form: a chooser's answer, then the touched control.</summary>
    private bool StepSyugyouConfirm()
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        if (dialog_ is { } child)
        {
            dialog_ = null;
            if (child.type_ == TYPE_SYUGYOU_MAPGROUP_LIST && child.result_ != -1)
            {
                value1_ = child.result_;
            }
            else if (child.type_ == TYPE_SYUGYOU_RESIDENT_LIST && child.result_ != -1 && child.ary2_ is { } chosen)
            {
                ary1_ = VectorOf(Humans(chosen));
            }
        }
        if (!SelectPulse())
        {
            return false;
        }
        switch (select_)
        {
            case SYUGYOU_CONFIRM_START:
                int fighters = ary1_?.Size() ?? 0;
                if (MapGroupAt(app, value1_) is not { } group || fighters == 0)
                {
                    // The button is disabled until both are chosen.
                    return true;
                }
                long cost = (long)fighters * group.syugyouMoney_;
                if (app.GetMoney() < cost)
                {
                    Push(MakeDialog(LT(MONEY_SHORT_TEXT)));
                    return true;
                }
                app.SubMoney(cost);
                result_ = 0;
                Pop();
                return true;
            case SYUGYOU_CONFIRM_RESIDENT when value1_ >= 0:
                return OpenChild(new SubForm(TYPE_SYUGYOU_RESIDENT_LIST) { ary2_ = ary1_ ?? new Vector(), value4_ = value1_, result_ = -1 });
            case SYUGYOU_CONFIRM_RESIDENT or SYUGYOU_CONFIRM_MAPGROUP:
                return OpenChild(new SubForm(TYPE_SYUGYOU_MAPGROUP_LIST) { result_ = -1 });
        }
        return true;
    }

    /// <summary>
    /// The result: the summary turns to the details, which hand out the experience; once all is handed out the
    /// rewards are paid and the box is cleared, or set up again for the same party when "again" is chosen and the
    /// money for it is there.
    /// </summary>
    private bool StepSyugyouResult()
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        frame_ = NextFrame(frame_);
        if (SyugyouAt(app, value1_) is not { } box)
        {
            Pop();
            return true;
        }
        if (page_ == 0)
        {
            if (SelectPulse())
            {
                page_ = 1;
                frame_ = 0;
            }
            return true;
        }
        if (frame_ >= SYUGYOU_RESULT_WAIT)
        {
            box.ResultUpdate();
        }
        if (!box.IsResultFinish() || !SelectPulse())
        {
            return true;
        }
        PayRewards(app, box);
        MapGroupData? group = box.mapgroup_;
        List<Human> party = [.. box.residents_];
        long cost = (long)party.Count * (group?.syugyouMoney_ ?? 0);
        box.Reset();
        if (select_ == SYUGYOU_RESULT_AGAIN && group is not null && party.Count > 0 && app.GetMoney() >= cost)
        {
            app.SubMoney(cost);
            box.Setup(group, party);
        }
        Pop();
        return true;
    }

    /// <summary>The box's rewards in order: rare fighters and rare items as chests of two hours, the others into stock.</summary>
    private static void PayRewards(AppData app, Syugyou box)
    {
        foreach (Reward r in box.rewards_)
        {
            switch (r.type_)
            {
                case Reward.TYPE_TAKARABAKO_CHARA:
                    app.takarabako_.Add(new Takarabako(Takarabako.TYPE_CHARA, r.value_, Takarabako.SECOND_INIT));
                    break;
                case Reward.TYPE_TAKARABAKO_ITEM:
                    app.takarabako_.Add(new Takarabako(Takarabako.TYPE_ITEM, r.value_, Takarabako.SECOND_INIT));
                    break;
                case Reward.TYPE_ITEM when (uint)r.value_ < (uint)app.stageItemData_.Length && app.stageItemData_[r.value_] is { } item:
                    item.AddStock(1);
                    break;
                default:
                    Log.Info("training result: reward of type " + r.type_ + " and value " + r.value_ + " names nothing to pay; it is skipped");
                    break;
            }
        }
    }
}
