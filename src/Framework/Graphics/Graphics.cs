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
    private readonly IEngine engine_;
    private readonly Font baseFont_ = new();
    private Font font_;

    /// <summary>The fonts saved by the pushes: the references, restored by the pops.</summary>
    private readonly List<Font> fonts_ = [];
    private int fontCount_;

    /// <summary>The fonts <see cref="PushFont(int)"/> makes current, one per stack level, reused every frame.</summary>
    private readonly List<Font> sizedFonts_ = [];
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
        fontCount_ = 0;
        font_ = baseFont_;
        font_.Init();
        Font.UnlockLocalizeSetting();
        Font.ClearLocalizeSettings();
        ResetRenderState();
    }

    /// <summary>Makes <paramref name="font"/> current.</summary>
    public void SetFont(Font font) => font_ = font ?? throw new ArgumentNullException(nameof(font));

    /// <summary>The current font.</summary>
    public Font GetFont() => font_;

    /// <summary>Saves the current font and makes <paramref name="font"/> current.</summary>
    public void PushFont(Font font)
    {
        ArgumentNullException.ThrowIfNull(font);
        SaveFont();
        font_ = font;
    }

    /// <summary>Saves the current font and makes one of <paramref name="size"/> drawing units current.</summary>
    public void PushFont(int size)
    {
        int level = fontCount_;
        SaveFont();
        while (sizedFonts_.Count <= level)
        {
            sizedFonts_.Add(new Font());
        }

        Font sized = sizedFonts_[level];
        sized.SetSize(size);
        font_ = sized;
    }

    /// <summary>Restores the font the last push replaced; nothing when none is saved.</summary>
    public void PopFont()
    {
        if (fontCount_ > 0)
        {
            font_ = fonts_[--fontCount_];
        }
    }

    /// <summary>The current font's height in drawing units.</summary>
    public int GetFontSize() => font_.GetSize();

    private void SaveFont()
    {
        if (fontCount_ == fonts_.Count)
        {
            fonts_.Add(font_);
        }
        else
        {
            fonts_[fontCount_] = font_;
        }

        fontCount_++;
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
        int pixels = Math.Max(1, (int)(font_.GetSize() * s));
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
        int pixels = Math.Max(1, (int)(font_.GetSize() * s));
        engine_.Text.Draw(shown, x * s, engine_.Renderer.TargetHeight - y * s, pixels, Color32.FromArgb(color_));
    }

}
