/*
 * Draws cards and panels with tiny made-up sprite sheets and compares the result with the same
 * picture drawn by hand, or with the underlines found in the paint. Each frame is cut with its own
 * width or source position, so a wrong frame number shows up as a different rectangle. The
 * constructor builds the sheets and the form. Chara must fill the character table before Fighter
 * is drawn, because a fighter only holds an index into it.
 */
using DuvizUrurary.Graphics;
using Game.Battle;
using Game.Data;
using Game.Form;
using Game.Tests.Data;
using Game.Tests.Drawing;
using Game.Tests.Support;
using Packer;

namespace Game.Tests.SubForms;

/// <summary>
/// The fighter cards and status panels checked on what one repaint submits: the card frames 110 (frame f cut f
/// units wide plus 10), the selection mark 109, the stars 161 (frame f cut f + 1 wide) and the talk portraits 57.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class FighterCardTests : DrawingTest
{
    /// <summary>
    /// Opaque ARGB colours, one per sheet. The literals exceed the largest int, so the cast needs
    /// unchecked.
    /// </summary>
    private const int Red = unchecked((int)0xFFFF0000);
    private const int Blue = unchecked((int)0xFF0000FF);

    private readonly AppData app_;
    private readonly SubForm form_;

    public FighterCardTests()
    {
        app_ = AppData.CreateForTests();
        byte[] frames = SebFile(6, [.. Enumerable.Range(0, 6).Select(f => SebSprite.Image(f, 0, 0, 0, 0, 0, 10 + f, 10))]);
        // Frame 1 is the mark, 30 x 3 cut from y = 20; frame 0 is a single pixel, so drawing it by
        // mistake would not match.
        byte[] badge = SebFile(2, [SebSprite.Image(0, 0, 0, 0, 0, 0, 1, 1), SebSprite.Image(1, 0, 0, 0, 0, 20, 30, 3)]);
        app_.resInterface_ = Package([Red], 64, (SubForm.SEB_CARD_FRAME, frames), (SubForm.SEB_CARD_BADGE, badge));
        byte[] stars = SebFile(26, [.. Enumerable.Range(0, 26).Select(f => SebSprite.Image(f, 0, 0, 0, 0, 2, f + 1, 2))]);
        // Portraits hang from an anchor, 10 to the left and 30 up, and frame f is cut from x = f.
        byte[] talk = SebFile(8, [.. Enumerable.Range(0, 8).Select(f => SebSprite.Image(f, 0, -10, -30, f, 1, 20, 30))]);
        app_.resCom_ = Package([Blue], 64, (SubForm.SEB_CARD_STARS, stars), (57, talk));
        form_ = Host.Invoke(() => new SubForm(SubForm.TYPE_RESIDENT_LIST));
    }

    private Image If => app_.resInterface_!.img![0]!;

    private Image Com => app_.resCom_!.img![0]!;

    /// <summary>
    /// Replaces the whole table with this one record, so index 0 is the only valid fighter
    /// afterwards.
    /// </summary>
    private Character Chara(int element, int star)
    {
        var c = new Character(0, SampleData.Chara(0, (38, 5))) { element_ = element, star_ = star };
        app_.characters_ = [c];
        return c;
    }

    private static Human Fighter() => new() { characterIndex_ = 0 };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_null_fighter_draws_the_empty_card_and_the_mark_when_asked_and_nothing_else(bool marker)
    {
        SamePaint(
            g =>
            {
                // The empty card is frame 5, hence 10 + 5 = 15 wide.
                g.DrawImage(If, 30, 40, 0, 0, 15, 10);
                if (marker)
                {
                    // The cast below is needed to choose the overload for a fighter, as a bare
                    // null would also fit the one for a table entry.
                    g.DrawImage(If, 30, 40, 0, 20, 30, 3);
                }
            },
            g => form_.DrawCharaBox01(g, 30, 40, (Human?)null, marker));
    }

    [Theory]
    [InlineData(2, 3, false)]
    [InlineData(0, 1, true)]
    [InlineData(3, 5, false)]
    public void A_fighters_card_is_its_elements_frame_its_panel_picture_and_its_stars(int element, int star, bool marker)
    {
        Character c = Chara(element, star);
        void Expected(Graphics g)
        {
            // The element is the frame number: element 2 gives a card 12 wide.
            g.DrawImage(If, 50, 60, 0, 0, 10 + element, 10);
            if (marker)
            {
                g.DrawImage(If, 50, 60, 0, 20, 30, 3);
            }
            // The portrait's anchor is (21, 40) inside the card, less its own offset of (10, 30).
            // The source x of 5 means frame 5.
            g.DrawImage(Com, 50 + 21 - 10, 60 + 40 - 30, 5, 1, 20, 30);
            // The stars use frame star + 20, which is star + 21 wide: 3 stars give frame 23, cut
            // 24 wide.
            g.DrawImage(Com, 50 + 21, 60 - 1, 0, 2, star + 21, 2);
        }
        SamePaint(Expected, g => form_.DrawCharaBox01(g, 50, 60, Fighter(), marker));
        // A table entry's card is the same card, from the record's own element.
        SamePaint(Expected, g => form_.DrawCharaBox01(g, 50, 60, c, marker));
    }

    /// <summary>
    /// Keeps the shapes whose vertices all have the underline's blue and sorts them by row, then
    /// column, so index i is the cell in reading order.
    /// </summary>
    private (float L, float T, float R, float B)[] BlueLines(Action<Graphics> scene) =>
        [.. Paint(scene, texturedOnly: false)
            .Where(d => d.Vertices is { Length: > 0 } v && v.All(p => p.Color.R == 25 && p.Color.G == 85 && p.Color.B == 255))
            .Select(Bounds)
            .OrderBy(b => b.T).ThenBy(b => b.L)];

    public static TheoryData<int, int> Heights => new() { { 0, 30 }, { 400, -5 } };

    [Theory]
    [MemberData(nameof(Heights))]
    public void The_resident_panel_underlines_six_cells_fifty_apart_and_never_the_cost_limit(int unusedH, int y)
    {
        Chara(1, 2);
        (float L, float T, float R, float B)[] lines = BlueLines(g => form_.DrawResidentInfo(g, Fighter(), 10, y, 220, unusedH));
        Assert.Equal(6, lines.Length);
        for (int i = 0; i < 6; i++)
        {
            // Three cells to a row, rows 11 apart: cell 4 is column 1 of row 1, so it starts at x
            // = 60 and y + 25.
            int cx = 10 + (50 * (i % 3)), ry = y + 14 + (11 * (i / 3));
            Assert.InRange(lines[i].L, cx + 2, cx + 3);
            Assert.InRange(lines[i].R, cx + 50, cx + 51);
            Assert.InRange((lines[i].T + lines[i].B) / 2, ry + 7.5f, ry + 9);
        }
        // The last argument must have no effect: 77 more gives exactly the same lines.
        Assert.Equal(lines, BlueLines(g => form_.DrawResidentInfo(g, Fighter(), 10, y, 220, unusedH + 77)));
    }

    [Fact]
    public void The_character_panel_spaces_its_cells_fifty_one_apart()
    {
        Character c = Chara(0, 1);
        (float L, float T, float R, float B)[] lines = BlueLines(g => form_.DrawCharacterInfo(g, c, 4, 100, 200, 0));
        Assert.Equal(6, lines.Length);
        Assert.Equal([4 + 3, 55 + 3, 106 + 3, 4 + 3, 55 + 3, 106 + 3], lines.Select(b => (int)Math.Round(b.L)).ToArray());
    }

    // A friend's nickname carries the mark U+0008 at its end; the panel leaves it out and keeps other names whole.
    [Theory]
    [InlineData("ともだち\u0008", "ともだち")]
    [InlineData("ヒショ", "ヒショ")]
    [InlineData("\u0008", "")]
    public void A_panel_shows_a_friends_name_without_its_mark(string name, string shown)
    {
        Assert.Equal(shown, form_.ShownName(name));
        // Asked a second time on the same form, the name must come out the same as on the first
        // call.
        Assert.Equal(shown, form_.ShownName(name));
    }
}
