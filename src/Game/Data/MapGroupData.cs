using DuvizUrurary.Lang;

namespace Game.Data;

/// <summary>A map group of "mapgroup.txt": its kind and the settings of training in it.</summary>
public class MapGroupData : BaseData
{
    /// <summary>The game state whose tables the records reach: taken by the first record read while it exists.</summary>
    public static AppData? apdat_;

    private static AppData App => GameState(ref apdat_);

    public const int TYPE_NORMAL = 0;
    public const int TYPE_SPECIAL = 1;
    public const int TYPE_END = 2;

    public const int FLAG_INIT = 1;

    /// <summary>Training is allowed in the group.</summary>
    public const int FLAG_SYUGYOU = 2;

    public int sort_;
    public string name_ = "";
    public int type_;
    public int syugyouLevel_;
    public int syugyouGouseiLevel_;
    public int syugyouHour_;
    public int syugyouMoney_;
    public int syugyouItemLevel_;
    public int metarudeyasusa_;

    public MapGroupData()
    {
    }

    public MapGroupData(int no, string src)
    {
        sort_ = no;
        Load(src);
    }

    public void Load(string src)
    {
        apdat_ ??= AppData.Current;
        var line = new TableLine(src);
        id_ = line.Id();
        name_ = line.Text(1);
        type_ = line.Int(2);
        syugyouLevel_ = line.Int(3);
        syugyouGouseiLevel_ = line.Int(4);
        syugyouHour_ = line.Int(5);
        syugyouMoney_ = line.Int(6);
        syugyouItemLevel_ = line.Int(7);
        metarudeyasusa_ = line.Int(8);
        flag_ = line.Int(9);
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

    /// <summary>Whether every map of the group is cleared (a group without maps is).</summary>
    public bool IsClear()
    {
        foreach (MapData? map in App.mapData_)
        {
            if (map is not null && map.mapgroup_ == id_ && map.state_ != MapData.STATE_CLEAR)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Whether some available map of the group still carries its new mark.</summary>
    public bool IsNew()
    {
        foreach (MapData? map in App.mapData_)
        {
            if (map is not null && map.mapgroup_ == id_ && map.new_ && map.CheckTerm())
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The available maps of the group in list order.</summary>
    public List<MapData> GetMapList()
    {
        var result = new List<MapData>();
        foreach (MapData? map in App.mapData_)
        {
            if (map is not null && map.mapgroup_ == id_ && map.CheckTerm())
            {
                SortedInsert(result, map, m => m.sort_);
            }
        }
        return result;
    }

    public long GetSyugyouSecondLimit() => syugyouHour_ * 3600L;

    /// <summary>
    /// Inserts <paramref name="item"/> before the first entry with a greater list order, else at the end: the list
    /// stays ordered and equal orders keep the order they were taken in.
    /// </summary>
    internal static void SortedInsert<T>(List<T> list, T item, Func<T, int> order)
    {
        int key = order(item);
        for (int i = 0; i < list.Count; i++)
        {
            if (order(list[i]) > key)
            {
                list.Insert(i, item);
                return;
            }
        }
        list.Add(item);
    }
}
