using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Secure;
using DuvizUrurary.Util;
using Game.Form;
using Game.Tests.Support;

namespace Game.Tests.Save;

/// <summary>The boot screen's loading of the system save over a record-store folder of the test's making.</summary>
[Collection(GameGlobals.Name)]
public sealed class BootLoadTests : SaveTest
{
    private string RecordFile(int record) => Path.Combine(Storage.GetFolder(Storage.MEDIA_RECORDSTORE)!, RecordStore.GetFileName(AppData.RS_SYSTEM, record));

    private void Damage(int record) => File.WriteAllBytes(RecordFile(record), [9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9]);

    private static int NumRecords() => RecordStore.OpenRecordStore(AppData.RS_SYSTEM).GetNumRecords();

    /// <summary>Every file of the data folder, by its path, with its bytes.</summary>
    private Dictionary<string, byte[]> Files() =>
        Directory.EnumerateFiles(DataPath, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.ReadAllBytes);

    private static string ErrorLog(byte[] record) => Decode(record, true).strs![AppData.SYSSAVES_ERROR]!.ToString();

    /// <summary>A booted store whose backup (record 2) holds "old" and whose record 0 and mirror hold "old new".</summary>
    private void TwoSystemSaves()
    {
        new BootForm().Init();
        App.AddErrorText("old");
        App.OnSaveSystem();
        App.AddErrorText(" new");
        App.OnSaveSystem();
        Assert.Equal(("old", "old new"), (ErrorLog(Record(2)), ErrorLog(Record(0))));
    }

    [Fact]
    public void A_first_start_makes_the_six_records_and_saves_fresh_system_data()
    {
        Assert.Equal(0, NumRecords());
        new BootForm().Init();

        Assert.Equal(6, NumRecords());
        Assert.Equal([51200, 204800, 51200, 204800, 51200, 204800], BootForm.RECORD_SIZES);
        Assert.Equal(Record(0), Record(4));
        Assert.Equal(-1, Decode(Record(0), true).ints![AppData.SYSSAVEI_SAVE1_DATE]!.Get());
        Assert.All((int[])[1, 3, 5], r => Assert.Empty(Record(r)));
        // The account service, readied next, saves the system data once more: the backup holds the first save.
        Assert.Equal(-1, Decode(Record(2), true).ints![AppData.SYSSAVEI_SAVE1_DATE]!.Get());

        // The next start reads the save it made.
        Fresh();
        new BootForm().Init();
        Assert.Equal(-1, App.GetSysInt(AppData.SYSSAVEI_SAVE1_DATE));
        Assert.Equal(6, NumRecords());
    }

    [Fact]
    public void A_store_short_of_records_gets_the_missing_ones_and_keeps_the_rest()
    {
        new BootForm().Init();
        foreach (int record in (int[])[2, 3, 4, 5])
        {
            File.Delete(RecordFile(record));
        }
        byte[] system = File.ReadAllBytes(RecordFile(0));
        Assert.Equal(2, NumRecords());

        Fresh();
        new BootForm().Init();
        Assert.Equal(6, NumRecords());
        Assert.Equal(system, File.ReadAllBytes(RecordFile(0)));
        // The mirror it lacked is made from record 0.
        Assert.Equal(Record(0), Record(4));
        Assert.All((int[])[2, 3, 5], r => Assert.Empty(Record(r)));
    }

    [Theory]
    [InlineData(new[] { 0 }, "old new", 4)]
    [InlineData(new[] { 0, 4 }, "old", 2)]
    [InlineData(new[] { 0, -4 }, "old", 2)]
    public void A_record_0_that_does_not_load_is_restored_from_the_first_copy_that_does(int[] spoilt, string expected, int source)
    {
        TwoSystemSaves();
        foreach (int record in spoilt)
        {
            if (record < 0)
            {
                RecordStore.WriteRecord(AppData.RS_SYSTEM, -record, []);
            }
            else
            {
                Damage(record);
            }
        }
        byte[] copy = Record(source);

        AppData app = Fresh();
        new BootForm().Init();
        Assert.Equal(expected, app.GetSysString(AppData.SYSSAVES_ERROR));
        Assert.Equal(copy, Record(0));
        // A mirror that did not load either holds the restored save again.
        Assert.Equal(copy, Record(4));
        Assert.Equal(6, NumRecords());
    }

    [Fact]
    public void A_damaged_mirror_beside_a_good_record_0_is_written_again_at_boot()
    {
        TwoSystemSaves();
        byte[] mirror = File.ReadAllBytes(RecordFile(4));
        mirror[^1] ^= 1;
        File.WriteAllBytes(RecordFile(4), mirror);
        byte[] backup = Record(2);

        AppData app = Fresh();
        new BootForm().Init();
        Assert.Equal("old new", app.GetSysString(AppData.SYSSAVES_ERROR));
        Assert.Equal(Record(0), Record(4));
        Assert.Equal("old new", ErrorLog(Record(4)));
        Assert.Equal(backup, Record(2));
    }

    /// <summary>A system record of one section, the texts, whose text 5 is absent: what no save ever writes.</summary>
    private static byte[] AbsentTimeZone()
    {
        using var os = new ByteArrayOutputStream();
        StreamUtil.WriteInt(os, 1);
        StreamUtil.WriteInt(os, PropertyBase.TYPE_STR);
        StreamUtil.WriteInt(os, AppData.SYSSAVES_TIME_ZONE + 1);
        for (int i = 0; i < AppData.SYSSAVES_TIME_ZONE; i++)
        {
            StreamUtil.Write(os, [], true);
        }
        StreamUtil.WriteInt(os, -1);
        return os.ToByteArray();
    }

    [Fact]
    public void A_system_record_with_an_absent_text_is_refused_and_restored_from_its_mirror()
    {
        TwoSystemSaves();
        SecureProperty running = App.sysSave_;
        var e = Assert.Throws<IllegalFileException>(() => App.LoadSystem(AbsentTimeZone()));
        Assert.Contains("text 5 is absent", e.Message, StringComparison.Ordinal);
        Assert.Same(running, App.sysSave_);

        RecordStore.WriteRecord(AppData.RS_SYSTEM, AppData.RSSYS_SYSSAVE, AbsentTimeZone());
        AppData app = Fresh();
        new BootForm().Init();
        Assert.Equal("old new", app.GetSysString(AppData.SYSSAVES_ERROR));
        app.AddErrorText(" again");
        app.OnSaveSystem();
        Assert.Equal("old new again", ErrorLog(Record(0)));
    }

    [Fact]
    public void With_every_copy_damaged_fresh_system_data_is_saved_and_the_stored_game_keeps_its_slot()
    {
        new BootForm().Init();
        App.NewGame(0, "club");
        App.OnSaveGame(false);
        App.AddErrorText("lost");
        App.OnSaveSystem();
        foreach (int record in (int[])[0, 2, 4])
        {
            Damage(record);
        }

        AppData app = Fresh();
        new BootForm().Init();
        Assert.Equal("", app.GetSysString(AppData.SYSSAVES_ERROR));
        Assert.Equal(Record(0), Record(4));
        Assert.Equal("", ErrorLog(Record(0)));
        Assert.Equal((0, "club"), (app.GetSysInt(AppData.SYSSAVEI_SAVE1_DATE), app.GetSysString(AppData.SYSSAVES_SAVE1_NAME)));
    }

    [Fact]
    public void A_system_save_restored_from_a_copy_older_than_the_first_game_learns_the_stored_game()
    {
        new BootForm().Init();
        App.NewGame(0, "club");
        App.AddMoney(5);
        App.OnSaveGame(false);
        Assert.Equal(-1, Decode(Record(2), true).ints![AppData.SYSSAVEI_SAVE1_DATE]!.Get());
        Damage(0);
        Damage(4);

        AppData app = Fresh();
        new BootForm().Init();
        Assert.Equal((0, "club", "1005"), (app.GetSysInt(AppData.SYSSAVEI_SAVE1_DATE), app.GetSysString(AppData.SYSSAVES_SAVE1_NAME), app.GetSysString(AppData.SYSSAVES_SAVE1_MONEY)));
        Assert.Equal(0, Decode(Record(0), true).ints![AppData.SYSSAVEI_SAVE1_DATE]!.Get());
        app.LoadGameRecovering(0);
        Assert.Equal(1005, app.GetMoney());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_system_save_of_a_newer_program_stops_the_boot_and_every_record_stays_as_it_was(bool inMirror)
    {
        new BootForm().Init();
        App.NewGame(0, "club");
        App.OnSaveGame(false);
        int record = inMirror ? AppData.RSSYS_SYSSAVE_MIRROR : AppData.RSSYS_SYSSAVE;
        SecureProperty newer = Decode(Record(record), true);
        newer.ints![0]!.Set(124);
        RecordStore.WriteRecord(AppData.RS_SYSTEM, record, newer.ToByteArray());
        if (inMirror)
        {
            // Record 0 does not load, and the first copy that would replace it is the newer one.
            Damage(0);
        }
        Dictionary<string, byte[]> before = Files();

        AppData app = Fresh();
        var e = Assert.Throws<NewerSaveException>(() => new BootForm().Init());
        Assert.Equal((124, 123), (e.Stored, e.Supported));
        Assert.Contains("124", e.Message, StringComparison.Ordinal);
        Assert.Contains("123", e.Message, StringComparison.Ordinal);
        Assert.Equal(before.Keys.Order(), Files().Keys.Order());
        Assert.All(Files(), f => Assert.Equal(before[f.Key], f.Value));
        Assert.Equal(-1, app.GetSysInt(AppData.SYSSAVEI_SAVE1_DATE));
    }

    [Fact]
    public void The_service_block_stays_as_stored_until_the_service_has_read_it()
    {
        new BootForm().Init();
        // The boot read the service's block; what follows is the next start of the game, whose service has not.
        byte[] stored = Decode(Record(0), true).bins![AppData.SYSSAVEB_ZORVI_SERVICE]!;
        Assert.NotEmpty(stored);
        DuvizUrurary.Account.ZorviBase.ResetForTests();
        Game.Account.ZorviService.ResetForTests();
        App.OnSaveSystem();

        // A boot that repairs the slot summary saves before the service starts.
        App.NewGame(0, "club");
        App.OnSaveGame(false);
        SecureProperty system = Decode(Record(0), true);
        system.ints![AppData.SYSSAVEI_SAVE1_DATE]!.Set(-1);
        RecordStore.WriteRecord(AppData.RS_SYSTEM, 0, system.ToByteArray());

        // The boot's steps before the service reads its block: the system save, then the summary's repair.
        AppData app = Fresh();
        BootForm.LoadSystemSave();
        BootForm.RepairSlotSummary();
        Assert.Equal(0, app.GetSysInt(AppData.SYSSAVEI_SAVE1_DATE));
        Assert.Equal(stored, Decode(Record(0), true).bins![AppData.SYSSAVEB_ZORVI_SERVICE]);

        // A block that does not read in every copy is passed over: the rest of the system save stays, the service
        // starts as on a new installation and the boot goes on.
        app.AddErrorText("kept");
        app.sysSave_.bins![AppData.SYSSAVEB_ZORVI_SERVICE] = [1, 2, 3];
        app.OnSaveSystem();
        RecordStore.WriteRecord(AppData.RS_SYSTEM, AppData.RSSYS_SYSSAVE_BACKUP, Record(AppData.RSSYS_SYSSAVE));
        Fresh();
        DuvizUrurary.Account.ZorviBase.ResetForTests();
        Game.Account.ZorviService.ResetForTests();
        new BootForm().Init();
        Assert.True(DuvizUrurary.Account.ZorviBase.GetInstance().IsInit());
        Assert.Equal(0, App.GetSysInt(AppData.SYSSAVEI_SAVE1_DATE));
        Assert.Equal("kept", App.GetSysString(AppData.SYSSAVES_ERROR));
        Assert.All((int[])[0, 4], r => Assert.NotEqual([1, 2, 3], Decode(Record(r), true).bins![AppData.SYSSAVEB_ZORVI_SERVICE]));
        AppData.CheckStoredSave(Record(0), true);
    }

    [Fact]
    public void A_game_save_of_a_newer_program_is_left_as_it_was_by_the_boot_and_by_continuing()
    {
        new BootForm().Init();
        App.NewGame(0, "club");
        App.OnSaveGame(false);
        App.OnSaveGame(false);
        foreach (int record in (int[])[1, 3, 5])
        {
            SecureProperty newer = Decode(Record(record), false);
            newer.ints![AppData.SAVEI_SAVEDATA_VERSION]!.Set(124);
            RecordStore.WriteRecord(AppData.RS_SYSTEM, record, newer.ToByteArray());
        }
        // A system save that lost the slot's summary.
        SecureProperty system = Decode(Record(0), true);
        system.ints![AppData.SYSSAVEI_SAVE1_DATE]!.Set(-1);
        RecordStore.WriteRecord(AppData.RS_SYSTEM, 0, system.ToByteArray());
        byte[][] games = [.. ((int[])[1, 3, 5]).Select(r => File.ReadAllBytes(RecordFile(r)))];

        AppData app = Fresh();
        new BootForm().Init();
        // The game stays offered, so that a new game does not take its place unnoticed.
        Assert.Equal(0, app.GetSysInt(AppData.SYSSAVEI_SAVE1_DATE));
        Assert.Throws<NewerSaveException>(() => app.LoadGameRecovering(0));
        Assert.Null(app.save_);
        Assert.Equal(games, ((int[])[1, 3, 5]).Select(r => File.ReadAllBytes(RecordFile(r))));
    }
}
