using System.Runtime.CompilerServices;

namespace DuvizUrurary.Graphics;

/// <summary>
/// A rectangle of the drawing layer by its four float edges: width is right minus left, height bottom minus top.
/// Nothing is enforced (right may be less than left).
/// </summary>
public class RectangleF
{
    public float bottom;
    public float left;
    public float right;
    public float top;

    /// <summary>All edges 0.</summary>
    public RectangleF()
    {
    }

    public RectangleF(float left, float top, float right, float bottom)
    {
        Set(left, top, right, bottom);
    }

    public RectangleF(RectangleF rc)
    {
        Set(rc);
    }

    /// <summary>The four integer edges of <paramref name="rc"/> as floats.</summary>
    public RectangleF(Rectangle rc)
    {
        Set(rc);
    }

    public void Set(float left, float top, float right, float bottom)
    {
        this.left = left;
        this.top = top;
        this.right = right;
        this.bottom = bottom;
    }

    public void Set(RectangleF rc)
    {
        ArgumentNullException.ThrowIfNull(rc);
        Set(rc.left, rc.top, rc.right, rc.bottom);
    }

    public void Set(Rectangle rc)
    {
        ArgumentNullException.ThrowIfNull(rc);
        Set(rc.left, rc.top, rc.right, rc.bottom);
    }

    public float Width => right - left;

    public float Height => bottom - top;

    /// <summary>The engine rectangle (x = left, y = top, width, height).</summary>
    public Engine.Rendering.RectF ToRect() => new(left, top, Width, Height);

    /// <summary>True for a <see cref="RectangleF"/> with exactly the same four edges (never for a <see cref="Rectangle"/>).</summary>
    public override bool Equals(object? obj) =>
        ReferenceEquals(this, obj)
        || (obj is RectangleF rc && rc.left == left && rc.top == top && rc.right == right && rc.bottom == bottom);

    /// <summary>The object's identity hash, not the edges': a rectangle is changed in place while it is kept.</summary>
    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);
}
