using System.Globalization;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;

namespace DuvizUrurary.Types;

/// <summary>
/// A float extent, the twin of <see cref="Size"/>. It has no shared empty value of its own; an empty one comes only
/// from converting an empty <see cref="Size"/>.
/// </summary>
public struct SizeF : ISerializable, IEquatable<SizeF>
{
    public float Width;
    public float Height;
    public bool empty_;

    /// <summary>A non-empty size.</summary>
    public SizeF(float width, float height)
    {
        Width = width;
        Height = height;
        empty_ = false;
    }

    internal SizeF(float width, float height, bool empty)
    {
        Width = width;
        Height = height;
        empty_ = empty;
    }

    /// <summary>Whether the value stands for an absent size.</summary>
    public readonly bool IsEmpty => empty_;

    /// <summary>Overwrites both fields; the empty flag stays.</summary>
    public void Set(float width, float height)
    {
        Width = width;
        Height = height;
    }

    public static bool operator true(SizeF a) => !a.empty_;

    public static bool operator false(SizeF a) => a.empty_;

    public static bool operator !(SizeF a) => a.empty_;

    /// <summary>Absent <paramref name="b"/>: whether <paramref name="a"/> is empty; otherwise the value equality.</summary>
    public static bool operator ==(SizeF a, SizeF? b) => b is { } s ? Same(a, s) : a.empty_;

    public static bool operator !=(SizeF a, SizeF? b) => !(a == b);

    /// <summary>As the size form for a size or null; any other type is unequal.</summary>
    public static bool operator ==(SizeF a, object? b) => b switch
    {
        null => a.empty_,
        SizeF s => Same(a, s),
        _ => false,
    };

    public static bool operator !=(SizeF a, object? b) => !(a == b);

    /// <summary>Every field, the empty flag included.</summary>
    public readonly bool Equals(SizeF other) =>
        Width.Equals(other.Width) && Height.Equals(other.Height) && empty_ == other.empty_;

    public override readonly bool Equals(object? obj) => obj is SizeF s && Equals(s);

    public override readonly int GetHashCode() => HashCode.Combine(Width, Height, empty_);

    /// <summary>"null" for an empty value, else ( Width:w Height:h ).</summary>
    public override readonly string ToString() =>
        empty_ ? "null" : string.Create(CultureInfo.InvariantCulture, $"( Width:{Width} Height:{Height} )");

    /// <summary>Width, Height as big-endian IEEE floats.</summary>
    /// <exception cref="NullReferenceException">The value is empty; nothing is written.</exception>
    public readonly void Serialize(OutputStream os)
    {
        ValueForms.RefuseEmpty(empty_, nameof(SizeF));
        StreamUtil.WriteFloat(os, Width);
        StreamUtil.WriteFloat(os, Height);
    }

    /// <summary>Reads Width, Height; the empty flag stays. A stream that ends early leaves the value unchanged.</summary>
    public void Deserialize(InputStream stream)
    {
        float width = StreamUtil.ReadFloat(stream);
        float height = StreamUtil.ReadFloat(stream);
        Set(width, height);
    }

    private static bool Same(SizeF a, SizeF b) =>
        a.empty_ || b.empty_ ? a.empty_ == b.empty_ : a.Width == b.Width && a.Height == b.Height;
}
