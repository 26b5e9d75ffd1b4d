namespace ContentBuilder;

/// <summary>
/// How well a text reads on a plate: the ratio of the two colours' relative luminances (1 the same, 21 black on
/// white), and a plate darkened or lightened until a given text colour reaches a ratio on it. Colours are the
/// builder's RGBA words.
/// </summary>
public static class Contrast
{
    /// <summary>The least ratio a text must reach on the plate it is drawn on.</summary>
    public const double Least = 3.0;

    /// <summary>The ratio the builder's plates aim at, so that a plate's gradient and its neighbours stay above <see cref="Least"/>.</summary>
    public const double Aim = 4.5;

    /// <summary>The relative luminance of an RGBA colour, its alpha ignored.</summary>
    public static double Luminance(uint rgba)
    {
        static double Channel(uint c)
        {
            double s = c / 255.0;
            return s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        }
        return (0.2126 * Channel((rgba >> 24) & 0xFF)) + (0.7152 * Channel((rgba >> 16) & 0xFF)) + (0.0722 * Channel((rgba >> 8) & 0xFF));
    }

    /// <summary>The contrast ratio of two colours, at least 1.</summary>
    public static double Ratio(uint a, uint b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>
    /// <paramref name="plate"/> moved toward black (for a light text) or white (for a dark one) by the least step
    /// that lets <paramref name="text"/> reach <paramref name="ratio"/> on it; the plate itself when it already does.
    /// </summary>
    public static uint Under(uint plate, uint text, double ratio = Aim)
    {
        uint toward = Luminance(text) > 0.18 ? 0x000000FF : 0xFFFFFFFF;
        for (int step = 0; step <= 40; step++)
        {
            uint c = Picture.Mix(plate, toward, step / 40.0);
            c = (c & 0xFFFFFF00) | (plate & 0xFF);
            if (Ratio(c, text) >= ratio)
            {
                return c;
            }
        }
        return (toward & 0xFFFFFF00) | (plate & 0xFF);
    }
}
