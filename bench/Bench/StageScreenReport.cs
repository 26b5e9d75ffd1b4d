using System.Diagnostics;
using System.Globalization;
using Game.Form;

namespace Bench;

/// <summary>
/// The busiest stage battle (<see cref="CombatField"/>) stepped through the stage battle screen's own logic step
/// (its time, fever, item times, combo count, the stepper, popups and effects) in its main state without a time
/// limit: 200 steps of warm-up, then 2,000 measured steps (the combat report's window: later the crowd settles, the
/// residents stop getting their turn and no projectile flies, so a longer warm-up measured a quieter battle), their mean time, share of the 50 ms step budget, bytes
/// allocated a step, and the ratio to the plain baseline over the same fighters (one pass of pairwise squared
/// distances), then the battle's own figures over the same steps (<see cref="BattleFigures"/>). The target is a mean
/// under 1 % of the step budget and no allocation in steady state.
/// </summary>
internal static class StageScreenReport
{
    public const int Steps = 2000, WarmUp = 200;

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
        StageForm? watched = null;
        BattleFigures figures = CombatReport.Watch(WarmUp, Steps, _ => watched!._update(0, false), () =>
        {
            // A fighter takes the registered game state for its own when it is made: none is registered meanwhile.
            registered.SetValue(null, null);
            var again = new CombatField(24, 8);
            registered.SetValue(null, again);
            watched = new StageForm { state_ = StageForm.STATE_MAIN, nokoriSecondFrame_ = -1, finishStageWait_ = StageForm.STAGE_WAIT_FRAME };
            again.frmStage_ = watched;
            return again;
        });
        Console.WriteLine("// " + figures);
        ReportTable.Time("stage screen step", stepMs, 0.5);
        ReportTable.NoBytes("stage screen step (bytes a step)", bytes / Steps);
        ReportTable.Busy("stage screen battle", figures);
        MovementField.Bind(null);
        registered.SetValue(null, null);
        return 0;
    }
}
