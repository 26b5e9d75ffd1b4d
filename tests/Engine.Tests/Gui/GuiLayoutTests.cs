/*
 * Pins down the arithmetic of automatic layout: spaces, flexible spaces, width options, margins,
 * padding, scroll views and word wrapping. A typical test opens an area, places controls, and
 * copies GetLastRect into a captured variable that is compared with exact numbers after the frame.
 * The callback runs for layout and then for repaint, so the value compared is the one from the
 * repaint pass. Plain styles without padding or margin keep the sums short, and the test text
 * renderer makes a character 7 pixels wide at the default font size.
 */
using Engine.Gui;
using Engine.Rendering;
using static Engine.Gui.GuiLayoutOption;

namespace Engine.Tests.Gui;

public class GuiLayoutTests
{
    private readonly GuiHarness h = new();

    [Fact]
    public void A_space_pushes_the_next_control_down_and_the_area_offsets_it_on_screen()
    {
        GuiStyle plain = h.Plain(stretchWidth: true);
        RectF rect = default;
        h.Frame(g =>
        {
            g.BeginArea(new RectF(10, 20, 200, 100));
            g.Space(15);
            g.LayoutBox("", plain, Height(30));
            rect = g.GetLastRect();
            g.EndArea();
        });

        // GetLastRect answers in the area's own coordinates, while the draw is on screen: the
        // area's origin (10, 20) added to (0, 15) gives (10, 35).
        Assert.Equal(new RectF(0, 15, 200, 30), rect);
        Assert.Equal(new RectF(10, 35, 200, 30), GuiHarness.GuiRectOf(Assert.Single(h.Triangles)));
    }

    [Fact]
    public void Flexible_spaces_on_both_sides_centre_a_fixed_width_control()
    {
        GuiStyle plain = h.Plain();
        RectF rect = default;
        h.Frame(g =>
        {
            g.BeginArea(new RectF(0, 0, 200, 100));
            g.BeginHorizontal();
            g.FlexibleSpace();
            g.LayoutBox("", plain, Width(50), Height(30));
            rect = g.GetLastRect();
            g.FlexibleSpace();
            g.EndHorizontal();
            g.EndArea();
        });

        // The two flexible spaces share the 150 pixels left by the box, so it starts at (200 - 50)
        // / 2 = 75.
        Assert.Equal(new RectF(75, 0, 50, 30), rect);
    }

    [Fact]
    public void Flexible_spaces_take_the_free_room_before_stretching_buttons_and_centre_the_pair()
    {
        // Stretching buttons with 4-pixel margins: the margins between neighbours collapse to one.
        GuiStyle style = h.Plain(stretchWidth: true);
        style.Margin = new GuiOffset(4, 4, 4, 4);
        RectF first = default;
        RectF second = default;
        h.Frame(g =>
        {
            g.BeginArea(new RectF(0, 0, 200, 100));
            g.BeginHorizontal();
            g.FlexibleSpace();
            g.LayoutButton("AB", style);
            first = g.GetLastRect();
            g.LayoutButton("CDEF", style);
            second = g.GetLastRect();
            g.FlexibleSpace();
            g.EndHorizontal();
            g.EndArea();
        });

        // 14 px of font: 7 px a character.
        Assert.Equal(14, first.Width);
        Assert.Equal(28, second.Width);
        Assert.Equal(first.Right + 4, second.X);
        Assert.Equal(first.X - 4, 200 - (second.Right + 4));
        // Margins and buttons need 4 + 14 + 4 + 28 + 4 = 54 pixels; the remaining 146 split into
        // 73 on each side, and the first button's left margin brings it to 77. Had the buttons
        // stretched, they would be wider than their text.
        Assert.Equal(77, first.X);
    }

    /// <summary>
    /// Each row holds a reason shown on failure, the options, whether the style stretches, and the
    /// width expected for the text "AB" in a row 300 wide. The text alone needs 2 x 7 = 14, and a
    /// stretching control with no limit takes the full 300.
    /// </summary>
    public static TheoryData<string, GuiLayoutOption[], bool, float> WidthOptions => new()
    {
        { "width under a larger maximum", [Width(80), MaxWidth(120)], true, 80 },
        { "width over a smaller maximum", [Width(80), MaxWidth(60)], true, 60 },
        { "the order of the options does not matter", [MaxWidth(60), Width(80)], true, 60 },
        { "a maximum caps a stretching control", [MaxWidth(100)], true, 100 },
        { "a fixed width stops stretching", [Width(50)], true, 50 },
        { "expanding from a fixed width", [Width(50), ExpandWidth(true)], false, 300 },
        { "a minimum widens a content-sized control", [MinWidth(90)], false, 90 },
        { "a stretching control fills the row", [], true, 300 },
        { "a content-sized control keeps its text's width", [], false, 14 },
    };

    [Theory]
    [MemberData(nameof(WidthOptions))]
    public void Width_options_decide_a_controls_width_in_a_row(string why, GuiLayoutOption[] options, bool stretch, float expected)
    {
        // The style's own stretching is only the starting point: Width(50) turns it off when it is
        // on, and ExpandWidth(true) turns it on when it is off.
        GuiStyle style = h.Plain(stretch);
        RectF rect = default;
        h.Frame(g =>
        {
            g.BeginArea(new RectF(0, 0, 300, 50));
            g.BeginHorizontal();
            g.LayoutButton("AB", style, options);
            rect = g.GetLastRect();
            g.EndHorizontal();
            g.EndArea();
        });

        Assert.True(expected == rect.Width, $"{why}: width {rect.Width}, expected {expected}");
    }

    [Fact]
    public void A_groups_padding_and_margin_and_its_childs_margin_are_honoured()
    {
        // The offsets are in the order left, right, top, bottom; the unequal padding values would
        // expose a swapped side.
        var row = new GuiStyle { Padding = new GuiOffset(5, 7, 3, 2), Margin = new GuiOffset(6, 6, 4, 4) };
        GuiStyle child = h.Plain(stretchWidth: true);
        child.Margin = new GuiOffset(2, 2, 1, 1);
        RectF inner = default;
        RectF group = default;
        h.Frame(g =>
        {
            g.BeginArea(new RectF(0, 0, 200, 100));
            g.BeginHorizontal(row);
            g.LayoutBox("", child, Height(20));
            inner = g.GetLastRect();
            g.EndHorizontal();
            group = g.GetLastRect();
            g.EndArea();
        });

        // The row's margins leave 200 - 6 - 6 = 188 of width. Its height is top padding 3, child
        // margin 1, child 20, child margin 1 and bottom padding 2, which makes 27.
        Assert.Equal(new RectF(6, 4, 188, 27), group);
        // Row margin, row padding and child margin add up here instead of collapsing: x is 6 + 5 +
        // 2 = 13, y is 4 + 3 + 1 = 8, and the width is 188 - 5 - 7 - 2 - 2 = 172.
        Assert.Equal(new RectF(13, 8, 172, 20), inner);
    }

    [Fact]
    public void A_vertical_flexible_space_pushes_what_follows_to_the_bottom_of_the_area()
    {
        GuiStyle plain = h.Plain(stretchWidth: true);
        RectF top = default;
        RectF bottom = default;
        h.Frame(g =>
        {
            g.BeginArea(new RectF(0, 0, 100, 200));
            g.LayoutBox("", plain, Height(20));
            top = g.GetLastRect();
            g.FlexibleSpace();
            g.LayoutBox("", plain, Height(30));
            bottom = g.GetLastRect();
            g.EndArea();
        });

        Assert.Equal(new RectF(0, 0, 100, 20), top);
        // The flexible space takes the 150 pixels between the boxes, so the second one starts at
        // 200 - 30 = 170.
        Assert.Equal(new RectF(0, 170, 100, 30), bottom);
    }

    [Fact]
    public void Wrapped_text_in_a_capped_scroll_view_wraps_to_the_views_width()
    {
        RectF label = default;
        RectF view = default;
        h.Frame(g =>
        {
            g.BeginArea(new RectF(0, 0, 200, 200));
            g.BeginHorizontal();
            g.FlexibleSpace();
            // The cap has to reach the label before its height is worked out, because the number
            // of wrapped lines depends on the width.
            g.BeginScrollView(default, MaxWidth(60));
            g.LayoutLabel("aaaa bbbb cccc dddd");
            label = g.GetLastRect();
            g.EndScrollView();
            view = g.GetLastRect();
            g.FlexibleSpace();
            g.EndHorizontal();
            g.EndArea();
        });

        // The skin's label pads by 2; 56 px of text holds one 4-letter word (and a space) a line of 16 px.
        Assert.Equal(new RectF(70, 0, 60, 68), view);
        // Inside the view coordinates start again at zero. Two words would need 9 x 7 = 63 pixels
        // and only 56 are free, so there are four lines: 4 x 16 + 2 + 2 = 68.
        Assert.Equal(new RectF(0, 0, 60, 68), label);
        Assert.Equal(["aaaa", "bbbb", "cccc", "dddd"], h.Text.Draws.Select(d => d.Text));
        // Tops count up from the bottom of the 480-pixel screen: 480 - 2 = 478 for the first line,
        // then 16 less for each line after it.
        Assert.Equal([478f, 462f, 446f, 430f], h.Text.Draws.Select(d => d.Top));
    }

    /// <summary>
    /// At 7 pixels a character, a width of 30 holds four and 21 holds three. In the second case "。"
    /// may not start a line, so "う" moves down with it and leaves "あい" alone. An unbroken Latin
    /// word is cut between letters in the same way.
    /// </summary>
    [Theory]
    [InlineData("あいうえおかきく", 30, new[] { "あいうえ", "おかきく" })]
    [InlineData("あいう。えお", 21, new[] { "あい", "う。え", "お" })]
    [InlineData("「あい」です", 28, new[] { "「あい」", "です" })]
    [InlineData("abcdefghij", 35, new[] { "abcde", "fghij" })]
    public void Text_without_spaces_breaks_between_characters_but_not_before_closing_or_after_opening_marks(
        string text, float width, string[] lines)
    {
        var style = new GuiStyle { WordWrap = true };
        h.Frame(g => g.Label(new RectF(0, 0, width, 100), text, style));

        Assert.Equal(lines, h.Text.Draws.Select(d => d.Text));
    }

    [Fact]
    public void Input_events_before_the_first_layout_find_no_controls_and_do_not_fail()
    {
        int presses = 0;
        GuiStyle plain = h.Plain(stretchWidth: true);
        void OnGui(ImmediateGui g)
        {
            g.BeginArea(new RectF(0, 0, 200, 100));
            if (g.LayoutButton("", plain, Height(30)))
            {
                presses++;
            }

            g.EndArea();
        }

        // The harness sends input ahead of the layout event, so in the first frame the button has
        // no rectangle yet and the click hits nothing.
        h.Frame(OnGui, GuiHarness.Down(10, 10), GuiHarness.Up(10, 10));
        Assert.Equal(0, presses);

        // The same click now counts, since the first frame's layout has given the button its place
        // at y 0 to 30.
        h.Frame(OnGui, GuiHarness.Down(10, 10), GuiHarness.Up(10, 10));
        Assert.Equal(1, presses);
    }
}
