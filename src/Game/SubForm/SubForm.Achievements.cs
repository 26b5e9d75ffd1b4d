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

    /// <summary>The colour of the "reached" status.</summary>
    /// <summary>The grey of a goal paid for now and of the current values.</summary>
    public static readonly int ZissekiGray = DuvizUrurary.Graphics.Graphics.GetColorOfRGB(128, 128, 128);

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

    /// <summary>One goal: its name and target above, its reward and state below.</summary>
    private static void DrawZissekiRow(GraphicsContext g, AppData app, ZissekiData z, int x, int y)
    {
        bool paid = IsZissekiPaid(z);
        int colour = paid ? ZissekiGray : AppData.COLOR_BLACK;
        int right = x + ZISSEKI_ROW_W - 8;
        AppData.DrawListBox(g, x, y, ZISSEKI_ROW_W, 28, false, false);
        AppData.DrawListBox(g, x, y + 26, ZISSEKI_ROW_W, 28, false, false);
        AppData.DrawString(g, z.name_, x + 8, y + 13, colour, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_MIDDLE, 10);
        AppData.DrawString(g, LT("条件 <0>", z.GetTermText()), right, y + 13, colour, GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_MIDDLE, 10);
        if (z.pointType_ is ZissekiData.POINTTYPE_TICKET or ZissekiData.POINTTYPE_RESEARCH_POINT)
        {
            app.DrawNumTicketImage(g, SEB_TICKET_DIGITS, "", z.point_, "", right, y + 40, 0, GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_MIDDLE);
        }
        (string Text, int Colour) state = paid
            ? (LT(z.type_ == ZissekiData.TYPE_DAILY ? "また明日挑戦してね" : "終了"), ZissekiGray)
            : z.IsTassei()
                ? (LT("達成!!"), ZissekiReachedColour)
                : (LT("現在 <0>", z.GetGenzaiText() ?? "--"), ZissekiGray);
        AppData.DrawString(g, state.Text, x + 8, y + 39, state.Colour, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_MIDDLE, 10);
    }
}
