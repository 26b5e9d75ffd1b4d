/*
 * Runs EngineHost over fakes and checks its call order, pacing, input handling and shutdown. Tests
 * build a HostFixture, feed input through Platform.OnPoll, change what a callback does through
 * Component.Actions, and then call RunFrame or Run. Component, GUI, audio and platform write to
 * one call log, so a single list shows the order across them. Time comes from a manual clock, so
 * frame starts can be compared to nine decimals. RunFrame needs no Start before it, and its result
 * tells whether the loop goes on.
 */
using System.Numerics;
using Engine.Host;
using Engine.Input;
using Engine.Platform;

namespace Engine.Tests.Host;

public class EngineHostTests
{
    [Fact]
    public void A_frame_calls_the_component_and_the_platform_in_order()
    {
        var f = new HostFixture();
        // A rate of 0 means no wait after the frame and so no further polls, which would add
        // entries to the expected list.
        f.Time.TargetFrameRate = 0;
        f.Engine.FakeGui.LogEvents = true;
        f.Platform.OnPoll = (_, _, input) =>
        {
            input.OnKey(KeyCode.A, true);
            input.OnMouseButton(0, true);
        };

        f.Host.Start();
        Assert.True(f.Host.RunFrame());

        // Input is polled before Frame, but the GUI events made from it come only after
        // platform.BeginFrame: first the input events in the order they arrived, then Layout, then
        // Repaint, each in its own begin and end bracket.
        Assert.Equal(
            [
                "Create", "Launch",
                "platform.PollEvents",
                "Frame", "LateFrame", "PreRender",
                "platform.BeginFrame",
                "gui.BeginEvent KeyDown", "GuiEvent KeyDown", "gui.EndEvent",
                "gui.BeginEvent MouseDown", "GuiEvent MouseDown", "gui.EndEvent",
                "gui.BeginEvent Layout", "GuiEvent Layout", "gui.EndEvent",
                "gui.BeginEvent Repaint", "GuiEvent Repaint", "gui.EndEvent",
                "platform.EndFrame",
                "audio.Update",
            ],
            f.Log.Calls);
        Assert.Same(f.Engine, f.Component.Engine);
        Assert.Equal(1, f.Time.FrameCount);
    }

    [Fact]
    public void Layout_and_repaint_carry_the_pointer_in_gui_coordinates()
    {
        var f = new HostFixture();
        f.Platform.OnPoll = (_, _, input) => input.OnMouseMove(new Vector2(10, 30));

        f.Host.RunFrame();

        GuiEvent repaint = f.Component.GuiEvents.Single(e => e.Type == GuiEventType.Repaint);
        // The fixture's screen is 100 high and input counts y from the bottom, so 30 becomes 100 -
        // 30 = 70 in GUI coordinates, which count from the top.
        Assert.Equal(new Vector2(10, 70), repaint.MousePosition);
        Assert.Equal(new Vector2(10, 70), f.Component.GuiEvents.Single(e => e.Type == GuiEventType.Layout).MousePosition);
    }

    [Fact]
    public void Losing_and_regaining_focus_report_focus_and_pause_in_mirrored_order()
    {
        var f = new HostFixture();
        f.Time.TargetFrameRate = 0;
        f.Platform.LogPolls = false;
        var releasedInFrame = new List<bool>();
        // Reads the release edge inside the callback, because it lasts for one frame only and
        // would be gone when the test checks.
        f.Component.Actions["Frame"] = () => releasedInFrame.Add(f.Input.GetKeyUp(KeyCode.Space));
        f.Platform.OnPoll = (poll, _, input) =>
        {
            if (poll == 1)
            {
                input.OnKey(KeyCode.Space, true);
            }
        };

        f.Host.RunFrame();
        f.Platform.Focused = false;
        // Remembers where the log stands, so that Since returns only what the next frame adds.
        int lost = f.Log.Calls.Count;
        f.Host.RunFrame();
        List<string> lostCalls = f.Log.Since(lost);
        // A second frame without focus; the count of "Focus False" further down proves that the
        // loss is reported once and not per frame.
        f.Host.RunFrame();
        f.Platform.Focused = true;
        int regained = f.Log.Calls.Count;
        f.Host.RunFrame();

        // Going away reports focus before pause, coming back reports pause before focus, and both
        // come ahead of Frame so that the game already knows.
        Assert.Equal(["Focus False", "Pause True", "Frame"], lostCalls.Take(3));
        Assert.Equal(["Pause False", "Focus True", "Frame"], f.Log.Since(regained).Take(3));
        Assert.Equal(1, f.Log.Calls.Count(c => c == "Focus False"));

        // The key held when the focus went is released in that frame, so the game sees its release.
        Assert.Equal([false, true, false, false], releasedInFrame);
        Assert.False(f.Input.GetKey(KeyCode.Space));
        Assert.Contains(f.Component.GuiEvents, e => e.Type == GuiEventType.KeyUp && e.KeyCode == KeyCode.Space);
    }

    [Fact]
    public void A_press_and_release_before_one_frame_show_both_edges_in_that_frame_only()
    {
        var f = new HostFixture();
        f.Time.TargetFrameRate = 0;
        var seen = new List<(bool Down, bool Up, bool Held)>();
        f.Component.Actions["Frame"] = () =>
            seen.Add((f.Input.GetKeyDown(KeyCode.Z), f.Input.GetKeyUp(KeyCode.Z), f.Input.GetKey(KeyCode.Z)));
        f.Platform.OnPoll = (poll, _, input) =>
        {
            if (poll == 1)
            {
                input.OnKey(KeyCode.Z, true);
                input.OnKey(KeyCode.Z, false);
            }
        };

        f.Host.RunFrame();
        f.Host.RunFrame();

        // Held is false even in the first frame, since the key was up again by then, yet both
        // edges show. A game that looked only at held keys would miss the tap.
        Assert.Equal([(true, true, false), (false, false, false)], seen);
    }

    [Fact]
    public void Events_polled_while_waiting_between_frames_reach_the_next_frame()
    {
        var f = new HostFixture();
        f.Platform.LogPolls = false;
        var downInFrame = new List<bool>();
        var typedInFrame = new List<string>();
        f.Component.Actions["Frame"] = () =>
        {
            downInFrame.Add(f.Input.GetKeyDown(KeyCode.Return));
            typedInFrame.Add(f.Input.InputString);
        };

        // Halfway through the wait after frame 1: a tap and a character, gone again before frame 2 begins.
        double tapAt = 0.5 / 60;
        bool tapped = false;
        f.Platform.OnPoll = (_, now, input) =>
        {
            // FrameCount stays 1 during the wait after frame 1, so the tap falls between the
            // frames; the flag keeps later polls from repeating it.
            if (!tapped && f.Time.FrameCount == 1 && now >= tapAt)
            {
                tapped = true;
                input.OnKey(KeyCode.Return, true);
                input.OnChar('x');
                input.OnKey(KeyCode.Return, false);
            }
        };

        f.Host.RunFrame();
        f.Host.RunFrame();
        f.Host.RunFrame();

        Assert.True(tapped);
        // One entry per frame: the tap made during the first wait appears in frame 2 and is gone
        // in frame 3.
        Assert.Equal([false, true, false], downInFrame);
        Assert.Equal(["", "x", ""], typedInFrame);
        Assert.Contains(f.Component.GuiEvents, e => e.Type == GuiEventType.KeyDown && e.Character == 'x');
    }

    [Fact]
    public void Frames_are_paced_to_the_target_rate_on_the_clock_and_poll_about_every_millisecond()
    {
        var f = new HostFixture();
        f.Platform.LogPolls = false;
        var starts = new List<double>();
        var pollTimes = new List<double>();
        f.Component.Actions["Frame"] = () => starts.Add(f.Time.FrameStartTime);
        f.Platform.OnPoll = (_, now, _) => pollTimes.Add(now);

        for (int i = 0; i < 6; i++)
        {
            Assert.True(f.Host.RunFrame());
        }

        for (int i = 1; i < starts.Count; i++)
        {
            Assert.Equal(1.0 / 60, starts[i] - starts[i - 1], 9);
        }

        Assert.Equal(1f / 60, f.Time.DeltaTime, 6);
        // Pairs each poll time with the next one, which gives the gaps both inside the waits and
        // across the frame boundaries.
        double[] gaps = pollTimes.Zip(pollTimes.Skip(1), (a, b) => b - a).ToArray();
        Assert.All(gaps, g => Assert.InRange(g, 0, EngineHost.PollInterval + 1e-9));
        // A frame of 16.7 ms polled about every millisecond gives 16 or 17 polls; the range leaves
        // one to spare at either side.
        Assert.InRange(pollTimes.Count(t => t > starts[1] && t < starts[2]), 15, 18);
    }

    [Fact]
    public void Between_polls_the_host_sleeps_and_only_the_last_wait_before_a_frame_is_exact()
    {
        var f = new HostFixture();
        f.Platform.LogPolls = false;
        f.Clock.SleepLateness = 0.0004; // every sleep wakes as late as the clock allows
        var starts = new List<double>();
        var pollTimes = new List<double>();
        f.Component.Actions["Frame"] = () => starts.Add(f.Time.FrameStartTime);
        f.Platform.OnPoll = (_, now, _) => pollTimes.Add(now);

        for (int i = 0; i < 6; i++)
        {
            Assert.True(f.Host.RunFrame());
        }

        // Late wake-ups never push a frame back: the approach to each frame is an exact wait.
        for (int i = 1; i < starts.Count; i++)
        {
            Assert.Equal(1.0 / 60, starts[i] - starts[i - 1], 9);
        }

        // Each sleep covers 1.4 ms of the 16.7 ms frame, so about 11 per frame, and one or two exact waits.
        Assert.InRange(f.Clock.Sleeps, 6 * 10, 6 * 12);
        Assert.InRange(f.Clock.Waits, 6, 6 * 2);
        double[] gaps = pollTimes.Zip(pollTimes.Skip(1), (a, b) => b - a).ToArray();
        // A late sleep stretches a gap to the poll interval plus the lateness, here 1.4 ms; the
        // last term absorbs rounding.
        Assert.All(gaps, g => Assert.InRange(g, 0, EngineHost.PollInterval + f.Clock.SleepLateness + 1e-9));
    }

    [Fact]
    public void A_late_frame_is_followed_at_once_and_a_new_target_applies_from_the_next_wait()
    {
        var f = new HostFixture();
        var starts = new List<double>();
        f.Component.Actions["Frame"] = () =>
        {
            starts.Add(f.Time.FrameStartTime);
            if (f.Time.FrameCount == 2)
            {
                // Advancing the clock inside the callback plays 50 ms of work, three times the
                // 16.7 ms slot. The rate set with it shows in the gap from frame 3 to frame 4,
                // which is 1/20 s.
                f.Clock.Advance(0.05);
                f.Time.TargetFrameRate = 20;
            }
        };

        for (int i = 0; i < 4; i++)
        {
            f.Host.RunFrame();
        }

        // Frame 2 overran its 1/60 s: frame 3 starts as soon as frame 2 ends, with no catching up later.
        Assert.Equal(1.0 / 60, starts[1] - starts[0], 9);
        Assert.Equal(0.05, starts[2] - starts[1], 9);
        Assert.Equal(1.0 / 20, starts[3] - starts[2], 9);
    }

    [Fact]
    public void Quitting_through_the_engine_finishes_the_frame_then_ends_run_with_one_quit_callback()
    {
        var f = new HostFixture();
        f.Component.Actions["Frame"] = () =>
        {
            if (f.Time.FrameCount == 3)
            {
                f.Component.Engine!.Quit();
            }
        };

        f.Host.Run();
        // Run has already shut the host down, so this second call must add nothing: one quit
        // callback, one save and one disposal are counted below.
        f.Host.Shutdown();

        Assert.Equal(3, f.Time.FrameCount);
        Assert.Equal(1, f.Log.Calls.Count(c => c == "Quit"));
        // Quit was requested in Frame, yet the repaint and the audio update of that same frame
        // still follow before the quit callback, and the platform is closed last.
        Assert.Equal(["GuiEvent Repaint", "platform.EndFrame", "audio.Update", "Quit", "platform.Dispose"],
            f.Log.Calls.TakeLast(5));
        Assert.Equal(1, f.Engine.Prefs.SaveCount);
        Assert.Equal(1, f.Platform.Disposals);
        Assert.True(f.Host.IsShutDown);
        // After shutdown RunFrame answers false and does not throw, so a caller's loop simply
        // ends.
        Assert.False(f.Host.RunFrame());
    }

    [Fact]
    public void A_close_polled_before_a_frame_stops_without_running_it()
    {
        var f = new HostFixture();
        f.Platform.OnPoll = (poll, _, _) =>
        {
            // The first poll of the wait after frame 1.
            if (poll == 2)
            {
                f.Platform.CloseRequested = true;
            }
        };

        // Frame 1 does run, but the wait after it sees the close request, so even this call
        // returns false. The next call returns false without reaching Frame, which leaves the
        // count at 1.
        Assert.False(f.Host.RunFrame());
        Assert.False(f.Host.RunFrame());
        f.Host.Shutdown();

        Assert.Equal(1, f.Log.Calls.Count(c => c == "Frame"));
        Assert.Equal(["Quit", "platform.Dispose"], f.Log.Calls.TakeLast(2));
    }

    [Fact]
    public void Quit_asked_for_from_another_thread_stops_the_loop()
    {
        var f = new HostFixture();
        f.Host.RunFrame();

        var thread = new Thread(f.Host.RequestQuit);
        thread.Start();
        // Joining first makes the request certain to be in place before the next RunFrame; the
        // time limit turns a hang into a failed test.
        Assert.True(thread.Join(TimeSpan.FromSeconds(10)));

        Assert.False(f.Host.RunFrame());
        Assert.Equal(1, f.Time.FrameCount);
    }

    /// <summary>
    /// The first value is the key in Actions, spelled as the call log spells it; the second is the
    /// name expected in the error. They differ for GUI events, whose log entry also carries the
    /// event type.
    /// </summary>
    [Theory]
    [InlineData("Create", "Create")]
    [InlineData("Launch", "Launch")]
    [InlineData("Frame", "Frame")]
    [InlineData("LateFrame", "LateFrame")]
    [InlineData("PreRender", "PreRender")]
    [InlineData("GuiEvent Repaint", "GuiEvent")]
    public void A_failing_callback_is_logged_by_name_and_rethrown(string call, string named)
    {
        var f = new HostFixture();
        var failure = new InvalidOperationException("broken on purpose");
        f.Component.Actions[call] = () => throw failure;

        // Uses Run and not RunFrame, since Run also covers starting the component and closing the
        // platform after a failure.
        var thrown = Assert.Throws<InvalidOperationException>(f.Host.Run);

        // The very same exception object must come out, not a wrapper, so that callers can still
        // catch it by its type.
        Assert.Same(failure, thrown);
        string error = Assert.Single(f.Engine.LogRecord.Messages(EngineLogLevel.Error));
        Assert.Contains($"{named} callback", error);
        Assert.Contains("broken on purpose", error);

        // The window is still closed; the component that failed gets no quit callback.
        Assert.Equal(1, f.Platform.Disposals);
        Assert.DoesNotContain("Quit", f.Log.Calls);
    }

    [Fact]
    public void A_failing_gui_callback_aborts_its_gui_event_instead_of_ending_it()
    {
        var f = new HostFixture();
        f.Engine.FakeGui.LogEvents = true;
        f.Component.Actions["GuiEvent Repaint"] = () => throw new InvalidOperationException("drawing broke");

        Assert.Throws<InvalidOperationException>(() => f.Host.RunFrame());

        // AbortEvent takes the place of EndEvent. As it is the last entry in the log, the host
        // went on to neither platform.EndFrame nor the audio update after the failure.
        Assert.Equal(["gui.BeginEvent Repaint", "GuiEvent Repaint", "gui.AbortEvent"], f.Log.Calls.TakeLast(3));
        Assert.Null(f.Engine.FakeGui.Current);
    }

    [Fact]
    public void A_failing_quit_callback_still_saves_and_closes()
    {
        var f = new HostFixture();
        f.Component.Actions["Quit"] = () => throw new InvalidOperationException("quit broke");
        // Asks to quit in the first frame, so that Run leaves its loop by itself and reaches the
        // quit callback that throws.
        f.Component.Actions["Frame"] = () => f.Host.RequestQuit();

        // The exception leaves Run only after the preferences are saved and the platform is
        // disposed; if it left earlier, a broken component would cost the player the settings.
        Assert.Throws<InvalidOperationException>(f.Host.Run);

        Assert.Equal(1, f.Engine.Prefs.SaveCount);
        Assert.Equal(1, f.Platform.Disposals);
        Assert.Contains("Quit callback", Assert.Single(f.Engine.LogRecord.Messages(EngineLogLevel.Error)));
    }

    [Fact]
    public void Starting_twice_is_refused()
    {
        var f = new HostFixture();
        f.Host.Start();

        // The second Start has to throw before it touches the component, or Create would be logged
        // twice.
        Assert.Throws<InvalidOperationException>(f.Host.Start);
        Assert.Equal(1, f.Log.Calls.Count(c => c == "Create"));
    }
}
