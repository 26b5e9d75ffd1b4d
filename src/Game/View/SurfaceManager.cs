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
            if (bytes is not null)
            {
                archive = new JarInflater(bytes);
                GameView.GetInstance().Load(archive);
                GamePad.GetInstance().Load(archive);
            }
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            Log.Info("system.dat does not load", e);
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

    /// <summary>The banner switch: off while capturing screenshots; the canvas then fits the platform banner to it.</summary>
    public void UpdateAdMobView()
    {
        if (MyConfig.IS_CAPTURE)
        {
            Config.ADMOB_ENABLE = false;
        }
        Canvas.GetInstance().UpdateAdMobView();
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

        int aw = app.GetWidth(), ah = app.GetHeight();
        bool side = app.IsSide();
        bool asRead = wide_ ? (side && aw > ah) || (!side && aw < ah) : (side && aw < ah) || (!side && aw > ah);
        int p = asRead ? aw : ah, s = asRead ? ah : aw;
        int adHeight = AdMobView.GetAdHeight();
        bool banner = Config.ADMOB_ENABLE && (p > s || Config.AD_SIZE == 4);
        if (banner)
        {
            p -= adHeight;
        }

        view_.SetScaleRatio(app.GetScaleRatio(false));
        gpad_.SetScaleRatio(app.GetScaleRatio(true) * 240f / 100f * 100f / 320f);
        int viewW = (int)((view_.GetScaleRatio() * 240f / 100f) + 0.01f);

        if (!canvas.IsFullscreen())
        {
            canvas.Fullscreen(true);
            if (h0 == 0)
            {
                try
                {
                    JThread.Sleep(100);
                }
                catch (ThreadInterruptedException)
                {
                }
            }
        }

        int cw = canvas.GetWidth2(), ch = canvas.GetHeight2();
        if (Config.ADMOB_ENABLE && (p > s || Config.AD_SIZE == 4))
        {
            ch -= adHeight;
        }

        if (GamePad.mode_ == GamePad.MODE_OVERLAP)
        {
            view_.SetSize(cw, ch);
            view_.SetLocation(0, 0);
        }
        else
        {
            int viewH = ch;
            if (layoutMode_)
            {
                int m = (int)((view_.GetScaleRatio() * app.GetViewport()[1] / 100f) + 0.01f);
                viewH = m > 0 && m < ch ? m : ch;
            }
            view_.SetSize(viewW, viewH);
            view_.SetLocation((cw - viewW) / 2, layoutMode_ ? ch - viewH : 0);
        }
        gpad_.SetSize(cw, ch);
        gpad_.SetLocation((cw - gpad_.GetWidth()) / 2, 0);
        if (view_.GetY() < 0)
        {
            view_.SetY(0);
        }
        gban_.SetSize(s, adHeight);
        gban_.SetLocation(0, ch);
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
    }
}
