using DuvizUrurary;
using DuvizUrurary.App;
using DuvizUrurary.Util;
using Engine.Host;
using Game;
using Game.Form;

namespace Desktop.Tests;

/// <summary>
/// The executable's start path: the game as <see cref="Program"/> composes it, inside the wiring of its servers, run
/// on the engine host for 30 frames and then ended by closing the window, or by the frame count running out.
/// </summary>
public abstract class StartPathTest : IDisposable
{
    protected const int Frames = 30;

    protected StartPathTest() => Reset();

    public virtual void Dispose()
    {
        Reset();
        GC.SuppressFinalize(this);
    }

    private static void Reset()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
    }

    /// <summary>
    /// Start-up ran the game's application as the desktop edition, its boot screen became the current form, the
    /// frames reached the game step, and the end came through one quit callback.
    /// </summary>
    private protected static void AssertRanAndQuitOnce(ServerWiring game, CountingComponent counted, IEngine engine, int frames)
    {
        Game.Main app = Assert.IsType<Game.Main>(game.Application);
        Assert.Same(app, IApplication.GetCurrentApp());
        Assert.Same(engine, app.Engine);
        Assert.Equal((1, 1), (counted.Creates, counted.Launches));
        Assert.Equal(Config.APPLITYPE_STEAM, Config.APPLI_TYPE);
        Assert.False(Config.ENGINE_EDITOR);
        Assert.True(Config.LOWDEPTH_TEST);
        Assert.Equal(0, Config.LANGUAGE);
        Assert.Equal(engine.Folders.PersistentDataPath, app.GetDataPath());
        Assert.Equal([240, 280], app.GetViewport());

        Assert.Same(AppData.Current!.frmBoot_, FormManager.GetInstance().GetCurrentForm());
        Assert.Equal(frames, app.GetTotalFrames());

        Assert.Equal(1, counted.Quits);
    }
}
