using System.Globalization;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;

namespace DuvizUrurary.Types;

/// <summary>An integer extent with the empty flag, equality and byte form (8 bytes: Width, Height) of the geometry values.</summary>
public struct Size : ISerializable, IEquatable<Size>
{
    /// <summary>The shared empty size.</summary>
    public static readonly Size Null = new(0, 0, true);

    public int Width;
    public int Height;
    public bool empty_;

    /// <summary>A non-empty size.</summary>
    public Size(int width, int height)
    {
        Width = width;
        Height = height;
        empty_ = false;
    }

    internal Size(int width, int height, bool empty)
    {
        Width = width;
        Height = height;
        empty_ = empty;
    }

    /// <summary>Whether the value stands for an absent size.</summary>
    public readonly bool IsEmpty => empty_;

    /// <summary>Overwrites both fields; the empty flag stays.</summary>
    public void Set(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public static bool operator true(Size a) => !a.empty_;

    public static bool operator false(Size a) => a.empty_;

    public static bool operator !(Size a) => a.empty_;

    /// <summary>Absent <paramref name="b"/>: whether <paramref name="a"/> is empty; otherwise the value equality.</summary>
    public static bool operator ==(Size a, Size? b) => b is { } s ? Same(a, s) : a.empty_;

    public static bool operator !=(Size a, Size? b) => !(a == b);

    /// <summary>As the size form for a size or null; any other type is unequal.</summary>
    public static bool operator ==(Size a, object? b) => b switch
    {
        null => a.empty_,
        Size s => Same(a, s),
        _ => false,
    };

    public static bool operator !=(Size a, object? b) => !(a == b);

    /// <summary>Both fields converted; the empty flag is carried over.</summary>
    public static implicit operator SizeF(Size s) => new(s.Width, s.Height, s.empty_);

    /// <summary>Every field, the empty flag included.</summary>
    public readonly bool Equals(Size other) => Width == other.Width && Height == other.Height && empty_ == other.empty_;

    public override readonly bool Equals(object? obj) => obj is Size s && Equals(s);

    public override readonly int GetHashCode() => HashCode.Combine(Width, Height, empty_);

    /// <summary>"null" for an empty value, else ( Width:w Height:h ).</summary>
    public override readonly string ToString() =>
        empty_ ? "null" : string.Create(CultureInfo.InvariantCulture, $"( Width:{Width} Height:{Height} )");

    /// <summary>Width, Height as big-endian int32.</summary>
    /// <exception cref="NullReferenceException">The value is empty; nothing is written.</exception>
    public readonly void Serialize(OutputStream os)
    {
        ValueForms.RefuseEmpty(empty_, nameof(Size));
        StreamUtil.WriteInt(os, Width);
        StreamUtil.WriteInt(os, Height);
    }

    /// <summary>Reads Width, Height; the empty flag stays. A stream that ends early leaves the value unchanged.</summary>
    public void Deserialize(InputStream stream)
    {
        int width = StreamUtil.ReadInt(stream);
        int height = StreamUtil.ReadInt(stream);
        Set(width, height);
    }

    private static bool Same(Size a, Size b) =>
        a.empty_ || b.empty_ ? a.empty_ == b.empty_ : a.Width == b.Width && a.Height == b.Height;
}
