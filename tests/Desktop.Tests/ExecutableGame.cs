using System.Diagnostics;
using System.Globalization;
using Engine.Desktop.Tests.Platform;

namespace Desktop.Tests;

/// <summary>
/// The executable itself, started as a player starts it (<c>dotnet FightingClub.dll</c> and its command line) with a
/// home of its own, and driven through its window: the pointer and keys by xdotool, held over a few frames, and the
/// screens waited for by the pixels the X server shows. Disposing ends a process still running.
/// </summary>
internal sealed class ExecutableGame : IDisposable
{
    /// <summary>How long the pointer rests before a press and a press is held: a few frames even on a loaded machine.</summary>
    private static readonly TimeSpan Hold = TimeSpan.FromMilliseconds(300);

    /// <summary>The pause between two reads of the window while a screen is waited for.</summary>
    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(150);

    private readonly Process process_;
    private readonly Task<string> output_;
    private readonly Task<string> error_;

    private ExecutableGame(Process process)
    {
        process_ = process;
        output_ = process.StandardOutput.ReadToEndAsync();
        error_ = process.StandardError.ReadToEndAsync();
    }

    /// <summary>The game's window, found by the process.</summary>
    public ulong Window { get; private set; }

    public bool HasExited => process_.HasExited;

    /// <summary>
    /// Starts the executable beside the tests' build with <paramref name="args"/>, its data under
    /// <paramref name="home"/> (the folder the in-process runs given the same home use), and waits for its window.
    /// </summary>
    public static ExecutableGame Start(string home, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        info.ArgumentList.Add(Path.Combine(ExecutableFolder.Path, "FightingClub.dll"));
        foreach (string arg in args)
        {
            info.ArgumentList.Add(arg);
        }
        info.Environment["HOME"] = home;
        XTool.OnTestDisplay(info);
        foreach (string name in new[] { "XDG_DATA_HOME", "XDG_CONFIG_HOME", "XDG_CACHE_HOME", "XDG_STATE_HOME" })
        {
            info.Environment.Remove(name);
        }
        var game = new ExecutableGame(Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start"));
        try
        {
            game.Window = StageBattleWindowTests.FindGameWindow(game.process_);
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    /// <summary>A held click at the window pixel: the pointer rests there first, as a player's hand does.</summary>
    public void Click((int X, int Y) pixel)
    {
        XTool.Run("mousemove", "--window", WindowSupport.Id(Window), pixel.X.ToString(CultureInfo.InvariantCulture),
            pixel.Y.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(Hold);
        Press();
    }

    /// <summary>A held press of the left button where the pointer is.</summary>
    public void Press()
    {
        XTool.Run("mousedown", "1");
        try
        {
            Thread.Sleep(Hold);
        }
        finally
        {
            XTool.Run("mouseup", "1");
        }
    }

    /// <summary>Types <paramref name="text"/> (plain letters) key by key into what has the keyboard.</summary>
    public static void Type(string text) => XTool.Run("type", "--delay", "60", text);

    /// <summary>Holds the key (an X key name: "Return", "Escape" …) over a few frames and lets it go.</summary>
    public static void Key(string key)
    {
        XTool.Run("keydown", key);
        try
        {
            Thread.Sleep(Hold);
        }
        finally
        {
            XTool.Run("keyup", key);
        }
    }

    /// <summary>Whether the window shows what <paramref name="shows"/> looks for now.</summary>
    public bool Shows(Func<WindowImage, bool> shows) => shows(XTool.Capture(Window));

    /// <summary>
    /// Reads the window until <paramref name="shows"/> holds for two reads in a row (the screen has come and stays,
    /// past its slide-in) and gives back the last read; fails when the time runs out, the process ends, or
    /// <paramref name="never"/> holds for a read on the way. A failure leaves the last read as a picture in the
    /// temporary folder and names it.
    /// </summary>
    public WindowImage WaitFor(string what, Func<WindowImage, bool> shows, TimeSpan patience, Func<WindowImage, bool>? never = null) =>
        TryWaitFor(what, shows, patience, never) ?? throw new TimeoutException($"Timed out waiting for {what} in the executable's window"
            + $" (the last read is {KeepLast(what)})");

    /// <summary>As <see cref="WaitFor"/>, with null when the time runs out.</summary>
    public WindowImage? TryWaitFor(string what, Func<WindowImage, bool> shows, TimeSpan patience, Func<WindowImage, bool>? never = null)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        int inARow = 0;
        while (waited.Elapsed < patience)
        {
            if (process_.HasExited)
            {
                throw new Xunit.Sdk.XunitException($"the executable ended with {process_.ExitCode} while waiting for {what}: {Error()}");
            }
            WindowImage image = XTool.Capture(Window);
            if (never?.Invoke(image) == true)
            {
                throw new Xunit.Sdk.XunitException($"the executable showed what it must not while waiting for {what} (the read is {Keep(image, what)})");
            }
            inARow = shows(image) ? inARow + 1 : 0;
            if (inARow >= 2)
            {
                return image;
            }
            Thread.Sleep(Poll);
        }
        return null;
    }

    /// <summary>Waits for the process to end by itself and gives back its exit code; fails when it does not end in time.</summary>
    public int WaitForExit(TimeSpan patience)
    {
        Assert.True(process_.WaitForExit(patience), $"the executable did not end within {patience.TotalSeconds:F0} s");
        process_.WaitForExit();
        return process_.ExitCode;
    }

    /// <summary>What the process wrote to its error stream; waits for the stream's end, so only once it has ended.</summary>
    public string Error() => process_.HasExited && error_.Wait(TimeSpan.FromSeconds(30)) ? error_.Result : "(the error stream is still open)";

    /// <summary>The lines of the error stream that are neither information nor warnings.</summary>
    public string[] Errors() =>
        [.. Error().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(line => !line.StartsWith("[info] ", StringComparison.Ordinal) && !line.StartsWith("[warning] ", StringComparison.Ordinal))];

    private string KeepLast(string what)
    {
        try
        {
            return Keep(XTool.Capture(Window), what);
        }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException or IOException)
        {
            return "not kept: " + e.Message;
        }
    }

    /// <summary>The window's read written as a binary PPM picture into the temporary folder, for a failure to name.</summary>
    private string Keep(WindowImage image, string what)
    {
        string name = new([.. what.Select(c => char.IsAsciiLetterOrDigit(c) ? c : '-')]);
        string path = Path.Combine(Path.GetTempPath(), $"fightingclub-{process_.Id}-{name}.ppm");
        using (FileStream file = File.Create(path))
        {
            file.Write(System.Text.Encoding.ASCII.GetBytes($"P6\n{image.Width} {image.Height}\n255\n"));
            file.Write(image.Rgb);
        }
        return path;
    }

    public void Dispose()
    {
        try
        {
            if (!process_.HasExited)
            {
                process_.Kill(entireProcessTree: true);
            }
            process_.WaitForExit(TimeSpan.FromSeconds(30));
            _ = output_.Wait(TimeSpan.FromSeconds(5)) && error_.Wait(TimeSpan.FromSeconds(5));
        }
        finally
        {
            process_.Dispose();
        }
    }
}
