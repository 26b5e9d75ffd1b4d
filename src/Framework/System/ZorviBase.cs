// The folder holds the account and server services. Their namespace is not "System": a framework namespace of that
// name would hide the platform's System namespace inside every other framework namespace.
namespace DuvizUrurary.Account;

/// <summary>
/// The maker's account and server service; the game's service derives from it. One per process, reached through
/// <see cref="GetInstance"/>.
/// </summary>
public partial class ZorviBase
{
    private static volatile ZorviBase? instance_;
    private static volatile ZorviBase? dummy_;
    private static readonly object instanceLock_ = new();

    /// <summary>Whether the service is signed in.</summary>
    protected volatile bool login_;

    /// <summary>Whether the service has been started and not finished.</summary>
    protected volatile bool started_;

    /// <summary>Whether a game is being played (the current form is a game form).</summary>
    protected volatile bool isPlaying_;

    /// <summary>The maker's application catalogue in use.</summary>
    protected GameAppli[] appList_ = [];

    /// <summary>A new service, which becomes the process's one.</summary>
    public ZorviBase() : this(true)
    {
    }

    private ZorviBase(bool register)
    {
        if (register)
        {
            instance_ = this;
        }
    }

    /// <summary>
    /// The registered service; before one registers, a stand-by service made on the first request and returned until
    /// then, holding the local catalogue. Never null.
    /// </summary>
    public static ZorviBase GetInstance()
    {
        ZorviBase? current = instance_ ?? dummy_;
        if (current != null)
        {
            return current;
        }
        lock (instanceLock_)
        {
            if (instance_ is { } registered)
            {
                return registered;
            }
            if (dummy_ == null)
            {
                // Published before its catalogue is read, so that a catalogue read asking for the service finds it.
                var dummy = new ZorviDummy();
                dummy_ = dummy;
                dummy.LoadAppList();
            }
            return dummy_;
        }
    }

    /// <summary>The stand-by service: it saves nothing.</summary>
    public sealed class ZorviDummy : ZorviBase
    {
        internal ZorviDummy() : base(false)
        {
        }

        public override void Save()
        {
        }

        public override void SaveAll()
        {
        }

        public override void OnSaveGameBegin()
        {
        }

        public override void OnSaveGameEnd()
        {
        }
    }

    public bool IsLogin() => login_;

    public bool IsStarted() => started_;

    public bool IsPlaying() => isPlaying_;

    /// <summary>Ends the service: its started flag is cleared.</summary>
    public virtual void Finish()
    {
        started_ = false;
        start_ = false;
    }

    /// <summary>Called before every immediate game save; empty in the base.</summary>
    public virtual void OnSaveGameBegin()
    {
    }

    /// <summary>Called after every immediate game save; empty in the base.</summary>
    public virtual void OnSaveGameEnd()
    {
    }

    /// <summary>The service's save hook, run on the UI thread after the queued requests were sent.</summary>
    public virtual void Save()
    {
    }

    internal static void ResetForTests()
    {
        instance_ = null;
        dummy_ = null;
        offlineMode_ = false;
        queryKey_ = [.. DefaultQueryKey];
        IsUpdateAppList = true;
        IsUpdateLineup = true;
        lastCoinTime_ = 0;
        ResetBatching();
        ResetServices();
        ResetServers();
        ResetLinks();
    }
}
