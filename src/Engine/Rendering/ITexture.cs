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
}

/// <summary>Raised for a texture or target that cannot be made (impossible size, out of memory).</summary>
public sealed class TextureCreateException(string message) : Exception(message);
