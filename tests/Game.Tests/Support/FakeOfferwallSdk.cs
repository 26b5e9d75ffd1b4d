using Game.Account;

namespace Game.Tests.Support;

/// <summary>
/// The offerwall library as the tests play it: it records the calls the game makes and raises the events the test
/// asks for through the listeners the game registered.
/// </summary>
public sealed class FakeOfferwallSdk : IOfferwallSdk
{
    public sealed record Placement(string Name);

    public List<string> Calls { get; } = [];

    public Tapjoy? ConnectListener { get; private set; }

    public Tapjoy? Listener { get; private set; }

    public bool Connected { get; set; }

    /// <summary>Placement names whose content is available.</summary>
    public HashSet<string> Available { get; } = new(StringComparer.Ordinal);

    public string? PushKey { get; set; }

    public int? BalanceCallThread { get; private set; }

    public void SetConnectListener(Tapjoy? listener) => ConnectListener = listener;

    public void SetListener(Tapjoy? listener) => Listener = listener;

    public void Connect(string key) => Calls.Add("connect");

    public bool IsConnected() => Connected;

    public object CreatePlacement(string name)
    {
        Calls.Add("placement " + name);
        return new Placement(name);
    }

    public void RequestContent(object placement) => Calls.Add("request " + Name(placement));

    public bool IsContentAvailable(object placement) => Available.Contains(Name(placement));

    public void ShowContent(object placement) => Calls.Add("show " + Name(placement));

    public string GetPlacementName(object placement) => Name(placement);

    public void GetCurrencyBalance()
    {
        BalanceCallThread = Environment.CurrentManagedThreadId;
        Calls.Add("balance");
    }

    public void SpendCurrency(int amount) => Calls.Add("spend " + amount);

    public void ShowDefaultEarnedCurrencyAlert() => Calls.Add("alert");

    public void CompleteActionRequest(object request) => Calls.Add("complete " + request);

    private static string Name(object placement) => ((Placement)placement).Name;
}
