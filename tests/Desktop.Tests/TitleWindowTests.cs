using DuvizUrurary;
using Engine.Rendering;
using Game;
using Game.Form;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using static Desktop.Tests.WindowSupport;

namespace Desktop.Tests;

/// <summary>
/// The title scene of the executable's content in a real window, its animation over: the sky above the ground, the
/// logo centred on the view, the Start button and the migration plate drawn; and the same frame given to the
/// renderer call for call on the headless backend.
/// </summary>
[Trait("Category", "Window")]
public sealed class TitleWindowTests : IDisposable
{
    private const int Width = 480;
    private const int Height = 560;

    public TitleWindowTests() => Reset();

    private static void Reset()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
        DuvizUrurary.Util.Config.APPLI_TYPE = DuvizUrurary.Util.Config.APPLITYPE_STEAM;
        // The boot stays as it started, so that both runs draw the same frame: the title loads what it shows itself.
        BootForm.holdLoader_ = true;
    }

    public void Dispose()
    {
        Reset();
        GC.SuppressFinalize(this);
    }

    [WindowFact]
    public void The_title_scene_shows_its_sky_logo_and_buttons_and_submits_the_same_calls_as_the_headless_backend()
    {
        var title = new StillTitle();
        (ImageData frame, RenderCommand[] window) = FormOverBootRun.InWindow(title, title, "title", Width, Height, programFolder: ExecutableFolder.Path);
        (int R, int G, int B) At(int x, int y) => Rgb(frame, title.ToPixelX(x), title.ToPixelY(y));

        // The sky: blue over the upper half's left edge, where neither the logo nor a cloud lies.
        (int R, int G, int B) sky = At(4, 60);
        Assert.True(sky.B > sky.R + 40 && sky.B > 150, $"the sky is {sky}");
        // The logo, centred on the view: its middle is not the sky, nor are its two ends 50 units either side.
        foreach (int x in (int[])[120, 72, 168])
        {
            Assert.NotEqual(At(4, 40), At(x, 40));
        }
        // The ground under the sky, and the migration plate at the bottom, whose ink differs from the ground's.
        (int R, int G, int B) ground = At(4, 200);
        Assert.True(ground.R > ground.B, $"the ground is {ground}");
        Assert.NotEqual(ground, At(120, 280 - 23));
        Assert.NotNull(title.StartArea);
        // The version text in its dark green-grey at (2, 16), and nothing of that colour below its line.
        bool Version(int x0, int y0, int x1, int y1)
        {
            for (int y = y0; y < y1; y++)
            {
                for (int x = x0; x < x1; x++)
                {
                    (int r, int g, int b) = At(x, y);
                    if (Math.Abs(r - 61) <= 6 && Math.Abs(g - 68) <= 6 && Math.Abs(b - 60) <= 6)
                    {
                        return true;
                    }
                }
            }
            return false;
        }
        Assert.True(Version(2, 16, 40, 28), "no version text at (2, 16)");
        Assert.False(Version(2, 30, 40, 42), "the version text's colour below its line");

        Reset();
        var again = new StillTitle();
        RenderCommand[] headless = FormOverBootRun.Headless(again, again, "title", Width, Height, resources: ExecutableFolder.Resources);
        AssertSameSubmissions(window, headless);
    }

    /// <summary>The title with its animation over, its clouds at fixed places and its steps held, counting its draws.</summary>
    private sealed class StillTitle : TitleForm, IDrawnForm
    {
        private volatile int draws_;
        private int viewX_, viewY_;
        private float viewScale_ = 100;

        public int Draws => draws_;

        public Exception? Failure { get; private set; }

        public DuvizUrurary.Surface.TouchComponent? StartArea { get; private set; }

        public int ToPixelX(int x) => viewX_ + (int)((x + 0.5f) * viewScale_ / 100f);

        public int ToPixelY(int y) => viewY_ + (int)((y + 0.5f) * viewScale_ / 100f);

        /// <summary>Drawn over the whole view: the boot screen under it is not drawn.</summary>
        public override bool IsFilledScreen => true;

        public override bool Init()
        {
            AppData app = AppData.GetInstance();
            // The packages the boot would have loaded for the buttons and the plate.
            foreach ((int record, Action<DuvizUrurary.Resource.ResourceManager> set) in new (int, Action<DuvizUrurary.Resource.ResourceManager>)[]
            {
                (AppData.RSRES_INTERFACE, r => app.resInterface_ = r), (AppData.RSRES_COM, r => app.resCom_ = r), (AppData.RSRES_NUM, r => app.resNum_ = r),
            })
            {
                var package = new DuvizUrurary.Resource.ResourceManager();
                package.SetRecordNameBits(0);
                package.Load(DuvizUrurary.IO.RecordStore.ReadRecord(AppData.RS_RESOURCE, record), 3);
                set(package);
            }
            base.Init();
            titleFrame_ = TITLE_FRAME_SKIP;
            _finishTitleAnim = true;
            // The fighters depend on the tables the boot may not have loaded yet; the clouds stand still off the logo.
            humans_ = new Game.Battle.Human?[2];
            cloud_ = [[1, 190, 90, 0], [2, 200, 10, 0], [3, -40, 100, 0]];
            return true;
        }

        public override bool Update() => true;

        public override void Draw(GraphicsContext g)
        {
            try
            {
                GameView view = GameView.GetInstance();
                viewX_ = view.GetX();
                viewY_ = view.GetY();
                viewScale_ = view.GetScaleRatio();
                base.Draw(g);
                StartArea = view.GetComponent(GameView.ID_GRADATION_BOX, GameView.VALUE_SELMENU + MENU_START);
            }
            catch (Exception e)
            {
                Failure ??= e;
            }
            draws_++;
        }
    }
}
