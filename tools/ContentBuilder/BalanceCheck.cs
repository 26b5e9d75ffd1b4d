using System.Globalization;
using DuvizUrurary.IO;
using Game.Data;

namespace ContentBuilder;

/// <summary>
/// Holds the tables to the promise that a new game's two fighters win the first map. There is no battle to run
/// here, so the check plays the map out on paper from the battle's own formulas (stats by level, abilities by
/// personality, the damage formula, evasion, the attack interval by speed and the one-attacker-at-a-time turn),
/// every uncertain term taken against the player: the fighters' blows at the lowest damage draw, never critical,
/// missing as often as the enemies evade; the enemies' blows at the highest draw, critical at their rate, never
/// evaded, always on the weaker defence; the fighters' damage spread over the enemies so that none falls early;
/// the enemies striking first on every tie; the shared hit points never healed between stages. The map is won
/// with margin when the enemies take at most half the shared hit points and the battle ends within half its time.
/// </summary>
public static class BalanceCheck
{
    /// <summary>The line-up a new game starts with.</summary>
    public static readonly int[] StartingFighters = [300, 310];

    public const int OpeningMap = 0;

    /// <summary>The share of the fighters' hit points and of the map's time the opening map may use at most.</summary>
    public const int MarginPercent = 50;

    /// <summary>Logic frames per second; the map's time is given in seconds.</summary>
    public const int FramesPerSecond = 20;

    /// <summary>Frames a stage waits after its last enemy falls before the next begins.</summary>
    private const int StageEndFrames = 10;

    /// <summary>The width of a stage the fighters may have to walk across before the first blow.</summary>
    private const int StageWidth = 240;

    // The damage draw runs 0 to 19; evasion 20 and accuracy 200 at every level before bonuses.
    private const int DrawLowest = 0;
    private const int DrawHighest = 19;
    private const int BaseEvasion = 20;
    private const int BaseAccuracy = 200;

    /// <summary>How one play of the opening map went on paper.</summary>
    public sealed record Outcome(int Styles0, int Styles1, int Pool, double Taken, int Frames, int FrameLimit, IReadOnlyList<string> Stages)
    {
        public bool HoldsHitPoints => Taken * 100 <= Pool * MarginPercent;

        public bool HoldsTime => Frames * 100 <= FrameLimit * MarginPercent;

        public bool Won => HoldsHitPoints && HoldsTime;

        /// <summary>What the play falls short of: "hit points", "time" or both.</summary>
        public string Shortfall => string.Join(" and ", new[] { HoldsHitPoints ? null : "hit points", HoldsTime ? null : "time" }.OfType<string>());

        public string Describe() => string.Create(CultureInfo.InvariantCulture,
            $"with fighting styles {Styles0} and {Styles1} the enemies take {Taken:0.#} of the {Pool} shared hit points (at most {Pool * MarginPercent / 100}) "
            + $"and the battle lasts {Frames} of its {FrameLimit} frames (at most {FrameLimit * MarginPercent / 100}); {string.Join("; ", Stages)}");
    }

    /// <summary>Fails the build, naming the numbers, when the opening map is not won with margin; else the play.</summary>
    public static Outcome Check(JarInflater archive)
    {
        Outcome worst = Worst(archive);
        if (!worst.Won)
        {
            throw new ContentException(TableSources.Folder + "/map_enemy.tsv", "map " + Num(OpeningMap),
                $"the starting fighters {string.Join(" and ", StartingFighters.Select(Num))} do not win this map with a margin of {worst.Shortfall}: {worst.Describe()}");
        }
        return worst;
    }

    /// <summary>
    /// The opening map played with every fighting style the player may give each starting fighter; the play that
    /// leaves the least margin.
    /// </summary>
    public static Outcome Worst(JarInflater archive)
    {
        ArgumentNullException.ThrowIfNull(archive);
        var tables = new Tables(archive);
        Outcome? worst = null;
        for (int s0 = 0; s0 < 3; s0++)
        {
            for (int s1 = 0; s1 < 3; s1++)
            {
                Outcome o = Play(tables, [s0, s1]);
                if (worst is null || Tightness(o) > Tightness(worst))
                {
                    worst = o;
                }
            }
        }
        return worst!;
    }

    private static double Tightness(Outcome o) => Math.Max(o.Taken / o.Pool, (double)o.Frames / o.FrameLimit);

    private static Outcome Play(Tables t, int[] styles)
    {
        MapData map = t.Maps[OpeningMap] ?? throw new ContentException(TableSources.Folder + "/map.tsv", "id " + Num(OpeningMap), "the opening map is missing");
        var residents = StartingFighters.Select((id, slot) =>
        {
            Character c = t.Charas[id] ?? throw new ContentException(TableSources.Folder + "/charas.tsv", "id " + Num(id), "a starting fighter is missing");
            return Fighter.Make(t, c, Math.Min(c.levelInit_, c.levelMax_), styles[slot], 0, false);
        }).ToList();
        int enemyStyle = map.sakusen_ is >= 0 and < SakusenData.ID_KOBETSU && t.Tactics[map.sakusen_] is { } tactic
            ? tactic.tatakaikata_ : SakusenData.TATAKAIKATA_NORMAL;
        int pool = residents.Sum(r => r.Hp);
        double taken = 0;
        int frames = 0;
        var stages = new List<string>();
        int walk = residents.Min(r => Math.Max(1, t.Motions[r.Chara.motion_]?.walkSpeed_ ?? 1));
        foreach (int stageId in map.stage_)
        {
            // The enemy's level: the map's, the new game's difficulty (none) and the placement's own.
            var enemies = t.Placements.Where(e => e.mapstage_ == stageId).Select(e =>
            {
                Character c = t.Charas[e.chara_]!;
                return Fighter.Make(t, c, map.level_ + MapData.NANIDO_LEVEL[MapData.NANIDO_NORMAL] + e.addLevel_, enemyStyle, e.addHpPercent_, true);
            }).ToList();
            (double stageTaken, int ticks, int attacks, double left) = Fight(residents, enemies, pool - taken);
            int stageFrames = (StageWidth / walk) + ticks + (attacks * BodyPackage.AttackFrames) + StageEndFrames;
            taken += stageTaken;
            frames += stageFrames;
            stages.Add(left > 0
                ? string.Create(CultureInfo.InvariantCulture,
                    $"stage {stageId}: {enemies.Count} enemies of {enemies.Sum(e => e.Hp)} hit points still hold {left:0.#} when the fighters fall after {attacks} blows")
                : string.Create(CultureInfo.InvariantCulture,
                    $"stage {stageId}: {enemies.Count} enemies of {enemies.Sum(e => e.Hp)} hit points fall to {attacks} blows, taking {stageTaken:0.#} in {stageFrames} frames"));
            if (left > 0)
            {
                break;
            }
        }
        return new Outcome(styles[0], styles[1], pool, taken, frames, map.second_ * FramesPerSecond, stages);
    }

    /// <summary>
    /// One stage, turn by turn: the fighter whose wait ends first strikes (enemies first on a tie), then waits its
    /// attack interval again; waits run only between attacks. Ends when the enemies have fallen or the residents
    /// have taken <paramref name="hitPoints"/>. Returns the damage the residents took, the frames spent waiting, the
    /// number of blows struck and the enemies' hit points left.
    /// </summary>
    private static (double Taken, int Ticks, int Attacks, double Left) Fight(List<Fighter> residents, List<Fighter> enemies, double hitPoints)
    {
        var hp = enemies.Select(e => (double)e.Hp).ToArray();
        var all = enemies.Concat(residents).ToList();
        var wait = new int[all.Count];
        double taken = 0;
        int ticks = 0;
        int attacks = 0;
        while (hp.Any(h => h > 0) && taken < hitPoints)
        {
            int next = -1;
            for (int i = 0; i < all.Count; i++)
            {
                bool alive = i >= enemies.Count || hp[i] > 0;
                if (alive && (next < 0 || wait[i] < wait[next]))
                {
                    next = i;
                }
            }
            int step = wait[next];
            ticks += step;
            for (int i = 0; i < all.Count; i++)
            {
                wait[i] = Math.Max(0, wait[i] - step);
            }
            Fighter f = all[next];
            attacks++;
            if (next < enemies.Count)
            {
                // The blow lands where it hurts most.
                taken += residents.Max(f.WorstBlow);
            }
            else
            {
                // Spread: the blow lands on the enemy with the most hit points left.
                int target = Enumerable.Range(0, enemies.Count).Where(i => hp[i] > 0).MaxBy(i => hp[i]);
                hp[target] -= f.MeanestBlow(enemies[target]);
            }
            int fastest = all.Where((a, i) => i >= enemies.Count || hp[i] > 0).Max(a => a.Speed);
            wait[next] = Interval(fastest, f.Speed);
        }
        return (taken, ticks, attacks, hp.Where(h => h > 0).Sum());
    }

    /// <summary>The frames between a fighter's attacks: thirty for the fastest, more the slower it is.</summary>
    public static int Interval(int fastest, int own) => (int)((float)fastest * 100 / Math.Max(1, own) * 30 / 100);

    /// <summary>
    /// The one damage formula of the battle, without the map-cleared, fever and condition terms (a new game's
    /// fighters are in normal condition).
    /// </summary>
    public static int Damage(int power, int defence, int atkElement, int defElement, bool critical, int level, int draw)
    {
        int pct = Game.AppData.GetElementAffinity(atkElement, defElement) switch
        {
            Game.AppData.ELEMENT_AFFINITY_GOOD => 200,
            Game.AppData.ELEMENT_AFFINITY_BAD => 50,
            _ => 100,
        };
        if (critical)
        {
            pct += 100;
        }
        float p = (float)(power * pct / 100) * 0.5f;
        float a = Math.Max(0f, p + (defence / -3.0f));
        float b = Math.Max(0f, p / (defence / 5.0f));
        float tt = (a + b) * (draw + 80) / 100.0f;
        int d = (int)tt + (level / 2);
        return d < 2 ? 1 : d;
    }

    private sealed class Tables
    {
        public Tables(JarInflater archive)
        {
            Charas = DataTables.Load(archive, "charas.txt", (n, s) => new Character(n, s));
            Moves = DataTables.Load(archive, "attack_motion.txt", (n, s) => new AttackMotionData(n, s));
            Motions = DataTables.Load(archive, "motion.txt", (n, s) => new MotionData(n, s));
            Personalities = DataTables.Load(archive, "kosei.txt", (n, s) => new KoseiData(n, s));
            Abilities = DataTables.Load(archive, "nouryoku.txt", (n, s) => new NouryokuData(n, s));
            Tactics = DataTables.Load(archive, "sakusen.txt", (n, s) => new SakusenData(n, s));
            Maps = DataTables.Load(archive, "map.txt", (n, s) => new MapData(n, s));
            Placements = [.. DataTables.Load(archive, "map_enemy.txt", (n, s) => new MapEnemyData(n, s)).OfType<MapEnemyData>()];
        }

        public Character?[] Charas { get; }
        public AttackMotionData?[] Moves { get; }
        public MotionData?[] Motions { get; }
        public KoseiData?[] Personalities { get; }
        public NouryokuData?[] Abilities { get; }
        public SakusenData?[] Tactics { get; }
        public MapData?[] Maps { get; }
        public List<MapEnemyData> Placements { get; }
    }

    /// <summary>A fighter's battle numbers at one level, with its equipped abilities and fighting style.</summary>
    private sealed record Fighter(Character Chara, int Level, int Hp, int Power, int Intelligence, int Defence, int Speed,
        int Accuracy, int Evasion, int Critical, AttackMotionData[] Moves)
    {
        public static Fighter Make(Tables t, Character c, int level, int style, int hpPercent, bool enemy)
        {
            int[] ability = Abilities(t, c, level);
            int hp = c.GetHpMax(level);
            hp += ability[NouryokuData.TYPE_HP_UP] + (hp * hpPercent / 100);
            int power = c.GetPower(level);
            power = Math.Max(1, power + ability[NouryokuData.TYPE_KOUGEKI_UP] + (power * SakusenData.TATAKAIKATA_BONUS_KOUGEKI[style] / 100));
            int defence = c.GetDefence(level);
            defence = Math.Max(1, defence + ability[NouryokuData.TYPE_BOUGYO_UP] + (defence * SakusenData.TATAKAIKATA_BONUS_BOUGYO[style] / 100));
            int intelligence = Math.Max(1, c.GetChiryoku(level) + ability[NouryokuData.TYPE_CHIRYOKU_UP]);
            int speed = c.GetSpeed(level) + ability[NouryokuData.TYPE_SPEED_UP];
            int accuracy = Math.Max(1, BaseAccuracy + ability[NouryokuData.TYPE_MEITYUU_UP] + (BaseAccuracy * SakusenData.TATAKAIKATA_BONUS_MEITYUU[style] / 100));
            int evasion = Math.Max(1, BaseEvasion + ability[NouryokuData.TYPE_KAIHI_UP] + (BaseEvasion * SakusenData.TATAKAIKATA_BONUS_KAIHI[style] / 100));
            int critical = Math.Max(1, c.critical_ + ability[NouryokuData.TYPE_CRITICAL_UP]);
            MotionData? motion = c.motion_ >= 0 && c.motion_ < t.Motions.Length ? t.Motions[c.motion_] : null;
            // The residents are held to the moves they reach for unbidden; an enemy may also have its skills.
            IEnumerable<int> ids = (motion?.attackMotion_ ?? []).Concat(motion?.attackMotionFar_ ?? []).Select(r => r[Character.MOTION_ID]);
            if (enemy)
            {
                ids = ids.Concat(c.specialMotion_);
            }
            AttackMotionData[] moves = [.. ids.Distinct().Where(id => id >= 0 && id < t.Moves.Length).Select(id => t.Moves[id]).OfType<AttackMotionData>()];
            if (moves.Length == 0)
            {
                throw new ContentException(TableSources.Folder + "/charas.tsv", "id " + Num(c.id_), "this fighter has no attack move to fight with");
            }
            return new Fighter(c, level, hp, power, intelligence, defence, Math.Max(1, speed), accuracy, evasion, critical, moves);
        }

        // The abilities a new fighter holds: learned by its personality up to its level, equipped in list order
        // while their costs fit its cost limit. Values summed by ability type.
        private static int[] Abilities(Tables t, Character c, int level)
        {
            var sum = new int[NouryokuData.TYPE_KAIHI_UP + 1];
            if (c.kosei_ < 0 || c.kosei_ >= t.Personalities.Length || t.Personalities[c.kosei_] is not { } kosei)
            {
                return sum;
            }
            int cost = 0;
            int limit = c.GetCostMax(level);
            foreach (int[] row in kosei.nouryoku_)
            {
                if (row[KoseiData.NOURYOKU_LEVEL] > level || row[KoseiData.NOURYOKU_DATA] >= t.Abilities.Length || t.Abilities[row[KoseiData.NOURYOKU_DATA]] is not { } a)
                {
                    continue;
                }
                if (cost + a.cost_ <= limit)
                {
                    cost += a.cost_;
                    if (a.type_ >= 0 && a.type_ < sum.Length)
                    {
                        sum[a.type_] += a.value_;
                    }
                }
            }
            return sum;
        }

        private int Strength(AttackMotionData m) =>
            (m.damageType_ == AttackMotionData.DAMAGETYPE_BRAIN ? Intelligence : Power) * m.value_ / 100;

        /// <summary>A resident's weakest blow at the lowest draw, never critical, as often as it is not evaded.</summary>
        public double MeanestBlow(Fighter enemy)
        {
            int least = Moves.Min(m => Damage(Strength(m), enemy.Defence, Chara.element_, enemy.Chara.element_, false, Level, DrawLowest));
            double evaded = Accuracy - enemy.Evasion <= 0 ? 0 : (double)enemy.Evasion / Accuracy;
            return least * (1 - evaded);
        }

        /// <summary>An enemy's strongest blow at the highest draw, critical at its rate, never evaded.</summary>
        public double WorstBlow(Fighter resident)
        {
            double rate = Math.Min(100, Critical) / 100.0;
            return Moves.Max(m =>
            {
                int plain = Damage(Strength(m), resident.Defence, Chara.element_, resident.Chara.element_, false, Level, DrawHighest);
                int critical = Damage(Strength(m), resident.Defence, Chara.element_, resident.Chara.element_, true, Level, DrawHighest);
                return (plain * (1 - rate)) + (critical * rate);
            });
        }
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
