/*
 * Runs one small scene twice, first in a real desktop window and then on the headless host, and
 * compares the two. AtlasSceneApplication does its work in the first repaint: it packs the images,
 * draws the atlas as a quad, reads the pixels back and asks for a screenshot, leaving the results
 * in its properties. The test reads them once the window's thread has ended or the host has run
 * its frames. AssertScene checks places and pixels of either run, and the atlas bytes and recorded
 * submissions must then be equal.
 */
using DuvizUrurary;
using DuvizUrurary.App;
using DuvizUrurary.Graphics;
using DuvizUrurary.Util;
using Engine.Desktop;
using Engine.Desktop.Tests.Platform;
using Engine.Media;
using Engine.Rendering;
using TestSupport;

namespace Desktop.Tests;

/// <summary>
/// An atlas of three images (a fourth packed and taken out again) drawn as one textured quad through the engine
/// layer in the window, read back and captured as a screenshot; the same scene without a window records the same
/// submissions and texture pixels.
/// </summary>
[Trait("Category", "Window")]
public sealed class AtlasSceneWindowTests : IDisposable
{
    /// <summary>
    /// Edge of the atlas, of the drawn quad and of the area read back; because they are equal,
    /// atlas pixels and screen pixels correspond one to one.
    /// </summary>
    private const int Side = 64;

    public AtlasSceneWindowTests() => FrameworkState.ResetAll();

    public void Dispose()
    {
        FrameworkState.ResetAll();
        GC.SuppressFinalize(this);
    }

    [WindowFact]
    public void The_atlas_draws_its_images_at_their_regions_and_the_screenshot_is_that_frame()
    {
        string home = Directory.CreateTempSubdirectory("fightingclub-atlas-").FullName;
        try
        {
            Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
            var app = new AtlasSceneApplication();
            var counted = new CountingComponent(app, 4);
            var failures = new List<Exception>();
            // The random part keeps XTool.FindWindow from picking a window of another run.
            string title = "atlas scene " + Guid.NewGuid().ToString("N")[..8];
            Thread main = DesktopWindow.Start(
                () => DesktopHost.Run(counted, DesktopWindow.Options(title, home, 240, 280)), failures);
            Assert.True(counted.FramesReached.Wait(DesktopWindow.Patience), $"four frames did not run: {string.Join("\n", failures)}");
            XTool.RequestClose(XTool.FindWindow(title));
            Assert.True(main.Join(DesktopWindow.Patience), "the window did not close");
            Assert.Empty(failures);
            // The application catches what its repaint throws, so a failed packing step shows up
            // here and not in failures.
            Assert.Null(app.Failure);

            AssertScene(app);
            Assert.True(File.Exists(app.ShotPath), app.ShotPath);
            ImageData shot = new RaylibImageCodec().Decode(File.ReadAllBytes(app.ShotPath!));
            for (int y = 0; y < Side; y++)
            {
                for (int x = 0; x < Side; x++)
                {
                    // Four bytes per pixel: x 3, y 2 starts at (2 * 64 + 3) * 4 = 524. Alpha is
                    // replaced by 255, so the screenshot must be opaque and match the read-back in
                    // its colours.
                    int i = ((y * Side) + x) * 4;
                    var read = new Color32(app.ReadBack![i], app.ReadBack[i + 1], app.ReadBack[i + 2], 255);
                    Assert.Equal(read, shot.GetPixel(x, y));
                }
            }

            FrameworkState.ResetAll();
            var headless = new AtlasSceneApplication();
            using (var host = new TestHost(headless))
            {
                host.RunFramesUntil(() => headless.Drawn > 0);
                host.RunFrames(1);
                Assert.Null(headless.Failure);
                Assert.True(File.Exists(headless.ShotPath), headless.ShotPath);
            }
            AssertScene(headless, rasterized: false);
            Assert.Equal(app.AtlasPixels, headless.AtlasPixels);
            Assert.Equal(app.Submissions, headless.Submissions);
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    private static void AssertScene(AtlasSceneApplication scene, bool rasterized = true)
    {
        // The images stand side by side with a gap of one pixel: 16 + 1 = 17, then 17 + 16 + 1 =
        // 34. The next place, 34 + 8 + 1 = 43, belonged to the image taken out again, hence the
        // columns 43 to 50 checked below.
        Assert.Equal([(0, 0), (17, 0), (34, 0)], scene.Places!);
        Assert.Single(scene.Submissions!, s => s.StartsWith(nameof(RenderCommandKind.Triangles), StringComparison.Ordinal));
        byte[] atlas = scene.AtlasPixels!;
        byte[] read = scene.ReadBack!;
        // Texture and read-back rows count from the bottom: atlas row y from the top is row Side - 1 - y.
        Color32 At(byte[] p, int x, int yTop)
        {
            // Pixel (15, 15) counted from the top lies in row 64 - 1 - 15 = 48, so its bytes start
            // at (48 * 64 + 15) * 4 = 12348.
            int i = ((((Side - 1 - yTop) * Side) + x) * 4);
            return new Color32(p[i], p[i + 1], p[i + 2], p[i + 3]);
        }
        // The bottom right pixel of each image is taken, so a region that is one pixel short or
        // shifted to the left would show.
        Assert.Equal(Color32.Red, At(atlas, 15, 15));
        Assert.Equal(Color32.Green, At(atlas, 17 + 15, 7));
        Assert.Equal(Color32.Blue, At(atlas, 34 + 7, 7));
        for (int y = 0; y < 8; y++)
        {
            for (int x = 43; x < 51; x++)
            {
                Assert.Equal(Color32.Transparent, At(atlas, x, y));
                if (rasterized)
                {
                    // The texels here are transparent, so the black of the clear must show through
                    // the quad.
                    Assert.Equal(Color32.Black, At(read, x, y));
                }
            }
        }
        if (!rasterized)
        {
            // The headless device records what it is given and draws no pixels.
            return;
        }
        Assert.Equal(Color32.Red, At(read, 15, 15));
        Assert.Equal(Color32.Green, At(read, 17 + 15, 7));
        Assert.Equal(Color32.Blue, At(read, 34 + 7, 7));
    }

    /// <summary>An application that, in its first repaint, packs the atlas, draws it, reads it back and asks for a screenshot.</summary>
    private sealed class AtlasSceneApplication : IApplication
    {
        private readonly DuvizUrurary.Form.FormManagerBase forms_ = new();

        public AtlasSceneApplication()
        {
            Init(this);
            forms_.Push(new DuvizUrurary.Form.FormBase());
        }

        public int Drawn { get; private set; }

        public Exception? Failure { get; private set; }

        public (int X, int Y)[]? Places { get; private set; }

        /// <summary>
        /// Bottom row first, four bytes per pixel; null until the first repaint has got that far,
        /// as with the other results.
        /// </summary>
        public byte[]? ReadBack { get; private set; }

        public byte[]? AtlasPixels { get; private set; }

        public string[]? Submissions { get; private set; }

        public string? ShotPath { get; private set; }

        public override DuvizUrurary.Form.FormManagerBase? GetFormManager() => forms_;

        protected override Type? FindConfigType() => null;

        // The desktop edition's 3-second splash would hold the drawing back past the four frames.
        protected override void OnStart() => Splash = null;

        protected override void OnUpdate() => forms_.Execute();

        protected override void OnDraw()
        {
            // The count goes up before any drawing, so later repaints return at once and the
            // results stay those of the first, even when it threw.
            if (Drawn++ > 0)
            {
                return;
            }
            try
            {
                Draw();
            }
            catch (Exception e)
            {
                // Kept for the test to assert on, so that the frame loop can go on to the count
                // the test waits for.
                Failure = e;
            }
        }

        private void Draw()
        {
            ImageAtlasManager manager = ImageAtlasManager.GetInstance();
            manager.CreateImageAtlas(0, Side, Side, Image.Format.ARGB32, Image.Filter.Point);
            Image[] images = [Solid(16, 16, Color32.Red), Solid(16, 8, Color32.Green), Solid(8, 8, Color32.Blue)];
            foreach (Image image in images)
            {
                Assert.Equal(Image.Result.Success, manager.ImageToAtlas(0, image));
            }
            Image removed = Solid(8, 8, Color32.White);
            manager.ImageToAtlas(0, removed);
            manager.RemoveAtlas(removed);
            // Read after the removal, so the check of the places also shows that taking one image
            // out leaves the others where they were.
            Places = [.. images.Select(i => (i.atlasRegion_!.X, i.atlasRegion_.Y))];

            ITexture texture = manager.GetAtlas(0)!.GetImage()!.GetTexture2D()!;
            var device = new RecordingRenderDevice(Engine!.Renderer);
            // One unit per target pixel, so the quad of Side units covers Side pixels and no texel
            // is stretched.
            device.SetProjection(IRenderDevice.Ortho(device.TargetWidth, device.TargetHeight));
            device.State = RenderState.Default;
            device.Clear(ClearFlags.All, Color32.Black);
            var a = new Vertex(0, 0, 0, 0, 0, Color32.White);
            var b = new Vertex(Side, 0, 0, 1, 0, Color32.White);
            var c = new Vertex(Side, Side, 0, 1, 1, Color32.White);
            var d = new Vertex(0, Side, 0, 0, 1, Color32.White);
            // Two triangles that share the diagonal from a to c make up the square.
            device.DrawTriangles([a, b, c, a, c, d], texture);
            ReadBack = new byte[Side * Side * 4];
            // Read within the same repaint, before later drawing can cover the quad.
            device.ReadPixels(new RectInt(0, 0, Side, Side), ReadBack);
            AtlasPixels = new byte[Side * Side * 4];
            texture.GetPixels(new RectInt(0, 0, Side, Side), AtlasPixels);
            Submissions = [.. device.Commands.Select(Describe)];

            EngineUtil.CaptureScreenshot("shots/atlas.png");
            ShotPath = Path.Combine(Engine.Folders.PersistentDataPath, "shots", "atlas.png");
        }

        /// <summary>
        /// Flattens a command to text, so that the commands of the two runs compare by value; one
        /// without vertices simply ends after its clear colour.
        /// </summary>
        private static string Describe(RenderCommand c) =>
            $"{c.Kind} {c.TextureIndex} {c.TextureWidth}x{c.TextureHeight} {c.VertexCount} {c.State} {c.ClearColor} "
            + string.Join(";", c.Vertices ?? []);

        /// <summary>
        /// The whole image has a single colour, so one sampled pixel tells which image lies there.
        /// </summary>
        private static Image Solid(int width, int height, Color32 color)
        {
            Image image = Image.CreateImage(width, height, Image.Format.ARGB32, Image.Filter.Point);
            image.Clear(color.ToArgb());
            return image;
        }
    }
}
