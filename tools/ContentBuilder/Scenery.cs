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
    /// carries its marker (-2 one cell facing front, -3 two cells, -4 and -5 the same facing back) at its place. The
    /// first slot of the ground floor is the picture of the whole building that the school screen draws as its base
    /// (frame 0, layer 0): three storeys of walls and windows under a roof, each plot an empty lot at its place; the
    /// building is no plot, so that slot is a closed one.
    /// </summary>
    public static SebBuilder School(PackageBuilder package, ManifestEntry e)
    {
        ArgumentNullException.ThrowIfNull(package);
        ArgumentNullException.ThrowIfNull(e);
        var seb = new SebBuilder(Math.Max(3, e.Frames), Math.Max(e.Layers, FloorSlots.Max()));
        var lots = new List<(int X, int Y, int W)>();
        for (int floor = 0; floor < FloorSlots.Length; floor++)
        {
            int x = SchoolLeft;
            int y = FloorTop(floor);
            for (int slot = 0; slot < FloorSlots[floor]; slot++)
            {
                bool two = DoublePlots.Contains((floor, slot));
                bool back = slot >= FloorSlots[floor] / 2;
                int marker = (two, back) switch { (false, false) => -2, (true, false) => -3, (false, true) => -4, _ => -5 };
                int width = (two ? 2 : 1) * PlotCell;
                seb.Shape(floor, slot, marker, x, y, width, PlotHeight, 0xFF8C7850);
                lots.Add((x, y, width));
                x += width;
            }
        }
        (Picture building, int left, int top) = Building(lots);
        seb.Cut(0, 0, package.Place(building), left, top);
        return seb;
    }

    // The school's geometry: the floors' left edge, a plot's height, the floors' spacing and the roof's height.
    private const int SchoolLeft = -112;
    private const int PlotHeight = 24;
    private const int FloorSpacing = 30;
    private const int RoofHeight = 14;

    private static int FloorTop(int floor) => -40 - (floor * FloorSpacing);

    /// <summary>The building around the lots: its picture and the position of the picture's top left.</summary>
    private static (Picture Picture, int Left, int Top) Building(List<(int X, int Y, int W)> lots)
    {
        int right = lots.Max(l => l.X + l.W) + 4;
        int left = SchoolLeft - 4;
        int top = FloorTop(FloorSlots.Length - 1) - 3 - RoofHeight;
        int bottom = FloorTop(0) + PlotHeight + 6;
        var p = new Picture(right - left, bottom - top);
        uint wall = 0xE8DCC0FF;
        uint trim = 0x8C6A48FF;
        uint glass = 0x9CC8ECFF;
        // The roof over the whole top storey, a clock in its gable.
        int eaves = FloorTop(FloorSlots.Length - 1) - 3 - top;
        p.Polygon(0xB04838FF, (0, eaves), (p.Width / 2.0, 0), (p.Width, eaves));
        p.Fill(0, eaves - 2, p.Width, 3, Picture.Mix(0xB04838FF, Looks.Ink, 0.3));
        p.Ellipse(p.Width / 2.0, eaves * 0.55, 4, 4, Looks.White);
        p.Line(p.Width / 2.0, eaves * 0.55, p.Width / 2.0, (eaves * 0.55) - 3, 1, Looks.Ink);
        // The storeys: a wall band each, windows where no plot stands, a cornice between them.
        for (int floor = 0; floor < FloorSlots.Length; floor++)
        {
            int y = FloorTop(floor) - 3 - top;
            p.Box(0, y, p.Width, FloorSpacing, wall, Picture.Mix(wall, Looks.Ink, 0.15), trim);
            for (int wx = 6; wx + 8 < p.Width; wx += 14)
            {
                p.Box(wx, y + 8, 8, 12, Picture.Mix(glass, Looks.White, 0.4), glass, trim);
                p.Fill(wx + 3, y + 8, 2, 12, trim);
            }
        }
        // The ground and the steps up to the entrance.
        p.Fill(0, p.Height - 4, p.Width, 4, 0x6C8C48FF);
        // The plots: empty lots, bare ground inside a low fence, where rooms are to stand.
        foreach ((int x, int y, int w) in lots)
        {
            int lx = x - left;
            int ly = y - top;
            p.Box(lx + 1, ly + 1, w - 2, PlotHeight - 2, 0xC8B488FF, 0xA89068FF, Picture.Mix(trim, Looks.Ink, 0.3));
            for (int fx = lx + 2; fx < lx + w - 2; fx += 3)
            {
                p.Fill(fx, ly + PlotHeight - 5, 1, 3, 0xF0E8D8FF);
            }
            p.Fill(lx + 3, ly + 6, 2, 1, 0x80A050FF);
            p.Fill(lx + w - 6, ly + 12, 2, 1, 0x80A050FF);
        }
        return (p, left, top);
    }

    /// <summary>
    /// A room of its kind: a box under a roof in its kind's colour with what the kind holds inside (a classroom's
    /// blackboard and desks, a shop's counter and shelves, an infirmary's bed and cross, a flight of stairs, an
    /// office's desk and bookcase, an entrance's double door, an empty lot's bare ground); s + 1 is the same room lit;
    /// frames 0 to 2 its levels, one more window lit each.
    /// </summary>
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
            var p = new Picture(PlotCell, PlotHeight);
            if (kind is RoomLot1 or RoomLot2)
            {
                p.Box(0, 6, PlotCell, 18, 0xC8B488FF, 0xA89068FF, Looks.Ink);
                p.Fill(3, 12, 2, 1, 0x80A050FF);
                p.Fill(9, 18, 2, 1, 0x80A050FF);
                seb.Cut(f, 0, package.Place(p), 0, 0);
                continue;
            }
            p.Box(0, 6, PlotCell, 18, wall, Picture.Mix(wall, Looks.Ink, 0.2), Looks.Ink);
            p.Polygon(Picture.Mix(tint, Looks.Ink, 0.2), (0, 7), (PlotCell / 2.0, 0), (PlotCell, 7));
            Interior(p, kind, lit);
            for (int k = 0; k <= f; k++)
            {
                p.Fill(1 + (k * 4), 8, 3, 2, lit ? 0xFFF0A0FF : 0x6080A0FF);
            }
            seb.Cut(f, 0, package.Place(p), 0, 0);
        }
        return seb;
    }

    // The room kinds the pictures tell apart (the room table's types).
    private const int RoomLot1 = 1;
    private const int RoomLot2 = 2;
    private const int RoomHeadmaster = 3;
    private const int RoomEntrance = 4;
    private const int RoomClassroom = 5;
    private const int RoomShop = 6;
    private const int RoomInfirmary = 7;
    private const int RoomStairsDown = 8;
    private const int RoomStairsUp = 9;

    /// <summary>What a room of a kind holds, inside its walls (rows 11 to 23 of the 14-wide picture).</summary>
    private static void Interior(Picture p, int kind, bool lit)
    {
        uint floor = 0x9C7448FF;
        p.Fill(1, 21, PlotCell - 2, 2, floor);
        switch (kind)
        {
            case RoomClassroom:
                p.Box(2, 11, 10, 5, 0x2E5A3CFF, 0x24482EFF, 0x6A4A2AFF);
                p.Fill(3, 13, 4, 1, Looks.White);
                p.Fill(2, 18, 3, 2, 0xC89858FF);
                p.Fill(7, 18, 3, 2, 0xC89858FF);
                break;
            case RoomShop:
                p.Fill(1, 11, PlotCell - 2, 1, 0x8C6A48FF);
                for (int x = 2; x < PlotCell - 2; x += 3)
                {
                    p.Fill(x, 12, 2, 2, Looks.Hues[x % Looks.Hues.Length]);
                }
                p.Box(1, 17, PlotCell - 2, 4, 0xE8C070FF, 0xB88840FF, Looks.Ink);
                break;
            case RoomInfirmary:
                p.Fill(5, 11, 4, 1, 0xE04848FF);
                p.Fill(6, 10, 2, 3, 0xE04848FF);
                p.Box(2, 17, 10, 4, Looks.White, 0xD8E0E8FF, 0x8090A0FF);
                p.Fill(2, 15, 3, 2, Looks.White);
                break;
            case RoomStairsDown:
            case RoomStairsUp:
                for (int step = 0; step < 5; step++)
                {
                    int x = kind == RoomStairsUp ? 2 + (step * 2) : PlotCell - 4 - (step * 2);
                    p.Fill(x, 21 - (step * 2), 2, 2 + (step * 2), 0xB89870FF);
                }
                break;
            case RoomEntrance:
                p.Box(3, 12, 8, 10, 0x8C6A48FF, 0x6A4A2AFF, Looks.Ink);
                p.Fill(7, 12, 1, 10, Looks.Ink);
                p.Fill(5, 17, 1, 1, 0xF0C838FF);
                p.Fill(9, 17, 1, 1, 0xF0C838FF);
                break;
            case RoomHeadmaster:
            default:
                // An office: a bookcase behind a desk.
                p.Box(8, 11, 5, 10, 0x8C6A48FF, 0x6A4A2AFF, Looks.Ink);
                p.Fill(9, 13, 3, 1, 0xE04848FF);
                p.Fill(9, 16, 3, 1, 0x3A7BD5FF);
                p.Box(1, 17, 6, 4, 0xA07848FF, 0x805830FF, Looks.Ink);
                break;
        }
        if (lit)
        {
            p.Fill(1, 11, 1, 1, 0xFFF0A0FF);
        }
    }

    /// <summary>
    /// An event picture: sprite 0 the scene behind the event (240 x 180), sprite 1 a fighter at the centre, the
    /// others small animated marks of two frames or more.
    /// </summary>
    /// <summary>The event picture set of a headquarters rank-up, whose sprite 1 is the rising badge.</summary>
    public const int EventRankUp = 2;

    /// <summary>
    /// The rank-up's picture: a gold arrow rising out of a ribbon that reads "RANK UP", outlined, 80 × 56, its
    /// anchor at the middle of its foot.
    /// </summary>
    public static Picture RankUpBadge()
    {
        const uint Gold = 0xF0C030FF, Deep = 0xC08018FF, Ribbon = 0xD83838FF;
        var p = new Picture(80, 56);
        p.Polygon(Gold, (40, 1), (62, 24), (49, 24), (49, 36), (31, 36), (31, 24), (18, 24));
        p.Line(40, 6, 40, 32, 2, Picture.Mix(Gold, Looks.White, 0.5));
        p.Box(2, 34, 76, 20, Ribbon, Picture.Mix(Ribbon, Deep, 0.5), Looks.Ink);
        string caption = "RANK UP";
        p.Text((80 - Picture.TextWidth(caption)) / 2, 38, caption, Looks.White);
        p.Outline(Looks.Ink);
        return p;
    }

    public static SebBuilder EventPicture(PackageBuilder package, ManifestEntry e, int set, int sprite, Random random)
    {
        ArgumentNullException.ThrowIfNull(package);
        ArgumentNullException.ThrowIfNull(e);
        if (sprite == 0)
        {
            return Background(package, e with { Index = set }, random);
        }
        if (sprite == 1 && set == EventRankUp)
        {
            Picture badge = RankUpBadge();
            var up = new SebBuilder(Math.Max(1, e.Frames), 1);
            up.Cut(0, 0, package.Place(badge), -badge.Width / 2, -badge.Height);
            return up;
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
