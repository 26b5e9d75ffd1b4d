using DuvizUrurary;
using DuvizUrurary.Util;
using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using Engine.Rendering;
using Game;
using Game.Form;
using Game.View;
using TestSupport;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Desktop.Tests;

/// <summary>
/// The real team battle over the generated content and a new game on the shipped team map, its frames counted and
/// its failure kept. A test may hold it still (no step runs) and set a moment that is put back before every draw, so
/// that the frames it reads show that moment and nothing else.
/// </summary>
internal sealed class TeamLaneForm : DantaisenForm, IDrawnForm
{
    /// <summary>The shipped team battle map.</summary>
    public const int TeamMap = 5;

    private volatile int draws_;
    private int viewX_, viewY_;
    private float viewScale_ = 100;

    public TeamLaneForm() => FastForwardHeld = () => false;

    public int Draws => draws_;

    public Exception? Failure { get; private set; }

    /// <summary>While set, no step runs: the lane and its fighters stay where they are.</summary>
    public volatile bool Held;

    /// <summary>Set on the game's thread around each step and before each draw: the moment the next frames show.</summary>
    public volatile Action<TeamLaneForm>? Moment;

    public int ToPixelX(int x) => viewX_ + (int)((x + 0.5f) * viewScale_ / 100f);

    public int ToPixelY(int y) => viewY_ + (int)((y + 0.5f) * viewScale_ / 100f);

    /// <summary>The window pixel rectangle a game rectangle covers: left, top, width, height.</summary>
    public (float X, float Y, float W, float H) ToPixels(int x, int y, int w, int h) =>
        (viewX_ + (x * viewScale_ / 100f), viewY_ + (y * viewScale_ / 100f), w * viewScale_ / 100f, h * viewScale_ / 100f);

    /// <summary>
    /// The opaque pixels of the sprite record (its mirror flags followed) drawn with its top-left at the game point
    /// that fall on a screen of the size: their window pixel and their ARGB colour, read from the sprite's loaded image.
    /// </summary>
    public IEnumerable<(int X, int Y, int Argb)> OnScreen(Seb seb, int[] sp, int x, int y, int width, int height)
    {
        if (seb.GetImage(sp[Seb.SP_TEX_ID]) is not Image image)
        {
            yield break;
        }
        for (int dy = 0; dy < sp[Seb.SP_H]; dy++)
        {
            for (int dx = 0; dx < sp[Seb.SP_W]; dx++)
            {
                int u = sp[Seb.SP_U] + (sp[Seb.SP_REVERS_U] != 0 ? sp[Seb.SP_W] - 1 - dx : dx);
                int v = sp[Seb.SP_V] + (sp[Seb.SP_REVERS_V] != 0 ? sp[Seb.SP_H] - 1 - dy : dy);
                int argb = image.GetARGBPixel(u, v);
                (int px, int py) = (ToPixelX(x + dx), ToPixelY(y + dy));
                if ((argb >>> 24) == 255 && px >= 0 && py >= 0 && px < width && py < height)
                {
                    yield return (px, py, argb);
                }
            }
        }
    }

    /// <summary>Whether the sprite has pixels on the screen and nearly every one shows in the window frame in its own colour.</summary>
    public bool ShowsSprite(ImageData frame, Seb seb, int[] sp, int x, int y)
    {
        int opaque = 0, same = 0;
        foreach ((int px, int py, int argb) in OnScreen(seb, sp, x, y, frame.Width, frame.Height))
        {
            opaque++;
            (int r, int g, int b) = WindowSupport.Rgb(frame, px, py);
            same += Math.Abs(r - ((argb >> 16) & 0xFF)) <= 24 && Math.Abs(g - ((argb >> 8) & 0xFF)) <= 24 && Math.Abs(b - (argb & 0xFF)) <= 24 ? 1 : 0;
        }
        return opaque > 0 && same * 100 >= opaque * 95;
    }

    /// <summary>The form's frames after <paramref name="more"/> further draws.</summary>
    public void WaitDraws(int more, string what)
    {
        int seen = draws_;
        Wait.Until(() => draws_ >= seen + more || Failure != null, what);
    }

    /// <summary>Puts the form back to a fresh run's state for the next backend.</summary>
    public static void Reset()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
        // The screen stands over the boot screen, whose loader is held so that nothing comes over it.
        BootForm.holdLoader_ = true;
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
    }

    public override bool Init()
    {
        try
        {
            AppData app = AppData.GetInstance();
            GameContent.Load(app);
            // The executable ships the stock package too: the balloons' frame is drawn from it.
            Duvizuru.resource = GameContent.StockPackage();
            app.NewGame(0, "club");
            app.SetInt(AppData.SAVEI_MAP, TeamMap);
            // The first team battle's talk would stand over the lane.
            app.eventNum_[AppData.EVENT_HAZIMETE_DANTAISEN] = 1;
            return base.Init();
        }
        catch (Exception e)
        {
            Failure ??= e;
            return true;
        }
    }

    public override bool Update()
    {
        if (Held)
        {
            return true;
        }
        try
        {
            Moment?.Invoke(this);
            bool going = base.Update();
            Moment?.Invoke(this);
            return going;
        }
        catch (Exception e)
        {
            Failure ??= e;
            return true;
        }
    }

    public override void Draw(GraphicsContext g)
    {
        try
        {
            Moment?.Invoke(this);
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
