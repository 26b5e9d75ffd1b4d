using DuvizUrurary.Secure;
using DuvizUrurary.Util;
using Game.Account;
using Game.Data;

namespace Game.Battle;

#pragma warning disable CA2211 // The fighters' shared scratch and counters are process-wide by design.

/// <summary>
/// A combatant: a resident of the club, an enemy of a stage, a friend's borrowed fighter or a clone made by an item,
/// made from a character record. This part holds the record itself (identity, growth, pose, battle values, queues),
/// its construction, the reset for a battle and the small accessors; the stats, skills, states and the stored form
/// live in the other parts of the class.
/// </summary>
public partial class Human
{
    public const int TYPE_RESIDENT = 0;
    public const int TYPE_ENEMY = 1;
    public const int TYPE_FRIEND = 2;

    public const int DIR_UP = 0;
    public const int DIR_RIGHT = 1;
    public const int DIR_DOWN = 2;
    public const int DIR_LEFT = 3;

    /// <summary>The walking speed in units per frame.</summary>
    public const float DEFAULT_SPEED = 1.43f;

    public const int PARAM_TYPE = 0;
    public const int PARAM_VALUE = 1;
    public const int PARAM_FRAME = 2;

    public const int ITEM_ID = 0;
    public const int ITEM_VALUE = 1;
    public const int ITEM_FRAME = 2;
    public const int ITEM_COUNT = 3;

    public const int EFFECT_DAMAGE_FRAME = 40;
    public const int EFFECT_DAMAGE_FRAME_SP = 20;

    public const int HIGH_TENSION_BONUS_PERCENT = 50;
    public const int ZEKKOUTYOU_BONUS_PERCENT = 50;

    public const int KENKOU_LENGE_MIN = -10;
    public const int KENKOU_LENGE_MAX = 30;
    public const int KENKOU_ZEHHUTYOU_VALUE_MIN = -10;
    public const int KENKOU_ZEHHUTYOU_VALUE_MAX = -1;
    public const int KENKOU_NORMAL_VALUE_MIN = 0;
    public const int KENKOU_NORMAL_VALUE_MAX = 19;
    public const int KENKOU_NORMAL_VALUE = 10;
    public const int KENKOU_ZEKKOUTYOU_VALUE_MIN = 20;
    public const int KENKOU_ZEKKOUTYOU_VALUE_MAX = 30;

    public const int FLAG_TO_NEXT_STAGE = 1;
    public const int FLAG_BUNSHIN = 2;
    public const int FLAG_BUNSHIN_DISPOSE = 4;
    public const int FLAG_DASH = 16;
    public const int FLAG_JUMP = 32;
    public const int FLAG_TO_GATYA = 64;
    public const int FLAG_DASH_HIGH = 128;
    public const int FLAG_FRIEND = 256;
    public const int FLAG_APPEAR_STAGE = 1024;
    public const int FLAG_LAST_ENEMY = 2048;
    public const int FLAG_CHECK_ONHUMAN = 4096;
    public const int FLAG_DAMAGE_BACK = 8192;
    public const int FLAG_COUNTER = 16384;
    public const int FLAG_DONT_COUNTER = 32768;
    public const int FLAG_HP_TERM_ITEM = 65536;
    public const int FLAG_DEATH = 131072;

    public const int STATE_NORMAL = 0;
    public const int STATE_HIDE = 1;
    public const int STATE_WAIT = 2;
    public const int STATE_ATTACK = 3;
    public const int STATE_ATTACK_MOVING = 4;
    public const int STATE_ATTACK_BALLET = 5;
    public const int STATE_GUARD = 7;
    public const int STATE_KNOCK_BACK = 8;
    public const int STATE_DAMAGE = 9;
    public const int STATE_THROWN = 10;
    public const int STATE_PIYOPIYO = 11;
    public const int STATE_KIZETSU = 12;
    public const int STATE_STAND_UP = 13;
    public const int STATE_PRE_DEATH = 14;
    public const int STATE_DEATH = 15;
    public const int STATE_STAGE_WAIT = 16;
    public const int STATE_STAGE_FINISH = 17;
    public const int STATE_ATTACK_BALLET_ELEMENT = 19;
    public const int STATE_ATTACK_ITEM = 20;
    public const int STATE_WAIT_ATTACK = 25;
    public const int STATE_WAIT_SEARCH = 26;
    public const int STATE_ESCAPE = 27;
    public const int STATE_DANTAISEN_ATTACK = 28;

    public const int SCR_MOVE = 0;
    public const int SCR_ROTATE = 1;
    public const int SCR_STATE = 2;
    public const int SCR_REMOVE = 3;
    public const int SCR_WAIT = 4;
    public const int SCR_FUKIDASHI = 6;
    public const int SCR_EVENT = 7;
    public const int SCR_FLAG = 8;
    public const int SCR_FLAG_ON = 9;
    public const int SCR_FLAG_OFF = 10;
    public const int SCR_IDLE = 11;
    public const int SCR_SCRIPT_BIND = 12;
    public const int SCR_REWARD = 14;
    public const int SCR_PREPARE_HIT = 16;
    public const int SCR_JUMP = 17;
    public const int SCR_ELEMNT = 18;
    public const int SCR_HEART = 19;
    public const int SCR_MOVE2 = 20;

    public const int EFF_COM_ANIM = 0;
    public const int EFF_HIT = 1;
    public const int EFF_DAMAGE_SHORT = 2;
    public const int EFF_DAMAGE = 3;
    public const int EFF_GAME = 5;
    public const int EFF_HIGH_TENSION = 6;
    public const int EFF_TSUCHIKEMURI = 7;
    public const int EFF_HIT_CRITICAL = 8;
    public const int EFF_GUARD = 9;

    /// <summary>None, or unreached: an attack slot that is not chosen, an attack that has hit no one yet.</summary>
    public const int NONE = int.MaxValue;

    // ---- shared by every fighter ----

    /// <summary>The game state; taken by the constructors and whenever found empty.</summary>
    public static AppData? apdat_;

    /// <summary>The character whose facing changes go to the developer log; -1 for none.</summary>
    public static int _debugCharacterIndex;

    /// <summary>Frames of one diagonal cell step at the default speed.</summary>
    public static float ONESTEP_MOVE_FRAMES;

    /// <summary>Screen offsets of successive damage numbers.</summary>
    public static int[][] DAMAGE_POS = [];

    /// <summary>The last attack instance number handed out.</summary>
    public static int attackUniqueIdSeed_;

    /// <summary>The number of the last action step run, for error reports.</summary>
    public static int trace_line_;

    /// <summary>Scratch of the movement start: the route's cells and its waypoints, valid during one call.</summary>
    public static List<int[]> _way = [];
    public static List<int[]> _lines = [];

    /// <summary>The point arrays the waypoints are kept in, by place on the route; reused by every movement start.</summary>
    private static List<int[]> _linePoints = [];

    static Human() => InitStatics();

    // ---- the record ----

    /// <summary>Unique within a game: drawn from the game save's fighter counter; 0 when made without a game.</summary>
    public int id_;

    /// <summary>The row of the character table; -1 for no character.</summary>
    public int characterIndex_;

    /// <summary>The friend who lent this fighter; none for own fighters and enemies.</summary>
    public Friend? friend_;
    public int type_;
    public bool new_;
    public bool favorite_;
    public SecureInt level_ = new();
    public SecureInt exp_ = new();
    public SecureInt kenkou_ = new();
    public float x_, y_, z_, vx_, vy_;
    public int dir_;
    public int frame_;
    public int flag_;
    public int state_;
    public int fukidashiTime_;
    public int fukidashiTimeMax_;
    public int fukidashiNo_;
    public int positionIndex_;
    public int positionListNum_;
    public float[][] positionList_;
    public int[][] paintInfo_;
    public int paintNum_;
    public int headCenterX_, headTopY_;
    public bool draw_;

    /// <summary>The command queue.</summary>
    public List<int[]> script_;

    /// <summary>The command and effect records this fighter's queues let go, handed out again by the builders.</summary>
    private readonly RecordPool records_ = new();

    /// <summary>How deep the command interpreter runs: the records are reclaimed only when it is entered afresh.</summary>
    private int scriptDepth_;
    public int overwriteSeb_;
    public int insertScriptIndex_;
    public List<Skill> skill_ = [];
    public int skillIndex_;
    public List<Nouryoku> nouryoku_ = [];

    /// <summary>Temporary parameter entries {type, value, frame}.</summary>
    public List<int[]> params_;

    /// <summary>Effect entries, each starting with its kind.</summary>
    public List<int[]> effects_;

    /// <summary>Active stage items {id, value, frame, count}; a frame or count of -1 is unlimited.</summary>
    public List<int[]> items_;
    public Human? target_;

    /// <summary>The first target taken, kept while the target changes.</summary>
    public Human? lock_;
    public int attackId_, attackWait_, attackCnt_, attackUniqueIdOld_, attackUniqueId_;
    public int hp_, oldHp_, hpEffFrame_;

    /// <summary>The damage number being shown; not stored.</summary>
    public int damage_;
    public int damageSp_;
    public float spX_, spY_, spZ_;
    public int hpSpEffFrame_, damageSpWait_;
    public bool critical_;
    public float jumpTopZ_;
    public int jumpTime_, jumpFrame_;
    public float jumpVx_, jumpVy_, jumpStopZ_;
    public int correctWait_;

    /// <summary>An enemy's stage and its row of the map enemy table; -1 otherwise.</summary>
    public int stageIndex_, stageEnemyIndex_;

    /// <summary>The chosen attack slot relative to the target's cell; <see cref="NONE"/> each when none.</summary>
    public int attackXi_, attackYi_;

    /// <summary>The fighters the current attack has already hit.</summary>
    public List<Human> excludeAttack_ = [];
    public int _damagePosIndex;
    public Human? lastDamageFrom_;

    // Not stored.
    public int lastDamageFromAttackId_;
    public int notMoveAttackCount_;
    public int moveCount_;
    public int tyokuzen_muki_henkou_frame_;

    // The list positions read from a save, resolved by DeserializeFinal once the whole list is in place.
    public int[] deserializeExcludeHumans_ = [];
    public int deserializeTarget_ = -1, deserializeLock_ = -1, deserializeLastDamageFrom_ = -1;

    /// <summary>The rectangle the bounding query answers in.</summary>
    public int[] _boundingrect;

    /// <summary>The cached selling price and fusion experience; -1 when not computed.</summary>
    public int _cache_price;
    public int _cache_gousei_exp;

    /// <summary>An empty fighter, filled by <see cref="Deserialize(DuvizUrurary.Lang.InputStream)"/>.</summary>
    public Human()
    {
        positionList_ = [new float[2], new float[2]];
        paintInfo_ = [new int[10], new int[10], new int[10]];
        jumpTopZ_ = 40f;
        jumpTime_ = 40;
        stageIndex_ = -1;
        stageEnemyIndex_ = -1;
        _boundingrect = new int[4];
        _cache_price = -1;
        _cache_gousei_exp = -1;
        apdat_ = AppData.Current ?? apdat_;
        fukidashiNo_ = -1;
        overwriteSeb_ = -1;
        insertScriptIndex_ = -1;
        new_ = true;
        script_ = [];
        effects_ = [];
        records_.Forget();
        params_ = [];
        items_ = [];
    }

    /// <summary>A new fighter of a type and character, with the next id of the running game, at its initial values.</summary>
    public Human(int type, int charaIndex) : this() => Init(type, charaIndex);

    /// <summary>
    /// Puts the shared values back to their start: no character logged, the step frames, the damage offsets, empty
    /// scratch lists, the counters at 0.
    /// </summary>
    public static void InitStatics()
    {
        _debugCharacterIndex = -1;
        ONESTEP_MOVE_FRAMES = FastMath.Sqrt(369f) / DEFAULT_SPEED;
        DAMAGE_POS = [[0, 0], [-4, 4], [4, -3], [-4, -2]];
        _way = [];
        _lines = [];
        _linePoints = [];
        attackUniqueIdSeed_ = 0;
        trace_line_ = 0;
    }

    /// <summary>The shared values at their start and no game state, for the game's test reset.</summary>
    internal static void ResetForTests()
    {
        InitStatics();
        apdat_ = null;
        Skill.apdat_ = null;
        Nouryoku.apdat_ = null;
    }

    /// <summary>The game state, fetched again when found empty.</summary>
    private static AppData? App => apdat_ ??= AppData.Current;

    private void Init(int type, int charaIndex)
    {
        id_ = App?.NextHumanId() ?? 0;
        characterIndex_ = charaIndex;
        type_ = type;
        InitializeValue();
    }

    /// <summary>Resets the fighter to the initial values of its character: pose, queues, level, health, skills and abilities.</summary>
    public void InitializeValue()
    {
        fukidashiNo_ = -1;
        dir_ = DIR_DOWN;
        overwriteSeb_ = -1;
        insertScriptIndex_ = -1;
        ChangeState(STATE_HIDE, 0, false);
        script_ = [];
        effects_ = [];
        records_.Forget();
        params_ = [];
        items_ = [];
        Character? chara = GetCharacter();
        level_ = new SecureInt(type_ == TYPE_ENEMY || chara is null ? 1 : Math.Min(chara.levelInit_, chara.GetLevelMax()));
        exp_ = new SecureInt(0);
        kenkou_ = new SecureInt(KENKOU_NORMAL_VALUE);
        skill_ = [];
        AttackMotionData?[] moves = App?.attackMotionData_ ?? [];
        foreach (int move in chara?.specialMotion_ ?? [])
        {
            if ((uint)move < (uint)moves.Length && moves[move] is { } atk)
            {
                skill_.Add(new Skill(atk));
            }
            else
            {
                Log.Error("character " + characterIndex_ + " names attack motion " + move + " as a skill, which the table lacks; it is left out");
            }
        }
        InitializeKosei2Nouryoku();
    }

    /// <summary>
    /// Rebuilds the abilities from the character's personality for the current level: each learned one is equipped
    /// in list order while the equipped costs stay within the cost limit of the level.
    /// </summary>
    public void InitializeKosei2Nouryoku()
    {
        KoseiData? kosei = GetKosei();
        nouryoku_ = [];
        if (kosei is null)
        {
            return;
        }
        for (int i = 0; i < kosei.nouryoku_.Length; i++)
        {
            if (kosei.GetNouryokuData(i) is not { } data)
            {
                continue;
            }
            bool enable = GetLevel() >= kosei.GetSyuutokuLevel(i);
            var n = new Nouryoku(data, enable);
            nouryoku_.Add(n);
            if (enable && (long)GetCost() + data.cost_ <= GetCostMax(GetLevel(), false))
            {
                n.Equip();
            }
        }
    }

    /// <summary>
    /// Readies the fighter for a battle: hidden, full hit points, no target, the first attack motion, empty queues,
    /// the stage items of its equipped battle abilities, and of its flags only the friend's.
    /// </summary>
    public void InitBattle()
    {
        fukidashiNo_ = -1;
        dir_ = DIR_DOWN;
        overwriteSeb_ = -1;
        insertScriptIndex_ = -1;
        ChangeState(STATE_HIDE, 0, false);
        ClearScript();
        z_ = GetSky();
        jumpTopZ_ = 40f;
        jumpTime_ = 40;
        jumpFrame_ = 0;
        jumpVx_ = 0;
        jumpVy_ = 0;
        hp_ = GetHpMax(GetLevel(), true);
        lock_ = null;
        if (target_ is not null)
        {
            attackXi_ = NONE;
            attackYi_ = NONE;
        }
        target_ = null;
        attackUniqueIdOld_ = NONE;
        attackWait_ = 0;
        attackCnt_ = 0;
        UpdateAttackMotion(false, false, false, -1);
        oldHp_ = 0;
        hpEffFrame_ = 0;
        damage_ = 0;
        script_ = [];
        effects_ = [];
        records_.Forget();
        params_ = [];
        items_ = [];
        foreach (Nouryoku n in nouryoku_)
        {
            if (!n.IsEquip() || n.GetData() is not { } data || !data.Check(NouryokuData.FLAG_INIT_BATTLE)
                || StageItemOf(data.item_) is not { } item)
            {
                continue;
            }
            foreach (int kind in item.itemKouka_)
            {
                if (GetStageItem(kind) is { } entry)
                {
                    entry[ITEM_VALUE] += data.value_;
                    if (entry[ITEM_FRAME] != -1)
                    {
                        entry[ITEM_FRAME] += data.frame_;
                    }
                    if (entry[ITEM_COUNT] != -1)
                    {
                        entry[ITEM_COUNT] += data.count_;
                    }
                }
                else
                {
                    AddStageItem(item, data.value_, data.frame_, data.count_, false);
                }
            }
        }
        flag_ &= FLAG_FRIEND;
        excludeAttack_ = [];
    }

    // ---- accessors ----

    /// <summary>The character record of the fighter; none for -1 or a row the table lacks.</summary>
    public Character? GetCharacter()
    {
        Character?[] table = App?.characters_ ?? [];
        return (uint)characterIndex_ < (uint)table.Length ? table[characterIndex_] : null;
    }

    /// <summary>The lending friend's nickname, else the character's name.</summary>
    public string GetName() => friend_ is not null ? friend_.name_ : GetCharacter()?.name_ ?? "";

    /// <summary>The flying height of the character; 0 for walkers.</summary>
    public int GetSky() => GetCharacter()?.sky_ ?? 0;

    public int GetHpMax() => GetHpMax(GetLevel(), true);

    /// <summary>
    /// Hit points: an enemy's own; a resident's maximum outside a battle, its own in a team battle and as a clone, and
    /// the line-up's shared pool in a stage battle.
    /// </summary>
    public int GetHp()
    {
        if (type_ == TYPE_ENEMY)
        {
            return hp_;
        }
        StageMap? map = App?.stageMap_;
        if (map is null)
        {
            return GetHpMax();
        }
        if (map.mapData_?.type_ == MapData.TYPE_DANTAISEN || IsBunshin())
        {
            return hp_;
        }
        return map.residentHP_;
    }

    /// <summary>
    /// Takes an attack target: a new one resets the attack slot, and the first one taken while nothing is locked is
    /// locked.
    /// </summary>
    public void SetTarget(Human? t)
    {
        if (!ReferenceEquals(target_, t))
        {
            attackXi_ = NONE;
            attackYi_ = NONE;
        }
        target_ = t;
        if (t is not null && lock_ is null)
        {
            lock_ = t;
        }
    }

    /// <summary>Whether the current attack motion is a skill motion.</summary>
    public bool IsSkill() => IsSkill(attackId_);

    /// <summary>Whether the fighter takes part in the scene: not hidden, dead or in a team battle's attack.</summary>
    public bool Visible() => state_ is not (STATE_HIDE or STATE_DEATH or STATE_DANTAISEN_ATTACK);

    /// <summary>Shows a speech balloon for a number of frames.</summary>
    public void SetFukidashi(int id, int time)
    {
        fukidashiNo_ = id;
        fukidashiTime_ = 0;
        fukidashiTimeMax_ = time;
    }

    /// <summary>Adds the high-tension aura: after the wait it lasts the frames of the aura sprite of the game package.</summary>
    public void AddEffectHighTension(int offX, int offY, int wait)
    {
        AppData? app = App;
        int frames = app?.SebOf(app.resGame_, "game", AppData.RESGAME_SEB_EFFECT_PRE_AURA)?.Length ?? 0;
        effects_.Add(Record(EFF_HIGH_TENSION, 0, wait, frames, offX, offY));
    }

    /// <summary>Empties the command queue; a running command's insertion point goes back to the front.</summary>
    public void ClearScript()
    {
        foreach (int[] cmd in script_)
        {
            records_.Spend(cmd);
        }
        script_.Clear();
        if (insertScriptIndex_ != -1)
        {
            insertScriptIndex_ = 0;
        }
    }

    /// <summary>The kind of the first queued command; 1 when the queue is empty (-1 for an empty command).</summary>
    public int GetFirstScriptId() => script_.Count == 0 ? 1 : script_[0].Length == 0 ? -1 : script_[0][0];

    public void SetCorrectWait(int wait) => correctWait_ = wait;

    /// <summary>The stage item record of an id; none outside the table.</summary>
    private static StageItemData? StageItemOf(int id)
    {
        StageItemData?[] table = App?.stageItemData_ ?? [];
        return (uint)id < (uint)table.Length ? table[id] : null;
    }
}
