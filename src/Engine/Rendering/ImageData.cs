/*
 * Holds a picture as one flat RGBA byte array whose length the constructor ties to the size, so
 * pixel access and row flipping need only index arithmetic.
 */
namespace Engine.Rendering;

/// <summary>Decoded pixels: RGBA, 4 bytes a pixel, rows from the bottom.</summary>
public sealed class ImageData
{
    /// <summary>
    /// A given array is kept, not copied, so the caller and the image share it; null allocates
    /// zeroed pixels.
    /// </summary>
    public ImageData(int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"image size {width}x{height} is not positive");
        }

        // Widening to long comes first: 40000x40000 gives 6,400,000,000 bytes, which int
        // arithmetic would wrap.
        long bytes = (long)width * height * 4;
        if (bytes > Array.MaxLength)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"image size {width}x{height} is too large");
        }

        if (pixels != null && pixels.Length != bytes)
        {
            throw new ArgumentException($"expected {bytes} bytes of pixels for {width}x{height}, got {pixels.Length}", nameof(pixels));
        }

        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[bytes];
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    public Color32 GetPixel(int x, int y)
    {
        // Coordinates must lie inside the image: x equal to Width addresses the first pixel of the
        // next row.
        int i = ((y * Width) + x) * 4;
        return new Color32(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color32 c)
    {
        int i = ((y * Width) + x) * 4;
        Pixels[i] = c.R;
        Pixels[i + 1] = c.G;
        Pixels[i + 2] = c.B;
        Pixels[i + 3] = c.A;
    }

    /// <summary>The same pixels with the row order reversed (bottom-up to top-down and back).</summary>
    public ImageData FlipVertical()
    {
        var result = new ImageData(Width, Height);
        int stride = Width * 4;
        for (int y = 0; y < Height; y++)
        {
            // For 2x3 pixels the stride is 8, so row 0 goes to byte 16 and row 1 stays at 8.
            Array.Copy(Pixels, y * stride, result.Pixels, (Height - 1 - y) * stride, stride);
        }

        return result;
    }
}
