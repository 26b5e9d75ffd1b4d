namespace DuvizUrurary.Native;

/// <summary>The iOS support's device helpers, empty on this platform.</summary>
public static class DeviceUtil
{
}
