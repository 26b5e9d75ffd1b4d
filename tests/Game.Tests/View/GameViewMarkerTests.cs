using DuvizUrurary.Surface;
using Engine.Input;
using Engine.Rendering;
using Game.Tests.Support;
using Game.View;
using System.Numerics;
using static Game.View.GameView;

namespace Game.Tests.View;

/// <summary>
/// The selection marker on the running game, driven by the mouse over a scrolling list whose rows carry the marker
/// flag: the first release marks a row, the second confirms it with select; touches elsewhere, keys and the wheel
/// drop it; presses on its scroll bar are left to the bar; it is drawn over the forms only while no finger is down.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class GameViewMarkerTests : GameViewTest
{
    public GameViewMarkerTests() => InstallInterface();

    private long Marker => Host.Invoke(() => GameView.GetInstance().markComponentKey_);

    private int MarkerFrame => Host.Invoke(() => GameView.GetInstance().markComponentFrame_);

    private static long KeyOf(int row) => TouchComponent.GetKey(ID_SLIST, VALUE_SELECT | row);

    private void TapRow(int row)
    {
        (int x, int y) = ListForm.RowCentre(row);
        Tap(x, y);
    }

    private ListForm Marked(int row, int count = 10)
    {
        var form = new ListForm(count);
        Push(form);
        TapRow(row);
        Assert.Equal(KeyOf(row), Marker);
        form.ClearWritten();
        return form;
    }

    [Fact]
    public void The_first_release_marks_the_row_without_a_key_and_the_second_writes_it_again_clicks_select_and_drops_the_marker()
    {
        var form = new ListForm();
        Push(form);
        TapRow(1);
        Assert.Equal(KeyOf(1), Marker);
        Assert.Contains("0x20000=1", form.Written, StringComparison.Ordinal);
        Assert.Equal(0, form.Selects);

        form.ClearWritten();
        TapRow(1);
        Assert.Equal(-1, Marker);
        Assert.Contains("0x20000=1", form.Written, StringComparison.Ordinal);
        Assert.Equal(1, form.Selects);
    }

    [Fact]
    public void A_release_on_another_marker_row_moves_the_marker_and_a_press_on_empty_screen_drops_it()
    {
        ListForm form = Marked(1);
        TapRow(2);
        Assert.Equal(KeyOf(2), Marker);
        Assert.Equal(2, form.Selection);
        Assert.Equal(0, form.Selects);

        Press(100, 250);
        Assert.Equal(-1, Marker);
        Release();
        Assert.Equal(0, form.Selects);
    }

    [Theory]
    // A bar that can scroll starts a drag, which drops the marker at the next repaint.
    [InlineData(10, 210, false)]
    // A bar with nothing to scroll (moved 20 units right) takes the press and the marker stays.
    [InlineData(3, 225, true)]
    public void A_press_on_a_scroll_bar_is_left_to_the_bar(int count, int barX, bool kept)
    {
        Marked(1, count);
        Press(barX, 60);
        Assert.Equal(kept ? KeyOf(1) : -1, Marker);
        Release();
        Assert.Equal(kept ? KeyOf(1) : -1, Marker);
    }

    [Fact]
    public void The_marker_is_drawn_over_the_forms_at_the_close_of_each_repaint_but_not_while_a_finger_is_down()
    {
        Marked(1, 3);
        int before = MarkerFrame;
        RenderCommand[] frame = PaintFrame();
        Assert.Equal(before + 1, MarkerFrame);
        // The marker's pieces come from the interface picture, after the list's rows.
        int lastRow = Array.FindLastIndex(frame, c => c.Vertices?.Any(v => v.Color.R == 40) == true);
        int firstPiece = Array.FindIndex(frame, c => c.TextureWidth == 32);
        Assert.True(firstPiece > lastRow, $"a marker piece at {firstPiece}, the last row at {lastRow}");

        // A press on the bar that cannot scroll keeps the marker, restarts its counter and hides it while held.
        Press(225, 60);
        Assert.Equal(KeyOf(1), Marker);
        Assert.Equal(0, MarkerFrame);
        Assert.DoesNotContain(PaintFrame(), c => c.TextureWidth == 32);
        Assert.Equal(0, MarkerFrame);
        Release();
        Assert.True(MarkerFrame > 0, "the marker is not drawn again after the release");
        Assert.Contains(PaintFrame(), c => c.TextureWidth == 32);
    }

    [Fact]
    public void A_key_or_a_wheel_notch_drops_the_marker_as_any_key_that_reaches_the_surfaces()
    {
        ListForm form = Marked(1);
        Host.Script.Tap(Host.NextFrame, KeyCode.RightArrow);
        Host.RunFrames(2);
        Assert.Equal(-1, Marker);

        TapRow(2);
        Assert.Equal(KeyOf(2), Marker);
        int downs = form.Downs;
        Host.Script.Wheel(Host.NextFrame, new Vector2(0, -1));
        Host.RunFrames(2);
        Assert.Equal(downs + 1, form.Downs);
        Assert.Equal(-1, Marker);
    }
}
