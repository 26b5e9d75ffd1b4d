using System.Globalization;
using System.Text;
using DuvizUrurary.Lang;

namespace DuvizUrurary.Secure;

/// <summary>
/// A text kept masked in memory: its UTF-16 code units are stored XORed with the low 16 bits of a mask drawn anew at
/// every write. Every operation that yields a text returns a new <see cref="SecureString"/>.
/// </summary>
/// <remarks>
/// <para>A null where a text is needed (a constructor, <see cref="Set(string)"/>, <see cref="Equals(SecureString)"/>)
/// fails with <see cref="NullReferenceException"/>; the static <see cref="ValueOf(string)"/>,
/// <see cref="ToString(SecureString)"/> and the conversions pass null through.</para>
/// <para><see cref="Equals(object)"/> compares texts only with another <see cref="SecureString"/>; a plain string
/// equals it only through <see cref="Equals(string)"/>. The hash code is that of the plain text (0 for the empty
/// text), taken at each write.</para>
/// <para>No lock: one object must not be used from two threads at once.</para>
/// </remarks>
public sealed class SecureString : SecureNumber
{
    // The mask of the last write, drawn like a number's and kept apart from the base's number word (see
    // SecureByteArray).
    internal long mask_;
    private char[] masked_ = [];
    private int hashCode_;

    /// <summary>The empty text.</summary>
    public SecureString()
    {
    }

    /// <summary>Holds <paramref name="value"/>.</summary>
    /// <exception cref="NullReferenceException"><paramref name="value"/> is null.</exception>
    public SecureString(string value)
    {
        Set(value);
    }

    /// <summary>The text of the code units of <paramref name="value"/>; a null array gives the empty text.</summary>
    public SecureString(char[]? value)
    {
        Set(new string(value));
    }

    /// <summary>
    /// The text of <paramref name="count"/> code units of <paramref name="value"/> from <paramref name="offset"/>.
    /// </summary>
    public SecureString(char[] value, int offset, int count)
    {
        Set(new string(value, offset, count));
    }

    /// <summary>The text that <see cref="JString.New(byte[])"/> decodes from <paramref name="bytes"/>.</summary>
    public SecureString(byte[] bytes)
    {
        Set(JString.New(bytes));
    }

    /// <summary>The text that <see cref="JString.New(byte[], int, int)"/> decodes from the range.</summary>
    public SecureString(byte[] bytes, int offset, int count)
    {
        Set(JString.New(bytes, offset, count));
    }

    /// <summary>
    /// The text that <see cref="JString.New(byte[], string)"/> decodes in the encoding <paramref name="enc"/>.
    /// </summary>
    public SecureString(byte[] bytes, string enc)
    {
        Set(JString.New(bytes, enc));
    }

    /// <summary>The text that <see cref="JString.New(byte[], int, int, string)"/> decodes from the range.</summary>
    public SecureString(byte[] bytes, int offset, int count, string enc)
    {
        Set(JString.New(bytes, offset, count, enc));
    }

    /// <summary>The current text of <paramref name="builder"/>.</summary>
    public SecureString(StringBuilder builder)
    {
        Set(builder.ToString());
    }

    /// <summary>The text of <paramref name="src"/>.</summary>
    /// <exception cref="NullReferenceException"><paramref name="src"/> is null.</exception>
    public SecureString(SecureString src)
    {
        Set(src.Get());
    }

    /// <summary>The code unit at <paramref name="index"/>, unmasked without reading the whole text.</summary>
    /// <exception cref="IndexOutOfRangeException"><paramref name="index"/> lies outside the text.</exception>
    public char this[int index] => Generate(masked_[index]);

    /// <summary>The plain text.</summary>
    public string Get() =>
        string.Create(masked_.Length, this, static (span, self) => self.Generate(self.masked_, span));

    /// <summary>Stores <paramref name="value"/> in place under a fresh mask; returns this object.</summary>
    /// <exception cref="NullReferenceException"><paramref name="value"/> is null.</exception>
    public SecureString Set(string value)
    {
        var masked = new char[value.Length];
        mask_ = NextMask();
        char m = (char)mask_;
        for (int i = 0; i < masked.Length; i++)
        {
            masked[i] = (char)(value[i] ^ m);
        }
        masked_ = masked;
        hashCode_ = value.Length == 0 ? 0 : value.GetHashCode();
        return this;
    }

    /// <summary>Stores the text of <paramref name="value"/> in place; returns this object.</summary>
    /// <exception cref="NullReferenceException"><paramref name="value"/> is null.</exception>
    public SecureString Set(SecureString value) => Set(value.Get());

    /// <summary>Null for null, else the plain text.</summary>
    public static implicit operator string?(SecureString? s) => s?.Get();

    /// <summary>Null for null, else a new object holding <paramref name="s"/>.</summary>
    public static implicit operator SecureString?(string? s) => s is null ? null : new SecureString(s);

    /// <summary>The concatenation in a new text; a null operand counts as the empty text.</summary>
    public static SecureString operator +(SecureString? z, string? w) => new(string.Concat(z?.Get(), w));

    /// <summary>The concatenation in a new text; a null operand counts as the empty text.</summary>
    public static SecureString operator +(string? z, SecureString? w) => new(string.Concat(z, w?.Get()));

    /// <summary>The concatenation in a new text; a null operand counts as the empty text.</summary>
    public static SecureString operator +(SecureString? z, SecureString? w) => new(string.Concat(z?.Get(), w?.Get()));

    /// <summary>Null for null, else the plain text.</summary>
    public static string? ToString(SecureString? str) => str?.Get();

    /// <summary>Null for null, else a new object holding <paramref name="str"/>.</summary>
    public static SecureString? ValueOf(string? str) => str is null ? null : new SecureString(str);

    /// <summary>Null for null, else the text that <see cref="SecureString(byte[])"/> decodes.</summary>
    public static SecureString? ValueOf(byte[]? bytes) => bytes is null ? null : new SecureString(bytes);

    public static SecureString ValueOf(object? obj) => new(JString.ValueOf(obj));

    public static SecureString ValueOf(char[] data) => new(JString.ValueOf(data));

    public static SecureString ValueOf(char[] data, int offset, int count) => new(JString.ValueOf(data, offset, count));

    public static SecureString ValueOf(bool b) => new(JString.ValueOf(b));

    public static SecureString ValueOf(char c) => new(JString.ValueOf(c));

    public static SecureString ValueOf(int i) => new(JString.ValueOf(i));

    public static SecureString ValueOf(long l) => new(JString.ValueOf(l));

    /// <summary>The text followed by <paramref name="str"/> (null counts as empty), in a new object.</summary>
    public SecureString Concat(string? str) => new(string.Concat(Get(), str));

    /// <summary>The plain text.</summary>
    public override string ToString() => Get();

    /// <summary>The code unit at <paramref name="index"/>, unmasked without reading the whole text.</summary>
    /// <exception cref="IndexOutOfRangeException"><paramref name="index"/> lies outside the text.</exception>
    public char CharAt(int index) => this[index];

    /// <summary>The number of code units.</summary>
    public int Length() => masked_.Length;

    /// <summary>
    /// Copies the units <paramref name="srcBegin"/> to <paramref name="srcEnd"/> − 1, unmasked, into
    /// <paramref name="dst"/> from <paramref name="dstBegin"/>; nothing when the range is empty or reversed.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A range lies outside the text or the array; nothing is
    /// copied.</exception>
    public void GetChars(int srcBegin, int srcEnd, char[] dst, int dstBegin)
    {
        ArgumentNullException.ThrowIfNull(dst);
        int count = srcEnd - srcBegin;
        if (count < 1)
        {
            return;
        }
        if (srcBegin < 0 || srcEnd > masked_.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(srcBegin),
                $"units {srcBegin} to {srcEnd} lie outside a text of length {masked_.Length}");
        }
        if (dstBegin < 0 || (long)dstBegin + count > dst.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(dstBegin),
                $"{count} units from {dstBegin} lie outside an array of length {dst.Length}");
        }
        Generate(masked_.AsSpan(srcBegin, count), dst.AsSpan(dstBegin, count));
    }

    /// <summary>The UTF-8 bytes of the text (<see cref="StringEx.GetBytes(string)"/>).</summary>
    public byte[] GetBytes() => StringEx.GetBytes(Get());

    /// <summary>The bytes of the text in the encoding named <paramref name="enc"/>.</summary>
    public byte[] GetBytes(string enc) => StringEx.GetBytes(Get(), enc);

    /// <summary>A new array of the plain code units.</summary>
    public char[] ToCharArray()
    {
        var units = new char[masked_.Length];
        Generate(masked_, units);
        return units;
    }

    /// <summary>Ordinal equality of the texts; false for null.</summary>
    public bool Equals(string? anObject) => anObject is not null && EqualsUnits(anObject);

    /// <summary>Ordinal equality of the texts.</summary>
    /// <exception cref="NullReferenceException"><paramref name="anObject"/> is null.</exception>
    public bool Equals(SecureString anObject) => EqualsUnits(anObject.Get());

    /// <summary>For a <see cref="SecureString"/>, ordinal equality of the texts; for anything else (a plain string
    /// included), whether it is this object.</summary>
    public override bool Equals(object? obj) =>
        obj is SecureString other
            ? ReferenceEquals(this, other) || EqualsUnits(other.Get())
            : ReferenceEquals(this, obj);

    /// <summary>The hash of the plain text at the last write; 0 for the empty text.</summary>
    public override int GetHashCode() => hashCode_;

    /// <summary>The platform string's default comparison, in the order of the current culture.</summary>
    public int CompareTo(string? anotherString) =>
        string.Compare(Get(), anotherString, StringComparison.CurrentCulture);

    /// <summary>
    /// Whether the <paramref name="len"/> units from <paramref name="toffset"/> equal the <paramref name="len"/> units
    /// of <paramref name="other"/> from <paramref name="ooffset"/> under the current culture, ignoring case when
    /// <paramref name="ignoreCase"/> is set.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A range lies outside the text or <paramref
    /// name="other"/>.</exception>
    public bool RegionMatches(bool ignoreCase, int toffset, string other, int ooffset, int len)
    {
        ArgumentNullException.ThrowIfNull(other);
        string text = Get();
        ArgumentOutOfRangeException.ThrowIfNegative(len);
        if (toffset < 0 || (long)toffset + len > text.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(toffset),
                $"{len} units from {toffset} lie outside a text of length {text.Length}");
        }
        if (ooffset < 0 || (long)ooffset + len > other.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(ooffset),
                $"{len} units from {ooffset} lie outside a text of length {other.Length}");
        }
        CompareOptions options = ignoreCase ? CompareOptions.IgnoreCase : CompareOptions.None;
        return CultureInfo.CurrentCulture.CompareInfo.Compare(
            text.AsSpan(toffset, len), other.AsSpan(ooffset, len), options) == 0;
    }

    public bool StartsWith(string prefix) => Get().StartsWith(prefix);

    public bool EndsWith(string suffix) => Get().EndsWith(suffix);

    public int IndexOf(string str) => Get().IndexOf(str);

    public int IndexOf(string str, int fromIndex) => Get().IndexOf(str, fromIndex);

    /// <summary>
    /// Whether <paramref name="prefix"/> occurs at <paramref name="toffset"/> (<see cref="StringEx.StartsWith"/>).
    /// </summary>
    public bool StartsWith(string prefix, int toffset) => StringEx.StartsWith(Get(), prefix, toffset);

    /// <summary>
    /// Index of the first unit equal to <paramref name="ch"/> taken as a 16-bit code unit; −1 when absent.
    /// </summary>
    public int IndexOf(int ch) => StringEx.IndexOf(Get(), (char)ch);

    /// <summary>
    /// As <see cref="IndexOf(int)"/> from <paramref name="fromIndex"/> on; −1 when <paramref name="fromIndex"/> is the
    /// length, beyond it fails (<see cref="StringEx.IndexOf(string, char, int)"/>).
    /// </summary>
    public int IndexOf(int ch, int fromIndex) => StringEx.IndexOf(Get(), (char)ch, fromIndex);

    /// <summary>
    /// Index of the last unit equal to <paramref name="ch"/> taken as a 16-bit code unit; −1 when absent.
    /// </summary>
    public int LastIndexOf(int ch) => StringEx.LastIndexOf(Get(), (char)ch);

    /// <summary>
    /// As <see cref="LastIndexOf(int)"/> searching back from <paramref name="fromIndex"/> inclusive
    /// (<see cref="StringEx.LastIndexOf(string, char, int)"/>).
    /// </summary>
    public int LastIndexOf(int ch, int fromIndex) => StringEx.LastIndexOf(Get(), (char)ch, fromIndex);

    /// <summary>The units from <paramref name="beginIndex"/> to the end.</summary>
    public SecureString Substring(int beginIndex) => new(Get().Substring(beginIndex));

    /// <summary><paramref name="length"/> units from <paramref name="beginIndex"/>.</summary>
    public SecureString Substring(int beginIndex, int length) => new(Get().Substring(beginIndex, length));

    /// <summary>
    /// The units from <paramref name="beginIndex"/> to the end (<see cref="StringEx.SubstringJ(string, int)"/>).
    /// </summary>
    public SecureString SubstringJ(int beginIndex) => new(StringEx.SubstringJ(Get(), beginIndex));

    /// <summary>
    /// The units from <paramref name="beginIndex"/> up to but not including <paramref name="endIndex"/>.
    /// </summary>
    public SecureString SubstringJ(int beginIndex, int endIndex) =>
        new(StringEx.SubstringJ(Get(), beginIndex, endIndex));

    public SecureString Replace(char oldChar, char newChar) => new(Get().Replace(oldChar, newChar));

    public SecureString Trim() => new(Get().Trim());

    /// <summary>The text lower-cased by the rules of the current culture.</summary>
    public SecureString ToLowerCase() => new(StringEx.ToLowerCase(Get()));

    /// <summary>The text upper-cased by the rules of the current culture.</summary>
    public SecureString ToUpperCase() => new(StringEx.ToUpperCase(Get()));

    /// <summary><paramref name="n"/> new empty texts.</summary>
    public static SecureString[] Array(int n) => MakeValues<SecureString>(n);

    /// <summary><paramref name="n1"/> rows of <paramref name="n2"/> new empty texts.</summary>
    public static SecureString[][] Array(int n1, int n2) => MakeValues<SecureString>(n1, n2);

    /// <summary>
    /// Puts into each destination slot of the range a new copy of its source element, or null for a null source
    /// element; other slots are not touched.
    /// </summary>
    /// <exception cref="IndexOutOfRangeException">The range leaves an array; what was copied stays.</exception>
    public static void Arraycopy(SecureString?[] srcArray, int srcIndex, SecureString?[] dstArray, int dstIndex,
        int length)
    {
        for (int i = 0; i < length; i++)
        {
            SecureString? src = srcArray[srcIndex + i];
            dstArray[dstIndex + i] = src is null ? null : new SecureString(src);
        }
    }

    private void Generate(ReadOnlySpan<char> from, Span<char> to)
    {
        char m = (char)mask_;
        for (int i = 0; i < from.Length; i++)
        {
            to[i] = (char)(from[i] ^ m);
        }
    }

    private char Generate(char value) => (char)(value ^ (char)mask_);

    private bool EqualsUnits(string other)
    {
        if (other.Length != masked_.Length)
        {
            return false;
        }
        char m = (char)mask_;
        for (int i = 0; i < masked_.Length; i++)
        {
            if ((char)(masked_[i] ^ m) != other[i])
            {
                return false;
            }
        }
        return true;
    }
}
