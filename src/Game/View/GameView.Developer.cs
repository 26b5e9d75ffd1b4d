using System.Globalization;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Lang;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using Game.Form;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.View;

/// <summary>
/// The developer panel of developer builds: a column of labelled buttons at the right of the view that press the
/// number keys the screens read in those builds, toggle the touch-range display, take screenshots and open the save
/// sub-screen; and the touch cross-hair and the frame-rate readout drawn over the forms.
/// </summary>
public partial class GameView
{
    /// <summary>The sub-screen kind of the save screen, opened by the panel's save button.</summary>
    private const int SubScreenSave = 5;

    // The panel's buttons: label, kind, value and y in device pixels at scale 100, all at x 218.
    private readonly record struct DebugButton(string Label, int Kind, int Value, int Y);

    private static readonly DebugButton SaveButton = new("save", ID_SAVE, Canvas.KEY_6, 30);
    private static readonly DebugButton[] DebugPage0 =
    [
        new("debug", ID_DEBUG, Canvas.KEY_0, 60),
        new("1/2", ID_DEBUG_PAGE, 0, 80),
        new("hittest", ID_HITTEST, 0, 100),
        new("slow", ID_SLOW, Canvas.KEY_7, 140),
        new("dialog", ID_DIALOG, Canvas.KEY_6, 180),
        SaveButton,
    ];
    private static readonly DebugButton[] DebugPage1 =
    [
        new("2/2", ID_DEBUG_PAGE, 0, 80),
        new("hide", ID_HIDE, 0, 120),
        new("capture", ID_CAPTCHA, 0, 160),
    ];
    private static readonly DebugButton[] DebugPage0Reduced = [new("capture", ID_CAPTCHA, 0, 160)];
    private static readonly DebugButton SkipButton = new("skip", ID_SKIP, Canvas.KEY_4, 200);
    private static readonly DebugButton HidePlace = new("", ID_HIDE, 0, 120);

    private const int DebugButtonX = 218;

    /// <summary>The margins every panel button's area takes around it.</summary>
    private static readonly int[] DebugMargins = [10, 10, 10, 10];

    /// <summary>
    /// The developer overlay after the forms: the panel (unless the pad hides it), the cross-hair through the last
    /// touch while the touch ranges show, and the frame-rate readout. Nothing while the stack is paused or the pad's
    /// developer displays are hidden.
    /// </summary>
    private void DrawDeveloperOverlay(GraphicsContext g)
    {
        if (FormManagerBase.GetInstance() is { pause_: true } || GamePad.hide_)
        {
            return;
        }
        if (!GamePad.GetInstance().hideDebugButton_)
        {
            AddTouchDebugCMD(g);
        }
        if (GamePad.visibleTouchRange_)
        {
            float y = y_ + (scaleRatio_ * lastTouchY / 100), x = x_ + (scaleRatio_ * lastTouchX / 100);
            g.DrawLine(x_, y, x_ + width_, y, 1, GraphicsContext.GetColorOfRGB(255, 0, 0));
            g.DrawLine(x, y_, x, y_ + height_, 1, GraphicsContext.GetColorOfRGB(255, 0, 0));
        }
        if (Config.SHOW_FPS)
        {
            DrawFrameRate(g);
        }
    }

    private void DrawFrameRate(GraphicsContext g)
    {
        int colour = g.GetColor();
        try
        {
            g.SetRenderMode(1, 128, 128);
            g.FillRect(x_, y_, 14, 14, AppData.COLOR_BLACK);
            g.SetRenderMode(0, 255, 0);
            g.SetColor(GraphicsContext.GetColorOfRGB(255, 255, 255));
            g.DrawString((FormManagerBase.GetInstance()?.GetFps() ?? 0).ToString(CultureInfo.InvariantCulture), x_ + 1, y_ + 1);
            string memory = JRuntime.GetRuntime().FreeMemory().ToString(CultureInfo.InvariantCulture);
            g.SetRenderMode(1, 128, 128);
            g.FillRect(x_ + 15, y_, g.StringWidth(memory) + 2, 14, AppData.COLOR_BLACK);
            g.SetRenderMode(0, 255, 0);
            g.SetColor(GraphicsContext.GetColorOfRGB(255, 255, 255));
            g.DrawString(memory, x_ + 16, y_ + 1);
        }
        finally
        {
            g.SetRenderMode(0, 255, 0);
            g.SetColor(colour);
        }
    }

    /// <summary>
    /// Draws and registers the developer panel for its mode and page: hidden, only an invisible place that brings it
    /// back; all buttons of the page (a reduced set with <see cref="Config.PTW"/>) and skip; or skip alone. Buttons are
    /// placed in device pixels at the view's scale and registered in view units.
    /// </summary>
    public void AddTouchDebugCMD(GraphicsContext g)
    {
        ArgumentNullException.ThrowIfNull(g);
        if (!Config.DEBUG)
        {
            return;
        }
        if (GamePad.debugButtonMode_ == GamePad.DEBUG_BUTTON_HIDE)
        {
            DebugButtonArea(g, HidePlace);
            return;
        }
        g.SetRenderMode(1, 128, 127);
        try
        {
            if (GamePad.debugButtonMode_ == GamePad.DEBUG_BUTTON_ALL)
            {
                DebugButton[] page = GamePad.debugButtonPage_ == 0 ? Config.PTW ? DebugPage0Reduced : DebugPage0
                    : Config.PTW ? [] : DebugPage1;
                foreach (DebugButton b in page)
                {
                    DrawDebugButton(g, b);
                }
            }
            DrawDebugButton(g, SkipButton);
        }
        finally
        {
            g.SetRenderMode(0, 255, 0);
        }
    }

    private int Scaled(int c) => (int)(scaleRatio_ * c) / 100;

    private void DrawDebugButton(GraphicsContext g, DebugButton b)
    {
        int x = Scaled(DebugButtonX), y = Scaled(b.Y), w = Scaled(20), h = Scaled(12);
        AppData.FillRect2(g, x, y, w, h, AppData.COLOR_BLACK, AppData.COLOR_WHITE);
        int colour = g.GetColor();
        g.PushFont((int)(scaleRatio_ * 6 / 100));
        try
        {
            g.SetColor(AppData.COLOR_BLACK);
            g.DrawString(b.Label, x + ((int)(scaleRatio_ * 20) / 200), y + ((int)(scaleRatio_ * 12) / 200),
                GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE);
        }
        finally
        {
            g.PopFont();
            g.SetColor(colour);
        }
        DebugButtonArea(g, b);
    }

    /// <summary>
    /// Registers a panel button through the view's registration steps (margins, scale conversion, overlap split). The
    /// panel comes after the forms, when no form is being drawn, so the gate that keeps the areas of forms under the
    /// top one out does not apply to it.
    /// </summary>
    private void DebugButtonArea(GraphicsContext g, DebugButton b)
    {
        TouchOption opt = TouchOption.Create(TouchOption.FLAG_TOP_PRIORITY);
        opt.margin = DebugMargins;
        int ox = g.GetOriginX(), oy = g.GetOriginY();
        Register(g, b.Kind, Scaled(DebugButtonX) + ox, Scaled(b.Y) + oy, Scaled(20), Scaled(12), b.Value, opt, ox, oy);
    }

    /// <summary>The top bar's developer switch: each click takes the panel from hidden to all, to skip only, to hidden.</summary>
    private static void OnTouchDebugCMD(int type, int v, TouchEvent e)
    {
        _ = v;
        _ = e;
        if (type == TouchEvent.TYPE_CLICK)
        {
            GamePad.debugButtonMode_ = (GamePad.debugButtonMode_ + 1) % GamePad.DEBUG_BUTTON_END;
        }
    }

    /// <summary>The panel's buttons: key clicks and held keys for the screens, the displays' toggles, capture and save.</summary>
    private void OnTouchDeveloper(int kind, int type, int v)
    {
        switch (kind)
        {
            case ID_DEBUG:
                if (type == TouchEvent.TYPE_CLICK)
                {
                    canvas_.KeyClick(v);
                }
                break;
            case ID_SKIP:
            case ID_DIALOG:
            case ID_SLOW:
                if (type == TouchEvent.TYPE_DOWN || (type == TouchEvent.TYPE_ON && !canvas_.CheckKeyState(v) && CheckFirstTouch(kind)))
                {
                    canvas_.KeyDown(v, true);
                }
                else if (type is TouchEvent.TYPE_CANCEL or TouchEvent.TYPE_LOST)
                {
                    canvas_.KeyUp(v);
                }
                break;
            case ID_HITTEST:
                if (type == TouchEvent.TYPE_CLICK)
                {
                    GamePad.visibleTouchRange_ = !GamePad.visibleTouchRange_;
                }
                break;
            case ID_CAPTCHA:
                if (type == TouchEvent.TYPE_CLICK)
                {
                    FormManagerBase.GetInstance()?.Capture(this, null, null, false, true);
                }
                break;
            case ID_HIDE:
                if (type == TouchEvent.TYPE_CLICK)
                {
                    GamePad.debugButtonMode_ = GamePad.debugButtonMode_ == GamePad.DEBUG_BUTTON_HIDE
                        ? GamePad.DEBUG_BUTTON_ALL : GamePad.DEBUG_BUTTON_HIDE;
                }
                Config.SHOW_FPS = GamePad.debugButtonMode_ != GamePad.DEBUG_BUTTON_HIDE;
                break;
            case ID_DEBUG_PAGE:
                if (type == TouchEvent.TYPE_CLICK)
                {
                    GamePad.debugButtonPage_ = GamePad.debugButtonPage_ == 0 ? 1 : 0;
                }
                break;
            case ID_SAVE:
                if (type == TouchEvent.TYPE_CLICK)
                {
                    FormManagerBase.GetInstance()?.Push(new SubForm(SubScreenSave));
                }
                break;
        }
    }
}
