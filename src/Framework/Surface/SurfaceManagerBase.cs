namespace DuvizUrurary.Surface;

/// <summary>
/// The set of touch surfaces of the screen. This holds what the application shell calls of it: the surfaces, in
/// drawing order, which the canvas hands every raw pointer event (the last surface first), and laying them out again
/// for the current screen size; their touch areas belong to the touch layer.
/// </summary>
public class SurfaceManagerBase
{
    /// <summary>The surfaces in drawing order; the derived manager fills it.</summary>
    protected readonly List<SurfaceBase> surfaceList_ = [];

    /// <summary>The surface list itself.</summary>
    public List<SurfaceBase> GetSurfaceList() => surfaceList_;

    /// <summary>Lays the surfaces out again for the current screen size; nothing while there are no surfaces.</summary>
    public virtual void DoAdjustSurfaceLayout()
    {
    }
}
