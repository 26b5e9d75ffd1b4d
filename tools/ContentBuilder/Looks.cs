namespace ContentBuilder;

/// <summary>
/// The drawn looks of the small pictures the screens use: buttons, icons, marks, plates, gauge pieces, arrows,
/// animated effects and spinners, captions, portraits, shadows and emblems. Each frame of an animation is its own
/// picture; a look's size is the manifest's or the look's own.
/// </summary>
public static class Looks
{
    /// <summary>Colours the looks are tinted with: red, orange, yellow, green, teal, blue, violet, pink.</summary>
    public static readonly uint[] Hues = [0xE04848FF, 0xF08C30FF, 0xF0CC30FF, 0x48B048FF, 0x30B0B0FF, 0x3A7BD5FF, 0x8C5AD0FF, 0xE060A8FF];

    /// <summary>The colour of each element (0 to 3) on fighters and marks: fire red, water blue, wind green, earth gold.</summary>
    public static readonly uint[] Elements = [0xE0483CFF, 0x3C78E0FF, 0x3CB45AFF, 0xD2A032FF];

    public const uint Ink = Pictures.Outline;
    public const uint White = 0xFFFFFFFF;

    /// <summary>The size of a look when the manifest fixes none.</summary>
    public static (int Width, int Height) DefaultSize(string look, string extra) => look switch
    {
        "button" or "chestbutton" => (48, 20),
        "card" => (42, 44),
        "stand" => (50, 94),
        "tab" => (58, 28),
        "badge" => (16, 16),
        "icon" => (16, 16),
        "padlock" => (12, 14),
        "mark" => (12, 12),
        "effect" => (32, 32),
        "spinner" => (24, 24),
        "label" => (Picture.TextWidth(extra.Length == 0 ? "OK" : extra) + 8, 13),
        "arrow" => (12, 12),
        "plate" => (64, 24),
        "bar" => (6, 8),
        "portrait" => (32, 32),
        "shadow" => (24, 8),
        "dim" => (8, 8),
        "emblem" or "picture" => (64, 64),
        "tile" => (32, 32),
        "ripple" => (80, 80),
        "window" => (240, 200),
        "reward" => (20, 20),
        "training" => (240, 60),
        "ground" => (240, 140),
        "loadback" => (240, 280),
        "credit" => (Picture.TextWidth(CreditLine) + 4, Glyphs.Height + 4),
        "ring" => (114, 114),
        "band" => (240, 38),
        _ => (16, 16),
    };

    /// <summary>The credit line the loading screen shows under its ring.</summary>
    public const string CreditLine = "(C) ZENBARU TEAM";

    /// <summary>The first frame of the title scene's overlays of the two fighters (4 and 5).</summary>
    public const int TitleOverlayFrame = 4;

    /// <summary>The size of frame <paramref name="frame"/> of a look when the manifest fixes none: the title scene's frames differ.</summary>
    public static (int Width, int Height) FrameSize(string look, string extra, int frame) => look switch
    {
        // The sky (stretched to the upper half less the ground), three clouds and the two overlays.
        "titlescene" => frame switch
        {
            0 => (240, 74),
            1 => (64, 24),
            2 => (48, 18),
            3 => (80, 28),
            _ => (72, 36),
        },
        _ => DefaultSize(look, extra),
    };

    /// <summary>Frame <paramref name="frame"/> of <paramref name="frames"/> of a look, in <paramref name="hue"/>.</summary>
    public static Picture Draw(string look, int frame, int frames, int w, int h, uint hue, string extra)
    {
        var p = new Picture(w, h);
        double t = frames <= 1 ? 0 : (double)frame / (frames - 1);
        switch (look)
        {
            case "button":
                Button(p, hue, pressed: frame % 2 == 1, extra);
                break;
            case "chestbutton" when frame == 1:
                // A plain name plate: the title's migration button and the friend-ID panel.
                p.Box(0, 0, w, h, 0x4A6FA8FF, 0x263F6EFF, Ink);
                p.Fill(2, 1, w - 4, 1, 0x8FB0E0FF);
                p.Fill(2, h - 3, w - 4, 1, 0x1A2C50FF);
                break;
            case "chestbutton":
                // Frame 0 is a plain face (a plate); frame 2 is the face with a closed chest on it.
                Button(p, frame == 2 ? 0x808890FF : hue, pressed: false, extra);
                if (frame == 2)
                {
                    var chest = new Picture(Math.Max(8, w * 2 / 3), Math.Max(6, h / 2));
                    Chest(chest);
                    p.Blit(chest, (w - chest.Width) / 2, (h - chest.Height) / 2);
                }
                break;
            case "card":
                Card(p, frame);
                break;
            case "scrollbar":
                ListLooks.ScrollBar(p, frame);
                break;
            case "levelmark":
                ListLooks.LevelMark(p);
                break;
            case "band":
                // A dark row plate: the light captions and the list boxes drawn on it stay readable.
                p.Box(0, 0, w, h, 0x26305AFF, 0x161C38FF, Ink);
                p.Fill(1, 1, w - 2, 1, 0x4A5A90FF);
                break;
            case "stars":
                ListLooks.StarRow(p, frame);
                break;
            case "stand":
                Stand(p, frame);
                break;
            case "tab":
                Tab(p, hue, frame);
                break;
            case "badge":
                Badge(p, hue, frame);
                break;
            case "plate":
            case "tile":
                p.Box(0, 0, w, h, Picture.Mix(hue, White, 0.55), Picture.Mix(hue, White, 0.2), Ink);
                if (look == "tile")
                {
                    p.Ellipse(w / 2.0, h / 2.0, w / 5.0, h / 5.0, Picture.Mix(hue, White, 0.7) & 0xFFFFFF60);
                }
                break;
            case "icon":
                Icon(p, Hues[frame % Hues.Length], frame);
                break;
            case "padlock":
                Marks.Padlock(p, frame);
                break;
            case "mark":
                Star(p, w / 2.0, h / 2.0, (w / 2.0) - 1, Picture.Mix(hue, White, 0.3 * (frame % 2)));
                p.Outline(Ink);
                break;
            case "effect":
                Effect(p, hue, t, frame);
                break;
            case "spinner":
                Spinner(p, hue, frame, frames);
                break;
            case "label":
                p.Box(0, 0, w, h, Picture.Mix(hue, White, 0.3), hue, Ink);
                p.Text(4, (h - Glyphs.Height) / 2, extra.Length == 0 ? "OK" : extra, frame % 2 == 0 ? White : 0xFFF080FF);
                break;
            case "arrow":
                Arrow(p, Picture.Mix(hue, White, 0.2), frame);
                break;
            case "bar":
                if (extra == "fill")
                {
                    p.Box(0, 0, w, h, Picture.Mix(Hues[(frame + 3) % Hues.Length], White, 0.4), Hues[(frame + 3) % Hues.Length], Picture.Mix(Hues[(frame + 3) % Hues.Length], Ink, 0.5));
                }
                else
                {
                    p.Box(0, 0, w, h, 0x505866FF, 0x2A2F38FF, Ink);
                }
                break;
            case "portrait":
                throw new ContentException("packages/manifest.tsv", look, "a portrait is drawn in its character's look, from the character table");
            case "dim":
                // A translucent black laid over the whole screen, stretched.
                p.Fill(0, 0, w, h, 0x00000090);
                break;
            case "shadow":
                p.Ellipse(w / 2.0, h / 2.0, (w / 2.0) - 0.5 - frame % 4, (h / 2.0) - 0.5, frame >= 4 ? 0x60000000u | 0x80 : 0x00000080);
                break;
            case "emblem":
            case "picture":
            case "logo":
                Emblem(p, hue, frame, extra);
                break;
            case "ripple":
                p.Ring(w / 2.0, h / 2.0, (w / 2.0) - 10, (w / 2.0) - 2, 0xFFFFFFC0);
                p.Ring(w / 2.0, h / 2.0, (w / 2.0) - 16, (w / 2.0) - 12, 0xFFFFFF60);
                break;
            case "reward":
                if (frame % 2 == 0)
                {
                    Coins(p);
                }
                else
                {
                    Chest(p);
                }
                break;
            case "training":
                TrainingGround(p);
                break;
            case "titlescene":
                TitleScene(p, frame);
                break;
            case "ground":
                Ground(p, frame);
                break;
            case "loadback":
                LoadingBack(p);
                break;
            case "credit":
                // The maker's line under the loading ring, light letters ringed dark so they read on the wooden floor.
                p.Text(2, 2, CreditLine, White);
                p.Outline(Ink);
                break;
            case "ring":
                ProgressRing(p, full: frame % 2 == 1);
                break;
            default:
                throw new ContentException(PackageManifest.Source, look, "is not a look the builder draws");
        }
        return p;
    }

    /// <summary>The colour of an element frame: the four elements, then a neutral grey and the empty card's darker grey.</summary>
    private static uint ElementColour(int frame) => frame switch
    {
        < 4 => Elements[frame],
        4 => 0xA0A0A8FF,
        _ => 0x70707CFF,
    };

    // A fighter card: a frame in the element's colour round a pale window the portrait stands in; the empty card
    // has a grey frame round a dark window with a faint cross.
    private static void Card(Picture p, int frame)
    {
        uint c = ElementColour(frame);
        p.Box(0, 0, p.Width, p.Height, Picture.Mix(c, White, 0.45), Picture.Mix(c, Ink, 0.15), Ink);
        bool empty = frame >= 5;
        uint window = empty ? Picture.Mix(c, Ink, 0.45) : Picture.Mix(c, White, 0.82);
        p.Fill(3, 3, p.Width - 6, p.Height - 6, window);
        if (empty)
        {
            uint mark = Picture.Mix(c, White, 0.3);
            p.Line(p.Width / 2.0, 12, p.Width / 2.0, p.Height - 12, 2, mark);
            p.Line(12, p.Height / 2.0, p.Width - 12, p.Height / 2.0, 2, mark);
        }
    }

    // A line-up stand: a tall framed panel in the element's colour with a lit top and a round pedestal at its foot.
    private static void Stand(Picture p, int frame)
    {
        uint c = ElementColour(frame);
        p.Box(0, 0, p.Width, p.Height, Picture.Mix(c, White, 0.7), Picture.Mix(c, White, 0.25), Ink);
        p.Fill(3, 3, p.Width - 6, 3, Picture.Mix(c, White, 0.9));
        p.Ellipse(p.Width / 2.0, p.Height - 12, (p.Width / 2.0) - 5, 6, Picture.Mix(c, Ink, 0.35));
        p.Ellipse(p.Width / 2.0, p.Height - 13, (p.Width / 2.0) - 8, 4, Picture.Mix(c, White, 0.15));
    }

    // A tab: frame 0 the shown tab, raised and lit; frame 1 another tab, lower and darker; frame 2 the band under them.
    private static void Tab(Picture p, uint hue, int frame)
    {
        if (frame >= 2)
        {
            p.Fill(0, 0, p.Width, p.Height, Picture.Mix(hue, Ink, 0.2));
            p.Fill(0, 0, p.Width, 1, Picture.Mix(hue, White, 0.5));
            return;
        }
        bool shown = frame == 0;
        uint top = shown ? Picture.Mix(hue, White, 0.7) : Picture.Mix(hue, Ink, 0.3);
        uint bottom = shown ? Picture.Mix(hue, White, 0.35) : Picture.Mix(hue, Ink, 0.5);
        int lift = shown ? 0 : 3;
        p.Box(0, lift, p.Width, p.Height - lift, top, bottom, Ink);
        if (shown)
        {
            p.Fill(3, 1, p.Width - 6, 1, White);
        }
    }

    // Frame 0 the chosen badge, a round seal with a tick; frame 1 the selection mark, a bright double frame round a card.
    private static void Badge(Picture p, uint hue, int frame)
    {
        if (frame == 0)
        {
            double r = (Math.Min(p.Width, p.Height) / 2.0) - 1;
            p.Ellipse(p.Width / 2.0, p.Height / 2.0, r, r, Picture.Mix(hue, Ink, 0.2));
            p.Ellipse(p.Width / 2.0, p.Height / 2.0, r - 1.5, r - 1.5, 0xF0C828FF);
            p.Line(p.Width * 0.28, p.Height * 0.52, p.Width * 0.45, p.Height * 0.7, 2, Ink);
            p.Line(p.Width * 0.45, p.Height * 0.7, p.Width * 0.74, p.Height * 0.3, 2, Ink);
            return;
        }
        uint gold = 0xFFE040FF;
        for (int k = 0; k < 2; k++)
        {
            uint c = k == 0 ? gold : Picture.Mix(gold, White, 0.6);
            p.Fill(k, k, p.Width - (2 * k), 1, c);
            p.Fill(k, p.Height - 1 - k, p.Width - (2 * k), 1, c);
            p.Fill(k, k, 1, p.Height - (2 * k), c);
            p.Fill(p.Width - 1 - k, k, 1, p.Height - (2 * k), c);
        }
    }

    private static void Button(Picture p, uint hue, bool pressed, string caption)
    {
        uint top = pressed ? Picture.Mix(hue, Ink, 0.35) : Picture.Mix(hue, White, 0.55);
        uint bottom = pressed ? Picture.Mix(hue, Ink, 0.1) : hue;
        p.Box(0, 0, p.Width, p.Height, top, bottom, Ink);
        if (p.Width > 6 && p.Height > 6)
        {
            p.Fill(2, 1, p.Width - 4, 1, Picture.Mix(top, White, pressed ? 0.1 : 0.6));
        }
        if (caption.Length > 0 && Picture.TextWidth(caption) <= p.Width - 4 && p.Height >= Glyphs.Height + 2)
        {
            p.Text((p.Width - Picture.TextWidth(caption)) / 2, ((p.Height - Glyphs.Height) / 2) + (pressed ? 1 : 0), caption, White);
        }
    }

    // A round badge with a shape that differs frame by frame, so neighbouring icons tell apart.
    private static void Icon(Picture p, uint hue, int frame)
    {
        double cx = p.Width / 2.0;
        double cy = p.Height / 2.0;
        double r = (Math.Min(p.Width, p.Height) / 2.0) - 1;
        p.Ellipse(cx, cy, r, r, Picture.Mix(hue, Ink, 0.2));
        p.Ellipse(cx - (r * 0.1), cy - (r * 0.1), r * 0.8, r * 0.8, hue);
        uint mark = Picture.Mix(hue, White, 0.75);
        switch (frame / Hues.Length % 4)
        {
            case 0:
                Star(p, cx, cy, r * 0.55, mark);
                break;
            case 1:
                p.Polygon(mark, (cx, cy - (r * 0.55)), (cx + (r * 0.5), cy), (cx, cy + (r * 0.55)), (cx - (r * 0.5), cy));
                break;
            case 2:
                p.Ellipse(cx, cy, r * 0.35, r * 0.35, mark);
                break;
            default:
                p.Line(cx - (r * 0.4), cy, cx + (r * 0.4), cy, Math.Max(1.5, r * 0.25), mark);
                p.Line(cx, cy - (r * 0.4), cx, cy + (r * 0.4), Math.Max(1.5, r * 0.25), mark);
                break;
        }
    }

    // A small stack of gold coins.
    private static void Coins(Picture p)
    {
        double s = Math.Min(p.Width, p.Height) / 20.0;
        for (int i = 0; i < 3; i++)
        {
            double cy = p.Height - (5 * s) - (i * 4 * s);
            p.Ellipse(p.Width / 2.0, cy, 7 * s, 3.5 * s, 0xB07818FF);
            p.Ellipse(p.Width / 2.0, cy - s, 6.5 * s, 3 * s, 0xF8D040FF);
        }
        p.Ellipse((p.Width / 2.0) - (2 * s), p.Height - (14 * s), 1.5 * s, 1 * s, White);
        p.Outline(Ink);
    }

    // A treasure chest: a wooden box bound in gold with a rounded lid and a lock.
    private static void Chest(Picture p)
    {
        int w = p.Width;
        int h = p.Height;
        int lid = h * 2 / 5;
        uint wood = 0xA0602CFF;
        uint dark = Picture.Mix(wood, Ink, 0.45);
        uint gold = 0xF0C838FF;
        p.Box(1, lid, w - 2, h - lid - 1, Picture.Mix(wood, White, 0.15), dark, Ink);
        p.Ellipse(w / 2.0, lid, (w / 2.0) - 1, lid - 1, Picture.Mix(wood, White, 0.25));
        p.Fill(1, lid, w - 2, 2, gold);
        p.Fill(w / 4, 2, 2, h - 3, gold);
        p.Fill(w - (w / 4) - 2, 2, 2, h - 3, gold);
        p.Box((w / 2) - 2, lid - 1, 4, 5, 0xFFF0A0FF, gold, Ink);
        p.Fill((w / 2) - 1, lid + 1, 2, 2, Ink);
        p.Outline(Ink);
    }

    // The training ground behind a training slot's fighters: a dojo wall with windows and hanging banners above a
    // swept sand floor, the ground line near the bottom, a practice post at either end.
    private static void TrainingGround(Picture p)
    {
        int w = p.Width;
        int h = p.Height;
        int floor = h - 16;
        uint wall = 0xD8C8A0FF;
        for (int y = 0; y < floor; y++)
        {
            p.Fill(0, y, w, 1, Picture.Mix(Picture.Mix(wall, Ink, 0.25), wall, (double)y / floor));
        }
        p.Fill(0, 0, w, 4, 0x6A4A2AFF);
        p.Fill(0, floor - 3, w, 3, 0x6A4A2AFF);
        for (int x = 10; x < w; x += 40)
        {
            p.Fill(x, 4, 2, floor - 7, 0x8A6A42FF);
            p.Box(x + 8, 10, 16, 12, 0xB8E0F8FF, 0x78A8D8FF, 0x6A4A2AFF);
            p.Fill(x + 15, 10, 2, 12, 0x6A4A2AFF);
        }
        for (int x = 30; x < w; x += 80)
        {
            p.Fill(x, 6, 8, 16, Hues[(x / 80) % Hues.Length]);
            p.Polygon(Hues[(x / 80) % Hues.Length], (x, 22), (x + 8, 22), (x + 4, 26));
        }
        uint sand = 0xE8D098FF;
        for (int y = floor; y < h; y++)
        {
            p.Fill(0, y, w, 1, Picture.Mix(sand, Picture.Mix(sand, Ink, 0.3), (double)(y - floor) / 16));
        }
        for (int x = 3; x < w; x += 11)
        {
            p.Fill(x, floor + 4 + (x % 3 * 3), 5, 1, Picture.Mix(sand, White, 0.4));
        }
        foreach (int x in new[] { 4, w - 10 })
        {
            p.Box(x, floor - 20, 6, 24, 0xB07840FF, 0x805020FF, Ink);
            p.Fill(x - 1, floor - 14, 8, 2, 0xF0E0C0FF);
        }
    }

    /// <summary>A five-pointed star around (cx, cy).</summary>
    public static void Star(Picture p, double cx, double cy, double r, uint colour)
    {
        var points = new (double, double)[10];
        for (int i = 0; i < 10; i++)
        {
            double a = (-Math.PI / 2) + (i * Math.PI / 5);
            double d = i % 2 == 0 ? r : r * 0.45;
            points[i] = (cx + (d * Math.Cos(a)), cy + (d * Math.Sin(a)));
        }
        p.Polygon(colour, points);
    }

    // A ring of sparks that grows and fades over the animation.
    private static void Effect(Picture p, uint hue, double t, int frame)
    {
        double cx = p.Width / 2.0;
        double cy = p.Height / 2.0;
        double r = Math.Min(cx, cy) - 1;
        uint alpha = (uint)Math.Round(255 * (1 - (0.7 * t)));
        uint colour = (Picture.Mix(hue, White, 0.5) & 0xFFFFFF00) | alpha;
        double outer = r * (0.35 + (0.65 * t));
        p.Ring(cx, cy, Math.Max(0, outer - Math.Max(1.5, r * 0.2)), outer, colour);
        for (int i = 0; i < 6; i++)
        {
            double a = (i * Math.PI / 3) + (frame * 0.3);
            double d = outer * 0.7;
            p.Ellipse(cx + (d * Math.Cos(a)), cy + (d * Math.Sin(a)), Math.Max(1, r * 0.12), Math.Max(1, r * 0.12), (White & 0xFFFFFF00) | alpha);
        }
    }

    // Twelve dots round a circle, the lit one moving on frame by frame.
    private static void Spinner(Picture p, uint hue, int frame, int frames)
    {
        double cx = p.Width / 2.0;
        double cy = p.Height / 2.0;
        double r = Math.Min(cx, cy) - 3;
        for (int i = 0; i < 12; i++)
        {
            double a = (i * Math.PI / 6) - (Math.PI / 2);
            int age = ((frame * 12 / Math.Max(1, frames)) - i + 12) % 12;
            uint alpha = (uint)(255 - (age * 18));
            p.Ellipse(cx + (r * Math.Cos(a)), cy + (r * Math.Sin(a)), 2, 2, (Picture.Mix(hue, White, 0.5) & 0xFFFFFF00) | alpha);
        }
    }

    // A triangle pointing up, right, down or left by frame, with an outline.
    private static void Arrow(Picture p, uint colour, int frame)
    {
        double w = p.Width;
        double h = p.Height;
        (double, double)[] shape = (frame % 4) switch
        {
            0 => [(w / 2, 1), (w - 1, h - 2), (1, h - 2)],
            1 => [(1, 1), (w - 2, h / 2), (1, h - 1)],
            2 => [(1, 2), (w - 1, 2), (w / 2, h - 1)],
            _ => [(w - 1, 1), (2, h / 2), (w - 1, h - 1)],
        };
        p.Polygon(colour, shape);
        p.Outline(Ink);
    }

    /// <summary>
    /// A face in a character's look: its hair round and over the head, its skin, eyes and a mouth, and the shoulders
    /// of its shirt along the bottom; used for the talk and list portraits, the cards and the event figures.
    /// </summary>
    public static void Portrait(Picture p, CharacterLook look)
    {
        ArgumentNullException.ThrowIfNull(p);
        double cx = p.Width / 2.0;
        double s = p.Width / 32.0;
        uint hair = look.Hair;
        p.Ellipse(cx, 16 * s, 11 * s, 12 * s, Picture.Mix(hair, Ink, 0.3));
        p.Polygon(look.Shirt, (cx - (14 * s), p.Height), (cx - (11 * s), p.Height - (5 * s)), (cx + (11 * s), p.Height - (5 * s)), (cx + (14 * s), p.Height));
        p.Ellipse(cx, 18 * s, 9 * s, 10 * s, look.Skin);
        p.Polygon(hair, (cx - (11 * s), 14 * s), (cx - (9 * s), 5 * s), (cx, 3 * s), (cx + (9 * s), 5 * s), (cx + (11 * s), 14 * s), (cx + (4 * s), 9 * s), (cx - (4 * s), 10 * s));
        p.Fill((int)(cx - (5 * s)), (int)(17 * s), Math.Max(1, (int)(2 * s)), Math.Max(2, (int)(3 * s)), Ink);
        p.Fill((int)(cx + (3 * s)), (int)(17 * s), Math.Max(1, (int)(2 * s)), Math.Max(2, (int)(3 * s)), Ink);
        p.Line(cx - (3 * s), 24 * s, cx + (3 * s), 24 * s, Math.Max(1, s), 0xA04040FF);
    }

    // A round emblem with a star and, when it fits, a caption.
    private static void Emblem(Picture p, uint hue, int frame, string caption)
    {
        double cx = p.Width / 2.0;
        double cy = p.Height / 2.0;
        double r = Math.Min(cx, cy) - 1;
        if (p.Width > p.Height * 1.5)
        {
            p.Box(0, 0, p.Width, p.Height, Picture.Mix(hue, White, 0.4), Picture.Mix(hue, Ink, 0.3), Ink);
            Star(p, r + 2, cy, r * 0.8, 0xF8D848FF);
        }
        else
        {
            p.Ellipse(cx, cy, r, r, Picture.Mix(hue, Ink, 0.3 + (0.1 * (frame % 2))));
            p.Ring(cx, cy, r * 0.8, r * 0.88, Picture.Mix(hue, White, 0.6));
            Star(p, cx, cy, r * 0.6, 0xF8D848FF);
        }
        if (caption.Length > 0)
        {
            int scale = Picture.TextWidth(caption, 2) <= p.Width - 8 ? 2 : 1;
            int x = (p.Width - Picture.TextWidth(caption, scale)) / 2;
            int y = (p.Height - (Glyphs.Height * scale)) / 2;
            p.Text(x + 1, y + 1, caption, Ink, scale);
            p.Text(x, y, caption, White, scale);
        }
    }

    // The title's sky from a deep blue at the top to a pale horizon; the clouds soft white puffs; the overlays a
    // glow under each fighter in the two sides' colours.
    private static void TitleScene(Picture p, int frame)
    {
        int w = p.Width, h = p.Height;
        switch (frame)
        {
            case 0:
                for (int y = 0; y < h; y++)
                {
                    p.Fill(0, y, w, 1, Picture.Mix(0x2E64C8FF, 0xCDE6FAFF, (double)y / Math.Max(1, h - 1)));
                }
                break;
            case < TitleOverlayFrame:
                double cx = w / 2.0, cy = h * 0.6;
                p.Ellipse(cx, cy, w * 0.46, h * 0.36, 0xF4F8FFF0);
                p.Ellipse(cx - (w * 0.18), cy - (h * 0.18), w * 0.22, h * 0.34, 0xFFFFFFF0);
                p.Ellipse(cx + (w * 0.14), cy - (h * 0.24), w * 0.2, h * 0.3, 0xFFFFFFF0);
                break;
            default:
                uint side = frame == TitleOverlayFrame ? Elements[0] : Elements[1];
                p.Ellipse(w / 2.0, h - 6, (w / 2.0) - 1, 5, (side & 0xFFFFFF00) | 0x90);
                p.Ring(w / 2.0, h - 6, (w / 2.0) - 6, (w / 2.0) - 2, (Picture.Mix(side, White, 0.5) & 0xFFFFFF00) | 0xC0);
                for (int i = 0; i < 3; i++)
                {
                    double x = (w / 4.0) + (i * w / 4.0);
                    Star(p, x, (h / 2.0) - (i % 2 * 6), 4, Picture.Mix(side, White, 0.6));
                }
                break;
        }
    }

    // The ground under the title: a grass band whose tufts sway frame by frame over a sand floor with a path.
    private static void Ground(Picture p, int frame)
    {
        int w = p.Width, h = p.Height;
        for (int y = 0; y < h; y++)
        {
            p.Fill(0, y, w, 1, Picture.Mix(0xD8B878FF, 0xA07840FF, (double)y / Math.Max(1, h - 1)));
        }
        p.Fill(0, 0, w, 10, 0x4FA040FF);
        for (int x = frame % 2 * 3; x < w; x += 6)
        {
            p.Line(x, 10, x + 2 - (frame % 2 * 2), 3, 1.2, 0x3C8030FF);
        }
        p.Polygon(0xE8D0A0FF, ((w / 2.0) - 18, 10), ((w / 2.0) + 18, 10), ((w / 2.0) + 70, h), ((w / 2.0) - 70, h));
    }

    // The loading scene: the training hall's wall and floor boards under a warm light.
    private static void LoadingBack(Picture p)
    {
        int w = p.Width, h = p.Height, floor = h * 3 / 5;
        for (int y = 0; y < floor; y++)
        {
            p.Fill(0, y, w, 1, Picture.Mix(0xF6EBD2FF, 0xE2CFA6FF, (double)y / floor));
        }
        for (int y = floor; y < h; y++)
        {
            p.Fill(0, y, w, 1, Picture.Mix(0xC8965AFF, 0x8C6030FF, (double)(y - floor) / Math.Max(1, h - floor)));
        }
        for (int y = floor + 8; y < h; y += 12)
        {
            p.Fill(0, y, w, 1, 0x70482480);
        }
        for (int x = 20; x < w; x += 50)
        {
            p.Fill(x, 0, 4, floor, 0xB08C5CFF);
        }
        p.Ellipse(w / 2.0, floor / 2.0, w * 0.38, h * 0.22, 0xFFFFF060);
    }

    // The progress ring: an empty track, or the ring full in the red of the loading pie.
    private static void ProgressRing(Picture p, bool full)
    {
        double c = p.Width / 2.0, outer = c - 1, inner = c * 0.62;
        if (full)
        {
            p.Ring(c, c, inner, outer, 0xEA3434FF);
            p.Ring(c, c, inner, inner + 2, Ink);
        }
        else
        {
            p.Ring(c, c, inner, outer, 0x00000050);
            p.Ring(c, c, outer - 2, outer, 0x404040C0);
        }
    }
}
