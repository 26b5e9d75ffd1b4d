using Engine.Platform;

namespace Engine.Text;

/// <summary>A face for a script that a primary face may lack, opened the first time one of its glyphs is needed.</summary>
/// <param name="Script">What the face is for, named in the warning when it cannot be opened.</param>
/// <param name="Open">
/// Opens the face; raises <see cref="FontNotFoundException"/> saying what to install when there is none.
/// </param>
public sealed record FontFallback(string Script, Func<IFontFace> Open);

/// <summary>
/// A face that takes each glyph its primary face lacks from the first fallback face that has it. A fallback is
/// opened only when a codepoint that the primary and the fallbacks before it lack is first asked for; one that
/// cannot be opened is warned about once and passed over from then on. Name and metrics are the primary's. A
/// fallback glyph is rasterised at the size whose em square is the primary's (so that its glyphs are as large) and
/// moved to the primary's baseline; it keeps its own advance at that size, so that measuring and drawing, which
/// both lay out the rasterised glyphs, agree. Main thread only, as the text renderer is.
/// </summary>
public sealed class FallbackFontFace : IFontFace
{
    private readonly IFontFace primary;
    private readonly FontFallback[] fallbacks;
    private readonly IFontFace?[] opened;
    private readonly bool[] tried;
    private readonly IEngineLog? log;

    public FallbackFontFace(IFontFace primary, IEnumerable<FontFallback> fallbacks, IEngineLog? log = null)
    {
        ArgumentNullException.ThrowIfNull(primary);
        ArgumentNullException.ThrowIfNull(fallbacks);
        this.primary = primary;
        this.fallbacks = [.. fallbacks];
        opened = new IFontFace?[this.fallbacks.Length];
        tried = new bool[this.fallbacks.Length];
        this.log = log;
    }

    /// <summary>The face tried first, whose metrics these are.</summary>
    public IFontFace Primary => primary;

    public string Name => primary.Name;

    public bool HasGlyph(int codepoint) => FaceFor(codepoint) != null;

    /// <summary>The face that draws a codepoint: the primary when it has it, else the first fallback that has it; none when no face has it.</summary>
    public IFontFace? FaceFor(int codepoint)
    {
        if (primary.HasGlyph(codepoint))
        {
            return primary;
        }

        for (int i = 0; i < fallbacks.Length; i++)
        {
            if (Fallback(i) is { } face && face.HasGlyph(codepoint))
            {
                return face;
            }
        }

        return null;
    }

    public int LineHeight(int pixelSize) => primary.LineHeight(pixelSize);

    public int Ascent(int pixelSize) => primary.Ascent(pixelSize);

    public float EmSize(int pixelSize) => primary.EmSize(pixelSize);

    public int AverageWidth(int pixelSize) => primary.AverageWidth(pixelSize);

    /// <summary>One rasterising call per face that draws some of the codepoints, in the order they first appear.</summary>
    public GlyphBitmap?[] Rasterize(ReadOnlySpan<int> codepoints, int pixelSize)
    {
        var result = new GlyphBitmap?[codepoints.Length];
        var groups = new List<(IFontFace Face, List<int> Indices)>();
        for (int i = 0; i < codepoints.Length; i++)
        {
            IFontFace? face = FaceFor(codepoints[i]);
            if (face == null)
            {
                continue;
            }

            int g = groups.FindIndex(x => ReferenceEquals(x.Face, face));
            if (g < 0)
            {
                groups.Add((face, [i]));
            }
            else
            {
                groups[g].Indices.Add(i);
            }
        }

        foreach ((IFontFace face, List<int> indices) in groups)
        {
            var wanted = new int[indices.Count];
            for (int k = 0; k < wanted.Length; k++)
            {
                wanted[k] = codepoints[indices[k]];
            }

            if (ReferenceEquals(face, primary))
            {
                GlyphBitmap?[] own = primary.Rasterize(wanted, pixelSize);
                for (int k = 0; k < wanted.Length && k < own.Length; k++)
                {
                    result[indices[k]] = own[k];
                }

                continue;
            }

            (GlyphBitmap?[] bitmaps, int size) = RasterizeMatched(face, wanted, pixelSize);
            int shift = primary.Ascent(pixelSize) - face.Ascent(size);
            for (int k = 0; k < wanted.Length && k < bitmaps.Length; k++)
            {
                if (bitmaps[k] is { } bitmap)
                {
                    result[indices[k]] = shift == 0 ? bitmap : bitmap with { OffsetY = bitmap.OffsetY + shift };
                }
            }
        }

        return result;
    }

    public override string ToString() => Name;

    /// <summary>The pixel size at which <paramref name="face"/>'s em square is the primary's at <paramref name="pixelSize"/>.</summary>
    internal int MatchedSize(IFontFace face, int pixelSize)
    {
        ArgumentNullException.ThrowIfNull(face);
        float em = face.EmSize(pixelSize);
        if (!(em > 0))
        {
            return pixelSize;
        }

        return Math.Max(1, (int)MathF.Round(pixelSize * primary.EmSize(pixelSize) / em));
    }

    // A face that refuses the matched size (larger than it rasterises) draws at the asked size, smaller but drawn.
    private (GlyphBitmap?[] Bitmaps, int Size) RasterizeMatched(IFontFace face, int[] codepoints, int pixelSize)
    {
        int size = MatchedSize(face, pixelSize);
        if (size != pixelSize)
        {
            try
            {
                return (face.Rasterize(codepoints, size), size);
            }
            catch (ArgumentOutOfRangeException)
            {
            }
        }

        return (face.Rasterize(codepoints, pixelSize), pixelSize);
    }

    private IFontFace? Fallback(int i)
    {
        if (tried[i])
        {
            return opened[i];
        }

        tried[i] = true;
        try
        {
            opened[i] = fallbacks[i].Open();
        }
        catch (Exception e) when (e is FontNotFoundException or InvalidDataException or IOException
            or UnauthorizedAccessException)
        {
            log?.Warning($"text: no font for {fallbacks[i].Script} could be opened: {e.Message}");
        }

        return opened[i];
    }
}
