using System.Globalization;

namespace DuvizUrurary.Lang;

/// <summary>
/// The phone runtime's string operations as free functions taking the string first. Lengths and indices count
/// UTF-16 code units. A null string is a caller error and fails at once; indices outside the string fail with
/// <see cref="ArgumentOutOfRangeException"/>.
/// </summary>
/// <remarks>Partial so that the value-type layer can add overloads for its own string types.</remarks>
public static partial class StringEx
{
    /// <summary>The code unit at <paramref name="index"/>.</summary>
    public static char CharAt(string str, int index)
    {
        ArgumentNullException.ThrowIfNull(str);
        if ((uint)index >= (uint)str.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"outside a string of length {str.Length}");
        }
        return str[index];
    }

    /// <summary>
    /// True for the same string object (two nulls included); false when exactly one is null or the lengths differ;
    /// otherwise the case-insensitive comparison of the current culture.
    /// </summary>
    public static bool EqualsIgnoreCase(string? str, string? anotherString)
    {
        if (ReferenceEquals(str, anotherString))
        {
            return true;
        }
        if (str is null || anotherString is null || str.Length != anotherString.Length)
        {
            return false;
        }
        return string.Compare(str, anotherString, CultureInfo.CurrentCulture, CompareOptions.IgnoreCase) == 0;
    }

    /// <summary>The UTF-8 bytes of <paramref name="str"/>, without byte-order mark.</summary>
    public static byte[] GetBytes(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        return System.Text.Encoding.UTF8.GetBytes(str);
    }

    /// <summary>The bytes of <paramref name="str"/> in the platform encoding named <paramref name="enc"/>.</summary>
    public static byte[] GetBytes(string str, string enc)
    {
        ArgumentNullException.ThrowIfNull(str);
        return TextEncodings.Get(enc).GetBytes(str);
    }

    /// <summary>Index of the first unit equal to <paramref name="ch"/>, −1 when absent.</summary>
    public static int IndexOf(string str, char ch)
    {
        ArgumentNullException.ThrowIfNull(str);
        return str.IndexOf(ch);
    }

    /// <summary>
    /// Index of the first unit equal to <paramref name="ch"/> from <paramref name="fromIndex"/> on; −1 when absent or
    /// when <paramref name="fromIndex"/> equals the length; below 0 or above the length fails.
    /// </summary>
    public static int IndexOf(string str, char ch, int fromIndex)
    {
        ArgumentNullException.ThrowIfNull(str);
        if ((uint)fromIndex > (uint)str.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(fromIndex), fromIndex, $"outside a string of length {str.Length}");
        }
        return str.IndexOf(ch, fromIndex);
    }

    /// <summary>Index of the last unit equal to <paramref name="ch"/>, −1 when absent.</summary>
    public static int LastIndexOf(string str, char ch)
    {
        ArgumentNullException.ThrowIfNull(str);
        return str.LastIndexOf(ch);
    }

    /// <summary>
    /// Index of the last unit equal to <paramref name="ch"/> searching backward from <paramref name="fromIndex"/>
    /// inclusive; −1 for an empty string; on a non-empty string an index outside 0 to length − 1 fails.
    /// </summary>
    public static int LastIndexOf(string str, char ch, int fromIndex)
    {
        ArgumentNullException.ThrowIfNull(str);
        if (str.Length == 0)
        {
            return -1;
        }
        if ((uint)fromIndex >= (uint)str.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(fromIndex), fromIndex, $"outside a string of length {str.Length}");
        }
        return str.LastIndexOf(ch, fromIndex);
    }

    /// <summary>The number of UTF-16 code units.</summary>
    public static int Length(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        return str.Length;
    }

    /// <summary>
    /// Whether <paramref name="prefix"/> occurs in <paramref name="str"/> at <paramref name="toffset"/>. An empty
    /// prefix matches at any offset, also beyond the end; a negative offset with a non-empty prefix fails.
    /// </summary>
    public static bool StartsWith(string str, string prefix, int toffset)
    {
        ArgumentNullException.ThrowIfNull(str);
        ArgumentNullException.ThrowIfNull(prefix);
        if (prefix.Length == 0)
        {
            return true;
        }
        if (toffset < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(toffset), toffset, "negative offset");
        }
        for (int i = 0; i < prefix.Length; i++)
        {
            // Compared as longs so that an offset near int.MaxValue cannot wrap around.
            if ((long)toffset + i >= str.Length || str[toffset + i] != prefix[i])
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>A copy in lower case by the rules of the current culture.</summary>
    public static string ToLowerCase(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        return str.ToLower(CultureInfo.CurrentCulture);
    }

    /// <summary>A copy in upper case by the rules of the current culture.</summary>
    public static string ToUpperCase(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        return str.ToUpper(CultureInfo.CurrentCulture);
    }

    /// <summary>The units from <paramref name="beginIndex"/> up to but not including <paramref name="endIndex"/>.</summary>
    public static string SubstringJ(string str, int beginIndex, int endIndex)
    {
        ArgumentNullException.ThrowIfNull(str);
        if (beginIndex < 0 || endIndex > str.Length || endIndex < beginIndex)
        {
            throw new ArgumentOutOfRangeException(nameof(beginIndex),
                $"range {beginIndex} to {endIndex} outside a string of length {str.Length}");
        }
        return str.Substring(beginIndex, endIndex - beginIndex);
    }

    /// <summary>The units from <paramref name="beginIndex"/> to the end.</summary>
    public static string SubstringJ(string str, int beginIndex)
    {
        ArgumentNullException.ThrowIfNull(str);
        if ((uint)beginIndex > (uint)str.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(beginIndex), beginIndex, $"outside a string of length {str.Length}");
        }
        return str.Substring(beginIndex);
    }
}
