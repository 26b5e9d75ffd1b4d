using Engine.Desktop.Gl;
using Engine.Rendering;

namespace Engine.Desktop.Rendering;

/// <summary>An offscreen framebuffer with its colour as a texture; depth and stencil stay on the GPU.</summary>
internal sealed class RaylibRenderTarget : IRenderTarget
{
    private readonly RaylibRenderDevice device;

    internal RaylibRenderTarget(RaylibRenderDevice device, GlFramebuffer buffers, byte[] pixels, TextureFilter filter)
    {
        this.device = device;
        Buffers = buffers;
        ColorTexture = new RaylibTexture(device, buffers.ColorTexture, buffers.Width, buffers.Height, pixels, filter,
            TextureWrap.Clamp)
        {
            Owner = this,
        };
    }

    internal GlFramebuffer Buffers { get; }

    internal RaylibTexture ColorTexture { get; }

    internal RaylibRenderDevice Device => device;

    /// <summary>Drawn into since its colour was last read back: the GPU holds newer pixels than the CPU copy.</summary>
    internal bool GpuNewer { get; set; }

    public int Id => (int)Buffers.Fbo;

    public int Width => Buffers.Width;

    public int Height => Buffers.Height;

    public ITexture Texture => ColorTexture;

    public bool IsDisposed { get; private set; }

    public void Dispose()
    {
        if (!IsDisposed)
        {
            device.Release(this);
        }
    }

    internal void Destroy(bool deleteGl)
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        ColorTexture.Destroy(false);
        if (deleteGl)
        {
            Buffers.Delete();
        }
    }

    internal void ThrowIfDisposed()
    {
        if (IsDisposed)
        {
            throw new ObjectDisposedException(nameof(IRenderTarget), $"render target {Width}x{Height} was disposed");
        }
    }
}
