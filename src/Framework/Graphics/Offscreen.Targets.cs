namespace DuvizUrurary.Graphics;

/// <summary>
/// The live offscreens: those made by CreateOffscreen (or kept by hand) and not yet disposed, which a
/// module boot disposes all at once.
/// </summary>
public partial class Offscreen
{
    private static readonly Lock targetsLock_ = new();
    private static readonly List<Offscreen> targets_ = [];

    // The late frame walks a copy, so that a layout callback may make or dispose offscreens; reused every frame.
    private static readonly List<Offscreen> lateFrameBuffer_ = [];

    /// <summary>The live targets, oldest first.</summary>
    public static IReadOnlyList<Offscreen> Targets
    {
        get
        {
            lock (targetsLock_)
            {
                return [.. targets_];
            }
        }
    }

    /// <summary>Keeps <paramref name="target"/> among the targets until it is disposed or <see cref="DisposeAll"/> runs.</summary>
    public static void Keep(Offscreen target)
    {
        ArgumentNullException.ThrowIfNull(target);
        lock (targetsLock_)
        {
            if (!targets_.Contains(target))
            {
                targets_.Add(target);
            }
        }
    }

    /// <summary>Disposes every live target, from the newest to the oldest, and forgets them.</summary>
    public static void DisposeAll()
    {
        Offscreen[] all;
        lock (targetsLock_)
        {
            all = [.. targets_];
            targets_.Clear();
        }

        for (int i = all.Length - 1; i >= 0; i--)
        {
            all[i].Dispose();
        }
    }

    /// <summary>Forgets the kept targets without disposing them.</summary>
    internal static void ResetTargetsForTests()
    {
        lock (targetsLock_)
        {
            targets_.Clear();
        }
    }

    private static void Forget(Offscreen target)
    {
        lock (targetsLock_)
        {
            targets_.Remove(target);
        }
    }

    private static void RunLateFrames()
    {
        lateFrameBuffer_.Clear();
        lock (targetsLock_)
        {
            lateFrameBuffer_.AddRange(targets_);
        }

        try
        {
            foreach (Offscreen target in lateFrameBuffer_)
            {
                target.HandleLateFrame();
            }
        }
        finally
        {
            lateFrameBuffer_.Clear();
        }
    }
}
