using DuvizUrurary.Account;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Game.Account;
using Game.Form;
using Game.Tests.Support;

namespace Game.Tests.Save;

/// <summary>
/// The module blocks inside the system save's service block (friends, install bonus): a block that could not be
/// written again is refused where it is loaded, in a stored system save and in one received from elsewhere; and a
/// received migration replaces every record of the old data.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class StoredServiceBlockTests : SaveTest
{
    /// <summary>A friend block of 72 bytes: its six ints, no longs, text 0 (the nickname) absent, no byte blocks.</summary>
    private static byte[] FriendWithAbsentName()
    {
        using var os = new ByteArrayOutputStream();
        StreamUtil.WriteInt(os, 5);
        Section(os, 0, 0);
        Section(os, 1, 6);
        for (int i = 0; i < 6; i++)
        {
            StreamUtil.WriteInt(os, 0);
        }
        Section(os, 2, 0);
        Section(os, 3, 1);
        StreamUtil.WriteInt(os, -1);
        Section(os, 4, 0);
        return os.ToByteArray();
    }

    /// <summary>An install bonus block of 48 bytes: no ints, no longs, text 0 absent, no byte blocks.</summary>
    private static byte[] InstallWithAbsentText()
    {
        using var os = new ByteArrayOutputStream();
        StreamUtil.WriteInt(os, 5);
        Section(os, 0, 0);
        Section(os, 1, 0);
        Section(os, 2, 0);
        Section(os, 3, 1);
        StreamUtil.WriteInt(os, -1);
        Section(os, 4, 0);
        return os.ToByteArray();
    }

    private static void Section(OutputStream os, int type, int count)
    {
        StreamUtil.WriteInt(os, type);
        StreamUtil.WriteInt(os, count);
    }

    private static byte[] Fixture(string module) => module == "friend" ? FriendWithAbsentName() : InstallWithAbsentText();

    /// <summary>
    /// The stored service block of record 0 with its game part laid anew: an empty migration and store block, the
    /// friend block, an empty line-up block, the install block and an empty ticket block.
    /// </summary>
    private static byte[] ServiceBlock(byte[] friend, byte[] install)
    {
        byte[] stored = Decode(Record(0), true).bins![AppData.SYSSAVEB_ZORVI_SERVICE]!;
        var input = new ByteArrayInputStream(stored);
        int flags = ZorviBase.SkipOwnFields(input);
        Assert.Equal(ZorviService.FLAG_MIGRATION_SYSTEM_SAVE_DATA | ZorviService.FLAG_INSTALL_BONUS_SYSTEM_SAVE_DATA,
            flags & (ZorviService.FLAG_MIGRATION_SYSTEM_SAVE_DATA | ZorviService.FLAG_INSTALL_BONUS_SYSTEM_SAVE_DATA));
        using var os = new ByteArrayOutputStream();
        os.Write(stored, 0, stored.Length - input.Available());
        foreach (byte[] block in (byte[][])[[], [], friend, [], install, []])
        {
            StreamUtil.Write(os, block, true);
        }
        return os.ToByteArray();
    }

    /// <summary>Record 0 as it stands with another service block.</summary>
    private static byte[] SystemWith(byte[] service)
    {
        var system = Decode(Record(0), true);
        system.bins![AppData.SYSSAVEB_ZORVI_SERVICE] = service;
        return system.ToByteArray();
    }

    [Theory]
    [InlineData("friend")]
    [InlineData("install")]
    public void A_module_block_with_text_0_absent_is_refused_on_load_and_the_module_still_writes(string module)
    {
        byte[] fixture = Fixture(module);
        Assert.Equal(module == "friend" ? 72 : 48, fixture.Length);
        MyFriend friends = MyFriend.GetInstance();
        MyInstall install = MyInstall.GetInstance();
        install.Init();
        Action load = module == "friend" ? () => friends.Load(fixture) : () => install.Load(fixture);
        Func<byte[]> write = module == "friend" ? friends.Write : install.Write;
        byte[] before = write();

        var e = Assert.Throws<IllegalFileException>(load);
        Assert.Contains("text 0 is absent", e.Message, StringComparison.Ordinal);
        Assert.Equal(before, write());
    }

    [Theory]
    [InlineData("friend")]
    [InlineData("install")]
    public void A_system_save_whose_service_block_holds_such_a_block_is_refused_and_restored_from_its_backup(string module)
    {
        new BootForm().Init();
        App.AddErrorText("old");
        App.OnSaveSystem();
        App.OnSaveSystem();
        byte[] good = ServiceBlock(FriendData.NewFriendBlock().ToByteArray(), []);
        AppData.CheckStoredSave(SystemWith(good), true);
        byte[] damaged = SystemWith(module == "friend" ? ServiceBlock(Fixture(module), []) : ServiceBlock(FriendData.NewFriendBlock().ToByteArray(), Fixture(module)));

        // Received (a support download, a migration) or stored, the save is refused with what is damaged.
        var e = Assert.Throws<IllegalFileException>(() => AppData.CheckStoredSave(damaged, true));
        Assert.Contains("text 0 is absent", e.Message, StringComparison.Ordinal);
        Assert.Contains(module == "friend" ? "friend block" : "install bonus block", e.Message, StringComparison.Ordinal);

        RecordStore.WriteRecord(AppData.RS_SYSTEM, AppData.RSSYS_SYSSAVE, damaged);
        RecordStore.WriteRecord(AppData.RS_SYSTEM, AppData.RSSYS_SYSSAVE_MIRROR, damaged);
        AppData app = Fresh();
        ZorviBase.ResetForTests();
        ZorviService.ResetForTests();
        new BootForm().Init();
        Assert.Equal("old", app.GetSysString(AppData.SYSSAVES_ERROR));
        Assert.Equal("old", Decode(Record(AppData.RSSYS_SYSSAVE), true).strs![AppData.SYSSAVES_ERROR]!.ToString());
        // Every later system save writes again.
        app.AddErrorText(" new");
        app.OnSaveSystem();
        Assert.Equal("old new", Decode(Record(AppData.RSSYS_SYSSAVE), true).strs![AppData.SYSSAVES_ERROR]!.ToString());
    }

    [Fact]
    public void A_received_migration_replaces_every_record_of_the_old_game_its_backup_and_mirror_included()
    {
        new BootForm().Init();
        App.NewGame(0, "old club");
        App.OnSaveGame(false);
        App.OnSaveGame(false);
        Assert.All((int[])[1, 3, 5], r => Assert.NotEmpty(Record(r)));
        var sent = Decode(Record(AppData.RSSYS_SAVE1), false);
        sent.strs![AppData.SAVES_NAME] = new DuvizUrurary.Secure.SecureString("sender");
        byte[] game = sent.ToByteArray();
        byte[] system = SystemWith(ServiceBlock(FriendData.NewFriendBlock().ToByteArray(), []));

        TitleForm.WriteMigration(App, [system, game]);

        Assert.Null(App.save_);
        Assert.All((int[])[0, 2, 4], r => Assert.Equal(system, Record(r)));
        Assert.All((int[])[1, 3, 5], r => Assert.Equal(game, Record(r)));
    }
}
