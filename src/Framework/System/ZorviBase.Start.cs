using DuvizUrurary.Native;
using DuvizUrurary.Secure;
using DuvizUrurary.Util;

namespace DuvizUrurary.Account;

/// <summary>The service's start-up: <see cref="Init"/>, the start processes of <see cref="Start"/> and their progress.</summary>
public partial class ZorviBase
{
    public const int NETLEVEL_LOW = 0;
    public const int NETLEVEL_MIDDLE = 1;
    public const int NETLEVEL_HIGH = 2;

    protected string? host_;
    protected string? pubHost_;
    protected string? publicHost_;
    protected string? developHost_;
    protected int appliVersion_;
    protected int networkLevel_;
    protected int startCount_;
    protected SecureInt flag_ = new(0);
    protected volatile bool init_;
    protected volatile bool start_;
    protected int accountType_ = -1;

    /// <summary>The base address of the common server, ending in "/".</summary>
    public string? COMMON_SERVER;

    protected readonly int[] prgStart_ = new int[2];
    protected int processNow_;
    protected List<StartProcess> processList_ = [];
    protected bool processProgressOn_;

    /// <summary>Whether the start sequence may refresh the catalogue.</summary>
    public static bool IsUpdateAppList { get; set; } = true;

    /// <summary>Whether the line-up of the maker's applications may be refreshed.</summary>
    public static bool IsUpdateLineup { get; set; } = true;

    public bool IsInit() => init_;

    public bool IsStart() => start_;

    public bool IsGamePlaying() => isPlaying_;

    public int GetStartCount() => startCount_;

    public int GetAppliVersion() => appliVersion_;

    public int GetAccountType() => accountType_;

    /// <summary>The game server's base address, ending in "/".</summary>
    public string? GetHost() => host_;

    /// <summary>Sets offline mode; the catalogue and line-up refreshes follow the opposite value.</summary>
    public static void SetOfflineMode(bool offline)
    {
        OfflineMode = offline;
        IsUpdateAppList = !offline;
        IsUpdateLineup = !offline;
    }

    /// <summary>True when any of the given bits is set in the flag word.</summary>
    public bool Check(int bit) => (flag_.Get() & bit) != 0;

    public void On(int bit) => flag_ = new SecureInt(flag_.Get() | bit);

    public void Off(int bit) => flag_ = new SecureInt(flag_.Get() & ~bit);

    /// <summary>Raises the reserved save to 2 (all) or 1; a smaller request never replaces a larger one.</summary>
    public void SetReserveSave(bool all)
    {
        int wanted = all ? 2 : 1;
        if (reserveSave < wanted)
        {
            reserveSave = wanted;
        }
    }

    public void SetReserveSaveEnable(bool enable) => reserveSaveEnable = enable;

    /// <summary>Whether the platform reports any internet reachability.</summary>
    public virtual bool CheckNetwork() => true;

    /// <summary>Development mode: <see cref="Config.DEBUG"/> on, or the developer recording or replay active.</summary>
    public static bool IsDevelopmentMode() => Config.DEBUG || DuvizUrurary.App.ActionReplay.Mode != DuvizUrurary.App.ActionReplay.Modes.None;

    /// <summary>Called by <see cref="Init"/> after the built-in processes are listed; may add processes.</summary>
    public virtual void OnInit()
    {
    }

    /// <summary>Runs the process "start".</summary>
    public virtual void OnStart()
    {
    }

    /// <summary>Runs a process added by the game.</summary>
    public virtual void OnStart(string name)
    {
    }

    /// <summary>
    /// Once per run: lists the start processes, reads the save block, chooses the hosts and counts the boot. While an
    /// application runs, the reset request is read from the preferences on the main thread, so call it there (the
    /// server-choice dialogs block it until answered), or from a thread the main thread is not waiting for.
    /// </summary>
    public virtual void Init(int ver, string devHost, string pubHost, byte[]? data, int networkLevel)
    {
        ArgumentNullException.ThrowIfNull(devHost);
        ArgumentNullException.ThrowIfNull(pubHost);
        if (init_)
        {
            return;
        }
        bool reset = IsResetRequested();
        if (reset)
        {
            data = null;
        }
        pubHost_ = pubHost;
        Finish();
        appliVersion_ = ver;
        networkLevel_ = networkLevel;
        publicHost_ = pubHost;
        developHost_ = devHost;
        accountType_ = -1;
        lock (counterLock_)
        {
            accessCounter_ = [];
            userCounter_ = [];
        }
        prgStart_[0] = 0;
        prgStart_[1] = 0;
        processNow_ = 0;
        processList_ = [new StartProcess("login", 2, 2), new StartProcess("applist", 1, 1), new StartProcess("start", 1, 1)];
        int listed = processList_.Count;
        OnInit();
        if (processList_.Count != listed)
        {
            processProgressOn_ = true;
        }
        processList_.Add(new StartProcess("end", 1, 1));
        LoadAppList();
        Load(data);
        bool dev = IsDevelopmentMode();
        string host = accountType_ switch
        {
            0 => devHost,
            1 => pubHost,
            _ => dev ? devHost : pubHost,
        };
        COMMON_SERVER = accountType_ switch
        {
            0 => Config.COM_DEV,
            1 => Config.COM_PUB,
            _ => dev ? Config.COM_DEV : Config.COM_PUB,
        };
        if (!OfflineMode && !ChooseServer(dev, devHost, pubHost, ref host))
        {
            init_ = true;
            return;
        }
        if (!host.StartsWith("http", StringComparison.Ordinal))
        {
            host = "http://" + host;
        }
        if (!host.EndsWith('/'))
        {
            host += "/";
        }
        host_ = DuvizUrurary.IO.Http.GetHttpsUrl(host);
        if (startCount_ == 0)
        {
            AccessCounter(ACCESSCOUNT_COMMON, "first_boot", 1, false);
        }
        AccessCounter(ACCESSCOUNT_COMMON, "boot", 1, false);
        if (startCount_ != int.MaxValue)
        {
            startCount_++;
        }
        init_ = true;
        Save();
        if (reset)
        {
            ClearResetRequest();
        }
    }

    /// <summary>Runs the start processes from where the last run stopped; blocks on requests, so runs on a worker thread.</summary>
    /// <exception cref="InvalidOperationException">The service was not initialised.</exception>
    public virtual void Start()
    {
        if (!init_)
        {
            throw new InvalidOperationException("ZorviServiceが初期化されていません");
        }
        if (start_)
        {
            return;
        }
        prgStart_[0] = 0;
        prgStart_[1] = 0;
        if (!OfflineMode)
        {
            if (networkLevel_ > 0 && !OnMainThread(NetworkCheck))
            {
                OnMainThread(() =>
                {
                    CloseApplication();
                    return true;
                });
                return;
            }
            WarnAboutHost();
        }
        while (processNow_ < processList_.Count)
        {
            StartProcess process = processList_[processNow_];
            switch (process.Name)
            {
                case "login":
                    StartLogin(networkLevel_ == NETLEVEL_HIGH || (networkLevel_ == NETLEVEL_MIDDLE && !CheckNetwork()));
                    SetSystemStartProgress(50);
                    break;
                case "applist":
                    RefreshAppList();
                    SetSystemStartProgress(100);
                    break;
                case "start":
                    OnStart();
                    break;
                case "end":
                    prgStart_[1] = 100;
                    start_ = true;
                    started_ = true;
                    AnalyticsTracker.DispatchPageView();
                    break;
                default:
                    OnStart(process.Name);
                    break;
            }
            processNow_++;
        }
    }

    /// <summary>Appends a start process of one step.</summary>
    public void AddStartProcess(string name) => AddStartProcess(name, 1, 1);

    public void AddStartProcess(string name, int taskCount) => AddStartProcess(name, taskCount, taskCount);

    public void AddStartProcess(string name, int taskCount, int weight) => processList_.Add(new StartProcess(name, taskCount, weight));

    /// <summary>The start progress, 0 to 100.</summary>
    public int GetStartProgress()
    {
        if (!processProgressOn_)
        {
            return (prgStart_[0] + prgStart_[1]) / 2;
        }
        List<StartProcess> list = processList_;
        if (processNow_ >= list.Count)
        {
            return 100;
        }
        int total = list.Sum(p => p.Weight);
        if (total == 0)
        {
            return 0;
        }
        int done = list.Take(processNow_).Sum(p => p.Weight);
        StartProcess now = list[processNow_];
        if (now.TaskCount != 0)
        {
            done += now.Weight * now.TaskIndex / now.TaskCount;
        }
        return done * 100 / total;
    }

    /// <summary>Raises the game's start progress; capped at 100, never lowered.</summary>
    public void SetOnStartProgress(int progress) => Raise(1, progress);

    /// <summary>Raises the service's start progress; capped at 100, never lowered.</summary>
    public void SetSystemStartProgress(int progress) => Raise(0, progress);

    private void Raise(int index, int progress)
    {
        progress = Math.Min(progress, 100);
        if (progress > prgStart_[index])
        {
            prgStart_[index] = progress;
        }
    }

    /// <summary>Makes the next <see cref="Init"/> run in full.</summary>
    public void Reboot() => init_ = false;

    private StartProcess? CurrentProcess(string name)
    {
        List<StartProcess> list = processList_;
        int now = processNow_;
        return now >= 0 && now < list.Count && list[now].Name == name ? list[now] : null;
    }

    /// <summary>One step of the start sequence and its share of the progress figure.</summary>
    public sealed class StartProcess(string name, int taskCount, int weight)
    {
        public string Name = name;
        public int Weight = weight;
        public int TaskIndex;
        public int TaskCount = taskCount;
    }
}
