using DuvizUrurary;
using DuvizUrurary.App;
using DuvizUrurary.Util;
using Engine.Desktop;
using Engine.Rendering;
using static Desktop.Tests.WindowSupport;

namespace Desktop.Tests;

/// <summary>
/// A start-up error with the in-game dialogs, seen through the desktop backend: the error screen's pixels as the
/// window shows them, and the run ending by itself once the screen has been up long enough.
/// </summary>
[Trait("Category", "Window")]
public sealed class BootErrorWindowTests : IDisposable
{
    private const int Width = 480;
    private const int Height = 560;

    public BootErrorWindowTests()
    {
        FrameworkState.ResetAll();
        Config.GUI_DIALOG = true;
    }

    public void Dispose()
    {
        FrameworkState.ResetAll();
        GC.SuppressFinalize(this);
    }

    [WindowFact]
    public void The_error_screen_is_white_text_on_black_at_its_place_in_an_eighteen_pixel_font()
    {
        string home = Directory.CreateTempSubdirectory("fightingclub-booterror-").FullName;
        try
        {
            string title = "boot error " + Guid.NewGuid().ToString("N")[..8];
            var app = new FailingApplication();
            var capture = new FrameCapture(app);
            var failures = new List<Exception>();
            Thread main = DesktopWindow.Start(
                () => DesktopHost.Run(capture, DesktopWindow.Options(title, home, Width, Height)), failures);

            Assert.True(capture.Captured.Wait(DesktopWindow.Patience), $"no frame was drawn: {string.Join("\n", failures)}");
            // The error screen ends the run by itself a little over three seconds on.
            Assert.True(main.Join(DesktopWindow.Patience), "the run did not end after the error screen");
            Assert.Empty(failures);
            Assert.Equal(200f, app.GetScaleRatio(false));

            ImageData frame = capture.Image!;
            Assert.Equal((Width, Height), (frame.Width, frame.Height));
            (int left, int top, int right, int bottom, int white) = Ink(frame);

            // The text begins at x 5 and its first line's top at y 80, counted from the top as the framework draws.
            // Ascender to descender of "sign-in failed" fills most of an 18-pixel line, never more.
            string box = $"ink from ({left}, {top}) to ({right}, {bottom})";
            Assert.True(left is >= 5 and <= 8, box);
            Assert.True(top is >= 80 and <= 86, box);
            Assert.True(bottom - top + 1 is >= 11 and <= 18, box);
            Assert.True(right - left > 60, box);
            Assert.True(white > 50, $"only {white} pixels are white; {box}");

            // Everything away from the text is black: the whole window was filled, not only the text's line.
            foreach ((int x, int y) in new[] { (0, 0), (Width - 1, 0), (0, Height - 1), (Width - 1, Height - 1),
                (Width / 2, Height / 2), (Width - 10, 88), (2, 88) })
            {
                Assert.True(Rgb(frame, x, y) == (0, 0, 0), $"({x}, {y}) is {Rgb(frame, x, y)}, not black");
            }
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    /// <summary>
    /// The bounds of the bright pixels (top-left origin) and how many are pure white; every pixel must be a grey, as
    /// white text on black is, blends included.
    /// </summary>
    private static (int Left, int Top, int Right, int Bottom, int White) Ink(ImageData frame)
    {
        int left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1, white = 0;
        for (int y = 0; y < frame.Height; y++)
        {
            for (int x = 0; x < frame.Width; x++)
            {
                (int r, int g, int b) = Rgb(frame, x, y);
                Assert.True(Math.Abs(r - g) <= 8 && Math.Abs(g - b) <= 8, $"({x}, {y}) is ({r}, {g}, {b}), not a grey");
                if (r >= 128)
                {
                    left = Math.Min(left, x);
                    top = Math.Min(top, y);
                    right = Math.Max(right, x);
                    bottom = Math.Max(bottom, y);
                    white += r >= 250 ? 1 : 0;
                }
            }
        }
        Assert.True(right >= 0, "no text was drawn");
        return (left, top, right, bottom, white);
    }


    /// <summary>A game whose creation fails: a failed sign-in, whose message alone is shown, on one line.</summary>
    private sealed class FailingApplication : IApplication
    {
        public FailingApplication()
        {
            Init(this);
        }

        protected override Type? FindConfigType() => null;

        protected override void OnCreate() => throw new SignInException("sign-in failed");

        protected override void OnUpdate()
        {
        }

        protected override void OnDraw()
        {
        }
    }
}
