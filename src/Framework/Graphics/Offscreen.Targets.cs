namespace DuvizUrurary.Graphics;

/// <summary>The kept offscreen targets, which a module boot disposes all at once.</summary>
public partial class Offscreen
{
    private static readonly Lock targetsLock_ = new();
    private static readonly List<Offscreen> targets_ = [];

    /// <summary>The kept targets, oldest first.</summary>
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

    /// <summary>Keeps <paramref name="target"/> among the targets until <see cref="DisposeAll"/>.</summary>
    public static void Keep(Offscreen target)
    {
        ArgumentNullException.ThrowIfNull(target);
        lock (targetsLock_)
        {
            targets_.Add(target);
        }
    }

    /// <summary>Disposes every kept target and forgets them.</summary>
    public static void DisposeAll()
    {
        Offscreen[] all;
        lock (targetsLock_)
        {
            all = [.. targets_];
            targets_.Clear();
        }
        foreach (Offscreen target in all)
        {
            target.Dispose();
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
}
