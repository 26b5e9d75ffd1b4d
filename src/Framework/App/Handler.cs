using DuvizUrurary.Lang;

namespace DuvizUrurary.App;

/// <summary>
/// Runs actions on the main thread at once, after a delay or at a given time, in the manner of a phone runtime's
/// message handler. Immediate posts go straight into the main-thread task queue; timed posts wait here, watched by
/// a background thread that starts with the first timed post and ends once none is left.
/// </summary>
/// <remarks>
/// Any thread may post. One lock guards the queue of timed posts together with the start and the end of the
/// watching thread: a post either reaches a watcher that will still look at it or starts a new one, so no post is
/// stranded and no second watcher starts. The watcher looks at the queue only when it wakes (at most 1000 ms after
/// it last looked), and a new post does not wake it, so a post made while it sleeps can become due up to that much
/// later than asked.
/// </remarks>
public class Handler
{
    /// <summary>The longest the watcher sleeps between two looks at the queue.</summary>
    private const long LongestWait = 1000;

    /// <summary>The timed posts, in posting order; guarded by <see cref="lock_"/>.</summary>
    private readonly List<PostData> postQueue_ = [];

    /// <summary>Guards <see cref="postQueue_"/> and <see cref="thread_"/>; never held while an action is handed on or the watcher sleeps.</summary>
    private readonly object lock_ = new();

    /// <summary>The watcher's sleep between two looks.</summary>
    private readonly Action<long> sleep_;

    /// <summary>The watching thread; none while none runs. Guarded by <see cref="lock_"/>.</summary>
    private JThread? thread_;

    /// <summary>An empty queue and no watching thread.</summary>
    public Handler()
        : this(JThread.Sleep)
    {
    }

    /// <summary>A handler whose watcher sleeps with <paramref name="sleep"/> (the framework sleep by default).</summary>
    internal Handler(Action<long> sleep)
    {
        sleep_ = sleep ?? throw new ArgumentNullException(nameof(sleep));
    }

    /// <summary>One timed post: its action and when it is due.</summary>
    public sealed class PostData
    {
        /// <summary>A time that is not set.</summary>
        public const long NotSet = long.MaxValue;

        /// <summary>The action to run.</summary>
        public readonly Action start;

        /// <summary>The device time (ms) at which it is due; <see cref="NotSet"/> when not set.</summary>
        public long uptimeMillis = NotSet;

        /// <summary>The delay after posting; <see cref="NotSet"/> when not set.</summary>
        public long delayMillis = NotSet;

        /// <summary>The device time (ms) at posting.</summary>
        public readonly long beginTime;

        /// <summary>A post of <paramref name="start"/> with no time set yet; <paramref name="token"/> is not used.</summary>
        public PostData(Action start, object? token)
        {
            this.start = start ?? throw new ArgumentNullException(nameof(start));
            beginTime = JSystem.CurrentTimeMillis();
        }

        /// <summary>Whether the post is due at <paramref name="now"/>; otherwise how long until it is (ms).</summary>
        internal bool IsDue(long now, out long left)
        {
            left = LongestWait;
            bool due = false;
            if (uptimeMillis != NotSet)
            {
                due = now >= uptimeMillis;
                if (!due)
                {
                    left = Math.Min(left, uptimeMillis - now);
                }
            }
            if (delayMillis != NotSet)
            {
                long passed = now - beginTime;
                bool delayed = passed >= delayMillis;
                due |= delayed;
                if (!delayed)
                {
                    left = Math.Min(left, delayMillis - passed);
                }
            }
            return due;
        }
    }

    /// <summary>Whether a watching thread runs.</summary>
    internal bool IsWatching
    {
        get
        {
            lock (lock_)
            {
                return thread_ != null;
            }
        }
    }

    /// <summary>The watching thread, or none.</summary>
    internal JThread? Watcher
    {
        get
        {
            lock (lock_)
            {
                return thread_;
            }
        }
    }

    /// <summary>How many timed posts wait.</summary>
    internal int PendingPosts
    {
        get
        {
            lock (lock_)
            {
                return postQueue_.Count;
            }
        }
    }

    /// <summary>
    /// Hands <paramref name="action"/> to the main-thread task queue without waiting: it runs when the main thread
    /// next drains the queue, or at once when called on the main thread. Returns true.
    /// </summary>
    /// <exception cref="InvalidOperationException">There is no application whose main thread could run it.</exception>
    public bool Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        RequireApp().RunOnUiThread(action, false);
        return true;
    }

    /// <summary>Runs <paramref name="action"/> on the main thread once <paramref name="delayMillis"/> ms have passed from now. Returns true.</summary>
    public bool PostDelayed(Action action, long delayMillis)
    {
        ArgumentNullException.ThrowIfNull(action);
        Enqueue(new PostData(action, null) { delayMillis = delayMillis });
        return true;
    }

    /// <summary>Runs <paramref name="action"/> on the main thread once the device time reaches <paramref name="uptimeMillis"/> ms. Returns true.</summary>
    public bool PostAtTime(Action action, long uptimeMillis)
    {
        ArgumentNullException.ThrowIfNull(action);
        Enqueue(new PostData(action, null) { uptimeMillis = uptimeMillis });
        return true;
    }

    private static IApplication RequireApp() =>
        IApplication.GetCurrentApp()
        ?? throw new InvalidOperationException("A handler's post needs a running application to run it on the main thread");

    private void Enqueue(PostData post)
    {
        lock (lock_)
        {
            postQueue_.Add(post);
            if (thread_ != null)
            {
                return;
            }
            JThread? watcher = null;
            watcher = new JThread(() => Run(watcher!));
            thread_ = watcher;
            watcher.Start();
        }
    }

    /// <summary>
    /// The watching thread: hands every due post on in posting order, sleeps until the nearest post is due (at most
    /// 1000 ms), and ends once the queue is empty. On every way out it clears <see cref="thread_"/>, so that an error
    /// or the application's end leaves the posts still queued for the watcher that the next timed post starts.
    /// </summary>
    private void Run(JThread self)
    {
        var due = new List<Action>();
        try
        {
            while (true)
            {
                // Taken before any post leaves the queue, so that a missing application strands nothing.
                IApplication app = RequireApp();
                long wait = LongestWait;
                lock (lock_)
                {
                    long now = JSystem.CurrentTimeMillis();
                    for (int i = 0; i < postQueue_.Count;)
                    {
                        if (postQueue_[i].IsDue(now, out long left))
                        {
                            due.Add(postQueue_[i].start);
                            postQueue_.RemoveAt(i);
                        }
                        else
                        {
                            wait = Math.Min(wait, left);
                            i++;
                        }
                    }
                }
                foreach (Action action in due)
                {
                    app.RunOnUiThread(action, false);
                }
                due.Clear();
                if (wait >= 1)
                {
                    sleep_(wait);
                }
                lock (lock_)
                {
                    if (postQueue_.Count == 0)
                    {
                        thread_ = null;
                        return;
                    }
                }
            }
        }
        finally
        {
            lock (lock_)
            {
                if (thread_ == self)
                {
                    thread_ = null;
                }
            }
        }
    }
}
