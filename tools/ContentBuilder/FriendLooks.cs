namespace ContentBuilder;

/// <summary>
/// The friend screens' pictures, by sprite index: the trial tag, the student in three poses, a paper plane, the
/// exclamation sign, a four-frame burst, the stage the figures stand on, the jumping, talking and clapping figures
/// (two players, one seen from the front and one from the side, eight frames each), the ticket, its digits with the
/// minus in frame 45, and the "GET" caption. Figures stand on their point; the burst is drawn about its point.
/// </summary>
public static class FriendLooks
{
    public const int StudentFrames = 3;
    public const int EffectFrames = 4;
    public const int FigureFrames = 8;
    public const int DigitFrames = 46;
    public const int MinusFrame = 45;

    public const int FigureWidth = 28;
    public const int FigureHeight = 40;

    private const uint Skin = 0xF8D8B8FF, Hair = 0x503020FF, Gold = 0xF8C830FF, Paper = 0xFFF8E8FF;

    // The shirt colours of the two players: 00 warm, 01 cool.
    private static readonly uint[] Shirts = [0xE86040FF, 0x4088E0FF];

    public static SebBuilder Sheet(PackageBuilder package, ManifestEntry e)
    {
        ArgumentNullException.ThrowIfNull(package);
        ArgumentNullException.ThrowIfNull(e);
        return e.Index switch
        {
            1 => Frames(package, Math.Max(StudentFrames, e.Frames), f => Student(f), foot: true),
            4 => Frames(package, Math.Max(EffectFrames, e.Frames), f => Burst(f), centred: true),
            >= 6 and <= 15 => Frames(package, Math.Max(FigureFrames, e.Frames), f => Figure(e.Index, f), foot: true),
            17 => Digits(package, Math.Max(DigitFrames, e.Frames)),
            _ => Frames(package, Math.Max(1, e.Frames), _ => Single(e.Index)),
        };
    }

    private static SebBuilder Frames(PackageBuilder package, int frames, Func<int, Picture> draw, bool foot = false, bool centred = false)
    {
        var seb = new SebBuilder(frames, 1);
        for (int f = 0; f < frames; f++)
        {
            Picture p = draw(f);
            int x = foot || centred ? -p.Width / 2 : 0;
            int y = foot ? -p.Height : centred ? -p.Height / 2 : 0;
            seb.Cut(f, 0, package.Place(p), x, y);
        }
        return seb;
    }

    private static Picture Single(int index) => index switch
    {
        0 => Tag(),
        2 => Plane(),
        3 => Exclamation(),
        5 => Stage(),
        16 => Ticket(),
        18 => Caption("GET", Gold),
        _ => Exclamation(),
    };

    // A ribbon tag reading "TRY".
    private static Picture Tag()
    {
        var p = new Picture(Picture.TextWidth("TRY") + 10, 13);
        p.Polygon(0xE04848FF, (0, 0), (p.Width - 1, 0), (p.Width - 5, 6.5), (p.Width - 1, 12), (0, 12));
        p.Text(3, 3, "TRY", Looks.White);
        p.Outline(Looks.Ink);
        return p;
    }

    // A paper plane, the note the nickname flies off with.
    private static Picture Plane()
    {
        var p = new Picture(24, 16);
        p.Polygon(Paper, (1, 9), (23, 1), (9, 15));
        p.Polygon(0xC8D0E0FF, (9, 15), (23, 1), (11, 10));
        p.Outline(Looks.Ink);
        return p;
    }

    // A yellow round sign with an exclamation mark.
    private static Picture Exclamation()
    {
        var p = new Picture(20, 20);
        p.Ellipse(10, 10, 9, 9, Gold);
        p.Fill(9, 4, 3, 8, Looks.Ink);
        p.Fill(9, 14, 3, 2, Looks.Ink);
        p.Outline(Looks.Ink);
        return p;
    }

    // The stage under the figures: a lit floor with a spotlight from above.
    private static Picture Stage()
    {
        var p = new Picture(84, 72);
        p.Polygon(0xFFF8C060, (30, 0), (54, 0), (80, 60), (4, 60));
        p.Ellipse(42, 62, 38, 8, 0xA06030FF);
        p.Ellipse(42, 60, 34, 6, 0xE0A060FF);
        return p;
    }

    // A ticket: a gold stub with its punched edge and a star.
    private static Picture Ticket()
    {
        var p = new Picture(26, 18);
        p.Box(0, 0, 26, 18, 0xFFE890FF, 0xE8B030FF, Looks.Ink);
        p.Line(8, 2, 8, 16, 1, 0xA07020FF);
        Looks.Star(p, 17, 9, 5, Looks.White);
        return p;
    }

    private static Picture Caption(string text, uint colour)
    {
        var p = new Picture(Picture.TextWidth(text, 2) + 4, 18);
        p.Text(2, 2, text, colour, 2);
        p.Outline(Looks.Ink);
        return p;
    }

    // The student: a figure in a school uniform, waving (0), bowing (1) and cheering (2).
    private static Picture Student(int frame)
    {
        var p = new Picture(FigureWidth, FigureHeight);
        double bow = frame == 1 ? 4 : 0;
        Body(p, 0x303868FF, bow, armsUp: frame == 2 ? 2 : frame == 0 ? 1 : 0, open: frame != 1, side: false);
        p.Polygon(0xE04848FF, (12, 18 + bow), (16, 18 + bow), (14, 23 + bow));
        p.Outline(Looks.Ink);
        return p;
    }

    // A burst of rays that grows over the frames.
    private static Picture Burst(int frame)
    {
        var p = new Picture(40, 40);
        double r = 6 + (frame * 4);
        for (int k = 0; k < 8; k++)
        {
            double a = k * Math.PI / 4;
            p.Line(20 + (Math.Cos(a) * r * 0.4), 20 + (Math.Sin(a) * r * 0.4), 20 + (Math.Cos(a) * r), 20 + (Math.Sin(a) * r), 2, Gold);
        }
        p.Ellipse(20, 20, r * 0.35, r * 0.35, 0xFFFFF0FF);
        return p;
    }

    /// <summary>
    /// Figure sprite <paramref name="index"/> at <paramref name="frame"/>: 6 and 7 jump, 8 to 11 talk, 12 to 15 clap;
    /// within each pair of pairs the first two are player 00 and the last two player 01, "D" seen from the front and
    /// "R" from the side.
    /// </summary>
    public static Picture Figure(int index, int frame)
    {
        var p = new Picture(FigureWidth, FigureHeight);
        double phase = frame * Math.PI / 4;
        bool side = index is 9 or 11 or 13 or 15;
        uint shirt = Shirts[index is 7 or 10 or 11 or 14 or 15 ? 1 : 0];
        if (index is 6 or 7)
        {
            // Up and down on a sine: the figure leaves its feet's line by up to 8 rows, arms up at the top.
            double lift = Math.Max(0, Math.Sin(phase)) * 8;
            Body(p, shirt, -lift, armsUp: lift > 4 ? 2 : 1, open: true, side: false);
        }
        else if (index is >= 8 and <= 11)
        {
            Body(p, shirt, 0, armsUp: 0, open: frame % 2 == 0, side: side);
        }
        else
        {
            Body(p, shirt, 0, armsUp: 0, open: true, side: side);
            // The hands meet in front of the chest on every other frame.
            double apart = frame % 2 == 0 ? 1 : 6;
            p.Ellipse(14 - apart, 20, 2, 2, Skin);
            p.Ellipse(14 + apart, 20, 2, 2, Skin);
        }
        p.Outline(Looks.Ink);
        return p;
    }

    // Head, hair, eyes, mouth, shirt, arms and legs, moved down by dy; arms 0 down, 1 one raised, 2 both raised.
    private static void Body(Picture p, uint shirt, double dy, int armsUp, bool open, bool side)
    {
        double top = 8 + dy;
        p.Fill(10, (int)(30 + dy), 3, 9, 0x303040FF);
        p.Fill(15, (int)(30 + dy), 3, 9, 0x303040FF);
        p.Polygon(shirt, (8, top + 10), (20, top + 10), (21, top + 24), (7, top + 24));
        double leftHand = armsUp >= 2 ? top + 2 : top + 22;
        double rightHand = armsUp >= 1 ? top + 2 : top + 22;
        p.Line(8, top + 12, 3, leftHand, 2, shirt);
        p.Line(20, top + 12, 25, rightHand, 2, shirt);
        p.Ellipse(14, top + 2, 7, 7, Skin);
        p.Ellipse(14, top - 3, 7, 3.5, Hair);
        if (side)
        {
            p.Fill(17, (int)(top + 1), 2, 2, Looks.Ink);
            p.Fill(18, (int)(top + (open ? 5 : 6)), 2, open ? 2 : 1, 0xC04040FF);
        }
        else
        {
            p.Fill(11, (int)(top + 1), 2, 2, Looks.Ink);
            p.Fill(16, (int)(top + 1), 2, 2, Looks.Ink);
            p.Fill(13, (int)(top + (open ? 5 : 6)), 3, open ? 2 : 1, 0xC04040FF);
        }
    }

    // The ticket count's digits 0 to 9 in frames 0 to 9 and the minus in frame 45, gold on a dark edge, one size.
    private static SebBuilder Digits(PackageBuilder package, int frames)
    {
        var seb = new SebBuilder(frames, 1);
        for (int f = 0; f < frames; f++)
        {
            string[]? rows = f < 10 ? Glyphs.Of((char)('0' + f)) : f == MinusFrame ? Glyphs.Of('-') : null;
            if (rows == null)
            {
                continue;
            }
            var p = new Picture((Glyphs.Width * 2) + 2, (Glyphs.Height * 2) + 2);
            for (int r = 0; r < rows.Length; r++)
            {
                for (int k = 0; k < rows[r].Length; k++)
                {
                    if (rows[r][k] == '#')
                    {
                        p.Fill(1 + (k * 2), 1 + (r * 2), 2, 2, Picture.Mix(Gold, Looks.White, r < 3 ? 0.4 : 0));
                    }
                }
            }
            p.Outline(Looks.Ink);
            seb.Cut(f, 0, package.Place(p), 0, 0);
        }
        return seb;
    }
}
