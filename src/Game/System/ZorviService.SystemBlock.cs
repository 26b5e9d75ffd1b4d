using DuvizUrurary.Account;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;

namespace Game.Account;

/// <summary>
/// The game's part of the service's system block, after the service base's own fields: the migration block, the
/// store's block, the friend block, the line-up block, the install-bonus block and the ticket system block, each an
/// int32 length and its bytes, each handed to its module.
/// </summary>
public partial class ZorviService
{
    private byte[] storeSystemBlock_ = [];

    // A manager that is never registered, to try a line-up block before the real one takes it.
    private sealed class MyLineupCheck : LineupManager;

    /// <summary>
    /// Reads the game's blocks of the system block; the friend block goes to the friend service. Every module's block
    /// is checked before any module takes its own, so a damaged block changes no module.
    /// </summary>
    /// <exception cref="IOException">A block's length does not fit, or a module's block does not read.</exception>
    public override void OnLoad(InputStream stream)
    {
        if (stream.Available() <= 0)
        {
            // A block written before the game laid its modules' blocks into it: every module keeps its defaults.
            MyFriend.GetInstance().Load(null);
            OnSystemBlocks();
            return;
        }
        GameBlocks blocks = ReadGameBlocks(stream, Check(FLAG_MIGRATION_SYSTEM_SAVE_DATA), Check(FLAG_INSTALL_BONUS_SYSTEM_SAVE_DATA));
        if (blocks.Lineup.Length > 0)
        {
            MyLineup.GetInstance().Load(blocks.Lineup);
        }
        MyFriend.GetInstance().Load(blocks.Friend);
        if (blocks.Migration is not null)
        {
            MyMigration.GetInstance().Load(blocks.Migration);
        }
        if (blocks.Install is not null)
        {
            MyInstall.GetInstance().Load(blocks.Install);
        }
        storeSystemBlock_ = blocks.Store;
        OnSystemBlocks();
    }

    /// <summary>
    /// Checks a stored service block of the system save as the service would read it, the game's module blocks
    /// included (friends, migration, line-up, install bonus), changing nothing: a system save is taken from storage or
    /// from another device only when every block in it could be read and then written again.
    /// </summary>
    /// <exception cref="IOException">The block is damaged or ends early; the message names the part.</exception>
    public static void CheckSystemBlock(byte[]? data)
    {
        if (data is not { Length: > 0 })
        {
            return;
        }
        using var stream = new ByteArrayInputStream(data);
        int flags = SkipOwnFields(stream);
        if (stream.Available() > 0)
        {
            _ = ReadGameBlocks(stream, (flags & FLAG_MIGRATION_SYSTEM_SAVE_DATA) != 0, (flags & FLAG_INSTALL_BONUS_SYSTEM_SAVE_DATA) != 0);
        }
    }

    private sealed record GameBlocks(byte[]? Migration, byte[] Store, byte[]? Friend, byte[] Lineup, byte[]? Install);

    // The module blocks in their order, each checked as its module reads it.
    private static GameBlocks ReadGameBlocks(InputStream stream, bool migrationBlock, bool installBlock)
    {
        byte[]? migration = migrationBlock ? ReadBlock(stream, "migration") ?? [] : null;
        byte[] store = ReadBlock(stream, "store") ?? [];
        byte[]? friend = ReadBlock(stream, "friend");
        byte[] lineup = ReadBlock(stream, "line-up") ?? [];
        byte[]? install = installBlock ? ReadBlock(stream, "install bonus") ?? [] : null;
        if (stream.Available() > 0)
        {
            _ = ReadBlock(stream, "ticket");
        }
        if (lineup.Length > 0)
        {
            // A block with no bytes keeps the counts as they are.
            var check = new MyLineupCheck();
            try
            {
                check.Load(lineup);
            }
            catch (IOException e)
            {
                throw new IllegalFileException("damaged service system block: the line-up block of " + lineup.Length + " bytes does not read", e);
            }
        }
        FriendData.Check(friend);
        Migration.Check(migration);
        InstallManager.Check(install);
        return new GameBlocks(migration, store, friend, lineup, install);
    }

    public override void OnWrite(OutputStream stream)
    {
        StreamUtil.Write(stream, MyMigration.GetInstance().Write(), true);
        StreamUtil.Write(stream, storeSystemBlock_, true);
        StreamUtil.Write(stream, MyFriend.GetInstance().Write(), true);
        StreamUtil.Write(stream, MyLineup.GetInstance().Write(), true);
        StreamUtil.Write(stream, MyInstall.GetInstance().Write(), true);
        StreamUtil.Write(stream, [], true);
    }

    // Every system block written holds the migration and install-bonus blocks, so their bits are on before the
    // service base writes its flag word ahead of them.
    private void OnSystemBlocks()
    {
        On(FLAG_MIGRATION_SYSTEM_SAVE_DATA);
        On(FLAG_INSTALL_BONUS_SYSTEM_SAVE_DATA);
    }
}
