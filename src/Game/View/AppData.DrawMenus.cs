using DuvizUrurary.Form;
using DuvizUrurary.Resource;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game;

/// <summary>
/// The drawing kit's list and menu widgets: command texts with their highlight and the pointing finger, bevelled
/// command buttons, segmented meters, menu and list rows in three states, scroll bars, and the split of a span
/// into equal parts. The command texts leave the colour as they found it.
/// </summary>
public partial class AppData
{
    /// <summary>The pointing finger beside the chosen command, common sprite 0.</summary>
    public const int RESCOM_SEB_FINGER_L = 0;

    /// <summary>The sprite scroll bar of the interface package.</summary>
    public const int RESINTERFACE_SEB_SCROLL_BAR = 98;

    private static readonly int FloatCommandColor = GraphicsContext.GetColorOfRGB(255, 157, 187);

    /// <summary>The colours of a menu or list row: outer border and shadow, inner border, fill, the two top lines.</summary>
    private readonly record struct RowColors(int Outer, int Inner, int Fill, int Top1, int Top2)
    {
        public static RowColors Of(int r1, int g1, int b1, int r2, int g2, int b2, int r3, int g3, int b3, int r4, int g4, int b4,
            int r5, int g5, int b5) => new(GraphicsContext.GetColorOfRGB(r1, g1, b1), GraphicsContext.GetColorOfRGB(r2, g2, b2),
            GraphicsContext.GetColorOfRGB(r3, g3, b3), GraphicsContext.GetColorOfRGB(r4, g4, b4), GraphicsContext.GetColorOfRGB(r5, g5, b5));
    }

    private static readonly RowColors RowDisabled = RowColors.Of(54, 78, 106, 132, 162, 173, 118, 143, 153, 132, 162, 173, 160, 184, 189);
    private static readonly RowColors RowSelected = RowColors.Of(169, 92, 9, 249, 223, 0, 249, 188, 0, 249, 223, 0, 255, 255, 255);
    private static readonly RowColors MenuNormal = RowColors.Of(9, 46, 122, 20, 187, 254, 54, 139, 255, 54, 139, 255, 255, 255, 255);
    private static readonly RowColors ListNormal = RowColors.Of(90, 130, 176, 255, 255, 255, 239, 250, 255, 255, 255, 255, 255, 255, 255);

    /// <summary>
    /// A command text placed by the anchor bits, on the selection colour when <paramref name="active"/>, with the
    /// finger after it while <paramref name="cursor"/> is set and <paramref name="form"/> is the top form. Returns
    /// <see cref="_command_rect"/> (the highlight's rectangle), the same array every call.
    /// </summary>
    public int[] DrawCommand(GraphicsContext g, string? str, int x, int y, int anchor, bool active, int margin, bool cursor, FormBase? form, int frame)
    {
        ArgumentNullException.ThrowIfNull(g);
        return DrawCommand(g, str, x, y, anchor, active, margin, cursor, form, frame, g.GetColor());
    }

    /// <summary>The command text in <paramref name="activeColor"/> while active.</summary>
    public int[] DrawCommand(GraphicsContext g, string? str, int x, int y, int anchor, bool active, int margin, bool cursor, FormBase? form, int frame,
        int activeColor)
    {
        ArgumentNullException.ThrowIfNull(g);
        int colour = g.GetColor();
        int h = g.GetFontSize();
        int sw = g.StringWidth(str);
        int[] p = GraphicsContext.GetAnchorPosition(x, y, sw, h, anchor);
        int px = p[0], py = p[1];
        if (active)
        {
            g.SetColor(COLOR_SELECT);
            g.FillRect(px - margin, py - 1, sw + (2 * margin), h + 2);
        }
        g.SetColor(active ? activeColor : colour);
        g.DrawString(str, px, py, AnchorTopLeft);
        g.SetColor(colour);
        DrawCursor(g, cursor, form, px + sw + margin + 7, py + 6, frame);
        return Fill(_command_rect, px - margin, py - 1, sw + (2 * margin), h + 2);
    }

    /// <summary>A command text in a box <paramref name="w"/> wide from x, placed in it by the anchor bits.</summary>
    public int[] DrawCommand(GraphicsContext g, string? str, int x, int y, int w, int anchor, bool active, int margin, bool cursor, FormBase? form, int frame)
    {
        ArgumentNullException.ThrowIfNull(g);
        int colour = g.GetColor();
        int h = g.GetFontSize();
        if (active)
        {
            g.SetColor(COLOR_SELECT);
            g.FillRect(x - margin, y - 1, w + margin, h + 2);
        }
        int tx = x + ((anchor & AnchorCenter) != 0 ? w / 2 : (anchor & AnchorRight) != 0 ? w : 0);
        int ty = y + ((anchor & AnchorMiddle) != 0 ? h / 2 : (anchor & AnchorBottom) != 0 ? h : 0);
        g.SetColor(colour);
        g.DrawString(str, tx, ty, anchor);
        DrawCursor(g, cursor, form, x + w + margin + 7, y + 6, frame);
        return Fill(_command_rect, x - margin, ty - 1, w + margin, h + 2);
    }

    /// <summary>A command text at a float point on its pink highlight; returns <see cref="drawCommand_tmp"/>.</summary>
    public int[] DrawCommand(GraphicsContext g, string? str, int anchor, bool active, int margin, bool cursor, FormBase? form, float x, float y, int frame)
    {
        ArgumentNullException.ThrowIfNull(g);
        int colour = g.GetColor();
        int h = g.GetFontSize();
        float sw = g.StringWidthF(str);
        float[] p = GraphicsContext.GetAnchorPositionF(x, y, sw, h, anchor);
        float px = p[0], py = p[1];
        if (active)
        {
            g.SetColor(FloatCommandColor);
            g.FillRect(px - margin - 4, py - 2, sw + (2 * margin) + 8, h + 4);
        }
        g.SetColor(colour);
        g.DrawString(str, px, py, AnchorTopLeft);
        DrawCursor(g, cursor, form, px + sw + margin + 7, py + 6, frame);
        return Fill(drawCommand_tmp, px - margin, py - 1, (2 * margin) + sw, h + 2);
    }

    /// <summary>A command text on a pink highlight <paramref name="w"/> wide centred on x; returns <see cref="drawCommand_tmp"/>.</summary>
    public int[] DrawCommand(GraphicsContext g, string? str, float x, float y, float w, int anchor, bool active, bool cursor, FormBase? form, int frame)
    {
        ArgumentNullException.ThrowIfNull(g);
        int colour = g.GetColor();
        int h = g.GetFontSize();
        float sw = g.StringWidthF(str);
        float[] p = GraphicsContext.GetAnchorPositionF(x, y, sw, h, anchor);
        float px = p[0], py = p[1];
        if (active)
        {
            g.SetColor(FloatCommandColor);
            g.FillRect(x - (w / 2), py - 1, w, h + 2);
        }
        g.SetColor(colour);
        g.DrawString(str, px, py, AnchorTopLeft);
        DrawCursor(g, cursor, form, x + (w / 2) + 7, py + 6, frame);
        return Fill(drawCommand_tmp, x - (w / 2), py - 1, w, h + 2);
    }

    private static int[] Fill(int[] r, float x, float y, float w, float h)
    {
        r[0] = (int)x;
        r[1] = (int)y;
        r[2] = (int)w;
        r[3] = (int)h;
        return r;
    }

    // The finger at the point in the frame the caller's counter gives, while the drawing form is on top; the colour
    // is kept whatever the finger's layers set.
    private void DrawCursor(GraphicsContext g, bool cursor, FormBase? form, float x, float y, int frame)
    {
        if (!cursor || !IsTopForm(form) || ComSeb(RESCOM_SEB_FINGER_L) is not { } finger)
        {
            return;
        }
        int frames = finger.GetMaxFrame();
        int colour = g.GetColor();
        resCom_!.DrawSeb(g, x, y, RESCOM_SEB_FINGER_L, frames == 0 ? frame : frame % frames);
        g.SetColor(colour);
    }

    /// <summary>True exactly when <paramref name="form"/> is the top form of the form stack.</summary>
    public static bool IsTopForm(FormBase? form) => form != null && FormManagerBase.GetInstance()?.GetTopForm() == form;

    /// <summary>The grey bevelled button with its text centred in black; its ring rectangle.</summary>
    public static int[] DrawCommandButton01(GraphicsContext g, string? txt, float x, float y, float w, float h) =>
        DrawCommandButton01(g, txt, x, y, w, h, GraphicsContext.GetColorOfRGB(68, 68, 64), GraphicsContext.GetColorOfRGB(117, 117, 117),
            GraphicsContext.GetColorOfRGB(228, 227, 225), GraphicsContext.GetColorOfRGB(170, 170, 169), GraphicsContext.GetColorOfRGB(208, 208, 208));

    /// <summary>A bevelled button of four outlines and a face, its text (none for null) centred in black in it; its ring rectangle.</summary>
    public static int[] DrawCommandButton01(GraphicsContext g, string? txt, float x, float y, float w, float h, int edge_color1, int edge_color2,
        int edge_color3, int edge_color4, int color)
    {
        ArgumentNullException.ThrowIfNull(g);
        DrawRect(g, x, y, w - 1, h - 1, edge_color1);
        DrawRect(g, x + 1, y + 1, w - 3, h - 3, edge_color2);
        DrawRect(g, x + 1, y + 1, w - 4, h - 4, edge_color3);
        DrawRect(g, x + 2, y + 2, w - 5, h - 5, edge_color4);
        FillRect(g, x + 2, y + 2, w - 5, h - 5, color);
        if (txt != null)
        {
            TextLayout.Draw(g, txt, x + 2, y + 2, w - 4, h - 4, COLOR_BLACK, 0, AnchorCenter | AnchorMiddle);
        }
        return NextRect(x, y, w, h);
    }

    /// <summary>The segmented meter 12 units high.</summary>
    public static void DrawMeter(GraphicsContext g, int x, int y, int value, int max, int scaleNum, bool reverse, int anchor) =>
        DrawMeter(g, x, y, value, max, scaleNum, reverse, anchor, 12);

    /// <summary>
    /// A meter of <paramref name="scaleNum"/> one-unit columns 2 units apart in a black box, each worth max / scaleNum
    /// and lit bottom-up in green in proportion to its share of the value, filling from the left (from the right when
    /// <paramref name="reverse"/>); a worth of 0 lights nothing.
    /// </summary>
    public static void DrawMeter(GraphicsContext g, int x, int y, int value, int max, int scaleNum, bool reverse, int anchor, int height)
    {
        ArgumentNullException.ThrowIfNull(g);
        int width = (2 * scaleNum) + 3;
        if ((anchor & AnchorRight) != 0)
        {
            x -= width;
        }
        else if ((anchor & AnchorCenter) != 0)
        {
            x -= width / 2;
        }
        g.SetColor(0, 0, 0);
        g.FillRect(x, y, width, height - 4);
        if (height > 8)
        {
            g.SetColor(64, 64, 64);
            g.FillRect(x + 1, y + 1, width - 2, height - 6);
            y -= 2;
        }
        else
        {
            height += 2;
            y -= 3;
        }
        int c = height - 8;
        int cx = x + (2 * (reverse ? scaleNum - 1 : 0)) + 2;
        int dx = reverse ? -2 : 2;
        long v = (long)value * c;
        int d = scaleNum == 0 ? 0 : max / scaleNum;
        for (int i = 0; i < scaleNum; i++, cx += dx)
        {
            g.SetColor(32, 32, 32);
            g.FillRect(cx, y + 4, 1, c);
            long lit = d == 0 ? 0 : Math.Min(c, v / d);
            if (lit > 0)
            {
                g.SetColor(64, 255, 128);
                g.FillRect(cx, y + height - lit - 4, 1, lit);
            }
            v -= (long)d * c;
        }
    }

    /// <summary>A menu row of height h - 2 over a two-unit shadow: blue, orange when selected, grey when disabled (which wins); a new array (x, y, w, h).</summary>
    public static int[] DrawMenuBox(GraphicsContext g, int x, int y, int w, int h, bool select, bool disable) =>
        DrawRowBox(g, x, y, w, h, disable ? RowDisabled : select ? RowSelected : MenuNormal);

    /// <summary>A list row: white, orange when selected, grey when disabled (which wins); a new array (x, y, w, h).</summary>
    public static int[] DrawListBox(GraphicsContext g, int x, int y, int w, int h, bool select, bool disable) =>
        DrawRowBox(g, x, y, w, h, disable ? RowDisabled : select ? RowSelected : ListNormal);

    /// <summary>A menu entry's box as <see cref="DrawMenuBox"/> draws it, without making the rectangle's array (for a per-frame loop).</summary>
    public static void PaintMenuBox(GraphicsContext g, int x, int y, int w, int h, bool select, bool disable) =>
        PaintRowBox(g, x, y, w, h, disable ? RowDisabled : select ? RowSelected : MenuNormal);

    /// <summary>A list row as <see cref="DrawListBox"/> draws it, without making the rectangle's array (for a per-frame loop).</summary>
    public static void PaintListBox(GraphicsContext g, int x, int y, int w, int h, bool select, bool disable) =>
        PaintRowBox(g, x, y, w, h, disable ? RowDisabled : select ? RowSelected : ListNormal);

    private static int[] DrawRowBox(GraphicsContext g, int x, int y, int w, int h, in RowColors c)
    {
        PaintRowBox(g, x, y, w, h, c);
        return [x, y, w, h];
    }

    private static void PaintRowBox(GraphicsContext g, int x, int y, int w, int h, in RowColors c)
    {
        ArgumentNullException.ThrowIfNull(g);
        FillRect3(g, x, y, w, h - 2, c.Outer, c.Inner, c.Fill);
        g.SetColor(c.Top1);
        g.FillRect(x + 1, y, w - 2, 1);
        g.SetColor(c.Top2);
        g.FillRect(x + 1, y + 1, w - 2, 1);
        g.SetColor(c.Outer);
        g.FillRect(x, y + h - 2, w, 2);
    }

    // The content size a scroll bar divides by: the larger of the maximum and largeChange - 1, at least 0, plus one.
    private static long ScrollSpan(int maximum, int largeChange) => Math.Max(Math.Max(maximum, largeChange - 1), 0) + 1L;

    /// <summary>
    /// The brown vertical scroll bar: its track with the thumb at value over the content size, largeChange long, kept
    /// inside the track's end; no thumb when it comes to no length.
    /// </summary>
    public static void DrawVerticalScroll(GraphicsContext g, int x, int y, int w, int h, int value, int maximum, int largeChange)
    {
        ArgumentNullException.ThrowIfNull(g);
        g.SetColor(90, 59, 10);
        g.FillRect(x - 1, y - 1, w + 2, h + 2);
        g.SetColor(141, 111, 77);
        g.FillRect(x + 1, y, 1, h - 2);
        g.FillRect(x, y, w, 1);
        g.FillRect(x, y + h - 3, w, 1);
        long m = ScrollSpan(maximum, largeChange);
        long t = y + ((long)value * h / m);
        long n = (long)largeChange * h / m;
        if (t + n > y + h)
        {
            n = y + h - t;
        }
        if (n <= 0)
        {
            return;
        }
        g.SetColor(255, 141, 73);
        g.FillRect(x, t, w, n);
    }

    /// <summary>The same bar as <see cref="DrawVerticalScroll"/>.</summary>
    public static void DrawVerticalScroll2(GraphicsContext g, int x, int y, int w, int h, int value, int maximum, int largeChange) =>
        DrawVerticalScroll(g, x, y, w, h, value, maximum, largeChange);

    /// <summary>The dark horizontal scroll bar, its thumb kept inside the track's end.</summary>
    public static void DrawHorizontallScroll(GraphicsContext g, int x, int y, int w, int h, int value, int maximum, int largeChange)
    {
        ArgumentNullException.ThrowIfNull(g);
        g.SetColor(72, 33, 35);
        g.FillRect(x, y + 1, w - 2, 1);
        g.FillRect(x, y, 1, h);
        g.FillRect(x + w - 3, y, 1, h);
        long m = ScrollSpan(maximum, largeChange);
        long t = x + ((long)value * w / m);
        long n = (long)largeChange * w / m;
        if (t + n > x + w)
        {
            n = x + w - t;
        }
        if (n <= 0)
        {
            return;
        }
        g.FillRect(t, y, n, h);
    }

    /// <summary>
    /// The sprite scroll bar: its track and a thumb stretched to its length, the sprites giving the width (w is not
    /// used); nothing at all when the thumb comes to no length. The thumb is not held to the track.
    /// </summary>
    public void DrawVerticalScroll00(GraphicsContext g, int x, int y, int w, int h, int value, int maximum, int largeChange)
    {
        ArgumentNullException.ThrowIfNull(g);
        _ = w;
        long m = ScrollSpan(maximum, largeChange);
        int n = (int)((long)largeChange * h / m);
        if (n <= 0 || InterfaceSeb(RESINTERFACE_SEB_SCROLL_BAR) is not { } bar)
        {
            return;
        }
        DrawFrame(g, bar, x, y, 0);
        DrawSebScale(g, x, y + 6, bar, 1, -1, h - 12);
        DrawFrame(g, bar, x, y + h - 6, 2);
        int t = y + (int)((long)value * h / m);
        DrawFrame(g, bar, x + 1, t + 2, 3);
        DrawSebScale(g, x + 1, t + 6, bar, 4, -1, n - 12);
        DrawFrame(g, bar, x + 1, t + n - 6, 5);
    }

    /// <summary>
    /// Part <paramref name="index"/> of <paramref name="max"/> equal parts of the span from left to right with
    /// <paramref name="padding"/> between them: <see cref="getEvenlyDivisionArea_tmp_"/> holding its start and end, a
    /// zero-width part for no parts.
    /// </summary>
    public int[] GetEvenlyDivisionArea(int left, int right, int padding, int index, int max)
    {
        int part = max == 0 ? 0 : (right - left - (padding * (max - 1))) / max;
        int start = left + (index * (padding + part));
        getEvenlyDivisionArea_tmp_[0] = start;
        getEvenlyDivisionArea_tmp_[1] = start + part;
        return getEvenlyDivisionArea_tmp_;
    }
}
