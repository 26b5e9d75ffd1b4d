using Engine.Text;

namespace Engine.Media.Tests;

/// <summary>
/// The fonts of the scripts the Japanese font lacks: where each is looked for, and the faces of this machine's
/// packages, which the project installs (tools/deps.sh): their absence fails, naming the package.
/// </summary>
public sealed class FallbackFontTests
{
    private static readonly FallbackScript Hangul = new("Hangul", "ko", 0xD55C, "fonts-noto-cjk", ["/k/one.ttf", "/k/two.ttc"]);

    public static TheoryData<string, string, string, string?> Lookups => new()
    {
        // fonts mapping the probe, fontconfig's answer for the language, the fonts it lists as mapping it, the choice
        { "/k/two.ttc /m/match.ttf", "/m/match.ttf", "", "/k/two.ttc" },
        { "/m/match.ttf /l/a-Regular.ttf", "/m/match.ttf", "/l/a-Regular.ttf", "/m/match.ttf" },
        { "/l/a-Bold.ttf /l/b-Regular.ttf", "/m/latin.ttf", "/l/a-Bold.ttf /l/b-Regular.ttf /l/a-Bold.ttf", "/l/b-Regular.ttf" },
        { "/l/a-Bold.ttf /l/c-Bold.ttf", "", "/l/c-Bold.ttf /l/x-Regular.ttf /l/a-Bold.ttf", "/l/a-Bold.ttf" },
        { "", "/m/latin.ttf", "/l/a-Regular.ttf", null },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void A_scripts_font_is_its_known_path_then_fontconfigs_for_its_language_then_one_it_lists_each_mapping_the_probe(
        string mapping, string matched, string listed, string? expected)
    {
        HashSet<string> maps = [.. mapping.Split(' ', StringSplitOptions.RemoveEmptyEntries)];
        var asked = new List<string>();
        string? Match(string language)
        {
            asked.Add(":lang=" + language);
            return matched;
        }

        IReadOnlyList<string> List(int probe)
        {
            asked.Add($":charset={probe:x}");
            return listed.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        }

        bool Maps(string path, int probe) => probe == Hangul.Probe && maps.Contains(path);

        if (expected == null)
        {
            var e = Assert.Throws<FontNotFoundException>(() => FontLocator.FindFallbackFont(Hangul, Match, List, Maps));
            Assert.Contains("Hangul", e.Message);
            Assert.Contains("apt-get install fonts-noto-cjk", e.Message);
            return;
        }

        Assert.Equal(expected, FontLocator.FindFallbackFont(Hangul, Match, List, Maps));
        string[] wanted = expected.StartsWith("/k/", StringComparison.Ordinal) ? []
            : expected == matched ? [":lang=ko"] : [":lang=ko", ":charset=d55c"];
        Assert.Equal(wanted, asked);
    }

    public static TheoryData<string> Scripts() => [.. FontLocator.FallbackScripts.Select(s => s.Script)];

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Every_fallback_script_has_a_font_on_this_machine_that_draws_its_probe(string name)
    {
        FallbackScript script = FontLocator.FallbackScripts.Single(s => s.Script == name);
        string path;
        try
        {
            path = FontLocator.FindFallbackFont(script);
        }
        catch (FontNotFoundException e)
        {
            Assert.Fail($"{e.Message} (tools/deps.sh installs it)");
            return;
        }

        IFontFace face = new RaylibFontRasterizer().Open(path, File.ReadAllBytes(path));
        GlyphBitmap glyph = Assert.IsType<GlyphBitmap>(face.Rasterize([script.Probe], 32)[0]);
        Assert.True(glyph.Alpha.Any(a => a > 200), $"{path} draws U+{script.Probe:X4} with no ink");
    }

    [FactNeedsFile(FontFiles.IpaGothic)]
    public void Fallback_glyphs_stand_on_the_japanese_fonts_baseline_as_large_as_its_own()
    {
        const int Size = 32;
        var log = new List<string>();
        IFontFace ipag = new RaylibFontRasterizer().Open("ipag", FontFiles.Read(FontFiles.IpaGothic));
        FallbackFontFace face = FontLocator.WithFallbacks(ipag, new Log(log));
        AssertInstalled(face, "简한");

        // 文 is the Japanese font's; 简 and 한 are not, and their face's 32 px draws them a third smaller.
        GlyphBitmap?[] glyphs = face.Rasterize(['文', '简', '한', 'ไ', 'न'], Size);
        GlyphBitmap own = glyphs[0]!;
        Assert.Same(ipag, face.FaceFor('文'));
        Assert.NotSame(ipag, face.FaceFor('简'));
        foreach (GlyphBitmap? g in glyphs[1..3])
        {
            Assert.NotNull(g);
            Assert.InRange(g.Advance, Size * 9 / 10, Size); // Hangul is a little narrower than ideographs
            Assert.InRange(g.Height, own.Height * 8 / 10, own.Height * 12 / 10);
            Assert.InRange(g.OffsetY + g.Height, own.OffsetY + own.Height - 3, own.OffsetY + own.Height + 3);
        }

        // Thai and Devanagari letters sit on the baseline too: their bottoms are near it, not a line away.
        int baseline = face.Ascent(Size);
        foreach (GlyphBitmap? g in glyphs[3..])
        {
            Assert.NotNull(g);
            Assert.InRange(g.OffsetY + g.Height, baseline - 3, baseline + 3);
        }

        Assert.Empty(log);
    }

    /// <summary>Fails naming the packages when this machine lacks the fallback fonts.</summary>
    private static void AssertInstalled(FallbackFontFace face, string text)
    {
        foreach (char c in text)
        {
            Assert.True(face.HasGlyph(c),
                $"no font has '{c}': install {string.Join(" and ", FontLocator.FallbackPackages)} (tools/deps.sh does)");
        }
    }

    private sealed class Log(List<string> messages) : Engine.Platform.IEngineLog
    {
        public void Info(string message)
        {
        }

        public void Warning(string message) => messages.Add(message);

        public void Error(string message) => messages.Add(message);
    }
}
