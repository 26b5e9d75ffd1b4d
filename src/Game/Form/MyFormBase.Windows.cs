using DuvizUrurary.Surface;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Form;

/// <summary>
/// The rest of the window kit: the filled and styled window forms over the core window, the command buttons with
/// their touch areas, and number fractions.
/// </summary>
public partial class MyFormBase
{
    /// <summary>The interface sprites of the big command button (enabled, disabled) and of the skill button.</summary>
    public const int SEB_BUTTON_BIG = 62;
    public const int SEB_BUTTON_BIG_DISABLED = 67;
    public const int SEB_BUTTON_SKILL = 63;

    /// <summary>The number sheet of fractions and the frame of its slash.</summary>
    public const int NUM_SHEET_FRACTION = 20;
    public const int NUM_FRAME_SLASH = 23;

    public int[] DrawWindow(GraphicsContext g, int x, int y, int width, int height, string? title, int flag) =>
        DrawWindow(g, x, y, width, height, title, 0, 0, 0, -1, flag, 0, -1);

    public int[] DrawWindow(GraphicsContext g, int x, int y, int width, int height, int flag) =>
        DrawWindow(g, x, y, width, height, null, 0, 0, 0, -1, flag, 0, -1);

    public int[] DrawFillWindow(GraphicsContext g, int x, int y, int width, int height, string? title, int flag) =>
        DrawWindow(g, x, y, width, height, title, 0, 0, 0, -1, flag | WNDFLAG_FILL_WINDOW, 0, -1);

    public int[] DrawFillWindow(GraphicsContext g, string? title, int flag, int page, int pageMax) =>
        DrawWindow(g, WINDOW_WND_W, WINDOW_WND_H, title, 0, 0, 0, -1, flag | WNDFLAG_FILL_WINDOW, page, pageMax);

    public int[] DrawFillWindow(GraphicsContext g, int width, int height, string? title, int flag) =>
        DrawWindow(g, width, height, title, 0, 0, 0, -1, flag | WNDFLAG_FILL_WINDOW, 0, -1);

    /// <summary>A filled window of the size, centred: the position given is not used.</summary>
    public int[] DrawFillWindow(GraphicsContext g, int x, int y, int width, int height, string? title, int sideSpace, int topSpace,
        int bottomSpace, int flag) =>
        DrawWindow(g, width, height, title, sideSpace, topSpace, bottomSpace, -1, flag | WNDFLAG_FILL_WINDOW, 0, -1);

    public int[] DrawWindow6(GraphicsContext g, string? title, int flag, int page, int pageMax) =>
        DrawWindow(g, WINDOW_WND_W, WINDOW_WND_H, title, 0, 0, 0, -1, flag | WNDFLAG_WINDOW6, page, pageMax);

    public int[] DrawWindow6(GraphicsContext g, int x, int y, int width, int height, string? title, int flag) =>
        DrawWindow(g, x, y, width, height, title, 0, 0, 0, -1, flag | WNDFLAG_WINDOW6, 0, -1);

    public int[] DrawWindow7(GraphicsContext g, string? title, int flag) =>
        DrawWindow(g, WINDOW_WND_W, WINDOW_WND_H, title, 0, 0, 0, -1, flag | WNDFLAG_WINDOW7, 0, -1);

    public int[] DrawWindow7(GraphicsContext g, int x, int y, int width, int height, string? title, int flag) =>
        DrawWindow(g, x, y, width, height, title, 0, 0, 0, -1, flag | WNDFLAG_WINDOW7, 0, -1);

    public int[] DrawWindow8(GraphicsContext g, string? title, int flag) =>
        DrawWindow(g, WINDOW_WND_W, WINDOW_WND_H, title, 0, 0, 0, -1, flag | WNDFLAG_WINDOW8, 0, -1);

    public int[] DrawWindow8(GraphicsContext g, int x, int y, int width, int height, string? title, int flag) =>
        DrawWindow(g, x, y, width, height, title, 0, 0, 0, -1, flag | WNDFLAG_WINDOW8, 0, -1);

    public int[] DrawWindow9(GraphicsContext g, string? title, int flag) =>
        DrawWindow(g, WINDOW_WND_W, WINDOW_WND_H, title, 0, 0, 0, -1, flag | WNDFLAG_WINDOW9, 0, -1);

    public int[] AddCommandButton(GraphicsContext g, int x, int y, string? cmd, int size_type, int touchValue) =>
        AddCommandButton(g, x, y, cmd, size_type, touchValue, null, true);

    /// <summary>
    /// A command button at (x, y): the small sprite (half-transparent when disabled) or the big one (its disabled
    /// look when disabled), the caption in the middle of its plate, and when enabled its touch area and the pressed
    /// highlight. Returns the touch rectangle and the button's place and plate size (the form's own record,
    /// overwritten by its next button).
    /// </summary>
    public int[] AddCommandButton(GraphicsContext g, int x, int y, string? cmd, int size_type, int touchValue, TouchOption? opt, bool enable)
    {
        int seb = size_type == BUTTON_SIZE_SMALL ? SEB_BUTTON_SMALL : enable ? SEB_BUTTON_BIG : SEB_BUTTON_BIG_DISABLED;
        bool faded = size_type == BUTTON_SIZE_SMALL && !enable;
        return DrawButton(g, x, y, cmd, seb, 0, GameView.ID_DLGCMD, touchValue, opt, enable, faded, true);
    }

    /// <summary>The skill command button: one look for both states, the touch area only when enabled.</summary>
    public int[] AddCommandButtonSkill(GraphicsContext g, int x, int y, string? cmd, int touchValue, TouchOption? opt, bool enable) =>
        DrawButton(g, x, y, cmd, SEB_BUTTON_SKILL, 0, GameView.ID_DLGCMD, touchValue, opt, enable, false, true);

    public int[] AddCommandButtonOK(GraphicsContext g, int x, int y, bool enable, int touchValue) =>
        AddCommandButtonOK(g, x, y, 0, enable, touchValue);

    /// <summary>
    /// The OK button in the frame: the big sprite (its disabled look when disabled) with the caption "OK", the
    /// touch area when enabled, no highlight. Returns its place (with its plate's offset) and plate size.
    /// </summary>
    public int[] AddCommandButtonOK(GraphicsContext g, int x, int y, int frame, bool enable, int touchValue)
    {
        int[] r = DrawButton(g, x, y, "OK", enable ? SEB_BUTTON_BIG : SEB_BUTTON_BIG_DISABLED, frame, GameView.ID_GRADATION_BOX, touchValue,
            null, enable, false, false);
        int[] result = new int[4];
        if (AppData.Current?.InterfaceSeb(enable ? SEB_BUTTON_BIG : SEB_BUTTON_BIG_DISABLED)?.GetSprite(frame, 1) is { } plate)
        {
            result[0] = x + plate[6];
            result[1] = y + plate[7];
            result[2] = plate[4];
            result[3] = plate[5];
        }
        _ = r;
        return result;
    }

    /// <summary>The record the command buttons return: the form's own, overwritten by its next button.</summary>
    private int[]? drawButton_tmp;

    private int[] DrawButton(GraphicsContext g, int x, int y, string? cmd, int sebIndex, int frame, int touchId, int touchValue,
        TouchOption? opt, bool enable, bool faded, bool highlight)
    {
        ArgumentNullException.ThrowIfNull(g);
        // The screens draw their buttons every frame: one record a form, cleared for each button.
        int[] result = drawButton_tmp ??= new int[8];
        Array.Clear(result);
        AppData? app = AppData.Current;
        if (app?.InterfaceSeb(sebIndex) is not { } seb || app.resInterface_ is not { } pictures)
        {
            return result;
        }
        if (faded)
        {
            g.SetRenderMode(GraphicsContext.OP_REPL, 128, 127);
        }
        try
        {
            pictures.DrawSeb(g, x, y, sebIndex, frame);
            int[]? plate = seb.GetSprite(frame, 1);
            if (cmd is not null && plate is not null)
            {
                AppData.DrawStringBold(g, cmd, x + (plate[4] / 2f), y + (plate[5] / 2f) + 2, BUTTON_OUTLINE_COLOR, BUTTON_TEXT_COLOR,
                    GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE, 10);
            }
            short[] b = seb.GetBoundingRect(frame);
            result[0] = x + b[0];
            result[1] = y + b[1];
            result[2] = b[2];
            result[3] = b[3];
            result[4] = x;
            result[5] = y;
            result[6] = plate?[4] ?? 0;
            result[7] = plate?[5] ?? 0;
            if (enable)
            {
                GameView.AddTouch(g, touchId, result[0], result[1], result[2], result[3], touchValue, opt);
            }
        }
        finally
        {
            if (faded)
            {
                g.SetRenderMode(GraphicsContext.OP_REPL, 255, 0);
            }
        }
        if (highlight && GameView.GetInstance().CheckFirstTouch(GameView.ID_DLGCMD, touchValue))
        {
            g.SetRenderMode(GraphicsContext.OP_ADD, 192, 192);
            try
            {
                pictures.DrawSeb(g, x, y, sebIndex, frame);
            }
            finally
            {
                g.SetRenderMode(GraphicsContext.OP_REPL, 255, 0);
            }
        }
        return result;
    }

    /// <summary>A fraction such as 3/10 in number glyphs: the slash at (x, y), the number ending 2 left of it, the maximum from 8 right.</summary>
    public void DrawSlushNum(GraphicsContext g, int x, int y, int num, int max)
    {
        ArgumentNullException.ThrowIfNull(g);
        AppData? app = AppData.Current;
        if (app == null)
        {
            return;
        }
        app.resNum_?.DrawSeb(g, x, y, NUM_SHEET_FRACTION, NUM_FRAME_SLASH);
        app.DrawNumImage(g, NUM_SHEET_FRACTION, num, x - 2, y, 0, GraphicsContext.ANCHOR_RIGHT);
        app.DrawNumImage(g, NUM_SHEET_FRACTION, max, x + 8, y, 0, GraphicsContext.ANCHOR_LEFT);
    }
}
