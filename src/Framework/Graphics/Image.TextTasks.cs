namespace DuvizUrurary.Graphics;

/// <summary>
/// Texts drawn into an image's context wait on the image as tasks; drawing the image on the screen draws them
/// over it, placed and scaled as the image is.
/// </summary>
public partial class Image
{
    /// <summary>A queued text: where in the image's pixels, by which anchor, in which colour and font.</summary>
    public struct TextRenderTask
    {
        public string Text;
        public float X;
        public float Y;
        public int Anchor;

        /// <summary>ARGB.</summary>
        public int Color;
        public Font Font;

        public TextRenderTask(string text, float x, float y, int anchor, int color, Font font)
        {
            Text = text;
            X = x;
            Y = y;
            Anchor = anchor;
            Color = color;
            Font = font;
        }
    }

    public TextRenderTask[] textRenderTasks_ = [];

    public int textRenderTasksNum_;

    /// <summary>Appends a text task; a full array grows by one.</summary>
    public void AddTextRenderTask(TextRenderTask task)
    {
        if (textRenderTasksNum_ == textRenderTasks_.Length)
        {
            Array.Resize(ref textRenderTasks_, textRenderTasks_.Length + 1);
        }

        textRenderTasks_[textRenderTasksNum_++] = task;
    }

    /// <summary>
    /// A copy of <paramref name="font"/> for the next task: the font a dropped task left in that place, made over,
    /// or a new one, so that a picture redrawn every frame makes no new fonts.
    /// </summary>
    public Font TakeTaskFont(Font font)
    {
        ArgumentNullException.ThrowIfNull(font);
        if (textRenderTasksNum_ < textRenderTasks_.Length && textRenderTasks_[textRenderTasksNum_].Font is { } kept)
        {
            kept.CopyAsNew(font);
            return kept;
        }

        return new Font(font);
    }

    /// <summary>Drops every queued text.</summary>
    public void ClearTextRenderTasks()
    {
        DropTextTasks(textRenderTasks_, textRenderTasksNum_);
        textRenderTasksNum_ = 0;
    }

    /// <summary>
    /// Drops the first <paramref name="count"/> tasks' texts; their fonts stay in place for <see cref="TakeTaskFont"/>,
    /// since a dropped task's font is held by nothing else.
    /// </summary>
    internal static void DropTextTasks(TextRenderTask[] tasks, int count)
    {
        for (int i = 0; i < count; i++)
        {
            tasks[i].Text = "";
        }
    }
}
