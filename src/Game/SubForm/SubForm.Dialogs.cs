using DuvizUrurary.App;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using Game.Account;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Form;

// Kinds 1 (the message dialog), 5 (the save dialog), 7 (the wait) and 8 (the yes/no page).
public partial class SubForm
{
    /// <summary>The space between two dialog buttons' centres.</summary>
    public const int DIALOG_BUTTON_SPACE = 80;

    /// <summary>
    /// A dialog: the standard window with its inner box, the text centred in the box, and the buttons in a row
    /// under it; a tap on a button selects it and confirms.
    /// </summary>
    private void DrawDialogWindow(GraphicsContext g, string? text, string[]? buttons)
    {
        int[] r = DrawDialog(g, null, WNDFLAG_BOX);
        TextLayout.Draw(g, text, r[WNDRET_BOX_LEFT] + 3, r[WNDRET_BOX_TOP] + 3, r[WNDRET_BOX_WIDTH] - 6, r[WNDRET_BOX_HEIGHT] - 6,
            AppData.COLOR_BLACK, 4, GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE);
        string[] captions = buttons ?? [];
        int n = captions.Length;
        for (int i = 0; i < n; i++)
        {
            int x = (VIEW_W / 2) - (((DIALOG_BUTTON_SPACE * n) - DIALOG_BUTTON_SPACE) / 2) + (DIALOG_BUTTON_SPACE * i);
            AddCommandButtonSmallCenter(g, x, r[WNDRET_BOX_BOTTOM] + 6, captions[i], GameView.VALUE_SELECT + i, true, 0);
        }
    }

    /// <summary>
    /// The dialog's step: right or left moves the highlight round (and nothing else happens in that step); a
    /// confirmation closes it with the highlighted button as the result.
    /// </summary>
    private bool StepDialog()
    {
        dialog_ = null;
        int n = Math.Max(selectButtons_?.Length ?? 0, 1);
        Canvas canvas = canvas_ ?? Canvas.GetInstance();
        if (canvas.CheckKeyRepeat(Canvas.KEY_RIGHT))
        {
            select_ = (select_ + 1) % n;
        }
        else if (canvas.CheckKeyRepeat(Canvas.KEY_LEFT))
        {
            select_ = (select_ + n - 1) % n;
        }
        else if (IsConfirm())
        {
            result_ = select_;
            Pop();
            return true;
        }
        return false;
    }

    /// <summary>
    /// The save dialog's step: one frame shows "ゲームセーブ中", the next saves and shows the outcome, and from then a
    /// confirmation closes it. The back label closes it in every state.
    /// </summary>
    private bool StepSave()
    {
        switch (saveState_)
        {
            case 0:
                saveState_ = 1;
                break;
            case 1:
                try
                {
                    ZorviService.GetInstance().SaveAll();
                    text_ = LT("ゲームセーブ完了");
                }
                catch (Exception e) when (e is not JThreadAbortException)
                {
                    Log.Info("the save dialog's save failed", e);
                    AppData? app = AppData.Current;
                    text_ = LT("セーブに失敗しました") + "【" + (app?.saveLine_ ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture) + "】" + e.Message;
                }
                saveState_ = 2;
                break;
            default:
                if (IsConfirm())
                {
                    Pop();
                    return true;
                }
                break;
        }
        return false;
    }

    /// <summary>The wait's first step counts its own value down and closes once it is used up.</summary>
    private bool StepWait()
    {
        value1_--;
        if (value1_ <= 0)
        {
            Pop();
            return true;
        }
        return false;
    }
}
