/*
 * Checks how command-line arguments become launch options: which are accepted, which ask for help
 * and which are refused with what message. Each case goes through CommandLine.Parse as a
 * ready-split argument array. One test carries the parsed result on into the desktop options to
 * see whether the player set size or full screen.
 */
namespace Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Columns: arguments, width, height, full screen, font, frames. An option left out keeps its
    /// default, 480 by 560 for the size. Both "--name value" and "--name=value" are taken, the
    /// limits 240, 280 and 16384 are themselves allowed, and a repeated option takes its last
    /// value: 300 then 400 gives 400.
    /// </summary>
    public static TheoryData<string[], int, int, bool, string?, int?> Accepted => new()
    {
        { [], 480, 560, false, null, null },
        { ["--width", "800", "--height", "600"], 800, 600, false, null, null },
        { ["--width=1024", "--height=768"], 1024, 768, false, null, null },
        { ["--fullscreen"], 480, 560, true, null, null },
        { ["--font", "/usr/share/fonts/a b.ttf"], 480, 560, false, "/usr/share/fonts/a b.ttf", null },
        { ["--font=x.otf", "--frames", "3"], 480, 560, false, "x.otf", 3 },
        { ["--frames=1", "--width", "240", "--height", "16384"], 240, 16384, false, null, 1 },
        { ["--width", "16384", "--height", "280"], 16384, 280, false, null, null },
        { ["--width", "300", "--width", "400"], 400, 560, false, null, null },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Accepts(string[] args, int width, int height, bool fullScreen, string? font, int? frames)
    {
        LaunchOptions options = CommandLine.Parse(args);

        Assert.Equal(width, options.Width);
        Assert.Equal(height, options.Height);
        Assert.Equal(fullScreen, options.FullScreen);
        Assert.Equal(font, options.FontPath);
        Assert.Equal(frames, options.Frames);
        Assert.False(options.Help);
    }

    /// <summary>
    /// One side alone counts as a size given. The last case has no arguments, so neither flag may
    /// be set.
    /// </summary>
    [Theory]
    [InlineData(true, false, "--width", "600")]
    [InlineData(true, false, "--height=700")]
    [InlineData(false, true, "--fullscreen")]
    [InlineData(false, false)]
    public void A_size_or_full_screen_given_wins_over_the_remembered_window(bool sizeGiven, bool fullScreenGiven,
        params string[] args)
    {
        // The lookup answers null to whatever it is asked, so nothing it supplies can sway the
        // flags.
        LaunchOptions launch = CommandLine.Parse(args);
        Engine.Desktop.DesktopOptions options = Program.ToDesktopOptions(launch, _ => null);

        Assert.Equal(sizeGiven, launch.SizeGiven);
        Assert.True(options.RememberWindow);
        Assert.Equal((sizeGiven, fullScreenGiven), (options.SizeIsExplicit, options.FullScreenIsExplicit));
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--width", "300", "--help")]
    public void Asks_for_help(params string[] args) => Assert.True(CommandLine.Parse(args).Help);

    /// <summary>
    /// The expected message stands first because the params arguments must come last. An option is
    /// not taken as another's value, so "--width --fullscreen" lacks one. "--font" and "--font="
    /// differ: missing against empty. 99999999999 exceeds the int maximum and must be refused, not
    /// wrapped.
    /// </summary>
    [Theory]
    [InlineData("unknown option: --bogus", "--bogus")]
    [InlineData("unknown option: game.dat", "game.dat")]
    [InlineData("--width needs a value", "--width")]
    [InlineData("--width needs a value", "--width", "--fullscreen")]
    [InlineData("--width needs a whole number from 240 to 16384, not \"0\"", "--width", "0")]
    [InlineData("--width needs a whole number from 240 to 16384, not \"239\"", "--width", "239")]
    [InlineData("--width needs a whole number from 240 to 16384, not \"-5\"", "--width=-5")]
    [InlineData("--height needs a whole number from 280 to 16384, not \"279\"", "--height", "279")]
    [InlineData("--height needs a whole number from 280 to 16384, not \"16385\"", "--height", "16385")]
    [InlineData("--height needs a whole number from 280 to 16384, not \"12.5\"", "--height", "12.5")]
    [InlineData("--height needs a whole number from 280 to 16384, not \"\"", "--height=")]
    [InlineData("--frames needs a whole number from 1 to 2147483647, not \"ten\"", "--frames", "ten")]
    [InlineData("--frames needs a whole number from 1 to 2147483647, not \"99999999999\"", "--frames", "99999999999")]
    [InlineData("--font needs a value", "--font")]
    [InlineData("--font needs a file path", "--font=")]
    [InlineData("--fullscreen takes no value", "--fullscreen=yes")]
    public void Refuses(string message, params string[] args)
    {
        UsageException e = Assert.Throws<UsageException>(() => CommandLine.Parse(args));
        // Compared in full, so rewording a message or moving a limit means changing these cases
        // too.
        Assert.Equal(message, e.Message);
    }
}
