/*
 * Draws textured quads on a live device and compares the pixels read back from the screen with the
 * texture's own CPU-side pixels. Each test hands a callback to GlHarness.Run, which supplies the
 * device, so resources are made, used and disposed inside that callback. Drawing tests clear
 * first, then draw quads at known pixel positions, then probe well inside a texel so that the
 * expected colour can be worked out by hand. The last tests cover sizes, buffer lengths and use
 * after disposal, where the exception type is the result.
 */
using Engine.Desktop.Tests.Support;
using Engine.Rendering;
using static Engine.Desktop.Tests.Support.Paint;

namespace Engine.Desktop.Tests.Rendering;

/// <summary>Textures from RGBA bytes: orientation, CPU copy and upload, filtering, wrapping, bad sizes.</summary>
[Trait("Category", "Window")]
[Collection(GlCollection.Name)]
public sealed class TextureTests
{
    /// <summary>
    /// Differs from the colours drawn over it, so a quad that never reached the screen shows up as
    /// a wrong colour.
    /// </summary>
    private static readonly Color32 Background = new(10, 20, 30, 255);

    [WindowFact]
    public void Rows_count_from_the_bottom_and_v_zero_is_the_bottom_row()
    {
        GlHarness.Run(device =>
        {
            // Two rows: red at the bottom (row 0), blue on top.
            using ITexture texture = device.CreateTexture(1, 2, Pixels(Color32.Red, Color32.Blue));
            Assert.Equal(Color32.Red, texture.GetPixel(0, 0));
            Assert.Equal(Color32.Blue, texture.GetPixel(0, 1));

            device.Clear(ClearFlags.All, Background);
            // The quad is 40 pixels high for two rows, so row 0 covers y 0 to 19 and row 1 covers
            // y 20 to 39; the probes at 5 and 35 stay clear of the seam.
            device.DrawTriangles(Quad(0, 0, 20, 40, Color32.White), texture);
            AssertNear(Color32.Red, Pixel(device, 10, 5), where: "bottom half");
            AssertNear(Color32.Blue, Pixel(device, 10, 35), where: "top half");
        });
    }

    [WindowFact]
    public void Pixels_set_on_the_cpu_reach_the_gpu_before_the_next_draw_and_not_before_earlier_ones()
    {
        GlHarness.Run(device =>
        {
            using ITexture texture = device.CreateTexture(4, 4, Solid(4, 4, Color32.Red));
            device.Clear(ClearFlags.All, Background);
            device.DrawTriangles(Quad(0, 0, 40, 40, Color32.White), texture);

            // The first quad is already submitted but may not have been rasterised yet. Its probe
            // and the green one read the same texel, (3, 3), so an upload that overtook the
            // earlier draw would turn the first quad green.
            texture.SetPixels(new RectInt(2, 2, 2, 2), Solid(2, 2, Color32.Green));
            texture.SetPixel(0, 3, Color32.Blue);
            device.DrawTriangles(Quad(50, 0, 40, 40, Color32.White), texture);

            AssertNear(Color32.Red, Pixel(device, 35, 35), where: "the draw before the change");
            // Each texel covers 10 pixels: x 85 is 35 into the second quad, so texel (3, 3),
            // inside the changed area. By the same sum (55, 5) is texel (0, 0) and (55, 35) is
            // texel (0, 3).
            AssertNear(Color32.Green, Pixel(device, 85, 35), where: "changed area");
            AssertNear(Color32.Red, Pixel(device, 55, 5), where: "unchanged area");
            AssertNear(Color32.Blue, Pixel(device, 55, 35), where: "single pixel");

            byte[] read = new byte[2 * 2 * 4];
            // The area straddles the edge of the change: column 1 is still red and column 2 is
            // green, in both rows. The blue pixel in column 0 lies outside it.
            texture.GetPixels(new RectInt(1, 2, 2, 2), read);
            Assert.Equal(Pixels(Color32.Red, Color32.Green, Color32.Red, Color32.Green), read);
        });
    }

    [WindowTheory]
    [InlineData(TextureFilter.Point)]
    [InlineData(TextureFilter.Bilinear)]
    public void Filtering_picks_the_nearest_texel_or_blends_neighbours(TextureFilter filter)
    {
        GlHarness.Run(device =>
        {
            using ITexture texture = device.CreateTexture(2, 1, Pixels(Color32.Black, Color32.White), filter);
            device.Clear(ClearFlags.All, Background);
            device.DrawTriangles(Quad(0, 0, 100, 10, Color32.White), texture);

            // Just left of the middle: point gives the black texel, bilinear nearly half grey.
            Color32 justLeft = Pixel(device, 45, 5);
            if (filter == TextureFilter.Point)
            {
                AssertNear(Color32.Black, justLeft);
            }
            else
            {
                // The centre of pixel 45 is u = 0.455, or 0.91 texels, which is 0.41 of the way
                // from the black texel's centre to the white one's: 0.41 × 255 is about 105.
                Assert.InRange(justLeft.R, 90, 130);
            }

            // Changing the filter on a live texture must affect the next draw, so the second quad
            // is expected to show the opposite result.
            texture.Filter = filter == TextureFilter.Point ? TextureFilter.Bilinear : TextureFilter.Point;
            device.DrawTriangles(Quad(0, 20, 100, 10, Color32.White), texture);
            Color32 switched = Pixel(device, 45, 25);
            // Starting from point, the switched pixel is about 105 and passes 60; starting from
            // bilinear it is black and does not. Both sides of the comparison flip together.
            Assert.Equal(filter == TextureFilter.Point, switched.R > 60);
        });
    }

    [WindowTheory]
    [InlineData(TextureWrap.Clamp)]
    [InlineData(TextureWrap.Repeat)]
    public void Coordinates_beyond_one_clamp_to_the_edge_or_repeat(TextureWrap wrap)
    {
        GlHarness.Run(device =>
        {
            using ITexture texture = device.CreateTexture(2, 1, Pixels(Color32.Red, Color32.Blue), wrap: wrap);
            device.Clear(ClearFlags.All, Background);

            // u from 0 to 2 over 80 pixels: one texel every 20 pixels when repeating.
            device.DrawTriangles(Quad(0, 0, 80, 10, Color32.White, u1: 2), texture);
            // The probes sit at texel centres, so neighbours barely mix in. Only x = 50 tells the
            // modes apart: u is about 1.26, which repeats to 0.26 (red) or clamps to the blue
            // edge.
            AssertNear(Color32.Red, Pixel(device, 10, 5));
            AssertNear(Color32.Blue, Pixel(device, 30, 5));
            AssertNear(wrap == TextureWrap.Repeat ? Color32.Red : Color32.Blue, Pixel(device, 50, 5));
            AssertNear(Color32.Blue, Pixel(device, 70, 5));
        });
    }

    [WindowFact]
    public void Texture_colour_is_multiplied_by_the_vertex_colour()
    {
        GlHarness.Run(device =>
        {
            using ITexture texture = device.CreateTexture(1, 1, Pixels(new Color32(200, 100, 50, 255)));
            device.Clear(ClearFlags.All, Color32.Black);
            device.DrawTriangles(Quad(0, 0, 10, 10, new Color32(128, 255, 0, 255)), texture);
            // Per channel: 200 × 128 / 255 is about 100, 100 × 255 / 255 is 100, and 50 × 0 is 0.
            AssertNear(new Color32(100, 100, 0, 255), Pixel(device, 5, 5));
        });
    }

    [WindowFact]
    public void Without_pixels_a_texture_is_transparent_and_the_white_texture_is_opaque_white()
    {
        GlHarness.Run(device =>
        {
            using ITexture empty = device.CreateTexture(3, 2);
            Assert.Equal(Color32.Transparent, empty.GetPixel(2, 1));
            Assert.Equal(Color32.White, device.White.GetPixel(0, 0));

            device.Clear(ClearFlags.All, Background);
            // The red vertex colour is multiplied by an alpha of zero, so blending must leave the
            // background as it was; against the white texture the same red comes through
            // unchanged.
            device.DrawTriangles(Quad(0, 0, 10, 10, Color32.Red), empty);
            device.DrawTriangles(Quad(20, 0, 10, 10, Color32.Red), device.White);
            AssertNear(Background, Pixel(device, 5, 5), where: "transparent texture");
            AssertNear(Color32.Red, Pixel(device, 25, 5), where: "white texture");
        });
    }

    /// <summary>
    /// The first value only labels the case in failure messages. The plain negative case uses -3
    /// because the test replaces a width of -1.
    /// </summary>
    public static TheoryData<string, int, int> ImpossibleSizes => new()
    {
        { "zero width", 0, 4 },
        { "zero height", 4, 0 },
        { "negative", -3, 4 },
        { "too wide", int.MaxValue, 1 },
        { "too tall", 1, int.MaxValue },
        { "one above the limit", -1, 1 },
    };

    [WindowTheory]
    [MemberData(nameof(ImpossibleSizes))]
    public void Impossible_sizes_raise_a_texture_create_exception(string what, int width, int height)
    {
        GlHarness.Run(device =>
        {
            // -1 stands for one pixel past the device's own limit.
            int w = width == -1 ? device.MaxTextureSize + 1 : width;
            // The message must name the size actually asked for, such as 0x4, after -1 has been
            // replaced. Render targets are held to the same rule below.
            var texture = Assert.Throws<TextureCreateException>(() => device.CreateTexture(w, height));
            Assert.True(texture.Message.Contains($"{w}x{height}"), $"{what}: {texture.Message}");
            var target = Assert.Throws<TextureCreateException>(() => device.CreateRenderTarget(w, height));
            Assert.True(target.Message.Contains($"{w}x{height}"), $"{what}: {target.Message}");
        });
    }

    [WindowFact]
    public void The_largest_texture_size_comes_from_the_gpu()
    {
        int max = GlHarness.Run(device => device.MaxTextureSize);
        // Both ends are inclusive, so 2048 and 65536 pass.
        Assert.InRange(max, 2048, 1 << 16);
    }

    /// <summary>
    /// A 2×2 area needs 2 × 2 × 4 = 16 bytes: 4 is a single pixel, while 15 and 17 miss by one byte
    /// on either side.
    /// </summary>
    [WindowTheory]
    [InlineData(4)]
    [InlineData(15)]
    [InlineData(17)]
    public void Pixel_data_of_the_wrong_length_is_an_argument_error(int bytes)
    {
        GlHarness.Run(device =>
        {
            // Assert.Throws matches the exact type, so a wrong length must raise ArgumentException
            // itself and not a class derived from it.
            Assert.Throws<ArgumentException>(() => device.CreateTexture(2, 2, new byte[bytes]));
            using ITexture texture = device.CreateTexture(2, 2);
            Assert.Throws<ArgumentException>(() => texture.SetPixels(new RectInt(0, 0, 2, 2), new byte[bytes]));
            Assert.Throws<ArgumentException>(() => texture.GetPixels(new RectInt(0, 0, 2, 2), new byte[bytes]));
            // Here the 16 bytes are right for the area, but the area ends at 3 in a texture 2 wide
            // and 2 high, so only the rectangle can be at fault.
            Assert.Throws<ArgumentOutOfRangeException>(() => texture.SetPixels(new RectInt(1, 1, 2, 2), new byte[16]));
        });
    }

    [WindowFact]
    public void A_disposed_texture_cannot_be_drawn_or_read()
    {
        GlHarness.Run(device =>
        {
            // There is no using here because disposing the texture is the step under test.
            ITexture texture = device.CreateTexture(1, 1, Solid(1, 1, Color32.Red));
            texture.Dispose();
            Assert.True(texture.IsDisposed);
            Assert.Throws<ObjectDisposedException>(() => texture.GetPixel(0, 0));
            Assert.Throws<ObjectDisposedException>(() => device.DrawTriangles(Quad(0, 0, 1, 1, Color32.White), texture));
            // The white texture is shared by the whole device, so a caller's Dispose must leave it
            // usable.
            device.White.Dispose();
            Assert.False(device.White.IsDisposed);
        });
    }
}
