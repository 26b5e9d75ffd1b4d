/*
 * Tests an in-memory output stream that stores its bytes in chunks of 256 instead of one growing
 * array. Tests write known patterns, then compare the copied-out bytes, the size and the number of
 * chunks. Two copy forms behave differently: the one without arguments stops at the written size,
 * while the range form reads whatever the chunks hold.
 */
using DuvizUrurary.IO;

namespace Framework.Tests.BitStreams;

public class ByteListOutputStreamTests
{
    /// <summary>
    /// The cast keeps the low eight bits, so i = 36 gives 255 and i = 37 gives 262 - 256 = 6. The
    /// seed shifts the starting point, which makes a prefix distinguishable from the data after it.
    /// </summary>
    private static byte[] Pattern(int n, int seed = 0) => [.. Enumerable.Range(seed, n).Select(i => (byte)(i * 7 + 3))];

    [Fact]
    public void ThreeHundredSingleWritesSpanTwoChunksAndReadBackAcrossTheBoundary()
    {
        var s = new ByteListOutputStream();
        byte[] data = Pattern(300);
        foreach (byte b in data)
        {
            s.Write(b);
        }
        Assert.Equal(300, s.Size());
        Assert.Equal(2, s.ChunkCount);
        Assert.Equal(data, s.ToByteArray());
        // Six bytes come from the first chunk and fourteen from the second.
        Assert.Equal(data[250..270], s.ToByteArray(250, 20));
    }

    [Fact]
    public void TheTwoHundredFiftySeventhByteMakesTheSecondChunk()
    {
        var s = new ByteListOutputStream();
        s.Write(Pattern(256));
        // A chunk filled exactly doesn't bring a new one; that happens only when the next byte
        // arrives.
        Assert.Equal(1, s.ChunkCount);
        s.Write(0xAB);
        Assert.Equal(2, s.ChunkCount);
        Assert.Equal(0xAB, s.ToByteArray()[256]);
    }

    [Theory]
    [InlineData(0, 1000, 1)] // one write across several chunks
    [InlineData(10, 600, 7)] // an offset inside the source and a stream that already holds bytes
    [InlineData(250, 6, 3)]  // a write that ends exactly on a chunk boundary
    public void ArrayWritesAreSplitAcrossChunksInOrder(int prefix, int length, int offset)
    {
        var s = new ByteListOutputStream();
        byte[] head = Pattern(prefix, 99);
        s.Write(head);
        byte[] source = Pattern(length + offset + 5);
        s.Write(source, offset, length);
        // Case two ends at 10 + 600 = 610 bytes, across three chunks; case three ends at 250 + 6 =
        // 256, exactly filling the first.
        Assert.Equal([.. head, .. source[offset..(offset + length)]], s.ToByteArray());
        Assert.Equal(prefix + length, s.Size());
    }

    [Fact]
    public void AStreamMadeWithASizeHoldsWholeChunksInAdvanceAndStillGrows()
    {
        // 257 is rounded up to two chunks, or 512 bytes, so writing 600 needs a third.
        var s = new ByteListOutputStream(257);
        Assert.Equal(2, s.ChunkCount);
        s.Write(Pattern(600));
        Assert.Equal(3, s.ChunkCount);
        Assert.Equal(Pattern(600), s.ToByteArray());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void ASizeBelowOneIsRefused(int size) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new ByteListOutputStream(size));

    [Fact]
    public void ALengthBelowOneWritesNothingAndABadRangeIsRefused()
    {
        var s = new ByteListOutputStream();
        s.Write([1, 2, 3], 1, 0);
        // The length is judged before the offset, so offset 5 in a three-byte array passes when
        // there is nothing to write.
        s.Write([1, 2, 3], 5, -1);
        Assert.Equal(0, s.Size());
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Write([1, 2, 3], 2, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Write([1, 2, 3], -1, 1));
        // The refused writes must not have moved the size.
        Assert.Equal(0, s.Size());
    }

    [Fact]
    public void ResetKeepsTheFirstChunkAndWritesAtItsStartAgain()
    {
        var s = new ByteListOutputStream();
        s.Write(Pattern(400));
        s.Reset();
        Assert.Equal(0, s.Size());
        // The 400 bytes took two chunks; Reset releases the second and keeps the first for reuse.
        Assert.Equal(1, s.ChunkCount);
        Assert.Empty(s.ToByteArray());
        s.Write(0xEE);
        Assert.Equal([0xEE], s.ToByteArray());
        // The range copy reads the chunk as it is: the rest of the old first chunk is still there.
        Assert.Equal(Pattern(400)[1..4], s.ToByteArray(1, 3));
    }

    [Fact]
    public void ARangeBeyondTheChunksLeavesTheRestOfTheDestinationAsItWas()
    {
        var s = new ByteListOutputStream();
        s.Write([1, 2, 3]);
        byte[] dest = [9, 9, 9, 9, 9, 9];
        byte[] got = s.ToByteArray(254, 6, dest);
        Assert.Same(dest, got);
        // Bytes 254 and 255 come from the one chunk (never written: zero); there is no chunk after it.
        Assert.Equal([0, 0, 9, 9, 9, 9], dest);
        // Only three bytes were written, yet the range may reach index 3, which is still zero.
        Assert.Equal([2, 3, 0], s.ToByteArray(1, 3));
    }

    [Fact]
    public void AShortDestinationOrANegativeRangeIsRefusedBeforeAnythingIsCopied()
    {
        var s = new ByteListOutputStream();
        s.Write(Pattern(10));
        byte[] dest = [7, 7];
        Assert.Throws<ArgumentException>(() => s.ToByteArray(0, 3, dest));
        // The length check comes before copying, so a destination that is too short is left
        // untouched.
        Assert.Equal([7, 7], dest);
        Assert.Throws<ArgumentOutOfRangeException>(() => s.ToByteArray(-1, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => s.ToByteArray(0, -2));
    }

    [Fact]
    public void AClosedStreamCannotBeWrittenOrRead()
    {
        var s = new ByteListOutputStream();
        s.Write(1);
        s.Close();
        Assert.Equal(0, s.ChunkCount);
        Assert.Throws<ObjectDisposedException>(() => s.Write(2));
        Assert.Throws<ObjectDisposedException>(() => s.Write([1, 2]));
        Assert.Throws<ObjectDisposedException>(() => s.ToByteArray());
        Assert.Throws<ObjectDisposedException>(() => s.Reset());
        // Flush is the one call here that still works after Close.
        s.Flush();
    }
}
