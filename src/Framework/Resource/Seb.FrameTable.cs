namespace DuvizUrurary.Resource;

/// <summary>
/// The lookup tables made at load: for each layer whose keys lie close enough together, the unmirrored record of every
/// frame from the layer's first key to its last, in-between frames included, with its mirrored position, so that a
/// lookup is one copy instead of a search, an unpacking and a step between keys; and the in-between steps of every
/// entry for each mirror, for the layers that keep searching.
/// </summary>
public partial class Seb
{
    // A layer gets a table when it spans at most this many frames per key beyond a small allowance; a layer with a
    // few keys far apart (frame 0 and frame 9999) keeps searching. A tabled frame costs 56 bytes (its record and its
    // two mirrored positions), so these bound the tables at about 900 bytes per key and 3.5 KB per layer.
    private const int FrameTablePerKey = 16;
    private const int FrameTableAllowance = 64;

    // Per entry: the step of x towards it from the key before, plain and mirrored, then of y, plain and flipped.
    private const int StepsPerEntry = 4;

    private FrameTable[] frameTables_ = [];
    private int[] steps_ = [];

    // Per tabled frame: its unmirrored record.
    private int[] frameRecords_ = [];

    // Per tabled frame: x mirrored left-right, then y mirrored top-bottom.
    private int[] frameMirrors_ = [];

    /// <summary>The entry after the last one of layer <paramref name="line"/>: the next layer's head, or the end.</summary>
    private int LayerEnd(int line) => line + 1 < layerHeads_.Length ? layerHeads_[line + 1] : spriteFrames_.Length;

    /// <summary>Where a layer's frames lie in the shared tables; <see cref="Start"/> is -1 for a layer without them.</summary>
    private readonly record struct FrameTable(int Start, int First, int Count);

    /// <summary>
    /// Builds the tables from the loaded sprites. Each frame's record is what the search and the steps give, so a
    /// table answers exactly as the search would, repeated frame numbers included.
    /// </summary>
    private void MakeFrameTables()
    {
        int layers = layerHeads_.Length;
        short[] frames = spriteFrames_;
        var tables = new FrameTable[layers];
        int total = 0;
        for (int l = 0; l < layers; l++)
        {
            int lo = layerHeads_[l];
            int end = LayerEnd(l);
            int span = lo < end ? frames[end - 1] - frames[lo] + 1 : 0;
            if (span > 0 && span <= ((end - lo) * FrameTablePerKey) + FrameTableAllowance)
            {
                tables[l] = new FrameTable(total, frames[lo], span);
                total += span;
            }
            else
            {
                tables[l] = new FrameTable(-1, 0, 0);
            }
        }
        frameTables_ = tables;
        steps_ = MakeSteps();
        MakeFrameRecords(total);
    }

    // The record and the mirrored position of every tabled frame, worked out by the lookup that searched layers take.
    private void MakeFrameRecords(int total)
    {
        var records = new int[total * SP_END];
        var mirrors = new int[total * 2];
        var record = new int[SP_END];
        for (int l = 0; l < frameTables_.Length; l++)
        {
            FrameTable t = frameTables_[l];
            for (int n = 0; n < t.Count; n++)
            {
                int at = t.Start + n;
                LookUpEntry(t.First + n, false, l, record, 0);
                record.CopyTo(records, at * SP_END);
                LookUpEntry(t.First + n, true, l, record, 1);
                mirrors[at * 2] = record[SP_TRANS_X];
                mirrors[(at * 2) + 1] = record[SP_TRANS_Y];
            }
        }
        frameRecords_ = records;
        frameMirrors_ = mirrors;
    }

    /// <summary>
    /// Mirrors the copied record of tabled frame <paramref name="at"/> as <see cref="ConvBufferToSprite"/> does:
    /// <paramref name="mirrorBits"/> bit 1 left-right, bit 0 top-bottom; the positions are the ones worked out at load.
    /// </summary>
    private void MirrorFrameRecord(int[] record, int at, int mirrorBits)
    {
        Span<int> r = record.AsSpan(0, SP_END);
        bool hiddenLine = r[SP_TEX_ID] == TEXID_HIDELINE;
        if ((mirrorBits & 2) != 0)
        {
            r[SP_REVERS_U] ^= 1;
            r[SP_TRANS_X] = frameMirrors_[at * 2];
            if (hiddenLine)
            {
                r[SP_U] = -r[SP_U];
                r[SP_W] = -r[SP_W];
            }
        }
        if ((mirrorBits & 1) != 0)
        {
            r[SP_REVERS_V] ^= 1;
            r[SP_TRANS_Y] = frameMirrors_[(at * 2) + 1];
            if (hiddenLine)
            {
                r[SP_V] = -r[SP_V];
                r[SP_H] = -r[SP_H];
            }
        }
    }

    // The steps of every entry after the first of its layer, for both mirrors of x and both of y.
    private int[] MakeSteps()
    {
        int layers = layerHeads_.Length;
        short[] frames = spriteFrames_;
        var steps = new int[frames.Length * StepsPerEntry];
        for (int l = 0; l < layers; l++)
        {
            int end = LayerEnd(l);
            for (int i = layerHeads_[l] + 1; i < end; i++)
            {
                int span = frames[i] - frames[i - 1];
                if (span <= 0)
                {
                    // No frame lies between two keys of one frame number.
                    continue;
                }
                EntryPosition(i - 1, false, 0, out int x0, out int y0);
                EntryPosition(i, false, 0, out int x1, out int y1);
                EntryPosition(i - 1, true, 1, out int mx0, out int fy0);
                EntryPosition(i, true, 1, out int mx1, out int fy1);
                int at = i * StepsPerEntry;
                steps[at] = Step(x0, x1, span);
                steps[at + 1] = Step(mx0, mx1, span);
                steps[at + 2] = Step(y0, y1, span);
                steps[at + 3] = Step(fy0, fy1, span);
            }
        }
        return steps;
    }
}
