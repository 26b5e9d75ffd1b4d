namespace ContentBuilder;

/// <summary>
/// The battle screens' own controls: the pause button (a round button with two upright bars), the fast-forward
/// button (two arrowheads pointing right on a plate) and the sortie panels (one per element in the element's colour,
/// with its emblem; the last frames an empty, grey panel).
/// </summary>
public static class TeamLooks
{
    public const int PauseSide = 30;
    public const int FastWidth = 48;
    public const int FastHeight = 24;
    public const int PanelWidth = 60;
    public const int PanelHeight = 42;

    /// <summary>The pause button's bars and the fast-forward's arrowheads.</summary>
    public const uint Mark = 0xFFFFFFFF;

    /// <summary>The pause button's face.</summary>
    public const uint PauseFace = 0x3C4A78FF;

    /// <summary>The fast-forward plate's face.</summary>
    public const uint FastFace = 0x2E6E3CFF;

    /// <summary>The empty panel's face.</summary>
    public const uint EmptyFace = 0x787878FF;

    /// <summary>The looks this file draws, by their manifest names.</summary>
    public static bool Draws(string look) => look is "pausebutton" or "fastforward" or "elementpanels";

    /// <summary>The sheet of one of the looks <see cref="Draws"/> names.</summary>
    public static SebBuilder Sheet(PackageBuilder package, ManifestEntry e)
    {
        ArgumentNullException.ThrowIfNull(package);
        ArgumentNullException.ThrowIfNull(e);
        return e.Look switch
        {
            "pausebutton" => One(package, Pause()),
            "fastforward" => One(package, FastForward()),
            "elementpanels" => Panels(package, e),
            _ => throw new ContentException(PackageManifest.Source, e.Package + " " + e.Index, $"the look \"{e.Look}\" is not a battle control"),
        };
    }

    private static SebBuilder One(PackageBuilder package, Picture p)
    {
        var seb = new SebBuilder(1, 1);
        seb.Cut(0, 0, package.Place(p), 0, 0);
        return seb;
    }

    /// <summary>A round button with two white bars side by side.</summary>
    public static Picture Pause()
    {
        var p = new Picture(PauseSide, PauseSide);
        double c = PauseSide / 2.0;
        p.Ellipse(c, c, c - 0.5, c - 0.5, Looks.Ink);
        p.Ellipse(c, c, c - 2, c - 2, PauseFace);
        p.Ellipse(c, c - 3, c - 6, c - 9, Picture.Mix(PauseFace, Looks.White, 0.25));
        p.Fill(9, 8, 4, 14, Mark);
        p.Fill(17, 8, 4, 14, Mark);
        return p;
    }

    /// <summary>A rounded plate with two white arrowheads pointing right.</summary>
    public static Picture FastForward()
    {
        var p = new Picture(FastWidth, FastHeight);
        p.Box(0, 0, FastWidth, FastHeight, Picture.Mix(FastFace, Looks.White, 0.35), FastFace, Looks.Ink);
        p.Polygon(Mark, (12, 5), (24, 12), (12, 19));
        p.Polygon(Mark, (24, 5), (36, 12), (24, 19));
        return p;
    }

    /// <summary>Frames 0 to 3 the element panels, each in its element's colour with a ring emblem; the rest empty grey panels.</summary>
    public static SebBuilder Panels(PackageBuilder package, ManifestEntry e)
    {
        ArgumentNullException.ThrowIfNull(package);
        ArgumentNullException.ThrowIfNull(e);
        int frames = Math.Max(Looks.Elements.Length, e.Frames);
        var seb = new SebBuilder(frames, 1);
        for (int f = 0; f < frames; f++)
        {
            seb.Cut(f, 0, package.Place(Panel(f)), 0, 0);
        }
        return seb;
    }

    /// <summary>The panel of element <paramref name="frame"/> (0 to 3), else the empty panel.</summary>
    public static Picture Panel(int frame)
    {
        uint face = frame >= 0 && frame < Looks.Elements.Length ? Looks.Elements[frame] : EmptyFace;
        var p = new Picture(PanelWidth, PanelHeight);
        p.Box(0, 0, PanelWidth, PanelHeight, Picture.Mix(face, Looks.White, 0.4), face, Looks.Ink);
        if (face != EmptyFace)
        {
            p.Ring(PanelWidth / 2.0, PanelHeight / 2.0, 9, 13, Picture.Mix(face, Looks.White, 0.6));
            p.Ellipse(PanelWidth / 2.0, PanelHeight / 2.0, 6, 6, Picture.Mix(face, Looks.Ink, 0.3));
        }
        return p;
    }
}
