using System.Globalization;
using DuvizUrurary;
using DuvizUrurary.App;
using DuvizUrurary.Util;
using Engine.Desktop;
using Engine.Desktop.Tests.Platform;
using static Desktop.Tests.WindowSupport;

namespace Desktop.Tests;

/// <summary>
/// An application whose creation fails, run through the executable's command line in a real window: the error
/// dialog is drawn over black, the player answers it with Return held on the keyboard, and the program ends with exit
/// code 0.
/// </summary>
[Trait("Category", "Window")]
public sealed class ErrorDialogWindowTests : IDisposable
{
    private const int Width = 480;
    private const int Height = 560;

    private readonly string home_ = Directory.CreateTempSubdirectory("fightingclub-errordialog-").FullName;

    public ErrorDialogWindowTests()
    {
        FrameworkState.ResetAll();

        // The desktop edition, as the game's configuration gives it.
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
    }

    public void Dispose()
    {
        FrameworkState.ResetAll();
        Directory.Delete(home_, recursive: true);
        GC.SuppressFinalize(this);
    }

    [WindowFact]
    public void A_creation_error_shows_its_dialog_over_black_and_a_held_Return_ends_the_program_with_exit_code_0()
    {
        string title = "error dialog " + Guid.NewGuid().ToString("N")[..8];
        var app = new BrokenApplication();
        var failures = new List<Exception>();
        var error = new StringWriter();
        int exit = -1;
        DesktopOptions window = DesktopWindow.Options(title, home_, Width, Height);
        Thread main = DesktopWindow.Start(() => exit = Program.Run(
            ["--width", Width.ToString(CultureInfo.InvariantCulture), "--height", Height.ToString(CultureInfo.InvariantCulture)],
            TextWriter.Null, error, () => null, _ => null,
            options => DesktopHost.Run(app, options with
            {
                Title = window.Title,
                FolderEnvironment = window.FolderEnvironment,
                OpenAudioDevice = false,
                RememberWindow = false,
            })), failures);
        try
        {
            ulong id = XTool.FindWindow(title);

            // The dialog sits in the middle of the window; the corners stay the black the game area was cleared to.
            WindowImage? shown = CaptureWhen(id,
                image => Bright(image) > 500 && image.IsBlack(2, 2) && image.IsBlack(image.Width - 3, image.Height - 3),
                failures, "the error dialog in the window", stop: () => !main.IsAlive);
            Assert.Empty(failures);
            Assert.NotNull(shown);
            Assert.True(main.IsAlive, "the program ended before the dialog was answered");

            // At scale 2 the dialog is 320 pixels high inside a 2-pixel frame, centred: its frame's rows run across
            // the whole window at 118-119 and 440-441, black above and below.
            int[] frameRows = [.. Enumerable.Range(0, Height).Where(y => Enumerable.Range(0, 60)
                .All(k => Sum(shown!.At(5 + (k * 7), y)) > 600))];
            Assert.Contains(118, frameRows);
            Assert.Contains(119, frameRows);
            Assert.Contains(440, frameRows);
            Assert.Contains(441, frameRows);
            Assert.True(shown!.IsBlack(Width / 2, 117) && shown.IsBlack(Width / 2, 442), "black just outside the frame");

            XTool.Run("keydown", "Return");
            bool ended = main.Join(DesktopWindow.Patience);
            XTool.Run("keyup", "Return");
            Assert.True(ended, "the program did not end after the dialog was answered");
        }
        finally
        {
            if (main.IsAlive)
            {
                XTool.Run("key", "Escape");
                main.Join(DesktopWindow.Patience);
            }
        }

        Assert.Empty(failures);
        Assert.Equal(string.Empty, error.ToString());
        Assert.Equal(Program.ExitOk, exit);
        Assert.Equal(1, app.Creations);
    }

    private static int Sum((byte R, byte G, byte B) c) => c.R + c.G + c.B;

    private static int Bright(WindowImage image)
    {
        int count = 0;
        for (int y = 0; y < image.Height; y += 2)
        {
            for (int x = 0; x < image.Width; x += 2)
            {
                (byte r, byte g, byte b) = image.At(x, y);
                count += r + g + b > 150 ? 1 : 0;
            }
        }

        return count;
    }

    /// <summary>A game whose creation throws; nothing else of it ever runs.</summary>
    private sealed class BrokenApplication : IApplication
    {
        public BrokenApplication()
        {
            Init(this);
        }

        public int Creations { get; private set; }

        protected override Type? FindConfigType() => null;

        protected override void OnCreate()
        {
            Creations++;
            throw new InvalidOperationException("the game's tables are missing");
        }

        protected override void OnUpdate() => throw new InvalidOperationException("no frame runs after a failed creation");

        protected override void OnDraw()
        {
        }
    }
}
