using System.Globalization;
using DuvizUrurary.Lang;

namespace DuvizUrurary.Util;

public static partial class ArrayUtil
{
    /// <summary>
    /// The quicksort's work stack of (left, right) pairs, one per thread. It grows as needed and never shrinks, so
    /// sorting allocates nothing once it has reached its largest size.
    /// </summary>
    [ThreadStatic]
    private static (int Left, int Right)[]? quickBuffer_;

    /// <summary>The number of pairs in use on this thread's stack.</summary>
    [ThreadStatic]
    private static int quickBufferSize_;

    /// <summary>Element access shared by the list kinds, as a struct so the sorts run without boxing or delegates.</summary>
    private interface IAccess<T>
    {
        int Count { get; }

        T this[int index] { get; set; }
    }

    private readonly struct ListAccess<T>(IList<T> list) : IAccess<T>
    {
        public int Count => list.Count;

        public T this[int index]
        {
            get => list[index];
            set => list[index] = value;
        }
    }

    private readonly struct VectorAccess<T>(Vector<T> list) : IAccess<T>
        where T : class?
    {
        public int Count => list.Size();

        public T this[int index]
        {
            get => list.ElementAt(index);
            set => list.SetElementAt(value, index);
        }
    }

    private readonly struct FastAccess<T>(FastVector<T> list) : IAccess<T>
        where T : class?
    {
        public int Count => list.Size();

        public T this[int index]
        {
            get => list.ElementAt(index);
            set => list.SetElementAt(value, index);
        }
    }

    /// <summary>The default comparer of one element type, made on first need and kept.</summary>
    private static class DefaultCompare<T>
    {
        internal static CompareMethod<T>? value_;
    }

    /// <summary>
    /// Applies the range rule: −1 means to the end. False when nothing is to be done (a length below 1).
    /// </summary>
    private static bool Range<TA, T>(TA list, int index, ref int length)
        where TA : IAccess<T>
    {
        int count = list.Count;
        if (length == -1)
        {
            length = count - index;
        }
        if (length < 1)
        {
            return false;
        }
        if (index < 0 || (long)index + length > count)
        {
            throw new ArgumentOutOfRangeException(
                nameof(index),
                "range " + index.ToString(CultureInfo.InvariantCulture) + "+" + length.ToString(CultureInfo.InvariantCulture)
                + " lies outside a list of " + count.ToString(CultureInfo.InvariantCulture));
        }
        return true;
    }

    private static void SortCore<T, TA>(TA list, int index, int length, CompareMethod<T>? compare, ChangeMethod? change)
        where TA : IAccess<T>
    {
        if (!Range<TA, T>(list, index, ref length))
        {
            return;
        }
        compare ??= GetCompareMethod<T, TA>(list);
        int first = index;
        int last = index + length - 1;
        for (int i = first; i < last; i++)
        {
            for (int b = last; b > i; b--)
            {
                if (compare(list[b - 1], list[b]) > 0)
                {
                    Swap<T, TA>(list, b - 1, b, change);
                }
            }
        }
    }

    private static void QuickSortCore<T, TA>(TA list, int index, int length, CompareMethod<T>? compare, ChangeMethod? change)
        where TA : IAccess<T>
    {
        if (!Range<TA, T>(list, index, ref length))
        {
            return;
        }
        compare ??= GetCompareMethod<T, TA>(list);

        // A call works above the pairs of any call still running on this thread (one started from a callback).
        int floor = quickBufferSize_;
        try
        {
            PushQuickBuffer(index, index + length - 1);
            while (quickBufferSize_ > floor)
            {
                quickBufferSize_--;
                (int left, int right) = quickBuffer_![quickBufferSize_];
                if (left >= right)
                {
                    continue;
                }
                int k = left + 1;
                long order = 0;
                for (; k <= right; k++)
                {
                    order = compare(list[left], list[k]);
                    if (order != 0)
                    {
                        break;
                    }
                }
                if (k > right)
                {
                    continue;
                }
                // The pivot is the larger of the first two distinct values, taken by value.
                T pivot = order < 0 ? list[k] : list[left];
                int l = left;
                int r = right;
                while (true)
                {
                    while (l <= right && compare(list[l], pivot) < 0)
                    {
                        l++;
                    }
                    while (r >= left && compare(list[r], pivot) >= 0)
                    {
                        r--;
                    }
                    if (l > r)
                    {
                        break;
                    }
                    Swap<T, TA>(list, l, r, change);
                    l++;
                    r--;
                    if (l > r)
                    {
                        break;
                    }
                }
                PushQuickBuffer(l, right);
                PushQuickBuffer(left, l - 1);
            }
        }
        finally
        {
            quickBufferSize_ = floor;
        }
    }

    private static int SearchCore<T, TA>(TA list, T key, int index, int length, CompareMethod<T>? compare)
        where TA : IAccess<T>
    {
        if (!Range<TA, T>(list, index, ref length))
        {
            return -1;
        }
        compare ??= GetCompareMethod<T, TA>(list);
        for (int i = index; i < index + length; i++)
        {
            if (compare(list[i], key) == 0)
            {
                return i;
            }
        }
        return -1;
    }

    private static int SearchCore<TVal, TKey, TA>(TA list, TKey key, int index, int length, EqualsMethod<TVal, TKey> equals)
        where TA : IAccess<TVal>
    {
        ArgumentNullException.ThrowIfNull(equals);
        if (!Range<TA, TVal>(list, index, ref length))
        {
            return -1;
        }
        for (int i = index; i < index + length; i++)
        {
            if (equals(list[i], key))
            {
                return i;
            }
        }
        return -1;
    }

    private static void Swap<T, TA>(TA list, int x, int y, ChangeMethod? change)
        where TA : IAccess<T>
    {
        if (change != null)
        {
            change(x, y);
            return;
        }
        T a = list[x];
        list[x] = list[y];
        list[y] = a;
    }

    /// <summary>
    /// The default comparer: for strings, nulls first and otherwise the current culture's collation; for other
    /// elements the first argument's natural comparison, provided the list's first element has one.
    /// </summary>
    /// <exception cref="ArgumentException">The list is empty or its first element has no natural order.</exception>
    private static CompareMethod<T> GetCompareMethod<T, TA>(TA list)
        where TA : IAccess<T>
    {
        if (typeof(T) == typeof(string))
        {
            return DefaultCompare<T>.value_ ??= (CompareMethod<T>)(object)new CompareMethod<string?>(CompareStrings);
        }
        if (list.Count == 0 || list[0] is not (IComparable or IComparable<T>))
        {
            throw new ArgumentException(NoCompareMessage);
        }
        return DefaultCompare<T>.value_ ??= (x, y) => Comparer<T>.Default.Compare(x, y);
    }

    private static long CompareStrings(string? x, string? y)
    {
        if (x == null)
        {
            return y == null ? 0 : -1;
        }
        if (y == null)
        {
            return 1;
        }
        return CultureInfo.CurrentCulture.CompareInfo.Compare(x, y);
    }

    /// <summary>Pushes a pair on this thread's quicksort stack, growing it when full.</summary>
    private static void PushQuickBuffer(int v1, int v2)
    {
        (int, int)[] buffer = quickBuffer_ ??= new (int, int)[16];
        if (buffer.Length < quickBufferSize_ + 1)
        {
            Array.Resize(ref buffer, buffer.Length * 2);
            quickBuffer_ = buffer;
        }
        buffer[quickBufferSize_] = (v1, v2);
        quickBufferSize_++;
    }

    /// <summary>The capacity of this thread's quicksort stack, for tests of its reuse.</summary>
    internal static int QuickBufferCapacity => quickBuffer_?.Length ?? 0;
}
