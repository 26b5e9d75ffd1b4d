/*
 * Puts the scrambled number, byte array and text types under load from eight threads and measures
 * what reading them allocates. RunTogether starts the workers behind one barrier, joins them and
 * passes on what they threw; the concurrent tests hand it their loop body. In the two shared-value
 * tests the workers count impossible readings in one counter, which is asserted after the join.
 * The allocation tests stay on one thread and compare that thread's allocation counter before and
 * after a loop.
 */
using DuvizUrurary.Secure;
using TestSupport;

namespace Framework.Tests.Secure;

public class ScrambleSafetyTests
{
    /// <summary>
    /// Written values pack the thread id above bit 24, so Threads must stay at 128 or below for t
    /// &lt;&lt; 24 to remain a non-negative int, and Writes must stay below 2^24. The largest value
    /// now is (7 &lt;&lt; 24) | 19999 = 117460511.
    /// </summary>
    private const int Threads = 8;
    private const int Writes = 20000;

    // Thread t writes t * 2^24 + k for k below Writes; 0 is the starting value.
    private static bool WasWritten(long v) => v == 0 || (v >> 24 is >= 0 and < Threads && (v & 0xFFFFFF) < Writes);

    /// <summary>
    /// Runs work(id) on Threads threads at once. Exceptions are queued because one that escaped a
    /// thread would end the test process, and an assertion failing inside work would not reach the
    /// test runner.
    /// </summary>
    private static void RunTogether(Action<int> work)
    {
        using var start = new Barrier(Threads);
        var failures = new System.Collections.Concurrent.ConcurrentQueue<Exception>();
        var threads = new Thread[Threads];
        for (int t = 0; t < Threads; t++)
        {
            // The lambda needs its own copy: the loop variable is shared by every closure and may
            // have moved on before the thread reads it.
            int id = t;
            threads[t] = new Thread(() =>
            {
                try
                {
                    start.SignalAndWait(Wait.Timeout);
                    work(id);
                }
                catch (Exception e)
                {
                    failures.Enqueue(e);
                }
            });
            threads[t].Start();
        }
        foreach (Thread thread in threads)
        {
            Assert.True(thread.Join(Wait.Timeout), "a worker did not finish");
        }
        Assert.Empty(failures);
    }

    /// <summary>
    /// A reader may see another worker's number, so the check is membership in the set of written
    /// values, not equality with its own last write. A mask paired with the wrong word would most
    /// likely fall outside that set.
    /// </summary>
    [Fact]
    public void Eight_threads_on_one_SecureInt_read_only_written_values()
    {
        var shared = new SecureInt(0);
        long bad = 0;
        RunTogether(t =>
        {
            for (int k = 0; k < Writes; k++)
            {
                shared.Set((t << 24) | k);
                if (!WasWritten(shared.Get()))
                {
                    Interlocked.Increment(ref bad);
                }
            }
        });
        Assert.Equal(0, bad);
        Assert.True(WasWritten(shared.Get()));
    }

    private sealed class Holder
    {
        /// <summary>
        /// A field, so that holder.Value.Value reaches the storage all workers share.
        /// </summary>
        public XInt Value = new(0);
    }

    [Fact]
    public void Eight_threads_on_one_XInt_read_only_written_values()
    {
        var holder = new Holder();
        long bad = 0;
        RunTogether(t =>
        {
            for (int k = 0; k < Writes; k++)
            {
                holder.Value.Value = (t << 24) | k;
                if (!WasWritten(holder.Value.Value))
                {
                    Interlocked.Increment(ref bad);
                }
            }
        });
        Assert.Equal(0, bad);
    }

    [Fact]
    public void Eight_threads_drawing_masks_at_once_keep_the_generators_working()
    {
        var longs = new SecureLong[Threads];
        RunTogether(t =>
        {
            var own = new SecureLong(0);
            var x = new XLong(0L);
            for (int k = 0; k < Writes; k++)
            {
                own.Set(k);
                x.Value = k;
                _ = new SecureByteArray([1]);
                _ = new XString("m");
            }
            // Each worker fills its own slot, so no lock is needed; the join comes before the
            // reads below.
            longs[t] = own;
            Assert.Equal(Writes - 1, x.Value);
        });
        Assert.All(longs, l => Assert.Equal(Writes - 1, l.Get()));
    }

    [Fact]
    public void Reading_and_writing_numbers_allocates_nothing()
    {
        var x = new XInt(1);
        var l = new XLong(1L);
        var f = new XFloat(1f);
        var s = new SecureInt(1);
        var sl = new SecureLong(1);
        long sum = 0;

        void Loop(int n)
        {
            for (int i = 0; i < n; i++)
            {
                x.Value = i;
                sum += x.Value;
                l.Value = i;
                sum += l.Value;
                f.Value = i;
                sum += (long)f.Value;
                s.Set(i);
                sum += s.Get();
                sl.Set(i);
                sum += sl.Get();
            }
        }

        // Warms the loop up first, so that one-time allocations fall before the baseline.
        Loop(1000);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Loop(100_000);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.NotEqual(0, sum);
    }

    [Fact]
    public void Reading_a_byte_array_of_unchanged_length_allocates_nothing()
    {
        var b = new SecureByteArray(new byte[64]);
        // The first read may create the buffer that later reads return, so it is made before
        // measuring.
        b.Get();
        long before = GC.GetAllocatedBytesForCurrentThread();
        int sum = 0;
        for (int i = 0; i < 1000; i++)
        {
            sum += b.Get()[i % 64] + b[i % 64];
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, sum);
    }
}
