using System.Diagnostics;
using System.Globalization;
using DuvizUrurary.Graphics;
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
    /// <summary>The first map of the first group.</summary>
    private const int FirstMap = 0;

    public static int Run(string[] args) => ScreenFrameRun.RunBattle(args, "stage", new ProbedStage(), FirstMap);

    /// <summary>The stage battle with its drawing and its picture's render timed and their allocations counted.</summary>
    private sealed class ProbedStage : StageForm, ScreenFrameRun.IProbedScreen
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
