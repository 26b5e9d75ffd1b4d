using Engine.Host;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop.Platform;

/// <summary>
/// The raylib window as the engine's screen: the game area inside it, in render pixels. The area is worked out
/// from the window's size by <see cref="Refresh"/>, which the platform calls as it reads the window's events, so
/// that it stays the same through a frame's callbacks and follows a resize at the next frame. Main thread only.
/// </summary>
public sealed class DesktopScreen : IScreen
{
    public const float DefaultDpi = 96f;

    private int shapeWidth;
    private int shapeHeight;
    private WindowSettings windowed = new(1, 1, 0, 0, false);
    private (int Width, int Height)? render;
    private (int Width, int Height)? requestedRender;

    public DesktopScreen()
    {
        Refresh();
    }

    /// <summary>The frame's width: the render size asked for with <see cref="SetResolution"/>, else the area's.</summary>
    public int Width => render?.Width ?? Area.Width;

    public int Height => render?.Height ?? Area.Height;

    public RectInt Area { get; private set; }

    /// <summary>The window's size in render pixels when the area was last worked out.</summary>
    public int WindowWidth { get; private set; }

    public int WindowHeight { get; private set; }

    public float Dpi
    {
        get
        {
            float scale = Raylib.GetWindowScaleDPI().X;
            return scale > 0 && float.IsFinite(scale) ? scale * DefaultDpi : DefaultDpi;
        }
    }

    /// <summary>
    /// Full screen is a borderless window covering the monitor the window is on, at the monitor's own mode, with the
    /// game area letterboxed in it; leaving it puts the window back where and as large as it was.
    /// </summary>
    public bool FullScreen
    {
        get => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set
        {
            if (value != FullScreen)
            {
                Raylib.ToggleBorderlessWindowed();
            }
        }
    }

    public ScreenOrientation Orientation
    {
        get => ScreenOrientation.LandscapeLeft;
        set { }
    }

    public int SleepTimeout { get; set; }

    public void SetViewportShape(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height} is no viewport shape");
        }

        (shapeWidth, shapeHeight) = (width, height);
    }

    /// <summary>
    /// The window as it was last seen outside full screen (size in screen units, position), with the full-screen
    /// state now: what is remembered for the next start.
    /// </summary>
    public WindowSettings Settings => windowed with { FullScreen = FullScreen };

    /// <summary>Works the area out again from the window's present size and the shape.</summary>
    public void Refresh()
    {
        WindowWidth = Math.Max(1, Raylib.GetRenderWidth());
        WindowHeight = Math.Max(1, Raylib.GetRenderHeight());
        Area = GameArea.Fit(WindowWidth, WindowHeight, shapeWidth, shapeHeight);
        if (requestedRender is { } next)
        {
            render = next;
            requestedRender = null;
        }

        if (!FullScreen)
        {
            System.Numerics.Vector2 position = Raylib.GetWindowPosition();
            windowed = new WindowSettings(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()),
                (int)position.X, (int)position.Y, false);
        }
    }

    /// <summary>
    /// Sets the size the frame is rendered at, from the next frame on; the frame is drawn scaled into the game area
    /// and the window keeps its size. Full screen is entered or left as <paramref name="fullScreen"/> says.
    /// </summary>
    public void SetResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height} is no render size");
        }

        requestedRender = (width, height);
        FullScreen = fullScreen;
    }
}
