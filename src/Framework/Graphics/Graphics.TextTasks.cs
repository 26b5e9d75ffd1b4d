namespace DuvizUrurary.Graphics;

/// <summary>The text tasks of an image drawn with it on the screen.</summary>
public partial class Graphics
{
    private Font? drawBitmapFont_;
    private Font? taskSavedFont_;

    /// <summary>
    /// Draws the text tasks of <paramref name="image"/> whose source rectangle <paramref name="src"/> is drawn into
    /// <paramref name="dst"/> (both left, top, right, bottom): each text at its place scaled as the image, in a copy
    /// of its font at the scaled size, clipped to the drawn rectangle and without the localized size.
    /// </summary>
    public void DrawTextTasks(Image image, RectangleF dst, RectangleF src)
    {
        ArgumentNullException.ThrowIfNull(image);
        ArgumentNullException.ThrowIfNull(dst);
        ArgumentNullException.ThrowIfNull(src);
        if (!isGUI_ || image.textRenderTasksNum_ == 0 || src.Width == 0 || src.Height == 0)
        {
            return;
        }

        float s = Math.Min(dst.Width / src.Width, dst.Height / src.Height);
        ClipRect(dst.left, dst.top, dst.Width, dst.Height, true);
        int color = color_;
        taskSavedFont_ = GetFont(taskSavedFont_ ?? new Font());
        Font.PushLocalizeSetting(false);
        try
        {
            for (int i = 0; i < image.textRenderTasksNum_; i++)
            {
                Image.TextRenderTask task = image.textRenderTasks_[i];
                Font f = drawBitmapFont_ ??= new Font();
                f.Copy(task.Font);
                f.SetSize((int)((s * task.Font.usedSize_) + 0.01f), false);
                SetFont(f);
                SetColor(task.Color);
                DrawString(null, task.Text, dst.left + (s * (task.X - src.left)), dst.top + (s * (task.Y - src.top)),
                    task.Anchor);
            }
        }
        finally
        {
            SetColor(color);
            SetFont(taskSavedFont_);
            Font.PopLocalizeSetting();
            PopClip();
        }
    }
}
