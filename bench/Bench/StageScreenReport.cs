using System.Diagnostics;
using System.Globalization;
using Game.Form;

namespace Bench;

/// <summary>
/// The busiest stage battle (<see cref="CombatField"/>) stepped through the stage battle screen's own logic step
/// (its time, fever, item times, combo count, the stepper, popups and effects) in its main state without a time
/// limit: 4,000 steps of warm-up (the fighters' kept command, effect and projectile records are all made by then),
/// then 2,000 measured steps, their mean time, share of the 50 ms step budget, bytes
/// allocated a step, and the ratio to the plain baseline over the same fighters (one pass of pairwise squared
/// distances). The target is a mean under 1 % of the step budget and no allocation in steady state.
/// </summary>
internal static class StageScreenReport
{
    public const int Steps = 2000, WarmUp = 4000;

    public static int Run()
    {
        var field = new CombatField(24, 8);
        // The screen reads the game state through the one registered instance; the field takes that place.
        System.Reflection.FieldInfo registered = typeof(Game.AppData).GetField("instance_", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)
            ?? throw new InvalidOperationException("the game state has no registered instance to take");
        registered.SetValue(null, field);
        var screen = new StageForm { state_ = StageForm.STATE_MAIN, nokoriSecondFrame_ = -1, finishStageWait_ = StageForm.STAGE_WAIT_FRAME };
        field.frmStage_ = screen;
        for (int i = 0; i < WarmUp; i++)
        {
            screen._update(0, false);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < Steps; i++)
        {
            screen._update(0, false);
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
        CultureInfo c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"stage screen step: {stepMs * 1000:F1} us mean over {Steps} steps ({stepMs / 50 * 100:F2} % of the 50 ms budget), "
            + $"{bytes / Steps} bytes a step; baseline {baseMs * 1000:F2} us, ratio {stepMs / baseMs:F0}; state {screen.state_}, "
            + $"{field.battleHumans_.Count} fighters{(sink < 0 ? "" : "")}"));
        MovementField.Bind(null);
        registered.SetValue(null, null);
        return 0;
    }
}
