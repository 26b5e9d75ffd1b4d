/*
 * Checks how a Seb animation file is read, by building small files in memory with SebWriter and
 * loading the bytes into Seb. A typical test adds layers of SebSprite values to a writer, calls
 * ToArray, passes the bytes to the Seb constructor and compares the int record from GetSprite,
 * indexed by the SP_ constants, with the values put in. The first class covers well-formed files:
 * field layout in versions 0 and 1, extended entries, rectangles and copies. The second covers
 * damaged ones, where running out of bytes gives EOFException and impossible values give
 * InvalidDataException. Some limits are enforced by the writer, so those tests expect ToArray
 * itself to throw.
 */
using DuvizUrurary.Lang;
using DuvizUrurary.Types;
using Framework.Tests.Support;
using Packer;

namespace Framework.Tests.Seb;

using Seb = DuvizUrurary.Resource.Seb;

[Collection(FrameworkGlobals.Name)]
public sealed class SebFormatTests
{
    /// <summary>
    /// Clones the record because an uncached Seb hands out the same array again on the next lookup,
    /// which would overwrite values still being compared. IsType also fails the test when the layer
    /// has no sprite at that frame.
    /// </summary>
    private static int[] Record(Seb seb, int frame, int layer) => (int[])Assert.IsType<int[]>(seb.GetSprite(frame, layer)).Clone();

    private static Seb One(int version, SebSprite sprite, int frames = 1)
    {
        var w = new SebWriter(version, frames);
        w.AddLayer(sprite);
        return new Seb(w.ToArray());
    }

    [Fact]
    public void AVersionOneTextureSpriteCarriesColourBytesOnlyWithABlend()
    {
        var plain = new SebWriter(1, 1);
        plain.AddLayer(SebSprite.Image(0, 0, 1, 2, 3, 4, 5, 6));
        var blended = new SebWriter(1, 1);
        blended.AddLayer(SebSprite.Image(0, 0, 1, 2, 3, 4, 5, 6) with { Blend = 2, Color = 0x40102030 });
        // Both files hold the same fields up to the colour, so the difference of 4 is exactly the
        // four colour bytes that a non-zero blend adds.
        Assert.Equal(plain.ToArray().Length + 4, blended.ToArray().Length);
        int[] r = Record(new Seb(blended.ToArray()), 0, 0);
        Assert.Equal((2, 0x40102030, 3, 4, 5, 6, 1, 2), (r[Seb.SP_BLEND], r[Seb.SP_COLOR], r[Seb.SP_U], r[Seb.SP_V], r[Seb.SP_W], r[Seb.SP_H], r[Seb.SP_TRANS_X], r[Seb.SP_TRANS_Y]));
    }

    [Fact]
    public void OnlyHiddenLinesOfTheShapesCarryUAndV()
    {
        SebSprite line = SebSprite.Shape(0, Seb.TEXID_LINE, 1, 2, 3, 4) with { U = 9, V = 9 };
        SebSprite hidden = new(0, Seb.TEXID_HIDELINE, 1, 2, 3, 4, U: 9, V: 8);
        var a = new SebWriter(1, 1);
        a.AddLayer(line);
        var b = new SebWriter(1, 1);
        b.AddLayer(hidden);
        // A line has colour bytes but no u and v; a hidden line has u and v but no colour bytes.
        // Header 5, layer count 2, then frame, texture, x, y, blend (9) and w, h (4) around the 4 bytes of either.
        Assert.Equal(5 + 2 + 9 + 4 + 4, a.ToArray().Length);
        Assert.Equal(5 + 2 + 9 + 4 + 4, b.ToArray().Length);
        int[] l = Record(new Seb(a.ToArray()), 0, 0);
        int[] h = Record(new Seb(b.ToArray()), 0, 0);
        // The line was given U and V of 9, yet they read back as 0: the format has no room for
        // them in a line, so the writer drops them.
        Assert.Equal((0, 0), (l[Seb.SP_U], l[Seb.SP_V]));
        Assert.Equal((9, 8), (h[Seb.SP_U], h[Seb.SP_V]));
    }

    [Theory]
    [InlineData(unchecked((int)0xFF00FF00), 0)]
    [InlineData(unchecked((int)0x8000FF00), 1)]
    public void AlphaBlendingAtFullAlphaLoadsAsNormalDrawing(int color, int expected)
    {
        // Blend 1 with alpha 0xFF reads back as blend 0, while alpha 0x80 keeps blend 1. Code that
        // compares a loaded record with what was written has to allow for this change.
        SebSprite s = SebSprite.Shape(0, Seb.TEXID_FRECT, 0, 0, 4, 4, color, 1);
        Assert.Equal(expected, Record(One(1, s), 0, 0)[Seb.SP_BLEND]);
    }

    [Theory]
    [InlineData(0x40FF, 0x1020, 2, unchecked((int)0x80FF1020))]
    [InlineData(0x10FF, 0x1020, 0, unchecked((int)0xFFFF1020))]
    [InlineData(0x20AB, 0x0000, 1, unchecked((int)0x80AB0000))]
    [InlineData(0x8001, 0xFFFF, 3, unchecked((int)0x8001FFFF))]
    public void VersionZeroShapesTakeBlendAndColourFromPAndQ(int p, int q, int blend, int color)
    {
        // The high byte of P selects blend and alpha, its low byte is red, and Q holds green and
        // blue. So P 0x40FF with Q 0x1020 gives blend 2 and colour 0x80FF1020, while a high byte
        // of 0x10 gives blend 0 and full alpha. The mirror flags must read 0, since for a shape
        // these bits are colour and not flags.
        int[] r = Record(One(0, SebSprite.Shape(0, Seb.TEXID_FRECT, 0, 0, 4, 4) with { P = p, Q = q }), 0, 0);
        Assert.Equal((blend, color, 0, 0), (r[Seb.SP_BLEND], r[Seb.SP_COLOR], r[Seb.SP_REVERS_U], r[Seb.SP_REVERS_V]));
    }

    [Theory]
    [InlineData(130, 0, 0, 10)]
    [InlineData(-129, 0, 0, 10)]
    [InlineData(5, 300, 0, 10)]
    [InlineData(5, 0, 0, 256)]
    public void LargeValuesGoToTheExtendedTableAndReadBack(int x, int y, int u, int w)
    {
        // Each row pushes one field past what direct storage holds: x outside -128 to 127, y of
        // 300, or a width of 256 where 255 is the limit. Both versions must return the values
        // unclipped, with ReverseV surviving next to them.
        foreach (int version in new[] { 0, 1 })
        {
            int[] r = Record(One(version, SebSprite.Image(0, 3, x, y, u, 7, w, 12) with { ReverseV = true }), 0, 0);
            Assert.Equal((3, x, y, u, 7, w, 12, 0, 1), (r[Seb.SP_TEX_ID], r[Seb.SP_TRANS_X], r[Seb.SP_TRANS_Y], r[Seb.SP_U], r[Seb.SP_V], r[Seb.SP_W], r[Seb.SP_H], r[Seb.SP_REVERS_U], r[Seb.SP_REVERS_V]));
        }
    }

    [Fact]
    public void DirectStorageIsForPlainSmallSprites()
    {
        // The array starts as zeros, so the fields not set here count as no blend and no
        // mirroring. Each later step changes one field and leaves the rest, which is why x goes
        // back to 0 before the texture id is tested.
        int[] r = new int[Seb.SP_END];
        r[Seb.SP_TEX_ID] = 3;
        r[Seb.SP_TRANS_X] = 127;
        r[Seb.SP_W] = 255;
        Assert.True(Seb.IsDirect(r));
        r[Seb.SP_TRANS_X] = 128;
        Assert.False(Seb.IsDirect(r));
        r[Seb.SP_TRANS_X] = 0;
        r[Seb.SP_TEX_ID] = Seb.TEXID_FRECT;
        Assert.False(Seb.IsDirect(r));
        r[Seb.SP_TEX_ID] = Seb.TEXID_HIDERECT;
        Assert.True(Seb.IsDirect(r));
        r[Seb.SP_BLEND] = 1;
        Assert.False(Seb.IsDirect(r));
    }

    [Theory]
    [InlineData(0, 0, 0, 0)]
    public void AFrameOfHiddenMarkersOnlyHasAnEmptyRectangle(int x, int y, int w, int h)
    {
        var wr = new SebWriter(1, 1);
        // The three kinds used here have sizes and positions that would give a visible rectangle
        // if they were counted. The expected zeros show that they add nothing to the frame's
        // bounds.
        wr.AddLayer(SebSprite.Shape(0, Seb.TEXID_HIDERECT, 10, 40, 20, 1));
        wr.AddLayer(new SebSprite(0, Seb.TEXID_HIDELINE, 5, 5, 10, 10, U: 3, V: 3));
        wr.AddLayer(SebSprite.Shape(0, Seb.TEXID_NONE, 50, 50, 9, 9));
        var seb = new Seb(wr.ToArray());
        Rect r = seb.GetBRect(0);
        Assert.Equal((x, y, w, h), (r.X, r.Y, r.Width, r.Height));
    }

    [Theory]
    [InlineData(-200, 250, 50)]
    [InlineData(-128, 10, -118)]
    [InlineData(-127, 10, -117)]
    [InlineData(0, 200, 200)]
    public void FrameRectanglesOutsideASignedByteUseTheExtendedTable(int left, int width, int right)
    {
        var wr = new SebWriter(1, 2);
        // Frame 1 is a small sprite ending at x 3, there to prove that the frames keep separate
        // rectangles.
        wr.AddLayer(SebSprite.Image(0, 0, left, 0, 0, 0, width, 5), SebSprite.Image(1, 0, 1, 1, 0, 0, 2, 2));
        var seb = new Seb(wr.ToArray());
        Rect r = seb.GetBRect(0);
        Assert.Equal((left, 0, right - left, 5), (r.X, r.Y, r.Width, r.Height));
        Rect all = seb.GetBRect();
        // The whole rectangle takes in the origin and both frames. With left -128 and width 10,
        // frame 0 ends at -118, so frame 1 sets the right edge at 3 and the width becomes 3 + 128
        // = 131.
        Assert.Equal((Math.Min(left, 0), 0, Math.Max(right, 3) - Math.Min(left, 0), 5), (all.X, all.Y, all.Width, all.Height));
    }

    [Fact]
    public void AShortRectChunkLeavesTheOtherFramesComputedAndOtherTagsAreSkipped()
    {
        var wr = new SebWriter(1, 3);
        wr.AddLayer(SebSprite.Image(0, 0, 1, 2, 0, 0, 3, 4), SebSprite.Image(2, 0, 5, 6, 0, 0, 7, 8));
        wr.AddChunk("JUNK", [1, 2, 3, 4, 5, 6, 7]);
        // One rectangle is given for three frames, so frame 0 takes the stored one and the others
        // fall back to computed bounds. The JUNK chunk before it must be skipped by its length, or
        // the rectangles would not be found.
        wr.AddPixelRects((-1, -2, 30, 40));
        var seb = new Seb(wr.ToArray());
        Assert.Equal(new Rect(-1, -2, 30, 40), seb.GetPixelRect(0));
        // Frame 1 has no key: its position is halfway from (1, 2) to (5, 6), which is (3, 4), and
        // its size 3 by 4 comes from the earlier key.
        Assert.Equal(new Rect(3, 4, 3, 4), seb.GetPixelRect(1));
        Assert.Equal(new Rect(5, 6, 7, 8), seb.GetPixelRect(2));
        Assert.Equal(new Rect(-1, -2, 30, 40), seb.GetPixelRect());
    }

    [Fact]
    public void WithoutARectChunkPixelRectanglesAreTheComputedOnes()
    {
        Seb seb = One(1, SebSprite.Image(0, 0, 1, 2, 0, 0, 3, 4));
        Assert.Equal(seb.GetBRect(0), seb.GetPixelRect(0));
        Assert.Equal(seb.GetBRect(), seb.GetPixelRect());
    }

    [Fact]
    public void ACopyCanBeMirroredAndCachedWithoutChangingItsSource()
    {
        Seb source = One(1, SebSprite.Image(0, 0, 10, 0, 0, 0, 20, 5));
        source.SetName("body");
        var copy = new Seb(source);
        // Mirroring reflects the sprite about the origin: x 10 with width 20 becomes -20 - 10 =
        // -30. The source must still answer 10, so the mirror state belongs to the copy alone.
        copy.Reverse(true, false);
        copy.SetCacheSize(2);
        Assert.Equal(-30, copy.GetSprite(0, 0)![Seb.SP_TRANS_X]);
        Assert.Equal(10, source.GetSprite(0, 0)![Seb.SP_TRANS_X]);
        Assert.False(source.IsFlipHorizontal());
        Assert.Equal("body", copy.GetName());
        Assert.Equal("[body] DuvizUrurary.Resource.Seb", copy.ToString());
        // Disposing the copy empties it, but the source still finds its sprite afterwards, so
        // Dispose must not clear data the source reads.
        copy.Dispose();
        Assert.Equal((0, 0), (copy.GetLayersNum(), copy.GetMaxFrame()));
        Assert.Equal((1, 1), (source.GetLayersNum(), source.Length));
        Assert.Equal(10, source.GetSprite(0, 0)![Seb.SP_TRANS_X]);
    }

    [Fact]
    public void BothVersionsReadTheSameAnimation()
    {
        SebSprite[] layer0 = [SebSprite.Image(0, 1, -5, 3, 2, 4, 16, 16) with { ReverseU = true }, SebSprite.Image(4, 1, 5, 3, 2, 4, 16, 16)];
        // Colour 0x80FF1020 with blend 2 is a pair that version 0 can express through P and Q, so
        // both versions can agree on it. This layer has its single key at frame 1 and is absent
        // elsewhere, which is why null results are compared first.
        SebSprite[] layer1 = [SebSprite.Shape(1, Seb.TEXID_FRECT, 0, 0, 8, 8, unchecked((int)0x80FF1020), 2)];
        var v0 = new SebWriter(0, 5);
        var v1 = new SebWriter(1, 5);
        foreach (SebWriter w in new[] { v0, v1 })
        {
            w.AddLayer(layer0);
            w.AddLayer(layer1);
        }
        Seb a = new(v0.ToArray()), b = new(v1.ToArray());
        for (int f = 0; f < 5; f++)
        {
            for (int l = 0; l < 2; l++)
            {
                int[]? ra = a.GetSprite(f, l), rb = b.GetSprite(f, l);
                Assert.Equal(ra == null, rb == null);
                if (ra != null)
                {
                    Assert.Equal(ra, rb!);
                }
            }
        }
    }
}

/// <summary>
/// Feeds Seb and SebWriter broken input and checks the exception type together with the message,
/// which should name the layer, record or count at fault so that a bad file can be traced.
/// </summary>
public sealed class SebDamagedFileTests
{
    /// <summary>
    /// Two layers and no chunk after them, so the last byte still belongs to a layer and removing
    /// even one byte leaves a record incomplete.
    /// </summary>
    private static byte[] Good()
    {
        var w = new SebWriter(1, 4);
        w.AddLayer(SebSprite.Image(0, 0, 1, 2, 3, 4, 5, 6), SebSprite.Shape(3, Seb.TEXID_FRECT, 0, 0, 2, 2, unchecked((int)0xFF112233)));
        w.AddLayer(SebSprite.Image(1, 0, 1, 2, 3, 4, 5, 6));
        return w.ToArray();
    }

    [Fact]
    public void EveryCutInsideTheLayersFailsAtTheEndOfTheStream()
    {
        byte[] good = Good();
        for (int n = 0; n < good.Length; n++)
        {
            byte[] cut = good[..n];
            Assert.Throws<EOFException>(() => new Seb(cut));
        }
    }

    [Fact]
    public void AChunkLongerThanWhatRemainsFailsWithTheStreamReadersMessage()
    {
        // The chunk claims 20 bytes, but the array ends soon after the tag. The count actually
        // read is left out of the check, so just the start of the message is compared.
        byte[] bytes = [.. Good(), 0, 0, 0, 20, (byte)'R', (byte)'E', (byte)'C', (byte)'T', 0, 1];
        EOFException e = Assert.Throws<EOFException>(() => new Seb(bytes));
        Assert.StartsWith("request[20] read[", e.Message);
        // Here the data ends inside the four-byte tag, so the failing request is for 4 bytes with
        // 2 found, whatever length the chunk claims.
        byte[] shortTag = [.. Good(), 0, 0, 0, 2, (byte)'R', (byte)'E'];
        Assert.Equal("request[4] read[2]", Assert.Throws<EOFException>(() => new Seb(shortTag)).Message);
    }

    [Theory]
    [InlineData(new byte[] { 0xFE, 0, 1, 0, 1 }, "Seb version 2 is not supported")]
    [InlineData(new byte[] { 0, 0, 0, 0x80, 0xFF, 0xFF, 0xFF, 0xFF }, "a chunk's length -1 is negative")]
    [InlineData(new byte[] { 0, 0, 0, 0x80, 0x80, 0, 0, 0 }, "a chunk's length -2147483648 is negative")]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0, 1 }, "layer count -1")]
    [InlineData(new byte[] { 0xFF, 0, 1, 0x80, 0 }, "frame count -32768")]
    [InlineData(new byte[] { 0xFF, 0, 1, 0, 1, 0xFF, 0xFE }, "layer 0: the sprite count -2")]
    public void HeadersAndCountsThatCannotBeAreRefused(byte[] bytes, string message)
    {
        // A first byte of 0xFF marks version 1 and 0xFE version 2; the rows starting with 0 are
        // version 0, with no version byte. Layer count and frame count follow as signed big-endian
        // shorts, so 0x80, 0 as frame count reads as -32768.
        InvalidDataException e = Assert.Throws<InvalidDataException>(() => new Seb(bytes));
        Assert.Contains(message, e.Message);
    }

    [Theory]
    [InlineData(new[] { 2, 1 }, "layer 1, record 1: frame 1 comes after frame 2")]
    [InlineData(new[] { 10000 }, "layer 1, record 0: the frame number 10000")]
    [InlineData(new[] { -1 }, "layer 1, record 0: the frame number -1")]
    public void RecordsOutOfOrderOrOutOfRangeFailNamingTheLayer(int[] frames, string message)
    {
        var w = new SebWriter(1, 3);
        w.AddLayer(SebSprite.Image(0, 0, 0, 0, 0, 0, 1, 1));
        w.AddLayer([.. frames.Select(f => SebSprite.Image(f, 0, 0, 0, 0, 0, 1, 1))]);
        // ToUncheckedArray lets the bad frame numbers through, so the loader's own check is what
        // fails here. The next line expects the same wording from the writer. Frame 10000 is
        // refused because numbers from there on mean a mirrored lookup.
        Assert.Contains(message, Assert.Throws<InvalidDataException>(() => new Seb(w.ToUncheckedArray())).Message);
        Assert.Contains(message, Assert.Throws<InvalidDataException>(w.ToArray).Message);
    }

    [Fact]
    public void ABlendByteThatDoesNotFitFourBitsIsRefusedNamingLayerAndRecord()
    {
        var w = new SebWriter(1, 1);
        // Blend 15 is the largest value four bits hold and must pass; 16 in the next layer must
        // not. The NONE record ahead of it makes the reported record number 1 and not 0.
        w.AddLayer(SebSprite.Shape(0, Seb.TEXID_FRECT, 0, 0, 1, 1, 0, 15));
        w.AddLayer(SebSprite.Shape(0, Seb.TEXID_NONE, 0, 0, 1, 1), SebSprite.Shape(0, Seb.TEXID_FRECT, 0, 0, 1, 1, 0, 16));
        Assert.Contains("layer 1, record 1: the blend kind 16", Assert.Throws<InvalidDataException>(w.ToArray).Message);
    }

    [Fact]
    public void MoreThan256ExtendedSpritesFailNamingTheCount()
    {
        var w = new SebWriter(1, 1);
        for (int i = 0; i < 257; i++)
        {
            // The 257 sprites are identical and still count one by one, so equal sprites do not
            // share an entry.
            w.AddLayer(SebSprite.Shape(0, Seb.TEXID_FRECT, 0, 0, 1, 1));
        }
        Assert.Contains("257 sprites need an extended entry", Assert.Throws<InvalidDataException>(w.ToArray).Message);
        var ok = new SebWriter(1, 1);
        for (int i = 0; i < 256; i++)
        {
            // Each sprite's colour carries its index, so layer 255 must read back 0xFF0000FF. That
            // shows the last of the 256 entries is reachable.
            ok.AddLayer(SebSprite.Shape(0, Seb.TEXID_FRECT, 0, 0, 1, 1, unchecked((int)(0xFF000000 | (uint)i))));
        }
        var seb = new Seb(ok.ToArray());
        Assert.Equal(unchecked((int)0xFF0000FF), seb.GetSprite(0, 255)![Seb.SP_COLOR]);
    }

    [Fact]
    public void MoreThan256ExtendedFrameRectanglesFailNamingTheCount()
    {
        var w = new SebWriter(1, 257);
        // A width of 200 fits direct sprite storage, which goes up to 255, but not the signed byte
        // of a frame rectangle. So the rectangle table overflows here and not the sprite table.
        w.AddLayer([.. Enumerable.Range(0, 257).Select(f => SebSprite.Image(f, 0, 0, 0, 0, 0, 200, 1))]);
        Assert.Contains("257 frame rectangles", Assert.Throws<InvalidDataException>(w.ToArray).Message);
    }

    [Fact]
    public void AFailedReloadLeavesTheSebEmptyNotHalfLoaded()
    {
        var seb = new Seb(Good());
        // Twenty bytes end inside the layers, after the header has been accepted. The object must
        // then report no layers and no frames, with neither the old animation nor part of the new
        // one left.
        Assert.Throws<EOFException>(() => seb._load(Good()[..20]));
        Assert.Equal((0, 0), (seb.GetLayersNum(), seb.GetMaxFrame()));
        Assert.Null(seb.GetSprite(0, 0));
    }
}
