using DuvizUrurary.Account;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Native;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.View;

/// <summary>
/// The game's surface set: the game view, the pad and the banner strip, in that order, made once at start-up with
/// the view's and the pad's images from the packaged "system.dat", and laid out before every repaint: the view 240
/// units wide centred on the available height (or the viewport's, in the fixed-viewport layout), the pad over the
/// whole area behind it, the banner strip under it.
/// </summary>
public class SurfaceManager : SurfaceManagerBase
{
    private static SurfaceManager? instance_;

    public static GameView? view_;
    public static GamePad? gpad_;
    public static GameBanner? gban_;

    /// <summary>Taken once at set-up: whether the screen's long side is its width as the device is held.</summary>
    public bool wide_;

    /// <summary>The fixed-viewport layout: the view gets the viewport's height instead of the whole available height.</summary>
    public bool layoutMode_;

    public static SurfaceManager? GetInstance() => instance_;

    /// <summary>How long the first layout waits after switching to full screen, for the platform to report the new size (ms).</summary>
    public const int FullscreenSettleMillis = 100;

    /// <summary>The wait of the first full-screen switch; tests put a recorder in its place.</summary>
    internal static Action<long> Sleep { get; set; } = JThread.Sleep;

    /// <summary>
    /// Makes the set once and registers it with the canvas; a missing or damaged "system.dat" leaves the view and pad
    /// without its images. Later calls do nothing.
    /// </summary>
    public static void Setup()
    {
        if (instance_ is not null)
        {
            return;
        }
        var set = new SurfaceManager();
        instance_ = set;
        IApplication? app = IApplication.GetCurrentApp();
        if (app is not null)
        {
            int w = app.GetWidth(), h = app.GetHeight();
            set.wide_ = app.IsSide() ? w < h : w > h;
        }
        Canvas.GetInstance().SetSurfaceManager(set);
        JarInflater? archive = null;
        try
        {
            byte[]? bytes = Storage.Read(Storage.MEDIA_RESOURCE, false, "system.dat");
            if (bytes is null)
            {
                Log.Info("system.dat is missing: the game view and the pad go without its pictures");
            }
            else
            {
                archive = new JarInflater(bytes);
                GameView.GetInstance().Load(archive);
                GamePad.GetInstance().Load(archive);
            }
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            Log.Info("system.dat does not load: the game view and the pad go without its pictures", e);
        }
        finally
        {
            archive?.Dispose();
        }
        set.surfaceList_.Add(view_ = GameView.GetInstance());
        set.surfaceList_.Add(gpad_ = GamePad.GetInstance());
        set.surfaceList_.Add(gban_ = GameBanner.GetInstance());
    }

    public void SetLayoutMode(bool enable) => layoutMode_ = enable;

    public bool IsLayoutMode() => layoutMode_;

    /// <summary>
    /// The banner switch: once the account service has initialised, on exactly outside the editor, without the stored
    /// ad-off or subscription flags and while the stack is not capturing; before that it keeps its value. The capture
    /// switch and the desktop edition force it off. The canvas then fits the platform banner to it.
    /// </summary>
    public void UpdateAdMobView()
    {
        AppData? data = AppData.Current;
        Config.ADMOB_ENABLE = BannerSwitch(Config.ADMOB_ENABLE, ZorviBase.GetInstance().IsInit(), MyConfig.ENGINE_EDITOR,
            data?.GetSysInt(AppData.SYSSAVEI_ADMOB_OFF) ?? 0, data?.GetSysInt(AppData.SYSSAVEI_SUBSCRIPTION_ON) ?? 0,
            FormManagerBase.GetInstance()?.capturing_ ?? false, MyConfig.IS_CAPTURE, Config.APPLI_TYPE);
        Canvas.GetInstance().UpdateAdMobView();
    }

    /// <summary>The banner switch's next value from its current one and what decides it.</summary>
    public static bool BannerSwitch(bool current, bool serviceInit, bool editor, int adOff, int subscription,
        bool capturing, bool captureSwitch, int appliType)
    {
        bool on = serviceInit ? !editor && adOff == 0 && subscription == 0 && !capturing : current;
        return on && !captureSwitch && appliType != Config.APPLITYPE_STEAM;
    }

    /// <summary>Places and sizes the three surfaces for this repaint; nothing while no form is stacked.</summary>
    protected override void AdjustSurfaceLayout()
    {
        if ((FormManagerBase.GetInstance()?.GetFormsNum() ?? 0) == 0 || view_ is null || gpad_ is null || gban_ is null)
        {
            return;
        }
        IApplication? app = IApplication.GetCurrentApp();
        if (app is null)
        {
            return;
        }
        Canvas canvas = Canvas.GetInstance();
        int h0 = gpad_.GetHeight();
        UpdateAdMobView();

        if (!canvas.IsGetStatusBarHeight() || !canvas.IsGetStatusBarPosition())
        {
            // The canvas keeps the answers; the layout itself does not use them.
            _ = canvas.GetStatusBarHeight();
            _ = canvas.GetStatusBarPosition();
        }

        int aw = app.GetWidth(), ah = app.GetHeight();
        int adHeight = AdMobView.GetAdHeight();
        view_.SetScaleRatio(app.GetScaleRatio(false));
        gpad_.SetScaleRatio(GamePad.PadScale(app.GetScaleRatio(true)));
        int viewW0 = view_.GetWidth(), viewH0 = view_.GetHeight();
        int padW0 = gpad_.GetWidth(), padH0 = gpad_.GetHeight();

        if (!canvas.IsFullscreen())
        {
            canvas.Fullscreen(true);
            if (h0 == 0)
            {
                try
                {
                    Sleep(FullscreenSettleMillis);
                }
                catch (ThreadInterruptedException)
                {
                }
            }
        }

        Placement place = Place(new LayoutInput(aw, ah, app.IsSide(), wide_, Config.ADMOB_ENABLE, Config.AD_SIZE,
            adHeight, canvas.GetWidth2(), canvas.GetHeight2(), view_.GetScaleRatio(), app.GetViewport()[1],
            GamePad.mode_, layoutMode_));
        view_.SetSize(place.View.Width, place.View.Height);
        view_.SetLocation(place.View.X, place.View.Y);
        gpad_.SetSize(place.Pad.Width, place.Pad.Height);
        gpad_.SetLocation(place.Pad.X, place.Pad.Y);
        TouchEffectManager effects = TouchEffectManager.GetInstance();
        if (gpad_.GetWidth() != padW0 || gpad_.GetHeight() != padH0)
        {
            effects.RemoveSurface(gpad_, true);
        }
        if (view_.GetWidth() != viewW0 || view_.GetHeight() != viewH0)
        {
            effects.RemoveSurface(view_, true);
        }
        gban_.SetSize(place.Banner.Width, place.Banner.Height);
        gban_.SetLocation(place.Banner.X, place.Banner.Y);
    }

    /// <summary>What the layout reads: the application's and the canvas's sizes, the banner, the scale and the modes.</summary>
    public readonly record struct LayoutInput(int AppWidth, int AppHeight, bool Side, bool Wide, bool BannerOn,
        int AdSize, int AdHeight, int CanvasWidth, int CanvasHeight, float ViewScale, int ViewportHeight, int PadMode,
        bool LayoutMode);

    /// <summary>A surface's rectangle in device pixels.</summary>
    public readonly record struct Box(int X, int Y, int Width, int Height);

    /// <summary>Where the view, the pad and the banner strip go.</summary>
    public readonly record struct Placement(Box View, Box Pad, Box Banner);

    /// <summary>
    /// The rectangles of the three surfaces: the view 240 units wide centred with its lower edge on the available
    /// height (the canvas less the banner band when the banner takes room), or over the whole area when the pad
    /// overlaps it; the pad over the whole available area; the banner strip just under it.
    /// </summary>
    public static Placement Place(LayoutInput a)
    {
        int aw = a.AppWidth, ah = a.AppHeight;
        bool side = a.Side;
        bool asRead = a.Wide ? (side && aw > ah) || (!side && aw < ah) : (side && aw < ah) || (!side && aw > ah);
        int p = asRead ? aw : ah, s = asRead ? ah : aw;
        if (a.BannerOn && (p > s || a.AdSize == 4))
        {
            p -= a.AdHeight;
        }
        int cw = a.CanvasWidth, ch = a.CanvasHeight;
        // The test is made again with the already shortened extent, as the banner may no longer fit across.
        if (a.BannerOn && (p > s || a.AdSize == 4))
        {
            ch -= a.AdHeight;
        }
        int viewW = (int)((a.ViewScale * 240f / 100f) + 0.01f);
        Box view;
        if (a.PadMode == GamePad.MODE_OVERLAP)
        {
            view = new Box(0, 0, cw, ch);
        }
        else
        {
            int viewH = ch;
            if (a.LayoutMode)
            {
                int m = (int)((a.ViewScale * a.ViewportHeight / 100f) + 0.01f);
                viewH = m > 0 && m < ch ? m : ch;
            }
            view = new Box((cw - viewW) / 2, Math.Max(0, a.LayoutMode ? ch - viewH : 0), viewW, viewH);
        }
        return new Placement(view, new Box(0, 0, cw, ch), new Box(0, ch, s, a.AdHeight));
    }

    /// <summary>The surfaces, then the touch effects over all of them, which then advance once for this repaint.</summary>
    public override void Draw(GraphicsContext g)
    {
        base.Draw(g);
        TouchEffectManager effects = TouchEffectManager.GetInstance();
        effects.Draw(g);
        effects.Frame();
    }

    /// <summary>The touch areas of every surface, only while the pad shows them and the pad or the view is touched.</summary>
    public override void DrawComponents(GraphicsContext g)
    {
        if (GamePad.visibleTouchRange_ && (gpad_?.IsTouched() == true || view_?.IsTouchedNow() == true))
        {
            base.DrawComponents(g);
        }
    }

    internal static void ResetForTests()
    {
        instance_ = null;
        view_ = null;
        gpad_ = null;
        gban_ = null;
        GameView.ResetForTests();
        GamePad.ResetForTests();
        GameBanner.ResetForTests();
        TouchEffectManager.ResetForTests();
        Sleep = JThread.Sleep;
    }
}
