using DuvizUrurary.Util;

namespace Desktop;

/// <summary>
/// The desktop application's configuration: the start-up finds it as the first configuration type of the
/// executable's module and merges its keys over the framework's defaults.
/// </summary>
internal sealed class DesktopConfig : Config
{
    public static new bool ENGINE_EDITOR = false;

    public static new bool LOWDEPTH_TEST = true;

    public static new int LANGUAGE = 0;
}
