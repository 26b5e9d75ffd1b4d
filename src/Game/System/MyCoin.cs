namespace Game.Account;

/// <summary>The game's ticket ledger: the ledger with the game's cap and log types.</summary>
public class MyCoin : CoinManager
{
    public const int LOGTYPE_IN_GAME = 0;
    public const int LOGTYPE_NET = 1;
    public const int LOGTYPE_TICKET_SHOP = 2;
    public const int LOGTYPE_LOGIN_BONUS = 3;
    public const int LOGTYPE_VALIDITY_PERIOD_OUT = 4;
    public const int LOGTYPE_INSTALL_BONUS = 5;
    public const int LOGTYPE_INSTALL_REVIEW = 6;

    protected MyCoin()
    {
        COIN_MAX = AppData.MAX_TICKET;
    }

    /// <summary>The ledger, made and registered on first use.</summary>
    public static new CoinManager GetInstance() => instance_ ??= new MyCoin();

    /// <summary>Registers a ledger in place of the game's (tests watch the calls through one).</summary>
    internal static void SetInstanceForTests(CoinManager? ledger) => instance_ = ledger;
}
