using Game.Data;

namespace Game.Battle;

/// <summary>
/// The fighter's numbers: hit points, magic points, power, defence, intelligence, speed, evasion, accuracy, critical
/// rate and cost limit from its character, level, equipped abilities, active stage items, fighting style and health;
/// its growth by experience and levels; its price and fusion values; its health drift. None of them allocates.
/// </summary>
public partial class Human
{
    // Without a character record the fixed stats keep the values every record has.
    private const int BaseKaihi = 20;
    private const int BaseMeityuu = 200;

    /// <summary>A percent of a value in 32-bit integers, truncated toward zero (-20 % of 7 is -1).</summary>
    private static int Pct(int b, int percent) => b * percent / 100;

    /// <summary>The bonus of the fighting style from a table by style; 0 for a style outside the table.</summary>
    private int StyleBonus(int[] byStyle)
    {
        int style = GetSakusenTatakaikata();
        return (uint)style < (uint)byStyle.Length ? byStyle[style] : 0;
    }

    public int GetHpMax(int lv, bool bonus)
    {
        int b = GetCharacter()?.GetHpMax(lv) ?? 0;
        return bonus ? b + GetNouryokuValue(NouryokuData.TYPE_HP_UP) + Pct(b, GetStageItemValue(StageItemData.KOUKATYPE_HP_UP)) : b;
    }

    public int GetMpMax() => GetMpMax(GetLevel(), true);

    public int GetMpMax(int lv, bool bonus)
    {
        int b = GetCharacter()?.GetMpMax(lv) ?? 0;
        return bonus ? b + GetNouryokuValue(NouryokuData.TYPE_MP_UP) : b;
    }

    public int GetPower() => GetPower(GetLevel(), true);

    /// <summary>At least 1 with bonus; a resident then adds the built rooms' bonus for its element.</summary>
    public int GetPower(int lv, bool bonus)
    {
        Character? chara = GetCharacter();
        int b = chara?.GetPower(lv) ?? 0;
        if (!bonus)
        {
            return b;
        }
        int power = Math.Max(1, b + GetNouryokuValue(NouryokuData.TYPE_KOUGEKI_UP)
                                  + Pct(b, GetStageItemValue(StageItemData.KOUKATYPE_ATTACK_UP))
                                  + Pct(b, StyleBonus(SakusenData.TATAKAIKATA_BONUS_KOUGEKI)));
        if (type_ == TYPE_RESIDENT && chara is not null && App is { } app)
        {
            power += app.GetElementBonusValue(chara.element_);
        }
        return power;
    }

    public int GetDefence() => GetDefence(GetLevel(), true);

    public int GetDefence(int lv, bool bonus)
    {
        int b = GetCharacter()?.GetDefence(lv) ?? 0;
        return bonus
            ? Math.Max(1, b + GetNouryokuValue(NouryokuData.TYPE_BOUGYO_UP)
                          + Pct(b, GetStageItemValue(StageItemData.KOUKATYPE_DEFENCE_UP))
                          + Pct(b, StyleBonus(SakusenData.TATAKAIKATA_BONUS_BOUGYO)))
            : b;
    }

    public int GetSpeed() => GetSpeed(GetLevel(), true);

    public int GetSpeed(int lv, bool bonus)
    {
        int b = GetCharacter()?.GetSpeed(lv) ?? 0;
        return bonus ? b + GetNouryokuValue(NouryokuData.TYPE_SPEED_UP) + Pct(b, GetStageItemValue(StageItemData.KOUKATYPE_SPEED_UP)) : b;
    }

    public int GetChiryoku() => GetChiryoku(GetLevel(), true);

    public int GetChiryoku(int lv, bool bonus)
    {
        int b = GetCharacter()?.GetChiryoku(lv) ?? 0;
        return bonus
            ? Math.Max(1, b + Pct(b, GetStageItemValue(StageItemData.KOUKATYPE_CHIRYOKU_UP))
                          + GetNouryokuValue(NouryokuData.TYPE_CHIRYOKU_UP)
                          + (IsHighTension() ? Pct(b, HIGH_TENSION_BONUS_PERCENT) : 0))
            : b;
    }

    public int GetKaihi() => GetKaihi(GetLevel(), true);

    /// <summary>Evasion, never below 1: a quarter in bad condition; the stage-item value counts flat, not as a percent.</summary>
    public int GetKaihi(int lv, bool bonus)
    {
        int b = GetCharacter()?.GetKaihi(lv) ?? BaseKaihi;
        if (!bonus)
        {
            return Math.Max(1, b);
        }
        int k = kenkou_;
        if (k < KENKOU_NORMAL_VALUE_MIN)
        {
            return Math.Max(1, Pct(b, 25));
        }
        return Math.Max(1, b + GetStageItemValue(StageItemData.KOUKATYPE_KAIHI_UP)
                           + GetNouryokuValue(NouryokuData.TYPE_KAIHI_UP)
                           + Pct(b, StyleBonus(SakusenData.TATAKAIKATA_BONUS_KAIHI))
                           + (k > KENKOU_NORMAL_VALUE_MAX ? Pct(b, ZEKKOUTYOU_BONUS_PERCENT) : 0)
                           + (IsHighTension() ? Pct(b, HIGH_TENSION_BONUS_PERCENT) : 0));
    }

    public int GetMeityuu() => GetMeityuu(GetLevel(), true);

    /// <summary>Accuracy, never below 1: a quarter in bad condition.</summary>
    public int GetMeityuu(int lv, bool bonus)
    {
        int b = GetCharacter()?.GetMeityuu(lv) ?? BaseMeityuu;
        if (!bonus)
        {
            return Math.Max(1, b);
        }
        int k = kenkou_;
        if (k < KENKOU_NORMAL_VALUE_MIN)
        {
            return Math.Max(1, Pct(b, 25));
        }
        return Math.Max(1, b + GetNouryokuValue(NouryokuData.TYPE_MEITYUU_UP)
                           + Pct(b, StyleBonus(SakusenData.TATAKAIKATA_BONUS_MEITYUU))
                           + (IsHighTension() ? Pct(b, HIGH_TENSION_BONUS_PERCENT) : 0)
                           + (k > KENKOU_NORMAL_VALUE_MAX ? Pct(b, ZEKKOUTYOU_BONUS_PERCENT) : 0));
    }

    public int GetCritical() => GetCritical(GetLevel(), true);

    /// <summary>The critical rate: 0 in bad condition; high tension and excellent condition add at least 5 each.</summary>
    public int GetCritical(int lv, bool bonus)
    {
        int c = GetCharacter()?.GetCritical(lv) ?? 0;
        if (!bonus)
        {
            return c;
        }
        int k = kenkou_;
        if (k < KENKOU_NORMAL_VALUE_MIN)
        {
            return 0;
        }
        int boost = Math.Max(5, Pct(c, 50));
        return Math.Max(1, c + GetNouryokuValue(NouryokuData.TYPE_CRITICAL_UP)
                           + (IsHighTension() ? boost : 0)
                           + (k > KENKOU_NORMAL_VALUE_MAX ? boost : 0));
    }

    public int GetCostMax() => GetCostMax(GetLevel(), true);

    /// <summary>The ability cost limit of a level; nothing adds to it, so the bonus flag changes nothing.</summary>
    public int GetCostMax(int lv, bool bonus)
    {
        _ = bonus;
        return GetCharacter()?.GetCostMax(lv) ?? 0;
    }

    /// <summary>
    /// A parameter at the current level with bonus, in the order of the character table's names: 0 HP, 1 MP,
    /// 2 power, 3 defence, 4 intelligence, 5 speed, 6 cost limit; 0 for any other index.
    /// </summary>
    public int GetParam(int p) => p switch
    {
        Character.PARAM_0 => GetHpMax(),
        Character.PARAM_1 => GetMpMax(),
        Character.PARAM_2 => GetPower(),
        Character.PARAM_3 => GetDefence(),
        Character.PARAM_4 => GetChiryoku(),
        Character.PARAM_5 => GetSpeed(),
        Character.PARAM_6 => GetCostMax(GetLevel(), false),
        _ => 0,
    };

    /// <summary>The costs of the equipped abilities.</summary>
    public int GetCost()
    {
        int sum = 0;
        foreach (Nouryoku n in nouryoku_)
        {
            if (n.equip_)
            {
                sum += n.GetCost();
            }
        }
        return sum;
    }

    // ---- growth ----

    /// <summary>The level the fighter fights at: its own, and for a friend's fighter at most the leader's.</summary>
    public int GetLevel()
    {
        int own = level_;
        if (friend_ is null || App?.GetLeader() is not { } leader || ReferenceEquals(leader, this))
        {
            return own;
        }
        return Math.Min(own, leader.GetLevel());
    }

    /// <summary>The character's level cap; 1 without a character.</summary>
    public int GetLevelMax() => GetCharacter()?.GetLevelMax() ?? 1;

    /// <summary>The level cap with the rooms' bonus already taken (<see cref="Character.LevelMaxBonus"/>); 1 without a character.</summary>
    public int GetLevelMax(int bonus) => GetCharacter()?.GetLevelMax(bonus) ?? 1;

    /// <summary>
    /// The experience needed to pass level <paramref name="lv"/>: -1 when the next level is above the cap or the
    /// level-up table has no row for the character's group and that level.
    /// </summary>
    public int GetNextExp(int lv)
    {
        if ((long)lv + 1 > GetLevelMax() || GetCharacter() is not { } chara)
        {
            return -1;
        }
        return LevelUpTableData.GetNextExp(App?.levelUpData_, chara.lvTableIndex_, lv);
    }

    /// <summary>
    /// Adds experience, passing levels while it lasts; at the level cap the rest is lost. A level the table has no
    /// row for is passed at once.
    /// </summary>
    public void AddExp(int exp)
    {
        long rest = exp;
        while (rest > 0)
        {
            if (GetLevel() >= GetLevelMax())
            {
                return;
            }
            long need = GetNextExp(GetLevel());
            int have = exp_;
            if (rest < need - have)
            {
                exp_.Set((int)(have + rest));
                return;
            }
            AddLv(1);
            exp_.Set(0);
            rest -= need - have;
        }
    }

    /// <summary>
    /// Raises (or lowers) the level within 0 and the cap and enables, without equipping, every ability the
    /// personality teaches by the new level; the new level.
    /// </summary>
    public int AddLv(int add)
    {
        int lv = (int)Math.Clamp((long)GetLevel() + add, 0, Math.Max(0, GetLevelMax()));
        level_.Set(lv);
        KoseiData? kosei = GetKosei();
        foreach (Nouryoku n in nouryoku_)
        {
            if (!n.enable_ && kosei is not null && n.GetData() is { } data && kosei.GetSyuutokuLevel(data) <= lv)
            {
                n.enable_ = true;
            }
        }
        return lv;
    }

    /// <summary>The personality record of the character; none when it has none.</summary>
    public KoseiData? GetKosei()
    {
        KoseiData?[] table = App?.koseiData_ ?? [];
        int kosei = GetCharacter()?.kosei_ ?? -1;
        return (uint)kosei < (uint)table.Length ? table[kosei] : null;
    }

    // ---- values to the shop and to fusion ----

    /// <summary>The selling price, from the cache once computed.</summary>
    public int GetPrice()
    {
        if (_cache_price == -1)
        {
            UpdatePriceCache();
        }
        return _cache_price;
    }

    /// <summary>The selling price: the character's price times 90 (140 on the buy-price day) plus 10 a level, in hundredths.</summary>
    public void UpdatePriceCache()
    {
        int price = GetCharacter()?.price_ ?? 0;
        int factor = (App?.IsBonusDayKaitoriKakaku() == true ? 140 : 90) + 10 * GetLevel();
        _cache_price = (int)((float)(price * factor) / 100f);
    }

    /// <summary>
    /// The experience this fighter gives when fused into <paramref name="target"/>, at its stored level: +50 % of the
    /// base for the same element, +25 % on the fusion bonus day. Cached for any target until <see cref="UpdateGouseiExp"/>.
    /// </summary>
    public int GetGouseiExp(Human? target)
    {
        if (_cache_gousei_exp != -1)
        {
            return _cache_gousei_exp;
        }
        Character? chara = GetCharacter();
        int b = chara?.GetGouseiExp(level_) ?? 0;
        int e = b;
        if (chara is not null && target?.GetCharacter()?.element_ == chara.element_)
        {
            e += Pct(b, 50);
        }
        if (App?.IsBonusDayGouseiExp() == true)
        {
            e += Pct(b, 25);
        }
        _cache_gousei_exp = e;
        return e;
    }

    public void UpdateGouseiExp() => _cache_gousei_exp = -1;

    /// <summary>The fusion fee: the character's fee times 90 plus 10 a stored level, in hundredths.</summary>
    public int GetGouseiPrice()
    {
        int fee = GetCharacter()?.gouseiPrice_ ?? 0;
        return (int)((float)(fee * (10 * level_ + 90)) / 100f);
    }

    // ---- health ----

    /// <summary>Excellent condition: health 20 or more.</summary>
    public bool IsZekkoutyou() => IsZekkoutyou(kenkou_);

    /// <summary>Bad condition: health below 0.</summary>
    public bool IsZehhutyou() => IsZehhutyou(kenkou_);

    /// <summary>Whether a health value is an excellent condition: for a caller that reads the health once for both questions.</summary>
    public static bool IsZekkoutyou(int kenkou) => kenkou > KENKOU_NORMAL_VALUE_MAX;

    /// <summary>Whether a health value is a bad condition.</summary>
    public static bool IsZehhutyou(int kenkou) => kenkou < KENKOU_NORMAL_VALUE_MIN;

    /// <summary>Health 9 or less becomes 10.</summary>
    public void KaihukuZehhutyou()
    {
        if (kenkou_ <= KENKOU_NORMAL_VALUE - 1)
        {
            kenkou_.Set(KENKOU_NORMAL_VALUE);
        }
    }

    /// <summary>
    /// Health after a stage: excellent condition returns to 10 in the line-up and drifts down outside it; bad
    /// condition recovers by 1 and turns to 10 once it reaches 0; normal health drifts down in the line-up (falling
    /// below 0 into a value set by the infirmary) and up outside it. The battle draw comes before the general one.
    /// </summary>
    public void UpdateKenkou(bool battle)
    {
        int k = kenkou_;
        int next;
        if (k < KENKOU_NORMAL_VALUE_MIN)
        {
            next = AppData.Clamp(k + 1, KENKOU_LENGE_MIN, KENKOU_LENGE_MAX);
            if (next >= KENKOU_NORMAL_VALUE_MIN)
            {
                next = KENKOU_NORMAL_VALUE;
            }
        }
        else if (k >= KENKOU_ZEKKOUTYOU_VALUE_MIN)
        {
            next = battle ? KENKOU_NORMAL_VALUE : AppData.Clamp(k - AppData.Random4battle(2), KENKOU_LENGE_MIN, KENKOU_LENGE_MAX);
        }
        else if (battle)
        {
            next = AppData.Clamp(k - AppData.Random4battle(2), KENKOU_LENGE_MIN, KENKOU_LENGE_MAX);
            if (next < KENKOU_NORMAL_VALUE_MIN)
            {
                next = AppData.Random(2) + InfirmaryLevel() - 7;
            }
        }
        else
        {
            next = AppData.Clamp(k + AppData.Random4battle(2), KENKOU_LENGE_MIN, KENKOU_LENGE_MAX);
        }
        kenkou_.Set(next);
    }

    private static int InfirmaryLevel()
    {
        HeyaData?[] rooms = App?.heyaData_ ?? [];
        return HeyaData.ID_HOKEN_SHITSU < rooms.Length ? rooms[HeyaData.ID_HOKEN_SHITSU]?.level_ ?? 0 : 0;
    }

    /// <summary>Shows the high-tension aura at once; the boost itself is the stage item.</summary>
    public void HighTension() => AddEffectHighTension(0, 0, 0);

    public int GetTensionFrameLimit(int mp_level)
    {
        _ = mp_level;
        return 199;
    }

    /// <summary>Whether the character never dashes.</summary>
    public bool IsDontDash() => GetCharacter()?.Check(Character.FLAG_DONT_DASH) == true;

    /// <summary>The width of the band the fighter may walk in.</summary>
    public int GetWalkLimitWidth() => GetWalkLimitRight() - GetWalkLimitLeft();

    public int GetWalkLimitHeight() => 44;
}
