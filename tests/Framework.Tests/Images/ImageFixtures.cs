using DuvizUrurary.Graphics;
using Engine.Media;
using Engine.Rendering;

namespace Framework.Tests.Images;

/// <summary>Small images made in code: encoded files and images with given pixels.</summary>
internal static class ImageFixtures
{
    private static readonly RaylibImageCodec Codec = new();

    /// <summary>A PNG file of one colour.</summary>
    public static byte[] Png(int width, int height, Color32 color)
    {
        var data = new ImageData(width, height);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                data.SetPixel(x, y, color);
            }
        }
        return Codec.EncodePng(data);
    }

    /// <summary>A PNG file whose pixels (top row first) are the ARGB values.</summary>
    public static byte[] Png(int width, int height, int[] argbTopDown)
    {
        var data = new ImageData(width, height);
        for (int i = 0; i < argbTopDown.Length; i++)
        {
            data.SetPixel(i % width, height - 1 - (i / width), Color32.FromArgb(argbTopDown[i]));
        }
        return Codec.EncodePng(data);
    }

    /// <summary>A created ARGB32 image holding the ARGB pixels, top row first.</summary>
    public static Image Argb(int width, int height, params int[] argb)
    {
        Image image = Image.CreateImage(width, height, Image.Format.ARGB32, Image.Filter.Point);
        image.SetARGBPixels(0, 0, width, height, argb, 0);
        return image;
    }

    /// <summary>A created ARGB32 image of one colour.</summary>
    public static Image Solid(int width, int height, int argb) =>
        Argb(width, height, [.. Enumerable.Repeat(argb, width * height)]);

    /// <summary>A 2 × 1 GIF whose palette is red then blue, pixel 0 then pixel 1.</summary>
    public static byte[] TwoColourGif() =>
    [
        0x47, 0x49, 0x46, 0x38, 0x39, 0x61, 2, 0, 1, 0, 0x80, 0, 0,
        0xFF, 0x00, 0x00, 0x00, 0x00, 0xFF,
        0x2C, 0, 0, 0, 0, 2, 0, 1, 0, 0x00,
        // LZW, minimum code size 2: clear (4), 0, 1, end (5) in 3-bit codes.
        0x02, 0x02, 0x44, 0x0A, 0x00,
        0x3B,
    ];
}
