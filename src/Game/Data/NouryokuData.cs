using System.Globalization;
using DuvizUrurary.Util;

namespace Game.Data;

/// <summary>An ability of "nouryoku.txt": its kind, cost, effect, the attack move it grants and its price.</summary>
public class NouryokuData : BaseData
{
    /// <summary>The game state whose tables the records reach: taken by the first record read while it exists.</summary>
    public static AppData? apdat_;

    private static AppData App => GameState(ref apdat_);

    public const int FLAG_INIT = 1;
    public const int FLAG_INIT_BATTLE = 2;
    public const int FLAG_TAKARABAKO = 4;

    public const int TYPE_HP_UP = 0;
    public const int TYPE_MP_UP = 1;
    public const int TYPE_KOUGEKI_UP = 2;
    public const int TYPE_BOUGYO_UP = 3;
    public const int TYPE_SPEED_UP = 4;
    public const int TYPE_CHIRYOKU_UP = 5;
    public const int TYPE_COUNTER = 6;
    public const int TYPE_HUNBARU = 7;
    public const int TYPE_TOBU_PUNCH = 8;
    public const int TYPE_DOKU_BOUGYO = 9;
    public const int TYPE_PIYOPIYO_BOUGYO = 10;
    public const int TYPE_HP_ZIDOU_KAIHUKU = 11;
    public const int TYPE_MP_ZIDOU_KAIHUKU = 12;
    public const int TYPE_TAOSUTO_HP_KAIHUKU = 13;
    public const int TYPE_TAOSUTO_MP_KAIHUKU = 14;
    public const int TYPE_STAGE_SENI_HP_KAIHUKU = 15;
    public const int TYPE_STAGE_SENI_MP_KAIHUKU = 16;
    public const int TYPE_OTAKARA_GET = 17;
    public const int TYPE_OKANE_UP = 18;
    public const int TYPE_CRITICAL_UP = 19;
    public const int TYPE_COMBO_UP = 20;
    public const int TYPE_MEITYUU_UP = 21;
    public const int TYPE_KAIHI_UP = 22;

    public int sort_;
    public string name_ = "";
    public int type_;
    public int star_;
    public int cost_;
    public int value_;
    public int frame_;
    public int count_;

    /// <summary>The attack move the ability grants; -1 for none.</summary>
    public int attackId_;

    public int item_;

    /// <summary>The explanation; "&lt;0&gt;" stands for the value.</summary>
    public string explain_ = "";

    public int money_;

    /// <summary>The explanation with its value filled in, made on first use.</summary>
    public string? _explain;

    public NouryokuData()
    {
    }

    public NouryokuData(int no, string src)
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
        star_ = line.Int(3);
        cost_ = line.Int(4);
        value_ = line.Int(5);
        frame_ = line.Int(6);
        count_ = line.Int(7);
        attackId_ = line.Int(8);
        item_ = line.Int(9);
        explain_ = line.Text(10);
        money_ = line.Int(11);
        flag_ = line.Int(12);
    }

    /// <summary>The attack move the ability grants; none when it grants none.</summary>
    public AttackMotionData? GetAttackMotionData() => attackId_ == -1 ? null : App.attackMotionData_[attackId_];

    public bool IsRare() => Check(FLAG_TAKARABAKO);

    /// <summary>The explanation with the value in place of "&lt;0&gt;", made once and kept.</summary>
    public string GetExcplain() =>
        _explain ??= StringUtil.Replace(explain_, "<0>", value_.ToString(CultureInfo.InvariantCulture)) ?? "";
}
