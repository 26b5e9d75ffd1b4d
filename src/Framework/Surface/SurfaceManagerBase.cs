using DuvizUrurary.App;
using DuvizUrurary.Native;
using DuvizUrurary.Types;
using DuvizUrurary.Util;
using Engine.Host;
using Engine.Input;

namespace DuvizUrurary.Surface;

/// <summary>
/// The set of touch surfaces of the screen, in drawing order; the canvas hands every raw pointer event to them (the
/// last surface first). Once per logic step <see cref="DoEvents"/> resolves the recorded pointer against the areas
/// of all surfaces, the highest priority first, and has every surface deliver its events.
/// </summary>
public partial class SurfaceManagerBase
{
    /// <summary>The surfaces in drawing order; the derived manager fills it.</summary>
    protected readonly List<SurfaceBase> surfaceList_ = [];

    /// <summary>Gathering array of a step's areas; it only grows.</summary>
    private TouchComponent[] components_ = [];

    private readonly int[] getBoundingRect_tmp = new int[4];

    // The font kept across the surfaces' fresh render states, copied into so that a frame makes no new font.
    private DuvizUrurary.Graphics.Font? fontBuffer_;

    private static SurfaceBase? currentSurface_;

    /// <summary>The surface list itself.</summary>
    public List<SurfaceBase> GetSurfaceList() => surfaceList_;

    /// <summary>The surface being drawn, null outside drawing.</summary>
    public static SurfaceBase? CurrentSurface => currentSurface_;

    /// <summary>Places and sizes the surfaces; the base has none to place.</summary>
    protected virtual void AdjustSurfaceLayout()
    {
    }

    /// <summary>
    /// Lays the surfaces out again for the current screen size; on the desktop the application area is centred in
    /// the window.
    /// </summary>
    public virtual void DoAdjustSurfaceLayout()
    {
        AdjustSurfaceLayout();
        if (Config.APPLI_TYPE != Config.APPLITYPE_STEAM)
        {
            return;
        }
        Canvas? canvas = Canvas.GetInstance(false);
        IApplication? app = IApplication.GetCurrentApp();
        if (canvas == null || app == null)
        {
            return;
        }
        int dx = (canvas.GetWidth() / 2) - (app.GetWidth() / 2);
        int dy = (canvas.GetHeight() / 2) - (app.GetHeight() / 2);
        if (dx == 0 && dy == 0)
        {
            return;
        }
        foreach (SurfaceBase s in surfaceList_)
        {
            s.SetLocation(s.GetX() + dx, s.GetY() + dy);
        }
    }

    /// <summary>Every surface, from the last, drops its registered areas.</summary>
    public virtual void ClearTouchComponent()
    {
        for (int i = surfaceList_.Count - 1; i >= 0; i--)
        {
            surfaceList_[i].ClearTouchComponent();
        }
    }

    /// <summary>Frees the pooled options no held area keeps, then opens registration on every surface.</summary>
    public virtual void BeginTouchRegist(DuvizUrurary.Graphics.Graphics? g)
    {
        TouchOption.ReleaseUnheld();
        for (int i = surfaceList_.Count - 1; i >= 0; i--)
        {
            surfaceList_[i].BeginTouchRegist(g);
        }
    }

    public virtual void EndTouchRegist(DuvizUrurary.Graphics.Graphics? g)
    {
        for (int i = surfaceList_.Count - 1; i >= 0; i--)
        {
            surfaceList_[i].EndTouchRegist(g);
        }
    }

    /// <summary>
    /// One logic step of touch input: every surface opens its step, the areas of all surfaces are offered the
    /// pointer from the highest priority down (later surfaces and later areas first among equals) until one takes
    /// it, and every surface delivers its events.
    /// </summary>
    public virtual void DoEvents()
    {
        foreach (SurfaceBase s in surfaceList_)
        {
            s.DoBegin();
        }
        try
        {
            int n = Gather(true);
            for (int i = n - 1; i >= 0; i--)
            {
                TouchComponent c = components_[i];
                if (c.surface_ != null && c.surface_.DoEvent(c))
                {
                    break;
                }
                if (FireBoundButton(c))
                {
                    break;
                }
            }
        }
        finally
        {
            for (int i = surfaceList_.Count - 1; i >= 0; i--)
            {
                surfaceList_[i].DoEnd();
            }
        }
        if (Config.ENGINE_EDITOR)
        {
            ToggleEmulatedSensorHousing();
            EditPaintRects();
        }
    }

    /// <summary>
    /// In the editor's emulated notched screen, a left click near the middle of the edge that holds the sensor
    /// housing moves the housing to the other side, so both landscape layouts can be tried.
    /// </summary>
    private static void ToggleEmulatedSensorHousing()
    {
        IInput? input = KInput.Input;
        IScreen? screen = IApplication.GetCurrentApp()?.Engine?.Screen;
        // The notch is asked about only on a click: the question goes through the platform.
        if (input == null || screen == null || !input.GetMouseButtonDown(0) || !ZorviPlugin.IsBezelless())
        {
            return;
        }
        // Engine positions count from the bottom-left.
        float x = input.MousePosition.X;
        float y = screen.Height - input.MousePosition.Y;
        if (Math.Abs(y - (screen.Height / 2)) > 310)
        {
            return;
        }
        Alignment housing = ZorviPlugin.GetSensorHousing();
        if ((x < 70 && housing == Alignment.Left) || (x >= screen.Width - 70 && housing == Alignment.Right))
        {
            ZorviPlugin.FlipSensorHousing();
        }
    }

    /// <summary>A bound pad button that pulses this step clicks its area once; the handler is then dropped.</summary>
    private static bool FireBoundButton(TouchComponent c)
    {
        TouchOption? o = c.option;
        if (o?.button == null || o.button[0] == -1 || o.onTouchEvent == null)
        {
            return false;
        }
        if (!Joystick.CheckKeyPulse(o.button[0]))
        {
            return false;
        }
        TouchOption.OnTouchEventDelegate handler = o.onTouchEvent;
        o.onTouchEvent = null;
        handler(new TouchEvent(TouchEvent.TYPE_CLICK, c));
        return true;
    }

    private int Gather(bool processPresses)
    {
        int n = 0;
        foreach (SurfaceBase s in surfaceList_)
        {
            n += s.GetComponentLength();
        }
        if (components_.Length < n)
        {
            components_ = new TouchComponent[n];
        }
        int at = 0;
        foreach (SurfaceBase s in surfaceList_)
        {
            ReadOnlySpan<TouchComponent> areas = s.RegisteredComponents;
            areas.CopyTo(components_.AsSpan(at));
            at += areas.Length;
            if (processPresses)
            {
                s.ProcessTouchDown();
            }
        }
        SurfaceBase.SortByPriority(components_, n);
        return n;
    }

    /// <summary>
    /// Draws every surface in list order, each from a fresh render state (inside a batch with the automatic GL
    /// rendering) and as the current surface while it draws.
    /// </summary>
    public virtual void Draw(DuvizUrurary.Graphics.Graphics g)
    {
        ArgumentNullException.ThrowIfNull(g);
        foreach (SurfaceBase s in surfaceList_)
        {
            using Profiler.Controller sample = Profiler.BeginSample(s.GetType().Name);
            // A fresh render state for each surface, with the paint's font kept as the canvas chose it.
            DuvizUrurary.Graphics.Font font = fontBuffer_ = g.GetFont(fontBuffer_);
            g.ResetRender();
            g.SetFont(font);
            bool batch = autoGLRender_;
            if (batch)
            {
                g.BeginGLRender(autoGLRenderClipEnable_);
            }
            currentSurface_ = s;
            try
            {
                s.OnDraw(g);
            }
            finally
            {
                currentSurface_ = null;
                if (batch)
                {
                    g.EndGLRender(false);
                }
            }
        }
        DrawOverlays(g);
    }

    /// <summary>
    /// The form stack calls this every repaint, after registration: while <see cref="Config.DEBUG"/> is on, the
    /// debug view of <see cref="DrawTouchAreas"/>; a derived manager overrides it to show the areas when it wants.
    /// </summary>
    public virtual void DrawComponents(DuvizUrurary.Graphics.Graphics g)
    {
        if (Config.DEBUG)
        {
            DrawTouchAreas(g);
        }
    }

    /// <summary>
    /// Debug view: every registered area's screen rectangle filled with cyan at 32/255 and outlined in red on its
    /// own edge pixels, the last registered under the first.
    /// </summary>
    public void DrawTouchAreas(DuvizUrurary.Graphics.Graphics g)
    {
        ArgumentNullException.ThrowIfNull(g);
        // The rectangles are screen pixels: whatever scale and origin the surfaces left behind, they draw at 100
        // from the corner, and the context gets its own back afterwards.
        float scale = g.GetScale();
        float ox = g.GetOriginFX();
        float oy = g.GetOriginFY();
        g.Scale(100);
        g.SetOrigin(0, 0);
        try
        {
            DrawAreas(g);
        }
        finally
        {
            g.SetOrigin(ox, oy);
            g.Scale(scale);
        }
    }

    private void DrawAreas(DuvizUrurary.Graphics.Graphics g)
    {
        foreach (SurfaceBase s in surfaceList_)
        {
            double scale = s.GetScaleRatio() / 100.0;
            for (int i = s.GetComponentLength() - 1; i >= 0; i--)
            {
                TouchComponent c = s.GetComponent(i);
                int x = s.GetX() + (int)(scale * c.x);
                int y = s.GetY() + (int)(scale * c.y);
                int w = (int)(scale * c.width);
                int h = (int)(scale * c.height);
                g.SetColor(0, 255, 255);
                g.SetRenderMode(DuvizUrurary.Graphics.Graphics.OP_ADD, 32, 223);
                g.FillRect(x, y, w, h);
                g.SetRenderMode();
                g.SetColor(255, 0, 0);
                g.DrawRect(x, y, w - 1, h - 1);
            }
        }
    }

    private static bool autoGLRender_;
    private static bool autoGLRenderClipEnable_;

    /// <summary>Draws each surface inside a GL render pass with the given clip switch.</summary>
    public static void SetAutoGLRender(bool use, bool clipEnable)
    {
        autoGLRender_ = use;
        autoGLRenderClipEnable_ = clipEnable;
    }

    public static bool IsAutoGLRender() => autoGLRender_;

    public static bool IsAutoGLRenderClipEnable() => autoGLRenderClipEnable_;

    /// <summary>The platform rotates the screen itself: nothing to check or rebuild.</summary>
    public void CheckScreenRotation()
    {
    }

    public void CheckScreenRotation(bool skip) => _ = skip;

    public void DisposeRotatingBuffer()
    {
    }

    public bool CheckRotatingBuffer() => false;

    public bool CheckNativeRotation() => true;

    public bool IsRotating() => false;

    /// <summary>A key bit went down: every surface, from the last, gets it.</summary>
    public virtual void OnKeyDown(int key)
    {
        for (int i = surfaceList_.Count - 1; i >= 0; i--)
        {
            surfaceList_[i].OnKeyDown(key);
        }
    }

    /// <summary>A physical key went down, whether or not it has a key bit.</summary>
    public virtual void OnKeyDown(int keyCode, KeyEvent evt)
    {
        for (int i = surfaceList_.Count - 1; i >= 0; i--)
        {
            surfaceList_[i].OnKeyDown(keyCode, evt);
        }
    }

    public virtual void OnKeyUp(int keyCode, KeyEvent evt)
    {
        for (int i = surfaceList_.Count - 1; i >= 0; i--)
        {
            surfaceList_[i].OnKeyUp(keyCode, evt);
        }
    }

    /// <summary>A key bit went up; the surfaces take no key releases.</summary>
    public virtual void OnKeyUp(int key)
    {
    }

    /// <summary>Platform safe-area insets (left, top, right, bottom), or null.</summary>
    private static int[]? safeArea_;

    /// <summary>Entry <paramref name="safeIndex"/> mod 4 of the kept safe area, times 3, in pixels; 0 without one.</summary>
    public static int GetAutoSafeArea(int safeIndex)
    {
        int[]? area = safeArea_;
        return area == null || area.Length < 4 ? 0 : area[((safeIndex % 4) + 4) % 4] * 3;
    }

    /// <summary>Keeps the platform's safe area while the automatic safe area is drawn, else none.</summary>
    public static void UpdateAutoSafeArea() => KeepSafeArea(IsDrawAutoSafeArea() ? ZorviPlugin.GetSafeArea(false) : null);

    internal static void KeepSafeArea(int[]? insets) => safeArea_ = insets;

    /// <summary>By the configured bottom type: never, on portrait screens, on landscape screens, or always.</summary>
    private static bool IsDrawAutoSafeArea()
    {
        int w = IApplication.GetCurrentApp()?.Engine?.Screen.Width ?? 0;
        int h = IApplication.GetCurrentApp()?.Engine?.Screen.Height ?? 0;
        return Config.SAFEAREA_TYPE_BOTTOM switch
        {
            Config.SAFEAREA_B_NONE => false,
            Config.SAFEAREA_B_PORTRAIT => h >= w,
            Config.SAFEAREA_B_LANDSCAPE => h < w,
            _ => true,
        };
    }

    internal static void ResetForTests()
    {
        safeArea_ = null;
        autoGLRender_ = false;
        autoGLRenderClipEnable_ = false;
    }

    /// <summary>The first surface's wheel mode: 0 no preference, 1 arrow keys, 2 pinch.</summary>
    public virtual int GetMouseWheelMode() => surfaceList_.Count == 0 ? 0 : surfaceList_[0].GetMouseWheelMode();

    /// <summary>The first surface's wheel orientation: 0 no preference, 1 vertical, other horizontal.</summary>
    public virtual int GetMouseWheelOrientation() =>
        surfaceList_.Count == 0 ? 0 : surfaceList_[0].GetMouseWheelOrientation();

    /// <summary>Whether a touch area that takes a right click lies under the point (pixels, top-left origin).</summary>
    public virtual bool CheckTouchRightComponent(float x, float y)
    {
        int n = Gather(false);
        for (int i = n - 1; i >= 0; i--)
        {
            TouchComponent c = components_[i];
            if (c.option != null && (c.option.flag & TouchOption.FLAG_RIGHT_CLICK) != 0 && c.surface_ != null
                && c.surface_.CheckTouchComponent(c, x, y))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The smallest rectangle holding all surfaces (x, y, width, height), in a shared array.</summary>
    public int[] GetBoundingRect()
    {
        int[] r = getBoundingRect_tmp;
        Array.Clear(r);
        if (surfaceList_.Count == 0)
        {
            return r;
        }
        int left = int.MaxValue;
        int top = int.MaxValue;
        int right = int.MinValue;
        int bottom = int.MinValue;
        foreach (SurfaceBase s in surfaceList_)
        {
            left = Math.Min(left, s.GetX());
            top = Math.Min(top, s.GetY());
            right = Math.Max(right, s.GetX() + s.GetWidth());
            bottom = Math.Max(bottom, s.GetY() + s.GetHeight());
        }
        r[0] = left;
        r[1] = top;
        r[2] = right - left;
        r[3] = bottom - top;
        return r;
    }
}
