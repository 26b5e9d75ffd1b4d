/*
 * Checks that window settings survive a save and load, that a missing or malformed file is
 * reported and yields null, and that remembered geometry is fitted to the monitors at hand. The
 * file tests share a path inside a temporary folder and a log that records what Load reports. The
 * remaining tests touch no file: they pass sizes, positions and monitor rectangles to FitTo and
 * MonitorOf, or options and saved settings to Resolve, and compare the outcome by value.
 */
using Engine.Desktop.Platform;
using Engine.Platform;
using Engine.Rendering;

namespace Engine.Desktop.Tests.Platform;

public sealed class WindowSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the folder and the log start out empty
    /// every time and cases cannot see one another's files or messages.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("window-settings-").FullName;
    private readonly RecordingEngineLog log = new();

    /// <summary>
    /// The "data" folder does not exist at first, so the save test also shows that Save creates
    /// missing directories.
    /// </summary>
    private string FilePath => Path.Combine(folder, "data", WindowSettings.FileName);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Saved_settings_load_back_as_they_were()
    {
        var settings = new WindowSettings(1280, 720, -40, 25, FullScreen: true);

        settings.Save(FilePath);

        Assert.Equal(settings, WindowSettings.Load(FilePath, log));
        Assert.Empty(log.Entries);
        // No temporary file may stay beside the settings once Save has returned.
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void A_missing_file_gives_the_defaults_with_a_log_line()
    {
        Assert.Null(WindowSettings.Load(FilePath, log));

        string line = Assert.Single(log.Messages(EngineLogLevel.Info));
        Assert.Contains(FilePath, line, StringComparison.Ordinal);
    }

    /// <summary>
    /// Zero is refused as a width although it parses as a number, and a repeated key is refused
    /// even when both values agree.
    /// </summary>
    [Theory]
    [InlineData("", "\"width\" is missing")]
    [InlineData("width=1280\nheight=720\nx=0\ny=0\n", "\"fullscreen\" is missing")]
    [InlineData("width=wide\nheight=720\nx=0\ny=0\nfullscreen=false", "width is \"wide\"")]
    [InlineData("width=0\nheight=720\nx=0\ny=0\nfullscreen=false", "width is \"0\"")]
    [InlineData("width=1280\nheight=720\nx=0\ny=0\nfullscreen=yes", "fullscreen is \"yes\"")]
    [InlineData("width=1280\nwidth=1280\nheight=720\nx=0\ny=0\nfullscreen=false", "\"width\" is given twice")]
    [InlineData("width=1280\nheight=720\nx=0\ny=0\nfullscreen=false\ncolour=red", "\"colour=red\"")]
    [InlineData("\u0000\u0001garbage", "is not a window setting")]
    public void A_malformed_file_is_ignored_with_a_warning_that_says_why(string text, string why)
    {
        // This test writes the file without Save, so it has to create the folder itself.
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, text);

        Assert.Null(WindowSettings.Load(FilePath, log));

        string line = Assert.Single(log.Messages(EngineLogLevel.Warning));
        Assert.Contains(FilePath, line, StringComparison.Ordinal);
        Assert.Contains(why, line, StringComparison.Ordinal);
        // Load must leave a file it rejects as it found it, so the user's text is not lost.
        Assert.Equal(text, File.ReadAllText(FilePath));
    }

    /// <summary>
    /// Width and height are limited separately, without keeping the aspect ratio: 2560x700 on a
    /// 1920x1080 monitor becomes 1920x700. A monitor size of 0x0 leaves the size alone, and the
    /// position 10, 20 is kept throughout.
    /// </summary>
    [Theory]
    [InlineData(2560, 1440, 1920, 1080, 1920, 1080)]
    [InlineData(2560, 700, 1920, 1080, 1920, 700)]
    [InlineData(800, 600, 1920, 1080, 800, 600)]
    [InlineData(800, 600, 0, 0, 800, 600)]
    public void A_size_larger_than_the_monitor_is_reduced_to_fit(int width, int height, int monitorWidth,
        int monitorHeight, int fittedWidth, int fittedHeight)
    {
        WindowSettings fitted = new WindowSettings(width, height, 10, 20, false).FitTo(monitorWidth, monitorHeight);

        Assert.Equal(new WindowSettings(fittedWidth, fittedHeight, 10, 20, false), fitted);
    }

    /// <summary>
    /// The size is reduced first and the position then moved by the least amount that helps. At x =
    /// 1000 an 800 wide window would end at 1800 on a 1280 wide screen, so x becomes 1280 - 800 =
    /// 480. On a monitor that starts at 1920 the largest x is 1920 + 1280 - 800 = 2400. An empty
    /// monitor rectangle changes nothing.
    /// </summary>
    [Theory]
    // Saved at the default size, opened 1280 wide on a 1280-wide screen: moved left until all of it is on it.
    [InlineData(1280, 720, 400, 100, 0, 0, 1280, 1024, 1280, 720, 0, 100)]
    [InlineData(800, 600, 10, 20, 0, 0, 1920, 1080, 800, 600, 10, 20)]
    [InlineData(800, 600, 1000, 900, 0, 0, 1280, 1024, 800, 600, 480, 424)]
    [InlineData(800, 600, -50, -30, 0, 0, 1280, 1024, 800, 600, 0, 0)]
    [InlineData(800, 600, 2900, 10, 1920, 0, 1280, 1024, 800, 600, 2400, 10)]
    [InlineData(800, 600, 100, 100, 1920, 0, 1280, 1024, 800, 600, 1920, 100)]
    [InlineData(2560, 1440, 100, 100, 0, 0, 1920, 1080, 1920, 1080, 0, 0)]
    [InlineData(800, 600, 5000, 5000, 0, 0, 0, 0, 800, 600, 5000, 5000)]
    public void A_window_fitted_to_its_monitor_lies_wholly_on_it(int width, int height, int x, int y, int monitorX,
        int monitorY, int monitorWidth, int monitorHeight, int fittedWidth, int fittedHeight, int fittedX, int fittedY)
    {
        WindowSettings fitted = new WindowSettings(width, height, x, y, true)
            .FitTo(new RectInt(monitorX, monitorY, monitorWidth, monitorHeight));

        Assert.Equal(new WindowSettings(fittedWidth, fittedHeight, fittedX, fittedY, true), fitted);
    }

    /// <summary>
    /// The monitors differ in height, which leaves a gap: (2000, 1030) is right of the first and
    /// below the second, 1024 high, so the fallback index is returned.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 1, 0)]
    [InlineData(2000, 1000, 0, 1)]
    [InlineData(1919, 1079, 1, 0)]
    [InlineData(-500, 0, 1, 1)]
    [InlineData(2000, 1030, 0, 0)]
    public void A_remembered_window_opens_on_the_monitor_that_holds_its_corner(int x, int y, int fallback, int monitor)
    {
        RectInt[] monitors = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

        Assert.Equal(monitor, new WindowSettings(800, 600, x, y, false).MonitorOf(monitors, fallback));
    }

    /// <summary>
    /// Size and full screen are decided separately: an explicit size of 600x500 can go with a saved
    /// full screen flag. With nothing saved, the options' values apply even when they are not
    /// marked explicit.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, 1280, 720, true)]
    [InlineData(true, false, true, 600, 500, true)]
    [InlineData(false, true, true, 1280, 720, false)]
    [InlineData(true, true, true, 600, 500, false)]
    [InlineData(false, false, false, 600, 500, false)]
    public void What_the_options_give_explicitly_wins_over_what_was_saved(bool sizeGiven, bool fullScreenGiven,
        bool saved, int width, int height, bool fullScreen)
    {
        var options = new DesktopOptions
        {
            Width = 600,
            Height = 500,
            FullScreen = false,
            SizeIsExplicit = sizeGiven,
            FullScreenIsExplicit = fullScreenGiven,
        };
        WindowSettings? settings = saved ? new WindowSettings(1280, 720, 5, 5, FullScreen: true) : null;

        Assert.Equal((width, height, fullScreen), WindowSettings.Resolve(options, settings));
    }
}
