/*
 * Runs an InputPoller against a FakeRawInput and checks what reaches the InputState: key and
 * button edges, held state, typed text, GUI events, pointer and wheel. A test stages raw input on
 * the fake, calls Poll, which makes the staged input current and carries it into the state, and
 * then asserts. Polls between two BeginFrame calls belong to one frame, so their edges, text and
 * events pile up until the next BeginFrame drops them, while held keys stay held. Close requests,
 * focus and the full-screen toggle are read from the poller itself, not from the state.
 */
using System.Globalization;
using System.Numerics;
using Engine.Desktop.Input;
using Engine.Input;
using Raylib_cs;

namespace Engine.Desktop.Tests.Input;

public class InputPollerTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the fake, the state and the
    /// poller start fresh and no staged input leaks from one test to another.
    /// </summary>
    private readonly FakeRawInput raw = new();
    private readonly InputState input = new();
    private readonly InputPoller poller;

    public InputPollerTests()
    {
        poller = new InputPoller(raw);

        // The first poll places the pointer; each test starts from a quiet frame after it.
        poller.Poll(input);
        // Drops whatever the placing poll recorded, so tests that compare the whole event list see
        // their own events alone.
        input.BeginFrame();
    }

    /// <summary>
    /// The frame's GUI events in the order they were reported, as text. Pointer moves are left out,
    /// but drags, buttons, wheel and typed characters stay in, so an unexpected one of those fails
    /// the comparison.
    /// </summary>
    private string Events() => string.Join(", ", input.GuiEvents
        .Where(e => e.Type != GuiEventType.MouseMove)
        .Select(e => e.ToString()));

    /// <summary>
    /// Clears the edges, text and events gathered so far. Leaving this call out between two polls
    /// is deliberate in many tests: both polls then count as one frame.
    /// </summary>
    private void NextFrame() => input.BeginFrame();

    [Fact]
    public void A_tap_between_two_polls_reports_its_press_and_release()
    {
        // A tap fills the key queue but never the held set, so the poller sees a queued key that
        // is already up and has to report both edges in a single poll.
        raw.Tap(KeyboardKey.Z);
        poller.Poll(input);

        Assert.True(input.GetKeyDown(KeyCode.Z));
        Assert.True(input.GetKeyUp(KeyCode.Z));
        Assert.False(input.GetKey(KeyCode.Z));
        // Key events carry the NUL character, because typed text arrives in events of its own.
        Assert.Equal("KeyDown Z '\0', KeyUp Z '\0'", Events());
    }

    [Fact]
    public void A_held_key_goes_down_once_and_up_when_released()
    {
        raw.Press(KeyboardKey.X);
        poller.Poll(input);
        Assert.True(input.GetKeyDown(KeyCode.X));

        NextFrame();
        // The key stays held over two more polls and even repeats in the first. Neither may give a
        // second KeyDown, and a repeat of a key that spells no text leaves no event at all.
        raw.Repeat(KeyboardKey.X);
        poller.Poll(input);
        poller.Poll(input);
        Assert.True(input.GetKey(KeyCode.X));
        Assert.False(input.GetKeyDown(KeyCode.X));
        Assert.Empty(Events());

        NextFrame();
        raw.Release(KeyboardKey.X);
        poller.Poll(input);
        Assert.True(input.GetKeyUp(KeyCode.X));
        Assert.False(input.GetKey(KeyCode.X));
        Assert.Equal("KeyUp X '\0'", Events());
    }

    [Fact]
    public void A_release_and_press_again_between_polls_reports_both()
    {
        // The first press is left held into the next frame. Pressing again below changes nothing
        // in the fake's held set and just adds a queue entry, from which the poller must infer
        // that the key went up in between.
        raw.Press(KeyboardKey.Space);
        poller.Poll(input);
        NextFrame();

        // Released and pressed again before the next poll: raylib shows it held and queued once more.
        raw.Press(KeyboardKey.Space);
        poller.Poll(input);

        Assert.True(input.GetKeyUp(KeyCode.Space));
        Assert.True(input.GetKeyDown(KeyCode.Space));
        Assert.True(input.GetKey(KeyCode.Space));
        // The release comes first, since the key was already down when the frame began. The
        // reverse order would leave the key up at the end.
        Assert.Equal("KeyUp Space '\0', KeyDown Space '\0'", Events());
    }

    [Fact]
    public void A_held_key_missing_from_the_queue_still_goes_down()
    {
        // With the queue empty, the held state is the one sign of the press, so the poller must
        // compare that state with the previous poll as well as read the queue.
        raw.Press(KeyboardKey.Up, queued: false);
        poller.Poll(input);

        Assert.True(input.GetKeyDown(KeyCode.UpArrow));
        Assert.True(input.GetKey(KeyCode.UpArrow));
    }

    [Fact]
    public void Keys_without_an_engine_code_are_ignored()
    {
        // KeyMap gives KeyCode.None for 161. Such a key must not count as any key down nor leave
        // an event without a code.
        raw.Tap((KeyboardKey)161);
        poller.Poll(input);

        Assert.False(input.AnyKeyDown);
        Assert.Empty(input.GuiEvents);
    }

    [Fact]
    public void Typed_text_keeps_its_order_with_backspace_and_return_spelled_as_characters()
    {
        // The four polls share one frame, so InputString collects the text of them all in order.
        // Backspace and keypad Enter are tapped without a staged character; their '\b' and '\n'
        // have to come from the key itself.
        raw.Tap(KeyboardKey.A);
        raw.Type('a');
        poller.Poll(input);
        raw.Type(0x3042); // hiragana a
        raw.Type(0x1F600); // outside the basic plane: a surrogate pair
        raw.Type(0x07); // a control character is no text
        poller.Poll(input);
        raw.Tap(KeyboardKey.Backspace);
        poller.Poll(input);
        raw.Tap(KeyboardKey.KpEnter);
        poller.Poll(input);

        Assert.Equal("a\u3042\U0001F600\b\n", input.InputString);
        // Keeps the text events and skips the key edges, which carry NUL. A character outside the
        // basic plane takes two events, one per surrogate, so the five typed characters come from
        // six events.
        GuiEvent[] typed = [.. input.GuiEvents.Where(e => e.Character != '\0')];
        Assert.Equal("a\u3042\U0001F600\b\n", new string([.. typed.Select(e => e.Character)]));
        // Within one poll the character sits between the press and the release of its key, in an
        // event whose key code is None.
        Assert.Equal(
            "KeyDown A '\0', KeyDown None 'a', KeyUp A '\0'",
            string.Join(", ", input.GuiEvents.Take(3)));
    }

    [Fact]
    public void A_held_backspace_repeats_as_text()
    {
        raw.Press(KeyboardKey.Backspace);
        poller.Poll(input);
        // Staged repeats last for one poll in the fake, so each repeat is staged anew. The press
        // and two repeats make three '\b'.
        raw.Repeat(KeyboardKey.Backspace);
        poller.Poll(input);
        raw.Repeat(KeyboardKey.Backspace);
        poller.Poll(input);

        Assert.Equal("\b\b\b", input.InputString);
        // Repeats add text but no further key press: one KeyDown carries the Backspace code,
        // however long the key is held.
        Assert.Single(input.GuiEvents, e => e.Type == GuiEventType.KeyDown && e.KeyCode == KeyCode.Backspace);
    }

    [Fact]
    public void Modifiers_held_with_a_key_reach_its_event()
    {
        // Control is queued ahead of V and stays held, so it is already down when V's event is
        // made. The Shift check shows that a flag is set for its own modifier alone.
        raw.Press(KeyboardKey.LeftControl);
        raw.Tap(KeyboardKey.V);
        poller.Poll(input);

        GuiEvent v = input.GuiEvents.First(e => e.KeyCode == KeyCode.V);
        Assert.True(v.Control);
        Assert.False(v.Shift);
    }

    [Fact]
    public void The_pointer_is_flipped_to_a_bottom_left_origin_and_events_carry_gui_positions()
    {
        raw.RenderHeight = 560;
        raw.MousePosition = new Vector2(30, 10);
        // Sets the button's state without queueing an event, so the press has to be found from the
        // state change and placed at the polled pointer.
        raw.Button(0, true);
        poller.Poll(input);

        Assert.Equal(560, input.ScreenHeight);
        // The y axis is turned over by the render height: 560 - 10 = 550. The GUI event below
        // keeps the top-left position, y = 10.
        Assert.Equal(new Vector2(30, 550), input.MousePosition);
        GuiEvent down = Assert.Single(input.GuiEvents, e => e.Type == GuiEventType.MouseDown);
        Assert.Equal(new Vector2(30, 10), down.MousePosition);
        Assert.Equal(0, down.Button);
    }

    [Fact]
    public void A_click_seen_by_two_polls_in_one_frame_reports_both_edges()
    {
        raw.Button(1, true);
        poller.Poll(input);
        raw.Button(1, false);
        poller.Poll(input);

        Assert.True(input.GetMouseButtonDown(1));
        Assert.True(input.GetMouseButtonUp(1));
        Assert.False(input.GetMouseButton(1));
        // Nothing is filtered here: the pointer has not moved since the constructor's poll, so no
        // move event may appear beside the two edges.
        Assert.Equal(["MouseDown", "MouseUp"], input.GuiEvents.Select(e => e.Type.ToString()));
    }

    /// <summary>
    /// Button events the window system queued before one poll, as "button down|up x,y" from the top-left, with the
    /// button held or not before them; the frame's button GUI events, and where the pointer stands after.
    /// </summary>
    [Theory]
    [InlineData(false, "0 down 40,20; 0 up 40,20", "MouseDown 0 40,20; MouseUp 0 40,20")]
    [InlineData(false, "1 down 70,30; 1 up 72,30", "MouseDown 1 70,30; MouseUp 1 72,30")]
    [InlineData(false, "0 down 40,20; 0 up 40,20; 0 down 41,20; 0 up 41,20",
        "MouseDown 0 40,20; MouseUp 0 40,20; MouseDown 0 41,20; MouseUp 0 41,20")]
    [InlineData(true, "0 up 40,20; 0 down 40,20", "MouseUp 0 40,20; MouseDown 0 40,20")]
    [InlineData(true, "0 down 40,20", "")]
    [InlineData(false, "2 down 5,6", "MouseDown 2 5,6")]
    public void Queued_presses_and_releases_within_one_poll_each_reach_the_frame_in_order_where_they_happened(
        bool heldBefore, string queued, string expected)
    {
        // Differs from every queued position, so an event placed at the polled pointer instead of
        // where it happened would show up in the comparison.
        raw.MousePosition = new Vector2(10, 10);
        if (heldBefore)
        {
            // Each case's text starts with a one-digit button number, so '0' gives 0. The button
            // goes down in an earlier frame, leaving it held with no events in the tested one.
            int button = queued[0] - '0';
            raw.QueueButton(button, true, new Vector2(10, 10));
            poller.Poll(input);
            NextFrame();
        }

        foreach (string part in queued.Split("; "))
        {
            // Splitting at spaces and commas turns "0 down 40,20" into the four fields 0, down, 40
            // and 20.
            string[] fields = part.Split(' ', ',');
            raw.QueueButton(int.Parse(fields[0], CultureInfo.InvariantCulture), fields[1] == "down",
                new Vector2(float.Parse(fields[2], CultureInfo.InvariantCulture), float.Parse(fields[3], CultureInfo.InvariantCulture)));
        }

        poller.Poll(input);

        string seen = string.Join("; ", input.GuiEvents
            .Where(e => e.Type is GuiEventType.MouseDown or GuiEventType.MouseUp)
            .Select(e => string.Create(CultureInfo.InvariantCulture, $"{e.Type} {e.Button} {e.MousePosition.X},{e.MousePosition.Y}")));
        // A queued press of a button already held changes nothing, which is why the case "0 down
        // 40,20" with the button held expects an empty text.
        Assert.Equal(expected, seen);
        // The positions of queued events do not move the pointer: it stays at the polled (10, 10),
        // which is 560 - 10 = 550 from the bottom.
        Assert.Equal(new Vector2(10, 550), input.MousePosition);
    }

    [Fact]
    public void A_click_read_whole_by_one_poll_is_one_tap_of_the_frame()
    {
        raw.QueueButton(0, true, new Vector2(40, 20));
        raw.QueueButton(0, false, new Vector2(40, 20));
        poller.Poll(input);
        // The second poll finds an empty queue and the button up. It must neither repeat the click
        // nor lose the edges the first poll put in the frame.
        poller.Poll(input);

        Assert.True(input.GetMouseButtonDown(0));
        Assert.True(input.GetMouseButtonUp(0));
        Assert.False(input.GetMouseButton(0));
        Assert.Equal(["MouseDown", "MouseUp"], input.GuiEvents
            .Where(e => e.Type is GuiEventType.MouseDown or GuiEventType.MouseUp)
            .Select(e => e.Type.ToString()));
    }

    [Fact]
    public void Dragging_moves_report_the_held_button()
    {
        raw.MousePosition = new Vector2(5, 5);
        raw.Button(2, true);
        poller.Poll(input);
        raw.MousePosition = new Vector2(8, 9);
        poller.Poll(input);

        GuiEvent drag = input.GuiEvents[^1];
        Assert.Equal(GuiEventType.MouseDrag, drag.Type);
        Assert.Equal(2, drag.Button);
        // The delta is in GUI space, with y growing downwards: (8 - 5, 9 - 5) = (3, 4). Taken from
        // the flipped pointer, y would be -4.
        Assert.Equal(new Vector2(3, 4), drag.Delta);
    }

    [Fact]
    public void Wheel_moves_of_every_poll_of_a_frame_add_up()
    {
        raw.Scroll(new Vector2(0, 1));
        poller.Poll(input);
        // The fake's wheel falls back to zero at this poll. It adds nothing to the sum and makes
        // no event, hence two ScrollWheel events from three polls.
        poller.Poll(input);
        raw.Scroll(new Vector2(0, 1));
        poller.Poll(input);

        Assert.Equal(new Vector2(0, 2), input.MouseScrollDelta);
        Assert.Equal(2f, input.GetAxis("Mouse ScrollWheel"));
        Assert.Equal(2, input.GuiEvents.Count(e => e.Type == GuiEventType.ScrollWheel));

        NextFrame();
        poller.Poll(input);
        Assert.Equal(Vector2.Zero, input.MouseScrollDelta);
    }

    [Fact]
    public void A_close_request_is_kept_after_raylib_forgets_it()
    {
        poller.Poll(input);
        Assert.False(poller.CloseRequested);

        raw.Close();
        poller.Poll(input);
        // The fake reports the request for one poll and clears it here, so the poller has to hold
        // on to it by itself.
        poller.Poll(input);

        Assert.True(poller.CloseRequested);
    }

    [Fact]
    public void Focus_follows_the_window()
    {
        raw.Focused = false;
        poller.Poll(input);
        Assert.False(poller.Focused);

        // Unlike a close request, focus is not kept: each poll takes the window's current value.
        raw.Focused = true;
        poller.Poll(input);
        Assert.True(poller.Focused);
    }

    [Fact]
    public void Alt_and_enter_together_are_the_windows_and_the_game_sees_neither()
    {
        raw.Press(KeyboardKey.LeftAlt);
        poller.Poll(input);
        // Alt is held back while it may still become part of Alt+Enter, so the game does not see
        // it yet.
        Assert.False(input.GetKey(KeyCode.LeftAlt));

        raw.Press(KeyboardKey.Enter);
        poller.Poll(input);
        Assert.True(poller.TakeFullScreenToggle());
        // Taking the toggle also clears it, so one key chord switches the window once.
        Assert.False(poller.TakeFullScreenToggle());

        NextFrame();
        raw.Release(KeyboardKey.Enter);
        raw.Release(KeyboardKey.LeftAlt);
        poller.Poll(input);
        // The game was never told of either press, so the releases must stay hidden too; otherwise
        // it would see a key go up that never went down.
        Assert.False(input.GetKey(KeyCode.Return) || input.GetKeyUp(KeyCode.Return));
        Assert.False(input.GetKey(KeyCode.LeftAlt) || input.GetKeyUp(KeyCode.LeftAlt));
        Assert.Empty(Events());
        Assert.Equal("", input.InputString);
        Assert.False(poller.TakeFullScreenToggle());
    }

    [Fact]
    public void Enter_pressed_twice_while_alt_stays_held_toggles_twice()
    {
        // Right Alt and the keypad's Enter count for the chord just as the left Alt and the main
        // Enter do. Each Enter flips the pending toggle, and two flips before it is taken cancel
        // out.
        raw.Press(KeyboardKey.RightAlt);
        raw.Tap(KeyboardKey.KpEnter);
        poller.Poll(input);
        raw.Tap(KeyboardKey.Enter);
        poller.Poll(input);

        // Twice is back where it was.
        Assert.False(poller.TakeFullScreenToggle());
        Assert.Empty(Events());
    }

    [Fact]
    public void Alt_pressed_and_released_alone_reaches_the_game_when_it_goes_up()
    {
        raw.Press(KeyboardKey.LeftAlt);
        poller.Poll(input);
        Assert.Empty(Events());

        raw.Release(KeyboardKey.LeftAlt);
        poller.Poll(input);
        // The release settles that no Enter is coming, so the withheld press is delivered late,
        // together with the release, in one poll.
        Assert.Equal("KeyDown LeftAlt '\0', KeyUp LeftAlt '\0'", Events());
        Assert.False(poller.TakeFullScreenToggle());
    }

    [Fact]
    public void Alt_with_another_key_reaches_the_game_before_that_key()
    {
        raw.Press(KeyboardKey.LeftAlt);
        poller.Poll(input);
        raw.Press(KeyboardKey.X);
        poller.Poll(input);

        // X shows that Alt is not meant for the window, so the withheld Alt press is let through
        // first. X's event then follows a modifier the game already knows of.
        Assert.Equal("KeyDown LeftAlt '\0', KeyDown X '\0'", Events());
        Assert.True(input.GetKey(KeyCode.LeftAlt));
        Assert.False(poller.TakeFullScreenToggle());
    }

    [Fact]
    public void Enter_alone_and_f11_are_the_games()
    {
        raw.Tap(KeyboardKey.Enter);
        raw.Tap(KeyboardKey.F11);
        poller.Poll(input);

        Assert.True(input.GetKeyDown(KeyCode.Return) && input.GetKeyDown(KeyCode.F11));
        // Without Alt, Enter is an ordinary key and spells a newline; F11 adds no text and does
        // not ask for full screen.
        Assert.Equal("\n", input.InputString);
        Assert.False(poller.TakeFullScreenToggle());
    }
}
