using Engine.Host;

namespace Engine.Headless;

/// <summary>
/// The size of a window that is not there. A resolution asked for with <see cref="SetResolution"/> takes effect at
/// the next frame, as a real screen's does: until then the screen reports the size it had, and
/// <see cref="RequestedWidth"/> and <see cref="RequestedHeight"/> tell what is coming.
/// </summary>
public sealed class HeadlessScreen : IScreen
{
    private (int Width, int Height, bool FullScreen)? requested;

    public HeadlessScreen(int width, int height, float dpi = 96f)
    {
        CheckSize(width, height);
        Width = width;
        Height = height;
        Dpi = dpi;
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>The width the next frame will have: the requested one while a request waits, else the current one.</summary>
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

    /// <summary>Asks for a new size; a bad size is refused at once and leaves any earlier request in place.</summary>
    public void SetResolution(int width, int height, bool fullScreen)
    {
        CheckSize(width, height);
        requested = (width, height, fullScreen);
    }

    /// <summary>
    /// Puts the requested resolution in place; the platform calls it between frames.
    /// </summary>
    public void ApplyRequestedResolution()
    {
        if (requested is { } next)
        {
            requested = null;
            (Width, Height, FullScreen) = next;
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
