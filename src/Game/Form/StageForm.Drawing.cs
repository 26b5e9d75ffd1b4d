using DuvizUrurary.Surface;
using DuvizUrurary.Types;
using Game.Battle;
using Game.Data;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Form;

/// <summary>
/// The stage battle screen's picture: the field with its fighters, rewards and effects, the gauges and counters
/// over it, the command panels, the item row and the tactic bar below, the buttons, the banners and fades, and
/// the touch areas that make the screen's controls.
/// </summary>
public partial class StageForm
{
    /// <summary>The fever gauge's colour at each level.</summary>
    public static readonly int[] COMBO_GAUGE_COLOR =
    [
        unchecked((int)0xFF77E826), unchecked((int)0xFF5BCCEE), unchecked((int)0xFF6F65EF), unchecked((int)0xFFD95AEC),
        unchecked((int)0xFFEA385E), unchecked((int)0xFFEA385E),
    ];

    /// <summary>The rows of the battle block: the field, the command panels, the item row and the tactic bar.</summary>
    public const int BG_HEIGHT = 180, CHARA_PANEL_WIDTH = 60, CHARA_PANEL_HEIGHT = 42, ITEM_PANEL_HEIGHT = 38, SAKUSEN_PANEL_HEIGHT = 38;

    /// <summary>The pictures the screen draws: interface, game and common sprite animations by index.</summary>
    public const int IF_FRAME_FILL = 50, IF_ARROW = 22, IF_MENU = 77, IF_PANEL = 112, IF_FAST = 139, IF_BARS = 59;
    public const int GAME_BANNER_LOSE = 18, GAME_BANNER_CLEAR = 19, GAME_BANNER_START = 20, GAME_HP = 32, GAME_MP = 33, GAME_FEVER = 34,
        GAME_CORNER = 131, GAME_FEVER_BUTTON = 127, GAME_BUFF = 76;
    public const int COM_STAGE = 50, COM_LEADER = 46, COM_FRIEND = 152, COM_COMBO = 145, COM_ARROW = 123, COM_RARE = 103;

    /// <summary>The tactic bar's edge colours and face.</summary>
    public static readonly int SAKUSEN_FACE = GraphicsContext.GetColorOfRGB(89, 131, 198);

    /// <summary>Whether the settings ask for the full picture (translucency, greying, balloons, popups).</summary>
    private static bool Quality() => AppData.GetInstance().GetInt(AppData.SAVEI_QUALITY) != 0;

    /// <summary>
    /// The frame: black while the interstitial runs; nothing under a full form or a page-style sub-screen;
    /// otherwise the screen proper.
    /// </summary>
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
        if (ScreenView.IsCovered(this, FormManager.GetInstance()))
        {
            return;
        }
        long start = DuvizUrurary.Lang.JSystem.CurrentTimeMillis();
        _draw(g);
        if (AppData.IsTopForm(this))
        {
            AppData.GetInstance().DrawAutoSaveInfo(g);
        }
        _time_draw = DuvizUrurary.Lang.JSystem.CurrentTimeMillis() - start;
    }

    /// <summary>The screen proper, in drawing order.</summary>
    public void _draw(GraphicsContext g)
    {
        ArgumentNullException.ThrowIfNull(g);
        AppData app = AppData.GetInstance();
        if (app.stageMap_ is not { } map || (app.frmGame_ is { } home && AppData.IsTopForm(home)))
        {
            return;
        }
        errFunc_ = 2;
        GameView view = GameView.GetInstance();
        int gameH = view.GetGameHeight();
        bool quality = Quality();
        if (state_ == STATE_NEXT_STAGE || (state_ == STATE_MAIN && !map.IsLastEnemyDied()))
        {
            TouchOption opt = TouchOption.Drag(1, 1);
            if (view.CheckFirstTouch(GameView.ID_CAMERA))
            {
                opt.flag |= TouchOption.FLAG_TOP_PRIORITY | TouchOption.FLAG_CANCEL_SCREEN_LIMIT;
                GameView.AddTouch(g, GameView.ID_CAMERA, -1000, -1000, 2000, 2000, 0, opt);
            }
            else
            {
                GameView.AddTouch(g, GameView.ID_CAMERA, VIEW_X, VIEW_Y, VIEW_W, VIEW_H, 0, opt);
            }
        }
        g.SetClip(VIEW_X, 0, VIEW_W, VIEW_Y);
        app.resInterface_?.DrawSeb(g, VIEW_X, 0, IF_FRAME_FILL, 6);
        g.ClearClip();
        if (offGameScreen_?.Image is { } picture)
        {
            BattlePicture.Draw(g, picture, VIEW_X, VIEW_Y, VIEW_W, VIEW_H);
        }
        else
        {
            RenderField(g, app, map, true);
        }
        int below = gameH - VIEW_Y - FIELD_BLOCK_HEIGHT;
        if (below > 0)
        {
            g.SetClip(VIEW_X, VIEW_Y + FIELD_BLOCK_HEIGHT, VIEW_W, below);
            app.resInterface_?.DrawSeb(g, VIEW_X, VIEW_Y + FIELD_BLOCK_HEIGHT, IF_FRAME_FILL, 6);
            g.ClearClip();
        }
        if (state_ == STATE_NEXT_STAGE)
        {
            DrawStageBox(g, app, map, quality);
        }
        DrawFade(g);
        DrawBanners(g, app);
        DrawBottomBar(g);
        app.resInterface_?.DrawSeb(g, VIEW_W - 30, VIEW_Y + 67, IF_MENU, 0);
        GameView.AddTouch(g, GameView.ID_BUTTON_ODEKAKE, VIEW_W - 30, VIEW_Y + 67, 30, 30, GameView.VALUE_SELECT | SELECT_MENU,
            TouchOption.Create(TouchOption.FLAG_TOP_PRIORITY).Margin(0, 0, 0, 0));
        if (CanStartFever(app, map))
        {
            GameView.AddTouch(g, GameView.ID_DLGCMD, 0, VIEW_Y + 40, 120, 28, GameView.VALUE_SELECT | SELECT_FEVER,
                TouchOption.Create(TouchOption.FLAG_TOP_PRIORITY).Margin(0, 0, 0, 0));
        }
        if (state_ is not (STATE_FEED_IN or STATE_CONTINUE) && quality && popup_.Count > 0 && AppData.IsTopForm(this))
        {
            DrawPopup(g, popup_);
        }
        errFunc_ = -1;
    }

    // The x of each party slot's ring under the field, from the slots' left edge.
    private static readonly int[] SlotRings = [2, 36, 70, 104, 138];

    /// <summary>
    /// The battle field and what is fixed over it, in field units; shifted by the camera here when asked (drawn
    /// straight on the screen), else by the picture's layer.
    /// </summary>
    private void RenderField(GraphicsContext g, AppData app, StageMap map, bool shift)
    {
        float ox = g.GetOriginFX(), oy = g.GetOriginFY();
        if (shift)
        {
            g.SetClip(VIEW_X, VIEW_Y, VIEW_W, VIEW_H);
            g.SetOrigin(ox + VIEW_X - camX_, oy + VIEW_Y - camY_);
        }
        try
        {
            StaticRender(g);
            errLine_ = 100;
            MakeZSortMain(g);
            errLine_ = 700;
            app.DrawZSortObjects(g, AppData.ZLIST_NORMAL, 0x11);
            DrawHPGauge(g, nokoriSecondFrame_);
            DrawTopInfo(g);
            app.DrawEffect(g, 0, 0, 0x7FFDDFFF, app.effect_);
            app.DrawEffect(g, camX_, camY_, 0x22800, effect_);
            app.resInterface_?.DrawSeb(g, camX_, BG_HEIGHT, IF_BARS, 1);
            app.resInterface_?.DrawSeb(g, camX_, BG_HEIGHT + CHARA_PANEL_HEIGHT, IF_BARS, 2);
            int left = camX_ + ((VIEW_W - 158) / 2);
            foreach (int a in SlotRings)
            {
                g.SetColor(GraphicsContext.GetColorOfRGB(46, 48, 131));
                g.DrawArc2(left + a - 1, 226, 32, 32, 0, 360);
                g.FillArc(left + a, 227, 29, 29, 0, 360, GraphicsContext.GetColorOfRGB(4, 4, 13));
            }
        }
        finally
        {
            if (shift)
            {
                g.SetOrigin(ox, oy);
                g.ClearClip();
            }
        }
    }

    /// <summary>The stage backgrounds side by side.</summary>
    public void StaticRender(GraphicsContext g)
    {
        ArgumentNullException.ThrowIfNull(g);
        AppData app = AppData.GetInstance();
        if (app.stageMap_ is not { } map)
        {
            return;
        }
        app.ClearZSortObjects(AppData.ZLIST_OFFSCREEN);
        for (int i = 0; i < map.stageList_.Count; i++)
        {
            if (map.stageList_[i].bgSeb_ != -1)
            {
                app.InsertGameObject(AppData.ZLIST_OFFSCREEN, AppData.GOBJTYPE_BG, 0, -10, map.stageList_[i].bgSeb_, 0, StageMap.MAP_SCREEN_WIDTH * i, 0, 0, -1, 255);
            }
        }
        app.DrawZSortObjects(g, AppData.ZLIST_OFFSCREEN);
    }

    /// <summary>The pictures of the depth-sorted scene: the fever's two layers, the rewards, the gauge, the blast.</summary>
    public const int GAME_FEVER_BACK = 129, GAME_FEVER_SCROLL = 130, GAME_COIN = 5, GAME_HEART = 21, GAME_COINS = 17, GAME_CHEST = 7,
        GAME_BLAST = 109, SEB_BATTLE_GAUGE = 143;
    public const int COM_SHADOW = 33, COM_ELEMENT = 102, COM_RESEARCH = 176, COM_TARGET = 136;

    /// <summary>The half size of the box a reward's or projectile's picture is taken to fill when culled against the view.</summary>
    public const int PICTURE_HALF_BOX = 24;

    /// <summary>Builds the depth lists of the fever overlay, the rewards, the fighters and the projectiles and draws them in their passes.</summary>
    public void MakeZSortMain(GraphicsContext g)
    {
        ArgumentNullException.ThrowIfNull(g);
        AppData app = AppData.GetInstance();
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
        }
        errLine_ = 100;
        app.ClearZSortObjects(AppData.ZLIST_SHADOW);
        app.ClearZSortObjects(AppData.ZLIST_NORMAL);
        app.ClearZSortObjects(AppData.ZLIST_HUMAN_REV);
        bool quality = Quality();
        InsertFever(app, map);
        InsertRewards(app, map, dx, dy);
        InsertFighters(app, map, dx, dy, quality);
        InsertProjectiles(app, map, dx, dy);
        app.Zsort(AppData.ZLIST_SHADOW);
        app.Zsort(AppData.ZLIST_NORMAL);
        app.Zsort(AppData.ZLIST_HUMAN_REV);
        app.DrawZSortObjects(g, AppData.ZLIST_SHADOW);
        app.DrawZSortObjects(g, AppData.ZLIST_NORMAL, AppData.GOBJTYPEBITS_ALL & ~0x70);
        if (quality)
        {
            g.SetRenderMode(GraphicsContext.OP_ADD, 96, 159);
            app.DrawZSortObjects(g, AppData.ZLIST_HUMAN_REV, 0x2080);
            g.SetRenderMode();
        }
        app.DrawZSortObjects(g, AppData.ZLIST_NORMAL, 0x70);
        if (state_ != STATE_FEED_OUT)
        {
            app.DrawZSortObjects(g, AppData.ZLIST_NORMAL, 0x1);
            app.DrawEffect(g, 0, 0, 0x1000, effect_);
        }
    }

    /// <summary>
    /// The fever's alpha: in over the first 20 steps of the gauge's run and out over its last 20 (the gauge counts
    /// down from the level's maximum).
    /// </summary>
    public static int FeverAlpha(int gauge, int max) =>
        Graph.Easing(0, 255, 20, gauge <= 19 ? gauge : max - gauge, 0);

    /// <summary>While the fever runs: its backdrop and the band scrolling 40 units a step, both behind the fighters.</summary>
    private void InsertFever(AppData app, StageMap map)
    {
        if (!map.comboFever_)
        {
            return;
        }
        int level = Math.Clamp(app.GetInt(AppData.SAVEI_COMBO_GAUGE_LEVEL), 0, StageMap.COMBO_MAX.Length - 1);
        int alpha = FeverAlpha(app.GetInt(AppData.SAVEI_COMBO_GAUGE), StageMap.COMBO_MAX.Length == 0 ? 0 : StageMap.COMBO_MAX[level]);
        app.InsertGameObject(AppData.ZLIST_NORMAL, AppData.GOBJTYPE_GAME, 0, -9, GAME_FEVER_BACK, 0, camX_, 90, 0, -1, alpha);
        int width = app.GameSeb(GAME_FEVER_SCROLL)?.GetSprite(0, 0) is { } band ? Math.Max(1, band[DuvizUrurary.Resource.Seb.SP_W]) : 1;
        app.InsertGameObject(AppData.ZLIST_NORMAL, AppData.GOBJTYPE_GAME, 0, -8, GAME_FEVER_SCROLL, 0, camX_ - (40 * frame_ % width), 90, 0, -1, alpha);
    }

    /// <summary>
    /// A reward's alpha: full, except that one waiting to go blinks to 64 on the steps that are multiples of a
    /// period shrinking from 10 to 2 over its 190 steps.
    /// </summary>
    public int RewardAlpha(Reward r)
    {
        if (r.state_ != Reward.STATE_DISPOSE_WAIT)
        {
            return 255;
        }
        int c = Math.Max(1, Graph.Easing(10, 2, 190, r.frame_, 80));
        return frame_ % c == 0 ? 64 : 255;
    }

    /// <summary>The rewards on the field with their shadows, the coins and research points blinking as they wait to go, rare ones marked.</summary>
    private void InsertRewards(AppData app, StageMap map, int dx, int dy)
    {
        foreach (Reward r in map.rewards_)
        {
            if (r.state_ is not (Reward.STATE_APPEAR or Reward.STATE_OPEN or Reward.STATE_DISPOSE_WAIT))
            {
                continue;
            }
            int x = (int)r.x_, y = (int)r.y_, top = (int)(r.y_ - r.z_);
            if (!Touches(x - PICTURE_HALF_BOX + dx, top - PICTURE_HALF_BOX + dy, 2 * PICTURE_HALF_BOX, 2 * PICTURE_HALF_BOX))
            {
                continue;
            }
            int shadow = 1;
            switch (r.type_)
            {
                case Reward.TYPE_COIN:
                    int frames = Math.Max(1, app.GameSeb(GAME_COIN)?.GetMaxFrame() ?? 1);
                    app.InsertGameObject(AppData.ZLIST_NORMAL, AppData.GOBJTYPE_GAME, 0, y + 2, GAME_COIN, r.frame_ % frames, x, top, 0, -1, RewardAlpha(r));
                    shadow = 0;
                    break;
                case Reward.TYPE_ELEMENT:
                    app.InsertGameObject(AppData.ZLIST_NORMAL, AppData.GOBJTYPE_COM, 0, y + 2, COM_ELEMENT, r.value_, x, top);
                    shadow = 0;
                    break;
                case Reward.TYPE_RESEARCH_POINT:
                    app.InsertGameObject(AppData.ZLIST_NORMAL, AppData.GOBJTYPE_COM, 0, y + 2, COM_RESEARCH, 1, x, top, 0, -1, RewardAlpha(r));
                    shadow = 0;
                    break;
                default:
                    int seb = r.type_ switch { Reward.TYPE_HEART => GAME_HEART, Reward.TYPE_COINS => GAME_COINS, _ => GAME_CHEST };
                    app.InsertGameObject(AppData.ZLIST_NORMAL, AppData.GOBJTYPE_GAME, 0, y + 2, seb, r.state_ == Reward.STATE_OPEN ? 1 : 0, x, top);
                    if (r.IsRare())
                    {
                        app.InsertGameObject(AppData.ZLIST_NORMAL, AppData.GOBJTYPE_COM, 0, y + 3, COM_RARE, 1, x, top - 20);
                    }
                    break;
            }
            app.InsertGameObject(AppData.ZLIST_NORMAL, AppData.GOBJTYPE_COM, 0, y + 1, COM_SHADOW, shadow, x, y + 3);
        }
    }

    /// <summary>Whether two rectangles {x, y, w, h} touch, edges included.</summary>
    private static bool Overlap(int[] a, int[] b) =>
        a[0] <= b[0] + b[2] && b[0] <= a[0] + a[2] && a[1] <= b[1] + b[3] && b[1] <= a[1] + a[3];

    private readonly int[] fighterBox_ = new int[4];

    /// <summary>
    /// The fighters: their shadows (the chosen enemy's target ring instead), their paint rows, the enemies' gauges
    /// while they show, a smaller fighter behind another drawn again translucent on top, and the balloons.
    /// </summary>
    private void InsertFighters(AppData app, StageMap map, int dx, int dy, bool quality)
    {
        List<Human> all = app.battleHumans_;
        bool gaugeState = state_ is STATE_SCROLL_STAGE or STATE_FEED_IN or STATE_FEED_IN_WAIT or STATE_CHANGE_BG or STATE_SCROLL_WAIT or STATE_CONTINUE;
        for (int n = 0; n < all.Count; n++)
        {
            Human h = all[n];
            h.UpdateParameter();
            if (!h.draw_ || h.paintInfo_.Length == 0 || h.paintInfo_[0].Length < 7 || h.paintInfo_[0][3] == -1)
            {
                continue;
            }
            int body = h.GetCharacter()?.GetBodyWidth() ?? 0;
            bool inStage = h.type_ == Human.TYPE_RESIDENT
                || (map.GetEnemies().Contains(h) && map.viewX_ - body <= h.x_ && h.x_ <= map.viewX_ + body + 240);
            if (!inStage || !h.Visible())
            {
                continue;
            }
            // A copy in the form's kept box: the fighter's own rectangle is the one array all its calls answer in.
            int[] box = fighterBox_;
            h.GetBoundingRect().AsSpan(0, 4).CopyTo(box);
            if (!Touches(box[0] + dx, box[1] + dy, box[2], box[3]))
            {
                continue;
            }
            (bool covered, bool hidden) = Covering(all, h, box);
            bool gauge = h.type_ == Human.TYPE_ENEMY && (gaugeState || h.hpEffFrame_ > 0);
            foreach (int[] row in h.PaintRows)
            {
                if (row.Length < 7)
                {
                    continue;
                }
                int id = row[1] == -1 ? n : row[1];
                if (ReferenceEquals(h, targetEnemy_))
                {
                    int frames = Math.Max(1, (app.ComSeb(COM_TARGET)?.GetMaxFrame() ?? 2) / 2);
                    app.InsertGameObject(AppData.ZLIST_SHADOW, AppData.GOBJTYPE_COM, 0, row[2], COM_TARGET, update_ % frames, row[5], row[6]);
                }
                else
                {
                    app.InsertGameObject(AppData.ZLIST_SHADOW, AppData.GOBJTYPE_SHADOW, id, row[2], row[3], row[4], row[5], row[6]);
                }
                app.InsertGameObject(AppData.ZLIST_NORMAL, row[0], id, row[2], row[3], row[4], row[5], row[6]);
                int top = row[6] - (int)h.z_;
                if (gauge)
                {
                    app.InsertGameObject(AppData.ZLIST_NORMAL, AppData.GOBJTYPE_GAUGE, h.id_, row[2] + 1, SEB_BATTLE_GAUGE, h.GetElement(), row[5], top);
                    if (covered)
                    {
                        app.InsertGameObject(AppData.ZLIST_HUMAN_REV, AppData.GOBJTYPE_GAUGE, h.id_, VIEW_H, SEB_BATTLE_GAUGE, h.GetElement(), row[5], top);
                    }
                }
                if (hidden)
                {
                    app.InsertGameObject(AppData.ZLIST_HUMAN_REV, AppData.GOBJTYPE_HUMAN2, id, VIEW_H, row[3], row[4], row[5], row[6]);
                }
            }
            if (h.fukidashiNo_ != -1 && h.state_ is Human.STATE_NORMAL or 8 or 9 && !script_.sceneMode_ && MyConfig.drawFukidashi_ && quality)
            {
                int[] first = h.paintInfo_[0];
                int height = h.GetCharacter()?.height_ ?? 0;
                app.InsertGameObject(AppData.ZLIST_NORMAL, AppData.GOBJTYPE_FUKIDASHI, h.fukidashiTime_, 180, 0, h.fukidashiNo_, first[5], first[6] - (int)h.z_ - height);
            }
        }
    }

    /// <summary>
    /// Whether another fighter in front touches this one's box (covered), and whether this one is also smaller and
    /// no clone, so that it is drawn again on top (hidden).
    /// </summary>
    private static (bool Covered, bool Hidden) Covering(List<Human> all, Human h, int[] box)
    {
        bool covered = false;
        int size = h.GetCharacter()?.bodySize_ ?? 0;
        foreach (Human other in all)
        {
            if (ReferenceEquals(other, h) || !other.draw_ || other.paintInfo_.Length == 0 || other.paintInfo_[0].Length < 7 || !other.Visible())
            {
                continue;
            }
            if (!Overlap(box, other.GetBoundingRect()) || h.y_ > other.y_)
            {
                continue;
            }
            covered = true;
            if (size < (other.GetCharacter()?.bodySize_ ?? 0) && !h.IsBunshin())
            {
                return (true, true);
            }
        }
        return (covered, false);
    }

    /// <summary>The projectiles: a blast where one burst, a flying one from the common or the body pictures.</summary>
    private static void InsertProjectiles(AppData app, StageMap map, int dx, int dy)
    {
        foreach (Ballet b in map.ballets_)
        {
            int seb = b.GetSeb();
            int x = (int)b.x_, y = (int)b.y_, top = (int)(b.y_ - b.z_);
            if (seb == -1 || !Touches(x - PICTURE_HALF_BOX + dx, top - PICTURE_HALF_BOX + dy, 2 * PICTURE_HALF_BOX, 2 * PICTURE_HALF_BOX))
            {
                continue;
            }
            if (b.state_ == Ballet.STATE_BOMB)
            {
                app.InsertGameObject(AppData.ZLIST_NORMAL, AppData.GOBJTYPE_GAME, 0, y + 10, GAME_BLAST, b.frame_, x, top);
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

    private static bool Touches(int x, int y, int w, int h) =>
        x <= VIEW_X + VIEW_W && VIEW_X <= x + w && y <= VIEW_Y + VIEW_H && VIEW_Y <= y + h;

    /// <summary>The stage box of the stage-cleared state: the stage reached of the stages.</summary>
    private void DrawStageBox(GraphicsContext g, AppData app, StageMap map, bool quality)
    {
        if (quality)
        {
            g.SetRenderMode(GraphicsContext.OP_ADD, 224, 31);
        }
        int[] box = AppData.DrawMenuBox(g, VIEW_W - 73, VIEW_Y + 100, 64, 40, true, false);
        g.SetRenderMode();
        (int x, int y, int w, int h) = (box[0], box[1], box[2], box[3]);
        int b = update_ / 10 % 2;
        app.resInterface_?.DrawSeb(g, x + w - 4 + b, y + (h / 2), IF_ARROW, 1);
        app.resCom_?.DrawSeb(g, x + (w / 2), y + 3, COM_STAGE, 0);
        app.DrawNumImage(g, 20, map.stageIndex_ + 1, x + (w / 2) - 6, y + 26, 0, GraphicsContext.ANCHOR_RIGHT);
        app.DrawNumImage(g, 20, map.stageList_.Count, x + (w / 2) + 6, y + 26, 0, GraphicsContext.ANCHOR_LEFT);
        app.resNum_?.DrawSeb(g, x + (w / 2) - 4, y + 26, 20, 23);
    }

    /// <summary>The field's fade of the current state and its strength; none in the other states.</summary>
    public (int Alpha, int Height)? FadeOf() => state_ switch
    {
        STATE_FEED_IN => (255 - AppData.Clamp(4 * frame_, 0, 255), 180),
        STATE_FEED_OUT => (AppData.Clamp(5 * frame_, 0, 255), 186),
        STATE_CHANGE_BG_PREPARE => (AppData.Clamp(12 * frame_, 0, 255), 186),
        STATE_CHANGE_BG => (255 - AppData.Clamp(8 * frame_, 0, 255), 186),
        _ => null,
    };

    private void DrawFade(GraphicsContext g)
    {
        if (FadeOf() is not { } fade || fade.Alpha <= 0)
        {
            return;
        }
        g.SetRenderMode(GraphicsContext.OP_ADD, fade.Alpha, 255 - fade.Alpha);
        g.FillRect(VIEW_X, VIEW_Y, VIEW_W, fade.Height, AppData.COLOR_BLACK);
        g.SetRenderMode();
    }

    /// <summary>The start, lose and clear banners, each line sliding or fading into place.</summary>
    private void DrawBanners(GraphicsContext g, AppData app)
    {
        if (state_ == STATE_FEED_IN && frame_ >= 20 && app.GameSeb(GAME_BANNER_START) is { } start)
        {
            for (int i = 0; i < start.GetLayersNum(); i++)
            {
                if (frame_ - 20 < 6 * i)
                {
                    continue;
                }
                int alpha = Math.Clamp((25 * frame_) - 500 - (150 * i), 0, 255);
                g.SetRenderMode(GraphicsContext.OP_ADD, alpha, 255 - alpha);
                if (frame_ - 20 - (6 * i) <= 9)
                {
                    // A copy at 180 % when the line shows, shrinking 8 points a step onto it.
                    BattlePicture.DrawLineScaled(g, app, start, i, VIEW_X + 32, VIEW_Y + 73, 340 - (8 * frame_) + (48 * i));
                }
                app.resGame_?.DrawSeb(g, VIEW_X + 32, VIEW_Y + 73, GAME_BANNER_START, 0, i);
                g.SetRenderMode();
            }
        }
        bool top = AppData.IsTopForm(this);
        if (IsLose() && top && !clearMap_ && finishStageWait_ <= 79 && app.GameSeb(GAME_BANNER_LOSE) is { } lose)
        {
            int t = 80 - finishStageWait_;
            int alpha = Math.Clamp(Graph.Easing(5, 255, 40, t, -80), 0, 255);
            for (int i = lose.GetLayersNum() - 1; i >= 0; i--)
            {
                int tx = lose.GetSprite(0, i) is { } sp ? sp[DuvizUrurary.Resource.Seb.SP_TRANS_X] : 0;
                int d = Graph.Easing(tx, 0, 40, t, 50) * (tx < 0 ? 1 : -1);
                g.SetRenderMode(GraphicsContext.OP_ADD, alpha, 255 - alpha);
                app.resGame_?.DrawSeb(g, VIEW_X + d, VIEW_Y + 73, GAME_BANNER_LOSE, 0, i);
                g.SetRenderMode();
            }
        }
        if (state_ == STATE_MAIN && top && clearMap_ && nextStageWait_ > 10 && !IsLose() && app.GameSeb(GAME_BANNER_CLEAR) is { } clear)
        {
            int w = nextStageWait_;
            for (int i = 0; i < clear.GetLayersNum(); i++)
            {
                if (w - 10 < 4 * i)
                {
                    continue;
                }
                int o = Graph.Easing(80, 0, 8, w - 10 - (4 * i), 100);
                if (w - 18 - (4 * i) is >= 0 and <= 9)
                {
                    // A fading copy growing out of the line once it has slid in.
                    int ghost = Math.Clamp(532 - (19 * w) + (76 * i), 0, 192);
                    g.SetRenderMode(GraphicsContext.OP_ADD, ghost, 255 - ghost);
                    BattlePicture.DrawLineScaled(g, app, clear, i, VIEW_X + o + 34, VIEW_Y + 73, (10 * w) - 80 - (40 * i));
                    g.SetRenderMode();
                }
                int alpha = Math.Clamp((31 * w) - 310 - (124 * i), 0, 255);
                g.SetRenderMode(GraphicsContext.OP_ADD, alpha, 255 - alpha);
                app.resGame_?.DrawSeb(g, VIEW_X + o + 34, VIEW_Y + 73, GAME_BANNER_CLEAR, 0, i);
                g.SetRenderMode();
            }
        }
    }

    /// <summary>The gauges over the field: HP of both sides, the time, MP, the fever and the combo.</summary>
    public void DrawHPGauge(GraphicsContext g, int nokoriSecondFrame)
    {
        ArgumentNullException.ThrowIfNull(g);
        _ = nokoriSecondFrame;
        AppData app = AppData.GetInstance();
        if (app.stageMap_ is not { } map)
        {
            return;
        }
        int x0 = camX_;
        app.resGame_?.DrawSeb(g, x0, 6, GAME_HP, 0, 0);
        app.resGame_?.DrawSeb(g, x0, -3, GAME_CORNER, 0);
        app.resGame_?.DrawSeb(g, x0 + VIEW_W + 9, -3, GAME_CORNER, 1);
        int enemyHp = map.GetStageEnemiesTotalHP(map.stageIndex_), enemyMax = Math.Max(1, map.GetStageEnemiesTotalHPMax(map.stageIndex_));
        int shownEnemy = Graph.Easing(map.enemyOldHp_, enemyHp, 25, 25 - map.enemyHpFrame_, 50);
        int ew = shownEnemy > 0 ? EnemyBarWidth(enemyHp, enemyMax) : 0;
        if (ew > 0 && map.enemyHpFrame_ > 0 && state_ is not (STATE_FEED_IN or STATE_SCROLL_STAGE))
        {
            ew = Math.Max(1, Graph.Easing(91 * map.enemyOldHp_ / enemyMax, ew, 25, 25 - map.enemyHpFrame_, 50));
        }
        if (ew > 0)
        {
            g.PushClip(x0 + 128, 0, ew, VIEW_H);
            app.resGame_?.DrawSeb(g, x0, 6, GAME_HP, 0, enemyHp < enemyMax / 2 && state_ is not (STATE_SCROLL_STAGE or STATE_FEED_IN) ? 4 : 3);
            g.PopClip();
        }
        int resMax = Math.Max(1, map.GetStageResidentsTotalHPMax());
        if (Graph.Easing(map.residentOldHp_, map.residentHP_, 25, 25 - map.residentHpFrame_, 50) > 0 && map.residentHP_ > 0)
        {
            int rw = ResidentBarWidth(map.residentHP_, map.residentOldHp_, resMax, map.residentHpFrame_);
            g.PushClip(x0 + 112 - rw, 0, rw, VIEW_H);
            app.resGame_?.DrawSeb(g, x0, 6, GAME_HP, 0, map.residentHP_ < resMax / 2 ? 2 : 1);
            g.PopClip();
        }
        if (nokoriSecondFrame_ != -1)
        {
            app.DrawNumImage(g, nokoriSecondFrame_ > 619 ? 7 : 6, SecondsText(nokoriSecondFrame_ / 20), x0 + 108, 11);
        }
        app.resGame_?.DrawSeb(g, x0, 26, GAME_MP, 0, 0);
        int mpMax = Math.Max(1, map.GetStageResidentsTotalMPMax());
        if (app.GameSeb(GAME_MP)?.GetSprite(0, 1) is { } mpLine)
        {
            int w = map.residentMP_ * mpLine[DuvizUrurary.Resource.Seb.SP_W] / mpMax;
            g.PushClip(x0 + mpLine[DuvizUrurary.Resource.Seb.SP_TRANS_X], 0, w, VIEW_H);
            app.resGame_?.DrawSeb(g, x0, 26, GAME_MP, 0, 1);
            g.PopClip();
        }
        int level = Math.Clamp(app.GetInt(AppData.SAVEI_COMBO_GAUGE_LEVEL), 0, 5);
        int gauge = app.GetInt(AppData.SAVEI_COMBO_GAUGE);
        if (map.comboFever_)
        {
            DrawFeverGauge1(g, x0, 37, gauge, StageMap.COMBO_MAX[level], level);
        }
        else
        {
            DrawFeverGauge0(g, x0, 37, gauge, StageMap.COMBO_MAX[level], level);
            if (level > 0)
            {
                bool grey = Quality() && (state_ != STATE_MAIN || IsStageFinish());
                if (grey)
                {
                    g.SetRenderMode(0, 128, 127);
                }
                app.resGame_?.DrawSeb(g, x0 + 82, 44, GAME_FEVER_BUTTON, 1);
                g.SetRenderMode();
            }
        }
        if (map.comboFrame_ > 0)
        {
            app.DrawNumImageScale(g, 0, "", map.comboNum_, "", x0 + 80, 47, 0, GraphicsContext.ANCHOR_LEFT, 100);
            int digit = app.NumSeb(0)?.GetSprite(0, 0) is { } d ? d[DuvizUrurary.Resource.Seb.SP_W] : 0;
            app.resCom_?.DrawSeb(g, x0 + 80 + (AppData.GetFig(map.comboNum_) * digit), 49, COM_COMBO, 0);
        }
        DrawBuffMarks(g, app, x0);
    }

    /// <summary>
    /// The line-up bar's width: 91 for full, at least 1 while HP is left, grown in at the start and eased from the
    /// old width while the bar changes.
    /// </summary>
    public int ResidentBarWidth(int hp, int oldHp, int max, int hpFrame)
    {
        if (hp <= 0 || max <= 0)
        {
            return 0;
        }
        int w = Math.Max(1, 91 * hp / max);
        if (state_ == STATE_FEED_IN)
        {
            return Math.Max(1, Graph.Easing(0, w, 40, Math.Max(frame_ - 20, 0), 80));
        }
        return hpFrame > 0 ? Math.Max(1, Graph.Easing(91 * oldHp / max, w, 25, 25 - hpFrame, 50)) : w;
    }

    /// <summary>The stage item effects the buff marks show, in their order, with their frames of game sprite 76.</summary>
    public static readonly (int Kouka, int Frame)[] BUFF_MARKS =
    [
        (StageItemData.KOUKATYPE_ATTACK_UP, 0), (StageItemData.KOUKATYPE_DEFENCE_UP, 1),
        (StageItemData.KOUKATYPE_SPEED_UP, 2), (StageItemData.KOUKATYPE_CHIRYOKU_UP, 5),
    ];

    /// <summary>Which buffs the living line-up carries: each fighter counts for the first it has, in the marks' order.</summary>
    public static bool[] BuffsShown(IEnumerable<Human> lineUp)
    {
        ArgumentNullException.ThrowIfNull(lineUp);
        var shown = new bool[BUFF_MARKS.Length];
        foreach (Human h in lineUp)
        {
            MarkBuff(h, shown);
        }
        return shown;
    }

    // The first buff of the marks' order the fighter has, marked.
    private static void MarkBuff(Human h, bool[] shown)
    {
        for (int k = 0; k < BUFF_MARKS.Length; k++)
        {
            if (h.GetStageItemValue(BUFF_MARKS[k].Kouka) >= 1)
            {
                shown[k] = true;
                break;
            }
        }
    }

    // The buff marks of the frame being drawn, refilled each frame.
    private readonly bool[] buffsShown_ = new bool[BUFF_MARKS.Length];

    /// <summary>The buff marks of the line-up from x 4, 10 apart, each with its bobbing up arrow.</summary>
    private void DrawBuffMarks(GraphicsContext g, AppData app, int x0)
    {
        bool[] shown = buffsShown_;
        Array.Clear(shown);
        foreach (Human h in app.battleHumans_)
        {
            if (h.type_ == Human.TYPE_RESIDENT && h.Visible() && h.GetHp() > 0)
            {
                MarkBuff(h, shown);
            }
        }
        int x = 4, b = update_ / 10 % 2;
        for (int k = 0; k < shown.Length; k++)
        {
            if (!shown[k])
            {
                continue;
            }
            app.resGame_?.DrawSeb(g, x0 + x, 75, GAME_BUFF, BUFF_MARKS[k].Frame);
            app.resCom_?.DrawSeb(g, x0 + x + 8, 70 - b, COM_ARROW, 2);
            x += 10;
        }
    }

    /// <summary>The width of the enemy HP bar: 91 for full, never 0 while some HP is left, grown in at the start.</summary>
    public int EnemyBarWidth(int hp, int max)
    {
        if (hp <= 0 || max <= 0)
        {
            return 0;
        }
        int w = Math.Max(1, 91 * hp / max);
        return state_ switch
        {
            STATE_FEED_IN => Math.Max(1, Graph.Easing(0, w, 40, Math.Max(frame_ - 20, 0), 80)),
            STATE_SCROLL_STAGE => Math.Max(1, Graph.Easing(0, w, 35, frame_, 80)),
            _ => w,
        };
    }

    /// <summary>The fever gauge outside a fever: the frame, the level's colour filled by the gauge, the label and level.</summary>
    public void DrawFeverGauge0(GraphicsContext g, int x, int y, int val, int max, int level)
    {
        ArgumentNullException.ThrowIfNull(g);
        AppData app = AppData.GetInstance();
        app.resGame_?.DrawSeb(g, x, y, GAME_FEVER, 0, 0);
        if (app.GameSeb(GAME_FEVER)?.GetSprite(0, 1) is { } bar)
        {
            int bx = x + bar[DuvizUrurary.Resource.Seb.SP_TRANS_X], by = y + bar[DuvizUrurary.Resource.Seb.SP_TRANS_Y];
            int w = bar[DuvizUrurary.Resource.Seb.SP_W], h = bar[DuvizUrurary.Resource.Seb.SP_H];
            if (level > 0)
            {
                g.FillRect(bx, by, w, h, COMBO_GAUGE_COLOR[level - 1]);
            }
            g.FillRect(bx, by, FeverFill(val, max, w), h, COMBO_GAUGE_COLOR[level]);
        }
        app.resGame_?.DrawSeb(g, x - 16, y, GAME_FEVER, 0, 2);
        DrawFeverLevel(g, app, x, y, level);
    }

    /// <summary>The fever gauge during a fever: the blinking frame and the running bar.</summary>
    public void DrawFeverGauge1(GraphicsContext g, int x, int y, int val, int max, int level)
    {
        ArgumentNullException.ThrowIfNull(g);
        AppData app = AppData.GetInstance();
        app.resGame_?.DrawSeb(g, x, y, GAME_FEVER, update_ / 5 % 2, 0);
        if (app.GameSeb(GAME_FEVER)?.GetSprite(1, 1) is { } bar)
        {
            int w = bar[DuvizUrurary.Resource.Seb.SP_W];
            g.PushClip(x + bar[DuvizUrurary.Resource.Seb.SP_TRANS_X], 0, FeverFill(val, max, w), VIEW_H);
            app.resGame_?.DrawSeb(g, x, y, GAME_FEVER, 1, 1);
            g.PopClip();
        }
        app.resGame_?.DrawSeb(g, x - 16, y, GAME_FEVER, 1, 2);
        DrawFeverLevel(g, app, x, y, level);
    }

    /// <summary>The balloons over a command panel: its fighter's skill running, stunned, poisoned.</summary>
    public const int FUKIDASHI_SKILL = 2, FUKIDASHI_STUN = 4, FUKIDASHI_POISON = 5;

    /// <summary>The balloon over a fighter's command panel, the first that holds of skill, stun and poison; -1 for none.</summary>
    public static int PanelBalloon(bool busy, bool stunned, bool poisoned) =>
        busy ? FUKIDASHI_SKILL : stunned ? FUKIDASHI_STUN : poisoned ? FUKIDASHI_POISON : -1;

    private int shownSeconds_ = -1;
    private string shownSecondsText_ = "";

    /// <summary>The time left in three digits, made anew only when the second changes.</summary>
    private string SecondsText(int seconds)
    {
        if (seconds != shownSeconds_)
        {
            shownSeconds_ = seconds;
            shownSecondsText_ = seconds.ToString("000", System.Globalization.CultureInfo.InvariantCulture);
        }
        return shownSecondsText_;
    }

    /// <summary>The filled width of a fever bar: full only when the gauge is at its maximum.</summary>
    public static int FeverFill(int val, int max, int w)
    {
        int f = max <= 0 ? 0 : val * w / max;
        return f == w && val != max ? w - 1 : f;
    }

    private static void DrawFeverLevel(GraphicsContext g, AppData app, int x, int y, int level)
    {
        if (level >= 5)
        {
            app.resCom_?.DrawSeb(g, x + 43, y + 9, 101, 0);
            app.resCom_?.DrawSeb(g, x + 58, y + 12, 121, 0);
        }
        else
        {
            app.resCom_?.DrawSeb(g, x + 47, y + 9, 101, 0);
            app.DrawNumImage(g, 2, level, x + 63, y + 8, 0, GraphicsContext.ANCHOR_LEFT);
        }
    }

    /// <summary>The money and research points earned so far, right-aligned at the top.</summary>
    public void DrawTopInfo(GraphicsContext g)
    {
        ArgumentNullException.ThrowIfNull(g);
        AppData app = AppData.GetInstance();
        if (app.stageMap_ is not { } map)
        {
            return;
        }
        int r = camX_ + VIEW_W;
        app.DrawNumImage(g, 21, map.GetDrawRewardResearchPoint(), r - 5, 45, 0, GraphicsContext.ANCHOR_RIGHT);
        app.DrawNumImage(g, 21, map.GetDrawRewardMoney(), r - 50, 45, 0, GraphicsContext.ANCHOR_RIGHT);
        int rare = map.GetRewardTakarabakoRareNum();
        int left = app.DrawNumImage(g, 21, map.GetRewardTakarabakoNum() - rare, r - 5, 29, 0, GraphicsContext.ANCHOR_RIGHT);
        app.DrawNumImage(g, 21, AppData.NUM_MUL, left - 10, 29);
        app.DrawIconReward(g, left - 30, 22, 1);
        int rareLeft = app.DrawNumImage(g, 21, rare, r - 50, 29, 0, GraphicsContext.ANCHOR_RIGHT);
        app.DrawNumImage(g, 21, AppData.NUM_MUL, rareLeft - 10, 29);
        app.resCom_?.DrawSeb(g, rareLeft - 33, 29, COM_RARE, 0);
    }

    /// <summary>The command panels, the item row, the tactic bar and the fast-forward button, with their areas.</summary>
    public void DrawBottomBar(GraphicsContext g)
    {
        ArgumentNullException.ThrowIfNull(g);
        AppData app = AppData.GetInstance();
        if (app.stageMap_ is not { } map)
        {
            return;
        }
        bool quality = Quality();
        bool finished = IsStageFinish();
        for (int i = 0; i < 4; i++)
        {
            int x = CHARA_PANEL_WIDTH * i, y = VIEW_Y + BG_HEIGHT;
            Human? h = i < app.editResidents_.Length ? app.editResidents_[i] : null;
            if (h is null)
            {
                using (new Greying(g, quality && state_ != STATE_MAIN))
                {
                    app.resInterface_?.DrawSeb(g, x, y, IF_PANEL, 5);
                }
                continue;
            }
            Skill? skill = h.GetSkill();
            bool usable = !h.IsPiyoPiyo() && map.residentMP_ >= (skill?.GetMp() ?? 0) && state_ == STATE_MAIN;
            bool busy = h.IsSkill();
            bool active = usable;
            if (busy)
            {
                app.resInterface_?.DrawSeb(g, x, y, IF_PANEL, h.GetElement());
                if (quality)
                {
                    g.SetRenderMode(GraphicsContext.OP_ADD, 128, 255);
                    app.resInterface_?.DrawSeb(g, x, y, IF_PANEL, h.GetElement());
                    g.SetRenderMode();
                }
            }
            else
            {
                using (new Greying(g, quality && !usable))
                {
                    app.resInterface_?.DrawSeb(g, x, y, IF_PANEL, h.GetElement());
                }
            }
            h.GetCharacter()?.DrawBustup(g, x + 12, y + 15);
            if (i == 0)
            {
                app.resCom_?.DrawSeb(g, x + 32, y + 3, COM_LEADER, 0);
            }
            else if (i == 3)
            {
                app.resCom_?.DrawSeb(g, x + 32, y + 3, COM_FRIEND, 0);
            }
            int w = CHARA_PANEL_WIDTH;
            using (new Greying(g, quality && !active))
            {
                AppData.DrawString(g, skill?.GetName() ?? "", x + (w / 2), y + 16, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_CENTER, 9);
                int mp = skill?.GetMp() ?? 0;
                app.DrawNumImage(g, map.residentMP_ < mp ? 22 : 21, mp, x + (w / 2) + 1, y + 26, 0, GraphicsContext.ANCHOR_LEFT);
                AppData.DrawStringBold(g, "MP", x + (w / 2) - 1, y + 26, AppData.COLOR_BLUE, AppData.COLOR_WHITE, GraphicsContext.ANCHOR_RIGHT, 10);
            }
            int balloon = PanelBalloon(busy, h.IsPiyoPiyo(), h.IsDoku());
            if (balloon != -1)
            {
                app.DrawFukidashi(g, x + (w / 2), y, balloon);
            }
            if (active && !finished && !busy && !h.IsPiyoPiyo())
            {
                GameView.AddTouch(g, GameView.ID_GRADATION_BOX, x, y, CHARA_PANEL_WIDTH, CHARA_PANEL_HEIGHT, GameView.VALUE_SELECT | (SELECT_SKILL + i),
                    TouchOption.Create().Margin(0, 0, 0, 0));
            }
        }
        int left = (VIEW_W - 158) / 2;
        for (int k = 0; k < 5 && k < app.editStageItem_.Count; k++)
        {
            int x = 1 + (34 * k) + left, y = VIEW_Y + 226;
            bool running = syouhiItemsFrame_[k] > 0;
            if (!syouhiItems_[k] || running)
            {
                StageItemData item = app.editStageItem_[k];
                using (new Greying(g, quality && state_ is not (STATE_MAIN or STATE_NEXT_STAGE)))
                {
                    item.Draw(g, x, y, 100, true);
                }
            }
            if (state_ is STATE_MAIN or STATE_NEXT_STAGE && !finished && !running && !syouhiItems_[k])
            {
                GameView.AddTouch(g, GameView.ID_GRADATION_BOX, x - 1, VIEW_Y + 225, 32, 32, GameView.VALUE_SELECT | (SELECT_ITEM + k),
                    TouchOption.Create().Margin(0, 0, 0, 0));
            }
        }
        int barY = VIEW_Y + BG_HEIGHT + CHARA_PANEL_HEIGHT + ITEM_PANEL_HEIGHT;
        int[] bar;
        using (new Greying(g, quality && state_ is not (STATE_MAIN or STATE_NEXT_STAGE)))
        {
            bar = AppData.DrawCommandButton01(g, null, 0, barY, VIEW_W, SAKUSEN_PANEL_HEIGHT, GraphicsContext.GetColorOfRGB(40, 60, 87),
                GraphicsContext.GetColorOfRGB(46, 68, 103), GraphicsContext.GetColorOfRGB(93, 136, 206), GraphicsContext.GetColorOfRGB(61, 90, 136), SAKUSEN_FACE);
            DuvizUrurary.Resource.TextLayout.Draw(g, app.GetSakusen()?.name_ ?? "", bar[0], bar[1], bar[2], bar[3], AppData.COLOR_WHITE, 0,
                GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE);
            app.resInterface_?.DrawSeb(g, bar[0] + 20, bar[1] + (bar[3] / 2), IF_ARROW, 0);
            app.resInterface_?.DrawSeb(g, bar[0] + bar[2] - 20, bar[1] + (bar[3] / 2), IF_ARROW, 1);
        }
        if (state_ is STATE_MAIN or STATE_NEXT_STAGE && !finished)
        {
            GameView.AddTouch(g, GameView.ID_GRADATION_BOX, 0, barY, VIEW_W, SAKUSEN_PANEL_HEIGHT, GameView.VALUE_SELECT | SELECT_SAKUSEN);
            GameView.AddTouch(g, GameView.ID_SCRARROW, bar[0] + 20, bar[1], 20, bar[3], 16, TouchOption.Create().Margin(10, 10, 0, 0));
            GameView.AddTouch(g, GameView.ID_SCRARROW, bar[0] + bar[2] - 20, bar[1], bar[2], bar[3], 18, TouchOption.Create().Margin(10, 10, 0, 0));
        }
        DrawFastForward(g, app, barY + SAKUSEN_PANEL_HEIGHT, quality);
    }

    private void DrawFastForward(GraphicsContext g, AppData app, int barBottom, bool quality)
    {
        int[]? sp = app.InterfaceSeb(IF_FAST)?.GetSprite(0, 0);
        int w = sp?[DuvizUrurary.Resource.Seb.SP_W] ?? 30, h = sp?[DuvizUrurary.Resource.Seb.SP_H] ?? 20;
        bool shortScreen = GameView.GetInstance().GetGameHeight() < barBottom + h + 4;
        (int x, int y, TouchOption opt) = shortScreen
            ? (VIEW_W - w, VIEW_Y + 178 - h, TouchOption.Create(TouchOption.FLAG_TOP_PRIORITY).Margin(10, 10, 10, 0))
            : ((VIEW_W - w) / 2, barBottom + 4, TouchOption.Create(TouchOption.FLAG_TOP_PRIORITY).Margin(10, 10, 4, 10));
        bool held = FastForwardHeld();
        if (held && quality)
        {
            g.SetRenderMode(GraphicsContext.OP_ADD, 255, 255);
        }
        app.resInterface_?.DrawSeb(g, x, y, IF_FAST, 0);
        g.SetRenderMode();
        GameView.AddTouch(g, GameView.ID_GRADATION_BOX_PRESS2, x, y, w, h, 18, opt);
    }

    /// <summary>
    /// While it lasts, what is drawn is greyed when asked (the settings' quality on); the mode is reset at its end.
    /// A value on the stack, so that the bar's many greyed parts cost nothing a frame.
    /// </summary>
    private readonly ref struct Greying
    {
        private readonly GraphicsContext g_;
        private readonly bool grey_;

        public Greying(GraphicsContext g, bool grey)
        {
            (g_, grey_) = (g, grey);
            if (grey)
            {
                g.SetRenderMode(0, 128, 127);
            }
        }

        public void Dispose()
        {
            if (grey_)
            {
                g_.SetRenderMode();
            }
        }
    }
}
