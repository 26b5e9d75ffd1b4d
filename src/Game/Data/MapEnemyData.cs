using DuvizUrurary.Lang;

namespace Game.Data;

/// <summary>An enemy placement of "map_enemy.txt": the stage, the character, its level and HP bonus, place and drop.</summary>
public class MapEnemyData : BaseData
{
    /// <summary>The game state whose tables the records reach: taken by the first record read while it exists.</summary>
    public static AppData? apdat_;

    public const int FLAG_INIT = 1;
    public const int FLAG_BOSS = 2;
    public const int FLAG_TYUU_BOSS = 4;

    public const int X_MIGI_GAWA = 0;
    public const int X_HIDARI_GAWA = 1;
    public const int X_YORI_MIGI_GAWA = 2;
    public const int X_YORI_HIDARI_GAWA = 3;
    public const int X_SOTO_MIGI_GAWA = 4;
    public const int X_SOTO_HIDARI_GAWA = 5;

    public const int Y_SHITEI_NASHI = 0;
    public const int Y_UE_GAWA = 1;
    public const int Y_SHITA_GAWA = 2;
    public const int Y_1 = 3;
    public const int Y_2 = 4;
    public const int Y_3 = 5;
    public const int Y_4 = 6;

    public int sort_;
    public int mapstage_;
    public int chara_;
    public int addLevel_;
    public int addHpPercent_;
    public int posX_;
    public int posY_;
    public int hpTerm_;
    public int hpItem_;
    public int dropPercent_;
    public int[][] dropScript_ = [];
    public int escapeSecond_;

    public MapEnemyData()
    {
    }

    public MapEnemyData(int no, string src)
    {
        sort_ = no;
        Load(src);
    }

    public void Load(string src)
    {
        apdat_ ??= AppData.Current;
        var line = new TableLine(src);
        id_ = line.Id();
        mapstage_ = line.Int(1);
        chara_ = line.Int(2);
        addLevel_ = line.Int(3);
        addHpPercent_ = line.Int(4);
        posX_ = line.Int(5);
        posY_ = line.Int(6);
        hpTerm_ = line.Int(7);
        hpItem_ = line.Int(8);
        dropPercent_ = line.Int(9);
        dropScript_ = EventData.ReadScript(line.Text(10), 10);
        escapeSecond_ = line.Int(11);
        flag_ = line.Int(12);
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
}
