/*
 * Checks that drawing a Seb gives the same picture as calling DrawImage directly with the expected
 * cut, place and flip mode. SamePaint receives both versions as callbacks, and Owned ties a Seb to
 * the package whose images it draws. The second class needs no drawing: it asks the package and
 * the Seb for images and pixel colours, including when a replacement image is set and then
 * disposed.
 */
using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using Framework.Tests.Support;
using Packer;
using static Framework.Tests.Images.ImageFixtures;

namespace Framework.Tests.Seb;

using Seb = DuvizUrurary.Resource.Seb;

/// <summary>Image sprites: the cut, the mirror flags as flip modes, replacements and the owner's images.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class SebImageDrawingTests : SebPaintTest
{

    [Fact]
    public void ATextureSpriteDrawsItsCutAtItsOffset()
    {
        Seb seb = SebLookupTests.Make(1, [SebSprite.Image(0, 1, 3, 4, 5, 6, 7, 8)]);
        // The sprite's offset is added to the draw position, 10 + 3 and 20 + 4, while the cut 5,
        // 6, 7, 8 passes through unchanged.
        SamePaint(
            g => g.DrawImage(P.img![1], 13, 24, 5, 6, 7, 8),
            g => Owned(seb, P).Draw(g, 10, 20, 0, -1));
    }

    [Theory]
    [InlineData(true, false, 1)]
    [InlineData(false, true, 2)]
    [InlineData(true, true, 3)]
    public void ReverseFlagsDrawWithTheFlipModeAndResetItAfterwards(bool u, bool v, int mode)
    {
        Seb seb = SebLookupTests.Make(1, [SebSprite.Image(0, 0, 0, 0, 0, 0, 8, 8) with { ReverseU = u, ReverseV = v }]);
        SamePaint(
            g =>
            {
                g.flipmode_ = mode;
                g.DrawImage(P.img![0], 0, 0, 0, 0, 8, 8);
            },
            g =>
            {
                Owned(seb, P).Draw(g, 0, 0, 0, -1);
                // The mode lives on the Graphics object, so one left set would also flip whatever
                // is drawn next.
                Assert.Equal(0, g.flipmode_);
            });
    }

    [Fact]
    public void AMirroredFrameNumberMovesTheCutAndFlipsIt()
    {
        Seb seb = SebLookupTests.Make(1, [SebSprite.Image(0, 0, 10, 0, 0, 0, 20, 5)]);
        SamePaint(
            g =>
            {
                g.flipmode_ = 1;
                // Frame 10000 is frame 0 mirrored: x 10 with width 20 becomes -30, so the image
                // lands at 70.
                g.DrawImage(P.img![0], 100 - 30, 50, 0, 0, 20, 5);
            },
            g => Owned(seb, P).Draw(g, 100, 50, 10000, -1));
    }

    [Fact]
    public void AReplacementImageIsDrawnInPlaceOfThePackagesOwn()
    {
        Seb seb = SebLookupTests.Make(1, [SebSprite.Image(0, 1, 0, 0, 0, 0, 8, 8)]);
        Image? green = null;
        SamePaint(
            g =>
            {
                // The image is created in the first callback and used by the second, so SamePaint
                // has to run them in this order.
                g.DrawImage(green = Solid(8, 8, unchecked((int)0xFF00FF00)), 0, 0, 0, 0, 8, 8);
            },
            g =>
            {
                P.CustomImages = new() { [1] = green! };
                Owned(seb, P).Draw(g, 0, 0, 0, -1);
            });
    }
}

/// <summary>The package's images as drawing reads them, and the pixel queries over them.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class SebPackageImageTests : FrameworkStateTest
{
    [Fact]
    public void APackageHandsOutAReplacementUntilItIsDisposed()
    {
        ResourceManager p = SebPaintTest.Package();
        Image own = p.img![2]!, custom = Solid(4, 4, unchecked((int)0xFF00FF00));
        p.CustomImages = new() { [2] = custom };
        Assert.Same(custom, p.GetImage(2));
        // The replacement entry stays in the dictionary; disposing the image is enough for
        // GetImage to return the package's own again.
        custom.Dispose();
        Assert.Same(own, p.GetImage(2));
        Assert.Null(p.GetImage(9));
        Assert.Null(new ResourceManager().GetImage(0));
    }

    [Fact]
    public void PixelQueriesReadTheCutOfTheOwnersImage()
    {
        var package = new ResourceManager { img = [Argb(2, 2, 0x11, 0x22, 0x33, unchecked((int)0xFF445566))] };
        // The cut starts at (1, 1) of a 2 by 2 image, so pixel (0, 0) of the sprite is the fourth
        // colour, 0xFF445566.
        Seb seb = SebPaintTest.Owned(SebLookupTests.Make(1, [SebSprite.Image(0, 0, 0, 0, 1, 1, 1, 1)]), package);
        Assert.Equal(unchecked((int)0xFF445566), seb.GetTextureColor(0, 0));
        Assert.Equal(unchecked((int)0xFF445566), seb.GetPixel(0, 0, 0, 0));
        Assert.Same(package.img, seb.img);
        Assert.Same(package.img[0], seb.GetImage(0));
    }
}
