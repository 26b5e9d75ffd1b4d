using System.Globalization;
using DuvizUrurary.Graphics;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Surface;
using DuvizUrurary.Types;
using DuvizUrurary.Util;
using Game.Battle;
using Game.Data;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Form;

/// <summary>
/// The team battle screen's picture: the lane with its fighters, the melee and the gauges rendered into the game
/// picture, the bands around it, the fades and banners, and the bottom bar through which the player gives orders
/// (the four sortie panels, the sortie order and fast-forward) with the pause button; and the screen's touches.
/// </summary>
public partial class DantaisenForm
{
    /// <summary>The width of a sortie panel.</summary>
    public const int CHARA_PANEL_WIDTH = StageForm.CHARA_PANEL_WIDTH;

    /// <summary>The lane picture's size on the screen.</summary>
    public const int PICTURE_W = 240, PICTURE_H = 260, LANE_VIEW_H = 186;

    /// <summary>The pictures only the team battle draws.</summary>
    public const int IF_LANE_MARKS = 64, COM_COST = 126, COM_LEVEL = 164, COM_COST_MARK = 161, COM_PERSONS = 29, GAME_MELEE = 112;
    public const int BG_DANTAISEN = 8, FUKIDASHI_SHORT = 10;

    /// <summary>Where the fighters of the two sides may not pass: the player's and the enemy's lines.</summary>
    public const int LINE_TOP = 112, LINE_HEIGHT = 63;

    /// <summary>The captions of the sortie order row.</summary>
    public static readonly int COLOR_ORDER_CAPTION = unchecked((int)0xFF6FAEFF), COLOR_ORDER_LABEL = unchecked((int)0xFFD4FF3E);

    /// <summary>The two sortie orders' texts: lowest first, highest first; the level row shows the same two.</summary>
    public static readonly string[] DANTAISEN_SAKUSEN_NAME_COST = ["低い順", "高い順"];
    public static readonly string[] DANTAISEN_SAKUSEN_NAME_LEVEL = ["低い順", "高い順"];

    /// <summary>The picture's touch values: a sortie panel, the orders, the pause button, fast-forward.</summary>
    public const int FAST_FORWARD_VALUE = 18;

    /// <summary>The game picture of the lane; none where no engine makes pictures, and the lane is then drawn straight.</summary>
    public Offscreen? offGameScreen_;

    public long _time_draw, _time_dynamics_render, _time_static_render;

    // The timer's digits, made again only when the second changes.
    private int timerShown_ = -1;
    private string timerText_ = "";

    /// <summary>The developer overlay's number sheet.</summary>
    public const int NUM_DEBUG = 30;

    /// <summary>The frame: black while the interstitial runs; nothing under a covering form; else the screen.</summary>
    public override void Draw(GraphicsContext g)
    {
        ArgumentNullException.ThrowIfNull(g);
        base.Draw(g);
        GameView view = GameView.GetInstance();
        if (th_ is not null)
        {
            g.FillRect(0, 0, view.GetGameWidth(), view.GetGameHeight(), AppData.COLOR_BLACK);
            return;
        }
        FormManager forms = FormManager.GetInstance();
        if (ScreenView.IsCovered(this, forms))
        {
            return;
        }
        screen_.ClampScaleForDraw();
        long start = JSystem.CurrentTimeMillis();
        g.BeginGLRender(true);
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
        finally
        {
            if (AppData.IsTopForm(this))
            {
                Game.DrawAutoSaveInfo(g);
            }
            g.EndGLRender(false);
        }
        Game.DrawSoftMenu(g, GetLeftSoftLabel(), GetRightSoftLabel());
        _time_draw = JSystem.CurrentTimeMillis() - start;
        if (Config.SHOW_DEBUG && GamePad.debugButtonMode_ == GamePad.DEBUG_BUTTON_ALL && !forms.capturing_)
        {
            int anchor = GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP;
            Game.DrawNumImage(g, NUM_DEBUG, _time_update, 2, 66, 0, anchor);
            Game.DrawNumImage(g, NUM_DEBUG, _time_draw, 2, 75, 0, anchor);
            Game.DrawNumImage(g, NUM_DEBUG, _time_dynamics_render, 2, 84, 0, anchor);
            Game.DrawNumImage(g, NUM_DEBUG, _time_static_render, 2, 93, 0, anchor);
        }
    }

    /// <summary>The screen in drawing order: the bands and the lane picture, the fades and banners, the bar and the pause button.</summary>
    public void _draw(GraphicsContext g)
    {
        ArgumentNullException.ThrowIfNull(g);
        AppData app = Game;
        if (app.stageMap_ is not { } map)
        {
            return;
        }
        errFunc_ = 2;
        int gameH = GameView.GetInstance().GetGameHeight();
        g.SetClip(VIEW_X, 0, VIEW_W, VIEW_Y);
        app.resInterface_?.DrawSeb(g, VIEW_X, 0, StageForm.IF_FRAME_FILL, 6);
        g.ClearClip();
        if (offGameScreen_?.Image is { } picture)
        {
            BattlePicture.Draw(g, picture, VIEW_X, VIEW_Y, PICTURE_W, PICTURE_H);
        }
        else
        {
            g.SetClip(VIEW_X, VIEW_Y, PICTURE_W, PICTURE_H);
            RenderLane(g, app, map, true);
            g.ClearClip();
        }
        int below = gameH - VIEW_Y - PICTURE_H;
        if (below > 0)
        {
            int h = app.InterfaceSeb(StageForm.IF_FRAME_FILL)?.GetBoundingRect(6)[3] ?? 0;
            g.SetClip(VIEW_X, VIEW_Y + PICTURE_H, VIEW_W, below);
            app.resInterface_?.DrawSeb(g, VIEW_X, gameH - h, StageForm.IF_FRAME_FILL, 6);
            g.ClearClip();
        }
        DrawFade(g);
        DrawBanners(g, app);
        DrawBottomBar(g);
        app.resInterface_?.DrawSeb(g, VIEW_W - 30, VIEW_Y + 40, StageForm.IF_MENU, 0);
        GameView.AddTouch(g, GameView.ID_BUTTON_ODEKAKE, VIEW_W - 30, VIEW_Y + 40, 30, 30, GameView.VALUE_SELECT | SELECT_MENU,
            TouchOption.Create(TouchOption.FLAG_TOP_PRIORITY).Margin(0, 0, 0, 0));
        errFunc_ = errLine_ = -1;
    }

    /// <summary>The black of the opening and closing fades over the lane: 4 a frame in, 5 a frame out.</summary>
    public int? FadeAlpha() => state_ switch
    {
        STATE_FEED_IN => 255 - Math.Min(4 * frame_, 255),
        STATE_FEED_OUT => Math.Min(5 * frame_, 255),
        _ => null,
    };

    private void DrawFade(GraphicsContext g)
    {
        if (FadeAlpha() is not { } a)
        {
            return;
        }
        g.SetRenderMode(GraphicsContext.OP_ADD, a, 255 - a);
        g.FillRect(VIEW_X, VIEW_Y, VIEW_W, LANE_VIEW_H, AppData.COLOR_BLACK);
        g.SetRenderMode(GraphicsContext.OP_REPL, 255, 0);
    }

    /// <summary>The opening title line by line, the defeat banner sliding together and the victory banner sliding in.</summary>
    private void DrawBanners(GraphicsContext g, AppData app)
    {
        int bx = VIEW_X + 32, by = VIEW_Y + 73;
        if (state_ == STATE_FEED_IN && frame_ >= 20 && app.GameSeb(StageForm.GAME_BANNER_START) is { } title)
        {
            for (int l = 0; l < title.GetLayersNum(); l++)
            {
                int t = frame_ - 20 - (6 * l);
                if (t < 0)
                {
                    continue;
                }
                int alpha = Math.Clamp((25 * (frame_ - 20)) - (150 * l), 0, 255);
                g.SetRenderMode(GraphicsContext.OP_ADD, alpha, 255 - alpha);
                if (t < 10)
                {
                    DrawLineScaled(g, app, title, l, bx, by, 340 - (8 * frame_) + (48 * l));
                }
                app.resGame_?.DrawSeb(g, bx, by, StageForm.GAME_BANNER_START, 0, l);
                g.SetRenderMode(GraphicsContext.OP_REPL, 255, 0);
            }
        }
        bool top = AppData.IsTopForm(this);
        if (IsLose() && top && !clearMap_ && finishStageWait_ <= 79 && app.GameSeb(StageForm.GAME_BANNER_LOSE) is { } lose)
        {
            int t = 80 - finishStageWait_;
            int alpha = Math.Clamp(Graph.Easing(5, 255, 40, t, -80), 0, 255);
            for (int l = lose.GetLayersNum() - 1; l >= 0; l--)
            {
                int v = lose.GetSprite(0, l) is { } sp ? sp[Seb.SP_TRANS_X] : 0;
                int o = Graph.Easing(v, 0, 40, t, 50);
                g.SetRenderMode(GraphicsContext.OP_ADD, alpha, 255 - alpha);
                app.resGame_?.DrawSeb(g, v >= 0 ? VIEW_X - o : VIEW_X + o, by, StageForm.GAME_BANNER_LOSE, 0, l);
                g.SetRenderMode(GraphicsContext.OP_REPL, 255, 0);
            }
        }
        if (state_ == STATE_MAIN && top && clearMap_ && nextStageWait_ > 10 && !IsLose() && app.GameSeb(StageForm.GAME_BANNER_CLEAR) is { } clear)
        {
            int n = nextStageWait_;
            for (int l = 0; l < clear.GetLayersNum(); l++)
            {
                if (n - 10 < 4 * l)
                {
                    continue;
                }
                int x = VIEW_X + 34 + Graph.Easing(80, 0, 8, n - 10 - (4 * l), 100);
                int ghost = n - 18 - (4 * l);
                if (ghost is >= 0 and <= 9)
                {
                    int ga = Math.Clamp(532 - (19 * n) + (76 * l), 0, 192);
                    g.SetRenderMode(GraphicsContext.OP_ADD, ga, 255 - ga);
                    DrawLineScaled(g, app, clear, l, x, by, (10 * n) - 80 - (40 * l));
                }
                int alpha = Math.Clamp((31 * n) - 310 - (124 * l), 0, 255);
                g.SetRenderMode(GraphicsContext.OP_ADD, alpha, 255 - alpha);
                app.resGame_?.DrawSeb(g, x, by, StageForm.GAME_BANNER_CLEAR, 0, l);
                g.SetRenderMode(GraphicsContext.OP_REPL, 255, 0);
            }
        }
    }

    /// <summary>Line <paramref name="l"/> of a banner placed at (x, y), drawn at <paramref name="scale"/> per cent round the line's own centre.</summary>
    private static void DrawLineScaled(GraphicsContext g, AppData app, Seb banner, int l, int x, int y, int scale)
    {
        if (scale <= 0 || banner.GetSprite(0, l) is not { } sp)
        {
            return;
        }
        int hx = sp[Seb.SP_TRANS_X] + (sp[Seb.SP_W] / 2), hy = sp[Seb.SP_TRANS_Y] + (sp[Seb.SP_H] / 2);
        app.DrawSebScale2(g, x + hx - (hx * scale / 100), y + hy - (hy * scale / 100), banner, 0, l, scale, null);
    }

    // ---- the game picture ----

    /// <summary>Makes the lane's game picture anew; where no engine makes pictures the lane is drawn straight.</summary>
    private void CreatePicture()
    {
        DisposePicture();
        try
        {
            offGameScreen_ = Offscreen.CreateOffscreen(RenderGameScreen, null, GameScreenLayout, 0, 1);
        }
        catch (InvalidOperationException e)
        {
            Log.Info("the team battle draws its lane without a picture: " + e.Message);
        }
    }

    private void DisposePicture()
    {
        offGameScreen_?.Dispose();
        offGameScreen_ = null;
    }

    /// <summary>The picture's layout: the game view's size, the chosen format, point filtering.</summary>
    public void GameScreenLayout(out int width, out int height, out Image.Format format, out Image.Filter filterMode) =>
        screen_.GameScreenLayout(out width, out height, out format, out filterMode);

    /// <summary>
    /// The lane's picture, drawn while the screen is on top (or the picture is new, to be remade, or the screen is
    /// captured); otherwise the last picture stays. The view's size is the zoomed game size while it draws. A
    /// failure while drawing is logged and the picture counts as drawn.
    /// </summary>
    public virtual bool RenderGameScreen(GraphicsContext g, Offscreen offscreen)
    {
        ArgumentNullException.ThrowIfNull(g);
        ArgumentNullException.ThrowIfNull(offscreen);
        AppData app = Game;
        if (app.stageMap_ is not { } map || th_ is not null)
        {
            return false;
        }
        if (!AppData.IsTopForm(this) && !offscreen.IsEmpty && !screen_.resetOffscreen_ && !FormManager.GetInstance().capturing_)
        {
            return false;
        }
        long start = JSystem.CurrentTimeMillis();
        try
        {
            // The backdrop leaves the top of the picture, under the gauges, uncovered: without a clear the last
            // picture's gauges and digits would stay there under the new ones.
            offscreen.Clear(0);
            BattlePicture.FollowCamera(offscreen, VIEW_X, VIEW_Y, camX_, camY_);
            RenderLane(g, app, map, false);
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            Log.Info("the team battle's lane failed to draw", e);
        }
        _time_dynamics_render = JSystem.CurrentTimeMillis() - start;
        return true;
    }

    /// <summary>The lane in lane units, shifted by the camera when asked: its backdrop, the scene, the gauges and the effects.</summary>
    private void RenderLane(GraphicsContext g, AppData app, StageMap map, bool shift)
    {
        _ = map;
        int keptW = VIEW_W, keptH = VIEW_H;
        float ox = g.GetOriginFX(), oy = g.GetOriginFY();
        try
        {
            VIEW_W = screen_.GetGameWidth();
            VIEW_H = screen_.GetGameHeight();
            if (shift)
            {
                g.SetOrigin(ox + VIEW_X - camX_, oy + VIEW_Y - camY_);
            }
            StaticRender(g, null);
            errLine_ = 100;
            MakeZSortMain(g);
            app.DrawZSortObjects(g, AppData.ZLIST_NORMAL, (1 << AppData.GOBJTYPE_FUKIDASHI) | (1 << AppData.GOBJTYPE_PARAMETER_UP));
            DrawHPGauge(g, nokoriSecondFrame_);
            app.DrawEffect(g, 0, 0, 0x7FFFDFFF, app.effect_);
            app.DrawEffect(g, camX_, camY_, 0x2800, effect_);
        }
        finally
        {
            g.SetOrigin(ox, oy);
            VIEW_W = keptW;
            VIEW_H = keptH;
        }
    }

    /// <summary>Refills the backdrop list: one background per stage of the map, the team battle's own for a team map.</summary>
    public void UpdateOffscreen()
    {
        AppData app = Game;
        app.ClearZSortObjects(AppData.ZLIST_OFFSCREEN);
        if (app.stageMap_ is not { } map)
        {
            return;
        }
        bool team = map.mapData_ is { type_: MapData.TYPE_DANTAISEN };
        for (int i = 0; i < map.stageList_.Count; i++)
        {
            int seb = team ? BG_DANTAISEN : map.stageList_[i].bgSeb_;
            if (seb != -1)
            {
                app.InsertGameObject(AppData.ZLIST_OFFSCREEN, AppData.GOBJTYPE_BG, 0, -10, seb, 0, StageMap.MAP_SCREEN_WIDTH * i, 0, 0, -1, 255);
            }
        }
    }

    /// <summary>The lane's backdrop: the backgrounds, the player's and the enemy's lines and the pictures under the lane.</summary>
    public bool StaticRender(GraphicsContext g, Offscreen? offscreen)
    {
        ArgumentNullException.ThrowIfNull(g);
        _ = offscreen;
        long start = JSystem.CurrentTimeMillis();
        AppData app = Game;
        UpdateOffscreen();
        app.DrawZSortObjects(g, AppData.ZLIST_OFFSCREEN);
        g.FillRect(RESIDENT_LINE_X, LINE_TOP, 2, LINE_HEIGHT, AppData.COLOR_WHITE);
        g.FillRect(ENEMY_LINE_X - 2, LINE_TOP, 2, LINE_HEIGHT, AppData.COLOR_WHITE);
        app.resInterface_?.DrawSeb(g, 0, 180, StageForm.IF_BARS, 1);
        app.resInterface_?.DrawSeb(g, 0, 222, IF_LANE_MARKS, 0);
        screen_.resetOffscreen_ = false;
        _time_static_render = JSystem.CurrentTimeMillis() - start;
        return true;
    }

    private static bool Touches(int x, int y, int w, int h) =>
        x <= VIEW_X + VIEW_W && VIEW_X <= x + w && y <= VIEW_Y + VIEW_H && VIEW_Y <= y + h;

    /// <summary>Builds the depth lists of the fighters, the fever, the melee and the projectiles and draws them in their passes.</summary>
    public void MakeZSortMain(GraphicsContext g)
    {
        ArgumentNullException.ThrowIfNull(g);
        AppData app = Game;
        if (app.stageMap_ is not { } map)
        {
            return;
        }
        int dx = VIEW_X - camX_, dy = VIEW_Y - camY_;
        foreach (Human h in app.battleHumans_)
        {
            h.draw_ = false;
            bool seen = Touches((int)h.x_ - 40 + dx, (int)(h.y_ - h.z_) - 80 + dy, 80, 85);
            if (seen && (h.type_ == Human.TYPE_RESIDENT || (map.viewX_ <= h.x_ && h.x_ <= map.viewX_ + VIEW_W)))
            {
                h.draw_ = true;
                h.RecordPosition();
            }
            h.UpdatePaintInfo(0, 0);
            if (h.paintInfo_.Length > 0 && h.paintInfo_[0].Length > 0)
            {
                h.paintInfo_[0][0] = AppData.GOBJTYPE_HUMAN_DANTAISEN;
            }
        }
        errLine_ = 100;
        app.ClearZSortObjects(AppData.ZLIST_SHADOW);
        app.ClearZSortObjects(AppData.ZLIST_NORMAL);
        app.ClearZSortObjects(AppData.ZLIST_HUMAN_REV);
        InsertFever(app, map);
        InsertFighters(app, map, dx, dy);
        InsertMelee(app, map);
        InsertProjectiles(app, map, dx, dy);
        app.Zsort(AppData.ZLIST_SHADOW);
        app.Zsort(AppData.ZLIST_NORMAL);
        app.Zsort(AppData.ZLIST_HUMAN_REV);
        app.DrawZSortObjects(g, AppData.ZLIST_SHADOW);
        app.DrawZSortObjects(g, AppData.ZLIST_NORMAL, AppData.GOBJTYPEBITS_ALL & ~0x70);
        g.SetRenderMode(GraphicsContext.OP_ADD, 96, 159);
        app.DrawZSortObjects(g, AppData.ZLIST_HUMAN_REV, (1 << AppData.GOBJTYPE_GAUGE) | (1 << AppData.GOBJTYPE_HUMAN2));
        g.SetRenderMode(GraphicsContext.OP_REPL, 255, 0);
        app.DrawZSortObjects(g, AppData.ZLIST_NORMAL, 0x70);
        if (state_ != STATE_FEED_OUT)
        {
            app.DrawZSortObjects(g, AppData.ZLIST_NORMAL, 1 << AppData.GOBJTYPE_FUKIDASHI);
            app.DrawEffect(g, 0, 0, 0x1000, effect_);
        }
    }

    /// <summary>While the fever runs: its backdrop and its band scrolling 40 units a step along the lane.</summary>
    private void InsertFever(AppData app, StageMap map)
    {
        if (!map.comboFever_)
        {
            return;
        }
        int level = Math.Clamp(app.GetInt(AppData.SAVEI_COMBO_GAUGE_LEVEL), 0, StageMap.COMBO_MAX.Length - 1);
        int alpha = StageForm.FeverAlpha(app.GetInt(AppData.SAVEI_COMBO_GAUGE), StageMap.COMBO_MAX.Length == 0 ? 0 : StageMap.COMBO_MAX[level]);
        app.InsertGameObject(AppData.ZLIST_NORMAL, AppData.GOBJTYPE_GAME, 0, -9, StageForm.GAME_FEVER_BACK, 0, camX_, LANE_Y, 0, -1, alpha);
        int width = Math.Max(1, (int)(app.GameSeb(StageForm.GAME_FEVER_SCROLL)?.GetBoundingRect(0)[2] ?? 1));
        app.InsertGameObject(AppData.ZLIST_NORMAL, AppData.GOBJTYPE_GAME, 0, -8, StageForm.GAME_FEVER_SCROLL, 0, camX_ - (40 * frame_ % width), LANE_Y, 0, -1, alpha);
    }

    /// <summary>The fighters on the lane with their shadows, the living enemies' gauges and the balloons.</summary>
    private void InsertFighters(AppData app, StageMap map, int dx, int dy)
    {
        List<Human> all = app.battleHumans_;
        List<Human> stage = map.GetEnemies();
        for (int n = 0; n < all.Count; n++)
        {
            Human h = all[n];
            if (!h.draw_ || h.paintInfo_.Length == 0 || h.paintInfo_[0].Length < 7 || h.paintInfo_[0][3] == -1)
            {
                continue;
            }
            if (h.type_ == Human.TYPE_ENEMY)
            {
                int body = h.GetCharacter()?.GetBodyWidth() ?? 0;
                if (!stage.Contains(h) || h.x_ < map.viewX_ - body || h.x_ > map.viewX_ + StageMap.MAP_SCREEN_WIDTH + body)
                {
                    continue;
                }
            }
            int[] box = h.GetBoundingRect();
            if (!h.Visible() || !Touches(box[0] + dx, box[1] + dy, box[2], box[3]))
            {
                continue;
            }
            bool gauge = h.type_ == Human.TYPE_ENEMY && h.GetHp() > 0;
            foreach (int[] row in h.PaintRows)
            {
                if (row.Length < 7)
                {
                    continue;
                }
                int id = row[1] == -1 ? n : row[1];
                app.InsertGameObject(AppData.ZLIST_SHADOW, AppData.GOBJTYPE_SHADOW, id, row[2], row[3], row[4], row[5], row[6]);
                app.InsertGameObject(AppData.ZLIST_NORMAL, row[0], id, row[2], row[3], row[4], row[5], row[6], 0, -1, 255);
                if (gauge)
                {
                    app.InsertGameObject(AppData.ZLIST_NORMAL, AppData.GOBJTYPE_GAUGE, h.id_, row[2] + 1, StageForm.SEB_BATTLE_GAUGE, h.GetElement(),
                        row[5], row[6] - (int)h.z_);
                }
            }
            if (h.fukidashiNo_ != -1 && state_ == STATE_MAIN && !script_.sceneMode_ && MyConfig.drawFukidashi_)
            {
                int[] first = h.paintInfo_[0];
                int height = h.GetCharacter()?.height_ ?? 0;
                app.InsertGameObject(AppData.ZLIST_NORMAL, AppData.GOBJTYPE_FUKIDASHI, h.fukidashiTime_, 180, 0, h.fukidashiNo_, first[5],
                    first[6] - (int)h.z_ - height);
            }
        }
    }

    /// <summary>
    /// The melee: the two queues' front fighters drawn again in their attack or damage pose, shaking with the cloud's
    /// frame, and the cloud with the momentum gauge between them.
    /// </summary>
    private void InsertMelee(AppData app, StageMap map)
    {
        Human? r = map.queueResident_.Count > 0 ? map.queueResident_[0] : null;
        Human? e = map.queueEnemy_.Count > 0 ? map.queueEnemy_[0] : null;
        if (r is null && e is null)
        {
            return;
        }
        int frames = Math.Max(1, app.GameSeb(GAME_MELEE)?.GetMaxFrame() ?? 1);
        int c = map.battleEffectFrame_ / 16 % frames;
        bool odd = c % 2 != 0;
        bool residentHit = map.residentInterval_ > map.enemyInterval_;
        if (r is not null)
        {
            InsertPose(app, r, residentHit, 0, odd ? 4 : 10, odd ? -10 : -20, odd ? -5 : 0);
        }
        if (e is not null)
        {
            InsertPose(app, e, !residentHit, 1, odd ? -10 : -14, odd ? -20 : -10, odd ? 5 : 0);
        }
        (int x, int y) = r is not null ? ((int)r.x_ + 30, (int)r.y_ + 36) : ((int)e!.x_ - 30, (int)e.y_ + 36);
        app.InsertGameObject(AppData.ZLIST_NORMAL, AppData.GOBJTYPE_GAME_SCALE200, 0, 123, GAME_MELEE, c, x, y);
    }

    private void InsertPose(AppData app, Human h, bool damage, int facing, int ox, int oy, int depth)
    {
        int index = app.battleHumans_.IndexOf(h);
        int seb = (damage ? h.GetCharacter()?.GetSebDamage() ?? -1 : GetHumanAttackSeb(h)) + facing;
        int frame = damage ? 0 : GetHumanAttackFrame(h);
        foreach (int[] row in h.PaintRows)
        {
            if (row.Length < 7)
            {
                continue;
            }
            int id = row[1] == -1 ? index : row[1];
            app.InsertGameObject(AppData.ZLIST_NORMAL, row[0], id, row[2] + depth, seb, frame, row[5] + ox, row[6] + oy);
        }
    }

    /// <summary>The stage's projectiles: a blast where one burst, a flying one from the common or the body pictures.</summary>
    private static void InsertProjectiles(AppData app, StageMap map, int dx, int dy)
    {
        foreach (Ballet b in map.ballets_)
        {
            int seb = b.GetSeb();
            int x = (int)b.x_, y = (int)b.y_, top = (int)(b.y_ - b.z_);
            const int half = StageForm.PICTURE_HALF_BOX;
            if (seb == -1 || !Touches(x - half + dx, top - half + dy, 2 * half, 2 * half))
            {
                continue;
            }
            if (b.state_ == Ballet.STATE_BOMB)
            {
                app.InsertGameObject(AppData.ZLIST_NORMAL, AppData.GOBJTYPE_GAME, 0, y + 10, StageForm.GAME_BLAST, b.frame_, x, top);
            }
            else if (Human.GetAttackMotionData(b.attackId_)?.balletType_ == AttackMotionData.BALLETTYPE_ELEMENT)
            {
                app.InsertGameObject(AppData.ZLIST_NORMAL, AppData.GOBJTYPE_COM, 0, y + 250, seb, b.GetAnimFrame(), x, top);
            }
            else
            {
                app.InsertGameObject(AppData.ZLIST_NORMAL, AppData.GOBJTYPE_BODY, 0, y + 10, seb, b.GetAnimFrame(), x, top);
            }
        }
    }

    /// <summary>The sprite of the first attack motion of the fighter's character; -1 when it has none.</summary>
    public int GetHumanAttackSeb(Human human)
    {
        ArgumentNullException.ThrowIfNull(human);
        AppData app = Game;
        if (human.GetCharacter() is not { } chara || (uint)chara.motion_ >= (uint)app.motionData_.Length || app.motionData_[chara.motion_] is null)
        {
            return -1;
        }
        int[][] rows = chara.GetAttackMotionArray(false);
        if (rows.Length == 0 || rows[0].Length <= Character.MOTION_ID)
        {
            return -1;
        }
        int id = rows[0][Character.MOTION_ID];
        return (uint)id < (uint)app.attackMotionData_.Length && app.attackMotionData_[id] is { } move ? move.seb_ : -1;
    }

    /// <summary>The first frame of the fighter's attack sprite in the body sheet whose line 5 is drawn; -1 when none.</summary>
    public int GetHumanAttackFrame(Human human)
    {
        int seb = GetHumanAttackSeb(human);
        if (seb < 0 || Game.BodySeb(seb) is not { } body)
        {
            return -1;
        }
        for (int f = 0; f < body.GetMaxFrame(); f++)
        {
            if (body.GetSprite(f, 5) is { } sp && sp[1] != -1)
            {
                return f;
            }
        }
        return -1;
    }

    // ---- gauges ----

    /// <summary>
    /// The width of a side's HP bar: 91 for full, at least 1 while HP is left, grown in during the opening fade and
    /// eased from the old width while the side's counter runs.
    /// </summary>
    public int HpBarWidth(int hp, int oldHp, int max, int hpFrame)
    {
        if (hp <= 0 || max <= 0)
        {
            return 0;
        }
        int w = Math.Max(1, hp * 9100 / max / 100);
        if (state_ == STATE_FEED_IN)
        {
            return Graph.Easing(0, w, 40, Math.Max(frame_ - 20, 0), 80);
        }
        return hpFrame > 0 ? Graph.Easing(oldHp * 9100 / max / 100, w, 25, 25 - hpFrame, 50) : w;
    }

    /// <summary>The colour line of a side's bar: the pale one in the fade-in, the warning one under half of the shown value.</summary>
    public int HpBarLine(bool enemy, int shown, int max) =>
        state_ != STATE_FEED_IN && max > 0 && shown * 100 / max < 50 ? (enemy ? 4 : 2) : (enemy ? 3 : 1);

    /// <summary>The timer's number sheet: 7 while more than 619 frames remain, 6 from there down.</summary>
    public static int TimerSheet(int nokoriSecondFrame) => nokoriSecondFrame > 619 ? 7 : 6;

    /// <summary>The gauges along the lane's top, fixed to the camera: both sides' HP, the cost gauge and the time left.</summary>
    public void DrawHPGauge(GraphicsContext g, int nokoriSecondFrame)
    {
        ArgumentNullException.ThrowIfNull(g);
        _ = nokoriSecondFrame;
        AppData app = Game;
        if (app.stageMap_ is not { } map)
        {
            return;
        }
        int cx = camX_;
        app.resGame_?.DrawSeb(g, cx, 6, StageForm.GAME_HP, 0, 0);
        app.resGame_?.DrawSeb(g, cx, -3, StageForm.GAME_CORNER, 0, 0);
        app.resGame_?.DrawSeb(g, cx + VIEW_W + 9, -3, StageForm.GAME_CORNER, 1, 0);
        DrawHpBar(g, app, cx, true, map.GetStageEnemiesTotalHP(map.stageIndex_), map.enemyOldHp_, map.GetStageEnemiesTotalHPMax(map.stageIndex_),
            map.enemyHpFrame_);
        DrawHpBar(g, app, cx, false, map.GetStageResidentsTotalHPDantaisen(), map.residentOldHp_, map.GetStageResidentsTotalHPMaxDantaisen(),
            map.residentHpFrame_);
        app.resCom_?.DrawSeb(g, cx + 3, 27, COM_COST, 0);
        AppData.DrawStringBold(g, LT("ｺｽﾄ"), cx + 16, 28, AppData.COLOR_WHITE, AppData.COLOR_BLUE, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 10);
        AppData.DrawFillGaugeBar(g, cx + 34, 28, 70, 10, map.cost_, app.GetCostMax(), AppData.COLOR_WHITE, AppData.COLOR_BLUE, AppData.COLOR_BLACK);
        app.DrawNumImage(g, 20, map.cost_, cx + 106, 28, 0, GraphicsContext.ANCHOR_LEFT);
        if (nokoriSecondFrame_ != -1)
        {
            int seconds = nokoriSecondFrame_ / 20;
            if (seconds != timerShown_)
            {
                timerShown_ = seconds;
                timerText_ = seconds.ToString("000", CultureInfo.InvariantCulture);
            }
            app.DrawNumImage(g, TimerSheet(nokoriSecondFrame_), timerText_, cx + 108, 11);
        }
    }

    /// <summary>One side's HP bar: the enemy's grows right from x 128, the player's left from x 112.</summary>
    private void DrawHpBar(GraphicsContext g, AppData app, int cx, bool enemy, int hp, int oldHp, int max, int hpFrame)
    {
        int shown = Graph.Easing(oldHp, hp, 25, 25 - hpFrame, 50);
        if (shown <= 0 || max <= 0)
        {
            return;
        }
        int w = HpBarWidth(hp, oldHp, max, hpFrame);
        if (w <= 0)
        {
            return;
        }
        g.SetClip(enemy ? cx + 128 : cx + 112 - w, 0, w, VIEW_H);
        app.resGame_?.DrawSeb(g, cx, 6, StageForm.GAME_HP, 0, HpBarLine(enemy, shown, max));
        g.ClearClip();
    }

    // ---- the bottom bar ----

    /// <summary>The living fighters of the player's side of an element still waiting to go.</summary>
    public int WaitingCount(int element)
    {
        StageMap map = Map;
        if ((uint)element >= (uint)map.elementHumans_.Length)
        {
            return 0;
        }
        int k = 0;
        foreach (Human h in map.elementHumans_[element])
        {
            if (h.type_ == Human.TYPE_RESIDENT && h.GetHp() > 0 && h.state_ == Human.STATE_HIDE)
            {
                k++;
            }
        }
        return k;
    }

    /// <summary>
    /// The four sortie panels with the next fighter of each element, the sortie order row and fast-forward; the
    /// panels that can send a fighter, the orders in the main state and fast-forward are touch areas.
    /// </summary>
    public void DrawBottomBar(GraphicsContext g)
    {
        ArgumentNullException.ThrowIfNull(g);
        AppData app = Game;
        if (app.stageMap_ is not { } map)
        {
            return;
        }
        int y0 = VIEW_Y;
        bool main = state_ == STATE_MAIN, finished = IsStageFinish();
        int costOrder = app.GetInt(AppData.SAVEI_DANTAISEN_SAKUSEN_COST), levelOrder = app.GetInt(AppData.SAVEI_DANTAISEN_SAKUSEN_LEVEL);
        for (int e = 0; e < StageMap.ELEMENT_LISTS; e++)
        {
            int px = CHARA_PANEL_WIDTH * e;
            Human? n = GetNextHuman(costOrder, levelOrder, e);
            int k = WaitingCount(e);
            int cost = n is null ? 0 : CostOf(n);
            bool active = n is not null && main && map.cost_ >= cost;
            if (!active)
            {
                g.SetRenderMode(GraphicsContext.OP_REPL, 128, 127);
            }
            int[] rect = DrawElementCommand(g, px, y0 + 180, e);
            if (n is not null)
            {
                n.GetCharacter()?.DrawBustup(g, rect[0] + 12, rect[1] + 17);
                app.resCom_?.DrawSeb(g, px + 26, y0 + 178, StageForm.COM_STAGE, 1);
                app.resCom_?.DrawSeb(g, px + 30, y0 + 190, COM_LEVEL, 0);
                app.DrawNumImage(g, 8, n.GetLevel(), px + 40, y0 + 189, 0, GraphicsContext.ANCHOR_LEFT);
                AppData.DrawStringBold(g, LT("ｺｽﾄ"), px + 9, y0 + 199, AppData.COLOR_WHITE, AppData.COLOR_BLUE, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 9);
                app.resCom_?.DrawSeb(g, px + 30, y0 + 198, COM_COST_MARK, 2);
                app.DrawNumImage(g, map.cost_ < cost ? 33 : 32, cost, px + 40, y0 + 198, 0, GraphicsContext.ANCHOR_LEFT);
            }
            app.resCom_?.DrawSeb(g, px + 8, y0 + 207, COM_PERSONS, 0);
            app.DrawNumImage(g, k == 0 ? 22 : 20, "", k, AppData.NUM_NIN, px + 39, y0 + 207, 0, GraphicsContext.ANCHOR_CENTER);
            if (!active)
            {
                g.SetRenderMode(GraphicsContext.OP_REPL, 255, 0);
            }
            if (n is not null && map.cost_ < cost)
            {
                app.DrawFukidashi(g, rect[0] + (rect[2] / 2), rect[1], FUKIDASHI_SHORT);
            }
            if (active && !finished)
            {
                GameView.AddTouch(g, GameView.ID_GRADATION_BOX, rect[0], rect[1], rect[2], rect[3], GameView.VALUE_SELECT | (SELECT_SORTIE + e),
                    TouchOption.Create().Margin(0, 0, 0, 0));
            }
        }
        DrawOrderRow(g, y0, main, costOrder, levelOrder);
        DrawFastForward(g, app, y0);
    }

    /// <summary>The sortie order row: the caption, the cost order's two boxes and the level order's two.</summary>
    private void DrawOrderRow(GraphicsContext g, int y0, bool main, int costOrder, int levelOrder)
    {
        if (!main)
        {
            g.SetRenderMode(GraphicsContext.OP_REPL, 128, 127);
        }
        AppData.DrawString(g, LT("出撃順"), 2, y0 + 224, COLOR_ORDER_CAPTION, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 10);
        int boxY = y0 + 235, mid = boxY + 11;
        AppData.DrawString(g, LT("コスト"), 2, mid, COLOR_ORDER_LABEL, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_MIDDLE, 10);
        AppData.DrawString(g, LT("レベル"), 122, mid, COLOR_ORDER_LABEL, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_MIDDLE, 10);
        for (int i = 0; i < 2; i++)
        {
            DrawOrderBox(g, 35 + (40 * i), boxY, costOrder == i, DANTAISEN_SAKUSEN_NAME_COST[i], main, SELECT_ORDER_COST + i);
            DrawOrderBox(g, 154 + (40 * i), boxY, levelOrder == i, DANTAISEN_SAKUSEN_NAME_COST[i], main, SELECT_ORDER_LEVEL + i);
        }
        if (!main)
        {
            g.SetRenderMode(GraphicsContext.OP_REPL, 255, 0);
        }
    }

    /// <summary>The order box's size.</summary>
    public const int ORDER_BOX_W = 41, ORDER_BOX_H = 22;

    private void DrawOrderBox(GraphicsContext g, int x, int y, bool selected, string text, bool main, int select)
    {
        AppData.PaintListBox(g, x, y, ORDER_BOX_W, ORDER_BOX_H, selected, false);
        AppData.DrawString(g, LT(text), x + (ORDER_BOX_W / 2), y + (ORDER_BOX_H / 2), AppData.COLOR_BLACK,
            GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE, 10);
        if (main)
        {
            GameView.AddTouch(g, GameView.ID_GRADATION_BOX, x, y, ORDER_BOX_W, ORDER_BOX_H, GameView.VALUE_SELECT | select,
                TouchOption.Create().Margin(0, 0, 0, 0));
        }
    }

    /// <summary>
    /// Where fast-forward goes: centred under the bar when the screen has room for it there, else right-aligned
    /// above the panels; with its touch margins (left, right, top, bottom), an array the screen shares: read it, never change it.
    /// </summary>
    public static (int X, int Y, int[] Margin) FastForwardPlace(int gameH, int viewW, int y0, int w, int h) =>
        gameH < y0 + 264 + h
            ? (viewW - w, y0 + 178 - h, FastAboveMargin)
            : ((viewW - w) / 2, y0 + 264, FastUnderMargin);

    // Fast-forward's two touch margins (left, right, top, bottom), shared by every frame; nothing changes them.
    private static readonly int[] FastAboveMargin = [10, 10, 10, 0], FastUnderMargin = [10, 10, 4, 10];

    // The panel's rectangle handed back by DrawElementCommand, one per screen: its caller reads it at once.
    private readonly int[] elementRect_ = new int[4];

    private void DrawFastForward(GraphicsContext g, AppData app, int y0)
    {
        int[]? sp = app.InterfaceSeb(StageForm.IF_FAST)?.GetSprite(0, 0);
        int w = sp?[Seb.SP_W] ?? 0, h = sp?[Seb.SP_H] ?? 0;
        (int x, int y, int[] m) = FastForwardPlace(GameView.GetInstance().GetGameHeight(), VIEW_W, y0, w, h);
        bool bright = FastForwardHeld() && app.GetInt(AppData.SAVEI_QUALITY) != 0;
        if (bright)
        {
            g.SetRenderMode(GraphicsContext.OP_ADD, 255, 255);
        }
        app.resInterface_?.DrawSeb(g, x, y, StageForm.IF_FAST, 0, 0);
        if (bright)
        {
            g.SetRenderMode(GraphicsContext.OP_REPL, 255, 0);
        }
        GameView.AddTouch(g, GameView.ID_GRADATION_BOX_PRESS2, x, y, w, h, FAST_FORWARD_VALUE,
            TouchOption.Create(TouchOption.FLAG_TOP_PRIORITY).Margin(m[0], m[1], m[2], m[3]));
    }

    /// <summary>
    /// The panel of an element at (x, y): interface picture 112 with the element's frame; its rectangle {x, y, width,
    /// height}, in an array of the screen's that the next call fills again.
    /// </summary>
    public int[] DrawElementCommand(GraphicsContext g, int x, int y, int element)
    {
        ArgumentNullException.ThrowIfNull(g);
        AppData app = Game;
        app.resInterface_?.DrawSeb(g, x, y, StageForm.IF_PANEL, element);
        short[]? r = app.InterfaceSeb(StageForm.IF_PANEL)?.GetBoundingRect(element);
        int[] rect = elementRect_;
        (rect[0], rect[1], rect[2], rect[3]) = (x, y, r?[2] ?? CHARA_PANEL_WIDTH, r?[3] ?? StageForm.CHARA_PANEL_HEIGHT);
        return rect;
    }

    // ---- touches and the camera ----

    /// <summary>A touch on a camera area drives the drag camera; every other area goes on as usual.</summary>
    public override bool OnTouchEvent(TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        errFunc_ = 10;
        if (e.component is { } c && c.id == GameView.ID_CAMERA)
        {
            OnTouchCamera(e.type, 0, e);
            return false;
        }
        return true;
    }

    /// <summary>The drag camera with its pinch zoom; a click does nothing. The camera's centre becomes the school cursor.</summary>
    public void OnTouchCamera(int type, int v, TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        _ = type;
        _ = v;
        errFunc_ = 11;
        if (e.type == TouchEvent.TYPE_CLICK)
        {
            return;
        }
        int x = camX_, y = camY_;
        screen_.OnTouchCamera(e);
        if (x != camX_ || y != camY_)
        {
            ResetCursor();
        }
    }

    /// <summary>Moves the camera inside the school's view and puts the school cursor at the view's centre.</summary>
    public void SetCameraPosition(int x, int y)
    {
        screen_.SetCameraPosition(x, y);
        ResetCursor();
    }

    /// <summary>Puts the school cursor at the camera's centre.</summary>
    public void ResetCursor() => screen_.ResetSchoolCursor();

    /// <summary>Puts the school cursor, kept inside the school's view, and centres the camera on it.</summary>
    public void SetCursor(int x, int y) => screen_.SetSchoolCursor(x, y);

    /// <summary>Zooms within the range, keeping the view's centre, and has the picture made again.</summary>
    public void SetScale(int scale) => screen_.SetScale(scale);

    public int GetCameraLeft() => Game.stageMap_?.viewX_ ?? 0;

    public int GetCameraTop() => VIEW_Y;

    public int GetViewOffsetX() => VIEW_X - camX_;

    public int GetViewOffsetY() => VIEW_Y - camY_;

    public int GetGameWidth() => screen_.GetGameWidth();

    public int GetGameHeight() => screen_.GetGameHeight();

    public int[] GetScaleRange() => screen_.GetScaleRange();

    public int GetScaleMin() => screen_.GetScaleMin();

    public int GetScaleMax() => screen_.GetScaleMax();

    public void SetRenderTextureFormat(Image.Format format) => screen_.SetRenderTextureFormat(format);

    /// <summary>Takes the view kit's view rectangle into the screen's own.</summary>
    private void TakeView()
    {
        VIEW_X = screen_.VIEW_X;
        VIEW_Y = screen_.VIEW_Y;
        VIEW_W = screen_.VIEW_W;
        VIEW_H = screen_.VIEW_H;
    }
}
