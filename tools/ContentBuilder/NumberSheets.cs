namespace ContentBuilder;

/// <summary>
/// The number package's glyph sheets: sheet by sheet one glyph per frame in the order the number drawing reads
/// (digits 0 to 9, the separator, plus, minus, yen, the counters, per cent, the dot, times, gold, slash; frames 11
/// and 20 blank), in the sheet's colour and size; and sheet 40, the floor plates.
/// </summary>
public static class NumberSheets
{
    public const int GlyphFrames = 25;

    // Frames 10 to 24 as 5 x 7 patterns; null for the blank frames.
    private static readonly string?[] Symbols =
    [
        "..... ..#.. ..#.. ..... ..#.. ..#.. .#...", // 10 separator (a colon that also reads as a comma)
        null,
        "..... ..#.. ..#.. ##### ..#.. ..#.. .....", // 12 plus
        "..... ..... ..... ##### ..... ..... .....", // 13 minus
        "#...# .#.#. ##### ..#.. ##### ..#.. ..#..", // 14 yen
        "..#.. ..#.. ..#.. .#.#. .#.#. #...# #...#", // 15 person counter
        "##..# ##..# ...#. ..#.. .#... #..## #..##", // 16 per cent
        ".#.## #.### .#..# ##.## .#.## .#..# .#.##", // 17 piece counter
        "..... ..... ..... ..... ..... .##.. .##..", // 18 dot
        "##### #.#.# #.#.# #.##. #.... #.... #####", // 19 animal counter
        null,
        "..... #...# .#.#. ..#.. .#.#. #...# .....", // 21 times
        ".###. #...# #.... #.### #...# #...# .###.", // 22 gold
        "....# ...#. ...#. ..#.. .#... .#... #....", // 23 slash
        "##### #...# #.#.# #.#.# #.#.# #...# #####", // 24 times counter
    ];

    /// <summary>Sheet colours (RGBA) and glyph scale by sheet index: blues, yellows, reds, greens, pinks, white.</summary>
    public static (uint Colour, int Scale) Style(int sheet)
    {
        uint blue = 0x3C8CF0FF, yellow = 0xF8D030FF, red = 0xF04040FF, green = 0x40C060FF, pink = 0xF070B0FF, white = 0xF8F8F8FF;
        return sheet switch
        {
            20 or 32 or 36 or 15 => (blue, sheet == 36 ? 2 : 1),
            21 or 31 or 35 or 14 => (yellow, sheet == 35 ? 2 : 1),
            22 or 33 or 37 or 16 => (red, sheet == 37 ? 2 : 1),
            23 or 34 or 38 or 17 => (green, sheet == 38 ? 2 : 1),
            25 => (pink, 1),
            12 or 13 or 30 => (white, 2),
            _ => (Looks.Hues[sheet % Looks.Hues.Length] | 0xFF, sheet % 5 == 4 ? 2 : 1),
        };
    }

    public static SebBuilder Sheet(PackageBuilder package, int sheet, uint tint)
    {
        ArgumentNullException.ThrowIfNull(package);
        _ = tint;
        (uint colour, int scale) = Style(sheet);
        var seb = new SebBuilder(GlyphFrames, 1);
        for (int f = 0; f < GlyphFrames; f++)
        {
            string[]? rows = f < 10 ? Glyphs.Of((char)('0' + f)) : Symbols[f - 10]?.Split(' ');
            if (rows == null)
            {
                continue;
            }
            var p = new Picture((Glyphs.Width * scale) + 2, (Glyphs.Height * scale) + 2);
            for (int r = 0; r < rows.Length; r++)
            {
                for (int k = 0; k < rows[r].Length; k++)
                {
                    if (rows[r][k] == '#')
                    {
                        p.Fill(1 + (k * scale), 1 + (r * scale), scale, scale, Picture.Mix(colour, Looks.White, r < 3 ? 0.35 : 0));
                    }
                }
            }
            p.Outline(Looks.Ink);
            seb.Cut(f, 0, package.Place(p), 0, 0);
        }
        return seb;
    }

    /// <summary>The floor plates "1F" to "5F" of the school's stair list.</summary>
    public static SebBuilder Plates(PackageBuilder package, int frames)
    {
        ArgumentNullException.ThrowIfNull(package);
        var seb = new SebBuilder(Math.Max(5, frames), 1);
        for (int f = 0; f < seb.Frames; f++)
        {
            var p = new Picture(24, 13);
            p.Box(0, 0, 24, 13, 0xE8D8B0FF, 0xB89858FF, Looks.Ink);
            p.Text(6, 3, (f + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + "F", Looks.Ink);
            seb.Cut(f, 0, package.Place(p), 0, 0);
        }
        return seb;
    }
}
