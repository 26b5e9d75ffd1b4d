using System.Globalization;
using System.Text;

namespace DuvizUrurary.Lang;

/// <summary>
/// Strings built from bytes and the text of values, in the manner of a phone runtime's <c>String</c> constructors
/// and <c>valueOf</c>. Text is UTF-16: lengths and indices count code units.
/// </summary>
/// <remarks>
/// UTF-8 decoding never fails: every invalid or truncated sequence becomes U+FFFD, which callers use to detect
/// non-UTF-8 input. Shift_JIS goes through a decoder of our own with a built-in code page 932 table, because the
/// runtime's code pages lack the IBM extension rows (lead bytes 0xED and 0xEE).
/// </remarks>
public static partial class JString
{
    /// <summary>
    /// The Shift_JIS decoding rows in ascending order. A row is: first code, last code, then one UTF-16 value for
    /// each code from first to last. A code is a single byte or lead byte × 256 + trail byte.
    /// </summary>
    internal static readonly ushort[][] SJIS_UNICODE;

    private static readonly int[] sjisFirstCodes_;

    static JString()
    {
        InitStatics(out SJIS_UNICODE, out sjisFirstCodes_);
    }

    private static void InitStatics(out ushort[][] rows, out int[] firstCodes)
    {
        rows = CreateSjisRows();
        firstCodes = new int[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            firstCodes[i] = rows[i][0];
        }
    }

    private static ushort[] Row(int first, int last, string units)
    {
        if (units.Length != last - first + 1)
        {
            throw new InvalidOperationException(
                $"Shift_JIS row 0x{first:X4}-0x{last:X4} holds {units.Length} values instead of {last - first + 1}");
        }
        var row = new ushort[units.Length + 2];
        row[0] = (ushort)first;
        row[1] = (ushort)last;
        for (int i = 0; i < units.Length; i++)
        {
            row[i + 2] = units[i];
        }
        return row;
    }

    /// <summary>The empty string.</summary>
    public static string New() => string.Empty;

    /// <summary>The whole array as UTF-8; a leading byte-order mark (EF BB BF) is skipped.</summary>
    public static string New(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        int skip = HasUtf8Mark(bytes) ? 3 : 0;
        return Encoding.UTF8.GetString(bytes, skip, bytes.Length - skip);
    }

    /// <summary><paramref name="len"/> bytes from <paramref name="off"/> as UTF-8; no mark is skipped.</summary>
    public static string New(byte[] bytes, int off, int len)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return Encoding.UTF8.GetString(bytes, off, len);
    }

    /// <summary>
    /// The range decoded by the encoding named <paramref name="enc"/> ("Shift_JIS" in any case: the built-in
    /// decoder); no mark is skipped.
    /// </summary>
    public static string New(byte[] bytes, int off, int len, string enc)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (TextEncodings.IsShiftJis(enc))
        {
            return GetSJIS(bytes, off, len);
        }
        return TextEncodings.Get(enc).GetString(bytes, off, len);
    }

    /// <summary>
    /// The whole array decoded by the encoding named <paramref name="enc"/>. "Shift_JIS" (any case) uses the
    /// built-in decoder with no mark check; any other encoding first skips a leading UTF-8 mark as <see cref="New(byte[])"/>.
    /// </summary>
    public static string New(byte[] bytes, string enc)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (TextEncodings.IsShiftJis(enc))
        {
            return GetSJIS(bytes, 0, bytes.Length);
        }
        Encoding encoding = TextEncodings.Get(enc);
        int skip = HasUtf8Mark(bytes) ? 3 : 0;
        return encoding.GetString(bytes, skip, bytes.Length - skip);
    }

    /// <summary>A new string with the same code units as <paramref name="value"/>.</summary>
    public static string New(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return new string(value.AsSpan());
    }

    /// <summary>"True" or "False".</summary>
    public static string ValueOf(bool b) => b ? "True" : "False";

    /// <summary>A string of the one code unit <paramref name="c"/>.</summary>
    public static string ValueOf(char c) => new(c, 1);

    /// <summary>A string of all units of <paramref name="data"/>.</summary>
    public static string ValueOf(char[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return new string(data);
    }

    /// <summary>A string of <paramref name="count"/> units of <paramref name="data"/> from <paramref name="offset"/>.</summary>
    public static string ValueOf(char[] data, int offset, int count)
    {
        ArgumentNullException.ThrowIfNull(data);
        return new string(data, offset, count);
    }

    /// <summary>Decimal digits, with a leading "-" when negative.</summary>
    public static string ValueOf(int i) => i.ToString(CultureInfo.InvariantCulture);

    /// <summary>Decimal digits, with a leading "-" when negative.</summary>
    public static string ValueOf(long l) => l.ToString(CultureInfo.InvariantCulture);

    /// <summary>The platform's general text of the number in the current culture.</summary>
    public static string ValueOf(float f) => f.ToString(CultureInfo.CurrentCulture);

    /// <summary>The platform's general text of the number in the current culture.</summary>
    public static string ValueOf(double d) => d.ToString(CultureInfo.CurrentCulture);

    /// <summary>The object's own text; "null" for no object.</summary>
    public static string ValueOf(object? obj) => obj?.ToString() ?? "null";

    /// <summary>
    /// Decodes <paramref name="length"/> Shift_JIS bytes from <paramref name="offset"/>. A lead byte (0x81-0x9F,
    /// 0xE0-0xFC) takes the next byte as its trail byte, even when the pair is unmapped; unmapped codes give
    /// U+0000. A lead byte in the last position fails.
    /// </summary>
    private static string GetSJIS(byte[] sjis_bytes, int offset, int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        if (offset > sjis_bytes.Length - length)
        {
            throw new ArgumentOutOfRangeException(nameof(length),
                $"range {offset}+{length} leaves the array of {sjis_bytes.Length} bytes");
        }
        if (length == 0)
        {
            return string.Empty;
        }
        char[] units = new char[length];
        int count = 0;
        int end = offset + length;
        for (int i = offset; i < end; i++)
        {
            int b = sjis_bytes[i];
            int code = b;
            if (IsShiftJisLeadByte(b))
            {
                if (i + 1 >= end)
                {
                    throw new ArgumentOutOfRangeException(nameof(length),
                        $"Shift_JIS lead byte 0x{b:X2} at index {i} has no trail byte");
                }
                i++;
                code = (b << 8) | sjis_bytes[i];
            }
            units[count++] = (char)GetUnicode(code);
        }
        return new string(units, 0, count);
    }

    /// <summary>Whether <paramref name="b"/> opens a double-byte Shift_JIS code (0x81-0x9F, 0xE0-0xFC).</summary>
    private static bool IsShiftJisLeadByte(int b) => (b >= 0x81 && b <= 0x9F) || (b >= 0xE0 && b <= 0xFC);

    /// <summary>
    /// Whether the Shift_JIS decoder would meet a lead byte without its trail byte at the end of
    /// <paramref name="bytes"/>, and so fail to decode them.
    /// </summary>
    internal static bool EndsInShiftJisLeadByte(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        int i = 0;
        while (i < bytes.Length)
        {
            if (IsShiftJisLeadByte(bytes[i]))
            {
                if (i + 1 >= bytes.Length)
                {
                    return true;
                }
                i++;
            }
            i++;
        }
        return false;
    }

    /// <summary>The UTF-16 value of one Shift_JIS code; 0 when the table has none.</summary>
    internal static int GetUnicode(int sjis)
    {
        // The rows are sorted by first code: find the last row starting at or below the code.
        int row = Array.BinarySearch(sjisFirstCodes_, sjis);
        if (row < 0)
        {
            row = ~row - 1;
            if (row < 0)
            {
                return 0;
            }
        }
        ushort[] r = SJIS_UNICODE[row];
        return sjis <= r[1] ? r[2 + (sjis - r[0])] : 0;
    }

    private static bool HasUtf8Mark(byte[] bytes) =>
        bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF;
}
