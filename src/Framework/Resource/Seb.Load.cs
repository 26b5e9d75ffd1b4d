/*
 * Turns the bytes of a Seb file into the compact arrays that sprite lookups and frame rectangles
 * are served from. The public loaders clear the object, run Read, and clear it again if Read
 * throws. Read takes the header, then passes each record through one reused int array: the reader
 * for the file's version fills it, and Pack appends it as eight bytes, with an extended entry
 * where those are too small. The fields are set once the records have passed their checks; the
 * frame tables, the bounding rectangles and the trailing chunks follow in that order, as they work
 * from those fields.
 */
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Types;

namespace DuvizUrurary.Resource;

/// <summary>Reading the two versions of the Seb file into the compact form, with the frame rectangles.</summary>
public partial class Seb
{
    /// <summary>The highest frame number a record may carry.</summary>
    public const int MaxFrameNumber = 9999;

    /// <summary>
    /// Four ASCII letters packed with the first in the highest byte, 0x52454354, to compare with a
    /// chunk's tag read as one int.
    /// </summary>
    private const int RectTag = ('R' << 24) | ('E' << 16) | ('C' << 8) | 'T';

    /// <summary>Reads the file held in <paramref name="bytes"/>; the stream made over them is closed whatever happens.</summary>
    public void _load(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var stream = new ByteArrayInputStream(bytes);
        try
        {
            _load(stream);
        }
        finally
        {
            stream.Close();
        }
    }

    /// <summary>
    /// Reads a Seb file from <paramref name="stream"/> (left open). On failure the animation is left empty (as after
    /// <see cref="Dispose"/>), never partly loaded.
    /// </summary>
    /// <exception cref="EOFException">The stream ends inside the header, a layer block, a record or a chunk.</exception>
    /// <exception cref="InvalidDataException">The file is not a Seb this reader accepts; the message says why.</exception>
    public void _load(InputStream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        Dispose();
        // A flag with finally, rather than a catch, lets the exception reach the caller unchanged.
        // The second Dispose matters because Read has already set fields when the rectangles or
        // chunks fail.
        bool loaded = false;
        try
        {
            Read(stream);
            loaded = true;
        }
        finally
        {
            if (!loaded)
            {
                Dispose();
            }
        }
    }

    private void Read(InputStream stream)
    {
        // The sign of the first byte tells the versions apart. A negative byte is the negated
        // version, so -1 means version 1; 0 to 127 is the high byte of version 0's layer count, so
        // bytes 0 and 3 mean three layers.
        sbyte first = StreamUtil.ReadByte(stream);
        int version;
        int layers;
        if (first < 0)
        {
            version = -first;
            if (version > 1)
            {
                throw new InvalidDataException($"Seb version {version} is not supported");
            }
            layers = StreamUtil.ReadShort(stream);
        }
        else
        {
            version = 0;
            layers = (first * 256) + StreamUtil.ReadUnsignedByte(stream);
        }
        int frames = StreamUtil.ReadShort(stream);
        if (layers < 0)
        {
            throw new InvalidDataException($"Seb: the layer count {layers} is negative");
        }
        if (frames < 0)
        {
            throw new InvalidDataException($"Seb: the frame count {frames} is negative");
        }

        var heads = new int[layers];
        var frameNumbers = new List<short>();
        var buffer = new List<sbyte>();
        var extended = new List<short>();
        int[] record = new int[SP_END];
        for (int layer = 0; layer < layers; layer++)
        {
            // Records of all layers share one flat list, so a head is the count so far. An empty
            // layer gets the same head as the layer after it.
            heads[layer] = frameNumbers.Count;
            int count = StreamUtil.ReadShort(stream);
            if (count < 0)
            {
                throw new InvalidDataException($"Seb layer {layer}: the sprite count {count} is negative");
            }
            if (version == 0)
            {
                // Version 0 has one more short here; it is read and dropped so that the first
                // record starts at the right byte.
                _ = StreamUtil.ReadShort(stream);
            }
            // Starts below the lowest valid frame, so frame 0 passes the order check. Equal frame
            // numbers pass too.
            int previous = -1;
            for (int n = 0; n < count; n++)
            {
                if (version == 0)
                {
                    ReadRecord0(stream, record);
                }
                else
                {
                    ReadRecord1(stream, record, layer, n);
                }
                int frame = record[SP_FRAME_NO];
                if (frame is < 0 or > MaxFrameNumber)
                {
                    throw new InvalidDataException(
                        $"Seb layer {layer}, record {n}: the frame number {frame} lies outside 0 to {MaxFrameNumber}");
                }
                // MakeFrameTables takes a layer's span as its last frame minus its first plus one,
                // which holds only for ascending records.
                if (frame < previous)
                {
                    throw new InvalidDataException(
                        $"Seb layer {layer}, record {n}: frame {frame} comes after frame {previous}; a layer's records must be in ascending frame order");
                }
                previous = frame;
                // Blend 1 at full alpha is stored as blend 0, which lets a small image record pass
                // IsDirect and do without an extended entry.
                if (record[SP_BLEND] == 1 && (record[SP_COLOR] >>> 24) == 255)
                {
                    record[SP_BLEND] = 0;
                }
                frameNumbers.Add((short)frame);
                Pack(record, buffer, extended);
            }
        }
        // Entry numbers are written as single bytes and wrap when there are too many. The check
        // can wait until here because the packed lists are still local, so no field has seen a
        // wrapped number.
        int extendedCount = extended.Count / SPBUFEX_END;
        if (extendedCount > MaxExtendedEntries)
        {
            throw new InvalidDataException(
                $"Seb: {extendedCount} sprites need an extended entry; at most {MaxExtendedEntries} can be numbered");
        }

        layerHeads_ = heads;
        spriteFrames_ = [.. frameNumbers];
        spriteBuffer_ = [.. buffer];
        spritesBufferEx_ = [.. extended];
        maxFrame_ = frames;
        MakeFrameTables();
        MakeBoundingRects();
        ReadChunks(stream);
    }

    // Version 0: ten shorts; the shape colour and blend come from p and q.
    private static void ReadRecord0(InputStream stream, int[] r)
    {
        r[SP_FRAME_NO] = StreamUtil.ReadShort(stream);
        r[SP_TEX_ID] = StreamUtil.ReadShort(stream);
        r[SP_U] = StreamUtil.ReadShort(stream);
        r[SP_V] = StreamUtil.ReadShort(stream);
        r[SP_W] = StreamUtil.ReadShort(stream);
        r[SP_H] = StreamUtil.ReadShort(stream);
        r[SP_TRANS_X] = StreamUtil.ReadShort(stream);
        r[SP_TRANS_Y] = StreamUtil.ReadShort(stream);
        // For an image these two are flip flags, where any nonzero value flips. For a shape, p
        // holds the blend code above the red byte, and q holds green and blue.
        int p = StreamUtil.ReadUnsignedShort(stream);
        int q = StreamUtil.ReadUnsignedShort(stream);
        if (r[SP_TEX_ID] >= 0)
        {
            r[SP_REVERS_U] = p == 0 ? 0 : 1;
            r[SP_REVERS_V] = q == 0 ? 0 : 1;
            r[SP_BLEND] = 0;
            r[SP_COLOR] = unchecked((int)0xFFFFFFFF);
            return;
        }
        (int blend, int alpha) = (p >> 8) switch
        {
            0x20 => (1, 0x80),
            0x40 => (2, 0x80),
            0x80 => (3, 0x80),
            _ => (0, 0xFF),
        };
        r[SP_REVERS_U] = 0;
        r[SP_REVERS_V] = 0;
        r[SP_BLEND] = blend;
        // For example, p 0x40FF and q 0x8000 give blend 2, alpha 0x80 and the colour 0x80FF8000.
        r[SP_COLOR] = (alpha << 24) | ((p & 0xFF) << 16) | q;
    }

    // Version 1: variable length; fields a record does not carry read as 0.
    private static void ReadRecord1(InputStream stream, int[] r, int layer, int n)
    {
        r[SP_FRAME_NO] = StreamUtil.ReadShort(stream);
        int tex = StreamUtil.ReadShort(stream);
        r[SP_TEX_ID] = tex;
        r[SP_TRANS_X] = StreamUtil.ReadShort(stream);
        r[SP_TRANS_Y] = StreamUtil.ReadShort(stream);
        // Pack keeps the blend kind in the low four bits of the flag byte, so 16 or more would be
        // cut or run into the flip bits.
        int blend = StreamUtil.ReadUnsignedByte(stream);
        if (blend >= 16)
        {
            throw new InvalidDataException($"Seb layer {layer}, record {n}: the blend kind {blend} does not fit (0 to 15)");
        }
        r[SP_BLEND] = blend;
        // Whether a field is present depends on the texture id and blend just read, so these
        // conditions decide how many bytes are consumed; a wrong one would shift every later read.
        r[SP_COLOR] = HasColour(tex, blend) ? StreamUtil.ReadInt(stream) : 0;
        bool uv = tex >= 0 || tex == TEXID_HIDELINE;
        r[SP_U] = uv ? StreamUtil.ReadShort(stream) : 0;
        r[SP_V] = uv ? StreamUtil.ReadShort(stream) : 0;
        r[SP_W] = StreamUtil.ReadShort(stream);
        r[SP_H] = StreamUtil.ReadShort(stream);
        // Bit 0 flips U and bit 1 flips V, so 2 flips V alone.
        int flip = tex >= 0 ? StreamUtil.ReadUnsignedByte(stream) : 0;
        r[SP_REVERS_U] = flip & 1;
        r[SP_REVERS_V] = (flip >> 1) & 1;
    }

    /// <summary>Whether a version 1 record of this texture id and blend kind carries the four colour bytes.</summary>
    public static bool HasColour(int texId, int blend) => texId is >= -6 and <= -2 || (texId >= 0 && blend != 0);

    /// <summary>Whether a record is kept in its 8 bytes alone rather than with an extended entry.</summary>
    public static bool IsDirect(int[] r)
    {
        ArgumentNullException.ThrowIfNull(r);
        int tex = r[SP_TEX_ID];
        // The eight-byte form has no room for a colour, hence no blend and none of the coloured
        // shapes. The texture id stops at -127 because its byte is also where ExtendedMarker is
        // put.
        return r[SP_BLEND] == 0
            && tex is not (TEXID_FRECT or TEXID_RECT or TEXID_LINE or TEXID_HIDELINE)
            && tex is >= -127 and <= 127
            && r[SP_TRANS_X] is >= -128 and <= 127
            && r[SP_TRANS_Y] is >= -128 and <= 127
            && r[SP_U] is >= 0 and <= 255
            && r[SP_V] is >= 0 and <= 255
            && r[SP_W] is >= 0 and <= 255
            && r[SP_H] is >= 0 and <= 255;
    }

    private static void Pack(int[] r, List<sbyte> buffer, List<short> extended)
    {
        // Blend takes bits 0 to 3, the V flip bit 5 and the U flip bit 6: blend 2 with U flipped
        // gives 0x42.
        sbyte flag = (sbyte)((r[SP_BLEND] & 0x0F) | ((r[SP_REVERS_U] & 1) << 6) | ((r[SP_REVERS_V] & 1) << 5));
        if (IsDirect(r))
        {
            buffer.Add((sbyte)r[SP_TEX_ID]);
            buffer.Add((sbyte)r[SP_TRANS_X]);
            buffer.Add((sbyte)r[SP_TRANS_Y]);
            // U, V, W and H use the full 0 to 255 in a signed byte, so 200 is stored as -56 and
            // has to be read back unsigned.
            buffer.Add(unchecked((sbyte)r[SP_U]));
            buffer.Add(unchecked((sbyte)r[SP_V]));
            buffer.Add(unchecked((sbyte)r[SP_W]));
            buffer.Add(unchecked((sbyte)r[SP_H]));
            buffer.Add(flag);
            return;
        }
        // Taken before the seven shorts are added, so it is the index of the entry about to be
        // written. The colour goes in the main eight bytes, the wide fields in the entry.
        int entry = extended.Count / SPBUFEX_END;
        int c = r[SP_COLOR];
        buffer.Add(ExtendedMarker);
        buffer.Add(unchecked((sbyte)entry));
        buffer.Add(unchecked((sbyte)(c >>> 24)));
        buffer.Add(unchecked((sbyte)(c >> 16)));
        buffer.Add(unchecked((sbyte)(c >> 8)));
        buffer.Add(unchecked((sbyte)c));
        buffer.Add(0);
        buffer.Add(flag);
        extended.Add((short)r[SP_TEX_ID]);
        extended.Add((short)r[SP_TRANS_X]);
        extended.Add((short)r[SP_TRANS_Y]);
        extended.Add((short)r[SP_U]);
        extended.Add((short)r[SP_V]);
        extended.Add((short)r[SP_W]);
        extended.Add((short)r[SP_H]);
    }

    /// <summary>
    /// Joins the visible sprites of all layers into one rectangle per frame, stored in four bytes
    /// or as an extended entry, and joins those into one for the whole animation.
    /// </summary>
    private void MakeBoundingRects()
    {
        int frames = maxFrame_;
        int layers = layerHeads_.Length;
        var rects = new sbyte[frames * 4];
        var ex = new List<short>();
        int[] output = new int[SP_END];
        // Starting from 0 keeps the origin inside the overall rectangle: a lone frame spanning x
        // 10 to 30 gives left 0 and width 30.
        int allL = 0, allT = 0, allR = 0, allB = 0;
        for (int k = 0; k < frames; k++)
        {
            int left = int.MaxValue, top = int.MaxValue, right = int.MinValue, bottom = int.MinValue;
            for (int l = 0; l < layers; l++)
            {
                int[]? sp = Lookup(k, l, output, 0, false);
                if (sp == null || sp[SP_TEX_ID] is TEXID_NONE or TEXID_HIDELINE or TEXID_HIDERECT)
                {
                    continue;
                }
                left = Math.Min(left, sp[SP_TRANS_X]);
                top = Math.Min(top, sp[SP_TRANS_Y]);
                right = Math.Max(right, sp[SP_TRANS_X] + sp[SP_W]);
                bottom = Math.Max(bottom, sp[SP_TRANS_Y] + sp[SP_H]);
            }
            // No layer showed anything in this frame; zeros keep the subtraction below from
            // working on the extreme start values.
            if (left == int.MaxValue)
            {
                left = top = right = bottom = 0;
            }
            int w = right - left, h = bottom - top;
            // Left excludes -128 because its byte doubles as the marker's place. Sizes are signed
            // here, unlike in Pack, so a width of 200 needs an extended entry.
            if (left is > -128 and <= 127 && top is >= -128 and <= 127 && w is >= -128 and <= 127 && h is >= -128 and <= 127)
            {
                rects[k * 4] = (sbyte)left;
                rects[(k * 4) + 1] = (sbyte)top;
                rects[(k * 4) + 2] = (sbyte)w;
                rects[(k * 4) + 3] = (sbyte)h;
            }
            else
            {
                rects[k * 4] = ExtendedMarker;
                rects[(k * 4) + 1] = unchecked((sbyte)(ex.Count / 4));
                ex.Add((short)left);
                ex.Add((short)top);
                ex.Add((short)w);
                ex.Add((short)h);
            }
            allL = Math.Min(allL, left);
            allT = Math.Min(allT, top);
            allR = Math.Max(allR, right);
            allB = Math.Max(allB, bottom);
        }
        if (ex.Count / 4 > MaxExtendedEntries)
        {
            throw new InvalidDataException(
                $"Seb: {ex.Count / 4} frame rectangles need an extended entry; at most {MaxExtendedEntries} can be numbered");
        }
        boundingRects_ = rects;
        boundingRectsEx_ = [.. ex];
        // Left, top, width and height take 16 bits each from the top down. The ushort casts stop a
        // negative value's sign bits from overwriting the fields above it: -2 becomes 0xFFFE.
        boundingRect_ = ((long)(ushort)allL << 48) | ((long)(ushort)allT << 32)
            | ((long)(ushort)(allR - allL) << 16) | (ushort)(allB - allT);
    }

    private void ReadChunks(InputStream stream)
    {
        while (stream.Available() > 0)
        {
            int length = StreamUtil.ReadInt(stream);
            if (length < 0)
            {
                // The block reader would read -1 as an absent block; a chunk is always present.
                throw new InvalidDataException($"Seb: a chunk's length {length} is negative");
            }
            // The whole chunk is consumed before its tag is looked at, so an unknown chunk is
            // skipped and a body cannot read into the next one. The length includes the four tag
            // bytes.
            byte[] chunk = StreamUtil.Read(stream, length)!;
            if (chunk.Length < 4)
            {
                throw EOFException.ShortRead(4, chunk.Length);
            }
            var body = new ByteArrayInputStream(chunk);
            if (StreamUtil.ReadInt(body) == RectTag)
            {
                ReadPixelRects(body);
            }
        }
    }

    private void ReadPixelRects(InputStream body)
    {
        int count = StreamUtil.ReadShort(body);
        var rects = new Rect[maxFrame_];
        for (int k = 0; k < count; k++)
        {
            // Arguments are evaluated left to right, so the shorts are taken in stream order.
            // Rectangles past the frame count are still read but dropped.
            var r = new Rect(StreamUtil.ReadShort(body), StreamUtil.ReadShort(body), StreamUtil.ReadShort(body), StreamUtil.ReadShort(body));
            if (k < rects.Length)
            {
                rects[k] = r;
            }
        }
        // Frames the chunk does not cover fall back on the stored rectangle: with 3 given for 5
        // frames, frames 3 and 4 do. A negative count makes every frame fall back.
        for (int k = Math.Max(count, 0); k < rects.Length; k++)
        {
            rects[k] = StoredRect(k);
        }
        pixelBoundingRects_ = rects;
    }
}
