using System.Globalization;

namespace Bench;

/// <summary>
/// The game benchmarks' figures against their targets, in one table. Each report adds its rows while it runs;
/// <see cref="Run"/> runs every report in turn (their own lines stay above) and prints the table last, with the machine's
/// load beside it, since a loaded machine lengthens every time.
/// </summary>
internal static class ReportTable
{
    private static readonly List<(string Path, string Figure, string Target, bool Met)> Rows = [];

    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    public static void Add(string path, string figure, string target, bool met) => Rows.Add((path, figure, target, met));

    /// <summary>A time against an upper bound, in microseconds.</summary>
    public static void Time(string path, double ms, double targetMs) =>
        Add(path, string.Create(C, $"{ms * 1000:F1} us"), string.Create(C, $"<= {targetMs * 1000:F0} us"), ms <= targetMs);

    /// <summary>Bytes allocated a step or frame, which must be none.</summary>
    public static void NoBytes(string path, long bytes) => Add(path, string.Create(C, $"{bytes} B"), "0 B", bytes == 0);

    /// <summary>The busy battle's own figures, one row each.</summary>
    public static void Busy(string path, BattleFigures f)
    {
        Add(path + ": fighters that attacked", string.Create(C, $"{f.Engaged} of {f.Fighters}"), "every one", f.Engaged == f.Fighters);
        Add(path + ": hit points lost", string.Create(C, $"{f.HpLost}"), string.Create(C, $">= {BattleFigures.HpLostTarget}"), f.HpLost >= BattleFigures.HpLostTarget);
        Add(path + ": attacks", string.Create(C, $"{f.Attacks}"), string.Create(C, $">= {BattleFigures.AttacksTarget}"), f.Attacks >= BattleFigures.AttacksTarget);
        Add(path + ": steps with projectiles in flight", string.Create(C, $"{f.StepsWithProjectiles}"), "> 0", f.StepsWithProjectiles > 0);
    }

    public static int Run()
    {
        Rows.Clear();
        (string Name, Func<int> Report)[] reports =
        [
            ("combat", CombatReport.Run),
            ("stagescreen", StageScreenReport.Run),
            ("items", Program.ItemBattleReport),
            ("movement", Program.MovementReport),
        ];
        foreach ((string name, Func<int> report) in reports)
        {
            Console.WriteLine("== " + name);
            report();
        }
        Console.WriteLine();
        Console.WriteLine(string.Create(C, $"load average {ReadLoad()} on {Environment.ProcessorCount} processors; times on a loaded machine run long"));
        int width = Math.Max(4, Rows.Max(r => r.Path.Length));
        Console.WriteLine("| " + "path".PadRight(width) + " | figure | target | met |");
        Console.WriteLine("|" + new string('-', width + 2) + "|---|---|---|");
        foreach ((string path, string figure, string target, bool met) in Rows)
        {
            Console.WriteLine("| " + path.PadRight(width) + " | " + figure + " | " + target + " | " + (met ? "met" : "NOT met") + " |");
        }
        int missed = Rows.Count(r => !r.Met);
        Console.WriteLine(string.Create(C, $"{Rows.Count - missed} of {Rows.Count} met"));
        return missed == 0 ? 0 : 1;
    }

    private static string ReadLoad()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "unknown";
        }
        catch (UnauthorizedAccessException)
        {
            return "unknown";
        }
    }
}
