/*
 * Pins down ArrayUtil's searching, copying, resizing, extreme-value, swapping, shuffling and
 * trimming helpers, including their answers for null, empty and out-of-range input. Each test
 * builds its own data and calls the static helpers directly, so no test depends on another. The
 * trim test is the only data-driven one: TrimGrids supplies small character maps and the rectangle
 * expected for each.
 */
using DuvizUrurary.Lang;
using DuvizUrurary.Types;
using DuvizUrurary.Util;

namespace Framework.Tests.Arrays;

public class ArrayToolTests
{
    [Fact]
    public void Search_finds_the_first_match_in_the_range()
    {
        int[] data = [4, 7, 4, 9, 4];
        ArrayUtil.CompareMethod<int> cmp = (x, y) => x - y;
        Assert.Equal(0, ArrayUtil.Search(data, 4, cmp));
        // The two numbers are a start index and a length, where -1 means up to the end. Start 3
        // with length 2 covers indices 3 and 4 and finds 4, which an end index of 2 could not.
        Assert.Equal(2, ArrayUtil.Search(data, 4, 1, -1, cmp));
        Assert.Equal(4, ArrayUtil.Search(data, 4, 3, 2, cmp));
        Assert.Equal(-1, ArrayUtil.Search(data, 4, 1, 1, cmp));
        // A length of zero searches nothing, even though data[0] would match.
        Assert.Equal(-1, ArrayUtil.Search(data, 4, 0, 0, cmp));
        Assert.Equal(-1, ArrayUtil.Search((int[]?)null, 4, cmp));
        Assert.Equal(-1, ArrayUtil.Search(data, 5, cmp));
        Assert.Equal(3, ArrayUtil.Search(data, 9));
    }

    [Fact]
    public void Search_with_an_equality_callback_matches_elements_against_a_key_of_another_type()
    {
        var vector = new Vector<string>();
        vector.AddElement("id=3");
        vector.AddElement("id=12");
        vector.AddElement("id=12");
        // The callback receives the element first and the key second, so the two types may differ.
        ArrayUtil.EqualsMethod<string, int> byId = (s, id) => s == "id=" + id;
        Assert.Equal(1, ArrayUtil.Search(vector, 12, byId));
        // Starting at 2 passes over the equal element at index 1.
        Assert.Equal(2, ArrayUtil.Search(vector, 12, 2, -1, byId));
        Assert.Equal(-1, ArrayUtil.Search(vector, 4, byId));
        Assert.Equal(-1, ArrayUtil.Search((Vector<string>?)null, 4, byId));
    }

    [Fact]
    public void Copies_are_new_arrays_with_the_same_elements()
    {
        int[] ints = [1, 2, 3];
        int[]? copy = ArrayUtil.Copy(ints);
        Assert.NotSame(ints, copy);
        Assert.Equal(ints, copy);
        Assert.Null(ArrayUtil.Copy((string[]?)null));
        DayOfWeek[] days = [DayOfWeek.Monday];
        Assert.Equal(days, ArrayUtil.Copy(days));
    }

    [Fact]
    public void Equals_compares_by_element_equality()
    {
        // Building "yy" at run time gives a different object from the literal in b, so comparing
        // references would fail here.
        string[] a = ["x", new string('y', 2)];
        string[] b = ["x", "yy"];
        Assert.True(ArrayUtil.Equals(a, b));
        Assert.True(ArrayUtil.Equals(a, a));
        Assert.False(ArrayUtil.Equals(a, ["x", "yz"]));
        Assert.False(ArrayUtil.Equals(a, ["x"]));
        Assert.False(ArrayUtil.Equals(a, null));
        Assert.True(ArrayUtil.Equals(Array.Empty<int>(), Array.Empty<int>()));
        // A null element in the first array is an error, whereas a null second array just compares
        // as unequal.
        Assert.Throws<ArgumentException>(() => ArrayUtil.Equals(new string?[] { null }, ["x"]));
    }

    [Fact]
    public void Arrays_grow_and_shrink_by_copy()
    {
        int[] data = [1, 2, 3];
        Assert.Equal([1, 2, 3, 4], ArrayUtil.Add(data, 4));
        // An index equal to the length appends; one more, as in Insert(data, 4, 0) below, is out
        // of range.
        Assert.Equal([1, 2, 3, 9], ArrayUtil.Insert(data, 3, 9));
        Assert.Equal([9, 1, 2, 3], ArrayUtil.Insert(data, 0, 9));
        Assert.Equal([1, 3], ArrayUtil.Remove(data, 1));
        Assert.Equal(Array.Empty<int>(), ArrayUtil.Remove([7], 0));
        Assert.Equal([1, 2, 3, 0, 0], ArrayUtil.Expand(data, 5));
        // A length below the current one cuts the tail off instead of failing.
        Assert.Equal([1], ArrayUtil.Expand(data, 1));
        // The source must still hold its three elements, since each helper returns a new array.
        Assert.Equal([1, 2, 3], data);
        Assert.Null(ArrayUtil.Add((int[]?)null, 1));
        Assert.Null(ArrayUtil.Remove((int[]?)null, 0));
        // Null passes through as null, but an empty array has no index 0 to remove.
        Assert.Throws<ArgumentOutOfRangeException>(() => ArrayUtil.Remove(Array.Empty<int>(), 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => ArrayUtil.Insert(data, 4, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => ArrayUtil.Expand(data, -1));
    }

    [Fact]
    public void Init_fills_arrays_and_lists()
    {
        long[] longs = new long[3];
        ArrayUtil.Init(longs, 7L);
        Assert.Equal([7L, 7L, 7L], longs);
        var list = new List<string?> { "a", "b" };
        ArrayUtil.Init(list, null);
        Assert.Equal([null, null], list);
    }

    [Fact]
    public void Extremes_of_int_arrays()
    {
        int[] data = [3, 7, 7, 1];
        Assert.Equal(7, ArrayUtil.GetHigh(data));
        Assert.Equal(1, ArrayUtil.GetLow(data));
        // With the maximum 7 at indices 1 and 2, the single-index form gives the first and the
        // plural form gives both.
        Assert.Equal(1, ArrayUtil.GetHighIndex(data));
        Assert.Equal(3, ArrayUtil.GetLowIndex(data));
        Assert.Equal([1, 2], ArrayUtil.GetHighIndices(data));
        Assert.Equal([3], ArrayUtil.GetLowIndices(data));
        // An empty array yields the opposite end of the int range, so a caller can't tell it from
        // a real extreme by value alone; the index form answers -1.
        Assert.Equal(int.MinValue, ArrayUtil.GetHigh([]));
        Assert.Equal(int.MaxValue, ArrayUtil.GetLow([]));
        Assert.Equal(-1, ArrayUtil.GetHighIndex([]));
        Assert.Empty(ArrayUtil.GetLowIndices([]));
    }

    [Fact]
    public void Change_swaps_inside_each_list_kind()
    {
        var vector = new Vector();
        vector.AddElement("a");
        vector.AddElement("b");
        ArrayUtil.Change(vector, 0, 1);
        Assert.Equal(["b", "a"], vector.Cast<string>());
        var fast = new FastVector<string>();
        fast.AddElement("a");
        fast.AddElement("b");
        ArrayUtil.Change(fast, 0, 1);
        Assert.Equal(["b", "a"], fast);
        IList<int> list = [1, 2, 3];
        ArrayUtil.Change(list, 0, 2);
        Assert.Equal([3, 2, 1], list);
        Assert.Throws<ArgumentOutOfRangeException>(() => ArrayUtil.Change(vector, 0, 5));
    }

    [Fact]
    public void Shuffle_keeps_the_elements_and_repeats_with_a_seed()
    {
        int[] a = Enumerable.Range(0, 20).ToArray();
        int[] b = Enumerable.Range(0, 20).ToArray();
        ArrayUtil.Shuffle(a, new Random(5));
        ArrayUtil.Shuffle(b, new Random(5));
        Assert.Equal(a, b);
        // The fixed seed makes the order repeatable, so this inequality doesn't fail by chance.
        // Sorting afterwards shows that nothing was lost or duplicated.
        Assert.NotEqual(Enumerable.Range(0, 20), a);
        Assert.Equal(Enumerable.Range(0, 20), a.Order());
        ArrayUtil.Shuffle(Array.Empty<int>());
    }

    [Fact]
    public void MakeArray_builds_nested_arrays()
    {
        int[][]? grid = ArrayUtil.MakeArray<int[][]>(2, 3);
        Assert.NotNull(grid);
        Assert.Equal(2, grid.Length);
        Assert.All(grid, row => Assert.Equal(3, row.Length));
    }

    /// <summary>
    /// Rect is x, y, width, height: the third map keeps column 1 in rows 0 and 1, giving (1, 0, 1,
    /// 2). A map with nothing to keep gives (-1, -1, 1, 1), not an empty size.
    /// </summary>
    public static TheoryData<string[], Rect> TrimGrids => new()
    {
        // '#' is a cell that must stay; '.' may be trimmed.
        { ["....", "..#.", "...."], new Rect(2, 1, 1, 1) },
        { ["#...", "....", "...#"], new Rect(0, 0, 4, 3) },
        { [".#..", ".#..", "...."], new Rect(1, 0, 1, 2) },
        { ["....", "....", "...."], new Rect(-1, -1, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(TrimGrids))]
    public void GetTrimArea_bounds_the_cells_that_must_stay(string[] rows, Rect expected)
    {
        // The callback answers true for a cell that may be trimmed, and the row is indexed by y
        // before x.
        Rect area = ArrayUtil.GetTrimArea(rows[0].Length, rows.Length, (x, y) => rows[y][x] == '.');
        Assert.Equal(expected, area);
    }
}
