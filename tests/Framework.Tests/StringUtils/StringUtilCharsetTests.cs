/*
 * Checks how bytes of undeclared encoding become text: GetCode guesses between UTF-8 and
 * Shift_JIS, and GetString decodes with that guess. The cases cover valid text in both sets, a
 * byte order mark, and input cut off in the middle of a character.
 */
using DuvizUrurary.Lang;
using DuvizUrurary.Util;

namespace Framework.Tests.StringUtils;

public class StringUtilCharsetTests
{
    /// <summary>
    /// The three bytes of a byte order mark alone are taken for Shift_JIS, but with a letter behind
    /// them the guess is UTF-8.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x61, 0x62, 0x63 }, "UTF-8")]
    [InlineData(new byte[0], "UTF-8")]
    [InlineData(new byte[] { 0xE3, 0x81, 0x82 }, "UTF-8")]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, 0x61 }, "UTF-8")]
    [InlineData(new byte[] { 0xB1 }, "Shift_JIS")]
    [InlineData(new byte[] { 0x82, 0xA0 }, "Shift_JIS")]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF }, "Shift_JIS")]
    public void GetCode_prefers_clean_utf8_then_shift_jis(byte[] bytes, string expected)
    {
        Assert.Equal(expected, StringUtil.GetCode(bytes));
    }

    /// <summary>
    /// 0x82 and 0xE0 open a two-byte character whose second byte is missing. The UTF-8 guess costs
    /// the good pair 82 A0 too: each of the three bytes becomes U+FFFD.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x82 }, "\uFFFD")]
    [InlineData(new byte[] { 0x61, 0x82 }, "a\uFFFD")]
    [InlineData(new byte[] { 0x82, 0xA0, 0x82 }, "\uFFFD\uFFFD\uFFFD")]
    [InlineData(new byte[] { 0xB1, 0xE0 }, "\uFFFD\uFFFD")]
    public void Bytes_ending_in_a_shift_jis_lead_byte_are_guessed_utf8_and_decode_without_failing(byte[] bytes, string text)
    {
        Assert.Equal("UTF-8", StringUtil.GetCode(bytes));
        Assert.Equal(text, StringUtil.GetString(bytes));
        // The decoder itself still refuses them: only the guess steps around it.
        Assert.Throws<ArgumentOutOfRangeException>(() => JString.New(bytes, "Shift_JIS"));
    }

    /// <summary>
    /// A leading byte order mark is not part of the decoded text.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x61, 0x62 }, "ab")]
    [InlineData(new byte[] { 0xE3, 0x81, 0x82 }, "あ")]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, 0x61 }, "a")]
    [InlineData(new byte[] { 0x82, 0xA0 }, "あ")]
    [InlineData(new byte[] { 0xB1 }, "ｱ")]
    [InlineData(new byte[0], "")]
    public void GetString_decodes_with_the_guessed_set(byte[] bytes, string expected)
    {
        Assert.Equal(expected, StringUtil.GetString(bytes));
    }
}
