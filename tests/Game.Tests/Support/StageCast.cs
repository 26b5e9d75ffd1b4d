using Game.Battle;

namespace Game.Tests.Support;

/// <summary>Puts fighters made by a test on a stage the way the stage set-up lists them.</summary>
internal static class StageCast
{
    /// <summary>Lists the enemies as enemies of the map's current stage, so that the stage is neither won nor finished while they stand.</summary>
    public static void Enlist(StageMap map, params Human[] enemies)
    {
        while (map.stageEnemies_.Count <= map.stageIndex_)
        {
            map.stageEnemies_.Add([]);
        }
        foreach (Human e in enemies)
        {
            e.stageIndex_ = map.stageIndex_;
            map.stageEnemies_[map.stageIndex_].Add(e);
        }
    }
}
