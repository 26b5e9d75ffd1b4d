using System.Diagnostics;
using System.Globalization;
using DuvizUrurary.Graphics;
using Engine.Headless;
using Engine.Host;
using Game;
using Game.Form;

namespace Bench;

/// <summary>
/// One stage battle frame in its main state with quality on, headless, with the game's content: a new club's line-up
/// on the first map against its first stage, the field picture (backgrounds, the depth-sorted scene, gauges, effects)
/// and the bars over it. Measured on the main thread around the screen's own drawing and its picture's render once
/// the battle is frozen in place, with the headless recorder off (the window's device keeps nothing). Target: under
/// 2 ms of CPU a frame and no bytes allocated per frame after warm-up.
/// <para>Usage: <c>stageframe [--frames N] [--resources folder] [--types]</c>; the folder defaults to the desktop build's;
/// <c>--types</c> lists the types the measured frames allocate most.</para>
/// </summary>
public static class StageFrameBench
{
    private const int Warm = 60;

    /// <summary>The first map of the first group.</summary>
    private const int FirstMap = 0;

    public static int Run(string[] args)
    {
        if (ScreenFrameRun.Options(args) is not (int frames, string resources))
        {
            return 1;
        }
        DuvizUrurary.Util.Config.APPLI_TYPE = DuvizUrurary.Util.Config.APPLITYPE_STEAM;
        DuvizUrurary.Account.ZorviBase.OfflineMode = true;
        string data = Directory.CreateTempSubdirectory("fightingclub-bench-stage-").FullName;
        try
        {
            var stage = new ProbedStage();
            var over = new ScreenFrameRun.FormOverTitle(new Game.Main(), app =>
            {
                app.NewGame(0, "club");
                Array.Fill(app.eventNum_, 1);
                app.SetInt(AppData.SAVEI_MAP, FirstMap);
            }, stage);
            EngineHost host = HeadlessHost.Create(over, new HeadlessOptions { FolderRoot = data, PackagedResourcesPath = resources });
            try
            {
                for (int i = 0; i < 20_000 && stage.MainDraws < Warm; i++)
                {
                    host.RunFrame();
                }
                if (stage.MainDraws < Warm)
                {
                    Console.Error.WriteLine("the stage battle never reached its main state: " + FormManager.GetInstance().GetTopForm()
                        + (FormManager.GetInstance().GetTopForm() is SubForm { text_: var text } ? " " + text : ""));
                    return 1;
                }
                stage.Frozen = true;
                for (int i = 0; i < Warm; i++)
                {
                    host.RunFrame();
                }
                // The headless device copies every call for tests to compare; the window's device keeps nothing.
                host.HeadlessPlatform().Headless.RenderDevice.Recording = false;
                stage.Measuring = true;
                using var types = new AllocationTypes { On = args.Contains("--types") };
                for (int i = 0; i < frames; i++)
                {
                    host.RunFrame();
                }
                types.On = false;
                stage.Report(Console.Out);
                types.Report(Console.Out);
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

    /// <summary>The stage battle with its drawing and its picture's render timed and their allocations counted.</summary>
    private sealed class ProbedStage : StageForm
    {
        private long ticks_, bytes_;
        private int measured_;

        public ProbedStage() => FastForwardHeld = () => false;

        public int MainDraws { get; private set; }

        public bool Frozen { get; set; }

        public bool Measuring { get; set; }

        // Until frozen the battle runs as the stepper runs it; frozen, every measured frame draws the same.
        public override bool Update() => Frozen || base.Update();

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
                $"stage battle frame: {ms:F3} ms, {bytes_ / (double)Math.Max(1, measured_):F1} bytes a frame over {measured_} frames; {fighters} fighters in view"));
        }
    }
}
