using DuvizUrurary.Account;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Secure;
using DuvizUrurary.Util;

namespace Game.Account;

/// <summary>
/// The install bonus's state between exchanges with the club application: whether and when a bonus was last
/// received, the receipt state, one grant record per install-data id and the application states the club application
/// reported, kept in the service's system block. The game's <see cref="MyInstall"/> sets its parameters.
/// </summary>
/// <remarks>
/// The lists are replaced, never changed in place, once published: a save iterating them on the main thread sees
/// either the old list or the new one whole.
/// </remarks>
public partial class InstallManager
{
    /// <summary>One grant record: the install-data id and the time of its grant (ms since 1970 UTC).</summary>
    public sealed class InstallDataInfo
    {
        public int gid_;
        public long gottenTime_;

        public InstallDataInfo()
        {
        }

        public InstallDataInfo(int gid, long gottenTime)
        {
            gid_ = gid;
            gottenTime_ = gottenTime;
        }
    }

    /// <summary>One application state as the club application reports it.</summary>
    public sealed class GameAppliState
    {
        /// <summary>The only flag value the game defines.</summary>
        public const int FLAG_ON = 1;

        public int gid_;
        public int flag_;

        public void Serialize(OutputStream os)
        {
            StreamUtil.WriteInt(os, gid_);
            StreamUtil.WriteInt(os, flag_);
        }

        public void Deserialize(InputStream stream)
        {
            gid_ = StreamUtil.ReadInt(stream);
            flag_ = StreamUtil.ReadInt(stream);
        }
    }

    /// <summary>One bonus a day.</summary>
    public const int LAYOUT_TYPE_ONEDAY_ONCE = 0;

    public const sbyte YES = 0;
    public const sbyte NO = 1;

    public const int STATE_NONE = -1;
    public const int STATE_RECEIVE = 0;
    public const int STATE_PROVISION = 1;

    public const int INSTALLSAVEP_END = 0;
    public const int INSTALLSAVEI_FALG = 0;
    public const int INSTALLSAVEI_END = 1;
    public const int INSTALLSAVEL_END = 0;
    public const int INSTALLSAVES_SEND_APPLI = 0;
    public const int INSTALLSAVES_END = 1;
    public const int INSTALLSAVEB_INSTALL_BONUS = 0;
    public const int INSTALLSAVEB_GAME_APPLI_STATE_LIST = 1;
    public const int INSTALLSAVEB_END = 4;

    public static readonly SecureProperty[] defInstallSaveP_ = [];
    public static readonly int[] defInstallSaveI_ = [0];
    public static readonly long[] defInstallSaveL_ = [];
    public static readonly string[] defInstallSaveS_ = [""];
    public static readonly byte[][] defInstallSaveB_ = [[], [], [], []];

    /// <summary>The layout of the bonus; any value but <see cref="LAYOUT_TYPE_ONEDAY_ONCE"/> switches the daily checks off.</summary>
    public static int LAYOUT_ID = 0;

    /// <summary>The name of the bonus currency, sent to the club application.</summary>
    public static string BONUS_NAME = "ﾎﾞｰﾅｽ";

    /// <summary>The largest bonus, sent to the club application.</summary>
    public static int BONUS_MAX = 100;

    /// <summary>The request code of the exchange.</summary>
    public static int REQUEST_CODE = 11000;

    private static volatile InstallManager? instance_;

    public static IApplication? app_;
    public static FormManagerBase? fm_;
    public static AppData? apdat_;

    public SecureProperty installSave_ = NewBlock();
    public volatile sbyte hasReceivedToday_ = NO;
    private long lastReceivedTimeMillis_;
    public volatile int state_ = STATE_NONE;
    public volatile List<InstallDataInfo> installList_ = [];
    public volatile List<GameAppliState> gameAppliStateList_ = [];

    /// <summary>The time of the newest bonus received (ms since 1970 UTC); 0 = never.</summary>
    public long lastReceivedTimeMillis
    {
        get => Interlocked.Read(ref lastReceivedTimeMillis_);
        set => Interlocked.Exchange(ref lastReceivedTimeMillis_, value);
    }

    protected InstallManager() => instance_ = this;

    /// <summary>The current manager; none until <see cref="MyInstall.GetInstance"/> has made one.</summary>
    public static InstallManager? GetInstance() => instance_;

    /// <summary>Makes <paramref name="manager"/> the current manager; none forgets it.</summary>
    protected static void SetInstance(InstallManager? manager) => instance_ = manager;

    private static SecureProperty NewBlock() =>
        new(defInstallSaveP_, defInstallSaveI_, defInstallSaveL_, defInstallSaveS_, defInstallSaveB_);

    /// <summary>The rate table sent to the club application: pairs of bonus threshold and rate.</summary>
    public virtual int[][] GetBonusItemRateTable() => [[0, 1000], [100, 1000]];

    /// <summary>Stores the application's references and starts with no bonus received and no grant.</summary>
    public virtual void Init()
    {
        app_ = IApplication.GetCurrentApp();
        fm_ = FormManagerBase.GetInstance();
        apdat_ = AppData.Current;
        hasReceivedToday_ = NO;
        lastReceivedTimeMillis = 0;
        state_ = STATE_NONE;
        installList_ = [];
        gameAppliStateList_ = [];
    }

    /// <summary>
    /// Restores the block. A byte block that is absent or empty leaves its fields as they were; nothing changes
    /// unless the whole block reads.
    /// </summary>
    /// <exception cref="EndOfStreamException">A byte block ends before its counts say; the message names the field.</exception>
    /// <exception cref="IllegalFileException">
    /// The block's sections do not read, or could not be written again (an absent text).
    /// </exception>
    public virtual void Load(byte[]? data)
    {
        if (data is not { Length: > 0 })
        {
            return;
        }
        Stored read = Read(data);
        installSave_ = read.Block;
        if (read.Bonus is { } bonus)
        {
            hasReceivedToday_ = bonus.Received;
            lastReceivedTimeMillis = bonus.Last;
            state_ = bonus.State;
            installList_ = bonus.Grants;
        }
        if (read.States is { } states)
        {
            gameAppliStateList_ = states;
        }
    }

    /// <summary>Checks that a stored block reads as <see cref="Load"/> reads it; nothing changes.</summary>
    /// <exception cref="IOException">The block is damaged or ends early; the message names what.</exception>
    public static void Check(byte[]? data)
    {
        if (data is { Length: > 0 })
        {
            _ = Read(data);
        }
    }

    // What a block holds: the record, and the bonus data and the application states when their byte blocks have any.
    private sealed record Stored(SecureProperty Block, (sbyte Received, long Last, int State, List<InstallDataInfo> Grants)? Bonus,
        List<GameAppliState>? States);

    private static Stored Read(byte[] data)
    {
        SecureProperty block = NewBlock();
        try
        {
            block.Load(data);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or FormatException)
        {
            throw new IllegalFileException("damaged install bonus block: " + e.Message);
        }
        block.CheckWritable("install bonus block");
        byte[]? bonus = block.bins is { Length: > INSTALLSAVEB_INSTALL_BONUS } b0 ? b0[INSTALLSAVEB_INSTALL_BONUS] : null;
        byte[]? states = block.bins is { Length: > INSTALLSAVEB_GAME_APPLI_STATE_LIST } b1 ? b1[INSTALLSAVEB_GAME_APPLI_STATE_LIST] : null;
        (sbyte, long, int, List<InstallDataInfo>)? bonusData = null;
        List<GameAppliState>? appStates = null;
        if (bonus is { Length: > 0 })
        {
            using var s = new ByteArrayInputStream(bonus);
            sbyte received = Field(() => StreamUtil.ReadByte(s), "received today");
            long last = Field(() => StreamUtil.ReadLong(s), "last received time");
            int state = Field(() => StreamUtil.ReadInt(s), "state");
            var grants = new List<InstallDataInfo>();
            short n = Field(() => StreamUtil.ReadShort(s), "grant count");
            for (int i = 0; i < n; i++)
            {
                int gid = Field(() => StreamUtil.ReadInt(s), "grant " + i + " id");
                long time = Field(() => StreamUtil.ReadLong(s), "grant " + i + " time");
                grants.Add(new InstallDataInfo(gid, time));
            }
            bonusData = (received, last, state, grants);
        }
        if (states is { Length: > 0 })
        {
            using var s = new ByteArrayInputStream(states);
            appStates = [];
            int m = Field(() => StreamUtil.ReadInt(s), "application state count");
            for (int i = 0; i < m; i++)
            {
                var st = new GameAppliState();
                Field(() => { st.Deserialize(s); return 0; }, "application state " + i);
                appStates.Add(st);
            }
        }
        return new Stored(block, bonusData, appStates);
    }

    private static T Field<T>(Func<T> read, string what)
    {
        try
        {
            return read();
        }
        catch (EndOfStreamException e)
        {
            throw new EndOfStreamException("install bonus block ends inside the " + what + ": " + e.Message, e);
        }
    }

    /// <summary>The block's bytes: the bonus data and the application states packed anew, blocks 2 and 3 empty.</summary>
    public virtual byte[] Write()
    {
        ZorviBase hub = ZorviBase.GetInstance();
        if (!hub.Check(ZorviService.FLAG_INSTALL_BONUS_SYSTEM_SAVE_DATA))
        {
            hub.On(ZorviService.FLAG_INSTALL_BONUS_SYSTEM_SAVE_DATA);
        }
        List<InstallDataInfo> grants = installList_;
        List<GameAppliState> appStates = gameAppliStateList_;
        var os = new ByteArrayOutputStream();
        StreamUtil.WriteByte(os, hasReceivedToday_);
        StreamUtil.WriteLong(os, lastReceivedTimeMillis);
        StreamUtil.WriteInt(os, state_);
        StreamUtil.WriteShort(os, (short)grants.Count);
        foreach (InstallDataInfo g in grants)
        {
            StreamUtil.WriteInt(os, g.gid_);
            StreamUtil.WriteLong(os, g.gottenTime_);
        }
        var os2 = new ByteArrayOutputStream();
        StreamUtil.WriteInt(os2, appStates.Count);
        foreach (GameAppliState st in appStates)
        {
            st.Serialize(os2);
        }
        installSave_.bins = [os.ToByteArray(), os2.ToByteArray(), [], []];
        return installSave_.ToByteArray();
    }

    /// <summary>Game-save hook: nothing to do.</summary>
    public virtual void NewGame(int take)
    {
    }

    /// <summary>Game-save hook: the game block carries nothing.</summary>
    public virtual void LoadGame(byte[]? data)
    {
    }

    /// <summary>The game block: always empty; its bit tells a later load to read past it.</summary>
    public virtual byte[] WriteGame()
    {
        ZorviBase hub = ZorviBase.GetInstance();
        if (!hub.Check(ZorviService.FLAG_INSTALL_BONUS_GAME_SAVE_DATA))
        {
            hub.On(ZorviService.FLAG_INSTALL_BONUS_GAME_SAVE_DATA);
        }
        return [];
    }

    /// <summary>Whether today's bonus is still to be had: never received, or the local day after the last one has begun.</summary>
    public bool EnableTodayBonus()
    {
        if (LAYOUT_ID != LAYOUT_TYPE_ONEDAY_ONCE)
        {
            return false;
        }
        long t = lastReceivedTimeMillis;
        if (t == 0)
        {
            return true;
        }
        return t > 0 && getNextDay0HourSec(t) < 1;
    }

    /// <summary>The first grant record with install-data id <paramref name="gid"/>, else none.</summary>
    public InstallDataInfo? SearchInstallDataInfo(int gid) => installList_.FirstOrDefault(g => g.gid_ == gid);

    /// <summary>A calendar at the start of the local day after <paramref name="timeMillis"/>, its milliseconds kept.</summary>
    public static JCalendar getNextDay0Hour(long timeMillis)
    {
        var c = new JCalendar();
        c.SetTimeInMillis(timeMillis);
        int year = c.Get(JCalendar.YEAR);
        int month = c.Get(JCalendar.MONTH);
        int day = c.Get(JCalendar.DAY_OF_MONTH);
        c.Set(year, month, day + 1, 0, 0, 0);
        return c;
    }

    /// <summary>The milliseconds (despite the name) from the trusted time to the start of the day after <paramref name="timeMillis"/>.</summary>
    public static long getNextDay0HourSec(long timeMillis) => getNextDay0Hour(timeMillis).GetTimeInMillis() - ClockTime.GetTime();

    public static void LogDebug(string msg)
    {
        if (Config.PRINT)
        {
            _ = Log.Info("InstallManager: " + msg);
        }
    }

    public static void LogError(string msg)
    {
        if (Config.PRINT)
        {
            _ = Log.Error("InstallManager error: " + msg);
        }
    }
}
