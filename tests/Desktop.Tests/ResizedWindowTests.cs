using System.Globalization;
using DuvizUrurary;
using DuvizUrurary.Surface;
using Engine.Desktop.Tests.Platform;
using Engine.Host;
using Engine.Media;
using Engine.Rendering;
using Game;
using Game.Form;
using TestSupport;
using static Desktop.Tests.WindowSupport;

namespace Desktop.Tests;

/// <summary>
/// The still title in a window opened at 480 by 560 and then resized, as a player drags its corner: at every size
/// the game area shows the 480 by 560 picture scaled to it (sprites, texts and clips alike), and a click where a
/// button is drawn does what it does at 480 by 560. The frames are kept as PNG files in TestResults/screenshots.
/// </summary>
[Trait("Category", "Window")]
public sealed class ResizedWindowTests : IDisposable
{
    private const int Width = 480;
    private const int Height = 560;

    // A cell of the comparison: 4 by 4 game units, 8 by 8 pixels at 480 by 560. Its mean colour may move by this much
    // per channel for the filtering of a scaled picture; a share of the cells (edges of pixel art) by more.
    private const int CellUnits = 4;
    private const int CellTolerance = 24;
    private const double StrayCells = 0.03;

    public ResizedWindowTests() => Reset();

    private static void Reset()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
        DuvizUrurary.Util.Config.APPLI_TYPE = DuvizUrurary.Util.Config.APPLITYPE_STEAM;
        BootForm.holdLoader_ = true;
    }

    public void Dispose()
    {
        Reset();
        GC.SuppressFinalize(this);
    }

    [WindowFact]
    public void The_title_resized_after_it_opened_is_its_480_by_560_picture_scaled_and_its_start_button_still_answers()
    {
        var title = new StillTitle();
        var problems = new List<string>();
        FormOverBootRun.InWindow(title, title, "resized", Width, Height, ExecutableFolder.Path, (window, failures, next) =>
        {
            ImageData first = next();
            Assert.Equal((Width, Height), (first.Width, first.Height));
            Keep(first, "resized-title-480x560.png");
            TouchComponent start = title.StartArea ?? throw new Xunit.Sdk.XunitException("the title drew no Start button");
            (int X, int Y) middle = (title.ToPixelX(start.x + (start.width / 2)), title.ToPixelY(start.y + (start.height / 2)));
            (int Type, int Value) answer = ClickAt(window, title, failures, new RectInt(0, 0, Width, Height), middle);
            Assert.NotEqual((0, 0), answer);

            // Larger, much larger, then wider than the shape (black bars at the sides), then back.
            foreach ((int w, int h) in new[] { (600, 700), (960, 1120), (1280, 720), (Width, Height) })
            {
                RectInt area = GameArea.Fit(w, h, 240, 280);
                // At the screen's corner, so that the whole window is on the screen for its picture.
                XTool.Run("windowmove", Id(window), "0", "0");
                XTool.Run("windowsize", Id(window), Text(w), Text(h));
                ImageData frame = next();
                Wait.Until(() => (frame = next()).Width == area.Width && frame.Height == area.Height,
                    $"a frame of the {area.Width}x{area.Height} area of the {w}x{h} window");
                // The frame after the first of the new size: the game has taken the size in a step of its own.
                frame = next();
                Keep(frame, $"resized-title-{w}x{h}.png");
                if (Differs(first, frame) is { } difference)
                {
                    problems.Add($"{w}x{h}: {difference}");
                }

                if (w == 1280)
                {
                    WindowImage shown = XTool.Capture(window);
                    if (!shown.IsBlack(area.X - 1, h / 2) || !shown.IsBlack(area.X + area.Width, h / 2)
                        || shown.IsBlack(area.X + (area.Width / 2), h / 2))
                    {
                        problems.Add($"{w}x{h}: the area is not between black bars at {area.X} and {area.X + area.Width}");
                    }
                }

                double kx = area.Width / (double)Width, ky = area.Height / (double)Height;
                (int X, int Y) scaled = ((int)(middle.X * kx), (int)(middle.Y * ky));
                (int Type, int Value) got = ClickAt(window, title, failures, area, scaled);
                if (got != answer)
                {
                    problems.Add($"{w}x{h}: a click on Start at {scaled} of the area wrote {got}, not {answer} as at 480x560");
                }
            }
        });
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>A held click at a pixel of the area; answers the touch value the view wrote into the title for it.</summary>
    private static (int Type, int Value) ClickAt(ulong window, StillTitle title, List<Exception> failures, RectInt area, (int X, int Y) at)
    {
        int before = title.Touched().Length;
        MovePointer(window, area.X + at.X, area.Y + at.Y);
        WaitCount(() => title.Draws, 3, failures, "the pointer to be seen");
        HoldButton("1", () => title.Draws, failures, held: 4, after: 4);
        // Out of the way at the area's corner, so that the next picture has no hover on the button.
        MovePointer(window, area.X + 1, area.Y + 1);
        WaitCount(() => title.Draws, 3, failures, "the pointer to leave");
        (int Type, int Value)[] touched = title.Touched();
        return touched.Length > before ? touched[^1] : (0, 0);
    }

    /// <summary>
    /// What keeps <paramref name="scaled"/> from being <paramref name="original"/> scaled to its size: the cells whose
    /// mean colour differs, when more than a few do; null when it is the same picture.
    /// </summary>
    private static string? Differs(ImageData original, ImageData scaled)
    {
        double kx = scaled.Width / (double)original.Width, ky = scaled.Height / (double)original.Height;
        int cell = CellUnits * 2;
        int cells = 0, stray = 0;
        var where = new List<string>();
        for (int y = 0; y + cell <= original.Height; y += cell)
        {
            for (int x = 0; x + cell <= original.Width; x += cell)
            {
                cells++;
                (double R, double G, double B) a = Mean(original, x, y, x + cell, y + cell);
                // The same cell of the scaled picture: what a thin line adds to the one it adds to the other.
                (double R, double G, double B) b = Mean(scaled, (int)Math.Round(x * kx), (int)Math.Round(y * ky),
                    (int)Math.Round((x + cell) * kx), (int)Math.Round((y + cell) * ky));
                double d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                if (d > CellTolerance)
                {
                    stray++;
                    if (where.Count < 8)
                    {
                        where.Add($"({x},{y}) {Rgb(a)} against {Rgb(b)}");
                    }
                }
            }
        }

        return stray > cells * StrayCells
            ? $"{stray} of {cells} cells differ from the 480x560 picture scaled, e.g. " + string.Join("; ", where)
            : null;
    }

    private static (double R, double G, double B) Mean(ImageData frame, int x0, int y0, int x1, int y1)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = y0; y < Math.Max(y1, y0 + 1); y++)
        {
            for (int x = x0; x < Math.Max(x1, x0 + 1); x++)
            {
                (int R, int G, int B) c = WindowSupport.Rgb(frame, Math.Clamp(x, 0, frame.Width - 1), Math.Clamp(y, 0, frame.Height - 1));
                (r, g, b, n) = (r + c.R, g + c.G, b + c.B, n + 1);
            }
        }

        return (r / n, g / n, b / n);
    }

    private static string Rgb((double R, double G, double B) c) => $"({c.R:0},{c.G:0},{c.B:0})";

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Writes a frame into the repository's TestResults/screenshots folder.</summary>
    private static void Keep(ImageData frame, string name)
    {
        DirectoryInfo? root = new(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "FightingClub.slnx")))
        {
            root = root.Parent;
        }

        string folder = Path.Combine(root?.FullName ?? Path.GetTempPath(), "TestResults", "screenshots");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, name), new RaylibImageCodec().EncodePng(frame));
    }
}
