using System.Text.RegularExpressions;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;

namespace DuvizUrurary.Language;

/// <summary>
/// The developer mode that shows how far a pack covers texts put together at run time: it learns pairs of Japanese
/// and translated cells from the game's data files in both languages, rewrites texts by a rule file, and translates
/// texts marked as untranslated too.
/// </summary>
public static partial class Language
{
    public const string FORCE_TRANSLATION_ARCHIVE = "xls.bytes";
    public const string FORCE_TRANSLATION_RULES = "force_translation.txt";

    /// <summary>How long one force-translation rule may take on one text.</summary>
    internal static readonly TimeSpan ForceRuleTimeout = TimeSpan.FromMilliseconds(200);

    // Learns the cell pairs (with a base language other than Japanese), reads the rules and switches the mode on.
    private static void StartForceTranslation()
    {
        if (!Japanese())
        {
            LearnForceTranslationPairs();
        }
        byte[]? rules = Storage.Read(Storage.MEDIA_RESOURCE, false, FORCE_TRANSLATION_RULES);
        if (rules != null)
        {
            forceTranslateTable_ = ReadForceTranslationRules(JString.New(rules, "UTF-8"), Japanese());
        }
        forceTranslateEnable_ = true;
    }

    private static void LearnForceTranslationPairs()
    {
        byte[] archive = Storage.Read(Storage.MEDIA_RESOURCE, false, FORCE_TRANSLATION_ARCHIVE)
            ?? throw new LanguagePackException("The data archive " + FORCE_TRANSLATION_ARCHIVE + " is missing.");
        var pairs = new Dictionary<string, string>(StringComparer.Ordinal);
        var order = new List<string>();
        LangPackRecord?[]? records = langPackRecords_;
        using var jar = new JarInflater(archive);
        try
        {
            // With the records set aside the Japanese files are read as they are; the English ones through the pack.
            langPackRecords_ = null;
            var names = new List<string>();
            foreach (string entry in jar.GetFiles() ?? [])
            {
                int slash = entry.LastIndexOf('/');
                if (slash >= 0 && !names.Contains(entry[(slash + 1)..]))
                {
                    names.Add(entry[(slash + 1)..]);
                }
            }
            foreach (string name in names)
            {
                string ja = "japanese.lproj/" + name;
                string en = "english.lproj/" + name;
                if (!jar.Exist(ja) || !jar.Exist(en))
                {
                    continue;
                }
                string[] jaCells = JString.New(jar.GetData(ja) ?? [], "UTF-8").Split('\t');
                langPackRecords_ = records;
                string[] enCells = JString.New(jar.GetData(en) ?? [], "UTF-8").Split('\t');
                langPackRecords_ = null;
                for (int i = 0; i < jaCells.Length && i < enCells.Length; i++)
                {
                    string j = jaCells[i];
                    if (j != enCells[i] && j.Length is >= 1 and <= 127 && !j.Contains('\n', StringComparison.Ordinal) && j.Any(c => c > '\u00FF'))
                    {
                        if (!pairs.ContainsKey(j))
                        {
                            order.Add(j);
                        }
                        pairs[j] = enCells[i];
                    }
                }
            }
        }
        finally
        {
            // Put back in every case, also when a read fails halfway.
            langPackRecords_ = records;
        }
        AddTextRows([.. order.Select(j => new[] { j, pairs[j] })]);
    }

    // Appends rows at the end of their buckets, so that the game's own rows keep precedence.
    private static void AddTextRows(string[][] rows)
    {
        string[][]?[] table = textTable_ ?? [];
        foreach (string[] row in rows)
        {
            int length = row[0].Length;
            if (table.Length <= length)
            {
                Array.Resize(ref table, length + 1);
            }
            table[length] = [.. table[length] ?? [], row];
        }
        textTable_ = table;
    }

    /// <summary>
    /// The rules of a rule file: [pattern, replacement] per line of at least two TAB-separated cells, blank and "//"
    /// lines skipped; with a Japanese base language only patterns written in Latin-1. A pattern that is not a valid
    /// regular expression is skipped with a developer log line, so that it cannot break every lookup.
    /// </summary>
    internal static string[][] ReadForceTranslationRules(string text, bool japanese)
    {
        var rules = new List<string[]>();
        foreach (string raw in text.Replace("\r", "", StringComparison.Ordinal).Split('\n'))
        {
            if (raw.Trim().Length == 0 || raw.StartsWith("//", StringComparison.Ordinal))
            {
                continue;
            }
            string[] cells = raw.Split('\t');
            if (cells.Length < 2)
            {
                continue;
            }
            string pattern = cells[0].Trim();
            if (pattern.Length == 0 || (japanese && pattern.Any(c => c >= '\u0100')))
            {
                continue;
            }
            try
            {
                _ = new Regex(pattern, RegexOptions.CultureInvariant, ForceRuleTimeout);
            }
            catch (ArgumentException e)
            {
                Log.Print(FORCE_TRANSLATION_RULES + ": the pattern " + pattern + " is left out: " + e.Message);
                continue;
            }
            rules.Add([pattern, cells[^1].Trim()]);
        }
        return [.. rules];
    }
}
