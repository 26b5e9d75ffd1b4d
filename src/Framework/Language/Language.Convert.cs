using System.Text;
using DuvizUrurary.Util;

namespace DuvizUrurary.Language;

/// <summary>Putting the loaded pack's wording into the game's data files as the archive reader hands them out.</summary>
public static partial class Language
{
    /// <summary>
    /// The bytes of a data file with the loaded pack's cells put in, as UTF-8, when the name ends in ".txt" and the
    /// pack covers the file; otherwise the bytes unchanged.
    /// </summary>
    /// <exception cref="LanguagePackException">A record's place reaches past the segments of its line.</exception>
    public static byte[]? ConvertLanguagePack(string file, byte[]? data)
    {
        ArgumentNullException.ThrowIfNull(file);
        string name = file.Replace("\r", "", StringComparison.Ordinal);
        if (data == null || langPackRecords_ == null || !name.EndsWith(".txt", StringComparison.Ordinal))
        {
            return data;
        }
        Dictionary<string, List<RecordPosition>?[]>? lines = langPackLines_;
        Dictionary<string, LangPackFormat>? formats = langPackFormats_;
        string key = FileKey(name);
        if (lines == null || formats == null || !lines.TryGetValue(key, out List<RecordPosition>?[]? positions)
            || !formats.TryGetValue(key, out LangPackFormat? format))
        {
            return data;
        }
        string? text = DecodeData(data);
        if (text == null)
        {
            return data;
        }
        char lineCode = format.LineCode;
        char segCode = format.SegCode;
        var output = new StringBuilder(text.Length + 256);
        int start = 0;
        int index = 0;
        while (true)
        {
            int end = text.IndexOf(lineCode, start);
            int stop = end < 0 ? text.Length : end;
            if (index < positions.Length && positions[index] is { Count: > 0 } list)
            {
                ConvertLine(output, text.AsSpan(start, stop - start), list, segCode, index);
            }
            else
            {
                output.Append(text, start, stop - start);
            }
            if (end < 0)
            {
                break;
            }
            output.Append(lineCode);
            start = end + 1;
            index++;
        }
        return Encoding.UTF8.GetBytes(output.ToString());
    }

    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    // The text of a data file in the character set it is written in; none when no character set fits.
    private static string? DecodeData(byte[] data)
    {
        try
        {
            string text = StrictUtf8.GetString(data);
            if (!text.Contains('\uFFFD', StringComparison.Ordinal))
            {
                return text;
            }
        }
        catch (DecoderFallbackException)
        {
        }
        return StringUtil.GetCode(data) == null ? null : StringUtil.GetString(data);
    }

    // The data-file key: the name without folder and extension, lower-cased.
    private static string FileKey(string name)
    {
        int slash = name.LastIndexOf('/');
        string n = slash < 0 ? name : name[(slash + 1)..];
        int dot = n.LastIndexOf('.');
        return (dot < 0 ? n : n[..dot]).ToLowerInvariant();
    }

    private static void ConvertLine(StringBuilder output, ReadOnlySpan<char> line, List<RecordPosition> list, char segCode, int lineIndex)
    {
        List<string> segments = SplitSegments(line.ToString(), segCode);
        for (int i = list.Count - 1; i >= 0; i--)
        {
            RecordPosition p = list[i];
            List<string> to = p.Record.To;
            if (to.Count == 0)
            {
                continue;
            }
            int count = p.Record.From.Count;
            if (p.Segment < 0 || p.Segment + count > segments.Count)
            {
                throw new LanguagePackException("Record " + p.Record.Id + " names segment " + p.Segment + " of line " + lineIndex
                    + ", which has " + segments.Count + " segments.");
            }
            segments.RemoveRange(p.Segment, count);
            segments.InsertRange(p.Segment, to);
        }
        for (int i = 0; i < segments.Count; i++)
        {
            if (i > 0)
            {
                output.Append(segCode);
            }
            output.Append(segments[i]);
        }
    }

    // Segments split at the separator; where the line escapes a separator with a backslash, escaped separators do
    // not split and a separator at the very end adds no empty segment.
    internal static List<string> SplitSegments(string line, char segCode)
    {
        string escaped = "\\" + segCode;
        if (!line.Contains(escaped, StringComparison.Ordinal))
        {
            return [.. line.Split(segCode)];
        }
        var segments = new List<string>();
        int from = 0;
        for (int i = 0; i < line.Length; i++)
        {
            if (line[i] != segCode || (i > 0 && line[i - 1] == '\\'))
            {
                continue;
            }
            segments.Add(line[from..i]);
            from = i + 1;
        }
        if (from < line.Length)
        {
            segments.Add(line[from..]);
        }
        return segments;
    }
}
