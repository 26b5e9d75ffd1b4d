namespace DuvizUrurary.Surface;

public abstract partial class SurfaceBase
{
    private static readonly int[] screenTouchToLocal_result = new int[2];
    private static readonly int[] localTouchToScreen_result = new int[2];

    /// <summary>A screen point (pixels) in local units, in a shared array the next call overwrites.</summary>
    public int[] ScreenTouchToLocal(float x, float y)
    {
        screenTouchToLocal_result[0] = LocalX(x);
        screenTouchToLocal_result[1] = LocalY(y);
        return screenTouchToLocal_result;
    }

    /// <summary>A local point in screen pixels, in a shared array the next call overwrites.</summary>
    public int[] LocalTouchToScreen(int x, int y)
    {
        double s = scaleRatio_ / 100.0;
        localTouchToScreen_result[0] = (int)(x_ + (x * s));
        localTouchToScreen_result[1] = (int)(y_ + (y * s));
        return localTouchToScreen_result;
    }

    /// <summary>Whether the area lies under the screen point (no touch offset).</summary>
    public bool CheckTouchComponent(TouchComponent c, float x, float y)
    {
        ArgumentNullException.ThrowIfNull(c);
        return c.Contains(LocalX(x), LocalY(y));
    }

    /// <summary>The surface's width in local units.</summary>
    public virtual int GetGameWidth() => (int)(width_ / (scaleRatio_ / 100.0));

    /// <summary>The surface's height in local units.</summary>
    public virtual int GetGameHeight() => (int)(height_ / (scaleRatio_ / 100.0));
}
