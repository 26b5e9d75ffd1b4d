using System.Runtime.CompilerServices;

namespace DuvizUrurary.Resource;

/// <summary>Sprite lookup: key sprites, derived in-between sprites, mirrored frame numbers and the cache.</summary>
public partial class Seb
{
    /// <summary>True for a frame number that names a frame drawn mirrored left-right.</summary>
    public static bool IsFlipFrame(int frame) => frame > MaxFrameNumber;

    /// <summary>The frame a frame number names, without the mirror offset.</summary>
    public static int GetRemoveFlipFrame(int frame) => frame % FLIP_FRAME;

    /// <summary>The frame number of <paramref name="frame"/>, mirrored when <paramref name="flip"/> is true.</summary>
    public static int GetFlipFrame(int frame, bool flip) => (frame % FLIP_FRAME) + (flip ? FLIP_FRAME : 0);

    /// <summary>
    /// The sprite of layer <paramref name="lineNo"/> in frame <paramref name="frameNo"/>, written into this
    /// animation's record of that layer (or a cache slot); null when the layer is absent in the frame.
    /// </summary>
    public int[]? GetSprite(int frameNo, int lineNo)
    {
        if ((uint)lineNo >= (uint)layerHeads_.Length)
        {
            return null;
        }
        if (cache_ != null)
        {
            return CachedLookup(frameNo, lineNo);
        }
        return Lookup(frameNo, lineNo, GetWorkValue().works_[lineNo], flip_, true);
    }

    /// <summary>As <see cref="GetSprite"/>, written into the calling thread's records.</summary>
    public int[]? GetSpriteLocal(int frameNo, int lineNo)
    {
        int layers = layerHeads_.Length;
        if ((uint)lineNo >= (uint)layers)
        {
            return null;
        }
        if (cache_ != null)
        {
            return CachedLookup(frameNo, lineNo);
        }
        return Lookup(frameNo, lineNo, LocalWorks()[lineNo], flip_, true);
    }

    /// <summary>One record reference per layer of the frame (null for absent layers), in this animation's array.</summary>
    public int[]?[] GetSprites(int frameNo)
    {
        int[]?[] result = GetWorkValue().result_;
        for (int l = 0; l < result.Length; l++)
        {
            result[l] = GetSprite(frameNo, l);
        }
        return result;
    }

    /// <summary>As <see cref="GetSprites"/>, in the calling thread's arrays.</summary>
    public int[]?[] GetSpritesLocal(int frameNo)
    {
        int[]?[] result = GetWorkStaticValue().Results(layerHeads_.Length);
        if (cache_ != null)
        {
            for (int l = 0; l < result.Length; l++)
            {
                result[l] = CachedLookup(frameNo, l);
            }
            return result;
        }
        // The thread's records are reached once for the whole frame.
        int[][] works = LocalWorks();
        for (int l = 0; l < result.Length; l++)
        {
            result[l] = Lookup(frameNo, l, works[l], flip_, true);
        }
        return result;
    }

    /// <summary>The calling thread's records for an animation of this one's layer count, one per layer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int[][] LocalWorks()
    {
        int layers = layerHeads_.Length;
        WorkStaticValue w = threadLocalStatic_ ?? GetWorkStaticValue();
        return w.works_.Length > layers ? w.works_[layers] : w.Works(layers);
    }

    /// <summary>The sprites of every layer of the frame, in this animation's array.</summary>
    public Sprite[] Get(int frameNo)
    {
        WorkValue w = GetWorkValue();
        for (int l = 0; l < w.result2_.Length; l++)
        {
            w.result2_[l] = GetSprite(frameNo, l);
        }
        return w.result2_;
    }

    /// <summary>The sprite of one layer of the frame.</summary>
    public Sprite Get(int frameNo, int lineNo) => GetSprite(frameNo, lineNo);

    public Sprite[] this[int frameNo] => Get(frameNo);

    public Sprite this[int frameNo, int lineNo] => Get(frameNo, lineNo);

    // The key of a cache slot: the frame and whether it is mirrored, so a mirrored and a plain lookup never share.
    private int[]? CachedLookup(int frameNo, int lineNo)
    {
        int k = frameNo % FLIP_FRAME;
        if (k < 0)
        {
            return null;
        }
        int key = k + (frameNo > MaxFrameNumber ? FLIP_FRAME : 0);
        int[][][] cache = cache_!;
        int[][] keys = cacheKeys_!;
        for (int j = 0; j < cache.Length && keys[j][lineNo] != -1; j++)
        {
            if (keys[j][lineNo] == key)
            {
                int[] hit = cache[j][lineNo];
                MoveToFront(cache, keys, j, lineNo, hit, key);
                return hit[SP_FRAME_NO] == -1 ? null : hit;
            }
        }
        int last = cache.Length - 1;
        int[] record = cache[last][lineNo];
        MoveToFront(cache, keys, last, lineNo, record, key);
        int[]? result = Lookup(frameNo, lineNo, record, flip_, true);
        if (result == null)
        {
            // An absent layer is remembered as such: the slot holds the key and an unused record.
            record[SP_FRAME_NO] = -1;
        }
        return result;
    }

    private static void MoveToFront(int[][][] cache, int[][] keys, int from, int lineNo, int[] record, int key)
    {
        for (int s = from; s > 0; s--)
        {
            cache[s][lineNo] = cache[s - 1][lineNo];
            keys[s][lineNo] = keys[s - 1][lineNo];
        }
        cache[0][lineNo] = record;
        keys[0][lineNo] = key;
    }

    /// <summary>
    /// The lookup itself: the key or derived sprite of frame <paramref name="frameNo"/> in layer
    /// <paramref name="lineNo"/> written into <paramref name="output"/>, mirrored by <paramref name="flipBits"/>
    /// and the frame number's offset; null when the layer is absent in the frame.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int[]? Lookup(int frameNo, int lineNo, int[] output, int flipBits, bool applyFlip)
    {
        int k = frameNo % FLIP_FRAME;
        bool mirrored = frameNo > MaxFrameNumber;
        FrameTable t = frameTables_[lineNo];
        if (t.Start >= 0)
        {
            int at = k - t.First;
            if ((uint)at >= (uint)t.Count)
            {
                return null;
            }
            at += t.Start;
            frameRecords_.AsSpan(at * SP_END, SP_END).CopyTo(output);
            // A left-right mirror from the Seb and one from the frame number cancel each other.
            int mirrorBits = flipBits ^ (mirrored ? 2 : 0);
            if (mirrorBits != 0)
            {
                MirrorFrameRecord(output, at, mirrorBits);
            }
        }
        else if (!LookUpEntry(k, mirrored, lineNo, output, flipBits))
        {
            return null;
        }
        if (applyFlip && Flip)
        {
            output[SP_REVERS_U] ^= 1;
        }
        return output;
    }

    /// <summary>
    /// The lookup from the entries: frame <paramref name="k"/> of layer <paramref name="lineNo"/> unpacked or derived
    /// into <paramref name="output"/> with the mirrors, <see cref="Flip"/> left aside; false when the layer is absent.
    /// </summary>
    private bool LookUpEntry(int k, bool mirrored, int lineNo, int[] output, int flipBits)
    {
        int i = FindEntry(k, lineNo);
        if (i < 0)
        {
            return false;
        }
        short[] frames = spriteFrames_;
        bool mirrorX = ((flipBits >> 1) & 1) != (mirrored ? 1 : 0);
        int from = frames[i] == k ? i : i - 1;
        ConvBufferToSprite(from, output, mirrored, flipBits);
        if (from != i)
        {
            // A derived sprite: the earlier key gives everything but the position, which runs towards the next key
            // in steps worked out at load for each mirror, so no division is left here.
            int t = k - output[SP_FRAME_NO];
            int at = i * StepsPerEntry;
            int[] steps = steps_;
            int stepX = steps[at + (mirrorX ? 1 : 0)];
            int stepY = steps[at + 2 + (flipBits & 1)];
            output[SP_FRAME_NO] = k;
            output[SP_TRANS_X] += unchecked(stepX * t) / 4096;
            output[SP_TRANS_Y] += unchecked(stepY * t) / 4096;
        }
        return true;
    }

    /// <summary>
    /// The entry that frame <paramref name="k"/> of layer <paramref name="lineNo"/> starts from, found by bisection over
    /// the layer's ascending frame numbers: the key of that frame, or the later of the two keys it lies between; -1
    /// when the layer is absent in the frame.
    /// </summary>
    private int FindEntry(int k, int lineNo)
    {
        int lo = layerHeads_[lineNo];
        int end = LayerEnd(lineNo);
        short[] frames = spriteFrames_;
        if (lo >= end || k < frames[lo] || k > frames[end - 1])
        {
            return -1;
        }
        int hi = end - 1;
        if (k >= 2)
        {
            while (hi - lo + 1 >= 3)
            {
                int mid = lo + ((hi - lo) / 2);
                if (frames[mid] == k)
                {
                    lo = mid;
                    break;
                }
                if (frames[mid] < k)
                {
                    lo = mid;
                }
                else
                {
                    hi = mid;
                }
            }
        }
        int i = lo;
        while (frames[i] < k)
        {
            i++;
        }
        return i;
    }

    // The position between two keys runs in steps of 1/4096 per frame: (b - a) * 4096 / span, then step * t / 4096,
    // both divisions truncating toward zero.
    private static int Step(int a, int b, int span) => unchecked((b - a) * 4096) / span;

    // The mirrored position of an entry, as ConvBufferToSprite gives it.
    private void EntryPosition(int entry, bool mirrored, int flipBits, out int x, out int y)
    {
        int at = entry * SPBUF_END;
        sbyte[] b = spriteBuffer_;
        int tex, w, h;
        if (b[at + SPBUF_TEX] != ExtendedMarker)
        {
            tex = b[at + SPBUF_TEX];
            x = b[at + SPBUF_X];
            y = b[at + SPBUF_Y];
            w = (byte)b[at + SPBUF_W];
            h = (byte)b[at + SPBUF_H];
        }
        else
        {
            int ex = (byte)b[at + 1] * SPBUFEX_END;
            short[] e = spritesBufferEx_;
            tex = e[ex + SPBUFEX_TEX];
            x = e[ex + SPBUFEX_X];
            y = e[ex + SPBUFEX_Y];
            w = e[ex + SPBUFEX_W];
            h = e[ex + SPBUFEX_H];
        }
        if (((flipBits >> 1) & 1) != (mirrored ? 1 : 0))
        {
            x = tex == TEXID_HIDELINE ? -x : -(w / 2 * 2) - x;
        }
        if ((flipBits & 1) != 0)
        {
            y = tex == TEXID_HIDELINE ? -y : -(h / 2 * 2) - y;
        }
    }

    /// <summary>Unpacks compact entry <paramref name="entry"/> into <paramref name="record"/>, mirrored as asked.</summary>
    private void ConvBufferToSprite(int entry, int[] record, bool mirrored, int flipBits)
    {
        // Spans of the record's and the entry's exact sizes let the constant indexes go unchecked.
        Span<int> r = record.AsSpan(0, SP_END);
        ReadOnlySpan<sbyte> b = spriteBuffer_.AsSpan(entry * SPBUF_END, SPBUF_END);
        r[SP_FRAME_NO] = spriteFrames_[entry];
        int tex, x, y, w, h;
        if (b[SPBUF_TEX] != ExtendedMarker)
        {
            tex = b[SPBUF_TEX];
            x = b[SPBUF_X];
            y = b[SPBUF_Y];
            r[SP_U] = (byte)b[SPBUF_U];
            r[SP_V] = (byte)b[SPBUF_V];
            w = (byte)b[SPBUF_W];
            h = (byte)b[SPBUF_H];
            // A direct entry carries no colour (its blend kind is 0), so the record's colour reads 0, whatever the
            // record held before.
            r[SP_COLOR] = 0;
        }
        else
        {
            r[SP_COLOR] = ((byte)b[2] << 24) | ((byte)b[3] << 16) | ((byte)b[4] << 8) | (byte)b[5];
            ReadOnlySpan<short> e = spritesBufferEx_.AsSpan((byte)b[1] * SPBUFEX_END, SPBUFEX_END);
            tex = e[SPBUFEX_TEX];
            x = e[SPBUFEX_X];
            y = e[SPBUFEX_Y];
            r[SP_U] = e[SPBUFEX_U];
            r[SP_V] = e[SPBUFEX_V];
            w = e[SPBUFEX_W];
            h = e[SPBUFEX_H];
        }
        int flag = b[SPBUF_FLAG];
        int reverseU = (flag >> 6) & 1, reverseV = (flag >> 5) & 1;
        if (((flipBits >> 1) & 1) != (mirrored ? 1 : 0))
        {
            reverseU ^= 1;
            if (tex == TEXID_HIDELINE)
            {
                x = -x;
                r[SP_U] = -r[SP_U];
                w = -w;
            }
            else
            {
                x = -(w / 2 * 2) - x;
            }
        }
        if ((flipBits & 1) != 0)
        {
            reverseV ^= 1;
            if (tex == TEXID_HIDELINE)
            {
                y = -y;
                r[SP_V] = -r[SP_V];
                h = -h;
            }
            else
            {
                y = -(h / 2 * 2) - y;
            }
        }
        r[SP_TEX_ID] = tex;
        r[SP_TRANS_X] = x;
        r[SP_TRANS_Y] = y;
        r[SP_W] = w;
        r[SP_H] = h;
        r[SP_REVERS_U] = reverseU;
        r[SP_REVERS_V] = reverseV;
        r[SP_BLEND] = flag & 0x0F;
    }
}
