using System.Numerics;

namespace Engine.Rendering;

/// <summary>What every backend's texture does the same on its CPU copy: format rules and sampling.</summary>
public static class TexturePixels
{
    /// <summary>Whether the format keeps an alpha channel (RGB24 and RGB565 do not).</summary>
    public static bool HasAlpha(TextureFormat format) => format is not (TextureFormat.RGB24 or TextureFormat.RGB565);

    /// <summary>Sets every alpha byte of RGBA pixels to 255 when the format has no alpha channel.</summary>
    public static void KeepFormat(TextureFormat format, Span<byte> rgba)
    {
        if (HasAlpha(format))
        {
            return;
        }

        for (int i = 3; i < rgba.Length; i += 4)
        {
            rgba[i] = 255;
        }
    }

    /// <summary>A colour as the format stores it: alpha 255 for a format without alpha.</summary>
    public static Color32 KeepFormat(TextureFormat format, Color32 color) =>
        HasAlpha(format) ? color : color with { A = 255 };

    /// <summary>
    /// Bilinear sample of RGBA pixels (rows bottom-up) at (u, v). Texel (i, j) lies exactly at (i / width, j / height),
    /// so a whole-pixel coordinate gives that pixel; neighbours beyond the edge are clamped or wrapped. Channels 0..1.
    /// </summary>
    public static Vector4 Bilinear(ReadOnlySpan<byte> rgba, int width, int height, TextureWrap wrap, float u, float v)
    {
        float x = u * width;
        float y = v * height;
        int x0 = (int)MathF.Floor(x);
        int y0 = (int)MathF.Floor(y);
        float fx = x - x0;
        float fy = y - y0;
        int xa = Place(x0, width, wrap);
        int xb = Place(x0 + 1, width, wrap);
        int ya = Place(y0, height, wrap);
        int yb = Place(y0 + 1, height, wrap);
        Vector4 bottom = Vector4.Lerp(Texel(rgba, width, xa, ya), Texel(rgba, width, xb, ya), fx);
        Vector4 top = Vector4.Lerp(Texel(rgba, width, xa, yb), Texel(rgba, width, xb, yb), fx);
        return Vector4.Lerp(bottom, top, fy);
    }

    private static int Place(int i, int size, TextureWrap wrap)
    {
        if (wrap == TextureWrap.Repeat)
        {
            int m = i % size;
            return m < 0 ? m + size : m;
        }

        return Math.Clamp(i, 0, size - 1);
    }

    private static Vector4 Texel(ReadOnlySpan<byte> rgba, int width, int x, int y)
    {
        int i = ((y * width) + x) * 4;
        return new Vector4(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) / 255f;
    }
}
