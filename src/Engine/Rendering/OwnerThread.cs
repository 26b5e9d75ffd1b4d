namespace Engine.Rendering;

/// <summary>
/// The thread a render device belongs to: the one that made it. A GL context is current on one thread only, so
/// the window's device cannot be called from any other; every backend's device checks with this same rule, so
/// that a draw from a worker fails on the headless backend exactly as it does in the window, and tests find it.
/// </summary>
public sealed class OwnerThread
{
    /// <summary>Belongs to the calling thread.</summary>
    public OwnerThread()
    {
        ManagedThreadId = Environment.CurrentManagedThreadId;
    }

    public int ManagedThreadId { get; }

    /// <summary>Whether the calling thread is the owner.</summary>
    public bool IsCurrent => Environment.CurrentManagedThreadId == ManagedThreadId;

    /// <summary>Raises <see cref="InvalidOperationException"/> unless the calling thread is the owner.</summary>
    public void Check()
    {
        int caller = Environment.CurrentManagedThreadId;
        if (caller != ManagedThreadId)
        {
            throw new InvalidOperationException(
                $"The render device belongs to the thread that made it (managed id {ManagedThreadId}); it was called from thread {caller}. " +
                "Draw on the main thread: a worker hands drawing work to it.");
        }
    }
}
