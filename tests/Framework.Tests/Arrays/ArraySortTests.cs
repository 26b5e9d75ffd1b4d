/*
 * Pins down the two sorts of ArrayUtil: Sort, which keeps the order of equal elements, and
 * QuickSort, which works with a reused stack. Both sort in place and take an optional inclusive
 * index range, a comparer that may be null for elements with a natural order, and an optional swap
 * callback. Later tests cover what a shared stack puts at risk, nested and parallel sorts, and
 * then the edges: null strings, elements without an order and ranges beyond the list.
 */
using System.Globalization;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;

namespace Framework.Tests.Arrays;

public class ArraySortTests
{
    /// <summary>
    /// S plays no part in the comparison; it tells apart elements with the same N, which makes
    /// stability visible.
    /// </summary>
    private sealed record Pair(int N, string S);

    private static readonly ArrayUtil.CompareMethod<Pair> ByNumber = (x, y) => x.N - y.N;

    /// <summary>
    /// A new list per call, because sorting works in place. By N the stable order is b, d (both 1),
    /// then a, c (both 2).
    /// </summary>
    private static List<Pair> Pairs() => [new(2, "a"), new(1, "b"), new(2, "c"), new(1, "d")];

    [Fact]
    public void Sort_is_stable()
    {
        List<Pair> list = Pairs();
        ArrayUtil.Sort(list, ByNumber, null);
        Assert.Equal(["b", "d", "a", "c"], list.Select(p => p.S));
    }

    [Fact]
    public void Sort_over_a_vector_and_a_fast_vector_is_stable_too()
    {
        var vector = new Vector<Pair>();
        var fast = new FastVector<Pair>();
        foreach (Pair p in Pairs())
        {
            vector.AddElement(p);
            fast.AddElement(p);
        }
        ArrayUtil.Sort(vector, ByNumber, null);
        ArrayUtil.Sort(fast, ByNumber, null);
        Assert.Equal(["b", "d", "a", "c"], vector.Select(p => p.S));
        Assert.Equal(["b", "d", "a", "c"], fast.Select(p => p.S));
    }

    [Fact]
    public void A_change_callback_swaps_instead_of_the_sort()
    {
        int[] keys = [3, 1, 2];
        string[] names = ["c", "a", "b"];
        var swaps = new List<(int, int)>();
        var watched = new ReadThrough(keys);
        ArrayUtil.Sort(watched, (x, y) => x - y, (x, y) =>
        {
            swaps.Add((x, y));
            (keys[x], keys[y]) = (keys[y], keys[x]);
            (names[x], names[y]) = (names[y], names[x]);
        });
        Assert.Equal([1, 2, 3], keys);
        Assert.Equal(["a", "b", "c"], names);
        // With a callback the sort leaves the moving to it; a write by the sort as well would
        // disturb the swap already made.
        Assert.Equal(0, watched.Writes);
        Assert.NotEmpty(swaps);
    }

    /// <summary>A list over an array that counts writes through it.</summary>
    private sealed class ReadThrough(int[] data) : List<int>(data), IList<int>
    {
        public int Writes { get; private set; }

        /// <summary>
        /// The List base copies data when constructed, so its own indexer would show the old order.
        /// Access through the IList interface lands here and sees the array as it is now, callback
        /// swaps included.
        /// </summary>
        int IList<int>.this[int index]
        {
            get => data[index];
            set
            {
                Writes++;
                data[index] = value;
            }
        }
    }

    [Theory]
    [InlineData(new[] { 3, 1, 2 }, new[] { 1, 2, 3 })]
    [InlineData(new[] { 5, 5, 5, 5, 5 }, new[] { 5, 5, 5, 5, 5 })]
    [InlineData(new[] { 9, -3, 7, 0, 7, 2, -3, 11, 4 }, new[] { -3, -3, 0, 2, 4, 7, 7, 9, 11 })]
    [InlineData(new int[0], new int[0])]
    public void QuickSort_orders_ascending(int[] input, int[] expected)
    {
        // Widened to long, so the difference of two ints cannot overflow and turn the sign around.
        ArrayUtil.QuickSort(input, (x, y) => (long)x - y, null);
        Assert.Equal(expected, input);
    }

    [Fact]
    public void QuickSort_of_equal_elements_and_of_one_element_moves_nothing()
    {
        int calls = 0;
        int[] same = [4, 4, 4, 4, 4];
        ArrayUtil.QuickSort(same, (x, y) => x - y, (x, y) => calls++);
        Assert.Equal(0, calls);
        int[] three = [3, 1, 2];
        // Both bounds are inclusive, so 1 to 1 is a single element.
        ArrayUtil.QuickSort(three, 1, 1, (x, y) => x - y, (x, y) => calls++);
        Assert.Equal(0, calls);
        Assert.Equal([3, 1, 2], three);
    }

    [Fact]
    public void QuickSort_matches_an_ordered_copy_for_seeded_random_lists()
    {
        // The fixed seed makes a failure repeatable. Lengths run from 0 to 59 and values from -20
        // to 19, so longer lists have many duplicates.
        var random = new Random(1234);
        for (int round = 0; round < 200; round++)
        {
            int[] data = Enumerable.Range(0, random.Next(0, 60)).Select(_ => random.Next(-20, 20)).ToArray();
            int[] expected = data.Order().ToArray();
            ArrayUtil.QuickSort(data, (x, y) => x - y, null);
            Assert.Equal(expected, data);
        }
    }

    [Fact]
    public void QuickSort_of_a_range_leaves_the_rest()
    {
        int[] data = [9, 8, 7, 6, 5, 4];
        ArrayUtil.QuickSort(data, 1, 3, (x, y) => x - y, null);
        Assert.Equal([9, 6, 7, 8, 5, 4], data);
        // A last index of -1 means the end of the list: 8, 5, 4 from index 3 on become 4, 5, 8.
        ArrayUtil.Sort(data, 3, -1, (x, y) => x - y, null);
        Assert.Equal([9, 6, 7, 4, 5, 8], data);
    }

    [Fact]
    public void A_quicksort_started_from_inside_a_callback_leaves_the_running_one_intact()
    {
        int[] outer = [5, 3, 9, 1, 7, 2, 8];
        bool nested = false;
        ArrayUtil.QuickSort(outer, (x, y) =>
        {
            // The first comparison starts the inner sort while the outer one is under way; the
            // flag keeps later comparisons from doing so again.
            if (!nested)
            {
                nested = true;
                int[] inner = [3, 2, 1, 6, 5, 4];
                ArrayUtil.QuickSort(inner, (a, b) => a - b, null);
                Assert.Equal([1, 2, 3, 4, 5, 6], inner);
            }
            return x - y;
        }, null);
        Assert.True(nested);
        Assert.Equal([1, 2, 3, 5, 7, 8, 9], outer);
    }

    [Fact]
    public void QuickSorts_on_several_threads_do_not_disturb_each_other()
    {
        // An unhandled exception on a plain thread would bring down the process, so failures are
        // gathered under the lock and asserted on the test's thread.
        var failures = new List<string>();
        var threads = Enumerable.Range(0, 4).Select(seed => new Thread(() =>
        {
            var random = new Random(seed);
            for (int round = 0; round < 300; round++)
            {
                int[] data = Enumerable.Range(0, 100).Select(_ => random.Next(1000)).ToArray();
                ArrayUtil.QuickSort(data, (x, y) => x - y, null);
                if (!data.SequenceEqual(data.Order()))
                {
                    lock (failures)
                    {
                        failures.Add("thread " + seed);
                    }
                }
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        // After the joins no thread writes to failures any more, so it is read without the lock.
        Assert.All(threads, t => Assert.True(t.Join(TimeSpan.FromSeconds(30))));
        Assert.Empty(failures);
    }

    [Fact]
    public void The_quicksort_stack_is_reused_between_calls()
    {
        // Builds the same descending list on each call, so the second sort needs no more stack
        // than the first and the capacity must not change.
        int[] Data() => Enumerable.Range(0, 500).Reverse().ToArray();
        ArrayUtil.QuickSort(Data(), (x, y) => x - y, null);
        int capacity = ArrayUtil.QuickBufferCapacity;
        ArrayUtil.QuickSort(Data(), (x, y) => x - y, null);
        Assert.Equal(capacity, ArrayUtil.QuickBufferCapacity);
    }

    [Fact]
    public void Strings_without_a_comparer_sort_nulls_first_then_by_collation()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            // Collation depends on the current culture, so it is pinned for the test and restored
            // in the finally block.
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            string?[] words = ["pear", null, "Apple", "banana", null];
            ArrayUtil.Sort(words, null, null);
            // The bar stands for null, which Join would otherwise print as nothing.
            Assert.Equal("|, |, Apple, banana, pear", string.Join(", ", words.Select(w => w ?? "|")));
            string?[] again = ["pear", null, "Apple", "banana", null];
            ArrayUtil.QuickSort(again, null, null);
            Assert.True(words.SequenceEqual(again));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Elements_without_a_natural_order_need_a_comparer()
    {
        object[] plain = [new object(), new object()];
        var e = Assert.Throws<ArgumentException>(() => ArrayUtil.Search(plain, plain[0], (ArrayUtil.CompareMethod<object>?)null));
        Assert.Equal("比較メソッドを指定してください。", e.Message);
        Assert.Throws<ArgumentException>(() => ArrayUtil.Sort(plain, null, null));
        // An empty range ends before the comparer is looked for.
        ArrayUtil.Sort(Array.Empty<object>(), null, null);
        ArrayUtil.QuickSort(new List<object>(), null, null);
        int[] numbers = [3, 1, 2];
        ArrayUtil.Sort(numbers, null, null);
        Assert.Equal([1, 2, 3], numbers);
    }

    [Fact]
    public void A_range_beyond_the_list_fails_before_anything_moves()
    {
        int[] data = [3, 2, 1];
        // With three elements the last valid index is 2. Below, -1 is refused as a first index,
        // though as a last one it means the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => ArrayUtil.Sort(data, 1, 3, (x, y) => x - y, null));
        Assert.Throws<ArgumentOutOfRangeException>(() => ArrayUtil.QuickSort(data, -1, 2, (x, y) => x - y, null));
        Assert.Equal([3, 2, 1], data);
    }
}
