namespace ContentBuilder;

/// <summary>
/// The system screens' own pictures: the shop menu's video button, an orange face with a film mark at its left (a
/// strip of film with its sprocket holes and a play triangle on the frame) and room for the caption the menu writes
/// on its right; and the language button's icon, a globe of blue seas and green land under its meridians and
/// parallels.
/// </summary>
public static class StoryLooks
{
    /// <summary>The video button's size: the caption the menu draws stands in its right 50 × 25 units from (27, 6).</summary>
    public const int VideoWidth = 80;
    public const int VideoHeight = 36;

    /// <summary>The film mark's box on the video button.</summary>
    public const int FilmX = 4;
    public const int FilmY = 7;
    public const int FilmWidth = 21;
    public const int FilmHeight = 22;

    /// <summary>The globe's size (drawn at half size by the language button).</summary>
    public const int GlobeSize = 40;

    public const uint Film = 0x2A2630FF;
    public const uint Sea = 0x2F7FD8FF;
    public const uint Land = 0x4CB050FF;
    private const uint Face = 0xF08C30FF;

    /// <summary>The video button as one frame, its top left on its point.</summary>
    public static SebBuilder VideoButton(PackageBuilder package, ManifestEntry e)
    {
        ArgumentNullException.ThrowIfNull(package);
        ArgumentNullException.ThrowIfNull(e);
        (int w, int h) = e.Width > 0 ? (e.Width, e.Height) : (VideoWidth, VideoHeight);
        var seb = new SebBuilder(Math.Max(1, e.Frames), 1);
        for (int f = 0; f < Math.Max(1, e.Frames); f++)
        {
            seb.Cut(f, 0, package.Place(VideoPicture(w, h)), 0, 0);
        }
        return seb;
    }

    /// <summary>The video button's picture: the face, then the film mark.</summary>
    public static Picture VideoPicture(int w, int h)
    {
        var p = new Picture(w, h);
        p.Box(0, 0, w, h, Picture.Mix(Face, Looks.White, 0.45), Face, Looks.Ink);
        p.Fill(2, 1, w - 4, 1, Picture.Mix(Face, Looks.White, 0.8));
        // The film: a dark strip, a row of sprocket holes along its top and its bottom, a frame between them with
        // the play triangle on it.
        int fy = Math.Min(FilmY, Math.Max(1, (h - FilmHeight) / 2));
        p.Fill(FilmX, fy, FilmWidth, FilmHeight, Film);
        for (int x = FilmX + 2; x + 2 <= FilmX + FilmWidth - 1; x += 4)
        {
            p.Fill(x, fy + 1, 2, 2, Looks.White);
            p.Fill(x, fy + FilmHeight - 3, 2, 2, Looks.White);
        }
        p.Fill(FilmX + 2, fy + 5, FilmWidth - 4, FilmHeight - 10, 0x8FC8F0FF);
        double cx = FilmX + (FilmWidth / 2.0), cy = fy + (FilmHeight / 2.0);
        p.Polygon(Looks.White, (cx - 3, cy - 4), (cx + 4.5, cy), (cx - 3, cy + 4));
        p.Line(cx - 3, cy - 4, cx - 3, cy + 4, 1, Film);
        return p;
    }

    /// <summary>The language icon as one frame, its top left on its point.</summary>
    public static SebBuilder Globe(PackageBuilder package, ManifestEntry e)
    {
        ArgumentNullException.ThrowIfNull(package);
        ArgumentNullException.ThrowIfNull(e);
        int size = e.Width > 0 ? Math.Min(e.Width, e.Height) : GlobeSize;
        var seb = new SebBuilder(Math.Max(1, e.Frames), 1);
        for (int f = 0; f < Math.Max(1, e.Frames); f++)
        {
            seb.Cut(f, 0, package.Place(GlobePicture(size)), 0, 0);
        }
        return seb;
    }

    /// <summary>The globe: the sea, two masses of land, the meridians and parallels in a light line, an outline.</summary>
    public static Picture GlobePicture(int size)
    {
        var p = new Picture(size, size);
        double c = size / 2.0, r = c - 1.5, s = size / 40.0;
        p.Ellipse(c, c, r, r, Sea);
        // Land inside the disc: a large mass to the upper left and a smaller one to the lower right.
        var land = new Picture(size, size);
        land.Polygon(Land, (8 * s, 12 * s), (14 * s, 6 * s), (22 * s, 7 * s), (21 * s, 14 * s), (16 * s, 17 * s), (17 * s, 24 * s), (11 * s, 27 * s), (7 * s, 20 * s));
        land.Polygon(Land, (25 * s, 21 * s), (32 * s, 19 * s), (34 * s, 26 * s), (29 * s, 33 * s), (24 * s, 29 * s));
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                double dx = x + 0.5 - c, dy = y + 0.5 - c;
                if ((dx * dx) + (dy * dy) <= (r - 1) * (r - 1) && land[x, y] != 0)
                {
                    p[x, y] = land[x, y];
                }
            }
        }
        // The grid: the middle meridian and the equator straight, two meridians curving round the sides and two
        // parallels above and below the equator.
        uint grid = Picture.Mix(Sea, Looks.White, 0.65);
        double t = Math.Max(1, s);
        p.Line(c, c - r + 1, c, c + r - 1, t, grid);
        p.Line(c - r + 1, c, c + r - 1, c, t, grid);
        foreach (double band in new[] { -0.5, 0.5 })
        {
            double half = r * Math.Sqrt(1 - (band * band));
            p.Line(c - half + 1, c + (band * r), c + half - 1, c + (band * r), t, grid);
        }
        for (int a = 0; a < 360; a += 3)
        {
            double cos = Math.Cos(a * Math.PI / 180), sin = Math.Sin(a * Math.PI / 180);
            p.Fill((int)(c + (r * 0.5 * cos)), (int)(c + ((r - 1) * sin)), (int)t, (int)t, grid);
        }
        p.Ring(c, c, r - (1.5 * s), r, Picture.Mix(Sea, Looks.Ink, 0.4));
        return p;
    }
}
