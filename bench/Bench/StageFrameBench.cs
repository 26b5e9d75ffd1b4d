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
/// 2 ms of CPU a frame and no bytes allocated per frame after warm-up. In the same run a plain baseline frame draws the
/// same sprites in list order: the depth lists' records of the frozen frame put back as they were, each list drawn
/// once, the picture and the bar's panels over it, with no scene building, gauges, texts or touch areas.
/// <para>Usage: <c>stageframe [--frames N] [--resources folder] [--types]</c>; the folder defaults to the desktop build's;
/// <c>--types</c> lists the types the measured frames allocate most.</para>
/// </summary>
public static class StageFrameBench
{
    /// <summary>The first map of the first group.</summary>
    private const int FirstMap = 0;

    public static int Run(string[] args) => ScreenFrameRun.RunBattle(args, "stage", new ProbedStage(), FirstMap);

    /// <summary>The stage battle with its drawing and its picture's render timed and their allocations counted.</summary>
    private sealed class ProbedStage : StageForm, ScreenFrameRun.IProbedScreen, ScreenFrameRun.IBaselineScreen
    {
        private long ticks_, bytes_, baseTicks_, baseBytes_;
        private int measured_, baseMeasured_;
        private bool baseline_;

        // The frozen frame's depth lists, as the baseline puts them back each frame.
        private int[][][] lists_ = [];
        private int[] sizes_ = [];

        /// <summary>The lists in the order the baseline draws them.</summary>
        private static readonly int[] ListOrder = [AppData.ZLIST_OFFSCREEN, AppData.ZLIST_SHADOW, AppData.ZLIST_NORMAL, AppData.ZLIST_HUMAN_REV];

        public ProbedStage() => FastForwardHeld = () => false;

        public int MainDraws { get; private set; }

        public bool Frozen { get; set; }

        public bool Measuring { get; set; }

        // Until frozen the battle runs as the stepper runs it; frozen, every measured frame draws the same.
        public override bool Update() => Frozen || base.Update();

        public bool Baseline
        {
            set
            {
                if (value && !baseline_)
                {
                    AppData app = AppData.GetInstance();
                    sizes_ = (int[])app.gameObjectSize_.Clone();
                    lists_ = [.. Enumerable.Range(0, AppData.ZLIST_END).Select(l => app.gameObjects_[l].Take(sizes_[l]).Select(r => (int[])r.Clone()).ToArray())];
                }
                baseline_ = value;
            }
        }

        public override void Draw(Graphics g)
        {
            if (baseline_)
            {
                long c0 = GC.GetAllocatedBytesForCurrentThread(), s0 = Stopwatch.GetTimestamp();
                PlainFrame(g);
                if (Measuring)
                {
                    baseTicks_ += Stopwatch.GetTimestamp() - s0;
                    baseBytes_ += GC.GetAllocatedBytesForCurrentThread() - c0;
                    baseMeasured_++;
                }
                return;
            }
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
            if (baseline_)
            {
                long c0 = GC.GetAllocatedBytesForCurrentThread(), s0 = Stopwatch.GetTimestamp();
                PlainPicture(g, offscreen);
                if (Measuring)
                {
                    baseTicks_ += Stopwatch.GetTimestamp() - s0;
                    baseBytes_ += GC.GetAllocatedBytesForCurrentThread() - c0;
                }
                return true;
            }
            long b0 = GC.GetAllocatedBytesForCurrentThread(), t0 = Stopwatch.GetTimestamp();
            bool drawn = base.RenderGameScreen(g, offscreen);
            if (Measuring)
            {
                ticks_ += Stopwatch.GetTimestamp() - t0;
                bytes_ += GC.GetAllocatedBytesForCurrentThread() - b0;
            }
            return drawn;
        }

        /// <summary>The baseline's picture: each depth list put back as the frozen frame left it and drawn once, in list order.</summary>
        private void PlainPicture(Graphics g, Offscreen offscreen)
        {
            AppData app = AppData.GetInstance();
            BattlePicture.FollowCamera(offscreen, VIEW_X, VIEW_Y, camX_, camY_);
            foreach (int l in ListOrder)
            {
                int[][] records = app.gameObjects_[l];
                for (int i = 0; i < sizes_[l]; i++)
                {
                    Array.Copy(lists_[l][i], records[i], AppData.GOBJP_END);
                }
                app.gameObjectSize_[l] = sizes_[l];
                app.DrawZSortObjects(g, l);
            }
        }

        /// <summary>The baseline's frame: the picture, the four command panels and the menu button, with no touch areas.</summary>
        private void PlainFrame(Graphics g)
        {
            AppData app = AppData.GetInstance();
            if (offGameScreen_?.Image is { } picture)
            {
                BattlePicture.Draw(g, picture, VIEW_X, VIEW_Y, VIEW_W, VIEW_H);
            }
            for (int i = 0; i < 4; i++)
            {
                app.resInterface_?.DrawSeb(g, CHARA_PANEL_WIDTH * i, VIEW_Y + BG_HEIGHT, IF_PANEL, i < app.editResidents_.Length
                    && app.editResidents_[i] is { } h ? h.GetElement() : 5);
            }
            app.resInterface_?.DrawSeb(g, VIEW_W - 30, VIEW_Y + 67, IF_MENU, 0);
        }

        public void ReportBaseline(TextWriter output)
        {
            double ms = baseTicks_ * 1000.0 / Stopwatch.Frequency / Math.Max(1, baseMeasured_);
            int records = ListOrder.Sum(l => sizes_[l]);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"baseline frame (the same {records} records in list order, the picture and the panels): {ms:F3} ms, {baseBytes_ / (double)Math.Max(1, baseMeasured_):F1} bytes a frame over {baseMeasured_} frames"));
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
