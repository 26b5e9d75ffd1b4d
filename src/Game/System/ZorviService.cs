using DuvizUrurary.Account;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;

namespace Game.Account;

/// <summary>
/// The game's account service over the framework's: it lays the game's module blocks into the service's game block
/// (the store's block kept as read, the friend and install-bonus blocks, the ticket ledger's block), starts the
/// modules' new games, and reports the ticket changes to the coin log at the start of every game save. The system
/// hub owns the service modules, lays their blocks into the system block, and runs the game's start process.
/// </summary>
public partial class ZorviService : ZorviBase
{
    /// <summary>The system block holds the install-bonus block.</summary>
    public const int FLAG_INSTALL_BONUS_SYSTEM_SAVE_DATA = 1;

    /// <summary>The system block holds the migration block.</summary>
    public const int FLAG_MIGRATION_SYSTEM_SAVE_DATA = 2;

    /// <summary>The game block holds the install-bonus game block.</summary>
    public const int FLAG_INSTALL_BONUS_GAME_SAVE_DATA = 2097152;

    public static AppData? apdat_;
    public static FriendData? friend_;
    public static LineupManager? lineup_;
    public static MyInstall? install_;
    public static CoinManager? coin_;
    public static NotifyManager? notify_;
    public static MyMigration? migration_;

    /// <summary>The store module's game block, kept as last read and written back unchanged.</summary>
    private byte[] storeGameBlock_ = [];

    protected ZorviService()
    {
        apdat_ = AppData.Current;
        friend_ = MyFriend.GetInstance();
        lineup_ = MyLineup.GetInstance();
        install_ = MyInstall.GetInstance();
        coin_ = MyCoin.GetInstance();
        notify_ = MyNotify.GetInstance();
        migration_ = MyMigration.GetInstance();
        OnSystemBlocks();
    }

    /// <summary>The modules' initialisation, before the system block is read: line-up, install bonus, tickets, migration.</summary>
    public override void OnInit()
    {
        MyLineup.GetInstance().Init();
        MyInstall.GetInstance().Init();
        MyCoin.GetInstance().Init();
        MyMigration.GetInstance().Init();
        OnSystemBlocks();
    }

    /// <summary>The game's service, made and registered as the process's service on first use.</summary>
    public static new ZorviService GetInstance() => ZorviBase.GetInstance() as ZorviService ?? new ZorviService();

    /// <summary>A new game: the friend bonus notices may come again, the ledger starts anew, the store's block is emptied.</summary>
    public override void OnNewGame(bool take)
    {
        On(FLAG_INSTALL_BONUS_GAME_SAVE_DATA);
        storeGameBlock_ = [];
        MyFriend.GetInstance().NewGame(take ? 1 : 0);
        MyCoin.GetInstance().NewGame(take ? 1 : 0);
    }

    /// <summary>
    /// The game's part of the game block: the store's block, the friend block, the install-bonus block (when its
    /// flag says so) and the ticket ledger's block (when bytes remain; otherwise the ledger stays as it was).
    /// </summary>
    /// <exception cref="IOException">A block's length does not fit, or the ledger's block does not read.</exception>
    public override void OnLoadGame(InputStream stream)
    {
        bool installBonus = Check(FLAG_INSTALL_BONUS_GAME_SAVE_DATA);
        storeGameBlock_ = ReadBlock(stream, "store") ?? [];
        _ = ReadBlock(stream, "friend");
        MyFriend.GetInstance().InitializeData();
        if (installBonus)
        {
            _ = ReadBlock(stream, "install bonus");
        }
        if (stream.Available() > 0)
        {
            MyCoin.GetInstance().LoadGame(ReadBlock(stream, "ticket"));
        }
        On(FLAG_INSTALL_BONUS_GAME_SAVE_DATA);
    }

    public override void OnWriteGame(OutputStream stream)
    {
        StreamUtil.Write(stream, storeGameBlock_, true);
        StreamUtil.Write(stream, MyFriend.GetInstance().WriteGame(), true);
        StreamUtil.Write(stream, [], true);
        StreamUtil.Write(stream, MyCoin.GetInstance().WriteGame(), true);
    }

    /// <summary>Saves the system record.</summary>
    public override void Save() => AppData.GetInstance().SaveSystem();

    /// <summary>
    /// With a game loaded, saves it as the automatic save and then as the manual save, both at once, then the system
    /// record; without a game only the system record. A failure of the recorder reaches the caller.
    /// </summary>
    public override void SaveAll()
    {
        AppData app = AppData.GetInstance();
        if (app.save_ is not null)
        {
            app.SaveGame(true, true);
            app.SaveGame(false, true);
        }
        app.SaveSystem();
    }

    /// <summary>
    /// Reports every change of the ticket total not yet reported, with its time, to the coin log (sent in the
    /// background once the system record holding it is written). Records at or before the last reported time are
    /// passed over before pairing, as the coin log would pass them over: only the unsent ones cost memory.
    /// </summary>
    public override void OnSaveGameBegin()
    {
        long last = LastCoinTime;
        List<long[]>? changes = null;
        foreach (CoinLogRecord record in MyCoin.GetInstance().GetLog())
        {
            long time = record.Time;
            if (time <= last)
            {
                continue;
            }
            int before = record.Before;
            int after = record.After;
            if (before != after)
            {
                (changes ??= []).Add([time, (long)after - before]);
            }
        }
        if (changes is not null)
        {
            SendCoinLog([.. changes], true);
        }
    }

    private static byte[]? ReadBlock(InputStream stream, string what)
    {
        int n = StreamUtil.ReadInt(stream);
        if (n == -1)
        {
            return null;
        }
        long left = stream.KnownRemaining();
        if (n < 0 || (left >= 0 && n > left))
        {
            throw new IllegalFileException("damaged service block: the " + what + " block of " + n + " bytes does not fit the " + left + " left");
        }
        return StreamUtil.Read(stream, n);
    }

    internal static void ResetForTests()
    {
        apdat_ = null;
        friend_ = null;
        lineup_ = null;
        install_ = null;
        coin_ = null;
        notify_ = null;
        migration_ = null;
        MyInstall.ResetForTests();
        MyMigration.ResetForTests();
        Tapjoy.ResetForTests();
    }
}
