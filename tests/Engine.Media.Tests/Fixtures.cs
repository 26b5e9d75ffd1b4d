using System.Buffers.Binary;
using System.Diagnostics;

namespace Engine.Media.Tests;

/// <summary>Font files of the Debian packages the project installs; tests that need one skip without it.</summary>
internal static class FontFiles
{
    public const string IpaGothic = "/usr/share/fonts/opentype/ipafont-gothic/ipag.ttf";
    public const string IpaPGothic = "/usr/share/fonts/opentype/ipafont-gothic/ipagp.ttf";
    public const string Misaki = "/usr/share/fonts/truetype/misaki/misaki_gothic.ttf";
    public const string DejaVuSans = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"; // Latin only; fontconfig brings it

    public static byte[] Read(string path) => File.ReadAllBytes(path);

    /// <summary>
    /// A font collection made of whole font files: each font's table offsets are moved by where it lands,
    /// as collections store offsets from the start of the file.
    /// </summary>
    public static byte[] Collection(params byte[][] fonts)
    {
        int header = 12 + (4 * fonts.Length);
        var starts = new int[fonts.Length];
        int size = header;
        for (int i = 0; i < fonts.Length; i++)
        {
            starts[i] = size;
            size += (fonts[i].Length + 3) & ~3;
        }

        var ttc = new byte[size];
        "ttcf"u8.CopyTo(ttc);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(8), (uint)fonts.Length);
        for (int i = 0; i < fonts.Length; i++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(12 + (4 * i)), (uint)starts[i]);
            fonts[i].CopyTo(ttc, starts[i]);
            int tables = BinaryPrimitives.ReadUInt16BigEndian(fonts[i].AsSpan(4));
            for (int t = 0; t < tables; t++)
            {
                Span<byte> offset = ttc.AsSpan(starts[i] + 12 + (16 * t) + 8, 4);
                BinaryPrimitives.WriteUInt32BigEndian(offset, BinaryPrimitives.ReadUInt32BigEndian(offset) + (uint)starts[i]);
            }
        }

        return ttc;
    }
}

/// <summary>A fact that is skipped, saying why, when a file it needs is absent.</summary>
public sealed class FactNeedsFileAttribute : FactAttribute
{
    public FactNeedsFileAttribute(params string[] paths)
    {
        string? absent = paths.FirstOrDefault(p => !File.Exists(p));
        if (absent != null)
        {
            Skip = $"{absent} is absent (install fonts-ipafont-gothic and fonts-misaki)";
        }
    }
}

/// <summary>A theory skipped when a file it needs is absent.</summary>
public sealed class TheoryNeedsFileAttribute : TheoryAttribute
{
    public TheoryNeedsFileAttribute(params string[] paths)
    {
        string? absent = paths.FirstOrDefault(p => !File.Exists(p));
        if (absent != null)
        {
            Skip = $"{absent} is absent (install fonts-ipafont-gothic and fonts-misaki)";
        }
    }
}

/// <summary>A fact skipped when a command-line tool it needs is not installed.</summary>
public sealed class FactNeedsToolAttribute : FactAttribute
{
    public FactNeedsToolAttribute(string tool, string package)
    {
        if (Tools.Find(tool) == null)
        {
            Skip = $"'{tool}' is not installed (Debian package {package})";
        }
    }
}

internal static class Tools
{
    /// <summary>The full path of a program on PATH, or null.</summary>
    public static string? Find(string tool)
    {
        if (tool == "convert")
        {
            // A stand-in script may sit earlier on PATH; the real ImageMagick program lives here.
            return File.Exists("/usr/bin/convert") ? "/usr/bin/convert" : null;
        }

        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            string candidate = Path.Combine(dir, tool);
            if (dir.Length > 0 && File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>Runs a tool without a shell and fails the test when it fails or takes too long.</summary>
    public static void Run(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(Find(tool) ?? tool)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        using Process process = Process.Start(start)!;
        Task<string> errors = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"{tool} did not finish within 30 s");
        }

        Assert.True(process.ExitCode == 0, $"{tool} failed ({process.ExitCode}): {errors.Result}");
    }
}

/// <summary>A temporary folder removed after the test.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = Directory.CreateTempSubdirectory("engine-media-tests-").FullName;
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temporary-file cleaning.
        }
    }
}
