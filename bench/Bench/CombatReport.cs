using System.Diagnostics;

namespace Bench;

/// <summary>
/// The busiest stage battle's step (<see cref="CombatField"/>): 200 steps of warm-up, then 2,000 measured steps, their
/// mean time, share of the 50 ms step budget, bytes allocated a step, and the ratio to a plain baseline over the same
/// fighters (one pass of pairwise squared distances). The target is a mean step under 0.5 ms and no allocation in
/// steady state.
/// </summary>
internal static class CombatReport
{
    public const int Steps = 2000, WarmUp = 200;

    public static int Run()
    {
        var field = new CombatField(24, 8);
        for (int i = 0; i < WarmUp; i++)
        {
            field.Step();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < Steps; i++)
        {
            field.Step();
        }
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        float sink = 0f;
        var baseline = Stopwatch.StartNew();
        for (int i = 0; i < Steps; i++)
        {
            sink += field.Baseline();
        }
        baseline.Stop();
        double stepMs = watch.Elapsed.TotalMilliseconds / Steps, baseMs = baseline.Elapsed.TotalMilliseconds / Steps;
        int projectiles = field.Stage.ballets_.Count, fighters = field.battleHumans_.Count;
        long lost = field.battleHumans_.Where(h => h.type_ == Game.Battle.Human.TYPE_ENEMY).Sum(h => (long)(int.MaxValue / 2) - h.hp_);
        Console.WriteLine($"combat step: {stepMs * 1000:F1} us mean over {Steps} steps ({stepMs / 50 * 100:F2} % of the 50 ms budget), "
            + $"{bytes / Steps} bytes a step; baseline {baseMs * 1000:F2} us, ratio {stepMs / baseMs:F0}; {fighters} fighters, "
            + $"{projectiles} projectiles in flight at the end, {lost} enemy hit points lost{(sink < 0 ? "" : "")}");
        MovementField.Bind(null);
        return 0;
    }
}
