/*
 * Draws one field of textured quads along two paths and compares their speed. Run builds one pixel
 * array and one Placement, hands both to EnginePath and RawPath, and passes their Frame methods to
 * FrameTimer. Each path derives its geometry from the shared Placement and the frame number, so
 * equal frame numbers give equal quads. After the timing, both redraw frame 0 with capture on and
 * count the pixels that are not black, which shows whether they did the same work.
 */
using Engine.Desktop.Rendering;
using Engine.Rendering;
using Raylib_cs;

namespace Bench;

/// <summary>
/// 5,000 textured 16×16 quads a frame from one 64×64 texture in a 480×560 window, drawn once through the
/// engine layer (<see cref="RaylibRenderDevice"/>: BeginFrame, DrawTriangles, PresentFrame) and once with
/// raw rlgl calls, in the same run. Prints frames per second and managed bytes allocated per frame.
/// </summary>
internal static unsafe class QuadsBench
{
    private const int Width = 480;
    private const int Height = 560;
    private const int QuadCount = 5_000;
    private const int QuadSize = 16;
    private const int TextureSize = 64;

    public static int Run(string[] args) => BenchWindow.Run(args, "quads", Width, Height, "quads bench", frames =>
    {
        byte[] pixels = CheckerTexture.Pixels(TextureSize, QuadSize);
        var quads = new Placement(QuadCount, Width, Height, QuadSize);
        // The using declaration lasts to the end of the lambda, so the device is disposed only
        // after the finally block has unloaded the raw path's texture.
        using var device = new RaylibRenderDevice();
        var engine = new EnginePath(device, pixels, quads);
        var raw = new RawPath(pixels, quads);
        try
        {
            // The rates come back in the order of the delegates: index 0 is the engine path, index
            // 1 the raw path.
            FrameRate[] rates = FrameTimer.Measure(frames, engine.Frame, raw.Frame);
            (FrameRate engineResult, FrameRate rawResult) = (rates[0], rates[1]);
            Console.WriteLine($"{QuadCount:N0} textured {QuadSize}x{QuadSize} quads a frame, {Width}x{Height} window, {frames} frames each");
            Console.WriteLine($"engine (RaylibRenderDevice): {engineResult}");
            Console.WriteLine($"raw rlgl:                    {rawResult}");
            // The ratio is of frame rates, so higher is better for the engine: 450 against 500
            // frames per second prints 90%.
            Console.WriteLine($"engine / raw: {engineResult.Fps / rawResult.Fps * 100:F0}%");

            // Both paths must cover the same pixels, or the comparison means nothing.
            int engineCovered = engine.Capture(0);
            int rawCovered = raw.Capture(0);
            Console.WriteLine($"pixels covered in one frame: engine {engineCovered:N0}, raw {rawCovered:N0}");
        }
        finally
        {
            raw.Dispose();
        }
    });

    private sealed class EnginePath(RaylibRenderDevice device, byte[] pixels, Placement quads)
    {
        private readonly ITexture texture = device.CreateTexture(TextureSize, TextureSize, pixels);
        /// <summary>
        /// Six vertices a quad, 30,000 in all, in one array that every frame refills, so no vertex
        /// array is allocated while frames are timed.
        /// </summary>
        private readonly Vertex[] vertices = new Vertex[QuadCount * 6];

        public void Frame(int frame) => Draw(frame, capture: false);

        /// <summary>One frame, counting the pixels it covers.</summary>
        public int Capture(int frame)
        {
            Draw(frame, capture: true);
            return Covered;
        }

        /// <summary>Pixels the last captured frame covered.</summary>
        public int Covered { get; private set; }

        private void Draw(int frame, bool capture)
        {
            float drift = Placement.Drift(frame);
            var white = new Color32(255, 255, 255, 255);
            for (int q = 0; q < QuadCount; q++)
            {
                (float x, float y, float u0, float v0) = quads.At(q, drift);
                float u1 = u0 + Placement.TileUv;
                float v1 = v0 + Placement.TileUv;
                // Quad q owns slots q * 6 to q * 6 + 5; quad 2 fills 12 to 17.
                int v = q * 6;
                // Two triangles split the quad along the diagonal from top left to bottom right.
                // The corners run clockwise on screen, the opposite of RawPath's order, but the
                // split is the same.
                vertices[v] = new Vertex(x, y, 0, u0, v0, white);
                vertices[v + 1] = new Vertex(x + QuadSize, y, 0, u1, v0, white);
                vertices[v + 2] = new Vertex(x + QuadSize, y + QuadSize, 0, u1, v1, white);
                // The two corners on the diagonal are copied from slots v and v + 2, which must
                // therefore be filled first.
                vertices[v + 3] = vertices[v];
                vertices[v + 4] = vertices[v + 2];
                vertices[v + 5] = new Vertex(x, y + QuadSize, 0, u0, v1, white);
            }

            Raylib.BeginDrawing();
            device.BeginFrame(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            device.Clear(ClearFlags.All, Color32.Black);
            device.DrawTriangles(vertices, texture);
            if (capture)
            {
                // The read-back comes after the draw and before PresentFrame. It runs only for a
                // capture, so its buffer and the count do not weigh on the timed frames.
                byte[] frameRgba = device.CaptureFrame().Pixels;
                int covered = 0;
                for (int i = 0; i < frameRgba.Length; i += 4)
                {
                    // Four bytes make a pixel, and the fourth, alpha, is ignored. A pixel counts
                    // as covered when any of the other three is not zero, so the black background
                    // adds nothing.
                    covered += frameRgba[i] != 0 || frameRgba[i + 1] != 0 || frameRgba[i + 2] != 0 ? 1 : 0;
                }

                Covered = covered;
            }

            device.PresentFrame();
            Raylib.EndDrawing();
        }
    }

    private sealed class RawPath : IDisposable
    {
        private readonly uint texture;
        private readonly Placement quads;

        public RawPath(byte[] pixels, Placement quads)
        {
            this.quads = quads;
            // Pins the managed array so that the garbage collector cannot move it while native
            // code reads it. The pointer carries no length: the array must hold 64 × 64 × 4 =
            // 16,384 bytes.
            fixed (byte* p = pixels)
            {
                texture = Rlgl.LoadTexture(p, TextureSize, TextureSize, PixelFormat.UncompressedR8G8B8A8, 1);
            }
        }

        public void Frame(int frame) => Draw(frame, capture: false);

        /// <summary>One frame, counting the pixels it covers.</summary>
        public int Capture(int frame)
        {
            Draw(frame, capture: true);
            return Covered;
        }

        private void Draw(int frame, bool capture)
        {
            float drift = Placement.Drift(frame);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Rlgl.SetTexture(texture);
            Rlgl.Begin(DrawMode.Triangles);
            for (int q = 0; q < QuadCount; q++)
            {
                (float x, float y, float u0, float v0) = quads.At(q, drift);
                float u1 = u0 + Placement.TileUv;
                float v1 = v0 + Placement.TileUv;
                // Counter-clockwise on screen with raylib's y-down projection, so that its culling keeps them.
                Rlgl.Color4ub(255, 255, 255, 255);
                // rlgl records a vertex with the colour and texture coordinate current at that
                // moment, so each TexCoord2f must come before its Vertex2f. The colour set once
                // above holds for all six vertices.
                Rlgl.TexCoord2f(u0, v0);
                Rlgl.Vertex2f(x, y);
                Rlgl.TexCoord2f(u0, v1);
                Rlgl.Vertex2f(x, y + QuadSize);
                Rlgl.TexCoord2f(u1, v1);
                Rlgl.Vertex2f(x + QuadSize, y + QuadSize);
                Rlgl.TexCoord2f(u0, v0);
                Rlgl.Vertex2f(x, y);
                Rlgl.TexCoord2f(u1, v1);
                Rlgl.Vertex2f(x + QuadSize, y + QuadSize);
                Rlgl.TexCoord2f(u1, v0);
                Rlgl.Vertex2f(x + QuadSize, y);
            }

            Rlgl.End();
            Rlgl.SetTexture(0);
            if (capture)
            {
                // rlgl queues vertices until a batch is flushed. Without this flush the screen
                // would be read before the queued quads were drawn, and the count would come out
                // too low.
                Rlgl.DrawRenderBatchActive();
                Image screen = Raylib.LoadImageFromScreen();
                // The image and its colour array are both native memory that the garbage collector
                // does not manage, hence the two unload calls after the count.
                Color* colors = Raylib.LoadImageColors(screen);
                int covered = 0;
                for (int i = 0; i < screen.Width * screen.Height; i++)
                {
                    // The same test as in EnginePath, so the two counts can be compared directly.
                    covered += colors[i].R != 0 || colors[i].G != 0 || colors[i].B != 0 ? 1 : 0;
                }

                Raylib.UnloadImageColors(colors);
                Raylib.UnloadImage(screen);
                Covered = covered;
            }

            Raylib.EndDrawing();
        }

        /// <summary>Pixels the last captured frame covered.</summary>
        public int Covered { get; private set; }

        /// <summary>
        /// Unloading needs the window's graphics context, so this must run before the window
        /// closes; Run calls it inside the window callback.
        /// </summary>
        public void Dispose() => Rlgl.UnloadTexture(texture);
    }
}
