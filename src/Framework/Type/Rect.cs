using System.Globalization;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;

namespace DuvizUrurary.Types;

/// <summary>
/// An axis-aligned integer rectangle: corner (X, Y) and extent (Width, Height), with the empty flag, equality and
/// byte form (16 bytes: X, Y, Width, Height) of the geometry values. The left and top edges belong to it, the right
/// and bottom edges do not.
/// </summary>
public struct Rect : ISerializable, IEquatable<Rect>
{
    /// <summary>The shared empty rectangle.</summary>
    public static readonly Rect Null = new(0, 0, 0, 0, true);

    public int X;
    public int Y;
    public int Width;
    public int Height;
    public bool empty_;

    /// <summary>A non-empty rectangle.</summary>
    public Rect(int x, int y, int width, int height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
        empty_ = false;
    }

    internal Rect(int x, int y, int width, int height, bool empty)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
        empty_ = empty;
    }

    /// <summary>Whether the value stands for an absent rectangle.</summary>
    public readonly bool IsEmpty => empty_;

    /// <summary>X; writing moves the rectangle (Width stays, so the right edge moves too).</summary>
    public int Left
    {
        readonly get => X;
        set => X = value;
    }

    /// <summary>Y; writing moves the rectangle (Height stays).</summary>
    public int Top
    {
        readonly get => Y;
        set => Y = value;
    }

    /// <summary>X + Width; writing sets Width = v − X.</summary>
    public int Right
    {
        readonly get => unchecked(X + Width);
        set => Width = unchecked(value - X);
    }

    /// <summary>Y + Height; writing sets Height = v − Y.</summary>
    public int Bottom
    {
        readonly get => unchecked(Y + Height);
        set => Height = unchecked(value - Y);
    }

    /// <summary>(X + Width/2, Y + Height/2, 0), halves truncated toward zero; always non-empty.</summary>
    public readonly Point Center => new(unchecked(X + Width / 2), unchecked(Y + Height / 2), 0);

    /// <summary>Overwrites the fields; the empty flag stays.</summary>
    public void Set(int x, int y, int width, int height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    /// <summary>
    /// Whether X ≤ x &lt; X + Width and Y ≤ y &lt; Y + Height; an empty rectangle, or one of zero or negative width
    /// or height, contains nothing.
    /// </summary>
    public readonly bool Contains(int x, int y) =>
        !empty_ && X <= x && x < (long)X + Width && Y <= y && y < (long)Y + Height;

    public static Rect operator *(Rect r, int n) =>
        new(unchecked(r.X * n), unchecked(r.Y * n), unchecked(r.Width * n), unchecked(r.Height * n));

    /// <summary>All four fields divided, truncating toward zero; a zero divisor gives 0.</summary>
    public static Rect operator /(Rect r, int n) =>
        new(ValueMath.Div(r.X, n), ValueMath.Div(r.Y, n), ValueMath.Div(r.Width, n), ValueMath.Div(r.Height, n));

    /// <summary>The four fields as floats, multiplied: a non-empty <see cref="RectF"/>.</summary>
    public static RectF operator *(Rect r, float f) => new((float)r.X * f, (float)r.Y * f, (float)r.Width * f, (float)r.Height * f);

    /// <summary>The four fields as floats, divided: a non-empty <see cref="RectF"/>.</summary>
    public static RectF operator /(Rect r, float f) => new((float)r.X / f, (float)r.Y / f, (float)r.Width / f, (float)r.Height / f);

    public static bool operator true(Rect a) => !a.empty_;

    public static bool operator false(Rect a) => a.empty_;

    public static bool operator !(Rect a) => a.empty_;

    /// <summary>Absent <paramref name="b"/>: whether <paramref name="a"/> is empty; otherwise the value equality.</summary>
    public static bool operator ==(Rect a, Rect? b) => b is { } r ? Same(a, r) : a.empty_;

    public static bool operator !=(Rect a, Rect? b) => !(a == b);

    /// <summary>As the rectangle form for a rectangle or null; any other type is unequal.</summary>
    public static bool operator ==(Rect a, object? b) => b switch
    {
        null => a.empty_,
        Rect r => Same(a, r),
        _ => false,
    };

    public static bool operator !=(Rect a, object? b) => !(a == b);

    /// <summary>All four fields converted; the empty flag is carried over.</summary>
    public static implicit operator RectF(Rect r) => new(r.X, r.Y, r.Width, r.Height, r.empty_);

    /// <summary>Every field, the empty flag included.</summary>
    public readonly bool Equals(Rect other) =>
        X == other.X && Y == other.Y && Width == other.Width && Height == other.Height && empty_ == other.empty_;

    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);

    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height, empty_);

    /// <summary>"null" for an empty value, else ( X:x Y:y Width:w Height:h ).</summary>
    public override readonly string ToString() =>
        empty_ ? "null" : string.Create(CultureInfo.InvariantCulture, $"( X:{X} Y:{Y} Width:{Width} Height:{Height} )");

    /// <summary>X, Y, Width, Height as big-endian int32.</summary>
    /// <exception cref="NullReferenceException">The value is empty; nothing is written.</exception>
    public readonly void Serialize(OutputStream os)
    {
        ValueForms.RefuseEmpty(empty_, nameof(Rect));
        StreamUtil.WriteInt(os, X);
        StreamUtil.WriteInt(os, Y);
        StreamUtil.WriteInt(os, Width);
        StreamUtil.WriteInt(os, Height);
    }

    /// <summary>Reads X, Y, Width, Height; the empty flag stays. A stream that ends early leaves the value unchanged.</summary>
    public void Deserialize(InputStream stream)
    {
        int x = StreamUtil.ReadInt(stream);
        int y = StreamUtil.ReadInt(stream);
        int width = StreamUtil.ReadInt(stream);
        int height = StreamUtil.ReadInt(stream);
        Set(x, y, width, height);
    }

    private static bool Same(Rect a, Rect b) =>
        a.empty_ || b.empty_
            ? a.empty_ == b.empty_
            : a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;
}
