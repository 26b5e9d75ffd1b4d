namespace Game.Data;

/// <summary>An attack move or skill of "attack_motion.txt": its animation, cost, effect, reach, projectile and loops.</summary>
public class AttackMotionData : BaseData
{
    /// <summary>The game state whose tables the records reach: taken by the first record read while it exists.</summary>
    public static AppData? apdat_;

    public const int TYPE_NORMAL = 0;
    public const int TYPE_MOVING = 1;
    public const int TYPE_BALLET = 2;
    public const int TYPE_JUMP = 3;
    public const int TYPE_ITEM = 5;
    public const int TYPE_KYUU_KOUKA = 6;
    public const int TYPE_SPECIAL_BALLET = 8;

    public const int DAMAGETYPE_POWER = 0;
    public const int DAMAGETYPE_BRAIN = 1;

    public const int HITDIRTYPE_SIDE = 0;
    public const int HITDIRTYPE_BOTH = 1;

    public const int HIT_TARGET_TYPE_NONE = 0;
    public const int HIT_TARGET_TYPE_ONE = 1;
    public const int HIT_TARGET_TYPE_RANGE = 2;

    public const int BALLETTYPE_NORMAL = 0;
    public const int BALLETTYPE_BOMB = 1;
    public const int BALLETTYPE_FIRE = 2;
    public const int BALLETTYPE_OTYA = 3;
    public const int BALLETTYPE_ELEMENT = 4;
    public const int BALLETTYPE_NONE = 5;
    public const int BALLETTYPE_GROUND = 7;

    public const int BALLETMOVESTYLE_STRAIGHT = 0;
    public const int BALLETMOVESTYLE_YAMANARI = 1;
    public const int BALLETMOVESTYLE_UEKARA = 2;
    public const int BALLETMOVESTYLE_NONE = 3;
    public const int BALLETMOVESTYLE_FRAME = 4;

    public const int FLAG_INIT_FIND = 1;
    public const int FLAG_UNVISIBLE_FUKIDASHI = 2;
    public const int FLAG_NAGERU = 4;
    public const int FLAG_SKILL = 8;
    public const int FLAG_TAKARABAKO = 16;

    /// <summary>The flying punch.</summary>
    public const int ID_TOBU_PANCH = 8;

    public int sort_;
    public string name_ = "";
    public int group_;
    public int type_;
    public int seb_;
    public int icon_;
    public int star_;
    public int mp_;
    public int damageType_;
    public int value_;
    public int frame_;
    public int count_;
    public int hitDirType_;
    public int hitTargetType_;
    public int hitAddCellNum_;
    public int balletType_;
    public int balletMoveStyle_;
    public float balletSpeed_;
    public int balletCellNum_;
    public int item_;
    public int loopNumHyouzi_;
    public int loopNum_;
    public int loopStartFrame_;
    public int loopFrameNum_;
    public int loopResumeFrame_;
    public string explain_ = "";

    /// <summary>Bit (1 shifted left by the character type) for every character type that may use the move.</summary>
    public int charaTypeFlag_;

    public AttackMotionData()
    {
    }

    public AttackMotionData(int no, string src)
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
        group_ = line.Int(2);
        type_ = line.Int(3);
        seb_ = line.Int(4);
        icon_ = line.Int(5);
        star_ = line.Int(6);
        mp_ = line.Int(7);
        damageType_ = line.Int(8);
        value_ = line.Int(9);
        frame_ = line.Int(10);
        count_ = line.Int(11);
        hitDirType_ = line.Int(12);
        hitTargetType_ = line.Int(13);
        hitAddCellNum_ = line.Int(14);
        balletType_ = line.Int(15);
        balletMoveStyle_ = line.Int(16);
        balletSpeed_ = line.Float(17);
        balletCellNum_ = line.Int(18);
        item_ = line.Int(19);
        loopNumHyouzi_ = line.Int(20);
        loopNum_ = line.Int(21);
        loopStartFrame_ = line.Int(22);
        loopFrameNum_ = line.Int(23);
        loopResumeFrame_ = line.Int(24);
        explain_ = line.Text(25);
        charaTypeFlag_ = line.Int(26);
        flag_ = line.Int(27);
    }

    public int GetValue() => value_;

    public int GetFrame() => frame_;

    public int GetCount() => count_;

    public bool IsSkill() => Check(FLAG_SKILL);

    public bool IsRare() => Check(FLAG_TAKARABAKO);

    /// <summary>Whether a character of body kind <paramref name="type"/> may use the move.</summary>
    public bool IsUseCharaType(int type) => (charaTypeFlag_ & (1 << (type & 31))) != 0;

    /// <summary>
    /// The animation frame shown at running frame <paramref name="f"/> of the move used as a skill: the frames before
    /// the loop, then the looped part <c>loopNum_</c> times, then the rest shifted by <c>loopResumeFrame_</c>.
    /// Without a loop (start -1) the running frame itself.
    /// </summary>
    public int GetLoopFrame(int f)
    {
        int s = loopStartFrame_;
        if (s == -1 || f < s)
        {
            return f;
        }
        int n = loopFrameNum_;
        long e = s + ((long)loopNum_ * n);
        if (f < e)
        {
            return n == 0 ? f : s + ((f - s) % n);
        }
        return (int)(f + loopResumeFrame_ - e);
    }
}
