using Engine.Host;

namespace DuvizUrurary.Graphics;

/// <summary>
/// The drawing context of a frame: the current colour and font, in screen pixels with the origin at the top-left.
/// This holds what the application shell draws itself (the start-up error screen): filled rectangles and text; the
/// batched drawing, images, clip and matrices belong to the drawing layer.
/// </summary>
public partial class Graphics
{
    private readonly IEngine engine_;
    private readonly Font baseFont_ = new();
    private Font font_;

    private int color_ = BLACK;
    private Engine.Gui.GuiStyle? guiStyle_;

    /// <summary>A context drawing through <paramref name="engine"/>'s renderer and text.</summary>
    public Graphics(IEngine engine)
    {
        engine_ = engine ?? throw new ArgumentNullException(nameof(engine));
        font_ = baseFont_;
        InitMeshLayers(true, null);
        Init(null, null, null);
        ResetRender();
        // Stencil clipping starts with the first paint's reset: a context drawn without a paint is not clipped.
        clipEnable_ = false;
    }

    /// <summary>Every drawing state back to a new frame's: the whole target, scale 100, opaque black, a plain replace, no clip stacks.</summary>
    public void ResetRender()
    {
        isGuiGroupRect_ = false;
        guiStyle_ ??= new Engine.Gui.GuiStyle();
        font_ = baseFont_;
        ResetRenderState();
        ResetText();
    }
}
