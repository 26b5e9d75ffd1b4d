/*
 * Requests a screenshot while the form stack is paused and follows it through the frames until the
 * capture ends. CaptureStart only leaves a request; the next frame lifts the pause and starts
 * capturing, and the saver delegate collects the file names in order.
 */
using DuvizUrurary.App;
using DuvizUrurary.Util;
using Engine.Headless;
using Framework.Tests.Support;

namespace Framework.Tests.Keys;

/// <summary>The developer screenshot that the sampling step takes through the form stack's capture.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class DeveloperScreenshotTests : FrameworkStateTest
{
    /// <summary>
    /// The screen size picks the names. 480 × 560 yields three pictures from one request, listed
    /// here with a bar between them.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, "{date}_gm025_1280_720_switch.png")]
    [InlineData(1920, 1080, "{date}_gm025_1920_1080_androidLand.png")]
    [InlineData(480, 560, "{date}_gm025_i67.png|{date}_gm025_i55.png|{date}_gm025_iPro.png")]
    public void A_requested_screenshot_lifts_the_pause_and_is_captured_at_the_next_step_under_the_screen_s_table(
        int width, int height, string names)
    {
        Config.PID = 25;
        using var keys = new KeyHost(new HeadlessOptions { Width = width, Height = height });
        var saved = new List<string>();
        // Records the name and hands it back as the saved one, so no file is written.
        keys.Forms.CaptureSaver = (name, _, _) =>
        {
            saved.Add(name);
            return name;
        };
        keys.Host.RunFrames(1);
        keys.Host.Invoke(() =>
        {
            keys.Forms.SetPause(true);
            Canvas.GetInstance().CaptureStart();
        });

        keys.Host.RunFrames(1);
        Assert.True(keys.Forms.IsCapturing);
        keys.Host.RunFramesUntil(() => !keys.Forms.CaptureRunning);

        Assert.Equal(names.Split('|'), saved);
        Assert.Contains($"Screen({width},{height})", LogLines);
        Assert.False(keys.Forms.IsPause());
    }
}
