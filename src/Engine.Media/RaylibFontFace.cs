using Engine.Text;
using Raylib_cs;

namespace Engine.Media;

/// <summary>
/// A font opened for rasterising. Which codepoints it has, the advances and the line metrics come from the font's
/// own tables (raylib answers a codepoint the font lacks with an empty or substitute glyph and gives no advance to
/// glyphs without outlines, such as the ideographic space). raylib's <c>LoadFontData</c> draws the bitmaps, one
/// call per batch; the file bytes are pinned only for the duration of each call.
/// </summary>
public sealed class RaylibFontFace : IFontFace
{
    /// <summary>Pixel sizes above this are refused: a glyph bitmap would be larger than any atlas page.</summary>
    public const int MaxPixelSize = 1024;

    private readonly OpenTypeFont font;

    public RaylibFontFace(string name, byte[] file)
    {
        ArgumentNullException.ThrowIfNull(name);
        font = OpenTypeFont.Parse(name, file);
        Name = name;
        CheckRasterizable();
    }

    public string Name { get; }

    public bool HasGlyph(int codepoint) => font.HasGlyph(codepoint);

    /// <summary>Ascent plus descent (hhea) plus the line gap at a pixel size, rounded up.</summary>
    public int LineHeight(int pixelSize)
    {
        CheckSize(pixelSize);
        long span = font.Ascender - font.Descender;
        long total = (span + font.LineGap) * pixelSize;
        return (int)((total + span - 1) / span);
    }

    /// <summary>Baseline distance below the line's top, as raylib places glyphs.</summary>
    public int Ascent(int pixelSize)
    {
        CheckSize(pixelSize);
        return (int)(font.Ascender * font.Scale(pixelSize));
    }

    /// <summary>The em square at a pixel size, which raylib scales to the span of ascent and descent.</summary>
    public float EmSize(int pixelSize)
    {
        CheckSize(pixelSize);
        return font.UnitsPerEm * font.Scale(pixelSize);
    }

    /// <summary>The OS/2 average advance at a pixel size (half the size when the font does not say), at least 1.</summary>
    public int AverageWidth(int pixelSize)
    {
        CheckSize(pixelSize);
        int units = font.AverageCharWidth > 0 ? font.AverageCharWidth : (font.Ascender - font.Descender) / 2;
        return Math.Max(1, (int)MathF.Round(units * font.Scale(pixelSize)));
    }

    public unsafe GlyphBitmap?[] Rasterize(ReadOnlySpan<int> codepoints, int pixelSize)
    {
        CheckSize(pixelSize);
        var result = new GlyphBitmap?[codepoints.Length];

        // Only codepoints the font maps go to raylib (which never gets an empty list: it would load 95 defaults).
        int present = 0;
        Span<int> wanted = codepoints.Length <= 256 ? stackalloc int[codepoints.Length] : new int[codepoints.Length];
        for (int i = 0; i < codepoints.Length; i++)
        {
            if (font.HasGlyph(codepoints[i]))
            {
                wanted[present++] = codepoints[i];
            }
        }

        if (present == 0)
        {
            return result;
        }

        byte[] data = font.Data;
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* list = wanted)
        {
            glyphs = Raylib.LoadFontData(file, data.Length, pixelSize, list, present, FontType.Default);
        }

        if (glyphs == null)
        {
            throw new InvalidDataException($"font '{Name}': raylib could not rasterise it at {pixelSize} px");
        }

        try
        {
            int k = 0;
            for (int i = 0; i < codepoints.Length; i++)
            {
                int cp = codepoints[i];
                if (font.HasGlyph(cp))
                {
                    result[i] = ToBitmap(glyphs[k++], cp, pixelSize);
                }
            }
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, present);
        }

        return result;
    }

    public override string ToString() => Name;

    private unsafe GlyphBitmap ToBitmap(in GlyphInfo glyph, int codepoint, int pixelSize)
    {
        int advance = font.AdvancePixels(font.GlyphIndex(codepoint), pixelSize);
        Image image = glyph.Image;
        int w = image.Width;
        int h = image.Height;
        if (glyph.Value != codepoint || image.Data == null || w <= 0 || h <= 0
            || image.Format != PixelFormat.UncompressedGrayscale)
        {
            return new GlyphBitmap(codepoint, 0, 0, 0, 0, advance, []);
        }

        var alpha = new ReadOnlySpan<byte>(image.Data, w * h).ToArray();

        // raylib gives the space a blank bitmap of the whole line box; an empty glyph needs no atlas room.
        if (!alpha.AsSpan().ContainsAnyExcept((byte)0))
        {
            return new GlyphBitmap(codepoint, 0, 0, 0, 0, advance, []);
        }

        return new GlyphBitmap(codepoint, w, h, glyph.OffsetX, glyph.OffsetY, advance, alpha);
    }

    // The tables can look right while the outlines are unreadable to raylib: rasterise one glyph now, so that
    // such a file fails when it is opened rather than when text first needs it.
    private unsafe void CheckRasterizable()
    {
        int probe = -1;
        foreach (int cp in (ReadOnlySpan<int>)['A', 0x3042, '0', ' '])
        {
            if (font.HasGlyph(cp))
            {
                probe = cp;
                break;
            }
        }

        if (probe < 0)
        {
            return;
        }

        byte[] data = font.Data;
        fixed (byte* file = data)
        {
            GlyphInfo* glyphs = Raylib.LoadFontData(file, data.Length, 16, &probe, 1, FontType.Default);
            if (glyphs == null)
            {
                throw new InvalidDataException($"font '{Name}' cannot be used: raylib cannot read its outlines");
            }

            Raylib.UnloadFontData(glyphs, 1);
        }
    }

    private static void CheckSize(int pixelSize)
    {
        if (pixelSize <= 0 || pixelSize > MaxPixelSize)
        {
            throw new ArgumentOutOfRangeException(nameof(pixelSize), pixelSize,
                $"pixel size must be between 1 and {MaxPixelSize}");
        }
    }
}
