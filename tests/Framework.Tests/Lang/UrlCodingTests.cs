/*
 * Tests URLEncoder and URLDecoder, which convert between text and percent escapes. The encoder
 * turns characters into bytes in the chosen encoding, UTF-8 by default, and writes each byte as
 * %XX; the decoder collects such bytes and decodes them back. A space travels as "+" in both
 * directions. Malformed text becomes U+FFFD, but a malformed escape or an unknown encoding throws.
 */
using DuvizUrurary.Lang;

namespace Framework.Tests.Lang;

public class UrlCodingTests
{
    /// <summary>
    /// Even ASCII letters and digits are escaped. Only "*", "-", "." and "_" stay as they are, and
    /// a space becomes "+".
    /// </summary>
    [Theory]
    [InlineData("a b", "%61+%62")]
    [InlineData("A-Z_1.0*", "%41-%5A_%31.%30*")]
    [InlineData("\u00E9", "%C3%A9")]
    [InlineData("\u3042", "%E3%81%82")]
    [InlineData("a+b&c=d", "%61%2B%62%26%63%3D%64")]
    [InlineData("~", "%7E")]
    [InlineData("", "")]
    [InlineData("  ", "++")]
    [InlineData("\n", "%0A")]
    public void Encode_percent_codes_everything_but_the_fixed_five(string text, string expected)
    {
        Assert.Equal(expected, URLEncoder.Encode(text));
        Assert.Equal(expected, URLEncoder.Encode(text, "UTF-8"));
    }

    [Fact]
    public void Encode_keeps_a_character_outside_the_basic_plane_whole()
    {
        // The two surrogates have to be encoded together to give one four-byte sequence; taken
        // singly, each would become EF BF BD.
        Assert.Equal("%F0%9F%98%80", URLEncoder.Encode("\U0001F600"));
        Assert.Equal("\U0001F600", URLDecoder.Decode(URLEncoder.Encode("\U0001F600")));
    }

    [Theory]
    [InlineData(0xD83D, "%EF%BF%BD%61")]
    [InlineData(0xDE00, "%EF%BF%BD%61")]
    public void Encode_gives_the_replacement_for_a_lone_surrogate(int surrogate, string expected)
    {
        // Built here: test data with a lone surrogate does not survive the runner's serialisation.
        Assert.Equal(expected, URLEncoder.Encode(new string((char)surrogate, 1) + "a"));
        Assert.Equal("%EF%BF%BD", URLEncoder.Encode(new string((char)surrogate, 1)));
        // Two high surrogates are not a pair.
        Assert.Equal("%EF%BF%BD%EF%BF%BD", URLEncoder.Encode(new string((char)0xD83D, 2)));
    }

    [Fact]
    public void Encode_uses_the_named_encoding()
    {
        Assert.Equal("%82%A0+%41", URLEncoder.Encode("\u3042 A", "Shift_JIS"));
        // The "a" yields both of its UTF-16 bytes, 61 00, but the space is a bare "+" with no zero
        // byte after it. The decoder has to accept the same mixture.
        Assert.Equal("%61%00+", URLEncoder.Encode("a ", "UTF-16"));
        Assert.Throws<ArgumentException>(() => URLEncoder.Encode("a", "no-such-encoding"));
        Assert.Throws<ArgumentNullException>(() => URLEncoder.Encode(null!));
    }

    /// <summary>
    /// Neighbouring escapes must be joined before decoding, as E3 81 82 is a character only as a
    /// whole. One space beside a hex digit is tolerated, so "% A" and "%A " both mean 0x0A. Hex
    /// digits may be in either case.
    /// </summary>
    [Theory]
    [InlineData("%61+%62", "a b")]
    [InlineData("a%2Bb", "a+b")]
    [InlineData("%E3%81%82", "\u3042")]
    [InlineData("%e3%81%82", "\u3042")]
    [InlineData("abc", "abc")]
    [InlineData("\u3042%20x", "\u3042 x")]
    [InlineData("\U0001F600", "\U0001F600")]
    [InlineData("% A", "\n")]
    [InlineData("%A ", "\n")]
    [InlineData("%E3%81", "\uFFFD")]
    [InlineData("%FF%41", "\uFFFDA")]
    [InlineData("", "")]
    [InlineData("++", "  ")]
    public void Decode_reads_escapes_and_plain_characters(string text, string expected)
    {
        Assert.Equal(expected, URLDecoder.Decode(text));
        Assert.Equal(expected, URLDecoder.Decode(text, "UTF-8"));
    }

    /// <summary>
    /// Two spaces hold no digit and fail, and a sign is refused although number parsers often
    /// accept one.
    /// </summary>
    [Theory]
    [InlineData("abc%4")]
    [InlineData("%")]
    [InlineData("%G1")]
    [InlineData("%-1")]
    [InlineData("%  ")]
    [InlineData("%+1")]
    public void Decode_fails_on_a_bad_escape(string text)
    {
        Assert.Throws<FormatException>(() => URLDecoder.Decode(text));
    }

    [Fact]
    public void Decode_uses_the_named_encoding()
    {
        Assert.Equal("\u3042 A", URLDecoder.Decode("%82%A0+%41", "Shift_JIS"));
        Assert.Equal("a ", URLDecoder.Decode("%61%00+", "UTF-16"));
        Assert.Throws<ArgumentException>(() => URLDecoder.Decode("a", "no-such-encoding"));
        Assert.Throws<ArgumentNullException>(() => URLDecoder.Decode(null!));
    }

    /// <summary>
    /// The round trip holds for well-formed text; a lone surrogate would come back as U+FFFD.
    /// </summary>
    [Theory]
    [InlineData("player name \u3042\u3044 #1")]
    [InlineData("*-._ ~!@$%^&()[]{}")]
    [InlineData("\u00E9\u00E8\u4E2D\U0001F600")]
    public void Decode_reverses_Encode(string text)
    {
        Assert.Equal(text, URLDecoder.Decode(URLEncoder.Encode(text)));
    }
}
