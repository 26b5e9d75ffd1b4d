/*
 * Pins how EncodeUtil turns numbers into bytes and back. The last argument picks the order: true
 * is big-endian, false is the order of the host, and the expected bytes for false are those of a
 * little-endian machine. Writers either return a new array or fill the start of a given one, and
 * readers use only the first bytes they need. Arrays that are too short are refused with
 * ArgumentException.
 */
using DuvizUrurary.IO;

namespace Framework.Tests.IO;

public class EncodeUtilTests
{
    [Fact]
    public void Writers_give_big_endian_or_host_order_bytes()
    {
        Assert.Equal(new byte[] { 0, 0, 0, 1 }, EncodeUtil.IntToByteAry(1, true));
        Assert.Equal(new byte[] { 1, 0, 0, 0 }, EncodeUtil.IntToByteAry(1, false));
        Assert.Equal(new byte[] { 0xFF, 0xFE }, EncodeUtil.ShortToByteAry((short)-2, true));
        Assert.Equal(new byte[] { 0xFE, 0xFF }, EncodeUtil.ShortToByteAry((ushort)65534, false));
        Assert.Equal(new byte[] { 0, 0, 0, 0, 0, 0, 1, 2 }, EncodeUtil.LongToByteAry(258L, true));
        Assert.Equal(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF }, EncodeUtil.LongToByteAry(ulong.MaxValue, true));
        Assert.Equal(new byte[] { 0xFF, 0xFF, 0xFF, 0xFE }, EncodeUtil.IntToByteAry(4294967294u, true));
        // Negative zero has only its sign bit set, so this shows that the raw bits are written and
        // the sign is not lost.
        Assert.Equal(new byte[] { 0x80, 0, 0, 0 }, EncodeUtil.FloatToByteAry(-0.0f, true));
        Assert.Equal(new byte[] { 0x3F, 0xF0, 0, 0, 0, 0, 0, 0 }, EncodeUtil.DoubleToByteAry(1.0, true));
    }

    [Fact]
    public void Writers_into_a_buffer_fill_its_head_only()
    {
        byte[] buf = [9, 9, 9, 9, 9, 9];
        // The overload with a buffer returns that same buffer and leaves the bytes past the width
        // alone, here the two nines.
        Assert.Same(buf, EncodeUtil.IntToByteAry(5, buf, true));
        Assert.Equal(new byte[] { 0, 0, 0, 5, 9, 9 }, buf);
        EncodeUtil.ShortToByteAry((short)0x0102, buf, false);
        Assert.Equal(new byte[] { 2, 1, 0, 5, 9, 9 }, buf);
        // A long needs eight bytes and the buffer has six.
        Assert.Throws<ArgumentException>(() => EncodeUtil.LongToByteAry(1L, buf, true));
    }

    [Fact]
    public void Readers_take_the_head_of_longer_arrays_and_refuse_shorter_ones()
    {
        byte[] six = [0, 0, 0, 0x2A, 0x99, 0x99];
        Assert.Equal(42, EncodeUtil.ByteAryToInt(six, true));
        Assert.Equal(new byte[] { 0, 0, 0, 0x2A, 0x99, 0x99 }, six);
        // The same bits read as 65534 unsigned and -2 signed, so the unsigned reader must not
        // extend the sign.
        Assert.Equal(65534, EncodeUtil.ByteAryToUShort([0xFF, 0xFE], true));
        Assert.Equal(-2, EncodeUtil.ByteAryToShort([0xFE, 0xFF], false));
        Assert.Equal(1.0f, EncodeUtil.ByteAryToFloat([0x3F, 0x80, 0, 0], true));
        Assert.Equal(uint.MaxValue, EncodeUtil.ByteAryToUInt([0xFF, 0xFF, 0xFF, 0xFF], true));
        Assert.Throws<ArgumentException>(() => EncodeUtil.ByteAryToLong([1, 2, 3], true));
    }

    [Fact]
    public void A_big_endian_read_leaves_an_array_of_exactly_the_width_unchanged()
    {
        // The same bytes must read the same twice: record checksums are read from the arrays they are stored in.
        byte[] four = [0, 0, 0, 0x2A];
        Assert.Equal(42, EncodeUtil.ByteAryToInt(four, true));
        Assert.Equal(new byte[] { 0, 0, 0, 0x2A }, four);
        // A reader that reversed the array in place would pass the first read, then return
        // 0x2A000000 here.
        Assert.Equal(42, EncodeUtil.ByteAryToInt(four, true));
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(-1L)]
    [InlineData(long.MinValue)]
    [InlineData(0x0102030405060708L)]
    public void Every_width_round_trips_in_both_orders(long v)
    {
        foreach (bool endian in new[] { true, false })
        {
            Assert.Equal(v, EncodeUtil.ByteAryToLong(EncodeUtil.LongToByteAry(v, endian), endian));
            Assert.Equal((ulong)v, EncodeUtil.ByteAryToULong(EncodeUtil.LongToByteAry((ulong)v, endian), endian));
            // The casts keep the low bits, so 0x0102030405060708 is tested as 0x05060708 for int
            // and 0x0708 for short.
            Assert.Equal((int)v, EncodeUtil.ByteAryToInt(EncodeUtil.IntToByteAry((int)v, endian), endian));
            Assert.Equal((short)v, EncodeUtil.ByteAryToShort(EncodeUtil.ShortToByteAry((short)v, endian), endian));
            double d = BitConverter.Int64BitsToDouble(v);
            // Compared as bits because long.MinValue is negative zero as a double, which counts as
            // equal to zero, and -1 is a NaN whose exact bits must survive.
            Assert.Equal(BitConverter.DoubleToInt64Bits(d),
                BitConverter.DoubleToInt64Bits(EncodeUtil.ByteAryToDouble(EncodeUtil.DoubleToByteAry(d, endian), endian)));
        }
    }
}
