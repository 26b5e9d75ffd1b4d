using DuvizUrurary.App;

namespace Framework.Tests.EngineObjects;

/// <summary>A component whose settings come from the packaged resources.</summary>
public sealed class PackagedComponent : InterfaceBase<PackagedComponent>
{
#pragma warning disable IDE0044, CS0649 // Written by the settings through reflection.
    private int level_;
#pragma warning restore IDE0044, CS0649

    public int Level => level_;
}
