using System.Collections.Concurrent;
using System.Globalization;
using DuvizUrurary;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using Engine.Desktop;
using Engine.Desktop.Tests.Platform;
using Engine.Rendering;
using TestSupport;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using static Desktop.Tests.WindowSupport;

namespace Desktop.Tests;

/// <summary>
/// Touch areas in a real window under the X server, with xdotool as the player's mouse: a touch check form on a
/// game view at twice its game size logs the events each step delivers, and the window's pixels show its list
/// and the debug view of its areas.
/// </summary>
[Trait("Category", "Window")]
public sealed class TouchWindowTests : IDisposable
{
    private readonly string home_ = Directory.CreateTempSubdirectory("fightingclub-touch-").FullName;
    private readonly List<Exception> failures_ = [];

    public TouchWindowTests()
    {
        FrameworkState.ResetAll();
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
        Config.ENGINE_EDITOR = false;
        Config.DEBUG = true;
    }

    public void Dispose()
    {
        FrameworkState.ResetAll();
        Directory.Delete(home_, recursive: true);
        GC.SuppressFinalize(this);
    }

    [WindowFact]
    public void ClicksDragsTheWheelAndTheRightButtonReachTheAreasOfTheTouchCheckForm()
    {
        string title = "touch " + Guid.NewGuid().ToString("N")[..8];
        var app = new TouchApplication();
        var capture = new RepaintCapture(app);
        Thread main = DesktopWindow.Start(() => DesktopHost.Run(capture, DesktopWindow.Options(title, home_, 480, 560)), failures_);
        try
        {
            ulong window = XTool.FindWindow(title);
            MoveToGame(window, 5, 250);
            Wait.Until(() => app.Steps > 5 || failures_.Count > 0, "the game's steps");
            Assert.Empty(failures_);
            TouchCheckForm form = app.Form;

            // The debug view over the right-click area, which the form itself leaves black.
            ImageData frame = capture.Next(failures_);
            Assert.Equal((255, 0, 0), Rgb(frame, 300, 20));
            Assert.Equal((255, 0, 0), Rgb(frame, 419, 79));
            (int r, int gr, int b) fill = Rgb(frame, 360, 50);
            Assert.True(fill.r == 0 && Math.Abs(fill.gr - 32) <= 2 && Math.Abs(fill.b - 32) <= 2, $"fill {fill}");
            Assert.Equal((0, 0, 0), Rgb(frame, 360, 82));
            AssertTopRow(0, frame);

            PlayTouchScript(window, form, () => app.Steps, failures_, afterDrag: () => AssertTopRow(2, capture.Next(failures_)));
        }
        finally
        {
            app.Stop = true;
            Assert.True(main.Join(DesktopWindow.Patience), "the run did not end");
        }
        Assert.Empty(failures_);
    }

    [Fact]
    public void TheSameClickAndDragScriptedOnTheHeadlessBackendLogTheSameLines()
    {
        var app = new TouchApplication();
        using var host = new TestHost(app, new Engine.Headless.HeadlessOptions { Width = 480, Height = 560 });
        // Engine positions count from the bottom-left.
        System.Numerics.Vector2 P(int x, int y) => new(x * 2, 560 - (y * 2));
        host.RunFrames(30);
        TouchCheckForm form = app.Form;

        host.Script.MouseMove(host.NextFrame, P(40, 25)).MouseDown(host.NextFrame);
        host.RunFrames(4);
        host.Script.MouseUp(host.NextFrame);
        host.RunFrames(3);
        AssertHeldClick(form.Lines);

        form.ClearLines();
        host.Script.MouseMove(host.NextFrame, P(50, 72)).MouseDown(host.NextFrame);
        host.RunFrames(4);
        host.Script.MouseMove(host.NextFrame, P(50, 97));
        host.RunFrames(4);
        AssertDraggedTwoRows(form);
    }

    /// <summary>
    /// What a player does to the touch check form through the mouse, each step checked: a held click on its button; a
    /// drag of two and a half rows down the list, which moves it on by two rows (<paramref name="afterDrag"/> runs
    /// while the button is still down); two wheel notches, some frames apart, which move the selection by two; the
    /// right button, a touch only over the area that takes it. <paramref name="counter"/> counts the frames or game
    /// steps the waits are measured in.
    /// </summary>
    internal static void PlayTouchScript(ulong window, TouchCheckForm form, Func<int> counter, List<Exception> failures,
        Action? afterDrag = null, int heldLines = 4)
    {
        MoveToGame(window, 40, 25);
        HoldButton("1", counter, failures);
        AssertHeldClick(form.Lines, heldLines);

        form.ClearLines();
        MoveToGame(window, 50, 72);
        XTool.Run("mousedown", "1");
        WaitCount(counter, 4, failures, "steps");
        MoveToGame(window, 50, 97);
        WaitCount(counter, 4, failures, "steps");
        AssertDraggedTwoRows(form);
        afterDrag?.Invoke();
        XTool.Run("mouseup", "1");
        WaitCount(counter, 3, failures, "steps");

        int selected = form.Selected;
        MoveToGame(window, 50, 80);
        XTool.Run("click", "5");
        WaitCount(counter, 4, failures, "steps");
        XTool.Run("click", "5");
        WaitCount(counter, 4, failures, "steps");
        Assert.Equal(selected + 2, form.Selected);

        form.ClearLines();
        MoveToGame(window, 180, 25);
        HoldButton("3", counter, failures);
        Assert.Contains("DOWN(right)#5", form.Lines.First(), StringComparison.Ordinal);
        form.ClearLines();
        MoveToGame(window, 40, 25);
        HoldButton("3", counter, failures);
        Assert.Empty(form.Lines);
    }

    /// <summary>A held click on the button: ENTER, ON, DOWN, an ON per held step, then CLICK, UP, LEAVE, LOST.</summary>
    /// <summary>A held click's lines: enter, press, at least <paramref name="least"/> lines in all, then the click and the leave.</summary>
    internal static void AssertHeldClick(List<string> lines, int least = 4)
    {
        Assert.True(lines.Count >= least, string.Join(" / ", lines));
        Assert.Equal("ENTER#1, ON#1, DOWN#1", lines[0]);
        Assert.All(lines.Skip(1).SkipLast(1), line => Assert.Equal("ON#1", line));
        Assert.Equal("CLICK#1, UP#1, LEAVE#1, LOST#1", lines[^1]);
    }

    internal static void AssertDraggedTwoRows(TouchCheckForm form)
    {
        Assert.Contains(form.Lines, line => line.StartsWith("GRID_DRAG(0,2)#2", StringComparison.Ordinal));
        Assert.Equal(2, form.First);
    }

    /// <summary>The list's top row shows row <paramref name="row"/>: its red, under the debug view's cyan at 32/255.</summary>
    private static void AssertTopRow(int row, ImageData frame)
    {
        int red = Rgb(frame, 100, 124).R;
        int want = (20 + (10 * row)) * 223 / 255;
        Assert.True(Math.Abs(red - want) <= 2, $"top row red {red}, not {want} (row {row})");
    }

    /// <summary>
    /// A game of the touch check form on one game view over the window, at scale 200 on the desktop edition's
    /// viewport of 240 by 280; each repaint is the form stack's (areas registered, their debug view drawn while
    /// the debug switch is on), each step runs the form stack (the touch step first).
    /// </summary>
    private sealed class TouchApplication : IApplication
    {
        private readonly FormManagerBase forms_ = new();
        private int steps_;

        public TouchApplication()
        {
            forms_.Push(Form);
            Init(this);
        }

        public TouchCheckForm Form { get; } = new();

        public int Steps => Volatile.Read(ref steps_);

        public volatile bool Stop;

        public override FormManagerBase? GetFormManager() => forms_;

        protected override Type? FindConfigType() => null;

        protected override IEnumerable<Type> GetModuleTypes() => [];

        protected override void OnCreate()
        {
            SetViewport(240, 280);
            var view = new TouchCheckGameView(forms_);
            view.SetSize(480, 560);
            view.SetScaleRatio(200);
            var surfaces = new Surfaces();
            surfaces.Add(view);
            Canvas.GetInstance().SetSurfaceManager(surfaces);
        }

        protected override void OnStart() => Splash = null;

        protected override void OnUpdate()
        {
            if (Stop)
            {
                Engine?.Quit();
                return;
            }
            forms_.Execute();
            Interlocked.Increment(ref steps_);
        }

        /// <summary>The form stack's repaint on a black window: areas cleared and registered, their debug view drawn.</summary>
        protected override void OnDraw()
        {
            Engine!.Renderer.Clear(ClearFlags.All, new Color32(0, 0, 0, 255));
            forms_.OnDraw();
        }
    }

    private sealed class Surfaces : SurfaceManagerBase
    {
        public void Add(SurfaceBase surface) => surfaceList_.Add(surface);
    }

    /// <summary>The game's view: draws the top form at the view's scale; the built-in forms find it by its name.</summary>
    private sealed class TouchCheckGameView(FormManagerBase forms) : SurfaceBase
    {
        public override bool IsGameSurface() => true;

        protected override void Draw(GraphicsContext g)
        {
            g.Scale(scaleRatio_);
            forms.Draw(g);
        }
    }

    /// <summary>
    /// A button, a list of 20 rows with 5 visible (a grid drag of one row, a scroll bar and its background), an area
    /// that takes right clicks and a pass-through area over another. It logs what each step delivers to it, one
    /// line a step, and moves its selection with the up and down keys it asks for every step.
    /// </summary>
    internal sealed class TouchCheckForm : FormBase
    {
        private const int FIRST = 0x10000;
        private const int SELECT = 0x20000;
        private const int ROWS = 20;
        private const int VISIBLE = 5;
        private const int BG = 4;
        private const int BAR = 3;

        private static readonly string[] Names =
        [
            "DOWN", "UP", "ENTER", "LEAVE", "MOVE", "CLICK", "LOST", "DRAG", "GRID_DRAG", "CELL_DRAG", "CANCEL",
            "PINCH_START", "PINCH", "ON",
        ];

        private readonly List<string> step_ = [];
        private SurfaceBase? view_;
        private volatile int first_;
        private volatile int select_;

        private readonly ConcurrentQueue<string> lines_ = new();

        /// <summary>The lines logged since the last <see cref="ClearLines"/>.</summary>
        public List<string> Lines => [.. lines_];

        public void ClearLines() => lines_.Clear();

        public int First => first_;

        public int Selected => select_;

        public override bool Init()
        {
            foreach (SurfaceBase s in Canvas.GetInstance().GetSurfaceManager()!.GetSurfaceList())
            {
                if (s.GetType().Name.Contains("GameView", StringComparison.Ordinal))
                {
                    view_ = s;
                    s.RegistTouchEventHook(this, OnTouch);
                    s.SetScrollComponent(BG, [BAR]);
                    break;
                }
            }
            return true;
        }

        private bool OnTouch(TouchEvent e)
        {
            string name = Names[e.type];
            if (e.type is TouchEvent.TYPE_DRAG or TouchEvent.TYPE_GRID_DRAG)
            {
                name += string.Create(CultureInfo.InvariantCulture, $"({e.dx},{e.dy})");
            }
            if (e.type == TouchEvent.TYPE_DOWN && view_?.Last.IsRightClick() == true)
            {
                name += "(right)";
            }
            step_.Add(name + "#" + e.component?.id.ToString(CultureInfo.InvariantCulture));
            if (e.type == TouchEvent.TYPE_GRID_DRAG && e.component?.id == 2)
            {
                first_ = Math.Clamp(first_ + e.dy, 0, ROWS - VISIBLE);
            }
            return true;
        }

        public override bool Update()
        {
            if (step_.Count > 0)
            {
                string line = string.Join(", ", step_);
                Log.Print(line);
                lines_.Enqueue(line);
                step_.Clear();
            }
            Canvas canvas = Canvas.GetInstance();
            if (canvas.CheckKeyRepeat(Canvas.KEY_DOWN))
            {
                select_ = Math.Min(select_ + 1, ROWS - 1);
            }
            if (canvas.CheckKeyRepeat(Canvas.KEY_UP))
            {
                select_ = Math.Max(select_ - 1, 0);
            }
            return true;
        }

        public override int GetTouchValue(int type, int index) => type switch
        {
            FIRST => first_,
            SELECT => select_,
            _ => 0,
        };

        public override void SetTouchValue(int type, int value)
        {
            if (type == FIRST)
            {
                first_ = value;
            }
            else if (type == SELECT)
            {
                select_ = value;
            }
        }

        public override void Draw(GraphicsContext g)
        {
            if (SurfaceManagerBase.CurrentSurface is not { } view)
            {
                return;
            }
            g.FillRect(10, 10, 60, 30, GraphicsContext.GetColorOfRGB(90, 90, 90));
            view.AddTouchComponent(1, 10, 10, 60, 30, 0, null);
            for (int i = 0; i < VISIBLE; i++)
            {
                int row = first_ + i;
                g.FillRect(10, 60 + (i * 10), 100, 10, GraphicsContext.GetColorOfRGB(20 + (10 * row), 100, row == select_ ? 250 : 150));
            }
            view.AddTouchComponent(2, 10, 60, 100, 50, FIRST, TouchOption.Drag(0, 10).Arg([ROWS, VISIBLE]));
            view.AddTouchComponent(BAR, 112, 60 + (first_ * 50 / ROWS), 8, 50 * VISIBLE / ROWS, FIRST,
                TouchOption.Create([ROWS, VISIBLE, SELECT]));
            view.AddTouchComponent(BG, 112, 60, 8, 50, 0, null);
            view.AddTouchComponent(5, 150, 10, 60, 30, 0, TouchOption.Create(TouchOption.FLAG_RIGHT_CLICK));
            view.AddTouchComponent(7, 150, 60, 60, 30, 0, null);
            view.AddTouchComponent(6, 150, 60, 60, 30, 0, TouchOption.Create(TouchOption.FLAG_THROUGH));
        }
    }
}
