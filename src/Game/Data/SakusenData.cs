namespace Game.Data;

/// <summary>A tactic of "sakusen.txt": whom to aim at and how to fight.</summary>
public class SakusenData : BaseData
{
    public const int FLAG_INIT = 1;

    /// <summary>Individual orders: the aim is taken per line-up slot.</summary>
    public const int ID_KOBETSU = 3;

    public const int NERAIKATA_MENOMAENO_TEKI = 0;
    public const int NERAIKATA_JAKUTEN = 1;
    public const int NERAIKATA_BUNSAN = 2;
    public const int NERAIKATA_END = 3;

    public const int TATAKAIKATA_KOUGEKI = 0;
    public const int TATAKAIKATA_NORMAL = 1;
    public const int TATAKAIKATA_BOUGYO = 2;
    public const int TATAKAIKATA_END = 3;

    public static readonly string[] NERAIKATA_TEXT = ["目の前の敵を倒せ", "弱点を狙え", "分散して戦え"];
    public static readonly string[] TATAKAIKATA_TEXT = ["攻撃重視", "バランス重視", "防御重視"];

    // Percent bonuses by fighting style: a stat gains the stat times the bonus divided by 100.
    public static readonly int[] TATAKAIKATA_BONUS_KOUGEKI = [20, 0, -20];
    public static readonly int[] TATAKAIKATA_BONUS_BOUGYO = [-20, 0, 20];
    public static readonly int[] TATAKAIKATA_BONUS_MEITYUU = [10, 0, -10];
    public static readonly int[] TATAKAIKATA_BONUS_KAIHI = [-10, 0, 10];

    public string name_ = "";
    public int neraikata_;
    public int tatakaikata_;

    public SakusenData()
    {
    }

    /// <summary>A tactic from line <paramref name="no"/>; tactics keep no list order of their own.</summary>
    public SakusenData(int no, string src)
    {
        _ = no;
        Load(src);
    }

    public void Load(string src)
    {
        var line = new TableLine(src);
        id_ = line.Id();
        name_ = line.Text(1);
        neraikata_ = line.Int(2);
        tatakaikata_ = line.Int(3);
        flag_ = line.Int(4);
    }
}
