/*
 * Checks that shader passes with the same stage text share one compiled program, that a material
 * puts its state, values and texture in force, and that the immediate renderer turns begin, vertex
 * and end calls into draws. Each device here is a fresh HeadlessRenderDevice, so program counts
 * and command lists start clean for a test. Most results are read from the device's Commands,
 * counted from the end where earlier calls have recorded too. The last test switches recording off
 * and measures allocation instead.
 */
using System.Numerics;
using Engine.Headless.Rendering;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class PassShaderTests
{
    private const string Stage = "#version 330\nin vec4 fragColor;\nuniform float _Level;\nout vec4 finalColor;\nvoid main() { finalColor = fragColor; }";

    private static readonly RenderState Additive = new(BlendState.Additive, DepthState.TestOnly, StencilState.Off);

    [Fact]
    public void VariantsOfOneStageShareAProgramWhatEverTheirHeader()
    {
        var device = new HeadlessRenderDevice();
        PassShader a = PassShader.Compile(device, "A", "// Shader 'A'\n" + Stage, 1000, "Opaque", RenderState.Default);
        PassShader b = PassShader.Compile(device, "B", "// Shader 'B'\n// another state\n" + Stage, 2000, "Transparent", Additive);
        // The edited stage text makes c a program of its own, while a and b differ just in leading
        // comment lines. Three Compile calls therefore give 2 programs and 2 compile commands.
        PassShader c = PassShader.Compile(device, "C", Stage.Replace("fragColor;", "fragColor * 0.5;", StringComparison.Ordinal), 1000, "Opaque", Additive);

        Assert.Same(a.Program, b.Program);
        Assert.NotSame(a.Program, c.Program);
        Assert.Equal(2, PassShader.ProgramCount(device));
        // Sharing a program must not share the rest of the pass: b keeps the queue, type and state
        // it was compiled with, not those of a.
        Assert.Equal((2000, "Transparent", Additive), (b.RenderQueue, b.RenderType, b.State));
        Assert.Equal(2, device.Commands.Count(cmd => cmd.Kind == RenderCommandKind.CompileShader));
    }

    [Fact]
    public void AStageThatDoesNotCompileNamesTheShaderAndKeepsNothing()
    {
        var device = new HeadlessRenderDevice();
        // The stage has no closing brace, so compiling fails. The failure has to surface before
        // the program is counted or the shader can be found by name, or the two checks at the end
        // would see a leftover.
        var failure = Assert.Throws<ShaderCompileException>(
            () => PassShader.Compile(device, "Broken/One", "void main() {", 1000, "Opaque", RenderState.Default));
        Assert.Contains("Broken/One", failure.Message, StringComparison.Ordinal);
        Assert.Equal(0, PassShader.ProgramCount(device));
        Assert.Null(PassShader.FindPackaged("Broken/One"));
    }

    [Fact]
    public void APassPutsItsStateValuesAndTextureInForce()
    {
        var device = new HeadlessRenderDevice();
        // The material below never sets _Level, so the 0.25 found in the program comes from this
        // dictionary of defaults, while _Count arrives from the material itself.
        PassShader shader = PassShader.Compile(device, "A", Stage, 2000, "Transparent", Additive,
            new Dictionary<string, object> { ["_Level"] = 0.25f });
        ITexture texture = device.CreateTexture(2, 2);
        var material = new PassMaterial(shader) { MainTexture = texture };
        material.SetInt("_Count", 3);
        material.SetMatrix("_M", Matrix4x4.CreateScale(2));
        // The scissor belongs to whoever set up the device, not to the pass. SetPass replaces
        // blend and depth but has to carry this rectangle over, which is why the expected draw
        // state is Additive plus the same scissor.
        device.State = RenderState.Default.WithScissor(new RectInt(0, 0, 4, 4));

        Assert.True(material.SetPass());
        ImmediateRenderer gl = ImmediateRenderer.Of(device);
        gl.Begin(ImmediateMode.Triangles);
        gl.Vertex(0, 0, 0);
        gl.Vertex(1, 0, 0);
        gl.Vertex(1, 1, 0);
        gl.End();

        var program = (HeadlessShader)shader.Program;
        Assert.Equal((0.25f, 3), ((float)program.GetValue("_Level")!, (int)program.GetValue("_Count")!));
        RenderCommand draw = device.Commands[^1];
        Assert.Equal(Additive.WithScissor(new RectInt(0, 0, 4, 4)), draw.State);
        Assert.Equal((1, "A"), (draw.TextureIndex, draw.ShaderName));

        var copy = new PassMaterial(material);
        // The copy starts with the values and texture of its source but owns them from then on: 1
        // is written to the copy and the source still reads 0.25.
        copy.SetFloat("_Level", 1f);
        Assert.Equal(0.25f, material.GetFloat("_Level"));
        Assert.Same(texture, copy.MainTexture);
        Assert.Equal(3, copy.GetInt("_Count"));
    }

    [Fact]
    public void QuadsBecomeTrianglesAndLinesStayLines()
    {
        var device = new HeadlessRenderDevice();
        ImmediateRenderer gl = ImmediateRenderer.Of(device);
        gl.Begin(ImmediateMode.Quads);
        gl.Color(Color32.Red);
        for (int i = 0; i < 4; i++)
        {
            // U holds the corner number, so the order of the recorded vertices can be read back:
            // corners 0 to 3 become the triangles 0, 1, 2 and 0, 2, 3. The colour is set once,
            // before the loop, and must stick to all of them.
            gl.TexCoord(i, 0);
            gl.Vertex(i, 0, 0);
        }

        // A fifth vertex starts a quad that is never completed. End must drop it, leaving six
        // triangle vertices.
        gl.Vertex(9, 9, 9);
        gl.End();
        gl.Begin(ImmediateMode.Lines);
        gl.Vertex(0, 0, 0);
        gl.Vertex(1, 1, 0);
        gl.End();

        RenderCommand quads = device.Commands[^2];
        Assert.Equal(RenderCommandKind.Triangles, quads.Kind);
        Assert.Equal([0f, 1, 2, 0, 2, 3], quads.Vertices!.Select(v => v.U));
        Assert.All(quads.Vertices!, v => Assert.Equal(Color32.Red, v.Color));
        Assert.Equal((RenderCommandKind.Lines, 2), (device.Commands[^1].Kind, device.Commands[^1].VertexCount));
        // End has closed the batch, so a vertex or a second End without a new Begin is refused.
        Assert.Throws<InvalidOperationException>(() => gl.Vertex(0, 0, 0));
        Assert.Throws<InvalidOperationException>(gl.End);
    }

    [Fact]
    public void ThePixelMatrixShowsZFromOneDownToMinus200WithLargerZNearer()
    {
        Matrix4x4 m = ImmediateRenderer.PixelMatrix(100, 50);
        // The projection is orthographic, so W stays 1 and Z can be read without dividing. Depth
        // is (1 - z) / 201: z = 1 gives 0, z = -200 gives 1, and z = -100 gives about 0.502.
        float Depth(float z) => Vector4.Transform(new Vector4(0, 0, z, 1), m).Z;
        Assert.Equal(0f, Depth(1), 5);
        Assert.Equal(1f, Depth(-200), 5);
        // A step of 0.17 in z moves the depth by about 0.0008, which must still be enough to order
        // two layers.
        Assert.True(Depth(-99.83f) < Depth(-100f));
        Assert.True(Depth(-100f) < Depth(-150f));
        Vector4 corner = Vector4.Transform(new Vector4(100, 50, 0, 1), m);
        Assert.Equal((1f, 1f), (corner.X, corner.Y));
    }

    [Fact]
    public void TheMatrixIsSavedAndRestored()
    {
        var device = new HeadlessRenderDevice(64, 32);
        ImmediateRenderer gl = ImmediateRenderer.Of(device);
        Matrix4x4 before = device.Projection;
        gl.PushMatrix();
        gl.LoadPixelMatrix();
        Assert.Equal(ImmediateRenderer.PixelMatrix(64, 32), device.Projection);
        gl.PopMatrix();
        // The second pop has no saved matrix left. It must neither throw nor disturb the
        // projection restored by the first.
        gl.PopMatrix();
        Assert.Equal(before, device.Projection);
    }

    [Fact]
    public void ASteadyStreamOfVerticesAllocatesNothing()
    {
        // A recorded draw would add a command with its vertices to the list and spoil the count,
        // so recording is off.
        var device = new HeadlessRenderDevice { Recording = false };
        ImmediateRenderer gl = ImmediateRenderer.Of(device);
        void Frame()
        {
            gl.PushMatrix();
            gl.LoadPixelMatrix();
            gl.Begin(ImmediateMode.Quads);
            for (int i = 0; i < 4000; i++)
            {
                gl.Color(1f, 1f, 1f, 0.5f);
                gl.Vertex(i, 0, 0);
            }

            gl.End();
            gl.PopMatrix();
        }

        // A few frames first, so that buffers have grown and the loop's code has settled before counting.
        for (int i = 0; i < 3; i++)
        {
            Frame();
        }
        // The counter covers the current thread alone, so tests running in parallel do not add to
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
