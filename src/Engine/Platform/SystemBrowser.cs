using System.ComponentModel;
using System.Diagnostics;

namespace Engine.Platform;

/// <summary>
/// Opens http and https addresses with the system's opener: xdg-open on Linux, open on macOS, the shell's
/// file association on Windows. The address is handed over as one argument exactly as given and never
/// passes through a command shell. Everything else (javascript:, file:, mailto:, relative paths, text with
/// spaces or control characters) is refused and nothing is started.
/// </summary>
public sealed class SystemBrowser : IBrowser
{
    private readonly Action<ProcessStartInfo> launch;
    private readonly IEngineLog? log;

    /// <param name="launch">Starts the opener; the default starts a process and lets it run on its own.</param>
    /// <param name="log">Told about refused addresses and an opener that could not be started.</param>
    public SystemBrowser(Action<ProcessStartInfo>? launch = null, IEngineLog? log = null)
    {
        this.launch = launch ?? StartProcess;
        this.log = log;
    }

    /// <summary>Whether an address is one the browser may be given: absolute http or https with a host.</summary>
    public static bool IsOpenable(string? url)
    {
        if (string.IsNullOrEmpty(url) || url.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)))
        {
            return false;
        }

        return Uri.TryCreate(url, UriKind.Absolute, out Uri? uri)
               && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
               && !string.IsNullOrEmpty(uri.Host)
               && url.StartsWith(uri.Scheme + "://", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>How the opener is started for an address on the running system.</summary>
    public static ProcessStartInfo CreateStartInfo(string url)
    {
        if (OperatingSystem.IsWindows())
        {
            // The shell's association for the scheme; UseShellExecute starts no command interpreter.
            return new ProcessStartInfo(url) { UseShellExecute = true };
        }

        var start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardInput = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        start.ArgumentList.Add(url);
        return start;
    }

    public bool OpenUrl(string url)
    {
        if (!IsOpenable(url))
        {
            log?.Warning($"refused to open \"{url}\": only absolute http and https addresses are opened");
            return false;
        }

        try
        {
            launch(CreateStartInfo(url));
            return true;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log?.Warning($"the system browser could not be started for \"{url}\": {ex.Message}");
            return false;
        }
    }

    private static void StartProcess(ProcessStartInfo start)
    {
        using Process? process = Process.Start(start);
    }
}
