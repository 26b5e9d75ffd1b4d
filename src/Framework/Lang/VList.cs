namespace DuvizUrurary.Lang;

/// <summary>
/// A growable list of <typeparamref name="T"/> with the phone runtime's method names as plain forwards: no casts,
/// no null results. Indices outside the range fail with <see cref="ArgumentOutOfRangeException"/>, also for
/// <see cref="FirstElement"/> and <see cref="LastElement"/> of an empty list.
/// </summary>
public class VList<T> : List<T>
{
    /// <summary>An empty list.</summary>
    public VList()
    {
    }

    /// <summary>An empty list with room for <paramref name="initialCapacity"/> elements.</summary>
    public VList(int initialCapacity)
        : base(initialCapacity)
    {
    }

    /// <summary>As <see cref="VList{T}(int)"/>; the increment has no effect.</summary>
    public VList(int initialCapacity, int capacityIncrement)
        : base(initialCapacity)
    {
        _ = capacityIncrement;
    }

    /// <summary>A list holding the elements of <paramref name="list"/> in order.</summary>
    public VList(IEnumerable<T> list)
        : base(list)
    {
    }

    /// <summary>Appends <paramref name="obj"/>.</summary>
    public void AddElement(T obj) => Add(obj);

    /// <summary>The element at <paramref name="index"/>.</summary>
    public T Get(int index) => this[index];

    /// <summary>The element at <paramref name="index"/>.</summary>
    public T ElementAt(int index) => this[index];

    /// <summary>The first element; an empty list fails.</summary>
    public T FirstElement() => this[0];

    /// <summary>The last element; an empty list fails.</summary>
    public T LastElement() => this[Count - 1];

    /// <summary>Inserts before <paramref name="index"/>; <see cref="Size"/> appends.</summary>
    public void InsertElementAt(T obj, int index) => Insert(index, obj);

    /// <summary>Whether the list has no elements.</summary>
    public bool IsEmpty() => Count == 0;

    /// <summary>Removes every element.</summary>
    public void RemoveAllElements() => Clear();

    /// <summary>Removes the first element equal to <paramref name="obj"/>; true when found.</summary>
    public bool RemoveElement(T obj) => base.Remove(obj);

    /// <summary>Removes the element at <paramref name="index"/>.</summary>
    public void Remove(int index) => RemoveAt(index);

    /// <summary>Removes the element at <paramref name="index"/>.</summary>
    public void RemoveElementAt(int index) => RemoveAt(index);

    /// <summary>Replaces the element at <paramref name="index"/>.</summary>
    public void Set(T obj, int index) => this[index] = obj;

    /// <summary>Replaces the element at <paramref name="index"/>.</summary>
    public void SetElementAt(T obj, int index) => this[index] = obj;

    /// <summary>The number of elements.</summary>
    public int Size() => Count;
}
