using DuvizUrurary.Form;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Types;
using DuvizUrurary.Util;
using Game.Data;
using Game.Form;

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
    private const int GameSebDeath = 109;

    // The pose cache: per record its pose key, frame count and hit frame.
    private const int PoseKey = 0;
    private const int PoseFrames = 1;
    private const int PoseHit = 2;
    private const int PoseSize = 3;
    private const int NoPose = int.MinValue;

    public static AppData? apdat_;

    // The poses whose animation has no frames, logged once each.
    private static readonly HashSet<int> reportedEmpty_ = [];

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

    private int[] residentPose_ = [];
    private int[] enemyPose_ = [];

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
        residentPose_ = [];
        enemyPose_ = [];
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
        residentPose_ = [];
        enemyPose_ = [];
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
        UpdateEnemy();
        UpdateResident();
        if (second_ >= mapgroup_.GetSyugyouSecondLimit())
        {
            return;
        }
        bool found = false;
        bool enemyHit = false;
        int e = FirstActive(enemyData_);
        if (e >= 0)
        {
            found = true;
            int[] a = enemyData_[e];
            if (a[DATA_STATE] == STATE_ATTACK && (a[DATA_FRAME] == enemyPose_[(e * PoseSize) + PoseHit] || skip))
            {
                int d = FindWaiting(residentData_);
                if (d >= 0)
                {
                    Hit(a, ElementOf(true, e), false, d);
                    enemyHit = true;
                }
            }
        }
        int r = FirstActive(residentData_);
        if (r >= 0)
        {
            found = true;
            int[] a = residentData_[r];
            if (a[DATA_STATE] == STATE_ATTACK && (a[DATA_FRAME] == residentPose_[(r * PoseSize) + PoseHit] || (skip && !enemyHit)))
            {
                int d = FindWaiting(enemyData_);
                if (d >= 0 && Hit(a, ElementOf(false, r), true, d))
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
        bool residents = AppData.Random(2) == 1;
        int attacker = FindWaiting(residents ? residentData_ : enemyData_);
        if (attacker >= 0)
        {
            int[] a = (residents ? residentData_ : enemyData_)[attacker];
            a[DATA_STATE] = STATE_ATTACK;
            a[DATA_FRAME] = 0;
            SetAttackPose(!residents, attacker);
        }
    }

    /// <summary>Advances the poses of the enemy records by one frame.</summary>
    public void UpdateEnemy() => UpdatePoses(true);

    /// <summary>Advances the poses of the resident records by one frame.</summary>
    public void UpdateResident() => UpdatePoses(false);

    private void UpdatePoses(bool enemy)
    {
        List<int[]> records = enemy ? enemyData_ : residentData_;
        int[] cache = EnsurePoses(enemy);
        int deathFrames = GameFrames(GameSebDeath);
        for (int i = 0; i < records.Count; i++)
        {
            int[] r = records[i];
            if (CharaOf(enemy, i) is not { } c)
            {
                continue;
            }
            switch (r[DATA_STATE])
            {
                case STATE_WAIT:
                    SetPose(enemy, i, c.GetSebWait(), false);
                    r[DATA_FRAME] = Mod(r[DATA_FRAME] + 1, cache[(i * PoseSize) + PoseFrames]);
                    break;
                case STATE_ATTACK:
                    SetAttackPose(enemy, i);
                    AdvanceToWait(enemy, i, r, c);
                    break;
                case STATE_DAMAGE:
                    SetPose(enemy, i, c.GetSebDamage(), false);
                    AdvanceToWait(enemy, i, r, c);
                    break;
                case STATE_DEATH:
                    SetPose(enemy, i, c.GetSebKnockBack(), false);
                    r[DATA_FRAME] = 0;
                    r[DATA_WAIT] = Math.Min(r[DATA_WAIT] + 1, deathFrames);
                    break;
                default:
                    break;
            }
        }
    }

    /// <summary>A frame of an attack or a reel; at the animation's end the record waits again.</summary>
    private void AdvanceToWait(bool enemy, int i, int[] r, Character c)
    {
        r[DATA_FRAME]++;
        if (r[DATA_FRAME] >= (enemy ? enemyPose_ : residentPose_)[(i * PoseSize) + PoseFrames])
        {
            ToWait(enemy, i, r, c);
        }
    }

    private void ToWait(bool enemy, int i, int[] r, Character c)
    {
        r[DATA_STATE] = STATE_WAIT;
        r[DATA_FRAME] = 0;
        SetPose(enemy, i, c.GetSebWait(), false);
    }

    /// <summary>
    /// Attacker record <paramref name="a"/> of element <paramref name="element"/> hits defender <paramref name="d"/>
    /// of the enemies (or the residents): the defender reels, loses the attacker's power plus 2, 0 or 1 by the
    /// affinity, and falls below 1 hit point. True when it fell.
    /// </summary>
    private bool Hit(int[] a, int element, bool enemy, int d)
    {
        int[] r = (enemy ? enemyData_ : residentData_)[d];
        Character? c = CharaOf(enemy, d);
        r[DATA_STATE] = STATE_DAMAGE;
        r[DATA_FRAME] = 0;
        if (c is not null)
        {
            SetPose(enemy, d, c.GetSebDamage(), false);
        }
        int f = AppData.GetElementAffinity(element, ElementOf(enemy, d));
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
                SetPose(enemy, d, c.GetSebKnockBack(), false);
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
    private static int FirstActive(List<int[]> records)
    {
        for (int i = 0; i < records.Count; i++)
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
    private static int FindWaiting(List<int[]> records)
    {
        int count = records.Count;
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
        if (add > 1)
        {
            Log.Info("##### syugyou a " + second_ + " " + add);
        }
        long n = Math.Min(add, mapgroup_.GetSyugyouSecondLimit() - second_);
        if (n >= ATTACK_INTERVAL_SECOND)
        {
            for (long cycle = n / ATTACK_INTERVAL_SECOND; cycle > 0; cycle--)
            {
                waitAttackFrame_ = 0;
                ResetPoses(STATE_DEATH, -1);
                Update(true);
                ResetPoses(STATE_WAIT, STATE_DAMAGE);
                Update(true);
            }
        }
        second_ = add > long.MaxValue - second_ ? long.MaxValue : second_ + add;
        if (add > 1)
        {
            Log.Info("##### syugyou b " + second_ + " " + add);
        }
    }

    /// <summary>
    /// Brings records back to waiting at frame 0 with the wait pose: with <paramref name="also"/> -1 every record not
    /// in state <paramref name="state"/>, else every record in one of the two states.
    /// </summary>
    private void ResetPoses(int state, int also)
    {
        for (int side = 0; side < 2; side++)
        {
            bool enemy = side == 0;
            List<int[]> records = enemy ? enemyData_ : residentData_;
            EnsurePoses(enemy);
            for (int i = 0; i < records.Count; i++)
            {
                int[] r = records[i];
                int s = r[DATA_STATE];
                bool hit = also == -1 ? s != state : s == state || s == also;
                if (hit && CharaOf(enemy, i) is { } c)
                {
                    ToWait(enemy, i, r, c);
                }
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

    // ---- poses ----

    private int[] EnsurePoses(bool enemy)
    {
        int size = (enemy ? enemyData_ : residentData_).Count * PoseSize;
        int[] cache = enemy ? enemyPose_ : residentPose_;
        if (cache.Length == size)
        {
            return cache;
        }
        cache = new int[size];
        for (int i = 0; i < size; i += PoseSize)
        {
            cache[i + PoseKey] = NoPose;
            cache[i + PoseFrames] = 1;
            cache[i + PoseHit] = -1;
        }
        if (enemy)
        {
            enemyPose_ = cache;
        }
        else
        {
            residentPose_ = cache;
        }
        // A record keeps the pose it was stored with until it changes; its frame count and hit frame are looked up now.
        List<int[]> records = enemy ? enemyData_ : residentData_;
        for (int i = 0; i < records.Count; i++)
        {
            int[] r = records[i];
            bool noHit = r[DATA_STATE] == STATE_ATTACK && CharaOf(enemy, i) is { } c && AttackSeb(c) == -1;
            Refresh(cache, i, r[DATA_SEB], noHit);
        }
        return cache;
    }

    /// <summary>Record <paramref name="i"/> takes the character's attack pose: its first near attack's animation, or its wait pose without a hit frame.</summary>
    private void SetAttackPose(bool enemy, int i)
    {
        if (CharaOf(enemy, i) is not { } c)
        {
            return;
        }
        int seb = AttackSeb(c);
        SetPose(enemy, i, seb == -1 ? c.GetSebWait() : seb, seb == -1);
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

    private void SetPose(bool enemy, int i, int seb, bool noHit)
    {
        int[] r = (enemy ? enemyData_ : residentData_)[i];
        r[DATA_SEB] = seb;
        Refresh(EnsurePoses(enemy), i, seb, noHit);
    }

    private static void Refresh(int[] cache, int i, int seb, bool noHit)
    {
        int key = unchecked((seb * 2) + (noHit ? 1 : 0));
        int at = i * PoseSize;
        if (cache[at + PoseKey] == key)
        {
            return;
        }
        cache[at + PoseKey] = key;
        Seb? pose = App?.BodySeb(seb);
        int frames = FramesOf(pose, "body", seb);
        cache[at + PoseFrames] = frames;
        cache[at + PoseHit] = noHit || pose is null ? -1 : HitFrame(pose, frames);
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

    private Character? CharaOf(bool enemy, int i) =>
        enemy ? (i < enemies_.Count ? enemies_[i] : null) : (i < residents_.Count ? residents_[i].GetCharacter() : null);

    private int ElementOf(bool enemy, int i) =>
        enemy ? (i < enemies_.Count ? enemies_[i].element_ : -1) : (i < residents_.Count ? residents_[i].GetElement() : -1);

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
