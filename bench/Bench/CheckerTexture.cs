namespace Bench;

/// <summary>The quad benchmarks' texture: square tiles of different colours, four to a row.</summary>
internal static class CheckerTexture
{
    /// <summary>RGBA pixels of a <paramref name="side"/>-square texture of <paramref name="tile"/>-square tiles.</summary>
    public static byte[] Pixels(int side, int tile)
    {
        byte[] rgba = new byte[side * side * 4];
        for (int y = 0; y < side; y++)
        {
            for (int x = 0; x < side; x++)
            {
                int t = (x / tile) + (y / tile * 4);
                int i = ((y * side) + x) * 4;
                rgba[i] = (byte)(64 + (t * 12));
                rgba[i + 1] = (byte)(255 - (t * 10));
                rgba[i + 2] = (byte)((x ^ y) * 4);
                rgba[i + 3] = 255;
            }
        }

        return rgba;
    }
}
