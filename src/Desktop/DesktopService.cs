using System.Globalization;
using DuvizUrurary.Account;
using Engine.Storage;

namespace Desktop;

/// <summary>
/// The account service of the stand-in application: its save block (the player's identity on the servers, the
/// counters and the queued requests) is kept in a file of the data folder, and the start's progress goes to the log,
/// where a boot screen would show it.
/// </summary>
public sealed class DesktopService : ZorviBase
{
    /// <summary>The file in the data folder that holds the service's save block.</summary>
    public const string BlockFileName = "service.dat";

    private readonly string path_;
    private readonly Action<string> report_;
    private readonly object saveLock_ = new();
    private int reported_ = -1;

    public DesktopService(string dataFolder, Action<string> report)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentNullException.ThrowIfNull(report);
        path_ = Path.Combine(dataFolder, BlockFileName);
        report_ = report;
    }

    /// <summary>The saved block, or null on the first run.</summary>
    public byte[]? ReadBlock() => File.Exists(path_) ? File.ReadAllBytes(path_) : null;

    public override void Save()
    {
        lock (saveLock_)
        {
            AtomicFile.WriteAllBytes(path_, Write());
            if (!OperatingSystem.IsWindows())
            {
                // The block holds the player's credential for the servers: readable by the player only.
                File.SetUnixFileMode(path_, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }
        }

        Report();
    }

    public override void SaveAll() => Save();

    public override bool ConnectLogin(bool enforce, bool retry)
    {
        bool done = base.ConnectLogin(enforce, retry);
        Report();
        return done;
    }

    public override void OnStart() => Report();

    /// <summary>Writes the start progress to the log when it changed since the last report.</summary>
    public void Report()
    {
        int progress = GetStartProgress();
        if (IsInit() && Interlocked.Exchange(ref reported_, progress) != progress)
        {
            report_("Start progress " + progress.ToString(CultureInfo.InvariantCulture));
        }
    }
}
