/*
 * Turns the first command-line word into one benchmark or report and returns the process exit
 * code. Main tries the known words one after another, hands the remaining arguments to the runners
 * that take them, and gives an unmatched command line whole to BenchmarkDotNet with the
 * configuration from InProcess. MovementReport and ItemBattleReport do their own quick timing:
 * each works on five fresh fields, keeps the best mean, prints the figures and passes some of them
 * on to ReportTable.
 */
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Bench;

/// <summary>
/// Benchmark commands. <c>quads [--frames N]</c> measures the desktop render device against raw rlgl in a
/// real window; <c>meshes [--frames N]</c> the drawing layer's batching against the device's own triangles;
/// <c>serverload</c> the standalone server under 200 concurrent clients; anything else goes to BenchmarkDotNet's
/// switcher for the micro-benchmarks of this assembly.
/// </summary>
public static class Program
{
    /// <summary>
    /// Words are compared exactly, case included, so "Quads" falls through to BenchmarkDotNet. Each
    /// test checks the length first, because args[0] would throw on an empty command line. A
    /// runner's return value becomes the exit code. A new command needs a test here and a line in
    /// the help text, since nothing ties the two together.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "quads")
        {
            // The range drops the command word: "quads --frames 500" passes on "--frames" and
            // "500", and "quads" alone passes an empty array.
            return QuadsBench.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "meshes")
        {
            return MeshBench.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "shapes")
        {
            return ShapesBench.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "images")
        {
            return ImageResidencyBench.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "imagedraw")
        {
            return ImageDrawBench.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "offscreen")
        {
            return OffscreenBench.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "text")
        {
            return TextBench.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "richtext")
        {
            return RichTextBench.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "battlescene")
        {
            return BattleSceneWindowBench.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "fightergrid")
        {
            return FighterGridBench.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "homeframe")
        {
            return HomeFrameBench.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "serverload")
        {
            return ServerLoadBench.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "combat")
        {
            // Called without arguments, so any words after the command are ignored; the same goes
            // for the other runners here that are given none.
            return CombatReport.Run();
        }

        if (args.Length > 0 && args[0] == "stagescreen")
        {
            return StageScreenReport.Run();
        }

        if (args.Length > 0 && args[0] == "teamframe")
        {
            return TeamFrameBench.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "stageframe")
        {
            return StageFrameBench.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "teamlane")
        {
            return TeamLaneReport.Run();
        }

        if (args.Length > 0 && args[0] == "friendframe")
        {
            return FriendFrameBench.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "boot")
        {
            return BootReport.Run();
        }

        if (args.Length > 0 && args[0] == "movement")
        {
            return MovementReport();
        }

        if (args.Length > 0 && args[0] == "items")
        {
            return ItemBattleReport();
        }

        if (args.Length > 0 && args[0] == "report")
        {
            return ReportTable.Run();
        }

        // The word "or" joins three patterns for args[0] and not three conditions, so the length
        // check guards all of them.
        if (args.Length > 0 && args[0] is "-h" or "--help" or "help")
        {
            Console.WriteLine("usage: Bench quads [--frames N]   5,000 textured quads a frame, engine layer against raw rlgl");
            Console.WriteLine("       Bench meshes [--frames N]  5,000 quads a frame, the drawing layer's batching against DrawTriangles");
            Console.WriteLine("       Bench images [--frames N]  2,000 images drawn with their residency work against raw drawing");
            Console.WriteLine("       Bench shapes [--frames N]  2,000 FillRect and 500 DrawLine a frame, at once and batched, against raw drawing");
            Console.WriteLine("       Bench imagedraw [--frames N] 2,000 DrawImage quads a frame, at once and batched, against raw quads");
            Console.WriteLine("       Bench offscreen [--frames N] 500 image quads a frame in an offscreen's dynamic layer against raw quads into a render target");
            Console.WriteLine("       Bench text [--frames N]    200 DrawString and 50 DrawStringBold a frame against raw GUI labels");
            Console.WriteLine("       Bench richtext [--frames N] 30 cached tagged one-shot texts a frame against their block strings drawn directly");
            Console.WriteLine("       Bench battlescene [--frames N] the busiest battle scene through the depth lists against its sprites drawn directly");
            Console.WriteLine("       Bench homeframe [--frames N] one home frame in its main state with the game's content against its sprites drawn directly");
            Console.WriteLine("       Bench fightergrid [--frames N] [--types] one kind-17 frame over 40 and 9,999 fighters against its cards drawn straight");
            Console.WriteLine("       Bench serverload [--clients N] [--seconds N] [--warmup N] the standalone server under N clients (200) on loopback");
            Console.WriteLine("       Bench combat               the busiest stage battle's step: mean time, bytes a step and the ratio to a plain baseline");
            Console.WriteLine("       Bench stagescreen          the busiest stage battle stepped through the battle screen's logic step, against the plain baseline");
            Console.WriteLine("       Bench teamframe [--frames N] one team battle frame headless with the game's content: CPU and bytes a frame");
            Console.WriteLine("       Bench stageframe [--frames N] one stage battle frame headless with the game's content: CPU and bytes a frame");
            Console.WriteLine("       Bench teamlane             the busiest team battle stepped through the team battle screen's logic step, against the plain baseline");
            Console.WriteLine("       Bench movement             the stage battle's movement step: mean time and bytes of 2,000 steps, with and without new plans");
            Console.WriteLine("       Bench items                the busiest battle with items against the same battle without: mean step and bytes");
            Console.WriteLine("       Bench friendframe [--frames N] the friend list of ten friends and the bonus notice at frame 30 against their draws issued directly");
            Console.WriteLine("       Bench boot                 a warm boot of the generated content up to the title's first frame against reading its bytes");
            Console.WriteLine("       Bench report               the game benchmarks above that run headless, then one table: figure, target, met or not");
            Console.WriteLine("       Bench <BenchmarkDotNet arguments>");
            return 0;
        }

        // An empty command line ends up here too. The switcher gets args uncut, since the first
        // word is then one of its own options or filters and not a command. It looks for benchmark
        // classes in this assembly, such as PadFrameBench.
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, InProcess());
        return 0;
    }

    /// <summary>
    /// The micro-benchmarks run inside this process: building a separate program for every benchmark takes longer than
    /// the harness allows on a loaded machine, and then gives no figures at all. A mutator job sets the toolchain on
    /// every job, the default one and those a benchmark names itself (a short run).
    /// </summary>
    public static IConfig InProcess() =>
        DefaultConfig.Instance.AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).AsMutator());

    /// <summary>A quick look at the movement step without the harness: the mean of 2,000 steps over five fields, and the allocations.</summary>
    internal static int MovementReport()
    {
        var bench = new FighterMovementBench();
        // Starts at the largest double, so that the first run's mean replaces it.
        double best = double.MaxValue;
        // The best of the five means is kept and not their average, because other work on the
        // machine mostly makes a run longer and seldom shorter.
        for (int run = 0; run < 5; run++)
        {
            // The field is made before the clock starts and cleaned up after the time is read, so
            // that neither counts as step time.
            bench.NewField();
            var watch = System.Diagnostics.Stopwatch.StartNew();
            for (int i = 0; i < FighterMovementBench.Steps; i++)
            {
                bench.MovementStep();
            }
            // The time of a run shared out over its steps: 30 ms for 2,000 steps would be 0.015 ms
            // a step.
            best = Math.Min(best, watch.Elapsed.TotalMilliseconds / FighterMovementBench.Steps);
            bench.Cleanup();
        }
        Console.WriteLine("mean movement step (best of 5 runs of " + FighterMovementBench.Steps + "): " + best.ToString("0.0000", System.Globalization.CultureInfo.InvariantCulture) + " ms");
        bench.Report();
        (int quiet, long quietBytes, _, _) = FighterMovementBench.Allocations();
        // With no quiet steps the figure is 0, which avoids a division by zero. The division is
        // between whole numbers: 4,500 bytes over 2,000 steps go in as 2.
        ReportTable.NoBytes("movement, quiet steps (bytes a step)", quiet == 0 ? 0 : quietBytes / quiet);
        return 0;
    }

    /// <summary>
    /// A quick look at the busiest battle with items without the harness: the best mean step of five fields with items
    /// and without (the baseline), their ratio, and the bytes of the steps with and without item work.
    /// </summary>
    internal static int ItemBattleReport()
    {
        // Keeps the decimal point in the printed figures the same under any system locale.
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        (double withItems, double without) = (double.MaxValue, double.MaxValue);
        (int Quiet, long QuietBytes, int Busy, long BusyBytes) last = default;
        (int Steps, long Bytes) baseline = default;
        // Every run measures a field with items and then one without, so that a slow spell of the
        // machine is likely to touch both. The times keep their minimum over the five runs, while
        // the step and byte counts are overwritten and end up as those of the fifth run alone.
        for (int run = 0; run < 5; run++)
        {
            (double mean, int quiet, long quietBytes, int busy, long busyBytes) = ItemBattleBench.Measure(true);
            withItems = Math.Min(withItems, mean);
            last = (quiet, quietBytes, busy, busyBytes);
            (double baseMean, int baseSteps, long baseBytes, _, _) = ItemBattleBench.Measure(false);
            without = Math.Min(without, baseMean);
            baseline = (baseSteps, baseBytes);
        }
        // The yardstick for the last ratio: Baseline called on a field without items, for as many
        // steps as the battles are divided by, in a single pass and not as the best of five.
        CombatField plain = ItemBattleBench.NewField(false);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Adds up what Baseline returns and is read again in the message below, so that the
        // results are used and the loop is not idle work to the JIT.
        float sink = 0f;
        for (int i = 0; i < ItemBattleBench.Steps; i++)
        {
            sink += plain.Baseline();
        }
        double baseMs = watch.Elapsed.TotalMilliseconds / ItemBattleBench.Steps;
        // Clears the static binding once the yardstick has been timed. It is cleared again further
        // down, because Watch is given a factory that makes another field.
        MovementField.Bind(null);
        // The share of the budget is the mean over 50, times 100: 0.25 ms prints as 0.50 %.
        Console.WriteLine("mean step with items (best of 5 runs of " + ItemBattleBench.Steps + "): " + withItems.ToString("0.0000", culture) + " ms ("
            + (withItems / 50 * 100).ToString("0.00", culture) + " % of the 50 ms budget)" + (sink < 0 ? "" : ""));
        // Two ratios with different divisors. With items at 0.25 ms and without at 0.20 ms, the
        // first is 1.25; against a yardstick of 0.002 ms, printed as 2.00 us, the second is 125,
        // shown without decimals.
        Console.WriteLine("mean step without items: " + without.ToString("0.0000", culture) + " ms; items cost a ratio of "
            + (withItems / without).ToString("0.00", culture) + "; the combat baseline " + (baseMs * 1000).ToString("0.00", culture)
            + " us, ratio " + (withItems / baseMs).ToString("0", culture));
        Console.WriteLine("// baseline steps: " + baseline.Steps + ", " + baseline.Bytes + " bytes in all");
        // Steps with and without item work are counted apart, so that bytes allocated by an item's
        // effect do not blur the figure of the ordinary steps.
        Console.WriteLine("// steps without item work: " + last.Quiet + ", " + last.QuietBytes + " bytes in all");
        Console.WriteLine("// steps with an item use, a poison hurt or a delayed hit landing: " + last.Busy + ", " + last.BusyBytes + " bytes in all");
        // Watch receives the step and the making of the field as delegates, so it works on a field
        // of its own and not on the one the yardstick has used.
        Console.WriteLine("// without items: " + CombatReport.Watch(ItemBattleBench.WarmUp, ItemBattleBench.Steps, f => ItemBattleBench.Step(f, 0, false), () => ItemBattleBench.NewField(false)));
        MovementField.Bind(null);
        // The time handed over is the best of the five runs, whereas the byte figures below come
        // from the last run.
        ReportTable.Time("battle with items, mean step", withItems, 0.5);
        // Each division is guarded, because a run may hold no steps of that kind and then reports
        // 0. Fractions are dropped here as well: 700 bytes over 200 steps go in as 3.
        ReportTable.NoBytes("battle with items, steps without item work (bytes a step)", last.Quiet == 0 ? 0 : last.QuietBytes / last.Quiet);
        ReportTable.NoBytes("battle with items, item steps (bytes a step)", last.Busy == 0 ? 0 : last.BusyBytes / last.Busy);
        ReportTable.NoBytes("battle without items (bytes a step)", baseline.Steps == 0 ? 0 : baseline.Bytes / baseline.Steps);
        return 0;
    }
}
