using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace DuvizUrurary.App;

/// <summary>
/// The framework's splash screen of the desktop edition, shown from start-up until it reports that it has finished;
/// while it runs the frame pass runs no game step.
/// </summary>
public class SplashScreen
{
    /// <summary>The splash screen to show at start; none until the splash picture exists, so the game starts at once.</summary>
    public static SplashScreen? Start() => null;

    /// <summary>Draws the splash for this frame; true once it has finished.</summary>
    public virtual bool Draw(GraphicsContext? g) => true;
}
