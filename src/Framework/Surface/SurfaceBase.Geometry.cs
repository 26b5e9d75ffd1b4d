using DuvizUrurary.App;
using DuvizUrurary.Native;
using DuvizUrurary.Types;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace DuvizUrurary.Surface;

public abstract partial class SurfaceBase
{
    private static readonly int[] screenTouchToLocal_result = new int[2];
    private static readonly int[] localTouchToScreen_result = new int[2];

    /// <summary>Window mode: the contexts scaled down, and the scale each had before.</summary>
    private readonly List<float> windowsScaleBackup_ = [];
    private readonly List<GraphicsContext> windowsScaleGraphics_ = [];

    /// <summary>The drawing context while the surface draws, else null.</summary>
    protected GraphicsContext? graphics_;

    /// <summary>
    /// The touch offset in screen pixels: touches land a little above the finger when the application asks for it
    /// (<see cref="touchOffset_"/> is in 1/320 inch), less the status bar when the window shows one at the top.
    /// </summary>
    public virtual int GetTouchOffset()
    {
        IApplication? app = IApplication.GetCurrentApp();
        int b = 0;
        if (app?.TouchOffset == true)
        {
            float dpi = app.Engine?.Screen.Dpi ?? 96f;
            b = (int)(dpi * touchOffset_ / 320f * app.GetResolutionScaleRatio() / 100f);
        }
        Canvas? canvas = Canvas.GetInstance(false);
        if (canvas != null && !canvas.IsFullscreen() && canvas.GetStatusBarPosition() == 0)
        {
            b -= canvas.GetStatusBarHeight();
        }
        return b;
    }

    /// <summary>A screen point (pixels) in local units, touch offset included, in a shared array the next call overwrites.</summary>
    public int[] ScreenTouchToLocal(float x, float y)
    {
        screenTouchToLocal_result[0] = LocalX(x);
        screenTouchToLocal_result[1] = LocalY(y + GetTouchOffset());
        return screenTouchToLocal_result;
    }

    /// <summary>A local point in screen pixels, the inverse of <see cref="ScreenTouchToLocal"/>, in a shared array.</summary>
    public int[] LocalTouchToScreen(int x, int y)
    {
        double s = scaleRatio_ / 100.0;
        localTouchToScreen_result[0] = (int)((x * s) + x_);
        localTouchToScreen_result[1] = (int)((y * s) + y_ - GetTouchOffset());
        return localTouchToScreen_result;
    }

    /// <summary>rcx ≤ x &lt; rcx + rcw and rcy ≤ y &lt; rcy + rch.</summary>
    protected static bool CheckHitPointRect(int x, int y, int rcx, int rcy, int rcw, int rch) =>
        rcx <= x && x < rcx + rcw && rcy <= y && y < rcy + rch;

    /// <summary>Whether the area lies under the screen point (no touch offset).</summary>
    public bool CheckTouchComponent(TouchComponent c, float x, float y)
    {
        ArgumentNullException.ThrowIfNull(c);
        return c.Contains(LocalX(x), LocalY(y));
    }

    /// <summary>The surface's width in game units; while it draws at another context scale, at that scale.</summary>
    public virtual int GetGameWidth() => GameSize(width_);

    /// <summary>The surface's height in game units; while it draws at another context scale, at that scale.</summary>
    public virtual int GetGameHeight() => GameSize(height_);

    private int GameSize(int pixels)
    {
        int size = (int)((pixels * 100 / scaleRatio_) + 0.01f);
        GraphicsContext? g = graphics_;
        if (g != null && g.GetScale() != scaleRatio_)
        {
            size = (int)(size * 100 / (g.GetScale() * 100 / scaleRatio_));
        }
        return size;
    }

    /// <summary>Window mode for the application's viewport.</summary>
    public void BeginWindow(GraphicsContext g)
    {
        int[] viewport = IApplication.GetCurrentApp()?.GetViewport() ?? [0, 0];
        BeginWindow(g, viewport[0], viewport[1]);
    }

    /// <summary>
    /// Shrinks what <paramref name="g"/> draws until <see cref="EndWindow"/> when the game size is smaller than the
    /// layout of <paramref name="viewWidth"/> × <paramref name="viewHeight"/>; nothing when it fits.
    /// </summary>
    public void BeginWindow(GraphicsContext g, int viewWidth, int viewHeight)
    {
        ArgumentNullException.ThrowIfNull(g);
        // A viewport side of 0 or less gives no layout to fit; the division would otherwise fail.
        int rw = viewWidth > 0 ? GetGameWidth() * 100 / viewWidth : 100;
        int rh = viewHeight > 0 ? GetGameHeight() * 100 / viewHeight : 100;
        int r = Math.Min(Math.Min(rw, 100), rh);
        if (r == 100)
        {
            return;
        }
        windowsScaleGraphics_.Add(g);
        windowsScaleBackup_.Add(g.GetScale());
        g.Scale(scaleRatio_ * r / 100);
    }

    /// <summary>Gives the innermost window-mode context its scale back; nothing outside window mode.</summary>
    public void EndWindow()
    {
        if (windowsScaleGraphics_.Count == 0 || windowsScaleBackup_.Count == 0)
        {
            return;
        }
        windowsScaleGraphics_[^1].Scale(windowsScaleBackup_[^1]);
        windowsScaleGraphics_.RemoveAt(windowsScaleGraphics_.Count - 1);
        windowsScaleBackup_.RemoveAt(windowsScaleBackup_.Count - 1);
    }

    public bool IsWindowMode() => windowsScaleGraphics_.Count > 0 && windowsScaleBackup_.Count > 0;

    private void ClearWindowMode()
    {
        windowsScaleGraphics_.Clear();
        windowsScaleBackup_.Clear();
    }

    /// <summary>Whether the screen's sensor housing matters here: a landscape screen, or the surface reaches the bottom.</summary>
    public bool IsBezelless()
    {
        if (!ZorviPlugin.IsBezelless())
        {
            return false;
        }
        Canvas? canvas = Canvas.GetInstance(false);
        int cw = canvas?.GetWidth() ?? 0;
        int ch = canvas?.GetHeight() ?? 0;
        return cw >= ch || y_ + height_ >= ch;
    }

    public Alignment GetSensorHousing() => IsBezelless() ? ZorviPlugin.GetSensorHousing() : Alignment.None;

    /// <summary>
    /// Insets in local units beside the sensor housing and, on landscape screens, at the bottom; the platform counts
    /// in units of three pixels and 14 of them are tolerated at the housing side.
    /// </summary>
    public Padding GetBezellessSafeArea()
    {
        var padding = new Padding(0, 0, 0, 0);
        if (!IsBezelless() || ZorviPlugin.GetSafeArea(false) is not { Length: >= 4 } s)
        {
            return padding;
        }
        Alignment housing = ZorviPlugin.GetSensorHousing();
        if (housing == Alignment.Left)
        {
            padding.Left = (int)(Math.Max(s[0] - 14, 0) * 300 / scaleRatio_);
        }
        if (housing == Alignment.Right)
        {
            padding.Right = (int)(Math.Max(s[2] - 14, 0) * 300 / scaleRatio_);
        }
        Canvas? canvas = Canvas.GetInstance(false);
        if (canvas != null && canvas.GetHeight() < canvas.GetWidth())
        {
            padding.Bottom = (int)(s[3] * 300 / scaleRatio_);
        }
        return padding;
    }

    /// <summary>The desktop mouse cursor in local units, or the empty point when the mouse gave none.</summary>
    public Point GetMouseCursor()
    {
        Point c = IApplication.GetCurrentApp()?.GetMouseCursor() ?? Point.Null;
        if (c.IsEmpty)
        {
            return c;
        }
        return new Point((int)((c.X - x_) * 100 / scaleRatio_), (int)((c.Y - y_) * 100 / scaleRatio_), c.H);
    }

    /// <summary>
    /// The cursor in the world of a camera at (<paramref name="camX"/>, <paramref name="camY"/>) zoomed by
    /// <paramref name="zoom"/> percent, the view at (<paramref name="viewX"/>, <paramref name="viewY"/>); the given
    /// cursor when the mouse gave none, and the empty point while the left button is held.
    /// </summary>
    public Point GetMouseCursor(int viewX, int viewY, int cursorX, int cursorY, int camX, int camY, int zoom)
    {
        if (KInput.Input?.GetMouseButton(0) == true)
        {
            return Point.Null;
        }
        Point m = GetMouseCursor();
        if (!m.IsEmpty)
        {
            cursorX = camX + (zoom == 0 ? 0 : (m.X - viewX) * 100 / zoom);
            cursorY = camY + (zoom == 0 ? 0 : (m.Y - viewY) * 100 / zoom);
        }
        return new Point(cursorX, cursorY, 0);
    }
}
