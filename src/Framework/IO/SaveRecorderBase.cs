namespace DuvizUrurary.IO;

/// <summary>
/// The save recorder of the application: the object whose save lock the form stack's frame loop takes around every
/// logic step. The latest one made is the registered one.
/// </summary>
public abstract class SaveRecorderBase
{
    private static volatile SaveRecorderBase? objectInstance_;

    /// <summary>A new recorder, which becomes the registered one.</summary>
    protected SaveRecorderBase()
    {
        objectInstance_ = this;
    }

    /// <summary>The registered recorder, or null before one exists.</summary>
    public static SaveRecorderBase? GetInstance() => objectInstance_;

    /// <summary>Takes the save lock for the calling thread (re-entrant for its holder).</summary>
    public abstract void Lock();

    /// <summary>
    /// Takes the save lock for the calling thread when it is free or already the caller's (true); false at once when
    /// another thread holds it. The base takes it as <see cref="Lock"/> does.
    /// </summary>
    public virtual bool TryLock()
    {
        Lock();
        return true;
    }

    /// <summary>Releases the save lock once; a forced release frees it at once and runs the reserved saves.</summary>
    public abstract void Unlock(bool forced);

    /// <summary>Releases the save lock once, not forced.</summary>
    public void Unlock() => Unlock(false);

    internal static void ResetForTests() => objectInstance_ = null;
}
