using System.Diagnostics;
using System.Globalization;
using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using Engine.Headless;
using Engine.Host;
using Game;
using Game.Account;
using Game.Battle;
using Game.Form;

namespace Bench;

/// <summary>
/// One home frame in its main state, headless, with the game's content: the picture (information panel, sky,
/// building, 15 fighters, jar), the overlay, a history of four lines and the top bar. Measured on the main thread
/// around the home's own drawing and its picture's render, against the same sprites, fills and texts drawn straight
/// through the drawing context and <see cref="Seb.DrawFrame(Graphics, float, float, Image[], int, int)"/> in the same
/// frames. Target: under 2 ms of CPU a frame and no bytes allocated per frame after warm-up.
/// <para>Usage: <c>homeframe [--frames N] [--resources folder] [--types]</c>; the folder defaults to the desktop build's;
/// <c>--types</c> lists the types the measured frames allocate most, from the runtime's allocation samples.</para>
/// </summary>
public static class HomeFrameBench
{
    private const int Warm = 60;

    public static int Run(string[] args)
    {
        if (ScreenFrameRun.Options(args) is not (int frames, string resources))
        {
            return 1;
        }
        bool listTypes = args.Contains("--types");
        DuvizUrurary.Util.Config.APPLI_TYPE = DuvizUrurary.Util.Config.APPLITYPE_STEAM;
        // No server: the home's frame is all that is measured.
        DuvizUrurary.Account.ZorviBase.OfflineMode = true;
        string data = Directory.CreateTempSubdirectory("fightingclub-bench-home-").FullName;
        try
        {
            var home = new ProbedHome();
            var over = new ScreenFrameRun.FormOverTitle(new Game.Main(), _ => home.SetUpGame(), home);
            EngineHost host = HeadlessHost.Create(over, new HeadlessOptions
            {
                FolderRoot = data,
                PackagedResourcesPath = resources,
            });
            try
            {
                for (int i = 0; i < 20_000 && home.Draws < Warm; i++)
                {
                    host.RunFrame();
                }
                if (home.Draws < Warm)
                {
                    Console.Error.WriteLine("the home never drew: " + FormManager.GetInstance().GetTopForm()
                        + (FormManager.GetInstance().GetTopForm() is SubForm { text_: var text } ? " " + text : ""));
                    return 1;
                }
                // The headless device copies every call for tests to compare; the window's device keeps nothing.
                host.HeadlessPlatform().Headless.RenderDevice.Recording = false;
                home.Measuring = true;
                using var types = new AllocationTypes();
                types.On = listTypes;
                for (int i = 0; i < frames; i++)
                {
                    host.RunFrame();
                }
                types.On = false;
                types.Report(Console.Out);
                home.Report(Console.Out);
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

    /// <summary>The home with its drawing and its picture's render timed and their allocations counted, and the baseline drawn beside it.</summary>
    private sealed class ProbedHome : GameForm
    {
        private long homeTicks_, homeBytes_, baseTicks_, baseBytes_;
        private int measured_;

        public int Draws { get; private set; }

        public bool Measuring { get; set; }

        /// <summary>A running game: 15 fighters in the building, a named club and four history lines.</summary>
        public void SetUpGame()
        {
            AppData app = AppData.GetInstance();
            app.NewGame(0, "club");
            MyFriend.GetInstance().SetFriendName("club");
            Array.Fill(app.eventNum_, 1);
            while (app.residents_.Count < 20)
            {
                app.AddResident(app.GetLeader()?.characterIndex_ ?? 0);
            }
            app.SetInt(AppData.SAVEI_JUGYOURYOU, 35);
            app.history_.Clear();
            for (int i = 0; i < 4; i++)
            {
                app.history_.Add(new TextHistory { text_ = "history line " + i.ToString(CultureInfo.InvariantCulture), frame_ = 40 + i, money_ = i * 100 });
            }
        }

        public override bool Init()
        {
            base.Init();
            ChangeState(STATE_MAIN);
            return true;
        }

        // The state stays as set up, so that every measured frame draws the same.
        public override bool Update() => true;

        public override void Draw(Graphics g)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread(), t0 = Stopwatch.GetTimestamp();
            base.Draw(g);
            long t1 = Stopwatch.GetTimestamp(), b1 = GC.GetAllocatedBytesForCurrentThread();
            g.BeginGLRender(true);
            DirectFrame(g, AppData.GetInstance());
            g.EndGLRender(false);
            long t2 = Stopwatch.GetTimestamp(), b2 = GC.GetAllocatedBytesForCurrentThread();
            if (Measuring)
            {
                homeTicks_ += t1 - t0;
                homeBytes_ += b1 - b0;
                baseTicks_ += t2 - t1;
                baseBytes_ += b2 - b1;
                measured_++;
            }
            Draws++;
        }

        public override bool RenderGameScreen(Graphics g, Offscreen offscreen)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread(), t0 = Stopwatch.GetTimestamp();
            bool drawn = base.RenderGameScreen(g, offscreen);
            if (Measuring)
            {
                homeTicks_ += Stopwatch.GetTimestamp() - t0;
                homeBytes_ += GC.GetAllocatedBytesForCurrentThread() - b0;
            }
            return drawn;
        }

        /// <summary>What the home draws, straight: its fills, sprites and texts in the same numbers, from the same packages.</summary>
        private void DirectFrame(Graphics g, AppData app)
        {
            int w = screen_.VIEW_W, b = screen_.VIEW_Y + screen_.VIEW_H, h = screen_.ViewHeight();
            g.SetColor(COLOR_SKY);
            g.FillRect(0, b - 104, w, INFO_HEIGHT);
            g.FillRect(1, b - 103, w - 2, INFO_HEIGHT - 2);
            g.FillRect(2, b - 102, w - 4, INFO_HEIGHT - 4);
            g.FillRect(screen_.VIEW_X, screen_.VIEW_Y, w, b - 288);
            g.SetColor(unchecked((int)0xFFFFFFFF));
            for (int i = 0; i < 8; i++)
            {
                g.DrawString("club", 20 + (i * 20), b - 96, Graphics.ANCHOR_LEFT | Graphics.ANCHOR_TOP);
            }
            Draw(g, app.resBG_, SEB_BG_BUILDING, 0, 0, b - 288);
            List<Human> fighters = ShownFighters(app);
            for (int n = fighters.Count - 1; n >= 0; n--)
            {
                if (fighters[n].GetCharacter() is { } chara && app.BodySeb(chara.GetSebWait() + 1) is { } pose)
                {
                    (int x, int y) = FighterPlace(n, b);
                    pose.DrawFrame(g, x, y, app.resBody_?.img, 0, -1);
                }
            }
            Draw(g, app.resCom_, SEB_COM_JAR, 0, 210, b - 118);
            Draw(g, app.resCom_, SEB_COM_FLOOR, 2, 32, b - 124);
            for (int i = 0; i < 4; i++)
            {
                Draw(g, app.resCom_, SEB_COM_ELEMENT, i, 16 + (52 * i), b - 68);
            }
            for (int i = 0; i < 3; i++)
            {
                g.FillRect(80 * i, screen_.VIEW_Y, 80, 26);
                Draw(g, app.resInterface_, SEB_INTERFACE_MENU_ICON, i, (80 * i) + 20, screen_.VIEW_Y + 4);
            }
            for (int i = 0; i < BUTTON_END; i++)
            {
                Draw(g, app.resInterface_, SEB_INTERFACE_BUTTON, 0, (40 * i) - 2, h - 45);
                g.DrawString(BUTTON_TEXT[i], (40 * i) + 20, h - 22, Graphics.ANCHOR_CENTER | Graphics.ANCHOR_TOP);
            }
            for (int i = 0; i < 4; i++)
            {
                int y = b - 104 - (13 * (i + 1));
                g.FillRect(0, y, w, 12);
                g.DrawString(app.history_[i].text_, 20, y, Graphics.ANCHOR_LEFT | Graphics.ANCHOR_TOP);
            }
        }

        private static void Draw(Graphics g, ResourceManager? package, int index, int frame, int x, int y)
        {
            if (package?.GetSeb(index) is { } seb)
            {
                seb.DrawFrame(g, x, y, package.img, frame, -1);
            }
        }

        public void Report(TextWriter output)
        {
            double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / Math.Max(1, measured_);
            double home = Ms(homeTicks_), direct = Ms(baseTicks_);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"home frame: {home:F3} ms, {homeBytes_ / (double)Math.Max(1, measured_):F1} bytes a frame over {measured_} frames"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"drawn straight: {direct:F3} ms, {baseBytes_ / (double)Math.Max(1, measured_):F1} bytes a frame; ratio {home / Math.Max(1e-9, direct):F2}"));
        }
    }
}
