using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using Engine.Rendering;
using Framework.Tests.ImageDrawing;
using Framework.Tests.Support;
using Packer;
using static Framework.Tests.Images.ImageFixtures;

namespace Framework.Tests.Seb;

using Seb = DuvizUrurary.Resource.Seb;

/// <summary>
/// The plain cut a frame comes to: taken once, it must add the quads that drawing the frame adds, and only a frame
/// that one plain image cut draws rightly gives one.
/// </summary>
[Collection(FrameworkGlobals.Name)]
public sealed class SebCutTests : ImageDrawTest
{
    private static Seb TwoFrames() =>
        SebLookupTests.Make(2, [SebSprite.Image(0, 0, 3, 4, 0, 0, 5, 6), SebSprite.Image(1, 1, -2, 5, 4, 2, 6, 3)]);

    [Fact]
    public void ACutDrawsTheQuadsOfItsFrameWithTheSebsOffset()
    {
        Seb seb = TwoFrames();
        seb.SetOffset(1, 2);
        SebCut cut = default;
        RenderCommand[] framed = Paint(g =>
        {
            Image?[] images = [Solid(16, 16, Red), Solid(16, 16, Blue)];
            Assert.True(seb.TryGetPlainCut(1, images, null, out cut));
            Assert.Equal(new SebCut(images[1]!, -1, 7, 4, 2, 6, 3), cut);
            seb.DrawFrame(g, 20, 30, images, 1, -1);
        });
        RenderCommand[] cutDrawn = Paint(g => cut.Draw(g, 20, 30));
        Assert.NotEmpty(framed);
        Assert.Equal(framed, cutDrawn);
    }

    [Fact]
    public void AReplacementImageIsTheCutsImage()
    {
        Image?[] images = [new Image(8, 8), new Image(8, 8)];
        var replacement = new Image(8, 8);
        Assert.True(TwoFrames().TryGetPlainCut(1, images, new Dictionary<int, Image> { [1] = replacement }, out SebCut cut));
        Assert.Same(replacement, cut.Image);
    }

    public static TheoryData<string, SebSprite[][], int> NoCut => new()
    {
        { "two layers", [[SebSprite.Image(0, 0, 0, 0, 0, 0, 4, 4)], [SebSprite.Image(0, 0, 4, 0, 0, 0, 4, 4)]], 0 },
        { "a blended cut", [[new SebSprite(0, 0, W: 4, H: 4, Blend: 1, Color: unchecked((int)0x80FFFFFF))]], 0 },
        { "a mirrored cut", [[new SebSprite(0, 0, W: 4, H: 4, ReverseU: true)]], 0 },
        { "the frame mirrored", [[SebSprite.Image(0, 0, 0, 0, 0, 0, 4, 4)]], Seb.FLIP_FRAME },
        { "a shape", [[SebSprite.Shape(0, Seb.TEXID_FRECT, 0, 0, 4, 4)]], 0 },
        { "a texture beyond the images", [[SebSprite.Image(0, 2, 0, 0, 0, 0, 4, 4)]], 0 },
        { "an empty image slot", [[SebSprite.Image(0, 1, 0, 0, 0, 0, 4, 4)]], 0 },
        { "an absent frame", [[SebSprite.Image(1, 0, 0, 0, 0, 0, 4, 4)]], 0 },
    };

    [Theory]
    [MemberData(nameof(NoCut))]
    public void AFrameThatIsNotOnePlainCutGivesNone(string what, SebSprite[][] layers, int frame)
    {
        Seb seb = SebLookupTests.Make(2, layers);
        Assert.False(seb.TryGetPlainCut(frame, [new Image(8, 8), null], null, out _), what);
    }

    [Fact]
    public void APackageWrapsTheFrameAndHasNoCutForAnEmptyIndex()
    {
        var package = new ResourceManager { img = [new Image(8, 8), new Image(8, 8)], seb = [null, TwoFrames()] };
        Assert.True(package.TryGetPlainCut(1, 3, out SebCut wrapped));
        Assert.True(TwoFrames().TryGetPlainCut(1, package.img, null, out SebCut direct));
        Assert.Equal(direct, wrapped);
        Assert.False(package.TryGetPlainCut(0, 1, out _));
        Assert.False(package.TryGetPlainCut(5, 1, out _));
    }
}
