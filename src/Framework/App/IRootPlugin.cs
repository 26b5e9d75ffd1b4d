namespace DuvizUrurary.App;

/// <summary>The root module's coin operations, which other modules reach through <see cref="ApplicationManager.InvokeRootPlugin{T}"/>.</summary>
public interface IRootPlugin
{
    int GetCoin();

    bool CheckCoin(int num);

    bool UseCoin(int num);
}
