/*
 * Tests RaylibImageCodec both ways: PNG, BMP, GIF and JPEG bytes into ImageData, and ImageData
 * back into PNG. Row order is the main concern, because ImageData counts y from the bottom while
 * PNG files and ImageMagick's drawing commands count from the top. HandMadePng builds its file
 * through Chunk and Crc32 without the codec, so an error shared by encoder and decoder cannot hide
 * itself. BadImages starts from the same helper to make damaged input, which must be refused with
 * a message naming the problem.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Engine.Rendering;

namespace Engine.Media.Tests;

public sealed class ImageCodecTests
{
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Blue = new(0, 0, 255, 255);
    private readonly RaylibImageCodec codec = new();

    [Fact]
    public void Png_written_top_row_first_decodes_with_that_row_at_the_top()
    {
        // Rows in a PNG file run from the top; the decoded image counts rows from the bottom.
        byte[] png = HandMadePng(2, 3, (x, y) => y == 0 ? Red : y == 2 ? Blue : new Color32((byte)(x * 100), 50, 60, 128));

        ImageData image = codec.Decode(png);

        Assert.Equal((2, 3), (image.Width, image.Height));
        // File row y lands at height - 1 - y: with height 3, the blue file row 2 becomes y 0 and
        // the red row 0 becomes y 2.
        Assert.Equal(Blue, image.GetPixel(0, 0));
        Assert.Equal(Red, image.GetPixel(1, 2));
        // Red is x * 100 with x = 1. The half-transparent alpha also shows that decoding does not
        // multiply the colours by it.
        Assert.Equal(new Color32(100, 50, 60, 128), image.GetPixel(1, 1));
    }

    [Fact]
    public void Png_round_trip_keeps_every_pixel_and_the_row_order()
    {
        var rng = new Random(1234);
        var image = new ImageData(5, 4);
        rng.NextBytes(image.Pixels);
        // Set after the random fill, which would otherwise overwrite it.
        image.SetPixel(0, 0, Red); // bottom-left

        ImageData decoded = codec.Decode(codec.EncodePng(image));

        Assert.Equal((5, 4), (decoded.Width, decoded.Height));
        Assert.Equal(Red, decoded.GetPixel(0, 0));
        Assert.Equal(image.Pixels, decoded.Pixels);
    }

    [Fact]
    public void Bmp_and_gif_decode_to_rgba()
    {
        // A 24-bit BMP stores its bottom row first: a red pixel there is the bottom-left pixel.
        var bmp = new byte[54 + (8 * 2)];
        "BM"u8.CopyTo(bmp);
        // The fields written here are the file size, the offset of the pixels, the info header's
        // size, the width and the height. A positive height means rows run from the bottom up.
        // Each row is 2 * 3 = 6 bytes padded to a multiple of 4, hence 8 * 2 bytes of pixels.
        BinaryPrimitives.WriteInt32LittleEndian(bmp.AsSpan(2), bmp.Length);
        BinaryPrimitives.WriteInt32LittleEndian(bmp.AsSpan(10), 54);
        BinaryPrimitives.WriteInt32LittleEndian(bmp.AsSpan(14), 40);
        BinaryPrimitives.WriteInt32LittleEndian(bmp.AsSpan(18), 2);
        BinaryPrimitives.WriteInt32LittleEndian(bmp.AsSpan(22), 2);
        // One plane and 24 bits per pixel; the compression field stays zero, meaning uncompressed.
        bmp[26] = 1;
        bmp[28] = 24;
        bmp[54 + 2] = 255; // blue, green, red order

        ImageData fromBmp = codec.Decode(bmp);
        // The file holds no alpha, so the decoder must supply the 255 that Red carries.
        Assert.Equal(Red, fromBmp.GetPixel(0, 0));
        Assert.Equal(Color32.Black, fromBmp.GetPixel(0, 1));

        // A 1x1 GIF: two-colour table (red, white), one image of colour 0.
        byte[] gif =
        [
            .."GIF89a"u8, 1, 0, 1, 0, 0x80, 0, 0, 255, 0, 0, 255, 255, 255,
            0x2C, 0, 0, 0, 0, 1, 0, 1, 0, 0, 2, 2, 0x44, 0x01, 0, 0x3B,
        ];
        ImageData fromGif = codec.Decode(gif);
        Assert.Equal((1, 1), (fromGif.Width, fromGif.Height));
        Assert.Equal(Red, fromGif.GetPixel(0, 0));
    }

    [FactNeedsTool("convert", "imagemagick")]
    public void Jpeg_made_by_imagemagick_decodes_with_its_top_at_the_top()
    {
        using var temp = new TempFolder();
        string path = temp.File("half.jpg");
        // The black rectangle covers rows 8 to 15 from the top, the lower half of the picture.
        Tools.Run("convert", "-size", "16x16", "xc:white", "-fill", "black", "-draw", "rectangle 0,8 15,15",
            "-quality", "95", path);

        ImageData image = codec.Decode(File.ReadAllBytes(path));

        Assert.Equal((16, 16), (image.Width, image.Height));
        // In a picture 16 high, y 2 is file row 13 and y 13 is file row 2. Both lie well away from
        // the edge between the halves, and the loose thresholds allow for JPEG's lossy coding.
        Assert.True(image.GetPixel(4, 2).R < 30, $"bottom is black, got {image.GetPixel(4, 2)}");
        Assert.True(image.GetPixel(4, 13).R > 225, $"top is white, got {image.GetPixel(4, 13)}");
        Assert.Equal(255, image.GetPixel(4, 13).A);
    }

    public static TheoryData<string, byte[], string> BadImages()
    {
        byte[] png = HandMadePng(8, 8, (x, y) => Red);
        var random = new byte[300];
        new Random(99).NextBytes(random);
        random[0] = 0x42; // stays clear of every signature
        // Each row holds a label, the data and a text the error must contain. The last four keep
        // their format's opening bytes, so the format can be recognised and the message must name
        // it, unlike the random bytes.
        return new TheoryData<string, byte[], string>
        {
            { "empty", [], "empty" },
            { "random bytes", random, "not PNG, JPEG, BMP or GIF" },
            { "truncated PNG", png[..(png.Length / 2)], "PNG" },
            { "PNG signature then garbage", [.. png[..8], .. random], "PNG" },
            { "JPEG signature then garbage", [0xFF, 0xD8, 0xFF, 0xE0, .. random], "JPEG" },
            { "GIF header only", [.. "GIF89a"u8], "GIF" },
        };
    }

    [Theory]
    [MemberData(nameof(BadImages))]
    public void Unreadable_data_raises_invalid_data_naming_the_problem(string what, byte[] data, string named)
    {
        var e = Assert.Throws<InvalidDataException>(() => codec.Decode(data));
        Assert.True(e.Message.Contains(named, StringComparison.Ordinal), $"{what}: '{e.Message}' should name '{named}'");
    }

    // A PNG written here, independently of raylib: RGBA8, no filtering, one IDAT chunk.
    private static byte[] HandMadePng(int width, int height, Func<int, int, Color32> pixelFromTop)
    {
        // Each row takes 1 + 4 * width bytes: a 2 by 3 picture gives 3 * 9 = 27 bytes before
        // compression.
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            raw.WriteByte(0); // filter: none
            for (int x = 0; x < width; x++)
            {
                Color32 c = pixelFromTop(x, y);
                raw.Write([c.R, c.G, c.B, c.A]);
            }
        }

        var compressed = new MemoryStream();
        // PNG wants a zlib stream, not bare deflate. It must be disposed before the bytes are
        // taken, since closing it writes the final block and checksum.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            // Without the rewind CopyTo would start at the end and copy nothing.
            raw.Position = 0;
            raw.CopyTo(z);
        }

        // The last three bytes stay zero: deflate compression, the standard filter method and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA

        var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // The format requires IHDR first and IEND last.
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", compressed.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void Chunk(Stream file, string type, byte[] data)
    {
        var length = new byte[4];
        // The length counts the data alone, while the checksum below covers the type and the data,
        // which is why the two are joined.
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        file.Write(length);
        byte[] typed = [.. System.Text.Encoding.ASCII.GetBytes(type), .. data];
        file.Write(typed);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(typed));
        file.Write(crc);
    }

    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        // The CRC-32 that PNG uses, worked out bit by bit: start from all ones, invert at the end.
        // For an empty IEND chunk it gives 0xAE426082.
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
            {
                // The lowest bit leaves first, and when it is 1 the reflected polynomial is mixed
                // in: 2 becomes 1, and 1 becomes 0xEDB88320.
                crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
            }
        }

        return ~crc;
    }
}
