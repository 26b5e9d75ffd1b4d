/*
 * Checks the rules for money, tickets, stamina, rank and room bonuses, and the text tables these
 * rules read. Game puts small rank and room tables into App and then starts a new game, so it
 * comes before the calls that read the game's values. The new game stands at rank 1, whose record
 * gives 30 experience to the next rank, a cost limit of 25 and 10 stamina, and the expected
 * numbers are built on these. Tests of the tables themselves build records from tab-separated
 * lines or load them from an archive made in memory.
 */
using Game.Battle;
using Game.Data;
using Game.Account;
using Game.Tests.Save;
using Game.Tests.Support;

namespace Game.Tests.Economy;

/// <summary>
/// Tests of one collection do not run side by side, which matters here because the coin ledger is a
/// shared instance that a test replaces.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class EconomyTests : SaveTest
{
    /// <summary>A room line: id, kind, and the bonus columns 10 to 21 as given (others 0).</summary>
    private static HeyaData Room(int id, int type, params (int Column, int Value)[] bonuses)
    {
        // A line has 24 columns. Columns 9 and 22 hold the description and the script list, so
        // they are left empty instead of being read as a 0.
        var cells = new string[24];
        Array.Fill(cells, "0");
        cells[0] = id.ToString(global::System.Globalization.CultureInfo.InvariantCulture);
        cells[1] = "room";
        cells[2] = type.ToString(global::System.Globalization.CultureInfo.InvariantCulture);
        cells[9] = "";
        cells[22] = "";
        foreach ((int column, int value) in bonuses)
        {
            cells[column] = value.ToString(global::System.Globalization.CultureInfo.InvariantCulture);
        }
        return new HeyaData(0, string.Join('\t', cells));
    }

    /// <summary>
    /// The columns are id, rank, experience to the next rank, cost limit and stamina maximum.
    /// AdjustDataList puts a record at the index of its id, which is why tests can reach room 5 as
    /// entry 5. Both tables have to be set before NewGame, which builds the school and resets the
    /// rooms from them.
    /// </summary>
    private void Game(params HeyaData[] rooms)
    {
        App.honbuRankData_ = DataTables.AdjustDataList(
            [new HonbuRankData("0\t0\t10\t20\t8"), new HonbuRankData("1\t1\t30\t25\t10"), new HonbuRankData("2\t2\t60\t30\t12"), new HonbuRankData("3\t3\t0\t40\t15")]);
        App.heyaData_ = rooms.Length == 0 ? null : DataTables.AdjustDataList(rooms);
        App.NewGame(0, "club");
    }

    /// <summary>
    /// Counts the calls and passes them on, so balances still change as in the real ledger while a
    /// test can tell whether it was reached at all.
    /// </summary>
    private sealed class Ledger : CoinManager
    {
        public int Calls;

        public override int AddCoin(int add, int logType, int[]? logParams)
        {
            Calls++;
            return base.AddCoin(add, logType, logParams);
        }

        public override int UseCoin(int sub, int logType, int[]? logParams)
        {
            Calls++;
            return base.UseCoin(sub, logType, logParams);
        }
    }

    /// <summary>
    /// The floor at zero belongs to SubMoney alone: AddMoney with a negative amount goes down to
    /// -300. Research points are capped when added and stop at 0 when taken.
    /// </summary>
    [Fact]
    public void Money_stops_at_zero_when_taken_and_research_points_at_9999_when_added()
    {
        Game();
        Assert.Equal(0, App.SubMoney(5000));
        Assert.Equal(-300, App.AddMoney(-300));
        Assert.Equal(9999, App.AddResearchPoint(20000));
        Assert.Equal(9989, App.AddResearchPoint(-10));
        Assert.Equal(0, App.SubResearchPoint(10000));
    }

    [Fact]
    public void Tickets_of_zero_never_reach_the_ledger()
    {
        Game();
        var ledger = new Ledger();
        // Installed after Game, so calls made while the new game is set up are not counted.
        MyCoin.SetInstanceForTests(ledger);
        Assert.Equal(0, App.AddMedal(0, MyCoin.LOGTYPE_IN_GAME));
        Assert.Equal(0, App.SubMedal(0, 0, []));
        Assert.Equal(0, ledger.Calls);
        Assert.Equal(50, App.AddMedal(50, MyCoin.LOGTYPE_IN_GAME));
        Assert.Equal(30, App.SubMedal(20));
        Assert.Equal(2, ledger.Calls);
    }

    [Fact]
    public void The_games_ledger_caps_earned_tickets()
    {
        Game();
        Assert.Equal(AppData.MAX_TICKET, App.AddMedal(AppData.MAX_TICKET + 5, MyCoin.LOGTYPE_IN_GAME));
        Assert.Equal(AppData.MAX_TICKET, App.GetMedal());
    }

    /// <summary>
    /// The timer holds 600 seconds for each missing point: 3 missing give 1800, and all 10 give
    /// 6000. Taking 50 removes just the 10 there are, and filling the bar sets the timer back to 0.
    /// </summary>
    [Fact]
    public void Taking_stamina_from_a_full_bar_runs_the_timer()
    {
        Game();
        Assert.Equal(10, App.GetStamina());
        Assert.Equal(7, App.SubStamina(3));
        Assert.Equal(1800, App.GetInt(AppData.SAVEI_STAMINA_SECOND));
        Assert.Equal(0, App.SubStamina(50));
        Assert.Equal(6000, App.GetInt(AppData.SAVEI_STAMINA_SECOND));
        Assert.Equal(10, App.AddStamina(40));
        Assert.Equal(0, App.GetInt(AppData.SAVEI_STAMINA_SECOND));
        Assert.False(App.IsStaminaOff());
    }

    /// <summary>
    /// Rank 1 needs 30 and rank 2 needs 60, so 90 passes both at once and 40 leaves 10 over. At the
    /// top rank the surplus is dropped, as 500 shows.
    /// </summary>
    [Theory]
    [InlineData(30, 2, 0)]
    [InlineData(90, 3, 0)]
    [InlineData(29, 1, 29)]
    [InlineData(40, 2, 10)]
    [InlineData(500, 3, 0)]
    public void Headquarters_experience_raises_the_rank(int exp, int rank, int left)
    {
        Game();
        App.AddExpHonbu(exp);
        Assert.Equal((rank, left), (App.GetRank(), App.GetExp()));
    }

    /// <summary>
    /// At the top rank the next step is reported as -1, not as the 0 in its record. Rank changes
    /// are held between 0 and 3.
    /// </summary>
    [Fact]
    public void The_top_rank_is_the_last_records_and_ranks_stay_within_it()
    {
        Game();
        Assert.Equal(3, App.GetMaxHonbuLevel());
        Assert.Equal(-1, App.GetNextExpHonbu(3));
        Assert.Equal(30, App.GetNextExpHonbu(1));
        Assert.Equal(3, App.AddRank(10));
        Assert.Equal(0, App.AddRank(-10));
        Assert.Equal(15, App.GetStaminaMax(3));
        Assert.Equal(20, App.GetCostMax(0));
    }

    [Fact]
    public void Without_rooms_every_limit_is_its_base()
    {
        Game();
        Assert.Equal(600, App.GetStaminaRecoverySecond());
        Assert.Equal(5, App.GetFriendLimitNum());
        Assert.Equal(0, App.GetItemShopLevel());
        // Runs from -1 to 4, so the numbers just outside the four elements are covered and must
        // give 0 instead of an index error.
        Assert.All(Enumerable.Range(-1, 6), e => Assert.Equal(0, App.GetElementBonusPercent(e)));
        Assert.Equal(6, App.GetResidentLimitNum());
        Assert.Equal(25, App.GetCostMax());
    }

    /// <summary>
    /// A bonus counts once per built copy, times the room's level. Room 5 at level 3 takes 30 * 3 =
    /// 90 seconds off the recovery, and room 8 at level 2 stands twice, so its 3 becomes 3 * 2 * 2
    /// = 12. If room 6 counted, the friend limit would be 106.
    /// </summary>
    [Fact]
    public void Built_rooms_add_their_bonus_times_their_level()
    {
        // Rooms 5 and 4 are built on the ground floor of a new school, room 8 on the two upper floors; 6 is placed, not built.
        Game(
            Room(5, HeyaData.TYPE_KYOUSHITSU, (10, 2), (14, 30), (15, 1), (16, 4)),
            Room(4, HeyaData.TYPE_GENKAN, (11, 1), (20, 5)),
            Room(8, HeyaData.TYPE_BAITEN, (19, 3)),
            Room(6, HeyaData.TYPE_BAITEN, (11, 100)));
        // Set after Game, because starting a new game puts the levels back to 1.
        App.heyaData_![5]!.level_ = 3;
        App.heyaData_[8]!.level_ = 2;

        Assert.Equal(600 - 90, App.GetStaminaRecoverySecond());
        Assert.Equal(10 + 3, App.GetStaminaMax());
        Assert.Equal(5 + 1, App.GetFriendLimitNum());
        Assert.Equal(6 + 6, App.GetResidentLimitNum());
        Assert.Equal(25 + 5, App.GetCostMax());
        Assert.Equal(12, App.GetElementBonusPercent(0));
        Assert.Equal(2 * 3 * 2, App.GetElementBonusValue(3));
        Assert.Equal(0, App.GetElementBonusPercent(4));
        // Two built shops at level 2 add up to 4.
        Assert.Equal(4, App.GetItemShopLevel());
    }

    /// <summary>
    /// The period would be 600 - 700 = -100. Four seconds then give four points, and taking stamina
    /// leaves the timer at 0 instead of a negative time.
    /// </summary>
    [Fact]
    public void Rooms_that_remove_the_whole_recovery_time_recover_a_point_a_second()
    {
        Game(Room(5, HeyaData.TYPE_KYOUSHITSU, (14, 700)));
        App.SetStamina(0);
        Assert.True(App.GetStaminaRecoverySecond() <= 0);
        App.AddSecond(4, false);
        Assert.Equal(4, App.GetStamina());
        Assert.Equal(0, App.SubStamina(10));
        Assert.Equal(0, App.GetInt(AppData.SAVEI_STAMINA_SECOND));
    }

    /// <summary>
    /// Adding the largest int to 16 would overflow a plain int sum, so the result must be the cap
    /// and not a negative number.
    /// </summary>
    [Fact]
    public void The_fighter_box_grows_up_to_9999()
    {
        Game();
        Assert.Equal(16, App.AddResidentBox(10));
        Assert.Equal(AppData.MAX_RESIDENT_STOCK, App.AddResidentBox(int.MaxValue));
    }

    /// <summary>
    /// Elements 1, 2 and 3 form a ring: 1 on 2, 2 on 3 and 3 on 1 give 0, and the reverse pairs
    /// give 1. Elements 0 and 2 give 0 both ways. The listed pair of equal elements and numbers
    /// outside 0 to 3 give 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 2)]
    [InlineData(0, 2, 0)]
    [InlineData(2, 0, 0)]
    [InlineData(1, 2, 0)]
    [InlineData(2, 1, 1)]
    [InlineData(2, 3, 0)]
    [InlineData(3, 2, 1)]
    [InlineData(3, 1, 0)]
    [InlineData(1, 3, 1)]
    [InlineData(-1, 1, 2)]
    [InlineData(1, -1, 2)]
    [InlineData(4, 0, 2)]
    [InlineData(0, 7, 2)]
    public void Element_affinity(int attack, int defence, int affinity) =>
        Assert.Equal(affinity, AppData.GetElementAffinity(attack, defence));

    /// <summary>
    /// The twelve bonus columns carry the values 1 to 12, so two swapped columns would show. The
    /// starting level columns hold 4 and 3, yet a new game sets both rooms to level 1.
    /// </summary>
    [Fact]
    public void The_room_table_reads_its_columns_and_a_new_game_sets_every_level_to_one()
    {
        var room = new HeyaData(3, "12\t生徒会室\t10\t7\t2\t4\t9\t1500\t120\t説明\t1\t2\t3\t4\t5\t6\t7\t8\t9\t10\t11\t12\t0,100\t3");
        Assert.Equal((12, 3, "生徒会室", 10, 7, 2, 4, 9, 1500, 120, "説明"),
            (room.id_, room.sort_, room.name_, room.type_, room.seb_, room.size_, room.levelInit_, room.levelMax_, room.price_, room.GetJugyouryou(), room.explain_));
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12],
            new[] { room.bonusResidentNum_, room.bonusFriendNum_, room.bonusLevelMax_, room.bonusKenkou_, room.bonusStaminaKaihukuSecond_, room.bonusStaminaMax_, room.bonusElement0_, room.bonusElement1_, room.bonusElement2_, room.bonusElement3_, room.bonusDantaisenCost_, room.bonusDantaisenSpeed_ });
        Assert.Equal([0, 100], room.execScript_.Single());
        Assert.True(room.Check(HeyaData.FLAG_SAIHAICHI_KANOU));
        room.NewGame();
        Assert.Equal((1, true, 1), (room.level_, room.new_, room.state_));
        var closed = new HeyaData(0, "1\tx\t1\t0\t1\t3\t5\t100\t10\t\t0\t0\t0\t0\t0\t0\t0\t0\t0\t0\t0\t0\t\t2");
        closed.NewGame();
        Assert.Equal((1, 0), (closed.level_, closed.state_));
    }

    [Fact]
    public void The_rank_and_level_tables_read_their_columns()
    {
        var rank = new HonbuRankData("4\t5\t600\t70\t22");
        Assert.Equal((4, 5, 600, 70, 22, 0), (rank.id_, rank.rank_, rank.exp_, rank.cost_, rank.stamina_, rank.flag_));
        // Given out of order on purpose. Ids 0 and 2 both match the arguments 1 and 5, and the
        // answer 100 comes from id 0, so the records must be sorted by id before the search.
        LevelUpTableData?[] levels = DataTables.AdjustDataList(
            [new LevelUpTableData("2\t1\t5\t300\t0"), new LevelUpTableData("0\t1\t5\t100\t0"), new LevelUpTableData("1\t2\t5\t200\t1")]);
        Assert.Equal(100, LevelUpTableData.GetNextExp(levels, 1, 5));
        Assert.Equal(200, LevelUpTableData.GetNextExp(levels, 2, 5));
        Assert.Equal(-1, LevelUpTableData.GetNextExp(levels, 1, 6));
        Assert.Throws<TableFormatException>(() => new HonbuRankData("1\t2\t3"));
    }

    /// <summary>
    /// The built rooms are listed floor by floor, and room 8 appears once for each upper floor.
    /// Room 9 has a place on the ground floor but is not enabled, so it is missing from the list.
    /// </summary>
    [Fact]
    public void A_new_school_builds_the_rooms_of_its_first_layout()
    {
        Game(Room(4, HeyaData.TYPE_GENKAN), Room(5, HeyaData.TYPE_KYOUSHITSU), Room(8, HeyaData.TYPE_KUDARI_KAIDAN), Room(9, HeyaData.TYPE_NOBORI_KAIDAN));
        Gakkou school = App.gakkou_!;
        Assert.Equal([15, 15, 14], school.floor_.Select(f => f.heya_.Length));
        Assert.Equal([5, 4, 8, 8], school.BuiltRooms().Select(h => h.data_!.id_));
        Assert.Equal(1, school.GetHeyaCount(5));
        Assert.False(school.floor_[0].heya_[3].enable_);
        Assert.Equal(9, school.floor_[0].heya_[3].data_!.id_);
    }

    [Fact]
    public void The_school_tables_load_from_the_data_archive_and_name_a_bad_line()
    {
        var archive = new Packer.ArchiveBuilder();
        // The ids run from 0 to 2 but the ranks from 1 to 3, so a top rank of 3 shows that the
        // rank column is read and not the index.
        archive.AddText("honbu_rank.txt", "0\t1\t10\t20\t8\n1\t2\t30\t25\t10\n2\t3\t0\t30\t12");
        archive.AddText("levelup_table.txt", "0\t1\t1\t100\t0");
        // The room line itself is complete. The line break at its end opens an empty second line,
        // and that is the one the error has to name.
        archive.AddText("heya.txt", "4\tx\t4\t0\t1\t1\t5\t100\t10\t\t0\t0\t0\t0\t0\t0\t0\t0\t0\t0\t0\t0\t\t1\n");
        var jar = new DuvizUrurary.IO.JarInflater(archive.ToArray());
        App.LoadHonbuRankTable(jar);
        App.LoadLevelUpTable(jar);
        Assert.Equal(3, App.GetMaxHonbuLevel());
        Assert.Equal(100, LevelUpTableData.GetNextExp(App.levelUpData_, 1, 1));
        var e = Assert.Throws<TableFormatException>(() => App.LoadHeyaTable(jar));
        Assert.Contains("heya.txt line 2", e.Message, StringComparison.Ordinal);
    }
}
