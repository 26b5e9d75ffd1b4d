using System.Globalization;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;

namespace DuvizUrurary.Types;

/// <summary>
/// A cell of the walk grid: column Xi, row Yi (rows grow downward) and height level Hi, with the arithmetic, empty
/// flag, equality and byte form (12 bytes of big-endian int32) of <see cref="Point"/>.
/// </summary>
public struct Location : ISerializable, IEquatable<Location>
{
    /// <summary>The shared empty location at the origin.</summary>
    public static readonly Location Null = new(0, 0, 0, true);

    public int Xi;
    public int Yi;
    public int Hi;
    public bool empty_;

    /// <summary>A non-empty location.</summary>
    public Location(int xi, int yi, int hi = 0)
    {
        Xi = xi;
        Yi = yi;
        Hi = hi;
        empty_ = false;
    }

    internal Location(int xi, int yi, int hi, bool empty)
    {
        Xi = xi;
        Yi = yi;
        Hi = hi;
        empty_ = empty;
    }

    /// <summary>Whether the value stands for an absent location.</summary>
    public readonly bool IsEmpty => empty_;

    /// <summary>Overwrites the fields; the empty flag stays.</summary>
    public void Set(int xi, int yi, int hi = 0)
    {
        Xi = xi;
        Yi = yi;
        Hi = hi;
    }

    public static Location operator +(Location a, Location b) =>
        new(unchecked(a.Xi + b.Xi), unchecked(a.Yi + b.Yi), unchecked(a.Hi + b.Hi));

    public static Location operator -(Location a, Location b) =>
        new(unchecked(a.Xi - b.Xi), unchecked(a.Yi - b.Yi), unchecked(a.Hi - b.Hi));

    public static Location operator *(Location a, Location b) =>
        new(unchecked(a.Xi * b.Xi), unchecked(a.Yi * b.Yi), unchecked(a.Hi * b.Hi));

    /// <summary>Component-wise, truncating toward zero; a zero divisor gives 0 in that component.</summary>
    public static Location operator /(Location a, Location b) =>
        new(ValueMath.Div(a.Xi, b.Xi), ValueMath.Div(a.Yi, b.Yi), ValueMath.Div(a.Hi, b.Hi));

    public static Location operator +(Location a, int n) => new(unchecked(a.Xi + n), unchecked(a.Yi + n), unchecked(a.Hi + n));

    public static Location operator -(Location a, int n) => new(unchecked(a.Xi - n), unchecked(a.Yi - n), unchecked(a.Hi - n));

    public static Location operator *(Location a, int n) => new(unchecked(a.Xi * n), unchecked(a.Yi * n), unchecked(a.Hi * n));

    /// <summary>Each field divided, truncating toward zero; a zero divisor gives (0, 0, 0).</summary>
    public static Location operator /(Location a, int n) =>
        new(ValueMath.Div(a.Xi, n), ValueMath.Div(a.Yi, n), ValueMath.Div(a.Hi, n));

    /// <summary>+1 on all three fields; the empty flag is carried over.</summary>
    public static Location operator ++(Location a) =>
        new(unchecked(a.Xi + 1), unchecked(a.Yi + 1), unchecked(a.Hi + 1), a.empty_);

    /// <summary>−1 on all three fields; the empty flag is carried over.</summary>
    public static Location operator --(Location a) =>
        new(unchecked(a.Xi - 1), unchecked(a.Yi - 1), unchecked(a.Hi - 1), a.empty_);

    /// <summary>A non-empty copy.</summary>
    public static Location operator +(Location a) => new(a.Xi, a.Yi, a.Hi);

    /// <summary>The fields negated, non-empty.</summary>
    public static Location operator -(Location a) => new(unchecked(-a.Xi), unchecked(-a.Yi), unchecked(-a.Hi));

    public static bool operator true(Location a) => !a.empty_;

    public static bool operator false(Location a) => a.empty_;

    public static bool operator !(Location a) => a.empty_;

    /// <summary>Absent <paramref name="b"/>: whether <paramref name="a"/> is empty; otherwise the value equality.</summary>
    public static bool operator ==(Location a, Location? b) => b is { } l ? Same(a, l) : a.empty_;

    public static bool operator !=(Location a, Location? b) => !(a == b);

    /// <summary>As the location form for a location or null; any other type is unequal.</summary>
    public static bool operator ==(Location a, object? b) => b switch
    {
        null => a.empty_,
        Location l => Same(a, l),
        _ => false,
    };

    public static bool operator !=(Location a, object? b) => !(a == b);

    /// <summary>Xi, Yi, Hi become X, Y, H; the empty flag is carried over.</summary>
    public static implicit operator Point(Location l) => new(l.Xi, l.Yi, l.Hi, l.empty_);

    /// <summary>Every field, the empty flag included.</summary>
    public readonly bool Equals(Location other) =>
        Xi == other.Xi && Yi == other.Yi && Hi == other.Hi && empty_ == other.empty_;

    public override readonly bool Equals(object? obj) => obj is Location l && Equals(l);

    public override readonly int GetHashCode() => HashCode.Combine(Xi, Yi, Hi, empty_);

    /// <summary>"null" for an empty value, else ( Xi:x Yi:y Hi:h ).</summary>
    public override readonly string ToString() =>
        empty_ ? "null" : string.Create(CultureInfo.InvariantCulture, $"( Xi:{Xi} Yi:{Yi} Hi:{Hi} )");

    /// <summary>Xi, Yi, Hi as big-endian int32.</summary>
    /// <exception cref="NullReferenceException">The value is empty; nothing is written.</exception>
    public readonly void Serialize(OutputStream os)
    {
        ValueForms.RefuseEmpty(empty_, nameof(Location));
        StreamUtil.WriteInt(os, Xi);
        StreamUtil.WriteInt(os, Yi);
        StreamUtil.WriteInt(os, Hi);
    }

    /// <summary>Reads Xi, Yi, Hi; the empty flag stays. A stream that ends early leaves the value unchanged.</summary>
    public void Deserialize(InputStream stream)
    {
        int xi = StreamUtil.ReadInt(stream);
        int yi = StreamUtil.ReadInt(stream);
        int hi = StreamUtil.ReadInt(stream);
        Set(xi, yi, hi);
    }

    private static bool Same(Location a, Location b) =>
        a.empty_ || b.empty_ ? a.empty_ == b.empty_ : a.Xi == b.Xi && a.Yi == b.Yi && a.Hi == b.Hi;
}
