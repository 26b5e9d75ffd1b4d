/*
 * Checks maps, their stages and enemies, and map groups: rewards and stamina cost by difficulty,
 * waiting times, list order, group status and the save layout. Most tests load a game state in
 * which a few rows are changed, because a map finds its stages, a stage its enemies and a group
 * its maps by searching the other tables. Whether a map is available depends on its conditions,
 * which the group tests control by replacing termScriptCheck_.
 */
using DuvizUrurary.Lang;
using Game.Data;
using Game.Tests.Support;
using static Game.Tests.Data.SampleData;

namespace Game.Tests.Data;

[Collection(GameGlobals.Name)]
public sealed class MapTableTests : GameStateTest
{
    [Fact]
    public void Coins_and_experience_rise_by_a_quarter_and_a_half_with_the_difficulty()
    {
        AppData app = Load(("map.txt", Map(0, (6, 7), (7, 10))));
        MapData map = app.mapData_[0]!;

        // Fractions are dropped: 10 coins give 12.5 and so 12 at difficulty 1, and 7 experience
        // gives 8.75 and 10.5, so 8 and 10.
        Assert.Equal([10, 12, 15], new[] { map.GetMoneyValue(0), map.GetMoneyValue(1), map.GetMoneyValue(2) });
        Assert.Equal([7, 8, 10], new[] { map.GetExp(0), map.GetExp(1), map.GetExp(2) });
    }

    [Fact]
    public void The_experience_cache_keeps_the_bonus_day_of_the_moment_it_is_made()
    {
        AppData app = Load(("map.txt", Map(0, (6, 8))));
        MapData map = app.mapData_[0]!;
        // The bonus raises 8 to 10, and the difficulty is applied on top: 10, 12, 15. The bonus
        // day is an argument of the update, not of GetExp, so the values stay until the next
        // update.
        map.UpdateExpCache(true);
        Assert.Equal([10, 12, 15], new[] { map.GetExp(0), map.GetExp(1), map.GetExp(2) });
        map.UpdateExpCache(false);
        Assert.Equal(8, map.GetExp(0));
    }

    /// <summary>
    /// Halving rounds down, so 5 costs 2. The minimum of 1 applies after it, as 1 halved would be
    /// 0, and also without a bonus day, as a cost of 0 shows.
    /// </summary>
    [Theory]
    [InlineData(1, true, 0, 1)]
    [InlineData(0, false, 0, 1)]
    [InlineData(4, false, 2, 9)]
    [InlineData(4, true, 1, 5)]
    [InlineData(5, true, 0, 2)]
    public void The_stamina_cost_is_halved_on_its_bonus_day_at_least_1_plus_the_difficulty(int cost, bool halfDay, int nanido, int expected)
    {
        AppData app = Load(("map.txt", Map(0, (4, cost))));
        MapData map = app.mapData_[0]!;
        map.UpdateStaminaCache(halfDay);
        Assert.Equal(expected, map.GetStamina(nanido));
    }

    [Fact]
    public void A_map_wait_counts_down_to_0_and_then_ends()
    {
        AppData app = Load(("map.txt", Lines(Map(0), Map(1))));
        // A wait of 0 has not ended yet: the next second turns it into -1, which means no wait. A
        // map already at -1 is left alone and does not count further down.
        app.mapData_[0]!.waitSecond_ = 5;
        app.mapData_[1]!.waitSecond_ = -1;
        app.AddSecondOfMaps(5);
        Assert.Equal((0L, -1L), (app.mapData_[0]!.waitSecond_, app.mapData_[1]!.waitSecond_));
        app.AddSecondOfMaps(1);
        Assert.Equal(-1L, app.mapData_[0]!.waitSecond_);
    }

    [Fact]
    public void A_map_without_a_stage_list_takes_the_stages_naming_it_in_line_order()
    {
        // Stages of map 0 on lines 9, 3 and 6 (ids 1, 2, 3); the others belong to map 1.
        string[] lines = new string[10];
        // Fills all ten lines with stages of map 1 under ids 10 to 19; three are then replaced by
        // stages of map 0, which is the sample row's default.
        for (int n = 0; n < lines.Length; n++)
        {
            lines[n] = Stage(10 + n, (1, 1));
        }
        lines[9] = Stage(1);
        lines[3] = Stage(2);
        lines[6] = Stage(3);
        AppData app = Load(("map.txt", Lines(Map(0), Map(1, (14, "3,1,3")))), ("map_stage.txt", Lines(lines)));

        Assert.Equal([3, 6, 9], app.mapData_[0]!.GetStageList().Select(s => s.sort_));
        // A stage list keeps its repeats, ordered by line: ids 3, 1, 3 are on lines 6, 9, 6.
        Assert.Equal([6, 6, 9], app.mapData_[1]!.GetStageList().Select(s => s.sort_));
    }

    [Fact]
    public void A_stage_lists_its_enemies_in_line_order()
    {
        // Enemies 1 and 3 are moved to stage 1; the rest keep their line order 5, 2, 0, which is
        // neither rising nor the order of the array.
        AppData app = Load(("map_enemy.txt", Lines(Enemy(5), Enemy(1, (1, 1)), Enemy(2), Enemy(0), Enemy(3, (1, 1)))));
        Assert.Equal([5, 2, 0], app.mapStageData_[0]!.GetEnemyList().Select(e => e.id_));
    }

    [Fact]
    public void A_group_is_clear_only_when_every_map_is_even_one_not_available()
    {
        AppData app = Load(("map.txt", Lines(Map(0), Map(1, (11, "0,2,5")), Map(2, (2, 1)))));
        // No condition holds, so map 1, the one with a condition, is not available; map 0 has none
        // and needs no evaluation. Map 2 belongs to group 1 and plays no part.
        app.termScriptCheck_ = (_, _) => false;
        MapGroupData group = app.mapgroupData_[0]!;
        app.mapData_[0]!.state_ = MapData.STATE_CLEAR;

        // Map 1 is missing from the map list but still blocks the group, so IsClear must not be
        // built on GetMapList. A group without maps counts as clear.
        Assert.False(group.IsClear());
        Assert.Equal([0], group.GetMapList().Select(m => m.id_));
        app.mapData_[1]!.state_ = MapData.STATE_CLEAR;
        Assert.True(group.IsClear());
        Assert.True(new MapGroupData(0, Group(7)).IsClear());
    }

    [Fact]
    public void A_group_is_new_while_an_available_map_carries_its_mark()
    {
        AppData app = Load(("map.txt", Lines(Map(0), Map(1, (11, "0,2,5")))));
        app.termScriptCheck_ = (_, _) => false;
        foreach (MapData? map in app.mapData_)
        {
            map!.NewGame();
        }
        MapGroupData group = app.mapgroupData_[0]!;

        // Both maps carry the mark after a new game. Clearing it on map 0 is enough, because map 1
        // is not available and its mark is ignored.
        Assert.True(group.IsNew());
        app.mapData_[0]!.new_ = false;
        Assert.False(group.IsNew());
        // Column 5 is a limit in hours: 2 * 3600 = 7200 seconds.
        Assert.Equal(7200L, new MapGroupData(0, Group(0, (5, 2))).GetSyugyouSecondLimit());
    }

    [Fact]
    public void The_map_lists_of_a_group_follow_the_line_order()
    {
        AppData app = Load(("map.txt", Lines(Map(4), Map(2), Map(3, (2, 1)), Map(0))));
        Assert.Equal([4, 2, 0], app.mapgroupData_[0]!.GetMapList().Select(m => m.id_));
    }

    [Fact]
    public void A_map_is_sixteen_bytes_of_the_save_and_a_shorter_block_leaves_the_later_maps_new()
    {
        string[] ten = [.. Enumerable.Range(0, 10).Select(i => Map(i))];
        AppData saved = Load(("map.txt", Lines(ten)));
        foreach (MapData? map in saved.mapData_)
        {
            map!.NewGame();
            map.state_ = MapData.STATE_CLEAR;
            map.new_ = false;
            map.clearHard_ = true;
            // A hundred years is 3,153,600,000 seconds, more than an int can hold, so the save
            // must keep the wait as 64 bits.
            map.waitSecond_ = 3600L * 24 * 365 * 100;
        }
        var os = new ByteArrayOutputStream();
        MapData.SerializeAll(os, saved.mapData_);
        byte[] block = os.ToByteArray();
        Assert.Equal(160, block.Length);

        // The table has grown to 12 maps, one id skipped: the saved 10 fill ids 0 to 10 but for the gap.
        string[] twelve = [.. Enumerable.Range(0, 13).Where(i => i != 5).Select(i => Map(i))];
        AppData loaded = Load(("map.txt", Lines(twelve)));
        foreach (MapData? map in loaded.mapData_)
        {
            // The slot of id 5 is null. Starting a new game first gives the maps beyond the block
            // their values, since reading does not touch them.
            map?.NewGame();
        }
        MapData.DeserializeAll(new ByteArrayInputStream(block), loaded.mapData_);

        MapData[] maps = [.. loaded.mapData_.OfType<MapData>()];
        Assert.All(maps[..10], m => Assert.Equal((MapData.STATE_CLEAR, false, true, 3600L * 24 * 365 * 100), (m.state_, m.new_, m.clearHard_, m.waitSecond_)));
        Assert.All(maps[10..], m => Assert.Equal((MapData.STATE_FINDED, true, false, -1L), (m.state_, m.new_, m.clearHard_, m.waitSecond_)));
    }

    [Fact]
    public void A_map_block_cut_inside_a_map_is_an_error_of_the_save()
    {
        AppData app = Load(("map.txt", Lines(Map(0), Map(1))));
        var os = new ByteArrayOutputStream();
        MapData.SerializeAll(os, app.mapData_);
        // 20 bytes are one whole map and 4 bytes of the second. A block may end between two maps,
        // as above, but ending inside one throws.
        byte[] cut = os.ToByteArray()[..20];
        Assert.ThrowsAny<IOException>(() => MapData.DeserializeAll(new ByteArrayInputStream(cut), app.mapData_));
    }

    [Fact]
    public void Map_cells_read_with_their_scripts_and_bonuses()
    {
        // The first argument is separate from the id in the row, which is 0 here. The blank in "4,
        // 5" must not disturb the parsing.
        var map = new MapData(2, Map(0, (11, "0,2,5&1,1,100"), (12, "19,3,1"), (14, "4, 5"), (17, "7"), (18, 5)));
        Assert.Equal([[0, 2, 5], [1, 1, 100]], map.termsScript_);
        Assert.Equal([[19, 3, 1]], map.clearScript_);
        Assert.Equal([4, 5], map.stage_);
        Assert.True(map.IsBonus());
        Assert.False(new MapData(0, Map(0)).IsBonus());
        Assert.True(map.Check(MapData.FLAG_DUMMY));
        // A new game marks the map as found even though its row has conditions.
        map.NewGame();
        Assert.Equal(MapData.STATE_FINDED, map.state_);
    }
}
