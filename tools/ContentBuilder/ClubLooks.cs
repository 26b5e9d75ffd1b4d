namespace ContentBuilder;

/// <summary>
/// The pictures of the fusion show, the learning and the reward banners, each drawn as what it shows: the power-up
/// stage as the floor of a training hall (a wall of boards above straw mats), the banner's ribbon as a red ribbon with
/// forked tails, the new mark as a red "NEW" ribbon, the sparkle as a four-pointed glint that swells and fades, and the
/// hit burst as a spiked star that opens out. The manifest names the picture in its extra column with the look "club".
/// </summary>
public static class ClubLooks
{
    /// <summary>The pictures the look draws, by the manifest's extra column.</summary>
    public static readonly string[] Names = ["stage", "ribbon", "newribbon", "sparkle", "burst"];

    public const int StageWidth = 228;
    public const int StageHeight = 59;

    public static readonly uint Wood = 0xB07A45FF;
    public static readonly uint Mat = 0x9DB36AFF;
    public static readonly uint RibbonRed = 0xD8303AFF;
    public static readonly uint Glint = 0xFFF6B0FF;

    /// <summary>The entry's frames, each one cut on layer 0 at the offset its picture stands by.</summary>
    public static SebBuilder Sheet(PackageBuilder package, ManifestEntry e)
    {
        ArgumentNullException.ThrowIfNull(package);
        ArgumentNullException.ThrowIfNull(e);
        int frames = Math.Max(1, e.Frames);
        var seb = new SebBuilder(frames, 1);
        for (int f = 0; f < frames; f++)
        {
            (Picture p, int x, int y) = Draw(e.Extra, f, frames);
            seb.Cut(f, 0, package.Place(p), x, y);
        }
        return seb;
    }

    /// <summary>Frame <paramref name="frame"/> of the named picture and the offset of its top-left corner from the drawing point.</summary>
    public static (Picture Picture, int X, int Y) Draw(string name, int frame, int frames)
    {
        switch (name)
        {
            case "stage":
                return (Stage(), 0, 0);
            case "ribbon":
            {
                Picture p = Ribbon(64, 16);
                return (p, -p.Width / 2, -p.Height / 2);
            }
            case "newribbon":
                return (NewRibbon(frame), 0, 0);
            case "sparkle":
            {
                Picture p = Sparkle(frame, frames);
                return (p, -p.Width / 2, -p.Height / 2);
            }
            case "burst":
            {
                Picture p = Burst(frame, frames);
                return (p, -p.Width / 2, -p.Height / 2);
            }
            default:
                throw new ContentException(PackageManifest.Source, name, "is not a picture of the club look (" + string.Join(", ", Names) + ")");
        }
    }

    /// <summary>The hall: a wall of vertical boards with a rail, a wooden skirting, then rows of straw mats with dark borders.</summary>
    public static Picture Stage()
    {
        var p = new Picture(StageWidth, StageHeight);
        int wall = 30;
        p.Fill(0, 0, StageWidth, wall, Picture.Mix(Wood, Looks.White, 0.35));
        for (int x = 0; x < StageWidth; x += 12)
        {
            p.Fill(x, 0, 1, wall, Picture.Mix(Wood, Looks.Ink, 0.25));
        }
        p.Fill(0, 8, StageWidth, 2, Picture.Mix(Wood, Looks.Ink, 0.35));
        p.Fill(0, wall - 3, StageWidth, 3, Picture.Mix(Wood, Looks.Ink, 0.45));
        for (int row = 0; row < 2; row++)
        {
            int y = wall + (row * 15);
            int h = Math.Min(15, StageHeight - y);
            for (int x = row * -28; x < StageWidth; x += 56)
            {
                p.Box(Math.Max(0, x), y, Math.Min(56, StageWidth - Math.Max(0, x)), h, Picture.Mix(Mat, Looks.White, 0.25), Mat, 0x3E4A28FF);
            }
        }
        return p;
    }

    /// <summary>A red ribbon across with folded ends and forked tails hanging from them.</summary>
    public static Picture Ribbon(int w, int h)
    {
        var p = new Picture(w, h);
        uint dark = Picture.Mix(RibbonRed, Looks.Ink, 0.35);
        p.Polygon(dark, (0, 4), (10, 4), (10, h), (5, h - 4), (0, h));
        p.Polygon(dark, (w - 10, 4), (w, 4), (w, h), (w - 5, h - 4), (w - 10, h));
        p.Box(6, 0, w - 12, h - 4, Picture.Mix(RibbonRed, Looks.White, 0.35), RibbonRed, dark);
        p.Fill(8, 2, w - 16, 1, Picture.Mix(RibbonRed, Looks.White, 0.6));
        return p;
    }

    /// <summary>"NEW" in white on a red ribbon with a notched tail; the second frame is lit.</summary>
    public static Picture NewRibbon(int frame)
    {
        int w = Picture.TextWidth("NEW") + 10, h = Glyphs.Height + 4;
        var p = new Picture(w, h);
        uint face = frame % 2 == 1 ? Picture.Mix(RibbonRed, Looks.White, 0.25) : RibbonRed;
        p.Polygon(face, (0, 0), (w, 0), (w - 4, h / 2.0), (w, h), (0, h));
        p.Text(3, 2, "NEW", Looks.White);
        p.Outline(Picture.Mix(RibbonRed, Looks.Ink, 0.5));
        return p;
    }

    /// <summary>A four-pointed glint with a soft halo, largest in the middle frame of the loop.</summary>
    public static Picture Sparkle(int frame, int frames)
    {
        const int Size = 17;
        var p = new Picture(Size, Size);
        double t = frames <= 1 ? 1 : 1 - (Math.Abs(frame - ((frames - 1) / 2.0)) / Math.Max(1, (frames - 1) / 2.0));
        double c = Size / 2.0, arm = 3 + (5 * t), waist = 1 + t;
        p.Ellipse(c, c, arm * 0.7, arm * 0.7, (Glint & 0xFFFFFF00) | 0x50);
        p.Polygon(Glint, (c, c - arm), (c + waist, c - waist), (c + arm, c), (c + waist, c + waist), (c, c + arm), (c - waist, c + waist), (c - arm, c),
            (c - waist, c - waist));
        p.Ellipse(c, c, waist, waist, Looks.White);
        return p;
    }

    /// <summary>An eight-spiked star of a hit, opening out and paling frame by frame.</summary>
    public static Picture Burst(int frame, int frames)
    {
        const int Size = 32;
        var p = new Picture(Size, Size);
        double t = frames <= 1 ? 1 : (double)frame / (frames - 1);
        double c = Size / 2.0, outer = 9 + (6 * t), inner = outer * 0.45;
        var points = new (double X, double Y)[16];
        for (int k = 0; k < points.Length; k++)
        {
            double r = k % 2 == 0 ? outer : inner;
            double a = Math.PI * k / 8;
            points[k] = (c + (r * Math.Cos(a)), c + (r * Math.Sin(a)));
        }
        p.Polygon(Picture.Mix(0xFFB020FFu, Looks.White, 0.5 * t), points);
        p.Ellipse(c, c, inner * 0.8, inner * 0.8, Looks.White);
        return p;
    }
}
