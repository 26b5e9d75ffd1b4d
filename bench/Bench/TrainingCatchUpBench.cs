/*
 * Times AddSecond over a full day for eight training slots against a hand-written twin, Bare, that
 * works on int arrays. Setup binds the game state to the static apdat_ fields, builds the slots,
 * clones their starting records, and then runs slot 0 and its twin from equal generators to prove
 * that they end alike. AddSecond changes the records in place, so each benchmark puts the starting
 * records back before every slot's run. Both benchmarks draw from AppData.random_, which carries
 * on from one invocation to the next.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Secure;
using Game;
using Game.Battle;
using Game.Data;
using Packer;

namespace Bench;

/// <summary>
/// A day the game was closed, caught up on the main thread at the next start: <c>AddSecond(86400)</c> on 8 training
/// slots of 3 residents each with a 24-hour limit, 17,280 exchanges a slot, against the same exchanges and draws over
/// bare int arrays whose frame counts and hit frames are known beforehand. The training may take at most twice the
/// baseline, and neither may allocate per exchange: the slots' hit points are too many for an enemy to fall within
/// the day, so no reward is dropped and the allocation column must read 0 (or "-").
/// </summary>
[MemoryDiagnoser]
[MinColumn]
[MedianColumn]
public class TrainingCatchUpBench
{
    private const int Slots = 8;
    private const int Residents = 3;
    private const long Day = 86400;

    // The poses: wait 4 frames, damage 6, knock-back 2, the attack 8 with its hit at frame 3; the fall effect 9.
    private const int SebWait = 4, SebDamage = 8, SebKnockBack = 10, SebAttack = 12;
    /// <summary>
    /// These lengths feed both the poses made in Setup and the frame arithmetic in Bare. Changing
    /// one here therefore changes both sides together.
    /// </summary>
    private const int WaitFrames = 4, DamageFrames = 6, AttackFrames = 8, AttackHit = 3, DeathFrames = 9;

    private sealed class BenchGame : AppData
    {
    }

    private BenchGame game_ = null!;
    private Syugyou[] slots_ = null!;
    /// <summary>
    /// Starting records indexed by slot, fighter and field. They are clones that no run writes to,
    /// so they can be copied back any number of times.
    /// </summary>
    private int[][][] residentStart_ = null!;
    private int[][][] enemyStart_ = null!;
    private Bare[] bare_ = null!;

    [GlobalSetup]
    public void Setup()
    {
        // A fighter made while another benchmark's game state is registered takes that one for its tables: every
        // case starts with none registered and binds its own.
        AppData.ResetForTests();
        DuvizUrurary.Util.Config.PRINT = false;
        game_ = new BenchGame
        {
            save_ = new SecureProperty([new SecureProperty()], AppData.defSaveI, AppData.defSaveL, AppData.defSaveS, AppData.DefSaveB()),
        };
        // Bound before the characters, fighters and group below are constructed, because those
        // types take their game from these static fields.
        Syugyou.apdat_ = game_;
        Human.apdat_ = game_;
        Character.apdat_ = game_;
        MapGroupData.apdat_ = game_;

        // Builds a tab-separated character row from a fixed template, replacing only columns 0, 3,
        // 5, 7 and 8. Cells(1, 1, 1, 0) gives id 1, motion 0, element 1 and level 1 in both level
        // columns.
        string Cells(int id, int element, int level, int motion)
        {
            string[] c = ["0", "剣士", "0", "0", "0", "0", "1", "50", "1", "0", "10", "100", "100",
                "10", "509", "5", "100", "8", "200", "6", "150", "4", "90", "3", "80", "2", "40",
                "5", "10", "0", "50,1,10&10,2,3", "-1", "0", "10", "0", "100", "1", "2", "-1", "30", "0", "0", "1"];
            c[0] = id.ToString(CultureInfo.InvariantCulture);
            c[3] = motion.ToString(CultureInfo.InvariantCulture);
            c[5] = element.ToString(CultureInfo.InvariantCulture);
            c[7] = c[8] = level.ToString(CultureInfo.InvariantCulture);
            return string.Join('\t', c);
        }
        // The elements given here, 2 for character 0, 1 for character 1 and 0 for character 2, are
        // repeated by hand in the element arrays passed to Bare. Change them together, or the
        // check at the end of Setup fails.
        game_.characters_ = [new Character(0, Cells(0, 2, 30, 0)), new Character(1, Cells(1, 1, 1, 0)), new Character(2, Cells(2, 0, 1, 0))];
        game_.motionData_ = [new MotionData(0, "0\t2\t100\t100,0\t\t1")];
        game_.attackMotionData_ = [new AttackMotionData(0, "0\tパンチ\t0\t0\t" + SebAttack + "\t0\t1\t0\t0\t10\t0\t0\t0\t1\t0\t5\t3\t1.5\t0\t-1\t0\t0\t-1\t0\t0\t殴る\t127\t1")];
        // Indexed by the Seb constants, so the array must stay longer than the largest of them,
        // 12. The entries not filled here remain null.
        var body = new Seb?[16];
        body[SebWait] = Pose(WaitFrames, -1);
        body[SebDamage] = Pose(DamageFrames, -1);
        body[SebKnockBack] = Pose(2, -1);
        body[SebAttack] = Pose(AttackFrames, AttackHit);
        game_.resBody_ = new ResourceManager { seb = body };
        var effects = new Seb?[110];
        // The fall effect sits at index 109 and its length must equal the cap Bare puts on
        // DATA_WAIT.
        effects[109] = Pose(DeathFrames, -1);
        game_.resGame_ = new ResourceManager { seb = effects };

        var group = new MapGroupData(0, "0\t草原\t0\t20\t1\t24\t10\t1\t10\t3");
        slots_ = new Syugyou[Slots];
        residentStart_ = new int[Slots][][];
        enemyStart_ = new int[Slots][][];
        for (int s = 0; s < Slots; s++)
        {
            var slot = new Syugyou { enable_ = true };
            Human[] residents = [.. Enumerable.Range(0, Residents).Select(_ => new Human(Human.TYPE_RESIDENT, 0))];
            // Set up over a pool-less group, then given its enemies: the training's own records, as a set-up makes them.
            slot.Setup(group, residents);
            for (int e = 0; e < Residents; e++)
            {
                // Characters 1, 2, 1 in turn, which gives the enemy elements 1, 0, 1 that Bare is
                // told.
                slot.enemies_.Add(game_.characters_[1 + (e % 2)]!);
                // The two large values are 24 × 20 × 320 = 153,600 hit points, enough to outlast
                // the day's 17,280 exchanges.
                slot.enemyData_.Add([Syugyou.STATE_WAIT, 0, 0, 0, 24 * 20 * 320, 24 * 20 * 320, 20, -1, 0, 20]);
            }
            slots_[s] = slot;
            residentStart_[s] = [.. slot.residentData_.Select(r => (int[])r.Clone())];
            enemyStart_[s] = [.. slot.enemyData_.Select(r => (int[])r.Clone())];
        }
        // Bare clones the arrays it is given, so a twin never writes to the starting records or to
        // the slot's own.
        bare_ = [.. Enumerable.Range(0, Slots).Select(s => new Bare(residentStart_[s], enemyStart_[s], [2, 2, 2], [1, 0, 1]))];

        // The two must make the same exchanges: one slot each from the same generator state ends alike.
        AppData.random_ = new JRandom(7);
        Restore(0);
        slots_[0].AddSecond(Day);
        var check = new JRandom(7);
        bare_[0].Restore(residentStart_[0], enemyStart_[0]);
        bare_[0].AddSecond(Day, check);
        for (int i = 0; i < Residents; i++)
        {
            // Compares whole records, not just hit points. That is why Bare also keeps the state,
            // frame, pose and affinity fields that its own result would not need.
            if (!slots_[0].residentData_[i].SequenceEqual(bare_[0].Residents[i]) || !slots_[0].enemyData_[i].SequenceEqual(bare_[0].Enemies[i]))
            {
                throw new InvalidOperationException("the baseline does not make the training's exchanges: record " + i + " differs");
            }
        }
        if (slots_[0].rewards_.Count != 0)
        {
            throw new InvalidOperationException("an enemy fell within the day; the benchmark is meant to drop nothing");
        }
    }

    /// <summary>The game bound above is this case's own: a later benchmark in the process finds none.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        Syugyou.apdat_ = null;
        Human.apdat_ = null;
        Character.apdat_ = null;
        MapGroupData.apdat_ = null;
    }

    /// <summary>
    /// Makes a pose of the given length with five layers spanning its first to last frame. A
    /// hitFrom of 0 or more adds a sixth layer from that frame to the end, and -1 adds none. The
    /// attack pose has five layers over frames 0 to 7 and one over frames 3 to 7.
    /// </summary>
    private static Seb Pose(int frames, int hitFrom)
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

    /// <summary>
    /// Rewinds a slot to its start by copying into the existing arrays, so nothing is allocated
    /// while measuring. Without the reset of second_, the slot would have used up its 24 hours
    /// after one run and later runs would have nothing to do.
    /// </summary>
    private void Restore(int s)
    {
        Syugyou slot = slots_[s];
        slot.second_ = 0;
        slot.waitAttackFrame_ = 0;
        for (int i = 0; i < Residents; i++)
        {
            Array.Copy(residentStart_[s][i], slot.residentData_[i], Syugyou.DATA_END);
            Array.Copy(enemyStart_[s][i], slot.enemyData_[i], Syugyou.DATA_END);
        }
    }

    /// <summary>
    /// Restoring is timed here as it is in Training, so the ratio compares like with like. The hit
    /// points are summed and returned to keep the work from being optimised away.
    /// </summary>
    [Benchmark(Baseline = true)]
    public long BareArrays()
    {
        long sum = 0;
        JRandom random = AppData.random_;
        for (int s = 0; s < Slots; s++)
        {
            Bare slot = bare_[s];
            slot.Restore(residentStart_[s], enemyStart_[s]);
            slot.AddSecond(Day, random);
            sum += slot.Residents[0][Syugyou.DATA_HP];
        }
        return sum;
    }

    [Benchmark]
    public long Training()
    {
        long sum = 0;
        for (int s = 0; s < Slots; s++)
        {
            Restore(s);
            slots_[s].AddSecond(Day);
            sum += slots_[s].residentData_[0][Syugyou.DATA_HP];
        }
        return sum;
    }

    /// <summary>
    /// The training's exchanges over bare records: the same states, poses, hits and draws in the same order, the
    /// poses' frame counts and hit frames constants.
    /// </summary>
    private sealed class Bare(int[][] residents, int[][] enemies, int[] residentElements, int[] enemyElements)
    {
        /// <summary>
        /// In seconds: 24 × 3600 = 86,400, the same as Day, so one call uses up the whole limit.
        /// </summary>
        private const int Limit = 24 * 3600;

        public int[][] Residents { get; } = [.. residents.Select(r => (int[])r.Clone())];

        public int[][] Enemies { get; } = [.. enemies.Select(r => (int[])r.Clone())];

        /// <summary>
        /// Steps left before another attack may start.
        /// </summary>
        private int wait_;
        private long second_;

        public void Restore(int[][] residents0, int[][] enemies0)
        {
            for (int i = 0; i < Residents.Length; i++)
            {
                Array.Copy(residents0[i], Residents[i], Syugyou.DATA_END);
                Array.Copy(enemies0[i], Enemies[i], Syugyou.DATA_END);
            }
            second_ = 0;
            wait_ = 0;
        }

        public void AddSecond(long add, JRandom random)
        {
            // Only the time left under the limit is played. From second_ = 0, a day gives 86,400
            // seconds and 17,280 cycles; a second call without Restore gives none.
            long n = Math.Min(add, Limit - second_);
            for (long cycle = n / Syugyou.ATTACK_INTERVAL_SECOND; cycle > 0; cycle--)
            {
                // Each cycle is one exchange in two steps. With the wait cleared and everybody
                // idle, the first step picks an attacker. The second moves it to frame 1 and lands
                // its hit. That costs three draws: side, attacker and target.
                wait_ = 0;
                ToWait(Residents, true);
                ToWait(Enemies, true);
                Step(random);
                // Passing false leaves the new attacker in its attack; true would cancel it before
                // the second step could land the hit.
                ToWait(Residents, false);
                ToWait(Enemies, false);
                Step(random);
            }
            // Adds the full amount, not the clamped one, and only after the loop, so Step sees the
            // total from before this call throughout.
            second_ += add;
        }

        /// <summary>
        /// Puts fighters back to the first waiting frame. With allAlive, everyone not fallen is
        /// reset, attackers included; otherwise only those waiting or being hit. The fallen are
        /// left alone either way.
        /// </summary>
        private static void ToWait(int[][] records, bool allAlive)
        {
            foreach (int[] r in records)
            {
                int s = r[Syugyou.DATA_STATE];
                if (allAlive ? s != Syugyou.STATE_DEATH : s is Syugyou.STATE_WAIT or Syugyou.STATE_DAMAGE)
                {
                    r[Syugyou.DATA_STATE] = Syugyou.STATE_WAIT;
                    r[Syugyou.DATA_FRAME] = 0;
                    r[Syugyou.DATA_SEB] = SebWait;
                }
            }
        }

        private static void Advance(int[][] records)
        {
            foreach (int[] r in records)
            {
                switch (r[Syugyou.DATA_STATE])
                {
                    case Syugyou.STATE_WAIT:
                        r[Syugyou.DATA_SEB] = SebWait;
                        // The waiting pose loops: frame 3 is followed by 0.
                        r[Syugyou.DATA_FRAME] = (r[Syugyou.DATA_FRAME] + 1) % WaitFrames;
                        break;
                    case Syugyou.STATE_ATTACK:
                        r[Syugyou.DATA_SEB] = SebAttack;
                        // Frame 7 becomes 8, which is past the end, so the fighter returns to
                        // waiting at frame 0.
                        if (++r[Syugyou.DATA_FRAME] >= AttackFrames)
                        {
                            r[Syugyou.DATA_STATE] = Syugyou.STATE_WAIT;
                            r[Syugyou.DATA_FRAME] = 0;
                            r[Syugyou.DATA_SEB] = SebWait;
                        }
                        break;
                    case Syugyou.STATE_DAMAGE:
                        r[Syugyou.DATA_SEB] = SebDamage;
                        if (++r[Syugyou.DATA_FRAME] >= DamageFrames)
                        {
                            r[Syugyou.DATA_STATE] = Syugyou.STATE_WAIT;
                            r[Syugyou.DATA_FRAME] = 0;
                            r[Syugyou.DATA_SEB] = SebWait;
                        }
                        break;
                    // Reached by the fallen, whose DATA_WAIT counts the fall effect up to 9 and
                    // stays there.
                    default:
                        r[Syugyou.DATA_SEB] = SebKnockBack;
                        r[Syugyou.DATA_FRAME] = 0;
                        r[Syugyou.DATA_WAIT] = Math.Min(r[Syugyou.DATA_WAIT] + 1, DeathFrames);
                        break;
                }
            }
        }

        private static int Draw(JRandom random, int n)
        {
            int v = random.NextInt(n);
            // Math.Abs throws on int.MinValue, so that one value is mapped to int.MaxValue.
            return v == int.MinValue ? int.MaxValue : Math.Abs(v);
        }

        /// <summary>
        /// Returns the lowest index that is attacking or being hit, or -1 if all are idle or
        /// fallen. Callers must still check the state, since a fighter being hit counts as busy but
        /// strikes nobody.
        /// </summary>
        private static int FirstActive(int[][] records)
        {
            for (int i = 0; i < records.Length; i++)
            {
                if (records[i][Syugyou.DATA_STATE] is Syugyou.STATE_ATTACK or Syugyou.STATE_DAMAGE)
                {
                    return i;
                }
            }
            return -1;
        }

        /// <summary>
        /// Searches from a random position and wraps round: with three records and a start of 2 it
        /// looks at 2, 0, 1. It makes exactly one draw, even when nobody is waiting and it returns
        /// -1, so the sequence of draws does not depend on the outcome.
        /// </summary>
        private static int FindWaiting(int[][] records, JRandom random)
        {
            int start = Draw(random, records.Length);
            for (int k = 0; k < records.Length; k++)
            {
                int i = (start + k) % records.Length;
                if (records[i][Syugyou.DATA_STATE] == Syugyou.STATE_WAIT)
                {
                    return i;
                }
            }
            return -1;
        }

        private static void Hit(int[] a, int element, int[] d, int defenceElement)
        {
            d[Syugyou.DATA_STATE] = Syugyou.STATE_DAMAGE;
            d[Syugyou.DATA_FRAME] = 0;
            d[Syugyou.DATA_SEB] = SebDamage;
            int f = AppData.GetElementAffinity(element, defenceElement);
            // Affinity adds 2 when good, 0 when bad and 1 otherwise, so a power of 20 takes 22, 20
            // or 21 hit points.
            d[Syugyou.DATA_HP] -= a[Syugyou.DATA_POWER] + (f == AppData.ELEMENT_AFFINITY_GOOD ? 2 : f == AppData.ELEMENT_AFFINITY_BAD ? 0 : 1);
            d[Syugyou.DATA_DAMAGE_AFFINITY] = f;
            // Overrides the damage state set above. Hit points are not raised back to 0, so a
            // fallen record may hold a negative value.
            if (d[Syugyou.DATA_HP] < 1)
            {
                d[Syugyou.DATA_STATE] = Syugyou.STATE_DEATH;
                d[Syugyou.DATA_SEB] = SebKnockBack;
            }
        }

        /// <summary>
        /// Plays one frame: poses advance, an enemy strikes, then a resident, and finally a new
        /// attack may begin. The order decides which draw serves which purpose, so moving a block
        /// breaks the match with the training.
        /// </summary>
        private void Step(JRandom random)
        {
            Advance(Enemies);
            Advance(Residents);
            if (second_ >= Limit)
            {
                return;
            }
            bool found = false, enemyHit = false;
            int e = FirstActive(Enemies);
            if (e >= 0)
            {
                found = true;
                int[] a = Enemies[e];
                if (a[Syugyou.DATA_STATE] == Syugyou.STATE_ATTACK)
                {
                    int d = FindWaiting(Residents, random);
                    if (d >= 0)
                    {
                        Hit(a, enemyElements[e], Residents[d], residentElements[d]);
                        enemyHit = true;
                    }
                }
            }
            // Looked up after the enemy's strike, so a resident hit just now already counts as
            // busy.
            int r = FirstActive(Residents);
            if (r >= 0)
            {
                found = true;
                int[] a = Residents[r];
                // A resident strikes on frame 3, or on any frame when no enemy has struck in this
                // step. AddSecond relies on the second case, because its attacker has only reached
                // frame 1.
                if (a[Syugyou.DATA_STATE] == Syugyou.STATE_ATTACK && (a[Syugyou.DATA_FRAME] == AttackHit || !enemyHit))
                {
                    int d = FindWaiting(Enemies, random);
                    if (d >= 0)
                    {
                        Hit(a, residentElements[r], Enemies[d], enemyElements[d]);
                    }
                }
            }
            // Counted down before the test below, so a wait of 1 allows a new attack in this same
            // step if nobody is busy.
            if (wait_ > 0)
            {
                wait_--;
            }
            if (found || wait_ != 0)
            {
                return;
            }
            wait_ = Syugyou.ATTACK_WAIT_FRAME;
            // A draw of 1 lets the residents attack, 0 the enemies. The wait above is set even if
            // the chosen side has nobody able to attack.
            bool side = Draw(random, 2) == 1;
            int[][] list = side ? Residents : Enemies;
            int attacker = FindWaiting(list, random);
            if (attacker >= 0)
            {
                list[attacker][Syugyou.DATA_STATE] = Syugyou.STATE_ATTACK;
                list[attacker][Syugyou.DATA_FRAME] = 0;
                list[attacker][Syugyou.DATA_SEB] = SebAttack;
            }
        }
    }
}
