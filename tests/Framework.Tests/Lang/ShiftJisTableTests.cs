/*
 * Guards the Shift_JIS table in JString.SJIS_UNICODE and the lookup GetUnicode. Each row holds its
 * first code, its last code and then one UTF-16 value per code, so a code's value sits at index 2
 * + code - first. The tests check the shape and order of the rows, the stored values, agreement
 * with the platform's code page 932, and lookups at the edges of rows and gaps.
 */
using System.Text;
using DuvizUrurary.Lang;

namespace Framework.Tests.Lang;

public class ShiftJisTableTests
{
    [Fact]
    public void Table_has_104_maximal_rows_holding_7914_codes()
    {
        ushort[][] rows = JString.SJIS_UNICODE;
        Assert.Equal(104, rows.Length);
        Assert.Equal(7914, rows.Sum(r => r.Length - 2));
        Assert.Equal((0x01, 0x7F), (rows[0][0], rows[0][1]));
        Assert.Equal((0xA1, 0xDF), (rows[1][0], rows[1][1]));
        Assert.Equal((0xFC40, 0xFC4B), (rows[^1][0], rows[^1][1]));
        for (int i = 0; i < rows.Length; i++)
        {
            // A row has last - first + 1 values plus the two bounds. The first row, 0x01 to 0x7F,
            // therefore holds 127 values in 129 entries.
            Assert.Equal(rows[i][1] - rows[i][0] + 3, rows[i].Length);
            if (i > 0)
            {
                // Ascending, and separated by at least one missing code (otherwise two rows would be one run).
                Assert.True(rows[i][0] > rows[i - 1][1] + 1, $"row {i} does not start after a gap");
            }
        }
    }

    [Fact]
    public void Table_holds_no_private_use_or_zero_values()
    {
        foreach (ushort[] row in JString.SJIS_UNICODE)
        {
            for (int k = 2; k < row.Length; k++)
            {
                // GetUnicode returns 0 for an unmapped code, so a stored 0 could not be told apart
                // from a missing one.
                Assert.False(row[k] == 0 || (row[k] >= 0xE000 && row[k] <= 0xF8FF),
                    $"code 0x{row[0] + k - 2:X4} maps to U+{row[k]:X4}");
            }
        }
    }

    [Fact]
    public void Table_agrees_with_the_platform_code_page_wherever_the_platform_defines_the_code()
    {
        // The platform's code page 932 lacks some rows; where it decodes a code at all, the two must agree.
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        // The exception fallbacks make an undefined code throw, so the loop can skip it instead of
        // comparing against a replacement character. The provider has to be registered before this
        // lookup.
        Encoding cp932 = Encoding.GetEncoding(932, EncoderFallback.ExceptionFallback, DecoderFallback.ExceptionFallback);
        int compared = 0;
        foreach (ushort[] row in JString.SJIS_UNICODE)
        {
            for (int code = row[0]; code <= row[1]; code++)
            {
                // Two-byte codes go lead byte first: 0x82A0 becomes 82 A0.
                byte[] bytes = code > 0xFF ? [(byte)(code >> 8), (byte)code] : [(byte)code];
                string platform;
                try
                {
                    platform = cp932.GetString(bytes);
                }
                catch (DecoderFallbackException)
                {
                    continue;
                }
                Assert.True(platform == ((char)row[2 + code - row[0]]).ToString(),
                    $"code 0x{code:X4}: table U+{row[2 + code - row[0]]:X4}, platform U+{(int)platform[0]:X4}");
                compared++;
            }
        }
        // Without a minimum count, the test would pass even if the platform had rejected every
        // code.
        Assert.True(compared > 7000, $"only {compared} codes compared");
    }

    /// <summary>
    /// Several cases sit right beside a row: 0x00 comes before the first, 0xA0 just below the one
    /// starting at 0xA1, and 0xFC4C just after the last.
    /// </summary>
    [Theory]
    [InlineData(0x41, 0x0041)]
    [InlineData(0x5C, 0x005C)]
    [InlineData(0x7E, 0x007E)]
    [InlineData(0xA1, 0xFF61)]
    [InlineData(0xB1, 0xFF71)]
    [InlineData(0xDF, 0xFF9F)]
    [InlineData(0x815F, 0xFF3C)]
    [InlineData(0x8160, 0xFF5E)]
    [InlineData(0x817C, 0xFF0D)]
    [InlineData(0x82A0, 0x3042)]
    [InlineData(0x8740, 0x2460)]
    [InlineData(0xED40, 0x7E8A)]
    [InlineData(0xEEFC, 0xFF02)]
    [InlineData(0xFA40, 0x2170)]
    [InlineData(0xFC4B, 0x9ED1)]
    [InlineData(0x00, 0)]
    [InlineData(0x80, 0)]
    [InlineData(0xA0, 0)]
    [InlineData(0xFD, 0)]
    [InlineData(0xFF, 0)]
    [InlineData(0x817F, 0)]
    [InlineData(0xF040, 0)]
    [InlineData(0xF9FC, 0)]
    [InlineData(0xFC4C, 0)]
    [InlineData(0xFFFF, 0)]
    public void GetUnicode_looks_codes_up_and_gives_0_for_unmapped(int code, int expected)
    {
        Assert.Equal(expected, JString.GetUnicode(code));
    }
}
