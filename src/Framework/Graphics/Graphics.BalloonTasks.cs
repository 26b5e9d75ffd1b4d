using DuvizUrurary.Resource;

namespace DuvizUrurary.Graphics;

/// <summary>The balloon tasks of an image, masked while the image is made and drawn with it on the screen.</summary>
public partial class Graphics
{
    /// <summary>
    /// Adds a mask to every balloon queued on the current target image. The rectangle is in the same units as the
    /// balloons' places, so in an offscreen's per-frame layer it is taken to texture pixels by the density as they are.
    /// </summary>
    public void MaskBalloon(int x, int y, int width, int height)
    {
        Image? image = render_;
        if (image == null)
        {
            return;
        }

        int d = offscreen_?.useDensity_ ?? 1;
        for (int i = 0; i < image.balloonRenderTasksNum_; i++)
        {
            image.balloonRenderTasks_[i].Balloon.AddMask(x * d, y * d, width * d, height * d);
        }
    }

    /// <summary>Maps a queued balloon's drawing space to the screen while it is drawn; reused by every task.</summary>
    private readonly Matrix balloonTaskMatrix_ = new();

    /// <summary>
    /// Draws the balloon tasks of <paramref name="image"/> whose source rectangle <paramref name="src"/> is drawn into
    /// <paramref name="dst"/> (both left, top, right, bottom): each balloon at its place and scaled as the image,
    /// clipped to the drawn rectangle and without the localized size. Its clip, masks and borders were given where it
    /// was drawn, so they reach the screen as its place did: through the transform its offscreen's picture was
    /// composed with, when it was drawn into one, then from the image's pixels to where the image is drawn.
    /// </summary>
    public void DrawBalloonTasks(Image image, RectangleF dst, RectangleF src)
    {
        ArgumentNullException.ThrowIfNull(image);
        ArgumentNullException.ThrowIfNull(dst);
        ArgumentNullException.ThrowIfNull(src);
        if (!isGUI_ || !image.IsRenderBalloon || image.balloonRenderTasksNum_ == 0 || src.Width == 0 || src.Height == 0)
        {
            return;
        }

        float s = Math.Min(dst.Width / src.Width, dst.Height / src.Height);
        ClipRect(dst.left, dst.top, dst.Width, dst.Height, true);
        Font.PushLocalizeSetting(false);
        try
        {
            for (int i = 0; i < image.balloonRenderTasksNum_; i++)
            {
                Image.BalloonRenderTask task = image.balloonRenderTasks_[i];
                Balloon b = task.Balloon;
                Matrix m = task.Target is { } target ? target.GetPictureMatrix(balloonTaskMatrix_) : balloonTaskMatrix_.Reset();
                m.PostTranslate(-src.left, -src.top).PostScale(s, s).PostTranslate(dst.left, dst.top);
                float scale2 = b.scale2_;
                b.scale2_ = scale2 * s;
                try
                {
                    b.Draw(this, dst.left + (s * (task.X - src.left)), dst.top + (s * (task.Y - src.top)), m);
                }
                finally
                {
                    b.scale2_ = scale2;
                }
            }
        }
        finally
        {
            Font.PopLocalizeSetting();
            PopClip();
        }
    }
}
