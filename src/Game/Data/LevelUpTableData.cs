namespace Game.Data;

/// <summary>One row of "levelup_table.txt": the experience a fighter of a growth group needs at a level.</summary>
public class LevelUpTableData : BaseData
{
    public static AppData? apdat_;

    /// <summary>The growth group (a character's level table).</summary>
    public int group_;
    public int level_;

    /// <summary>The experience needed to go from this level to the next.</summary>
    public int exp_;

    public LevelUpTableData()
    {
    }

    public LevelUpTableData(string src)
    {
        Load(src);
    }

    public void Load(string src)
    {
        apdat_ ??= AppData.Current;
        var line = new TableLine(src);
        id_ = line.Id();
        group_ = line.Int(1);
        level_ = line.Int(2);
        exp_ = line.Int(3);
        flag_ = line.Int(4);
    }

    /// <summary>
    /// The experience a fighter of <paramref name="group"/> needs at <paramref name="level"/>: the first record in id
    /// order of that group and level; -1 when none matches.
    /// </summary>
    public static int GetNextExp(LevelUpTableData?[]? table, int group, int level)
    {
        foreach (LevelUpTableData? record in table ?? [])
        {
            if (record is not null && record.group_ == group && record.level_ == level)
            {
                return record.exp_;
            }
        }
        return -1;
    }
}
