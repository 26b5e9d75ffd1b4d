using System.Globalization;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;

namespace DuvizUrurary.Types;

/// <summary>
/// Four integer insets of a box, one per side (the safe-area strips of the screen, for one), with the empty flag,
/// equality and byte form (16 bytes: Left, Top, Right, Bottom) of the geometry values.
/// </summary>
public struct Padding : ISerializable, IEquatable<Padding>
{
    /// <summary>The shared empty padding.</summary>
    public static readonly Padding Null = new(0, 0, 0, 0, true);

    public int Left;
    public int Top;
    public int Right;
    public int Bottom;
    public bool empty_;

    /// <summary>All four insets <paramref name="all"/>; non-empty.</summary>
    public Padding(int all)
        : this(all, all, all, all)
    {
    }

    /// <summary>A non-empty padding.</summary>
    public Padding(int left, int top, int right, int bottom)
    {
        Left = left;
        Top = top;
        Right = right;
        Bottom = bottom;
        empty_ = false;
    }

    internal Padding(int left, int top, int right, int bottom, bool empty)
    {
        Left = left;
        Top = top;
        Right = right;
        Bottom = bottom;
        empty_ = empty;
    }

    /// <summary>Whether the value stands for an absent padding.</summary>
    public readonly bool IsEmpty => empty_;

    /// <summary>The extent the insets take: (Left + Right, Top + Bottom), always non-empty.</summary>
    public readonly Size Size => new(unchecked(Left + Right), unchecked(Top + Bottom));

    /// <summary>All four insets; the empty flag stays.</summary>
    public void Set(int all) => Set(all, all, all, all);

    /// <summary>Overwrites the insets; the empty flag stays.</summary>
    public void Set(int left, int top, int right, int bottom)
    {
        Left = left;
        Top = top;
        Right = right;
        Bottom = bottom;
    }

    public static bool operator true(Padding a) => !a.empty_;

    public static bool operator false(Padding a) => a.empty_;

    public static bool operator !(Padding a) => a.empty_;

    /// <summary>Absent <paramref name="b"/>: whether <paramref name="a"/> is empty; otherwise the value equality.</summary>
    public static bool operator ==(Padding a, Padding? b) => b is { } p ? Same(a, p) : a.empty_;

    public static bool operator !=(Padding a, Padding? b) => !(a == b);

    /// <summary>As the padding form for a padding or null; any other type is unequal.</summary>
    public static bool operator ==(Padding a, object? b) => b switch
    {
        null => a.empty_,
        Padding p => Same(a, p),
        _ => false,
    };

    public static bool operator !=(Padding a, object? b) => !(a == b);

    /// <summary>All four insets converted; the empty flag is carried over.</summary>
    public static implicit operator PaddingF(Padding p) => new(p.Left, p.Top, p.Right, p.Bottom, p.empty_);

    /// <summary>Every field, the empty flag included.</summary>
    public readonly bool Equals(Padding other) =>
        Left == other.Left && Top == other.Top && Right == other.Right && Bottom == other.Bottom
        && empty_ == other.empty_;

    public override readonly bool Equals(object? obj) => obj is Padding p && Equals(p);

    public override readonly int GetHashCode() => HashCode.Combine(Left, Top, Right, Bottom, empty_);

    /// <summary>"null" for an empty value, else ( Left:l Top:t Right:r Bottom:b ).</summary>
    public override readonly string ToString() =>
        empty_
            ? "null"
            : string.Create(CultureInfo.InvariantCulture, $"( Left:{Left} Top:{Top} Right:{Right} Bottom:{Bottom} )");

    /// <summary>Left, Top, Right, Bottom as big-endian int32.</summary>
    /// <exception cref="NullReferenceException">The value is empty; nothing is written.</exception>
    public readonly void Serialize(OutputStream os)
    {
        ValueForms.RefuseEmpty(empty_, nameof(Padding));
        StreamUtil.WriteInt(os, Left);
        StreamUtil.WriteInt(os, Top);
        StreamUtil.WriteInt(os, Right);
        StreamUtil.WriteInt(os, Bottom);
    }

    /// <summary>Reads the four insets; the empty flag stays. A stream that ends early leaves the value unchanged.</summary>
    public void Deserialize(InputStream stream)
    {
        int left = StreamUtil.ReadInt(stream);
        int top = StreamUtil.ReadInt(stream);
        int right = StreamUtil.ReadInt(stream);
        int bottom = StreamUtil.ReadInt(stream);
        Set(left, top, right, bottom);
    }

    private static bool Same(Padding a, Padding b) =>
        a.empty_ || b.empty_
            ? a.empty_ == b.empty_
            : a.Left == b.Left && a.Top == b.Top && a.Right == b.Right && a.Bottom == b.Bottom;
}
