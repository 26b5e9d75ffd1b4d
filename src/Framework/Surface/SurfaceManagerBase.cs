using DuvizUrurary.App;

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

    /// <summary>A key bit went down, from an injected key or a physical one.</summary>
    public virtual void OnKeyDown(int key)
    {
    }

    /// <summary>A physical key went down, whether or not it has a key bit.</summary>
    public virtual void OnKeyDown(int keyCode, KeyEvent evt)
    {
    }

    /// <summary>A key bit went up; the surfaces take no key releases.</summary>
    public virtual void OnKeyUp(int key)
    {
    }

    /// <summary>The first surface's wheel mode: 0 no preference, 1 arrow keys, 2 pinch.</summary>
    public virtual int GetMouseWheelMode() => 0;

    /// <summary>The first surface's wheel orientation: 0 no preference, 1 vertical, other horizontal.</summary>
    public virtual int GetMouseWheelOrientation() => 0;

    /// <summary>Whether a touch area that takes a right click lies under the point (pixels, top-left origin).</summary>
    public virtual bool CheckTouchRightComponent(float x, float y) => false;
}
