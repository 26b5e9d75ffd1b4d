namespace Engine.Rendering;

/// <summary>A float rectangle; in GUI space the origin is the top-left corner and y grows downwards.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public bool Contains(float x, float y) => x >= X && y >= Y && x < X + Width && y < Y + Height;

    /// <summary>The area both rectangles cover; an empty rectangle (zero width or height) when they do not meet.</summary>
    public RectF Intersect(RectF other)
    {
        float x0 = Math.Max(X, other.X);
        float y0 = Math.Max(Y, other.Y);
        float x1 = Math.Min(Right, other.Right);
        float y1 = Math.Min(Bottom, other.Bottom);
        return new RectF(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
