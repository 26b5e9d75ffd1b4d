using BenchmarkDotNet.Attributes;
using Game;
using Game.Battle;
using Game.Data;

namespace Bench;

/// <summary>
/// The busiest stage battle (<see cref="CombatField"/>: 4 residents, 24 enemies of the current stage, 8 on each
/// further stage) with items, run through the whole logic step of the stage battle screen. Every resident carries
/// three timed items, every second enemy of the stage is poisoned, and every 100 steps the leader uses a 3-loop
/// damage skill on every enemy in view and throws a bomb. It is measured against the same battle without items and
/// against the combat report's plain baseline (one pass of pairwise squared distances over the same fighters).
/// Targets: a mean step under 0.5 ms (1 % of the 50 ms step), and no allocation in the steps in which no item is used
/// and no poison hurts.
/// </summary>
[MemoryDiagnoser]
[MinColumn]
[MedianColumn]
public class ItemBattleBench
{
    public const int Steps = 2000, WarmUp = 200;

    private const int TimedAttack = 0, TimedDefence = 1, TimedSpeed = 2, Poison = 3, DamageItem = 4, BombItem = 5;

    /// <summary>The damage skill's attack motion, after the combat field's own.</summary>
    private static int skillId_;

    private CombatField field_ = null!;
    private int step_;

    /// <summary>A new field with the item table, the damage skill's motion and, when <paramref name="items"/>, the items on the fighters.</summary>
    internal static CombatField NewField(bool items)
    {
        var field = new CombatField(24, 8);
        static string Item(int id, int kind, int value, int frame, int count, int flag) =>
            string.Join('\t', id, "item", 1, 0, 0, 1, 0, 10, kind, value, frame, count, -1, "", "", "", -1, -1, "", flag);
        field.stageItemData_ = AppData.AdjustDataList([
            new StageItemData(0, Item(TimedAttack, StageItemData.KOUKATYPE_ATTACK_UP, 10, 1_000_000, -1, 1)),
            new StageItemData(1, Item(TimedDefence, StageItemData.KOUKATYPE_DEFENCE_UP, 10, 1_000_000, -1, 1)),
            new StageItemData(2, Item(TimedSpeed, StageItemData.KOUKATYPE_SPEED_UP, 10, 1_000_000, -1, 1)),
            new StageItemData(3, Item(Poison, StageItemData.KOUKATYPE_DOKU, 100, 1_000_000, 1_000_000, 5)),
            new StageItemData(4, Item(DamageItem, StageItemData.KOUKATYPE_DAMAGE, 100, 0, 0, 7)),
            new StageItemData(5, Item(BombItem, StageItemData.KOUKATYPE_BOMB, 20, 0, 0, 5)),
        ]);
        int skillId = field.attackMotionData_.Length;
        var skill = new AttackMotionData(skillId, string.Join('\t', skillId, "必殺", 0, 0, 0, 0, 1, 0, 0, 100, 0, 0, 0, 1, 0, 5, 3, "1.5", 0,
            DamageItem, 0, 3, -1, 0, 0, "技", 127, 9));
        field.attackMotionData_ = AppData.AdjustDataList([.. field.attackMotionData_.OfType<AttackMotionData>(), skill]);
        skillId_ = skillId;
        if (items)
        {
            foreach (Human h in field.battleHumans_)
            {
                if (h.type_ == Human.TYPE_RESIDENT)
                {
                    foreach (int id in (ReadOnlySpan<int>)[TimedAttack, TimedDefence, TimedSpeed])
                    {
                        h.AddStageItem(field.stageItemData_[id]!, 10, 1_000_000, -1, false);
                    }
                }
            }
            List<Human> enemies = field.Stage.GetEnemies();
            for (int i = 0; i < enemies.Count; i += 2)
            {
                enemies[i].AddStageItem(field.stageItemData_[Poison]!, 100, 1_000_000, 1_000_000, false);
            }
        }
        return field;
    }

    /// <summary>One step of the battle; with items, the skill and the bomb every 100 steps first.</summary>
    internal static void Step(CombatField field, int step, bool items)
    {
        if (items && step % 100 == 0)
        {
            Human leader = field.battleHumans_[0];
            List<Human> enemies = field.Stage.GetEnemies();
            field.Stage.UseItem(field.stageItemData_[DamageItem], leader, null, new Skill { attackId_ = skillId_ });
            field.Stage.UseItem(field.stageItemData_[BombItem], leader, enemies[step / 100 % enemies.Count], null);
        }
        // Without items this is the combat report's step over the combat report's battle, so the two compare.
        field.Step();
    }

    /// <summary>
    /// Two new fields' measured steps: on the first the mean time of a step over the whole run; on the second the
    /// bytes of the steps without an item use, a poison hurt or a delayed hit landing, and the bytes of the others.
    /// </summary>
    public static (double MeanMs, int Quiet, long QuietBytes, int Busy, long BusyBytes) Measure(bool items)
    {
        CombatField field = NewField(items);
        for (int i = 1; i <= WarmUp; i++)
        {
            Step(field, i, items);
        }
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (int i = WarmUp + 1; i <= WarmUp + Steps; i++)
        {
            Step(field, i, items);
        }
        double mean = watch.Elapsed.TotalMilliseconds / Steps;
        MovementField.Bind(null);

        field = NewField(items);
        for (int i = 1; i <= WarmUp; i++)
        {
            Step(field, i, items);
        }
        (int quiet, long quietBytes, int busy, long busyBytes) = (0, 0L, 0, 0L);
        for (int i = WarmUp + 1; i <= WarmUp + Steps; i++)
        {
            int queued = field.Stage.script_.Count;
            long before = GC.GetAllocatedBytesForCurrentThread();
            Step(field, i, items);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // A poison entry hurts on the steps its frames left are a multiple of 40; all were added at once.
            bool hurt = items && (1_000_000 - i) % Human.DOKU_INTERVAL == 0;
            bool landed = field.Stage.script_.Count < queued;
            if (items && (i % 100 == 0 || hurt || landed))
            {
                (busy, busyBytes) = (busy + 1, busyBytes + bytes);
            }
            else
            {
                (quiet, quietBytes) = (quiet + 1, quietBytes + bytes);
            }
        }
        MovementField.Bind(null);
        return (mean, quiet, quietBytes, busy, busyBytes);
    }

    [IterationSetup]
    public void NewField()
    {
        field_ = NewField(true);
        for (step_ = 1; step_ <= WarmUp; step_++)
        {
            Step(field_, step_, true);
        }
    }

    [IterationCleanup]
    public void Cleanup() => MovementField.Bind(null);

    [Benchmark]
    [InvocationCount(Steps, 1)]
    public int ItemStep()
    {
        Step(field_, step_++, true);
        return field_.battleHumans_.Count;
    }
}
