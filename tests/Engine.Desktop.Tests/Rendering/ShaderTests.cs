/*
 * Compiles small GLSL programs from the strings below and draws white or coloured quads through
 * them, so that a pixel shows which uniform, sampler or matrix value was in force for a draw.
 * Values are set on the IShader and the shader is passed with the draw; a draw without one uses
 * the default shader. Several tests change a value or dispose the shader straight after a draw,
 * which holds the device to the state at the time of the call, even if it gathers draws before
 * sending them. The broken sources check that a failure names the shader, the step and the
 * driver's complaint.
 */
using System.Numerics;
using Engine.Desktop.Tests.Support;
using Engine.Rendering;
using static Engine.Desktop.Tests.Support.Paint;

namespace Engine.Desktop.Tests.Rendering;

/// <summary>GLSL 330 shaders compiled from text: uniforms, extra textures, custom vertex stages, failures.</summary>
[Trait("Category", "Window")]
[Collection(GlCollection.Name)]
public sealed class ShaderTests
{
    private static readonly Color32 Background = new(10, 20, 30, 255);

    /// <summary>
    /// Multiplies texture, vertex colour and tint, so a white quad drawn without a texture shows
    /// the tint itself. GLSL starts uniforms at zero, so a draw before tint is set would come out
    /// as transparent black.
    /// </summary>
    private const string Tinted = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 tint;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor * tint;
        }
        """;

    /// <summary>
    /// Samples both textures at the same coordinates and multiplies them, so a missing main texture
    /// or overlay changes the product.
    /// </summary>
    private const string Overlay = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D overlay;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * texture(overlay, fragTexCoord) * fragColor;
        }
        """;

    /// <summary>
    /// Returns the interpolated vertex colour untouched, so the output shows just what the vertex
    /// stage computed. It also serves as the valid fragment stage in the broken vertex case.
    /// </summary>
    private const string PassThrough = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>
    /// The shift is applied before mvp, so it works in the units of the quad's own coordinates,
    /// here pixels. Brightness scales the colour but not the alpha. The tests set shift and
    /// brightness; mvp has to come from the device.
    /// </summary>
    private const string ShiftingVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 shift;
        uniform float brightness;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vec4(vertexColor.rgb * brightness, vertexColor.a);
            gl_Position = mvp * shift * vec4(vertexPosition, 1.0);
        }
        """;

    [WindowFact]
    public void A_uniform_changes_the_output_of_later_draws_only()
    {
        GlHarness.Run(device =>
        {
            using IShader shader = device.CompileShader("tinted", Tinted);
            Assert.Equal("tinted", shader.Name);
            Assert.True(shader.HasUniform("tint"));
            Assert.False(shader.HasUniform("nothing"));

            device.Clear(ClearFlags.All, Background);
            shader.SetVector("tint", new Vector4(1, 0, 0, 1));
            device.DrawTriangles(Quad(0, 0, 10, 10, Color32.White), shader: shader);
            // Changed right after a draw that used the old value. The first quad must keep red, so
            // a draw still waiting has to go out before the new value takes effect.
            shader.SetVector("tint", new Vector4(0, 1, 0, 1));
            device.DrawTriangles(Quad(20, 0, 10, 10, Color32.White), shader: shader);
            device.DrawTriangles(Quad(40, 0, 10, 10, Color32.Blue));
            // Setting a name the program lacks is ignored: an exception here would fail the test.
            shader.SetFloat("nothing", 1);

            AssertNear(Color32.Red, Pixel(device, 5, 5), where: "before the change");
            AssertNear(Color32.Green, Pixel(device, 25, 5), where: "after the change");
            AssertNear(Color32.Blue, Pixel(device, 45, 5), where: "default shader again");
        });
    }

    [WindowFact]
    public void Uniform_values_stay_with_their_shader_across_frames()
    {
        (IShader a, IShader b) = GlHarness.Run(device =>
        {
            // The same source is compiled twice, so any mixing of values would come from shared
            // state and not from differing programs.
            IShader first = device.CompileShader("first", Tinted);
            IShader second = device.CompileShader("second", Tinted);
            // Set in this Run and never again: the next Run draws with these values as they were
            // left.
            first.SetVector("tint", new Vector4(1, 0, 0, 1));
            second.SetVector("tint", new Vector4(0, 0, 1, 1));
            return (first, second);
        });

        GlHarness.Run(device =>
        {
            device.Clear(ClearFlags.All, Background);
            device.DrawTriangles(Quad(0, 0, 10, 10, Color32.White), shader: a);
            device.DrawTriangles(Quad(20, 0, 10, 10, Color32.White), shader: b);
            // Going back to the first shader must bring back its red without another SetVector,
            // though the second shader's blue was used in between.
            device.DrawTriangles(Quad(40, 0, 10, 10, Color32.White), shader: a);
            AssertNear(Color32.Red, Pixel(device, 5, 5));
            AssertNear(Color32.Blue, Pixel(device, 25, 5));
            AssertNear(Color32.Red, Pixel(device, 45, 5));
            // Both shaders outlived the Run that made them, so no using statement covers them and
            // they are disposed by hand.
            a.Dispose();
            b.Dispose();
        });
    }

    [WindowFact]
    public void An_extra_texture_is_sampled_through_its_named_sampler()
    {
        GlHarness.Run(device =>
        {
            using IShader shader = device.CompileShader("overlay", Overlay);
            using ITexture green = device.CreateTexture(1, 1, Solid(1, 1, Color32.Green));
            using ITexture blue = device.CreateTexture(1, 1, Solid(1, 1, Color32.Blue));
            using ITexture yellow = device.CreateTexture(1, 1, Solid(1, 1, new Color32(255, 255, 0, 255)));

            device.Clear(ClearFlags.All, Background);
            shader.SetTexture("overlay", green);
            device.DrawTriangles(Quad(0, 0, 10, 10, Color32.White), shader: shader);
            // Swaps the overlay between two draws; the quad already drawn must stay green.
            shader.SetTexture("overlay", blue);
            device.DrawTriangles(Quad(20, 0, 10, 10, Color32.White), shader: shader);

            // The main texture still multiplies in: yellow × green.
            shader.SetTexture("overlay", green);
            // (255, 255, 0) times (0, 255, 0) is (0, 255, 0). Without the overlay the quad would
            // be yellow.
            device.DrawTriangles(Quad(40, 0, 10, 10, Color32.White), yellow, shader);

            AssertNear(Color32.Green, Pixel(device, 5, 5));
            AssertNear(Color32.Blue, Pixel(device, 25, 5));
            AssertNear(Color32.Green, Pixel(device, 45, 5));
        });
    }

    [WindowFact]
    public void A_custom_vertex_stage_gets_matrices_in_the_same_sense_as_system_numerics()
    {
        GlHarness.Run(device =>
        {
            using IShader shader = device.CompileShader("shifting", PassThrough, ShiftingVertex);
            // System.Numerics keeps a translation in the fourth row and multiplies row vectors,
            // while the shader multiplies column vectors. The upload has to reconcile the two;
            // transposed, the 30 would feed into w and not move the quad by 30.
            shader.SetMatrix("shift", Matrix4x4.CreateTranslation(30, 0, 0));
            shader.SetFloat("brightness", 0.5f);

            device.Clear(ClearFlags.All, Background);
            // The quad covers x from 0 to 10 and moves to 30 to 40, so (5, 5) is left empty. At
            // half brightness (200, 100, 0) becomes (100, 50, 0), with alpha still 255.
            device.DrawTriangles(Quad(0, 0, 10, 10, new Color32(200, 100, 0, 255)), shader: shader);
            AssertNear(Background, Pixel(device, 5, 5), where: "where the quad was given");
            AssertNear(new Color32(100, 50, 0, 255), Pixel(device, 35, 5), where: "moved 30 pixels right, half as bright");
        });
    }

    /// <summary>Name, fragment stage, vertex stage, the failing step, and a word the GL driver's log names.</summary>
    public static TheoryData<string, string, string?, string, string> BrokenShaders => new()
    {
        {
            "bad fragment",
            "#version 330\nout vec4 finalColor;\nvoid main() { finalColor = undeclaredColour; }",
            null,
            "fragment",
            "undeclaredColour"
        },
        {
            "bad vertex",
            PassThrough,
            "#version 330\nvoid main() { gl_Position = vec4(undeclaredPosition); }",
            "vertex",
            "undeclaredPosition"
        },
        {
            "unlinkable",
            "#version 330\nout vec4 finalColor;\nvec4 declaredButNeverDefined();\nvoid main() { finalColor = declaredButNeverDefined(); }",
            null,
            "link",
            "declaredButNeverDefined"
        },
    };

    /// <summary>
    /// Two rows fail while a stage compiles, because of an undeclared name. The third compiles,
    /// since the function has a prototype, and fails at linking because it has no body.
    /// </summary>
    [WindowTheory]
    [MemberData(nameof(BrokenShaders))]
    public void A_broken_shader_raises_an_exception_naming_it_the_failing_step_and_the_compiler_log(string name,
        string fragment, string? vertex, string step, string logged)
    {
        // Assert.Throws returns the exception it caught, so its message can leave the harness and
        // be checked outside the Run.
        string message = GlHarness.Run(device =>
            Assert.Throws<ShaderCompileException>(() => device.CompileShader(name, fragment, vertex)).Message);

        Assert.Contains($"'{name}'", message);
        Assert.Contains(step, message);
        Assert.Contains(logged, message);
    }

    [WindowFact]
    public void Disposing_the_shader_in_use_returns_to_the_default_shader()
    {
        GlHarness.Run(device =>
        {
            IShader shader = device.CompileShader("doomed", Tinted);
            // Opaque black differs from the dark background as well as from the white quad, so the
            // pixel proves that this shader drew it.
            shader.SetVector("tint", new Vector4(0, 0, 0, 1));
            device.Clear(ClearFlags.All, Background);
            device.DrawTriangles(Quad(0, 0, 10, 10, Color32.White), shader: shader);
            // Disposed directly after its draw, which must still appear. The next draw names no
            // shader and has to work with the default one.
            shader.Dispose();
            device.DrawTriangles(Quad(20, 0, 10, 10, Color32.Red));

            AssertNear(Color32.Black, Pixel(device, 5, 5));
            AssertNear(Color32.Red, Pixel(device, 25, 5));
            // Naming a disposed shader throws at the draw call, so it does not quietly fall back
            // to the default shader.
            Assert.Throws<ObjectDisposedException>(() => device.DrawTriangles(Quad(0, 0, 1, 1, Color32.White), shader: shader));
        });
    }
}
