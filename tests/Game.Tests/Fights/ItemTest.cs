using DuvizUrurary.Resource;
using Game.Battle;
using Game.Form;
using Game.Tests.Data;
using Packer;

namespace Game.Tests.Fights;

/// <summary>
/// Base of the item-use and stage-script tests: the fighter cast with a stage-item table of one item per effect kind,
/// skill motions that use them, and a stage battle with a line-up leader and one enemy standing in view.
/// </summary>
/// <remarks>
/// Items (kinds; value, frames, count; flags): 0 HP by percent (10); 1 HP fixed (30); 2 MP by percent (10); 3 combo
/// gauge by percent (10); 4 stun (100, 60, 2) on the enemy; 5 poison (100, 120, 3) on the enemy; 6 permanent poison
/// (frames -1 in the table); 7 bomb with animations 1 and 2 (50) on the enemy; 8 bomb without animations (50) on the
/// enemy; 9 damage (100) with animation 1 on every enemy; 10 clone (0, 100, -1); 11 companion call of any element;
/// 12 friend call; 13 cure; 14 attack up (20, 50, 3); 15 stun and poison (100, 60, 2) on the enemy; 16 high tension;
/// 17 attack and defence up; 18 attack up with the targets' faces in its popup; 19 attack up with element 2 in its
/// popup; 20 MP fixed (7); 21 companion call of element 3. Game animations 1 and 2 last 20 and 30 frames.
/// Attack motions 6 (3 loops, value 100) and 7 (3 loops, value 0, frames 100, count -1) are skills.
/// </remarks>
public abstract class ItemTest : FighterTest
{
    protected const int IHpPercent = 0, IHpFixed = 1, IMpPercent = 2, ICombo = 3, IStun = 4, IPoison = 5, IPoisonForever = 6;
    protected const int IBomb = 7, IBombPlain = 8, IDamage = 9, IClone = 10, INakama = 11, IFriend = 12, ICure = 13;
    protected const int IAttackUp = 14, IStunPoison = 15, ITension = 16, ITwoKinds = 17, IPopupHuman = 18, IPopupElement = 19;
    protected const int IMpFixed = 20, INakamaElement3 = 21;

    /// <summary>Stage-item flags of the table: found at start, for every fighter, on the enemy side, popup kinds.</summary>
    private const int Found = 1, All = 2, ToEnemy = 4, PopupHuman = 32, PopupElement = 64;

    protected static string Items => SampleData.Lines(
        Item(IHpPercent, "2", (9, 10)),
        Item(IHpFixed, "4", (9, 30)),
        Item(IMpPercent, "3", (9, 10)),
        Item(ICombo, "26", (9, 10)),
        Item(IStun, "20", (9, 100), (10, 60), (11, 2), (19, Found | ToEnemy)),
        Item(IPoison, "23", (9, 100), (10, 120), (11, 3), (19, Found | ToEnemy)),
        Item(IPoisonForever, "23", (9, 100), (10, -1), (11, -1)),
        Item(IBomb, "9", (9, 50), (15, "1,2"), (19, Found | ToEnemy)),
        Item(IBombPlain, "9", (9, 50), (15, "-1,-1"), (19, Found | ToEnemy)),
        Item(IDamage, "10", (9, 100), (15, "1"), (19, Found | ToEnemy | All)),
        Item(IClone, "7", (9, 0), (10, 100), (11, -1)),
        Item(INakama, "27"),
        Item(IFriend, "28"),
        Item(ICure, "24"),
        Item(IAttackUp, "11", (9, 20), (10, 50), (11, 3)),
        Item(IStunPoison, "20,23", (9, 100), (10, 60), (11, 2), (19, Found | ToEnemy)),
        Item(ITension, "6", (9, 0), (10, 80), (11, -1)),
        Item(ITwoKinds, "11,12", (9, 5), (10, 50), (11, 1)),
        Item(IPopupHuman, "11", (14, "強くなった"), (19, Found | PopupHuman)),
        Item(IPopupElement, "11", (12, 2), (14, "属性"), (19, Found | PopupElement)),
        Item(IMpFixed, "5", (9, 7)),
        Item(INakamaElement3, "27", (12, 3)));

    /// <summary>The cast's attack motions with the two skills added.</summary>
    protected static string Moves => SampleData.Lines(Move(0), Move(1, (27, 9)), Move(2, (27, 9), (19, 2)), Move(3, (3, 8)), Move(4),
        Move(5), Move(6, (9, 100), (21, 3), (27, 9)), Move(7, (9, 0), (10, 100), (11, -1), (21, 3), (27, 9)));

    protected Human Leader { get; private set; } = null!;

    protected Human Foe { get; private set; } = null!;

    protected StageMap Stage { get; private set; } = null!;

    protected StageForm Screen { get; private set; } = null!;

    /// <summary>
    /// A stage battle on map 0: the leader (character 0, slot 0 of the line-up) and one enemy (character 1) both
    /// standing in view, the enemy the screen's chosen one, the pool at 50.
    /// </summary>
    protected void Field(params (string File, string? Text)[] changes)
    {
        Begin([("stage_item.txt", Items), ("attack_motion.txt", Moves), .. changes]);
        Leader = Resident();
        App.editResidents_[0] = Leader;
        Foe = Enemy(1);
        Stage = Battle(Leader, Foe);
        Stage.stageEnemies_ = [[Foe]];
        foreach (Human h in new[] { Leader, Foe })
        {
            h.InitBattle();
            h.ChangeState(Human.STATE_NORMAL);
        }
        (Leader.x_, Leader.y_) = (60, 147);
        (Foe.x_, Foe.y_) = (150, 147);
        Foe.stageIndex_ = 0;
        Stage.residentHP_ = 50;
        Screen = new StageForm { targetEnemy_ = Foe };
        App.frmStage_ = Screen;
        var sebs = new Seb?[3];
        sebs[1] = new Seb(new SebWriter(1, 20).ToArray());
        sebs[2] = new Seb(new SebWriter(1, 30).ToArray());
        App.resGame_ = new ResourceManager { seb = sebs };
    }

    /// <summary>A further enemy of the current stage standing at x in view.</summary>
    protected Human AnotherFoe(float x)
    {
        Human e = Enemy(1);
        e.InitBattle();
        e.ChangeState(Human.STATE_NORMAL);
        (e.x_, e.y_) = (x, 135);
        e.stageIndex_ = 0;
        Stage.stageEnemies_[0].Add(e);
        App.battleHumans_.Add(e);
        return e;
    }

    /// <summary>The kinds of the effects a fighter shows.</summary>
    protected static int[] EffectKinds(Human h) => [.. h.effects_.Select(e => e[0])];

    protected static Skill SkillOf(int attackId) => new() { attackId_ = attackId };
}
