/*
 * Drives the delayed-post handler one watcher sleep at a time. The constructor ties the system
 * clock to now_ and gives the handler Sleep as its way to wait, so time moves by Advance and a
 * sleep ends through sleep_. A test posts, waits for the watcher to arrive at its sleep, which
 * shows that the pass before it is done, and then checks the lengths asked for. Actions handed on
 * stay queued until the host runs a frame, and then leave their trace in ran_.
 */
using System.Collections.Concurrent;
using DuvizUrurary.Lang;
using Framework.Tests.Clock;
using Framework.Tests.Support;
using AppHandler = DuvizUrurary.App.Handler;
using Wait = TestSupport.Wait;

namespace Framework.Tests.Handler;

/// <summary>
/// The delayed message handler on a fake device clock, with a watcher whose sleeps last until the test ends them;
/// the actions it hands on run on the host's main thread.
/// </summary>
[Collection(FrameworkGlobals.Name)]
public sealed class HandlerTests : HostedApplicationTest
{
    private readonly SteppedSleep sleep_ = new();
    private readonly ConcurrentQueue<string> ran_ = new();
    private readonly AppHandler handler_;
    /// <summary>
    /// Shared by the test and the watcher thread, so it is accessed through Interlocked, which
    /// keeps a 64-bit value whole.
    /// </summary>
    private long now_ = 1_000_000;
    private volatile bool closed_;
    private volatile bool failNextSleep_;

    public HandlerTests()
    {
        JSystem.SetClock(() => Interlocked.Read(ref now_));
        handler_ = new AppHandler(Sleep);
    }

    private long Now => Interlocked.Read(ref now_);

    public override void Dispose()
    {
        // A watcher still sleeping ends at its sleep, as it does when the application terminates.
        closed_ = true;
        // closed_ has to be set before this: a watcher let out of its sleep here must find it true
        // and throw, or the join would wait for nothing.
        sleep_.Dispose();
        handler_.Watcher?.PlatformThread?.Join(Wait.Timeout);
        base.Dispose();
    }

    /// <summary>
    /// A due time at or before now goes out in the first pass. The post leaves the handler's count
    /// for the main thread's queue, and the watcher, with nothing left to wait for, asks for 1000
    /// ms.
    /// </summary>
    [Theory]
    [InlineData("delayed", 0)]
    [InlineData("delayed", -30)]
    [InlineData("at", -5000)]
    [InlineData("at", 0)]
    public void APostDueWhenMadeIsHandedOnAtTheFirstPass(string kind, long offset)
    {
        if (kind == "delayed")
        {
            handler_.PostDelayed(Note("a"), offset);
        }
        else
        {
            handler_.PostAtTime(Note("a"), Now + offset);
        }
        sleep_.WaitArrival();

        Assert.Equal([1000L], sleep_.Requests);
        Assert.Equal(0, handler_.PendingPosts);
        Assert.Equal(1, App.PendingUiTasks);
        Host.RunFrame();
        Assert.Equal(["a@main"], ran_);
    }

    /// <summary>
    /// Here "b" is due at 50 and "a" at 100, but the watcher sleeps the full 100, so one pass finds
    /// both due and keeps the order of posting, not of due times.
    /// </summary>
    [Fact]
    public void PostsDueInOnePassAreHandedOnInPostingOrder()
    {
        handler_.PostDelayed(Note("a"), 100);
        sleep_.WaitArrival();
        handler_.PostAtTime(Note("b"), Now + 50);
        Advance(100);
        sleep_.Step();

        Assert.Equal([100L, 1000L], sleep_.Requests);
        Host.RunFrame();
        Assert.Equal(["a@main", "b@main"], ran_);
    }

    /// <summary>
    /// A new post does not cut a running sleep short. The pass after the step runs at 60 ms:
    /// "soon", due at 50, goes out and "late" has 800 - 60 = 740 ms left.
    /// </summary>
    [Fact]
    public void APostMadeWhileTheWatcherSleepsForALaterOneWaitsUntilItWakes()
    {
        handler_.PostDelayed(Note("late"), 800);
        sleep_.WaitArrival();
        handler_.PostDelayed(Note("soon"), 50);
        Advance(60);
        Host.RunFrame();

        Assert.Empty(ran_);
        Assert.Single(sleep_.Requests);
        Assert.Single(sleep_.Threads);
        Assert.Equal(2, handler_.PendingPosts);

        sleep_.Step();
        Assert.Equal([800L, 740L], sleep_.Requests);
        Host.RunFrame();
        Assert.Equal(["soon@main"], ran_);
        Assert.Equal(1, handler_.PendingPosts);
    }

    [Fact]
    public void TheWatcherEndsAfterTheLastPostAndTheNextPostStartsANewOne()
    {
        handler_.PostDelayed(Note("a"), 0);
        sleep_.WaitArrival();
        JThread first = handler_.Watcher!;
        sleep_.Release();
        Wait.Until(() => !handler_.IsWatching, "the watcher ends");
        Assert.True(first.PlatformThread!.Join(Wait.Timeout));

        handler_.PostAtTime(Note("b"), Now);
        sleep_.WaitArrival();
        JThread second = handler_.Watcher!;
        Assert.False(first == second);
        Assert.True(second.PlatformThread!.IsAlive);
        Host.RunFrame();
        Assert.Equal(["a@main", "b@main"], ran_);
    }

    /// <summary>
    /// The failing sleep throws before sleep_ records it, so the 500 in the requests is the second
    /// watcher's: it hands on "b" at once and then waits for "a".
    /// </summary>
    [Fact]
    public void AWatcherThatFailsLeavesItsPostsForTheWatcherOfTheNextPost()
    {
        failNextSleep_ = true;
        handler_.PostDelayed(Note("a"), 500);
        Wait.Until(() => !handler_.IsWatching, "the failed watcher is cleared");
        Assert.Equal(1, handler_.PendingPosts);

        handler_.PostDelayed(Note("b"), 0);
        sleep_.WaitArrival();
        Advance(500);
        sleep_.Step();

        Assert.Equal([500L, 1000L], sleep_.Requests);
        Host.RunFrame();
        Assert.Equal(["b@main", "a@main"], ran_);
    }

    [Fact]
    public void TheApplicationsEndEndsTheWatcherAtItsSleep()
    {
        var handler = new AppHandler();
        handler.PostDelayed(Note("never"), 60_000);
        JThread watcher = handler.Watcher!;
        JThread.RequestAbort();

        Assert.True(watcher.PlatformThread!.Join(Wait.Timeout));
        Assert.False(handler.IsWatching);
        Assert.Equal(1, handler.PendingPosts);
    }

    [Fact]
    public void APostRacingTheWatchersEndIsNeverStranded()
    {
        // Each round posts the moment the watcher's sleep after its pass returns, so that the post meets the
        // watcher deciding whether to end. Either that watcher takes the post or the post starts a new one; a
        // stranded post never reaches a pass, and its round waits in vain.
        using var passed = new SemaphoreSlim(0);
        // This sleep returns at once and signals that a pass is over, so the watcher goes straight
        // on to decide whether to end.
        var handler = new AppHandler(_ => passed.Release());
        const int Rounds = 500;
        int handedOn = 0;
        for (int round = 0; round < Rounds; round++)
        {
            handler.PostDelayed(() => Interlocked.Increment(ref handedOn), 0);
            Assert.True(passed.Wait(Wait.Timeout), $"the post of round {round} was never handed on");
        }

        Host.RunFramesUntil(() => Volatile.Read(ref handedOn) == Rounds);
        Wait.Until(() => !handler.IsWatching, "the last watcher ends");
        Assert.Equal(0, handler.PendingPosts);
    }

    [Fact]
    public async Task AnImmediatePostGoesToTheMainThreadQueueWithoutWaiting()
    {
        Assert.True(await Task.Run(() => handler_.Post(Note("now"))));
        Assert.Empty(ran_);
        Host.RunFrame();
        Assert.Equal(["now@main"], ran_);
        Assert.False(handler_.IsWatching);
    }

    /// <summary>
    /// The thread's name in the entry lets one comparison prove both the order and the thread.
    /// </summary>
    private Action Note(string name) => () => ran_.Enqueue(name + "@" + Thread.CurrentThread.Name);

    private void Advance(long ms) => Interlocked.Add(ref now_, ms);

    /// <summary>
    /// closed_ is read on both sides of the wait: before it, to keep off a disposed sleep_, and
    /// after it, to end a watcher that Dispose has just let go.
    /// </summary>
    private void Sleep(long ms)
    {
        if (failNextSleep_)
        {
            failNextSleep_ = false;
            throw new ThreadInterruptedException();
        }
        if (!closed_)
        {
            sleep_.Sleep(ms);
        }
        if (closed_)
        {
            throw new JThreadAbortException();
        }
    }
}
