/*
 * Builds the CSV text of a language pack from the packaged template, fills in wording that is
 * already known and then shortens it. MakeLangPackTemplate turns template lines into rows, stores
 * that plain text in the data folder and hands it to OptimizeLanguagePack, which reads it back
 * into records. Repeated names become formulas first, and MatchPackagedPacks then takes wording
 * from packs in the language archive; the order matters, because it passes over records that
 * already hold a formula. The records are finally written to one or two texts, and the suffix of
 * the matched pack returns to name the output file.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using DuvizUrurary.App;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;

namespace DuvizUrurary.Language;

/// <summary>The pack a translator starts from, made from the template, and its optimisation.</summary>
public static partial class Language
{
    // Titles of the codes the editor can emulate, compared ignoring case.
    private static readonly (string Code, string Title)[] EmulatedTitles =
    [
        ("zh-CN", "简体字"), ("zh-TW", "繁體字"), ("ko-KR", "한국어"), ("th-TH", "ไทย"), ("fr-FR", "フランス語"),
        ("de-DE", "ドイツ語"), ("it-IT", "イタリア語"), ("es-ES", "スペイント語"), ("pt-BR", "ポルトガル語"),
        ("ru-RU", "ロシア語"), ("tr-TR", "トルコ語"), ("hi-IN", "インディ語"),
    ];

    /// <summary>
    /// Hyphens and dots match too, so a code must have its hyphen replaced before the name is
    /// filtered, and ".csv" must be added afterwards.
    /// </summary>
    [GeneratedRegex("[^a-zA-Z0-9_]", RegexOptions.CultureInvariant)]
    private static partial Regex NotFileNameCharacter();

    /// <summary>
    /// Captures only the letters between the last underscore and the extension: "text_ko.csv" gives
    /// "ko", and "text_pt_BR.csv" gives "BR".
    /// </summary>
    [GeneratedRegex(@"_([a-zA-Z]+)\.csv$", RegexOptions.CultureInvariant)]
    private static partial Regex PackSuffix();

    /// <summary>The editor's emulated language code; replaceable for tests. None outside the editor or when empty.</summary>
    internal static Func<string?> EmulatedCodeSource { get; set; } = ReadEmulatedCode;

    private static string? ReadEmulatedCode()
    {
        if (!Config.ENGINE_EDITOR)
        {
            return null;
        }
        IApplication? app = IApplication.GetCurrentApp();
        // The preference is read through the UI thread, as in ReadEmulationPreference; without an
        // engine the value stays null and so does the answer.
        object? value = app?.Engine == null ? null : app.RunOnUiThread(() => app.Engine?.Preferences.GetString(JLocale.LanguageEmulationKey, ""), true);
        return value is string { Length: > 0 } code ? code : null;
    }

    /// <inheritdoc cref="MakeLangPackTemplate(bool, int, out string, out string, out string?, bool)"/>
    public static void MakeLangPackTemplate(bool japanese, int version, out string file, out string data) =>
        MakeLangPackTemplate(japanese, version, out file, out data, out _, false);

    /// <summary>
    /// Writes the pack a translator starts from: a header and one record per template record with its source
    /// texts or the translations already known, optimised; in separate mode the records taken from a packaged pack
    /// go into <paramref name="copyData"/>.
    /// </summary>
    /// <exception cref="LanguagePackException">The template is missing.</exception>
    public static void MakeLangPackTemplate(bool japanese, int version, out string file, out string orgData, out string? copyData, bool separate)
    {
        // The reference is taken once, so the length check and the later indexing by id work on
        // the same array.
        LangPackRecord?[]? loaded = langPackRecords_;
        bool developer = Config.DEBUG && loaded is { Length: > 0 };
        string? emulated = EmulatedCodeSource();
        // Separate mode holds only for a Japanese template with no pack loaded; otherwise all
        // records go into the one text.
        bool effectiveSeparate = separate && japanese && loaded is not { Length: > 0 };
        var pairs = new List<KeyValuePair<string, string>>();
        // Known wording comes from the current language code for an English template and from the
        // emulated code for a Japanese one. In developer mode the loaded pack supplies the
        // wording, and these pairs are added only under emulation.
        if (!japanese && !developer)
        {
            pairs.AddRange(GetBuiltInLanguagePack(GetLanguageCode(), false));
        }
        else if (emulated != null)
        {
            pairs.AddRange(GetBuiltInLanguagePack(emulated, japanese));
        }
        string templateName = japanese ? TEMPLATE_JA : TEMPLATE_EN;
        byte[] bytes = Storage.Read(Storage.MEDIA_RESOURCE, false, templateName)
            ?? throw new LanguagePackException("The template " + templateName + " is missing.");
        // Both the line split below and the later reading by OptimizeLanguagePack use this text,
        // so neither meets the CR of a CRLF line end.
        string template = StringUtil.GetString(bytes).Replace("\r\n", "\n", StringComparison.Ordinal);

        (string title, string code) = developer ? (langPackTitle_ ?? "", langPackCode_ ?? "")
            : emulated != null ? (EmulatedTitles.FirstOrDefault(t => t.Code.Equals(emulated, StringComparison.OrdinalIgnoreCase)).Title ?? (japanese ? "日本語" : "English"), emulated)
            : japanese ? ("日本語", "ja-JP") : ("English", "en-US");
        // These six rows must stay first and keep their quoted form: ReplaceHeaderValue looks at
        // no more than six header rows when a packaged pack supplies its title, language and
        // author.
        var rows = new List<string>
        {
            Row("@title", title), Row("@language", code), Row("@scale", "auto"),
            Row("@appli", Config.PID.ToString(CultureInfo.InvariantCulture) + " - Do not change"),
            Row("@version", VersionText(version) + " - Do not change"), Row("@author", "pelmarine"),
        };
        string? loadedCode = null;
        bool skip = false;
        foreach (string line in template.Split('\n'))
        {
            // Four cells at most, so commas in the source survive: "12,key,0,a,b" gives the source
            // "a,b". A line with fewer cells is passed over.
            string[] f = line.Split(',', 4);
            if (f.Length < 4)
            {
                continue;
            }
            (string id, string fileKey, string source) = (f[0], f[1], f[3]);
            // A line with an empty id continues the record above it, so it is dropped along with a
            // record that was replaced or left out.
            if (skip && id.Length == 0)
            {
                continue;
            }
            // Texts of the multi-language table are translated from there and need no record. The
            // table's line feeds are also compared as backslash and "n", because a template line
            // cannot hold a real one.
            if (id.Length > 0 && BUILTIN_MULTI_LANG_TABLE.Any(r => r[0] == source || r[0].Replace("\n", "\\n", StringComparison.Ordinal) == source))
            {
                continue;
            }
            // The id doubles as the index into the loaded records, hence the range check; a record
            // without translation lines falls through to the template's source.
            if (developer && id.Length > 0 && TryDecimal(id, out int n) && n < loaded!.Length && loaded[n] is { To.Count: > 0 } record)
            {
                for (int i = 0; i < record.To.Count; i++)
                {
                    // Only the first line carries the id; further lines start with an empty cell,
                    // which marks them as belonging to the same record.
                    rows.Add(i == 0 ? RecordRow(id, StoredLine(record.To[i])) : ",\"" + StoredLine(record.To[i]) + "\"");
                }
                loadedCode = langPackCode_;
                /// <summary>
                /// The loaded record may have a different number of lines than the template's, so
                /// the template's remaining lines for it are skipped.
                /// </summary>
                skip = true;
                continue;
            }
            if (pairs.Count > 0 && fileKey == "lib.language")
            {
                // A pair is removed once used, so a source that occurs twice takes the wording of
                // the next pair with the same key, if there is one.
                int p = pairs.FindIndex(x => x.Key == source);
                if (p >= 0)
                {
                    source = pairs[p].Value;
                    pairs.RemoveAt(p);
                }
            }
            source = StripPositionTags(source);
            if (source.Length == 0)
            {
                // Without its first line a record's further lines would join the record before it.
                skip = id.Length > 0 || skip;
                continue;
            }
            string cell = source.Replace("\"", "\"\"", StringComparison.Ordinal);
            rows.Add(id.Length > 0 ? RecordRow(id, cell) : ",\"" + cell + "\"");
            skip = false;
        }
        string pack = string.Join("\n", rows);
        // The stored file is the text before optimisation; it is written first and therefore
        // exists even when the step below throws.
        Storage.Write(Storage.MEDIA_DATAFOLDER, false, "text.txt", Encoding.UTF8.GetBytes(pack));

        // The unoptimised pack is the fallback. The optimiser's texts go to separate variables, so
        // these two results change only after it has finished.
        orgData = pack;
        copyData = null;
        string? suffix = null;
        try
        {
            OptimizeLanguagePack(pack, template, out suffix, out string original, out string copy, effectiveSeparate);
            orgData = original;
            copyData = copy.Length > 0 ? copy : null;
        }
        catch (Exception e) when (e is not JThreadAbortException && !Config.DEBUG)
        {
            // This is reached only outside debug mode; with Config.DEBUG the exception goes on to
            // the caller.
            Log.Print("MakeLangPackTemplate: the pack is left unoptimised: " + e.Message);
        }
        // The suffix of a matched packaged pack comes first, then the emulated code, then "_ja"
        // for a Japanese template. An emulated "zh-TW" gives "tc" and "ko-KR" gives "ko".
        if (string.IsNullOrEmpty(suffix))
        {
            suffix = emulated != null
                ? emulated.Equals("zh-CN", StringComparison.OrdinalIgnoreCase) ? "sc"
                    : emulated.Equals("zh-TW", StringComparison.OrdinalIgnoreCase) ? "tc"
                    : emulated.Split('-')[0].ToLowerInvariant()
                : japanese ? "_ja" : null;
        }
        string name = Config.OUTPUT_CSV_NAME;
        if (!string.IsNullOrEmpty(suffix))
        {
            name += suffix.StartsWith('_') ? suffix : "_" + suffix;
        }
        else if (loadedCode != null && !loadedCode.Equals("en-US", StringComparison.OrdinalIgnoreCase))
        {
            // The hyphen becomes an underscore because the filter below would delete it: "pt-BR"
            // adds "_pt_BR", not "_ptBR".
            name += "_" + loadedCode.Replace('-', '_');
        }
        file = NotFileNameCharacter().Replace(name, "") + ".csv";
        if (Config.PRINT)
        {
            Log.Print("OUTPUT_NAME    file[" + file + "]");
        }
    }

    /// <summary>The version as hundreds and two digits: 123 gives "1.23", 5 gives "0.05".</summary>
    internal static string VersionText(int version) =>
        (version / 100).ToString(CultureInfo.InvariantCulture) + "." + (version % 100).ToString("00", CultureInfo.InvariantCulture);

    private static string Row(string key, string value) =>
        "\"" + key + "\",\"" + value.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";

    /// <summary>
    /// The cell must arrive with its quotes already doubled, since only the outer ones are added
    /// here. Id "12" gives "#00012"; a longer id keeps all its digits.
    /// </summary>
    private static string RecordRow(string id, string cell) => "\"#" + id.PadLeft(5, '0') + "\",\"" + cell + "\"";

    // A loaded line as a cell: doubled quotes stay, a lone one at the start is doubled and any other lone one dropped.
    private static string StoredLine(string line)
    {
        var cell = new StringBuilder(line.Length);
        for (int i = 0; i < line.Length; i++)
        {
            if (line[i] != '"')
            {
                cell.Append(line[i]);
            }
            else if (i + 1 < line.Length && line[i + 1] == '"')
            {
                cell.Append("\"\"");
                // The second quote of the pair is stepped over, or it would be judged again as a
                // lone one.
                i++;
            }
            else if (i == 0)
            {
                cell.Append("\"\"");
            }
        }
        return cell.ToString();
    }

    /// <summary>
    /// Repeats until a pass removes nothing, so nested tags at the ends are stripped layer by
    /// layer; tags inside the text remain. A source made only of tags ends up empty, and the caller
    /// then leaves it out.
    /// </summary>
    private static string StripPositionTags(string source)
    {
        string s = source;
        int length;
        do
        {
            length = s.Length;
            if (LeadingPositionTag().Match(s) is { Success: true } tag)
            {
                s = s[tag.Length..];
            }
            if (s.EndsWith("</po>", StringComparison.Ordinal))
            {
                s = s[..^5];
            }
        }
        while (s.Length != length);
        return s;
    }

    private static string Ref(LangPackRecord r) => "#" + r.Id.ToString("00000", CultureInfo.InvariantCulture);

    // Names repeated up to a trailing number become formulas on their first record; records whose sources a
    // packaged pack for the device's language translates take its wording and, in separate mode, go to the second text.
    private static void OptimizeLanguagePack(string data, string templateSource, out string? fileFooter, out string originalText, out string copyText, bool separate)
    {
        fileFooter = null;
        // The search needs a line feed before the first record, so the data must open with at
        // least one header row. The header is cut before that line feed, and the writer below puts
        // it back.
        int firstRecord = data.IndexOf("\n\"#", StringComparison.Ordinal);
        if (firstRecord < 0)
        {
            throw new LanguagePackException("The pack has no record line.");
        }
        string header = data[..firstRecord];
        LangPackRecord?[] records = ReadLangPackRecords(data);
        ReadTemplate(templateSource, out LangPackRecord?[] template);
        // The pack text holds only ids and wording, so the file key, positions and source lines
        // come from the template record with the same id. The lists are shared with the template's
        // records, not copied.
        foreach (LangPackRecord? r in records)
        {
            if (r != null && r.Id < template.Length && template[r.Id] is { } t)
            {
                r.File = t.File;
                r.Positions = t.Positions;
                r.From = t.From;
            }
        }
        long before = records.Sum(r => r?.To.Sum(l => (long)l.Length) ?? 0);
        long after = before;
        var references = new Dictionary<string, (LangPackRecord Record, NameElement Name)>(StringComparer.Ordinal);
        foreach (LangPackRecord? r in records)
        {
            // Only records with one source line and one translation line can be expressed as a
            // formula.
            if (r is not { From.Count: 1, To.Count: 1 })
            {
                continue;
            }
            var name = new NameElement(r.Id.ToString(CultureInfo.InvariantCulture), r.From[0]);
            if (name.Text.Length == 0)
            {
                continue;
            }
            if (!references.TryGetValue(name.Text, out var reference))
            {
                // The first record with a given name text keeps its wording and is what later ones
                // refer to, so a formula never points at another record turned into a formula
                // here.
                references[name.Text] = (r, name);
                continue;
            }
            string formula;
            if (reference.Name.Footer.Length > 0)
            {
                // With record 12 as the reference, its footer "01" and this record's footer "02",
                // the result is "=MID(#00012,1,-2)&'02'".
                formula = "=MID(" + Ref(reference.Record) + ",1,-" + reference.Name.Footer.Length.ToString(CultureInfo.InvariantCulture) + ")&'" + name.Footer + "'";
            }
            else if (name.Footer.Length > 0)
            {
                // The plain reference would lose this record's own footer.
                formula = "=MID(" + Ref(reference.Record) + ",1)&'" + name.Footer + "'";
            }
            else
            {
                formula = "=" + Ref(reference.Record);
            }
            // The count covers wording only; the length of the formula is not added back.
            after -= r.To[0].Length;
            r.To = [formula];
            r.RefRecord = reference.Record;
        }
        header = MatchPackagedPacks(header, records, ref after, out fileFooter);

        var main = new StringBuilder(header);
        var copy = new StringBuilder();
        foreach (LangPackRecord? r in records)
        {
            if (r == null)
            {
                continue;
            }
            // A formula follows the record it refers to, so that both stand in the same text and
            // the reference can be resolved there.
            StringBuilder into = separate && (r.RefOther || r.RefRecord?.RefOther == true) ? copy : main;
            if (into.Length > 0)
            {
                into.Append('\n');
            }
            into.Append(RecordRow(r.Id.ToString(CultureInfo.InvariantCulture), r.To.Count > 0 ? r.To[0] : ""));
            for (int i = 1; i < r.To.Count; i++)
            {
                into.Append("\n,\"").Append(r.To[i]).Append('"');
            }
        }
        if (copy.Length > 0)
        {
            // The copy text gets its header only once it is known to hold a record; an empty one
            // stays empty, which the caller turns into null.
            copy.Insert(0, header + "\n");
        }
        originalText = main.ToString();
        copyText = copy.ToString();
        if (Config.PRINT)
        {
            // Integer percentage saved: 200 characters before and 150 after give 25. Zero is
            // guarded because a pack without wording would divide by it.
            long percent = before == 0 ? 0 : (before * 100 - after * 100) / before;
            Log.Print("言語パックの最適化:" + before + " => " + after + " 文字 (-" + percent + "%)");
        }
    }

    // Takes the wording of the packaged packs for the device's language, one per folder of the language archive.
    private static string MatchPackagedPacks(string header, LangPackRecord?[] records, ref long after, out string? suffix)
    {
        suffix = null;
        byte[]? archive = Storage.Read(Storage.MEDIA_RESOURCE, false, LANGUAGE_ARCHIVE);
        if (archive == null)
        {
            return header;
        }
        using var jar = new JarInflater(archive) { UseLanguagePack = false };
        JLocale locale = JLocale.GetDefault();
        string full = locale.ToString().ToLowerInvariant();
        string lang = locale.GetLanguage().ToLowerInvariant();
        var folders = new List<string>();
        foreach (string entry in jar.GetFiles() ?? [])
        {
            // The folder is everything before the last slash, so entries at the root of the
            // archive are ignored.
            int slash = entry.LastIndexOf('/');
            if (slash > 0 && !folders.Contains(entry[..slash]))
            {
                folders.Add(entry[..slash]);
            }
        }
        foreach (string folder in folders)
        {
            string? chosen = null;
            int best = 0;
            foreach (string entry in (jar.GetFiles() ?? []).Where(e => e.StartsWith(folder + "/", StringComparison.Ordinal) && e.EndsWith(".csv", StringComparison.Ordinal)))
            {
                string text = JString.New(jar.GetData(entry) ?? [], "UTF-8");
                int at = text.IndexOf("@language", StringComparison.Ordinal);
                if (at < 0)
                {
                    continue;
                }
                int comma = text.IndexOf(',', at);
                int lf = text.IndexOf('\n', at);
                string code = comma < 0 || (lf >= 0 && comma > lf) ? "" : text[(comma + 1)..(lf < 0 ? text.Length : lf)].Trim().Trim('"').ToLowerInvariant();
                // A full match of the locale scores 2 and a bare language code 1. Only a higher
                // score replaces the choice, so the first of equals wins and a pack scoring 0 is
                // never taken.
                int score = code == full ? 2 : !code.Contains('-', StringComparison.Ordinal) && code == lang ? 1 : 0;
                if (score > best)
                {
                    best = score;
                    chosen = entry;
                }
            }
            if (chosen == null)
            {
                continue;
            }
            byte[] folderTemplate = jar.GetData(folder + "/" + TEMPLATE_JA) ?? throw new LanguagePackException(folder + " has no template.");
            string pack = JString.New(jar.GetData(chosen) ?? [], "UTF-8").Replace("\r", "", StringComparison.Ordinal);
            foreach (string key in new[] { "@title", "@language", "@author" })
            {
                // With several matching folders, the header values of the last one remain.
                header = ReplaceHeaderValue(header, key, HeaderValue(pack, key));
            }
            if (PackSuffix().Match(chosen) is { Success: true } m)
            {
                suffix = m.Groups[1].Value;
            }
            ReadTemplate(folderTemplate, out LangPackRecord?[] folderRecords);
            foreach (LangPackRecord? p in ReadLangPackRecords(pack))
            {
                // Wording with a formula is not taken over, because its record numbers belong to
                // that pack and would point at unrelated records in this one.
                if (p != null && p.Id < folderRecords.Length && folderRecords[p.Id] is { } t && !p.To.Any(l => l.StartsWith('=')))
                {
                    t.To = p.To;
                }
            }
            var byFile = folderRecords.Where(t => t is { From.Count: > 0 }).GroupBy(t => t!.File ?? "").ToDictionary(g => g.Key, g => g.ToList());
            foreach (LangPackRecord? r in records)
            {
                // Formula records are passed over; they get the packaged wording through the
                // record they refer to. Matches are sought only under the same file key, a missing
                // key counting as empty.
                if (r == null || r.RefRecord != null || !byFile.TryGetValue(r.File ?? "", out var group))
                {
                    continue;
                }
                // Ids may differ between the two templates, so records are matched by their source
                // lines, which must all be equal and in the same order.
                LangPackRecord? match = group.Find(t => t!.To.Count > 0 && t.From.SequenceEqual(r.From));
                if (match != null)
                {
                    after -= r.To.Sum(l => (long)l.Length);
                    // The lines are copied into a new list, so this record and the packaged one
                    // can change independently.
                    r.To = [.. match.To];
                    r.RefOther = true;
                }
            }
        }
        return header;
    }

    /// <summary>
    /// Matches a header row with or without quotes; the value ends before a quote or the line end,
    /// so a closing quote is not part of the match.
    /// </summary>
    [GeneratedRegex("^\"?(@[a-z]+)\"?,\"?([^\"\\r\\n]*)", RegexOptions.CultureInvariant | RegexOptions.Multiline)]
    private static partial Regex HeaderRow();

    private static string HeaderValue(string pack, string key) =>
        HeaderRow().Matches(pack).FirstOrDefault(m => m.Groups[1].Value == key)?.Groups[2].Value ?? "";

    /// <summary>
    /// Keeps the row up to where its value starts and puts the new value there; the closing quote
    /// lies outside the match and stays. An evaluator is used rather than a replacement string, so
    /// a "$" in a title is taken literally.
    /// </summary>
    private static string ReplaceHeaderValue(string header, string key, string value) =>
        HeaderRow().Replace(header, m => m.Groups[1].Value == key ? m.Value[..(m.Groups[2].Index - m.Index)] + value : m.Value, 6);
}
