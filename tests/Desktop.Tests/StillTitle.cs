using Game;
using Game.Form;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Desktop.Tests;

/// <summary>
/// The title with its animation over, its clouds at fixed places and its steps held, counting its draws: the same
/// picture at every frame. It keeps where the view lay in its last draw and the touch values the view wrote into it.
/// </summary>
internal sealed class StillTitle : TitleForm, IDrawnForm
{
    private readonly List<(int Type, int Value)> touched_ = [];
    private volatile int draws_;
    private int viewX_, viewY_;
    private float viewScale_ = 100;

    public int Draws => draws_;

    public Exception? Failure { get; private set; }

    public DuvizUrurary.Surface.TouchComponent? StartArea { get; private set; }

    /// <summary>The view's scale in percent in the last draw.</summary>
    public float ViewScale => viewScale_;

    public int ToPixelX(int x) => viewX_ + (int)((x + 0.5f) * viewScale_ / 100f);

    public int ToPixelY(int y) => viewY_ + (int)((y + 0.5f) * viewScale_ / 100f);

    /// <summary>The touch values the view has written so far, in their order.</summary>
    public (int Type, int Value)[] Touched()
    {
        lock (touched_)
        {
            return [.. touched_];
        }
    }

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

    public override void SetTouchValue(int type, int value)
    {
        lock (touched_)
        {
            touched_.Add((type, value));
        }
        base.SetTouchValue(type, value);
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
            StartArea = view.GetComponent(GameView.ID_GRADATION_BOX, GameView.VALUE_SELMENU + MENU_START);
        }
        catch (Exception e)
        {
            Failure ??= e;
        }
        draws_++;
    }
}
