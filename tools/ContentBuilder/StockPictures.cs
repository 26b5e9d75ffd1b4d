namespace ContentBuilder;

/// <summary>
/// The stock package's own pictures: the speech-balloon pieces, the framework's window pieces and bars, and the
/// controller glyph sheets of the three pad families.
/// </summary>
public static class StockPictures
{
    /// <summary>The balloon's corner size: the frame pieces are this square, the tail a little larger.</summary>
    public const int BalloonPiece = 6;

    /// <summary>The window's outline colour, as RGBA (the pixel checks read it).</summary>
    public const uint WindowOutline = 0x283040FF;

    // Button labels by glyph number per family; the rest draw the directions and sticks.
    private static readonly string[][] FaceLabels =
    [
        ["A", "B", "X", "Y", "L", "R", "ZL", "ZR", "SL", "ST"],
        ["X", "O", "S", "T", "L1", "R1", "L2", "R2", "SH", "OP"],
        ["A", "B", "X", "Y", "LB", "RB", "LT", "RT", "VW", "MN"],
    ];

    /// <summary>
    /// The balloon: frames 0 to 8 the nine pieces (corners, edges, centre) cut from one rounded box, frame 9 the tail.
    /// </summary>
    public static SebBuilder Balloon(PackageBuilder package)
    {
        ArgumentNullException.ThrowIfNull(package);
        int s = BalloonPiece;
        var box = new Picture(s * 3, s * 3);
        box.Box(0, 0, s * 3, s * 3, Looks.White, 0xF4F4F4FF, Looks.Ink);
        // rounded corners: clear the corner pixels and redraw the outline inside them
        foreach ((int cx, int cy) in new[] { (0, 0), ((s * 3) - 1, 0), (0, (s * 3) - 1), ((s * 3) - 1, (s * 3) - 1) })
        {
            box[cx, cy] = 0;
            box[cx == 0 ? 1 : cx - 1, cy == 0 ? 1 : cy - 1] = Looks.Ink;
        }
        var seb = new SebBuilder(10, 1);
        for (int f = 0; f < 9; f++)
        {
            seb.Cut(f, 0, package.Place(SpritePackages.Crop(box, f % 3 * s, f / 3 * s, s, s)), 0, 0);
        }
        var tail = new Picture(10, 8);
        tail.Polygon(Looks.White, (0, 0), (10, 0), (3, 8));
        tail.Line(0.5, 0.5, 3, 7.5, 1, Looks.Ink);
        tail.Line(9.5, 0.5, 3, 7.5, 1, Looks.Ink);
        seb.Cut(9, 0, package.Place(tail), 0, 0);
        return seb;
    }

    /// <summary>
    /// The framework's window: frame 0 holds its pieces on layers 0 to 8 (corners, edges, centre of a 24-unit
    /// box) and the title bar's left, middle and right on layers 9 to 11, a title line (21 units) high; frames 1 to 3
    /// are the buttons' bars (plain, lit, dim), each a left end, a middle and a right end on layers 0 to 2, a label
    /// (16 units) high. Every piece stands at its place in its box, so the pieces line up wherever they are drawn.
    /// </summary>
    public static SebBuilder Window(PackageBuilder package, uint tint)
    {
        ArgumentNullException.ThrowIfNull(package);
        const int S = 8, TitleHeight = 21, BarHeight = 16;
        var box = new Picture(S * 3, S * 3);
        box.Box(0, 0, S * 3, S * 3, 0xF8F8FCFF, 0xE4E8F0FF, WindowOutline);
        box.Fill(1, 1, (S * 3) - 2, 1, 0xFFFFFFFF);
        var seb = new SebBuilder(4, 12);
        for (int piece = 0; piece < 9; piece++)
        {
            int u = piece % 3 * S;
            int v = piece / 3 * S;
            seb.Cut(0, piece, package.Place(SpritePackages.Crop(box, u, v, S, S)), u, v);
        }
        var title = new Picture(S * 3, TitleHeight);
        title.Box(0, 0, S * 3, TitleHeight, Picture.Mix(tint, Looks.White, 0.4), tint, WindowOutline);
        for (int piece = 0; piece < 3; piece++)
        {
            seb.Cut(0, 9 + piece, package.Place(SpritePackages.Crop(title, piece * S, 0, S, TitleHeight)), piece * S, 0);
        }
        for (int f = 1; f <= 3; f++)
        {
            var bar = new Picture(S * 3, BarHeight);
            uint c = f switch { 1 => tint, 2 => Picture.Mix(tint, Looks.White, 0.4), _ => Picture.Mix(tint, Looks.Ink, 0.4) };
            bar.Box(0, 0, S * 3, BarHeight, Picture.Mix(c, Looks.White, 0.3), c, WindowOutline);
            for (int piece = 0; piece < 3; piece++)
            {
                seb.Cut(f, piece, package.Place(SpritePackages.Crop(bar, piece * S, 0, S, BarHeight)), piece * S, 0);
            }
        }
        return seb;
    }

    /// <summary>A controller's glyphs 0 to 35 for the family of stock index 13, 19 or 29.</summary>
    public static SebBuilder PadGlyphs(PackageBuilder package, int index)
    {
        ArgumentNullException.ThrowIfNull(package);
        int family = index switch { 13 => 0, 19 => 1, _ => 2 };
        string[] labels = FaceLabels[family];
        var seb = new SebBuilder(36, 1);
        for (int g = 0; g < 36; g++)
        {
            var p = new Picture(14, 14);
            int k = g % 16;
            uint face = family switch { 0 => 0x505058FF, 1 => 0x303848FF, _ => 0x384838FF };
            if (k < labels.Length)
            {
                bool round = k < 4;
                if (round)
                {
                    p.Ellipse(7, 7, 6.5, 6.5, face);
                }
                else
                {
                    p.Box(0, 2, 14, 10, Picture.Mix(face, Looks.White, 0.2), face, Looks.Ink);
                }
                string label = labels[k];
                p.Text((14 - Picture.TextWidth(label)) / 2, 4, label.Length > 2 ? label[..2] : label, g >= 16 ? 0xF8D848FF : Looks.White);
            }
            else
            {
                p.Ellipse(7, 7, 6.5, 6.5, face);
                (double, double)[] arrow = (k % 4) switch
                {
                    0 => [(7, 2), (11, 8), (3, 8)],
                    1 => [(12, 7), (6, 3), (6, 11)],
                    2 => [(7, 12), (3, 6), (11, 6)],
                    _ => [(2, 7), (8, 3), (8, 11)],
                };
                p.Polygon(g >= 16 ? 0xF8D848FF : Looks.White, arrow);
            }
            seb.Cut(g, 0, package.Place(p), 0, -7);
        }
        return seb;
    }

    /// <summary>The regions of the language names drawn as pictures: (x, y, w, h) of Thai, then Hindi.</summary>
    public static readonly (int X, int Y, int W, int H)[] LanguageNameRegions = [(104, 210, 152, 42), (104, 252, 152, 42)];

    /// <summary>
    /// The picture of the language names the text fonts cannot draw, each on a plate in its region; the names are
    /// spelt in the builder's Latin glyphs at three times the size the selection screen shows them.
    /// </summary>
    public static Picture LanguageNames(int width, int height)
    {
        var p = new Picture(width, height);
        string[] names = ["THAI", "HINDI"];
        for (int i = 0; i < LanguageNameRegions.Length; i++)
        {
            (int x, int y, int w, int h) = LanguageNameRegions[i];
            p.Box(x, y, w, h, 0xFFFFFF00, 0xFFFFFF00, 0x00000000);
            int scale = 4;
            int tw = Picture.TextWidth(names[i], scale);
            p.Text(x + ((w - tw) / 2), y + ((h - (Glyphs.Height * scale)) / 2), names[i], Looks.Ink, scale);
        }
        return p;
    }

    /// <summary>
    /// The tiles of the framework's small window: a 3 x 3 grid of 16-unit tiles (corners, edges, centre) and below
    /// it the title bar's left, middle and right tiles of 16 x 20.
    /// </summary>
    public static Picture WindowTiles(uint tint)
    {
        var p = new Picture(48, 68);
        p.Box(0, 0, 48, 48, 0xF8F8FCFF, 0xE4E8F0FF, WindowOutline);
        p.Box(1, 1, 46, 2, 0xFFFFFFFF, 0xFFFFFFFF, 0xFFFFFFFF);
        p.Box(0, 48, 48, 20, Picture.Mix(tint, Looks.White, 0.4), tint, WindowOutline);
        return p;
    }
}
