/*
 * Checks the compressor's packed format and its round trips. Packed data starts with a four-byte
 * big-endian count of the bits that follow; the body holds the code tree and then one code per
 * input byte, with bits taken from the low end of each byte. Some tests pin exact streams, others
 * compress and expand generated data, and the rest give Expand hand-made or damaged streams.
 * EncodeUtil reads and rewrites the bit count, so these tests also depend on its big-endian order.
 */
using System.Text;
using DuvizUrurary.IO;

namespace Framework.Tests.IO;

public class CompressorTests
{
    [Theory]
    [InlineData("A", new byte[] { 0x00, 0x00, 0x00, 0x15, 0x06, 0x19, 0x04 })]
    [InlineData("aab", new byte[] { 0x00, 0x00, 0x00, 0x17, 0x86, 0x29, 0x46 })]
    public void Known_inputs_compress_to_their_bit_streams(string text, byte[] expected)
    {
        byte[] input = Encoding.ASCII.GetBytes(text);
        // For aab the count is 0x17, or 23 bits. Read from the low bit they are 0 (inner node), 1
        // and eight bits for a, 0 (a right child follows), 1 and eight bits for b, then the codes
        // 0, 0 and 1.
        Assert.Equal(expected, Compressor.Compress(input));
        Assert.Equal(input, Compressor.Expand(expected));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(100)]
    [InlineData(4096)]
    public void One_repeated_value_costs_twenty_bits_plus_one_per_byte(int n)
    {
        byte[] input = Enumerable.Repeat((byte)0xC3, n).ToArray();
        byte[] packed = Compressor.Compress(input)!;
        // The tree takes 20 bits even for one value, because its leaf is written on both sides:
        // two leaves of 9 bits and two single bits. Each input byte then adds a one-bit code.
        Assert.Equal(20 + n, EncodeUtil.ByteAryToInt(packed, true));
        // Four header bytes plus the bits rounded up to whole bytes: for n = 100 that is 4 + 127 /
        // 8 = 19.
        Assert.Equal(4 + (20 + n + 7) / 8, packed.Length);
        Assert.Equal(input, Compressor.Expand(packed));
    }

    [Fact]
    public void None_and_empty_arrays_pass_through()
    {
        Assert.Null(Compressor.Compress(null));
        Assert.Null(Compressor.Expand(null));
        byte[] empty = [];
        // Same, not Equal: an empty input must come back as the very same array, with no header
        // added.
        Assert.Same(empty, Compressor.Compress(empty));
        Assert.Same(empty, Compressor.Expand(empty));
    }

    [Fact]
    public void Every_single_byte_value_round_trips()
    {
        for (int v = 0; v < 256; v++)
        {
            byte[] input = [(byte)v];
            Assert.Equal(input, Compressor.Expand(Compressor.Compress(input)));
        }
    }

    [Fact]
    public void All_256_values_together_round_trip()
    {
        byte[] input = Enumerable.Range(0, 256).Select(i => (byte)i).ToArray();
        Assert.Equal(input, Compressor.Expand(Compressor.Compress(input)));
    }

    [Fact]
    public void Random_arrays_up_to_4_KiB_round_trip()
    {
        // The fixed seed repeats the same 300 inputs on each run, so a round number in a failure
        // can be reproduced.
        var random = new Random(20240601);
        for (int round = 0; round < 300; round++)
        {
            int length = random.Next(1, 4097);
            // From uniform bytes to a handful of values with skewed counts.
            int alphabet = round % 3 == 0 ? 256 : random.Next(1, 12);
            var input = new byte[length];
            for (int i = 0; i < length; i++)
            {
                int pick = random.Next(alphabet);
                // Odd rounds square the pick modulo 256, which makes different picks collide when
                // the alphabet is 256 (1 and 255 both give 1) and so skews the counts.
                input[i] = (byte)(round % 2 == 0 ? pick : pick * pick % 256);
            }
            byte[] packed = Compressor.Compress(input)!;
            Assert.Equal(input, Compressor.Expand(packed));
            // With at most two values a code is one bit, so the result is near an eighth of the
            // input. The limit of a quarter plus 16 leaves room for the header and tree on short
            // inputs.
            if (alphabet <= 2)
            {
                Assert.True(packed.Length < input.Length / 4 + 16, $"round {round}: {packed.Length} bytes for {length}");
            }
        }
    }

    [Fact]
    public void Skewed_counts_build_a_deep_tree_that_still_round_trips()
    {
        // Fibonacci counts make the most unbalanced tree the weights allow.
        var input = new List<byte>();
        // The counts run 1, 1, 2, 3 up to 2584, 6764 bytes in all. A Huffman tree of them is a
        // chain in which the two rarest values get 17-bit codes, so codes longer than two bytes
        // are covered.
        int a = 1, b = 1;
        for (int v = 0; v < 18; v++)
        {
            input.AddRange(Enumerable.Repeat((byte)v, a));
            (a, b) = (b, a + b);
        }
        byte[] data = [.. input];
        Assert.Equal(data, Compressor.Expand(Compressor.Compress(data)));
    }

    [Fact]
    public void A_worker_and_the_main_thread_compress_at_the_same_time()
    {
        byte[] Make(int seed)
        {
            var r = new Random(seed);
            var d = new byte[20000];
            for (int i = 0; i < d.Length; i++)
            {
                // Seed 1 gives three different values and seed 2 gives four, so the two threads
                // need different trees and any state shared between them would show in the output.
                d[i] = (byte)r.Next(seed % 7 + 2);
            }
            return d;
        }

        byte[] mine = Make(1);
        byte[] theirs = Make(2);
        // Made before the worker starts, so the expected bytes come from calls that cannot
        // overlap.
        byte[] mineExpected = Compressor.Compress(mine)!;
        byte[] theirsExpected = Compressor.Compress(theirs)!;
        Exception? failure = null;
        using var go = new ManualResetEventSlim();
        var worker = new Thread(() =>
        {
            try
            {
                go.Wait();
                for (int i = 0; i < 30; i++)
                {
                    Assert.Equal(theirsExpected, Compressor.Compress(theirs));
                    Assert.Equal(theirs, Compressor.Expand(theirsExpected));
                }
            }
            catch (Exception e)
            {
                // An exception that escapes a thread would end the whole test process, so it is
                // kept here and checked after Join.
                failure = e;
            }
        });
        worker.Start();
        go.Set();
        for (int i = 0; i < 30; i++)
        {
            Assert.Equal(mineExpected, Compressor.Compress(mine));
            Assert.Equal(mine, Compressor.Expand(mineExpected));
        }
        Assert.True(worker.Join(TimeSpan.FromSeconds(30)));
        Assert.Null(failure);
    }

    /// <summary>
    /// Each row must end in InvalidDataException, not in an index error, an endless loop or a huge
    /// allocation. For example, 0x19 asks for 25 bits where three bytes hold 24, and the last row
    /// is 256 zero bits, each opening another inner node.
    /// </summary>
    public static TheoryData<string, byte[]> Malformed => new()
    {
        { "shorter than the header", [0, 0, 1] },
        { "negative bit count", [0xFF, 0xFF, 0xFF, 0xFF, 0x06] },
        { "bit count beyond the data", [0x00, 0x00, 0x00, 0x19, 0x06, 0x19, 0x04] },
        { "huge bit count", [0x7F, 0xFF, 0xFF, 0xFF, 0x06, 0x19, 0x04] },
        { "tree cut by the bit count", [0x00, 0x00, 0x00, 0x05, 0x06, 0x19, 0x04] },
        // A leaf as the root (bit 1, value 0) followed by code bits: no code could ever end.
        { "root is a leaf with codes after it", [0x00, 0x00, 0x00, 0x10, 0x01, 0xFF] },
        // Inner node, leaf 0, then 1: no right child; the code bit 1 goes right.
        { "code into a missing right branch", [0x00, 0x00, 0x00, 0x0D, 0x02, 0x18] },
        { "endless left descent", [0x00, 0x00, 0x01, 0x00, .. new byte[32]] },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_data_fails_clearly(string name, byte[] data)
    {
        var e = Assert.Throws<InvalidDataException>(() => Compressor.Expand(data));
        Assert.False(string.IsNullOrEmpty(e.Message), name);
    }

    [Fact]
    public void A_code_cut_by_the_bit_count_fails()
    {
        // a has the code 0, b 10 and c 11: one bit less cuts the last code of c.
        byte[] packed = Compressor.Compress("aabc"u8.ToArray())!;
        Assert.Equal("aabc"u8.ToArray(), Compressor.Expand(packed));
        int bits = EncodeUtil.ByteAryToInt(packed, true);
        // Rewrites only the header in place; the body keeps its bits, so the count alone cuts the
        // last code from 11 to 1.
        EncodeUtil.IntToByteAry(bits - 1, packed, true);
        Assert.Throws<InvalidDataException>(() => Compressor.Expand(packed));
    }

    [Fact]
    public void A_lone_leaf_with_no_codes_expands_to_nothing()
    {
        // Nine bits are exactly one leaf: the mark and its eight value bits. No bits remain for
        // codes, so the output is empty rather than an error.
        Assert.Empty(Compressor.Expand([0x00, 0x00, 0x00, 0x09, 0x01, 0x00])!);
    }

    [Fact]
    public void A_node_without_right_child_decodes_its_left_codes()
    {
        // Inner node, left leaf 'A', bit 1 (no right child), then the codes 0 0.
        byte[] data = [0x00, 0x00, 0x00, 0x0D, 0x06, 0x05];
        Assert.Equal("AA"u8.ToArray(), Compressor.Expand(data));
    }

    [Fact]
    public void Expansion_never_yields_more_bytes_than_bits()
    {
        var random = new Random(99);
        for (int round = 0; round < 200; round++)
        {
            var data = new byte[random.Next(4, 64)];
            random.NextBytes(data);
            int bits = (data.Length - 4) * 8;
            // The count is kept within the data, so junk gets past the length check and reaches
            // the tree and code reading. Either outcome is accepted, but each output byte must
            // have used up at least one bit.
            EncodeUtil.IntToByteAry(random.Next(0, bits + 1), data, true);
            try
            {
                byte[] output = Compressor.Expand(data)!;
                Assert.True(output.Length <= bits);
            }
            catch (InvalidDataException)
            {
            }
        }
    }
}
