/*
 * Checks the headless textures: encoding and loading PNG, resizing, pixel formats, bilinear
 * sampling and screenshots. Texture tests create their textures on the device of a platform owned
 * by the test instance, while the screenshot tests build a whole host. The Pixels helper turns
 * colours into the RGBA bytes that textures are created from, with the bottom row first.
 */
using System.Numerics;
using Engine.Headless.Rendering;
using Engine.Host;
using Engine.Rendering;

namespace Engine.Headless.Tests;

/// <summary>The headless textures' PNG encoding, image loading, resizing, formats and bilinear sampling.</summary>
public sealed class TextureOperationTests : IDisposable
{
    private readonly HeadlessPlatform platform = new();

    private HeadlessRenderDevice Device => platform.Headless.RenderDevice;

    /// <summary>
    /// xUnit calls this after each test, once the textures declared with using in the test body are
    /// gone.
    /// </summary>
    public void Dispose() => platform.Dispose();

    [Fact]
    public void Encoding_then_loading_gives_back_the_size_and_pixels()
    {
        // Includes a half-transparent and a fully transparent pixel, so a round trip that dropped
        // alpha or multiplied colours by it would fail.
        byte[] rgba = Pixels(Color32.Red, Color32.Green, Color32.Blue, new Color32(10, 20, 30, 128), Color32.White,
            Color32.Transparent);
        using ITexture source = Device.CreateTexture(3, 2, rgba);
        byte[] png = source.EncodeToPNG();

        using ITexture target = Device.CreateTexture(1, 1);
        // The target starts as 1x1, so loading must replace its size as well as its pixels.
        Assert.True(target.LoadImage(png));

        Assert.Equal((3, 2), (target.Width, target.Height));
        Assert.Equal(rgba, ((HeadlessTexture)target).Pixels.ToArray());
    }

    [Fact]
    public void The_png_stores_the_top_row_first()
    {
        // Bottom row red, top row blue: the decoder's first row is the top one.
        using ITexture texture = Device.CreateTexture(1, 2, Pixels(Color32.Red, Color32.Blue));
        ImageData decoded = HeadlessEngine.Codec.Decode(texture.EncodeToPNG());
        // GetPixel counts rows from the bottom, so y 1 is the top row of this image and holds
        // blue.
        Assert.Equal(Color32.Blue, decoded.GetPixel(0, 1));
        Assert.Equal(Color32.Red, decoded.GetPixel(0, 0));
    }

    [Theory]
    [InlineData(new byte[] { })]
    [InlineData(new byte[] { 1, 2, 3, 4, 5 })]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0 })]
    public void Data_that_does_not_decode_answers_false_and_leaves_the_texture_as_it_was(byte[] data)
    {
        byte[] rgba = Pixels(Color32.Red, Color32.Green);
        using ITexture texture = Device.CreateTexture(2, 1, rgba);

        // Empty, five-byte and ten-byte inputs are reported by the return value and not by an
        // exception. Size and pixels are compared afterwards to rule out a partial load.
        Assert.False(texture.LoadImage(data));

        Assert.Equal((2, 1), (texture.Width, texture.Height));
        Assert.Equal(rgba, ((HeadlessTexture)texture).Pixels.ToArray());
    }

    [Fact]
    public void Resizing_gives_the_new_size_with_transparent_black_pixels()
    {
        using ITexture texture = Device.CreateTexture(2, 2, Pixels(Color32.Red, Color32.Red, Color32.Red, Color32.Red));

        // Old content is not kept, even where the sizes overlap. The 15 indices below cover 3x5
        // pixels: index 7 is x 1, y 2.
        Assert.True(texture.Resize(3, 5));

        Assert.Equal((3, 5), (texture.Width, texture.Height));
        Assert.All(Enumerable.Range(0, 15), i => Assert.Equal(Color32.Transparent, texture.GetPixel(i % 3, i / 3)));
    }

    [Fact]
    public void A_render_targets_colour_refuses_loading_and_resizing()
    {
        using IRenderTarget target = Device.CreateRenderTarget(2, 2);
        // Encoding is allowed on a render target's texture, and it yields a valid image of the
        // same size, so the refusal below is not caused by bad data.
        byte[] png = target.Texture.EncodeToPNG();

        Assert.Throws<InvalidOperationException>(() => target.Texture.LoadImage(png));
        Assert.Throws<InvalidOperationException>(() => target.Texture.Resize(4, 4));
        Assert.Equal((2, 2), (target.Texture.Width, target.Texture.Height));
    }

    [Theory]
    [InlineData(TextureFormat.ARGB32, 7)]
    [InlineData(TextureFormat.ARGB4444, 7)]
    [InlineData(TextureFormat.RGB24, 255)]
    [InlineData(TextureFormat.RGB565, 255)]
    public void Formats_without_alpha_keep_every_pixel_opaque(TextureFormat format, byte alpha)
    {
        // Alpha 7 comes back as 7 where the format has alpha and as 255 where it has none.
        // ARGB4444 returns 7 too, so the value is not reduced to four bits.
        var translucent = new Color32(1, 2, 3, 7);
        using ITexture texture = Device.CreateTexture(2, 1, Pixels(translucent, translucent), format: format);
        Assert.Equal(format, texture.Format);
        Assert.Equal(alpha, texture.GetPixel(0, 0).A);

        // SetPixel writes x 1 and SetPixels writes x 0, so both ways of writing have to apply the
        // format's alpha rule.
        texture.SetPixel(1, 0, translucent);
        texture.SetPixels(new RectInt(0, 0, 1, 1), Pixels(translucent));
        Assert.Equal(alpha, texture.GetPixel(0, 0).A);
        Assert.Equal(alpha, texture.GetPixel(1, 0).A);

        texture.Resize(1, 1);
        // Resizing clears to transparent, but a format without alpha has to read back 255 even
        // then.
        Assert.Equal(TexturePixels.HasAlpha(format) ? 0 : 255, texture.GetPixel(0, 0).A);
    }

    [Theory]
    [InlineData(0f, 0f, TextureWrap.Clamp, 0f)]
    [InlineData(0.5f, 0f, TextureWrap.Clamp, 1f)]
    [InlineData(0.25f, 0f, TextureWrap.Clamp, 0.5f)]
    [InlineData(0.75f, 0f, TextureWrap.Clamp, 1f)]
    [InlineData(0.75f, 0f, TextureWrap.Repeat, 0.5f)]
    public void Bilinear_samples_lie_on_whole_pixels_and_blend_between_them(float u, float v, TextureWrap wrap,
        float red)
    {
        // Two pixels in a row: black at x 0, red at x 1 (u 0.5).
        using ITexture texture = Device.CreateTexture(2, 1, Pixels(Color32.Black, Color32.Red), wrap: wrap);

        // The position is u times the width, with no half-pixel shift. u 0.25 gives x 0.5, halfway
        // from black to red, so 0.5. u 0.75 gives x 1.5, between x 1 and its right neighbour:
        // Clamp takes red again and gives 1, Repeat wraps to black at x 0 and gives 0.5.
        Vector4 sample = texture.GetPixelBilinear(u, v);

        Assert.Equal(red, sample.X, 3);
        Assert.Equal(1f, sample.W, 3);
    }

    [Fact]
    public void A_screenshot_is_the_next_frame_written_as_png_into_the_data_folder()
    {
        var component = new Recorder
        {
            OnFrame = engine => engine.CaptureScreenshot("shots/one.png"),
        };
        EngineHost host = HeadlessHost.Create(component);
        HeadlessEngine engine = host.HeadlessPlatform().Headless;
        // The file is there as soon as the frame returns, and its "shots" folder was not created
        // by the test.
        host.RunFrame();

        string path = Path.Combine(engine.Folders.PersistentDataPath, "shots", "one.png");
        Assert.True(File.Exists(path));
        ImageData shot = HeadlessEngine.Codec.Decode(File.ReadAllBytes(path));
        host.Shutdown();
        Assert.Equal((engine.Screen.Width, engine.Screen.Height), (shot.Width, shot.Height));
        Assert.Equal(255, shot.GetPixel(0, 0).A);
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_is_logged_naming_its_path()
    {
        var component = new Recorder();
        EngineHost host = HeadlessHost.Create(component);
        HeadlessEngine engine = host.HeadlessPlatform().Headless;
        // A plain file takes the name that the screenshot needs for its folder, so the write has
        // to fail.
        File.WriteAllText(Path.Combine(engine.Folders.PersistentDataPath, "blocked"), "a file, not a folder");
        component.OnFrame = e => e.CaptureScreenshot("blocked/shot.png");

        // The failed write does not come out of RunFrame as an exception; the log entry is what
        // reports it.
        host.RunFrame();
        host.Shutdown();

        Assert.Contains(engine.LogRecord.Entries, m => m.Message.Contains("blocked", StringComparison.Ordinal)
            && m.Message.Contains("shot.png", StringComparison.Ordinal));
    }

    /// <summary>
    /// Four bytes a colour in R, G, B, A order, so a texture of width by height needs exactly width
    /// times height colours.
    /// </summary>
    private static byte[] Pixels(params Color32[] colors) =>
        [.. colors.SelectMany(c => new[] { c.R, c.G, c.B, c.A })];
}
