using System.Globalization;
using DuvizUrurary.Form;
using DuvizUrurary.Lang;
using DuvizUrurary.Native;
using DuvizUrurary.Util;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace DuvizUrurary.App;

using Language = DuvizUrurary.Language.Language;

/// <summary>
/// The canvas's banner advertisement (one per process: made when advertising is wanted, removed when not, made
/// again when the screen height changed), its forwards of device services to the platform bridge, and two
/// developer overlays. The desktop edition shows no advertising whatever the game asks for.
/// </summary>
public partial class Canvas
{
    private const int AnchorRight = 4;

    /// <summary>The banner view, or null.</summary>
    private volatile AdMobView? admobView_;

    /// <summary>Set while a creation or removal of the banner is queued or running.</summary>
    private volatile bool updateAdMobViewRun_;

    /// <summary>
    /// Brings the banner in line with <see cref="Config.ADMOB_ENABLE"/> and the screen height, from any thread: a
    /// banner made for another screen height is removed at once; a wanted banner that is missing is made, an unwanted
    /// one removed, on the main thread without waiting. True when it queued a creation or removal. On the desktop
    /// edition advertising stays off (both advertising keys are switched off again here).
    /// </summary>
    /// <exception cref="FormatException">The plug-in's stored screen height is not a number.</exception>
    public bool UpdateAdMobView()
    {
        if (Config.APPLI_TYPE == Config.APPLITYPE_STEAM)
        {
            Config.ADMOB_ENABLE = false;
            Config.USE_ADVERTISING_ID = false;
        }
        if (updateAdMobViewRun_ || !IApplication.GetReadyAd() || Config.ENGINE_EDITOR)
        {
            return false;
        }
        IApplication? app = IApplication.GetCurrentApp();
        if (Config.ADMOB_ENABLE && admobView_ != null && Config.APPLI_TYPE == Config.APPLITYPE_ANDROID
            && EngineUtil.CheckEngineVersion("2018.1.0"))
        {
            string madeFor = ZorviPlugin.GetParam(AdMobPlugin.ScreenHeightParam);
            if (madeFor.Length > 0
                && int.Parse(madeFor, NumberStyles.Integer, CultureInfo.InvariantCulture) != (app?.Engine?.Screen.Height ?? 0))
            {
                updateAdMobViewRun_ = true;
                RunOnMain(app, RemoveStep, true);
            }
        }
        if (Config.ADMOB_ENABLE && admobView_ == null)
        {
            updateAdMobViewRun_ = true;
            RunOnMain(app, CreateStep, false);
            return true;
        }
        if (!Config.ADMOB_ENABLE && admobView_ != null)
        {
            updateAdMobViewRun_ = true;
            RunOnMain(app, RemoveStep, false);
            return true;
        }
        return false;
    }

    /// <summary>The banner view, or null.</summary>
    public AdMobView? GetAdMobView() => admobView_;

    /// <summary>Disposes the banner view at once on the calling thread (the main thread in every use).</summary>
    public void RemoveAdMobView()
    {
        AdMobView? view = admobView_;
        admobView_ = null;
        view?.Dispose();
    }

    /// <summary>True vibrates for 100 ms; false does nothing.</summary>
    public static void Vibrator(bool flag)
    {
        if (flag)
        {
            Vibrator(100L);
        }
    }

    /// <summary>Vibrates for <paramref name="ms"/> milliseconds at once.</summary>
    public static void Vibrator(long ms) => ZorviPlugin.Vibrator([0, ms]);

    /// <summary>Vibrates with the pattern of alternating off and on durations in ms.</summary>
    public static void Vibrator(long[]? pattern) => ZorviPlugin.Vibrator(pattern);

    /// <summary>No effect.</summary>
    public static void BackLight(bool on) => _ = on;

    /// <summary>Always 0.</summary>
    public static int GetSyncMillSecound(int framerate)
    {
        _ = framerate;
        return 0;
    }

    /// <summary>
    /// Draws a text on a filled box: the box as wide as the text, <paramref name="fontSize"/> high, one unit below
    /// <paramref name="y"/>, left of <paramref name="x"/> for a right anchor and right of it otherwise.
    /// </summary>
    public static void DrawStringBG(GraphicsContext g, string? text, int x, int y, int fontSize, int textColor, int bgColor, int anchor)
    {
        ArgumentNullException.ThrowIfNull(g);
        int w = g.StringWidth(text);
        SetArgb(g, bgColor);
        bool right = (anchor & AnchorRight) != 0;
        g.FillRect(right ? x - w : x, y + 1, w, fontSize);
        SetArgb(g, textColor);
        float left = right ? x - w : (anchor & 2) != 0 ? x - (w / 2) : x;
        g.DrawString(text, left, y);
    }

    /// <summary>
    /// With <see cref="Config.DEBUG"/> on, the engine's screen size and the controller type at the top right, on
    /// boxes; errors inside are swallowed.
    /// </summary>
    public void DrawDebugInfo(GraphicsContext g)
    {
        ArgumentNullException.ThrowIfNull(g);
        if (!Config.DEBUG)
        {
            return;
        }
        int w = GetWidth();
        g.SetColor(0, 0, 255);
        g.PushFont(36);
        try
        {
            var screen = display_?.Engine?.Screen;
            string size = "Screen(" + (screen?.Width ?? 0).ToString(CultureInfo.InvariantCulture) + ","
                + (screen?.Height ?? 0).ToString(CultureInfo.InvariantCulture) + ")";
            DrawStringBG(g, size, w - 8, 112, 36, unchecked((int)0xFFFFFFFF), unchecked((int)0x80000000), AnchorRight);
            DrawStringBG(g, DebugControllerName(), w - 8, 150, 36, unchecked((int)0xFFFFFFFF), unchecked((int)0x80000000), AnchorRight);
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            // A developer overlay never breaks the frame.
        }
        finally
        {
            g.PopFont();
        }
    }

    /// <summary>
    /// With <see cref="Config.DEBUG"/> on, one line per form of the stack from the bottom: its name and its soft
    /// labels, on boxes, from y 112 down; errors inside end the list silently.
    /// </summary>
    public void DrawDebugForm(GraphicsContext g)
    {
        ArgumentNullException.ThrowIfNull(g);
        if (!Config.DEBUG)
        {
            return;
        }
        IApplication? app = display_ ?? IApplication.GetCurrentApp();
        int s = (int)((app?.GetScaleRatio(false) ?? 100f) * 12f / 100f);
        g.PushFont(s);
        try
        {
            FormManagerBase? forms = app?.GetFormManager();
            if (forms == null)
            {
                return;
            }
            g.SetColor(255, 255, 255);
            int y = 112;
            for (int i = 0; i < forms.GetFormsNum(); i++, y += s + 2)
            {
                FormBase? form = forms.GetForm(i);
                if (form == null)
                {
                    continue;
                }
                string line = form + "    SoftKey(" + form.GetLeftSoftLabel() + "," + form.GetRightSoftLabel() + ")";
                DrawStringBG(g, line, 8, y, s, unchecked((int)0xFFFFFFFF), unchecked((int)0x80000000), 1);
            }
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            // A developer overlay never breaks the frame.
        }
        finally
        {
            g.PopFont();
        }
    }

    /// <summary>
    /// The name of the controller type in use, for the developer overlay: the pad ("JoyStick") until the pad and
    /// screen-cursor switch is built.
    /// </summary>
    private static string DebugControllerName() => "JoyStick";

    /// <summary>The creation step, on the main thread: the banner for the base language's unit.</summary>
    private void CreateStep()
    {
        try
        {
            string? unit = InterstitialAd.UnitIdForLanguage(Config.AD_UNIT_ID, Language.Japanese());
            var banner = AdMobPlugin.CreateAdMobView(Config.AD_SIZE, unit, Config.AD_LOCATION);
            if (banner != null)
            {
                admobView_ = new AdMobView(banner);
            }
        }
        finally
        {
            updateAdMobViewRun_ = false;
        }
    }

    /// <summary>The removal step, on the main thread.</summary>
    private void RemoveStep()
    {
        try
        {
            RemoveAdMobView();
        }
        finally
        {
            updateAdMobViewRun_ = false;
        }
    }

    private static void RunOnMain(IApplication? app, Action step, bool wait)
    {
        if (app == null)
        {
            step();
            return;
        }
        app.RunOnUiThread(step, wait);
    }

    private static void SetArgb(GraphicsContext g, int argb) =>
        g.SetColor((argb >> 16) & 0xFF, (argb >> 8) & 0xFF, argb & 0xFF, (argb >> 24) & 0xFF);
}
