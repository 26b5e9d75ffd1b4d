using DuvizUrurary.Graphics;
using DuvizUrurary.Types;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace DuvizUrurary.Resource;

/// <summary>
/// The framework's stock resources: the stock package (the packaged archive "duvizuru", loaded by start-up when one
/// is packaged) with the pictures of the built-in screens and widgets, and the widgets drawn from it. Without the
/// package every stock picture draws nothing, and each missing one is logged once.
/// </summary>
public static partial class Duvizuru
{
    /// <summary>The stock touch ripple, an 80 × 80 picture.</summary>
    public const int IMG_TOUCH_EFFECT = 25;

    private static volatile ResourceManager? resource_;

    /// <summary>The stock package; null when none is packaged or it failed to load.</summary>
    public static ResourceManager? resource
    {
        get => resource_;
        set => resource_ = value;
    }

    /// <summary>The stock package's Sebs (empty without it).</summary>
    public static Seb?[] seb => resource_?.seb ?? [];

    /// <summary>The stock package's images (empty without it).</summary>
    public static Image?[] img => resource_?.img ?? [];

    /// <summary>The stock package's sounds (empty without it).</summary>
    public static SoundBase?[] sound => resource_?.sound ?? [];

    /// <summary>
    /// Draws one touch ripple centred on (x, y), frame <paramref name="frame"/> of <paramref name="maxFrame"/>: it
    /// fades from full strength to nothing and grows from 1 to 1.5 times its 80 units (times the screen scale).
    /// </summary>
    public static void DrawTouchEffect(GraphicsContext g, float x, float y, int frame, int maxFrame)
    {
        ArgumentNullException.ThrowIfNull(g);
        if (maxFrame < 2)
        {
            maxFrame = 1;
        }
        int a = Graph.Easing(255, 0, maxFrame, frame, 0);
        if (a <= 0)
        {
            return;
        }
        if (StockImage(IMG_TOUCH_EFFECT) is not { } image)
        {
            return;
        }
        float size = ScaleRatio() / 100f * Graph.Easing(1f, 1.5f, maxFrame, frame, 0f) * 80f;
        g.SetRenderMode(GraphicsContext.OP_ADD, a, 255 - a);
        try
        {
            g.DrawScaledImage(image, x - (size / 2), y - (size / 2), size, size, 0, 0, 80, 80);
        }
        finally
        {
            g.SetRenderMode(GraphicsContext.OP_REPL, 255, 0);
        }
    }

    /// <summary>The screen scale in percent; 100 without an application.</summary>
    private static float ScaleRatio() => App.IApplication.GetCurrentApp()?.GetScaleRatio(false) ?? 100f;

    internal static void ResetForTests()
    {
        resource_ = null;
        lastConnectingTime_ = 0;
        connectingFrame_ = 0;
        autosaveFrame_ = 0;
        autosaveX_ = 0;
        autosaveY_ = 0;
        AutoCancelJoystick = true;
    }
}
