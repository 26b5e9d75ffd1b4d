using System.Diagnostics;
using System.Globalization;
using DuvizUrurary.Util;

namespace DuvizUrurary.IO;

/// <summary>
/// A Huffman compressor whose code tree travels inside the compressed data, so any tree the writer builds can be read
/// back. Whole-array operations on byte arrays.
/// </summary>
/// <remarks>
/// <para>
/// Compressed form: an int32 big-endian count B of bits, then the bit stream in ⌈B/8⌉ bytes, least significant bit
/// first. The stream is the tree in pre-order (a leaf is bit 1 and its byte value in 8 bits, least significant
/// first; an inner node is bit 0, its left subtree, bit 0, its right subtree) followed by the code of every input
/// byte (0 for a left step, 1 for a right step, root first).
/// </para>
/// <para>
/// Working state is kept per call and per thread, so the main thread and a worker may compress and expand at the
/// same time. Malformed data fails with <see cref="InvalidDataException"/>: a header beyond the bytes present, a tree
/// or code that runs past the bit count, a tree deeper than any byte alphabet needs, a single-leaf tree with codes
/// after it, or a code that leads to a missing branch. The output of an expansion never exceeds one byte per bit.
/// </para>
/// </remarks>
public static class Compressor
{
    private const int HeaderBytes = 4;

    // A tree over at most 256 byte values is never deeper than 255 inner levels.
    private const int MaxTreeDepth = 256;

    [ThreadStatic]
    private static Counts? counts_;

    /// <summary>The compressed form of <paramref name="data"/>; none and empty arrays are returned as they are.</summary>
    /// <exception cref="InvalidOperationException">The compressed bit count would not fit the 32-bit header.</exception>
    public static byte[]? Compress(byte[]? data)
    {
        if (data is null || data.Length == 0)
        {
            return data;
        }
        long start = Stopwatch.GetTimestamp();
        Counts c = counts_ ??= new Counts();
        Array.Clear(c.weights_);
        Array.Clear(c.nodeTbl_);
        foreach (byte b in data)
        {
            c.weights_[b]++;
        }
        Node root = BuildTree(c);
        AssignCodes(root, c);

        long bits = TreeBits(root);
        for (int v = 0; v < 256; v++)
        {
            bits += (long)c.weights_[v] * c.codeLength_[v];
        }
        if (bits > int.MaxValue)
        {
            throw new InvalidOperationException($"{data.Length} bytes compress to {bits} bits, more than the header can count");
        }
        long built = Stopwatch.GetTimestamp();

        var writer = new BitWriter(new byte[HeaderBytes + (int)((bits + 7) / 8)], HeaderBytes * 8);
        WriteNode(ref writer, root);
        foreach (byte b in data)
        {
            writer.WriteCode(c.code_[b], c.codeLength_[b]);
        }
        byte[] result = writer.Buffer;
        EncodeUtil.IntToByteAry((int)bits, true).CopyTo(result, 0);

        if (Config.PRINT && Config.LOG_COMPRESS)
        {
            long done = Stopwatch.GetTimestamp();
            Log.Info("符号化時間="
                + Stopwatch.GetElapsedTime(start, built).TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture));
            Log.Info("圧縮時間="
                + Stopwatch.GetElapsedTime(built, done).TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture));
        }
        return result;
    }

    /// <summary>The bytes that <see cref="Compress"/> packed into <paramref name="data"/>; none and empty arrays are returned as they are.</summary>
    /// <exception cref="InvalidDataException">The data is not a valid compressed form.</exception>
    public static byte[]? Expand(byte[]? data)
    {
        if (data is null || data.Length == 0)
        {
            return data;
        }
        long start = Stopwatch.GetTimestamp();
        if (data.Length < HeaderBytes)
        {
            throw new InvalidDataException($"compressed data of {data.Length} bytes has no 4-byte header");
        }
        int count = EncodeUtil.ByteAryToInt(data, true);
        long present = (data.Length - (long)HeaderBytes) * 8;
        if (count < 0 || count > present)
        {
            throw new InvalidDataException($"bit count {count} does not fit the {present} bits present");
        }
        var reader = new BitReader(data, HeaderBytes * 8, HeaderBytes * 8L + count);
        Node root = ReadNode(ref reader, 0);
        if (root.left_ is null && !reader.AtEnd)
        {
            throw new InvalidDataException("the code tree is a single leaf, so its codes carry no bits");
        }

        // Every code takes at least one bit, so the output is at most one byte per remaining bit.
        var output = new MemoryStream((int)Math.Min(reader.Remaining, 1 << 20));
        try
        {
            while (!reader.AtEnd)
            {
                Node node = root;
                while (node.left_ is not null)
                {
                    Node? next = reader.ReadBit() == 1 ? node.right_ : node.left_;
                    node = next ?? throw new InvalidDataException(
                        $"the code at bit {reader.Position - 1} leads to a missing branch");
                }
                output.WriteByte(node.value_);
            }
            byte[] result = output.ToArray();
            if (Config.PRINT && Config.LOG_COMPRESS)
            {
                Log.Info("解凍時間="
                    + Stopwatch.GetElapsedTime(start).TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture));
            }
            return result;
        }
        finally
        {
            output.Close();
        }
    }

    // ---- compressing ----

    private static Node BuildTree(Counts c)
    {
        var list = new List<Node>();
        for (int v = 0; v < 256; v++)
        {
            if (c.weights_[v] > 0)
            {
                var leaf = new Node { weight_ = c.weights_[v], value_ = (byte)v };
                c.nodeTbl_[v] = leaf;
                list.Add(leaf);
            }
        }
        if (list.Count == 1)
        {
            // One value only: both children are that leaf, and its code is the single bit 0.
            Node leaf = list[0];
            var root = new Node { left_ = leaf, right_ = leaf, weight_ = leaf.weight_ * 2 };
            leaf.parent_ = root;
            return root;
        }
        while (list.Count > 1)
        {
            int first = GetLowestNode(list, -1);
            int second = GetLowestNode(list, first);
            var node = new Node
            {
                left_ = list[second],
                right_ = list[first],
                weight_ = list[second].weight_ + list[first].weight_,
            };
            list[second].parent_ = node;
            list[first].parent_ = node;
            list.Add(node);
            list.RemoveAt(Math.Max(first, second));
            list.RemoveAt(Math.Min(first, second));
        }
        return list[0];
    }

    // The position of the smallest weight, ties going to the later position, skipping one position.
    private static int GetLowestNode(List<Node> list, int skip)
    {
        int pos = -1;
        for (int i = 0; i < list.Count; i++)
        {
            if (i != skip && (pos < 0 || list[i].weight_ <= list[pos].weight_))
            {
                pos = i;
            }
        }
        return pos;
    }

    private static void AssignCodes(Node root, Counts c)
    {
        Array.Clear(c.codeLength_);
        Array.Clear(c.coded_);
        var stack = new Stack<(Node Node, ulong Code, int Length)>();
        stack.Push((root, 0, 0));
        while (stack.Count > 0)
        {
            (Node node, ulong code, int length) = stack.Pop();
            if (node.left_ is null)
            {
                // The single-value tree reaches its leaf twice; the left path (code 0) is the one used.
                if (!c.coded_[node.value_])
                {
                    c.coded_[node.value_] = true;
                    c.code_[node.value_] = code;
                    c.codeLength_[node.value_] = length;
                }
                continue;
            }
            if (length >= 64)
            {
                // Unreachable for arrays the runtime can hold: a Huffman leaf that deep needs a Fibonacci-sized count.
                throw new InvalidOperationException("a Huffman code longer than 64 bits");
            }
            stack.Push((node.right_!, (code << 1) | 1, length + 1));
            stack.Push((node.left_, code << 1, length + 1));
        }
    }

    private static long TreeBits(Node node) =>
        node.left_ is null ? 9 : 2 + TreeBits(node.left_) + TreeBits(node.right_!);

    private static void WriteNode(ref BitWriter writer, Node node)
    {
        if (node.left_ is null)
        {
            writer.WriteBit(1);
            writer.WriteByte(node.value_);
            return;
        }
        writer.WriteBit(0);
        WriteNode(ref writer, node.left_);
        writer.WriteBit(0);
        WriteNode(ref writer, node.right_!);
    }

    // ---- expanding ----

    private static Node ReadNode(ref BitReader reader, int depth)
    {
        if (depth > MaxTreeDepth)
        {
            throw new InvalidDataException($"the code tree is deeper than {MaxTreeDepth} levels");
        }
        if (reader.ReadBit() == 1)
        {
            return new Node { value_ = reader.ReadByte() };
        }
        var node = new Node { left_ = ReadNode(ref reader, depth + 1) };
        node.left_.parent_ = node;
        if (reader.ReadBit() == 0)
        {
            node.right_ = ReadNode(ref reader, depth + 1);
            node.right_.parent_ = node;
        }
        return node;
    }

    /// <summary>A node of the code tree; a leaf has no children.</summary>
    internal sealed class Node
    {
        public Node? parent_;
        public Node? left_;
        public Node? right_;
        public int weight_;
        public byte value_;
    }

    // Per-thread tables reused by every compression on that thread.
    private sealed class Counts
    {
        public readonly int[] weights_ = new int[256];
        public readonly Node?[] nodeTbl_ = new Node?[256];
        public readonly ulong[] code_ = new ulong[256];
        public readonly int[] codeLength_ = new int[256];
        public readonly bool[] coded_ = new bool[256];
    }

    private struct BitWriter(byte[] buffer, long start)
    {
        public readonly byte[] Buffer = buffer;
        private long bitPoint_ = start;

        public void WriteBit(int bit)
        {
            if (bit != 0)
            {
                Buffer[bitPoint_ >> 3] |= (byte)(1 << (int)(bitPoint_ & 7));
            }
            bitPoint_++;
        }

        public void WriteByte(byte value)
        {
            for (int i = 0; i < 8; i++)
            {
                WriteBit((value >> i) & 1);
            }
        }

        // The code's bits root first: the most significant of its length bits first.
        public void WriteCode(ulong code, int length)
        {
            for (int i = length - 1; i >= 0; i--)
            {
                WriteBit((int)(code >> i) & 1);
            }
        }
    }

    private struct BitReader(byte[] buffer, long start, long end)
    {
        private readonly byte[] buffer_ = buffer;
        private readonly long end_ = end;

        public long Position { get; private set; } = start;

        public readonly bool AtEnd => Position >= end_;

        public readonly long Remaining => end_ - Position;

        public int ReadBit()
        {
            if (Position >= end_)
            {
                throw new InvalidDataException($"compressed data runs past its bit count at bit {Position}");
            }
            int bit = (buffer_[Position >> 3] >> (int)(Position & 7)) & 1;
            Position++;
            return bit;
        }

        public byte ReadByte()
        {
            int v = 0;
            for (int i = 0; i < 8; i++)
            {
                v |= ReadBit() << i;
            }
            return (byte)v;
        }
    }
}
