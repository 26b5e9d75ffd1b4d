using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using DuvizUrurary.Graphics;
using LanguageService = DuvizUrurary.Language.Language;

namespace DuvizUrurary.Util;

public static partial class GraphicsFont
{
    /// <summary>A colour of four channels (red, green, blue, alpha) from 0 to 1.</summary>
    public readonly record struct ColorF(float R, float G, float B, float A)
    {
        /// <summary>Opaque black.</summary>
        public static readonly ColorF Black = new(0f, 0f, 0f, 1f);

        /// <summary>The colour of a 32-bit ARGB value: each channel divided by 255.</summary>
        public static ColorF FromArgb(int argb) => new(
            ((argb >> 16) & 0xFF) / 255f,
            ((argb >> 8) & 0xFF) / 255f,
            (argb & 0xFF) / 255f,
            ((argb >> 24) & 0xFF) / 255f);

        /// <summary>"RGBA(r, g, b, a)" with three decimals: the form the description hash is built from.</summary>
        public override string ToString() =>
            string.Create(CultureInfo.InvariantCulture, $"RGBA({R:F3}, {G:F3}, {B:F3}, {A:F3})");
    }

    /// <summary>
    /// One pre-rendered text: its image file name (without extension), the text (translated when described), the
    /// rendering settings, and, once loaded, its image. The description's hash tells whether the stored image is
    /// still the one the description makes.
    /// </summary>
    public sealed class Data : IDisposable
    {
        /// <summary>The image file name, without extension.</summary>
        public string File = "";

        public string Text = "";

        public int FontSize = 12;

        public int WideSize;

        public ColorF[] FontColors = [ColorF.Black];

        /// <summary>The blend steps between the text colours, or null.</summary>
        public int[]? FontColorEasing;

        /// <summary>Outline colours, innermost first.</summary>
        public ColorF[] OutlineColors = [];

        public ColorF ShadowColor;

        internal Image? image_;
        internal string langCode_ = CurrentLanguage();
        internal int hashCode_;

        /// <summary>The defaults: size 12, opaque black text, no outline, no shadow.</summary>
        public Data()
        {
        }

        /// <summary>A description with float colours.</summary>
        public Data(string file, string text, int fontSize, int wideSize, ColorF[]? fontColors, int[]? fontColorEasing, ColorF shadowColor, ColorF[]? outlineColors)
        {
            Init(file, text, fontSize, wideSize, fontColors, fontColorEasing, shadowColor, outlineColors);
        }

        /// <summary>A description with 32-bit ARGB colours; a null array gives no colours.</summary>
        public Data(string file, string text, int fontSize, int wideSize, int[]? fontColors, int[]? fontColorEasing, int shadowColor, int[]? outlineColors)
        {
            Init(file, text, fontSize, wideSize, Colors(fontColors), fontColorEasing, ColorF.FromArgb(shadowColor), Colors(outlineColors));
        }

        /// <summary>
        /// A description with colours as texts "r,g,b[,a]" (0-255) separated by "|", and the easing as numbers separated by ",".
        /// </summary>
        /// <exception cref="FormatException">A colour or number is not a decimal number.</exception>
        public Data(string file, string text, int fontSize, int wideSize, string? fontColors, string? fontColorEasing, string? shadowColor, string? outlineColors)
        {
            Init(file, text, fontSize, wideSize, Colors(fontColors), GetInts(fontColorEasing), GetColor(shadowColor), Colors(outlineColors));
        }

        /// <summary>The image, once loaded.</summary>
        public Image? Image => image_;

        /// <summary>The language code (lower case) the description belongs to.</summary>
        public string LanguageCode => langCode_;

        /// <summary>
        /// Stores the settings: the text translated, the file name cut before its first ".", the current language.
        /// </summary>
        public void Init(string file, string text, int fontSize, int wideSize, ColorF[]? fontColors, int[]? fontColorEasing, ColorF shadowColor, ColorF[]? outlineColors)
        {
            ArgumentNullException.ThrowIfNull(file);
            int dot = file.IndexOf('.', StringComparison.Ordinal);
            File = dot >= 0 ? file[..dot] : file;
            Text = LanguageService.TranslateText(text, true) ?? "";
            FontSize = fontSize;
            WideSize = wideSize;
            FontColors = fontColors ?? [];
            FontColorEasing = fontColorEasing;
            ShadowColor = shadowColor;
            OutlineColors = outlineColors ?? [];
            langCode_ = CurrentLanguage();
        }

        /// <summary>Releases the image.</summary>
        public void Dispose()
        {
            image_?.Dispose();
            image_ = null;
        }

        /// <summary>The hash read from the stored hash file, or else the hash of the description's text form.</summary>
        public override int GetHashCode() => hashCode_ != 0 ? hashCode_ : Hash(DescriptionText());

        /// <summary>The text the description hash is made from.</summary>
        internal string DescriptionText()
        {
            var sb = new StringBuilder();
            sb.Append(File).Append(',').Append(Text).Append(',')
                .Append(FontSize.ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append(WideSize.ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append(ShadowColor.ToString());
            foreach (ColorF c in FontColors)
            {
                sb.Append(',').Append(c.ToString());
            }
            foreach (int e in FontColorEasing ?? [])
            {
                sb.Append(',').Append(e.ToString(CultureInfo.InvariantCulture));
            }
            foreach (ColorF c in OutlineColors)
            {
                sb.Append(',').Append(c.ToString());
            }
            return sb.ToString();
        }

        private static ColorF[] Colors(int[]? argb) => argb == null ? [] : [.. argb.Select(ColorF.FromArgb)];

        private static ColorF[] Colors(string? text) => text == null ? [] : [.. text.Split('|').Select(GetColor)];
    }

    /// <summary>
    /// The 32-bit hash of two lanes over the text's code units taken in pairs (stopping at the end or at a NUL
    /// unit), the same value on every platform and run.
    /// </summary>
    public static int Hash(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int h1 = 5381;
        int h2 = 5381;
        int i = 0;
        unchecked
        {
            while (i < text.Length && text[i] != '\0')
            {
                h1 = (h1 * 33) ^ text[i];
                i++;
                if (i >= text.Length || text[i] == '\0')
                {
                    break;
                }
                h2 = (h2 * 33) ^ text[i];
                i++;
            }
            return h1 + h2 * 1566083941;
        }
    }

    /// <summary>
    /// The colour of "r,g,b" or "r,g,b,a" (decimal 0-255, each trimmed; alpha 255 when absent); all zero for an
    /// empty or absent text.
    /// </summary>
    /// <exception cref="FormatException">A component is not a decimal number, or there are not three or four.</exception>
    public static ColorF GetColor(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return default;
        }
        string[] parts = text.Split(',');
        if (parts.Length is not (3 or 4))
        {
            throw new FormatException("a colour has three or four components: \"" + text + "\"");
        }
        float Channel(int i) => int.Parse(parts[i].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture) / 255f;
        return new ColorF(Channel(0), Channel(1), Channel(2), parts.Length == 4 ? Channel(3) : 1f);
    }

    /// <summary>The numbers of a text separated by "," (each trimmed); null for null, none for an empty text.</summary>
    /// <exception cref="FormatException">A number is not decimal.</exception>
    [return: NotNullIfNotNull(nameof(text))]
    public static int[]? GetInts(string? text)
    {
        if (text == null)
        {
            return null;
        }
        if (text.Trim().Length == 0)
        {
            return [];
        }
        return [.. text.Split(',').Select(p => int.Parse(p.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture))];
    }

    private static string CurrentLanguage() => LanguageService.GetLanguageCode().ToLowerInvariant();
}
