using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Secure;
using DuvizUrurary.Util;

namespace Game.Account;

/// <summary>
/// One batch of tickets in the ledger: the free batch (item id -1) or a bought batch with its order id, purchase
/// time and days of validity left. The values are held scrambled.
/// </summary>
public sealed class CoinSet : ISerializable
{
    private readonly SecureInt itemId_ = new();
    private readonly SecureInt num_ = new();
    private readonly SecureLong purchaseTime_ = new();
    private readonly SecureLong remainDays_ = new();
    private SecureString? orderId_;

    /// <summary>An empty free batch.</summary>
    public CoinSet() : this(-1, 0)
    {
    }

    /// <summary>A batch of that item and count made now, not expiring, without an order id.</summary>
    public CoinSet(int itemId, int num)
    {
        ItemId = itemId;
        Num = num;
        PurchaseTime = ClockTime.GetTime();
        RemainDays = -1;
    }

    /// <summary>-1 for the free batch, else the bought item's id.</summary>
    public int ItemId { get => itemId_.Get(); set => itemId_.Set(value); }

    /// <summary>The store's order id of a bought batch; none for the free batch.</summary>
    public string? OrderId
    {
        get => orderId_?.Get();
        set => orderId_ = value is null ? null : new SecureString(value);
    }

    /// <summary>Tickets left in the batch.</summary>
    public int Num { get => num_.Get(); set => num_.Set(value); }

    /// <summary>Clock time in milliseconds at which the batch was made.</summary>
    public long PurchaseTime { get => purchaseTime_.Get(); set => purchaseTime_.Set(value); }

    /// <summary>Days of validity left; -1 when the batch does not expire.</summary>
    public long RemainDays { get => remainDays_.Get(); set => remainDays_.Set(value); }

    /// <summary>Set once the batch has expired; an expired batch counts for nothing.</summary>
    public bool Expiration { get; set; }

    public void Serialize(OutputStream os)
    {
        StreamUtil.WriteInt(os, ItemId);
        StreamUtil.WriteInt(os, Num);
        StreamUtil.WriteLong(os, PurchaseTime);
        StreamUtil.WriteLong(os, RemainDays);
        StreamUtil.WriteBoolean(os, Expiration);
        StreamUtil.WriteString(os, OrderId);
    }

    /// <exception cref="EOFException">The stream ends before the batch does.</exception>
    public void Deserialize(InputStream stream)
    {
        ItemId = StreamUtil.ReadInt(stream);
        Num = StreamUtil.ReadInt(stream);
        PurchaseTime = StreamUtil.ReadLong(stream);
        RemainDays = StreamUtil.ReadLong(stream);
        Expiration = StreamUtil.ReadBoolean(stream);
        OrderId = StreamUtil.ReadString(stream);
    }
}
