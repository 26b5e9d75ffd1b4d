using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using TestSupport;

namespace Framework.Tests.Clock;

/// <summary>
/// A sleep that lasts until the test lets it end: each call is recorded and reported, then waits for one step. Once
/// disposed, sleeps end at once. Every wait has a time-out, so a fault fails the test instead of hanging it.
/// </summary>
internal sealed class SteppedSleep : IDisposable
{
    // Not disposed: Dispose opens the sleep, and a sleep that comes later still signals both.
    [SuppressMessage("Usage", "CA2213", Justification = "Still signalled after Dispose.")]
    private readonly SemaphoreSlim arrived_ = new(0);
    [SuppressMessage("Usage", "CA2213", Justification = "Still signalled after Dispose.")]
    private readonly SemaphoreSlim steps_ = new(0);
    private volatile bool open_;

    /// <summary>The lengths asked for, in order.</summary>
    public ConcurrentQueue<long> Requests { get; } = new();

    /// <summary>The threads that slept here.</summary>
    public ConcurrentDictionary<int, bool> Threads { get; } = new();

    public void Sleep(long ms)
    {
        Requests.Enqueue(ms);
        Threads[Environment.CurrentManagedThreadId] = true;
        arrived_.Release();
        if (!open_ && !steps_.Wait(Wait.Timeout))
        {
            throw new TimeoutException("The test never ended this sleep");
        }
    }

    /// <summary>Waits until a sleep has begun.</summary>
    public void WaitArrival()
    {
        if (!arrived_.Wait(Wait.Timeout))
        {
            throw new TimeoutException("No sleep began in time");
        }
    }

    /// <summary>Ends the current sleep.</summary>
    public void Release() => steps_.Release();

    /// <summary>Ends the current sleep and waits until the next one has begun.</summary>
    public void Step()
    {
        Release();
        WaitArrival();
    }

    public void Dispose()
    {
        open_ = true;
        steps_.Release(1000);
    }
}
