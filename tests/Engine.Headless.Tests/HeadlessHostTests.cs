/*
 * Drives the whole frame loop headless and checks what a component sees and in which order.
 * HeadlessHost.Create joins a Recorder, whose call list and callbacks the tests read, to a
 * platform that takes its input from a script and its time from a manual clock. RunFrame steps one
 * frame at a time, while Run goes on until a quit or a scripted close. Script events belong to
 * numbered frames, counted from 1, and requests made inside a frame, such as a new resolution or
 * component, take effect from the next one.
 */
using System.Numerics;
using Engine.Gui;
using Engine.Host;
using Engine.Input;
using Engine.Rendering;

namespace Engine.Headless.Tests;

public class HeadlessHostTests
{
    [Fact]
    public void Callbacks_come_in_frame_order_with_the_gui_told_about_each_event()
    {
        var component = new Recorder();
        // A tap is a press and a release in the same frame, which puts both a KeyDown and a KeyUp
        // before frame 2's Layout.
        var script = new Headless.Input.InputScript().Tap(2, KeyCode.A);
        EngineHost host = HeadlessHost.Create(component, new HeadlessOptions { Script = script });
        var currentDuringCallback = new List<(GuiEventType Type, bool Same)>();
        // The identity has to be tested inside the callback, because Current is null again once
        // the frame is over.
        component.OnGui = (engine, e) => currentDuringCallback.Add((e.Type, ReferenceEquals(engine.Gui.Current, e)));

        // Start alone makes the Create and Launch calls here, ahead of any frame.
        host.Start();
        host.RunFrame();
        host.RunFrame();

        Assert.Equal(
            [
                "Create", "Launch",
                "1 Frame", "1 LateFrame", "1 PreRender", "1 Layout", "1 Repaint",
                "2 Frame", "2 LateFrame", "2 PreRender", "2 KeyDown", "2 KeyUp", "2 Layout", "2 Repaint",
            ],
            component.Calls);
        Assert.All(currentDuringCallback, c => Assert.True(c.Same, $"{c.Type} was not the GUI's current event"));
        Assert.Null(component.Engine.Gui.Current);
        Assert.IsType<ImmediateGui>(component.Engine.Gui);
    }

    [Fact]
    public void A_scripted_press_and_release_before_one_frame_is_seen_as_both()
    {
        var component = new Recorder();
        var seen = new List<string>();
        component.OnFrame = engine =>
        {
            IInput input = engine.Input;
            // Down and up are true only in the frame of the change, while held gives the state
            // after all of that frame's events. A tap in one frame therefore reads down True, up
            // True, held False.
            seen.Add($"{engine.Time.FrameCount}: down {input.GetKeyDown(KeyCode.Space)} up {input.GetKeyUp(KeyCode.Space)} held {input.GetKey(KeyCode.Space)}");
        };
        var script = new Headless.Input.InputScript()
            .Tap(2, KeyCode.Space)
            .KeyDown(4, KeyCode.Space)
            .KeyUp(6, KeyCode.Space);
        EngineHost host = HeadlessHost.Create(component, new HeadlessOptions { Script = script });

        for (int i = 0; i < 6; i++)
        {
            host.RunFrame();
        }

        Assert.Equal(
            [
                "1: down False up False held False",
                "2: down True up True held False",
                "3: down False up False held False",
                "4: down True up False held True",
                "5: down False up False held True",
                "6: down False up True held False",
            ],
            seen);
    }

    [Fact]
    public void Scripted_focus_changes_give_focus_and_pause_in_mirrored_order()
    {
        var component = new Recorder();
        // The script never releases W, so a release seen in frame 3 can only come from the loss of
        // focus.
        var script = new Headless.Input.InputScript().KeyDown(2, KeyCode.W).FocusLost(3).FocusRegained(5);
        EngineHost host = HeadlessHost.Create(component, new HeadlessOptions { Script = script });
        bool releasedOnLoss = false;
        // The |= keeps the finding from frame 3 when later frames add false to it.
        component.OnFrame = engine => releasedOnLoss |= engine.Time.FrameCount == 3 && engine.Input.GetKeyUp(KeyCode.W);

        for (int i = 0; i < 5; i++)
        {
            host.RunFrame();
        }

        string[] focusCalls = component.Calls.Where(c => c.Contains("Focus") || c.Contains("Pause")).ToArray();
        Assert.Equal(["3 Focus False", "3 Pause True", "5 Pause False", "5 Focus True"], focusCalls);
        // The loss is reported immediately before the frame callback, so the component already
        // knows of it when frame 3 runs.
        Assert.Equal(component.Calls.IndexOf("3 Pause True") + 1, component.Calls.IndexOf("3 Frame"));
        Assert.True(releasedOnLoss);
    }

    [Fact]
    public void Quitting_through_the_engine_ends_run_and_calls_quit_once()
    {
        var component = new Recorder();
        component.OnFrame = engine =>
        {
            if (engine.Time.FrameCount == 4)
            {
                // Quit only asks for the end: frame 4 is still finished and shown, and the second
                // request adds no further Quit call.
                engine.Quit();
                engine.Quit();
            }
        };
        EngineHost host = HeadlessHost.Create(component);
        // The platform is fetched before Run because Run disposes it on the way out. Its counters
        // can still be read afterwards.
        HeadlessPlatform platform = host.HeadlessPlatform();

        host.Run();

        Assert.Equal(4, platform.Time.FrameCount);
        Assert.Equal(4, platform.FramesShown);
        Assert.Equal(1, component.Calls.Count(c => c == "Quit"));
        Assert.Equal("Quit", component.Calls[^1]);
        Assert.True(platform.IsDisposed);
    }

    [Fact]
    public void A_scripted_close_ends_run_before_that_frame_and_calls_quit()
    {
        var component = new Recorder();
        EngineHost host = HeadlessHost.Create(component, new HeadlessOptions
        {
            Script = new Headless.Input.InputScript().Close(3),
        });

        host.Run();

        // The close is read before frame 3 is counted, so the count stays at 2 and the last
        // drawing is frame 2's.
        Assert.Equal(2, host.Time.FrameCount);
        Assert.Equal(["2 Repaint", "Quit"], component.Calls.TakeLast(2));
    }

    [Fact]
    public void Frames_run_one_sixtieth_of_a_second_apart_on_the_manual_clock()
    {
        var component = new Recorder();
        var starts = new List<double>();
        component.OnFrame = engine => starts.Add(engine.Time.RealtimeSinceStartup);
        EngineHost host = HeadlessHost.Create(component);
        HeadlessPlatform platform = host.HeadlessPlatform();

        for (int i = 0; i < 10; i++)
        {
            host.RunFrame();
        }

        Assert.IsType<ManualClock>(host.Clock);
        // The first frame starts at time 0 and the tenth at 9/60 = 0.15 s. Measuring each start
        // from zero also catches an error that builds up over the frames.
        for (int i = 0; i < starts.Count; i++)
        {
            Assert.Equal(i / 60.0, starts[i], 9);
        }

        // About one poll a millisecond: 16 or 17 waits a frame, plus the poll that begins each frame.
        Assert.InRange(platform.PollCount, 10 * 17, 10 * 19);
    }

    [Fact]
    public void Events_due_for_the_next_frame_are_polled_while_waiting_after_this_one()
    {
        var component = new Recorder();
        var script = new Headless.Input.InputScript().KeyDown(2, KeyCode.X).Type(2, "hi");
        var typed = new List<string>();
        component.OnFrame = engine => typed.Add(engine.Input.InputString);
        EngineHost host = HeadlessHost.Create(component, new HeadlessOptions { Script = script });
        HeadlessPlatform platform = host.HeadlessPlatform();

        // RunFrame includes the wait that follows the frame, and that wait polls for the events of
        // frame 2.
        host.RunFrame();

        // The wait after frame 1 already fed them: held now, but frame 1 never saw them.
        Assert.Equal(0, platform.Script.PendingCount);
        Assert.True(platform.Input.GetKey(KeyCode.X));
        Assert.Equal([""], typed);

        host.RunFrame();
        host.RunFrame();
        // The typed text belongs to frame 2 alone and is empty again in frame 3, though X is never
        // released.
        Assert.Equal(["", "hi", ""], typed);
    }

    [Fact]
    public void A_resolution_asked_for_in_a_frame_is_reported_and_drawn_from_the_next_frame_on()
    {
        var component = new Recorder();
        var seen = new List<string>();
        component.OnFrame = engine =>
        {
            // The request comes from the frame callback, ahead of the same frame's Repaint. Frame
            // 2's line would show 800x600 if the change were applied at once.
            if (engine.Time.FrameCount == 2)
            {
                engine.Screen.SetResolution(800, 600, true);
            }
        };
        component.OnGui = (engine, e) =>
        {
            if (e.Type == GuiEventType.Repaint)
            {
                seen.Add($"{engine.Time.FrameCount}: screen {engine.Screen.Width}x{engine.Screen.Height} " +
                    $"full {engine.Screen.FullScreen}, frame {engine.Renderer.TargetWidth}x{engine.Renderer.TargetHeight}");
            }
        };
        EngineHost host = HeadlessHost.Create(component);
        HeadlessEngine engine = host.HeadlessPlatform().Headless;

        host.RunFrame();
        host.RunFrame();
        // The requested size is already readable while the screen itself waits for the next frame.
        Assert.Equal((800, 600), (engine.HeadlessScreen.RequestedWidth, engine.HeadlessScreen.RequestedHeight));
        host.RunFrame();

        Assert.Equal(
        [
            "1: screen 480x560 full False, frame 480x560",
            "2: screen 480x560 full False, frame 480x560",
            "3: screen 800x600 full True, frame 800x600",
        ], seen);
        // Input has to follow the new height too, because pointer positions counted from the
        // bottom are turned into GUI positions with it.
        Assert.Equal(600, host.Input.ScreenHeight);
        Assert.Equal((800, 600), (engine.HeadlessScreen.RequestedWidth, engine.HeadlessScreen.RequestedHeight));
    }

    [Fact]
    public void A_bad_resolution_is_refused_at_once_and_keeps_the_request_before_it()
    {
        var screen = new HeadlessScreen(480, 560);
        screen.SetResolution(240, 280, false);

        // The width of 0 is refused before anything is stored, so the earlier 240x280 is still the
        // request that ApplyRequestedResolution puts into effect.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => screen.SetResolution(0, 280, false));
        Assert.Contains("0x280", error.Message);
        screen.ApplyRequestedResolution();

        Assert.Equal((240, 280), (screen.Width, screen.Height));
    }

    [Fact]
    public void A_scripted_click_reaches_a_gui_button_drawn_where_the_pointer_is()
    {
        var component = new Recorder();
        var clicks = new List<int>();

        // GUI coordinates grow downwards: the button's centre at GUI y 40 is pixel y 560 - 40 from the bottom.
        var script = new Headless.Input.InputScript().Click(3, new Vector2(60, 520));
        component.OnGui = (engine, _) =>
        {
            // The callback runs for each GUI event, so the button is laid out many times over the
            // four frames. The single entry in clicks shows that only one of those calls returns
            // true.
            if (engine.Gui.Button(new RectF(10, 20, 100, 40), "OK"))
            {
                clicks.Add(engine.Time.FrameCount);
            }
        };
        EngineHost host = HeadlessHost.Create(component, new HeadlessOptions { Script = script });

        for (int i = 0; i < 4; i++)
        {
            host.RunFrame();
        }

        Assert.Equal([3], clicks);
    }

    [Fact]
    public void A_new_application_component_in_the_scene_is_started_before_the_next_frame_and_runs_from_then_on()
    {
        var first = new Recorder();
        var second = new Recorder();
        first.OnFrame = engine =>
        {
            if (engine.Time.FrameCount == 2)
            {
                // The change comes in the middle of frame 2, which the first component has already
                // begun. The second gets Create and Launch before frame 3.
                engine.Scene.Application = second;
            }
        };
        EngineHost host = HeadlessHost.Create(first);
        HeadlessEngine engine = host.HeadlessPlatform().Headless;
        Assert.Same(first, engine.Scene.Application);

        host.RunFrame();
        host.RunFrame();
        host.RunFrame();
        host.Shutdown();

        Assert.Same(second, host.Component);
        Assert.Same(engine, second.Engine);
        // The leading space in " Frame" keeps the LateFrame entries out. The replaced component
        // gets no Quit, neither at the change nor at Shutdown.
        Assert.Equal(["Create", "Launch", "1 Frame", "2 Frame"], first.Calls.Where(c => c is "Create" or "Launch" or "Quit" || c.EndsWith(" Frame", StringComparison.Ordinal)));
        Assert.Equal(["Create", "Launch", "3 Frame", "Quit"], second.Calls.Where(c => c is "Create" or "Launch" or "Quit" || c.EndsWith(" Frame", StringComparison.Ordinal)));
    }
}
