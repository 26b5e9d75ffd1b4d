using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using Image = DuvizUrurary.Graphics.Image;

namespace DuvizUrurary.App;

/// <summary>
/// The desktop store's controller layer and the three on-screen desktop buttons (developer, controller map, store
/// review). A pad is read through the canvas; the buttons draw only when the configured platform is the desktop,
/// which holds only in a developer build. Main thread only.
/// </summary>
public static class SteamInputManager
{
    public const string PREF_STEAM_REVIEW = "@STEAM_THANKS";

    public const int DRAWBUTTON_VALUE = 20211130;
    public const int KEYBOARDBUTTON_VALUE = 20220329;
    public const int REVIEWBUTTON_VALUE = 20220418;

    // The drawing anchors' bits, as the graphics context numbers them.
    private const int AnchorLeft = 4;
    private const int AnchorRight = 8;
    private const int AnchorTop = 16;
    private const int AnchorBottom = 32;

    private const int SebDeveloper = 23;
    private const int SebKeyboard = 25;
    private const int SebReview = 26;

    private static int steamThanksState_ = -1;
    private static long downButtonTime_;
    private static Image? dpadImage_;

    /// <summary>
    /// Registers a touch area for the caller: the graphics, the area's id, its rectangle, its value and its touch
    /// options; answers the registered area.
    /// </summary>
    public delegate object? AddTouchDelegate(GraphicsContext g, int id, int x, int y, int w, int h, int value, object? opt);

    /// <summary>The buttons' pictures by stock sprite number: frame 0 of that sprite of the stock package.</summary>
    internal static Func<int, Image?> SpriteSource { get; set; } = StockSprite;

    public static void Update()
    {
    }

    public static void ShowBindingPanel()
    {
    }

    public static void Vibrator(long ms)
    {
    }

    public static void StartVibration()
    {
    }

    public static void StopVibration()
    {
    }

    public static void Dipose()
    {
    }

    /// <summary>Whether a pad is connected.</summary>
    public static bool HasController() => Canvas.GetInstance().IsJoystickEnable();

    public static bool IsSteamDeck() => false;

    public static Image? GetDPadImage() => dpadImage_;

    /// <summary>The right-click hint's picture, for any button.</summary>
    public static Image? GetMouseButtonImage(int button) => SpriteSource(Duvizuru.RIGHT_CLICK);

    /// <summary>The developer button (developer long press); also asks for the ZL picture beside it.</summary>
    public static void DrawButton(GraphicsContext g, int x, int y, int id, AddTouchDelegate method)
    {
        ArgumentNullException.ThrowIfNull(method);
        if (!DesktopPlatform() || SpriteSource(SebDeveloper) is not { } picture)
        {
            return;
        }
        Register(g, picture, x, y, 0.5f, 15, id, DRAWBUTTON_VALUE, method);
        float ratio = IApplication.GetCurrentApp()?.GetScaleRatio(false) ?? 100f;
        Canvas.GetInstance().SetJoystickButtonDraw(Canvas.JOYSTICK_INDEX_ZL,
            (int)(ratio * (x - 14) / 100), (int)(ratio * (y - 14) / 100), 24, 100);
    }

    /// <summary>The controller-map button; not on an Xbox console.</summary>
    public static void DrawKeyboardButton(GraphicsContext g, int x, int y, int id, AddTouchDelegate method)
    {
        ArgumentNullException.ThrowIfNull(method);
        if (!DesktopPlatform() || Config.IsXbox() || SpriteSource(SebKeyboard) is not { } picture)
        {
            return;
        }
        Register(g, picture, x, y, 0.5f, 15, id, KEYBOARDBUTTON_VALUE, method);
    }

    public static void DrawReviewButton(GraphicsContext g, int x, int y, int anchor, int id, AddTouchDelegate method) =>
        DrawReviewButton(g, x, y, 1f, anchor, id, method, Joystick.Buttons.None);

    public static void DrawReviewButton(GraphicsContext g, int x, int y, float scale, int anchor, int id, AddTouchDelegate method) =>
        DrawReviewButton(g, x, y, scale, anchor, id, method, Joystick.Buttons.None);

    public static void DrawReviewButton(GraphicsContext g, int x, int y, int anchor, int id, AddTouchDelegate method,
        Joystick.Buttons button) =>
        DrawReviewButton(g, x, y, 1f, anchor, id, method, button);

    /// <summary>The store review button: hidden for good once the store link has been used, and never on an Xbox.</summary>
    public static void DrawReviewButton(GraphicsContext g, int x, int y, float scale, int anchor, int id,
        AddTouchDelegate method, Joystick.Buttons button)
    {
        ArgumentNullException.ThrowIfNull(method);
        if (!DesktopPlatform() || Config.IsXbox() || ReviewState() == 1 || SpriteSource(SebReview) is not { } picture)
        {
            return;
        }
        float s = 0.15f * scale;
        float halfW = picture.Width * s / 2;
        float halfH = picture.Height * s / 2;
        float px = x;
        float py = y;
        if ((anchor & AnchorLeft) != 0)
        {
            px += halfW;
        }
        if ((anchor & AnchorRight) != 0)
        {
            px -= halfW;
        }
        if ((anchor & AnchorTop) != 0)
        {
            py += halfH;
        }
        if ((anchor & AnchorBottom) != 0)
        {
            py -= halfH;
        }
        Register(g, picture, (int)px, (int)py, s, 5, id, REVIEWBUTTON_VALUE, method);
        if (button != Joystick.Buttons.None && !Config.FRAMEWORK)
        {
            Joystick.ShowButton(g, button, px + halfW, py, 67);
        }
    }

    /// <summary>A click on the review button: the flag is kept for good and the store page is asked for.</summary>
    public static void OnReviewClick()
    {
        steamThanksState_ = 1;
        PlayerPrefs.SetInt(PREF_STEAM_REVIEW, 1);
        PlayerPrefs.Save();
        string url = "ms-windows-store://pdp/"
            + (Config.MAINPRODUCT_ID.Length > 0 ? "?productid=" + Config.MAINPRODUCT_ID : "");
        OpenLink(url);
    }

    /// <summary>A click on the controller-map button: the maker's page, which the link gives the language code.</summary>
    public static void OnKeyboardClick() => OpenLink(Config.PortalHost + "/xbox/#controlmap");

    /// <summary>
    /// The developer long press: entering the area starts the clock, holding it over 3 s (developer builds only)
    /// asks for the achievement form and starts the clock again. True when the form is due.
    /// </summary>
    public static bool OnDeveloperTouch(int touchEventType)
    {
        if (!Config.DEBUG)
        {
            return false;
        }
        long now = JSystem.CurrentTimeMillis();
        if (touchEventType == 2)
        {
            downButtonTime_ = now;
        }
        else if (touchEventType == 13 && now - downButtonTime_ > 3000)
        {
            downButtonTime_ = now;
            return true;
        }
        return false;
    }

    /// <summary>Forgets the review flag read before, so it is read from the preferences again.</summary>
    public static void ForgetThanksState() => steamThanksState_ = -1;

    /// <summary>The review flag, read from the preferences once.</summary>
    private static int ReviewState()
    {
        if (steamThanksState_ == -1)
        {
            steamThanksState_ = PlayerPrefs.GetInt(PREF_STEAM_REVIEW, 0);
        }
        return steamThanksState_;
    }

    private static bool DesktopPlatform() => Config.Platform == Platforms.x86;

    /// <summary>
    /// The button's picture drawn at its scale about (x, y) from the screen's origin, and its touch area, the picture's
    /// rectangle with a margin, registered through the caller. Without a drawing context only the area is registered.
    /// </summary>
    private static void Register(GraphicsContext g, Image picture, int x, int y, float scale, int margin, int id, int value,
        AddTouchDelegate method)
    {
        int w = (int)(picture.Width * scale);
        int h = (int)(picture.Height * scale);
        if (g == null)
        {
            method(g!, id, x - (w / 2) - margin, y - (h / 2) - margin, w + (2 * margin), h + (2 * margin), value, null);
            return;
        }
        g.PushOrigin(0, 0, false);
        try
        {
            g.DrawScaledImage(picture, x - (w / 2), y - (h / 2), w, h, 0, 0, picture.Width, picture.Height);
            method(g, id, x - (w / 2) - margin, y - (h / 2) - margin, w + (2 * margin), h + (2 * margin), value, null);
        }
        finally
        {
            g.PopOrigin();
        }
    }

    /// <summary>Through the canvas's browser link, which opens only http and https addresses and logs a refusal.</summary>
    private static void OpenLink(string url) => Canvas.OpenBrowser(url);

    internal static void ResetForTests()
    {
        steamThanksState_ = -1;
        downButtonTime_ = 0;
        dpadImage_ = null;
        SpriteSource = StockSprite;
    }

    private static Image? StockSprite(int index) => Duvizuru.StockFramePicture(index, 0);
}
