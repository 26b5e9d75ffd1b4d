using DuvizUrurary;
using Game;

namespace ContentBuilder.Tests;

/// <summary>
/// The plates texts are written on: the window title banner and the windows' title bands lie centred where their
/// screens write the title, and every plate a white text stands on is dark enough for it (a contrast of 3:1 at
/// least); the title's and the home's captionless plates show what they are for.
/// </summary>
[Collection(ContentGlobals.Name)]
public sealed class PlateLooksTests : IDisposable
{
    private readonly ContentFolder folder_ = new();

    public void Dispose()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
        folder_.Dispose();
    }

    // The interface package's sprite, built as the builder builds it from the shipped manifest.
    private PackageBuilder Built(int sprite)
    {
        PackageManifest manifest = SpritePackages.ReadManifest(folder_.Content);
        ManifestEntry e = manifest.Find("interface", sprite)!;
        var package = new PackageBuilder("interface.dat");
        package.AddSeb(sprite, e.Look == "symbol" ? SymbolLooks.Sheet(package, e, 0xF08C30FF) : SpritePackages.Drawn(package, e, 0xF08C30FF));
        return package;
    }

    [Theory]
    [InlineData(0x000000FFu, 0xFFFFFFFFu, 21.0)]
    [InlineData(0xFFFFFFFFu, 0xFFFFFFFFu, 1.0)]
    [InlineData(0xFD98FCFFu, 0xFFFFFFFFu, 1.9)]
    public void The_contrast_ratio_runs_from_one_for_the_same_colour_to_twenty_one_for_black_on_white(uint a, uint b, double ratio) =>
        Assert.Equal(ratio, Contrast.Ratio(a, b), 1);

    [Theory]
    [InlineData(0xF0CCA0FFu, 0xFFFFFFFFu)]
    [InlineData(0x26305AFFu, 0x000000FFu)]
    [InlineData(0x3A7BD5FFu, 0xFFFFFFFFu)]
    public void A_plate_moved_under_a_text_colour_reaches_the_aim_and_keeps_its_alpha(uint plate, uint text)
    {
        uint under = Contrast.Under(plate, text);
        Assert.True(Contrast.Ratio(under, text) >= Contrast.Aim, $"{under:X8} under {text:X8}");
        Assert.Equal(plate & 0xFF, under & 0xFF);
    }

    [Fact]
    public void The_title_banner_hangs_centred_across_its_point_its_band_centred_on_the_white_title_and_dark_enough_for_it()
    {
        PackageBuilder package = Built(48);
        SebBuilder seb = package.Sebs[48];
        var r = seb.Get(0, 0)!.Value;
        Assert.Equal(0, r.X + (r.W / 2));
        Assert.Equal(0, r.Y);
        // The title is written 9 below the point in the 10-unit font: its middle is 14 below; the band's opaque rows
        // in the banner's middle column lie evenly about it.
        int middle = SymbolLooks.BannerTextTop + (SymbolLooks.BannerTextSize / 2);
        int[] rows = [.. Enumerable.Range(r.Y, r.H).Where(y => (package.PixelAt(48, 0, 0, y) & 0xFF) == 0xFF)];
        Assert.InRange((rows.Min() + rows.Max() + 1) / 2.0, middle - 0.5, middle + 0.5);
        for (int y = middle - (SymbolLooks.BannerTextSize / 2); y < middle + (SymbolLooks.BannerTextSize / 2); y++)
        {
            uint c = package.PixelAt(48, 0, 0, y);
            Assert.True(Contrast.Ratio(c, Looks.White) >= Contrast.Least, $"row {y}: {c:X8} under the white title");
        }
    }

    [Fact]
    public void In_the_shipped_package_the_banner_s_bounds_are_centred_on_the_point_the_title_is_centred_on()
    {
        byte[] archive = folder_.Builder().Make()["interface.dat"];
        DuvizUrurary.Resource.Seb banner = PackageCheck.Read("interface.dat", archive).Sebs[AppData.RESINTERFACE_SEB_BANNER01];
        // (x, y, w, h) about the drawing point: the title bar draws its title centred on the point's x, 9 below it.
        short[] r = banner.GetBoundingRect(0);
        Assert.Equal(0, r[0] + (r[2] / 2));
        Assert.Equal(SymbolLooks.BannerTextTop + (SymbolLooks.BannerTextSize / 2), r[1] + (r[3] / 2));
    }

    // A full page's frame: its title is written 10 below the top bar, the page drawn from one unit above the bar's foot.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void A_page_s_title_band_lies_centred_where_its_screens_write_the_white_title(int frame)
    {
        int middle = SpritePackages.PageTitleMiddle;
        PackageBuilder package = Built(46);
        int[] rows = [.. Enumerable.Range(0, 40).Where(y => Contrast.Ratio(package.PixelAt(46, frame, 120, y), Looks.White) >= Contrast.Least)];
        // The band: the dark run of rows about the middle, bounded by its outline.
        int top = middle, bottom = middle;
        while (rows.Contains(top - 1))
        {
            top--;
        }
        while (rows.Contains(bottom + 1))
        {
            bottom++;
        }
        Assert.True(bottom - top + 1 >= 12, $"frame {frame}: the band under the title is {bottom - top + 1} rows");
        Assert.InRange((top + bottom) / 2.0, middle - 1, middle + 1);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(9)]
    public void The_standard_window_s_face_below_its_inner_box_reads_a_white_hint(int frame)
    {
        PackageBuilder package = Built(46);
        // Row 13 is the middle of the filled window's title; the rest lie below the inner box, where hints are written.
        foreach (int y in new[] { SpritePackages.StandardTitleMiddle, 160, 175, 190 })
        {
            foreach (int x in new[] { 8, 120, 200 })
            {
                uint c = package.PixelAt(46, frame, x, y);
                Assert.True(Contrast.Ratio(c, Looks.White) >= Contrast.Least, $"frame {frame} at ({x}, {y}): {c:X8}");
            }
        }
    }

    [Fact]
    public void The_filled_window_s_white_titles_read_on_every_row_of_their_10_unit_font_across_the_window()
    {
        PackageBuilder package = Built(46);
        // The manual writes its title about row 13, the stage result its map's name from row 10 down: rows 8 to 20.
        for (int y = 8; y <= 20; y++)
        {
            foreach (int x in new[] { 60, 120, 180 })
            {
                uint c = package.PixelAt(46, SpritePackages.FilledWindowFrame, x, y);
                Assert.True(Contrast.Ratio(c, Looks.White) >= Contrast.Least, $"({x}, {y}): {c:X8}");
            }
        }
    }

    [Theory]
    [InlineData("privacy", 0, "PRIVACY")]
    [InlineData("privacy", 1, "PRIVACY")]
    [InlineData("installbonus", 0, "BONUS")]
    public void The_captionless_plates_carry_their_word_in_white_on_a_face_it_reads_on(string name, int frame, string word)
    {
        (Picture p, _, _) = SymbolLooks.Draw(name, frame, 2);
        int white = 0;
        for (int y = 0; y < p.Height; y++)
        {
            for (int x = 0; x < p.Width; x++)
            {
                white += p[x, y] == Looks.White ? 1 : 0;
            }
        }
        // Each capital of the 5 x 7 letters inks at least 9 of its dots.
        Assert.True(white >= 9 * word.Length, $"{name} inks {white} white dots");
        uint face = p[1, p.Height / 2];
        Assert.True(Contrast.Ratio(face, Looks.White) >= Contrast.Least, $"{name}'s face {face:X8}");
    }

    [Fact]
    public void The_recycle_icon_and_the_storage_delete_button_are_solid_pictures_not_faint_marks()
    {
        foreach ((string name, double share) in new[] { ("recycle", 0.25), ("storagedelete", 0.6) })
        {
            (Picture p, _, _) = SymbolLooks.Draw(name, 4, 5);
            int solid = 0;
            for (int y = 0; y < p.Height; y++)
            {
                for (int x = 0; x < p.Width; x++)
                {
                    solid += (p[x, y] & 0xFF) == 0xFF ? 1 : 0;
                }
            }
            Assert.True(solid >= share * p.Width * p.Height, $"{name}: {solid} of {p.Width * p.Height} dots solid");
        }
        // The bin stands white on the red button.
        Picture bin = SymbolLooks.StorageDelete();
        Assert.Equal(Looks.White, bin[24, 15]);
        Assert.True(Contrast.Ratio(bin[24, 44], Looks.White) >= Contrast.Least);
    }
}
