using DuvizUrurary.Util;

namespace Desktop;

/// <summary>
/// The stand-in application's configuration: the start-up finds it as the first configuration type of the
/// executable's module and merges its keys over the framework's defaults.
/// </summary>
internal sealed class DesktopConfig : Config
{
    public static new bool ENGINE_EDITOR = false;

    /// <summary>A player's build: the public servers, and the account settles on them.</summary>
    public static new bool DEBUG = false;

    /// <summary>The game's product number, which the server paths carry.</summary>
    public static new int PID = 318;

    public static new int APPLI_VERSION = 123;

    public static new bool LOWDEPTH_TEST = true;

    public static new int LANGUAGE = 0;
}
