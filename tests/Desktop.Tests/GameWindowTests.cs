using System.Diagnostics;
using DuvizUrurary;
using DuvizUrurary.App;
using DuvizUrurary.IO;
using Engine.Desktop;
using Engine.Host;
using Engine.Input;
using Engine.Rendering;
using Engine.Storage;
using Game;
using Game.Form;

namespace Desktop.Tests;

/// <summary>
/// The executable's game in a real window: the command line, the server wiring and the game's application as the
/// program runs them, with the content beside the executable and the per-user data folder in a temporary home.
/// </summary>
[Trait("Category", "Window")]
public sealed class GameWindowTests : IDisposable
{
    private const int Frames = 30;

    /// <summary>The frames the desktop edition's splash is shown for.</summary>
    private const int SplashFrames = 3;

    /// <summary>The frame at which the run looks at the game; its picture is read back from a later repaint.</summary>
    private const int LookAtFrame = 20;

    private readonly string home_ = Directory.CreateTempSubdirectory("fightingclub-game-window-").FullName;

    public GameWindowTests() => Reset();

    public void Dispose()
    {
        Reset();
        Directory.Delete(home_, recursive: true);
        GC.SuppressFinalize(this);
    }

    private static void Reset()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
    }

    [WindowFact]
    public void Thirty_frames_boot_the_game_over_the_desktop_background_alone_and_the_next_run_reads_the_saves_made()
    {
        BootWatch first = Run(servers => Program.Compose(servers), app =>
        {
            app.AddErrorText("kept");
            app.SaveSystem();
        });
        Assert.Equal(BootForm.RECORD_SIZES.Length, first.Records);
        Assert.True(first.TermsShown, "the first start did not show the terms screen");

        // The framework draws the desktop edition's tiled background from the stock package behind every screen; the
        // boot screen draws nothing of its own yet, so the game's frame is the one the stand-in's idle form shows.
        Reset();
        ImageData background = Run(servers => Program.Compose(DesktopApplication.Create(), servers), null).Drawn!;
        Assert.True(background.Pixels.Chunk(4).Select(p => (p[0], p[1], p[2])).Distinct().Count() > 1,
            "the desktop background is one colour: the stock package beside the executable was not read");
        AssertSamePicture(background, first.Drawn!);

        Reset();
        BootWatch second = Run(servers => Program.Compose(servers), _ => { });
        Assert.Equal(BootForm.RECORD_SIZES.Length, second.Records);
        Assert.Equal("kept", second.SystemError);
        Assert.False(second.TermsShown, "the terms screen came again after they were agreed to");
        AssertSamePicture(background, second.Drawn!);
    }

    [WindowFact]
    public void Without_content_the_game_area_is_black_after_boot_rather_than_the_splash_s_last_picture()
    {
        string elsewhere = Directory.CreateDirectory(Path.Combine(home_, "program")).FullName;
        BootWatch run = Run(servers => Program.Compose(servers), _ => { }, elsewhere);

        Assert.Equal(BootForm.RECORD_SIZES.Length, run.Records);
        // The terms screen needs no content; once agreed to, it is gone.
        Assert.True(run.TermsShown, "the first start did not show the terms screen");
        AssertSamePicture(new ImageData(run.Drawn!.Width, run.Drawn.Height, new byte[run.Drawn.Pixels.Length]), run.Drawn);
    }

    [WindowFact]
    public void The_built_executable_started_from_its_folder_boots_the_game_and_keeps_its_saves_in_the_user_s_data_folder()
    {
        // The splash takes the first 3 s (at 60 frames a second); the game's frames come after it.
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string arg in new[] { Path.Combine(ExecutableFolder.Path, "FightingClub.dll"), "--frames", "240", "--offline" })
        {
            info.ArgumentList.Add(arg);
        }

        info.Environment["XDG_DATA_HOME"] = Path.Combine(home_, "data");
        info.Environment["XDG_CACHE_HOME"] = Path.Combine(home_, "cache");
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(home_, "config");
        using Process process = Process.Start(info)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("FightingClub did not end within a minute");
        }

        _ = output.Result;
        Assert.True(process.ExitCode == Program.ExitOk, $"exit code {process.ExitCode}: {error.Result}");
        Assert.DoesNotContain("[error]", error.Result, StringComparison.Ordinal);
        string records = Path.Combine(home_, "data", "FightingClub", "rs");
        Assert.True(Directory.Exists(records), $"no record store in the data folder: {error.Result}");
        Assert.Equal(BootForm.RECORD_SIZES.Length, Directory.GetFiles(records).Length);
    }

    /// <summary>Every pixel of <paramref name="actual"/> has the colour of <paramref name="expected"/>'s.</summary>
    private static void AssertSamePicture(ImageData expected, ImageData actual)
    {
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        for (int i = 0; i < expected.Pixels.Length; i += 4)
        {
            if (expected.Pixels[i] != actual.Pixels[i] || expected.Pixels[i + 1] != actual.Pixels[i + 1]
                || expected.Pixels[i + 2] != actual.Pixels[i + 2])
            {
                // Rows run bottom-up; y counts from the top.
                int pixel = i / 4;
                Assert.Fail($"({pixel % actual.Width}, {actual.Height - 1 - (pixel / actual.Width)}) of the game area is " +
                    $"({actual.Pixels[i]}, {actual.Pixels[i + 1]}, {actual.Pixels[i + 2]}), not " +
                    $"({expected.Pixels[i]}, {expected.Pixels[i + 1]}, {expected.Pixels[i + 2]})");
            }
        }
    }

    /// <summary>
    /// One run of the executable's command line for <see cref="Frames"/> frames, offline, with the application that
    /// <paramref name="compose"/> puts in the server wiring. With <paramref name="atFrame"/>, the game's boot screen
    /// must be current at <see cref="LookAtFrame"/>, and it runs there with the game state. The program's folder is
    /// the executable's unless <paramref name="programFolder"/> names another. The run ended with 0.
    /// </summary>
    private BootWatch Run(Func<ServerChoice, ServerWiring> compose, Action<AppData>? atFrame, string? programFolder = null)
    {
        var error = new StringWriter();
        int code = -1;
        BootWatch? watch = null;
        var failures = new List<Exception>();
        string[] args = ["--frames", "30", "--offline", "--width", "480", "--height", "560"];
        Thread main = DesktopWindow.Start(() => code = Program.Run(args, TextWriter.Null, error, () => null, _ => null,
            (options, servers) =>
            {
                using ServerWiring game = compose(servers);
                watch = new BootWatch(game, atFrame);
                DesktopHost.Run(watch, options with
                {
                    OpenAudioDevice = false,
                    FolderEnvironment = new FolderEnvironment
                    {
                        System = DesktopSystem.Linux,
                        Home = home_,
                        Variable = _ => null,
                        ApplicationData = Path.Combine(home_, "appdata"),
                        LocalApplicationData = Path.Combine(home_, "localappdata"),
                        // The program's folder is the executable's, where it finds its packaged content.
                        BaseDirectory = programFolder ?? ExecutableFolder.Path,
                    },
                });
            }), failures);

        Assert.True(main.Join(DesktopWindow.Patience), "the run did not end");
        Assert.Empty(failures);
        Assert.True(code == Program.ExitOk, $"exit code {code}: {error}");
        Assert.NotNull(watch);
        Assert.True(atFrame == null || watch.Looked, $"the game's boot screen was not current at frame {LookAtFrame}: {watch.Failure}");
        Assert.Equal(Frames, watch.Frames);
        Assert.True(watch.Drawn != null, "no frame was read back");
        Assert.Equal((480, 560), (watch.Drawn.Width, watch.Drawn.Height));
        return watch;
    }

    /// <summary>
    /// Passes every callback on. After <see cref="SplashFrames"/> frames it takes the desktop edition's splash away,
    /// which would hold the game step back for its first seconds on the wall clock; at <see cref="LookAtFrame"/> it looks at the game's state
    /// on the main thread, and reads the frame back at the next repaint.
    /// </summary>
    private sealed class BootWatch(IEngineComponent inner, Action<AppData>? atFrame) : PassThroughComponent(inner)
    {
        private IEngine? engine_;

        public int Frames { get; private set; }

        public bool Looked { get; private set; }

        public string Failure { get; private set; } = "";

        public int Records { get; private set; }

        public string? SystemError { get; private set; }

        /// <summary>Whether the terms screen of a first start stood over the boot screen when the run looked.</summary>
        public bool TermsShown { get; private set; }

        public ImageData? Drawn { get; private set; }

        public override void Create(IEngine engine)
        {
            engine_ = engine;
            base.Create(engine);
        }

        public override void Frame()
        {
            base.Frame();
            if (++Frames == SplashFrames)
            {
                IApplication.Splash = null;
            }

            if (Frames != LookAtFrame || atFrame == null)
            {
                return;
            }

            if (IApplication.GetCurrentApp() is not Game.Main || AppData.Current is not { } app
                || FormManager.GetInstance().GetDownForm() is not BootForm)
            {
                Failure = $"application {IApplication.GetCurrentApp()?.GetType().Name}, form {FormManager.GetInstance().GetCurrentForm()?.GetType().Name}";
                return;
            }

            // A first start shows the terms screen over the boot screen; agreeing through its button closes it.
            if (FormManager.GetInstance().GetTopForm() is SubForm { type_: SubForm.TYPE_KIYAKU } terms)
            {
                TermsShown = true;
                terms.SetTouchValue(Game.View.GameView.VALUE_SELECT, SubForm.KIYAKU_AGREE);
                Canvas.GetInstance().KeyClick(Canvas.KEY_SELECT);
            }

            using (RecordStore saves = RecordStore.OpenRecordStore(AppData.RS_SYSTEM))
            {
                Records = saves.GetNumRecords();
            }

            SystemError = app.GetSysString(AppData.SYSSAVES_ERROR);
            atFrame(app);
            Looked = true;
        }

        public override void GuiEvent(GuiEvent e)
        {
            base.GuiEvent(e);
            if (e.Type == GuiEventType.Repaint && Frames > LookAtFrame && Drawn == null)
            {
                Drawn = engine_!.Renderer.CaptureFrame();
            }
        }
    }
}
