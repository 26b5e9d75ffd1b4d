/*
 * Checks the state that items, maps and guidance texts carry during a game: what a new game sets
 * up, what the clock changes, and what a save and load bring back. Tests start a game through
 * StartGame, mostly with small fixture tables, and move time by setting Now or calling AddSecond.
 * A map's stamina and experience are cached, so the tests refresh the cache after changing Now and
 * before reading them.
 */
using DuvizUrurary.Lang;
using Game.Data;
using Game.Tests.Data;
using Game.Tests.Scripts;
using Game.Tests.Support;

namespace Game.Tests.Save;

/// <summary>The per-game state of the tables as the new game, the clock and the game save handle it.</summary>
[Collection(GameGlobals.Name)]
public sealed class TableStateTests : ScriptTest
{
    /// <summary>Milliseconds of a Tokyo wall-clock time.</summary>
    private static long Tokyo(int year, int month, int day, int hour = 0) =>
        new DateTimeOffset(year, month, day, hour, 0, 0, TimeSpan.FromHours(9)).ToUnixTimeMilliseconds();

    /// <summary>
    /// Column 4 is the stock. Item 1 has 0 and is left out, while items 0 and 2 come in twice each,
    /// whether 3 or 1 are in stock.
    /// </summary>
    [Fact]
    public void A_new_game_takes_every_item_in_stock_twice_into_the_battle_line_up_in_id_order()
    {
        AppData app = StartGame(("stage_item.txt", SampleData.Lines(
            SampleData.Item(2, (4, 1)), SampleData.Item(0, (4, 3)), SampleData.Item(1, (4, 0)))));
        Assert.Equal([0, 0, 2, 2], app.editStageItem_.Select(i => i.id_));

        app.SaveGame();
        // Emptied so that the ids checked next can only come from the load.
        app.editStageItem_.Clear();
        app.LoadGame(0);
        Assert.Equal([0, 0, 2, 2], app.editStageItem_.Select(i => i.id_));
    }

    /// <summary>
    /// Integer halving rounds down, so 5 becomes 2; a cost of 1 would become 0 and is held at 1.
    /// The next day, a Sunday, the full cost is back.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(4, 2)]
    [InlineData(5, 2)]
    public void On_a_saturday_a_maps_stamina_cost_is_halved_but_stays_at_least_1(int cost, int saturday)
    {
        AppData app = StartGame(("map.txt", SampleData.Map(0, (4, cost))));
        MapData map = app.mapData_[0]!;
        Now = Tokyo(2024, 1, 13, 12);
        Assert.Equal(JCalendar.SATURDAY, app.GetDayOfWeek());
        map.UpdateStaminaCache();
        Assert.Equal(saturday, map.GetStamina(MapData.NANIDO_NORMAL));
        Now = Tokyo(2024, 1, 14, 12);
        map.UpdateStaminaCache();
        Assert.Equal(cost, map.GetStamina(MapData.NANIDO_NORMAL));
    }

    /// <summary>
    /// The game starts on a Wednesday, so 8 becomes 8 + 8 / 4 = 10; on Thursday the 11th it is 8
    /// again.
    /// </summary>
    [Fact]
    public void On_a_wednesday_a_maps_experience_rises_by_a_quarter()
    {
        AppData app = StartGame(("map.txt", SampleData.Map(0, (6, 8))));
        MapData map = app.mapData_[0]!;
        Assert.Equal(JCalendar.WEDNESDAY, app.GetDayOfWeek());
        map.UpdateExpCache();
        Assert.Equal(10, map.GetExp(MapData.NANIDO_NORMAL));
        Now = Tokyo(2024, 1, 11, 12);
        map.UpdateExpCache();
        Assert.Equal(8, map.GetExp(MapData.NANIDO_NORMAL));
    }

    /// <summary>
    /// A wait of 0 still counts as one: the next second turns it into -1, where the countdown
    /// stops, however much time passes.
    /// </summary>
    [Fact]
    public void A_map_wait_of_5_is_0_after_5_seconds_and_gone_after_6()
    {
        AppData app = StartGame();
        MapData map = app.mapData_[0]!;
        map.waitSecond_ = 5;
        app.AddSecond(5, false);
        Assert.Equal(0, map.waitSecond_);
        app.AddSecond(1, false);
        Assert.Equal(-1, map.waitSecond_);
        app.AddSecond(100, false);
        Assert.Equal(-1, map.waitSecond_);
    }

    [Fact]
    public void The_guidance_block_counts_the_slots_of_the_table_and_holds_one_state_per_text()
    {
        AppData app = StartGame(("yuudou.txt", SampleData.Lines(SampleData.Guide(0), SampleData.Guide(1), SampleData.Guide(3))));
        app.yuudouTextData_[1]!.state_ = YuudouTextData.STATE_FINISHED;
        app.yuudouTextData_[3]!.state_ = YuudouTextData.STATE_FINDED;
        app.SaveGame();
        byte[] block = Decode(Record(1), false).bins![AppData.SAVEB_YUUDOU_TEXT]!;
        // Four bytes hold the slot count, 4 with the gap at id 2 included. Two bytes per existing
        // text follow: 0, 2 and 1 for ids 0, 1 and 3. The gap has no entry, so a reader must skip
        // it too.
        Assert.Equal(new byte[] { 0, 0, 0, 4, 0, 0, 0, 2, 0, 1 }, block);

        app.yuudouTextData_[1]!.state_ = 0;
        app.yuudouTextData_[3]!.state_ = 0;
        app.LoadGame(0);
        Assert.Equal([0, 2, 1], app.yuudouTextData_.OfType<YuudouTextData>().Select(t => t.state_));
    }

    [Fact]
    public void The_chest_campaigns_run_while_guidance_texts_20_and_21_show_and_are_not_done()
    {
        // Column 2 is the condition to show and column 3 the one to be done. Text 20 shows from
        // 100 money and is done at 1000, so its campaign is off at 50, on at 100 and off at 1000.
        AppData app = StartGame(("yuudou.txt", SampleData.Lines(
            SampleData.Guide(0),
            SampleData.Guide(20, (2, "0,1,100"), (3, "0,1,1000")),
            SampleData.Guide(21, (2, "0,4,1"), (3, "0,0")))));
        app.SetLong(AppData.SAVEL_MONEY, 50);
        Assert.False(app.IsBonusDayTakarabako100());
        app.SetLong(AppData.SAVEL_MONEY, 100);
        Assert.True(app.IsBonusDayTakarabako100());
        app.SetLong(AppData.SAVEL_MONEY, 1000);
        Assert.False(app.IsBonusDayTakarabako100());

        // 21 shows in January and is never done.
        Assert.True(app.IsBonusDayTakarabakoRank());
        Now = Tokyo(2024, 2, 1, 12);
        // The month was changed through Now, so the term checks are reset before the campaign is
        // asked again.
        app.ResetCheckTermScript();
        Assert.False(app.IsBonusDayTakarabakoRank());
    }
}
