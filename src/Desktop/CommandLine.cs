/*
 * Turns the argument list into a LaunchOptions record or throws a UsageException naming the
 * argument at fault. Parse walks the list once, splitting --name=value forms; Value fetches an
 * option's value, taking the next argument if needed, and Number checks the numeric ones. Each
 * option replaces the record with a changed copy, so a repeated option's last value wins.
 * Conflicts between options are checked after the walk.
 */
using System.Globalization;
using Engine.Desktop;

namespace Desktop;

/// <summary>The executable's options as given on its command line.</summary>
internal sealed record LaunchOptions
{
    public int Width { get; init; } = DesktopOptions.DefaultWidth;

    public int Height { get; init; } = DesktopOptions.DefaultHeight;

    public bool FullScreen { get; init; }

    /// <summary>--width or --height was given: the size the window had last time does not replace it.</summary>
    public bool SizeGiven { get; init; }

    public string? FontPath { get; init; }

    /// <summary>
    /// Null when --frames was not given; otherwise at least 1.
    /// </summary>
    public int? Frames { get; init; }

    /// <summary>--offline: no server is started or asked; the online features give their offline answers.</summary>
    public bool Offline { get; init; }

    /// <summary>--server URL: the game's servers are there, and the built-in stand-in is not started.</summary>
    public string? Server { get; init; }

    public bool Help { get; init; }
}

/// <summary>A command line that cannot be followed; the text says which argument and why.</summary>
internal sealed class UsageException(string message) : Exception(message);

internal static class CommandLine
{
    /// <summary>The largest window side accepted; beyond any monitor and within every GL's texture limit.</summary>
    public const int MaxSide = 16384;

    public const string Usage =
        """
        Usage: FightingClub [options]

          --width N       window width in pixels (default 480, at least 240)
          --height N      window height in pixels (default 560, at least 280)
          --fullscreen    start full screen
          --font PATH     TrueType font with Japanese glyphs (else $FIGHTINGCLUB_FONT, else a system font)
          --frames N      quit after N frames
          --server URL    use the game servers at URL (else $FIGHTINGCLUB_SERVER, else the built-in one)
          --offline       play without any server
          --help          show this text

        Values may also be written as --width=N.
        """;

    /// <summary>
    /// The first bad argument ends parsing. --help only sets a flag, so an unknown option after it
    /// still throws.
    /// </summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var options = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            // Splits at the first equals sign, so the value may contain more of them:
            // --font=a=b.ttf gives the path a=b.ttf. Requiring eq > 2 means a name must follow the
            // dashes; --=5 stays whole and is reported as unknown.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            switch (name)
            {
                // The guard covers all three spellings. -h=1 is not split, having a single dash,
                // and so ends as an unknown option.
                case "--help" or "-h" or "-?" when inline == null:
                    options = options with { Help = true };
                    break;
                case "--fullscreen" when inline == null:
                    options = options with { FullScreen = true };
                    break;
                case "--offline" when inline == null:
                    options = options with { Offline = true };
                    break;
                case "--server":
                    options = options with { Server = ServerChoice.CheckAddress(name, Value(name, inline, args, ref i)) };
                    break;
                case "--width":
                    // SizeGiven is set even when the number equals the default, since asking for
                    // that size still counts as a choice.
                    options = options with { SizeGiven = true, Width = Number(name, Value(name, inline, args, ref i), DesktopOptions.MinimumWidth, MaxSide) };
                    break;
                case "--height":
                    options = options with { SizeGiven = true, Height = Number(name, Value(name, inline, args, ref i), DesktopOptions.MinimumHeight, MaxSide) };
                    break;
                case "--frames":
                    options = options with { Frames = Number(name, Value(name, inline, args, ref i), 1, int.MaxValue) };
                    break;
                case "--font":
                    string path = Value(name, inline, args, ref i);
                    // An empty path can arrive through --font= because Value passes an inline
                    // value on unchecked. The numeric options need no such test, as Number rejects
                    // empty text.
                    if (path.Length == 0)
                    {
                        throw new UsageException("--font needs a file path");
                    }

                    options = options with { FontPath = path };
                    break;
                // Must stay below the guarded cases: the plain forms match there, so only forms
                // such as --offline=1 get here.
                case "--help" or "--fullscreen" or "--offline":
                    throw new UsageException($"{name} takes no value");
                default:
                    throw new UsageException($"unknown option: {arg}");
            }
        }

        // Tested after the loop so that the order of the two options does not matter.
        if (options.Offline && options.Server != null)
        {
            throw new UsageException("--offline and --server cannot be used together");
        }

        return options;
    }

    /// <summary>
    /// Returns the inline value if there is one, otherwise the next argument, advancing i so that
    /// the loop in Parse does not read it again as an option.
    /// </summary>
    private static string Value(string name, string? inline, IReadOnlyList<string> args, ref int i)
    {
        if (inline != null)
        {
            return inline;
        }

        // An argument starting with two dashes is taken as the next option, so --width --offline
        // reports a missing value. A value that does start that way must be written inline, as in
        // --font=--x.ttf.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            throw new UsageException($"{name} needs a value");
        }

        return args[++i];
    }

    private static int Number(string name, string text, int min, int max)
    {
        // NumberStyles.None admits digits only, so -5, +500 and 1,000 are refused, as is a number
        // too large for an int. Both bounds are inclusive.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value)
            || value < min || value > max)
        {
            throw new UsageException($"{name} needs a whole number from {min} to {max}, not \"{text}\"");
        }

        return value;
    }
}
