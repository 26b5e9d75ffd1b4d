using DuvizUrurary;
using DuvizUrurary.Resource;
using Game;

namespace ContentBuilder.Tests;

/// <summary>
/// The pictures of the home menus' screens, by name: the manifest gives each sprite its picture, the built package
/// holds the frames the screens draw, and each picture shows what it is (tabs rounded on top, the band lit, the slot a
/// gold frame round a hollow, the price plate with a coin, the hand pointing left, the cursor pointing down, the item
/// cell a framed well, the "NEW" badge red letters on yellow, the chests wood and gold with what they hold in front,
/// the chest's fighter a figure in a red gi).
/// </summary>
[Collection(ContentGlobals.Name)]
public sealed class MenuLooksTests : IDisposable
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

    // The package and sprite, the picture it is drawn as, the frames its screens draw.
    [Theory]
    [InlineData("interface", 45, "tabs", 3)]
    [InlineData("interface", 55, "tabband", 1)]
    [InlineData("interface", 71, "slot", 1)]
    [InlineData("interface", 74, "plates", 2)]
    [InlineData("com", 0, "pointer", 4)]
    [InlineData("com", 8, "next", 6)]
    [InlineData("com", 31, "captions", 2)]
    [InlineData("com", 38, "rank", 2)]
    [InlineData("com", 69, "cells", 2)]
    [InlineData("com", 85, "badges", 1)]
    [InlineData("com", 159, "chests", 31)]
    [InlineData("com", 162, "figure", 1)]
    public void Each_sprite_of_the_menus_screens_is_drawn_as_its_named_picture_with_its_frames(string package, int sprite, string name, int frames)
    {
        PackageManifest manifest = SpritePackages.ReadManifest(Built.Value.Folder.Content);
        ManifestEntry entry = manifest.Find(package, sprite) ?? throw new Xunit.Sdk.XunitException(package + " " + sprite + " is not listed");
        Assert.Equal(("menu", name), (entry.Look, entry.Extra));
        Assert.Contains(name, MenuLooks.Names);
        Seb? seb = PackageCheck.Read(package + ".dat", Built.Value.Files[package + ".dat"]).Sebs[sprite];
        Assert.NotNull(seb);
        Assert.True(seb.GetMaxFrame() >= frames, $"{package} {sprite} has {seb.GetMaxFrame()} frames, not {frames}");
    }

    [Fact]
    public void The_tabs_are_rounded_on_top_the_shown_one_lit_and_higher_and_the_band_spans_the_screen()
    {
        Picture shown = MenuLooks.Tab(0), other = MenuLooks.Tab(1), band = MenuLooks.Tab(2);
        Assert.Equal((MenuLooks.TabWidth, MenuLooks.TabHeight), (shown.Width, shown.Height));
        Assert.Equal(0u, shown[0, 0] & 0xFF);
        Assert.NotEqual(0u, shown[MenuLooks.TabWidth / 2, 1] & 0xFF);
        // The other tab stands lower: its top rows are empty where the shown tab's are inked.
        Assert.Equal(0u, other[MenuLooks.TabWidth / 2, 1] & 0xFF);
        Assert.True(Light(shown[MenuLooks.TabWidth / 2, 14]) > Light(other[MenuLooks.TabWidth / 2, 14]), "the shown tab is not the lighter");
        Assert.Equal((MenuLooks.BandWidth, MenuLooks.BandHeight), (band.Width, band.Height));
    }

    [Fact]
    public void The_slot_is_a_gold_frame_round_a_dark_hollow_and_the_price_plate_carries_a_coin()
    {
        Picture slot = MenuLooks.Slot();
        Assert.Equal((MenuLooks.SlotWidth, MenuLooks.SlotHeight), (slot.Width, slot.Height));
        uint rim = slot[1, 20], hollow = slot[20, 20];
        Assert.True(Red(rim) > Blue(rim) + 60, $"the slot's frame is {rim:X8}, not gold");
        Assert.True(Light(hollow) < 200 && Blue(hollow) > Red(hollow), $"the slot's hollow is {hollow:X8}");
        Picture price = MenuLooks.PricePlate();
        Assert.Equal(MenuLooks.Gold, price[14, 15]);
        Assert.Equal(MenuLooks.PlateFace, price[75, 12]);
        Assert.Equal(MenuLooks.PlateFace, MenuLooks.CountPlate()[100, 11]);
    }

    [Fact]
    public void The_hand_points_left_from_its_cuff_and_the_next_cursor_points_down_tucked_into_its_corner()
    {
        Picture hand = MenuLooks.Pointer();
        Assert.Equal(MenuLooks.Skin, hand[3, 5]);
        Assert.Equal(Looks.White, hand[17, 2]);
        Assert.Equal(0u, hand[3, 12] & 0xFF);
        (Picture next, int x, int y) = MenuLooks.Draw("next", 0, 6);
        Assert.Equal((-next.Width, -next.Height), (x, y));
        Assert.Equal(Looks.White, next[5, 2]);
        Assert.Equal(0u, next[1, 6] & 0xFF);
        // The loop bobs: not every frame stands at the same height.
        Assert.True(Enumerable.Range(0, 6).Select(f => MenuLooks.Draw("next", f, 6).Y).Distinct().Count() > 1, "the cursor does not bob");
    }

    [Fact]
    public void The_item_cell_is_a_framed_pale_well_and_the_new_badge_is_red_letters_on_a_yellow_burst()
    {
        Picture cell = MenuLooks.Cell(1);
        Assert.Equal((MenuLooks.CellSide, MenuLooks.CellSide), (cell.Width, cell.Height));
        Assert.True(Light(cell[25, 25]) > Light(cell[2, 25]) + 60, "the well is not lighter than its frame");
        Picture badge = MenuLooks.Badge(0);
        Assert.Equal(Glyphs.MiniTextWidth("NEW") + 6, badge.Width);
        Assert.Contains(MenuLooks.BadgeRed, Pixels(badge));
        Assert.Equal(0xF8D848FFu, badge[1, badge.Height / 2]);
    }

    // Where a list or tab puts the badge (its point) and the caption it marks (middle-anchored, its font size), as
    // offsets from the row's or tab's top: a sortie group row (and the achievement tabs), a map row, the school's room tabs.
    [Theory]
    [InlineData(0, 13, 10)]
    [InlineData(0, 14, 10)]
    [InlineData(1, 14, 10)]
    public void Every_badge_frame_ends_above_the_caption_of_the_row_it_stands_on(int badgeY, int captionMiddle, int fontSize)
    {
        Seb seb = PackageCheck.Read("com.dat", Built.Value.Files["com.dat"]).Sebs[85]!;
        for (int f = 0; f < seb.GetMaxFrame(); f++)
        {
            int[] r = seb.GetSprite(f, 0)!;
            int bottom = badgeY + r[Seb.SP_TRANS_Y] + r[Seb.SP_H];
            Assert.True(bottom <= captionMiddle - (fontSize / 2) + 1, $"badge frame {f} ends at {bottom}, the caption starts at {captionMiddle - (fontSize / 2)}");
        }
    }

    // The chest frame and the colour its front's picture shows at the plate's middle.
    [Theory]
    [InlineData(MenuLooks.ChestFighter, 0xF8D8B8FFu)]
    [InlineData(MenuLooks.ChestBook, 0x2A58B0FFu)]
    [InlineData(MenuLooks.ChestVideo, 0xD8303AFFu)]
    public void A_chest_that_holds_something_known_shows_it_on_its_front(int frame, uint front)
    {
        Picture chest = MenuLooks.Chest(frame);
        Assert.Equal((MenuLooks.ChestWidth, MenuLooks.ChestHeight), (chest.Width, chest.Height));
        Assert.Contains(front, Region(chest, 10, 13, 10, 10));
        Assert.Equal(MenuLooks.Gold, chest[4, 20]);
        (_, int x, int y) = MenuLooks.Draw("chests", frame, 31);
        Assert.Equal((-MenuLooks.ChestWidth / 2, -MenuLooks.ChestHeight), (x, y));
    }

    [Fact]
    public void The_chests_fighter_is_a_figure_in_a_red_gi_standing_on_its_point()
    {
        (Picture figure, int x, int y) = MenuLooks.Draw("figure", 0, 1);
        Assert.Equal((-figure.Width / 2, -figure.Height), (x, y));
        Assert.Equal(MenuLooks.Skin, figure[7, 4]);
        Assert.Equal(MenuLooks.BadgeRed, figure[7, 12] == Looks.Ink ? MenuLooks.BadgeRed : figure[7, 13]);
        Assert.Equal(Looks.Ink, figure[7, 11]);
    }

    [Fact]
    public void A_picture_name_the_look_lacks_fails_the_build_naming_it()
    {
        ContentException e = Assert.Throws<ContentException>(() => MenuLooks.Draw("lantern", 0, 1));
        Assert.Contains("lantern", e.Message, StringComparison.Ordinal);
    }

    private static IEnumerable<uint> Pixels(Picture p) => Region(p, 0, 0, p.Width, p.Height);

    private static IEnumerable<uint> Region(Picture p, int x, int y, int w, int h) =>
        Enumerable.Range(0, w * h).Select(i => p[x + (i % w), y + (i / w)]);

    private static int Light(uint c) => (Red(c) + Green(c) + Blue(c)) / 3;

    private static int Red(uint c) => (int)(c >> 24);

    private static int Green(uint c) => (int)((c >> 16) & 0xFF);

    private static int Blue(uint c) => (int)((c >> 8) & 0xFF);
}
