using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using Game.Data;
using Game.Battle;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Form;

// The drawing of the confirmations and notices: 14 giving up the stage, 20 selling fighters, 21 the continue offer,
// 22 the continue granted, 23 too few tickets, 24 the stamina refill offer, 25 the stamina refilled, 26 the
// fighter-box expansion offer, 27 the box expanded, 28 the box full, 35 the headquarters rank-up; and 31, the
// two-column choice. Their steps live with the menus and the battle flow. Here too the banner that the item-received
// notice 49 and the reward notices 53, 66, 71 and 76 share, with the reward notices' step.
public partial class SubForm
{
    // Common sprites of the notices: the decorations, the level label and the cap mark of the sale, the choice's
    // mark and cursor.
    public const int SEB_NOTICE_DECORATION = 65;
    public const int SEB_LEVEL_LABEL = 40;
    public const int SEB_LEVEL_CAP_MARK = 121;
    public const int SEB_TERM_CURSOR = 1;

    /// <summary>The price plate of the interface sheet under the sale's question.</summary>
    public const int SEB_PRICE_PLATE = 70;

    /// <summary>The sprite of a rank-up's event picture set.</summary>
    public const int SEB_EVENT_RANKUP = 1;

    /// <summary>The digit sheet of the sale's levels and of its total.</summary>
    public const int NUM_SALE_LEVEL = 12;
    public const int NUM_SALE_TOTAL = 21;

    /// <summary>The most fighters the sale shows: two lines of five.</summary>
    public const int SALE_CARDS_MAX = 10;

    /// <summary>The red of the counts in the notices' tagged texts.</summary>
    private const string TAG_RED = "183,0,0";

    // The laid-out notice texts, each kept with the numbers it was made from so that a steady frame makes none.
    private readonly string?[] noticeTexts_ = new string?[4];
    private readonly long[] noticeKeys_ = new long[4];

    /// <summary>
    /// A confirmation or notice: the fade-in over its first three steps, the kind's window, its texts, pictures and
    /// buttons, and the plain mode back at the end.
    /// </summary>
    private void DrawNotice(GraphicsContext g)
    {
        bool fading = feedInFrame_ is >= 0 and <= 2;
        int s = Math.Min(feedInFrame_ * 85, 255);
        try
        {
            if (fading)
            {
                g.SetRenderMode(GraphicsContext.OP_ADD, s, 255 - s);
            }
            int[] w = type_ switch
            {
                TYPE_TICKET_TARINAI => DrawWindow9(g, null, 0),
                TYPE_CONFIRM_CELL => DrawWindow(g, WINDOW_WND_W, SaleCount() <= 5 ? 156 : 204, null, 0, 0, 0, 0, 0),
                TYPE_RESIDENT_BOX_TARINAI => DrawWindow(g, WINDOW_WND_W, WINDOW_WND_H, null, 13, 14, 13, 0, WNDFLAG_BOX),
                _ => DrawWindow(g, WINDOW_WND_W, WINDOW_WND_H, null, 13, 14, 42, 0, WNDFLAG_BOX),
            };
            if (fading)
            {
                g.SetRenderMode(GraphicsContext.OP_ADD, s, 255 - s);
            }
            DrawNoticeBody(g, w);
        }
        finally
        {
            g.SetRenderMode(GraphicsContext.OP_REPL, 255, 0);
        }
    }

    private void DrawNoticeBody(GraphicsContext g, int[] w)
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        int bl = w[WNDRET_BOX_LEFT], bt = w[WNDRET_BOX_TOP], bw = w[WNDRET_BOX_WIDTH], bh = w[WNDRET_BOX_HEIGHT];
        switch (type_)
        {
            case TYPE_CANCEL:
                NoticeText(g, LT("このステージをあきらめます。"), bl + 3, bt + 25, bw - 6, 12, AppData.COLOR_BLACK, 0, GraphicsContext.ANCHOR_CENTER);
                NoticeText(g, LT("本当にあきらめますか？"), bl + 3, bt + 106, bw - 6, 12, AppData.COLOR_BLACK, 0, GraphicsContext.ANCHOR_CENTER);
                NoticeText(g, LT("このステージで取得した\n経験値、コイン、ファイター\nは入手できなくなります。"), bl + 3, bt + 52, bw - 6, 48,
                    AppData.COLOR_RED, 4, GraphicsContext.ANCHOR_CENTER);
                DrawButtonRow(g, VIEW_W / 2, w[WNDRET_BOX_BOTTOM] + 6);
                break;
            case TYPE_CONFIRM_CONTINUE:
                NoticeText(g, Filled(0, "チケットを<co=25,85,255><0></co>枚使って\nつづきからできるよ?", AppData.TICKET_CONTINUE), bl + 3, bt + 25, bw - 6, 28,
                    AppData.COLOR_BLACK, 2, GraphicsContext.ANCHOR_CENTER);
                NoticeText(g, LT("使ってみる？"), bl + 3, bt + 106, bw - 6, 12, AppData.COLOR_BLACK, 0, GraphicsContext.ANCHOR_CENTER);
                NoticeText(g, Filled(1, "ええと…今チケットを<co=" + TAG_RED + "><0>枚</co>持ってるみたい。", app.GetMedal()), bl + 3, bt + 74, bw - 6, 12,
                    AppData.COLOR_BLACK, 0, GraphicsContext.ANCHOR_CENTER);
                DrawButtonRow(g, VIEW_W / 2, w[WNDRET_BOX_BOTTOM] + 6);
                break;
            case TYPE_TICKET_TARINAI:
                NoticeText(g, LT("あれ、チケットが足りないよ。"), bl, bt + 30, bw, 52, AppData.COLOR_BLACK, 2, GraphicsContext.ANCHOR_CENTER);
                DrawButtonRow(g, 120, w[WNDRET_BOX_BOTTOM] + 6);
                break;
            case TYPE_CONFIRM_STAMINA_KAIHUKU:
                NoticeText(g, Filled(0, "チケットを<co=25,85,255><0></co>枚使って\nスタミナを全回復しちゃう？", AppData.TICKET_STAMINA), bl + 3, bt + 42, bw - 6, 40,
                    AppData.COLOR_BLACK, 8, GraphicsContext.ANCHOR_CENTER);
                NoticeText(g, Filled(1, "ええと…今チケットを<co=" + TAG_RED + "><0>枚</co>持ってるみたい。", app.GetMedal()), bl + 3, bt + 103, bw - 6, 12,
                    AppData.COLOR_BLACK, 0, GraphicsContext.ANCHOR_CENTER);
                DrawButtonRow(g, VIEW_W / 2, w[WNDRET_BOX_BOTTOM] + 6);
                break;
            case TYPE_CONFIRM_RESIDENT_BOX_KAKUTYOU:
                NoticeText(g, Filled(0, "チケットを<co=25,85,255><0></co>枚使って\nファイターBOXを<co=25,85,255><1></co>個拡張するよ。",
                    AppData.TICKET_ITEMBOX, RESIDENT_BOX_PLACES), bl + 3, bt + 23, bw - 6, 40, AppData.COLOR_BLACK, 8, GraphicsContext.ANCHOR_CENTER);
                NoticeText(g, Filled(1, "今は最大で<co=25,85,255><0></co>個入るよ。", app.GetResidentLimitNum()), bl + 3, bt + 76, bw - 6, 12,
                    AppData.COLOR_BLACK, 0, GraphicsContext.ANCHOR_CENTER);
                NoticeText(g, Filled(2, "チケットは今<co=" + TAG_RED + "><0>枚</co>持ってますね。", app.GetMedal()), bl + 3, bt + 112, bw - 6, 12,
                    AppData.COLOR_BLACK, 0, GraphicsContext.ANCHOR_CENTER);
                DrawButtonRow(g, VIEW_W / 2, w[WNDRET_BOX_BOTTOM] + 6);
                break;
            case TYPE_CONTINUE:
                NoticeText(g, LT("やったぜ！\n味方のHP全回復!!"), bl + 3, bt + 3, bw - 6, bh - 6, AppData.COLOR_BLACK, 2, CentredBoth);
                DrawDecorations(g, app, w);
                DrawNoticeOK(g, w);
                break;
            case TYPE_STAMINA_KAIHUKU:
                NoticeText(g, LT("いやっほう！\n本部のスタミナ全回復!!"), bl + 3, bt + 3, bw - 6, bh - 6, AppData.COLOR_BLACK, 10, CentredBoth);
                DrawDecorations(g, app, w);
                DrawNoticeOK(g, w);
                break;
            case TYPE_RESIDENT_BOX_KAKUTYOU:
                NoticeText(g, Filled(0, "やった～！\nファイターBOXが拡張できたよ!!\n前より<0>個多く入れられるよ。", RESIDENT_BOX_PLACES), bl + 3, bt + 3,
                    bw - 6, bh - 6, AppData.COLOR_BLACK, 10, CentredBoth);
                DrawNoticeOK(g, w);
                break;
            case TYPE_RESIDENT_BOX_TARINAI:
                NoticeText(g, Filled(0, "ファイターBOXがいっぱいだよ！\n<co=" + TAG_RED + "><0>個</co>入れられなかったみたい…\n3つの中からどうするか決めてね",
                    app.residents_.Count - app.GetResidentLimitNum()), bl + 3, bt + 3, bw - 6, bh - 6, AppData.COLOR_BLACK, 25, CentredBoth);
                DrawButtonRow(g, 120, w[WNDRET_BOX_BOTTOM] + 6);
                break;
            case TYPE_HONBU_LEVEL_UP:
                DrawRankUp(g, app, w);
                break;
            case TYPE_CONFIRM_CELL:
                DrawSale(g, app, w);
                break;
        }
    }

    /// <summary>Centred across and down in the box.</summary>
    private const int CentredBoth = GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE;

    private static void NoticeText(GraphicsContext g, string text, int x, int y, int w, int h, int colour, int spacing, int anchor) =>
        TextLayout.Draw(g, text, x, y, w, h, colour, spacing, anchor);

    /// <summary>
    /// The translated text of slot <paramref name="slot"/> with its numbers filled in; made again only when the
    /// numbers differ from the ones it was last made with.
    /// </summary>
    private string Filled(int slot, string template, int a, int b = 0)
    {
        long key = ((long)a << 32) | (uint)b;
        if (noticeTexts_[slot] is { } made && noticeKeys_[slot] == key)
        {
            return made;
        }
        string arg = a.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\t" + b.ToString(System.Globalization.CultureInfo.InvariantCulture);
        noticeKeys_[slot] = key;
        return noticeTexts_[slot] = LT(template, arg);
    }

    /// <summary>The buttons of the set-up's captions, 70 apart and centred on <paramref name="cx"/>, button i giving i.</summary>
    private void DrawButtonRow(GraphicsContext g, int cx, int y)
    {
        string[] captions = selectButtons_ ?? [];
        int n = captions.Length;
        for (int i = 0; i < n; i++)
        {
            AddCommandButtonSmallCenter(g, cx - (35 * (n - 1)) + (70 * i), y, captions[i], GameView.VALUE_SELECT + i, true, 0);
        }
    }

    /// <summary>A notice's OK button, centred near the bottom of its window.</summary>
    private void DrawNoticeOK(GraphicsContext g, int[] w) =>
        AddCommandButtonOK(g, w[WNDRET_LEFT] + ((w[WNDRET_WIDTH] - BUTTON_OK_WIDTH) / 2), w[WNDRET_BOTTOM] - 35, true, GameView.VALUE_SELECT + 0);

    /// <summary>The two ornaments low in the box, one at each side.</summary>
    private static void DrawDecorations(GraphicsContext g, AppData app, int[] w)
    {
        int y = w[WNDRET_BOX_TOP] + 98;
        app.resCom_?.DrawSeb(g, w[WNDRET_BOX_LEFT] + 16, y, SEB_NOTICE_DECORATION, 0);
        app.resCom_?.DrawSeb(g, w[WNDRET_BOX_RIGHT] - 16, y, SEB_NOTICE_DECORATION, 1);
    }

    /// <summary>
    /// The headquarters rank-up: the refilled stamina, with the gains of the stamina maximum and of the team-battle
    /// cost limit when the new rank brings them (each line in its own place), the rank-up picture above the window,
    /// the ornaments and the OK button. Below rank 2 the old maxima count as 0.
    /// </summary>
    private void DrawRankUp(GraphicsContext g, AppData app, int[] w)
    {
        int bl = w[WNDRET_BOX_LEFT], bt = w[WNDRET_BOX_TOP], bw = w[WNDRET_BOX_WIDTH], bh = w[WNDRET_BOX_HEIGHT];
        int a = app.GetRank();
        int oldStamina = a >= 2 ? app.GetStaminaMax(a - 1) : 0, newStamina = app.GetStaminaMax(a);
        int oldCost = a >= 2 ? app.GetCostMax(a - 1) : 0, newCost = app.GetCostMax(a);
        bool stamina = newStamina - oldStamina >= 1, cost = newCost - oldCost >= 1;
        g.PushFont(10);
        try
        {
            string heading = LT("本部のスタミナ全回復!!");
            if (stamina || cost)
            {
                NoticeText(g, heading, bl, bt + 26, bw, bh, AppData.COLOR_BLACK, 10, GraphicsContext.ANCHOR_CENTER);
                if (stamina)
                {
                    NoticeText(g, Filled(0, "スタミナUP！！ <0> → <co=25,85,255><1></co>", oldStamina, newStamina), bl, bt + 74, bw, bh,
                        AppData.COLOR_BLACK, 10, GraphicsContext.ANCHOR_CENTER);
                }
                if (cost)
                {
                    NoticeText(g, Filled(1, "団体戦コストUP！！ <0> → <co=25,85,255><1></co>", oldCost, newCost), bl, bt + 86, bw, bh,
                        AppData.COLOR_BLACK, 10, GraphicsContext.ANCHOR_CENTER);
                }
            }
            else
            {
                NoticeText(g, heading, bl, bt, bw, bh, AppData.COLOR_BLACK, 10, CentredBoth);
            }
        }
        finally
        {
            g.PopFont();
        }
        if (RankUpPicture() is { } picture)
        {
            picture.DrawSeb(g, VIEW_W / 2, w[WNDRET_TOP] - 30, SEB_EVENT_RANKUP, 0);
        }
        DrawDecorations(g, app, w);
        DrawNoticeOK(g, w);
    }

    /// <summary>The event picture set the page shows; none, logged once, when the set-up loaded none.</summary>
    private ResourceManager? RankUpPicture()
    {
        int[] ids = eventIds_ ?? [];
        int id = page_ >= 0 && page_ < ids.Length ? ids[page_] : -1;
        if (resEvents_ is { } sets && id >= 0 && id < sets.Length && sets[id] is { } set)
        {
            return set;
        }
        if (!reportedRankUp_)
        {
            reportedRankUp_ = true;
            Log.Info("rank-up notice: event picture set " + id + " is not loaded; its picture is not drawn");
        }
        return null;
    }

    private bool reportedRankUp_;

    /// <summary>The fighters the sale shows: the chosen ones, at most ten.</summary>
    private int SaleCount() => Math.Min(ary1_?.Size() ?? 0, SALE_CARDS_MAX);

    /// <summary>
    /// The sale: the title, the question, the price plate with the total, the chosen fighters' cards in at most two
    /// centred lines of five with their levels and, blinking, the cap mark of a fighter at its level cap, and the
    /// two buttons.
    /// </summary>
    private void DrawSale(GraphicsContext g, AppData app, int[] w)
    {
        int left = w[WNDRET_LEFT], top = w[WNDRET_TOP], bottom = w[WNDRET_BOTTOM], width = w[WNDRET_WIDTH];
        AppData.DrawStringShadow(g, LT("ファイター売却"), 120, top + 6, AppData.COLOR_WHITE, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_CENTER);
        g.PushFont(10);
        try
        {
            NoticeText(g, LT("選択したファイターをまとめて売却します。\n本当によろしいですか？"), left + 3, bottom - 82, width - 6, 24, AppData.COLOR_WHITE, 2,
                GraphicsContext.ANCHOR_CENTER);
            if (app.InterfaceSeb(SEB_PRICE_PLATE) is { } plate)
            {
                short[] box = plate.GetBoundingRect(0);
                int pw = box[2], ph = box[3];
                int px = left + ((width - pw) / 2), py = bottom - 58;
                app.resInterface_!.DrawSeb(g, px, py, SEB_PRICE_PLATE, 0);
                AppData.DrawString(g, LT("合計金額"), px + 9, py + (ph / 2), AppData.COLOR_WHITE, GraphicsContext.ANCHOR_MIDDLE, 10);
                app.DrawNumMoneyImage(g, NUM_SALE_TOTAL, "", value1_, "", px + pw - 9, py + (ph / 2), 0,
                    GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_MIDDLE);
            }
        }
        finally
        {
            g.PopFont();
        }
        int n = SaleCount();
        int k = Math.Min(n, 5);
        int x0 = ((width - (44 * k)) / 2) - 4;
        bool blink = BlinkShown();
        for (int r = 0; r < 2; r++)
        {
            int y = top + (48 * r);
            for (int j = 0; j < k; j++)
            {
                int index = (5 * r) + j;
                if (index >= n || ary1_!.ElementAt(index) is not Human fighter)
                {
                    continue;
                }
                int x = x0 + (44 * j);
                DrawCharaBox01(g, x, y + 20, fighter, false);
                int l = app.DrawNumImage(g, NUM_SALE_LEVEL, fighter.GetLevel(), x + 42, y + 58, 0, GraphicsContext.ANCHOR_RIGHT);
                app.resCom_?.DrawSeb(g, l - 2, y + 58, SEB_LEVEL_LABEL, 1);
                if (blink && fighter.GetLevel() >= fighter.GetLevelMax())
                {
                    app.resCom_?.DrawSeb(g, l - 1, y + 60, SEB_LEVEL_CAP_MARK, 0);
                }
            }
        }
        string[] captions = selectButtons_ ?? [];
        for (int i = 0; i < captions.Length; i++)
        {
            AddCommandButtonSmallCenter(g, 120 - (50 * (captions.Length - 1)) + (100 * i), bottom - 33, captions[i], GameView.VALUE_SELECT + i, true, 0);
        }
    }

    /// <summary>
    /// The two-column choice: the title, and when there are options the grid centred on its full lines, each cell
    /// with its caption, its mark when flagged, the cursor on the selected one and its touch area.
    /// </summary>
    private void DrawTermList(GraphicsContext g)
    {
        DrawFullScreenTitle(g, text_);
        string[] options = selectButtons_ ?? [];
        int n = options.Length;
        if (n < 1)
        {
            return;
        }
        AppData app = apdat_ ?? AppData.GetInstance();
        int y0 = ((VIEW_H - (n / 2 * 34) - 78) / 2) + 32;
        int[] marks = list1_ ?? [];
        g.PushFont(10);
        try
        {
            for (int i = 0; i < n; i++)
            {
                int x = ((VIEW_W - 194) / 2) + (98 * (i % 2));
                int y = y0 + (34 * (i / 2));
                AppData.DrawListBox(g, x, y, 96, 32, i == select_, false);
                TextLayout.Draw(g, options[i], x + 48, y + 16, AppData.COLOR_BLACK, CentredBoth);
                if (i < marks.Length && marks[i] != 0)
                {
                    app.resCom_?.DrawSeb(g, x - 1, y - 5, SEB_MARK_NEW, 0);
                }
                if (i == select_)
                {
                    app.resCom_?.DrawSeb(g, x - 5, y + 16, SEB_TERM_CURSOR);
                }
                GameView.AddTouch(g, GameView.ID_GRADATION_BOX, x, y, 96, 32, GameView.VALUE_SELECT + i);
            }
        }
        finally
        {
            g.PopFont();
        }
    }

    // ---- the banner of the item-received and reward notices (49, 53, 66, 71, 76) ----

    /// <summary>The background picture framed by the reward notices' banner.</summary>
    public const int SEB_BG_REWARD_FRAME = 8;

    /// <summary>The event run once when the first achievement's tickets notice closes.</summary>
    public const int EVENT_ZISSEKI_GET = 23;

    /// <summary>The frame from which a reward notice's banner is complete, and the install bonus's.</summary>
    public const int REWARD_END_FRAME = 60;
    public const int INSTALL_BONUS_END_FRAME = 40;

    /// <summary>The <c>value2_</c> of a tickets notice (66) that announces the install bonus.</summary>
    public const int TICKET_GET_INSTALL_BONUS = 1;

    /// <summary>The frame from which the banner shows its continue cursor.</summary>
    public const int BANNER_CONTINUE_FRAME = 40;

    /// <summary>
    /// The install bonus's notice: the tickets banner with the bonus's caption and text; it closes from frame 40. The
    /// install flow credits and saves the bonus itself, so this notice saves nothing when it opens.
    /// </summary>
    public static SubForm MakeInstallBonusNotice(int tickets) => new(TYPE_TICKET_GET) { value1_ = tickets, value2_ = TICKET_GET_INSTALL_BONUS };

    /// <summary>Whether this is the tickets notice of the install bonus.</summary>
    public bool IsInstallBonusNotice() => type_ == TYPE_TICKET_GET && value2_ == TICKET_GET_INSTALL_BONUS;

    /// <summary>
    /// The item of the table with id <paramref name="id"/>: the row at that index when its id matches, else the
    /// first row of that id; none (logged once per id) when the table has none.
    /// </summary>
    public static StageItemData? ItemById(AppData app, int id)
    {
        StageItemData?[] table = app.stageItemData_ ?? [];
        if ((uint)id < (uint)table.Length && table[id] is { } direct && direct.id_ == id)
        {
            return direct;
        }
        foreach (StageItemData? item in table)
        {
            if (item is not null && item.id_ == id)
            {
                return item;
            }
        }
        if (MissingBannerItems.Add(id))
        {
            Log.Info("item-received notice: no item has id " + id + "; the banner shows no item");
        }
        return null;
    }

    private static readonly HashSet<int> MissingBannerItems = [];

    /// <summary>What the banner shows in its frame as an amount: nothing (an item instead), tickets or research points.</summary>
    private enum BannerAmount
    {
        None,
        Tickets,
        ResearchPoints,
    }

    /// <summary>
    /// What differs between the banners: the background picture in the frame (else the common frame picture), the
    /// item, the amount kind, the heading, the message (tagged texts laid out, plain ones drawn) and whether the
    /// whole screen takes the touch from the first frame (else from the continue frame).
    /// </summary>
    private readonly record struct Banner(bool BackgroundFrame, StageItemData? Item, BannerAmount Amount, string? Heading, string Message,
        bool Tagged, bool TouchAlways);

    /// <summary>The reward notice's banner: the amount received with its heading and message.</summary>
    private void DrawRewardNotice(GraphicsContext g)
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        bool tickets = type_ is TYPE_ZISSEKI_GET or TYPE_TICKET_GET;
        string? heading = type_ switch
        {
            _ when IsInstallBonusNotice() => LT("ｲﾝｽﾄｰﾙﾎﾞｰﾅｽGET!"),
            TYPE_ZISSEKI_GET or TYPE_ZISSEKI_GET_RESEARCH_POINT => LT("実績"),
            TYPE_RESEARCH_POINT_GET => LT("購入ありがとうございました"),
            _ => null,
        };
        string template = IsInstallBonusNotice() ? "<co=25,85,255>ﾁｹｯﾄ<0>枚</co>受け取りました"
            : tickets ? "チケットを<co=25,85,255><0></co>枚手に入れた！！" : "ファイターメダルを<co=25,85,255><0></co>枚手に入れた！！";
        DrawBanner(g, app, new Banner(true, null, tickets ? BannerAmount.Tickets : BannerAmount.ResearchPoints, heading,
            Filled(0, template, value1_), true, true));
    }

    /// <summary>
    /// The banner, drawn only while its notice is the top form: the translucent band and the message strip, the
    /// frame with its picture, the item or the amount, the decorations, the heading or the item's name, the ribbon
    /// and glitter, from frame 10 the sparkle and the message revealed downward, from frame 40 the continue cursor.
    /// </summary>
    private void DrawBanner(GraphicsContext g, AppData app, Banner b)
    {
        if (FormManager.GetInstance().GetTopForm() != this)
        {
            return;
        }
        int top = (VIEW_H - 140) / 2, bx = -3, bw = VIEW_W + 6, centre = bx + (bw / 2);
        g.SetRenderMode(0, 192, 0);
        AppData.FillRect3(g, bx, top, bw, 140, BannerOuter, AppData.COLOR_WHITE, BannerInner);
        g.SetRenderMode(0, 255, 0);
        AppData.FillRect(g, 0, top + 96, VIEW_W, 36, AppData.COLOR_WHITE);
        int fx = bx + ((bw - 160) / 2), fy = top + 30;
        AppData.DrawRect(g, fx, fy, 159, 58, BannerFrame);
        g.PushClip(fx + 1, fy + 1, 157, 56);
        if (b.BackgroundFrame)
        {
            app.resBG_?.DrawSeb(g, bx + ((bw - 240) / 2) + 10, top - 33, SEB_BG_REWARD_FRAME, 0);
        }
        else
        {
            app.resCom_?.DrawSeb(g, bx + ((bw - 240) / 2) + 10, fy, SEB_BANNER_FRAME, 0);
        }
        g.PopClip();
        switch (b.Amount)
        {
            case BannerAmount.Tickets:
                app.DrawNumTicketImage(g, 20, "", value1_, "", centre, top + 50, 0, GraphicsContext.ANCHOR_CENTER);
                break;
            case BannerAmount.ResearchPoints:
                app.DrawNumResearchPointImage(g, 20, "", value1_, "", centre, top + 50, 0, GraphicsContext.ANCHOR_CENTER);
                break;
            default:
                b.Item?.Draw(g, centre - 16, top + 40, 100, true);
                break;
        }
        app.resCom_?.DrawSeb(g, centre - 48, top + 84, SEB_BANNER_DECORATION, 0);
        app.resCom_?.DrawSeb(g, centre + 48, top + 84, SEB_BANNER_DECORATION, 1);
        string? heading = b.Amount == BannerAmount.None ? b.Item?.name_ : b.Heading;
        if (heading is not null)
        {
            AppData.DrawString(g, heading, centre, top + 18, AppData.COLOR_WHITE, GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE, 10);
        }
        DrawLoop(g, app, centre, top - 8, SEB_BANNER_RIBBON, frame_);
        DrawLoop(g, app, fx - 22, fy - 8, SEB_BANNER_GLITTER, frame_);
        DrawLoop(g, app, fx - 10, fy + 58 + 4, SEB_BANNER_GLITTER, frame_ + 3);
        DrawLoop(g, app, fx + 159 + 12, fy - 16, SEB_BANNER_GLITTER, frame_ + 6);
        DrawLoop(g, app, fx + 159 + 22, fy + 58 - 4, SEB_BANNER_GLITTER, frame_ + 6);
        if (frame_ >= 10)
        {
            int sparkle = frame_ - 10;
            if (app.resCom_?.GetSeb(SEB_BANNER_SPARKLE) is { } s && sparkle < s.GetMaxFrame())
            {
                app.resCom_.DrawSeb(g, centre, top + 55, SEB_BANNER_SPARKLE, sparkle);
            }
            g.PushClip(0, top + 96, VIEW_W, Math.Min(frame_ - 10, 36));
            if (b.Tagged)
            {
                g.PushFont(10);
                TextLayout.Draw(g, b.Message, VIEW_W / 2, top + 96 + 18, AppData.COLOR_BLACK, CentredBoth);
                g.PopFont();
            }
            else
            {
                AppData.DrawString(g, b.Message, VIEW_W / 2, top + 96 + 18, AppData.COLOR_BLACK, CentredBoth, 10);
            }
            g.PopClip();
        }
        if (frame_ >= BANNER_CONTINUE_FRAME)
        {
            app.resCom_?.DrawSeb(g, VIEW_W - 5, top + 96 + 36 - 5, RESCOM_SEB_NEW_RESIDENT);
        }
        if (b.TouchAlways || frame_ >= BANNER_CONTINUE_FRAME)
        {
            GameView.AddTouch(GameView.ID_DLGCMD);
        }
    }

    /// <summary>
    /// The reward notices' step: the frames count; a select completes the banner first (at frame 60, the install
    /// bonus's at 40, where its back key acts as the select too) and closes it after; the first achievement tickets
    /// notice to close runs its event.
    /// </summary>
    private bool StepRewardNotice()
    {
        frame_ = NextFrame(frame_);
        AdvanceNextCursor();
        bool install = IsInstallBonusNotice();
        if (!IsConfirm() && !(install && AppData.IsPushSoftLabel(AppData.SOFT_MODORU)))
        {
            return false;
        }
        int end = install ? INSTALL_BONUS_END_FRAME : REWARD_END_FRAME;
        if (frame_ < end)
        {
            frame_ = end;
            return true;
        }
        Pop();
        if (type_ == TYPE_ZISSEKI_GET)
        {
            RunEventOnce(apdat_ ?? AppData.GetInstance(), EVENT_ZISSEKI_GET);
        }
        return true;
    }
}
