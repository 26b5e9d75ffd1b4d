/*
 * Checks what a loaded Seb answers for a frame and a layer: stored keys, sprites derived between
 * two keys, mirroring, rectangles and caching. Tests build a Seb through Make, mostly from At
 * sprites, and read the int records by SP_ index. Adding 10000 to a frame number asks for its
 * left-right mirror, which cancels out against Reverse on the Seb. Without a cache, lookups
 * overwrite the record handed out before, so tests take the values they need before the next
 * lookup or compare the references on purpose.
 */
using DuvizUrurary.Types;
using Framework.Tests.Support;
using Packer;

namespace Framework.Tests.Seb;

using Seb = DuvizUrurary.Resource.Seb;

[Collection(FrameworkGlobals.Name)]
public sealed class SebLookupTests
{
    /// <summary>
    /// Each array becomes one layer, numbered in the order given, in a version 1 file. Frames
    /// within an array must ascend, since the writer refuses others.
    /// </summary>
    internal static Seb Make(int frames, params SebSprite[][] layers)
    {
        var w = new SebWriter(1, frames);
        foreach (SebSprite[] l in layers)
        {
            w.AddLayer(l);
        }
        return new Seb(w.ToArray());
    }

    private static SebSprite At(int frame, int x, int y = 0, int w = 4, int h = 4) => SebSprite.Image(frame, 0, x, y, 0, 0, w, h);

    [Fact]
    public void ALayerIsAbsentOutsideItsKeysAndDerivedBetweenThem()
    {
        Seb seb = Make(10, [At(2, 0), At(6, 40)]);
        Assert.Null(seb.GetSprite(0, 0));
        Assert.Null(seb.GetSprite(1, 0));
        Assert.Null(seb.GetSprite(7, 0));
        Assert.Null(seb.GetSprite(9, 0));
        // From x 0 at frame 2 to x 40 at frame 6 is 10 a frame. The values are taken one lookup at
        // a time because the record is reused.
        Assert.Equal([10, 20, 30], new[] { 3, 4, 5 }.Select(f => seb.GetSprite(f, 0)![Seb.SP_TRANS_X]));
        Assert.Equal(4, seb.GetSprite(4, 0)![Seb.SP_FRAME_NO]);
        // The record reports the frame asked for, also when it was derived from the key at frame
        // 2.
        Assert.Equal(6, seb.GetSprite(6, 0)![Seb.SP_FRAME_NO]);
    }

    [Theory]
    [InlineData(10, new[] { 2, 5, 7 })]
    [InlineData(-10, new[] { -2, -5, -7 })]
    public void InBetweenPositionsStepIn4096thsTruncatingTowardZero(int x, int[] expected)
    {
        Seb seb = Make(5, [At(0, 0), At(4, x)]);
        // A distance of 10 over 4 frames is 2.5 a frame, giving 2.5, 5 and 7.5, cut to 2, 5 and 7.
        // For -10 the first value is -2, where rounding down would give -3.
        Assert.Equal(expected, new[] { 1, 2, 3 }.Select(f => seb.GetSprite(f, 0)![Seb.SP_TRANS_X]));
    }

    [Fact]
    public void ADerivedSpriteTakesEverythingButItsPositionFromTheEarlierKey()
    {
        SebSprite first = new(0, 1, 0, 0, 8, 9, U: 3, V: 4, Blend: 2, Color: 0x40112233, ReverseU: true);
        SebSprite second = new(4, 2, 8, 16, 20, 30, U: 5, V: 6);
        int[] r = Make(5, [first, second]).GetSprite(2, 0)!;
        // The order is frame, texture, u, v, width, height, x, y, the two mirror flags, blend and
        // colour. Only x and y come from both keys: halfway to (8, 16) is (4, 8). Texture 2 and
        // size 20 by 30 of the later key are not used.
        Assert.Equal(new[] { 2, 1, 3, 4, 8, 9, 4, 8, 1, 0, 2, 0x40112233 }, r);
    }

    [Fact]
    public void BisectionFindsKeysAndGapsInALongLayer()
    {
        // Keys lie at frames 0, 3 and so on up to 117, with x equal to the frame. In-between
        // frames step by exactly 1, so the expected x is the frame number itself, and 118 is past
        // the last key.
        SebSprite[] keys = [.. Enumerable.Range(0, 40).Select(i => At(i * 3, i * 3))];
        Seb seb = Make(120, keys);
        for (int f = 0; f < 118; f++)
        {
            Assert.Equal(f, seb.GetSprite(f, 0)![Seb.SP_TRANS_X]);
        }
        Assert.Null(seb.GetSprite(118, 0));
    }

    [Fact]
    public void AMirroredFrameNumberMirrorsLeftRightUnlessTheSebIsMirroredToo()
    {
        Seb seb = Make(5, [SebSprite.Image(3, 0, 10, 0, 0, 0, 20, 5)]);
        int[] r = seb.GetSprite(10003, 0)!;
        // The record gives frame 3, without the 10000, and x becomes -20 - 10 = -30 with the
        // mirror flag set. After Reverse the two mirrors cancel, so the mirrored number gives the
        // stored sprite and the plain one gives the mirror.
        Assert.Equal((3, -30, 1), (r[Seb.SP_FRAME_NO], r[Seb.SP_TRANS_X], r[Seb.SP_REVERS_U]));
        seb.Reverse(true, false);
        r = seb.GetSprite(10003, 0)!;
        Assert.Equal((10, 0), (r[Seb.SP_TRANS_X], r[Seb.SP_REVERS_U]));
        Assert.Equal((-30, 1), (seb.GetSprite(3, 0)![Seb.SP_TRANS_X], seb.GetSprite(3, 0)![Seb.SP_REVERS_U]));
    }

    [Fact]
    public void MirroringNegatesAHiddenLineAndReflectsOtherSprites()
    {
        Seb seb = Make(1, [new SebSprite(0, Seb.TEXID_HIDELINE, 5, 6, 7, 8, U: 10, V: 0)], [SebSprite.Image(0, 0, 3, 4, 0, 0, 7, 9)]);
        seb.Reverse(true, true);
        int[] line = seb.GetSprite(0, 0)!;
        // For a hidden line u, v, w and h are coordinates and not a cut and a size, so each is
        // just negated: x 5 becomes -5 with no width taken off.
        Assert.Equal((-5, -10, -7, -6, 0, -8), (line[Seb.SP_TRANS_X], line[Seb.SP_U], line[Seb.SP_W], line[Seb.SP_TRANS_Y], line[Seb.SP_V], line[Seb.SP_H]));
        int[] image = seb.GetSprite(0, 1)!;
        // Odd sizes reflect about the even part: -(7 / 2 * 2) - 3 and -(9 / 2 * 2) - 4.
        Assert.Equal((-9, -12, 1, 1), (image[Seb.SP_TRANS_X], image[Seb.SP_TRANS_Y], image[Seb.SP_REVERS_U], image[Seb.SP_REVERS_V]));
    }

    [Fact]
    public void FrameRectanglesMirrorWithTheSebAndTheFrameNumber()
    {
        Seb seb = Make(1, [SebSprite.Image(0, 0, 3, 2, 0, 0, 7, 5)]);
        // A mirrored frame number turns x alone: -6 - 3 = -9, with y still 2. Reverse on both axes
        // also turns y, to -4 - 2 = -6, and the mirrored number then brings x back to 3.
        Assert.Equal(new Rect(-9, 2, 7, 5), seb.GetBRect(10000));
        seb.Reverse(true, true);
        Assert.Equal(new Rect(-9, -6, 7, 5), seb.GetBRect(0));
        Assert.Equal(new Rect(3, -6, 7, 5), seb.GetBRect(10000));
        // The unmirrored whole runs from the origin to (10, 7). It is mirrored as one rectangle,
        // which gives x -10 and y -6 and not the union of the mirrored frame with the origin.
        Assert.Equal(new Rect(-10, -6, 10, 7), seb.GetBRect()); // the whole animation includes its origin
        // A layer's rectangle is the stored one, whatever the mirrors.
        Assert.Equal(new Rect(3, 2, 7, 5), seb.GetBRect(0, 0));
        Assert.Equal(new Rect(3, 2, 7, 5), seb.GetBRect(10000, 0));
        Assert.True(seb.GetBRect(0, 5).IsEmpty);
    }

    [Fact]
    public void FlipInvertsReverseUOfEveryRecordHandedOutAndMovesNothing()
    {
        Seb seb = Make(1, [SebSprite.Image(0, 0, 3, 0, 0, 0, 7, 5)]);
        seb.Flip = true;
        int[] r = seb.GetSprite(0, 0)!;
        // Unlike Reverse, Flip leaves x at 3, so the image turns over in place.
        Assert.Equal((3, 1), (r[Seb.SP_TRANS_X], r[Seb.SP_REVERS_U]));
        Assert.Equal(1, seb.GetSpriteLocal(0, 0)![Seb.SP_REVERS_U]);
    }

    [Fact]
    public void ATwoSlotCacheComputesEachFrameOnceUntilReverse()
    {
        Seb seb = Make(2, [At(0, 1), At(1, 2)]);
        seb.SetCacheSize(2);
        int[] a = seb.GetSprite(0, 0)!;
        int[] b = seb.GetSprite(1, 0)!;
        Assert.NotSame(a, b);
        // Writing into the cached array is a marker: 99 survives while the slot is reused and goes
        // away once the record is computed again.
        a[Seb.SP_W] = 99; // a computed record would overwrite this
        Assert.Same(a, seb.GetSprite(0, 0));
        Assert.Equal(99, a[Seb.SP_W]);
        // No mirror changes here, yet the call still drops the cached records, so the width is
        // back to 4.
        seb.Reverse(false, false);
        Assert.Equal(4, seb.GetSprite(0, 0)![Seb.SP_W]);
    }

    [Fact]
    public void TheCacheKeepsMirroredAndPlainLookupsApart()
    {
        Seb seb = Make(1, [SebSprite.Image(0, 0, 10, 0, 0, 0, 20, 5)]);
        seb.SetCacheSize(2);
        Assert.Equal(10, seb.GetSprite(0, 0)![Seb.SP_TRANS_X]);
        // Frames 0 and 10000 name the same key but need different records. The third lookup shows
        // that the mirrored result did not replace the plain one.
        Assert.Equal(-30, seb.GetSprite(10000, 0)![Seb.SP_TRANS_X]);
        Assert.Equal(10, seb.GetSprite(0, 0)![Seb.SP_TRANS_X]);
    }

    [Fact]
    public void TheLeastRecentlyUsedSlotIsTheOneReused()
    {
        Seb seb = Make(3, [At(0, 0), At(1, 1), At(2, 2)]);
        seb.SetCacheSize(2);
        int[] zero = seb.GetSprite(0, 0)!;
        _ = seb.GetSprite(1, 0);
        // Touching frame 0 again makes frame 1 the older of the two slots, although frame 0 was
        // loaded first.
        _ = seb.GetSprite(0, 0);
        int[] two = seb.GetSprite(2, 0)!; // replaces frame 1, the least recently used
        Assert.NotSame(zero, two);
        Assert.Same(zero, seb.GetSprite(0, 0));
        Assert.Equal(0, zero[Seb.SP_TRANS_X]);
    }

    [Fact]
    public void LookupsReuseTheirRecordsAndTheFrameQueriesReadTheSprites()
    {
        Seb seb = Make(2, [At(0, 1), At(1, 2)], [SebSprite.Shape(1, Seb.TEXID_FRECT, 0, 0, 3, 3)]);
        // Without a cache both lookups return one array, so a caller that keeps a record must copy
        // it. GetSprites reuses its outer array in the same way.
        Assert.Same(seb.GetSprite(0, 0), seb.GetSprite(1, 0));
        int[]?[] sprites = seb.GetSprites(0);
        Assert.Same(sprites, seb.GetSprites(1));
        // Layer 1 has its first key at frame 1, so at frame 0 its place holds null, and Get turns
        // that into an empty value.
        Assert.Null(seb.GetSprites(0)[1]);
        Assert.True(seb.Get(0)[1].IsEmpty);
        Assert.Equal(2, seb[1, 0].X);
        Assert.Equal(Seb.TEXID_FRECT, seb[1][1].TexId);
        Assert.False(seb.CheckEmpty(0));
    }

    /// <summary>
    /// Records are reused, so a plain image (kept without a colour) looked up after a blended one must not hand on the
    /// blended one's colour, whichever way the record is reached.
    /// </summary>
    [Fact]
    public void APlainImageLookedUpAfterABlendedOneHasNoColour()
    {
        int color = 0x40102030;
        SebSprite blended = SebSprite.Image(0, 0, 0, 0, 0, 0, 4, 4) with { Blend = 2, Color = color };
        // Both layers hold the same three keys, but the key at 9999 in the second makes it answer
        // by searching and not from a frame table. That covers both ways of reaching a record.
        Seb seb = Make(3, [blended, At(1, 0), At(2, 4)], [blended, At(1, 0), At(2, 4), At(9999, 0)]);
        foreach (Func<int, int, int[]?> lookUp in new Func<int, int, int[]?>[] { seb.GetSprite, seb.GetSpriteLocal })
        {
            foreach (int layer in new[] { 0, 1 })
            {
                foreach (int mirror in new[] { 0, Seb.FLIP_FRAME })
                {
                    // Blended and plain lookups alternate, so a plain record is read straight
                    // after a coloured one, and the coloured one must come back intact.
                    Assert.Equal(color, lookUp(mirror, layer)![Seb.SP_COLOR]);
                    Assert.Equal(0, lookUp(mirror + 1, layer)![Seb.SP_COLOR]);
                    Assert.Equal(color, lookUp(mirror, layer)![Seb.SP_COLOR]);
                    Assert.Equal(0, lookUp(mirror + 2, layer)![Seb.SP_COLOR]);
                }
            }
        }
    }

    [Fact]
    public void ACopyAnswersAsItsSourceInBetweenFramesIncluded()
    {
        Seb source = Make(5, [At(0, 0, 0), At(4, 10, -10)]);
        var copy = new Seb(source);
        int[] frames = [0, 1, 2, 3, 4, 10002];
        // Frame 10002 lies between the mirrored keys, -4 at frame 0 and -14 at frame 4, so halfway
        // is -9. Its y stays at -5, because a frame number mirrors left-right alone.
        Assert.Equal(new[] { 0, 2, 5, 7, 10, -9 }, frames.Select(f => copy.GetSpriteLocal(f, 0)![Seb.SP_TRANS_X]));
        Assert.Equal(new[] { 0, -2, -5, -7, -10, -5 }, frames.Select(f => copy.GetSprite(f, 0)![Seb.SP_TRANS_Y]));
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 2 }, frames.Select(f => copy.GetSpritesLocal(f)[0]![Seb.SP_FRAME_NO]));
    }

    [Fact]
    public void FrameRulesOfTheMirrorOffset()
    {
        Assert.True(Seb.IsFlipFrame(10000));
        Assert.False(Seb.IsFlipFrame(9999));
        Assert.Equal(3, Seb.GetRemoveFlipFrame(10003));
        Assert.Equal(10003, Seb.GetFlipFrame(3, true));
        // With false the offset is taken off a mirrored number, so the flag sets the result's
        // direction and does not toggle it.
        Assert.Equal(3, Seb.GetFlipFrame(10003, false));
    }

    [Theory]
    [InlineData(Seb.TEXID_NONE, 5, 5, true)]
    [InlineData(Seb.TEXID_HIDERECT, 5, 5, true)]
    [InlineData(Seb.TEXID_FRECT, 5, 5, false)]
    [InlineData(Seb.TEXID_LINE, 5, 0, false)]
    [InlineData(0, 0, 0, true)]
    [InlineData(0, 1, 0, false)]
    public void CheckEmptyLooksForSomethingOfSize(int tex, int w, int h, bool empty)
    {
        // Layer 1 starts at frame 1 and is absent at frame 0, so the first layer alone decides. An
        // image of 1 by 0 counts as something, so one non-zero side is enough, while NONE and
        // HIDERECT stay empty at 5 by 5.
        Seb seb = Make(2, [new SebSprite(0, tex, 0, 0, w, h)], [At(1, 0)]);
        Assert.Equal(empty, seb.CheckEmpty(0));
        Assert.Equal(empty, seb.CheckEmpty(10000));
    }

    [Fact]
    public void ShapesHaveBlackAsTextureColourAndAbsentLayersHaveNoColour()
    {
        Seb seb = Make(2, [SebSprite.Shape(0, Seb.TEXID_FRECT, 0, 0, 3, 3, 0x12345678)], [At(1, 0)]);
        // The shape's own colour 0x12345678 is ignored: a shape has no texture, so the answer is
        // opaque black. An absent layer gives 0 instead.
        Assert.Equal(unchecked((int)0xFF000000), seb.GetTextureColor(0, 0));
        Assert.Equal(0, seb.GetTextureColor(0, 1));
        Assert.Equal(0, seb.GetPixel(0, 1, 0, 0));
        // An image id with no package behind it has no texel either.
        Assert.Equal(0, seb.GetTextureColor(1, 1));
    }

    [Fact]
    public void BoundingRectArraysAreTheThreadsAndOverwritten()
    {
        Seb seb = Make(2, [At(0, 1, 2, 3, 4), At(1, -5, -6, 7, 8)]);
        short[] r = seb.GetBoundingRect(0);
        Assert.Equal(new short[] { 1, 2, 3, 4 }, r);
        // The second call returns the same array with new contents, so r now holds frame 1's
        // values and the first ones are lost.
        Assert.Same(r, seb.GetBoundingRect(1));
        Assert.Equal(new short[] { -5, -6, 7, 8 }, r);
        // The whole is x, y, width and height: the right edge is 1 + 3 = 4 and the left is -5,
        // giving 9; the bottom is 2 + 4 = 6 and the top -6, giving 12.
        Assert.Equal(new[] { -5, -6, 9, 12 }, seb.GetBoundingRect());
    }

    /// <summary>
    /// A layer whose keys lie close together answers from its frame table; the same keys followed by one far key
    /// (frame 9999) leave the layer searching. Up to the last shared key both must give the same records, for every
    /// mirror, with hidden lines, extended entries and steps that truncate.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    public void ATabledLayerAnswersAsTheSearchedLayerDoes(bool reverseU, bool reverseV, bool flip)
    {
        // The fixed seed gives the same keys on each run, so a failing frame number can be looked
        // at again.
        var random = new Random(20261227);
        var keys = new List<SebSprite>();
        int frame = 0;
        for (int n = 0; n < 30; n++)
        {
            int tex = n % 7 == 3 ? -8 : n % 4;
            // Many of these positions lie outside -128 to 127 and so need extended entries. Two
            // layers of about 30 keys stay well under the limit of 256.
            int x = random.Next(-300, 300), y = random.Next(-120, 120);
            int w = random.Next(1, 40), h = random.Next(1, 40);
            int color = n % 5 == 0 ? unchecked((int)0x80FF2040) : 0;
            keys.Add(new SebSprite(frame, tex, x, y, w, h, U: n, V: 2 * n, Blend: n % 5 == 0 ? 1 : 0, Color: color));
            // Gaps of 1 to 4 frames keep the numbers ascending, as the writer demands, and leave
            // in-between frames to derive.
            frame += random.Next(1, 5);
        }
        // Past this frame the layers must differ: the first is absent, while the second goes on
        // deriving sprites towards frame 9999.
        int last = keys[^1].Frame;
        Seb seb = Make(1, [.. keys], [.. keys, At(9999, 1)]);
        seb.Reverse(reverseU, reverseV);
        seb.Flip = flip;
        for (int f = 0; f <= last; f++)
        {
            foreach (int asked in new[] { f, f + Seb.FLIP_FRAME })
            {
                int[]? tabled = seb.GetSpriteLocal(asked, 0);
                int[]? searched = seb.GetSpriteLocal(asked, 1);
                Assert.True((tabled == null) == (searched == null), $"frame {asked}");
                if (tabled != null)
                {
                    Assert.Equal(searched!, tabled);
                }
            }
        }
    }

    /// <summary>
    /// A mirrored in-between position runs between the two mirrored keys, whose widths differ: from -4 at frame 0
    /// (x 0, width 4) to -48 at frame 4 (x 40, width 8), 11 units a frame, where unmirrored it runs 10; flipped, y runs
    /// from -2 to -30.
    /// </summary>
    [Theory]
    [InlineData(false, false, new[] { 10, 20, 30 }, new[] { 5, 10, 15 })]
    [InlineData(true, false, new[] { -15, -26, -37 }, new[] { 5, 10, 15 })]
    [InlineData(false, true, new[] { 10, 20, 30 }, new[] { -9, -16, -23 })]
    public void MirroredInBetweenPositionsRunBetweenTheMirroredKeys(bool reverseU, bool reverseV, int[] xs, int[] ys)
    {
        Seb seb = Make(5, [At(0, 0, 0, 4, 2), At(4, 40, 20, 8, 10)]);
        seb.Reverse(reverseU, reverseV);
        Assert.Equal(xs, new[] { 1, 2, 3 }.Select(f => seb.GetSprite(f, 0)![Seb.SP_TRANS_X]));
        // For y the mirrored keys are -2 and -30, a step of -7, giving -9, -16 and -23. Mirroring
        // the derived sprite instead would use the earlier height 2 throughout and give -2 - 5 =
        // -7 at frame 1.
        Assert.Equal(ys, new[] { 1, 2, 3 }.Select(f => seb.GetSprite(f, 0)![Seb.SP_TRANS_Y]));
    }
}
