using Game.Data;

namespace Game.Battle;

/// <summary>
/// The fighter's equipment: its skills, its abilities and their sums, the choice of its next attack motion, and the
/// list of stage items active on it during a battle (all scans of that list go from the newest entry to the oldest).
/// </summary>
public partial class Human
{
    // ---- skills ----

    /// <summary>The selected skill; none when no skill is selected or the index lies past the skills.</summary>
    public Skill? GetSkill() => skillIndex_ >= 0 && skillIndex_ < skill_.Count ? skill_[skillIndex_] : null;

    /// <summary>Whether the attack motion of the id exists and is a skill motion.</summary>
    public static bool IsSkill(int attackId) => GetAttackMotionData(attackId)?.IsSkill() == true;

    /// <summary>The first of the fighter's skills on that attack motion, or none.</summary>
    public Skill? GetAttackSkill(int attackId)
    {
        foreach (Skill s in skill_)
        {
            if (s.attackId_ == attackId)
            {
                return s;
            }
        }
        return null;
    }

    /// <summary>The attack motion record of an id; none outside the table.</summary>
    public static AttackMotionData? GetAttackMotionData(int attackId)
    {
        AttackMotionData?[] table = App?.attackMotionData_ ?? [];
        return (uint)attackId < (uint)table.Length ? table[attackId] : null;
    }

    /// <summary>
    /// Whether the fighter may be ordered to use a skill now: not while one of its skills runs, not without hit
    /// points, and not hidden, knocked back, stunned, dead or in a team battle's attack.
    /// </summary>
    public bool IsOKSkill()
    {
        if (GetAttackSkill(attackId_) is not null || GetHp() < 1)
        {
            return false;
        }
        return state_ is not (STATE_HIDE or STATE_KNOCK_BACK or STATE_PIYOPIYO or STATE_DEATH or STATE_DANTAISEN_ATTACK);
    }

    // ---- abilities ----

    /// <summary>The first equipped ability of a type, or none.</summary>
    public Nouryoku? GetNouryokuByType(int type)
    {
        foreach (Nouryoku n in nouryoku_)
        {
            if (n.equip_ && n.GetData()?.type_ == type)
            {
                return n;
            }
        }
        return null;
    }

    /// <summary>Whether an equipped ability of the type exists.</summary>
    public bool ExistNouryoku(int type) => GetNouryokuByType(type) is not null;

    /// <summary>The values of the equipped abilities of a type; 0 when there are none.</summary>
    public int GetNouryokuValue(int type)
    {
        int sum = 0;
        foreach (Nouryoku n in nouryoku_)
        {
            if (n.equip_ && n.GetData() is { } data && data.type_ == type)
            {
                sum += data.value_;
            }
        }
        return sum;
    }

    /// <summary>
    /// A new list of the abilities equipped (or not) that are learned or learnable within the character's level cap,
    /// in ability order.
    /// </summary>
    public List<Nouryoku> GetEquipNouryokuList(bool equip) => EquipNouryokuList(equip, true);

    /// <summary>The same, equipped or not.</summary>
    public List<Nouryoku> GetEquipNouryokuListAll() => EquipNouryokuList(false, false);

    private List<Nouryoku> EquipNouryokuList(bool equip, bool byEquip)
    {
        var list = new List<Nouryoku>();
        KoseiData? kosei = GetKosei();
        int cap = GetLevelMax();
        foreach (Nouryoku n in nouryoku_)
        {
            if (byEquip && n.equip_ != equip)
            {
                continue;
            }
            if (n.enable_ || (kosei is not null && cap >= kosei.GetSyuutokuLevel(n.GetData())))
            {
                list.Add(n);
            }
        }
        return list;
    }

    // ---- attack motions ----

    /// <summary>Whether the attack motion is an element volley or an item use.</summary>
    public static bool IsAttackSpecial(int attackId) =>
        GetAttackMotionData(attackId)?.type_ is AttackMotionData.TYPE_SPECIAL_BALLET or AttackMotionData.TYPE_ITEM;

    /// <summary>Whether the attack motion is a throw.</summary>
    public static bool IsAttackNageru(int attackId) => GetAttackMotionData(attackId)?.Check(AttackMotionData.FLAG_NAGERU) == true;

    /// <summary>The motion record of the character; none without one.</summary>
    public MotionData? GetMotion()
    {
        MotionData?[] table = App?.motionData_ ?? [];
        int motion = GetCharacter()?.motion_ ?? -1;
        return (uint)motion < (uint)table.Length ? table[motion] : null;
    }

    /// <summary>Whether the fighter is in one of the attack states.</summary>
    public bool IsAttackState() =>
        state_ is STATE_ATTACK or STATE_ATTACK_MOVING or STATE_ATTACK_BALLET or STATE_ATTACK_BALLET_ELEMENT or STATE_ATTACK_ITEM;

    /// <summary>
    /// Chooses the next attack motion: an equipped flying-punch ability's motion for a near fight, else
    /// <see cref="GetNextAttackMotion"/>; optionally restarts the attack wait and counts the attack. A resident
    /// leaving a skill for a plain motion runs the tutorial's events 34 and 35 once event 33 has run.
    /// </summary>
    public void UpdateAttackMotion(bool update_attack_wait, bool update_attack_cnt, bool far, int exclude)
    {
        bool wasSkill = type_ == TYPE_RESIDENT && IsSkill();
        if (!far && GetNouryokuByType(NouryokuData.TYPE_TOBU_PUNCH) is { } punch && punch.GetData() is { } data)
        {
            attackId_ = data.attackId_;
        }
        else
        {
            attackId_ = GetNextAttackMotion(far, exclude);
        }
        if (update_attack_wait)
        {
            attackWait_ = GetAttackInterval();
        }
        if (update_attack_cnt)
        {
            attackCnt_++;
        }
        if (wasSkill && !IsSkill() && App is { } app && app.CheckAlreadyEvent(33) && !app.CheckAlreadyEvent(34))
        {
            app.ExecEvent(34, null, null);
            app.ExecEvent(35, null, null);
        }
    }

    /// <summary>
    /// The next attack motion. After an attack that was no element volley or item use, on every attack that is a
    /// multiple of the special-move period, one battle draw of 100 decides against the special-move ratio (a
    /// resident's clone 10 % every third attack, an enemy its stage's values, other residents never); a winning draw
    /// takes, from a drawn skill on in rotated order, the first skill that is no high-tension item. Otherwise a draw
    /// with the character's index from the weighted list (the far one when asked and not empty), repeated while it
    /// gives <paramref name="exclude"/>; a list of one entry, or one where no weighted row names another motion,
    /// keeps the first draw. -1 when the list gives nothing.
    /// </summary>
    public int GetNextAttackMotion(bool far, int exclude)
    {
        attackUniqueIdOld_ = NONE;
        int ratio, period;
        if (type_ == TYPE_ENEMY)
        {
            MapStageData? stage = App?.stageMap_?.GetMapStageData();
            ratio = stage?.enemySPRatio_ ?? 0;
            period = stage?.enemySPNum_ ?? 1;
        }
        else if (IsBunshin())
        {
            ratio = 10;
            period = 3;
        }
        else
        {
            ratio = 0;
            period = 1;
        }
        if ((type_ == TYPE_RESIDENT || type_ == TYPE_ENEMY) && attackCnt_ >= 1 && !IsAttackSpecial(attackId_)
            && period != 0 && attackCnt_ % period == 0 && AppData.Random4battle(100) < ratio && skill_.Count > 0)
        {
            int count = skill_.Count;
            int a = AppData.Random4battle(count);
            for (int i = 0; i < count; i++)
            {
                Skill s = skill_[(a + i) % count];
                int item = s.GetAttackMotionData()?.item_ ?? -1;
                if (item == -1 || StageItemOf(item)?.CheckItemKouka(StageItemData.KOUKATYPE_HIGH_TENSION) != true)
                {
                    return s.attackId_;
                }
            }
        }
        if (GetCharacter() is not { } chara)
        {
            return -1;
        }
        int[][] list = chara.GetAttackMotionArray(far);
        int sum = chara.GetAttackMotionPercentNum(far);
        int first = chara.GetAttackMotionIndexPercent(far, AppData.Random4battle(sum, this));
        if (first == -1 || list.Length == 1)
        {
            return first == -1 ? -1 : list[0][Character.MOTION_ID];
        }
        if (first != exclude || !HasWeightedMotionOtherThan(list, exclude))
        {
            return first;
        }
        while (true)
        {
            int m = chara.GetAttackMotionIndexPercent(far, AppData.Random4battle(sum, this));
            if (m == -1 || m != exclude)
            {
                return m;
            }
        }
    }

    // Whether a row with a weight names a motion other than the excluded one; without one, drawing again never ends.
    private static bool HasWeightedMotionOtherThan(int[][] list, int exclude)
    {
        foreach (int[] row in list)
        {
            if (row[Character.MOTION_PERCENT] != 0 && row[Character.MOTION_ID] != exclude)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Frames between this fighter's attacks: the stage's interval for it (the fastest fighter's speed against its
    /// own, see <see cref="StageMap.GetAttackInterval"/>), shortened by its interval-up items in percent. Without a
    /// stage the fighter counts as the fastest.
    /// </summary>
    public int GetAttackInterval()
    {
        int a = App?.stageMap_ is { } map ? map.GetAttackInterval(this) : StageMap.AttackInterval(GetSpeed(), this, false);
        int v = GetStageItemValue(StageItemData.KOUKATYPE_INTERVAL_UP);
        return a - a * v / 100;
    }

    // ---- small tests ----

    public int GetElement() => GetCharacter()?.element_ ?? -1;

    public bool IsMuteki() => ExistStageItem(StageItemData.KOUKATYPE_MUTEKI);

    public bool IsPiyoPiyo() => ExistStageItem(StageItemData.KOUKATYPE_PIYOPIYO);

    public bool IsHighTension() => ExistStageItem(StageItemData.KOUKATYPE_HIGH_TENSION);

    public bool IsBunshin() => (flag_ & FLAG_BUNSHIN) != 0;

    public bool IsDontThrown() => GetCharacter()?.Check(Character.FLAG_DONT_THROWN) == true;

    // ---- stage items ----

    /// <summary>Adds an active entry of an item; with <paramref name="playse"/> sound 35 plays.</summary>
    public void AddStageItem(StageItemData item, int value, int frame, int count, bool playse)
    {
        ArgumentNullException.ThrowIfNull(item);
        items_.Add([item.id_, value, frame, count]);
        if (playse)
        {
            App?.PlaySe(AppData.RESSOUND_SND_SE_STONE_B);
        }
    }

    /// <summary>The newest entry whose item has the effect kind, or none.</summary>
    public int[]? GetStageItem(int kouka)
    {
        StageItemData?[] table = ItemTable;
        for (int i = items_.Count - 1; i >= 0; i--)
        {
            if (HasKouka(table, items_[i], kouka))
            {
                return items_[i];
            }
        }
        return null;
    }

    public bool ExistStageItem(int kouka) => GetStageItem(kouka) is not null;

    /// <summary>Whether a poison item is active.</summary>
    public bool IsDoku() => ExistStageItem(StageItemData.KOUKATYPE_DOKU);

    public int GetStageItemValue(int kouka) => SumStageItem(kouka, ITEM_VALUE);

    public int GetStageItemFrame(int kouka) => SumStageItem(kouka, ITEM_FRAME);

    public int GetStageItemCount(int kouka) => SumStageItem(kouka, ITEM_COUNT);

    private int SumStageItem(int kouka, int column)
    {
        StageItemData?[] table = ItemTable;
        int sum = 0;
        for (int i = items_.Count - 1; i >= 0; i--)
        {
            int[] entry = items_[i];
            if (HasKouka(table, entry, kouka))
            {
                sum += entry[column];
            }
        }
        return sum;
    }

    /// <summary>Every limited entry of the effect kind loses one use; one left with none is removed.</summary>
    public void SubCountStageItem(int kouka)
    {
        for (int i = items_.Count - 1; i >= 0; i--)
        {
            int[] entry = items_[i];
            if (HasKouka(ItemTable, entry, kouka) && entry[ITEM_COUNT] != -1)
            {
                entry[ITEM_COUNT]--;
                if (entry[ITEM_COUNT] <= 0)
                {
                    items_.RemoveAt(i);
                }
            }
        }
    }

    /// <summary>Removes every entry whose item has the effect kind.</summary>
    public void RemoveStageItemByItemKouka(int kouka)
    {
        StageItemData?[] table = ItemTable;
        items_.RemoveAll(e => HasKouka(table, e, kouka));
    }

    /// <summary>Removes every entry whose item is of the item type.</summary>
    public void RemoveStageItemByItemType(int type) => items_.RemoveAll(e => StageItemOf(e[ITEM_ID])?.type_ == type);

    /// <summary>Removes every entry of the item.</summary>
    public void RemoveStageItem(StageItemData item)
    {
        ArgumentNullException.ThrowIfNull(item);
        items_.RemoveAll(e => e[ITEM_ID] == item.id_);
    }

    private static StageItemData?[] ItemTable => App?.stageItemData_ ?? [];

    // Whether the entry's item has the effect kind; every stat query scans the entries with it, so it stays a plain loop.
    private static bool HasKouka(StageItemData?[] table, int[] entry, int kouka)
    {
        int id = entry[ITEM_ID];
        if ((uint)id >= (uint)table.Length || table[id] is not { } item)
        {
            return false;
        }
        foreach (int k in item.itemKouka_)
        {
            if (k == kouka)
            {
                return true;
            }
        }
        return false;
    }
}
