/*
 * Checks JTool.MakeArray, which builds nested arrays from a full array type and a list of lengths,
 * outermost first. Each length fills one nesting level; levels without a length stay null, and no
 * lengths at all give null instead of an array.
 */
using DuvizUrurary.Lang;

namespace Framework.Tests.Lang;

public class JToolTests
{
    [Fact]
    public void Two_lengths_make_a_full_two_level_array()
    {
        int[][] table = JTool.MakeArray<int[][]>(3, 4)!;
        Assert.Equal(3, table.Length);
        Assert.All(table, row => Assert.Equal(new int[4], row));
        // Rows must be separate objects, or a write to one row would show up in the others.
        Assert.NotSame(table[0], table[1]);
    }

    [Fact]
    public void Fewer_lengths_than_levels_leave_inner_levels_empty()
    {
        int[][] table = JTool.MakeArray<int[][]>(3)!;
        Assert.Equal(3, table.Length);
        Assert.All(table, Assert.Null);

        // Two lengths for three levels give 2 planes of 3 slots, each slot still null.
        long[][][] cube = JTool.MakeArray<long[][][]>(2, 3)!;
        Assert.Equal(2, cube.Length);
        Assert.All(cube, plane => Assert.Equal(3, plane.Length));
        Assert.All(cube, plane => Assert.All(plane, Assert.Null));
    }

    [Fact]
    public void No_lengths_make_no_array_and_zero_lengths_empty_arrays()
    {
        Assert.Null(JTool.MakeArray<int[][]>());
        int[][] table = JTool.MakeArray<int[][]>(2, 0)!;
        Assert.Equal(2, table.Length);
        Assert.All(table, row => Assert.Empty(row));
    }

    [Fact]
    public void Three_levels_and_reference_elements()
    {
        string[][][] cube = JTool.MakeArray<string[][][]>(2, 3, 4)!;
        Assert.Equal(4, cube[1][2].Length);
        Assert.All(cube[1][2], Assert.Null);
        byte[] flat = JTool.MakeArray<byte[]>(5)!;
        Assert.Equal(new byte[5], flat);
        // Lengths beyond the nesting depth are ignored.
        Assert.Equal(5, JTool.MakeArray<byte[]>(5, 7)!.Length);
    }

    [Fact]
    public void Negative_lengths_and_non_array_types_fail()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => JTool.MakeArray<int[][]>(-1));
        // A valid outer length does not hide a bad inner one.
        Assert.Throws<ArgumentOutOfRangeException>(() => JTool.MakeArray<int[][]>(2, -1));
        Assert.Throws<ArgumentException>(() => JTool.MakeArray<string>(2));
        // A rectangular int[,] has no nested levels to fill, so it is refused just as string is.
        Assert.Throws<ArgumentException>(() => JTool.MakeArray<int[,]>(2));
    }
}
