using System.Diagnostics;
using DuvizUrurary;
using DuvizUrurary.App;
using DuvizUrurary.IO;
using Engine.Desktop;
using Engine.Desktop.Tests.Platform;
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
    /// <summary>The frames the desktop edition's splash is shown for.</summary>
    private const int SplashFrames = 3;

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
    public void A_first_start_loads_under_a_growing_pie_asks_for_the_terms_and_shows_the_title_and_the_next_start_goes_straight_to_it()
    {
        GameWatch first = RunToTitle();
        Assert.True(first.Looked, first.Failure);
        Assert.Equal(BootForm.RECORD_SIZES.Length, first.Records);
        // The loading screen, looked at twice while the steps went on: its ring is filled further at the later look.
        Assert.NotNull(first.Loading);
        Assert.NotNull(first.LoadingLater);
        Assert.True(first.StepsLater > first.StepsEarlier, $"the loading did not go on: {first.StepsEarlier} then {first.StepsLater} steps");
        Assert.True(Differing(first.Loading!, first.LoadingLater!) > 0, "the loading screen did not change");
        // The ring fills red clockwise from the top: just past the top in both looks, and at three quarters only in the
        // later one when the earlier had not reached it.
        (int R, int G, int B) Ring(ImageData frame, double degrees) => WindowSupport.Rgb(frame, first.RingX(degrees), first.RingY(degrees));
        static bool Red((int R, int G, int B) c) => c.R > 180 && c.G < 110 && c.B < 110;
        Assert.True(Red(Ring(first.Loading!, 12)), $"the ring just past the top is {Ring(first.Loading!, 12)}");
        Assert.True(Red(Ring(first.LoadingLater!, 12)), $"the later ring just past the top is {Ring(first.LoadingLater!, 12)}");
        if (first.StepsEarlier < 26)
        {
            Assert.False(Red(Ring(first.Loading!, 275)), "the early ring was red at three quarters");
            Assert.True(Red(Ring(first.LoadingLater!, 275)), $"the later ring at three quarters is {Ring(first.LoadingLater!, 275)}");
        }
        Assert.True(first.TermsShown, "the first start did not show the terms screen");
        // The terms panel, 228 × 144 in the middle of the view: its fill beside the texts and buttons.
        Assert.NotNull(first.Terms);
        (int px, int py) = first.ToPixel(14, 140);
        FormOverBootRun.Is((253, 152, 252), WindowSupport.Rgb(first.Terms!, px, py), "the terms panel's fill");
        // Its two outer outlines, a unit each, in the darker pink on both sides of the panel (6 to 233 across).
        foreach (int ux in (int[])[6, 7, 232, 233])
        {
            (int ox, int oy) = first.ToPixel(ux, 140);
            FormOverBootRun.Is((210, 133, 209), WindowSupport.Rgb(first.Terms!, ox, oy), $"the terms panel's outline at {ux}");
        }
        Assert.True(first.TitleCurrent, "the title screen did not follow the terms");
        Assert.Equal(BootForm.LOAD_MAX, first.LoadCount);
        // The title scene is drawn in place of the loading screen: a picture of many colours unlike it.
        Assert.True(Colours(first.Title!) > 8, "the title frame is nearly one colour");
        Assert.True(Differing(first.Loading!, first.Title!) > first.Title!.Pixels.Length / 40, "the title frame looks like the loading screen");

        Reset();
        GameWatch second = RunToTitle();
        Assert.True(second.Looked, second.Failure);
        Assert.False(second.TermsShown, "the terms screen came again after they were agreed to");
        Assert.True(second.TitleCurrent, "the second start did not reach the title");
        Assert.Equal(2, second.Boots);
    }

    [WindowFact]
    public void Without_content_the_boot_tells_the_load_error_in_the_built_in_dialog_and_the_game_ends()
    {
        string elsewhere = Directory.CreateDirectory(Path.Combine(home_, "program")).FullName;
        string title = "boot error " + Guid.NewGuid().ToString("N")[..8];
        bool told = false;
        GameWatch run = RunToTitle(elsewhere, title, main =>
        {
            // The built-in dialog holds the game's step until the player answers it with Return.
            _ = XTool.FindWindow(title);
            var patience = Stopwatch.StartNew();
            while (main.IsAlive && patience.Elapsed < DesktopWindow.Patience && IApplication.GetCurrentApp()?.IsGUIOpen() != true)
            {
                Thread.Sleep(20);
            }
            told = IApplication.GetCurrentApp()?.IsGUIOpen() == true;
            XTool.Run("keydown", "Return");
            main.Join(DesktopWindow.Patience);
            XTool.Run("keyup", "Return");
        });

        Assert.Equal(BootForm.RECORD_SIZES.Length, run.Records);
        Assert.True(told, "the load error was not told in the built-in dialog");
        Assert.False(run.TitleCurrent);
        Assert.True(run.Frames < TitleFrames, "the game did not end after the error");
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
        XTool.OnTestDisplay(info);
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

    /// <summary>The frames a run to the title may take at most.</summary>
    private const int TitleFrames = 3000;

    /// <summary>
    /// One run of the executable's command line, offline, until the title has shown for a few frames (or the game has
    /// ended), agreeing to the terms of a first start through their button; <paramref name="whileRunning"/> runs on the
    /// test's thread meanwhile.
    /// </summary>
    private GameWatch RunToTitle(string? programFolder = null, string? title = null, Action<Thread>? whileRunning = null)
    {
        var error = new StringWriter();
        int code = -1;
        GameWatch? watch = null;
        var failures = new List<Exception>();
        string[] args = ["--frames", TitleFrames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--offline", "--width", "480", "--height", "560"];
        Thread main = DesktopWindow.Start(() => code = Program.Run(args, TextWriter.Null, error, () => null, _ => null,
            (options, servers) =>
            {
                using ServerWiring game = Program.Compose(servers);
                watch = new GameWatch(game);
                DesktopHost.Run(watch, options with
                {
                    Title = title ?? options.Title,
                    OpenAudioDevice = false,
                    FolderEnvironment = new FolderEnvironment
                    {
                        System = DesktopSystem.Linux,
                        Home = home_,
                        Variable = _ => null,
                        ApplicationData = Path.Combine(home_, "appdata"),
                        LocalApplicationData = Path.Combine(home_, "localappdata"),
                        BaseDirectory = programFolder ?? ExecutableFolder.Path,
                    },
                });
            }), failures);

        whileRunning?.Invoke(main);
        Assert.True(main.Join(TimeSpan.FromMinutes(3)), "the run did not end");
        Assert.Empty(failures);
        Assert.True(code == Program.ExitOk, $"exit code {code}: {error}");
        return watch!;
    }

    private static int Colours(ImageData image) => image.Pixels.Chunk(4).Select(p => (p[0], p[1], p[2])).Distinct().Count();

    private static int Differing(ImageData a, ImageData b)
    {
        int n = 0;
        for (int i = 0; i < a.Pixels.Length && i < b.Pixels.Length; i += 4)
        {
            if (a.Pixels[i] != b.Pixels[i] || a.Pixels[i + 1] != b.Pixels[i + 1] || a.Pixels[i + 2] != b.Pixels[i + 2])
            {
                n++;
            }
        }
        return n;
    }

    /// <summary>
    /// Watches a run from the boot to the title: reads the loading screen back twice while the boot loads (early and late in its steps), agrees to
    /// the terms, reads the title back once it has drawn for a while,
    /// then ends the game by emptying the form stack.
    /// </summary>
    private sealed class GameWatch(IEngineComponent inner) : PassThroughComponent(inner)
    {
        private IEngine? engine_;
        private int titleFrames_;
        private bool captureLoading_;
        private bool captureTitle_;

        public int Frames { get; private set; }

        public bool Looked { get; private set; }

        public string Failure { get; private set; } = "";

        public int Records { get; private set; }

        public bool TermsShown { get; private set; }

        public bool TitleCurrent { get; private set; }

        public int LoadCount { get; private set; }

        public int Boots { get; private set; }

        public ImageData? Loading { get; private set; }

        public int StepsEarlier { get; private set; } = -1;

        public int StepsLater { get; private set; } = -1;

        public ImageData? Title { get; private set; }

        public ImageData? LoadingLater { get; private set; }

        private int viewX_, viewY_, ringTop_, termsFrames_;
        private bool captureTerms_;

        public ImageData? Terms { get; private set; }

        /// <summary>The pixel of a point of the game view in the captured frames.</summary>
        public (int X, int Y) ToPixel(int x, int y) =>
            (viewX_ + (int)((x + 0.5f) * viewScale_ / 100f), viewY_ + (int)((y + 0.5f) * viewScale_ / 100f));
        private float viewScale_ = 100;

        /// <summary>The pixel column of the point at <paramref name="degrees"/> clockwise from the top, in the middle of the ring's band.</summary>
        public int RingX(double degrees) => viewX_ + (int)((120 + (23 * Math.Sin(degrees * Math.PI / 180)) + 0.5) * viewScale_ / 100f);

        /// <summary>The pixel row of that point.</summary>
        public int RingY(double degrees) => viewY_ + (int)((ringTop_ + 28.5 - (23 * Math.Cos(degrees * Math.PI / 180)) + 0.5) * viewScale_ / 100f);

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
            if (IApplication.GetCurrentApp() is not { } app)
            {
                return;
            }
            FormManager forms = FormManager.GetInstance();
            if (forms.GetCurrentForm() is BootForm boot && AppData.Current is not null)
            {
                using (RecordStore saves = RecordStore.OpenRecordStore(AppData.RS_SYSTEM))
                {
                    Records = saves.GetNumRecords();
                }
                LoadCount = boot.loadCnt_;
                // The two looks at the pie: early in the loading and past its middle.
                if ((StepsEarlier < 0 && boot.loadCnt_ is >= 3 and < 20) || (StepsEarlier >= 0 && StepsLater < 0 && boot.loadCnt_ >= 30))
                {
                    captureLoading_ = true;
                }
            }
            if (forms.GetTopForm() is SubForm { type_: SubForm.TYPE_KIYAKU, feedInFrame_: > 2 } terms)
            {
                TermsShown = true;
                // Looked at once its slide-in is over, then agreed to.
                if (Terms == null && termsFrames_++ > 12)
                {
                    captureTerms_ = true;
                }
                else if (Terms != null)
                {
                    terms.SetTouchValue(Game.View.GameView.VALUE_SELECT, SubForm.KIYAKU_AGREE);
                    Canvas.GetInstance().KeyClick(Canvas.KEY_SELECT);
                }
            }
            if (forms.GetCurrentForm() is TitleForm && AppData.Current is { } game)
            {
                TitleCurrent = true;
                Looked = true;
                Boots = game.GetSysInt(AppData.SYSSAVEI_BOOT_NUM);
                LoadCount = game.frmBoot_!.loadCnt_;
                if (++titleFrames_ == 200)
                {
                    captureTitle_ = true;
                }
                else if (titleFrames_ > 200 && Title != null)
                {
                    forms.RemoveAllForms();
                }
            }
        }

        public override void GuiEvent(GuiEvent e)
        {
            base.GuiEvent(e);
            if (e.Type != GuiEventType.Repaint)
            {
                return;
            }
            if (captureLoading_)
            {
                captureLoading_ = false;
                ImageData frame = engine_!.Renderer.CaptureFrame();
                int steps = AppData.Current?.frmBoot_?.loadCnt_ ?? -1;
                Game.View.GameView view = Game.View.GameView.GetInstance();
                (viewX_, viewY_, viewScale_) = (view.GetX(), view.GetY(), view.GetScaleRatio());
                ringTop_ = (view.GetGameHeight() - BootForm.GAUGE_SIZE) / 2;
                if (StepsEarlier < 0)
                {
                    Loading = frame;
                    StepsEarlier = steps;
                }
                else
                {
                    StepsLater = steps;
                    LoadingLater = frame;
                }
            }
            if (captureTerms_)
            {
                captureTerms_ = false;
                Terms = engine_!.Renderer.CaptureFrame();
            }
            if (captureTitle_)
            {
                captureTitle_ = false;
                Title = engine_!.Renderer.CaptureFrame();
            }
        }
    }
}
