using DuvizUrurary.App;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using Game.Battle;
using Game.Data;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Form;

// The recycle shop: 78 the four shops (open once their event has run), 79 one shop's three tabs of rare goods with
// the price of the tab, 81 the skill scrolls or ability books given for a purchase. The fighters given are chosen in
// the shared fighter list (80). Nothing is taken before the confirmation; the shop then pays and gives at once.
public partial class SubForm
{
    /// <summary>The event that opens recycle shop 0; shops 1 to 3 follow it.</summary>
    public const int EVENT_RECYCLE_SHOP_0 = 57;

    /// <summary>The number of recycle shops.</summary>
    public const int RECYCLE_SHOP_NUM = 4;

    /// <summary>The touch value of the goods choice's decide button (the second selection set to 2).</summary>
    public const int RECYCLE_KETTEI = 2;

    /// <summary>The pictures of the recycle shop: the star and the shop mark, the lock (common), the price plate (interface).</summary>
    public const int SEB_RECYCLE_STAR = 32, SEB_RECYCLE_SHOP_MARK = 38, SEB_RECYCLE_LOCK = 108, SEB_RECYCLE_PLATE = 74;

    /// <summary>The frame of the card frame that holds an item.</summary>
    public const int CARD_FRAME_ITEM = 5;

    public const string RECYCLE_CONFIRM_TEXT = "交換しますか？";

    private static readonly int RecycleTabOutline = GraphicsContext.GetColorOfRGB(132, 50, 0);
    private static readonly int RecycleTextBorder = GraphicsContext.GetColorOfRGB(102, 164, 193);
    private static readonly int RecycleTextFill = GraphicsContext.GetColorOfRGB(239, 250, 255);
    private static readonly int RecycleInfoFill = GraphicsContext.GetColorOfRGB(234, 249, 255);

    /// <summary>Whether recycle shop <paramref name="shop"/> is open: its unlocking event has run.</summary>
    public static bool IsRecycleShopOpen(AppData app, int shop)
    {
        ArgumentNullException.ThrowIfNull(app);
        return shop is >= 0 and < RECYCLE_SHOP_NUM && app.CheckAlreadyEvent(EVENT_RECYCLE_SHOP_0 + shop);
    }

    /// <summary>The number of goods recycle shop <paramref name="shop"/> asks for one purchase; 0 outside the shops.</summary>
    public static int RecycleValue(int shop) =>
        (uint)shop < (uint)AppData.RECYCLE_KOUKAN_TERM_VALUE.Length ? AppData.RECYCLE_KOUKAN_TERM_VALUE[shop] : 0;

    // ---- steps ----

    /// <summary>The shops: the decide pulse opens the touched shop while it is open.</summary>
    private bool StepRecycleShopTop()
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        if (SelectPulse() && IsRecycleShopOpen(app, select_))
        {
            Push(new SubForm(TYPE_RECYCLE_SHOP) { value1_ = select_ });
            return true;
        }
        return false;
    }

    /// <summary>
    /// One shop: a confirmed payment pays and hands out the purchase (a cancelled one changes nothing); the decide
    /// pulse on a row opens the payment choice of the tab shown.
    /// </summary>
    private bool StepRecycleShop()
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        if (dialog_ is { } child)
        {
            dialog_ = null;
            if (child.result_ != -1)
            {
                TradeRecycle(app, child);
                return true;
            }
        }
        if (!SelectPulse() || ary1_ is not { } goods || select_ < 0 || select_ >= goods.Size())
        {
            return false;
        }
        SubForm choice = page_ switch
        {
            AppData.RECYCLE_KOUKAN_TERM_CHARA => new SubForm(TYPE_RESIDENT_RECYCLE_LIST) { value1_ = 0, value3_ = value1_ },
            AppData.RECYCLE_KOUKAN_TERM_NOURYOKU => new SubForm(TYPE_ITEM_RECYCLE_LIST) { value1_ = value1_, value2_ = 1 },
            _ => new SubForm(TYPE_ITEM_RECYCLE_LIST) { value1_ = value1_, value2_ = 0 },
        };
        return OpenChild(choice);
    }

    /// <summary>
    /// The trade of a confirmed payment: the goods or fighters given leave, the purchase at the row chosen arrives
    /// with its notice, and the game is saved (a failing save is only logged).
    /// </summary>
    private void TradeRecycle(AppData app, SubForm payment)
    {
        object? bought = ary1_ is { } goods && select_ >= 0 && select_ < goods.Size() ? goods.ElementAt(select_) : null;
        if (bought is null)
        {
            Log.Info("recycle shop " + value1_ + ": a payment came back for row " + select_ + ", which the tab lacks; nothing is traded");
            return;
        }
        if (payment.type_ == TYPE_RESIDENT_RECYCLE_LIST)
        {
            foreach (Human given in Listed(payment.ary2_))
            {
                app.RemoveHuman(given);
            }
        }
        else if (payment.ary1_ is { } items && payment.list1_ is { } counts)
        {
            for (int i = 0; i < items.Size() && i < counts.Length; i++)
            {
                if (counts[i] > 0 && items.ElementAt(i) is StageItemData item)
                {
                    item.SubStock(counts[i]);
                }
            }
        }
        switch (bought)
        {
            case Character chara:
                Human h = app.AddResident(chara.id_);
                Push(new SubForm(TYPE_NEW_RESIDENT) { human_ = h });
                break;
            case StageItemData item:
                item.AddStock(1);
                Push(new SubForm(TYPE_ITEM_GET) { value1_ = item.id_, value2_ = 1 });
                break;
        }
        SaveLogged("a recycle trade");
    }

    /// <summary>
    /// The goods choice: a "はい" to the confirmation closes it as confirmed, a "いいえ" keeps the counts and takes
    /// the decide mark back; the arrows (and the minus and plus areas) step the chosen row's count within its stock
    /// and the shop's number; the decide button asks for the confirmation.
    /// </summary>
    private bool StepItemRecycleList()
    {
        if (dialog_ is { } question)
        {
            dialog_ = null;
            if (question.result_ == 0)
            {
                result_ = 1;
                Pop();
                return true;
            }
            select2_ = 0;
        }
        Canvas canvas = Keys();
        if (list1_ is { } counts && ary1_ is { } goods && select_ >= 0 && select_ < counts.Length && select_ < goods.Size())
        {
            int stock = (goods.ElementAt(select_) as StageItemData)?.GetStock() ?? 0;
            if (canvas.CheckKeyRepeat(Canvas.KEY_LEFT))
            {
                counts[select_] = Math.Max(0, counts[select_] - 1);
            }
            else if (canvas.CheckKeyRepeat(Canvas.KEY_RIGHT) && RecycleChosen() < RecycleValue(value1_))
            {
                counts[select_] = Math.Min(stock, counts[select_] + 1);
            }
        }
        if (SelectPulse() && select2_ != 0 && RecycleChosen() == RecycleValue(value1_))
        {
            return OpenChild(MakeDialog(LT(RECYCLE_CONFIRM_TEXT), BUTTONSTR_HAI_IIE));
        }
        return false;
    }

    /// <summary>The goods chosen so far, over every row.</summary>
    public int RecycleChosen() => list1_?.Sum() ?? 0;

    // ---- drawing ----

    /// <summary>The four shops in two rows: an open shop with its star and mark, a locked one with its lock and the rank that opens it.</summary>
    private void DrawRecycleShopTop(GraphicsContext g)
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        DrawFullScreenTitle(g, LT("リサイクルショップ"));
        int left = (VIEW_W - 215) / 2, top = ((VIEW_H - 217) / 2) + 34;
        for (int l = 0; l < RECYCLE_SHOP_NUM; l++)
        {
            int x = l % 2 == 0 ? left : left + 105 + 5;
            int y = top + (70 * (l / 2));
            bool open = IsRecycleShopOpen(app, l);
            AppData.DrawMenuBox(g, x, y, 105, 65, false, !open);
            int centre = x + (105 / 2);
            if (open)
            {
                AppData.DrawStringBold(g, LT("ショップ"), centre, y + 41, AppData.COLOR_WHITE, AppData.COLOR_BLACK,
                    GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE, 10);
                app.DrawSebScale(g, x + 23, y + 13, app.ComSeb(SEB_RECYCLE_STAR), AppData.RECYCLE_KOUKAN_TERM_STAR_ITEM[l], 200, -1);
                app.DrawSebScale(g, x + 43, y + 15, app.ComSeb(SEB_RECYCLE_SHOP_MARK), 0, 200, -1);
                GameView.AddTouch(g, GameView.ID_GRADATION_BOX, x, y, 105, 65, GameView.VALUE_SELECT + l, null);
            }
            else
            {
                app.resCom_?.DrawSeb(g, x + 46, y + 15, SEB_RECYCLE_LOCK, 0);
                AppData.DrawStringBold(g, LT("ランク<0>で解放", RecycleUnlockRank(app, l)), centre, y + 41, RecycleTabOutline, AppData.COLOR_WHITE,
                    GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE, 10);
            }
        }
    }

    /// <summary>The rank a locked shop names: the first condition's value in its unlocking event; 0 when the event has none.</summary>
    public static int RecycleUnlockRank(AppData app, int shop)
    {
        ArgumentNullException.ThrowIfNull(app);
        int id = EVENT_RECYCLE_SHOP_0 + shop;
        return (uint)id < (uint)app.eventData_.Length && app.eventData_[id] is { termsScript_: [{ Length: > 2 } first, ..] } ? first[2] : 0;
    }

    /// <summary>One shop: its title, the three tabs with their counts, the rows of the tab shown and the price plate.</summary>
    private void DrawRecycleShop(GraphicsContext g)
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        int top = RECYCLE_SHOP_LIST_TOP, x0 = (VIEW_W - 200) / 2;
        DrawFullScreenTitle(g, LT("何と交換しますか？"));
        ScrollList(44, 2);
        string[] labels = [LT("ﾌｧｲﾀｰ"), LT("スキル"), LT("能力")];
        for (int t = 0; t < labels.Length; t++)
        {
            int x = (79 * t) + ((VIEW_W - (3 * 79) + 21) / 2);
            bool shown = t == page_;
            Vector? tab = ary2_ is { } tabs && t < tabs.Size() ? tabs.ElementAt(t) as Vector : null;
            app.resInterface_?.DrawSeb(g, x, top - 33, SEB_TAB, shown ? 0 : 1);
            AppData.DrawStringBold(g, labels[t], x + 29, top - 19, shown ? AppData.COLOR_WHITE : AppData.COLOR_BLACK,
                shown ? RecycleTabOutline : AppData.COLOR_WHITE, GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE, 10);
            app.DrawNumImage(g, 8, tab?.Size() ?? 0, x + 57, top - 32, 0, GraphicsContext.ANCHOR_RIGHT);
            GameView.AddTouch(g, GameView.ID_GRADATION_PAGE, x, top - 33, 58, 28, GameView.VALUE_PAGE + t, TouchOption.Create().Margin(10, 10, 20, 10));
        }
        app.resInterface_?.DrawSeb(g, 0, top - 9, SEB_TAB, 2);
        app.DrawSebScale(g, 0, top - 5, app.InterfaceSeb(SEB_TAB_BAND), 0, 240, -1);
        int n = ary1_?.Size() ?? 0;
        if (numMaxViewH_ < n)
        {
            app.DrawVerticalScroll00(g, x0 + 201, top, 8, listViewH_, -touchScroll_, (n * 46) - 2, listViewH_);
        }
        g.PushClip(0, top, VIEW_W, listViewH_);
        AddListDragArea(g, x0, top, 200, listViewH_);
        for (int i = 0; i < n; i++)
        {
            if (i < scrollValue_ - 1 || i > scrollValue_ + numMaxViewH_ + 1)
            {
                continue;
            }
            int y = top + (46 * i) + touchScroll_;
            DrawRecycleRow(g, app, ary1_!.ElementAt(i), x0, y);
            AddScrollListTouch(g, x0, y, 200, 44, top, listViewH_, i);
        }
        g.PopClip();
        (_, int h) = FrameSize(app.InterfaceSeb(SEB_RECYCLE_PLATE), 1);
        int plateY = VIEW_H + ((46 - h) / 2) - 46;
        app.resInterface_?.DrawSeb(g, 45, plateY, SEB_RECYCLE_PLATE, 1);
        (int w, _) = FrameSize(app.InterfaceSeb(SEB_RECYCLE_PLATE), 1);
        AppData.DrawString(g, RecyclePriceText(page_, value1_), 45 + (w / 2), plateY + (h / 2), AppData.COLOR_WHITE,
            GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE, 9);
    }

    /// <summary>The price of a shop's tab, "&lt;0&gt;" the shop's number of goods.</summary>
    public static string RecyclePriceText(int tab, int shop) =>
        (uint)tab < (uint)AppData.RECYCLE_KOUKAN_TERM_STRING.Length ? LT(AppData.RECYCLE_KOUKAN_TERM_STRING[tab], RecycleValue(shop)) : "";

    /// <summary>A row of a shop: a rare character's card and panel, or an item's frame, icon, name and explanation.</summary>
    private void DrawRecycleRow(GraphicsContext g, AppData app, object? entry, int x0, int y)
    {
        int bx = x0 + 38, bw = 158, bh = 44;
        AppData.FillRect2(g, bx, y, bw, bh, RecycleTextBorder, RecycleTextFill);
        switch (entry)
        {
            case Character chara:
                DrawCharacterInfo(g, chara, bx + 3, y + 3, bw - 6, bh - 6);
                DrawCharaBox01(g, x0, y, chara, false);
                break;
            case StageItemData item:
                app.resInterface_?.DrawSeb(g, x0, y, SEB_CARD_FRAME, CARD_FRAME_ITEM);
                item.Draw(g, x0 + 6, y + 6, 100, true);
                AppData.DrawString(g, item.name_, bx + 6, y + 4, AppData.COLOR_BLUE, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 9);
                g.PushFont(8);
                TextLayout.Draw(g, RecycleExplain(app, item), bx + 6, y + 17, bw - 12, bh - 20, AppData.COLOR_BLACK, 2,
                    GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP);
                g.PopFont();
                break;
        }
    }

    /// <summary>The explanation of the skill a scroll teaches or of the ability a book teaches; empty for another item.</summary>
    public static string RecycleExplain(AppData app, StageItemData item)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(item);
        if (item.skill_ >= 0 && item.skill_ < app.attackMotionData_.Length && app.attackMotionData_[item.skill_] is { } move)
        {
            return move.explain_;
        }
        if (item.nouryoku_ >= 0 && item.nouryoku_ < app.nouryokuData_.Length && app.nouryokuData_[item.nouryoku_] is { } ability)
        {
            return ability.GetExcplain();
        }
        return "";
    }

    /// <summary>
    /// The goods choice: the heading, the rows with their counts (the minus and plus areas on the chosen one), the
    /// plate with what is left to choose, the decide button enabled at the shop's number, and the chosen goods' info box.
    /// </summary>
    private void DrawItemRecycleList(GraphicsContext g)
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        g.PushFont(10);
        TextLayout.Draw(g, LT("交換するアイテムを\n選択してください"), VIEW_W / 2, 4, AppData.COLOR_WHITE, GraphicsContext.ANCHOR_CENTER);
        g.PopFont();
        ScrollList(36, 2);
        const int top = 34;
        int x0 = (VIEW_W - 200) / 2;
        int n = ary1_?.Size() ?? 0;
        int[] counts = list1_ ?? [];
        if (numMaxViewH_ < n)
        {
            app.DrawVerticalScroll00(g, x0 + 201, top, 8, listViewH_, -touchScroll_, (n * 38) - 2, listViewH_);
        }
        g.PushClip(0, top, VIEW_W, listViewH_);
        AddListDragArea(g, x0, top, 200, listViewH_);
        for (int i = 0; i < n; i++)
        {
            if (i < scrollValue_ - 1 || i > scrollValue_ + numMaxViewH_ + 1 || ary1_!.ElementAt(i) is not StageItemData item)
            {
                continue;
            }
            int y = top + (38 * i) + touchScroll_;
            AppData.FillRect3(g, x0, y, 36, 36, AppData.COLOR_BLUE, GraphicsContext.AQUA, AppData.COLOR_WHITE);
            item.Draw(g, x0 + 3, y + 3, 100, true);
            int tx = x0 + 35;
            AppData.FillRect2(g, tx, y, 164, 36, RecycleTextBorder, RecycleTextFill);
            AppData.DrawString(g, item.name_, tx + 4, y + 18, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_MIDDLE, 10);
            app.DrawNumImage(g, 21, i < counts.Length ? counts[i] : 0, tx + 113, y + 13, 0, GraphicsContext.ANCHOR_RIGHT);
            app.resNum_?.DrawSeb(g, tx + 115, y + 13, 20, 23);
            app.DrawNumImage(g, 20, item.GetStock(), tx + 125, y + 13, 0, GraphicsContext.ANCHOR_LEFT);
            AddScrollListTouch(g, x0, y, 200, 36, top, listViewH_, i);
            if (i == select_)
            {
                GameView.AddTouch(g, GameView.ID_MINUS, tx + 42, y, 36, 36, GameView.VALUE_SELECT + i,
                    TouchOption.Create().ExtendValues(GameView.VALUE_KEY + GameView.KEYID_LEFT));
                GameView.AddTouch(g, GameView.ID_PLUS, tx + 146, y, 36, 36, GameView.VALUE_SELECT + i,
                    TouchOption.Create().ExtendValues(GameView.VALUE_KEY + GameView.KEYID_RIGHT));
            }
        }
        g.PopClip();
        int need = RecycleValue(value1_), chosen = RecycleChosen();
        app.resInterface_?.DrawSeb(g, 18, VIEW_H - 72, SEB_RECYCLE_PLATE, 0);
        string left = chosen < need ? LT("あと<0>個選んでください", need - chosen) : LT("交換する");
        AppData.DrawString(g, left, 30, VIEW_H - 65, AppData.COLOR_WHITE, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 10);
        AddCommandButton(g, (VIEW_W / 2) + 33, VIEW_H - 75, LT("決定"), BUTTON_SIZE_SMALL, GameView.VALUE_SELECT2 + RECYCLE_KETTEI, null, chosen == need);
        int bx = 45, by = VIEW_H - 45;
        AppData.DrawBoxSized(g, bx, by, VIEW_W - 90, 44, RecycleInfoFill);
        if (ary1_ is { } goods && select_ >= 0 && select_ < goods.Size() && goods.ElementAt(select_) is StageItemData picked)
        {
            AppData.DrawString(g, picked.name_, bx + 3, by + 3, AppData.COLOR_BLUE, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 8);
            AppData.DrawString(g, RecycleExplain(app, picked), bx + 3, by + 14, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 8);
        }
    }
}
