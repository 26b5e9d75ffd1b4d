namespace DuvizUrurary.Graphics;

/// <summary>When the tasks an image context queues on its image are let go.</summary>
public partial class Graphics
{
    /// <summary>
    /// Set for the two contexts of an offscreen, whose composition keeps the image's tasks per picture instead.
    /// </summary>
    private bool offscreenLayer_;

    /// <summary>
    /// A full paint of a plain image context begins: the image's contents are drawn anew, so the texts, balloons and
    /// touch areas the last contents queued are let go and the new drawing queues afresh. An image drawn into every
    /// frame thus holds one frame's tasks, however long it lives.
    /// </summary>
    internal void BeginContentsPaint()
    {
        if (render_ != null && !isGUI_ && !offscreenLayer_)
        {
            render_.ReleaseRenderTasks();
        }
    }
}
