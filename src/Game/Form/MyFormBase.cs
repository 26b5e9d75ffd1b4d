using System.Globalization;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Native;
using DuvizUrurary.Resource;
using DuvizUrurary.Surface;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using Lang = DuvizUrurary.Language.Language;

namespace Game.Form;

/// <summary>
/// The base of the game's screens: the singletons every screen works with, its step and frame counters, the child
/// dialog it waits on with the result slot, and the text helpers every screen shares.
/// </summary>
public partial class MyFormBase : FormBase
{
    public IApplication? app_;
    public AppData? apdat_;
    public Canvas? canvas_;
    public FormManager? formMan_;
    public GameView? view_;
    public GamePad? pad_;

    /// <summary>Logic steps run; wraps to 0 past 2147483646.</summary>
    public int update_;

    /// <summary>Frames drawn; wraps the same way; it makes the page arrows bob.</summary>
    public int draw_;

    /// <summary>
    /// The sub-screen this screen pushed and waits on; the screen clears it once it has read the result. Volatile:
    /// the boot's loader sets it (the first start's terms) from its worker thread, and the main thread reads it.
    /// </summary>
    public volatile SubForm? dialog_;

    /// <summary>The result handed over when this form is popped; -1 from set-up on.</summary>
    public int result_ = -1;

    /// <summary>The window kit's animation counter, advanced each time the top form draws a window.</summary>
    public int arwFrame_;

    public MyFormBase()
    {
    }

    public MyFormBase(int id) : base(id)
    {
    }

    /// <summary>
    /// Binds the singletons, clears the result and settles the keys; a screen other than a battle or a sub-screen
    /// ends the touch effects still running on the game view.
    /// </summary>
    public override bool Init()
    {
        base.Init();
        app_ = IApplication.GetCurrentApp();
        apdat_ = AppData.GetInstance();
        canvas_ = Canvas.GetInstance();
        formMan_ = FormManager.GetInstance();
        view_ = GameView.GetInstance();
        pad_ = GamePad.GetInstance();
        result_ = -1;
        canvas_.DecideKeyState();
        if (id_ != AppData.FORMID_STAGE && id_ != AppData.FORMID_SUB)
        {
            TouchEffectManager.GetInstance().RemoveSurface(view_);
        }
        return true;
    }

    /// <summary>
    /// Counts the step; on a device whose sound stops on resume the music is started again, except on the boot
    /// screen, which starts it itself.
    /// </summary>
    public override bool Update()
    {
        update_ = Next(update_);
        if (ZorviPlugin.IsDeviceSoundStopOnResume() && FormManager.GetInstance().GetCurrentForm() is not BootForm)
        {
            apdat_?.ResumeBgm();
        }
        return true;
    }

    /// <summary>Counts the frame.</summary>
    public override void Draw(GraphicsContext g) => draw_ = Next(draw_);

    public override bool Resume() => true;

    /// <summary>Ends the game view's running touch effects, except for a sub-screen, whose screen below goes on.</summary>
    public override bool Finish()
    {
        if (id_ != AppData.FORMID_SUB)
        {
            TouchEffectManager.GetInstance().RemoveSurface(view_ ?? GameView.GetInstance());
        }
        return true;
    }

    /// <summary>
    /// Sees a touch on the game view before the area's own handling; false when the screen took it. The base lets
    /// every touch through.
    /// </summary>
    public virtual bool OnTouchEvent(TouchEvent e) => true;

    /// <summary>Whether this form is on top of the stack and the application has the focus.</summary>
    public bool Active() =>
        ReferenceEquals(FormManager.GetInstance().GetTopForm(), this) && (IApplication.GetCurrentApp()?.Focus() ?? false);

    /// <summary>Pops every sub-screen and every school screen, from the top of the stack down.</summary>
    public void PopAllSubForms()
    {
        FormManager fm = FormManager.GetInstance();
        for (int i = fm.GetFormsNum() - 1; i >= 0; i--)
        {
            FormBase form = fm.GetForm(i);
            if (form.GetId() is AppData.FORMID_SUB or AppData.FORMID_GAKKOU)
            {
                fm.Pop(form);
            }
        }
    }

    /// <summary>A touch value: the kind in the upper 16 bits of <paramref name="type"/>, the low 16 bits of the value.</summary>
    public static int Tv(int type, int value) => type | (value & 0xFFFF);

    /// <summary>The value of a player setting shown as a touch value (<see cref="GetSettingValue"/>); the index is not used.</summary>
    public override int GetTouchValue(int type, int index) => GetSettingValue(type);

    /// <summary>Stores and applies a player setting given as a touch value (<see cref="SetSettingValue"/>).</summary>
    public override void SetTouchValue(int type, int value) => SetSettingValue(type, value);

    /// <summary>A text translated into the display language.</summary>
    public static string LT(string text) => Lang.TranslateText(text, true) ?? "";

    /// <summary>A text translated, its "&lt;0&gt;", "&lt;1&gt;" … filled by the translated tab-separated parts of the argument.</summary>
    public static string LT(string text, string? arg) => Lang.LT(text, arg);

    /// <summary>A text translated, its "&lt;0&gt;" filled with the number.</summary>
    public static string LT(string template, long value) => Lang.LT(template, value);

    /// <summary>An amount of in-game money: grouped digits and the currency sign.</summary>
    public static string YEN(long value) => value.ToString("#,0", CultureInfo.InvariantCulture) + "Ｇ";

    // ---- the window kit's core ----

    public const int WNDFLAG_LEFT_ARW = 1;
    public const int WNDFLAG_RIGHT_ARW = 2;
    public const int WNDFLAG_BOX = 4;
    public const int WNDFLAG_FILL_WINDOW = 8;
    public const int WNDFLAG_WINDOW6 = 16;
    public const int WNDFLAG_WINDOW7 = 32;
    public const int WNDFLAG_WINDOW8 = 64;
    public const int WNDFLAG_WINDOW9 = 128;

    public const int WNDRET_TOP = 0;
    public const int WNDRET_RIGHT = 1;
    public const int WNDRET_BOTTOM = 2;
    public const int WNDRET_LEFT = 3;
    public const int WNDRET_WIDTH = 4;
    public const int WNDRET_HEIGHT = 5;
    public const int WNDRET_BOX_TOP = 6;
    public const int WNDRET_BOX_RIGHT = 7;
    public const int WNDRET_BOX_BOTTOM = 8;
    public const int WNDRET_BOX_LEFT = 9;
    public const int WNDRET_BOX_WIDTH = 10;
    public const int WNDRET_BOX_HEIGHT = 11;
    public const int WNDRET_BOX_END = 12;

    public const int WINDOW_WND_W = 240;
    public const int WINDOW_WND_H = 200;
    public const int WINDOW_TITLE_BAR_HEIGHT = 32;
    public const int WINDOW_0 = 0;
    public const int WINDOW_4 = 4;
    public const int WINDOW_6 = 6;
    public const int WINDOW_7 = 7;
    public const int WINDOW_8 = 8;

    public const int BUTTON_SIZE_BIG = 0;
    public const int BUTTON_SIZE_SMALL = 1;
    public const int BUTTON_SIZE_BIG_WIDTH = 120;
    public const int BUTTON_OK_WIDTH = 120;

    /// <summary>The interface sprite of the standard window and the small command buttons.</summary>
    public const int SEB_WINDOW = 46;
    public const int SEB_BUTTON_SMALL = 61;

    /// <summary>The common sprite of the page arrows.</summary>
    public const int SEB_PAGE_ARROW = 42;

    public const int WINDOW_OUTLINE_COLOR = unchecked((int)0xFF66A4C1);
    public const int WINDOW_LINE_COLOR = unchecked((int)0xFFFFFFFF);
    public const int WINDOW_FILL_COLOR = unchecked((int)0xFF221F64);
    public const int WINDOW_BOX_COLOR = unchecked((int)0xFFFFFFFF);
    public const int BUTTON_OUTLINE_COLOR = unchecked((int)0xFF843200);
    public const int BUTTON_TEXT_COLOR = unchecked((int)0xFFFFFFFF);
    public const int TITLE_OUTLINE_COLOR = unchecked((int)0xFF2C2E4E);

    /// <summary>The rectangle record of this form's last window call, made on first use and reused.</summary>
    public int[]? drawWindow_tmp;

    /// <summary>
    /// Draws a window at (x, y): the standard 240 × 200 picture or a three-line frame of any other size, the inner
    /// box the flags ask for, the title in the top bar with its page count and, on the top form, the page arrows.
    /// The returned record (the form's own, overwritten by its next window call) gives the outer and inner edges.
    /// </summary>
    public int[] DrawWindow(GraphicsContext g, int x, int y, int width, int height, string? title, int sideSpace, int topSpace,
        int bottomSpace, int barArwSpace, int flag, int page, int pageMax)
    {
        ArgumentNullException.ThrowIfNull(g);
        int[] r = drawWindow_tmp ??= new int[WNDRET_BOX_END];
        if (pageMax >= 2)
        {
            title = title + " " + (page + 1).ToString(CultureInfo.InvariantCulture) + "/" + pageMax.ToString(CultureInfo.InvariantCulture);
            flag |= WNDFLAG_LEFT_ARW | WNDFLAG_RIGHT_ARW;
        }
        r[WNDRET_LEFT] = x;
        r[WNDRET_RIGHT] = x + width;
        r[WNDRET_TOP] = y;
        r[WNDRET_BOTTOM] = y + height;
        r[WNDRET_WIDTH] = r[WNDRET_RIGHT] - r[WNDRET_LEFT] + 1;
        r[WNDRET_HEIGHT] = r[WNDRET_BOTTOM] - r[WNDRET_TOP] + 1;
        AppData? app = AppData.Current;
        bool standard = width == WINDOW_WND_W && height == WINDOW_WND_H;
        if (standard)
        {
            int frame = (flag & WNDFLAG_WINDOW6) != 0 ? 6
                : (flag & WNDFLAG_WINDOW7) != 0 ? 7
                : (flag & WNDFLAG_WINDOW8) != 0 ? 8
                : (flag & WNDFLAG_WINDOW9) != 0 ? 9
                : (flag & WNDFLAG_FILL_WINDOW) != 0 ? WINDOW_4 : WINDOW_0;
            app?.resInterface_?.DrawSeb(g, x, y, SEB_WINDOW, frame);
        }
        if (standard && (flag & WNDFLAG_FILL_WINDOW) == 0)
        {
            SetBox(r, r[WNDRET_LEFT] + 13, r[WNDRET_TOP] + 14, r[WNDRET_RIGHT] - 13, r[WNDRET_BOTTOM] - 42);
        }
        else
        {
            if (!standard)
            {
                AppData.FillRect3(g, x, y, width, height, WINDOW_OUTLINE_COLOR, WINDOW_LINE_COLOR, WINDOW_FILL_COLOR);
            }
            SetBox(r, r[WNDRET_LEFT] + sideSpace, r[WNDRET_TOP] + topSpace, r[WNDRET_RIGHT] - sideSpace, r[WNDRET_BOTTOM] - bottomSpace);
            if ((flag & WNDFLAG_BOX) != 0)
            {
                AppData.DrawBox(g, r[WNDRET_BOX_LEFT], r[WNDRET_BOX_TOP], r[WNDRET_BOX_RIGHT], r[WNDRET_BOX_BOTTOM], WINDOW_BOX_COLOR);
            }
        }
        float ox = g.GetOriginFX(), oy = g.GetOriginFY();
        try
        {
            g.SetOrigin(ox, app?.GetTopBarHeight() ?? 0);
            if (!string.IsNullOrEmpty(title))
            {
                DrawFullScreenTitle(g, title);
            }
            if (AppData.IsTopForm(this))
            {
                arwFrame_ = Next(arwFrame_);
                int bob = draw_ % 20 / 5;
                if (app?.ComSeb(SEB_PAGE_ARROW) is { } arrow)
                {
                    TouchOption margins() => TouchOption.Create().Margin(20, 20, 40, 40);
                    if ((flag & WNDFLAG_LEFT_ARW) != 0)
                    {
                        GameView.AddTouch(g, GameView.ID_DLGPAGE, 60 - bob, 9, arrow, 3, GameView.KEYID_LEFT, margins());
                    }
                    if ((flag & WNDFLAG_RIGHT_ARW) != 0)
                    {
                        GameView.AddTouch(g, GameView.ID_DLGPAGE, GameView.GetInstance().GetGameWidth() + bob - 60, 9, arrow, 1,
                            GameView.KEYID_RIGHT, margins());
                    }
                }
            }
        }
        finally
        {
            g.SetOrigin(ox, oy);
        }
        return r;
    }

    /// <summary>A window of the size centred in the game view: lower by the title bar when a title is given, even an empty one.</summary>
    public int[] DrawWindow(GraphicsContext g, int width, int height, string? title, int sideSpace, int topSpace, int bottomSpace,
        int barArwSpace, int flag, int page, int pageMax)
    {
        ArgumentNullException.ThrowIfNull(g);
        GameView view = GameView.GetInstance();
        int x = (view.GetGameWidth() - width) / 2;
        int y = title is not null
            ? ((view.GetGameHeight() - height - g.GetOriginY() - 78) / 2) + 32
            : (view.GetGameHeight() - height - g.GetOriginY() - 46) / 2;
        return DrawWindow(g, x, y, width, height, title, sideSpace, topSpace, bottomSpace, barArwSpace, flag, page, pageMax);
    }

    public int[] DrawWindow(GraphicsContext g, int width, int height, string? title, int sideSpace, int topSpace, int bottomSpace,
        int barArwSpace, int flag) =>
        DrawWindow(g, width, height, title, sideSpace, topSpace, bottomSpace, barArwSpace, flag, 0, -1);

    public int[] DrawWindow(GraphicsContext g, int width, int height, string? title, int sideSpace, int topSpace, int bottomSpace,
        int flag, int page, int pageMax) =>
        DrawWindow(g, width, height, title, sideSpace, topSpace, bottomSpace, -1, flag, page, pageMax);

    public int[] DrawWindow(GraphicsContext g, int width, int height, string? title, int sideSpace, int topSpace, int bottomSpace, int flag) =>
        DrawWindow(g, width, height, title, sideSpace, topSpace, bottomSpace, -1, flag, 0, -1);

    public int[] DrawWindow(GraphicsContext g, int width, int height, string? title, int flag, int page, int pageMax) =>
        DrawWindow(g, width, height, title, 0, 0, 0, -1, flag, page, pageMax);

    public int[] DrawWindow(GraphicsContext g, int width, int height, string? title, int flag) =>
        DrawWindow(g, width, height, title, 0, 0, 0, -1, flag, 0, -1);

    public int[] DrawWindow(GraphicsContext g, int width, int height, int flag) =>
        DrawWindow(g, width, height, null, 0, 0, 0, -1, flag, 0, -1);

    public int[] DrawWindow(GraphicsContext g, int width, int height) => DrawWindow(g, width, height, 0);

    /// <summary>The standard 240 × 200 window, centred.</summary>
    public int[] DrawWindow(GraphicsContext g, string? title, int flag) => DrawWindow(g, WINDOW_WND_W, WINDOW_WND_H, title, flag);

    /// <summary>The dialog window: the standard 240 × 200 window, centred.</summary>
    public int[] DrawDialog(GraphicsContext g, string? title, int flag) => DrawWindow(g, WINDOW_WND_W, WINDOW_WND_H, title, flag);

    /// <summary>A page title in the top bar: bold white text with a dark outline, centred at (120, 10).</summary>
    public static void DrawFullScreenTitle(GraphicsContext g, string? title) =>
        AppData.DrawStringBold(g, title, 120, 10, TITLE_OUTLINE_COLOR, AppData.COLOR_WHITE, GraphicsContext.ANCHOR_CENTER, 10);

    /// <summary>
    /// The small centred command button at (x, y): frame 1 of the small button sprite, half-transparent when
    /// disabled; when enabled its touch area (a tap writes the value and confirms) and the pressed highlight; the
    /// caption last. Returns the button's place and size.
    /// </summary>
    public int[] AddCommandButtonSmallCenter(GraphicsContext g, int x, int y, string? cmd, int touchValue, bool enable, int flag)
    {
        ArgumentNullException.ThrowIfNull(g);
        var result = new int[4];
        AppData? app = AppData.Current;
        Seb? seb = app?.InterfaceSeb(SEB_BUTTON_SMALL);
        if (seb is null)
        {
            return result;
        }
        if (seb.GetSprite(1, 0) is { } rec)
        {
            result[0] = x + rec[6];
            result[1] = y + rec[7];
            result[2] = rec[4];
            result[3] = rec[5];
        }
        if (!enable)
        {
            g.SetRenderMode(GraphicsContext.OP_REPL, 128, 127);
        }
        try
        {
            app!.resInterface_!.DrawSeb(g, x, y, SEB_BUTTON_SMALL, 1);
            if (enable)
            {
                GameView.AddTouch(g, GameView.ID_GRADATION_BOX, x, y, seb, 1, touchValue, TouchOption.Create(flag).Margin(5, 5, 10, 10));
                if (GameView.GetInstance().CheckFirstTouch(GameView.ID_GRADATION_BOX, touchValue)
                    || GameView.GetInstance().CheckFirstTouch(GameView.ID_DLGCMD, touchValue))
                {
                    g.SetRenderMode(GraphicsContext.OP_ADD, 192, 192);
                    app.resInterface_.DrawSeb(g, x, y, SEB_BUTTON_SMALL, 1);
                    g.SetRenderMode(GraphicsContext.OP_REPL, 255, 0);
                }
            }
            if (cmd is not null)
            {
                int h = seb.GetSprite(1, 1) is { } caption ? caption[5] : result[3];
                AppData.DrawStringBold(g, cmd, x, y + (h / 2) + 2, BUTTON_OUTLINE_COLOR, BUTTON_TEXT_COLOR,
                    GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE, 10);
            }
        }
        finally
        {
            if (!enable)
            {
                g.SetRenderMode(GraphicsContext.OP_REPL, 255, 0);
            }
        }
        return result;
    }

    /// <summary>The y of a caption above a box.</summary>
    public static int GetBoxHeaderY(int boxTop) => boxTop - 16;

    /// <summary>The y of a line below a box.</summary>
    public static int GetBoxFooterY(int boxBottom) => boxBottom + 4;

    private static void SetBox(int[] r, int left, int top, int right, int bottom)
    {
        r[WNDRET_BOX_LEFT] = left;
        r[WNDRET_BOX_TOP] = top;
        r[WNDRET_BOX_RIGHT] = right;
        r[WNDRET_BOX_BOTTOM] = bottom;
        r[WNDRET_BOX_WIDTH] = right - left + 1;
        r[WNDRET_BOX_HEIGHT] = bottom - top + 1;
    }

    private static int Next(int counter) => counter >= int.MaxValue - 1 ? 0 : counter + 1;
}
