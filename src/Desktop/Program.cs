using DuvizUrurary.Util;
using Engine.Desktop;
using Engine.Host;
using Engine.Storage;
using Engine.Text;

namespace Desktop;

public static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitNoDisplay = 2;
    public const int ExitNoFont = 3;
    public const int ExitUsage = 64;

    /// <summary>The font setting read when no --font is given.</summary>
    public const string FontVariable = "FIGHTINGCLUB_FONT";

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error, DisplayCheck.Problem,
        Environment.GetEnvironmentVariable, (options, servers) => RunGame(options, servers));

    /// <summary>
    /// The game in its window until the window closes or the frame count runs out, then its servers stopped.
    /// <paramref name="around"/> may wrap the game's component in one that watches it (the tests' way in).
    /// </summary>
    internal static void RunGame(DesktopOptions options, ServerChoice servers, Func<IEngineComponent, IEngineComponent>? around = null)
    {
        using ServerWiring game = Compose(servers);
        DesktopHost.Run(around == null ? game : around(game), options);
    }

    /// <summary>The game as the executable runs it: the game's application inside the wiring of its servers.</summary>
    internal static ServerWiring Compose(ServerChoice servers) => Compose(CreateGame(), servers);

    /// <summary><paramref name="application"/> inside the wiring of its servers.</summary>
    internal static ServerWiring Compose(IEngineComponent application, ServerChoice servers) => new(application, servers);

    /// <summary>
    /// The game's application as the desktop edition: the application type is set before the application exists,
    /// because the start-up's configuration merge takes the game's own type only in a developer build.
    /// </summary>
    internal static Game.Main CreateGame()
    {
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
        return new Game.Main();
    }

    /// <summary>Everything but the window itself, which <paramref name="runHost"/> opens with an application of its own.</summary>
    internal static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error,
        Func<string?> displayProblem, Func<string, string?> environment, Action<DesktopOptions> runHost) =>
        Run(args, output, error, displayProblem, environment, (options, _) => runHost(options));

    /// <summary>Everything but the window itself, which <paramref name="runHost"/> opens for the chosen servers.</summary>
    internal static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error,
        Func<string?> displayProblem, Func<string, string?> environment, Action<DesktopOptions, ServerChoice> runHost)
    {
        LaunchOptions launch;
        try
        {
            launch = CommandLine.Parse(args);
        }
        catch (UsageException e)
        {
            error.WriteLine($"FightingClub: {e.Message}");
            error.WriteLine();
            error.WriteLine(CommandLine.Usage);
            return ExitUsage;
        }

        if (launch.Help)
        {
            output.WriteLine(CommandLine.Usage);
            return ExitOk;
        }

        ServerChoice servers;
        try
        {
            servers = ServerChoice.From(launch, environment);
        }
        catch (ServerSettingException e)
        {
            error.WriteLine($"FightingClub: {e.Message}");
            return ExitFailed;
        }

        // Checked before anything touches raylib: opening a window without a display crashes the process.
        string? noDisplay = displayProblem();
        if (noDisplay != null)
        {
            error.WriteLine($"FightingClub: {noDisplay}");
            return ExitNoDisplay;
        }

        try
        {
            runHost(ToDesktopOptions(launch, environment), servers);
            return ExitOk;
        }
        catch (FontNotFoundException e)
        {
            error.WriteLine($"FightingClub: {e.Message}");
            return ExitNoFont;
        }
        catch (NoDisplayException e)
        {
            error.WriteLine($"FightingClub: {e.Message}");
            return ExitNoDisplay;
        }
        catch (FolderUnavailableException e)
        {
            // A setting of the user's (HOME, the XDG folders), not a fault of the program: no stack trace.
            error.WriteLine($"FightingClub: {e.Message}");
            return ExitFailed;
        }
        catch (Exception e)
        {
            error.WriteLine($"FightingClub: stopped by an error: {e}");
            return ExitFailed;
        }
    }

    internal static DesktopOptions ToDesktopOptions(LaunchOptions launch, Func<string, string?> environment)
    {
        string? font = launch.FontPath;
        if (font == null)
        {
            string? configured = environment(FontVariable);
            font = string.IsNullOrWhiteSpace(configured) ? null : configured;
        }

        return new DesktopOptions
        {
            Width = launch.Width,
            Height = launch.Height,
            FullScreen = launch.FullScreen,
            RememberWindow = true,
            SizeIsExplicit = launch.SizeGiven,
            FullScreenIsExplicit = launch.FullScreen,
            FontPath = font,
            QuitAfterFrames = launch.Frames,
        };
    }
}
