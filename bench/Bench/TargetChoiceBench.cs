/*
 * Times one fighter's target choice through the game's own rules against hand-written loops that
 * give the same answer. Setup builds the battle, gives some enemies a target, copies what the
 * loops need into arrays, then runs both sides once per rule and throws if they disagree. Both
 * sides share the static battle random state, so it is rewound between them during that check. The
 * loops return an index into the fighter list, with -1 for no target.
 */
using BenchmarkDotNet.Attributes;
using Game;
using Game.Battle;

namespace Bench;

/// <summary>
/// Target choice of a resident among 40 battle fighters by each aiming rule (nearest, weakness, spread and the
/// default), with its battle draws; against each rule written as plain loops over arrays of positions, sides,
/// elements and targets. None may allocate; each rule is to stay within 3 times its plain loops.
/// </summary>
[MemoryDiagnoser]
[MinColumn]
[MedianColumn]
public class TargetChoiceBench
{
    private BattleField field_ = null!;
    private Human me_ = null!;
    private float[] x_ = null!, y_ = null!;
    private int[] type_ = null!, element_ = null!, target_ = null!;
    private bool[] inField_ = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The check below overwrites Rule, so the benchmark's own parameter is kept here and put
        // back at the end.
        int param = Rule;
        field_ = new BattleField(4, 36);
        StageMap stage = field_.Stage;
        List<Human> humans = field_.battleHumans_;
        me_ = humans[1];
        me_.ChangeState(Human.STATE_NORMAL);
        // Every third fighter from index 4 targets one of the first four: 4 takes 0, 7 takes 3, 10
        // takes 2 and 13 takes 1, which is the chooser.
        for (int i = 4; i < humans.Count; i += 3)
        {
            humans[i].target_ = humans[i % 4];
        }
        // The arrays are copied only after the targets are set and share the list's order, so one
        // index means the same fighter in each; later changes to a fighter do not reach them.
        x_ = [.. humans.Select(h => h.x_)];
        y_ = [.. humans.Select(h => h.y_)];
        type_ = [.. humans.Select(h => h.type_)];
        element_ = [.. humans.Select(h => h.GetElement())];
        target_ = [.. humans.Select(h => h.target_ is null ? -1 : humans.IndexOf(h.target_))];
        inField_ = [.. humans.Select(h => { int[] c = stage.GetCellLocation(h.x_, h.y_); return stage.CheckLot(c[0], c[1]); })];
        foreach (int rule in new[] { 0, 1, 2, 3 })
        {
            Rule = rule;
            UseRule();
            // Cloned because draws may change the array in place; without the rewind the two sides
            // could start from different numbers.
            int[] cursors = (int[])AppData._random.Clone();
            (int sign, int index) = (AppData._hugou, AppData._randoAddIndex);
            Human? chosen = Choice();
            (AppData._random, AppData._hugou, AppData._randoAddIndex) = (cursors, sign, index);
            int plain = PlainLoops();
            // A null choice fails even when the loops also return -1, so each rule must find a
            // target in this field.
            if (chosen is null || humans.IndexOf(chosen) != plain)
            {
                throw new InvalidOperationException("rule " + rule + ": the fighter chose " + (chosen is null ? -1 : humans.IndexOf(chosen)) + ", the plain loops " + plain);
            }
        }
        Rule = param;
        // Setting Rule only stores the number; this call writes it to the field.
        UseRule();
    }

    private int rule_;

    [GlobalCleanup]
    public void Cleanup() => BattleField.Bind(null);

    /// <summary>The aiming rule: 0 nearest, 1 weakness, 2 spread, 3 the default.</summary>
    [Params(0, 1, 2, 3)]
    public int Rule { get => rule_; set => rule_ = value; }

    private void UseRule()
    {
        // the default rule through individual orders with rule 3 saved for the chooser's line-up slot 1
        field_.SetInt(AppData.SAVEI_SAKUSEN, Rule);
        field_.SetInt(AppData.SAVEI_SAKUSEN_NERAUTEKI0 + 1, 3);
    }

    [Benchmark]
    public Human? Choice() => me_.GetAttackTarget();

    [Benchmark(Baseline = true)]
    public int PlainLoops() => Rule switch
    {
        0 => NearestPlain(),
        1 => LeastTargeted(true, AppData.Random4battle(36)),
        2 => LeastTargeted(false, AppData.Random4battle(36)),
        _ => DefaultPlain(),
    };

    private int NearestPlain()
    {
        int best = -1;
        float bestDistance = 0;
        for (int i = 0; i < x_.Length; i++)
        {
            if (type_[i] != Human.TYPE_ENEMY || !inField_[i])
            {
                continue;
            }
            float dx = x_[i] - x_[1], dy = y_[i] - y_[1];
            float d = (dx * dx) + (dy * dy);
            // The strict comparison leaves a tie with the lower index.
            if (best < 0 || d < bestDistance)
            {
                (best, bestDistance) = (i, d);
            }
        }
        return best;
    }

    private int DefaultPlain()
    {
        for (int i = 0; i < x_.Length; i++)
        {
            // An enemy in the field already targeting the chooser wins at once, whatever its
            // distance.
            if (type_[i] == Human.TYPE_ENEMY && inField_[i] && target_[i] == 1)
            {
                return i;
            }
        }
        int best = -1;
        float bestDistance = 0;
        for (int i = 0; i < x_.Length; i++)
        {
            if (type_[i] != Human.TYPE_ENEMY || !inField_[i])
            {
                continue;
            }
            bool engaged = false;
            for (int j = 0; j < x_.Length && !engaged; j++)
            {
                // Engaged means a non-enemy and this enemy target each other; a one-sided target
                // does not rule it out.
                engaged = type_[j] != Human.TYPE_ENEMY && target_[j] == i && target_[i] == j;
            }
            // Unlike the nearest rule, only the vertical gap counts here.
            float d = Math.Abs(y_[i] - y_[1]);
            if (!engaged && (best < 0 || d < bestDistance))
            {
                (best, bestDistance) = (i, d);
            }
        }
        return best;
    }

    /// <summary>From a start over the enemies in the field (of element 0 for the weakness rule), the one the fewest fighters target.</summary>
    private int LeastTargeted(bool weakness, int start)
    {
        int best = -1, bestCount = int.MaxValue;
        const int First = 4, Count = 36;
        for (int k = 0; k < Count; k++)
        {
            // Wraps within the 36 enemies at indices 4 to 39: start 35 visits 39, then 4, 5 and on
            // to 38.
            int i = First + ((start + k) % Count);
            if (!inField_[i] || (weakness && element_[i] != 0))
            {
                continue;
            }
            int targeted = 0;
            for (int j = 0; j < target_.Length; j++)
            {
                if (target_[j] == i)
                {
                    targeted++;
                }
            }
            // Equal counts keep the first enemy met, so the drawn start decides ties.
            if (targeted < bestCount)
            {
                (best, bestCount) = (i, targeted);
            }
        }
        return best;
    }
}
