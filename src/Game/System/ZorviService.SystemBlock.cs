using DuvizUrurary.IO;
using DuvizUrurary.Lang;

namespace Game.Account;

/// <summary>
/// The game's part of the service's system block, after the service base's own fields: the migration block, the
/// store's block, the friend block, the line-up block, the install-bonus block and the ticket system block, each an
/// int32 length and its bytes. The blocks of modules this edition lacks are kept as read and written back.
/// </summary>
public partial class ZorviService
{
    private byte[] migrationBlock_ = [];
    private byte[] storeSystemBlock_ = [];
    private byte[] lineupBlock_ = [];
    private byte[] installBlock_ = [];

    /// <summary>Reads the game's blocks of the system block; the friend block goes to the friend service.</summary>
    /// <exception cref="IOException">A block's length does not fit, or the friend block does not read.</exception>
    public override void OnLoad(InputStream stream)
    {
        if (stream.Available() <= 0)
        {
            // A block written before the game laid its modules' blocks into it: every module keeps its defaults.
            MyFriend.GetInstance().Load(null);
            OnSystemBlocks();
            return;
        }
        byte[] migration = Check(FLAG_MIGRATION_SYSTEM_SAVE_DATA) ? ReadBlock(stream, "migration") ?? [] : migrationBlock_;
        byte[] store = ReadBlock(stream, "store") ?? [];
        byte[]? friend = ReadBlock(stream, "friend");
        byte[] lineup = ReadBlock(stream, "line-up") ?? [];
        byte[] install = Check(FLAG_INSTALL_BONUS_SYSTEM_SAVE_DATA) ? ReadBlock(stream, "install bonus") ?? [] : installBlock_;
        if (stream.Available() > 0)
        {
            _ = ReadBlock(stream, "ticket");
        }
        MyFriend.GetInstance().Load(friend);
        migrationBlock_ = migration;
        storeSystemBlock_ = store;
        lineupBlock_ = lineup;
        installBlock_ = install;
        OnSystemBlocks();
    }

    public override void OnWrite(OutputStream stream)
    {
        StreamUtil.Write(stream, migrationBlock_, true);
        StreamUtil.Write(stream, storeSystemBlock_, true);
        StreamUtil.Write(stream, MyFriend.GetInstance().Write(), true);
        StreamUtil.Write(stream, lineupBlock_, true);
        StreamUtil.Write(stream, installBlock_, true);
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
