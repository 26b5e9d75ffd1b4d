using System.Globalization;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Graphics;
using DuvizUrurary.Lang;
using DuvizUrurary.Native;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using Game.Form;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using LanguageState = DuvizUrurary.Language.Language;

namespace Game.View;

/// <summary>
/// The pad's drawing, once per repaint after the view: the bands above and below the view, then by mode the
/// arrows, soft keys, clock, battery and developer buttons, each registering its touch area as it is drawn.
/// </summary>
public partial class GamePad
{
    /// <summary>The width of the large button picture, for placing the middle soft keys.</summary>
    private const int ButtonWidth = 73;

    private static JCalendar? drawWatch_calendar;
    private static long drawWatch_rangeMin;
    private static long drawWatch_rangeMax;

    /// <summary>Whether the clock shows 12 hours with a morning or afternoon mark: the culture's short time counts 1 to 12.</summary>
    public static bool TwelveHourClock()
    {
        string pattern = CultureInfo.CurrentCulture.DateTimeFormat.ShortTimePattern;
        return pattern.Contains('h', StringComparison.Ordinal) && !pattern.Contains('H', StringComparison.Ordinal);
    }

    /// <summary>
    /// Draws the pad in surface pixels and then in pad units: the view's top and bottom bands, then the buttons of
    /// the mode. The font, the origin, the scale and the whole target are put back however the drawing ends.
    /// </summary>
    protected override void Draw(GraphicsContext g)
    {
        ArgumentNullException.ThrowIfNull(g);
        font_ ??= NewPadFont();
        fontBefore_ ??= new Font();
        g.GetFont(fontBefore_);
        float ox = g.GetOriginFX(), oy = g.GetOriginFY();
        Font.PushLocalizeSetting(false);
        try
        {
            g.SetRenderRect(GetX(), GetY(), GetWidth(), GetHeight());
            g.Scale(100);
            g.SetFont(font_);
            DrawPad(g);
        }
        finally
        {
            g.Scale(100);
            g.SetOrigin(ox, oy);
            g.ClearRenderRect();
            Font.PopLocalizeSetting();
            g.SetFont(fontBefore_);
        }
    }

    private static Font NewPadFont()
    {
        var f = new Font();
        f.SetSize(14, false);
        return f;
    }

    private void DrawPad(GraphicsContext g)
    {
        GameView view = SurfaceManager.view_ ?? GameView.GetInstance();
        int adHeight = Config.ADMOB_ENABLE ? AdMobView.GetAdHeight() : 0;
        bool room = !Config.ADMOB_ENABLE
            || canvas_.GetHeight2() - adHeight - (int)((app_?.GetScaleRatio(false) ?? 100) * 240 / 100) >= scaleRatio_ * SIZE_FULL / 100;
        bool web = IsWeb(canvas_.GetSoftLabelL());

        int t = view.GetY() - GetY();
        if (t >= 1)
        {
            int bandH = TEXTURES[TEX_BG_HIDE2_TOP][T_H];
            if (t >= bandH)
            {
                DrawScaledImage(g, 0, 0, GetWidth(), t, TEX_BG_HIDE2_TOP);
            }
            else
            {
                DrawScaledImage(g, 0, t - bandH, GetWidth(), bandH, TEX_BG_HIDE2_TOP);
            }
        }
        int b = GetHeight() - (view.GetY() - GetY()) - view.GetHeight();
        if (mode_ == MODE_FULL)
        {
            DrawScaledImage(g, 0, GetHeight() - b - 0.5f, GetWidth(), b, TEX_BG_SHOW);
        }
        else if (mode_ == MODE_PLAIN && b >= 1)
        {
            DrawScaledImage(g, 0, GetHeight() - b - 1, GetWidth(), Math.Max(b, SIZE_PLAIN) + 1, TEX_BG_HIDE2_BOTTOM);
        }
        if (mode_ is not (MODE_FULL or MODE_PLAIN or MODE_OVERLAP) || scaleRatio_ <= 0)
        {
            return;
        }
        g.Scale(scaleRatio_);
        int bh = (int)(b * 100 / scaleRatio_);
        float gw = GetWidth() * 100 / scaleRatio_, gh = GetHeight() * 100 / scaleRatio_;
        switch (mode_)
        {
            case MODE_FULL:
                DrawFull(g, gh - bh, bh, web, room);
                break;
            case MODE_PLAIN:
                DrawPlain(g, gw, gh - bh, bh, web, room, view, adHeight);
                break;
            default:
                DrawOverlap(g, gw, gh, web);
                break;
        }
    }

    /// <summary>Whether a left soft label makes the left soft key the web button.</summary>
    public static bool IsWeb(string? left)
    {
        foreach (string name in WEB_NAMES)
        {
            if (string.Equals(name, left, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }
        return false;
    }

    private static bool DeveloperButtonsShown(GamePad pad) =>
        Config.DEBUG && !pad.hideDebugButton_ && FormManagerBase.GetInstance()?.capturing_ != true;

    private void DrawFull(GraphicsContext g, float originY, int bh, bool web, bool room)
    {
        g.SetOrigin(0, originY);
        AddTouch(g, 104, 0, ID_UP, Canvas.KEY_UP);
        AddTouch(g, 106, 107, ID_DOWN, Canvas.KEY_DOWN);
        AddTouch(g, 79, 27, ID_LEFT, Canvas.KEY_LEFT);
        AddTouch(g, 186, 25, ID_RIGHT, Canvas.KEY_RIGHT);
        AddTouch(g, 121, 41, ID_SELECT, Canvas.KEY_SELECT);
        if (DeveloperButtonsShown(this))
        {
            AddTouch(g, 5, 80, ID_DEBUG, Canvas.KEY_0);
            AddTouch(g, 243, 110, ID_SKIP, Canvas.KEY_4);
            if (!Config.PTW)
            {
                AddTouch(g, 243, 90, ID_DIALOG, Canvas.KEY_6);
                AddTouch(g, 243, 64, ID_HITTEST, 0);
            }
        }
        DrawSoftPair(g, 5, 7, 243, 7, web, 15, 48);
        DrawWatch(g, 320, 143);
        DrawBattery(g, 292, 142);
        if (room)
        {
            AddTouch(g, 5, bh - 28, ID_PAD_OFF);
        }
    }

    private void DrawPlain(GraphicsContext g, float gw, float originY, int bh, bool web, bool room, GameView view, int adHeight)
    {
        g.SetOrigin(0, originY);
        int y = Config.DEBUG ? 4 : 7;
        DrawSoftPair(g, 5, y, 243, y, web, 15, 48);
        bool has2 = !string.IsNullOrEmpty(canvas_.GetSoftLabel(Canvas.SOFT_KEY_3));
        bool has3 = !string.IsNullOrEmpty(canvas_.GetSoftLabel(Canvas.SOFT_KEY_4));
        if (has2 && has3)
        {
            float left = GetDivisionArea(5, gw - 5, 0, 1, 4)[2] - (ButtonWidth / 2);
            float right = GetDivisionArea(5, gw - 5, 0, 2, 4)[2] - (ButtonWidth / 2);
            AddTouch(g, left, y, ID_SOFT3, Canvas.KEY_SOFT3, true);
            AddTouch(g, right, y, ID_SOFT4, Canvas.KEY_SOFT4, true);
        }
        else if (has2 || has3)
        {
            AddTouch(g, (gw / 2) - (ButtonWidth / 2), y, ID_SOFTM, has2 ? Canvas.KEY_SOFT3 : Canvas.KEY_SOFT4, true);
        }
        if (hide_)
        {
            AddTouchComponent(ID_HIDE, 0, (int)(originY + bh - 30), (int)gw, 35, 0, TouchOption.Create());
            return;
        }
        if (room && !Config.DEBUG)
        {
            float viewBand = view.GetScaleRatio() * 240 / 100;
            if (canvas_.GetHeight2() - viewBand - adHeight >= scaleRatio_ * SIZE_FULL / 100)
            {
                AddTouch(g, 122, bh - 28, ID_PAD_ON);
            }
        }
        else if (DeveloperButtonsShown(this))
        {
            int[] row = optionPage_ == 0 ? DeveloperRowPage0 : DeveloperRowPage1;
            for (int k = 0; k < row.Length; k++)
            {
                if (row[k] == -1)
                {
                    continue;
                }
                float[] cell = GetDivisionArea(3, gw - 3, 0, k, row.Length);
                float x = k == 0 ? cell[0] : k == 3 ? cell[1] - 38 : cell[2] - 19;
                AddTouch(g, x, bh - 21, row[k], DeveloperValue(row[k]));
            }
        }
    }

    private static readonly int[] DeveloperRowPage0 = [ID_OPTION, ID_HITTEST, ID_LAYOUT, ID_DEBUG, ID_SKIP, ID_SLOW, ID_HIDE];
    private static readonly int[] DeveloperRowPage1 = [ID_OPTION, ID_CAPTCHA, ID_PAUSE, -1, ID_SKIP, -1, ID_PAD_ON];

    private static int DeveloperValue(int id) => id switch
    {
        ID_DEBUG => Canvas.KEY_0,
        ID_SKIP => Canvas.KEY_4,
        ID_SLOW => Canvas.KEY_ASTERISK,
        _ => 0,
    };

    private void DrawOverlap(GraphicsContext g, float gw, float gh, bool web)
    {
        DrawImage(g, 0, gh - 46, TEX_SOFT1_FRAME);
        DrawImage(g, gw - 85, gh - 46, TEX_SOFT2_FRAME);
        DrawSoftPair(g, 3, gh - 39, gw - 76, gh - 39, web, 13, gh - 59);
        if (Config.DEBUG)
        {
            AddTouch(g, gw - 76, gh - 69, ID_SKIP, Canvas.KEY_4);
        }
        if (FormManagerBase.GetInstance()?.GetTopForm() is SubForm sub && sub.GetId() == AppData.FORMID_SUB && sub.IsMenu())
        {
            DrawWatch(g, gw + 2, gh - 58);
            DrawBattery(g, gw - 26, gh - 59);
        }
    }

    /// <summary>The left soft key (or the web button with its notice) and the right soft key, each enabled by its label.</summary>
    private void DrawSoftPair(GraphicsContext g, float lx, float ly, float rx, float ry, bool web, float noticeX, float noticeY)
    {
        bool right = !string.IsNullOrEmpty(canvas_.GetSoftLabelR());
        if (web)
        {
            AddTouch(g, lx, ly, ID_WEB, Canvas.KEY_SOFT1, true);
            AddTouch(g, rx, ry, ID_SOFT2, Canvas.KEY_SOFT2, right);
            DrawImage(g, noticeX, noticeY, LanguageState.Japanese() ? TEX_COPYLIGHT : TEX_COPYLIGHT_EN);
        }
        else
        {
            AddTouch(g, lx, ly, ID_SOFT1, Canvas.KEY_SOFT1, !string.IsNullOrEmpty(canvas_.GetSoftLabelL()));
            AddTouch(g, rx, ry, ID_SOFT2, Canvas.KEY_SOFT2, right);
        }
    }

    /// <summary>Button <paramref name="id"/> at (x, y), enabled, with value 0.</summary>
    public TouchComponent? AddTouch(GraphicsContext? g, float x, float y, int id) => AddTouch(g, x, y, id, 0, true);

    /// <summary>Button <paramref name="id"/> at (x, y), enabled.</summary>
    public TouchComponent? AddTouch(GraphicsContext? g, float x, float y, int id, int value) => AddTouch(g, x, y, id, value, true);

    /// <summary>
    /// Draws button <paramref name="id"/> at (x, y) in pad units from the origin and registers its touch area with
    /// <paramref name="value"/>: the picture, its pressed picture while the touch that began on it is held, its
    /// caption; a disabled button shows its disabled picture, if any, and takes no touches. The origin in force on
    /// entry is back on every way out. Returns the area registered, if any.
    /// </summary>
    public TouchComponent? AddTouch(GraphicsContext? g, float x, float y, int id, int value, bool enable)
    {
        if ((uint)id >= (uint)COMPONENTS.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(id), id, "the pad has buttons 0 to " + (COMPONENTS.Length - 1) + ", not " + id);
        }
        float ox = 0, oy = 0;
        if (g != null)
        {
            ox = g.GetOriginFX();
            oy = g.GetOriginFY();
            g.SetOrigin(0, 0);
            x += ox;
            y += oy;
        }
        try
        {
            int[] row = COMPONENTS[id];
            if (id is < ID_UP or > ID_SELECT)
            {
                if (!enable)
                {
                    if (g != null && row[C_TEX_HIDE] != -1 && DisabledShows(id))
                    {
                        DrawImage(g, x, y, row[C_TEX_HIDE]);
                    }
                    return null;
                }
                if (g != null)
                {
                    DrawImage(g, x, y, row[C_TEX]);
                    if (CheckFirstTouch(id))
                    {
                        DrawImage(g, x, y, row[C_TEX_ON]);
                    }
                    DrawCaption(g, x, y, id, row);
                }
            }
            else
            {
                if (!enable)
                {
                    return null;
                }
                if (g != null && CheckFirstTouch(id))
                {
                    DrawImage(g, x, y, row[C_TEX_ON]);
                }
            }
            return RegisterButton(id, x, y, value);
        }
        finally
        {
            g?.SetOrigin(ox, oy);
        }
    }

    /// <summary>Whether a disabled button shows its disabled picture: the middle keys only when their label exists.</summary>
    private bool DisabledShows(int id) => id switch
    {
        ID_SOFTM => mode_ != MODE_FULL && (HasLabel(Canvas.SOFT_KEY_3) || HasLabel(Canvas.SOFT_KEY_4)),
        ID_SOFT3 => HasLabel(Canvas.SOFT_KEY_3),
        ID_SOFT4 => HasLabel(Canvas.SOFT_KEY_4),
        _ => true,
    };

    private bool HasLabel(int key) => !string.IsNullOrEmpty(canvas_.GetSoftLabel(key));

    private string? Caption(int id) => id switch
    {
        ID_SOFT1 or ID_WEB => canvas_.GetSoftLabelL(),
        ID_SOFT2 => canvas_.GetSoftLabelR(),
        ID_SOFT3 => canvas_.GetSoftLabel(Canvas.SOFT_KEY_3),
        ID_SOFT4 => canvas_.GetSoftLabel(Canvas.SOFT_KEY_4),
        ID_SOFTM => HasLabel(Canvas.SOFT_KEY_3) ? canvas_.GetSoftLabel(Canvas.SOFT_KEY_3) : canvas_.GetSoftLabel(Canvas.SOFT_KEY_4),
        ID_DEBUG => "debug",
        ID_SKIP => "skip",
        ID_DIALOG => "dialog",
        ID_HITTEST => "hittest",
        ID_SLOW => "slow",
        ID_OPTION => (optionPage_ + 1) + " / " + optionPageMax_,
        ID_LAYOUT => "layout",
        ID_PAUSE => FormManagerBase.GetInstance()?.IsPause() == true ? "play" : "pause",
        ID_CAPTCHA => "captcha",
        ID_HIDE => "hide",
        _ => null,
    };

    private void DrawCaption(GraphicsContext g, float x, float y, int id, int[] row)
    {
        if (id == ID_PAD_ON || id == ID_PAD_OFF)
        {
            DrawImage(g, x + 10, y + 4, id == ID_PAD_ON ? TEX_PAD_ON : TEX_PAD_OFF);
            return;
        }
        string? label = Caption(id);
        if (label == null)
        {
            return;
        }
        int[] tex = TEXTURES[row[C_TEX]];
        float cx = x + ((tex[T_X] + tex[T_W]) * 0.5f) - 1, cy = y + ((tex[T_Y] + tex[T_H]) * 0.5f) - 1;
        if (id == ID_WEB)
        {
            DrawImage(g, cx - 27, cy - 10, JSystem.CurrentTimeMillis() % 800 < 400 ? TEX_ZORVI1 : TEX_ZORVI2);
            cx += 12;
        }
        bool small = row[C_TEX] == TEX_SBUTTON;
        int colour = g.GetColor();
        if (small)
        {
            g.PushFont(8);
        }
        try
        {
            g.SetColor(GraphicsContext.GetColorOfRGB(0, 0, 0));
            g.DrawText(LanguageState.TranslateSoftLabel(label), cx - 30, cy, 60, GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE);
        }
        finally
        {
            if (small)
            {
                g.PopFont();
            }
            g.SetColor(colour);
        }
    }

    /// <summary>
    /// The button's touch area: its pressed picture grown by the margins; arrows, the dialog button and (in the full
    /// pad) the skip button let the touch through to the areas below, and outside the overlapping pad every area gives
    /// way to the view's. A right soft key reading "戻る" reaches further up and left over a sub-screen in the
    /// overlapping pad, and gives the debug screen's corner room.
    /// </summary>
    private TouchComponent? RegisterButton(int id, float x, float y, int value)
    {
        if (TouchArea(id, x, y) is not { } area)
        {
            return null;
        }
        (float left, float top, float width, float height) = area;
        int flag = id is >= ID_UP and <= ID_RIGHT or ID_DIALOG || (id == ID_SKIP && mode_ == MODE_FULL) ? TouchOption.FLAG_THROUGH : 0;
        if (mode_ != MODE_OVERLAP)
        {
            flag |= TouchOption.FLAG_MIN_PRIORITY;
        }
        if (id == ID_SOFT2 && string.Equals(canvas_.GetSoftLabelR(), AppData.softLabels[3], StringComparison.Ordinal))
        {
            int top_ = FormManagerBase.GetInstance()?.GetTopForm()?.GetId() ?? -1;
            if (mode_ == MODE_OVERLAP && top_ is AppData.FORMID_RANK or AppData.FORMID_SUB)
            {
                left -= 10;
                top -= 30;
                width += 10;
                height += 30;
            }
            if (top_ == AppData.FORMID_DEBUG)
            {
                left += 30;
                width -= 30;
            }
        }
        TouchComponent? c = AddTouchComponent(id, (int)left, (int)top, (int)width, (int)height, value, TouchOption.Create(flag));
        c?.SetPaint((int)x, (int)y);
        return c;
    }

    /// <summary>
    /// The clock: hours and minutes of the current minute in the pad's digits ending at x − 38, with the morning or
    /// afternoon mark and hours 0 to 11 in the 12-hour display.
    /// </summary>
    public static void DrawWatch(GraphicsContext g, float x, float y)
    {
        ArgumentNullException.ThrowIfNull(g);
        long now = JSystem.CurrentTimeMillis();
        if (drawWatch_calendar == null || now < drawWatch_rangeMin || now >= drawWatch_rangeMax)
        {
            drawWatch_rangeMin = now - (((now % 60000) + 60000) % 60000);
            drawWatch_rangeMax = drawWatch_rangeMin + 60000;
            drawWatch_calendar ??= JCalendar.GetInstance();
            drawWatch_calendar.SetTimeInMillis(drawWatch_rangeMin);
        }
        int h = drawWatch_calendar.Get(JCalendar.HOUR_OF_DAY), m = drawWatch_calendar.Get(JCalendar.MINUTE);
        if (TwelveHourClock())
        {
            if (h < 12)
            {
                DrawImage(g, x - 81, y, TEX_AM);
            }
            else
            {
                DrawImage(g, x - 81, y + 5, TEX_PM);
            }
            h %= 12;
        }
        DrawImage(g, x - 61, y, TEX_0 + (h % 10));
        if (h >= 10)
        {
            DrawImage(g, x - 70, y, TEX_0 + (h / 10));
        }
        DrawImage(g, x - 52, y, TEX_COLON);
        DrawImage(g, x - 47, y, TEX_0 + (m / 10));
        DrawImage(g, x - 38, y, TEX_0 + (m % 10));
    }

    /// <summary>The battery picture of the device's level, or the charging picture.</summary>
    public void DrawBattery(GraphicsContext g, float x, float y)
    {
        ArgumentNullException.ThrowIfNull(g);
        IApplication? app = app_ ?? IApplication.GetCurrentApp();
        DrawImage(g, x, y, BatteryTexture(app?.GetBattery() ?? 0, app?.IsBatteryCharging() ?? false));
    }

    internal static void ResetClockForTests()
    {
        drawWatch_calendar = null;
        drawWatch_rangeMin = drawWatch_rangeMax = 0;
    }
}
