using Engine.Headless;
using TestSupport;

namespace Desktop.Tests;

public sealed class HeadlessStartPathTests : StartPathTest
{
    [Fact]
    public void The_start_path_runs_the_game_for_thirty_frames_and_closing_ends_it_through_one_quit()
    {
        using ServerWiring game = Program.Compose(ServerChoice.From(CommandLine.Parse([]), _ => null));
        var counted = new CountingComponent(game, Frames);
        string root = Directory.CreateTempSubdirectory("fightingclub-start-").FullName;
        try
        {
            using var host = new TestHost(counted, new HeadlessOptions { FolderRoot = root, PackagedResourcesPath = ExecutableFolder.Resources });

            Assert.Equal(Frames, host.RunFrames(Frames));
            host.Invoke(host.Platform.RequestClose);
            Assert.False(host.RunFrame());
            host.Shutdown();
            host.Shutdown();

            host.Invoke(() => AssertRanAndQuitOnce(game, counted, host.Engine, Frames));
            Assert.Equal(Frames, host.Platform.FramesShown);

            // The frame was painted all over: a frame never drawn is transparent. The desktop edition's splash shows
            // its background for its first 3 s (on the wall clock), the game's frames follow.
            byte[] frame = host.Engine.RenderDevice.FrameTexture.Pixels.ToArray();
            Assert.True(frame.Chunk(4).All(pixel => pixel is [_, _, _, 255]), "a pixel of the frame was never painted");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
