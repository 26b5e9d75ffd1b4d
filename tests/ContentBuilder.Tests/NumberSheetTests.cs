using DuvizUrurary.Resource;

namespace ContentBuilder.Tests;

/// <summary>
/// The number sheets' glyphs read apart at their drawn size, and each sheet is no larger than the rows and room of
/// the screens that draw it.
/// </summary>
[Collection(ContentGlobals.Name)]
public sealed class NumberSheetTests
{
    private static readonly Lazy<PackageCheck.Contents> Numbers = new(() =>
    {
        using var folder = new ContentFolder();
        return PackageCheck.Read("num.dat", folder.Builder().Make()["num.dat"]);
    });

    // The glyph cells lit in the sheet's colour (not the outline, not the clear ground), one per glyph unit.
    private static bool[,] Lit(int sheet, int digit)
    {
        (uint colour, NumberSheets.Size size) = NumberSheets.Style(sheet);
        Picture p = NumberSheets.Glyph(NumberSheets.Rows(size, digit)!, colour, size);
        var lit = new bool[p.Width, p.Height];
        for (int y = 0; y < p.Height; y++)
        {
            for (int x = 0; x < p.Width; x++)
            {
                lit[x, y] = (p[x, y] & 0xFF) != 0 && p[x, y] != Looks.Ink;
            }
        }
        return lit;
    }

    private static int Differing(int sheet, int a, int b)
    {
        bool[,] p = Lit(sheet, a), q = Lit(sheet, b);
        int n = 0;
        for (int y = 0; y < p.GetLength(1); y++)
        {
            for (int x = 0; x < p.GetLength(0); x++)
            {
                n += p[x, y] != q[x, y] ? 1 : 0;
            }
        }
        int scale = NumberSheets.Style(sheet).Size == NumberSheets.Size.Big ? 2 : 1;
        return n / (scale * scale);
    }

    [Theory]
    [InlineData(4)] // the fighter details' parameters
    [InlineData(12)] // levels
    [InlineData(20)]
    [InlineData(21)] // prices: 600 must not read as 800
    [InlineData(36)] // a big sheet
    [InlineData(39)] // the top bar's refill time
    public void Every_two_digits_of_a_sheet_differ_in_three_glyph_units_and_a_6_from_an_8_in_five(int sheet)
    {
        for (int a = 0; a < 10; a++)
        {
            for (int b = a + 1; b < 10; b++)
            {
                Assert.True(Differing(sheet, a, b) >= 3, $"sheet {sheet}: {a} and {b} differ in {Differing(sheet, a, b)} units");
            }
        }
        Assert.True(Differing(sheet, 6, 8) >= 5, $"sheet {sheet}: 6 and 8 differ in {Differing(sheet, 6, 8)} units");
        Assert.True(Differing(sheet, 9, 8) >= 5, $"sheet {sheet}: 9 and 8 differ in {Differing(sheet, 9, 8)} units");
    }

    [Theory]
    // sheet, the most glyph height and width its screens leave room for
    [InlineData(4, 11, 10)] // the details' parameter rows 12 apart; four digits between the colon and the panel's edge
    [InlineData(12, 12, 9)] // the details' level line, 13 above the experience line
    [InlineData(20, 9, 9)] // the team battle's reserve panel, rows 9 apart; the details' experience and cost figures
    [InlineData(8, 9, 9)] // the reserve panel's level
    [InlineData(32, 9, 9)] // the reserve panel's cost
    [InlineData(30, 9, 9)] // the developer counts, rows 9 apart
    [InlineData(39, 7, 6)] // the top bar's refill time: from y 1 above the stamina count at y 8, 4w + 5 before the count
    public void Each_number_sheet_fits_the_rows_that_draw_it(int sheet, int height, int width)
    {
        Seb seb = Numbers.Value.Sebs[sheet];
        int[] glyph = seb.GetSprite(0, 0)!;
        Assert.InRange(glyph[Seb.SP_H], 1, height);
        Assert.InRange(glyph[Seb.SP_W], 1, width);
    }
}
