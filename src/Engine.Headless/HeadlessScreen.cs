using Engine.Host;

namespace Engine.Headless;

/// <summary>The size of a window that is not there; a resize takes effect at the next frame.</summary>
public sealed class HeadlessScreen : IScreen
{
    public HeadlessScreen(int width, int height, float dpi = 96f)
    {
        CheckSize(width, height);
        Width = width;
        Height = height;
        Dpi = dpi;
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public float Dpi { get; }

    public bool FullScreen { get; set; }

    /// <summary>Always landscape, as the desktop window is; setting another value is ignored.</summary>
    public ScreenOrientation Orientation
    {
        get => ScreenOrientation.LandscapeLeft;
        set { }
    }

    public int SleepTimeout { get; set; }

    public void SetResolution(int width, int height, bool fullScreen)
    {
        CheckSize(width, height);
        Width = width;
        Height = height;
        FullScreen = fullScreen;
    }

    private static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height} is no screen size");
        }
    }
}
