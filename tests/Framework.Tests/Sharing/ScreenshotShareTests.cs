/*
 * Checks sharing off the device, where a share leaves no helper object in the scene and a
 * screenshot share still calls back once.
 */
using DuvizUrurary.Native;
using Framework.Tests.Support;

namespace Framework.Tests.Sharing;

[Collection(FrameworkGlobals.Name)]
public sealed class ScreenshotShareTests : HostedApplicationTest
{
    [Fact]
    public void A_screenshot_share_calls_back_when_the_capture_reports_and_shares_nothing_without_a_file()
    {
        int called = 0;
        // The capture saves nothing: it reports no file.
        App.Forms.CaptureSaver = (_, _, _) => null;

        Host.Invoke(() => SNSShareUtil.ShareScreenshot2("t", "u", () => called++));
        Host.RunFramesUntil(() => called > 0);
        // Two more frames give a second callback the chance to show up, so the count of 1 means
        // exactly once.
        Host.RunFrames(2);

        Assert.Equal(1, called);
        Assert.Null(Host.Invoke(() => Host.Engine.Scene.Find(SNSShareUtil.ObjectName)));
        // The capture is entered in the table even though no file was saved.
        string table = Assert.Single(Host.Invoke(SNSShareUtil.GetCaptureTables));
        Assert.Matches("^[0-9]+:[0-9]+,_share_screenshot$", table);
    }

    [Fact]
    public void Off_the_device_a_share_without_an_image_ends_at_once()
    {
        Host.Invoke(() => SNSShareUtil.ShareText("a", null));

        Assert.Null(Host.Invoke(() => Host.Engine.Scene.Find(SNSShareUtil.ObjectName)));
    }
}
