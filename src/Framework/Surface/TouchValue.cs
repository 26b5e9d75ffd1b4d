using System.Globalization;

namespace DuvizUrurary.Surface;

/// <summary>
/// A touch value as a holder answers it: the value, and whether the holder supplied one at all (an inactive value
/// sends the caller on to the next holder).
/// </summary>
public readonly struct TouchValue : IEquatable<TouchValue>
{
    /// <summary>No value: (0, inactive).</summary>
    public static readonly TouchValue Empty = new(false);

    public int Value { get; }

    public bool Active { get; }

    /// <summary>An active value.</summary>
    public TouchValue(int value)
    {
        Value = value;
        Active = true;
    }

    /// <summary>Value 0, active or not.</summary>
    public TouchValue(bool value)
    {
        Value = 0;
        Active = value;
    }

#pragma warning disable CA2225 // The conversions are the way screens write touch values.
    public static implicit operator TouchValue(int value) => new(value);

    public static implicit operator TouchValue(bool value) => new(value);

    public static implicit operator int(TouchValue value) => value.Value;

    public static bool operator true(TouchValue value) => value.Active;

    public static bool operator false(TouchValue value) => !value.Active;
#pragma warning restore CA2225

    public static bool operator ==(TouchValue left, TouchValue right) => left.Equals(right);

    public static bool operator !=(TouchValue left, TouchValue right) => !left.Equals(right);

    public bool Equals(TouchValue other) => Value == other.Value && Active == other.Active;

    public override bool Equals(object? obj) => obj is TouchValue other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Value, Active);

    public override string ToString() => Value.ToString(CultureInfo.InvariantCulture);
}
