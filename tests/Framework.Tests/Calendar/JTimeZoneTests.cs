/*
 * Checks that a zone built from an id keeps the id as its names and reports its raw offset in
 * milliseconds without daylight saving, that clones are separate objects, and that bad ids throw
 * from the constructor but give null from GetTimeZone.
 */
using DuvizUrurary.Lang;
using Framework.Tests.Support;

namespace Framework.Tests.Calendar;

[Collection(FrameworkGlobals.Name)]
public class JTimeZoneTests : FrameworkStateTest
{
    [Fact]
    public void AZoneCarriesItsIdAndRawOffset()
    {
        var zone = new JTimeZone("Asia/Tokyo");
        Assert.Equal("Asia/Tokyo", zone.GetID());
        Assert.Equal("Asia/Tokyo", zone.ToString());
        // Nine hours of 3,600,000 ms each make 32,400,000.
        Assert.Equal(32400000, zone.UtcOffset);
        TimeZoneInfo info = zone.GetTimeZoneInfo();
        Assert.Equal(TimeSpan.FromHours(9), info.BaseUtcOffset);
        Assert.Equal("Asia/Tokyo", info.Id);
        Assert.Equal("Asia/Tokyo", info.DisplayName);
        Assert.Equal("Asia/Tokyo", info.StandardName);
        Assert.False(info.SupportsDaylightSavingTime);
    }

    [Fact]
    public void TheDefaultZoneIsTokyoOffTheDevice()
    {
        JTimeZone zone = JTimeZone.GetDefault();
        Assert.Equal("Asia/Tokyo", zone.GetID());
        JTimeZone clone = zone.Clone();
        Assert.NotSame(zone, clone);
        Assert.Equal(zone.UtcOffset, clone.UtcOffset);
    }

    [Fact]
    public void BadIdsFailAndGetTimeZoneTurnsFailuresIntoNull()
    {
        // ThrowsAny also accepts subclasses such as ArgumentNullException, so null and empty may
        // fail with different argument exceptions.
        Assert.ThrowsAny<ArgumentException>(() => new JTimeZone(null!));
        Assert.ThrowsAny<ArgumentException>(() => new JTimeZone(""));
        Assert.Null(JTimeZone.GetTimeZone(null));
        Assert.Null(JTimeZone.GetTimeZone(""));
        // Kathmandu is 5 h 45 min ahead: 345 minutes × 60,000 ms = 20,700,000.
        Assert.Equal(20700000, JTimeZone.GetTimeZone("Asia/Kathmandu")!.UtcOffset);
    }
}
