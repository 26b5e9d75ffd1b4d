using System.Diagnostics;
using System.Globalization;
using Game.Battle;
using Game.Form;

namespace Bench;

/// <summary>
/// The busiest team battle (<see cref="TeamLaneField"/>) stepped through the team battle screen's own logic step
/// (the lane rules, the end tests, its effects and script) in its main state: every fighter sent out first, then
/// 2,000 measured steps with both queues long, their mean time, share of the 50 ms step budget, bytes allocated a
/// step, and the ratio to the plain baseline of the stage battle's report (one pass of pairwise squared distances
/// over the same fighters). The target is a mean under 1 % of the step budget and no allocation in steady state.
/// </summary>
internal static class TeamLaneReport
{
    public const int Steps = 2000, SendOut = 1500;

    public static int Run()
    {
        var field = new TeamLaneField();
        System.Reflection.FieldInfo registered = typeof(Game.AppData).GetField("instance_", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)
            ?? throw new InvalidOperationException("the game state has no registered instance to take");
        registered.SetValue(null, field);
        var screen = new DantaisenForm { state_ = DantaisenForm.STATE_MAIN, nokoriSecondFrame_ = -1, finishStageWait_ = DantaisenForm.STAGE_WAIT_FRAME };
        screen.apdat_ = field;
        field.frmDantaisen_ = screen;
        field.SendEveryone(screen, SendOut);
        StageMap map = field.Stage;
        int waiting = field.battleHumans_.Count(h => h.state_ == Human.STATE_HIDE);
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
            sink += Baseline(field.battleHumans_);
        }
        baseline.Stop();
        double stepMs = watch.Elapsed.TotalMilliseconds / Steps, baseMs = baseline.Elapsed.TotalMilliseconds / Steps;
        CultureInfo c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"team battle step: {stepMs * 1000:F1} us mean over {Steps} steps ({stepMs / 50 * 100:F2} % of the 50 ms budget), "
            + $"{bytes / Steps} bytes a step; baseline {baseMs * 1000:F2} us, ratio {stepMs / baseMs:F0}; state {screen.state_}, "
            + $"{field.battleHumans_.Count} fighters, {waiting} waiting, queues {map.queueResident_.Count} and {map.queueEnemy_.Count}, "
            + $"finished {screen.IsStageFinish()}, lost {screen.IsLose()}{(sink < 0 ? "" : "")}"));
        MovementField.Bind(null);
        registered.SetValue(null, null);
        return 0;
    }

    /// <summary>One pass of pairwise squared distances over the fighters.</summary>
    private static float Baseline(List<Human> fighters)
    {
        float sum = 0f;
        for (int i = 0; i < fighters.Count; i++)
        {
            for (int j = i + 1; j < fighters.Count; j++)
            {
                float dx = fighters[i].x_ - fighters[j].x_, dy = fighters[i].y_ - fighters[j].y_;
                sum += (dx * dx) + (dy * dy);
            }
        }
        return sum;
    }
}
