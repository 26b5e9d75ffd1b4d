/*
 * Starts FightingClub.dll under dotnet with a real window and checks how it ends: after a set
 * number of frames, with unusable or relative font paths, and on a signal. StartIn builds the
 * command line and a temporary home, then Run launches the child, drains its pipes and limits its
 * time. A test that must act on the live process passes a callback, which Run invokes between the
 * launch and the wait for exit. The signal tests wait there for the window before they send
 * anything. The menu quit test calls Run directly, with a home it keeps across several starts.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Desktop.Tests;

/// <summary>The executable with a real window; run under Xvfb.</summary>
[Trait("Category", "Window")]
public partial class ExecutableWindowTests
{
    private static (int Code, string Error) Start(params string[] args) => StartIn(null, null, args);

    private static (int Code, string Error) StartIn(string? workingDirectory, Action<Process>? whileRunning,
        params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "FightingClub.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        info.ArgumentList.Add(dll);
        foreach (string arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        // With null the child inherits the test's own working directory; only the relative font
        // test needs a set one.
        if (workingDirectory != null)
        {
            info.WorkingDirectory = workingDirectory;
        }

        // The game's preference and cache folders go to a temporary home, not the user's.
        DirectoryInfo home = Directory.CreateTempSubdirectory("fightingclub-test-");
        info.Environment["XDG_DATA_HOME"] = Path.Combine(home.FullName, "data");
        info.Environment["XDG_CACHE_HOME"] = Path.Combine(home.FullName, "cache");
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(home.FullName, "config");
        try
        {
            return Run(info, whileRunning);
        }
        finally
        {
            home.Delete(recursive: true);
        }
    }

    private static (int Code, string Error) Run(ProcessStartInfo info, Action<Process>? whileRunning)
    {
        // This has to come before Process.Start, which takes the child's settings from the start
        // info; later changes would not reach it.
        Engine.Desktop.Tests.Platform.XTool.OnTestDisplay(info);
        using Process process = Process.Start(info)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> error = process.StandardError.ReadToEndAsync();
        try
        {
            whileRunning?.Invoke(process);
        }
        catch
        {
            // A callback that throws, such as a failed assertion in WaitForWindow, leaves the game
            // running, so it is killed before the exception goes on to the test.
            process.Kill(entireProcessTree: true);
            throw;
        }

        // The minute counts from the callback's return, so up to 30 s spent waiting for the window
        // is not taken from it.
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("FightingClub did not end within a minute");
        }

        // The text is dropped; asking for the result waits for the pipe's end and brings up a
        // failed read.
        _ = output.Result;
        return (process.ExitCode, error.Result);
    }

    [WindowFact]
    public void It_opens_a_window_runs_the_frames_asked_for_and_exits_with_0()
    {
        (int code, string error) = Start("--frames", "5", "--width", "320", "--height", "400");

        Assert.True(code == 0, $"exit code {code}: {error}");
    }

    [WindowFact]
    public void A_font_that_is_not_there_exits_with_3_naming_it()
    {
        (int code, string error) = Start("--frames", "1", "--font", "/no/such/font.ttf");

        Assert.True(code == 3, $"exit code {code}: {error}");
        Assert.Contains("/no/such/font.ttf", error);
    }

    [WindowFact]
    public void A_relative_font_path_counts_from_the_working_folder_and_a_font_without_kana_is_warned_about()
    {
        const string Fonts = "/usr/share/fonts/truetype";
        if (!File.Exists(Path.Combine(Fonts, "dejavu", "DejaVuSans.ttf")))
        {
            Assert.Fail("the DejaVu fonts (Debian package fonts-dejavu-core, which fontconfig brings) are missing");
        }

        (int code, string error) = StartIn(Fonts, null, "--frames", "1", "--font", "dejavu/DejaVuSans.ttf");
        Assert.True(code == 0, $"exit code {code}: {error}");
        // The argument was relative, so the full path in the message shows that it was resolved
        // against the working folder. The exit code above is still 0: missing glyphs only cause a
        // warning.
        Assert.Contains($"The font '{Fonts}/dejavu/DejaVuSans.ttf' has no Japanese glyphs", error);

        (code, error) = StartIn(Fonts, null, "--frames", "1", "--font", "dejavu");
        Assert.Equal(3, code);
        // A folder ends the start with 3, the same code as a font path that does not exist.
        Assert.Contains($"'{Fonts}/dejavu' is a folder, not a font file", error);
    }

    [WindowFact]
    public void Sigterm_ends_the_game_through_its_quit_path_with_0() => QuitsOnSignal(Signal.Terminate);

    [InterruptFact]
    public void Ctrl_c_ends_the_game_through_its_quit_path_with_0() => QuitsOnSignal(Signal.Interrupt);

    private static void QuitsOnSignal(Signal signal)
    {
        // Killed by the signal, the process would end with 128 + its number and skip the quit callback. The
        // handler is in place before the window opens, so the window showing means the signal is caught.
        (int code, string error) = StartIn(null, process =>
        {
            WaitForWindow(process);
            // A result of 0 means the signal was sent. Checking it here makes a failed send show
            // at once, not as a timeout a minute later.
            Assert.Equal(0, Kill(process.Id, (int)signal));
        }, "--width", "300", "--height", "300");

        Assert.True(code == 0, $"exit code {code}: {error}");
    }

    // This assembly's tests run one at a time, but other test assemblies open windows on the same X server meanwhile:
    // the window is looked for by this game's process id, and a search that an X error cut short (a window of
    // another test closing while it is read) is made again until the deadline.
    private static void WaitForWindow(Process game)
    {
        TimeSpan patience = TimeSpan.FromSeconds(30);
        var waited = Stopwatch.StartNew();
        string errors = "";
        while (waited.Elapsed < patience && !game.HasExited)
        {
            var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (string arg in new[] { "search", "--sync", "--onlyvisible", "--pid", game.Id.ToString(CultureInfo.InvariantCulture), "--name", "^FightingClub$" })
            {
                info.ArgumentList.Add(arg);
            }

            Engine.Desktop.Tests.Platform.XTool.OnTestDisplay(info);
            using Process search = Process.Start(info)!;
            Task<string> error = search.StandardError.ReadToEndAsync();
            Task<string> found = search.StandardOutput.ReadToEndAsync();
            // With --sync the search blocks until a window matches, so it gets only what is left
            // of the deadline: one begun after 12 s may run for 18 s more.
            if (!search.WaitForExit(patience - waited.Elapsed))
            {
                search.Kill();
                break;
            }

            // Success is judged by a window id on standard output, not by the exit code of
            // xdotool.
            if (found.Result.Trim().Length > 0)
            {
                return;
            }

            // Only the latest completed search's message is kept for the failure text; a search
            // stopped at the deadline adds none.
            errors = error.Result.Trim();
        }

        Assert.Fail($"the window did not appear ({(game.HasExited ? $"the game ended with {game.ExitCode}" : "the game runs")}; xdotool: {errors})");
    }

    /// <summary>
    /// Process.Kill would send SIGKILL on Unix, which no process can catch, so the quit path needs
    /// the C library's kill with a chosen signal. It returns 0 on success and -1 on failure.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);
}
