/*
 * Paints the ranking screen from the state that the step and the reply handlers leave behind. Draw
 * moves the origin so that the 240 × 240 layout sits centred, _draw picks one painter by state_,
 * and the origin then goes back for the buttons placed in view coordinates. The painters also
 * register touch areas, which stand either for keys or for menu rows in the value range that
 * SetTouchValue handles. While a request is under way, the two menus and the list show a busy text
 * and register none of their own areas.
 */
using System.Globalization;
using DuvizUrurary.Lang;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using Game.Account;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using Lang = DuvizUrurary.Language.Language;

namespace Game.Form;

/// <summary>The ranking screen's drawing: every state inside a 240 × 240 area centred in the view.</summary>
public partial class RankForm
{
    public const int AREA = 240;

    /// <summary>The common sprite of the list's page arrows.</summary>
    public const int SEB_RANK_ARROW = 14;

    public static readonly int CaptionColor = GraphicsContext.GetColorOfRGB(60, 100, 200);
    public static readonly int NameColor = GraphicsContext.GetColorOfRGB(0, 0, 60);
    public static readonly int ScoreColor = GraphicsContext.GetColorOfRGB(200, 100, 60);
    public static readonly int SelectedColor = GraphicsContext.GetColorOfRGB(205, 235, 111);
    public static readonly int RankColor = GraphicsContext.GetColorOfRGB(255, 0, 0);
    public static readonly int ListNameColor = GraphicsContext.GetColorOfRGB(0, 90, 255);
    public static readonly int OwnRowColor = GraphicsContext.GetColorOfRGB(255, 187, 76);

    /// <summary>What a period's list with no rows says in place of them.</summary>
    public const string EMPTY_TEXT = "該当するデータがありません";

    private const int TextSize = 12;
    /// <summary>
    /// The list's smaller size; DrawRank must measure and draw the rank text with the same one, or
    /// the name would be misplaced.
    /// </summary>
    private const int RowSize = 10;
    public static readonly int InkColor = GraphicsContext.GetColorOfRGB(30, 30, 30);
    /// <summary>
    /// Static fields are initialised in textual order, so this must stay below InkColor; above it,
    /// Ink would be 0.
    /// </summary>
    private static readonly int Ink = InkColor;

    public override void Draw(GraphicsContext g)
    {
        base.Draw(g);
        GameView view = GameView.GetInstance();
        // In a view 320 wide the origin moves right by (320 - 240) / 2 = 40; a view smaller than
        // the area gives a negative offset, which cuts both sides about equally.
        g.SetOrigin((view.GetGameWidth() - AREA) / 2, (view.GetGameHeight() - AREA) / 2);
        try
        {
            _draw(g);
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            // A failed painter costs only the rest of its own picture: the buttons and soft keys
            // below are still drawn, so the player can leave.
            Log.Info("the ranking screen failed to draw", e);
        }
        finally
        {
            // Runs after a failure too, since the buttons below use view coordinates and would
            // otherwise be shifted by the centring offset.
            g.SetOrigin(0, 0);
        }
        LoginForm.DrawButton(g, 4, 4);
        RankingForm.DrawButton(g, view.GetGameWidth() - 44, 4, 0, LocalBest().ToString(CultureInfo.InvariantCulture), RankingForm.PROC_TYPE_SET_OPEN);
        // The state's soft keys as buttons in the bottom corners, so that a player with a mouse only can go back.
        if (AppData.IsTopForm(this))
        {
            (apdat_ ?? AppData.GetInstance()).DrawSoftMenu(g, GetLeftSoftLabel(), GetRightSoftLabel());
        }
    }

    /// <summary>The caption of the shown kind: long on the top window, short elsewhere.</summary>
    public string Caption(bool top) => page_ == 0 ? LT(top ? "最高ｸﾘｱﾎﾟｲﾝﾄ" : "ｸﾘｱﾎﾟｲﾝﾄ") : LT("<0>年までの最高資金", 16);

    /// <summary>A score of the shown kind as text: points with separators, or money.</summary>
    public string Score(long value) => page_ == 0 ? LT("<0>P", value.ToString("#,0", CultureInfo.InvariantCulture)) : YEN(value);

    public void _draw(GraphicsContext g)
    {
        // Read once per frame, because the worker thread can change the fields behind it while the
        // painter is running.
        bool busy = IsConnecting;
        switch (state_)
        {
            case STATE_TOP:
                DrawTop(g, busy);
                break;
            case STATE_RANK_MENU:
                DrawRankMenu(g, busy);
                break;
            case STATE_RANK:
                DrawRank(g, busy);
                break;
            case STATE_MY_RANK:
                DrawMyRank(g);
                break;
        }
    }

    /// <summary>
    /// Centres a window in the area: 180 × 220 gets its corner at (30, 10), 180 × 180 at (30, 30).
    /// </summary>
    private int[] Window(GraphicsContext g, int width, int height, string title, int page, int pages) =>
        DrawWindow(g, (AREA - width) / 2, (AREA - height) / 2, width, height, title, 0, 0, 0, -1, WNDFLAG_BOX, page, pages);

    private static void DrawBusy(GraphicsContext g, int y) =>
        AppData.DrawString(g, LT("通信中"), AREA / 2, y, Ink, GraphicsContext.ANCHOR_CENTER, TextSize);

    private void DrawTop(GraphicsContext g, bool busy)
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        Window(g, 180, 180, ZorviText.LT("Netランキング"), page_, 2);
        AppData.DrawString(g, Caption(true), AREA / 2, 68, CaptionColor, GraphicsContext.ANCHOR_CENTER, TextSize);
        string name = app.GetSysString(page_ == 0 ? AppData.SYSSAVES_HIGHSCORE_NAME : AppData.SYSSAVES_MONEY_HIGHSCORE_NAME);
        // The server's last reported best is below the local one, so the local score has not been
        // registered yet and the name gets a mark saying so.
        if (NetBest() < LocalBest())
        {
            name += (Lang.GetLanguage() == DuvizUrurary.Language.Languages.Japanese ? "" : " ") + LT("(未登録)");
        }
        AppData.DrawString(g, name, AREA / 2, 94, NameColor, GraphicsContext.ANCHOR_CENTER, TextSize);
        AppData.DrawString(g, LT("ﾊｲｽｺｱ"), 58, 118, Ink, GraphicsContext.ANCHOR_LEFT, TextSize);
        AppData.DrawString(g, Score(LocalBest()), 186, 118, ScoreColor, GraphicsContext.ANCHOR_RIGHT, TextSize);
        AppData.DrawBox(g, 57, 150, 184, 190);
        // Returning before the loop hides the rows and leaves them without touch areas while the
        // request runs.
        if (busy)
        {
            DrawBusy(g, 164);
            return;
        }
        for (int k = 0; k < TOP_MENU.Length; k++)
        {
            // The two rows start at 155 and 171 and end at 185, inside the box that spans 150 to
            // 190; a third would need a taller box.
            int y = 155 + (16 * k);
            if (k == topMenuSelect_)
            {
                AppData.FillRect(g, 62, y, 117, 14, SelectedColor);
            }
            AppData.DrawString(g, LT(TOP_MENU[k]), AREA / 2, y + 1, Ink, GraphicsContext.ANCHOR_CENTER, TextSize);
            // The row number travels in the low 16 bits of the value; GetTouchValue and
            // SetTouchValue mask them off to recognise the kind.
            GameView.AddTouch(g, GameView.ID_DLGSEL, 62, y, 117, 14, GameView.VALUE_SELECT + k, TouchOption.Create().Margin(20, 20, 20, 20));
        }
    }

    private void DrawRankMenu(GraphicsContext g, bool busy)
    {
        Window(g, 180, 180, Caption(false), 0, -1);
        AppData.DrawString(g, LT("いつのﾗﾝｷﾝｸﾞ"), 84, 90, Ink, GraphicsContext.ANCHOR_LEFT, TextSize);
        AppData.DrawString(g, LT("を見ますか？"), 84, 106, Ink, GraphicsContext.ANCHOR_LEFT, TextSize);
        AppData.DrawBox(g, 67, 142, 174, 184);
        if (busy)
        {
            DrawBusy(g, 156);
            return;
        }
        for (int k = 0; k < RANK_MENU.Length; k++)
        {
            // Rows start at 147 and 165; highlight and touch area both sit one pixel lower and
            // must move together.
            int y = 147 + (18 * k);
            if (k == rankMenuSelect_)
            {
                AppData.FillRect(g, 72, y + 1, 97, 14, SelectedColor);
            }
            AppData.DrawString(g, LT(RANK_MENU[k]), 120, y + 2, Ink, GraphicsContext.ANCHOR_CENTER, TextSize);
            GameView.AddTouch(g, GameView.ID_SLIST, 72, y + 1, 97, 14, GameView.VALUE_SELECT + k, TouchOption.Create().Margin(20, 20, 10, 10));
        }
    }

    private void DrawRank(GraphicsContext g, bool busy)
    {
        // The title names the period by the menu row still selected, the same row RequestList
        // takes the period from.
        Window(g, 180, 220, LT("<0>のﾗﾝｷﾝｸﾞ", LT(RANK_MENU[rankMenuSelect_])), 0, -1);
        if (busy)
        {
            DrawBusy(g, 110);
            return;
        }
        AppData app = apdat_ ?? AppData.GetInstance();
        // Same condition as the up key in UpdateRank, so the arrow and its touch area appear just
        // when an earlier page can be requested.
        if (rankPage_ > 0)
        {
            app.resCom_?.DrawSeb(g, 117, 36, SEB_RANK_ARROW, 0);
            GameView.AddTouch(g, GameView.ID_KEYCLICK, 0, 0, AREA, 66, GameView.KEYID_UP);
        }
        // A next page of -1 means there is none. The touch strip runs from 213 to the area's lower
        // edge, 27 pixels high, and acts as the down key.
        if (rankPageNext_ != -1)
        {
            app.resCom_?.DrawSeb(g, 117, 183, SEB_RANK_ARROW, 1);
            GameView.AddTouch(g, GameView.ID_KEYCLICK, 0, 213, AREA, AREA - 213, GameView.KEYID_DOWN);
        }
        // Must use the format TakeList stores scores in, because the rows are compared as text:
        // 12345 becomes "12,345" on both sides.
        string own = LocalBest().ToString("#,0", CultureInfo.InvariantCulture);
        string[][] rows = rankData_;
        if (rows.Length == 0)
        {
            AppData.DrawString(g, LT(EMPTY_TEXT), AREA / 2, 110, Ink, GraphicsContext.ANCHOR_CENTER, TextSize);
        }
        for (int i = 0; i < rows.Length; i++)
        {
            int y = 52 + (13 * i);
            string[] row = rows[i];
            // The match is by score and not by name, so rows with an equal score are highlighted
            // alike.
            if (row[1] == own)
            {
                AppData.FillRect(g, 48, y - 1, 148, 13, OwnRowColor);
            }
            string rank = LT("<0>位", row[0]);
            AppData.DrawString(g, rank, 50, y, RankColor, GraphicsContext.ANCHOR_LEFT, RowSize);
            // The name starts 4 pixels after the rank, whose width varies with its digits, so it
            // is measured in the row font. The finally keeps pushes and pops paired when measuring
            // throws, as Draw catches the exception and drawing goes on.
            g.PushFont(RowSize);
            int after;
            try
            {
                after = g.StringWidth(rank);
            }
            finally
            {
                g.PopFont();
            }
            AppData.DrawString(g, row[2], 50 + after + 4, y, ListNameColor, GraphicsContext.ANCHOR_LEFT, RowSize);
            // The stored text carries thousands separators, which the parse has to allow; Score
            // then formats the number again as points or money.
            AppData.DrawString(g, Score(long.Parse(row[1], NumberStyles.AllowThousands, CultureInfo.InvariantCulture)), 190, y, Ink,
                GraphicsContext.ANCHOR_RIGHT, RowSize);
        }
    }

    private void DrawMyRank(GraphicsContext g)
    {
        Window(g, 180, 180, Caption(false), 0, -1);
        AppData.DrawString(g, LT("順位"), 108, 66, Ink, GraphicsContext.ANCHOR_LEFT, TextSize);
        AppData.DrawLine(g, 43, 84, 196, 84, Ink);
        for (int k = 0; k < RANK_MENU.Length; k++)
        {
            int y = 92 + (26 * k);
            AppData.DrawString(g, LT(RANK_MENU[k]), 106, y, Ink, GraphicsContext.ANCHOR_RIGHT, TextSize);
            // The ranks follow the order of RANK_MENU. They start as empty texts, and the length
            // check leaves a row blank if the array is shorter than the menu.
            AppData.DrawString(g, k < myRank_.Length ? myRank_[k] : "", 158, y, Ink, GraphicsContext.ANCHOR_CENTER, TextSize);
        }
        // The whole area acts as the second soft key, so a tap anywhere on this result page leads
        // back to the top window.
        GameView.AddTouch(g, GameView.ID_SOFTKEY, 0, 0, AREA, AREA, GameView.KEYID_SOFT2);
    }
}
