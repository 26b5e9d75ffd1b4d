/*
 * Loads the same archive twice through a ResourceManager with no application around it, first
 * without and then with Image.StandaloneDevice set. The order matters: the device is a static
 * property, so the load that has to fail must come before the assignment.
 */
using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using Engine.Headless.Rendering;
using Framework.Tests.Support;
using static Framework.Tests.Packages.PackageFixture;

namespace Framework.Tests.Packages;

/// <summary>A package loaded off any application, as a tool loads one: its pictures need a device of their own.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class StandalonePackageTests : FrameworkStateTest
{
    private static byte[] Package() => Archive(("img.inf", "0\ta.png\n1\tb.png"), ("seb.inf", "0\ts.seb"))
        .WithPictures("a.png", "b.png").Add("s.seb", SebFile()).ToArray();

    [Fact]
    public void Off_any_application_the_pictures_are_made_on_the_standalone_device_and_without_one_each_fails()
    {
        using var without = new ResourceManager();
        without.Load(Package(), 3);
        // A picture that can't be made leaves its slot null and puts its file and error in
        // LoadFailures, but the load goes on: the Seb of the same archive is still there.
        Assert.Equal(new string?[] { null, null }, ImageNames(without));
        Assert.NotNull(without.GetSeb(0));
        Assert.All(without.LoadFailures, f => Assert.IsType<InvalidOperationException>(f.Error));
        Assert.Equal(["a.png", "b.png"], without.LoadFailures.Select(f => f.File));

        var device = new HeadlessRenderDevice();
        Image.StandaloneDevice = device;
        using var with = new ResourceManager();
        with.Load(Package(), 3);
        Assert.Equal(new string?[] { "a.png", "b.png" }, ImageNames(with));
        Assert.Empty(with.LoadFailures);
        Assert.Equal((2, 2), (with.GetImage(1)!.GetWidth(), with.GetImage(1)!.GetHeight()));
    }
}
