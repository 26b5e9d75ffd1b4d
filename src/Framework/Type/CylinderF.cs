using System.Globalization;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;

namespace DuvizUrurary.Types;

/// <summary>
/// A float cylinder, the twin of <see cref="Cylinder"/>. It has no shared empty value of its own; an empty one comes
/// only from converting an empty <see cref="Cylinder"/>.
/// </summary>
public struct CylinderF : ISerializable, IEquatable<CylinderF>
{
    public CircleF Circle;
    public float Height;
    public bool empty_;

    /// <summary>A non-empty cylinder of the non-empty circle (x, y, h, radius).</summary>
    public CylinderF(float x, float y, float h, float radius, float height)
        : this(new CircleF(x, y, h, radius), height)
    {
    }

    /// <summary>A non-empty cylinder; the circle is copied as given, its own empty flag included.</summary>
    public CylinderF(CircleF circle, float height)
    {
        Circle = circle;
        Height = height;
        empty_ = false;
    }

    internal CylinderF(CircleF circle, float height, bool empty)
    {
        Circle = circle;
        Height = height;
        empty_ = empty;
    }

    /// <summary>Whether the value stands for an absent cylinder.</summary>
    public readonly bool IsEmpty => empty_;

    /// <summary>The centre's X.</summary>
    public float X
    {
        readonly get => Circle.X;
        set => Circle.X = value;
    }

    /// <summary>The centre's Y.</summary>
    public float Y
    {
        readonly get => Circle.Y;
        set => Circle.Y = value;
    }

    /// <summary>The centre's height (the base of the cylinder).</summary>
    public float H
    {
        readonly get => Circle.H;
        set => Circle.H = value;
    }

    /// <summary>The inner circle's radius.</summary>
    public float Radius
    {
        readonly get => Circle.Radius;
        set => Circle.Radius = value;
    }

    /// <summary>A fresh circle (x, y, h, radius) and the height; the cylinder's empty flag stays.</summary>
    public void Set(float x, float y, float h, float radius, float height)
    {
        Circle = new CircleF(x, y, h, radius);
        Height = height;
    }

    /// <summary>The given circle and the height; the cylinder's empty flag stays.</summary>
    public void Set(CircleF circle, float height)
    {
        Circle = circle;
        Height = height;
    }

    public static bool operator true(CylinderF a) => !a.empty_;

    public static bool operator false(CylinderF a) => a.empty_;

    public static bool operator !(CylinderF a) => a.empty_;

    /// <summary>Absent <paramref name="b"/>: whether <paramref name="a"/> is empty; otherwise the value equality.</summary>
    public static bool operator ==(CylinderF a, CylinderF? b) => b is { } c ? Same(a, c) : a.empty_;

    public static bool operator !=(CylinderF a, CylinderF? b) => !(a == b);

    /// <summary>As the cylinder form for a cylinder or null; any other type is unequal.</summary>
    public static bool operator ==(CylinderF a, object? b) => b switch
    {
        null => a.empty_,
        CylinderF c => Same(a, c),
        _ => false,
    };

    public static bool operator !=(CylinderF a, object? b) => !(a == b);

    /// <summary>
    /// Centre, radius and height each truncated toward zero, a fresh non-empty inner circle; the cylinder's empty
    /// flag is carried over.
    /// </summary>
    public static explicit operator Cylinder(CylinderF c) =>
        new(new Circle((int)c.X, (int)c.Y, (int)c.H, (int)c.Radius), (int)c.Height, c.empty_);

    /// <summary>Every field, the inner flags and the cylinder's own included.</summary>
    public readonly bool Equals(CylinderF other) =>
        Circle.Equals(other.Circle) && Height.Equals(other.Height) && empty_ == other.empty_;

    public override readonly bool Equals(object? obj) => obj is CylinderF c && Equals(c);

    public override readonly int GetHashCode() => HashCode.Combine(Circle, Height, empty_);

    /// <summary>"null" for an empty value, else ( X:x Y:y H:h Height:t Radius:r ).</summary>
    public override readonly string ToString() =>
        empty_
            ? "null"
            : string.Create(CultureInfo.InvariantCulture, $"( X:{X} Y:{Y} H:{H} Height:{Height} Radius:{Radius} )");

    /// <summary>X, Y, H, Radius, Height as big-endian IEEE floats.</summary>
    /// <exception cref="NullReferenceException">The cylinder is empty; nothing is written.</exception>
    public readonly void Serialize(OutputStream os)
    {
        ValueForms.RefuseEmpty(empty_, nameof(CylinderF));
        StreamUtil.WriteFloat(os, X);
        StreamUtil.WriteFloat(os, Y);
        StreamUtil.WriteFloat(os, H);
        StreamUtil.WriteFloat(os, Radius);
        StreamUtil.WriteFloat(os, Height);
    }

    /// <summary>Reads X, Y, H, Radius, Height; the flags stay. A stream that ends early leaves the value unchanged.</summary>
    public void Deserialize(InputStream stream)
    {
        float x = StreamUtil.ReadFloat(stream);
        float y = StreamUtil.ReadFloat(stream);
        float h = StreamUtil.ReadFloat(stream);
        float radius = StreamUtil.ReadFloat(stream);
        float height = StreamUtil.ReadFloat(stream);
        Circle.Position.Set(x, y, h);
        Circle.Radius = radius;
        Height = height;
    }

    private static bool Same(CylinderF a, CylinderF b) =>
        a.empty_ || b.empty_
            ? a.empty_ == b.empty_
            : a.X == b.X && a.Y == b.Y && a.H == b.H && a.Radius == b.Radius && a.Height == b.Height;
}
