using System.Globalization;
using Game.Battle;

namespace Bench;

/// <summary>
/// What a battle did over the steps it was watched: the attacks each fighter started (a step that finds it in an
/// attack state it was not in the step before), the hit points the enemies and the residents' pool lost, and the
/// projectiles in flight. A benchmark prints them beside its times, so that a quiet battle cannot pass for a busy one.
/// </summary>
internal sealed class BattleFigures
{
    /// <summary>The figures a battle must reach in <see cref="Steps"/> steps to count as busy.</summary>
    public const int Steps = 2000, HpLostTarget = 5000, AttacksTarget = 500;

    private readonly StageMap stage_;
    private readonly Human[] fighters_;
    private readonly int[] states_;
    private readonly int[] attacks_;
    private readonly long[] hpStart_;
    private readonly long poolStart_;

    public BattleFigures(StageMap stage, IReadOnlyList<Human> fighters)
    {
        stage_ = stage;
        fighters_ = [.. fighters];
        states_ = [.. fighters_.Select(h => h.state_)];
        attacks_ = new int[fighters_.Length];
        hpStart_ = [.. fighters_.Select(h => (long)h.hp_)];
        poolStart_ = stage.residentHP_;
    }

    /// <summary>The steps watched.</summary>
    public int Watched { get; private set; }

    /// <summary>The steps with at least one projectile in flight.</summary>
    public int StepsWithProjectiles { get; private set; }

    /// <summary>The most projectiles in flight at once.</summary>
    public int MostProjectiles { get; private set; }

    public int Fighters => fighters_.Length;

    public int Attacks => attacks_.Sum();

    /// <summary>The fighters that started at least one attack.</summary>
    public int Engaged => attacks_.Count(a => a > 0);

    public long EnemyHpLost => fighters_.Select((h, i) => h.type_ == Human.TYPE_ENEMY ? hpStart_[i] - h.hp_ : 0).Sum();

    public long ResidentHpLost => poolStart_ - stage_.residentHP_;

    public long HpLost => EnemyHpLost + ResidentHpLost;

    public bool Busy => Engaged == Fighters && HpLost >= HpLostTarget && Attacks >= AttacksTarget && StepsWithProjectiles > 0;

    public static bool Attacking(int state) => state is Human.STATE_ATTACK or Human.STATE_ATTACK_MOVING or Human.STATE_ATTACK_BALLET
        or Human.STATE_ATTACK_BALLET_ELEMENT or Human.STATE_ATTACK_ITEM or Human.STATE_DANTAISEN_ATTACK;

    /// <summary>Looks at the battle after one step.</summary>
    public void Observe()
    {
        Watched++;
        for (int i = 0; i < fighters_.Length; i++)
        {
            int state = fighters_[i].state_;
            if (Attacking(state) && state != states_[i])
            {
                attacks_[i]++;
            }
            states_[i] = state;
        }
        int flying = stage_.ballets_.Count;
        if (flying > 0)
        {
            StepsWithProjectiles++;
        }
        MostProjectiles = Math.Max(MostProjectiles, flying);
    }

    /// <summary>The developer's lines of a move that could not start, seen while watching.</summary>
    public int FailedMoves { get; private set; }

    /// <summary>Takes a printed line while watching: counts the failed moves, drops the rest.</summary>
    public void Logged(string line)
    {
        if (line.StartsWith("@@ moveStart ", StringComparison.Ordinal))
        {
            FailedMoves++;
        }
    }

    public override string ToString() => Summary() + (Engaged == Fighters ? "" : "; never attacked: " + string.Join(", ",
        Enumerable.Range(0, fighters_.Length).Where(i => attacks_[i] == 0).Select(i => string.Create(CultureInfo.InvariantCulture,
            $"{(fighters_[i].type_ == Human.TYPE_RESIDENT ? "resident" : "enemy")} {i} (character {fighters_[i].characterIndex_}, state {fighters_[i].state_})"))));

    private string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"{Watched} steps: {Engaged} of {Fighters} fighters attacked, {Attacks} attacks, {HpLost} hit points lost (enemies {EnemyHpLost}, residents' pool {ResidentHpLost}), "
        + $"projectiles in flight in {StepsWithProjectiles} steps (at most {MostProjectiles}), {FailedMoves} failed moves; {(Busy ? "busy" : "NOT busy")} "
        + $"(every fighter, >= {HpLostTarget} hit points, >= {AttacksTarget} attacks, projectiles)");
}
