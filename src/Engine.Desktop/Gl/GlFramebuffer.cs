using Engine.Rendering;
using Raylib_cs;
using TextureFilter = Engine.Rendering.TextureFilter;

namespace Engine.Desktop.Gl;

/// <summary>
/// A framebuffer object with an RGBA8 colour texture and a 24-bit depth, 8-bit stencil renderbuffer.
/// Creating one changes the GL framebuffer binding: the caller restores its own afterwards.
/// </summary>
internal sealed unsafe class GlFramebuffer
{
    private GlFramebuffer(uint fbo, uint colorTexture, uint depthStencil, int width, int height)
    {
        Fbo = fbo;
        ColorTexture = colorTexture;
        DepthStencil = depthStencil;
        Width = width;
        Height = height;
    }

    public uint Fbo { get; private set; }

    public uint ColorTexture { get; private set; }

    public uint DepthStencil { get; private set; }

    /// <summary>
    /// Depth and stencil bits of a whole-buffer clear asked for and not yet done: a frame that never tests depth or
    /// stencil never pays for clearing them.
    /// </summary>
    public uint PendingClear { get; set; }

    public float PendingDepth { get; set; } = 1f;

    public byte PendingStencil { get; set; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Makes the framebuffer, cleared to transparent black with depth 1 and stencil 0.</summary>
    public static GlFramebuffer Create(int width, int height, TextureFilter filter, string what)
    {
        GlApi.DrainErrors();
        uint texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (texture == 0)
        {
            throw new TextureCreateException($"{what} {width}x{height}: the GPU refused its colour texture");
        }

        int glFilter = filter == TextureFilter.Bilinear ? GlEnum.Linear : GlEnum.Nearest;
        Rlgl.TextureParameters(texture, GlEnum.TextureMinFilter, glFilter);
        Rlgl.TextureParameters(texture, GlEnum.TextureMagFilter, glFilter);
        Rlgl.TextureParameters(texture, GlEnum.TextureWrapS, GlEnum.ClampToEdge);
        Rlgl.TextureParameters(texture, GlEnum.TextureWrapT, GlEnum.ClampToEdge);

        uint fbo = Rlgl.LoadFramebuffer();
        uint rbo = 0;
        GlApi.GenRenderbuffers(1, &rbo);
        GlApi.BindRenderbuffer(GlEnum.Renderbuffer, rbo);
        GlApi.RenderbufferStorage(GlEnum.Renderbuffer, GlEnum.Depth24Stencil8, width, height);
        GlApi.BindRenderbuffer(GlEnum.Renderbuffer, 0);

        Rlgl.FramebufferAttach(fbo, texture, FramebufferAttachType.ColorChannel0,
            FramebufferAttachTextureType.Texture2D, 0);
        GlApi.BindFramebuffer(GlEnum.Framebuffer, fbo);
        GlApi.FramebufferRenderbuffer(GlEnum.Framebuffer, GlEnum.DepthStencilAttachment, GlEnum.Renderbuffer, rbo);
        uint status = GlApi.CheckFramebufferStatus(GlEnum.Framebuffer);
        uint error = GlApi.GetError();
        var result = new GlFramebuffer(fbo, texture, rbo, width, height);
        if (status != GlEnum.FramebufferComplete || error != GlEnum.NoError)
        {
            result.Delete();
            throw new TextureCreateException(
                $"{what} {width}x{height} cannot be made: framebuffer status 0x{status:X}, GL error 0x{error:X}");
        }

        // A fresh texture and renderbuffer hold undefined contents.
        GlApi.Disable(GlEnum.ScissorTest);
        GlApi.ColorMask(1, 1, 1, 1);
        GlApi.DepthMask(1);
        GlApi.StencilMask(0xFF);
        GlApi.ClearColor(0, 0, 0, 0);
        GlApi.ClearDepth(1);
        GlApi.ClearStencil(0);
        GlApi.Clear(GlEnum.ColorBufferBit | GlEnum.DepthBufferBit | GlEnum.StencilBufferBit);
        return result;
    }

    /// <summary>Frees the GL objects; the caller makes sure the framebuffer is not bound afterwards.</summary>
    public void Delete()
    {
        if (Fbo == 0)
        {
            return;
        }

        uint fbo = Fbo;
        uint rbo = DepthStencil;
        GlApi.DeleteFramebuffers(1, &fbo);
        GlApi.DeleteRenderbuffers(1, &rbo);
        Rlgl.UnloadTexture(ColorTexture);
        Fbo = 0;
        DepthStencil = 0;
        ColorTexture = 0;
    }
}
