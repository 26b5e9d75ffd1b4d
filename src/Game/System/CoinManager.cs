namespace Game.Account;

/// <summary>
/// The ticket ledger: tickets earned in the game go into its free batch, capped in total; spending takes them out.
/// One per process, made by the game's ledger on first use.
/// </summary>
public class CoinManager
{
    protected static CoinManager? instance_;

    /// <summary>The cap on the total when free tickets are added; -1 for none.</summary>
    protected int COIN_MAX = 9999;

    /// <summary>The tickets of the free batch.</summary>
    protected int free_;

    public static CoinManager? GetInstance() => instance_;

    /// <summary>The balance of unexpired tickets.</summary>
    public virtual int GetCoin() => free_;

    /// <summary>Adds free tickets, up to the cap; returns the balance.</summary>
    public virtual int AddCoin(int add, int logType, int[]? logParams)
    {
        _ = logType;
        _ = logParams;
        long total = (long)free_ + add;
        if (COIN_MAX >= 0 && add > 0)
        {
            total = Math.Min(total, Math.Max(COIN_MAX, free_));
        }
        free_ = (int)Math.Clamp(total, 0, int.MaxValue);
        return GetCoin();
    }

    /// <summary>Spends tickets, not below 0; returns the balance.</summary>
    public virtual int UseCoin(int sub, int logType, int[]? logParams)
    {
        _ = logType;
        _ = logParams;
        free_ = (int)Math.Clamp((long)free_ - sub, 0, int.MaxValue);
        return GetCoin();
    }

    internal static void ResetForTests() => instance_ = null;
}
