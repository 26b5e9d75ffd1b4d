namespace Game.Data;

/// <summary>A headquarters rank of "honbu_rank.txt": the experience to the next rank, the cost limit and the stamina.</summary>
public class HonbuRankData : BaseData
{
    public static AppData? apdat_;

    /// <summary>The rank number; that of the last record is the highest rank.</summary>
    public int rank_;

    /// <summary>The experience needed to advance from this rank.</summary>
    public int exp_;

    /// <summary>The team-battle cost limit at this rank, before the rooms' bonus.</summary>
    public int cost_;

    /// <summary>The maximum stamina at this rank, before the rooms' bonus.</summary>
    public int stamina_;

    public HonbuRankData()
    {
    }

    public HonbuRankData(string src)
    {
        Load(src);
    }

    public void Load(string src)
    {
        apdat_ ??= AppData.Current;
        var line = new TableLine(src);
        id_ = line.Id();
        rank_ = line.Int(1);
        exp_ = line.Int(2);
        cost_ = line.Int(3);
        stamina_ = line.Int(4);
    }
}
