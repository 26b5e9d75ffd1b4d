using Engine.Desktop;
using Engine.Desktop.Tests.Platform;

namespace Desktop.Tests;

[Trait("Category", "Window")]
public sealed class WindowStartPathTests : StartPathTest
{
    private static readonly TimeSpan Patience = DesktopWindow.Patience;

    private static DesktopOptions Options(string title, string home) => DesktopWindow.Options(title, home);

    private static Thread Start(Action run, List<Exception> failures) => DesktopWindow.Start(run, failures);

    [WindowFact]
    public void The_start_path_runs_thirty_frames_and_closing_the_window_ends_it_through_one_quit()
    {
        string home = Directory.CreateTempSubdirectory("fightingclub-start-").FullName;
        try
        {
            string title = "start path " + Guid.NewGuid().ToString("N")[..8];
            DesktopApplication app = DesktopApplication.Create();
            var counted = new CountingComponent(app, Frames);
            var failures = new List<Exception>();
            Thread main = Start(() => DesktopHost.Run(counted, Options(title, home)), failures);

            Assert.True(counted.FramesReached.Wait(Patience), $"{Frames} frames did not run: {string.Join("\n", failures)}");
            XTool.RequestClose(XTool.FindWindow(title));
            Assert.True(main.Join(Patience), "the window did not close");

            Assert.Empty(failures);
            Assert.InRange(counted.Frames, Frames, int.MaxValue);
            AssertRanAndQuitOnce(app, counted, app.Engine!, counted.Frames);
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    [WindowFact]
    public void The_frame_count_running_out_ends_the_start_path_through_one_quit()
    {
        string home = Directory.CreateTempSubdirectory("fightingclub-start-").FullName;
        try
        {
            DesktopApplication app = DesktopApplication.Create();
            var counted = new CountingComponent(app, Frames);
            var error = new StringWriter();
            int code = -1;
            var failures = new List<Exception>();
            Thread main = Start(() => code = Program.Run(["--frames", "30", "--width", "240", "--height", "280"],
                TextWriter.Null, error, () => null, _ => null,
                options => DesktopHost.Run(counted, options with
                {
                    OpenAudioDevice = false,
                    FolderEnvironment = Options("", home).FolderEnvironment,
                })), failures);

            Assert.True(main.Join(Patience), "the run did not end");
            Assert.Empty(failures);
            Assert.True(code == Program.ExitOk, $"exit code {code}: {error}");
            AssertRanAndQuitOnce(app, counted, app.Engine!, Frames);
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }
}
