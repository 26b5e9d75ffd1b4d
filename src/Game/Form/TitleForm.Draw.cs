using System.Globalization;
using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using DuvizUrurary.Surface;
using DuvizUrurary.Types;
using DuvizUrurary.Util;
using Game.Account;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using Lang = DuvizUrurary.Language.Language;

namespace Game.Form;

/// <summary>
/// The title screen's drawing: the animated scene, the Start and migration buttons with their touch areas, the code
/// panel, the migration window and the texts over everything. The drawing ends the animation once the logo is in
/// place.
/// </summary>
public partial class TitleForm
{
    /// <summary>The version shown on the title: major 1, minor 23.</summary>
    public const int VERSION_MAJOR = 1;
    public const int VERSION_MINOR = 23;

    /// <summary>The build time of the developer marks.</summary>
    public const string BUILD_TIME = "2024/06/06 11:29:11";

    /// <summary>The interface plate of the migration button.</summary>
    public const int SEB_MIGRATION_PLATE = 70;

    public const string MIGRATION_HELP =
        "<co=60,100,200>◆ ゲームデータの移行方法 ◆</co>\n\n① 現在プレイしている端末で\n「ゲームデータを送る」を選び、\n表示されるデータコードをメモします。\n\n② 移行先の端末でアプリを起動し\n「ゲームデータを受け取る」を選び、\nパスワードを入力してダウンロードします。\n\n<co=255,64,0>データコードの有効期限は1週間です\n移行元の端末ではプレイ出来なくなります</co>";

    public const string MIGRATION_DONE_TEXT = "データの移行が完了しました。\nこちらのアプリは削除して下さい。\nﾃﾞｰﾀｺｰﾄﾞ『<0>』";

    /// <summary>Where the logo was drawn in the last frame (its top; -200 before it drops in).</summary>
    public int logoY_ = -200;

    public const string MIGRATION_WAIT_TEXT = "移行先の端末を起動して、\nﾃﾞｰﾀｺｰﾄﾞを入力してください。\n\nﾃﾞｰﾀｺｰﾄﾞ『<co=255,255,0><0></co>』";

    /// <summary>The version text: "ver" with the major number, a dot and the minor number in two digits.</summary>
    public static string VersionText() =>
        "ver" + VERSION_MAJOR.ToString(CultureInfo.InvariantCulture) + "." + VERSION_MINOR.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>Whether the subtitle shows: a language other than Japanese whose code exists, is not "en-US" and names no custom pack.</summary>
    public static bool ShowsSubtitle()
    {
        if (Lang.Japanese())
        {
            return false;
        }
        string? code = Lang.GetLanguageCode();
        return !string.IsNullOrEmpty(code) && code != "en-US" && !code.StartsWith('*');
    }

    /// <summary>The scene, then the menu, the code panel or the migration window, then the texts and buttons over them.</summary>
    public override void Draw(GraphicsContext g)
    {
        ArgumentNullException.ThrowIfNull(g);
        base.Draw(g);
        AppData app = AppData.GetInstance();
        GameView view = GameView.GetInstance();
        int w = view.GetGameWidth(), h = view.GetGameHeight();
        int t = Math.Max(titleFrame_ - 40, 0);
        ResourceManager? pictures = resTitle_;
        // A picture the title package lacks (or the whole package) draws nothing and is logged once; the menu works.
        Seb? Picture(int index) => app.SebOf(pictures, "title", index);
        Seb? back01 = Picture(RESTITLE_SEB_TITLE_BACK01);

        DrawSky(g, back01, h);
        if (cloud_ is { } clouds)
        {
            foreach (int[] c in clouds)
            {
                back01?.Draw(g, c[1], c[2], c[0], -1);
            }
        }
        if (Picture(RESTITLE_SEB_TITLE_BACK) is { } ground)
        {
            ground.Draw(g, 0, h / 2, frame_ % Math.Max(1, ground.GetMaxFrame()), -1);
        }
        int veil = Graph.Easing(255, 0, 25, t, -100);
        if (veil > 0)
        {
            g.FillRect(0, 0, w, h, GraphicsContext.GetColorOfRGB(0, 0, 0, veil));
        }
        int y = Graph.Easing((h / 2) + 108, (h / 2) + 128, 25, t, -100);
        DrawFighters(g, app, back01, w, y, t);
        int ly = DrawLogo(g, Picture(RESTITLE_SEB_TITLE), y);
        logoY_ = ly;
        if (_finishTitleAnim && ShowsSubtitle())
        {
            DrawSubtitle(g, ly);
        }
        bool migration = IsMigration;
        if (state_ == STATE_MENU && _finishTitleAnim && !migration)
        {
            DrawMenu(g, app, w, h, y);
        }
        if (state_ == STATE_MENU && !_finishTitleAnim && thread_ == null)
        {
            GameView.AddTouch(g, GameView.ID_DLGCMD, 0, 0, w, h, 0);
        }
        if (migration)
        {
            DrawCodePanel(g, app, w, h);
        }
        else if (state_ == STATE_MIGRATION && thread_ == null && AppData.IsTopForm(this))
        {
            DrawMigrationWindow(g, app, h);
        }
        DrawOverlays(g, app, w);
    }

    /// <summary>The sky: frame 0 of the scene's third sprite at natural width, stretched to the upper half less the ground.</summary>
    private static void DrawSky(GraphicsContext g, Seb? back01, int h)
    {
        if (back01 == null)
        {
            return;
        }
        short[] r = back01.GetBoundingRect(0);
        int target = (h / 2) - 66;
        if (r[3] <= 0 || target <= 0)
        {
            return;
        }
        g.PushMatrix(Matrix.Scale(1, target / (float)r[3], 0, 0));
        try
        {
            back01.Draw(g, 0, 0, 0, -1);
        }
        finally
        {
            g.PopMatrix();
        }
    }

    /// <summary>The two fighters zooming in and fading in, with their overlays once they stand at their size.</summary>
    private void DrawFighters(GraphicsContext g, AppData app, Seb? back01, int w, int y, int t)
    {
        int d = Graph.Easing(80, 60, 25, t, -100);
        int scale = Graph.Easing(800, 200, 25, t, 80);
        int alpha = Graph.Easing(0, 255, 20, titleFrame_, -100);
        int frames = Math.Max(1, app.BodySeb(4)?.GetMaxFrame() ?? 1);
        int frame = frame_ % frames;
        g.SetRenderMode(GraphicsContext.OP_REPL, alpha, 255 - alpha);
        try
        {
            for (int i = 0; i < 2; i++)
            {
                int x = i == 0 ? (w / 2) - d : (w / 2) + d;
                humans_[i]?.GetCharacter()?.Draw(g, x, y, 0, 4 + i, frame, scale, false, false);
            }
        }
        finally
        {
            g.SetRenderMode(GraphicsContext.OP_REPL, 255, 0);
        }
        if (scale == 200)
        {
            back01?.Draw(g, (w / 2) - d, y, 4, -1);
            back01?.Draw(g, (w / 2) + d, y, 5, -1);
        }
    }

    /// <summary>The logo dropping to its place, which ends the animation; it bobs by a pixel from the next frame on.</summary>
    private int DrawLogo(GraphicsContext g, Seb? logo, int y)
    {
        if (titleFrame_ <= 99)
        {
            return -200;
        }
        int target = Math.Max(y - 256, 0);
        int ly = Graph.Easing(-200, target, 50, titleFrame_ - 100, 80);
        if (_finishTitleAnim)
        {
            ly += (titleFrame_ / 12) - (2 * (titleFrame_ / 24));
        }
        AppData.Current?.DrawSebScale2(g, 120, ly, logo, 0, 50, null, null);
        if (ly == target)
        {
            _finishTitleAnim = true;
        }
        return ly;
    }

    private static void DrawSubtitle(GraphicsContext g, int ly)
    {
        string text = LT("ゼンバル");
        g.PushFont(9);
        try
        {
            int m = Math.Max(g.GetFont().StringWidth(text), 80);
            g.FillRect(119 - (m / 2f), ly + 135 - 0.5f, m + 2, g.GetFontSize() + 1, GraphicsContext.GetColorOfRGB(0, 0, 0, 96));
            g.SetColor(GraphicsContext.GetColorOfRGB(255, 255, 255));
            g.DrawString(text, 120, ly + 135, GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_TOP);
        }
        finally
        {
            g.PopFont();
        }
    }

    /// <summary>The Start button with its two areas, and the migration plate under it.</summary>
    private void DrawMenu(GraphicsContext g, AppData app, int w, int h, int y)
    {
        int bx = (w - BUTTON_SIZE_BIG_WIDTH) / 2, by = y - 96;
        int[] start = AddCommandButton(g, bx, by, LT("スタート"), BUTTON_SIZE_BIG, Tv(GameView.VALUE_SELMENU, MENU_START_BUTTON), null, true);
        GameView.AddTouch(g, GameView.ID_GRADATION_BOX, start[0], start[1], start[2], start[3], Tv(GameView.VALUE_SELMENU, MENU_START),
            TouchOption.Create().Margin(30, 30, 20, 20));
        if (app.InterfaceSeb(SEB_MIGRATION_PLATE) is { } plate)
        {
            short[] r = plate.GetBoundingRect(1);
            int pw = r[2], ph = r[3];
            int px = (w - pw) / 2, py = h + ((46 - ph) / 2) - 46;
            plate.Draw(g, px - r[0], py - r[1], 1, -1);
            AppData.DrawString(g, LT("データ移行"), px + (pw / 2f), py + (ph / 2f), AppData.COLOR_WHITE,
                GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE, 10);
            GameView.AddTouch(g, GameView.ID_GRADATION_BOX, px, py, pw, ph, Tv(GameView.VALUE_SELMENU, MENU_DATA),
                TouchOption.Create().Margin(30, 30, 10, 10));
        }
    }

    /// <summary>The panel with the data code of a pending or completed migration.</summary>
    private static void DrawCodePanel(GraphicsContext g, AppData app, int w, int h)
    {
        int top = (h - 200) / 2;
        g.FillRoundRect((w / 2) - 105, top + 120, 210, 80, 3, GraphicsContext.GetColorOfRGB(255, 255, 255));
        g.FillRoundRect((w / 2) - 103, top + 122, 206, 76, 2, GraphicsContext.GetColorOfRGB(0, 60, 120));
        string text = LT(MigrationState() == 1 ? MIGRATION_DONE_TEXT : MIGRATION_WAIT_TEXT, app.GetSysString(AppData.SYSSAVES_MIGRATION_CODE));
        DrawCentredLines(g, text, (w / 2) - 100, top + 125, 200, 70, 6, GraphicsContext.GetColorOfRGB(255, 255, 255), 10);
    }

    /// <summary>The migration window: the help text and the two rows, with their areas and the cursor.</summary>
    private void DrawMigrationWindow(GraphicsContext g, AppData app, int h)
    {
        int[] r = DrawWindow(g, 11, (h - 292) / 2, 218, 246, null, 8, 8, 8, -1, WNDFLAG_BOX, 0, -1);
        int left = r[WNDRET_BOX_LEFT], width = r[WNDRET_BOX_WIDTH], bottom = r[WNDRET_BOX_BOTTOM], top = r[WNDRET_BOX_TOP];
        int ink = GraphicsContext.GetColorOfRGB(30, 30, 30);
        DrawCentredLines(g, LT(MIGRATION_HELP), left + 5, top + 5, width - 10, bottom - 55 - top, 4, ink, 10);
        (int Row, int Offset, string Text)[] rows = [(1, 0, "ゲームデータを受け取る"), (0, -21, "ゲームデータを送る")];
        foreach ((int row, int n, string text) in rows)
        {
            if (migrationSelect_ == row)
            {
                g.FillRect(left + 4, bottom - 22 + n, width - 9, 18, AppData.COLOR_SELECT);
            }
            AppData.DrawString(g, LT(text), left + 47, bottom + n - 19, ink, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 10);
            GameView.AddTouch(g, GameView.ID_DLGSEL, left, bottom + n - 23, width, 20, Tv(GameView.VALUE_SELECT, row));
            if (migrationSelect_ == row)
            {
                app.ComSeb(1)?.Draw(g, left, bottom - 13 + n, 0, -1);
            }
        }
    }

    /// <summary>
    /// The developer marks, the version and friend ID, the soft keys, the deletion button, the connection box, the
    /// privacy button and the language button.
    /// </summary>
    private void DrawOverlays(GraphicsContext g, AppData app, int w)
    {
        bool captured = formMan_?.capturing_ ?? false;
        if (Config.SHOW_DEBUG && GamePad.debugButtonMode_ == 1 && !captured)
        {
            AppData.DrawString(g, "Debug Mode[" + (Lang.GetLanguageCode() ?? " null ") + "]", w - 2, 38, AppData.COLOR_RED,
                GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_TOP, 10);
            AppData.DrawStringBold(g, BUILD_TIME, w - 2, 52, AppData.COLOR_BLACK, GraphicsContext.GetColorOfRGB(255, 255, 255),
                GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_TOP, 10);
        }
        if (!captured)
        {
            int ink = GraphicsContext.GetColorOfRGB(61, 68, 60);
            AppData.DrawString(g, VersionText(), 2, 16, ink, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 10);
            AppData.DrawString(g, LT("ﾌﾚﾝﾄﾞID <0>").Replace("<0>", FriendIdText(), StringComparison.Ordinal), 2, 2, ink, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 10);
        }
        app.DrawSoftMenu(g, GetLeftSoftLabel(), GetRightSoftLabel());
        if (AppData.IsAccountDeleteEnable && !IsMigration)
        {
            AppData.AccountDeleteButton(g, 10, 45, 1);
        }
        if (thread_ != null)
        {
            ConnectForm.DrawConnect(g);
        }
        DuvizUrurary.Resource.Duvizuru.DrawPrivacyPolicy(g, w - 5, 2, GraphicsContext.ANCHOR_RIGHT);
        if (!captured && !IsMigration)
        {
            // The language choice, as the settings screen offers it: the same callback rebuilds the captions.
            LanguageForm.DrawButton(g, SubForm.OnLanguageChanged, GraphicsContext.ANCHOR_RIGHT);
        }
    }

    /// <summary>The player's friend ID grouped by three from the right; empty without one.</summary>
    public static string FriendIdText()
    {
        string id = FriendData.GetFriendID();
        return long.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out long n) ? Comma(n) : id;
    }

    /// <summary>Lines of text, each centred, the block centred in the rectangle.</summary>
    private static void DrawCentredLines(GraphicsContext g, string text, int x, int y, int w, int h, int lineSpace, int color, int fontSize)
    {
        string[] lines = text.Split('\n');
        g.PushFont(fontSize);
        try
        {
            int lineHeight = g.GetFontSize() + lineSpace;
            int total = (lines.Length * lineHeight) - lineSpace;
            float top = y + ((h - total) / 2f);
            g.SetColor(color);
            for (int i = 0; i < lines.Length; i++)
            {
                g.DrawString(lines[i], x + (w / 2f), top + (i * lineHeight), GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_TOP);
            }
        }
        finally
        {
            g.PopFont();
        }
    }
}
