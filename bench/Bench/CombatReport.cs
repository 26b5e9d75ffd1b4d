using System.Diagnostics;

namespace Bench;

/// <summary>
/// The busiest stage battle's step (<see cref="CombatField"/>): 200 steps of warm-up, then 2,000 measured steps, their
/// mean time, share of the 50 ms step budget, bytes allocated a step, and the ratio to a plain baseline over the same
/// fighters (one pass of pairwise squared distances), then the battle's own figures over the same steps
/// (<see cref="BattleFigures"/>). The target is a mean step under 0.5 ms and no allocation in steady state.
/// </summary>
internal static class CombatReport
{
    /// <summary>The bytes a step of each part of the step: the stage, the state machines, the fighters' frames and effects, the projectiles.</summary>
    private static void Breakdown(CombatField field)
    {
        long[] bytes = new long[4];
        var fighters = field.battleHumans_;
        for (int i = 0; i < Steps; i++)
        {
            long t0 = GC.GetAllocatedBytesForCurrentThread();
            field.Stage.Update();
            long t1 = GC.GetAllocatedBytesForCurrentThread();
            for (int j = 0; j < fighters.Count; j++)
            {
                fighters[j].Control();
            }
            long t2 = GC.GetAllocatedBytesForCurrentThread();
            for (int j = 0; j < fighters.Count; j++)
            {
                fighters[j].Update();
                fighters[j].UpdateEffect();
            }
            long t3 = GC.GetAllocatedBytesForCurrentThread();
            field.Stage.UpdateBallet();
            long t4 = GC.GetAllocatedBytesForCurrentThread();
            (bytes[0], bytes[1], bytes[2], bytes[3]) = (bytes[0] + t1 - t0, bytes[1] + t2 - t1, bytes[2] + t3 - t2, bytes[3] + t4 - t3);
        }
        Console.WriteLine($"bytes a step: stage {bytes[0] / Steps}, state machines {bytes[1] / Steps}, frames and effects {bytes[2] / Steps}, projectiles {bytes[3] / Steps}");
    }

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
        Breakdown(field);
        MovementField.Bind(null);
        BattleFigures figures = Watch(WarmUp, Steps, f => f.Step());
        Console.WriteLine("// " + figures);
        ReportTable.Time("busiest battle step", stepMs, 0.5);
        ReportTable.NoBytes("busiest battle step (bytes a step)", bytes / Steps);
        ReportTable.Busy("busiest battle", figures);
        MovementField.Bind(null);
        return 0;
    }

    /// <summary>
    /// The measured battle once more, step for step on a new field (it draws from the same seeds), watched over the
    /// measured steps with the developer's lines of failed moves counted: looking costs the timed steps nothing.
    /// </summary>
    public static BattleFigures Watch(int warmUp, int steps, Action<CombatField> step, Func<CombatField>? make = null)
    {
        CombatField field = make?.Invoke() ?? new CombatField(24, 8);
        for (int i = 0; i < warmUp; i++)
        {
            step(field);
        }
        var figures = new BattleFigures(field.Stage, field.CurrentFighters());
        (bool print, bool debug, Action<string>? output) = (DuvizUrurary.Util.Config.PRINT, DuvizUrurary.Util.Log.DebugLines, DuvizUrurary.Util.Log.Output);
        DuvizUrurary.Util.Config.PRINT = true;
        DuvizUrurary.Util.Log.DebugLines = true;
        DuvizUrurary.Util.Log.Output = line => figures.Logged(line);
        try
        {
            for (int i = 0; i < steps; i++)
            {
                step(field);
                figures.Observe();
            }
        }
        finally
        {
            (DuvizUrurary.Util.Config.PRINT, DuvizUrurary.Util.Log.DebugLines, DuvizUrurary.Util.Log.Output) = (print, debug, output);
        }
        return figures;
    }
}
