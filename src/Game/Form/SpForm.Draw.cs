/*
 * Draws the support screen from the command list, the selection and the transfer state. Draw
 * paints the background and the soft keys each time, but calls _draw only while no other form lies
 * above. _draw opens a window sized by the commands and fills it either through DrawMenu, which
 * also registers the rows for touch, or with the transfer's label, moving dots and percentage.
 */
using System.Globalization;
using DuvizUrurary.App;
using DuvizUrurary.Lang;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using Game.Account;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Form;

/// <summary>The support screen's drawing: the background, then on top the window with the menu or the transfer's progress.</summary>
public partial class SpForm
{
    public static readonly int SelectedColor = GraphicsContext.GetColorOfRGB(200, 200, 255);
    public static readonly int TextColor = GraphicsContext.GetColorOfRGB(30, 30, 30);
    public static readonly int LineColor = GraphicsContext.GetColorOfRGB(206, 187, 153);

    private const int TextSize = 12;
    /// <summary>
    /// Height of a row's highlight and touch area; rows follow each other every 27 pixels, with the
    /// dividing line in the gap.
    /// </summary>
    private const int RowHeight = 24;

    public override void Draw(GraphicsContext g)
    {
        base.Draw(g);
        AppData app = apdat_ ?? AppData.GetInstance();
        app.resInterface_?.DrawSeb(g, 0, 0, SEB_WINDOW, 2);
        if (AppData.IsTopForm(this))
        {
            try
            {
                _draw(g);
            }
            catch (Exception e) when (e is not JThreadAbortException)
            {
                Log.Info("the support screen failed to draw", e);
            }
            finally
            {
                // Puts the origin back whatever _draw left behind, even after a failure, so that
                // the soft keys land in their place.
                g.SetOrigin(0, 0);
            }
        }
        Canvas canvas = canvas_ ?? Canvas.GetInstance();
        app.DrawSoftMenu(g, canvas.GetSoftLabelL(), canvas.GetSoftLabelR());
    }

    public void _draw(GraphicsContext g)
    {
        // Commands whose first text starts with "-" add 19 pixels, the others 35. One of the first
        // sort and two of the second give 48 + 19 + 70 = 137.
        int height = 48 + (commands_.Count(c => c[0].StartsWith('-')) * 19) + (commands_.Count(c => !c[0].StartsWith('-')) * 35);
        int[] r = DrawWindow(g, 220, height, LT("セーブデータの送信"), 6, 6, 21, 80, WNDFLAG_BOX);
        int left = r[WNDRET_BOX_LEFT], right = r[WNDRET_BOX_RIGHT], top = r[WNDRET_BOX_TOP], bottom = r[WNDRET_BOX_BOTTOM];
        if (state_ == STATE_MAIN)
        {
            DrawMenu(g, left, right, top, bottom);
            return;
        }
        string label = state_ == STATE_SEND ? ZorviText.LT("データの送信中") : LT("データの受信中");
        int phase = frame_ % 16;
        // Over 16 frames the count goes 0 for phases 0 to 4, 1 for 5 to 8, 2 for 9 to 12 and 3 for
        // 13 to 15.
        int dots = (phase > 4 ? 1 : 0) + (phase > 8 ? 1 : 0) + (phase > 12 ? 1 : 0);
        // Centres the two text lines, taken as 28 pixels together: the second starts 16 below the
        // first and is 12 high.
        int y = top + ((bottom - top - 28) / 2);
        g.PushFont(TextSize);
        int half;
        try
        {
            half = g.StringWidth(label) / 2;
        }
        finally
        {
            g.PopFont();
        }
        // Only the label without dots is measured and the text is anchored left, so it does not
        // shift as dots come and go; the 19 pixels before the percentage leave them room.
        AppData.DrawString(g, label + new string('.', dots), 105 - half, y, TextColor, GraphicsContext.ANCHOR_LEFT, TextSize);
        AppData.DrawString(g, Percent().ToString(CultureInfo.InvariantCulture) + "%", 105 + half + 19, y, TextColor, GraphicsContext.ANCHOR_LEFT, TextSize);
        AppData.DrawString(g, LT("電源キーを押さないでください。"), 120, y + 16, TextColor, GraphicsContext.ANCHOR_CENTER, TextSize);
    }

    private void DrawMenu(GraphicsContext g, int left, int right, int top, int bottom)
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        bool active = Active();
        int y = top + 4;
        for (int i = 0; i < commands_.Count; i++)
        {
            string[] row = commands_[i];
            int width = right - left - 8;
            if (i == select_)
            {
                AppData.FillRect(g, left + 4, y, width, RowHeight, SelectedColor);
            }
            GameView.AddTouch(g, GameView.ID_DLGSEL, left + 4, y, width, RowHeight, GameView.VALUE_SELECT + i, TouchOption.Create().Margin(0, 0, 10, 10));
            AppData.DrawString(g, row[1], left + 10, y + 12, TextColor, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_MIDDLE, TextSize);
            // The row's third text is a size in bytes, with -1 for a command that shows none.
            long size = long.Parse(row[2], CultureInfo.InvariantCulture);
            if (size != -1)
            {
                // Rounds up to whole units of 1024: 1 and 1024 give "1k", 1025 gives "2k", and 0
                // stays "0k".
                AppData.DrawString(g, ((size + 1023) / 1024).ToString(CultureInfo.InvariantCulture) + "k", right - 10, y + 12, TextColor,
                    GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_MIDDLE, TextSize);
            }
            // The cursor marks the selected row only while the form is active and its sprite is
            // available.
            if (i == select_ && active && app.ComSeb(1) is { } cursor)
            {
                cursor.Frame();
                cursor.Draw(g, left + 2, y + 12);
            }
            AppData.DrawLine(g, left + 2, y + 25, right - 3, y + 25, LineColor);
            y += RowHeight + 3;
        }
        AppData.DrawString(g, LT("送る内容を選んでください"), 120, bottom + 4, AppData.COLOR_WHITE, GraphicsContext.ANCHOR_CENTER, TextSize);
    }
}
