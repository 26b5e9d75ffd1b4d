namespace FightingClub.Server;

/// <summary>
/// How many users one client address may register in a minute, so that no client can grow the database without
/// bound. Kept in memory only: a restart forgets the counts.
/// </summary>
internal sealed class RegistrationLimit(int perMinute)
{
    private const long MinuteMs = 60_000;

    private readonly Lock lock_ = new();
    private readonly Dictionary<string, Queue<long>> times_ = new(StringComparer.Ordinal);

    /// <summary>Counts one registration of <paramref name="client"/> at <paramref name="now"/> (ms); past the limit raises the refusal.</summary>
    public void Take(string client, long now)
    {
        lock (lock_)
        {
            // Addresses whose last registration left the window are forgotten, so the table stays as small as the
            // set of recent registrants.
            foreach ((string address, Queue<long> times) in times_)
            {
                while (times.Count > 0 && times.Peek() <= now - MinuteMs)
                {
                    times.Dequeue();
                }
                if (times.Count == 0)
                {
                    times_.Remove(address);
                }
            }
            if (!times_.TryGetValue(client, out Queue<long>? own))
            {
                own = new Queue<long>();
                times_[client] = own;
            }
            if (own.Count >= perMinute)
            {
                throw NgException.TooManyRegistrations();
            }
            own.Enqueue(now);
        }
    }
}
