/*
 * Compares two ways of getting the same moving quads into an off-window picture and reports their
 * speed side by side. Run builds one device, one texture and one Placement, hands them to an
 * OffscreenPath and a RawPath, and lets FrameTimer drive the Frame method of both. Each path takes
 * its positions from the shared Placement at the drift of the frame number and ends in
 * DrawPicture, so the difference lies in how the picture is filled. A frame opens with BeginFrame
 * and closes inside DrawPicture, so the two must stay paired.
 */
using System.Numerics;
using DuvizUrurary.Graphics;
using Engine.Desktop.Rendering;
using Engine.Host;
using Engine.Rendering;
using Raylib_cs;
using Image = DuvizUrurary.Graphics.Image;
using Material = DuvizUrurary.Graphics.Material;

namespace Bench;

/// <summary>
/// 500 textured 16×16 image quads a frame in a 480×560 window: once as the dynamic layer of an offscreen (a
/// material asked for every quad, the quads batched, the picture composed when its camera renders with the scene's
/// cameras, then drawn on the frame as one quad), and once drawn raw through the engine layer into a render target
/// that is then drawn on the frame, in alternating rounds of one run. Prints frames per second and managed bytes
/// allocated per frame.
/// </summary>
internal static class OffscreenBench
{
    private const int Width = 480;
    private const int Height = 560;
    private const int QuadCount = 500;
    private const int QuadSize = 16;
    /// <summary>
    /// Four tiles of QuadSize fit a side (64 / 16 = 4), which is the sheet that Placement's tile
    /// numbers and its step of 0.25 assume.
    /// </summary>
    private const int TextureSize = 64;
    /// <summary>
    /// Leaves room for the quads at full drift: a corner starts at 207 at most (256 - 16 - 32 =
    /// 208, exclusive), drifts by up to 31 and adds 16 for the quad, which makes 254 of 256.
    /// </summary>
    private const int PictureWidth = 256;
    private const int PictureHeight = 256;

    public static int Run(string[] args) => BenchWindow.Run(args, "offscreen", Width, Height, "offscreen bench", frames =>
    {
        DuvizUrurary.Util.Config.PRINT = false;
        using var device = new RaylibRenderDevice();
        ITexture texture = device.CreateTexture(TextureSize, TextureSize, CheckerTexture.Pixels(TextureSize, QuadSize));
        var quads = new Placement(QuadCount, PictureWidth, PictureHeight, QuadSize);
        // Screen and scene are the parts given besides the renderer; a path that asks this engine
        // for text, GUI or time gets a NotSupportedException instead of a figure.
        var engine = new PartialEngine(device) { Screen = new FixedScreen(Width, Height), Scene = new Scene() };
        var composed = new OffscreenPath(engine, texture, quads);
        var raw = new RawPath(device, texture, quads);
        // The rates are read in the order of the delegates: index 0 for the offscreen path, index
        // 1 for the raw one.
        FrameRate[] rates = FrameTimer.Measure(frames, composed.Frame, raw.Frame);
        Console.WriteLine($"{QuadCount:N0} textured {QuadSize}x{QuadSize} quads a frame into a {PictureWidth}x{PictureHeight} "
            + $"picture drawn on a {Width}x{Height} window, {frames} frames each");
        Console.WriteLine($"offscreen (dynamic layer, composed): {rates[0]}");
        Console.WriteLine($"raw quads into a render target:      {rates[1]}");
        // Above 100% the offscreen path is the faster; 900 against 1,200 frames per second prints
        // 75%.
        Console.WriteLine($"offscreen / raw: {rates[0].Fps / rates[1].Fps * 100:F0}%");
        // A count far below the frames drawn would mean that the offscreen path showed an old
        // picture instead of doing the work being timed.
        Console.WriteLine($"compositions: {composed.Compositions:N0}");
    });

    private static void BeginFrame(RaylibRenderDevice device)
    {
        Raylib.BeginDrawing();
        device.BeginFrame(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        device.Clear(ClearFlags.All, Color32.Black);
    }

    // The picture on the frame: one opaque textured quad at the frame's bottom-left corner.
    private static void DrawPicture(RaylibRenderDevice device, IRenderTarget picture, Vertex[] quad)
    {
        device.SetProjection(IRenderDevice.Ortho(device.TargetWidth, device.TargetHeight));
        device.State = RenderState.Default.WithBlend(BlendState.Opaque);
        var white = new Color32(255, 255, 255, 255);
        // Two triangles from six vertices, with corners 0 and 2 repeated. The positions span the
        // picture's own size, so a texel covers one unit of the projection. The caller's array is
        // filled again each frame, which spares an array allocation.
        quad[0] = new Vertex(0, 0, 0, 0, 0, white);
        quad[1] = new Vertex(picture.Width, 0, 0, 1, 0, white);
        quad[2] = new Vertex(picture.Width, picture.Height, 0, 1, 1, white);
        quad[3] = quad[0];
        quad[4] = quad[2];
        quad[5] = new Vertex(0, picture.Height, 0, 0, 1, white);
        device.DrawTriangles(quad, picture.Texture);
        // Closes what BeginFrame opened in reverse order: the device's frame first, then Raylib's
        // drawing.
        device.PresentFrame();
        Raylib.EndDrawing();
    }

    private sealed class OffscreenPath
    {
        private readonly PartialEngine engine;
        private readonly RaylibRenderDevice device;
        private readonly Placement quads;
        private readonly Image image;
        private readonly Offscreen offscreen;
        private readonly MaterialManager cache = MaterialManager.GetInstance();
        private readonly Vertex[] quad = new Vertex[6];
        /// <summary>
        /// Carries the frame's offset from Frame to DrawQuads, whose parameters have no place for
        /// it.
        /// </summary>
        private float drift;

        public OffscreenPath(PartialEngine engine, ITexture texture, Placement quads)
        {
            this.engine = engine;
            // Needs an engine made over a RaylibRenderDevice, as Run makes it; another renderer
            // fails here with an InvalidCastException.
            device = (RaylibRenderDevice)engine.Renderer;
            this.quads = quads;
            image = new Image(texture) { name = "checker" };
            image.SetAlphaType(Image.ALPHATYPE_OPAQUE);
            offscreen = Offscreen.CreateOffscreen(engine, DrawQuads, null, Layout, 0, 1);
        }

        public int Compositions => offscreen.Compositions;

        private static void Layout(out int width, out int height, out Image.Format format, out Image.Filter filter)
        {
            // The same size as RawPath's render target, so that both paths fill a picture of equal
            // area.
            width = PictureWidth;
            height = PictureHeight;
            format = Image.Format.ARGB32;
            filter = Image.Filter.Point;
        }

        private bool DrawQuads(Graphics g, Offscreen target)
        {
            g.GLClear(true, true, true, Graphics.BLACK);
            MeshManager layer = g.GetCurrentMeshManager();
            for (int q = 0; q < QuadCount; q++)
            {
                // Stays inside the loop although the image is the same for all quads: moving it
                // out would drop 500 lookups a frame from the figure.
                Material material = cache.GetMaterial(g, image, null, false);
                (float x, float y, float u0, float v0) = quads.At(q, drift);
                layer.GetMeshBuilder(material).AddQuad(x, y + QuadSize, x + QuadSize, y, u0, v0, 0.25f, 0.25f, Vector4.One);
            }

            return true;
        }

        public void Frame(int frame)
        {
            // Set before the late-frame handling and the camera pass, because DrawQuads reads the
            // field; set after them, the picture would show the previous frame's positions.
            drift = Placement.Drift(frame);
            offscreen.HandleLateFrame();
            BeginFrame(device);
            engine.Scene.Cameras.RenderAll(device);
            DrawPicture(device, (IRenderTarget)offscreen.Image!.GetImage()!, quad);
        }
    }

    private sealed class RawPath
    {
        private readonly RaylibRenderDevice device;
        private readonly ITexture texture;
        private readonly Placement quads;
        private readonly IRenderTarget target;
        /// <summary>
        /// Six vertices a quad: quad 499 fills 2,994 to 2,999 of 3,000. The array is kept between
        /// frames, so its allocation does not count against the raw path.
        /// </summary>
        private readonly Vertex[] vertices = new Vertex[QuadCount * 6];
        private readonly Vertex[] quad = new Vertex[6];

        public RawPath(RaylibRenderDevice device, ITexture texture, Placement quads)
        {
            this.device = device;
            this.texture = texture;
            this.quads = quads;
            target = device.CreateRenderTarget(PictureWidth, PictureHeight);
        }

        public void Frame(int frame)
        {
            BeginFrame(device);
            device.SetTarget(target);
            device.State = RenderState.Default;
            device.Clear(ClearFlags.All, Color32.Black);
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
                vertices[v + 3] = vertices[v];
                vertices[v + 4] = vertices[v + 2];
                vertices[v + 5] = new Vertex(x, y, 0, u0, v0, white);
            }

            device.DrawTriangles(vertices, texture);
            // Leaves the render target before DrawPicture, which samples that target's texture and
            // sizes its projection by the device's current target.
            device.SetTarget(null);
            DrawPicture(device, target, quad);
        }
    }
}
