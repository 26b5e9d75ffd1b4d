/*
 * Opens a raylib window and measures what the image residency bookkeeping costs on top of plain
 * quad drawing. Run reads the frame count, checks for a display, then builds the textures, images
 * and positions once. The local Draw function renders one frame from them, and FrameTimer calls it
 * with the bookkeeping on and off. A last loop repeats the bookkeeping without drawing, to give
 * its cost in microseconds. Both paths go through the static Config.checkCount_ and the static
 * Image.SourceImages list, so the last loop starts from the state the drawn frames left behind.
 */
using System.Diagnostics;
using System.Globalization;
using DuvizUrurary.Util;
using Engine.Desktop;
using Engine.Desktop.Rendering;
using Engine.Rendering;
using Raylib_cs;
using Image = DuvizUrurary.Graphics.Image;

namespace Bench;

/// <summary>
/// 2,000 images of their own 8×8 textures drawn as 2,000 quads a frame through the engine layer in a 480×560
/// window, once with the framework's residency work (CheckUse and the use mark of every drawn image, then the expiry
/// pass over a 2,000-image source list) and once as raw drawing alone, in alternating rounds of one run. Prints
/// frames per second, the share of extra time and the managed bytes allocated per frame.
/// </summary>
internal static class ImageResidencyBench
{
    private const int Width = 480;
    private const int Height = 560;
    private const int ImageCount = 2_000;
    private const int Side = 8;

    /// <summary>
    /// Returns 0 after a full run, 1 when there is no usable display or window, and 2 for bad
    /// arguments.
    /// </summary>
    public static int Run(string[] args)
    {
        int frames = 600;
        // Only exactly "--frames N" with N above zero changes the default of 600. An N of 0, or
        // text that is not a number, falls through to the usage message.
        if (args.Length == 2 && args[0] == "--frames"
            && int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0)
        {
            frames = n;
        }
        else if (args.Length != 0)
        {
            Console.Error.WriteLine("usage: images [--frames N]");
            return 2;
        }

        string? problem = DisplayCheck.Problem();
        if (problem != null)
        {
            Console.Error.WriteLine(problem);
            return 1;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "image residency bench");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("the window could not be opened");
            return 1;
        }

        // A target of 0 lifts raylib's frame cap, which would otherwise hide the difference
        // between the two variants.
        Raylib.SetTargetFPS(0);
        try
        {
            // Declared inside the try so that the device is disposed before the finally block
            // closes the window and its graphics context.
            using var device = new RaylibRenderDevice();
            // The fixed seed gives the same pixels and positions on every run.
            var random = new Random(12345);
            var images = new Image[ImageCount];
            var textures = new ITexture[ImageCount];
            var x = new float[ImageCount];
            var y = new float[ImageCount];
            byte[] pixels = new byte[Side * Side * 4];
            for (int i = 0; i < ImageCount; i++)
            {
                random.NextBytes(pixels);
                textures[i] = device.CreateTexture(Side, Side, pixels);
                images[i] = new Image(textures[i]);

                // Enrolled with a validity that never runs out: every image stays on the source list.
                images[i].SetExpiration(true, int.MaxValue);
                x[i] = random.Next(Width - Side);
                y[i] = random.Next(Height - Side);
            }

            Console.WriteLine($"source list: {Image.SourceImages.Count:N0} images");
            var vertices = new Vertex[6];
            void Draw(int frame, bool residency)
            {
                Raylib.BeginDrawing();
                device.BeginFrame(Width, Height);
                device.Clear(ClearFlags.All, Color32.Black);
                if (residency)
                {
                    // The counter moves once per frame, before any image is checked or marked. The
                    // modulo keeps it from overflowing into negatives: after int.MaxValue - 1 it
                    // returns to 0.
                    Config.checkCount_ = (Config.checkCount_ + 1) % int.MaxValue;
                }

                var white = new Color32(255, 255, 255, 255);
                for (int i = 0; i < ImageCount; i++)
                {
                    if (residency)
                    {
                        images[i].CheckUse();
                        images[i].MarkUsed();
                    }

                    float px = x[i] + (frame % 16);
                    float py = y[i];
                    // Two triangles, corners 0-1-2 and 0-2-5, share a diagonal. The array is
                    // refilled for each quad, so drawing needs no new one.
                    vertices[0] = new Vertex(px, py, 0, 0, 0, white);
                    vertices[1] = new Vertex(px + Side, py, 0, 1, 0, white);
                    vertices[2] = new Vertex(px + Side, py + Side, 0, 1, 1, white);
                    vertices[3] = vertices[0];
                    vertices[4] = vertices[2];
                    vertices[5] = new Vertex(px, py + Side, 0, 0, 1, white);
                    device.DrawTriangles(vertices, textures[i]);
                }

                device.PresentFrame();
                Raylib.EndDrawing();
                if (residency)
                {
                    // Runs after the loop, once every image has been marked for this frame.
                    Image.UnuseExpirationImages();
                }
            }

            // Results come back in argument order: index 0 is with residency, index 1 is raw.
            FrameRate[] rates = FrameTimer.Measure(frames, f => Draw(f, true), f => Draw(f, false));
            (double fpsWith, double bytesWith, double fpsRaw, double bytesRaw) =
                (rates[0].Fps, rates[0].BytesPerFrame, rates[1].Fps, rates[1].BytesPerFrame);
            Console.WriteLine($"{ImageCount:N0} images of {Side}x{Side} drawn as quads, {frames} frames each");
            Console.WriteLine($"with residency: {fpsWith,7:F1} frames/s, {bytesWith:F0} bytes allocated a frame");
            Console.WriteLine($"raw drawing:    {fpsRaw,7:F1} frames/s, {bytesRaw:F0} bytes allocated a frame");
            // Compares frame times, not rates: 1000 raw against 800 frames/s gives 25%, not 20%.
            Console.WriteLine($"extra time: {((fpsRaw / fpsWith) - 1) * 100:F1}%");

            // The residency work alone, without drawing: what it adds to a frame on this machine.
            const int Passes = 2_000;
            long before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (int p = 0; p < Passes; p++)
            {
                Config.checkCount_ = (Config.checkCount_ + 1) % int.MaxValue;
                foreach (Image image in images)
                {
                    image.CheckUse();
                    image.MarkUsed();
                }

                Image.UnuseExpirationImages();
            }

            watch.Stop();
            // Milliseconds become microseconds per pass: 50 ms over 2,000 passes prints 25.0.
            Console.WriteLine($"residency work alone: {watch.Elapsed.TotalMilliseconds * 1000 / Passes:F1} µs a frame, "
                + $"{(double)(GC.GetAllocatedBytesForCurrentThread() - before) / Passes:F0} bytes allocated a frame; "
                + $"raw frame {1_000_000 / fpsRaw:F0} µs");
            Console.WriteLine($"still listed after the run: {Image.SourceImages.Count:N0}");
        }
        finally
        {
            Raylib.CloseWindow();
        }

        return 0;
    }
}
