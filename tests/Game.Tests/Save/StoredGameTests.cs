/*
 * Checks what loading a game save does when the stored bytes are too new, malformed or damaged.
 * SavedGame starts and saves a game, decodes record 1, lets the test change it and returns the
 * bytes without storing them; the test then hands them to LoadGame or writes them over a record.
 * Tests of a refusal hold references from before the load and compare them afterwards. Recovery
 * tests spoil some of the slot's copies and let LoadGameRecovering, on an app from Fresh, pick
 * one. The order of money changes and saves matters, because it decides which copy holds which
 * amount.
 */
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Secure;
using DuvizUrurary.Util;
using Game.Battle;
using Game.Tests.Support;

namespace Game.Tests.Save;

/// <summary>Stored game saves as continuing meets them: a newer program's, damaged ones, and the counts they hold.</summary>
[Collection(GameGlobals.Name)]
public sealed class StoredGameTests : SaveTest
{
    /// <summary>
    /// The change is made on a decoded copy, so record 1 stays intact and App is left with a
    /// running, saved game.
    /// </summary>
    private byte[] SavedGame(Action<SecureProperty> change)
    {
        App.NewGame(0, "club");
        App.OnSaveGame(false);
        SecureProperty save = Decode(Record(1), false);
        change(save);
        return save.ToByteArray();
    }

    [Fact]
    public void A_newer_game_save_leaves_the_running_game_and_its_lists_as_they_were()
    {
        // The highest supported version is 123, so 124 is the smallest value that counts as newer.
        byte[] newer = SavedGame(s => s.ints![AppData.SAVEI_SAVEDATA_VERSION]!.Set(124));
        // The saved bytes hold 1000 and the running game now 1077, so a load that had gone through
        // in part would show in the money.
        App.AddMoney(77);
        SecureProperty running = App.save_!;
        List<Human> humans = App.humans_;
        Human?[] lineUp = App.editResidents_;
        List<Syugyou> training = App.syugyouList_;
        Gakkou school = App.gakkou_!;

        // The Same checks that follow compare references: a load that rebuilt equal lists before
        // it refused would still fail them.
        var e = Assert.Throws<NewerSaveException>(() => App.LoadGame(0, false, newer));
        Assert.Equal((124, 123), (e.Stored, e.Supported));
        Assert.Same(running, App.save_);
        Assert.Equal(1077, App.GetMoney());
        Assert.Same(humans, App.humans_);
        Assert.Same(lineUp, App.editResidents_);
        Assert.Same(training, App.syugyouList_);
        Assert.Same(school, App.gakkou_);
        Assert.Equal(2, App.humans_.Count);
    }

    [Fact]
    public void A_fighter_block_counting_minus_one_is_no_list()
    {
        byte[] bytes = SavedGame(s =>
        {
            // The fighter block consists of nothing but a count of -1, and both line-up blocks are
            // empty. The load has to take this as a game without fighters instead of raising an
            // error.
            using var os = new ByteArrayOutputStream();
            StreamUtil.WriteInt(os, -1);
            s.bins![AppData.SAVEB_HUMANS] = os.ToByteArray();
            s.bins![AppData.SAVEB_RESIDENTS] = [];
            s.bins![AppData.SAVEB_EDIT_RESIDENTS] = [];
        });

        AppData app = Fresh();
        app.LoadGame(0, false, bytes);
        Assert.Empty(app.humans_);
        Assert.All(app.editResidents_, Assert.Null);
        // A load that fails on every copy leaves 20 here, as the test with all copies damaged
        // shows, so 260 tells the two outcomes apart.
        Assert.Equal(260, app.loadLine_);
    }

    /// <summary>
    /// The first save holds 1001 and the second 1002. After both, records 1 (slot) and 5 (mirror)
    /// hold 1002 and record 3 (backup) the earlier 1001. With 1 spoilt the mirror gives 1002; with
    /// 1 and 5 spoilt the backup gives 1001. A negative number means that the record is emptied
    /// instead of overwritten with junk.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1 }, 1002, 5)]
    [InlineData(new[] { 1, 5 }, 1001, 3)]
    [InlineData(new[] { 1, -5 }, 1001, 3)]
    public void Continuing_takes_the_first_copy_that_loads_and_writes_it_over_the_slots_record(int[] spoilt, long money, int source)
    {
        App.NewGame(0, "club");
        App.AddMoney(1);
        App.OnSaveGame(false);
        App.AddMoney(1);
        App.OnSaveGame(false);
        string folder = Storage.GetFolder(Storage.MEDIA_RECORDSTORE)!;
        foreach (int record in spoilt)
        {
            if (record < 0)
            {
                // An empty record written through the store itself, against the junk put straight
                // into the file in the other branch; neither may be taken for a save.
                RecordStore.WriteRecord(AppData.RS_SYSTEM, -record, []);
            }
            else
            {
                File.WriteAllBytes(Path.Combine(folder, RecordStore.GetFileName(AppData.RS_SYSTEM, record)), [7, 7, 7, 7, 7, 7, 7, 7, 7, 7]);
            }
        }
        // Read before the load, so that record 1 is compared with the source as it was and not as
        // recovery left it.
        byte[] copy = Record(source);

        AppData app = Fresh();
        app.LoadGameRecovering(0);
        Assert.Equal(money, app.GetMoney());
        Assert.Equal(copy, Record(1));
    }

    [Fact]
    public void With_every_copy_damaged_continuing_raises_the_records_error_and_deletes_nothing()
    {
        App.NewGame(0, "club");
        App.OnSaveGame(false);
        // The second save is needed for record 3, which takes the previous save.
        App.OnSaveGame(false);
        string folder = Storage.GetFolder(Storage.MEDIA_RECORDSTORE)!;
        foreach (int record in (int[])[1, 3, 5])
        {
            File.WriteAllBytes(Path.Combine(folder, RecordStore.GetFileName(AppData.RS_SYSTEM, record)), [7, 7, 7, 7, 7, 7, 7, 7, 7, 7]);
        }

        AppData app = Fresh();
        Assert.Throws<IllegalFileException>(() => app.LoadGameRecovering(0));
        Assert.Equal(20, app.loadLine_);
        Assert.All((int[])[1, 3, 5], r => Assert.True(File.Exists(Path.Combine(folder, RecordStore.GetFileName(AppData.RS_SYSTEM, r)))));
    }

    /// <summary>
    /// The third value lies past the end of year 9999, which is 253,402,300,799,999 ms. The two
    /// offsets are chosen by their sum with Start: one reaches long.MaxValue exactly, without
    /// overflow, the other -62,135,596,800,000, the start of year 1 in UTC.
    /// </summary>
    public static TheoryData<int, long> TimesOutsideTheCalendar => new()
    {
        { AppData.SAVEL_CREATE_TIME, long.MaxValue },
        { AppData.SAVEL_LAST_BOOT_TIME, long.MinValue },
        { AppData.SAVEL_LAST_SAVE_TIME, 300_000_000_000_000L },
        { AppData.SAVEL_OFFSETTIME, long.MaxValue - Start },
        { AppData.SAVEL_OFFSETTIME, -Start - 62_135_596_800_000L },
    };

    [Theory]
    [MemberData(nameof(TimesOutsideTheCalendar))]
    public void A_stored_time_the_calendar_cannot_read_is_a_damaged_record_that_its_mirror_replaces(int index, long time)
    {
        byte[] damaged = SavedGame(s => s.lngs![index]!.Set(time));
        App.AddMoney(7);
        // This save puts 1007 into slot and mirror and leaves 1000 in the backup, so the 1007 read
        // at the end must come from the mirror.
        App.OnSaveGame(false);
        SecureProperty running = App.save_!;

        var e = Assert.Throws<IllegalFileException>(() => App.LoadGame(0, false, damaged));
        Assert.Contains("years 1 to 9999", e.Message, StringComparison.Ordinal);
        Assert.Same(running, App.save_);

        RecordStore.WriteRecord(AppData.RS_SYSTEM, AppData.RSSYS_SAVE1, damaged);
        AppData app = Fresh();
        app.LoadGameRecovering(0);
        Assert.Equal(1007, app.GetMoney());
        Assert.Equal(Record(AppData.RSSYS_SAVE_MIRROR), Record(AppData.RSSYS_SAVE1));
        // The clock reads the restored game's time.
        Assert.Equal(2024, app.GetYear());
    }

    [Fact]
    public void A_ticket_batch_bought_at_a_time_the_calendar_cannot_read_is_a_damaged_record_that_its_mirror_replaces()
    {
        Config.DEBUG = false;
        _ = Game.Account.ZorviService.GetInstance();
        App.NewGame(0, "club");
        App.AddMoney(7);
        App.OnSaveGame(false);
        Game.Account.MyCoin.GetInstance().AddCoin(new Game.Account.CoinSet(7, 10) { PurchaseTime = long.MaxValue, RemainDays = 30 });
        // The batch goes into the slot, and the save before it moves to the backup, from where the
        // mirror is then filled.
        App.OnSaveGame(false);
        byte[] damaged = Record(AppData.RSSYS_SAVE1);
        // The mirror holds the save before the batch.
        RecordStore.WriteRecord(AppData.RS_SYSTEM, AppData.RSSYS_SAVE_MIRROR, Record(AppData.RSSYS_SAVE_BACKUP));

        // The coin list in memory still holds batch 7; without dropping it, the check for its
        // absence would not depend on the load.
        Game.Account.MyCoin.SetInstanceForTests(null);
        AppData app = Fresh();
        Assert.Throws<IllegalFileException>(() => app.LoadGame(0, false, damaged));
        app.LoadGameRecovering(0);
        Assert.Equal(1007, app.GetMoney());
        Assert.DoesNotContain(Game.Account.MyCoin.GetInstance().GetCoinList(), c => c.ItemId == 7);
        Assert.Equal(Record(AppData.RSSYS_SAVE_MIRROR), Record(AppData.RSSYS_SAVE1));
    }

    [Fact]
    public void A_game_record_with_an_absent_text_is_refused_before_it_replaces_the_running_game()
    {
        App.NewGame(0, "club");
        SecureProperty running = App.save_!;
        // One section, the texts, with text 0 absent: what no save ever writes.
        byte[] absent = [0, 0, 0, 1, 0, 0, 0, 3, 0, 0, 0, 1, 0xFF, 0xFF, 0xFF, 0xFF];

        // Read as big-endian ints, the bytes are 1 section, type 3, 1 entry and length -1, which
        // marks the text as absent.
        var e = Assert.Throws<IllegalFileException>(() => App.LoadGame(0, false, absent));
        Assert.Contains("text 0 is absent", e.Message, StringComparison.Ordinal);
        Assert.Same(running, App.save_);
        // The running game must still be writable after the refusal; an exception here fails the
        // test.
        App.OnSaveGame(false);
    }
}
