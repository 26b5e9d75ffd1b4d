using Engine.Host;
using Engine.Rendering;

namespace DuvizUrurary.Graphics;

/// <summary>
/// The drawing context of a frame: the current colour and font, in screen pixels with the origin at the top-left.
/// This holds what the application shell draws itself (the start-up error screen): filled rectangles and text; the
/// batched drawing, images, clip and matrices belong to the drawing layer.
/// </summary>
public partial class Graphics
{
    private const int DefaultFontSize = 12;

    private readonly IEngine engine_;
    private readonly Stack<int> fonts_ = new();
    private int color_ = BLACK;
    private Engine.Gui.GuiStyle? guiStyle_;
    private int fontSize_ = DefaultFontSize;

    /// <summary>A context drawing through <paramref name="engine"/>'s renderer and text.</summary>
    public Graphics(IEngine engine)
    {
        engine_ = engine ?? throw new ArgumentNullException(nameof(engine));
        InitMeshLayers(true, null);
        Init(null, null, null);
        ResetRender();
    }

    /// <summary>Every drawing state back to a new frame's: the whole target, scale 100, opaque black, a plain replace, no clip stacks.</summary>
    public void ResetRender()
    {
        isGuiGroupRect_ = false;
        guiStyle_ ??= new Engine.Gui.GuiStyle();
        fonts_.Clear();
        fontSize_ = DefaultFontSize;
        ResetRenderState();
    }

    /// <summary>Pushes the current font and makes one of <paramref name="size"/> drawing units current.</summary>
    public void PushFont(int size)
    {
        fonts_.Push(fontSize_);
        fontSize_ = Math.Max(1, size);
    }

    /// <summary>Restores the font that the last <see cref="PushFont"/> replaced.</summary>
    public void PopFont()
    {
        if (fonts_.Count > 0)
        {
            fontSize_ = fonts_.Pop();
        }
    }

    /// <summary>The current font's height in drawing units.</summary>
    public int GetFontSize() => fontSize_;

    /// <summary>The width of a text in the current font, in drawing units, translated as it is drawn.</summary>
    public int StringWidth(string? text)
    {
        string shown = DuvizUrurary.Language.Language.TranslateText(text, false) ?? "";
        if (shown.Length == 0)
        {
            return 0;
        }
        float s = scale / 100f;
        int pixels = Math.Max(1, (int)(fontSize_ * s));
        return (int)(engine_.Text.Measure(shown, pixels).Width / s);
    }

    /// <summary>Draws a text with its top-left corner at (x, y) in the current colour and font, translated.</summary>
    public void DrawString(string? text, float x, float y)
    {
        string shown = DuvizUrurary.Language.Language.TranslateText(text, false) ?? "";
        if (shown.Length == 0)
        {
            return;
        }
        float s = scale / 100f;
        int pixels = Math.Max(1, (int)(fontSize_ * s));
        engine_.Text.Draw(shown, x * s, engine_.Renderer.TargetHeight - y * s, pixels, Color32.FromArgb(color_));
    }

}
