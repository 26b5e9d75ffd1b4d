/*
 * Runs a real start-up against a stock archive written to a temporary folder as Data/duvizuru.dat.
 * The archive must be on disk before the host is made and runs its first frame, after which the
 * loaded package is found in Duvizuru.resource. Each test disposes the stock package through the
 * host while that host is still alive.
 */
using DuvizUrurary.Resource;
using Engine.Headless;
using Framework.Tests.Support;
using Packer;
using TestSupport;
using static Framework.Tests.Packages.PackageFixture;

namespace Framework.Tests.Packages;

/// <summary>Start-up loads the packaged stock archive into the stock resource, its images expiring after 40 unused frames.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class StockPackageStartupTests : FrameworkStateTest
{
    /// <summary>
    /// A name of its own for each test instance, so that runs side by side don't share an archive.
    /// </summary>
    private readonly string folder_ = Path.Combine(Path.GetTempPath(), "stock-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        base.Dispose();
        try
        {
            // Deletes the folder with all it holds. An IOException, which covers a folder that was
            // never made or a file still in use, is ignored so that clean-up can't fail a test.
            Directory.Delete(folder_, true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void A_packaged_stock_archive_becomes_the_stock_package()
    {
        Directory.CreateDirectory(Path.Combine(folder_, "Data"));
        File.WriteAllBytes(Path.Combine(folder_, "Data", "duvizuru.dat"), new ArchiveBuilder()
            .AddText("img.inf", "pic.png\n25\tripple.png").AddText("seb.inf", "2\tw.seb")
            .WithPictures("pic.png", "ripple.png").Add("w.seb", SebFile()).ToArray());
        var app = new TestApplication();
        using var host = new TestHost(app, new HeadlessOptions { PackagedResourcesPath = folder_ });
        host.RunFrame();

        ResourceManager stock = Assert.IsType<ResourceManager>(Duvizuru.resource);
        Assert.Same(stock, app.GetResource());
        Assert.True(stock.IsLoaded);
        Assert.NotNull(Duvizuru.ConnectingAnim);
        Assert.All(stock.Images, i => Assert.Equal((true, 40), (i.Expires, i.ValidateFrames)));
        host.Invoke(stock.Dispose);
    }

    [Fact]
    public void A_stock_picture_unused_past_its_40_frames_lets_its_texture_go_and_is_made_again_when_next_drawn()
    {
        Directory.CreateDirectory(Path.Combine(folder_, "Data"));
        File.WriteAllBytes(Path.Combine(folder_, "Data", "duvizuru.dat"), new ArchiveBuilder()
            .AddText("img.inf", "pic.png").WithPictures("pic.png").ToArray());
        var app = new TestApplication();
        using var host = new TestHost(app, new HeadlessOptions { PackagedResourcesPath = folder_ });
        host.RunFrame();
        ResourceManager stock = Assert.IsType<ResourceManager>(Duvizuru.resource);
        DuvizUrurary.Graphics.Image picture = Assert.Single(stock.Images);
        // CheckUse is what makes the texture available; GetImage only hands out what is there, as
        // the null below shows.
        host.Invoke(picture.CheckUse);
        Assert.NotNull(host.Invoke(picture.GetImage));

        // A first start shows its terms for longer than that before the title draws the stock buttons.
        host.Invoke(() =>
        {
            // Moves the frame count on by 60, past the limit of 40, instead of running 60 frames.
            DuvizUrurary.Util.Config.checkCount_ += 60;
            DuvizUrurary.Graphics.Image.UnuseExpirationImages();
        });

        // Letting the texture go doesn't dispose the Image: the same object gets a texture again
        // at its next CheckUse.
        Assert.False(picture.IsDisposed);
        Assert.Null(host.Invoke(picture.GetImage));
        host.Invoke(picture.CheckUse);
        Assert.NotNull(host.Invoke(picture.GetImage));
        host.Invoke(stock.Dispose);
    }
}
