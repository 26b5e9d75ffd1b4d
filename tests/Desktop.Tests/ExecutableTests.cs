/*
 * Runs the built FightingClub.dll under dotnet as a child process and checks the exit code and
 * error text of starts that must end early: no display, a display that cannot be opened and an
 * unknown option. Each test hands Start its arguments and a callback that edits the child's start
 * info, then asserts on the tuple that comes back. Standard output is collected too, but no test
 * looks at it.
 */
using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>The built executable, started as a user would start it.</summary>
public class ExecutableTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    private static (int Code, string Output, string Error) Start(Action<ProcessStartInfo> setUp, params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "FightingClub.dll");
        Assert.True(File.Exists(dll), $"{dll} was not built");
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(dll);
        foreach (string arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        setUp(info);
        using Process process = Process.Start(info)!;
        // Both pipes are read from before the wait, because a child that fills an unread pipe
        // blocks on its write and would run into the limit instead of exiting.
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            // Disposing a Process only releases the handle, so without the kill a hung child would
            // outlive the failed test.
            process.Kill(entireProcessTree: true);
            Assert.Fail($"FightingClub did not end within {Limit}");
        }

        return (process.ExitCode, output.Result, error.Result);
    }

    [Fact]
    public void Without_a_display_it_exits_with_2_and_says_how_to_get_one()
    {
        (int code, _, string error) = Start(info =>
        {
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
        });

        Assert.Equal(2, code);
        Assert.Contains("No display was found", error);
        Assert.Contains("xvfb-run -a ./run.sh", error);
    }

    [Fact]
    public void A_display_that_is_not_there_exits_with_2()
    {
        (int code, _, string error) = Start(info => info.Environment["DISPLAY"] = ":8731");

        Assert.Equal(2, code);
        Assert.Contains("\":8731\" cannot be opened", error);
    }

    [Fact]
    public void Bad_options_exit_with_64()
    {
        (int code, _, string error) = Start(_ => { }, "--no-such-option");

        Assert.Equal(64, code);
        Assert.Contains("unknown option: --no-such-option", error);
        Assert.Contains("Usage: FightingClub", error);
    }
}
