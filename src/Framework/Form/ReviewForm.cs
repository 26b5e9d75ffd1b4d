/*
 * Runs a two-step prompt whose look follows from a few fields. Init resets the result, Update
 * advances the fade or the animation and reads the keys, and Draw paints the window and registers
 * the touch area that OnTouchEvent recognises by its id. They meet in result_: Update sets it, and
 * the balloon text, the button label and the size of the touch area follow at the next Draw. Set
 * fadeFrame_ before Init, which picks the soft key label from it.
 */
using DuvizUrurary.App;
using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using DuvizUrurary.Surface;
using DuvizUrurary.Types;
using DuvizUrurary.Util;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace DuvizUrurary.Form;

/// <summary>
/// The built-in form that asks the player for a review: a small window with a title, the mascot with a speech
/// balloon and one button. The first press opens the review page and turns the balloon into a thank-you; the second,
/// or the back soft key, closes the form. It may fade in first (20 frames without input). The review schedule makes
/// it for the game view's size and is told when the player has chosen.
/// </summary>
public class ReviewForm : LibraryFormBase
{
    public const int FORMID = FORMID_REVIEW;
    public const int FRAME_MAX = 20;
    public const int SELECT_YES = 0;
    public const int SELECT_NO = 1;
    public const int RESLUT_NONE = -1;
    public const int RESLUT_CANCEL = 0;
    public const int RESLUT_REVIEW = 1;

    /// <summary>The review picture's layers: the mascot (two poses), the balloon and the pointing hand.</summary>
    private const int LayerMascot = 12;
    private const int LayerBalloon = 14;
    private const int LayerHand = 15;

    /// <summary>
    /// Runs from 0 to 19 and wraps. Twenty is a whole number of cycles for both animations in Draw
    /// (2 poses of 10 frames, 2 hand positions of 5), so the wrap causes no jump. FRAME_MAX is also
    /// the length of the fade.
    /// </summary>
    private int frame_;

    /// <summary>The fade-in frame: -1 for none.</summary>
    public int fadeFrame_ = -1;

    public readonly int viewW_;
    public readonly int viewH_;
    private int result_ = RESLUT_NONE;
    private string titleMessage_ = "おねがい";
    private string fukidashiMessage_ = "よかったらストアでレビューしてね";
    private string thanksMessage_ = "レビューありがとう!!";
    private string writeMessage_ = "レビューする";
    private string endMessage_ = "戻る";
    private int titleColor_ = GraphicsContext.GetColorOfRGB(255, 255, 255);
    private int fukidashiColor_ = GraphicsContext.GetColorOfRGB(30, 30, 30);
    private int selectColor_ = GraphicsContext.GetColorOfRGB(87, 248, 251);
    private int writeColor_ = GraphicsContext.GetColorOfRGB(30, 30, 30);
    /// <summary>
    /// Draw registers this id and OnTouchEvent compares against it; both have to use this field, or
    /// touches on the button would be ignored.
    /// </summary>
    public readonly int touchDlgCmd_ = ID_DLGCMD;
    private int fukidashiOffsetX_;
    private int fukidashiOffsetY_;
    private bool fukidashiVisible_ = true;

    public ReviewForm()
        : base(FORMID_REVIEW)
    {
    }

    /// <summary>A form centred in a view of <paramref name="viewW"/> × <paramref name="viewH"/> whose button is a <paramref name="touchDlgCmd"/> area.</summary>
    public ReviewForm(int viewW, int viewH, int touchDlgCmd)
        : base(FORMID_REVIEW)
    {
        viewW_ = viewW;
        viewH_ = viewH;
        result_ = RESLUT_NONE;
        touchDlgCmd_ = touchDlgCmd;
    }

    /// <summary>-1 while the player has not chosen, 1 after the review page was opened, 0 when cancelled.</summary>
    public int Result => result_;

    /// <summary>The balloon text now shown.</summary>
    public string BalloonText => result_ == RESLUT_REVIEW ? thanksMessage_ : fukidashiMessage_;

    /// <summary>The button label now shown.</summary>
    public string ButtonText => result_ == RESLUT_REVIEW ? endMessage_ : writeMessage_;

    public void SetTitleText(string text) => titleMessage_ = text;

    public void SetFukidashiText(string text) => fukidashiMessage_ = text;

    public void SetThankyouText(string text) => thanksMessage_ = text;

    public void SetWriteText(string text) => writeMessage_ = text;

    public void SetEndText(string text) => endMessage_ = text;

    public void SetFukidashiOffset(int offsetX, int offsetY)
    {
        fukidashiOffsetX_ = offsetX;
        fukidashiOffsetY_ = offsetY;
    }

    public void SetFukidashiVisible(bool visible) => fukidashiVisible_ = visible;

    public void SetTitleColor(int argb) => titleColor_ = argb;

    public void SetTitleColor(int r, int g, int b, int a) => titleColor_ = GraphicsContext.GetColorOfRGB(r, g, b, a);

    public void SetFukidashiColor(int argb) => fukidashiColor_ = argb;

    public void SetFukidashiColor(int r, int g, int b, int a) => fukidashiColor_ = GraphicsContext.GetColorOfRGB(r, g, b, a);

    public void SetSelectColor(int argb) => selectColor_ = argb;

    public void SetSelectColor(int r, int g, int b, int a) => selectColor_ = GraphicsContext.GetColorOfRGB(r, g, b, a);

    public void SetWriteColor(int argb) => writeColor_ = argb;

    public void SetWriteColor(int r, int g, int b, int a) => writeColor_ = GraphicsContext.GetColorOfRGB(r, g, b, a);

    public override bool Init()
    {
        base.Init();
        frame_ = 0;
        result_ = RESLUT_NONE;
        // The label must be the very text that Update passes to IsPushSoftLabel. With a fade
        // pending it stays blank, and Update puts it up when the fade ends.
        SetSoftLabel("", fadeFrame_ != -1 ? "" : "戻る", null, null);
        return true;
    }

    public override bool Update()
    {
        base.Update();
        Canvas canvas = canvas_ ?? Canvas.GetInstance();
        if (fadeFrame_ >= 0)
        {
            fadeFrame_++;
            // Started at 0, fadeFrame_ reaches 20 in the 20th Update, passes the limit of 19 and
            // goes back to -1. Up to and including that call the method returns early, so no key
            // is read and frame_ stands still.
            if (fadeFrame_ > FRAME_MAX - 1)
            {
                fadeFrame_ = -1;
                canvas.SetInputGuard(100);
                SetSoftLabel("", "戻る", null, null);
            }
            return true;
        }
        frame_ = (frame_ + 1) % FRAME_MAX;
        if (canvas.CheckKeyPulse(Canvas.KEY_SELECT))
        {
            if (result_ == RESLUT_REVIEW)
            {
                Pop();
            }
            else
            {
                Canvas.OpenBrowser(Config.URL_REVIEW);
                result_ = RESLUT_REVIEW;
                ReviewManager.ChangeState(ReviewManager.STATE_FINISH, 0);
            }
        }
        else if (IsPushSoftLabel("戻る", 0))
        {
            // Reached only when select was not pressed in the same frame, so select wins if both
            // keys arrive together.
            result_ = RESLUT_CANCEL;
            ReviewManager.ChangeState(ReviewManager.STATE_FINISH, 0);
            Pop();
        }
        return true;
    }

    /// <summary>
    /// An event without a component yields a null id, which equals no number, so it is passed over.
    /// A match goes to the base class with the value Draw stored in the area; the answer is false
    /// either way.
    /// </summary>
    public override bool OnTouchEvent(TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (e.component?.id == touchDlgCmd_)
        {
            OnTouchDlgCmd(e.type, e.component.value, e);
        }
        return false;
    }

    public override void Draw(GraphicsContext g)
    {
        ArgumentNullException.ThrowIfNull(g);
        base.Draw(g);
        // The window is placed in coordinates counted from (0, 0), so the caller's origin is put
        // aside; the finally block gives it back, also on the early return during the fade.
        float ox = g.GetOriginFX(), oy = g.GetOriginFY();
        g.SetOrigin(0, 0);
        try
        {
            (int sw, int sh) = LogicalScreen();
            // Black at alpha 128 of 255 dims the screen by about half; during the fade the alpha
            // is eased from 0 towards that value.
            int alpha = fadeFrame_ >= 0 ? Graph.Easing(0, 128, 10, fadeFrame_, 0) : 128;
            g.FillRect(0, 0, sw, sh, GraphicsContext.GetColorOfRGB(0, 0, 0, alpha));
            if (fadeFrame_ >= 0)
            {
                return;
            }
            int cx = viewW_ / 2, cy = viewH_ / 2;
            DrawWindow(g, cx, cy);
            g.DrawString(titleMessage_, cx, cy - 61, GraphicsContext.ANCHOR_CENTER, titleColor_);
            Seb? review = Duvizuru.Review;
            // Frames 0 to 9 give layer 12, frames 10 to 19 layer 13. The picture may be null; the
            // texts and the button are drawn all the same.
            review?.Draw(g, cx - 90, cy - 43, 0, LayerMascot + (frame_ / 10 % 2));
            if (fukidashiVisible_)
            {
                review?.Draw(g, cx + fukidashiOffsetX_ - 90, cy + fukidashiOffsetY_ - 34, 0, LayerBalloon);
                TextLayout.Draw(g, BalloonText, cx + fukidashiOffsetX_ - 84, cy + fukidashiOffsetY_ - 30, 168, 14, fukidashiColor_, 6,
                    GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE);
            }
            g.FillRect(cx - 60, cy + 43, 120, 16, selectColor_);
            TextLayout.Draw(g, ButtonText, cx - 60, cy + 43, 120, 16, writeColor_, 6, GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE);
            review?.Draw(g, cx - 74 + (frame_ / 5 % 2), cy + 46, 0, LayerHand);
            if (result_ == RESLUT_REVIEW)
            {
                // With the thank-you showing, the whole view takes the touch. Before that it is
                // the window plus a strip of 16 below it: the area ends at cy + 81, the window at
                // cy + 65.
                AddTouch(touchDlgCmd_, 0, 0, viewW_, viewH_, VALUE_SELECT | 0, null);
            }
            else
            {
                AddTouch(touchDlgCmd_, cx - 100, cy - 65, 200, 146, VALUE_SELECT | 0, null);
            }
        }
        finally
        {
            g.SetOrigin(ox, oy);
        }
    }

    /// <summary>The 200 × 130 window of 16 × 16 tiles of the stock window image, with its title bar of 16 × 20 tiles.</summary>
    private static void DrawWindow(GraphicsContext g, int cx, int cy)
    {
        Image? tiles = Duvizuru.StockImage(Duvizuru.IMG_REVIEW_WINDOW);
        if (tiles == null)
        {
            return;
        }
        // The right and bottom tiles are 16 wide and high, so starting them at cx + 84 and cy + 49
        // makes the window end at cx + 100 and cy + 65.
        int left = cx - 100, top = cy - 65, right = cx + 84, bottom = cy + 49;
        g.DrawScaledImage(tiles, left, top, 16, 16, 0, 0, 16, 16);
        g.DrawScaledImage(tiles, right, top, 16, 16, 32, 0, 16, 16);
        g.DrawScaledImage(tiles, left, bottom, 16, 16, 0, 32, 16, 16);
        g.DrawScaledImage(tiles, right, bottom, 16, 16, 32, 32, 16, 16);
        // Corners keep their size, while each edge and the middle are stretched from one tile: 168
        // is 200 less two corners, 98 is 130 less two.
        g.DrawScaledImage(tiles, cx - 84, top, 168, 16, 16, 0, 16, 16);
        g.DrawScaledImage(tiles, cx - 84, bottom, 168, 16, 16, 32, 16, 16);
        g.DrawScaledImage(tiles, left, cy - 49, 16, 98, 0, 16, 16, 16);
        g.DrawScaledImage(tiles, cx - 84, cy - 49, 168, 98, 16, 16, 16, 16);
        g.DrawScaledImage(tiles, right, cy - 49, 16, 98, 32, 16, 16, 16);
        // The title bar comes last because it covers the top row and 4 lines more (20 against 16).
        // Its tiles lie below the 3 × 3 window tiles, from y 48.
        g.DrawScaledImage(tiles, left, top, 16, 20, 0, 48, 16, 20);
        g.DrawScaledImage(tiles, cx - 84, top, 168, 20, 16, 48, 16, 20);
        g.DrawScaledImage(tiles, right, top, 16, 20, 32, 48, 16, 20);
    }
}
