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

    // The pad sheet: its background band and a row of buttons in plain, lit and pressed faces.
    private static Picture Keypad(int width, int height, uint accent, bool buttons)
    {
        var p = new Picture(width, height);
        p.Box(0, 0, 320, buttons ? 160 : 65, 0x3A3F4AFF, 0x23262DFF, Outline);
        if (!buttons)
        {
            p.Box(0, 67, 320, 50, 0x3A3F4AFF, 0x2D313AFF, Outline);
            p.Box(0, 118, 320, 90, 0x2D313AFF, 0x23262DFF, Outline);
            return p;
        }
        p.Box(1, 161, 73, 37, 0xE8EAF0FF, 0xB8BCC8FF, Outline);
        p.Box(75, 161, 81, 47, Picture.Mix(accent, 0xFFFFFFFF, 0.5), accent, Outline);
        p.Box(237, 161, 73, 34, 0x9EA3B0FF, 0x7A7F8CFF, Outline);
        p.Box(0, 198, 38, 20, 0xE8EAF0FF, 0xB8BCC8FF, Outline);
        p.Box(320, 230, 41, 22, Picture.Mix(accent, 0xFFFFFFFF, 0.5), accent, Outline);
        p.Box(237, 196, 37, 17, 0x9EA3B0FF, 0x7A7F8CFF, Outline);
        p.Box(322, 1, 109, 57, 0xE8EAF0FF, 0xB8BCC8FF, Outline);
        return p;
    }

    // Five battery faces from full to low (one red bar), side by side.
    private static Picture Battery(uint accent)
    {
        var p = new Picture(128, 50);
        for (int i = 0; i < 5; i++)
        {
            int x = 2 + (i * 25);
            p.Box(x, 14, 21, 22, 0xF4F4F4FF, 0xDADADAFF, Outline);
            p.Fill(x + 7, 11, 7, 3, Outline);
            int level = i == 4 ? 1 : 4 - i;
            for (int k = 0; k < level; k++)
            {
                p.Fill(x + 3, 31 - (k * 5), 15, 4, i == 4 ? 0xD03030FF : accent);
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
