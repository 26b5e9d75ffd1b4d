/*
 * Checks which of two stores owns each migration value. State and code live in the system record,
 * and MyMigration's own block only receives copies of them when it is written; the force flag is
 * the one value taken back from a block. Decode and OldBlock turn blocks into values and back
 * through SecureProperty with Migration's default arrays, and Read puts the four values of
 * interest into one tuple. The last test follows all of them through a save, a reset of the
 * singletons and a new load.
 */
using DuvizUrurary.Account;
using DuvizUrurary.Secure;
using Game.Account;
using Game.Form;
using Game.Tests.Save;
using Game.Tests.Support;

namespace Game.Tests.Online;

/// <summary>The migration state: one store in the system record, and the block written from it.</summary>
[Collection(GameGlobals.Name)]
public sealed class MigrationStateTests : SaveTest
{
    private static SecureProperty Decode(byte[] block)
    {
        // The arrays give both the layout and the defaults, so they must be the ones the block was
        // written with.
        var p = new SecureProperty(Migration.defMigSaveP_, Migration.defMigSaveI_, Migration.defMigSaveL_, Migration.defMigSaveS_, Migration.defMigSaveB_);
        p.Load(block);
        return p;
    }

    private static (int Version, int State, int Force, string Code) Read(SecureProperty p) =>
        (p.ints![Migration.MIGSAVEI_MIGRATION_VER]!.Get(), p.ints[Migration.MIGSAVEI_MIGRATION_STATE]!.Get(),
            p.ints[Migration.MIGSAVEI_FORCE_MIGRATION]!.Get(), p.strs![Migration.MIGSAVES_MIGRATION_CODE]!.ToString());

    // A block as an older build wrote it, holding its own state and code.
    private static byte[] OldBlock(int state, int force, string code) =>
        new SecureProperty(Migration.defMigSaveP_, [123, state, force], Migration.defMigSaveL_, [code], Migration.defMigSaveB_).ToByteArray();

    [Fact]
    public void A_fresh_block_reads_the_defaults_and_the_first_write_carries_version_123_and_the_system_values()
    {
        MyMigration m = MyMigration.GetInstance();
        // Without a block the version reads 100; it becomes 123 only with the write below.
        Assert.Equal((100, -1, 0, ""), Read(m.migSave_));
        Assert.Equal((-1, ""), (Migration.State, Migration.Code));

        App.SetSysInt(AppData.SYSSAVEI_MIGRATION_STATE, 0);
        App.SetSysString(AppData.SYSSAVES_MIGRATION_CODE, "K7P2Q9XA");
        // MyMigration was never given the 0 or the code: Write took both from the system record
        // set just above.
        Assert.Equal((123, 0, 0, "K7P2Q9XA"), Read(Decode(m.Write())));
        Assert.Equal(123, m.Version);
        Assert.True(ZorviBase.GetInstance().Check(ZorviService.FLAG_MIGRATION_SYSTEM_SAVE_DATA));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(new byte[0])]
    public void No_block_or_an_empty_one_reads_as_the_defaults(byte[]? data)
    {
        MyMigration m = MyMigration.GetInstance();
        // Sets the force flag to 1 first, so that the 0 at the end shows a real reset and not a
        // value that was never changed.
        m.Load(OldBlock(0, 1, "OLD"));
        m.Load(data);
        Assert.Equal((100, -1, 0, ""), Read(m.migSave_));
        Assert.Equal(0, m.ForceFlag);
    }

    [Fact]
    public void Of_a_block_read_only_its_force_flag_is_taken()
    {
        MyMigration m = MyMigration.GetInstance();
        // State 0 in the block would mean a started migration, but the system record still says
        // -1, and that is what counts.
        m.Load(OldBlock(0, 1, "STALE123"));

        Assert.Equal(1, m.ForceFlag);
        Assert.False(Migration.IsMigrationStarted());
        Assert.False(TitleForm.IsMigration);
        // Writing again replaces the block's old state and code by those of the system record,
        // while the force flag of 1 is carried over.
        Assert.Equal((123, -1, 1, ""), Read(Decode(m.Write())));
    }

    [Fact]
    public void A_damaged_block_fails_and_keeps_the_force_flag()
    {
        MyMigration m = MyMigration.GetInstance();
        m.Load(OldBlock(-1, 1, ""));
        byte[] block = OldBlock(-1, 0, "");
        // Cutting three bytes off the end makes the load fail. The damaged block holds flag 0 and
        // the good one before it held 1, so a 1 afterwards shows that nothing was taken from the
        // failed load.
        Assert.ThrowsAny<IOException>(() => m.Load(block[..^3]));
        Assert.Equal(1, m.ForceFlag);
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void A_migration_is_started_while_the_system_record_reads_0_or_1(int state, bool started)
    {
        // Only the system record is changed; both checks below get their answer from it. The rows
        // -1 and 2 lie just outside the two started states.
        App.SetSysInt(AppData.SYSSAVEI_MIGRATION_STATE, state);
        Assert.Equal(started, Migration.IsMigrationStarted());
        Assert.Equal(started, TitleForm.IsMigration);
    }

    [Fact]
    public void The_games_module_cancels_with_the_cancel_key()
    {
        // The key differs before and after Init, so the overlay shows the cancel label only once
        // Init has been called.
        MyMigration m = MyMigration.GetInstance();
        Assert.Equal(AppData.SOFT_MODORU, m.CANCEL_SOFT_KEY);
        m.Init();
        Assert.Equal(AppData.SOFT_CANCEL, m.CANCEL_SOFT_KEY);
    }

    [Fact]
    public void The_system_record_carries_the_state_and_code_through_a_save_and_a_fresh_start()
    {
        ZorviBase.OfflineMode = true;
        ZorviService service = ZorviService.GetInstance();
        service.Init(123, "http://127.0.0.1:1/", "http://127.0.0.1:1/", null, ZorviBase.NETLEVEL_LOW);
        App.SetSysInt(AppData.SYSSAVEI_MIGRATION_STATE, 0);
        App.SetSysString(AppData.SYSSAVES_MIGRATION_CODE, "ABCD2345");
        MyMigration.GetInstance().ForceFlag = 1;
        // The state and code are saved as fields of the system record, while the force flag
        // travels inside the service's block in that record. The service therefore has to be
        // initialised before this save.
        App.SaveSystem();

        // Drops the singletons held in memory, so that what is read from here on can only come
        // from the stored record.
        ZorviBase.ResetForTests();
        ZorviService.ResetForTests();
        AppData fresh = Fresh();
        Assert.True(fresh.LoadSystem(null));
        Assert.Equal((0, "ABCD2345"), (Migration.State, Migration.Code));
        Assert.True(Migration.IsMigrationStarted());
        ZorviBase.OfflineMode = true;
        // LoadSystem brings back the state and code, but the force flag returns only when the
        // service's stored block is handed to Init.
        byte[] stored = Decode(Record(AppData.RSSYS_SYSSAVE), true).bins![AppData.SYSSAVEB_ZORVI_SERVICE]!;
        ZorviService.GetInstance().Init(123, "http://127.0.0.1:1/", "http://127.0.0.1:1/", stored, ZorviBase.NETLEVEL_LOW);
        Assert.Equal(1, MyMigration.GetInstance().ForceFlag);
    }
}
