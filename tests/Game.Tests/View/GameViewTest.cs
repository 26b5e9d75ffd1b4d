using System.Numerics;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using Engine.Headless;
using Engine.Rendering;
using Game.Form;
using Game.Tests.Support;
using Game.View;
using TestSupport;

namespace Game.Tests.View;

/// <summary>
/// Base of the tests that drive the game view of the running game with the mouse: the game started on a 240 x 280
/// window until its boot screen shows, then screens pushed over it and touched at points of the view.
/// </summary>
public abstract class GameViewTest : GameStateTest
{
    protected const int Height = 280;

    protected GameViewTest()
    {
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
        // The game stays on the boot screen: its loader, which these checks do not need, is held.
        Game.Form.BootForm.holdLoader_ = true;
        Host = new TestHost(new Game.Main(), new HeadlessOptions
        {
            Width = 240,
            Height = Height,
            FolderRoot = DataPath,
            PackagedResourcesPath = ResourcesPath,
        });
        Host.RunFramesUntil(() => FormManager.GetInstance().GetCurrentForm() is BootForm);
        Host.Invoke(() => IApplication.Splash = null);
    }

    protected TestHost Host { get; }

    /// <summary>Gives the game the interface sprites the view draws (a package made in code).</summary>
    protected void InstallInterface() => Host.Invoke(() => AppData.GetInstance().resInterface_ = InterfacePackage.Make());

    public override void Dispose()
    {
        Host.Dispose();
        base.Dispose();
    }

    protected FormBase? Top => Host.Invoke(() => FormManager.GetInstance().GetTopForm());

    /// <summary>Runs one frame and gives what its repaint submitted to the headless device.</summary>
    protected RenderCommand[] PaintFrame()
    {
        Host.RunFrame();
        return Host.Invoke(() => Host.Engine.RenderDevice.Commands.ToArray());
    }

    /// <summary>Whether a draw of the frame has a vertex of the colour.</summary>
    protected static bool HasColour(IEnumerable<RenderCommand> frame, int r, int g, int b) =>
        frame.Any(c => c.Vertices?.Any(v => v.Color.R == r && v.Color.G == g && v.Color.B == b) == true);

    /// <summary>Pushes <paramref name="form"/> and lets it draw.</summary>
    protected void Push(FormBase form)
    {
        Host.Invoke(() => FormManager.GetInstance().Push(form));
        Host.RunFrames(3);
    }

    /// <summary>A copy of the area of that kind and value registered in the last repaint; none when there is none.</summary>
    protected TouchComponent? Area(int id, int value) =>
        Host.Invoke(() => GameView.GetInstance().GetComponent(id, value) is { } c ? new TouchComponent(c) : null);

    /// <summary>Copies of every area registered in the last repaint, in registration order.</summary>
    protected TouchComponent[] Areas() => Host.Invoke(() =>
    {
        GameView view = GameView.GetInstance();
        return Enumerable.Range(0, view.GetComponentLength()).Select(i => new TouchComponent(view.GetComponent(i))).ToArray();
    });

    // A point of the game view in engine coordinates (counted from the bottom-left of the window).
    private Vector2 At(int x, int y) => Host.Invoke(() =>
    {
        int[] p = GameView.GetInstance().LocalTouchToScreen(x, y);
        return new Vector2(p[0], Height - p[1]);
    });

    protected void Press(int x, int y)
    {
        Host.Script.MouseMove(Host.NextFrame, At(x, y)).MouseDown(Host.NextFrame);
        Host.RunFrames(2);
    }

    protected void MoveTo(int x, int y)
    {
        Host.Script.MouseMove(Host.NextFrame, At(x, y));
        Host.RunFrames(2);
    }

    protected void Release()
    {
        Host.Script.MouseUp(Host.NextFrame);
        Host.RunFrames(3);
    }

    protected void Tap(int x, int y)
    {
        Press(x, y);
        Release();
    }
}
