namespace DuvizUrurary.Surface;

/// <summary>
/// The set of touch surfaces of the screen. This holds what the application shell calls of it: laying the surfaces
/// out again for the current screen size; the surfaces themselves and their touch areas belong to the touch layer.
/// </summary>
public class SurfaceManagerBase
{
    /// <summary>Lays the surfaces out again for the current screen size; nothing while there are no surfaces.</summary>
    public virtual void DoAdjustSurfaceLayout()
    {
    }
}
