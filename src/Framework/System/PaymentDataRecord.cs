/*
 * Holds one ticket movement and converts it to and from a flat byte stream. The constructor takes
 * the product, order, amount and action code; the token, time and sent flag start at defaults and
 * are filled in through setters or by Deserialize. Serialize and Deserialize must handle the same
 * fields in the same order, because the stream carries no field names or version.
 */
using System.Globalization;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;

namespace DuvizUrurary.Account;

/// <summary>One movement of the game's tickets as the currency ledger keeps it in the game save.</summary>
public sealed class PaymentDataRecord : ISerializable
{
    /// <summary>
    /// These codes are written to the stream as plain ints, so renumbering them changes the meaning
    /// of records already saved.
    /// </summary>
    public const int ACT_NONE = 0;
    public const int ACT_NORMAL_BUY = 1;
    public const int ACT_NORMAL_USE = 2;

    private string? productId_;
    private string? orderId_;
    /// <summary>
    /// A record that was never given a token carries a single space, not null or "".
    /// </summary>
    private string? purchaseToken_ = " ";
    /// <summary>
    /// Milliseconds, as SetTimeInMillis takes them; any value below 1 counts as no time.
    /// </summary>
    private long timestamp_ = -1;
    private bool send_;
    private int amount_;
    private int actCode_;

    public PaymentDataRecord() : this("", "", 0, ACT_NONE)
    {
    }

    public PaymentDataRecord(string? productId, string? orderId, int amount, int actCode)
    {
        productId_ = productId;
        orderId_ = orderId;
        amount_ = amount;
        actCode_ = actCode;
    }

    public string? GetProductId() => productId_;

    public string? GetOrderId() => orderId_;

    public string? GetPurchaseToken() => purchaseToken_;

    public long GetTimeStampValue() => timestamp_;

    public bool GetSendFlags() => send_;

    public int GetAmount() => amount_;

    public int GetActionCode() => actCode_;

    public void SetTimeStamp(long timestamp) => timestamp_ = timestamp;

    public void SetSendFlags(bool send) => send_ = send;

    public void SetPurchaseToken(string? token) => purchaseToken_ = token;

    /// <summary>"yyyy-MM-dd", with <c>dayling</c> false also " HH:mm:ss", in the device calendar; "" without a time.</summary>
    public string GetTimeStamp(bool dayling)
    {
        if (timestamp_ < 1)
        {
            return "";
        }
        var calendar = new JCalendar();
        calendar.SetTimeInMillis(timestamp_);
        // MONTH counts from 0, hence the + 1: January is 0 and prints as "01".
        string day = calendar.Get(JCalendar.YEAR).ToString(CultureInfo.InvariantCulture) + "-"
            + (calendar.Get(JCalendar.MONTH) + 1).ToString("00", CultureInfo.InvariantCulture) + "-"
            + calendar.Get(JCalendar.DAY_OF_MONTH).ToString("00", CultureInfo.InvariantCulture);
        return dayling ? day : day + " " + calendar.Get(JCalendar.HOUR_OF_DAY).ToString("00", CultureInfo.InvariantCulture) + ":"
            + calendar.Get(JCalendar.MINUTE).ToString("00", CultureInfo.InvariantCulture) + ":"
            + calendar.Get(JCalendar.SECOND).ToString("00", CultureInfo.InvariantCulture);
    }

    public void Serialize(OutputStream os)
    {
        StreamUtil.WriteString(os, productId_);
        StreamUtil.WriteString(os, orderId_);
        StreamUtil.WriteString(os, purchaseToken_);
        StreamUtil.WriteLong(os, timestamp_);
        StreamUtil.WriteBoolean(os, send_);
        StreamUtil.WriteInt(os, amount_);
        StreamUtil.WriteInt(os, actCode_);
    }

    /// <summary>
    /// Replaces all seven fields, one read at a time, so a read that throws midway leaves the
    /// earlier fields already overwritten.
    /// </summary>
    public void Deserialize(InputStream stream)
    {
        productId_ = StreamUtil.ReadString(stream);
        orderId_ = StreamUtil.ReadString(stream);
        purchaseToken_ = StreamUtil.ReadString(stream);
        timestamp_ = StreamUtil.ReadLong(stream);
        send_ = StreamUtil.ReadBoolean(stream);
        amount_ = StreamUtil.ReadInt(stream);
        actCode_ = StreamUtil.ReadInt(stream);
    }

    public override string ToString() =>
        productId_ + "[" + timestamp_.ToString(CultureInfo.InvariantCulture) + "]\n" + orderId_;
}
