/*
 * Lays the layout's text out into positioned blocks that share one font, colour and border each.
 * _makeTextBlocks sets up the fonts and switches, converts the text, runs a Pass over it and then
 * cuts each block's string out of the converted text. Pass.Run reads the text once from left to
 * right: tags change the pass's state through ApplyTag, while characters, pictographs and buttons
 * go to Place, which breaks lines and grows blocks. Blocks get their x and y only when FinishLine
 * closes their line, and the vertical shift Dy is known only after the last line.
 */
using System.Text;
using DuvizUrurary.Util;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using LanguageState = DuvizUrurary.Language.Language;
using TextFont = DuvizUrurary.Graphics.Font;

namespace DuvizUrurary.Resource;

/// <summary>
/// The block-building pass: the text cut into blocks at every tag, measured per character, broken into lines at the
/// box width, aligned and padded to pages. The process-wide switches it changes are put back however it ends.
/// </summary>
public partial class TextLayout
{
    /// <summary>
    /// Tag openings that add no width to a word when LookAhead measures it. The entry "&lt;/"
    /// covers the closing tags by prefix.
    /// </summary>
    private static readonly string[] WordNeutralTags = ["<co=", "<si=", "<st=", "<po=", "<bl=", "<bo=", "<ff>", "</", "<br>"];

    /// <summary>Builds <see cref="textBlocks_"/> from <see cref="text_"/> with the layout font at its current size.</summary>
    public void _makeTextBlocks()
    {
        overArea_ = false;
        if (text_.Length == 0)
        {
            DisposeBlocks();
            return;
        }

        using Profiler.Controller sample = Profiler.BeginSample("makeTextBlocks");
        GraphicsContext.PushAutoTextLayout(false);
        TextFont.LT_DISABLE_TEXTLAYOUT = true;
        bool pushedEnable = false;
        bool pushedLocalized = false;
        TextFont? ownFont = null;
        try
        {
            bool japaneseStyle = LanguageState.IsJapaneseStyleTextLayout();
            // Breaking at words needs a space to break at. Without one, or in the Japanese style,
            // lines break between characters as soon as the box is full.
            bool wrap = !japaneseStyle && multiLine_ && text_.Contains(' ', StringComparison.Ordinal);
            if (!localizeFontEnable_)
            {
                TextFont.PushLocalizeSetting(false);
                pushedEnable = true;
            }

            // The layout font is swapped for a resized copy for the length of this call. ownFont
            // keeps the real one, and the finally block disposes the copy and puts it back.
            if (font_.IsNeedLocalizeScale())
            {
                ownFont = font_;
                var localized = new TextFont(font_);
                localized.Copy(font_);
                localized.SetSize(font_.GetLocalizeScale(), true);
                font_ = localized;
                TextFont.PushLocalizeSetting(false);
                pushedLocalized = true;
            }

            // Taken only while no size is recorded, so later calls keep the first value. It comes
            // after the font swap and therefore reads the localised size.
            if (requestFontSize_ == -1)
            {
                requestFontSize_ = font_.usedSize_;
            }

            // Translation and conversion come before measuring because start_ and length_ of each
            // block are indexes into this string, not into text_. Every "<br>" becomes a newline
            // here, so the pass has one kind of forced break to handle.
            string laid = (LanguageState.UnicodeToChanakya(LanguageState.TranslateText(text_, true)) ?? "")
                .Replace("<br>", "\n", StringComparison.Ordinal);
            LanguageState.UnicodeToChanakyaEnable = false;
            var pass = new Pass(this, laid, wrap, japaneseStyle);
            pass.Run();
            // The old blocks go only once the pass has finished; if Run throws, textBlocks_ still
            // holds the earlier ones.
            DisposeBlocks();
            textBlocks_ = [.. pass.Blocks];
            foreach (TextBlock block in textBlocks_)
            {
                block.y_ += pass.Dy;
                // A start_ of -1 marks a block that took no character, such as a pictograph, a
                // button or the empty block opened after one, and gives an empty string. The
                // string is cut from the converted text, so it includes combining characters that
                // measured_ leaves out.
                block.text_ = block.start_ >= 0 ? laid.Substring(block.start_, Math.Min(block.length_, laid.Length - block.start_)) : "";
                block.measured_ = null;
            }
        }
        finally
        {
            TextFont.LT_DISABLE_TEXTLAYOUT = false;
            if (ownFont != null)
            {
                font_.Dispose();
                font_ = ownFont;
            }

            if (pushedLocalized)
            {
                TextFont.PopLocalizeSetting();
            }

            if (pushedEnable)
            {
                TextFont.PopLocalizeSetting();
            }

            GraphicsContext.PopAutoTextLayout();
            LanguageState.UnicodeToChanakyaEnable = true;
            // Overflow is checked against the final positions, after font_ is back. It is skipped
            // for an unlimited width (-1) and for automatic scaling; the height counts only when
            // it is limited too.
            if (width_ != -1 && !autoScale_)
            {
                foreach (TextBlock block in textBlocks_)
                {
                    if (block.x_ + block.width_ > width_ || (height_ != -1 && block.y_ + block.font_.usedSize_ > height_))
                    {
                        overArea_ = true;
                        break;
                    }
                }
            }
        }
    }

    /// <summary>The state of one block-building pass.</summary>
    private sealed class Pass
    {
        private readonly TextLayout owner_;
        private readonly string text_;
        private readonly bool japaneseStyle_;
        /// <summary>
        /// Only neighbouring characters with codes above this value are tested for combining, which
        /// spares other text the extra measuring.
        /// </summary>
        private readonly int combineThreshold_;
        /// <summary>
        /// The pass's own copy of the layout font. Size and style tags change this one, while
        /// owner_.font_ keeps the values that the closing tags return to.
        /// </summary>
        private readonly TextFont work_;
        private readonly List<TextBlock> blocks_ = [];
        /// <summary>
        /// Widths of single characters in work_ as it is now. The key holds no size or style, so
        /// every tag that changes either must clear this first.
        /// </summary>
        private readonly Dictionary<char, float> charWidths_ = [];
        private bool wrap_;
        private TextBlock? current_;
        /// <summary>
        /// Index in blocks_ of the first block on the open line; FinishLine positions the blocks
        /// from here to the end of the list.
        /// </summary>
        private int lineFirst_;
        private float x_;
        private float y_;
        private int lineHeight_;
        private bool wordStart_ = true;
        private bool pagePending_;
        private bool bordered_;
        private int blink_;
        private int borderColor_ = -1;
        /// <summary>
        /// Asks Place to open a block before the next visible thing. It is set at every tag and
        /// line break, and the block is made late so that a run of tags leaves no empty blocks
        /// behind.
        /// </summary>
        private bool newBlock_ = true;
        private int color_;
        private int hAlign_;
        private int vAlign_;

        public Pass(TextLayout owner, string text, bool wrap, bool japaneseStyle)
        {
            owner_ = owner;
            text_ = text;
            wrap_ = wrap;
            japaneseStyle_ = japaneseStyle;
            combineThreshold_ = LanguageState.GetLanguageCode().StartsWith("hi", StringComparison.OrdinalIgnoreCase) ? 128 : 255;
            work_ = new TextFont(owner.font_);
            work_.Copy(owner.font_);
            work_.AdjustFontSize(owner.scaleRatio_);
            color_ = owner.color_;
            // The anchor's bits split into a horizontal part (1, 2, 4) and a vertical part (16,
            // 32, 64), which position tags can then replace separately.
            hAlign_ = owner.anchor_ & 7;
            vAlign_ = owner.anchor_ & 112;
            lineHeight_ = owner.font_.usedSize_;
            owner.textWidth_ = 0;
        }

        public List<TextBlock> Blocks => blocks_;

        /// <summary>The vertical alignment's shift of every block.</summary>
        public float Dy { get; private set; }

        public void Run()
        {
            int i = 0;
            while (i < text_.Length)
            {
                char c = text_[i];
                int p = i;
                bool item = false;
                bool button = false;
                float itemWidth = 0;
                string[]? parts = null;
                if (c == '<')
                {
                    int kind = MatchTag(text_, i, out int close);
                    if (kind == -2)
                    {
                        // Dropped, it must not come back with the block's text.
                        newBlock_ = true;
                        i++;
                        continue;
                    }

                    if (kind >= 0)
                    {
                        string argument = TagArgument(text_, i, close);
                        newBlock_ = true;
                        if (kind == TAG_PICTOGRAPH || kind == TAG_BUTTON)
                        {
                            item = true;
                            button = kind == TAG_BUTTON;
                            parts = ReadParts(argument);
                            itemWidth = button ? work_.usedSize_ + 2 : PictographWidth(parts, work_.usedSize_);
                            // Pointing p at the closing '>' makes Place return the index just
                            // after the tag.
                            p = close;
                        }
                        else
                        {
                            ApplyTag(kind, argument);
                            i = close + 1;
                            continue;
                        }
                    }
                }

                i = Place(c, p, item, button, itemWidth, parts);
            }

            // The last line has no break to close it, so it is closed here. After a trailing
            // newline no block is open and y_ already stands below the last line.
            if (blocks_.Count > lineFirst_)
            {
                FinishLine();
                y_ += lineHeight_;
            }

            float total = y_;
            float h = owner_.height_;
            float dy = 0;
            // With height 100 and a total of 40, middle shifts by 30 and bottom by 60. With no
            // height (-1) the shifts are -20 and -40, which put the text's middle or bottom at y
            // 0.
            if (vAlign_ == AnchorMiddle)
            {
                dy = h != -1 ? (h - total) * 0.5f : -total * 0.5f;
            }
            else if (vAlign_ == AnchorBottom)
            {
                dy = h != -1 ? h - total : -total;
            }

            // Text taller than its box starts at the top edge instead of above it.
            if (h != -1 && dy < 0)
            {
                dy = 0;
            }

            Dy = dy;
        }

        private void ApplyTag(int kind, string argument)
        {
            TextFont font = owner_.font_;
            switch (kind)
            {
                case TAG_COLOR:
                    color_ = ReadColor(argument);
                    break;
                case TAG_COLOR_END:
                    color_ = owner_.color_;
                    break;
                case TAG_SIZE:
                    charWidths_.Clear();
                    int size = ReadDecimal(argument);
                    if (size < 0)
                    {
                        work_.SetSize(font.size_, font.usePreset_);
                    }
                    else
                    {
                        work_.SetSize(size, true);
                    }

                    // A line is as high as the largest size set on it. The height only grows until
                    // the next line break resets it to the current size.
                    lineHeight_ = Math.Max(lineHeight_, work_.usedSize_);
                    break;
                case TAG_SIZE_END:
                    charWidths_.Clear();
                    work_.SetSize(font.size_, font.usePreset_);
                    lineHeight_ = Math.Max(lineHeight_, work_.usedSize_);
                    break;
                case TAG_STYLE:
                    charWidths_.Clear();
                    int style = ReadDecimal(argument);
                    work_.SetStyle(style is >= 0 and <= 2 ? style : TextFont.STYLE_PLAIN);
                    break;
                case TAG_STYLE_END:
                    charWidths_.Clear();
                    work_.SetStyle(font.style_);
                    break;
                case TAG_BLINK:
                    blink_ = Math.Max(0, ReadDecimal(argument));
                    break;
                case TAG_BLINK_END:
                    blink_ = 0;
                    break;
                case TAG_POSITION:
                    // The letters may stand anywhere in the argument; r wins over c and c over l,
                    // and with none of them the alignment stays. FinishLine reads it when the line
                    // closes, so blocks already on the open line move too.
                    hAlign_ = argument.Contains('r', StringComparison.Ordinal) ? AnchorRight
                        : argument.Contains('c', StringComparison.Ordinal) ? AnchorCenter
                        : argument.Contains('l', StringComparison.Ordinal) ? AnchorLeft : hAlign_;
                    // Dy is worked out once at the end, so the last vertical alignment set applies
                    // to all blocks of the pass.
                    vAlign_ = argument.Contains('b', StringComparison.Ordinal) ? AnchorBottom
                        : argument.Contains('m', StringComparison.Ordinal) ? AnchorMiddle
                        : argument.Contains('t', StringComparison.Ordinal) ? AnchorTop : vAlign_;
                    y_ = 0;
                    break;
                case TAG_BORDER:
                    borderColor_ = ReadColor(argument);
                    bordered_ = true;
                    break;
                case TAG_BORDER_END:
                    bordered_ = false;
                    break;
                default:
                    // Remaining tag kinds ask for a new page. It takes effect at the next line
                    // break, where Place calls FillPage.
                    pagePending_ = true;
                    break;
            }
        }

        /// <summary>Places the character or item at <paramref name="p"/>; returns the index to go on from.</summary>
        private int Place(char c, int p, bool item, bool button, float itemWidth, string[]? parts)
        {
            // Combining characters add no width to the one before them and stay with it.
            bool combine = false;
            int extra = 0;
            // A character combines when adding it leaves the measured width unchanged: if the one
            // before measures 12 and the pair also 12, it takes no room. A second such character
            // after it is taken in the same step through extra.
            if (!item && p >= 1 && text_[p - 1] > combineThreshold_ && c > combineThreshold_)
            {
                float before = Width(text_.Substring(p - 1, 1));
                if (Width(text_.Substring(p - 1, 2)) == before)
                {
                    combine = true;
                    if (p + 1 < text_.Length && text_[p + 1] > combineThreshold_ && Width(text_.Substring(p - 1, 3)) == before)
                    {
                        extra = 1;
                    }
                }
            }

            float w;
            if (item)
            {
                w = itemWidth;
            }
            else if (combine || c == '\n' || c == '\r')
            {
                w = 0;
            }
            else
            {
                w = Advance(c, newBlock_ ? null : current_);
            }

            float boxW = owner_.width_;
            bool brk = c == '\n';
            // The test x_ > 0 lets a character wider than the box stand on a line by itself
            // instead of causing a break before it on an empty line.
            if (!brk && boxW != -1 && !combine && x_ + w > boxW && x_ > 0 && owner_.multiLine_)
            {
                // An ideographic comma or full stop that would pass the edge gets no width, so it
                // neither starts a new line nor is added to a block in this step.
                if (owner_.format_ && (c == '\u3001' || c == '\u3002'))
                {
                    w = 0;
                }
                else
                {
                    brk = true;
                }
            }

            if (wrap_ && wordStart_ && c != ' ')
            {
                bool before = brk;
                LookAhead(p, item, itemWidth, ref brk);
                if (brk && !before && !japaneseStyle_)
                {
                    TrimLineEnd();
                }
            }

            // A space that falls on the break is swallowed, so the next line starts with the word
            // after it.
            if (brk && c == ' ' && !japaneseStyle_)
            {
                w = 0;
            }

            if (brk)
            {
                // The order matters: FinishLine needs the old y_, x_ and lineHeight_, and FillPage
                // works from the old line's y_ and leaves it one step short for the advance below.
                FinishLine();
                if (pagePending_ && !owner_.autoScale_)
                {
                    FillPage();
                }

                y_ += owner_.lineSpace_ + lineHeight_;
                x_ = 0;
                lineFirst_ = blocks_.Count;
                pagePending_ = false;
                lineHeight_ = work_.usedSize_;
                newBlock_ = true;
            }

            if (newBlock_ && (item || w > 0 || combine))
            {
                AddBlock();
                newBlock_ = false;
            }

            if (item)
            {
                TextBlock block = current_!;
                block.isPictograph_ = !button;
                block.isButton_ = button;
                block.isBold_ = false;
                block.pictographParam_ = parts;
                block.width_ = w;
                x_ += w;
                owner_.textWidth_ = Math.Max(owner_.textWidth_, x_);
                // A fresh block follows the item at once, so that later characters don't land in
                // the item's block. It stays empty if none come.
                AddBlock();
            }
            else if (w > 0 || combine)
            {
                TextBlock block = current_!;
                if (!combine)
                {
                    // Measured again because a break or a tag may have opened a new block since w
                    // was first found; the first character of a block is measured alone.
                    w = Advance(c, block);
                }

                if (block.start_ == -1)
                {
                    block.start_ = p;
                }

                // Counted from the block's start in the text: with start_ 4, p 6 and one extra
                // character the length is 4.
                block.length_ = p - block.start_ + 1 + extra;
                if (!combine)
                {
                    (block.measured_ ??= new StringBuilder()).Append(c);
                }

                x_ += w;
                block.width_ += w;
                owner_.textWidth_ = Math.Max(owner_.textWidth_, x_);
            }

            if ((c == ' ' && !japaneseStyle_) || c == '\n')
            {
                wordStart_ = true;
            }

            return p + 1 + extra;
        }

        // The word starting at c: when it would pass the box's edge, the line breaks before it; a word that cannot
        // stand on a line of its own (nothing visible before it) turns wrapping off for the rest of the text.
        private void LookAhead(int p, bool item, float itemWidth, ref bool brk)
        {
            // An item counts as the beginning of the word that follows it without a space; its
            // width is added separately, so the scan starts after its tag.
            int s = item ? p + 1 : p;
            int e = s;
            while (e < text_.Length && text_[e] != ' ' && text_[e] != '\n')
            {
                e++;
            }

            wordStart_ = false;
            if (e == s)
            {
                return;
            }

            // The word's width is a sum of single characters in the current font. Size and style
            // tags inside the word are skipped, not applied.
            float ww = item ? itemWidth : 0;
            for (int k = s; k < e; k++)
            {
                char ch = text_[k];
                if (ch == '<')
                {
                    int kind = MatchTag(text_, k, out int close);
                    if (kind == TAG_PICTOGRAPH || kind == TAG_BUTTON)
                    {
                        string[] parts = ReadParts(TagArgument(text_, k, close));
                        ww += kind == TAG_BUTTON ? work_.usedSize_ + 2 : PictographWidth(parts, work_.usedSize_);
                    }
                    else if (!StartsWithAny(k))
                    {
                        ww += CharWidth('<');
                    }

                    int gt = text_.IndexOf('>', k);
                    if (gt >= 0)
                    {
                        k = gt;
                    }

                    continue;
                }

                ww += CharWidth(ch);
            }

            // With a box of 100 and x_ at 70, a word of 40 reaches 110 and must move to the next
            // line, while one of 30 still fits.
            float boxW = owner_.width_;
            if (boxW == -1 || x_ + ww <= boxW)
            {
                return;
            }

            if (s < 1)
            {
                wrap_ = false;
                return;
            }

            if (!VisibleBefore(s))
            {
                // From here on Place breaks between characters when the box is full.
                wrap_ = false;
            }
            else if (x_ > 0)
            {
                brk = true;
            }
        }

        // A line broken before a word ends without the spaces that stood before it.
        private void TrimLineEnd()
        {
            // Only the block being filled is trimmed, and it must happen before FinishLine, which
            // aligns the line by x_ and the block widths. If "ab " measures 27 and "ab" 22, x_
            // drops by 5 and the length by 1.
            if (current_?.measured_ is not { Length: > 0 } sb || sb[^1] != ' ')
            {
                return;
            }

            int spaces = 0;
            while (spaces < sb.Length && sb[sb.Length - 1 - spaces] == ' ')
            {
                spaces++;
            }

            sb.Length -= spaces;
            float trimmed = sb.Length == 0 ? 0 : Width(sb.ToString());
            x_ -= current_.width_ - trimmed;
            current_.width_ = trimmed;
            current_.length_ = Math.Max(0, current_.length_ - spaces);
        }

        private bool StartsWithAny(int k)
        {
            foreach (string tag in WordNeutralTags)
            {
                if (string.CompareOrdinal(text_, k, tag, 0, tag.Length) == 0)
                {
                    return true;
                }
            }

            return false;
        }

        /// <summary>
        /// Tells whether anything but white space and tags stands before s. Pictographs and buttons
        /// are tags here and don't count, and an unclosed '&lt;' ends the search with false.
        /// </summary>
        private bool VisibleBefore(int s)
        {
            for (int k = 0; k < s; k++)
            {
                char ch = text_[k];
                if (char.IsWhiteSpace(ch))
                {
                    continue;
                }

                if (ch == '<')
                {
                    int gt = text_.IndexOf('>', k);
                    if (gt < 0)
                    {
                        return false;
                    }

                    k = gt;
                    continue;
                }

                return true;
            }

            return false;
        }

        private void AddBlock()
        {
            // A block takes colour, font, blink and border as they are at this moment, which is
            // why a change of any of them needs a new block.
            var block = new TextBlock(owner_, work_, color_, 0, 0, blink_)
            {
                borderColor_ = borderColor_,
                isBold_ = bordered_,
            };
            blocks_.Add(block);
            current_ = block;
        }

        private void FinishLine()
        {
            float boxW = owner_.width_;
            // With a box of 100 and a line of 40, right starts at 60 and centre at 30. Without a
            // width the line is placed around x 0: right ends there and centre straddles it.
            float start = hAlign_ == AnchorRight ? (boxW == -1 ? 0 : boxW) - x_
                : hAlign_ == AnchorCenter ? (boxW == -1 ? -x_ * 0.5f : (boxW * 0.5f) - (x_ * 0.5f))
                : 0;
            for (int k = lineFirst_; k < blocks_.Count; k++)
            {
                TextBlock block = blocks_[k];
                block.x_ = start;
                start += block.width_;
                // Smaller text is centred on the line's height: size 12 on a line of 20 moves down
                // by 4.
                block.y_ = y_ + ((lineHeight_ - block.font_.usedSize_) / 2);
            }
        }

        // Lines up to the next page: a page holds as many lines as fit the box; with less than one nothing is filled.
        private void FillPage()
        {
            float step = owner_.lineSpace_ + lineHeight_;
            if (step <= 0)
            {
                return;
            }

            int n = (int)((owner_.height_ + owner_.lineSpace_) / step);
            if (n <= 0)
            {
                return;
            }

            // The 0.1 keeps a quotient just under a whole number from losing a line. With step 12,
            // five lines a page and y_ at 24, y_ climbs to 60, the sixth line's place; taking one
            // step off leaves 48, and Place adds it again.
            while ((int)((y_ / step) + 0.1f) % n != 0)
            {
                y_ += step;
            }

            y_ -= step;
        }

        private float Advance(char c, TextBlock? block)
        {
            if (block?.measured_ is not { Length: > 0 } sb)
            {
                return CharWidth(c);
            }

            string before = sb.ToString();
            // The character's width in its context, so kerning counts: if "A" measures 10 and "AV"
            // 18, V adds 8. This keeps block.width_ equal to the measured width of the whole
            // string.
            return Width(before + c) - block.width_;
        }

        private float CharWidth(char c)
        {
            if (!charWidths_.TryGetValue(c, out float w))
            {
                w = work_.StringWidthF(c.ToString());
                charWidths_[c] = w;
            }

            return w;
        }

        private float Width(string s) => work_.StringWidthF(s);
    }
}
