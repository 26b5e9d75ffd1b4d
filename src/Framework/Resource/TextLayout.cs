using DuvizUrurary.App;
using DuvizUrurary.Util;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using LanguageState = DuvizUrurary.Language.Language;
using TextFont = DuvizUrurary.Graphics.Font;

namespace DuvizUrurary.Resource;

/// <summary>
/// Tagged rich text laid out into positioned blocks inside an optional box (−1 for no limit): translated, its tags
/// applied, measured character by character in the current font, wrapped at spaces (or at any character for the
/// languages laid out Japanese-style), aligned, padded to whole pages at page breaks and, when asked, shrunk until
/// it fits. A layout is built once per <see cref="SetText(string?)"/> and drawn every repaint, shown at once or typed
/// out; one-shot texts go through the shared cache of layouts. Used on the drawing thread only.
/// </summary>
public partial class TextLayout
{
    private const int AnchorLeft = 1;
    private const int AnchorCenter = 2;
    private const int AnchorRight = 4;
    private const int AnchorTop = 16;
    private const int AnchorMiddle = 32;
    private const int AnchorBottom = 64;
    private const int TopLeft = AnchorLeft | AnchorTop;
    private const int OpaqueBlack = unchecked((int)0xFF000000);

    /// <summary>The laid-out blocks in text order.</summary>
    public TextBlock[] textBlocks_ = [];

    /// <summary>The layout's base font, a private copy.</summary>
    public TextFont font_;

    /// <summary>Base colour (ARGB) of this layout's text.</summary>
    public int color_ = OpaqueBlack;

    /// <summary>The text as stored by <see cref="SetText(string?, int)"/>: console wording applied, page breaks normalised.</summary>
    public string text_ = "";

    public int textHashCode_;

    /// <summary>Typewriter length: characters of every text block, 1 for each pictograph or glyph block.</summary>
    public int length_;

    /// <summary>The box width; −1 for no limit.</summary>
    public float width_ = -1;

    /// <summary>The box height; −1 for no limit.</summary>
    public float height_ = -1;

    /// <summary>Line spacing of this layout's lines.</summary>
    public int lineSpace_;

    /// <summary>Alignment bits: left 1, centre 2, right 4, top 16, middle 32, bottom 64.</summary>
    public int anchor_ = TopLeft;

    /// <summary>Width of the widest line of the last layout.</summary>
    public float textWidth_;

    /// <summary>An ideographic comma or full stop that would overflow a line is left out instead of breaking it.</summary>
    public bool format_;

    /// <summary>Shrink the font until the text fits the box.</summary>
    public bool autoScale_;

    /// <summary>The graphics scale (percent) the blocks were made for.</summary>
    public float scaleRatio_;

    /// <summary>Debug minimum-size check: 0 off, −1 the layout's font size.</summary>
    public int textCheckSize_;

    /// <summary>Wrap into several lines.</summary>
    public bool multiLine_ = true;

    /// <summary>Allow the font layer's localized size.</summary>
    public bool localizeFontEnable_;

    /// <summary>The once-per-layout size adjustment has been made.</summary>
    public bool adjustFontSize_;

    /// <summary>Some block lies outside the box, so drawing clips.</summary>
    public bool overArea_;

    /// <summary>The font's used size at the first layout pass of the last <see cref="SetText(string?, int)"/>.</summary>
    public int requestFontSize_ = -1;

    /// <summary>A spare font: holds the unshrunk font while a text shrinks to its box.</summary>
    public TextFont fontBuf_;

    /// <summary>Word replacements applied to every text, in the order they were first set.</summary>
    private static readonly List<KeyValuePair<string, string>> replaceTable_ = [];

    /// <summary>A layout with auto-shrink on when the base language is not Japanese, localized font allowed.</summary>
    public TextLayout()
        : this(!LanguageState.Japanese(), true)
    {
    }

    /// <summary>A layout; with <paramref name="autoScale"/> a text too big for the box is drawn smaller.</summary>
    public TextLayout(bool autoScale, bool localizeFontEnable)
    {
        fontBuf_ = new TextFont();
        font_ = new TextFont();
        Init();
        autoScale_ = autoScale;
        localizeFontEnable_ = localizeFontEnable;
    }

    /// <summary>Every setting back to its default.</summary>
    public void Init()
    {
        DisposeBlocks();
        font_ = new TextFont();
        color_ = OpaqueBlack;
        text_ = "";
        textHashCode_ = "".GetHashCode(StringComparison.Ordinal);
        length_ = 0;
        width_ = -1;
        height_ = -1;
        pos_ = 0;
        speed_ = 1000;
        beginTime_ = 0;
        timeOffset_ = 0;
        lastAppFrame_ = 0;
        lineSpace_ = GraphicsContext.lineSpacing_;
        anchor_ = TopLeft;
        textWidth_ = 0;
        format_ = false;
        frame_ = 0;
        draw_ = 0;
        scaleRatio_ = IApplication.GetCurrentApp()?.GetScaleRatio(false) ?? 100f;
        textCheckSize_ = 0;
        multiLine_ = true;
        adjustFontSize_ = false;
        overArea_ = false;
        requestFontSize_ = -1;
    }

    /// <summary>Word replacement, then the layout of the replaced text.</summary>
    public void SetText(string? text)
    {
        string replaced = Replace(text ?? "", null);
        SetText(replaced, replaced.GetHashCode(StringComparison.Ordinal));
    }

    /// <summary>
    /// Lays the text out: console wording, page breaks on lines of their own, the once-per-layout size adjustment,
    /// the blocks and, with auto-shrink, smaller sizes until the text fits; the typewriter starts over.
    /// </summary>
    public void SetText(string? text, int hashCode)
    {
        string t = text ?? "";
        if (LanguageState.TranslateConsoleText(t, out string console))
        {
            t = console;
        }

        text_ = NormalizePageBreaks(t);
        textHashCode_ = hashCode;
        pos_ = 0;
        beginTime_ = 0;
        timeOffset_ = 0;
        if (!adjustFontSize_ && multiLine_)
        {
            int r = TextFont.requestFontScale_;
            if (r > 0)
            {
                font_.SetSize(font_.usedSize_ * 100 / r * 100 / r, false);
            }

            adjustFontSize_ = true;
        }

        requestFontSize_ = -1;
        fontBuf_.Copy(font_);
        try
        {
            _makeTextBlocks();
            if (autoScale_ && height_ > 0)
            {
                Shrink();
            }
        }
        finally
        {
            font_.Copy(fontBuf_);
        }

        int length = 0;
        foreach (TextBlock block in textBlocks_)
        {
            length += block.isPictograph_ || block.isButton_ ? 1 : block.text_.Length;
        }

        length_ = length;
    }

    // Smaller sizes, one point at a time, until the text fits; a size counts down by itself so that a font scale
    // above 100 % cannot make the used size grow again, and size 1 is the last one tried.
    private void Shrink()
    {
        int size = font_.usedSize_;
        if (multiLine_)
        {
            while (height_ + 1 < GetHeight() && size > 1)
            {
                size--;
                font_.SetSize(size, false);
                _makeTextBlocks();
            }

            if (height_ < GetHeight())
            {
                height_ = GetHeight();
            }
        }
        else if (width_ > 0)
        {
            while (width_ < textWidth_ && size > 1)
            {
                size--;
                font_.SetSize(size, false);
                _makeTextBlocks();
            }
        }
    }

    /// <summary>
    /// The numbered placeholders filled from the TAB-separated <paramref name="args"/> (none without), then every
    /// word replacement applied, ordinal, scanning on after each inserted text.
    /// </summary>
    public static string Replace(string? text, string? args)
    {
        string result = StringUtil.Replace(text ?? "", args) ?? "";
        foreach (KeyValuePair<string, string> entry in replaceTable_)
        {
            if (entry.Key.Length > 0 && result.Contains(entry.Key, StringComparison.Ordinal))
            {
                result = result.Replace(entry.Key, entry.Value, StringComparison.Ordinal);
            }
        }

        return result;
    }

    /// <summary>Every later text has <paramref name="from"/> replaced by <paramref name="to"/>; a later call for the same word wins.</summary>
    public static void SetReplaceWord(string from, string to)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        for (int i = 0; i < replaceTable_.Count; i++)
        {
            if (replaceTable_[i].Key == from)
            {
                replaceTable_[i] = new(from, to);
                return;
            }
        }

        replaceTable_.Add(new(from, to));
    }

    public string GetText() => text_;

    public void SetColor(int color) => color_ = color;

    public int GetColor() => color_;

    /// <summary>The base font's size (0, 1 and 2 are the preset heights); the size adjustment is made again.</summary>
    public void SetFontSize(int size)
    {
        font_.SetSize(size, true);
        adjustFontSize_ = false;
    }

    public void SetFont(TextFont font)
    {
        ArgumentNullException.ThrowIfNull(font);
        font_.Copy(font);
        adjustFontSize_ = false;
    }

    public TextFont GetFont() => font_;

    public void SetAnchor(int anchor) => anchor_ = anchor;

    public int GetAnchor() => anchor_;

    /// <summary>The box; −1 for no limit. Takes effect at the next <see cref="SetText(string?)"/>.</summary>
    public void SetSize(float w, float h)
    {
        width_ = w;
        height_ = h;
    }

    public void SetLineSpace(int lineSpace) => lineSpace_ = lineSpace;

    public int GetLineSpace() => lineSpace_;

    public void SetTextFormat(bool enable) => format_ = enable;

    public void SetGraphicsScale(float scaleRatio) => scaleRatio_ = scaleRatio;

    public void SetLocalizeFontEnable(bool enable) => localizeFontEnable_ = enable;

    /// <summary>The debug minimum-size check; kept only in development builds.</summary>
    public void SetTextCheckSize(int size)
    {
        if (Config.DEBUG)
        {
            textCheckSize_ = size;
        }
    }

    /// <summary>The bottom of the lowest text block (pictographs and glyphs do not count), rounded up; 0 without text.</summary>
    public int GetHeight()
    {
        float h = 0;
        bool any = false;
        foreach (TextBlock block in textBlocks_)
        {
            if (block.isPictograph_ || block.isButton_ || block.text_.Length == 0)
            {
                continue;
            }

            any = true;
            h = Math.Max(h, block.y_ + block.font_.usedSize_);
        }

        return any ? (int)(h + 0.9f) : 0;
    }

    public int GetTextWidth() => (int)(textWidth_ + 0.9f);

    public float GetTextWidthF() => textWidth_;

    /// <summary>The first block's used size; without blocks the used size a layout would start with.</summary>
    public int GetLineHeight()
    {
        if (textBlocks_.Length > 0)
        {
            return textBlocks_[0].font_.usedSize_;
        }

        var font = new TextFont(font_);
        font.Copy(font_);
        if (!adjustFontSize_ && multiLine_ && TextFont.requestFontScale_ > 0)
        {
            int r = TextFont.requestFontScale_;
            font.SetSize(font.usedSize_ * 100 / r * 100 / r, false);
        }

        if (!localizeFontEnable_)
        {
            TextFont.PushLocalizeSetting(false);
        }

        try
        {
            if (font.IsNeedLocalizeScale())
            {
                font.SetSize(font.GetLocalizeScale(), true);
            }
        }
        finally
        {
            if (!localizeFontEnable_)
            {
                TextFont.PopLocalizeSetting();
            }
        }

        font.AdjustFontSize(scaleRatio_);
        return font.usedSize_;
    }

    public int GetLineStep() => GetLineHeight() + lineSpace_;

    /// <summary>The box height cut down to a whole number of lines.</summary>
    public void AdjustSize()
    {
        int h = GetLineHeight();
        int s = lineSpace_;
        if (h + s != 0)
        {
            height_ = ((h + s) * (int)((height_ + s) / (h + s))) - s;
        }
    }

    public int GetRenderingFontSize() => textBlocks_.Length > 0 ? textBlocks_[0].font_.usedSize_ : -1;

    public int GetRenderingRequestFontSize() => textBlocks_.Length > 0 ? requestFontSize_ : -1;

    public int GetRenderingWidth() => (int)width_;

    public int GetRenderingHeight() => (int)height_;

    public float GetRenderingWidthF() => width_;

    public float GetRenderingHeightF() => height_;

    /// <summary>Releases the blocks and the font; the text becomes empty.</summary>
    public void Dispose()
    {
        DisposeBlocks();
        font_.Dispose();
        text_ = "";
    }

    private void DisposeBlocks()
    {
        for (int i = 0; i < textBlocks_.Length; i++)
        {
            textBlocks_[i].Dispose();
        }

        textBlocks_ = [];
    }

    /// <summary>Caches, pictographs, word replacements and switches back to their start.</summary>
    internal static void ResetForTests()
    {
        SetCacheSize(DEFAULT_CACHE_SIZE);
        pictographList_.Clear();
        replaceTable_.Clear();
        pictographVisible_ = true;
        buttonVisible_ = true;
        renderRectVisible_ = false;
        FrameSource = null;
    }
}
