/*
 * Pins down how the headless device stands in for a window's device. Clears, texture writes and
 * read-backs touch real pixels in memory, while draws are only validated, counted and recorded.
 * The tests also cover what a new frame resets, the checks on sizes, shaders, meshes and foreign
 * resources, and the rule that a device is used on the thread that made it. Quad supplies vertices
 * for the drawing tests, and ThreadBoundCall holds the calls for the thread test.
 */
using System.Numerics;
using Engine.Headless.Rendering;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class HeadlessRenderDeviceTests
{
    private static readonly Color32 Teal = new(0, 128, 128, 255);

    [Fact]
    public void Clear_fills_the_current_target_within_the_scissor_and_read_back_sees_it()
    {
        var device = new HeadlessRenderDevice(8, 6);
        IRenderTarget target = device.CreateRenderTarget(4, 4);

        device.Clear(ClearFlags.All, Color32.Black);
        // The scissor reaches past the 8 pixel wide frame and is cut to it, so the teal area is
        // columns 2 to 7 of rows 1 and 2.
        device.State = RenderState.Default.WithScissor(new RectInt(2, 1, 10, 2));
        device.Clear(ClearFlags.Color, Teal);
        device.SetTarget(target);
        device.Clear(ClearFlags.Depth, Color32.Red); // no colour: nothing changes
        // Lifts the scissor; with it still set, the green clear would miss pixel (0, 0) of the
        // target.
        device.State = RenderState.Default;
        device.Clear(ClearFlags.Color, Color32.Green);
        // One column of two pixels at four bytes each makes 8 bytes.
        var column = new byte[8];
        device.ReadPixels(new RectInt(3, 2, 1, 2), column);

        Assert.Equal(Color32.Green, target.Texture.GetPixel(0, 0));
        Assert.Equal([0, 255, 0, 255, 0, 255, 0, 255], column);
        // Rows 3 and 4 are asked for, but the target's last row is 3. An area that sticks out is
        // refused here, unlike a scissor, which is clipped.
        Assert.Throws<ArgumentOutOfRangeException>(() => device.ReadPixels(new RectInt(3, 3, 1, 2), column));
        // The capture takes the window's frame even though the small target is still set.
        ImageData frame = device.CaptureFrame();
        Assert.Equal((8, 6), (frame.Width, frame.Height));
        // Two opposite corners of the cleared area, then one pixel to its left, one above and one
        // below, since rows count from the bottom.
        Assert.Equal(Teal, frame.GetPixel(2, 1));
        Assert.Equal(Teal, frame.GetPixel(7, 2));
        Assert.Equal(Color32.Black, frame.GetPixel(1, 1));
        Assert.Equal(Color32.Black, frame.GetPixel(2, 3));
        Assert.Equal(Color32.Black, frame.GetPixel(2, 0));
    }

    [Fact]
    public void Draws_are_counted_not_rasterised_and_a_frame_starts_afresh()
    {
        var device = new HeadlessRenderDevice(4, 4);
        // Done before the target is set, so the teal lands in the window's frame, where it is
        // looked for after the next BeginFrame.
        device.Clear(ClearFlags.Color, Teal);
        IRenderTarget target = device.CreateRenderTarget(2, 2);
        device.SetTarget(target);
        device.State = RenderState.Default.WithBlend(BlendState.Opaque);
        device.DrawTriangles(Quad(Color32.Red));
        device.DrawLines([new Vertex(0, 0, Color32.Red), new Vertex(1, 1, Color32.Red)]);
        IMesh mesh = device.CreateMesh();
        mesh.SetVertices(Quad(Color32.Red));
        mesh.SetIndices([0, 1, 2, 3, 4, 5]);
        device.DrawMesh(mesh, Matrix4x4.Identity);

        // Three draw calls; two triangles from the list and two from the mesh make 4; one line
        // from its two vertices.
        Assert.Equal(new RenderStats(3, 4, 1), device.Stats);
        // The red quad was drawn into this target, yet it stays transparent because draws write no
        // pixels.
        Assert.Equal(Color32.Transparent, target.Texture.GetPixel(0, 0));

        // BeginFrame puts back the statistics, target, state, projection and command list, so
        // nothing set in one frame leaks into the next.
        device.BeginFrame(4, 4);
        Assert.Equal(new RenderStats(0, 0, 0), device.Stats);
        Assert.Null(device.Target);
        Assert.Equal(RenderState.Default, device.State);
        Assert.Equal(IRenderDevice.Ortho(4, 4), device.Projection);
        Assert.Empty(device.Commands);
        Assert.Equal(Teal, device.CaptureFrame().GetPixel(3, 3)); // same size: the frame keeps its pixels

        device.BeginFrame(6, 2);
        // With no target set, these sizes are those of the window's frame, which has just changed.
        Assert.Equal((6, 2), (device.TargetWidth, device.TargetHeight));
        // A new frame starts empty; a capture shows it as the window would, opaque.
        Assert.Equal(Color32.Black, device.CaptureFrame().GetPixel(5, 1));
    }

    [Fact]
    public void A_capture_is_opaque_like_the_window_while_read_back_keeps_the_alpha_drawn()
    {
        var device = new HeadlessRenderDevice(2, 2);
        device.BeginFrame(2, 2);
        // An alpha of 40 is stored as given; the capture replaces it with 255 while ReadPixels
        // returns the stored 40.
        device.Clear(ClearFlags.Color, new Color32(10, 20, 30, 40));

        Assert.Equal(new Color32(10, 20, 30, 255), device.CaptureFrame().GetPixel(1, 1));
        var raw = new byte[4];
        device.ReadPixels(new RectInt(1, 1, 1, 1), raw);
        Assert.Equal(new byte[] { 10, 20, 30, 40 }, raw);
    }

    /// <summary>
    /// The rows try zero and negative sides and a side one above the limit of 16384. Textures,
    /// render targets and the frame itself obey the same rule.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(-5, 5)]
    [InlineData(HeadlessRenderDevice.DefaultMaxTextureSize + 1, 1)]
    [InlineData(1, int.MaxValue)]
    public void Impossible_sizes_raise_texture_create_exception(int width, int height)
    {
        var device = new HeadlessRenderDevice();

        var e = Assert.Throws<TextureCreateException>(() => device.CreateTexture(width, height));
        Assert.Contains($"{width}x{height}", e.Message);
        Assert.Throws<TextureCreateException>(() => device.CreateRenderTarget(width, height));
        Assert.Throws<TextureCreateException>(() => device.BeginFrame(width, height));
        Assert.Equal(16384, device.MaxTextureSize);
    }

    [Fact]
    public void Textures_keep_their_pixels_rows_from_the_bottom_and_check_areas()
    {
        var device = new HeadlessRenderDevice();
        // Bytes 0 to 23 for 3 by 2 pixels: a row takes 12 bytes, so pixel (0, 1) starts at byte
        // 12.
        byte[] rgba = Enumerable.Range(0, 3 * 2 * 4).Select(i => (byte)i).ToArray();
        ITexture texture = device.CreateTexture(3, 2, rgba, TextureFilter.Bilinear, TextureWrap.Repeat);

        Assert.Equal(new Color32(0, 1, 2, 3), texture.GetPixel(0, 0));
        Assert.Equal(new Color32(12, 13, 14, 15), texture.GetPixel(0, 1));
        Assert.Equal((TextureFilter.Bilinear, TextureWrap.Repeat), (texture.Filter, texture.Wrap));

        // Zeroes columns 1 and 2 in both rows, 4 pixels or 16 bytes. Reading columns 0 and 1 of
        // row 1 then gives the untouched 12 to 15 followed by four zeros.
        texture.SetPixels(new RectInt(1, 0, 2, 2), new byte[16]);
        var back = new byte[8];
        texture.GetPixels(new RectInt(0, 1, 2, 1), back);
        Assert.Equal([12, 13, 14, 15, 0, 0, 0, 0], back);
        texture.SetPixel(2, 1, Teal);
        Assert.Equal(Teal, texture.GetPixel(2, 1));
        Assert.Equal(Color32.White, device.White.GetPixel(0, 0));

        // An area outside the texture and a buffer of the wrong length raise different exceptions:
        // columns 2 and 3 do not fit a width of 3, whereas 3 bytes are too few for one pixel.
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.SetPixels(new RectInt(2, 0, 2, 1), new byte[8]));
        Assert.Throws<ArgumentException>(() => texture.SetPixels(new RectInt(0, 0, 1, 1), new byte[3]));
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.GetPixel(3, 0));
        Assert.Throws<ArgumentException>(() => device.CreateTexture(2, 2, new byte[5]));

        texture.Dispose();
        Assert.True(texture.IsDisposed);
        // The disposed texture is noticed when a draw uses it.
        Assert.Throws<ObjectDisposedException>(() => device.DrawTriangles(Quad(Teal), texture));
    }

    [Fact]
    public void Shaders_declare_the_uniforms_of_their_text()
    {
        var device = new HeadlessRenderDevice();
        // Each declaration tries a different form: a precision word before the type, an array,
        // which is known by its name without the brackets, and two names in one statement. The
        // commented ones and the "in" variable must not be found.
        const string Fragment = """
            #version 330
            in vec2 fragTexCoord;
            uniform sampler2D texture0;
            uniform highp vec4 colDiffuse;
            uniform float weights[4];
            uniform vec2 offsetA, offsetB;
            // uniform float commentedOut;
            /* uniform float alsoCommented; */
            void main()
            {
                if (true) { }
            }
            """;

        IShader shader = device.CompileShader("blur", Fragment);

        Assert.Equal("blur", shader.Name);
        foreach (string name in new[] { "texture0", "colDiffuse", "weights", "offsetA", "offsetB" })
        {
            Assert.True(shader.HasUniform(name), name);
        }

        Assert.False(shader.HasUniform("commentedOut"));
        Assert.False(shader.HasUniform("alsoCommented"));
        Assert.False(shader.HasUniform("fragTexCoord"));
        shader.SetFloat("weights", 0.5f);
        // Only the headless shader lets a value be read back, hence the cast.
        Assert.Equal(0.5f, ((HeadlessShader)shader).GetValue("weights"));
    }

    /// <summary>
    /// In turn: no main because it is misspelt, two braces opened and one closed, one closed too
    /// many, and a main that exists only in a comment.
    /// </summary>
    [Theory]
    [InlineData("uniform float x; void mian() { }", "void main")]
    [InlineData("void main() { if (x) { }", "unclosed")]
    [InlineData("void main() { } }", "unmatched")]
    [InlineData("// void main() { }\nfloat f;", "void main")]
    public void Shader_text_without_main_or_with_unbalanced_braces_does_not_compile(string source, string reason)
    {
        var device = new HeadlessRenderDevice();

        var e = Assert.Throws<ShaderCompileException>(() => device.CompileShader("broken", source));
        Assert.Contains("broken", e.Message);
        Assert.Contains(reason, e.Message);
        // The third argument is the vertex text, which goes through the same checks even when the
        // fragment text is good.
        Assert.Throws<ShaderCompileException>(() => device.CompileShader("broken-vertex", "void main() { }", source));
    }

    [Fact]
    public void Mesh_indices_must_name_vertices_in_whole_triangles()
    {
        var device = new HeadlessRenderDevice();
        IMesh mesh = device.CreateMesh();
        mesh.SetVertices(Quad(Teal));

        // The quad has 6 vertices, so 5 is the highest index allowed. Two indices fail for another
        // reason, being no whole triangle.
        Assert.Throws<ArgumentException>(() => mesh.SetIndices([0, 1, 6]));
        Assert.Throws<ArgumentException>(() => mesh.SetIndices([0, 1, -1]));
        Assert.Throws<ArgumentException>(() => mesh.SetIndices([0, 1]));

        mesh.SetIndices([0, 1, 5]);
        Assert.Equal(3, mesh.IndexCount);
        // Cutting the vertices to 3 is accepted although index 5 now points past them, so DrawMesh
        // has to check the indices against the vertices again.
        mesh.SetVertices(Quad(Teal)[..3]);
        Assert.Throws<ArgumentException>(() => device.DrawMesh(mesh, Matrix4x4.Identity));
    }

    [Fact]
    public void A_mesh_counts_as_live_from_its_creation_to_its_first_dispose()
    {
        var device = new HeadlessRenderDevice();
        IMesh kept = device.CreateMesh();
        IMesh dropped = device.CreateMesh();
        Assert.Equal(2, device.LiveMeshes);

        dropped.Dispose();
        // A second Dispose must not lower the count again, or it would reach 0 while "kept" is
        // still alive.
        dropped.Dispose();
        Assert.Equal(1, device.LiveMeshes);
        kept.Dispose();
        Assert.Equal(0, device.LiveMeshes);
    }

    [Fact]
    public void Foreign_resources_and_ragged_vertex_lists_are_refused()
    {
        var device = new HeadlessRenderDevice();
        var other = new HeadlessRenderDevice();
        ITexture mine = device.CreateTexture(2, 2);

        // Four vertices make one triangle with one left over, and three make one line with one
        // left over; a list that does not divide evenly is refused whole.
        Assert.Throws<ArgumentException>(() => device.DrawTriangles(Quad(Teal)[..4], mine));
        Assert.Throws<ArgumentException>(() => device.DrawLines(Quad(Teal)[..3]));
        Assert.Throws<ArgumentException>(() => device.DrawTriangles(Quad(Teal), new ForeignTexture()));
        IRenderTarget otherTarget = other.CreateRenderTarget(2, 2);
        device.SetTarget(otherTarget); // another headless device's target is still a headless target
        otherTarget.Dispose();
        // The target was disposed while still set, so the next use of it is what fails.
        Assert.Throws<ObjectDisposedException>(() => device.Clear(ClearFlags.Color, Teal));
    }

    /// <summary>Every call the window's device holds to its GL thread, made on the headless device.</summary>
    public static TheoryData<string> ThreadBoundCalls => new(ThreadBoundCall.All.Keys);

    /// <summary>
    /// Only the key is passed as test data; the test looks up the action in All, so a new entry
    /// there becomes a test case by itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(ThreadBoundCalls))]
    public void A_call_from_another_thread_fails_as_in_the_window_and_leaves_no_trace(string call)
    {
        var device = new HeadlessRenderDevice(8, 8);
        var resources = new ThreadBoundCall(device);
        // Taken after the resources are made, so that anything recorded while making them does not
        // count against the refused call.
        int recorded = device.Commands.Count;

        Exception? failure = null;
        // Record.Exception catches inside the thread, because an exception that escapes a thread
        // ends the whole test process. The variable is read only after Join has returned.
        var other = new Thread(() => failure = Record.Exception(() => ThreadBoundCall.All[call](resources)));
        other.Start();
        Assert.True(other.Join(TimeSpan.FromSeconds(10)), "the other thread did not finish");

        var refused = Assert.IsType<InvalidOperationException>(failure);
        Assert.StartsWith("The render device belongs to the thread that made it", refused.Message);
        // The refusal has to come before anything is recorded.
        Assert.Equal(recorded, device.Commands.Count);

        // The thread that made the device goes on using it.
        ThreadBoundCall.All[call](resources);
    }

    /// <summary>A device's resources, made on the owner thread, and the calls that must come from it.</summary>
    private sealed class ThreadBoundCall(HeadlessRenderDevice device)
    {
        /// <summary>
        /// Each action gets its resources as an argument, so the static table holds no device and a
        /// case that disposes something cannot affect another.
        /// </summary>
        public static readonly IReadOnlyDictionary<string, Action<ThreadBoundCall>> All =
            new Dictionary<string, Action<ThreadBoundCall>>
            {
                ["begin frame"] = r => r.Device.BeginFrame(8, 8),
                ["draw triangles"] = r => r.Device.DrawTriangles(Quad(Teal), r.Texture),
                ["draw lines"] = r => r.Device.DrawLines([new(0, 0, Teal), new(1, 1, Teal)]),
                ["draw mesh"] = r => r.Device.DrawMesh(r.Mesh, Matrix4x4.Identity),
                ["clear"] = r => r.Device.Clear(ClearFlags.Color, Teal),
                ["create texture"] = r => r.Device.CreateTexture(1, 1),
                ["create render target"] = r => r.Device.CreateRenderTarget(1, 1),
                ["compile shader"] = r => r.Device.CompileShader("s", "void main() {}"),
                ["create mesh"] = r => r.Device.CreateMesh(),
                ["set target"] = r => r.Device.SetTarget(r.Target),
                ["set projection"] = r => r.Device.SetProjection(Matrix4x4.Identity),
                ["read pixels"] = r => r.Device.ReadPixels(new RectInt(0, 0, 1, 1), new byte[4]),
                ["capture frame"] = r => r.Device.CaptureFrame(),
                ["texture filter"] = r => r.Texture.Filter = TextureFilter.Bilinear,
                ["texture wrap"] = r => r.Texture.Wrap = TextureWrap.Repeat,
                ["shader uniform"] = r => r.Shader.SetFloat("u", 1f),
                ["texture disposal"] = r => r.Texture.Dispose(),
                ["render target disposal"] = r => r.Target.Dispose(),
                ["shader disposal"] = r => r.Shader.Dispose(),
            };

        public HeadlessRenderDevice Device => device;

        /// <summary>
        /// This and the other resources are made by initializers, so on the thread that constructs
        /// the object; constructing it on another thread would itself be refused.
        /// </summary>
        public ITexture Texture { get; } = device.CreateTexture(2, 2);

        public IRenderTarget Target { get; } = device.CreateRenderTarget(2, 2);

        /// <summary>
        /// Declares "u" so that the "shader uniform" call names a uniform the shader has.
        /// </summary>
        public IShader Shader { get; } = device.CompileShader("s", "uniform float u; void main() {}");

        public IMesh Mesh { get; } = MakeMesh(device);

        /// <summary>
        /// Vertices go in before indices, because SetIndices checks each index against the vertices
        /// present.
        /// </summary>
        private static IMesh MakeMesh(IRenderDevice device)
        {
            IMesh mesh = device.CreateMesh();
            mesh.SetVertices(Quad(Teal));
            mesh.SetIndices([0, 1, 2]);
            return mesh;
        }
    }

    /// <summary>
    /// A unit square as two separate triangles of three vertices each, without shared corners.
    /// Tests slice it: the first 3 are one whole triangle, the first 4 a ragged list.
    /// </summary>
    private static Vertex[] Quad(Color32 c) =>
    [
        new(0, 0, c), new(1, 0, c), new(1, 1, c),
        new(0, 0, c), new(1, 1, c), new(0, 1, c),
    ];

    /// <summary>
    /// A texture that no headless device made. It reports itself as not disposed, so a draw that
    /// refuses it does so for its origin, with ArgumentException and not ObjectDisposedException.
    /// </summary>
    private sealed class ForeignTexture : ITexture
    {
        public int Id => 1;

        public int Width => 1;

        public int Height => 1;

        public TextureFilter Filter { get; set; }

        public TextureWrap Wrap { get; set; }

        public bool IsDisposed => false;

        public void SetPixels(RectInt area, ReadOnlySpan<byte> rgba)
        {
        }

        public void GetPixels(RectInt area, Span<byte> rgba)
        {
        }

        public Color32 GetPixel(int x, int y) => default;

        public void SetPixel(int x, int y, Color32 color)
        {
        }

        public TextureFormat Format => TextureFormat.ARGB32;

        public System.Numerics.Vector4 GetPixelBilinear(float u, float v) => default;

        public byte[] EncodeToPNG() => [];

        public bool LoadImage(byte[] data) => false;

        public bool Resize(int width, int height) => false;

        public void Dispose()
        {
        }
    }
}
