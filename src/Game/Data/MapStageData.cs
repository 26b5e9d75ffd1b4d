using DuvizUrurary.Lang;

namespace Game.Data;

/// <summary>A stage of "map_stage.txt": its map, number, background, music and special enemies.</summary>
public class MapStageData : BaseData
{
    /// <summary>The game state whose tables the records reach: taken by the first record read while it exists.</summary>
    public static AppData? apdat_;

    private static AppData App => GameState(ref apdat_);

    public const int FLAG_INIT = 1;

    public int sort_;
    public int map_;
    public int stageNo_;
    public int bgSeb_;
    public int bgm_;
    public int enemySPNum_;
    public int enemySPRatio_;

    public MapStageData()
    {
    }

    public MapStageData(int no, string src)
    {
        sort_ = no;
        Load(src);
    }

    public void Load(string src)
    {
        apdat_ ??= AppData.Current;
        var line = new TableLine(src);
        id_ = line.Id();
        map_ = line.Int(1);
        stageNo_ = line.Int(2);
        bgSeb_ = line.Int(3);
        bgm_ = line.Int(4);
        enemySPNum_ = line.Int(5);
        enemySPRatio_ = line.Int(6);
        flag_ = line.Int(7);
    }

    public void NewGame()
    {
    }

    public void Serialize(OutputStream os)
    {
        _ = os;
    }

    public void Deserialize(InputStream input)
    {
        _ = input;
    }

    /// <summary>Every enemy placement of this stage, in list order.</summary>
    public List<MapEnemyData> GetEnemyList()
    {
        var result = new List<MapEnemyData>();
        foreach (MapEnemyData? enemy in App.mapEnemyData_)
        {
            if (enemy is not null && enemy.mapstage_ == id_)
            {
                MapGroupData.SortedInsert(result, enemy, e => e.sort_);
            }
        }
        return result;
    }
}
