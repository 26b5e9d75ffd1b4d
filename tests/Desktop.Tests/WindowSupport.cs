using System.Globalization;
using Engine.Desktop.Tests.Platform;
using Engine.Headless.Rendering;
using Engine.Host;
using Engine.Rendering;
using TestSupport;

namespace Desktop.Tests;

/// <summary>
/// What the window tests do as the player and as the eye: xdotool for the pointer and keys, held presses counted in
/// the game's own steps or frames, and pixels read back from a captured frame or from the X server's picture.
/// </summary>
internal static class WindowSupport
{
    /// <summary>The window's id as xdotool takes it.</summary>
    public static string Id(ulong window) => window.ToString(CultureInfo.InvariantCulture);

    /// <summary>A point of the game (logical units) in window pixels, for a view that draws at <paramref name="scale"/> times the game size.</summary>
    public static string[] At(int x, int y, int scale = 2) =>
        [(x * scale).ToString(CultureInfo.InvariantCulture), (y * scale).ToString(CultureInfo.InvariantCulture)];

    /// <summary>Moves the pointer to the window pixel (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public static void MovePointer(ulong window, int x, int y) =>
        XTool.Run("mousemove", "--window", Id(window), x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));

    /// <summary>Moves the pointer to a game point of a view drawn at <paramref name="scale"/> times the game size.</summary>
    public static void MoveToGame(ulong window, int x, int y, int scale = 2) => XTool.Run(["mousemove", "--window", Id(window), .. At(x, y, scale)]);

    /// <summary>Waits for <paramref name="counter"/> (the game's steps, frames or draws) to move on by <paramref name="count"/>; fails on a failure of the run.</summary>
    public static void WaitCount(Func<int> counter, int count, List<Exception> failures, string what)
    {
        int from = counter();
        Wait.Until(() => counter() >= from + count || Failed(failures), what);
        AssertNoFailure(failures);
    }

    /// <summary>
    /// Holds a mouse button for <paramref name="held"/> counts and waits <paramref name="after"/> more once it is
    /// let go: a press and release inside one frame escapes the polling.
    /// </summary>
    public static void HoldButton(string button, Func<int> counter, List<Exception> failures, int held = 4, int after = 3)
    {
        XTool.Run("mousedown", button);
        WaitCount(counter, held, failures, "the button held");
        XTool.Run("mouseup", button);
        if (after > 0)
        {
            WaitCount(counter, after, failures, "the release to be handled");
        }
    }

    /// <summary>A held click at a game point, the pointer seen first: pressed over a few steps, as a player clicks.</summary>
    public static void ClickGame(ulong window, int x, int y, Func<int> counter, List<Exception> failures, int scale = 2)
    {
        MoveToGame(window, x, y, scale);
        WaitCount(counter, 3, failures, "the pointer to be seen");
        HoldButton("1", counter, failures, held: 4, after: 4);
    }

    /// <summary>Holds <paramref name="key"/> until <paramref name="done"/>, as a player presses it; lets it go whatever happens.</summary>
    public static void HoldKey(string key, Func<bool> done, List<Exception> failures, string what)
    {
        XTool.Run("keydown", key);
        try
        {
            Wait.Until(() => done() || Failed(failures), what);
        }
        finally
        {
            XTool.Run("keyup", key);
        }
    }

    /// <summary>Erases what a text box holds (up to <paramref name="erase"/> characters) and types <paramref name="text"/>, key by key.</summary>
    public static void ReplaceText(string text, int erase = 6)
    {
        for (int i = 0; i < erase; i++)
        {
            XTool.Run("key", "--delay", "60", "BackSpace");
        }
        XTool.Run("type", "--delay", "60", text);
    }

    /// <summary>The colour at (<paramref name="x"/>, <paramref name="y"/>) from the top-left of a frame read back from the renderer, whose rows run bottom-up.</summary>
    public static (int R, int G, int B) Rgb(ImageData frame, int x, int y)
    {
        int i = (((frame.Height - 1 - y) * frame.Width) + x) * 4;
        return (frame.Pixels[i], frame.Pixels[i + 1], frame.Pixels[i + 2]);
    }

    /// <summary>The bounds of the pixels of a read-back frame in [x0, x1) × [y0, y1) that match; left −1 when none does.</summary>
    public static (int left, int top, int right, int bottom) Ink(ImageData frame, int x0, int y0, int x1, int y1,
        Func<(int R, int G, int B), bool> match)
    {
        int left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
        for (int y = Math.Max(0, y0); y < Math.Min(frame.Height, y1); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(frame.Width, x1); x++)
            {
                if (match(Rgb(frame, x, y)))
                {
                    left = Math.Min(left, x);
                    top = Math.Min(top, y);
                    right = Math.Max(right, x);
                    bottom = Math.Max(bottom, y);
                }
            }
        }

        return right < 0 ? (-1, -1, -1, -1) : (left, top, right, bottom);
    }

    /// <summary>Whether some pixel of the window rectangle [x0, x1) × [y0, y1) satisfies <paramref name="test"/>.</summary>
    public static bool Any(WindowImage image, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> test)
    {
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                if (test(image.At(x, y)))
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>
    /// The X server's picture of the window once <paramref name="test"/> holds for it; null when the run failed or
    /// <paramref name="stop"/> held first.
    /// </summary>
    public static WindowImage? CaptureWhen(ulong window, Func<WindowImage, bool> test, List<Exception> failures, string what,
        Func<bool>? stop = null)
    {
        WindowImage? shown = null;
        Wait.Until(() =>
        {
            WindowImage image = XTool.Capture(window);
            if (test(image))
            {
                shown = image;
            }
            return shown != null || Failed(failures) || (stop?.Invoke() ?? false);
        }, what);
        return shown;
    }

    /// <summary>What the renderer has been given so far, on either backend; null when the window does not record.</summary>
    public static IReadOnlyList<RenderCommand>? Commands(IEngine? engine) => engine?.Renderer switch
    {
        RecordingRenderDevice r => r.Commands,
        HeadlessRenderDevice h => h.Commands,
        _ => null,
    };

    /// <summary>
    /// The submissions with their textures named by first use: textures are numbered by creation order, which the
    /// backends' start-ups differ in.
    /// </summary>
    public static RenderCommand[] ByFirstUse(RenderCommand[] commands)
    {
        var names = new Dictionary<int, int>();
        return
        [
            .. commands.Select(c => c.TextureIndex < 0 ? c : c with
            {
                TextureIndex = names.TryGetValue(c.TextureIndex, out int n) ? n : names[c.TextureIndex] = names.Count,
            }),
        ];
    }

    /// <summary>One submission in words, for a failure message.</summary>
    public static string Describe(RenderCommand c) =>
        $"{c.Kind} target {c.TargetIndex} {c.TargetWidth}x{c.TargetHeight} texture {c.TextureIndex} {c.TextureWidth}x{c.TextureHeight} "
        + $"shader {c.ShaderName} {c.VertexCount}/{c.IndexCount} {c.State} {c.Projection} " + string.Join(";", (c.Vertices ?? []).Take(3));

    /// <summary>Asserts that the window's repaint and the headless one gave the renderer the same calls in the same order.</summary>
    public static void AssertSameSubmissions(RenderCommand[] window, RenderCommand[] headless)
    {
        window = ByFirstUse(window);
        headless = ByFirstUse(headless);
        for (int i = 0; i < Math.Min(window.Length, headless.Length); i++)
        {
            Assert.True(window[i] == headless[i], $"submission {i} differs: {Describe(window[i])}\nagainst {Describe(headless[i])}");
        }
        Assert.Equal(window.Length, headless.Length);
    }

    private static bool Failed(List<Exception> failures)
    {
        lock (failures)
        {
            return failures.Count > 0;
        }
    }

    private static void AssertNoFailure(List<Exception> failures)
    {
        lock (failures)
        {
            Assert.Empty(failures);
        }
    }
}
