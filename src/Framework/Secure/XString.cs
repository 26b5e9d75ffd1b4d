using System.Collections;
using System.Globalization;
using System.Text;
using DuvizUrurary.Lang;

namespace DuvizUrurary.Secure;

/// <summary>
/// A text kept in memory only in masked form: its UTF-16 code units are stored XORed with the low 16 bits of a mask
/// drawn anew at every write. It offers the operations of the platform string, and the framework's older names for
/// some of them; each unmasks the text, applies the platform operation and wraps a text result in a new
/// <see cref="XString"/>.
/// </summary>
/// <remarks>
/// <para>A reference type that always holds a text (the empty text is a valid content). Writing a null text fails
/// with <see cref="NullReferenceException"/>; the conversions and <see cref="ValueOf(string)"/> pass null
/// through.</para>
/// <para>No lock: one object must not be used from two threads at once. <see cref="Length"/>, the index operator,
/// <see cref="CharAt"/> and the equality tests read the masked units directly; every other operation makes one plain
/// string.</para>
/// </remarks>
public sealed partial class XString
    : IComparable, ICloneable, IComparable<string>, IEnumerable<char>, IEquatable<string>
{
    internal int bitmask_;
    internal char[] value_ = [];
    private int hashCode_;

    /// <summary>A text holding <paramref name="value"/>.</summary>
    /// <exception cref="NullReferenceException"><paramref name="value"/> is null.</exception>
    public XString(string value)
    {
        Value = value;
    }

    /// <summary>A text of the code units of <paramref name="value"/>; a null array gives the empty text.</summary>
    public XString(char[]? value)
    {
        Value = new string(value);
    }

    /// <summary>A text of <paramref name="count"/> copies of <paramref name="c"/>.</summary>
    public XString(char c, int count)
    {
        Value = new string(c, count);
    }

    /// <summary>
    /// A text of <paramref name="length"/> code units of <paramref name="value"/> from <paramref name="startIndex"/>.
    /// </summary>
    public XString(char[] value, int startIndex, int length)
    {
        Value = new string(value, startIndex, length);
    }

    /// <summary>The plain text; setting it masks the new text under a fresh mask.</summary>
    /// <exception cref="NullReferenceException">The new text is null.</exception>
    public string Value
    {
        get => string.Create(value_.Length, this, static (span, self) => self.Unmask(span));
        set
        {
            // Reading the length first makes a null text fail before anything changes.
            var units = new char[value.Length];
            int mask = XConfig.NextInt() | ScrambleSettings.MaskBits;
            char m = (char)mask;
            for (int i = 0; i < units.Length; i++)
            {
                units[i] = (char)(value[i] ^ m);
            }
            bitmask_ = mask;
            value_ = units;
            hashCode_ = value.GetHashCode();
        }
    }

    /// <summary>The number of code units.</summary>
    public int Length => value_.Length;

    /// <summary>The code unit at <paramref name="index"/>, unmasked without reading the whole text.</summary>
    /// <exception cref="IndexOutOfRangeException"><paramref name="index"/> lies outside the text.</exception>
    public char this[int index] => (char)(value_[index] ^ (char)bitmask_);

    /// <summary>Null for null, else a new <see cref="XString"/> holding <paramref name="s"/>.</summary>
    public static implicit operator XString?(string? s) => s is null ? null : new XString(s);

    /// <summary>Null for null, else the plain text.</summary>
    public static implicit operator string?(XString? s) => s?.ToString();

    /// <summary>The concatenation in a new text; a null operand counts as the empty text.</summary>
    public static XString operator +(XString? z, string? w) => new(string.Concat(z?.Value, w));

    /// <summary>The concatenation in a new text; a null operand counts as the empty text.</summary>
    public static XString operator +(string? z, XString? w) => new(string.Concat(z, w?.Value));

    /// <summary>The concatenation in a new text; a null operand counts as the empty text.</summary>
    public static XString operator +(XString? z, XString? w) => new(string.Concat(z?.Value, w?.Value));

    /// <summary>True when both are null or both hold the same text (ordinal); false when only one is null.</summary>
    public static bool operator ==(XString? a, XString? b)
    {
        if (a is null || b is null)
        {
            return a is null && b is null;
        }
        return a.EqualsUnits(b);
    }

    public static bool operator !=(XString? a, XString? b) => !(a == b);

    /// <summary>The code unit at <paramref name="index"/>, unmasked without reading the whole text.</summary>
    /// <exception cref="IndexOutOfRangeException"><paramref name="index"/> lies outside the text.</exception>
    public char CharAt(int index) => this[index];

    /// <summary>The plain text.</summary>
    public override string ToString() => Value;

    /// <summary>A new <see cref="XString"/> holding the same text under a new mask.</summary>
    public object Clone() => new XString(Value);

    /// <summary>
    /// Ordinal equality with an <see cref="XString"/> or a plain string of the same text; false for null and
    /// anything else.
    /// </summary>
    public override bool Equals(object? obj) => obj switch
    {
        XString x => EqualsUnits(x),
        string s => EqualsUnits(s),
        _ => false,
    };

    /// <summary>Ordinal equality with <paramref name="value"/>; false for null.</summary>
    public bool Equals(string? value) => value is not null && EqualsUnits(value);

    /// <summary>
    /// The platform string hash of the plain text, so equal texts (and an equal plain string) hash alike.
    /// </summary>
    public override int GetHashCode() => hashCode_;

    /// <summary>
    /// The platform string's comparison with an object: a plain string in the order of the current culture; null
    /// compares as smaller (1).
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="value"/> is not a string (an <see cref="XString"/>
    /// neither).</exception>
    public int CompareTo(object? value) => Value.CompareTo(value);

    /// <summary>The comparison with <paramref name="strB"/> in the order of the current culture.</summary>
    public int CompareTo(string? strB) => string.Compare(Value, strB, StringComparison.CurrentCulture);

    /// <summary>An enumerator over the code units of the plain text at the time of the call.</summary>
    public CharEnumerator GetEnumerator() => Value.GetEnumerator();

    IEnumerator<char> IEnumerable<char>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>The platform's type code of a text, <see cref="TypeCode.String"/> (18).</summary>
    public TypeCode GetTypeCode() => TypeCode.String;

    // ---- Search ----

    public bool Contains(string value) => Value.Contains(value);

    public int IndexOf(char value) => Value.IndexOf(value);

    public int IndexOf(char value, int startIndex) => Value.IndexOf(value, startIndex);

    public int IndexOf(char value, int startIndex, int count) => Value.IndexOf(value, startIndex, count);

    public int IndexOf(string value) => Value.IndexOf(value);

    public int IndexOf(string value, int startIndex) => Value.IndexOf(value, startIndex);

    public int IndexOf(string value, int startIndex, int count) => Value.IndexOf(value, startIndex, count);

    public int IndexOf(string value, StringComparison comparisonType) => Value.IndexOf(value, comparisonType);

    public int IndexOf(string value, int startIndex, StringComparison comparisonType) =>
        Value.IndexOf(value, startIndex, comparisonType);

    public int IndexOf(string value, int startIndex, int count, StringComparison comparisonType) =>
        Value.IndexOf(value, startIndex, count, comparisonType);

    public int IndexOfAny(char[] anyOf) => Value.IndexOfAny(anyOf);

    public int IndexOfAny(char[] anyOf, int startIndex) => Value.IndexOfAny(anyOf, startIndex);

    public int IndexOfAny(char[] anyOf, int startIndex, int count) => Value.IndexOfAny(anyOf, startIndex, count);

    public int LastIndexOf(char value) => Value.LastIndexOf(value);

    public int LastIndexOf(char value, int startIndex) => Value.LastIndexOf(value, startIndex);

    public int LastIndexOf(char value, int startIndex, int count) => Value.LastIndexOf(value, startIndex, count);

    public int LastIndexOf(string value) => Value.LastIndexOf(value);

    public int LastIndexOf(string value, int startIndex) => Value.LastIndexOf(value, startIndex);

    public int LastIndexOf(string value, int startIndex, int count) => Value.LastIndexOf(value, startIndex, count);

    public int LastIndexOf(string value, StringComparison comparisonType) => Value.LastIndexOf(value, comparisonType);

    public int LastIndexOf(string value, int startIndex, StringComparison comparisonType) =>
        Value.LastIndexOf(value, startIndex, comparisonType);

    public int LastIndexOf(string value, int startIndex, int count, StringComparison comparisonType) =>
        Value.LastIndexOf(value, startIndex, count, comparisonType);

    public int LastIndexOfAny(char[] anyOf) => Value.LastIndexOfAny(anyOf);

    public int LastIndexOfAny(char[] anyOf, int startIndex) => Value.LastIndexOfAny(anyOf, startIndex);

    public int LastIndexOfAny(char[] anyOf, int startIndex, int count) =>
        Value.LastIndexOfAny(anyOf, startIndex, count);

    // ---- Tests ----

    public bool StartsWith(string value) => Value.StartsWith(value);

    public bool StartsWith(string value, StringComparison comparisonType) => Value.StartsWith(value, comparisonType);

    public bool StartsWith(string value, bool ignoreCase, CultureInfo? culture) =>
        Value.StartsWith(value, ignoreCase, culture);

    public bool EndsWith(string value) => Value.EndsWith(value);

    public bool EndsWith(string value, StringComparison comparisonType) => Value.EndsWith(value, comparisonType);

    public bool EndsWith(string value, bool ignoreCase, CultureInfo? culture) =>
        Value.EndsWith(value, ignoreCase, culture);

    public bool Equals(string? value, StringComparison comparisonType) => Value.Equals(value, comparisonType);

    public bool IsNormalized() => Value.IsNormalized();

    public bool IsNormalized(NormalizationForm normalizationForm) => Value.IsNormalized(normalizationForm);

    // ---- Copying out ----

    public void CopyTo(int sourceIndex, char[] destination, int destinationIndex, int count) =>
        Value.CopyTo(sourceIndex, destination, destinationIndex, count);

    public char[] ToCharArray() => Value.ToCharArray();

    public char[] ToCharArray(int startIndex, int length) => Value.ToCharArray(startIndex, length);

    // ---- Operations giving a new text ----

    public XString Insert(int startIndex, string value) => new(Value.Insert(startIndex, value));

    public XString Normalize() => new(Value.Normalize());

    public XString Normalize(NormalizationForm normalizationForm) => new(Value.Normalize(normalizationForm));

    public XString PadLeft(int totalWidth) => new(Value.PadLeft(totalWidth));

    public XString PadLeft(int totalWidth, char paddingChar) => new(Value.PadLeft(totalWidth, paddingChar));

    public XString PadRight(int totalWidth) => new(Value.PadRight(totalWidth));

    public XString PadRight(int totalWidth, char paddingChar) => new(Value.PadRight(totalWidth, paddingChar));

    public XString Remove(int startIndex) => new(Value.Remove(startIndex));

    public XString Remove(int startIndex, int count) => new(Value.Remove(startIndex, count));

    public XString Replace(char oldChar, char newChar) => new(Value.Replace(oldChar, newChar));

    public XString Replace(string oldValue, string? newValue) => new(Value.Replace(oldValue, newValue));

    public XString Substring(int startIndex) => new(Value.Substring(startIndex));

    public XString Substring(int startIndex, int length) => new(Value.Substring(startIndex, length));

    public XString ToLower() => new(Value.ToLower());

    public XString ToLower(CultureInfo? culture) => new(Value.ToLower(culture));

    public XString ToLowerInvariant() => new(Value.ToLowerInvariant());

    public XString ToUpper() => new(Value.ToUpper());

    public XString ToUpper(CultureInfo? culture) => new(Value.ToUpper(culture));

    public XString ToUpperInvariant() => new(Value.ToUpperInvariant());

    public XString Trim() => new(Value.Trim());

    public XString Trim(params char[]? trimChars) => new(Value.Trim(trimChars));

    public XString TrimEnd(params char[]? trimChars) => new(Value.TrimEnd(trimChars));

    public XString TrimStart(params char[]? trimChars) => new(Value.TrimStart(trimChars));

    /// <summary>The text in a new <see cref="XString"/> (a text formats as itself).</summary>
    public XString ToString(IFormatProvider? provider) => new(Value.ToString(provider));

    // ---- Split: the platform's split, each part in a new XString ----

    public XString[] Split(params char[]? separator) => Wrap(Value.Split(separator));

    public XString[] Split(char[]? separator, int count) => Wrap(Value.Split(separator, count));

    public XString[] Split(char[]? separator, StringSplitOptions options) => Wrap(Value.Split(separator, options));

    public XString[] Split(string[]? separator, StringSplitOptions options) => Wrap(Value.Split(separator, options));

    public XString[] Split(char[]? separator, int count, StringSplitOptions options) =>
        Wrap(Value.Split(separator, count, options));

    public XString[] Split(string[]? separator, int count, StringSplitOptions options) =>
        Wrap(Value.Split(separator, count, options));

    // ---- The framework's older names ----

    /// <summary>
    /// Whether the text equals <paramref name="anotherString"/> ignoring case
    /// (<see cref="StringEx.EqualsIgnoreCase"/>).
    /// </summary>
    public bool EqualsIgnoreCase(string? anotherString) => StringEx.EqualsIgnoreCase(Value, anotherString);

    /// <summary>The UTF-8 bytes of the text, without a byte-order mark.</summary>
    public byte[] GetBytes() => StringEx.GetBytes(Value);

    /// <summary>The bytes of the text in the encoding named <paramref name="enc"/>.</summary>
    public byte[] GetBytes(string enc) => StringEx.GetBytes(Value, enc);

    /// <summary>
    /// Index of the first unit equal to <paramref name="ch"/> taken as a 16-bit code unit; −1 when absent.
    /// </summary>
    public int IndexOf(int ch) => StringEx.IndexOf(Value, (char)ch);

    /// <summary>
    /// As <see cref="IndexOf(int)"/> from <paramref name="fromIndex"/> on; −1 when <paramref name="fromIndex"/> is the
    /// length, beyond it fails (<see cref="StringEx.IndexOf(string, char, int)"/>).
    /// </summary>
    public int IndexOf(int ch, int fromIndex) => StringEx.IndexOf(Value, (char)ch, fromIndex);

    /// <summary>
    /// Index of the last unit equal to <paramref name="ch"/> taken as a 16-bit code unit; −1 when absent.
    /// </summary>
    public int LastIndexOf(int ch) => StringEx.LastIndexOf(Value, (char)ch);

    /// <summary>
    /// As <see cref="LastIndexOf(int)"/> searching back from <paramref name="fromIndex"/> inclusive
    /// (<see cref="StringEx.LastIndexOf(string, char, int)"/>).
    /// </summary>
    public int LastIndexOf(int ch, int fromIndex) => StringEx.LastIndexOf(Value, (char)ch, fromIndex);

    /// <summary>
    /// Whether <paramref name="prefix"/> occurs at <paramref name="toffset"/>; an empty prefix matches at any offset.
    /// </summary>
    /// <exception cref="NullReferenceException"><paramref name="prefix"/> is null.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The offset is negative and the prefix is not empty.</exception>
    public bool StartsWith(string prefix, int toffset)
    {
        if (prefix is null)
        {
            throw new NullReferenceException("the prefix is null");
        }
        return StringEx.StartsWith(Value, prefix, toffset);
    }

    /// <summary>The text lower-cased by the rules of the current culture.</summary>
    public XString ToLowerCase() => new(StringEx.ToLowerCase(Value));

    /// <summary>The text upper-cased by the rules of the current culture.</summary>
    public XString ToUpperCase() => new(StringEx.ToUpperCase(Value));

    /// <summary>The units from <paramref name="beginIndex"/> to the end.</summary>
    public XString SubstringJ(int beginIndex) => new(StringEx.SubstringJ(Value, beginIndex));

    /// <summary>
    /// The units from <paramref name="beginIndex"/> up to but not including <paramref name="endIndex"/>.
    /// </summary>
    public XString SubstringJ(int beginIndex, int endIndex) => new(StringEx.SubstringJ(Value, beginIndex, endIndex));

    public static XString ValueOf(object? obj) => new(JString.ValueOf(obj));

    public static XString ValueOf(char[] data) => new(JString.ValueOf(data));

    public static XString ValueOf(char[] data, int offset, int count) => new(JString.ValueOf(data, offset, count));

    public static XString ValueOf(bool b) => new(JString.ValueOf(b));

    public static XString ValueOf(char c) => new(JString.ValueOf(c));

    public static XString ValueOf(int i) => new(JString.ValueOf(i));

    public static XString ValueOf(long l) => new(JString.ValueOf(l));

    /// <summary>Null for null, else a new <see cref="XString"/> holding <paramref name="str"/>.</summary>
    public static XString? ValueOf(string? str) => str is null ? null : new XString(str);

    /// <summary>
    /// Null for null, else the UTF-8 decoding of <paramref name="bytes"/>: a byte-order mark stays a character of the
    /// text, and every malformed sequence becomes U+FFFD.
    /// </summary>
    public static XString? ValueOf(byte[]? bytes) => bytes is null ? null : new XString(Encoding.UTF8.GetString(bytes));

    /// <summary>Copies <paramref name="length"/> plain texts into new scrambled texts; null stays null.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A range lies outside an array; nothing is copied.</exception>
    public static void Arraycopy(string?[] src, int srcPos, XString?[] dest, int destPos, int length)
    {
        ScrambledArrays.CheckCopy(src, srcPos, dest, destPos, length);
        for (int i = 0; i < length; i++)
        {
            dest[destPos + i] = src[srcPos + i];
        }
    }

    /// <summary>Copies the plain texts of <paramref name="length"/> scrambled texts; null stays null.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A range lies outside an array; nothing is copied.</exception>
    public static void Arraycopy(XString?[] src, int srcPos, string?[] dest, int destPos, int length)
    {
        ScrambledArrays.CheckCopy(src, srcPos, dest, destPos, length);
        for (int i = 0; i < length; i++)
        {
            dest[destPos + i] = src[srcPos + i];
        }
    }

    private static XString[] Wrap(string[] parts)
    {
        var result = new XString[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            result[i] = new XString(parts[i]);
        }
        return result;
    }

    private void Unmask(Span<char> dst)
    {
        char m = (char)bitmask_;
        char[] src = value_;
        for (int i = 0; i < dst.Length; i++)
        {
            dst[i] = (char)(src[i] ^ m);
        }
    }

    private bool EqualsUnits(XString other)
    {
        if (ReferenceEquals(this, other))
        {
            return true;
        }
        if (other.value_.Length != value_.Length)
        {
            return false;
        }
        char m = (char)bitmask_;
        char o = (char)other.bitmask_;
        for (int i = 0; i < value_.Length; i++)
        {
            if ((char)(value_[i] ^ m) != (char)(other.value_[i] ^ o))
            {
                return false;
            }
        }
        return true;
    }

    private bool EqualsUnits(string other)
    {
        if (other.Length != value_.Length)
        {
            return false;
        }
        char m = (char)bitmask_;
        for (int i = 0; i < value_.Length; i++)
        {
            if ((char)(value_[i] ^ m) != other[i])
            {
                return false;
            }
        }
        return true;
    }
}
