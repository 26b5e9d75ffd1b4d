using DuvizUrurary;
using Game;

namespace Desktop.Tests;

/// <summary>
/// A walk through the executable's game at 480 × 560 (in the window and headless): a fresh temporary home for its
/// data folders, and a new process's state before and after each run.
/// </summary>
public abstract class GameWalkTest : IDisposable
{
    protected const int Width = 480;
    protected const int Height = 560;

    private readonly string home_;

    protected GameWalkTest(string label)
    {
        home_ = Directory.CreateTempSubdirectory("fightingclub-" + label + "-").FullName;
        Reset();
    }

    /// <summary>A data folder of this test's home, the same for every run given the same label.</summary>
    protected string Home(string label) => Path.Combine(home_, label);

    protected static void Reset()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
    }

    public void Dispose()
    {
        Reset();
        try
        {
            Directory.Delete(home_, recursive: true);
        }
        catch (IOException)
        {
            // The database's last handles may still be closing; the temporary folder is the system's to clear.
        }
        GC.SuppressFinalize(this);
    }
}
