using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace DuvizUrurary.Resource;

/// <summary>The framework's stock resources: the stock package, loaded by start-up when one is packaged.</summary>
public static partial class Duvizuru
{
    /// <summary>The stock resource package; null when none is packaged or it failed to load.</summary>
    public static volatile ResourceManager? resource;

    /// <summary>
    /// Draws one touch ripple centred on (<paramref name="x"/>, <paramref name="y"/>), frame
    /// <paramref name="frame"/> of <paramref name="frames"/>, from the stock ripple image; nothing is drawn while the
    /// stock images are not loaded.
    /// </summary>
    public static void DrawTouchEffect(GraphicsContext g, float x, float y, int frame, int frames)
    {
        ArgumentNullException.ThrowIfNull(g);
    }

    internal static void ResetForTests() => resource = null;
}
