/*
 * Tests TextRenderer with a real Japanese font over a headless device, which records draw commands
 * and textures that the tests can read back. A test builds its own TextBench, measures or draws
 * through its renderer, and then checks sizes, vertices, rasterising batches or warnings.
 * TakeDraws also clears the record, so where it is called decides which draws a check sees. Y
 * grows upwards: the y given to Draw is the top of the text, and later lines have smaller values.
 */
using Engine.Headless.Rendering;
using Engine.Rendering;
using Engine.Text;

namespace Engine.Tests.Text;

public sealed class TextRendererTests
{
    private const string Greeting = "こんにちは世界 Hello";
    private static readonly Color32 Ink = new(10, 20, 30, 255);

    [FactNeedsFont]
    public void Japanese_and_english_text_measures_positive_and_the_same_every_time()
    {
        using var bench = new TextBench();
        TextRenderer text = bench.Renderer;

        // Measured on a fresh renderer and again after a draw, so a size that depended on which
        // glyphs are already loaded would show.
        TextSize first = text.Measure(Greeting, 16);
        text.Draw(Greeting, 0, 100, 16, Ink);
        TextSize again = text.Measure(Greeting, 16);

        Assert.True(first.Width > 0 && first.Height > 0, $"{first}");
        Assert.Equal(first, again);
        Assert.Equal(text.LineHeight(16), first.Height);

        // Seven full-width characters, a space and five letters of a monospaced font.
        Assert.Equal((7 * 16) + (6 * 8), first.Width);
        Assert.Empty(text.MissingCodepoints);
    }

    [TheoryNeedsFont]
    [InlineData("a", "b", 16, FontStyle.Normal)]
    [InlineData("A", "j", 13, FontStyle.Normal)]
    [InlineData("漢", "字", 24, FontStyle.Normal)]
    [InlineData("Hello ", "世界", 16, FontStyle.Bold)]
    [InlineData("x", "y", 20, FontStyle.Italic)]
    [InlineData("ab", "😀", 16, FontStyle.BoldItalic)]
    public void Measure_and_draw_of_a_joined_text_equal_its_parts_side_by_side(string a, string b, int size, FontStyle style)
    {
        using var bench = new TextBench();
        TextRenderer text = bench.Renderer;
        int widthA = text.Measure(a, size, style).Width;

        // Widths add up only while no glyph's advance depends on its neighbour, so kerning or
        // rounding over the whole line would break this.
        Assert.Equal(widthA + text.Measure(b, size, style).Width, text.Measure(a + b, size, style).Width);

        text.Draw(a + b, 5, 300, size, Ink, style);
        Vertex[] joined = bench.TakeDraws().SelectMany(d => d.Vertices!).ToArray();
        text.Draw(a, 5, 300, size, Ink, style);
        text.Draw(b, 5 + widthA, 300, size, Ink, style);
        Vertex[] apart = bench.TakeDraws().SelectMany(d => d.Vertices!).ToArray();

        // Compares positions, colours and texture coordinates, so the parts must land on the same
        // pixels and sample the same atlas spots as the joined text. The order of the vertices
        // does not count.
        Assert.Equal(Sorted(joined), Sorted(apart));
    }

    [FactNeedsFont]
    public void Lines_break_at_newlines_one_line_height_apart()
    {
        using var bench = new TextBench();
        TextRenderer text = bench.Renderer;
        int line = text.LineHeight(16);

        // The width is that of the widest line and the height counts lines: "a\n" has an empty
        // second line, and the empty text still takes one line at width 0.
        Assert.Equal(new TextSize(text.Measure("bbbb", 16).Width, 3 * line), text.Measure("a\nbbbb\nc", 16));
        Assert.Equal(2 * line, text.Measure("a\n", 16).Height);
        Assert.Equal(new TextSize(0, line), text.Measure("", 16));

        // The second line's glyph is drawn one line height below the first's.
        text.Draw("I\nI", 0, 500, 16, Ink);
        // Two quads of one glyph have four distinct heights. In descending order they are the
        // first quad's top and bottom, then the second's, so indexes 0 and 2 are the tops.
        float[] tops = bench.TakeDraws().SelectMany(d => d.Vertices!).Select(v => v.Y).Distinct().OrderDescending().ToArray();
        Assert.Equal(4, tops.Length);
        Assert.Equal(line, tops[0] - tops[2]);
    }

    [FactNeedsFont]
    public void Drawn_quads_lie_inside_the_measured_box_and_come_one_call_per_page()
    {
        using var bench = new TextBench();
        TextRenderer text = bench.Renderer;
        const float X = 40;
        const float Top = 200;
        // Descenders, accented capitals and brackets bring ink near the edges of the box, and the
        // newline makes the box span two lines.
        string sample = Greeting + "\ngjpqy ÀÉ 「ゃ」ー";

        TextSize size = text.Measure(sample, 20);
        text.Draw(sample, X, Top, 20, Ink);
        List<RenderCommand> draws = bench.TakeDraws();

        RenderCommand draw = Assert.Single(draws);
        Assert.True(draw.TextureIndex > 0, "drawn from an atlas page, not the white texture");
        // A quad is two triangles, which makes six vertices.
        Assert.Equal(0, draw.VertexCount % 6);
        foreach (Vertex v in draw.Vertices!)
        {
            Assert.InRange(v.X, X, X + size.Width);
            Assert.InRange(v.Y, Top - size.Height, Top);
            Assert.Equal(Ink, v.Color);
        }
    }

    [FactNeedsFont]
    public void Every_glyph_a_text_lacks_is_rasterised_in_one_batch_and_only_once()
    {
        using var bench = new TextBench();
        TextRenderer text = bench.Renderer;

        text.Draw("ねこねこ cat", 0, 100, 18, Ink);
        text.Measure("ねこ cat", 18);
        text.Draw("ねこねこ cat", 0, 100, 18, Ink);

        // The first draw asks once for its six distinct codepoints, the space included, although
        // the text has eight characters. The measure and the second draw find them loaded and add
        // no batch.
        int[] batch = Assert.Single(bench.Face.Batches);
        Assert.Equal("ねこ cat".EnumerateRunes().Select(r => r.Value).Distinct().Order(), batch.Order());

        // The letters of "cat" and the space are known by now, so only d, o and g are left to
        // rasterise.
        text.Draw("cat dog", 0, 100, 18, Ink);
        Assert.Equal(2, bench.Face.Batches.Count);
        Assert.Equal("dog".Select(c => (int)c).Order(), bench.Face.Batches[1].Order());
    }

    [FactNeedsFont]
    public void A_codepoint_no_font_has_is_a_box_of_average_width_reported_and_logged_once()
    {
        using var bench = new TextBench();
        TextRenderer text = bench.Renderer;
        int box = bench.Face.AverageWidth(16);

        TextSize size = text.Measure("A😀B", 16);
        text.Draw("A😀B", 0, 100, 16, Ink);
        // Draws the missing codepoint again in another style, which must not lead to a second
        // report.
        text.Draw("😀", 0, 100, 16, Ink, FontStyle.Bold);

        Assert.Equal(text.Measure("AB", 16).Width + box, size.Width);
        Assert.Equal([0x1F600], text.MissingCodepoints);
        string warning = Assert.Single(bench.Log.Warnings);
        Assert.Contains("U+1F600", warning);

        // The box is drawn: quads besides the two letters', every one inside the box's advance.
        List<RenderCommand> draws = bench.TakeDraws();
        // The second command is the emoji drawn alone in bold from x 0. Bold adds one pixel to a
        // glyph, hence the limit of box + 1 below.
        Vertex[] boxOnly = draws[1].Vertices!;
        Assert.NotEmpty(boxOnly);
        Assert.All(boxOnly, v => Assert.InRange(v.X, 0, box + 1));
        // Two letters take 2 * 6 = 12 vertices, so more than that means the box was drawn too.
        Assert.True(draws[0].VertexCount > 12, "the box adds quads to the letters'");
    }

    [FactNeedsFont]
    public void A_surrogate_pair_is_one_codepoint()
    {
        using var bench = new TextBench();
        TextRenderer text = bench.Renderer;

        // U+20B9F, a kanji outside the basic plane that the font has.
        string astral = char.ConvertFromUtf32(0x20B9F);
        // Checked first because without the glyph the width below would be that of the
        // missing-glyph box.
        Assert.True(bench.Face.HasGlyph(0x20B9F));

        Assert.Equal(16, text.Measure(astral, 16).Width);
        Assert.Equal(text.Measure("😀", 16).Width, text.Measure("😀😀", 16).Width / 2);
        // If the halves were taken apart, the list would hold 0xD83D and 0xDE00 instead.
        Assert.Equal([0x1F600], text.MissingCodepoints);
    }

    [FactNeedsFont]
    public void Bold_is_one_pixel_wider_a_glyph_and_italic_leans_without_changing_the_measure()
    {
        using var bench = new TextBench();
        TextRenderer text = bench.Renderer;

        // Three glyphs at one extra pixel each give the 3.
        Assert.Equal(text.Measure("abc", 16).Width + 3, text.Measure("abc", 16, FontStyle.Bold).Width);
        Assert.Equal(text.Measure("abc", 16), text.Measure("abc", 16, FontStyle.Italic));

        text.Draw("l", 0, 100, 16, Ink);
        Vertex[] plain = bench.TakeDraws().Single().Vertices!;
        text.Draw("l", 0, 100, 16, Ink, FontStyle.Bold);
        Vertex[] bold = bench.TakeDraws().Single().Vertices!;
        text.Draw("l", 0, 100, 16, Ink, FontStyle.Italic);
        Vertex[] italic = bench.TakeDraws().Single().Vertices!;

        Assert.Equal(Width(plain) + 1, Width(bold));

        // Above the baseline the italic quad's corners move right, more at the top than at the bottom.
        float bottomShift = italic.Where(v => v.Y == plain.Min(p => p.Y)).Min(v => v.X) - plain.Min(v => v.X);
        // The slant moves corners sideways only, so the italic quad's top corners are found by the
        // plain quad's top Y. The leftmost of them minus the plain left edge is the shift at that
        // height.
        float topShift = italic.Where(v => v.Y == plain.Max(p => p.Y)).Min(v => v.X) - plain.Min(v => v.X);
        Assert.True(topShift > bottomShift && topShift > 0, $"top {topShift}, bottom {bottomShift}");
    }

    [FactNeedsFont]
    public void The_atlas_grows_past_one_page_without_losing_glyphs()
    {
        using var bench = new TextBench(pageSize: 128);
        TextRenderer text = bench.Renderer;
        const int Size = 16;
        // Takes the codepoints from U+4E00 on that the font has. They lie in the basic plane, so
        // s[0] is the whole codepoint.
        string kanji = string.Concat(Enumerable.Range(0x4E00, 400).Select(char.ConvertFromUtf32)
            .Where(s => bench.Face.HasGlyph(s[0])));
        // Twenty glyphs fit on one page, so drawing them gives the single command that is compared
        // after the atlas has grown.
        string firstText = kanji[..20];

        text.Draw(firstText, 0, 100, Size, Ink);
        RenderCommand before = bench.TakeDraws().Single();
        text.Draw(kanji, 0, 100, Size, Ink);
        List<RenderCommand> all = bench.TakeDraws();
        // Counted before the redraw, so the check below shows that old glyphs were not rasterised
        // again.
        int batches = bench.Face.Batches.Count;
        text.Draw(firstText, 0, 100, Size, Ink);
        RenderCommand after = bench.TakeDraws().Single();

        // 128-pixel pages hold about 40 glyphs of 16 pixels: a page is filled before the next is made.
        Assert.InRange(text.AtlasPageCount, 2, (kanji.Length / 30) + 1);
        // One draw call per page: the long text uses glyphs from each page made.
        Assert.Equal(text.AtlasPageCount, all.Count);
        Assert.Equal(batches, bench.Face.Batches.Count);
        Assert.Equal(before, after);

        // What the quads sample is the glyph itself: the page holds its coverage as alpha under white.
        HeadlessTexture page = bench.Device.FindTexture(after.TextureIndex)!;
        // A reference bitmap from a separate face, which leaves the bench's batch count alone.
        GlyphBitmap expected = Fonts.OpenIpa().Rasterize([firstText[0]], Size)[0]!;
        Vertex[] quad = after.Vertices![..6];
        // Texture coordinates are fractions of the page, so multiplying by its size gives texels;
        // rounding removes the float error.
        int left = (int)MathF.Round(quad.Min(v => v.U) * page.Width);
        int bottom = (int)MathF.Round(quad.Min(v => v.V) * page.Height);
        Assert.Equal(expected.Width, (int)MathF.Round(quad.Max(v => v.U) * page.Width) - left);
        Assert.Equal(expected.Height, (int)MathF.Round(quad.Max(v => v.V) * page.Height) - bottom);
        for (int row = 0; row < expected.Height; row++)
        {
            for (int col = 0; col < expected.Width; col++)
            {
                // Row 0 of the bitmap is read from the quad's highest texel row. With a height of
                // 3, rows 0, 1 and 2 are found 2, 1 and 0 texels above bottom.
                Color32 texel = page.GetPixel(left + col, bottom + expected.Height - 1 - row);
                Assert.Equal(expected.Alpha[(row * expected.Width) + col], texel.A);
                Assert.Equal(255, texel.R);
            }
        }
    }

    [FactNeedsFont(Fonts.IpaGothic, Fonts.Misaki)]
    public void Glyphs_a_loaded_font_lacks_come_from_the_default_font()
    {
        using var bench = new TextBench();
        TextRenderer text = bench.Renderer;
        IFont misaki = text.LoadFont("misaki", File.ReadAllBytes(Fonts.Misaki));
        // Searches U+4E00 to U+9FFF for the first kanji that only the default font has, so the
        // test does not depend on a fixed character; First throws if there is none.
        int lacking = Enumerable.Range(0x4E00, 0x5200).First(cp => !misaki.HasGlyph(cp) && bench.Face.HasGlyph(cp));
        string s = char.ConvertFromUtf32(lacking);

        Assert.Equal(text.Measure(s, 16).Width, text.Measure(s, 16, font: misaki).Width);
        Assert.Empty(text.MissingCodepoints);
        Assert.Equal("misaki", misaki.Name);
        Assert.Throws<InvalidDataException>(() => text.LoadFont("broken", [1, 2, 3, 4]));
    }

    [FactNeedsFont]
    public void Drawing_text_seen_before_allocates_nothing()
    {
        using var bench = new TextBench();
        TextRenderer text = bench.Renderer;
        // Recording commands would itself allocate, so it is off. The two draws after it load the
        // glyphs and let buffers grow before counting starts.
        bench.Device.Recording = false;
        text.Draw(Greeting, 0, 100, 16, Ink);
        text.Draw(Greeting, 0, 100, 16, Ink, FontStyle.Italic);

        // The counter covers this thread only, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            // x changes with each pass, so the vertices differ from those of the draw before.
            text.Draw(Greeting, i, 100, 16, Ink, FontStyle.Italic);
            text.Measure(Greeting, 16);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [FactNeedsFont]
    public void Bad_arguments_are_refused()
    {
        using var bench = new TextBench();
        TextRenderer text = bench.Renderer;

        Assert.Throws<ArgumentOutOfRangeException>(() => text.Measure("a", 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => text.Draw("a", 0, 0, -4, Ink));
        // Implementing IFont is not enough: a font that did not come from the renderer is refused,
        // even one that claims to have the glyph.
        Assert.Throws<ArgumentException>(() => text.Measure("a", 16, font: new ForeignFont()));
    }

    private static float Width(Vertex[] quad) => quad.Max(v => v.X) - quad.Min(v => v.X);

    /// <summary>
    /// Makes two vertex lists comparable whatever their order. Duplicates are kept, so a quad drawn
    /// twice would still show as a difference.
    /// </summary>
    private static string[] Sorted(Vertex[] vertices) =>
        vertices.Select(v => $"{v.X},{v.Y},{v.U},{v.V},{v.Color}").Order().ToArray();

    private sealed class ForeignFont : IFont
    {
        public string Name => "foreign";

        public bool HasGlyph(int codepoint) => true;
    }
}
