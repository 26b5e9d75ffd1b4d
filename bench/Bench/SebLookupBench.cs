/*
 * Times reading sprites out of a generated animation in several ways, each benchmark covering 960
 * sprites. Make builds the animation, and SetUp fills the baseline's table from it, so the
 * baseline and the full lookup walk the same sprites, frame by frame and layer by layer. The
 * benchmarks return a sum of one field per sprite, so the reads cannot be dropped as unused.
 * SebDrawBench draws from the same Make and Layers, so a change to either shifts its numbers too.
 */
using BenchmarkDotNet.Attributes;
using Packer;
using Seb = DuvizUrurary.Resource.Seb;

namespace Bench;

/// <summary>
/// Sprite lookups of a 16-layer animation of 60 frames (keys every 4 frames, so three in four lookups derive an
/// in-between sprite; every eighth key is an extended entry) against copying the same 960 precomputed 12-int records.
/// Target: no allocation and at most 3 times the copying baseline. The mirrored lookups and the whole-frame lookups
/// are shown beside it.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SebLookupBench
{
    internal const int Layers = 16;
    internal const int Frames = 60;

    private readonly int[][] records_ = new int[Layers * Frames][];
    private readonly int[] work_ = new int[Seb.SP_END];
    private Seb seb_ = null!;

    /// <summary>A 16-layer animation of 60 frames with a key every 4 frames of each layer.</summary>
    internal static Seb Make(int keyStep)
    {
        var w = new SebWriter(1, Frames);
        for (int l = 0; l < Layers; l++)
        {
            var keys = new List<SebSprite>();
            for (int f = 0; f < Frames; f += keyStep)
            {
                // With a step of 4 only the key at frame 28 (28 / 4 = 7) gets the extra 200: layer
                // 2 has 14 + 28 + 200 = 242 there.
                int x = (l * 7) + f + ((f / keyStep) % 8 == 7 ? 200 : 0);
                keys.Add(SebSprite.Image(f, l % 4, x, l * 3, (l % 4) * 8, 0, 8, 8));
            }
            // The loop ends at frame 56 for a step of 4, so this key gives frames 57 and 58 a
            // later neighbour. The step must not itself land on frame 59, or that frame would get
            // two keys.
            keys.Add(SebSprite.Image(Frames - 1, l % 4, l, l, 0, 0, 8, 8));
            w.AddLayer([.. keys]);
        }
        return new Seb(w.ToArray());
    }

    [GlobalSetup]
    public void SetUp()
    {
        seb_ = Make(4);
        for (int f = 0; f < Frames; f++)
        {
            for (int l = 0; l < Layers; l++)
            {
                // Cloned so the table owns its arrays; frame 5, layer 3 lands at 5 * 16 + 3 = 83.
                records_[(f * Layers) + l] = (int[])seb_.GetSpriteLocal(f, l)!.Clone();
            }
        }
    }

    [Benchmark(Baseline = true)]
    public int CopyPrecomputedRecords()
    {
        int sum = 0;
        int[] work = work_;
        foreach (int[] r in records_)
        {
            Array.Copy(r, work, Seb.SP_END);
            sum += work[Seb.SP_TRANS_X];
        }
        return sum;
    }

    [Benchmark]
    public int LookUpEverySprite()
    {
        int sum = 0;
        Seb seb = seb_;
        for (int f = 0; f < Frames; f++)
        {
            for (int l = 0; l < Layers; l++)
            {
                sum += seb.GetSpriteLocal(f, l)![Seb.SP_TRANS_X];
            }
        }
        return sum;
    }

    [Benchmark]
    public int LookUpEverySpriteIntoTheSebsRecords()
    {
        int sum = 0;
        Seb seb = seb_;
        for (int f = 0; f < Frames; f++)
        {
            for (int l = 0; l < Layers; l++)
            {
                sum += seb.GetSprite(f, l)![Seb.SP_TRANS_X];
            }
        }
        return sum;
    }

    [Benchmark]
    public int LookUpKeyFramesOnly()
    {
        int sum = 0;
        Seb seb = seb_;
        // 15 key frames, repeated 4 times over 16 layers, keep the count at 960 lookups,
        // comparable with the others.
        for (int f = 0; f < Frames; f += 4)
        {
            for (int r = 0; r < 4; r++)
            {
                for (int l = 0; l < Layers; l++)
                {
                    sum += seb.GetSpriteLocal(f, l)![Seb.SP_TRANS_X];
                }
            }
        }
        return sum;
    }

    [Benchmark]
    public int LookUpEverySpriteMirrored()
    {
        int sum = 0;
        Seb seb = seb_;
        for (int f = 0; f < Frames; f++)
        {
            for (int l = 0; l < Layers; l++)
            {
                sum += seb.GetSpriteLocal(f + Seb.FLIP_FRAME, l)![Seb.SP_TRANS_X];
            }
        }
        return sum;
    }

    [Benchmark]
    public int LookUpEveryFrameAtOnce()
    {
        int sum = 0;
        Seb seb = seb_;
        for (int f = 0; f < Frames; f++)
        {
            // One call per frame, so 60 calls replace 960.
            int[]?[] sprites = seb.GetSpritesLocal(f);
            for (int l = 0; l < Layers; l++)
            {
                sum += sprites[l]![Seb.SP_TRANS_X];
            }
        }
        return sum;
    }
}
