/*
 * Calls Program.Run in-process and checks its exit code, the text it writes and the options it
 * hands to the window launcher. The tests go through the Run helper, which passes in the two
 * writers, a display probe, an environment lookup and a launcher that only records its options or
 * throws. xUnit builds a new instance for each test, so the writers, the variables and the
 * recorded options start empty every time.
 */
using Engine.Desktop;
using Engine.Storage;
using Engine.Text;

namespace Desktop.Tests;

/// <summary>The executable's decisions, with the display probe and the window replaced.</summary>
public class ProgramTests
{
    private readonly StringWriter output = new();
    private readonly StringWriter error = new();
    private readonly Dictionary<string, string?> environment = [];
    /// <summary>
    /// Set only by the launcher delegate, so null after a run means the program ended before trying
    /// to open a window.
    /// </summary>
    private DesktopOptions? started;

    /// <summary>
    /// A null noDisplay stands for a display that was found; any text is the reason there is none.
    /// The options are recorded before failure is thrown, so a failing launch still leaves started
    /// set.
    /// </summary>
    private int Run(string[] args, string? noDisplay = null, Exception? failure = null) =>
        Program.Run(args, output, error, () => noDisplay, name => environment.GetValueOrDefault(name), options =>
        {
            started = options;
            if (failure != null)
            {
                throw failure;
            }
        });

    [Fact]
    public void Options_reach_the_window()
    {
        Assert.Equal(0, Run(["--width", "640", "--height", "360", "--fullscreen", "--frames", "2", "--font", "f.ttf"]));

        Assert.NotNull(started);
        Assert.Equal(640, started.Width);
        Assert.Equal(360, started.Height);
        Assert.True(started.FullScreen);
        Assert.Equal(2, started.QuitAfterFrames);
        Assert.Equal("f.ttf", started.FontPath);
        Assert.Equal("", error.ToString());
    }

    /// <summary>
    /// The option wins over the variable, and a variable of only blanks counts as unset, so " "
    /// gives null.
    /// </summary>
    [Theory]
    [InlineData(null, null, null)]
    [InlineData(null, "env.ttf", "env.ttf")]
    [InlineData(null, " ", null)]
    [InlineData("arg.ttf", "env.ttf", "arg.ttf")]
    public void The_font_comes_from_the_option_then_the_environment(string? option, string? variable, string? expected)
    {
        // A null stored here reads the same as an absent key, since GetValueOrDefault gives null
        // for both.
        environment[Program.FontVariable] = variable;
        string[] args = option == null ? [] : ["--font", option];

        Assert.Equal(0, Run(args));
        Assert.Equal(expected, started?.FontPath);
    }

    [Fact]
    public void Bad_options_print_the_usage_and_open_nothing()
    {
        Assert.Equal(64, Run(["--width", "wide"]));

        Assert.Null(started);
        Assert.Contains("--width needs a whole number", error.ToString());
        Assert.Contains("Usage: FightingClub", error.ToString());
    }

    [Fact]
    public void Help_prints_the_usage_and_opens_nothing()
    {
        // The probe would report a missing display, which exits with 2, so the 0 shows that help
        // is answered regardless of it.
        Assert.Equal(0, Run(["--help"], noDisplay: "never asked"));

        Assert.Null(started);
        Assert.Contains("--frames N", output.ToString());
    }

    [Fact]
    public void No_display_exits_with_2_before_any_window_call()
    {
        Assert.Equal(2, Run([], noDisplay: "No display was found: neither DISPLAY nor WAYLAND_DISPLAY is set."));

        Assert.Null(started);
        Assert.Contains("No display was found", error.ToString());
    }

    [Fact]
    public void A_missing_font_exits_with_3_and_its_message()
    {
        var missing = new FontNotFoundException("no Japanese font: set --font or install fonts-ipafont-gothic");

        Assert.Equal(3, Run([], failure: missing));
        Assert.Contains(missing.Message, error.ToString());
    }

    [Fact]
    public void A_user_folder_that_cannot_be_had_exits_with_1_in_one_line()
    {
        var missing = new FolderUnavailableException("the user's home folder /home/nobody (from HOME) does not exist");

        Assert.Equal(1, Run([], failure: missing));
        // Compares the whole output, so a stack trace or a second line would fail here.
        Assert.Equal($"FightingClub: {missing.Message}{Environment.NewLine}", error.ToString());
    }

    [Fact]
    public void Any_other_failure_exits_with_1_and_names_it()
    {
        Assert.Equal(1, Run([], failure: new InvalidOperationException("the window could not be opened")));
        Assert.Contains("the window could not be opened", error.ToString());
    }
}
