using System.Text;
using DuvizUrurary.Graphics;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using LanguageState = DuvizUrurary.Language.Language;
using TextFont = DuvizUrurary.Graphics.Font;

namespace DuvizUrurary.Resource;

/// <summary>The blocks of a layout: runs of text with one set of attributes, pictographs and pad-button glyphs.</summary>
public partial class TextLayout
{
    /// <summary>A run of text with one colour, font, blink and border, or one pictograph, or one pad-button glyph.</summary>
    public sealed class TextBlock
    {
        public TextLayout? parent_;

        /// <summary>A private copy of the working font when the block was made.</summary>
        public TextFont font_;

        public int color_;

        /// <summary>The block's characters; empty for pictographs and glyphs.</summary>
        public string text_ = "";

        /// <summary>Top-left corner relative to the layout's origin.</summary>
        public float x_;

        public float y_;

        /// <summary>Blink period in update steps; 0 for none.</summary>
        public int blink_;

        public int blinkCnt_;

        /// <summary>Advance width.</summary>
        public float width_;

        public bool isButton_;

        public bool isPictograph_;

        /// <summary>The tag's comma-separated, trimmed parts of a pictograph or glyph.</summary>
        public string[]? pictographParam_;

        /// <summary>Index of the block's first character in the laid-out text; −1 while none.</summary>
        public int start_ = -1;

        /// <summary>Characters of the laid-out text the block covers.</summary>
        public int length_;

        public int borderColor_ = -1;

        public bool isBold_;

        // The characters appended while the layout measures; the block's text comes from the laid-out text at the end.
        internal StringBuilder? measured_;

        public TextBlock(TextLayout parent, TextFont font, int color, float x, float y, int blink)
        {
            ArgumentNullException.ThrowIfNull(font);
            parent_ = parent;
            font_ = new TextFont(font);
            font_.Copy(font);
            color_ = color;
            x_ = x;
            y_ = y;
            blink_ = blink;
        }

        /// <summary>Releases the font and the text.</summary>
        public void Dispose()
        {
            font_.Dispose();
            text_ = "";
            measured_ = null;
        }

        /// <summary>
        /// Draws at most <paramref name="len"/> characters of the block with the layout's origin at (x, y); the text
        /// shows only in its visible blink phase and when its line meets the box. Returns the characters used.
        /// </summary>
        public int Draw(GraphicsContext g, float x, float y, float boxY, float boxH, int len)
        {
            ArgumentNullException.ThrowIfNull(g);
            float a = x_;
            float b = y_;
            bool pushed = false;
            if (g.CheckLocalMatrix())
            {
                g.PushMatrix(Matrix.TranslateTemporary(x_, y_));
                pushed = true;
                a = 0;
                b = 0;
            }

            bool chanakya = LanguageState.UnicodeToChanakyaEnable;
            LanguageState.UnicodeToChanakyaEnable = false;
            try
            {
                if (isPictograph_)
                {
                    if (len == 0)
                    {
                        return 0;
                    }

                    DrawPictograph(g, x, y, a, b, boxY, boxH);
                    return 1;
                }

                if (isButton_)
                {
                    if (buttonVisible_)
                    {
                        DrawButton(g, a + x, b + y);
                    }

                    return 1;
                }

                int used = Math.Min(len, text_.Length);
                if (len > 0 && (blink_ < 1 || blinkCnt_ < blink_)
                    && (boxH == -1 || (y_ + y <= boxY + boxH && y_ + y + font_.usedSize_ >= boxY)))
                {
                    g.SetColor(color_);
                    string shown = len >= text_.Length ? text_ : text_[..len];
                    if (isBold_ && (uint)color_ >> 24 == 255)
                    {
                        DrawStringBold(g, font_, shown, a + x, b + y, borderColor_);
                    }
                    else
                    {
                        font_.Draw(g, shown, a + x, b + y);
                    }
                }

                return used;
            }
            finally
            {
                LanguageState.UnicodeToChanakyaEnable = chanakya;
                if (pushed)
                {
                    g.PopMatrix();
                }
            }
        }

        // The stock pad-button glyph, drawn at a quarter of its picture for a 12-high font and scaled with the font,
        // centred in the block's box; it does not count as the glyph the current form shows.
        private void DrawButton(GraphicsContext g, float x, float y)
        {
            int button = pictographParam_ is { Length: > 0 } p ? ReadDecimal(p[0]) : 0;
            int layer = pictographParam_ is { Length: > 1 } q ? ReadDecimal(q[1]) : 0;
            float s = font_.usedSize_;
            float k = 0.25f * s / 12f;
            GlyphMatrix.SetScale(k, k);
            GlyphMatrix.PostTranslate((int)x + (s * 0.5f) + 1, (int)y + (s * 0.5f));
            bool autoCancel = Duvizuru.AutoCancelJoystick;
            Duvizuru.AutoCancelJoystick = false;
            g.PushMatrix(GlyphMatrix);
            try
            {
                Duvizuru.DrawButtons(g, 0, 0, button, layer, true, true);
            }
            finally
            {
                g.PopMatrix();
                Duvizuru.AutoCancelJoystick = autoCancel;
            }
        }

        private static readonly Matrix GlyphMatrix = new();

        /// <summary>Bordered text in <paramref name="font"/>, outlined in <paramref name="color"/>.</summary>
        public static void DrawStringBold(GraphicsContext g, TextFont font, string text, float x, float y, int color)
        {
            ArgumentNullException.ThrowIfNull(g);
            ArgumentNullException.ThrowIfNull(font);
            g.PushFont(font);
            try
            {
                g.DrawStringBold(text, x, y, color);
            }
            finally
            {
                g.PopFont();
            }
        }

        /// <summary>
        /// The width of the first <paramref name="len"/> characters in <paramref name="width"/>; returns the
        /// characters used (1 for a pictograph or glyph).
        /// </summary>
        public int StringWidth(int len, out float width)
        {
            width = 0;
            bool chanakya = LanguageState.UnicodeToChanakyaEnable;
            LanguageState.UnicodeToChanakyaEnable = false;
            try
            {
                if (isPictograph_)
                {
                    if (len == 0)
                    {
                        return 0;
                    }

                    width = PictographSourceWidth(this);
                    return 1;
                }

                if (isButton_)
                {
                    width = 12;
                    return 1;
                }

                int used = Math.Min(len, text_.Length);
                if (len > 0)
                {
                    width = font_.StringWidthF(len >= text_.Length ? text_ : text_[..len]);
                }

                return used;
            }
            finally
            {
                LanguageState.UnicodeToChanakyaEnable = chanakya;
            }
        }

        private void DrawPictograph(GraphicsContext g, float x, float y, float a, float b, float boxY, float boxH)
        {
            if (parent_ != null)
            {
                TextLayout.DrawPictograph(parent_, this, g, x, y, a, b, boxY, boxH);
            }
        }
    }
}
