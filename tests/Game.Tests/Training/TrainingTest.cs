using DuvizUrurary.IO;
using DuvizUrurary.Resource;
using Game.Battle;
using Game.Data;
using Game.Tests.Data;
using Game.Tests.Scripts;
using Game.Tests.Support;
using Packer;

namespace Game.Tests.Training;

/// <summary>
/// Base of the training tests: a cast of characters and map groups written into the sample archive, a new game over
/// it, a body sheet of known frame counts and hit frames, the game sheet's effects, and a scripted general generator.
/// </summary>
/// <remarks>
/// Characters: 0 a resident of element 2 held at level 30 (its cap); 1 and 2 enemies of element 1 with fusion
/// experience 50 and 30; 3 an enemy whose attack has no hit frame; 4 one without a near attack; 5 a resident of level
/// 1 that levels up at 10 experience; 6 a rare character of star 7. Poses of the body sheet: wait 4 (4 frames),
/// damage 8 (6 frames), knock-back 10 (2 frames), attack 12 (8 frames, the hit layer from frame 3 on), attack 14 (6
/// frames, no hit layer). The game sheet's hit effects 104 and 106 have 5 and 7 frames, the fall 109 has 9.
/// Map group 0 trains 2 hours at level 20 (fusion level 1, item level 1) against the one enemy row of its map (character
/// 1); group 1's two maps hold, in order, the enemy rows of characters 1, 2, 3 and 4; group 2 has a stage without
/// enemies; group 3 trains 24 hours against character 1. Items: 0 teaches the rare move 2 (star 1), 1 the rare ability 0 (star 1), 2 is a battle item of level 1.
/// </remarks>
public abstract class TrainingTest : ScriptTest
{
    protected const int PoseWait = 4, PoseDamage = 8, PoseKnockBack = 10, PoseAttack = 12, PoseAttackNoHit = 14;
    protected const int WaitFrames = 4, DamageFrames = 6, KnockBackFrames = 2, AttackFrames = 8, HitFrame = 3;
    protected const int DeathFrames = 9;

    // Columns of "charas.txt".
    private const int CMotion = 3, CElement = 5, CStar = 6, CLevelMax = 7, CLevelInit = 8, CGouseiExp = 10, CFlag = 42;

    protected TrainingTest()
    {
        StartGame(Cast());
        App.resBody_ = BodyPackage();
        App.resGame_ = GamePackage();
        Random = ScriptedRandom.Install();
    }

    protected ScriptedRandom Random { get; private set; }

    /// <summary>Replaces the general generator with one answering <paramref name="answers"/>, recording afresh.</summary>
    protected ScriptedRandom Script(params int[] answers) => Random = ScriptedRandom.Install(answers);

    private static (string File, string? Text)[] Cast() =>
    [
        ("charas.txt", SampleData.Lines(
            SampleData.Chara(0, (CElement, 2), (CLevelMax, 30), (CLevelInit, 30), (CGouseiExp, 10)),
            SampleData.Chara(1, (CElement, 1), (CGouseiExp, 50)),
            SampleData.Chara(2, (CElement, 1), (CGouseiExp, 30)),
            SampleData.Chara(3, (CElement, 1), (CMotion, 1)),
            SampleData.Chara(4, (CElement, 1), (CMotion, 2)),
            SampleData.Chara(5, (CElement, 2), (CLevelMax, 50), (CLevelInit, 1)),
            SampleData.Chara(6, (CStar, 7), (CFlag, 1 | Character.FLAG_TAKARABAKO)),
            SampleData.Chara(300), SampleData.Chara(310))),
        ("motion.txt", SampleData.Lines(SampleData.Motion(0, (3, "100,0")), SampleData.Motion(1, (3, "100,1")), SampleData.Motion(2, (3, "")))),
        ("attack_motion.txt", SampleData.Lines(
            SampleData.Move(0, (4, PoseAttack)), SampleData.Move(1, (4, PoseAttackNoHit)),
            SampleData.Move(2, (6, 1), (27, AttackMotionData.FLAG_TAKARABAKO)))),
        ("nouryoku.txt", SampleData.Ability(0, (3, 1), (12, 1 | NouryokuData.FLAG_TAKARABAKO))),
        ("stage_item.txt", SampleData.Lines(
            SampleData.Item(0, (2, StageItemData.TYPE_SKILL_OBOERU), (16, 2)),
            SampleData.Item(1, (2, StageItemData.TYPE_NOURYOKU_OBOERU), (17, 0)),
            SampleData.Item(2, (2, StageItemData.TYPE_BATTLE_ITEM), (5, 1), (6, StageItemData.PURCHASETYPE_MONEY)))),
        ("mapgroup.txt", SampleData.Lines(
            SampleData.Group(0, (3, 20)), SampleData.Group(1, (3, 20)), SampleData.Group(2, (3, 20)), SampleData.Group(3, (3, 20), (5, 24)))),
        ("map.txt", SampleData.Lines(
            SampleData.Map(0), SampleData.Map(1, (2, 1)), SampleData.Map(2, (2, 1)), SampleData.Map(3, (2, 2)), SampleData.Map(4, (2, 3)))),
        ("map_stage.txt", SampleData.Lines(
            SampleData.Stage(0), SampleData.Stage(1, (1, 1)), SampleData.Stage(2, (1, 1)), SampleData.Stage(3, (1, 2)), SampleData.Stage(4, (1, 3)),
            SampleData.Stage(5, (1, 4)))),
        ("map_enemy.txt", SampleData.Lines(
            SampleData.Enemy(0, (1, 0), (2, 1)), SampleData.Enemy(1, (1, 1), (2, 1)), SampleData.Enemy(2, (1, 1), (2, 2)),
            SampleData.Enemy(3, (1, 2), (2, 3)), SampleData.Enemy(4, (1, 3), (2, 4)), SampleData.Enemy(5, (1, 5), (2, 1)))),
    ];

    /// <summary>An animation of <paramref name="frames"/> frames, its hit layer (5) present from <paramref name="hitFrom"/> on (-1: none).</summary>
    protected static Seb Pose(int frames, int hitFrom)
    {
        var w = new SebWriter(1, frames);
        for (int l = 0; l < 5; l++)
        {
            w.AddLayer(SebSprite.Shape(0, l, 0, -20, 10, 20), SebSprite.Shape(frames - 1, l, 0, -20, 10, 20));
        }
        if (hitFrom >= 0)
        {
            w.AddLayer(SebSprite.Shape(hitFrom, 0, 0, -20, 10, 20), SebSprite.Shape(frames - 1, 0, 0, -20, 10, 20));
        }
        return new Seb(w.ToArray());
    }

    /// <summary>The body sheet of the poses (see the remarks).</summary>
    protected static ResourceManager BodyPackage()
    {
        var sebs = new Seb?[16];
        sebs[PoseWait] = Pose(WaitFrames, -1);
        sebs[PoseDamage] = Pose(DamageFrames, -1);
        sebs[PoseKnockBack] = Pose(KnockBackFrames, -1);
        sebs[PoseAttack] = Pose(AttackFrames, HitFrame);
        sebs[PoseAttackNoHit] = Pose(6, -1);
        return new ResourceManager { seb = sebs };
    }

    /// <summary>The game sheet's hit effects and fall.</summary>
    protected static ResourceManager GamePackage()
    {
        var sebs = new Seb?[110];
        sebs[104] = Pose(5, -1);
        sebs[106] = Pose(7, -1);
        sebs[109] = Pose(DeathFrames, -1);
        return new ResourceManager { seb = sebs };
    }

    /// <summary>A fresh game state over the same folder, as a new process would make it, with the cast's tables and sheets.</summary>
    protected AppData Reopen()
    {
        AppData app = Fresh();
        app.LoadData(new JarInflater(SampleData.Archive(Cast())));
        app.resBody_ = BodyPackage();
        app.resGame_ = GamePackage();
        return app;
    }

    protected MapGroupData Group(int id) => App.mapgroupData_[id]!;

    protected Syugyou Slot(int index = 0) => App.syugyouList_[index];

    /// <summary>A new resident of a character.</summary>
    protected Human Resident(int chara = 0) => App.AddResident(chara);

    /// <summary>Slot 0 set up against map group <paramref name="group"/> with new residents of the characters, drawing the enemies with draws of 0.</summary>
    protected Syugyou Training(int group, params int[] charas)
    {
        Syugyou slot = Slot();
        slot.Setup(Group(group), [.. charas.Select(Resident)]);
        Script();
        return slot;
    }

    /// <summary>Slot 0 training one resident (character 0) against one enemy of a character, drawn with a draw of 0.</summary>
    protected Syugyou Pair(int enemy = 1)
    {
        Syugyou slot = Training(0, 0);
        slot.enemies_[0] = App.characters_[enemy]!;
        return slot;
    }
}
