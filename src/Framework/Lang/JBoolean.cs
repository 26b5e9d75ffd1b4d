namespace DuvizUrurary.Lang;

/// <summary>A boxed <see cref="bool"/>.</summary>
public sealed class JBoolean
{
    private readonly bool value_;

    /// <summary>Boxes <paramref name="value"/>.</summary>
    public JBoolean(bool value)
    {
        value_ = value;
    }

    /// <summary>The value.</summary>
    public bool BooleanValue() => value_;

    /// <summary>True for a <see cref="JBoolean"/> of the same value.</summary>
    public override bool Equals(object? obj) => obj is JBoolean other && other.value_ == value_;

    /// <summary>The hash of the value.</summary>
    public override int GetHashCode() => value_.GetHashCode();

    /// <summary>"True" or "False".</summary>
    public override string ToString() => value_ ? "True" : "False";

    /// <summary>Unboxes; the box must exist.</summary>
    public static implicit operator bool(JBoolean box)
    {
        ArgumentNullException.ThrowIfNull(box);
        return box.value_;
    }

    /// <summary>Boxes into a new object.</summary>
    public static implicit operator JBoolean(bool value) => new(value);
}
