using System.Diagnostics;
using System.Globalization;
using DuvizUrurary.Graphics;
using Game;
using Game.Form;

namespace Bench;

/// <summary>
/// One team battle frame in its main state, headless, with the game's content: the shipped team map with a dummy
/// map's random line-up with a fighter of every element walking, the enemies released as the rules release them, the lane
/// picture (backdrop, fighters, melee, gauges) and the bands, banners and bottom bar over it. Measured on the main
/// thread around the screen's own drawing and its picture's render once the battle is frozen in place. Target:
/// under 2 ms of CPU a frame and no bytes allocated per frame after warm-up.
/// <para>Usage: <c>teamframe [--frames N] [--resources folder] [--types]</c>; the folder defaults to the desktop build's.</para>
/// </summary>
public static class TeamFrameBench
{
    /// <summary>The shipped team battle map.</summary>
    private const int TeamMap = 5;

    public static int Run(string[] args) => ScreenFrameRun.RunBattle(args, "team", new ProbedTeam(), TeamMap);

    /// <summary>The team battle with its drawing and its picture's render timed and their allocations counted.</summary>
    private sealed class ProbedTeam : DantaisenForm, ScreenFrameRun.IProbedScreen
    {
        private long ticks_, bytes_;
        private int measured_;

        public ProbedTeam() => FastForwardHeld = () => false;

        // The shipped team map is fought by the club's line-up; the bench fights it with the dummy map's line-up of
        // every element, so that the lane is full.
        public override bool Init()
        {
            if (AppData.GetInstance().mapData_[TeamMap] is { } map)
            {
                map.flag_ |= Game.Data.MapData.FLAG_DUMMY;
            }
            return base.Init();
        }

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
