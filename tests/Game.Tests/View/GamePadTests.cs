/*
 * Covers the pad's calculations and its picture sheets without sending any touches. The first
 * group passes numbers to GamePad and compares touch areas, row cells, battery pictures and the
 * scale with worked values. The second group uses Load to hand the pad an archive with generated
 * PNG sheets of chosen widths, then reads the static IMAGE_WIDTH and images_ tables or compares
 * drawings. Sheets stay with the pad after loading, so a test that needs a certain sheet loads it
 * first.
 */
using DuvizUrurary.Graphics;
using DuvizUrurary.IO;
using Game.Tests.Drawing;
using Game.Tests.Support;
using Game.View;
using Packer;

namespace Game.Tests.View;

/// <summary>The pad's pictures, its buttons' touch areas, the division of its rows and its battery pictures.</summary>
[Collection(GameGlobals.Name)]
public sealed class GamePadTests : DrawingTest
{
    public GamePadTests()
    {
        _ = AppData.CreateForTests();
    }

    private static byte[] Png(int width, int height) => PngFixture.Png(width, height);

    /// <summary>
    /// The archive reader is disposed as soon as Load returns, so the pad must have taken what it
    /// needs from it by then.
    /// </summary>
    private void Load(ArchiveBuilder archive) => Host.Invoke(() =>
    {
        using var jar = new JarInflater(archive.ToArray());
        GamePad.GetInstance().Load(jar);
    });

    /// <summary>
    /// Margins are offsets from the drawing point and do not depend on it: the first soft key at
    /// (5, 7) and the third at (0, 0) both start 15 further left and 17 further up, with the same
    /// size.
    /// </summary>
    [Theory]
    // Soft keys and the web key: the large pressed button grown by the margins.
    [InlineData(GamePad.ID_SOFT1, 5, 7, -10, -10, 89, 74)]
    [InlineData(GamePad.ID_SOFT2, 243, 7, 244, -10, 90, 74)]
    [InlineData(GamePad.ID_SOFT3, 0, 0, -15, -17, 89, 74)]
    [InlineData(GamePad.ID_SOFT4, 0, 0, 1, -17, 90, 74)]
    [InlineData(GamePad.ID_SOFTM, 0, 0, -15, -17, 106, 74)]
    [InlineData(GamePad.ID_WEB, 5, 7, -10, -10, 89, 74)]
    // Arrows and select: the highlighted arrow's picture grown by its own margins.
    [InlineData(GamePad.ID_UP, 104, 0, 79, 0, 163, 48)]
    [InlineData(GamePad.ID_DOWN, 106, 107, 79, 112, 163, 72)]
    [InlineData(GamePad.ID_LEFT, 79, 27, 49, 0, 78, 163)]
    [InlineData(GamePad.ID_RIGHT, 186, 25, 193, 0, 79, 160)]
    [InlineData(GamePad.ID_SELECT, 121, 41, 137, 57, 47, 47)]
    // Developer buttons: the small pressed button, one unit wider on each side.
    [InlineData(GamePad.ID_DEBUG, 5, 80, -1, 78, 48, 24)]
    [InlineData(GamePad.ID_SKIP, 243, 110, 237, 108, 48, 24)]
    [InlineData(GamePad.ID_PAD_OFF, 5, 0, -1, -2, 48, 24)]
    public void A_buttons_touch_area_is_its_pressed_picture_grown_by_its_margins(int id, float x, float y,
        float left, float top, float width, float height) =>
        Assert.Equal((left, top, width, height), GamePad.TouchArea(id, x, y));

    [Fact]
    public void Every_button_has_a_row_and_a_pressed_picture()
    {
        // The count and the id range must change together when a button is added, and
        // GamePadTouchTests uses 23 as its first unknown id.
        Assert.Equal(23, GamePad.COMPONENTS.Length);
        Assert.All(Enumerable.Range(0, 23), id => Assert.NotNull(GamePad.TouchArea(id, 0, 0)));
    }

    /// <summary>
    /// Cell width is (right - left - gaps) / max, and the edges are cut to whole units before the
    /// middle is taken. From 5 to 315 in four cells a cell is 77.5 wide, so index 1 runs from 82.5,
    /// cut to 82, to 160, with its middle at 121. With a gap of 10 and three cells the last starts
    /// at 73.33, cut to 73.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, 5f, 0, 1, 0f, 100f, 50f)]
    [InlineData(0f, 100f, 5f, 3, 1, 0f, 100f, 50f)]
    [InlineData(5f, 315f, 0f, 1, 4, 82f, 160f, 121f)]
    [InlineData(5f, 315f, 0f, 2, 4, 160f, 237f, 198.5f)]
    [InlineData(3f, 317f, 0f, 3, 7, 137f, 182f, 159.5f)]
    // An index past the last cell counts as the last.
    [InlineData(0f, 100f, 10f, 9, 3, 73f, 100f, 86.5f)]
    [InlineData(0f, 100f, 10f, 0, 3, 0f, 26f, 13f)]
    public void A_row_divides_into_equal_cells_with_gaps(float left, float right, float gap, int index, int max,
        float cellLeft, float cellRight, float middle)
    {
        float[] r = GamePad.GetInstance().GetDivisionArea(left, right, gap, index, max).ToArray();
        Assert.Equal([cellLeft, cellRight, middle], r);
    }

    [Fact]
    public void A_division_into_no_cells_is_refused_naming_the_count()
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => GamePad.GetInstance().GetDivisionArea(0, 10, 0, 0, 0));
        Assert.Equal("max", e.ParamName);
    }

    /// <summary>
    /// The rows fit level × 14 / 100 held between 0 and 13: 50 gives 7, 99 gives 13.86, cut to 13,
    /// and 100 would give 14 but stays at 13. Charging wins over the level.
    /// </summary>
    [Theory]
    [InlineData(0, false, GamePad.TEX_BATTERY0)]
    [InlineData(-5, false, GamePad.TEX_BATTERY0)]
    [InlineData(50, false, GamePad.TEX_BATTERY0 + 7)]
    [InlineData(99, false, GamePad.TEX_BATTERY13)]
    [InlineData(100, false, GamePad.TEX_BATTERY13)]
    [InlineData(40, true, GamePad.TEX_BATTERY_CHARGE)]
    public void The_battery_shows_one_of_fourteen_levels_or_the_charging_picture(int level, bool charging, int texture) =>
        Assert.Equal(texture, GamePad.BatteryTexture(level, charging));

    [Fact]
    public void The_pad_spans_the_game_screen_at_three_quarters_of_the_automatic_scale() =>
        Assert.Equal(337.5f, GamePad.PadScale(450f));

    [Theory]
    // A keypad sheet of a known width keeps the authored widths; any other reads as the older 484 and 405.
    [InlineData(512, 512, 512)]
    [InlineData(768, 512, 512)]
    [InlineData(384, 512, 512)]
    [InlineData(600, 484, 405)]
    public void An_unknown_keypad_width_selects_the_older_sheet_widths(int width, int first, int second)
    {
        Load(new ArchiveBuilder().Add("keypad01.png", Png(width, 16)).Add("battery.png", Png(128, 64)));
        // The third width belongs to the battery sheet, and an unknown keypad width leaves it at
        // 128.
        Assert.Equal([first, second, 128], GamePad.IMAGE_WIDTH);
        Assert.Null(GamePad.images_[1]);
    }

    [Fact]
    public void A_cut_draws_its_source_rectangle_scaled_with_the_sheet_and_nothing_without_it()
    {
        // This must run before the battery sheet is loaded, since the missing sheet is what makes
        // the drawing empty.
        Assert.Empty(Paint(g => GamePad.DrawImage(g, 10, 20, GamePad.TEX_PM)));
        Load(new ArchiveBuilder().Add("battery.png", Png(256, 128)));
        Image sheet = GamePad.images_[2]!;
        // A sheet 256 wide is twice the authored 128, so the source rectangle doubles while the
        // target stays 10 by 5.
        SameDraws(g => g.DrawScaledImage(sheet, 10, 20, 10, 5, 212, 14, 20, 10), g => GamePad.DrawImage(g, 10, 20, GamePad.TEX_PM));
        object?[] arg = GamePad.ButtonEffectArg(GamePad.TEX_BATTERY_CHARGE);
        Assert.Same(sheet, arg[0]);
        // The last four numbers are the source rectangle in sheet pixels; the first two are its
        // size back in pad units, 42 / 2 and 22 / 2.
        Assert.Equal([21f, 11f, 168f, 78f, 42f, 22f], (float[])arg[1]!);
    }
}
