using Engine.Host;
using Engine.Rendering;

namespace Engine.Headless;

/// <summary>
/// A window that is not there, with the game area inside it. The size given at construction is the window's;
/// <see cref="Width"/> and <see cref="Height"/> are the game area's, the whole window until
/// <see cref="SetViewportShape"/> gives a shape, or the render size set with <see cref="SetResolution"/>. That size and
/// a shape take effect at the next frame, as a real screen's do: until then the screen reports the size it had, and
/// <see cref="RequestedWidth"/> and <see cref="RequestedHeight"/> tell what is coming.
/// </summary>
public sealed class HeadlessScreen : IScreen
{
    private (int Width, int Height, bool FullScreen)? requested;
    private int shapeWidth;
    private int shapeHeight;
    private (int Width, int Height)? render;

    public HeadlessScreen(int width, int height, float dpi = 96f)
    {
        CheckSize(width, height);
        WindowWidth = width;
        WindowHeight = height;
        Dpi = dpi;
        Area = new RectInt(0, 0, width, height);
    }

    /// <summary>The frame's width: the render size set with <see cref="SetResolution"/>, else the area's.</summary>
    public int Width => render?.Width ?? Area.Width;

    public int Height => render?.Height ?? Area.Height;

    public RectInt Area { get; private set; }

    public int WindowWidth { get; private set; }

    public int WindowHeight { get; private set; }

    /// <summary>As if the user resized the window: the area follows at the next frame.</summary>
    public void ResizeWindow(int width, int height)
    {
        CheckSize(width, height);
        (WindowWidth, WindowHeight) = (width, height);
    }

    /// <summary>The render width the next frame will have: the requested one while a request waits, else the current one.</summary>
    public int RequestedWidth => requested?.Width ?? Width;

    public int RequestedHeight => requested?.Height ?? Height;

    public float Dpi { get; }

    public bool FullScreen { get; set; }

    /// <summary>Always landscape, as the desktop window is; setting another value is ignored.</summary>
    public ScreenOrientation Orientation
    {
        get => ScreenOrientation.LandscapeLeft;
        set { }
    }

    public int SleepTimeout { get; set; }

    public void SetViewportShape(int width, int height)
    {
        CheckShape(width, height);
        (shapeWidth, shapeHeight) = (width, height);
    }

    /// <summary>
    /// Asks for a new render size (the window keeps its size, the frame is drawn scaled into the area); a bad size is
    /// refused at once and leaves any earlier request in place.
    /// </summary>
    public void SetResolution(int width, int height, bool fullScreen)
    {
        CheckSize(width, height);
        requested = (width, height, fullScreen);
    }

    /// <summary>
    /// Puts the requested resolution and the viewport shape in place; the platform calls it between frames.
    /// </summary>
    public void ApplyRequestedResolution()
    {
        if (requested is { } next)
        {
            requested = null;
            render = (next.Width, next.Height);
            FullScreen = next.FullScreen;
        }

        Area = GameArea.Fit(WindowWidth, WindowHeight, shapeWidth, shapeHeight);
    }

    private static void CheckShape(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height} is no viewport shape");
        }
    }

    private static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height} is no screen size");
        }
    }
}
