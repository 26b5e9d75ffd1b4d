using TestSupport;

namespace Desktop.Tests;

public sealed class HeadlessStartPathTests : StartPathTest
{
    [Fact]
    public void The_start_path_runs_thirty_frames_and_closing_ends_it_through_one_quit()
    {
        DesktopApplication app = DesktopApplication.Create();
        var counted = new CountingComponent(app, Frames);
        using var host = new TestHost(counted);

        Assert.Equal(Frames, host.RunFrames(Frames));
        host.Invoke(host.Platform.RequestClose);
        Assert.False(host.RunFrame());
        host.Shutdown();
        host.Shutdown();

        AssertRanAndQuitOnce(app, counted, host.Engine, Frames);
        Assert.Equal(Frames, host.Platform.FramesShown);

        // The frame was painted all over: a frame never drawn is transparent. The desktop edition's splash shows its
        // background for its first 3 s (on the wall clock), the game's black frame follows.
        byte[] frame = host.Engine.RenderDevice.FrameTexture.Pixels.ToArray();
        Assert.True(frame.Chunk(4).All(pixel => pixel is [41, 49, 57, 255]) || frame.Chunk(4).All(pixel => pixel is [0, 0, 0, 255]),
            "the frame is neither all the splash's background nor all opaque black");
    }
}
