namespace DuvizUrurary.Lang;

/// <summary>The runtime's memory figures, answered by the platform bridge.</summary>
public sealed partial class JRuntime
{
    /// <summary>The device runtime's free memory in bytes (<see cref="JavaPlugin.FreeMemory"/>).</summary>
    public long FreeMemory() => JavaPlugin.FreeMemory();

    /// <summary>The device runtime's total memory in bytes (<see cref="JavaPlugin.TotalMemory"/>).</summary>
    public long TotalMemory() => JavaPlugin.TotalMemory();
}
