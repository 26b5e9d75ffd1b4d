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

    // The small digits, 4 x 5, of the sheets drawn in one line of the top bar (the stamina's refill time) and the
    // mini sheet: each pair differs in three pixels or more, a 6 in five from an 8.
    private static readonly string[] MiniDigits =
    [
        ".##. #..# #..# #..# .##.",
        ".#.. ##.. .#.. .#.. ###.",
        "###. ...# .##. #... ####",
        "###. ...# .##. ...# ###.",
        "#..# #..# #### ...# ...#",
        "#### #... ###. ...# ###.",
        "..#. .#.. ###. #..# .##.",
        "#### ...# ..#. .#.. .#..",
        ".##. #..# .##. #..# .##.",
        ".##. #..# .### ..#. .#..",
    ];

    // Frames 10 to 24 of the small sheets as 4 x 5 patterns, in the order of the normal ones; null for the blank frames.
    private static readonly string?[] MiniSymbols =
    [
        ".... .#.. .... .#.. ....", // 10 separator
        null,
        ".... .#.. ###. .#.. ....", // 12 plus
        ".... .... ###. .... ....", // 13 minus
        "#..# .##. #### .#.. .#..", // 14 yen
        ".#.. .#.. .##. #..# #..#", // 15 person counter
        "##.# ..#. .#.. #.## ....", // 16 per cent
        "#.## ###. #.#. #.## ....", // 17 piece counter
        ".... .... .... .... .#..", // 18 dot
        "#### #.## #.#. #... ####", // 19 animal counter
        null,
        ".... #.#. .#.. #.#. ....", // 21 times
        ".##. #... #.## #..# .##.", // 22 gold
        "...# ..#. .#.. #... ....", // 23 slash
        "#### #..# #.## #..# ####", // 24 times counter
    ];

    /// <summary>The glyph sizes of the sheets: the 4 x 5 digits, the 5 x 7 digits, or those at twice the size.</summary>
    public enum Size
    {
        Small,
        Normal,
        Big,
    }

    /// <summary>
    /// Sheet colours (RGBA) and glyph size by sheet index: blues, yellows, reds, greens, pinks, white. Every sheet's
    /// glyphs are 7 x 9 (5 x 7 digits in a one-unit outline): the tightest rows that draw them stand 9 units apart
    /// (the team battle's reserve panel, the developer counts) and the fighter details' parameters 12 apart with room
    /// for four digits between the colon and the panel's edge. The big sheets 35 to 38 are twice that; the top bar's
    /// refill time (39) and the green mini sheet (23) use the 4 x 5 digits, 6 x 7 a glyph, so that the time stays in
    /// its line above the stamina count.
    /// </summary>
    public static (uint Colour, Size Size) Style(int sheet)
    {
        uint blue = 0x3C8CF0FF, yellow = 0xF8D030FF, red = 0xF04040FF, green = 0x40C060FF, pink = 0xF070B0FF, white = 0xF8F8F8FF;
        return sheet switch
        {
            20 or 32 or 36 or 15 => (blue, sheet == 36 ? Size.Big : Size.Normal),
            21 or 31 or 35 or 14 => (yellow, sheet == 35 ? Size.Big : Size.Normal),
            22 or 33 or 37 or 16 => (red, sheet == 37 ? Size.Big : Size.Normal),
            23 or 34 or 38 or 17 => (green, sheet switch { 38 => Size.Big, 23 => Size.Small, _ => Size.Normal }),
            25 => (pink, Size.Normal),
            12 or 13 or 30 => (white, Size.Normal),
            39 => (pink, Size.Small),
            _ => (Looks.Hues[sheet % Looks.Hues.Length] | 0xFF, Size.Normal),
        };
    }

    /// <summary>The rows of frame <paramref name="frame"/> in glyphs of <paramref name="size"/>; null for a blank frame.</summary>
    public static string[]? Rows(Size size, int frame)
    {
        if (size == Size.Small)
        {
            return (frame < 10 ? MiniDigits[frame] : MiniSymbols[frame - 10])?.Split(' ');
        }
        return frame < 10 ? Glyphs.Of((char)('0' + frame)) : Symbols[frame - 10]?.Split(' ');
    }

    /// <summary>The picture of one glyph: its rows at the size's scale, lit across the top, in a one-unit outline.</summary>
    public static Picture Glyph(string[] rows, uint colour, Size size)
    {
        ArgumentNullException.ThrowIfNull(rows);
        int scale = size == Size.Big ? 2 : 1;
        int lit = size == Size.Small ? 2 : 3;
        var p = new Picture((rows[0].Length * scale) + 2, (rows.Length * scale) + 2);
        for (int r = 0; r < rows.Length; r++)
        {
            for (int k = 0; k < rows[r].Length; k++)
            {
                if (rows[r][k] == '#')
                {
                    p.Fill(1 + (k * scale), 1 + (r * scale), scale, scale, Picture.Mix(colour, Looks.White, r < lit ? 0.35 : 0));
                }
            }
        }
        p.Outline(Looks.Ink);
        return p;
    }

    public static SebBuilder Sheet(PackageBuilder package, int sheet, uint tint)
    {
        ArgumentNullException.ThrowIfNull(package);
        _ = tint;
        (uint colour, Size size) = Style(sheet);
        var seb = new SebBuilder(GlyphFrames, 1);
        for (int f = 0; f < GlyphFrames; f++)
        {
            if (Rows(size, f) is { } rows)
            {
                seb.Cut(f, 0, package.Place(Glyph(rows, colour, size)), 0, 0);
            }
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
