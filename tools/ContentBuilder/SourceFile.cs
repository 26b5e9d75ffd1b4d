using System.Globalization;
using System.Text;

namespace ContentBuilder;

/// <summary>
/// One authored text source under the content folder: UTF-8, lines ended by LF, lines starting with "#" are comments.
/// Rows are numbered by their line in the source file (from 1), so that a message points at the line to mend.
/// </summary>
public sealed class SourceFile
{
    private SourceFile(string name, List<(int Line, string Text)> rows)
    {
        Name = name;
        Rows = rows;
    }

    /// <summary>The file's name relative to the content folder, with "/".</summary>
    public string Name { get; }

    /// <summary>The rows that are not comments, with their line numbers in the source.</summary>
    public IReadOnlyList<(int Line, string Text)> Rows { get; }

    /// <summary>Reads a source; a CR, a byte-order mark or a missing final line feed are faults of the source.</summary>
    public static SourceFile Read(string contentFolder, string name)
    {
        string path = Path.Combine(contentFolder, name);
        if (!File.Exists(path))
        {
            throw new ContentException(name, "", "the source file is missing");
        }
        return Parse(name, File.ReadAllBytes(path));
    }

    /// <summary>Parses the bytes of a source named <paramref name="name"/>.</summary>
    public static SourceFile Parse(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF)
        {
            throw new ContentException(name, "", "starts with a byte-order mark");
        }
        string text;
        try
        {
            text = new UTF8Encoding(false, true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw new ContentException(name, "", "is not UTF-8");
        }
        if (text.Length > 0 && !text.EndsWith('\n'))
        {
            throw new ContentException(name, "", "the last line has no line feed");
        }
        string[] lines = text.Length == 0 ? [] : text[..^1].Split('\n');
        var rows = new List<(int, string)>();
        for (int i = 0; i < lines.Length; i++)
        {
            string where = "row " + (i + 1).ToString(CultureInfo.InvariantCulture);
            if (lines[i].Contains('\r', StringComparison.Ordinal))
            {
                throw new ContentException(name, where, "holds a carriage return (lines end in LF only)");
            }
            if (lines[i].StartsWith('#'))
            {
                continue;
            }
            if (lines[i].Length == 0)
            {
                throw new ContentException(name, where, "is empty (an empty row would be read as a record)");
            }
            rows.Add((i + 1, lines[i]));
        }
        return new SourceFile(name, rows);
    }

    /// <summary>"row N" of a row's source line.</summary>
    public static string RowName(int line) => "row " + line.ToString(CultureInfo.InvariantCulture);
}
