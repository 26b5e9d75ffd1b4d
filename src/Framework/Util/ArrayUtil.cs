using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using DuvizUrurary.Lang;
using DuvizUrurary.Types;

namespace DuvizUrurary.Util;

/// <summary>
/// Array and list functions used across the framework: a stable bubble sort and an iterative quicksort over any
/// indexable list with caller-supplied compare and swap callbacks, linear searches, copies and resizes of arrays,
/// fills, a shuffle, swaps inside lists, the extremes of int arrays and the trim area of a grid.
/// </summary>
/// <remarks>
/// "List" is an <see cref="IList{T}"/> (arrays, <see cref="List{T}"/>, <see cref="VList{T}"/>), a
/// <see cref="Vector{T}"/> or a <see cref="FastVector{T}"/>. Ranges are given as an index and a length, −1 meaning
/// to the end. The quicksort keeps its work stack per thread and each call works above the part a running call uses,
/// so sorts on several threads, and a sort started from inside a compare or change callback, do not disturb each other.
/// </remarks>
public static partial class ArrayUtil
{
    private const string NoCompareMessage = "比較メソッドを指定してください。";

    /// <summary>The order of two elements: negative when x sorts before y, 0 when equal, positive when after.</summary>
    public delegate long CompareMethod<in T>(T x, T y);

    /// <summary>Whether an element matches a key.</summary>
    public delegate bool EqualsMethod<in TVal, in TKey>(TVal value, TKey key);

    /// <summary>
    /// Swaps the elements at x and y (and whatever the caller keeps in step with them); a sort given one calls it in
    /// place of exchanging the elements itself.
    /// </summary>
    public delegate void ChangeMethod(int x, int y);

    /// <summary>Whether the cell at column <paramref name="xi"/>, row <paramref name="yi"/> may be trimmed (is empty).</summary>
    public delegate bool CheckTrimMethod(int xi, int yi);

    // ---- sorts ----

    /// <summary>Stable bubble sort of the whole list; nothing for no list.</summary>
    public static void Sort<T>(IList<T>? list, CompareMethod<T>? compare, ChangeMethod? change)
    {
        if (list != null)
        {
            SortCore(new ListAccess<T>(list), 0, list.Count, compare, change);
        }
    }

    /// <summary>Stable bubble sort of <paramref name="length"/> elements from <paramref name="index"/> (−1: to the end).</summary>
    /// <exception cref="ArgumentOutOfRangeException">The range lies outside the list; nothing moves.</exception>
    /// <exception cref="ArgumentException">No comparer and the elements have no natural order.</exception>
    public static void Sort<T>(IList<T>? list, int index, int length, CompareMethod<T>? compare, ChangeMethod? change)
    {
        if (list != null)
        {
            SortCore(new ListAccess<T>(list), index, length, compare, change);
        }
    }

    /// <inheritdoc cref="Sort{T}(IList{T}, CompareMethod{T}, ChangeMethod)"/>
    public static void Sort<T>(Vector<T>? list, CompareMethod<T>? compare, ChangeMethod? change)
        where T : class?
    {
        if (list != null)
        {
            SortCore(new VectorAccess<T>(list), 0, list.Size(), compare, change);
        }
    }

    /// <inheritdoc cref="Sort{T}(IList{T}, int, int, CompareMethod{T}, ChangeMethod)"/>
    public static void Sort<T>(Vector<T>? list, int index, int length, CompareMethod<T>? compare, ChangeMethod? change)
        where T : class?
    {
        if (list != null)
        {
            SortCore(new VectorAccess<T>(list), index, length, compare, change);
        }
    }

    /// <inheritdoc cref="Sort{T}(IList{T}, CompareMethod{T}, ChangeMethod)"/>
    public static void Sort<T>(FastVector<T>? list, CompareMethod<T>? compare, ChangeMethod? change)
        where T : class?
    {
        if (list != null)
        {
            SortCore(new FastAccess<T>(list), 0, list.Size(), compare, change);
        }
    }

    /// <inheritdoc cref="Sort{T}(IList{T}, int, int, CompareMethod{T}, ChangeMethod)"/>
    public static void Sort<T>(FastVector<T>? list, int index, int length, CompareMethod<T>? compare, ChangeMethod? change)
        where T : class?
    {
        if (list != null)
        {
            SortCore(new FastAccess<T>(list), index, length, compare, change);
        }
    }

    /// <summary>Iterative quicksort (not stable) of the whole list; nothing for no list.</summary>
    public static void QuickSort<T>(IList<T>? list, CompareMethod<T>? compare, ChangeMethod? change)
    {
        if (list != null)
        {
            QuickSortCore(new ListAccess<T>(list), 0, list.Count, compare, change);
        }
    }

    /// <summary>Iterative quicksort (not stable) of <paramref name="length"/> elements from <paramref name="index"/> (−1: to the end).</summary>
    /// <exception cref="ArgumentOutOfRangeException">The range lies outside the list; nothing moves.</exception>
    /// <exception cref="ArgumentException">No comparer and the elements have no natural order.</exception>
    public static void QuickSort<T>(IList<T>? list, int index, int length, CompareMethod<T>? compare, ChangeMethod? change)
    {
        if (list != null)
        {
            QuickSortCore(new ListAccess<T>(list), index, length, compare, change);
        }
    }

    /// <inheritdoc cref="QuickSort{T}(IList{T}, CompareMethod{T}, ChangeMethod)"/>
    public static void QuickSort<T>(Vector<T>? list, CompareMethod<T>? compare, ChangeMethod? change)
        where T : class?
    {
        if (list != null)
        {
            QuickSortCore(new VectorAccess<T>(list), 0, list.Size(), compare, change);
        }
    }

    /// <inheritdoc cref="QuickSort{T}(IList{T}, int, int, CompareMethod{T}, ChangeMethod)"/>
    public static void QuickSort<T>(Vector<T>? list, int index, int length, CompareMethod<T>? compare, ChangeMethod? change)
        where T : class?
    {
        if (list != null)
        {
            QuickSortCore(new VectorAccess<T>(list), index, length, compare, change);
        }
    }

    /// <inheritdoc cref="QuickSort{T}(IList{T}, CompareMethod{T}, ChangeMethod)"/>
    public static void QuickSort<T>(FastVector<T>? list, CompareMethod<T>? compare, ChangeMethod? change)
        where T : class?
    {
        if (list != null)
        {
            QuickSortCore(new FastAccess<T>(list), 0, list.Size(), compare, change);
        }
    }

    /// <inheritdoc cref="QuickSort{T}(IList{T}, int, int, CompareMethod{T}, ChangeMethod)"/>
    public static void QuickSort<T>(FastVector<T>? list, int index, int length, CompareMethod<T>? compare, ChangeMethod? change)
        where T : class?
    {
        if (list != null)
        {
            QuickSortCore(new FastAccess<T>(list), index, length, compare, change);
        }
    }

    // ---- searches ----

    /// <summary>The index of the first element that compares 0 with the key by the default order, else −1.</summary>
    public static int Search<T>(IList<T>? list, T key) => Search(list, key, 0, -1, (CompareMethod<T>?)null);

    /// <summary>The index of the first element for which compare(element, key) is 0, else −1; −1 for no list.</summary>
    /// <exception cref="ArgumentException">No comparer and the elements have no natural order.</exception>
    public static int Search<T>(IList<T>? list, T key, CompareMethod<T>? compare) => Search(list, key, 0, -1, compare);

    /// <summary>As <see cref="Search{T}(IList{T}, T, CompareMethod{T})"/> over a range (−1: to the end); a length of 0 or less gives −1.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The range lies outside the list.</exception>
    public static int Search<T>(IList<T>? list, T key, int index, int length, CompareMethod<T>? compare) =>
        list == null ? -1 : SearchCore(new ListAccess<T>(list), key, index, length, compare);

    /// <inheritdoc cref="Search{T}(IList{T}, T, CompareMethod{T})"/>
    public static int Search<T>(Vector<T>? list, T key, CompareMethod<T>? compare)
        where T : class? => Search(list, key, 0, -1, compare);

    /// <inheritdoc cref="Search{T}(IList{T}, T, int, int, CompareMethod{T})"/>
    public static int Search<T>(Vector<T>? list, T key, int index, int length, CompareMethod<T>? compare)
        where T : class? => list == null ? -1 : SearchCore(new VectorAccess<T>(list), key, index, length, compare);

    /// <inheritdoc cref="Search{T}(IList{T}, T, CompareMethod{T})"/>
    public static int Search<T>(FastVector<T>? list, T key, CompareMethod<T>? compare)
        where T : class? => Search(list, key, 0, -1, compare);

    /// <inheritdoc cref="Search{T}(IList{T}, T, int, int, CompareMethod{T})"/>
    public static int Search<T>(FastVector<T>? list, T key, int index, int length, CompareMethod<T>? compare)
        where T : class? => list == null ? -1 : SearchCore(new FastAccess<T>(list), key, index, length, compare);

    /// <summary>The index of the first element for which <paramref name="equals"/> is true, else −1; −1 for no list.</summary>
    public static int Search<TVal, TKey>(IList<TVal>? list, TKey key, EqualsMethod<TVal, TKey> equals) =>
        Search(list, key, 0, -1, equals);

    /// <summary>As <see cref="Search{TVal, TKey}(IList{TVal}, TKey, EqualsMethod{TVal, TKey})"/> over a range (−1: to the end).</summary>
    /// <exception cref="ArgumentOutOfRangeException">The range lies outside the list.</exception>
    public static int Search<TVal, TKey>(IList<TVal>? list, TKey key, int index, int length, EqualsMethod<TVal, TKey> equals) =>
        list == null ? -1 : SearchCore(new ListAccess<TVal>(list), key, index, length, equals);

    /// <inheritdoc cref="Search{TVal, TKey}(IList{TVal}, TKey, EqualsMethod{TVal, TKey})"/>
    public static int Search<TVal, TKey>(Vector<TVal>? list, TKey key, EqualsMethod<TVal, TKey> equals)
        where TVal : class? => Search(list, key, 0, -1, equals);

    /// <inheritdoc cref="Search{TVal, TKey}(IList{TVal}, TKey, int, int, EqualsMethod{TVal, TKey})"/>
    public static int Search<TVal, TKey>(Vector<TVal>? list, TKey key, int index, int length, EqualsMethod<TVal, TKey> equals)
        where TVal : class? => list == null ? -1 : SearchCore(new VectorAccess<TVal>(list), key, index, length, equals);

    /// <inheritdoc cref="Search{TVal, TKey}(IList{TVal}, TKey, EqualsMethod{TVal, TKey})"/>
    public static int Search<TVal, TKey>(FastVector<TVal>? list, TKey key, EqualsMethod<TVal, TKey> equals)
        where TVal : class? => Search(list, key, 0, -1, equals);

    /// <inheritdoc cref="Search{TVal, TKey}(IList{TVal}, TKey, int, int, EqualsMethod{TVal, TKey})"/>
    public static int Search<TVal, TKey>(FastVector<TVal>? list, TKey key, int index, int length, EqualsMethod<TVal, TKey> equals)
        where TVal : class? => list == null ? -1 : SearchCore(new FastAccess<TVal>(list), key, index, length, equals);

    // ---- arrays ----

    /// <summary>A new array with the same elements (a shallow copy); no array gives no array.</summary>
    [return: NotNullIfNotNull(nameof(ary))]
    public static T[]? Copy<T>(T[]? ary) => ary == null ? null : (T[])ary.Clone();

    /// <summary>
    /// True for the same array, false when only one exists or the lengths differ, else whether every a[i] equals b[i]
    /// by a[i]'s equality (two empty arrays are equal).
    /// </summary>
    /// <exception cref="ArgumentException">An element of <paramref name="a"/> compared is null.</exception>
    public static bool Equals<T>(T[]? a, T[]? b)
    {
        if (ReferenceEquals(a, b))
        {
            return true;
        }
        if (a == null || b == null || a.Length != b.Length)
        {
            return false;
        }
        EqualityComparer<T> eq = EqualityComparer<T>.Default;
        for (int i = 0; i < a.Length; i++)
        {
            if (a[i] is null)
            {
                throw new ArgumentException(
                    "ArrayUtil.Equals: element " + i.ToString(CultureInfo.InvariantCulture) + " of the first array is null",
                    nameof(a));
            }
            if (!eq.Equals(a[i], b[i]))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>A new array of <paramref name="newLength"/> elements holding the first ones of <paramref name="ary"/>; the rest default. No array gives no array.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="newLength"/> is negative.</exception>
    [return: NotNullIfNotNull(nameof(ary))]
    public static T[]? Expand<T>(T[]? ary, int newLength)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(newLength);
        if (ary == null)
        {
            return null;
        }
        var result = new T[newLength];
        Array.Copy(ary, result, Math.Min(ary.Length, newLength));
        return result;
    }

    /// <summary>A new array one longer with <paramref name="item"/> at the end; no array gives no array.</summary>
    [return: NotNullIfNotNull(nameof(ary))]
    public static T[]? Add<T>(T[]? ary, T item) => ary == null ? null : Insert(ary, ary.Length, item);

    /// <summary>A new array one longer with <paramref name="item"/> at <paramref name="index"/>; no array gives no array.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="index"/> lies outside 0 to the length.</exception>
    [return: NotNullIfNotNull(nameof(ary))]
    public static T[]? Insert<T>(T[]? ary, int index, T item)
    {
        if (ary == null)
        {
            return null;
        }
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(index, ary.Length);
        var result = new T[ary.Length + 1];
        Array.Copy(ary, 0, result, 0, index);
        result[index] = item;
        Array.Copy(ary, index, result, index + 1, ary.Length - index);
        return result;
    }

    /// <summary>A new array one shorter without the element at <paramref name="index"/>; no array gives no array.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="index"/> lies outside the array (also for an empty one).</exception>
    [return: NotNullIfNotNull(nameof(ary))]
    public static T[]? Remove<T>(T[]? ary, int index)
    {
        if (ary == null)
        {
            return null;
        }
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, ary.Length);
        var result = new T[ary.Length - 1];
        Array.Copy(ary, 0, result, 0, index);
        Array.Copy(ary, index + 1, result, index, ary.Length - index - 1);
        return result;
    }

    /// <summary>Writes <paramref name="value"/> into every element; nothing for no array.</summary>
    public static void Init<T>(T[]? ary, T value)
    {
        if (ary != null)
        {
            Array.Fill(ary, value);
        }
    }

    /// <summary>Writes <paramref name="value"/> into every element of the list; nothing for no list.</summary>
    public static void Init<T>(IList<T>? list, T value)
    {
        if (list == null)
        {
            return;
        }
        for (int i = 0; i < list.Count; i++)
        {
            list[i] = value;
        }
    }

    /// <summary>Writes <paramref name="value"/> into every element of the vector; nothing for no vector.</summary>
    public static void Init<T>(Vector<T>? list, T value)
        where T : class?
    {
        if (list == null)
        {
            return;
        }
        for (int i = 0; i < list.Size(); i++)
        {
            list.SetElementAt(value, i);
        }
    }

    /// <summary>A rectangular array of nested arrays with the given counts (see <see cref="JTool.MakeArray{T}"/>).</summary>
    public static T? MakeArray<T>(params int[] counts)
        where T : class => JTool.MakeArray<T>(counts);

    /// <summary>
    /// Shuffles with a new generator seeded from the device clock (which tests fix): every position in turn is
    /// swapped with a position drawn from the whole list.
    /// </summary>
    public static void Shuffle<T>(IList<T>? list) => Shuffle(list, new Random(unchecked((int)JSystem.CurrentTimeMillis())));

    /// <summary>As <see cref="Shuffle{T}(IList{T})"/> with the given generator (a seeded one repeats its order).</summary>
    public static void Shuffle<T>(IList<T>? list, Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        if (list == null)
        {
            return;
        }
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            int j = random.Next() % count;
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>Shuffles a vector as <see cref="Shuffle{T}(IList{T}, Random)"/> does.</summary>
    public static void Shuffle<T>(Vector<T>? list, Random random)
        where T : class?
    {
        ArgumentNullException.ThrowIfNull(random);
        if (list == null)
        {
            return;
        }
        int count = list.Size();
        for (int i = 0; i < count; i++)
        {
            Change(list, i, random.Next() % count);
        }
    }

    /// <summary>Swaps two elements of a vector through its element read and write.</summary>
    /// <exception cref="ArgumentOutOfRangeException">An index lies outside the vector.</exception>
    public static void Change<T>(Vector<T> list, int index1, int index2)
        where T : class?
    {
        ArgumentNullException.ThrowIfNull(list);
        T a = list.ElementAt(index1);
        T b = list.ElementAt(index2);
        list.SetElementAt(b, index1);
        list.SetElementAt(a, index2);
    }

    /// <summary>Swaps two slots of a fast vector's array directly.</summary>
    /// <exception cref="IndexOutOfRangeException">A slot lies outside the vector's array.</exception>
    public static void Change<T>(FastVector<T> list, int index1, int index2)
        where T : class?
    {
        ArgumentNullException.ThrowIfNull(list);
        T a = list.ElementAt(index1);
        list.SetElementAt(list.ElementAt(index2), index1);
        list.SetElementAt(a, index2);
    }

    /// <summary>Swaps two elements of a list.</summary>
    /// <exception cref="ArgumentOutOfRangeException">An index lies outside the list.</exception>
    public static void Change<T>(IList<T> list, int index1, int index2)
    {
        ArgumentNullException.ThrowIfNull(list);
        (list[index1], list[index2]) = (list[index2], list[index1]);
    }

    // ---- extremes ----

    /// <summary>The largest value; −2147483648 for an empty array.</summary>
    public static int GetHigh(int[] ary)
    {
        ArgumentNullException.ThrowIfNull(ary);
        int high = int.MinValue;
        foreach (int v in ary)
        {
            high = Math.Max(high, v);
        }
        return high;
    }

    /// <summary>The smallest value; 2147483647 for an empty array.</summary>
    public static int GetLow(int[] ary)
    {
        ArgumentNullException.ThrowIfNull(ary);
        int low = int.MaxValue;
        foreach (int v in ary)
        {
            low = Math.Min(low, v);
        }
        return low;
    }

    /// <summary>The first index of the largest value; −1 for an empty array.</summary>
    public static int GetHighIndex(int[] ary) => ary.Length == 0 ? -1 : Array.IndexOf(ary, GetHigh(ary));

    /// <summary>The first index of the smallest value; −1 for an empty array.</summary>
    public static int GetLowIndex(int[] ary) => ary.Length == 0 ? -1 : Array.IndexOf(ary, GetLow(ary));

    /// <summary>Every index holding the largest value, ascending.</summary>
    public static int[] GetHighIndices(int[] ary) => IndicesOf(ary, GetHigh(ary));

    /// <summary>Every index holding the smallest value, ascending.</summary>
    public static int[] GetLowIndices(int[] ary) => IndicesOf(ary, GetLow(ary));

    // ---- trim area ----

    /// <summary>
    /// The rectangle bounding the cells for which <paramref name="method"/> is false (that may not be trimmed). A grid
    /// in which every cell may be trimmed gives x −1, y −1, width 1, height 1.
    /// </summary>
    public static Rect GetTrimArea(int width, int height, CheckTrimMethod method)
    {
        ArgumentNullException.ThrowIfNull(method);
        int left = -1;
        for (int x = 0; x < width && left < 0; x++)
        {
            if (ColumnHolds(x, height, method))
            {
                left = x;
            }
        }
        int right = -1;
        for (int x = width - 1; x >= 0 && right < 0; x--)
        {
            if (ColumnHolds(x, height, method))
            {
                right = x;
            }
        }
        int top = -1;
        for (int y = 0; y < height && top < 0; y++)
        {
            if (RowHolds(y, width, method))
            {
                top = y;
            }
        }
        int bottom = -1;
        for (int y = height - 1; y >= 0 && bottom < 0; y--)
        {
            if (RowHolds(y, width, method))
            {
                bottom = y;
            }
        }
        return new Rect(left, top, right - left + 1, bottom - top + 1);
    }

    private static bool ColumnHolds(int x, int height, CheckTrimMethod method)
    {
        for (int y = 0; y < height; y++)
        {
            if (!method(x, y))
            {
                return true;
            }
        }
        return false;
    }

    private static bool RowHolds(int y, int width, CheckTrimMethod method)
    {
        for (int x = 0; x < width; x++)
        {
            if (!method(x, y))
            {
                return true;
            }
        }
        return false;
    }

    private static int[] IndicesOf(int[] ary, int value)
    {
        var result = new List<int>();
        for (int i = 0; i < ary.Length; i++)
        {
            if (ary[i] == value)
            {
                result.Add(i);
            }
        }
        return [.. result];
    }
}
