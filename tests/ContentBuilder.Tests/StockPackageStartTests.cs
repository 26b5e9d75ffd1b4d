using DuvizUrurary;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using Engine.Headless;
using Game;
using Game.Form;
using TestSupport;

namespace ContentBuilder.Tests;

/// <summary>The game started on the built content has the built stock package as its stock resource.</summary>
[Collection(ContentGlobals.Name)]
public sealed class StockPackageStartTests : IDisposable
{
    private readonly ContentFolder folder_ = new();

    public StockPackageStartTests()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
    }

    public void Dispose()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
        folder_.Dispose();
    }

    [Fact]
    public void Start_up_loads_the_built_stock_package_with_every_stock_sprite()
    {
        folder_.Build();
        string data = Path.Combine(folder_.Root, "user");
        Directory.CreateDirectory(data);
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
        // The game stays on the boot screen: its loader, which these checks do not need, is held.
        Game.Form.BootForm.holdLoader_ = true;
        using var host = new TestHost(new Game.Main(), new HeadlessOptions { FolderRoot = data, PackagedResourcesPath = folder_.Output });
        host.RunFramesUntil(() => FormManager.GetInstance().GetCurrentForm() is BootForm);

        host.Invoke(() =>
        {
            ResourceManager stock = Assert.IsType<ResourceManager>(Duvizuru.resource);
            Assert.True(stock.IsLoaded);
            Assert.NotNull(Duvizuru.Window);
            Assert.NotNull(Duvizuru.Balloon);
            Assert.NotEmpty(stock.Images);
            Assert.All(stock.Images, i => Assert.Equal((true, 40), (i.Expires, i.ValidateFrames)));
            stock.Dispose();
        });
    }

    [Fact]
    public void Every_built_sprite_package_loads_with_no_resource_left_out()
    {
        folder_.Build();
        string data = Path.Combine(folder_.Root, "user");
        Directory.CreateDirectory(data);
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
        // The game stays on the boot screen: its loader, which these checks do not need, is held.
        Game.Form.BootForm.holdLoader_ = true;
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var host = new TestHost(new Game.Main(), new HeadlessOptions { FolderRoot = data, PackagedResourcesPath = folder_.Output });
        host.RunFramesUntil(() => FormManager.GetInstance().GetCurrentForm() is BootForm);
        Log.Output = lines.Enqueue;

        // The event archive holds one package per picture set under list names of its own.
        foreach (string name in PackageManifest.Packages.Where(n => n != "event"))
        {
            host.Invoke(() =>
            {
                byte[] bytes = DuvizUrurary.IO.Storage.Read(DuvizUrurary.IO.Storage.MEDIA_RESOURCE, false, name + ".dat")!;
                var package = new ResourceManager();
                package.Load(bytes, 3);
                Assert.True(package.IsLoaded, name);
                Assert.True(package.seb.Length + package.Images.Count > 0, name);
                package.Dispose();
            });
        }
        Assert.DoesNotContain(lines, l => l.Contains("に失敗:", StringComparison.Ordinal));
    }
}
