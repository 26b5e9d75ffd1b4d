using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game;

/// <summary>
/// The drawing kit's palette, its ring of result rectangles, and its rectangles and lines: outlines one to four deep,
/// fills, framed fills, a bevelled box, rounded rectangles, solid and dashed lines. Colours stay set as the last
/// drawing left them.
/// </summary>
public partial class AppData
{
    // The game's palette, opaque ARGB.
    public const int COLOR_BLACK = unchecked((int)0xFF000000);
    public const int COLOR_WHITE = unchecked((int)0xFFFFFBF0);
    public const int COLOR_SELECT = unchecked((int)0xFF43DEFF);
    public const int COLOR_RED = unchecked((int)0xFFEA3434);
    public const int COLOR_LIGHT_YELLOW = unchecked((int)0xFFFFFF54);
    public const int COLOR_BLUE = unchecked((int)0xFF1955FF);
    public const int COLOR_DARK_GRAY = unchecked((int)0xFF4F4F4F);

    private const int SrectRingSize = 64;

    /// <summary>
    /// The ring of result rectangles (x, y, width, height): each result takes the next array, so a result stays valid
    /// for 63 further results and the 65th is the first array again.
    /// </summary>
    public static readonly int[][] _srect = NewRing();

    /// <summary>The ring slot the next result takes.</summary>
    public static int _srectIndex;

    private static int[][] NewRing()
    {
        var ring = new int[SrectRingSize][];
        for (int i = 0; i < ring.Length; i++)
        {
            ring[i] = new int[4];
        }
        return ring;
    }

    internal static void ResetDrawKitForTests() => _srectIndex = 0;

    /// <summary>The next ring rectangle, holding (x, y, w, h) truncated to whole units.</summary>
    public static int[] NextRect(float x, float y, float w, float h)
    {
        int[] r = _srect[_srectIndex];
        _srectIndex = (_srectIndex + 1) % SrectRingSize;
        r[0] = (int)x;
        r[1] = (int)y;
        r[2] = (int)w;
        r[3] = (int)h;
        return r;
    }

    /// <summary>A one-unit outline in <paramref name="color"/>.</summary>
    public static int[] DrawRect(GraphicsContext g, float x, float y, float width, float height, int color)
    {
        ArgumentNullException.ThrowIfNull(g);
        g.SetColor(color);
        g.DrawRect(x, y, width, height);
        return NextRect(x, y, width, height);
    }

    /// <summary>An outline in <paramref name="color1"/> and one inside it in <paramref name="color2"/>.</summary>
    public static int[] DrawRect2(GraphicsContext g, int x, int y, int width, int height, int color1, int color2)
    {
        ArgumentNullException.ThrowIfNull(g);
        NestedOutline(g, x, y, width, height, 0, color1);
        NestedOutline(g, x, y, width, height, 1, color2);
        return NextRect(x, y, width, height);
    }

    /// <summary>Three outlines nested one unit apart, outermost first.</summary>
    public static void DrawRect3(GraphicsContext g, int x, int y, int width, int height, int color1, int color2, int color3)
    {
        ArgumentNullException.ThrowIfNull(g);
        NestedOutline(g, x, y, width, height, 0, color1);
        NestedOutline(g, x, y, width, height, 1, color2);
        NestedOutline(g, x, y, width, height, 2, color3);
    }

    /// <summary>Four outlines nested one unit apart, outermost first.</summary>
    public static void DrawRect4(GraphicsContext g, int x, int y, int width, int height, int color1, int color2, int color3, int color4)
    {
        ArgumentNullException.ThrowIfNull(g);
        NestedOutline(g, x, y, width, height, 0, color1);
        NestedOutline(g, x, y, width, height, 1, color2);
        NestedOutline(g, x, y, width, height, 2, color3);
        NestedOutline(g, x, y, width, height, 3, color4);
    }

    private static void NestedOutline(GraphicsContext g, int x, int y, int width, int height, int i, int color)
    {
        g.SetColor(color);
        g.DrawRect(x + i, y + i, width - (2 * i), height - (2 * i));
    }

    /// <summary>A filled rectangle in <paramref name="color"/>.</summary>
    public static int[] FillRect(GraphicsContext g, float x, float y, float w, float h, int color)
    {
        ArgumentNullException.ThrowIfNull(g);
        g.SetColor(color);
        g.FillRect(x, y, w, h);
        return NextRect(x, y, w, h);
    }

    /// <summary>An outline in <paramref name="color1"/>, a shadow line in <paramref name="color2"/> along its inner right and bottom, the fill in <paramref name="color3"/>.</summary>
    public static void FillRectShadow(GraphicsContext g, int x, int y, int width, int height, int color1, int color2, int color3)
    {
        DrawRect(g, x, y, width - 1, height - 1, color1);
        DrawLine(g, x + 1, y + height - 2, x + width - 2, y + height - 2, color2);
        DrawLine(g, x + width - 2, y + 1, x + width - 2, y + height - 2, color2);
        FillRect(g, x + 1, y + 1, width - 3, height - 3, color3);
    }

    /// <summary>A one-unit line in <paramref name="color"/>.</summary>
    public static void DrawLine(GraphicsContext g, int x1, int y1, int x2, int y2, int color)
    {
        ArgumentNullException.ThrowIfNull(g);
        g.SetColor(color);
        g.DrawLine(x1, y1, x2, y2, 1);
    }

    /// <summary>A dashed line: a one-unit dash every 3 units from x1 while below x2.</summary>
    public static void DrawDotLine(GraphicsContext g, int x1, int y1, int x2, int y2, int color)
    {
        ArgumentNullException.ThrowIfNull(g);
        g.SetColor(color);
        for (int a = x1; a < x2; a += 3)
        {
            g.DrawLine(a, y1, a + 1, y2, 1);
        }
    }

    /// <summary>An outline one unit smaller than the box in <paramref name="color1"/>, filled inside in <paramref name="color2"/>.</summary>
    public static int[] FillRect2(GraphicsContext g, float x, float y, float w, float h, int color1, int color2)
    {
        ArgumentNullException.ThrowIfNull(g);
        FramedOutline(g, x, y, w, h, 0, color1);
        FramedFill(g, x, y, w, h, 1, color2);
        return NextRect(x, y, w, h);
    }

    /// <summary>Two nested outlines, filled inside in <paramref name="color3"/>.</summary>
    public static int[] FillRect3(GraphicsContext g, float x, float y, float w, float h, int color1, int color2, int color3)
    {
        ArgumentNullException.ThrowIfNull(g);
        FramedOutline(g, x, y, w, h, 0, color1);
        FramedOutline(g, x, y, w, h, 1, color2);
        FramedFill(g, x, y, w, h, 2, color3);
        return NextRect(x, y, w, h);
    }

    /// <summary>Three nested outlines, filled inside in <paramref name="color4"/>.</summary>
    public static int[] FillRect4(GraphicsContext g, float x, float y, float w, float h, int color1, int color2, int color3, int color4)
    {
        ArgumentNullException.ThrowIfNull(g);
        FramedOutline(g, x, y, w, h, 0, color1);
        FramedOutline(g, x, y, w, h, 1, color2);
        FramedOutline(g, x, y, w, h, 2, color3);
        FramedFill(g, x, y, w, h, 3, color4);
        return NextRect(x, y, w, h);
    }

    private static void FramedOutline(GraphicsContext g, float x, float y, float w, float h, int inset, int color)
    {
        g.SetColor(color);
        g.DrawRect2(x + inset, y + inset, w - (2 * inset), h - (2 * inset));
    }

    private static void FramedFill(GraphicsContext g, float x, float y, float w, float h, int inset, int color)
    {
        g.SetColor(color);
        g.FillRect(x + inset, y + inset, w - (2 * inset), h - (2 * inset));
    }

    /// <summary>
    /// A bevelled box; <paramref name="colors"/> holds four (red, green, blue) triples one after the other: the
    /// outline, the face, the light (top and left) and the shadow (bottom and right).
    /// </summary>
    public static void Draw3DBox(GraphicsContext g, int x, int y, int width, int height, int[] colors)
    {
        ArgumentNullException.ThrowIfNull(g);
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length < 12)
        {
            throw new ArgumentException("a bevelled box takes four colour triples, not " + colors.Length + " values", nameof(colors));
        }
        g.SetColor(colors[0], colors[1], colors[2]);
        g.DrawRect(x, y, width - 1, height - 1);
        g.SetColor(colors[6], colors[7], colors[8]);
        g.DrawLine(x + 1, y + 1, x + width - 2, y + 1, 1);
        g.DrawLine(x + 1, y + 2, x + 1, y + height - 3, 1);
        g.SetColor(colors[9], colors[10], colors[11]);
        g.DrawLine(x + 1, y + height - 2, x + width - 2, y + height - 2, 1);
        g.DrawLine(x + width - 2, y + 2, x + width - 2, y + height - 3, 1);
        g.SetColor(colors[3], colors[4], colors[5]);
        g.FillRect(x + 2, y + 2, width - 4, height - 4);
    }

    /// <summary>A rounded outline of corner radius <paramref name="r"/> in the current colour, its right and bottom sides on x + w and y + h.</summary>
    public static void DrawArcRect(GraphicsContext g, int x, int y, int w, int h, int r)
    {
        ArgumentNullException.ThrowIfNull(g);
        g.DrawLine(x, y + r, x, y + h - r, 1);
        g.DrawLine(x + w, y + r, x + w, y + h - r, 1);
        g.DrawLine(x + r, y, x + w - r, y, 1);
        g.DrawLine(x + r, y + h, x + w - r, y + h, 1);
        int d = 2 * r;
        g.DrawArc(x, y, d, d, 90, 90, 1);
        g.DrawArc(x, y + h - d, d, d, 180, 90, 1);
        g.DrawArc(x + w - d, y, d, d, 0, 90, 1);
        g.DrawArc(x + w - d, y + h - d, d, d, 270, 90, 1);
    }

    /// <summary>A rounded rectangle of corner radius <paramref name="r"/> filled in the current colour.</summary>
    public static void FillArcRect(GraphicsContext g, int x, int y, int w, int h, int r)
    {
        ArgumentNullException.ThrowIfNull(g);
        int d = 2 * r;
        g.FillRect(x, y + r, r, h - d);
        g.FillRect(x + w - r, y + r, r, h - d);
        g.FillRect(x + r, y, w - d, r);
        g.FillRect(x + r, y + h - r, w - d, r);
        g.FillRect(x + r, y + r, w - d, h - d);
        g.FillArc(x, y, d, d, 90, 90);
        g.FillArc(x, y + h - d, d, d, 180, 90);
        g.FillArc(x + w - d, y, d, d, 0, 90);
        g.FillArc(x + w - d, y + h - d, d, d, 270, 90);
    }

    /// <summary>A rounded rectangle filled in one colour inside a rounded outline in another.</summary>
    public static void DrawFillArcRect(GraphicsContext g, int x, int y, int w, int h, int r, int fillRed, int fillGreen, int fillBlue,
        int lineRed, int lineGreen, int lineBlue)
    {
        ArgumentNullException.ThrowIfNull(g);
        g.SetColor(fillRed, fillGreen, fillBlue);
        FillArcRect(g, x + 1, y + 1, w - 2, h - 2, r);
        g.SetColor(lineRed, lineGreen, lineBlue);
        DrawArcRect(g, x, y, w - 1, h - 1, r);
    }

    /// <summary>An upright capsule in the current colour: half discs of diameter 2r on the top and bottom of a band w wide.</summary>
    public static void FillArcRectH(GraphicsContext g, int x, int y, int w, int h, int r)
    {
        ArgumentNullException.ThrowIfNull(g);
        int d = 2 * r;
        g.FillRect(x, y + r, w, h - d);
        g.FillArc(x, y, d, d, 0, 180);
        g.FillArc(x, y + h - d, d, d, 180, 180);
    }
}
