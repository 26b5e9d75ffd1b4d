/*
 * Draws the item icons and packs them into a sprite sheet whose frame number is the icon number.
 * Sheet calls Icon for each frame, places the picture in the package and cuts it into the sheet's
 * single line at offset 0, 0. Icon paints a tile, then the shapes chosen by its switch, then the
 * outline; shapes that several numbers share are painted by helpers that take a colour or a star
 * flag. Later shapes cover earlier ones, so the order of the drawing calls matters.
 */
namespace ContentBuilder;

/// <summary>
/// The stage items' icons, one picture per icon number of the item table, each the thing the item is: a herb, a
/// bottle of magic water, three seeds, a bomb, a star, a mirror, a capsule, a fruit, a gauge, a flute, scrolls,
/// books, charms, a gem, a coin, a shard, a cracked heart, a puff of powder, research flasks and tickets.
/// </summary>
public static class ItemIcons
{
    /// <summary>
    /// The drawing coordinates are plain numbers laid out for a 32 by 32 square centred on 16, 16,
    /// so changing this alone would not scale the icons.
    /// </summary>
    public const int Size = 32;

    /// <summary>The icons the item table names: 0 to 33.</summary>
    public const int Count = 34;

    private const uint Leaf = 0x48B048FF, Water = 0x3C78E0FF, Gold = 0xE8C040FF, Paper = 0xF2E6C8FF, Brown = 0x8C5A30FF;

    public static SebBuilder Sheet(PackageBuilder package, ManifestEntry e)
    {
        ArgumentNullException.ThrowIfNull(package);
        ArgumentNullException.ThrowIfNull(e);
        // The manifest can ask for more frames but not fewer than Count. With 36 frames, 34 and 35
        // fall to the switch's default and repeat the ticket of icon 33.
        int frames = Math.Max(Count, e.Frames);
        var seb = new SebBuilder(frames, 1);
        for (int f = 0; f < frames; f++)
        {
            seb.Cut(f, 0, package.Place(Icon(f)), 0, 0);
        }
        return seb;
    }

    /// <summary>Icon <paramref name="n"/> on its round light tile, outlined.</summary>
    public static Picture Icon(int n)
    {
        var p = new Picture(Size, Size);
        // The tile goes first so that the item lies over it; radius 15 about the centre leaves a
        // narrow margin inside the picture.
        p.Ellipse(16, 16, 15, 15, 0xFFFFFF70);
        switch (n)
        {
            case 0:
                p.Polygon(Leaf, (16, 4), (24, 12), (22, 22), (16, 26), (10, 22), (8, 12));
                p.Line(16, 8, 16, 29, 1.5, 0x2E7030FF);
                break;
            case 1:
                Bottle(p, Water);
                break;
            case 2 or 3 or 4:
                uint seed = n == 2 ? 0xE0483CFF : n == 3 ? Water : Leaf;
                p.Ellipse(16, 17, 7, 10, seed);
                p.Ellipse(13.5, 13, 2, 3, Picture.Mix(seed, Looks.White, 0.6));
                break;
            case 5:
                p.Ellipse(15, 19, 10, 10, 0x303038FF);
                p.Ellipse(12, 16, 2.5, 2.5, 0x707080FF);
                p.Line(20, 11, 25, 5, 2, Brown);
                Looks.Star(p, 26, 5, 4, 0xF08C30FF);
                break;
            case 6:
                Looks.Star(p, 16, 17, 13, 0xF8D848FF);
                Looks.Star(p, 16, 17, 6, Looks.White);
                break;
            case 7:
                p.Ellipse(16, 13, 10, 10, 0xA0A8B8FF);
                p.Ellipse(16, 13, 7.5, 7.5, 0xD8F0FFFF);
                p.Line(16, 23, 16, 30, 3, Brown);
                break;
            case 8:
                // The two halves share the edge from 16, 10 to 20, 14, so the capsule has no gap
                // at its middle.
                p.Polygon(0xE04848FF, (6, 20), (16, 10), (20, 14), (10, 24));
                p.Polygon(Looks.White, (16, 10), (22, 4), (26, 8), (20, 14));
                break;
            case 9:
                p.Ellipse(16, 19, 10, 9, 0xE0483CFF);
                p.Ellipse(12, 16, 2.5, 3, 0xF8A0A0FF);
                p.Polygon(Leaf, (16, 10), (22, 5), (20, 11));
                break;
            case 10:
                p.Box(4, 12, 24, 9, 0x505866FF, 0x2A2F38FF, Looks.Ink);
                p.Fill(6, 14, 14, 5, 0x48D0F0FF);
                break;
            case 11:
                p.Line(5, 25, 27, 7, 5, Brown);
                for (int h = 0; h < 3; h++)
                {
                    // The holes fall at 11, 20, then 16, 16, then 21, 12, which keeps them on the
                    // slanting tube drawn just before.
                    p.Ellipse(11 + (5 * h), 20 - (4 * h), 1.2, 1.2, 0x201008FF);
                }
                break;
            case 12 or 13 or 14:
                Scroll(p, Looks.Elements[n == 12 ? 2 : n == 13 ? 3 : 0]);
                break;
            case 15 or 16 or 17:
                // Plain books take hues 0, 2 and 4 and the starred ones below take 1, 3 and 5, so
                // the two sets interleave; the remainder keeps the index inside the palette
                // whatever its length.
                Book(p, Looks.Hues[(n - 15) * 2 % Looks.Hues.Length], false);
                break;
            case 18 or 19 or 20:
                Book(p, Looks.Hues[((n - 18) * 2 + 1) % Looks.Hues.Length], true);
                break;
            case 21 or 22 or 23:
                uint charm = n == 21 ? 0xE060A8FF : n == 22 ? 0x8C5AD0FF : Gold;
                p.Polygon(charm, (10, 10), (22, 10), (24, 27), (8, 27));
                p.Line(12, 10, 16, 4, 1.5, Looks.Ink);
                p.Line(20, 10, 16, 4, 1.5, Looks.Ink);
                Looks.Star(p, 16, 19, 4, Looks.White);
                break;
            case 24:
                p.Polygon(0x40D8D0FF, (16, 5), (26, 13), (16, 28), (6, 13));
                p.Polygon(0xB8FFF8FF, (16, 5), (20, 13), (12, 13));
                break;
            case 25:
                p.Ellipse(16, 16, 11, 11, Gold);
                p.Ellipse(16, 16, 8, 8, 0xC8A030FF);
                p.Fill(14, 14, 4, 4, 0x201008FF);
                break;
            case 26:
                p.Polygon(0xD8E8FFFF, (12, 4), (22, 10), (20, 28), (9, 20));
                p.Line(13, 8, 12, 19, 1.5, Looks.White);
                break;
            case 27:
                Heart(p, 0xE04848FF);
                p.Line(16, 9, 13, 17, 1.5, Looks.Ink);
                p.Line(13, 17, 18, 21, 1.5, Looks.Ink);
                break;
            case 28:
                for (int d = 0; d < 7; d++)
                {
                    // Each puff turns 0.9 radians further and sits 8/7 further out, so the seven
                    // form a spiral from the centre at 16, 17 to a radius of about 6.9. The cosine
                    // and sine make the whole product a double, so dividing by 7 loses nothing.
                    double a = d * 0.9;
                    p.Ellipse(16 + (8 * Math.Cos(a) * d / 7), 17 + (8 * Math.Sin(a) * d / 7), 3, 3, 0xB080E0FF);
                }
                break;
            case 29 or 30 or 31:
                Bottle(p, n == 29 ? 0x48D070FF : n == 30 ? 0x48A0F0FF : 0xF0A040FF);
                // The star's size argument tells the flasks apart besides the colour: 3, 4 and 5
                // for icons 29, 30 and 31.
                Looks.Star(p, 16, 21, 3 + (n - 29), Looks.White);
                break;
            // Takes 32, marked "1", and every number without a case of its own, marked "5". A new
            // icon needs its own case as well as a higher Count, or it comes out as a ticket.
            default:
                p.Box(4, 9, 24, 14, Picture.Mix(0xE060A8FF, Looks.White, 0.4), 0xE060A8FF, Looks.Ink);
                p.Line(21, 10, 21, 22, 1, Looks.White);
                p.Text(7, 13, n == 32 ? "1" : "5", Looks.White);
                break;
        }
        // Comes after the switch so that it works on the finished shape, whichever case drew it.
        p.Outline(Looks.Ink);
        return p;
    }

    /// <summary>
    /// The liquid is smaller than the glass and set two rows lower, so a band of empty glass stays
    /// visible above it.
    /// </summary>
    private static void Bottle(Picture p, uint liquid)
    {
        p.Fill(13, 4, 6, 6, 0xC8D0D8FF);
        p.Ellipse(16, 20, 9, 9, 0xE8F0F8C0);
        p.Ellipse(16, 22, 7.5, 6.5, liquid);
    }

    /// <summary>
    /// The rolled ends are centred on the sheet's left and right edges, 6 and 26, and span its full
    /// height, hiding the box's sides.
    /// </summary>
    private static void Scroll(Picture p, uint ribbon)
    {
        p.Box(6, 8, 20, 16, Paper, 0xE0D0A8FF, Looks.Ink);
        p.Ellipse(6, 16, 2.5, 8, 0xD8C498FF);
        p.Ellipse(26, 16, 2.5, 8, 0xD8C498FF);
        p.Fill(14, 8, 4, 16, ribbon);
    }

    /// <summary>
    /// The strip of pages near the bottom is common to all books; the flag only chooses between a
    /// star and two title lines on the cover.
    /// </summary>
    private static void Book(Picture p, uint cover, bool star)
    {
        p.Box(7, 5, 18, 22, Picture.Mix(cover, Looks.White, 0.3), cover, Looks.Ink);
        p.Fill(8, 24, 16, 2, Paper);
        if (star)
        {
            Looks.Star(p, 16, 15, 5, Gold);
        }
        else
        {
            p.Fill(11, 10, 10, 2, Paper);
            p.Fill(11, 14, 10, 2, Paper);
        }
    }

    /// <summary>
    /// The triangle starts at row 14, where the two circles together reach from about 5.3 to 26.7,
    /// so its corners at 5.5 and 26.5 continue their sides without a step.
    /// </summary>
    private static void Heart(Picture p, uint colour)
    {
        p.Ellipse(11, 12, 6, 6, colour);
        p.Ellipse(21, 12, 6, 6, colour);
        p.Polygon(colour, (5.5, 14), (26.5, 14), (16, 27));
    }
}
