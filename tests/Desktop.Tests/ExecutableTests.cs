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
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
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
        Assert.Contains("xvfb-run", error);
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

/// <summary>The executable with a real window; run under Xvfb.</summary>
[Trait("Category", "Window")]
public class ExecutableWindowTests
{
    private static (int Code, string Error) Start(params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "FightingClub.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        info.ArgumentList.Add(dll);
        foreach (string arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        // The game's preference and cache folders go to a temporary home, not the user's.
        DirectoryInfo home = Directory.CreateTempSubdirectory("fightingclub-test-");
        info.Environment["XDG_DATA_HOME"] = Path.Combine(home.FullName, "data");
        info.Environment["XDG_CACHE_HOME"] = Path.Combine(home.FullName, "cache");
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(home.FullName, "config");
        try
        {
            return Run(info);
        }
        finally
        {
            home.Delete(recursive: true);
        }
    }

    private static (int Code, string Error) Run(ProcessStartInfo info)
    {
        using Process process = Process.Start(info)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("FightingClub did not end within a minute");
        }

        _ = output.Result;
        return (process.ExitCode, error.Result);
    }

    [WindowFact]
    public void It_opens_a_window_runs_the_frames_asked_for_and_exits_with_0()
    {
        (int code, string error) = Start("--frames", "5", "--width", "320", "--height", "240");

        Assert.True(code == 0, $"exit code {code}: {error}");
    }

    [WindowFact]
    public void A_font_that_is_not_there_exits_with_3_naming_it()
    {
        (int code, string error) = Start("--frames", "1", "--font", "/no/such/font.ttf");

        Assert.Equal(3, code);
        Assert.Contains("/no/such/font.ttf", error);
    }
}
