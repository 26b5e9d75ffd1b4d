using System.Globalization;
using DuvizUrurary.IO;

namespace ContentBuilder;

/// <summary>
/// The command: <c>ContentBuilder --out DIR [--seed N] [--content DIR]</c> writes the packaged resources folder DIR
/// from the sources (by default the "content" folder of the repository this runs from).
/// </summary>
public static class Program
{
    public const string Usage = "usage: ContentBuilder --out <resources folder> [--seed <int>] [--content <content folder>]";

    /// <summary>The seed when none is given.</summary>
    public const int DefaultSeed = 1;

    public static int Main(string[] args)
    {
        // The package check decodes every picture through raylib, which would report each one on the console.
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        try
        {
            return Run(args, Console.Out, Console.Error);
        }
        catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("ContentBuilder: " + e.Message);
            return 1;
        }
    }

    /// <summary>Runs the command; 0 on success, 2 for a usage error.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        string? outFolder = null;
        string? content = null;
        int seed = DefaultSeed;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--out" when i + 1 < args.Length:
                    outFolder = args[++i];
                    break;
                case "--content" when i + 1 < args.Length:
                    content = args[++i];
                    break;
                case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed):
                    i++;
                    break;
                default:
                    error.WriteLine(Usage);
                    return 2;
            }
        }
        if (outFolder == null)
        {
            error.WriteLine(Usage);
            return 2;
        }
        content ??= FindContent(Directory.GetCurrentDirectory()) ?? FindContent(AppContext.BaseDirectory);
        if (content == null)
        {
            error.WriteLine("ContentBuilder: no \"content\" folder here or above; give it with --content");
            return 2;
        }
        var builder = new Builder(content, RecordKey.GetBytes(), seed);
        IReadOnlyCollection<string> names = builder.Build(outFolder);
        output.WriteLine($"{Path.GetFullPath(outFolder)}: {names.Count} files");
        output.WriteLine($"map {BalanceCheck.OpeningMap}: {builder.Balance?.Describe()}");
        return 0;
    }

    private static string? FindContent(string start)
    {
        for (string? folder = Path.GetFullPath(start); folder != null; folder = Path.GetDirectoryName(folder))
        {
            string candidate = Path.Combine(folder, "content");
            if (Directory.Exists(Path.Combine(candidate, TableSources.Folder)))
            {
                return candidate;
            }
        }
        return null;
    }
}
