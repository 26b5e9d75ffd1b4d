using Engine.Desktop;
using Engine.Storage;

namespace Desktop.Tests;

/// <summary>What the window tests share: a window's options with its folders in a temporary home, and its own thread.</summary>
internal static class DesktopWindow
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>
    /// A window without sound whose preferences and data stay under <paramref name="home"/>; the program's folder is
    /// the tests' own unless <paramref name="programFolder"/> names another (the executable's, with its content).
    /// </summary>
    public static DesktopOptions Options(string title, string home, int width = 320, int height = 240, string? programFolder = null) => new()
    {
        Title = title,
        Width = width,
        Height = height,
        OpenAudioDevice = false,
        FolderEnvironment = new FolderEnvironment
        {
            System = DesktopSystem.Linux,
            Home = home,
            Variable = _ => null,
            ApplicationData = Path.Combine(home, "appdata"),
            LocalApplicationData = Path.Combine(home, "localappdata"),
            BaseDirectory = programFolder ?? AppContext.BaseDirectory,
        },
    };

    /// <summary>Runs <paramref name="run"/> on a thread of its own, as the window's GL context wants one thread.</summary>
    public static Thread Start(Action run, List<Exception> failures)
    {
        var thread = new Thread(() =>
        {
            try
            {
                run();
            }
            catch (Exception e)
            {
                lock (failures)
                {
                    failures.Add(e);
                }
            }
        }) { IsBackground = true, Name = "main" };
        thread.Start();
        return thread;
    }
}
