namespace Game;

/// <summary>What the boot and title screens keep in the game state: the start-up advertisement's decision.</summary>
public partial class AppData
{
    public const int COLOR_BLUE = unchecked((int)0xFF0000FF);

    /// <summary>Whether this start shows the start-up advertisement.</summary>
    public volatile bool showAd_;

    /// <summary>Whether the line-up of the maker's other applications was shown during this start.</summary>
    public volatile bool lineup_;
}
