/*
 * Drives EngineUtil's texture calls inside one GlHarness run on a real device. A 2 by 2 source is
 * encoded to PNG and loaded into a second texture, which is then drawn, given bytes that fail to
 * decode, and resized. The steps share that target texture, so each check relies on the state the
 * previous one left.
 */
using DuvizUrurary.Util;
using Engine.Desktop.Tests.Support;
using Engine.Host;
using Engine.Rendering;
using static Engine.Desktop.Tests.Support.Paint;

namespace Engine.Desktop.Tests.Rendering;

/// <summary>
/// The window's textures as the framework reaches them by name at the engine layer's version: a PNG round trip, data
/// that does not decode, and a resize.
/// </summary>
[Trait("Category", "Window")]
[Collection(GlCollection.Name)]
public sealed class EngineUtilTextureTests
{
    private static readonly Color32 Background = new(10, 20, 30, 255);

    [WindowFact]
    public void At_the_engine_layers_version_the_window_textures_round_trip_refuse_garbage_and_resize()
    {
        Assert.Equal("5.6.7", EngineVersion.Text);
        Assert.False(EngineUtil.CheckEngineVersion(EngineUtil.ModuleOperationsVersion));
        GlHarness.Run(device =>
        {
            // Alpha 128 with full green shows whether the round trip keeps colour and alpha apart:
            // premultiplying would turn 255 into 128.
            Color32 half = new(0, 255, 0, 128);
            using ITexture source = device.CreateTexture(2, 2, Pixels(Color32.Red, half, Color32.Blue, new Color32(9, 9, 9, 255)));
            byte[] png = EngineUtil.EncodeToPNG(source)!;

            using ITexture target = device.CreateTexture(1, 1, Pixels(Color32.White));
            Assert.True(EngineUtil.LoadImage(target, png));
            Assert.Equal((2, 2), (target.Width, target.Height));
            for (int y = 0; y < 2; y++)
            {
                for (int x = 0; x < 2; x++)
                {
                    Assert.Equal(source.GetPixel(x, y), target.GetPixel(x, y));
                }
            }

            // The loaded pixels reach the GPU: the bottom-left texel is red.
            device.Clear(ClearFlags.All, Background);
            device.State = RenderState.Default;
            // Each texel covers 20 by 20 pixels of the quad, so pixel (10, 10) falls in texel (0,
            // 0).
            device.DrawTriangles(Quad(0, 0, 40, 40, Color32.White), target);
            AssertNear(Color32.Red, Pixel(device, 10, 10), where: "the bottom-left texel");

            // A failed load must return false and leave the earlier size and texels in place.
            Assert.False(EngineUtil.LoadImage(target, [0xFF, 0xD8, 0xFF, 0x00]));
            Assert.Equal((2, 2), (target.Width, target.Height));
            Assert.Equal(Color32.Red, target.GetPixel(0, 0));

            Assert.True(EngineUtil.Resize(target, 5, 3));
            Assert.Equal((5, 3), (target.Width, target.Height));
            // Texel (4, 2) lies outside the old 2 by 2 area.
            Assert.Equal(Color32.Transparent, target.GetPixel(4, 2));
        });
    }
}
