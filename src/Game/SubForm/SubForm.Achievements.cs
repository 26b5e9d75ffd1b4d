using DuvizUrurary.Lang;
using DuvizUrurary.Surface;
using Game.Account;
using Game.Data;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Form;

// The achievement list (52): the goals in three tabs with their targets, current values and rewards. A touch on a
// reached goal pays its reward and counts it; the list keeps its order until it is opened again.
public partial class SubForm
{
    /// <summary>The first-visit talk of the achievement list.</summary>
    public const int EVENT_ZISSEKI = 22;

    /// <summary>The goals' rows and the tabs above them.</summary>
    public const int ZISSEKI_ROW_W = 196, ZISSEKI_ROW_H = 56, ZISSEKI_TAB_PITCH = 79;

    /// <summary>The grey of a goal paid for now and of the current values.</summary>
    public static readonly int ZissekiGray = DuvizUrurary.Graphics.Graphics.GetColorOfRGB(128, 128, 128);

    /// <summary>The colour of the "reached" status.</summary>
    public static readonly int ZissekiReachedColour = DuvizUrurary.Graphics.Graphics.GetColorOfRGB(255, 0, 64);

    /// <summary>Whether the goal is paid for now: a daily goal until the date changes, a limited one for good.</summary>
    public static bool IsZissekiPaid(ZissekiData z)
    {
        ArgumentNullException.ThrowIfNull(z);
        return z.type_ != ZissekiData.TYPE_NORMAL && z.count_ > 0;
    }

    /// <summary>Whether a touch on the goal pays it: reached and not already paid for now.</summary>
    public static bool IsZissekiPayable(ZissekiData z) => !IsZissekiPaid(z) && z.IsTassei();

    /// <summary>The achievement list: the first-visit talk, then a touch on a reached goal pays it.</summary>
    private bool StepZisseki()
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        if (!app.CheckAlreadyEvent(EVENT_ZISSEKI))
        {
            app.ExecEvent(EVENT_ZISSEKI, null, null);
        }
        if (!SelectPulse())
        {
            return false;
        }
        if (ary1_ is not { } goals || select_ < 0 || select_ >= goals.Size() || goals.ElementAt(select_) is not ZissekiData z || !IsZissekiPayable(z))
        {
            return true;
        }
        switch (z.pointType_)
        {
            case ZissekiData.POINTTYPE_TICKET:
                app.AddMedal(z.point_, MyCoin.LOGTYPE_LOGIN_BONUS);
                Push(new SubForm(TYPE_ZISSEKI_GET) { value1_ = z.point_ });
                break;
            case ZissekiData.POINTTYPE_RESEARCH_POINT:
                app.AddResearchPoint(z.point_);
                Push(new SubForm(TYPE_ZISSEKI_GET_RESEARCH_POINT) { value1_ = z.point_ });
                break;
            default:
                app.ExecuteScript(z.execScript_, true, null, null, 0);
                break;
        }
        SaveQuietly("an achievement paid out");
        z.count_ = z.count_ == int.MaxValue ? z.count_ : z.count_ + 1;
        return true;
    }

    /// <summary>
    /// The achievement list: the title and the research point balance, three tabs with their counts and new marks,
    /// and the goals of the shown tab, each with its target, its reward and its state.
    /// </summary>
    private void DrawZisseki(GraphicsContext g)
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        int top = ZISSEKI_LIST_TOP;
        DrawFullScreenTitle(g, LT("実績"));
        app.DrawNumImage(g, 21, app.GetResearchPoint(), VIEW_W - 2, 17, 0, GraphicsContext.ANCHOR_RIGHT);
        ScrollList(ZISSEKI_ROW_H, 0);
        bool blink = BlinkShown();
        int tabs = ZissekiData.TYPE_NAME.Length;
        for (int t = 0; t < tabs; t++)
        {
            int x = (ZISSEKI_TAB_PITCH * t) + ((VIEW_W - (tabs * ZISSEKI_TAB_PITCH) + 21) / 2);
            bool shown = t == page_;
            app.resInterface_?.DrawSeb(g, x + 1, top - 33, SEB_TAB, shown ? 0 : 1);
            AppData.DrawStringBold(g, LT(ZissekiData.TYPE_NAME[t]), x + 30, top - 19, shown ? TabShownColour : AppData.COLOR_WHITE,
                shown ? AppData.COLOR_WHITE : AppData.COLOR_BLACK, GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE, 10);
            Vector? tab = ary2_ is { } all && t < all.Size() ? all.ElementAt(t) as Vector : null;
            if (blink && tab is not null && TabHasNew(tab, t))
            {
                app.resCom_?.DrawSeb(g, x - 1, top - 32, SEB_MARK_NEW, 0);
            }
            app.DrawNumImage(g, 8, tab?.Size() ?? 0, x + 57, top - 32, 0, GraphicsContext.ANCHOR_RIGHT);
            GameView.AddTouch(g, GameView.ID_GRADATION_PAGE, x + 1, top - 33, 58, 28, GameView.VALUE_PAGE + t, TouchOption.Create().Margin(10, 10, 20, 10));
        }
        app.resInterface_?.DrawSeb(g, 0, top - 9, SEB_TAB, 2);
        app.DrawSebScale(g, 0, top - 5, app.InterfaceSeb(SEB_TAB_BAND), 0, 240, -1);
        int x0 = (VIEW_W - ZISSEKI_ROW_W) / 2;
        int n = ary1_?.Size() ?? 0;
        if (numMaxViewH_ < n)
        {
            app.DrawVerticalScroll00(g, x0 + ZISSEKI_ROW_W + 1, top, 8, listViewH_, -touchScroll_, n * ZISSEKI_ROW_H, listViewH_);
        }
        g.PushClip(0, top, VIEW_W, listViewH_);
        AddListDragArea(g, x0, top, ZISSEKI_ROW_W, listViewH_);
        for (int i = 0; i < n; i++)
        {
            if (i < scrollValue_ - 1 || i > scrollValue_ + numMaxViewH_ + 1 || ary1_!.ElementAt(i) is not ZissekiData z)
            {
                continue;
            }
            int y = top + touchScroll_ + (ZISSEKI_ROW_H * i);
            DrawZissekiRow(g, app, z, x0, y);
            if (IsZissekiPayable(z))
            {
                AddScrollListTouch(g, x0, y, ZISSEKI_ROW_W, ZISSEKI_ROW_H, top, listViewH_, i, CARD_FLAG_SELECT);
            }
        }
        g.PopClip();
    }

    /// <summary>Whether the tab's new mark shows: a reached goal, on the daily and limited tabs one not yet paid.</summary>
    private static bool TabHasNew(Vector tab, int type)
    {
        for (int i = 0; i < tab.Size(); i++)
        {
            if (tab.ElementAt(i) is ZissekiData z && z.IsTassei() && (type == ZissekiData.TYPE_NORMAL || z.count_ == 0))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The common picture of the character chest a limited goal's fighter reward stands in, and its frame.</summary>
    public const int SEB_ZISSEKI_CHEST = 159, ZISSEKI_CHEST_FRAME = 15;

    /// <summary>One goal: its name and target above, its reward and state below; a limited goal with its period.</summary>
    private static void DrawZissekiRow(GraphicsContext g, AppData app, ZissekiData z, int x, int y)
    {
        bool paid = IsZissekiPaid(z);
        int colour = paid ? ZissekiGray : AppData.COLOR_BLACK;
        int right = x + ZISSEKI_ROW_W;
        int statusY;
        if (z.type_ == ZissekiData.TYPE_WEEKLY)
        {
            AppData.DrawListBox(g, x, y, ZISSEKI_ROW_W, 26, false, false);
            AppData.DrawListBox(g, x, y + 24, ZISSEKI_ROW_W, 31, false, false);
            AppData.DrawString(g, ZissekiPeriodText(z), x + 2, y, colour, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 8);
            AppData.DrawString(g, z.name_, x + 8, y + 12, colour, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 10);
            AppData.DrawString(g, LT("条件 <0>", z.GetTermText()), right - 8, y + 12, colour, GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_TOP, 10);
            DrawZissekiScriptReward(g, app, z, right, y + 24, colour);
            statusY = y + 24 + 15 - 1;
        }
        else
        {
            AppData.DrawListBox(g, x, y, ZISSEKI_ROW_W, 28, false, false);
            AppData.DrawListBox(g, x, y + 26, ZISSEKI_ROW_W, 28, false, false);
            AppData.DrawString(g, z.name_, x + 8, y + 13, colour, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_MIDDLE, 10);
            AppData.DrawString(g, LT("条件 <0>", z.GetTermText()), right - 8, y + 13, colour, GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_MIDDLE, 10);
            DrawZissekiPoints(g, app, z, right - 8, y + 40);
            statusY = y + 39;
        }
        (string Text, int Colour) state = paid
            ? (LT(z.type_ == ZissekiData.TYPE_DAILY ? "また明日挑戦してね" : "終了"), ZissekiGray)
            : z.IsTassei()
                ? (LT("達成!!"), ZissekiReachedColour)
                : (LT("現在 <0>", z.GetGenzaiText() ?? "--"), ZissekiGray);
        AppData.DrawString(g, state.Text, x + 8, statusY, state.Colour, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_MIDDLE, 10);
    }

    /// <summary>A limited goal's period, "start month/day～end month/day限定", from its two date conditions; "--" for a value missing.</summary>
    public static string ZissekiPeriodText(ZissekiData z)
    {
        ArgumentNullException.ThrowIfNull(z);
        string DatePart(int line, int element) =>
            line < z.termScript_.Length && z.termScript_[line] is { } c && element < c.Length
                ? c[element].ToString(System.Globalization.CultureInfo.InvariantCulture)
                : "--";
        return LT("<0>/<1>～<2>/<3>限定", string.Join("\t", DatePart(0, 2), DatePart(0, 3), DatePart(1, 2), DatePart(1, 3)));
    }

    /// <summary>
    /// A ticket or research point reward, right-aligned and centred on (right, middle), behind the icon of the
    /// currency it pays: the ticket for tickets, the medal for research points. False for a script reward.
    /// </summary>
    private static bool DrawZissekiPoints(GraphicsContext g, AppData app, ZissekiData z, int right, int middle)
    {
        const int anchor = GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_MIDDLE;
        switch (z.pointType_)
        {
            case ZissekiData.POINTTYPE_TICKET:
                app.DrawNumTicketImage(g, SEB_TICKET_DIGITS, "", z.point_, "", right, middle, 0, anchor);
                return true;
            case ZissekiData.POINTTYPE_RESEARCH_POINT:
                app.DrawNumResearchPointImage(g, SEB_TICKET_DIGITS, "", z.point_, "", right, middle, 0, anchor);
                return true;
            default:
                return false;
        }
    }

    /// <summary>The item or fighter a goal's reward script gives: its command and record index; none for any other script.</summary>
    public static (int Command, int Index)? ZissekiScriptReward(ZissekiData z)
    {
        ArgumentNullException.ThrowIfNull(z);
        return z.execScript_.Length > 0 && z.execScript_[0] is [int command, int index, ..] && command is EventData.SCR_ITEM or EventData.SCR_CHARACTER
            ? (command, index)
            : null;
    }

    /// <summary>
    /// The reward of a limited goal in its lower box (right edge, top): a ticket or point amount as on the other
    /// tabs, or what its script gives: an item's icon with its badge and its name, or a fighter standing in its chest.
    /// </summary>
    private static void DrawZissekiScriptReward(GraphicsContext g, AppData app, ZissekiData z, int right, int top, int colour)
    {
        const int h = 31;
        if (DrawZissekiPoints(g, app, z, right - 8, top + (h / 2)))
        {
            return;
        }
        switch (ZissekiScriptReward(z))
        {
            case (EventData.SCR_ITEM, int index) when (uint)index < (uint)app.stageItemData_.Length && app.stageItemData_[index] is { } item:
                item.Draw(g, right - 36, top, 100, true);
                AppData.DrawString(g, item.name_, right - 40, top + (h / 2) - 1, colour, GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_MIDDLE, 10);
                break;
            case (EventData.SCR_CHARACTER, int index) when (uint)index < (uint)app.characters_.Length && app.characters_[index] is { } chara:
                int bottom = top + h;
                app.resCom_?.DrawSeb(g, right - 20, bottom - 4, SEB_ZISSEKI_CHEST, ZISSEKI_CHEST_FRAME);
                g.PushClip(right - 44, top - 40, 44, 40 + h - 13);
                chara.Draw(g, right - 22, bottom - 4, 0, chara.GetSebWait(), 0);
                g.PopClip();
                break;
        }
    }
}
