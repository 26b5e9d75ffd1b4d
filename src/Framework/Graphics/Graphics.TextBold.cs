/*
 * Draws text with an outline or shadow, or inside a box of a given width, by painting shifted
 * copies in one colour and then the text itself in the context colour. The public overloads fill
 * in a missing format or anchor and end in a few workers: DrawOutlined for free text, DrawText and
 * DrawTextOutlined for boxed text, and TextWidth for measuring. Each worker first calls
 * BeginTextPrelude, which may resize the shared context font and lock the localize setting, and
 * must hand the returned state to EndTextPrelude in a finally block. Inner draws pass no format,
 * because the prelude has already applied it. Text colour, outline width, ring count and line
 * spacing come from context or class-wide settings, read at the time of the call.
 */
using DuvizUrurary.Resource;
using DuvizUrurary.Types;
using LanguageState = DuvizUrurary.Language.Language;

namespace DuvizUrurary.Graphics;

/// <summary>
/// Markup text (always through the rich-text layout), outlined and shadowed text (copies around the text in the
/// outline colour, then the text in the context colour) and text laid out in a box of a width.
/// </summary>
public partial class Graphics
{
    private const int TopLeft = ANCHOR_LEFT | ANCHOR_TOP;
    /// <summary>
    /// Mask used to detect an anchor that names no vertical position; the boxed methods then add
    /// ANCHOR_MIDDLE to the anchor they give the layout.
    /// </summary>
    private const int VerticalAnchorBits = ANCHOR_TOP | ANCHOR_MIDDLE | ANCHOR_BOTTOM;

    // Bold copies per ring, as multiples of the ring distance, then the shadow copies.
    private static readonly int[] BoldOffsets = [-1, -1, 0, -1, 1, -1, -1, 0, 1, 0, -1, 1, 0, 1, 1, 1];
    /// <summary>
    /// Flat x, y pairs like the array above, so the loops step by two and an array must have even
    /// length; these six numbers make three copies.
    /// </summary>
    private static readonly int[] ShadowOffsets = [1, 0, 0, 1, 1, 1];

    /// <summary>What a text prelude changed: the size to restore and whether the localize setting was locked.</summary>
    private struct TextPrelude
    {
        /// <summary>
        /// The requested size, not the effective usedSize_, because it goes back through SetSize
        /// together with Preset.
        /// </summary>
        public int Size;
        public bool Preset;
        public bool Resized;
        /// <summary>
        /// Set only when this prelude took the lock, so that EndTextPrelude releases nothing it did
        /// not take.
        /// </summary>
        public bool Locked;
    }

    /// <summary>
    /// The text format (outside Japanese) and the localized size of the core, locking the localize setting for the
    /// rest of the call; <paramref name="shiftAnchor"/> decides whether a reduced top-anchored text moves down.
    /// </summary>
    private TextPrelude BeginTextPrelude(TextFormat? lf, ref float x, ref float y, ref int anchor, int shiftAnchor)
    {
        // Changes the context font in place, while position and anchor are the caller's own locals
        // passed by reference; only the font and the lock therefore need undoing.
        Font font = font_;
        var state = new TextPrelude { Size = font.size_, Preset = font.usePreset_ };
        if (lf != null && !LanguageState.Japanese())
        {
            // A format size of -1 means the format sets no size, and an equal size needs no
            // change; in both cases Resized stays false here.
            if (lf.font_ != -1 && lf.font_ != font.size_)
            {
                state.Resized = true;
                font.SetSize(lf.font_, true);
            }

            x = lf.GetX(x);
            y = lf.GetY(y);
            anchor = lf.GetAnchor(anchor);
            // The format maps this anchor too, so the downward shift below is decided on the
            // mapped anchor.
            shiftAnchor = lf.GetAnchor(shiftAnchor);
        }

        // A format with its own size blocks localized scaling, even in Japanese, where the block
        // above did not apply that size.
        if ((lf == null || lf.font_ == -1) && font.IsNeedLocalizeScale())
        {
            int oldUsed = font.usedSize_;
            state.Resized = true;
            font.SetSize(font.GetLocalizeScale(), true);
            // Half the lost height is added to y when neither the middle nor the bottom bit is
            // set: going from 20 to 16 moves the text down by 2.
            if ((shiftAnchor & (ANCHOR_MIDDLE | ANCHOR_BOTTOM)) == 0)
            {
                y += (oldUsed - font.usedSize_) * 0.5f;
            }

            Font.LockLocalizeSetting();
            state.Locked = true;
        }

        return state;
    }

    /// <summary>
    /// Undoes only what the flags record, so it does nothing after a prelude that changed nothing.
    /// Callers run it in a finally block, so a failed draw does not leave the font resized or the
    /// setting locked.
    /// </summary>
    private void EndTextPrelude(in TextPrelude state)
    {
        if (state.Locked)
        {
            Font.UnlockLocalizeSetting();
        }

        if (state.Resized)
        {
            font_.SetSize(state.Size, state.Preset);
        }
    }

    /// <summary>
    /// Hands the format straight to the layout without a prelude. A null string is drawn as the
    /// word "null".
    /// </summary>
    public void DrawString2(TextFormat? lf, string? str, float x, float y, int anchor) =>
        TextLayout.Draw(lf, this, str ?? "null", x, y, color_, anchor);

    public void DrawString2(string? str, float x, float y, int anchor) => DrawString2(null, str, x, y, anchor);

    public void DrawString2(string? str, float x, float y) => DrawString2(null, str, x, y, TopLeft);

    public void DrawString2(TextFormat? lf, string? str, float x, float y) => DrawString2(lf, str, x, y, TopLeft);

    public void DrawString2(string? str, float x, float y, int anchor, int color) => DrawString2(null, str, x, y, anchor, color);

    public void DrawString2(TextFormat? lf, string? str, float x, float y, int anchor, int color)
    {
        // The layout call reads color_, so the colour is swapped around it and put back even if
        // drawing throws.
        int old = color_;
        SetColor(color);
        try
        {
            DrawString2(lf, str, x, y, anchor);
        }
        finally
        {
            SetColor(old);
        }
    }

    public void DrawStringBold(string? str, float x, float y, int color) => DrawStringBold(null, str, x, y, color, TopLeft);

    public void DrawStringBold(string? str, float x, float y, int color, int anchor) => DrawStringBold(null, str, x, y, color, anchor);

    public void DrawStringBold(TextFormat? lf, string? str, float x, float y, int color) => DrawStringBold(lf, str, x, y, color, TopLeft);

    /// <summary>The text outlined in <paramref name="color"/>: eight copies per ring around it, then the text itself.</summary>
    public void DrawStringBold(TextFormat? lf, string? str, float x, float y, int color, int anchor) =>
        DrawOutlined(lf, str, x, y, color, anchor, bold: true, markup: false);

    public void DrawStringBold2(string? str, float x, float y, int color) => DrawStringBold2(null, str, x, y, color, TopLeft);

    public void DrawStringBold2(string? str, float x, float y, int color, int anchor) => DrawStringBold2(null, str, x, y, color, anchor);

    public void DrawStringBold2(TextFormat? lf, string? str, float x, float y, int color) => DrawStringBold2(lf, str, x, y, color, TopLeft);

    public void DrawStringBold2(TextFormat? lf, string? str, float x, float y, int color, int anchor) =>
        DrawOutlined(lf, str, x, y, color, anchor, bold: true, markup: true);

    public void DrawStringShadow(string? str, float x, float y, int color) => DrawStringShadow(null, str, x, y, color, TopLeft);

    public void DrawStringShadow(string? str, float x, float y, int color, int anchor) => DrawStringShadow(null, str, x, y, color, anchor);

    public void DrawStringShadow(TextFormat? lf, string? str, float x, float y, int color) => DrawStringShadow(lf, str, x, y, color, TopLeft);

    /// <summary>The text shadowed in <paramref name="color"/>: right, below and right-below per ring, then the text.</summary>
    public void DrawStringShadow(TextFormat? lf, string? str, float x, float y, int color, int anchor) =>
        DrawOutlined(lf, str, x, y, color, anchor, bold: false, markup: false);

    public void DrawStringShadow2(string? str, float x, float y, int color) => DrawStringShadow2(null, str, x, y, color, TopLeft);

    public void DrawStringShadow2(string? str, float x, float y, int color, int anchor) => DrawStringShadow2(null, str, x, y, color, anchor);

    public void DrawStringShadow2(TextFormat? lf, string? str, float x, float y, int color) => DrawStringShadow2(lf, str, x, y, color, TopLeft);

    public void DrawStringShadow2(TextFormat? lf, string? str, float x, float y, int color, int anchor) =>
        DrawOutlined(lf, str, x, y, color, anchor, bold: false, markup: true);

    /// <summary>
    /// Shared by the bold and shadow methods. With bold and text images on, it makes one pass;
    /// otherwise it draws or defers the copies, then draws the text over them.
    /// </summary>
    private void DrawOutlined(TextFormat? lf, string? str, float x, float y, int color, int anchor, bool bold, bool markup)
    {
        int old = color_;
        string text = str ?? "null";
        if (!markup)
        {
            // Only plain text is translated here, and before the tag test, so a translation that
            // brings in tags is still noticed.
            text = LanguageState.TranslateText(text, true) ?? "null";
            // With automatic layout on, a "<" restarts the call as markup. This happens before the
            // prelude, so the format's offset and size are applied once, and the markup flag stops
            // a second translation.
            if (PeekAutoTextLayout() && text.Contains('<', StringComparison.Ordinal))
            {
                DrawOutlined(lf, text, x, y, color, anchor, bold, markup: true);
                return;
            }
        }

        TextPrelude state = BeginTextPrelude(lf, ref x, ref y, ref anchor, anchor);
        try
        {
            if (bold && font_.useFontTexture_)
            {
                // The flag makes the text-image path produce outlined images, so a single pass in
                // the outline colour replaces the rings and the final pass. It is cleared in the
                // finally block so that later draws are not outlined.
                FontTextureBold_ = true;
                SetColor(color);
                try
                {
                    DrawPlainOrMarkup(text, x, y, anchor, markup);
                }
                finally
                {
                    FontTextureBold_ = false;
                }
            }
            else
            {
                SetColor(color);
                // Colour tags are removed for the copies so they keep the outline colour; the
                // final pass uses the tagged text.
                string copyText = markup ? TextLayout.RemoveColorTag(text) ?? "" : text;
                int q = outlineQuality_;
                if (bold && !markup && outlineWidth_ > 0)
                {
                    float ratio = DuvizUrurary.App.IApplication.GetCurrentApp()?.GetScaleRatio(false) ?? 100f;
                    // Drops one ring for plain bold text when the scaled density per unit of
                    // outline width exceeds 150. At 320 dpi, ratio 100 and width 1 the value is
                    // 320, so q goes from 2 to 1; at width 4 it is 80 and q stays. The checks for
                    // positive ratio and width keep the divisions valid.
                    if (ratio > 0 && engine_.Screen.Dpi * 100f / ratio / outlineWidth_ > 150f)
                    {
                        q = Math.Max(0, q - 1);
                    }
                }

                int[] offsets = bold ? BoldOffsets : ShadowOffsets;
                if (bold)
                {
                    // Off for the copies and on again before the final pass. The switch is static,
                    // so the finally block resets it even when a copy throws.
                    TextLayout.buttonVisible_ = false;
                }

                try
                {
                    // Passed by reference and may be rewritten by the check, so a separate
                    // variable keeps copyText unchanged for the direct loop.
                    string deferred = copyText;
                    if (!markup && CanDeferCopies(ref deferred))
                    {
                        DeferCopies(deferred, x, y, anchor, offsets, q + 1, outlineWidth_);
                    }
                    else
                    {
                        for (int ring = 1; ring <= q + 1; ring++)
                        {
                            // Rings are evenly spaced and the last lies at the full outline width:
                            // width 1 with q = 1 gives distances 0.5 and 1, which is 16 bold
                            // copies. With q = 0 there is one ring.
                            float d = outlineWidth_ * ring / (q + 1);
                            for (int k = 0; k < offsets.Length; k += 2)
                            {
                                DrawPlainOrMarkup(copyText, x + (offsets[k] * d), y + (offsets[k + 1] * d), anchor, markup);
                            }
                        }
                    }
                }
                finally
                {
                    if (bold)
                    {
                        TextLayout.buttonVisible_ = true;
                    }
                }

                // The text goes last and in the saved colour, so it covers the copies.
                SetColor(old);
                DrawPlainOrMarkup(text, x, y, anchor, markup);
            }
        }
        finally
        {
            SetColor(old);
            EndTextPrelude(state);
        }
    }

    /// <summary>
    /// Passes a null format in both branches, since a second application would move the text again.
    /// </summary>
    private void DrawPlainOrMarkup(string text, float x, float y, int anchor, bool markup)
    {
        if (markup)
        {
            DrawString2(null, text, x, y, anchor);
        }
        else
        {
            DrawString(null, text, x, y, anchor);
        }
    }

    public float DrawText(string? str, float x, float y, float width, int anchor) => DrawText(null, str, x, y, width, anchor);

    /// <summary>
    /// Lays the text out in a box <paramref name="width"/> wide (a negative width ends the box at x), one line of
    /// the font high; a middle- or bottom-anchored text too wide for the box is drawn smaller, down to 3 points.
    /// Returns the drawn width.
    /// </summary>
    public float DrawText(TextFormat? lf, string? str, float x, float y, float width, int anchor)
    {
        // Only b goes to the layout and can be changed by a format; the tests further down read
        // the caller's anchor.
        int b = (anchor & VerticalAnchorBits) == 0 ? anchor | ANCHOR_MIDDLE : anchor;
        if (width < 0)
        {
            // Moves x to the left edge before the format sees it: x = 300 with width -100 gives a
            // box from 200 to 300. The sign is dropped after the prelude.
            x += width;
        }

        TextPrelude state = BeginTextPrelude(lf, ref x, ref y, ref b, anchor);
        try
        {
            width = Math.Abs(width);
            int d = font_.usedSize_;
            string text = str ?? "null";
            if ((anchor & (ANCHOR_MIDDLE | ANCHOR_BOTTOM)) != 0 && width < font_.StringWidth(text))
            {
                // Sizes are tried on a copy, so the context font keeps its size and only d carries
                // the result. If width scales with size, text 120 wide at size 20 in a box of 100
                // stops at d = 16, where it is 96 wide.
                var copy = new Font(font_);
                try
                {
                    while (d > 3 && copy.StringWidth(text) > width)
                    {
                        d--;
                        copy.SetSize(d, false);
                    }
                }
                finally
                {
                    copy.Dispose();
                }
            }

            // Turns the anchored y into the top of a box d high and clears the handled bit, so the
            // layout does not apply it again. With y = 50 and d = 16, middle gives 42 and bottom
            // gives 34.
            if ((anchor & ANCHOR_MIDDLE) != 0)
            {
                b &= ~ANCHOR_MIDDLE;
                y -= d * 0.5f;
            }
            else if ((anchor & ANCHOR_BOTTOM) != 0)
            {
                b &= ~ANCHOR_BOTTOM;
                y -= d;
            }

            RectF drawn = TextLayout.Draw(this, text, x, y, width, d, color_, lineSpacing_, b);
            return drawn.Width;
        }
        finally
        {
            EndTextPrelude(state);
        }
    }

    public float DrawTextBold(string? str, float x, float y, float width, int color, int anchor) =>
        DrawTextBold(null, str, x, y, width, color, anchor);

    public float DrawTextBold(TextFormat? lf, string? str, float x, float y, float width, int color, int anchor) =>
        DrawTextOutlined(lf, str, x, y, width, color, anchor, BoldOffsets);

    public float DrawTextShadow(string? str, float x, float y, float width, int color, int anchor) =>
        DrawTextShadow(null, str, x, y, width, color, anchor);

    public float DrawTextShadow(TextFormat? lf, string? str, float x, float y, float width, int color, int anchor) =>
        DrawTextOutlined(lf, str, x, y, width, color, anchor, ShadowOffsets);

    /// <summary>
    /// Unlike DrawText it does not shrink text that is too wide; the copies and the final text
    /// share one box height, so they line up. Colours are passed as arguments, so the context
    /// colour is never changed.
    /// </summary>
    private float DrawTextOutlined(TextFormat? lf, string? str, float x, float y, float width, int color, int anchor, int[] offsets)
    {
        int b = (anchor & VerticalAnchorBits) == 0 ? anchor | ANCHOR_MIDDLE : anchor;
        if (width < 0)
        {
            x += width;
        }

        TextPrelude state = BeginTextPrelude(lf, ref x, ref y, ref b, anchor);
        try
        {
            width = Math.Abs(width);
            string text = str ?? "null";
            int used = font_.usedSize_;
            if ((anchor & ANCHOR_MIDDLE) != 0)
            {
                // Integer division: a size of 15 moves the box up by 7.
                y -= used / 2;
            }
            else if ((anchor & ANCHOR_BOTTOM) != 0)
            {
                y -= used;
            }

            int q = outlineQuality_;
            // Off while the copies are drawn and on again for the final pass; being static, it is
            // reset in a finally block.
            TextLayout.pictographVisible_ = false;
            try
            {
                for (int ring = 1; ring <= q + 1; ring++)
                {
                    float d = outlineWidth_ * ring / (q + 1);
                    for (int k = 0; k < offsets.Length; k += 2)
                    {
                        TextLayout.Draw(this, text, x + (offsets[k] * d), y + (offsets[k + 1] * d), width, used, color,
                            lineSpacing_, b);
                    }
                }
            }
            finally
            {
                TextLayout.pictographVisible_ = true;
            }

            // The returned width is that of the final pass, without the outline's extra distance.
            return TextLayout.Draw(this, text, x, y, width, used, color_, lineSpacing_, b).Width;
        }
        finally
        {
            EndTextPrelude(state);
        }
    }

    public float TextWidth(string? str, float width) => TextWidth(null, str, width);

    /// <summary>The width of the text, or of its largest size down to 3 points that fits <paramref name="width"/>.</summary>
    public float TextWidth(TextFormat? lf, string? str, float width)
    {
        // Position and anchor are placeholders that the prelude requires; only its effect on the
        // font size matters to the measurement.
        float x = 0;
        float y = 0;
        int anchor = TopLeft;
        TextPrelude state = BeginTextPrelude(lf, ref x, ref y, ref anchor, anchor);
        try
        {
            float w = font_.StringWidthF(str);
            // The sign of the width is ignored, as in the drawing methods. Text that fits returns
            // its fractional width at once, without creating a font copy.
            if (Math.Abs(width) < w)
            {
                var copy = new Font(font_);
                try
                {
                    while (copy.usedSize_ > 3)
                    {
                        // The first round measures the unchanged size again, this time with
                        // StringWidth instead of StringWidthF, so the text may be accepted here
                        // without shrinking.
                        w = copy.StringWidth(str);
                        if (w <= Math.Abs(width))
                        {
                            break;
                        }

                        copy.SetSize(copy.usedSize_ - 1, false);
                    }
                }
                finally
                {
                    copy.Dispose();
                }
            }

            return w;
        }
        finally
        {
            EndTextPrelude(state);
        }
    }
}
