using Engine.Rendering;

namespace Engine.Desktop.Tests.Support;

/// <summary>Small drawing and read-back helpers for pixel tests, in the target's bottom-left pixel space.</summary>
public static class Paint
{
    /// <summary>Two triangles covering a rectangle, with texture coordinates from (u0, v0) to (u1, v1).</summary>
    public static Vertex[] Quad(float x, float y, float width, float height, Color32 color, float z = 0,
        float u0 = 0, float v0 = 0, float u1 = 1, float v1 = 1)
    {
        var a = new Vertex(x, y, z, u0, v0, color);
        var b = new Vertex(x + width, y, z, u1, v0, color);
        var c = new Vertex(x + width, y + height, z, u1, v1, color);
        var d = new Vertex(x, y + height, z, u0, v1, color);
        return [a, b, c, a, c, d];
    }

    /// <summary>A quad over the whole current target.</summary>
    public static Vertex[] FullTarget(IRenderDevice device, Color32 color, float z = 0) =>
        Quad(0, 0, device.TargetWidth, device.TargetHeight, color, z);

    public static Color32 Pixel(IRenderDevice device, int x, int y)
    {
        Span<byte> rgba = stackalloc byte[4];
        device.ReadPixels(new RectInt(x, y, 1, 1), rgba);
        return new Color32(rgba[0], rgba[1], rgba[2], rgba[3]);
    }

    /// <summary>RGBA bytes of one colour repeated, rows bottom-up.</summary>
    public static byte[] Solid(int width, int height, Color32 color)
    {
        byte[] rgba = new byte[width * height * 4];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = color.R;
            rgba[i + 1] = color.G;
            rgba[i + 2] = color.B;
            rgba[i + 3] = color.A;
        }

        return rgba;
    }

    /// <summary>RGBA bytes of the given pixels, listed row by row from the bottom.</summary>
    public static byte[] Pixels(params Color32[] colors)
    {
        byte[] rgba = new byte[colors.Length * 4];
        for (int i = 0; i < colors.Length; i++)
        {
            rgba[i * 4] = colors[i].R;
            rgba[(i * 4) + 1] = colors[i].G;
            rgba[(i * 4) + 2] = colors[i].B;
            rgba[(i * 4) + 3] = colors[i].A;
        }

        return rgba;
    }

    /// <summary>Equal within <paramref name="tolerance"/> per channel (GPU rounding of blends and filters).</summary>
    public static void AssertNear(Color32 expected, Color32 actual, int tolerance = 1, string? where = null)
    {
        bool near = Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance
            && Math.Abs(expected.B - actual.B) <= tolerance && Math.Abs(expected.A - actual.A) <= tolerance;
        Assert.True(near, $"expected {expected} within {tolerance} but got {actual}{(where == null ? "" : " at " + where)}");
    }

    /// <summary>Equal in red, green and blue within <paramref name="tolerance"/>, alpha ignored.</summary>
    public static void AssertNearRgb(Color32 expected, Color32 actual, int tolerance = 1, string? where = null) =>
        AssertNear(expected with { A = 0 }, actual with { A = 0 }, tolerance, where);
}
