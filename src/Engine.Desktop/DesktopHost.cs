using Engine.Host;
using Engine.Input;
using Engine.Platform;

namespace Engine.Desktop;

/// <summary>Runs a component in a desktop window on the calling thread until the window closes.</summary>
public static class DesktopHost
{
    /// <summary>
    /// Opens the window, runs the component's frames until the window is closed, quitting is asked for, or
    /// <see cref="DesktopOptions.QuitAfterFrames"/> frames have run, then ends the component and closes the
    /// window. Ctrl+C (SIGINT) and SIGTERM ask for quitting as the game's own quit does, so the component's
    /// quit callback and the final saves still run; a second one while quitting ends the process at once.
    /// Raises <see cref="NoDisplayException"/> or <see cref="Text.FontNotFoundException"/> before any window
    /// opens when there is no display or no font.
    /// </summary>
    public static void Run(IEngineComponent component, DesktopOptions options, IEngineLog? log = null)
    {
        ArgumentNullException.ThrowIfNull(component);
        ArgumentNullException.ThrowIfNull(options);
        var clock = new StopwatchClock();
        var time = new HostTime(clock);
        var input = new InputState();
        var quit = new QuitSignal();
        using QuitOnSignals signals = QuitOnSignals.Register(quit);
        var platform = new DesktopPlatform(options, input, time, clock, quit, log);
        try
        {
            var host = new EngineHost(platform, component, input, time, clock, quit);
            if (options.QuitAfterFrames is not { } frames)
            {
                host.Run();
                return;
            }

            host.Start();
            for (int i = 0; i < frames && host.RunFrame(); i++)
            {
            }

            host.Shutdown();
        }
        finally
        {
            // The host disposes the platform when it ends; this covers a failure before or during the run.
            platform.Dispose();
        }
    }
}
