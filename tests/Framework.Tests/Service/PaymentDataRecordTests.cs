/*
 * Checks the defaults of PaymentDataRecord, its binary round trip through Serialize and
 * Deserialize, and the text form of its time stamp. The records are used on their own, without a
 * service or server.
 */
using DuvizUrurary.Account;
using DuvizUrurary.Lang;
using Framework.Tests.Support;

namespace Framework.Tests.Service;

[Collection(FrameworkGlobals.Name)]
public sealed class PaymentDataRecordTests : FrameworkStateTest
{
    [Fact]
    public void ANewRecordHasNoTokenTimeOrSendFlag()
    {
        var record = new PaymentDataRecord("p", "o", 5, PaymentDataRecord.ACT_NORMAL_BUY);
        // An unset token is a single space, not null or empty. An unset time is -1, which is
        // formatted as an empty string.
        Assert.Equal(" ", record.GetPurchaseToken());
        Assert.Equal(-1, record.GetTimeStampValue());
        Assert.False(record.GetSendFlags());
        Assert.Equal("", record.GetTimeStamp(false));
    }

    [Fact]
    public void ARoundTripKeepsEveryFieldANullIdIncluded()
    {
        // The null product id must come back as null and not as an empty string.
        var record = new PaymentDataRecord(null, "order", 12, PaymentDataRecord.ACT_NORMAL_USE);
        record.SetTimeStamp(123456789);
        record.SetSendFlags(true);
        record.SetPurchaseToken("tok");
        using var os = new ByteArrayOutputStream();
        record.Serialize(os);
        var back = new PaymentDataRecord();
        back.Deserialize(new ByteArrayInputStream(os.ToByteArray()));
        Assert.Equal((null, "order", "tok", 123456789L, true, 12, 2),
            (back.GetProductId(), back.GetOrderId(), back.GetPurchaseToken(), back.GetTimeStampValue(), back.GetSendFlags(), back.GetAmount(), back.GetActionCode()));
    }

    [Fact]
    public void TheTimeStampIsWrittenInTheDeviceCalendar()
    {
        var record = new PaymentDataRecord("p", "o", 1, 1);
        // Built with the device's own UTC offset, so the expected text is 09:07:30 in whatever
        // zone the test runs. Passing true leaves the time of day out.
        record.SetTimeStamp(new DateTimeOffset(2024, 3, 5, 9, 7, 30, TimeSpan.FromMilliseconds(JTimeZone.GetDefault().UtcOffset)).ToUnixTimeMilliseconds());
        Assert.Equal("2024-03-05", record.GetTimeStamp(true));
        Assert.Equal("2024-03-05 09:07:30", record.GetTimeStamp(false));
    }
}
