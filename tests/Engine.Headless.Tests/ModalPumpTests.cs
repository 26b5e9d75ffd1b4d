/*
 * Checks the modal pump, which lets a component callback block on a question while the host keeps
 * running passes. A KeyQuestion goes to engine.Scene.ModalPump from inside a Frame or GUI
 * callback, and the call returns once the question is Done or the window closes. The input script
 * fixes the frame in which that happens. Passes advance the same frame count as ordinary frames,
 * so one RunFrame call can span several frame numbers.
 */
using Engine.Host;
using Engine.Input;

namespace Engine.Headless.Tests;

/// <summary>The host's modal pump: a component callback blocked on a question while the window keeps going.</summary>
public class ModalPumpTests
{
    /// <summary>A question answered by the A key; it records what each of its passes saw.</summary>
    private sealed class KeyQuestion(IEngine engine) : IModalPass
    {
        public List<string> Seen { get; } = [];

        public bool Done { get; private set; }

        public void Sample()
        {
            // The pass in which the key goes down still delivers its Layout and Repaint, so Seen
            // runs on to the end of frame 4.
            if (engine.Input.GetKeyDown(KeyCode.A))
            {
                Done = true;
            }
        }

        public void GuiEvent(GuiEvent e) => Seen.Add($"{engine.Time.FrameCount} {e.Type}");
    }

    [Fact]
    public void A_question_asked_in_a_frame_runs_passes_of_its_own_until_answered_and_the_frame_then_goes_on()
    {
        var component = new Recorder();
        var script = new Headless.Input.InputScript().Tap(4, KeyCode.A);
        EngineHost host = HeadlessHost.Create(component, new HeadlessOptions { Script = script });
        KeyQuestion? question = null;
        bool? answered = null;
        component.OnFrame = engine =>
        {
            if (question == null)
            {
                // Assigned before the pump blocks, so the null check holds from then on and frame
                // 5 does not ask again.
                question = new KeyQuestion(engine);
                answered = engine.Scene.ModalPump!(question);
            }
        };

        host.Start();
        // This one call spans frames 1 to 4: frame 1 asks, passes 2 to 4 run inside the pump, and
        // LateFrame then logs 4.
        host.RunFrame();
        host.RunFrame();

        Assert.True(answered);
        Assert.Equal(["2 Layout", "2 Repaint", "3 Layout", "3 Repaint", "4 KeyDown", "4 KeyUp", "4 Layout", "4 Repaint"], question!.Seen);

        // The frame that asked finished after the answer; no frame of the component ran meanwhile.
        Assert.Equal(["Create", "Launch", "1 Frame", "4 LateFrame", "4 PreRender", "4 Layout", "4 Repaint", "5 Frame"],
            component.Calls.Where(c => !c.Contains("KeyDown", StringComparison.Ordinal) && !c.Contains("KeyUp", StringComparison.Ordinal)).Take(8));
    }

    [Fact]
    public void Closing_the_window_ends_the_pump_unanswered()
    {
        var component = new Recorder();
        var script = new Headless.Input.InputScript().Close(3);
        EngineHost host = HeadlessHost.Create(component, new HeadlessOptions { Script = script });
        bool? answered = null;
        // False is not null, so once the pump has returned, ??= keeps the answer and asks no
        // second question.
        component.OnFrame = engine => answered ??= engine.Scene.ModalPump!(new KeyQuestion(engine));

        host.Start();
        Assert.False(host.RunFrame());
        Assert.False(answered);
    }

    [Fact]
    public void A_question_asked_inside_a_gui_event_leaves_that_event_current_afterwards()
    {
        var component = new Recorder();
        var script = new Headless.Input.InputScript().Tap(3, KeyCode.A);
        EngineHost host = HeadlessHost.Create(component, new HeadlessOptions { Script = script });
        bool asked = false;
        bool same = false;
        component.OnGui = (engine, e) =>
        {
            if (!asked && e.Type == GuiEventType.Repaint)
            {
                asked = true;
                engine.Scene.ModalPump!(new KeyQuestion(engine));
                // Passes 2 and 3 raise GUI events of their own, so the outer Repaint must be
                // current again when the pump returns.
                same = ReferenceEquals(engine.Gui.Current, e);
            }
        };

        host.Start();
        host.RunFrame();
        Assert.True(same);
        Assert.Null(component.Engine.Gui.Current);
    }
}
