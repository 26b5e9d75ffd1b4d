using DuvizUrurary.Lang;
using DuvizUrurary.Form;
using DuvizUrurary.Util;
using Game.Account;
using Game.Battle;
using Game.Data;

namespace Game.Form;

// The item kinds' steps: the item shop (45) with its purchase popup, the item list (46) that teaches, resets or runs
// an item, the item-received notice (49, whose step the stamina and headquarters notices 25 and 35 share) and the
// skill-learned and ability-learned reports (50, 51), which grant what they show when they close.
public partial class SubForm
{
    /// <summary>How far the shop list may move between two steps before a touch stops counting as a purchase.</summary>
    public const int SHOP_DRAG_LIMIT = 4;

    /// <summary>The sound of a purchase and of an item reset.</summary>
    public const int SE_PURCHASE = 36;
    public const int SE_ITEM_RESET = 14;

    /// <summary>The events the shop and the reports start the first time.</summary>
    public const int EVENT_ITEM_SHOP = 29;
    public const int EVENT_SKILL_LEARNED = 25;
    public const int EVENT_NOURYOKU_LEARNED = 27;

    /// <summary>The frames of the reports: before the first the select is ignored, before the second it ends the animation.</summary>
    public const int OBOETA_READY_FRAME = 10;
    public const int OBOETA_END_FRAME = 60;

    /// <summary>The prefix of the usage counter of a ticket purchase; the item's id follows.</summary>
    public const string TICKET_ITEM_COUNTER = "ticket_item_";

    public const string NO_MONEY_TEXT = "お金が足りません。";

    private void AdvanceNextCursor() => (apdat_ ?? AppData.GetInstance()).resCom_?.GetSeb(RESCOM_SEB_NEW_RESIDENT)?.Frame();

    private static void RunEventOnce(AppData app, int id)
    {
        if (!app.CheckAlreadyEvent(id))
        {
            app.ExecEvent(id, null, null);
        }
    }

    // ---- item shop (45) ----

    /// <summary>
    /// The item shop: a drag of the list is no purchase; a confirmed row closes the popup or buys one piece of its
    /// goods, refusing what the balance cannot pay; leaving clears the new marks of both tabs.
    /// </summary>
    private bool StepItemShop()
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        RunEventOnce(app, EVENT_ITEM_SHOP);
        frame_ = NextFrame(frame_);
        AdvanceNextCursor();
        if (dialog_ is { } child && child.GetProcessMode() == FormBase.PROCMODE_FINISH)
        {
            dialog_ = null;
        }
        if (Math.Abs((long)value4_ - touchScroll_) > SHOP_DRAG_LIMIT)
        {
            select_ = -1;
        }
        else if (select_ != -1 && IsConfirm())
        {
            BuyShopRow(app);
        }
        value4_ = touchScroll_;
        if (AppData.IsPushSoftLabel(AppData.SOFT_HOME))
        {
            ClearShopNewMarks();
            PopAllSubForms();
        }
        else if (AppData.IsPushSoftLabel(AppData.SOFT_MODORU))
        {
            ClearShopNewMarks();
            Pop();
        }
        return true;
    }

    /// <summary>One piece of the goods at <see cref="select_"/>: paid, bought and saved, or refused and nothing changed.</summary>
    private void BuyShopRow(AppData app)
    {
        if (value2_ == 1)
        {
            value2_ = 0;
            return;
        }
        if (ary1_?.ElementAt(select_) is not StageItemData item)
        {
            Log.Info("item shop: kind " + type_ + " row " + select_ + " names no goods");
            return;
        }
        bool tickets = item.purchaseType_ == StageItemData.PURCHASETYPE_TICKET;
        if (item.price_ < 0 || (tickets ? item.price_ > app.GetMedal() : item.price_ > app.GetMoney()))
        {
            if (tickets && item.price_ >= 0)
            {
                Push(new SubForm(TYPE_TICKET_TARINAI));
            }
            else
            {
                Push(MakeDialog(LT(NO_MONEY_TEXT)));
            }
            return;
        }
        if (tickets)
        {
            app.SubMedal(item.price_);
            CountUsage(TICKET_ITEM_COUNTER + item.id_.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        else
        {
            app.SubMoney(item.price_);
        }
        FormBase? opened = item.Buy();
        if (opened is SubForm sub)
        {
            dialog_ = sub;
        }
        else
        {
            app.PlaySe(SE_PURCHASE);
            frame_ = 0;
            value2_ = 1;
        }
        ZorviService.GetInstance().SaveAll();
    }

    /// <summary>Every goods item of both tabs loses its new mark.</summary>
    private void ClearShopNewMarks()
    {
        for (int t = 0; t < (ary2_?.Size() ?? 0); t++)
        {
            if (ary2_!.ElementAt(t) is Vector tab)
            {
                for (int i = 0; i < tab.Size(); i++)
                {
                    if (tab.ElementAt(i) is StageItemData item)
                    {
                        item.purchaseNew_ = false;
                    }
                }
            }
        }
    }

    // ---- item list (46) ----

    /// <summary>
    /// The item list: a closed child's answer is acted on (learning, the two resets), then a confirmed cell opens
    /// the fighter choice, a reset list or runs the item.
    /// </summary>
    private bool StepItemList()
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        if (dialog_ is { } child)
        {
            dialog_ = null;
            return AnswerItemChild(app, child);
        }
        if (!IsConfirm() || select_ == -1)
        {
            return false;
        }
        if (SelectedItem() is not { } item)
        {
            Log.Info("item list: kind " + type_ + " cell " + select_ + " names no item");
            return false;
        }
        switch (item.type_)
        {
            case StageItemData.TYPE_SKILL_OBOERU or StageItemData.TYPE_NOURYOKU_OBOERU:
                return OpenChild(new SubForm(TYPE_ITEM_RESIDENT_LIST) { value3_ = item.id_ });
            case StageItemData.TYPE_NORMAL when item.CheckItemKouka(StageItemData.KOUKATYPE_SKILL_RESET):
                return OpenChild(new SubForm(TYPE_RESIDENT_LIST_SKILL_RESET) { value1_ = 0, value2_ = 2 });
            case StageItemData.TYPE_NORMAL when item.CheckItemKouka(StageItemData.KOUKATYPE_NOURYOKU_RESET):
                return OpenChild(new SubForm(TYPE_RESIDENT_LIST_NOURYOKU_RESET) { value1_ = 0, value2_ = 2 });
            case StageItemData.TYPE_NORMAL when item.itemScript_.Length > 0:
                UseScriptItem(app, item);
                return false;
            case StageItemData.TYPE_NORMAL:
                Push(MakeDialog(LT("変だよ")));
                return true;
            default:
                Push(MakeDialog(LT("ﾊﾞﾄﾙ用のｱｲﾃﾑは使用できません。")));
                return true;
        }
    }

    private StageItemData? SelectedItem() => select_ >= 0 ? ary1_?.ElementAt(select_) as StageItemData : null;

    /// <summary>
    /// A usable item with a script: one piece is spent and the script runs; the bad conditions of every resident are
    /// lifted only by the recovery effect.
    /// </summary>
    private void UseScriptItem(AppData app, StageItemData item)
    {
        item.SubStock(1);
        app.ExecuteScript(item.itemScript_, true, null, null, 0);
        if (item.CheckItemKouka(StageItemData.KOUKATYPE_ZEHHUTYOU_KAIHUKU))
        {
            foreach (Human h in app.residents_)
            {
                h.KaihukuZehhutyou();
            }
        }
        RebuildItemList(app);
    }

    /// <summary>The answer of the item list's child; true when a further sub-form opened.</summary>
    private bool AnswerItemChild(AppData app, SubForm child)
    {
        bool chooser = child.type_ is TYPE_ITEM_RESIDENT_LIST or TYPE_RESIDENT_LIST_SKILL_RESET or TYPE_RESIDENT_LIST_NOURYOKU_RESET;
        if (!chooser)
        {
            RebuildItemList(app);
            return false;
        }
        if (child.result_ == -1)
        {
            return false;
        }
        if ((uint)child.result_ >= (uint)app.residents_.Count || SelectedItem() is not { } item)
        {
            Log.Info("item list: kind " + child.type_ + " answered resident " + child.result_ + " for cell " + select_);
            return false;
        }
        Human fighter = app.residents_[child.result_];
        switch (child.type_)
        {
            case TYPE_ITEM_RESIDENT_LIST:
                return Learn(app, item, fighter);
            case TYPE_RESIDENT_LIST_SKILL_RESET:
                item.SubStock(1);
                ShowReset(app, "<0>個のスキルを\nアイテムに戻しました", ResetSkills(app, fighter));
                return true;
            default:
                item.SubStock(1);
                ShowReset(app, "<0>個の能力を\nアイテムに戻しました", ResetAbilities(app, fighter));
                return true;
        }
    }

    private void ShowReset(AppData app, string template, int removed)
    {
        Push(MakeDialog(StringUtil.Replace(LT(template), removed.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        app.PlaySe(SE_ITEM_RESET);
        RebuildItemList(app);
    }

    /// <summary>Teaches the scroll or book to the fighter through its report, or says why it cannot; true when a sub-form opened.</summary>
    private bool Learn(AppData app, StageItemData item, Human fighter)
    {
        string? refusal = LearnRefusal(app, item, fighter);
        if (refusal is not null)
        {
            Push(MakeDialog(LT(refusal)));
            return true;
        }
        item.SubStock(1);
        int index = Array.IndexOf(app.stageItemData_, item);
        int kind = item.type_ == StageItemData.TYPE_SKILL_OBOERU ? TYPE_ITEM_SKILL_OBOETA : TYPE_ITEM_NOURYOKU_OBOETA;
        return OpenChild(new SubForm(kind) { human_ = fighter, value1_ = index });
    }

    /// <summary>Why the fighter cannot learn the item, checked in this order; none when it can.</summary>
    public static string? LearnRefusal(AppData app, StageItemData item, Human fighter)
    {
        if (item.type_ == StageItemData.TYPE_SKILL_OBOERU)
        {
            if (fighter.skill_.Any(s => s.attackId_ == item.skill_))
            {
                return "すでに覚えています。";
            }
            if (!item.IsItemUseCharaType(fighter.GetCharacter()?.type_ ?? 0))
            {
                return "選択したファイターは\n覚えることができません。";
            }
            if (item.element_ != -1 && item.element_ != fighter.GetElement())
            {
                return "属性が違うので\n覚えることができません。";
            }
            return null;
        }
        return fighter.nouryoku_.Any(n => n.enable_ && n.nouryokuId_ == item.nouryoku_) ? "すでに覚えています。" : null;
    }

    /// <summary>Every skill of the fighter but the first goes back to its scroll, from the last one down; the number removed.</summary>
    public static int ResetSkills(AppData app, Human fighter)
    {
        int removed = 0;
        for (int i = fighter.skill_.Count - 1; i >= 1; i--)
        {
            int attack = fighter.skill_[i].attackId_;
            fighter.skill_.RemoveAt(i);
            app.stageItemData_.FirstOrDefault(s => s is not null && s.skill_ == attack)?.AddStock(1);
            removed++;
        }
        fighter.skillIndex_ = 0;
        return removed;
    }

    /// <summary>Every ability of the fighter but those of its personality goes back to its book, from the last one down; the number removed.</summary>
    public static int ResetAbilities(AppData app, Human fighter)
    {
        int[][] own = fighter.GetKosei()?.nouryoku_ ?? [];
        int removed = 0;
        for (int i = fighter.nouryoku_.Count - 1; i >= 0; i--)
        {
            int id = fighter.nouryoku_[i].nouryokuId_;
            if (own.Any(row => row.Length > KoseiData.NOURYOKU_DATA && row[KoseiData.NOURYOKU_DATA] == id))
            {
                continue;
            }
            fighter.nouryoku_.RemoveAt(i);
            app.stageItemData_.FirstOrDefault(s => s is not null && s.nouryoku_ == id)?.AddStock(1);
            removed++;
        }
        return removed;
    }

    /// <summary>The owned usable items anew, the list at its top and nothing selected.</summary>
    private void RebuildItemList(AppData app)
    {
        ary1_ = VectorOf(app.GetResidentItemList());
        numElements_ = numMaxElements_ = ary1_.Size();
        touchScroll_ = 0;
        select_ = -1;
        page_ = 0;
    }

    // ---- notices (49, 25, 35) and reports (50, 51) ----

    /// <summary>The item-received notice counts its frames; it, the stamina notice and the rank-up notice close on select.</summary>
    private bool StepItemGet()
    {
        if (type_ == TYPE_ITEM_GET)
        {
            frame_ = NextFrame(frame_);
            AdvanceNextCursor();
        }
        if (!IsConfirm())
        {
            return false;
        }
        Pop();
        return true;
    }

    /// <summary>
    /// The learned reports: a select before frame 10 is ignored, one before frame 60 ends the animation, a later one
    /// grants the skill or ability and closes.
    /// </summary>
    private bool StepOboeta()
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        frame_ = NextFrame(frame_);
        AdvanceNextCursor();
        if (!IsConfirm() || frame_ < OBOETA_READY_FRAME)
        {
            return false;
        }
        if (frame_ < OBOETA_END_FRAME)
        {
            frame_ = OBOETA_END_FRAME;
            return true;
        }
        if ((uint)value1_ < (uint)app.stageItemData_.Length && app.stageItemData_[value1_] is { } item && human_ is { } fighter)
        {
            Grant(app, item, fighter, type_ == TYPE_ITEM_SKILL_OBOETA);
        }
        else
        {
            Log.Info("learned report: kind " + type_ + " names item " + value1_ + ", which the table lacks");
        }
        Pop();
        return true;
    }

    /// <summary>The fighter gains the item's skill, or its ability (an existing record of it enabled), and the event of the first time runs.</summary>
    public static void Grant(AppData app, StageItemData item, Human fighter, bool skill)
    {
        if (skill)
        {
            if ((uint)item.skill_ < (uint)app.attackMotionData_.Length && app.attackMotionData_[item.skill_] is { } move)
            {
                fighter.skill_.Add(new Skill(move));
            }
            RunEventOnce(app, EVENT_SKILL_LEARNED);
            return;
        }
        if (fighter.nouryoku_.FirstOrDefault(n => n.nouryokuId_ == item.nouryoku_) is { } held)
        {
            held.enable_ = true;
        }
        else if ((uint)item.nouryoku_ < (uint)app.nouryokuData_.Length && app.nouryokuData_[item.nouryoku_] is { } data)
        {
            fighter.nouryoku_.Add(new Nouryoku(data, true));
        }
        RunEventOnce(app, EVENT_NOURYOKU_LEARNED);
    }
}
