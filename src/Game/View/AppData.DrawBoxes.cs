using System.Globalization;
using DuvizUrurary.Resource;
using DuvizUrurary.Types;
using DuvizUrurary.Util;
using Game.Data;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game;

/// <summary>
/// The drawing kit's boxes: the rounded light-blue box most windows are made of, caption boxes, title bars, the
/// selection marker's frame, colour gradients and gradient boxes, gauge bars and the star rows of skills and rooms.
/// </summary>
public partial class AppData
{
    // Sprites of the interface and common packages these boxes draw.
    public const int RESINTERFACE_SEB_MARKER = 3;
    public const int RESINTERFACE_SEB_BANNER01 = 48;
    public const int RESCOM_SEB_TITLE_BAR02 = 72;
    public const int RESCOM_SEB_ICON_SKILL = 53;
    public const int RESCOM_SEB_STAR_MINI = 161;
    public const int RESCOM_SEB_STR_LV_MINI = 164;

    /// <summary>The standard box's light blue.</summary>
    public static readonly int BoxColor = GraphicsContext.GetColorOfRGB(132, 213, 255);

    private static readonly int GradationLine1 = GraphicsContext.GetColorOfRGB(108, 151, 248);
    private static readonly int GradationLine2 = GraphicsContext.GetColorOfRGB(255, 255, 255);
    private const float GradationBoxEdging = -80;

    // A title longer than this takes the long title bar.
    private const int ShortTitleLength = 9;

    /// <summary>The standard box with corners (x1, y1) and (x2, y2).</summary>
    public static void DrawBox(GraphicsContext g, int x1, int y1, int x2, int y2) => DrawBox(g, x1, y1, x2, y2, BoxColor);

    /// <summary>
    /// A box in <paramref name="color"/> with corners (x1, y1) and (x2, y2) and quarter-disc corners of diameter 6;
    /// its ring rectangle.
    /// </summary>
    public static int[] DrawBox(GraphicsContext g, int x1, int y1, int x2, int y2, int color)
    {
        ArgumentNullException.ThrowIfNull(g);
        int w = x2 - x1, h = y2 - y1;
        g.SetColor(color);
        g.FillRoundBox(x1, y1, w, h, 6);
        return NextRect(x1, y1, w, h);
    }

    /// <summary>The box of <paramref name="w"/> by <paramref name="h"/> from (x, y): corners (x, y) and (x + w, y + h).</summary>
    public static int[] DrawBoxSized(GraphicsContext g, int x, int y, int w, int h, int color) => DrawBox(g, x, y, x + w, y + h, color);

    /// <summary>A box in <paramref name="color1"/>; its ring rectangle, taken after the box's own.</summary>
    public static int[] DrawBoxCaption(GraphicsContext g, int x, int y, int w, int h, int color1)
    {
        DrawBox(g, x, y, x + w, y + h, color1);
        return NextRect(x, y, w, h);
    }

    /// <summary>A box in <paramref name="color1"/> with a box one unit inside it in <paramref name="color2"/>.</summary>
    public static int[] DrawBoxCaption2(GraphicsContext g, int x, int y, int w, int h, int color1, int color2)
    {
        DrawBox(g, x, y, x + w, y + h, color1);
        DrawBox(g, x + 1, y + 1, x + w - 1, y + h - 1, color2);
        return NextRect(x, y, w, h);
    }

    /// <summary>The banner bar with the title shadowed on it, centred; a null title draws the bar alone.</summary>
    public void DrawTitleBar01(GraphicsContext g, int x, int y, string? title)
    {
        ArgumentNullException.ThrowIfNull(g);
        DrawFrame(g, InterfaceSeb(RESINTERFACE_SEB_BANNER01), x, y, 0);
        if (title == null)
        {
            return;
        }
        g.PushFont(10);
        try
        {
            DrawStringShadow(g, title, x, y + 9, COLOR_WHITE, COLOR_BLACK, GraphicsContext.ANCHOR_CENTER);
        }
        finally
        {
            g.PopFont();
        }
    }

    /// <summary>The title bar, long for a title of 10 characters or more, with the title in black centred on it.</summary>
    public void DrawTitleBar02(GraphicsContext g, int x, int y, string? title)
    {
        ArgumentNullException.ThrowIfNull(g);
        DrawFrame(g, ComSeb(RESCOM_SEB_TITLE_BAR02), x, y, title != null && title.Length > ShortTitleLength ? 1 : 0);
        if (title == null)
        {
            return;
        }
        g.SetColor(COLOR_BLACK);
        g.DrawString(title, x, y + 10, GraphicsContext.ANCHOR_CENTER);
    }

    /// <summary>The title bar with the title followed by "page/count".</summary>
    public void DrawTitleBar02(GraphicsContext g, int x, int y, string? title, int pageNum, int pageMax) =>
        DrawTitleBar02(g, x, y, title == null ? null : StringUtil.Replace("<0> <1>/<2>",
            title + "\t" + pageNum.ToString(CultureInfo.InvariantCulture) + "\t" + pageMax.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// The eight-piece frame of a marked touch area: corners drawn as frames, edges stretched from their cuts between
    /// them, with the image edge expansion off (it is put back to the usual value afterwards); its ring rectangle.
    /// </summary>
    public int[] DrawMarker(GraphicsContext g, int x, int y, int w, int h)
    {
        ArgumentNullException.ThrowIfNull(g);
        if (InterfaceSeb(RESINTERFACE_SEB_MARKER) is { } m)
        {
            GraphicsContext.SetImageExpand(0);
            try
            {
                int w0 = PieceSize(m, 0, Seb.SP_W), h0 = PieceSize(m, 0, Seb.SP_H);
                int w2 = PieceSize(m, 2, Seb.SP_W), h2 = PieceSize(m, 2, Seb.SP_H);
                int h5 = PieceSize(m, 5, Seb.SP_H), w7 = PieceSize(m, 7, Seb.SP_W);
                int right = x + w - w2 + 1, bottom = y + h - h5 + 1;
                DrawFrame(g, m, x, y, 0);
                DrawEdge(g, m, 1, x + w0, y, w - w0 - w2 + 1, -1);
                DrawFrame(g, m, right, y, 2);
                DrawEdge(g, m, 3, x, y + h0, -1, h - h0 - h2 + 1);
                DrawEdge(g, m, 4, right, y + h0, -1, h - h0 - h2 + 1);
                DrawFrame(g, m, x, bottom, 5);
                DrawEdge(g, m, 6, x + w0, bottom, w - w0 - w7 + 1, -1);
                DrawFrame(g, m, x + w - w7 + 1, bottom, 7);
            }
            finally
            {
                GraphicsContext.SetImageExpand(GraphicsContext.DefaultImageExpand);
            }
        }
        return NextRect(x, y, w, h);
    }

    // A size field of layer 0 of a marker piece; 0 for a piece the sprite lacks.
    private static int PieceSize(Seb m, int frame, int field) => m.GetSprite(frame, 0)?[field] ?? 0;

    // A marker edge: layer 0's cut stretched to the point, -1 keeping its own width or height.
    private void DrawEdge(GraphicsContext g, Seb m, int frame, int x, int y, int w, int h)
    {
        if (m.GetSprite(frame, 0) is not { } sp)
        {
            return;
        }
        g.DrawScaledImage(PackageImage(m, sp[Seb.SP_TEX_ID]), x, y, w == -1 ? sp[Seb.SP_W] : w, h == -1 ? sp[Seb.SP_H] : h,
            sp[Seb.SP_U], sp[Seb.SP_V], sp[Seb.SP_W], sp[Seb.SP_H]);
    }

    // A frame of a sprite, all layers, with its package's images; nothing for no sprite.
    private static void DrawFrame(GraphicsContext g, Seb? seb, float x, float y, int frame) =>
        seb?.DrawFrame(g, x, y, seb.img, seb.Resource?.CustomImages, frame, -1);

    /// <summary>A vertical gradient from <paramref name="topColor"/> to <paramref name="bottomColor"/>, linear.</summary>
    public static void DrawGradation(GraphicsContext g, float x, float y, float w, float h, int topColor, int bottomColor) =>
        DrawGradation(g, x, y, w, h, topColor, bottomColor, 0);

    /// <summary>
    /// A vertical gradient in bands 2 units high, each band's channels eased from the top colour's to the bottom
    /// colour's with <paramref name="edging"/> (0 linear, below 0 starting slowly); nothing for no width or height.
    /// </summary>
    public static void DrawGradation(GraphicsContext g, float x, float y, float w, float h, int topColor, int bottomColor, float edging)
    {
        ArgumentNullException.ThrowIfNull(g);
        if (w <= 0 || h <= 0)
        {
            return;
        }
        for (float a = y; a < y + h; a += 2)
        {
            g.SetColor(EasedColor(topColor, bottomColor, h, a - y, edging));
            g.FillRect(x, a, w, Math.Min(2, y + h - a));
        }
    }

    /// <summary>A horizontal gradient in columns 2 units wide, the first colour at the left; nothing for no width or height.</summary>
    public static void DrawGradationH(GraphicsContext g, float x, float y, float w, float h, int leftColor, int rightColor, float edging)
    {
        ArgumentNullException.ThrowIfNull(g);
        if (w <= 0 || h <= 0)
        {
            return;
        }
        for (float a = x; a < x + w; a += 2)
        {
            g.SetColor(EasedColor(leftColor, rightColor, w, a - x, edging));
            g.FillRect(a, y, Math.Min(2, x + w - a), h);
        }
    }

    // Each channel eased on its own from one colour's to the other's; opaque.
    private static int EasedColor(int from, int to, float length, float at, float edging) => GraphicsContext.GetColorOfRGB(
        (int)Graph.Easing((float)((from >> 16) & 0xFF), (to >> 16) & 0xFF, length, at, edging),
        (int)Graph.Easing((float)((from >> 8) & 0xFF), (to >> 8) & 0xFF, length, at, edging),
        (int)Graph.Easing((float)(from & 0xFF), to & 0xFF, length, at, edging));

    /// <summary>The gradient box in the standard blue and white outlines, its gradient easing in.</summary>
    public static int[] DrawGradationBox(GraphicsContext g, float x, float y, float w, float h, int topColor, int bottomColor) =>
        DrawGradationBox(g, x, y, w, h, GradationLine1, GradationLine2, topColor, bottomColor, GradationBoxEdging);

    /// <summary>Two nested outlines and a vertical gradient inside them.</summary>
    public static int[] DrawGradationBox(GraphicsContext g, float x, float y, float w, float h, int lineColor1, int lineColor2, int topColor,
        int bottomColor, float edging)
    {
        ArgumentNullException.ThrowIfNull(g);
        FramedOutline(g, x, y, w, h, 0, lineColor1);
        FramedOutline(g, x, y, w, h, 1, lineColor2);
        DrawGradation(g, x + 2, y + 2, w - 4, h - 4, topColor, bottomColor, edging);
        return NextRect(x, y, w, h);
    }

    /// <summary>One outline and a vertical gradient inside it.</summary>
    public static int[] DrawGradationBox(GraphicsContext g, float x, float y, float w, float h, int lineColor1, int topColor, int bottomColor, float edging)
    {
        ArgumentNullException.ThrowIfNull(g);
        FramedOutline(g, x, y, w, h, 0, lineColor1);
        DrawGradation(g, x + 1, y + 1, w - 2, h - 2, topColor, bottomColor, edging);
        return NextRect(x, y, w, h);
    }

    /// <summary>The gradient box across, in the standard outlines.</summary>
    public static int[] DrawGradationBoxH(GraphicsContext g, float x, float y, float w, float h, int topColor, int bottomColor) =>
        DrawGradationBoxH(g, x, y, w, h, GradationLine1, GradationLine2, topColor, bottomColor, GradationBoxEdging);

    /// <summary>Two nested outlines and a horizontal gradient inside them.</summary>
    public static int[] DrawGradationBoxH(GraphicsContext g, float x, float y, float w, float h, int lineColor1, int lineColor2, int topColor,
        int bottomColor, float edging)
    {
        ArgumentNullException.ThrowIfNull(g);
        FramedOutline(g, x, y, w, h, 0, lineColor1);
        FramedOutline(g, x, y, w, h, 1, lineColor2);
        DrawGradationH(g, x + 2, y + 2, w - 4, h - 4, topColor, bottomColor, edging);
        return NextRect(x, y, w, h);
    }

    /// <summary>
    /// A gauge of two edges and a background with the fill val / max of the inside long; no fill for a maximum of 0,
    /// and a value above the maximum fills past the bar. Its ring rectangle.
    /// </summary>
    public static int[] DrawFillGaugeBar(GraphicsContext g, int x, int y, int w, int h, long val, long max, int edge_color, int edge_color2,
        int color, int back_color)
    {
        ArgumentNullException.ThrowIfNull(g);
        g.SetColor(edge_color);
        g.FillRect(x, y, w, h);
        g.SetColor(edge_color2);
        g.FillRect(x + 1, y + 1, w - 2, h - 2);
        g.SetColor(back_color);
        g.FillRect(x + 2, y + 2, w - 4, h - 4);
        if (max != 0)
        {
            g.SetColor(color);
            g.FillRect(x + 2, y + 2, val * (w - 4) / max, h - 4);
        }
        return NextRect(x, y, w, h);
    }

    /// <summary>A background and the fill val / max of it long from the left; no fill for a maximum of 0.</summary>
    public static void DrawFillGaugeBar(GraphicsContext g, int x, int y, int w, int h, int val, int max, int color, int back_color)
    {
        ArgumentNullException.ThrowIfNull(g);
        g.SetColor(back_color);
        g.FillRect(x, y, w, h);
        if (max != 0)
        {
            g.SetColor(color);
            g.FillRect(x, y, (long)w * val / max, h);
        }
    }

    /// <summary>A background and a fill of a top line in <paramref name="color1"/> over a body in <paramref name="color2"/>; the bottom row stays background.</summary>
    public static void DrawFillGaugeBar2(GraphicsContext g, int x, int y, int w, int h, int val, int max, int color1, int color2, int back_color)
    {
        ArgumentNullException.ThrowIfNull(g);
        g.SetColor(back_color);
        g.FillRect(x, y, w, h);
        if (max == 0)
        {
            return;
        }
        long f = (long)w * val / max;
        g.SetColor(color1);
        g.FillRect(x, y, f, 1);
        g.SetColor(color2);
        g.FillRect(x, y + 1, f, h - 2);
    }

    /// <summary>An edge, a background and a linear gradient fill val / max of the inside long; its ring rectangle.</summary>
    public static int[] DrawFillGaugeBarGradation(GraphicsContext g, int x, int y, int w, int h, long val, long max, int edge_color, int color_top,
        int color_bottom, int back_color)
    {
        ArgumentNullException.ThrowIfNull(g);
        g.SetColor(edge_color);
        g.FillRect(x, y, w, h);
        g.SetColor(back_color);
        g.FillRect(x + 1, y + 1, w - 2, h - 2);
        if (max != 0)
        {
            DrawGradation(g, x + 1, y + 1, val * (w - 2) / max, h - 2, color_top, color_bottom, 0);
        }
        return NextRect(x, y, w, h);
    }

    /// <summary>The icon of an attack motion.</summary>
    public void DrawSkillStar(GraphicsContext g, AttackMotionData motion, int x, int y)
    {
        ArgumentNullException.ThrowIfNull(g);
        ArgumentNullException.ThrowIfNull(motion);
        DrawFrame(g, ComSeb(RESCOM_SEB_ICON_SKILL), x, y, motion.icon_);
    }

    /// <summary>The level plate and the star row of a room kind at its level.</summary>
    public void DrawHeyaStar(GraphicsContext g, HeyaData room, int x, int y)
    {
        ArgumentNullException.ThrowIfNull(room);
        DrawHeyaStar(g, room.level_, room.levelMax_, x, y);
    }

    /// <summary>
    /// The level plate, then a row of <paramref name="max"/> stars drawn as dark shapes and <paramref name="level"/>
    /// lit stars over them; plain drawing is set afterwards.
    /// </summary>
    public void DrawHeyaStar(GraphicsContext g, int level, int max, int x, int y)
    {
        ArgumentNullException.ThrowIfNull(g);
        DrawFrame(g, ComSeb(RESCOM_SEB_STR_LV_MINI), x, y + 1, 0);
        Seb? stars = ComSeb(RESCOM_SEB_STAR_MINI);
        try
        {
            g.SetRenderMode(GraphicsContext.OP_REPL, 0, 255);
            DrawFrame(g, stars, x + 9, y, max + 40);
        }
        finally
        {
            g.SetRenderMode(GraphicsContext.OP_REPL, 255, 0);
        }
        DrawFrame(g, stars, x + 9, y, level + 40);
    }
}
