using System.Numerics;

namespace DuvizUrurary.Graphics;

/// <summary>Colours as 32-bit ARGB, their engine form, flip modes, filtering flags and anchors.</summary>
public partial class Graphics
{
    public const int AQUA = unchecked((int)0xFF00FFFF);
    public const int BLACK = unchecked((int)0xFF000000);
    public const int BLUE = unchecked((int)0xFF0000FF);
    public const int FUCHSIA = unchecked((int)0xFFFF00FF);
    public const int GRAY = unchecked((int)0xFF808080);
    public const int GREEN = unchecked((int)0xFF008000);
    public const int LIME = unchecked((int)0xFF00FF00);
    public const int MAROON = unchecked((int)0xFF800000);
    public const int NAVY = unchecked((int)0xFF000080);
    public const int OLIVE = unchecked((int)0xFF808000);
    public const int PURPLE = unchecked((int)0xFF800080);
    public const int RED = unchecked((int)0xFFFF0000);
    public const int SILVER = unchecked((int)0xFFC0C0C0);
    public const int TEAL = unchecked((int)0xFF008080);
    public const int WHITE = unchecked((int)0xFFFFFFFF);
    public const int YELLOW = unchecked((int)0xFFFFFF00);

    public const int FLIP_NONE = 0;
    public const int FLIP_HORIZONTAL = 1;
    public const int FLIP_VERTICAL = 2;
    public const int FLIP_ROTATE = 3;
    public const int FLIP_ROTATE_LEFT = 4;
    public const int FLIP_ROTATE_RIGHT = 5;

    public const int ANCHOR_LEFT = 1;
    public const int ANCHOR_CENTER = 2;
    public const int ANCHOR_RIGHT = 4;
    public const int ANCHOR_TOP = 16;
    public const int ANCHOR_MIDDLE = 32;
    public const int ANCHOR_BOTTOM = 64;

    private static readonly int[] getAnchorPosition_tmp = new int[2];
    private static readonly float[] getAnchorPositionF_tmp = new float[2];
    private static readonly int[] getSharpnessInfo_result = new int[4];

    /// <summary>The flip mode image drawing reads (<see cref="FLIP_NONE"/> … <see cref="FLIP_ROTATE_RIGHT"/>).</summary>
    public int flipmode_;

    private bool linearFilter_ = true;

    /// <summary>The four bytes of a colour.</summary>
    public readonly record struct ARGB(int A, int R, int G, int B);

    /// <summary>Sets the drawing colour from ARGB; immediate labels take it as their text colour.</summary>
    public void SetColor(int c)
    {
        color_ = c;
        if (guiStyle_ != null)
        {
            guiStyle_.Normal.TextColor = Engine.Rendering.Color32.FromArgb(c);
        }
    }

    /// <summary>Sets an opaque drawing colour; components are clamped to 0..255.</summary>
    public void SetColor(int r, int g, int b) => SetColor(GetColorOfRGB(r, g, b));

    /// <summary>Sets the drawing colour; components are clamped to 0..255.</summary>
    public void SetColor(int r, int g, int b, int a) => SetColor(GetColorOfRGB(r, g, b, a));

    /// <summary>The drawing colour as ARGB.</summary>
    public int GetColor() => color_;

    /// <summary>An opaque colour of the three components, each clamped to 0..255.</summary>
    public static int GetColorOfRGB(int r, int g, int b) => GetColorOfRGB(r, g, b, 255);

    /// <summary>A colour of the four components, each clamped to 0..255.</summary>
    public static int GetColorOfRGB(int r, int g, int b, int a) =>
        (Clamp255(a) << 24) | (Clamp255(r) << 16) | (Clamp255(g) << 8) | Clamp255(b);

    /// <summary>Named colours are their own values.</summary>
    public static int GetColorOfName(int name) => name;

    /// <summary>The four bytes of a colour, alpha read unsigned.</summary>
    public static ARGB GetColorElements(int color) =>
        new((color >> 24) & 0xFF, (color >> 16) & 0xFF, (color >> 8) & 0xFF, color & 0xFF);

    /// <summary>The engine colour (red, green, blue, alpha in 0..1) of an ARGB value.</summary>
    public static Vector4 ArgbToColor(int argb) => new(
        ((argb >> 16) & 0xFF) / 255f, ((argb >> 8) & 0xFF) / 255f, (argb & 0xFF) / 255f, ((argb >> 24) & 0xFF) / 255f);

    /// <summary>The opaque engine colour of an RGB value; its alpha byte is ignored.</summary>
    public static Vector4 RgbToColor(int rgb) => ArgbToColor(rgb | BLACK);

    /// <summary>The ARGB value of an engine colour: each channel × 255, truncated, clamped to 0..255.</summary>
    public static int ColorToArgb(Vector4 color) =>
        (Clamp255(Byte(color.W)) << 24) | (Clamp255(Byte(color.X)) << 16) | (Clamp255(Byte(color.Y)) << 8)
        | Clamp255(Byte(color.Z));

    /// <summary>The opaque RGB value of an engine colour; the channels are not clamped.</summary>
    public static int ColorToRgb(Vector4 color) =>
        BLACK | (Byte(color.X) << 16) | (Byte(color.Y) << 8) | Byte(color.Z);

    public void SetFlipMode(int mode) => flipmode_ = mode;

    public void LinearFilter(bool enable) => linearFilter_ = enable;

    public bool IsLinearFilter() => linearFilter_;

    /// <summary>Sharpening is not offered here; the call is accepted and changes nothing.</summary>
    public void SetSharpnessEnable(bool enable)
    {
    }

    /// <inheritdoc cref="SetSharpnessEnable(bool)"/>
    public void SetSharpnessEnable(bool enable, int quality, int limitedWidth, int limitedHeight)
    {
    }

    /// <summary>The sharpening figures: all zero.</summary>
    public int[] GetSharpnessInfo() => getSharpnessInfo_result;

    public static void disposeSharpnessBuffer()
    {
    }

    /// <summary>
    /// The top-left corner of a box of that size anchored at (x, y), in a shared array the next call overwrites.
    /// Centre wins over right and middle over bottom; halves are truncated toward zero.
    /// </summary>
    public static int[] GetAnchorPosition(int x, int y, int width, int height, int anchor)
    {
        int[] r = getAnchorPosition_tmp;
        r[0] = x - ((anchor & ANCHOR_CENTER) != 0 ? width / 2 : (anchor & ANCHOR_RIGHT) != 0 ? width : 0);
        r[1] = y - ((anchor & ANCHOR_MIDDLE) != 0 ? height / 2 : (anchor & ANCHOR_BOTTOM) != 0 ? height : 0);
        return r;
    }

    /// <summary>The float form of <see cref="GetAnchorPosition"/>: halves are whole units (5 moves by 2).</summary>
    public static float[] GetAnchorPositionF(float x, float y, float width, float height, int anchor)
    {
        float[] r = getAnchorPositionF_tmp;
        r[0] = x - ((anchor & ANCHOR_CENTER) != 0 ? (int)(width * 0.5f) : (anchor & ANCHOR_RIGHT) != 0 ? width : 0);
        r[1] = y - ((anchor & ANCHOR_MIDDLE) != 0 ? (int)(height * 0.5f) : (anchor & ANCHOR_BOTTOM) != 0 ? height : 0);
        return r;
    }

    private static int Byte(float c) => (int)((c * 255f) + 0.001f);

    private static int Clamp255(int v) => Math.Clamp(v, 0, 255);
}
