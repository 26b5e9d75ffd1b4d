/*
 * Covers the pair of streams that pack single bits into bytes and read them back, lowest bit
 * first. Written feeds bits to an output stream and leaves it open; tests then inspect its bytes
 * or hand them to an input stream. The output side keeps an unfinished byte apart from the
 * completed ones, and most of its edge cases come from when that byte is completed.
 */
using DuvizUrurary.IO;

namespace Framework.Tests.BitStreams;

public class BitArrayStreamTests
{
    private static BitArrayOutputStream Written(params int[] bits)
    {
        var s = new BitArrayOutputStream();
        foreach (int b in bits)
        {
            s.Write(b);
        }
        return s;
    }

    /// <summary>
    /// The first bit goes to bit 0, so 1, 0, 1 gives 1 + 4 = 0x05. The eighth lands in bit 7
    /// (0x80), and the ninth opens a new byte.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 0, 1 }, new byte[] { 0x05 })]
    [InlineData(new[] { 1, 1, 1, 1, 1, 1, 1, 1 }, new byte[] { 0xFF })]
    [InlineData(new[] { 0, 0, 0, 0, 0, 0, 0, 1, 1 }, new byte[] { 0x80, 0x01 })]
    [InlineData(new[] { 3, 2, 5 }, new byte[] { 0x05 })] // only the lowest bit of each argument counts
    public void BitsFillEachByteFromItsLowestBit(int[] bits, byte[] expected) =>
        Assert.Equal(expected, Written(bits).ToByteArray());

    [Fact]
    public void EightBitsCompleteAByteAndSixteenMakeTwo()
    {
        BitArrayOutputStream s = Written(1, 1, 1, 1, 1, 1, 1, 1);
        Assert.Equal(1, s.Size());
        Assert.Equal([0xFF], s.ToByteArray());
        Assert.Equal([0xFF], s.ToByteArray()); // nothing pending: no further byte

        for (int i = 0; i < 8; i++)
        {
            // Writes 0, 1, 0, 1 and so on; the ones fall on the odd bits, which makes 0xAA.
            s.Write(i & 1);
        }
        Assert.Equal([0xFF, 0xAA], s.ToByteArray());
        Assert.Equal(16, s.BitCount());
    }

    [Fact]
    public void APendingByteIsCompletedOnlyWhenAskedFor()
    {
        BitArrayOutputStream s = Written(1, 1);
        Assert.Equal(0, s.Size());
        // Asking for the array changes the stream: the pending bits are padded with zeros into a
        // full byte, so Size goes from 0 to 1 and the next bit starts another byte.
        Assert.Equal([0x03], s.ToByteArray(0, 1));
        Assert.Equal(1, s.Size());
        s.Write(1);
        Assert.Equal([0x03, 0x01], s.ToByteArray());
    }

    [Fact]
    public void ResetForgetsCompletedBytesButKeepsPendingBits()
    {
        // Ten bits make one full byte plus 1, 0 pending. Reset drops only the full byte, so one
        // more 1 completes 1, 0, 1 = 0x05.
        BitArrayOutputStream s = Written(1, 1, 1, 1, 1, 1, 1, 1, 1, 0);
        s.Reset();
        Assert.Equal(0, s.Size());
        Assert.Equal(2, s.BitCount());
        s.Write(1);
        Assert.Equal([0x05], s.ToByteArray());
    }

    [Fact]
    public void AClosedOutputStreamFails()
    {
        BitArrayOutputStream s = Written(1);
        s.Close();
        Assert.Throws<ObjectDisposedException>(() => s.Write(1));
        Assert.Throws<ObjectDisposedException>(() => s.ToByteArray());
    }

    [Fact]
    public void TheInputStreamReadsTheBitsBackLowestFirstThenEnds()
    {
        var s = new BitArrayInputStream([0x05]);
        int[] bits = [.. Enumerable.Range(0, 9).Select(_ => s.Read())];
        Assert.Equal([1, 0, 1, 0, 0, 0, 0, 0, -1], bits);
        Assert.Equal(-1, s.Read());
    }

    [Fact]
    public void WrittenBitsReadBackThroughTheInputStream()
    {
        var rnd = new Random(1234);
        // 77 bits fill nine bytes and five bits of a tenth, leaving three padding bits to read.
        int[] bits = [.. Enumerable.Range(0, 77).Select(_ => rnd.Next(2))];
        var r = new BitArrayInputStream(Written(bits).ToByteArray());
        Assert.Equal(bits, bits.Select(_ => r.Read()));
        Assert.Equal([0, 0, 0], [r.Read(), r.Read(), r.Read()]); // the zero padding of the last byte
    }

    [Fact]
    public void AnOffsetStartsAtTheFirstBitOfThatByte()
    {
        var s = new BitArrayInputStream([0xFF, 0x02], 1);
        Assert.Equal(0, s.Read());
        Assert.Equal(1, s.Read());
        // An offset equal to the length is allowed and starts at the end; only the negative one is
        // refused.
        Assert.Equal(-1, new BitArrayInputStream([0xFF], 1).Read());
        Assert.Throws<ArgumentOutOfRangeException>(() => new BitArrayInputStream([0xFF], -1));
    }

    /// <summary>
    /// Skip returns the bits actually passed: 10 asked of 8 gives 8, and a negative count moves
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(10, 8, -1)]
    [InlineData(3, 3, 0)]   // bit 3 of 0x05 is 0
    [InlineData(2, 2, 1)]   // bit 2 of 0x05 is 1
    [InlineData(0, 0, 1)]
    [InlineData(-4, 0, 1)]
    public void SkipPassesOverUpToTheEnd(long n, long skipped, int next)
    {
        var s = new BitArrayInputStream([0x05]);
        Assert.Equal(skipped, s.Skip(n));
        Assert.Equal(next, s.Read());
    }

    [Fact]
    public void SkipContinuesFromTheMiddleOfAByte()
    {
        var s = new BitArrayInputStream([0x00, 0x10]);
        s.Read();
        // One read plus 11 skipped is 12 bits, which is 8 of the first byte and 4 of the second.
        // After the next read, 3 of the 16 remain.
        Assert.Equal(11, s.Skip(11));
        Assert.Equal(1, s.Read()); // bit 4 of the second byte
        Assert.Equal(3, s.Skip(100));
        Assert.Equal(0, s.Skip(1));
    }

    [Fact]
    public void AClosedInputStreamFails()
    {
        var s = new BitArrayInputStream([1]);
        s.Close();
        Assert.Throws<ObjectDisposedException>(() => s.Read());
        Assert.Throws<ObjectDisposedException>(() => s.Skip(1));
    }
}
