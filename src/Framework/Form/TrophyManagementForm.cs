/*
 * Turns key presses and touches on a numbered list into changes of the Trophy state. Init collects
 * the ids; after that Update moves select_ and calls Choose, while Draw lays the rows out through
 * Rows and registers a touch area for each. The row number ties them together: with n ids, rows 0
 * to n - 1 are achievements and the commands follow from n, so Draw and Choose must keep the same
 * numbering. Choose reports through Log, whose text Draw shows until Update's counter clears it.
 * Lock state is not cached here, as Draw asks Trophy for it on each call.
 */
using System.Globalization;
using DuvizUrurary.App;
using DuvizUrurary.IO;
using DuvizUrurary.Native;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace DuvizUrurary.Form;

/// <summary>
/// A developer list of the game's local achievements: unlock or reset one or all, and reset the stored thanks flag
/// of the desktop store edition. Rows are the achievements, then "All Unlock", "All Reset" and "Thanks Reset".
/// </summary>
public class TrophyManagementForm : LibraryFormBase
{
    /// <summary>The row pitch.</summary>
    public const int STEP = 11;

    /// <summary>Frames a message stays.</summary>
    private const int LogFrames = 20;

    private static readonly int White = GraphicsContext.GetColorOfRGB(255, 255, 255);
    private static readonly int Yellow = GraphicsContext.GetColorOfRGB(255, 255, 0);

    /// <summary>
    /// Starts empty rather than null, so the row count is 0 and the commands begin at row 0 until
    /// Init fills it.
    /// </summary>
    private string[] trophyList_ = [];
    private string? log_;
    /// <summary>
    /// Updates counted since the last Log call; it keeps rising while no message shows, which is
    /// harmless because Log sets it back to 0.
    /// </summary>
    private int logTime_;

    public TrophyManagementForm()
        : base(FORMID_TROPHY_MANAGER)
    {
    }

    /// <summary>The desktop-store ids of the local achievements, in index order.</summary>
    public IReadOnlyList<string> TrophyList => trophyList_;

    /// <summary>The last action's message while it shows, else null.</summary>
    public string? Message => log_;

    /// <summary>The (column, row) position of each achievement row: 15 rows in the first column, then columns of 14.</summary>
    public IReadOnlyList<(int X, int Y)> RowPositions => [.. Rows(trophyList_.Length)];

    public override bool Init()
    {
        base.Init();
        // Update looks for this same label text to leave the screen, so the two strings must stay
        // equal.
        SetSoftLabel("", "戻る", null, null);
        var ids = new List<string>();
        // Probes indices 0 to 99 and skips those without an id, so a gap does not end the scan; an
        // achievement at index 100 or above would not be listed.
        for (int i = 0; i < 100; i++)
        {
            if (Trophy.GetAchievementId(i) is { } id)
            {
                ids.Add(id);
            }
        }
        trophyList_ = [.. ids];
        return true;
    }

    public void Log(string text)
    {
        log_ = text;
        logTime_ = 0;
    }

    public override bool Update()
    {
        base.Update();
        Canvas canvas = canvas_ ?? Canvas.GetInstance();
        int n = trophyList_.Length;
        if (canvas.CheckKeyRepeat(Canvas.KEY_UP))
        {
            // Adding n + 2 before subtracting keeps the left side of % from going negative: with 3
            // ids, row 0 goes to (0 + 3 + 2 - 1) % 5 = 4. The divisor is at least 2, so an empty
            // list cannot divide by zero.
            select_ = (select_ + n + 2 - 1) % (n + 2);
        }
        if (canvas.CheckKeyRepeat(Canvas.KEY_DOWN))
        {
            select_ = (select_ + 1) % (n + 2);
        }
        // Select is tested first, so a frame with both presses runs the row's action and does not
        // leave the screen.
        if (canvas.CheckKeyPulse(Canvas.KEY_SELECT))
        {
            Choose(n);
        }
        else if (IsPushSoftLabel("戻る", 0))
        {
            Pop();
        }
        logTime_++;
        // Choose runs before the increment, so a message set in this update already counts 1 here
        // and is cleared by the 19th update after it.
        if (logTime_ > LogFrames - 1)
        {
            log_ = null;
        }
        return true;
    }

    /// <summary>
    /// Acts on the row in select_, where n is the number of achievements; a value outside the known
    /// rows does nothing.
    /// </summary>
    private void Choose(int n)
    {
        if (select_ < n)
        {
            string id = trophyList_[select_];
            int index = Trophy.GetAchievementIndex(id);
            // The current state picks the action, so choosing the same row twice puts the
            // achievement back as it was.
            if (Trophy.IsUnlock(index))
            {
                Trophy.Lock(index);
                Log("[" + id + "] をリセットしました");
            }
            else
            {
                Trophy.Unlock(index, true);
                Log("[" + id + "] をアンロックしました");
            }
        }
        else if (select_ == n)
        {
            for (int t = 0; t < n; t++)
            {
                Trophy.Unlock(t, false);
            }
            Log("全ての実績をアンロックしました");
        }
        else if (select_ == n + 1)
        {
            Trophy.Clear();
            Log("全ての実績をリセットしました");
        }
        else if (select_ == n + 2)
        {
            PlayerPrefs.DeleteKey(SteamInputManager.PREF_STEAM_REVIEW);
            PlayerPrefs.Save();
            SteamInputManager.ForgetThanksState();
            Log("フラグをリセットしました");
        }
    }

    public override bool OnTouchEvent(TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        // A touch without a component compares as null and is ignored, so the value read below is
        // not reached with a null component.
        if (e.component?.id == ID_DLGCMD)
        {
            OnTouchDlgCmd(e.type, e.component.value, e);
        }
        return false;
    }

    public override void Draw(GraphicsContext g)
    {
        ArgumentNullException.ThrowIfNull(g);
        base.Draw(g);
        (int w, int h) = LogicalScreen();
        g.FillRect(0, 0, w, h, GraphicsContext.GetColorOfRGB(0, 0, 0, 192));
        g.PushFont(8);
        try
        {
            int n = trophyList_.Length;
            // The state column starts 20 to the right of the widest id, taken as at least 80.
            // Measuring comes after PushFont so that the widths match the font drawn with.
            int widest = 80;
            foreach (string id in trophyList_)
            {
                widest = Math.Max(widest, g.StringWidth(id));
            }
            int lowest = 10;
            List<(int X, int Y)> rows = Rows(n);
            for (int j = 0; j < n; j++)
            {
                (int x, int y) = rows[j];
                if (j == select_)
                {
                    g.DrawString("○", x - 15, y, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, White);
                }
                g.DrawString("No." + StringUtil.Format(j, 2, ' ', true) + " " + trophyList_[j], x, y,
                    GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, White);
                int index = Trophy.GetAchievementIndex(trophyList_[j]);
                g.DrawString(Trophy.IsUnlock(index) ? "[UNLOCK]" : "[------]", x + 20 + widest, y,
                    GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, White);
                // The row number is OR-ed into the value, so the touch area carries the same
                // number that select_ is compared with.
                AddTouch(ID_DLGCMD, x, y - 2, w, 16, VALUE_SELECT | j, TouchOption.Create(TouchOption.FLAG_MARKER));
                lowest = Math.Max(lowest, y);
            }
            // Uses the lowest row of all columns, not the last row drawn, so the commands clear
            // the tallest column. With 20 ids the lowest y is 164, which puts the line at 175 and
            // the first command at 180.
            int d = n == 0 ? 0 : lowest;
            g.FillRect(10, d + 11, w - 20, 1, White);
            DrawRow(g, n, "All Unlock", d + 16, w);
            DrawRow(g, n + 1, "All Reset", d + 27, w);
            g.FillRect(10, d + 38, w - 20, 1, White);
            DrawRow(g, n + 2, "Thanks Reset", d + 43, w);
            if (log_ != null)
            {
                g.DrawString(log_, w / 2, h - 10, GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_BOTTOM, Yellow);
            }
        }
        finally
        {
            // In a finally block so that a failing draw still leaves the font stack balanced.
            g.PopFont();
        }
    }

    private void DrawRow(GraphicsContext g, int row, string label, int y, int w)
    {
        const int X = 25;
        if (row == select_)
        {
            g.DrawString("○", X - 15, y, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, White);
        }
        g.DrawString(label, X, y, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, White);
        AddTouch(ID_DLGCMD, X, y - 1, w, 14, VALUE_SELECT | row, TouchOption.Create(TouchOption.FLAG_MARKER));
    }

    /// <summary>
    /// Gives one position per achievement, in the order of trophyList_, so Draw can use one index
    /// for both.
    /// </summary>
    private static List<(int X, int Y)> Rows(int n)
    {
        var rows = new List<(int X, int Y)>(n);
        int x = 25, y = 10;
        for (int j = 0; j < n; j++)
        {
            rows.Add((x, y));
            // The test comes after the row is added, so row 14 still lands in the first column at
            // (25, 164) and row 15 opens the next at (175, 10).
            if (j != 0 && j % 14 == 0)
            {
                x += 150;
                y = 10;
            }
            else
            {
                y += STEP;
            }
        }
        return rows;
    }

    public override string ToString() => "TrophyManagementForm:" + select_.ToString(CultureInfo.InvariantCulture);
}
