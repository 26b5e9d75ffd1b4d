using System.Collections;

namespace DuvizUrurary.Lang;

/// <summary>
/// A light array-backed list with linear growth and unchecked reads: <see cref="ElementAt"/> is one array read,
/// checked against the array's length only, not against the count. Slots past the count are not elements and
/// may still hold former elements (see <see cref="RemoveAllElementsKeep"/>, for buffers refilled every frame).
/// </summary>
/// <remarks>
/// Slot indices outside the array fail with <see cref="IndexOutOfRangeException"/>, as an array read does; a
/// vector without an array therefore fails on any slot access. Not safe for simultaneous use from several threads.
/// </remarks>
public class FastVector<T> : IEnumerable<T> where T : class?
{
    /// <summary>Slots added when the array is full.</summary>
    protected int capacityIncrement;

    /// <summary>The number of elements.</summary>
    protected int elementCount;

    /// <summary>The backing array; empty when the vector has none.</summary>
    protected T[] elementData;

    /// <summary>The length of <see cref="elementData"/>, reported as the capacity.</summary>
    protected int bufSize_;

    /// <summary>No array, count 0, capacity 0, increment 2.</summary>
    public FastVector()
        : this(0, 2)
    {
    }

    /// <summary>Increment 2; an array of <paramref name="initialCapacity"/> slots when it is at least 1.</summary>
    public FastVector(int initialCapacity)
        : this(initialCapacity, 2)
    {
    }

    /// <summary>An array of <paramref name="initialCapacity"/> slots when it is at least 1, and the given increment.</summary>
    public FastVector(int initialCapacity, int capacityIncrement)
    {
        this.capacityIncrement = capacityIncrement;
        elementData = initialCapacity >= 1 ? new T[initialCapacity] : [];
        bufSize_ = elementData.Length;
    }

    /// <summary>The number of elements.</summary>
    public int Size() => elementCount;

    /// <summary>The length of the backing array.</summary>
    public int Capacity() => bufSize_;

    /// <summary>Whether the count is 0.</summary>
    public bool IsEmpty() => elementCount == 0;

    /// <summary>Appends <paramref name="obj"/>, growing the array by the increment when it is full.</summary>
    public void AddElement(T obj)
    {
        GrowForOneMore();
        elementData[elementCount] = obj;
        elementCount++;
    }

    /// <summary>Appends <paramref name="obj"/>.</summary>
    public void Add(T obj) => AddElement(obj);

    /// <summary>
    /// Inserts <paramref name="obj"/> at <paramref name="index"/>, moving later elements up; <see cref="Size"/>
    /// appends. An index outside 0 to <see cref="Size"/> fails before anything changes.
    /// </summary>
    public void InsertElementAt(T obj, int index)
    {
        // Beyond the count the object would land in a slot that is no element while the count still grew.
        if ((uint)index > (uint)elementCount)
        {
            throw new IndexOutOfRangeException($"insert index {index} outside 0 to {elementCount}");
        }
        GrowForOneMore();
        T[] data = elementData;
        for (int s = elementCount; s > index; s--)
        {
            data[s] = data[s - 1];
        }
        data[index] = obj;
        elementCount++;
    }

    /// <summary>The content of slot <paramref name="index"/>, checked against the array's length only.</summary>
    public T ElementAt(int index) => elementData[index];

    /// <summary>Writes slot <paramref name="index"/>, checked against the array's length only; the count is unchanged.</summary>
    public void SetElementAt(T obj, int index) => elementData[index] = obj;

    /// <summary>Slot 0, without checking the count.</summary>
    public T FirstElement() => elementData[0];

    /// <summary>The last element; an empty vector fails.</summary>
    public T LastElement() => elementData[elementCount - 1];

    /// <summary>Whether an element is <paramref name="elem"/> itself or equal to it by its own equality.</summary>
    public bool Contains(T elem) => IndexOf(elem, 0) >= 0;

    /// <summary>Index of the first element that is or equals <paramref name="elem"/>, −1 when none.</summary>
    public int IndexOf(T elem) => IndexOf(elem, 0);

    /// <summary>
    /// The same search from <paramref name="index"/> up to the count; an index at or beyond the count gives −1, a
    /// negative one fails.
    /// </summary>
    public int IndexOf(T elem, int index)
    {
        ThrowIfNegative(index);
        T[] data = elementData;
        for (int i = index; i < elementCount; i++)
        {
            T e = data[i];
            if (ReferenceEquals(e, elem) || (elem is not null && elem.Equals(e)))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Index of the last element that is or equals <paramref name="elem"/>, −1 when none.</summary>
    public int LastIndexOf(T elem) => LastIndexOf(elem, elementCount - 1);

    /// <summary>
    /// The same search backward from slot <paramref name="index"/> (slots past the count included when the index
    /// points there); a negative index gives −1, one at or beyond the array's length fails.
    /// </summary>
    public int LastIndexOf(T elem, int index)
    {
        T[] data = elementData;
        for (int i = index; i >= 0; i--)
        {
            T e = data[i];
            if (ReferenceEquals(e, elem) || (elem is not null && elem.Equals(e)))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Whether <paramref name="elem"/> itself is an element (identity only, no equality call).</summary>
    public bool ContainsFast(T elem) => IndexOfFast(elem, 0) >= 0;

    /// <summary>Index of <paramref name="elem"/> itself, −1 when absent.</summary>
    public int IndexOfFast(T elem) => IndexOfFast(elem, 0);

    /// <summary>
    /// Index of <paramref name="elem"/> itself from <paramref name="index"/> on; at or beyond the count −1, negative
    /// fails.
    /// </summary>
    public int IndexOfFast(T elem, int index)
    {
        ThrowIfNegative(index);
        T[] data = elementData;
        for (int i = index; i < elementCount; i++)
        {
            if (ReferenceEquals(data[i], elem))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Index of the last slot holding <paramref name="elem"/> itself, −1 when absent.</summary>
    public int LastIndexOfFast(T elem) => LastIndexOfFast(elem, elementCount - 1);

    /// <summary>Backward identity search from slot <paramref name="index"/>; a negative index gives −1.</summary>
    public int LastIndexOfFast(T elem, int index)
    {
        T[] data = elementData;
        for (int i = index; i >= 0; i--)
        {
            if (ReferenceEquals(data[i], elem))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Removes the first element that is or equals <paramref name="obj"/>; true when found.</summary>
    public bool RemoveElement(T obj)
    {
        int i = IndexOf(obj, 0);
        if (i < 0)
        {
            return false;
        }
        RemoveElementAt(i);
        return true;
    }

    /// <summary>Removes the first element that is or equals <paramref name="obj"/>; true when found.</summary>
    public bool Remove(T obj) => RemoveElement(obj);

    /// <summary>Removes the first slot holding <paramref name="obj"/> itself; true when found.</summary>
    public bool RemoveElementFast(T obj)
    {
        int i = IndexOfFast(obj, 0);
        if (i < 0)
        {
            return false;
        }
        RemoveElementAt(i);
        return true;
    }

    /// <summary>
    /// Removes the element at <paramref name="index"/> and moves the later ones down. The slot just past the new
    /// count keeps its reference to the former last element. An index that is not an element fails before
    /// anything changes.
    /// </summary>
    public void RemoveElementAt(int index)
    {
        // Checked against the count as well as the array: removing a slot that is no element would lower the
        // count all the same, dropping the last element or driving the count below zero.
        if ((uint)index >= (uint)elementCount)
        {
            throw new IndexOutOfRangeException($"index {index} is not an element of a vector of size {elementCount}");
        }
        T[] data = elementData;
        data[index] = default!;
        for (int i = index + 1; i < elementCount; i++)
        {
            data[i - 1] = data[i];
        }
        elementCount--;
    }

    /// <summary>Removes the element at <paramref name="index"/>.</summary>
    public void Remove(int index) => RemoveElementAt(index);

    /// <summary>Clears every slot and drops the array; count and capacity become 0.</summary>
    public void RemoveAllElements()
    {
        Array.Clear(elementData);
        elementData = [];
        bufSize_ = 0;
        elementCount = 0;
    }

    /// <summary>Clears every slot and drops the array.</summary>
    public void RemoveAll() => RemoveAllElements();

    /// <summary>Clears every slot and drops the array.</summary>
    public void Clear() => RemoveAllElements();

    /// <summary>Sets the count to 0; the array and every slot stay as they are.</summary>
    public void RemoveAllElementsKeep() => elementCount = 0;

    /// <summary>
    /// Beyond the capacity: a new array of exactly <paramref name="newSize"/> slots (new slots null). Between the
    /// count and the capacity: only the count changes, so the old slot contents become elements. Below the count:
    /// a new array of exactly <paramref name="newSize"/> slots. Capacity and count follow. Negative fails.
    /// </summary>
    public void SetSize(int newSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(newSize);
        if (newSize > bufSize_)
        {
            Reallocate(newSize, elementCount);
        }
        else if (newSize < elementCount)
        {
            Reallocate(newSize, newSize);
        }
        elementCount = newSize;
    }

    /// <summary>Shrinks the array to the count (no array when the count is 0).</summary>
    public void TrimToSize()
    {
        if (elementCount == bufSize_)
        {
            return;
        }
        Reallocate(elementCount, elementCount);
    }

    /// <summary>
    /// Copies the elements into <paramref name="anArray"/> from index 0; a shorter target fails after the elements
    /// that fit.
    /// </summary>
    public void CopyInto(T[] anArray)
    {
        ArgumentNullException.ThrowIfNull(anArray);
        for (int i = 0; i < elementCount; i++)
        {
            anArray[i] = elementData[i];
        }
    }

    /// <summary>Reserves room for <paramref name="minCapacity"/> slots when the array is smaller.</summary>
    public void EnsureCapacity(int minCapacity)
    {
        if (minCapacity > bufSize_)
        {
            Reallocate(minCapacity, elementCount);
        }
    }

    /// <summary>The type's text followed by ":size=" and the capacity.</summary>
    public override string ToString() => base.ToString() + ":size=" + bufSize_;

    /// <summary>The elements from 0 to <see cref="Size"/> − 1, read live: changes during the iteration are seen.</summary>
    public IEnumerator<T> GetEnumerator()
    {
        for (int i = 0; i < elementCount; i++)
        {
            yield return elementData[i];
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private static void ThrowIfNegative(int index)
    {
        if (index < 0)
        {
            throw new IndexOutOfRangeException($"search index {index} is negative");
        }
    }

    private void GrowForOneMore()
    {
        if (bufSize_ >= elementCount + 1)
        {
            return;
        }
        int newSize = bufSize_ + capacityIncrement;
        if (newSize <= bufSize_)
        {
            throw new IndexOutOfRangeException(
                $"vector full at {bufSize_} slots and its increment {capacityIncrement} adds none");
        }
        var data = new T[newSize];
        if (bufSize_ > 0)
        {
            Array.Copy(elementData, data, bufSize_);
        }
        elementData = data;
        bufSize_ = newSize;
    }

    private void Reallocate(int slots, int keep)
    {
        T[] data = slots == 0 ? [] : new T[slots];
        Array.Copy(elementData, data, keep);
        elementData = data;
        bufSize_ = slots;
    }
}

/// <summary>The untyped light vector.</summary>
public class FastVector : FastVector<object?>
{
    /// <summary>No array, count 0, capacity 0, increment 2.</summary>
    public FastVector()
    {
    }
}
