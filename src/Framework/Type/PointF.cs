using System.Globalization;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;

namespace DuvizUrurary.Types;

/// <summary>
/// A float position on the ground plane (X, Y) with a height H; the float twin of <see cref="Point"/>, with the same
/// empty flag, <see cref="Null"/>, equality and byte form (IEEE floats). Floats compare exactly under <c>==</c>, so a
/// NaN coordinate never compares equal.
/// </summary>
public struct PointF : ISerializable, IEquatable<PointF>
{
    /// <summary>The shared empty point at the origin.</summary>
    public static readonly PointF Null = new(0f, 0f, 0f, true);

    public float X;
    public float Y;
    public float H;
    public bool empty_;

    /// <summary>A non-empty point.</summary>
    public PointF(float x, float y, float h = 0f)
    {
        X = x;
        Y = y;
        H = h;
        empty_ = false;
    }

    /// <summary>
    /// The ground-plane position of a 3D vector: X from its x, Y from its z and H from its y (the up axis); no
    /// vector gives an empty point at the origin.
    /// </summary>
    public PointF(Vector3D? vec)
    {
        if (vec is null)
        {
            this = Null;
            return;
        }
        X = vec.x_;
        Y = vec.z_;
        H = vec.y_;
        empty_ = false;
    }

    internal PointF(float x, float y, float h, bool empty)
    {
        X = x;
        Y = y;
        H = h;
        empty_ = empty;
    }

    /// <summary>Whether the value stands for an absent point.</summary>
    public readonly bool IsEmpty => empty_;

    /// <summary>
    /// Reading: the length of (X, Y). Writing v: the point becomes <see cref="Normalize"/> multiplied by v (H is
    /// multiplied too) and is non-empty afterwards.
    /// </summary>
    public float Length
    {
        readonly get => FastMath.Sqrt(X * X + Y * Y);
        set => this = Normalize() * value;
    }

    /// <summary>X·X + Y·Y.</summary>
    public readonly float Length2 => X * X + Y * Y;

    /// <summary>Overwrites the coordinates; the empty flag stays.</summary>
    public void Set(float x, float y, float h = 0f)
    {
        X = x;
        Y = y;
        H = h;
    }

    public readonly float Dot(PointF v) => X * v.X + Y * v.Y;

    public readonly float Cross(PointF v) => X * v.Y - Y * v.X;

    /// <summary>(X/len, Y/len, H), non-empty, when the length is above 0; otherwise a copy, empty flag included.</summary>
    public readonly PointF Normalize()
    {
        float len = Length;
        return len > 0 ? new PointF(X / len, Y / len, H) : this;
    }

    public static PointF operator +(PointF a, PointF b) => new(a.X + b.X, a.Y + b.Y, a.H + b.H);

    public static PointF operator -(PointF a, PointF b) => new(a.X - b.X, a.Y - b.Y, a.H - b.H);

    public static PointF operator *(PointF a, PointF b) => new(a.X * b.X, a.Y * b.Y, a.H * b.H);

    public static PointF operator /(PointF a, PointF b) => new(a.X / b.X, a.Y / b.Y, a.H / b.H);

    public static PointF operator +(PointF a, float f) => new(a.X + f, a.Y + f, a.H + f);

    public static PointF operator -(PointF a, float f) => new(a.X - f, a.Y - f, a.H - f);

    public static PointF operator *(PointF a, float f) => new(a.X * f, a.Y * f, a.H * f);

    public static PointF operator /(PointF a, float f) => new(a.X / f, a.Y / f, a.H / f);

    /// <summary>+1 on X, Y and H; the empty flag is carried over.</summary>
    public static PointF operator ++(PointF a) => new(a.X + 1f, a.Y + 1f, a.H + 1f, a.empty_);

    /// <summary>−1 on X, Y and H; the empty flag is carried over.</summary>
    public static PointF operator --(PointF a) => new(a.X - 1f, a.Y - 1f, a.H - 1f, a.empty_);

    /// <summary>A non-empty copy.</summary>
    public static PointF operator +(PointF a) => new(a.X, a.Y, a.H);

    /// <summary>The coordinates negated, non-empty.</summary>
    public static PointF operator -(PointF a) => new(-a.X, -a.Y, -a.H);

    public static bool operator true(PointF a) => !a.empty_;

    public static bool operator false(PointF a) => a.empty_;

    public static bool operator !(PointF a) => a.empty_;

    /// <summary>Absent <paramref name="b"/>: whether <paramref name="a"/> is empty; otherwise the value equality.</summary>
    public static bool operator ==(PointF a, PointF? b) => b is { } p ? Same(a, p) : a.empty_;

    public static bool operator !=(PointF a, PointF? b) => !(a == b);

    /// <summary>As the point form for a point or null; any other type is unequal.</summary>
    public static bool operator ==(PointF a, object? b) => b switch
    {
        null => a.empty_,
        PointF p => Same(a, p),
        _ => false,
    };

    public static bool operator !=(PointF a, object? b) => !(a == b);

    /// <summary>
    /// Each coordinate truncated toward zero. The result is always non-empty: unlike the other float-to-integer
    /// conversions of the geometry values, this one does not carry the empty flag.
    /// </summary>
    public static explicit operator Point(PointF p) => new((int)p.X, (int)p.Y, (int)p.H);

    /// <summary>Every field, the empty flag included.</summary>
    public readonly bool Equals(PointF other) =>
        X.Equals(other.X) && Y.Equals(other.Y) && H.Equals(other.H) && empty_ == other.empty_;

    public override readonly bool Equals(object? obj) => obj is PointF p && Equals(p);

    public override readonly int GetHashCode() => HashCode.Combine(X, Y, H, empty_);

    /// <summary>"null" for an empty value, else ( X:x Y:y H:h ).</summary>
    public override readonly string ToString() =>
        empty_ ? "null" : string.Create(CultureInfo.InvariantCulture, $"( X:{X} Y:{Y} H:{H} )");

    /// <summary>X, Y, H as big-endian IEEE floats.</summary>
    /// <exception cref="NullReferenceException">The value is empty; nothing is written.</exception>
    public readonly void Serialize(OutputStream os)
    {
        ValueForms.RefuseEmpty(empty_, nameof(PointF));
        StreamUtil.WriteFloat(os, X);
        StreamUtil.WriteFloat(os, Y);
        StreamUtil.WriteFloat(os, H);
    }

    /// <summary>Reads X, Y, H; the empty flag stays. A stream that ends early leaves the value unchanged.</summary>
    public void Deserialize(InputStream stream)
    {
        float x = StreamUtil.ReadFloat(stream);
        float y = StreamUtil.ReadFloat(stream);
        float h = StreamUtil.ReadFloat(stream);
        Set(x, y, h);
    }

    private static bool Same(PointF a, PointF b) =>
        a.empty_ || b.empty_ ? a.empty_ == b.empty_ : a.X == b.X && a.Y == b.Y && a.H == b.H;
}
