/*
 * Draws a fixed scene of fighters, portraits, item icons and a button through the game's own
 * drawing code, and checks chosen pixels and the renderer calls. SceneForm builds the packages in
 * Init and paints the scene in Draw; SceneCapture wraps the game's component, pushes that form
 * over the boot screen and copies out a repaint on request. The test runs the pair in a desktop
 * window, where the game has its own thread and XTool moves the pointer, then resets the static
 * game state and runs a fresh pair on the headless backend. Both call lists must then agree, once
 * texture numbers are replaced by order of first use.
 */
using DuvizUrurary;
using DuvizUrurary.Resource;
using Engine.Desktop;
using Engine.Desktop.Tests.Platform;
using Engine.Host;
using Engine.Input;
using Engine.Rendering;
using Game;
using Game.Data;
using Game.Form;
using Game.Tests.Data;
using Game.View;
using Packer;
using TestSupport;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using static Desktop.Tests.FixturePackages;
using static Desktop.Tests.WindowSupport;

namespace Desktop.Tests;

/// <summary>
/// The game's fighters, portraits, item icons and the account deletion button drawn by the running game into its
/// 240 x 280 view, from packages made in code: read back at chosen pixels in the desktop window (the button also
/// while the pointer holds it), and the same frame given to the renderer call for call on the headless backend.
/// </summary>
[Trait("Category", "Window")]
public sealed class FighterSceneWindowTests : IDisposable
{
    /// <summary>
    /// Twice the 240 x 280 view on both sides. The checks still take the real offset and scale from
    /// GameView through SceneForm, so they name scene units, not pixels.
    /// </summary>
    private const int Width = 480;
    private const int Height = 560;

    // The colours of the scene's pictures, each telling one rule apart.
    private static readonly int[] ShadowColours = [0x101010, 0x202080, 0x208020, 0x802020, 0x808000, 0xFF00FF, 0x008080, 0x800080, 0x404040];
    /// <summary>
    /// One colour for each frame of the talk picture, so the colour read back tells which frame was
    /// drawn: the talker's cell 38 holds 5, and index 5 is 0x00FFFF.
    /// </summary>
    private static readonly int[] TalkColours = [0x111111, 0x222222, 0x333333, 0x444444, 0x555555, 0x00FFFF, 0x777777, 0x888888];
    private const int Red = 0xFF0000;
    private const int Green = 0x00FF00;
    private const int IconColour = 0x0000FF;
    private const int ElementColour = 0xFFFFFF;
    private const int MedalColour = 0xFF8000;
    private const int GlyphColour = 0xFFFF00;
    private const int ButtonColour = 0xC00000;
    /// <summary>
    /// Matches the black that Draw fills the view with first, so a pixel of this colour means
    /// nothing was drawn over it.
    /// </summary>
    private const int Background = 0x000000;

    // Where the deletion button's point is in the scene.
    private const int ButtonX = 200;
    private const int ButtonY = 255;

    public FighterSceneWindowTests()
    {
        // The game keeps its state in statics, so a test begins from a reset. Steam comes after
        // both resets, so its setting holds whatever they clear.
        FrameworkState.ResetAll();
        GameStateReset();
        Steam();
    }

    // The desktop edition: no platform plug-in to bind.
    private static void Steam() => DuvizUrurary.Util.Config.APPLI_TYPE = DuvizUrurary.Util.Config.APPLITYPE_STEAM;

    public void Dispose()
    {
        FrameworkState.ResetAll();
        GameStateReset();
        GC.SuppressFinalize(this);
    }

    private static void GameStateReset() => GameState.ResetAll();

    [WindowFact]
    public void The_scene_shows_each_drawing_rule_in_pixels_and_submits_the_same_calls_as_the_headless_backend()
    {
        (ImageData frame, RenderCommand[] window, ImageData held, SceneForm scene) = RunInWindow();
        // Takes scene units and reads the window's frame. The conversion relies on the view
        // position stored by Draw, so it is valid only after the scene has been drawn.
        Func<int, int, (int R, int G, int B)> at = (x, y) => Rgb(frame, scene.ToPixelX(x), scene.ToPixelY(y));

        // A fighter of pose 4: its body layer shows the body texture, never the pose's own picture.
        Is(Green, at(28, 47), "pose 4, layer 2 from the body texture");
        // With the fighter's point at (30, 60), the body cut covers y 44 to 51 and the legs cut y
        // 52 to 59. So y 47 and y 56 fall in different layers, and red at 47 would mean the body
        // came from the pose's picture.
        Is(Red, at(28, 56), "pose 4, the legs from the pose's own picture");
        // An enemy's shadow is four frames on: frame 5 for shadow 1.
        Is(ShadowColours[5], at(85, 61), "the enemy's shadow, common 33 frame 5");
        // The same fighter at 200 %, through the matrices: everything twice as large about its point.
        Is(Green, at(144, 30), "at 200 %, the body");
        // Doubled about (150, 60), the legs cut of -8 to 0 spans y 44 to 59 and the body y 28 to
        // 43. At normal size y 50 would still be body, so red here proves the scale.
        Is(Red, at(144, 50), "at 200 %, the legs");
        Is(ShadowColours[0], at(139, 63), "at 200 %, the shadow");

        // Portraits: a talk picture 12 units down, cut at the point; the wait pose cut at the point for -1 and -2.
        Is(TalkColours[5], at(40, 140), "the talk portrait, common 57 frame 5");
        // The talk cut reaches from 30 above the point down to it. Moved 12 down it would cover y
        // 132 to 161, so y 155 is empty only because of the cut at 150.
        Is(Background, at(40, 155), "nothing of the portrait below its point");
        // The two busts differ only in cell 38, -1 at x 100 and -2 at x 160, and must look alike.
        // Reading at x - 2 keeps clear of the arm, which starts 2 right of the point.
        foreach (int x in new[] { 100, 160 })
        {
            Is(Green, at(x - 2, 141), $"wait pose bust at {x}, the body");
            Is(Red, at(x - 2, 148), $"wait pose bust at {x}, the legs down to the point");
            Is(Background, at(x - 2, 152), $"wait pose bust at {x}, nothing below the point");
        }

        // Item icons: the element mark only with a skill and an element.
        Is(IconColour, at(22, 202), "a skill's icon");
        Is(ElementColour, at(14, 194), "a skill's element mark, up and left of the icon");
        Is(IconColour, at(62, 202), "an icon without an element");
        // Lies where the mark would be: this icon is drawn 40 right of the skill's, and 14 + 40 =
        // 54.
        Is(Background, at(54, 194), "no element mark without an element");
        // A fixed amount of 30 in two glyphs centred 16 right and 18 down; none for 9999.
        Is(GlyphColour, at(114, 220), "the digits of a fixed amount");
        // The amount is centred on 140 + 16 = 156, so digits of any count would cover or touch
        // these two points.
        Is(Background, at(156, 220), "no digits for 9999");
        Is(Background, at(153, 220), "no digits for 9999, left glyph");
        // A combo-gauge share: "50" and the percent glyph, three glyphs from 16 - 4.
        Is(GlyphColour, at(199, 220), "the percent glyph of a combo-gauge share");
        // A research pack: its medal alone.
        Is(MedalColour, at(28, 248), "the research pack's medal");
        // The pack carries the same amount, icon and element cells as the items above, so the
        // missing icon and digits come from its type, not from missing data.
        Is(Background, at(21, 241), "no icon for a research pack");
        Is(Background, at(37, 260), "no digits for a research pack");

        // The deletion button at half its 48-unit picture, about its point; held it is a tenth larger and lit.
        Is(ButtonColour, at(ButtonX + 2, ButtonY + 2), "the deletion button");
        // Half of 48 is 24 units, so the button ends at 224 and unit 225 is outside it. Held, it
        // is 26.4 wide and ends at 226.4, which takes in 225; the same point therefore tells the
        // two states apart.
        Is(Background, at(ButtonX + 25, ButtonY + 2), "right of the deletion button");
        (int R, int G, int B) lit = Rgb(held, scene.ToPixelX(ButtonX + 2), scene.ToPixelY(ButtonY + 2));
        Is(Mix(ButtonColour, 0xFFFFFF), lit, "the held button, mixed half and half with white");
        Is(Mix(ButtonColour, 0xFFFFFF), Rgb(held, scene.ToPixelX(ButtonX + 25), scene.ToPixelY(ButtonY + 2)),
            "the held button reaches a tenth further");

        // The window run filled the same statics, so they are reset again before the second run.
        // The pixel checks come first, though they depend only on the captured frames and the
        // scene's stored view values.
        FrameworkState.ResetAll();
        GameStateReset();
        Steam();
        RenderCommand[] headless = RunHeadless();
        window = ByFirstUse(window);
        headless = ByFirstUse(headless);
        // Two lists without any textured drawing could agree too, so at least one real textured
        // call is demanded before comparing.
        Assert.Contains(window, c => c.TextureIndex >= 0 && c.VertexCount > 0);
        // Stops at the shorter list so that the first differing call is reported by its index; a
        // surplus at the end of either list is left to the length check.
        for (int i = 0; i < Math.Min(window.Length, headless.Length); i++)
        {
            Assert.True(window[i] == headless[i], $"submission {i} differs: {window[i].Kind} {window[i].TextureIndex} against {headless[i].Kind} {headless[i].TextureIndex}");
        }
        Assert.Equal(window.Length, headless.Length);
    }

    /// <summary>
    /// Averages channel by channel with integer division: 0xC00000 with white gives (192 + 255) / 2
    /// = 223 for red and 127 for green and blue.
    /// </summary>
    private static (int R, int G, int B) Mix(int a, int b) =>
        ((((a >> 16) & 255) + ((b >> 16) & 255)) / 2, (((a >> 8) & 255) + ((b >> 8) & 255)) / 2, ((a & 255) + (b & 255)) / 2);

    private static void Is(int want, (int R, int G, int B) got, string what) =>
        Is(((want >> 16) & 255, (want >> 8) & 255, want & 255), got, what);

    /// <summary>
    /// Allows a difference of up to 4 in each channel, so a wanted 192 passes from 188 to 196. The
    /// scene's colours are far enough apart for that not to confuse them.
    /// </summary>
    private static void Is((int R, int G, int B) want, (int R, int G, int B) got, string what) =>
        Assert.True(Math.Abs(want.R - got.R) <= 4 && Math.Abs(want.G - got.G) <= 4 && Math.Abs(want.B - got.B) <= 4,
            $"{what}: {got}, not {want}");

    private static (ImageData Frame, RenderCommand[] Calls, ImageData Held, SceneForm Scene) RunInWindow()
    {
        string home = Directory.CreateTempSubdirectory("fightingclub-fighters-").FullName;
        try
        {
            var scene = new SceneForm();
            var capture = new SceneCapture(new Game.Main(), scene);
            var failures = new List<Exception>();
            // A random part makes the title differ between runs, since the window is later looked
            // up by title alone.
            string title = "fighters " + Guid.NewGuid().ToString("N")[..8];
            Thread main = DesktopWindow.Start(
                () => DesktopHost.Run(capture, DesktopWindow.Options(title, home, Width, Height) with { RecordRendering = true }),
                failures);
            try
            {
                // The wait also ends on a failure of the game's thread, so a crash at start is
                // reported by the next line instead of as a timeout.
                Wait.Until(() => scene.Draws > 2 || Failed(failures), "the scene to be drawn");
                Assert.Empty(failures);
                (ImageData frame, RenderCommand[] calls) = capture.Next(failures);
                ulong window = XTool.FindWindow(title);
                // Moved only after the first frame is captured, so that frame shows the button at
                // rest. The draws waited for next give the game time to take in the new position
                // before the press.
                MovePointer(window, scene.ToPixelX(ButtonX), scene.ToPixelY(ButtonY));
                WaitCount(() => scene.Draws, 3, failures, "the pointer to be seen");
                XTool.Run("mousedown", "1");
                ImageData held;
                try
                {
                    Wait.Until(() => scene.Held || Failed(failures), "the button to be held");
                    // Captured while the mouse button is still down. The release is in a finally
                    // because the press acts on the display and would otherwise outlast a failed
                    // wait.
                    held = capture.Next(failures).Frame;
                }
                finally
                {
                    XTool.Run("mouseup", "1");
                }
                // Draw catches its own exceptions, so a failure in the scene shows up here and not
                // in the failures list.
                Assert.Null(scene.Failure);
                return (frame, calls, held, scene);
            }
            finally
            {
                // Stops the game before the outer finally deletes the home folder it was given.
                capture.Quit(main);
            }
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    private static RenderCommand[] RunHeadless()
    {
        string root = Directory.CreateTempSubdirectory("fightingclub-fighters-headless-").FullName;
        try
        {
            var scene = new SceneForm();
            var capture = new SceneCapture(new Game.Main(), scene);
            var options = new Engine.Headless.HeadlessOptions
            {
                Width = Width,
                Height = Height,
                FolderRoot = Path.Combine(root, "data"),
                PackagedResourcesPath = Path.Combine(root, "resources"),
            };
            Directory.CreateDirectory(options.FolderRoot);
            Directory.CreateDirectory(options.PackagedResourcesPath);
            // Declared inside the try, so the host is disposed before the finally deletes its
            // folders.
            using var host = new TestHost(capture, options);
            host.RunFramesUntil(() => scene.Draws > 2);
            RenderCommand[]? calls = null;
            // Uses Request and TakeCalls instead of Next: here the frames are run by this same
            // thread, and Next would wait for a picture that the headless run never stores.
            capture.Request();
            host.RunFramesUntil(() => (calls = capture.TakeCalls()) != null);
            Assert.Null(scene.Failure);
            return calls!;
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static bool Failed(List<Exception> failures)
    {
        // The list is shared with the window's thread, hence the lock on the list itself.
        lock (failures)
        {
            return failures.Count > 0;
        }
    }

    /// <summary>Textures are named by creation order, which the backends' start-ups differ in: here by first use.</summary>
    private static RenderCommand[] ByFirstUse(RenderCommand[] commands)
    {
        // Maps a texture's number to its place in order of first use. The count is read before the
        // entry is added, so 7, 3, 7 becomes 0, 1, 0; negative indexes, which name no texture,
        // stay as they are.
        var names = new Dictionary<int, int>();
        return
        [
            .. commands.Select(c => c.TextureIndex < 0 ? c : c with
            {
                TextureIndex = names.TryGetValue(c.TextureIndex, out int n) ? n : names[c.TextureIndex] = names.Count,
            }),
        ];
    }

    /// <summary>
    /// The game's component, which pushes the scene over the boot screen once the game has started and reads back the
    /// frame and the calls of the second repaint after a request.
    /// </summary>
    private sealed class SceneCapture(IEngineComponent inner, SceneForm scene) : IEngineComponent
    {
        /// <summary>
        /// Guards wanted_, image_ and calls_, which the test's thread and the game's thread both
        /// use in the window run.
        /// </summary>
        private readonly object lock_ = new();
        private IEngine? engine_;
        private bool pushed_;
        /// <summary>
        /// Repaints still to pass before the capture: -1 before any request, 2 on a request, 0 once
        /// captured. Only values above zero count down.
        /// </summary>
        private int wanted_ = -1;
        private ImageData? image_;
        private RenderCommand[]? calls_;
        /// <summary>
        /// Set by the test's thread and read in Frame without the lock, hence volatile.
        /// </summary>
        private volatile bool quit_;

        private IReadOnlyList<RenderCommand>? Commands => engine_?.Renderer switch
        {
            RecordingRenderDevice r => r.Commands,
            Engine.Headless.Rendering.HeadlessRenderDevice h => h.Commands,
            _ => null,
        };

        public void Request()
        {
            lock (lock_)
            {
                // The old results go in the same lock as the new count, so a waiting caller cannot
                // pick up the previous capture.
                image_ = null;
                calls_ = null;
                // A request may arrive in the middle of a repaint, which then uses up the first
                // count. The second repaint starts after the request, so it shows the state the
                // caller waited for.
                wanted_ = 2;
            }
        }

        public RenderCommand[]? TakeCalls()
        {
            lock (lock_)
            {
                return calls_;
            }
        }

        public (ImageData Frame, RenderCommand[] Calls) Next(List<Exception> failures)
        {
            Request();
            Wait.Until(() =>
            {
                lock (lock_)
                {
                    // The picture is stored after the calls under one lock, so once it is there
                    // both are ready to be returned.
                    return image_ != null || Failed(failures);
                }
            }, "a frame");
            Assert.Empty(failures);
            lock (lock_)
            {
                return (image_!, calls_!);
            }
        }

        public void Quit(Thread main)
        {
            // Only raises a flag; Frame sees it and calls the engine's Quit on the game's own
            // thread. The join is limited by DesktopWindow.Patience.
            quit_ = true;
            main.Join(DesktopWindow.Patience);
        }

        public void Create(IEngine engine)
        {
            engine_ = engine;
            inner.Create(engine);
        }

        public void Launch() => inner.Launch();

        public void Frame()
        {
            if (quit_)
            {
                engine_?.Quit();
            }
            inner.Frame();
            // Checked after the inner frame, which is what brings up the boot form. The flag keeps
            // the scene from being pushed again if the boot form becomes current later.
            if (!pushed_ && FormManager.GetInstance().GetCurrentForm() is BootForm)
            {
                pushed_ = true;
                DuvizUrurary.App.IApplication.Splash = null;
                FormManager.GetInstance().Push(scene);
            }
        }

        public void LateFrame() => inner.LateFrame();

        public void PreRender() => inner.PreRender();

        public void GuiEvent(GuiEvent e)
        {
            // Remembers the length before drawing, so the copy below holds just this repaint's
            // calls and none recorded earlier in the list.
            int from = Commands?.Count ?? 0;
            inner.GuiEvent(e);
            if (e.Type != GuiEventType.Repaint || engine_ == null)
            {
                return;
            }
            lock (lock_)
            {
                // The short circuit leaves -1 and 0 alone. After a request the first repaint takes
                // 2 to 1 and the second takes 1 to 0, which captures.
                if (wanted_ > 0 && --wanted_ == 0)
                {
                    calls_ = Commands is { } commands ? [.. commands.Skip(from)] : [];
                    // Headless there is no picture to read, so the image stays null and only the
                    // calls are used.
                    image_ = engine_.Renderer is RecordingRenderDevice ? engine_.Renderer.CaptureFrame() : null;
                }
            }
            (engine_.Renderer as RecordingRenderDevice)?.ClearCommands();
        }

        public void Focus(bool focused) => inner.Focus(focused);

        public void Pause(bool paused) => inner.Pause(paused);

        public void Quit() => inner.Quit();
    }

    /// <summary>The scene as a screen of the game: its packages made at its start, on the main thread.</summary>
    private sealed class SceneForm : MyFormBase
    {
        /// <summary>
        /// Written by the thread that draws and polled by the test's thread, hence volatile.
        /// </summary>
        private volatile int draws_;
        private volatile bool held_;
        private int viewX_, viewY_;
        private float viewScale_ = 100;
        private Character? fighter_, enemy_, large_, talker_, waiter_, waiter2_;
        private StageItemData? skill_, plain_, fixedHp_, endless_, gauge_, pack_;

        public int Draws => draws_;

        public bool Held => held_;

        public Exception? Failure { get; private set; }

        /// <summary>
        /// Aims at the middle of a scene unit to stay off its edges: at a scale of 200, unit 28
        /// gives 28.5 x 2 = 57 pixels from the view's left edge.
        /// </summary>
        public int ToPixelX(int x) => viewX_ + (int)((x + 0.5f) * viewScale_ / 100f);

        public int ToPixelY(int y) => viewY_ + (int)((y + 0.5f) * viewScale_ / 100f);

        public override bool Init()
        {
            AppData app = AppData.GetInstance();
            // Pose 4: the legs from the pose's own picture (image 0), the body cut naming image 0 too but drawn from
            // the body texture (image 1), a mirrored arm.
            byte[] pose = SebFile(1,
                [SebSprite.Image(0, 0, 0, 0, 0, 0, 1, 1)],
                [SebSprite.Image(0, 0, -4, -8, 0, 0, 8, 8)],
                [SebSprite.Image(0, 0, -4, -16, 2, 2, 8, 8)],
                [new SebSprite(0, 0, 2, -12, 4, 4, 4, 4, ReverseU: true)]);
            // Image 0 is red and image 1 green, so the colour shows which texture a layer used.
            // The same pose file is stored under 4 and 6.
            app.resBody_ = Package([Solid(16, 16, Red), Solid(16, 16, Green)], (4, pose), (6, pose));
            // Frame f is cut from 12 x f in the strip, so frame 5 starts at 60 and shows
            // ShadowColours[5].
            byte[] shadows = SebFile(9, [.. Enumerable.Range(0, 9).Select(f => SebSprite.Image(f, 0, -6, -2, 12 * f, 0, 12, 4))]);
            byte[] talk = SebFile(8, [.. Enumerable.Range(0, 8).Select(f => SebSprite.Image(f, 1, -10, -30, 20 * f, 0, 20, 30))]);
            byte[] icons = SebFile(4, [.. Enumerable.Range(0, 4).Select(f => SebSprite.Image(f, 2, 0, 0, 0, 0, 8, 8))]);
            byte[] elements = SebFile(4, [.. Enumerable.Range(0, 4).Select(f => SebSprite.Image(f, 3, 0, 0, 0, 0, 4, 4))]);
            byte[] medal = SebFile(1, [SebSprite.Image(0, 4, -2, -2, 0, 0, 6, 6)]);
            // The order of the pictures matters: the second argument of each cut above is an index
            // into this list, 0 for shadows up to 4 for the medal.
            app.resCom_ = Package(
                [Strip(12, 4, ShadowColours), Strip(20, 30, TalkColours), Solid(8, 8, IconColour), Solid(4, 4, ElementColour), Solid(6, 6, MedalColour)],
                (33, shadows), (57, talk), (157, icons), (170, elements), (176, medal));
            app.resNum_ = Package([Solid(64, 8, GlyphColour)], (20, SebFile(17, [.. Enumerable.Range(0, 17).Select(f => SebSprite.Image(f, 0, 0, 0, 3 * f, 0, 3, 5))])));
            ResourceManager stock = Package([Solid(48, 48, ButtonColour)]);
            // Sized so that the deletion button is the last index; the other entries stay null.
            // The button and the stock refer to each other, so the stock is made first and
            // receives the array afterwards.
            var button = new Seb?[Duvizuru.BUTTON_STORAGE_DELETE + 1];
            button[Duvizuru.BUTTON_STORAGE_DELETE] = new Seb(SebFile(1, [SebSprite.Image(0, 0, 0, 0, 0, 0, 48, 48)])) { Resource = stock };
            stock.seb = button;
            Duvizuru.resource = stock;

            // The pairs are a column and its value. Column 32 is the shadow, where the enemy's 1
            // leads to frame 1 + 4 = 5, and column 35 the size in percent.
            fighter_ = Chara((31, 1), (32, -1));
            enemy_ = Chara((31, 1), (32, 1));
            large_ = Chara((31, 1), (32, 0), (35, 200));
            talker_ = Chara((38, 5), (40, 30));
            waiter_ = Chara((2, Character.TYPE_HUMAN), (31, 1), (32, -1), (38, -1), (40, 4));
            waiter2_ = Chara((2, Character.TYPE_HUMAN), (31, 1), (32, -1), (38, -2), (40, 4));
            skill_ = Item((3, 2), (8, "11"), (12, 1), (16, 0));
            plain_ = Item((3, 2), (12, 1), (16, -1));
            // Column 9 is the amount: 30 is drawn as two digits, 9999 as none, and the gauge
            // item's 50 gains a percent glyph.
            fixedHp_ = Item((3, 0), (8, "4"), (9, 30));
            endless_ = Item((3, 0), (8, "4"), (9, 9999));
            gauge_ = Item((3, 0), (8, "26"), (9, 50));
            pack_ = Item((2, StageItemData.TYPE_RESEARCH_POINT), (3, 1), (8, "4"), (9, 30), (12, 1), (16, 0));
            return true;
        }

        public override void Draw(GraphicsContext g)
        {
            try
            {
                GameView view = GameView.GetInstance();
                // Stored at each draw because the test's thread converts scene units with these
                // values and has no other source for them.
                viewX_ = view.GetX();
                viewY_ = view.GetY();
                viewScale_ = view.GetScaleRatio();
                g.SetColor(0);
                g.FillRect(0, 0, 240, 280);
                fighter_!.Draw(g, 30, 60, 0, 4, 0);
                enemy_!.Draw(g, 90, 60, 0, 4, 0, true);
                large_!.Draw(g, 150, 60, 0, 4, 0);
                talker_!.DrawBustup(g, 40, 150);
                waiter_!.DrawBustup(g, 100, 150);
                waiter2_!.DrawBustup(g, 160, 150);
                skill_!.Draw(g, 20, 200, 100, true);
                plain_!.Draw(g, 60, 200, 100, true);
                fixedHp_!.Draw(g, 100, 200, 100, true);
                endless_!.Draw(g, 140, 200, 100, true);
                gauge_!.Draw(g, 180, 200, 100, true);
                pack_!.Draw(g, 20, 240, 100, true);
                AppData.AccountDeleteButton(g, ButtonX, ButtonY, GraphicsContext.ANCHOR_LEFT);
                // Asked after the button has been drawn in this same pass, with the value that
                // belongs to the button.
                held_ = view.CheckTouch(GameView.ID_DLGSEL, AppData.BUTTON_ACCOUNTDELETE_VALUE);
            }
            catch (Exception e)
            {
                // Keeps the first exception, which later draws would otherwise replace.
                Failure ??= e;
            }
            // Counts failed draws too, so waits on the count end and the stored failure can be
            // reported. Being last, it also means the view values are set once a draw is counted.
            draws_++;
        }

        private static Character Chara(params (int, object)[] cells) => new(0, SampleData.Chara(0, cells));

        private static StageItemData Item(params (int, object)[] cells) => new(0, SampleData.Item(0, cells));
    }
}
