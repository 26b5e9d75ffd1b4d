using System.Globalization;

namespace ContentBuilder;

/// <summary>
/// The small pictures of the later screens, each drawn as what it stands for: the coins, the chest, the pile of coins
/// and the heart a battle drops, the tuition jar with its falling and landing coin, the attack moves' icons (a fist, a
/// boot, a ki ball, a bolt ...), the words the lists and reports write ("EXP", "NEXT", "COST", "MAX", "LV", "CLEAR",
/// "COMBO", "GUARD"), the experience gauge, the leader's crown and the friend mark, the condition's sun and rain cloud,
/// the ticket stub and the coin of the amounts, the research medal, the two students of the friend screens, the stairs'
/// arrows, the menu entries' bag, box and bottle, the home's trophy, school and dumbbell, its count badge and stamina
/// gauge, and the fever's glow and band. The manifest names the picture in its extra column with
/// the look "symbol". Sprites still drawn as the builder's plain round icon must be listed in <see cref="PlainAllowed"/>
/// with the reason, so new content cannot add one silently.
/// </summary>
public static class SymbolLooks
{
    /// <summary>The pictures the look draws, by the manifest's extra column.</summary>
    public static readonly string[] Names =
    [
        "coin", "chest", "coins", "heart", "jar", "fallingcoin", "coinland", "moves", "exp", "skill", "next", "left", "cost", "max", "lv",
        "clear", "combo", "guard", "expgauge", "expback", "crown", "friend", "condition", "points", "medal", "students",
        "stairs", "bag", "boxplus", "bottle", "review", "feverglow", "feverband", "corners", "titlebar", "costplate",
        "starbadge", "titlecrest", "buffarrows", "stamina", "levelup", "powerup", "poison", "sizeplate", "autosave",
        "changeplate", "countbadge", "full", "plusminus", "topicons", "staminabar", "sidearrows",
        "pagearrows", "transfer", "mouse", "marker", "trackbar", "sitekey", "stagecaption", "banner", "recycle", "storagedelete",
        "privacy", "installbonus",
    ];

    /// <summary>
    /// The sprites still drawn as the plain round icon, each with why: any other manifest row that names the look
    /// "icon" stops the build.
    /// </summary>
    public static readonly IReadOnlyList<(string Package, int Index, string Why)> PlainAllowed =
    [
        ("duvizuru", 20, "the stock emoji picture, which no screen of the game or the framework draws"),
    ];

    public static readonly uint Gold = 0xF0C838FF;
    public static readonly uint GoldDark = 0xB07818FF;
    public static readonly uint Skin = 0xF8D8B8FF;
    public static readonly uint Red = 0xD8303AFF;
    public static readonly uint HeartRed = 0xE8384CFF;
    public static readonly uint Clay = 0xC07840FF;
    public static readonly uint Silver = 0xC8D0D8FF;

    /// <summary>The colour of each attack move icon's tile, by icon number.</summary>
    private static readonly uint[] MoveTiles =
    [
        0xE05040FF, 0x3A7BD5FF, 0xF08C30FF, 0x30A0D0FF, 0xC05870FF, 0x48A060FF, 0x8C5AD0FF, 0xA07040FF,
        0x607080FF, 0xE06090FF, 0xE04020FF, 0x40B0A0FF, 0x70808CFF, 0xE0B020FF, 0x5060E0FF,
    ];

    /// <summary>The plain round icon's sprites must be allowed by name; returns the entry when it is.</summary>
    public static ManifestEntry Plain(ManifestEntry e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (!PlainAllowed.Any(a => a.Package == e.Package && a.Index == e.Index))
        {
            throw new ContentException(e.Where, string.Create(CultureInfo.InvariantCulture, $"{e.Package} {e.Index}"),
                $"is drawn as the plain round icon ({e.Use}): give it a look that draws what it shows, or allow it among the plain icons with its reason");
        }
        return e;
    }

    /// <summary>The looks this file draws, by their manifest names: its pictures, and the plain round icon it holds to its allowance.</summary>
    public static bool Draws(string look) => look is "symbol" or "icon";

    /// <summary>
    /// The entry's frames, each one cut on layer 0 at the offset its picture stands by; a plain round icon, allowed,
    /// drawn in <paramref name="tint"/>.
    /// </summary>
    public static SebBuilder Sheet(PackageBuilder package, ManifestEntry e, uint tint)
    {
        ArgumentNullException.ThrowIfNull(package);
        ArgumentNullException.ThrowIfNull(e);
        if (e.Look == "icon")
        {
            return SpritePackages.Drawn(package, Plain(e), tint);
        }
        int frames = Math.Max(1, e.Frames);
        var seb = new SebBuilder(frames, Math.Max(1, e.Layers));
        for (int f = 0; f < frames; f++)
        {
            (Picture p, int x, int y) = e.Extra == "stagecaption" && f % 2 == 1
                ? (Looks.Draw("button", f, frames, 48, 20, tint, ""), 0, 0)
                : Draw(e.Extra, f, frames);
            seb.Cut(f, 0, package.Place(p), x, y);
        }
        return seb;
    }

    /// <summary>Frame <paramref name="frame"/> of the named picture and the offset of its top-left corner from the drawing point.</summary>
    public static (Picture Picture, int X, int Y) Draw(string name, int frame, int frames) => name switch
    {
        // The battle's drops stand on the ground their shadow lies on; the menu's coins stand on the box's floor.
        "coin" => Foot(Coin(frame)),
        "chest" => Foot(Chest(frame % 2 == 1)),
        "coins" => Foot(CoinPile(frame % 2 == 1)),
        "heart" => Foot(Heart(frame)),
        // The jar stands centred across on the home's point, its foot there; the coin falls and lands about its mouth.
        "jar" => Foot(Jar()),
        "fallingcoin" => Centred(Coin(frame)),
        "coinland" => Foot(CoinLand(frame, frames)),
        "moves" => (Move(frame), 0, 0),
        "exp" => (Word("EXP", 0x30A0E0FF), 0, 0),
        "skill" => (Word("SKILL", 0x8C5AD0FF), 0, 0),
        // The details' experience line stands "NEXT" 19 units and "LEFT" 17 before the number, the result's
        // "LEFT" 16: the two small words are written in the 3 x 5 capitals.
        "next" => (MiniWord("NEXT", 0x48B048FF), 0, 0),
        "left" => (MiniWord("LEFT", 0x7060C0FF), 0, 0),
        "cost" => (Word("COST", 0xF08C30FF), 0, 0),
        "max" => (Word("MAX", Red), 0, 0),
        "lv" => (Word("LV", GoldDark), 0, 0),
        "clear" => (Word("CLEAR", Red), 0, 0),
        "combo" => (Word("COMBO", 0xE060A8FF), 0, 0),
        "guard" => Foot(Word("GUARD", 0x3A7BD5FF)),
        "expgauge" => (ExpGauge(fill: true), 0, 0),
        "expback" => (ExpGauge(fill: false), 0, 0),
        "crown" => (Crown(), 0, 0),
        "friend" => (FriendMark(), 0, 0),
        "condition" => (frame % 2 == 0 ? Sun() : RainCloud(), 0, 0),
        "points" => (frame % 2 == 1 ? CoinFace() : Ticket(), 0, 0),
        "medal" => (Medal(), 0, 0),
        "students" => Foot(Student(frame % 2 == 1)),
        "stairs" => (StairArrow(frame), 0, 0),
        "bag" => (Bag(), 0, 0),
        "boxplus" => (BoxPlus(), 0, 0),
        "bottle" => (Bottle(), 0, 0),
        "review" => (Review(), 0, 0),
        "feverglow" => (FeverGlow(), 0, 0),
        "feverband" => (FeverBand(), 0, 0),
        // The left corner hangs from its point; the right one ends at its point, past the view's edge.
        "corners" => frame % 2 == 0 ? (Corner(right: false), 0, 0) : Right(Corner(right: true)),
        "titlebar" => Across(TitleBar(frame % 2 == 1)),
        "costplate" => (CostPlate(), 0, 0),
        "starbadge" => (StarBadge(frame), 0, 0),
        "titlecrest" => Across(TitleCrest()),
        "buffarrows" => (BuffArrow(frame), 0, 0),
        "stamina" => (StaminaMark(), 0, 0),
        "levelup" => (LevelUp(), 0, 0),
        "powerup" => Centred(PowerUp(frame, frames)),
        "poison" => Centred(Poison(frame, frames)),
        "sizeplate" => (SizePlate(), 0, 0),
        "autosave" => Across(Disk()),
        "changeplate" => (ChangePlate(frame % 2 == 1), 0, 0),
        // The count is written centred on the badge's point; the steppers stand at the middle of their row's height.
        "countbadge" => Centred(CountBadge()),
        "full" => Across(Word("FULL", Red)),
        // The stage box's caption over the stage reached and the stage count; its odd frames stay the plain button.
        "stagecaption" => Across(Word("STAGE", 0x3A7BD5FF)),
        "plusminus" => (Stepper(plus: frame % 2 == 0), 0, -10),
        "topicons" => (TopIcon(frame), 0, 0),
        "staminabar" => (StaminaBar(), 0, 0),
        // The pointing arrows stand centred on the middle of the edge they point from.
        "sidearrows" => Centred(PointingArrow(frame % 2 == 0 ? 3 : 1)),
        "pagearrows" => Centred(PointingArrow(frame % 2 == 0 ? 0 : 2)),
        "transfer" => (Transfer(receive: frame % 2 == 1), 0, 0),
        "mouse" => (Mouse(), 0, 0),
        "marker" => (MarkerPiece(frame), 0, 0),
        // The settings' track runs right from its point at the middle of its row; the knob is centred on its step.
        "sitekey" => (SiteMark(lit: frame % 2 == 0), 0, 0),
        "trackbar" => frame % 2 == 0 ? (Track(), 0, -Track().Height / 2) : Centred(Knob()),
        // The window title banner hangs centred across from its point; its white title is written 9 below it.
        "banner" => Across(Banner()),
        "recycle" => (Recycle(), 0, 0),
        "storagedelete" => (StorageDelete(), 0, 0),
        "privacy" => (Privacy(pressed: frame % 2 == 1), 0, 0),
        "installbonus" => (InstallBonus(), 0, 0),
        _ => throw new ContentException(PackageManifest.Source, name, "is not a picture of the symbol look (" + string.Join(", ", Names) + ")"),
    };

    private static (Picture, int, int) Foot(Picture p) => (p, -p.Width / 2, -p.Height);

    private static (Picture, int, int) Centred(Picture p) => (p, -p.Width / 2, -p.Height / 2);

    private static (Picture, int, int) Across(Picture p) => (p, -p.Width / 2, 0);

    private static (Picture, int, int) Right(Picture p) => (p, -p.Width, 0);

    /// <summary>A gold coin seen turning: full face, narrower, edge-on, narrower, by frame.</summary>
    public static Picture Coin(int frame)
    {
        var p = new Picture(14, 14);
        double rx = (frame % 4) switch { 0 => 6, 1 => 4, 2 => 1.5, _ => 4 };
        p.Ellipse(7, 7, rx, 6, GoldDark);
        p.Ellipse(7, 7, Math.Max(0.5, rx - 1.2), 4.8, Gold);
        if (rx > 3)
        {
            p.Fill(6, 4, 2, 6, Picture.Mix(Gold, Looks.White, 0.55));
        }
        p.Outline(Looks.Ink);
        return p;
    }

    /// <summary>A coin's face: gold with a lit slot, as money is counted.</summary>
    public static Picture CoinFace()
    {
        var p = new Picture(16, 16);
        p.Ellipse(8, 8, 7, 7, GoldDark);
        p.Ellipse(8, 8, 5.6, 5.6, Gold);
        p.Fill(7, 4, 2, 8, Picture.Mix(Gold, Looks.White, 0.55));
        p.Outline(Looks.Ink);
        return p;
    }

    /// <summary>A ticket stub: an orange ticket with notched ends, a dashed tear line and a star on its face.</summary>
    public static Picture Ticket()
    {
        var p = new Picture(18, 12);
        uint face = 0xF8A838FF;
        p.Box(0, 0, 18, 12, Picture.Mix(face, Looks.White, 0.4), face, Picture.Mix(face, Looks.Ink, 0.5));
        foreach (int x in new[] { 0, 17 })
        {
            p.Fill(x, 4, 1, 4, 0);
        }
        for (int y = 2; y < 11; y += 2)
        {
            p[12, y] = Picture.Mix(face, Looks.Ink, 0.45);
        }
        Looks.Star(p, 6.5, 6, 3.5, Looks.White);
        p.Fill(14, 4, 2, 4, Looks.White);
        return p;
    }

    /// <summary>A treasure chest, wood bound in gold; frame 1 opened, its lid raised over the gold inside.</summary>
    public static Picture Chest(bool open)
    {
        var p = new Picture(18, 16);
        uint wood = MenuLooks.Wood, dark = Picture.Mix(wood, Looks.Ink, 0.45);
        p.Box(1, 7, 16, 8, Picture.Mix(wood, Looks.White, 0.15), dark, Looks.Ink);
        if (open)
        {
            p.Box(1, 0, 16, 4, Picture.Mix(wood, Looks.White, 0.25), wood, Looks.Ink);
            p.Fill(2, 5, 14, 2, Gold);
            p.Ellipse(9, 6, 4, 1.5, Picture.Mix(Gold, Looks.White, 0.6));
        }
        else
        {
            p.Box(1, 2, 16, 6, Picture.Mix(wood, Looks.White, 0.3), wood, Looks.Ink);
        }
        p.Fill(1, 7, 16, 1, Gold);
        p.Fill(4, open ? 8 : 3, 1, open ? 6 : 11, Gold);
        p.Fill(13, open ? 8 : 3, 1, open ? 6 : 11, Gold);
        p.Box(7, 6, 4, 4, 0xFFF0A0FF, Gold, Looks.Ink);
        p.Outline(Looks.Ink);
        return p;
    }

    /// <summary>A pile of gold coins: three stacked and one leaning; frame 1 the pile glinting.</summary>
    public static Picture CoinPile(bool glint)
    {
        var p = new Picture(18, 16);
        foreach ((double x, double y) in new[] { (5.0, 12.0), (12.0, 12.0), (8.5, 9.0), (8.5, 6.0), (8.5, 3.5) })
        {
            p.Ellipse(x, y, 4.5, 2.3, GoldDark);
            p.Ellipse(x, y - 0.8, 4, 1.8, Gold);
        }
        Looks.Star(p, 13, 4, glint ? 3 : 2, Looks.White);
        p.Outline(Looks.Ink);
        return p;
    }

    /// <summary>A red heart with a white gleam; every other frame a little bigger, as it beats.</summary>
    public static Picture Heart(int frame)
    {
        var p = new Picture(16, 15);
        double s = frame % 2 == 0 ? 1 : 1.1;
        p.Ellipse(8 - (3.2 * s), 5, 3.6 * s, 3.6 * s, HeartRed);
        p.Ellipse(8 + (3.2 * s), 5, 3.6 * s, 3.6 * s, HeartRed);
        p.Polygon(HeartRed, (8 - (6.8 * s), 6), (8 + (6.8 * s), 6), (8, 14));
        p.Ellipse(4.5, 4, 1.2, 1.2, Looks.White);
        p.Outline(Looks.Ink);
        return p;
    }

    /// <summary>The tuition jar: a clay pot with a wide mouth and a pale band round its belly, standing on its foot.</summary>
    public static Picture Jar()
    {
        var p = new Picture(50, 64);
        uint dark = Picture.Mix(Clay, Looks.Ink, 0.4), light = Picture.Mix(Clay, Looks.White, 0.3);
        p.Ellipse(25, 38, 23, 24, dark);
        p.Ellipse(24, 37, 21, 22, Clay);
        p.Ellipse(18, 30, 6, 10, light);
        p.Fill(10, 2, 30, 10, dark);
        p.Fill(12, 3, 26, 8, Clay);
        p.Ellipse(25, 3, 15, 3, Picture.Mix(Clay, Looks.White, 0.45));
        p.Ellipse(25, 3, 11, 1.6, 0x3A2418FF);
        p.Fill(3, 31, 44, 7, Picture.Mix(0xF2E6C8FF, Clay, 0.2));
        p.Outline(Looks.Ink);
        return p;
    }

    /// <summary>A coin landing in the jar's mouth: it sinks in as a ring of glints spreads out and fades.</summary>
    public static Picture CoinLand(int frame, int frames)
    {
        var p = new Picture(30, 16);
        double t = frames <= 1 ? 1 : (double)frame / (frames - 1);
        uint glint = (Looks.White & 0xFFFFFF00) | (uint)Math.Round(255 * (1 - (0.8 * t)));
        if (t < 0.5)
        {
            double sink = t * 12;
            p.Ellipse(15, 8 + sink, 5, 2.5 - (t * 3), Gold);
        }
        for (int i = 0; i < 5; i++)
        {
            double a = Math.PI * (i + 0.5) / 5;
            double d = 3 + (10 * t);
            Looks.Star(p, 15 - (d * Math.Cos(a)), 12 - (d * 0.7 * Math.Sin(a)), 2, glint);
        }
        return p;
    }

    /// <summary>Attack move icon <paramref name="icon"/> on a rounded tile in its colour: what the move strikes with.</summary>
    public static Picture Move(int icon)
    {
        var p = new Picture(16, 16);
        uint tile = MoveTiles[icon % MoveTiles.Length];
        p.Box(0, 0, 16, 16, Picture.Mix(tile, Looks.White, 0.35), Picture.Mix(tile, Looks.Ink, 0.2), Looks.Ink);
        p[0, 0] = 0;
        p[15, 0] = 0;
        p[0, 15] = 0;
        p[15, 15] = 0;
        uint w = Looks.White;
        switch (icon % MoveTiles.Length)
        {
            case 0:
                Fist(p, 8, 8, Skin);
                break;
            case 1:
                Boot(p, w, false);
                break;
            case 2:
                // A shoulder charging: a round shoulder with speed lines behind it.
                p.Ellipse(10, 8, 4, 4.5, Skin);
                Streaks(p, 2, 5, 3);
                break;
            case 3:
                Boot(p, w, true);
                break;
            case 4:
                // An elbow: an arm bent to a point.
                p.Line(3, 12, 9, 5, 3, Skin);
                p.Line(9, 5, 13, 11, 3, Skin);
                break;
            case 5:
                Boot(p, w, false);
                p.Ring(8, 8, 5.5, 6.5, (w & 0xFFFFFF00) | 0xC0);
                break;
            case 6:
                p.Ellipse(8, 8, 4.5, 4.5, 0xA0E0FFFF);
                p.Ellipse(7, 7, 2, 2, w);
                p.Ring(8, 8, 5, 6, 0x60C0FFFF);
                break;
            case 7:
                // A head butting forward.
                p.Ellipse(9, 8, 4.5, 4.5, Skin);
                p.Fill(6, 3, 7, 2, 0x302820FF);
                Streaks(p, 2, 4, 3);
                break;
            case 8:
                // A throw: a curved arrow over.
                p.Ring(8, 10, 3.5, 5.5, w);
                p.Fill(2, 10, 13, 4, Picture.Mix(tile, Looks.Ink, 0.1));
                p.Polygon(w, (11, 11), (15, 11), (13, 14));
                break;
            case 9:
                Fist(p, 6, 6, Skin);
                Fist(p, 10, 10, Skin);
                break;
            case 10:
                Burst(p, 8, 8, 6.5, 0xFFE040FF);
                Fist(p, 8, 8, Skin);
                break;
            case 11:
                p.Ring(8, 8, 4.5, 6, w);
                p.Ring(8, 8, 1.5, 3, w);
                p.Fill(8, 2, 6, 6, Picture.Mix(tile, Looks.Ink, 0.1));
                break;
            case 12:
                Fist(p, 8, 8, Silver);
                break;
            case 13:
                // An arrow of light.
                p.Line(3, 13, 12, 4, 1.6, 0xFFF4A0FF);
                p.Polygon(0xFFF4A0FF, (13, 3), (8, 4), (12, 8));
                break;
            default:
                Bolt(p, 0xFFE040FF);
                break;
        }
        return p;
    }

    private static void Fist(Picture p, double cx, double cy, uint colour)
    {
        p.Box((int)cx - 4, (int)cy - 3, 8, 7, colour, Picture.Mix(colour, Looks.Ink, 0.15), Looks.Ink);
        uint crease = Picture.Mix(colour, Looks.Ink, 0.45);
        p.Fill((int)cx - 2, (int)cy - 3, 1, 3, crease);
        p.Fill((int)cx, (int)cy - 3, 1, 3, crease);
        p.Fill((int)cx + 2, (int)cy - 3, 1, 3, crease);
    }

    private static void Boot(Picture p, uint colour, bool rising)
    {
        // A boot: the shin, the foot with a rounded toe, a dark sole.
        int lift = rising ? -2 : 0;
        p.Fill(4, 2 + lift, 5, 8, colour);
        p.Fill(4, 9 + lift, 7, 4, colour);
        p.Ellipse(11, 11 + lift, 2.5, 2, colour);
        p.Fill(4, 2 + lift, 5, 2, MenuLooks.BadgeRed);
        p.Fill(4, 13 + lift, 10, 1, Looks.Ink);
        if (rising)
        {
            Streaks(p, 2, 12, 2);
        }
    }

    private static void Streaks(Picture p, int x, int y, int count)
    {
        for (int i = 0; i < count; i++)
        {
            p.Fill(x, y + (i * 3), 3, 1, (Looks.White & 0xFFFFFF00) | 0xC0);
        }
    }

    private static void Burst(Picture p, double cx, double cy, double r, uint colour)
    {
        var points = new (double X, double Y)[16];
        for (int k = 0; k < points.Length; k++)
        {
            double a = Math.PI * k / 8;
            double d = k % 2 == 0 ? r : r * 0.6;
            points[k] = (cx + (d * Math.Cos(a)), cy + (d * Math.Sin(a)));
        }
        p.Polygon(colour, points);
    }

    private static void Bolt(Picture p, uint colour) =>
        p.Polygon(colour, (9, 1), (4, 9), (8, 9), (6, 15), (12, 6), (8, 6), (10, 1));

    /// <summary>A word in small white capitals on a rounded tag of <paramref name="face"/>.</summary>
    public static Picture Word(string word, uint face)
    {
        ArgumentNullException.ThrowIfNull(word);
        var p = new Picture(Picture.TextWidth(word) + 4, Glyphs.Height + 4);
        p.Box(0, 0, p.Width, p.Height, Picture.Mix(face, Looks.White, 0.3), Picture.Mix(face, Looks.Ink, 0.15), Picture.Mix(face, Looks.Ink, 0.55));
        p[0, 0] = 0;
        p[p.Width - 1, 0] = 0;
        p[0, p.Height - 1] = 0;
        p[p.Width - 1, p.Height - 1] = 0;
        p.Text(2, 2, word, Looks.White);
        return p;
    }

    /// <summary>A small word plate: the word in the 3 x 5 capitals, white on its colour, edged above, below and at the left; its last letter ends the plate.</summary>
    public static Picture MiniWord(string word, uint face)
    {
        ArgumentNullException.ThrowIfNull(word);
        var p = new Picture(Glyphs.MiniTextWidth(word) + 1, Glyphs.MiniHeight + 4);
        uint edge = Picture.Mix(face, Looks.Ink, 0.55);
        for (int j = 0; j < p.Height; j++)
        {
            p.Fill(0, j, p.Width, 1, Picture.Mix(Picture.Mix(face, Looks.White, 0.3), Picture.Mix(face, Looks.Ink, 0.15), (double)j / (p.Height - 1)));
        }
        p.Fill(0, 0, p.Width, 1, edge);
        p.Fill(0, p.Height - 1, p.Width, 1, edge);
        p.Fill(0, 0, 1, p.Height, edge);
        p[0, 0] = 0;
        p[0, p.Height - 1] = 0;
        int x = 1;
        foreach (char c in word)
        {
            string[] rows = Glyphs.Mini(c);
            for (int r = 0; r < rows.Length; r++)
            {
                for (int k = 0; k < rows[r].Length; k++)
                {
                    if (rows[r][k] == '#')
                    {
                        p[x + k, 2 + r] = Looks.White;
                    }
                }
            }
            x += Glyphs.MiniWidth + 1;
        }
        return p;
    }

    /// <summary>The experience gauge across the report's right half: the dark track, or the blue bar that fills it.</summary>
    public static Picture ExpGauge(bool fill)
    {
        var p = new Picture(90, 6);
        if (fill)
        {
            p.Box(0, 0, 90, 6, 0x90D8FFFF, 0x2878D0FF, 0x1A4C90FF);
        }
        else
        {
            p.Box(0, 0, 90, 6, 0x2A3040FF, 0x485066FF, Looks.Ink);
        }
        return p;
    }

    /// <summary>The leader's crown: gold with three points, a red jewel in front.</summary>
    public static Picture Crown()
    {
        var p = new Picture(16, 14);
        p.Polygon(Gold, (1, 4), (5, 8), (8, 2), (11, 8), (15, 4), (14, 12), (2, 12));
        p.Fill(2, 10, 12, 2, GoldDark);
        p.Ellipse(8, 9, 1.5, 1.5, Red);
        p.Ellipse(1.5, 3.5, 1.2, 1.2, Gold);
        p.Ellipse(8, 1.5, 1.2, 1.2, Gold);
        p.Ellipse(14.5, 3.5, 1.2, 1.2, Gold);
        p.Outline(Looks.Ink);
        return p;
    }

    /// <summary>The friend mark: two heads side by side, a pink heart between them.</summary>
    public static Picture FriendMark()
    {
        var p = new Picture(16, 14);
        foreach ((double x, uint shirt) in new[] { (4.5, 0x3A7BD5FFu), (11.5, 0xE060A8FFu) })
        {
            p.Ellipse(x, 4.5, 3, 3, Skin);
            p.Ellipse(x, 12, 4, 3.5, shirt);
        }
        p.Ellipse(7, 8, 1.4, 1.4, HeartRed);
        p.Ellipse(9, 8, 1.4, 1.4, HeartRed);
        p.Polygon(HeartRed, (5.6, 8.5), (10.4, 8.5), (8, 11));
        p.Outline(Looks.Ink);
        return p;
    }

    /// <summary>The best condition: a smiling sun.</summary>
    public static Picture Sun()
    {
        var p = new Picture(16, 16);
        uint sun = 0xF8B830FF;
        for (int i = 0; i < 8; i++)
        {
            double a = i * Math.PI / 4;
            p.Line(8 + (4 * Math.Cos(a)), 8 + (4 * Math.Sin(a)), 8 + (7 * Math.Cos(a)), 8 + (7 * Math.Sin(a)), 1.5, sun);
        }
        p.Ellipse(8, 8, 4.5, 4.5, 0xFFD840FF);
        p.Fill(6, 7, 1, 1, Looks.Ink);
        p.Fill(9, 7, 1, 1, Looks.Ink);
        p.Fill(6, 10, 4, 1, Looks.Ink);
        return p;
    }

    /// <summary>The worst condition: a grey rain cloud with falling drops.</summary>
    public static Picture RainCloud()
    {
        var p = new Picture(16, 16);
        uint cloud = 0x8890A0FF;
        p.Ellipse(5, 7, 4, 3.5, cloud);
        p.Ellipse(10, 5.5, 4.5, 4, cloud);
        p.Fill(3, 7, 11, 3, cloud);
        p.Outline(Looks.Ink);
        foreach (int x in new[] { 4, 8, 12 })
        {
            p.Line(x, 12, x - 1, 15, 1.4, 0x3C78E0FF);
        }
        return p;
    }

    /// <summary>The research medal: a bronze-gold medal on a blue ribbon with a star.</summary>
    public static Picture Medal()
    {
        var p = new Picture(16, 16);
        p.Polygon(0x3A7BD5FF, (3, 0), (7, 0), (9, 7), (5, 7));
        p.Polygon(0x2A58B0FF, (9, 0), (13, 0), (11, 7), (7, 7));
        p.Ellipse(8, 10.5, 5.5, 5.5, GoldDark);
        p.Ellipse(8, 10.5, 4.2, 4.2, Gold);
        Looks.Star(p, 8, 10.5, 3, Picture.Mix(Gold, Looks.White, 0.6));
        return p;
    }

    /// <summary>The students' mouth colour, for the checks that they have faces.</summary>
    public const uint StudentMouth = 0xB04848FF;

    /// <summary>A student standing: frame 0 a boy in a blue blazer, frame 1 a girl in a red one with a skirt.</summary>
    public static Picture Student(bool girl)
    {
        var p = new Picture(14, 22);
        uint blazer = girl ? 0xC84050FF : 0x3A5AA0FF;
        uint hair = girl ? 0x6A3A20FFu : 0x302820FFu;
        p.Fill(4, 15, 2, 7, girl ? Skin : 0x303848FF);
        p.Fill(8, 15, 2, 7, girl ? Skin : 0x303848FF);
        p.Box(2, 8, 10, 8, Picture.Mix(blazer, Looks.White, 0.2), blazer, blazer);
        if (girl)
        {
            p.Polygon(0x404860FF, (2, 14), (12, 14), (13, 18), (1, 18));
        }
        p.Fill(6, 8, 2, 3, Looks.White);
        p.Ellipse(7, 5, 3.6, 3.8, Skin);
        p.Fill(3, 1, 8, 2, hair);
        if (girl)
        {
            p.Fill(3, 1, 2, 7, hair);
            p.Fill(9, 1, 2, 7, hair);
        }
        p.Outline(Looks.Ink);
        // A face: two eyes and a mouth, drawn after the outline so that it does not swallow them.
        p[5, 4] = Looks.Ink;
        p[8, 4] = Looks.Ink;
        p[6, 7] = StudentMouth;
        p[7, 7] = StudentMouth;
        return p;
    }

    /// <summary>The stairs' arrows: frames 0 and 1 left and right, 2 up, 3 down, a green arrow with a stem.</summary>
    public static Picture StairArrow(int frame)
    {
        var p = new Picture(12, 12);
        uint c = 0x58C858FF;
        switch (frame % 4)
        {
            case 0:
                p.Polygon(c, (0, 6), (6, 0), (6, 12));
                p.Fill(6, 4, 6, 4, c);
                break;
            case 1:
                p.Polygon(c, (12, 6), (6, 0), (6, 12));
                p.Fill(0, 4, 6, 4, c);
                break;
            case 2:
                p.Polygon(c, (6, 0), (0, 6), (12, 6));
                p.Fill(4, 6, 4, 6, c);
                break;
            default:
                p.Polygon(c, (6, 12), (0, 6), (12, 6));
                p.Fill(4, 0, 4, 6, c);
                break;
        }
        p.Outline(Looks.Ink);
        return p;
    }

    /// <summary>The items' entry: a brown satchel tied at the neck.</summary>
    public static Picture Bag()
    {
        var p = new Picture(16, 16);
        uint cloth = 0xB08050FF;
        p.Ellipse(8, 10.5, 6.5, 5, cloth);
        p.Polygon(cloth, (5, 3), (11, 3), (10, 7), (6, 7));
        p.Fill(5, 6, 6, 1, Red);
        p.Ellipse(6, 10, 1.5, 2, Picture.Mix(cloth, Looks.White, 0.4));
        p.Outline(Looks.Ink);
        return p;
    }

    /// <summary>The fighter box's extension: a blue box with a green plus.</summary>
    public static Picture BoxPlus()
    {
        var p = new Picture(16, 16);
        p.Box(1, 5, 12, 10, 0x78A8E8FF, 0x3A6AB0FF, Looks.Ink);
        p.Polygon(0x9CC4F4FF, (1, 5), (4, 2), (15, 2), (13, 5));
        p.Fill(9, 6, 7, 3, 0x48C048FF);
        p.Fill(11, 4, 3, 7, 0x48C048FF);
        p.Outline(Looks.Ink);
        return p;
    }

    /// <summary>The stamina's refill: a bottle of green drink with a cork and a label.</summary>
    public static Picture Bottle()
    {
        var p = new Picture(16, 16);
        uint glass = 0x60D070FF;
        p.Fill(6, 0, 4, 3, 0xA07040FF);
        p.Fill(6, 3, 4, 3, Picture.Mix(glass, Looks.White, 0.5));
        p.Box(3, 6, 10, 9, Picture.Mix(glass, Looks.White, 0.3), glass, Picture.Mix(glass, Looks.Ink, 0.4));
        p.Fill(4, 9, 8, 3, Looks.White);
        p.Fill(7, 9, 2, 3, HeartRed);
        p.Outline(Looks.Ink);
        return p;
    }

    /// <summary>The review button: the side buttons' face with three gold stars.</summary>
    public static Picture Review()
    {
        var p = new Picture(48, 20);
        p.Box(0, 0, 48, 20, 0x8FB0E0FF, 0x3A6AB0FF, Looks.Ink);
        p.Fill(2, 1, 44, 1, 0xC8DCF4FF);
        foreach (int x in new[] { 12, 24, 36 })
        {
            Looks.Star(p, x, 10, 6, Gold);
        }
        return p;
    }

    /// <summary>The fever's glow over the field: a warm translucent light, strongest in the middle.</summary>
    public static Picture FeverGlow()
    {
        var p = new Picture(240, 120);
        for (int y = 0; y < 120; y++)
        {
            double t = Math.Sin(Math.PI * y / 119);
            p.Fill(0, y, 240, 1, (0xFF9030FFu & 0xFFFFFF00) | (uint)Math.Round(40 + (60 * t)));
        }
        return p;
    }

    /// <summary>The fever's band that scrolls behind the fighters: orange chevrons over a pink strip.</summary>
    public static Picture FeverBand()
    {
        var p = new Picture(80, 16);
        p.Fill(0, 0, 80, 16, 0xE060A8A0);
        p.Fill(0, 0, 80, 1, 0xFFFFFFC0);
        p.Fill(0, 15, 80, 1, 0xFFFFFFC0);
        for (int x = 0; x < 80; x += 20)
        {
            p.Polygon(0xFFC040E0, (x, 3), (x + 8, 3), (x + 14, 8), (x + 8, 13), (x, 13), (x + 6, 8));
        }
        return p;
    }

    /// <summary>A top corner of the battle's frame: a dark bracket with a gold rivet, mirrored for the right corner.</summary>
    public static Picture Corner(bool right)
    {
        var p = new Picture(24, 24);
        uint face = 0x2A3550FF;
        p.Polygon(face, (0, 0), (24, 0), (24, 6), (6, 6), (6, 24), (0, 24));
        p.Fill(1, 1, 22, 1, 0x6A7AA0FF);
        p.Ellipse(3, 3, 2, 2, Gold);
        if (right)
        {
            var m = new Picture(24, 24);
            for (int y = 0; y < 24; y++)
            {
                for (int x = 0; x < 24; x++)
                {
                    m[23 - x, y] = p[x, y];
                }
            }
            return m;
        }
        return p;
    }

    /// <summary>A title bar the title is written on, centred: frame 0 short, frame 1 long for long titles.</summary>
    public static Picture TitleBar(bool wide)
    {
        var p = new Picture(wide ? 160 : 100, 20);
        p.Box(0, 0, p.Width, p.Height, 0xFFF4D0FF, 0xF0D890FF, GoldDark);
        p.Fill(2, 1, p.Width - 4, 1, Looks.White);
        p.Fill(2, p.Height - 3, p.Width - 4, 1, Picture.Mix(Gold, Looks.Ink, 0.2));
        return p;
    }

    /// <summary>The plate under the ability's cost: a dark rounded tag the cost word and number sit on.</summary>
    public static Picture CostPlate()
    {
        var p = new Picture(80, 14);
        p.Box(0, 0, 80, 14, 0x4A5A80FF, 0x2A3550FF, Looks.Ink);
        p[0, 0] = 0;
        p[79, 0] = 0;
        p[0, 13] = 0;
        p[79, 13] = 0;
        p.Fill(1, 1, 78, 1, 0x8A9AC0FF);
        return p;
    }

    /// <summary>A rank's star badge: a star in the rank's metal, from grey through bronze, silver and gold to pink and blue.</summary>
    public static Picture StarBadge(int frame)
    {
        uint[] metals = [0x9098A0FF, 0xC88850FF, Silver, Gold, 0xF080C0FF, 0x70C8F8FF];
        uint metal = metals[frame % metals.Length];
        var p = new Picture(16, 16);
        Looks.Star(p, 8, 8.5, 7.5, Picture.Mix(metal, Looks.Ink, 0.3));
        Looks.Star(p, 8, 8.5, 5.5, metal);
        p.Ellipse(6.5, 6.5, 1.2, 1.2, Picture.Mix(metal, Looks.White, 0.7));
        p.Outline(Looks.Ink);
        return p;
    }

    /// <summary>The crest over the result's title: a gold star between two laurel sprays, centred.</summary>
    public static Picture TitleCrest()
    {
        var p = new Picture(40, 16);
        uint leaf = 0x58B048FF;
        for (int i = 0; i < 4; i++)
        {
            p.Ellipse(10 - (i * 2.5), 5 + (i * 2.5), 2.5, 1.5, leaf);
            p.Ellipse(30 + (i * 2.5), 5 + (i * 2.5), 2.5, 1.5, leaf);
        }
        Looks.Star(p, 20, 8, 7.5, Gold);
        p.Outline(Looks.Ink);
        return p;
    }

    /// <summary>The buff arrows, pointing up: frame 0 red (attack), 1 blue (defence), 2 green (speed).</summary>
    public static Picture BuffArrow(int frame)
    {
        uint[] colours = [0xE04848FF, 0x3A7BD5FF, 0x48C048FF];
        uint c = colours[frame % colours.Length];
        var p = new Picture(12, 14);
        p.Polygon(c, (6, 0), (0, 7), (4, 7), (4, 14), (8, 14), (8, 7), (12, 7));
        p.Fill(5, 3, 1, 9, Picture.Mix(c, Looks.White, 0.5));
        p.Outline(Looks.Ink);
        return p;
    }

    /// <summary>The stamina mark: a yellow lightning bolt.</summary>
    public static Picture StaminaMark()
    {
        var p = new Picture(12, 16);
        p.Polygon(0xFFD830FF, (8, 0), (1, 9), (6, 9), (3, 16), (11, 6), (6, 6), (9, 0));
        p.Outline(Looks.Ink);
        return p;
    }

    /// <summary>A room's level-up: a green arrow rising with "UP" beside it.</summary>
    public static Picture LevelUp()
    {
        var p = new Picture(26, 14);
        uint green = 0x48C048FF;
        p.Polygon(green, (6, 0), (0, 7), (4, 7), (4, 14), (8, 14), (8, 7), (12, 7));
        p.Text(13, 4, "UP", green);
        p.Outline(Looks.Ink);
        return p;
    }

    /// <summary>A power-up rising round a fighter: up arrows in orange climbing and fading over the frames.</summary>
    public static Picture PowerUp(int frame, int frames)
    {
        var p = new Picture(32, 40);
        double t = frames <= 1 ? 0 : (double)frame / (frames - 1);
        uint c = (0xF08C30FFu & 0xFFFFFF00) | (uint)Math.Round(255 * (1 - (0.6 * t)));
        foreach ((int x, int lag) in new[] { (6, 0), (16, 6), (26, 3) })
        {
            double y = 30 - (20 * t) - lag;
            p.Polygon(c, (x, y - 6), (x - 5, y), (x - 2, y), (x - 2, y + 6), (x + 2, y + 6), (x + 2, y), (x + 5, y));
        }
        return p;
    }

    /// <summary>Poison: violet bubbles rising, a skull-pale one in the middle.</summary>
    public static Picture Poison(int frame, int frames)
    {
        var p = new Picture(24, 24);
        double t = frames <= 1 ? 0 : (double)frame / Math.Max(1, frames);
        uint violet = 0x9048C0E0;
        for (int i = 0; i < 4; i++)
        {
            double y = 20 - ((t * 16) + (i * 5)) % 18;
            p.Ellipse(5 + (i * 5), y, 2 + (i % 2), 2 + (i % 2), violet);
        }
        p.Ellipse(12, 10, 3, 3, 0xE0D0F0E0);
        return p;
    }

    /// <summary>A room's size plate, after the size's number: a small tag with a square of four cells.</summary>
    public static Picture SizePlate()
    {
        var p = new Picture(12, 10);
        p.Box(0, 0, 12, 10, 0xFFF4D0FF, 0xF0D890FF, GoldDark);
        p.Fill(3, 2, 3, 3, GoldDark);
        p.Fill(7, 2, 2, 3, GoldDark);
        p.Fill(3, 6, 3, 2, GoldDark);
        p.Fill(7, 6, 2, 2, GoldDark);
        return p;
    }

    /// <summary>The auto-save mark: a small blue disk with its label and shutter.</summary>
    public static Picture Disk()
    {
        var p = new Picture(14, 14);
        p.Box(0, 0, 14, 14, 0x5A8AD8FF, 0x2A58B0FF, Looks.Ink);
        p.Fill(3, 1, 8, 4, Silver);
        p.Fill(8, 2, 2, 2, 0x2A58B0FF);
        p.Fill(3, 8, 8, 5, Looks.White);
        return p;
    }

    /// <summary>The plate behind a cost or a change button: frame 0 unlit, frame 1 lit, rounded, 55 wide.</summary>
    public static Picture ChangePlate(bool lit)
    {
        var p = new Picture(55, 20);
        uint face = lit ? 0xF8D868FF : 0xD8DCE4FF;
        p.Box(0, 0, 55, 20, Picture.Mix(face, Looks.White, 0.5), Picture.Mix(face, Looks.Ink, 0.15), Looks.Ink);
        p[0, 0] = 0;
        p[54, 0] = 0;
        p[0, 19] = 0;
        p[54, 19] = 0;
        p.Fill(2, 1, 51, 1, Looks.White);
        return p;
    }

    /// <summary>The count badge a number is written on: a red round badge with a white rim.</summary>
    public static Picture CountBadge()
    {
        var p = new Picture(18, 16);
        p.Ellipse(9, 8, 8.5, 7.5, Looks.White);
        p.Ellipse(9, 8, 7, 6, Red);
        p.Ellipse(7, 5, 3, 1.5, Picture.Mix(Red, Looks.White, 0.35));
        p.Outline(Looks.Ink);
        return p;
    }

    /// <summary>A stepper button of a value row: frame 0 the plus, frame 1 the minus, white on a blue square.</summary>
    public static Picture Stepper(bool plus)
    {
        var p = new Picture(20, 20);
        p.Box(0, 0, 20, 20, 0x8FB0E0FF, 0x3A6AB0FF, Looks.Ink);
        p.Fill(4, 9, 12, 3, Looks.White);
        if (plus)
        {
            p.Fill(9, 4, 3, 12, Looks.White);
        }
        return p;
    }

    /// <summary>The home's top boxes' icons: 0 a gold trophy (achievements), 1 a school building (the school), 2 a dumbbell (training).</summary>
    public static Picture TopIcon(int frame)
    {
        var p = new Picture(18, 18);
        switch (frame % 3)
        {
            case 0:
                p.Polygon(Gold, (3, 1), (15, 1), (14, 7), (11, 10), (7, 10), (4, 7));
                p.Ring(3, 4.5, 1.5, 2.8, Gold);
                p.Ring(15, 4.5, 1.5, 2.8, Gold);
                p.Fill(8, 10, 2, 4, GoldDark);
                p.Box(4, 14, 10, 4, Gold, GoldDark, GoldDark);
                p.Fill(6, 2, 2, 6, Picture.Mix(Gold, Looks.White, 0.6));
                break;
            case 1:
                p.Box(1, 7, 16, 10, 0xF2E6C8FF, 0xD8C8A0FF, 0x8A6A42FF);
                p.Polygon(Red, (0, 8), (9, 2), (18, 8));
                p.Box(6, 1, 6, 5, 0xF2E6C8FF, 0xD8C8A0FF, 0x8A6A42FF);
                p.Ellipse(9, 3.5, 1.5, 1.5, 0x3A7BD5FF);
                p.Fill(3, 10, 3, 3, 0x78A8D8FF);
                p.Fill(12, 10, 3, 3, 0x78A8D8FF);
                p.Fill(8, 11, 3, 6, 0x8A6A42FF);
                break;
            default:
                p.Fill(4, 8, 10, 2, Silver);
                p.Box(1, 4, 4, 10, 0x707880FF, 0x404850FF, Looks.Ink);
                p.Box(13, 4, 4, 10, 0x707880FF, 0x404850FF, Looks.Ink);
                p.Fill(2, 5, 1, 8, 0xA0A8B0FF);
                p.Fill(14, 5, 1, 8, 0xA0A8B0FF);
                break;
        }
        p.Outline(Looks.Ink);
        return p;
    }

    /// <summary>The top bar's stamina gauge, cut to the stamina's share: a green bar lit along its top.</summary>
    public static Picture StaminaBar()
    {
        var p = new Picture(78, 9);
        p.Box(0, 0, 78, 9, 0xA8F070FF, 0x38A030FF, 0x1E6018FF);
        p.Fill(2, 1, 74, 1, 0xD8FFC0FF);
        return p;
    }

    /// <summary>A white pointing arrow with a dark edge: 0 up, 1 right, 2 down, 3 left.</summary>
    public static Picture PointingArrow(int way)
    {
        bool across = way % 2 == 1;
        var p = new Picture(across ? 10 : 14, across ? 14 : 10);
        (double, double)[] shape = way switch
        {
            0 => [(7, 1), (13, 9), (1, 9)],
            1 => [(1, 1), (9, 7), (1, 13)],
            2 => [(1, 1), (13, 1), (7, 9)],
            _ => [(9, 1), (1, 7), (9, 13)],
        };
        p.Polygon(Looks.White, shape);
        p.Outline(Looks.Ink);
        return p;
    }

    /// <summary>The data transfer rows' icons: a phone with an arrow, frame 0 going out of it (send), frame 1 into it (receive).</summary>
    public static Picture Transfer(bool receive)
    {
        var p = new Picture(16, 16);
        p.Box(1, 2, 8, 13, 0x505866FF, 0x2A2F38FF, Looks.Ink);
        p.Fill(2, 4, 6, 8, 0x90D8FFFF);
        uint c = receive ? 0x48C048FF : 0xF08C30FF;
        if (receive)
        {
            p.Polygon(c, (9, 8), (13, 4), (13, 12));
            p.Fill(13, 7, 3, 3, c);
        }
        else
        {
            p.Polygon(c, (16, 8), (12, 4), (12, 12));
            p.Fill(9, 7, 3, 3, c);
        }
        p.Outline(Looks.Ink);
        return p;
    }

    /// <summary>The right-click hint: a white mouse with its right button lit red.</summary>
    public static Picture Mouse()
    {
        var p = new Picture(16, 16);
        p.Ellipse(8, 9, 5.5, 6.5, Looks.White);
        // The right button: the body's upper right quarter, lit.
        for (int y = 2; y < 8; y++)
        {
            for (int x = 8; x < 14; x++)
            {
                if ((p[x, y] & 0xFF) >= 0x80)
                {
                    p[x, y] = Red;
                }
            }
        }
        p.Fill(7, 2, 1, 6, 0x8890A0FF);
        p.Fill(3, 8, 11, 1, 0x8890A0FF);
        p.Outline(Looks.Ink);
        return p;
    }

    /// <summary>The side of the marker's corner pieces, and the width of its band.</summary>
    public const int MarkerCorner = 8, MarkerBand = 3;

    public static readonly uint MarkerFace = 0xFFB020FF;

    /// <summary>
    /// A piece of the frame round a marked touch area, an orange band with a dark rim: 0 the top-left corner, 1 the
    /// top edge, 2 the top-right corner, 3 the left edge, 4 the right edge, 5 the bottom-left corner, 6 the bottom edge,
    /// 7 the bottom-right corner; the edges are one unit long and stretched between the corners.
    /// </summary>
    public static Picture MarkerPiece(int frame)
    {
        int piece = frame % 8;
        (int w, int h) = piece switch
        {
            1 or 6 => (1, MarkerCorner),
            3 or 4 => (MarkerCorner, 1),
            _ => (MarkerCorner, MarkerCorner),
        };
        var p = new Picture(w, h);
        bool top = piece is 0 or 1 or 2, bottom = piece is 5 or 6 or 7, left = piece is 0 or 3 or 5, right = piece is 2 or 4 or 7;
        int c = MarkerCorner, b = MarkerBand;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // How far in from the frame's outer edge this pixel lies, by the sides the piece borders.
                int dx = left ? x : right ? w - 1 - x : c;
                int dy = top ? y : bottom ? h - 1 - y : c;
                int depth = Math.Min(dx, dy);
                if (dx == 0 && dy == 0)
                {
                    // the outer corner stays bare, so the frame's corners read as rounded
                    continue;
                }
                if (depth < b)
                {
                    p[x, y] = depth == 0 || depth == b - 1 ? Picture.Mix(MarkerFace, Looks.Ink, 0.45) : MarkerFace;
                }
            }
        }
        return p;
    }

    /// <summary>The width of the settings' value track, the width of its touch area.</summary>
    public const int TrackWidth = 50;

    /// <summary>The settings' value track: a sunken groove with a light lower lip.</summary>
    public static Picture Track()
    {
        var p = new Picture(TrackWidth, 5);
        p.Box(0, 0, TrackWidth, 5, 0x2A3040FF, 0x586078FF, Looks.Ink);
        p.Fill(1, 4, TrackWidth - 2, 1, 0xB0B8C8FF);
        return p;
    }

    /// <summary>The track's knob: a raised white block with a grip line.</summary>
    public static Picture Knob()
    {
        var p = new Picture(9, 13);
        p.Box(0, 0, 9, 13, Looks.White, 0xC8D0E0FF, Looks.Ink);
        p.Fill(4, 3, 1, 7, 0x8890A0FF);
        return p;
    }

    /// <summary>
    /// The site soft key's mark, in the key's left part under its top: a blue globe with a white pointer on it,
    /// blinking between lit (even frames) and dim (odd frames).
    /// </summary>
    public static Picture SiteMark(bool lit)
    {
        var p = new Picture(20, 22);
        uint sea = lit ? 0x58B8F0FFu : 0x3A7BD5FFu;
        p.Ellipse(10, 10, 7.5, 7.5, sea);
        p.Ellipse(8, 8, 3, 2.5, 0x48B048FF);
        p.Ellipse(13, 13, 2.5, 2, 0x48B048FF);
        p.Ring(10, 10, 7, 7.5, Picture.Mix(sea, Looks.Ink, 0.4));
        p.Polygon(Looks.White, (12, 11), (12, 21), (14.5, 18.5), (17, 21.5), (18.5, 20.5), (16, 17.5), (19, 17));
        p.Outline(Looks.Ink);
        return p;
    }

    /// <summary>The width and height of the window title banner.</summary>
    public const int BannerWidth = 128, BannerHeight = 28;

    /// <summary>Where the banner's title is written, below its top, in the 10-unit font: the band is centred on it.</summary>
    public const int BannerTextTop = 9, BannerTextSize = 10;

    /// <summary>
    /// The window title banner: an orange ribbon whose middle is the middle of the title written on it, dark
    /// enough for the title's white; its ends folded back.
    /// </summary>
    public static Picture Banner()
    {
        var p = new Picture(BannerWidth, BannerHeight);
        uint face = Contrast.Under(0xF08C30FF, Looks.White);
        uint light = Contrast.Under(Picture.Mix(face, Looks.White, 0.35), Looks.White);
        uint fold = Picture.Mix(face, Looks.Ink, 0.35);
        int middle = BannerTextTop + (BannerTextSize / 2);
        int band = 2 * Math.Min(middle, BannerHeight - middle) - 4;
        int top = middle - (band / 2);
        // The folded ends, a little lower than the band, then the band over them.
        p.Polygon(fold, (0, top + 3), (12, top + 3), (12, top + band + 2), (0, top + band + 2), (4, top + 2 + ((band + 2) / 2)));
        p.Polygon(fold, (BannerWidth, top + 3), (BannerWidth - 12, top + 3), (BannerWidth - 12, top + band + 2), (BannerWidth, top + band + 2),
            (BannerWidth - 4, top + 2 + ((band + 2) / 2)));
        p.Box(8, top, BannerWidth - 16, band, light, face, Looks.Ink);
        p.Fill(10, top + 1, BannerWidth - 20, 1, Picture.Mix(light, Looks.White, 0.3));
        p.Outline(Looks.Ink);
        return p;
    }

    /// <summary>The recycle shop's entry icon: three green arrows chasing each other round a circle.</summary>
    public static Picture Recycle()
    {
        var p = new Picture(28, 28);
        uint green = 0x38A048FF, light = 0x78D088FF;
        const double Cx = 14, Cy = 14, R = 9;
        for (int k = 0; k < 3; k++)
        {
            double a0 = (k * 120 + 15) * Math.PI / 180, a1 = (k * 120 + 95) * Math.PI / 180;
            for (int i = 0; i < 16; i++)
            {
                double a = a0 + ((a1 - a0) * i / 16.0), b = a0 + ((a1 - a0) * (i + 1) / 16.0);
                p.Line(Cx + (R * Math.Cos(a)), Cy + (R * Math.Sin(a)), Cx + (R * Math.Cos(b)), Cy + (R * Math.Sin(b)), 3.2, green);
            }
            // The arrowhead at the arc's end, pointing on round the circle.
            double ex = Cx + (R * Math.Cos(a1)), ey = Cy + (R * Math.Sin(a1));
            double tx = -Math.Sin(a1), ty = Math.Cos(a1), nx = Math.Cos(a1), ny = Math.Sin(a1);
            p.Polygon(green, (ex + (nx * 4.5), ey + (ny * 4.5)), (ex - (nx * 4.5), ey - (ny * 4.5)), (ex + (tx * 6), ey + (ty * 6)));
            double ma = (a0 + a1) / 2;
            p.Line(Cx + ((R - 0.6) * Math.Cos(ma - 0.3)), Cy + ((R - 0.6) * Math.Sin(ma - 0.3)), Cx + ((R - 0.6) * Math.Cos(ma + 0.3)),
                Cy + ((R - 0.6) * Math.Sin(ma + 0.3)), 1, light);
        }
        p.Outline(Looks.Ink);
        return p;
    }

    /// <summary>The storage-delete button, drawn at half size: a red round button with a white waste bin.</summary>
    public static Picture StorageDelete()
    {
        var p = new Picture(48, 48);
        p.Ellipse(24, 24, 23, 23, Looks.Ink);
        p.Ellipse(24, 24, 21.5, 21.5, 0xC83040FF);
        p.Ellipse(22, 21, 17, 16, 0xE05060FF);
        uint bin = Looks.White;
        p.Fill(13, 13, 22, 4, bin);
        p.Fill(20, 9, 8, 4, bin);
        p.Polygon(bin, (15, 19), (33, 19), (31, 38), (17, 38));
        foreach (int x in new[] { 20, 24, 28 })
        {
            p.Fill(x - 1, 22, 2, 13, 0xC83040FF);
        }
        return p;
    }

    /// <summary>The privacy-policy button: a dark green face with "PRIVACY" in white; pressed, darker and the word one unit lower.</summary>
    public static Picture Privacy(bool pressed)
    {
        const string Word = "PRIVACY";
        var p = new Picture(Picture.TextWidth(Word) + 8, 20);
        uint face = Contrast.Under(pressed ? 0x2E7040FFu : 0x3C9050FFu, Looks.White);
        uint top = Contrast.Under(Picture.Mix(face, Looks.White, 0.3), Looks.White);
        p.Box(0, 0, p.Width, p.Height, top, face, Looks.Ink);
        p.Fill(2, 1, p.Width - 4, 1, Picture.Mix(top, Looks.White, 0.4));
        p.Text(4, ((p.Height - Glyphs.Height) / 2) + (pressed ? 1 : 0), Word, Looks.White);
        return p;
    }

    /// <summary>The install bonus's side button: the side buttons' face with a gift box and "BONUS".</summary>
    public static Picture InstallBonus()
    {
        const string Word = "BONUS";
        var p = new Picture(48, 20);
        uint face = Contrast.Under(0x8C5AD0FF, Looks.White), top = Contrast.Under(0xA888E0FF, Looks.White);
        p.Box(0, 0, 48, 20, top, face, Looks.Ink);
        p.Fill(2, 1, 44, 1, Picture.Mix(top, Looks.White, 0.4));
        p.Box(3, 7, 11, 9, 0xF0C838FF, 0xD8A020FF, Looks.Ink);
        p.Box(2, 5, 13, 3, 0xF8D860FF, 0xF0C838FF, Looks.Ink);
        p.Fill(8, 5, 2, 11, Red);
        p.Fill(6, 3, 2, 2, Red);
        p.Fill(10, 3, 2, 2, Red);
        p.Text(47 - Picture.TextWidth(Word) - 1, (p.Height - Glyphs.Height) / 2, Word, Looks.White);
        return p;
    }
}
