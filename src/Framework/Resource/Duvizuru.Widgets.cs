using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Graphics;
using DuvizUrurary.Lang;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace DuvizUrurary.Resource;

using Language = DuvizUrurary.Language.Language;

/// <summary>
/// The stock widgets: the connecting spinner (every spinner on screen turns in step), the privacy-policy and
/// payment-services buttons, the auto-save mark and the controller glyphs.
/// </summary>
public static partial class Duvizuru
{
    /// <summary>The touch value of the privacy-policy button.</summary>
    public const int PrivacyTouchValue = 310;

    /// <summary>The touch value of the payment-services notice button.</summary>
    public const int CurrencyTouchValue = 561;

    private static long lastConnectingTime_;
    private static int connectingFrame_;
    private static int autosaveFrame_;
    private static int autosaveX_;
    private static int autosaveY_;

    /// <summary>Whether drawing a controller glyph tells the current form which button it showed.</summary>
    public static bool AutoCancelJoystick { get; set; } = true;

    /// <summary>The spinner's angle now, in degrees.</summary>
    internal static int ConnectingAngle => connectingFrame_ * 30 % 360;

    /// <summary>The spinner at the centre of the current surface's game area.</summary>
    public static void DrawConnectingAnim(GraphicsContext g, bool bg)
    {
        SurfaceBase? surface = SurfaceManagerBase.CurrentSurface;
        float x = surface != null ? surface.GetGameWidth() / 2 : 120;
        float y = surface != null ? surface.GetGameHeight() / 2 : 120;
        DrawConnectingAnim(g, x, y, bg);
    }

    /// <summary>
    /// The spinner at (x, y), turning 30 degrees every 100 ms and upright again after more than 10 s undrawn; with
    /// <paramref name="bg"/> its plate first.
    /// </summary>
    public static void DrawConnectingAnim(GraphicsContext g, float x, float y, bool bg)
    {
        ArgumentNullException.ThrowIfNull(g);
        long now = JSystem.CurrentTimeMillis();
        if (now - lastConnectingTime_ > 10000)
        {
            lastConnectingTime_ = now;
            connectingFrame_ = 0;
        }
        else
        {
            long k = (now - lastConnectingTime_) / 100;
            connectingFrame_ += (int)k;
            lastConnectingTime_ += k * 100;
        }
        if (bg && ConnectingBg != null)
        {
            resource_!.DrawSeb(g, x, y, CONNECTING_BG);
        }
        if (ConnectingAnim == null)
        {
            return;
        }
        g.PushMatrix(Matrix.RotateTemporary(ConnectingAngle, 0, 0));
        try
        {
            resource_!.DrawSeb(g, x, y, CONNECTING_ANIM, 0);
        }
        finally
        {
            g.PopMatrix();
        }
    }

    public static void DrawPrivacyPolicy(GraphicsContext g, float x, float y, int anchor) => DrawPrivacyPolicy(g, x, y, 3, anchor);

    /// <summary>
    /// The privacy-policy button placed by the anchor bits: pressed while touched, and a release on it (an area 10
    /// units larger on every side) opens the maker's privacy page.
    /// </summary>
    public static void DrawPrivacyPolicy(GraphicsContext g, float x, float y, int touchId, int anchor)
    {
        ArgumentNullException.ThrowIfNull(g);
        if (PrivacyPolicy is not { } s)
        {
            return;
        }
        int[] r = s.GetBoundingRect();
        int width = r[2], height = r[3];
        float[] p = GraphicsContext.GetAnchorPositionF(x, y, width, height, anchor);
        float left = p[0], top = p[1];
        SurfaceBase? surface = SurfaceManagerBase.CurrentSurface;
        bool pressed = surface?.CheckTouch(touchId, PrivacyTouchValue) == true;
        resource_!.DrawSeb(g, left, top, PRIVACY_POLICY, pressed ? 1 : 0);
        RegisterButton(g, surface, touchId, left, top, width, height, PrivacyTouchValue, PrivacyAddress);
    }

    /// <summary>The maker's privacy page: "priv.html" at the root of the maker's web site, with the product id.</summary>
    public static string PrivacyAddress => Config.URL_MAKER_SITE.TrimEnd('/') + "/priv.html?pid=" + Config.PID;

    /// <summary>The maker's page of the payment-services notice for this product.</summary>
    public static string CurrencyAddress => Config.URL_MAKER_SITE.TrimEnd('/') + "/iphone/settlement/app_gm" + Config.PID + "_settlement.html";

    public static void DrawCurrencyPolicy(GraphicsContext g, float x, float y, int style, int anchor) => DrawCurrencyPolicy(g, x, y, style, 3, anchor);

    /// <summary>
    /// The payment-services notice button, style 0 (one line) or 1 (two lines); drawn only in the engine's editor, a
    /// developer build, or the Japanese iPhone edition, elsewhere nothing is drawn and nothing can be touched.
    /// </summary>
    public static void DrawCurrencyPolicy(GraphicsContext g, float x, float y, int style, int touchId, int anchor)
    {
        ArgumentNullException.ThrowIfNull(g);
        if (!(Config.ENGINE_EDITOR || Config.DEBUG || (Config.APPLI_TYPE == Config.APPLITYPE_IPHONE && Language.Japanese())))
        {
            return;
        }
        if (CurrencyPolicy is not { } s)
        {
            return;
        }
        short[] r = s.GetBoundingRect(2 * style);
        int width = r[2], height = r[3];
        float[] p = GraphicsContext.GetAnchorPositionF(x, y, width, height, anchor);
        float left = p[0], top = p[1];
        SurfaceBase? surface = SurfaceManagerBase.CurrentSurface;
        bool pressed = surface?.CheckTouch(touchId, CurrencyTouchValue) == true;
        resource_!.DrawSeb(g, left, top, CURRENCY_POLICY, (2 * style) + (pressed ? 1 : 0));

        float m = top + (height / 2f);
        Font font = g.GetFont();
        g.SetColor(0, 0, 0);
        if (style == 0)
        {
            font.SetSize(8, false);
            g.SetFont(font);
            g.DrawString("資金決済法に基づく表示", left + (width / 2f), m + 1, GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE);
        }
        else
        {
            font.SetSize(5, false);
            g.SetFont(font);
            g.DrawString("資金決済法に", left + 4, m - 3, GraphicsContext.ANCHOR_MIDDLE);
            g.DrawString("基づく表示", left + 4, m + 5, GraphicsContext.ANCHOR_MIDDLE);
        }
        RegisterButton(g, surface, touchId, left, top, width, height, CurrencyTouchValue, CurrencyAddress);
    }

    private static void RegisterButton(GraphicsContext g, SurfaceBase? surface, int touchId, float left, float top, int width, int height,
        int value, string address)
    {
        if (surface == null)
        {
            return;
        }
        TouchOption option = TouchOption.Create();
        option.flag |= TouchOption.FLAG_SAME_ID;
        option.onTouchEvent = e =>
        {
            if (e.type == TouchEvent.TYPE_UP)
            {
                Canvas.OpenBrowser(address);
            }
        };
        surface.AddTouchComponent(touchId, (int)(left + g.GetOriginFX()) - 10, (int)(top + g.GetOriginFY()) - 10,
            width + 20, height + 20, value, option);
    }

    /// <summary>Where the auto-save mark is drawn.</summary>
    public static void SetAutoSavePosition(int x, int y)
    {
        autosaveX_ = x;
        autosaveY_ = y;
    }

    /// <summary>The auto-save mark, its spinner turning 30 degrees a drawn frame; scaled by the screen scale when asked.</summary>
    public static void DrawAutoSaveAnim(GraphicsContext g, bool bg, bool scaling)
    {
        ArgumentNullException.ThrowIfNull(g);
        float s = scaling ? ScaleRatio() / 100f : 1f;
        g.PushMatrix(Matrix.ScaleTemporary(s, s, 0, 0));
        try
        {
            autosaveFrame_ = (autosaveFrame_ + 1) % 12;
            if (bg)
            {
                g.SetColor(0, 0, 0, 128);
                g.FillRect(s * (autosaveX_ - 30), s * autosaveY_, 61, 61);
            }
            if (ConnectingAnim != null)
            {
                g.PushMatrix(Matrix.ScaleTemporary(0.5f, 0.5f, 0, 0));
                g.PushMatrix(Matrix.RotateTemporary(autosaveFrame_ * 30 % 360, 0, 0));
                try
                {
                    resource_!.DrawSeb(g, s * autosaveX_, s * (autosaveY_ + 37), CONNECTING_ANIM, 0);
                }
                finally
                {
                    g.PopMatrix();
                    g.PopMatrix();
                }
            }
            if (AutoSave != null)
            {
                resource_!.DrawSeb(g, s * autosaveX_, s * autosaveY_, AUTO_SAVE, 0);
            }
        }
        finally
        {
            g.PopMatrix();
        }
    }

    public static void DrawButtons(GraphicsContext g, float x, float y, int buttonFrame, int layer, bool autoKeyReverse) =>
        DrawButtons(g, x, y, buttonFrame, layer, autoKeyReverse, false);

    /// <summary>
    /// A controller button glyph in the pad type's glyph set. On the desktop store edition only glyph 7 is drawn
    /// unless a controller is connected or <paramref name="force"/> is on.
    /// </summary>
    public static void DrawButtons(GraphicsContext g, float x, float y, int buttonFrame, int layer, bool autoKeyReverse, bool force)
    {
        ArgumentNullException.ThrowIfNull(g);
        if (Config.APPLI_TYPE == Config.APPLITYPE_STEAM && buttonFrame != 7 && !SteamInputManager.HasController() && !force)
        {
            return;
        }
        Canvas canvas = Canvas.GetInstance();
        if (autoKeyReverse)
        {
            buttonFrame = buttonFrame switch
            {
                1 => canvas.GetJoystickKeyCancel(),
                0 => canvas.GetJoystickKeyOK(),
                _ => buttonFrame,
            };
        }
        if (layer == 1 && buttonFrame is >= 16 and <= 19)
        {
            buttonFrame += 16;
        }
        int set = canvas.GetJoystickButtonType() switch
        {
            Canvas.JOYSTICK_BUTTON_SWITCH => BUTTONS_SWITCH,
            Canvas.JOYSTICK_BUTTON_PS4 => BUTTONS_PS4,
            Canvas.JOYSTICK_BUTTON_XBOX => BUTTONS_XBOX,
            _ => -1,
        };
        if (set == -1)
        {
            return;
        }
        if (StockSeb(set) != null)
        {
            resource_!.DrawSeb(g, x, y, set, buttonFrame, 0);
        }
        if (AutoCancelJoystick && FormManagerBase.GetInstance()?.GetCurrentForm() is { } form)
        {
            form.SetAutoCancelJoystick(buttonFrame);
        }
    }
}
