using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using Engine.Rendering;
using Game.Battle;
using Game.Data;
using Game.Tests.Data;
using Packer;

namespace Game.Tests.Drawing;

/// <summary>
/// Base of the battle drawing tests: a game state with a small character table and body, common, game and number
/// packages made in code. Every body pose has a ground mark on layer 0, a 4 x 4 cut on layer 1 and the body cut on
/// layer 2, whose offset rises one unit a frame (the last record of a frame, so the head point tells frames apart).
/// </summary>
public abstract class BattleDrawingTest : DrawingTest
{
    protected const int Red = unchecked((int)0xFFFF0000);
    protected const int Green = unchecked((int)0xFF00FF00);
    protected const int Blue = unchecked((int)0xFF0000FF);
    protected const int Yellow = unchecked((int)0xFFFFFF00);

    // Character rows: 0 a plain fighter (type 0), 1 of type 1, 2 of type 2, 3 large (body size 2, scale 200), 4 very
    // large (body size 3).
    protected const int Plain = 0, TypeOne = 1, Slime = 2, Large = 3, VeryLarge = 4;

    // Attack moves: 0 a plain blow with sprite 70, 1 a skill with sprite 70, 2 a special volley (type 8) with sprite
    // 80, 3 an item use with sprite 80 carrying item 0, 4 one without an item.
    protected const int Blow = 0, SkillMove = 1, Volley = 2, ItemUse = 3, NoItem = 4;

    /// <summary>The body sprites and their frame counts.</summary>
    protected static readonly (int Seb, int Frames)[] Poses =
    [
        (0, 4), (1, 4), (4, 4), (5, 4), (8, 4), (9, 4), (10, 4), (11, 4), (24, 4), (25, 4), (28, 3), (29, 3), (34, 1),
        (54, 2), (55, 2), (58, 4), (59, 4), (60, 2), (70, 5), (71, 5), (80, 6), (81, 6), (82, 6), (83, 6),
    ];

    // Game sprites and their frame counts.
    protected const int GameAnim = 40;
    protected const int Gauge = 50;

    protected BattleDrawingTest()
    {
        App = AppData.CreateForTests();
        Human.ResetForTests();
        App.characters_ =
        [
            Chara(Plain),
            Chara(TypeOne, (2, 1)),
            Chara(Slime, (2, 2)),
            Chara(Large, (35, 200), (36, 2)),
            Chara(VeryLarge, (36, 3)),
        ];
        App.attackMotionData_ =
        [
            Move(Blow, (4, 70)),
            Move(SkillMove, (4, 70), (27, AttackMotionData.FLAG_SKILL)),
            Move(Volley, (3, AttackMotionData.TYPE_SPECIAL_BALLET), (4, 80)),
            Move(ItemUse, (3, AttackMotionData.TYPE_ITEM), (4, 80), (19, 0)),
            Move(NoItem, (3, AttackMotionData.TYPE_ITEM), (4, 80)),
        ];
        App.resBody_ = Package([Red, Green], 32, [.. Poses.Select(p => (p.Seb, Pose(p.Frames)))]);
        App.resCom_ = Package([Blue], 64,
            (33, SebFile(9, [.. Enumerable.Range(0, 9).Select(f => SebSprite.Image(f, 0, -6, -2, f, 0, 12, 4))])),
            (AppData.RESCOM_SEB_AURA, Anim(12, 10)),
            (GameAnim, Anim(12, 4)),
            (157, Anim(4, 6)),
            (AppData.RESCOM_SEB_GAUGE00_BG, Bar()), (AppData.RESCOM_SEB_GAUGE00, Bar()),
            (AppData.RESCOM_SEB_GAUGE_MINI_BG, Bar()), (AppData.RESCOM_SEB_GAUGE_MINI, Bar()));
        App.resBG_ = Package([Green], 64, (0, Anim(1, 32)));
        App.resGame_ = Package([Yellow], 64,
            (AppData.RESGAME_SEB_EFFECT_HIT_01, Anim(6, 6)),
            (AppData.RESGAME_SEB_EFFECT_HIT_03, Anim(8, 6)),
            (AppData.RESGAME_SEB_EFFECT_HIT_07, Anim(4, 8)),
            (AppData.RESGAME_SEB_EFFECT_HIT_08, Anim(4, 10)),
            (AppData.RESGAME_SEB_EFFECT_SKILL, Anim(8, 12)),
            (AppData.RESGAME_SEB_EFFECT_POISON0, Anim(4, 3)),
            (AppData.RESGAME_SEB_STR_GUARD, Anim(2, 7)),
            (AppData.RESGAME_SEB_STR_BOSS, Anim(1, 9)),
            (AppData.RESGAME_SEB_EFFECT_PRE_AURA, PreAura()),
            (GameAnim, Anim(12, 5)),
            (21, Anim(2, 4)));
        App.resNum_ = Package([Yellow], 128, (14, Sheet(15)), (15, Sheet(15)), (AppData.RESNUM_SEB_BLUE, Sheet(17)),
            (AppData.RESNUM_SEB_YELLOW, Sheet(17)), (32, Sheet(15)), (33, Sheet(15)));
    }

    protected AppData App { get; }

    private static Character Chara(int id, params (int, object)[] cells) =>
        new(id, SampleData.Chara(id, [(31, 1), (32, 0), (39, 30), .. cells]));

    private static AttackMotionData Move(int id, params (int, object)[] cells) => new(id, SampleData.Move(id, [(19, -1), .. cells]));

    /// <summary>A pose of <paramref name="frames"/> frames: ground mark, layer 1, and the body cut rising a unit a frame.</summary>
    protected static byte[] Pose(int frames) => SebFile(frames,
        [.. Enumerable.Range(0, frames).Select(f => SebSprite.Image(f, 0, 0, 0, 0, 0, 1, 1))],
        [.. Enumerable.Range(0, frames).Select(f => SebSprite.Image(f, 0, -2, -8, 2, 2, 4, 4))],
        [.. Enumerable.Range(0, frames).Select(f => SebSprite.Image(f, 0, -2, -12 - f, 6, 6, 4, 4))]);

    /// <summary>An animation of one cut per frame, <paramref name="size"/> square, frame f cut from u = f.</summary>
    protected static byte[] Anim(int frames, int size) =>
        SebFile(frames, [.. Enumerable.Range(0, frames).Select(f => SebSprite.Image(f, 0, -size / 2, -size / 2, f, 0, size, size))]);

    /// <summary>The pre-aura: five layers over four frames, layer 2 the blend marker (a filled-rectangle record, u 0) on frames 1 and 3.</summary>
    private static byte[] PreAura() => SebFile(4,
        [.. Enumerable.Range(0, 4).Select(f => SebSprite.Image(f, 0, -4, -4, 0, 0, 8, 8))],
        [.. Enumerable.Range(0, 4).Select(f => SebSprite.Image(f, 0, -3, -3, 8, 0, 6, 6))],
        [.. Enumerable.Range(0, 4).Select(f => f % 2 == 1 ? new SebSprite(f, -2, 0, 0, 1, 1) : new SebSprite(f, -1))],
        [.. Enumerable.Range(0, 4).Select(f => SebSprite.Image(f, 0, -2, -2, 16, 0, 4, 4))],
        [.. Enumerable.Range(0, 4).Select(f => SebSprite.Image(f, 0, -1, -1, 20, 0, 2, 2))]);

    /// <summary>A gauge bar of two frames, 20 x 4, frame f cut from v = 40 + 4f.</summary>
    private static byte[] Bar() => SebFile(2, [.. Enumerable.Range(0, 2).Select(f => SebSprite.Image(f, 0, 0, 0, 0, 40 + (4 * f), 20, 4))]);

    /// <summary>A number sheet of 3 x 5 glyphs, frame f cut from u = 3f.</summary>
    protected static byte[] Sheet(int frames) =>
        SebFile(frames, [.. Enumerable.Range(0, frames).Select(f => SebSprite.Image(f, 0, 0, 0, 3 * f, 0, 3, 5))]);

    /// <summary>A fighter of a character row, facing right at (100, 150), standing, its scene record painted.</summary>
    protected Human Fighter(int chara = Plain, int type = Human.TYPE_ENEMY)
    {
        var h = new Human
        {
            characterIndex_ = chara,
            type_ = type,
            dir_ = Human.DIR_RIGHT,
            x_ = 100,
            y_ = 150,
            state_ = Human.STATE_NORMAL,
        };
        h.UpdatePaintInfo(0, 0);
        return h;
    }

    protected Seb Body(int seb) => App.resBody_!.seb[seb]!;

    protected Seb Com(int seb) => App.resCom_!.seb[seb]!;

    protected Seb GameSprite(int seb) => App.resGame_!.seb[seb]!;

    protected Character CharaOf(Human h) => h.GetCharacter()!;

    /// <summary>Runs a scene inside the frame's batch, where the mesh depth reaches the submitted vertices.</summary>
    protected RenderCommand[] PaintBatched(Action<Graphics> scene) => Paint(g =>
    {
        g.BeginGLRender(true);
        scene(g);
        g.EndGLRender(true);
    });

    /// <summary>Both scenes, run inside the batch, submit the same textured draws, depths included.</summary>
    protected void SameBatchedPaint(Action<Graphics> expected, Action<Graphics> actual)
    {
        RenderCommand[] e = PaintBatched(expected), a = PaintBatched(actual);
        Assert.NotEmpty(e);
        Assert.Equal(e.Length, a.Length);
        for (int i = 0; i < e.Length; i++)
        {
            Assert.True(e[i] == a[i], $"draw {i} of {e.Length} differs: {Describe(e[i])} against {Describe(a[i])}");
        }
    }
}
