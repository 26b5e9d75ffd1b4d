/*
 * Checks GameDataRecord, an ordered list of names with optional values, and the ZorviBase
 * functions that turn values into their database form and back. Records are built from a text list
 * or with Add, filled by Acquire, then copied, serialised or packed. The table and column name
 * decide whether a value is quoted, marked or passed through.
 */
using System.Text;
using DuvizUrurary.Account;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using Framework.Tests.Support;

namespace Framework.Tests.Service;

[Collection(FrameworkGlobals.Name)]
public sealed class GameDataRecordTests : FrameworkStateTest
{
    private static byte[] U(string s) => Encoding.UTF8.GetBytes(s);

    [Fact]
    public void EntriesFollowTheirStoreAndFetchRules()
    {
        // Blanks around names are cut, but a value keeps its own: "b= 1" gives " 1". A name
        // without "=" is listed yet has no value, so Contains answers false for it.
        var r = new GameDataRecord(7, 2, "a , b= 1, c", true);
        Assert.Equal(["a", "b", "c"], r.GetNames());
        Assert.Equal(" 1", r.GetString("b"));
        Assert.False(r.Contains("a"));
        r.Add("v0", 5);
        r.Add("v0", 7);
        // Adding the name again without a value neither clears the 7 nor lists v0 twice, hence
        // four names below.
        r.Add("v0");
        r.Add("v0");
        Assert.Equal(7, r.GetValue("v0"));
        Assert.Equal(int.MinValue, r.GetInteger("zz"));
        r.Acquire("v0", U("9"));
        Assert.Equal(9, r.GetInteger("v0"));
        Assert.Equal(4, r.GetNames().Length);
        Assert.True(r.TryGetString("b", out string? b, "x"));
        Assert.Equal(" 1", b);
        Assert.False(r.TryGetInteger("a", out int a, 3));
        Assert.Equal(3, a);
    }

    [Fact]
    public void CopiesAndBothBinaryFormsRoundTrip()
    {
        var r = new GameDataRecord(7, 2, "a, x.y=1, s0=it's", false);
        r.Acquire("a", U("q"));
        // Acquire fills "a" without moving it to the entries that set a value, so it appears only
        // in the second copy. The dotted name is in neither.
        GameDataRecord set = r.Copy(true);
        Assert.Equal(["s0"], set.GetNames());
        Assert.Equal(["a"], r.Copy(false).GetNames());

        using var os = new ByteArrayOutputStream();
        r.Serialize(os);
        var back = new GameDataRecord();
        using (var input = new ByteArrayInputStream(os.ToByteArray()))
        {
            back.Deserialize(input);
        }
        Assert.Equal(r.ToString(), back.ToString());
        Assert.Equal("q", back.GetString("a"));

        using var packed = new ByteArrayOutputStream();
        r.Pack(packed);
        using var read = new ByteArrayInputStream(packed.ToByteArray());
        // The packed form starts with -1, the two numbers given to the constructor and the entry
        // count. Names and values follow in turn, each after its length.
        Assert.Equal(-1, StreamUtil.ReadInt(read));
        Assert.Equal(7, StreamUtil.ReadInt(read));
        Assert.Equal(2, StreamUtil.ReadInt(read));
        Assert.Equal(3, StreamUtil.ReadInt(read));
        Assert.Equal("a", Encoding.UTF8.GetString(StreamUtil.Read(read, StreamUtil.ReadInt(read))!));
        Assert.Equal("q", Encoding.UTF8.GetString(StreamUtil.Read(read, StreamUtil.ReadInt(read))!));
        // Skips the name and value of x.y to reach s0, whose text is quoted with the inner
        // apostrophe doubled.
        StreamUtil.Read(read, StreamUtil.ReadInt(read));
        StreamUtil.Read(read, StreamUtil.ReadInt(read));
        Assert.Equal("s0", Encoding.UTF8.GetString(StreamUtil.Read(read, StreamUtil.ReadInt(read))!));
        Assert.Equal("'it''s'", Encoding.UTF8.GetString(StreamUtil.Read(read, StreamUtil.ReadInt(read))!));
    }

    /// <summary>
    /// In t_gamedata an "s" needs a digit to count as type 1, so "sx" gives 0, and blanks around a
    /// name are ignored. -1 stands for a column or table that is not known.
    /// </summary>
    [Theory]
    [InlineData("t_gamedata", "s3_x", 1)]
    [InlineData("t_gamedata", "d1", 2)]
    [InlineData("t_gamedata", "sx", 0)]
    [InlineData("t_gamedata", " login ", 1)]
    [InlineData("t_gamedata", "dat_a", 2)]
    [InlineData("t_user", "name", 1)]
    [InlineData("t_user", "s0", -1)]
    [InlineData("t_other", "s0", -1)]
    public void ColumnTypes(string table, string column, int type) =>
        Assert.Equal(type, ZorviBase.GetColumnType(table, column));

    [Fact]
    public void DatabaseValuesAreQuotedOrMarked()
    {
        // This one text stays unquoted, as quotes would turn the database function into a plain
        // string.
        Assert.Equal(" CURRENT_TIMESTAMP() ", Encoding.UTF8.GetString(ZorviBase.ToDBValue("t_gamedata", "s0", U(" CURRENT_TIMESTAMP() "))!));
        // A "d" column gets a leading byte: 0 for bytes kept as they are, 1 for the compressed
        // thousand below. Reading drops the byte, and with another mark, such as 5, returns the
        // rest unchanged.
        Assert.Equal([0, 1, 2], ZorviBase.ToDBValue("t_gamedata", "d0", [1, 2]));
        byte[] big = new byte[1000];
        byte[] packed = ZorviBase.ToDBValue("t_gamedata", "d0", big)!;
        Assert.Equal(1, packed[0]);
        Assert.Equal(big, ZorviBase.FromDBValue("t_gamedata", "d0", packed));
        Assert.Equal([2], ZorviBase.FromDBValue("t_gamedata", "d0", [5, 2]));
        Assert.Null(ZorviBase.ToDBValue("t_gamedata", "d0", null));
        Assert.Equal([9], ZorviBase.ToDBValue("t_gamedata", "v0", [9]));
    }

    [Fact]
    public void AShortStreamRaisesTheEndOfData()
    {
        // Six bytes hold one whole four-byte number and half of the next, so reading stops inside
        // a number.
        using var input = new ByteArrayInputStream([0, 0, 0, 1, 0, 0]);
        Assert.ThrowsAny<EndOfStreamException>(() => new GameDataRecord().Deserialize(input));
    }
}
