namespace Packer;

/// <summary>
/// One record of a Seb file. Version 0 derives p and q from the blend kind and colour of a shape (or the mirror
/// flags of an image) unless <see cref="P"/> and <see cref="Q"/> are given.
/// </summary>
public readonly record struct SebSprite(
    int Frame,
    int TexId,
    int X = 0,
    int Y = 0,
    int W = 0,
    int H = 0,
    int U = 0,
    int V = 0,
    int Blend = 0,
    int Color = 0,
    bool ReverseU = false,
    bool ReverseV = false,
    int? P = null,
    int? Q = null)
{
    /// <summary>An image cut of texture <paramref name="tex"/>: source (u, v, w, h) drawn at (x, y).</summary>
    public static SebSprite Image(int frame, int tex, int x, int y, int u, int v, int w, int h) =>
        new(frame, tex, x, y, w, h, u, v);

    /// <summary>A shape or marker of texture id <paramref name="tex"/> at (x, y, w, h) in <paramref name="color"/>.</summary>
    public static SebSprite Shape(int frame, int tex, int x, int y, int w, int h, int color = unchecked((int)0xFFFFFFFF), int blend = 0) =>
        new(frame, tex, x, y, w, h, Blend: blend, Color: color);
}
