namespace Game;

/// <summary>What the boot and title screens keep in the game state: the start-up advertisement's decision.</summary>
public partial class AppData
{

    /// <summary>Whether this start shows the start-up advertisement.</summary>
    public volatile bool showAd_;

    /// <summary>Whether the line-up of the maker's other applications was shown during this start.</summary>
    public volatile bool lineup_;

    /// <summary>Sets a system string in memory; the system save is written by its own call.</summary>
    public void SetSysString(int index, string value)
    {
        if (sysSave_.strs is { } strs && (uint)index < (uint)strs.Length)
        {
            strs[index] = new DuvizUrurary.Secure.SecureString(value);
        }
    }
}
