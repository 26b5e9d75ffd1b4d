namespace Engine.Desktop.Tests.Platform;

/// <summary>A window's pixels, rows from the top, three bytes (red, green, blue) a pixel.</summary>
internal sealed record WindowImage(int Width, int Height, byte[] Rgb)
{
    public (byte R, byte G, byte B) At(int x, int y)
    {
        int i = ((y * Width) + x) * 3;
        return (Rgb[i], Rgb[i + 1], Rgb[i + 2]);
    }

    public bool IsWhite(int x, int y) => At(x, y) == (255, 255, 255);

    public bool IsBlack(int x, int y) => At(x, y) == (0, 0, 0);
}
