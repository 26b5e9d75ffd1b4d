using DuvizUrurary;
using Engine.Rendering;
using Game;
using Game.Account;
using Game.Battle;
using Game.Form;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using static Desktop.Tests.FormOverBootRun;
using static Desktop.Tests.WindowSupport;

namespace Desktop.Tests;

/// <summary>
/// The stage result and a notice drawn with the game's own content over a screen of one colour in a 480 × 560 window
/// and headless (both submitting the same frame): the result's OK button takes its enabled look once the count is
/// done, and a notice dims the screen under it only while the quality setting asks for it.
/// </summary>
[Trait("Category", "Window")]
public sealed class ResultContentWindowTests : IDisposable
{
    private const int Width = 480;
    private const int Height = 560;
    private const int Under = 0x203040;

    public ResultContentWindowTests() => Reset();

    public void Dispose()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
        GC.SuppressFinalize(this);
    }

    private static void Reset()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
        DuvizUrurary.Util.Config.APPLI_TYPE = DuvizUrurary.Util.Config.APPLITYPE_STEAM;
    }

    private static (ImageData Frame, Host Host) Run(int kind, string label, Action<AppData, SubForm> preset)
    {
        var first = new Host(kind, preset);
        RenderCommand[] headless = Headless(first, first, label, Width, Height);
        Reset();
        var host = new Host(kind, preset);
        (ImageData frame, RenderCommand[] calls) = InWindow(host, host, label, Width, Height);
        AssertSameSubmissions(calls, headless);
        return (frame, host);
    }

    /// <summary>The colours of the OK button's plate: 120 × 28 from (60, 205) in the result's origin, 20 below the screen's.</summary>
    private static (int R, int G, int B)[] OkRow(ImageData frame, Host host) =>
        [.. Enumerable.Range(0, 28).SelectMany(y => Enumerable.Range(0, 120).Select(x => Rgb(frame, host.ToPixelX(60 + x), host.ToPixelY(20 + 205 + y))))];

    [WindowFact]
    public void The_results_OK_button_takes_its_enabled_look_once_nothing_is_left_to_hand_out()
    {
        // Below the top rank the map's experience is still to hand out (no step runs here), so OK stays disabled; at
        // the top rank there is none, and OK is enabled at once.
        static void Result(AppData app, bool top)
        {
            app.stageMap_ = new StageMap { mapData_ = app.mapData_.First(m => m is not null && m.GetExp(0) > 0)!, rewardMoney_ = 120 };
            if (top)
            {
                app.SetInt(AppData.SAVEI_HONBU_RANK, app.GetMaxHonbuLevel());
            }
        }
        (ImageData counting, Host first) = Run(SubForm.TYPE_STAGE_RESULT, "result-counting", (app, _) => Result(app, top: false));
        (int R, int G, int B)[] disabled = OkRow(counting, first);
        Reset();
        (ImageData done, Host second) = Run(SubForm.TYPE_STAGE_RESULT, "result-done", (app, _) => Result(app, top: true));
        (int R, int G, int B)[] enabled = OkRow(done, second);
        Is(0xEFFAFF, Rgb(done, second.ToPixelX(15), second.ToPixelY(90)), "the earnings panel's fill");
        Assert.NotEqual(disabled, enabled);
    }

    [WindowFact]
    public void A_notice_dims_the_screen_under_it_only_with_the_quality_setting_on()
    {
        (ImageData plain, Host off) = Run(SubForm.TYPE_CONTINUE, "notice-plain", (app, _) => app.SetInt(AppData.SAVEI_QUALITY, 0));
        Is(Under, Rgb(plain, off.ToPixelX(120), off.ToPixelY(250)), "the screen under a notice without dimming");
        Reset();
        (ImageData dimmed, Host on) = Run(SubForm.TYPE_CONTINUE, "notice-dimmed", (app, _) => app.SetInt(AppData.SAVEI_QUALITY, 1));
        (int R, int G, int B) under = Rgb(dimmed, on.ToPixelX(120), on.ToPixelY(250));
        Assert.True(under.R + under.G + under.B < 0x20 + 0x30 + 0x40 - 12, $"the screen under a notice with dimming: {under}");
    }

    /// <summary>A screen of one colour with the game's content and a new game, which pushes the kind over itself.</summary>
    private sealed class Host(int kind, Action<AppData, SubForm> preset) : MyFormBase(AppData.FORMID_DEBUG), IDrawnForm
    {
        private volatile int draws_;
        private int viewX_, viewY_;
        private float viewScale_ = 100;

        public int Draws => draws_;

        public Exception? Failure { get; private set; }

        public int ToPixelX(int x) => viewX_ + (int)((x + 0.5f) * viewScale_ / 100f);

        public int ToPixelY(int y) => viewY_ + (int)((y + 0.5f) * viewScale_ / 100f);

        public override bool Init()
        {
            base.Init();
            try
            {
                AppData app = AppData.GetInstance();
                GameContent.Load(app);
                app.NewGame(0, "club");
                FriendData.GetInstance()?.SetFriendName("club");
                var shown = new Counted(kind, this);
                preset(app, shown);
                Push(shown);
            }
            catch (Exception e)
            {
                Failure ??= e;
            }
            return true;
        }

        public override void Draw(GraphicsContext g)
        {
            base.Draw(g);
            g.SetColor(unchecked((int)0xFF000000) | Under);
            g.FillRect(0, 0, 240, 280);
        }

        private void Drawn()
        {
            GameView view = GameView.GetInstance();
            viewX_ = view.GetX();
            viewY_ = view.GetY();
            viewScale_ = view.GetScaleRatio();
            draws_++;
        }

        /// <summary>The kind, telling its host of every frame it draws once it has slid in.</summary>
        private sealed class Counted(int kind, Host host) : SubForm(kind)
        {
            public override void Draw(GraphicsContext g)
            {
                try
                {
                    base.Draw(g);
                    if (!IsHidden() && feedInFrame_ > 2)
                    {
                        host.Drawn();
                    }
                }
                catch (Exception e)
                {
                    host.Failure ??= e;
                }
            }
        }
    }
}
