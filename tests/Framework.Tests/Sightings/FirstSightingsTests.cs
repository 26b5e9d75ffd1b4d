using DuvizUrurary.Util;

namespace Framework.Tests.Sightings;

/// <summary>
/// The set of keys seen so far: each key's first sighting is reported once between clears, to one thread only when
/// several see it at once, and the comparer it was made with holds after the set has grown.
/// </summary>
public sealed class FirstSightingsTests
{
    [Fact]
    public void A_key_is_first_seen_once_until_the_set_is_cleared()
    {
        var seen = new FirstSightings<(object What, int Index)>();
        object sheet = new();

        Assert.Equal([true, false, true, true, false], new[]
        {
            seen.Sight(("com", 3)),
            seen.Sight(("com", 3)),
            seen.Sight(("com", 4)),
            seen.Sight((sheet, 3)),
            seen.Sight((sheet, 3)),
        });
        Assert.Equal(3, seen.Count);
        Assert.True(seen.Contains(("com", 4)));
        Assert.False(seen.Contains(("num", 4)));

        seen.Clear();
        Assert.Equal(0, seen.Count);
        Assert.False(seen.Contains(("com", 3)));
        Assert.True(seen.Sight(("com", 3)));
    }

    [Fact]
    public void The_comparer_holds_for_every_key_added_after_the_first()
    {
        var seen = new FirstSightings<string>(StringComparer.OrdinalIgnoreCase);
        Assert.True(seen.Sight("alpha"));
        Assert.True(seen.Sight("beta"));
        Assert.False(seen.Sight("ALPHA"));
        Assert.False(seen.Sight("Beta"));
        seen.Clear();
        Assert.True(seen.Sight("Alpha"));
        Assert.False(seen.Sight("alpha"));
    }

    [Fact]
    public void Threads_seeing_the_same_keys_at_once_get_one_first_sighting_per_key()
    {
        const int Threads = 8, Keys = 200;
        var seen = new FirstSightings<int>();
        var start = new Barrier(Threads);
        int[] firsts = new int[Keys];
        int late = 0;
        var workers = Enumerable.Range(0, Threads).Select(t => new Thread(() =>
        {
            if (!start.SignalAndWait(TimeSpan.FromSeconds(30)))
            {
                Interlocked.Increment(ref late);
                return;
            }
            for (int i = 0; i < Keys; i++)
            {
                // Each thread walks the keys from another place, so that first sightings and repeats mix.
                int key = (i + (t * 25)) % Keys;
                if (seen.Sight(key))
                {
                    Interlocked.Increment(ref firsts[key]);
                }
            }
        })).ToArray();
        foreach (Thread worker in workers)
        {
            worker.Start();
        }
        foreach (Thread worker in workers)
        {
            Assert.True(worker.Join(TimeSpan.FromSeconds(30)));
        }

        Assert.Equal(0, late);
        Assert.All(firsts, count => Assert.Equal(1, count));
        Assert.Equal(Keys, seen.Count);
    }
}
