/*
 * Checks FriendForm's drawing helpers by stating the expected result in plain SetColor, FillRect,
 * DrawRect, DrawLine and DrawFrame calls and comparing it with what the helper draws. The basic
 * shapes go through KitCase, which pairs both sides for one index out of Kits; the gradation and
 * the digit numbers spell out their expected calls in place. The nickname entry and the random
 * friend card are instead searched for draws of a given colour and size. The card test also sets
 * static state, the MyFriend instance and FriendForm.resFriend_, and has to put it back.
 */
using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using Game.Form;
using Game.Tests.Support;
using Engine.Rendering;
using Packer;

namespace Game.Tests.Drawing;

/// <summary>The friend screens' drawing kit checked on what reaches the drawing context, against the plain calls.</summary>
[Collection(GameGlobals.Name)]
public sealed class FriendKitTests : DrawingTest
{
    /// <summary>
    /// The four reds all differ (250, 20, 200, 10), so colour arguments passed in the wrong order
    /// change the draws. The five-row band test finds C1 by its red of 250 alone, so changing it
    /// here means changing it there.
    /// </summary>
    private static readonly int C1 = Graphics.GetColorOfRGB(250, 240, 10);
    private static readonly int C2 = Graphics.GetColorOfRGB(20, 30, 200);
    private static readonly int C3 = Graphics.GetColorOfRGB(200, 30, 20);
    private static readonly int C4 = Graphics.GetColorOfRGB(10, 200, 30);

    /// <summary>
    /// The colour is set anew before each fill and the fills run in the order given, which matters
    /// where they overlap, as the two five-row bands of case 6 do at y 20 and 21.
    /// </summary>
    private static Action<Graphics> Fills(params (int X, int Y, int W, int H, int C)[] fills) => g =>
    {
        foreach ((int x, int y, int w, int h, int c) in fills)
        {
            g.SetColor(c);
            g.FillRect(x, y, w, h);
        }
    };

    /// <summary>
    /// DrawRect reaches one unit further than the size it is given. DrawRect2 hands on its 50 by 30
    /// unchanged and so covers 51 by 31, while FillRect2 is expected to outline 49 by 29, which
    /// covers exactly 50 by 30 and leaves 48 by 28 at (11, 21) for its fill.
    /// </summary>
    private static Action<Graphics> Outlines(params (int X, int Y, int W, int H, int C)[] boxes) => g =>
    {
        foreach ((int x, int y, int w, int h, int c) in boxes)
        {
            g.SetColor(c);
            g.DrawRect(x, y, w, h);
        }
    };

    /// <summary>
    /// Runs a before b, so the filled shapes in KitCase expect their outlines first and the inner
    /// fill last.
    /// </summary>
    private static Action<Graphics> Both(Action<Graphics> a, Action<Graphics> b) => g =>
    {
        a(g);
        b(g);
    };

    /// <summary>
    /// Indexes into KitCase. The dotted line, 9, is its default arm, so an index added here without
    /// an arm of its own would quietly repeat that case.
    /// </summary>
    public static TheoryData<int> Kits => [0, 1, 2, 3, 4, 5, 6, 7, 8, 9];

    // Each kit call against the outlines, lines and fills it stands for.
    private static (Action<Graphics> Expected, Action<Graphics> Actual) KitCase(int which) => which switch
    {
        0 => Case(Outlines((10, 20, 50, 30, C1), (11, 21, 48, 28, C2)), g => FriendForm.DrawRect2(g, 10, 20, 50, 30, C1, C2)),
        1 => Case(Outlines((10, 20, 50, 30, C1), (11, 21, 48, 28, C2), (12, 22, 46, 26, C3)), g => FriendForm.DrawRect3(g, 10, 20, 50, 30, C1, C2, C3)),
        2 => Case(Both(Outlines((10, 20, 49, 29, C1)), Fills((11, 21, 48, 28, C2))), g => FriendForm.FillRect2(g, 10, 20, 50, 30, C1, C2)),
        3 => Case(Both(Outlines((10, 20, 49, 29, C1), (11, 21, 47, 27, C2)), Fills((12, 22, 46, 26, C3))),
            g => FriendForm.FillRect3(g, 10, 20, 50, 30, C1, C2, C3)),
        4 => Case(Both(Outlines((10, 20, 49, 29, C1), (11, 21, 47, 27, C2), (12, 22, 45, 25, C3)), Fills((13, 23, 44, 24, C4))),
            g => FriendForm.FillRect4(g, 10, 20, 50, 30, C1, C2, C3, C4)),
        5 => Case(Fills((10, 20, 50, 1, C1), (10, 21, 50, 28, C2), (10, 49, 50, 1, C1)), g => FriendForm.DrawObi(g, 10, 20, 50, 30, C1, C2)),
        // The bonus band of 6 rows: only its two c1 bands.
        6 => Case(Fills((10, 20, 50, 5, C1), (10, 21, 50, 5, C1)), g => FriendForm.DrawBonusObi(g, 10, 20, 50, 6, C1, C2, C3)),
        // Of 13 rows: the c2 lines and one c3 row between them too.
        7 => Case(Fills((10, 20, 50, 5, C1), (10, 25, 50, 1, C2), (10, 26, 50, 1, C3), (10, 27, 50, 1, C2), (10, 28, 50, 5, C1)),
            g => FriendForm.DrawBonusObi(g, 10, 20, 50, 13, C1, C2, C3)),
        8 => Case(g =>
        {
            g.SetColor(C1);
            g.DrawRect(10, 20, 49, 29);
            // The shadow takes the last row (y 48) and the last column (x 58) inside the outline,
            // both lines meeting at (58, 48). That is why the C3 fill is 47 by 27 and not the 48
            // by 28 of FillRect2.
            g.SetColor(C2);
            g.DrawLine(11, 48, 58, 48, 1);
            g.SetColor(C2);
            g.DrawLine(58, 21, 58, 48, 1);
            g.SetColor(C3);
            g.FillRect(11, 21, 47, 27);
        }, g => FriendForm.FillRectShadow(g, 10, 20, 50, 30, C1, C2, C3)),
        _ => Case(g =>
        {
            g.SetColor(C1);
            // A dash starts every 3 units from x 10 and runs to x + 1; the end, 19, starts none.
            foreach (int x in new[] { 10, 13, 16 })
            {
                g.DrawLine(x, 20, x + 1, 20, 1);
            }
        }, g => FriendForm.DrawDotLine(g, 10, 20, 19, 20, C1)),
    };

    [Theory]
    [MemberData(nameof(Kits))]
    public void Each_kit_shape_draws_its_outlines_lines_and_fills(int which)
    {
        (Action<Graphics> expected, Action<Graphics> actual) = KitCase(which);
        SameDraws(expected, actual);
    }

    /// <summary>
    /// The lower edge of the band's range: 6 rows already give two C1 stripes in case 6, the second
    /// at 20 + 6 - 5 = 21, but 5 rows give none.
    /// </summary>
    [Fact]
    public void A_bonus_band_of_five_rows_draws_nothing() =>
        Assert.DoesNotContain(Paint(g => FriendForm.DrawBonusObi(g, 10, 20, 50, 5, C1, C2, C3), texturedOnly: false),
            c => c.Vertices is { Length: > 0 } v && v[0].Color.R == 250);

    [Fact]
    public void The_gradation_of_124_rows_is_31_strips_of_4_in_32_steps()
    {
        SameDraws(g =>
        {
            // One step more than there are strips, so the end colour is not reached: red rises by
            // 106 / 32 = 3.3125 a strip and the last one, i = 30, has 1 + 30 * 3.3125 = 100.375,
            // drawn as 100 and not 107.
            const int Steps = (124 / 4) + 1;
            double r = 1, gr = 125, b = 255;
            for (int i = 0; i < 31; i++)
            {
                g.SetColor((int)Math.Clamp(r, 0, 255), (int)Math.Clamp(gr, 0, 255), (int)Math.Clamp(b, 0, 255));
                g.FillRect(14, 62 + (4 * i), 212, 4);
                // The channels keep their fractions between strips and are cut to whole numbers
                // only in SetColor. Red goes 1, 4.3125, 7.625, 10.9375, 14.25, so the fifth strip
                // shows 14; adding to the cut values would give 13.
                r = Math.Clamp(r, 0, 255) + ((107 - 1) / (double)Steps);
                gr = Math.Clamp(gr, 0, 255) + ((220 - 125) / (double)Steps);
                b = Math.Clamp(b, 0, 255) + ((255 - 255) / (double)Steps);
            }
        }, g => FriendForm.DrawGradation(g, 14, 62, 0, 212, 124, 1, 125, 255, 107, 220, 255));
    }

    // A digit sheet: frames 0-9 the digits, 8 by 10 each, and, with 46 frames, the minus in frame 45.
    private Seb Digits(int frames) => Package([unchecked((int)0xFF808080)], 128,
        (0, SebFile(frames, [.. Enumerable.Range(0, frames).Select(f => SebSprite.Image(f, 0, 0, 0, f % 10 * 8, f / 10 * 10, 8, 10))]))).seb[0]!;

    private static void Frame(Graphics g, Seb seb, float x, float y, int frame) => seb.DrawFrame(g, x, y, seb.img, frame, -1);

    [Fact]
    public void A_negative_number_draws_the_minus_frame_then_its_digits_and_without_it_a_text_minus()
    {
        Seb full = Digits(46);
        SamePaint(g =>
        {
            // The minus takes a slot like a digit: 8 wide plus the gap of 1 passed last, which
            // puts the 7 at 109.
            Frame(g, full, 100, 50, 45);
            Frame(g, full, 109, 50, 7);
        }, g => FriendForm.DrawNumImage(g, full, -7, 100, 50, 1));

        // Centred and middled: the three digits 24 wide move left by 12 and up by half their height.
        SamePaint(g =>
        {
            Frame(g, full, 100 - 12, 50 - 5, 1);
            Frame(g, full, 100 - 4, 50 - 5, 2);
            Frame(g, full, 100 + 4, 50 - 5, 0);
        }, g => FriendForm.DrawNumImage(g, full, 120, 100, 50, 0, Graphics.ANCHOR_CENTER | Graphics.ANCHOR_MIDDLE));

        // Ten frames stop short of frame 45, so the minus becomes text: white one unit down and
        // right first, then black over it. It still takes one glyph's width, and without a gap the
        // 7 lands at 108.
        Seb few = Digits(10);
        SameDraws(g =>
        {
            g.SetColor(FriendForm.COLOR_WHITE);
            g.DrawString("-", 101, 51, Graphics.ANCHOR_LEFT | Graphics.ANCHOR_TOP);
            g.SetColor(FriendForm.COLOR_BLACK);
            g.DrawString("-", 100, 50, Graphics.ANCHOR_LEFT | Graphics.ANCHOR_TOP);
            Frame(g, few, 108, 50, 7);
        }, g => FriendForm.DrawNumImage(g, few, -7, 100, 50));
    }

    /// <summary>
    /// Commas go only between groups, so lengths that are a multiple of three get none in front,
    /// and an empty id stays empty.
    /// </summary>
    [Theory]
    [InlineData("123456789", "123,456,789")]
    [InlineData("12345", "12,345")]
    [InlineData("123", "123")]
    [InlineData("", "")]
    public void The_own_id_is_grouped_by_threes_from_the_right(string id, string shown) => Assert.Equal(shown, FriendForm.GroupedId(id));

    // The draws of one colour, with their bounds to the nearest unit.
    private List<(int L, int T, int R, int B)> Of(RenderCommand[] drawn, int r, int g, int b) =>
        [.. drawn.Where(c => c.Vertices is { Length: > 0 } v && v[0].Color == new Engine.Rendering.Color32((byte)r, (byte)g, (byte)b, 255))
            .Select(c => Bounds(c)).Select(x => ((int)MathF.Round(x.L), (int)MathF.Round(x.T), (int)MathF.Round(x.R), (int)MathF.Round(x.B)))];

    // The sizes of the draws of one colour (each draw's vertices lie about its own place).
    private List<(int W, int H)> Sizes(RenderCommand[] drawn, int r, int g, int b) =>
        [.. Of(drawn, r, g, b).Select(x => (x.R - x.L, x.B - x.T))];

    [Fact]
    public void The_nickname_entry_draws_its_panel_gradation_and_white_box()
    {
        var form = new FriendForm(FriendForm.TYPE_INPUT_NAME);
        RenderCommand[] drawn = Paint(form.Draw, texturedOnly: false);

        // The sizes nest with one unit on each side: 216 by 128, then 214 by 126, which leaves 212
        // by 124 for the gradation. The strip looked for is the first, the one still in the start
        // colour.
        Assert.Contains((216, 128), Sizes(drawn, 149, 149, 171));
        Assert.Contains((214, 126), Sizes(drawn, 204, 206, 241));
        Assert.Contains((212, 4), Sizes(drawn, 1, 125, 255));
        Assert.Contains((169, 22), Sizes(drawn, 255, 255, 255));
    }

    private sealed class Friends : Game.Account.MyFriend;

    [Fact]
    public void The_random_friend_card_needs_the_package_and_a_random_friend_and_gives_its_touch_rectangle()
    {
        var friends = new Friends();
        // DrawRandomFriend is given only a context and a position; it finds the friend through
        // this shared instance, so the instance must be set before painting.
        Host.Invoke(() => Game.Account.MyFriend.SetInstanceForTests(friends));
        FriendForm.ResetForTests();
        try
        {
            FriendForm.resFriend_ = Package([unchecked((int)0xFF808080)], 64,
                (FriendForm.RESFRIEND_SEB_TRIAL, SebFile(1, [SebSprite.Image(0, 0, 0, 0, 0, 0, 8, 8)])),
                (FriendForm.RESFRIEND_SEB_STUDENT, SebFile(3, [.. Enumerable.Range(0, 3).Select(f => SebSprite.Image(f, 0, 0, 0, 8 * f, 8, 8, 8))])));
            // The package is already in place here, so the null comes from the missing random
            // friend alone.
            int[]? none = null;
            Paint(g => none = FriendForm.DrawRandomFriend(g, 120, 60));
            Assert.Null(none);

            friends.randomFriend_ = new Game.Account.Friend("9|Bea|3|125|0");
            int[]? card = null;
            RenderCommand[] drawn = Paint(g => card = FriendForm.DrawRandomFriend(g, 120, 60), texturedOnly: false);
            // Left, top, width and height: the x passed is the card's centre, 120 - 150 / 2 = 45,
            // and the y is its top.
            Assert.Equal([45, 60, 150, 53], Assert.IsType<int[]>(card));
            // The purple outline over the gradation (an outline of w by h covers w + 1 by h + 1 units).
            Assert.Contains((149, 52), Sizes(drawn, 92, 50, 104));
        }
        finally
        {
            // Both are static and outlive the test; left in place, they would give later tests
            // this friend and this package.
            Game.Account.MyFriend.SetInstanceForTests(null);
            FriendForm.ResetForTests();
        }
    }
}
