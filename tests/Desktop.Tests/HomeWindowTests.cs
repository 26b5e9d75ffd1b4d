using DuvizUrurary;
using Engine.Rendering;
using Game;
using Game.Account;
using Game.Form;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using static Desktop.Tests.FormOverBootRun;
using static Desktop.Tests.WindowSupport;

namespace Desktop.Tests;

/// <summary>
/// The home screen drawn by the running game over its boot screen at 480 × 560, in its main state with a registered
/// name: the information panel is on screen.
/// </summary>
[Trait("Category", "Window")]
public sealed class HomeWindowTests : IDisposable
{
    private const int Width = 480;
    private const int Height = 560;

    public HomeWindowTests()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
        DuvizUrurary.Util.Config.APPLI_TYPE = DuvizUrurary.Util.Config.APPLITYPE_STEAM;
    }

    public void Dispose()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
        GC.SuppressFinalize(this);
    }

    [WindowFact]
    public void The_home_draws_its_information_panel_in_the_window()
    {
        var home = new DrawnHome();
        (ImageData frame, RenderCommand[] calls) = FormOverBootRun.InWindow(home, home, "home", Width, Height);
        Assert.NotEmpty(calls);
        // The panel: its outer outline on its top row and its dark fill inside, near its bottom.
        (int R, int G, int B) At(int x, int y) => Rgb(frame, home.ToPixelX(x), home.ToPixelY(y));
        Is(0x5AA0C1, At(120, home.PanelTop), "the information panel's outer outline");
        Is(0x221F64, At(120, home.PanelTop + 50), "the information panel's fill");
    }

    /// <summary>The home in its main state, with a name registered so that no new-game screen covers it.</summary>
    private sealed class DrawnHome : GameForm, IDrawnForm
    {
        private volatile int draws_;
        private int viewX_, viewY_;
        private float viewScale_ = 100;

        public int Draws => draws_;

        public Exception? Failure { get; private set; }

        public int PanelTop => screen_.VIEW_Y + screen_.VIEW_H - 104;

        public int ToPixelX(int x) => viewX_ + (int)((x + 0.5f) * viewScale_ / 100f);

        public int ToPixelY(int y) => viewY_ + (int)((y + 0.5f) * viewScale_ / 100f);

        public override bool Init()
        {
            MyFriend.GetInstance().SetFriendName("club");
            base.Init();
            ChangeState(STATE_MAIN);
            return true;
        }

        public override void Draw(GraphicsContext g)
        {
            try
            {
                GameView view = GameView.GetInstance();
                viewX_ = view.GetX();
                viewY_ = view.GetY();
                viewScale_ = view.GetScaleRatio();
                base.Draw(g);
            }
            catch (Exception e)
            {
                Failure ??= e;
            }
            draws_++;
        }
    }
}
