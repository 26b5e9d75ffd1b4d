using System.Text;
using Engine.Platform;
using Engine.Rendering;

namespace Engine.Text;

/// <summary>
/// Text from dynamic glyph atlases: one atlas per font, pixel size and weight, made of shelf-packed RGBA pages
/// (white with the glyph's coverage as alpha, point filtered). A text's glyphs that the atlas lacks are rasterised
/// in one batch the first time the text is measured or drawn, so measuring and drawing always see the same glyphs.
/// Both run one layout routine: the pen moves by whole-pixel advances and "\n" starts a line one line height down.
/// Glyphs a font lacks come from the default font; a codepoint no font has is drawn as a hollow box of the font's
/// average width, listed in <see cref="MissingCodepoints"/> and logged once. Bold glyphs are widened by one pixel
/// (and advance one pixel more); italic quads lean right above the baseline without changing any measure.
/// A draw makes one triangle-list call per atlas page the text touches, from vertex buffers that are reused.
/// </summary>
public sealed class TextRenderer : ITextRenderer, IDisposable
{
    /// <summary>The usual side of an atlas page.</summary>
    public const int DefaultPageSize = 1024;

    /// <summary>Horizontal lean of italic text per pixel above the baseline.</summary>
    public const float ItalicSlant = 0.2f;

    private const int Padding = 1;
    private const int WhiteBlock = 3;

    private readonly IRenderDevice device;
    private readonly IFontRasterizer rasterizer;
    private readonly IFontFace defaultFace;
    private readonly IEngineLog? log;
    private readonly int pageSize;
    private readonly Dictionary<AtlasKey, Atlas> atlases = [];
    private readonly List<int> missing = [];
    private readonly HashSet<int> missingSet = [];

    // Scratch state reused by every call, so that text seen before costs no allocation.
    private readonly HashSet<int> pendingSet = [];
    private readonly List<int> pendingOwn = [];
    private readonly List<int> pendingFallback = [];
    private byte[] uploadBuffer = new byte[64 * 64 * 4];
    private int pageCount;
    private bool disposed;

    public TextRenderer(IRenderDevice device, IFontRasterizer rasterizer, IFontFace defaultFont,
        IEngineLog? log = null, int atlasPageSize = DefaultPageSize)
    {
        ArgumentNullException.ThrowIfNull(device);
        ArgumentNullException.ThrowIfNull(rasterizer);
        ArgumentNullException.ThrowIfNull(defaultFont);
        if (atlasPageSize < 16)
        {
            throw new ArgumentOutOfRangeException(nameof(atlasPageSize), atlasPageSize, "atlas pages need at least 16 pixels a side");
        }

        this.device = device;
        this.rasterizer = rasterizer;
        defaultFace = defaultFont;
        this.log = log;
        pageSize = Math.Min(atlasPageSize, device.MaxTextureSize);
    }

    public IFont DefaultFont => defaultFace;

    public IReadOnlyList<int> MissingCodepoints => missing;

    /// <summary>Atlas pages made so far, over every font, size and weight.</summary>
    public int AtlasPageCount => pageCount;

    public IFont LoadFont(string name, byte[] file) => rasterizer.Open(name, file);

    public int LineHeight(int pixelSize, IFont? font = null)
    {
        CheckSize(pixelSize);
        return Resolve(font).LineHeight(pixelSize);
    }

    public TextSize Measure(ReadOnlySpan<char> text, int pixelSize, FontStyle style = FontStyle.Normal,
        IFont? font = null)
    {
        CheckSize(pixelSize);
        Atlas atlas = Prepare(text, pixelSize, style, font);
        return Layout(atlas, text, draw: false, 0, 0, default, italic: false);
    }

    public void Draw(ReadOnlySpan<char> text, float x, float top, int pixelSize, Color32 color,
        FontStyle style = FontStyle.Normal, IFont? font = null)
    {
        CheckSize(pixelSize);
        Atlas atlas = Prepare(text, pixelSize, style, font);
        foreach (Page page in atlas.Pages)
        {
            page.VertexCount = 0;
        }

        // Whole pixels keep point-filtered glyphs crisp; the measure is in whole pixels too.
        Layout(atlas, text, draw: true, MathF.Floor(x + 0.5f), MathF.Floor(top + 0.5f), color,
            italic: (style & FontStyle.Italic) != 0);

        foreach (Page page in atlas.Pages)
        {
            if (page.VertexCount > 0)
            {
                device.DrawTriangles(page.Vertices.AsSpan(0, page.VertexCount), page.Texture);
            }
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        foreach (Atlas atlas in atlases.Values)
        {
            foreach (Page page in atlas.Pages)
            {
                page.Texture.Dispose();
            }
        }

        atlases.Clear();
    }

    // The one layout of a text: measuring and drawing walk the same pens.
    private TextSize Layout(Atlas atlas, ReadOnlySpan<char> text, bool draw, float x, float top, Color32 color,
        bool italic)
    {
        int pen = 0;
        int widest = 0;
        int line = 0;
        for (int i = 0; i < text.Length;)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp == '\n')
            {
                widest = Math.Max(widest, pen);
                pen = 0;
                line++;
                continue;
            }

            if (IsInvisible(cp))
            {
                continue;
            }

            Glyph glyph = atlas.Glyphs[cp];
            if (draw)
            {
                float lineTop = top - (line * atlas.LineHeight);
                if (glyph.Missing)
                {
                    EmitBox(atlas, x + pen, lineTop, glyph.Advance, color, italic);
                }
                else if (glyph.Width > 0)
                {
                    EmitGlyph(atlas, glyph, x + pen, lineTop, color, italic);
                }
            }

            pen += glyph.Advance;
        }

        widest = Math.Max(widest, pen);
        return new TextSize(widest, (line + 1) * atlas.LineHeight);
    }

    private void EmitGlyph(Atlas atlas, in Glyph glyph, float penX, float lineTop, Color32 color, bool italic)
    {
        Page page = atlas.Pages[glyph.Page];
        float left = penX + glyph.OffsetX;
        float topY = lineTop - glyph.OffsetY;
        float scale = 1f / page.Size;
        float u0 = glyph.X * scale;
        float v0 = glyph.Y * scale;
        float u1 = (glyph.X + glyph.Width) * scale;
        float v1 = (glyph.Y + glyph.Height) * scale;
        float baseline = lineTop - atlas.Ascent;
        EmitQuad(page, left, topY - glyph.Height, left + glyph.Width, topY, u0, v0, u1, v1, color,
            italic ? baseline : float.NaN);
    }

    // A hollow box standing on the baseline, drawn from the white block of the first page.
    private void EmitBox(Atlas atlas, float penX, float lineTop, int advance, Color32 color, bool italic)
    {
        Page page = atlas.Pages[0];
        float baseline = lineTop - atlas.Ascent;
        int thickness = Math.Max(1, atlas.PixelSize / 16);
        int inset = advance >= 4 ? 1 : 0;
        float x0 = penX + inset;
        float x1 = penX + advance - inset;
        float y0 = baseline;
        float y1 = Math.Min(lineTop, baseline + Math.Max(thickness * 2 + 1, (int)MathF.Round(atlas.PixelSize * 0.7f)));
        float slant = italic ? baseline : float.NaN;
        float w = page.WhiteTexel;
        float t = Math.Min(thickness, (x1 - x0) / 2);
        EmitQuad(page, x0, y1 - thickness, x1, y1, w, w, w, w, color, slant); // top
        EmitQuad(page, x0, y0, x1, y0 + thickness, w, w, w, w, color, slant); // bottom
        EmitQuad(page, x0, y0 + thickness, x0 + t, y1 - thickness, w, w, w, w, color, slant); // left
        EmitQuad(page, x1 - t, y0 + thickness, x1, y1 - thickness, w, w, w, w, color, slant); // right
    }

    private static void EmitQuad(Page page, float x0, float y0, float x1, float y1, float u0, float v0, float u1,
        float v1, Color32 color, float italicBaseline)
    {
        float shift0 = 0;
        float shift1 = 0;
        if (!float.IsNaN(italicBaseline))
        {
            shift0 = (y0 - italicBaseline) * ItalicSlant;
            shift1 = (y1 - italicBaseline) * ItalicSlant;
        }

        if (page.VertexCount + 6 > page.Vertices.Length)
        {
            Array.Resize(ref page.Vertices, Math.Max(96, page.Vertices.Length * 2));
        }

        Span<Vertex> v = page.Vertices.AsSpan(page.VertexCount, 6);
        var bl = new Vertex(x0 + shift0, y0, 0, u0, v0, color);
        var br = new Vertex(x1 + shift0, y0, 0, u1, v0, color);
        var tr = new Vertex(x1 + shift1, y1, 0, u1, v1, color);
        var tl = new Vertex(x0 + shift1, y1, 0, u0, v1, color);
        v[0] = bl;
        v[1] = br;
        v[2] = tr;
        v[3] = bl;
        v[4] = tr;
        v[5] = tl;
        page.VertexCount += 6;
    }

    // Finds the atlas and adds every glyph of the text it lacks: one rasterising call for the font's own glyphs,
    // one for those taken from the default font.
    private Atlas Prepare(ReadOnlySpan<char> text, int pixelSize, FontStyle style, IFont? font)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        IFontFace face = Resolve(font);
        bool bold = (style & FontStyle.Bold) != 0;
        var key = new AtlasKey(face, pixelSize, bold);
        if (!atlases.TryGetValue(key, out Atlas? atlas))
        {
            atlas = new Atlas(face, pixelSize, bold, face.LineHeight(pixelSize), face.Ascent(pixelSize),
                face.AverageWidth(pixelSize) + (bold ? 1 : 0));
            atlases.Add(key, atlas);
            AddPage(atlas);
        }

        pendingSet.Clear();
        pendingOwn.Clear();
        pendingFallback.Clear();
        for (int i = 0; i < text.Length;)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp == '\n' || IsInvisible(cp) || atlas.Glyphs.ContainsKey(cp) || !pendingSet.Add(cp))
            {
                continue;
            }

            if (face.HasGlyph(cp))
            {
                pendingOwn.Add(cp);
            }
            else if (face != defaultFace && defaultFace.HasGlyph(cp))
            {
                pendingFallback.Add(cp);
            }
            else
            {
                AddMissing(atlas, cp);
            }
        }

        AddGlyphs(atlas, face, pendingOwn);
        AddGlyphs(atlas, defaultFace, pendingFallback);
        return atlas;
    }

    private void AddGlyphs(Atlas atlas, IFontFace source, List<int> codepoints)
    {
        if (codepoints.Count == 0)
        {
            return;
        }

        GlyphBitmap?[] bitmaps = source.Rasterize(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(codepoints),
            atlas.PixelSize);
        for (int i = 0; i < codepoints.Count; i++)
        {
            GlyphBitmap? bitmap = i < bitmaps.Length ? bitmaps[i] : null;
            if (bitmap == null)
            {
                AddMissing(atlas, codepoints[i]);
                continue;
            }

            atlas.Glyphs[codepoints[i]] = Place(atlas, atlas.Bold ? Embolden(bitmap) : bitmap);
        }
    }

    private void AddMissing(Atlas atlas, int cp)
    {
        atlas.Glyphs[cp] = new Glyph { Missing = true, Advance = atlas.BoxWidth };
        if (missingSet.Add(cp))
        {
            missing.Add(cp);
            log?.Warning($"text: no font has U+{cp:X4} {Describe(cp)}; it is drawn as a box");
        }
    }

    // Puts a glyph's coverage into the atlas and returns where it went.
    private Glyph Place(Atlas atlas, GlyphBitmap bitmap)
    {
        var glyph = new Glyph
        {
            OffsetX = bitmap.OffsetX,
            OffsetY = bitmap.OffsetY,
            Advance = bitmap.Advance,
        };
        int w = bitmap.Width;
        int h = bitmap.Height;
        if (w <= 0 || h <= 0 || bitmap.Alpha.Length < w * h)
        {
            return glyph;
        }

        if (!TryAllocate(atlas.Pages[^1], w + Padding, h + Padding, out int x, out int y))
        {
            Page fresh = AddPage(atlas);
            if (!TryAllocate(fresh, w + Padding, h + Padding, out x, out y))
            {
                log?.Warning($"text: glyph U+{bitmap.Codepoint:X4} ({w}x{h}) is larger than an atlas page; it is not drawn");
                return glyph;
            }
        }

        int bytes = w * h * 4;
        if (uploadBuffer.Length < bytes)
        {
            uploadBuffer = new byte[Math.Max(bytes, uploadBuffer.Length * 2)];
        }

        // Coverage rows come from the top; texture rows count from the bottom.
        Span<byte> rgba = uploadBuffer.AsSpan(0, bytes);
        for (int row = 0; row < h; row++)
        {
            ReadOnlySpan<byte> src = bitmap.Alpha.AsSpan(row * w, w);
            Span<byte> dst = rgba.Slice((h - 1 - row) * w * 4, w * 4);
            for (int c = 0; c < w; c++)
            {
                dst[(c * 4) + 0] = 255;
                dst[(c * 4) + 1] = 255;
                dst[(c * 4) + 2] = 255;
                dst[(c * 4) + 3] = src[c];
            }
        }

        Page page = atlas.Pages[^1];
        page.Texture.SetPixels(new RectInt(x, y, w, h), rgba);
        glyph.Page = atlas.Pages.Count - 1;
        glyph.X = x;
        glyph.Y = y;
        glyph.Width = w;
        glyph.Height = h;
        return glyph;
    }

    private Page AddPage(Atlas atlas)
    {
        int size = Math.Min(device.MaxTextureSize, Math.Max(pageSize, RoundUpToPowerOfTwo((atlas.PixelSize * 2) + 8)));
        ITexture texture = device.CreateTexture(size, size, default, TextureFilter.Point, TextureWrap.Clamp);
        var page = new Page(texture, size);

        // A small white block for boxes: sampled at its centre texel, so point filtering gives pure white.
        Span<byte> white = stackalloc byte[WhiteBlock * WhiteBlock * 4];
        white.Fill(255);
        TryAllocate(page, WhiteBlock + Padding, WhiteBlock + Padding, out int wx, out int wy);
        texture.SetPixels(new RectInt(wx, wy, WhiteBlock, WhiteBlock), white);
        page.WhiteTexel = (wx + (WhiteBlock / 2f)) / size;
        atlas.Pages.Add(page);
        pageCount++;
        return page;
    }

    // Shelf packing: the lowest shelf that fits, else a new shelf above the others.
    private static bool TryAllocate(Page page, int w, int h, out int x, out int y)
    {
        x = 0;
        y = 0;
        if (w > page.Size || h > page.Size)
        {
            return false;
        }

        Shelf? best = null;
        foreach (Shelf shelf in page.Shelves)
        {
            if (shelf.Height >= h && shelf.NextX + w <= page.Size && (best == null || shelf.Height < best.Height))
            {
                best = shelf;
            }
        }

        if (best == null)
        {
            int height = Math.Min(page.Size - page.NextShelfY, (h + 3) & ~3);
            if (height < h)
            {
                return false;
            }

            best = new Shelf(page.NextShelfY, height);
            page.Shelves.Add(best);
            page.NextShelfY += height;
        }

        x = best.NextX;
        y = best.Y;
        best.NextX += w;
        return true;
    }

    // One pixel wider: each pixel also takes the coverage of its left neighbour.
    private static GlyphBitmap Embolden(GlyphBitmap g)
    {
        if (g.Width <= 0 || g.Height <= 0)
        {
            return g with { Advance = g.Advance + 1 };
        }

        int w = g.Width + 1;
        var alpha = new byte[w * g.Height];
        for (int row = 0; row < g.Height; row++)
        {
            ReadOnlySpan<byte> src = g.Alpha.AsSpan(row * g.Width, g.Width);
            Span<byte> dst = alpha.AsSpan(row * w, w);
            for (int c = 0; c < w; c++)
            {
                byte here = c < g.Width ? src[c] : (byte)0;
                byte left = c > 0 ? src[c - 1] : (byte)0;
                dst[c] = Math.Max(here, left);
            }
        }

        return g with { Width = w, Advance = g.Advance + 1, Alpha = alpha };
    }

    private IFontFace Resolve(IFont? font) => font switch
    {
        null => defaultFace,
        IFontFace face => face,
        _ => throw new ArgumentException($"font '{font.Name}' was not loaded through a text renderer", nameof(font)),
    };

    private static int NextCodepoint(ReadOnlySpan<char> text, ref int i)
    {
        char c = text[i++];
        if (char.IsHighSurrogate(c) && i < text.Length && char.IsLowSurrogate(text[i]))
        {
            return char.ConvertToUtf32(c, text[i++]);
        }

        return char.IsSurrogate(c) ? 0xFFFD : c;
    }

    // Control characters, joiners, the byte-order mark and variation selectors take no room and draw nothing.
    private static bool IsInvisible(int cp) =>
        cp < 0x20 || cp == 0x7F || (cp >= 0x200B && cp <= 0x200F) || cp == 0x2060 || cp == 0xFEFF
        || (cp >= 0xFE00 && cp <= 0xFE0F) || (cp >= 0xE0100 && cp <= 0xE01EF);

    private static string Describe(int cp) =>
        Rune.IsValid(cp) && !Rune.IsControl(new Rune(cp)) ? $"'{char.ConvertFromUtf32(cp)}'" : "(unprintable)";

    private static int RoundUpToPowerOfTwo(int v) => (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)v);

    private static void CheckSize(int pixelSize)
    {
        if (pixelSize <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(pixelSize), pixelSize, "pixel size must be positive");
        }
    }

    private readonly record struct AtlasKey(IFontFace Face, int PixelSize, bool Bold);

    private struct Glyph
    {
        public int Page;
        public int X;
        public int Y;
        public int Width;
        public int Height;
        public int OffsetX;
        public int OffsetY;
        public int Advance;
        public bool Missing;
    }

    private sealed class Atlas(IFontFace face, int pixelSize, bool bold, int lineHeight, int ascent, int boxWidth)
    {
        public IFontFace Face { get; } = face;

        public int PixelSize { get; } = pixelSize;

        public bool Bold { get; } = bold;

        public int LineHeight { get; } = lineHeight;

        public int Ascent { get; } = ascent;

        public int BoxWidth { get; } = boxWidth;

        public Dictionary<int, Glyph> Glyphs { get; } = [];

        public List<Page> Pages { get; } = [];
    }

    private sealed class Page(ITexture texture, int size)
    {
        public Vertex[] Vertices = [];

        public ITexture Texture { get; } = texture;

        public int Size { get; } = size;

        public List<Shelf> Shelves { get; } = [];

        public int NextShelfY { get; set; }

        public int VertexCount { get; set; }

        public float WhiteTexel { get; set; }
    }

    private sealed class Shelf(int y, int height)
    {
        public int Y { get; } = y;

        public int Height { get; } = height;

        public int NextX { get; set; }
    }
}
