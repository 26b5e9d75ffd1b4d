using Engine.Rendering;

namespace Engine.Host;

public enum ScreenOrientation
{
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
}

/// <summary>
/// The game area the game draws into: the part of the window of the viewport's shape (see <see cref="GameArea"/>),
/// measured in pixels; the whole window until a shape is given.
/// </summary>
public interface IScreen
{
    /// <summary>Width of the frame the game draws, in pixels.</summary>
    int Width { get; }

    int Height { get; }

    /// <summary>
    /// Where the game area lies in the window, in window pixels from the window's top-left corner. It follows a
    /// change of the window's size at the next frame.
    /// </summary>
    RectInt Area { get; }

    /// <summary>
    /// Gives the shape the game area keeps (the game's logical viewport, 240 by 280 for instance); the area takes
    /// it at the next frame. A side of 0 or less is refused and the shape stays.
    /// </summary>
    void SetViewportShape(int width, int height);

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
