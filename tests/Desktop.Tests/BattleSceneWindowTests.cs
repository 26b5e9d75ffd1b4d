using DuvizUrurary;
using Engine.Rendering;
using Game;
using Game.Battle;
using Game.Data;
using Game.Form;
using Game.Tests.Data;
using Game.View;
using Packer;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using static Desktop.Tests.FixturePackages;
using static Desktop.Tests.FormOverBootRun;
using static Desktop.Tests.WindowSupport;

namespace Desktop.Tests;

/// <summary>
/// A small stage battle scene built from the depth-sorted lists by a stand-in of the stage screen, drawn by the
/// running game into its 240 x 280 view at 200 % inside the frame's batch: read back at points computed from the
/// fighters' paint records (who covers whom by depth whatever the insertion order, shadows and background under the
/// fighters, the translucent top list, the enemy's gauge, the hit spark and the damage number), and the same frame
/// given to the renderer call for call on the headless backend.
/// </summary>
[Trait("Category", "Window")]
public sealed class BattleSceneWindowTests : IDisposable
{
    private const int Width = 480;
    private const int Height = 560;

    private const int Backdrop = 0x204060;
    private const int Shadow = 0x808080;
    private const int Spark = 0xFFFFFF;
    private const int GaugeBack = 0x303030;
    private const int GaugeFill = 0x30C060;
    private const int Digit = 0xFF8000;

    // The logic steps the scene is held at: early, while every effect shows; late, when the spark (6 frames), the
    // glow (8 steps) and the number (23 updates) are over.
    private const int Early = 3;
    private const int Late = 25;

    // Body textures by character row: resident 0 red, enemy 1 blue, resident 2 green, enemy 3 yellow.
    private static readonly int[] Bodies = [0xFF0000, 0x0000FF, 0x00FF00, 0xFFFF00];

    public BattleSceneWindowTests()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
        Steam();
    }

    private static void Steam() => DuvizUrurary.Util.Config.APPLI_TYPE = DuvizUrurary.Util.Config.APPLITYPE_STEAM;

    public void Dispose()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
        GC.SuppressFinalize(this);
    }

    [WindowFact]
    public void The_scene_covers_by_depth_and_submits_the_same_calls_as_the_headless_backend()
    {
        var scene = new SceneForm(Early);
        (ImageData frame, RenderCommand[] window) = FormOverBootRun.InWindow(scene, scene, "battle-scene", Width, Height);
        (int R, int G, int B) At(int x, int y) => Rgb(frame, scene.ToPixelX(x), scene.ToPixelY(y));

        // The front enemy (the larger y) covers the resident behind it, though it went into the list first (the
        // glow over the front enemy adds its own blue there).
        (int bx, int by) = scene.Feet(SceneForm.Back);
        (int fx, int fy) = scene.Feet(SceneForm.Front);
        Is(Bodies[1], At(fx - 4, by - 10), "where the two fighters overlap");
        Is(Bodies[0], At(bx - 6, by - 2), "the resident where the enemy is not");
        // The resident's shadow beside its feet, its body over its own shadow, and the background elsewhere.
        Is(Shadow, At(bx - 10, by + 1), "the resident's shadow beside its feet");
        Is(Bodies[0], At(bx - 6, by - 1), "the resident over its own shadow");
        Is(Backdrop, At(200, 40), "the background");
        // The hidden resident drawn again over the enemy that covers it, added at 96 and 159 of 255: green at 96 over
        // yellow at 159 gives red 159 and green 96 + 159.
        (int hx, int hy) = scene.Feet(SceneForm.Hidden);
        Is((159, 255, 0), At(hx, hy - 10), "the top list's fighter over the enemy that covers it");
        // The hit spark at its stored point and the damage number risen by its frame over its point.
        Is(Spark, At(SceneForm.SparkX, SceneForm.SparkY), "the hit spark");
        int rise = DuvizUrurary.Types.Graph.Easing(2, 16, 20, Early, 80);
        Is(Digit, At(SceneForm.NumberX, SceneForm.NumberY - 2 - rise + 4), "the damage number");
        Is(Backdrop, At(SceneForm.NumberX, SceneForm.NumberY - 2 - rise - 2), "above the damage number");
        // The tapped enemy's glow: an enlarged copy blended over the background beyond the enemy's own body.
        int src = 192 - (15 * Early), dst = 63 + (15 * Early);
        (int r0, int g0, int b0) = Channels(Backdrop);
        (int R, int G, int B) glow = (r0 * dst / 255, g0 * dst / 255, Math.Min(255, 255 * src / 255 + (b0 * dst / 255)));
        Is(glow, At(fx + 10, fy - 30), "the enemy's glow beyond its body");

        FrameworkState.ResetAll();
        GameState.ResetAll();
        Steam();
        var again = new SceneForm(Early);
        RenderCommand[] headless = FormOverBootRun.Headless(again, again, "battle-scene", Width, Height);
        AssertSameSubmissions(window, headless);
    }

    [WindowFact]
    public void The_scene_composed_into_an_offscreen_and_drawn_back_gives_the_pixels_of_the_batch()
    {
        var batched = new SceneForm(Early);
        (ImageData direct, _) = FormOverBootRun.InWindow(batched, batched, "battle-scene-batch", Width, Height);
        FrameworkState.ResetAll();
        GameState.ResetAll();
        Steam();
        var composed = new SceneForm(Early, offscreen: true);
        (ImageData back, _) = FormOverBootRun.InWindow(composed, composed, "battle-scene-offscreen", Width, Height);
        (int fx, int fy) = batched.Feet(SceneForm.Front);
        (int bx, int by) = batched.Feet(SceneForm.Back);
        (int hx, int hy) = batched.Feet(SceneForm.Hidden);
        (int X, int Y, string What)[] points =
        [
            (fx - 4, by - 10, "the overlap"), (bx - 6, by - 2, "the resident"), (bx - 10, by + 1, "the shadow"), (200, 40, "the background"),
            (hx, hy - 10, "the top list"), (SceneForm.SparkX, SceneForm.SparkY, "the spark"), (fx + 10, fy - 30, "the glow"),
            (SceneForm.NumberX, SceneForm.NumberY - 2 - DuvizUrurary.Types.Graph.Easing(2, 16, 20, Early, 80) + 4, "the number"),
        ];
        foreach ((int x, int y, string what) in points)
        {
            Is(Rgb(direct, batched.ToPixelX(x), batched.ToPixelY(y)), Rgb(back, composed.ToPixelX(x), composed.ToPixelY(y)), what);
        }
    }

    [WindowFact]
    public void The_spark_the_number_and_the_glow_are_gone_after_their_lifetimes()
    {
        var scene = new SceneForm(Late, frontFirst: false);
        (ImageData frame, _) = FormOverBootRun.InWindow(scene, scene, "battle-scene-late", Width, Height);
        (int R, int G, int B) At(int x, int y) => Rgb(frame, scene.ToPixelX(x), scene.ToPixelY(y));
        (int fx, int fy) = scene.Feet(SceneForm.Front);
        (int hx, int hy) = scene.Feet(SceneForm.Hidden);
        // Inserted in the other order, the front enemy and the covering enemy still lie over the fighters behind them.
        Is(Bodies[1], At(fx - 4, scene.Feet(SceneForm.Back).Y - 10), "where the two fighters overlap, the front inserted second");
        Is((159, 255, 0), At(hx, hy - 10), "the top list's fighter over the enemy that covers it, inserted first");
        Is(Backdrop, At(SceneForm.SparkX, SceneForm.SparkY), "where the spark was");
        for (int dy = -12; dy <= 0; dy += 4)
        {
            Is(Backdrop, At(SceneForm.NumberX, SceneForm.NumberY + dy), "where the number rose");
        }
        Is(Backdrop, At(fx + 10, fy - 30), "where the glow was");
        Is(Bodies[1], At(fx + 6, fy - 2), "the enemy itself");
        // The enemy's gauge over its body at the gauge's point (the glow lay over it while it ran).
        (int R, int G, int B) gauge = At(fx - 6, fy - 19);
        Assert.True(Near(GaugeFill, gauge) || Near(GaugeBack, gauge), $"the enemy's gauge over its body: {gauge}");
    }

    [WindowFact]
    public void A_team_battle_scene_draws_its_fighters_and_the_momentum_of_3_residents_against_1_enemy()
    {
        var scene = new TeamForm();
        (ImageData frame, RenderCommand[] window) = FormOverBootRun.InWindow(scene, scene, "team-scene", Width, Height);
        (int R, int G, int B) At(int x, int y) => Rgb(frame, scene.ToPixelX(x), scene.ToPixelY(y));
        const int X = TeamForm.GaugeX, Y = TeamForm.GaugeY;

        // The bar inside its white edge: 33 of its 44 inner units blue for the residents, the rest red.
        Is(AppData.COLOR_BLUE & 0xFFFFFF, At(X - 20, Y - 26), "the residents' share");
        Is(AppData.COLOR_BLUE & 0xFFFFFF, At(X + 10, Y - 26), "the residents' share's last unit");
        Is(AppData.COLOR_RED & 0xFFFFFF, At(X + 12, Y - 26), "the enemies' rest");
        Is(AppData.COLOR_WHITE & 0xFFFFFF, At(X, Y - 28), "the bar's edge");
        // The caption's white ink above the bar.
        (int left, _, _, _) = Ink(frame, scene.ToPixelX(X - 12), scene.ToPixelY(Y - 42), scene.ToPixelX(X + 12), scene.ToPixelY(Y - 29),
            c => c.R > 230 && c.G > 230 && c.B > 220);
        Assert.True(left >= 0, "the caption's ink is not drawn");
        // 75 right of x - 24 on the blue sheet, 25 from x + 24 on the red one.
        Is(TeamForm.BlueDigit, At(X - 26, Y - 27), "the residents' percentage");
        Is(TeamForm.RedDigit, At(X + 26, Y - 27), "the enemies' percentage");
        // The fighters as team-battle drawings: the standing one's body, the hit one's bust above its point.
        Is(Bodies[0], At(TeamForm.StandX, TeamForm.FighterY - 10), "the standing fighter");
        Is(Bodies[1], At(TeamForm.HitX, TeamForm.FighterY - 10), "the hit fighter's bust");

        FrameworkState.ResetAll();
        GameState.ResetAll();
        Steam();
        var again = new TeamForm();
        AssertSameSubmissions(window, FormOverBootRun.Headless(again, again, "team-scene", Width, Height));
    }

    private static bool Near(int rgb, (int R, int G, int B) c)
    {
        (int r, int g, int b) = Channels(rgb);
        return Math.Abs(r - c.R) <= 4 && Math.Abs(g - c.G) <= 4 && Math.Abs(b - c.B) <= 4;
    }

    /// <summary>
    /// The stand-in of the stage battle screen: a stage map with two residents and two enemies placed in view, and
    /// each repaint, in small, what the stage screen's scene routine does: paint records, list 1 the background, list
    /// 3 the shadows, list 0 the fighters, an enemy's gauge and a projectile, list 2 a hidden fighter drawn again, the
    /// passes in the routine's order, then the effect list.
    /// </summary>
    private sealed class SceneForm(int target, bool offscreen = false, bool frontFirst = true) : StageForm, IDrawnForm
    {
        public const int Back = 0, Front = 1, Hidden = 2, Cover = 3;
        public const int SparkX = 200, SparkY = 60;
        public const int NumberX = 200, NumberY = 220;

        private static readonly (int X, int Y)[] Places = [(60, 150), (68, 156), (150, 146), (152, 150)];

        private volatile int draws_;
        private volatile int step_;
        private int viewX_, viewY_;
        private float viewScale_ = 100;

        private volatile DuvizUrurary.Graphics.Image? composed_;

        /// <summary>
        /// The repaints since the scene reached its step (and, composed into an offscreen, since the picture was made):
        /// none before, so the capture shows that step.
        /// </summary>
        public int Draws => step_ >= target && (!offscreen || composed_ != null) ? draws_ : 0;

        /// <summary>Once the step is reached, outside any repaint, the scene is composed into an offscreen picture of the view's pixels.</summary>
        public override bool Update()
        {
            if (offscreen && composed_ == null && step_ >= target && viewScale_ > 0)
            {
                float s = viewScale_ / 100f;
                var picture = DuvizUrurary.Graphics.Image.CreateImage((int)(240 * s), (int)(280 * s), DuvizUrurary.Graphics.Image.Format.ARGB32,
                    DuvizUrurary.Graphics.Image.Filter.Point);
                DuvizUrurary.Graphics.Offscreen.Render(picture, (g, o) =>
                {
                    g.SetMatrix(DuvizUrurary.Graphics.Matrix.Scale(s, s, 0, 0));
                    DrawScene(g, AppData.GetInstance());
                    return true;
                });
                composed_ = picture;
            }
            // The scene is a drawing fixture: the stage screen's own battle flow (which would end a battle that has no
            // stage map) does not run under it.
            return true;
        }

        public Exception? Failure { get; private set; }

        public int ToPixelX(int x) => viewX_ + (int)((x + 0.5f) * viewScale_ / 100f);

        public int ToPixelY(int y) => viewY_ + (int)((y + 0.5f) * viewScale_ / 100f);

        public (int X, int Y) Feet(int i) => Places[i];

        /// <summary>One logic step per repaint until the target: the fighters' and the screen's effects advance and the clock moves 50 ms.</summary>
        private void Step(AppData app)
        {
            if (step_ >= target)
            {
                return;
            }
            foreach (Human h in app.battleHumans_)
            {
                h.UpdateEffect();
            }
            app.UpdateEffect(effect_, AppData.EFFECTFLAG_ALL);
            step_++;
        }

        public override bool Init()
        {
            AppData app = AppData.GetInstance();
            app.frmStage_ = this;
            app.characters_ = [.. Enumerable.Range(0, 4).Select(i => new Character(i, SampleData.Chara(i, (31, i + 1), (32, 0), (35, 100))))];
            // Body textures: image 0 unused, 1 to 4 the fighters' colours. Walk poses 0 and 1: the ground mark on
            // layer 0, the body (16 x 24 above the feet) on layer 2.
            byte[] pose = SebFile(1, [SebSprite.Image(0, 0, 0, 0, 0, 0, 1, 1)], [new SebSprite(0, -1)],
                [SebSprite.Image(0, 0, -8, -24, 0, 0, 16, 24)]);
            app.resBody_ = Package([Solid(32, 32, 0x000000), .. Bodies.Select(c => Solid(32, 32, c))], (0, pose), (1, pose));
            byte[] shadows = SebFile(9, [.. Enumerable.Range(0, 9).Select(f => SebSprite.Image(f, 0, -12, -3, 0, 0, 24, 6))]);
            app.resCom_ = Package([Solid(32, 8, Shadow), Solid(20, 3, GaugeBack), Solid(20, 3, GaugeFill)], (33, shadows),
                (AppData.RESCOM_SEB_GAUGE_MINI_BG, SebFile(4, [.. Enumerable.Range(0, 4).Select(f => SebSprite.Image(f, 1, -10, -20, 0, 0, 20, 3))])),
                (AppData.RESCOM_SEB_GAUGE_MINI, SebFile(4, [.. Enumerable.Range(0, 4).Select(f => SebSprite.Image(f, 2, -10, -20, 0, 0, 20, 3))])));
            app.resBG_ = Package([Solid(240, 280, Backdrop)], (0, SebFile(1, [SebSprite.Image(0, 0, 0, 0, 0, 0, 240, 280)])));
            app.resGame_ = Package([Solid(8, 8, Spark)],
                (AppData.RESGAME_SEB_EFFECT_HIT_01, SebFile(6, [.. Enumerable.Range(0, 6).Select(f => SebSprite.Image(f, 0, -3, -3, 0, 0, 6, 6))])),
                (5, SebFile(1, [SebSprite.Image(0, 0, -2, -2, 0, 0, 4, 4)])));
            app.resNum_ = Package([Solid(60, 8, Digit)],
                (14, SebFile(15, [.. Enumerable.Range(0, 15).Select(f => SebSprite.Image(f, 0, 0, 0, 4 * f, 0, 4, 8))])));
            var map = new StageMap();
            app.stageMap_ = map;
            app.humans_ = [];
            app.battleHumans_ = [];
            for (int i = 0; i < Places.Length; i++)
            {
                var h = new Human
                {
                    id_ = 100 + i,
                    characterIndex_ = i,
                    type_ = i % 2 == 0 ? Human.TYPE_RESIDENT : Human.TYPE_ENEMY,
                    dir_ = Human.DIR_RIGHT,
                    x_ = Places[i].X,
                    y_ = Places[i].Y,
                };
                h.hp_ = h.GetHpMax();
                app.humans_.Add(h);
                app.battleHumans_.Add(h);
            }
            // The front enemy was hit: its spark at the stored point; the screen's number rises over its point.
            app.battleHumans_[Front].effects_.Add([Human.EFF_HIT, 0, 0, 0, SparkX, SparkY]);
            app.AddEffectDamage(effect_, NumberX, NumberY, 7, 14);
            // The clock moves 50 ms a logic step; the tapped enemy glows from step 0.
            long start = DuvizUrurary.Lang.JSystem.CurrentTimeMillis();
            DuvizUrurary.Lang.JSystem.SetClock(() => start + (50L * step_));
            TouchEffectManager.GetInstance().AddEffect(GameView.GetInstance(), TouchEffect.ID_HUMAN, 0, 0, null, app.battleHumans_[Front]);
            draws_ = 0;
            return true;
        }

        public override void Draw(GraphicsContext g)
        {
            try
            {
                GameView view = GameView.GetInstance();
                viewX_ = view.GetX();
                viewY_ = view.GetY();
                viewScale_ = view.GetScaleRatio();
                Step(AppData.GetInstance());
                if (offscreen)
                {
                    // The composed picture drawn back pixel for pixel over the view.
                    if (composed_ is { } picture)
                    {
                        g.DrawScaledImage(picture, 0, 0, 240, 280, 0, 0, picture.Width, picture.Height);
                    }
                }
                else
                {
                    bool batch = !g.IsGLRender();
                    if (batch)
                    {
                        g.BeginGLRender(true);
                    }
                    DrawScene(g, AppData.GetInstance());
                    if (batch)
                    {
                        g.EndGLRender(false);
                    }
                }
            }
            catch (Exception e)
            {
                Failure ??= e;
            }
            draws_++;
        }

        private void DrawScene(GraphicsContext g, AppData app)
        {
            List<Human> fighters = app.battleHumans_;
            foreach (Human h in fighters)
            {
                h.UpdatePaintInfo(0, 0);
            }
            app.ClearZSortObjects(AppData.ZLIST_OFFSCREEN);
            app.InsertGameObject(AppData.ZLIST_OFFSCREEN, AppData.GOBJTYPE_BG, 0, -10, 0, 0, 0, 0);
            app.ClearZSortObjects(AppData.ZLIST_SHADOW);
            app.ClearZSortObjects(AppData.ZLIST_NORMAL);
            app.ClearZSortObjects(AppData.ZLIST_HUMAN_REV);
            // The depth, not the order, puts the front enemy over the resident behind it: it goes in first or second.
            foreach (int n in frontFirst ? new[] { Front, Back, Hidden, Cover } : new[] { Back, Front, Cover, Hidden })
            {
                int[] p = fighters[n].paintInfo_[0];
                app.InsertGameObject(AppData.ZLIST_SHADOW, AppData.GOBJTYPE_SHADOW, n, p[AppData.GOBJP_DEPTH], p[AppData.GOBJP_SEB],
                    p[AppData.GOBJP_FRAME], p[AppData.GOBJP_X], p[AppData.GOBJP_Y]);
                app.InsertGameObject(AppData.ZLIST_NORMAL, AppData.GOBJTYPE_HUMAN, n, p[AppData.GOBJP_DEPTH], p[AppData.GOBJP_SEB],
                    p[AppData.GOBJP_FRAME], p[AppData.GOBJP_X], p[AppData.GOBJP_Y]);
            }
            int[] front = fighters[Front].paintInfo_[0];
            app.InsertGameObject(AppData.ZLIST_NORMAL, AppData.GOBJTYPE_GAUGE, fighters[Front].id_, front[AppData.GOBJP_DEPTH] + 1,
                AppData.RESCOM_SEB_GAUGE_MINI, 0, front[AppData.GOBJP_X], front[AppData.GOBJP_Y]);
            app.InsertGameObject(AppData.ZLIST_NORMAL, AppData.GOBJTYPE_GAME, 0, 200, 5, 0, 30, 230);
            int[] hidden = fighters[Hidden].paintInfo_[0];
            app.InsertGameObject(AppData.ZLIST_HUMAN_REV, AppData.GOBJTYPE_HUMAN2, Hidden, 280, hidden[AppData.GOBJP_SEB],
                hidden[AppData.GOBJP_FRAME], hidden[AppData.GOBJP_X], hidden[AppData.GOBJP_Y]);

            app.DrawZSortObjects(g, AppData.ZLIST_OFFSCREEN, AppData.GOBJTYPEBITS_ALL);
            app.DrawZSortObjects(g, AppData.ZLIST_SHADOW, AppData.GOBJTYPEBITS_ALL);
            app.DrawZSortObjects(g, AppData.ZLIST_NORMAL, AppData.GOBJTYPEBITS_ALL & ~0x70);
            g.SetRenderMode(GraphicsContext.OP_ADD, 96, 159);
            app.DrawZSortObjects(g, AppData.ZLIST_HUMAN_REV, 0x2080);
            g.SetRenderMode(GraphicsContext.OP_REPL, 255, 0);
            app.DrawZSortObjects(g, AppData.ZLIST_NORMAL, 0x70);
            app.DrawZSortObjects(g, AppData.ZLIST_NORMAL, 1);
            app.DrawEffect(g, 0, 0, AppData.EFFECTFLAG_ALL, effect_);
        }
    }

    /// <summary>
    /// The stand-in of the team battle screen: two fighters drawn as team-battle records, one standing and one hit,
    /// and the momentum gauge over its caption sprite with 3 residents and 1 enemy queued at the clash point.
    /// </summary>
    private sealed class TeamForm : DantaisenForm, IDrawnForm
    {
        public const int GaugeX = 120, GaugeY = 60;
        public const int StandX = 60, HitX = 160, FighterY = 200;
        public const int BlueDigit = 0x40A0FF, RedDigit = 0xFF4040;

        private volatile int draws_;
        private int viewX_, viewY_;
        private float viewScale_ = 100;

        public int Draws => draws_;

        public Exception? Failure { get; private set; }

        public int ToPixelX(int x) => viewX_ + (int)((x + 0.5f) * viewScale_ / 100f);

        public int ToPixelY(int y) => viewY_ + (int)((y + 0.5f) * viewScale_ / 100f);

        public override bool Init()
        {
            AppData app = AppData.GetInstance();
            app.characters_ = [.. Enumerable.Range(0, 2).Select(i => new Character(i, SampleData.Chara(i, (31, i + 1), (32, 0), (35, 100))))];
            byte[] pose = SebFile(1, [SebSprite.Image(0, 0, 0, 0, 0, 0, 1, 1)], [new SebSprite(0, -1)],
                [SebSprite.Image(0, 0, -8, -24, 0, 0, 16, 24)]);
            app.resBody_ = Package([Solid(32, 32, 0x000000), .. Bodies.Select(c => Solid(32, 32, c))], (0, pose), (1, pose));
            app.resGame_ = Package([Solid(8, 4, 0x808080)], (7, SebFile(1, [SebSprite.Image(0, 0, -4, 2, 0, 0, 8, 4)])));
            app.resNum_ = Package([Solid(60, 8, BlueDigit), Solid(60, 8, RedDigit)],
                (AppData.RESNUM_SEB_NUM12_SMALL_BLUE, SebFile(15, [.. Enumerable.Range(0, 15).Select(f => SebSprite.Image(f, 0, 0, 0, 4 * f, 0, 4, 8))])),
                (AppData.RESNUM_SEB_NUM12_SMALL_RED, SebFile(15, [.. Enumerable.Range(0, 15).Select(f => SebSprite.Image(f, 1, 0, 0, 4 * f, 0, 4, 8))])));
            var map = new StageMap();
            app.stageMap_ = map;
            app.battleHumans_ = [];
            int[] xs = [StandX, HitX];
            for (int i = 0; i < 2; i++)
            {
                var h = new Human
                {
                    id_ = 200 + i,
                    characterIndex_ = i,
                    type_ = i == 0 ? Human.TYPE_RESIDENT : Human.TYPE_ENEMY,
                    dir_ = Human.DIR_RIGHT,
                    x_ = xs[i],
                    y_ = FighterY,
                    state_ = i == 0 ? Human.STATE_NORMAL : Human.STATE_DAMAGE,
                };
                app.battleHumans_.Add(h);
            }
            for (int i = 0; i < 3; i++)
            {
                map.queueResident_.Add(app.battleHumans_[0]);
            }
            map.queueEnemy_.Add(app.battleHumans_[1]);
            return true;
        }

        // The scene only: the team battle's own step and its end (the fighters removed, the game saved) are not run.
        public override bool Update() => true;

        public override bool Finish() => true;

        public override void Draw(GraphicsContext g)
        {
            try
            {
                GameView view = GameView.GetInstance();
                viewX_ = view.GetX();
                viewY_ = view.GetY();
                viewScale_ = view.GetScaleRatio();
                bool batch = !g.IsGLRender();
                if (batch)
                {
                    g.BeginGLRender(true);
                }
                AppData app = AppData.GetInstance();
                g.SetColor(unchecked((int)0xFF000000));
                g.FillRect(0, 0, 240, 280);
                app.ClearZSortObjects(AppData.ZLIST_NORMAL);
                for (int n = 0; n < app.battleHumans_.Count; n++)
                {
                    Human h = app.battleHumans_[n];
                    h.UpdatePaintInfo(0, 0);
                    int[] p = h.paintInfo_[0];
                    app.InsertGameObject(AppData.ZLIST_NORMAL, AppData.GOBJTYPE_HUMAN_DANTAISEN, n, p[AppData.GOBJP_DEPTH], p[AppData.GOBJP_SEB],
                        p[AppData.GOBJP_FRAME], p[AppData.GOBJP_X], p[AppData.GOBJP_Y]);
                }
                app.InsertGameObject(AppData.ZLIST_NORMAL, AppData.GOBJTYPE_GAME_SCALE200, 0, 500, 7, 0, GaugeX, GaugeY);
                app.DrawZSortObjects(g, AppData.ZLIST_NORMAL, AppData.GOBJTYPEBITS_ALL);
                if (batch)
                {
                    g.EndGLRender(false);
                }
            }
            catch (Exception e)
            {
                Failure ??= e;
            }
            draws_++;
        }
    }
}
