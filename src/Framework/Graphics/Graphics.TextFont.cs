using DuvizUrurary.Resource;

namespace DuvizUrurary.Graphics;

/// <summary>
/// The context's font and its stacks: the font is owned by the context and changed only by copying into it; pushes
/// keep copies in reused entries. Also the text-image switch, the automatic text layout switch (one stack per
/// thread) and the class-wide outline, line-spacing and text-image settings.
/// </summary>
public partial class Graphics
{
    /// <summary>Created with the context; no text operation reads it.</summary>
    public Font backupFont_ = new();

    /// <summary>Depth of the font stack.</summary>
    public int fontCount_;

    /// <summary>Saved fonts; entries are reused.</summary>
    public readonly List<Font> fontStack_ = [];

    /// <summary>The label style already holds the current font's engine font and style.</summary>
    public bool fontKeep_;

    public int useFontTextureCount_;

    public readonly List<bool> useFontTextureStack_ = [];

    /// <summary>While true the text-image path draws outlined text images.</summary>
    public bool FontTextureBold_;

    private readonly Font fontBuf_ = new();

    /// <summary>Process default of automatic text layout.</summary>
    public static bool autoTextLayout_;

    [ThreadStatic]
    private static List<bool>? autoTextLayoutStack_;

    [ThreadStatic]
    private static int autoTextLayoutCount_;

    /// <summary>Outline and shadow distance in logical units.</summary>
    public static float outlineWidth_ = 1f;

    /// <summary>Extra inner outline rings.</summary>
    public static int outlineQuality_;

    /// <summary>Line spacing given to the rich-text layout; non-zero also sends texts with line feeds there.</summary>
    public static int lineSpacing_;

    /// <summary>The text-image switch given to the context font at context initialisation.</summary>
    public static bool DefaultUseFontTexture { get; set; }

    /// <summary>
    /// Makes the current font a copy of <paramref name="f"/> at this context's scale; the context keeps its own
    /// text-image switch.
    /// </summary>
    public void SetFont(Font f)
    {
        ArgumentNullException.ThrowIfNull(f);
        fontKeep_ = false;
        bool useFontTexture = font_.useFontTexture_;
        font_.Copy(f);
        font_.useFontTexture_ = useFontTexture;
        font_.AdjustFontSize(scale_);
    }

    /// <summary>The current font copied into <paramref name="copy"/>, or into a new font when none is given.</summary>
    public Font GetFont(Font? copy = null)
    {
        if (copy != null)
        {
            copy.Copy(font_);
            return copy;
        }

        return new Font(font_);
    }

    /// <summary>The current font's effective size in points.</summary>
    public int GetFontSize() => font_.GetHeight();

    /// <summary>The current font's requested size (a preset index or points, as it was set), read without copying the font.</summary>
    public int GetFontRequestedSize() => font_.GetSize();

    /// <summary>Saves a copy of the current font.</summary>
    public void PushFont()
    {
        if (fontCount_ == fontStack_.Count)
        {
            fontStack_.Add(new Font());
        }

        fontStack_[fontCount_].Set(font_);
        fontCount_++;
    }

    /// <summary>Saves the current font and makes a copy of <paramref name="f"/> current.</summary>
    public void PushFont(Font f)
    {
        ArgumentNullException.ThrowIfNull(f);
        PushFont();
        SetFont(f);
    }

    /// <summary>Saves the current font and makes it <paramref name="fontSize"/> (a preset index or points).</summary>
    public void PushFont(int fontSize)
    {
        fontBuf_.Copy(font_);
        fontBuf_.SetSize(fontSize, true);
        PushFont();
        SetFont(fontBuf_);
    }

    /// <summary>Restores the font the last push saved; nothing when none is saved.</summary>
    public void PopFont()
    {
        if (fontCount_ > 0)
        {
            fontCount_--;
            SetFont(fontStack_[fontCount_]);
        }
    }

    /// <summary>Saves the current font's text-image switch and sets it.</summary>
    public void PushFontTexture(bool use)
    {
        if (useFontTextureCount_ == useFontTextureStack_.Count)
        {
            useFontTextureStack_.Add(font_.useFontTexture_);
        }
        else
        {
            useFontTextureStack_[useFontTextureCount_] = font_.useFontTexture_;
        }

        useFontTextureCount_++;
        font_.useFontTexture_ = use;
    }

    public void PopFontTexture()
    {
        if (useFontTextureCount_ > 0)
        {
            font_.useFontTexture_ = useFontTextureStack_[--useFontTextureCount_];
        }
    }

    public int StringWidth(string? text) => font_.StringWidth(text);

    public int StringWidth(TextFormat? lf, string? text) => font_.StringWidth(lf, text);

    public float StringWidthF(string? text) => font_.StringWidthF(text);

    public float StringWidthF(TextFormat? lf, string? text) => font_.StringWidthF(lf, text);

    public static void SetOutlineWidth(float width) => outlineWidth_ = width;

    public static float GetOutlineWidth() => outlineWidth_;

    public static void SetOutlineQuality(int quality) => outlineQuality_ = quality;

    public static int GetOutlineQuality() => outlineQuality_;

    public static void SetLineSpace(int space) => lineSpacing_ = space;

    public static int GetLineSpace() => lineSpacing_;

    public static void SetAutoTextLayout(bool enable) => autoTextLayout_ = enable;

    public static bool IsAutoTextLayout() => autoTextLayout_;

    /// <summary>The calling thread's pushed switch, else the process default.</summary>
    public static bool PeekAutoTextLayout() =>
        autoTextLayoutCount_ > 0 && autoTextLayoutStack_ != null ? autoTextLayoutStack_[autoTextLayoutCount_ - 1] : autoTextLayout_;

    public static void PushAutoTextLayout(bool enable)
    {
        List<bool> stack = autoTextLayoutStack_ ??= [];
        if (autoTextLayoutCount_ == stack.Count)
        {
            stack.Add(enable);
        }
        else
        {
            stack[autoTextLayoutCount_] = enable;
        }

        autoTextLayoutCount_++;
    }

    /// <summary>Pops and returns the calling thread's switch; with none pushed, the process default.</summary>
    public static bool PopAutoTextLayout()
    {
        if (autoTextLayoutCount_ > 0 && autoTextLayoutStack_ != null)
        {
            return autoTextLayoutStack_[--autoTextLayoutCount_];
        }

        return autoTextLayout_;
    }

    /// <summary>Has no effect.</summary>
    public static void SetPictoColorEnabled(bool enabled) => _ = enabled;

    /// <summary>The text state of a context initialisation: the default text-image switch, no pushed switch.</summary>
    private void InitText()
    {
        font_.useFontTexture_ = DefaultUseFontTexture;
        useFontTextureCount_ = 0;
        fontKeep_ = false;
    }

    /// <summary>The text state of a frame reset: the default font at this scale, empty stacks, nothing locked.</summary>
    private void ResetText()
    {
        Font.UseEngine(engine_);
        fontCount_ = 0;
        font_.Init();
        fontKeep_ = false;
        font_.AdjustFontSize(scale_);
        Font.UnlockLocalizeSetting();
        Font.ClearLocalizeSettings();
        fontScaleOffsetEnable_ = true;
        autoTextLayoutCount_ = 0;
        TextLayout.pictographVisible_ = true;
    }

    internal static void ResetTextStatics()
    {
        autoTextLayout_ = false;
        autoTextLayoutCount_ = 0;
        outlineWidth_ = 1f;
        outlineQuality_ = 0;
        lineSpacing_ = 0;
        DefaultUseFontTexture = false;
        TextLayout.pictographVisible_ = true;
        TextLayout.buttonVisible_ = true;
        ClearFontTextures();
    }
}
