/*
 * Runs screen captures on a 200 × 300 headless host and checks the file names, pictures, toasts
 * and pause state they leave behind. The constructor installs a saver that decodes each PNG into
 * saved_ instead of writing a file, and Capture starts a run and steps frames until it has ended.
 * The clock and the file check can be replaced as well, so a timeout needs no real waiting. The
 * tables, source heights and file names are checked directly through static methods of
 * FormManagerBase.
 */
using DuvizUrurary.Form;
using DuvizUrurary.Util;
using Engine.Headless;
using Engine.Media;
using Engine.Platform;
using Engine.Rendering;
using Framework.Tests.Support;
using TestSupport;

namespace Framework.Tests.ImageDrawing;

/// <summary>The screen capture on the headless screenshot, with a recording saver and the capture's own clock.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class CaptureTests : FrameworkStateTest
{
    private readonly TestApplication app_;
    private readonly TestHost host_;
    /// <summary>
    /// Pictures in the order they were saved, with the temporary flag noted in the name.
    /// </summary>
    private readonly List<(string Name, ImageData Picture)> saved_ = [];

    public CaptureTests()
    {
        // Made after the base has reset the framework.
        app_ = new TestApplication();
        host_ = new TestHost(app_, new HeadlessOptions { Width = 200, Height = 300 });
        // A white screen lets a test tell captured pixels from black padding.
        app_.OnDrawAction = () => app_.Engine!.Renderer.Clear(ClearFlags.All, Color32.White);
        app_.Forms.CaptureSaver = (name, png, temporary) =>
        {
            // Decoding here makes a capture with unreadable PNG data fail; the path returned below
            // is what the caller gets in its list of files.
            saved_.Add((name + (temporary ? " (temporary)" : ""), new RaylibImageCodec().Decode(png)));
            return "saved/" + name;
        };
    }

    public override void Dispose()
    {
        // The host closes before the base cleans up, the reverse of the order in which they were
        // made.
        host_.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Gives the paths passed to the callback, or null if it received null or was not called. The
    /// capture spans several frames, so the result is read only after CaptureRunning has gone
    /// false.
    /// </summary>
    private string[]? Capture(string[] table, object? view = null, bool temporary = false)
    {
        string[]? files = null;
        host_.Invoke(() => app_.Forms.Capture2(view, table, f => files = f, temporary, false));
        host_.RunFramesUntil(() => !app_.Forms.CaptureRunning);
        return files;
    }

    private IEnumerable<string> Toasts => host_.Engine.LogRecord.Messages(EngineLogLevel.Info);

    /// <summary>
    /// The height is width × target height / target width with the fraction dropped: 1080 × 2796 /
    /// 1290 = 2340.8 gives 2340.
    /// </summary>
    [Theory]
    [InlineData(1080, 1242, 2208, 1920)]
    [InlineData(1080, 1290, 2796, 2340)]
    public void The_height_taken_keeps_the_targets_aspect(int width, int targetWidth, int targetHeight, int want) =>
        Assert.Equal(want, FormManagerBase.CaptureSourceHeight(width, targetWidth, targetHeight));

    /// <summary>
    /// Each entry reads "width:height,suffix". The landscape switch swaps the two sizes of an entry
    /// and leaves its suffix alone.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, false, "1280:720,_1280_720_switch")]
    [InlineData(1920, 1080, false, "1920:1080,_1920_1080_androidLand")]
    [InlineData(1080, 1920, false, "1290:2796,_i67|1242:2208,_i55|2048:2732,_iPro")]
    [InlineData(1080, 1920, true, "2796:1290,_i67|2208:1242,_i55|2732:2048,_iPro")]
    public void The_built_in_tables_follow_the_screen_size(int width, int height, bool landscape, string want)
    {
        Config.LANDSCAPE_GAME = landscape;
        Assert.Equal(want, string.Join("|", FormManagerBase.GetCaptureTable(width, height)));
    }

    /// <summary>
    /// Three digits are a minimum, so 1234 stays whole. The {date} mark is still unreplaced in this
    /// name.
    /// </summary>
    [Theory]
    [InlineData(25, "_i55", "{date}_gm025_i55.png")]
    [InlineData(1234, "", "{date}_gm1234.png")]
    public void The_saved_name_is_the_date_gm_the_product_number_in_three_digits_and_the_suffix(int pid, string suffix,
        string want)
    {
        Config.PID = pid;
        Assert.Equal(want, FormManagerBase.CaptureFileName(suffix));
    }

    [Fact]
    public void A_capture_shorter_than_the_targets_aspect_is_padded_with_black_rows_then_scaled()
    {
        Config.PID = 25;
        string[]? files = Capture(["100:400,_tall", "100:100"]);

        Assert.Equal(["saved/{date}_gm025_tall.png", "saved/{date}_gm025.png"], files!);
        ImageData tall = saved_[0].Picture;
        // Scaled from 800 rows to 400, the screen fills the top 150. Row 20 from the top is
        // therefore white and row 300 is padding.
        Assert.Equal((100, 400), (tall.Width, tall.Height));
        // 200 × 300 taken as 200 × 800: the top three eighths are the screen, the rest black. Rows run bottom-up.
        Assert.Equal(Color32.White, tall.GetPixel(50, 399 - 20));
        Assert.Equal(new Color32(0, 0, 0, 255), tall.GetPixel(50, 399 - 300));
        Assert.Equal((100, 100), (saved_[1].Picture.Width, saved_[1].Picture.Height));
        Assert.False(app_.Forms.IsPause());
        Assert.False(app_.Forms.IsCapturing);
    }

    [Fact]
    public void An_entry_with_a_suffix_and_no_size_crops_the_view_and_saves_under_that_suffix()
    {
        Config.PID = 7;
        var view = new CroppedView();
        view.SetLocation(10, 20);
        view.SetSize(150, 101);

        // The blanks around both parts of the entry are dropped, as the saved name shows.
        string[]? files = Capture([" , _view "], view, temporary: true);

        Assert.Equal(["saved/{date}_gm007_view.png"], files!);
        Assert.Equal("{date}_gm007_view.png (temporary)", saved_[0].Name);
        // The view's pixels back in game units, one row fewer.
        float scale = host_.Invoke(() => app_.GetScaleRatio(false));
        // At a scale of 200, for example, the width is 75 and the height 50.5 - 1, cut to 49. The
        // 0.1 keeps a quotient just under a whole number from losing one more.
        Assert.Equal(((int)((150 * 100 / scale) + 0.1f), (int)((101 * 100 / scale) - 1 + 0.1f)),
            (saved_[0].Picture.Width, saved_[0].Picture.Height));
    }

    [Fact]
    public void A_size_that_is_not_a_number_ends_the_capture_with_a_toast_and_restores_the_pause()
    {
        // Sets a known state before the capture, so the check at the end can tell that the pause
        // was lifted again.
        host_.Invoke(() => app_.Forms.SetPause(false));
        string[]? files = Capture(["wide:100,_x"]);

        // A failed capture reports null rather than an empty list.
        Assert.Null(files);
        Assert.Contains(Toasts, t => t.Contains("format", StringComparison.OrdinalIgnoreCase));
        Assert.False(app_.Forms.IsPause());
        Assert.False(app_.Forms.IsCapturing);
    }

    [Fact]
    public void A_screenshot_that_never_comes_ends_the_capture_after_five_seconds_with_a_toast_naming_it()
    {
        long now = 0;
        // Each reading moves the clock on by a second, so the limit is reached after a few
        // readings.
        app_.Forms.CaptureClock = () => now += 1000;
        app_.Forms.CaptureFileExists = _ => false;
        host_.Invoke(() => app_.Forms.SetPause(false));

        string[]? files = Capture(["100:100,_lost"]);

        Assert.Null(files);
        Assert.Contains(Toasts, t => t.Contains("temporary_screenshot0.png", StringComparison.Ordinal));
        // The upper bound leaves room for readings made around the limit.
        Assert.InRange(now, 5000, 7000);
        Assert.False(app_.Forms.IsPause());
        Assert.False(app_.Forms.IsCapturing);
    }

    /// <summary>
    /// The capture must put back the earlier pause state, not simply clear it.
    /// </summary>
    [Fact]
    public void A_stack_paused_before_the_capture_stays_paused()
    {
        host_.Invoke(() => app_.Forms.SetPause(true));
        Capture(["100:100"]);
        Assert.True(app_.Forms.IsPause());
    }

    private sealed class CroppedView : DuvizUrurary.Surface.SurfaceBase;
}
