using System.Globalization;
using DuvizUrurary.Graphics;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using Game.Battle;
using Game.Data;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Form;

// The school screen's drawing: the floor with its rooms, stairs markers and level stars and the scroll bar in the
// game area; over it the title plate, the room names, the club's information panel, the selected room's box and
// its command buttons, with the camera area and the buttons' touch areas.
public partial class GakkouForm
{
    public const int SEB_INTERFACE_BACKDROP = 46;
    public const int FRAME_BACKDROP = 2;
    public const int FRAME_TITLE_PLATE = 3;
    public const int SEB_COM_GUIDE_ARROW = 0;
    public const int SEB_COM_STAIRS_ARROW = 87;
    public const int SEB_COM_SIZE_PLATE = 179;
    public const int SEB_COM_ELEMENT = 174;
    public const int SEB_NUM_FLOOR = 40;
    public const int EVENT_SHOP_OPENED = 47;

    public const int COLOR_PANEL_FRAME = unchecked((int)0xFF5AA0C1);
    public const int COLOR_PANEL_FILL = unchecked((int)0xFF221F64);
    public const int COLOR_ROOM_BOX = unchecked((int)0xFFEAF9FF);
    public const int COLOR_CAPTION = unchecked((int)0xFF843200);
    public const int COLOR_TITLE_OUTLINE = unchecked((int)0xFF2C2E4E);

    /// <summary>The school's view x negated: game x + this is the overlay's x.</summary>
    private const int VIEW_SHIFT = -ScreenView.GAKKOU_VIEW_X;

    public long drawMillis2_;

    /// <summary>The band in which rooms, names and buttons are drawn: from 32 below the view top, VIEW_H − 136 high.</summary>
    public int BandHeight() => screen_.VIEW_H - 136;

    private static void DrawSeb(GraphicsContext g, ResourceManager? package, int index, int frame, float x, float y) =>
        package?.GetSeb(index)?.Draw(g, x, y, frame, -1);

    /// <summary>The frame: nothing under a page-style sub-screen; the school, then the soft keys.</summary>
    public override void Draw(GraphicsContext g)
    {
        ArgumentNullException.ThrowIfNull(g);
        base.Draw(g);
        if (ScreenView.IsCovered(this, FormManager.GetInstance()))
        {
            return;
        }
        screen_.RefreshView(AppData.GetInstance().GetTopBarHeight());
        screen_.ClampScaleForDraw();
        try
        {
            _draw(g);
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            if (Config.DEBUG)
            {
                Log.Info("errLine=" + errLine_.ToString(CultureInfo.InvariantCulture));
            }
            throw;
        }
        AppData.GetInstance().DrawSoftMenu(g, GetLeftSoftLabel(), GetRightSoftLabel());
    }

    /// <summary>The game area, then the overlay in view coordinates; the origin is put back also after a failure.</summary>
    public void _draw(GraphicsContext g)
    {
        ArgumentNullException.ThrowIfNull(g);
        errFunc_ = 2;
        AppData app = AppData.GetInstance();
        if (state_ == STATE_MAIN)
        {
            if (GameView.GetInstance().CheckFirstTouch(GameView.ID_CAMERA))
            {
                GameView.AddTouch(g, GameView.ID_CAMERA, -1000, -1000, 2000, 2000, 0,
                    TouchOption.Drag(1, 1, TouchOption.FLAG_TOP_PRIORITY | TouchOption.FLAG_CANCEL_SCREEN_LIMIT));
            }
            else
            {
                GameView.AddTouch(g, GameView.ID_CAMERA, screen_.VIEW_X, screen_.VIEW_Y, screen_.VIEW_W, screen_.VIEW_H - 104, 0, TouchOption.Drag(1, 1));
            }
        }
        errLine_ = 4;
        float ox = g.GetOriginFX(), oy = g.GetOriginFY();
        try
        {
            if (offGameScreen_?.Image is { } picture)
            {
                g.DrawScaledImage(picture, screen_.VIEW_X, screen_.VIEW_Y, screen_.VIEW_W, screen_.VIEW_H,
                    screen_.VIEW_X, screen_.VIEW_Y, screen_.GetGameWidth(), screen_.GetGameHeight());
            }
            else
            {
                g.SetOrigin(ox + screen_.VIEW_X - screen_.camX_, oy + screen_.VIEW_Y - screen_.camY_);
                DrawFloor(g, app);
            }
            g.SetOrigin(ox + screen_.VIEW_X, oy + screen_.VIEW_Y);
            DrawOverlay(g, app);
        }
        finally
        {
            g.SetOrigin(ox, oy);
        }
        app.DrawTopInfo(g);
        if (AppData.IsTopForm(this))
        {
            app.DrawAutoSaveInfo(g);
        }
        errFunc_ = errLine_ = -1;
    }

    /// <summary>The floor's picture, drawn at the zoom's size and scaled onto the view; none where no engine makes pictures.</summary>
    public Offscreen? offGameScreen_;

    /// <summary>Makes the floor's picture anew; where no engine makes pictures the floor is drawn straight.</summary>
    public void CreatePicture()
    {
        DisposePicture();
        try
        {
            offGameScreen_ = Offscreen.CreateOffscreen(RenderGameScreen, StaticRender, screen_.GameScreenLayout, 0, 1);
        }
        catch (InvalidOperationException e)
        {
            Log.Info("the school draws its floor without a picture: " + e.Message);
        }
    }

    private void DisposePicture()
    {
        offGameScreen_?.Dispose();
        offGameScreen_ = null;
    }

    /// <summary>Asks for the picture's static layer to be drawn again at the next render.</summary>
    public void ResetOffscreen() => screen_.ResetOffscreen();

    /// <summary>The static layer of the picture: the school has none.</summary>
    public virtual bool StaticRender(GraphicsContext g, Offscreen offscreen)
    {
        screen_.resetOffscreen_ = false;
        return true;
    }

    /// <summary>
    /// The floor's picture: drawn only while the school is on top (or the picture is new, to be remade, or the screen
    /// captured), at the zoomed game size with the camera's offset; the view size is put back and a failure logged.
    /// </summary>
    public virtual bool RenderGameScreen(GraphicsContext g, Offscreen offscreen)
    {
        ArgumentNullException.ThrowIfNull(g);
        ArgumentNullException.ThrowIfNull(offscreen);
        if (!AppData.IsTopForm(this) && !offscreen.IsEmpty && !screen_.resetOffscreen_ && !FormManager.GetInstance().capturing_)
        {
            return false;
        }
        int viewW = screen_.VIEW_W, viewH = screen_.VIEW_H;
        float ox = g.GetOriginFX(), oy = g.GetOriginFY();
        try
        {
            screen_.VIEW_W = screen_.GetGameWidth();
            screen_.VIEW_H = screen_.GetGameHeight();
            if (screen_.resetOffscreen_)
            {
                offscreen.RenderStatics();
            }
            g.SetOrigin(ox + screen_.VIEW_X - screen_.camX_, oy + screen_.VIEW_Y - screen_.camY_);
            DrawFloor(g, AppData.GetInstance());
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            Log.Info("the school's floor failed to draw: errLine=" + errLine_.ToString(CultureInfo.InvariantCulture), e);
        }
        finally
        {
            g.SetOrigin(ox, oy);
            screen_.VIEW_W = viewW;
            screen_.VIEW_H = viewH;
        }
        return true;
    }

    /// <summary>The game area in game coordinates: backdrop, scroll bar, the floor's base and every room of the floor.</summary>
    private void DrawFloor(GraphicsContext g, AppData app)
    {
        long start = JSystem.CurrentTimeMillis();
        errLine_ = 100;
        int camX = screen_.camX_, camY = screen_.camY_;
        DrawSeb(g, app.resInterface_, SEB_INTERFACE_BACKDROP, FRAME_BACKDROP, camX - screen_.VIEW_X, camY);
        DrawVerticalScroll00(g, screen_.VIEW_W + camX - screen_.VIEW_X - 12, camY + 32, 8, BandHeight(), camY + 32,
            app.gakkou_?.GetHeight() ?? 300, BandHeight());
        g.SetClip(camX, camY + 32, screen_.VIEW_W, BandHeight());
        Seb? layout = app.GetGakkouLayout();
        layout?.Draw(g, 0, 0, 0, 0);
        if (ShownFloor() is { } floor && layout is not null)
        {
            int q = (update_ / 10) % 2;
            for (int i = 0; i < floor.heya_.Length; i++)
            {
                GakkouFloor.Heya room = floor.heya_[i];
                if (room.data_ is not { } d || d.type_ == HeyaData.TYPE_NONE || SlotRecord(layout, page_, i) is not { } r)
                {
                    continue;
                }
                int sx = r[Seb.SP_TRANS_X], sy = r[Seb.SP_TRANS_Y], sh = r[Seb.SP_H];
                int m = room.dir_ == 3 || d.type_ == HeyaData.TYPE_GENKAN ? 1 : 0;
                int f = i == select_ ? 2 : room.enable_ && !IsPlot(d) ? 1 : 0;
                DrawSeb(g, app.resGakkou_, d.seb_ + 1 - m, f, sx + HeyaData.MASU_W * (1 - m), sy);
                if (d.size_ >= 2)
                {
                    DrawSeb(g, app.resCom_, SEB_COM_SIZE_PLATE, 0, sx + 46, sy + sh - 9);
                    app.DrawNumImage(g, 4, d.size_, sx + 46, sy + sh - 10, 0, GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_TOP);
                }
                if (d.type_ == HeyaData.TYPE_KUDARI_KAIDAN)
                {
                    DrawSeb(g, app.resNum_, SEB_NUM_FLOOR, page_, sx + 1, sy + 8);
                    DrawSeb(g, app.resCom_, SEB_COM_STAIRS_ARROW, 3, sx + 11, sy + 22 + q);
                }
                else if (d.type_ == HeyaData.TYPE_NOBORI_KAIDAN)
                {
                    DrawSeb(g, app.resNum_, SEB_NUM_FLOOR, page_ + 2, sx + 1, sy + 8);
                    if (room.enable_)
                    {
                        DrawSeb(g, app.resCom_, SEB_COM_STAIRS_ARROW, 2, sx + 11, sy + 8 - q);
                    }
                }
                else if (d.type_ == HeyaData.TYPE_BAITEN && !app.CheckAlreadyEvent(EVENT_SHOP_OPENED))
                {
                    app.resCom_?.GetSeb(SEB_COM_GUIDE_ARROW)?.Draw(g, sx + 60, sy + 15, -1, -1);
                }
                if (d.levelInit_ != -1 && room.enable_)
                {
                    app.DrawHeyaStar(g, d, sx + 1, sy);
                }
            }
        }
        g.ClearClip();
        drawMillis2_ = JSystem.CurrentTimeMillis() - start;
    }

    /// <summary>The overlay in view coordinates: title, room names, information panel, the selected room's box and buttons.</summary>
    private void DrawOverlay(GraphicsContext g, AppData app)
    {
        int w = screen_.VIEW_W, h = screen_.VIEW_H, camY = screen_.camY_;
        DrawSeb(g, app.resInterface_, SEB_INTERFACE_BACKDROP, FRAME_TITLE_PLATE, 0, -1);
        AppData.DrawStringBold(g, LT("学園の拡張"), 120, 10, AppData.COLOR_WHITE, COLOR_TITLE_OUTLINE, GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_TOP, 10);
        app.DrawNumImage(g, 21, app.GetResearchPoint(), w - 2, 17, 0, GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_TOP);
        DrawSeb(g, app.resNum_, SEB_NUM_FLOOR, page_ + 1, 2, 14);
        Seb? layout = app.GetGakkouLayout();
        GakkouFloor? floor = ShownFloor();
        g.SetClip(0, 32, w, BandHeight());
        for (int i = 1; floor is not null && i < floor.heya_.Length; i++)
        {
            if (floor.heya_[i].data_ is not { } d || d.type_ is HeyaData.TYPE_NONE or HeyaData.TYPE_KUDARI_KAIDAN or HeyaData.TYPE_NOBORI_KAIDAN
                || SlotRecord(layout, page_, i) is not { } r)
            {
                continue;
            }
            bool selected = i == select_;
            AppData.DrawStringShadow(g, LT(d.name_), r[Seb.SP_TRANS_X] + VIEW_SHIFT + 30, r[Seb.SP_TRANS_Y] + r[Seb.SP_H] / 2 - camY,
                selected ? AppData.COLOR_BLACK : AppData.COLOR_WHITE, selected ? AppData.COLOR_WHITE : AppData.COLOR_BLACK,
                GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE, 10);
        }
        g.ClearClip();
        DrawInfoPanel(g, app, w, h);
        DrawRoomBox(g, app, w, h);
    }

    /// <summary>The club's figures the rooms raise, in four rows of two.</summary>
    private static void DrawInfoPanel(GraphicsContext g, AppData app, int w, int h)
    {
        int[] p = AppData.FillRect3(g, 0, h - 104, w, INFO_HEIGHT, COLOR_PANEL_FRAME, AppData.COLOR_WHITE, COLOR_PANEL_FILL);
        int px = p[0], py = p[1], pw = p[2];
        int left = GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, right = GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_TOP;
        int c = AppData.COLOR_WHITE;
        void Row(int y, string l1, string v1, string l2, string? v2)
        {
            AppData.DrawString(g, LT(l1), px + 4, y, c, left, 10);
            AppData.DrawString(g, v1, px + pw / 2 - 8, y, c, right, 10);
            AppData.DrawString(g, LT(l2), px + pw / 2 + 4, y, c, left, 10);
            if (v2 is not null)
            {
                AppData.DrawString(g, v2, px + pw - 8, y, c, right, 10);
            }
        }
        Row(py + 4, "ファイターBOX", LT("<0>人", app.GetResidentLimitNum()), "フレンド最大数", LT("<0>人", app.GetFriendLimitNum()));
        Row(py + 17, "スタミナ回復時間", AppData.GetTimeString3(app.GetStaminaRecoverySecond()), "スタミナ最大値", LT("<0>ｺ", app.GetStaminaMax()));
        Row(py + 30, "団体戦のコスト", LT("<0>", app.GetCostMax()), "授業料", "/h");
        app.DrawNumMoneyImage(g, 21, "", app.gakkou_?.GetJugyouryou() ?? 0, "", px + pw - 18, py + 30, 0, right);
        AppData.DrawString(g, LT("属性ﾎﾞｰﾅｽ"), px + 4, py + 43, c, left, 10);
        for (int e = 0; e < 4; e++)
        {
            int m = px + 82 + 42 * e;
            app.DrawSebScale2(g, m - 12, py + 43, app.resCom_?.GetSeb(SEB_COM_ELEMENT), e, 50, null, null);
            app.DrawNumImage(g, 21, app.GetElementBonusPercent(e), m, py + 43, 0, left);
        }
    }

    /// <summary>
    /// The selected room's box: its name, tuition and explanation, and its command buttons under the room (above it
    /// when the room lies near the band's bottom). A selection beyond the floor's slots shows an empty box.
    /// </summary>
    private void DrawRoomBox(GraphicsContext g, AppData app, int w, int h)
    {
        int[] b = AppData.DrawBoxSized(g, 45, h - 45, w - 90, 44, COLOR_ROOM_BOX);
        if (SelectedRoom() is not { data_: { } d } room || d.type_ == HeyaData.TYPE_NONE)
        {
            return;
        }
        int bx = b[0], by = b[1], bw = b[2];
        int left = GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, right = GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_TOP;
        AppData.DrawString(g, LT(d.name_), bx + 3, by + 3, AppData.COLOR_BLUE, left, 8);
        AppData.DrawString(g, LT("授業料"), bx + bw / 2 + 4, by + 3, AppData.COLOR_BLUE, left, 8);
        AppData.DrawString(g, "/h", bx + bw - 8, by + 3, AppData.COLOR_BLUE, right, 8);
        app.DrawNumMoneyImage(g, 21, "", d.jugyouryou_, "", bx + bw - 18, by + 2, 0, right);
        g.PushFont(8);
        try
        {
            TextLayout.Draw(g, LT(d.explain_), bx + 3, by + 14, bw - 6, 22, AppData.COLOR_BLACK, 3, left);
        }
        finally
        {
            g.PopFont();
        }
        (int x, int y) = ButtonPlace();
        g.SetClip(0, 32, w, BandHeight());
        int price = app.gakkou_?.GetHeyaPrice(d.id_) ?? 0;
        int sheet = app.GetResearchPoint() < price ? 22 : 21;
        if (!room.enable_)
        {
            AddCommandButton(g, x - 60, y, null, 1, VALUE_SELECT2 | SELECT2_ROOM, null, true);
            string caption = d.type_ switch
            {
                HeyaData.TYPE_BAITEN => "売店を開く",
                HeyaData.TYPE_NOBORI_KAIDAN => "増築する",
                _ => "解放する",
            };
            AppData.DrawStringBold(g, LT(caption), x + 52, y + 10, AppData.COLOR_WHITE, COLOR_CAPTION, GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_MIDDLE, 10);
            app.DrawNumResearchPointImage(g, sheet, "", price, "", x - 52, y + 10, 0, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_MIDDLE);
        }
        else
        {
            bool canLevel = d.level_ < d.levelMax_, movable = d.Check(HeyaData.FLAG_SAIHAICHI_KANOU);
            int n = (canLevel ? 1 : 0) + (movable ? 1 : 0);
            if (movable)
            {
                AddCommandButtonSmallCenter(g, x - 30 * (n - 1), y, LT("変更する"), VALUE_SELECT2 | SELECT2_ROOM, true, 0);
            }
            if (canLevel)
            {
                int[] r = AddCommandButton(g, x - 60, y, null, 1, VALUE_SELECT2 | SELECT2_LEVEL_UP, null, true);
                app.DrawNumResearchPointImage(g, sheet, "", price, "", r[0] + 10, r[1] + r[3] / 2, 0, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_MIDDLE);
                AppData.DrawStringBold(g, LT("ﾚﾍﾞﾙｱｯﾌﾟ"), x + 52, y + 10, AppData.COLOR_WHITE, COLOR_CAPTION, GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_MIDDLE, 10);
            }
        }
        g.ClearClip();
    }

    /// <summary>The centre x and top of the selected room's buttons: just under the room, or above it near the band's bottom.</summary>
    public (int X, int Y) ButtonPlace()
    {
        int under = heyaTop_ + heyaHeight_ - screen_.camY_ + 5;
        int y = under <= BandHeight() ? under : heyaTop_ - screen_.camY_ - 35;
        return (heyaLeft_ + heyaWidth_ / 2 + VIEW_SHIFT, y);
    }

    /// <summary>The thumb of the scroll bar: its top and length on a track of h (length 0: no thumb).</summary>
    public static (int Top, int Length) ScrollThumb(int y, int h, int value, int maximum, int largeChange)
    {
        int m = Math.Max(0, Math.Max(maximum, largeChange - 1)) + 1;
        return (y + (int)((long)value * h / m), (int)((long)h * largeChange / m));
    }

    /// <summary>The scroll bar: shadow, frame and groove, then the thumb with its face and the face's lit right half.</summary>
    public static void DrawVerticalScroll00(GraphicsContext g, int x, int y, int w, int h, int value, int maximum, int largeChange)
    {
        ArgumentNullException.ThrowIfNull(g);
        g.SetColor(unchecked((int)0xFF1E1E1E));
        AppData.FillArcRectH(g, x + 1, y + 1, w, h, w / 2);
        g.SetColor(unchecked((int)0xFF4B392C));
        AppData.FillArcRectH(g, x, y, w, h, w / 2);
        g.SetColor(unchecked((int)0xFF1E1E1E));
        AppData.FillArcRectH(g, x + 1, y + 1, w - 2, h - 2, w / 2 - 1);
        (int ty, int t) = ScrollThumb(y, h, value, maximum, largeChange);
        if (t <= 0)
        {
            return;
        }
        g.SetColor(unchecked((int)0xFFD9BE43));
        AppData.FillArcRectH(g, x + 1, ty + 1, w - 2, t - 2, w / 2 - 1);
        g.SetColor(unchecked((int)0xFFFFED60));
        AppData.FillArcRectH(g, x + 2, ty + 2, w - 4, t - 4, w / 2 - 2);
        g.SetClip(x + w / 2, y, w / 2, h);
        g.SetColor(unchecked((int)0xFFFFF4A1));
        AppData.FillArcRectH(g, x + 2, ty + 2, w - 4, t - 4, w / 2 - 2);
        g.ClearClip();
    }
}
