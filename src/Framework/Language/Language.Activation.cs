using System.Globalization;
using DuvizUrurary.IO;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using Font = DuvizUrurary.Graphics.Font;

namespace DuvizUrurary.Language;

/// <summary>What a pack change makes the rest of the system see: folders, record index, tables and text scale.</summary>
public static partial class Language
{
    public const string XLS_ARCHIVE = "xls.dat";

    /// <summary>The framework's own small packs: an archive of one file per language code.</summary>
    public const string FRAMEWORK_PACK_ARCHIVE = "DuvizUrurary.resource.langpack.bytes";

    // The second half of a pack load; the first steps only when a pack text was read.
    private static void ActivateLanguagePack(bool hasPack)
    {
        Dictionary<string, List<LangPackRecord>> template = langPackTemplate_ ?? new(StringComparer.Ordinal);
        if (hasPack)
        {
            string code = langPackCode_ ?? "";
            string[] parts = code.Split('-');
            if (code.Length > 0 && parts.Length == 2)
            {
                code = parts[0].ToLowerInvariant() + "-" + parts[1].ToUpperInvariant();
                langPackCode_ = code;
            }
            if (string.IsNullOrEmpty(langPackTitle_))
            {
                langPackTitle_ = code;
            }
            langPackFolders_ = FoldersOf(code);
            langPackLines_ = BuildRecordIndex(template);
            if (template.TryGetValue("lib.language", out List<LangPackRecord>? lib))
            {
                PatchBuiltInTables(lib);
            }
        }
        RebuildTables();
        Font.requestFontScale_ = 100;
        Font.requestFontOffset_ = 0;
        if (langPackRecords_ == null)
        {
            return;
        }
        int scale = langPackScale_;
        if (scale == -1 && template.TryGetValue("text", out List<LangPackRecord>? texts))
        {
            scale = AutomaticScale(texts);
        }
        if (scale <= 0)
        {
            scale = 100;
        }
        if ((langPackCode_ ?? "").StartsWith("th", StringComparison.OrdinalIgnoreCase))
        {
            scale = (int)(scale * 0.85);
        }
        if (scale != 100)
        {
            Font.requestFontScale_ = scale;
        }
    }

    /// <summary>The resource folders of a code, most specific first.</summary>
    internal static string[] FoldersOf(string code)
    {
        var folders = new List<string> { code };
        if (code == "zh-SG")
        {
            folders.Add("zh-CN");
        }
        else if (code is "zh-HK" or "zh-MO")
        {
            folders.Add("zh-TW");
        }
        int dash = code.IndexOf('-', StringComparison.Ordinal);
        if (dash >= 0)
        {
            folders.Add(code[..dash]);
        }
        return [.. folders];
    }

    private static Dictionary<string, List<RecordPosition>?[]> BuildRecordIndex(Dictionary<string, List<LangPackRecord>> template)
    {
        var index = new Dictionary<string, List<RecordPosition>?[]>(StringComparer.Ordinal);
        foreach ((string file, List<LangPackRecord> records) in template)
        {
            int highest = -1;
            foreach (LangPackRecord r in records)
            {
                foreach (Position p in r.Positions)
                {
                    highest = Math.Max(highest, p.Line);
                }
            }
            var lines = new List<RecordPosition>?[highest + 2 > 0 ? Math.Max(1, highest + 1) : 1];
            foreach (LangPackRecord r in records)
            {
                foreach (Position p in r.Positions)
                {
                    (lines[p.Line] ??= []).Add(new RecordPosition(p.Line, p.Segment, r));
                }
            }
            for (int i = 0; i < lines.Length; i++)
            {
                if (lines[i] is { Count: > 1 } list)
                {
                    // A stable sort, so that records of the same segment keep their template order.
                    lines[i] = [.. list.OrderBy(x => x.Segment)];
                }
            }
            index[file] = lines;
        }
        return index;
    }

    // Puts the pack's wording of the framework's own texts into the third cell of the built-in rows.
    private static void PatchBuiltInTables(List<LangPackRecord> lib)
    {
        byte[] ja = Storage.Read(Storage.MEDIA_RESOURCE, false, TEMPLATE_JA) ?? throw new LanguagePackException();
        var ids = new Dictionary<string, List<int>>(StringComparer.Ordinal);
        ReadTemplate(ja, out _);
        foreach ((string file, int id, string source) in TemplateLines(StringUtil.GetString(ja)))
        {
            if (file == "lib.language" && id >= 0)
            {
                if (!ids.TryGetValue(source, out List<int>? list))
                {
                    list = [];
                    ids[source] = list;
                }
                list.Add(id);
            }
        }
        var candidates = new List<LangPackRecord>(lib);
        foreach (string[][] table in new[] { BUILTIN_TRANSLATE_TABLE, BUILTIN_SOFTLABEL_TABLE })
        {
            for (int r = 0; r < table.Length; r++)
            {
                string[] row = table[r];
                LangPackRecord? candidate = null;
                if (ids.TryGetValue(row[0], out List<int>? list))
                {
                    // The first id of the Japanese text that still has a candidate patches the row.
                    foreach (int id in list)
                    {
                        candidate = candidates.Find(c => c.Id == id);
                        if (candidate != null)
                        {
                            break;
                        }
                    }
                }
                else if (row.Length > 1)
                {
                    candidate = candidates.FindLast(c => c.From.Count > 0 && c.From[0] == row[1] && c.To.Count > 0);
                }
                if (candidate == null)
                {
                    continue;
                }
                string wording = candidate.To.Count > 0 ? candidate.To[0] : "";
                table[r] = row.Length >= 3 ? [row[0], row[1], wording, .. row[3..]] : [row[0], row.Length > 1 ? row[1] : "", wording];
                if (candidate.Positions.Count > 0)
                {
                    candidate.Positions.RemoveAt(0);
                }
                if (candidate.Positions.Count == 0)
                {
                    candidates.Remove(candidate);
                }
            }
        }
        ClearBuiltInTextTable();
    }

    // The file, id (-1 for a further line) and source of each template line that has an id.
    private static IEnumerable<(string File, int Id, string Source)> TemplateLines(string template)
    {
        foreach (string line in template.Replace("\r", "", StringComparison.Ordinal).Split('\n'))
        {
            string[] f = line.Split(',', 4);
            if (f.Length < 4)
            {
                continue;
            }
            string id = f[0].Trim();
            yield return (f[1].ToLowerInvariant(), id.Length > 0 && TryDecimal(id, out int n) ? n : -1, f[3]);
        }
    }

    // Rebuilds the soft-label and text tables from the game's text archive read through the loaded pack, and notes
    // the source texts whose wording the pack changes.
    private static void RebuildTables()
    {
        langPackDefines_ = new HashSet<string>(StringComparer.Ordinal);
        byte[] archive = Storage.Read(Storage.MEDIA_RESOURCE, false, XLS_ARCHIVE)
            ?? throw new LanguagePackException("The game's text archive " + XLS_ARCHIVE + " is missing.");
        using var jar = new JarInflater(archive);
        var defines = new HashSet<string>(StringComparer.Ordinal);
        if (jar.Exist("softkey.txt") && ConvertedRows(jar, "softkey.txt", false, defines) is { } softkey)
        {
            SetSoftLabelTable(softkey);
        }
        if (jar.Exist("text.txt") && ConvertedRows(jar, "text.txt", true, defines) is { } text)
        {
            SetTextTable(text);
        }
        langPackDefines_ = defines;
    }

    private static string[][]? ConvertedRows(JarInflater jar, string name, bool unescape, HashSet<string> defines)
    {
        jar.UseLanguagePack = true;
        byte[]? converted = jar.GetData(name);
        if (converted == null)
        {
            return null;
        }
        jar.UseLanguagePack = false;
        byte[]? plain;
        try
        {
            plain = jar.GetData(name);
        }
        finally
        {
            jar.UseLanguagePack = true;
        }
        string[] to = TableLines(converted, unescape);
        string[] from = plain == null ? [] : TableLines(plain, unescape);
        if (from.Length < to.Length)
        {
            throw new LanguagePackException(name + " has fewer lines without the language pack than with it.");
        }
        var rows = new string[to.Length][];
        for (int i = 0; i < to.Length; i++)
        {
            if (!to[i].Contains('\t', StringComparison.Ordinal))
            {
                throw new LanguagePackException(name + " line " + (i + 1).ToString(CultureInfo.InvariantCulture) + " has no TAB.");
            }
            rows[i] = to[i].Split('\t');
            string[] old = from[i].Split('\t');
            if (old.Length < 2 || old[1] != rows[i][1])
            {
                defines.Add(rows[i][0]);
            }
        }
        return rows;
    }

    // The lines of a table file; the empty piece after a final line feed is no line.
    private static string[] TableLines(byte[] bytes, bool unescape)
    {
        // The lines are cut at the real line feeds before the escaped ones become line feeds.
        string[] lines = DecodeUtf8(bytes).Split('\n');
        if (lines.Length > 0 && lines[^1].Length == 0)
        {
            lines = lines[..^1];
        }
        if (unescape)
        {
            for (int i = 0; i < lines.Length; i++)
            {
                lines[i] = lines[i].Replace("\\n", "\n", StringComparison.Ordinal);
            }
        }
        return lines;
    }

    // The ratio of source to translation width over evenly spread samples of the game's texts, in per cent.
    private static int AutomaticScale(List<LangPackRecord> texts)
    {
        var samples = texts.Where(r => r.From.Count <= 1 && r.To.Count == 1 && r.From.Count == 1
            && r.From[0].Length >= 50 && r.From[0].Length <= 199).ToList();
        int n = samples.Count;
        if (n == 0)
        {
            return 100;
        }
        int step = n > 19 ? n / 20 : 1;
        var font = new Font();
        long sum = 0;
        int taken = 0;
        for (int i = 0; i < n; i += step)
        {
            int to = font.StringWidth(TextLayout.RemoveTag(samples[i].To[0]));
            sum += to == 0 ? 0 : font.StringWidth(TextLayout.RemoveTag(samples[i].From[0])) * 100L / to;
            taken++;
        }
        int scale = (int)(sum / taken);
        // Within five per cent the pack's texts fit as they are.
        return scale >= 95 ? 100 : scale <= 74 ? 75 : scale;
    }

    /// <summary>
    /// The framework's small pack for a language code ("zh" read as "zh-tw", else the code's language part when the
    /// code has no file of its own), mapping its Japanese or English texts to the code's; empty when there is none.
    /// </summary>
    public static Dictionary<string, string> GetBuiltInLanguagePack(string code, bool jp)
    {
        ArgumentNullException.ThrowIfNull(code);
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        byte[]? archive = Storage.Read(Storage.MEDIA_RESOURCE, false, FRAMEWORK_PACK_ARCHIVE);
        if (archive == null)
        {
            return result;
        }
        using var jar = new JarInflater(archive) { UseLanguagePack = false };
        string c = code.ToLowerInvariant();
        string file = (c == "zh" ? "zh-tw" : c) + ".csv";
        if (!jar.Exist(file))
        {
            int dash = c.IndexOf('-', StringComparison.Ordinal);
            file = (dash < 0 ? c : c[..dash]) + ".csv";
            if (!jar.Exist(file))
            {
                return result;
            }
        }
        var pairs = new Dictionary<int, (string? From, string? To)>();
        foreach ((int id, string text) in BuiltInPackLines(jar.GetData(jp ? "ja.csv" : "en.csv")))
        {
            pairs[id] = (text, pairs.TryGetValue(id, out var p) ? p.To : null);
        }
        foreach ((int id, string text) in BuiltInPackLines(jar.GetData(file)))
        {
            pairs[id] = (pairs.TryGetValue(id, out var p) ? p.From : null, text);
        }
        foreach (int id in pairs.Keys.Order())
        {
            if (pairs[id] is { From: { } from, To: { } to })
            {
                result[from] = to;
            }
        }
        return result;
    }

    private static IEnumerable<(int Id, string Text)> BuiltInPackLines(byte[]? bytes)
    {
        if (bytes == null)
        {
            yield break;
        }
        foreach (string raw in DecodeUtf8(bytes).Replace("\r", "", StringComparison.Ordinal).Split('\n'))
        {
            int comma = raw.IndexOf(',', StringComparison.Ordinal);
            if (comma < 0 || !TryDecimal(raw[..comma].Trim('"'), out int id))
            {
                continue;
            }
            // A text of several lines keeps its breaks as "\n" in its one row.
            yield return (id, raw[(comma + 1)..].Trim('"').Replace("\\n", "\n", StringComparison.Ordinal));
        }
    }
}
