/*
 * Holds OpenGL entry points as static function pointers, so that rendering code calls the driver
 * directly, without marshalling. Load fills every field from names looked up through GlLoader,
 * once per process and under a lock; until then the fields are null and must not be called.
 * GetInteger and DrainErrors call through these fields, so they need Load first too. Each
 * signature is written twice, at the field and in its cast in Load, and the two must change
 * together.
 */
namespace Engine.Desktop.Gl;

/// <summary>
/// The raw OpenGL calls that raylib does not wrap (stencil, depth function, blend colour, colour mask,
/// renderbuffers, read-back, shader logs), as function pointers resolved once in the window's GL context.
/// Only valid on the thread that made the window, after the window exists.
/// </summary>
internal static unsafe class GlApi
{
    private static readonly Lock LoadLock = new();
    /// <summary>
    /// Never goes back to false, so the pointers found by the first complete Load serve for the
    /// rest of the process.
    /// </summary>
    private static bool loaded;

    /// <summary>
    /// The types stand for the C ones: uint for GLenum, GLuint and GLbitfield, int for GLint and
    /// GLsizei, byte for GLboolean, nint for GLsizeiptr. Nothing checks them against the driver, so
    /// a wrong count or width of arguments compiles and then breaks the call at run time.
    /// </summary>
    public static delegate* unmanaged<uint, void> Enable;
    public static delegate* unmanaged<uint, void> Disable;
    public static delegate* unmanaged<uint, int*, void> GetIntegerv;
    public static delegate* unmanaged<uint> GetError;
    public static delegate* unmanaged<float, float, float, float, void> BlendColor;
    public static delegate* unmanaged<byte, byte, byte, byte, void> ColorMask;
    public static delegate* unmanaged<uint, void> DepthFunc;
    /// <summary>
    /// Also decides whether Clear touches the depth buffer, as ColorMask and StencilMask do for
    /// theirs: a mask left off makes a later Clear skip that buffer.
    /// </summary>
    public static delegate* unmanaged<byte, void> DepthMask;
    public static delegate* unmanaged<uint, int, uint, void> StencilFunc;
    public static delegate* unmanaged<uint, uint, uint, void> StencilOp;
    public static delegate* unmanaged<uint, void> StencilMask;
    /// <summary>
    /// Takes x, y, width and height measured from the lower-left corner. A top-down rectangle has
    /// to be flipped: in a target 560 high, y 100 with height 50 becomes 560 - 100 - 50 = 410.
    /// </summary>
    public static delegate* unmanaged<int, int, int, int, void> Scissor;
    public static delegate* unmanaged<int, int, int, int, void> Viewport;
    public static delegate* unmanaged<float, float, float, float, void> ClearColor;
    public static delegate* unmanaged<double, void> ClearDepth;
    public static delegate* unmanaged<int, void> ClearStencil;
    public static delegate* unmanaged<uint, void> Clear;
    /// <summary>
    /// Rows arrive bottom first, each padded to the pack alignment set through PixelStorei, 4 by
    /// default: three RGB byte pixels use 9 bytes but fill 12. No buffer size is passed, so the
    /// caller must provide enough room.
    /// </summary>
    public static delegate* unmanaged<int, int, int, int, uint, uint, void*, void> ReadPixels;
    public static delegate* unmanaged<uint, int, void> PixelStorei;
    public static delegate* unmanaged<uint, uint, void> BindFramebuffer;
    public static delegate* unmanaged<int, uint*, void> GenFramebuffers;
    public static delegate* unmanaged<int, uint*, void> DeleteFramebuffers;
    public static delegate* unmanaged<uint, uint> CheckFramebufferStatus;
    /// <summary>
    /// The first eight arguments are corners, source x0, y0, x1, y1 and then the same for the
    /// destination, not widths and heights.
    /// </summary>
    public static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> BlitFramebuffer;
    public static delegate* unmanaged<int, uint*, void> GenRenderbuffers;
    public static delegate* unmanaged<int, uint*, void> DeleteRenderbuffers;
    public static delegate* unmanaged<uint, uint, void> BindRenderbuffer;
    public static delegate* unmanaged<uint, uint, int, int, void> RenderbufferStorage;
    public static delegate* unmanaged<uint, uint, uint, uint, void> FramebufferRenderbuffer;
    public static delegate* unmanaged<uint, uint> CreateShader;
    public static delegate* unmanaged<uint, int, byte**, int*, void> ShaderSource;
    public static delegate* unmanaged<uint, void> CompileShader;
    public static delegate* unmanaged<uint, uint, int*, void> GetShaderiv;
    public static delegate* unmanaged<uint, int, int*, byte*, void> GetShaderInfoLog;
    public static delegate* unmanaged<uint, void> DeleteShader;
    public static delegate* unmanaged<uint> CreateProgram;
    public static delegate* unmanaged<uint, uint, void> AttachShader;
    /// <summary>
    /// Takes effect at the next LinkProgram, so it has to be called before linking. The name must
    /// end in a zero byte.
    /// </summary>
    public static delegate* unmanaged<uint, uint, byte*, void> BindAttribLocation;
    public static delegate* unmanaged<uint, void> LinkProgram;
    public static delegate* unmanaged<uint, uint, int*, void> GetProgramiv;
    public static delegate* unmanaged<uint, int, int*, byte*, void> GetProgramInfoLog;
    public static delegate* unmanaged<uint, void> DeleteProgram;
    public static delegate* unmanaged<uint, void> UseProgram;
    /// <summary>
    /// Writes to the program made current by UseProgram, as Uniform4f and Uniform1i do. The byte
    /// asks for a transpose: with 0 the floats are read column by column.
    /// </summary>
    public static delegate* unmanaged<int, int, byte, float*, void> UniformMatrix4fv;
    public static delegate* unmanaged<uint, void> ActiveTexture;
    public static delegate* unmanaged<uint, uint, void> BindTexture;
    public static delegate* unmanaged<int, uint*, void> GenBuffers;
    public static delegate* unmanaged<int, uint*, void> DeleteBuffers;
    public static delegate* unmanaged<uint, uint, void> BindBuffer;
    /// <summary>
    /// The nint is a size in bytes, not elements: 6 vertices of 4 floats need 6 * 4 * 4 = 96. A
    /// null data pointer reserves the storage without filling it.
    /// </summary>
    public static delegate* unmanaged<uint, nint, void*, uint, void> BufferData;
    public static delegate* unmanaged<int, uint*, void> GenVertexArrays;
    public static delegate* unmanaged<int, uint*, void> DeleteVertexArrays;
    public static delegate* unmanaged<uint, void> BindVertexArray;
    /// <summary>
    /// The last argument is an nint because, with a vertex buffer bound, it is a byte offset into
    /// that buffer and not an address. The call records the buffer bound at that moment, so
    /// BindBuffer comes first.
    /// </summary>
    public static delegate* unmanaged<uint, int, uint, byte, int, nint, void> VertexAttribPointer;
    public static delegate* unmanaged<uint, void> EnableVertexAttribArray;
    public static delegate* unmanaged<uint, int, int, void> DrawArrays;
    public static delegate* unmanaged<int, float, float, float, float, void> Uniform4f;
    public static delegate* unmanaged<int, int, void> Uniform1i;

    /// <summary>Resolves every function; safe to call more than once.</summary>
    public static void Load()
    {
        lock (LoadLock)
        {
            if (loaded)
            {
                return;
            }

            // The window's context must be current by now, because some platforms hand out entry
            // points only for a current context.
            GlLoader gl = GlLoader.Open();
            // The cast gives the raw address its signature. The compiler compares the cast with
            // the field but not with the name: glEnable and glDisable share a type, so swapping
            // the two strings would still compile.
            Enable = (delegate* unmanaged<uint, void>)gl.Get("glEnable");
            Disable = (delegate* unmanaged<uint, void>)gl.Get("glDisable");
            GetIntegerv = (delegate* unmanaged<uint, int*, void>)gl.Get("glGetIntegerv");
            GetError = (delegate* unmanaged<uint>)gl.Get("glGetError");
            BlendColor = (delegate* unmanaged<float, float, float, float, void>)gl.Get("glBlendColor");
            ColorMask = (delegate* unmanaged<byte, byte, byte, byte, void>)gl.Get("glColorMask");
            DepthFunc = (delegate* unmanaged<uint, void>)gl.Get("glDepthFunc");
            DepthMask = (delegate* unmanaged<byte, void>)gl.Get("glDepthMask");
            StencilFunc = (delegate* unmanaged<uint, int, uint, void>)gl.Get("glStencilFunc");
            StencilOp = (delegate* unmanaged<uint, uint, uint, void>)gl.Get("glStencilOp");
            StencilMask = (delegate* unmanaged<uint, void>)gl.Get("glStencilMask");
            Scissor = (delegate* unmanaged<int, int, int, int, void>)gl.Get("glScissor");
            Viewport = (delegate* unmanaged<int, int, int, int, void>)gl.Get("glViewport");
            ClearColor = (delegate* unmanaged<float, float, float, float, void>)gl.Get("glClearColor");
            ClearDepth = (delegate* unmanaged<double, void>)gl.Get("glClearDepth");
            ClearStencil = (delegate* unmanaged<int, void>)gl.Get("glClearStencil");
            Clear = (delegate* unmanaged<uint, void>)gl.Get("glClear");
            ReadPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)gl.Get("glReadPixels");
            PixelStorei = (delegate* unmanaged<uint, int, void>)gl.Get("glPixelStorei");
            BindFramebuffer = (delegate* unmanaged<uint, uint, void>)gl.Get("glBindFramebuffer");
            GenFramebuffers = (delegate* unmanaged<int, uint*, void>)gl.Get("glGenFramebuffers");
            DeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)gl.Get("glDeleteFramebuffers");
            CheckFramebufferStatus = (delegate* unmanaged<uint, uint>)gl.Get("glCheckFramebufferStatus");
            BlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)gl.Get("glBlitFramebuffer");
            GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)gl.Get("glGenRenderbuffers");
            DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)gl.Get("glDeleteRenderbuffers");
            BindRenderbuffer = (delegate* unmanaged<uint, uint, void>)gl.Get("glBindRenderbuffer");
            RenderbufferStorage = (delegate* unmanaged<uint, uint, int, int, void>)gl.Get("glRenderbufferStorage");
            FramebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)gl.Get("glFramebufferRenderbuffer");
            CreateShader = (delegate* unmanaged<uint, uint>)gl.Get("glCreateShader");
            ShaderSource = (delegate* unmanaged<uint, int, byte**, int*, void>)gl.Get("glShaderSource");
            CompileShader = (delegate* unmanaged<uint, void>)gl.Get("glCompileShader");
            GetShaderiv = (delegate* unmanaged<uint, uint, int*, void>)gl.Get("glGetShaderiv");
            GetShaderInfoLog = (delegate* unmanaged<uint, int, int*, byte*, void>)gl.Get("glGetShaderInfoLog");
            DeleteShader = (delegate* unmanaged<uint, void>)gl.Get("glDeleteShader");
            CreateProgram = (delegate* unmanaged<uint>)gl.Get("glCreateProgram");
            AttachShader = (delegate* unmanaged<uint, uint, void>)gl.Get("glAttachShader");
            BindAttribLocation = (delegate* unmanaged<uint, uint, byte*, void>)gl.Get("glBindAttribLocation");
            LinkProgram = (delegate* unmanaged<uint, void>)gl.Get("glLinkProgram");
            GetProgramiv = (delegate* unmanaged<uint, uint, int*, void>)gl.Get("glGetProgramiv");
            GetProgramInfoLog = (delegate* unmanaged<uint, int, int*, byte*, void>)gl.Get("glGetProgramInfoLog");
            DeleteProgram = (delegate* unmanaged<uint, void>)gl.Get("glDeleteProgram");
            UseProgram = (delegate* unmanaged<uint, void>)gl.Get("glUseProgram");
            UniformMatrix4fv = (delegate* unmanaged<int, int, byte, float*, void>)gl.Get("glUniformMatrix4fv");
            ActiveTexture = (delegate* unmanaged<uint, void>)gl.Get("glActiveTexture");
            BindTexture = (delegate* unmanaged<uint, uint, void>)gl.Get("glBindTexture");
            GenBuffers = (delegate* unmanaged<int, uint*, void>)gl.Get("glGenBuffers");
            DeleteBuffers = (delegate* unmanaged<int, uint*, void>)gl.Get("glDeleteBuffers");
            BindBuffer = (delegate* unmanaged<uint, uint, void>)gl.Get("glBindBuffer");
            BufferData = (delegate* unmanaged<uint, nint, void*, uint, void>)gl.Get("glBufferData");
            GenVertexArrays = (delegate* unmanaged<int, uint*, void>)gl.Get("glGenVertexArrays");
            DeleteVertexArrays = (delegate* unmanaged<int, uint*, void>)gl.Get("glDeleteVertexArrays");
            BindVertexArray = (delegate* unmanaged<uint, void>)gl.Get("glBindVertexArray");
            VertexAttribPointer = (delegate* unmanaged<uint, int, uint, byte, int, nint, void>)gl.Get("glVertexAttribPointer");
            EnableVertexAttribArray = (delegate* unmanaged<uint, void>)gl.Get("glEnableVertexAttribArray");
            DrawArrays = (delegate* unmanaged<uint, int, int, void>)gl.Get("glDrawArrays");
            Uniform4f = (delegate* unmanaged<int, float, float, float, float, void>)gl.Get("glUniform4f");
            Uniform1i = (delegate* unmanaged<int, int, void>)gl.Get("glUniform1i");
            // Set last, so that if a lookup throws, the flag stays false and the next Load starts
            // again from the first name.
            loaded = true;
        }
    }

    /// <summary>
    /// Gives the driver room for one int, so the name must be a state with a single value:
    /// GL_VIEWPORT writes four and would overrun the local. A name the driver rejects leaves the
    /// starting 0 as the result and queues a GL error.
    /// </summary>
    public static int GetInteger(uint name)
    {
        int value = 0;
        GetIntegerv(name, &value);
        return value;
    }

    /// <summary>Empties the GL error queue, so that a following check sees only new errors.</summary>
    public static void DrainErrors()
    {
        // Each GetError call returns one recorded error and clears it: with two waiting, the third
        // call returns NoError and ends the loop. The count is tested first, so at most 16 calls
        // are made and the loop ends even if GetError keeps reporting errors.
        for (int i = 0; i < 16 && GetError() != GlEnum.NoError; i++)
        {
        }
    }

    /// <summary>
    /// Converts for the GLboolean parameters, such as those of ColorMask and DepthMask, which are
    /// declared as byte and do not accept a C# bool.
    /// </summary>
    public static byte Bool(bool value) => value ? (byte)1 : (byte)0;
}
