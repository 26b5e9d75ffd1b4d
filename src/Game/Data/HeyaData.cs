using DuvizUrurary.IO;
using DuvizUrurary.Lang;

namespace Game.Data;

/// <summary>
/// A room kind of "heya.txt" that can be built in the school: its price, tuition and the bonuses it gives per level;
/// per game its found state, new mark and level.
/// </summary>
public class HeyaData : BaseData
{
    public const int FLAG_INIT = 1;
    public const int FLAG_SAIHAICHI_KANOU = 2;
    public const int STATE_UNFINDED = 0;
    public const int STATE_FINDED = 1;

    public const int TYPE_NONE = 0;
    public const int TYPE_1MASU = 1;
    public const int TYPE_2MASU = 2;
    public const int TYPE_KOUTYOU_SHITSU = 3;
    public const int TYPE_GENKAN = 4;
    public const int TYPE_KYOUSHITSU = 5;
    public const int TYPE_BAITEN = 6;
    public const int TYPE_HOKEN_SHITSU = 7;
    public const int TYPE_KUDARI_KAIDAN = 8;
    public const int TYPE_NOBORI_KAIDAN = 9;
    public const int TYPE_SONOTA = 10;

    public const int ID_NONE = 0;
    public const int ID_1MASU = 1;
    public const int ID_2MASU = 2;
    public const int ID_KOUTYOU_SHITSU = 3;
    public const int ID_GENKAN = 4;
    public const int ID_KYOUSHITSU = 5;
    public const int ID_BAITEN = 6;
    public const int ID_HOKEN_SHITSU = 7;
    public const int ID_KUDARI_KAIDAN = 8;
    public const int ID_NOBORI_KAIDAN_TO_2F = 9;
    public const int ID_NOBORI_KAIDAN_TO_3F = 10;
    public const int ID_SYOKUIN_SHITSU = 11;
    public const int ID_SETITOKAI_SHITSU = 12;
    public const int ID_KYOUSHITSU_2F = 25;
    public const int ID_KYOUSHITSU_3F = 26;

    /// <summary>The size of one room cell in units.</summary>
    public const int MASU_W = 60;
    public const int MASU_H = 30;

    /// <summary>The stored size of one room's per-game state.</summary>
    public const int STORED_SIZE = 6;

    public static AppData? apdat_;

    public int sort_;
    public string name_ = "";
    public int type_;
    public int seb_;
    public int size_;
    public int levelInit_;
    public int levelMax_;
    public int price_;
    public int jugyouryou_;
    public string explain_ = "";
    public int bonusResidentNum_;
    public int bonusFriendNum_;
    public int bonusLevelMax_;
    public int bonusKenkou_;
    public int bonusStaminaKaihukuSecond_;
    public int bonusStaminaMax_;
    public int bonusElement0_;
    public int bonusElement1_;
    public int bonusElement2_;
    public int bonusElement3_;
    public int bonusDantaisenCost_;
    public int bonusDantaisenSpeed_;
    public int[][] execScript_ = [];

    // Per game.
    public int state_;
    public bool new_;
    public int level_;

    public HeyaData()
    {
    }

    public HeyaData(int no, string src)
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
        seb_ = line.Int(3);
        size_ = line.Int(4);
        levelInit_ = line.Int(5);
        levelMax_ = line.Int(6);
        price_ = line.Int(7);
        jugyouryou_ = line.Int(8);
        explain_ = line.Text(9);
        bonusResidentNum_ = line.Int(10);
        bonusFriendNum_ = line.Int(11);
        bonusLevelMax_ = line.Int(12);
        bonusKenkou_ = line.Int(13);
        bonusStaminaKaihukuSecond_ = line.Int(14);
        bonusStaminaMax_ = line.Int(15);
        bonusElement0_ = line.Int(16);
        bonusElement1_ = line.Int(17);
        bonusElement2_ = line.Int(18);
        bonusElement3_ = line.Int(19);
        bonusDantaisenCost_ = line.Int(20);
        bonusDantaisenSpeed_ = line.Int(21);
        execScript_ = EventData.ReadScript(line.Text(22), 22);
        flag_ = line.Int(23);
    }

    /// <summary>A new game: level 1 (whatever the initial level), new, found when the record says so.</summary>
    public void NewGame()
    {
        level_ = 1;
        new_ = true;
        state_ = flag_ & FLAG_INIT;
    }

    public void ChangeState(int state) => state_ = state;

    public int GetJugyouryou() => jugyouryou_;

    /// <summary>The bonus for element 0 to 3; 0 for any other element.</summary>
    public int GetBonusElement(int element) => element switch
    {
        0 => bonusElement0_,
        1 => bonusElement1_,
        2 => bonusElement2_,
        3 => bonusElement3_,
        _ => 0,
    };

    public void Serialize(OutputStream os)
    {
        StreamUtil.WriteByte(os, (sbyte)state_);
        StreamUtil.WriteBoolean(os, new_);
        StreamUtil.WriteInt(os, level_);
    }

    public void Deserialize(InputStream input)
    {
        state_ = StreamUtil.ReadByte(input);
        new_ = StreamUtil.ReadBoolean(input);
        level_ = StreamUtil.ReadInt(input);
    }
}
