using Engine.Host;
using Engine.Rendering;
using Color32 = Engine.Rendering.Color32;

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

    /// <summary>Immediate-mode drawing groups open now (one per GUI event).</summary>
    [ThreadStatic]
    private static int guiGroupDepth_;

    /// <summary>A context drawing through <paramref name="engine"/>'s renderer and text.</summary>
    public Graphics(IEngine engine)
    {
        engine_ = engine ?? throw new ArgumentNullException(nameof(engine));
        InitMeshLayers(true, null);
    }

    /// <summary>The drawing scale in percent: drawing units × scale / 100 give screen pixels.</summary>
    public float scale = 100f;

    /// <summary>Opens the group of immediate-mode drawing of one GUI event.</summary>
    public static void InitGUIGroup() => guiGroupDepth_++;

    /// <summary>Closes the group that <see cref="InitGUIGroup"/> opened.</summary>
    public static void EndGUIGroup()
    {
        if (guiGroupDepth_ > 0)
        {
            guiGroupDepth_--;
        }
    }

    /// <summary>Whether a GUI drawing group is open on this thread.</summary>
    public static bool InGUIGroup => guiGroupDepth_ > 0;

    /// <summary>Back to a new frame's state: black, the default font, scale 100.</summary>
    public void ResetRender()
    {
        guiStyle_ ??= new Engine.Gui.GuiStyle();
        ResetRenderState();
        SetColor(BLACK);
        fonts_.Clear();
        fontSize_ = DefaultFontSize;
        scale = 100f;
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

    /// <summary>Fills the rectangle in the current colour.</summary>
    public void FillRect(float x, float y, float w, float h)
    {
        if (w <= 0 || h <= 0)
        {
            return;
        }
        float s = scale / 100f;
        float height = engine_.Renderer.TargetHeight;
        float left = x * s;
        float right = (x + w) * s;
        float top = height - y * s;
        float bottom = height - (y + h) * s;
        Color32 c = Color32.FromArgb(color_);
        Span<Vertex> quad =
        [
            new(left, bottom, c), new(right, bottom, c), new(right, top, c),
            new(left, bottom, c), new(right, top, c), new(left, top, c),
        ];
        engine_.Renderer.DrawTriangles(quad);
    }

    /// <summary>Outlines the rectangle of that outer size with edges one screen pixel wide, in the current colour.</summary>
    public void DrawRect2(float x, float y, float w, float h)
    {
        if (w <= 0 || h <= 0)
        {
            return;
        }
        float px = 100f / scale;
        FillRect(x, y, w, Math.Min(px, h));
        FillRect(x, y + h - px, w, Math.Min(px, h));
        FillRect(x, y, Math.Min(px, w), h);
        FillRect(x + w - px, y, Math.Min(px, w), h);
    }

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
