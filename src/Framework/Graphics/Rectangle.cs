using System.Runtime.CompilerServices;

namespace DuvizUrurary.Graphics;

/// <summary>
/// A rectangle of the drawing layer by its four integer edges: width is right minus left, height bottom minus top.
/// Nothing is enforced (right may be less than left). Clip regions and work rectangles of the drawing context.
/// </summary>
public class Rectangle
{
    public int bottom;
    public int left;
    public int right;
    public int top;

    /// <summary>All edges 0.</summary>
    public Rectangle()
    {
    }

    public Rectangle(int left, int top, int right, int bottom)
    {
        Set(left, top, right, bottom);
    }

    /// <summary>A copy of the four edges of <paramref name="rc"/>.</summary>
    public Rectangle(Rectangle rc)
    {
        Set(rc);
    }

    public void Set(int left, int top, int right, int bottom)
    {
        this.left = left;
        this.top = top;
        this.right = right;
        this.bottom = bottom;
    }

    public void Set(Rectangle rc)
    {
        ArgumentNullException.ThrowIfNull(rc);
        Set(rc.left, rc.top, rc.right, rc.bottom);
    }

    public int Width => right - left;

    public int Height => bottom - top;

    /// <summary>The engine rectangle (x = left, y = top, width, height), converted to float after subtracting.</summary>
    public Engine.Rendering.RectF ToRect() => new(left, top, Width, Height);

    /// <summary>True for a <see cref="Rectangle"/> with the same four edges (never for a <see cref="RectangleF"/>).</summary>
    public override bool Equals(object? obj) =>
        ReferenceEquals(this, obj)
        || (obj is Rectangle rc && rc.left == left && rc.top == top && rc.right == right && rc.bottom == bottom);

    /// <summary>The object's identity hash, not the edges': a rectangle is changed in place while it is kept.</summary>
    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);
}
