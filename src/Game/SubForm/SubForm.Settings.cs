using System.Globalization;
using DuvizUrurary.App;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using Game.Data;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Form;

// The settings screen (kind 3): the drawing quality and the music and effect levels, applied the moment they change
// and written to the system record when the screen is left, with the language button; and the manual (kind 4),
// which pages through the help texts with their pictures and ends on the credits page.
public partial class SubForm
{
    /// <summary>The settings rows' pitch and the highlight colour of the chosen row and value.</summary>
    public const int CONFIG_ROW_PITCH = 35;
    private static readonly int ConfigHighlight = GraphicsContext.GetColorOfRGB(149, 221, 254);
    private static readonly int ConfigTextColor = GraphicsContext.GetColorOfRGB(30, 30, 30);

    /// <summary>The settings' bobbing arrows (interface).</summary>
    public const int SEB_CONFIG_ARROW = 23;

    /// <summary>The manual's text area and the page that shows the element pictures.</summary>
    public const int MANUAL_WIDTH = 204;
    public const int MANUAL_HEIGHT = 120;
    public const int MANUAL_ELEMENT_PAGE = 9;

    // ---- the settings screen ----

    /// <summary>The value a settings row shows: the stored value, swapped for the reversed quality row.</summary>
    private int ConfigShown(int row) => ConfigShownIndex(row, GetTouchValue(CONFIG_VALUES[row], 0));

    /// <summary>
    /// The settings screen: the window, each row's highlight, label, value and touch areas (the row label selects the
    /// row; the levels' minus, plus and track bar; the quality's two names and arrows), the help text of the row
    /// chosen, and the language button in the lower right when the language can be switched.
    /// </summary>
    private void DrawConfig(GraphicsContext g)
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        int[] r = DrawWindow(g, LT("設定"), 0);
        int left = r[WNDRET_BOX_LEFT], top = r[WNDRET_BOX_TOP], right = r[WNDRET_BOX_RIGHT], bottom = r[WNDRET_BOX_BOTTOM];
        for (int i = 0; i < CONFIG_NAMES.Length; i++)
        {
            int y = top + 31 + (CONFIG_ROW_PITCH * i);
            bool level = i != CONFIG_QUALITY;
            if (i == select_)
            {
                g.SetColor(ConfigHighlight);
                g.FillRect(left + 9, y - 1, Jp() ? (level ? 54 : 36) + 2 : 56, 14);
            }
            GameView.AddTouch(g, GameView.ID_KEYDOWN, -120, y - 6, left + 160, CONFIG_ROW_PITCH, GameView.VALUE_SELECT + i);
            AppData.DrawString(g, CONFIG_NAMES[i], left + 10, y, ConfigTextColor, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 10);
            int v = ConfigShown(i);
            if (level)
            {
                DrawConfigLevel(g, i, v, y, left, right);
            }
            else
            {
                DrawConfigChoice(g, app, i, v, y, left, right);
            }
        }
        bool quality = select_ == CONFIG_QUALITY;
        AppData.DrawString(g, LT(quality ? "速度優先にすると一部の演出や" : "ゲーム中のボリュームを"), left + 15, bottom + 4,
            AppData.COLOR_WHITE, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 10);
        AppData.DrawString(g, LT(quality ? "表示が削除されます" : "設定します"), left + 15, bottom + 22,
            AppData.COLOR_WHITE, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 10);
        LanguageForm.DrawButton(g, right - 16, bottom + 20, OnLanguageChanged);
    }

    /// <summary>A level row: the number, the minus and plus buttons (the left and right keys) and the six-cell track bar.</summary>
    private void DrawConfigLevel(GraphicsContext g, int row, int v, int y, int left, int right)
    {
        AppData.DrawString(g, v.ToString(CultureInfo.InvariantCulture), left + 63, y, ConfigTextColor,
            GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_TOP, 10);
        GameView.AddTouch(g, GameView.ID_MINUS, left + 40, y - 10, 55, CONFIG_ROW_PITCH, GameView.VALUE_SELECT + row,
            TouchOption.Create().ExtendValues(GameView.VALUE_KEY + GameView.KEYID_LEFT));
        GameView.AddTouch(g, GameView.ID_PLUS, right - 35, y - 10, 240, CONFIG_ROW_PITCH, GameView.VALUE_SELECT + row,
            TouchOption.Create().ExtendValues(GameView.VALUE_KEY + GameView.KEYID_RIGHT));
        int span = (right - 15) - (left + 75) - 50;
        int m = left + 75 + (span / 2);
        int screenX = (int)g.GetOriginFX() + left + 100;
        GameView.AddTouch(g, GameView.ID_TRACKBAR, m, y - 10, 50, CONFIG_ROW_PITCH, CONFIG_VALUES[row],
            TouchOption.Drag(screenX, y - 10, span, 0, CONFIG_VALUE_MAX[row], 0).Flag(TouchOption.FLAG_MAX_PRIORITY).ExtendValues(GameView.VALUE_SELECT + row));
    }

    /// <summary>The quality row: its two names, the shown one underlaid, each setting the quality it names; the bobbing arrows.</summary>
    private void DrawConfigChoice(GraphicsContext g, AppData app, int row, int v, int y, int left, int right)
    {
        string[] names = CONFIG_VALUE_NAMES[row];
        for (int k = 0; k < names.Length; k++)
        {
            int[] area = app.GetEvenlyDivisionArea(left + 75, right - 15, 2, k, names.Length);
            int a0 = area[0], a1 = area[1];
            int cx = (a0 + a1) / 2;
            if (k == v)
            {
                g.SetColor(ConfigHighlight);
                g.FillRect(cx - 27, y - 1, 54, 14);
            }
            AppData.DrawString(g, names[k], cx, y, ConfigTextColor, GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_TOP, 10);
            int tx = k == 0 ? left + 40 : a0 - 2;
            int tw = k == 0 ? a1 + 2 - tx : 240;
            GameView.AddTouch(g, GameView.ID_KEYDOWN, tx, y - 6, tw, CONFIG_ROW_PITCH, Tv(CONFIG_VALUES[row], ConfigStoredValue(row, k)),
                TouchOption.Create().ExtendValues(GameView.VALUE_SELECT + row));
        }
        int d = loopCounter_ % 20 / 5;
        app.resInterface_?.DrawSeb(g, left + 68 - d, y, SEB_CONFIG_ARROW, 3);
        app.resInterface_?.DrawSeb(g, right - 15 + d, y, SEB_CONFIG_ARROW, 1);
    }

    /// <summary>
    /// The settings' step: up and down move round the rows; left and right move the chosen row's value round its
    /// range, and a change is applied at once (both in one step change nothing). The back label writes the system
    /// record, a failure only logged, and closes the screen.
    /// </summary>
    /// <returns>Whether the screen closed.</returns>
    private bool StepConfig()
    {
        frame_ = (frame_ + 1) % 20;
        Canvas canvas = canvas_ ?? Canvas.GetInstance();
        int rows = CONFIG_NAMES.Length;
        if (canvas.CheckKeyRepeat(Canvas.KEY_UP))
        {
            select_ = (select_ + rows - 1) % rows;
        }
        else if (canvas.CheckKeyRepeat(Canvas.KEY_DOWN))
        {
            select_ = (select_ + 1) % rows;
        }
        select_ = Math.Clamp(select_, 0, rows - 1);
        int max = CONFIG_VALUE_MAX[select_];
        int v = ConfigShown(select_), moved = v;
        if (canvas.CheckKeyRepeat(Canvas.KEY_LEFT))
        {
            moved = (moved + max - 1) % max;
        }
        if (canvas.CheckKeyRepeat(Canvas.KEY_RIGHT))
        {
            moved = (moved + 1) % max;
        }
        if (moved != v)
        {
            SetTouchValue(CONFIG_VALUES[select_], ConfigStoredValue(select_, moved));
        }
        if (AppData.IsPushSoftLabel(AppData.SOFT_MODORU))
        {
            try
            {
                (apdat_ ?? AppData.GetInstance()).SaveSystem();
            }
            catch (Exception e) when (e is not JThreadAbortException)
            {
                Log.Info("the settings' system record was not written", e);
            }
            Pop();
            return true;
        }
        return false;
    }

    /// <summary>
    /// After a change of language: the soft-key and base texts are installed in the new language (the change put the
    /// archive's Japanese wording back), the translated tables are built again and the top form's soft labels set
    /// again, so that the next frame shows the new language.
    /// </summary>
    public static void OnLanguageChanged()
    {
        Main.LoadTextTables();
        InitStatics(true);
        if (FormManager.GetInstance().GetTopForm() is MyFormBase top)
        {
            top.SetSoftLabel(top.GetLeftSoftLabel(), top.GetRightSoftLabel(), null, null);
        }
    }

    // ---- the manual ----

    /// <summary>The manual's set-up: its first page shown whole, and the help pictures (set 3) loaded.</summary>
    private bool InitManual()
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        var layout = new TextLayout();
        layout.SetSize(MANUAL_WIDTH, MANUAL_HEIGHT);
        layout.SetLineSpace(6);
        layout.SetColor(ConfigTextColor);
        layout.SetText(ManualPage(app, page_));
        layout.Flush();
        textLay_ = layout;
        resEvents_ = new ResourceManager?[EVENT_END];
        eventIds_ = [EVENT_ASOBIKATA];
        try
        {
            SetEvent(0);
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            // The manual reads without its pictures.
            Log.Info("the manual's picture set " + EVENT_ASOBIKATA + " did not load", e);
        }
        return true;
    }

    private static string ManualPage(AppData app, int page) =>
        page >= 0 && page < app.manualTexts_.Length ? app.manualTexts_[page] : "";

    /// <summary>"遊び方　n/m" for the page shown.</summary>
    public string ManualTitle() =>
        LT("遊び方　<0>/<1>", (page_ + 1).ToString(CultureInfo.InvariantCulture) + "\t"
            + (apdat_ ?? AppData.GetInstance()).manualTexts_.Length.ToString(CultureInfo.InvariantCulture));

    /// <summary>The first two characters that start the game (flag 2), which the credits page animates.</summary>
    public static Character[] CreditCharacters(AppData app) =>
        [.. app.characters_.OfType<Character>().Where(c => c.Check(Character.FLAG_INIT_RESIDENT)).Take(2)];

    /// <summary>
    /// The manual: the full window with the page arrows (held, they hold the left and right keys), the white page
    /// box, the title with the page count, and the page: the element pictures on page 9, the credits with the
    /// animated characters on the last, the text otherwise; a tap outside the arrows confirms.
    /// </summary>
    private void DrawManual(GraphicsContext g)
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        int[] r = DrawFillWindow(g, null, 0, 0, 0);
        int left = r[WNDRET_LEFT], right = r[WNDRET_RIGHT], top = r[WNDRET_TOP], width = r[WNDRET_WIDTH];
        int d = draw_ % 20 / 5;
        if (app.ComSeb(SEB_PAGE_ARROW) is { } arrow)
        {
            // The whole-screen confirmation registered last would be offered the touch first among equals and close
            // the manual from the arrows too: the arrows rank above it.
            GameView.AddTouch(g, GameView.ID_DLGPAGE, left - d + 48, top + 12, arrow, 3, GameView.KEYID_LEFT,
                TouchOption.Create(TouchOption.FLAG_MAX_PRIORITY).Margin(20, 20, 40, 40));
            GameView.AddTouch(g, GameView.ID_DLGPAGE, right + d - 48, top + 12, arrow, 1, GameView.KEYID_RIGHT,
                TouchOption.Create(TouchOption.FLAG_MAX_PRIORITY).Margin(20, 20, 40, 40));
        }
        int[] box = AppData.DrawBoxSized(g, left + 13, top + 34, 216, 152, AppData.COLOR_WHITE);
        int px = box[0], py = box[1], pw = box[2], ph = box[3];
        AppData.DrawString(g, ManualTitle(), left + (width / 2), top + 13, AppData.COLOR_WHITE, GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE, 10);
        int pages = app.manualTexts_.Length;
        ResourceManager? set = resEvents_ is { Length: > EVENT_ASOBIKATA } sets ? sets[EVENT_ASOBIKATA] : null;
        if (page_ == MANUAL_ELEMENT_PAGE)
        {
            textLay_?.Draw(g, px + 6, py + 16);
            set?.DrawSeb(g, px + 154, py + 12, RESEVENT_HELP_ZOKUSEI01, 0);
            set?.DrawSeb(g, px + (pw / 2), py + 38, RESEVENT_HELP_ZOKUSEI01, 1);
        }
        else if (page_ == pages - 1)
        {
            DrawCredits(g, app, set, px, py, pw, ph);
        }
        else
        {
            textLay_?.Draw(g, px + 6, py + 16);
        }
        GameView.AddTouch(GameView.ID_DLGCMD);
    }

    /// <summary>The credits: the title picture and the two starting characters inside the box, the title and the credit line under them.</summary>
    private void DrawCredits(GraphicsContext g, AppData app, ResourceManager? set, int px, int py, int pw, int ph)
    {
        g.SetClip(px, py, pw, ph);
        try
        {
            Seb? picture = set is { seb: { Length: > RESEVENT_SEB_ASOBIKATA } sebs } ? sebs[RESEVENT_SEB_ASOBIKATA] : null;
            if (picture is not null)
            {
                app.DrawSebScale2(g, px + (pw / 2), py - 4, picture, draw_ % Math.Max(picture.GetMaxFrame(), 1), 50, null, null);
            }
            Character[] cast = CreditCharacters(app);
            for (int i = 0; i < cast.Length; i++)
            {
                Character c = cast[i];
                int anim = c.GetSebWait() + i;
                int frames = Math.Max(app.BodySeb(anim)?.GetMaxFrame() ?? 1, 1);
                c.DrawScale(g, px + (pw / 2) + (i == 0 ? -30 : 30), py + 90, 0, anim, draw_ % frames, 100);
            }
        }
        finally
        {
            g.ClearClip();
        }
        AppData.DrawString(g, LT("ゼンバル") + " ", px + (pw / 2), py + ph - 22, AppData.COLOR_BLACK,
            GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_BOTTOM, 10);
        AppData.DrawString(g, LT("制作：ゼンバル制作チーム"), px + (pw / 2), py + ph - 6, AppData.COLOR_BLACK,
            GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_BOTTOM, 10);
    }

    /// <summary>
    /// The manual's step: left and right page round the pages, the new page shown whole; a confirmation or the back
    /// label closes it.
    /// </summary>
    /// <returns>Whether the manual closed.</returns>
    private bool StepManual()
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        frame_ = (frame_ + 1) % 20;
        frame2_++;
        Canvas canvas = canvas_ ?? Canvas.GetInstance();
        int n = app.manualTexts_.Length;
        int before = page_;
        if (n > 0)
        {
            if (canvas.CheckKeyRepeat(Canvas.KEY_RIGHT))
            {
                page_ = (page_ + 1) % n;
            }
            else if (canvas.CheckKeyRepeat(Canvas.KEY_LEFT))
            {
                page_ = (page_ + n - 1) % n;
            }
        }
        if (page_ != before && textLay_ is { } layout)
        {
            layout.SetText(ManualPage(app, page_));
            layout.Flush();
        }
        if (AppData.IsPushSoftLabel(AppData.SOFT_MODORU, Canvas.KEY_SELECT))
        {
            Pop();
            return true;
        }
        return false;
    }
}
