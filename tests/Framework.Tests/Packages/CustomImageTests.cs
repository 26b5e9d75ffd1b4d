/*
 * Follows one ResourceManager through GetImage while its CustomImages has entries. A custom image
 * wins over the image of the same index; once it is disposed, the lookup falls back to img, or to
 * null if img has nothing there.
 */
using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using Framework.Tests.Support;
using static Framework.Tests.Images.ImageFixtures;

namespace Framework.Tests.Packages;

/// <summary>A package's replacement images stand in for its own until they are disposed.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class CustomImageTests : HostedApplicationTest
{
    [Fact]
    public void A_replacement_image_is_answered_until_it_is_disposed_then_the_packages_own_is()
    {
        Host.Invoke(() =>
        {
            Image own = Solid(2, 2, unchecked((int)0xFFFF0000));
            Image custom = Solid(2, 2, unchecked((int)0xFF00FF00));
            var p = new ResourceManager { img = [null, own] };
            p.CustomImages![1] = custom;
            // Index 3 lies past the two slots of img, so a replacement needs no image of the
            // package behind it.
            p.CustomImages[3] = Solid(2, 2, unchecked((int)0xFF0000FF));

            Assert.Same(custom, p.GetImage(1));
            Assert.Same(p.CustomImages[3], p.GetImage(3));
            Assert.Null(p.GetImage(0));

            custom.Dispose();
            p.CustomImages[3].Dispose();
            Assert.Same(own, p.GetImage(1));
            Assert.Null(p.GetImage(3));
            own.Dispose();
        });
    }
}
