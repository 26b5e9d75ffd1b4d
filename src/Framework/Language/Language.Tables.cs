using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using DuvizUrurary.App;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace DuvizUrurary.Language;

/// <summary>
/// The tables the translation path consults: the game's text and soft-label tables, the built-in translation and
/// soft-label tables, the multi-language table of the current code and the wording used with game-console
/// controllers. Tables are built on the main thread and replaced whole; readers take the reference once per lookup.
/// </summary>
public static partial class Language
{
    /// <summary>The text table: bucket n holds, in order, the rows whose key is n UTF-16 units long.</summary>
    private static volatile string[][]?[]? textTable_;

    /// <summary>The soft-label table: rows of [label as the code passes it, label to show].</summary>
    private static volatile string[][]? softlabelTable_;

    /// <summary>The built-in translation rows in buckets; built on first use.</summary>
    private static volatile string[][]?[]? builtInTextTable_;

    /// <summary>Source text to its wording in the language of <see cref="builtInMultiLangCode_"/>.</summary>
    private static volatile Dictionary<string, string>? builtInMultiLangTable_;

    /// <summary>The language code for which the multi-language table was built.</summary>
    private static volatile string? builtInMultiLangCode_;

    /// <summary>Text to its wording while game-console controllers are in use.</summary>
    private static volatile Dictionary<string, string>? consoleTextTable_;

    /// <summary>A loader registered by the game that replaces the loading of the text and soft-label tables.</summary>
    private static volatile Action? translateTableMethod_;

    private static readonly object builtInLock_ = new();

    /// <summary>Whether pad button hints are shown; replaceable for tests.</summary>
    internal static Func<bool> ButtonHintsSource { get; set; } = Joystick.IsShown;

    [GeneratedRegex("<co=([0-9A-F]+)>", RegexOptions.CultureInvariant)]
    private static partial Regex UpperHexColour();

    [GeneratedRegex(@"<co=([0-9\s]+),([0-9\s]+),([0-9\s]+)>", RegexOptions.CultureInvariant)]
    private static partial Regex DecimalColour();

    [GeneratedRegex("<co=([0-9a-f]+)>", RegexOptions.CultureInvariant)]
    private static partial Regex LowerHexColour();

    [GeneratedRegex("(<po=[a-z]+>|</po>)", RegexOptions.CultureInvariant)]
    private static partial Regex PositionTags();

    /// <summary>Installs the text table built from <paramref name="rows"/> (changed in place); none clears it.</summary>
    public static void SetTextTable(string[][]? rows)
    {
        textTable_ = null;
        if (rows != null)
        {
            textTable_ = MakeTextTable(rows);
        }
    }

    /// <summary>
    /// Installs the soft-label rows, backslashes shown as yen signs; a row without a label and its wording is left out
    /// with a developer log line. None clears the table.
    /// </summary>
    public static void SetSoftLabelTable(string[][]? rows)
    {
        if (rows != null)
        {
            rows = [.. rows.Where(IsWholeRow)];
            foreach (string[] row in rows)
            {
                for (int c = 0; c < 2; c++)
                {
                    row[c] = row[c].Replace('\\', Yen);
                }
            }
        }
        softlabelTable_ = rows;
    }

    public static void ClearTextTable() => textTable_ = null;

    public static void ClearSoftLabelTable() => softlabelTable_ = null;

    /// <summary>
    /// The label to show: the game's soft-label table first; with a base language other than Japanese, then the
    /// multi-language table while a pack is loaded and the built-in soft labels. The label itself otherwise.
    /// </summary>
    public static string? TranslateSoftLabel(string? label)
    {
        if (string.IsNullOrEmpty(label) || !translateEnable_)
        {
            return label;
        }
        string[][]? table = softlabelTable_;
        if (table != null)
        {
            foreach (string[] row in table)
            {
                if (string.Equals(row[0], label, StringComparison.Ordinal))
                {
                    return row[1];
                }
            }
        }
        int language = Get();
        if (language == JAPANESE)
        {
            return label;
        }
        try
        {
            if (langPackRecords_ != null && TranslateBuiltInMultiLangText(label, out string multi))
            {
                return TranslateConsoleText(multi, out string console) ? console : multi;
            }
            foreach (string[] row in BUILTIN_SOFTLABEL_TABLE)
            {
                if (string.Equals(row[0], label, StringComparison.Ordinal))
                {
                    return BuiltInCell(row, language);
                }
            }
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            // The built-in wording only adds to the game's labels: a fault in it shows the label as it is.
            Log.Info("built-in soft labels", e);
        }
        return label;
    }

    /// <summary>
    /// The multi-language wording of a text, rebuilding the table first when the language code changed since it
    /// was built; also tried with its line breaks written as "&lt;br&gt;". On a miss <paramref name="to"/> is the text.
    /// </summary>
    public static bool TranslateBuiltInMultiLangText(string text, out string to)
    {
        ArgumentNullException.ThrowIfNull(text);
        string? code = builtInMultiLangCode_;
        if (code != null && code != GetLanguageCode())
        {
            MakeBuiltInMultiLangTable();
        }
        Dictionary<string, string>? table = builtInMultiLangTable_;
        if (table != null
            && (table.TryGetValue(text, out string? found) || table.TryGetValue(WithBreakTags(text), out found)))
        {
            to = found;
            return true;
        }
        to = text;
        return false;
    }

    /// <summary>
    /// The wording of a text while pad button hints are shown and console wording is installed; a position prefix
    /// is kept in front. Otherwise <paramref name="to"/> is the text and the answer false.
    /// </summary>
    public static bool TranslateConsoleText(string text, out string to)
    {
        ArgumentNullException.ThrowIfNull(text);
        to = text;
        Dictionary<string, string>? table = consoleTextTable_;
        if (table == null || table.Count == 0 || !ButtonHintsSource())
        {
            return false;
        }
        string prefix = "";
        string form = text;
        if (text.StartsWith("<po=", StringComparison.Ordinal))
        {
            int close = text.IndexOf('>', StringComparison.Ordinal);
            if (close >= 0)
            {
                prefix = text[..(close + 1)];
                form = text[(close + 1)..];
            }
        }
        form = PositionTags().Replace(form, "");
        string broken = WithBreakTags(form);
        string?[] tries = [form, form.EndsWith('\r') ? form.TrimEnd('\r') : null, broken, broken.EndsWith('\r') ? broken.TrimEnd('\r') : null];
        foreach (string? attempt in tries)
        {
            if (attempt != null && table.TryGetValue(attempt, out string? wording))
            {
                to = prefix + wording;
                return true;
            }
        }
        return false;
    }

    private static string WithBreakTags(string text) =>
        text.Replace("\r\n", "<br>", StringComparison.Ordinal).Replace("\n", "<br>", StringComparison.Ordinal);

    /// <summary>
    /// Rebuilds the multi-language table for the current language code, and the console table where console
    /// wording can apply (a console platform, or controller emulation in the editor).
    /// </summary>
    /// <exception cref="IOException">The language archive's console wording cannot be read.</exception>
    public static void MakeBuiltInMultiLangTable()
    {
        string code = GetLanguageCode();
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        int column = MultiLangColumn(code.ToLowerInvariant());
        if (column > 0)
        {
            foreach (string[] row in BUILTIN_MULTI_LANG_TABLE)
            {
                string value = row.Length > column && row[column].Length > 0 ? row[column] : row[1];
                if (value.Length > 0)
                {
                    table[row[0]] = value;
                }
            }
            foreach (KeyValuePair<string, string> pair in GetBuiltInLanguagePack(code, true))
            {
                table[pair.Key] = pair.Value;
            }
        }
        // Readers on other threads take the tables without a lock, so each is filled before it is put in place.
        builtInMultiLangTable_ = table;
        builtInMultiLangCode_ = code;
        var console = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!Config.IsConsole() && !IsJoystickEmulation())
        {
            consoleTextTable_ = console;
            return;
        }
        string[] fileCodes = ["ja", "en", "zh-cn", "zh", "ko", "th"];
        ReadConsoleFile("console_" + fileCodes[Math.Max(column, 0)] + ".txt", console);
        string[] lineCodes = ["ja", "en", "sc", "tc", "ko", "th"];
        try
        {
            ReadConsoleArchive(lineCodes[Math.Max(column, 0)], console);
        }
        finally
        {
            consoleTextTable_ = console;
        }
    }

    // The column of the multi-language rows for a lower-case code; 0 for none.
    private static int MultiLangColumn(string code)
    {
        if (code.StartsWith("ja", StringComparison.Ordinal))
        {
            return 0;
        }
        if (code is "en" or "en-us")
        {
            return 1;
        }
        if (code.StartsWith("zh-cn", StringComparison.Ordinal) || code.StartsWith("zh-sg", StringComparison.Ordinal))
        {
            return 2;
        }
        if (code.StartsWith("zh", StringComparison.Ordinal))
        {
            return 3;
        }
        if (code.StartsWith("ko", StringComparison.Ordinal))
        {
            return 4;
        }
        if (code.StartsWith("th", StringComparison.Ordinal))
        {
            return 5;
        }
        return Get() == ENGLISH ? 1 : 0;
    }

    // Pairs of lines of a packaged console file: a source text, then its wording; a later pair replaces an earlier.
    private static void ReadConsoleFile(string name, Dictionary<string, string> into)
    {
        byte[]? bytes = AssetReader.GetData(name);
        if (bytes == null)
        {
            return;
        }
        var lines = new List<string>();
        foreach (string raw in StringUtil.GetString(bytes).Replace("\r", "", StringComparison.Ordinal).Split('\n'))
        {
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith("//", StringComparison.Ordinal))
            {
                continue;
            }
            lines.Add(DropPositionPrefix(line));
        }
        for (int i = 0; i + 1 < lines.Count; i += 2)
        {
            into[lines[i]] = lines[i + 1];
        }
        if (lines.Count % 2 != 0)
        {
            Log.Print(name + ": the last source has no wording and is left out: " + lines[^1]);
        }
    }

    // The lines of the language archive's console wording that begin with the file code.
    private static void ReadConsoleArchive(string fileCode, Dictionary<string, string> into)
    {
        byte[]? archive = Storage.Read(Storage.MEDIA_RESOURCE, false, "language.dat");
        if (archive == null)
        {
            return;
        }
        using var jar = new JarInflater(archive);
        if (!jar.Exist("cstext.txt"))
        {
            return;
        }
        byte[] bytes = jar.GetData("cstext.txt") ?? throw new IOException("cstext.txt cannot be read");
        string[] lines = JString.New(bytes, "UTF-8").Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n];
            if (!line.StartsWith(fileCode, StringComparison.Ordinal))
            {
                continue;
            }
            int colon = line.IndexOf(':', StringComparison.Ordinal);
            string entry = colon < 0 ? line : line[(colon + 1)..];
            int arrow = entry.LastIndexOf("=>", StringComparison.Ordinal);
            if (arrow < 0)
            {
                Log.Print("cstext.txt line " + (n + 1).ToString(CultureInfo.InvariantCulture) + " has no \"=>\": " + line);
                continue;
            }
            string source = CleanConsoleSide(entry[..arrow]);
            string wording = CleanConsoleSide(entry[(arrow + 2)..]);
            if (wording.Length > 0)
            {
                into[source] = wording;
            }
        }
    }

    private static string CleanConsoleSide(string side) => PositionTags().Replace(side.Trim().Trim('"'), "");

    /// <summary>Stores the game's loader of the text and soft-label tables.</summary>
    public static void RegistTranslateTable(Action? loader) => translateTableMethod_ = loader;

    /// <summary>
    /// Loads the soft-label table from "softkey.txt" and then the text table from "text.txt" of the packaged game
    /// text archive "xls.dat"; a loader the game registered does it instead. A missing archive or file leaves its
    /// table as it was; a failure is logged.
    /// </summary>
    public static void LoadTranslateTable()
    {
        Action? loader = translateTableMethod_;
        if (loader != null)
        {
            loader();
            return;
        }
        try
        {
            byte[]? archive = Storage.Read(Storage.MEDIA_RESOURCE, false, "xls.dat");
            if (archive == null)
            {
                return;
            }
            using var jar = new JarInflater(archive);
            if (jar.Exist("softkey.txt") && jar.GetData("softkey.txt") is { } softkey)
            {
                SetSoftLabelTable(ReadSoftLabelRows(softkey, "softkey.txt"));
            }
            if (jar.Exist("text.txt") && jar.GetData("text.txt") is { } text)
            {
                SetTextTable(ReadTextRows(text, "text.txt"));
            }
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            Log.Info("translation tables", e);
        }
    }

    /// <summary>
    /// The rows of a text table file: UTF-8 (a byte-order mark skipped), one row a line, backslash and "n" read as a
    /// line feed, cells split at TAB. A line with fewer than two cells is left out with a developer log line.
    /// </summary>
    public static string[][] ReadTextRows(byte[] bytes, string file)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return ReadRows(bytes, file, line => line.Replace("\\n", "\n", StringComparison.Ordinal));
    }

    /// <summary>The rows of a soft-label file: as <see cref="ReadTextRows"/> without escapes.</summary>
    public static string[][] ReadSoftLabelRows(byte[] bytes, string file)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return ReadRows(bytes, file, line => line);
    }

    private static string[][] ReadRows(byte[] bytes, string file, Func<string, string> unescape)
    {
        string text = JString.New(bytes, "UTF-8");
        if (text.StartsWith('\uFEFF'))
        {
            text = text[1..];
        }
        string[] lines = text.Split('\n');
        var rows = new List<string[]>(lines.Length);
        for (int n = 0; n < lines.Length; n++)
        {
            string[] cells = unescape(lines[n]).Split('\t');
            if (cells.Length < 2)
            {
                Log.Print(file + " line " + (n + 1).ToString(CultureInfo.InvariantCulture) + " has fewer than two cells and is left out");
                continue;
            }
            rows.Add(cells);
        }
        return [.. rows];
    }

    /// <summary>The resource folder of a base language.</summary>
    public static string GetFolder(int language) => FOLDERS[language];

    /// <summary>The resource folder of the current base language.</summary>
    public static string GetFolder() => GetFolder(Get());

    /// <summary>Whether the editor emulates game pads ("joystick" in the emulation preference); never outside it.</summary>
    public static bool IsJoystickEmulation() => IsEmulation("joystick");

    /// <summary>Whether the editor emulates a keyboard ("keyboard" in the emulation preference); never outside it.</summary>
    public static bool IsKeyboardEmulation() => IsEmulation("keyboard");

    private static bool IsEmulation(string kind)
    {
        if (!Config.ENGINE_EDITOR)
        {
            return false;
        }
        string? value = JOYSTICK_EMULATION ??= ReadEmulationPreference();
        return string.Equals(value, kind, StringComparison.OrdinalIgnoreCase);
    }

    // The engine's preference without the root-folder prefix, read on the main thread; "" without an engine.
    private static string ReadEmulationPreference()
    {
        IApplication? app = IApplication.GetCurrentApp();
        if (app?.Engine == null)
        {
            return "";
        }
        object? value = app.RunOnUiThread(() => app.Engine?.Preferences.GetString("JOYSTICK_EMULATION", ""), true);
        return value as string ?? "";
    }

    /// <summary>
    /// Developer display of the built-in translation table's keys: with a Japanese base language, two keys a line
    /// in lines 12 units apart, starting at the page of <paramref name="frame"/>; otherwise a log line.
    /// </summary>
    public static void DrawDisplay_BUILTIN_TRANSLATE_TABLE(GraphicsContext g, int viewW, int viewH, int frame)
    {
        ArgumentNullException.ThrowIfNull(g);
        if (!Japanese())
        {
            Log.Print("DrawDisplay_BUILTIN_TRANSLATE_TABLE    [not japanese]");
            return;
        }
        g.SetColor(255, 255, 255, 0);
        if (viewH < 12)
        {
            return;
        }
        string[][] rows = BUILTIN_TRANSLATE_TABLE;
        int lines = viewH / 12;
        int index = (int)((long)frame * lines * 2 % rows.Length);
        if (index < 0)
        {
            index += rows.Length;
        }
        for (int i = 0; i < lines; i++)
        {
            int y = i * 12;
            g.DrawString(rows[index][0], 0, y);
            index = (index + 1) % rows.Length;
            g.DrawString(rows[index][0], viewW / 2, y);
            index = (index + 1) % rows.Length;
        }
    }

    // The built-in translation rows in buckets, made on first use with their line feeds written as "<br>".
    private static string[][]?[] GetBuiltInTextTable()
    {
        string[][]?[]? table = builtInTextTable_;
        if (table != null)
        {
            return table;
        }
        lock (builtInLock_)
        {
            table = builtInTextTable_;
            if (table == null)
            {
                // The build rewrites its rows, so it works on copies and the static rows keep their wording.
                var rows = new string[BUILTIN_TRANSLATE_TABLE.Length][];
                for (int r = 0; r < rows.Length; r++)
                {
                    rows[r] = [.. BUILTIN_TRANSLATE_TABLE[r].Select(c => c.Replace("\n", "<br>", StringComparison.Ordinal))];
                }
                table = MakeTextTable(rows);
                builtInTextTable_ = table;
            }
            return table;
        }
    }

    /// <summary>Drops the bucketed built-in rows, so that the next lookup builds them again.</summary>
    internal static void ClearBuiltInTextTable() => builtInTextTable_ = null;

    // Normalises the keys, adds the alias rows (the other colour form, unclosed tags closed, wave dashes for
    // fullwidth tildes) and buckets the rows by key length.
    private static string[][]?[] MakeTextTable(string[][] rows)
    {
        rows = [.. rows.Where(IsWholeRow)];
        foreach (string[] row in rows)
        {
            string key = UpperHexColour().Replace(row[0], m => "<co=" + m.Groups[1].Value.ToLowerInvariant() + ">");
            row[0] = DecimalColour().Replace(key, m => "<co=" + Hex2(m.Groups[1].Value) + Hex2(m.Groups[2].Value) + Hex2(m.Groups[3].Value) + ">");
        }
        var list = new List<string[]>(rows.Length * 2);
        foreach (string[] row in rows)
        {
            for (int c = 0; c < row.Length; c++)
            {
                if (row[c].StartsWith("<po=", StringComparison.Ordinal))
                {
                    row[c] = DropPositionPrefix(row[c]);
                    if (c != 0)
                    {
                        row[c] = AdjustMacroScope(row[c]);
                    }
                }
            }
            list.Add(row);
            string k = AdjustMacroScope(row[0]);
            if (LowerHexColour().IsMatch(k))
            {
                if (LowerHexColour().Matches(k).Any(m => m.Groups[1].Length < 6))
                {
                    Log.Print("text table key with a colour of fewer than six hex digits gets no colour alias: " + row[0]);
                }
                else
                {
                    k = LowerHexColour().Replace(k, m => "<co=" + Decimal(m.Groups[1].Value) + ">");
                }
            }
            else if (DecimalColour().IsMatch(k))
            {
                k = DecimalColour().Replace(k, m => "<co=" + (Hex2(m.Groups[1].Value) + Hex2(m.Groups[2].Value) + Hex2(m.Groups[3].Value)).ToUpperInvariant() + ">");
            }
            if (k != row[0])
            {
                list.Add(WithKey(row, k));
            }
            string waved = k.Replace('\uFF5E', '\u301C');
            if (waved != k)
            {
                list.Add(WithKey(row, waved));
            }
        }
        int longest = 0;
        foreach (string[] row in list)
        {
            longest = Math.Max(longest, row[0].Length);
        }
        var buckets = new List<string[]>?[longest + 1];
        bool yen = Get() != JAPANESE;
        foreach (string[] row in list)
        {
            if (yen)
            {
                for (int c = 0; c < 2 && c < row.Length; c++)
                {
                    row[c] = row[c].Replace('\\', Yen);
                }
            }
            (buckets[row[0].Length] ??= []).Add(row);
        }
        var table = new string[][]?[buckets.Length];
        for (int i = 0; i < buckets.Length; i++)
        {
            table[i] = buckets[i]?.ToArray();
        }
        return table;
    }

    // A row needs its source and its wording; a shorter one never reaches a lookup.
    private static bool IsWholeRow(string[]? row)
    {
        if (row != null && row.Length >= 2 && row.All(c => c != null))
        {
            return true;
        }
        Log.Print("table row without a source and a wording is left out: " + (row == null ? "none" : string.Join("\t", row)));
        return false;
    }

    private static string[] WithKey(string[] row, string key)
    {
        string[] copy = (string[])row.Clone();
        copy[0] = key;
        return copy;
    }

    private static string Hex2(string number) =>
        int.Parse(number.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture).ToString("x2", CultureInfo.InvariantCulture);

    // The first three pairs of hex digits as decimal numbers joined by ",".
    private static string Decimal(string hex)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < 3; i++)
        {
            if (i > 0)
            {
                sb.Append(',');
            }
            sb.Append(int.Parse(hex.AsSpan(i * 2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    /// <summary>The text with its unclosed colour, size and style tags closed, in the order they were opened.</summary>
    internal static string AdjustMacroScope(string text)
    {
        var open = new List<string>();
        int p = text.IndexOf('<', StringComparison.Ordinal);
        while (p >= 0)
        {
            string rest = text[p..];
            foreach ((string opener, string closer) in MacroTags)
            {
                if (rest.StartsWith(opener, StringComparison.Ordinal))
                {
                    open.Add(closer);
                }
                else if (rest.StartsWith(closer, StringComparison.Ordinal))
                {
                    int last = open.LastIndexOf(closer);
                    if (last >= 0)
                    {
                        open.RemoveAt(last);
                    }
                }
            }
            p = text.IndexOf('<', p + 1);
        }
        return open.Count == 0 ? text : text + string.Concat(open);
    }

    private static readonly (string Opener, string Closer)[] MacroTags =
        [("<co=", "</co>"), ("<si=", "</si>"), ("<st=", "</st>")];

    private static void ResetTables()
    {
        textTable_ = null;
        softlabelTable_ = null;
        builtInTextTable_ = null;
        builtInMultiLangTable_ = null;
        builtInMultiLangCode_ = null;
        consoleTextTable_ = null;
        translateTableMethod_ = null;
        JOYSTICK_EMULATION = null;
        ButtonHintsSource = Joystick.IsShown;
    }
}
