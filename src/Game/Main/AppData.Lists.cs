using Game.Battle;
using Game.Data;

namespace Game;

/// <summary>
/// The combatant lists and the line-up: searches, removal from every list, the orders the menus show, and the
/// weighted draws of rare characters and items.
/// </summary>
public partial class AppData
{
    /// <summary>The weights of the rare character stars, and the star of each weight.</summary>
    public static readonly int[] CHARA_KEISUU = [7, 5, 2, 1];
    public static readonly int[] CHARA_STAR = [7, 8, 9, 10];

    /// <summary>The weights of the rare item stars and of the normal item levels, and the star or level of each weight.</summary>
    public static readonly int[] ITEM_KEISUU = [5, 4, 3, 2, 1];
    public static readonly int[] ITEM_STAR = [1, 2, 3, 4, 5];

    /// <summary>The weights of the stage bonus's rare characters and items, over the same stars.</summary>
    public static readonly int[] BONUS_CHARA_KEISUU = [21, 15, 3, 1];
    public static readonly int[] BONUS_ITEM_KEISUU = [15, 12, 8, 4, 1];

    /// <summary>The sort keys of <see cref="SortResidentList"/>.</summary>
    public const int SORT_STAR = 0;
    public const int SORT_LEVEL = 1;
    public const int SORT_PRICE = 9;

    /// <summary>The one list <see cref="GetBattleResidentList"/> refills on every call.</summary>
    public List<Human> _battle_residents = [];

    // ---- searches and membership ----

    public static int SearchInteger(int[]? array, int key) => array is null ? -1 : Array.IndexOf(array, key);

    public Human? SearchHuman(int chara) => SearchHuman(chara, humans_);

    public static Human? SearchHuman(int chara, IReadOnlyList<Human> list)
    {
        int i = SearchHumanIndex(chara, list);
        return i < 0 ? null : list[i];
    }

    public int SearchHumanIndex(int chara) => SearchHumanIndex(chara, humans_);

    public static int SearchHumanIndex(int chara, IReadOnlyList<Human> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].characterIndex_ == chara)
            {
                return i;
            }
        }
        return -1;
    }

    public Human? SearchHumanId(int id) => GetHuman(id);

    /// <summary>The first combatant of the character record; none for no record.</summary>
    public Human? GetHuman(Character? chara) => chara is null ? null : SearchHuman(chara.id_);

    public int GetBattleResidentNum() => editResidents_.Count(h => h is not null);

    public int GetBattleResidentIndex(Human? h) => h is null ? -1 : Array.IndexOf(editResidents_, h);

    public void RemoveBattleResident(Human h)
    {
        int i = GetBattleResidentIndex(h);
        if (i >= 0)
        {
            editResidents_[i] = null;
        }
    }

    public bool IsBattleMember(Human h) => GetBattleResidentIndex(h) >= 0;

    /// <summary>The filled line-up slots in slot order, in the one shared list (a kept reference sees the next call's refill).</summary>
    public List<Human> GetBattleResidentList()
    {
        _battle_residents.Clear();
        foreach (Human? h in editResidents_)
        {
            if (h is not null)
            {
                _battle_residents.Add(h);
            }
        }
        return _battle_residents;
    }

    /// <summary>Whether the combatant trains in a slot that has a map group.</summary>
    /// <remarks>The fighter grids ask it for every card each frame, so the list is walked without a closure.</remarks>
    public bool IsSyugyouHuman(Human h)
    {
        foreach (Syugyou s in syugyouList_)
        {
            if (s.IsTraining && s.residents_.Contains(h))
            {
                return true;
            }
        }
        return false;
    }

    public bool ExistNewResident() => residents_.Exists(h => h.new_);

    /// <summary>The friends' combatants among every combatant, in list order (a new list).</summary>
    public List<Human> GetResidentFriendList() => humans_.FindAll(IsFriend);

    private static bool IsFriend(Human h) => h.friend_ is not null;

    /// <summary>Adds a friend's combatant to the friends and to every combatant, each once.</summary>
    public Human AddFriend(Human f)
    {
        ArgumentNullException.ThrowIfNull(f);
        if (!friends_.Contains(f))
        {
            friends_.Add(f);
        }
        if (!humans_.Contains(f))
        {
            humans_.Add(f);
        }
        return f;
    }

    public void RemoveHuman(int index)
    {
        if (index >= 0 && index < humans_.Count)
        {
            RemoveHuman(humans_[index]);
        }
    }

    /// <summary>Takes a combatant out of the game: no one targets or locks it any more, its slots empty, it leaves every list.</summary>
    public void RemoveHuman(Human h)
    {
        ArgumentNullException.ThrowIfNull(h);
        for (int i = battleHumans_.Count - 1; i >= 0; i--)
        {
            Human other = battleHumans_[i];
            if (ReferenceEquals(other, h))
            {
                continue;
            }
            if (ReferenceEquals(other.target_, h))
            {
                other.SetTarget(null);
            }
            if (ReferenceEquals(other.lock_, h))
            {
                other.lock_ = null;
            }
        }
        for (int i = 0; i < editResidents_.Length; i++)
        {
            if (ReferenceEquals(editResidents_[i], h))
            {
                editResidents_[i] = null;
            }
        }
        residents_.Remove(h);
        friends_.Remove(h);
        battleHumans_.Remove(h);
        humans_.Remove(h);
    }

    // ---- list orders ----

    /// <summary>
    /// A new list in descending order of the key (0 star, 1 level, 2 HP, 3 MP, 4 power, 5 defence, 6 intelligence,
    /// 7 speed, 8 cost limit, 9 price); ties by line-up slot (outside the line-up last), then in input order. A key
    /// outside 0 .. 9 orders by line-up slot alone.
    /// </summary>
    public List<Human> SortResidentList(IReadOnlyList<Human> list, int sort)
    {
        ArgumentNullException.ThrowIfNull(list);
        // Each fighter's key and slot are read once; the order is a stable sort on them, so a box of thousands
        // sorts in n log n instead of comparing every pair through the fighters' getters.
        int n = list.Count;
        long[] keys = new long[n];
        int[] slots = new int[n];
        int[] order = new int[n];
        for (int i = 0; i < n; i++)
        {
            keys[i] = SortKey(list[i], sort);
            slots[i] = SlotOrder(list[i]);
            order[i] = i;
        }
        Array.Sort(order, (a, b) => keys[a] != keys[b] ? keys[b].CompareTo(keys[a]) : slots[a] != slots[b] ? slots[a].CompareTo(slots[b]) : a.CompareTo(b));
        var result = new List<Human>(n);
        foreach (int i in order)
        {
            result.Add(list[i]);
        }
        return result;
    }

    private int SlotOrder(Human h)
    {
        int slot = GetBattleResidentIndex(h);
        return slot < 0 ? int.MaxValue : slot;
    }

    internal static long SortKey(Human h, int sort) => sort switch
    {
        0 => h.GetCharacter()?.star_ ?? 0,
        1 => h.GetLevel(),
        2 => h.GetHpMax(),
        3 => h.GetMpMax(),
        4 => h.GetPower(),
        5 => h.GetDefence(),
        6 => h.GetChiryoku(),
        7 => h.GetSpeed(),
        8 => h.GetCostMax(),
        9 => h.GetPrice(),
        _ => 0,
    };

    /// <summary>
    /// The combatants split for a skill item: those who may learn it first, then those who know its move already
    /// or whose body cannot use it; with <paramref name="ngOnly"/> the second group alone.
    /// </summary>
    public List<Human> AdjustSkillResidentList(IReadOnlyList<Human> list, StageItemData item, bool ngOnly)
    {
        ArgumentNullException.ThrowIfNull(item);
        return Split(list, h => h.skill_.Count > 0
                                && (h.GetAttackSkill(item.skill_) is not null || !item.IsItemUseCharaType(h.GetCharacter()?.type_ ?? 0)), ngOnly);
    }

    /// <summary>The combatants split for an ability item: those who have it enabled go second.</summary>
    public List<Human> AdjustNouryokuResidentList(IReadOnlyList<Human> list, StageItemData item, bool ngOnly)
    {
        ArgumentNullException.ThrowIfNull(item);
        return Split(list, h => h.nouryoku_.Exists(n => n.enable_ && n.nouryokuId_ == item.nouryoku_), ngOnly);
    }

    private static List<Human> Split(IReadOnlyList<Human> list, Predicate<Human> second, bool ngOnly)
    {
        ArgumentNullException.ThrowIfNull(list);
        var first = new List<Human>();
        var rest = new List<Human>();
        foreach (Human h in list)
        {
            (second(h) ? rest : first).Add(h);
        }
        if (ngOnly)
        {
            return rest;
        }
        first.AddRange(rest);
        return first;
    }

    /// <summary>A new list by body size, largest first; equal sizes keep their order.</summary>
    public static List<Human> SortBodySizeDesc(IReadOnlyList<Human> list) =>
        [.. list.OrderByDescending(h => h.GetCharacter()?.bodySize_ ?? 0)];

    /// <summary>A new list by body size, smallest first; equal sizes keep their order.</summary>
    public static List<Human> SortBodySizeAsc(IReadOnlyList<Human> list) =>
        [.. list.OrderBy(h => h.GetCharacter()?.bodySize_ ?? 0)];

    /// <summary>
    /// The items offered in battle: listed battle items in stock by ascending list order, then the unlisted items
    /// in stock of every other type, in table order.
    /// </summary>
    public List<StageItemData> GetBattleItemList()
    {
        var listed = new List<StageItemData>();
        var others = new List<StageItemData>();
        foreach (StageItemData? item in stageItemData_)
        {
            if (item is not { stock_: > 0 })
            {
                continue;
            }
            bool list = item.Check(StageItemData.FLAG_LIST);
            if (list && item.type_ == StageItemData.TYPE_BATTLE_ITEM)
            {
                listed.Add(item);
            }
            else if (!list && item.type_ != StageItemData.TYPE_BATTLE_ITEM)
            {
                others.Add(item);
            }
        }
        return [.. listed.OrderBy(i => i.sort_), .. others];
    }

    /// <summary>The listed items in stock, by descending list order (equal orders in table order).</summary>
    public List<StageItemData> GetResidentItemList() =>
        [.. stageItemData_.OfType<StageItemData>().Where(i => i.stock_ > 0 && i.Check(StageItemData.FLAG_LIST)).OrderByDescending(i => i.sort_)];

    /// <summary>The map groups of a kind that have an available map, by descending list order.</summary>
    public List<MapGroupData> GetMapGroupList(int type) =>
        [.. mapgroupData_.OfType<MapGroupData>().Where(g => g.type_ == type && g.GetMapList().Count > 0).OrderByDescending(g => g.sort_)];

    /// <summary>Whether a map group of the kind's listing holds a new map.</summary>
    /// <remarks>
    /// Read straight off the table, as the home asks it every frame: a group with a new map has a map to list.
    /// </remarks>
    public bool IsMapGroupNew(int category)
    {
        foreach (MapGroupData? group in mapgroupData_)
        {
            if (group is not null && group.type_ == category && group.IsNew())
            {
                return true;
            }
        }
        return false;
    }

    // ---- reward candidates ----

    /// <summary>The rare characters of a star (-1 any) that are not presents, in table order.</summary>
    public List<Character> GetRareCharacterList(int star) =>
        [.. characters_.OfType<Character>().Where(c => c.IsRare() && (star == -1 || c.star_ == star) && !c.Check(Character.FLAG_PRESENT))];

    /// <summary>The skill-teaching items whose move is rare, of the move's star (-1 any).</summary>
    public List<StageItemData> GetItemSkillList(int star) =>
        [.. stageItemData_.OfType<StageItemData>().Where(i => i.type_ == StageItemData.TYPE_SKILL_OBOERU
            && Record(attackMotionData_, i.skill_) is { } move && move.IsRare() && (star == -1 || move.star_ == star))];

    /// <summary>The ability-teaching items whose ability is rare, of the ability's star (-1 any).</summary>
    public List<StageItemData> GetItemNouryokuList(int star) =>
        [.. stageItemData_.OfType<StageItemData>().Where(i => i.type_ == StageItemData.TYPE_NOURYOKU_OBOERU
            && Record(nouryokuData_, i.nouryoku_) is { } ability && ability.IsRare() && (star == -1 || ability.star_ == star))];

    /// <summary>The battle items sold for money, of a level (-1 any).</summary>
    public List<StageItemData> GetNormalItemList(int star) =>
        [.. stageItemData_.OfType<StageItemData>().Where(i => i.type_ == StageItemData.TYPE_BATTLE_ITEM
            && i.purchaseType_ == StageItemData.PURCHASETYPE_MONEY && (star == -1 || i.level_ == star))];

    private static T? Record<T>(T?[] table, int id) where T : class => id >= 0 && id < table.Length ? table[id] : null;

    // ---- draws ----

    /// <summary>A rare character drawn by star weight; the stars are always those of <see cref="CHARA_STAR"/>.</summary>
    public Character? GetRandomRareCharacter(int[] weights, int[] stars, int star)
    {
        _ = stars;
        return Draw(weights, CHARA_STAR, star, GetRareCharacterList, true, false);
    }

    /// <summary>A rare skill-teaching item drawn by the item star weights.</summary>
    public StageItemData? GetRandomRareItemSkill(int[] weights, int[] stars, int star)
    {
        _ = (weights, stars);
        return Draw(ITEM_KEISUU, ITEM_STAR, star, GetItemSkillList, true, false);
    }

    /// <summary>A rare ability-teaching item drawn by the given weights and stars.</summary>
    public StageItemData? GetRandomRareItemNouryoku(int[] weights, int[] stars, int star) =>
        Draw(weights, stars, star, GetItemNouryokuList, true, false);

    /// <summary>A normal item of a level (-1 any) drawn by the level weights, falling back to another level.</summary>
    public StageItemData? GetRandomNormalItem(int star) => Draw(ITEM_KEISUU, ITEM_STAR, star, GetNormalItemList, true, false);

    /// <summary>A normal item of a level up to <paramref name="star"/> (-1 any) drawn by the level weights, without fallback.</summary>
    public StageItemData? GetRandomNormalItem2(int star) => Draw(ITEM_KEISUU, ITEM_STAR, star, GetNormalItemList, false, true);

    /// <summary>
    /// A weighted draw: among the entries of the star (every entry for -1, or up to it with <paramref name="atMost"/>),
    /// the first entry past the drawn weight whose list has records gives one of them, uniformly. With
    /// <paramref name="fallback"/>, when none has, the lists of all entries are tried from a random one on.
    /// </summary>
    private static T? Draw<T>(int[] weights, int[] stars, int star, Func<int, List<T>> listOf, bool fallback, bool atMost) where T : class
    {
        ArgumentNullException.ThrowIfNull(weights);
        ArgumentNullException.ThrowIfNull(stars);
        int n = Math.Min(weights.Length, stars.Length);
        bool Candidate(int i) => star == -1 || (atMost ? stars[i] <= star : stars[i] == star);
        int sum = 0;
        for (int i = 0; i < n; i++)
        {
            if (Candidate(i))
            {
                sum += weights[i];
            }
        }
        if (sum > 0)
        {
            int a = Random(sum);
            int total = 0;
            for (int i = 0; i < n; i++)
            {
                if (!Candidate(i))
                {
                    continue;
                }
                total += weights[i];
                if (a < total && listOf(stars[i]) is { Count: > 0 } list)
                {
                    return list[Random(list.Count)];
                }
            }
        }
        if (!fallback || n == 0)
        {
            return null;
        }
        int b = Random(n);
        for (int i = 0; i < n; i++)
        {
            if (listOf(stars[(b + i) % n]) is { Count: > 0 } list)
            {
                return list[Random(list.Count)];
            }
        }
        return null;
    }
}
