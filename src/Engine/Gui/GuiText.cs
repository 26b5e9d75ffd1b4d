using System.Text;
using Engine.Text;

namespace Engine.Gui;

/// <summary>
/// Splits control text into lines: at "\n" always, and for wrapped styles also where a line would pass the
/// width: after a space, or between two characters of a script written without spaces (kana, kanji, full-width
/// forms), never before closing punctuation nor after opening punctuation. A word wider than the line is split
/// between characters. Widths add up (the text renderer guarantees it), so words are measured once.
/// </summary>
internal sealed class GuiText(ITextRenderer renderer)
{
    private const int CacheLimit = 256;

    // Characters that must not begin a line, and that must not end one.
    private const string NoStart = "、。，．,.・：；:;？！?!ー‐–—…‥ゝゞヽヾ々ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ）)]｝}〕〉》」』】〙〗〟’”";
    private const string NoEnd = "（([｛{〔〈《「『【〘〖〝‘“";

    private readonly Dictionary<WrapKey, string[]> wrapCache = [];

    private readonly record struct WrapKey(string Text, int Width, int Size, FontStyle Style, IFont? Font);

    public int LineHeight(int size, IFont? font) => renderer.LineHeight(size, font);

    public int Width(ReadOnlySpan<char> s, int size, FontStyle style, IFont? font) =>
        s.IsEmpty ? 0 : renderer.Measure(s, size, style, font).Width;

    /// <summary>The lines of a text drawn without wrapping.</summary>
    public static string[] Lines(string s) => s.Replace("\r\n", "\n").Split('\n');

    /// <summary>Width of the widest line.</summary>
    public int MaxLineWidth(string s, int size, FontStyle style, IFont? font)
    {
        int w = 0;
        foreach (string line in Lines(s))
        {
            w = Math.Max(w, Width(line, size, style, font));
        }

        return w;
    }

    /// <summary>The narrowest width that wrapping can reach without splitting words: the widest word.</summary>
    public int WidestWord(string s, int size, FontStyle style, IFont? font)
    {
        int w = 0;
        foreach (string line in Lines(s))
        {
            foreach (string token in Tokens(line))
            {
                w = Math.Max(w, Width(token.AsSpan().TrimEnd(' '), size, style, font));
            }
        }

        return w;
    }

    public string[] Wrap(string s, float width, int size, FontStyle style, IFont? font)
    {
        var key = new WrapKey(s, (int)MathF.Floor(width), size, style, font);
        if (wrapCache.TryGetValue(key, out string[]? cached))
        {
            return cached;
        }

        var lines = new List<string>();
        foreach (string paragraph in Lines(s))
        {
            WrapParagraph(paragraph, key.Width, size, style, font, lines);
        }

        string[] result = [.. lines];
        if (wrapCache.Count >= CacheLimit)
        {
            wrapCache.Clear();
        }

        wrapCache[key] = result;
        return result;
    }

    private void WrapParagraph(string paragraph, int width, int size, FontStyle style, IFont? font, List<string> lines)
    {
        var line = new StringBuilder();
        int lineWidth = 0;
        foreach (string token in Tokens(paragraph))
        {
            int full = Width(token, size, style, font);
            int trimmed = Width(token.AsSpan().TrimEnd(' '), size, style, font);
            if (line.Length == 0 || lineWidth + trimmed <= width)
            {
                if (line.Length == 0 && trimmed > width)
                {
                    lineWidth = SplitWord(token, width, size, style, font, line, lines);
                    continue;
                }

                line.Append(token);
                lineWidth += full;
                continue;
            }

            lines.Add(line.ToString().TrimEnd(' '));
            line.Clear();
            string rest = token.TrimStart(' ');
            if (Width(rest.AsSpan().TrimEnd(' '), size, style, font) > width)
            {
                lineWidth = SplitWord(rest, width, size, style, font, line, lines);
            }
            else
            {
                line.Append(rest);
                lineWidth = Width(rest, size, style, font);
            }
        }

        lines.Add(line.ToString().TrimEnd(' '));
    }

    /// <summary>Breaks a word too wide for a line between characters; leaves its last part in <paramref name="line"/>.</summary>
    private int SplitWord(string word, int width, int size, FontStyle style, IFont? font, StringBuilder line, List<string> lines)
    {
        int lineWidth = 0;
        for (int i = 0; i < word.Length;)
        {
            int n = char.IsHighSurrogate(word[i]) && i + 1 < word.Length ? 2 : 1;
            int w = Width(word.AsSpan(i, n), size, style, font);
            if (line.Length > 0 && lineWidth + w > width && word[i] != ' ')
            {
                lines.Add(line.ToString());
                line.Clear();
                lineWidth = 0;
            }

            line.Append(word, i, n);
            lineWidth += w;
            i += n;
        }

        return lineWidth;
    }

    /// <summary>The runs of text between break opportunities; a run keeps its trailing spaces.</summary>
    internal static List<string> Tokens(string s)
    {
        var tokens = new List<string>();
        var current = new StringBuilder();
        bool breakAfter = false;
        char last = '\0';
        for (int i = 0; i < s.Length;)
        {
            int n = char.IsHighSurrogate(s[i]) && i + 1 < s.Length ? 2 : 1;
            char c = s[i];
            bool cjk = IsWrittenWithoutSpaces(s, i);
            bool canBreak = current.Length > 0 && c != ' ' && (breakAfter || cjk)
                && !NoStart.Contains(c) && !NoEnd.Contains(last);
            if (canBreak)
            {
                tokens.Add(current.ToString());
                current.Clear();
            }

            current.Append(s, i, n);
            breakAfter = c == ' ' || cjk;
            last = c;
            i += n;
        }

        if (current.Length > 0)
        {
            tokens.Add(current.ToString());
        }

        return tokens;
    }

    private static bool IsWrittenWithoutSpaces(string s, int i)
    {
        int cp = char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])
            ? char.ConvertToUtf32(s[i], s[i + 1])
            : s[i];
        return cp is (>= 0x2E80 and <= 0x9FFF) or (>= 0xF900 and <= 0xFAFF) or (>= 0xFF00 and <= 0xFFEF)
            or (>= 0x20000 and <= 0x3FFFF);
    }
}
