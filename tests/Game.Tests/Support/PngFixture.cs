using Engine.Media;
using Engine.Rendering;

namespace Game.Tests.Support;

/// <summary>Small PNG files made in code, each pixel coloured by its position, for archives of pictures.</summary>
public static class PngFixture
{
    private static readonly RaylibImageCodec Codec = new();

    public static byte[] Png(int width, int height)
    {
        var data = new ImageData(width, height);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                data.SetPixel(x, y, new Color32((byte)x, (byte)y, 40, 255));
            }
        }
        return Codec.EncodePng(data);
    }
}
