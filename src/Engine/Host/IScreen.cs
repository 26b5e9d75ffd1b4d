namespace Engine.Host;

public enum ScreenOrientation
{
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
}

/// <summary>The window the game draws into, measured in pixels.</summary>
public interface IScreen
{
    int Width { get; }

    int Height { get; }

    /// <summary>Pixels per inch as the platform reports it (96 when unknown).</summary>
    float Dpi { get; }

    bool FullScreen { get; set; }

    /// <summary>The desktop window is always landscape; setting another value is ignored.</summary>
    ScreenOrientation Orientation { get; set; }

    /// <summary>Resizes the window (ignored while full screen).</summary>
    void SetResolution(int width, int height, bool fullScreen);

    /// <summary>Screen dimming time-out; the desktop never sleeps, so the value is only kept.</summary>
    int SleepTimeout { get; set; }
}
