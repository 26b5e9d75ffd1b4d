/*
 * Names the numeric codes that raw OpenGL calls expect, so callers such as GlFramebuffer and GlMap
 * need no bare numbers. The values are fixed by the OpenGL standard, and the driver sees only the
 * number, so a wrong digit compiles and shows up only as a GL error or wrong drawing. Most are
 * uint; the texture parameter names and values are int, because they go to Rlgl.TextureParameters,
 * which takes int.
 */
namespace Engine.Desktop.Gl;

/// <summary>The OpenGL enumerants the rendering device passes to raw GL calls.</summary>
internal static class GlEnum
{
    public const uint NoError = 0;

    // Capabilities.
    public const uint Blend = 0x0BE2;
    public const uint CullFace = 0x0B44;
    public const uint DepthTest = 0x0B71;
    public const uint StencilTest = 0x0B90;
    /// <summary>
    /// Also limits glClear, so GlFramebuffer.Create disables it before clearing a whole new buffer.
    /// </summary>
    public const uint ScissorTest = 0x0C11;

    // Clear bits.
    public const uint ColorBufferBit = 0x4000;
    /// <summary>
    /// Clear bits are separate flags to be combined with |: colour, depth and stencil together give
    /// 0x4500.
    /// </summary>
    public const uint DepthBufferBit = 0x0100;
    public const uint StencilBufferBit = 0x0400;

    // Comparison functions.
    public const uint Never = 0x0200;
    public const uint Less = 0x0201;
    public const uint Equal = 0x0202;
    /// <summary>
    /// The low three bits combine less (1), equal (2) and greater (4), so 0x0203 is 1 | 2.
    /// </summary>
    public const uint LessEqual = 0x0203;
    public const uint Greater = 0x0204;
    public const uint NotEqual = 0x0205;
    public const uint GreaterEqual = 0x0206;
    public const uint Always = 0x0207;

    // Stencil operations.
    public const uint Zero = 0;
    public const uint Keep = 0x1E00;
    public const uint Replace = 0x1E01;
    /// <summary>
    /// Stops at the largest stencil value: with 8 bits, 255 stays 255, where IncrWrap goes to 0.
    /// </summary>
    public const uint Incr = 0x1E02;
    public const uint Decr = 0x1E03;
    public const uint Invert = 0x150A;
    public const uint IncrWrap = 0x8507;
    public const uint DecrWrap = 0x8508;

    // Blend factors.
    public const uint One = 1;
    public const uint SrcColor = 0x0300;
    public const uint OneMinusSrcColor = 0x0301;
    public const uint SrcAlpha = 0x0302;
    public const uint OneMinusSrcAlpha = 0x0303;
    public const uint DstAlpha = 0x0304;
    public const uint OneMinusDstAlpha = 0x0305;
    public const uint DstColor = 0x0306;
    public const uint OneMinusDstColor = 0x0307;
    public const uint SrcAlphaSaturate = 0x0308;
    public const uint ConstantColor = 0x8001;
    public const uint OneMinusConstantColor = 0x8002;
    public const uint ConstantAlpha = 0x8003;
    public const uint OneMinusConstantAlpha = 0x8004;

    // Blend equations.
    public const uint FuncAdd = 0x8006;
    /// <summary>
    /// Min and Max ignore the blend factors.
    /// </summary>
    public const uint Min = 0x8007;
    public const uint Max = 0x8008;
    public const uint FuncSubtract = 0x800A;
    public const uint FuncReverseSubtract = 0x800B;

    // Pixel transfer.
    public const uint Rgba = 0x1908;
    public const uint UnsignedByte = 0x1401;
    public const uint PackAlignment = 0x0D05;
    public const uint UnpackAlignment = 0x0CF5;
    /// <summary>
    /// Counted in pixels, not bytes; 0 means rows are as long as the uploaded width.
    /// </summary>
    public const uint UnpackRowLength = 0x0CF2;

    // Queries.
    public const uint MaxTextureSize = 0x0D33;
    public const uint MaxRenderbufferSize = 0x84E8;

    // Textures.
    public const uint Texture2D = 0x0DE1;
    /// <summary>
    /// Texture unit n is Texture0 + n.
    /// </summary>
    public const uint Texture0 = 0x84C0;
    public const int TextureMagFilter = 0x2800;
    public const int TextureMinFilter = 0x2801;
    public const int TextureWrapS = 0x2802;
    public const int TextureWrapT = 0x2803;
    public const int Nearest = 0x2600;
    public const int Linear = 0x2601;
    public const int Repeat = 0x2901;
    public const int ClampToEdge = 0x812F;

    // Framebuffers.
    public const uint Framebuffer = 0x8D40;
    public const uint ReadFramebuffer = 0x8CA8;
    public const uint DrawFramebuffer = 0x8CA9;
    public const uint Renderbuffer = 0x8D41;
    public const uint Depth24Stencil8 = 0x88F0;
    public const uint DepthStencilAttachment = 0x821A;
    public const uint FramebufferComplete = 0x8CD5;

    // Shaders.
    public const uint FragmentShader = 0x8B30;
    public const uint VertexShader = 0x8B31;
    public const uint CompileStatus = 0x8B81;
    public const uint LinkStatus = 0x8B82;
    public const uint InfoLogLength = 0x8B84;

    // Buffers and drawing.
    public const uint ArrayBuffer = 0x8892;
    public const uint StreamDraw = 0x88E0;
    public const uint Float = 0x1406;
    public const uint Triangles = 0x0004;
}
