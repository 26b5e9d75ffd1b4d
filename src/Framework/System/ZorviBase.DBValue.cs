/*
 * Converts values between raw bytes and the form the game server's tables take, with the table and
 * column name alone deciding the encoding. ToDBValue and FromDBValue both ask GetColumnType for
 * the kind, so a change to its naming rules alters writing and reading together. Only binary
 * columns carry a marker byte, which tells the reader whether to expand the rest. Null stays null
 * in both directions, and plain or unknown columns pass through unchanged.
 */
using System.Globalization;
using System.Text;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;

namespace DuvizUrurary.Account;

/// <summary>How values of the game server's tables are encoded on their way to and from the database.</summary>
public partial class ZorviBase
{
    /// <summary>-1 unknown, 0 plain, 1 text, 2 binary.</summary>
    public static int GetColumnType(string? table, string? column)
    {
        if (table == null || column == null)
        {
            return -1;
        }
        column = column.Trim();
        if (table == "t_user")
        {
            return column == "name" ? 1 : -1;
        }
        if (table != "t_gamedata")
        {
            return -1;
        }
        if (column is "country" or "ins_date" or "login" or "upload")
        {
            return 1;
        }
        // The part before the first underscore decides: "s12_name" gives "s12" and is text, "d3"
        // is binary, while "score" stays plain because "core" is not a number.
        int cut = column.IndexOf('_', StringComparison.Ordinal);
        string head = cut < 0 ? column : column[..cut];
        if (head is "s" or "str" || (head.StartsWith('s') && int.TryParse(head[1..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)))
        {
            return 1;
        }
        if (head is "d" or "dat" || (head.StartsWith('d') && int.TryParse(head[1..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)))
        {
            return 2;
        }
        return 0;
    }

    /// <summary>A value as the database takes it: text quoted with doubled quotes, binary with a 0 or 1 (compressed) lead byte.</summary>
    public static byte[]? ToDBValue(string table, string column, byte[]? value)
    {
        if (value == null)
        {
            return null;
        }
        switch (GetColumnType(table, column))
        {
            case 2:
                byte[]? packed = null;
                try
                {
                    packed = Compressor.Compress(value);
                }
                catch (Exception e) when (e is not JThreadAbortException)
                {
                    packed = null;
                }
                // The compressed form is used only when strictly shorter; a tie or a failed
                // compression stores the bytes as they are behind a 0.
                return packed != null && packed.Length < value.Length ? [1, .. packed] : [0, .. value];
            case 1:
                string text = Utf8Text(value);
                string trimmed = text.Trim();
                // The timestamp call stays unquoted; other text is trimmed and quoted, so O'Neil
                // becomes 'O''Neil'.
                return Encoding.UTF8.GetBytes(trimmed == "CURRENT_TIMESTAMP()" ? text : "'" + trimmed.Replace("'", "''", StringComparison.Ordinal) + "'");
            default:
                return value;
        }
    }

    /// <summary>A value as the database gave it, decoded by its column type.</summary>
    public static byte[]? FromDBValue(string table, string column, byte[]? value)
    {
        if (value == null)
        {
            return null;
        }
        // The empty case must come first, since the next arm reads the lead byte.
        return GetColumnType(table, column) switch
        {
            2 when value.Length == 0 => value,
            2 => value[0] == 1 ? Compressor.Expand(value[1..]) : value[1..],
            1 => Encoding.UTF8.GetBytes(Utf8Text(value)),
            _ => value,
        };
    }

    private static string Utf8Text(byte[] value)
    {
        string text = Encoding.UTF8.GetString(value);
        // GetString keeps a leading byte order mark, so one is cut here.
        return text.StartsWith('\uFEFF') ? text[1..] : text;
    }
}
