/*
 * Pins down how table text becomes records and which malformed input is refused. Small archives
 * are built in memory and read back through DataTables, with a two-column Row record standing for
 * a real table; cell parsing is also tried directly on TableLine and the AppData list readers.
 * Error messages are compared word for word, because they have to lead a data editor to the bad
 * cell.
 */
using System.Text;
using DuvizUrurary.IO;
using Game.Data;
using Packer;

namespace Game.Tests.Data;

public sealed class TableReaderTests
{
    /// <summary>A record of two columns: the id and one int, keeping its line number.</summary>
    private sealed class Row : BaseData
    {
        /// <summary>
        /// The line's index counted from 0, whereas error messages count lines from 1.
        /// </summary>
        public readonly int Sort;
        public readonly int Value;

        public Row(int no, string src)
        {
            Sort = no;
            var line = new TableLine(src);
            id_ = line.Id();
            Value = line.Int(1);
        }
    }

    private static JarInflater Archive(string file, string text) =>
        new(new ArchiveBuilder().AddText(file, text).ToArray());

    private static Row?[] Load(string text) => DataTables.Load(Archive("map.txt", text), "map.txt", (n, s) => new Row(n, s));

    /// <summary>
    /// Assert.Throws accepts the exact exception type alone, so a raw parse exception escaping the
    /// reader fails the test.
    /// </summary>
    private static string Fails(string text) => Assert.Throws<TableFormatException>(() => Load(text)).Message;

    [Fact]
    public void Records_are_placed_by_id_and_a_repeated_id_keeps_the_later_line()
    {
        // The largest id, 7, sets the length to 8, and ids without a line stay null. Id 7 occurs
        // twice; the line at index 4 wins, with its own Sort.
        Row?[] rows = Load("0\t10\n2\t20\n7\t1\n5\t50\n7\t2");

        Assert.Equal(8, rows.Length);
        Assert.Null(rows[1]);
        Assert.Null(rows[3]);
        Assert.Equal(50, rows[5]!.Value);
        Assert.Equal(2, rows[7]!.Value);
        Assert.Equal(4, rows[7]!.Sort);
    }

    [Fact]
    public void Spaces_carriage_returns_extra_columns_and_a_byte_order_mark_are_ignored()
    {
        // The mark is added as raw bytes in front of the first id, which would not parse as 3 if
        // it were kept.
        byte[] bom = [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("3\t 12 \r\n4\t5\textra\t9")];
        Row?[] rows = DataTables.Load(new JarInflater(new ArchiveBuilder().Add("t.txt", bom).ToArray()), "t.txt",
            (n, s) => new Row(n, s));

        Assert.Equal(12, rows[3]!.Value);
        Assert.Equal(5, rows[4]!.Value);
    }

    /// <summary>
    /// Lines count from 1 and columns from 0. A final line feed opens an empty second line, which
    /// is an error rather than being skipped. The ids -1 and 100000 lie just outside the two ends
    /// of the range.
    /// </summary>
    [Theory]
    [InlineData("1\t2\n", "map.txt line 2: empty line (a table must not end with a line feed)")]
    [InlineData("1\t2\n2\t3\n3\t4\n4\t1x", "map.txt line 4 column 1: \"1x\" is not an int")]
    [InlineData("1", "map.txt line 1: 1 cells, column 1 is missing")]
    [InlineData("-1\t0", "map.txt line 1 column 0: id -1 is outside 0 to 99999")]
    [InlineData("100000\t0", "map.txt line 1 column 0: id 100000 is outside 0 to 99999")]
    public void A_bad_line_names_the_file_the_line_and_the_cell(string text, string message) =>
        Assert.Equal(message, Fails(text));

    [Fact]
    public void A_missing_file_is_an_error_naming_it()
    {
        var e = Assert.Throws<TableFormatException>(() =>
            DataTables.Load(Archive("other.txt", "1\t1"), "map.txt", (n, s) => new Row(n, s)));
        Assert.Equal("map.txt: missing from the data archive", e.Message);
    }

    [Theory]
    [InlineData("", new int[0])]
    [InlineData("5", new[] { 5 })]
    [InlineData(" 1 , -2,3 ", new[] { 1, -2, 3 })]
    public void Int_lists_read_their_pieces(string cell, int[] expected) =>
        Assert.Equal(expected, AppData.GetIntArray(cell));

    [Fact]
    public void Int_list_lists_split_at_ampersands()
    {
        Assert.Equal([[1, 2], [3]], AppData.GetInt2Array("1,2&3"));
        Assert.Empty(AppData.GetInt2Array(""));
    }

    [Theory]
    [InlineData("1,,2")]
    [InlineData(",1")]
    [InlineData("1,")]
    [InlineData("1,x")]
    public void An_empty_or_bad_piece_of_a_list_is_an_error(string cell)
    {
        // The leading "0\t" puts the list in column 1. A TableLine used alone knows no file or
        // line, so the message starts at the column.
        var e = Assert.Throws<TableFormatException>(() => new TableLine("0\t" + cell).IntList(1));
        Assert.StartsWith("column 1: \"" + cell + "\"", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Floats_read_with_a_point_whatever_the_culture()
    {
        Assert.Equal(1.5f, new TableLine("0\t1.5").Float(1));
        // Invariant parsing that allows thousands separators would read "1,5" as 15, so a comma
        // has to be refused.
        Assert.Throws<TableFormatException>(() => new TableLine("0\t1,5").Float(1));
    }

    [Fact]
    public void Text_files_split_at_bars_and_the_string_table_keeps_its_line_numbers()
    {
        // An entry keeps its inner line feed and trailing tab. String table lines are trimmed, but
        // the blank one stays as "" so that the third text keeps index 2.
        JarInflater archive = new(new ArchiveBuilder()
            .AddText("news.txt", "1\t題\t本文\n続き|2\t題2\t")
            .AddText("strtbl.txt", " 一 \r\n\n三")
            .ToArray());

        Assert.Equal(["1\t題\t本文\n続き", "2\t題2\t"], DataTables.ReadEntries(archive, "news.txt"));
        Assert.Equal(["一", "", "三"], DataTables.ReadStringTable(archive, "strtbl.txt"));
        // This archive holds no talk.txt.
        Assert.Throws<TableFormatException>(() => DataTables.ReadEntries(archive, "talk.txt"));
    }
}
