/*
 * Checks the faces that RaylibFontRasterizer opens from font bytes: which codepoints they map,
 * their line metrics, and the bitmaps they draw and where these sit in the line. Real fonts from
 * FontFiles supply the expected behaviour, and tests that need them skip when they are absent. The
 * name given to Open matters only for errors, where it must appear in the message. Broken input is
 * generated from a table of named cases, which the theory looks up again by name while it runs.
 */
using Engine.Text;

namespace Engine.Media.Tests;

public sealed class FontRasterizerTests
{
    private readonly RaylibFontRasterizer rasterizer = new();

    [TheoryNeedsFile(FontFiles.IpaGothic, FontFiles.Misaki)]
    [InlineData(FontFiles.IpaGothic)] // its character map is read from a format 12 table
    [InlineData(FontFiles.Misaki)] // and this one's from a format 4 table
    public void Has_glyph_answers_from_the_fonts_character_map(string path)
    {
        IFontFace face = rasterizer.Open("jp", FontFiles.Read(path));

        Assert.True(face.HasGlyph('あ'));
        Assert.True(face.HasGlyph('A'));
        Assert.True(face.HasGlyph('漢'));
        // This and the next codepoint lie above 0xFFFF, so a lookup that kept only 16 bits would
        // wrongly ask for 0xF600 and 0xFFFD.
        Assert.False(face.HasGlyph(0x1F600)); // an emoji
        Assert.False(face.HasGlyph(0x10FFFD)); // private use, plane 16
        // Values outside Unicode, below 0 or above 0x10FFFF, must be answered with false and not
        // with an exception.
        Assert.False(face.HasGlyph(-1));
        Assert.False(face.HasGlyph(0x110000));
    }

    [FactNeedsFile(FontFiles.IpaGothic)]
    public void Line_height_and_metrics_are_plausible()
    {
        IFontFace face = rasterizer.Open("ipag", FontFiles.Read(FontFiles.IpaGothic));

        foreach (int size in new[] { 8, 16, 24, 48 })
        {
            int line = face.LineHeight(size);
            // The bounds use whole-number division: at size 16 the line may be 16 to 24 px high
            // and the ascent 8 to 16.
            Assert.InRange(line, size, size * 3 / 2);
            Assert.InRange(face.Ascent(size), size / 2, size);
            Assert.InRange(face.AverageWidth(size), 1, size);
        }
    }

    [FactNeedsFile(FontFiles.IpaGothic)]
    public void Rasterize_gives_bitmaps_inside_the_line_box_and_null_for_missing_codepoints()
    {
        IFontFace face = rasterizer.Open("ipag", FontFiles.Read(FontFiles.IpaGothic));
        const int Size = 32;

        // Results are matched to requests by position: the unmapped emoji keeps its slot as null
        // at index 3, and the repeated A gets its own entry at index 6.
        GlyphBitmap?[] glyphs = face.Rasterize(['A', 'あ', ' ', 0x1F600, 0x3000, 'g', 'A'], Size);

        Assert.Equal(7, glyphs.Length);
        GlyphBitmap a = Assert.IsType<GlyphBitmap>(glyphs[0]);
        GlyphBitmap hiragana = Assert.IsType<GlyphBitmap>(glyphs[1]);
        Assert.Null(glyphs[3]);
        GlyphBitmap again = Assert.IsType<GlyphBitmap>(glyphs[6]);
        // Record equality compares a collection member such as Alpha by reference, so it is
        // emptied on both sides here and the pixels are compared separately on the next line.
        Assert.Equal(a with { Alpha = [] }, again with { Alpha = [] });
        Assert.Equal(a.Alpha, again.Alpha);

        foreach (GlyphBitmap g in new[] { a, hiragana, glyphs[5]! })
        {
            Assert.True(g.Width > 0 && g.Height > 0, $"U+{g.Codepoint:X4} has a bitmap");
            Assert.Equal(g.Width * g.Height, g.Alpha.Length);
            // Alpha runs to 255, so some pixel must be nearly opaque; a blank or very faint bitmap
            // fails.
            Assert.Contains(g.Alpha, v => v > 200);
            // OffsetY counts down from the top of the line, so this range means the bitmap neither
            // starts above the line nor ends below it.
            Assert.InRange(g.OffsetY, 0, face.LineHeight(Size) - g.Height);
            // Ink may begin up to 2 px left of the pen position, as side bearings can be negative.
            Assert.InRange(g.OffsetX, -2, g.Advance);
        }

        // The font is monospaced: Latin letters are half the width of kana.
        Assert.Equal(Size / 2, a.Advance);
        Assert.Equal(Size, hiragana.Advance);

        // Spaces draw nothing but advance; raylib itself gives the ideographic space no advance.
        foreach (GlyphBitmap space in new[] { glyphs[2]!, glyphs[4]! })
        {
            Assert.Equal(0, space.Width * space.Height);
            Assert.Empty(space.Alpha);
        }

        // At 32 px the plain space advances 16 and the ideographic space 32, the same widths as
        // Latin letters and kana.
        Assert.Equal(Size / 2, glyphs[2]!.Advance);
        Assert.Equal(Size, glyphs[4]!.Advance);

        // The descender of g reaches below the baseline.
        Assert.True(glyphs[5]!.OffsetY + glyphs[5]!.Height > face.Ascent(Size));
    }

    [FactNeedsFile(FontFiles.IpaGothic, FontFiles.Misaki)]
    public void A_collection_is_read_as_its_first_font()
    {
        byte[] ipag = FontFiles.Read(FontFiles.IpaGothic);
        byte[] misaki = FontFiles.Read(FontFiles.Misaki);
        IFontFace plain = rasterizer.Open("ipag", ipag);
        // Both fonts lie at shifted offsets in the collection, with ipag first. Matching metrics
        // and pixels below show that the first font was chosen and its table offsets were followed
        // from the start of the file.
        IFontFace collected = rasterizer.Open("both.ttc", FontFiles.Collection(ipag, misaki));

        Assert.True(collected.HasGlyph('あ'));
        Assert.Equal(plain.LineHeight(20), collected.LineHeight(20));
        GlyphBitmap expected = plain.Rasterize(['字'], 20)[0]!;
        GlyphBitmap actual = collected.Rasterize(['字'], 20)[0]!;
        Assert.Equal(expected with { Alpha = [] }, actual with { Alpha = [] });
        Assert.Equal(expected.Alpha, actual.Alpha);
    }

    // The theory's rows carry only the case's name: the test runner serialises every row's data while
    // discovering tests, and a font cut in half is megabytes.
    private static readonly Dictionary<string, Func<byte[]>> NotFontBytes = new()
    {
        ["empty"] = () => [],
        ["random bytes"] = () =>
        {
            var random = new byte[4096];
            // The fixed seed gives the same bytes on each run, so a failure can be repeated.
            new Random(5).NextBytes(random);
            return random;
        },
        ["text"] = () => "this is not a font at all, only words"u8.ToArray(),
        ["a TrueType tag with nothing after it"] = () => [0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0],
        ["an empty collection"] = () => [.. "ttcf"u8, 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0],
        ["the first kilobyte of a font"] = () => File.ReadAllBytes(FontFiles.IpaGothic)[..1024],
        ["a font cut in half"] = () =>
        {
            byte[] ipag = File.ReadAllBytes(FontFiles.IpaGothic);
            // The header and table directory stand at the front and survive the cut, but they now
            // point at tables beyond the end of the data.
            return ipag[..(ipag.Length / 2)];
        },
    };

    /// <summary>
    /// These names must match keys of NotFontBytes. Their delegates read the IPA font, so NotFonts
    /// leaves them out when that file is absent and the other cases still run.
    /// </summary>
    private static readonly HashSet<string> CutFromAFont = ["the first kilobyte of a font", "a font cut in half"];

    public static TheoryData<string> NotFonts()
    {
        var data = new TheoryData<string>();
        foreach (string what in NotFontBytes.Keys)
        {
            if (!CutFromAFont.Contains(what) || File.Exists(FontFiles.IpaGothic))
            {
                data.Add(what);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(NotFonts))]
    public void Bytes_that_are_no_font_raise_invalid_data_naming_the_font(string what)
    {
        // The bytes are built only now, from the case's name.
        byte[] file = NotFontBytes[what]();
        var e = Assert.Throws<InvalidDataException>(() => rasterizer.Open("menu-font", file));
        Assert.True(e.Message.Contains("menu-font", StringComparison.Ordinal), $"{what}: '{e.Message}'");
    }

    [FactNeedsFile(FontFiles.IpaGothic)]
    public void Impossible_pixel_sizes_are_refused()
    {
        IFontFace face = rasterizer.Open("ipag", FontFiles.Read(FontFiles.IpaGothic));

        // The sizes tried are zero, a negative one and the first above the maximum.
        Assert.Throws<ArgumentOutOfRangeException>(() => face.Rasterize(['A'], 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => face.LineHeight(-3));
        Assert.Throws<ArgumentOutOfRangeException>(() => face.Rasterize(['A'], RaylibFontFace.MaxPixelSize + 1));
    }
}
