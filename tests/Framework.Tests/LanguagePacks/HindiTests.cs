using Framework.Tests.Support;
using Language = DuvizUrurary.Language.Language;

namespace Framework.Tests.LanguagePacks;

/// <summary>Devanagari rewritten into the Hindi font's glyph order, for the code "hi" only, through a frame cache.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class HindiTests : HostedApplicationTest
{
    public HindiTests() => Language.langPackCode_ = "hi";

    private static string Codes(string? text) => string.Join(" ", text!.Select(c => ((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture)));

    private string Convert(string text) => Host.Invoke(() => Language.UnicodeToChanakya(text))!;

    [Theory]
    [InlineData("\u0915\u0930\u094D\u092E\u093E", "00B7 00A4 00D7 00E6 00FC")] // the reph goes after the vowel sign
    [InlineData("\u0915\u093F", "00E7 00B7 00A4")] // the short-i sign in front of its consonant
    [InlineData("\u0938\u094D\u0924\u093F", "00E7 0113 00CC")] // ... and in front of a half consonant
    [InlineData("\u0915\u094D", "00B7 00A4 00F7")] // a half form at the end stays for the cluster table
    [InlineData("abc 12", "0061 0062 0063 0020 0031 0032")]
    public void Devanagari_is_rewritten_into_the_fonts_order(string text, string expected) =>
        Assert.Equal(expected, Codes(Convert(text)));

    [Fact]
    public void Other_codes_and_the_switch_leave_texts_alone_and_the_table_has_its_pairs()
    {
        Assert.Equal(188, Language.HindiTableLength);
        Language.langPackCode_ = "hi-IN";
        Assert.Equal("\u0915\u093F", Convert("\u0915\u093F"));
        Language.langPackCode_ = "hi";
        Language.UnicodeToChanakyaEnable = false;
        Assert.Equal("\u0915\u093F", Convert("\u0915\u093F"));
        Language.UnicodeToChanakyaEnable = true;
        Assert.Null(Host.Invoke(() => Language.UnicodeToChanakya(null)));
        Assert.Equal("", Convert(""));
    }

    [Fact]
    public void A_text_is_served_from_the_cache_until_21_frames_after_its_last_use()
    {
        string first = Convert("\u0915\u093F");
        Host.RunFrames(20);
        Assert.Same(first, Convert("\u0915\u093F"));
        Host.RunFrames(20);
        string kept = Convert("\u0915\u093F");
        Assert.Same(first, kept);
        Host.RunFrames(21);
        _ = Convert("\u0916"); // the first conversion of a frame prunes the cache
        string again = Convert("\u0915\u093F");
        Assert.NotSame(first, again);
        Assert.Equal(first, again);
    }
}
