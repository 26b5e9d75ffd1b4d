using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game;

/// <summary>
/// Numbers drawn with the glyph frames of a number sheet (one animation of the number package per sheet): digits 0
/// to 9 are frames 0 to 9, symbols follow; a glyph string's character c draws frame c - 48.
/// </summary>
public partial class AppData
{
    // Number sheets of the number package.
    public const int RESNUM_SEB_NUM00 = 0;
    public const int RESNUM_SEB_NUM01 = 1;
    public const int RESNUM_SEB_NUM02 = 2;
    public const int RESNUM_SEB_NUM03 = 3;
    public const int RESNUM_SEB_NUM04 = 4;
    public const int RESNUM_SEB_NUM06A = 6;
    public const int RESNUM_SEB_NUM06B = 7;
    public const int RESNUM_SEB_NUM07A = 8;
    public const int RESNUM_SEB_NUM04B = 9;
    public const int RESNUM_SEB_NUM07B = 10;
    public const int RESNUM_SEB_MONTH01 = 11;
    public const int RESNUM_SEB_NUM10 = 12;
    public const int RESNUM_SEB_NUM11 = 13;
    public const int RESNUM_SEB_NUM12_YELLOW = 14;
    public const int RESNUM_SEB_NUM12_BLUE = 15;
    public const int RESNUM_SEB_NUM12_RED = 16;
    public const int RESNUM_SEB_NUM12_GREE = 17;
    public const int RESNUM_SEB_BLUE = 20;
    public const int RESNUM_SEB_YELLOW = 21;
    public const int RESNUM_SEB_RED = 22;
    public const int RESNUM_SEB_GREEN_MINI = 23;
    public const int RESNUM_SEB_TIME = 24;
    public const int RESNUM_SEB_PINK = 25;
    public const int RESNUM_SEB_NUM99 = 30;
    public const int RESNUM_SEB_NUM12_SMALL_YELLOW = 31;
    public const int RESNUM_SEB_NUM12_SMALL_BLUE = 32;
    public const int RESNUM_SEB_NUM12_SMALL_RED = 33;
    public const int RESNUM_SEB_NUM12_SMALL_GREEN = 34;
    public const int RESNUM_SEB_NUM12_BIG_YELLOW = 35;
    public const int RESNUM_SEB_NUM12_BIG_BLUE = 36;
    public const int RESNUM_SEB_NUM12_BIG_RED = 37;
    public const int RESNUM_SEB_NUM12_BIG_GREEN = 38;
    public const int RESNUM_SEB_NUM_MINI_TIME = 39;
    public const int RESNUM_SEB_NUM_NUM_STAIR00 = 40;

    // Symbol frames of a sheet.
    public const int NUM_FRAME_PLUS = 12;
    public const int NUM_FRAME_MINUS = 13;
    public const int NUM_FRAME_YEN = 14;
    public const int NUM_FRAME_NIN = 15;
    public const int NUM_FRAME_PERCENT = 16;
    public const int NUM_FRAME_KO = 17;
    public const int NUM_FRAME_MUL = 21;
    public const int NUM_FRAME_GOLD = 22;
    public const int NUM_FRAME_SLUSH = 23;

    // One-character glyph strings: the character's code less 48 is the symbol's frame.
    public const string NUM_PLUS = "<";
    public const string NUM_MINUS = "=";
    public const string NUM_YEN = ">";
    public const string NUM_NIN = "?";
    public const string NUM_PERCENT = "@";
    public const string NUM_KO = "A";
    public const string NUM_DOT = "B";
    public const string NUM_HIKI = "C";
    public const string NUM_MUL = "E";
    public const string NUM_GOLD = "F";
    public const string NUM_KAI = "H";
    public const string NUM_NO_SYMBOL = "";

    private const int AnchorCenter = GraphicsContext.ANCHOR_CENTER;
    private const int AnchorRight = GraphicsContext.ANCHOR_RIGHT;
    private const int AnchorMiddle = GraphicsContext.ANCHOR_MIDDLE;
    private const int AnchorBottom = GraphicsContext.ANCHOR_BOTTOM;

    /// <summary>The digit count of a value: 1 below 10 (every negative value too), else its number of decimal digits.</summary>
    public static int GetFig(long value)
    {
        int n = 1;
        while (value >= 10)
        {
            value /= 10;
            n++;
        }
        return n;
    }

    public int DrawNumImage(GraphicsContext g, int seb, long value, int x, int y) =>
        DrawNumImage(g, seb, NUM_NO_SYMBOL, value, NUM_NO_SYMBOL, x, y, 0, GraphicsContext.ANCHOR_LEFT);

    public int DrawNumImage(GraphicsContext g, int seb, long value, int x, int y, int padding) =>
        DrawNumImage(g, seb, NUM_NO_SYMBOL, value, NUM_NO_SYMBOL, x, y, padding, GraphicsContext.ANCHOR_LEFT);

    public int DrawNumImage(GraphicsContext g, int seb, long value, int x, int y, int padding, int anchor) =>
        DrawNumImage(g, seb, NUM_NO_SYMBOL, value, NUM_NO_SYMBOL, x, y, padding, anchor);

    public int DrawNumImage(GraphicsContext g, int seb, string header, long value, string footer, int x, int y) =>
        DrawNumImage(g, seb, header, value, footer, x, y, 0, GraphicsContext.ANCHOR_LEFT);

    public int DrawNumImage(GraphicsContext g, int seb, string header, long value, string footer, int x, int y, int padding) =>
        DrawNumImage(g, seb, header, value, footer, x, y, padding, GraphicsContext.ANCHOR_LEFT);

    /// <summary>
    /// A number on sheet <paramref name="seb"/>: the header's glyphs, a minus glyph for a negative value (only on a
    /// sheet that has it, though its slot is counted in the width either way), the digits, the footer's glyphs; each
    /// glyph one slot of the sheet's glyph width plus <paramref name="padding"/>. Placed by the anchor bits on the
    /// whole width; the left x is returned.
    /// </summary>
    public int DrawNumImage(GraphicsContext g, int seb, string header, long value, string footer, int x, int y, int padding, int anchor)
    {
        ArgumentNullException.ThrowIfNull(g);
        ArgumentNullException.ThrowIfNull(header);
        ArgumentNullException.ThrowIfNull(footer);
        if (NumSeb(seb) is not { } sheet || !GlyphSize(sheet, out int w, out int h))
        {
            return x;
        }
        bool neg = value < 0;
        ulong m = Magnitude(value);
        int n = Fig(m);
        int step = w + padding;
        int width = (step * ((neg ? n + 1 : n) + header.Length + footer.Length)) - padding;
        int left = AnchorX(x, width, anchor);
        int top = AnchorY(y, h, anchor);
        int cx = DrawGlyphs(g, sheet, header, left, top, step);
        if (neg && sheet.GetMaxFrame() > NUM_FRAME_MINUS)
        {
            DrawGlyph(g, sheet, NUM_FRAME_MINUS, cx, top);
            cx += step;
        }
        cx = DrawDigits(g, sheet, m, n, cx, top, step);
        DrawGlyphs(g, sheet, footer, cx, top, step);
        return left;
    }

    /// <summary>The magnitude of a value as an unsigned number, so that the most negative long has one too.</summary>
    private static ulong Magnitude(long value) => value < 0 ? unchecked(0UL - (ulong)value) : (ulong)value;

    // The digit count of a magnitude: 1 below 10.
    private static int Fig(ulong m)
    {
        int n = 1;
        while (m >= 10)
        {
            m /= 10;
            n++;
        }
        return n;
    }

    // The n digits of a magnitude, most significant first, one slot each; the x after the last slot.
    private int DrawDigits(GraphicsContext g, Seb sheet, ulong m, int n, int x, int y, int step, int scale = Unscaled)
    {
        ulong div = 1;
        for (int i = 1; i < n; i++)
        {
            div *= 10;
        }
        for (int i = 0; i < n; i++)
        {
            DrawGlyph(g, sheet, (int)(m / div % 10), x, y, scale);
            x += step;
            div /= 10;
        }
        return x;
    }

    public int DrawNumImage(GraphicsContext g, int seb, string value, int x, int y) =>
        DrawNumImage(g, seb, value, x, y, 0, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP);

    public int DrawNumImage(GraphicsContext g, int seb, string value, int x, int y, int padding) =>
        DrawNumImage(g, seb, value, x, y, padding, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP);

    /// <summary>The glyphs of a string, one slot each, placed by the anchor bits; the width is returned.</summary>
    public int DrawNumImage(GraphicsContext g, int seb, string value, int x, int y, int padding, int anchor)
    {
        ArgumentNullException.ThrowIfNull(g);
        ArgumentNullException.ThrowIfNull(value);
        if (NumSeb(seb) is not { } sheet || !GlyphSize(sheet, out int w, out int h))
        {
            return 0;
        }
        int step = w + padding;
        int width = (value.Length * step) - padding;
        DrawGlyphs(g, sheet, value, AnchorX(x, width, anchor), AnchorY(y, h, anchor), step);
        return width;
    }

    private static int AnchorX(int x, int width, int anchor) =>
        (anchor & AnchorCenter) != 0 ? x - (width / 2) : (anchor & AnchorRight) != 0 ? x - width : x;

    private static int AnchorY(int y, int h, int anchor) =>
        (anchor & AnchorMiddle) != 0 ? y - (h / 2) : (anchor & AnchorBottom) != 0 ? y - h : y;

    // The glyph width and height: layer 0 of frame 0. A sheet without it has nothing to draw.
    private static bool GlyphSize(Seb sheet, out int w, out int h)
    {
        int[]? sp = sheet.GetSprite(0, 0);
        w = sp?[Seb.SP_W] ?? 0;
        h = sp?[Seb.SP_H] ?? 0;
        return sp != null;
    }

    // Each character's glyph in its slot (a space only takes its slot); the x after the last slot.
    private int DrawGlyphs(GraphicsContext g, Seb sheet, string glyphs, int x, int y, int step, int scale = Unscaled)
    {
        foreach (char c in glyphs)
        {
            if (c != ' ')
            {
                DrawGlyph(g, sheet, c - '0', x, y, scale);
            }
            x += step;
        }
        return x;
    }

    // A glyph drawn at the sheet's own size rather than through the scaled sprite form.
    private const int Unscaled = int.MinValue;

    // A glyph the sheet has no frame for draws nothing (its slot stays empty), logged once per sheet and frame: the
    // sheet's own drawing would wrap the frame into its count and show another glyph. Drawn as the frame is, or its
    // textured layers at a scale in per cent.
    private void DrawGlyph(GraphicsContext g, Seb sheet, int frame, int x, int y, int scale = Unscaled)
    {
        if ((uint)frame >= (uint)sheet.GetMaxFrame())
        {
            if (FirstReport(sheet, frame))
            {
                Log.Info("the number sheet " + sheet.GetName() + " has no glyph frame " + frame + " of its "
                    + sheet.GetMaxFrame() + ": the glyph is not drawn");
            }
            return;
        }
        if (scale == Unscaled)
        {
            sheet.DrawFrame(g, x, y, sheet.img, sheet.Resource?.CustomImages, frame, -1);
        }
        else
        {
            DrawSebScale2(g, x, y, sheet, frame, scale, null, null);
        }
    }
}
