/*
 * Writes each engine callback into the shared call log and then runs the action a test registered
 * under the same text, which lets a test step in at an exact point of the host's sequence.
 */
using Engine.Host;
using Engine.Input;

namespace Engine.Tests.Host;

/// <summary>Records every callback; an action per callback name may act inside it (throw, quit, look at input).</summary>
internal class RecordingComponent(CallLog log) : IEngineComponent
{
    public IEngine? Engine { get; private set; }

    /// <summary>
    /// Keys are the full logged text, arguments included, such as "Focus True" or "GuiEvent
    /// KeyDown"; a key of just "Focus" would not match.
    /// </summary>
    public Dictionary<string, Action> Actions { get; } = [];

    public List<GuiEvent> GuiEvents { get; } = [];

    public void Create(IEngine engine)
    {
        Engine = engine;
        Record("Create");
    }

    public void Launch() => Record("Launch");

    public void Frame() => Record("Frame");

    public void LateFrame() => Record("LateFrame");

    public void PreRender() => Record("PreRender");

    public void GuiEvent(GuiEvent e)
    {
        GuiEvents.Add(e);
        Record($"GuiEvent {e.Type}");
    }

    public void Focus(bool focused) => Record($"Focus {focused}");

    public void Pause(bool paused) => Record($"Pause {paused}");

    public void Quit() => Record("Quit");

    private void Record(string call)
    {
        // Logged before the action runs, so a callback whose action throws still shows in the log.
        log.Add(call);
        if (Actions.TryGetValue(call, out Action? action))
        {
            action();
        }
    }
}
