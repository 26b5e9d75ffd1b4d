/*
 * Checks the small symbol pictures at two levels: as the manifest and built packages hold them,
 * and as SymbolLooks draws them in memory. Built makes the content once, on first use, and the
 * tests of sprites and allowance read that shared result, while the picture tests call SymbolLooks
 * directly and sample a few telling pixels. A pixel is a 32-bit value with red in the top byte and
 * opacity in the lowest, which the helpers at the end take apart. The test that alters the
 * manifest works in a folder of its own, kept in folders_ so that Dispose can dispose it.
 */
using DuvizUrurary;
using DuvizUrurary.Resource;
using Game;

namespace ContentBuilder.Tests;

/// <summary>
/// The small pictures of the later screens, by name: the manifest gives each sprite its picture, the built package
/// holds the frames the screens draw, each picture shows what it stands for (gold coins, a red heart, a clay jar on
/// its foot, a sun and a rain cloud, a distinct icon per attack move), and a sprite the manifest leaves on the
/// builder's plain round icon stops the build unless the allowance lists it with its reason.
/// </summary>
[Collection(ContentGlobals.Name)]
public sealed class SymbolLooksTests : IDisposable
{
    /// <summary>
    /// Static, because xUnit makes a new instance of the class for every test and would otherwise
    /// build once per table row. The folder is returned undisposed with the files, since tests
    /// still read its manifest after the build.
    /// </summary>
    private static readonly Lazy<(ContentFolder Folder, SortedDictionary<string, byte[]> Files)> Built = new(() =>
    {
        var folder = new ContentFolder();
        return (folder, folder.Builder().Make());
    });

    /// <summary>
    /// Folders that a single test made and altered; the shared folder of Built is not put here, as
    /// later tests still need it.
    /// </summary>
    private readonly List<ContentFolder> folders_ = [];

    public void Dispose()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
        foreach (ContentFolder folder in folders_)
        {
            folder.Dispose();
        }
    }

    // The package and sprite, the picture it is drawn as, the frames its screens draw.
    [Theory]
    [InlineData("game", 5, "coin", 2)]
    [InlineData("game", 7, "chest", 2)]
    [InlineData("game", 17, "coins", 1)]
    [InlineData("game", 21, "heart", 1)]
    [InlineData("game", 31, "guard", 2)]
    [InlineData("game", 129, "feverglow", 1)]
    [InlineData("game", 130, "feverband", 1)]
    [InlineData("game", 131, "corners", 2)]
    [InlineData("com", 53, "moves", 15)]
    [InlineData("com", 65, "students", 2)]
    [InlineData("com", 160, "condition", 2)]
    [InlineData("com", 165, "points", 2)]
    [InlineData("com", 176, "medal", 1)]
    [InlineData("com", 181, "fallingcoin", 4)]
    [InlineData("com", 182, "jar", 1)]
    [InlineData("com", 183, "coinland", 9)]
    [InlineData("com", 24, "expgauge", 1)]
    [InlineData("com", 25, "expback", 1)]
    [InlineData("interface", 136, "boxplus", 1)]
    [InlineData("interface", 137, "bag", 1)]
    [InlineData("interface", 138, "bottle", 1)]
    [InlineData("interface", 144, "review", 1)]
    [InlineData("interface", 4, "countbadge", 1)]
    [InlineData("interface", 2, "plusminus", 2)]
    [InlineData("com", 41, "full", 2)]
    [InlineData("com", 50, "stagecaption", 2)]
    [InlineData("interface", 42, "staminabar", 1)]
    [InlineData("interface", 78, "topicons", 3)]
    [InlineData("interface", 22, "sidearrows", 2)]
    [InlineData("com", 14, "pagearrows", 2)]
    [InlineData("duvizuru", 12, "transfer", 2)]
    [InlineData("duvizuru", 27, "mouse", 1)]
    [InlineData("interface", 3, "marker", 8)]
    [InlineData("interface", 1, "trackbar", 2)]
    [InlineData("interface", 35, "sitekey", 7)]
    [InlineData("interface", 48, "banner", 1)]
    [InlineData("interface", 76, "installbonus", 1)]
    [InlineData("game", 44, "recycle", 5)]
    [InlineData("duvizuru", 15, "privacy", 2)]
    [InlineData("duvizuru", 28, "storagedelete", 1)]
    public void Each_sprite_of_the_later_screens_is_drawn_as_its_named_symbol_with_its_frames(string package, int sprite, string name, int frames)
    {
        PackageManifest manifest = SpritePackages.ReadManifest(Built.Value.Folder.Content);
        ManifestEntry entry = manifest.Find(package, sprite) ?? throw new Xunit.Sdk.XunitException(package + " " + sprite + " is not listed");
        Assert.Equal(("symbol", name), (entry.Look, entry.Extra));
        Assert.Contains(name, SymbolLooks.Names);
        Seb? seb = PackageCheck.Read(package + ".dat", Built.Value.Files[package + ".dat"]).Sebs[sprite];
        Assert.NotNull(seb);
        // More frames than the screens draw are accepted; with fewer, a screen would ask for a
        // frame that is not there.
        Assert.True(seb.GetMaxFrame() >= frames, $"{package} {sprite} has {seb.GetMaxFrame()} frames, not {frames}");
    }

    [Fact]
    public void Every_symbol_name_draws_every_frame_and_an_unknown_name_is_refused_naming_the_pictures()
    {
        foreach (string name in SymbolLooks.Names)
        {
            // Sixteen frames are asked of every name, even of pictures whose screens draw one, so
            // Draw must return an inked picture for any frame below the count it is given.
            for (int f = 0; f < 16; f++)
            {
                (Picture p, _, _) = SymbolLooks.Draw(name, f, 16);
                Assert.True(Pixels(p).Any(c => (c & 0xFF) != 0), $"{name} frame {f} is blank");
            }
        }
        var e = Assert.Throws<ContentException>(() => SymbolLooks.Draw("sparkle", 0, 1));
        Assert.Contains("symbol look", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_drops_are_gold_coins_a_red_heart_and_a_wooden_chest_standing_on_their_point()
    {
        Picture coin = SymbolLooks.Coin(0);
        Assert.Equal(SymbolLooks.Gold, coin[4, 7]);
        // Width counts the inked columns of the middle row, so the coin turned away at frame 2
        // must cover fewer of them than at frame 0.
        Assert.True(Width(SymbolLooks.Coin(2)) < Width(coin), "the turning coin does not narrow");
        Picture heart = SymbolLooks.Heart(0);
        Assert.Equal(SymbolLooks.HeartRed, heart[8, 8]);
        Assert.Equal(0u, heart[1, 13] & 0xFF);
        Assert.Contains(SymbolLooks.Gold, Pixels(SymbolLooks.CoinPile(false)));
        // The amounts' icons: frame 0 the ticket stub, notched at its ends, frame 1 the coin.
        Picture ticket = SymbolLooks.Draw("points", 0, 2).Picture;
        Assert.Equal((18, 12), (ticket.Width, ticket.Height));
        // Row 6 is halfway down the 12 rows, where the notch bites into the left edge; row 1 of
        // the same column must still be inked.
        Assert.Equal(0u, ticket[0, 6] & 0xFF);
        Assert.NotEqual(0u, ticket[0, 1] & 0xFF);
        Assert.Equal(SymbolLooks.Gold, SymbolLooks.Draw("points", 1, 2).Picture[4, 8]);
        Assert.Contains(SymbolLooks.Gold, Pixels(SymbolLooks.Chest(true)));
        foreach (string name in new[] { "coin", "chest", "coins", "heart", "jar", "students" })
        {
            (Picture p, int x, int y) = SymbolLooks.Draw(name, 0, 2);
            // Half the width to the left and the whole height up puts the middle of the bottom
            // edge on the sprite's point: a 16 by 16 picture would be placed at (-8, -16).
            Assert.Equal((-p.Width / 2, -p.Height), (x, y));
        }
    }

    // The picture, its frame, a pixel by the arrow's tip that is inked white, and the corner beside the tip, left bare.
    [Theory]
    [InlineData("sidearrows", 0, 3, 7, 1, 1)]
    [InlineData("sidearrows", 1, 6, 7, 8, 1)]
    [InlineData("pagearrows", 0, 7, 2, 1, 1)]
    [InlineData("pagearrows", 1, 7, 7, 1, 8)]
    public void The_pointing_arrows_point_their_way_centred_on_their_point(string name, int frame, int tipX, int tipY, int cornerX, int cornerY)
    {
        (Picture p, int x, int y) = SymbolLooks.Draw(name, frame, 2);
        Assert.Equal((-p.Width / 2, -p.Height / 2), (x, y));
        Assert.Equal(Looks.White, p[tipX, tipY]);
        // A plain white block would pass the check of the tip, so the corner beside it must differ
        // for the shape to count as an arrow.
        Assert.NotEqual(Looks.White, p[cornerX, cornerY]);
    }

    [Fact]
    public void The_marker_pieces_fit_together_into_a_band_round_the_area_their_edges_one_unit_long()
    {
        Picture[] pieces = [.. Enumerable.Range(0, 8).Select(SymbolLooks.MarkerPiece)];
        int c = SymbolLooks.MarkerCorner, b = SymbolLooks.MarkerBand;
        // Corner pieces are squares of MarkerCorner. Edge piece 1 is one pixel wide and piece 3
        // one pixel high, so each adds a single unit along the side it covers.
        Assert.All(new[] { 0, 2, 5, 7 }, i => Assert.Equal((c, c), (pieces[i].Width, pieces[i].Height)));
        Assert.Equal((1, c, c, 1), (pieces[1].Width, pieces[1].Height, pieces[3].Width, pieces[3].Height));
        // The band lies along the outer side of each piece and leaves the inside bare.
        Assert.Equal(SymbolLooks.MarkerFace, pieces[1][0, 1]);
        // Row b is the first one below a band b rows thick, so piece 1 carries its band at the
        // top.
        Assert.Equal(0u, pieces[1][0, b] & 0xFF);
        // Pieces 4 and 7 are sampled near their far side: the band reaches column c - 2, while
        // column 0 lies towards the marked area and stays clear.
        Assert.Equal(SymbolLooks.MarkerFace, pieces[4][c - 2, 0]);
        Assert.Equal(0u, pieces[4][0, 0] & 0xFF);
        Assert.Equal(SymbolLooks.MarkerFace, pieces[7][c - 2, c - 5]);
        Assert.Equal(0u, pieces[7][0, 0] & 0xFF);
        Assert.Equal(0u, pieces[0][0, 0] & 0xFF);
    }

    [Fact]
    public void The_count_badge_is_red_and_centred_where_the_count_is_written_and_the_steppers_show_plus_then_minus()
    {
        (Picture badge, int bx, int by) = SymbolLooks.Draw("countbadge", 0, 1);
        Assert.Equal((-badge.Width / 2, -badge.Height / 2), (bx, by));
        Assert.Equal(SymbolLooks.Red, badge[badge.Width / 2, (badge.Height / 2) + 2]);
        (Picture plus, _, int py) = SymbolLooks.Draw("plusminus", 0, 2);
        (Picture minus, _, _) = SymbolLooks.Draw("plusminus", 1, 2);
        Assert.Equal(-plus.Height / 2, py);
        // Pixel (10, 5) lies on the upright stroke above the crossbar, which the plus has and the
        // minus lacks; (5, 10) lies on the crossbar itself.
        Assert.Equal(Looks.White, plus[10, 5]);
        Assert.NotEqual(Looks.White, minus[10, 5]);
        Assert.Equal(Looks.White, minus[5, 10]);
        // The track starts at its point and spans the row's touch area; the knob is centred on its step.
        (Picture track, int tx, int ty) = SymbolLooks.Draw("trackbar", 0, 2);
        (Picture knob, int kx, int ky) = SymbolLooks.Draw("trackbar", 1, 2);
        Assert.Equal((SymbolLooks.TrackWidth, 0, -track.Height / 2), (track.Width, tx, ty));
        Assert.Equal((-knob.Width / 2, -knob.Height / 2), (kx, ky));
    }

    [Fact]
    public void The_jar_is_clay_with_a_dark_mouth_and_the_right_corner_mirrors_the_left_ending_at_its_point()
    {
        Picture jar = SymbolLooks.Jar();
        Assert.Equal(SymbolLooks.Clay, jar[36, 48]);
        Assert.True(Light(jar[25, 3]) < 100, $"the jar's mouth is {jar[25, 3]:X8}, not dark");
        (Picture left, int lx, _) = SymbolLooks.Draw("corners", 0, 2);
        (Picture right, int rx, _) = SymbolLooks.Draw("corners", 1, 2);
        Assert.Equal((0, -right.Width), (lx, rx));
        // Column 2 answers to column Width - 1 - 2 = Width - 3 in the mirrored picture. The clear
        // pixel at column 2 of the right corner then shows that it is not just a copy of the left
        // one.
        Assert.Equal(left[2, 10], right[right.Width - 3, 10]);
        Assert.Equal(0u, right[2, 10] & 0xFF);
    }

    [Fact]
    public void The_attack_moves_each_have_their_own_icon_and_the_conditions_are_a_sun_and_a_rain_cloud()
    {
        // Each icon becomes the text of its pixel values, so Distinct compares pictures by
        // content, and two equal icons would bring the count below 15.
        string[] moves = [.. Enumerable.Range(0, 15).Select(f => string.Join(',', Pixels(SymbolLooks.Move(f))))];
        Assert.Equal(moves.Length, moves.Distinct().Count());
        uint sun = SymbolLooks.Sun()[8, 5], cloud = SymbolLooks.RainCloud()[8, 6];
        // Much red with little blue makes a warm colour; red and blue less than 40 apart, at a
        // mean below 180, make a darkish grey.
        Assert.True(Red(sun) > 200 && Blue(sun) < 120, $"the sun is {sun:X8}");
        Assert.True(Math.Abs(Red(cloud) - Blue(cloud)) < 40 && Light(cloud) < 180, $"the cloud is {cloud:X8}");
        // Both gauges are sampled at the same pixel, so the difference in blue comes from the flag
        // alone.
        Assert.True(Blue(SymbolLooks.ExpGauge(true)[45, 3]) > Blue(SymbolLooks.ExpGauge(false)[45, 3]) + 60, "the gauge's bar is not bluer than its track");
    }

    // A row that is still the plain round icon and the words its error names.
    [Theory]
    [InlineData("com\tseb\t176\t2\t0\t0\t0\tsymbol\tmedal", "com\tseb\t176\t2\t0\t0\t0\ticon\t-", "com 176")]
    [InlineData("game\tseb\t5\t2\t0\t0\t0\tsymbol\tcoin", "game\tseb\t5\t2\t0\t0\t0\ticon\t-", "game 5")]
    [InlineData("interface\tseb\t137\t1\t0\t0\t0\tsymbol\tbag", "interface\tseb\t137\t1\t0\t0\t0\ticon\t-", "interface 137")]
    public void A_sprite_left_on_the_plain_round_icon_that_the_allowance_does_not_list_stops_the_build(string drawn, string plain, string where)
    {
        // The manifest is changed on disk, which would spoil the shared folder of Built for the
        // other tests.
        var folder = new ContentFolder();
        folders_.Add(folder);
        string manifest = folder.Source(PackageManifest.Source);
        string text = File.ReadAllText(manifest);
        // Replace changes nothing when the row is not found, and the build would then miss its
        // error for a reason unrelated to the rule under test.
        Assert.Contains(drawn, text, StringComparison.Ordinal);
        File.WriteAllText(manifest, text.Replace(drawn, plain, StringComparison.Ordinal));
        var e = Assert.Throws<ContentException>(() => folder.Build());
        Assert.Contains(where, e.Message, StringComparison.Ordinal);
        Assert.Contains("plain round icon", e.Message, StringComparison.Ordinal);
        Assert.Contains(PackageManifest.Source, e.Message, StringComparison.Ordinal);
        Assert.False(Directory.Exists(folder.Output));
    }

    [Fact]
    public void The_allowance_names_only_sprites_the_manifest_still_draws_as_the_plain_icon_each_with_its_reason()
    {
        PackageManifest manifest = SpritePackages.ReadManifest(Built.Value.Folder.Content);
        // From the list to the manifest: a row that is gone yields null instead of a look, which
        // is not "icon" either, so a stale allowance fails too.
        foreach ((string package, int index, string why) in SymbolLooks.PlainAllowed)
        {
            Assert.Equal("icon", manifest.Find(package, index)?.Look);
            Assert.False(string.IsNullOrWhiteSpace(why), $"{package} {index} is allowed without a reason");
        }
        // From the manifest to the list: a plain icon needs an allowance with the same package and
        // index. Together the two directions keep list and manifest in step.
        Assert.All(PackageManifest.Packages.SelectMany(p => manifest.Of(p)).Where(e => e.Look == "icon"),
            e => Assert.Contains(SymbolLooks.PlainAllowed, a => a.Package == e.Package && a.Index == e.Index));
    }

    /// <summary>
    /// Yields the values row by row from the top left; the fixed order lets two pictures be
    /// compared as sequences.
    /// </summary>
    private static IEnumerable<uint> Pixels(Picture p)
    {
        for (int y = 0; y < p.Height; y++)
        {
            for (int x = 0; x < p.Width; x++)
            {
                yield return p[x, y];
            }
        }
    }

    // How many columns of the middle row are inked.
    private static int Width(Picture p) => Enumerable.Range(0, p.Width).Count(x => (p[x, p.Height / 2] & 0xFF) >= 0x80);

    private static int Red(uint c) => (int)(c >> 24);

    /// <summary>
    /// Blue is the second lowest byte, above opacity: 0x2040C0FF gives 0xC0, which is 192.
    /// </summary>
    private static int Blue(uint c) => (int)((c >> 8) & 0xFF);

    /// <summary>
    /// The mean of red, green and blue, rounded down, with opacity left out: 0x604030FF gives (96 +
    /// 64 + 48) / 3 = 69.
    /// </summary>
    private static int Light(uint c) => (int)(((c >> 24) + ((c >> 16) & 0xFF) + ((c >> 8) & 0xFF)) / 3);
}
