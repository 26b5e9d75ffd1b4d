/*
 * Pairs an id with a colour texture that supplies its size and is disposed along with it.
 */
using Engine.Rendering;

namespace Engine.Headless.Rendering;

/// <summary>An offscreen target whose colour is a <see cref="HeadlessTexture"/>.</summary>
public sealed class HeadlessRenderTarget : IRenderTarget
{
    internal HeadlessRenderTarget(int id, HeadlessTexture texture)
    {
        Id = id;
        ColorTexture = texture;
    }

    public int Id { get; }

    public int Width => ColorTexture.Width;

    public int Height => ColorTexture.Height;

    public ITexture Texture => ColorTexture;

    public HeadlessTexture ColorTexture { get; }

    public bool IsDisposed { get; private set; }

    public void Dispose()
    {
        if (!IsDisposed)
        {
            // The texture goes first: if its Dispose throws, the target is not yet marked disposed
            // and the call can be repeated.
            ColorTexture.Dispose();
            IsDisposed = true;
        }
    }

    public override string ToString() => $"target {Id} {Width}x{Height}";
}
