using Engine.Host;
using Raylib_cs;

namespace Engine.Desktop.Platform;

/// <summary>The raylib window as the engine's screen; sizes are render pixels. Main thread only.</summary>
public sealed class DesktopScreen : IScreen
{
    public const float DefaultDpi = 96f;

    public int Width => Raylib.GetRenderWidth();

    public int Height => Raylib.GetRenderHeight();

    public float Dpi
    {
        get
        {
            float scale = Raylib.GetWindowScaleDPI().X;
            return scale > 0 && float.IsFinite(scale) ? scale * DefaultDpi : DefaultDpi;
        }
    }

    public bool FullScreen
    {
        get => Raylib.IsWindowFullscreen();
        set
        {
            if (value != Raylib.IsWindowFullscreen())
            {
                Raylib.ToggleFullscreen();
            }
        }
    }

    public ScreenOrientation Orientation
    {
        get => ScreenOrientation.LandscapeLeft;
        set { }
    }

    public int SleepTimeout { get; set; }

    public void SetResolution(int width, int height, bool fullScreen)
    {
        if (!fullScreen)
        {
            FullScreen = false;
        }

        // A full-screen window keeps the monitor's size; the new size applies once it is windowed.
        if (!Raylib.IsWindowFullscreen() && width > 0 && height > 0)
        {
            Raylib.SetWindowSize(width, height);
        }

        if (fullScreen)
        {
            FullScreen = true;
        }
    }
}
