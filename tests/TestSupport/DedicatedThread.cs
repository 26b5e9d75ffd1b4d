using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;

namespace TestSupport;

/// <summary>
/// One thread of its own that runs the work handed to it, one item at a time, in order: for what must stay on one
/// thread (the engine's main thread, a GL context) while xunit runs a test body on any thread. Every
/// <see cref="Invoke(Action)"/> waits for its item with a time-out, so a hang fails the test instead of blocking
/// the run, and rethrows what the item threw with its original stack.
/// </summary>
public sealed class DedicatedThread : IDisposable
{
    private readonly BlockingCollection<WorkItem> work = new();
    private readonly ManualResetEventSlim ended = new();
    private readonly Thread thread;
    private bool disposed;

    public DedicatedThread(string name, TimeSpan? patience = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        Patience = patience ?? Wait.Timeout;
        thread = new Thread(Loop) { IsBackground = true, Name = name };
        thread.Start();
    }

    /// <summary>How long <see cref="Invoke(Action)"/> waits for its item.</summary>
    public TimeSpan Patience { get; }

    public Thread Thread => thread;

    /// <summary>Whether the calling code runs on this thread.</summary>
    public bool IsCurrent => Thread.CurrentThread == thread;

    /// <summary>Runs <paramref name="action"/> on the thread and waits; its failure is raised here.</summary>
    public void Invoke(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Invoke<object?>(() =>
        {
            action();
            return null;
        });
    }

    /// <summary>
    /// Runs <paramref name="func"/> on the thread and returns its result; its failure is raised here. Called from the
    /// thread itself (a callback that asks again), it runs at once instead of waiting for itself.
    /// </summary>
    public T Invoke<T>(Func<T> func)
    {
        ArgumentNullException.ThrowIfNull(func);
        if (IsCurrent)
        {
            return func();
        }

        ObjectDisposedException.ThrowIf(disposed, this);
        var item = new WorkItem(() => func());
        try
        {
            work.Add(item);
        }
        catch (InvalidOperationException)
        {
            throw new ObjectDisposedException(thread.Name, "the dedicated thread has ended");
        }

        if (!item.Done.Wait(Patience))
        {
            // The item may still finish later and signal its event, so the event is left to the collector.
            throw new TimeoutException($"The thread \"{thread.Name}\" did not finish the work within {Patience}");
        }

        item.Done.Dispose();
        item.Failure?.Throw();
        return (T)item.Result!;
    }

    /// <summary>Lets the thread finish the work already handed to it and end; waits for that up to <see cref="Patience"/>.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        work.CompleteAdding();
        if (!IsCurrent && ended.Wait(Patience))
        {
            work.Dispose();
            ended.Dispose();
        }
    }

    private void Loop()
    {
        try
        {
            foreach (WorkItem item in work.GetConsumingEnumerable())
            {
                item.Run();
            }
        }
        finally
        {
            ended.Set();
        }
    }

    private sealed class WorkItem(Func<object?> body)
    {
        public ManualResetEventSlim Done { get; } = new();

        public object? Result { get; private set; }

        public ExceptionDispatchInfo? Failure { get; private set; }

        public void Run()
        {
            try
            {
                Result = body();
            }
            catch (Exception e)
            {
                Failure = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                Done.Set();
            }
        }
    }
}
