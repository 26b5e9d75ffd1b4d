/*
 * Pins the byte format in which ZorviPlugin passes club records, and its answers when no device is
 * there. PackRecords turns entries into one pack, Result wraps packs into length-prefixed blocks,
 * and ReadRecords turns each block back into a dictionary. Some inputs are written as hex, so an
 * error made alike in packing and reading would still show.
 */
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Native;
using DuvizUrurary.Util;
using Framework.Tests.Support;

namespace Framework.Tests.Club;

[Collection(FrameworkGlobals.Name)]
public sealed class ClubRecordTests : FrameworkStateTest
{
    /// <summary>
    /// Builds the input of ReadRecords: each pack is written as one block with its length in front,
    /// giving one record per pack.
    /// </summary>
    private static byte[] Result(params byte[][] packs)
    {
        var os = new ByteArrayOutputStream();
        foreach (byte[] pack in packs)
        {
            StreamUtil.Write(os, pack, true);
        }
        return os.ToByteArray();
    }

    [Fact]
    public void A_record_packs_as_key_type_and_value_per_entry()
    {
        Assert.Empty(ZorviPlugin.PackRecords([]));
        // Four bytes of key length (1), the key 6E for "n", type byte 00, then 5 as a four-byte
        // integer. A null is type 03 with no value bytes.
        Assert.Equal(Convert.FromHexString("000000016E0000000005"), ZorviPlugin.PackRecords([new("n", 5)]));
        Assert.Equal(Convert.FromHexString("000000016B03"), ZorviPlugin.PackRecords([new("k", null)]));
    }

    [Fact]
    public void Every_kind_of_value_reads_back_in_order_and_a_repeated_key_keeps_its_last_value()
    {
        byte[] pack = ZorviPlugin.PackRecords([new("i", -7), new("t", "テキスト"), new("b", new byte[] { 1, 2 }), new("z", null), new("i", 9)]);

        var record = Assert.Single(ZorviPlugin.ReadRecords(Result(pack)));

        // The repeated "i" keeps its first place in the order while its value becomes 9.
        Assert.Equal(["i", "t", "b", "z"], record.Keys);
        Assert.Equal(9, record["i"]);
        Assert.Equal("テキスト", record["t"]);
        Assert.Equal([1, 2], (byte[])record["b"]!);
        Assert.Null(record["z"]);
        Assert.Equal(2, ZorviPlugin.ReadRecords(Result(pack, pack)).Count);
    }

    [Fact]
    public void An_unknown_type_byte_stores_nothing()
    {
        // No value bytes are skipped for the unknown type 07, so reading goes on directly with the
        // entry "n".
        byte[] pack = [.. Convert.FromHexString("000000016B07"), .. ZorviPlugin.PackRecords([new("n", 5)])];

        var record = Assert.Single(ZorviPlugin.ReadRecords(Result(pack)));

        Assert.Equal(["n"], record.Keys);
    }

    [Fact]
    public void A_block_of_length_minus_1_or_a_pack_that_ends_inside_an_entry_fails_with_the_stream_error()
    {
        Assert.ThrowsAny<EOFException>(() => ZorviPlugin.ReadRecords(Convert.FromHexString("FFFFFFFF")));
        // Drops two of the integer's four bytes, leaving 8 of 10. Result then writes 8 as the
        // length, so the block is whole and only the entry inside it is cut.
        byte[] cut = ZorviPlugin.PackRecords([new("n", 5)])[..^2];
        Assert.ThrowsAny<EOFException>(() => ZorviPlugin.ReadRecords(Result(cut)));
    }

    [Fact]
    public void A_value_of_another_kind_is_refused()
    {
        Assert.Throws<ArgumentException>(() => ZorviPlugin.PackRecords([new("d", 1.5)]));
    }

    [Fact]
    public void Off_the_device_the_table_store_is_empty_and_there_is_no_account()
    {
        Config.ENGINE_EDITOR = true;

        Assert.True(ZorviPlugin.CloseZorviClub());
        Assert.Null(ZorviPlugin.SelectSQL("club_user", null, null));
        Assert.False(ZorviPlugin.ExistsSQL("club_user", "id=3"));
        Assert.Null(ZorviPlugin.GetAccount());
        Assert.Null(ZorviPlugin.GetCloudData());
        Assert.Null(ZorviPlugin.CreateLobiIntent("d", 0, 0));
        // With the editor flag off and the Steam type set, CloseZorviClub answers false where it
        // answered true above.
        Config.ENGINE_EDITOR = false;
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
        Assert.False(ZorviPlugin.CloseZorviClub());
    }
}
