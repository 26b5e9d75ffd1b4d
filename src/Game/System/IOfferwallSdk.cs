namespace Game.Account;

/// <summary>
/// The device's offerwall advertising library, as the game uses it: connect with a key, named placements, the
/// currency balance and spending answered by events, the earned-currency alert and action requests. Events come back
/// through the listener the offerwall object registers, on the main thread. The desktop edition has none.
/// </summary>
public interface IOfferwallSdk
{
    /// <summary>The push key of the library's settings; null or blank when push is not set up.</summary>
    string? PushKey { get; }

    /// <summary>Registers (or, with null, removes) the listener of the connect events.</summary>
    void SetConnectListener(Tapjoy? listener);

    /// <summary>Registers (or, with null, removes) the listener of every other event.</summary>
    void SetListener(Tapjoy? listener);

    void Connect(string key);

    bool IsConnected();

    /// <summary>A placement of that name.</summary>
    object CreatePlacement(string name);

    void RequestContent(object placement);

    bool IsContentAvailable(object placement);

    void ShowContent(object placement);

    string GetPlacementName(object placement);

    /// <summary>Asks for the currency balance; answered by a balance response or failure event.</summary>
    void GetCurrencyBalance();

    /// <summary>Asks to spend currency; answered by a spend response or failure event.</summary>
    void SpendCurrency(int amount);

    void ShowDefaultEarnedCurrencyAlert();

    /// <summary>Marks a purchase or reward request from the library's content as completed.</summary>
    void CompleteActionRequest(object request);
}
