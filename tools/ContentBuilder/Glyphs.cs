/*
 * Turns small text drawings into pixel rows for two alphabets, one five columns by seven rows and
 * one three by five. Parse runs once per alphabet when the class is first used and fills a
 * dictionary from character to rows; Of and Mini then only look up. Both fold letters to capitals
 * first and throw a ContentException for a character with no entry, so a caption that can't be
 * drawn stops with a message rather than leaving a gap. The row arrays handed out are the stored
 * ones, so callers must only read them.
 */
namespace ContentBuilder;

/// <summary>The builder's own 5 × 7 bitmap glyphs for Latin captions: capitals, digits and a few signs.</summary>
public static class Glyphs
{
    public const int Width = 5;
    public const int Height = 7;

    /// <summary>
    /// Each entry is the character, then its seven rows from top to bottom, separated by single
    /// spaces. FriendLooks.Digits paints a pixel for "#" and leaves the other characters blank.
    /// </summary>
    private static readonly Dictionary<char, string[]> Table = Parse(
        "A .###. #...# #...# ##### #...# #...# #...#",
        "B ####. #...# #...# ####. #...# #...# ####.",
        "C .###. #...# #.... #.... #.... #...# .###.",
        "D ####. #...# #...# #...# #...# #...# ####.",
        "E ##### #.... #.... ####. #.... #.... #####",
        "F ##### #.... #.... ####. #.... #.... #....",
        "G .###. #...# #.... #.### #...# #...# .####",
        "H #...# #...# #...# ##### #...# #...# #...#",
        "I .###. ..#.. ..#.. ..#.. ..#.. ..#.. .###.",
        "J ..### ...#. ...#. ...#. ...#. #..#. .##..",
        "K #...# #..#. #.#.. ##... #.#.. #..#. #...#",
        "L #.... #.... #.... #.... #.... #.... #####",
        "M #...# ##.## #.#.# #.#.# #...# #...# #...#",
        "N #...# #...# ##..# #.#.# #..## #...# #...#",
        "O .###. #...# #...# #...# #...# #...# .###.",
        "P ####. #...# #...# ####. #.... #.... #....",
        "Q .###. #...# #...# #...# #.#.# #..#. .##.#",
        "R ####. #...# #...# ####. #.#.. #..#. #...#",
        "S .#### #.... #.... .###. ....# ....# ####.",
        "T ##### ..#.. ..#.. ..#.. ..#.. ..#.. ..#..",
        "U #...# #...# #...# #...# #...# #...# .###.",
        "V #...# #...# #...# #...# #...# .#.#. ..#..",
        "W #...# #...# #...# #.#.# #.#.# #.#.# .#.#.",
        "X #...# #...# .#.#. ..#.. .#.#. #...# #...#",
        "Y #...# #...# .#.#. ..#.. ..#.. ..#.. ..#..",
        "Z ##### ....# ...#. ..#.. .#... #.... #####",
        "0 .###. #...# #...# #...# #...# #...# .###.",
        "1 ..#.. .##.. ..#.. ..#.. ..#.. ..#.. .###.",
        "2 .###. #...# ....# ...#. ..#.. .#... #####",
        "3 ####. ....# ....# .###. ....# ....# ####.",
        "4 ...#. ..##. .#.#. #..#. ##### ...#. ...#.",
        "5 ##### #.... ####. ....# ....# #...# .###.",
        "6 ..##. .#... #.... ####. #...# #...# .###.",
        "7 ##### ....# ...#. ..#.. .#... .#... .#...",
        "8 .###. #...# #...# .###. #...# #...# .###.",
        "9 .###. #...# #...# .#### ....# ...#. .##..",
        "! ..#.. ..#.. ..#.. ..#.. ..#.. ..... ..#..",
        ". ..... ..... ..... ..... ..... ..... ..#..",
        "- ..... ..... ..... .###. ..... ..... .....",
        "% ##..# ##..# ...#. ..#.. .#... #..## #..##",
        ": ..... ..#.. ..... ..... ..... ..#.. .....",
        "( ...#. ..#.. .#... .#... .#... ..#.. ...#.",
        ") .#... ..#.. ...#. ...#. ...#. ..#.. .#...");

    /// <summary>
    /// MiniTextWidth counts these three columns plus one gap for each letter, less the gap after
    /// the last: three letters take 3 * 4 - 1 = 11 columns.
    /// </summary>
    public const int MiniWidth = 3;
    public const int MiniHeight = 5;

    // The 3 x 5 capitals of the small word plates, where five-wide letters leave no room.
    private static readonly Dictionary<char, string[]> MiniTable = Parse(
        "A .#. #.# ### #.# #.#",
        "E ### #.. ##. #.. ###",
        "F ### #.. ##. #.. #..",
        "L #.. #.. #.. #.. ###",
        "M #.# ### ### #.# #.#",
        "N ##. #.# #.# #.# #.#",
        "T ### .#. .#. .#. .#.",
        "V #.# #.# #.# #.# .#.",
        "X #.# #.# .#. #.# #.#",
        "W #.# #.# #.# ### #.#",
        "U #.# #.# #.# #.# ###",
        "P ##. #.# ##. #.. #..",
        "! .#. .#. .#. ... .#.");

    /// <summary>
    /// Kept apart from the table because a space is what separates the fields there, so it can't be
    /// an entry's key.
    /// </summary>
    private static readonly string[] Space = [.. Enumerable.Repeat(".....", Height)];

    /// <summary>The rows of a glyph, "#" for ink; a space is blank and any other character has no glyph.</summary>
    public static string[] Of(char c)
    {
        if (c == ' ')
        {
            return Space;
        }
        // This message lists the allowed signs by hand, so it has to change along with the table;
        // Mini builds its list from the table's keys.
        return Table.TryGetValue(char.ToUpperInvariant(c), out string[]? rows)
            ? rows
            : throw new ContentException($"the builder's glyphs have no \"{c}\": Latin captions use capitals, digits and ! . - % : ( )");
    }

    /// <summary>The rows of a 3 x 5 capital of the small word plates.</summary>
    public static string[] Mini(char c) =>
        MiniTable.TryGetValue(char.ToUpperInvariant(c), out string[]? rows)
            ? rows
            : throw new ContentException($"the builder's small glyphs have no \"{c}\": small word plates use {string.Concat(MiniTable.Keys)}");

    /// <summary>The width of a word in the 3 x 5 capitals, one column between letters.</summary>
    public static int MiniTextWidth(string text) => text.Length == 0 ? 0 : (text.Length * (MiniWidth + 1)) - 1;

    /// <summary>
    /// Row counts and widths are not checked here, so a mistyped entry only shows up when it is
    /// drawn.
    /// </summary>
    private static Dictionary<char, string[]> Parse(params string[] lines)
    {
        var table = new Dictionary<char, string[]>();
        foreach (string line in lines)
        {
            string[] parts = line.Split(' ');
            // The first field's first character is the key and the remaining fields are the rows.
            // A repeated character replaces the earlier entry without an error.
            table[parts[0][0]] = parts[1..];
        }
        return table;
    }
}
