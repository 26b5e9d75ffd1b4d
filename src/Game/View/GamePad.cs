using DuvizUrurary.App;
using DuvizUrurary.Graphics;
using DuvizUrurary.Surface;

namespace Game.View;

/// <summary>
/// The on-screen pad around the game view: its mode decides how the view is placed; its buttons stand in for a
/// phone keypad's soft keys, arrows and select key, each a cut of the pad's pictures with a touch area grown by the
/// button's margins.
/// </summary>
public partial class GamePad : SurfaceBase
{
    public const int MODE_FULL = 0;
    public const int MODE_PLAIN = 1;
    public const int MODE_OVERLAP = 2;
    public const int MODE_NONE = 3;

    public const int ID_SOFT1 = 0;
    public const int ID_SOFT2 = 1;
    public const int ID_SOFT3 = 2;
    public const int ID_SOFT4 = 3;
    public const int ID_SOFTM = 4;
    public const int ID_WEB = 5;
    public const int ID_UP = 6;
    public const int ID_DOWN = 7;
    public const int ID_LEFT = 8;
    public const int ID_RIGHT = 9;
    public const int ID_SELECT = 10;
    public const int ID_DEBUG = 11;
    public const int ID_SKIP = 12;
    public const int ID_DIALOG = 13;
    public const int ID_HITTEST = 14;
    public const int ID_SLOW = 15;
    public const int ID_OPTION = 16;
    public const int ID_LAYOUT = 17;
    public const int ID_PAUSE = 18;
    public const int ID_CAPTCHA = 19;
    public const int ID_HIDE = 20;
    public const int ID_PAD_ON = 21;
    public const int ID_PAD_OFF = 22;

    public const int C_L = 0;
    public const int C_R = 1;
    public const int C_T = 2;
    public const int C_B = 3;
    public const int C_TEX = 4;
    public const int C_TEX_ON = 5;
    public const int C_TEX_HIDE = 6;

    /// <summary>Pad band heights in pad units: the full pad, the plain band and its least height.</summary>
    public const int SIZE_FULL = 160;
    public const int SIZE_PLAIN = 90;
    public const int SIZE_PLAIN_MIN = 40;

    /// <summary>
    /// The buttons by id: touch-area margins left, right, top and bottom, then the normal, pressed (-1: no touch
    /// area) and disabled (-1: none) cuts.
    /// </summary>
    public static readonly int[][] COMPONENTS = Components();

    private static GamePad? instance_;

    /// <summary>The result of <see cref="GetDivisionArea"/>, the same array every call.</summary>
    private readonly float[] getEvenlyDivisionArea_tmp_ = new float[3];

    /// <summary>The pad's scale ratio for the application's automatic one: three quarters of it.</summary>
    public static float PadScale(float automatic) => automatic * 240f / 100f * 100f / 320f;

    private static int[][] Components()
    {
        int[] soft1 = [10, -7, 10, 10, TEX_BUTTON, TEX_BUTTON_L, TEX_BUTTON_H];
        int[] soft2 = [-6, 10, 10, 10, TEX_BUTTON, TEX_BUTTON_L, TEX_BUTTON_H];
        var rows = new int[23][];
        rows[ID_SOFT1] = [.. soft1];
        rows[ID_SOFT2] = [.. soft2];
        rows[ID_SOFT3] = [.. soft1];
        rows[ID_SOFT4] = [.. soft2];
        rows[ID_SOFTM] = [10, 10, 10, 10, TEX_BUTTON, TEX_BUTTON_L, TEX_BUTTON_H];
        rows[ID_WEB] = [.. soft1];
        rows[ID_UP] = [25, 29, 0, -9, TEX_UP_L, TEX_UP_L, -1];
        rows[ID_DOWN] = [27, 27, -5, 20, TEX_DOWN_L, TEX_DOWN_L, -1];
        rows[ID_LEFT] = [30, -8, 27, 27, TEX_LEFT_L, TEX_LEFT_L, -1];
        rows[ID_RIGHT] = [-7, 30, 25, 26, TEX_RIGHT_L, TEX_RIGHT_L, -1];
        rows[ID_SELECT] = [-16, -15, -16, -15, TEX_SELECT_L, TEX_SELECT_L, -1];
        for (int id = ID_DEBUG; id <= ID_PAD_OFF; id++)
        {
            rows[id] = [1, 1, 0, 0, TEX_SBUTTON, TEX_SBUTTON_L, TEX_SBUTTON_H];
        }
        return rows;
    }

    /// <summary>
    /// The touch area of button <paramref name="id"/> drawn at (x, y): its pressed cut's rectangle grown by the
    /// button's margins, in pad units; none for a button without a pressed cut.
    /// </summary>
    public static (float Left, float Top, float Width, float Height)? TouchArea(int id, float x, float y)
    {
        int[] row = COMPONENTS[id];
        if (row[C_TEX_ON] == -1)
        {
            return null;
        }
        int[] t = TEXTURES[row[C_TEX_ON]];
        return (x - row[C_L] + t[T_X], y - row[C_T] + t[T_Y], row[C_L] + t[T_W] + row[C_R] - t[T_X],
            row[C_T] + t[T_H] + row[C_B] - t[T_Y]);
    }

    /// <summary>
    /// Cell <paramref name="index"/> (at most the last) of [left, right] split into <paramref name="max"/> equal cells
    /// with the gap between them: [cell left, cell right, middle], in an array the next call overwrites.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="max"/> is below 1.</exception>
    public float[] GetDivisionArea(float left, float right, float gap, int index, int max)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(max, 1);
        float[] r = getEvenlyDivisionArea_tmp_;
        if (max == 1)
        {
            r[0] = left;
            r[1] = right;
        }
        else
        {
            index = Math.Min(index, max - 1);
            float a = (right - left - ((max - 1) * gap)) / max;
            float p = (a + gap) * index;
            r[0] = (int)(p + 0.1f) + left;
            r[1] = (int)(a + p + 0.1f) + left;
        }
        r[2] = (r[0] + r[1]) / 2f;
        return r;
    }

    /// <summary>
    /// The battery picture: the charging one while charging, else one of fourteen by the level, held to 0 to 99 so
    /// that a full battery shows the last level picture.
    /// </summary>
    public static int BatteryTexture(int level, bool charging) =>
        charging ? TEX_BATTERY_CHARGE : TEX_BATTERY0 + (Math.Clamp(level, 0, 99) * 14 / 100);

    /// <summary>How the pad sits around the view.</summary>
    public static int mode_ = MODE_NONE;

    /// <summary>The developer display of the touch areas and of the last touch point.</summary>
    public static bool visibleTouchRange_;

    /// <summary>The developer displays are hidden: the view's developer overlay is not drawn either.</summary>
    public static bool hide_;

    public const int DEBUG_BUTTON_HIDE = 0;
    public const int DEBUG_BUTTON_ALL = 1;
    public const int DEBUG_BUTTON_SKIP = 2;
    public const int DEBUG_BUTTON_END = 3;

    /// <summary>The view's developer panel: hidden, all buttons, or only the skip button.</summary>
    public static int debugButtonMode_ = DEBUG_BUTTON_ALL;

    /// <summary>The page of the view's full developer panel, 0 or 1.</summary>
    public static int debugButtonPage_;

    /// <summary>Left soft labels that turn the left soft key into the web button.</summary>
    public static readonly string[] WEB_NAMES = ["ｻｲﾄ", "site", "web"];

    private readonly IApplication? app_;
    private readonly Canvas canvas_;
    private readonly TouchEffectManager effMan_;

    /// <summary>The pad's own font, size 14, and the one in force before the pad drew; made at the first draw.</summary>
    private Font? font_;
    private Font? fontBefore_;

    /// <summary>When the web button went down (ms), for the long press that opens the support screen; 0 none.</summary>
    private long webTouchBegin_;

    /// <summary>The pad's developer buttons are hidden.</summary>
    public bool hideDebugButton_;

    /// <summary>When the pad-on or pad-off button went down (ms), for the long press that hides the developer buttons.</summary>
    private long padTouchBegin_;

    private int optionPage_;
    private readonly int optionPageMax_;

    /// <summary>The layout toggle of the developer row: 1 the fixed-viewport layout.</summary>
    private int layoutMode_;

    private GamePad()
    {
        app_ = IApplication.GetCurrentApp();
        canvas_ = Canvas.GetInstance();
        effMan_ = TouchEffectManager.GetInstance();
        optionPageMax_ = 2;
    }

    public static GamePad GetInstance() => instance_ ??= new GamePad();

    public bool IsTouched() => touch_;

    public override bool IsGameSurface() => false;

    public override void RotateClear()
    {
    }

    public int GetMode() => mode_;

    public void SetMode(int mode) => mode_ = mode;

    public int GetLayoutMode() => layoutMode_;

    /// <summary>
    /// The layout toggle: 1 lays the view out at the viewport's height; 0 gives it the whole available height again
    /// and returns the application to its automatic scale. Other values change nothing.
    /// </summary>
    public void SetLayoutMode(int mode)
    {
        if (mode == 1)
        {
            SurfaceManager.GetInstance()?.SetLayoutMode(true);
        }
        else if (mode == 0)
        {
            SurfaceManager.GetInstance()?.SetLayoutMode(false);
            app_?.SetScaleRatio(float.NaN);
        }
        else
        {
            return;
        }
        layoutMode_ = mode;
    }

    public int GetOptionPage() => optionPage_;

    public void SetOptionPage(int page) => optionPage_ = page;

    /// <summary>Runs the pad's handling of one touch event, as the surface's step does.</summary>
    internal void Dispatch(TouchEvent e) => OnTouchEvent(e);

    internal static void ResetForTests()
    {
        instance_ = null;
        mode_ = MODE_NONE;
        visibleTouchRange_ = false;
        hide_ = false;
        debugButtonMode_ = DEBUG_BUTTON_ALL;
        debugButtonPage_ = 0;
        ResetClockForTests();
        int[][] fresh = Components();
        for (int i = 0; i < fresh.Length; i++)
        {
            COMPONENTS[i] = fresh[i];
        }
        ResetImagesForTests();
    }
}
