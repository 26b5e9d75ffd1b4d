/*
 * Checks how StageItemData draws an item's icon with its marks and amount, and how AppData draws
 * numbers from glyph sheets. The constructor builds small packages whose frames are cut from known
 * places, so each expected picture can be written as plain image calls with computed coordinates.
 * Items come from Item, which sets only the table cells a case depends on, and are painted at (20,
 * 30) or close to it. The number tests also check the value DrawNumImage returns, which is the
 * left x for a number and the width for a glyph string.
 */
using DuvizUrurary.Graphics;
using Game.Data;
using Game.Tests.Data;
using Game.Tests.Support;
using Packer;

namespace Game.Tests.Drawing;

/// <summary>Item icons, glyph-sheet numbers and the scaled, clipped sprite frames of the drawing kit.</summary>
[Collection(GameGlobals.Name)]
public sealed class ItemDrawingTests : DrawingTest
{
    private const int Blue = unchecked((int)0xFF0000FF);
    private const int Yellow = unchecked((int)0xFFFFFF00);

    private readonly AppData app_;

    public ItemDrawingTests()
    {
        app_ = AppData.CreateForTests();
        // Common 157: icons, frame f cut from u = 4f; 170: element marks; 176: the medal.
        byte[] icons = SebFile(4, [.. Enumerable.Range(0, 4).Select(f => SebSprite.Image(f, 0, 0, 0, 4 * f, 0, 4, 4))]);
        // The frame's own offset of (1, 1) and the medal's of (-2, -2) come back as the + 1 and -
        // 2 in the expected positions.
        byte[] elements = SebFile(4, [.. Enumerable.Range(0, 4).Select(f => SebSprite.Image(f, 0, 1, 1, 4 * f, 8, 2, 2))]);
        byte[] medal = SebFile(1, [SebSprite.Image(0, 0, -2, -2, 0, 16, 6, 6)]);
        app_.resCom_ = Package([Blue], 32, (157, icons), (170, elements), (176, medal));
        // Number sheets: 20 with 17 glyphs 3 x 5 (frame f cut from u = 3f), 21 with the digits and separators only.
        app_.resNum_ = Package([Yellow], 64, (20, Sheet(17)), (21, Sheet(12)));
    }

    private static byte[] Sheet(int frames) =>
        SebFile(frames, [.. Enumerable.Range(0, frames).Select(f => SebSprite.Image(f, 0, 0, 0, 3 * f, 0, 3, 5))]);

    private Image Com => app_.resCom_!.img![0]!;

    private Image Num => app_.resNum_!.img![0]!;

    /// <summary>
    /// Uses the same cut as Sheet, u = 3 * frame, and digit d is frame d; a change to the glyph
    /// size has to be made in both.
    /// </summary>
    private void Glyph(Graphics g, int frame, int x, int y) => g.DrawImage(Num, x, y, 3 * frame, 0, 3, 5);

    private static StageItemData Item(params (int, object)[] cells) => new(0, SampleData.Item(0, cells));

    [Fact]
    public void An_icon_shows_its_element_only_for_a_skill_with_an_element()
    {
        StageItemData skill = Item((3, 2), (8, "11"), (12, 1), (16, 0));
        SamePaint(
            g =>
            {
                // Cell 3 picks the icon frame: 2 is cut from u = 4 * 2 = 8. The element mark is
                // frame 1, placed 8 left of and above the icon, plus its own offset.
                g.DrawScaledImage(Com, 20, 30, 4, 4, 8, 0, 4, 4);
                g.DrawScaledImage(Com, 20 - 8 + 1, 30 - 8 + 1, 2, 2, 4, 8, 2, 2);
            },
            g => skill.Draw(g, 20, 30, 100, true));
        // One draw means the icon alone. The mark goes when the last argument is false, and also
        // when cell 16 or cell 12 holds -1.
        Assert.Single(Paint(g => skill.Draw(g, 20, 30, 100, false)));
        Assert.Single(Paint(g => Item((3, 2), (12, 1), (16, -1)).Draw(g, 20, 30, 100, true)));
        Assert.Single(Paint(g => Item((3, 2), (12, -1), (16, 0)).Draw(g, 20, 30, 100, true)));
    }

    [Theory]
    [InlineData("4")]
    [InlineData("5")]
    [InlineData("14,9")]
    public void A_fixed_amount_shows_its_digits_centred_below_right_of_the_icon(string effects)
    {
        StageItemData item = Item((3, 0), (8, effects), (9, 30));
        // Two glyphs 3 wide centred on x + 16 truncated (36): from 33.
        SamePaint(
            g =>
            {
                // The icon keeps its fractional x; only the number's place is cut to a whole unit.
                // Its row is 30 + 18 = 48.
                g.DrawScaledImage(Com, 20.7f, 30, 4, 4, 0, 0, 4, 4);
                Glyph(g, 3, 33, 48);
                Glyph(g, 0, 36, 48);
            },
            g => item.Draw(g, 20.7f, 30, 100, true));
        // An amount of 9999 shows no digits, so only the icon is drawn.
        Assert.Single(Paint(g => Item((3, 0), (8, effects), (9, 9999)).Draw(g, 20, 30, 100, true)));
    }

    [Fact]
    public void A_combo_gauge_share_shows_the_percent_glyph_and_a_research_pack_only_its_medal()
    {
        SamePaint(
            g =>
            {
                g.DrawScaledImage(Com, 20, 30, 4, 4, 0, 0, 4, 4);
                // The percent glyph counts in the centring: three slots are 9 wide, and 36 - 9 / 2
                // in whole numbers is 32.
                Glyph(g, 5, 32, 48);
                Glyph(g, 0, 35, 48);
                Glyph(g, AppData.NUM_FRAME_PERCENT, 38, 48);
            },
            g => Item((3, 0), (8, "26"), (9, 50)).Draw(g, 20, 30, 100, true));
        // The pack also has an amount and the cells that give a skill its element mark, yet its
        // type overrides them all. The medal sits at the icon's position plus 8, less its own
        // offset of 2: (26, 36).
        StageItemData pack = Item((2, StageItemData.TYPE_RESEARCH_POINT), (3, 1), (8, "4"), (9, 30), (12, 1), (16, 0));
        SamePaint(g => g.DrawScaledImage(Com, 20 + 8 - 2, 30 + 8 - 2, 6, 6, 0, 16, 6, 6), g => pack.Draw(g, 20, 30, 100, true));
    }

    [Fact]
    public void A_negative_number_takes_a_minus_slot_whether_or_not_its_sheet_has_the_glyph()
    {
        SamePaint(
            g =>
            {
                // With no gap a slot is 3 wide, so the digits follow at 13 and 16, and the
                // returned 10 is the minus's own x.
                Glyph(g, AppData.NUM_FRAME_MINUS, 10, 20);
                Glyph(g, 4, 13, 20);
                Glyph(g, 5, 16, 20);
            },
            g => Assert.Equal(10, app_.DrawNumImage(g, 20, -45, 10, 20)));

        // Sheet 21 lacks the minus: 4 and 5 from the left x, while the right anchor still counts three slots.
        SamePaint(
            g =>
            {
                // Three slots back from the right anchor give 100 - 3 * 3 = 91. The 4 takes the
                // place the minus would have had, and the last slot, from 97, stays empty.
                g.DrawImage(app_.resNum_!.img![0], 91, 20, 12, 0, 3, 5);
                g.DrawImage(app_.resNum_!.img![0], 94, 20, 15, 0, 3, 5);
            },
            g => Assert.Equal(91, app_.DrawNumImage(g, 21, -45, 100, 20, 0, Graphics.ANCHOR_RIGHT)));
    }

    [Fact]
    public void Header_and_footer_glyphs_take_a_slot_each_and_the_anchors_place_the_whole()
    {
        SamePaint(
            g =>
            {
                // A slot is the glyph width of 3 plus the gap of 1, so the four glyphs start at
                // 50, 54, 58 and 62.
                Glyph(g, AppData.NUM_FRAME_PLUS, 50, 40);
                Glyph(g, 1, 54, 40);
                Glyph(g, 2, 58, 40);
                Glyph(g, AppData.NUM_FRAME_PERCENT, 62, 40);
            },
            g => Assert.Equal(50, app_.DrawNumImage(g, 20, AppData.NUM_PLUS, 12, AppData.NUM_PERCENT, 50, 40, 1)));
        // Width 4 x 4 - 1 = 15: centred from 50 - 7, raised by half the glyph height (5 / 2).
        Assert.Equal(43, Paint(g => Assert.Equal(43,
            app_.DrawNumImage(g, 20, AppData.NUM_PLUS, 12, AppData.NUM_PERCENT, 50, 40, 1, Graphics.ANCHOR_CENTER | Graphics.ANCHOR_MIDDLE)))
            .Select(d => (int)MathF.Round(Bounds(d).L)).Min());
        // A glyph string: its width back, a space only taking its slot.
        Assert.Equal(2, Paint(g => Assert.Equal(9, app_.DrawNumImage(g, 20, "1 " + AppData.NUM_PERCENT, 0, 0))).Length);
        Assert.Equal(1, AppData.GetFig(0));
        // A negative number counts as one figure whatever its length, so code that sizes a number
        // with GetFig has to pass its magnitude.
        Assert.Equal(1, AppData.GetFig(-99));
        Assert.Equal(4, AppData.GetFig(1000));
    }

    [Fact]
    public void A_missing_number_sheet_draws_nothing_and_is_logged_once()
    {
        Assert.Empty(Paint(g =>
        {
            // Without the sheet the x passed comes back unchanged, so a caller that goes on from
            // the result still has a usable position.
            Assert.Equal(7, app_.DrawNumImage(g, 33, 5, 7, 8));
            app_.DrawNumImage(g, 33, 6, 7, 8);
        }));
        // Two calls with different numbers leave one line, so a screen that asks for the sheet at
        // each frame does not fill the log.
        Assert.Single(LogLines, l => l.Contains("num package has no animation 33", StringComparison.Ordinal));
    }
}
