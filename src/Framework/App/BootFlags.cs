namespace DuvizUrurary.App;

/// <summary>How a module is booted in place (<see cref="ApplicationManager.Boot(string?, int, BootFlags)"/>).</summary>
[Flags]
public enum BootFlags
{
    None = 0,

    Default = 1,

    /// <summary>The booted module shows advertising.</summary>
    AdMob = 4,

    /// <summary>Back to the root module.</summary>
    BackToRoot = 32,
}
