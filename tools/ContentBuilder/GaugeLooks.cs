namespace ContentBuilder;

/// <summary>
/// The stage battle's gauges over the field, drawn at their points by the screen: the HP gauge (the frame with the
/// line-up's groove growing left from the middle and the enemies' growing right, the time plate between; lines 1 and 2
/// the line-up's bar plain and low, 3 and 4 the enemies'), the MP gauge (frame and bar) and the fever gauge (frame 0
/// outside a fever: the plate with its groove, which the screen fills in the level's colour, and the flame; frame 1
/// in a fever: the lit plate, the running bar and the lit flame), and the fever button.
/// </summary>
public static class GaugeLooks
{
    /// <summary>A bar's full width and its height; the line-up's bar ends at <see cref="OwnRight"/>, the enemies' starts at <see cref="EnemyLeft"/>.</summary>
    public const int HpWidth = 91, HpHeight = 8, OwnRight = 112, EnemyLeft = 128;

    /// <summary>The MP bar's place and size.</summary>
    public const int MpLeft = 21, MpWidth = 64, MpHeight = 5;

    /// <summary>The fever groove's place and size, and the plate's size.</summary>
    public const int FeverLeft = 16, FeverTop = 3, FeverWidth = 26, FeverHeight = 8, PlateWidth = 80, PlateHeight = 14;

    public const uint Groove = 0x101420FF, Plate = 0x283450FF;
    public const uint OwnBar = 0x48D060FF, OwnLow = 0xE8C030FF, EnemyBar = 0xF07830FF, EnemyLow = 0xE03030FF, MpBar = 0x3C8CF0FF;

    /// <summary>The looks this file draws, by their manifest names.</summary>
    public static bool Draws(string look) => look is "hpgauge" or "mpgauge" or "fevergauge" or "feverbutton";

    /// <summary>The fever button's size and face.</summary>
    public const int ButtonWidth = 38, ButtonHeight = 14;

    public const uint ButtonFace = 0xE850A8FF;

    public static SebBuilder Sheet(PackageBuilder package, ManifestEntry e)
    {
        ArgumentNullException.ThrowIfNull(package);
        ArgumentNullException.ThrowIfNull(e);
        return e.Look switch
        {
            "hpgauge" => Hp(package),
            "mpgauge" => Mp(package),
            "fevergauge" => Fever(package),
            "feverbutton" => FeverButton(package),
            _ => throw new ContentException(PackageManifest.Source, e.Package + " " + e.Index, $"the look \"{e.Look}\" is not a battle gauge"),
        };
    }

    private static SebBuilder Hp(PackageBuilder package)
    {
        var seb = new SebBuilder(1, 5);
        int left = OwnRight - HpWidth;
        var frame = new Picture(EnemyLeft + HpWidth - left + 4, HpHeight + 4);
        frame.Box(0, 0, HpWidth + 4, HpHeight + 4, Looks.Ink, Looks.Ink, Looks.Ink);
        frame.Fill(2, 2, HpWidth, HpHeight, Groove);
        frame.Box(EnemyLeft - left, 0, HpWidth + 4, HpHeight + 4, Looks.Ink, Looks.Ink, Looks.Ink);
        frame.Fill(EnemyLeft - left + 2, 2, HpWidth, HpHeight, Groove);
        // The time plate between the two bars.
        frame.Box(HpWidth + 2, 0, EnemyLeft - OwnRight + 2, HpHeight + 4, Plate, Groove, Looks.Ink);
        seb.Cut(0, 0, package.Place(frame), left - 2, -2);
        seb.Cut(0, 1, package.Place(Bar(HpWidth, HpHeight, OwnBar)), left, 0);
        seb.Cut(0, 2, package.Place(Bar(HpWidth, HpHeight, OwnLow)), left, 0);
        seb.Cut(0, 3, package.Place(Bar(HpWidth, HpHeight, EnemyBar)), EnemyLeft, 0);
        seb.Cut(0, 4, package.Place(Bar(HpWidth, HpHeight, EnemyLow)), EnemyLeft, 0);
        return seb;
    }

    private static SebBuilder Mp(PackageBuilder package)
    {
        var seb = new SebBuilder(1, 2);
        var frame = new Picture(MpWidth + 4, MpHeight + 4);
        frame.Box(0, 0, frame.Width, frame.Height, Looks.Ink, Looks.Ink, Looks.Ink);
        frame.Fill(2, 2, MpWidth, MpHeight, Groove);
        seb.Cut(0, 0, package.Place(frame), MpLeft - 2, -2);
        seb.Cut(0, 1, package.Place(Bar(MpWidth, MpHeight, MpBar)), MpLeft, 0);
        return seb;
    }

    private static SebBuilder Fever(PackageBuilder package)
    {
        var seb = new SebBuilder(2, 3);
        for (int f = 0; f < 2; f++)
        {
            var plate = new Picture(PlateWidth, PlateHeight);
            uint face = f == 0 ? Plate : Picture.Mix(Plate, 0xF060C0FF, 0.5);
            plate.Box(0, 0, PlateWidth, PlateHeight, Picture.Mix(face, Looks.White, 0.2), face, Looks.Ink);
            plate.Fill(FeverLeft, FeverTop, FeverWidth, FeverHeight, Groove);
            seb.Cut(f, 0, package.Place(plate), 0, 0);
            // Outside a fever the bar's place only: the screen fills it; in a fever the running bar itself.
            seb.Cut(f, 1, package.Place(f == 0 ? Bar(FeverWidth, FeverHeight, Groove) : Rainbow(FeverWidth, FeverHeight)), FeverLeft, FeverTop);
            // The flame, drawn 16 to the left of the gauge's point.
            seb.Cut(f, 2, package.Place(Flame(f == 1)), 16 + 3, 1);
        }
        return seb;
    }

    /// <summary>Frames 0 and 1 the fever button, "FEVER" in white on a pink plate; frame 1 is the one the screen offers.</summary>
    private static SebBuilder FeverButton(PackageBuilder package)
    {
        var seb = new SebBuilder(2, 1);
        for (int f = 0; f < 2; f++)
        {
            var p = new Picture(ButtonWidth, ButtonHeight);
            uint face = f == 0 ? Picture.Mix(ButtonFace, Looks.Ink, 0.4) : ButtonFace;
            p.Box(0, 0, ButtonWidth, ButtonHeight, Picture.Mix(face, Looks.White, 0.35), face, Looks.Ink);
            p.Text((ButtonWidth - Picture.TextWidth("FEVER")) / 2, (ButtonHeight - Glyphs.Height) / 2, "FEVER", Looks.White);
            seb.Cut(f, 0, package.Place(p), 0, 0);
        }
        return seb;
    }

    /// <summary>A bar lit along its top and darker along its bottom.</summary>
    public static Picture Bar(int w, int h, uint colour)
    {
        var p = new Picture(w, h);
        for (int y = 0; y < h; y++)
        {
            double t = h == 1 ? 0 : (double)y / (h - 1);
            p.Fill(0, y, w, 1, t < 0.35 ? Picture.Mix(colour, Looks.White, 0.4) : Picture.Mix(colour, Looks.Ink, (t - 0.35) * 0.5));
        }
        return p;
    }

    private static Picture Rainbow(int w, int h)
    {
        var p = new Picture(w, h);
        for (int x = 0; x < w; x++)
        {
            uint c = Looks.Hues[x * Looks.Hues.Length / w];
            Picture column = Bar(1, h, c);
            p.Blit(column, x, 0);
        }
        return p;
    }

    private static Picture Flame(bool lit)
    {
        var p = new Picture(11, 12);
        uint outer = lit ? 0xFF7020FF : 0x905030FF, inner = lit ? 0xFFE060FF : 0xB09050FF;
        p.Polygon(outer, (5.5, 0), (10, 7), (8.5, 11.5), (2.5, 11.5), (1, 7));
        p.Polygon(inner, (5.5, 4), (8, 8.5), (7, 11), (4, 11), (3, 8.5));
        p.Outline(Looks.Ink);
        return p;
    }
}
