using System.Text;
using Packer;

namespace ContentBuilder;

/// <summary>
/// The plain pictures of the packaged archives, computed: "system.dat" (the touch effects, the notes strip, the two
/// pad sheets and the battery) at the sizes the drawing cuts them from, and "banner.dat" (the banner strip's
/// pictures with their captions from "content/banner" and the invitation text). Colours vary a little with the
/// seed; shapes and sizes do not.
/// </summary>
public static class Pictures
{
    public const string SystemArchive = "system.dat";
    public const string BannerArchive = "banner.dat";
    public const int BannerWidth = 240;
    public const int BannerHeight = 40;

    /// <summary>The system pictures by name with their size (width fixed by the drawing's design widths).</summary>
    public static readonly (string Name, int Width, int Height)[] SystemPictures =
    [
        ("buttoneffect.png", 128, 113), ("notes.png", 63, 22), ("keypad01.png", 512, 252), ("keypad02.png", 512, 208), ("battery.png", 128, 50),
    ];

    /// <summary>The outline colour of every window-like box the builder draws.</summary>
    public const uint Outline = 0x20242CFF;

    // The touch-effect cuts of "buttoneffect.png": source rectangles (x, y, w, h).
    private static readonly int[][] EffectCuts =
    [
        [0, 57, 15, 20], [15, 57, 15, 20], [31, 57, 20, 26], [52, 57, 20, 26], [1, 85, 22, 21], [24, 85, 22, 21],
        [47, 85, 28, 28], [76, 85, 28, 28], [70, 1, 7, 26], [78, 1, 8, 26], [87, 1, 7, 26], [73, 57, 9, 23],
    ];

    public static void Make(string contentFolder, Random random, IDictionary<string, byte[]> files)
    {
        ArgumentNullException.ThrowIfNull(random);
        ArgumentNullException.ThrowIfNull(files);
        uint accent = Jitter(0x3A7BD5FF, random);
        var system = new ArchiveBuilder();
        system.Add("buttoneffect.png", ButtonEffects(accent).ToPng());
        system.Add("notes.png", Notes(accent).ToPng());
        system.Add("keypad01.png", Keypad(512, 252, accent, true).ToPng());
        system.Add("keypad02.png", Keypad(512, 208, accent, false).ToPng());
        system.Add("battery.png", Battery(accent).ToPng());
        files[SystemArchive] = system.ToArray();

        var banners = new ArchiveBuilder();
        SourceFile source = SourceFile.Read(contentFolder, "banner/banners.tsv");
        foreach ((int line, string row) in source.Rows.Skip(1))
        {
            string[] cells = row.Split('\t');
            if (cells.Length != 2 || !cells[0].EndsWith(".png", StringComparison.Ordinal))
            {
                throw new ContentException(source.Name, SourceFile.RowName(line), "is not a picture file name and a caption");
            }
            banners.Add(cells[0], Banner(cells[1], Jitter(accent, random)).ToPng());
        }
        SourceFile invitation = SourceFile.Read(contentFolder, "banner/friend_banner.txt");
        banners.Add("friend_banner.txt", Encoding.UTF8.GetBytes(string.Join('\n', invitation.Rows.Select(r => r.Text))));
        files[BannerArchive] = banners.ToArray();
    }

    /// <summary>A banner: a gradient plate with an outline and its caption centred, twice the glyph size when it fits.</summary>
    public static Picture Banner(string caption, uint colour)
    {
        var p = new Picture(BannerWidth, BannerHeight);
        p.Box(0, 0, BannerWidth, BannerHeight, Picture.Mix(colour, 0xFFFFFFFF, 0.35), colour, Outline);
        int scale = Picture.TextWidth(caption, 2) <= BannerWidth - 8 ? 2 : 1;
        int w = Picture.TextWidth(caption, scale);
        if (w > BannerWidth - 4)
        {
            throw new ContentException("banner/banners.tsv", caption, "the caption is wider than the banner");
        }
        int x = (BannerWidth - w) / 2;
        int y = (BannerHeight - (Glyphs.Height * scale)) / 2;
        p.Text(x + 1, y + 1, caption, 0x000000A0, scale);
        p.Text(x, y, caption, 0xFFFFFFFF, scale);
        return p;
    }

    // Rings and sparks in the effect cuts, brighter towards the later frames.
    private static Picture ButtonEffects(uint accent)
    {
        var p = new Picture(128, 113);
        for (int i = 0; i < EffectCuts.Length; i++)
        {
            int[] c = EffectCuts[i];
            double cx = c[0] + (c[2] / 2.0);
            double cy = c[1] + (c[3] / 2.0);
            double r = Math.Min(c[2], c[3]) / 2.0;
            uint colour = Picture.Mix(accent, 0xFFFFFFFF, 0.3 + (0.05 * (i % 4)));
            if (c[2] < 10)
            {
                p.Fill(c[0] + 1, c[1], c[2] - 2, c[3], colour);
            }
            else
            {
                p.Ring(cx, cy, r * 0.55, r - 0.5, colour);
            }
        }
        return p;
    }

    private static Picture Notes(uint accent)
    {
        var p = new Picture(63, 22);
        p.Box(0, 0, 63, 22, 0xFFFFFFF0, Picture.Mix(accent, 0xFFFFFFFF, 0.6), Outline);
        p.Text(4, 8, "NOTES", Outline);
        return p;
    }

    /// <summary>
    /// The on-screen pad's cuts: picture (0 "keypad01.png", 1 "keypad02.png", 2 "battery.png") and source rectangle
    /// (u, v, w, h) of each texture the pad draws, in its order: backgrounds, buttons plain, lit and pressed, the four
    /// lit arrows and the select ring, the web emblem's two frames, the notices, the pad switch, the soft-key frames,
    /// the clock's AM and PM, digits and colon, fourteen battery levels and the charging mark.
    /// </summary>
    public static IReadOnlyList<(int Picture, int U, int V, int W, int H)> PadCuts { get; } = MakePadCuts();

    private static List<(int, int, int, int, int)> MakePadCuts()
    {
        var cuts = new List<(int, int, int, int, int)>
        {
            (0, 0, 0, 320, 160), (1, 0, 0, 320, 65), (1, 0, 67, 320, 50), (1, 0, 118, 320, 90),
            (0, 1, 161, 73, 37), (0, 75, 161, 81, 47), (0, 237, 161, 73, 34),
            (0, 0, 198, 38, 20), (0, 320, 230, 41, 22), (0, 237, 196, 37, 17),
            (0, 322, 1, 109, 57), (0, 322, 59, 109, 57), (0, 322, 117, 56, 109), (0, 379, 117, 56, 109), (0, 157, 161, 78, 78),
            (0, 432, 13, 21, 19), (0, 454, 13, 20, 19), (0, 432, 0, 52, 12), (0, 432, 53, 52, 12), (0, 432, 65, 22, 12), (0, 453, 65, 22, 12),
            (1, 320, 0, 85, 46), (1, 320, 46, 85, 46),
            (2, 106, 1, 10, 5), (2, 106, 7, 10, 5),
        };
        for (int k = 0; k < 10; k++)
        {
            cuts.Add((2, 2 + (10 * k), 1, 8, 10));
        }
        cuts.Add((2, 102, 1, 3, 10));
        for (int k = 0; k < 14; k++)
        {
            cuts.Add((2, 21 * (k % 5), 15 + (12 * (k / 5)), 21, 11));
        }
        cuts.Add((2, 84, 39, 21, 11));
        return cuts;
    }

    // The pad sheets: backgrounds, buttons in plain, lit and pressed faces, lit arrows, select ring, emblem, notices,
    // the pad switch and the soft-key frames, each filling its cut.
    private static Picture Keypad(int width, int height, uint accent, bool first)
    {
        var p = new Picture(width, height);
        uint light = Picture.Mix(accent, 0xFFFFFFFF, 0.5);
        for (int t = 0; t < 23; t++)
        {
            (int pic, int u, int v, int w, int h) = PadCuts[t];
            if (pic != (first ? 0 : 1))
            {
                continue;
            }
            switch (t)
            {
                case 0:
                    p.Box(u, v, w, h, 0x3A3F4AFF, 0x23262DFF, Outline);
                    break;
                case 1 or 2 or 3:
                    p.Box(u, v, w, h, 0x3A3F4AFF, t == 3 ? 0x23262DFFu : 0x2D313AFFu, Outline);
                    break;
                case 4 or 7:
                    p.Box(u, v, w, h, 0xE8EAF0FF, 0xB8BCC8FF, Outline);
                    break;
                case 5 or 8:
                    p.Box(u, v, w, h, light, accent, Outline);
                    break;
                case 6 or 9:
                    p.Box(u, v, w, h, 0x9EA3B0FF, 0x7A7F8CFF, Outline);
                    break;
                case >= 10 and <= 13:
                    // a lit arrow pointing up, down, left or right across its pad
                    double cx = u + (w / 2.0), cy = v + (h / 2.0), rx = (w / 2.0) - 3, ry = (h / 2.0) - 3;
                    (double, double)[] arrow = t switch
                    {
                        10 => [(cx, v + 3), (cx + rx, cy + ry), (cx - rx, cy + ry)],
                        11 => [(cx - rx, cy - ry), (cx + rx, cy - ry), (cx, v + h - 3)],
                        12 => [(u + 3, cy), (cx + rx, cy - ry), (cx + rx, cy + ry)],
                        _ => [(cx - rx, cy - ry), (u + w - 3, cy), (cx - rx, cy + ry)],
                    };
                    p.Polygon(light & 0xFFFFFFD0, arrow);
                    break;
                case 14:
                    p.Ring(u + (w / 2.0), v + (h / 2.0), (w / 2.0) - 10, (w / 2.0) - 1, light & 0xFFFFFFD0);
                    break;
                case 15 or 16:
                    p.Ellipse(u + (w / 2.0), v + (h / 2.0), (w / 2.0) - 1, (h / 2.0) - 1, t == 15 ? accent : light);
                    p.Text(u + (w / 2) - 2, v + (h / 2) - 3, "Z", 0xFFFFFFFF);
                    break;
                case 17 or 18:
                    p.Box(u, v, w, h, 0x00000060, 0x00000060, 0x00000000);
                    p.Text(u + 2, v + 3, t == 17 ? "C NOTE" : "C INFO", 0xFFFFFFFF);
                    break;
                case 19:
                    p.Box(u, v, w, h, light, accent, Outline);
                    p.Text(u + 4, v + 3, "ON", 0xFFFFFFFF);
                    break;
                case 20:
                    // one pixel overlaps the switch's "on" face: leave its left column to it
                    p.Box(u + 1, v, w - 1, h, 0x9EA3B0FF, 0x7A7F8CFF, Outline);
                    p.Text(u + 3, v + 3, "OFF", 0xFFFFFFFF);
                    break;
                case 21 or 22:
                    p.Box(u, v, w, h, 0x4A505CFF, 0x2D313AFF, Outline);
                    p.Box(u + 4, v + 4, w - 8, h - 8, 0x00000000, 0x00000000, Picture.Mix(accent, 0xFFFFFFFF, 0.3));
                    break;
            }
        }
        return p;
    }

    // The clock and battery sheet: AM and PM, the digits and colon on the top row, fourteen battery levels from
    // empty to full below, and the charging mark.
    private static Picture Battery(uint accent)
    {
        var p = new Picture(128, 50);
        for (int t = 23; t < PadCuts.Count; t++)
        {
            (int _, int u, int v, int w, int h) = PadCuts[t];
            if (t is 23 or 24)
            {
                p.Box(u, v, w, h, 0xF4F4F4FF, 0xDADADAFF, Outline);
                p.Fill(u + 2, v + 2, 2, 1, t == 23 ? accent : 0xD03030FF);
                p.Fill(u + 6, v + 2, 2, 1, Outline);
            }
            else if (t < 35)
            {
                p.Text(u + 1, v + 1, ((char)('0' + t - 25)).ToString(), 0xF4F4F4FF);
            }
            else if (t == 35)
            {
                p.Fill(u + 1, v + 2, 1, 2, 0xF4F4F4FF);
                p.Fill(u + 1, v + 6, 1, 2, 0xF4F4F4FF);
            }
            else
            {
                p.Box(u, v + 1, w - 2, h - 2, 0xF4F4F4FF, 0xDADADAFF, Outline);
                p.Fill(u + w - 2, v + 4, 2, 3, Outline);
                if (t == PadCuts.Count - 1)
                {
                    p.Polygon(0xF0C020FF, (u + 11, v + 2), (u + 6, v + 6), (u + 10, v + 6), (u + 8, v + 10), (u + 14, v + 5), (u + 10, v + 5));
                }
                else
                {
                    int level = t - 36;
                    int bar = (int)Math.Round((w - 6) * level / 13.0);
                    p.Fill(u + 2, v + 3, bar, h - 6, level <= 2 ? 0xD03030FFu : accent);
                }
            }
        }
        return p;
    }

    // A colour nudged by the seeded generator, alpha kept.
    private static uint Jitter(uint colour, Random random)
    {
        uint result = colour & 0xFF;
        for (int shift = 24; shift >= 8; shift -= 8)
        {
            int c = (int)((colour >> shift) & 0xFF) + random.Next(-12, 13);
            result |= (uint)Math.Clamp(c, 0, 255) << shift;
        }
        return result;
    }
}
