using DuvizUrurary.App;

namespace Framework.Tests.EngineObjects;

/// <summary>A component whose name has no framework prefix.</summary>
public sealed class PlainComponent : InterfaceBase<PlainComponent>
{
    protected override string? LoadSettingsText() => null;
}
