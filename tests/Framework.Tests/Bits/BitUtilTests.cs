/*
 * Checks BitUtil's mask tests, bit setting and clearing, and the joining and splitting of integers
 * into halves, with most cases chosen around the sign bit. Split returns an array that is reused
 * by later calls on the same thread, so the last two tests fix who may overwrite a result and
 * when.
 */
using DuvizUrurary.Lang;

namespace Framework.Tests.Bits;

public class BitUtilTests
{
    /// <summary>
    /// One shared bit is enough: 5 and 6 share only 4. An empty mask shares nothing and gives
    /// false.
    /// </summary>
    [Theory]
    [InlineData(5, 4, true)]
    [InlineData(5, 2, false)]
    [InlineData(5, 6, true)]
    [InlineData(0, 0, false)]
    [InlineData(-1, int.MinValue, true)]
    public void Check_tells_whether_any_bit_is_shared(int v, int bit, bool expected)
    {
        Assert.Equal(expected, BitUtil.Check(v, bit));
        Assert.Equal(expected, BitUtil.Check((long)v, bit));
    }

    [Fact]
    public void Check_on_longs_sees_the_upper_half()
    {
        Assert.True(BitUtil.Check(1L << 40, 1L << 40));
        Assert.False(BitUtil.Check(1L << 40, 1L << 8));
    }

    [Fact]
    public void On_and_off_keep_their_type()
    {
        Assert.Equal(7, BitUtil.On(5, 2));
        Assert.Equal(5, BitUtil.Off(7, 2));
        Assert.Equal((1L << 40) | 1, BitUtil.On(1L << 40, 1L));
        Assert.Equal(1L << 40, BitUtil.Off((1L << 40) | 3, 3L));
        // C# computes these in int, so the result has to be narrowed back: 0x7FFF with 0x8000 is
        // 0xFFFF, which is -1 as a short.
        Assert.Equal((short)-1, BitUtil.On((short)0x7FFF, unchecked((short)0x8000)));
        Assert.Equal((short)0x7FFF, BitUtil.Off((short)-1, unchecked((short)0x8000)));
        Assert.Equal((byte)0x0F, BitUtil.Off((byte)0xFF, (byte)0xF0));
        Assert.Equal((sbyte)0x7F, BitUtil.Off((sbyte)-1, sbyte.MinValue));
    }

    [Fact]
    public void On_of_bytes_gives_an_int_in_the_byte_range()
    {
        Assert.Equal(129, BitUtil.On((byte)0x80, (byte)0x01));
        Assert.Equal(-127, BitUtil.On((sbyte)-128, (sbyte)1));
        Assert.Equal(255, BitUtil.On((byte)0xF0, (byte)0x0F));
    }

    [Fact]
    public void Bytes_join_into_a_short_and_split_back()
    {
        Assert.Equal((short)0x1234, BitUtil.Join((byte)0x12, (byte)0x34));
        Assert.Equal(unchecked((short)0xFF80), BitUtil.Join((sbyte)-1, (sbyte)-128));
        // The first argument is the upper half. The lower -1 must be cut to 0xFF before joining,
        // or its sign bits would turn the result into 0xFFFF.
        Assert.Equal((short)0x01FF, BitUtil.Join((sbyte)1, (sbyte)-1));
        sbyte[] parts = BitUtil.Split(unchecked((short)0xFF80));
        Assert.Equal(new sbyte[] { -1, -128 }, parts);
    }

    [Fact]
    public void Shorts_join_into_an_int_and_split_back()
    {
        // 1 x 65536 + 2 = 65538; the upper half comes first when split again.
        Assert.Equal(65538, BitUtil.Join((short)1, (short)2));
        Assert.Equal(0x0001FFFF, BitUtil.Join((short)1, (short)-1));
        Assert.Equal(new short[] { 1, 2 }, BitUtil.Split(65538));
        Assert.Equal(new short[] { -1, -1 }, BitUtil.Split(-1));
    }

    [Fact]
    public void Ints_join_into_a_long_and_split_back()
    {
        Assert.Equal(-4294967296L, BitUtil.Join(-1, 0));
        Assert.Equal(0x00000001FFFFFFFFL, BitUtil.Join(1, -1));
        Assert.Equal(new[] { -1, 0 }, BitUtil.Split(-4294967296L));
        Assert.Equal(new[] { 1, -1 }, BitUtil.Split(0x00000001FFFFFFFFL));
    }

    [Fact]
    public void Split_returns_the_same_array_holding_the_latest_result()
    {
        short[] first = BitUtil.Split(65538);
        short[] second = BitUtil.Split(0x00030004);
        // Both names refer to one array, so the first result now reads 3, 4. A caller that needs a
        // result beyond the next Split must copy it.
        Assert.Same(first, second);
        Assert.Same(BitUtil.split_tmpS, second);
        Assert.Equal(new short[] { 3, 4 }, first);
        // Longs split into the int buffer and shorts into the sbyte buffer, so these don't disturb
        // each other.
        Assert.Same(BitUtil.Split(1L), BitUtil.split_tmpI);
        Assert.Same(BitUtil.Split((short)1), BitUtil.split_tmpB);
    }

    [Fact]
    public void A_worker_splitting_never_overwrites_the_result_another_thread_reads()
    {
        int[] mine = BitUtil.Split(0x0000000500000006L);
        int[]? theirs = null;
        var worker = new Thread(() => theirs = BitUtil.Split(0x0000000700000008L));
        worker.Start();
        // Waiting here guarantees that the worker has split before mine is checked, and the limit
        // turns a hang into a failure.
        Assert.True(worker.Join(TimeSpan.FromSeconds(10)));

        Assert.Equal(new[] { 5, 6 }, mine);
        Assert.Equal(new[] { 7, 8 }, theirs);
        Assert.NotSame(mine, theirs);
    }
}
