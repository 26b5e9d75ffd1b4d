using System.Numerics;

namespace Engine.Rendering;

public enum TextureFilter
{
    Point,
    Bilinear,
}

public enum TextureWrap
{
    Clamp,
    Repeat,
}

/// <summary>
/// An RGBA texture. Pixel rows count from the bottom (row 0 is the bottom row, v = 0).
/// The texture keeps a CPU copy of its pixels, so reads never wait for the GPU.
/// </summary>
public interface ITexture : IDisposable
{
    int Id { get; }

    int Width { get; }

    int Height { get; }

    TextureFilter Filter { get; set; }

    TextureWrap Wrap { get; set; }

    bool IsDisposed { get; }

    /// <summary>Replaces the pixels of an area; <paramref name="rgba"/> holds area.Width × area.Height × 4 bytes, rows bottom-up.</summary>
    void SetPixels(RectInt area, ReadOnlySpan<byte> rgba);

    /// <summary>Copies the pixels of an area into <paramref name="rgba"/>, rows bottom-up.</summary>
    void GetPixels(RectInt area, Span<byte> rgba);

    Color32 GetPixel(int x, int y);

    void SetPixel(int x, int y, Color32 color);

    /// <summary>The format the texture was made with; storage is RGBA8 whatever it is.</summary>
    TextureFormat Format { get; }

    /// <summary>
    /// Bilinear sample of the CPU copy at (u, v), channels 0..1. Texel (i, j) lies exactly at (i / width, j / height),
    /// so a whole-pixel coordinate gives that pixel; neighbours are clamped or wrapped by <see cref="Wrap"/>.
    /// </summary>
    Vector4 GetPixelBilinear(float u, float v);

    /// <summary>The pixels as PNG bytes, top row first as PNG stores them.</summary>
    byte[] EncodeToPNG();

    /// <summary>
    /// Decodes PNG, JPEG (baseline or progressive) or GIF into the texture, which takes the image's size and pixels.
    /// False for data that does not decode; the texture then stays as it was.
    /// </summary>
    /// <exception cref="InvalidOperationException">The texture is a render target's colour.</exception>
    bool LoadImage(byte[] data);

    /// <summary>Gives the texture a new size with transparent black pixels.</summary>
    /// <exception cref="InvalidOperationException">The texture is a render target's colour.</exception>
    bool Resize(int width, int height);
}

/// <summary>Raised for a texture or target that cannot be made (impossible size, out of memory).</summary>
public sealed class TextureCreateException(string message) : Exception(message);
