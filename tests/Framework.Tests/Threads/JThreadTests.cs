using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Framework.Tests.Support;
using TestSupport;

namespace Framework.Tests.Threads;

public class JThreadTests
{
    [Fact]
    public void WrapperWithoutThreadIgnoresStartAndInterrupt()
    {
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
        Assert.True(a == b);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.True(current == JThread.CurrentThread());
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
        Assert.Same(first, second);
        Assert.True(JThread.IsCurrentThread(first));
        Assert.False(JThread.IsCurrentThread(null));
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
        thread.SetPriority(JThread.MIN_PRIORITY);
        thread.SetPriority(7);
        Assert.Equal(7, thread.GetPriority());
        Assert.Equal(ThreadPriority.Lowest, thread.PlatformThread!.Priority);
    }

    [Fact]
    public void NegativeSleepIsRefused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => JThread.Sleep(-1));
    }

    private sealed class Runnable(Action run) : JRunnable
    {
        public void Run() => run();
    }
}

[Collection(FrameworkGlobals.Name)]
public class JThreadGlobalTests : FrameworkStateTest
{
    [Fact]
    public void AfterTerminationASleepingWorkerEndsWithoutFurtherWork()
    {
        int stepsAfterAbort = 0;
        using var looping = new ManualResetEventSlim(false);
        var worker = new JThread(() =>
        {
            while (true)
            {
                looping.Set();
                JThread.Sleep(10);
                if (JThread.IsAborting)
                {
                    Interlocked.Increment(ref stepsAfterAbort);
                }
            }
        });
        worker.Start();
        Assert.True(looping.Wait(Wait.Timeout));

        JThread.RequestAbort();

        Assert.True(worker.PlatformThread!.Join(Wait.Timeout));
        Assert.Equal(0, stepsAfterAbort);
    }

    [Fact]
    public void ALongSleepEndsAtOnceWhenTheApplicationTerminates()
    {
        Exception? caught = null;
        using var sleeping = new ManualResetEventSlim(false);
        var t = new Thread(() =>
        {
            try
            {
                sleeping.Set();
                JThread.Sleep(600_000);
            }
            catch (Exception e)
            {
                caught = e;
            }
        });
        t.Start();
        Assert.True(sleeping.Wait(Wait.Timeout));
        JThread.RequestAbort();
        Assert.True(t.Join(Wait.Timeout));
        Assert.IsType<JThreadAbortException>(caught);
    }

    [Fact]
    public void YieldChecksTheAbortFlag()
    {
        JThread.Yield();
        JThread.RequestAbort();
        Assert.Throws<JThreadAbortException>(JThread.Yield);
        Assert.Throws<JThreadAbortException>(() => JThread.Sleep(1));
    }

    [Fact]
    public void AFailingWorkerEndsAloneAndIsLogged()
    {
        var listener = new Listener();
        Log.SetListener(listener);
        var worker = new JThread(() => throw new InvalidOperationException("broken work"));
        worker.Start();
        Assert.True(worker.PlatformThread!.Join(Wait.Timeout));
        Assert.Contains(listener.Received, text => text.StartsWith("InvalidOperation:JThread", StringComparison.Ordinal));
        Assert.Contains(LogLines, line => line.Contains("broken work", StringComparison.Ordinal));
    }

    [Fact]
    public void RegistryDropsOnlyEndedThreadsOnceItHoldsSeven()
    {
        using var release = new ManualResetEventSlim(false);
        var live = new List<Thread>();
        var ended = new List<Thread>();
        for (int i = 0; i < 7; i++)
        {
            bool endsNow = i % 2 == 1;
            using var registered = new ManualResetEventSlim(false);
            var t = new Thread(() =>
            {
                JThread.CurrentThread();
                registered.Set();
                if (!endsNow)
                {
                    release.Wait();
                }
            }) { IsBackground = true };
            t.Start();
            Assert.True(registered.Wait(Wait.Timeout));
            if (endsNow)
            {
                Assert.True(t.Join(Wait.Timeout));
                ended.Add(t);
            }
            else
            {
                live.Add(t);
            }
        }
        Assert.Equal(7, JThread.RegistryCount);
        Assert.Equal(3, ended.Count);

        JThread newest = RunOnNewThread(JThread.CurrentThread);

        JThread[] registry = JThread.RegistrySnapshot();
        Assert.Equal(5, registry.Length);
        Assert.All(live, t => Assert.Contains(registry, w => w.Equals(t)));
        Assert.All(ended, t => Assert.DoesNotContain(registry, w => w.Equals(t)));
        Assert.Same(newest, registry[^1]);
        release.Set();
        Assert.All(live, t => Assert.True(t.Join(Wait.Timeout)));
    }

    [Fact]
    public void RegistryBelowSevenKeepsEndedThreads()
    {
        for (int i = 0; i < 3; i++)
        {
            RunOnNewThread(JThread.CurrentThread);
        }
        RunOnNewThread(JThread.CurrentThread);
        Assert.Equal(4, JThread.RegistryCount);
    }

    private static T RunOnNewThread<T>(Func<T> func)
    {
        T result = default!;
        var t = new Thread(() => result = func());
        t.Start();
        Assert.True(t.Join(Wait.Timeout));
        return result;
    }

    private sealed class Listener : LogListener
    {
        private readonly System.Collections.Concurrent.ConcurrentQueue<string> received_ = new();

        public IReadOnlyList<string> Received => [.. received_];

        public void OnRecvLog(string log) => received_.Enqueue(log);
    }
}
