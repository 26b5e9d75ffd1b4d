/*
 * Pins the built-in zone table that JavaPlugin answers from. One test checks the shape of the rows
 * as a whole (count, uniqueness, range and sort order), and the others look up single ids through
 * GetUtcOffset. Offsets are raw milliseconds, and an id is matched exactly. A change to the table
 * must keep both the order and the telling rows.
 */
using DuvizUrurary.Lang;
using Framework.Tests.Support;

namespace Framework.Tests.Calendar;

/// <summary>The built-in offsets that answer off the device: the zone list of mid-2015 with its raw offsets.</summary>
[Collection(FrameworkGlobals.Name)]
public class ZoneTableTests : FrameworkStateTest
{
    [Fact]
    public void TheTableHolds623UniqueIdsInWholeMinutesInOrder()
    {
        var rows = JavaPlugin.ZoneRows;
        Assert.Equal(623, rows.Length);
        // Ordinal comparison treats ids that differ only in case as different, as the lookup does.
        Assert.Equal(rows.Length, rows.Select(r => r.Id).Distinct(StringComparer.Ordinal).Count());
        Assert.All(rows, r => Assert.Equal(0, r.Offset % 60000));
        Assert.Equal(-43200000, rows.Min(r => r.Offset));
        Assert.Equal(50400000, rows.Max(r => r.Offset));
        // The sign in Etc names is inverted: GMT+12 lies twelve hours behind UTC, so its offset is
        // negative.
        Assert.Equal(["Etc/GMT+12"], rows.Where(r => r.Offset == -43200000).Select(r => r.Id));
        Assert.Equal(["Etc/GMT-14", "Pacific/Kiritimati"], rows.Where(r => r.Offset == 50400000).Select(r => r.Id));
        for (int i = 1; i < rows.Length; i++)
        {
            var (a, b) = (rows[i - 1], rows[i]);
            // Rows rise by offset, and rows sharing an offset rise by ordinal id. The comparison
            // is strict, so a repeated row fails too. At 50400000, "Etc/GMT-14" comes before
            // "Pacific/Kiritimati" because 'E' sorts before 'P'.
            Assert.True(a.Offset < b.Offset || (a.Offset == b.Offset && string.CompareOrdinal(a.Id, b.Id) < 0), $"{a} before {b}");
        }
    }

    [Theory]
    [InlineData("Asia/Tokyo", 32400000)]
    [InlineData("Asia/Kolkata", 19800000)]
    [InlineData("Asia/Kathmandu", 20700000)]
    [InlineData("America/Caracas", -16200000)]
    [InlineData("Europe/Moscow", 10800000)]
    [InlineData("Asia/Pyongyang", 32400000)]
    [InlineData("Pacific/Apia", 46800000)]
    [InlineData("NZ-CHAT", 45900000)]
    [InlineData("Asia/Riyadh87", 11220000)]
    [InlineData("Mideast/Riyadh89", 11220000)]
    [InlineData("UTC", 0)]
    [InlineData("Etc/GMT+12", -43200000)]
    [InlineData("Pacific/Kiritimati", 50400000)]
    [InlineData("SystemV/AST4ADT", -14400000)]
    [InlineData("US/Pacific-New", -28800000)]
    [InlineData("Canada/East-Saskatchewan", -21600000)]
    [InlineData("JST", 32400000)]
    [InlineData("PST", -28800000)]
    [InlineData("MIT", 46800000)]
    [InlineData("NST", 43200000)]
    [InlineData("IST", 19800000)]
    [InlineData("Europe/Istanbul", 7200000)]
    [InlineData("America/Santiago", -10800000)]
    [InlineData("Pacific/Norfolk", 41400000)]
    [InlineData("Asia/Novosibirsk", 21600000)]
    public void TellingRows(string id, int offset)
    {
        Assert.Equal(offset, JavaPlugin.GetUtcOffset(id));
    }

    [Theory]
    [InlineData("Asia/Yangon")]
    [InlineData("Europe/Kyiv")]
    [InlineData("America/Nuuk")]
    [InlineData("asia/tokyo")]
    [InlineData("")]
    public void IdsNotInTheTableHaveNoOffset(string id)
    {
        // An unknown id gives 0, the same answer as "UTC", so a caller cannot tell the two apart
        // by the offset. "asia/tokyo" is unknown because case counts.
        Assert.Equal(0, JavaPlugin.GetUtcOffset(id));
    }

    [Fact]
    public void ANullIdFails()
    {
        Assert.Throws<ArgumentNullException>(() => JavaPlugin.GetUtcOffset(null!));
    }
}
