using System.ComponentModel;
using System.Diagnostics;
using Engine.Text;

namespace Engine.Media;

/// <summary>
/// Finds a font with Japanese glyphs at start-up: the configured path first, then the usual system locations,
/// then fontconfig (<c>fc-match :lang=ja</c>). Any font found besides the configured one must map "あ".
/// </summary>
public static class FontLocator
{
    /// <summary>The environment variable that names the font file.</summary>
    public const string EnvironmentVariable = "FIGHTINGCLUB_FONT";

    /// <summary>The command-line option that names the font file.</summary>
    public const string CommandLineOption = "--font";

    /// <summary>The Debian package that provides the font the game expects.</summary>
    public const string DebianPackage = "fonts-ipafont-gothic";

    private const int Hiragana = 0x3042; // あ

    private const string WhatToConfigure =
        $"Set the environment variable {EnvironmentVariable} or the option {CommandLineOption} to a TrueType or " +
        $"OpenType font with Japanese glyphs, or leave them unset and install the Debian package {DebianPackage}.";
    private static readonly TimeSpan FcMatchTimeout = TimeSpan.FromSeconds(5);

    /// <summary>Where Japanese fonts usually live, best first.</summary>
    public static IReadOnlyList<string> KnownPaths { get; } = BuildKnownPaths();

    /// <summary>
    /// The path of a font with Japanese glyphs. <paramref name="configured"/> is the user's setting (null or empty
    /// when none), a relative path counting from the working folder; a configured file that does not exist is an
    /// error, not a reason to look elsewhere. A configured font is taken as it is: see <see cref="JapaneseWarning"/>.
    /// </summary>
    public static string FindJapaneseFont(string? configured) =>
        FindJapaneseFont(configured, KnownPaths, RunFcMatch);

    /// <summary>Null when the font has Japanese glyphs; otherwise a warning that names the font and what to do.</summary>
    public static string? JapaneseWarning(string path, IFontFace face)
    {
        ArgumentNullException.ThrowIfNull(face);
        return face.HasGlyph(Hiragana)
            ? null
            : $"The font '{path}' has no Japanese glyphs: Japanese text will show as empty boxes. Choose a " +
              $"font with Japanese glyphs ({CommandLineOption} or {EnvironmentVariable}), or leave " +
              $"both unset and install the Debian package {DebianPackage}.";
    }

    internal static string FindJapaneseFont(string? configured, IEnumerable<string> knownPaths,
        Func<string?> fontconfig)
    {
        if (!string.IsNullOrWhiteSpace(configured))
        {
            string path = Path.GetFullPath(configured);
            if (Directory.Exists(path))
            {
                throw new FontNotFoundException(
                    $"The configured font '{path}' is a folder, not a font file. {WhatToConfigure}");
            }

            if (!File.Exists(path))
            {
                throw new FontNotFoundException(
                    $"The configured font file '{path}' does not exist. {WhatToConfigure}");
            }

            return path;
        }

        foreach (string path in knownPaths)
        {
            if (HasJapanese(path))
            {
                return path;
            }
        }

        string? matched = fontconfig();
        if (!string.IsNullOrWhiteSpace(matched) && HasJapanese(matched))
        {
            return matched;
        }

        throw new FontNotFoundException(
            "No font with Japanese glyphs was found. Install the Debian package " + DebianPackage +
            $" (apt-get install {DebianPackage}), or set the environment variable {EnvironmentVariable} or the " +
            $"option {CommandLineOption} to a TrueType or OpenType font file with Japanese glyphs.");
    }

    /// <summary>Whether the file is a readable font whose character map has "あ".</summary>
    public static bool HasJapanese(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                return false;
            }

            return OpenTypeFont.Parse(path, File.ReadAllBytes(path)).HasGlyph(Hiragana);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return false;
        }
    }

    // Run without a shell, with a time-out; a missing or hanging fc-match only means "nothing found".
    internal static string? RunFcMatch()
    {
        var start = new ProcessStartInfo("fc-match")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add("%{file}");
        start.ArgumentList.Add(":lang=ja");

        try
        {
            using Process? process = Process.Start(start);
            if (process == null)
            {
                return null;
            }

            Task<string> output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(FcMatchTimeout))
            {
                try
                {
                    process.Kill(entireProcessTree: true);
                }
                catch (InvalidOperationException)
                {
                    // It ended meanwhile.
                }

                return null;
            }

            return process.ExitCode == 0 && output.Wait(FcMatchTimeout) ? output.Result.Trim() : null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    private static List<string> BuildKnownPaths()
    {
        var paths = new List<string>
        {
            "/usr/share/fonts/opentype/ipafont-gothic/ipag.ttf",
            "/usr/share/fonts/truetype/fonts-japanese-gothic.ttf",
            "/usr/share/fonts/truetype/vlgothic/VL-Gothic-Regular.ttf",
        };

        if (OperatingSystem.IsWindows())
        {
            string fonts = Path.Combine(Environment.GetEnvironmentVariable("WINDIR") ?? @"C:\Windows", "Fonts");

            paths.Add(Path.Combine(fonts, "msgothic.ttc"));
            paths.Add(Path.Combine(fonts, "YuGothM.ttc"));
        }

        paths.Add("/System/Library/Fonts/ヒラギノ角ゴシック W3.ttc");
        paths.Add("/System/Library/Fonts/Hiragino Sans GB.ttc");
        paths.Add("/Library/Fonts/ヒラギノ角ゴ Pro W3.otf");
        return paths;
    }
}
