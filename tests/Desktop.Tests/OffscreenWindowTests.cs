/*
 * Checks pixels that the offscreen code produced, in a real desktop window run on its own thread.
 * The test method starts OffscreenApplication, waits for eight frames, closes the window and joins
 * the thread before it reads anything the application recorded. Inside the window, the first
 * update builds the grid, the rendered image and the blurred edge, and later updates advance the
 * scroll by one. Each repaint reads pixels back into Frames and BlurRow. The Assert helpers then
 * recompute the expected colours from the same constants the drawing used, so a change to a size
 * or position must keep both sides in step.
 */
using DuvizUrurary;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Graphics;
using DuvizUrurary.Util;
using Engine.Desktop;
using Engine.Desktop.Tests.Platform;
using Engine.Rendering;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Desktop.Tests;

/// <summary>
/// Offscreens through the desktop backend: a UI component whose offscreen keeps a grid of tiles in its static layer
/// and scrolls a marker in its dynamic layer, its picture drawn on the screen and read back at consecutive frames; a
/// blurred sharp edge; a drawing rendered once into an image.
/// </summary>
[Trait("Category", "Window")]
public sealed class OffscreenWindowTests : IDisposable
{
    private const int PictureWidth = 64;
    private const int PictureHeight = 32;
    /// <summary>
    /// The 64 by 32 picture holds four tiles across and two down. Marker divides the width as well,
    /// so the marker wraps without being cut at the right edge.
    /// </summary>
    private const int Tile = 16;
    private const int Marker = 4;

    /// <summary>
    /// Each channel is either 0 or 255, and the picture checks compare these colours exactly, with
    /// no tolerance.
    /// </summary>
    private static readonly Color32 TileA = new(255, 0, 0, 255);
    private static readonly Color32 TileB = new(0, 0, 255, 255);
    private static readonly Color32 MarkerColor = new(0, 255, 0, 255);

    /// <summary>
    /// Framework state outlives a single test, so it is reset both before and after this one.
    /// </summary>
    public OffscreenWindowTests() => FrameworkState.ResetAll();

    public void Dispose()
    {
        FrameworkState.ResetAll();
        GC.SuppressFinalize(this);
    }

    [WindowFact]
    public void The_composed_pictures_come_back_from_the_gpu_as_drawn()
    {
        string home = Directory.CreateTempSubdirectory("fightingclub-offscreen-").FullName;
        try
        {
            Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
            var app = new OffscreenApplication();
            var counted = new CountingComponent(app, 8);
            var failures = new List<Exception>();
            // The window is looked up by its title, so the random suffix keeps the search from
            // matching another run's window.
            string title = "offscreens " + Guid.NewGuid().ToString("N")[..8];
            Thread main = DesktopWindow.Start(
                () => DesktopHost.Run(counted, DesktopWindow.Options(title, home, 240, 280)), failures);
            // A timeout reports the exceptions collected from the window's thread, since nothing
            // thrown there reaches the test by itself.
            Assert.True(counted.FramesReached.Wait(DesktopWindow.Patience), $"eight frames did not run: {string.Join("\n", failures)}");
            XTool.RequestClose(XTool.FindWindow(title));
            // Joining comes before the results are read: until the thread ends, repaints can still
            // add to Frames and replace BlurRow.
            Assert.True(main.Join(DesktopWindow.Patience), "the window did not close");
            Assert.Empty(failures);
            Assert.Null(app.Failure);

            // The kept grid was drawn once; the scrolled marker moved between two consecutive frames.
            Assert.Equal(1, app.Grid!.StaticDraws);
            Assert.True(app.Frames.Count >= 3, $"{app.Frames.Count} pictures");
            (int scrollA, byte[] a) = app.Frames[^2];
            (int scrollB, byte[] b) = app.Frames[^1];
            // Holds only if one update runs between two recorded repaints, as each update after
            // the first adds one to Scroll.
            Assert.Equal(scrollA + 1, scrollB);
            AssertPicture(a, scrollA);
            AssertPicture(b, scrollB);

            AssertGraded(app.BlurRow!);
            AssertRendered(app.Rendered!);
            Assert.Equal(24, Offscreen.GetDepthBits());
            Assert.Equal(GraphicsContext.DepthBits, Offscreen.GetDepthBits());
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    private static Color32 At(byte[] rgba, int width, int x, int row)
    {
        // Four bytes a pixel, rows stored one after another: in a 64 wide picture, x 3 in row 2
        // starts at (2 * 64 + 3) * 4 = 524.
        int i = ((row * width) + x) * 4;
        return new Color32(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    // Read back from the screen's bottom-left corner: drawing row y is screen row PictureHeight - 1 - y.
    private static void AssertPicture(byte[] screen, int scroll)
    {
        // The marker moves 4 pixels a step and wraps after 16: scroll 15 puts it at 60 to 63,
        // scroll 16 back at 0.
        int markerX = scroll * Marker % PictureWidth;
        for (int y = 0; y < PictureHeight; y++)
        {
            for (int x = 0; x < PictureWidth; x++)
            {
                bool marker = x >= markerX && x < markerX + Marker && y < Marker;
                // The marker wins over the tile beneath it. Elsewhere the sum of tile column and
                // tile row picks the colour: pixel (20, 5) is in column 1, row 0, an odd sum, so
                // TileB.
                Color32 expected = marker ? MarkerColor : ((x / Tile) + (y / Tile)) % 2 == 0 ? TileA : TileB;
                Assert.True(expected == At(screen, PictureWidth, x, PictureHeight - 1 - y),
                    $"scroll {scroll}: pixel ({x}, {y}) is {At(screen, PictureWidth, x, PictureHeight - 1 - y)}, expected {expected}");
            }
        }
    }

    // White left of x 32, black right of it: blurred, the edge falls off over several pixels.
    private static void AssertGraded(byte[] row)
    {
        int[] reds = [.. Enumerable.Range(0, 64).Select(x => (int)row[x * 4])];
        // Counts reds from 9 to 246. An unblurred edge has only 255 and 0 and would count none.
        int between = reds.Count(r => r is > 8 and < 247);
        Assert.True(between >= 3, $"the edge is not graded: {string.Join(" ", reds)}");
        for (int x = 1; x < 64; x++)
        {
            // Brightness may only fall from left to right, with two levels allowed for rounding:
            // 120 after 118 passes, 121 fails.
            Assert.True(reds[x] <= reds[x - 1] + 2, $"the edge rises at {x}: {string.Join(" ", reds)}");
        }

        Assert.True(reds[0] > 200 && reds[63] < 55, string.Join(" ", reds));
    }

    // Red over the whole 20 by 10 image with a green 4 by 3 rectangle at (5, 2); image rows count from the bottom.
    private static void AssertRendered(Color32[] pixels)
    {
        for (int y = 0; y < 10; y++)
        {
            for (int x = 0; x < 20; x++)
            {
                // Drawing rows 2 to 4 are green, which the flipped index below looks up in image
                // rows 7 down to 5.
                bool green = x >= 5 && x < 9 && y >= 2 && y < 5;
                Color32 expected = green ? MarkerColor : TileA;
                Assert.True(expected == pixels[((9 - y) * 20) + x], $"image pixel ({x}, {y}) is {pixels[((9 - y) * 20) + x]}");
            }
        }
    }

    /// <summary>A component whose offscreen keeps a grid and scrolls a marker.</summary>
    private sealed class GridComponent : UIComponent
    {
        public GridComponent()
            : base("grid")
        {
            Enable = true;
            BackColor = GraphicsContext.BLACK;
            SetPosition(0, 0, PictureWidth, PictureHeight);
        }

        /// <summary>
        /// Read by OnDynamicRender to place the marker and stored beside each read-back picture, so
        /// the check knows where the marker belongs.
        /// </summary>
        public int Scroll { get; set; }

        /// <summary>
        /// Counts runs of the static layer's drawing. The test expects exactly one over the whole
        /// run, which shows that the grid was kept and not redrawn while the marker scrolled.
        /// </summary>
        public int StaticDraws { get; private set; }

        protected override void OnStaticRender(GraphicsContext g, Offscreen offscreen)
        {
            StaticDraws++;
            for (int ty = 0; ty < PictureHeight / Tile; ty++)
            {
                for (int tx = 0; tx < PictureWidth / Tile; tx++)
                {
                    Color32 c = (tx + ty) % 2 == 0 ? TileA : TileB;
                    g.SetColor(c.R, c.G, c.B);
                    g.FillRect(tx * Tile, ty * Tile, Tile, Tile);
                }
            }
        }

        protected override void OnDynamicRender(GraphicsContext g, Offscreen offscreen)
        {
            // The marker is filled at the origin and moved by this transform alone: at scroll 17
            // the offset is 68 % 64 = 4.
            offscreen.SetDynamicsTransform(Scroll * Marker % PictureWidth, 0, 0, 1, 1);
            // The kept grid stands behind the per-frame layer (mesh depth grows away from the camera), still before the
            // clear, which lies at mesh depth 1499901.
            offscreen.SetStaticsTransform(0, 0, -500, 1, 1);
            g.SetColor(MarkerColor.R, MarkerColor.G, MarkerColor.B);
            g.FillRect(0, 0, Marker, Marker);
        }
    }

    /// <summary>
    /// Its first game step adds the grid component, renders a drawing into an image and starts a blurred offscreen;
    /// each repaint draws the component and its picture at the screen's bottom-left corner and reads it back.
    /// </summary>
    private sealed class OffscreenApplication : IApplication
    {
        private readonly FormManagerBase forms_ = new();
        private Offscreen? blurred_;
        private int steps_;

        public OffscreenApplication()
        {
            Init(this);
            // Step adds the grid to the top form, so a form has to be on the stack before the
            // first update.
            forms_.Push(new FormBase());
        }

        /// <summary>
        /// Keeps the first exception from an update or a repaint. Catching it lets the frames go
        /// on, so the test ends normally and then fails on this value.
        /// </summary>
        public Exception? Failure { get; private set; }

        public GridComponent? Grid { get; private set; }

        public List<(int Scroll, byte[] Pixels)> Frames { get; } = [];

        public byte[]? BlurRow { get; private set; }

        public Color32[]? Rendered { get; private set; }

        public override FormManagerBase? GetFormManager() => forms_;

        protected override Type? FindConfigType() => null;

        protected override void OnStart() => Splash = null;

        protected override void OnUpdate()
        {
            forms_.Execute();
            try
            {
                Step();
            }
            catch (Exception e)
            {
                Failure ??= e;
            }
        }

        private void Step()
        {
            // The counter rises before any work is done, so a setup that throws is not tried again
            // on the next update.
            if (steps_++ == 0)
            {
                Grid = new GridComponent();
                Grid.Offscreen.Enable = true;
                forms_.GetTopForm()!.AddComponent(Grid);
                RenderImage();
                // The 64 by 64 size given here is also assumed by DrawEdge, by the row read back
                // in Draw and by AssertGraded.
                blurred_ = Offscreen.CreateOffscreen(DrawEdge, null,
                    (out int w, out int h, out Image.Format f, out Image.Filter filter) =>
                    {
                        (w, h, f, filter) = (64, 64, Image.Format.ARGB32, Image.Filter.Point);
                    }, 0, 1);
                blurred_.Blur = true;
            }
            else
            {
                Grid!.Scroll++;
            }
        }

        private static bool DrawEdge(GraphicsContext g, Offscreen offscreen)
        {
            g.GLClear(true, true, true, GraphicsContext.BLACK);
            g.SetColor(255, 255, 255);
            // White covers x 0 to 31 at full height and the clear leaves the rest black, so the
            // edge is vertical and rows differ only near the top and bottom.
            g.FillRect(0, 0, 32, 64);
            return true;
        }

        private void RenderImage()
        {
            // AssertRendered repeats this size and both rectangles as literal numbers, so they
            // change together.
            Image image = Image.CreateImage(20, 10, Image.Format.ARGB32, Image.Filter.Point);
            Offscreen.Render(image, (g, o) =>
            {
                g.SetColor(TileA.R, TileA.G, TileA.B);
                g.FillRect(0, 0, 20, 10);
                g.SetColor(MarkerColor.R, MarkerColor.G, MarkerColor.B);
                g.FillRect(5, 2, 4, 3);
                return true;
            });
            Rendered = image.GetNativePixels(0, 0, 20, 10);
        }

        protected override void OnDraw()
        {
            try
            {
                Draw();
            }
            catch (Exception e)
            {
                Failure ??= e;
            }
        }

        private void Draw()
        {
            // Before the first update there is no grid, and without a graphics context there is
            // nothing to paint on; such a repaint records no picture.
            if (Grid == null || Canvas.GetInstance().BeginPaint() is not { } g)
            {
                return;
            }

            try
            {
                Grid.Draw(g);
            }
            finally
            {
                Canvas.GetInstance().EndPaint();
            }

            IRenderDevice device = Engine!.Renderer;
            var picture = (IRenderTarget)Grid.Offscreen.Image!.GetImage()!;
            // One unit is one screen pixel here, so the quad below copies the picture texel for
            // pixel and exact colours can be expected. Opaque blending keeps what is already on
            // the screen out of the result.
            device.SetProjection(IRenderDevice.Ortho(device.TargetWidth, device.TargetHeight));
            device.State = RenderState.Default.WithBlend(BlendState.Opaque);
            // The picture's drawing stands in its top rows.
            float v0 = 1 - ((float)PictureHeight / picture.Height);
            // The picture may be larger than the drawing, so only the used part is sampled: in a
            // 128 by 64 target, u1 is 0.5 and v0 is 0.5.
            float u1 = (float)PictureWidth / picture.Width;
            var a = new Vertex(0, 0, 0, 0, v0, Color32.White);
            var b = new Vertex(PictureWidth, 0, 0, u1, v0, Color32.White);
            var c = new Vertex(PictureWidth, PictureHeight, 0, u1, 1, Color32.White);
            var d = new Vertex(0, PictureHeight, 0, 0, 1, Color32.White);
            device.DrawTriangles([a, b, c, a, c, d], picture.Texture);
            byte[] read = new byte[PictureWidth * PictureHeight * 4];
            device.ReadPixels(new RectInt(0, 0, PictureWidth, PictureHeight), read);
            Frames.Add((Grid.Scroll, read));

            // Replaced at each repaint, so the test sees the last row read. It stays null as long
            // as the blurred offscreen has no render target.
            if (blurred_?.Image?.GetImage() is IRenderTarget blur)
            {
                byte[] row = new byte[64 * 4];
                IRenderTarget? before = device.Target;
                System.Numerics.Matrix4x4 projection = device.Projection;
                device.SetTarget(blur);
                // One row from the middle of the height, far from the top and bottom borders,
                // shows the edge's whole course.
                device.ReadPixels(new RectInt(0, 32, 64, 1), row);
                // The target and projection are put back, so the blur's read-back leaves the
                // device drawing where it did before.
                device.SetTarget(before);
                device.SetProjection(projection);
                BlurRow = row;
            }
        }
    }
}
