using DuvizUrurary.IO;
using Game.Battle;
using Game.Data;
using Game.Form;
using Game.Account;

namespace Game;

/// <summary>
/// Money, research points, tickets, stamina, the headquarters rank and the limits that the rooms of the school raise;
/// the element affinity. Every value lives in the loaded game save, except tickets, which the ledger keeps.
/// </summary>
public partial class AppData
{
    /// <summary>The school's room kinds, by id ("heya.txt").</summary>
    public HeyaData?[]? heyaData_;

    /// <summary>The headquarters ranks, by rank index ("honbu_rank.txt").</summary>
    public HonbuRankData?[]? honbuRankData_;

    /// <summary>The experience per level and growth group ("levelup_table.txt").</summary>
    public LevelUpTableData?[]? levelUpData_;

    /// <summary>The research points at most reached by adding.</summary>
    public const int MAX_RESEARCH_POINT = 9999;

    // The boot screen reads these three in its table order: the ranks and the level-up table after "motion.txt",
    // the rooms after "zisseki.txt".

    /// <summary>Reads "honbu_rank.txt" of the data archive.</summary>
    /// <exception cref="TableFormatException">The table is missing or a line does not read (the message names it).</exception>
    public void LoadHonbuRankTable(JarInflater archive) =>
        honbuRankData_ = DataTables.Load(archive, "honbu_rank.txt", (_, line) => new HonbuRankData(line));

    /// <summary>Reads "levelup_table.txt" of the data archive.</summary>
    /// <exception cref="TableFormatException">The table is missing or a line does not read.</exception>
    public void LoadLevelUpTable(JarInflater archive) =>
        levelUpData_ = DataTables.Load(archive, "levelup_table.txt", (_, line) => new LevelUpTableData(line));

    /// <summary>Reads "heya.txt" of the data archive.</summary>
    /// <exception cref="TableFormatException">The table is missing or a line does not read.</exception>
    public void LoadHeyaTable(JarInflater archive) =>
        heyaData_ = DataTables.Load(archive, "heya.txt", (n, line) => new HeyaData(n, line));

    // ---- money and research points ----

    public long GetMoney() => GetLong(SAVEL_MONEY);

    /// <summary>Adds to the money without limit (a negative amount may take it below 0); returns the new money.</summary>
    public long AddMoney(long add)
    {
        SetLong(SAVEL_MONEY, GetMoney() + add);
        return GetMoney();
    }

    /// <summary>Takes money, never below 0; returns the new money.</summary>
    public long SubMoney(long sub)
    {
        SetLong(SAVEL_MONEY, Math.Max(0, GetMoney() - sub));
        return GetMoney();
    }

    public int GetResearchPoint() => GetInt(SAVEI_RESEARCH_POINT);

    /// <summary>Adds research points up to 9999 (a negative amount is added as it is).</summary>
    public int AddResearchPoint(int add)
    {
        SetInt(SAVEI_RESEARCH_POINT, (int)Math.Min((long)GetResearchPoint() + add, MAX_RESEARCH_POINT));
        return GetResearchPoint();
    }

    public int SubResearchPoint(int sub)
    {
        SetInt(SAVEI_RESEARCH_POINT, (int)Math.Max(0, (long)GetResearchPoint() - sub));
        return GetResearchPoint();
    }

    // ---- tickets ----

    public int GetMedal() => MyCoin.GetInstance().GetCoin();

    public int AddMedal(int add, int logType) => AddMedal(add, logType, []);

    /// <summary>Adds tickets through the ledger (nothing for 0) and has the forms redrawn; returns the balance.</summary>
    public int AddMedal(int add, int logType, int[] logParams)
    {
        if (add != 0)
        {
            MyCoin.GetInstance().AddCoin(add, logType, logParams);
            RedrawForTickets();
        }
        return GetMedal();
    }

    public int SubMedal(int sub) => SubMedal(sub, 0, []);

    /// <summary>Spends tickets through the ledger (nothing for 0) and has the forms redrawn; returns the balance.</summary>
    public int SubMedal(int sub, int logType, int[] logParams)
    {
        if (sub != 0)
        {
            MyCoin.GetInstance().UseCoin(sub, logType, logParams);
            RedrawForTickets();
        }
        return GetMedal();
    }

    private void RedrawForTickets()
    {
        FormManager forms = FormManager.GetInstance();
        if (forms.GetTopForm() is not GameForm)
        {
            forms.DrawAllForms();
        }
    }

    // ---- stamina ----

    public int GetStamina() => GetInt(SAVEI_STAMINA);

    /// <summary>Sets the stamina; at the maximum the recovery timer stops.</summary>
    public int SetStamina(int value)
    {
        SetInt(SAVEI_STAMINA, value);
        if (value == GetStaminaMax())
        {
            SetInt(SAVEI_STAMINA_SECOND, 0);
        }
        return GetStamina();
    }

    /// <summary>Adds stamina within 0 .. the maximum; at the maximum the recovery timer stops.</summary>
    public int AddStamina(int add)
    {
        int max = GetStaminaMax();
        int value = (int)Math.Clamp((long)GetStamina() + add, 0, Math.Max(0, max));
        SetInt(SAVEI_STAMINA, value);
        if (value >= max)
        {
            SetInt(SAVEI_STAMINA_SECOND, 0);
        }
        return value;
    }

    /// <summary>Takes stamina within 0 .. the maximum and adds the recovery time of the points taken to the timer.</summary>
    public int SubStamina(int sub)
    {
        int max = Math.Max(0, GetStaminaMax());
        long period = GetStaminaRecoverySecond();
        int value = (int)Math.Clamp((long)GetStamina() - sub, 0, max);
        SetInt(SAVEI_STAMINA, value);
        long timer = Math.Clamp(GetInt(SAVEI_STAMINA_SECOND) + (long)sub * period, 0, max * Math.Max(0, period));
        SetInt(SAVEI_STAMINA_SECOND, (int)Math.Min(timer, int.MaxValue));
        return value;
    }

    public bool IsStaminaOff() => false;

    /// <summary>The seconds one stamina point takes: 600 less the rooms' bonus.</summary>
    public int GetStaminaRecoverySecond() => STAMINA_RECOVERY_SECOND - RoomBonus(h => h.bonusStaminaKaihukuSecond_);

    /// <summary>The stamina maximum: the rank's plus the rooms' bonus.</summary>
    public int GetStaminaMax() => GetStaminaMax(GetRank()) + RoomBonus(h => h.bonusStaminaMax_);

    /// <summary>The stamina maximum of a rank; 0 for a rank the table lacks.</summary>
    public int GetStaminaMax(int rank) => Rank(rank)?.stamina_ ?? 0;

    // ---- headquarters rank ----

    public int GetRank() => GetInt(SAVEI_HONBU_RANK);

    public int GetExp() => GetInt(SAVEI_EXP);

    /// <summary>The highest rank: the rank number of the last record of the rank table (0 without one).</summary>
    public int GetMaxHonbuLevel()
    {
        HonbuRankData?[] table = honbuRankData_ ?? [];
        for (int i = table.Length - 1; i >= 0; i--)
        {
            if (table[i] is { } last)
            {
                return last.rank_;
            }
        }
        return 0;
    }

    /// <summary>The experience a rank needs to advance; -1 at or above the top rank.</summary>
    public int GetNextExpHonbu(int rank) => rank >= GetMaxHonbuLevel() ? -1 : Rank(rank)?.exp_ ?? -1;

    /// <summary>Collects experience, raising the rank as often as it suffices; what is left at the top rank is dropped.</summary>
    public void AddExpHonbu(int exp)
    {
        while (exp > 0 && GetRank() < GetMaxHonbuLevel())
        {
            long need = (long)GetNextExpHonbu(GetRank()) - GetExp();
            if (exp < need)
            {
                SetInt(SAVEI_EXP, GetExp() + exp);
                return;
            }
            AddRank(1);
            SetInt(SAVEI_EXP, 0);
            exp = (int)(exp - Math.Max(0, need));
        }
    }

    /// <summary>Moves the rank within 0 .. the top rank; returns it.</summary>
    public int AddRank(int add)
    {
        SetInt(SAVEI_HONBU_RANK, (int)Math.Clamp((long)GetRank() + add, 0, GetMaxHonbuLevel()));
        return GetRank();
    }

    private HonbuRankData? Rank(int rank)
    {
        HonbuRankData?[]? table = honbuRankData_;
        return table is not null && rank >= 0 && rank < table.Length ? table[rank] : null;
    }

    // ---- limits and room bonuses ----

    /// <summary>
    /// A room bonus: over every built room of every floor, the bonus of its kind times the kind's level. Two built
    /// rooms of one kind both count.
    /// </summary>
    public int RoomBonus(Func<HeyaData, int> bonus)
    {
        ArgumentNullException.ThrowIfNull(bonus);
        return RoomBonus(bonus, static (f, h) => f(h));
    }

    /// <summary>
    /// The same sum with the bonus read by <paramref name="bonus"/> from a state and a room kind, so that a caller
    /// passing a static function allocates nothing: the fighters' stats ask for it on every query.
    /// </summary>
    private int RoomBonus<T>(T state, Func<T, HeyaData, int> bonus)
    {
        long sum = 0;
        foreach (GakkouFloor floor in gakkou_?.floor_ ?? [])
        {
            foreach (GakkouFloor.Heya room in floor.heya_)
            {
                if (room.enable_ && room.data_ is { } data)
                {
                    sum += (long)bonus(state, data) * data.level_;
                }
            }
        }
        return (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
    }

    public int GetCostMax() => GetCostMax(GetRank());

    /// <summary>The team-battle cost limit of a rank plus the rooms' bonus.</summary>
    public int GetCostMax(int rank) => (Rank(rank)?.cost_ ?? 0) + RoomBonus(h => h.bonusDantaisenCost_);

    public int GetResidentLimitNum() => GetInt(SAVEI_RESIDENT_STOCK_LIMIT) + RoomBonus(h => h.bonusResidentNum_);

    /// <summary>Enlarges the fighter box, up to 9999; returns its size.</summary>
    public int AddResidentBox(int add)
    {
        SetInt(SAVEI_RESIDENT_STOCK_LIMIT, (int)Math.Min((long)GetInt(SAVEI_RESIDENT_STOCK_LIMIT) + add, MAX_RESIDENT_STOCK));
        return GetInt(SAVEI_RESIDENT_STOCK_LIMIT);
    }

    public int GetFriendLimitNum() => FRIEND_LIMIT + RoomBonus(h => h.bonusFriendNum_);

    /// <summary>The rooms' bonus for fighters of an element (0 to 3); 0 for any other element.</summary>
    public int GetElementBonusPercent(int element) =>
        element is >= 0 and < ELEMENT_END ? RoomBonus(element, static (e, h) => h.GetBonusElement(e)) : 0;

    /// <summary>The same sum, added to the attack power of residents.</summary>
    public int GetElementBonusValue(int element) => GetElementBonusPercent(element);

    /// <summary>The level of the item shop: the levels of the built shops.</summary>
    public int GetItemShopLevel()
    {
        int sum = 0;
        foreach (GakkouFloor.Heya room in gakkou_?.BuiltRooms() ?? [])
        {
            if (room.data_!.type_ == HeyaData.TYPE_BAITEN)
            {
                sum += room.data_.level_;
            }
        }
        return sum;
    }

    /// <summary>Attack element (rows) against defence element (columns): 0 strong, 1 weak, 2 neutral.</summary>
    private static readonly int[][] ElementAffinity =
    [
        [2, 0, 0, 0],
        [0, 2, 0, 1],
        [0, 1, 2, 0],
        [0, 0, 1, 2],
    ];

    /// <summary>
    /// The affinity of an attacking against a defending element: strong, weak or neutral. An element outside 0 .. 3
    /// on either side (-1 for none) is neutral.
    /// </summary>
    public static int GetElementAffinity(int atk_element, int def_element) =>
        atk_element is >= 0 and < ELEMENT_END && def_element is >= 0 and < ELEMENT_END
            ? ElementAffinity[atk_element][def_element]
            : ELEMENT_AFFINITY_NONE;
}
