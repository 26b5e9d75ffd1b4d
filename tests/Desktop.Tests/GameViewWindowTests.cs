using System.Collections.Concurrent;
using System.Numerics;
using DuvizUrurary;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Surface;
using Engine.Desktop;
using Engine.Desktop.Tests.Platform;
using Engine.Host;
using Engine.Media;
using Engine.Rendering;
using Game;
using Game.Form;
using Game.Tests.Support;
using Game.View;
using Packer;
using TestSupport;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using static Desktop.Tests.WindowSupport;

namespace Desktop.Tests;

/// <summary>
/// The game's view in the running game, 480 × 560 pixels at scale 200, driven by the desktop mouse and wheel: a
/// check form on the game's form stack draws a scrolling list with marker rows, its bar, a gradation box and an
/// arrow button, and notes every touch value written to it and every key its steps see. The player's script runs in
/// the window under the virtual screen (xdotool as the hand, pixels read back) and on the headless backend (an input
/// script), with the same values, keys and last frame. The clock moves 50 ms a frame; the interface sprites and the
/// view's pictures are made here.
/// </summary>
[Trait("Category", "Window")]
public sealed class GameViewWindowTests : IDisposable
{
    private const int Width = 480;
    private const int Height = 560;

    // The magenta of the interface picture: the marker's pieces and the arrows.
    private const int Interface = unchecked((int)0xFFFF00FF);

    private readonly string home_ = Directory.CreateTempSubdirectory("fightingclub-gameview-").FullName;
    private readonly List<Exception> failures_ = [];

    public GameViewWindowTests() => Reset();

    public void Dispose()
    {
        Reset();
        BootForm.holdLoader_ = false;
        Directory.Delete(home_, recursive: true);
        GC.SuppressFinalize(this);
    }

    private static void Reset()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
        // The checked form stands over the boot screen, whose loader is held so that nothing comes over the form.
        BootForm.holdLoader_ = true;
        DuvizUrurary.Util.Config.APPLI_TYPE = DuvizUrurary.Util.Config.APPLITYPE_STEAM;
    }

    /// <summary>The touch values the script writes, in order.</summary>
    private static readonly string[] ExpectedValues =
    [
        // Row 1 marked, then confirmed: written on entering and on lifting each time.
        "0x20000=1", "0x20000=1", "0x20000=1", "0x20000=1",
        // The gradation box.
        "0x50000=1",
        // The knob dragged two entries: the offset, then the selection as many rows further.
        "0x40000=2", "0x20000=3",
        // Row 0 (entry 2) marked.
        "0x20000=2", "0x20000=2",
        // The last visible row (entry 5) pressed and the finger dragged below the list: the selection walks to the
        // last entry, the offset following it.
        "0x20000=5", "0x20000=6", "0x40000=3", "0x20000=7", "0x40000=4", "0x20000=8", "0x40000=5", "0x20000=9", "0x40000=6",
    ];

    /// <summary>The keys the check form's steps see: the confirmations, two wheel notches, the arrow held and let go.</summary>
    private static readonly string[] ExpectedKeys = ["SELECT", "SELECT", "DOWN", "DOWN", "LEFT", "LEFT held", "LEFT released"];

    [WindowFact]
    public void The_mouse_and_wheel_drive_the_views_areas_in_the_window_as_on_the_headless_backend()
    {
        string resources = Resources();
        RenderCommand[] window = InWindow(resources, out Outcome inWindow);
        Reset();
        RenderCommand[] headless = Headless(resources, out Outcome offScreen);
        Assert.Equal(ExpectedValues, inWindow.Values);
        Assert.Equal(ExpectedKeys, inWindow.Keys);
        Assert.Equal(inWindow.Values, offScreen.Values);
        Assert.Equal(inWindow.Keys, offScreen.Keys);
        Assert.Equal(4, inWindow.DialogAnswer);
        Assert.Equal(4, offScreen.DialogAnswer);
        Assert.Contains(window, c => c.VertexCount > 0);
        AssertSameSubmissions(window, headless);
    }

    [Fact]
    public void The_players_script_on_the_headless_backend_writes_the_values_and_presses_the_keys_it_should()
    {
        Headless(Resources(), out Outcome outcome);
        Assert.Equal(ExpectedValues, outcome.Values);
        Assert.Equal(ExpectedKeys, outcome.Keys);
        Assert.Equal(4, outcome.DialogAnswer);
    }

    /// <summary>What a run of the script left: the values and keys up to the dialog, and the dialog's answer.</summary>
    private sealed record Outcome(string[] Values, string[] Keys, int DialogAnswer);

    /// <summary>A packaged resources folder holding a "system.dat" with the view's two pictures in flat colours.</summary>
    private string Resources()
    {
        string folder = Directory.CreateDirectory(Path.Combine(home_, "resources-" + Guid.NewGuid().ToString("N")[..6])).FullName;
        var codec = new RaylibImageCodec();
        byte[] Flat(int w, int h, Color32 colour)
        {
            var data = new ImageData(w, h);
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    data.SetPixel(x, y, colour);
                }
            }
            return codec.EncodePng(data);
        }
        var system = new ArchiveBuilder()
            .Add("buttoneffect.png", Flat(128, 113, new Color32(250, 250, 0, 255)))
            .Add("notes.png", Flat(63, 22, new Color32(0, 250, 250, 255)));
        new PackagedResources(folder, "", RecordKey.GetBytes(), true, false).WriteFile("system.dat", system.ToArray());
        return folder;
    }

    private RenderCommand[] InWindow(string resources, out Outcome outcome)
    {
        string title = "game view " + Guid.NewGuid().ToString("N")[..8];
        var form = new CheckForm();
        var game = new CheckGame(form);
        var capture = new RepaintCapture(game);
        Thread main = DesktopWindow.Start(() => DesktopHost.Run(capture, DesktopWindow.Options(title, home_, Width, Height) with
        {
            RecordRendering = true,
            PackagedResourcesPath = resources,
        }), failures_);
        try
        {
            ulong window = XTool.FindWindow(title);
            MovePointer(window, 1, 1);
            Wait.Until(() => form.Steps > 5 || failures_.Count > 0, "the check form's steps");
            Assert.Empty(failures_);
            var run = new WindowRun(game, form, capture, window, failures_);
            outcome = Play(run, form, game);
            return run.Settled();
        }
        finally
        {
            game.Stop = true;
            Assert.True(main.Join(DesktopWindow.Patience), "the run did not end");
        }
    }

    private RenderCommand[] Headless(string resources, out Outcome outcome)
    {
        var form = new CheckForm();
        var game = new CheckGame(form);
        var capture = new RepaintCapture(game);
        var options = new Engine.Headless.HeadlessOptions
        {
            Width = Width,
            Height = Height,
            FolderRoot = Directory.CreateDirectory(Path.Combine(home_, "headless-" + Guid.NewGuid().ToString("N")[..6])).FullName,
            PackagedResourcesPath = resources,
        };
        using var host = new TestHost(capture, options);
        host.RunFramesUntil(() => form.Steps > 5);
        var run = new HeadlessRun(game, form, capture, host);
        outcome = Play(run, form, game);
        return run.Settled();
    }

    /// <summary>The player's script, each step checked on the game's state and, in the window, on its pixels.</summary>
    private static Outcome Play(Run run, CheckForm form, CheckGame game)
    {
        // Row 1 once: selected and marked, no key; the marker's frame shows round it after the release.
        (int x, int y) = CheckForm.RowCentre(1);
        run.Click(x, y);
        Assert.Equal(1, form.Selection);
        Assert.Equal(TouchComponent.GetKey(GameView.ID_SLIST, GameView.VALUE_SELECT | 1), game.Marker);
        Assert.DoesNotContain("SELECT", form.Keys);
        run.Look(frame => Assert.True(Magenta(Pixel(frame, CheckForm.RowX - 3, CheckForm.Top + CheckForm.Pitch - 3)),
            "no marker frame round row 1"));
        // Row 1 again: confirmed with one select key, the marker gone.
        run.Click(x, y);
        Assert.Equal(["SELECT"], form.Keys);
        Assert.Equal(-1, game.Marker);
        run.Look(frame => Assert.False(Magenta(Pixel(frame, CheckForm.RowX - 3, CheckForm.Top + CheckForm.Pitch - 3)),
            "the marker frame is still drawn"));

        // The gradation box: its flash over the box (without its margins) in the frames right after the release, its
        // value, one select key, and the flash gone nine frames later.
        run.Press(CheckForm.BoxX + 30, CheckForm.BoxY + 15);
        run.Steps(4);
        run.Release(after: 0);
        run.Look(frame =>
        {
            (int R, int G, int B) lit = Pixel(frame, CheckForm.BoxX + 30, CheckForm.BoxY + 15);
            Assert.True(lit.G >= 100 && lit.G > lit.R && lit.R > lit.B + 30, $"the box's flash: {lit}");
        });
        run.Steps(2);
        Assert.Equal(1, form[GameView.VALUE_BUILDCATEGORY]);
        Assert.Equal(["SELECT", "SELECT"], form.Keys);
        run.Steps(9);
        run.Look(frame => Assert.Equal((40, 40, 40), Pixel(frame, CheckForm.BoxX + 30, CheckForm.BoxY + 15)));

        // A drag of 24 units on the knob, two steps of its grid: offset 2, the selection two rows further.
        run.Press(CheckForm.BarX + 1, 60);
        run.MoveTo(CheckForm.BarX + 1, 84);
        Assert.Equal((2, 3), (form.Offset, form.Selection));
        run.Release();
        run.Look(frame =>
        {
            Assert.Equal((72, 33, 35), Pixel(frame, CheckForm.BarX + 1, CheckForm.Top + 24 + 4));
            Assert.Equal((0, 0, 0), Pixel(frame, CheckForm.BarX + 1, CheckForm.Top + 4));
        });

        // Row 0 (entry 2) marked; two wheel notches a few steps apart: two down keys, the selection two further, and
        // the first one, a key like any other, drops the marker.
        (x, y) = CheckForm.RowCentre(0);
        run.Click(x, y);
        Assert.Equal(TouchComponent.GetKey(GameView.ID_SLIST, GameView.VALUE_SELECT | 2), game.Marker);
        run.WheelDown();
        Assert.Equal(-1, game.Marker);
        run.WheelDown();
        Assert.Equal(["SELECT", "SELECT", "DOWN", "DOWN"], form.Keys);
        Assert.Equal((2, 4), (form.Offset, form.Selection));

        // The last visible row pressed and dragged below the list: the down step area appears, the selection walks
        // one entry a step, the list follows, and at the last entry nothing changes any more.
        (x, y) = CheckForm.RowCentre(3);
        run.Press(x, y);
        Assert.Equal(5, form.Selection);
        Assert.True(game.StepAreaBelow, "no step area below the list");
        run.MoveTo(x, 230);
        run.Until(() => form.Selection == 9, "the selection to walk to the last entry");
        run.Steps(3);
        Assert.Equal((6, 9), (form.Offset, form.Selection));
        run.Release();

        // The arrow button: its key held while the button is, let go with it; its flash drifts left.
        run.Press(CheckForm.ArrowX, CheckForm.ArrowY);
        run.Steps(3);
        Assert.True(form.LeftHeld, "the arrow's key is not held");
        run.Release();
        Assert.False(form.LeftHeld, "the arrow's key is still held");
        run.Steps(4);
        float[] drift = form.ArrowEffectX;
        Assert.True(drift.Length >= 3, "the arrow's flash was not drawn: " + drift.Length);
        Assert.True(drift.Zip(drift.Skip(1)).All(p => p.Second <= p.First) && drift[^1] < drift[0], "the flash does not drift left: " + string.Join(", ", drift));
        string[] values = form.Values, keys = form.Keys;

        // A yes-no dialog of the framework over the check form answers a held click on its first button with 4.
        DialogForm dialog = run.Dialog();
        TouchComponent yes = game.DialogButton ?? throw new InvalidOperationException("the dialog registered no first button");
        run.Click(yes.x + (yes.width / 2), yes.y + (yes.height / 2));
        run.Until(() => dialog.GetOwnResult() != DialogForm.RESULT_NONE, "the dialog to answer");
        return new Outcome(values, keys, dialog.GetOwnResult());
    }

    /// <summary>The colour at a game point of a frame drawn at twice the game size (the middle of its 2 × 2 pixels).</summary>
    private static (int R, int G, int B) Pixel(ImageData frame, int x, int y) => Rgb(frame, (2 * x) + 1, (2 * y) + 1);

    /// <summary>The interface magenta at some strength over black.</summary>
    private static bool Magenta((int R, int G, int B) p) => p.R >= 80 && Math.Abs(p.R - p.B) <= 6 && p.G <= 8;

    /// <summary>One run of the script on one backend.</summary>
    private abstract class Run(CheckGame game, CheckForm form, RepaintCapture capture)
    {
        protected CheckGame Game { get; } = game;

        protected CheckForm Form { get; } = form;

        protected RepaintCapture Capture { get; } = capture;

        /// <summary>A held click at a game point: the pointer seen, the button held over a few steps and let go.</summary>
        public void Click(int x, int y)
        {
            Press(x, y);
            Steps(4);
            Release();
        }

        public abstract void Press(int x, int y);

        /// <summary>Moves the held pointer and lets the game see it.</summary>
        public abstract void MoveTo(int x, int y);

        /// <summary>Lets the button go and waits <paramref name="after"/> steps for the release to be handled.</summary>
        public abstract void Release(int after = 4);

        public abstract void WheelDown();

        /// <summary>Waits for <paramref name="count"/> steps of the check form.</summary>
        public abstract void Steps(int count);

        public abstract void Until(Func<bool> done, string what);

        /// <summary>The next frame drawn and what the renderer was given for it.</summary>
        public abstract (ImageData Frame, RenderCommand[]? Submissions) Frame();

        /// <summary>Runs the pixel checks on the next frame drawn, where the backend draws pixels (the window).</summary>
        public abstract void Look(Action<ImageData> check);

        /// <summary>Pushes a yes-no dialog, made on the main thread, over the check form and waits for its buttons.</summary>
        public DialogForm Dialog()
        {
            Game.Push(() => new DialogForm(DuvizUrurary.App.Dialog.DIALOG_YESNO, "確認", "よろしいですか？", null, false));
            Until(() => Game.DialogButton != null, "the dialog's buttons");
            return Game.Dialog!;
        }

        /// <summary>The last frame, once nothing moves any more: no effect running, no marker, the dialog gone.</summary>
        public RenderCommand[] Settled()
        {
            Until(() => Game.Settled, "the check form to be on top again");
            Steps(12);
            return Frame().Submissions ?? throw new InvalidOperationException("the renderer records nothing");
        }
    }

    private sealed class WindowRun(CheckGame game, CheckForm form, RepaintCapture capture, ulong window, List<Exception> failures)
        : Run(game, form, capture)
    {
        public override void Press(int x, int y)
        {
            MoveToGame(window, x, y);
            Steps(3);
            XTool.Run("mousedown", "1");
            Steps(3);
        }

        public override void MoveTo(int x, int y)
        {
            MoveToGame(window, x, y);
            Steps(3);
        }

        public override void Release(int after = 4)
        {
            XTool.Run("mouseup", "1");
            if (after > 0)
            {
                Steps(after);
            }
        }

        public override void WheelDown()
        {
            XTool.Run("click", "5");
            Steps(4);
        }

        public override void Steps(int count) => WaitCount(() => Game.Frames, count, failures, "the game's frames");

        public override void Until(Func<bool> done, string what)
        {
            Wait.Until(() => done() || failures.Count > 0, what);
            Assert.Empty(failures);
        }

        public override (ImageData Frame, RenderCommand[]? Submissions) Frame() => Capture.NextRecorded(failures);

        public override void Look(Action<ImageData> check) => check(Frame().Frame);
    }

    /// <summary>The same on the headless backend: the script's pointer and wheel, in engine positions from the bottom-left.</summary>
    private sealed class HeadlessRun(CheckGame game, CheckForm form, RepaintCapture capture, TestHost host) : Run(game, form, capture)
    {
        private static Vector2 P(int x, int y) => new(x * 2, Height - (y * 2));

        public override void Press(int x, int y)
        {
            host.Script.MouseMove(host.NextFrame, P(x, y));
            host.RunFrames(3);
            host.Script.MouseDown(host.NextFrame);
            host.RunFrames(3);
        }

        public override void MoveTo(int x, int y)
        {
            host.Script.MouseMove(host.NextFrame, P(x, y));
            host.RunFrames(3);
        }

        public override void Release(int after = 4)
        {
            host.Script.MouseUp(host.NextFrame);
            host.RunFrames(Math.Max(after, 1));
        }

        public override void WheelDown()
        {
            host.Script.Wheel(host.NextFrame, new Vector2(0, -1));
            host.RunFrames(4);
        }

        public override void Steps(int count) => host.RunFrames(count);

        public override void Until(Func<bool> done, string what) => host.RunFramesUntil(done);

        public override (ImageData Frame, RenderCommand[]? Submissions) Frame()
        {
            Capture.Request();
            host.RunFramesUntil(() => Capture.Ready);
            return Capture.Taken;
        }

        /// <summary>The headless renderer records the calls but draws no pixels: the checks are the window's.</summary>
        public override void Look(Action<ImageData> check)
        {
        }
    }

    /// <summary>
    /// The game's own application with the check form pushed over its boot screen once that is current, the clock
    /// moving 50 ms a frame, and what the test reads of the view copied on the main thread after each frame.
    /// </summary>
    private sealed class CheckGame(CheckForm form) : PassThroughComponent(new Game.Main())
    {
        private const long Start = 1_700_000_000_000;

        private IEngine? engine_;
        private int frames_;
        private bool pushed_;
        private readonly ConcurrentQueue<Func<DialogForm>> toPush_ = new();
        private volatile DialogForm? dialog_;
        private long marker_ = -1;
        private volatile bool stepAreaBelow_;
        private volatile TouchComponent? dialogButton_;
        private volatile bool settled_;

        public volatile bool Stop;

        public int Frames => Volatile.Read(ref frames_);

        public long Marker => Interlocked.Read(ref marker_);

        public bool StepAreaBelow => stepAreaBelow_;

        public TouchComponent? DialogButton => dialogButton_;

        public bool Settled => settled_;

        /// <summary>The dialog pushed last; none before.</summary>
        public DialogForm? Dialog => dialog_;

        /// <summary>Makes a dialog on the main thread, as the framework wants, and pushes it.</summary>
        public void Push(Func<DialogForm> make) => toPush_.Enqueue(make);

        public override void Create(IEngine engine)
        {
            engine_ = engine;
            JSystem.SetClock(() => Start + (Volatile.Read(ref frames_) * 50L));
            base.Create(engine);
        }

        public override void Frame()
        {
            if (Stop)
            {
                engine_?.Quit();
                return;
            }
            Interlocked.Increment(ref frames_);
            base.Frame();
            FormManagerBase forms = FormManager.GetInstance();
            if (!pushed_ && forms.GetCurrentForm() is BootForm)
            {
                pushed_ = true;
                IApplication.Splash = null;
                forms.Push(form);
            }
            while (toPush_.TryDequeue(out Func<DialogForm>? make))
            {
                forms.Push(dialog_ = make());
            }
            GameView view = GameView.GetInstance();
            Interlocked.Exchange(ref marker_, view.markComponentKey_);
            stepAreaBelow_ = view.GetComponent(GameView.ID_VSCROLLBTN, GameView.VALUE_SCROLL | 1) != null;
            TouchComponent? yes = forms.GetTopForm() is DialogForm ? view.GetComponent(LibraryFormBase.ID_DLGCMD, LibraryFormBase.VALUE_SELECT) : null;
            dialogButton_ = yes == null ? null : new TouchComponent(yes);
            settled_ = forms.GetTopForm() == form && TouchEffectManager.GetInstance().effects.Size() == 0 && view.markComponentKey_ == -1;
        }
    }

    /// <summary>
    /// The check form: a list of 10 entries with 4 rows visible (marker rows, the selection under
    /// <see cref="GameView.VALUE_SELECT"/>), its bar of kind 12, 120 units high, beside it (the offset under
    /// <see cref="GameView.VALUE_SCROLL"/>), a gradation box and an arrow button pressing left. Its steps ask for the
    /// up and down keys and move the selection with them, as list screens do, and note the keys they see.
    /// </summary>
    private sealed class CheckForm : MyFormBase
    {
        public const int RowX = 20;
        public const int RowWidth = 150;
        public const int Top = 40;
        public const int Pitch = 30;
        public const int RowHeight = 26;
        public const int BarX = 200;
        public const int BoxX = 170;
        public const int BoxY = 190;
        public const int ArrowX = 205;
        public const int ArrowY = 250;
        private const int Count = 10;
        private const int Visible = 4;

        private readonly object lock_ = new();
        private readonly Dictionary<int, int> values_ = [];
        private readonly List<string> written_ = [];
        private readonly List<string> keys_ = [];
        private readonly List<float> arrowX_ = [];
        private readonly int[] barArgs_ = [Count, Visible, GameView.VALUE_SELECT];
        private DuvizUrurary.Resource.Seb? box_;
        private int steps_;
        private volatile bool leftHeld_;

        public int Steps => Volatile.Read(ref steps_);

        public bool LeftHeld => leftHeld_;

        public string[] Values
        {
            get
            {
                lock (lock_)
                {
                    return [.. written_];
                }
            }
        }

        public string[] Keys
        {
            get
            {
                lock (lock_)
                {
                    return [.. keys_];
                }
            }
        }

        public float[] ArrowEffectX
        {
            get
            {
                lock (lock_)
                {
                    return [.. arrowX_];
                }
            }
        }

        public int this[int type]
        {
            get
            {
                lock (lock_)
                {
                    return values_.GetValueOrDefault(type);
                }
            }
        }

        public int Offset => this[GameView.VALUE_SCROLL];

        public int Selection => this[GameView.VALUE_SELECT];

        public static (int X, int Y) RowCentre(int row) => (RowX + (RowWidth / 2), Top + (Pitch * row) + (RowHeight / 2));

        public override bool Init()
        {
            AppData app = AppData.GetInstance();
            app.resInterface_ = InterfacePackage.Make(Interface);
            box_ = InterfacePackage.Box(app.resInterface_, -10, -10, 20, 20);
            return true;
        }

        public override int GetTouchValue(int type, int index) => this[type];

        public override void SetTouchValue(int type, int value)
        {
            lock (lock_)
            {
                values_[type] = value;
                written_.Add($"0x{type:X}={value}");
            }
        }

        public override bool Update()
        {
            Canvas canvas = Canvas.GetInstance();
            lock (lock_)
            {
                if (canvas.CheckKeyPulse(Canvas.KEY_SELECT))
                {
                    keys_.Add("SELECT");
                }
                if (canvas.CheckKeyPulse(Canvas.KEY_UP))
                {
                    keys_.Add("UP");
                    Move(-1);
                }
                if (canvas.CheckKeyPulse(Canvas.KEY_DOWN))
                {
                    keys_.Add("DOWN");
                    Move(1);
                }
                if (canvas.CheckKeyPulse(Canvas.KEY_LEFT))
                {
                    keys_.Add("LEFT");
                }
                bool held = canvas.CheckKeyState(Canvas.KEY_LEFT);
                if (held != leftHeld_)
                {
                    keys_.Add(held ? "LEFT held" : "LEFT released");
                    leftHeld_ = held;
                }
            }
            Interlocked.Increment(ref steps_);
            return true;
        }

        // The selection moved by a key, the list following it; the form's own change, not a touch value.
        private void Move(int by)
        {
            int selection = Math.Clamp(values_.GetValueOrDefault(GameView.VALUE_SELECT) + by, 0, Count - 1);
            int offset = values_.GetValueOrDefault(GameView.VALUE_SCROLL);
            offset = Math.Clamp(offset, selection - Visible + 1, selection);
            values_[GameView.VALUE_SELECT] = selection;
            values_[GameView.VALUE_SCROLL] = offset;
        }

        public override void Draw(GraphicsContext g)
        {
            g.FillRect(0, 0, 240, 280, unchecked((int)0xFF000000));
            int offset = Offset, selection = Selection;
            for (int i = 0; i < Visible; i++)
            {
                int entry = offset + i;
                g.FillRect(RowX, Top + (Pitch * i), RowWidth, RowHeight, GraphicsContext.GetColorOfRGB(0, 10 * entry, entry == selection ? 200 : 100));
                GameView.AddTouch(g, GameView.ID_SLIST, RowX, Top + (Pitch * i), RowWidth, RowHeight, GameView.VALUE_SELECT | entry,
                    TouchOption.Create(TouchOption.FLAG_MARKER));
            }
            GameView.AddTouch(g, GameView.ID_VSCROLLBAR, BarX, Top, 6, 120, GameView.VALUE_SCROLL, TouchOption.Create(barArgs_));
            g.FillRect(BoxX, BoxY, 60, 30, GraphicsContext.GetColorOfRGB(40, 40, 40));
            GameView.AddTouch(g, GameView.ID_GRADATION_BOX, BoxX, BoxY, 60, 30, GameView.VALUE_BUILDCATEGORY | 1,
                TouchOption.Create().Margin(4, 4, 4, 4));
            GameView.AddTouch(g, GameView.ID_ARROWPRESS, ArrowX, ArrowY, box_!, 0, GameView.KEYID_LEFT);
            FastVector<TouchEffect> running = TouchEffectManager.GetInstance().effects;
            for (int i = 0; i < running.Size(); i++)
            {
                if (running.ElementAt(i).id_ == TouchEffect.ID_RES_SCALE)
                {
                    lock (lock_)
                    {
                        arrowX_.Add(running.ElementAt(i).x_);
                    }
                }
            }
        }
    }
}
