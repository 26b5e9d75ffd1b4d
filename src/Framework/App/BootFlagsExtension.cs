namespace DuvizUrurary.App;

public static class BootFlagsExtension
{
    /// <summary>True when every bit of <paramref name="flag"/> is set in <paramref name="source"/>.</summary>
    public static bool HasFlag(BootFlags source, BootFlags flag) => (source & flag) == flag;
}
