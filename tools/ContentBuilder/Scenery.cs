namespace ContentBuilder;

/// <summary>
/// The large pictures: stage and home backgrounds (sky, hills and ground, varied by index and seed), the school's
/// floor layouts with their plot markers, the rooms, and the event picture sets.
/// </summary>
public static class Scenery
{
    /// <summary>Room slots per floor of the school building, the plots of two cells among them.</summary>
    public static readonly int[] FloorSlots = [12, 13, 12];

    private static readonly HashSet<(int Floor, int Slot)> DoublePlots = [(1, 1), (2, 8), (2, 9), (2, 10), (2, 11)];

    /// <summary>The width of one plot cell of the school's floors.</summary>
    public const int PlotCell = 14;

    public static SebBuilder Background(PackageBuilder package, ManifestEntry e, Random random)
    {
        ArgumentNullException.ThrowIfNull(package);
        ArgumentNullException.ThrowIfNull(e);
        ArgumentNullException.ThrowIfNull(random);
        int w = e.Width;
        int h = e.Height;
        var p = new Picture(w, h);
        uint sky = SpritePackages.Jitter(Looks.Hues[(e.Index + 5) % Looks.Hues.Length], random);
        uint skyTop = Picture.Mix(sky, 0x1A2A5AFF, 0.3);
        uint skyLow = Picture.Mix(sky, Looks.White, 0.7);
        int horizon = h * 5 / 9;
        for (int y = 0; y < horizon; y++)
        {
            p.Fill(0, y, w, 1, Picture.Mix(skyTop, skyLow, (double)y / horizon));
        }
        double phase = random.NextDouble() * Math.PI * 2;
        uint hill = Picture.Mix(Looks.Hues[(e.Index + 3) % Looks.Hues.Length], 0x2A4A2AFF, 0.55);
        for (int x = 0; x < w; x++)
        {
            int top = horizon - 14 - (int)(10 * Math.Sin((x / 37.0) + phase)) - (int)(5 * Math.Sin((x / 13.0) + (phase * 2)));
            p.Fill(x, top, 1, horizon - top, hill);
        }
        uint ground = Picture.Mix(0x8CA050FF, Looks.Hues[e.Index % Looks.Hues.Length], 0.25);
        for (int y = horizon; y < h; y++)
        {
            p.Fill(0, y, w, 1, Picture.Mix(ground, Picture.Mix(ground, Looks.Ink, 0.4), (double)(y - horizon) / (h - horizon)));
        }
        for (int i = 0; i < 24; i++)
        {
            int x = random.Next(w);
            int y = horizon + 4 + random.Next(h - horizon - 6);
            p.Fill(x, y, 2, 1, Picture.Mix(ground, Looks.White, 0.3));
        }
        return Split(package, p);
    }

    /// <summary>A picture taller than a sheet as bands on successive layers; else one cut on layer 0.</summary>
    public static SebBuilder Split(PackageBuilder package, Picture p, int frames = 1)
    {
        ArgumentNullException.ThrowIfNull(package);
        ArgumentNullException.ThrowIfNull(p);
        int band = PackageBuilder.SheetSize - 16;
        int bands = (p.Height + band - 1) / band;
        var seb = new SebBuilder(frames, bands);
        for (int b = 0; b < bands; b++)
        {
            int top = b * band;
            Cut cut = package.Place(SpritePackages.Crop(p, 0, top, p.Width, Math.Min(band, p.Height - top)));
            for (int f = 0; f < frames; f++)
            {
                seb.Cut(f, b, cut, 0, top);
            }
        }
        return seb;
    }

    /// <summary>
    /// The school's floor layouts: frame n is floor n, one layer per room slot, present slots first; an open plot
    /// carries its marker (-2 one cell facing front, -3 two cells, -4 and -5 the same facing back) at its place.
    /// </summary>
    public static SebBuilder School(PackageBuilder package, ManifestEntry e)
    {
        ArgumentNullException.ThrowIfNull(package);
        ArgumentNullException.ThrowIfNull(e);
        var seb = new SebBuilder(Math.Max(3, e.Frames), Math.Max(e.Layers, FloorSlots.Max()));
        for (int floor = 0; floor < FloorSlots.Length; floor++)
        {
            int x = -112;
            int y = -40 - (floor * 30);
            for (int slot = 0; slot < FloorSlots[floor]; slot++)
            {
                bool two = DoublePlots.Contains((floor, slot));
                bool back = slot >= FloorSlots[floor] / 2;
                int marker = (two, back) switch { (false, false) => -2, (true, false) => -3, (false, true) => -4, _ => -5 };
                int width = (two ? 2 : 1) * PlotCell;
                seb.Shape(floor, slot, marker, x, y, width, 24, 0xFF8C7850);
                x += width;
            }
        }
        return seb;
    }

    /// <summary>A room: a box with a roof and windows in its kind's colour; s + 1 is the same room lit; frames 0 to 2 its levels.</summary>
    public static SebBuilder Room(PackageBuilder package, ManifestEntry e, uint tint)
    {
        ArgumentNullException.ThrowIfNull(package);
        ArgumentNullException.ThrowIfNull(e);
        int kind = int.Parse(e.Extra, System.Globalization.CultureInfo.InvariantCulture);
        bool lit = e.Index % 2 == 0;
        var seb = new SebBuilder(Math.Max(3, e.Frames), 1);
        uint wall = Picture.Mix(Looks.Hues[kind % Looks.Hues.Length], Looks.White, 0.5);
        for (int f = 0; f < seb.Frames; f++)
        {
            var p = new Picture(PlotCell, 24);
            p.Box(0, 6, PlotCell, 18, wall, Picture.Mix(wall, Looks.Ink, 0.2), Looks.Ink);
            p.Polygon(Picture.Mix(tint, Looks.Ink, 0.2), (0, 7), (PlotCell / 2.0, 0), (PlotCell, 7));
            for (int k = 0; k <= f; k++)
            {
                p.Fill(2 + (k * 4), 10, 3, 4, lit ? 0xFFF0A0FF : 0x6080A0FF);
            }
            p.Fill((PlotCell / 2) - 2, 17, 4, 7, 0x6A4A2AFF);
            seb.Cut(f, 0, package.Place(p), 0, 0);
        }
        return seb;
    }

    /// <summary>
    /// An event picture: sprite 0 the scene behind the event (240 x 180), sprite 1 a fighter at the centre, the
    /// others small animated marks of two frames or more.
    /// </summary>
    public static SebBuilder EventPicture(PackageBuilder package, ManifestEntry e, int set, int sprite, Random random)
    {
        ArgumentNullException.ThrowIfNull(package);
        ArgumentNullException.ThrowIfNull(e);
        if (sprite == 0)
        {
            return Background(package, e with { Index = set }, random);
        }
        if (sprite == 1)
        {
            var figure = new Picture(48, 48);
            Looks.Portrait(figure, set);
            var seb = new SebBuilder(Math.Max(1, e.Frames), 1);
            seb.Cut(0, 0, package.Place(figure), -24, -48);
            return seb;
        }
        var mark = new SebBuilder(Math.Max(2, e.Frames), 1);
        for (int f = 0; f < mark.Frames; f++)
        {
            Picture p = Looks.Draw("effect", f, mark.Frames, 24, 24, Looks.Hues[(set + sprite) % Looks.Hues.Length], "");
            mark.Cut(f, 0, package.Place(p), -12, -12);
        }
        return mark;
    }
}
