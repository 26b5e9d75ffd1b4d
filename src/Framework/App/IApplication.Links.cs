namespace DuvizUrurary.App;

/// <summary>What the links outside the game tell the application.</summary>
public abstract partial class IApplication
{
    /// <summary>
    /// Notes that a browser is being opened, which the focus handling of a developer build reads when the window
    /// loses the focus to it.
    /// </summary>
    internal void NoteBrowserOpening() => openBrowsing_ = true;
}
