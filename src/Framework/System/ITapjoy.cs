namespace DuvizUrurary.Account;

/// <summary>The game's offerwall component, when the platform has one.</summary>
public interface ITapjoy
{
    /// <summary>Asks the offerwall to refresh its currency balance.</summary>
    void CallBalance();
}
