using Game.Data;

namespace Game.Battle;

/// <summary>
/// The stage battle being fought: its map, the map's stages in order, the stage under way and the enemies of each
/// stage. The battle itself (walk grid, projectiles, damage) comes with the stage screen.
/// </summary>
public class StageMap
{
    public MapData mapData;
    public List<MapStageData> stageList;
    public int stageIndex;

    /// <summary>The enemies of each stage, by stage index.</summary>
    public List<List<Human>> stageEnemies_ = [];

    public StageMap(MapData map, List<MapStageData> stages)
    {
        mapData = map ?? throw new ArgumentNullException(nameof(map));
        stageList = stages ?? throw new ArgumentNullException(nameof(stages));
    }

    /// <summary>Whether every enemy of stage <paramref name="index"/> has no HP left (a stage without enemies is won).</summary>
    /// <exception cref="ArgumentOutOfRangeException">The map has no stage of that index.</exception>
    public bool IsStageWin(int index)
    {
        if (index < 0 || index >= stageList.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "the map has " + stageList.Count + " stages");
        }
        if (index >= stageEnemies_.Count)
        {
            return true;
        }
        foreach (Human enemy in stageEnemies_[index])
        {
            if (enemy.hp_ > 0)
            {
                return false;
            }
        }
        return true;
    }
}
