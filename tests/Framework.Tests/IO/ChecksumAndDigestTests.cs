/*
 * Pins the exact output of the checksum, digest and Base64 helpers with known values. The checksum
 * and digest tests compare fixed results, while the Base64 tests also cover the way back and the
 * input that Decode answers with null.
 */
using System.Text;
using DuvizUrurary.IO;

namespace Framework.Tests.IO;

public class ChecksumAndDigestTests
{
    [Theory]
    [InlineData("", 0L)]
    [InlineData("abc", 0x359A67D0L)]
    public void Checksums_match_the_stored_record_rule(string text, long expected)
    {
        Assert.Equal(expected, CRC64.GetValue(Encoding.ASCII.GetBytes(text)));
    }

    [Fact]
    public void Checksums_stay_in_32_bits_and_notice_a_flipped_bit()
    {
        var data = new byte[4096];
        new Random(11).NextBytes(data);
        long sum = CRC64.GetValue(data);
        // The sum is a long but must fit 32 bits without a sign: a sign-extended value would be
        // negative and fall outside the range.
        Assert.InRange(sum, 0, 0xFFFFFFFFL);
        data[1234] ^= 0x10;
        Assert.NotEqual(sum, CRC64.GetValue(data));
        Assert.InRange(CRC64.GetValue([0xFF, 0xFF, 0xFF, 0xFF, 0xFF]), 0, 0xFFFFFFFFL);
    }

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    public void Md5_is_lower_case_hex(string text, string expected)
    {
        Assert.Equal(expected, MD5.GetValue(Encoding.UTF8.GetBytes(text)));
    }

    [Fact]
    public void Base64_round_trips_bytes_and_utf8_text()
    {
        // The bits of 01 02 FF regroup into sixes as 0, 16, 11 and 63, which are A, Q, L and /.
        Assert.Equal("AQL/", Base64.Encode([1, 2, 0xFF]));
        Assert.Equal("44GC", Base64.Encode("あ"));
        Assert.Equal(new byte[] { 1, 2, 0xFF }, Base64.Decode("AQL/"));
        Assert.Equal(new byte[] { 0xE3, 0x81, 0x82 }, Base64.Decode(Encoding.UTF8.GetBytes("44GC")));
        Assert.Equal(new byte[] { 1 }, Base64.Decode("AQ=="));
        Assert.Empty(Base64.Decode("")!);
    }

    [Theory]
    [InlineData("AQ*/")]
    [InlineData("AQL")]
    [InlineData("A===")]
    [InlineData("あいう=")]
    public void Malformed_base64_gives_none(string text)
    {
        // The cases are a character outside the alphabet, a length that is not a multiple of four,
        // too much padding, and non-ASCII text. The text and byte overloads must both answer null
        // rather than throw.
        Assert.Null(Base64.Decode(text));
        Assert.Null(Base64.Decode(Encoding.UTF8.GetBytes(text)));
    }

    [Fact]
    public void Base64_ignores_white_space_and_absent_input_gives_none()
    {
        Assert.Equal(new byte[] { 1, 2, 0xFF }, Base64.Decode("AQ\nL/ "));
        Assert.Null(Base64.Decode((string?)null));
        Assert.Null(Base64.Decode((byte[]?)null));
    }
}
