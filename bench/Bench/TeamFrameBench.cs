using System.Diagnostics;
using System.Globalization;
using DuvizUrurary.Graphics;
using Engine.Headless;
using Engine.Host;
using Game;
using Game.Form;

namespace Bench;

/// <summary>
/// One team battle frame in its main state, headless, with the game's content: the shipped team map's random
/// line-up with a fighter of every element walking, the enemies released as the rules release them, the lane
/// picture (backdrop, fighters, melee, gauges) and the bands, banners and bottom bar over it. Measured on the main
/// thread around the screen's own drawing and its picture's render once the battle is frozen in place. Target:
/// under 2 ms of CPU a frame and no bytes allocated per frame after warm-up.
/// <para>Usage: <c>teamframe [--frames N] [--resources folder]</c>; the folder defaults to the desktop build's.</para>
/// </summary>
public static class TeamFrameBench
{
    private const int Warm = 60;

    /// <summary>The shipped team battle map.</summary>
    private const int TeamMap = 5;

    public static int Run(string[] args)
    {
        if (ScreenFrameRun.Options(args) is not (int frames, string resources))
        {
            return 1;
        }
        DuvizUrurary.Util.Config.APPLI_TYPE = DuvizUrurary.Util.Config.APPLITYPE_STEAM;
        DuvizUrurary.Account.ZorviBase.OfflineMode = true;
        string data = Directory.CreateTempSubdirectory("fightingclub-bench-team-").FullName;
        try
        {
            var team = new ProbedTeam();
            var over = new ScreenFrameRun.FormOverTitle(new Game.Main(), app =>
            {
                app.NewGame(0, "club");
                Array.Fill(app.eventNum_, 1);
                app.SetInt(AppData.SAVEI_MAP, TeamMap);
            }, team);
            EngineHost host = HeadlessHost.Create(over, new HeadlessOptions { FolderRoot = data, PackagedResourcesPath = resources });
            try
            {
                for (int i = 0; i < 20_000 && team.MainDraws < Warm; i++)
                {
                    host.RunFrame();
                }
                if (team.MainDraws < Warm)
                {
                    Console.Error.WriteLine("the team battle never reached its main state: " + FormManager.GetInstance().GetTopForm()
                        + (FormManager.GetInstance().GetTopForm() is SubForm { text_: var text } ? " " + text : ""));
                    return 1;
                }
                team.Frozen = true;
                for (int i = 0; i < Warm; i++)
                {
                    host.RunFrame();
                }
                // The headless device copies every call for tests to compare; the window's device keeps nothing.
                host.HeadlessPlatform().Headless.RenderDevice.Recording = false;
                team.Measuring = true;
                for (int i = 0; i < frames; i++)
                {
                    host.RunFrame();
                }
                team.Report(Console.Out);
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

    /// <summary>The team battle with its drawing and its picture's render timed and their allocations counted.</summary>
    private sealed class ProbedTeam : DantaisenForm
    {
        private long ticks_, bytes_;
        private int measured_;

        public ProbedTeam() => FastForwardHeld = () => false;

        public int MainDraws { get; private set; }

        public bool Frozen { get; set; }

        public bool Measuring { get; set; }

        // Until frozen the battle runs, one fighter of every element sent each step the gauge allows; frozen, every
        // measured frame draws the same.
        public override bool Update()
        {
            if (Frozen)
            {
                return true;
            }
            if (state_ == STATE_MAIN && AppData.GetInstance().stageMap_ is not null)
            {
                for (int e = 0; e < 4; e++)
                {
                    Sortie(e);
                }
            }
            return base.Update();
        }

        public override void Draw(Graphics g)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread(), t0 = Stopwatch.GetTimestamp();
            base.Draw(g);
            if (Measuring)
            {
                ticks_ += Stopwatch.GetTimestamp() - t0;
                bytes_ += GC.GetAllocatedBytesForCurrentThread() - b0;
                measured_++;
            }
            if (state_ == STATE_MAIN)
            {
                MainDraws++;
            }
        }

        public override bool RenderGameScreen(Graphics g, Offscreen offscreen)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread(), t0 = Stopwatch.GetTimestamp();
            bool drawn = base.RenderGameScreen(g, offscreen);
            if (Measuring)
            {
                ticks_ += Stopwatch.GetTimestamp() - t0;
                bytes_ += GC.GetAllocatedBytesForCurrentThread() - b0;
            }
            return drawn;
        }

        public void Report(TextWriter output)
        {
            double ms = ticks_ * 1000.0 / Stopwatch.Frequency / Math.Max(1, measured_);
            int fighters = AppData.GetInstance().battleHumans_.Count(h => h.draw_);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"team battle frame: {ms:F3} ms, {bytes_ / (double)Math.Max(1, measured_):F1} bytes a frame over {measured_} frames; {fighters} fighters in view"));
        }
    }
}
