/*
 * Draws word banners through BannerLooks into a package and checks the letter boxes and pixels
 * that come back. Each test passes a manifest entry whose extra text is "WORD@origin", the origin
 * being the x position the screen adds to the sprite's own coordinates. The shipped manifest is
 * checked for the same words and origins, and malformed extras must fail with the sprite named.
 */
namespace ContentBuilder.Tests;

/// <summary>The battle's word banners: one outlined letter per line, the word centred on the field from the point the screen stands it at.</summary>
public sealed class BannerLooksTests
{
    private static ManifestEntry Entry(int index, string extra, int layers = 0) =>
        new("game", false, index, 1, 0, 0, layers, "banner", extra, "banner", "manifest");

    [Theory]
    [InlineData(18, "LOSE", 0)]
    [InlineData(19, "CLEAR", 34)]
    [InlineData(20, "START", 32)]
    [InlineData(21, "YOU LOSE", 0)]
    public void Each_letter_is_a_line_of_its_own_and_the_word_stands_centred_on_the_field(int index, string word, int origin)
    {
        var package = new PackageBuilder("game.dat");
        SebBuilder seb = package.AddSeb(index, BannerLooks.Sheet(package, Entry(index, word + "@" + origin)));
        // A space gets no layer, so "YOU LOSE" must give 7 layers and not 8.
        string letters = word.Replace(" ", "", StringComparison.Ordinal);
        Assert.Equal(letters.Length, seb.Layers);
        var boxes = Enumerable.Range(0, seb.Layers).Select(l => seb.Get(0, l)!.Value).ToList();
        // Left to right in reading order, none overlapping the next.
        Assert.All(boxes.Zip(boxes.Skip(1)), pair => Assert.True(pair.First.X + pair.First.W <= pair.Second.X + 1));
        // Letter boxes are relative to the sprite's origin, so the origin is added before
        // comparing with the field. The middle may be 2 pixels off, which leaves room for integer
        // rounding.
        int left = boxes.Min(b => b.X) + origin, right = boxes.Max(b => b.X + b.W) + origin;
        Assert.InRange((left + right) / 2, (BannerLooks.FieldWidth / 2) - 2, (BannerLooks.FieldWidth / 2) + 2);
        Assert.InRange(left, 0, BannerLooks.FieldWidth);
        Assert.InRange(right, 0, BannerLooks.FieldWidth);
        (uint top, uint bottom) = BannerLooks.FaceOf(word);
        for (int l = 0; l < seb.Layers; l++)
        {
            var b = boxes[l];
            // The sprite's y origin is the middle line of the word, so each box must be centred on
            // y = 0 within 2 pixels.
            Assert.InRange(b.Y + (b.H / 2), -2, 2);
            var colours = new HashSet<uint>();
            for (int y = b.Y; y < b.Y + b.H; y++)
            {
                for (int x = b.X; x < b.X + b.W; x++)
                {
                    colours.Add(package.PixelAt(index, 0, x, y));
                }
            }
            // Each letter must show the ink exactly, but its bottom colour and its top colour
            // lightened with 45% white only nearly, since Close allows a small difference.
            Assert.Contains(Looks.Ink, colours);
            Assert.Contains(colours, c => Close(c, bottom));
            Assert.Contains(colours, c => Close(c, Picture.Mix(top, Looks.White, 0.45)));
        }
    }

    [Fact]
    public void The_shipped_banners_read_lose_clear_and_start()
    {
        using var folder = new ContentFolder();
        PackageManifest manifest = SpritePackages.ReadManifest(folder.Content);
        Assert.Equal(["LOSE@0", "CLEAR@34", "START@32"], new[] { 18, 19, 20 }.Select(i => manifest.Find("game", i)!).Select(e => e.Look + ":" + e.Extra).Select(s => s["banner:".Length..]));
    }

    [Theory]
    [InlineData("LOSE")]
    [InlineData("@3")]
    [InlineData("LOSE@x")]
    [InlineData("STAGE CLEAR@34")]
    public void A_banner_without_its_word_and_point_fails_naming_the_sprite(string extra)
    {
        var package = new PackageBuilder("game.dat");
        var e = Assert.Throws<ContentException>(() => BannerLooks.Sheet(package, Entry(18, extra)));
        Assert.Contains("game 18", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Compares the three upper bytes one by one. A difference of 24 in each still passes and 25 in
    /// any one fails. The lowest byte of the first colour must be 0xFF, while that of the second is
    /// not looked at.
    /// </summary>
    private static bool Close(uint a, uint b)
    {
        for (int shift = 8; shift <= 24; shift += 8)
        {
            if (Math.Abs((int)((a >> shift) & 0xFF) - (int)((b >> shift) & 0xFF)) > 24)
            {
                return false;
            }
        }
        return (a & 0xFF) == 0xFF;
    }
}
