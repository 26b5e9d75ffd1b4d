/*
 * Turns the command line into one of two packing jobs and reports the outcome through the process
 * exit code. Main hands the arguments and the console to Run, which picks the job from the first
 * argument and the argument count, and leaves the packing itself to ArchiveBuilder or
 * PackagedResources. Arguments that fit neither job print the usage text and give 2, while the
 * exception types Main catches become one line on standard error and give 1.
 */
using System.Globalization;
using DuvizUrurary.IO;

namespace Packer;

/// <summary>
/// The command:
/// <c>Packer archive &lt;output&gt; &lt;folder&gt;</c> packs every file of a folder into one resource archive;
/// <c>Packer package &lt;source&gt; &lt;resources&gt; [--root R/] [--plain] [--debug] [--key-code N]</c> writes a
/// packaged resources folder from a source folder (top-level data archives scrambled, "filelist" written).
/// </summary>
public static class Program
{
    public const string Usage =
        "usage: Packer archive <output> <folder>\n" +
        "       Packer package <source> <resources> [--root <folder/>] [--plain] [--debug] [--key-code <int or 0xhex>]";

    public static int Main(string[] args)
    {
        try
        {
            return Run(args, Console.Out);
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException or FormatException)
        {
            Console.Error.WriteLine("Packer: " + e.Message);
            return 1;
        }
    }

    /// <summary>Runs one command; 0 on success, 2 for a usage error.</summary>
    public static int Run(string[] args, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        if (args.Length == 3 && args[0] == "archive")
        {
            ArchiveBuilder archive = ArchiveBuilder.FromFolder(args[2]);
            // The path is made absolute first because a bare name such as "out.bin" has an empty
            // directory part, which CreateDirectory rejects. The result is null only when the path
            // is a root.
            string? folder = Path.GetDirectoryName(Path.GetFullPath(args[1]));
            if (folder != null)
            {
                Directory.CreateDirectory(folder);
            }
            File.WriteAllBytes(args[1], archive.ToArray());
            output.WriteLine($"{args[1]}: {archive.Count} entries");
            return 0;
        }
        if (args.Length >= 3 && args[0] == "package")
        {
            string root = "";
            bool scramble = true;
            bool debug = false;
            int code = RecordKey.Code;
            for (int i = 3; i < args.Length; i++)
            {
                // All options are parsed before the package is created, so a usage error writes no
                // files. A repeated option keeps its last value.
                switch (args[i])
                {
                    // Without a following argument the guard fails and the option falls to the
                    // default case; otherwise the next argument is consumed as is, even if it
                    // begins with "--".
                    case "--root" when i + 1 < args.Length:
                        root = args[++i];
                        break;
                    case "--plain":
                        scramble = false;
                        break;
                    case "--debug":
                        debug = true;
                        break;
                    case "--key-code" when i + 1 < args.Length:
                        code = ParseCode(args[++i]);
                        break;
                    default:
                        output.WriteLine(Usage);
                        return 2;
                }
            }
            var package = new PackagedResources(args[2], root, RecordKey.GetBytes(code), scramble, debug);
            package.AddFolder(args[1]);
            package.WriteFileList();
            output.WriteLine($"{package.DataFolder}: {package.Names.Count} files");
            return 0;
        }
        output.WriteLine(Usage);
        return 2;
    }

    /// <summary>
    /// Hex digits are read as unsigned and their bits reinterpreted, so "0xFFFFFFFF" gives -1, the
    /// same as decimal "-1". Malformed text throws FormatException, so Main returns 1 rather than
    /// the usage code 2.
    /// </summary>
    private static int ParseCode(string text) =>
        text.StartsWith("0x", StringComparison.OrdinalIgnoreCase)
            ? unchecked((int)uint.Parse(text[2..], NumberStyles.HexNumber, CultureInfo.InvariantCulture))
            : int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
}
