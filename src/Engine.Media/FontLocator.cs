using System.Collections.Concurrent;
using System.ComponentModel;
using System.Diagnostics;
using Engine.Platform;
using Engine.Text;

namespace Engine.Media;

/// <summary>A script the Japanese font may lack, and where a font for it is looked for.</summary>
/// <param name="Script">The script's name, as warnings say it.</param>
/// <param name="Language">The fontconfig language that asks for the script (<c>fc-match :lang=ko</c>).</param>
/// <param name="Probe">A character of the script that a font for it must map.</param>
/// <param name="DebianPackage">The package that brings the font of <paramref name="KnownPaths"/>.</param>
/// <param name="KnownPaths">Where that font lies, best first.</param>
public sealed record FallbackScript(string Script, string Language, int Probe, string DebianPackage,
    IReadOnlyList<string> KnownPaths);

/// <summary>
/// Finds a font with Japanese glyphs at start-up: the configured path first, then the usual system locations,
/// then fontconfig (<c>fc-match :lang=ja</c>). Any font found besides the configured one must map "あ". Behind it,
/// the fonts of the other scripts the game's texts show (<see cref="FallbackScripts"/>), each looked for the first
/// time one of its glyphs is needed.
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
    private const string NotoCjk = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";
    private const string NotoFolder = "/usr/share/fonts/truetype/noto/";
    private static readonly TimeSpan FontconfigTimeout = TimeSpan.FromSeconds(5);

    // Fallback faces opened so far, by path: engines made one after another (and the scripts that share a file)
    // read a large collection once.
    private static readonly ConcurrentDictionary<string, Lazy<IFontFace?>> FallbackFaces = new(StringComparer.Ordinal);

    /// <summary>Where Japanese fonts usually live, best first.</summary>
    public static IReadOnlyList<string> KnownPaths { get; } = BuildKnownPaths();

    /// <summary>
    /// The scripts of the language names and of the framework's built-in tables that Japanese fonts lack, in the
    /// order their fonts are tried for a glyph the Japanese font lacks. One CJK collection covers both Chinese
    /// scripts and Hangul; the UI faces of Thai and Devanagari keep to a line's height.
    /// </summary>
    public static IReadOnlyList<FallbackScript> FallbackScripts { get; } = BuildFallbackScripts();

    /// <summary>The Debian packages of the fallback fonts, each once.</summary>
    public static IReadOnlyList<string> FallbackPackages { get; } =
        [.. FallbackScripts.Select(s => s.DebianPackage).Distinct(StringComparer.Ordinal)];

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
            : $"The font '{path}' has no Japanese glyphs: Japanese text will show in another font or as empty " +
              $"boxes. Choose a font with Japanese glyphs ({CommandLineOption} or {EnvironmentVariable}), or leave " +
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

    /// <summary>
    /// <paramref name="primary"/> with a fallback face for each of <see cref="FallbackScripts"/>, each found and
    /// opened the first time a glyph that the faces before it lack is needed; a script whose font cannot be found is
    /// warned about once, naming its package.
    /// </summary>
    public static FallbackFontFace WithFallbacks(IFontFace primary, IEngineLog? log = null) =>
        new(primary, FallbackScripts.Select(s => new FontFallback(s.Script, () => OpenFallback(s))), log);

    /// <summary>
    /// The path of a font for a script: its known paths first, then fontconfig's best font for its language, then
    /// the fonts fontconfig lists as mapping its probe character; each found must map the probe.
    /// </summary>
    public static string FindFallbackFont(FallbackScript script) =>
        FindFallbackFont(script, RunFcMatch, RunFcList, HasCodepoint);

    internal static string FindFallbackFont(FallbackScript script, Func<string, string?> matchLanguage,
        Func<int, IReadOnlyList<string>> listMapping, Func<string, int, bool> maps)
    {
        ArgumentNullException.ThrowIfNull(script);
        foreach (string path in script.KnownPaths)
        {
            if (maps(path, script.Probe))
            {
                return path;
            }
        }

        string? matched = matchLanguage(script.Language);
        if (!string.IsNullOrWhiteSpace(matched) && maps(matched, script.Probe))
        {
            return matched;
        }

        // Regular faces before the others, each file once, in a fixed order.
        foreach (string path in listMapping(script.Probe).Distinct(StringComparer.Ordinal)
                     .Order(StringComparer.Ordinal)
                     .OrderBy(p => Path.GetFileName(p).Contains("Regular", StringComparison.OrdinalIgnoreCase) ? 0 : 1))
        {
            if (maps(path, script.Probe))
            {
                return path;
            }
        }

        throw new FontNotFoundException(
            $"No font with {script.Script} glyphs was found, so they are drawn as boxes. Install the Debian " +
            $"package {script.DebianPackage} (apt-get install {script.DebianPackage}).");
    }

    /// <summary>Whether the file is a readable font whose character map has "あ".</summary>
    public static bool HasJapanese(string path) => HasCodepoint(path, Hiragana);

    /// <summary>Whether the file is a readable font (the first of a collection) whose character map has the codepoint.</summary>
    public static bool HasCodepoint(string path, int codepoint)
    {
        try
        {
            if (!File.Exists(path))
            {
                return false;
            }

            return OpenTypeFont.Parse(path, File.ReadAllBytes(path)).HasGlyph(codepoint);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return false;
        }
    }

    // The candidates are opened as faces while they are looked at, so that the one chosen is read only once.
    private static IFontFace OpenFallback(FallbackScript script)
    {
        string path = FindFallbackFont(script, RunFcMatch, RunFcList,
            (candidate, probe) => CachedFace(candidate)?.HasGlyph(probe) == true);
        return CachedFace(path) ?? throw new FontNotFoundException($"The font file '{path}' cannot be read.");
    }

    // One face per path for the process; a file that cannot be used is tried again the next time it is asked for.
    private static IFontFace? CachedFace(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        Lazy<IFontFace?> face = FallbackFaces.GetOrAdd(path, p => new Lazy<IFontFace?>(() => Open(p)));
        if (face.Value == null)
        {
            FallbackFaces.TryRemove(new KeyValuePair<string, Lazy<IFontFace?>>(path, face));
        }

        return face.Value;

        static IFontFace? Open(string path)
        {
            try
            {
                return new RaylibFontFace(path, File.ReadAllBytes(path));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                return null;
            }
        }
    }

    internal static string? RunFcMatch() => RunFcMatch("ja");

    internal static string? RunFcMatch(string language) =>
        RunFontconfig("fc-match", "-f", "%{file}", ":lang=" + language)?.Trim();

    internal static IReadOnlyList<string> RunFcList(int codepoint) =>
        RunFontconfig("fc-list", "-f", "%{file}\n", $":charset={codepoint:x}")?
            .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) ?? [];

    // Run without a shell, with a time-out; a missing or hanging tool only means "nothing found".
    private static string? RunFontconfig(string tool, params string[] arguments)
    {
        var start = new ProcessStartInfo(tool)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        try
        {
            using Process? process = Process.Start(start);
            if (process == null)
            {
                return null;
            }

            Task<string> output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(FontconfigTimeout))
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

            return process.ExitCode == 0 && output.Wait(FontconfigTimeout) ? output.Result : null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    // The Debian files first; on Windows and macOS the system's own faces of each script.
    private static List<FallbackScript> BuildFallbackScripts()
    {
        string windows = Path.Combine(Environment.GetEnvironmentVariable("WINDIR") ?? @"C:\Windows", "Fonts");
        string[] Paths(string[] debian, string[] windowsFiles, string[] mac) =>
            [.. debian, .. OperatingSystem.IsWindows() ? windowsFiles.Select(f => Path.Combine(windows, f)) : [], .. mac];

        const string Cjk = "fonts-noto-cjk";
        const string Core = "fonts-noto-ui-core";
        return
        [
            new("Simplified Chinese", "zh-cn", 0x7B80, Cjk, // 简
                Paths([NotoCjk], ["msyh.ttc", "simsun.ttc"], ["/System/Library/Fonts/PingFang.ttc"])),
            new("Traditional Chinese", "zh-tw", 0x555F, Cjk, // 啟
                Paths([NotoCjk], ["msjh.ttc", "mingliu.ttc"], ["/System/Library/Fonts/PingFang.ttc"])),
            new("Hangul", "ko", 0xD55C, Cjk, // 한
                Paths([NotoCjk], ["malgun.ttf", "gulim.ttc"], ["/System/Library/Fonts/AppleSDGothicNeo.ttc"])),
            new("Thai", "th", 0x0E44, Core, // ไ
                Paths([NotoFolder + "NotoSansThaiUI-Regular.ttf", NotoFolder + "NotoSansThai-Regular.ttf"],
                    ["LeelawUI.ttf", "tahoma.ttf"], ["/System/Library/Fonts/Thonburi.ttc"])),
            new("Devanagari", "hi", 0x0939, Core, // ह
                Paths([NotoFolder + "NotoSansDevanagariUI-Regular.ttf", NotoFolder + "NotoSansDevanagari-Regular.ttf"],
                    ["Nirmala.ttf", "mangal.ttf"], ["/System/Library/Fonts/Kohinoor.ttc"])),
        ];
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
