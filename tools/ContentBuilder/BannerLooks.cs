using System.Globalization;

namespace ContentBuilder;

/// <summary>
/// The battle's word banners: the start, clear and lose words, one big outlined letter per line, so that the battle
/// screens can slide, fade and scale each letter on its own. The manifest's parameter is the word and, after "@",
/// where across the field the screen stands the sheet's point; the letters are placed so that the word stands
/// centred on the field's width, its middle on the point's height.
/// </summary>
public static class BannerLooks
{
    /// <summary>The width of the field the banners are centred on.</summary>
    public const int FieldWidth = 240;

    /// <summary>The glyph cells' size in pixels.</summary>
    public const int Scale = 4;

    /// <summary>The dark edge round every letter.</summary>
    public const int Edge = 2;

    /// <summary>The space between two letters' edges.</summary>
    public const int Gap = 2;

    /// <summary>The letters' faces by word kind: the top and bottom of the fill's gradient.</summary>
    public static readonly (string Word, uint Top, uint Bottom)[] Faces =
    [
        ("LOSE", 0xD0A8F0FF, 0x5020A0FF),
        ("CLEAR", 0xFFF4A0FF, 0xF09818FF),
        ("START", 0xFFE8D0FF, 0xE04830FF),
    ];

    /// <summary>The face of a word the table does not name.</summary>
    public const uint OtherTop = 0xFFFFFFFF, OtherBottom = 0xC0C0C0FF;

    /// <summary>The looks this file draws, by their manifest names.</summary>
    public static bool Draws(string look) => look == "banner";

    /// <summary>The banner sheet: frame 0, one layer per letter in reading order (spaces take no layer).</summary>
    public static SebBuilder Sheet(PackageBuilder package, ManifestEntry e)
    {
        ArgumentNullException.ThrowIfNull(package);
        ArgumentNullException.ThrowIfNull(e);
        (string word, int origin) = Parse(e);
        (uint top, uint bottom) = FaceOf(word);
        int box = (Glyphs.Width * Scale) + (2 * Edge), advance = box + Gap;
        int width = ((word.Length - 1) * advance) + box;
        if (width > FieldWidth)
        {
            throw new ContentException(e.Where, e.Package + " " + e.Index.ToString(CultureInfo.InvariantCulture),
                string.Create(CultureInfo.InvariantCulture, $"the banner's word \"{word}\" is {width} wide, wider than the field's {FieldWidth}"));
        }
        int left = ((FieldWidth - width) / 2) - origin;
        string letters = word.Replace(" ", "", StringComparison.Ordinal);
        var seb = new SebBuilder(1, Math.Max(Math.Max(1, e.Layers), letters.Length));
        for (int i = 0, layer = 0; i < word.Length; i++)
        {
            if (word[i] == ' ')
            {
                continue;
            }
            Picture p = Letter(word[i], top, bottom);
            seb.Cut(0, layer++, package.Place(p), left + (i * advance), -p.Height / 2);
        }
        return seb;
    }

    /// <summary>One letter: the glyph at <see cref="Scale"/>, filled top to bottom, a light band across its upper half, a dark edge and a shadow.</summary>
    public static Picture Letter(char c, uint top, uint bottom)
    {
        int w = (Glyphs.Width * Scale) + (2 * Edge) + 1, h = (Glyphs.Height * Scale) + (2 * Edge) + 1;
        var ink = new Picture(w, h);
        ink.Text(Edge, Edge, c.ToString(), Looks.White, Scale);
        var p = new Picture(w, h);
        // The shadow one pixel down and right, then the edge, then the face.
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                if (Near(ink, x - 1, y - 1, Edge))
                {
                    p[x, y] = 0x00000080;
                }
            }
        }
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                if (Near(ink, x, y, Edge))
                {
                    p[x, y] = Looks.Ink;
                }
            }
        }
        int faceTop = Edge, faceHeight = Glyphs.Height * Scale;
        for (int y = 0; y < h; y++)
        {
            double t = Math.Clamp((double)(y - faceTop) / (faceHeight - 1), 0, 1);
            uint face = Picture.Mix(top, bottom, t);
            if (y - faceTop < Scale * 2)
            {
                face = Picture.Mix(face, Looks.White, 0.45);
            }
            for (int x = 0; x < w; x++)
            {
                if ((ink[x, y] & 0xFF) != 0)
                {
                    p[x, y] = face;
                }
            }
        }
        return p;
    }

    /// <summary>The face of <paramref name="word"/>.</summary>
    public static (uint Top, uint Bottom) FaceOf(string word)
    {
        foreach ((string w, uint top, uint bottom) in Faces)
        {
            if (w == word)
            {
                return (top, bottom);
            }
        }
        return (OtherTop, OtherBottom);
    }

    // Whether an inked pixel lies within the distance (a square round the point).
    private static bool Near(Picture ink, int x, int y, int d)
    {
        for (int j = y - d; j <= y + d; j++)
        {
            for (int i = x - d; i <= x + d; i++)
            {
                if (i >= 0 && j >= 0 && i < ink.Width && j < ink.Height && (ink[i, j] & 0xFF) != 0)
                {
                    return true;
                }
            }
        }
        return false;
    }

    private static (string Word, int Origin) Parse(ManifestEntry e)
    {
        string[] parts = e.Extra.Split('@');
        string name = e.Package + " " + e.Index.ToString(CultureInfo.InvariantCulture);
        if (parts.Length != 2 || parts[0].Length == 0 || !int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int origin))
        {
            throw new ContentException(e.Where, name, $"a banner's parameter is its word and \"@\" the point's x on the field, not \"{e.Extra}\"");
        }
        return (parts[0], origin);
    }
}
