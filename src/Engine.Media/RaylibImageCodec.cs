/*
 * Moves images between encoded bytes and managed ImageData, leaving the codec work to raylib's
 * native memory. Decoding goes from signature check to native load, pixel conversion and a
 * row-by-row copy that reverses the row order; encoding flips the rows first, then lends raylib
 * the pinned managed pixels. Results are copied into managed arrays before the finally blocks
 * release the native buffers, so nothing returned points into raylib's memory. No state is kept
 * between calls.
 */
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Media;

/// <summary>
/// PNG, JPEG, BMP and GIF decoding and PNG encoding through raylib's image loaders. CPU only: no window is needed.
/// The format is told by the file's first bytes (raylib wants it named by an extension). Decoded images are
/// converted to RGBA8 and returned with rows from the bottom, the engine's texture order.
/// </summary>
public sealed class RaylibImageCodec : IImageCodec
{
    public unsafe ImageData Decode(ReadOnlySpan<byte> file)
    {
        string format = DetectFormat(file);
        Image image = Load(file, format);
        try
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0)
            {
                throw new InvalidDataException(
                    $"the {format} image could not be decoded (corrupt or truncated, {file.Length} bytes)");
            }

            // Passed by ref because conversion replaces the pixel buffer: the finally block must
            // free the new pointer, not the old one.
            return ToImageData(ref image, format);
        }
        finally
        {
            // Freed through raylib, which allocated it (UnloadImage ignores a null pointer).
            Raylib.UnloadImage(image);
        }
    }

    public unsafe byte[] EncodePng(ImageData image)
    {
        ArgumentNullException.ThrowIfNull(image);

        // raylib's images are stored top row first.
        ImageData topDown = image.FlipVertical();
        fixed (byte* pixels = topDown.Pixels)
        fixed (byte* ext = ".png\0"u8)
        {
            // This struct only borrows the pinned array, so it must never go to UnloadImage, which
            // would free managed memory.
            var native = new Image
            {
                Data = pixels,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            int size = 0;
            byte* png = Raylib.ExportImageToMemory(native, (sbyte*)ext, &size);
            if (png == null || size <= 0)
            {
                throw new InvalidOperationException($"PNG encoding of a {image.Width}x{image.Height} image failed");
            }

            try
            {
                return new ReadOnlySpan<byte>(png, size).ToArray();
            }
            finally
            {
                // The PNG buffer came from raylib's allocator, so it goes back there even if the
                // managed copy throws.
                Raylib.MemFree(png);
            }
        }
    }

    /// <summary>"PNG", "JPEG", "BMP" or "GIF" from the file's signature; <see cref="InvalidDataException"/> otherwise.</summary>
    public static string DetectFormat(ReadOnlySpan<byte> file)
    {
        if (file.IsEmpty)
        {
            throw new InvalidDataException("the image data is empty");
        }

        if (file.StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]))
        {
            return "PNG";
        }

        if (file.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF]))
        {
            return "JPEG";
        }

        if (file.StartsWith("GIF87a"u8) || file.StartsWith("GIF89a"u8))
        {
            return "GIF";
        }

        // Two letters are a weak signature, so a minimum length is required too; a shorter file
        // starting with BM ends in the error below.
        if (file.Length >= 26 && file.StartsWith("BM"u8))
        {
            return "BMP";
        }

        // Capped at the file's length, so a 3-byte file reports six hex digits instead of failing
        // on the slice.
        string head = Convert.ToHexString(file[..Math.Min(8, file.Length)]);
        throw new InvalidDataException($"the image data is not PNG, JPEG, BMP or GIF (it starts with {head})");
    }

    private static unsafe Image Load(ReadOnlySpan<byte> file, string format)
    {
        // The default arm serves BMP, the one remaining name DetectFormat returns. raylib reads a
        // C string, hence the closing zero.
        ReadOnlySpan<byte> ext = format switch
        {
            "PNG" => ".png\0"u8,
            "JPEG" => ".jpg\0"u8,
            "GIF" => ".gif\0"u8,
            _ => ".bmp\0"u8,
        };
        fixed (byte* data = file)
        fixed (byte* e = ext)
        {
            return Raylib.LoadImageFromMemory((sbyte*)e, data, file.Length);
        }
    }

    private static unsafe ImageData ToImageData(ref Image image, string format)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8)
        {
            fixed (Image* p = &image)
            {
                Raylib.ImageFormat(p, PixelFormat.UncompressedR8G8B8A8);
            }

            if (image.Data == null || image.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                throw new InvalidDataException($"the {format} image's pixels could not be converted to RGBA");
            }
        }

        // Computed as long because int would overflow: 30000x20000 needs 2,400,000,000 bytes. Past
        // this check, the int casts and row offsets below fit.
        long bytes = (long)image.Width * image.Height * 4;
        if (bytes > Array.MaxLength)
        {
            throw new InvalidDataException($"the {format} image is too large ({image.Width}x{image.Height})");
        }

        var result = new ImageData(image.Width, image.Height);
        int stride = image.Width * 4;
        var source = new ReadOnlySpan<byte>(image.Data, (int)bytes);
        for (int y = 0; y < image.Height; y++)
        {
            // For a 2x3 image the stride is 8, so source row 0 lands at byte 16 and row 2 at byte
            // 0.
            source.Slice(y * stride, stride).CopyTo(result.Pixels.AsSpan((image.Height - 1 - y) * stride, stride));
        }

        return result;
    }
}
