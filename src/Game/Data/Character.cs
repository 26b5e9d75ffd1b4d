using DuvizUrurary.IO;
using DuvizUrurary.Lang;

namespace Game.Data;

/// <summary>
/// A character of "charas.txt", fighter or enemy: kind, motion and personality, level range and growth curves,
/// fusion and price values, drop rewards, body values; per game whether the player has found it.
/// </summary>
public partial class Character : BaseData
{
    /// <summary>The game state whose tables the records reach: taken by the first record read while it exists.</summary>
    public static AppData? apdat_;

    private static AppData App => GameState(ref apdat_);

    public const int TYPE_HUMAN = 0;
    public const int TYPE_HUMAN_SP_NASHSI = 1;
    public const int TYPE_SLIME = 2;
    public const int TYPE_DRAGON = 3;
    public const int TYPE_DONT_MOVE = 4;
    public const int TYPE_TSUCHINOKO = 5;
    public const int TYPE_FLYING = 6;

    public const int FLAG_INIT_FIND = 1;
    public const int FLAG_INIT_RESIDENT = 2;
    public const int FLAG_RESIDENT = 4;
    public const int FLAG_DONT_DASH = 8;
    public const int FLAG_DONT_THROWN = 16;
    public const int FLAG_JUMP = 32;
    public const int FLAG_DONT_KOUGEKI = 64;
    public const int FLAG_TAKARABAKO = 128;
    public const int FLAG_TAKARABAKO_NG = 256;
    public const int FLAG_METARU_SURAIMU = 512;
    public const int FLAG_PRESENT = 1024;

    public const int STATE_UNFINDED = 0;
    public const int STATE_FINDED = 1;

    public const int STAR_MIN = 1;
    public const int STAR_MAX = 10;

    public const int RESIDENT_HISYO = -2;
    public const int CHARA_HISYO = 0;
    public const int CHARA_PANPUKIN = 1;

    // Columns of a motion's attack rows.
    public const int MOTION_PERCENT = 0;
    public const int MOTION_ID = 1;

    // Columns and kinds of a drop row.
    public const int REWARD_PERCENT = 0;
    public const int REWARD_TYPE = 1;
    public const int REWARD_VALUE = 2;
    public const int REWARD_TYPE_NONE = 0;
    public const int REWARD_TYPE_COINS = 1;
    public const int REWARD_TYPE_TAKARABAKO = 2;

    public const int BODY_SIZE_SMALL = 0;
    public const int BODY_SIZE_NORMAL = 1;
    public const int BODY_SIZE_LARGE = 2;
    public const int BODY_SIZE_VERY_LARGE = 3;

    public const int PARAM_0 = 0;
    public const int PARAM_1 = 1;
    public const int PARAM_2 = 2;
    public const int PARAM_3 = 3;
    public const int PARAM_4 = 4;
    public const int PARAM_5 = 5;
    public const int PARAM_6 = 6;
    public const int PARAM_END = 7;

    /// <summary>The names of the seven parameters, by parameter number.</summary>
    public static readonly string[] PARAM_NAME = ["HP", "MP", "攻撃", "防御", "知性", "素早さ", "装備ｺｽﾄ"];

    /// <summary>The level at which every growth curve reaches its final value.</summary>
    private const int LevelMaxOfCurves = 500;

    public int sort_;
    public string name_ = "";
    public int type_;
    public int motion_;
    public int kosei_;
    public int element_;
    public int star_;
    public int levelMax_;
    public int levelInit_;
    public int lvTableIndex_;
    public int gouseiExp_;
    public int gouseiPrice_;
    public int price_;
    public int hpInit_;
    public int hpMax_;
    public int mpInit_;
    public int mpMax_;
    public int powerInit_;
    public int powerMax_;
    public int defenceInit_;
    public int defenceMax_;
    public int speedInit_;
    public int speedMax_;
    public int chiryokuInit_;
    public int chiryokuFinal_;
    public int costInit_;
    public int costMax_;
    public int critical_;
    public int knockbackPiyoPiyo_;

    /// <summary>The attack moves a new combatant of this character gets as its skills; the first is its special move.</summary>
    public int[] specialMotion_ = [];

    /// <summary>Drop rows, each [percent, kind, value].</summary>
    public int[][] dropReward_ = [];

    public int body_;
    public int shadow_;
    public int jumpHeight_;
    public int sky_;
    public int scale_;
    public int bodySize_;
    public int weight_;
    public int talk_;
    public int height_;
    public int bustupY_;
    public int panelY_;

    /// <summary>Per game: whether the player has found the character.</summary>
    public int state_;

    public Character()
    {
    }

    public Character(int no, string src)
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
        motion_ = line.Int(3);
        kosei_ = line.Int(4);
        element_ = line.Int(5);
        star_ = line.Int(6);
        levelMax_ = line.Int(7);
        levelInit_ = line.Int(8);
        lvTableIndex_ = line.Int(9);
        gouseiExp_ = line.Int(10);
        gouseiPrice_ = line.Int(11);
        price_ = line.Int(12);
        hpInit_ = line.Int(13);
        hpMax_ = line.Int(14);
        mpInit_ = line.Int(15);
        mpMax_ = line.Int(16);
        powerInit_ = line.Int(17);
        powerMax_ = line.Int(18);
        defenceInit_ = line.Int(19);
        defenceMax_ = line.Int(20);
        speedInit_ = line.Int(21);
        speedMax_ = line.Int(22);
        chiryokuInit_ = line.Int(23);
        chiryokuFinal_ = line.Int(24);
        costInit_ = line.Int(25);
        costMax_ = line.Int(26);
        critical_ = line.Int(27);
        knockbackPiyoPiyo_ = line.Int(28);
        specialMotion_ = line.IntList(29);
        dropReward_ = line.IntListList(30);
        body_ = line.Int(31);
        shadow_ = line.Int(32);
        jumpHeight_ = line.Int(33);
        sky_ = line.Int(34);
        scale_ = line.Int(35);
        bodySize_ = line.Int(36);
        weight_ = line.Int(37);
        talk_ = line.Int(38);
        height_ = line.Int(39);
        bustupY_ = line.Int(40);
        panelY_ = line.Int(41);
        flag_ = line.Int(42);
    }

    // ---- per game ----

    public void NewGame() => state_ = flag_ & FLAG_INIT_FIND;

    public void ChangeState(int state) => state_ = state;

    public void Serialize(OutputStream os) => StreamUtil.WriteShort(os, (short)state_);

    public void Deserialize(InputStream input) => state_ = StreamUtil.ReadShort(input);

    // ---- values at a level ----

    /// <summary>
    /// A growth curve: the initial value up to level 1, the final value from level 500, in between a straight line
    /// computed in single precision and truncated.
    /// </summary>
    public static int Growth(int lv, int initial, int final)
    {
        if (lv > LevelMaxOfCurves - 1)
        {
            return final;
        }
        if (lv < 2)
        {
            return initial;
        }
        float step = (float)(final - initial) / (LevelMaxOfCurves - 1);
        return (int)((float)((lv - 1) * step) + initial);
    }

    public int GetHpMax(int lv) => Growth(lv, hpInit_, hpMax_);

    public int GetMpMax(int lv) => Growth(lv, mpInit_, mpMax_);

    public int GetPower(int lv) => Growth(lv, powerInit_, powerMax_);

    public int GetDefence(int lv) => Growth(lv, defenceInit_, defenceMax_);

    public int GetSpeed(int lv) => Growth(lv, speedInit_, speedMax_);

    public int GetChiryoku(int lv) => Growth(lv, chiryokuInit_, chiryokuFinal_);

    public int GetCostMax(int lv) => Growth(lv, costInit_, costMax_);

    /// <summary>Parameter <paramref name="p"/> at a level: 0 HP, 1 MP, 2 power, 3 defence, 4 intelligence, 5 speed, 6 cost; else 0.</summary>
    public int GetParam(int p, int lv) => p switch
    {
        PARAM_0 => GetHpMax(lv),
        PARAM_1 => GetMpMax(lv),
        PARAM_2 => GetPower(lv),
        PARAM_3 => GetDefence(lv),
        PARAM_4 => GetChiryoku(lv),
        PARAM_5 => GetSpeed(lv),
        PARAM_6 => GetCostMax(lv),
        _ => 0,
    };

    public int GetKaihi(int lv)
    {
        _ = lv;
        return 20;
    }

    public int GetMeityuu(int lv)
    {
        _ = lv;
        return 200;
    }

    public int GetCritical(int lv)
    {
        _ = lv;
        return critical_;
    }

    /// <summary>
    /// The level cap: the configured forced cap when set; else the character's own cap plus the level-cap bonus of
    /// the school's rooms in use.
    /// </summary>
    public int GetLevelMax() => MyConfig.FORCE_LEVEL_MAX != 0 ? MyConfig.FORCE_LEVEL_MAX : GetLevelMax(LevelMaxBonus());

    /// <summary>
    /// The cap with the rooms' bonus already taken from <see cref="LevelMaxBonus"/>: for a caller that asks the caps
    /// of many characters at once and walks the rooms only once.
    /// </summary>
    public int GetLevelMax(int bonus) => MyConfig.FORCE_LEVEL_MAX != 0 ? MyConfig.FORCE_LEVEL_MAX : levelMax_ + bonus;

    /// <summary>The level-cap bonus of the school's rooms in use that every character's cap adds.</summary>
    public static int LevelMaxBonus() => (apdat_ ?? AppData.Current)?.GetRoomBonusLevelMax() ?? 0;

    public int GetLevelMaxSyoki() => levelMax_;

    public int GetStarHyouzi() => star_;

    public string GetName() => name_;

    public int GetScale() => scale_;

    public bool IsRare() => Check(FLAG_TAKARABAKO);

    /// <summary>The experience given as fusion material at <paramref name="level"/>.</summary>
    public int GetGouseiExp(int level) => (int)(gouseiExp_ * ((level * 20) + 80) / 100.0);

    // ---- body ----

    public int GetBodyWidth() => bodySize_ switch
    {
        BODY_SIZE_LARGE => 28,
        BODY_SIZE_VERY_LARGE => 56,
        _ => 20,
    };

    public int GetBodyHeight() => 16;

    public int GetSebOffset() => bodySize_ switch
    {
        BODY_SIZE_NORMAL => 10,
        BODY_SIZE_LARGE or BODY_SIZE_VERY_LARGE => 28,
        _ => 2,
    };

    /// <summary>How far a hit pushes the character back: never for one that does not move.</summary>
    public float GetDamageMoveX() => type_ == TYPE_DONT_MOVE ? 0f : 200f / weight_;

    public int GetSebWait() => type_ switch
    {
        TYPE_HUMAN or TYPE_HUMAN_SP_NASHSI or TYPE_SLIME or TYPE_TSUCHINOKO => 4,
        TYPE_DRAGON or TYPE_DONT_MOVE => 6,
        _ => 48,
    };

    public int GetSebWalk() => type_ switch
    {
        TYPE_HUMAN or TYPE_HUMAN_SP_NASHSI or TYPE_SLIME or TYPE_DRAGON or TYPE_TSUCHINOKO => 0,
        TYPE_DONT_MOVE => 34,
        _ => 48,
    };

    public int GetSebStandUp() => type_ switch
    {
        TYPE_HUMAN or TYPE_HUMAN_SP_NASHSI or TYPE_SLIME => 28,
        TYPE_DRAGON => 30,
        TYPE_DONT_MOVE or TYPE_TSUCHINOKO => 34,
        _ => 48,
    };

    public int GetSebPiyoPiyo() => 58;

    public int GetSebDamage() => 8;

    public int GetSebKnockBack() => 10;

    public int GetSebThrown() => 24;

    // ---- attack choice ----

    /// <summary>The motion's far rows when asked for and not empty, else its near rows; each [percent, attack move id].</summary>
    public int[][] GetAttackMotionArray(bool far)
    {
        MotionData motion = App.motionData_[motion_]!;
        return far && motion.attackMotionFar_.Length > 0 ? motion.attackMotionFar_ : motion.attackMotion_;
    }

    public int GetAttackMotionPercentNum(bool far)
    {
        int sum = 0;
        foreach (int[] row in GetAttackMotionArray(far))
        {
            sum += row[MOTION_PERCENT];
        }
        return sum;
    }

    /// <summary>
    /// The attack move of a roll drawn below <see cref="GetAttackMotionPercentNum"/>: the first row (rows of 0 %
    /// skipped) whose running sum of percents exceeds the roll; -1 when none does.
    /// </summary>
    public int GetAttackMotionIndexPercent(bool far, int percent)
    {
        int sum = 0;
        foreach (int[] row in GetAttackMotionArray(far))
        {
            if (row[MOTION_PERCENT] == 0)
            {
                continue;
            }
            sum += row[MOTION_PERCENT];
            if (percent < sum)
            {
                return row[MOTION_ID];
            }
        }
        return -1;
    }

    /// <summary>The first near attack that is a jump, whatever its percent; -1 when there is none.</summary>
    public int GetJumpAttack() => FirstNearAttackOfType(AttackMotionData.TYPE_JUMP);

    /// <summary>The first near attack that is a projectile, whatever its percent; -1 when there is none.</summary>
    public int GetBalletAttack() => FirstNearAttackOfType(AttackMotionData.TYPE_BALLET);

    private int FirstNearAttackOfType(int type)
    {
        AppData app = App;
        foreach (int[] row in app.motionData_[motion_]!.attackMotion_)
        {
            if (app.attackMotionData_[row[MOTION_ID]]!.type_ == type)
            {
                return row[MOTION_ID];
            }
        }
        return -1;
    }

    // ---- drops ----

    public int GetDropRewardPercentNum()
    {
        int sum = 0;
        foreach (int[] row in dropReward_)
        {
            sum += row[REWARD_PERCENT];
        }
        return sum;
    }

    /// <summary>
    /// The drop row of a roll drawn below <see cref="GetDropRewardPercentNum"/>: rows of 0 % skipped, a chest row
    /// widened by <paramref name="item_bonus"/>, the first whose running sum exceeds the roll; none when no row does.
    /// The bonus is not in the sum the roll is drawn from, so it takes from the rows after the chest and from no drop.
    /// </summary>
    public int[]? GetDropRewardIndex4Percent(int percent, int item_bonus)
    {
        int sum = 0;
        foreach (int[] row in dropReward_)
        {
            if (row[REWARD_PERCENT] == 0)
            {
                continue;
            }
            sum += row[REWARD_PERCENT];
            if (row[REWARD_TYPE] == REWARD_TYPE_TAKARABAKO)
            {
                sum += item_bonus;
            }
            if (percent < sum)
            {
                return row;
            }
        }
        return null;
    }
}
