using System.Collections.Concurrent;
using System.Globalization;
using System.Text.RegularExpressions;
using DuvizUrurary.App;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;

namespace DuvizUrurary.Language;

/// <summary>
/// The translation path: every drawn, measured or shown text comes through <see cref="TranslateText"/> or
/// <see cref="LT(string, string?)"/>, and since drawing translates every visible text again in every frame, results
/// live in a short-lived cache keyed by text, argument and input device.
/// </summary>
public static partial class Language
{
    /// <summary>Frames an entry survives without a hit before the per-frame pass drops it.</summary>
    private const int CacheKeepFrames = 19;

    private const char Yen = '\u00A5';
    private const char Untranslated = '\u0008';
    private const string TabMark = "\u00A5t";

    private static volatile bool translateEnable_ = true;

    /// <summary>
    /// The language lock: guards every change of the translation cache and nothing else. Hits read the index without
    /// it: an entry's text, argument, device and result never change, and its frame and link are written whole.
    /// </summary>
    private static readonly Lock lock_ = new();

    /// <summary>Cached results in the order they were made; an entry's key is also in the index.</summary>
    private static readonly List<TranslateCache> translateCacheTable_ = [];

    /// <summary>
    /// The first cached entry of each text, so that a hit costs one hash lookup; entries of one text under other
    /// arguments or devices follow it in list order through <see cref="TranslateCache.next_"/>.
    /// </summary>
    private static readonly ConcurrentDictionary<string, TranslateCache> translateCacheIndex_ = new(StringComparer.Ordinal);

    /// <summary>Developer mode that applies the force table at the end of each lookup.</summary>
    internal static volatile bool forceTranslateEnable_;

    /// <summary>Rows of [regular-expression pattern, replacement] of the force mode; none when not built.</summary>
    internal static volatile string[][]? forceTranslateTable_;

    /// <summary>Where the cache reads the current input device; replaceable for tests.</summary>
    internal static Func<Canvas.InputDevices> InputDeviceSource { get; set; } = Canvas.GetCurrentInputDevice;

    [GeneratedRegex("<co=[0-9A-Z]+>", RegexOptions.CultureInvariant)]
    private static partial Regex UpperColourTag();

    [GeneratedRegex("</[a-z]+>$", RegexOptions.CultureInvariant)]
    private static partial Regex TrailingClosingTag();

    /// <summary>One cached translation.</summary>
    private sealed class TranslateCache(Canvas.InputDevices device, string source, string? args, string result, int frame)
    {
        public readonly Canvas.InputDevices device_ = device;
        public readonly string source_ = source;
        public readonly string? args_ = args;
        public readonly string result_ = result;
        public volatile int frame_ = frame;

        /// <summary>The next entry of the same text, in list order.</summary>
        public volatile TranslateCache? next_;

        public bool Matches(string? args, Canvas.InputDevices device) =>
            device_ == device && string.Equals(args_, args, StringComparison.Ordinal);
    }

    /// <summary>
    /// Whether texts are translated. A change first drops the text-layout caches, which also empties the translation
    /// cache; setting the current value does nothing.
    /// </summary>
    public static bool TranslateEnable
    {
        get => translateEnable_;
        set
        {
            if (value == translateEnable_)
            {
                return;
            }
            TextLayout.ClearCache();
            translateEnable_ = value;
        }
    }

    /// <summary>Empties the translation cache.</summary>
    public static void ClearCache()
    {
        lock (lock_)
        {
            // Every indexed entry is in the list; removing their texts one by one keeps the index's storage.
            foreach (TranslateCache entry in translateCacheTable_)
            {
                translateCacheIndex_.TryRemove(entry.source_, out _);
            }
            translateCacheTable_.Clear();
        }
    }

    /// <summary>The cached translations in list order: text, argument, input device and the frame of the last hit.</summary>
    internal static (string Source, string? Args, Canvas.InputDevices Device, int Frame)[] CacheEntries()
    {
        lock (lock_)
        {
            return [.. translateCacheTable_.Select(e => (e.source_, e.args_, e.device_, e.frame_))];
        }
    }

    /// <summary>
    /// The text in the wording of the base language and of the loaded pack, with controller wording applied; the
    /// text itself when nothing knows it. With <paramref name="tabCheck"/> a text of TAB-separated cells that has no
    /// translation as a whole is translated cell by cell. None and "" come back unchanged. Callable from any thread.
    /// </summary>
    public static string? TranslateText(string? text, bool tabCheck)
    {
        if (string.IsNullOrEmpty(text))
        {
            return text;
        }
        string? cached = GetTranslateCache(text, null);
        if (cached != null)
        {
            return cached;
        }
        string result = CallTranslateText(text, tabCheck);
        if ((result == text || (langPackRecords_ != null && !langPackDefines_.Contains(text)))
            && TranslateBuiltInMultiLangText(text, out string multi))
        {
            result = TranslateConsoleText(multi, out string console) ? console : multi;
        }
        SetTranslateCache(text, null, result);
        return result;
    }

    /// <summary>
    /// The translation of <paramref name="text"/> with "&lt;0&gt;", "&lt;1&gt;" … filled by the translations of the
    /// TAB-separated pieces of <paramref name="arg"/>; a missing or empty argument leaves the placeholders.
    /// </summary>
    public static string LT(string text, string? arg)
    {
        ArgumentNullException.ThrowIfNull(text);
        string? cached = GetTranslateCache(text, arg);
        if (cached != null)
        {
            return cached;
        }
        string r = StringUtil.Replace(TranslateText(text, true), arg) ?? "";
        SetTranslateCache(text, arg, r);
        return r;
    }

    /// <summary>As <see cref="LT(string, string?)"/> with the number's decimal text as its argument.</summary>
    public static string LT(string text, long arg) => LT(text, arg.ToString(CultureInfo.InvariantCulture));

    /// <summary>As <see cref="LT(string, string?)"/> with the error's full description (type, message, stack) as argument.</summary>
    public static string LT(string text, Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        return LT(text, e.ToString());
    }

    /// <summary>Per-frame pass: drops every entry that has not been hit for 20 frames.</summary>
    public static void RemoveExpiredTranslateCache(object? sender, EventArgs e)
    {
        int frame = IApplication.TotalFrames;
        lock (lock_)
        {
            List<TranslateCache> list = translateCacheTable_;
            int kept = 0;
            for (int i = 0; i < list.Count; i++)
            {
                TranslateCache entry = list[i];
                if (entry.frame_ < frame - CacheKeepFrames)
                {
                    Unlink(entry);
                    continue;
                }
                list[kept++] = entry;
            }
            list.RemoveRange(kept, list.Count - kept);
        }
    }

    // Takes an entry out of its text's chain in the index (under the lock).
    private static void Unlink(TranslateCache entry)
    {
        TranslateCache head = translateCacheIndex_[entry.source_];
        if (head == entry)
        {
            if (entry.next_ == null)
            {
                translateCacheIndex_.TryRemove(entry.source_, out _);
            }
            else
            {
                translateCacheIndex_[entry.source_] = entry.next_;
            }
            return;
        }
        TranslateCache previous = head;
        while (previous.next_ != entry)
        {
            previous = previous.next_!;
        }
        previous.next_ = entry.next_;
    }

    private static string? GetTranslateCache(string source, string? args)
    {
        Canvas.InputDevices device = InputDeviceSource();
        if (!translateCacheIndex_.TryGetValue(source, out TranslateCache? entry))
        {
            return null;
        }
        while (!entry.Matches(args, device))
        {
            entry = entry.next_;
            if (entry == null)
            {
                return null;
            }
        }
        entry.frame_ = IApplication.TotalFrames;
        return entry.result_;
    }

    // Two threads that miss on one key at once make the same result; the entry made first is kept.
    private static void SetTranslateCache(string source, string? args, string result)
    {
        var entry = new TranslateCache(InputDeviceSource(), source, args, result, IApplication.TotalFrames);
        lock (lock_)
        {
            if (!translateCacheIndex_.TryGetValue(source, out TranslateCache? last))
            {
                translateCacheIndex_[source] = entry;
            }
            else
            {
                while (true)
                {
                    if (last.Matches(args, entry.device_))
                    {
                        return;
                    }
                    if (last.next_ == null)
                    {
                        break;
                    }
                    last = last.next_;
                }
                last.next_ = entry;
            }
            translateCacheTable_.Add(entry);
        }
    }

    private static string CallTranslateText(string text, bool tabCheck)
    {
        text = text.Replace('\\', Yen);
        if (text.Contains(Untranslated, StringComparison.Ordinal))
        {
            if (!forceTranslateEnable_)
            {
                return text.Replace("\u0008", "", StringComparison.Ordinal);
            }
            text = text.Trim(Untranslated);
        }
        if (!translateEnable_)
        {
            return TranslateConsoleText(text, out string console) ? console : text;
        }
        if (text.Contains('<', StringComparison.Ordinal))
        {
            text = UpperColourTag().Replace(text, m => m.Value.ToLowerInvariant());
        }
        if (text.Contains('\t', StringComparison.Ordinal))
        {
            string t1 = text.Replace("\t", TabMark, StringComparison.Ordinal);
            string r = _translateText(t1);
            if (r != t1)
            {
                return r.Replace(TabMark, "\t", StringComparison.Ordinal);
            }
            string t2 = t1.Replace("\n", "<br>", StringComparison.Ordinal);
            r = _translateText(t2);
            if (r != t2)
            {
                return r.Replace(TabMark, "\t", StringComparison.Ordinal);
            }
            if (!tabCheck)
            {
                return text;
            }
            string[] cells = text.Split('\t');
            for (int i = 0; i < cells.Length; i++)
            {
                cells[i] = _translateText(cells[i]);
            }
            return string.Join('\t', cells);
        }
        string whole = _translateText(text);
        if (whole != text || !text.Contains('\n', StringComparison.Ordinal))
        {
            return whole;
        }
        string broken = text.Replace("\r\n", "<br>", StringComparison.Ordinal).Replace("\n", "<br>", StringComparison.Ordinal);
        string retried = _translateText(broken);
        return retried != broken ? retried : text;
    }

    // One lookup, retried with closing tags peeled off the end one at a time and put back after the translation.
    private static string _translateText(string text)
    {
        string r = _translateText2(text);
        if (r != text)
        {
            return r;
        }
        string current = text;
        string tail = "";
        while (TrailingClosingTag().Match(current) is { Success: true } m)
        {
            tail = m.Value + tail;
            current = current[..m.Index];
            string shortened = _translateText2(current);
            if (shortened != current)
            {
                return shortened + tail;
            }
        }
        return text;
    }

    // One lookup through the tables, keeping a position prefix in front of whatever comes back.
    private static string _translateText2(string text)
    {
        string prefix = "";
        if (text.StartsWith("<po=", StringComparison.Ordinal))
        {
            int close = text.IndexOf('>', StringComparison.Ordinal);
            if (close >= 0)
            {
                prefix = text[..(close + 1)];
                text = text[(close + 1)..];
            }
        }
        if (FindRow(textTable_, text) is { } textRow)
        {
            string found = DropPositionPrefix(textRow[1]);
            return prefix + (TranslateConsoleText(found, out string console) ? console : found);
        }
        int language = Get();
        if (language != JAPANESE)
        {
            try
            {
                if (FindRow(GetBuiltInTextTable(), text) is { } builtInRow)
                {
                    string builtIn = BuiltInCell(builtInRow, language);
                    return prefix + (TranslateConsoleText(builtIn, out string console) ? console : builtIn);
                }
            }
            catch (Exception e) when (e is not JThreadAbortException)
            {
                // The built-in table only adds wording: a fault in it leaves the other tables to answer.
                Log.Info("built-in translation table", e);
            }
        }
        string label = TranslateSoftLabel(text) ?? text;
        string r = TranslateConsoleText(label, out string labelConsole) ? labelConsole : label;
        r = ApplyForceTable(r);
        return prefix + r;
    }

    // The first row of the text's length bucket whose key equals the text; none when the table does not know it.
    private static string[]? FindRow(string[][]?[]? table, string text)
    {
        if (table == null || text.Length >= table.Length)
        {
            return null;
        }
        string[][]? bucket = table[text.Length];
        if (bucket == null)
        {
            return null;
        }
        foreach (string[] row in bucket)
        {
            if (string.Equals(row[0], text, StringComparison.Ordinal))
            {
                return row;
            }
        }
        return null;
    }

    // The built-in tables' wording: the pack's third cell while a pack is loaded, else the base language's column,
    // column 1 when the row is shorter.
    private static string BuiltInCell(string[] row, int language)
    {
        if (langPackRecords_ != null && row.Length >= 3)
        {
            return row[2];
        }
        return row.Length > language ? row[language] : row[1];
    }

    private static string DropPositionPrefix(string value)
    {
        if (!value.StartsWith("<po=", StringComparison.Ordinal))
        {
            return value;
        }
        int close = value.IndexOf('>', StringComparison.Ordinal);
        return close < 0 ? value : value[(close + 1)..];
    }

    private static string ApplyForceTable(string text)
    {
        string[][]? table = forceTranslateTable_;
        if (!forceTranslateEnable_ || table == null)
        {
            return text;
        }
        foreach (string[] row in table)
        {
            Regex pattern;
            try
            {
                pattern = new Regex(row[0], RegexOptions.CultureInvariant, ForceRuleTimeout);
                if (!pattern.IsMatch(text))
                {
                    continue;
                }
            }
            catch (Exception e) when (e is ArgumentException or RegexMatchTimeoutException)
            {
                continue;
            }
            forceTranslateEnable_ = false;
            string replacement;
            try
            {
                replacement = _translateText2(row[1]);
            }
            finally
            {
                forceTranslateEnable_ = true;
            }
            try
            {
                text = pattern.Replace(text, replacement);
            }
            catch (RegexMatchTimeoutException)
            {
            }
        }
        return text;
    }

    private static void ResetTranslation()
    {
        translateEnable_ = true;
        forceTranslateEnable_ = false;
        forceTranslateTable_ = null;
        InputDeviceSource = Canvas.GetCurrentInputDevice;
        ClearCache();
    }
}
