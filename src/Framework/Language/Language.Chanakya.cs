/*
 * Turns Devanagari text into codes of a Hindi font whose glyphs are stored in drawing order, so
 * signs have to be moved as well as replaced. UnicodeToChanakya is the entry: it hands back text
 * that needs no conversion and passes the rest to ConvertCached, which looks in a table keyed by
 * the source text and runs ConvertChanakya on a miss. That method edits one StringBuilder in place
 * through a fixed series of steps, first on Unicode letters and at the end on glyph codes. The
 * steps depend on their order, because each one matches what the earlier ones left. The cache ages
 * by the application's frame counter, not by time.
 */
using System.Text;
using DuvizUrurary.App;
using DuvizUrurary.Lang;

namespace DuvizUrurary.Language;

/// <summary>
/// Rewriting Unicode Devanagari into the glyph order and code points of the Hindi pack's legacy font, just before a
/// text is drawn or measured; only for the language code "hi".
/// </summary>
public static partial class Language
{
    /// <summary>A converted text and the frame it was made or last used in.</summary>
    public class ChanakyaCache(string text)
    {
        /// <summary>
        /// The converted text; the source text is only the key under which the entry is stored.
        /// </summary>
        public string Text = text;

        /// <summary>
        /// Expiry counts from this frame. ConvertCached sets it to the frame read at the start of
        /// its call and renews it on each hit.
        /// </summary>
        public int Frame = IApplication.TotalFrames;
    }

    /// <summary>
    /// Drawn to the left of its consonant cluster, although Unicode stores the sign 093F after it.
    /// </summary>
    private const char ShortIGlyph = '\u00E7';
    /// <summary>
    /// The mark for a leading RA + virama. It is inserted after the cluster, and FixUps then
    /// settles its place among the vowel signs.
    /// </summary>
    private const char RephGlyph = '\u00FC';
    /// <summary>
    /// Joins the consonant before it to the one after it, so the loops below take a virama between
    /// letters as a sign that the cluster goes on.
    /// </summary>
    private const char Virama = '\u094D';

    /// <summary>Cache entries not used for this many frames are converted again.</summary>
    public const int CHANAKYA_CACHE_FRAMES = 21;

    /// <summary>
    /// Read on each call. Switching it off returns texts unchanged but leaves the cache filled, so
    /// entries still there are served again once it is switched on.
    /// </summary>
    private static volatile bool unicodeToChanakyaEnable_ = true;

    /// <summary>
    /// Source text to converted text, compared ordinally. Entries are added on a miss and leave
    /// through the sweep in ConvertCached or through ResetChanakya.
    /// </summary>
    private static readonly Dictionary<string, ChanakyaCache> chanakyaCacheTable_ = new(StringComparer.Ordinal);

    /// <summary>
    /// The frame of the last expiry sweep, or -1 before the first; it limits sweeping to once per
    /// frame.
    /// </summary>
    private static int chanakyaCacheCheckFrame_ = -1;

    /// <summary>Whether the conversion may run.</summary>
    public static bool UnicodeToChanakyaEnable
    {
        get => unicodeToChanakyaEnable_;
        set => unicodeToChanakyaEnable_ = value;
    }

    // The font's cluster table, source to target, in the order it is applied. The targets are written in the
    // converted text's codes: the font's letter range is already moved up by 00C0 and the pairs whose targets the
    // font has no glyph for are left out.
    private static readonly (string From, string To)[] HINDI_TABLE =
    [
        ("\u2018", "\u00D2"),
        ("\u2019", "\u00D3"),
        ("\u0902", "\u00B4"),
        ("\u0911", "\u00A5\u00E6\u00F2"),
        ("\u0924\u094D\u0930\u094D", "\u02DC"),
        ("\u0936\u094D\u0930\u094D", "\u0178"),
        ("\u0915\u094D\u0930", "\u013F"),
        ("\u0917\u094D\u0930", "\u00BB\u00FD"),
        ("\u0918\u094D\u0930", "\u0192\u00E6\u00FD"),
        ("\u091B\u094D\u0930", "\u00C0\u00FE"),
        ("\u091F\u094D\u0930", "\u00C5\u00FE"),
        ("\u0921\u094D\u0930", "\u00C7\u00FE"),
        ("\u0922\u094D\u0930", "\u00C9\u00FE"),
        ("\u0924\u094D\u0930", "\u02DC\u00E6"),
        ("\u0926\u094D\u0930", "\u00CE\u00FD"),
        ("\u0927\u094D\u0930", "\u00CF\u00FD"),
        ("\u092A\u094D\u0930", "\u00C2\u00FD"),
        ("\u092B\u094D\u0930", "\u00C8\u00A4\u00FD"),
        ("\u092C\u094D\u0930", "\u00D5\u00FD"),
        ("\u092D\u094D\u0930", "\u00D6\u00FD"),
        ("\u092E\u094D\u0930", "\u00D7\u00FD"),
        ("\u0935\u094D\u0930", "\u00DF\u00FD"),
        ("\u0936\u094D\u0930", "\u0178\u00E6"),
        ("\u0938\u094D\u0930", "\u0124"),
        ("\u0939\u094D\u0930", "\u010F"),
        ("\u0937\u094D\u091F\u094D\u0930", "\u0123\u00C5\u00FE"),
        ("\u0930\u0941", "\u010C\u00A4"),
        ("\u0930\u0942", "\u010D\u00A4"),
        ("\u0915\u094D\u0937\u094D", "\u00FF"),
        ("\u0915\u094D\u0937", "\u00FF\u00E6"),
        ("\u091C\u094D\u091E", "\u2122\u00E6"),
        ("\u0958", "\u00B7\u00B8\u00A4"),
        ("\u0959", "\u00B9\u00B8"),
        ("\u095A", "\u00BB\u00B8"),
        ("\u095B\u094D", "\u00CA"),
        ("\u095B", "\u00C1\u00B8"),
        ("\u095C", "\u00C7\u00B8"),
        ("\u095D", "\u00C9\u00B8"),
        ("\u095E", "\u00C8\u00B8\u00A4"),
        ("\u095F", "\u00D8\u00B8"),
        ("\u0931", "\u00DA\u00B8"),
        ("\u0929", "\u00D9\u00B8"),
        ("\u0915\u094D\u091A", "\u0102\u00A4"),
        ("\u0937\u094D\u091F", "\u0103"),
        ("\u0937\u094D\u0920", "\u0104"),
        ("\u0936\u094D\u0935", "\u0105"),
        ("\u0965", "\u0108"),
        ("\u0922\u094D\u0922", "\u0109"),
        ("\u091B\u094D\u0935", "\u010A"),
        ("\u0939\u0943", "\u010E"),
        ("\u0915\u094D\u0915", "\u0110\u00A4"),
        ("\u0915\u094D\u0924", "\u0111\u00A4"),
        ("\u091E\u094D\u091C", "\u0114"),
        ("\u0919\u094D\u0915", "\u0116"),
        ("\u0919\u094D\u0916", "\u0117"),
        ("\u0919\u094D\u0917", "\u0118"),
        ("\u0919\u094D\u0918", "\u0119"),
        ("\u091F\u094D\u091F", "\u011E"),
        ("\u091F\u094D\u0920", "\u011F"),
        ("\u0915\u094D\u0935", "\u0120\u00A4"),
        ("\u0921\u094D\u0921", "\u0121"),
        ("\u0921\u094D\u0922", "\u0122"),
        ("\u0926\u094D\u0917", "\u0125"),
        ("\u0926\u094D\u0918", "\u0126"),
        ("\u0926\u094D\u0926", "\u0127"),
        ("\u0926\u094D\u0927", "\u0128"),
        ("\u0926\u094D\u092C", "\u0129"),
        ("\u0926\u094D\u092D", "\u012A"),
        ("\u0926\u094D\u092E", "\u012B"),
        ("\u0926\u094D\u092F", "\u012C"),
        ("\u0926\u094D\u0935", "\u012D"),
        ("\u0920\u094D\u0920", "\u012E"),
        ("\u0936\u094D\u091A", "\u0130"),
        ("\u0939\u094D\u0928", "\u0131"),
        ("\u0939\u094D\u092E", "\u0132\u00E6"),
        ("\u0939\u094D\u092E\u094D", "\u0132"),
        ("\u0939\u094D\u092F", "\u0133"),
        ("\u0939\u094D\u0932", "\u0134"),
        ("\u0939\u094D\u0935", "\u0135"),
        ("\u091E\u094D\u091A", "\u0100"),
        ("\u0932\u094D\u0932", "\u201E"),
        ("\u0937\u094D\u091F\u094D\u0935", "\u00A6"),
        ("\u0919\u094D\u0915\u094D\u0937", "\u00A8"),
        ("\u0939\u094D\u0928", "\u0131"),
        ("\u0939\u094D\u0935", "\u0135"),
        ("\u0926\u094D\u0926", "\u0127"),
        ("\u0964", "\u00D0"),
        ("\u094D\u0930", "\u00FD"),
        ("\u0936\u0943", "\u012F\u00EB"),
        ("\u0936\u0944", "\u012F\u00EC"),
        ("\u0915\u0962", "\u2022\u00ED"),
        ("\u0939\u094D\u0923", "\u00F6"),
        ("\u0913", "\u00A5\u00F4"),
        ("\u0914", "\u00A5\u00F5"),
        ("\u0906", "\u00A5\u00E6"),
        ("\u0905", "\u00A5"),
        ("\u0908\u0902", "\u00A7\u011A"),
        ("\u0908", "\u00A7\u00FC"),
        ("\u0907", "\u00A7"),
        ("\u0909", "\u00A9"),
        ("\u090A", "\u00AA\u00A4"),
        ("\u090B", "\u00AB\u00A4"),
        ("\u0960", "\u00AC\u00A4"),
        ("\u090C", "\u00AD"),
        ("\u0910", "\u00B0\u00F0"),
        ("\u090F", "\u00B0"),
        ("\u0915\u0947", "\u00B7\u00D4\u00A4"),
        ("\u0915\u0948", "\u00B7\u00F1\u00A4"),
        ("\u092B\u0947", "\u00C8\u00D4\u00A4"),
        ("\u092B\u0948", "\u00C8\u00F1\u00A4"),
        ("\u0915", "\u00B7\u00A4"),
        ("\u0916", "\u00B9"),
        ("\u0917\u094D", "\u201A"),
        ("\u0917", "\u00BB"),
        ("\u0918\u094D", "\u0192"),
        ("\u0918", "\u0192\u00E6"),
        ("\u0919", "\u00BE"),
        ("\u091A\u094D\u091A\u094D", "\u201C"),
        ("\u091A\u094D", "\u2018"),
        ("\u091A", "\u00BF"),
        ("\u091B", "\u00C0"),
        ("\u091C\u094D\u091C\u094D", "\u201D"),
        ("\u091C\u094D", "\u2019"),
        ("\u091C", "\u00C1"),
        ("\u091D\u094D", "\u00DB"),
        ("\u091D", "\u00DB\u00E6"),
        ("\u091E\u094D", "\u2020"),
        ("\u091E", "\u2020\u00E6"),
        ("\u091F", "\u00C5\u0115"),
        ("\u0920", "\u00C6"),
        ("\u0921", "\u00C7"),
        ("\u0922", "\u00C9"),
        ("\u0923\u094D", "\u2021"),
        ("\u0923", "\u2021\u00E6"),
        ("\u0924\u094D", "\u02C6"),
        ("\u0924", "\u00CC"),
        ("\u0925\u094D", "\u2030"),
        ("\u0925", "\u00CD"),
        ("\u0926", "\u00CE"),
        ("\u0927\u094D", "\u0160"),
        ("\u0927", "\u00CF"),
        ("\u0928\u094D\u0928\u094D", "\u00F3"),
        ("\u0928\u094D\u0928", "\u00F3\u00E6"),
        ("\u0928\u094D", "\u2039"),
        ("\u0928", "\u00D9"),
        ("\u092A\u094D", "\u0152"),
        ("\u092A", "\u00C2"),
        ("\u092B", "\u00C8\u00A4"),
        ("\u092C", "\u00D5"),
        ("\u092D", "\u00D6"),
        ("\u092E", "\u00D7"),
        ("\u092F\u094D", "\u00C4"),
        ("\u092F", "\u00D8"),
        ("\u0930", "\u00DA\u0115"),
        ("\u0932\u094D", "\u00CB"),
        ("\u0932", "\u00DC"),
        ("\u0933", "\u00DD"),
        ("\u0935\u094D", "\u00C3"),
        ("\u0935", "\u00DF"),
        ("\u0936\u094D", "\u00E0"),
        ("\u0936", "\u00E0\u00E6"),
        ("\u0937\u094D", "\u0123"),
        ("\u0937", "\u00E1"),
        ("\u0938\u094D", "\u0113"),
        ("\u0938", "\u00E2"),
        ("\u0939\u094D", "\u00B1"),
        ("\u0939", "\u00E3"),
        ("\u094D\u092F", "\u010B"),
        ("\u0949", "\u00E6\u00F2"),
        ("\u093E", "\u00E6"),
        ("\u0940", "\u00E8"),
        ("\u0941", "\u00E9"),
        ("\u0942", "\u00EA"),
        ("\u0943", "\u00EB"),
        ("\u0944", "\u00EC"),
        ("\u0962", "\u00ED"),
        ("\u0947", "\u00F0"),
        ("\u0948", "\u00F1"),
        ("\u094B", "\u00F4"),
        ("\u094C", "\u00F5"),
        ("\u0902", "\u00A2"),
        ("\u0902", "\u00B4"),
        ("\u0901", "\u00A1"),
        ("\u0903", "\u00D1"),
        ("\u093C", "\u00B8"),
        ("\u0945", "\u00F2"),
        ("\u093D", "\u00F9"),
        ("\u094D", "\u00F7"),
    ];

    /// <summary>
    /// Joins a letter and a separate nukta (093C) into one code. This has to come first: the later
    /// steps count one char per consonant, and some of their pairs are written with the joined
    /// codes, such as 095B and 095E.
    /// </summary>
    private static readonly (string From, string To)[] NuktaLetters =
    [
        ("\u0915\u093C", "\u0958"), ("\u0916\u093C", "\u0959"), ("\u0917\u093C", "\u095A"), ("\u091C\u093C", "\u095B"),
        ("\u0921\u093C", "\u095C"), ("\u0922\u093C", "\u095D"), ("\u0928\u093C", "\u0929"), ("\u092B\u093C", "\u095E"),
        ("\u092F\u093C", "\u095F"), ("\u0930\u093C", "\u0931"),
    ];

    /// <summary>
    /// Whole clusters ending in the short i sign, with the sign's glyph already placed in front.
    /// They must be replaced before the loop that moves 093F, since afterwards the sign no longer
    /// stands at their end.
    /// </summary>
    private static readonly (string From, string To)[] ShortIClusters =
    [
        ("\u092C\u094D\u095B\u093F", "\u00E7\u0139\u00C1\u00B8"), ("\u0938\u094D\u0915\u094D\u0935\u093F", "\u0144\u0113\u0120\u00A4"),
        ("\u0915\u094D\u0924\u093F", "\u00E7\u0136\u00CC"), ("\u0915\u094D\u0932\u093F", "\u0144\u0136\u00DC"),
    ];

    /// <summary>
    /// Clusters with glyphs of their own, taken before the half forms and the general table can
    /// split them. A longer source must precede its own prefix: 092B 094D 0930 0942 gives 00C8 00EA
    /// 00A4 0142, but if the pair for 092B 094D 0930 ran first, the 0942 would be left outside.
    /// </summary>
    private static readonly (string From, string To)[] Conjuncts =
    [
        ("\u0926\u094D\u0926\u0942", "\u00CE\u00F7\u00CE\u00EA"), ("\u092B\u094D\u0930\u0942", "\u00C8\u00EA\u00A4\u0142"),
        ("\u095E\u094D\u0924", "\u0140\u00B8\u00A4\u00CC"), ("\u095E\u094D\u0930", "\u00C8\u00B8\u00A4\u0142"),
        ("\u092B\u094D\u0930\u0947", "\u00C8\u00F0\u00A4\u0142"), ("\u0915\u094D\u0938\u094D\u091A", "\u0136\u0113\u00BF"),
        ("\u091F\u094D\u092F", "\u00C5\u0115\u010B"), ("\u092B\u094D\u0932", "\u0140\u0143\u00DC"),
        ("\u092B\u094D\u0924", "\u0140\u0143\u00CC"), ("\u0938\u094D\u0915\u094D\u0930", "\u0113\u013F"),
        ("\u0938\u094D\u0915\u094D", "\u0113\u00B7\u00F7"), ("\u092B\u094D\u0930", "\u00C8\u00A4\u0142"),
        ("\u092E\u094D\u0930", "\u00D7\u00FD"), ("\u092C\u094D\u0930", "\u00D5\u00FD"),
        ("\u092C\u094D\u0927", "\u0139\u00CF"), ("\u0930\u094D\u091F", "\u00C5\u00FC"),
        ("\u0921\u094D\u092F", "\u00C7\u010B"), ("\u092D\u094D\u092F", "\u013A\u00D8"),
    ];

    /// <summary>
    /// Order matters, as a half form is made only before a letter still in Unicode. In 0915 094D
    /// 092E 094D 0924 the first pair sees 092E and gives 0136, then the second gives 013B; the
    /// other way round, 0915 would be followed by a glyph code and stay as it is.
    /// </summary>
    private static readonly (string From, string To)[] HalfForms =
    [
        ("\u0915\u094D", "\u0136"), ("\u092E\u094D", "\u013B"), ("\u0916\u094D", "\u0137"), ("\u092C\u094D", "\u0139"),
    ];

    /// <summary>
    /// Here RA + virama lies inside a cluster and is no reph, so these are replaced before the
    /// search for rephs can pick them up.
    /// </summary>
    private static readonly (string From, string To)[] RephClusters =
    [
        ("\u0936\u094D\u0930\u094D", "\u0178"), ("\u0924\u094D\u0930\u094D\u092F", "\u02DC\u00D8"),
    ];

    /// <summary>
    /// Works on glyph codes, so it runs after the table. The swaps that move a vowel sign ahead of
    /// the reph come before the merge of reph and 00B4: 00FC 00E8 00B4 becomes 00E8 00FC 00B4 and
    /// then 00E8 011A.
    /// </summary>
    private static readonly (string From, string To)[] FixUps =
    [
        ("\u00FC\u00E8", "\u00E8\u00FC"), ("\u00FC\u00F4", "\u00F4\u00FC"), ("\u00FC\u00E6", "\u00E6\u00FC"),
        ("\u00FC\u00B4", "\u011A"), ("\u00F7\u0020\u00FC", "\u00F7\u00FC"), ("\u00C7\u00E7\u00B8", "\u00E7\u00C7\u00B8"),
        ("\u00C9\u00E7\u00B8", "\u00E7\u00C9\u00B8"), ("\u00C8\u00A4\u00E7\u00B8", "\u00E7\u00C8\u00B8\u00A4"),
        ("\u010C\u00A4", "\u010C\u0141"),
    ];

    // The signs and marks a reph's cluster runs over.
    private const string RephClusterSigns = "\u093E\u093F\u0940\u0941\u0942\u0943\u0947\u0948\u094B\u094C\u0902\u003A\u0901\u0945";

    /// <summary>The number of pairs in the cluster table.</summary>
    internal static int HindiTableLength => HINDI_TABLE.Length;

    /// <summary>
    /// The text in the Hindi font's encoding while the language code is "hi"; otherwise unchanged. A text is
    /// converted once and served from a cache until it has not been used for 21 frames.
    /// </summary>
    public static string? UnicodeToChanakya(string? str)
    {
        // The argument itself comes back in these cases, so null stays null and the cache is not
        // touched.
        if (!unicodeToChanakyaEnable_ || GetLanguageCode() != "hi" || string.IsNullOrEmpty(str))
        {
            return str;
        }
        return ConvertCached(str);
    }

    // Apart from the guard above, so that a text that needs no conversion does not pay for the expiry's closure.
    private static string ConvertCached(string str)
    {
        int frame = IApplication.TotalFrames;
        if (chanakyaCacheTable_.TryGetValue(str, out ChanakyaCache? hit))
        {
            // A text drawn in every frame keeps renewing its entry and so is not converted again.
            hit.Frame = frame;
            return hit.Text;
        }
        // Only a miss gets here, so an entry can outlive its limit for as long as all lookups are
        // hits.
        if (chanakyaCacheCheckFrame_ != frame)
        {
            chanakyaCacheCheckFrame_ = frame;
            // An entry last used in frame 100 stays in frame 120 and goes in frame 121. The keys
            // are collected into a list first, so that nothing is removed while the table is being
            // enumerated.
            foreach (string key in chanakyaCacheTable_.Where(e => frame - e.Value.Frame >= CHANAKYA_CACHE_FRAMES).Select(e => e.Key).ToList())
            {
                chanakyaCacheTable_.Remove(key);
            }
        }
        var text = new StringBuilder(str);
        try
        {
            ConvertChanakya(text);
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            // The text as far as the steps had got. It is not cached, so the next call with the
            // same source converts it afresh.
            return text.ToString();
        }
        string result = text.ToString();
        chanakyaCacheTable_[str] = new ChanakyaCache(result) { Frame = frame };
        return result;
    }

    /// <summary>
    /// The basic letters and the joined nukta letters. The glyph codes lie outside both ranges, so
    /// parts already converted do not count as consonants.
    /// </summary>
    private static bool IsConsonant(char c) => (c >= '\u0915' && c <= '\u0939') || (c >= '\u0958' && c <= '\u095F');

    private static void ConvertChanakya(StringBuilder s)
    {
        ReplaceAll(s, NuktaLetters);
        ReplaceAll(s, ShortIClusters);
        // Moves each short i sign to the front of its cluster without changing the length. It runs
        // before Conjuncts and HalfForms because the walk back needs the cluster's consonants and
        // viramas still in Unicode. A sign at index 0 has nothing to pass and is skipped.
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] != '\u093F' || i == 0)
            {
                continue;
            }
            s[i] = s[i - 1];
            int g = i - 1;
            s[g] = ShortIGlyph;
            // Each round carries the glyph over one more consonant and virama. For 0938 094D 0924
            // 093F the swap above gives 0938 094D 00E7 0924, and one round gives 00E7 0938 094D
            // 0924.
            while (g >= 2 && s[g - 1] == Virama && IsConsonant(s[g - 2]))
            {
                char consonant = s[g - 2];
                s[g - 2] = ShortIGlyph;
                s[g - 1] = consonant;
                s[g] = Virama;
                g -= 2;
            }
        }
        ReplaceAll(s, Conjuncts);
        foreach ((string from, string to) in HalfForms)
        {
            int at = 0;
            while ((at = IndexOf(s, from, at)) >= 0)
            {
                int next = at + from.Length;
                // A half form needs a consonant after it; a final 092E 094D is left for the table,
                // which gives 00D7 00F7. KA + virama before 0930, 0935 or 0937 is also left,
                // because the table has glyphs for those whole clusters.
                bool before = next < s.Length && IsConsonant(s[next])
                    && !(from == "\u0915\u094D" && s[next] is '\u0930' or '\u0935' or '\u0937');
                if (before)
                {
                    s.Remove(at, from.Length).Insert(at, to);
                    at += to.Length;
                }
                else
                {
                    // Steps past the occurrence that was kept; otherwise the search would find it
                    // again without end.
                    at = next;
                }
            }
        }
        // Padding for the reph search, which looks at characters beyond the cluster; the same
        // count is cut from the end after the loop.
        s.Append("  ");
        ReplaceAll(s, RephClusters);
        // Every pass shortens the text, and the starting length caps the number of passes.
        for (int guard = s.Length; guard > 0; guard--)
        {
            int l = IndexOf(s, "\u0930\u094D", 0);
            // Stops when none is left and also when one stands at index 0, which is then left to
            // the table.
            if (l <= 0)
            {
                break;
            }
            // Finds the last character the reph must pass: over any signs to the next other
            // character, then on by two for each virama that follows.
            int end = l + 2;
            while (end < s.Length && RephClusterSigns.Contains(s[end], StringComparison.Ordinal))
            {
                end++;
            }
            end = Math.Min(end, s.Length - 1);
            while (end + 2 < s.Length && s[end + 1] == Virama)
            {
                end += 2;
            }
            string cluster = s.ToString(l + 2, end - (l + 2) + 1);
            // For 0915 0930 094D 0924 093E the cluster is 0924 and the text becomes 0915 0924 00FC
            // 093E. The table then gives 00FC 00E6 for the last two, which FixUps turns round.
            // Other occurrences of the same sequence are moved in this pass too.
            s.Replace("\u0930\u094D" + cluster, cluster + RephGlyph);
        }
        s.Length -= 2;
        // The pairs run from top to bottom, so clusters stand before the letters they contain. The
        // quotation marks 2018 and 2019 must stay at the top, since later pairs produce these same
        // codes as glyphs for 091A and 091C with virama.
        foreach ((string from, string to) in HINDI_TABLE)
        {
            // Replace already covers the whole text, so this repeats only if a replacement makes a
            // new match; the guard ends it even for a pair whose target contained its source.
            for (int guard = s.Length; guard >= 0 && IndexOf(s, from, 0) >= 0; guard--)
            {
                s.Replace(from, to);
            }
        }
        ReplaceAll(s, FixUps);
    }

    /// <summary>
    /// Applies the pairs in array order, each over the whole text, so a pair also sees what the
    /// earlier ones produced.
    /// </summary>
    private static void ReplaceAll(StringBuilder s, (string From, string To)[] pairs)
    {
        foreach ((string from, string to) in pairs)
        {
            s.Replace(from, to);
        }
    }

    /// <summary>
    /// An ordinal search from the given index, returning -1 when nothing matches or too few
    /// characters remain.
    /// </summary>
    private static int IndexOf(StringBuilder s, string find, int from)
    {
        for (int i = from; i + find.Length <= s.Length; i++)
        {
            int k = 0;
            while (k < find.Length && s[i + k] == find[k])
            {
                k++;
            }
            if (k == find.Length)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>
    /// Puts the switch, the cache and the sweep frame back to their starting values together; texts
    /// are converted anew from the next call on.
    /// </summary>
    private static void ResetChanakya()
    {
        unicodeToChanakyaEnable_ = true;
        chanakyaCacheTable_.Clear();
        chanakyaCacheCheckFrame_ = -1;
    }
}
