using System.Globalization;
using System.Text;
using DuvizUrurary.Resource;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game;

/// <summary>
/// The number sheet forms beyond the plain number: with a plus or minus glyph, scaled, with thousands separators,
/// money, tickets and research points with their icons, tenths, a count towards a target, times, hundredths and a
/// value over a maximum; the text with thousands separators and the top bar's height. Magnitudes are unsigned, so
/// the most negative long draws as it reads.
/// </summary>
public partial class AppData
{
    // Icons drawn in front of amounts, from the common package.
    public const int RESCOM_SEB_ICON_POINT = 165;
    public const int ICONPOINT_TICKET = 0;
    public const int ICONPOINT_MONEY = 1;
    public const int RESCOM_SEB_ICON_MEDAL = 176;

    /// <summary>The interface package's top bar, whose height the screens lay out against.</summary>
    public const int RESINTERFACE_SEB_WBAR = 41;

    // Frames of a sheet beyond its digits and the symbols of the glyph strings.
    private const int NumFrameSeparator = 10;
    private const int NumFrameDot = 18;

    // The sheet an amount below zero is drawn on, with the minus glyph in front.
    private const int NegativeSheet = RESNUM_SEB_RED;

    /// <summary>
    /// The digits of a value after a sign glyph: a minus for a value below zero on a sheet that has it, a plus for any
    /// other value on a sheet that has that; the width counts the sign's slot either way. Returns the left x.
    /// </summary>
    public int DrawNumImagePlusMinus(GraphicsContext g, int seb, long value, string footer, int x, int y, int padding, int anchor)
    {
        ArgumentNullException.ThrowIfNull(g);
        ArgumentNullException.ThrowIfNull(footer);
        if (NumSeb(seb) is not { } sheet || !GlyphSize(sheet, out int w, out int h))
        {
            return x;
        }
        ulong m = Magnitude(value);
        int n = Fig(m);
        int step = w + padding;
        int left = AnchorX(x, ((n + footer.Length + 1) * step) - padding, anchor);
        int top = AnchorY(y, h, anchor);
        int cx = left;
        int frames = sheet.GetMaxFrame();
        if (value < 0 && frames > NUM_FRAME_MINUS)
        {
            DrawGlyph(g, sheet, NUM_FRAME_MINUS, cx, top);
            cx += step;
        }
        else if (value >= 0 && frames >= NUM_FRAME_MINUS)
        {
            DrawGlyph(g, sheet, NUM_FRAME_PLUS, cx, top);
            cx += step;
        }
        cx = DrawDigits(g, sheet, m, n, cx, top, step);
        DrawGlyphs(g, sheet, footer, cx, top, step);
        return left;
    }

    /// <summary>The core number form with its glyphs at <paramref name="scale"/> per cent: slots and anchoring scale with them.</summary>
    public int DrawNumImageScale(GraphicsContext g, int seb, string header, long value, string footer, int x, int y, int padding, int anchor, int scale)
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
        int step = padding + (scale * w / 100);
        int left = AnchorX(x, (step * ((neg ? n + 1 : n) + header.Length + footer.Length)) - padding, anchor);
        int top = (anchor & AnchorMiddle) != 0 ? y - (scale * h / 200) : (anchor & AnchorBottom) != 0 ? y - (scale * h / 100) : y;
        int cx = DrawGlyphs(g, sheet, header, left, top, step, scale);
        if (neg && sheet.GetMaxFrame() > NUM_FRAME_MINUS)
        {
            DrawGlyph(g, sheet, NUM_FRAME_MINUS, cx, top, scale);
            cx += step;
        }
        cx = DrawDigits(g, sheet, m, n, cx, top, step, scale);
        DrawGlyphs(g, sheet, footer, cx, top, step, scale);
        return left;
    }

    /// <summary>
    /// A value with the separator glyph between every group of three digits counted from the right; a header or
    /// footer counts one slot in the width whatever its length. Values below zero draw their digits without a sign.
    /// Returns the left x.
    /// </summary>
    public int DrawNumConnmaImage(GraphicsContext g, int seb, string header, long value, string footer, int x, int y, int padding, int anchor)
    {
        ArgumentNullException.ThrowIfNull(g);
        return NumSeb(seb) is { } sheet ? DrawSeparated(g, sheet, header, Magnitude(value), footer, x, y, padding, anchor) : x;
    }

    private int DrawSeparated(GraphicsContext g, Seb sheet, string header, ulong m, string footer, int x, int y, int padding, int anchor)
    {
        ArgumentNullException.ThrowIfNull(header);
        ArgumentNullException.ThrowIfNull(footer);
        if (!GlyphSize(sheet, out int w, out int h))
        {
            return x;
        }
        int c = SeparatorWidth(sheet);
        int n = Fig(m);
        int step = w + padding;
        int slots = n + (header.Length > 0 ? 1 : 0) + (footer.Length > 0 ? 1 : 0);
        int left = AnchorX(x, (step * slots) + (c * ((n - 1) / 3)) - padding, anchor);
        int top = AnchorY(y, h, anchor);
        int cx = DrawGlyphs(g, sheet, header, left, top, step);
        ulong div = Power10(n - 1);
        int separator = (n - 1) % 3;
        for (int j = 0; j < n; j++)
        {
            DrawGlyph(g, sheet, (int)(m / div % 10), cx, top);
            cx += step;
            div /= 10;
            if (j < n - 1 && j == separator)
            {
                DrawGlyph(g, sheet, NumFrameSeparator, cx, top);
                cx += c + padding;
                separator += 3;
            }
        }
        DrawGlyphs(g, sheet, footer, cx, top, step);
        return left;
    }

    // The separator glyph's width: layer 0 of frame 10; 0 on a sheet without it.
    private static int SeparatorWidth(Seb sheet) => sheet.GetSprite(NumFrameSeparator, 0)?[Seb.SP_W] ?? 0;

    private static ulong Power10(int e)
    {
        ulong p = 1;
        for (int i = 0; i < e; i++)
        {
            p *= 10;
        }
        return p;
    }

    /// <summary>An amount of money with separators, the coin icon in front; below zero on the red sheet after a minus. Returns the icon's x.</summary>
    public int DrawNumMoneyImage(GraphicsContext g, int seb, string header, long value, string footer, int x, int y, int padding, int anchor) =>
        DrawIconAmount(g, seb, header, value, footer, x, y, padding, anchor, AmountIcon.Money);

    /// <summary>A ticket count with separators, the ticket icon in front. Returns the icon's x.</summary>
    public int DrawNumTicketImage(GraphicsContext g, int seb, string header, long value, string footer, int x, int y, int padding, int anchor) =>
        DrawIconAmount(g, seb, header, value, footer, x, y, padding, anchor, AmountIcon.Ticket);

    /// <summary>A research point count with separators, the medal in front. Returns the icon's x.</summary>
    public int DrawNumResearchPointImage(GraphicsContext g, int seb, string header, long value, string footer, int x, int y, int padding, int anchor) =>
        DrawIconAmount(g, seb, header, value, footer, x, y, padding, anchor, AmountIcon.ResearchPoint);

    /// <summary>
    /// Where an amount's icon goes: the number moves right by <c>Left</c> when left-anchored or <c>Centre</c> when
    /// centred, and the icon stands <c>Back</c> left of the number and <c>Up</c> above the glyphs' bottom.
    /// </summary>
    private readonly record struct AmountIcon(int Left, int Centre, int Back, int Up, int Sprite, int Frame)
    {
        public static readonly AmountIcon Money = new(14, 7, 16, 13, RESCOM_SEB_ICON_POINT, ICONPOINT_MONEY);
        public static readonly AmountIcon Ticket = new(19, 10, 19, 14, RESCOM_SEB_ICON_POINT, ICONPOINT_TICKET);
        public static readonly AmountIcon ResearchPoint = new(16, 8, 16, 13, RESCOM_SEB_ICON_MEDAL, 0);
    }

    private int DrawIconAmount(GraphicsContext g, int seb, string header, long value, string footer, int x, int y, int padding, int anchor,
        in AmountIcon icon)
    {
        ArgumentNullException.ThrowIfNull(g);
        if (NumSeb(seb) is not { } sheet || !GlyphSize(sheet, out _, out int h))
        {
            return x - icon.Back;
        }
        if (value < 0)
        {
            header = NUM_MINUS;
            sheet = NumSeb(NegativeSheet) ?? sheet;
        }
        int nx = (anchor & GraphicsContext.ANCHOR_LEFT) != 0 ? x + icon.Left : (anchor & AnchorCenter) != 0 ? x + icon.Centre : x;
        int left = DrawSeparated(g, sheet, header, Magnitude(value), footer, nx, y, padding, anchor);
        int v = (anchor & AnchorMiddle) != 0 ? h / 2 : (anchor & AnchorBottom) != 0 ? h : 0;
        DrawFrame(g, ComSeb(icon.Sprite), left - icon.Back, y + h - v - icon.Up, icon.Frame);
        return left - icon.Back;
    }

    /// <summary>
    /// A value in tenths: its digits with the dot glyph before the last one, which stands 3 units further right; at
    /// least two digits (5 reads 0.5). Returns the left x.
    /// </summary>
    public int DrawNumDotImage(GraphicsContext g, int seb, string header, long value, string footer, int x, int y, int padding, int anchor)
    {
        ArgumentNullException.ThrowIfNull(g);
        ArgumentNullException.ThrowIfNull(header);
        ArgumentNullException.ThrowIfNull(footer);
        if (NumSeb(seb) is not { } sheet || !GlyphSize(sheet, out int w, out int h))
        {
            return x;
        }
        ulong m = Magnitude(value);
        int n = Fig(m);
        int k = Math.Max(n, 2);
        ulong div = n == 1 ? 10 : Power10(n - 1);
        int step = w + padding;
        int slots = k + (header.Length > 0 ? 1 : 0) + (footer.Length > 0 ? 1 : 0);
        int left = AnchorX(x, SeparatorWidth(sheet) + (step * slots) - padding, anchor);
        int top = AnchorY(y, h, anchor);
        int cx = DrawGlyphs(g, sheet, header, left, top, step);
        for (int i = 0; i < k; i++)
        {
            int digit = (int)(m / div % 10);
            div /= 10;
            if (i < k - 1)
            {
                DrawGlyph(g, sheet, digit, cx, top);
                cx += step;
                continue;
            }
            DrawGlyph(g, sheet, NumFrameDot, cx, top);
            cx += 3;
            DrawGlyph(g, sheet, digit, cx, top);
            cx += step;
        }
        DrawGlyphs(g, sheet, footer, cx, top, step);
        return left;
    }

    /// <summary>
    /// A value counting from <paramref name="from_value"/> to <paramref name="to_value"/> over <paramref name="count"/>
    /// frames, drawn with separators and anchored across only (y is the glyphs' top): the start value at frame 0, the
    /// target from frame <paramref name="count"/> on (at once for a count of 0).
    /// </summary>
    public void DrawNumAnimation(GraphicsContext g, int seb, string header, long from_value, long to_value, string footer, int x, int y, int padding,
        int anchor, int frame, int count)
    {
        ArgumentNullException.ThrowIfNull(g);
        long shown = count <= 0 || frame >= count
            ? to_value
            : from_value + (long)(frame / (float)count * (to_value - from_value));
        if (NumSeb(seb) is { } sheet)
        {
            DrawSeparated(g, sheet, header, Magnitude(shown), footer, x, y, padding, anchor & ~(AnchorMiddle | AnchorBottom));
        }
    }

    /// <summary>
    /// A time in seconds as minutes and seconds of two digits each (01:05), with the hours in front from an hour on
    /// (1:02:05); each separator takes 5 units. Returns the left x.
    /// </summary>
    public int DrawTimeImage(GraphicsContext g, long second, int x, int y, int anchor, int seb)
    {
        ArgumentNullException.ThrowIfNull(g);
        if (NumSeb(seb) is not { } sheet || !GlyphSize(sheet, out int w, out int h))
        {
            return x;
        }
        long hours = second / 3600;
        int d = GetFig(hours);
        bool withHours = second >= 3600;
        int left = AnchorX(x, withHours ? (w * (d + 4)) + 10 : (4 * w) + 5, anchor);
        int top = AnchorY(y, h, anchor);
        int cx = left;
        if (withHours)
        {
            DrawValue(g, sheet, hours, left, top, w);
            DrawGlyph(g, sheet, NumFrameSeparator, left + (w * d), top);
            cx = left + (w * d) + 5;
        }
        cx = DrawTwoDigits(g, sheet, second % 3600 / 60, cx, top, w);
        DrawGlyph(g, sheet, NumFrameSeparator, cx, top);
        DrawTwoDigits(g, sheet, second % 60, cx + 5, top, w);
        return left;
    }

    /// <summary>A time in hundredths of a second as seconds and two digits of hundredths, the separator taking 5 units. Returns the left x.</summary>
    public int DrawMillTimeImage(GraphicsContext g, long second, int x, int y, int anchor, int seb)
    {
        ArgumentNullException.ThrowIfNull(g);
        if (NumSeb(seb) is not { } sheet || !GlyphSize(sheet, out int w, out int h))
        {
            return x;
        }
        long s = second / 100;
        int d = GetFig(s);
        int left = AnchorX(x, (w * (d + 2)) + 5, anchor);
        int top = AnchorY(y, h, anchor);
        DrawValue(g, sheet, s, left, top, w);
        DrawGlyph(g, sheet, NumFrameSeparator, left + (w * d), top);
        DrawTwoDigits(g, sheet, second % 100, left + (w * d) + 5, top, w);
        return left;
    }

    // A value below 10 after the digit 0, else the value; the x after it.
    private int DrawTwoDigits(GraphicsContext g, Seb sheet, long value, int x, int y, int w)
    {
        if (value < 10)
        {
            DrawGlyph(g, sheet, 0, x, y);
            x += w;
        }
        DrawValue(g, sheet, value, x, y, w);
        return x + (w * GetFig(value));
    }

    // A value as the core form draws it from the left without header or footer: the minus glyph on a sheet that has
    // it, then the digits.
    private void DrawValue(GraphicsContext g, Seb sheet, long value, int x, int y, int step)
    {
        if (value < 0 && sheet.GetMaxFrame() > NUM_FRAME_MINUS)
        {
            DrawGlyph(g, sheet, NUM_FRAME_MINUS, x, y);
            x += step;
        }
        ulong m = Magnitude(value);
        DrawDigits(g, sheet, m, Fig(m), x, y, step);
    }

    /// <summary>A value, the slash glyph and a maximum ("3/10"). Returns the left x.</summary>
    public int DrawSlushNum(GraphicsContext g, int seb, int x, int y, int num, int max, int anchor)
    {
        ArgumentNullException.ThrowIfNull(g);
        if (NumSeb(seb) is not { } sheet || !GlyphSize(sheet, out int w, out int h))
        {
            return x;
        }
        int s = sheet.GetBoundingRect(NUM_FRAME_SLUSH)[2];
        int d = GetFig(num), e = GetFig(max);
        int left = AnchorX(x, (w * (d + e)) + s + 2, anchor);
        int top = AnchorY(y, h, anchor);
        DrawValue(g, sheet, num, left, top, w);
        DrawGlyph(g, sheet, NUM_FRAME_SLUSH, left + (w * d) + 1, top - 1);
        DrawValue(g, sheet, max, left + (w * d) + s + 2, top, w);
        return left;
    }

    /// <summary>The decimal digits of the value's magnitude in groups of three parted by ",", after "-" for a value below zero.</summary>
    public static string CommaSeparate(long value)
    {
        string digits = Magnitude(value).ToString(CultureInfo.InvariantCulture);
        var text = new StringBuilder(digits.Length + (digits.Length / 3) + 1);
        if (value < 0)
        {
            text.Append('-');
        }
        for (int i = 0; i < digits.Length; i++)
        {
            if (i > 0 && (digits.Length - i) % 3 == 0)
            {
                text.Append(',');
            }
            text.Append(digits[i]);
        }
        return text.ToString();
    }

    /// <summary>The height the top bar takes: its picture's height less the row it shares; 0 while the interface package is not loaded.</summary>
    public int GetTopBarHeight()
    {
        if (resInterface_ == null || InterfaceSeb(RESINTERFACE_SEB_WBAR) is not { } bar)
        {
            return 0;
        }
        return bar.GetBoundingRect()[3] - 1;
    }
}
