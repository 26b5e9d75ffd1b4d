using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Types;
using DuvizUrurary.Util;
using Game.Account;
using Game.Battle;
using Game.Data;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Form;

// The frame every kind is drawn in (hiding, dimming, frame pictures, slide-in, top bar, soft keys, communicating
// box), the menu kinds' entries with their drawing and keys, and the small drawing helpers the kinds share.
public partial class SubForm
{
    /// <summary>Interface sprites of the frame: the dimming and the page frames.</summary>
    public const int SEB_DIMMING = 30;
    public const int SEB_PAGE_FRAME_ALT = 50;

    private static readonly int MeterDark = GraphicsContext.GetColorOfRGB(64, 64, 64);
    private static readonly int MeterTick = GraphicsContext.GetColorOfRGB(32, 32, 32);
    private static readonly int MeterFill = GraphicsContext.GetColorOfRGB(64, 255, 128);

    /// <summary>
    /// Draws the sub-form in its frame: nothing before its first step, while it waits, or while a covering sub-form
    /// stands above it; an overlay on top dims the screen when the quality setting asks for it; a page gets its frame
    /// picture; the kind's drawing runs at the view origin, lower while sliding in, and the origin is put back even
    /// when it fails; then the top bar over a page, the soft keys and save notice of the top form, and the
    /// communicating box, which takes every touch away, while a worker or a friend screen is awaited.
    /// </summary>
    public override void Draw(GraphicsContext g)
    {
        ArgumentNullException.ThrowIfNull(g);
        base.Draw(g);
        if (IsHidden())
        {
            return;
        }
        AppData app = apdat_ ?? AppData.GetInstance();
        GameView view = view_ ?? GameView.GetInstance();
        int style = GetPageStyle(type_);
        bool top = AppData.IsTopForm(this);
        if (style == PAGE_OVERLAY)
        {
            VIEW_X = 0;
            VIEW_Y = 0;
            if (top && app.save_ is not null && app.GetInt(AppData.SAVEI_QUALITY) != 0)
            {
                app.DrawSebScale(g, 0, 0, app.InterfaceSeb(SEB_DIMMING), 0, view.GetGameWidth(), view.GetGameHeight());
            }
        }
        int ox = VIEW_X;
        int oy = VIEW_Y + FeedInOffset();
        switch (style)
        {
            case 1 or 8:
                app.resInterface_?.DrawSeb(g, 0, VIEW_Y - 1, SEB_WINDOW, 1);
                break;
            case 2:
                app.resInterface_?.DrawSeb(g, 0, VIEW_Y - 1, SEB_WINDOW, 2);
                break;
            case 3:
                app.resInterface_?.DrawSeb(g, 0, VIEW_Y - 1, SEB_WINDOW, 5);
                break;
            case 4:
                app.resInterface_?.DrawSeb(g, 0, VIEW_Y - 1, SEB_PAGE_FRAME_ALT, 6);
                break;
        }
        float bx = g.GetOriginFX(), by = g.GetOriginFY();
        g.SetOrigin(ox, oy);
        try
        {
            _draw(g);
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            Log.Info("sub-screen " + type_ + " failed to draw", e);
            throw;
        }
        finally
        {
            g.SetOrigin(bx, by);
        }
        if (style != PAGE_OVERLAY)
        {
            app.DrawTopInfo(g);
        }
        if (top)
        {
            Canvas canvas = canvas_ ?? Canvas.GetInstance();
            app.DrawSoftMenu(g, canvas.GetSoftLabelL(), canvas.GetSoftLabelR());
            app.DrawAutoSaveInfo(g);
        }
        if (th_ is not null || friendForm_ is not null)
        {
            view.ClearTouchComponent();
            ConnectForm.DrawConnect(g);
        }
    }

    /// <summary>
    /// Whether the sub-form draws nothing: before its first step, while it waits, or while a covering sub-form stands
    /// above it with only sub-forms between.
    /// </summary>
    public bool IsHidden() => untilActiveHide_ || wait_ > 0 || IsCoveredAbove();

    /// <summary>How far below its place the sub-form is drawn: 6, 4 and 2 units while it slides in, then 0.</summary>
    public int FeedInOffset() => feedInFrame_ is >= 0 and <= 2 ? 6 - (2 * feedInFrame_) : 0;

    /// <summary>
    /// Whether a covering sub-form stands above this one, looking down from the top form and stopping at the first
    /// form that is not a sub-form.
    /// </summary>
    private bool IsCoveredAbove()
    {
        FormManagerBase? fm = formManager_ ?? FormManagerBase.GetInstance();
        if (fm is null)
        {
            return false;
        }
        int self = fm.GetFormIndex(this);
        for (int i = fm.GetFormsNum() - 1; i > self && i >= 0; i--)
        {
            FormBase f = fm.GetForm(i);
            if (f.GetId() != AppData.FORMID_SUB)
            {
                return false;
            }
            if (f is SubForm sub && IsCovering(sub.type_))
            {
                return true;
            }
        }
        return false;
    }

    // ---- menus ----

    /// <summary>The menu ids whose entries stay locked until an event has run, with that event.</summary>
    private static readonly (int Menu, int Event)[] MenuLocks = [(0, 16), (1, 30), (9, 28)];

    /// <summary>The guide entries tied to menu ids: the pointing hand shows while the guide is active.</summary>
    private static readonly (int Menu, int Guide)[] MenuGuides = [(0, 3), (1, 6), (9, 5)];

    /// <summary>Appends a menu entry.</summary>
    public void AddMenu(int menuId, int state) => menus_ = [.. menus_ ?? [], [menuId, state]];

    /// <summary>Whether the menu entry's unlocking event has not run yet.</summary>
    public bool IsMenuLocked(int menuId)
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        foreach ((int menu, int evt) in MenuLocks)
        {
            if (menu == menuId)
            {
                return !app.CheckAlreadyEvent(evt);
            }
        }
        return false;
    }

    /// <summary>
    /// Draws the menu entries: boxes opening over five steps (and the unchosen ones closing after a choice), a
    /// locked entry's "？？？？" and lock, an open entry's icon, caption, new mark and count badge, and, once the
    /// boxes are open, the entry's touch area and the pointing hand of an active guide.
    /// </summary>
    public void DrawMenu(GraphicsContext g)
    {
        ArgumentNullException.ThrowIfNull(g);
        int[][] entries = menus_ ?? [];
        int n = entries.Length;
        AppData app = apdat_ ?? AppData.GetInstance();
        int boxH = MenuBoxHeight(n), lift = MenuTextLift(n);
        // Every box eases open alike, and after a choice every unchosen box closes alike: worked out once a frame.
        int openA = Graph.Easing(1, 180, 5, frame_, 80), openB = Graph.Easing(1, boxH, 5, frame_, 80);
        bool closing = frame2_ >= 1;
        int shutA = closing ? Graph.Easing(180, 0, 5, frame2_, 80) : 0, shutB = closing ? Graph.Easing(boxH, 0, 5, frame2_, 80) : 0;
        int x = (VIEW_W - 180) / 2;
        for (int i = 0; i < n; i++)
        {
            int m = entries[i][0];
            int a = openA, b = openB;
            if (closing && m != selectMenu_)
            {
                (a, b) = (shutA, shutB);
                if (a < 1)
                {
                    continue;
                }
            }
            int y = MenuBoxY(i, n);
            bool locked = IsMenuLocked(m);
            string caption = locked ? LT("？？？？") : m >= 0 && m < MENU_STR.Length ? MENU_STR[m] : "";
            AppData.PaintMenuBox(g, x, y, a, b, false, locked);
            if (!locked && HasMenuIcon(m))
            {
                int clipH = m == 1 ? (5 * b < boxH ? b + 5 : boxH) : Math.Min(b, boxH - 4);
                g.SetClip(x + 1, 0, a - 3, y + clipH);
                try
                {
                    DrawMenuIcon(g, app, m, x, y);
                }
                finally
                {
                    g.ClearClip();
                }
            }
            g.SetClip(x + 1, y, a - 3, b - 2);
            try
            {
                AppData.DrawStringShadow(g, caption, x + 90, y + 16 - lift, AppData.COLOR_WHITE, AppData.COLOR_BLACK,
                    GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE);
                if (locked)
                {
                    app.resCom_?.DrawSeb(g, x + 18, y + 10 - lift, 108, 0);
                }
            }
            finally
            {
                g.ClearClip();
            }
            if (locked)
            {
                continue;
            }
            if (update_ / 10 % 2 == 0 && MenuShowsNew(app, m))
            {
                app.resCom_?.DrawSeb(g, x + 2, y + 2, 85, 0);
            }
            int count = MenuCount(app, m);
            if (count > 0)
            {
                app.resInterface_?.DrawSeb(g, x + 164, y + 16 - lift, 4, 0);
                app.DrawNumImage(g, 21, count, x + 164, y + 16 - lift, 0, GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE);
            }
            if (frame_ >= 10 && selectMenu_ == -1)
            {
                GameView.AddTouch(g, GameView.ID_GRADATION_BOX, x, y, a, b, GameView.VALUE_SELECT | i);
                if (GuideActive(app, m) && app.ComSeb(1) is { } hand)
                {
                    app.resCom_!.DrawSeb(g, x, y + (b / 2), 1, hand.GetCurFrame());
                }
            }
        }
    }

    /// <summary>The character whose figure stands in menu entry 0.</summary>
    public const int MENU_ICON_CHARACTER = 300;

    /// <summary>The body animation of the character's first attack (its motion's first near row); none without one.</summary>
    public static int? FirstAttackSeb(AppData app, Character chara)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(chara);
        if ((uint)chara.motion_ >= (uint)app.motionData_.Length || app.motionData_[chara.motion_] is null)
        {
            return null;
        }
        int[][] rows = chara.GetAttackMotionArray(false);
        int move = rows.Length > 0 && rows[0].Length > Character.MOTION_ID ? rows[0][Character.MOTION_ID] : -1;
        return (uint)move < (uint)app.attackMotionData_.Length && app.attackMotionData_[move] is { } attack ? attack.seb_ : null;
    }

    /// <summary>The first frame whose sprite on the layer shows a picture; -1 when none does.</summary>
    public static int FirstShownFrame(Seb? seb, int layer)
    {
        if (seb is null || layer >= seb.GetLayersNum())
        {
            return -1;
        }
        for (int f = 0; f <= seb.GetMaxFrame(); f++)
        {
            if (seb.GetSprite(f, layer) is { } sp && sp[Seb.SP_TEX_ID] >= 0)
            {
                return f;
            }
        }
        return -1;
    }

    /// <summary>Whether the menu entry draws an icon at its left (the others menu's entries draw none).</summary>
    private static bool HasMenuIcon(int m) => m is >= 0 and <= 5 or >= 7 and <= 10;

    private static void DrawMenuIcon(GraphicsContext g, AppData app, int m, int x, int y)
    {
        switch (m)
        {
            case 0:
                // The fighter figure of the power-up entry: character 300 striking, in the pose of its first attack.
                if (MENU_ICON_CHARACTER < app.characters_.Length && app.characters_[MENU_ICON_CHARACTER] is { } fighter
                    && FirstAttackSeb(app, fighter) is int seb)
                {
                    fighter.DrawScale(g, x + 15, y + 32, 0, seb, FirstShownFrame(app.BodySeb(seb), 5), 100);
                }
                break;
            case 1:
                app.resCom_?.DrawSeb(g, x + 4, y + 2, 157, 27);
                break;
            case 2:
                app.resInterface_?.DrawSeb(g, x + 9, y + 5, 137, 0);
                break;
            case 3:
                app.resGame_?.DrawSeb(g, x + 17, y + 28, 17, 0);
                break;
            case 4:
                int j = 0;
                foreach (Human? h in app.editResidents_)
                {
                    if (j >= 2)
                    {
                        break;
                    }
                    if (h?.GetCharacter() is { bodySize_: Character.BODY_SIZE_NORMAL } c)
                    {
                        c.DrawPanelChara(g, x + 15 + (18 * j), y + 32);
                        j++;
                    }
                }
                break;
            case 5:
                app.resCom_?.DrawSeb(g, x + 15, y + 32, 65, 0);
                app.resCom_?.DrawSeb(g, x + 38, y + 32, 65, 1);
                break;
            case 7:
                app.DrawSebScale2(g, x + 3, y + 1, app.InterfaceSeb(138), 0, 200, null, null);
                break;
            case 8:
                app.resInterface_?.DrawSeb(g, x + 9, y + 5, 136, 0);
                break;
            case 9:
                app.resCom_?.DrawSeb(g, x + 18, y + 28, 57, 0);
                break;
            case 10:
                app.resGame_?.DrawSeb(g, x + 1, y + 3, 44, 4);
                break;
        }
    }

    // The marks and counts are read every frame the menu is drawn: plain loops, nothing made per frame.
    private static bool MenuShowsNew(AppData app, int m)
    {
        switch (m)
        {
            case 3 or 4:
                return app.ExistNewResident();
            case 9:
                int level = app.GetItemShopLevel();
                foreach (Data.StageItemData? s in app.stageItemData_)
                {
                    if (s is not null && s.level_ <= level && s.purchaseNew_)
                    {
                        return true;
                    }
                }
                return false;
            default:
                return false;
        }
    }

    private static int MenuCount(AppData app, int m)
    {
        int count = 0;
        switch (m)
        {
            case 4:
                return app.residents_.Count;
            case 5:
                // The friends' fighters, as GetResidentFriendList gives them, counted in place.
                foreach (Human h in app.humans_)
                {
                    count += h.friend_ is not null ? 1 : 0;
                }
                return count;
            case 2:
                foreach (Data.StageItemData? s in app.stageItemData_)
                {
                    count += s?.stock_ ?? 0;
                }
                return count;
            default:
                return 0;
        }
    }

    private static bool GuideActive(AppData app, int m)
    {
        foreach ((int menu, int guide) in MenuGuides)
        {
            if (menu == m)
            {
                return guide < app.yuudouTextData_.Length && app.yuudouTextData_[guide] is { state_: YuudouTextData.STATE_FINDED };
            }
        }
        return false;
    }

    /// <summary>One step of menu keys with no back result.</summary>
    public int[]? FrameMenu() => FrameMenu(-1);

    /// <summary>
    /// One step of menu keys: the opening counted; up and down move the cursor round; confirming (or right in the
    /// three menus) gives the entry at the cursor; the back label (or left in the three menus) closes the menu with
    /// <paramref name="backResult"/>.
    /// </summary>
    public int[]? FrameMenu(int backResult)
    {
        frame_++;
        int[][] entries = menus_ ?? [];
        int n = entries.Length;
        Canvas canvas = canvas_ ?? Canvas.GetInstance();
        if (n > 0)
        {
            if (canvas.CheckKeyRepeat(Canvas.KEY_UP))
            {
                select_ = (select_ + n - 1) % n;
            }
            else if (canvas.CheckKeyRepeat(Canvas.KEY_DOWN))
            {
                select_ = (select_ + 1) % n;
            }
        }
        if (n > 0 && (canvas.CheckKeyPulse(Canvas.KEY_SELECT) || (IsMenu() && canvas.CheckKeyPulse(Canvas.KEY_RIGHT))))
        {
            (formMan_ ?? FormManager.GetInstance()).DrawAllForms();
            return entries[Math.Clamp(select_, 0, n - 1)];
        }
        if (AppData.IsPushSoftLabel(AppData.SOFT_MODORU) || (IsMenu() && canvas.CheckKeyPulse(Canvas.KEY_LEFT)))
        {
            result_ = backResult;
            Pop();
        }
        return null;
    }

    /// <summary>
    /// Places a sub-menu below its parent's entry, compact when the usable height (less the pad while it overlaps
    /// nothing) cannot hold the parent's entries at full height; a menu without a parent only picks its row height.
    /// </summary>
    public void UpdateMenuLayout()
    {
        GameView view = view_ ?? GameView.GetInstance();
        int h = view.GetGameHeight();
        if (GamePad.mode_ == GamePad.MODE_NONE && view.GetScaleRatio() > 0)
        {
            h -= (int)((GamePad.GetInstance().GetScaleRatio() * 44 / view.GetScaleRatio()) + 10);
        }
        if (submenuParent_ is { } p)
        {
            bool compact = h < p.y_ + (25 * (p.menus_?.Length ?? 0));
            menuHeight_ = compact ? MENUHEIGHT_M : MENUHEIGHT_L;
            y_ = p.y_ + ((compact ? 23 : 25) * submenuIndex_);
        }
        else
        {
            menuHeight_ = h < y_ + (26 * (menus_?.Length ?? 0)) ? MENUHEIGHT_M : MENUHEIGHT_L;
        }
    }

    // ---- shared drawing helpers ----

    public int[] DrawCommand(GraphicsContext g, string? str, int x, int y, bool active, bool cursor) =>
        DrawCommand(g, str, x, y, 0, active, 1, cursor);

    public int[] DrawCommand(GraphicsContext g, string? str, int x, int y, int anchor, bool active, bool cursor) =>
        DrawCommand(g, str, x, y, anchor, active, 1, cursor);

    /// <summary>A command text with the cursor paced by this sub-form's step counter.</summary>
    public int[] DrawCommand(GraphicsContext g, string? str, int x, int y, int anchor, bool active, int margin, bool cursor) =>
        (apdat_ ?? AppData.GetInstance()).DrawCommand(g, str, x, y, anchor, active, margin, cursor, this, loopCounter_);

    /// <summary>A command of fixed width with the cursor paced by this sub-form's step counter.</summary>
    public int[] DrawCommand(GraphicsContext g, string? str, int x, int y, int w, int anchor, bool active, int margin, bool cursor) =>
        (apdat_ ?? AppData.GetInstance()).DrawCommand(g, str, x, y, w, anchor, active, margin, cursor, this, loopCounter_);

    public void DrawMeter(GraphicsContext g, int x, int y, int value, int max) => DrawMeter(g, x, y, value, max, 40, false);

    public void DrawMeter(GraphicsContext g, int x, int y, int value, int max, int scaleNum) => DrawMeter(g, x, y, value, max, scaleNum, false);

    /// <summary>
    /// A meter of <paramref name="scaleNum"/> cells of max / scaleNum each, every cell filling in quarters, on a
    /// black and dark grey bar; reversed it fills from the right.
    /// </summary>
    public static void DrawMeter(GraphicsContext g, int x, int y, int value, int max, int scaleNum, bool rev)
    {
        ArgumentNullException.ThrowIfNull(g);
        int v = Math.Clamp(value, 0, Math.Max(max, 0)) * 4;
        g.SetColor(AppData.COLOR_BLACK);
        g.FillRect(x, y, (2 * scaleNum) + 3, 8);
        g.SetColor(MeterDark);
        g.FillRect(x + 1, y + 1, (2 * scaleNum) + 1, 6);
        int u = scaleNum == 0 ? 0 : max / scaleNum;
        for (int i = 0; i < scaleNum; i++)
        {
            int tx = rev ? x + (2 * scaleNum) - (2 * i) : x + 2 + (2 * i);
            g.SetColor(MeterTick);
            g.FillRect(tx, y + 2, 1, 4);
            int fill = u == 0 ? 0 : Math.Min(v / u, 4);
            if (fill > 0)
            {
                g.SetColor(MeterFill);
                g.FillRect(tx, y + 6 - fill, 1, fill);
            }
            v -= 4 * u;
        }
    }

    /// <summary>The frame of the index-th item of a staggered animation whose items start span frames apart; never below 0.</summary>
    public static int GetAnimationFrame(int frame, int span, int index) => Math.Max(0, frame - (span * index));
}
