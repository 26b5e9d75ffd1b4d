using DuvizUrurary.Surface;
using Engine.Rendering;
using Game.Tests.Support;
using Game.View;
using static Game.View.GameView;

namespace Game.Tests.View;

/// <summary>
/// Scrolling lists on the running game: the bar's knob and its drag grid, the offset and selection a drag writes,
/// the step areas that walk the selection while a finger rests below or above the list, a list with nothing to
/// scroll, the bar kinds that are not drawn or get no step areas, and the bar's drawing.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class GameViewScrollTests : GameViewTest
{
    private static (int X, int Y, int W, int H) Rect(TouchComponent? c) =>
        c == null ? (-1, -1, -1, -1) : (c.x, c.y, c.width, c.height);

    [Theory]
    // The knob of 4 of 10 entries is 48 of 120 units; its grid is (120 - 48) / 6 = 12 units an entry.
    [InlineData(24, 2, 2)]
    [InlineData(200, 6, 6)]
    [InlineData(-50, 0, 0)]
    public void A_drag_on_the_knob_moves_the_offset_by_whole_entries_within_0_and_count_less_visible_and_the_selection_follows(
        int dy, int offset, int selection)
    {
        var form = new ListForm();
        Push(form);
        TouchComponent knob = Area(ID_VSCROLLBAR, VALUE_SCROLL)!;
        // The knob: 5 units wide with the bar's margins (20 left, 40 right, cut at the screen), 20 up and down.
        Assert.Equal((180, 20, 60, 88), Rect(knob));
        Press(210, 60);
        TouchComponent held = Area(ID_VSCROLLBAR, VALUE_SCROLL)!;
        Assert.Equal((150, 40 - 1000, 185, 2000), Rect(held));
        Assert.True(held.Check(TouchOption.FLAG_TOP_PRIORITY));
        MoveTo(210, 60 + dy);
        Assert.Equal((offset, selection), (form.Offset, form.Selection));
        Release();
    }

    [Fact]
    public void A_drag_down_and_back_never_leaves_0_to_6_and_the_knob_is_drawn_where_the_offset_puts_it()
    {
        var form = new ListForm();
        Push(form);
        Press(210, 60);
        var seen = new List<(int Offset, int Selection)>();
        foreach (int y in new[] { 84, 300, 200, 10, -100, 72 })
        {
            MoveTo(210, Math.Clamp(y, 0, Height - 1));
            seen.Add((form.Offset, form.Selection));
        }
        Release();
        Assert.All(seen, s => Assert.InRange(s.Offset, 0, 6));
        Assert.All(seen, s => Assert.InRange(s.Selection, 0, 9));
        Assert.Equal((2, 2), seen[0]);
        Assert.Equal((6, 6), seen[1]);
        Assert.Equal((0, 0), seen[3]);
        // The knob drawn at the last offset: 40 + offset × 120 / 10.
        int top = 40 + (form.Offset * 12);
        Assert.Equal((180, top - 20, 60, 88), Rect(Area(ID_VSCROLLBAR, VALUE_SCROLL)));
    }

    [Fact]
    public void A_finger_dragged_off_the_last_row_onto_the_step_area_walks_the_selection_and_the_list_follows_to_the_last_entry()
    {
        var form = new ListForm();
        Push(form);
        (int x, int y) = ListForm.RowCentre(3);
        Press(x, y);
        Assert.Equal(3, form.Selection);
        // The bottom row touched: the down step area lies under the list, as wide as the rows.
        TouchComponent step = Area(ID_VSCROLLBTN, VALUE_SCROLL | 1)!;
        // The last row, 127 to 159 after its margins, kept its half of the overlap with the row above and grew 10.
        Assert.Equal((0, 169, 160, 240), Rect(step));
        Assert.Null(Area(ID_VSCROLLBTN, VALUE_SCROLL));
        MoveTo(x, 200);
        var walk = new List<(int Selection, int Offset)>();
        for (int i = 0; i < 10; i++)
        {
            Host.RunFrame();
            walk.Add((form.Selection, form.Offset));
        }
        Release();
        // One entry a step, the offset keeping the selection on the last visible row, until the last entry.
        Assert.Equal((9, 6), walk[^1]);
        for (int i = 1; i < walk.Count; i++)
        {
            Assert.InRange(walk[i].Selection - walk[i - 1].Selection, 0, 1);
            Assert.Equal(Math.Max(walk[i].Selection - 3, 0), walk[i].Offset);
        }
        Assert.Contains(walk, w => w.Selection < 9);
    }

    [Fact]
    public void A_finger_resting_above_the_first_row_walks_the_selection_up_and_the_list_with_it()
    {
        var form = new ListForm { [VALUE_SCROLL] = 5, [VALUE_SELECT] = 5 };
        Push(form);
        (int x, int y) = ListForm.RowCentre(0);
        Press(x, y);
        TouchComponent step = Area(ID_VSCROLLBTN, VALUE_SCROLL)!;
        // From the top of the screen to the first row, grown 10 up (and 3 of margin): y 27.
        Assert.Equal((0, 0, 160, 27), Rect(step));
        MoveTo(x, 10);
        Host.RunFrames(3);
        Release();
        Assert.True(form.Selection < 5, "the selection did not walk up");
        Assert.Equal(form.Selection, form.Offset);
    }

    [Fact]
    public void A_list_with_nothing_to_scroll_moves_its_bar_20_right_with_the_lowest_priority_and_widens_its_rows_by_20()
    {
        Push(new ListForm(count: 3));
        TouchComponent bar = Area(ID_VSCROLLBAR, VALUE_SCROLL)!;
        // The knob is the whole bar (3 entries of 4): 5 units wide with its margins, 20 units up and down, moved 20 right.
        Assert.Equal((200, 20, 60, 160), Rect(bar));
        Assert.True(bar.Check(TouchOption.FLAG_MIN_PRIORITY));
        // The rows: 80 units left and 10 less right than drawn, then 20 wider.
        Assert.Equal(180, Area(ID_SLIST, VALUE_SELECT | 1)!.width);
    }

    [Fact]
    public void A_single_row_is_the_top_and_the_bottom_row_and_grows_10_up_and_10_down()
    {
        Push(new ListForm(count: 1, visible: 1));
        Assert.Equal((0, 27, 180, 52), Rect(Area(ID_SLIST, VALUE_SELECT)));
    }

    [Theory]
    [InlineData(ID_VSCROLLBAR3, false, true)]
    [InlineData(ID_VSCROLLBAR2, true, false)]
    [InlineData(ID_VSCROLLBAR, true, true)]
    public void A_kind_15_bar_is_registered_but_not_drawn_and_a_kind_14_bar_gets_no_step_areas(int kind, bool drawn, bool steps)
    {
        Push(new ListForm(barKind: kind));
        RenderCommand[] frame = PaintFrame();
        Assert.NotNull(Area(kind, VALUE_SCROLL));
        Assert.Equal(drawn, HasColour(frame, 72, 33, 35) || HasColour(frame, 168, 95, 80));
        (int x, int y) = ListForm.RowCentre(3);
        Press(x, y);
        Assert.Equal(steps, Area(ID_VSCROLLBTN, VALUE_SCROLL | 1) != null);
        Release();
    }

    [Theory]
    // A stale offset of 9 with 4 of 10 visible: the knob starts at 40 + 9 × 120 / 10 and is cut at the bar's end.
    [InlineData(9, 9, 148, 12)]
    [InlineData(0, 9, 40, 48)]
    // A knob pushed out of the bar has no height: nothing is returned.
    [InlineData(10, 9, -1, -1)]
    // Nothing but one entry: the knob is the whole bar.
    [InlineData(0, 0, 40, 120)]
    public void The_knob_is_its_share_of_the_bar_cut_at_the_bars_end(int value, int maximum, int top, int height)
    {
        int[]? got = null;
        bool shared = false;
        Push(new TouchValueForm(g =>
        {
            GameView view = GameView.GetInstance();
            got = view.DrawVerticalScroll(g, 200, 40, 6, 120, value, maximum, maximum == 0 ? 1 : 4, false, 0) is { } r ? [.. r] : null;
            shared = ReferenceEquals(view.DrawVerticalScroll(g, 200, 40, 6, 120, 0, 9, 4, false, 0), view.drawVerticalScroll_tmp);
        }));
        Assert.Equal(top == -1 ? null : new[] { top, height }, got);
        Assert.True(shared);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(1, true)]
    public void Both_styles_draw_their_lines_backing_knob_and_corners_in_their_colours(int style, bool touch)
    {
        Push(new TouchValueForm(g => GameView.GetInstance().DrawVerticalScroll(g, 200, 40, 6, 120, 2, 9, 4, touch, style)));
        (int L, int T, int W, int H, int R, int G, int B)[] drawn = [.. PaintFrame().Where(c => c.Vertices is { Length: 6 } && c.TextureIndex <= 0)
            .Select(Quad).Where(q => q.L >= 190)];
        // Style 0 is 2 units wider than asked and starts 1 left; style 1 has a backing one unit round it.
        int a = style == 1 ? 6 : 8, b = style == 1 ? 200 : 199;
        (int, int, int) line = style == 1 ? (202, 150, 66) : (72, 33, 35);
        (int, int, int) fill = touch ? (240, 130, 0) : style == 1 ? (243, 210, 114) : (72, 33, 35);
        (int, int, int) corner = touch ? (240, 130, 0) : line;
        var expected = new List<(int, int, int, int, (int, int, int))>();
        if (style == 1)
        {
            expected.Add((b, 39, a + 2, 122, (168, 95, 80)));
        }
        expected.Add((b + (a / 2), 40, 1, 118, line));
        expected.Add((b, 40, a, 1, line));
        expected.Add((b, 157, a, 1, line));
        expected.Add((b, 64, a, 48, fill));
        expected.Add((b, 64, 1, 1, corner));
        expected.Add((b + a - 1, 64, 1, 1, corner));
        expected.Add((b, 111, 1, 1, corner));
        expected.Add((b + a - 1, 111, 1, 1, corner));
        Assert.Equal(expected, drawn.Select(d => (d.L, d.T, d.W, d.H, (d.R, d.G, d.B))));
    }

    private static (int L, int T, int W, int H, int R, int G, int B) Quad(RenderCommand c)
    {
        float l = c.Vertices!.Min(v => v.X), r = c.Vertices!.Max(v => v.X);
        float top = Height - c.Vertices!.Max(v => v.Y), bottom = Height - c.Vertices!.Min(v => v.Y);
        Engine.Rendering.Color32 colour = c.Vertices![0].Color;
        return ((int)Math.Round(l), (int)Math.Round(top), (int)Math.Round(r - l), (int)Math.Round(bottom - top), colour.R, colour.G, colour.B);
    }
}
