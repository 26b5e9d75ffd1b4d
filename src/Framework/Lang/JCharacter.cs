using System.Globalization;

namespace DuvizUrurary.Lang;

/// <summary>A boxed UTF-16 code unit, and character tests by Unicode category.</summary>
public sealed class JCharacter
{
    /// <summary>The largest code unit.</summary>
    public const char MAX_VALUE = '\uFFFF';

    /// <summary>The smallest code unit.</summary>
    public const char MIN_VALUE = '\0';

    private readonly char value_;

    /// <summary>Boxes <paramref name="value"/>.</summary>
    public JCharacter(char value)
    {
        value_ = value;
    }

    /// <summary>The value.</summary>
    public char CharValue() => value_;

    /// <summary>True for a <see cref="JCharacter"/> of the same value.</summary>
    public override bool Equals(object? obj) => obj is JCharacter other && other.value_ == value_;

    /// <summary>The hash of the value.</summary>
    public override int GetHashCode() => value_.GetHashCode();

    /// <summary>The one character.</summary>
    public override string ToString() => new(value_, 1);

    /// <summary>Whether <paramref name="ch"/> is a decimal digit of any script (full-width digits included).</summary>
    public static bool IsDigit(char ch) => char.IsDigit(ch);

    /// <summary>Whether <paramref name="ch"/> is a lower-case letter.</summary>
    public static bool IsLowerCase(char ch) => char.IsLower(ch);

    /// <summary>Whether <paramref name="ch"/> is an upper-case letter.</summary>
    public static bool IsUpperCase(char ch) => char.IsUpper(ch);

    /// <summary>The lower-case mapping of the current culture.</summary>
    public static char ToLowerCase(char ch) => char.ToLower(ch, CultureInfo.CurrentCulture);

    /// <summary>The upper-case mapping of the current culture.</summary>
    public static char ToUpperCase(char ch) => char.ToUpper(ch, CultureInfo.CurrentCulture);

    /// <summary>Unboxes; the box must exist.</summary>
    public static implicit operator char(JCharacter box)
    {
        ArgumentNullException.ThrowIfNull(box);
        return box.value_;
    }

    /// <summary>Boxes into a new object.</summary>
    public static implicit operator JCharacter(char value) => new(value);
}
