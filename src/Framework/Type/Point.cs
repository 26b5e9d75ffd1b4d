using System.Globalization;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;

namespace DuvizUrurary.Types;

/// <summary>
/// An integer position on the ground plane (X, Y) with a height H. A plain value; the empty flag lets a value stand
/// for an absent point: <see cref="Null"/> is empty, every public constructor and the default value are not.
/// </summary>
/// <remarks>
/// <para><c>==</c> against null is true exactly for an empty value; two empty values are equal whatever their
/// coordinates. <see cref="Equals(Point)"/> compares every field, the flag included.</para>
/// <para>The byte form is X, Y, H as big-endian int32 (12 bytes); the flag is never written, and an empty value
/// refuses to be written.</para>
/// <para>Lengths, dot and cross products ignore H.</para>
/// </remarks>
public struct Point : ISerializable, IEquatable<Point>
{
    /// <summary>The shared empty point at the origin.</summary>
    public static readonly Point Null = new(0, 0, 0, true);

    public int X;
    public int Y;
    public int H;
    public bool empty_;

    /// <summary>A non-empty point.</summary>
    public Point(int x, int y, int h = 0)
    {
        X = x;
        Y = y;
        H = h;
        empty_ = false;
    }

    internal Point(int x, int y, int h, bool empty)
    {
        X = x;
        Y = y;
        H = h;
        empty_ = empty;
    }

    /// <summary>Whether the value stands for an absent point.</summary>
    public readonly bool IsEmpty => empty_;

    /// <summary>The length of (X, Y): the square root of X·X + Y·Y, the sum formed in 32-bit integers.</summary>
    public readonly float Length => FastMath.Sqrt(Length2);

    /// <summary>X·X + Y·Y, formed in 32-bit integers.</summary>
    public readonly float Length2 => unchecked(X * X + Y * Y);

    /// <summary>Overwrites the coordinates; the empty flag stays.</summary>
    public void Set(int x, int y, int h = 0)
    {
        X = x;
        Y = y;
        H = h;
    }

    /// <summary>X·v.X + Y·v.Y.</summary>
    public readonly int Dot(Point v) => unchecked(X * v.X + Y * v.Y);

    /// <summary>X·v.Y − Y·v.X.</summary>
    public readonly int Cross(Point v) => unchecked(X * v.Y - Y * v.X);

    /// <summary>
    /// (X/len, Y/len, H) as a non-empty value when the length is above 0; otherwise this point as a
    /// <see cref="PointF"/>, empty flag included.
    /// </summary>
    public readonly PointF Normalize()
    {
        float len = Length;
        return len > 0 ? new PointF(X / len, Y / len, H) : this;
    }

    public static Point operator +(Point a, Point b) => new(unchecked(a.X + b.X), unchecked(a.Y + b.Y), unchecked(a.H + b.H));

    public static Point operator -(Point a, Point b) => new(unchecked(a.X - b.X), unchecked(a.Y - b.Y), unchecked(a.H - b.H));

    public static Point operator *(Point a, Point b) => new(unchecked(a.X * b.X), unchecked(a.Y * b.Y), unchecked(a.H * b.H));

    /// <summary>Component-wise, truncating toward zero; a zero divisor gives 0 in that component.</summary>
    public static Point operator /(Point a, Point b) =>
        new(ValueMath.Div(a.X, b.X), ValueMath.Div(a.Y, b.Y), ValueMath.Div(a.H, b.H));

    public static Point operator +(Point a, int n) => new(unchecked(a.X + n), unchecked(a.Y + n), unchecked(a.H + n));

    public static Point operator -(Point a, int n) => new(unchecked(a.X - n), unchecked(a.Y - n), unchecked(a.H - n));

    public static Point operator *(Point a, int n) => new(unchecked(a.X * n), unchecked(a.Y * n), unchecked(a.H * n));

    /// <summary>Each coordinate divided, truncating toward zero; a zero divisor gives (0, 0, 0).</summary>
    public static Point operator /(Point a, int n) => new(ValueMath.Div(a.X, n), ValueMath.Div(a.Y, n), ValueMath.Div(a.H, n));

    /// <summary>+1 on X, Y and H; the empty flag is carried over.</summary>
    public static Point operator ++(Point a) => new(unchecked(a.X + 1), unchecked(a.Y + 1), unchecked(a.H + 1), a.empty_);

    /// <summary>−1 on X, Y and H; the empty flag is carried over.</summary>
    public static Point operator --(Point a) => new(unchecked(a.X - 1), unchecked(a.Y - 1), unchecked(a.H - 1), a.empty_);

    /// <summary>A non-empty copy.</summary>
    public static Point operator +(Point a) => new(a.X, a.Y, a.H);

    /// <summary>The coordinates negated, non-empty.</summary>
    public static Point operator -(Point a) => new(unchecked(-a.X), unchecked(-a.Y), unchecked(-a.H));

    /// <summary>True in a condition exactly when the value is not empty.</summary>
    public static bool operator true(Point a) => !a.empty_;

    public static bool operator false(Point a) => a.empty_;

    /// <summary><see cref="IsEmpty"/>.</summary>
    public static bool operator !(Point a) => a.empty_;

    /// <summary>Absent <paramref name="b"/>: whether <paramref name="a"/> is empty; otherwise the value equality.</summary>
    public static bool operator ==(Point a, Point? b) => b is { } p ? Same(a, p) : a.empty_;

    public static bool operator !=(Point a, Point? b) => !(a == b);

    /// <summary>As the point form for a point or null; any other type is unequal.</summary>
    public static bool operator ==(Point a, object? b) => b switch
    {
        null => a.empty_,
        Point p => Same(a, p),
        _ => false,
    };

    public static bool operator !=(Point a, object? b) => !(a == b);

    /// <summary>Each coordinate converted; the empty flag is carried over.</summary>
    public static implicit operator PointF(Point p) => new(p.X, p.Y, p.H, p.empty_);

    /// <summary>X, Y, H become Xi, Yi, Hi; the empty flag is carried over.</summary>
    public static implicit operator Location(Point p) => new(p.X, p.Y, p.H, p.empty_);

    /// <summary>Every field, the empty flag included.</summary>
    public readonly bool Equals(Point other) =>
        X == other.X && Y == other.Y && H == other.H && empty_ == other.empty_;

    public override readonly bool Equals(object? obj) => obj is Point p && Equals(p);

    public override readonly int GetHashCode() => HashCode.Combine(X, Y, H, empty_);

    /// <summary>"null" for an empty value, else ( X:x Y:y H:h ).</summary>
    public override readonly string ToString() =>
        empty_ ? "null" : string.Create(CultureInfo.InvariantCulture, $"( X:{X} Y:{Y} H:{H} )");

    /// <summary>X, Y, H as big-endian int32.</summary>
    /// <exception cref="NullReferenceException">The value is empty; nothing is written.</exception>
    public readonly void Serialize(OutputStream os)
    {
        ValueForms.RefuseEmpty(empty_, nameof(Point));
        StreamUtil.WriteInt(os, X);
        StreamUtil.WriteInt(os, Y);
        StreamUtil.WriteInt(os, H);
    }

    /// <summary>Reads X, Y, H; the empty flag stays. A stream that ends early leaves the value unchanged.</summary>
    public void Deserialize(InputStream stream)
    {
        int x = StreamUtil.ReadInt(stream);
        int y = StreamUtil.ReadInt(stream);
        int h = StreamUtil.ReadInt(stream);
        Set(x, y, h);
    }

    private static bool Same(Point a, Point b) =>
        a.empty_ || b.empty_ ? a.empty_ == b.empty_ : a.X == b.X && a.Y == b.Y && a.H == b.H;
}
