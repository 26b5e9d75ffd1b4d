namespace DuvizUrurary.Graphics;

/// <summary>
/// A stack whose entries are kept and reused: a push writes at the count and adds an entry only when the list is
/// that short, a pop only lowers the count, so a steady frame allocates nothing and a reset is setting the count to 0.
/// </summary>
public sealed class CountStack<T>
    where T : class
{
    private readonly List<T> entries_ = [];
    private readonly Func<T> make_;

    /// <summary>A stack whose new entries come from <paramref name="make"/>.</summary>
    public CountStack(Func<T> make)
    {
        make_ = make ?? throw new ArgumentNullException(nameof(make));
    }

    /// <summary>How many entries are pushed.</summary>
    public int Count { get; private set; }

    /// <summary>The entry at the count, made when missing, and the count raised: the caller fills it.</summary>
    public T Push()
    {
        if (Count == entries_.Count)
        {
            entries_.Add(make_());
        }

        return entries_[Count++];
    }

    /// <summary>Lowers the count and hands out the entry it uncovered; false on an empty stack.</summary>
    public bool TryPop([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? entry)
    {
        if (Count == 0)
        {
            entry = null;
            return false;
        }

        entry = entries_[--Count];
        return true;
    }

    /// <summary>The innermost pushed entry; null when none is pushed.</summary>
    public T? Peek() => Count == 0 ? null : entries_[Count - 1];

    /// <summary>Empties the stack; its entries stay for reuse.</summary>
    public void Clear() => Count = 0;
}
