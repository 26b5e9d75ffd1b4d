/*
 * Checks that a window's size survives from one run to the next through a settings file in a
 * shared home folder. The first run is resized and closed, the saved file is read, and a second
 * run with the same home must open at the saved size. The first run has to be disposed before the
 * file is read, since disposal waits for its thread to end.
 */
using System.Globalization;
using Engine.Desktop.Platform;
using Engine.Desktop.Tests.Support;
using Engine.Platform;

namespace Engine.Desktop.Tests.Platform;

/// <summary>Two starts of a window with the same per-user folders: the second opens as the first was left.</summary>
[Trait("Category", "Window")]
public sealed class RememberedWindowTests : IDisposable
{
    /// <summary>
    /// Owned by the test: WindowRun deletes only a home it created itself.
    /// </summary>
    private readonly string home = Directory.CreateTempSubdirectory("engine-remembered-window-").FullName;

    public void Dispose() => Directory.Delete(home, recursive: true);

    [WindowFact]
    public void A_second_start_opens_at_the_size_the_first_was_left_at()
    {
        string title = $"engine-remember-test-{Environment.ProcessId}-{Guid.NewGuid():N}";
        using (WindowRun first = WindowRun.OpenRemembering(title, 320, 240, home))
        {
            ulong window = XTool.FindWindow(title);
            int from = first.FrameCount;
            XTool.Run("windowsize", window.ToString(CultureInfo.InvariantCulture), "600", "500");
            first.WaitFor(from, f => f.Screen == (600, 500), "the window at 600x500");
            // Shows that the first start found nothing saved, so the size read later comes from
            // this run.
            Assert.Contains(first.Log.Messages(EngineLogLevel.Info), m => m.Contains("no window settings", StringComparison.Ordinal));
        }

        // Single also fails if the file is missing or was written in more than one place.
        string saved = Directory.EnumerateFiles(home, WindowSettings.FileName, SearchOption.AllDirectories).Single();
        WindowSettings settings = WindowSettings.Parse(File.ReadAllText(saved));
        Assert.Equal((600, 500, false), (settings.Width, settings.Height, settings.FullScreen));

        using WindowRun second = WindowRun.OpenRemembering(title + "-again", 320, 240, home);
        FrameRecord f = second.WaitFor(0, _ => true, "the first frame");
        // The second run asked for 320 by 240, so 600 by 500 can only come from the saved
        // settings.
        Assert.Equal((600, 500), f.Screen);
        Assert.Empty(second.Log.Messages(EngineLogLevel.Warning));
    }
}
