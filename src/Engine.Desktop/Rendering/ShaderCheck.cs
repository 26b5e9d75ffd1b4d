/*
 * Asks the GL driver directly why a shader stage or a pair of stages is refused, and returns the
 * answer as text. Both entry points go through Compile, which hands back a shader id and an error
 * separately, and the caller deletes the id. Logs are read by ReadLog while the object still
 * exists. The calls need a current GL context on the calling thread.
 */
using System.Text;
using Engine.Desktop.Gl;

namespace Engine.Desktop.Rendering;

/// <summary>
/// Compiles and links GLSL with raw GL to get the compiler's own words. raylib only logs them, and when a
/// fragment stage fails next to a custom vertex stage it silently links its default fragment stage instead.
/// </summary>
internal static unsafe class ShaderCheck
{
    /// <summary>A vertex stage with the same interface as raylib's default one, used to diagnose link failures.</summary>
    internal const string DefaultVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Null when the stage compiles; otherwise the compiler's log.</summary>
    public static string? CompileError(uint stage, string source)
    {
        uint shader = Compile(stage, source, out string? error);
        // A failed compile still leaves a shader object, so deletion depends on the id and not on
        // the error; 0 means nothing was created.
        if (shader != 0)
        {
            GlApi.DeleteShader(shader);
        }

        return error;
    }

    /// <summary>The linker's log for the two stages (the default vertex stage when none is given).</summary>
    public static string LinkError(string? vertexSource, string fragmentSource)
    {
        // Both stages are compiled before either error is looked at, so the finally block has two
        // ids to release, each possibly 0.
        uint vertex = Compile(GlEnum.VertexShader, vertexSource ?? DefaultVertex, out string? vertexError);
        uint fragment = Compile(GlEnum.FragmentShader, fragmentSource, out string? fragmentError);
        try
        {
            if (vertexError != null || fragmentError != null)
            {
                // A stage that did not compile cannot link, so its log is the answer; when both
                // fail, only the vertex log is returned.
                return vertexError ?? fragmentError!;
            }

            uint program = GlApi.CreateProgram();
            GlApi.AttachShader(program, vertex);
            GlApi.AttachShader(program, fragment);
            // Attribute locations take effect at the next link, so they are bound before
            // LinkProgram.
            BindAttribute(program, 0, "vertexPosition");
            BindAttribute(program, 1, "vertexTexCoord");
            BindAttribute(program, 3, "vertexColor");
            GlApi.LinkProgram(program);
            int linked = 0;
            GlApi.GetProgramiv(program, GlEnum.LinkStatus, &linked);
            // Read before DeleteProgram, since the log belongs to the program object.
            string log = ReadLog(program, program: true);
            GlApi.DeleteProgram(program);
            return linked != 0 ? "the program links here but raylib refused it" : log;
        }
        finally
        {
            if (vertex != 0)
            {
                GlApi.DeleteShader(vertex);
            }

            if (fragment != 0)
            {
                GlApi.DeleteShader(fragment);
            }
        }
    }

    /// <summary>
    /// Returns 0 only when no shader object could be created; otherwise the id is the caller's to
    /// delete, even when error is set.
    /// </summary>
    private static uint Compile(uint stage, string source, out string? error)
    {
        uint shader = GlApi.CreateShader(stage);
        if (shader == 0)
        {
            error = "glCreateShader failed";
            return 0;
        }

        byte[] utf8 = Encoding.UTF8.GetBytes(source);
        fixed (byte* text = utf8)
        {
            byte* texts = text;
            // The length is passed explicitly in bytes, not characters, so the source needs no
            // terminating zero.
            int length = utf8.Length;
            GlApi.ShaderSource(shader, 1, &texts, &length);
        }

        GlApi.CompileShader(shader);
        int compiled = 0;
        GlApi.GetShaderiv(shader, GlEnum.CompileStatus, &compiled);
        error = compiled != 0 ? null : ReadLog(shader, program: false);
        return shader;
    }

    private static void BindAttribute(uint program, uint location, string name)
    {
        // GL reads the name as a C string with no length, hence the added zero.
        byte[] utf8 = Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = utf8)
        {
            GlApi.BindAttribLocation(program, location, p);
        }
    }

    private static string ReadLog(uint id, bool program)
    {
        int length = 0;
        if (program)
        {
            GlApi.GetProgramiv(id, GlEnum.InfoLogLength, &length);
        }
        else
        {
            GlApi.GetShaderiv(id, GlEnum.InfoLogLength, &length);
        }

        // The reported length counts the terminating zero, so 1 means an empty log, as 0 means
        // none.
        if (length <= 1)
        {
            return "no log from the GL driver";
        }

        byte[] log = new byte[length];
        int written = 0;
        fixed (byte* p = log)
        {
            if (program)
            {
                GlApi.GetProgramInfoLog(id, length, &written, p);
            }
            else
            {
                GlApi.GetShaderInfoLog(id, length, &written, p);
            }
        }

        // The written count leaves out the terminator, so a 12-byte buffer yields at most 11 bytes
        // of text.
        return Encoding.UTF8.GetString(log, 0, Math.Clamp(written, 0, length)).Trim();
    }
}
