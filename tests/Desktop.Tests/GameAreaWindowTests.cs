/*
 * Starts the application at a given window size through the program's own entry point and compares
 * the window's picture, pixel by pixel, with the frame the game drew. Two threads take part: the
 * window's thread runs the application wrapped in an AreaWatch, while the test thread waits for
 * the watch's Captured event, photographs the window, asks it to close and joins the thread.
 * Results are checked only after that join. The watch hands its frame and canvas size over through
 * properties filled before the event is set.
 */
using System.Globalization;
using DuvizUrurary;
using DuvizUrurary.App;
using Engine.Desktop;
using Engine.Desktop.Tests.Platform;
using Engine.Host;
using Engine.Input;
using Engine.Media;
using Engine.Rendering;
using static Desktop.Tests.WindowSupport;

namespace Desktop.Tests;

/// <summary>
/// The framework's stand-in application in a real window of two sizes, started through the executable's command
/// line: the screen the framework sees is the portrait area of the 240 by 280 viewport, and the window shows the
/// application's frame in that area with black bars beside it. The window's pictures are kept as PNG files in
/// TestResults/screenshots.
/// </summary>
[Trait("Category", "Window")]
public sealed class GameAreaWindowTests : IDisposable
{
    /// <summary>
    /// Framework state is shared across tests, so it is reset both before and after each one.
    /// </summary>
    public GameAreaWindowTests() => FrameworkState.ResetAll();

    public void Dispose()
    {
        FrameworkState.ResetAll();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The 240 by 280 viewport scaled to a height of 720 is 720 * 240 / 280 = 617.14 wide, hence
    /// 617. The remaining 663 columns split into 331 on the left and 332 on the right.
    /// </summary>
    [WindowFact]
    public void A_1280_by_720_window_shows_the_617_by_720_area_in_its_middle_between_black_bars() =>
        ShowsTheArea(1280, 720, new RectInt(331, 0, 617, 720));

    /// <summary>
    /// 480 by 560 is exactly twice the viewport, so no column or row is left for bars.
    /// </summary>
    [WindowFact]
    public void A_480_by_560_window_is_all_area() => ShowsTheArea(480, 560, new RectInt(0, 0, 480, 560));

    private static void ShowsTheArea(int width, int height, RectInt area)
    {
        string home = Directory.CreateTempSubdirectory("fightingclub-area-").FullName;
        try
        {
            // The window is looked up by its title, so a random suffix keeps another run's window
            // from matching.
            string title = "game area " + Guid.NewGuid().ToString("N")[..8];
            DesktopApplication app = DesktopApplication.Create();
            var watch = new AreaWatch(app, area.Width, area.Height);
            var error = new StringWriter();
            // Stays -1 if Run throws instead of returning; the window's thread writes it, so it is
            // read only after the join.
            int code = -1;
            var failures = new List<Exception>();
            string[] args = ["--width", Text(width), "--height", Text(height)];
            // Width and height reach the host through the parsed options; the "with" expression
            // replaces only the title, the audio switch and the folder environment, which points
            // at the temporary home.
            Thread main = DesktopWindow.Start(() => code = Program.Run(args, TextWriter.Null, error, () => null, _ => null,
                options => DesktopHost.Run(watch, options with
                {
                    Title = title,
                    OpenAudioDevice = false,
                    FolderEnvironment = DesktopWindow.Options("", home).FolderEnvironment,
                })), failures);

            Assert.True(watch.Captured.Wait(DesktopWindow.Patience),
                $"the screen never became the {area.Width}x{area.Height} area: {string.Join("\n", failures)} {error}");
            ulong window = XTool.FindWindow(title);
            // The picture has to be taken before the close request, while the window still exists.
            WindowImage shot = XTool.Capture(window);
            string saved = Save(shot, $"game-area-{width}x{height}.png");
            XTool.RequestClose(window);
            Assert.True(main.Join(DesktopWindow.Patience), "the window did not close");
            Assert.Empty(failures);
            Assert.True(code == Program.ExitOk, $"exit code {code}: {error}");

            // The framework measures the area, not the window.
            Assert.Equal((area.Width, area.Height), watch.CanvasSize);
            ImageData frame = watch.Drawn!;
            Assert.Equal((area.Width, area.Height), (frame.Width, frame.Height));

            Assert.Equal((width, height), (shot.Width, shot.Height));
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    // The right and bottom edges are exclusive: with x from 331 and width 617,
                    // columns 331 to 947 are game and 948 is already bar.
                    bool inArea = x >= area.X && x < area.X + area.Width && y >= area.Y && y < area.Y + area.Height;
                    (int R, int G, int B) expected = inArea ? Rgb(frame, x - area.X, y - area.Y) : (0, 0, 0);
                    if (shot.At(x, y) != expected)
                    {
                        Assert.Fail($"({x}, {y}) is {shot.At(x, y)}, not {(inArea ? "the game's" : "the bar's")} {expected}; picture: {saved}");
                    }
                }
            }
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    // The frame's rows run bottom-up; y counts from the top.

    /// <summary>Writes the window's picture into the repository's TestResults/screenshots folder; answers its path.</summary>
    private static string Save(WindowImage shot, string name)
    {
        var pixels = new byte[shot.Width * shot.Height * 4];
        for (int y = 0; y < shot.Height; y++)
        {
            for (int x = 0; x < shot.Width; x++)
            {
                (byte r, byte g, byte b) = shot.At(x, y);
                // ImageData holds its bottom row first, so the rows are flipped. In a 480 by 560
                // picture the top left pixel goes to (559 * 480 + 0) * 4 = 1073280.
                int i = (((shot.Height - 1 - y) * shot.Width) + x) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (r, g, b, 255);
            }
        }

        DirectoryInfo? root = new(AppContext.BaseDirectory);
        // Climbs from the test binaries to the folder holding the solution file; if none is found,
        // root ends as null and the picture goes under the temp folder.
        while (root != null && !File.Exists(Path.Combine(root.FullName, "FightingClub.slnx")))
        {
            root = root.Parent;
        }

        string folder = Path.Combine(root?.FullName ?? Path.GetTempPath(), "TestResults", "screenshots");
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, name);
        File.WriteAllBytes(path, new RaylibImageCodec().EncodePng(new ImageData(shot.Width, shot.Height, pixels)));
        return path;
    }

    /// <summary>
    /// Passes every callback on; once the screen has been the expected area for a few repaints, reads back the frame
    /// the game drew and the canvas's size, on the main thread.
    /// </summary>
    private sealed class AreaWatch(IEngineComponent inner, int width, int height) : PassThroughComponent(inner)
    {
        /// <summary>
        /// Consecutive repaints at the expected size required before the capture, so a size seen
        /// only briefly during start-up does not count.
        /// </summary>
        private const int SettledRepaints = 3;

        private IEngine? engine_;
        private int repaints_;

        public ManualResetEventSlim Captured { get; } = new();

        public ImageData? Drawn { get; private set; }

        public (int Width, int Height) CanvasSize { get; private set; }

        public override void Create(IEngine engine)
        {
            engine_ = engine;
            base.Create(engine);
        }

        public override void GuiEvent(GuiEvent e)
        {
            // The game handles the event first, so on a repaint the capture below includes what it
            // just drew.
            base.GuiEvent(e);
            if (e.Type != GuiEventType.Repaint || Captured.IsSet || engine_ == null)
            {
                return;
            }

            // Any repaint at another size restarts the count: matches of yes, yes, no, yes leave
            // it at 1.
            repaints_ = (engine_.Screen.Width, engine_.Screen.Height) == (width, height) ? repaints_ + 1 : 0;
            if (repaints_ == SettledRepaints)
            {
                Canvas canvas = Canvas.GetInstance();
                CanvasSize = (canvas.GetWidth(), canvas.GetHeight());
                Drawn = engine_.Renderer.CaptureFrame();
                // Set last, because the waiting test thread reads CanvasSize and Drawn once this
                // releases it; it also stops further captures.
                Captured.Set();
            }
        }
    }
}
