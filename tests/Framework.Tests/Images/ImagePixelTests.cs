/*
 * Checks how an Image reads and writes pixels as ARGB, RGB, float and native values, and how
 * transparency, resizing and scaling change its texture. The tests make tiny images in the hosted
 * engine, act on them once or twice and read the pixels back through another form. Coordinates
 * count from the top row except in native pixels, which start at the bottom. The scaler tests
 * share static state: they set Image.ScalerBands before a scale and read Image.FinishedBands after
 * it.
 */
using System.Numerics;
using DuvizUrurary.Graphics;
using Engine.Rendering;
using Framework.Tests.Support;
using static Framework.Tests.Images.ImageFixtures;

namespace Framework.Tests.Images;

/// <summary>Pixels in their three forms, native rows, the transparent colour, alpha classes and resampling.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class ImagePixelTests : HostedApplicationTest
{
    private const int Red = unchecked((int)0xFFFF0000);
    private const int Green = unchecked((int)0xFF00FF00);
    private const int Blue = unchecked((int)0xFF0000FF);
    private const int White = unchecked((int)0xFFFFFFFF);
    private const int Magenta = unchecked((int)0xFFFF00FF);

    [Fact]
    public void Rectangles_are_top_row_first_and_native_pixels_bottom_row_first()
    {
        Host.Invoke(() =>
        {
            Image image = Argb(2, 2, Red, Green, Blue, White);

            int[] argb = image.GetARGBPixels(0, 0, 2, 2, null, 0)!;
            Assert.Equal([Red, Green, Blue, White], argb);
            // The second row is asked for, and the RGB form leaves out the alpha byte, so opaque
            // blue reads as 0x0000FF.
            Assert.Equal([0x0000FF, 0xFFFFFF], image.GetRGBPixels(0, 1, 2, 1, null, 0)!);
            Assert.Equal(Red, image.GetARGBPixel(0, 0));
            Assert.Equal(new Vector4(0, 0, 1, 1), image.GetPixel(0, 1));

            Color32[] native = image.GetNativePixels(0, 0, 2, 2)!;
            // Index 0 is the bottom left pixel, blue, and index 2 starts the upper row with red.
            Assert.Equal(Color32.Blue, native[0]);
            Assert.Equal(Color32.Red, native[2]);

            image.SetNativePixels(0, 0, 2, 2, native);
            // With an offset of 1 the four pixels fill indexes 1 to 4 of the caller's array, and
            // the slice skips the unused first element.
            Assert.Equal(argb, image.GetARGBPixels(0, 0, 2, 2, new int[5], 1)![1..]);
        });
    }

    [Fact]
    public void Float_colours_written_read_back_the_same()
    {
        Host.Invoke(() =>
        {
            Image image = Image.CreateImage(2, 1, Image.Format.ARGB32, Image.Filter.Default);
            Vector4[] colours = [new(1, 0, 0, 1), new(0, 1, 0, 0.2f)];
            int before = image.Applied;
            image.SetPixels(0, 0, 2, 1, colours, 0);
            Vector4[] back = image.GetPixels(0, 0, 2, 1, null, 0)!;
            Assert.Equal(colours[0], back[0]);
            // The alpha is compared to two decimals only, because a channel of this format is kept
            // in eight bits.
            Assert.Equal(colours[1].W, back[1].W, 2);
            // Both pixels go to the texture in a single upload.
            Assert.Equal(before + 1, image.Applied);
        });
    }

    /// <summary>
    /// The first two cases lie exactly one past the last valid index of 1.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(0, 2)]
    [InlineData(-1, 0)]
    public void Pixel_coordinates_outside_the_image_are_an_argument_error_naming_them(int x, int y)
    {
        Host.Invoke(() =>
        {
            Image image = Solid(2, 2, Red);
            var error = Assert.ThrowsAny<ArgumentException>(() => image.GetARGBPixel(x, y));
            Assert.Contains($"({x}, {y})", error.Message, StringComparison.Ordinal);
            Assert.ThrowsAny<ArgumentException>(() => image.SetARGBPixels(x, y, 1, 1, [Red], 0));
        });
    }

    [Fact]
    public void An_image_without_texture_reads_white_and_writes_nothing()
    {
        Host.Invoke(() =>
        {
            // The constructor only records a size, unlike CreateImage, which also makes a texture.
            // A single pixel then reads as white, a block reads as null, and the write at the end
            // passes as long as it does not throw.
            var image = new Image(4, 4);
            Assert.Equal(Vector4.One, image.GetPixel(1, 1));
            Assert.Null(image.GetARGBPixels(0, 0, 1, 1, null, 0));
            image.SetARGBPixel(0, 0, Red);
        });
    }

    [Fact]
    public void The_transparent_colour_on_an_rgb_image_makes_its_pixels_transparent_and_the_rest_opaque()
    {
        Host.Invoke(() =>
        {
            Image image = Image.CreateImage(2, 1, Image.Format.RGB24, Image.Filter.Default);
            image.SetRGBPixels(0, 0, 2, 1, [Magenta & 0xFFFFFF, Green & 0xFFFFFF], 0);
            // The type is asked for before the colour is enabled, so the later answer shows that
            // enabling replaces a type that was already known.
            Assert.Equal(Image.ALPHATYPE_OPAQUE, image.GetAlphaType());
            image.SetTransparentColor(Magenta);

            image.SetTransparentEnabled(true);

            // The matching pixel loses its alpha but keeps its colour, and so switching off can
            // bring magenta back in full. An RGB texture has no place for alpha, which is why the
            // format becomes ARGB32.
            Assert.Equal([Magenta & 0xFFFFFF, Green], image.GetARGBPixels(0, 0, 2, 1, null, 0)!);
            Assert.Equal(TextureFormat.ARGB32, image.GetTexture2D()!.Format);
            Assert.Equal(Image.ALPHATYPE_ALPHATEST, image.GetAlphaType());

            image.SetTransparentEnabled(false);
            Assert.Equal([Magenta, Green], image.GetARGBPixels(0, 0, 2, 1, null, 0)!);
        });
    }

    /// <summary>
    /// What counts is which alphas occur: only 255, then 255 with 0, then a value in between
    /// without any 255, and last a value in between together with 255.
    /// </summary>
    [Theory]
    [InlineData(new[] { 255, 255 }, Image.ALPHATYPE_OPAQUE)]
    [InlineData(new[] { 255, 0 }, Image.ALPHATYPE_ALPHATEST)]
    [InlineData(new[] { 128, 0 }, Image.ALPHATYPE_TRANSPARENT)]
    [InlineData(new[] { 128, 255 }, Image.ALPHATYPE_OPATRANS)]
    public void The_alpha_scan_gives_the_four_classes(int[] alphas, int type)
    {
        Host.Invoke(() =>
        {
            Image image = Argb(2, 1, [.. alphas.Select(a => (a << 24) | 0x102030)]);
            Assert.Equal(type, image.GetAlphaType());

            // Once known, the type is not scanned again.
            image.SetARGBPixels(0, 0, 2, 1, [0x10203040, 0x10203040], 0);
            Assert.Equal(type, image.GetAlphaType());
        });
    }

    [Theory]
    [InlineData(0, Image.ALPHATYPE_ALPHATEST)]
    [InlineData(100, Image.ALPHATYPE_TRANSPARENT)]
    public void A_whole_image_alpha_below_255_decides_the_type(int alpha, int type)
    {
        Host.Invoke(() =>
        {
            Image image = Solid(2, 2, Red);
            // A uniform alpha settles the type without mixed cases: 0 counts as alpha test, a
            // value such as 100 as transparent.
            image.SetAlpha(alpha);
            Assert.Equal(type, image.GetAlphaType());
            // The cast to uint keeps the shift from dragging the sign bit down, which would spoil
            // alphas of 128 and more.
            Assert.Equal(alpha, (int)((uint)image.GetARGBPixel(1, 1) >> 24));
        });
    }

    [Fact]
    public void Resizing_by_half_makes_101_by_40_into_50_by_20()
    {
        Host.Invoke(() =>
        {
            Image image = Solid(101, 40, Red);
            // A single float is a percentage. Half of 101 is 50.5 and becomes 50, and the image's
            // own size must agree with that of its texture.
            image.Resize(50f);
            Assert.Equal((50, 20), (image.Width, image.Height));
            Assert.Equal((50, 20), (image.GetTexture2D()!.Width, image.GetTexture2D()!.Height));
            Assert.Equal(Red, image.GetARGBPixel(49, 19));
        });
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(5, -1)]
    public void A_size_below_1_is_an_argument_error_naming_it_and_leaves_the_image(int width, int height)
    {
        Host.Invoke(() =>
        {
            Image image = Solid(4, 4, Red);
            // The size is refused before anything is touched, and one bad side is enough.
            var error = Assert.Throws<ArgumentException>(() => image.Resize(width, height));
            Assert.Contains($"{width} x {height}", error.Message, StringComparison.Ordinal);
            Assert.Equal((4, 4), (image.Width, image.Height));
        });
    }

    [Fact]
    public void The_scaler_in_several_bands_equals_the_single_thread_result()
    {
        Host.Invoke(() =>
        {
            var random = new Random(7);
            // The fixed seed repeats the same 7 by 5 opaque pixels on each run, so a difference
            // between the two results can only come from the split.
            int[] pixels = [.. Enumerable.Range(0, 35).Select(_ => random.Next() | unchecked((int)0xFF000000))];
            foreach (bool bilinear in new[] { true, false })
            {
                Image one = Argb(7, 5, pixels);
                Image several = Argb(7, 5, pixels);
                Image.ScalerBands = 1;
                Image.ThreadedScale(one.GetTexture2D()!, 13, 9, bilinear);
                Image.ScalerBands = 4;
                // The 9 target rows do not divide evenly by 4, so the bands differ in height and
                // their seams must still match the single pass.
                Image.ThreadedScale(several.GetTexture2D()!, 13, 9, bilinear);
                Assert.Equal(4, Image.FinishedBands);

                Assert.Equal((13, 9), (several.GetTexture2D()!.Width, several.GetTexture2D()!.Height));
                Assert.Equal(Pixels(one.GetTexture2D()!), Pixels(several.GetTexture2D()!));
            }
        });
    }

    [Fact]
    public void A_failing_band_is_raised_in_the_caller_once_every_band_has_ended()
    {
        Host.Invoke(() =>
        {
            // A bilinear scale of one pixel reads past its only row in every band.
            Image image = Solid(1, 1, Red);
            Image.ScalerBands = 4;
            // Four target rows in four bands give each band one row. The error may reach the
            // caller only after all four have ended, and the texture then keeps its old size
            // because no result was stored.
            Assert.Throws<InvalidOperationException>(() => Image.ThreadedScale(image.GetTexture2D()!, 1, 4, true));
            Assert.Equal(4, Image.FinishedBands);
            Assert.Equal((1, 1), (image.GetTexture2D()!.Width, image.GetTexture2D()!.Height));
        });
    }

    [Fact]
    public void A_one_row_target_is_scaled_on_the_calling_thread_alone()
    {
        Host.Invoke(() =>
        {
            Image image = Solid(4, 4, Red);
            Image.ScalerBands = 8;
            Image.ThreadedScale(image.GetTexture2D()!, 2, 1, false);
            // Eight bands were allowed, but a single row cannot be split.
            Assert.Equal(1, Image.FinishedBands);
            Assert.Equal(Color32.Red, image.GetTexture2D()!.GetPixel(1, 0));
        });
    }

    [Fact]
    public void A_trilinear_request_is_drawn_bilinear_and_recorded_as_asked()
    {
        Host.Invoke(() =>
        {
            Image image = Solid(2, 2, Red);
            image.SetFilterMode(Image.Filter.Trilinear);
            // The texture and the image differ here: the filter that was asked for can only be
            // read from RequestedFilter.
            Assert.Equal(TextureFilter.Bilinear, image.GetTexture2D()!.Filter);
            Assert.Equal(Image.Filter.Trilinear, image.RequestedFilter);
        });
    }

    /// <summary>
    /// Copies the whole texture at four bytes a pixel, so two textures can be compared by content.
    /// </summary>
    private static byte[] Pixels(ITexture texture)
    {
        byte[] rgba = new byte[texture.Width * texture.Height * 4];
        texture.GetPixels(new RectInt(0, 0, texture.Width, texture.Height), rgba);
        return rgba;
    }
}
