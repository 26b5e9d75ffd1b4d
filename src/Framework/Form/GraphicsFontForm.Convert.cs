using System.Numerics;
using DuvizUrurary.Graphics;
using DuvizUrurary.Types;
using DuvizUrurary.Util;

namespace DuvizUrurary.Form;

/// <summary>
/// The cleaning and colouring of a capture: stair-step smoothing of rows and columns, and the mapping of the key
/// colours (blue background, red body, black and white outline rings) to the description's colours, trimmed to the
/// visible pixels. Colours are floats 0..1 (red, green, blue, alpha), pixels top row first.
/// </summary>
public partial class GraphicsFontForm
{
    /// <summary>Whether red, green and blue each differ by less than <paramref name="max"/> ÷ 255.</summary>
    public static bool CheckPixel(Vector4 p1, Vector4 p2, float max)
    {
        float m = max / 255f;
        return MathF.Abs(p1.X - p2.X) < m && MathF.Abs(p1.Y - p2.Y) < m && MathF.Abs(p1.Z - p2.Z) < m;
    }

    /// <summary>
    /// Marks in <paramref name="check"/> the pixels of one row or column that repeat a stair-step pattern: from each
    /// start, the similarity answers of neighbours up to the second "different" form a pattern of 2 to 4, and each
    /// following block that repeats it (and starts like the block before) is marked.
    /// </summary>
    public static void AntiAliasing(Vector4[] line, bool[] check, int xi, int yi)
    {
        ArgumentNullException.ThrowIfNull(line);
        ArgumentNullException.ThrowIfNull(check);
        _ = (xi, yi);
        Span<bool> pattern = stackalloc bool[5];
        for (int i = 0; i < line.Length; i++)
        {
            int length = 0, different = 0;
            for (int j = i; j + 1 < line.Length && different < 2 && length < pattern.Length; j++)
            {
                bool same = CheckPixel(line[j], line[j + 1], 50);
                pattern[length++] = same;
                if (!same)
                {
                    different++;
                }
            }
            if (different < 2 || length < 2 || length > 4)
            {
                continue;
            }
            for (int b = i + length; b < line.Length - length; b += length)
            {
                if (!CheckPixel(line[b - length], line[b], 100) || !Repeats(line, b, pattern[..length]))
                {
                    break;
                }
                for (int k = b; k < b + length; k++)
                {
                    check[k] = true;
                }
            }
        }
    }

    /// <summary>
    /// The final picture of a cleaned capture: the background keyed out, body, outlines and shadow coloured as the
    /// description asks, trimmed to the visible pixels (a new ARGB32 image).
    /// </summary>
    public static Image Convert(GraphicsFont.Data data, Image img)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(img);
        int w = img.Width, h = img.Height;
        Vector4[] source = img.GetPixels(0, 0, w, h, null, 0) ?? new Vector4[w * h];
        Vector4[] result = ConvertPixels(data, source, w, h, out Rect trim);
        Image trimmed = Image.CreateImage(Math.Max(trim.Width, 1), Math.Max(trim.Height, 1), Image.Format.ARGB32, Image.Filter.Default);
        if (trim.Width > 0 && trim.Height > 0)
        {
            var part = new Vector4[trim.Width * trim.Height];
            for (int y = 0; y < trim.Height; y++)
            {
                Array.Copy(result, ((trim.Y + y) * w) + trim.X, part, y * trim.Width, trim.Width);
            }
            trimmed.SetPixels(0, 0, trim.Width, trim.Height, part, 0);
        }
        else
        {
            trimmed.SetPixels(0, 0, 1, 1, [Vector4.Zero], 0);
        }
        return trimmed;
    }

    /// <summary>The colour mapping of <see cref="Convert"/> on a pixel array; <paramref name="trim"/> bounds the visible pixels (empty when none).</summary>
    internal static Vector4[] ConvertPixels(GraphicsFont.Data data, Vector4[] source, int w, int h, out Rect trim)
    {
        var src = (Vector4[])source.Clone();
        for (int i = 0; i < src.Length; i++)
        {
            Vector4 p = src[i];
            if (p.X == 0f && p.Y == 0f && p.Z > 0f && p.W != 0f)
            {
                src[i] = new Vector4(0f, 0f, 0f, 1f - p.Z);
            }
        }

        int d = -1, e = -1;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                Vector4 p = src[(y * w) + x];
                if (p.X >= 1f && p.Y == 0f && p.Z == 0f && p.W >= 1f)
                {
                    d = d < 0 ? y : d;
                    e = y;
                    break;
                }
            }
        }
        int n = d < 0 ? 1 : e - d + 1, upper = n / 2;

        var result = new Vector4[w * h];
        Vector4 o1 = data.OutlineColors.Length > 0 ? ToVector(data.OutlineColors[0]) : Vector4.Zero;
        Vector4 o2 = data.OutlineColors.Length > 1 ? ToVector(data.OutlineColors[1]) : Vector4.Zero;
        bool single = o2.W == 0f;
        Vector4 shadow = ToVector(data.ShadowColor);
        bool hasShadow = shadow.W > 0f;
        if (hasShadow)
        {
            for (int y = 0; y + 2 < h; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    Vector4 p = src[(y * w) + x];
                    if (p.W > 0f)
                    {
                        float alpha = p.W == 1f && single ? 1f - p.Z : p.W;
                        result[((y + 2) * w) + x] = shadow with { W = alpha };
                    }
                }
            }
        }

        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int at = (y * w) + x;
                Vector4 p = src[at];
                float r = p.X, g = p.Y, b = p.Z, a = p.W;
                Vector4 c;
                if (r > g && a == 1f && (r > b || (single && o1.W == 0f)))
                {
                    Vector3 font = FontColor(data, y - d, n, upper);
                    float t = single ? r : 1f - g;
                    if (single && o1.W == 0f)
                    {
                        // No outline: the edge coverage becomes transparency.
                        c = new Vector4(font, a * t);
                    }
                    else
                    {
                        Vector3 towards = Rgb(single ? o1 : o2);
                        c = new Vector4(Vector3.Lerp(font, towards, 1f - t), a);
                    }
                }
                else if (r == 0f && g == 0f && b == 0f)
                {
                    c = o1 with { W = a };
                }
                else if (MathF.Abs(r - g) <= 0.5f && MathF.Abs(r - b) <= 0.5f)
                {
                    c = (o2.W == 0f ? o1 : new Vector4((Rgb(o2) * r) + (Rgb(o1) * (1f - r)), 0f)) with { W = a };
                }
                else if (g < b && r < b && r == g)
                {
                    c = single ? o1 with { W = 1f - b } : o2 with { W = g };
                }
                else
                {
                    continue;
                }
                Vector4 under = result[at];
                if (hasShadow && c.W < 1f && under.W > 0f)
                {
                    c = new Vector4((Rgb(c) * c.W) + (Rgb(under) * (1f - c.W)), MathF.Min(1f, c.W + under.W));
                }
                result[at] = c;
            }
        }

        Rect area = ArrayUtil.GetTrimArea(w, h, (x, y) => result[(y * w) + x].W <= 0f);
        trim = area.X < 0 ? new Rect(0, 0, 0, 0) : area;
        return result;
    }

    /// <summary>The font colour of a body row: one colour, or eased over the body, or over its upper and lower parts.</summary>
    private static Vector3 FontColor(GraphicsFont.Data data, int row, int n, int upper)
    {
        GraphicsFont.ColorF[] colors = data.FontColors;
        int[]? easing = data.FontColorEasing;
        float edging0 = easing is { Length: > 0 } ? easing[0] : 0f;
        float edging1 = easing is { Length: > 1 } ? easing[1] : edging0;
        return colors.Length switch
        {
            0 => Vector3.Zero,
            1 => Rgb(ToVector(colors[0])),
            2 => Ease(colors[0], colors[1], n, row, edging0),
            _ => row < upper
                ? Ease(colors[0], colors[1], upper, row, edging0)
                : Ease(colors[1], colors[2], n - upper, row - upper, edging1),
        };
    }

    private static Vector3 Ease(GraphicsFont.ColorF from, GraphicsFont.ColorF to, float length, float frame, float edging) =>
        new(Graph.Easing(from.R, to.R, length, frame, edging),
            Graph.Easing(from.G, to.G, length, frame, edging),
            Graph.Easing(from.B, to.B, length, frame, edging));

    private static bool Repeats(Vector4[] line, int b, ReadOnlySpan<bool> pattern)
    {
        for (int k = 0; k < pattern.Length; k++)
        {
            if (b + k + 1 >= line.Length || CheckPixel(line[b + k], line[b + k + 1], 50) != pattern[k])
            {
                return false;
            }
        }
        return true;
    }

    private static Vector4 ToVector(GraphicsFont.ColorF c) => new(c.R, c.G, c.B, c.A);

    private static Vector3 Rgb(Vector4 v) => new(v.X, v.Y, v.Z);
}
