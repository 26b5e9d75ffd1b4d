/*
 * Checks how MyInstall stores its state and when it offers the daily bonus. The tests write a
 * system block and load it back, or hand-build one with BlockWithGrants to reach counts and
 * lengths that Write would not give. The rest covers the save bits in ZorviService, the game's own
 * parameters and the midnight rule behind EnableTodayBonus. The manager is a shared instance, so
 * tests that depend on its state call Init first, and the clock is set through Now.
 */
using DuvizUrurary.Account;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Secure;
using Game.Account;
using Game.Tests.Save;
using Game.Tests.Support;

namespace Game.Tests.Online;

/// <summary>The install bonus manager: its system block, its game block and the daily check on the wall clock.</summary>
[Collection(GameGlobals.Name)]
public sealed class InstallBonusBlockTests : SaveTest
{
    /// <summary>
    /// The instance outlives a single test, so Init puts it back to the values listed in
    /// AssertInitial.
    /// </summary>
    private static MyInstall Initialised()
    {
        MyInstall install = MyInstall.GetInstance();
        install.Init();
        return install;
    }

    /// <summary>
    /// Load reads the block against the InstallManager default arrays, the same ones
    /// BlockWithGrants builds with, so both agree on the number and order of the entries.
    /// </summary>
    private static SecureProperty Decode(byte[] block)
    {
        var p = new SecureProperty(InstallManager.defInstallSaveP_, InstallManager.defInstallSaveI_, InstallManager.defInstallSaveL_,
            InstallManager.defInstallSaveS_, InstallManager.defInstallSaveB_);
        p.Load(block);
        return p;
    }

    // A block whose bonus data holds the given grant count and then the given records.
    private static byte[] BlockWithGrants(short count, params (int Gid, long Time)[] records)
    {
        // The order is fixed: received-today flag, last time, state, grant count as a short, then
        // an int id and a long time for each grant.
        var os = new ByteArrayOutputStream();
        StreamUtil.WriteByte(os, InstallManager.YES);
        StreamUtil.WriteLong(os, 5555L);
        StreamUtil.WriteInt(os, InstallManager.STATE_PROVISION);
        // The count is written as given and not taken from the records, so a block can claim more
        // grants than it holds, or a negative number.
        StreamUtil.WriteShort(os, count);
        foreach ((int gid, long time) in records)
        {
            StreamUtil.WriteInt(os, gid);
            StreamUtil.WriteLong(os, time);
        }
        // Only the first byte block carries data; the other three are empty.
        var p = new SecureProperty(InstallManager.defInstallSaveP_, InstallManager.defInstallSaveI_, InstallManager.defInstallSaveL_,
            InstallManager.defInstallSaveS_, [os.ToByteArray(), [], [], []]);
        return p.ToByteArray();
    }

    /// <summary>
    /// The cases cover empty lists, single entries and lists of different lengths, so a count used
    /// for the wrong list would show.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    public void The_block_round_trips_grant_records_and_application_states(int grants, int states)
    {
        MyInstall install = Initialised();
        install.hasReceivedToday_ = InstallManager.YES;
        install.lastReceivedTimeMillis = Start - 1000;
        install.state_ = InstallManager.STATE_RECEIVE;
        install.installList_ = [.. Enumerable.Range(0, grants).Select(i => new InstallManager.InstallDataInfo(100 + i, Start + i))];
        install.gameAppliStateList_ = [.. Enumerable.Range(0, states).Select(i => new InstallManager.GameAppliState { gid_ = 7 + i, flag_ = 1 })];
        byte[] block = install.Write();

        // Init wipes the fields in between, so what is checked afterwards can only have come from
        // the block.
        install.Init();
        install.Load(block);

        Assert.Equal(InstallManager.YES, install.hasReceivedToday_);
        Assert.Equal(Start - 1000, install.lastReceivedTimeMillis);
        Assert.Equal(InstallManager.STATE_RECEIVE, install.state_);
        Assert.Equal(Enumerable.Range(0, grants).Select(i => (100 + i, Start + i)), install.installList_.Select(g => (g.gid_, g.gottenTime_)));
        Assert.Equal(Enumerable.Range(0, states).Select(i => (7 + i, 1)), install.gameAppliStateList_.Select(s => (s.gid_, s.flag_)));
        // Writing the loaded state again must give the same bytes, which also covers parts of the
        // block not compared one by one.
        Assert.Equal(block, install.Write());
    }

    [Theory]
    [InlineData((short)0)]
    [InlineData((short)-3)]
    public void A_grant_count_below_one_loads_an_empty_list(short count)
    {
        MyInstall install = Initialised();
        // A grant is present beforehand, so the empty list shows that Load replaced it and did not
        // merely leave it alone. The last time and state, which stand before the count, are still
        // taken from the block.
        install.installList_ = [new InstallManager.InstallDataInfo(1, 2)];
        install.Load(BlockWithGrants(count));
        Assert.Empty(install.installList_);
        Assert.Equal(5555L, install.lastReceivedTimeMillis);
        Assert.Equal(InstallManager.STATE_PROVISION, install.state_);
    }

    [Fact]
    public void A_block_shorter_than_its_count_fails_naming_the_field_and_changes_nothing()
    {
        MyInstall install = Initialised();
        // The count says 2 but one record follows. Grants are numbered from 0 in the message, so
        // record 0 is read and the missing second one is reported as "grant 1 id".
        var e = Assert.Throws<EndOfStreamException>(() => install.Load(BlockWithGrants(2, (9, 10))));
        Assert.Contains("grant 1 id", e.Message, StringComparison.Ordinal);
        // The flag, time and state were readable before the end was hit, yet none may reach the
        // manager: a failed load leaves it whole.
        Assert.Equal(0L, install.lastReceivedTimeMillis);
        Assert.Equal(InstallManager.STATE_NONE, install.state_);
        Assert.Empty(install.installList_);
    }

    [Fact]
    public void A_system_save_without_the_install_bit_or_with_an_empty_block_leaves_the_initial_values()
    {
        ZorviService service = ZorviService.GetInstance();
        MyInstall install = MyInstall.GetInstance();
        install.Init();
        byte[] friend = MyFriend.GetInstance().Write();

        // Without the bit the system part holds no install block: the ticket block's place is not taken for one.
        service.Off(ZorviService.FLAG_INSTALL_BONUS_SYSTEM_SAVE_DATA);
        var os = new ByteArrayOutputStream();
        StreamUtil.Write(os, MyMigration.GetInstance().Write(), true);
        StreamUtil.Write(os, [], true);
        StreamUtil.Write(os, friend, true);
        StreamUtil.Write(os, [], true);
        // This block would set the last time to 5555 and add grant 4 if it were read as the
        // install block, so AssertInitial would notice.
        StreamUtil.Write(os, BlockWithGrants(1, (4, 5)), true);
        service.Off(ZorviService.FLAG_INSTALL_BONUS_SYSTEM_SAVE_DATA);
        service.OnLoad(new ByteArrayInputStream(os.ToByteArray()));
        AssertInitial(install);

        // An empty block, as the module wrote when it had read none.
        install.Load([]);
        AssertInitial(install);
    }

    private static void AssertInitial(MyInstall install)
    {
        Assert.Equal(InstallManager.NO, install.hasReceivedToday_);
        Assert.Equal(0L, install.lastReceivedTimeMillis);
        Assert.Equal(InstallManager.STATE_NONE, install.state_);
        Assert.Empty(install.installList_);
        Assert.Empty(install.gameAppliStateList_);
    }

    [Fact]
    public void The_reserved_blocks_are_written_empty_and_the_int_and_text_keep_their_defaults()
    {
        MyInstall install = Initialised();
        // One grant makes the list non-empty, so the empty blocks at 2 and 3 are not just the
        // result of an empty manager.
        install.installList_ = [new InstallManager.InstallDataInfo(3, 4)];
        SecureProperty p = Decode(install.Write());
        Assert.Equal(InstallManager.INSTALLSAVEB_END, p.bins!.Length);
        Assert.Empty(p.bins[2]!);
        Assert.Empty(p.bins[3]!);
        Assert.Equal(0, p.ints![InstallManager.INSTALLSAVEI_FALG]!.Get());
        Assert.Equal("", p.strs![InstallManager.INSTALLSAVES_SEND_APPLI]!.ToString());
        Assert.True(ZorviBase.GetInstance().Check(ZorviService.FLAG_INSTALL_BONUS_SYSTEM_SAVE_DATA));
    }

    [Fact]
    public void The_game_block_is_empty_and_sets_its_bit()
    {
        ZorviService service = ZorviService.GetInstance();
        // The bit is cleared first, so finding it set afterwards shows that WriteGame sets it even
        // though it returns no bytes.
        service.Off(ZorviService.FLAG_INSTALL_BONUS_GAME_SAVE_DATA);
        Assert.Empty(MyInstall.GetInstance().WriteGame());
        Assert.True(service.Check(ZorviService.FLAG_INSTALL_BONUS_GAME_SAVE_DATA));
    }

    [Fact]
    public void The_game_carries_its_own_parameters()
    {
        // The values below are statics of InstallManager, and reading them does not touch
        // MyInstall; this call makes sure the game's manager exists first.
        _ = MyInstall.GetInstance();
        Assert.Equal(("ﾁｹｯﾄ", 999, 11000, 0), (InstallManager.BONUS_NAME, InstallManager.BONUS_MAX, InstallManager.REQUEST_CODE, InstallManager.LAYOUT_ID));
        Assert.Equal([[0, 1000], [100, 1000]], MyInstall.GetInstance().GetBonusItemRateTable());
    }

    // 2024-01-10 23:59:59.000 in Tokyo, and the next midnight.
    private const long LastSecond = Start + (14 * 3600 + 59 * 60 + 59) * 1000L;
    /// <summary>
    /// Start is 09:00:00 in Tokyo, so adding 14:59:59 gives the last second of the day.
    /// </summary>
    private const long Midnight = LastSecond + 1000;

    /// <summary>
    /// A last time of 0 means no bonus so far and is open at once, a negative one is closed, and a
    /// layout other than 0 is closed even a day past midnight. Otherwise the bonus opens when now
    /// reaches the next midnight: a bonus at LastSecond is closed at Midnight - 1 and open at
    /// Midnight. One taken exactly at Midnight belongs to the new day and is still closed
    /// 86,399,999 ms later, one short of a full day.
    /// </summary>
    [Theory]
    [InlineData(0L, 0, Start, true)]
    [InlineData(-1L, 0, Start, false)]
    [InlineData(0L, 1, Start, false)]
    [InlineData(Start, 1, Midnight + 86_400_000L, false)]
    [InlineData(Start, 0, Start + 3_600_000L, false)]
    [InlineData(LastSecond, 0, LastSecond, false)]
    [InlineData(LastSecond, 0, Midnight - 1, false)]
    [InlineData(LastSecond, 0, Midnight, true)]
    // The calendar keeps the milliseconds of the last bonus, so its midnight lies that much past the true one.
    [InlineData(LastSecond + 999, 0, Midnight + 998, false)]
    [InlineData(LastSecond + 999, 0, Midnight + 999, true)]
    [InlineData(Midnight, 0, Midnight + 86_399_999L, false)]
    public void Todays_bonus_is_open_again_from_the_local_midnight_after_the_last_one(long last, int layout, long now, bool open)
    {
        MyInstall install = Initialised();
        InstallManager.LAYOUT_ID = layout;
        install.lastReceivedTimeMillis = last;
        Now = now;
        Assert.Equal(open, install.EnableTodayBonus());
    }

    [Fact]
    public void The_next_midnight_carries_into_the_next_year_and_keeps_the_milliseconds()
    {
        // 2024-12-31 12:00:00.250 in Tokyo.
        long noon = 1735614000250L;
        // Twelve hours, or 43,200,000 ms, after noon is midnight of 1 January 2025, and the .250
        // stays.
        Assert.Equal(1735657200250L, InstallManager.getNextDay0Hour(noon).GetTimeInMillis());
        Now = 1735657200250L - 5;
        // Despite the "Sec" in its name, the method returns milliseconds, counted from Now to that
        // midnight: 5 here.
        Assert.Equal(5L, InstallManager.getNextDay0HourSec(noon));
    }

    [Fact]
    public void A_grant_is_found_by_its_install_data_id()
    {
        MyInstall install = Initialised();
        // Id 5 occurs twice, with times 1 and 3; the search returns the first in list order, and
        // null for an id that is not there.
        install.installList_ = [new InstallManager.InstallDataInfo(5, 1), new InstallManager.InstallDataInfo(6, 2), new InstallManager.InstallDataInfo(5, 3)];
        Assert.Equal(1L, install.SearchInstallDataInfo(5)!.gottenTime_);
        Assert.Null(install.SearchInstallDataInfo(7));
    }
}
