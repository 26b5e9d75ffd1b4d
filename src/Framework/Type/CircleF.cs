using System.Globalization;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;

namespace DuvizUrurary.Types;

/// <summary>A float circle on the ground plane, the twin of <see cref="Circle"/>.</summary>
public struct CircleF : ISerializable, IEquatable<CircleF>
{
    /// <summary>The shared empty circle: a non-empty centre at the origin, radius 0.</summary>
    public static readonly CircleF Null = new(new PointF(0f, 0f, 0f), 0f, true);

    public PointF Position;
    public float Radius;
    public bool empty_;

    /// <summary>A non-empty circle around the non-empty centre (x, y, h).</summary>
    public CircleF(float x, float y, float h, float radius)
        : this(new PointF(x, y, h), radius)
    {
    }

    /// <summary>A non-empty circle; the centre is copied as given, its own empty flag included.</summary>
    public CircleF(PointF position, float radius)
    {
        Position = position;
        Radius = radius;
        empty_ = false;
    }

    internal CircleF(PointF position, float radius, bool empty)
    {
        Position = position;
        Radius = radius;
        empty_ = empty;
    }

    /// <summary>Whether the value stands for an absent circle.</summary>
    public readonly bool IsEmpty => empty_;

    /// <summary>The centre's X.</summary>
    public float X
    {
        readonly get => Position.X;
        set => Position.X = value;
    }

    /// <summary>The centre's Y.</summary>
    public float Y
    {
        readonly get => Position.Y;
        set => Position.Y = value;
    }

    /// <summary>The centre's height.</summary>
    public float H
    {
        readonly get => Position.H;
        set => Position.H = value;
    }

    /// <summary>A fresh non-empty centre (x, y, h) and the radius; the circle's empty flag stays.</summary>
    public void Set(float x, float y, float h, float radius)
    {
        Position = new PointF(x, y, h);
        Radius = radius;
    }

    /// <summary>The given centre and the radius; the circle's empty flag stays.</summary>
    public void Set(PointF position, float radius)
    {
        Position = position;
        Radius = radius;
    }

    public static bool operator true(CircleF a) => !a.empty_;

    public static bool operator false(CircleF a) => a.empty_;

    public static bool operator !(CircleF a) => a.empty_;

    /// <summary>Absent <paramref name="b"/>: whether <paramref name="a"/> is empty; otherwise the value equality.</summary>
    public static bool operator ==(CircleF a, CircleF? b) => b is { } c ? Same(a, c) : a.empty_;

    public static bool operator !=(CircleF a, CircleF? b) => !(a == b);

    /// <summary>As the circle form for a circle or null; any other type is unequal.</summary>
    public static bool operator ==(CircleF a, object? b) => b switch
    {
        null => a.empty_,
        CircleF c => Same(a, c),
        _ => false,
    };

    public static bool operator !=(CircleF a, object? b) => !(a == b);

    /// <summary>Centre and radius truncated toward zero, a fresh non-empty centre; the circle's empty flag is carried over.</summary>
    public static explicit operator Circle(CircleF c) => new(new Point((int)c.X, (int)c.Y, (int)c.H), (int)c.Radius, c.empty_);

    /// <summary>Every field, the centre's flag and the circle's own included.</summary>
    public readonly bool Equals(CircleF other) =>
        Position.Equals(other.Position) && Radius.Equals(other.Radius) && empty_ == other.empty_;

    public override readonly bool Equals(object? obj) => obj is CircleF c && Equals(c);

    public override readonly int GetHashCode() => HashCode.Combine(Position, Radius, empty_);

    /// <summary>"null" for an empty value, else ( X:x Y:y H:h Radius:r ).</summary>
    public override readonly string ToString() =>
        empty_ ? "null" : string.Create(CultureInfo.InvariantCulture, $"( X:{X} Y:{Y} H:{H} Radius:{Radius} )");

    /// <summary>X, Y, H, Radius as big-endian IEEE floats.</summary>
    /// <exception cref="NullReferenceException">The circle is empty; nothing is written.</exception>
    public readonly void Serialize(OutputStream os)
    {
        ValueForms.RefuseEmpty(empty_, nameof(CircleF));
        StreamUtil.WriteFloat(os, X);
        StreamUtil.WriteFloat(os, Y);
        StreamUtil.WriteFloat(os, H);
        StreamUtil.WriteFloat(os, Radius);
    }

    /// <summary>Reads X, Y, H, Radius; the flags stay. A stream that ends early leaves the value unchanged.</summary>
    public void Deserialize(InputStream stream)
    {
        float x = StreamUtil.ReadFloat(stream);
        float y = StreamUtil.ReadFloat(stream);
        float h = StreamUtil.ReadFloat(stream);
        float radius = StreamUtil.ReadFloat(stream);
        Position.Set(x, y, h);
        Radius = radius;
    }

    private static bool Same(CircleF a, CircleF b) =>
        a.empty_ || b.empty_
            ? a.empty_ == b.empty_
            : a.X == b.X && a.Y == b.Y && a.H == b.H && a.Radius == b.Radius;
}
