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
        byte[]? migration = Check(FLAG_MIGRATION_SYSTEM_SAVE_DATA) ? ReadBlock(stream, "migration") ?? [] : null;
        byte[] store = ReadBlock(stream, "store") ?? [];
        byte[]? friend = ReadBlock(stream, "friend");
        byte[] lineup = ReadBlock(stream, "line-up") ?? [];
        byte[]? install = Check(FLAG_INSTALL_BONUS_SYSTEM_SAVE_DATA) ? ReadBlock(stream, "install bonus") ?? [] : null;
        if (stream.Available() > 0)
        {
            _ = ReadBlock(stream, "ticket");
        }
        LineupManager lineups = MyLineup.GetInstance();
        if (lineup.Length > 0)
        {
            // Read first so a damaged block changes no module; a block with no bytes keeps the counts as they are.
            var check = new MyLineupCheck();
            try
            {
                check.Load(lineup);
            }
            catch (IOException e)
            {
                throw new IllegalFileException("damaged service system block: the line-up block of " + lineup.Length + " bytes does not read", e);
            }
            lineups.Load(lineup);
        }
        MyFriend.GetInstance().Load(friend);
        if (migration is not null)
        {
            MyMigration.GetInstance().Load(migration);
        }
        if (install is not null)
        {
            MyInstall.GetInstance().Load(install);
        }
        storeSystemBlock_ = store;
        OnSystemBlocks();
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
