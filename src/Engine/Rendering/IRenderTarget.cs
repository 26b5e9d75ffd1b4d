namespace Engine.Rendering;

/// <summary>
/// An offscreen target: a colour texture with a 24-bit depth and 8-bit stencil buffer.
/// Its colour is kept between renders until cleared.
/// </summary>
public interface IRenderTarget : IDisposable
{
    int Id { get; }

    int Width { get; }

    int Height { get; }

    /// <summary>The colour texture, drawable like any texture. Reading its CPU copy reads back the target.</summary>
    ITexture Texture { get; }

    bool IsDisposed { get; }
}
