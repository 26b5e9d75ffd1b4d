/*
 * Checks the service hub, ZorviService: the modules it holds, the order it initialises them in,
 * the part it adds to the system save, and the record writes that SaveAll causes. That part is a
 * run of blocks, each behind a 4-byte length: migration, store, friend, line-up, install bonus and
 * ticket. Small helpers build such parts by hand, so that OnLoad and OnWrite can be compared byte
 * for byte. The hub, its modules and the record store's listener are static, so tests that put in
 * a listener take it out again.
 */
using DuvizUrurary.Account;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using Game.Account;
using Game.Tests.Save;
using Game.Tests.Support;

namespace Game.Tests.Online;

/// <summary>The service hub: its modules, their initialisation and their places in the system block.</summary>
[Collection(GameGlobals.Name)]
public sealed class ServiceHubTests : SaveTest
{
    /// <summary>
    /// Static because the nested modules below have no reference to the test. xUnit makes a new
    /// test object for each test, so clearing it in the constructor starts every test with an empty
    /// list.
    /// </summary>
    private static readonly List<string> Calls = [];

    private sealed class Lineups : MyLineup
    {
        /// <summary>
        /// Registers itself on construction, which is why the test only creates it and drops the
        /// result; the other three replacements go in through SetInstanceForTests.
        /// </summary>
        public Lineups() => SetInstance(this);

        public override void Init() => Calls.Add("line-up");
    }

    private sealed class Install : MyInstall
    {
        public override void Init() => Calls.Add("install bonus");
    }

    private sealed class Migration : MyMigration
    {
        public override void Init() => Calls.Add("migration");
    }

    private sealed class Ledger : MyCoin
    {
        public override void Init() => Calls.Add("tickets");
    }

    public ServiceHubTests() => Calls.Clear();

    [Fact]
    public void The_hub_makes_its_modules_and_initialises_them_in_order()
    {
        ZorviService service = ZorviService.GetInstance();
        Assert.Same(service, ZorviBase.GetInstance());
        Assert.Same(MyLineup.GetInstance(), ZorviService.lineup_);
        Assert.Same(MyInstall.GetInstance(), ZorviService.install_);
        Assert.Same(MyMigration.GetInstance(), ZorviService.migration_);
        Assert.Same(MyNotify.GetInstance(), ZorviService.notify_);
        Assert.Same(MyCoin.GetInstance(), ZorviService.coin_);

        // The replacements go in after the hub was obtained, so the calls recorded below show that
        // OnInit reaches the modules in place at that moment.
        _ = new Lineups();
        MyInstall.SetInstanceForTests(new Install());
        MyMigration.SetInstanceForTests(new Migration());
        MyCoin.SetInstanceForTests(new Ledger());
        // Both bits are cleared first, so finding them set afterwards proves that OnInit set them.
        service.Off(ZorviService.FLAG_MIGRATION_SYSTEM_SAVE_DATA | ZorviService.FLAG_INSTALL_BONUS_SYSTEM_SAVE_DATA);
        service.OnInit();

        Assert.Equal(["line-up", "install bonus", "tickets", "migration"], Calls);
        Assert.True(service.Check(ZorviService.FLAG_MIGRATION_SYSTEM_SAVE_DATA));
        Assert.True(service.Check(ZorviService.FLAG_INSTALL_BONUS_SYSTEM_SAVE_DATA));
    }

    /// <summary>
    /// Joins the blocks in the order OnLoad reads them. The flag true puts the length in front, so
    /// [2] takes 4 + 1 = 5 bytes. A null ticket writes nothing and the stream ends after the
    /// install block, while an empty one still writes a length of zero.
    /// </summary>
    private static byte[] SystemPart(byte[] migration, byte[] store, byte[] friend, byte[] lineup, byte[] install, byte[]? ticket)
    {
        var os = new ByteArrayOutputStream();
        StreamUtil.Write(os, migration, true);
        StreamUtil.Write(os, store, true);
        StreamUtil.Write(os, friend, true);
        StreamUtil.Write(os, lineup, true);
        StreamUtil.Write(os, install, true);
        if (ticket is not null)
        {
            StreamUtil.Write(os, ticket, true);
        }
        return os.ToByteArray();
    }

    // A migration block as the module writes it, with the force flag given; state and code come from the system record.
    private static byte[] MigrationBlock(int force)
    {
        MyMigration m = MyMigration.GetInstance();
        // The flag is changed on the shared module only while its block is written, then put back,
        // so building a block does not alter what a test later reads.
        int before = m.ForceFlag;
        m.ForceFlag = force;
        byte[] block = m.Write();
        m.ForceFlag = before;
        return block;
    }

    // An install-bonus block as the module writes it, holding one grant record.
    private static byte[] InstallBlock(int gid)
    {
        MyInstall install = MyInstall.GetInstance();
        install.Init();
        install.lastReceivedTimeMillis = 1234;
        install.installList_ = [new InstallManager.InstallDataInfo(gid, 99)];
        // The bytes are taken before the second Init, so the block holds the grant whatever Init
        // does to the module's list.
        byte[] block = install.Write();
        install.Init();
        return block;
    }

    [Fact]
    public void The_system_part_round_trips_byte_for_byte_with_every_module_keeping_its_block()
    {
        ZorviService service = ZorviService.GetInstance();
        // State and code must be set before MigrationBlock is called, as the block takes them from
        // the system record.
        App.SetSysInt(AppData.SYSSAVEI_MIGRATION_STATE, 0);
        App.SetSysString(AppData.SYSSAVES_MIGRATION_CODE, "ABCD1234");
        byte[] friend = MyFriend.GetInstance().Write();
        byte[] migration = MigrationBlock(1);
        byte[] install = InstallBlock(7);
        // In the line-up block the second byte is how many counts follow: [0, 2, 3, 1] holds two,
        // 3 for index 0 and 1 for index 1. The store block is arbitrary bytes that only have to
        // come back unchanged.
        byte[] block = SystemPart(migration, [1, 2, 3, 4, 5], friend, [0, 2, 3, 1], install, []);

        service.OnLoad(new ByteArrayInputStream(block));

        Assert.Equal(migration, MyMigration.GetInstance().Write());
        Assert.Equal(install, MyInstall.GetInstance().Write());
        Assert.Equal(7, Assert.Single(MyInstall.GetInstance().installList_).gid_);
        Assert.Equal(3, MyLineup.GetInstance().GetShowCount(0));
        Assert.Equal(1, MyLineup.GetInstance().GetShowCount(1));
        var again = new ByteArrayOutputStream();
        service.OnWrite(again);
        Assert.Equal(block, again.ToByteArray());
    }

    [Fact]
    public void The_ticket_block_is_skipped_when_no_bytes_remain_and_ignored_when_present()
    {
        ZorviService service = ZorviService.GetInstance();
        byte[] friend = MyFriend.GetInstance().Write();
        byte[] install = InstallBlock(3);
        // With a null ticket the stream ends right after the install block. The load must accept
        // that, and the force flag of 1 shows that its values were taken over.
        service.OnLoad(new ByteArrayInputStream(SystemPart(MigrationBlock(1), [2], friend, [0, 0], install, null)));
        Assert.Equal(1, MyMigration.GetInstance().ForceFlag);
        service.OnLoad(new ByteArrayInputStream(SystemPart(MigrationBlock(0), [2], friend, [0, 0], install, [7, 7, 7])));
        Assert.Equal(0, MyMigration.GetInstance().ForceFlag);
        var written = new ByteArrayOutputStream();
        service.OnWrite(written);
        // The three ticket bytes loaded above are not kept: the hub writes an empty ticket block,
        // which is a bare zero length.
        Assert.Equal(SystemPart(MigrationBlock(0), [2], friend, [0, 0], install, []), written.ToByteArray());
    }

    [Fact]
    public void An_empty_line_up_block_keeps_the_counts_and_a_damaged_one_is_refused_naming_it()
    {
        ZorviService service = ZorviService.GetInstance();
        byte[] friend = MyFriend.GetInstance().Write();
        // Sets one count, 5 for index 0, so that the empty block loaded next has something to
        // leave alone.
        service.OnLoad(new ByteArrayInputStream(SystemPart([], [], friend, [0, 1, 5], [], [])));
        service.OnLoad(new ByteArrayInputStream(SystemPart([], [], friend, [], [], [])));
        Assert.Equal(5, MyLineup.GetInstance().GetShowCount(0));

        MyMigration.GetInstance().Load(MigrationBlock(1));
        // The line-up block announces 3 counts but holds one. The migration block before it is
        // valid and carries flag 0, yet the flag must stay 1 and the count 5: a load that fails
        // part way changes neither module. The "3 bytes" in the message is the block's length, not
        // the announced count.
        var e = Assert.ThrowsAny<IOException>(() => service.OnLoad(new ByteArrayInputStream(SystemPart(MigrationBlock(0), [], friend, [0, 3, 1], [], []))));
        Assert.Contains("line-up block of 3 bytes", e.Message, StringComparison.Ordinal);
        Assert.Equal(5, MyLineup.GetInstance().GetShowCount(0));
        Assert.Equal(1, MyMigration.GetInstance().ForceFlag);
    }

    /// <summary>
    /// Notes the record numbers in the order they are written, and can fail at one of them.
    /// </summary>
    private sealed class WriteRecorder(int failAt) : RecordStoreListener
    {
        public List<int> Written { get; } = [];

        /// <summary>
        /// With this answer the error still has to reach the caller of SaveAll, which the
        /// failing-save test checks.
        /// </summary>
        public bool OnWriteRecordError(OutputStream? stream, Exception error) => false;

        public void OnWriteRecord(int rsId, int record)
        {
            // Noted before the throw, so the failing record is the last entry in the list.
            Written.Add(record);
            if (record == failAt)
            {
                throw new IOException("the record store is full");
            }
        }
    }

    /// <summary>
    /// Installs a new recorder with an empty list, so writes made before the call are not counted.
    /// The default of -1 is there to match no record. The listener is static: callers set it back
    /// to null in a finally block.
    /// </summary>
    private static WriteRecorder Listen(int failAt = -1)
    {
        var recorder = new WriteRecorder(failAt);
        RecordStore.SetListener(recorder);
        return recorder;
    }

    // One game save as the record store sees it: the old record to its backup, the record, its mirror, then the system
    // save that holds the slot's name: its backup, the record and its mirror.
    private static readonly int[] GameSave =
    [
        AppData.RSSYS_SAVE_BACKUP, AppData.RSSYS_SAVE1, AppData.RSSYS_SAVE_MIRROR,
        AppData.RSSYS_SYSSAVE_BACKUP, AppData.RSSYS_SYSSAVE, AppData.RSSYS_SYSSAVE_MIRROR,
    ];

    /// <summary>
    /// The same three writes that end a game save, here on their own.
    /// </summary>
    private static readonly int[] SystemSave = [AppData.RSSYS_SYSSAVE_BACKUP, AppData.RSSYS_SYSSAVE, AppData.RSSYS_SYSSAVE_MIRROR];

    [Fact]
    public void Saving_everything_writes_the_automatic_save_the_manual_save_and_then_the_system_record()
    {
        ZorviService service = ZorviService.GetInstance();
        try
        {
            // A save before the recording starts, so that there is an old system record for the
            // backup step to copy.
            App.SaveSystem();
            WriteRecorder none = Listen();
            service.SaveAll();
            // With no game begun, SaveAll comes down to the system record's three writes.
            Assert.Equal(SystemSave, none.Written);

            App.NewGame(0, "club");
            App.SaveGame(false, true);
            WriteRecorder all = Listen();
            service.SaveAll();
            // Two game saves of six writes each, the automatic and the manual one, then three for
            // the system record: 15 in this exact order.
            Assert.Equal([.. GameSave, .. GameSave, .. SystemSave], all.Written);
        }
        finally
        {
            RecordStore.SetListener(null);
        }
    }

    [Fact]
    public void A_failing_save_passes_its_error_on_and_writes_nothing_after_it()
    {
        ZorviService service = ZorviService.GetInstance();
        try
        {
            App.NewGame(0, "club");
            App.SaveGame(false, true);
            WriteRecorder failing = Listen(AppData.RSSYS_SAVE1);
            Assert.Equal("the record store is full", Assert.ThrowsAny<IOException>(service.SaveAll).Message);
            // The failure is at the second write. Neither the mirror, the system save, the manual
            // save nor the final system record may follow.
            Assert.Equal([AppData.RSSYS_SAVE_BACKUP, AppData.RSSYS_SAVE1], failing.Written);
        }
        finally
        {
            RecordStore.SetListener(null);
        }
    }

    [Theory]
    // The migration block's length below -1, and the store block's beyond the bytes left.
    [InlineData(-2, 0, "migration block of -2 bytes")]
    [InlineData(0, 99, "store block of 99 bytes")]
    public void A_block_length_that_does_not_fit_fails_the_load_naming_the_block_and_its_length(int migration, int store, string named)
    {
        ZorviService service = ZorviService.GetInstance();
        var os = new ByteArrayOutputStream();
        StreamUtil.WriteInt(os, migration);
        StreamUtil.WriteInt(os, store);
        // Two bytes without a length in front. They are all that is left after the two lengths, so
        // a store block of 99 cannot fit. In the other case -2 is refused before the store length
        // matters.
        StreamUtil.Write(os, [1, 2], false);
        var e = Assert.ThrowsAny<IOException>(() => service.OnLoad(new ByteArrayInputStream(os.ToByteArray())));
        Assert.Contains(named, e.Message, StringComparison.Ordinal);
    }

    // The service block of the stored system record.
    private static byte[] StoredServiceBlock() => Decode(Record(AppData.RSSYS_SYSSAVE), true).bins![AppData.SYSSAVEB_ZORVI_SERVICE] ?? [];

    [Fact]
    public void The_first_system_save_after_a_fresh_start_carries_the_migration_and_install_bonus_bits()
    {
        ZorviBase.OfflineMode = true;
        ZorviService service = ZorviService.GetInstance();
        // Cleared before Init, so the bits found in the stored block come from this start.
        service.Off(ZorviService.FLAG_MIGRATION_SYSTEM_SAVE_DATA | ZorviService.FLAG_INSTALL_BONUS_SYSTEM_SAVE_DATA);
        service.Init(123, "http://127.0.0.1:1/", "http://127.0.0.1:1/", null, ZorviBase.NETLEVEL_LOW);
        App.SaveSystem();

        using var stream = new ByteArrayInputStream(StoredServiceBlock());
        // The flags have no fixed offset, since two strings of varying length stand before them.
        // The fields are read and dropped in their stored order; a skipped or swapped read would
        // take the flags from the wrong bytes.
        _ = StreamUtil.ReadByte(stream);
        _ = StreamUtil.ReadString(stream);
        _ = StreamUtil.ReadString(stream);
        _ = StreamUtil.ReadByte(stream);
        _ = StreamUtil.ReadInt(stream);
        _ = StreamUtil.ReadLong(stream);
        int flags = StreamUtil.ReadInt(stream);
        Assert.Equal(ZorviService.FLAG_MIGRATION_SYSTEM_SAVE_DATA | ZorviService.FLAG_INSTALL_BONUS_SYSTEM_SAVE_DATA, flags & 3);
    }

    [Fact]
    public void A_damaged_stored_service_block_fails_the_start_naming_it_and_the_stored_block_is_not_overwritten()
    {
        ZorviBase.OfflineMode = true;
        ZorviService service = ZorviService.GetInstance();
        service.Init(123, "http://127.0.0.1:1/", "http://127.0.0.1:1/", null, ZorviBase.NETLEVEL_LOW);
        App.SaveSystem();
        byte[] good = StoredServiceBlock();
        // The same block with the friend block's length grown beyond the bytes left.
        var os = new ByteArrayOutputStream();
        // OnWrite gives only the game's part. Its length is needed to find where that part begins
        // inside the whole service block.
        service.OnWrite(os);
        byte[] part = os.ToByteArray();
        byte[] damaged = [.. good];
        // The game's part ends the block: the migration block, the (empty) store block, then the friend block's length.
        int friendLength = good.Length - part.Length + 4 + MyMigration.GetInstance().Write().Length + 4;
        // Sets the highest byte of the big-endian length. The value stays positive but is at least
        // 2,130,706,432, so it fails as too long and not as negative.
        damaged[friendLength] = 0x7F;

        // Both static holders are reset to stand for a new program start; offline mode is then set
        // again before the hub is made.
        ZorviBase.ResetForTests();
        ZorviService.ResetForTests();
        ZorviBase.OfflineMode = true;
        ZorviService fresh = ZorviService.GetInstance();
        var e = Assert.ThrowsAny<IOException>(() => fresh.Init(123, "http://127.0.0.1:1/", "http://127.0.0.1:1/", damaged, ZorviBase.NETLEVEL_LOW));
        // The expected number is put together from the byte written above and the three bytes left
        // as they were.
        Assert.Contains("friend block of " + ((0x7F << 24) | (good[friendLength + 1] << 16) | (good[friendLength + 2] << 8) | good[friendLength + 3]) + " bytes", e.Message, StringComparison.Ordinal);
        Assert.False(fresh.IsInit());

        // A save after the failed start keeps the stored block as it was.
        App.SaveSystem();
        // The damaged bytes went in only as Init's argument, so the store still held the good
        // block. A save by a hub that never finished Init must not replace it.
        Assert.Equal(good, StoredServiceBlock());
    }
}
