namespace Game.Data;

/// <summary>A personality of "kosei.txt": the abilities a character learns on reaching given levels.</summary>
public class KoseiData : BaseData
{
    /// <summary>The game state whose tables the records reach: taken by the first record read while it exists.</summary>
    public static AppData? apdat_;

    private static AppData App => GameState(ref apdat_);

    public const int FLAG_INIT = 1;
    public const int NOURYOKU_LEVEL = 0;
    public const int NOURYOKU_DATA = 1;

    public int sort_;
    public string name_ = "";
    public int star_;
    public string explain_ = "";

    /// <summary>Rows [level, ability id]: the ability learned on reaching the level.</summary>
    public int[][] nouryoku_ = [];

    public KoseiData()
    {
    }

    public KoseiData(int no, string src)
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
        star_ = line.Int(2);
        explain_ = line.Text(3);
        nouryoku_ = line.IntListList(4);
        flag_ = line.Int(5);
    }

    /// <summary>The ability of row <paramref name="index"/>; none outside the rows.</summary>
    public NouryokuData? GetNouryokuData(int index) =>
        index < 0 || index >= nouryoku_.Length ? null : App.nouryokuData_[nouryoku_[index][NOURYOKU_DATA]];

    /// <summary>The level of row <paramref name="index"/>; the largest int (never) outside the rows.</summary>
    public int GetSyuutokuLevel(int index) =>
        index < 0 || index >= nouryoku_.Length ? int.MaxValue : nouryoku_[index][NOURYOKU_LEVEL];

    /// <summary>The level of the first row naming this very ability record; the largest int when none does.</summary>
    public int GetSyuutokuLevel(NouryokuData? data)
    {
        for (int i = 0; i < nouryoku_.Length; i++)
        {
            if (data is not null && ReferenceEquals(GetNouryokuData(i), data))
            {
                return nouryoku_[i][NOURYOKU_LEVEL];
            }
        }
        return int.MaxValue;
    }
}
