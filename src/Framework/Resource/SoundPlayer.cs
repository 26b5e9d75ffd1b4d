namespace DuvizUrurary.Resource;

/// <summary>
/// The sound player, one per process. This holds what the application shell calls of it: the per-frame jingle update
/// and the suspension when the window loses focus; clips, music and the playing list belong to the sound layer.
/// </summary>
public partial class SoundPlayer
{
    private static volatile SoundPlayer? instance_;

    private volatile bool suspended_;

    /// <summary>The sound player, made on the first call.</summary>
    public static SoundPlayer GetInstance()
    {
        SoundPlayer? current = instance_;
        if (current != null)
        {
            return current;
        }
        Interlocked.CompareExchange(ref instance_, new SoundPlayer(), null);
        return instance_!;
    }

    /// <summary>Whether <see cref="Suspend"/> has marked the player suspended.</summary>
    public bool IsSuspended() => suspended_;

    /// <summary>The per-frame update of the jingle; nothing while no jingle plays.</summary>
    public virtual void UpdateJingle()
    {
    }

    /// <summary>Marks the player suspended; a second call changes nothing.</summary>
    public virtual void Suspend() => suspended_ = true;

    /// <summary>Marks the player running again; a second call changes nothing.</summary>
    public virtual void Resume() => suspended_ = false;

    internal static void ResetForTests() => instance_ = null;
}
