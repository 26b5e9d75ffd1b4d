using Engine.Host;

namespace Engine.Headless;

/// <summary>Puts a component on the headless platform, ready to start.</summary>
public static class HeadlessHost
{
    /// <summary>
    /// A host for the component on a new <see cref="HeadlessPlatform"/> (reach it through
    /// <see cref="EngineHost.Platform"/>), on a <see cref="ManualClock"/> unless the options give a clock.
    /// </summary>
    public static EngineHost Create(IEngineComponent component, HeadlessOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(component);
        var platform = new HeadlessPlatform(options);
        return new EngineHost(platform, component, platform.Input, platform.Time, platform.Clock, platform.QuitSignal);
    }

    /// <summary>The headless platform of a host made by <see cref="Create"/>.</summary>
    public static HeadlessPlatform HeadlessPlatform(this EngineHost host) =>
        host.Platform as HeadlessPlatform
        ?? throw new ArgumentException("the host does not run on the headless platform", nameof(host));
}
