using Game.Battle;

namespace Game.Tests.Support;

/// <summary>Drives a stage battle one logic step at a time, in the order the stage battle screen runs it.</summary>
internal static class StageStepper
{
    /// <summary>The stage's own step, the state machine of every battle fighter, then each one's frame, then the projectiles.</summary>
    public static void Step(AppData app)
    {
        StageMap map = app.stageMap_ ?? throw new InvalidOperationException("no stage battle is running");
        map.UpdateBattle(true);
    }
}
