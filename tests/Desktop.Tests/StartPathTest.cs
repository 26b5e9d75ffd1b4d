using DuvizUrurary;
using DuvizUrurary.App;
using DuvizUrurary.Util;
using Engine.Host;

namespace Desktop.Tests;

/// <summary>
/// The executable's start path: the desktop application made as <see cref="Program"/> makes it, run on the engine
/// host for 30 frames and then ended by closing the window, or by the frame count running out.
/// </summary>
public abstract class StartPathTest : IDisposable
{
    protected const int Frames = 30;

    protected StartPathTest()
    {
        FrameworkState.ResetAll();
    }

    public virtual void Dispose()
    {
        FrameworkState.ResetAll();
        GC.SuppressFinalize(this);
    }

    /// <summary>Start-up ran, the frames reached the game step, and the end came through one quit callback.</summary>
    protected static void AssertRanAndQuitOnce(DesktopApplication app, CountingComponent counted, IEngine engine, int frames)
    {
        Assert.Same(app, IApplication.GetCurrentApp());
        Assert.Same(engine, app.Engine);
        Assert.Equal((1, 1), (counted.Creates, counted.Launches));
        Assert.Equal(Config.APPLITYPE_STEAM, Config.APPLI_TYPE);
        Assert.False(Config.ENGINE_EDITOR);
        Assert.True(Config.LOWDEPTH_TEST);
        Assert.Equal(0, Config.LANGUAGE);
        Assert.Equal(engine.Folders.PersistentDataPath, app.GetDataPath());
        Assert.Equal([240, 280], app.GetViewport());

        Assert.Equal(1, app.GetFormManager()?.GetFormsNum());
        Assert.Equal(frames, app.GetTotalFrames());

        Assert.Equal(1, counted.Quits);
    }
}
