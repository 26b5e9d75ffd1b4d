using DuvizUrurary.App;
using Engine.Desktop.Tests.Platform;

namespace Desktop.Tests;

/// <summary>
/// The executable's start path in a real window: the command line, then the game in the wiring of its servers as
/// <see cref="Program.RunGame"/> runs it, with the content beside the executable and the per-user data folder in a
/// temporary home.
/// </summary>
[Trait("Category", "Window")]
public sealed class WindowStartPathTests : StartPathTest
{
    private static readonly TimeSpan Patience = DesktopWindow.Patience;

    private readonly string home_ = Directory.CreateTempSubdirectory("fightingclub-start-").FullName;

    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(home_, recursive: true);
    }

    /// <summary>One run of the executable's command line on a thread of its own, the game's component counted.</summary>
    private sealed class Run
    {
        private readonly StringWriter error_ = new();

        public Run(string[] args, string home, string? title)
        {
            Thread = DesktopWindow.Start(() => Code = Program.Run(args, TextWriter.Null, error_, () => null, _ => null,
                (options, servers) => Program.RunGame(options with
                {
                    Title = title ?? options.Title,
                    OpenAudioDevice = false,
                    FolderEnvironment = DesktopWindow.Options("", home, programFolder: ExecutableFolder.Path).FolderEnvironment,
                }, servers, game =>
                {
                    Game = (ServerWiring)game;
                    Counted = new CountingComponent(game, Frames);
                    Started.Set();
                    return Counted;
                })), Failures);
        }

        public Thread Thread { get; }

        public List<Exception> Failures { get; } = [];

        public ManualResetEventSlim Started { get; } = new();

        public ServerWiring? Game { get; private set; }

        public CountingComponent? Counted { get; private set; }

        public int Code { get; private set; } = -1;

        public string Error => error_.ToString();

        /// <summary>The run ended with 0 and without an error escaping, after at least <paramref name="frames"/> frames.</summary>
        public void AssertEndedWell(int frames)
        {
            Assert.True(Thread.Join(Patience), "the run did not end");
            Assert.Empty(Failures);
            Assert.True(Code == Program.ExitOk, $"exit code {Code}: {Error}");
            Assert.InRange(Counted!.Frames, frames, int.MaxValue);
            AssertRanAndQuitOnce(Game!, Counted, ((IApplication)Game!.Application).Engine!, Counted.Frames);
        }
    }

    [WindowFact]
    public void The_start_path_runs_the_game_for_thirty_frames_and_closing_the_window_ends_it_through_one_quit()
    {
        string title = "start path " + Guid.NewGuid().ToString("N")[..8];
        var run = new Run([], home_, title);

        Assert.True(run.Started.Wait(Patience), $"the game did not start: {string.Join("\n", run.Failures)} {run.Error}");
        Assert.True(run.Counted!.FramesReached.Wait(Patience), $"{Frames} frames did not run: {string.Join("\n", run.Failures)}");
        XTool.RequestClose(XTool.FindWindow(title));

        run.AssertEndedWell(Frames);
    }

    [WindowFact]
    public void The_frame_count_running_out_ends_the_game_s_start_path_through_one_quit()
    {
        var run = new Run(["--frames", "30", "--width", "240", "--height", "280"], home_, null);

        run.AssertEndedWell(Frames);
        Assert.Equal(Frames, run.Counted!.Frames);
    }
}
