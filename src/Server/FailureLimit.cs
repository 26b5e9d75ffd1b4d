namespace FightingClub.Server;

/// <summary>
/// How many failed attempts each key (a client address, a checked user) may make in a minute, so that no one can
/// guess codes without bound and no one's failures lock out anyone else. Kept in memory only: a restart forgets the
/// counts.
/// </summary>
internal sealed class FailureLimit(int perMinute)
{
    private const long MinuteMs = 60_000;

    private readonly Lock lock_ = new();
    private readonly Dictionary<string, Queue<long>> times_ = new(StringComparer.Ordinal);

    /// <summary>Raises the refusal when any of <paramref name="keys"/> has used up its failures of the minute before <paramref name="now"/>.</summary>
    public void Check(long now, params ReadOnlySpan<string> keys)
    {
        lock (lock_)
        {
            Forget(now);
            foreach (string key in keys)
            {
                if (times_.TryGetValue(key, out Queue<long>? own) && own.Count >= perMinute)
                {
                    throw NgException.BadAuth();
                }
            }
        }
    }

    /// <summary>Counts one failure at <paramref name="now"/> for each of <paramref name="keys"/>.</summary>
    public void Count(long now, params ReadOnlySpan<string> keys)
    {
        lock (lock_)
        {
            Forget(now);
            foreach (string key in keys)
            {
                if (!times_.TryGetValue(key, out Queue<long>? own))
                {
                    own = new Queue<long>();
                    times_[key] = own;
                }
                own.Enqueue(now);
            }
        }
    }

    // Keys whose last failure left the window are forgotten, so the table stays as small as the set of recent failers.
    private void Forget(long now)
    {
        foreach ((string key, Queue<long> times) in times_)
        {
            while (times.Count > 0 && times.Peek() <= now - MinuteMs)
            {
                times.Dequeue();
            }
            if (times.Count == 0)
            {
                times_.Remove(key);
            }
        }
    }
}
