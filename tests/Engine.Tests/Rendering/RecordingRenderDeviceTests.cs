/*
 * Checks a recording wrapper that passes calls on to another render device and keeps a list of
 * commands describing them. Commands name textures and targets by their order of creation rather
 * than by the device's ids, which lets recordings from different devices be compared. The tests
 * make calls through the wrapper and then look up commands by position, so adding a call in the
 * middle of a test shifts the indices checked after it. Submit holds the shared call sequence for
 * the comparison of two devices.
 */
using System.Numerics;
using Engine.Headless.Rendering;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class RecordingRenderDeviceTests
{
    /// <summary>
    /// The corners differ in position, texture coordinates and colour, so a swapped or lost vertex
    /// shows. The array is shared by the tests, so one that changes a vertex clones it first.
    /// </summary>
    private static readonly Vertex[] Triangle =
    [
        new(0, 0, 0, 0, 0, Color32.Red),
        new(10, 0, 0, 1, 0, Color32.Green),
        new(0, 10, 0, 0, 1, Color32.Blue),
    ];

    [Fact]
    public void Two_backends_given_the_same_calls_record_equal_commands_whatever_their_own_ids()
    {
        var busy = new HeadlessRenderDevice(320, 240);
        for (int i = 0; i < 5; i++)
        {
            // Making and disposing resources before the device is wrapped uses up ids without
            // recording anything, so this device hands out different ids from the fresh one.
            busy.CreateTexture(4, 4).Dispose();
            busy.CreateRenderTarget(8, 8).Dispose();
        }

        var a = new RecordingRenderDevice(busy);
        var b = new RecordingRenderDevice(new HeadlessRenderDevice(320, 240));

        Submit(a);
        Submit(b);

        // These textures are made on the inner devices, past the recorders, so the command lists
        // stay as they were. The check proves that the ids really differ; with equal ids the
        // comparison below would show nothing about numbering.
        Assert.NotEqual(busy.CreateTexture(1, 1).Id, b.Inner.CreateTexture(1, 1).Id);
        Assert.Equal(a.Commands.Count, b.Commands.Count);
        Assert.Equal(a.Commands, b.Commands);
    }

    [Fact]
    public void Commands_name_state_target_texture_shader_and_copied_vertices()
    {
        var device = new RecordingRenderDevice(new HeadlessRenderDevice(320, 240));
        ITexture texture = device.CreateTexture(16, 8);
        IRenderTarget target = device.CreateRenderTarget(64, 32);
        IShader shader = device.CompileShader("tint", "uniform vec4 tint; void main() { }");
        RenderState state = RenderState.Default.WithBlend(BlendState.Additive).WithScissor(new RectInt(1, 2, 3, 4));
        Vertex[] vertices = (Vertex[])Triangle.Clone();

        device.SetTarget(target);
        device.State = state;
        device.DrawTriangles(vertices, texture, shader);
        vertices[0].X = 99; // the record keeps what was submitted

        // Setting State adds no command of its own. The state in force travels inside the draw, as
        // do the target and the projection.
        RenderCommand draw = device.Commands[^1];
        Assert.Equal(RenderCommandKind.Triangles, draw.Kind);
        Assert.Equal(state, draw.State);
        // Render targets are numbered from 0, and -1 stands for drawing without a target. Textures
        // made by the caller start at 1, because 0 is the device's White.
        Assert.Equal((0, 64, 32), (draw.TargetIndex, draw.TargetWidth, draw.TargetHeight));
        Assert.Equal((1, 16, 8), (draw.TextureIndex, draw.TextureWidth, draw.TextureHeight));
        Assert.Equal("tint", draw.ShaderName);
        Assert.Equal(3, draw.VertexCount);
        Assert.Equal(0f, draw.Vertices![0].X);
        // No projection was set by hand: SetTarget switched to the orthographic one for the
        // target's 64 by 32 size.
        Assert.Equal(IRenderDevice.Ortho(64, 32), draw.Projection);
        Assert.Same(texture, device.FindTexture(1));

        // The target's own texture is numbered when the target is made, after the plain texture.
        Assert.Equal(
            [RenderCommandKind.CreateTexture, RenderCommandKind.CreateRenderTarget, RenderCommandKind.CompileShader,
                RenderCommandKind.SetTarget, RenderCommandKind.Triangles],
            device.Commands.Select(c => c.Kind));
        Assert.Equal(2, device.Commands[1].TextureIndex);
    }

    [Fact]
    public void Commands_differ_when_any_vertex_differs()
    {
        var a = new RecordingRenderDevice(new HeadlessRenderDevice());
        var b = new RecordingRenderDevice(new HeadlessRenderDevice());
        Vertex[] moved = (Vertex[])Triangle.Clone();
        // One coordinate of the last vertex goes from 1 to 0.5. That alone must make the commands
        // unequal, so equality has to look into the vertex contents.
        moved[2].V = 0.5f;

        a.DrawTriangles(Triangle);
        b.DrawTriangles(moved);
        // Slicing makes a new array for each device, so the two line commands can be equal by
        // content but not by reference.
        a.DrawLines(Triangle[..2]);
        b.DrawLines(Triangle[..2]);

        Assert.NotEqual(a.Commands[0], b.Commands[0]);
        Assert.Equal(a.Commands[1], b.Commands[1]);
        Assert.Equal(a.Commands[1].GetHashCode(), b.Commands[1].GetHashCode());
    }

    [Fact]
    public void Mesh_clear_projection_and_read_back_are_recorded_with_their_arguments()
    {
        var device = new RecordingRenderDevice(new HeadlessRenderDevice(100, 50));
        IMesh mesh = device.CreateMesh();
        // Filling the mesh records nothing. Creating it takes position 0, so the clear is at 1,
        // the projection at 2, the draw at 3 and the read at 4.
        mesh.SetVertices(Triangle);
        mesh.SetIndices([0, 1, 2]);
        Matrix4x4 model = Matrix4x4.CreateTranslation(3, 4, 0);
        Matrix4x4 projection = IRenderDevice.Ortho(10, 10, -5, 5);

        device.Clear(ClearFlags.Color | ClearFlags.Depth, Color32.Blue, 0.5f, 7);
        device.SetProjection(projection);
        device.DrawMesh(mesh, model, device.White);
        // An area of 2 by 2 pixels at 4 bytes each needs the 16 bytes given here.
        device.ReadPixels(new RectInt(1, 1, 2, 2), new byte[16]);

        RenderCommand clear = device.Commands[1];
        Assert.Equal((ClearFlags.Color | ClearFlags.Depth, Color32.Blue, 0.5f, (byte)7),
            (clear.ClearFlags, clear.ClearColor, clear.ClearDepth, clear.ClearStencil));
        Assert.Equal((-1, 100, 50), (clear.TargetIndex, clear.TargetWidth, clear.TargetHeight));
        Assert.Equal(projection, device.Commands[2].Projection);
        RenderCommand draw = device.Commands[3];
        Assert.Equal((RenderCommandKind.Mesh, 3, 3, 0), (draw.Kind, draw.VertexCount, draw.IndexCount, draw.TextureIndex));
        Assert.Equal([0, 1, 2], draw.Indices!);
        Assert.Equal(model, draw.Model);
        Assert.Equal(projection, draw.Projection);
        Assert.Equal(new RectInt(1, 1, 2, 2), device.Commands[4].Area);
    }

    [Fact]
    public void A_call_the_device_refuses_is_not_recorded_and_recording_can_pause()
    {
        var device = new RecordingRenderDevice(new HeadlessRenderDevice());

        // Two vertices do not make a whole triangle, and a texture cannot be 0 wide. Since neither
        // call may leave a command, the recorder has to add one only once the inner device has
        // accepted the call.
        Assert.Throws<ArgumentException>(() => device.DrawTriangles(Triangle[..2]));
        Assert.Throws<TextureCreateException>(() => device.CreateTexture(0, 4));
        Assert.Empty(device.Commands);

        device.Recording = false;
        device.DrawTriangles(Triangle);
        Assert.Empty(device.Commands);
        // Pausing stops the list, not the drawing: the draw still reaches the device. The count of
        // 1 also shows that the refused draw was not counted.
        Assert.Equal(1, device.Stats.DrawCalls);
    }

    /// <summary>
    /// Draws into a target with an uploaded texture, then draws the target's own texture without a
    /// target. The recording thus refers to both kinds of texture and to both kinds of destination,
    /// which is where numbering by id would differ.
    /// </summary>
    private static void Submit(IRenderDevice device)
    {
        ITexture atlas = device.CreateTexture(32, 32, new byte[32 * 32 * 4]);
        IRenderTarget target = device.CreateRenderTarget(48, 48);
        device.SetTarget(target);
        device.Clear(ClearFlags.All, Color32.Transparent);
        device.State = RenderState.Default.WithStencil(StencilState.Write(1));
        device.DrawTriangles(Triangle, atlas);
        device.SetTarget(null);
        device.State = RenderState.Default;
        device.DrawTriangles(Triangle, target.Texture);
        device.DrawLines(Triangle[..2]);
    }
}
