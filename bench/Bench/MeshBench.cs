/*
 * Compares two ways of drawing the same moving quads, sharing one device, one texture and one
 * Placement. Run hands the Frame methods of MeshPath and RawPath to FrameTimer, which returns
 * their rates in that order. Both paths take positions from Placement by quad and frame number and
 * wrap their work in the same BeginFrame and EndFrame, so the difference lies in how the vertices
 * are gathered and submitted.
 */
using System.Numerics;
using DuvizUrurary.Graphics;
using Engine.Desktop.Rendering;
using Engine.Rendering;
using Raylib_cs;
using Image = DuvizUrurary.Graphics.Image;
using Material = DuvizUrurary.Graphics.Material;

namespace Bench;

/// <summary>
/// 5,000 textured 16×16 quads a frame in a 480×560 window, drawn once through the drawing layer's batching (a
/// material asked for every quad, <see cref="MeshBuilder.AddQuad(float, float, float, float, float, float, float, float, Vector4)"/>,
/// <see cref="MeshManager.EndMesh"/>, <see cref="MeshManager.RenderMeshGL"/>) and once as the same quads through
/// the engine layer's <see cref="IRenderDevice.DrawTriangles"/>, in the same run. Prints frames per second and
/// managed bytes allocated per frame.
/// </summary>
internal static class MeshBench
{
    private const int Width = 480;
    private const int Height = 560;
    private const int QuadCount = 5_000;
    private const int QuadSize = 16;
    private const int TextureSize = 64;

    public static int Run(string[] args) => BenchWindow.Run(args, "meshes", Width, Height, "mesh bench", frames =>
    {
        DuvizUrurary.Util.Config.PRINT = false;
        using var device = new RaylibRenderDevice();
        ITexture texture = device.CreateTexture(TextureSize, TextureSize, CheckerTexture.Pixels(TextureSize, QuadSize));
        var quads = new Placement(QuadCount, Width, Height, QuadSize);
        var meshes = new MeshPath(device, texture, quads);
        var raw = new RawPath(device, texture, quads);
        FrameRate[] rates = FrameTimer.Measure(frames, meshes.Frame, raw.Frame);
        (FrameRate meshResult, FrameRate rawResult) = (rates[0], rates[1]);
        Console.WriteLine($"{QuadCount:N0} textured {QuadSize}x{QuadSize} quads a frame, {Width}x{Height} window, {frames} frames each");
        Console.WriteLine($"meshes (AddQuad, EndMesh, RenderMeshGL): {meshResult}");
        Console.WriteLine($"raw DrawTriangles:                       {rawResult}");
        // The ratio is of frame rates, so 80% means that a frame through the meshes takes 1.25
        // times as long as a raw one.
        Console.WriteLine($"meshes / raw: {meshResult.Fps / rawResult.Fps * 100:F0}%");
    });

    private static void BeginFrame(RaylibRenderDevice device)
    {
        Raylib.BeginDrawing();
        // The render size is in real pixels, which can differ from the window's 480x560 on a
        // scaled display.
        device.BeginFrame(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        device.Clear(ClearFlags.All, Color32.Black);
    }

    private static void EndFrame(RaylibRenderDevice device)
    {
        // The device must finish its frame first, because EndDrawing swaps the buffers.
        device.PresentFrame();
        Raylib.EndDrawing();
    }

    private sealed class MeshPath
    {
        private readonly RaylibRenderDevice device;
        private readonly Placement quads;
        private readonly Graphics screen;
        private readonly Image image;
        private readonly MeshManager layer;
        private readonly MaterialManager cache = MaterialManager.GetInstance();

        public MeshPath(RaylibRenderDevice device, ITexture texture, Placement quads)
        {
            this.device = device;
            this.quads = quads;
            screen = new Graphics(new PartialEngine(device)) { glRender_ = true };
            image = new Image(texture) { name = "checker" };
            image.SetAlphaType(Image.ALPHATYPE_OPAQUE);
            layer = screen.GetCurrentMeshManager();
        }

        public void Frame(int frame)
        {
            BeginFrame(device);
            layer.BeginMesh();
            float drift = Placement.Drift(frame);
            for (int q = 0; q < QuadCount; q++)
            {
                // Asked for inside the loop on purpose of the measurement: moved out, the
                // look-up's cost would vanish from the result.
                Material material = cache.GetMaterial(screen, image, null, false);
                (float x, float y, float u0, float v0) = quads.At(q, drift);
                // The vertical edges go in as y + QuadSize, then y. The 0.25 values are the tile's
                // extent in the texture, 16 / 64, not its end coordinates, so they must follow
                // QuadSize and TextureSize.
                layer.GetMeshBuilder(material).AddQuad(x, y + QuadSize, x + QuadSize, y, u0, v0, 0.25f, 0.25f, Vector4.One);
            }

            layer.EndMesh();
            // The batch has to be closed by EndMesh before it is drawn; the identity matrix leaves
            // the quads at the coordinates given above.
            layer.RenderMeshGL(Matrix4x4.Identity);
            EndFrame(device);
        }
    }

    private sealed class RawPath(RaylibRenderDevice device, ITexture texture, Placement quads)
    {
        /// <summary>
        /// Six vertices for each quad, 30,000 in all, allocated once and overwritten each frame so
        /// that filling them adds no managed bytes.
        /// </summary>
        private readonly Vertex[] vertices = new Vertex[QuadCount * 6];

        public void Frame(int frame)
        {
            BeginFrame(device);
            float drift = Placement.Drift(frame);
            var white = new Color32(255, 255, 255, 255);
            for (int q = 0; q < QuadCount; q++)
            {
                (float x, float y, float u0, float v0) = quads.At(q, drift);
                float u1 = u0 + Placement.TileUv;
                float v1 = v0 + Placement.TileUv;
                int v = q * 6;
                vertices[v] = new Vertex(x, y + QuadSize, 0, u0, v1, white);
                vertices[v + 1] = new Vertex(x + QuadSize, y + QuadSize, 0, u1, v1, white);
                vertices[v + 2] = new Vertex(x + QuadSize, y, 0, u1, v0, white);
                // The second triangle reuses the first one's corners at y + QuadSize on the left
                // and at y on the right, the shared diagonal, and adds the corner at (x, y); both
                // triangles keep the same winding.
                vertices[v + 3] = vertices[v];
                vertices[v + 4] = vertices[v + 2];
                vertices[v + 5] = new Vertex(x, y, 0, u0, v0, white);
            }

            device.DrawTriangles(vertices, texture);
            EndFrame(device);
        }
    }
}
