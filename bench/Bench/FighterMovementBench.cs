using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>
/// The movement step of a stage battle, run as the stage battle screen runs it (the stage's step, every fighter's
/// state machine, every fighter's frame, the projectiles): 4 residents against the 16 enemies of the current stage,
/// with 24 more enemies placed on three further stages. Each iteration starts a new field from the same seeds,
/// plays 200 steps of warm-up and then measures 2000 steps. The target is a mean step under 0.5 ms, 1 % of the
/// 50 ms step. The set-up also reports the allocation of the steps in which no fighter planned anew (to be none)
/// and of the others (only the queued commands).
/// </summary>
[MemoryDiagnoser]
[MinColumn]
[MedianColumn]
public class FighterMovementBench
{
    public const int Steps = 2000, WarmUp = 200;

    private MovementField field_ = null!;

    [GlobalSetup]
    public void Report()
    {
        (int quiet, long quietBytes, int planning, long planningBytes) = Allocations();
        Console.WriteLine("// movement steps without a new plan: " + quiet + ", " + quietBytes + " bytes in all ("
            + (quiet == 0 ? 0 : quietBytes / quiet) + " a step)");
        Console.WriteLine("// movement steps with a new plan: " + planning + ", " + planningBytes + " bytes in all ("
            + (planning == 0 ? 0 : planningBytes / planning) + " a step)");
    }

    /// <summary>A new field's measured steps, split by whether some fighter planned anew: their counts and bytes allocated.</summary>
    public static (int Quiet, long QuietBytes, int Planning, long PlanningBytes) Allocations()
    {
        var field = new MovementField(4, 16, 8);
        for (int i = 0; i < WarmUp; i++)
        {
            field.Step();
        }
        int[]?[] queues = new int[field.battleHumans_.Count][];
        field.Planned(queues);
        (int quiet, long quietBytes, int planning, long planningBytes) = (0, 0L, 0, 0L);
        for (int i = 0; i < Steps; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            field.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            bool planned = field.Planned(queues);
            if (planned)
            {
                (planning, planningBytes) = (planning + 1, planningBytes + bytes);
            }
            else
            {
                (quiet, quietBytes) = (quiet + 1, quietBytes + bytes);
            }
        }
        MovementField.Bind(null);
        return (quiet, quietBytes, planning, planningBytes);
    }

    [IterationSetup]
    public void NewField()
    {
        field_ = new MovementField(4, 16, 8);
        for (int i = 0; i < WarmUp; i++)
        {
            field_.Step();
        }
    }

    [IterationCleanup]
    public void Cleanup() => MovementField.Bind(null);

    [Benchmark]
    [InvocationCount(Steps, 1)]
    public int MovementStep()
    {
        field_.Step();
        return field_.battleHumans_.Count;
    }
}
