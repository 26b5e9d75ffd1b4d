using System.Globalization;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using Engine.Headless;
using Engine.Host;
using Game;
using Game.Form;

namespace Bench;

/// <summary>
/// What the screen frame benches share: their command line (<c>--frames N</c>, <c>--resources folder</c>, the
/// desktop build's content by default) and the game that puts the measured screen over its title once the title has
/// come, the terms agreed and the boot's notice answered on the way.
/// </summary>
internal static class ScreenFrameRun
{
    /// <summary>The frame count and content folder asked for; null (after saying why) when there is no content.</summary>
    public static (int Frames, string Resources)? Options(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        int frames = 600;
        string resources = Path.Combine(RepoRoot(), "src", "Desktop", "bin", "Release", "net10.0", "Resources");
        // Options are looked for at every place: --types stands alone, so stepping by pairs would miss an option
        // that follows it.
        for (int i = 0; i + 1 < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames":
                    frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--resources":
                    resources = args[++i];
                    break;
            }
        }
        if (!Directory.Exists(resources))
        {
            Console.Error.WriteLine("no content at " + resources + ": build src/Desktop in Release first");
            return null;
        }
        return (frames, resources);
    }

    /// <summary>What a battle screen frame bench reads of its screen: main-state draws, and its freeze and measuring switches.</summary>
    public interface IProbedScreen
    {
        int MainDraws { get; }

        bool Frozen { set; }

        bool Measuring { set; }

        void Report(TextWriter output);
    }

    /// <summary>
    /// A screen that can also draw a plain baseline of its frame: the frame's sprites in list order, without the
    /// screen's own scene building or touch areas; measured and reported in the same run after the screen's frames.
    /// </summary>
    public interface IBaselineScreen
    {
        bool Baseline { set; }

        void ReportBaseline(TextWriter output);
    }

    /// <summary>
    /// A new club's battle on <paramref name="map"/>, offline, headless with the game's content: run until the screen
    /// has drawn its main state 60 times, frozen, 60 frames more, then the frames asked for measured with the headless
    /// recorder off (the window's device keeps nothing) and reported; <c>--types</c> lists the sampled allocations.
    /// </summary>
    public static int RunBattle<TScreen>(string[] args, string label, TScreen screen, int map) where TScreen : FormBase, IProbedScreen
    {
        const int Warm = 60;
        if (Options(args) is not (int frames, string resources))
        {
            return 1;
        }
        DuvizUrurary.Util.Config.APPLI_TYPE = DuvizUrurary.Util.Config.APPLITYPE_STEAM;
        DuvizUrurary.Account.ZorviBase.OfflineMode = true;
        string data = Directory.CreateTempSubdirectory("fightingclub-bench-" + label + "-").FullName;
        try
        {
            var over = new FormOverTitle(new Game.Main(), app =>
            {
                app.NewGame(0, "club");
                Array.Fill(app.eventNum_, 1);
                app.SetInt(AppData.SAVEI_MAP, map);
            }, screen);
            Engine.Host.EngineHost host = Engine.Headless.HeadlessHost.Create(over,
                new Engine.Headless.HeadlessOptions { FolderRoot = data, PackagedResourcesPath = resources });
            try
            {
                for (int i = 0; i < 20_000 && screen.MainDraws < Warm; i++)
                {
                    host.RunFrame();
                }
                if (screen.MainDraws < Warm)
                {
                    Console.Error.WriteLine("the " + label + " battle never reached its main state: " + FormManager.GetInstance().GetTopForm()
                        + (FormManager.GetInstance().GetTopForm() is SubForm { text_: var text } ? " " + text : ""));
                    return 1;
                }
                screen.Frozen = true;
                for (int i = 0; i < Warm; i++)
                {
                    host.RunFrame();
                }
                host.HeadlessPlatform().Headless.RenderDevice.Recording = false;
                screen.Measuring = true;
                using var types = new AllocationTypes { On = args.Contains("--types") };
                for (int i = 0; i < frames; i++)
                {
                    host.RunFrame();
                }
                types.On = false;
                screen.Measuring = false;
                screen.Report(Console.Out);
                types.Report(Console.Out);
                if (screen is IBaselineScreen plain)
                {
                    plain.Baseline = true;
                    for (int i = 0; i < Warm; i++)
                    {
                        host.RunFrame();
                    }
                    screen.Measuring = true;
                    for (int i = 0; i < frames; i++)
                    {
                        host.RunFrame();
                    }
                    screen.Measuring = false;
                    plain.ReportBaseline(Console.Out);
                }
            }
            finally
            {
                host.Shutdown();
            }
            return 0;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static string RepoRoot()
    {
        DirectoryInfo? d = new(AppContext.BaseDirectory);
        while (d != null && !File.Exists(Path.Combine(d.FullName, "FightingClub.slnx")))
        {
            d = d.Parent;
        }
        return d?.FullName ?? Directory.GetCurrentDirectory();
    }

    /// <summary>The game, which once its title has come sets the game up and pushes the measured screen.</summary>
    public sealed class FormOverTitle(IEngineComponent inner, Action<AppData> setUp, FormBase screen) : IEngineComponent
    {
        private bool pushed_;

        public void Create(IEngine engine) => inner.Create(engine);

        public void Launch() => inner.Launch();

        public void Frame()
        {
            inner.Frame();
            FormManager forms = FormManager.GetInstance();
            if (forms.GetTopForm() is SubForm { type_: SubForm.TYPE_KIYAKU, feedInFrame_: > 2 } terms)
            {
                terms.SetTouchValue(Game.View.GameView.VALUE_SELECT, SubForm.KIYAKU_AGREE);
                Canvas.GetInstance().KeyClick(Canvas.KEY_SELECT);
            }
            else if (!pushed_ && forms.GetTopForm() is SubForm { type_: SubForm.TYPE_DIALOG, feedInFrame_: > 2 })
            {
                // The boot's notice that there is no server to reach: the game goes on without it.
                Canvas.GetInstance().KeyClick(Canvas.KEY_SELECT);
            }
            if (!pushed_ && forms.GetCurrentForm() is TitleForm)
            {
                pushed_ = true;
                setUp(AppData.GetInstance());
                forms.Push(screen);
            }
        }

        public void LateFrame() => inner.LateFrame();

        public void PreRender() => inner.PreRender();

        public void GuiEvent(Engine.Input.GuiEvent e) => inner.GuiEvent(e);

        public void Focus(bool focused) => inner.Focus(focused);

        public void Pause(bool paused) => inner.Pause(paused);

        public void Quit() => inner.Quit();
    }
}
