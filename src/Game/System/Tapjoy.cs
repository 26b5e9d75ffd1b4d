using DuvizUrurary.Account;
using DuvizUrurary.App;
using DuvizUrurary.IO;
using DuvizUrurary.Util;
using Engine.Host;

namespace Game.Account;

/// <summary>
/// The offerwall: an engine component that owns the connection to the device's offerwall library, its placements,
/// and the currency received from the service and not yet credited as tickets, kept in the preferences.
/// Currency counts as received only once the service confirmed spending it, and a credit in progress is marked
/// in the preferences, so a crash at any point never credits the same currency twice.
/// </summary>
public class Tapjoy : Behaviour, ITapjoy
{
    /// <summary>The state of the last show request.</summary>
    public enum OfferState
    {
        None = 0,
        Start = 1,
        Failed = 2,
        Disp = 3,
    }

    /// <summary>The preference key of the balance.</summary>
    public const string PREFS_KEY = "_Tapjoy";

    /// <summary>The preference key of the credit in progress (its number, 0 for none).</summary>
    public const string PREFS_CREDIT_KEY = "_TapjoyCredit";

    /// <summary>The preference key of the amount of the credit in progress.</summary>
    public const string PREFS_CREDIT_AMOUNT_KEY = "_TapjoyCreditAmount";

    /// <summary>The preference key of the last credit number given.</summary>
    public const string PREFS_CREDIT_NUMBER_KEY = "_TapjoyCreditNo";

    /// <summary>The one live offerwall object.</summary>
    public static Tapjoy? instance_;

    /// <summary>The device's offerwall library; none on the desktop.</summary>
    public static IOfferwallSdk? Platform { get; set; }

    protected string key_;
    protected string? offerwallName_;
    protected string? movieName_;
    protected string? freeMovieName_;
    protected object? offerwallPlacement_;
    protected object? moviePlacement_;
    protected object? freeMoviePlacement_;
    protected bool initialize_;
    public int balance_;
    protected bool movieOnly_;
    protected bool log_;
    public OfferState offerState_;

    // The amount the service was asked to spend and has not answered yet; balance answers meanwhile wait.
    private int spending_;

    private readonly IOfferwallSdk? sdk_;

    public Tapjoy(string key, string? offerwallName, string? movieName, string? freeMovieName, bool log)
    {
        key_ = key ?? "";
        offerwallName_ = offerwallName;
        movieName_ = movieName;
        freeMovieName_ = freeMovieName;
        log_ = log;
        movieOnly_ = offerwallName is null && movieName is not null;
        sdk_ = Platform;
        instance_ = this;
        Print("the offerwall object is made");
    }

    public Tapjoy(string key, string? offerwallName, bool log) : this(key, offerwallName, null, null, log)
    {
        movieOnly_ = false;
    }

    public static Tapjoy? GetInstance() => instance_;

    public OfferState GetOfferState() => offerState_;

    public int GetBalance() => balance_;

    public bool IsInitialized() => initialize_;

    /// <summary>Connects when the engine starts the object; never without a key.</summary>
    protected override void Start()
    {
        if (sdk_ is null)
        {
            Print("no offerwall library on this device");
            return;
        }
        if (key_.Trim().Length == 0)
        {
            Print("no offerwall key is configured; the offerwall stays off");
            return;
        }
        sdk_.SetConnectListener(this);
        Print("connecting to the offerwall service");
        sdk_.Connect(key_);
    }

    /// <summary>Once connected: reads the balance, registers the handlers and makes the placements.</summary>
    public void Init()
    {
        if (initialize_ || sdk_ is null)
        {
            return;
        }
        Print("the offerwall is set up");
        initialize_ = true;
        balance_ = ReadBalance();
        Print("balance " + balance_);
        sdk_.SetListener(this);
        if (offerwallName_ is not null && offerwallPlacement_ is null)
        {
            offerwallPlacement_ = sdk_.CreatePlacement(offerwallName_);
        }
        if (movieName_ is not null && moviePlacement_ is null)
        {
            moviePlacement_ = sdk_.CreatePlacement(movieName_);
        }
        if (freeMovieName_ is not null && freeMoviePlacement_ is null)
        {
            freeMoviePlacement_ = sdk_.CreatePlacement(freeMovieName_);
        }
    }

    /// <summary>Removes every handler, when set up.</summary>
    public void Quit()
    {
        if (initialize_ && sdk_ is not null)
        {
            sdk_.SetListener(null);
            sdk_.SetConnectListener(null);
        }
    }

    protected override void OnDestroy() => Quit();

    /// <summary>Asks the service for the balance; the library's call is made on the main thread, from any thread.</summary>
    public virtual void CallBalance()
    {
        Print("balance asked for");
        if (sdk_ is null)
        {
            return;
        }
        IApplication? app = IApplication.GetCurrentApp();
        if (app is null || app.CheckUiThread())
        {
            sdk_.GetCurrencyBalance();
            return;
        }
        app.RunOnUiThread(() =>
        {
            sdk_.GetCurrencyBalance();
            return null;
        }, true);
    }

    public bool ShowOffers() => Show(offerwallPlacement_);

    public bool ShowMovie() => Show(moviePlacement_);

    public bool ShowFreeMovie() => Show(freeMoviePlacement_);

    private bool Show(object? placement)
    {
        bool connected = sdk_?.IsConnected() ?? false;
        Print("show: connected " + connected + ", placement " + (placement is null ? "none" : sdk_!.GetPlacementName(placement)));
        offerState_ = OfferState.Start;
        if (connected && placement is not null)
        {
            sdk_!.RequestContent(placement);
            return true;
        }
        offerState_ = OfferState.Failed;
        return false;
    }

    /// <summary>Adds to the balance (a negative amount counts as none) and stores it.</summary>
    public void AddBalance(int add)
    {
        balance_ += Math.Max(0, add);
        Print("balance " + balance_);
        PlayerPrefs.SetInt(PREFS_KEY, balance_);
        PlayerPrefs.Save();
    }

    /// <summary>
    /// Lowers the balance, never below zero, and ends the credit in progress in the same preferences write.
    /// </summary>
    public void SubBalance(int sub)
    {
        balance_ = Math.Max(0, balance_ - Math.Max(0, sub));
        Print("balance " + balance_);
        PlayerPrefs.SetInt(PREFS_KEY, balance_);
        PlayerPrefs.SetInt(PREFS_CREDIT_KEY, 0);
        PlayerPrefs.SetInt(PREFS_CREDIT_AMOUNT_KEY, 0);
        PlayerPrefs.Save();
    }

    /// <summary>
    /// Marks a credit of the amount as in progress and answers its number, the receipt the ticket log carries.
    /// </summary>
    public int BeginCredit(int amount)
    {
        int number = Math.Max(0, PlayerPrefs.GetInt(PREFS_CREDIT_NUMBER_KEY, 0));
        number = number >= int.MaxValue ? 1 : number + 1;
        PlayerPrefs.SetInt(PREFS_CREDIT_NUMBER_KEY, number);
        PlayerPrefs.SetInt(PREFS_CREDIT_KEY, number);
        PlayerPrefs.SetInt(PREFS_CREDIT_AMOUNT_KEY, amount);
        PlayerPrefs.Save();
        return number;
    }

    /// <summary>
    /// Settles a credit left in progress by an earlier run: when the ticket log holds its receipt the tickets were
    /// saved, so the balance is lowered; otherwise the mark is dropped and the balance stays to be credited.
    /// True when a credit was finished.
    /// </summary>
    public bool SettleCredit(IEnumerable<CoinLogRecord> log)
    {
        int number = PlayerPrefs.GetInt(PREFS_CREDIT_KEY, 0);
        if (number <= 0)
        {
            return false;
        }
        int amount = Math.Max(0, PlayerPrefs.GetInt(PREFS_CREDIT_AMOUNT_KEY, 0));
        if (log.Any(r => r.Type == MyCoin.LOGTYPE_IN_GAME && r.Params is [int receipt] && receipt == number))
        {
            Print("an earlier credit was saved; its balance is lowered");
            SubBalance(amount);
            return true;
        }
        Print("an earlier credit was not saved; it is credited again");
        PlayerPrefs.SetInt(PREFS_CREDIT_KEY, 0);
        PlayerPrefs.SetInt(PREFS_CREDIT_AMOUNT_KEY, 0);
        PlayerPrefs.Save();
        return false;
    }

    private static int ReadBalance()
    {
        try
        {
            return Math.Max(0, PlayerPrefs.GetInt(PREFS_KEY, 0));
        }
        catch (FormatException)
        {
            return 0;
        }
        catch (InvalidCastException)
        {
            return 0;
        }
    }

    public void Print(string text)
    {
        if (log_)
        {
            Log.Info("[offerwall] " + text);
        }
    }

    // ---- the library's events ----

    public virtual void HandlePlacementRequestSuccess(object placement)
    {
        ArgumentNullException.ThrowIfNull(placement);
        string name = sdk_!.GetPlacementName(placement);
        Print("request succeeded: " + name);
        if (!sdk_.IsContentAvailable(placement))
        {
            offerState_ = OfferState.Failed;
            return;
        }
        if (name == offerwallName_ || name == movieName_)
        {
            offerState_ = OfferState.Disp;
        }
        else if (name == "offerwall_unit")
        {
            sdk_.ShowContent(placement);
        }
    }

    public virtual void HandlePlacementRequestFailure(object placement, string? error)
    {
        Print("request failed: " + error);
        offerState_ = OfferState.Failed;
    }

    public virtual void HandlePlacementContentReady(object placement)
    {
        if (sdk_!.IsContentAvailable(placement))
        {
            sdk_.ShowContent(placement);
        }
        else
        {
            Print("content ready but not available");
        }
    }

    public virtual void HandlePlacementContentShow(object placement) => Print("content shown");

    public virtual void HandlePlacementContentDismiss(object placement)
    {
        offerState_ = OfferState.None;
        if (!movieOnly_)
        {
            CallBalance();
        }
    }

    public virtual void HandleOnPurchaseRequest(object request, string? productId)
    {
        Print("purchase request " + productId + ": completed, nothing granted");
        sdk_!.CompleteActionRequest(request);
    }

    public virtual void HandleOnRewardRequest(object request, string? itemId, int quantity)
    {
        Print("reward request " + itemId + " x" + quantity + ": completed, nothing granted");
        sdk_!.CompleteActionRequest(request);
    }

    public virtual void HandleAwardCurrencyResponse(string? currencyName, int balance) => Print("award: " + balance);

    public virtual void HandleAwardCurrencyResponseFailure(string? error) => Print("award failed: " + error);

    /// <summary>
    /// The service's balance: asks to spend all of it; the amount is received when the spend is confirmed. While a
    /// spend is unanswered the balance still holds it, so that answer waits.
    /// </summary>
    public virtual void HandleGetCurrencyBalanceResponse(string? currencyName, int balance)
    {
        int amount = Math.Max(0, balance);
        Print("service balance " + amount);
        if (spending_ > 0)
        {
            Print("a spend is still unanswered; this balance waits for the next request");
            return;
        }
        spending_ = amount;
        if (amount > 0)
        {
            sdk_!.SpendCurrency(amount);
        }
    }

    public virtual void HandleGetCurrencyBalanceResponseFailure(string? error) => Print("balance failed: " + error);

    /// <summary>The spend was confirmed: its amount is received.</summary>
    public virtual void HandleSpendCurrencyResponse(string? currencyName, int balance)
    {
        int amount = spending_;
        spending_ = 0;
        Print("spent " + amount + ", service balance " + balance);
        if (amount > 0)
        {
            AddBalance(amount);
        }
    }

    /// <summary>The spend failed: nothing is received, and the next balance request offers the amount again.</summary>
    public virtual void HandleSpendCurrencyResponseFailure(string? error)
    {
        spending_ = 0;
        Print("spend failed: " + error);
    }

    public virtual void HandleEarnedCurrency(string? currencyName, int amount)
    {
        Print("earned " + amount);
        sdk_!.ShowDefaultEarnedCurrencyAlert();
    }

    public virtual void HandleVideoStart(object placement) => Print("video started");

    public virtual void HandleVideoError(object placement, string? status) => Print("video error " + status);

    public virtual void HandleVideoComplete(object placement) => Print("video completed");

    public virtual void HandleOnConnectSuccess()
    {
        Print("connected");
        Init();
    }

    public virtual void HandleOnConnectFailure() => Print("connect failed");

    internal static void ResetForTests()
    {
        instance_ = null;
        Platform = null;
    }
}
