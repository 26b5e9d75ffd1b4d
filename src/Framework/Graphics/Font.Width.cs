using DuvizUrurary.App;
using DuvizUrurary.Native;
using DuvizUrurary.Resource;
using Engine.Gui;
using Engine.Host;
using Engine.Text;
using LanguageState = DuvizUrurary.Language.Language;

namespace DuvizUrurary.Graphics;

/// <summary>
/// Text widths in logical units of the 240-unit screen: measured in the engine style at the screen's pixel size,
/// every space counted as ".", so that spaces (trailing ones too) take the room of a narrow glyph.
/// </summary>
public partial class Font
{
    /// <summary>Measures a text in pixels at a pixel size instead of the engine; tests set it to count measures.</summary>
    internal static Func<string, int, int>? Measurer { get; set; }

    // The shared holder of the measured text: spaces become dots in place, so measuring allocates nothing.
    private static char[] guiContents_ = new char[64];

    public float StringWidthF(string? text) => StringWidthF(null, text);

    /// <summary>The width of a plain text; 0 for none or a disposed font.</summary>
    public float StringWidthF(TextFormat? lf, string? text)
    {
        if (MustMarshal())
        {
            return MarshalWidthF(this, lf, text);
        }

        if (text == null || guiStyle_ == null)
        {
            return 0;
        }

        if (!LT_DISABLE_TEXTLAYOUT)
        {
            text = LanguageState.TranslateText(text, true) ?? "";
        }

        if (Graphics.PeekAutoTextLayout() && text.Contains('<', StringComparison.Ordinal))
        {
            return StringWidthF2(lf, text);
        }

        int oldSize = size_;
        bool oldPreset = usePreset_;
        bool resize = false;
        if (lf != null && !LanguageState.Japanese() && lf.font_ != -1 && lf.font_ != size_)
        {
            resize = true;
            SetSize(lf.font_, true);
        }

        if ((lf == null || lf.font_ == -1) && IsNeedLocalizeScale())
        {
            resize = true;
            SetSize(GetLocalizeScale(), true);
        }

        GuiStyle style = guiStyle_;
        int engineSize = style.FontSize;
        try
        {
            IFont? font = UpdateGUIFont();
            float ratio = ScreenRatio();
            int pixels = (int)((ratio * usedSize_ / 100f) + 0.001f);
            style.FontSize = pixels;
            text = LanguageState.UnicodeToChanakya(text) ?? "";
            float width;
            if (pixels <= 0 || text.Length == 0)
            {
                width = 0;
            }
            else if (useFontTexture_)
            {
                width = ZorviPlugin.GetFontTextureSize(text, pixels * GetFontTextureScale() / 100).Width;
            }
            else
            {
                width = MeasureWithDots(text, pixels, GetFontStyle(), font);
            }

            return width * 100f / ratio;
        }
        finally
        {
            style.FontSize = engineSize;
            if (resize)
            {
                SetSize(oldSize, oldPreset);
            }
        }
    }

    public int StringWidth(string? text) => StringWidth(null, text);

    /// <summary>The width as a whole number; a tagged text while automatic layout is on measures as laid out.</summary>
    public int StringWidth(TextFormat? lf, string? text)
    {
        text = LanguageState.TranslateText(text, true);
        if (text != null && text.Contains('<', StringComparison.Ordinal) && Graphics.PeekAutoTextLayout())
        {
            return StringWidth2(lf, text);
        }

        return (int)(StringWidthF(lf, text) + 0.01f);
    }

    public float StringWidthF2(string? text) => StringWidthF2(null, text);

    /// <summary>The width of a tagged text as the rich-text layout measures it.</summary>
    public float StringWidthF2(TextFormat? lf, string? text)
    {
        if (MustMarshal())
        {
            return MarshalWidthF2(this, lf, text);
        }

        return TextLayout.StringWidthF(lf, this, text);
    }

    public int StringWidth2(string? text) => StringWidth2(null, text);

    public int StringWidth2(TextFormat? lf, string? text) => (int)(StringWidthF2(lf, text) + 0.01f);

    private static float MarshalWidthF(Font font, TextFormat? lf, string? text) =>
        (float)RequireApp().RunOnUiThread(() => font.StringWidthF(lf, text), true)!;

    private static float MarshalWidthF2(Font font, TextFormat? lf, string? text) =>
        (float)RequireApp().RunOnUiThread(() => font.StringWidthF2(lf, text), true)!;

    /// <summary>The screen scale in percent; 100 without an application.</summary>
    private static float ScreenRatio()
    {
        float ratio = IApplication.GetCurrentApp()?.GetScaleRatio(false) ?? 100f;
        return ratio > 0 && float.IsFinite(ratio) ? ratio : 100f;
    }

    private static float MeasureWithDots(string text, int pixels, FontStyle style, IFont? font)
    {
        if (guiContents_.Length < text.Length)
        {
            guiContents_ = new char[Math.Max(text.Length, guiContents_.Length * 2)];
        }

        Span<char> content = guiContents_.AsSpan(0, text.Length);
        text.AsSpan().CopyTo(content);
        content.Replace(' ', '.');
        if (Measurer != null)
        {
            return Measurer(new string(content), pixels);
        }

        IEngine? engine = Engine;
        if (engine == null)
        {
            return EstimateWidth(content, pixels);
        }

        // An outlined text measures the same string for each of its copies: the last measure is kept.
        if (ReferenceEquals(text, lastMeasured_.Text) && pixels == lastMeasured_.Pixels && style == lastMeasured_.Style
            && ReferenceEquals(font, lastMeasured_.Font) && ReferenceEquals(engine, lastMeasured_.Engine))
        {
            return lastMeasured_.Width;
        }

        float width = engine.Text.Measure(content, pixels, style, font).Width;
        lastMeasured_ = (text, pixels, style, font, engine, width);
        return width;
    }

    // The text, size, style, font and engine of the last measure, and its width.
    private static (string? Text, int Pixels, FontStyle Style, IFont? Font, IEngine? Engine, float Width) lastMeasured_;

    // Without an engine: half the size for narrow characters, the full size for wide ones.
    private static int EstimateWidth(ReadOnlySpan<char> text, int size)
    {
        int width = 0;
        foreach (char c in text)
        {
            width += c <= '\u00FF' || (c >= '\uFF61' && c <= '\uFF9F') ? size / 2 : size;
        }

        return width;
    }
}
