namespace DuvizUrurary.Surface;

/// <summary>
/// A touch surface: a rectangle of the screen, in pixels, onto which screens draw and register touch areas. This
/// holds what the canvas calls of it: the rectangle, and the intake of raw pointer events; turning those into area
/// events belongs to the touch layer.
/// </summary>
public abstract class SurfaceBase
{
    protected int x_;
    protected int y_;
    protected int width_;
    protected int height_;

    protected SurfaceBase()
    {
    }

    public int GetX() => x_;

    public int GetY() => y_;

    public int GetWidth() => width_;

    public int GetHeight() => height_;

    public void SetLocation(int x, int y)
    {
        x_ = x;
        y_ = y;
    }

    public void SetSize(int width, int height)
    {
        width_ = width;
        height_ = height;
    }

    /// <summary>Takes one raw pointer event from the canvas; the base surface records none.</summary>
    public virtual void OnReceiveTouchEvent(MotionEvent evt)
    {
        ArgumentNullException.ThrowIfNull(evt);
    }
}
