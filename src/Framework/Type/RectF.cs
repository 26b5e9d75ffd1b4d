using System.Globalization;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;

namespace DuvizUrurary.Types;

/// <summary>An axis-aligned float rectangle, the twin of <see cref="Rect"/>, with the same half-open containment.</summary>
public struct RectF : ISerializable, IEquatable<RectF>
{
    /// <summary>The shared empty rectangle.</summary>
    public static readonly RectF Null = new(0f, 0f, 0f, 0f, true);

    public float X;
    public float Y;
    public float Width;
    public float Height;
    public bool empty_;

    /// <summary>A non-empty rectangle.</summary>
    public RectF(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
        empty_ = false;
    }

    internal RectF(float x, float y, float width, float height, bool empty)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
        empty_ = empty;
    }

    /// <summary>Whether the value stands for an absent rectangle.</summary>
    public readonly bool IsEmpty => empty_;

    /// <summary>X; writing moves the rectangle (Width stays).</summary>
    public float Left
    {
        readonly get => X;
        set => X = value;
    }

    /// <summary>Y; writing moves the rectangle (Height stays).</summary>
    public float Top
    {
        readonly get => Y;
        set => Y = value;
    }

    /// <summary>X + Width; writing sets Width = v − X.</summary>
    public float Right
    {
        readonly get => X + Width;
        set => Width = value - X;
    }

    /// <summary>Y + Height; writing sets Height = v − Y.</summary>
    public float Bottom
    {
        readonly get => Y + Height;
        set => Height = value - Y;
    }

    /// <summary>(X + Width·0.5, Y + Height·0.5, 0); always non-empty.</summary>
    public readonly PointF Center => new(X + Width * 0.5f, Y + Height * 0.5f, 0f);

    /// <summary>Overwrites the fields; the empty flag stays.</summary>
    public void Set(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    /// <summary>Whether X ≤ x &lt; X + Width and Y ≤ y &lt; Y + Height; an empty rectangle contains nothing.</summary>
    public readonly bool Contains(float x, float y) =>
        !empty_ && X <= x && x < X + Width && Y <= y && y < Y + Height;

    /// <summary>All four fields multiplied (an int factor converts to float); non-empty.</summary>
    public static RectF operator *(RectF r, float f) => new(r.X * f, r.Y * f, r.Width * f, r.Height * f);

    /// <summary>All four fields divided (an int divisor converts to float); non-empty.</summary>
    public static RectF operator /(RectF r, float f) => new(r.X / f, r.Y / f, r.Width / f, r.Height / f);

    public static bool operator true(RectF a) => !a.empty_;

    public static bool operator false(RectF a) => a.empty_;

    public static bool operator !(RectF a) => a.empty_;

    /// <summary>Absent <paramref name="b"/>: whether <paramref name="a"/> is empty; otherwise the value equality.</summary>
    public static bool operator ==(RectF a, RectF? b) => b is { } r ? Same(a, r) : a.empty_;

    public static bool operator !=(RectF a, RectF? b) => !(a == b);

    /// <summary>As the rectangle form for a rectangle or null; any other type is unequal.</summary>
    public static bool operator ==(RectF a, object? b) => b switch
    {
        null => a.empty_,
        RectF r => Same(a, r),
        _ => false,
    };

    public static bool operator !=(RectF a, object? b) => !(a == b);

    /// <summary>All four fields truncated toward zero; the empty flag is carried over.</summary>
    public static explicit operator Rect(RectF r) => new((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, r.empty_);

    /// <summary>Every field, the empty flag included.</summary>
    public readonly bool Equals(RectF other) =>
        X.Equals(other.X) && Y.Equals(other.Y) && Width.Equals(other.Width) && Height.Equals(other.Height)
        && empty_ == other.empty_;

    public override readonly bool Equals(object? obj) => obj is RectF r && Equals(r);

    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height, empty_);

    /// <summary>"null" for an empty value, else ( X:x Y:y Width:w Height:h ).</summary>
    public override readonly string ToString() =>
        empty_ ? "null" : string.Create(CultureInfo.InvariantCulture, $"( X:{X} Y:{Y} Width:{Width} Height:{Height} )");

    /// <summary>X, Y, Width, Height as big-endian IEEE floats.</summary>
    /// <exception cref="NullReferenceException">The value is empty; nothing is written.</exception>
    public readonly void Serialize(OutputStream os)
    {
        ValueForms.RefuseEmpty(empty_, nameof(RectF));
        StreamUtil.WriteFloat(os, X);
        StreamUtil.WriteFloat(os, Y);
        StreamUtil.WriteFloat(os, Width);
        StreamUtil.WriteFloat(os, Height);
    }

    /// <summary>Reads X, Y, Width, Height; the empty flag stays. A stream that ends early leaves the value unchanged.</summary>
    public void Deserialize(InputStream stream)
    {
        float x = StreamUtil.ReadFloat(stream);
        float y = StreamUtil.ReadFloat(stream);
        float width = StreamUtil.ReadFloat(stream);
        float height = StreamUtil.ReadFloat(stream);
        Set(x, y, width, height);
    }

    private static bool Same(RectF a, RectF b) =>
        a.empty_ || b.empty_
            ? a.empty_ == b.empty_
            : a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;
}
