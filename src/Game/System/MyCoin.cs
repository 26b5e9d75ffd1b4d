using DuvizUrurary.Util;
using Lang = DuvizUrurary.Language.Language;

namespace Game.Account;

/// <summary>
/// The game's ticket ledger: the ledger with the game's cap, its log types and their names; bought batches stay
/// valid 180 days in the Japanese edition of the phone store and never expire elsewhere.
/// </summary>
public class MyCoin : CoinManager
{
    public const int LOGTYPE_IN_GAME = 0;
    public const int LOGTYPE_NET = 1;
    public const int LOGTYPE_TICKET_SHOP = 2;
    public const int LOGTYPE_LOGIN_BONUS = 3;
    public const int LOGTYPE_VALIDITY_PERIOD_OUT = 4;
    public const int LOGTYPE_INSTALL_BONUS = 5;
    public const int LOGTYPE_INSTALL_REVIEW = 6;

    /// <summary>The name of each log type, by type.</summary>
    public static readonly string[] LOGTYPENAMES = ["ｹﾞｰﾑ中", "通信関連", "ｺｲﾝｼｮｯﾌﾟ", "起動ﾎﾞｰﾅｽ", "有効期間切れ", "ｲﾝｽﾄｰﾙﾎﾞｰﾅｽ", "ﾚﾋﾞｭｰ"];

    protected MyCoin()
    {
        COIN_MAX.Set(AppData.MAX_TICKET);
        if (Config.APPLI_TYPE == Config.APPLITYPE_ANDROID && Lang.Japanese())
        {
            EXPIRE_DAYS.Set(180);
        }
    }

    /// <summary>The ledger, made and registered on first use.</summary>
    public static new CoinManager GetInstance() => instance_ ??= new MyCoin();

    /// <summary>Registers a ledger in place of the game's (tests watch the calls through one).</summary>
    internal static void SetInstanceForTests(CoinManager? ledger) => instance_ = ledger;
}
