using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Surface;
using Game.Battle;
using Game.Data;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Form;

// The drawing of the fighter details: 10 one of the player's fighters (with the favourite button, the skill button
// and "変更する"), 48 the newly won fighter with its balloon and message, 60 a friend's fighter with the button of
// the place it was opened from. Their steps live with the home and the friend screens.
public partial class SubForm
{
    /// <summary>The touch values of the friend details' buttons.</summary>
    public const int FRIEND_INFO_OWAKARE = 2000;
    public const int FRIEND_INFO_TOUROKU = 3000;
    public const int FRIEND_INFO_KETTEI = 4000;

    // Common sprites of the details.
    public const int SEB_NEW_RESIDENT_TITLE = 112;
    public const int SEB_DETAIL_ELEMENT = 170;
    public const int SEB_DETAIL_STARS = 126;
    public const int SEB_DETAIL_CAP = 97;
    public const int SEB_DETAIL_NEXT = 86;
    public const int SEB_DETAIL_SKILL = 44;
    public const int SEB_DETAIL_ABILITY = 99;
    public const int SEB_DETAIL_COST = 168;
    public const int SEB_DETAIL_CHANGE = 76;
    public const int SEB_FAVORITE = 108;

    /// <summary>The background of the portrait box.</summary>
    public const int SEB_DETAIL_BG = 8;

    // The digit sheets of the details: the levels, the experience and costs, the parameters, the skill's MP.
    public const int NUM_DETAIL_LEVEL = 12;
    public const int NUM_DETAIL_PARAM = 4;
    public const int NUM_DETAIL_MP = 8;

    /// <summary>The frame of the fraction sheet that marks the level cap.</summary>
    public const int NUM_FRAME_CAP = 13;

    /// <summary>The row height of the ability list.</summary>
    public const int DETAIL_ABILITY_ROW = 12;

    /// <summary>The portrait box's blue.</summary>
    public static readonly int PortraitBox = GraphicsContext.GetColorOfRGB(52, 56, 147);

    /// <summary>The dim the unset favourite button is drawn at.</summary>
    public const int FAVORITE_DIM = 96;

    // The fighter whose shown name is kept, and that name: a player's entry keeps its mark out of the picture.
    private Human? namedHuman_;
    private string shownName_ = "";

    /// <summary>
    /// The details of one fighter: the window (paged through the list for the player's and the friend's), the
    /// portrait box with its background and figure, the name, element, rarity, level, experience, the skill button,
    /// the parameters, the equipment cost and the ability list; then the kind's own controls.
    /// </summary>
    private void DrawFighterDetails(GraphicsContext g)
    {
        Human? human = human_;
        AppData app = apdat_ ?? AppData.GetInstance();
        int[] w = type_ switch
        {
            TYPE_RESIDENT_INFO => DrawWindow6(g, LT("ファイター情報"), WNDFLAG_FILL_WINDOW, page_, ary1_?.Size() ?? 0),
            TYPE_FRIEND_INFO => DrawWindow6(g, LT("フレンド情報"), WNDFLAG_FILL_WINDOW, page_, ary1_?.Size() ?? 0),
            _ => DrawWindow6(g, null, WNDFLAG_FILL_WINDOW, 0, 0),
        };
        int left = w[WNDRET_LEFT], top = w[WNDRET_TOP], bottom = w[WNDRET_BOTTOM];
        if (type_ == TYPE_NEW_RESIDENT)
        {
            app.resCom_?.DrawSeb(g, VIEW_W / 2, top - 30, SEB_NEW_RESIDENT_TITLE, 1);
        }
        if (human is null)
        {
            return;
        }
        Character? c = human.GetCharacter();
        int cap = human.GetLevelMax();
        int[] box = AppData.FillRect(g, left + 14, top + 27, 95, 66, PortraitBox);
        int bx = box[0], by = box[1], bw = box[2], bh = box[3];
        g.SetClip(bx + 1, by + 1, bw - 2, bh - 2);
        try
        {
            app.resBG_?.DrawSeb(g, bx - 90, by - 60, SEB_DETAIL_BG, 0);
            c?.DrawScale(g, bx + (bw / 2), by + bh - 10, 0, c.GetSebWait(), 0, 100);
        }
        finally
        {
            g.ClearClip();
        }
        if (type_ == TYPE_RESIDENT_INFO)
        {
            DrawFavoriteButton(g, app, human, bx, by, bw);
        }
        if (type_ == TYPE_NEW_RESIDENT && frame_ > 10 && c is not null)
        {
            app.DrawFukidashi(g, bx + (bw / 2), by + bh - c.height_ - 10, 0);
        }
        AppData.DrawString(g, ShownName(human), left + 38, top + 9, AppData.COLOR_WHITE, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 10);
        app.resCom_?.DrawSeb(g, left + 14, top + 3, SEB_DETAIL_ELEMENT, human.GetElement());
        app.resCom_?.DrawSeb(g, left + 16, top - 7, SEB_RARE_MARK, 0);
        g.SetRenderMode(GraphicsContext.OP_REPL, 0, 255);
        app.resCom_?.DrawSeb(g, left + 36, top - 9, SEB_DETAIL_STARS, 20);
        g.SetRenderMode(GraphicsContext.OP_REPL, 255, 0);
        app.resCom_?.DrawSeb(g, left + 36, top - 9, SEB_DETAIL_STARS, (c?.star_ ?? 0) + 10);

        int r = bx + bw;
        DrawDetailLevel(g, app, human, cap, r, by);
        DrawDetailSkill(g, app, human, r, by);
        int[] p = AppData.FillRect2(g, bx, by + bh + 2, bw, 93, PanelBorder, PanelFill);
        int px = p[0], py = p[1], pw = p[2], ph = p[3];
        for (int i = 0; i <= PANEL_PARAMS; i++)
        {
            int y = py + 6 + (12 * i);
            AppData.DrawString(g, Character.PARAM_NAME[i], px + 4, y, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_LEFT, 10);
            AppData.DrawString(g, ":", px + 49, y, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_CENTER, 10);
            app.DrawNumImage(g, NUM_DETAIL_PARAM, human.GetParam(i), px + pw - 3, y, 0, GraphicsContext.ANCHOR_RIGHT);
        }
        DrawDetailAbilities(g, app, human, r + 2, py, 115, ph);
        if (type_ == TYPE_FRIEND_INFO)
        {
            DrawFriendButton(g, app, human);
        }
        else if (type_ == TYPE_NEW_RESIDENT)
        {
            DrawNewResidentMessage(g, app, bottom);
        }
    }

    /// <summary>The fighter's name as shown: a name the player entered loses its trailing mark.</summary>
    private string ShownName(Human human)
    {
        if (!ReferenceEquals(namedHuman_, human))
        {
            namedHuman_ = human;
            string name = human.GetName();
            shownName_ = name.EndsWith('\b') ? name.TrimEnd('\b') : name;
        }
        return shownName_;
    }

    /// <summary>
    /// The favourite button at the portrait box's top-right corner: lit while the fighter is a favourite, dim
    /// while not; a touch toggles the mark.
    /// </summary>
    private static void DrawFavoriteButton(GraphicsContext g, AppData app, Human human, int bx, int by, int bw)
    {
        if (!human.favorite_)
        {
            g.SetRenderMode(GraphicsContext.OP_REPL, FAVORITE_DIM, 0);
        }
        app.resCom_?.DrawSeb(g, bx + bw - 14, by + 3, SEB_FAVORITE, 0);
        g.SetRenderMode(GraphicsContext.OP_REPL, 255, 0);
        GameView.AddTouch(g, GameView.ID_GRADATION_BOX, bx + bw - 18, by, 18, 18, GameView.VALUE_SELECT + RESIDENT_INFO_FAVORITE,
            TouchOption.Create().Margin(4, 4, 4, 4));
    }

    /// <summary>
    /// The level line (level and cap with their labels) and the experience line: the experience still needed, or at
    /// the cap the cap glyph with the labels moved left of it.
    /// </summary>
    private static void DrawDetailLevel(GraphicsContext g, AppData app, Human human, int cap, int r, int by)
    {
        int level = human.GetLevel();
        app.resCom_?.DrawSeb(g, r + 2, by + 2, SEB_LEVEL_LABEL, 0);
        app.DrawNumImage(g, NUM_DETAIL_LEVEL, level, r + 32, by + 2, 0, GraphicsContext.ANCHOR_CENTER);
        int t = app.DrawNumImage(g, NUM_DETAIL_LEVEL, cap, r + 117, by + 2, 0, GraphicsContext.ANCHOR_RIGHT);
        app.resCom_?.DrawSeb(g, t - 40, by, SEB_DETAIL_CAP, 0);
        app.resCom_?.DrawSeb(g, t - 18, by + 2, SEB_LEVEL_LABEL, 0);
        int w;
        if (level < cap)
        {
            w = app.DrawNumImage(g, NUM_SHEET_FRACTION, human.GetNextExp(level) - human.exp_.Get(), r + 117, by + 15, 0, GraphicsContext.ANCHOR_RIGHT);
        }
        else
        {
            app.resNum_?.DrawSeb(g, r + 107, by + 15, NUM_SHEET_FRACTION, NUM_FRAME_CAP);
            w = r + 106;
        }
        app.resCom_?.DrawSeb(g, w - 17, by + 15, SEB_RESULT_MISSING, 0);
        app.resCom_?.DrawSeb(g, w - 36, by + 16, SEB_DETAIL_NEXT, 0);
        app.resCom_?.DrawSeb(g, r + 2, by + 26, SEB_DETAIL_SKILL, 0);
    }

    /// <summary>
    /// The skill button, active only in the player's details: the skill's icon, name and MP cost on it; empty for
    /// a fighter without a skill.
    /// </summary>
    private void DrawDetailSkill(GraphicsContext g, AppData app, Human human, int r, int by)
    {
        int[] k = AddCommandButtonSkill(g, r + 2, by + 37, "", GameView.VALUE_SELECT + RESIDENT_INFO_SKILL, null, type_ == TYPE_RESIDENT_INFO);
        if (human.GetSkill()?.GetAttackMotionData() is not { } motion)
        {
            return;
        }
        int kx = k[0], ky = k[1], kw = k[2], kh = k[3];
        app.DrawSkillStar(g, motion, kx + 2, ky - 1);
        g.PushFont(10);
        try
        {
            TextLayout.Draw(g, motion.name_, kx + 20, ky + 3, kw - 8, kh - 15, AppData.COLOR_BLACK, 0, GraphicsContext.ANCHOR_LEFT);
        }
        finally
        {
            g.PopFont();
        }
        int l = app.DrawNumImage(g, NUM_DETAIL_MP, motion.mp_, kx + kw - 8, ky + 16, 0, GraphicsContext.ANCHOR_RIGHT);
        AppData.DrawString(g, "MP", l - 1, ky + 15, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_RIGHT, 8);
    }

    /// <summary>
    /// The ability panel: its labels, the equipment cost over its limit, and the scrolling list of the equipped
    /// abilities with its bar when they outnumber the rows; in the player's details the "変更する" button under it.
    /// </summary>
    private void DrawDetailAbilities(GraphicsContext g, AppData app, Human human, int x, int y, int w, int h)
    {
        int[] a = AppData.FillRect2(g, x, y, w, h, PanelBorder, PanelFill);
        int ax = a[0], ay = a[1], aw = a[2], ah = a[3];
        app.resCom_?.DrawSeb(g, ax, ay + 1, SEB_DETAIL_ABILITY, 0);
        app.resCom_?.DrawSeb(g, ax + 5, ay + 2, SEB_DETAIL_COST, 0);
        app.DrawNumImage(g, NUM_SHEET_FRACTION, human.GetCost(), ax + 77, ay + 4, 0, GraphicsContext.ANCHOR_RIGHT);
        app.resNum_?.DrawSeb(g, ax + 79, ay + 4, NUM_SHEET_FRACTION, NUM_FRAME_SLASH);
        app.DrawNumImage(g, NUM_SHEET_FRACTION, human.GetCostMax(), ax + 87, ay + 4, 0, GraphicsContext.ANCHOR_LEFT);

        ScrollList(DETAIL_ABILITY_ROW, 0, false, false);
        int t = ay + 18;
        int columns = Math.Max(numMaxViewW_, 1);
        if (numMaxViewW_ * numMaxViewH_ < numElements_)
        {
            int lines = (numMaxElements_ + columns - 1) / columns;
            app.DrawVerticalScroll00(g, ax + aw - 12, t, 8, listViewH_, -touchScroll_, lines * DETAIL_ABILITY_ROW, listViewH_);
        }
        g.SetClip(0, t, VIEW_W, listViewH_);
        try
        {
            AddListDragArea(g, ax + 6, t, GameView.GetInstance().GetGameWidth(), listViewH_);
            Vector? abilities = ary2_;
            int n = abilities?.Size() ?? 0;
            for (int i = 0; i < n; i++)
            {
                int row = i / columns;
                if (row < scrollValue_ - 1 || row > scrollValue_ + numMaxViewH_ + 1 || abilities!.ElementAt(i) is not Nouryoku ability)
                {
                    continue;
                }
                AppData.DrawString(g, ability.GetName(), ax + 6 + (98 * (i % columns)), t + (DETAIL_ABILITY_ROW * row) + touchScroll_,
                    AppData.COLOR_BLACK, GraphicsContext.ANCHOR_LEFT, 10);
            }
        }
        finally
        {
            g.ClearClip();
        }
        if (type_ == TYPE_RESIDENT_INFO)
        {
            int cx = ax + ((aw - 55) / 2), cy = ay + ah - 24;
            app.resCom_?.DrawSeb(g, cx, cy, SEB_DETAIL_CHANGE, 1);
            g.PushFont(10);
            try
            {
                TextLayout.Draw(g, LT("変更する"), cx, cy, 55, 20, AppData.COLOR_BLACK, 0, CentredBoth);
            }
            finally
            {
                g.PopFont();
            }
            GameView.AddTouch(g, GameView.ID_GRADATION_BOX, cx, cy, 55, 20, GameView.VALUE_SELECT + RESIDENT_INFO_NOURYOKU,
                TouchOption.Create().Margin(10, 10, 0, 10));
        }
    }

    /// <summary>
    /// The friend details' big button by the mode it was opened in: choose the friend (while it can be used), part
    /// with it, register it (or the disabled note that it is registered already), or none.
    /// </summary>
    private void DrawFriendButton(GraphicsContext g, AppData app, Human human)
    {
        string caption;
        int value;
        bool enable;
        switch (value1_)
        {
            case FRIEND_INFO_MODE_SELECT:
                caption = LT("決定");
                value = FRIEND_INFO_KETTEI;
                enable = human.friend_ is not { } f || app.GetFriendRecastTime(f) < 0;
                break;
            case FRIEND_INFO_MODE_OWAKARE:
                caption = LT("お別れする");
                value = FRIEND_INFO_OWAKARE;
                enable = true;
                break;
            case FRIEND_INFO_MODE_BONUS:
                bool registered = IsRegisteredFriend(app, human);
                caption = registered ? LT("フレンド登録済") : LT("フレンド登録する");
                value = FRIEND_INFO_TOUROKU;
                enable = !registered;
                break;
            default:
                return;
        }
        AddCommandButton(g, VIEW_X + ((VIEW_W - BUTTON_SIZE_BIG_WIDTH) / 2), VIEW_H - 38, caption, BUTTON_SIZE_BIG, GameView.VALUE_SELECT + value,
            null, enable);
    }

    /// <summary>Whether the player's friends hold the fighter already: the same fighter, or the same friend's id.</summary>
    private static bool IsRegisteredFriend(AppData app, Human human)
    {
        string? id = human.friend_?.friendId;
        foreach (Human f in app.friends_)
        {
            if (ReferenceEquals(f, human) || (id is not null && f.friend_ is { } known && known.friendId == id))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The new fighter's message box under the window with its two ornaments, and from step 20 the continue cursor
    /// and the tap anywhere that closes the notice.
    /// </summary>
    private void DrawNewResidentMessage(GraphicsContext g, AppData app, int bottom)
    {
        int[] m = AppData.DrawBoxSized(g, (VIEW_W - 232) / 2, bottom + 2, 232, 24, AppData.COLOR_WHITE);
        int mx = m[0], my = m[1], mw = m[2], mh = m[3];
        int mRight = mx + mw, mBottom = my + mh;
        TextLayout.Draw(g, LT("新しいファイターGET!!"), mx, my, mw, mh, AppData.COLOR_BLACK, 0, CentredBoth);
        g.SetClip(-VIEW_X, -VIEW_Y - 1000, VIEW_W + 1000, mBottom + VIEW_Y + 1000);
        try
        {
            Seb? ornament = app.ComSeb(SEB_NOTICE_DECORATION);
            app.DrawSebScale2(g, mx + 24, mBottom + 5, ornament, 0, 100, null, null);
            app.DrawSebScale2(g, mRight - 24, mBottom + 5, ornament, 1, 100, null, null);
        }
        finally
        {
            g.ClearClip();
        }
        if (frame_ >= 20)
        {
            app.resCom_?.DrawSeb(g, mRight - 6, mBottom - 6, RESCOM_SEB_NEW_RESIDENT);
            GameView.AddTouch(GameView.ID_DLGCMD);
        }
    }
}
