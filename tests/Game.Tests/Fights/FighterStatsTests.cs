/*
 * Checks the numbers a Human reports outside the fight itself: its stats, level growth, selling
 * and fusion values, and health. Tests start a game over the sample cast with Begin, set fields or
 * table rows directly, and compare the getters with figures worked out from those tables. Prices
 * and fusion experience are cached, so their tests depend on the order of reading, moving the
 * clock and updating. Health depends on random draws, so its tests first move the battle sequence
 * to a known result and then record the draws made.
 */
using Game.Account;
using Game.Battle;
using Game.Data;
using Game.Tests.Data;
using Game.Tests.Support;

namespace Game.Tests.Fights;

/// <summary>A fighter's stats from its character, level, abilities, items, style and health; its growth and values.</summary>
[Collection(GameGlobals.Name)]
public sealed class FighterStatsTests : FighterTest
{
    /// <summary>
    /// One day in milliseconds, 24 x 60 x 60 x 1000, added to Now to reach another weekday's bonus.
    /// </summary>
    private const long Day = 86_400_000L;

    /// <summary>A room line of "heya.txt" with the element-1 bonus in column 17.</summary>
    private static string Room(int id, int element1Bonus) =>
        id + "\t部屋\t0\t0\t1\t1\t5\t0\t0\t\t0\t0\t0\t0\t0\t0\t0\t" + element1Bonus + "\t0\t0\t0\t0\t\t1";

    /// <summary>
    /// Adds the fighter to the battle line-up and saves the tactic by its id. The situation names
    /// use the style from the fourth column of "sakusen.txt" instead, so "style 0" is tactic 1 and
    /// "style 1" is tactic 0.
    /// </summary>
    private Human Styled(Human h, int tactic)
    {
        App.battleHumans_.Add(h);
        App.SetInt(AppData.SAVEI_SAKUSEN, tactic);
        return h;
    }

    private void Items(Human h, params (int Item, int Value)[] items)
    {
        foreach ((int item, int value) in items)
        {
            h.AddStageItem(ItemData(item), value, -1, -1, false);
        }
    }

    /// <summary>
    /// Styles 0 and 2 shift power and accuracy one way and defence and evasion the other by a
    /// tenth, to the nearest whole number: power 9 gives 9.9, so 10, and defence 7 gives 6.3, so 6.
    /// Abilities add flat amounts, such as 9 + 10 = 19 power.
    /// </summary>
    [Theory]
    // power, defence, speed, intelligence, evasion, accuracy, critical, HP
    [InlineData("plain", 9, 7, 40, 30, 20, 200, 4, 100)]
    [InlineData("style 0", 10, 6, 40, 30, 18, 220, 4, 100)]
    [InlineData("style 1", 9, 7, 40, 30, 20, 200, 4, 100)]
    [InlineData("style 2", 8, 8, 40, 30, 22, 180, 4, 100)]
    [InlineData("items in style 0", 11, 8, 50, 33, 25, 220, 4, 150)]
    [InlineData("abilities", 19, 10, 44, 35, 27, 206, 6, 115)]
    [InlineData("high tension", 9, 7, 40, 45, 30, 300, 9, 100)]
    [InlineData("excellent condition", 9, 7, 40, 30, 30, 300, 9, 100)]
    [InlineData("bad condition", 19, 10, 44, 50, 5, 50, 0, 115)]
    public void The_stats_follow_style_items_abilities_tension_and_health(string situation, int power, int defence, int speed,
        int chiryoku, int kaihi, int meityuu, int critical, int hpMax)
    {
        Begin();
        Human h = Resident();
        switch (situation)
        {
            case "style 0":
                Styled(h, 1);
                break;
            case "style 1":
                Styled(h, 0);
                break;
            case "style 2":
                Styled(h, 2);
                break;
            case "items in style 0":
                // Attack 15 %, defence 30 %, speed 25 %, intelligence 10 %, HP 50 %, and evasion 7 counted flat.
                Items(Styled(h, 1), (1, 15), (8, 30), (6, 25), (7, 10), (0, 50), (5, 7));
                break;
            case "abilities":
                h.nouryoku_ = Equipped(0, 1, 2, 3, 4, 5, 6, 7, 8);
                break;
            case "high tension":
                Items(h, (2, 0));
                break;
            case "excellent condition":
                h.kenkou_ = 20;
                break;
            // Intelligence 50 shows that high tension raises the base before the ability is added:
            // 30 x 1.5 + 5. Evasion, accuracy and critical end at 5, 50 and 0 in spite of the
            // abilities and the evasion item of 40.
            case "bad condition":
                h.nouryoku_ = Equipped(0, 1, 2, 3, 4, 5, 6, 7, 8);
                Items(h, (2, 0), (5, 40));
                h.kenkou_ = -1;
                break;
        }

        Assert.Equal((power, defence, speed, chiryoku), (h.GetPower(), h.GetDefence(), h.GetSpeed(), h.GetChiryoku()));
        Assert.Equal((kaihi, meityuu, critical, hpMax), (h.GetKaihi(), h.GetMeityuu(), h.GetCritical(), h.GetHpMax()));
        // With false as the second argument the getters return the plain level 1 values, so this
        // line holds unchanged in every situation above.
        Assert.Equal((9, 7, 40, 30, 20, 200, 4, 100),
            (h.GetPower(1, false), h.GetDefence(1, false), h.GetSpeed(1, false), h.GetChiryoku(1, false), h.GetKaihi(1, false),
                h.GetMeityuu(1, false), h.GetCritical(1, false), h.GetHpMax(1, false)));
    }

    [Fact]
    public void The_parameters_come_in_the_tables_order_and_the_cost_limit_takes_no_bonus()
    {
        Begin();
        Human h = Resident();
        h.nouryoku_ = Equipped(0, 1, 2, 3, 4, 5, 6, 7, 8);
        // The order is HP, MP, power, defence, intelligence, speed and cost limit, with 0 at index
        // 7. Intelligence comes before speed here, unlike in the tuples above.
        Assert.Equal([115, 21, 19, 10, 35, 44, 3, 0], Enumerable.Range(0, 8).Select(h.GetParam));
        Assert.Equal([3, 3, 3], new[] { h.GetCostMax(), h.GetCostMax(1, true), h.GetCostMax(1, false) });
        // Nine equipped abilities of cost 1 add up to 9, above the limit of 3; equipping them
        // directly through the list does not enforce the limit.
        Assert.Equal(9, h.GetCost());
    }

    [Fact]
    public void A_friends_fighter_fights_at_the_leaders_level_and_keeps_its_own()
    {
        Begin();
        Human leader = App.GetLeader()!;
        leader.level_ = 25;
        Human h = Resident();
        h.friend_ = new Friend("1");
        h.level_ = 40;
        Character c = h.GetCharacter()!;

        Assert.Equal((25, 40), (h.GetLevel(), (int)h.level_));
        Assert.Equal((c.GetHpMax(25), c.GetMpMax(25), c.GetPower(25), c.GetDefence(25), c.GetSpeed(25), c.GetChiryoku(25), c.GetCostMax(25)),
            (h.GetHpMax(), h.GetMpMax(), h.GetPower(), h.GetDefence(), h.GetSpeed(), h.GetChiryoku(), h.GetCostMax()));
        // Guards the comparison above: if levels 25 and 40 gave the same power, it could not tell
        // which level was used.
        Assert.NotEqual(c.GetPower(40), h.GetPower());
        // The fusion fee reads the stored level: 100 x (10 x 40 + 90) / 100.
        Assert.Equal(490, h.GetGouseiPrice());

        h.friend_ = null;
        Assert.Equal(c.GetPower(40), h.GetPower());
    }

    [Fact]
    public void A_residents_power_takes_the_built_rooms_element_bonus_and_an_enemys_does_not()
    {
        Begin(("heya.txt", SampleData.Lines(Room(5, 4), Room(4, 0))));
        App.heyaData_![5]!.level_ = 2;
        // The room's bonus of 4 counts once per level, so level 2 gives 8.
        Assert.Equal(8, App.GetElementBonusValue(1));
        Human resident = Resident(), enemy = Enemy();
        Assert.Equal((9 + 8, 9), (resident.GetPower(), enemy.GetPower()));

        // The floor of 1 holds before the bonus is added.
        Begin(("heya.txt", SampleData.Lines(Room(5, 4), Room(4, 0))), ("charas.txt", Fighter(0, (CPower, 0))));
        App.heyaData_![5]!.level_ = 2;
        Assert.Equal(1 + 8, Resident().GetPower());
    }

    [Fact]
    public void Experience_passes_levels_up_to_the_cap_and_the_rest_is_lost()
    {
        Begin(("charas.txt", Fighter(0, (CLevelMax, 3))));
        Human h = Resident();
        (h.level_, h.exp_) = (2, 5);
        // Level 2 needs 20 and 5 are held, so 15 of the 100 reach level 3, the cap, and the other
        // 85 are dropped. Further experience at the cap leaves the stored 7 untouched.
        h.AddExp(100);
        Assert.Equal((3, 0), ((int)h.level_, (int)h.exp_));
        h.exp_ = 7;
        h.AddExp(50);
        Assert.Equal((3, 7), ((int)h.level_, (int)h.exp_));

        (h.level_, h.exp_) = (1, 4);
        h.AddExp(5);
        Assert.Equal((1, 9), ((int)h.level_, (int)h.exp_));
        h.AddExp(1);
        Assert.Equal((2, 0), ((int)h.level_, (int)h.exp_));
    }

    [Fact]
    public void A_level_the_table_lacks_is_passed_at_once_and_what_remains_grows_by_the_experience_held_plus_one()
    {
        Begin();
        Human h = Resident();
        (h.level_, h.exp_) = (3, 2);
        // The table has no row for level 3, so it is passed at once. The 1 given, the 2 held and 1
        // more leave 4, short of the 40 that level 4 needs.
        h.AddExp(1);
        Assert.Equal((4, 4), ((int)h.level_, (int)h.exp_));
    }

    [Fact]
    public void The_next_experience_is_known_below_the_cap_and_minus_one_at_it()
    {
        Begin(("charas.txt", Fighter(0, (CLevelMax, 2))));
        Human h = Resident();
        // The table does have a row for level 2, so the -1 comes from the cap and not from a
        // missing row.
        Assert.Equal((10, -1), (h.GetNextExp(1), h.GetNextExp(2)));
        Assert.Equal(-1, h.GetNextExp(3));
    }

    [Fact]
    public void Raising_the_level_enables_the_abilities_it_reaches_without_equipping_them()
    {
        Begin();
        Human h = Resident();
        Assert.Equal([(0, false, false), (2, false, false)], h.nouryoku_.Select(n => (n.nouryokuId_, n.equip_, n.enable_)));
        // AddLv returns the resulting level, held between 0 and the cap of 50: 1 + 9 gives 10,
        // where ability 0 is learned, and adding 100 stops at 50, past the 20 that ability 2
        // needs.
        Assert.Equal(10, h.AddLv(9));
        Assert.Equal([(0, false, true), (2, false, false)], h.nouryoku_.Select(n => (n.nouryokuId_, n.equip_, n.enable_)));
        Assert.Equal(50, h.AddLv(100));
        Assert.Equal([(0, false, true), (2, false, true)], h.nouryoku_.Select(n => (n.nouryokuId_, n.equip_, n.enable_)));
        Assert.Equal(0, h.AddLv(-100));
    }

    [Fact]
    public void The_selling_price_is_cached_and_pays_more_on_the_buy_price_day()
    {
        Begin();
        Human h = Resident();
        h.level_ = 10;
        Assert.Equal(190, h.GetPrice());
        Now += Day;
        Assert.True(App.IsBonusDayKaitoriKakaku());
        // The bonus day has begun, but the cached 190 stands until UpdatePriceCache discards it.
        Assert.Equal(190, h.GetPrice());
        h.UpdatePriceCache();
        Assert.Equal(240, h.GetPrice());
    }

    [Fact]
    public void The_fusion_experience_is_cached_for_any_target_and_grows_for_the_same_element_and_on_the_bonus_day()
    {
        Begin();
        Human h = Resident(), sameElement = Resident(), other = Resident(1);
        Assert.Equal(13, h.GetGouseiExp(other));
        // The first read after an update fixes the value for whichever target comes next, so the
        // same-element partner still gets 13 here. Each update below is needed before another
        // target or day can count.
        Assert.Equal(13, h.GetGouseiExp(sameElement));
        h.UpdateGouseiExp();
        Assert.Equal(13 + 6, h.GetGouseiExp(sameElement));
        Now += 6 * Day;
        Assert.True(App.IsBonusDayGouseiExp());
        h.UpdateGouseiExp();
        Assert.Equal(13 + 6 + 3, h.GetGouseiExp(sameElement));
        Assert.Equal(13 + 6 + 3, h.GetGouseiExp(other));
        h.UpdateGouseiExp();
        Assert.Equal(13 + 3, h.GetGouseiExp(other));
    }

    /// <summary>
    /// Below 0, health climbs by 1 without a draw, except that -1 goes straight to 10. After a
    /// battle, 20 or more drops to 10 and the cases from 0 to 19 lose the draw; without one, they
    /// gain the draw and those from 20 lose it.
    /// </summary>
    [Theory]
    [InlineData(true, 20, 10, 10, false)]
    [InlineData(true, 30, 10, 10, false)]
    [InlineData(true, -1, 10, 10, false)]
    [InlineData(true, -3, -2, -2, false)]
    [InlineData(true, -10, -9, -9, false)]
    [InlineData(true, 5, 5, 4, true)]
    [InlineData(true, 19, 19, 18, true)]
    [InlineData(false, 30, 30, 29, true)]
    [InlineData(false, 20, 20, 19, true)]
    [InlineData(false, 19, 19, 20, true)]
    [InlineData(false, 0, 0, 1, true)]
    [InlineData(false, -1, 10, 10, false)]
    [InlineData(false, -5, -4, -4, false)]
    public void Health_drifts_after_a_stage_by_where_it_stands_and_one_battle_draw(bool battle, int k, int afterDraw0, int afterDraw1, bool draws)
    {
        Begin();
        Human h = Resident();
        for (int r = 0; r < 2; r++)
        {
            AdvanceBattleUntil(2, v => v == r);
            h.kenkou_ = k;
            // Watching starts only after the sequence has been moved on, so that the draws spent
            // on reaching r are not counted.
            Watch();
            h.UpdateKenkou(battle);
            Assert.Equal(r == 0 ? afterDraw0 : afterDraw1, (int)h.kenkou_);
            List<(AppData.DrawSource, int, Human?)> expected = draws ? [(AppData.DrawSource.Battle, 2, null)] : [];
            Assert.Equal(expected, DrawsMade());
        }
    }

    [Fact]
    public void Health_that_falls_below_0_in_the_line_up_takes_a_general_draw_and_the_infirmary_after_the_battle_draw()
    {
        Begin(("heya.txt", SampleData.Lines(Room(4, 0), Room(5, 0), Room(7, 0))));
        App.heyaData_![7]!.level_ = 3;
        Human h = Resident();
        AdvanceBattleUntil(2, v => v == 1);
        h.kenkou_ = 0;
        Watch();
        h.UpdateKenkou(true);

        Assert.Equal([(AppData.DrawSource.Battle, 2, null), (AppData.DrawSource.General, 2, null)], DrawsMade());
        Assert.Equal(1, Draws[0].Result);
        // The battle draw of 1 takes health from 0 to -1, which triggers the second draw. That
        // draw plus the level 3 of room 7, less 7, replaces the value: a draw of 0 gives -4 and a
        // draw of 1 gives -3.
        Assert.Equal(Draws[1].Result + 3 - 7, (int)h.kenkou_);
    }

    /// <summary>
    /// The value 10 is a floor and not a fixed result: 9 and -10 are lifted to it, while 25 stays
    /// as it is.
    /// </summary>
    [Theory]
    [InlineData(9, 10)]
    [InlineData(-10, 10)]
    [InlineData(10, 10)]
    [InlineData(25, 25)]
    public void Recovery_from_bad_condition_raises_health_below_10_to_10(int k, int after)
    {
        Begin();
        Human h = Resident();
        h.kenkou_ = k;
        h.KaihukuZehhutyou();
        Assert.Equal(after, (int)h.kenkou_);
    }
}
