namespace Game;

/// <summary>
/// The bridge to the game's own phone plug-in. Off the device there is no plug-in, so starting and finishing it do
/// nothing.
/// </summary>
public static class AppPlugin
{
    /// <summary>Starts the plug-in with the base language and the log switch.</summary>
    public static void Init(int language, bool print)
    {
        _ = language;
        _ = print;
    }

    /// <summary>Finishes the plug-in.</summary>
    public static void Finish()
    {
    }
}
