/*
 * Measures the same scene drawn in three ways: Run gives FrameTimer.Measure three per-frame
 * delegates, and each one draws a complete frame from BeginFrame to EndFrame. Two of them go
 * through ContextFrame and differ only in its batch flag, while RawPath builds the vertices of
 * each shape itself. All three read one Scene, filled once before timing, and shift it by an
 * amount taken from the frame number alone, so equal frame numbers give equal positions. The
 * results come back in the order of the delegates, so the last one is the divisor for both
 * percentages.
 */
using DuvizUrurary.Graphics;
using Engine.Desktop.Rendering;
using Engine.Rendering;
using Raylib_cs;

namespace Bench;

/// <summary>
/// 2,000 filled rectangles and 500 slanted lines a frame through the screen drawing context in a 480×560 window,
/// once drawn at once (immediate drawing) and once inside one batch, against the same quads handed to the engine
/// layer's <see cref="IRenderDevice.DrawTriangles"/> one shape at a time, in alternating rounds of one run. Prints
/// frames per second, the ratio to the raw frame rate and the managed bytes allocated per frame.
/// </summary>
internal static class ShapesBench
{
    private const int Width = 480;
    private const int Height = 560;
    private const int RectCount = 2_000;
    private const int LineCount = 500;

    public static int Run(string[] args) => BenchWindow.Run(args, "shapes", Width, Height, "shapes bench", frames =>
    {
        DuvizUrurary.Util.Config.PRINT = false;
        DuvizUrurary.Util.Config.COUNT_ENABLE = false;
        using var device = new RaylibRenderDevice();
        var scene = new Scene();
        BeginFrame(device);
        var g = new Graphics(new PartialEngine(device));
        EndFrame(device);
        Action<int> immediate = f => ContextFrame(device, g, scene, f, batch: false);
        Action<int> batched = f => ContextFrame(device, g, scene, f, batch: true);
        var raw = new RawPath(device, scene);
        FrameRate[] results = FrameTimer.Measure(frames, immediate, batched, raw.Frame);
        Console.WriteLine($"{RectCount:N0} FillRect and {LineCount:N0} DrawLine a frame, {Width}x{Height} window, {frames} frames each");
        Console.WriteLine($"immediate:          {results[0]}  {results[0].Fps / results[2].Fps * 100:F0}% of raw");
        Console.WriteLine($"one batch:          {results[1]}  {results[1].Fps / results[2].Fps * 100:F0}% of raw");
        Console.WriteLine($"raw DrawTriangles:  {results[2]}");
    });

    private static void ContextFrame(RaylibRenderDevice device, Graphics g, Scene scene, int frame, bool batch)
    {
        BeginFrame(device);
        g.Init(null, null, null);
        g.ResetRender();
        if (batch)
        {
            g.BeginGLRender(true);
        }

        // The shift runs from 0 to 31 and starts over, so frame 33 draws at 1. Scene leaves room
        // for it: x is at most 415, and 415 + 31 + 30 puts the far end of a line at 476, inside
        // the 480 wide window.
        float drift = frame % 32;
        for (int i = 0; i < RectCount; i++)
        {
            g.FillRect(scene.X[i] + drift, scene.Y[i], 12, 12, scene.Color[i]);
        }

        // Lines reuse the first LineCount points and colours of the rectangles, so LineCount must
        // not exceed RectCount.
        for (int i = 0; i < LineCount; i++)
        {
            g.DrawLine(scene.X[i] + drift, scene.Y[i], scene.X[i] + 30 + drift, scene.Y[i] + 17, 2, scene.Color[i]);
        }

        if (batch)
        {
            g.EndGLRender(true);
        }

        EndFrame(device);
    }

    private static void BeginFrame(RaylibRenderDevice device)
    {
        Raylib.BeginDrawing();
        device.BeginFrame(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        device.Clear(ClearFlags.All, Color32.Black);
    }

    private static void EndFrame(RaylibRenderDevice device)
    {
        // Closes in the reverse order of BeginFrame: EndDrawing swaps the buffers, so the device
        // has to finish its frame first.
        device.PresentFrame();
        Raylib.EndDrawing();
    }

    private sealed class Scene
    {
        public Scene()
        {
            var random = new Random(12345);
            X = new float[RectCount];
            Y = new float[RectCount];
            Color = new int[RectCount];
            for (int i = 0; i < RectCount; i++)
            {
                X[i] = random.Next(Width - 64);
                Y[i] = random.Next(Height - 32);
                // The high byte makes each colour opaque; unchecked is needed because the constant
                // 0xFF000000 does not fit an int.
                Color[i] = unchecked((int)0xFF000000) | random.Next(0x1000000);
            }
        }

        public float[] X { get; }

        public float[] Y { get; }

        public int[] Color { get; }
    }

    /// <summary>The same quads, one engine-layer draw call per shape, as immediate drawing makes them.</summary>
    private sealed class RawPath(RaylibRenderDevice device, Scene scene)
    {
        private readonly Vertex[] quad = new Vertex[6];

        public void Frame(int frame)
        {
            BeginFrame(device);
            float drift = frame % 32;
            for (int i = 0; i < RectCount; i++)
            {
                float x = scene.X[i] + drift;
                // Vertices here count y upwards, so the scene's y is flipped: 100 becomes 460, and
                // the rectangle reaches down to 448.
                float y = Height - scene.Y[i];
                Quad(x, y, x + 12, y, x + 12, y - 12, x, y - 12, Color32.FromArgb(scene.Color[i]));
            }

            for (int i = 0; i < LineCount; i++)
            {
                float x = scene.X[i] + drift;
                float y = Height - scene.Y[i];
                // The offset (1, 2) is nearly at right angles to the direction (30, -17) and about
                // 2.2 long, which stands for the line width of 2.
                Quad(x, y, x + 30, y - 17, x + 31, y - 15, x + 1, y + 2, Color32.FromArgb(scene.Color[i]));
            }

            EndFrame(device);
        }

        private void Quad(float x0, float y0, float x1, float y1, float x2, float y2, float x3, float y3, Color32 c)
        {
            // Corners must come in order around the outline: the two triangles 0-1-2 and 0-2-3
            // share the diagonal from corner 0 to corner 2.
            quad[0] = new Vertex(x0, y0, 0, 0, 0, c);
            quad[1] = new Vertex(x1, y1, 0, 0, 0, c);
            quad[2] = new Vertex(x2, y2, 0, 0, 0, c);
            quad[3] = quad[0];
            quad[4] = quad[2];
            quad[5] = new Vertex(x3, y3, 0, 0, 0, c);
            device.DrawTriangles(quad);
        }
    }
}
