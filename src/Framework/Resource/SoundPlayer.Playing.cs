namespace DuvizUrurary.Resource;

/// <summary>The player's playing list as far as releasing every sound needs it.</summary>
public partial class SoundPlayer
{
    /// <summary>Stops every playing sound and empties the playing list; nothing plays through this player yet.</summary>
    public virtual void StopAll()
    {
    }
}
