namespace ContentBuilder;

/// <summary>
/// The large pictures: stage and home backgrounds (sky, hills and ground, varied by index and seed), the school's
/// floor layouts with their plot markers, the rooms, and the event picture sets.
/// </summary>
public static class Scenery
{
    /// <summary>Room slots per floor of the school building, the plots of two cells among them.</summary>
    public static readonly int[] FloorSlots = [12, 13, 12];

    private static readonly HashSet<(int Floor, int Slot)> DoublePlots = [(1, 1), (2, 8)];

    /// <summary>The width of a room slot of the school's floors.</summary>
    public const int PlotCell = 60;

    public static SebBuilder Background(PackageBuilder package, ManifestEntry e, Random random)
    {
        ArgumentNullException.ThrowIfNull(package);
        ArgumentNullException.ThrowIfNull(e);
        ArgumentNullException.ThrowIfNull(random);
        int w = e.Width;
        int h = e.Height;
        if (e.Extra == "cave")
        {
            return Split(package, Cave(w, h, random));
        }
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

    /// <summary>
    /// A cave seen from inside: dark rock overhead with hanging points, a lit hollow behind, and a stony floor, so a
    /// battle underground does not look like one out on the grass.
    /// </summary>
    public static Picture Cave(int w, int h, Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var p = new Picture(w, h);
        const uint Rock = 0x3A3036FF, Hollow = 0x6A5A58FF, Floor = 0x7A6A5AFF;
        int horizon = h * 5 / 9;
        for (int y = 0; y < horizon; y++)
        {
            double t = (double)y / horizon;
            p.Fill(0, y, w, 1, Picture.Mix(Rock, Hollow, t * t));
        }
        double phase = random.NextDouble() * Math.PI * 2;
        for (int x = 0; x < w; x++)
        {
            // The ceiling's edge and the walls' lower rim, both uneven.
            int ceiling = 18 + (int)(8 * Math.Sin((x / 17.0) + phase));
            p.Fill(x, 0, 1, ceiling, Picture.Mix(Rock, Looks.Ink, 0.3));
            int rim = horizon - 10 - (int)(6 * Math.Sin((x / 29.0) + (phase * 3)));
            p.Fill(x, rim, 1, horizon - rim, Picture.Mix(Rock, Hollow, 0.35));
        }
        for (int i = 0; i < 9; i++)
        {
            int x = (i * w / 9) + random.Next(w / 12);
            int len = 10 + random.Next(18);
            for (int j = 0; j < len; j++)
            {
                int half = Math.Max(0, 4 - (j * 4 / len));
                p.Fill(x - half, 14 + j, (half * 2) + 1, 1, Picture.Mix(Rock, Looks.Ink, 0.2));
            }
        }
        for (int y = horizon; y < h; y++)
        {
            p.Fill(0, y, w, 1, Picture.Mix(Floor, Picture.Mix(Floor, Looks.Ink, 0.5), (double)(y - horizon) / (h - horizon)));
        }
        for (int i = 0; i < 30; i++)
        {
            int x = random.Next(w);
            int y = horizon + 4 + random.Next(h - horizon - 6);
            p.Fill(x, y, 3, 2, Picture.Mix(Floor, Looks.Ink, 0.3));
        }
        return p;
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
    /// carries its marker (-2 one cell facing front, -3 two cells, -4 and -5 the same facing back) at its place. Each
    /// slot is 60 wide and 30 high a cell, the floor's slots filling two columns of the building from the top storey
    /// down, a two-cell plot taking two rows of its column; the right column's rooms face front, the left one's back. The first slot of the ground floor is the picture of the
    /// whole building that the school screen draws as its base under every floor (frame 0, layer 0): a flat roof
    /// terrace at its top left, the roof with its clock, the storeys' walls and windows, the front door and the
    /// schoolyard at its foot; the building is no plot, so that slot is a closed one.
    /// </summary>
    public static SebBuilder School(PackageBuilder package, ManifestEntry e)
    {
        ArgumentNullException.ThrowIfNull(package);
        ArgumentNullException.ThrowIfNull(e);
        var seb = new SebBuilder(Math.Max(3, e.Frames), Math.Max(e.Layers, FloorSlots.Max()));
        for (int floor = 0; floor < FloorSlots.Length; floor++)
        {
            int[] bottom = [RoomsTop, RoomsTop];
            for (int slot = floor == 0 ? 1 : 0; slot < FloorSlots[floor]; slot++)
            {
                bool two = DoublePlots.Contains((floor, slot));
                int column = bottom[0] <= bottom[1] ? 0 : 1;
                bool back = column == 0;
                int marker = (two, back) switch { (false, false) => -2, (true, false) => -3, (false, true) => -4, _ => -5 };
                int height = (two ? 2 : 1) * CellHeight;
                seb.Shape(floor, slot, marker, ColumnLeft + (column * PlotCell), bottom[column], PlotCell, height, 0xFF8C7850);
                bottom[column] += height;
            }
        }
        Picture building = Building();
        seb.Cut(0, 0, package.Place(building), BuildingLeft, BuildingTop);
        return seb;
    }

    // The school's geometry, in the school screen's game units: the building fills the view's width (x -45 to 105)
    // from y 0, 256 high with the yard (a picture sheet's side); the rooms stand in two columns from under the roof,
    // far enough right that a selected room's buttons (120 wide, centred on it) stay on the screen.
    public const int BuildingLeft = -45;
    public const int BuildingTop = 0;
    public const int BuildingWidth = 150;
    public const int BuildingHeight = 256;
    public const int CellHeight = 30;
    private const int ColumnLeft = -15;
    private const int RoomsTop = 30;
    private const int YardTop = 240;

    /// <summary>The facade's wall colour, where no room stands (left of the columns).</summary>
    public const uint FacadeWall = 0xE8DCC0FF;

    /// <summary>The building: terrace, roof and clock, the storeys' walls and windows, the front door and the yard.</summary>
    private static Picture Building()
    {
        var p = new Picture(BuildingWidth, BuildingHeight);
        uint trim = 0x8C6A48FF;
        uint glass = 0x9CC8ECFF;
        uint roof = 0xB04838FF;
        int rooms = RoomsTop - BuildingTop;
        // The walls of every storey, a cornice every 30 units, two columns of windows left of the rooms.
        p.Box(0, rooms - 4, BuildingWidth, YardTop - rooms + 4, FacadeWall, Picture.Mix(FacadeWall, Looks.Ink, 0.12), trim);
        for (int y = rooms; y < YardTop; y += CellHeight)
        {
            p.Fill(0, y, BuildingWidth, 1, Picture.Mix(trim, FacadeWall, 0.5));
            foreach (int wx in (int[])[4, 18])
            {
                p.Box(wx, y + 8, 8, 14, Picture.Mix(glass, Looks.White, 0.4), glass, trim);
                p.Fill(wx + 3, y + 8, 2, 14, trim);
            }
        }
        // The roof terrace at the top left, behind a parapet; the pitched roof with the clock in its gable.
        p.Fill(0, rooms - 6, 60, 3, Picture.Mix(trim, Looks.Ink, 0.2));
        p.Polygon(roof, (58, rooms - 3), (105, 1), (BuildingWidth - 1, rooms - 3));
        p.Fill(58, rooms - 5, BuildingWidth - 58, 3, Picture.Mix(roof, Looks.Ink, 0.3));
        p.Ellipse(104, 16, 6, 6, Looks.White);
        p.Ring(104, 16, 5, 6.5, Looks.Ink);
        p.Line(104, 16, 104, 12, 1, Looks.Ink);
        p.Line(104, 16, 107, 16, 1, Looks.Ink);
        // The schoolyard at the foot, the front door in the middle with its steps.
        p.Fill(0, YardTop, BuildingWidth, BuildingHeight - YardTop, 0xC8A870FF);
        p.Fill(0, YardTop, BuildingWidth, 2, 0x6C8C48FF);
        p.Box(60, YardTop - 24, 30, 24, 0x8C6A48FF, 0x6A4A2AFF, Looks.Ink);
        p.Fill(75, YardTop - 24, 1, 24, Looks.Ink);
        p.Fill(56, YardTop, 38, 3, 0xB0B0B0FF);
        for (int t = 0; t < 6; t++)
        {
            p.Fill(8 + (t * 22), YardTop + 10 + ((t % 2) * 4), 6, 2, 0xA88850FF);
        }
        return p;
    }

    /// <summary>
    /// A room of its kind, 60 wide and 30 high a cell of its size: what the kind holds inside its walls (a
    /// classroom's blackboard and desks, a dormitory-like staff room's desks, a dojo's mats, the four element halls'
    /// emblems, a shop's counter and goods, an infirmary's bed and red cross, a canteen-like council table, the
    /// principal's desk and bookcase, a courtyard's tree, a clock tower's clock, the entrance's double doors, a flight
    /// of stairs, a plot's fenced lot with its sign). The sprite of an odd index faces front and is drawn from the
    /// slot's left edge; the next one faces back, mirrored and drawn from the slot's right edge. Frame 0 is the room
    /// dark behind a closed shutter (a plot: bare ground), 1 open, 2 open with a bright outline, as when selected.
    /// </summary>
    public static SebBuilder Room(PackageBuilder package, ManifestEntry e, uint tint)
    {
        ArgumentNullException.ThrowIfNull(package);
        ArgumentNullException.ThrowIfNull(e);
        string[] extra = e.Extra.Split(',');
        int kind = int.Parse(extra[0], System.Globalization.CultureInfo.InvariantCulture);
        int id = extra.Length > 1 ? int.Parse(extra[1], System.Globalization.CultureInfo.InvariantCulture) : kind;
        int size = extra.Length > 2 ? int.Parse(extra[2], System.Globalization.CultureInfo.InvariantCulture) : 1;
        bool back = e.Index % 2 == 0;
        var seb = new SebBuilder(Math.Max(3, e.Frames), 1);
        int h = CellHeight * Math.Clamp(size, 1, 2);
        uint wall = Picture.Mix(Looks.Hues[(kind + id) % Looks.Hues.Length], Looks.White, 0.6);
        for (int f = 0; f < seb.Frames; f++)
        {
            var p = new Picture(PlotCell, h);
            if (kind is RoomLot1 or RoomLot2)
            {
                p.Fill(0, h - 8, PlotCell, 8, 0xC8B488FF);
                p.Fill(0, h - 2, PlotCell, 2, 0xA89068FF);
                if (f > 0)
                {
                    for (int x = 1; x < PlotCell; x += 5)
                    {
                        p.Fill(x, h - 14, 1, 8, 0xF0E8D8FF);
                    }
                    p.Fill(0, h - 12, PlotCell, 1, 0xF0E8D8FF);
                    p.Box(24, h - 26, 12, 8, Looks.White, 0xE0E0E0FF, Looks.Ink);
                    p.Fill(29, h - 18, 2, 6, TrimOf(wall));
                }
            }
            else if (f == 0)
            {
                // Dark behind a closed shutter.
                p.Box(0, 0, PlotCell, h, 0x5A5A62FF, 0x3A3A42FF, Looks.Ink);
                for (int y = 3; y < h - 1; y += 3)
                {
                    p.Fill(1, y, PlotCell - 2, 1, 0x2A2A30FF);
                }
            }
            else
            {
                p.Box(0, 0, PlotCell, h, wall, Picture.Mix(wall, Looks.Ink, 0.15), Looks.Ink);
                p.Fill(1, h - 4, PlotCell - 2, 3, 0x9C7448FF);
                Interior(p, kind, id, h);
                if (f == 2)
                {
                    for (int k = 0; k < 2; k++)
                    {
                        p.Fill(k, k, PlotCell - (2 * k), 1, SelectedOutline);
                        p.Fill(k, h - 1 - k, PlotCell - (2 * k), 1, SelectedOutline);
                        p.Fill(k, k, 1, h - (2 * k), SelectedOutline);
                        p.Fill(PlotCell - 1 - k, k, 1, h - (2 * k), SelectedOutline);
                    }
                }
            }
            if (back)
            {
                p = Mirror(p);
            }
            seb.Cut(f, 0, package.Place(p), back ? -PlotCell : 0, 0);
        }
        return seb;
    }

    private static uint TrimOf(uint wall) => Picture.Mix(wall, Looks.Ink, 0.5);

    private static Picture Mirror(Picture p)
    {
        var m = new Picture(p.Width, p.Height);
        for (int y = 0; y < p.Height; y++)
        {
            for (int x = 0; x < p.Width; x++)
            {
                m[p.Width - 1 - x, y] = p[x, y];
            }
        }
        return m;
    }

    // The room kinds the pictures tell apart (the room table's types), and the ids of the kinds of type 10.
    private const int RoomLot1 = 1;
    private const int RoomLot2 = 2;
    private const int RoomHeadmaster = 3;
    private const int RoomEntrance = 4;
    private const int RoomClassroom = 5;
    private const int RoomShop = 6;
    private const int RoomInfirmary = 7;
    private const int RoomStairsDown = 8;
    private const int RoomStairsUp = 9;

    /// <summary>The bright outline of a selected room.</summary>
    public const uint SelectedOutline = 0xFFF060FF;

    /// <summary>The desks' colour in a classroom, which the content's pixel checks look for.</summary>
    public const uint DeskColour = 0xC89858FF;

    /// <summary>What a room holds inside its walls, standing on its floor line (h − 4).</summary>
    private static void Interior(Picture p, int kind, int id, int h)
    {
        int floor = h - 4;
        switch (kind)
        {
            case RoomClassroom:
                p.Box(14, 4, 32, 10, 0x2E5A3CFF, 0x24482EFF, 0x6A4A2AFF);
                p.Fill(17, 7, 12, 1, Looks.White);
                foreach (int x in (int[])[8, 26, 44])
                {
                    p.Fill(x, floor - 6, 9, 3, DeskColour);
                    p.Fill(x + 1, floor - 3, 1, 3, 0x805830FF);
                    p.Fill(x + 7, floor - 3, 1, 3, 0x805830FF);
                }
                break;
            case RoomShop:
                p.Fill(4, 5, 52, 2, 0x8C6A48FF);
                for (int x = 6; x < 54; x += 6)
                {
                    p.Fill(x, 8, 4, 4, Looks.Hues[x % Looks.Hues.Length]);
                }
                p.Box(4, floor - 9, 52, 9, 0xE8C070FF, 0xB88840FF, Looks.Ink);
                break;
            case RoomInfirmary:
                p.Fill(24, 8, 12, 3, 0xE04848FF);
                p.Fill(28, 4, 4, 11, 0xE04848FF);
                p.Box(8, floor - 7, 28, 7, Looks.White, 0xD8E0E8FF, 0x8090A0FF);
                p.Fill(8, floor - 10, 8, 3, Looks.White);
                break;
            case RoomStairsDown:
            case RoomStairsUp:
                for (int step = 0; step < 6; step++)
                {
                    int x = kind == RoomStairsUp ? 8 + (step * 7) : PlotCell - 15 - (step * 7);
                    p.Fill(x, floor - 3 - (step * 3), 7, 3 + (step * 3), 0xB89870FF);
                    p.Fill(x, floor - 3 - (step * 3), 7, 1, 0x8C6A48FF);
                }
                break;
            case RoomEntrance:
                p.Box(16, 4, 28, floor - 4, 0x8C6A48FF, 0x6A4A2AFF, Looks.Ink);
                p.Fill(30, 4, 1, floor - 4, Looks.Ink);
                p.Fill(26, floor / 2, 2, 2, 0xF0C838FF);
                p.Fill(33, floor / 2, 2, 2, 0xF0C838FF);
                break;
            case RoomHeadmaster:
                p.Box(38, 3, 16, floor - 3, 0x8C6A48FF, 0x6A4A2AFF, Looks.Ink);
                p.Fill(40, 7, 12, 2, 0xE04848FF);
                p.Fill(40, 13, 12, 2, 0x3A7BD5FF);
                p.Box(8, floor - 8, 22, 8, 0xA07848FF, 0x805830FF, Looks.Ink);
                break;
            default:
                Other(p, id, floor);
                break;
        }
    }

    /// <summary>The rooms of the other kind, told apart by their id.</summary>
    private static void Other(Picture p, int id, int floor)
    {
        switch (id)
        {
            case 13: // flame
                p.Polygon(0xE04828FF, (30, 3), (38, floor - 2), (22, floor - 2));
                p.Polygon(0xF8C838FF, (30, 10), (34, floor - 2), (26, floor - 2));
                break;
            case 14: // wave
                for (int x = 8; x < 52; x++)
                {
                    int y = (floor / 2) + (int)(3 * Math.Sin(x / 4.0));
                    p.Fill(x, y, 1, 3, 0x3A7BD5FF);
                }
                break;
            case 15: // whirl
                p.Ring(30, floor / 2.0, 5, 7, 0x48B060FF);
                p.Ring(30, floor / 2.0, 1, 2.5, 0x48B060FF);
                break;
            case 16: // rock
                p.Polygon(0x8C7050FF, (18, floor - 1), (26, 6), (38, 8), (44, floor - 1));
                break;
            case 17: // dojo mats
                for (int x = 4; x < 56; x += 13)
                {
                    p.Box(x, floor - 5, 12, 5, 0xC8C070FF, 0xA8A050FF, 0x6A6A30FF);
                }
                break;
            case 18: // courtyard tree
                p.Fill(28, floor - 12, 4, 12, 0x805830FF);
                p.Ellipse(30, floor - 16, 11, 8, 0x48A048FF);
                break;
            case 19: // clock tower
                p.Ellipse(30, floor / 2.0, 9, 9, Looks.White);
                p.Ring(30, floor / 2.0, 8, 9.5, Looks.Ink);
                p.Line(30, floor / 2.0, 30, (floor / 2.0) - 6, 1, Looks.Ink);
                p.Line(30, floor / 2.0, 34, floor / 2.0, 1, Looks.Ink);
                break;
            default: // an office or a council room: desks and a bookcase
                p.Box(40, 3, 14, floor - 3, 0x8C6A48FF, 0x6A4A2AFF, Looks.Ink);
                p.Box(6, floor - 7, 14, 7, 0xA07848FF, 0x805830FF, Looks.Ink);
                p.Box(22, floor - 7, 14, 7, 0xA07848FF, 0x805830FF, Looks.Ink);
                break;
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

    public static SebBuilder EventPicture(PackageBuilder package, ManifestEntry e, int set, int sprite, CharacterLooks faces, Random random)
    {
        ArgumentNullException.ThrowIfNull(faces);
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
            Looks.Portrait(figure, faces.OfPortrait(set));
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
