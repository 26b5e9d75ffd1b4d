namespace DuvizUrurary.Form;

/// <summary>
/// The built-in form that asks the player for a review, made for a view size and a dialog touch id. This holds what
/// the review schedule sets of it: its size, its touch id and its fade-in frame (-1 shows it without fading, 0
/// starts the fade).
/// </summary>
public class ReviewForm : FormBase
{
    public const int FORMID = 210;

    public readonly int width_;
    public readonly int height_;
    public readonly int dialogTouchId_;

    /// <summary>The fade-in frame: -1 for none.</summary>
    public int fadeFrame_ = -1;

    public ReviewForm(int width, int height, int dialogTouchId)
    {
        width_ = width;
        height_ = height;
        dialogTouchId_ = dialogTouchId;
    }
}
