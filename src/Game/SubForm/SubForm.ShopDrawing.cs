using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using Game.Battle;
using DuvizUrurary.Surface;
using DuvizUrurary.Types;
using Game.Data;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Form;

// The item kinds' drawing: the shop's tabs, rows, clerk box and purchase popup, the item list's grid, the
// item-received banner, and the skill-learned and ability-learned reports.
public partial class SubForm
{
    /// <summary>The pictures of the shop and the banner (common set): the clerk, the icon frame, the decorations, the ribbon, the glitter and the sparkle.</summary>
    public const int SEB_SHOP_CLERK = 57;
    public const int SEB_ITEM_NEW = 45;
    public const int SEB_BANNER_FRAME = 94;
    public const int SEB_BANNER_DECORATION = 65;
    public const int SEB_BANNER_RIBBON = 111;
    public const int SEB_BANNER_GLITTER = 167;
    public const int SEB_BANNER_SPARKLE = 59;

    /// <summary>The shop level from which the clerk greets instead of hinting at the shop's growth.</summary>
    public const int SHOP_GREETING_LEVEL = 5;

    private static readonly int ShopTextBorder = GraphicsContext.GetColorOfRGB(102, 164, 193);
    private static readonly int ShopTextFill = GraphicsContext.GetColorOfRGB(239, 250, 255);
    private static readonly int ShopInfoFill = GraphicsContext.GetColorOfRGB(234, 249, 255);
    private static readonly int ShopPopupOuter = GraphicsContext.GetColorOfRGB(107, 159, 189);
    private static readonly int ShopPopupInner = GraphicsContext.GetColorOfRGB(34, 31, 100);
    private static readonly int ShopTabOutline = GraphicsContext.GetColorOfRGB(132, 50, 0);
    private static readonly int BannerOuter = GraphicsContext.GetColorOfRGB(115, 165, 195);
    private static readonly int BannerInner = GraphicsContext.GetColorOfRGB(230, 100, 171);
    private static readonly int BannerFrame = GraphicsContext.GetColorOfRGB(255, 209, 25);

    /// <summary>The clerk's line: a hint at the shop's growth below the greeting level, else the greeting.</summary>
    public static string ShopClerkText(int shopLevel) =>
        shopLevel < SHOP_GREETING_LEVEL ? "学園の売店のレベルをあげると\n品ぞろえが増えるよ" : "いらっしゃいませ";

    /// <summary>The item shop: the title, the research points, the two tabs, the rows, the information box and the popup.</summary>
    private void DrawItemShop(GraphicsContext g)
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        int top = ITEMSHOP_LIST_TOP;
        int x0 = (VIEW_W - 200) / 2;
        bool popup = value2_ == 1;
        DrawFullScreenTitle(g, LT("アイテムショップ"));
        app.DrawNumResearchPointImage(g, 21, "", app.GetResearchPoint(), "", VIEW_W - 2, 17, 0, GraphicsContext.ANCHOR_RIGHT);
        ScrollList(38, 4);
        string[] labels = [LT("通常"), LT("ﾁｹｯﾄ")];
        for (int t = 0; t < 2; t++)
        {
            int x = (88 * t) + ((VIEW_W - (2 * 88) + 30) / 2);
            bool shown = t == page_;
            Vector? tab = ary2_ is { } tabs && t < tabs.Size() ? tabs.ElementAt(t) as Vector : null;
            app.resInterface_?.DrawSeb(g, x, top - 33, SEB_TAB, shown ? 0 : 1);
            AppData.DrawStringBold(g, labels[t], x + 29, top - 19, shown ? AppData.COLOR_WHITE : AppData.COLOR_BLACK,
                shown ? ShopTabOutline : AppData.COLOR_WHITE, GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE, 10);
            if (tab is not null && Enumerable.Range(0, tab.Size()).Any(i => tab.ElementAt(i) is StageItemData { purchaseNew_: true }))
            {
                app.resCom_?.DrawSeb(g, x - 1, top - 32, SEB_MARK_NEW, 0);
            }
            app.DrawNumImage(g, 8, tab?.Size() ?? 0, x + 57, top - 32, 0, GraphicsContext.ANCHOR_RIGHT);
            if (!popup)
            {
                GameView.AddTouch(g, GameView.ID_GRADATION_PAGE, x, top - 33, 58, 28, GameView.VALUE_PAGE + t, TouchOption.Create().Margin(10, 10, 20, 10));
            }
        }
        app.resInterface_?.DrawSeb(g, 0, top - 9, SEB_TAB, 2);
        app.DrawSebScale(g, 0, top - 5, app.InterfaceSeb(SEB_TAB_BAND), 0, 240, -1);
        Vector? goods = ary1_;
        int n = goods?.Size() ?? 0;
        if (numMaxViewW_ * numMaxViewH_ < n)
        {
            app.DrawVerticalScroll00(g, x0 + 201, top, 8, listViewH_, -touchScroll_, (n * 42) - 4, listViewH_);
        }
        g.PushClip(0, top, VIEW_W, listViewH_);
        if (!popup)
        {
            AddListDragArea(g, x0, top, 200, listViewH_);
        }
        for (int i = 0; i < n; i++)
        {
            if (i < scrollValue_ - 1 || i > scrollValue_ + numMaxViewH_ + 1 || goods!.ElementAt(i) is not StageItemData item)
            {
                continue;
            }
            DrawShopRow(g, app, item, x0, top + (42 * i) + touchScroll_, i, popup);
        }
        g.PopClip();
        DrawShopInfo(g, app, n);
        if (popup)
        {
            DrawShopPopup(g, app);
        }
    }

    private void DrawShopRow(GraphicsContext g, AppData app, StageItemData item, int x, int y, int row, bool popup)
    {
        AppData.FillRect3(g, x, y, 38, 38, AppData.COLOR_BLUE, GraphicsContext.AQUA, AppData.COLOR_WHITE);
        item.Draw(g, x + 4, y + 4, 100, true);
        AppData.FillRect2(g, x + 37, y, 162, 38, ShopTextBorder, ShopTextFill);
        AppData.DrawString(g, item.name_, x + 45, y + 6, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 10);
        AppData.DrawString(g, LT("価格"), x + 45, y + 22, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 10);
        int right = x + 37 + 162 - 8;
        if (item.purchaseType_ == StageItemData.PURCHASETYPE_TICKET)
        {
            app.DrawNumTicketImage(g, item.price_ > app.GetMedal() ? 22 : 20, "", item.price_, "", right, y + 22, 0, GraphicsContext.ANCHOR_RIGHT);
        }
        else
        {
            app.DrawNumMoneyImage(g, item.price_ > app.GetMoney() ? 22 : 21, "", item.price_, "", right, y + 22, 0, GraphicsContext.ANCHOR_RIGHT);
        }
        if (item.type_ != StageItemData.TYPE_RESEARCH_POINT)
        {
            AppData.DrawString(g, LT("所持:<0>ｺ", item.stock_), right, y + 6, AppData.COLOR_BLUE, GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_TOP, 10);
        }
        if (item.purchaseNew_ && draw_ / 10 % 2 == 0)
        {
            app.resCom_?.DrawSeb(g, x, y, SEB_ITEM_NEW, 0);
        }
        if (!popup)
        {
            AddScrollListTouch(g, x, y, 200, 38, ITEMSHOP_LIST_TOP, listViewH_, row);
        }
    }

    private void DrawShopInfo(GraphicsContext g, AppData app, int n)
    {
        int bx = 45, by = VIEW_H - 45, bw = VIEW_W - 90, bh = 44;
        AppData.DrawBoxSized(g, bx, by, bw, bh, ShopInfoFill);
        if (select_ >= 0 && select_ < n && ary1_!.ElementAt(select_) is StageItemData chosen)
        {
            AppData.DrawString(g, chosen.name_, bx + 3, by + 3, AppData.COLOR_BLUE, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 8);
            AppData.DrawString(g, chosen.explain_, bx + 3, by + 14, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 8);
            return;
        }
        app.resCom_?.DrawSeb(g, bx + 10, by + bh - 8, SEB_SHOP_CLERK, 0);
        AppData.DrawString(g, LT(ShopClerkText(app.GetItemShopLevel())), bx + (bw / 2), by + (bh / 2), AppData.COLOR_BLACK,
            GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE, 8);
    }

    private void DrawShopPopup(GraphicsContext g, AppData app)
    {
        int d = Graph.Easing(10, 0, 10, Math.Min(frame_, 10), 80);
        int alpha = Graph.Easing(32, 255, 10, Math.Min(frame_, 10), 80);
        int x = (VIEW_W - 200) / 2, y = ((VIEW_H - 50) / 2) + d;
        g.SetRenderMode(0, alpha, 0);
        AppData.FillRect3(g, x, y, 202, 52, ShopPopupOuter, AppData.COLOR_WHITE, ShopPopupInner);
        string name = SelectedItem()?.name_ ?? "";
        AppData.DrawString(g, LT("<0>を購入しました", name), x + 101, y + 26, AppData.COLOR_WHITE, GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE, 10);
        g.SetRenderMode(0, 255, 0);
        if (frame_ >= 10)
        {
            app.resCom_?.DrawSeb(g, x + 202 - 10, y + 52 - 10, RESCOM_SEB_NEW_RESIDENT);
            GameView.AddTouch(GameView.ID_DLGCMD);
        }
    }

    /// <summary>The item-received banner: the item in its frame, its name, the count received and the continue cursor.</summary>
    private void DrawItemGet(GraphicsContext g)
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        StageItemData? item = ItemById(app, value1_);
        DrawBanner(g, app, new Banner(false, item, BannerAmount.None, null, Filled(0, "<0>個手に入れました!!", value2_), false, false));
    }

    /// <summary>The picture of the ability-learned report (common set).</summary>
    public const int SEB_REPORT_NOURYOKU = 31;

    /// <summary>The outline of the skill-learned report's picture.</summary>
    public static readonly int ReportPictureOutline = GraphicsContext.GetColorOfRGB(93, 109, 149);

    /// <summary>The frames over which the item ring closes in and fades, and those over which the message box opens.</summary>
    public const int REPORT_RING_FRAMES = 40;
    public const int REPORT_MESSAGE_FRAMES = 20;

    /// <summary>The report's window: its corner, size and the space above its text box.</summary>
    public (int X, int Y, int W, int H, int TopSpace) ReportWindowAt() => type_ == TYPE_ITEM_SKILL_OBOETA
        ? ((VIEW_W - 200) / 2, ((VIEW_H - 221) / 2) + 20, 200, 150, 84)
        : ((VIEW_W - 200) / 2, ((VIEW_H - 241) / 2) + 20, 200, 170, 104);

    /// <summary>
    /// The skill-learned and ability-learned reports: the window titled "報告" with its picture, the fighter, the ring
    /// of item icons closing in over the first 40 frames, then the sparkle and the message opening downward, from
    /// frame 60 the balloon and the continue cursor; from frame 10 a touch anywhere is a select.
    /// </summary>
    private void DrawOboeta(GraphicsContext g)
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        bool skill = type_ == TYPE_ITEM_SKILL_OBOETA;
        StageItemData? item = (uint)value1_ < (uint)app.stageItemData_.Length ? app.stageItemData_[value1_] : null;
        (int x, int y, int width, int height, int topSpace) = ReportWindowAt();
        int[] w = DrawWindow(g, x, y, width, height, null, 10, topSpace, 10, -1, WNDFLAG_BOX, 0, -1);
        int top = w[WNDRET_TOP], cx = w[WNDRET_LEFT] + (w[WNDRET_WIDTH] / 2);
        app.DrawTitleBar01(g, VIEW_W / 2, top - 15, LT("報告"));
        Human? fighter = human_;
        int fx, fy;
        if (skill)
        {
            int px = cx - 90, py = top + 20;
            AppData.DrawRect(g, px, py, 180, 59, ReportPictureOutline);
            g.PushClip(px + 1, py + 1, 178, 57);
            app.resCom_?.DrawSeb(g, px, py, SEB_BANNER_FRAME, 0);
            g.PopClip();
            fx = px + 90;
            fy = top + 74;
        }
        else
        {
            int ph = 60;
            if (app.resCom_?.GetSeb(SEB_REPORT_NOURYOKU) is { } picture && picture.GetMaxFrame() > 0)
            {
                short[] box = picture.GetBoundingRect(0);
                ph = box[3];
                app.resCom_.DrawSeb(g, cx - (box[2] / 2), top + 14, SEB_REPORT_NOURYOKU, 0);
            }
            fx = cx;
            fy = top + 14 + ph;
        }
        int bodyHeight = fighter?.GetCharacter()?.height_ ?? 0;
        int middle = fy - (bodyHeight / 2);
        if (skill)
        {
            DrawRing(g, item, cx, top + 32, true);
            DrawReportFighter(g, app, fighter, fx, fy);
        }
        else
        {
            DrawRing(g, item, fx, middle, false, far: true);
            DrawReportFighter(g, app, fighter, fx, fy);
            DrawRing(g, item, fx, middle, false, far: false);
        }
        if (frame_ >= OBOETA_END_FRAME && fighter is not null)
        {
            app.DrawFukidashi(g, fx, fy - bodyHeight, 6);
        }
        if (frame_ >= REPORT_RING_FRAMES)
        {
            int sparkle = frame_ - REPORT_RING_FRAMES;
            if (app.resCom_?.GetSeb(SEB_BANNER_SPARKLE) is { } s && sparkle < s.GetMaxFrame())
            {
                app.resCom_.DrawSeb(g, skill ? cx : fx, skill ? top + 48 : middle, SEB_BANNER_SPARKLE, sparkle);
            }
            int bl = w[WNDRET_BOX_LEFT], bt = w[WNDRET_BOX_TOP], bw = w[WNDRET_BOX_WIDTH], bh = w[WNDRET_BOX_HEIGHT];
            int open = Graph.Easing(0, bh, REPORT_MESSAGE_FRAMES, Math.Min(frame_ - REPORT_RING_FRAMES, REPORT_MESSAGE_FRAMES), 0);
            g.PushClip(bl, bt, bw, open);
            g.PushFont(10);
            TextLayout.Draw(g, LT(skill ? "新しいスキル\n<co=25,85,255><0></co>\nを覚えた!!" : "新しい能力\n<co=25,85,255><0></co>\nを覚えた!!", LearnedName(app, item, skill)),
                bl, bt, bw, bh, AppData.COLOR_BLACK, 2, CentredBoth);
            g.PopFont();
            g.PopClip();
        }
        if (frame_ >= OBOETA_END_FRAME)
        {
            app.resCom_?.DrawSeb(g, w[WNDRET_BOX_RIGHT] - 5, w[WNDRET_BOX_BOTTOM] - 5, RESCOM_SEB_NEW_RESIDENT);
        }
        if (frame_ >= OBOETA_READY_FRAME)
        {
            GameView.AddTouch(GameView.ID_DLGCMD);
        }
    }

    /// <summary>The name of the skill or ability the item teaches; empty when the tables lack it.</summary>
    private static string LearnedName(AppData app, StageItemData? item, bool skill)
    {
        if (item is null)
        {
            return "";
        }
        if (skill)
        {
            return (uint)item.skill_ < (uint)app.attackMotionData_.Length ? app.attackMotionData_[item.skill_]?.name_ ?? "" : "";
        }
        return (uint)item.nouryoku_ < (uint)app.nouryokuData_.Length ? app.nouryokuData_[item.nouryoku_]?.name_ ?? "" : "";
    }

    /// <summary>
    /// The fighter of the report standing; the skill's learner strikes from frame 40 on in the last frame of its
    /// first attack motion.
    /// </summary>
    private void DrawReportFighter(GraphicsContext g, AppData app, Human? fighter, int x, int y)
    {
        if (fighter is null)
        {
            return;
        }
        if (type_ == TYPE_ITEM_SKILL_OBOETA && frame_ >= REPORT_RING_FRAMES)
        {
            (int motion, _) = AttackMotionsOf(app, fighter);
            if ((uint)motion < (uint)app.attackMotionData_.Length && app.attackMotionData_[motion] is { } move
                && app.BodySeb(move.seb_) is { } pose && pose.GetMaxFrame() > 0)
            {
                fighter.DrawHuman(g, x, y, move.seb_, pose.GetMaxFrame() - 1);
                return;
            }
        }
        fighter.DrawHuman(g, x, y, 4, 0);
    }

    /// <summary>
    /// Eight item icons turning about (cx, cy) while the ring closes in and fades: a circle for the skill, a flat
    /// ellipse for the ability, of which only the far half (behind the fighter) or the near half is drawn.
    /// </summary>
    private void DrawRing(GraphicsContext g, StageItemData? item, int cx, int cy, bool circle, bool far = false)
    {
        int alpha = Graph.Easing(255, 0, REPORT_RING_FRAMES, Math.Min(frame_, REPORT_RING_FRAMES), 0);
        if (item is null || alpha <= 0)
        {
            return;
        }
        int radius = circle ? Graph.Easing(100, 10, REPORT_RING_FRAMES, frame_, 0) : Graph.Easing(80, 10, REPORT_RING_FRAMES, frame_, 0);
        g.SetRenderMode(0, alpha, 0);
        for (int k = 0; k < 8; k++)
        {
            int angle = (int)(((45L * k) + (10L * frame_)) % 360);
            if (!circle && (angle >= 180) != far)
            {
                continue;
            }
            double rad = angle * Math.PI / 180;
            int x = cx + (int)Math.Round(radius * Math.Cos(rad));
            int y = cy + (int)Math.Round((circle ? radius : radius / 4.0) * Math.Sin(rad));
            item.Draw(g, x - 16, y - 16, 100, true);
        }
        g.SetRenderMode(0, 255, 0);
    }

    /// <summary>A looping picture of the common set at the frame of <paramref name="phase"/>.</summary>
    private static void DrawLoop(GraphicsContext g, AppData app, int x, int y, int seb, int phase)
    {
        if (app.resCom_?.GetSeb(seb) is { } s && s.GetMaxFrame() > 0)
        {
            app.resCom_.DrawSeb(g, x, y, seb, phase % s.GetMaxFrame());
        }
    }
}
