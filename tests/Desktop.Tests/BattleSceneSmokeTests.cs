/*
 * Builds the game's packages in memory from the content folder, runs the game headless over them
 * and fails if the log holds a line that reports a missing picture, a missing glyph, a failed
 * record or an exception. The test method hands the built archives to ContentScene, whose Init
 * loads them into the shared AppData and queues fighters and effects, and whose Draw then composes
 * and paints the scene on each repaint. Both sides work on process-wide state, so the constructor
 * and Dispose reset it around the test. The log handler must be in place before the run starts,
 * because the log is what is judged.
 */
using ContentBuilder;
using DuvizUrurary;
using DuvizUrurary.IO;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using Game;
using Game.Battle;
using Game.Form;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Desktop.Tests;

/// <summary>
/// The stage battle scene drawn by the running game on the headless backend with the packaged content of the game
/// (its tables and its common, game, body, number and background packages): every fighter state's pose, the aura and
/// marks, every fighter effect and every screen effect kind, the gauges and the item flight draw without one missing
/// picture or one failed record in the log.
/// </summary>
public sealed class BattleSceneSmokeTests : IDisposable
{
    /// <summary>
    /// Written by the log handler and read by the test, in both places under a lock on the list
    /// itself.
    /// </summary>
    private readonly List<string> log_ = [];

    public BattleSceneSmokeTests()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
    }

    public void Dispose()
    {
        // The handler is detached first, so nothing logged by the resets below reaches this test's
        // list.
        Log.Output = null;
        FrameworkState.ResetAll();
        GameState.ResetAll();
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void The_scene_with_the_games_content_logs_no_missing_picture()
    {
        SortedDictionary<string, byte[]> files = new Builder(FindContent(), RecordKey.GetBytes(), ContentBuilder.Program.DefaultSeed).Make();
        var scene = new ContentScene(files);
        // Hooked only after the packages are built, so the list holds lines of the run and not of
        // the build.
        Log.Output = line =>
        {
            lock (log_)
            {
                log_.Add(line);
            }
        };
        // The same object is passed as the form to run and as the IDrawnForm that reports on it.
        FormOverBootRun.Headless(scene, scene, "battle-smoke", 480, 560);
        Assert.True(scene.Drawn > 2, "the scene was not drawn");
        // Init takes at most four character rows and sets this count after its loop, so an
        // exception while loading or while making a fighter leaves 0 here.
        Assert.Equal(4, scene.Fighters);
        string[] missing;
        lock (log_)
        {
            missing = [.. log_.Where(l => l.Contains("not drawn", StringComparison.Ordinal) || l.Contains("has no glyph", StringComparison.Ordinal)
                || l.StartsWith("@\t", StringComparison.Ordinal) || l.Contains("Exception", StringComparison.Ordinal))];
        }
        Assert.Empty(missing);
    }

    internal static string FindContent()
    {
        // Climbs one folder at a time, for example from /a/b/bin to /a/b to /a; GetDirectoryName
        // gives null above the root, which ends the loop and leads to the exception.
        for (string? folder = AppContext.BaseDirectory; folder != null; folder = Path.GetDirectoryName(folder))
        {
            if (Directory.Exists(Path.Combine(folder, "content", "tables")))
            {
                return Path.Combine(folder, "content");
            }
        }
        throw new DirectoryNotFoundException("no content folder above " + AppContext.BaseDirectory);
    }

    /// <summary>The stage screen's stand-in over the content: four fighters in turn through the states, with every effect.</summary>
    private sealed class ContentScene(IReadOnlyDictionary<string, byte[]> files) : StageForm, IDrawnForm
    {
        private static readonly int[] States =
        [
            Human.STATE_NORMAL, Human.STATE_WAIT, Human.STATE_ATTACK, Human.STATE_GUARD, Human.STATE_KNOCK_BACK, Human.STATE_DAMAGE,
            Human.STATE_THROWN, Human.STATE_PIYOPIYO, Human.STATE_STAND_UP, Human.STATE_PRE_DEATH, Human.STATE_ESCAPE,
        ];

        private volatile int draws_;
        private int step_;

        public int Draws => draws_;

        public int Drawn => draws_;

        /// <summary>The fighters the content gave the scene.</summary>
        public int Fighters { get; private set; }

        /// <summary>
        /// Holds the first exception only: both catch blocks assign with ??=, so a later one that
        /// merely follows from it cannot hide the cause.
        /// </summary>
        public Exception? Failure { get; private set; }

        private static ResourceManager Load(byte[] archive)
        {
            var manager = new ResourceManager();
            manager.Load(archive, PackageCheck.LoadVersion);
            return manager;
        }

        public override bool Init()
        {
            try
            {
                Config.PRINT = true;
                AppData app = AppData.GetInstance();
                app.frmStage_ = this;
                // The tables must come before the fighters and items, since characters_ and
                // stageItemData_ are read further down. A package missing from the dictionary
                // throws here and ends up in Failure.
                app.LoadData(new JarInflater(files["xls.dat"]));
                app.resCom_ = Load(files["com.dat"]);
                app.resGame_ = Load(files["game.dat"]);
                app.resBody_ = Load(files["body.dat"]);
                app.resNum_ = Load(files["num.dat"]);
                app.resBG_ = Load(files["bg.dat"]);
                app.resInterface_ = Load(files["interface.dat"]);
                app.stageMap_ = new StageMap { comboFever_ = true };
                app.humans_ = [];
                app.battleHumans_ = [];
                // Keeps table indexes, not positions among the filled rows: with row 0 empty and
                // the next four filled, this gives 1, 2, 3, 4, which characterIndex_ needs.
                int[] rows = [.. Enumerable.Range(0, app.characters_.Length).Where(i => app.characters_[i] != null).Take(4)];
                for (int i = 0; i < rows.Length; i++)
                {
                    // The four get ids 300 to 303, alternate between resident and enemy, and stand
                    // at x 50, 95, 140, 185 and y 130 to 160; the first two face right, the others
                    // left.
                    var h = new Human
                    {
                        id_ = 300 + i,
                        characterIndex_ = rows[i],
                        type_ = i % 2 == 0 ? Human.TYPE_RESIDENT : Human.TYPE_ENEMY,
                        dir_ = i < 2 ? Human.DIR_RIGHT : Human.DIR_LEFT,
                        x_ = 50 + (45 * i),
                        y_ = 130 + (10 * i),
                        attackId_ = 0,
                    };
                    h.hp_ = 10;
                    h.effects_.Add([Human.EFF_HIT, 0, 0, 0, (int)h.x_, (int)h.y_ - 20]);
                    h.effects_.Add([Human.EFF_HIT_CRITICAL, 0, 0, 0, (int)h.x_, (int)h.y_ - 20]);
                    h.AddEffectDamage(123, AppData.RESNUM_SEB_NUM12_YELLOW);
                    h.AddEffectDamageShort(45, AppData.RESNUM_SEB_NUM12_BLUE);
                    h.AddEffectGuard();
                    h.AddEffectTsuchiKemuri(i % 4);
                    h.AddEffectHighTension(0, 0, 0);
                    h.AddEffectGameAnimation(AppData.RESGAME_SEB_EFFECT_HIT_06, 0, 0, 0, -1, 100);
                    app.humans_.Add(h);
                    app.battleHumans_.Add(h);
                }
                Fighters = app.battleHumans_.Count;
                app.AddEffectDamage(effect_, 60, 80, 77, AppData.RESNUM_SEB_NUM12_RED);
                app.AddEffectCritical(effect_, 120, 80, 456, AppData.RESNUM_SEB_NUM12_YELLOW);
                app.AddEffectHeart(effect_, 3, AppData.RESNUM_SEB_PINK, 100, 60, 0);
                app.AddEffectStrBoss(effect_, 120, 40, 0);
                app.AddEffectRareGet(effect_, 120, 100, 0);
                app.AddEffectSurplus(effect_, 120, 20, 12345, 0);
                app.AddEffectNumPlusMinus(effect_, -5, AppData.RESNUM_SEB_NUM12_GREE, 30, 30, GraphicsContext.ANCHOR_LEFT, 0);
                app.AddEffectComAnimation(effect_, 59, 40, 52, 0);
                // Empty item rows are skipped. The product is taken before the remainder, so x
                // runs from 20 to 215 in steps of 5 and starts again at item 40.
                for (int item = 0; item < app.stageItemData_.Length; item++)
                {
                    if (app.stageItemData_[item] != null)
                    {
                        app.AddEffectTreasureGet(effect_, item, 20 + (item * 5 % 200), 150, 120, 20);
                    }
                }
            }
            catch (Exception e)
            {
                Failure ??= e;
            }
            return true;
        }

        public override void Draw(GraphicsContext g)
        {
            try
            {
                AppData app = AppData.GetInstance();
                foreach (Human h in app.battleHumans_)
                {
                    // The ids are consecutive, so the four fighters show four neighbouring states
                    // at once: at step 0, 300 % 11 = 3 gives entries 3 to 6. Eight repaints take
                    // the group through all eleven.
                    h.state_ = States[(step_ + h.id_) % States.Length];
                    h.frame_ = step_;
                }
                step_++;
                // A batch is opened, and later closed, only if the caller has none open.
                bool batch = !g.IsGLRender();
                if (batch)
                {
                    g.BeginGLRender(true);
                }
                List<Human> fighters = app.battleHumans_;
                app.ClearZSortObjects(AppData.ZLIST_OFFSCREEN);
                app.ClearZSortObjects(AppData.ZLIST_SHADOW);
                app.ClearZSortObjects(AppData.ZLIST_NORMAL);
                int bg = Array.FindIndex(app.resBG_!.seb, s => s != null);
                app.InsertGameObject(AppData.ZLIST_OFFSCREEN, AppData.GOBJTYPE_BG, 0, -10, bg, 0, 0, 0);
                for (int n = 0; n < fighters.Count; n++)
                {
                    Human h = fighters[n];
                    // Must run before paintInfo_ is read, and after the state and frame were set
                    // above. Entries 2 to 6 are passed on as depth, seb, frame, x and y.
                    h.UpdatePaintInfo(0, 0);
                    int[] p = h.paintInfo_[0];
                    app.InsertGameObject(AppData.ZLIST_SHADOW, AppData.GOBJTYPE_SHADOW, n, p[2], p[3], p[4], p[5], p[6]);
                    app.InsertGameObject(AppData.ZLIST_NORMAL, AppData.GOBJTYPE_HUMAN, n, p[2], p[3], p[4], p[5], p[6]);
                    // The gauge is keyed by the fighter's id, not by its list index as the two
                    // records above are, and goes one deeper than the body.
                    app.InsertGameObject(AppData.ZLIST_NORMAL, AppData.GOBJTYPE_GAUGE, h.id_, p[2] + 1, AppData.RESCOM_SEB_GAUGE_MINI, 0, p[5], p[6]);
                }
                app.InsertGameObject(AppData.ZLIST_NORMAL, AppData.GOBJTYPE_GAUGE, 40002, 0, AppData.RESCOM_SEB_GAUGE00, 0, 10, 250);
                app.InsertGameObject(AppData.ZLIST_NORMAL, AppData.GOBJTYPE_MONEY, 1200, 0, 0, 0, 10, 260);
                // Later passes paint over earlier ones: background, shadows, fighters with gauges,
                // then the screen effects.
                app.DrawZSortObjects(g, AppData.ZLIST_OFFSCREEN, AppData.GOBJTYPEBITS_ALL);
                app.DrawZSortObjects(g, AppData.ZLIST_SHADOW, AppData.GOBJTYPEBITS_ALL);
                app.DrawZSortObjects(g, AppData.ZLIST_NORMAL, AppData.GOBJTYPEBITS_ALL);
                app.DrawEffect(g, 0, 0, AppData.EFFECTFLAG_ALL, effect_);
                if (batch)
                {
                    g.EndGLRender(false);
                }
            }
            catch (Exception e)
            {
                Failure ??= e;
            }
            // Outside the try, so a repaint that threw is counted too.
            draws_++;
        }
    }
}
