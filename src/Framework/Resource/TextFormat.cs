using System.Globalization;

namespace DuvizUrurary.Resource;

/// <summary>
/// A placement override passed with a text for languages other than Japanese: a font size, x and y adjustments
/// and anchor bits, read from a format string "size,x,y,anchor" whose position parts may begin with an operation
/// (+, -, * or /; none replaces) and are kept in tenths.
/// </summary>
public class TextFormat
{
    private const int HorizontalAnchors = 1 | 2 | 4;
    private const int VerticalAnchors = 16 | 32 | 64;

    /// <summary>The font size to use instead of the current one; −1 for none.</summary>
    public int font_ = -1;

    /// <summary>Operation code and value in tenths of the x adjustment; null for none.</summary>
    public int[]? x_;

    /// <summary>Operation code and value in tenths of the y adjustment; null for none.</summary>
    public int[]? y_;

    /// <summary>Anchor bits that replace the caller's; −1 for none.</summary>
    public int anchor_ = -1;

    private static TextFormat? textFormat_;

    public TextFormat()
    {
    }

    /// <exception cref="FormatException">A part is not a number.</exception>
    public TextFormat(string? format) => Init(format);

    /// <summary>The shared format read again from <paramref name="format"/>: every call returns the same object.</summary>
    public static TextFormat Create(string? format)
    {
        textFormat_ ??= new TextFormat();
        textFormat_.Init(format);
        return textFormat_;
    }

    /// <summary>Every field back to none, then the format string read.</summary>
    /// <exception cref="FormatException">A part is not a number.</exception>
    public void Init(string? format)
    {
        font_ = -1;
        x_ = null;
        y_ = null;
        anchor_ = -1;
        if (format == null)
        {
            return;
        }

        string[] parts = format.Split(',');
        for (int i = 0; i < parts.Length && i < 4; i++)
        {
            string part = parts[i].Trim();
            if (part.Length == 0)
            {
                continue;
            }

            switch (i)
            {
                case 0:
                    font_ = int.Parse(part, NumberStyles.Integer, CultureInfo.InvariantCulture);
                    break;
                case 1:
                    x_ = ReadPair(part);
                    break;
                case 2:
                    y_ = ReadPair(part);
                    break;
                default:
                    anchor_ = int.Parse(part, NumberStyles.Integer, CultureInfo.InvariantCulture);
                    break;
            }
        }
    }

    private static int[] ReadPair(string part)
    {
        int op = part[0] switch
        {
            '+' => 1,
            '-' => 2,
            '*' => 3,
            '/' => 4,
            _ => 0,
        };
        string number = op == 0 ? part : part[1..];
        double value = double.Parse(number, NumberStyles.Float, CultureInfo.InvariantCulture);
        return [op, (int)Math.Truncate(value * 10)];
    }

    public int GetFont() => font_;

    public float GetX(float x) => GetXY(x, x_);

    public float GetY(float y) => GetXY(y, y_);

    /// <summary>The position after an adjustment: replaced, added, subtracted, multiplied or divided by its value.</summary>
    public static float GetXY(float basis, int[]? elem)
    {
        if (elem == null)
        {
            return basis;
        }

        float v = elem[1] / 10f;
        return elem[0] switch
        {
            0 => v,
            1 => basis + v,
            2 => basis - v,
            3 => v * basis,
            _ => basis / v,
        };
    }

    /// <summary>The anchor with the horizontal and vertical parts that the format sets replaced.</summary>
    public int GetAnchor(int anchor)
    {
        if (anchor_ == -1)
        {
            return anchor;
        }

        if ((anchor_ & HorizontalAnchors) != 0)
        {
            anchor &= ~HorizontalAnchors;
        }

        if ((anchor_ & VerticalAnchors) != 0)
        {
            anchor &= ~VerticalAnchors;
        }

        return anchor | anchor_;
    }
}
