/*
 * Builds one fixed, crowded battle scene from generated pictures and draws it in two ways, so that
 * the cost of the depth lists can be told from the cost of the sprites. The constructor makes the
 * textures, sprite files, fighters and screen effects and binds the static game references of
 * Character and Human to its own state. SceneLists and DirectDraws then read that same state, and
 * positions, depths and counts in one must match the other or the comparison means nothing. The
 * caller opens and closes the drawing batch around them and calls Release when done. As the
 * references are static, a second fixture would take them over from the first.
 */
using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using Engine.Rendering;
using Game;
using Game.Battle;
using Game.Data;
using Packer;
using Image = DuvizUrurary.Graphics.Image;
using Seb = DuvizUrurary.Resource.Seb;

namespace Bench;

/// <summary>
/// The busiest battle scene of the benchmarks: 4 residents and 12 enemies in view, each with a hit spark and a damage
/// number of its own, the map's 8 other enemies in the battle list, 4 projectiles and 20 screen effects of kinds 3, 4
/// and 12; drawn through the depth lists as the stage screen's passes do, or the same sprites directly in list order
/// with the depth set inline.
/// </summary>
internal sealed class BattleSceneFixture
{
    private const int Residents = 4;
    private const int Enemies = 12;
    private const int Others = 8;
    private const int Projectiles = 4;
    private const int ScreenEffects = 20;
    private const int ProjectileSeb = 5;
    /// <summary>
    /// Serves both as the index of the digit sprites in resNum_ and as the sheet number stored in
    /// the damage effects, so the two have to stay equal.
    /// </summary>
    private const int Sheet = 14;

    private sealed class BenchGame : AppData
    {
    }

    private readonly BenchGame game_;
    private readonly List<int[]> effects_ = [];

    /// <summary>The scene's pictures made on <paramref name="device"/>; the fighters' drawing bound to its game state.</summary>
    public BattleSceneFixture(IRenderDevice device)
    {
        DuvizUrurary.Util.Config.PRINT = false;
        byte[] pixels = new byte[64 * 64 * 4];
        // The fixed seed gives the same pixels on each run.
        new Random(4).NextBytes(pixels);
        Image?[] images = [.. Enumerable.Range(0, 2).Select(_ => new Image(device.CreateTexture(64, 64, pixels)))];
        var pose = new SebWriter(1, 4);
        pose.AddLayer([.. Enumerable.Range(0, 4).Select(f => SebSprite.Image(f, 0, 0, 0, 0, 0, 1, 1))]);
        pose.AddLayer([.. Enumerable.Range(0, 4).Select(f => SebSprite.Image(f, 0, -8, -10, 0, 0, 16, 10))]);
        pose.AddLayer([.. Enumerable.Range(0, 4).Select(f => SebSprite.Image(f, 0, -8, -22, 0, 10, 16, 12))]);
        pose.AddLayer([.. Enumerable.Range(0, 4).Select(f => SebSprite.Image(f, 0, -10, -26, 16, 0, 8, 8))]);
        var shadows = new SebWriter(1, 8);
        shadows.AddLayer([.. Enumerable.Range(0, 8).Select(f => SebSprite.Image(f, 0, -8, -3, 0, 24, 16, 6))]);
        var spark = new SebWriter(1, 6);
        // Each frame takes the next 8 pixels along the picture, so the sixth ends at 48, inside
        // the 64-pixel texture.
        spark.AddLayer([.. Enumerable.Range(0, 6).Select(f => SebSprite.Image(f, 0, -4, -4, 8 * f, 40, 8, 8))]);
        var small = new SebWriter(1, 1);
        small.AddLayer(SebSprite.Image(0, 0, -3, -3, 0, 50, 6, 6));
        var sheet = new SebWriter(1, 15);
        sheet.AddLayer([.. Enumerable.Range(0, 15).Select(f => SebSprite.Image(f, 0, 0, 0, 4 * f, 56, 4, 6))]);

        game_ = new BenchGame
        {
            resBody_ = Package(images, (0, pose), (1, pose)),
            resCom_ = Package(images, (33, shadows)),
            resGame_ = Package(images, (AppData.RESGAME_SEB_EFFECT_HIT_01, spark), (ProjectileSeb, small), (21, small)),
            resNum_ = Package(images, (Sheet, sheet)),
        };
        Character.apdat_ = game_;
        Human.apdat_ = game_;
        game_.characters_ = [new Character { type_ = Character.TYPE_HUMAN, body_ = 1, shadow_ = 0, scale_ = 100, height_ = 30 }];
        // 24 fighters in list order: 4 residents, 12 enemies in view, then 8 hidden enemies.
        // Places repeat after 16, so the hidden ones share the coordinates of the first 8, but
        // both drawing methods skip a fighter that is not Visible().
        for (int i = 0; i < Residents + Enemies + Others; i++)
        {
            bool resident = i < Residents;
            var h = new Human
            {
                id_ = i + 1,
                characterIndex_ = 0,
                type_ = resident ? Human.TYPE_RESIDENT : Human.TYPE_ENEMY,
                dir_ = resident ? Human.DIR_RIGHT : Human.DIR_LEFT,
                x_ = 10 + (14 * (i % 16)),
                y_ = 125 + (3 * (i % 16)),
                frame_ = i % 4,
                state_ = i < Residents + Enemies ? Human.STATE_NORMAL : Human.STATE_HIDE,
            };
            // The order matters: DirectDraws reads effects_[0] as the spark, with its frame in
            // element 1, and effects_[1] as the damage, with its number in element 4.
            h.effects_.Add([Human.EFF_HIT, i % 6, 0, 0, (int)h.x_, (int)h.y_ - 20]);
            h.effects_.Add([Human.EFF_DAMAGE, i % 22, 0, 0, 100 + i, Sheet]);
            game_.battleHumans_.Add(h);
        }
        for (int i = 0; i < ScreenEffects; i++)
        {
            // The 20 effects fall into 7 damage numbers, 7 criticals and 6 hearts, placed 10
            // pixels further along each time.
            switch (i % 3)
            {
                case 0:
                    game_.AddEffectDamage(effects_, 20 + (10 * i), 100, 1234, Sheet);
                    break;
                case 1:
                    effects_.Add([AppData.EFF_CRITICAL, 6, 0, 0, 20 + (10 * i), 120, 567, Sheet]);
                    break;
                default:
                    game_.AddEffectHeart(effects_, 3, Sheet, 20 + (10 * i), 140, 0);
                    // Relies on AddEffectHeart having put its record at the end of the list, and
                    // overwrites element 1 there, the place where the critical record above holds
                    // 6.
                    effects_[^1][1] = 8;
                    break;
            }
        }
    }

    private static ResourceManager Package(Image?[] images, params (int Index, SebWriter File)[] sebs)
    {
        // The array reaches to the highest index used, and the gaps stay null: the shadows' index
        // 33 makes 34 entries with one filled.
        var p = new ResourceManager { img = images, seb = new Seb?[sebs.Max(s => s.Index) + 1] };
        foreach ((int index, SebWriter file) in sebs)
        {
            // The link back to the package is needed for drawing, as DirectDraws takes the
            // pictures from the sprite file's Resource.
            p.seb[index] = new Seb(file.ToArray()) { Resource = p };
        }
        return p;
    }

    /// <summary>Lets the fighters' drawing go.</summary>
    public static void Release()
    {
        // Clears the references whichever fixture set them, so call it only after the last
        // drawing.
        Character.apdat_ = null;
        Human.apdat_ = null;
    }

    /// <summary>The same sprites drawn directly in list order, the depth set inline, then the screen effects.</summary>
    public void DirectDraws(Graphics screen)
    {
        MeshManager layer = screen.GetCurrentMeshManager();
        AppData game = game_;
        List<Human> fighters = game.battleHumans_;
        Character c = game.characters_[0]!;
        Seb spark = game.resGame_!.seb[AppData.RESGAME_SEB_EFFECT_HIT_01]!;
        Seb projectile = game.resGame_.seb[ProjectileSeb]!;
        // All shadows go first in a loop of their own, as the shadow list is drawn before the
        // normal one in SceneLists.
        for (int n = 0; n < fighters.Count; n++)
        {
            Human h = fighters[n];
            if (h.Visible())
            {
                int y = (int)h.y_;
                // A fighter at y 125 gets (128 * 10) + 10240 = 11520 for its shadow and 21760 for
                // its body below. With y at most 170 here, shadow depths end at 11970, well apart
                // from those of the bodies.
                layer.SetDepth(((y + 3) * 10) + 10240, false);
                c.DrawShadow(screen, (int)h.x_, y, 0, h.dir_ == Human.DIR_RIGHT ? 0 : 1, h.frame_, h.type_ == Human.TYPE_ENEMY);
            }
        }
        for (int n = 0; n < fighters.Count; n++)
        {
            Human h = fighters[n];
            if (h.Visible())
            {
                int x = (int)h.x_, y = (int)h.y_;
                layer.SetDepth(((y + 3) * 10) + 20480, false);
                c.Draw(screen, x, y, 0, h.dir_ == Human.DIR_RIGHT ? 0 : 1, h.frame_, h.type_ == Human.TYPE_ENEMY, false);
                spark.DrawFrame(screen, x, y - 20, spark.Resource!.img, h.effects_[0][1], -1);
                game.DrawNumImage(screen, Sheet, "", h.effects_[1][4], "", x, y - 40, 0, Graphics.ANCHOR_CENTER);
            }
        }
        for (int i = 0; i < Projectiles; i++)
        {
            // Comes to 22080, between the bodies at y 155 (22060) and y 158 (22090), so the
            // projectiles fall among the fighters in depth.
            layer.SetDepth(((150 + 10) * 10) + 20480, false);
            projectile.DrawFrame(screen, 40 + (40 * i), 110, projectile.Resource!.img, 0, -1);
        }
        game.DrawEffect(screen, 0, 0, AppData.EFFECTFLAG_ALL, effects_);
    }

    /// <summary>The scene as the stage screen builds it: paint records, the lists filled, the passes, the effect list.</summary>
    public void SceneLists(Graphics screen)
    {
        AppData game = game_;
        List<Human> fighters = game.battleHumans_;
        // The lists live in the game state and outlast the frame, so they are emptied first;
        // otherwise each frame would add to the objects of the one before.
        game.ClearZSortObjects(AppData.ZLIST_SHADOW);
        game.ClearZSortObjects(AppData.ZLIST_NORMAL);
        game.ClearZSortObjects(AppData.ZLIST_HUMAN_REV);
        for (int n = 0; n < fighters.Count; n++)
        {
            Human h = fighters[n];
            // Refreshed for hidden fighters too, before the visibility check, so the 8 others add
            // to the cost of a frame without being drawn.
            h.UpdatePaintInfo(0, 0);
            if (!h.Visible())
            {
                continue;
            }
            int[] p = h.paintInfo_[0];
            // One paint record feeds both lists, with n, the place in battleHumans_, naming the
            // fighter. Shadow and body therefore share the same depth value and are told apart by
            // list and object type.
            game.InsertGameObject(AppData.ZLIST_SHADOW, AppData.GOBJTYPE_SHADOW, n, p[AppData.GOBJP_DEPTH], p[AppData.GOBJP_SEB],
                p[AppData.GOBJP_FRAME], p[AppData.GOBJP_X], p[AppData.GOBJP_Y]);
            game.InsertGameObject(AppData.ZLIST_NORMAL, AppData.GOBJTYPE_HUMAN, n, p[AppData.GOBJP_DEPTH], p[AppData.GOBJP_SEB],
                p[AppData.GOBJP_FRAME], p[AppData.GOBJP_X], p[AppData.GOBJP_Y]);
        }
        for (int i = 0; i < Projectiles; i++)
        {
            // The same depth, 150 + 10, and the same places as in DirectDraws: x 40, 80, 120 and
            // 160 at y 110.
            game.InsertGameObject(AppData.ZLIST_NORMAL, AppData.GOBJTYPE_GAME, 0, 150 + 10, ProjectileSeb, 0, 40 + (40 * i), 110);
        }
        game.DrawZSortObjects(screen, AppData.ZLIST_SHADOW, AppData.GOBJTYPEBITS_ALL);
        // The mask picks object types by bit. The 0x70 types are held back here and drawn from the
        // same list after the additive pass.
        game.DrawZSortObjects(screen, AppData.ZLIST_NORMAL, AppData.GOBJTYPEBITS_ALL & ~0x70);
        screen.SetRenderMode(Graphics.OP_ADD, 96, 159);
        // This method inserts nothing into this list, so what is measured is the pass itself and
        // the two changes of render mode around it.
        game.DrawZSortObjects(screen, AppData.ZLIST_HUMAN_REV, 0x2080);
        // Puts plain drawing back before the remaining passes, which would otherwise be blended
        // additively.
        screen.SetRenderMode(Graphics.OP_REPL, 255, 0);
        game.DrawZSortObjects(screen, AppData.ZLIST_NORMAL, 0x70);
        game.DrawZSortObjects(screen, AppData.ZLIST_NORMAL, 1);
        // The same call closes DirectDraws, so the screen effects weigh equally on both sides of
        // the comparison.
        game.DrawEffect(screen, 0, 0, AppData.EFFECTFLAG_ALL, effects_);
    }
}
