/*
 * Checks that operations which replace or encode a texture's pixels agree between the values read
 * back and what the GPU draws. Textures are loaded from PNG bytes, given bad bytes, or resized,
 * then drawn as magnified quads so that a texel covers many pixels and can be probed well inside.
 * The last test covers limits instead: a render target's texture refuses to change size or content
 * by loading, and a format without alpha reads back as opaque.
 */
using System.Numerics;
using Engine.Desktop.Tests.Support;
using Engine.Media;
using Engine.Rendering;
using static Engine.Desktop.Tests.Support.Paint;

namespace Engine.Desktop.Tests.Rendering;

/// <summary>The window's textures: PNG encoding, image loading and resizing reach the GPU, formats keep their alpha.</summary>
[Trait("Category", "Window")]
[Collection(GlCollection.Name)]
public sealed class TextureOperationTests
{
    private static readonly Color32 Background = new(10, 20, 30, 255);

    [WindowFact]
    public void A_loaded_image_takes_its_size_and_pixels_and_draws_them()
    {
        GlHarness.Run(device =>
        {
            using ITexture source = device.CreateTexture(1, 2, Pixels(Color32.Red, Color32.Blue));
            byte[] png = source.EncodeToPNG();
            ImageData decoded = new RaylibImageCodec().Decode(png);
            // Row 1 is the upper one. PNG stores rows from the top down, so the encoder and
            // decoder together have to keep the bottom-up order.
            Assert.Equal(Color32.Blue, decoded.GetPixel(0, 1));

            using ITexture texture = device.CreateTexture(4, 4, Solid(4, 4, Color32.Green));
            // Loading replaces the 4×4 green texture completely: the size becomes that of the
            // image, and no green may remain.
            Assert.True(texture.LoadImage(png));
            Assert.Equal((1, 2), (texture.Width, texture.Height));

            device.Clear(ClearFlags.All, Background);
            // The 1×2 image is stretched to 20×40, so red fills the lower 20 rows and blue the
            // upper 20.
            device.DrawTriangles(Quad(0, 0, 20, 40, Color32.White), texture);
            AssertNear(Color32.Red, Pixel(device, 10, 5), where: "bottom half");
            AssertNear(Color32.Blue, Pixel(device, 10, 35), where: "top half");
        });
    }

    [WindowFact]
    public void Garbage_answers_false_and_the_texture_stays_and_still_draws()
    {
        GlHarness.Run(device =>
        {
            using ITexture texture = device.CreateTexture(2, 2, Solid(2, 2, Color32.Green));
            // Nine bytes that form no image give false and not an exception, and the failed load
            // must leave size and pixels untouched.
            Assert.False(texture.LoadImage([1, 2, 3, 4, 5, 6, 7, 8, 9]));
            Assert.Equal((2, 2), (texture.Width, texture.Height));

            device.Clear(ClearFlags.All, Background);
            device.DrawTriangles(Quad(0, 0, 20, 20, Color32.White), texture);
            AssertNear(Color32.Green, Pixel(device, 10, 10), where: "inside");
        });
    }

    [WindowFact]
    public void A_resized_texture_is_transparent_black_of_the_new_size_on_the_gpu_too()
    {
        GlHarness.Run(device =>
        {
            using ITexture texture = device.CreateTexture(2, 2, Solid(2, 2, Color32.Green));
            Assert.True(texture.Resize(8, 4));
            Assert.Equal((8, 4), (texture.Width, texture.Height));
            // The far corner, (7, 3), exists only at the new size; the old green is not carried
            // over or stretched.
            Assert.Equal(Color32.Transparent, texture.GetPixel(7, 3));

            // Written after the resize, so it has to reach the new 8×4 storage.
            texture.SetPixel(0, 0, Color32.Red);
            device.Clear(ClearFlags.All, Background);
            device.State = RenderState.Default;
            // A texel covers 10×10 pixels: (5, 5) falls in texel (0, 0) and (75, 35) in texel (7,
            // 3). The transparent texel blends to nothing, so the background shows through.
            device.DrawTriangles(Quad(0, 0, 80, 40, Color32.White), texture);
            AssertNear(Color32.Red, Pixel(device, 5, 5), where: "the written pixel");
            AssertNear(Background, Pixel(device, 75, 35), where: "a transparent pixel");
        });
    }

    [WindowFact]
    public void A_targets_colour_refuses_loading_and_resizing_and_rgb_formats_stay_opaque()
    {
        GlHarness.Run(device =>
        {
            using IRenderTarget target = device.CreateRenderTarget(2, 2);
            Assert.Throws<InvalidOperationException>(() => target.Texture.Resize(4, 4));
            // The bytes are a valid PNG made from the target itself, so the exception comes from
            // the kind of texture and not from bad data.
            Assert.Throws<InvalidOperationException>(() => target.Texture.LoadImage(target.Texture.EncodeToPNG()));

            using ITexture rgb = device.CreateTexture(1, 1, Pixels(new Color32(1, 2, 3, 4)), format: TextureFormat.RGB565);
            Assert.Equal(TextureFormat.RGB565, rgb.Format);
            // The colour was given an alpha of 4, but RGB565 has no alpha bits, so it reads back
            // as 255, and as 1 in the bilinear sample.
            Assert.Equal(255, rgb.GetPixel(0, 0).A);
            Vector4 sample = rgb.GetPixelBilinear(0, 0);
            Assert.Equal(1f, sample.W);
        });
    }
}
