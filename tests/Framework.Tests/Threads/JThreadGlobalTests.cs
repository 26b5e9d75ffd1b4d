/*
 * Covers the thread wrapper where it touches static state: the abort request, the log and the
 * registry of wrappers that CurrentThread fills. Workers signal through events once they reach the
 * interesting point, the test then acts and joins them with a timeout, and only afterwards asserts
 * on what they left behind. The exact registry counts hold only when the registry is empty at the
 * start of a test, so these tests share the globals collection and the state base class.
 */
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Framework.Tests.Support;
using TestSupport;

namespace Framework.Tests.Threads;

[Collection(FrameworkGlobals.Name)]
public class JThreadGlobalTests : FrameworkStateTest
{
    [Fact]
    public void AfterTerminationASleepingWorkerEndsWithoutFurtherWork()
    {
        // Counts a step only if Sleep returns normally while the abort flag is up. Zero therefore
        // means that Sleep itself ended the worker, whose loop has no other way out.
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
        // A plain platform thread, which shows that the abort reaches any caller of Sleep and not
        // just threads made through the wrapper. The exception is kept in a local and checked
        // after the join, since an assertion failing on this thread would be unhandled.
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
        // Without an abort request Yield returns normally, so the throw below is due to the flag.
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
        // The join also shows that the exception stays inside the worker; unhandled on a platform
        // thread, it would take the test process down.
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
            // Indexes 1, 3 and 5 end at once, while 0, 2, 4 and 6 wait on the release event: three
            // ended and four live threads, interleaved.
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
                // The thread must really have ended before the eighth registration, or the
                // registry would still see it as alive and keep it.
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

        // The eighth registration finds seven entries and drops the ended ones first: 7 - 3 + 1
        // leaves 5, with the new wrapper last even though its own thread has ended by now.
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
        // The three threads have ended, yet the fourth registration removes none of them because
        // the registry holds fewer than seven.
        for (int i = 0; i < 3; i++)
        {
            RunOnNewThread(JThread.CurrentThread);
        }
        RunOnNewThread(JThread.CurrentThread);
        Assert.Equal(4, JThread.RegistryCount);
    }

    /// <summary>
    /// Runs the function on a fresh thread and hands back its result. The join makes the write to
    /// the captured local visible before it is read.
    /// </summary>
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
        /// <summary>
        /// Concurrent because a log line may arrive on another thread than the one that reads the
        /// list.
        /// </summary>
        private readonly System.Collections.Concurrent.ConcurrentQueue<string> received_ = new();

        public IReadOnlyList<string> Received => [.. received_];

        public void OnRecvLog(string log) => received_.Enqueue(log);
    }
}
