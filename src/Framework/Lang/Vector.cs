using System.Collections;
using System.Runtime.CompilerServices;

namespace DuvizUrurary.Lang;

/// <summary>A vector handle: gives access to the list it shares with other handles.</summary>
public interface IVector
{
    /// <summary>The list of object references behind the handle.</summary>
    List<object?> List { get; }
}

/// <summary>
/// The framework's growable list under the phone runtime's method names. The handle keeps a list of object
/// references and casts to <typeparamref name="T"/> on every read: a null element reads as null, an element of
/// another type fails with <see cref="InvalidCastException"/>. Several handles may share one list; two handles are
/// equal exactly when they share it.
/// </summary>
/// <remarks>
/// Indices outside the range fail with <see cref="ArgumentOutOfRangeException"/> before anything changes. Changing
/// the vector while it is being iterated makes the iteration's next step fail with
/// <see cref="InvalidOperationException"/>. Not safe for simultaneous use from several threads.
/// </remarks>
public class Vector<T> : IVector, IEnumerable<T> where T : class?
{
    private readonly List<object?> list_;

    /// <summary>A new handle over a new empty list.</summary>
    public Vector()
    {
        list_ = [];
    }

    /// <summary>A new empty list with room for <paramref name="initialCapacity"/> elements; negative fails.</summary>
    public Vector(int initialCapacity)
    {
        list_ = new List<object?>(initialCapacity);
    }

    /// <summary>As <see cref="Vector{T}(int)"/>; the increment has no effect.</summary>
    public Vector(int initialCapacity, int capacityIncrement)
        : this(initialCapacity)
    {
        _ = capacityIncrement;
    }

    /// <summary>A handle over an existing list (the conversion to the untyped form).</summary>
    private protected Vector(List<object?> list)
    {
        list_ = list;
    }

    /// <inheritdoc/>
    public List<object?> List => list_;

    /// <summary>The number of elements.</summary>
    public int Size() => list_.Count;

    /// <summary>Whether the vector has no elements.</summary>
    public bool IsEmpty() => list_.Count == 0;

    /// <summary>The element at <paramref name="index"/>.</summary>
    public T ElementAt(int index) => (T)list_[index]!;

    /// <summary>The element at <paramref name="index"/>.</summary>
    public T Get(int index) => (T)list_[index]!;

    /// <summary>The first element; null when the vector is empty.</summary>
    public T? FirstElement() => list_.Count == 0 ? null : (T?)list_[0];

    /// <summary>The last element; null when the vector is empty.</summary>
    public T? LastElement() => list_.Count == 0 ? null : (T?)list_[^1];

    /// <summary>Appends <paramref name="obj"/> (null allowed).</summary>
    public void AddElement(T obj) => list_.Add(obj);

    /// <summary>Appends <paramref name="obj"/> (null allowed).</summary>
    public void Add(T obj) => list_.Add(obj);

    /// <summary>Inserts before <paramref name="index"/>; <see cref="Size"/> appends.</summary>
    public void InsertElementAt(T obj, int index) => list_.Insert(index, obj);

    /// <summary>Inserts before <paramref name="index"/> (note the argument order, unlike <see cref="InsertElementAt"/>).</summary>
    public void Add(int index, T obj) => list_.Insert(index, obj);

    /// <summary>Replaces the element at <paramref name="index"/>.</summary>
    public void SetElementAt(T obj, int index) => list_[index] = obj;

    /// <summary>Replaces the element at <paramref name="index"/>.</summary>
    public void Set(T obj, int index) => list_[index] = obj;

    /// <summary>Removes the element at <paramref name="index"/>; later elements move down.</summary>
    public void RemoveElementAt(int index) => list_.RemoveAt(index);

    /// <summary>Removes the element at <paramref name="index"/>; later elements move down.</summary>
    public void Remove(int index) => list_.RemoveAt(index);

    /// <summary>Removes the first element equal to <paramref name="obj"/>; true when one was removed.</summary>
    public bool RemoveElement(T obj) => list_.Remove(obj);

    /// <summary>Removes the first element equal to <paramref name="obj"/>; true when one was removed.</summary>
    public bool Remove(T obj) => list_.Remove(obj);

    /// <summary>Removes every element.</summary>
    public void RemoveAllElements() => list_.Clear();

    /// <summary>Removes every element.</summary>
    public void Clear() => list_.Clear();

    /// <summary>Whether an element equal to <paramref name="elem"/> is present.</summary>
    public bool Contains(T elem) => list_.Contains(elem);

    /// <summary>Index of the first element equal to <paramref name="elem"/>, −1 when none.</summary>
    public int IndexOf(T elem) => list_.IndexOf(elem);

    /// <summary>
    /// Index of the first equal element from <paramref name="index"/> on; <see cref="Size"/> gives −1, outside 0 to
    /// <see cref="Size"/> fails.
    /// </summary>
    public int IndexOf(T elem, int index) => list_.IndexOf(elem, index);

    /// <summary>Index of the last element equal to <paramref name="elem"/>, −1 when none.</summary>
    public int LastIndexOf(T elem) => list_.LastIndexOf(elem);

    /// <summary>
    /// Index of the last equal element searching backward from <paramref name="index"/> inclusive; −1 for an empty
    /// vector, otherwise an index outside 0 to <see cref="Size"/> − 1 fails.
    /// </summary>
    public int LastIndexOf(T elem, int index)
    {
        if (list_.Count == 0)
        {
            return -1;
        }
        if ((uint)index >= (uint)list_.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"outside a vector of size {list_.Count}");
        }
        return list_.LastIndexOf(elem, index);
    }

    /// <summary>
    /// Appends null elements or removes elements from the end until <see cref="Size"/> is <paramref name="newSize"/>.
    /// A negative size fails before anything is removed.
    /// </summary>
    public void SetSize(int newSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(newSize);
        while (list_.Count < newSize)
        {
            list_.Add(null);
        }
        if (newSize < list_.Count)
        {
            list_.RemoveRange(newSize, list_.Count - newSize);
        }
    }

    /// <summary>A new array of the elements in order.</summary>
    public T[] ToArray()
    {
        var array = new T[list_.Count];
        for (int i = 0; i < array.Length; i++)
        {
            array[i] = (T)list_[i]!;
        }
        return array;
    }

    /// <summary>Copies the first min(array length, <see cref="Size"/>) elements into <paramref name="anArray"/>; no array copies nothing.</summary>
    public void CopyInto(T[]? anArray)
    {
        if (anArray is null)
        {
            return;
        }
        int n = Math.Min(anArray.Length, list_.Count);
        for (int i = 0; i < n; i++)
        {
            anArray[i] = (T)list_[i]!;
        }
    }

    /// <summary>The room reserved in the list.</summary>
    public int Capacity() => list_.Capacity;

    /// <summary>Raises the reserved room to <paramref name="minCapacity"/> when smaller.</summary>
    public void EnsureCapacity(int minCapacity)
    {
        if (minCapacity > list_.Capacity)
        {
            list_.Capacity = minCapacity;
        }
    }

    /// <summary>Lowers the reserved room to <see cref="Size"/>.</summary>
    public void TrimToSize() => list_.Capacity = list_.Count;

    /// <summary>The elements in index order; a change during the iteration fails its next step, and reset is not supported.</summary>
    public IEnumerator<T> GetEnumerator()
    {
        foreach (object? o in list_)
        {
            yield return (T)o!;
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>True for another handle over the same list, or for this very handle.</summary>
    public override bool Equals(object? obj) =>
        obj is IVector other ? ReferenceEquals(other.List, list_) : ReferenceEquals(obj, this);

    /// <summary>The identity hash of the shared list, so that equal handles hash alike.</summary>
    public override int GetHashCode() => RuntimeHelpers.GetHashCode(list_);

    /// <summary>The list's own text.</summary>
    public override string ToString() => list_.ToString() ?? string.Empty;

    /// <summary>A new untyped handle over the same list.</summary>
    public static implicit operator Vector(Vector<T> v)
    {
        ArgumentNullException.ThrowIfNull(v);
        return v as Vector ?? new Vector(v.list_);
    }

    /// <summary>When both exist: whether they share one list; otherwise whether both are null.</summary>
    public static bool operator ==(Vector<T>? a, Vector? b) =>
        a is null || b is null ? a is null && b is null : ReferenceEquals(a.list_, b.List);

    /// <summary>The negation of <c>==</c>.</summary>
    public static bool operator !=(Vector<T>? a, Vector? b) => !(a == b);
}

/// <summary>The untyped vector: elements of any reference type.</summary>
public class Vector : Vector<object?>
{
    /// <summary>A new handle over a new empty list.</summary>
    public Vector()
    {
    }

    /// <summary>A new empty list with room for <paramref name="initialCapacity"/> elements; negative fails.</summary>
    public Vector(int initialCapacity)
        : base(initialCapacity)
    {
    }

    /// <summary>As <see cref="Vector(int)"/>; the increment has no effect.</summary>
    public Vector(int initialCapacity, int capacityIncrement)
        : base(initialCapacity, capacityIncrement)
    {
    }

    internal Vector(List<object?> list)
        : base(list)
    {
    }

    /// <summary>True for another handle over the same list, or for this very handle.</summary>
    public override bool Equals(object? obj) => base.Equals(obj);

    /// <summary>The identity hash of the shared list.</summary>
    public override int GetHashCode() => base.GetHashCode();
}
