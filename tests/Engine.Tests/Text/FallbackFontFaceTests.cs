using Engine.Headless.Rendering;
using Engine.Rendering;
using Engine.Text;

namespace Engine.Tests.Text;

public sealed class FallbackFontFaceTests
{
    [Theory]
    [InlineData('A', "primary", 0, 0)]
    [InlineData('B', "first", 1, 0)]
    [InlineData('C', "first", 1, 0)] // the second has it too, but comes later
    [InlineData('D', "second", 1, 1)]
    [InlineData('E', null, 1, 1)] // no face has it: every fallback has been looked at
    public void A_codepoint_comes_from_the_first_face_that_has_it_and_a_fallback_opens_only_when_first_needed(
        char codepoint, string? expected, int firstOpens, int secondOpens)
    {
        var chain = new Chain();

        Assert.Equal(expected, chain.Face.FaceFor(codepoint)?.Name);
        Assert.Equal((firstOpens, secondOpens), chain.Opens);
        Assert.Equal(expected != null, chain.Face.HasGlyph(codepoint));

        // Each is opened once, however often it is asked.
        chain.Face.FaceFor('D');
        chain.Face.FaceFor('E');
        Assert.Equal((1, 1), chain.Opens);
        Assert.Empty(chain.Log.Warnings);
    }

    [Fact]
    public void A_fallback_that_cannot_be_opened_is_warned_about_once_and_passed_over()
    {
        var log = new ListLog();
        int opens = 0;
        var second = new StubFace("second", "CD");
        var face = new FallbackFontFace(new StubFace("primary", "A"),
        [
            new FontFallback("Hangul", () =>
            {
                opens++;
                throw new FontNotFoundException("Install the Debian package fonts-noto-cjk.");
            }),
            new FontFallback("Thai", () => second),
        ], log);

        Assert.Same(second, face.FaceFor('C'));
        Assert.Null(face.FaceFor('B'));
        Assert.Same(second, face.FaceFor('D'));

        Assert.Equal(1, opens);
        string warning = Assert.Single(log.Warnings);
        Assert.Contains("Hangul", warning);
        Assert.Contains("fonts-noto-cjk", warning);
    }

    [Fact]
    public void A_fallback_glyph_is_drawn_at_the_primarys_em_and_on_its_baseline_in_one_call_per_face()
    {
        // The primary's em is its pixel size, its baseline 4/5 down; the fallback's pixel size spans twice its em
        // (so it draws at 40 px for 20), with its baseline 7/10 down.
        var primary = new StubFace("primary", "AB", em: 1f, ascent: 0.8f);
        var fallback = new StubFace("fallback", "XY", em: 0.5f, ascent: 0.7f);
        var face = new FallbackFontFace(primary, [new FontFallback("other", () => fallback)]);

        GlyphBitmap?[] glyphs = face.Rasterize(['A', 'X', '?', 'B', 'Y'], 20);

        Assert.Equal([(20, "AB")], primary.Calls);
        Assert.Equal([(40, "XY")], fallback.Calls);
        Assert.Equal(40, face.MatchedSize(fallback, 20));
        Assert.Equal(primary.Bitmap('A', 20), glyphs[0]);
        Assert.Null(glyphs[2]);
        Assert.Equal(primary.Bitmap('B', 20), glyphs[3]);

        // Its top row lands where the primary's baseline (16 down) minus its height above its own baseline is.
        GlyphBitmap x = fallback.Bitmap('X', 40);
        Assert.Equal(x with { OffsetY = x.OffsetY + 16 - 28 }, glyphs[1]);
        Assert.Equal(x.Advance, glyphs[1]!.Advance);
        Assert.Equal((face.LineHeight(20), face.Ascent(20), face.AverageWidth(20)),
            (primary.LineHeight(20), primary.Ascent(20), primary.AverageWidth(20)));
    }

    [Fact]
    public void A_fallback_that_refuses_the_matched_size_draws_at_the_asked_one()
    {
        var fallback = new StubFace("fallback", "X", em: 0.5f, largest: 30);
        var face = new FallbackFontFace(new StubFace("primary", "A"), [new FontFallback("other", () => fallback)]);

        GlyphBitmap?[] glyphs = face.Rasterize(['X'], 20);

        Assert.Equal([(40, "X"), (20, "X")], fallback.Calls);
        Assert.Equal(fallback.Bitmap('X', 20).Advance, glyphs[0]!.Advance);
    }

    [Fact]
    public void Text_measures_and_draws_the_fallback_glyphs_alike_and_only_what_no_face_has_is_a_box()
    {
        var log = new ListLog();
        var primary = new StubFace("primary", "AB");
        var fallback = new StubFace("fallback", "X", em: 0.5f, ascent: 0.7f);
        var device = new HeadlessRenderDevice(400, 300);
        using var text = new TextRenderer(device, new CountingRasterizer(),
            new FallbackFontFace(primary, [new FontFallback("other", () => fallback)], log), log);

        TextSize size = text.Measure("AX?B", 20);
        text.Draw("AX?B", 0, 100, 20, new Color32(255, 255, 255, 255));

        int advances = primary.Bitmap('A', 20).Advance + fallback.Bitmap('X', 40).Advance + primary.AverageWidth(20)
            + primary.Bitmap('B', 20).Advance;
        Assert.Equal(new TextSize(advances, primary.LineHeight(20)), size);
        Assert.Equal([(int)'?'], text.MissingCodepoints);
        Assert.Contains("U+003F", Assert.Single(log.Warnings));

        // The last glyph is drawn where the measure puts it: its 2 pixels start 1 right of its pen.
        Vertex[] drawn = device.Commands.Where(c => c.Kind == RenderCommandKind.Triangles)
            .SelectMany(c => c.Vertices!).ToArray();
        Assert.Equal(advances - primary.Bitmap('B', 20).Advance + 3, drawn.Max(v => v.X), 0.001);
    }

    /// <summary>A primary face with 'A', a first fallback with 'B' and 'C', a second with 'C' and 'D'; counts the opens.</summary>
    private sealed class Chain
    {
        private int first;
        private int second;

        public Chain()
        {
            var a = new StubFace("first", "BC");
            var b = new StubFace("second", "CD");
            Face = new FallbackFontFace(new StubFace("primary", "A"),
            [
                new FontFallback("first", () =>
                {
                    first++;
                    return a;
                }),
                new FontFallback("second", () =>
                {
                    second++;
                    return b;
                }),
            ], Log);
        }

        public FallbackFontFace Face { get; }

        public ListLog Log { get; } = new();

        public (int First, int Second) Opens => (first, second);
    }

    /// <summary>
    /// A face of a few codepoints with metrics in fractions of the pixel size, whose bitmaps tell the codepoint and
    /// the size they were made at; it notes every rasterising call.
    /// </summary>
    private sealed class StubFace(string name, string codepoints, float em = 1f, float ascent = 0.8f,
        int largest = 1024) : IFontFace
    {
        private readonly Dictionary<(int, int), GlyphBitmap> bitmaps = [];

        public List<(int Size, string Codepoints)> Calls { get; } = [];

        public string Name => name;

        public bool HasGlyph(int codepoint) => codepoints.Contains((char)codepoint, StringComparison.Ordinal);

        public int LineHeight(int pixelSize) => pixelSize + 2;

        public int Ascent(int pixelSize) => (int)(pixelSize * ascent);

        public float EmSize(int pixelSize) => pixelSize * em;

        public int AverageWidth(int pixelSize) => pixelSize / 2;

        /// <summary>The one bitmap of a codepoint at a size.</summary>
        public GlyphBitmap Bitmap(int codepoint, int pixelSize)
        {
            if (!bitmaps.TryGetValue((codepoint, pixelSize), out GlyphBitmap? bitmap))
            {
                bitmap = new(codepoint, 2, 3, 1, codepoint % 7, (pixelSize / 2) + (codepoint % 3), new byte[6]);
                bitmaps.Add((codepoint, pixelSize), bitmap);
            }

            return bitmap;
        }

        public GlyphBitmap?[] Rasterize(ReadOnlySpan<int> wanted, int pixelSize)
        {
            Calls.Add((pixelSize, string.Concat(wanted.ToArray().Select(c => (char)c))));
            if (pixelSize > largest)
            {
                throw new ArgumentOutOfRangeException(nameof(pixelSize));
            }

            var result = new GlyphBitmap?[wanted.Length];
            for (int i = 0; i < wanted.Length; i++)
            {
                result[i] = HasGlyph(wanted[i]) ? Bitmap(wanted[i], pixelSize) : null;
            }

            return result;
        }
    }
}
