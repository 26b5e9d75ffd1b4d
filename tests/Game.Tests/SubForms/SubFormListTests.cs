/*
 * Checks how a SubForm scrolls its rows and answers keys and touches. The tests write a form's
 * fields directly, call its scroll, key or touch methods in the order a frame or a finger would,
 * and compare the fields left behind. List builds the five-row list several of them start from,
 * and Event builds the touch handed to OnTouchCamera or OnTouchEvent. Offsets run from 0 down into
 * negative numbers, so a list moved on by one 30-unit row stands at -30.
 */
using DuvizUrurary.App;
using DuvizUrurary.Lang;
using DuvizUrurary.Surface;
using Game.Battle;
using Game.Form;
using Game.Tests.Support;
using Game.View;

namespace Game.Tests.SubForms;

/// <summary>The list engine: offsets, slides, drags, row areas, the key cursor, tabs and long presses.</summary>
[Collection(GameGlobals.Name)]
public sealed class SubFormListTests : SubFormTest
{
    /// <summary>A vertical list of the kind on top: rows one a line, five shown.</summary>
    private SubForm List(int kind, int rows)
    {
        SubForm list = Push(new SubForm(kind) { human_ = new Human() });
        Host.Invoke(() =>
        {
            // Written after Push, so these values replace whatever opening the form has set. The
            // selection starts on row 0, which the key cursor test needs in order to see it become
            // 1.
            list.numMaxElements_ = list.numElements_ = rows;
            list.listViewH_ = -1;
            list.select_ = 0;
            list.numMaxViewW_ = 1;
            list.numMaxViewH_ = 5;
        });
        return list;
    }

    /// <summary>
    /// The id names the touched area and the value the entry inside it. The movement stays 0 for
    /// presses, holds and releases, and only drags pass one.
    /// </summary>
    private static TouchEvent Event(int type, int id, int value, int dx = 0, int dy = 0) =>
        new(type, new TouchComponent { id = id, value = value }) { dx = dx, dy = dy };

    [Fact]
    public void A_list_shorter_than_its_view_cannot_be_scrolled()
    {
        SubForm list = List(SubForm.TYPE_RESIDENT_INFO, 3);
        int scroll = Host.Invoke(() =>
        {
            // Three rows in a view of five leave an offset of 0 as the only legal one. The planted
            // -30 has to be pulled back, and the drag of -20 that follows must not move the list
            // away again.
            list.touchScroll_ = -30;
            list.ScrollList(26, 4);
            list.OnTouchCamera(TouchEvent.TYPE_DOWN, 0, Event(TouchEvent.TYPE_DOWN, GameView.ID_CAMERA, 0));
            list.OnTouchCamera(TouchEvent.TYPE_GRID_DRAG, 0, Event(TouchEvent.TYPE_GRID_DRAG, GameView.ID_CAMERA, 0, 0, -20));
            return list.touchScroll_;
        });
        Assert.Equal(0, scroll);
    }

    /// <summary>
    /// The limit is the view's width less the content's. The view is 3 * 30 + 2 * 4 = 98. Ten
    /// elements in one row make 10 columns, 10 * 34 - 4 = 336; in two rows 5 columns, 166; in four
    /// rows 3 columns with the last part filled, 98, so nothing scrolls.
    /// </summary>
    [Theory]
    // rows of the across list (10 elements, 3 columns of 30 with gaps of 4 shown), the leftmost offset
    [InlineData(1, 98 - 336)]
    [InlineData(2, 98 - 166)]
    [InlineData(4, 98 - 98)]
    public void A_list_dragged_across_stops_at_its_last_column_as_its_frame_does(int rows, int limit)
    {
        SubForm list = Push(new SubForm(SubForm.TYPE_RESIDENT_INFO) { human_ = new Human() });
        (int dragged, int framed) = Host.Invoke(() =>
        {
            list.numMaxElements_ = list.numElements_ = 10;
            list.listViewW_ = -1;
            list.listBoxHeight_ = 0;
            list.numMaxViewW_ = 3;
            list.numMaxViewH_ = rows;
            // The touch events carry no cell size, so a frame with the width and gap runs before
            // the drag.
            list.ScrollListH(30, 4);
            list.OnTouchCamera(TouchEvent.TYPE_DOWN, 0, Event(TouchEvent.TYPE_DOWN, GameView.ID_CAMERA, 0));
            // A movement of 1000 is far beyond the furthest limit of -238, so the offset read next
            // is the drag's own stop and not the distance dragged.
            list.OnTouchCamera(TouchEvent.TYPE_GRID_DRAG, 0, Event(TouchEvent.TYPE_GRID_DRAG, GameView.ID_CAMERA, 0, -1000, 0));
            int afterDrag = list.touchScroll_;
            // Another frame applies its own limit and must leave the offset where the drag
            // stopped, or the list would jump after a drag.
            list.ScrollListH(30, 4);
            return (afterDrag, list.touchScroll_);
        });
        Assert.Equal((limit, limit), (dragged, framed));
    }

    [Fact]
    public void A_flick_slides_on_slowing_by_a_fifth_and_the_first_row_lags_a_frame()
    {
        SubForm list = List(SubForm.TYPE_RESIDENT_INFO, 100);
        (int[] moves, int[] firsts) = Host.Invoke(() =>
        {
            // A hundred rows are 100 * 30 - 4 = 2996 high and the view 146, so -600 lies well
            // inside the range and neither end cuts the slide short.
            list.touchScroll_ = -600;
            list.touchScrollSpeed_ = -12;
            var m = new List<int>();
            var f = new List<int>();
            for (int i = 0; i < 20; i++)
            {
                int before = list.touchScroll_;
                list.ScrollList(26, 4);
                m.Add(list.touchScroll_ - before);
                f.Add(list.scrollValue_);
            }
            return (m.ToArray(), f.ToArray());
        });
        // A negative speed raises the offset, so the first move goes from -600 to -588. Moves are
        // whole units, which makes the tail uneven (1, 2, 1), and the list comes to rest at -531.
        Assert.Equal([12, 10, 8, 7, 6, 4, 4, 4, 3, 2, 2, 1, 2, 1, 1, 1, 0, 1, 0, 0], moves);
        Assert.Equal(69, moves.Sum());
        // The first shown row is taken before the frame's slide: 600 / 30 = 20 in the first frame, not 588 / 30.
        Assert.Equal(20, firsts[0]);
        // Integer division: 588 / 30 gives row 19, one frame after the offset reached -588.
        Assert.Equal((600 - 12) / 30, firsts[1]);
    }

    [Fact]
    public void A_drag_of_more_than_three_units_takes_the_rows_areas_away_until_the_next_press()
    {
        SubForm list = List(SubForm.TYPE_RESIDENT_INFO, 20);
        (bool[] enabled, float speed) = Host.Invoke(() =>
        {
            list.ScrollList(26, 4);
            list.OnTouchCamera(TouchEvent.TYPE_DOWN, 0, Event(TouchEvent.TYPE_DOWN, GameView.ID_CAMERA, 0));
            // Four is the smallest whole movement above the threshold of three. The speed kept
            // from it has the opposite sign, so -4 is read back as 4.
            list.OnTouchCamera(TouchEvent.TYPE_GRID_DRAG, 0, Event(TouchEvent.TYPE_GRID_DRAG, GameView.ID_CAMERA, 0, 0, -4));
            bool afterDrag = list.listTouchComponentEnable_;
            list.OnTouchCamera(TouchEvent.TYPE_UP, 0, Event(TouchEvent.TYPE_UP, GameView.ID_CAMERA, 0));
            bool afterRelease = list.listTouchComponentEnable_;
            float slide = list.touchScrollSpeed_;
            // Only this second press gives the row areas back; the release before it leaves them
            // off, so letting go after a drag cannot count as choosing a row.
            list.OnTouchCamera(TouchEvent.TYPE_DOWN, 0, Event(TouchEvent.TYPE_DOWN, GameView.ID_CAMERA, 0));
            return (new[] { afterDrag, afterRelease, list.listTouchComponentEnable_ }, slide);
        });
        Assert.Equal([false, false, true], enabled);
        // The release, which carries no movement, lets the list slide on with the last movement.
        Assert.Equal(4f, speed);
    }

    /// <summary>
    /// The limit is exclusive: at 1000 ms the touch goes on and the list stays on top, at 1001 ms
    /// the details open and OnTouchEvent returns false.
    /// </summary>
    [Theory]
    [InlineData(1000, true, SubForm.TYPE_RESIDENT_LIST)]
    [InlineData(1001, false, SubForm.TYPE_RESIDENT_INFO)]
    public void A_row_held_1001_ms_opens_the_fighter_s_details_paging_through_the_list(int held, bool goesOn, int top)
    {
        SubForm list = List(SubForm.TYPE_RESIDENT_LIST, 2);
        var a = new Human();
        var b = new Human();
        Host.Invoke(() =>
        {
            var shown = new Vector();
            shown.AddElement(a);
            shown.AddElement(b);
            list.ary3_ = shown;
            list.select_ = 1;
            // The row number is packed into the value beside the select flag, so this presses row
            // 1, the fighter b.
            list.OnTouchEvent(Event(TouchEvent.TYPE_DOWN, GameView.ID_LIST, GameView.VALUE_SELECT | 1));
        });
        Wait(held);
        bool result = Host.Invoke(() => list.OnTouchEvent(Event(TouchEvent.TYPE_ON, GameView.ID_LIST, GameView.VALUE_SELECT | 1)));
        Frames(2);
        Assert.Equal(goesOn, result);
        SubForm shownTop = Assert.IsType<SubForm>(Top);
        Assert.Equal(top, shownTop.type_);
        if (!goesOn)
        {
            // The details take the list's own vector and the index of the held row, which is what
            // lets them page on to a. The press start is back at 0, so the same hold cannot open
            // them twice.
            Assert.Equal((b, 1, 0L), (shownTop.human_, shownTop.page_, list.touchBegin_));
            Assert.Same(list.ary3_, shownTop.ary1_);
        }
    }

    [Fact]
    public void A_long_press_on_the_friend_slot_of_the_line_up_opens_the_friend_details_without_choices()
    {
        var friend = new Human();
        Host.Invoke(() =>
        {
            // The other slots are emptied, so slot 3 is the only one a fighter can come from.
            Array.Clear(App.editResidents_);
            App.editResidents_[3] = friend;
        });
        SubForm team = Push(new SubForm(SubForm.TYPE_EDIT_TEAM) { select_ = 3 });
        Host.Invoke(() => team.OnTouchEvent(Event(TouchEvent.TYPE_DOWN, GameView.ID_DLGSEL, GameView.VALUE_SELECT | 3)));
        Wait(1001);
        Assert.False(Host.Invoke(() => team.OnTouchEvent(Event(TouchEvent.TYPE_ON, GameView.ID_DLGSEL, GameView.VALUE_SELECT | 3))));
        Frames(2);
        SubForm details = Assert.IsType<SubForm>(Top);
        Assert.Equal((SubForm.TYPE_FRIEND_INFO, SubForm.FRIEND_INFO_MODE_NONE, friend), (details.type_, details.value1_, details.human_));
    }

    [Fact]
    public void A_click_on_another_tab_shows_its_list_and_on_the_shown_tab_changes_nothing()
    {
        SubForm shop = Push(new SubForm(SubForm.TYPE_ITEM_SHOP));
        var first = new Vector();
        var second = new Vector();
        second.AddElement(new Human());
        second.AddElement(new Human());
        Host.Invoke(() =>
        {
            var tabs = new Vector();
            tabs.AddElement(first);
            tabs.AddElement(second);
            shop.ary2_ = tabs;
            shop.ary1_ = first;
            shop.select_ = 4;
            shop.touchScroll_ = -20;
        });
        // Tab 0 is already shown, so selection and offset must survive the click. OnTouchEvent
        // returns false for both clicks, and only the fields tell them apart.
        Assert.False(Host.Invoke(() => shop.OnTouchEvent(Event(TouchEvent.TYPE_CLICK, GameView.ID_GRADATION_PAGE, GameView.VALUE_PAGE | 0))));
        Assert.Equal((0, 4, -20), (shop.page_, shop.select_, shop.touchScroll_));
        Assert.False(Host.Invoke(() => shop.OnTouchEvent(Event(TouchEvent.TYPE_CLICK, GameView.ID_GRADATION_PAGE, GameView.VALUE_PAGE | 1))));
        // A new tab starts with no selection, at the top, with its own row count of 2.
        Assert.Equal((1, -1, 0, 2), (shop.page_, shop.select_, shop.touchScroll_, shop.numElements_));
        Assert.Same(second, shop.ary1_);
    }

    /// <summary>
    /// Arguments are the row count, rows shown, selected row, first row before and after. Selecting
    /// row 9 below a view of four gives 9 - 4 + 1 = 6; row 2 above the view becomes the first row
    /// itself; three rows fit in four, so the first row falls back to 0.
    /// </summary>
    [Theory]
    [InlineData(10, 4, 9, 0, 6)]
    [InlineData(10, 4, 2, 5, 2)]
    [InlineData(3, 4, 2, 1, 0)]
    public void The_shown_rows_follow_the_selection(int num, int showMax, int value, int from, int expected)
    {
        var list = new SubForm(SubForm.TYPE_RESIDENT_LIST) { scrollValue_ = from };
        list.ScrollUpdate(num, showMax, value);
        Assert.Equal(expected, list.scrollValue_);
    }

    [Theory]
    // a kind without a key cursor: the down key moves the list a row; with a key cursor the cursor moves instead
    [InlineData(false, -30, 0)]
    [InlineData(true, 0, 1)]
    public void The_down_key_moves_a_list_without_a_key_cursor_by_one_row(bool cursor, int scroll, int select)
    {
        SubForm list = List(SubForm.TYPE_RESIDENT_INFO, 20);
        (int s, int sel) = Host.Invoke(() =>
        {
            Canvas canvas = Canvas.GetInstance();
            // The first call settles earlier key input and the second makes the click current.
            // Without the second the form would not yet see the key.
            canvas.DecideKeyState();
            canvas.KeyClick(Canvas.KEY_DOWN);
            canvas.DecideKeyState();
            if (cursor)
            {
                // ScrollControl runs before ScrollList and takes the key for the cursor, so the
                // offset stays at 0. Without it ScrollList moves the list by one row, 26 + 4 = 30.
                list.ScrollControl(20, 5);
            }
            list.ScrollList(26, 4);
            return (list.touchScroll_, list.select_);
        });
        Assert.Equal((scroll, select), (s, sel));
    }
}
