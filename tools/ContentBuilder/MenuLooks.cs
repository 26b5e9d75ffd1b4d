namespace ContentBuilder;

/// <summary>
/// The pictures of the home menus' screens, each drawn as what it shows: the list tabs as rounded-top tabs over their
/// band, the tab bar as a lit strip, the reward slot as a framed hollow, the plates under the lists as dark name
/// plates (the price plate with a coin), the pointing hand, the "next" cursor as a bobbing triangle, the report
/// captions as gold ribbons, the rank marks as medals, the item cells as framed icon wells, the status badges
/// ("NEW" first) as starbursts, the reward chests as treasure chests with what they hold on their front, and a chest's
/// fighter as a small standing figure. The manifest names the picture in its extra column with the look "menu".
/// </summary>
public static class MenuLooks
{
    /// <summary>The pictures the look draws, by the manifest's extra column.</summary>
    public static readonly string[] Names = ["tabs", "tabband", "slot", "plates", "pointer", "next", "captions", "rank", "cells", "badges", "chests", "figure"];

    public const int TabWidth = 58, TabHeight = 28, BandWidth = 240, BandHeight = 4;
    public const int SlotWidth = 42, SlotHeight = 52;
    public const int CellSide = 50;
    public const int ChestWidth = 30, ChestHeight = 26;

    /// <summary>The chest frames that show what they hold: a fighter, a skill scroll, an ability book, a video.</summary>
    public const int ChestFighter = 18, ChestScroll = 19, ChestBook = 20, ChestVideo = 30;

    public static readonly uint TabFace = 0x3A7BD5FF;
    public static readonly uint Gold = 0xF0C838FF;
    public static readonly uint Wood = 0xA0602CFF;
    public static readonly uint PlateFace = 0x2A3550FF;
    public static readonly uint Skin = 0xF8D8B8FF;
    public static readonly uint BadgeRed = 0xD8303AFF;
    public static readonly uint Paper = 0xF2E6C8FF;

    private static readonly string[] BadgeWords = ["NEW", "UP", "!", "MAX"];
    private static readonly uint[] BadgeFaces = [0xF8D848FF, 0x78D060FF, 0xF08C30FF, 0x58B8F0FF];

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
            case "tabs":
                return (Tab(frame), 0, 0);
            case "tabband":
                return (TabBand(), 0, 0);
            case "slot":
                return (Slot(), 0, 0);
            case "plates":
                return (frame == 1 ? PricePlate() : CountPlate(), 0, 0);
            case "pointer":
            {
                // The hand points left at the box whose right middle is the point, nudging towards it and back.
                Picture p = Pointer();
                return (p, Math.Abs((frame % 4) - 2), -p.Height / 2);
            }
            case "next":
            {
                // Tucked into the corner that is the point, bobbing down and up over the loop.
                Picture p = Next();
                int bob = frames <= 1 ? 0 : (int)Math.Round(2 * Math.Sin(Math.PI * 2 * frame / frames));
                return (p, -p.Width, -p.Height + bob);
            }
            case "captions":
                return (Caption(frame), 0, 0);
            case "rank":
                return (Medal(frame), 0, 0);
            case "cells":
                return (Cell(frame), 0, 0);
            case "badges":
                return (Badge(frame), 0, 0);
            case "chests":
            {
                // Standing on its point, centred across: the slots give the middle of their floor.
                Picture p = Chest(frame);
                return (p, -p.Width / 2, -p.Height);
            }
            case "figure":
            {
                Picture p = Figure();
                return (p, -p.Width / 2, -p.Height);
            }
            default:
                throw new ContentException(PackageManifest.Source, name, "is not a picture of the menu look (" + string.Join(", ", Names) + ")");
        }
    }

    /// <summary>Frame 0 the shown tab, lit, its top corners rounded; frame 1 another tab, lower and darker; frame 2 the band under them.</summary>
    public static Picture Tab(int frame)
    {
        if (frame >= 2)
        {
            var band = new Picture(BandWidth, BandHeight);
            band.Fill(0, 0, BandWidth, BandHeight, Picture.Mix(TabFace, Looks.White, 0.35));
            band.Fill(0, BandHeight - 1, BandWidth, 1, Picture.Mix(TabFace, Looks.Ink, 0.4));
            return band;
        }
        bool shown = frame == 0;
        var p = new Picture(TabWidth, TabHeight);
        int lift = shown ? 0 : 4;
        uint top = shown ? Picture.Mix(TabFace, Looks.White, 0.7) : Picture.Mix(TabFace, Looks.Ink, 0.15);
        uint bottom = shown ? Picture.Mix(TabFace, Looks.White, 0.35) : Picture.Mix(TabFace, Looks.Ink, 0.4);
        p.Box(0, lift + 4, TabWidth, TabHeight - lift - 4, top, bottom, Looks.Ink);
        p.Fill(5, lift, TabWidth - 10, 5, top);
        p.Ellipse(5, lift + 5, 5, 5, top);
        p.Ellipse(TabWidth - 5, lift + 5, 5, 5, top);
        p.Fill(5, lift + 4, TabWidth - 10, 2, top);
        if (shown)
        {
            p.Fill(6, 2, TabWidth - 12, 1, Looks.White);
        }
        p.Outline(Looks.Ink);
        return p;
    }

    /// <summary>The bar under the tabs, stretched across the screen: a light top edge over the face and a dark foot.</summary>
    public static Picture TabBand()
    {
        var p = new Picture(BandWidth, 5);
        p.Fill(0, 0, BandWidth, 5, Picture.Mix(TabFace, Looks.White, 0.35));
        p.Fill(0, 0, BandWidth, 1, Picture.Mix(TabFace, Looks.White, 0.75));
        p.Fill(0, 4, BandWidth, 1, Picture.Mix(TabFace, Looks.Ink, 0.4));
        return p;
    }

    /// <summary>A slot a reward stands in: a gold frame round a dark hollow, lit from its top.</summary>
    public static Picture Slot()
    {
        var p = new Picture(SlotWidth, SlotHeight);
        p.Box(0, 0, SlotWidth, SlotHeight, Picture.Mix(Gold, Looks.White, 0.4), Picture.Mix(Gold, Looks.Ink, 0.3), Looks.Ink);
        p.Box(3, 3, SlotWidth - 6, SlotHeight - 6, 0x2A3550FF, 0x4A5A80FF, Picture.Mix(Gold, Looks.Ink, 0.5));
        p.Fill(4, SlotHeight - 12, SlotWidth - 8, 1, 0x6A7AA0FF);
        return p;
    }

    /// <summary>The plate under a list that the count still to choose is written on: dark, rounded, with a light rim.</summary>
    public static Picture CountPlate()
    {
        var p = new Picture(204, 22);
        RoundPlate(p, PlateFace);
        return p;
    }

    /// <summary>The plate the price is written on, a gold coin at its left end.</summary>
    public static Picture PricePlate()
    {
        var p = new Picture(150, 24);
        RoundPlate(p, PlateFace);
        p.Ellipse(12, 12, 8, 8, Picture.Mix(Gold, Looks.Ink, 0.3));
        p.Ellipse(11.5, 11.5, 6.5, 6.5, Gold);
        p.Fill(10, 8, 3, 8, Picture.Mix(Gold, Looks.White, 0.6));
        return p;
    }

    /// <summary>A hand pointing left: the index finger out, the other fingers curled into the palm, a cuff at the wrist.</summary>
    public static Picture Pointer()
    {
        var p = new Picture(20, 14);
        p.Fill(1, 4, 11, 4, Skin);
        p.Ellipse(2, 6, 2, 2, Skin);
        p.Box(8, 3, 8, 10, Skin, Picture.Mix(Skin, Looks.Ink, 0.15), Skin);
        p.Fill(9, 8, 6, 1, Picture.Mix(Skin, Looks.Ink, 0.35));
        p.Fill(9, 10, 6, 1, Picture.Mix(Skin, Looks.Ink, 0.35));
        p.Box(16, 2, 4, 12, Looks.White, 0xC8D0E0FF, Looks.White);
        p.Outline(Looks.Ink);
        return p;
    }

    /// <summary>The "next" cursor: a small white triangle pointing down.</summary>
    public static Picture Next()
    {
        var p = new Picture(11, 8);
        p.Polygon(Looks.White, (0.5, 0.5), (10.5, 0.5), (5.5, 7.5));
        p.Outline(Looks.Ink);
        return p;
    }

    /// <summary>A gold ribbon caption with a star at either end; every odd frame is lit.</summary>
    public static Picture Caption(int frame)
    {
        var p = new Picture(72, 18);
        uint face = frame % 2 == 1 ? Picture.Mix(Gold, Looks.White, 0.45) : Gold;
        uint dark = Picture.Mix(Gold, Looks.Ink, 0.4);
        p.Polygon(dark, (0, 4), (8, 4), (8, 18), (4, 14), (0, 18));
        p.Polygon(dark, (64, 4), (72, 4), (72, 18), (68, 14), (64, 18));
        p.Box(5, 0, 62, 14, Picture.Mix(face, Looks.White, 0.4), face, dark);
        Looks.Star(p, 14, 7, 5, Looks.White);
        Looks.Star(p, 58, 7, 5, Looks.White);
        return p;
    }

    /// <summary>A round medal on a short ribbon: frame 0 gold, frame 1 silver.</summary>
    public static Picture Medal(int frame)
    {
        var p = new Picture(16, 18);
        uint metal = frame % 2 == 0 ? Gold : 0xC8D0D8FF;
        p.Polygon(BadgeRed, (3, 0), (7, 0), (9, 7), (5, 7));
        p.Polygon(0x3A7BD5FF, (9, 0), (13, 0), (11, 7), (7, 7));
        p.Ellipse(8, 11, 6.5, 6.5, Picture.Mix(metal, Looks.Ink, 0.35));
        p.Ellipse(8, 11, 5, 5, metal);
        Looks.Star(p, 8, 11, 3.5, Picture.Mix(metal, Looks.White, 0.6));
        return p;
    }

    /// <summary>An item's cell: frame 1 a framed well the icon sits in (a light bevel round a pale inside), frame 0 the same unlit.</summary>
    public static Picture Cell(int frame)
    {
        var p = new Picture(CellSide, CellSide);
        uint rim = frame == 1 ? 0x6A88B8FF : 0x8890A0FF;
        p.Box(1, 1, CellSide - 2, CellSide - 2, Picture.Mix(rim, Looks.White, 0.5), rim, Looks.Ink);
        p.Box(5, 5, CellSide - 10, CellSide - 10, 0xDCE6F4FF, 0xF6F9FFFF, Picture.Mix(rim, Looks.Ink, 0.4));
        p.Fill(6, 6, CellSide - 12, 1, Picture.Mix(rim, Looks.Ink, 0.2));
        return p;
    }

    /// <summary>A starburst badge with its word in red: frame 0 "NEW", then "UP", "!" and "MAX".</summary>
    public static Picture Badge(int frame)
    {
        // A flat tag no taller than the gap above the caption it marks: the lists and tabs put it on the top-left
        // corner of a row whose name starts a few units lower, so a taller badge would cover the name.
        string word = BadgeWords[frame % BadgeWords.Length];
        int w = Glyphs.MiniTextWidth(word) + 6, h = BadgeHeight;
        var p = new Picture(w, h);
        uint face = BadgeFaces[frame % BadgeFaces.Length];
        p.Box(0, 0, w, h, face, face, BadgeRed);
        p[0, 0] = 0;
        p[w - 1, 0] = 0;
        p[0, h - 1] = 0;
        p[w - 1, h - 1] = 0;
        int x = 3;
        foreach (char c in word)
        {
            string[] rows = Glyphs.Mini(c);
            for (int r = 0; r < rows.Length; r++)
            {
                for (int k = 0; k < rows[r].Length; k++)
                {
                    if (rows[r][k] == '#')
                    {
                        p[x + k, 1 + r] = BadgeRed;
                    }
                }
            }
            x += Glyphs.MiniWidth + 1;
        }
        return p;
    }

    /// <summary>The badges' height: the rows' names start 8 units under the point the badge stands on.</summary>
    public const int BadgeHeight = 7;

    /// <summary>
    /// A treasure chest bound in gold, its body's colour by frame; the chests that hold something known show it on
    /// their front: a fighter's head, a rolled scroll, a closed book, a play mark.
    /// </summary>
    public static Picture Chest(int frame)
    {
        var p = new Picture(ChestWidth, ChestHeight);
        uint wood = frame switch
        {
            ChestFighter => 0xC04848FF,
            ChestScroll => 0x3C9A5AFF,
            ChestBook => 0x3C78E0FF,
            ChestVideo => 0x8C5AD0FF,
            _ => Picture.Mix(Wood, Looks.Hues[frame % Looks.Hues.Length], 0.25),
        };
        int lid = 10;
        uint dark = Picture.Mix(wood, Looks.Ink, 0.45);
        p.Ellipse(ChestWidth / 2.0, lid, (ChestWidth / 2.0) - 1, lid - 1, Picture.Mix(wood, Looks.White, 0.25));
        p.Box(1, lid, ChestWidth - 2, ChestHeight - lid - 1, Picture.Mix(wood, Looks.White, 0.15), dark, Looks.Ink);
        p.Fill(1, lid, ChestWidth - 2, 2, Gold);
        p.Fill(4, 2, 2, ChestHeight - 3, Gold);
        p.Fill(ChestWidth - 6, 2, 2, ChestHeight - 3, Gold);
        // The front's picture, on a pale plate in the middle of the body.
        p.Box(9, lid + 3, 12, 11, Paper, Picture.Mix(Paper, Looks.Ink, 0.1), dark);
        switch (frame)
        {
            case ChestFighter:
                p.Ellipse(15, lid + 7, 2.5, 2.5, Skin);
                p.Fill(12, lid + 10, 7, 3, BadgeRed);
                break;
            case ChestScroll:
                p.Fill(11, lid + 6, 8, 5, 0xE8D8A8FF);
                p.Ellipse(11, lid + 8.5, 1.5, 2.5, 0xC8A868FF);
                p.Ellipse(19, lid + 8.5, 1.5, 2.5, 0xC8A868FF);
                p.Fill(14, lid + 6, 2, 5, BadgeRed);
                break;
            case ChestBook:
                p.Fill(11, lid + 5, 8, 7, 0x2A58B0FFu);
                p.Fill(12, lid + 5, 1, 7, Gold);
                break;
            case ChestVideo:
                p.Polygon(BadgeRed, (12, lid + 5), (19, lid + 8.5), (12, lid + 12));
                break;
            default:
                Looks.Star(p, 15, lid + 8.5, 4, Gold);
                break;
        }
        return p;
    }

    /// <summary>A small fighter standing: a head with dark hair, a red gi with a black belt, legs apart.</summary>
    public static Picture Figure()
    {
        var p = new Picture(14, 20);
        p.Fill(3, 13, 3, 7, 0xF0F0F0FF);
        p.Fill(8, 13, 3, 7, 0xF0F0F0FF);
        p.Box(2, 6, 10, 8, Picture.Mix(BadgeRed, Looks.White, 0.2), BadgeRed, BadgeRed);
        p.Fill(2, 11, 10, 1, Looks.Ink);
        p.Ellipse(7, 4, 3.5, 3.5, Skin);
        p.Fill(4, 0, 7, 2, 0x302820FF);
        p.Outline(Looks.Ink);
        return p;
    }

    private static void RoundPlate(Picture p, uint face)
    {
        int w = p.Width, h = p.Height, r = h / 2;
        uint rim = Picture.Mix(face, Looks.White, 0.45);
        p.Ellipse(r, r, r - 0.5, r - 0.5, rim);
        p.Ellipse(w - r, r, r - 0.5, r - 0.5, rim);
        p.Fill(r, 0, w - (2 * r), h, rim);
        p.Ellipse(r, r, r - 2, r - 2, face);
        p.Ellipse(w - r, r, r - 2, r - 2, face);
        p.Fill(r, 2, w - (2 * r), h - 4, face);
    }
}
