/*
 * Pins down the colour value type and the direction tables by comparing them with worked values.
 * The colour tests cover how channels are limited, how a colour is packed, printed and serialised,
 * and how it converts to and from the engine's Color32. The direction tests cover finding the
 * direction between two cells and the offsets that belong to each direction.
 */
using DuvizUrurary.Lang;
using DuvizUrurary.Types;
using Engine.Rendering;

namespace Framework.Tests.Geometry;

public class ColorAndDirTests
{
    [Fact]
    public void Channel_constructors_clamp_to_a_byte()
    {
        var c = new Color(300, -5, 128);
        // The tuples list alpha first, while the constructor takes red, green, blue and then an
        // optional alpha that defaults to 255.
        Assert.Equal((255, 255, 0, 128), (c.A, c.R, c.G, c.B));
        Assert.Equal(255, new Color(10, 20, 30, 400).A);
        Assert.Equal(0, new Color(10, 20, 30, -1).A);
        c.Set(1, 2, 3, 4);
        Assert.Equal((4, 1, 2, 3), (c.A, c.R, c.G, c.B));
        c.Set(1, 2, 999);
        // Set without an alpha puts it back to 255 instead of keeping the 4 from the call before,
        // and 999 is clamped to 255.
        Assert.Equal((255, 1, 2, 255), (c.A, c.R, c.G, c.B));
    }

    [Fact]
    public void Channel_properties_store_the_low_eight_bits()
    {
        var c = new Color(16, 32, 48, 255);
        // Properties wrap where the constructors clamp: 256 becomes 0, -1 becomes 255, 0x1AB
        // becomes 0xAB and 0x180 becomes 0x80.
        c.R = 256;
        Assert.Equal((255, 0, 32, 48), (c.A, c.R, c.G, c.B));
        c.G = -1;
        c.B = 0x1AB;
        c.A = 0x180;
        Assert.Equal((0x80, 0, 255, 0xAB), (c.A, c.R, c.G, c.B));
        // In the packed form alpha is the top byte, so 0x80000000 has alpha 128.
        Assert.Equal(128, new Color(0x80000000u).A);
    }

    [Fact]
    public void A_colour_prints_and_writes_its_argb_value()
    {
        Color c = 0xFF102030u;
        Assert.Equal("ARGB(255,16,32,48)", c.ToString());
        var os = new ByteArrayOutputStream();
        c.Serialize(os);
        // The stream holds four bytes in the order alpha, red, green, blue, and Deserialize has to
        // read them back in that order.
        Assert.Equal(new byte[] { 0xFF, 0x10, 0x20, 0x30 }, os.ToByteArray());
        Color back = default;
        back.Deserialize(new ByteArrayInputStream(os.ToByteArray()));
        Assert.Equal(c, back);
        int argb = back;
        // With alpha 255 the top bit is set, so the signed value is negative and the constant
        // needs an unchecked cast.
        Assert.Equal(unchecked((int)0xFF102030), argb);
        Assert.Equal(argb, back.GetArgb());
        Assert.Equal(argb, back.GetHashCode());
    }

    [Fact]
    public void The_engine_colour_converts_exactly_both_ways()
    {
        Color c = 0x80102030u;
        Color32 engine = c;
        // Color32 takes alpha last, so the leading 0x80 of the packed value moves to the end.
        Assert.Equal(new Color32(0x10, 0x20, 0x30, 0x80), engine);
        Assert.Equal(engine, c.GetColor());
        Color back = new Color32(1, 2, 3, 4);
        Assert.Equal(new Color(1, 2, 3, 4), back);
        Assert.Equal(new Color(new Color32(1, 2, 3, 4)), back);
    }

    /// <summary>
    /// Y grows downwards, so a smaller y is UP. From (5, 5) to (9, 5) is RIGHT only when distant
    /// cells are allowed; diagonals and the same cell give -1 either way.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 5, 4, true, Dir.UP)]
    [InlineData(5, 5, 6, 5, true, Dir.RIGHT)]
    [InlineData(5, 5, 5, 6, true, Dir.DOWN)]
    [InlineData(5, 5, 4, 5, true, Dir.LEFT)]
    [InlineData(5, 5, 6, 6, true, -1)]
    [InlineData(5, 5, 9, 5, true, -1)]
    [InlineData(5, 5, 9, 5, false, Dir.RIGHT)]
    [InlineData(5, 5, 5, -100, false, Dir.UP)]
    [InlineData(5, 5, 9, 9, false, -1)]
    [InlineData(5, 5, 5, 5, false, -1)]
    [InlineData(5, 5, 5, 5, true, -1)]
    public void GetDirect_finds_the_step_from_one_cell_to_the_next(int x1, int y1, int x2, int y2, bool adjacentOnly, int expected)
    {
        Assert.Equal(expected, Dir.GetDirect(x1, y1, x2, y2, adjacentOnly));
        // The third coordinates differ, 3 and -3, and the result must stay the same, so they play
        // no part in the direction.
        Assert.Equal(expected, Dir.GetDirect(new Location(x1, y1, 3), new Location(x2, y2, -3), adjacentOnly));
    }

    [Fact]
    public void The_step_tables_give_cell_and_isometric_offsets()
    {
        Assert.Equal(new Location(-1, 0, 0), Dir.GetCellOffset(Dir.LEFT));
        Assert.Equal(new Location(0, -1, 0), Dir.GetCellOffset(Dir.UP));
        Assert.Equal(new Point(-2, 1, 0), Dir.GetIsometricOffset(Dir.DOWN));
        Assert.Equal(new Point(2, -1, 0), Dir.GetIsometricOffset(Dir.UP));
        Assert.Equal(Dir.END, Dir.VECTOR.Length);
        for (int d = 0; d < Dir.END; d++)
        {
            Assert.Equal(Dir.CELL_OFFSET[d], Dir.VECTOR[d]);
            Dir.Step iso = Dir.ISOMETRIC_OFFSET[d];
            // Every isometric step is two units across and one down or up; only the signs differ,
            // as in (-2, 1) for DOWN and (2, -1) for UP.
            Assert.Equal(2, Math.Abs(iso.Dx));
            Assert.Equal(1, Math.Abs(iso.Dy));
        }
        Assert.Equal(new Dir.Step(1, 0), Dir.VECTOR[Dir.RIGHT]);
        // END is the number of directions, not a direction itself, so using it as an index runs
        // past the table.
        Assert.Throws<IndexOutOfRangeException>(() => Dir.GetCellOffset(Dir.END));
    }
}
