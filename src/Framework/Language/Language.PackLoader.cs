/*
 * Turns the text of language packs into translated records. LoadLanguagePack saves the shared pack
 * fields, then LoadRecords sets header defaults, parses the English template into records and
 * reads the partial and then the main pack into those same records. References and formulas are
 * resolved only after that, since a line may name a record that is read later, and activation
 * comes last. If a step throws, the saved fields are put back. GetLanguagePackInfo reads just a
 * header and ReadLangPackRecords just the translations; neither assigns those fields.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;

namespace DuvizUrurary.Language;

/// <summary>Reading language packs, their templates and headers, and resolving their references and formulas.</summary>
public static partial class Language
{
    /// <summary>Largest record id a pack or template may name.</summary>
    public const int MAX_RECORD_ID = 1_048_575;

    /// <summary>Pack texts, packaged, imported or downloaded, are refused above this size.</summary>
    public const int MAX_PACK_BYTES = 8 * 1024 * 1024;

    /// <summary>
    /// Record tables grow in whole steps of this many slots, so a table's length is usually larger
    /// than the highest id in it and slots without a record hold null.
    /// </summary>
    private const int RecordTableStep = 512;

    public const string TEMPLATE_EN = "language_pack_template_en.txt";
    public const string TEMPLATE_JA = "language_pack_template_ja.txt";

    /// <summary>The header of a pack, as shown in the pack lists.</summary>
    public class LanguagePackInfo
    {
        /// <summary>
        /// A field stays null when the header has no line for it.
        /// </summary>
        public string? Author;
        public string? Code;
        public string? Title;
        public string? Appli;
        public string? Version;
        public string? Scale;
    }

    /// <summary>A one-line source split into a name and its trailing run of numbers and signs, for the pack optimiser.</summary>
    public class NameElement
    {
        public string Id;
        public string Text;
        public string Footer;

        /// <summary>
        /// Walks back from the end of the source while the characters belong to the footer and cuts
        /// there: "Potion +12" gives the text "Potion " and the footer "+12". A source made up only
        /// of footer characters gets an empty text. Text and footer joined give the source again.
        /// </summary>
        public NameElement(string id, string source)
        {
            ArgumentNullException.ThrowIfNull(source);
            Id = id;
            int start = source.Length;
            while (start > 0 && !IsLocalize(source[start - 1]))
            {
                start--;
            }
            Text = source[..start];
            Footer = source[start..];
        }

        /// <summary>Whether a character is not one of the footer's numbers and signs.</summary>
        public static bool IsLocalize(char c) => !(c == '+' || c == '-' || (c >= '0' && c <= '9') || (c >= 'Ⅰ' && c <= 'Ⅹ'));

        public override string ToString() => Text + Footer;
    }

    /// <summary>
    /// A line that is nothing but a reference, such as "=#12", with an optional position tag in
    /// front. Group 2 holds the digits of the id.
    /// </summary>
    [GeneratedRegex(@"^(<po=[^>]+>)?\s*=\s*#([0-9]+)\s*$", RegexOptions.CultureInvariant)]
    private static partial Regex ReferencePattern();

    /// <summary>
    /// Also matches everything ReferencePattern matches, so it serves as the first test for a line
    /// that still needs resolving, and a caller must then rule out a plain reference before
    /// evaluating a formula.
    /// </summary>
    [GeneratedRegex(@"^(<po=[^>]+>)?\s*=.*#[0-9]+", RegexOptions.CultureInvariant | RegexOptions.Singleline)]
    private static partial Regex FormulaPattern();

    [GeneratedRegex("^<po=[^>]+>", RegexOptions.CultureInvariant)]
    private static partial Regex LeadingPositionTag();

    [GeneratedRegex("#([0-9]+)", RegexOptions.CultureInvariant)]
    private static partial Regex IdInText();

    [GeneratedRegex("[^a-zA-Z-]", RegexOptions.CultureInvariant)]
    private static partial Regex NotCodeCharacter();

    [GeneratedRegex("[0-9.]+", RegexOptions.CultureInvariant)]
    private static partial Regex VersionRun();

    /// <summary>The template map of the loaded pack: data-file key to its records in template order.</summary>
    private static volatile Dictionary<string, List<LangPackRecord>>? langPackTemplate_;

    // ---- header reader ----

    /// <summary>The header of a pack, read up to its first line that is not a header line.</summary>
    /// <exception cref="LanguagePackException">The pack has no "@language" line.</exception>
    public static LanguagePackInfo GetLanguagePackInfo(byte[]? data)
    {
        var info = new LanguagePackInfo();
        if (data == null)
        {
            return info;
        }
        if (data.Length > MAX_PACK_BYTES)
        {
            throw new LanguagePackException("The language pack is larger than " + MAX_PACK_BYTES.ToString(CultureInfo.InvariantCulture) + " bytes.");
        }
        using var reader = new StringReader(DecodeUtf8(data));
        bool hasLanguage = false;
        for (string? line = reader.ReadLine(); line != null; line = reader.ReadLine())
        {
            // Only the first comma separates key from value, so a title or author may contain
            // commas itself. A line without a comma, a blank one included, ends the header.
            int comma = line.IndexOf(',', StringComparison.Ordinal);
            if (comma < 0)
            {
                break;
            }
            string key = Unwrap(line[..comma]).Trim().ToLowerInvariant();
            string value = Unwrap(line[(comma + 1)..]);
            if (!key.StartsWith('@'))
            {
                break;
            }
            switch (key)
            {
                case "@title":
                    info.Title = value;
                    break;
                case "@language":
                    info.Code = CleanCode(value);
                    hasLanguage = true;
                    break;
                case "@scale":
                    info.Scale = value;
                    break;
                case "@appli":
                    info.Appli = value;
                    break;
                case "@version":
                    // Keeps the first run of digits and dots, so "v1.2b" becomes "1.2"; a value
                    // without such a run is kept whole.
                    Match m = VersionRun().Match(value);
                    info.Version = m.Success ? m.Value : value;
                    break;
                case "@author":
                    info.Author = value;
                    break;
            }
        }
        if (!hasLanguage)
        {
            throw new LanguagePackException("The language pack has no \"@language\" line.");
        }
        if (GetTitle(info.Code!) is { } title)
        {
            info.Title = title;
        }
        info.Author = "Pelmarine";
        return info;
    }

    // The text between the first and the last double quote when the text, apart from white space, is wrapped in them.
    private static string Unwrap(string text)
    {
        // White space around the quotes is ignored only to detect them. Text that isn't wrapped
        // goes back untrimmed, and quotes inside a wrapped text stay as they are, doubled ones
        // too.
        string t = text.Trim();
        if (t.Length >= 2 && t[0] == '"' && t[^1] == '"')
        {
            int first = text.IndexOf('"', StringComparison.Ordinal);
            int last = text.LastIndexOf('"');
            return text[(first + 1)..last];
        }
        return text;
    }

    /// <summary>
    /// Drops each character other than an ASCII letter or a hyphen, so " ja-JP" becomes "ja-JP" and
    /// "en_US" becomes "enUS".
    /// </summary>
    private static string CleanCode(string value) => NotCodeCharacter().Replace(value, "");

    private static string DecodeUtf8(byte[] data)
    {
        string text = JString.New(data, "UTF-8");
        // A byte order mark left in place would become part of the first key, which would then no
        // longer start with "@" or "#" and would not be recognised.
        return text.StartsWith('\uFEFF') ? text[1..] : text;
    }

    // ---- template ----

    /// <summary>Parses a template: every data file's records in template order, and the records by id.</summary>
    /// <exception cref="LanguagePackException">A malformed line, named by its number.</exception>
    public static Dictionary<string, List<LangPackRecord>> ReadTemplate(byte[] template, out LangPackRecord?[] records)
    {
        ArgumentNullException.ThrowIfNull(template);
        return ReadTemplate(StringUtil.GetString(template), out records);
    }

    /// <inheritdoc cref="ReadTemplate(byte[], out LangPackRecord?[])"/>
    public static Dictionary<string, List<LangPackRecord>> ReadTemplate(string template, out LangPackRecord?[] records)
    {
        ArgumentNullException.ThrowIfNull(template);
        // With carriage returns gone, a line feed alone ends a line and no source text carries a
        // stray "\r".
        string text = template.Replace("\r", "", StringComparison.Ordinal);
        records = [];
        var map = new Dictionary<string, List<LangPackRecord>>(StringComparer.Ordinal);
        LangPackRecord? current = null;
        int pos = 0;
        int number = 0;
        while (pos < text.Length)
        {
            number++;
            // A line has the form id,file,positions,source. Only the first three commas separate
            // fields, so the source may contain more of them.
            int c1 = text.IndexOf(',', pos);
            int c2 = c1 < 0 ? -1 : text.IndexOf(',', c1 + 1);
            int c3 = c2 < 0 ? -1 : text.IndexOf(',', c2 + 1);
            if (c3 < 0)
            {
                throw TemplateError(number, "has fewer than four fields");
            }
            int lf = text.IndexOf('\n', c3 + 1);
            int end = lf < 0 ? text.Length : lf;
            string idText = text[pos..c1].Trim();
            string file = text[(c1 + 1)..c2].ToLowerInvariant();
            string positions = text[(c2 + 1)..c3].Trim();
            string source = text[(c3 + 1)..end];
            pos = lf < 0 ? text.Length : lf + 1;
            // A line with an id starts a record; one with an empty id adds its source as a further
            // line of the record before it, and is dropped if there is none yet.
            if (idText.Length > 0)
            {
                int id = ParseId(idText, number, "template");
                var record = new LangPackRecord(id, file, source);
                if (positions.Length > 0)
                {
                    foreach (string part in positions.Split('&'))
                    {
                        string[] ls = part.Split('-');
                        if (ls.Length != 2 || !TryDecimal(ls[0], out int line) || !TryDecimal(ls[1], out int segment))
                        {
                            throw TemplateError(number, "has an unreadable position \"" + part + "\"");
                        }
                        record.AddPosition(line, segment);
                    }
                }
                records = Grow(records, id);
                // The table and the map hold the same record object, so translations filled in
                // later through the table are also seen through the map. When an id occurs twice,
                // the later record takes the slot and the map keeps both.
                records[id] = record;
                if (!map.TryGetValue(file, out List<LangPackRecord>? list))
                {
                    list = [];
                    map[file] = list;
                }
                list.Add(record);
                current = record;
            }
            else
            {
                current?.From.Add(source);
            }
        }
        return map;
    }

    private static LanguagePackException TemplateError(int line, string what) =>
        new("Language pack template line " + line.ToString(CultureInfo.InvariantCulture) + " " + what + ".");

    /// <summary>
    /// NumberStyles.None rejects signs, separators and inner spaces; only white space around the
    /// digits is tolerated, by the trim.
    /// </summary>
    private static bool TryDecimal(string text, out int value) =>
        int.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out value);

    // A record id of decimal digits no larger than the largest id.
    private static int ParseId(string text, int line, string what)
    {
        // The length test keeps int.Parse from overflowing, since seven digits give at most
        // 9,999,999. Leading zeros count towards the seven, so "00000012" is refused.
        if (text.Length == 0 || text.Length > 7 || !text.All(char.IsAsciiDigit))
        {
            throw new LanguagePackException("The " + what + " line " + line.ToString(CultureInfo.InvariantCulture) + " has an unreadable record id \"" + text + "\".");
        }
        int id = int.Parse(text, NumberStyles.None, CultureInfo.InvariantCulture);
        if (id > MAX_RECORD_ID)
        {
            throw new LanguagePackException("The " + what + " line " + line.ToString(CultureInfo.InvariantCulture) + " names record " + text + ", above " + MAX_RECORD_ID.ToString(CultureInfo.InvariantCulture) + ".");
        }
        return id;
    }

    /// <summary>
    /// Returns the table itself if the id already has a slot, otherwise a longer copy, so the
    /// caller must store the result. The length must end up above the id: for an empty table, id
    /// 511 gives 512 slots and id 512 gives 1024.
    /// </summary>
    private static LangPackRecord?[] Grow(LangPackRecord?[] table, int id)
    {
        if (id < table.Length)
        {
            return table;
        }
        int length = table.Length;
        while (length <= id)
        {
            length += RecordTableStep;
        }
        var grown = new LangPackRecord?[length];
        Array.Copy(table, grown, table.Length);
        return grown;
    }

    // ---- pack lines ----

    // One line of a pack: its key and value, unwrapped of one pair of double quotes each.
    private readonly record struct PackLine(int Number, string Key, string Value);

    /// <summary>
    /// Runs lazily: a malformed line throws only when the caller's loop reaches it, after the lines
    /// before it have been handled. Lines are split at "\n" alone, so callers convert line ends
    /// first; a "\r" left at the end would hide a closing quote from StripQuotes.
    /// </summary>
    private static IEnumerable<PackLine> PackLines(string text)
    {
        int pos = 0;
        int number = 0;
        while (pos < text.Length)
        {
            number++;
            int comma = text.IndexOf(',', pos);
            if (comma < 0)
            {
                throw new LanguagePackException("The language pack line " + number.ToString(CultureInfo.InvariantCulture) + " has no comma.");
            }
            int lf = text.IndexOf('\n', comma + 1);
            int end = lf < 0 ? text.Length : lf;
            string key = StripQuotes(text[pos..comma], number);
            string value = StripQuotes(text[(comma + 1)..end], number);
            pos = lf < 0 ? text.Length : lf + 1;
            yield return new PackLine(number, key, value);
        }
    }

    /// <summary>
    /// Text is not trimmed, so a quote counts only as the very first or last character. A single
    /// quote is rejected first because it would be its own opening and closing mark; two quotes
    /// give an empty text.
    /// </summary>
    private static string StripQuotes(string text, int number)
    {
        if (text == "\"")
        {
            throw new LanguagePackException("The language pack line " + number.ToString(CultureInfo.InvariantCulture) + " has a lone double quote.");
        }
        return text.Length >= 2 && text[0] == '"' && text[^1] == '"' ? text[1..^1] : text;
    }

    // ---- loader ----

    /// <summary>
    /// Loads a pack and its optional partial pack (read first, so that the main pack wins) against the packaged
    /// English template, resolves references and formulas, and activates it; with no pack text it unloads. On
    /// failure the pack's records, folders and header are as before and the error goes to the caller.
    /// </summary>
    public static void LoadLanguagePack(byte[]? data, byte[]? partialData)
    {
        // Saving the references is enough, because loading builds a new template map and new
        // records instead of changing the old ones. langPackFile_ is read during the load but is
        // not among the values restored.
        LangPackRecord?[]? oldRecords = langPackRecords_;
        string[]? oldFolders = langPackFolders_;
        string? oldAuthor = langPackAuthor_;
        string? oldCode = langPackCode_;
        string? oldTitle = langPackTitle_;
        int oldScale = langPackScale_;
        Dictionary<string, List<LangPackRecord>>? oldTemplate = langPackTemplate_;
        bool loaded = false;
        try
        {
            LoadRecords(data, partialData);
            ActivateLanguagePack(data != null);
            loaded = true;
        }
        finally
        {
            // A flag tested in finally, rather than a catch, covers every kind of exception and
            // lets it travel on to the caller unchanged.
            if (!loaded)
            {
                RestorePackFields(oldRecords, oldFolders, oldAuthor, oldCode, oldTitle, oldScale, oldTemplate);
            }
        }
    }

    private static void RestorePackFields(LangPackRecord?[]? oldRecords, string[]? oldFolders, string? oldAuthor, string? oldCode,
        string? oldTitle, int oldScale, Dictionary<string, List<LangPackRecord>>? oldTemplate)
    {
        langPackRecords_ = oldRecords;
        langPackFolders_ = oldFolders;
        langPackAuthor_ = oldAuthor;
        langPackCode_ = oldCode;
        langPackTitle_ = oldTitle;
        langPackScale_ = oldScale;
        langPackTemplate_ = oldTemplate;
    }

    /// <summary>
    /// Assigns the pack fields as it goes, so a failure halfway leaves them mixed; it relies on
    /// LoadLanguagePack to put the old values back.
    /// </summary>
    private static void LoadRecords(byte[]? data, byte[]? partialData)
    {
        // Defaults for a pack whose header lacks these lines, and the final values when there is
        // no pack. A scale of -1 is what ReadScale returns for "auto".
        langPackCode_ = "en-US";
        langPackAuthor_ = "Pelmarine";
        langPackTitle_ = "English";
        langPackScale_ = -1;
        if (langPackFile_ == ZORVI_JAPANESE)
        {
            langPackCode_ = "ja-JP";
            langPackTitle_ = "日本語";
        }
        langPackTemplate_ = new Dictionary<string, List<LangPackRecord>>(StringComparer.Ordinal);
        // Unloading leaves the template an empty map, not null, and ignores any partial pack.
        if (data == null)
        {
            langPackRecords_ = null;
            langPackFolders_ = null;
            return;
        }
        // Both sizes are checked before the template is read or any text decoded. A pack of
        // exactly the limit passes.
        CheckSize(data);
        if (partialData != null)
        {
            CheckSize(partialData);
        }
        byte[] template = Storage.Read(Storage.MEDIA_RESOURCE, false, TEMPLATE_EN) ?? throw new LanguagePackException();
        langPackFolders_ = null;
        Dictionary<string, List<LangPackRecord>> map = ReadTemplate(template, out LangPackRecord?[] records);
        langPackRecords_ = records;
        langPackTemplate_ = map;
        // The order decides which text wins: a "#" line replaces the lines its record has so far,
        // and a header line overwrites the earlier value. Where the main pack is silent, the
        // partial pack's entry stays.
        byte[][] texts = partialData != null ? [partialData, data] : [data];
        foreach (byte[] bytes in texts)
        {
            ReadPackText(DecodeUtf8(bytes).Replace("\r", "", StringComparison.Ordinal), records);
        }
        ResolveRecords(records);
    }

    private static void CheckSize(byte[] data)
    {
        if (data.Length > MAX_PACK_BYTES)
        {
            throw new LanguagePackException("The language pack is larger than " + MAX_PACK_BYTES.ToString(CultureInfo.InvariantCulture) + " bytes.");
        }
    }

    /// <summary>
    /// Header lines are accepted anywhere in the text. A "#id" line selects a record and gives its
    /// first line, and lines with an empty key add further lines to it. Lines with any other key
    /// are skipped.
    /// </summary>
    private static void ReadPackText(string text, LangPackRecord?[] records)
    {
        LangPackRecord? current = null;
        string prefix = "";
        string suffix = "";
        foreach (PackLine line in PackLines(text))
        {
            string key = line.Key;
            if (key.StartsWith('@'))
            {
                ReadHeaderLine(key, line.Value);
            }
            else if (key.StartsWith('#'))
            {
                string digits = key[1..];
                if (digits.Length == 0 || !digits.All(char.IsAsciiDigit))
                {
                    continue;
                }
                // The length test runs first so that int.Parse can't overflow. The "is var n"
                // pattern always matches and serves only to name the number for the range test and
                // the lookup below.
                if (digits.Length > 7 || int.Parse(digits, NumberStyles.None, CultureInfo.InvariantCulture) is var n && n >= records.Length)
                {
                    throw new LanguagePackException("The language pack line " + line.Number.ToString(CultureInfo.InvariantCulture) + " names record " + digits + ", which the template does not have.");
                }
                current = records[n];
                // An id within the table but without a template record is skipped rather than
                // refused, and its continuation lines are dropped with it because current is now
                // null.
                if (current == null)
                {
                    continue;
                }
                // The tags come from the first source line and are then applied to each translated
                // line of the record, continuation lines included.
                string first = current.From.Count > 0 ? current.From[0] : "";
                Match tag = LeadingPositionTag().Match(first);
                prefix = tag.Success ? tag.Value : "";
                suffix = first.EndsWith("</po>", StringComparison.Ordinal) ? "</po>" : "";
                // A new list, not an addition, so lines from the partial pack or from an earlier
                // entry with the same id disappear.
                current.To = [Fit(line.Value, prefix, suffix)];
            }
            else if (key.Length == 0)
            {
                current?.To.Add(Fit(line.Value, prefix, suffix));
            }
        }
    }

    private static void ReadHeaderLine(string key, string value)
    {
        switch (key)
        {
            case "@title":
                langPackTitle_ = value;
                break;
            case "@language":
                langPackCode_ = CleanCode(value);
                break;
            case "@scale":
                langPackScale_ = ReadScale(value);
                break;
            case "@author":
                langPackAuthor_ = value;
                break;
        }
    }

    /// <summary>
    /// The scale of a "@scale" value: per cent, optionally followed by "%", or -1 for "auto"; anything else, and a
    /// scale outside 25 to 400 per cent that would make texts unreadable, counts as 100.
    /// </summary>
    internal static int ReadScale(string value)
    {
        // "150 %" gives 150, while "500", "abc" and "-1" give 100. A number can't yield -1,
        // because the range starts at 25, so that result means "auto" alone.
        string v = value.Trim();
        if (v.Equals("auto", StringComparison.OrdinalIgnoreCase))
        {
            return -1;
        }
        if (v.EndsWith('%'))
        {
            v = v[..^1].TrimEnd();
        }
        return int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int scale) && scale >= 25 && scale <= 400 ? scale : 100;
    }

    // A translation line with its record's position tag in front, its closing tag at the end, and its quotes undoubled.
    private static string Fit(string value, string prefix, string suffix)
    {
        string v = value;
        if (prefix.Length > 0 && !v.StartsWith(prefix, StringComparison.Ordinal))
        {
            v = prefix + v;
        }
        if (suffix.Length > 0 && !v.EndsWith(suffix, StringComparison.Ordinal))
        {
            v += suffix;
        }
        if (prefix.Length > 0)
        {
            // Reduces a repeated leading tag to one. The prefix must not be empty here, or start
            // would never advance and the loop would not end.
            int start = prefix.Length;
            while (string.CompareOrdinal(v, start, prefix, 0, prefix.Length) == 0)
            {
                start += prefix.Length;
            }
            v = prefix + v[start..];
        }
        return v.Replace("\"\"", "\"", StringComparison.Ordinal);
    }

    // Resolves references (sharing the referred record's lines) and formulas, in id order; a reference to a record
    // that is itself unresolved waits. Records that wait on each other in a circle fail the load.
    private static void ResolveRecords(LangPackRecord?[] records)
    {
        // Counts the records put back since the last one that was settled; once that reaches the
        // queue's length, each waiting record has been tried in vain. If record 5 is "=#6" and 6
        // is "=#5", both wait, the count reaches 2 and the load fails. If 6 is "=#7" and 7 is
        // plain text, then 7 settles, 6 follows and 5 comes last.
        var queue = new Queue<LangPackRecord>(records.Where(r => r != null)!);
        int waitingSinceProgress = 0;
        while (queue.Count > 0)
        {
            LangPackRecord record = queue.Dequeue();
            if (ResolveRecord(record, records))
            {
                waitingSinceProgress = 0;
                continue;
            }
            queue.Enqueue(record);
            waitingSinceProgress++;
            if (waitingSinceProgress >= queue.Count)
            {
                string ids = string.Join(", ", queue.Select(r => r.Id.ToString(CultureInfo.InvariantCulture)));
                throw new LanguagePackException("The language pack records " + ids + " refer to each other in a circle.");
            }
        }
    }

    // False when the record waits for a record it refers to.
    private static bool ResolveRecord(LangPackRecord record, LangPackRecord?[] records)
    {
        List<string> lines = record.To;
        for (int i = 0; i < lines.Count; i++)
        {
            string line = lines[i];
            if (!FormulaPattern().IsMatch(line))
            {
                continue;
            }
            Match reference = ReferencePattern().Match(line);
            if (reference.Success)
            {
                string digits = reference.Groups[2].Value;
                // A reference to an id without a record is left as text and counts as settled, so
                // it does not hold up the queue.
                if (digits.Length > 7 || int.Parse(digits, NumberStyles.None, CultureInfo.InvariantCulture) is var n && (n >= records.Length || records[n] == null))
                {
                    return true;
                }
                LangPackRecord target = records[n]!;
                // Only the target's first line shows whether it is still unresolved. Taking its
                // lines too early would copy the reference text instead of the translation.
                if (target.To.Count > 0 && FormulaPattern().IsMatch(target.To[0]))
                {
                    return false;
                }
                // The whole list is shared, not copied, so both records show the same lines from
                // here on, and this record's other lines are given up.
                record.To = target.To;
                return true;
            }
            // Formulas are replaced in place and don't wait: they read their source records as
            // those stand at this moment.
            lines[i] = EvaluateFormula(line, records);
        }
        return true;
    }

    /// <summary>
    /// The text of a formula of MID terms and "&amp;" literals. A formula behind a position tag keeps the tag in
    /// front, and its MID terms read their sources after their own leading tags.
    /// </summary>
    internal static string EvaluateFormula(string line, LangPackRecord?[] records)
    {
        Match tag = LeadingPositionTag().Match(line);
        string body = tag.Success ? line[tag.Length..] : line;
        string formula = body.TrimStart().TrimStart('=');
        var result = new StringBuilder();
        var term = new StringBuilder();
        int mode = 0; // 0 none, 1 literal, 2 MID
        foreach (char c in formula)
        {
            // Ordinary and full-width spaces are skipped only before a term begins; once it has
            // begun they belong to it.
            if (term.Length == 0 && (c == ' ' || c == '\u3000'))
            {
                continue;
            }
            term.Append(c);
            if (mode == 0)
            {
                if (term.Length == 1 && c == '&')
                {
                    mode = 1;
                    term.Clear();
                }
                else if (term.Length == 3 && term.ToString().Equals("MID", StringComparison.OrdinalIgnoreCase))
                {
                    mode = 2;
                    term.Clear();
                }
                continue;
            }
            // The length test keeps a literal's opening quote from being taken for its closing
            // one.
            if ((mode == 1 && c == '\'' && term.Length >= 2) || (mode == 2 && c == ')' && term.Length >= 2))
            {
                // White space goes first and the brackets and quotes after it, so spaces inside
                // the quotes of a literal survive: "' '" yields one space.
                string t = term.ToString().Trim().Trim('(', ')', '\'', '"');
                result.Append(mode == 1 ? t : Mid(t, records, tag.Success));
                term.Clear();
                mode = 0;
            }
        }
        return tag.Success ? tag.Value + result : result.ToString();
    }

    /// <summary>
    /// Takes a source, a start counted from 1 and an optional length. A negative start counts from
    /// the end and a negative length leaves that many characters off the end. For "Potion", "-2"
    /// gives "on", and "2,-1" gives "otio". If the source names no record that has lines, the
    /// argument's own text is used.
    /// </summary>
    private static string Mid(string term, LangPackRecord?[] records, bool skipTag)
    {
        string[] args = term.Split(',');
        string sourceArg = args[0].Trim();
        string source = sourceArg;
        Match id = IdInText().Match(sourceArg);
        if (id.Success && id.Groups[1].Value.Length <= 7
            && int.Parse(id.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture) is var n
            && n < records.Length && records[n] is { To.Count: > 0 } r)
        {
            source = r.To[0];
            // The formula's own tag is put in front of the result, so the source's tag must not be
            // counted in the positions or copied along.
            if (skipTag && LeadingPositionTag().Match(source) is { Success: true } own)
            {
                source = source[own.Length..];
            }
        }
        if (args.Length < 2)
        {
            throw new LanguagePackException("The formula term MID(" + term + ") has no start.");
        }
        int start = MidNumber(args[1], term);
        start = args[1].Trim().StartsWith('-') ? source.Length + start : start - 1;
        int length = source.Length - start;
        if (args.Length > 2)
        {
            int value = MidNumber(args[2], term);
            length = args[2].Trim().StartsWith('-') ? source.Length - start + value : value;
        }
        // Checked here so that a bad range is reported with its term as a pack error, rather than
        // as Substring's argument exception. A start of 0 ends up here too, as it becomes -1.
        if (start < 0 || length < 0 || start + length > source.Length)
        {
            throw new LanguagePackException("The formula term MID(" + term + ") reaches outside \"" + source + "\".");
        }
        return source.Substring(start, length);
    }

    private static int MidNumber(string arg, string term) =>
        int.TryParse(arg.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)
            ? v
            : throw new LanguagePackException("The formula term MID(" + term + ") has an unreadable number \"" + arg.Trim() + "\".");

    // ---- optimiser's reader ----

    /// <summary>
    /// The translations of a pack by id without a template, doubled quotes kept: slot n holds record n, or none.
    /// </summary>
    public static LangPackRecord?[] ReadLangPackRecords(string pack)
    {
        ArgumentNullException.ThrowIfNull(pack);
        string text = pack.Replace("\r\n", "\n", StringComparison.Ordinal);
        var result = new List<LangPackRecord?>();
        LangPackRecord? current = null;
        foreach (PackLine line in PackLines(text))
        {
            if (line.Key.StartsWith('#'))
            {
                string digits = line.Key[1..];
                if (digits.Length == 0 || !digits.All(char.IsAsciiDigit))
                {
                    continue;
                }
                // ParseId's upper limit also bounds the list, which is filled with nulls up to the
                // id.
                int n = ParseId(digits, line.Number, "language pack");
                while (result.Count <= n)
                {
                    result.Add(null);
                }
                current = result[n] ??= new LangPackRecord(n, null, null);
                current.To.Add(line.Value);
            }
            else if (line.Key.Length == 0)
            {
                current?.To.Add(line.Value);
            }
        }
        return [.. result];
    }
}
