/*
 * Exercises single thread wrappers: starting, interrupting, equality, the wrapper of the current
 * thread and priorities. A wrapper either holds a platform thread or is empty, and much of the
 * behaviour checked here depends on which it is. Tests that need a running worker wait for its
 * signal, then join the platform thread before they look at the result.
 */
using DuvizUrurary.Lang;
using TestSupport;

namespace Framework.Tests.Threads;

public class JThreadTests
{
    [Fact]
    public void WrapperWithoutThreadIgnoresStartAndInterrupt()
    {
        // With no platform thread behind it, Start and Interrupt do nothing instead of throwing,
        // and the priority is merely remembered.
        var empty = new JThread();
        empty.Start();
        empty.Interrupt();
        empty.SetPriority(JThread.MAX_PRIORITY);
        Assert.Equal(JThread.MAX_PRIORITY, empty.GetPriority());
    }

    [Fact]
    public void ThreadRunsItsTargetOnceStartedAndOnlyOnce()
    {
        using var ran = new CountdownEvent(1);
        var runnable = new Runnable(() => ran.Signal());
        var thread = new JThread(runnable);
        Assert.False(ran.IsSet);
        thread.Start();
        Assert.True(ran.Wait(Wait.Timeout));
        Assert.True(thread.PlatformThread!.Join(Wait.Timeout));
        // The second Start is not swallowed; the state error of the platform thread reaches the
        // caller even though the thread has already ended.
        Assert.ThrowsAny<ThreadStateException>(thread.Start);
    }

    [Fact]
    public void EqualityFollowsThePlatformThread()
    {
        JThread? none = null;
        JThread? alsoNone = null;
        var a = new JThread();
        var b = new JThread();
        JThread current = JThread.CurrentThread();
        var worker = new JThread(() => { });

        Assert.True(none == alsoNone);
        Assert.False(none == a);
        Assert.False(a == none);
        Assert.True(a != none);
        // Two empty wrappers are equal because both have no platform thread, and so they must
        // share a hash code. An empty wrapper still differs from a null reference.
        Assert.True(a == b);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.True(current == JThread.CurrentThread());
        // Equals also accepts a raw platform thread and compares it with the wrapped one; the
        // registry tests use this to find their threads.
        Assert.True(current.Equals(Thread.CurrentThread));
        Assert.False(current == worker);
        Assert.False(current.Equals("text"));
        Assert.True(current.Equals(current));
    }

    [Fact]
    public void CurrentThreadGivesTheSameWrapperOnEveryCall()
    {
        JThread first = JThread.CurrentThread();
        JThread second = JThread.CurrentThread();
        // Same instance and not merely equal: the wrapper is kept between calls, so state stored
        // in it, such as a priority, survives.
        Assert.Same(first, second);
        Assert.True(JThread.IsCurrentThread(first));
        Assert.False(JThread.IsCurrentThread(null));
        // An empty wrapper has no thread, so it is never the current one.
        Assert.False(JThread.IsCurrentThread(new JThread()));
    }

    [Fact]
    public void CurrentThreadOfAnotherThreadIsAnotherWrapper()
    {
        JThread mine = JThread.CurrentThread();
        JThread? theirs = null;
        var t = new Thread(() => theirs = JThread.CurrentThread());
        t.Start();
        Assert.True(t.Join(Wait.Timeout));
        Assert.NotNull(theirs);
        Assert.False(mine == theirs);
        Assert.False(JThread.IsCurrentThread(theirs));
    }

    [Fact]
    public void InterruptWakesASleepingThread()
    {
        Exception? caught = null;
        using var sleeping = new ManualResetEventSlim(false);
        var thread = new JThread(() =>
        {
            try
            {
                sleeping.Set();
                JThread.Sleep(60_000);
            }
            catch (ThreadInterruptedException e)
            {
                caught = e;
            }
        });
        thread.Start();
        Assert.True(sleeping.Wait(Wait.Timeout));
        // The signal is given just before the sleep begins. An interrupt landing in that gap is
        // not lost, because the platform keeps it pending until the thread next blocks.
        thread.Interrupt();
        Assert.True(thread.PlatformThread!.Join(Wait.Timeout));
        Assert.IsType<ThreadInterruptedException>(caught);
    }

    [Theory]
    [InlineData(JThread.NORM_PRIORITY, ThreadPriority.Normal)]
    [InlineData(JThread.MAX_PRIORITY, ThreadPriority.Highest)]
    [InlineData(JThread.MIN_PRIORITY, ThreadPriority.Lowest)]
    public void PriorityMapsToThePlatform(int priority, ThreadPriority expected)
    {
        var thread = new JThread(() => { });
        thread.SetPriority(priority);
        Assert.Equal(priority, thread.GetPriority());
        Assert.Equal(expected, thread.PlatformThread!.Priority);
    }

    [Fact]
    public void AnyOtherPriorityIsOnlyStored()
    {
        var thread = new JThread(() => { });
        // Lowest is set first so that the platform priority differs from its default of Normal.
        // The value 7 matches none of the mapped constants: GetPriority reports it, but the
        // platform thread stays at Lowest.
        thread.SetPriority(JThread.MIN_PRIORITY);
        thread.SetPriority(7);
        Assert.Equal(7, thread.GetPriority());
        Assert.Equal(ThreadPriority.Lowest, thread.PlatformThread!.Priority);
    }

    [Fact]
    public void NegativeSleepIsRefused()
    {
        // The platform's own sleep takes -1 as an endless wait, so passing it through would hang
        // the caller.
        Assert.Throws<ArgumentOutOfRangeException>(() => JThread.Sleep(-1));
    }

    private sealed class Runnable(Action run) : JRunnable
    {
        public void Run() => run();
    }
}
