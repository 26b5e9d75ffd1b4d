using System.Runtime.CompilerServices;

namespace DuvizUrurary.Lang;

/// <summary>
/// A framework thread in the manner of a phone runtime's thread object: start, interruption, priority, sleeping and
/// the wrapper of the calling thread. Every worker thread of the framework is one; <see cref="Sleep(long)"/> is where
/// they all end once the application terminates.
/// </summary>
/// <remarks>
/// Threads made here are background threads, so a worker that is still waiting when the main thread ends does not
/// keep the process alive. An exception that escapes the work ends that thread only: it is written to the log and
/// passed to the log listener, never to the process.
/// </remarks>
public class JThread
{
    public const int NORM_PRIORITY = 0;
    public const int MAX_PRIORITY = 1;
    public const int MIN_PRIORITY = 2;

    /// <summary>Registry size from which <see cref="CurrentThread"/> first drops wrappers of ended threads.</summary>
    private const int PruneThreshold = 7;

    /// <summary>Wrappers made by <see cref="CurrentThread"/>; guarded by <see cref="registryLock_"/>.</summary>
    private static readonly List<JThread> threadBuffer_ = [];

    private static readonly object registryLock_ = new();

    /// <summary>Set once the abort flag is raised; wakes every sleeper at once.</summary>
    private static readonly ManualResetEventSlim abortEvent_ = new(false);

    private static volatile bool abort_;

    private readonly Thread? thread_;

    private int priority_ = NORM_PRIORITY;

    /// <summary>A wrapper with no thread: <see cref="Start"/> and <see cref="Interrupt"/> do nothing.</summary>
    public JThread()
    {
    }

    /// <summary>A thread (not started) whose body calls <paramref name="target"/>'s <see cref="JRunnable.Run"/>.</summary>
    public JThread(JRunnable target)
    {
        ArgumentNullException.ThrowIfNull(target);
        thread_ = NewThread(target.Run);
    }

    /// <summary>A thread (not started) whose body calls <paramref name="start"/>.</summary>
    public JThread(Action start)
    {
        ArgumentNullException.ThrowIfNull(start);
        thread_ = NewThread(start);
    }

    private JThread(Thread existing)
    {
        thread_ = existing;
    }

    /// <summary>Whether the application has terminated: from then on every <see cref="Sleep(long)"/> ends its thread.</summary>
    public static bool IsAborting => abort_;

    /// <summary>The platform thread this wrapper stands for; null for a wrapper made without a target.</summary>
    internal Thread? PlatformThread => thread_;

    internal static int RegistryCount
    {
        get
        {
            lock (registryLock_)
            {
                return threadBuffer_.Count;
            }
        }
    }

    public int GetPriority() => priority_;

    /// <summary>
    /// Stores the value; with a thread, 0 gives it the normal priority, 1 the highest and 2 the lowest. Any other
    /// value is only stored. A thread that has already ended keeps no priority, so nothing is applied to it.
    /// </summary>
    public void SetPriority(int newPriority)
    {
        priority_ = newPriority;
        if (thread_ == null)
        {
            return;
        }
        ThreadPriority? platform = newPriority switch
        {
            NORM_PRIORITY => ThreadPriority.Normal,
            MAX_PRIORITY => ThreadPriority.Highest,
            MIN_PRIORITY => ThreadPriority.Lowest,
            _ => null,
        };
        if (platform is { } p)
        {
            try
            {
                thread_.Priority = p;
            }
            catch (ThreadStateException)
            {
                // The thread has ended.
            }
        }
    }

    /// <summary>Starts the thread, if there is one. A thread runs once: starting it again fails.</summary>
    public void Start() => thread_?.Start();

    /// <summary>
    /// Interrupts the thread, if there is one: a thread blocked in a sleep or wait leaves it with
    /// <see cref="ThreadInterruptedException"/> (at once, or at its next block when it is running).
    /// </summary>
    public void Interrupt() => thread_?.Interrupt();

    /// <summary>
    /// Sleeps the calling thread for <paramref name="millis"/> milliseconds, taken as a 32-bit count. When it wakes
    /// and the application has terminated, <see cref="JThreadAbortException"/> unwinds the thread so that it ends.
    /// A termination during the sleep wakes the sleeper at once rather than after the full time.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The count is negative (a sleep without end is never meant here).</exception>
    /// <exception cref="ThreadInterruptedException">Another thread called <see cref="Interrupt"/>.</exception>
    public static void Sleep(long millis)
    {
        int ms = unchecked((int)millis);
        ArgumentOutOfRangeException.ThrowIfNegative(ms, nameof(millis));
        if (ms == 0)
        {
#pragma warning disable RS0030 // This is the framework's sleep: a zero sleep gives up the time slice, and the abort test follows.
            Thread.Sleep(0);
#pragma warning restore RS0030
        }
        else
        {
            abortEvent_.Wait(ms);
        }
        if (abort_)
        {
            throw new JThreadAbortException();
        }
    }

    /// <summary><see cref="Sleep(long)"/> of 0: gives up the time slice, with the abort check.</summary>
    public static void Yield() => Sleep(0);

    /// <summary>
    /// The wrapper of the calling thread: the same wrapper on every call while its registry entry lasts. When a new
    /// one is needed and the registry holds 7 or more, the wrappers of threads that have ended are dropped first.
    /// </summary>
    public static JThread CurrentThread()
    {
        Thread current = Thread.CurrentThread;
        lock (registryLock_)
        {
            foreach (JThread wrapper in threadBuffer_)
            {
                if (wrapper.thread_ == current)
                {
                    return wrapper;
                }
            }
            if (threadBuffer_.Count >= PruneThreshold)
            {
                // Only ended threads go: a live thread that merely sleeps or waits keeps its wrapper.
                for (int i = threadBuffer_.Count - 1; i >= 0; i--)
                {
                    Thread? t = threadBuffer_[i].thread_;
                    if (t == null || !t.IsAlive)
                    {
                        threadBuffer_.RemoveAt(i);
                    }
                }
            }
            var created = new JThread(current);
            threadBuffer_.Add(created);
            return created;
        }
    }

    /// <summary>False for null; otherwise whether the wrapper stands for the calling thread.</summary>
    public static bool IsCurrentThread(JThread? thread) => thread is { thread_: { } t } && t == Thread.CurrentThread;

    /// <summary>
    /// For a <see cref="JThread"/>: whether both stand for the same platform thread (two wrappers without a thread are
    /// equal). For a platform <see cref="Thread"/>: whether it is this wrapper's thread. Otherwise identity.
    /// </summary>
    public override bool Equals(object? obj) => obj switch
    {
        JThread other => thread_ == other.thread_,
        Thread platform => thread_ == platform,
        _ => ReferenceEquals(this, obj),
    };

    /// <summary>Hashes by the platform thread, so that equal wrappers hash alike.</summary>
    public override int GetHashCode() => thread_ == null ? 0 : RuntimeHelpers.GetHashCode(thread_);

    public static bool operator ==(JThread? left, JThread? right) =>
        left is not null && right is not null ? left.Equals(right) : ReferenceEquals(left, right);

    public static bool operator !=(JThread? left, JThread? right) => !(left == right);

    /// <summary>Raises the abort flag: called once by the application's termination; never cleared.</summary>
    internal static void RequestAbort()
    {
        abort_ = true;
        abortEvent_.Set();
    }

    /// <summary>Clears the abort flag and the registry, so that tests can run one application after another.</summary>
    internal static void ResetForTests()
    {
        abortEvent_.Reset();
        abort_ = false;
        lock (registryLock_)
        {
            threadBuffer_.Clear();
        }
    }

    internal static JThread[] RegistrySnapshot()
    {
        lock (registryLock_)
        {
            return [.. threadBuffer_];
        }
    }

    private static Thread NewThread(Action start) => new(() => Body(start)) { IsBackground = true, Name = "JThread" };

    private static void Body(Action start)
    {
        try
        {
            start();
        }
        catch (JThreadAbortException)
        {
            // Terminated: the thread ends here.
        }
        catch (Exception e)
        {
            Util.Log.Error("JThread", e);
        }
    }
}
