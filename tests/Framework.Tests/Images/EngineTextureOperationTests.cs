/*
 * Drives the texture encode, load and resize calls of EngineUtil against a hosted headless
 * renderer. One 2 by 2 image is encoded to PNG, loaded into a texture of another size and compared
 * byte for byte; then a broken file is refused and the texture is resized. The steps share one
 * target texture, so each one starts from what the step before it left.
 */
using DuvizUrurary.Util;
using Engine.Headless.Rendering;
using Engine.Host;
using Engine.Rendering;
using Framework.Tests.Support;

namespace Framework.Tests.Images;

/// <summary>The engine's texture operations as the framework reaches them by name at the engine layer's version.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class EngineTextureOperationTests : HostedApplicationTest
{
    [Fact]
    public void At_the_engine_layers_version_the_textures_own_operations_are_used()
    {
        Assert.Equal("5.6.7", EngineVersion.Text);
        Assert.False(EngineUtil.CheckEngineVersion(EngineUtil.ModuleOperationsVersion));
        Host.Invoke(() =>
        {
            IRenderDevice device = Host.Engine.Renderer;
            byte[] rgba = [255, 0, 0, 255, 0, 255, 0, 128, 0, 0, 255, 0, 9, 9, 9, 255];
            using ITexture source = device.CreateTexture(2, 2, rgba);
            byte[] png = EngineUtil.EncodeToPNG(source)!;

            using ITexture target = device.CreateTexture(1, 1);
            Assert.True(EngineUtil.LoadImage(target, png));
            Assert.Equal((2, 2), (target.Width, target.Height));
            Assert.Equal(rgba, ((HeadlessTexture)target).Pixels.ToArray());

            // These bytes open like a JPEG but carry no picture, so the load answers false and the
            // target keeps its pixels.
            Assert.False(EngineUtil.LoadImage(target, [0xFF, 0xD8, 0xFF, 0x00]));
            Assert.Equal(rgba, ((HeadlessTexture)target).Pixels.ToArray());

            Assert.True(EngineUtil.Resize(target, 5, 3));
            Assert.Equal((5, 3), (target.Width, target.Height));
        });
    }
}
