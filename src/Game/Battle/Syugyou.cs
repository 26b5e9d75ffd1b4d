using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using DuvizUrurary.Form;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Types;
using DuvizUrurary.Util;
using Game.Data;
using Game.Form;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Battle;

/// <summary>
/// A training slot: residents fight the enemies of a map group for the group's training time. The fight animates
/// frame by frame while the game runs (<see cref="Update"/>), and time that passes without frames is caught up in
/// coarse exchanges (<see cref="AddSecond"/>). At the end the residents win experience by the damage the enemies took,
/// and the enemies that fell may have left rewards.
/// </summary>
/// <remarks>
/// Every random number comes from the game state's general generator, in a fixed order that is part of the
/// behaviour. A fight step allocates nothing: the fight records are plain int arrays, and each record's frame count
/// and hit frame are looked up only when its pose changes.
/// </remarks>
public class Syugyou
{
    // The fight record.
    public const int DATA_STATE = 0;
    public const int DATA_FRAME = 1;
    public const int DATA_SEB = 2;
    public const int DATA_WAIT = 3;
    public const int DATA_HP = 4;
    public const int DATA_HP_MAX = 5;
    public const int DATA_POWER = 6;
    public const int DATA_TAKARABAKO = 7;
    public const int DATA_DAMAGE_AFFINITY = 8;
    public const int DATA_LEVEL = 9;
    public const int DATA_END = 10;

    public const int STATE_WAIT = 0;
    public const int STATE_ATTACK = 1;
    public const int STATE_DAMAGE = 2;
    public const int STATE_DEATH = 3;

    /// <summary>The seconds of one exchange when time is caught up.</summary>
    public const int ATTACK_INTERVAL_SECOND = 5;

    /// <summary>A resident's hit points per training hour and level, shared among the residents.</summary>
    public const int BASE_HP = 1440;

    /// <summary>An enemy's hit points per training hour and level, shared among the enemies.</summary>
    public const int ENEMY_BASE_HP = 960;

    /// <summary>The frames between two attacks of the per-frame fight.</summary>
    public const int ATTACK_WAIT_FRAME = 100;

    /// <summary>The frames of the result animation that hands the experience out.</summary>
    public const int RESULT_FRAME = 60;

    /// <summary>The frames a level-up holds its resident in the result animation.</summary>
    public const int LEVEL_UP_FRAME = 20;

    /// <summary>The tickets to open slot 0 to 7.</summary>
    public static readonly int[] OPEN_COST = [0, 800, 800, 800, 800, 800, 800, 800];

    // The body sheet's layer that marks the hit frame of an attack, and the game sheet's animation of a fall.
    private const int LayerHit = 5;
    private const int GameSebDeath = AppData.RESGAME_SEB_EFFECT_HIT_06;

    // The panel: its fill colours, the number sheet of its time and the frame of its reward icon.
    private static readonly int PanelColour = GraphicsContext.GetColorOfRGB(9, 46, 122);
    private static readonly int PanelResultColour = GraphicsContext.GetColorOfRGB(255, 209, 25);
    private const int TimeDigits = 39;
    private const int RewardIconFrame = 1;

    // A pose key no pose has.
    private const int NoPose = int.MinValue;

    public static AppData? apdat_;

    // The poses whose animation has no frames, logged once each.
    private static readonly HashSet<int> reportedEmpty_ = [];

    // The frame count and hit frame of each animation of the body sheet, for the animation object they were read
    // from: a pose changes every few frames, its animation's frames are read once.
    private static Seb?[] animSeb_ = new Seb?[64];
    private static int[] animFrames_ = new int[64];
    private static int[] animHit_ = new int[64];

    /// <summary>The slot is open (bought).</summary>
    public bool enable_;

    /// <summary>The map group trained against; none while the slot is empty.</summary>
    public MapGroupData? mapgroup_;
    public List<Human> residents_ = [];

    /// <summary>The enemy characters, one per resident while the group's enemies last.</summary>
    public List<Character> enemies_ = [];

    /// <summary>Seconds of training done; may pass the time limit.</summary>
    public long second_;
    public List<int[]> residentData_ = [];
    public List<int[]> enemyData_ = [];

    /// <summary>The rewards dropped by fallen enemies, handed out with the result.</summary>
    public List<Reward> rewards_ = [];
    public int waitAttackFrame_;

    // Per resident, made by the result: experience still to hand out, won in total, frames of the animation so far,
    // frames of pause after a level-up, frames left of the level-up display.
    public int[] exp_ = [];
    public int[] expOld_ = [];
    public int[] expFrame_ = [];
    public int[] expWait_ = [];
    public int[] lvUpFrame_ = [];

    // What each side's fight needs per record beyond its fight record, looked up once, not every frame.
    private readonly Poses residentPoses_ = new();
    private readonly Poses enemyPoses_ = new();

    /// <summary>An empty, closed slot.</summary>
    public Syugyou()
    {
        apdat_ ??= AppData.Current;
    }

    private static AppData? App => apdat_ ?? AppData.Current;

    /// <summary>Empties the slot, keeping it open or closed as it is, and the result as it is.</summary>
    public void Reset()
    {
        mapgroup_ = null;
        residents_ = [];
        enemies_ = [];
        residentData_ = [];
        enemyData_ = [];
        rewards_ = [];
        second_ = 0;
        waitAttackFrame_ = 0;
    }

    /// <summary>Whether a map group is being trained against.</summary>
    public bool IsTraining => mapgroup_ is not null;

    /// <summary>This slot's position in the game state's slot list; -1 when it is not one of them.</summary>
    public int GetIndex() => App?.syugyouList_.IndexOf(this) ?? -1;

    /// <summary>The tickets to open this slot.</summary>
    /// <exception cref="InvalidOperationException">The slot is not one of the game state's slots.</exception>
    public int GetOpenCost()
    {
        int index = GetIndex();
        return index >= 0 && index < OPEN_COST.Length
            ? OPEN_COST[index]
            : throw new InvalidOperationException("training slot " + index + " has no opening cost");
    }

    // ---- set-up ----

    /// <summary>
    /// Starts training <paramref name="humans"/> against <paramref name="mapgroup"/>: one enemy per resident, each a
    /// different enemy entry of the group's maps, stages and enemy rows (drawn while entries last), and the fight
    /// records. The residents share <see cref="BASE_HP"/> per training hour and level, the enemies
    /// <see cref="ENEMY_BASE_HP"/>; a resident hits as hard as its level, held to at most five above the group's
    /// training level.
    /// </summary>
    /// <exception cref="ArgumentException">There is no resident; the slot is left as it was.</exception>
    public void Setup(MapGroupData mapgroup, IReadOnlyList<Human> humans)
    {
        ArgumentNullException.ThrowIfNull(mapgroup);
        ArgumentNullException.ThrowIfNull(humans);
        int n = humans.Count;
        if (n == 0)
        {
            throw new ArgumentException("training slot " + GetIndex() + " cannot train without residents", nameof(humans));
        }
        AppData app = App ?? throw new InvalidOperationException("no game state to train in");
        mapgroup_ = mapgroup;
        rewards_ = [];
        residents_ = new List<Human>(n);
        for (int i = 0; i < n; i++)
        {
            residents_.Add(humans[i]);
        }

        var pool = new List<MapEnemyData>();
        foreach (MapData map in mapgroup.GetMapList())
        {
            foreach (MapStageData stage in map.GetStageList())
            {
                pool.AddRange(stage.GetEnemyList());
            }
        }
        enemies_ = new List<Character>(n);
        for (int i = 0; i < n && pool.Count > 0; i++)
        {
            int k = AppData.Random(pool.Count);
            MapEnemyData entry = pool[k];
            pool.RemoveAt(k);
            if (Record(app.characters_, entry.chara_) is { } chara)
            {
                enemies_.Add(chara);
            }
            else
            {
                Log.Error("training: enemy row " + entry.id_ + " names no character " + entry.chara_ + "; it is left out");
            }
        }

        residentData_ = new List<int[]>(n);
        foreach (Human h in residents_)
        {
            int level = h.GetLevel();
            var r = new int[DATA_END];
            r[DATA_HP] = r[DATA_HP_MAX] = mapgroup.syugyouHour_ * level * (BASE_HP / n);
            r[DATA_POWER] = Math.Max(1, Math.Min(level, mapgroup.syugyouLevel_ + 5));
            r[DATA_TAKARABAKO] = -1;
            residentData_.Add(r);
        }
        enemyData_ = new List<int[]>(enemies_.Count);
        for (int i = 0; i < enemies_.Count; i++)
        {
            var r = new int[DATA_END];
            r[DATA_HP] = r[DATA_HP_MAX] = mapgroup.syugyouHour_ * mapgroup.syugyouLevel_ * (ENEMY_BASE_HP / n);
            r[DATA_POWER] = mapgroup.syugyouLevel_;
            r[DATA_TAKARABAKO] = -1;
            r[DATA_LEVEL] = mapgroup.syugyouLevel_;
            enemyData_.Add(r);
        }
    }

    // ---- the fight ----

    /// <summary>
    /// One fight step: both sides' poses advance a frame; then, before the time limit, the first attacking enemy and
    /// the first attacking resident land their hit at the hit frame of their attack (any frame when
    /// <paramref name="skip"/> is set, the residents only when no enemy hit landed) on a waiting opponent found from a
    /// random start; and once no record attacks or reels and the attack wait has run out, a waiting member of a random
    /// side starts an attack, the next one no sooner than <see cref="ATTACK_WAIT_FRAME"/> steps later.
    /// </summary>
    public void Update(bool skip)
    {
        if (mapgroup_ is null)
        {
            return;
        }
        Step(skip, Prepare(true), Prepare(false), GameFrames(GameSebDeath), mapgroup_.GetSyugyouSecondLimit());
    }

    /// <summary>The fight step of <see cref="Update"/> over the sides' prepared lookups.</summary>
    private void Step(bool skip, Poses foes, Poses res, int deathFrames, long limit)
    {
        UpdatePoses(foes, deathFrames);
        UpdatePoses(res, deathFrames);
        if (second_ < limit)
        {
            Passes(skip, foes, res);
        }
    }

    /// <summary>The hits and the attack start of a fight step, after its frame.</summary>
    private void Passes(bool skip, Poses foes, Poses res)
    {
        bool found = false;
        bool enemyHit = false;
        int e = FirstActive(foes.Records);
        if (e >= 0)
        {
            found = true;
            int[] a = foes.Records[e];
            if (a[DATA_STATE] == STATE_ATTACK && (a[DATA_FRAME] == foes.Entries[e].Hit || skip))
            {
                int d = FindWaiting(res.Records);
                if (d >= 0)
                {
                    Hit(a, ElementOf(ref foes.Entries[e]), res, d);
                    enemyHit = true;
                }
            }
        }
        int r = FirstActive(res.Records);
        if (r >= 0)
        {
            found = true;
            int[] a = res.Records[r];
            if (a[DATA_STATE] == STATE_ATTACK && (a[DATA_FRAME] == res.Entries[r].Hit || (skip && !enemyHit)))
            {
                int d = FindWaiting(foes.Records);
                if (d >= 0 && Hit(a, ElementOf(ref res.Entries[r]), foes, d))
                {
                    Drop(d);
                }
            }
        }
        if (waitAttackFrame_ > 0)
        {
            waitAttackFrame_--;
        }
        if (found || waitAttackFrame_ != 0)
        {
            return;
        }
        waitAttackFrame_ = ATTACK_WAIT_FRAME;
        Poses side = AppData.Random(2) == 1 ? res : foes;
        int attacker = FindWaiting(side.Records);
        if (attacker >= 0)
        {
            int[] a = side.Records[attacker];
            a[DATA_STATE] = STATE_ATTACK;
            a[DATA_FRAME] = 0;
            SetAttackPose(a, ref side.Entries[attacker]);
        }
    }

    /// <summary>Advances the poses of the enemy records by one frame.</summary>
    public void UpdateEnemy() => UpdatePoses(Prepare(true), GameFrames(GameSebDeath));

    /// <summary>Advances the poses of the resident records by one frame.</summary>
    public void UpdateResident() => UpdatePoses(Prepare(false), GameFrames(GameSebDeath));

    private static void UpdatePoses(Poses p, int deathFrames)
    {
        Span<int[]> records = CollectionsMarshal.AsSpan(p.Records);
        Span<Entry> entries = p.Entries.AsSpan();
        int n = Math.Min(records.Length, entries.Length);
        for (int i = 0; i < n; i++)
        {
            int[] r = records[i];
            ref Entry e = ref entries[i];
            if (e.Chara is null)
            {
                continue;
            }
            switch (r[DATA_STATE])
            {
                case STATE_WAIT:
                    r[DATA_SEB] = e.Wait;
                    if (e.Key != KeyOf(e.Wait, false))
                    {
                        Refresh(ref e, e.Wait, false);
                    }
                    int next = r[DATA_FRAME] + 1;
                    r[DATA_FRAME] = (uint)next < (uint)e.Frames ? next : Mod(next, e.Frames);
                    break;
                case STATE_ATTACK:
                    SetAttackPose(r, ref e);
                    if (++r[DATA_FRAME] >= e.Frames)
                    {
                        ToWait(r, ref e);
                    }
                    break;
                case STATE_DAMAGE:
                    SetPose(r, ref e, e.Damage, false);
                    if (++r[DATA_FRAME] >= e.Frames)
                    {
                        ToWait(r, ref e);
                    }
                    break;
                case STATE_DEATH:
                    SetPose(r, ref e, e.KnockBack, false);
                    r[DATA_FRAME] = 0;
                    r[DATA_WAIT] = Math.Min(r[DATA_WAIT] + 1, deathFrames);
                    break;
                default:
                    break;
            }
        }
    }

    /// <summary>A resident's element is its fighter's, an enemy's its character's; -1 without either.</summary>
    private static int ElementOf(ref Entry e) => e.Human is { } h ? h.GetElement() : e.Chara?.element_ ?? -1;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void ToWait(int[] r, ref Entry e)
    {
        r[DATA_STATE] = STATE_WAIT;
        r[DATA_FRAME] = 0;
        SetPose(r, ref e, e.Wait, false);
    }

    /// <summary>
    /// Attacker record <paramref name="a"/> of element <paramref name="element"/> hits defender <paramref name="d"/>
    /// of side <paramref name="p"/>: the defender reels, loses the attacker's power plus 2, 0 or 1 by the affinity,
    /// and falls below 1 hit point. True when it fell.
    /// </summary>
    private static bool Hit(int[] a, int element, Poses p, int d)
    {
        int[] r = p.Records[d];
        ref Entry e = ref p.Entries[d];
        Character? c = e.Chara;
        r[DATA_STATE] = STATE_DAMAGE;
        r[DATA_FRAME] = 0;
        if (c is not null)
        {
            SetPose(r, ref e, e.Damage, false);
        }
        int f = AppData.GetElementAffinity(element, ElementOf(ref e));
        int bonus = f switch
        {
            AppData.ELEMENT_AFFINITY_GOOD => 2,
            AppData.ELEMENT_AFFINITY_BAD => 0,
            _ => 1,
        };
        r[DATA_HP] = unchecked(r[DATA_HP] - (a[DATA_POWER] + bonus));
        r[DATA_DAMAGE_AFFINITY] = f;
        bool fell = r[DATA_HP] < 1;
        if (fell)
        {
            r[DATA_STATE] = STATE_DEATH;
            if (c is not null)
            {
                SetPose(r, ref e, e.KnockBack, false);
            }
        }
        if (FormManagerBase.GetInstance()?.GetTopForm() is SubForm { type_: SubForm.TYPE_SYUGYOU_LIST })
        {
            App?.PlaySe(AppData.RESSOUND_SND_SE_ATTACK01);
        }
        return fell;
    }

    /// <summary>
    /// The drop of an enemy a resident felled: by a roll of 100, a rare skill item, a rare ability item (both in item
    /// chests), a rare character (in a character chest) or a normal item of the group's item level; nothing when the
    /// draw finds none.
    /// </summary>
    private void Drop(int enemy)
    {
        AppData? app = App;
        int roll = AppData.Random(100);
        if (app is null || mapgroup_ is null)
        {
            return;
        }
        int type;
        int value;
        if (roll < 25)
        {
            type = Reward.TYPE_TAKARABAKO_ITEM;
            value = app.GetRandomRareItemSkill(AppData.ITEM_KEISUU, AppData.ITEM_STAR, -1)?.id_ ?? -1;
        }
        else if (roll < 50)
        {
            type = Reward.TYPE_TAKARABAKO_ITEM;
            value = app.GetRandomRareItemNouryoku(AppData.ITEM_KEISUU, AppData.ITEM_STAR, -1)?.id_ ?? -1;
        }
        else if (roll < 75)
        {
            type = Reward.TYPE_TAKARABAKO_CHARA;
            value = app.GetRandomRareCharacter(AppData.CHARA_KEISUU, AppData.CHARA_STAR, -1)?.id_ ?? -1;
        }
        else
        {
            type = Reward.TYPE_ITEM;
            value = app.GetRandomNormalItem2(mapgroup_.syugyouItemLevel_)?.id_ ?? -1;
        }
        if (value == -1)
        {
            return;
        }
        rewards_.Add(new Reward(type, -1, -1, -1, -1, value));
        enemyData_[enemy][DATA_TAKARABAKO] = rewards_.Count - 1;
    }

    /// <summary>The first record that attacks or reels; -1 when none does.</summary>
    private static int FirstActive(List<int[]> list)
    {
        Span<int[]> records = CollectionsMarshal.AsSpan(list);
        for (int i = 0; i < records.Length; i++)
        {
            int state = records[i][DATA_STATE];
            if (state is STATE_ATTACK or STATE_DAMAGE)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>A waiting record found cyclically from a random start (drawn also when none waits); -1 when none waits.</summary>
    private static int FindWaiting(List<int[]> list)
    {
        Span<int[]> records = CollectionsMarshal.AsSpan(list);
        int count = records.Length;
        int start = AppData.Random(count);
        for (int k = 0; k < count; k++)
        {
            int i = (start + k) % count;
            if (records[i][DATA_STATE] == STATE_WAIT)
            {
                return i;
            }
        }
        return -1;
    }

    // ---- the clock ----

    /// <summary>
    /// Advances the training clock by <paramref name="add"/> seconds. Time up to the limit is caught up in exchanges
    /// of <see cref="ATTACK_INTERVAL_SECOND"/> seconds, each an attack of a random side landing at once on a random
    /// waiting opponent; the clock itself takes the whole time and may pass the limit. An empty slot has no clock.
    /// </summary>
    public void AddSecond(long add)
    {
        if (mapgroup_ is null || add <= 0)
        {
            return;
        }
        if (add > 1 && Config.PRINT)
        {
            Log.Info("##### syugyou a " + second_ + " " + add);
        }
        long limit = mapgroup_.GetSyugyouSecondLimit();
        long n = Math.Min(add, limit - second_);
        if (n >= ATTACK_INTERVAL_SECOND)
        {
            // The cycles change no record list, fighter or character: the lookups made now serve them all.
            Poses foes = Prepare(true);
            Poses res = Prepare(false);
            int deathFrames = GameFrames(GameSebDeath);
            for (long cycle = n / ATTACK_INTERVAL_SECOND; cycle > 0; cycle--)
            {
                Cycle(foes, res, deathFrames);
            }
        }
        second_ = add > long.MaxValue - second_ ? long.MaxValue : second_ + add;
        if (add > 1 && Config.PRINT)
        {
            Log.Info("##### syugyou b " + second_ + " " + add);
        }
    }

    /// <summary>
    /// One exchange of a catch-up: the attack wait cleared, every record not fallen back to waiting at frame 0, a
    /// fight step with <c>skip</c>; every waiting or reeling record back to waiting at frame 0, a second such step. The
    /// steps are folded into the resets here, with the same records and draws as the four passes in a row: in the
    /// first step every record waits or lies fallen, so no hit can land and the attack starts at once; in the second
    /// every record but the attacker waits.
    /// </summary>
    private void Cycle(Poses foes, Poses res, int deathFrames)
    {
        if (!foes.Whole || !res.Whole)
        {
            // A record without its character keeps whatever state it has: the passes one by one. Within a catch-up
            // the clock is below the limit, so the steps need not look at it.
            waitAttackFrame_ = 0;
            ResetPoses(foes, res, STATE_DEATH, -1);
            Step(true, foes, res, deathFrames, long.MaxValue);
            ResetPoses(foes, res, STATE_WAIT, STATE_DAMAGE);
            Step(true, foes, res, deathFrames, long.MaxValue);
            return;
        }
        // The reset and the first step's frame: the living wait at their wait pose's frame 1.
        Settle(foes, false, deathFrames);
        Settle(res, false, deathFrames);
        // The first step's attack: the wait was cleared and nobody attacks or reels.
        waitAttackFrame_ = ATTACK_WAIT_FRAME;
        Poses side = AppData.Random(2) == 1 ? res : foes;
        int attacker = FindWaiting(side.Records);
        if (attacker >= 0)
        {
            int[] a = side.Records[attacker];
            a[DATA_STATE] = STATE_ATTACK;
            a[DATA_FRAME] = 0;
            SetAttackPose(a, ref side.Entries[attacker]);
        }
        // The second reset and the second step's frame, then its hits.
        Settle(foes, true, deathFrames);
        Settle(res, true, deathFrames);
        Passes(true, foes, res);
    }

    /// <summary>
    /// Brings records back to waiting at frame 0 with the wait pose: with <paramref name="also"/> -1 every record not
    /// in state <paramref name="state"/>, else every record in one of the two states.
    /// </summary>
    private static void ResetPoses(Poses foes, Poses res, int state, int also)
    {
        for (int side = 0; side < 2; side++)
        {
            Poses p = side == 0 ? foes : res;
            Span<int[]> records = CollectionsMarshal.AsSpan(p.Records);
            Span<Entry> entries = p.Entries.AsSpan();
            int n = Math.Min(records.Length, entries.Length);
            for (int i = 0; i < n; i++)
            {
                int[] r = records[i];
                int s = r[DATA_STATE];
                bool hit = also == -1 ? s != state : s == state || s == also;
                if (hit && entries[i].Chara is not null)
                {
                    ToWait(r, ref entries[i]);
                }
            }
        }
    }

    /// <summary>
    /// A side's reset of a catch-up exchange and the frame of the step after it: a record that lies fallen counts its
    /// fall on; one that attacks (after the attack has started) takes its attack's next frame; any other waits at its
    /// wait pose's frame 1.
    /// </summary>
    private static void Settle(Poses p, bool attackStarted, int deathFrames)
    {
        Span<int[]> records = CollectionsMarshal.AsSpan(p.Records);
        Span<Entry> entries = p.Entries.AsSpan();
        int n = Math.Min(records.Length, entries.Length);
        for (int i = 0; i < n; i++)
        {
            int[] r = records[i];
            ref Entry e = ref entries[i];
            if (e.Chara is null)
            {
                continue;
            }
            switch (r[DATA_STATE])
            {
                case STATE_DEATH:
                    SetPose(r, ref e, e.KnockBack, false);
                    r[DATA_FRAME] = 0;
                    r[DATA_WAIT] = Math.Min(r[DATA_WAIT] + 1, deathFrames);
                    break;
                case STATE_ATTACK when attackStarted:
                    SetAttackPose(r, ref e);
                    if (++r[DATA_FRAME] >= e.Frames)
                    {
                        ToWait(r, ref e);
                    }
                    break;
                default:
                    r[DATA_STATE] = STATE_WAIT;
                    SetPose(r, ref e, e.Wait, false);
                    r[DATA_FRAME] = e.Frames > 1 ? 1 : 0;
                    break;
            }
        }
    }

    // ---- the end ----

    /// <summary>
    /// Whether the training has ended: the time limit reached, every enemy fallen or every resident fallen. Never
    /// for an empty slot.
    /// </summary>
    public bool IsFinish()
    {
        if (mapgroup_ is null)
        {
            return false;
        }
        return second_ >= mapgroup_.GetSyugyouSecondLimit() || AllFallen(enemyData_) || AllFallen(residentData_);
    }

    private static bool AllFallen(List<int[]> records)
    {
        foreach (int[] r in records)
        {
            if (r[DATA_STATE] != STATE_DEATH)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Ends the training and works out the experience: each enemy counts its fusion experience at the group's fusion
    /// level by the share of its hit points it lost (all when it fell, at least 20 per cent); every resident wins the
    /// sum, one that fell half of it.
    /// </summary>
    public void Result()
    {
        if (mapgroup_ is null)
        {
            return;
        }
        second_ = mapgroup_.GetSyugyouSecondLimit();
        long sum = 0;
        for (int k = 0; k < enemyData_.Count && k < enemies_.Count; k++)
        {
            int[] r = enemyData_[k];
            long p;
            if (r[DATA_STATE] == STATE_DEATH)
            {
                p = 100;
            }
            else
            {
                p = r[DATA_HP_MAX] == 0 ? 0 : ((long)r[DATA_HP_MAX] - r[DATA_HP]) * 100 / r[DATA_HP_MAX];
                p = Math.Max(p, 20);
            }
            sum += p * enemies_[k].GetGouseiExp(mapgroup_.syugyouGouseiLevel_) / 100;
        }
        int total = (int)Math.Clamp(sum, 0, int.MaxValue);
        int n = residents_.Count;
        exp_ = new int[n];
        expOld_ = new int[n];
        expFrame_ = new int[n];
        expWait_ = new int[n];
        lvUpFrame_ = new int[n];
        for (int k = 0; k < n; k++)
        {
            bool fell = k < residentData_.Count && residentData_[k][DATA_STATE] == STATE_DEATH;
            exp_[k] = expOld_[k] = fell ? total / 2 : total;
        }
    }

    /// <summary>
    /// One frame of the result animation: each resident's experience is handed out in even steps over
    /// <see cref="RESULT_FRAME"/> frames; a level-up holds that resident for <see cref="LEVEL_UP_FRAME"/> frames.
    /// </summary>
    public void ResultUpdate()
    {
        int n = Math.Min(residents_.Count, Math.Min(Math.Min(exp_.Length, expOld_.Length), Math.Min(Math.Min(expFrame_.Length, expWait_.Length), lvUpFrame_.Length)));
        for (int k = 0; k < n; k++)
        {
            if (lvUpFrame_[k] > 0)
            {
                lvUpFrame_[k]--;
            }
            if (expWait_[k] > 0)
            {
                expWait_[k]--;
                continue;
            }
            int e = expOld_[k];
            if (e <= 0)
            {
                continue;
            }
            int t = expFrame_[k];
            expFrame_[k] = (int)((t + 1L) % int.MaxValue);
            int step = Graph.Easing(0, e, RESULT_FRAME, t + 1, 0) - Graph.Easing(0, e, RESULT_FRAME, t, 0);
            if (step <= 0)
            {
                continue;
            }
            exp_[k] = Math.Max(0, exp_[k] - step);
            Human h = residents_[k];
            int level = h.GetLevel();
            h.AddExp(step);
            if (h.GetLevel() != level)
            {
                expWait_[k] = LEVEL_UP_FRAME;
                lvUpFrame_[k] = LEVEL_UP_FRAME;
            }
        }
    }

    /// <summary>Whether the result animation has handed everything out (at once without residents).</summary>
    public bool IsResultFinish()
    {
        if (residents_.Count == 0)
        {
            return true;
        }
        foreach (int e in exp_)
        {
            if (e > 0)
            {
                return false;
            }
        }
        return true;
    }

    // ---- the panel ----

    /// <summary>
    /// The slot's panel in (left, top, w, h): the fill (gold for the result), the training-ground backdrop inside it,
    /// the enemies right of the middle and the residents left of it, each on the ground line with its HP gauge and,
    /// for an enemy that dropped one, the reward icon; a fall or a hit effect over each; and the time left in the top
    /// right corner. Nothing for an empty slot.
    /// </summary>
    public void Draw(GraphicsContext g, int left, int top, int w, int h, bool result)
    {
        ArgumentNullException.ThrowIfNull(g);
        AppData? app = App;
        if (mapgroup_ is null || app is null)
        {
            return;
        }
        AppData.FillRect(g, left, top, w, h, result ? PanelResultColour : PanelColour);
        g.ClipRect(left + 1, top + 1, w - 2, h - 3, true);
        try
        {
            DrawSprite(g, app.resCom_, "com", AppData.RESCOM_SEB_CHARA_BACK01, left, top, 0);
        }
        finally
        {
            g.PopClip();
        }

        int ground = top + h - 6;
        int effects = top + h - 22;
        for (int k = enemyData_.Count - 1; k >= 0; k--)
        {
            int[] r = enemyData_[k];
            if (k >= enemies_.Count)
            {
                continue;
            }
            Character c = enemies_[k];
            int x = EnemyX(left, w, k);
            // Drawn twice: at the character's own scale with the normal shadow, then at full scale with an enemy's.
            c.Draw(g, x, ground, 0, r[DATA_SEB] + 1, r[DATA_FRAME]);
            c.Draw(g, x, ground, 0, r[DATA_SEB] + 1, r[DATA_FRAME], 100, true, true);
            app.DrawBattleHPGauge(g, x, ground, r[DATA_HP], r[DATA_HP_MAX], c.element_, 0);
            if (r[DATA_TAKARABAKO] != -1)
            {
                app.DrawIconReward(g, x - 3, top + h - 19, RewardIconFrame);
            }
        }
        for (int k = residentData_.Count - 1; k >= 0; k--)
        {
            int[] r = residentData_[k];
            if (k >= residents_.Count || residents_[k].GetCharacter() is not { } c)
            {
                continue;
            }
            int x = ResidentX(left, w, k);
            c.Draw(g, x, ground, 0, r[DATA_SEB], r[DATA_FRAME]);
            app.DrawBattleHPGauge(g, x, ground, r[DATA_HP], r[DATA_HP_MAX], residents_[k].GetElement(), 0);
        }
        for (int k = 0; k < enemyData_.Count; k++)
        {
            DrawEffect(g, app, enemyData_[k], EnemyX(left, w, k), effects);
        }
        for (int k = 0; k < residentData_.Count; k++)
        {
            DrawEffect(g, app, residentData_[k], ResidentX(left, w, k), effects);
        }

        long limit = mapgroup_.GetSyugyouSecondLimit();
        if (second_ < limit)
        {
            int x0 = app.DrawTimeImage(g, limit - second_, left + w - 1, top + 3, GraphicsContext.ANCHOR_RIGHT, TimeDigits);
            DrawSprite(g, app.resCom_, "com", AppData.RESCOM_SEB_STR_ATO, x0 - 16, top + 1, 0);
        }
    }

    /// <summary>Enemy k's point: index 0 nearest the middle, 32 units apart.</summary>
    private static int EnemyX(int left, int w, int k) => left + (w / 2) + 16 + (32 * k);

    /// <summary>Resident k's point, mirrored about the middle.</summary>
    private static int ResidentX(int left, int w, int k) => left + (w / 2) - 16 - (32 * k);

    /// <summary>
    /// A record's effect at (x, y): its fall at the frame it has counted, its hit (a strong one brighter) at its reel's
    /// frame; only while that frame is one of the animation's, so that a finished effect is gone, not held.
    /// </summary>
    private static void DrawEffect(GraphicsContext g, AppData app, int[] r, int x, int y)
    {
        int seb;
        int frame;
        switch (r[DATA_STATE])
        {
            case STATE_DEATH:
                seb = AppData.RESGAME_SEB_EFFECT_HIT_06;
                frame = r[DATA_WAIT];
                break;
            case STATE_DAMAGE:
                seb = r[DATA_DAMAGE_AFFINITY] == AppData.ELEMENT_AFFINITY_GOOD ? AppData.RESGAME_SEB_EFFECT_HIT_03 : AppData.RESGAME_SEB_EFFECT_HIT_01;
                frame = r[DATA_FRAME];
                break;
            default:
                return;
        }
        if (app.SebOf(app.resGame_, "game", seb) is { } effect && frame >= 0 && frame < effect.GetMaxFrame())
        {
            app.resGame_!.DrawSeb(g, x, y, seb, frame);
        }
    }

    /// <summary>A frame of an animation of a package; nothing (logged once) when the package lacks it.</summary>
    private static void DrawSprite(GraphicsContext g, ResourceManager? package, string name, int seb, int x, int y, int frame)
    {
        if (App?.SebOf(package, name, seb) is not null)
        {
            package!.DrawSeb(g, x, y, seb, frame);
        }
    }

    // ---- poses ----

    /// <summary>
    /// Per record of one side: the fighter and character it stands for, the character's poses and the animation of
    /// its attack, and the pose the record shows with that animation's frame count and hit frame.
    /// </summary>
    private struct Entry
    {
        public Human? Human;
        public int CharaId;
        public Character? Chara;
        public int Wait;
        public int Damage;
        public int KnockBack;
        public int Attack;
        public int Key;
        public int Frames;
        public int Hit;
    }

    /// <summary>One side's records with their entries, and the body sheet the entries were read from.</summary>
    private sealed class Poses
    {
        public List<int[]> Records = [];
        public Seb?[]? Body;
        public Entry[] Entries = [];

        /// <summary>Every record has its character.</summary>
        public bool Whole = true;
    }

    /// <summary>
    /// The side's per-record lookups, made again when its records, its fighters, their characters or the body sheet
    /// are no longer those they were made for; a record keeps the pose it was stored with until it changes.
    /// </summary>
    private Poses Prepare(bool enemy)
    {
        Poses p = enemy ? enemyPoses_ : residentPoses_;
        List<int[]> records = enemy ? enemyData_ : residentData_;
        int n = records.Count;
        Seb?[]? body = App?.resBody_?.seb;
        bool current = ReferenceEquals(p.Records, records) && ReferenceEquals(p.Body, body) && p.Entries.Length == n;
        for (int i = 0; current && i < n; i++)
        {
            ref Entry e = ref p.Entries[i];
            current = enemy
                ? ReferenceEquals(e.Chara, i < enemies_.Count ? enemies_[i] : null)
                : i < residents_.Count ? ReferenceEquals(e.Human, residents_[i]) && e.CharaId == residents_[i].characterIndex_ : e.Human is null;
        }
        if (current)
        {
            return p;
        }
        p.Records = records;
        p.Body = body;
        p.Entries = new Entry[n];
        p.Whole = true;
        for (int i = 0; i < n; i++)
        {
            ref Entry e = ref p.Entries[i];
            if (enemy)
            {
                e.Chara = i < enemies_.Count ? enemies_[i] : null;
            }
            else if (i < residents_.Count)
            {
                e.Human = residents_[i];
                e.CharaId = residents_[i].characterIndex_;
                e.Chara = residents_[i].GetCharacter();
            }
            e.Attack = -1;
            p.Whole &= e.Chara is not null;
            if (e.Chara is { } c)
            {
                e.Wait = c.GetSebWait();
                e.Damage = c.GetSebDamage();
                e.KnockBack = c.GetSebKnockBack();
                e.Attack = AttackSeb(c);
            }
            e.Key = NoPose;
            e.Frames = 1;
            e.Hit = -1;
            int[] r = records[i];
            Refresh(ref e, r[DATA_SEB], r[DATA_STATE] == STATE_ATTACK && e.Attack == -1);
        }
        return p;
    }

    /// <summary>The record takes its character's attack pose: its first near attack's animation, or its wait pose without a hit frame.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void SetAttackPose(int[] r, ref Entry e)
    {
        if (e.Chara is null)
        {
            return;
        }
        bool noHit = e.Attack == -1;
        SetPose(r, ref e, noHit ? e.Wait : e.Attack, noHit);
    }

    /// <summary>The animation of the character's first near attack; -1 when it has none.</summary>
    private static int AttackSeb(Character c)
    {
        AppData? app = App;
        if (app is null || Record(app.motionData_, c.motion_) is null)
        {
            return -1;
        }
        int[][] rows = c.GetAttackMotionArray(false);
        if (rows.Length == 0 || rows[0].Length <= Character.MOTION_ID)
        {
            return -1;
        }
        return Record(app.attackMotionData_, rows[0][Character.MOTION_ID])?.seb_ ?? -1;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void SetPose(int[] r, ref Entry e, int seb, bool noHit)
    {
        r[DATA_SEB] = seb;
        if (e.Key != KeyOf(seb, noHit))
        {
            Refresh(ref e, seb, noHit);
        }
    }

    private static int KeyOf(int seb, bool noHit) => unchecked((seb * 2) + (noHit ? 1 : 0));

    /// <summary>Looks the frame count and hit frame of a pose up in the body sheet's animations.</summary>
    private static void Refresh(ref Entry e, int seb, bool noHit)
    {
        e.Key = KeyOf(seb, noHit);
        AppData? app = App;
        Seb?[]? body = app?.resBody_?.seb;
        Seb? pose = body is not null && (uint)seb < (uint)body.Length && body[seb] is { } known ? known : app?.BodySeb(seb);
        if (pose is null)
        {
            e.Frames = 1;
            e.Hit = -1;
            return;
        }
        if ((uint)seb >= (uint)animSeb_.Length || !ReferenceEquals(animSeb_[seb], pose))
        {
            Learn(seb, pose);
        }
        e.Frames = animFrames_[seb];
        e.Hit = noHit ? -1 : animHit_[seb];
    }

    /// <summary>Reads an animation's frame count and hit frame into the table of the body sheet's animations.</summary>
    private static void Learn(int seb, Seb pose)
    {
        if (seb >= animSeb_.Length)
        {
            int size = Math.Max(seb + 1, animSeb_.Length * 2);
            Array.Resize(ref animSeb_, size);
            Array.Resize(ref animFrames_, size);
            Array.Resize(ref animHit_, size);
        }
        int frames = FramesOf(pose, "body", seb);
        animSeb_[seb] = pose;
        animFrames_[seb] = frames;
        animHit_[seb] = HitFrame(pose, frames);
    }

    /// <summary>The first frame whose hit layer shows something; -1 when none does.</summary>
    private static int HitFrame(Seb pose, int frames)
    {
        for (int f = 0; f < frames; f++)
        {
            int[]? sp = pose.GetSprite(f, LayerHit);
            if (sp is not null && sp[Seb.SP_TEX_ID] != -1)
            {
                return f;
            }
        }
        return -1;
    }

    /// <summary>The frame count of an animation; one, at frame 0, for a missing animation or one without frames (logged once).</summary>
    private static int FramesOf(Seb? seb, string package, int index)
    {
        int frames = seb?.GetMaxFrame() ?? 0;
        if (frames >= 1)
        {
            return frames;
        }
        if (seb is not null)
        {
            bool first;
            lock (reportedEmpty_)
            {
                first = reportedEmpty_.Add(package == "body" ? index : -1 - index);
            }
            if (first)
            {
                Log.Info("the " + package + " package's animation " + index + " has no frames: it counts as one");
            }
        }
        return 1;
    }

    /// <summary>The frame count of an animation of the game package (at least one).</summary>
    private static int GameFrames(int index)
    {
        AppData? app = App;
        return FramesOf(app?.SebOf(app.resGame_, "game", index), "game", index);
    }

    private static int Mod(int v, int n) => ((v % n) + n) % n;

    private static T? Record<T>(T?[]? table, int id) where T : class =>
        table is not null && id >= 0 && id < table.Length ? table[id] : null;

    // ---- the stored form ----

    /// <summary>The stored form; residents as positions in <paramref name="humans"/> (-1 when absent).</summary>
    public void Serialize(OutputStream os, IReadOnlyList<Human> humans)
    {
        ArgumentNullException.ThrowIfNull(humans);
        StreamUtil.WriteBoolean(os, enable_);
        StreamUtil.WriteInt(os, mapgroup_?.id_ ?? -1);
        if (mapgroup_ is null)
        {
            return;
        }
        StreamUtil.WriteInt(os, residents_.Count);
        foreach (Human h in residents_)
        {
            int index = -1;
            for (int i = 0; i < humans.Count; i++)
            {
                if (ReferenceEquals(humans[i], h))
                {
                    index = i;
                    break;
                }
            }
            StreamUtil.WriteInt(os, index);
        }
        StreamUtil.WriteInt(os, enemies_.Count);
        foreach (Character enemy in enemies_)
        {
            StreamUtil.WriteInt(os, enemy.id_);
        }
        StreamUtil.WriteLong(os, second_);
        WriteRecords(os, residentData_);
        WriteRecords(os, enemyData_);
        StreamUtil.WriteInt(os, rewards_.Count);
        foreach (Reward reward in rewards_)
        {
            reward.Serialize(os);
        }
        StreamUtil.WriteInt(os, waitAttackFrame_);
    }

    /// <summary>Reads the stored form of the first slot (see <see cref="Deserialize(InputStream, IReadOnlyList{Human}, int)"/>).</summary>
    public void Deserialize(InputStream input, IReadOnlyList<Human> humans) => Deserialize(input, humans, 0);

    /// <summary>
    /// Reads the stored form of the slot at <paramref name="slot"/> of its block; residents from their positions in
    /// <paramref name="humans"/>. A resident no longer in the list is left out with its own fight record, and the
    /// enemies with their records are trimmed from the front to the residents left; a slot with no resident left is
    /// emptied. So is a slot whose map group or an enemy names no record, or whose records are not fight records (of
    /// another length, a state out of range, other counts than its residents and enemies).
    /// </summary>
    /// <exception cref="IllegalFileException">A count or a record length is negative or larger than the bytes left.</exception>
    /// <exception cref="EOFException">The slot ends early.</exception>
    public void Deserialize(InputStream input, IReadOnlyList<Human> humans, int slot)
    {
        ArgumentNullException.ThrowIfNull(humans);
        string where = "training slot " + slot;
        enable_ = StreamUtil.ReadBoolean(input);
        int groupId = StreamUtil.ReadInt(input);
        Reset();
        if (groupId < 0)
        {
            return;
        }
        int n = AppData.CheckCount(StreamUtil.ReadInt(input), input, 4, where + " residents");
        var residents = new List<Human?>(AppData.RoomFor(n, input));
        for (int i = 0; i < n; i++)
        {
            int index = StreamUtil.ReadInt(input);
            residents.Add(index >= 0 && index < humans.Count ? humans[index] : null);
        }
        int m = AppData.CheckCount(StreamUtil.ReadInt(input), input, 4, where + " enemies");
        int[] enemyIds = AppData.ReadInts(input, m);
        long second = StreamUtil.ReadLong(input);
        List<int[]> residentData = ReadRecords(input, where + " resident");
        List<int[]> enemyData = ReadRecords(input, where + " enemy");
        int count = AppData.CheckCount(StreamUtil.ReadInt(input), input, Reward.SAVE_SIZE, where + " rewards");
        var rewards = new List<Reward>(AppData.RoomFor(count, input));
        for (int i = 0; i < count; i++)
        {
            var reward = new Reward();
            reward.Deserialize(input);
            rewards.Add(reward);
        }
        int waitAttackFrame = StreamUtil.ReadInt(input);

        AppData? app = App;
        string? damage = null;
        MapGroupData? group = Record(app?.mapgroupData_, groupId);
        var enemies = new List<Character>(enemyIds.Length);
        if (group is null)
        {
            damage = "map group " + groupId + " names no record";
        }
        foreach (int id in enemyIds)
        {
            if (Record(app?.characters_, id) is { } c)
            {
                enemies.Add(c);
            }
            else
            {
                damage ??= "enemy " + id + " names no character";
            }
        }
        if (residentData.Count != n || enemyData.Count != m)
        {
            damage ??= residentData.Count + " resident and " + enemyData.Count + " enemy records for " + n + " residents and " + m + " enemies";
        }
        foreach (List<int[]> records in (List<int[]>[])[residentData, enemyData])
        {
            foreach (int[] r in records)
            {
                if (r.Length != DATA_END || r[DATA_STATE] is < STATE_WAIT or > STATE_DEATH)
                {
                    damage ??= "a fight record of length " + r.Length + (r.Length > 0 ? " in state " + r[0] : "");
                }
            }
        }
        if (damage is not null)
        {
            Log.Warning("game save block " + AppData.SAVEB_SYUGYOU + ", " + where + ": " + damage + "; the slot is emptied");
            return;
        }

        // A resident gone from the fighter list takes its own record with it; the enemies stay paired with theirs.
        for (int i = residents.Count - 1; i >= 0; i--)
        {
            if (residents[i] is null)
            {
                residents.RemoveAt(i);
                residentData.RemoveAt(i);
            }
        }
        while (enemies.Count > residents.Count)
        {
            enemies.RemoveAt(0);
            enemyData.RemoveAt(0);
        }
        if (residents.Count == 0)
        {
            return;
        }
        mapgroup_ = group;
        foreach (Human? h in residents)
        {
            residents_.Add(h!);
        }
        enemies_ = enemies;
        second_ = second;
        residentData_ = residentData;
        enemyData_ = enemyData;
        rewards_ = rewards;
        waitAttackFrame_ = waitAttackFrame;
    }

    private static void WriteRecords(OutputStream os, List<int[]> records)
    {
        StreamUtil.WriteInt(os, records.Count);
        foreach (int[] record in records)
        {
            StreamUtil.WriteInt(os, record.Length);
            foreach (int v in record)
            {
                StreamUtil.WriteInt(os, v);
            }
        }
    }

    private static List<int[]> ReadRecords(InputStream input, string what)
    {
        int n = AppData.CheckCount(StreamUtil.ReadInt(input), input, 4, what + " records");
        var records = new List<int[]>(AppData.RoomFor(n, input));
        for (int i = 0; i < n; i++)
        {
            records.Add(AppData.ReadInts(input, AppData.CheckCount(StreamUtil.ReadInt(input), input, 4, what + " record " + i)));
        }
        return records;
    }
}
