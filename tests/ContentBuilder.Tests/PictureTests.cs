/*
 * Draws the builder's pictures, takes them as PNG bytes and decodes them with the engine's codec,
 * so that the writer and the drawing are tested together. Archives come from the builder's
 * in-memory result and are opened with JarInflater; the rank-up badge and the small PNG sample are
 * encoded directly. The checks then probe sizes and single pixels through At, which flips the
 * rows, and Rgba, which packs a colour for comparison with hexadecimal constants.
 */
using DuvizUrurary.IO;
using Engine.Media;
using Engine.Rendering;
using Packer;

namespace ContentBuilder.Tests;

/// <summary>The computed pictures, decoded by the engine's own codec from their bytes.</summary>
[Collection(ContentGlobals.Name)]
public sealed class PictureTests : IDisposable
{
    private readonly ContentFolder folder_ = new();
    private readonly RaylibImageCodec codec_ = new();

    public void Dispose() => folder_.Dispose();

    // Rows come bottom-up from the codec: y counts from the top here.
    private static Color32 At(ImageData image, int x, int y) => image.GetPixel(x, image.Height - 1 - y);

    /// <summary>
    /// Red goes into the highest byte and alpha into the lowest: R F0, G C0, B 30, A FF gives
    /// 0xF0C030FF.
    /// </summary>
    private static uint Rgba(Color32 c) => ((uint)c.R << 24) | ((uint)c.G << 16) | ((uint)c.B << 8) | c.A;

    [Fact]
    public void The_system_and_banner_pictures_are_PNGs_of_their_sizes_with_outlines_and_captions()
    {
        SortedDictionary<string, byte[]> files = folder_.Builder().Make();
        using var system = new JarInflater(files[Pictures.SystemArchive]);
        foreach ((string name, int width, int height) in Pictures.SystemPictures)
        {
            byte[] bytes = system.GetData(name)!;
            Assert.Equal("PNG", RaylibImageCodec.DetectFormat(bytes));
            ImageData image = codec_.Decode(bytes);
            Assert.Equal((width, height), (image.Width, image.Height));
        }

        using var banners = new JarInflater(files[Pictures.BannerArchive]);
        string[] names = banners.GetFiles()!;
        Assert.Equal(8, names.Length);
        Assert.Equal("ファイティングクラブで一緒に遊ぼう!", System.Text.Encoding.UTF8.GetString(banners.GetData("friend_banner.txt")!));
        // The archive also holds a text file, which the codec could not decode, so the entries are
        // filtered by their ending.
        foreach (string name in names.Where(n => n.EndsWith(".png", StringComparison.Ordinal)))
        {
            ImageData image = codec_.Decode(banners.GetData(name)!);
            Assert.Equal((Pictures.BannerWidth, Pictures.BannerHeight), (image.Width, image.Height));
            // Two opposite corners together show that the outline reaches all four edges' ends and
            // that the picture is not shifted.
            Assert.Equal(Pictures.Outline, Rgba(At(image, 0, 0)));
            Assert.Equal(Pictures.Outline, Rgba(At(image, Pictures.BannerWidth - 1, Pictures.BannerHeight - 1)));
            // The caption's white ink stands in the middle band.
            Assert.Contains(Enumerable.Range(0, Pictures.BannerWidth), x => Rgba(At(image, x, Pictures.BannerHeight / 2)) == 0xFFFFFFFF);
        }
    }

    [Fact]
    public void The_rank_up_picture_is_a_gold_arrow_rising_out_of_a_red_ribbon_with_its_caption()
    {
        ImageData image = codec_.Decode(global::ContentBuilder.Scenery.RankUpBadge().ToPng());
        Assert.Equal((80, 56), (image.Width, image.Height));
        Assert.Equal(0xF0C030FFu, Rgba(At(image, 35, 20)));
        // The mask keeps the alpha byte alone: the corner must be fully transparent, whatever its
        // colour bytes hold.
        Assert.Equal(0u, Rgba(At(image, 4, 4)) & 0xFF);
        // The range is a start and a count, so x runs from 4 to 75. A dot counts as red when its
        // red byte is above A0 and its green byte below 60; blue is not tested.
        Assert.Contains(Enumerable.Range(4, 72), x => Rgba(At(image, x, 51)) is var c && (c >> 24) > 0xA0 && ((c >> 16) & 0xFF) < 0x60);
        Assert.Contains(Enumerable.Range(4, 72), x => Rgba(At(image, x, 40)) == 0xFFFFFFFF);
    }

    [Fact]
    public void The_PNG_writer_keeps_every_pixel_and_its_alpha()
    {
        var rgba = new byte[3 * 2 * 4];
        for (int i = 0; i < rgba.Length; i++)
        {
            // The 24 bytes run from 0 to 253 (23 * 11) without wrapping, so they all differ and a
            // swapped channel, pixel or row shows up. No pixel is fully opaque, so colours altered
            // by their alpha would show too.
            rgba[i] = (byte)(i * 11);
        }
        ImageData image = codec_.Decode(PngWriter.Write(3, 2, rgba));
        Assert.Equal((3, 2), (image.Width, image.Height));
        for (int y = 0; y < 2; y++)
        {
            for (int x = 0; x < 3; x++)
            {
                // Four bytes a pixel, rows from the top: x 2, y 1 gives (3 + 2) * 4 = 20, whose
                // bytes are 220, 231, 242 and 253.
                int i = ((y * 3) + x) * 4;
                Assert.Equal(new Color32(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]), At(image, x, y));
            }
        }
    }

    [Fact]
    public void A_caption_with_a_letter_the_glyphs_lack_or_too_wide_for_its_banner_fails_the_build()
    {
        File.AppendAllText(folder_.Source("banner/banners.tsv"), "park_banner_05.png\tVISIT THE PARK AND THE SCHOOL AND THE SHOP AND THE HOME\n");
        Assert.Contains("wider than the banner", Assert.Throws<ContentException>(() => folder_.Builder().Make()).Message, StringComparison.Ordinal);
        File.AppendAllText(folder_.Source("banner/banners.tsv"), "park_banner_06.png\tCAFÉ\n");
        Assert.Contains("no \"É\"", Assert.Throws<ContentException>(() => Pictures.Banner("CAFÉ", 0x336699FF)).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_cut_the_pad_draws_lies_inside_its_picture_and_holds_ink()
    {
        SortedDictionary<string, byte[]> files = folder_.Builder().Make();
        using var system = new JarInflater(files[Pictures.SystemArchive]);
        // The order matters: a cut names its picture by its index in this array, so 0 is
        // keypad01.png and 2 is battery.png.
        ImageData[] pictures = [.. new[] { "keypad01.png", "keypad02.png", "battery.png" }.Select(n => codec_.Decode(system.GetData(n)!))];
        Assert.Equal(51, Pictures.PadCuts.Count);
        for (int t = 0; t < Pictures.PadCuts.Count; t++)
        {
            (int picture, int u, int v, int w, int h) = Pictures.PadCuts[t];
            ImageData image = pictures[picture];
            // Checked before the scan, which would otherwise read pixels beyond the right or
            // bottom edge.
            Assert.True(u + w <= image.Width && v + h <= image.Height, $"cut {t} leaves its picture");
            // The scan stops at the first dot with any alpha at all. A cut of zero width or height
            // never enters the loops and so fails as empty.
            bool ink = false;
            for (int y = v; y < v + h && !ink; y++)
            {
                for (int x = u; x < u + w && !ink; x++)
                {
                    ink = At(image, x, y).A > 0;
                }
            }
            Assert.True(ink, $"cut {t} is empty");
        }
    }
}
