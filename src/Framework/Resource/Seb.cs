namespace DuvizUrurary.Resource;

/// <summary>
/// A layered sprite animation. This holds what the repaint pass calls of the class: the per-frame advance of the
/// animations drawn in the frame; the file format, frames and drawing belong to the sprite-animation layer.
/// </summary>
public partial class Seb
{
    /// <summary>Advances every sprite animation drawn in this frame by one frame; none are tracked yet.</summary>
    public static void ThisFrameRenderAnimation()
    {
    }

    /// <summary>Forgets which sprite animations were drawn in this frame.</summary>
    public static void ResetThisFrameRender()
    {
    }
}
