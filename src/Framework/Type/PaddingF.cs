using System.Globalization;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;

namespace DuvizUrurary.Types;

/// <summary>Four float insets of a box, the twin of <see cref="Padding"/>.</summary>
public struct PaddingF : ISerializable, IEquatable<PaddingF>
{
    /// <summary>The shared empty padding.</summary>
    public static readonly PaddingF Null = new(0f, 0f, 0f, 0f, true);

    public float Left;
    public float Top;
    public float Right;
    public float Bottom;
    public bool empty_;

    /// <summary>All four insets <paramref name="all"/>; non-empty.</summary>
    public PaddingF(float all)
        : this(all, all, all, all)
    {
    }

    /// <summary>A non-empty padding.</summary>
    public PaddingF(float left, float top, float right, float bottom)
    {
        Left = left;
        Top = top;
        Right = right;
        Bottom = bottom;
        empty_ = false;
    }

    internal PaddingF(float left, float top, float right, float bottom, bool empty)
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
    public readonly SizeF Size => new(Left + Right, Top + Bottom);

    /// <summary>All four insets; the empty flag stays.</summary>
    public void Set(float all) => Set(all, all, all, all);

    /// <summary>Overwrites the insets; the empty flag stays.</summary>
    public void Set(float left, float top, float right, float bottom)
    {
        Left = left;
        Top = top;
        Right = right;
        Bottom = bottom;
    }

    public static bool operator true(PaddingF a) => !a.empty_;

    public static bool operator false(PaddingF a) => a.empty_;

    public static bool operator !(PaddingF a) => a.empty_;

    /// <summary>Absent <paramref name="b"/>: whether <paramref name="a"/> is empty; otherwise the value equality.</summary>
    public static bool operator ==(PaddingF a, PaddingF? b) => b is { } p ? Same(a, p) : a.empty_;

    public static bool operator !=(PaddingF a, PaddingF? b) => !(a == b);

    /// <summary>As the padding form for a padding or null; any other type is unequal.</summary>
    public static bool operator ==(PaddingF a, object? b) => b switch
    {
        null => a.empty_,
        PaddingF p => Same(a, p),
        _ => false,
    };

    public static bool operator !=(PaddingF a, object? b) => !(a == b);

    /// <summary>Each inset truncated toward zero; the empty flag is carried over.</summary>
    public static explicit operator Padding(PaddingF p) =>
        new((int)p.Left, (int)p.Top, (int)p.Right, (int)p.Bottom, p.empty_);

    /// <summary>Every field, the empty flag included.</summary>
    public readonly bool Equals(PaddingF other) =>
        Left.Equals(other.Left) && Top.Equals(other.Top) && Right.Equals(other.Right) && Bottom.Equals(other.Bottom)
        && empty_ == other.empty_;

    public override readonly bool Equals(object? obj) => obj is PaddingF p && Equals(p);

    public override readonly int GetHashCode() => HashCode.Combine(Left, Top, Right, Bottom, empty_);

    /// <summary>"null" for an empty value, else ( Left:l Top:t Right:r Bottom:b ).</summary>
    public override readonly string ToString() =>
        empty_
            ? "null"
            : string.Create(CultureInfo.InvariantCulture, $"( Left:{Left} Top:{Top} Right:{Right} Bottom:{Bottom} )");

    /// <summary>Left, Top, Right, Bottom as big-endian IEEE floats.</summary>
    /// <exception cref="NullReferenceException">The value is empty; nothing is written.</exception>
    public readonly void Serialize(OutputStream os)
    {
        ValueForms.RefuseEmpty(empty_, nameof(PaddingF));
        StreamUtil.WriteFloat(os, Left);
        StreamUtil.WriteFloat(os, Top);
        StreamUtil.WriteFloat(os, Right);
        StreamUtil.WriteFloat(os, Bottom);
    }

    /// <summary>Reads the four insets; the empty flag stays. A stream that ends early leaves the value unchanged.</summary>
    public void Deserialize(InputStream stream)
    {
        float left = StreamUtil.ReadFloat(stream);
        float top = StreamUtil.ReadFloat(stream);
        float right = StreamUtil.ReadFloat(stream);
        float bottom = StreamUtil.ReadFloat(stream);
        Set(left, top, right, bottom);
    }

    private static bool Same(PaddingF a, PaddingF b) =>
        a.empty_ || b.empty_
            ? a.empty_ == b.empty_
            : a.Left == b.Left && a.Top == b.Top && a.Right == b.Right && a.Bottom == b.Bottom;
}
