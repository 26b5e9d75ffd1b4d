/*
 * Feeds raw mouse, key and character input to InputState and checks its two views of it: state
 * that is polled, with edges that last one frame, and a list of GUI events in arrival order.
 * BeginFrame separates the frames, so the tests call it to put earlier presses behind them before
 * looking at new ones.
 */
using System.Numerics;
using Engine.Input;

namespace Engine.Tests.Input;

public class InputStateTests
{
    [Fact]
    public void Raw_events_become_gui_events_in_arrival_order_with_top_left_positions()
    {
        // The height is needed to turn positions measured from the bottom into positions from the
        // top: y 150 becomes 200 - 150 = 50.
        var input = new InputState { ScreenHeight = 200 };

        input.OnMouseMove(new Vector2(10, 150));
        input.OnMouseButton(0, true);
        input.OnMouseMove(new Vector2(12, 140));
        input.OnMouseButton(0, false);
        input.OnScroll(new Vector2(0, 1));
        input.OnKey(KeyCode.LeftShift, true);
        input.OnChar('A');

        Assert.Equal(
            [GuiEventType.MouseMove, GuiEventType.MouseDown, GuiEventType.MouseDrag, GuiEventType.MouseUp,
                GuiEventType.ScrollWheel, GuiEventType.KeyDown, GuiEventType.KeyDown],
            input.GuiEvents.Select(e => e.Type));
        Assert.Equal(new Vector2(10, 50), input.GuiEvents[1].MousePosition);
        // The raw move is (2, -10); flipping y makes it (2, 10). It counts as a drag because
        // button 0 is down.
        Assert.Equal(new Vector2(2, 10), input.GuiEvents[2].Delta);
        // The GUI event has the opposite sign to the wheel, while the polled axis keeps the raw
        // +1.
        Assert.Equal(new Vector2(0, -1), input.GuiEvents[4].Delta);
        Assert.Equal('A', input.GuiEvents[6].Character);
        // Shift comes from the LeftShift press before it, which has not been released.
        Assert.True(input.GuiEvents[6].Shift);
        Assert.Equal(1f, input.GetAxis("Mouse ScrollWheel"));
        Assert.Equal("A", input.InputString);
    }

    [Fact]
    public void A_repeat_of_a_held_key_is_no_new_press_but_still_a_gui_key_event()
    {
        var input = new InputState();
        input.OnKey(KeyCode.A, true);
        // Ends the frame of the first press, dropping its down edge and its GUI event; the single
        // event found below is therefore the repeat.
        input.BeginFrame();

        input.OnKey(KeyCode.A, true);

        Assert.True(input.GetKey(KeyCode.A));
        Assert.False(input.GetKeyDown(KeyCode.A));
        Assert.False(input.AnyKeyDown);
        Assert.True(input.AnyKey);
        // Text fields act on repeats (arrows, deletion) through the GUI event.
        GuiEvent repeat = Assert.Single(input.GuiEvents);
        Assert.Equal((GuiEventType.KeyDown, KeyCode.A), (repeat.Type, repeat.KeyCode));
    }

    [Fact]
    public void Releasing_everything_lets_go_of_keys_and_buttons_with_their_up_edges()
    {
        var input = new InputState();
        input.OnKey(KeyCode.W, true);
        input.OnMouseButton(1, true);
        input.BeginFrame();

        input.ReleaseAll();

        Assert.False(input.AnyKey);
        Assert.True(input.GetKeyUp(KeyCode.W));
        Assert.True(input.GetMouseButtonUp(1));
        // A mouse button can also be read as a key code, so button 1 shows its up edge through
        // Mouse1 as well.
        Assert.True(input.GetKeyUp(KeyCode.Mouse1));
        Assert.Equal([GuiEventType.KeyUp, GuiEventType.MouseUp], input.GuiEvents.Select(e => e.Type));
    }
}
