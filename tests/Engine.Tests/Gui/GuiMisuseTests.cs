/*
 * Checks that wrong use of ImmediateGui fails with a telling InvalidOperationException and leaves
 * no trace behind. Covered are groups closed in the wrong order, groups left open, layout calls
 * outside an area, callbacks that stop halfway and calls made with no event running. Several tests
 * drive BeginEvent and EndEvent by hand instead of through GuiHarness.Frame, because they need to
 * look at the state in the middle of an event or catch what EndEvent throws. Recovery shows in
 * three places: Current is null, the device's scissor is null, and the next frame draws and reacts
 * normally.
 */
using System.Numerics;
using Engine.Gui;
using Engine.Input;
using Engine.Rendering;
using static Engine.Gui.GuiLayoutOption;
using static Engine.Tests.Gui.GuiHarness;

namespace Engine.Tests.Gui;

public class GuiMisuseTests
{
    private readonly GuiHarness h = new();

    /// <summary>
    /// Each row holds a label for failure messages, the faulty calls, and a method name the error
    /// has to contain. For a mismatched close that is the group still open, for a close with
    /// nothing open it is the closing call itself, and for a layout call outside an area it is the
    /// missing BeginArea.
    /// </summary>
    public static TheoryData<string, Action<ImmediateGui>, string> Unbalanced => new()
    {
        { "end without begin", g => g.EndGroup(), "EndGroup" },
        { "vertical closed as horizontal", g =>
            {
                g.BeginArea(new RectF(0, 0, 10, 10));
                g.BeginVertical();
                g.EndHorizontal();
            }, "BeginVertical" },
        { "area closed inside a row", g =>
            {
                g.BeginArea(new RectF(0, 0, 10, 10));
                g.BeginHorizontal();
                g.EndArea();
            }, "BeginHorizontal" },
        { "scroll view closed as a group", g =>
            {
                g.BeginArea(new RectF(0, 0, 10, 10));
                g.BeginScrollView(Vector2.Zero);
                g.EndGroup();
            }, "BeginScrollView" },
        { "a layout control outside an area", g => g.LayoutButton("x"), "BeginArea" },
        { "a space outside an area", g => g.Space(3), "BeginArea" },
    };

    [Theory]
    [MemberData(nameof(Unbalanced))]
    public void Unbalanced_or_misplaced_calls_raise_a_clear_error_in_every_event(string why, Action<ImmediateGui> calls, string named)
    {
        // One GUI instance serves all three events, so each round also depends on the round before
        // having been cleaned up.
        foreach (GuiEvent e in new[] { GuiEvent.Layout(Vector2.Zero), GuiEvent.Repaint(Vector2.Zero), Down(1, 1) })
        {
            h.Gui.BeginEvent(e);
            var ex = Assert.Throws<InvalidOperationException>(() => calls(h.Gui));
            Assert.True(ex.Message.Contains(named, StringComparison.Ordinal), $"{why}: {ex.Message}");

            // The event's open groups are reported when it ends.
            Exception? end = Record.Exception(h.Gui.EndEvent);
            // Both outcomes are valid: cases that leave a group open make EndEvent throw, while a
            // lone EndGroup leaves nothing open to report. Current has to be null either way.
            Assert.True(end is null or InvalidOperationException, $"{why}: {end}");
            Assert.Null(h.Gui.Current);
        }
    }

    [Fact]
    public void A_group_left_open_is_reported_at_the_end_of_the_event_and_the_next_frame_works()
    {
        // While this is true the callback skips EndGroup, so EndArea meets an open group and
        // throws.
        bool broken = true;
        int presses = 0;
        void OnGui(ImmediateGui g)
        {
            g.BeginArea(new RectF(0, 0, 200, 100));
            g.BeginGroup(new RectF(0, 0, 200, 100));
            if (g.LayoutButton("", h.Plain(stretchWidth: true), Height(30)))
            {
                presses++;
            }

            if (!broken)
            {
                g.EndGroup();
            }

            g.EndArea();
        }

        h.Gui.BeginEvent(GuiEvent.Layout(Vector2.Zero));
        Assert.Throws<InvalidOperationException>(() => OnGui(h.Gui));
        var ex = Assert.Throws<InvalidOperationException>(h.Gui.EndEvent);
        // The failed EndArea closed nothing, so both groups are still open and are listed from the
        // outermost inwards.
        Assert.Contains("BeginArea > BeginGroup", ex.Message);

        h.Gui.BeginEvent(GuiEvent.Repaint(Vector2.Zero));
        h.Gui.BeginGroup(new RectF(0, 0, 10, 10));
        // Proves that the group did set a clip, without which the null check after EndEvent would
        // mean nothing.
        Assert.NotNull(h.Device.State.Scissor);
        Assert.Throws<InvalidOperationException>(h.Gui.EndEvent);
        Assert.Null(h.Device.State.Scissor);

        broken = false;
        h.Frame(OnGui);
        // The frame before this one gave the button its rectangle, which the click at (10, 10)
        // needs in order to hit it.
        h.Frame(OnGui, Down(10, 10), Up(10, 10));
        Assert.Equal(1, presses);
    }

    [Fact]
    public void An_event_whose_callback_threw_without_ending_is_cleaned_up_by_the_next_one()
    {
        // Neither EndGroup nor EndEvent follows, as when a callback throws and the host moves on.
        // The group at (0, 0, 10, 10) would clip away the box drawn next at (20, 20) if it stayed
        // in force.
        h.Gui.BeginEvent(GuiEvent.Repaint(Vector2.Zero));
        h.Gui.BeginGroup(new RectF(0, 0, 10, 10));

        h.Frame(g => g.Box(new RectF(20, 20, 10, 10), "", h.Plain()));

        Assert.Null(Assert.Single(h.Triangles).State.Scissor);
        Assert.Equal(new RectF(20, 20, 10, 10), GuiRectOf(h.Triangles.Single()));
    }

    [Fact]
    public void Aborting_a_failed_event_restores_the_scissor_at_once()
    {
        h.Gui.BeginEvent(GuiEvent.Repaint(Vector2.Zero));
        h.Gui.BeginArea(new RectF(0, 0, 10, 10));
        h.Gui.BeginGroup(new RectF(0, 0, 10, 10));

        // Unlike EndEvent, aborting raises nothing about the two open groups, and a second call
        // with no event left is harmless.
        h.Gui.AbortEvent();
        h.Gui.AbortEvent();

        Assert.Null(h.Device.State.Scissor);
        Assert.Null(h.Gui.Current);
    }

    [Fact]
    public void Calls_outside_a_gui_event_raise()
    {
        ImmediateGui g = h.Gui;
        Action[] calls =
        [
            () => g.Box(new RectF(0, 0, 1, 1), ""),
            () => g.Button(new RectF(0, 0, 1, 1), ""),
            () => g.TextField(new RectF(0, 0, 1, 1), ""),
            () => g.BeginArea(new RectF(0, 0, 1, 1)),
            () => g.FocusControl("x"),
            () => g.SetNextControlName("x"),
            () => g.LayoutLabel("x"),
            g.EndEvent,
        ];

        foreach (Action call in calls)
        {
            var ex = Assert.Throws<InvalidOperationException>(call);
            // The shared word is enough to tell this error from one about groups or areas;
            // EndEvent is in the list because it also needs a running event.
            Assert.Contains("Event", ex.Message);
        }
    }
}
