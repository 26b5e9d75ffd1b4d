namespace DuvizUrurary.Graphics;

/// <summary>Letting go of everything queued on an image at once.</summary>
public partial class Image
{
    /// <summary>
    /// Drops the queued texts and balloons and lets go of the queued touch areas: the image's contents are drawn
    /// anew, and what the last contents queued no longer belongs to them.
    /// </summary>
    public void ReleaseRenderTasks()
    {
        ClearTextRenderTasks();
        ClearBalloonTasks();
        ReleaseTouchTasks();
    }
}
