using System.Globalization;
using Engine.Desktop;
using Raylib_cs;

namespace Bench;

/// <summary>What every window benchmark starts with: its "--frames N" argument and a raylib window of its own.</summary>
internal static class BenchWindow
{
    /// <summary>The frame count of "--frames N" (600 without it); null, after a usage line, for anything else.</summary>
    public static int? Frames(string[] args, string command)
    {
        int frames = 600;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length
                && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0)
            {
                frames = n;
                i++;
            }
            else
            {
                Console.Error.WriteLine($"unknown or bad argument '{args[i]}'; usage: {command} [--frames N]");
                return null;
            }
        }

        return frames;
    }

    /// <summary>
    /// Opens the benchmark's window, unthrottled and with no exit key; false, after saying why, when there is no display
    /// or the window does not open.
    /// </summary>
    public static bool Open(int width, int height, string title)
    {
        string? problem = DisplayCheck.Problem();
        if (problem != null)
        {
            Console.Error.WriteLine(problem);
            return false;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("the window could not be opened");
            return false;
        }

        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);
        return true;
    }

    /// <summary>
    /// Runs a window benchmark: reads "--frames N", opens the window, hands the frame count to <paramref name="measure"/>
    /// and closes the window whatever happens; 2 for a bad argument, 1 without a window, 0 after measuring.
    /// </summary>
    public static int Run(string[] args, string command, int width, int height, string title, Action<int> measure)
    {
        if (Frames(args, command) is not int frames)
        {
            return 2;
        }

        if (!Open(width, height, title))
        {
            return 1;
        }

        try
        {
            measure(frames);
        }
        finally
        {
            Raylib.CloseWindow();
        }

        return 0;
    }
}
