using System.Globalization;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;

namespace DuvizUrurary.Types;

/// <summary>
/// A circle on the ground plane with a vertical extent <see cref="Height"/>. Only the cylinder's own empty flag takes
/// part in the value pattern; those of the inner circle and its centre are neither written, printed nor compared.
/// </summary>
/// <remarks>
/// The byte form writes X, Y, H, Radius, Height as big-endian int32 (20 bytes), while the text form names Height
/// before Radius.
/// </remarks>
public struct Cylinder : ISerializable, IEquatable<Cylinder>
{
    /// <summary>The shared empty cylinder; its inner circle is a non-empty circle at the origin of radius 0.</summary>
    public static readonly Cylinder Null = new(new Circle(0, 0, 0, 0), 0, true);

    public Circle Circle;
    public int Height;
    public bool empty_;

    /// <summary>A non-empty cylinder of the non-empty circle (x, y, h, radius).</summary>
    public Cylinder(int x, int y, int h, int radius, int height)
        : this(new Circle(x, y, h, radius), height)
    {
    }

    /// <summary>A non-empty cylinder; the circle is copied as given, its own empty flag included.</summary>
    public Cylinder(Circle circle, int height)
    {
        Circle = circle;
        Height = height;
        empty_ = false;
    }

    internal Cylinder(Circle circle, int height, bool empty)
    {
        Circle = circle;
        Height = height;
        empty_ = empty;
    }

    /// <summary>Whether the value stands for an absent cylinder.</summary>
    public readonly bool IsEmpty => empty_;

    /// <summary>The centre's X.</summary>
    public int X
    {
        readonly get => Circle.X;
        set => Circle.X = value;
    }

    /// <summary>The centre's Y.</summary>
    public int Y
    {
        readonly get => Circle.Y;
        set => Circle.Y = value;
    }

    /// <summary>The centre's height (the base of the cylinder).</summary>
    public int H
    {
        readonly get => Circle.H;
        set => Circle.H = value;
    }

    /// <summary>The inner circle's radius.</summary>
    public int Radius
    {
        readonly get => Circle.Radius;
        set => Circle.Radius = value;
    }

    /// <summary>A fresh circle (x, y, h, radius) and the height; the cylinder's empty flag stays.</summary>
    public void Set(int x, int y, int h, int radius, int height)
    {
        Circle = new Circle(x, y, h, radius);
        Height = height;
    }

    /// <summary>The given circle and the height; the cylinder's empty flag stays.</summary>
    public void Set(Circle circle, int height)
    {
        Circle = circle;
        Height = height;
    }

    public static bool operator true(Cylinder a) => !a.empty_;

    public static bool operator false(Cylinder a) => a.empty_;

    public static bool operator !(Cylinder a) => a.empty_;

    /// <summary>Absent <paramref name="b"/>: whether <paramref name="a"/> is empty; otherwise the value equality.</summary>
    public static bool operator ==(Cylinder a, Cylinder? b) => b is { } c ? Same(a, c) : a.empty_;

    public static bool operator !=(Cylinder a, Cylinder? b) => !(a == b);

    /// <summary>As the cylinder form for a cylinder or null; any other type is unequal.</summary>
    public static bool operator ==(Cylinder a, object? b) => b switch
    {
        null => a.empty_,
        Cylinder c => Same(a, c),
        _ => false,
    };

    public static bool operator !=(Cylinder a, object? b) => !(a == b);

    /// <summary>A fresh non-empty inner circle and the height, converted; the cylinder's empty flag is carried over.</summary>
    public static implicit operator CylinderF(Cylinder c) =>
        new(new CircleF(c.X, c.Y, c.H, c.Radius), c.Height, c.empty_);

    /// <summary>Every field, the inner flags and the cylinder's own included.</summary>
    public readonly bool Equals(Cylinder other) =>
        Circle.Equals(other.Circle) && Height == other.Height && empty_ == other.empty_;

    public override readonly bool Equals(object? obj) => obj is Cylinder c && Equals(c);

    public override readonly int GetHashCode() => HashCode.Combine(Circle, Height, empty_);

    /// <summary>"null" for an empty value, else ( X:x Y:y H:h Height:t Radius:r ).</summary>
    public override readonly string ToString() =>
        empty_
            ? "null"
            : string.Create(CultureInfo.InvariantCulture, $"( X:{X} Y:{Y} H:{H} Height:{Height} Radius:{Radius} )");

    /// <summary>X, Y, H, Radius, Height as big-endian int32.</summary>
    /// <exception cref="NullReferenceException">The cylinder is empty; nothing is written.</exception>
    public readonly void Serialize(OutputStream os)
    {
        ValueForms.RefuseEmpty(empty_, nameof(Cylinder));
        StreamUtil.WriteInt(os, X);
        StreamUtil.WriteInt(os, Y);
        StreamUtil.WriteInt(os, H);
        StreamUtil.WriteInt(os, Radius);
        StreamUtil.WriteInt(os, Height);
    }

    /// <summary>Reads X, Y, H, Radius, Height; the flags stay. A stream that ends early leaves the value unchanged.</summary>
    public void Deserialize(InputStream stream)
    {
        int x = StreamUtil.ReadInt(stream);
        int y = StreamUtil.ReadInt(stream);
        int h = StreamUtil.ReadInt(stream);
        int radius = StreamUtil.ReadInt(stream);
        int height = StreamUtil.ReadInt(stream);
        Circle.Position.Set(x, y, h);
        Circle.Radius = radius;
        Height = height;
    }

    private static bool Same(Cylinder a, Cylinder b) =>
        a.empty_ || b.empty_
            ? a.empty_ == b.empty_
            : a.X == b.X && a.Y == b.Y && a.H == b.H && a.Radius == b.Radius && a.Height == b.Height;
}
