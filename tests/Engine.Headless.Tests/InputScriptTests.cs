/*
 * Feeds input scripts straight into an InputState, without a host, to check when and in which
 * order the events come out. A script keeps its events until Feed is called with their frame
 * number or a later one. Key, mouse and text events go to the input state, and focus changes and
 * closing go to the two callbacks.
 */
using System.Numerics;
using Engine.Headless.Input;
using Engine.Input;

namespace Engine.Headless.Tests;

public class InputScriptTests
{
    /// <summary>
    /// A new InputState for each feed means that what it holds came from that call alone. The
    /// height of 100 is what the mouse positions are turned over with.
    /// </summary>
    private static (InputState Input, List<string> Other) Feed(InputScript script, int frame)
    {
        var input = new InputState { ScreenHeight = 100 };
        var other = new List<string>();
        script.Feed(frame, input, focused => other.Add($"focus {focused}"), () => other.Add("close"));
        return (input, other);
    }

    [Fact]
    public void Events_arrive_by_frame_in_the_order_they_were_added()
    {
        var script = new InputScript()
            .KeyDown(3, KeyCode.B)
            .MouseMove(2, new Vector2(5, 90))
            .MouseDown(2)
            .Char(2, 'q')
            .Wheel(2, new Vector2(0, 2))
            .MouseUp(2);

        var (input, _) = Feed(script, 2);

        Assert.Equal(
            [GuiEventType.MouseMove, GuiEventType.MouseDown, GuiEventType.KeyDown, GuiEventType.ScrollWheel, GuiEventType.MouseUp],
            input.GuiEvents.Select(e => e.Type));
        // The script counts y from the bottom and GUI events count it from the top: 100 - 90 = 10.
        Assert.Equal(new Vector2(5, 10), input.GuiEvents[1].MousePosition);
        Assert.Equal("q", input.InputString);
        // Only B is left: it was added first but is due in frame 3, so it does not hold back frame
        // 2.
        Assert.Equal(1, script.PendingCount);
    }

    [Fact]
    public void An_event_for_a_frame_already_past_comes_with_the_next_feed()
    {
        var script = new InputScript();
        // Feeding frame 5 first makes frames 2 and 4 already past when their events are added.
        Feed(script, 5);
        script.Tap(2, KeyCode.Return).FocusLost(4).Close(4);

        var (input, other) = Feed(script, 6);

        Assert.True(input.GetKeyDown(KeyCode.Return));
        Assert.True(input.GetKeyUp(KeyCode.Return));
        Assert.Equal(["focus False", "close"], other);
        Assert.Equal(0, script.PendingCount);
    }

    [Fact]
    public void Typed_text_and_clicks_expand_into_their_events()
    {
        var script = new InputScript().Type(1, "a\b\n").Click(1, new Vector2(1, 2), button: 1);

        var (input, _) = Feed(script, 1);

        Assert.Equal("a\b\n", input.InputString);
        Assert.True(input.GetMouseButtonDown(1));
        Assert.True(input.GetMouseButtonUp(1));
        Assert.Equal(new Vector2(1, 2), input.MousePosition);
    }

    [Fact]
    public void Frame_numbers_start_at_one()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new InputScript().Tap(0, KeyCode.A));
    }
}
