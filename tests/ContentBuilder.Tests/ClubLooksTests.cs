using DuvizUrurary;
using DuvizUrurary.Resource;
using Game;

namespace ContentBuilder.Tests;

/// <summary>
/// The pictures of the fusion show, the learning and the reward banners, by name: the manifest gives each common
/// sprite its picture, the built package holds the frames the screens draw, and each picture shows what it is (the
/// stage a hall's wall over mats, the new mark red with white letters, the ribbon red, the sparkle and the burst
/// growing where their loops say).
/// </summary>
[Collection(ContentGlobals.Name)]
public sealed class ClubLooksTests : IDisposable
{
    private static readonly Lazy<(ContentFolder Folder, SortedDictionary<string, byte[]> Files)> Built = new(() =>
    {
        var folder = new ContentFolder();
        return (folder, folder.Builder().Make());
    });

    public void Dispose()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
        GC.SuppressFinalize(this);
    }

    // The common sprite, the picture it is drawn as, the frames its screens draw.
    [Theory]
    [InlineData(45, "newribbon", 2)]
    [InlineData(59, "burst", 2)]
    [InlineData(98, "stage", 1)]
    [InlineData(111, "ribbon", 1)]
    [InlineData(167, "sparkle", 4)]
    public void Each_common_sprite_of_the_show_and_the_banners_is_drawn_as_its_named_picture_with_its_frames(int sprite, string name, int frames)
    {
        PackageManifest manifest = SpritePackages.ReadManifest(Built.Value.Folder.Content);
        ManifestEntry entry = manifest.Find("com", sprite) ?? throw new Xunit.Sdk.XunitException("com " + sprite + " is not listed");
        Assert.Equal(("club", name), (entry.Look, entry.Extra));
        Assert.Contains(name, ClubLooks.Names);
        Seb? seb = PackageCheck.Read("com.dat", Built.Value.Files["com.dat"]).Sebs[sprite];
        Assert.NotNull(seb);
        Assert.True(seb.GetMaxFrame() >= frames, $"com {sprite} has {seb.GetMaxFrame()} frames, not {frames}");
    }

    [Fact]
    public void The_stage_is_the_width_of_the_show_s_window_with_a_board_wall_above_straw_mats()
    {
        (Picture stage, int x, int y) = ClubLooks.Draw("stage", 0, 1);
        Assert.Equal((ClubLooks.StageWidth, ClubLooks.StageHeight, 0, 0), (stage.Width, stage.Height, x, y));
        Assert.Equal(Picture.Mix(ClubLooks.Wood, Looks.White, 0.35), stage[5, 4]);
        // Below the skirting the mats: their face between the borders.
        uint mat = stage[20, 40];
        Assert.True(Green(mat) > Red(mat) && Green(mat) > Blue(mat), $"the mat at (20, 40) is {mat:X8}, not straw green");
    }

    [Fact]
    public void The_new_mark_is_a_red_ribbon_carrying_NEW_in_white_and_its_second_frame_is_lit()
    {
        Picture plain = ClubLooks.NewRibbon(0), lit = ClubLooks.NewRibbon(1);
        Assert.Equal(ClubLooks.RibbonRed, plain[1, 1]);
        Assert.Contains(Looks.White, Pixels(plain));
        Assert.Equal(Picture.TextWidth("NEW") + 10, plain.Width);
        Assert.NotEqual(plain[1, 1], lit[1, 1]);
    }

    [Fact]
    public void The_ribbon_is_red_across_with_darker_tails()
    {
        Picture ribbon = ClubLooks.Ribbon(64, 16);
        uint middle = ribbon[32, 6];
        Assert.True(Red(middle) > 150 && Green(middle) < 120, $"the ribbon's middle is {middle:X8}");
        Assert.Equal(Picture.Mix(ClubLooks.RibbonRed, Looks.Ink, 0.35), ribbon[2, 8]);
    }

    [Fact]
    public void The_sparkle_swells_to_the_middle_of_its_loop_and_the_burst_opens_out_frame_by_frame()
    {
        int[] sparkle = [.. Enumerable.Range(0, 4).Select(f => Ink(ClubLooks.Sparkle(f, 4)))];
        Assert.True(sparkle[1] > sparkle[0] && sparkle[2] > sparkle[3], string.Join(",", sparkle));
        Assert.Equal(Looks.White, ClubLooks.Sparkle(1, 4)[8, 8]);
        Assert.True(Ink(ClubLooks.Burst(1, 2)) > Ink(ClubLooks.Burst(0, 2)), "the burst does not open out");
        (Picture burst, int bx, int by) = ClubLooks.Draw("burst", 0, 2);
        Assert.Equal((-burst.Width / 2, -burst.Height / 2), (bx, by));
    }

    [Fact]
    public void A_picture_name_the_look_lacks_fails_the_build_naming_it()
    {
        ContentException e = Assert.Throws<ContentException>(() => ClubLooks.Draw("lantern", 0, 1));
        Assert.Contains("lantern", e.Message, StringComparison.Ordinal);
    }

    private static IEnumerable<uint> Pixels(Picture p) =>
        Enumerable.Range(0, p.Width * p.Height).Select(i => p[i % p.Width, i / p.Width]);

    private static int Ink(Picture p) => Pixels(p).Count(c => (c & 0xFF) != 0);

    private static int Red(uint c) => (int)(c >> 24);

    private static int Green(uint c) => (int)((c >> 16) & 0xFF);

    private static int Blue(uint c) => (int)((c >> 8) & 0xFF);
}
