using DuvizUrurary.Surface;
using Game.Battle;
using Game.Data;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Form;

// The drawing of the training kinds: the box list (44), the destinations (62), the set-up form (64) and the result
// (65) with its summary and details pages.
public partial class SubForm
{
    /// <summary>The box list: the title, the scroll bar, and each box as its fight, "go training" or the offer to add it.</summary>
    private void DrawSyugyouList(GraphicsContext g)
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        DrawFullScreenTitle(g, LT("修行"));
        ScrollList(SYUGYOU_ROW_H, 3);
        int x0 = (VIEW_W - 200) / 2, top = SYUGYOU_LIST_TOP;
        int n = ary1_?.Size() ?? 0;
        if (numMaxViewH_ < n)
        {
            app.DrawVerticalScroll00(g, x0 + 201, top, 8, listViewH_, -touchScroll_, (n * SYUGYOU_ROW_PITCH) - 3, listViewH_);
        }
        g.PushClip(0, top, VIEW_W, listViewH_);
        AddListDragArea(g, x0, top, 200, listViewH_);
        for (int i = 0; i < n; i++)
        {
            if (i < scrollValue_ - 1 || i > scrollValue_ + numMaxViewH_ + 1 || ary1_!.ElementAt(i) is not Syugyou box)
            {
                continue;
            }
            int y = top + touchScroll_ + (SYUGYOU_ROW_PITCH * i);
            if (box.enable_ && box.IsTraining)
            {
                box.Draw(g, x0, y, 200, SYUGYOU_ROW_H, false);
            }
            else
            {
                AppData.DrawMenuBox(g, x0, y, 200, SYUGYOU_ROW_H, false, false);
                int middle = y + (SYUGYOU_ROW_H / 2);
                if (box.enable_)
                {
                    AppData.DrawStringShadow(g, LT("修行に行く"), x0 + 100, middle, AppData.COLOR_WHITE, AppData.COLOR_BLACK,
                        GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE, 10);
                }
                else
                {
                    AppData.DrawStringShadow(g, LT("修行BOXを追加する"), x0 + 12, middle, AppData.COLOR_WHITE, AppData.COLOR_BLACK,
                        GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_MIDDLE, 10);
                    int price = box.GetOpenCost();
                    app.DrawNumTicketImage(g, app.GetMedal() < price ? 22 : SEB_TICKET_DIGITS, "", price, "", x0 + 188, middle, 0,
                        GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_MIDDLE);
                }
            }
            AddScrollListTouch(g, x0, y, 200, SYUGYOU_ROW_H, top, listViewH_, i, CARD_FLAG_SELECT);
        }
        g.PopClip();
    }

    /// <summary>
    /// The destinations: a fill window, and each cleared training group as a row with its name and its price per
    /// fighter.
    /// </summary>
    private void DrawSyugyouMapGroupList(GraphicsContext g)
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        DrawFillWindow(g, LT("どこで修行しますか？"), 0, 0, 0);
        ScrollList(SYUGYOU_MAPGROUP_ROW_H, 0);
        int x0 = (VIEW_W - 200) / 2, top = SYUGYOU_MAPGROUP_LIST_TOP;
        int n = ary1_?.Size() ?? 0;
        if (numMaxViewH_ < n)
        {
            app.DrawVerticalScroll00(g, x0 + 201, top, 8, listViewH_, -touchScroll_, n * SYUGYOU_MAPGROUP_ROW_H, listViewH_);
        }
        g.PushClip(0, top, VIEW_W, listViewH_);
        AddListDragArea(g, x0, top, 200, listViewH_);
        for (int i = 0; i < n; i++)
        {
            if (i < scrollValue_ - 1 || i > scrollValue_ + numMaxViewH_ + 1 || ary1_!.ElementAt(i) is not MapGroupData group)
            {
                continue;
            }
            int y = top + touchScroll_ + (SYUGYOU_MAPGROUP_ROW_H * i);
            int right = x0 + 200, middle = y + (SYUGYOU_MAPGROUP_ROW_H / 2);
            AppData.DrawListBox(g, x0, y, 200, SYUGYOU_MAPGROUP_ROW_H, false, false);
            AppData.DrawString(g, group.name_, x0 + 6, middle, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_MIDDLE, 10);
            app.resNum_?.DrawSeb(g, right - 16, y + 8, 21, 15);
            app.resNum_?.DrawSeb(g, right - 26, y + 8, 21, 23);
            app.DrawNumImage(g, 21, group.syugyouMoney_, right - 27, middle, 0, GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_MIDDLE);
            AddScrollListTouch(g, x0, y, 200, SYUGYOU_MAPGROUP_ROW_H, top, listViewH_, i, CARD_FLAG_SELECT);
        }
        g.PopClip();
        if (n == 0)
        {
            // No place is fully cleared yet: the window says so rather than stand empty.
            AppData.DrawString(g, LT(EMPTY_LIST_TEXT), VIEW_W / 2, top + (listViewH_ / 2), AppData.COLOR_BLACK,
                GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE, 10);
        }
    }

    /// <summary>The text of a list with no rows.</summary>
    public const string EMPTY_LIST_TEXT = "該当するデータがありません";

    /// <summary>The set-up form's rows: the label column's width and the whole row's width.</summary>
    public const int SYUGYOU_CONFIRM_LABEL_W = 60, SYUGYOU_CONFIRM_ROW_W = 218;

    /// <summary>The pale boxes of the set-up form: their border, the labels' fill and the values' fill.</summary>
    public static readonly int SyugyouBoxBorder = GraphicsContext.GetColorOfRGB(102, 164, 193);
    public static readonly int SyugyouLabelFill = GraphicsContext.GetColorOfRGB(210, 234, 255);
    public static readonly int SyugyouValueFill = GraphicsContext.GetColorOfRGB(239, 250, 255);

    /// <summary>The grey of a value not chosen yet.</summary>
    public static readonly int SyugyouGray = GraphicsContext.GetColorOfRGB(128, 128, 128);

    /// <summary>The rewards the result's details show; the others are paid all the same.</summary>
    public const int SYUGYOU_RESULT_REWARDS_SHOWN = 3;

    // Common sprites of the result: the summary's two row labels, the level-up mark (frame 0, its flash frame 1).
    public const int SEB_SYUGYOU_RESULT_LABEL = 29, SEB_SYUGYOU_LEVEL_UP = 31;

    // Digit sheets of the result: the levels, the experience to the next level and the totals.
    public const int NUM_SYUGYOU_LEVEL = 12, NUM_SYUGYOU_EXP = 20, NUM_SYUGYOU_TOTAL = 21;

    /// <summary>
    /// The set-up form: a fill window with the rows destination, fighters, time and cost (a label box and a value
    /// box each), then the start button, enabled once a destination and a fighter are chosen.
    /// </summary>
    private void DrawSyugyouConfirm(GraphicsContext g)
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        int[] w = DrawFillWindow(g, LT("修行"), 0, 0, 0);
        int left = w[WNDRET_LEFT] + ((w[WNDRET_WIDTH] - SYUGYOU_CONFIRM_ROW_W) / 2), top = w[WNDRET_TOP];
        MapGroupData? group = MapGroupAt(app, value1_);
        int fighters = ary1_?.Size() ?? 0;
        int valueX = left + SYUGYOU_CONFIRM_LABEL_W - 1, valueW = SYUGYOU_CONFIRM_ROW_W - SYUGYOU_CONFIRM_LABEL_W + 1;
        int valueMiddleX = valueX + (valueW / 2);
        const int centred = GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE;

        int y = SyugyouConfirmRow(g, left, top + 10, 32, "行き先");
        if (group is null)
        {
            AppData.DrawString(g, LT("タッチで選択"), valueMiddleX, y + 16, SyugyouGray, centred, 10);
            app.resCom_?.DrawSeb(g, valueX + valueW, y + 16, 0, 0);
        }
        else
        {
            AppData.DrawString(g, group.name_, valueMiddleX, y + 16, AppData.COLOR_BLUE, centred, 10);
        }
        GameView.AddTouch(g, GameView.ID_GRADATION_BOX, left, y, SYUGYOU_CONFIRM_ROW_W, 32, GameView.VALUE_SELECT + SYUGYOU_CONFIRM_MAPGROUP,
            TouchOption.Create().Margin(10, 10, 0, 10));

        y = SyugyouConfirmRow(g, left, top + 41, 48, "ﾌｧｲﾀｰ");
        if (fighters == 0)
        {
            AppData.DrawString(g, LT("タッチで選択"), valueMiddleX, y + 24, SyugyouGray, centred, 10);
            if (group is not null)
            {
                app.resCom_?.DrawSeb(g, valueX + valueW, y + 24, 0, 0);
            }
        }
        for (int i = 0; i < fighters; i++)
        {
            if (ary1_!.ElementAt(i) is Human h && h.GetCharacter() is { } chara)
            {
                h.DrawHuman(g, valueMiddleX - 40 + (40 * i), y + 48 - 4, chara.GetSebWait(), 0, 100, true);
            }
        }
        GameView.AddTouch(g, GameView.ID_GRADATION_BOX, left, y, SYUGYOU_CONFIRM_ROW_W, 48, GameView.VALUE_SELECT + SYUGYOU_CONFIRM_RESIDENT, null);

        y = SyugyouConfirmRow(g, left, top + 93, 32, "所要時間");
        if (group is null)
        {
            AppData.DrawString(g, "--", valueMiddleX, y + 16, SyugyouGray, centred, 10);
        }
        else
        {
            AppData.DrawString(g, LT("約<0>時間", group.syugyouHour_), valueMiddleX, y + 16, AppData.COLOR_BLUE, centred, 10);
        }

        y = SyugyouConfirmRow(g, left, top + 124, 32, "費用");
        if (group is not null && fighters > 0)
        {
            long cost = (long)fighters * group.syugyouMoney_;
            app.DrawNumImage(g, app.GetMoney() < cost ? 22 : NUM_SYUGYOU_TOTAL, cost, valueMiddleX, y + 16, 0, centred);
        }
        else
        {
            AppData.DrawString(g, "--", valueMiddleX, y + 16, SyugyouGray, centred, 10);
        }

        AddCommandButton(g, w[WNDRET_LEFT] + ((w[WNDRET_WIDTH] - 120) / 2), top + 161, LT("修行を開始する"), BUTTON_SIZE_BIG,
            GameView.VALUE_SELECT + SYUGYOU_CONFIRM_START, null, group is not null && fighters > 0);
    }

    /// <summary>One row of the set-up form: the label box with its caption and the empty value box; the row's top.</summary>
    private static int SyugyouConfirmRow(GraphicsContext g, int left, int y, int h, string label)
    {
        AppData.FillRect2(g, left, y, SYUGYOU_CONFIRM_LABEL_W, h, SyugyouBoxBorder, SyugyouLabelFill);
        AppData.FillRect2(g, left + SYUGYOU_CONFIRM_LABEL_W - 1, y, SYUGYOU_CONFIRM_ROW_W - SYUGYOU_CONFIRM_LABEL_W + 1, h, SyugyouBoxBorder,
            SyugyouValueFill);
        AppData.DrawString(g, LT(label), left + (SYUGYOU_CONFIRM_LABEL_W / 2), y + (h / 2), AppData.COLOR_BLACK,
            GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE, 10);
        return y;
    }

    /// <summary>The result: a fill window with the summary (page 0) or the fighters' experience and the rewards (page 1).</summary>
    private void DrawSyugyouResult(GraphicsContext g)
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        int[] w = DrawFillWindow(g, LT("結果報告"), 0, 0, 0);
        if (SyugyouAt(app, value1_) is not { } box)
        {
            return;
        }
        if (page_ == 0)
        {
            DrawSyugyouSummary(g, app, box, w[WNDRET_LEFT], w[WNDRET_WIDTH], w[WNDRET_TOP]);
        }
        else
        {
            DrawSyugyouDetails(g, app, box, w);
        }
    }

    /// <summary>The summary page: the fight's panel, the total experience, the number of rewards and the continue cursor.</summary>
    private static void DrawSyugyouSummary(GraphicsContext g, AppData app, Syugyou box, int wl, int ww, int top)
    {
        int x = wl + ((ww - 200) / 2);
        box.Draw(g, x, top + 17, 200, SYUGYOU_ROW_H, true);
        int by = top + 90;
        AppData.FillRect2(g, x, by, 200, 93, SyugyouBoxBorder, SyugyouValueFill);
        AppData.DrawString(g, LT("修行結果"), x + 100, by + 10, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE, 10);
        long total = 0;
        foreach (int e in box.exp_)
        {
            total += e;
        }
        app.resCom_?.DrawSeb(g, x + 52, by + 45, SEB_SYUGYOU_RESULT_LABEL, 0);
        app.resCom_?.DrawSeb(g, x + 115, by + 46, SEB_RESULT_EXP, 0);
        app.DrawNumImage(g, NUM_SYUGYOU_TOTAL, total, x + 135, by + 46, 0, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_MIDDLE);
        app.resCom_?.DrawSeb(g, x + 52, by + 71, SEB_SYUGYOU_RESULT_LABEL, 1);
        app.DrawIconReward(g, x + 115, by + 72, 1);
        app.DrawNumImage(g, NUM_SYUGYOU_TOTAL, AppData.NUM_MUL, box.rewards_.Count, "", x + 135, by + 72, 0,
            GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_MIDDLE);
        app.resCom_?.DrawSeb(g, x + 200 - 5, by + 93 - 5, RESCOM_SEB_NEW_RESIDENT);
        GameView.AddTouch(GameView.ID_DLGCMD);
    }

    /// <summary>
    /// The details page: a row per fighter (portrait, level, gauge, level-up mark, experience to the next level and
    /// the experience still to come), the first three rewards, and the close and "again" buttons, live once all
    /// experience is handed out; "again" only while the money covers the same party.
    /// </summary>
    private void DrawSyugyouDetails(GraphicsContext g, AppData app, Syugyou box, int[] w)
    {
        int wl = w[WNDRET_LEFT], ww = w[WNDRET_WIDTH], top = w[WNDRET_TOP], bottom = w[WNDRET_BOTTOM];
        int px = wl + ((ww - 199) / 2);
        for (int k = 0; k < 3; k++)
        {
            int y = top + 14 + (27 * k);
            AppData.FillRect2(g, px, y, 44, 28, SyugyouBoxBorder, SyugyouValueFill);
            AppData.FillRect2(g, px + 43, y, 156, 28, SyugyouBoxBorder, SyugyouValueFill);
            if (k < box.residents_.Count)
            {
                DrawSyugyouFighterRow(g, app, box, k, px, y);
            }
        }
        for (int k = 0; k < SYUGYOU_RESULT_REWARDS_SHOWN; k++)
        {
            int x = wl + 75 + (44 * k);
            app.resInterface_?.DrawSeb(g, x - 21, top + 104, SEB_RESULT_SLOT, 0);
            if (k < box.rewards_.Count)
            {
                DrawSyugyouReward(g, app, box.rewards_[k], x, top);
            }
        }
        bool done = box.IsResultFinish();
        int bx = wl + ((ww - 120) / 2);
        AddCommandButton(g, bx, bottom - 35, LT("閉じる"), BUTTON_SIZE_BIG, GameView.VALUE_SELECT + SYUGYOU_RESULT_CLOSE, null, done);
        long again = (long)box.residents_.Count * (box.mapgroup_?.syugyouMoney_ ?? 0);
        if (box.mapgroup_ is not null && box.residents_.Count > 0 && app.GetMoney() >= again)
        {
            int[] r = AddCommandButton(g, bx, bottom + 4, null, BUTTON_SIZE_BIG, GameView.VALUE_SELECT + SYUGYOU_RESULT_AGAIN, null, done);
            int middle = r[5] + (r[7] / 2);
            AppData.DrawStringBold(g, LT("もう一度"), r[4] + 5, middle, BUTTON_OUTLINE_COLOR, BUTTON_TEXT_COLOR,
                GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_MIDDLE, 10);
            app.DrawNumImage(g, NUM_SYUGYOU_TOTAL, again, r[4] + r[6] - 5, middle, 0, GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_MIDDLE);
        }
    }

    /// <summary>Fighter k's row of the details at (px, y): the portrait box and the data box.</summary>
    private void DrawSyugyouFighterRow(GraphicsContext g, AppData app, Syugyou box, int k, int px, int y)
    {
        Human h = box.residents_[k];
        if (h.GetCharacter() is { } chara)
        {
            bool fell = k < box.residentData_.Count && box.residentData_[k][Syugyou.DATA_STATE] == Syugyou.STATE_DEATH;
            chara.DrawBustupSeb(g, px + 22, y + 27, fell ? chara.GetSebDamage() : chara.GetSebWait(), 0, false);
        }
        int dx = px + 43;
        int level = h.GetLevel(), cap = h.GetLevelMax();
        int next = h.GetNextExp(level);
        bool top = level >= cap || next < 0;
        app.DrawNumImage(g, NUM_SYUGYOU_LEVEL, level, dx + 33, y + 3, 0, GraphicsContext.ANCHOR_CENTER);
        app.DrawGauge02(g, dx + 74, y + 4, 80, top ? 1 : h.exp_.Get(), top ? 1 : next, 0);
        int flash = k < box.lvUpFrame_.Length ? box.lvUpFrame_[k] : 0;
        if (list1_ is { } before && k < before.Length && level > before[k])
        {
            app.resCom_?.DrawSeb(g, dx + 114, y + 3, SEB_SYUGYOU_LEVEL_UP, 0);
        }
        if (flash > 0 && flash / 2 % 2 == 0)
        {
            app.resCom_?.DrawSeb(g, dx + 114, y + 3, SEB_SYUGYOU_LEVEL_UP, 1);
        }
        if (top)
        {
            app.resNum_?.DrawSeb(g, dx + 19, y + 15, NUM_SYUGYOU_EXP, NUM_FRAME_CAP);
        }
        else
        {
            app.DrawNumImage(g, NUM_SYUGYOU_EXP, Math.Max(0, next - h.exp_.Get()), dx + 19, y + 15, 0, GraphicsContext.ANCHOR_LEFT);
        }
        int coming = k < box.exp_.Length ? box.exp_[k] : 0;
        app.DrawNumImage(g, NUM_SYUGYOU_EXP, AppData.NUM_PLUS, coming, "", dx + 156 - 3, y + 15, 0, GraphicsContext.ANCHOR_RIGHT);
    }

    /// <summary>One reward in its slot about x: a fighter's panel, a chest with what peeks out above its lid, or an item.</summary>
    private static void DrawSyugyouReward(GraphicsContext g, AppData app, Reward reward, int x, int top)
    {
        switch (reward.type_)
        {
            case Reward.TYPE_CHARA when TableRecord(app.characters_, reward.value_) is { } chara:
                chara.DrawPanelChara(g, x, top + 153);
                break;
            case Reward.TYPE_TAKARABAKO_CHARA:
                app.resCom_?.DrawSeb(g, x, top + 153, SEB_RESULT_CHEST, Takarabako.ICON_TAKARABAKO_CHARA);
                g.PushClip(x - 22, top + 104, 44, 34);
                app.resCom_?.DrawSeb(g, x, top + 146, SEB_RESULT_CHEST_LID, 0);
                g.PopClip();
                break;
            case Reward.TYPE_TAKARABAKO_ITEM when TableRecord(app.stageItemData_, reward.value_) is { } taught:
                int icon = taught.type_ == StageItemData.TYPE_NOURYOKU_OBOERU ? Takarabako.ICON_TAKARABAKO_NOURYOKU : Takarabako.ICON_TAKARABAKO_SKILL;
                app.resCom_?.DrawSeb(g, x, top + 153, SEB_RESULT_CHEST, icon);
                g.PushClip(x - 22, top + 104, 44, 34);
                taught.Draw(g, x - 16, top + 121, 100, false);
                g.PopClip();
                break;
            case Reward.TYPE_ITEM when TableRecord(app.stageItemData_, reward.value_) is { } item:
                item.Draw(g, x - 15, top + 121, 100, true);
                break;
        }
    }

    private static T? TableRecord<T>(T?[] table, int index) where T : class => (uint)index < (uint)table.Length ? table[index] : null;
}
