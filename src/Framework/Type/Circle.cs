using System.Globalization;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;

namespace DuvizUrurary.Types;

/// <summary>
/// A circle on the ground plane around a centre that also carries a height. Only the circle's own empty flag takes
/// part in the value pattern: the centre's flag is neither written, nor printed, nor compared by <c>==</c>.
/// </summary>
/// <remarks>The byte form is X, Y, H of the centre and Radius as big-endian int32, 16 bytes.</remarks>
public struct Circle : ISerializable, IEquatable<Circle>
{
    /// <summary>The shared empty circle: a non-empty centre at the origin, radius 0.</summary>
    public static readonly Circle Null = new(new Point(0, 0, 0), 0, true);

    public Point Position;
    public int Radius;
    public bool empty_;

    /// <summary>A non-empty circle around the non-empty centre (x, y, h).</summary>
    public Circle(int x, int y, int h, int radius)
        : this(new Point(x, y, h), radius)
    {
    }

    /// <summary>A non-empty circle; the centre is copied as given, its own empty flag included.</summary>
    public Circle(Point position, int radius)
    {
        Position = position;
        Radius = radius;
        empty_ = false;
    }

    internal Circle(Point position, int radius, bool empty)
    {
        Position = position;
        Radius = radius;
        empty_ = empty;
    }

    /// <summary>Whether the value stands for an absent circle.</summary>
    public readonly bool IsEmpty => empty_;

    /// <summary>The centre's X.</summary>
    public int X
    {
        readonly get => Position.X;
        set => Position.X = value;
    }

    /// <summary>The centre's Y.</summary>
    public int Y
    {
        readonly get => Position.Y;
        set => Position.Y = value;
    }

    /// <summary>The centre's height.</summary>
    public int H
    {
        readonly get => Position.H;
        set => Position.H = value;
    }

    /// <summary>A fresh non-empty centre (x, y, h) and the radius; the circle's empty flag stays.</summary>
    public void Set(int x, int y, int h, int radius)
    {
        Position = new Point(x, y, h);
        Radius = radius;
    }

    /// <summary>The given centre and the radius; the circle's empty flag stays.</summary>
    public void Set(Point position, int radius)
    {
        Position = position;
        Radius = radius;
    }

    public static bool operator true(Circle a) => !a.empty_;

    public static bool operator false(Circle a) => a.empty_;

    public static bool operator !(Circle a) => a.empty_;

    /// <summary>Absent <paramref name="b"/>: whether <paramref name="a"/> is empty; otherwise the value equality.</summary>
    public static bool operator ==(Circle a, Circle? b) => b is { } c ? Same(a, c) : a.empty_;

    public static bool operator !=(Circle a, Circle? b) => !(a == b);

    /// <summary>As the circle form for a circle or null; any other type is unequal.</summary>
    public static bool operator ==(Circle a, object? b) => b switch
    {
        null => a.empty_,
        Circle c => Same(a, c),
        _ => false,
    };

    public static bool operator !=(Circle a, object? b) => !(a == b);

    /// <summary>A fresh non-empty centre and the radius, converted; the circle's empty flag is carried over.</summary>
    public static implicit operator CircleF(Circle c) => new(new PointF(c.X, c.Y, c.H), c.Radius, c.empty_);

    /// <summary>Every field, the centre's flag and the circle's own included.</summary>
    public readonly bool Equals(Circle other) =>
        Position.Equals(other.Position) && Radius == other.Radius && empty_ == other.empty_;

    public override readonly bool Equals(object? obj) => obj is Circle c && Equals(c);

    public override readonly int GetHashCode() => HashCode.Combine(Position, Radius, empty_);

    /// <summary>"null" for an empty value, else ( X:x Y:y H:h Radius:r ).</summary>
    public override readonly string ToString() =>
        empty_ ? "null" : string.Create(CultureInfo.InvariantCulture, $"( X:{X} Y:{Y} H:{H} Radius:{Radius} )");

    /// <summary>X, Y, H, Radius as big-endian int32.</summary>
    /// <exception cref="NullReferenceException">The circle is empty; nothing is written.</exception>
    public readonly void Serialize(OutputStream os)
    {
        ValueForms.RefuseEmpty(empty_, nameof(Circle));
        StreamUtil.WriteInt(os, X);
        StreamUtil.WriteInt(os, Y);
        StreamUtil.WriteInt(os, H);
        StreamUtil.WriteInt(os, Radius);
    }

    /// <summary>Reads X, Y, H, Radius; the flags stay. A stream that ends early leaves the value unchanged.</summary>
    public void Deserialize(InputStream stream)
    {
        int x = StreamUtil.ReadInt(stream);
        int y = StreamUtil.ReadInt(stream);
        int h = StreamUtil.ReadInt(stream);
        int radius = StreamUtil.ReadInt(stream);
        Position.Set(x, y, h);
        Radius = radius;
    }

    private static bool Same(Circle a, Circle b) =>
        a.empty_ || b.empty_
            ? a.empty_ == b.empty_
            : a.X == b.X && a.Y == b.Y && a.H == b.H && a.Radius == b.Radius;
}
