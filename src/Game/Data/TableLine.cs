using System.Globalization;
using DuvizUrurary.Util;

namespace Game.Data;

/// <summary>
/// The cells of one table line: split at TAB, every cell trimmed of characters up to code 32 (so a CR of a CR LF
/// file is ignored), empty cells kept. Columns after the last one read are ignored. A cell that does not read
/// raises <see cref="TableFormatException"/> naming its column and text.
/// </summary>
public sealed class TableLine
{
    /// <summary>The highest id a table may carry: ids index the table's array, so a larger one would allocate a huge one.</summary>
    public const int MAX_ID = 99999;

    private readonly string[] cells_;

    public TableLine(string src)
    {
        ArgumentNullException.ThrowIfNull(src);
        cells_ = StringUtil.Split(src, "\t", true, false, false);
    }

    /// <summary>How many cells the line has (none for an empty line).</summary>
    public int Count => cells_.Length;

    /// <summary>The record id of column 0: an int from 0 to <see cref="MAX_ID"/>.</summary>
    public int Id()
    {
        int id = Int(0);
        if (id < 0 || id > MAX_ID)
        {
            throw TableFormatException.Cell(0, $"id {id} is outside 0 to {MAX_ID}");
        }
        return id;
    }

    /// <summary>The trimmed text of a column, unchanged (may be empty).</summary>
    public string Text(int column)
    {
        if (column >= cells_.Length)
        {
            if (cells_.Length == 0)
            {
                throw TableFormatException.Whole("empty line (a table must not end with a line feed)");
            }
            throw TableFormatException.Whole($"{cells_.Length} cells, column {column} is missing");
        }
        return cells_[column];
    }

    /// <summary>A decimal int with an optional sign.</summary>
    public int Int(int column) => ParseInt(Text(column), column);

    /// <summary>A decimal number with "." as the point, whatever the culture.</summary>
    public float Float(int column)
    {
        string cell = Text(column);
        if (!float.TryParse(cell, NumberStyles.Float, CultureInfo.InvariantCulture, out float value))
        {
            throw TableFormatException.Cell(column, $"\"{cell}\" is not a number");
        }
        return value;
    }

    /// <summary>Ints separated by ","; an empty cell is an empty list.</summary>
    public int[] IntList(int column) => IntListOf(Text(column), column);

    /// <summary>A cell of column <paramref name="column"/> read as an int list.</summary>
    public static int[] IntListOf(string cell, int column)
    {
        ArgumentNullException.ThrowIfNull(cell);
        cell = Trim(cell);
        return ParseIntList(cell, column, cell);
    }

    /// <summary>Int lists separated by "&amp;"; an empty cell is an empty list.</summary>
    public int[][] IntListList(int column) => IntListListOf(Text(column), column);

    /// <summary>A cell of column <paramref name="column"/> read as an int list list.</summary>
    public static int[][] IntListListOf(string cell, int column)
    {
        ArgumentNullException.ThrowIfNull(cell);
        cell = Trim(cell);
        if (cell.Length == 0)
        {
            return [];
        }
        string[] lists = cell.Split('&');
        var result = new int[lists.Length][];
        for (int i = 0; i < lists.Length; i++)
        {
            string piece = Trim(lists[i]);
            if (piece.Length == 0)
            {
                throw TableFormatException.Cell(column, $"\"{cell}\" has an empty list");
            }
            result[i] = ParseIntList(piece, column, cell);
        }
        return result;
    }

    private static int[] ParseIntList(string list, int column, string cell)
    {
        if (list.Length == 0)
        {
            return [];
        }
        string[] pieces = list.Split(',');
        var result = new int[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
        {
            string piece = Trim(pieces[i]);
            if (piece.Length == 0)
            {
                throw TableFormatException.Cell(column, $"\"{cell}\" has an empty piece");
            }
            if (!int.TryParse(piece, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out result[i]))
            {
                throw TableFormatException.Cell(column, $"\"{cell}\": \"{piece}\" is not an int");
            }
        }
        return result;
    }

    /// <summary>The text without leading and trailing characters up to code 32, as cells are trimmed.</summary>
    private static string Trim(string s)
    {
        int start = 0;
        int end = s.Length;
        while (start < end && s[start] <= ' ')
        {
            start++;
        }
        while (end > start && s[end - 1] <= ' ')
        {
            end--;
        }
        return s[start..end];
    }

    private static int ParseInt(string cell, int column)
    {
        if (!int.TryParse(cell, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
        {
            throw TableFormatException.Cell(column, $"\"{cell}\" is not an int");
        }
        return value;
    }
}
