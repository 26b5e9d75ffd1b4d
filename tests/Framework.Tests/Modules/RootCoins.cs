using DuvizUrurary.App;

namespace Framework.Tests.Modules;

/// <summary>The root plug-in of the test module.</summary>
public sealed class RootCoins : IRootPlugin
{
    public int GetCoin() => 12;

    public bool CheckCoin(int num) => num <= 12;

    public bool UseCoin(int num) => false;
}
