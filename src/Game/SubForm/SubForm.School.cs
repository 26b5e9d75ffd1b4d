using System.Globalization;
using DuvizUrurary.App;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Game.Data;
using DuvizUrurary.Resource;
using DuvizUrurary.Surface;
using DuvizUrurary.Types;
using Game.Account;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Form;

// The school's room sub-screens: the room list (68), the level-up with its result animation (69), the placing
// question that pays (70) and the unlock question that only checks the price (77).
public partial class SubForm
{
    public const string HEYA_MEDAL_SHORT_TEXT = "ファイターメダル\nが足りません";
    public const string HEYA_SIZE_TEXT = "<0>マスの部屋を選んでください";
    public const string HEYA_LEVEL_MAX_TEXT = "レベルが最大です";
    public const string HEYA_LEVEL_UP_TEXT = "レベルアップしますか？";

    /// <summary>The level-up result animation: the question shrinks away, the result grows from frame 25, a touch dismisses it from frame 50.</summary>
    public const int HEYA_SHRINK_FRAMES = 15;
    public const int HEYA_RESULT_FRAME = 25;
    public const int HEYA_TOUCH_FRAME = 50;

    /// <summary>The result text of the level-up, made from the figures before the level rose.</summary>
    public string? heyaResultText_;

    private static HeyaData? HeyaRecord(AppData app, int id) =>
        app.heyaData_ is { } table && id >= 0 && id < table.Length ? table[id] : null;

    private static int HeyaPrice(AppData app, int id) => app.gakkou_?.GetHeyaPrice(id) ?? 0;

    private void ShowMedalShort() => Push(MakeDialog(LT(HEYA_MEDAL_SHORT_TEXT)));

    /// <summary>Saves the whole game after a payment or a change of the school; a failure is logged and the change stands.</summary>
    internal static void SaveAfterPayment()
    {
        try
        {
            ZorviService.GetInstance().SaveAll();
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            if (Config.PRINT)
            {
                Log.Info("the school could not be saved after a payment", e);
            }
        }
    }

    /// <summary>
    /// The room list: the confirmed room of the placing question closes it with the room's id; a confirmed row of
    /// the spot's size opens that question at the row, a row of another size names the size to choose.
    /// </summary>
    private bool StepHeyaList()
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        if (dialog_ is { } child)
        {
            dialog_ = null;
            if (child.type_ == TYPE_HEYA_CONFIRM && child.result_ != -1 && ary1_ is { } shown
                && child.result_ < shown.Size() && shown.ElementAt(child.result_) is HeyaData chosen)
            {
                result_ = chosen.id_;
                Pop();
                return true;
            }
        }
        if (!SelectPulse() || ary1_ is not { } rows || select_ < 0 || select_ >= rows.Size() || rows.ElementAt(select_) is not HeyaData row)
        {
            return false;
        }
        int size = HeyaRecord(app, value1_)?.size_ ?? 0;
        if (row.size_ == size)
        {
            return OpenChild(new SubForm(TYPE_HEYA_CONFIRM) { ary1_ = rows, page_ = select_ });
        }
        Push(MakeDialog(LT(HEYA_SIZE_TEXT, size)));
        return true;
    }

    /// <summary>
    /// The level-up: on the question, the button closes at the top level, names a shortage, or pays, raises the
    /// level, saves and starts the result animation; during the animation a confirm returns to the question and the
    /// soft keys do nothing.
    /// </summary>
    private bool StepHeyaLevelUp()
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        if (page_ == 1)
        {
            frame_ = NextFrame(frame_);
            app.resCom_?.GetSeb(RESCOM_SEB_NEW_RESIDENT)?.Frame();
            if (SelectPulse())
            {
                page_ = 0;
                frame_ = 0;
                SetTypeSoftLabels();
            }
            return true;
        }
        if (!SelectPulse())
        {
            return false;
        }
        if (select_ != 0)
        {
            result_ = -1;
            Pop();
            return true;
        }
        if (HeyaRecord(app, value1_) is not { } room || room.level_ >= room.levelMax_)
        {
            Pop();
            return true;
        }
        int price = HeyaPrice(app, room.id_);
        if (app.GetResearchPoint() < price)
        {
            ShowMedalShort();
            return true;
        }
        // The result's figures are those before the raise, plus one level's bonus; the level rises with the payment,
        // so that a quit during the animation keeps what was paid for.
        heyaResultText_ = HeyaResultText(app, room);
        app.SubResearchPoint(price);
        room.level_ = Math.Min(room.level_ + 1, room.levelMax_);
        jingle_ = 7;
        page_ = 1;
        frame_ = 0;
        SetSoftLabel(AppData.softLabels[AppData.SOFT_NONE], AppData.softLabels[AppData.SOFT_NONE], null, null);
        SaveAfterPayment();
        return true;
    }

    /// <summary>The kind's own soft labels again after the animation.</summary>
    private void SetTypeSoftLabels()
    {
        int[] row = ConfigOf(type_);
        SetSoftLabel(AppData.softLabels[row[CONFIG_SOFT_LEFT]], AppData.softLabels[row[CONFIG_SOFT_RIGHT]], null, null);
    }

    /// <summary>
    /// The placing question: the arrows page through the handed list both ways; "はい" pays the shown room's price
    /// (or names a shortage and stays), saves and closes with the shown index; "いいえ" closes with -1.
    /// </summary>
    private bool StepHeyaConfirm()
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        int n = ary1_?.Size() ?? 0;
        Canvas keys = Keys();
        if (n > 0 && keys.CheckKeyPulse(Canvas.KEY_LEFT))
        {
            page_ = (page_ + n - 1) % n;
        }
        else if (n > 0 && keys.CheckKeyPulse(Canvas.KEY_RIGHT))
        {
            page_ = (page_ + 1) % n;
        }
        if (!SelectPulse())
        {
            return false;
        }
        if (select_ != 0 || n == 0 || page_ < 0 || page_ >= n || ary1_!.ElementAt(page_) is not HeyaData room)
        {
            result_ = -1;
            Pop();
            return true;
        }
        int price = HeyaPrice(app, room.id_);
        if (app.GetResearchPoint() < price)
        {
            ShowMedalShort();
            return true;
        }
        app.SubResearchPoint(price);
        result_ = page_;
        SaveAfterPayment();
        Pop();
        return true;
    }

    /// <summary>The unlock question: "はい" closes with 0 when the points cover the price (paying nothing), else names the shortage.</summary>
    private bool StepHeyaKaihouConfirm()
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        if (!SelectPulse())
        {
            return false;
        }
        if (select_ != 0)
        {
            result_ = -1;
            Pop();
            return true;
        }
        if (app.GetResearchPoint() < HeyaPrice(app, value1_))
        {
            ShowMedalShort();
            return true;
        }
        result_ = page_;
        Pop();
        return true;
    }

    private static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The question of the level-up: at the top level "レベルが最大です", else what the next level changes.</summary>
    public static string HeyaLevelUpText(AppData app, HeyaData room)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(room);
        if (room.level_ >= room.levelMax_)
        {
            return LT(HEYA_LEVEL_MAX_TEXT);
        }
        string preview;
        if (room.bonusResidentNum_ >= 1)
        {
            int now = app.GetResidentLimitNum();
            preview = LT("ファイターBOXの最大人数が\n<co=25,85,255><0></co>から<co=25,85,255><1></co>になります", Num(now) + "\t" + Num(now + room.bonusResidentNum_));
        }
        else if (room.bonusFriendNum_ >= 1)
        {
            int now = app.GetFriendLimitNum();
            preview = LT("フレンドの最大人数が\n<co=25,85,255><0></co>から<co=25,85,255><1></co>になります", Num(now) + "\t" + Num(now + room.bonusFriendNum_));
        }
        else if (room.bonusStaminaKaihukuSecond_ >= 1)
        {
            int now = app.GetStaminaRecoverySecond();
            preview = LT("スタミナの回復時間が\n<co=25,85,255><0></co>から<co=25,85,255><1></co>になります",
                AppData.GetTimeString3(now) + "\t" + AppData.GetTimeString3(now - room.bonusStaminaKaihukuSecond_));
        }
        else if (room.bonusStaminaMax_ >= 1)
        {
            int now = app.GetStaminaMax();
            preview = LT("スタミナの上限が\n<co=25,85,255><0></co>から<co=25,85,255><1></co>になります", Num(now) + "\t" + Num(now + room.bonusStaminaMax_));
        }
        else
        {
            preview = LT(room.explain_);
        }
        return LT(HEYA_LEVEL_UP_TEXT) + "\n" + preview;
    }

    /// <summary>The result of one more level of the room, from the present figures plus one level's bonus.</summary>
    public static string HeyaResultText(AppData app, HeyaData room)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(room);
        if (room.bonusResidentNum_ >= 1)
        {
            return LT("ファイターBOXの最大人数が\n<co=25,85,255><0></co>になりました!!", Num(app.GetResidentLimitNum() + room.bonusResidentNum_));
        }
        if (room.bonusFriendNum_ >= 1)
        {
            return LT("フレンドの最大人数が\n<co=25,85,255><0></co>になりました!!", Num(app.GetFriendLimitNum() + room.bonusFriendNum_));
        }
        if (room.bonusLevelMax_ >= 1)
        {
            return LT("ファイターの最大レベルが\n<co=25,85,255><0></co>アップしました!!", Num(room.bonusLevelMax_));
        }
        if (room.bonusStaminaKaihukuSecond_ >= 1)
        {
            return LT("スタミナの回復時間が\n<co=25,85,255><0></co>になりました", AppData.GetTimeString3(app.GetStaminaRecoverySecond() - room.bonusStaminaKaihukuSecond_));
        }
        if (room.bonusStaminaMax_ >= 1)
        {
            return LT("スタミナの上限が\n<co=25,85,255><0></co>になりました", Num(app.GetStaminaMax() + room.bonusStaminaMax_));
        }
        if (room.bonusKenkou_ >= 1)
        {
            return LT("絶不調がさらに治りやすくなりました!!");
        }
        return room.type_ == HeyaData.TYPE_BAITEN ? LT("アイテムショップの品ぞろえが増えました!!") : LT(room.explain_);
    }

    public const int HEYA_BOX_FRAME = unchecked((int)0xFF66A4C1);
    public const int HEYA_BOX_FILL = unchecked((int)0xFFEFFAFF);
    public const int HEYA_CAPTION = unchecked((int)0xFF843200);
    public const int HEYA_BOX_W = 200;
    public const int HEYA_BOX_H = 58;

    /// <summary>The room the window kinds show: the shown page's room of the placing question, else the room named.</summary>
    private HeyaData? ShownHeya(AppData app) =>
        type_ == TYPE_HEYA_CONFIRM
            ? ary1_ is { } rows && page_ >= 0 && page_ < rows.Size() ? rows.ElementAt(page_) as HeyaData : null
            : HeyaRecord(app, value1_);

    /// <summary>The height of the level-up text box's content at frame t of the result animation.</summary>
    public static int HeyaTextHeight(int t, int h) => t < HEYA_RESULT_FRAME
        ? Graph.Easing(h, 0, HEYA_SHRINK_FRAMES, t, 0)
        : Graph.Easing(0, h, HEYA_SHRINK_FRAMES, t - HEYA_RESULT_FRAME, 0);

    /// <summary>
    /// The window of the level-up, placing and unlock kinds: title, research points, the room's name, picture and
    /// stars, the text box with the question, the price or the result, the tuition, and the kind's buttons.
    /// </summary>
    private void DrawHeyaWindow(GraphicsContext g)
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        int n = ary1_?.Size() ?? 0;
        int[] w = type_ switch
        {
            TYPE_HEYA_LEVEL_UP => DrawWindow6(g, LT("確認"), 0, 0, 0),
            TYPE_HEYA_CONFIRM => DrawWindow6(g, LT("設置しますか？"), 0, page_, n),
            _ => DrawWindow6(g, LT("解放しますか？"), 0, 0, 0),
        };
        int top = w[WNDRET_TOP], left = w[WNDRET_LEFT], width = w[WNDRET_WIDTH], bottom = w[WNDRET_BOTTOM];
        app.DrawNumImage(g, 21, app.GetResearchPoint(), VIEW_W - 2, 17, 0, GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_TOP);
        if (ShownHeya(app) is not { } room)
        {
            return;
        }
        AppData.DrawString(g, LT(room.name_), left + width / 2, top + 9, AppData.COLOR_WHITE, GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_TOP, 10);
        int px = left + (width - HeyaData.MASU_W) / 2;
        app.resGakkou_?.GetSeb(room.seb_)?.Draw(g, px, top + 59 - 15 * room.size_, 1, -1);
        bool animating = type_ == TYPE_HEYA_LEVEL_UP && page_ == 1;
        int stars = room.level_;
        if (animating)
        {
            // The level rose with the payment: the star before it is shown until the result, then it blinks in.
            stars = frame_ >= HEYA_RESULT_FRAME && (frame_ / 5) % 2 == 0 ? room.level_ : room.level_ - 1;
        }
        app.DrawHeyaStar(g, stars, room.levelMax_, px + (51 - 9 * room.levelMax_) / 2, top + 91);
        int bx = left + (width - HEYA_BOX_W) / 2, by = top + 101;
        AppData.FillRect3(g, bx, by, HEYA_BOX_W, HEYA_BOX_H, HEYA_BOX_FRAME, HEYA_BOX_FILL, HEYA_BOX_FILL);
        int price = HeyaPrice(app, room.id_);
        int sheet = app.GetResearchPoint() < price ? 22 : 21;
        if (type_ == TYPE_HEYA_LEVEL_UP)
        {
            string text = animating && frame_ >= HEYA_RESULT_FRAME ? heyaResultText_ ?? "" : HeyaLevelUpText(app, room);
            int shown = animating ? HeyaTextHeight(frame_, HEYA_BOX_H) : HEYA_BOX_H;
            g.SetClip(bx, by + (HEYA_BOX_H - shown) / 2, HEYA_BOX_W, shown);
            g.PushFont(10);
            try
            {
                TextLayout.Draw(g, text, bx, by, HEYA_BOX_W, HEYA_BOX_H, AppData.COLOR_BLACK, 0, GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE);
            }
            finally
            {
                g.PopFont();
                g.ClearClip();
            }
        }
        else
        {
            AppData.DrawString(g, LT("費用"), bx + HEYA_BOX_W / 3, by + 6, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_TOP, 10);
            app.DrawNumResearchPointImage(g, sheet, "", price, "", bx + 2 * HEYA_BOX_W / 3, by + 6, 0, GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_TOP);
            g.PushFont(10);
            try
            {
                TextLayout.Draw(g, LT(room.explain_), bx + 2, by + 22, HEYA_BOX_W - 4, HEYA_BOX_H - 28, AppData.COLOR_BLACK, 0, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP);
            }
            finally
            {
                g.PopFont();
            }
        }
        int right = GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_TOP;
        AppData.DrawString(g, LT("授業料"), bx + HEYA_BOX_W, by - 16, AppData.COLOR_BLUE, right, 10);
        app.DrawNumMoneyImage(g, 21, "", room.jugyouryou_, "", bx + HEYA_BOX_W - 10, by - 2, 0, right);
        AppData.DrawString(g, "/h", bx + HEYA_BOX_W, by - 2, AppData.COLOR_BLUE, right, 10);
        if (type_ == TYPE_HEYA_LEVEL_UP)
        {
            DrawLevelUpButton(g, app, room, bottom, price, sheet);
            if (animating && frame_ >= HEYA_RESULT_FRAME)
            {
                DrawHeyaLevelUpEffects(g, app, px + HeyaData.MASU_W / 2, top + 59, top, frame_ - HEYA_RESULT_FRAME);
            }
            if (animating && frame_ >= HEYA_TOUCH_FRAME)
            {
                app.resCom_?.GetSeb(RESCOM_SEB_NEW_RESIDENT)?.Draw(g, bx + HEYA_BOX_W - 5, by + HEYA_BOX_H - 5, -1, -1);
                GameView.AddTouch(g, GameView.ID_DLGCMD, -1000, -1000, 3000, 3000, Tv(GameView.VALUE_SELECT, 0), null);
            }
            return;
        }
        string[] buttons = selectButtons_ ?? [];
        for (int k = 0; k < buttons.Length && k < 2; k++)
        {
            AddCommandButtonSmallCenter(g, VIEW_W / 2 - 40 + 80 * k, bottom - 37, buttons[k], Tv(GameView.VALUE_SELECT, k), true, 0);
        }
    }

    public const int RESCOM_SEB_HEYA_LEVEL_UP = 107;
    public const int RESCOM_SEB_HEYA_BURST = 59;

    /// <summary>How long the level-up mark takes to rise and grow.</summary>
    public const int HEYA_RISE_FRAMES = 10;

    /// <summary>
    /// The level-up mark at step t of its rise: from the room picture's middle to 14 above the window's top, easing
    /// out, while it grows from 100 to 200 per cent.
    /// </summary>
    public static (int Y, int Scale) HeyaRise(int t, int middleY, int windowTop) =>
        (Graph.Easing(middleY, windowTop - 14, HEYA_RISE_FRAMES, t, 80), Graph.Easing(100, 200, HEYA_RISE_FRAMES, t, 0));

    /// <summary>The result's effects t steps after the level rose: the rising mark and the burst over the room, played once.</summary>
    private static void DrawHeyaLevelUpEffects(GraphicsContext g, AppData app, int middleX, int middleY, int windowTop, int t)
    {
        (int y, int scale) = HeyaRise(t, middleY, windowTop);
        app.DrawSebScale2(g, middleX, y, app.resCom_?.GetSeb(RESCOM_SEB_HEYA_LEVEL_UP), 0, scale, null, null);
        if (app.resCom_?.GetSeb(RESCOM_SEB_HEYA_BURST) is { } burst && t < burst.GetMaxFrame())
        {
            burst.Draw(g, middleX, middleY, t, -1);
        }
    }

    /// <summary>The level-up's button: the price and "ﾚﾍﾞﾙｱｯﾌﾟ" below the top level, "閉じる" at it; usable on the question only.</summary>
    private void DrawLevelUpButton(GraphicsContext g, AppData app, HeyaData room, int bottom, int price, int sheet)
    {
        bool atTop = room.level_ >= room.levelMax_ && !(page_ == 1);
        int[] r = AddCommandButton(g, VIEW_X + (VIEW_W - 120) / 2, bottom - 37, atTop ? LT("閉じる") : null, 1, Tv(GameView.VALUE_SELECT, 0), null, page_ == 0);
        if (atTop)
        {
            return;
        }
        int middle = r[1] + r[3] / 2;
        app.DrawNumResearchPointImage(g, sheet, "", price, "", r[0] + 10, middle, 0, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_MIDDLE);
        AppData.DrawStringBold(g, LT("ﾚﾍﾞﾙｱｯﾌﾟ"), r[0] + r[2] - 10, middle, HEYA_CAPTION, AppData.COLOR_WHITE, GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_MIDDLE, 10);
    }

    public const int HEYA_ROW_H = 62;
    public const int HEYA_ROW_GAP = 4;
    public const int HEYA_LIST_TOP = 67;

    /// <summary>
    /// The room list: the size title, the two tabs with their counts and marks, the band, and the rows of the shown
    /// tab with the room's picture (dimmed when its size differs from the spot's), price, explanation and count.
    /// </summary>
    private void DrawHeyaList(GraphicsContext g)
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        int size = HeyaRecord(app, value1_)?.size_ ?? 0;
        DrawFullScreenTitle(g, LT(HEYA_SIZE_TEXT, size));
        app.DrawNumImage(g, 21, app.GetResearchPoint(), VIEW_W - 2, 17, 0, GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_TOP);
        ScrollList(HEYA_ROW_H, HEYA_ROW_GAP);
        tabLabels_ ??= [LT("1マス部屋"), LT("2マス部屋")];
        bool blink = BlinkShown();
        for (int c = 0; c < 2; c++)
        {
            int x = c * 88 + (VIEW_W - 176 + 30) / 2;
            bool shown = c == page_;
            app.resInterface_?.DrawSeb(g, x, 34, SEB_TAB, shown ? 0 : 1);
            AppData.DrawStringBold(g, tabLabels_[c], x + 29, 48, shown ? HEYA_CAPTION : AppData.COLOR_WHITE,
                shown ? AppData.COLOR_WHITE : AppData.COLOR_BLACK, GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE, 10);
            Vector? tab = ary2_ is { } tabs && c < tabs.Size() ? tabs.ElementAt(c) as Vector : null;
            if (blink && tab is not null && tab.Any(r => r is HeyaData h && app.gakkou_?.GetHeyaCount(h.id_) == 0))
            {
                app.resCom_?.DrawSeb(g, x - 1, 35, SEB_MARK_NEW, 0);
            }
            app.DrawNumImage(g, 8, tab?.Size() ?? 0, x + 57, 35, 0, GraphicsContext.ANCHOR_RIGHT);
            GameView.AddTouch(g, GameView.ID_GRADATION_PAGE, x, 34, 58, 28, GameView.VALUE_PAGE + c, TouchOption.Create().Margin(10, 10, 20, 10));
        }
        app.resInterface_?.DrawSeb(g, 0, 58, SEB_TAB, 2);
        app.DrawSebScale(g, 0, 62, app.InterfaceSeb(SEB_TAB_BAND), 0, 240, -1);
        int top = HEYA_LIST_TOP, pitch = HEYA_ROW_H + HEYA_ROW_GAP;
        int n = ary1_?.Size() ?? 0;
        if (n * pitch - HEYA_ROW_GAP > listViewH_)
        {
            app.DrawVerticalScroll00(g, VIEW_W - 12, top, 8, listViewH_, -touchScroll_, n * pitch - HEYA_ROW_GAP, listViewH_);
        }
        g.PushClip(0, top, VIEW_W, listViewH_);
        try
        {
            AddListDragArea(g, 6, top, 218, listViewH_);
            for (int i = 0; i < n; i++)
            {
                int y = top + touchScroll_ + pitch * i;
                if (y + HEYA_ROW_H < top || y > top + listViewH_ || ary1_!.ElementAt(i) is not HeyaData room)
                {
                    continue;
                }
                DrawHeyaRow(g, app, room, y, size, blink);
                AddScrollListTouch(g, 6, y, 218, HEYA_ROW_H, y, listViewH_, i, 5);
            }
        }
        finally
        {
            g.PopClip();
        }
    }

    private static void DrawHeyaRow(GraphicsContext g, AppData app, HeyaData room, int y, int spotSize, bool blink)
    {
        AppData.FillRect3(g, 6, y, 62, 62, HEYA_BOX_FRAME, HEYA_BOX_FILL, HEYA_BOX_FILL);
        bool other = room.size_ != spotSize;
        if (other)
        {
            g.SetRenderMode(GraphicsContext.OP_REPL, 128, 127);
        }
        app.resGakkou_?.GetSeb(room.seb_)?.Draw(g, 7, y + 31 - 15 * room.size_, 1, -1);
        if (other)
        {
            g.SetRenderMode(GraphicsContext.OP_REPL, 255, 0);
        }
        int count = app.gakkou_?.GetHeyaCount(room.id_) ?? 0;
        if (blink && count == 0)
        {
            app.resCom_?.DrawSeb(g, 6, y, SEB_MARK_NEW_ROOM, 0);
        }
        AppData.FillRect3(g, 67, y, 155, 21, HEYA_BOX_FRAME, HEYA_BOX_FILL, HEYA_BOX_FILL);
        AppData.DrawString(g, LT(room.name_), 71, y + 10, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_MIDDLE, 10);
        int price = HeyaPrice(app, room.id_);
        app.DrawNumResearchPointImage(g, app.GetResearchPoint() < price ? 22 : 21, "", price, "", 67 + 155 - 4, y + 10, 0, GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_MIDDLE);
        int dy = y + 20;
        AppData.FillRect3(g, 67, dy, 155, 42, HEYA_BOX_FRAME, HEYA_BOX_FILL, HEYA_BOX_FILL);
        g.PushFont(8);
        try
        {
            TextLayout.Draw(g, LT(room.explain_), 71, dy + 4, 147, 34, AppData.COLOR_BLACK, 0, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP);
        }
        finally
        {
            g.PopFont();
        }
        int bottom = dy + 42 - 4, left = GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_BOTTOM, right = GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_BOTTOM;
        AppData.DrawString(g, LT("設置数:<0>ｺ", count), 71, bottom, AppData.COLOR_BLUE, left, 8);
        AppData.DrawString(g, "/h", 218, bottom, AppData.COLOR_BLACK, right, 8);
        app.DrawNumMoneyImage(g, 21, "", room.jugyouryou_, "", 206, bottom, 0, right);
        AppData.DrawString(g, LT("授業料"), 160, bottom, AppData.COLOR_BLACK, right, 8);
    }

    /// <summary>The marker of a room kind with none built yet.</summary>
    public const int SEB_MARK_NEW_ROOM = 45;
}
