/*
 * Feeds hand-built PNG, GIF and JPEG headers to the static readers of Image and checks the file
 * type, size, palette position and alpha type they report. The builders at the end write just
 * enough bytes for those readers and no picture data, so a result can only come from the header.
 * Cut and unknown inputs stand beside the good ones, because the readers must answer with null,
 * zeros or -1 instead of running past the end. Palette overwriting and option file names are
 * checked here too.
 */
using DuvizUrurary.Graphics;
using Framework.Tests.Support;

namespace Framework.Tests.Images;

/// <summary>File types, sizes and palettes read from headers, with every read kept inside the data.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class ImageHeaderTests : FrameworkStateTest
{
    /// <summary>
    /// A JPEG is known by two bytes, a GIF by three and a PNG by all eight of its signature; one
    /// byte fewer gives null.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xFF, 0xD8 }, "jpg")]
    [InlineData(new byte[] { 0x47, 0x49 }, null)]
    [InlineData(new byte[] { 0x47, 0x49, 0x46 }, "gif")]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, "png")]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A }, null)]
    [InlineData(new byte[] { 0xFF }, null)]
    [InlineData(new byte[] { }, null)]
    public void The_file_type_comes_from_the_first_bytes(byte[] bytes, string? type) =>
        Assert.Equal(type, Image.GetFileFormat(bytes));

    /// <summary>
    /// Sizes such as 300 and 0x1234 need both bytes, so a wrong byte order would show. The PNG cut
    /// at 20 bytes has its width but no height, and the JPEG cut at 8 ends right after its first
    /// segment. The row ending in two zero bytes has a segment length of 0, less than the two bytes
    /// the length field itself takes.
    /// </summary>
    public static TheoryData<byte[], int, int> Sizes => new()
    {
        { Png(300, 20), 300, 20 },
        { Gif(0x1234, 7, 0), 0x1234, 7 },
        { Jpeg(0xC0, 40, 30), 40, 30 },
        { Jpeg(0xC2, 640, 480), 640, 480 },
        { Jpeg(0xC1, 9, 8), 9, 8 },
        // Huffman tables (C4) are not a frame: the scan goes on to the frame after them.
        { Jpeg(0xC4, 1, 1, then: 0xC2), 5, 6 },
        { Png(300, 20)[..20], 0, 0 },
        { Jpeg(0xC0, 40, 30)[..8], 0, 0 },
        { [0xFF, 0xD8, 0xFF, 0xE0], 0, 0 },
        { [0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x00], 0, 0 },
        { [0x47, 0x49, 0x46, 0x38], 0, 0 },
        { [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24], 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_size_comes_from_the_header_and_a_truncated_or_unknown_one_gives_nothing(byte[] bytes, int w, int h)
    {
        int[] size = Image.GetAreaSize(bytes);
        Assert.Equal((w, h), (size[0], size[1]));
    }

    [Fact]
    public void An_image_made_from_bytes_reports_the_header_size_without_decoding()
    {
        var image = new Image(Jpeg(0xC2, 64, 32), Image.Format.Default, Image.Filter.Default);
        Assert.Equal((64, 32), (image.Width, image.Height));
        Assert.Null(image.GetImage());
    }

    /// <summary>
    /// A value is raised to the nearest power of two that is not smaller, while 0 and negative
    /// values come back unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(-5, -5)]
    [InlineData(3, 4)]
    [InlineData(512, 512)]
    [InlineData(513, 1024)]
    public void Powers_of_two(int value, int expected) => Assert.Equal(expected, Image.GetPowerOf2Value(value));

    [Fact]
    public void A_global_colour_table_flag_of_F7_gives_offset_13_and_256_colours()
    {
        // The top bit of 0xF7 announces a global table and its low three bits, 7, give 2^(7+1) =
        // 256 colours. The table follows the 13 header bytes. It is absent from this data, so the
        // answer rests on the flag alone.
        int[]? info = Image.GetPaletteInfo(Gif(2, 1, 0xF7));
        Assert.NotNull(info);
        Assert.Equal((13, 256), (info[0], info[1]));
    }

    [Fact]
    public void A_local_colour_table_after_an_extension_is_found()
    {
        // No global table; a graphic-control extension, then an image descriptor with a 4-colour local table.
        byte[] gif = [.. Gif(2, 1, 0x00), 0x21, 0xF9, 0x04, 1, 2, 3, 4, 0x00, 0x2C, 0, 0, 0, 0, 2, 0, 1, 0, 0x81, 9, 9];
        int[]? info = Image.GetPaletteInfo(gif);
        Assert.NotNull(info);
        // The extension takes 8 bytes and the image descriptor 10, so the table starts at 31. The
        // low bits of 0x81 are 1, which gives 2^(1+1) = 4 colours.
        Assert.Equal((13 + 8 + 10, 4), (info[0], info[1]));
    }

    [Theory]
    [MemberData(nameof(NoPalettes))]
    public void Other_formats_and_truncated_gifs_have_no_palette(byte[] bytes) => Assert.Null(Image.GetPaletteInfo(bytes));

    public static TheoryData<byte[]> NoPalettes()
    {
        var data = new TheoryData<byte[]>
        {
            Png(1, 1),
            Jpeg(0xC0, 1, 1),
            Gif(2, 1, 0x00),
            Gif(2, 1, 0x00).AsSpan(0, 11).ToArray(),
        };
        // The next two end inside a block: an extension with nothing after its label, and an image
        // descriptor cut off before its flag byte.
        data.Add([.. Gif(2, 1, 0x00), 0x21, 0xF9]);
        data.Add([.. Gif(2, 1, 0x00), 0x2C, 0, 0]);
        return data;
    }

    [Fact]
    public void A_palette_overwrite_is_held_to_the_colours_both_sides_have()
    {
        byte[] gif = [.. Gif(2, 1, 0x80), 1, 1, 1, 2, 2, 2];
        // Three palette colours for an image palette of two: only two are copied.
        byte[] palette = [9, 9, 9, 8, 8, 8, 7, 7, 7];
        Image.OverwritePaletteData(gif, palette);
        Assert.Equal([9, 9, 9, 8, 8, 8], gif[13..19]);

        // Writing starts at image colour 1 and reading at palette colour 2. Five colours are asked
        // for, but each side has only one left, so one is copied and colour 0 stays.
        Image.OverwritePaletteData(gif, palette, 1, 2, 5);
        Assert.Equal([9, 9, 9, 7, 7, 7], gif[13..19]);
    }

    [Theory]
    [InlineData(new byte[] { 0x47, 0x49, 0x46 }, 1)]
    [InlineData(new byte[] { 0xFF, 0xD8 }, 0)]
    [InlineData(new byte[] { 1, 2 }, -1)]
    public void The_alpha_type_of_the_bytes(byte[] bytes, int type) => Assert.Equal(type, Image.GetAlphaType(bytes));

    /// <summary>
    /// Whatever follows the comma is dropped, then only the last extension is replaced; the folder
    /// stays.
    /// </summary>
    [Theory]
    [InlineData("face.png,bin", "face.opt")]
    [InlineData("a.b.png", "a.b.opt")]
    [InlineData("chara/face.png", "chara/face.opt")]
    public void The_option_file_of_a_spec(string spec, string file) => Assert.Equal(file, Image.GetOptionFile(spec));

    [Fact]
    public void An_option_file_needs_a_file_name_with_a_dot()
    {
        Assert.Null(Image.GetOptionFile(null));
        var error = Assert.Throws<ArgumentException>(() => Image.GetOptionFile("face,bin"));
        Assert.Contains("face", error.Message, StringComparison.Ordinal);
    }

    internal static byte[] Png(int width, int height)
    {
        // The 33 bytes are the signature (8), then length (4), type (4), data (13) and checksum
        // (4) of the first chunk. The checksum stays zero, so this serves header reads, not
        // decoding.
        byte[] png = new byte[33];
        byte[] sig = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52];
        sig.CopyTo(png, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        return png;
    }

    internal static byte[] Gif(int width, int height, byte flags) =>
        [0x47, 0x49, 0x46, 0x38, 0x39, 0x61, (byte)width, (byte)(width >> 8), (byte)height, (byte)(height >> 8), flags, 0, 0];

    /// <summary>A JPEG header: an APP0 segment, then a segment with the marker and the size (and, with then, a frame of 5 × 6 after it).</summary>
    internal static byte[] Jpeg(byte marker, int width, int height, byte then = 0)
    {
        // The segment length of 4 counts its own two bytes, so a scan standing on the marker moves
        // on by 2 + 4 to the next one.
        var bytes = new List<byte> { 0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x04, 0x4A, 0x46 };
        // In a frame the height comes before the width, both with the high byte first. The length
        // 0x0B is the 11 bytes after the marker.
        bytes.AddRange([0xFF, marker, 0x00, 0x0B, 0x08, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 1, 1, 0x11, 0]);
        if (then != 0)
        {
            bytes.AddRange([0xFF, then, 0x00, 0x0B, 0x08, 0, 6, 0, 5, 1, 1, 0x11, 0]);
        }
        return [.. bytes];
    }
}
