using DuvizUrurary;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Graphics;
using DuvizUrurary.Surface;
using Engine.Desktop;
using Engine.Desktop.Tests.Platform;
using Engine.Host;
using Engine.Rendering;
using TestSupport;
using static Desktop.Tests.WindowSupport;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Desktop.Tests;

/// <summary>
/// A UI component rendering through an offscreen, held by a check form on the framework's stand-in application in
/// a 480 by 560 window (the game drawn at twice its size): a grid of tiles kept in the static layer, drawn once; a
/// marker and a label in the dynamic layer, scrolled every step; the composed picture read back at two frames. The
/// player clicks the component to stop the scroll and again to start it.
/// </summary>
[Trait("Category", "Window")]
public sealed class UIComponentWindowTests : IDisposable
{
    // The component's place and size in game units, its tiles, its marker and its label.
    private const int X = 20, Y = 40, W = 128, H = 64, Tile = 16, Marker = 16, LabelY = 24;

    private static readonly (int R, int G, int B) TileA = (255, 0, 0);
    private static readonly (int R, int G, int B) TileB = (0, 0, 255);
    private static readonly (int R, int G, int B) MarkerColour = (0, 255, 0);

    private readonly string home_ = Directory.CreateTempSubdirectory("fightingclub-component-").FullName;
    private readonly List<Exception> failures_ = [];

    public UIComponentWindowTests() => FrameworkState.ResetAll();

    public void Dispose()
    {
        FrameworkState.ResetAll();
        Directory.Delete(home_, recursive: true);
        GC.SuppressFinalize(this);
    }

    [WindowFact]
    public void The_components_kept_grid_is_drawn_once_its_marker_scrolls_and_a_click_stops_and_starts_it()
    {
        var form = new ComponentCheckForm();
        var watch = new FormWatch(DesktopApplication.Create(), form);
        var capture = new RepaintCapture(watch);
        string title = "component " + Guid.NewGuid().ToString("N")[..8];
        Thread main = DesktopWindow.Start(() => DesktopHost.Run(capture, DesktopWindow.Options(title, home_, 480, 560)), failures_);
        try
        {
            ulong window = XTool.FindWindow(title);
            MoveToGame(window, 5, 250);
            Wait.Until(() => form.Grid is { Scroll: > 3 } || failures_.Count > 0, "the component to scroll");
            Assert.Empty(failures_);
            ScrollComponent grid = form.Grid!;

            // Two frames of the scroll: the grid alike in both, the marker and its label moved on.
            int first = Shown(capture.Next(failures_));
            WaitCount(() => grid.Scroll, 5, failures_, "the scroll to move on");
            Assert.NotEqual(first, Shown(capture.Next(failures_)));

            // A click on the component stops the scroll: two later frames show the marker in one place.
            ClickGame(window, X + 100, Y + 56, () => form.Steps, failures_);
            Wait.Until(() => grid.Paused || failures_.Count > 0, "the click to stop the scroll");
            WaitCount(() => form.Steps, 3, failures_, "steps after the click");
            int stopped = Shown(capture.Next(failures_));
            WaitCount(() => form.Steps, 10, failures_, "steps while stopped");
            Assert.Equal(stopped, Shown(capture.Next(failures_)));

            // A second click starts it again.
            ClickGame(window, X + 100, Y + 56, () => form.Steps, failures_);
            Wait.Until(() => !grid.Paused || failures_.Count > 0, "the click to start the scroll");
            int from = grid.Scroll;
            WaitCount(() => grid.Scroll, 5, failures_, "the scroll to move on again");
            Assert.True(grid.Scroll > from);

            // However many frames the form drew, the kept grid was drawn into the offscreen once.
            Assert.True(grid.Draws > 30, $"{grid.Draws} draws");
            Assert.Equal(1, grid.StaticDraws);
        }
        finally
        {
            watch.Stop = true;
            Assert.True(main.Join(DesktopWindow.Patience), "the run did not end");
        }
        Assert.Empty(failures_);
        Assert.Null(form.Failure);
    }

    /// <summary>
    /// Checks the composed picture in a frame (the game drawn at twice its size): the bottom row of tiles, which
    /// nothing covers, alternates; the marker is whole in the top row; the label is drawn below the marker. Answers
    /// the marker's left edge in game units.
    /// </summary>
    private static int Shown(ImageData frame)
    {
        for (int tx = 0; tx < W / Tile; tx++)
        {
            (int R, int G, int B) want = (tx + 3) % 2 == 0 ? TileA : TileB;
            Near(want, Rgb(frame, 2 * (X + (tx * Tile) + 8), 2 * (Y + 56)), $"tile ({tx}, 3)");
        }
        (int left, int top, int right, int bottom) = Ink(frame, 2 * X, 2 * Y, 2 * (X + W), 2 * (Y + Tile), c => Close(MarkerColour, c));
        Assert.True(left >= 0, "no marker in the top row");
        Assert.True((right - left + 1, bottom - top + 1, top) == (2 * Marker, 2 * Marker, 2 * Y),
            $"the marker covers ({left}, {top})-({right}, {bottom})");
        int markerX = (left / 2) - X;
        // The label scrolls with the marker: white pixels below it, on the grid where nothing else is white.
        (int labelLeft, _, _, _) = Ink(frame, 2 * X, 2 * (Y + LabelY), 2 * (X + W), 2 * (Y + LabelY + 16), c => c.R > 200 && c.G > 200 && c.B > 200);
        Assert.True(labelLeft >= 0, "no label");
        Assert.InRange((labelLeft / 2) - X - markerX, 0, 4);
        return markerX;
    }

    private static bool Close((int R, int G, int B) want, (int R, int G, int B) got) =>
        Math.Abs(want.R - got.R) <= 2 && Math.Abs(want.G - got.G) <= 2 && Math.Abs(want.B - got.B) <= 2;

    private static void Near((int R, int G, int B) want, (int R, int G, int B) got, string what) =>
        Assert.True(Close(want, got), $"{what}: {got}, not {want}");

    /// <summary>
    /// The component: a 16-unit grid of red and blue tiles kept in its static layer, a green marker and a white
    /// label in its dynamic layer moved by the scroll; a click on it stops or starts the scroll.
    /// </summary>
    private sealed class ScrollComponent : UIComponent
    {
        public ScrollComponent()
            : base("scroll")
        {
            Enable = true;
            BackColor = GraphicsContext.BLACK;
            SetPosition(X, Y, W, H);
        }

        public volatile int Scroll;

        public volatile bool Paused;

        public volatile int Draws;

        public volatile int StaticDraws;

        private Image? grid_;

        /// <summary>The grid as one picture: 16-unit tiles, red where the column and row add up even, else blue.</summary>
        private static byte[] GridPicture()
        {
            byte[] rgba = new byte[W * H * 4];
            for (int y = 0; y < H; y++)
            {
                for (int x = 0; x < W; x++)
                {
                    (int r, int gr, int b) = ((x / Tile) + (y / Tile)) % 2 == 0 ? TileA : TileB;
                    (rgba[((y * W) + x) * 4], rgba[(((y * W) + x) * 4) + 1], rgba[(((y * W) + x) * 4) + 2], rgba[(((y * W) + x) * 4) + 3])
                        = ((byte)r, (byte)gr, (byte)b, 255);
                }
            }
            return Packer.PngWriter.Write(W, H, rgba);
        }

        protected override void OnUpdate()
        {
            if (!Paused)
            {
                Scroll++;
            }
        }

        protected override void OnStaticRender(GraphicsContext g, Offscreen offscreen)
        {
            StaticDraws++;
            g.DrawImage(grid_ ??= Image.Load(GridPicture(), Image.Format.ARGB32, Image.Filter.Point), 0, 0);
        }

        protected override void OnDynamicRender(GraphicsContext g, Offscreen offscreen)
        {
            int scroll = Scroll;
            offscreen.SetDynamicsTransform(scroll * 2 % (W - Marker), 0, 0, 1, 1);
            // The kept grid, one draw, stands behind the per-frame layer (both layers' meshes start at the same depth
            // and come nearer with every draw), still before the clear.
            offscreen.SetStaticsTransform(0, 0, -500, 1, 1);
            g.SetColor(MarkerColour.R, MarkerColour.G, MarkerColour.B);
            g.FillRect(0, 0, Marker, Marker);
            g.DrawString("AB", 0, LabelY, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, unchecked((int)0xFFFFFFFF));
        }

        protected override void OnDraw(GraphicsContext g, float x, float y, float width, float height)
        {
            Draws++;
            g.DrawImage(Offscreen.Image, x, y);
            TouchOption option = TouchOption.Create();
            option.onTouchEvent = e => DoTouchEvent(e);
            SurfaceManagerBase.CurrentSurface?.AddTouchComponent(1, (int)(x + g.GetOriginFX()), (int)(y + g.GetOriginFY()),
                (int)width, (int)height, 0, option);
        }

        protected override bool OnTouchEvent(TouchEvent e)
        {
            if (e.type == TouchEvent.TYPE_CLICK)
            {
                Paused = !Paused;
            }
            return true;
        }
    }

    /// <summary>The check form: it adds the component with its offscreen on and counts its steps.</summary>
    private sealed class ComponentCheckForm : FormBase
    {
        public volatile ScrollComponent? Grid;

        public volatile int Steps;

        public Exception? Failure { get; private set; }

        public override bool Update()
        {
            try
            {
                if (Grid == null)
                {
                    var grid = new ScrollComponent();
                    grid.Offscreen.Enable = true;
                    AddComponent(grid);
                    Grid = grid;
                }
                UpdateComponents();
                Steps++;
            }
            catch (Exception e) when (e is not DuvizUrurary.Lang.JThreadAbortException)
            {
                Failure = e;
            }
            return true;
        }

        public override void Draw(GraphicsContext g)
        {
            try
            {
                DrawComponents(g);
            }
            catch (Exception e) when (e is not DuvizUrurary.Lang.JThreadAbortException)
            {
                Failure = e;
            }
        }
    }

    /// <summary>Runs the stand-in application without its splash, pushes the check form once the form stack exists, quits when told.</summary>
    private sealed class FormWatch(IEngineComponent inner, FormBase form) : PassThroughComponent(inner)
    {
        private IEngine? engine_;
        private bool pushed_;

        public volatile bool Stop;

        public override void Create(IEngine engine)
        {
            engine_ = engine;
            base.Create(engine);
        }

        public override void Launch()
        {
            base.Launch();
            IApplication.Splash = null;
            DuvizUrurary.Util.Config.DEBUG = false;
        }

        public override void Frame()
        {
            if (Stop)
            {
                engine_?.Quit();
                return;
            }
            if (!pushed_ && IApplication.GetCurrentApp()?.GetFormManager() is { } forms)
            {
                pushed_ = true;
                forms.Push(form);
            }
            base.Frame();
        }
    }
}
