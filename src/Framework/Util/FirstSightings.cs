namespace DuvizUrurary.Util;

/// <summary>
/// The keys seen so far, for work done only the first time a key turns up, such as logging a missing picture once
/// however many frames ask for it. Asking about a key already seen takes no lock and allocates nothing, so a frame
/// that meets the same miss over and over pays only a set look-up: readers read a set that is never changed once it
/// is published. The first sighting of a key copies the set with the key added and publishes the copy under the
/// lock, which suits keys that are few; every thread sees each key's first sighting exactly once between clears.
/// </summary>
/// <typeparam name="T">The key.</typeparam>
public sealed class FirstSightings<T>
    where T : notnull
{
    private readonly Lock gate_ = new();
    private readonly IEqualityComparer<T>? comparer_;
    private HashSet<T> seen_;

    /// <summary>An empty set comparing keys with <paramref name="comparer"/> (the default comparer when none).</summary>
    public FirstSightings(IEqualityComparer<T>? comparer = null)
    {
        comparer_ = comparer;
        seen_ = new HashSet<T>(comparer);
    }

    /// <summary>The number of keys seen since the last clear.</summary>
    public int Count => Volatile.Read(ref seen_).Count;

    /// <summary>Whether <paramref name="key"/> has been seen since the last clear.</summary>
    public bool Contains(T key) => Volatile.Read(ref seen_).Contains(key);

    /// <summary>
    /// Records <paramref name="key"/> as seen; true only for the call that saw it first since the last clear, also
    /// when several threads see it at once.
    /// </summary>
    public bool Sight(T key)
    {
        if (Volatile.Read(ref seen_).Contains(key))
        {
            return false;
        }
        lock (gate_)
        {
            HashSet<T> seen = seen_;
            if (seen.Contains(key))
            {
                return false;
            }
            var grown = new HashSet<T>(seen, comparer_) { key };
            Volatile.Write(ref seen_, grown);
            return true;
        }
    }

    /// <summary>Forgets every key: each is seen for the first time again.</summary>
    public void Clear()
    {
        lock (gate_)
        {
            Volatile.Write(ref seen_, new HashSet<T>(comparer_));
        }
    }
}
