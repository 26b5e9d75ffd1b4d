using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using TextFont = DuvizUrurary.Graphics.Font;

namespace DuvizUrurary.Resource;

/// <summary>
/// A text with its own size, colour and style (plain, bold with an outline colour, or shadowed) and an optional
/// maximum width to which its size shrinks, drawn as one piece. The default bits tell a receiver which of size,
/// colour and style the maker left open for it to choose.
/// </summary>
public struct TextContents : IEquatable<TextContents>
{
    private const int OpaqueBlack = unchecked((int)0xFF000000);
    private const int ShadowBlack = 0x40000000;

    /// <summary>The smallest size a text shrinks to for its maximum width.</summary>
    private const int SmallestSize = 3;

    [Flags]
    public enum Flags
    {
        None = 0,
        Bold = 1,
        Shadow = 2,
        SizeDefault = 4,
        ColorDefault = 8,
        StyleDefault = 16,
    }

    public enum Styles
    {
        Plain = 0,
        Bold = 1,
        Shadow = 2,
    }

    private Flags flag_;
    private int fontSize_;
    private int color_;

    public TextContents(string? text)
        : this(text, OpaqueBlack, Styles.Plain, 0, 12) =>
        flag_ |= Flags.SizeDefault | Flags.ColorDefault | Flags.StyleDefault;

    public TextContents(string? text, int color)
        : this(text, color, Styles.Plain, 0, 12) => flag_ |= Flags.SizeDefault | Flags.StyleDefault;

    public TextContents(string? text, int color, int size)
        : this(text, color, Styles.Plain, 0, size) => flag_ |= Flags.StyleDefault;

    public TextContents(string? text, int color, Styles style, int color2)
        : this(text, color, style, color2, 12) => flag_ |= Flags.SizeDefault;

    public TextContents(string? text, int color, Styles style, int color2, int size)
    {
        Text = text;
        flag_ = Flags.None;
        fontSize_ = size;
        color_ = color;
        Color2 = OpaqueBlack;
        WidthMax = 0;
        Style = style;
        if (color2 != 0)
        {
            Color2 = color2;
        }
    }

    /// <summary>A text in the graphics' colour and font size, style open.</summary>
    public TextContents(GraphicsContext g, string? label)
        : this(g, label, Styles.Plain, 0) => flag_ |= Flags.StyleDefault;

    public TextContents(GraphicsContext g, string? label, Styles style)
        : this(g, label, style, 0)
    {
    }

    public TextContents(GraphicsContext g, string? label, Styles style, int color2)
        : this(label, Require(g).GetColor(), style, color2, g.GetFont(null).GetSize())
    {
    }

    private static GraphicsContext Require(GraphicsContext g)
    {
        ArgumentNullException.ThrowIfNull(g);
        return g;
    }

    public static implicit operator TextContents(string? text) => new(text);

    /// <summary>The text; none draws nothing.</summary>
    public string? Text { get; set; }

    /// <summary>Outline colour for bold, shadow colour for shadowed.</summary>
    public int Color2 { get; set; }

    /// <summary>Maximum width; 0 or less for none.</summary>
    public int WidthMax { get; set; }

    public int FontSize
    {
        readonly get => fontSize_;
        set
        {
            fontSize_ = value;
            flag_ &= ~Flags.SizeDefault;
        }
    }

    public int Color
    {
        readonly get => color_;
        set
        {
            color_ = value;
            flag_ &= ~Flags.ColorDefault;
        }
    }

    /// <summary>
    /// Plain clears the outline colour; shadow sets a quarter-opaque black, bold an opaque black; any other value
    /// changes nothing. Every call leaves the style chosen.
    /// </summary>
    public Styles Style
    {
        readonly get => (flag_ & Flags.Bold) != 0 ? Styles.Bold : (flag_ & Flags.Shadow) != 0 ? Styles.Shadow : Styles.Plain;
        set
        {
            switch (value)
            {
                case Styles.Plain:
                    flag_ &= ~(Flags.Bold | Flags.Shadow);
                    Color2 = 0;
                    break;
                case Styles.Shadow:
                    flag_ = (flag_ & ~Flags.Bold) | Flags.Shadow;
                    Color2 = ShadowBlack;
                    break;
                case Styles.Bold:
                    flag_ = (flag_ & ~Flags.Shadow) | Flags.Bold;
                    Color2 = OpaqueBlack;
                    break;
                default:
                    break;
            }

            flag_ &= ~Flags.StyleDefault;
        }
    }

    public bool IsBold
    {
        readonly get => (flag_ & Flags.Bold) != 0;
        set => flag_ = value ? flag_ | Flags.Bold : flag_ & ~Flags.Bold;
    }

    public bool IsShadow
    {
        readonly get => (flag_ & Flags.Shadow) != 0;
        set => flag_ = value ? flag_ | Flags.Shadow : flag_ & ~Flags.Shadow;
    }

    public readonly bool IsSizeDefault => (flag_ & Flags.SizeDefault) != 0;

    public readonly bool IsColorDefault => (flag_ & Flags.ColorDefault) != 0;

    public readonly bool IsStyleDefault => (flag_ & Flags.StyleDefault) != 0;

    /// <summary>
    /// Draws the text at (x, y) by the anchor: shrunk (down to 3 points) to its maximum width, a top-anchored text
    /// moving down half a unit per step so that it stays on its line; the shadow first, then the text.
    /// </summary>
    public readonly void Draw(GraphicsContext g, float x, float y, int anchor)
    {
        ArgumentNullException.ThrowIfNull(g);
        if (Text == null)
        {
            return;
        }

        int size = fontSize_;
        if (WidthMax > 0)
        {
            TextFont copy = g.GetFont(null);
            try
            {
                while (true)
                {
                    copy.SetSize(size, true);
                    if (copy.StringWidth(Text) <= WidthMax || size <= SmallestSize)
                    {
                        break;
                    }

                    size--;
                    if ((anchor & 96) == 0)
                    {
                        y += 0.5f;
                    }
                }
            }
            finally
            {
                copy.Dispose();
            }
        }

        int color = g.GetColor();
        g.PushFont(size);
        try
        {
            if (IsShadow)
            {
                g.SetColor(ShadowBlack);
                g.DrawString(Text, x + 1, y, anchor);
                g.DrawString(Text, x + 1, y + 1, anchor);
                g.DrawString(Text, x, y + 1, anchor);
            }

            g.SetColor(color_);
            if (IsBold)
            {
                g.DrawStringBold(Text, x, y, Color2, anchor);
            }
            else
            {
                g.DrawString(Text, x, y, anchor);
            }
        }
        finally
        {
            g.PopFont();
            g.SetColor(color);
        }
    }

    public override readonly string ToString() => Text ?? "";

    public static bool operator ==(TextContents a, string? b) => string.Equals(a.Text, b, StringComparison.Ordinal);

    public static bool operator !=(TextContents a, string? b) => !(a == b);

    public readonly bool Equals(TextContents other) =>
        flag_ == other.flag_ && fontSize_ == other.fontSize_ && color_ == other.color_ && Text == other.Text
        && Color2 == other.Color2 && WidthMax == other.WidthMax;

    public override readonly bool Equals(object? obj) => obj is TextContents other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(flag_, fontSize_, color_, Text, Color2, WidthMax);
}
