using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using Engine.Rendering;
using Framework.Tests.Support;
using static Framework.Tests.Packages.PackageFixture;

namespace Framework.Tests.Packages;

/// <summary>A stock sprite's frame made into one plain picture, for the code that shows stock pictures as images.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class StockFramePictureTests : HostedApplicationTest
{
    /// <summary>The stock picture, asked on the main thread, where it is drawn.</summary>
    private Image? Picture(int index) => Host.Invoke(() => Duvizuru.StockFramePicture(index, 0));

    [Fact]
    public void A_frame_becomes_a_picture_of_its_bounding_rectangle_made_once_for_its_package()
    {
        InstallStock(Host, SplitPictureStock(Duvizuru.SPLASH));

        Image picture = Assert.IsType<Image>(Picture(Duvizuru.SPLASH));

        // The frame's one cut: 40 × 20, drawn into an offscreen of that size and read back (the headless device
        // draws no pixels into targets: the window tests look at them).
        Assert.Equal((40, 20), (picture.Width, picture.Height));
        Assert.Contains(Host.Engine.RenderDevice.Commands, c => c.Kind == RenderCommandKind.ReadPixels);
        Assert.Same(picture, Picture(Duvizuru.SPLASH));

        InstallStock(Host, SplitPictureStock(Duvizuru.SPLASH));
        Image again = Assert.IsType<Image>(Picture(Duvizuru.SPLASH));
        Assert.NotSame(picture, again);
        Assert.True(picture.IsDisposed);
    }

    [Fact]
    public void A_sprite_the_stock_package_lacks_gives_no_picture_and_is_logged_once()
    {
        InstallStock(Host, SplitPictureStock(Duvizuru.SPLASH));

        Assert.Null(Picture(Duvizuru.REVIEW));
        Assert.Null(Picture(Duvizuru.REVIEW));

        Assert.Single(LogLines, l => l.Contains("stock picture " + Duvizuru.REVIEW, StringComparison.Ordinal));
    }
}
